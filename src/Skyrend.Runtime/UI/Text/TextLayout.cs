using System.Text;

namespace Skyrend.Runtime.UI;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One character placed on a line: x from the line's start and the advance, in canvas units.</summary>
public struct PlacedGlyph
{
    public int Codepoint;
    public byte Face;
    public int Line;
    public float X;
    public float Advance;

    /// <summary>The shaper's glyph index for joined Arabic, else -1.</summary>
    public int GlyphId;

    /// <summary>The character this glyph stands for (its bidirectional type decides its direction).</summary>
    public int Source;

    /// <summary>The resolved embedding level (odd = right to left); 0 for text without right-to-left characters.</summary>
    public byte Level;
}

public struct TextLine
{
    public int Start;
    public int Count;

    /// <summary>Width without trailing spaces, in canvas units.</summary>
    public float Width;
}

/// <summary>
/// Breaks a text into lines by the font's advance widths: at newlines, and when wrapping, after spaces, hyphens and
/// between CJK characters (never before closing punctuation); a word longer than the line is cut between letters.
/// Only the font files' metrics are used, so the result is the same with or without a window. Buffers are reused.
/// </summary>
public sealed class TextLayout
{
    PlacedGlyph[] glyphs = new PlacedGlyph[32];
    TextLine[] lines = new TextLine[4];

    public int GlyphCount { get; private set; }

    public int LineCount { get; private set; }

    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, LineCount);

    /// <summary>The widest line, canvas units.</summary>
    public float Width { get; private set; }

    /// <summary>Line count × line height, canvas units.</summary>
    public float Height => LineCount * LineHeight;

    public float LineHeight { get; private set; }

    /// <summary>From a line's top to its baseline.</summary>
    public float Ascent { get; private set; }

    public float Size { get; private set; }

    /// <summary>Characters (or shaped glyphs) that no bundled face can draw, in the last build.</summary>
    public int MissingGlyphs { get; private set; }

    /// <summary>True when the last build held right-to-left text and was put in visual order.</summary>
    public bool Bidirectional { get; private set; }

    public void Build(ReadOnlySpan<char> text, UiFont font, float size, float maxWidth, bool wrap, float lineSpacing = 1f)
    {
        Size = size;
        LineHeight = font.LineHeightEm * size * lineSpacing;
        Ascent = (font.AscentEm * size) + ((LineHeight - (font.LineHeightEm * size)) / 2f);
        GlyphCount = 0;
        LineCount = 0;
        Width = 0f;
        MissingGlyphs = 0;
        if (!wrap)
        {
            maxWidth = float.PositiveInfinity;
        }
        var itemCount = Itemise(text, font, size);
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        var prevBreak = -1;
        for (var k = 0; k < itemCount; k++)
        {
            var item = items[k];
            var cp = item.Codepoint;
            if (cp == '\n')
            {
                EndLine(lineStart, GlyphCount);
                lineStart = GlyphCount;
                x = 0f;
                lastBreak = prevBreak = -1;
                continue;
            }
            var adv = item.Advance;
            if (x + adv > maxWidth && GlyphCount > lineStart && !IsSpace(cp))
            {
                var breakAfter = lastBreak;
                if (IsNoLineStart(cp) && breakAfter == GlyphCount - 1)
                {
                    breakAfter = prevBreak;
                }
                // Break after the last opportunity on this line, or cut the word here when there is none.
                var next = breakAfter >= lineStart ? breakAfter + 1 : GlyphCount;
                EndLine(lineStart, next);
                var shift = next < GlyphCount ? glyphs[next].X : x;
                for (var i = next; i < GlyphCount; i++)
                {
                    glyphs[i].X -= shift;
                    glyphs[i].Line = LineCount;
                }
                x -= shift;
                lineStart = next;
                lastBreak = prevBreak = -1;
            }
            item.Line = LineCount;
            item.X = x;
            Add(item);
            x += adv;
            if (IsSpace(cp) || cp == '-' || IsCjk(cp))
            {
                prevBreak = lastBreak;
                lastBreak = GlyphCount - 1;
            }
        }
        EndLine(lineStart, GlyphCount);
        Bidirectional = hasRightToLeft;
        if (hasRightToLeft)
        {
            ToVisualOrder();
        }
    }

    PlacedGlyph[] items = new PlacedGlyph[32];
    ShapedGlyph[] shaped = new ShapedGlyph[32];
    BidiClass[] classes = new BidiClass[32];
    byte[] levels = new byte[32];
    int[] order = new int[32];
    PlacedGlyph[] lineScratch = new PlacedGlyph[32];
    bool hasRightToLeft;

    /// <summary>
    /// The text as drawable items in logical order: one per character, except that Arabic runs are shaped into their
    /// joined glyphs (each drawn through the presentation-form code point that maps to it).
    /// </summary>
    int Itemise(ReadOnlySpan<char> text, UiFont font, float size)
    {
        var n = 0;
        hasRightToLeft = false;
        var i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }
            var cp = rune.Value;
            if (cp == '\r')
            {
                i += used;
                continue;
            }
            if (IsArabicLetter(cp))
            {
                hasRightToLeft = true;
                var end = i;
                while (end < text.Length && (IsArabicLetter(text[end]) || Bidi.Classify(text[end]) == BidiClass.NSM || text[end] is '\u200C' or '\u200D'))
                {
                    end++;
                }
                n = AddShaped(text, i, end - i, font, size, n);
                i = end;
                continue;
            }
            if (!hasRightToLeft && Bidi.IsRightToLeft(cp))
            {
                hasRightToLeft = true;
            }
            var face = font.FaceIndex(cp);
            if (cp >= 32 && cp != 0xA0 && cp != 0x3000 && !font.Faces[face].HasGlyph(cp))
            {
                MissingGlyphs++;
            }
            Grow(ref items, n + 1);
            items[n++] = new PlacedGlyph { Codepoint = cp, Face = (byte)face, Advance = font.Advance(cp) * size, GlyphId = -1, Source = cp };
            i += used;
        }
        return n;
    }

    int AddShaped(ReadOnlySpan<char> text, int start, int length, UiFont font, float size, int n)
    {
        var faceIndex = font.FaceIndex(text[start]);
        var face = font.Faces[faceIndex];
        Grow(ref shaped, (length * 2) + 4);
        var count = Shaper.ShapeRightToLeft(face, text, start, length, shaped);
        if (count < 0)
        {
            Grow(ref shaped, shaped.Length * 4);
            count = Shaper.ShapeRightToLeft(face, text, start, length, shaped);
        }
        var k = size / face.UnitsPerEm;
        for (var g = 0; g < count; g++)
        {
            var sg = shaped[g];
            var source = sg.Cluster >= 0 && sg.Cluster < text.Length ? text[sg.Cluster] : ' ';
            var draw = face.CodepointForGlyph(sg.GlyphId);
            if (sg.GlyphId == 0 || draw < 0)
            {
                // Not reachable by the rasteriser (or not in the font): fall back to the plain letter.
                MissingGlyphs++;
                draw = source;
            }
            Grow(ref items, n + 1);
            items[n++] = new PlacedGlyph { Codepoint = draw, Face = (byte)faceIndex, Advance = sg.Advance * k, GlyphId = sg.GlyphId, Source = source };
        }
        return n;
    }

    /// <summary>Resolves the levels of the whole text (one paragraph direction) and puts each line in screen order.</summary>
    void ToVisualOrder()
    {
        var n = GlyphCount;
        Grow(ref classes, n);
        Grow(ref levels, n);
        Grow(ref order, n);
        Grow(ref lineScratch, n);
        for (var i = 0; i < n; i++)
        {
            classes[i] = Bidi.Classify(glyphs[i].Source);
        }
        var baseLevel = Bidi.BaseLevel(classes.AsSpan(0, n));
        Bidi.ResolveLevels(classes.AsSpan(0, n), baseLevel, levels.AsSpan(0, n));
        for (var li = 0; li < LineCount; li++)
        {
            var line = lines[li];
            // L1: trailing spaces sit at the paragraph level (and, not being drawn, take no room).
            var end = line.Start + line.Count;
            var visibleEnd = end;
            while (visibleEnd > line.Start && IsSpace(glyphs[visibleEnd - 1].Codepoint))
            {
                visibleEnd--;
                levels[visibleEnd] = baseLevel;
            }
            var count = visibleEnd - line.Start;
            Bidi.Reorder(levels.AsSpan(line.Start, count), order.AsSpan(0, count));
            var x = 0f;
            for (var v = 0; v < count; v++)
            {
                var logical = line.Start + order[v];
                var g = glyphs[logical];
                g.X = x;
                g.Level = levels[logical];
                if ((g.Level & 1) == 1 && g.GlyphId < 0)
                {
                    g.Codepoint = Bidi.Mirror(g.Codepoint);
                }
                x += g.Advance;
                lineScratch[v] = g;
            }
            lineScratch.AsSpan(0, count).CopyTo(glyphs.AsSpan(line.Start, count));
            for (var t = visibleEnd; t < end; t++)
            {
                glyphs[t].X = x;
                glyphs[t].Advance = 0f;
            }
            lines[li].Width = x;
        }
    }

    static bool IsArabicLetter(int cp) =>
        (cp is >= 0x0620 and <= 0x064A) || (cp is >= 0x066E and <= 0x06D3) || cp == 0x06D5 || (cp is >= 0x06FA and <= 0x06FF) ||
        (cp is >= 0x0750 and <= 0x077F) || (cp is >= 0x08A0 and <= 0x08C9) || cp == 0x0640;

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    void Add(in PlacedGlyph g)
    {
        if (GlyphCount == glyphs.Length)
        {
            Array.Resize(ref glyphs, glyphs.Length * 2);
        }
        glyphs[GlyphCount++] = g;
    }

    void EndLine(int start, int end)
    {
        var w = 0f;
        for (var i = end - 1; i >= start; i--)
        {
            if (!IsSpace(glyphs[i].Codepoint))
            {
                w = glyphs[i].X + glyphs[i].Advance;
                break;
            }
        }
        if (LineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }
        lines[LineCount++] = new TextLine { Start = start, Count = end - start, Width = w };
        Width = MathF.Max(Width, w);
    }

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000 || cp == 0xA0;

    internal static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FFFF);

    /// <summary>Punctuation that must not begin a line (it stays with the character before it).</summary>
    static bool IsNoLineStart(int cp) => cp switch
    {
        0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F or 0xFF1A or 0xFF1B or 0xFF09 or 0x300D or 0x300F or
            0x3011 or 0x30FC or 0x30FB or ',' or '.' or '!' or '?' or ':' or ';' or ')' or '%' => true,
        _ => false,
    };
}
