using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyrend.Runtime.UI;

/// <summary>Where a glyph's bitmap lies in its atlas and how it sits on the pen position, in atlas pixels.</summary>
public readonly struct AtlasGlyph
{
    public AtlasGlyph(float x, float y, float w, float h, float offsetX, float offsetY)
    {
        X = x;
        Y = y;
        W = w;
        H = h;
        OffsetX = offsetX;
        OffsetY = offsetY;
    }

    public float X { get; }

    public float Y { get; }

    public float W { get; }

    public float H { get; }

    /// <summary>Bitmap left edge from the pen position.</summary>
    public float OffsetX { get; }

    /// <summary>Bitmap top edge above the baseline (positive = up).</summary>
    public float OffsetY { get; }
}

/// <summary>
/// The rasterised glyphs of one face at one pixel height. Characters are rasterised (by raylib's TrueType
/// rasteriser, on the CPU) only once a text asks for them, and packed into shelves of the shared UI page (see
/// <see cref="UiAtlas"/>), so texts of every face and size draw from one texture; a CJK text costs only its own
/// characters. Used only while a window exists.
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    const int Pad = 2;

    static readonly Dictionary<(FontFace, int, bool), GlyphAtlas> atlases = new();
    static readonly List<GlyphAtlas> dirty = new();

    readonly FontFace face;
    readonly Dictionary<int, AtlasGlyph> glyphs = new();
    readonly HashSet<int> queued = new();
    readonly List<int> pending = new();
    // Room for a HUD's worth of outlined characters, so the ones that first show mid-battle do not grow it.
    readonly Dictionary<(int Codepoint, int Reach, int Alpha), AtlasGlyph> rings = new(128);
    readonly List<(int Codepoint, int Reach, int Alpha)> pendingRings = new(32);
    readonly UiAtlas page;
    readonly bool ownPage;
    UiAtlas.Shelf? shelf;
    int shelfX;

    GlyphAtlas(FontFace face, int pixelHeight, UiAtlas? shared)
    {
        this.face = face;
        PixelHeight = pixelHeight;
        ownPage = shared == null;
        page = shared ?? new UiAtlas(NextPow2((pixelHeight + Pad) * 4));
        // Small sizes take the printable ASCII at once, so running text rarely misses a glyph; a large one (a title)
        // takes only the characters it shows, rasterised the frame they first appear: a full set at title size costs
        // the loading screen's first frame milliseconds it shows nothing for.
        if (pixelHeight <= AsciiUpTo)
        {
            for (var c = 32; c < 127; c++)
            {
                Queue(c);
            }
        }
    }

    /// <summary>Pixel heights up to which a new atlas rasterises the printable ASCII up front.</summary>
    internal const int AsciiUpTo = 64;

    /// <summary>Set by the renderer while a graphics context exists; headless runs never rasterise.</summary>
    public static bool GpuAvailable { get; set; }

    public int PixelHeight { get; }

    /// <summary>Em size in pixels that this atlas was rasterised at (its pixel height over the face's height in em).</summary>
    public float EmPixels => PixelHeight * face.UnitsPerEm / (float)(face.Ascender - face.Descender);

    public UiTexture Texture => page.Texture;

    public int LastUsedFrame { get; set; }

    /// <summary>Held for texts laid out ahead (<see cref="Text.Prepare"/>): not evicted however long unused.</summary>
    public bool Kept { get; set; }

    /// <summary>Lets every kept atlas go stale again (the texts it was kept for have gone).</summary>
    public static void ReleaseKept()
    {
        foreach (var a in atlases.Values)
        {
            a.Kept = false;
        }
    }

    public static int Count => atlases.Count;

    public static bool AnyPending => dirty.Count > 0;

    /// <summary>Changes whenever a glyph may have been added, moved or dropped, in any atlas.</summary>
    public static int Generation { get; private set; }

    public static GlyphAtlas? Get(FontFace face, float emPixels)
    {
        if (!GpuAvailable)
        {
            return null;
        }
        var h = Math.Clamp((int)MathF.Ceiling(face.PixelHeightForEm(emPixels)), 6, 256);
        var shared = UiAtlas.Enabled;
        if (!atlases.TryGetValue((face, h, shared), out var a))
        {
            a = new GlyphAtlas(face, h, shared ? UiAtlas.Shared : null);
            atlases[(face, h, shared)] = a;
            dirty.Add(a);
        }
        a.LastUsedFrame = Time.FrameCount;
        return a;
    }

    /// <summary>The glyph if rasterised; otherwise queues it for the next flush and returns false.</summary>
    public bool TryGet(int codepoint, out AtlasGlyph glyph)
    {
        if (glyphs.TryGetValue(codepoint, out glyph))
        {
            return true;
        }
        if (Queue(codepoint) && !dirty.Contains(this))
        {
            dirty.Add(this);
        }
        return false;
    }

    bool Queue(int codepoint)
    {
        if (codepoint < 32 || !face.HasGlyph(codepoint) || !queued.Add(codepoint))
        {
            return false;
        }
        pending.Add(codepoint);
        return true;
    }

    /// <summary>Outline reaches are kept in sixteenths of an atlas pixel, so a text's ring glyphs are found again.</summary>
    public const int ReachSteps = 16;

    /// <summary>Outlines reaching further than this many atlas pixels draw as copies (a ring glyph that wide would
    /// take a shelf of its own).</summary>
    public const int MaxReach = 12;

    /// <summary>
    /// The glyph's outline as one bitmap: what its eight copies shifted by <paramref name="reach"/> sixteenths of a
    /// pixel leave drawn at <paramref name="alpha"/> (0-255). False (queued for the next flush) until rasterised;
    /// a glyph whose ring cannot be made keeps a zero-sized entry and draws as copies.
    /// </summary>
    public bool TryGetRing(int codepoint, int reach, int alpha, out AtlasGlyph ring)
    {
        var key = (codepoint, reach, alpha);
        if (rings.TryGetValue(key, out ring))
        {
            return ring.W > 0;
        }
        if (reach <= 0 || reach > MaxReach * ReachSteps || !queued.Contains(codepoint))
        {
            return false;
        }
        rings[key] = default;
        pendingRings.Add(key);
        if (!dirty.Contains(this))
        {
            dirty.Add(this);
        }
        // Not ready yet: the zero entry says so until the flush replaces it.
        return false;
    }

    /// <summary>Rasterises every queued character into its atlas.</summary>
    public static void FlushPending()
    {
        if (dirty.Count > 0)
        {
            Generation++;
        }
        foreach (var a in dirty)
        {
            a.RasterisePending();
            a.RasterisePendingRings();
        }
        dirty.Clear();
    }

    /// <summary>The eight shifts of an outline of reach <paramref name="r"/> (pixels, y down; the set is symmetric).</summary>
    public static void RingOffsets(float r, Span<Vector2> offsets)
    {
        var d = r * 0.7071f;
        offsets[0] = new Vector2(r, 0f);
        offsets[1] = new Vector2(-r, 0f);
        offsets[2] = new Vector2(0f, r);
        offsets[3] = new Vector2(0f, -r);
        offsets[4] = new Vector2(d, d);
        offsets[5] = new Vector2(-d, d);
        offsets[6] = new Vector2(d, -d);
        offsets[7] = new Vector2(-d, -d);
    }

    /// <summary>Border a ring bitmap adds on each side for a reach in pixels.</summary>
    public static int RingBorder(float reach) => (int)MathF.Ceiling(reach - 0.001f);

    /// <summary>
    /// Dilates a coverage bitmap (w x h, clear at its edge) by the eight shifts of <paramref name="reach"/>: each
    /// pixel is what the shifted copies, each sampled bilinearly as the GPU does and drawn over one another at
    /// <paramref name="alpha"/>, leave (1 - the product of what each lets through). The result is
    /// (w + 2b) x (h + 2b), b = <see cref="RingBorder"/>.
    /// </summary>
    public static void Dilate(ReadOnlySpan<byte> src, int w, int h, float reach, float alpha, Span<byte> dst)
    {
        var b = RingBorder(reach);
        var dw = w + (2 * b);
        var dh = h + (2 * b);
        Span<Vector2> offsets = stackalloc Vector2[8];
        RingOffsets(reach, offsets);
        for (var y = 0; y < dh; y++)
        {
            for (var x = 0; x < dw; x++)
            {
                var through = 1f;
                foreach (var o in offsets)
                {
                    var c = Sample(src, w, h, x - b - o.X, y - b - o.Y);
                    through *= 1f - (alpha * c);
                }
                dst[(y * dw) + x] = (byte)Math.Clamp((int)MathF.Round((1f - through) * 255f), 0, 255);
            }
        }
    }

    static float Sample(ReadOnlySpan<byte> src, int w, int h, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        return Lerp(Lerp(At(src, w, h, x0, y0), At(src, w, h, x0 + 1, y0), fx), Lerp(At(src, w, h, x0, y0 + 1), At(src, w, h, x0 + 1, y0 + 1), fx), fy);

        static float Lerp(float a, float b, float t) => a + ((b - a) * t);

        static float At(ReadOnlySpan<byte> s, int w, int h, int x, int y) =>
            x < 0 || y < 0 || x >= w || y >= h ? 0f : s[(y * w) + x] / 255f;
    }

    // Rings appear mid-battle as new characters show: their working pixels are kept, not made each time.
    static byte[] ringSource = new byte[4096];
    static byte[] ringTarget = new byte[4096];

    static Span<byte> Scratch(ref byte[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new byte[Math.Max(length, buffer.Length * 2)];
        }
        return buffer.AsSpan(0, length);
    }

    void RasterisePendingRings()
    {
        if (pendingRings.Count == 0)
        {
            return;
        }
        var top = int.MaxValue;
        var bottom = 0;
        foreach (var key in pendingRings)
        {
            if (!glyphs.TryGetValue(key.Codepoint, out var g))
            {
                rings.Remove(key);
                continue;
            }
            var reach = key.Reach / (float)ReachSteps;
            var b = RingBorder(reach);
            int sx = (int)g.X, sy = (int)g.Y, sw = (int)g.W, sh = (int)g.H;
            var src = Scratch(ref ringSource, sw * sh);
            for (var row = 0; row < sh; row++)
            {
                for (var col = 0; col < sw; col++)
                {
                    src[(row * sw) + col] = (byte)(page.PixelAt(sx + col, sy + row) >> 24);
                }
            }
            // The source includes the glyph's clear border; the ring's own clear edge is its outermost pixels.
            int dw = sw + (2 * b), dh = sh + (2 * b);
            if (!Place(dw - 2, dh - 2, out var x, out var y))
            {
                continue;
            }
            var dst = Scratch(ref ringTarget, dw * dh);
            dst.Clear();
            Dilate(src, sw, sh, reach, key.Alpha / 255f, dst);
            // Without the ring's clear edge, which the page's padding stands for.
            WriteCoverage(page.Pixels, dst[(dw + 1)..], dw, dw - 2, dh - 2, x, y);
            top = Math.Min(top, y - 1);
            bottom = Math.Max(bottom, y + dh - 1);
            rings[key] = new AtlasGlyph(x - 1, y - 1, dw, dh, g.OffsetX - b, g.OffsetY + b);
        }
        pendingRings.Clear();
        if (top < bottom)
        {
            page.MarkDirty(top, bottom);
        }
    }

    /// <summary>Frees atlases nobody drew from for a while (after a window resize, old sizes go stale).</summary>
    public static void EvictStale(int frames)
    {
        List<(FontFace, int, bool)>? gone = null;
        foreach (var (key, a) in atlases)
        {
            if (!a.Kept && Time.FrameCount - a.LastUsedFrame > frames)
            {
                a.Free();
                (gone ??= new()).Add(key);
            }
        }
        if (gone != null)
        {
            Generation++;
            foreach (var k in gone)
            {
                atlases.Remove(k);
            }
        }
    }

    public static void UnloadAll()
    {
        Generation++;
        foreach (var a in atlases.Values)
        {
            a.Free();
        }
        atlases.Clear();
        dirty.Clear();
        UiAtlas.Shared.Reset();
    }

    void Free()
    {
        if (ownPage)
        {
            page.Dispose();
        }
        else
        {
            page.FreeShelves(this);
        }
        shelf = null;
        rings.Clear();
        pendingRings.Clear();
    }

    void RasterisePending()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var cps = CollectionsMarshal.AsSpan(pending);
        var data = face.DataArray;
        GlyphInfo* info;
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            info = Raylib.LoadFontData(d, data.Length, PixelHeight, c, cps.Length, FontType.Default);
        }
        var count = cps.Length;
        pending.Clear();
        if (info == null)
        {
            Log.Warning($"glyphs of {face.Name} at {PixelHeight} px could not be rasterised");
            return;
        }
        var scale = PixelHeight / (float)(face.Ascender - face.Descender);
        var baseline = (int)(face.Ascender * scale);
        var top = int.MaxValue;
        var bottom = 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var g = info[i];
                var w = g.Image.Width;
                var h = g.Image.Height;
                if (!Place(w, h, out var x, out var y))
                {
                    Log.Warning($"glyph atlas of {face.Name} at {PixelHeight} px is full");
                    break;
                }
                top = Math.Min(top, y - 1);
                bottom = Math.Max(bottom, y + h + 1);
                if (w > 0 && h > 0 && g.Image.Data != null)
                {
                    WriteCoverage(page.Pixels, new ReadOnlySpan<byte>(g.Image.Data, w * h), w, w, h, x, y);
                }
                glyphs[g.Value] = new AtlasGlyph(x - 1, y - 1, w + 2, h + 2, g.OffsetX - 1, baseline - g.OffsetY + 1);
            }
        }
        finally
        {
            Raylib.UnloadFontData(info, count);
        }
        if (top < bottom)
        {
            page.MarkDirty(top, bottom);
        }
    }

    /// <summary>Writes a w × h block of coverage (rows <paramref name="stride"/> apart) into the page as white with that alpha.</summary>
    static void WriteCoverage(uint* pixels, ReadOnlySpan<byte> src, int stride, int w, int h, int x, int y)
    {
        for (var row = 0; row < h; row++)
        {
            var line = ((y + row) * UiAtlas.Width) + x;
            for (var col = 0; col < w; col++)
            {
                pixels[line + col] = 0x00FFFFFFu | ((uint)src[(row * stride) + col] << 24);
            }
        }
    }

    /// <summary>Next free spot on this atlas's shelves of the page, taking a new shelf when needed.</summary>
    bool Place(int w, int h, out int x, out int y)
    {
        // The glyph's quad reaches one pixel past its bitmap, into padding that stays clear.
        if (shelf == null || shelfX + w + Pad > UiAtlas.Width || h + (2 * Pad) > shelf.H)
        {
            shelf = page.AddShelf(Math.Max(h, PixelHeight) + (2 * Pad), this);
            shelfX = Pad;
            if (shelf == null || w + (2 * Pad) > UiAtlas.Width)
            {
                x = y = 0;
                return false;
            }
        }
        x = shelfX;
        y = shelf.Y + Pad;
        shelfX += w + Pad;
        return true;
    }

    /// <summary>The atlas's pixel at (x, y), 0xAABBGGRR.</summary>
    internal uint PixelAt(int x, int y) => page.PixelAt(x, y);

    static int NextPow2(int v)
    {
        var p = 1;
        while (p < v)
        {
            p <<= 1;
        }
        return p;
    }
}
