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

    public void Build(ReadOnlySpan<char> text, UiFont font, float size, float maxWidth, bool wrap, float lineSpacing = 1f)
    {
        Size = size;
        LineHeight = font.LineHeightEm * size * lineSpacing;
        Ascent = (font.AscentEm * size) + ((LineHeight - (font.LineHeightEm * size)) / 2f);
        GlyphCount = 0;
        LineCount = 0;
        Width = 0f;
        if (!wrap)
        {
            maxWidth = float.PositiveInfinity;
        }
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        var prevBreak = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\r')
            {
                continue;
            }
            if (cp == '\n')
            {
                EndLine(lineStart, GlyphCount);
                lineStart = GlyphCount;
                x = 0f;
                lastBreak = prevBreak = -1;
                continue;
            }
            var adv = font.Advance(cp) * size;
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
            Add(new PlacedGlyph { Codepoint = cp, Face = (byte)font.FaceIndex(cp), Line = LineCount, X = x, Advance = adv });
            x += adv;
            if (IsSpace(cp) || cp == '-' || IsCjk(cp))
            {
                prevBreak = lastBreak;
                lastBreak = GlyphCount - 1;
            }
        }
        EndLine(lineStart, GlyphCount);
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
