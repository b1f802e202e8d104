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
/// The rasterised glyphs of one face at one pixel height, on the graphics card. Characters are rasterised only once
/// a text asks for them: missing ones are queued and the atlas is rebuilt with the union at the next flush, so a CJK
/// text costs only its own characters. Exists only while a window does.
/// </summary>
internal sealed class GlyphAtlas
{
    static readonly Dictionary<(FontFace, int), GlyphAtlas> atlases = new();
    static readonly List<GlyphAtlas> dirty = new();

    readonly FontFace face;
    readonly Dictionary<int, AtlasGlyph> glyphs = new();
    readonly HashSet<int> wanted = new();
    bool pending;
    Font font;
    bool loaded;

    GlyphAtlas(FontFace face, int pixelHeight)
    {
        this.face = face;
        PixelHeight = pixelHeight;
        for (var c = 32; c < 127; c++)
        {
            Want(c);
        }
        if (face.HasGlyph('é'))
        {
            for (var c = 0xA0; c <= 0x17F; c++)
            {
                Want(c);
            }
        }
    }

    /// <summary>Set by the renderer while a graphics context exists; headless runs never rasterise.</summary>
    public static bool GpuAvailable { get; set; }

    public int PixelHeight { get; }

    /// <summary>Em size in pixels that this atlas was rasterised at (its pixel height over the face's height in em).</summary>
    public float EmPixels => PixelHeight * face.UnitsPerEm / (float)(face.Ascender - face.Descender);

    public UiTexture? Texture { get; private set; }

    public int LastUsedFrame { get; set; }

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
        if (Want(codepoint))
        {
            Invalidate();
        }
        return false;
    }

    bool Want(int codepoint)
    {
        if (codepoint < 32 || !face.HasGlyph(codepoint) || !wanted.Add(codepoint))
        {
            return false;
        }
        pending = true;
        return true;
    }

    void Invalidate()
    {
        if (!dirty.Contains(this))
        {
            dirty.Add(this);
        }
    }

    /// <summary>Rebuilds every atlas that has queued characters (call with a graphics context, between draw lists).</summary>
    public static void FlushPending()
    {
        foreach (var a in dirty)
        {
            a.Rebuild();
        }
        dirty.Clear();
    }

    /// <summary>Frees atlases nobody drew from for a while (after a window resize, old sizes go stale).</summary>
    public static void EvictStale(int frames)
    {
        List<(FontFace, int)>? gone = null;
        foreach (var (key, a) in atlases)
        {
            if (Time.FrameCount - a.LastUsedFrame > frames)
            {
                a.Unload();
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
            a.Unload();
        }
        atlases.Clear();
        dirty.Clear();
    }

    void Unload()
    {
        if (loaded)
        {
            Raylib.UnloadFont(font);
            loaded = false;
        }
        glyphs.Clear();
        Texture = null;
    }

    unsafe void Rebuild()
    {
        if (!pending && loaded)
        {
            return;
        }
        pending = false;
        var cps = new int[wanted.Count];
        wanted.CopyTo(cps);
        Array.Sort(cps);
        var data = face.DataArray;
        Font f;
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            var type = stackalloc sbyte[5] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            f = Raylib.LoadFontFromMemory(type, d, data.Length, PixelHeight, c, cps.Length);
        }
        if (f.Texture.Id == 0 || f.GlyphCount == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning($"font atlas for {face.Name} at {PixelHeight} px could not be built");
            return;
        }
        if (loaded)
        {
            Raylib.UnloadFont(font);
        }
        font = f;
        loaded = true;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        glyphs.Clear();
        float scale = PixelHeight / (float)(face.Ascender - face.Descender);
        var baseline = (int)(face.Ascender * scale);
        var pad = f.GlyphPadding;
        for (var i = 0; i < f.GlyphCount; i++)
        {
            var gi = f.Glyphs[i];
            var r = f.Recs[i];
            glyphs[gi.Value] = new AtlasGlyph(r.X - pad, r.Y - pad, r.Width + (2 * pad), r.Height + (2 * pad),
                gi.OffsetX - pad, baseline - (gi.OffsetY - pad));
        }
        Texture = new UiTexture($"atlas:{face.Name}:{PixelHeight}", f.Texture.Width, f.Texture.Height, f.Texture.Id);
    }
}
