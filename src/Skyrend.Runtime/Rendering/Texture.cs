namespace Skyrend.Runtime.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Clamp,
    Repeat,
}

/// <summary>
/// A picture the GPU samples. Texture coordinates follow GL: (0, 0) is the bottom-left corner, and pixel row 0 of a
/// <see cref="Texture2D"/> is its bottom row. The GPU copy is made lazily by the renderer; headless runs never make one.
/// </summary>
public abstract class Texture
{
    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        }
        Width = width;
        Height = height;
    }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode filterMode = FilterMode.Bilinear;

    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    public string Name { get; set; } = "texture";

    /// <summary>Renderer-side handle (GPU texture id and bookkeeping); null until drawn with a window.</summary>
    internal object? Native { get; set; }
}

/// <summary>A CPU-side RGBA picture. Edit the pixels, then call <see cref="Apply"/> to have it uploaded before the next draw.</summary>
public sealed class Texture2D : Texture
{
    readonly Rgba[] pixels;

    public Texture2D(int width, int height)
        : base(width, height)
    {
        pixels = new Rgba[width * height];
    }

    /// <summary>Bumped by <see cref="Apply"/>; the renderer uploads when it differs from the GPU copy's.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, row-major from the bottom row (index = x + width × y).</summary>
    public Rgba[] Pixels => pixels;

    public Rgba GetPixel(int x, int y) => pixels[Math.Clamp(x, 0, Width - 1) + (Width * Math.Clamp(y, 0, Height - 1))];

    public void SetPixel(int x, int y, Rgba c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            pixels[x + (Width * y)] = c;
        }
    }

    /// <summary>Copies a whole picture (length width × height) into the texture.</summary>
    public void SetPixels32(ReadOnlySpan<Rgba> colors)
    {
        if (colors.Length != pixels.Length)
        {
            throw new ArgumentException($"expected {pixels.Length} pixels, got {colors.Length}", nameof(colors));
        }
        colors.CopyTo(pixels);
    }

    public void Fill(Rgba c) => Array.Fill(pixels, c);

    /// <summary>Marks the pixels for upload.</summary>
    public void Apply() => Version++;
}

/// <summary>
/// An image a camera renders into (the minimap) or an image effect works on. Its GPU buffers (colour and depth) are
/// created on first use with a window and freed by <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    static readonly List<(RenderTexture Texture, bool Free)> pool = new();

    public RenderTexture(int width, int height)
        : base(width, height)
    {
    }

    /// <summary>A texture of this size from the pool of temporaries; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, FilterMode filter = FilterMode.Bilinear)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        for (var i = 0; i < pool.Count; i++)
        {
            var (t, free) = pool[i];
            if (free && t.Width == width && t.Height == height)
            {
                pool[i] = (t, false);
                t.filterMode = filter;
                return t;
            }
        }
        var rt = new RenderTexture(width, height) { filterMode = filter, Name = "temporary" };
        pool.Add((rt, false));
        return rt;
    }

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null)
        {
            return;
        }
        for (var i = 0; i < pool.Count; i++)
        {
            if (ReferenceEquals(pool[i].Texture, rt))
            {
                pool[i] = (rt, true);
                return;
            }
        }
    }

    /// <summary>Frees the GPU buffers (they are made again on the next use).</summary>
    public void Release() => Graphics.Backend?.ReleaseTexture(this);

    /// <summary>Resizes; the GPU buffers are made again at the new size.</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return;
        }
        Release();
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void ReleasePool()
    {
        foreach (var (t, _) in pool)
        {
            t.Release();
        }
        pool.Clear();
    }
}
