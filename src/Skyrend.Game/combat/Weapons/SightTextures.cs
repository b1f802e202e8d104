using System.Numerics;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// The gun sight's pictures, drawn once per run from distance fields with a dark rim so they read over sea and
/// sky alike: the crosshair, the amber brackets of a lock candidate and the red brackets of the locked target.
/// </summary>
public static class SightTextures
{
    const int Size = 64;

    static readonly Rgba White = new(255, 255, 255);
    static readonly Rgba Gold = new(255, 176, 0);
    static readonly Rgba Red = new(255, 59, 48);

    static Texture2D? crosshair;
    static Texture2D? lockOn;
    static Texture2D? locked;

    public static Texture2D Crosshair => crosshair ??= Paint("crosshair", White, CrosshairDistance);

    public static Texture2D LockOn => lockOn ??= Paint("lockOn", Gold, p => Brackets(p, 26f, 10f));

    public static Texture2D Locked => locked ??= Paint("locked", Red, p => MathF.Min(Brackets(p, 22f, 9f), Diamond(p, 7f)));

    /// <summary>Distance in pixels from a point (centre-relative) to the crosshair's strokes: a broken ring, four
    /// ticks pointing in and a centre dot.</summary>
    static float CrosshairDistance(Vector2 p)
    {
        var r = p.Length();
        var ring = MathF.Abs(r - 15f);
        var angle = MathF.Abs(MathF.Atan2(p.Y, p.X) % (MathF.PI / 2f));
        if (angle < 0.35f || angle > (MathF.PI / 2f) - 0.35f)
        {
            // Gaps in the ring where the ticks cross it.
            ring = float.MaxValue;
        }
        var ticks = MathF.Min(Segment(p, new Vector2(0, 8), new Vector2(0, 26)), Segment(p, new Vector2(0, -8), new Vector2(0, -26)));
        ticks = MathF.Min(ticks, MathF.Min(Segment(p, new Vector2(8, 0), new Vector2(26, 0)), Segment(p, new Vector2(-8, 0), new Vector2(-26, 0))));
        var dot = MathF.Max(0f, r - 1.2f);
        return MathF.Min(MathF.Min(ring, ticks), dot);
    }

    /// <summary>Four corner brackets of half-size <paramref name="half"/> with arms <paramref name="arm"/> long.</summary>
    static float Brackets(Vector2 p, float half, float arm)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y));
        var corner = new Vector2(half, half);
        return MathF.Min(Segment(q, corner, corner - new Vector2(arm, 0)), Segment(q, corner, corner - new Vector2(0, arm)));
    }

    static float Diamond(Vector2 p, float r) => MathF.Abs((MathF.Abs(p.X) + MathF.Abs(p.Y) - r) * 0.7071f);

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Strokes 2.4 px wide in <paramref name="colour"/>, a 1.6 px dark rim around them, smooth edges.</summary>
    static Texture2D Paint(string name, Rgba colour, Func<Vector2, float> distance)
    {
        var t = new Texture2D(Size, Size) { Name = name };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f - (Size / 2f), y + 0.5f - (Size / 2f));
                var d = distance(p);
                var core = Math.Clamp(1.2f + 0.5f - d, 0f, 1f);
                var rim = Math.Clamp(2.8f + 0.5f - d, 0f, 1f);
                var alpha = MathF.Max(core, rim * 0.55f);
                var c = Lerp(new Rgba(10, 16, 26), colour, rim > 0 ? core / MathF.Max(alpha, 1e-3f) : 0f);
                t.SetPixel(x, y, new Rgba(c.R, c.G, c.B, (byte)(alpha * 255f)));
            }
        }
        t.Apply();
        return t;
    }

    static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba((byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)));
    }
}
