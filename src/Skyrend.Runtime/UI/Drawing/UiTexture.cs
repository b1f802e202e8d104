using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>
/// A picture for the UI, painted by code. Pixels are RGBA bytes packed 0xAABBGGRR, row 0 at the top. Painting is
/// deferred until the pixels are first needed (drawing, or a read), so headless runs never pay for it; the windowed
/// renderer uploads the pixels on first use and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class UiTexture
{
    readonly Action<PixelCanvas>? painter;
    uint[]? pixels;

    public UiTexture(string name, int width, int height, Action<PixelCanvas>? painter = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        }
        Name = name;
        Width = width;
        Height = height;
        this.painter = painter;
    }

    /// <summary>A texture whose pixels live on the graphics card only (glyph atlases).</summary>
    internal UiTexture(string name, int width, int height, uint gpuId)
        : this(name, width, height)
    {
        GpuId = gpuId;
        External = true;
    }

    public string Name { get; }

    /// <summary>Texture coordinates of a spot of opaque white, if the texture has one: untextured quads drawn next to
    /// this texture's sample it and join its batch (see <see cref="DrawList"/>).</summary>
    public System.Numerics.Vector2? SolidTexel { get; init; }

    /// <summary>Pixels in native memory, uploaded instead of <see cref="Pixels"/> (glyph atlases: growing one then
    /// costs the collector nothing).</summary>
    internal IntPtr NativePixels { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Sample with wrap-around instead of clamping (scrolling light bands, tiled patterns).</summary>
    public bool Repeat { get; set; }

    /// <summary>Build mipmaps on upload (large pictures drawn much smaller than their size).</summary>
    public bool Mipmaps { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer uploads again when it differs from what it has.</summary>
    public int Version { get; private set; }

    public bool IsPainted => pixels != null;

    internal bool External { get; }

    internal uint GpuId { get; set; }

    internal int UploadedVersion { get; set; } = -1;

    /// <summary>Where the picture lives in a shared page, if it does.</summary>
    internal UiAtlas.Slot? AtlasSlot { get; set; }

    /// <summary>Set for a picture that left the shared page for repainting too often.</summary>
    internal bool KeepOwnTexture { get; set; }

    /// <summary>The shared page this texture is (uploaded by the rows that changed).</summary>
    internal UiAtlas? Atlas { get; init; }

    /// <summary>The pixels, painted now if they were not yet (or waited for, when painting ahead).</summary>
    public uint[] Pixels
    {
        get
        {
            if (pixels == null)
            {
                pixels = painting?.Result ?? Paint();
                painting = null;
            }
            return pixels;
        }
    }

    Task<uint[]>? painting;

    /// <summary>
    /// Starts painting on a worker, so a picture needed on a scene's first frame is ready by then; reading
    /// <see cref="Pixels"/> waits for it. Call from the thread that reads the pixels; the painter must touch nothing shared.
    /// </summary>
    public void PaintAhead()
    {
        if (pixels == null && painting == null && painter != null)
        {
            painting = Task.Run(Paint);
        }
    }

    uint[] Paint()
    {
        var p = new uint[Width * Height];
        painter?.Invoke(new PixelCanvas(p, Width, Height));
        return p;
    }

    public void MarkChanged() => Version++;

    /// <summary>A solid white 4 x 4 texture (stands in for "no picture" where a texture is required).</summary>
    public static UiTexture White { get; } = new("white", 4, 4, c => c.Fill(Color.White));

    public Color GetPixel(int x, int y)
    {
        var p = Pixels[(y * Width) + x];
        return Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }
}

/// <summary>A rectangle of a texture drawn by an image: pixel rectangle with the origin at the texture's top-left.</summary>
public sealed class Sprite
{
    public Sprite(UiTexture texture)
        : this(texture, 0, 0, texture.Width, texture.Height)
    {
    }

    public Sprite(UiTexture texture, float x, float y, float width, float height, string? name = null)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public UiTexture Texture { get; }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Texture coordinates of the top-left corner.</summary>
    public Vector2 Uv0 => new(X / Texture.Width, Y / Texture.Height);

    /// <summary>Texture coordinates of the bottom-right corner.</summary>
    public Vector2 Uv1 => new((X + Width) / Texture.Width, (Y + Height) / Texture.Height);

    public static Sprite Create(string name, int width, int height, Action<PixelCanvas> painter) =>
        new(new UiTexture(name, width, height, painter));
}
