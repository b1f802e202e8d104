using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>One corner of a UI triangle: screen pixels (y down), texture coordinates, packed colour (0xAABBGGRR).</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public uint Color;

    public UiVertex(Vector2 position, Vector2 uv, uint color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>A screen rectangle in whole pixels (y down), used for clipping.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect FromBounds(Vector2 min, Vector2 max)
    {
        var x0 = (int)MathF.Floor(min.X);
        var y0 = (int)MathF.Floor(min.Y);
        var x1 = (int)MathF.Ceiling(max.X);
        var y1 = (int)MathF.Ceiling(max.Y);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect Intersect(PixelRect o)
    {
        var x0 = Math.Max(X, o.X);
        var y0 = Math.Max(Y, o.Y);
        var x1 = Math.Min(X + Width, o.X + o.Width);
        var y1 = Math.Min(Y + Height, o.Y + o.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public bool Overlaps(Vector2 min, Vector2 max) => max.X >= X && max.Y >= Y && min.X <= X + Width && min.Y <= Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}

/// <summary>A run of triangles that share a texture, a material and a clip rectangle.</summary>
public struct UiDrawBatch
{
    /// <summary>Null: untextured (the renderer's white texture).</summary>
    public UiTexture? Texture;
    public UiMaterial? Material;
    public bool Clipped;
    public PixelRect Clip;
    public int Start;
    public int Count;
}

/// <summary>
/// The frame's UI as quads (four corners each, a triangle being a quad whose last two corners coincide), built the
/// same way headless and windowed; the windowed renderer only replays it. Buffers are kept between frames, so a
/// steady UI builds it without allocating.
/// </summary>
public sealed class DrawList
{
    UiVertex[] vertices = new UiVertex[4096];
    UiDrawBatch[] batches = new UiDrawBatch[64];
    readonly PixelRect[] clipStack = new PixelRect[16];
    int clipDepth;
    int vertexCount;
    int batchCount;
    UiTexture? texture;
    UiMaterial? material;
    // The picture asked for, and whether the quads since then sample it in the shared page instead.
    UiTexture? picture;
    bool resolved = true;
    bool remap;
    Vector2 uvScale;
    Vector2 uvOffset;

    // The graphic whose quads are being kept for its next unchanged frame, if any.
    QuadCache? recording;

    /// <summary>The shared page small still pictures are drawn from, if any (none: every picture its own texture).</summary>
    internal UiAtlas? Atlas { get; set; }

    public int VertexCount => vertexCount;

    public int BatchCount => batchCount;

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public int Room => vertices.Length;

    public ReadOnlySpan<UiDrawBatch> Batches => batches.AsSpan(0, batchCount);

    /// <summary>The clip rectangle in force, if any.</summary>
    public bool IsClipped => clipDepth > 0;

    public PixelRect CurrentClip => clipDepth > 0 ? clipStack[clipDepth - 1] : default;

    public void Clear()
    {
        vertexCount = 0;
        // Last frame's batches would otherwise hold their textures and materials alive after their owners dropped them.
        Array.Clear(batches, 0, batchCount);
        batchCount = 0;
        clipDepth = 0;
        texture = null;
        material = null;
        picture = null;
        resolved = true;
        remap = false;
    }

    public void SetTexture(UiTexture? t)
    {
        if (!ReferenceEquals(t, picture) || !resolved)
        {
            picture = t;
            resolved = false;
        }
    }

    public void SetMaterial(UiMaterial? m)
    {
        if (!ReferenceEquals(m, material))
        {
            material = m;
            resolved = false;
        }
    }

    // Decided at the first quad, once the material is known too: a shader may read the picture's own coordinates.
    void Resolve()
    {
        resolved = true;
        remap = false;
        texture = picture;
        if (picture != null && material == null && Atlas?.Place(picture) is { } slot)
        {
            UiAtlas.Remap(slot, out uvScale, out uvOffset);
            texture = Atlas.Texture;
            remap = true;
        }
    }

    void Remap(int at)
    {
        for (var i = at; i < at + 4; i++)
        {
            vertices[i].Uv = uvOffset + (vertices[i].Uv * uvScale);
        }
    }

    public void PushClip(PixelRect r)
    {
        if (clipDepth > 0)
        {
            r = r.Intersect(clipStack[clipDepth - 1]);
        }
        if (clipDepth < clipStack.Length)
        {
            clipStack[clipDepth] = r;
        }
        clipDepth++;
    }

    public void PopClip()
    {
        if (clipDepth > 0)
        {
            clipDepth--;
        }
    }

    /// <summary>True when something with these screen bounds would be clipped away entirely.</summary>
    public bool IsCulled(Vector2 min, Vector2 max) => clipDepth > 0 && !CurrentClip.Overlaps(min, max);

    public void AddTriangle(in UiVertex a, in UiVertex b, in UiVertex c)
    {
        if (!resolved)
        {
            Resolve();
        }
        var at = Reserve(4);
        vertices[at] = a;
        vertices[at + 1] = b;
        vertices[at + 2] = c;
        vertices[at + 3] = c;
        recording?.Add(picture, material, vertices.AsSpan(at, 4));
        if (remap)
        {
            Remap(at);
        }
        Solidify(at);
    }

    /// <summary>A quad a-b-c-d (drawn as triangles a-b-c and a-c-d).</summary>
    public void AddQuad(in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d)
    {
        if (!resolved)
        {
            Resolve();
        }
        var at = Reserve(4);
        vertices[at] = a;
        vertices[at + 1] = b;
        vertices[at + 2] = c;
        vertices[at + 3] = d;
        recording?.Add(picture, material, vertices.AsSpan(at, 4));
        if (remap)
        {
            Remap(at);
        }
        Solidify(at);
    }

    // An untextured quad that joined a textured batch samples that texture's white spot.
    void Solidify(int at, int n = 4)
    {
        if (texture == null && batches[batchCount - 1].Texture?.SolidTexel is { } uv)
        {
            for (var i = at; i < at + n; i++)
            {
                vertices[i].Uv = uv;
            }
        }
    }

    /// <summary>Keeps every quad added from now on in <paramref name="cache"/> (emptied first), as given, before the
    /// shared page's remapping, with the picture and material each was asked with.</summary>
    internal void BeginRecording(QuadCache cache)
    {
        cache.Clear();
        recording = cache;
    }

    internal void EndRecording() => recording = null;

    /// <summary>Adds the kept quads again, run by run, through the same texture and batch rules as the first time.</summary>
    internal void Replay(QuadCache cache)
    {
        var verts = cache.Vertices;
        foreach (var run in cache.Runs)
        {
            SetMaterial(run.Material);
            SetTexture(run.Picture);
            if (!resolved)
            {
                Resolve();
            }
            var at = Reserve(run.Count);
            verts.Slice(run.Start, run.Count).CopyTo(vertices.AsSpan(at));
            if (remap)
            {
                for (var q = at; q < at + run.Count; q += 4)
                {
                    Remap(q);
                }
            }
            Solidify(at, run.Count);
        }
        SetMaterial(null);
    }

    /// <summary>Quads in the list (each four vertices).</summary>
    public int QuadCount => vertexCount / 4;

    int Reserve(int n)
    {
        ref var last = ref batchCount > 0 ? ref batches[batchCount - 1] : ref dummy;
        var clipped = clipDepth > 0;
        var clip = CurrentClip;
        var sameRest = batchCount > 0 && ReferenceEquals(last.Material, material) && material == null && last.Clipped == clipped && (!clipped || last.Clip == clip);
        if (sameRest && last.Texture == null && texture?.SolidTexel is { } uv)
        {
            // A run of plain shapes before this texture's first quad: it samples the texture's white from now on.
            for (var i = last.Start; i < last.Start + last.Count; i++)
            {
                vertices[i].Uv = uv;
            }
            last.Texture = texture;
        }
        var joins = sameRest && (ReferenceEquals(last.Texture, texture) || (texture == null && last.Texture?.SolidTexel != null));
        if (!joins && (batchCount == 0 || !ReferenceEquals(last.Texture, texture) || !ReferenceEquals(last.Material, material) ||
            last.Clipped != clipped || (clipped && last.Clip != clip)))
        {
            if (batchCount == batches.Length)
            {
                Array.Resize(ref batches, batches.Length * 2);
            }
            batches[batchCount++] = new UiDrawBatch { Texture = texture, Material = material, Clipped = clipped, Clip = clip, Start = vertexCount };
        }
        if (vertexCount + n > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + n));
        }
        batches[batchCount - 1].Count += n;
        var at = vertexCount;
        vertexCount += n;
        return at;
    }

    static UiDrawBatch dummy;
}

/// <summary>A graphic's quads from its last drawing, replayed while nothing it is drawn from has changed.</summary>
internal sealed class QuadCache(Graphic owner, int room = 16)
{
    /// <summary>A copied graphic shares its template's cache object until it makes its own.</summary>
    public readonly Graphic Owner = owner;

    UiVertex[] vertices = new UiVertex[Math.Max(4, room)];
    Run[] runs = new Run[2];
    int vertexCount;
    int runCount;

    internal struct Run
    {
        public UiTexture? Picture;
        public UiMaterial? Material;
        public int Start;
        public int Count;
    }

    /// <summary>The frame the quads were made in; -1: none kept.</summary>
    public int Frame = -1;

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public int Room => vertices.Length;

    public ReadOnlySpan<Run> Runs => runs.AsSpan(0, runCount);

    public void Clear()
    {
        vertexCount = 0;
        Array.Clear(runs, 0, runCount);
        runCount = 0;
        Frame = -1;
    }

    public void Add(UiTexture? picture, UiMaterial? material, ReadOnlySpan<UiVertex> quad)
    {
        if (runCount == 0 || !ReferenceEquals(runs[runCount - 1].Picture, picture) || !ReferenceEquals(runs[runCount - 1].Material, material))
        {
            if (runCount == runs.Length)
            {
                Array.Resize(ref runs, runs.Length * 2);
            }
            runs[runCount++] = new Run { Picture = picture, Material = material, Start = vertexCount };
        }
        if (vertexCount + quad.Length > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + quad.Length));
        }
        quad.CopyTo(vertices.AsSpan(vertexCount));
        vertexCount += quad.Length;
        runs[runCount - 1].Count += quad.Length;
    }
}
