using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Art;

/// <summary>
/// The colour of a face, chosen from its centre and normal in model space (after the builder's transform), so that
/// camouflage and stripes run on continuously across separate parts. A plain colour converts implicitly.
/// </summary>
public readonly struct Paint
{
    readonly Rgba color;
    readonly Func<Vector3, Vector3, Rgba>? rule;

    public Paint(Rgba color)
    {
        this.color = color;
        rule = null;
    }

    public Paint(Func<Vector3, Vector3, Rgba> rule)
    {
        color = Rgba.White;
        this.rule = rule;
    }

    public Rgba At(Vector3 centre, Vector3 normal) => rule == null ? color : rule(centre, normal);

    public static implicit operator Paint(Rgba color) => new(color);

    /// <summary>This paint, except where <paramref name="where"/> holds: there <paramref name="other"/>.</summary>
    public Paint Where(Func<Vector3, Vector3, bool> where, Paint other)
    {
        var self = this;
        return new Paint((p, n) => where(p, n) ? other.At(p, n) : self.At(p, n));
    }

    /// <summary>Darker on faces that look down, as a painted counter-shade or a belly colour.</summary>
    public Paint Belly(Paint belly, float below = -0.45f) => Where((_, n) => n.Y < below, belly);

    /// <summary>Each face shifted toward black (positive) or white (negative) by <paramref name="amount"/>.</summary>
    public Paint Shade(float amount)
    {
        var self = this;
        return new Paint((p, n) =>
        {
            var c = self.At(p, n);
            return amount >= 0 ? Rgba.Lerp(c, Rgba.Black.WithAlpha(c.A), amount) : Rgba.Lerp(c, Rgba.White.WithAlpha(c.A), -amount);
        });
    }
}

/// <summary>Deterministic patterns for camouflage and wear. No randomness: a pattern is a pure function of position.</summary>
public static class Camo
{
    /// <summary>Soft blotches: value noise of feature size <paramref name="scale"/> metres, split into bands by thresholds.</summary>
    public static Paint Blotches(Rgba baseColor, float scale, int seed, params (Rgba Color, float Threshold)[] bands) =>
        new((p, _) =>
        {
            var v = Noise.Fbm(p / scale, seed);
            var c = baseColor;
            foreach (var (color, threshold) in bands)
            {
                if (v > threshold)
                {
                    c = color;
                }
            }
            return c;
        });

    /// <summary>Pixelated pattern on a grid of <paramref name="cell"/> metres, colours picked by noise.</summary>
    public static Paint Digital(float cell, int seed, params Rgba[] colors) =>
        new((p, _) =>
        {
            var q = new Vector3(MathF.Floor(p.X / cell), MathF.Floor(p.Y / cell), MathF.Floor(p.Z / cell));
            var v = (Noise.Fbm(q * 0.35f, seed) * 0.75f) + (Noise.Hash((int)q.X, (int)q.Y, (int)q.Z, seed) * 0.25f);
            var i = Math.Clamp((int)(v * colors.Length), 0, colors.Length - 1);
            return colors[i];
        });

    /// <summary>Hard-edged angular patches, as two-tone naval or grey gunship schemes.</summary>
    public static Paint Splinter(Rgba light, Rgba dark, float scale, int seed) =>
        new((p, _) =>
        {
            var a = MathF.Sin((p.Z * 0.9f / scale) + (p.Y * 1.7f / scale) + seed);
            var b = MathF.Sin((p.Z * 0.37f / scale) - (p.Y * 0.6f / scale) + (p.X * 0.8f / scale) + (seed * 1.3f));
            return a + (0.8f * b) > 0.2f ? dark : light;
        });

    /// <summary>Slanted bands running down the sides.</summary>
    public static Paint Stripes(Rgba baseColor, Rgba stripe, float period, float width, float slant = 0.6f) =>
        new((p, _) =>
        {
            var t = (p.Z + (p.Y * slant)) / period;
            return t - MathF.Floor(t) < width ? stripe : baseColor;
        });

    /// <summary>Soot and scorch over <paramref name="paint"/> for wrecks: darkened, with black burns.</summary>
    public static Paint Charred(Paint paint, int seed) =>
        new((p, n) =>
        {
            var c = paint.At(p, n);
            var v = Noise.Fbm(p / 2.5f, seed);
            var burnt = Rgba.Lerp(c, new Rgba(38, 34, 30, c.A), 0.6f);
            return v > 0.58f ? new Rgba(22, 20, 18, c.A) : v < 0.3f ? Rgba.Lerp(burnt, new Rgba(90, 62, 40, c.A), 0.35f) : burnt;
        });
}
