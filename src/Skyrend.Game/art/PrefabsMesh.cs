using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Art;

/// <summary>
/// Small flat-shaded mesh helpers for the terrain's own dressing (rocks, trees, cacti, the volcano's lava). Every triangle
/// gets its own three vertices and face normal, which gives the low-poly faceted look.
/// </summary>
public static class PrefabsMesh
{
    /// <summary>Adds a triangle with its face normal; the normal follows (b − a) × (c − a), so wind it to face outward.</summary>
    public static void Tri(MeshData m, Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = m.AddVertex(a, n, color);
        m.AddVertex(b, n, color);
        m.AddVertex(c, n, color);
        m.AddTriangle(i, i + 1, i + 2);
    }

    public static void Quad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        Tri(m, a, b, c, color);
        Tri(m, a, c, d, color);
    }

    /// <summary>
    /// A closed upright cone (or a frustum when <paramref name="topRadius"/> &gt; 0) with <paramref name="sides"/> faces,
    /// wound outward and capped below, so the renderer may cull its back faces.
    /// </summary>
    public static void Cone(MeshData m, Vector3 basePos, float radius, float topRadius, float height, int sides, Rgba color, float shadeJitter = 0f, uint seed = 1)
    {
        var top = basePos + new Vector3(0, height, 0);
        // One ring of directions, so neighbouring faces and the seam meet at exactly the same corners.
        Span<Vector3> ring = stackalloc Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.Tau * i / sides;
            ring[i] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        }
        for (var i = 0; i < sides; i++)
        {
            var d0 = ring[i];
            var d1 = ring[(i + 1) % sides];
            var c = shadeJitter > 0 ? color.Scale(1f + ((Noise.Hash01(seed + (uint)i) - 0.5f) * shadeJitter)) : color;
            if (topRadius <= 0f)
            {
                Tri(m, basePos + (d1 * radius), top, basePos + (d0 * radius), c);
            }
            else
            {
                Quad(m, basePos + (d1 * radius), top + (d1 * topRadius), top + (d0 * topRadius), basePos + (d0 * radius), c);
                Tri(m, top + (d1 * topRadius), top, top + (d0 * topRadius), c.Scale(1.08f));
            }
        }
        // The base, facing down: hidden behind the sides from above.
        for (var i = 1; i < sides - 1; i++)
        {
            Tri(m, basePos + (ring[0] * radius), basePos + (ring[i + 1] * radius), basePos + (ring[i] * radius), color);
        }
    }

    /// <summary>An axis-aligned box around a centre.</summary>
    public static void Box(MeshData m, Vector3 center, Vector3 size, Rgba color)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(m, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color.Scale(1.05f));
        Quad(m, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color.Scale(0.7f));
        Quad(m, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);
        Quad(m, P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color.Scale(0.92f));
        Quad(m, P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color.Scale(0.96f));
        Quad(m, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color.Scale(0.88f));
    }

    /// <summary>A closed faceted sphere (latitude bands, wound outward) for rocks, puffs and glows.</summary>
    public static void Ball(MeshData m, Vector3 center, Vector3 radii, int bands, Rgba color, float jitter = 0f, uint seed = 7)
    {
        var rows = Math.Max(2, bands);
        var cols = rows * 2;
        Vector3 P(int r, int c)
        {
            // Poles and the seam are exact, so the bands close.
            if (r == 0 || r == rows)
            {
                return center + new Vector3(0, r == 0 ? radii.Y : -radii.Y, 0);
            }
            c %= cols;
            var phi = MathF.PI * r / rows;
            var th = MathF.Tau * c / cols;
            var d = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
            var k = 1f + (jitter > 0 ? (Noise.Hash01(seed + (uint)((r * 131) + c)) - 0.5f) * jitter : 0f);
            return center + (d * radii * k);
        }
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                var a = P(r, c);
                var b = P(r, c + 1);
                var d = P(r + 1, c);
                var e = P(r + 1, c + 1);
                if (r > 0)
                {
                    Tri(m, a, e, b, color);
                }
                if (r < rows - 1)
                {
                    Tri(m, a, d, e, color);
                }
            }
        }
    }

    /// <summary>Appends every triangle of <paramref name="src"/>, transformed, into <paramref name="dst"/>.</summary>
    public static void Append(MeshData dst, MeshData src, in Matrix4x4 transform)
    {
        var n = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        var b = dst.VertexCount;
        for (var i = 0; i < src.VertexCount; i++)
        {
            var nn = Vector3.TransformNormal(i < src.Normals.Count ? src.Normals[i] : Vector3.UnitY, n);
            dst.AddVertex(Vector3.Transform(src.Positions[i], transform), nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY,
                i < src.Colors.Count ? src.Colors[i] : Rgba.White);
        }
        foreach (var ix in src.Indices)
        {
            dst.Indices.Add(b + ix);
        }
    }
}

/// <summary>Smooth 2D value noise and fractal sums for terrain shapes. Deterministic for a seed.</summary>
public readonly struct Noise2(int seed) : Noise.ILattice2
{
    readonly uint s = (uint)seed * 0x9E3779B9u;

    public float At(int x, int z) => Noise.Hash01((uint)((x * 73856093) ^ (z * 19349663)) ^ s);

    /// <summary>Value noise in [0, 1].</summary>
    public float Value(float x, float z) => Noise.Value(x, z, this);

    /// <summary>Fractal sum in about [−1, 1].</summary>
    public float Fbm(float x, float z, int octaves = 4)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += amp * ((Value(x, z) * 2f) - 1f);
            norm += amp;
            x = (x * 2.03f) + 17.1f;
            z = (z * 2.03f) + 9.7f;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal in [0, 1]: sharp crests for mountain ranges.</summary>
    public float Ridged(float x, float z, int octaves = 4)
    {
        var sum = 0f;
        var amp = 0.5f;
        var norm = 0f;
        for (var i = 0; i < octaves; i++)
        {
            var v = 1f - MathF.Abs((Value(x, z) * 2f) - 1f);
            sum += amp * v * v;
            norm += amp;
            x = (x * 2.1f) + 5.3f;
            z = (z * 2.1f) + 11.9f;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
