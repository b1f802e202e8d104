using System.Numerics;

namespace Skyrend.Runtime.Rendering;

/// <summary>Where the sea's shading can stop early: the per-frame values its program gets.</summary>
internal static class SeaShading
{
    /// <summary>Half a step of an 8-bit colour channel.</summary>
    const float HalfStep = 0.5f / 255f;

    /// <summary>Each glint lobe's share of it, so the two together stay under.</summary>
    const float LobeStep = HalfStep / 2f;

    /// <summary>The most the water's own colour (body, sky and glint) stands off the fog's.</summary>
    const float Spread = 8f;

    /// <summary>
    /// The fog as exp2(<c>Fall</c> × d²), the same as exp(−(d × density)²), and the squared distance beyond which it
    /// leaves under half a step of the water's colour (infinite without fog).
    /// </summary>
    public static (float Fall, float Gone) Fog(float density)
    {
        if (density <= 0f)
        {
            return (0f, float.MaxValue);
        }
        var k2 = density * density;
        return (-k2 / MathF.Log(2f), MathF.Log(Spread / HalfStep) / k2);
    }

    /// <summary>
    /// The cosine between the reflected sun and the view below which both glint lobes, 3 × s^220 + 0.12 × s^28 scaled
    /// by <paramref name="glint"/> and the sun's brightest channel, stay under half a step together (2, never, without glint).
    /// </summary>
    public static float GlintFrom(float glint, Rgba sun)
    {
        var bright = glint * Math.Max(sun.R, Math.Max(sun.G, sun.B)) / 255f;
        if (bright <= 0f)
        {
            return 2f;
        }
        return MathF.Min(1f + (MathF.Log(LobeStep / (0.12f * bright)) / 28f), 1f + (MathF.Log(LobeStep / (3f * bright)) / 220f));
    }

    /// <summary>Side of the ripple map.</summary>
    public const int RippleSize = 256;

    /// <summary>Side of the folded map: it spans two of the large layer's tiles, at about the small one's detail.</summary>
    public const int FoldSize = 1024;

    /// <summary>Tiles of the large and the small layer across the folded map: the small layer's scale against the
    /// large one's is 2.5 (it was 0.027 against 0.011), so both tile across it.</summary>
    const int LargeTiles = 2, SmallTiles = 5;

    /// <summary>The small layer's weight in the sum.</summary>
    const float SmallWeight = 0.7f;

    /// <summary>
    /// The ripple map as bytes, x and z slopes in turn (each 0.5 + slope / 2 of 255): periodic value noise of four
    /// octaves, its normals.
    /// </summary>
    public static byte[] RippleSlopes()
    {
        const int size = RippleSize;
        var h = new float[size * size];
        var px = new byte[size * size * 2];
        var amp = 1f;
        for (var octave = 0; octave < 4; octave++)
        {
            var cells = 8 << octave;
            var lattice = new float[cells * cells];
            var seed = 1234567u + (uint)(octave * 7919);
            for (var i = 0; i < lattice.Length; i++)
            {
                seed ^= seed << 13;
                seed ^= seed >> 17;
                seed ^= seed << 5;
                lattice[i] = (seed & 0xFFFF) / 65535f;
            }
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var fx = x * cells / (float)size;
                    var fy = y * cells / (float)size;
                    var ix = (int)fx;
                    var iy = (int)fy;
                    var tx = fx - ix;
                    var ty = fy - iy;
                    tx = tx * tx * (3 - (2 * tx));
                    ty = ty * ty * (3 - (2 * ty));
                    float L(int a, int b) => lattice[(a % cells) + ((b % cells) * cells)];
                    var top = L(ix, iy) + ((L(ix + 1, iy) - L(ix, iy)) * tx);
                    var bottom = L(ix, iy + 1) + ((L(ix + 1, iy + 1) - L(ix, iy + 1)) * tx);
                    h[x + (y * size)] += (top + ((bottom - top) * ty)) * amp;
                }
            }
            amp *= 0.55f;
        }
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = h[((x + 1) % size) + (y * size)] - h[((x + size - 1) % size) + (y * size)];
                var dy = h[x + (((y + 1) % size) * size)] - h[x + (((y + size - 1) % size) * size)];
                var n = Vector3.Normalize(new Vector3(-dx * 9f, 1f, -dy * 9f));
                px[2 * (x + (y * size))] = (byte)((n.X * 0.5f + 0.5f) * 255);
                px[(2 * (x + (y * size))) + 1] = (byte)((n.Z * 0.5f + 0.5f) * 255);
            }
        }
        return px;
    }

    /// <summary>
    /// The slope (-1 to 1) the ripple map gives at <paramref name="u"/>, <paramref name="v"/> (in tiles), filtered
    /// between texel centres and wrapping, as the sampler reads it.
    /// </summary>
    public static Vector2 Ripple(byte[] slopes, float u, float v)
    {
        var fx = (u * RippleSize) - 0.5f;
        var fy = (v * RippleSize) - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var (tx, ty) = (fx - x0, fy - y0);
        Vector2 At(int x, int y)
        {
            var i = 2 * (((x % RippleSize) + RippleSize) % RippleSize + ((((y % RippleSize) + RippleSize) % RippleSize) * RippleSize));
            return new Vector2((slopes[i] / 255f * 2f) - 1f, (slopes[i + 1] / 255f * 2f) - 1f);
        }
        var top = Vector2.Lerp(At(x0, y0), At(x0 + 1, y0), tx);
        var bottom = Vector2.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx);
        return Vector2.Lerp(top, bottom, ty);
    }

    /// <summary>
    /// Both ripple layers summed into one map of <see cref="FoldSize"/> (x and z slopes in turn, each
    /// 0.5 + slope / (2 × <paramref name="range"/>) of 255), so the sea looks it up once a pixel; they drift as one.
    /// </summary>
    public static byte[] FoldRipples(byte[] slopes, out float range)
    {
        var sums = new Vector2[FoldSize * FoldSize];
        // A million texels while the loading screen shows: rows in parallel.
        Parallel.For(0, FoldSize, y =>
        {
            var v = (y + 0.5f) / FoldSize;
            for (var x = 0; x < FoldSize; x++)
            {
                var u = (x + 0.5f) / FoldSize;
                sums[x + (y * FoldSize)] = Ripple(slopes, u * LargeTiles, v * LargeTiles) + (Ripple(slopes, u * SmallTiles, v * SmallTiles) * SmallWeight);
            }
        });
        var most = 0f;
        foreach (var g in sums)
        {
            most = MathF.Max(most, MathF.Max(MathF.Abs(g.X), MathF.Abs(g.Y)));
        }
        range = MathF.Max(most, 1e-3f);
        var px = new byte[sums.Length * 2];
        for (var i = 0; i < sums.Length; i++)
        {
            px[2 * i] = (byte)MathF.Round(((sums[i].X / range) * 127.5f) + 127.5f);
            px[(2 * i) + 1] = (byte)MathF.Round(((sums[i].Y / range) * 127.5f) + 127.5f);
        }
        return px;
    }
}
