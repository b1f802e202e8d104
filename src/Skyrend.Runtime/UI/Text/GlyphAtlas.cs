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
/// rasteriser, on the CPU) only once a text asks for them, and packed into shelves of this atlas's own texture, which
/// grows when full; so a CJK text costs only its own characters. Used only while a window exists.
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    const int Pad = 2;
    const int Width = 1024;
    const int SolidSize = 4;

    static readonly Dictionary<(FontFace, int), GlyphAtlas> atlases = new();
    static readonly List<GlyphAtlas> dirty = new();

    readonly FontFace face;
    readonly Dictionary<int, AtlasGlyph> glyphs = new();
    readonly HashSet<int> queued = new();
    readonly List<int> pending = new();
    // Native, so a new atlas or a grown one allocates nothing the collector sees mid-fight.
    uint* pixels;
    int height;
    int shelfX = Pad;
    int shelfY = Pad;
    int shelfH;

    GlyphAtlas(FontFace face, int pixelHeight)
    {
        this.face = face;
        PixelHeight = pixelHeight;
        height = Math.Max(64, NextPow2((pixelHeight + Pad) * 4));
        pixels = (uint*)NativeMemory.AllocZeroed((nuint)(Width * height), sizeof(uint));
        // A patch of opaque white first on the shelf: plain shapes drawn between texts sample it and stay in the
        // texts' batch instead of switching textures.
        for (var row = 0; row < SolidSize; row++)
        {
            new Span<uint>(pixels + ((Pad + row) * Width) + Pad, SolidSize).Fill(0xFFFFFFFFu);
        }
        shelfX = Pad + SolidSize + Pad;
        shelfH = SolidSize;
        Texture = NewTexture();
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

    public UiTexture Texture { get; private set; }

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

    public static GlyphAtlas? Get(FontFace face, float emPixels)
    {
        if (!GpuAvailable)
        {
            return null;
        }
        var h = Math.Clamp((int)MathF.Ceiling(face.PixelHeightForEm(emPixels)), 6, 256);
        if (!atlases.TryGetValue((face, h), out var a))
        {
            a = new GlyphAtlas(face, h);
            atlases[(face, h)] = a;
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

    /// <summary>Rasterises every queued character into its atlas.</summary>
    public static void FlushPending()
    {
        foreach (var a in dirty)
        {
            a.RasterisePending();
        }
        dirty.Clear();
    }

    /// <summary>Frees atlases nobody drew from for a while (after a window resize, old sizes go stale).</summary>
    public static void EvictStale(int frames)
    {
        List<(FontFace, int)>? gone = null;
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
            foreach (var k in gone)
            {
                atlases.Remove(k);
            }
        }
    }

    public static void UnloadAll()
    {
        foreach (var a in atlases.Values)
        {
            a.Free();
        }
        atlases.Clear();
        dirty.Clear();
    }

    void Free()
    {
        UiRenderer.Forget(Texture);
        Texture.NativePixels = IntPtr.Zero;
        NativeMemory.Free(pixels);
        pixels = null;
    }

    UiTexture NewTexture() => new($"atlas:{face.Name}:{PixelHeight}", Width, height)
    {
        NativePixels = (IntPtr)pixels,
        // The middle of the white patch: bilinear filtering there reads white alone.
        SolidTexel = new System.Numerics.Vector2((Pad + (SolidSize / 2f)) / Width, (Pad + (SolidSize / 2f)) / height),
    };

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
                if (w > 0 && h > 0 && g.Image.Data != null)
                {
                    var src = (byte*)g.Image.Data;
                    for (var row = 0; row < h; row++)
                    {
                        var dst = ((y + row) * Width) + x;
                        for (var col = 0; col < w; col++)
                        {
                            pixels[dst + col] = 0x00FFFFFFu | ((uint)src[(row * w) + col] << 24);
                        }
                    }
                }
                glyphs[g.Value] = new AtlasGlyph(x - 1, y - 1, w + 2, h + 2, g.OffsetX - 1, baseline - g.OffsetY + 1);
            }
        }
        finally
        {
            Raylib.UnloadFontData(info, count);
        }
        Texture.MarkChanged();
    }

    /// <summary>Next free spot on the shelves, growing the texture downwards when needed.</summary>
    bool Place(int w, int h, out int x, out int y)
    {
        if (shelfX + w + Pad > Width)
        {
            shelfX = Pad;
            shelfY += shelfH + Pad;
            shelfH = 0;
        }
        while (shelfY + h + Pad > height)
        {
            if (height >= 4096)
            {
                x = y = 0;
                return false;
            }
            Grow();
        }
        x = shelfX;
        y = shelfY;
        shelfX += w + Pad;
        shelfH = Math.Max(shelfH, h);
        return true;
    }

    void Grow()
    {
        var bigger = (uint*)NativeMemory.AllocZeroed((nuint)(Width * height * 2), sizeof(uint));
        Buffer.MemoryCopy(pixels, bigger, (long)Width * height * 2 * sizeof(uint), (long)Width * height * sizeof(uint));
        Free();
        pixels = bigger;
        height *= 2;
        Texture = NewTexture();
    }

    /// <summary>The atlas's pixel at (x, y), 0xAABBGGRR.</summary>
    internal uint PixelAt(int x, int y) => pixels[(y * Width) + x];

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
