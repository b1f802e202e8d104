using System.Buffers.Binary;

namespace Skyrend.Runtime.UI;

/// <summary>
/// One TrueType file, read without the graphics library: the character map, advance widths and line metrics are
/// parsed from the file itself, so text measures the same headless and windowed. Collections (.ttc) are refused,
/// because the rasteriser would silently fall back to its built-in font for them.
/// </summary>
public sealed class FontFace
{
    readonly byte[] data;
    readonly int hmtxOffset;
    readonly int numberOfHMetrics;
    readonly int numGlyphs;
    readonly int cmapOffset;
    readonly int cmapFormat;
    readonly Dictionary<int, int> glyphCache = new();
    readonly int[] asciiGlyphs = new int[128];

    public FontFace(string name, byte[] fileData)
    {
        Name = name;
        data = fileData;
        if (data.Length < 12)
        {
            throw new InvalidDataException($"{name}: not a font file");
        }
        var tag = U32(0);
        if (tag == 0x74746366)
        {
            throw new InvalidDataException($"{name}: font collections (.ttc) are not supported; bundle a single .ttf");
        }
        if (tag != 0x00010000 && tag != 0x74727565 && tag != 0x4F54544F)
        {
            throw new InvalidDataException($"{name}: unknown font format");
        }
        var numTables = U16(4);
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + (16 * i);
            var t = U32(rec);
            var off = (int)U32(rec + 8);
            switch (t)
            {
                case 0x68656164: head = off; break;
                case 0x68686561: hhea = off; break;
                case 0x686D7478: hmtx = off; break;
                case 0x6D617870: maxp = off; break;
                case 0x636D6170: cmap = off; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || cmap < 0)
        {
            throw new InvalidDataException($"{name}: missing a required table");
        }
        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        numberOfHMetrics = U16(hhea + 34);
        numGlyphs = U16(maxp + 4);
        hmtxOffset = hmtx;
        (cmapOffset, cmapFormat) = PickCmap(cmap);
        if (cmapOffset < 0)
        {
            throw new InvalidDataException($"{name}: no Unicode character map");
        }
        for (var c = 0; c < 128; c++)
        {
            asciiGlyphs[c] = LookupGlyph(c);
        }
    }

    public string Name { get; }

    /// <summary>The raw file, handed to the rasteriser when a glyph atlas is built.</summary>
    public ReadOnlySpan<byte> Data => data;

    internal byte[] DataArray => data;

    public int UnitsPerEm { get; }

    /// <summary>hhea ascender in font units (positive, above the baseline).</summary>
    public int Ascender { get; }

    /// <summary>hhea descender in font units (negative, below the baseline).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public static FontFace Load(string path) => new(Path.GetFileName(path), File.ReadAllBytes(path));

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph index for a code point; 0 (the missing glyph) when the map has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 128)
        {
            return asciiGlyphs[codepoint];
        }
        if (!glyphCache.TryGetValue(codepoint, out var g))
        {
            g = LookupGlyph(codepoint);
            glyphCache[codepoint] = g;
        }
        return g;
    }

    /// <summary>
    /// A code point whose map entry is this glyph, or -1. Shaped Arabic comes back as glyph indices while the
    /// rasteriser works by code point; the joining forms and lam-alef ligatures are all reachable through the
    /// presentation-form code points, which win over the plain letters.
    /// </summary>
    public int CodepointForGlyph(int glyph)
    {
        if (reverse == null)
        {
            reverse = new Dictionary<int, int>();
            foreach (var (from, to) in ReverseRanges)
            {
                for (var cp = from; cp <= to; cp++)
                {
                    var g = LookupGlyph(cp);
                    if (g != 0)
                    {
                        reverse[g] = cp;
                    }
                }
            }
        }
        return reverse.TryGetValue(glyph, out var c) ? c : -1;
    }

    Dictionary<int, int>? reverse;

    // Plain letters first, presentation forms last (they overwrite).
    static readonly (int From, int To)[] ReverseRanges =
    [
        (0x0600, 0x06FF), (0x0750, 0x077F), (0x08A0, 0x08FF), (0xFB50, 0xFDFF), (0xFE70, 0xFEFF),
    ];

    /// <summary>Advance width in font units.</summary>
    public int AdvanceUnits(int codepoint)
    {
        var g = GlyphIndex(codepoint);
        if (numberOfHMetrics == 0)
        {
            return 0;
        }
        var i = g < numberOfHMetrics ? g : numberOfHMetrics - 1;
        return U16(hmtxOffset + (4 * i));
    }

    /// <summary>Advance in em units (1 = the font size).</summary>
    public float Advance(int codepoint) => AdvanceUnits(codepoint) / (float)UnitsPerEm;

    /// <summary>Ascender, descender and gap in em units.</summary>
    public float AscentEm => Ascender / (float)UnitsPerEm;

    public float DescentEm => Descender / (float)UnitsPerEm;

    public float LineGapEm => LineGap / (float)UnitsPerEm;

    /// <summary>The rasteriser's "pixel height" for a given em size in pixels: it scales ascender minus descender to it.</summary>
    public float PixelHeightForEm(float emPixels) => emPixels * (Ascender - Descender) / UnitsPerEm;

    (int Offset, int Format) PickCmap(int cmap)
    {
        var n = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestScore = -1;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + (8 * i);
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var off = cmap + (int)U32(rec + 4);
            if (off + 2 > data.Length)
            {
                continue;
            }
            var format = U16(off);
            var score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 5,
                (0, 4, 12) or (0, 6, 12) => 4,
                (3, 1, 4) => 3,
                (0, _, 4) => 2,
                _ => -1,
            };
            if (score > bestScore)
            {
                best = off;
                bestFormat = format;
                bestScore = score;
            }
        }
        return (best, bestFormat);
    }

    int LookupGlyph(int cp)
    {
        if (cp < 0)
        {
            return 0;
        }
        var g = cmapFormat == 12 ? Lookup12(cp) : cp <= 0xFFFF ? Lookup4(cp) : 0;
        return g < numGlyphs ? g : 0;
    }

    int Lookup4(int cp)
    {
        var t = cmapOffset;
        var segX2 = U16(t + 6);
        var ends = t + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        int lo = 0, hi = (segX2 / 2) - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var end = U16(ends + (2 * mid));
            if (end < cp)
            {
                lo = mid + 1;
                continue;
            }
            var start = U16(starts + (2 * mid));
            if (start > cp)
            {
                hi = mid - 1;
                continue;
            }
            var delta = S16(deltas + (2 * mid));
            var rangeAt = ranges + (2 * mid);
            var rangeOffset = U16(rangeAt);
            if (rangeOffset == 0)
            {
                return (cp + delta) & 0xFFFF;
            }
            var glyphAt = rangeAt + rangeOffset + (2 * (cp - start));
            if (glyphAt + 2 > data.Length)
            {
                return 0;
            }
            var glyph = U16(glyphAt);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    int Lookup12(int cp)
    {
        var t = cmapOffset;
        var groups = (int)U32(t + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var g = t + 16 + (12 * mid);
            var start = (int)U32(g);
            var end = (int)U32(g + 4);
            if (cp < start)
            {
                hi = mid - 1;
            }
            else if (cp > end)
            {
                lo = mid + 1;
            }
            else
            {
                return (int)U32(g + 8) + (cp - start);
            }
        }
        return 0;
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));

    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
