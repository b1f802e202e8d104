using System.Numerics;

namespace Skyrend.Runtime;

/// <summary>
/// Integer hashes and smooth value noise for procedural content (textures, props, terrain). Every result is fixed
/// by its inputs and seed, so a model or picture comes out the same on every run.
/// </summary>
public static class Noise
{
    /// <summary>A lattice of values in [0, 1] that <see cref="Value{T}"/> interpolates; a struct, so nothing allocates.</summary>
    public interface ILattice2
    {
        float At(int x, int y);
    }

    /// <summary>A value in [0, 1] from any 32-bit number (a well-mixed integer hash).</summary>
    public static float Hash01(uint n)
    {
        n = (n ^ 61u) ^ (n >> 16);
        n *= 9u;
        n ^= n >> 4;
        n *= 0x27d4eb2du;
        n ^= n >> 15;
        return (n & 0xFFFFFF) / 16777215f;
    }

    /// <summary>A value in [0, 1] from 2D lattice coordinates.</summary>
    public static float Hash(int x, int y, int seed) =>
        Finish(unchecked((uint)((x * 374761393) + (y * 668265263) + (seed * 144665))), 16777215f);

    /// <summary>A value in [0, 1) from 3D lattice coordinates.</summary>
    public static float Hash(int x, int y, int z, int seed) =>
        Finish(unchecked((uint)((x * 374761393) + (y * 668265263) + (z * 1274126177) + (seed * 1442695041))), 16777216f);

    static float Finish(uint h, float range)
    {
        unchecked
        {
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / range;
        }
    }

    /// <summary>Smooth 2D value noise over a lattice, in [0, 1].</summary>
    public static float Value<T>(float x, float y, in T lattice) where T : struct, ILattice2
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = Smooth(x - xi);
        var fy = Smooth(y - yi);
        var a = lattice.At(xi, yi) + ((lattice.At(xi + 1, yi) - lattice.At(xi, yi)) * fx);
        var b = lattice.At(xi, yi + 1) + ((lattice.At(xi + 1, yi + 1) - lattice.At(xi, yi + 1)) * fx);
        return a + ((b - a) * fy);
    }

    /// <summary>Smooth 2D value noise in [0, 1].</summary>
    public static float Value(float x, float y, int seed) => Value(x, y, new SeedLattice(seed));

    /// <summary>Fractal sum of <paramref name="octaves"/> layers of 2D noise, normalised to [0, 1].</summary>
    public static float Fbm(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + (i * 31)) * amp;
            norm += amp;
            x *= 2.03f;
            y *= 2.03f;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Trilinear value noise in [0, 1].</summary>
    public static float Value(Vector3 p, int seed)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = Smooth(p.X - x0), fy = Smooth(p.Y - y0), fz = Smooth(p.Z - z0);
        float L(float a, float b, float t) => a + ((b - a) * t);
        float H(int i, int j, int k) => Hash(x0 + i, y0 + j, z0 + k, seed);
        var x00 = L(H(0, 0, 0), H(1, 0, 0), fx);
        var x10 = L(H(0, 1, 0), H(1, 1, 0), fx);
        var x01 = L(H(0, 0, 1), H(1, 0, 1), fx);
        var x11 = L(H(0, 1, 1), H(1, 1, 1), fx);
        return L(L(x00, x10, fy), L(x01, x11, fy), fz);
    }

    /// <summary>Two octaves of 3D value noise, in [0, 1].</summary>
    public static float Fbm(Vector3 p, int seed) => (Value(p, seed) * 0.67f) + (Value((p * 2.03f) + new Vector3(5.2f, 1.3f, 7.7f), seed + 17) * 0.33f);

    static float Smooth(float t) => t * t * (3 - (2 * t));

    readonly struct SeedLattice(int seed) : ILattice2
    {
        public float At(int x, int y) => Hash(x, y, seed);
    }
}
