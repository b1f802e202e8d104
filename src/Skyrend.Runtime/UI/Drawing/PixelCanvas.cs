/*
 * Draws shapes straight into a caller's packed pixel array, on the CPU. Circles, rounded boxes and
 * thick lines are handed to FillSdf as distance functions with a bounding box, while rectangles
 * and polygons work out their own coverage per pixel. Those paths all end in Blend, which does the
 * clipping and compositing, so later shapes lie over earlier ones. Fill, VerticalGradient and
 * Vignette skip Blend and write pixels directly. The Sdf functions hold no state and work in the
 * same pixel units as the canvas.
 */
using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>
/// Paints procedural pictures into a texture's pixels (row 0 at the top, x right). Every shape blends over what is
/// there with its colour's alpha and is anti-aliased by coverage. Deterministic: no randomness (a noisy picture
/// takes its own from the seeded <see cref="Noise"/>).
/// </summary>
public readonly struct PixelCanvas
{
    /// <summary>
    /// Row-major, indexed as y * Width + x, so it must hold at least Width * Height entries. The
    /// array is the caller's own: copies of this struct paint into the same pixels.
    /// </summary>
    readonly uint[] px;

    public PixelCanvas(uint[] pixels, int width, int height)
    {
        px = pixels;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Overwrites the whole array, alpha included, instead of blending.
    /// </summary>
    public void Fill(Color c)
    {
        Array.Fill(px, c.Packed);
    }

    /// <summary>Top-to-bottom gradient through evenly spaced colours.</summary>
    public void VerticalGradient(params Color[] stops)
    {
        for (var y = 0; y < Height; y++)
        {
            // A single row would divide zero by zero, so it takes the first stop. The row is
            // overwritten, not blended.
            var c = Sample(stops, Height == 1 ? 0f : y / (float)(Height - 1)).Packed;
            Array.Fill(px, c, y * Width, Width);
        }
    }

    /// <summary>Colour along evenly spaced stops at t in [0, 1].</summary>
    public static Color Sample(ReadOnlySpan<Color> stops, float t)
    {
        if (stops.Length == 1)
        {
            return stops[0];
        }
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        // Capping the index keeps stops[i + 1] valid at t = 1. With three stops, t = 0.75 scales
        // to 1.5 and gives the midpoint of stops 1 and 2; t = 1 scales to 2, keeps i = 1 and lands
        // on stop 2 with fraction 1.
        var i = Math.Min((int)t, stops.Length - 2);
        return Color.LerpUnclamped(stops[i], stops[i + 1], t - i);
    }

    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // A negative coordinate turns into a huge unsigned value, so one comparison per axis
        // rejects both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        var a = c.A * coverage;
        if (a <= 0f)
        {
            return;
        }
        ref var d = ref px[(y * Width) + x];
        if (a >= 1f)
        {
            d = c.Packed;
            return;
        }
        var dst = d;
        // Packed pixels hold red in the lowest byte, then green, blue and alpha.
        float dr = (byte)dst / 255f, dg = (byte)(dst >> 8) / 255f, db = (byte)(dst >> 16) / 255f, da = (byte)(dst >> 24) / 255f;
        // Source-over for colours not premultiplied by alpha, hence the division by oa below.
        // White at a = 0.5 over opaque black gives oa = 1 and channels of 0.5; over a fully
        // transparent pixel it stays white with alpha 0.5.
        var oa = a + (da * (1f - a));
        if (oa <= 0f)
        {
            return;
        }
        var r = ((c.R * a) + (dr * da * (1f - a))) / oa;
        var g = ((c.G * a) + (dg * da * (1f - a))) / oa;
        var b = ((c.B * a) + (db * da * (1f - a))) / oa;
        d = new Color(r, g, b, oa).Packed;
    }

    /// <summary>Blends every pixel whose centre lies at distance &lt;= 0 of a signed-distance function (in pixels), softened over <paramref name="softness"/> pixels.</summary>
    public void FillSdf(Func<Vector2, float> sdf, Color c, float softness = 1f, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        x1 = Math.Min(x1, Width);
        y1 = Math.Min(y1, Height);
        // The edge ramp is centred on distance 0 and reaches half to either side. The 0.5 floor
        // keeps the division below away from zero.
        var half = Math.Max(0.5f, softness) / 2f;
        for (var y = Math.Max(0, y0); y < y1; y++)
        {
            for (var x = Math.Max(0, x0); x < x1; x++)
            {
                var d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                if (d >= half)
                {
                    continue;
                }
                // With softness 1, half is 0.5: d = 0 gives 0.5, d = -0.25 gives 0.75, and d =
                // 0.25 gives 0.25.
                var cov = d <= -half ? 1f : 0.5f - (d / (2f * half));
                Blend(x, y, c, cov);
            }
        }
    }

    public void FillRect(Vector2 min, Vector2 max, Color c)
    {
        for (var y = Math.Max(0, (int)min.Y); y < Math.Min(Height, (int)MathF.Ceiling(max.Y)); y++)
        {
            for (var x = Math.Max(0, (int)min.X); x < Math.Min(Width, (int)MathF.Ceiling(max.X)); x++)
            {
                // Exact overlap of the pixel square with the rectangle, width times height. From
                // 1.25 to 3.5, columns 1, 2 and 3 get 0.75, 1 and 0.5.
                var cov = Math.Clamp(MathF.Min(x + 1, max.X) - MathF.Max(x, min.X), 0f, 1f) *
                    Math.Clamp(MathF.Min(y + 1, max.Y) - MathF.Max(y, min.Y), 0f, 1f);
                Blend(x, y, c, cov);
            }
        }
    }

    public void FillCircle(Vector2 centre, float radius, Color c, float softness = 1f)
    {
        var r = radius + softness;
        // The box only limits which pixels are tested, so it must contain the soft edge as well as
        // the disc.
        FillSdf(p => Vector2.Distance(p, centre) - radius, c, softness,
            (int)(centre.X - r), (int)(centre.Y - r), (int)(centre.X + r) + 1, (int)(centre.Y + r) + 1);
    }

    public void FillRoundedRect(Vector2 min, Vector2 max, float radius, Color c, float softness = 1f)
    {
        var centre = (min + max) / 2f;
        var half = (max - min) / 2f;
        FillSdf(p => Sdf.RoundedBox(p - centre, half, radius), c, softness,
            (int)min.X - 2, (int)min.Y - 2, (int)max.X + 3, (int)max.Y + 3);
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        var min = Vector2.Min(a, b) - new Vector2(width + 2);
        var max = Vector2.Max(a, b) + new Vector2(width + 2);
        // Distance to the centre line less half the width gives the round ends; equal end points
        // paint a disc.
        FillSdf(p => Sdf.Segment(p, a, b) - (width / 2f), c, 1f, (int)min.X, (int)min.Y, (int)max.X + 1, (int)max.Y + 1);
    }

    /// <summary>Fills a polygon (even-odd rule) with four sub-rows per pixel row for smooth edges.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3)
        {
            return;
        }
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }
        // Written as a negation so that NaN bounds return here too.
        if (!(maxX >= 0f && minX <= Width))
        {
            return;
        }
        // Only the columns the polygon spans (a pixel of slack for rounding in the crossings): a small triangle on a
        // wide picture costs its own width, not the picture's, and nothing is allocated for the usual sizes.
        var lo = (int)Math.Clamp(MathF.Floor(minX) - 1f, 0f, Width);
        var hi = (int)Math.Clamp(MathF.Ceiling(maxX) + 1f, 0f, Width);
        // One entry more than hi - lo, because a span's right end may fall in column hi itself.
        var span = hi - lo + 1;
        Span<float> coverage = span <= 4096 ? stackalloc float[span] : new float[span];
        Span<float> xs = points.Length <= 64 ? stackalloc float[points.Length] : new float[points.Length];
        const int Sub = 4;
        for (var y = Math.Max(0, (int)minY); y <= Math.Min(Height - 1, (int)maxY); y++)
        {
            coverage.Clear();
            var any = false;
            for (var s = 0; s < Sub; s++)
            {
                var sy = y + ((s + 0.5f) / Sub);
                var count = 0;
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    var a = points[i];
                    var b = points[j];
                    // Half-open in Y, so a vertex lying exactly on the sample row is not counted
                    // twice where the outline passes through it. Horizontal edges never match,
                    // which keeps the division below from being by zero.
                    if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    {
                        xs[count++] = a.X + ((sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                    }
                }
                xs[..count].Sort();
                // After sorting, the inside lies between crossings 0 and 1, 2 and 3, and so on.
                for (var k = 0; k + 1 < count; k += 2)
                {
                    AddSpan(coverage, lo, xs[k], xs[k + 1], 1f / Sub);
                    any = true;
                }
            }
            if (!any)
            {
                continue;
            }
            for (var x = lo; x < Math.Min(hi + 1, Width); x++)
            {
                var cov = coverage[x - lo];
                if (cov > 0f)
                {
                    Blend(x, y, c, Math.Min(1f, cov));
                }
            }
        }
    }

    /// <summary>Adds a span's coverage to <paramref name="cov"/>, whose first entry is column <paramref name="lo"/>.</summary>
    void AddSpan(Span<float> cov, int lo, float x0, float x1, float weight)
    {
        x0 = Math.Clamp(x0, 0f, Width);
        x1 = Math.Clamp(x1, 0f, Width);
        if (x1 <= x0)
        {
            return;
        }
        var i0 = (int)x0;
        var i1 = (int)x1;
        if (i0 == i1)
        {
            cov[i0 - lo] += (x1 - x0) * weight;
            return;
        }
        // The first and last columns get partial cover, those between the full weight. A span from
        // 1.25 to 3.5 at weight 0.25 adds 0.1875, 0.25 and 0.125.
        cov[i0 - lo] += (i0 + 1 - x0) * weight;
        for (var i = i0 + 1; i < i1; i++)
        {
            cov[i - lo] += weight;
        }
        // An end clamped to Width lies one past the last column and has nothing left to add.
        if (i1 < Width)
        {
            cov[i1 - lo] += (x1 - i1) * weight;
        }
    }

    /// <summary>Multiplies alpha by a radial fall-off: 1 inside <paramref name="inner"/>, 0 beyond <paramref name="outer"/> (fractions of the half-size).</summary>
    public void Vignette(float inner, float outer, float strength)
    {
        var c = new Vector2(Width / 2f, Height / 2f);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / c.Length();
                // Distance is measured against the half-diagonal, so the corners come close to 1.
                // Strength is expected in 0 to 1, which keeps k in that range and each scaled
                // channel within its byte.
                var k = 1f - (strength * Math.Clamp((d - inner) / Math.Max(1e-3f, outer - inner), 0f, 1f));
                ref var p = ref px[(y * Width) + x];
                var r = (byte)p * k;
                var g = (byte)(p >> 8) * k;
                var b = (byte)(p >> 16) * k;
                // Only red, green and blue are scaled, with fractions cut off; the alpha byte is
                // kept.
                p = (p & 0xFF000000u) | (uint)r | ((uint)g << 8) | ((uint)b << 16);
            }
        }
    }
}

/// <summary>Signed distances (negative inside) for painting icons and shapes.</summary>
public static class Sdf
{
    public static float RoundedBox(Vector2 p, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p) - halfSize + new Vector2(radius);
        // The first term measures outside the box shrunk by radius, the second inside it;
        // subtracting radius rounds the corners. Half-size (10, 5), radius 2 and p = (13, 0) give
        // q = (5, -3) and a distance of 3.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Position of the nearest point along the segment, clamped to its ends. The tiny minimum
        // makes a zero-length segment measure the distance to a.
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0f, 1f);
        return (pa - (ba * h)).Length();
    }

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>Convex polygon (any winding).</summary>
    public static float ConvexPolygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f));
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = (e.X * w.Y) > (e.Y * w.X);
            // Each edge crossed by a horizontal ray from p flips the sign, so an odd number of
            // crossings means inside. All true and all false are the two edge directions, which is
            // why winding does not matter.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }
        // Squared distances are compared in the loop, leaving a single root here.
        return s * MathF.Sqrt(d);
    }
}
