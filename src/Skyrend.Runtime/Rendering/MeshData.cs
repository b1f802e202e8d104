using System.Numerics;

namespace Skyrend.Runtime.Rendering;

/// <summary>An RGBA colour of bytes, independent of the drawing library.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Rgba(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    public Rgba Scale(float k) => new(Sat(R * k), Sat(G * k), Sat(B * k), A);

    public Rgba WithAlpha(byte a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(Sat(a.R + ((b.R - a.R) * t)), Sat(a.G + ((b.G - a.G) * t)), Sat(a.B + ((b.B - a.B) * t)), Sat(a.A + ((b.A - a.A) * t)));

    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    static byte Sat(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}

/// <summary>
/// A triangle mesh on the CPU: positions, normals and vertex colours in the game's left-handed space
/// (+x right, +y up, +z forward). Triangles wind clockwise seen from their front (as in the left-handed convention).
/// The renderer uploads it lazily; headless runs never do.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Rgba> Colors = new();
    public readonly List<Vector2> UVs = new();
    public readonly List<int> Indices = new();

    public string Name { get; set; } = "mesh";

    /// <summary>The first this many triangles are ground, seen from above only: their backs may be culled.</summary>
    public int GroundTriangles { get; set; }

    /// <summary>Bumped on every edit so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;

    public void MarkChanged() => Version++;

    int sphereVersion = -1;
    (Vector3 Center, float Radius) sphere;

    /// <summary>A sphere around every vertex (the bounds' centre and the farthest vertex from it), cached per version.</summary>
    public (Vector3 Center, float Radius) BoundingSphere
    {
        get
        {
            if (sphereVersion != Version || sphere.Radius == 0 && Positions.Count > 0)
            {
                var (min, max) = Bounds();
                var c = (min + max) * 0.5f;
                var r2 = 0f;
                foreach (var p in Positions)
                {
                    r2 = MathF.Max(r2, Vector3.DistanceSquared(p, c));
                }
                sphere = (c, MathF.Sqrt(r2));
                sphereVersion = Version;
            }
            return sphere;
        }
    }

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Colors.Clear();
        UVs.Clear();
        Indices.Clear();
        GroundTriangles = 0;
        MarkChanged();
    }

    public int AddVertex(Vector3 p, Vector3 n, Rgba c, Vector2 uv = default)
    {
        Positions.Add(p);
        Normals.Add(n);
        Colors.Add(c);
        UVs.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
