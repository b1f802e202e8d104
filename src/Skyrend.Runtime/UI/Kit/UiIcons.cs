/*
 * Turns an icon name into a drawn, reusable sprite. A caller passes an enum member to Get, which
 * looks it up in a shared dictionary and, on a miss, creates a sprite whose painter callback runs
 * Paint for that member. Paint picks one case and layers shapes onto the canvas, later shapes
 * covering earlier ones, with small helpers for polygons, stars and coins. Coordinates are pixels
 * with y growing downward.
 */
using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>
/// Each member needs its own case in Paint, which has no default: a member without one would be
/// cached with nothing drawn by Paint.
/// </summary>
public enum Icon
{
    Close,
    Plus,
    Minus,
    Back,
    Forward,
    Gear,
    Play,
    Pause,
    Check,
    Star,
    Lock,
    Cart,
    Info,
    Sound,
    GoldCoin,
    SilverCoin,
    Fuel,
    Experience,
    Gift,
    Wheel,
    Video,
    Hangar,
}

/// <summary>
/// Icons drawn from simple shapes at 128 x 128 pixels, painted on first use and shared. Glyph icons are white (tint
/// them with the image colour); the currency icons carry their own colours.
/// </summary>
public static class UiIcons
{
    /// <summary>
    /// Paint derives only the centre from this; the other coordinates are literals laid out for
    /// 128, so changing the size alone would not rescale the drawings.
    /// </summary>
    const int S = 128;
    static readonly Dictionary<Icon, Sprite> cache = new();

    public static Sprite Get(Icon icon)
    {
        // The lock spans lookup, creation and insertion, so two threads asking for the same new
        // icon get one sprite rather than one each. Callers share that instance, and a change made
        // to it shows wherever the icon is used.
        lock (cache)
        {
            if (!cache.TryGetValue(icon, out var s))
            {
                s = Sprite.Create($"icon:{icon}", S, S, c => Paint(c, icon));
                s.Texture.Mipmaps = true;
                // Stored only after creation and setup succeed, so an exception leaves no
                // half-prepared entry and the next call tries again.
                cache[icon] = s;
            }
            return s;
        }
    }

    static void Paint(PixelCanvas c, Icon icon)
    {
        var w = Color.White;
        var m = new Vector2(S / 2f);
        switch (icon)
        {
            case Icon.Close:
                c.Line(new Vector2(36, 36), new Vector2(92, 92), 14, w);
                c.Line(new Vector2(92, 36), new Vector2(36, 92), 14, w);
                break;
            case Icon.Plus:
                c.Line(new Vector2(64, 28), new Vector2(64, 100), 16, w);
                c.Line(new Vector2(28, 64), new Vector2(100, 64), 16, w);
                break;
            case Icon.Minus:
                c.Line(new Vector2(28, 64), new Vector2(100, 64), 16, w);
                break;
            case Icon.Back:
                c.Line(new Vector2(78, 28), new Vector2(42, 64), 16, w);
                c.Line(new Vector2(42, 64), new Vector2(78, 100), 16, w);
                break;
            case Icon.Forward:
                c.Line(new Vector2(50, 28), new Vector2(86, 64), 16, w);
                c.Line(new Vector2(86, 64), new Vector2(50, 100), 16, w);
                break;
            case Icon.Gear:
                c.FillSdf(p =>
                {
                    var d = p - m;
                    var a = MathF.Atan2(d.Y, d.X);
                    // The outer radius swings between 36 and 52, eight times per turn. Multiplying
                    // the cosine by 3 before clamping flattens tops and valleys: at angle 0 it
                    // gives 3, clamped to 1, so 52; at 22.5 degrees it gives -3, clamped to -1, so
                    // 36.
                    var teeth = 44f + (8f * Math.Clamp(MathF.Cos(a * 8f) * 3f, -1f, 1f));
                    // Negative means inside. Taking the larger distance keeps only points within
                    // the toothed edge and also more than 20 from the centre, which leaves the
                    // hole.
                    return MathF.Max(d.Length() - teeth, 20f - d.Length());
                }, w);
                break;
            case Icon.Play:
                Polygon(c, w, new(44, 28), new(102, 64), new(44, 100));
                break;
            case Icon.Pause:
                c.FillRoundedRect(new Vector2(36, 28), new Vector2(56, 100), 5, w);
                c.FillRoundedRect(new Vector2(72, 28), new Vector2(92, 100), 5, w);
                break;
            case Icon.Check:
                c.Line(new Vector2(28, 66), new Vector2(54, 92), 16, w);
                c.Line(new Vector2(54, 92), new Vector2(102, 36), 16, w);
                break;
            case Icon.Star:
                StarShape(c, m, 56f, 24f, w);
                break;
            case Icon.Lock:
                // The shackle is a ring from radius 15 to 29, cut off below y = 60. The body
                // starts at y = 56, so it covers the cut ends.
                c.FillSdf(p => MathF.Max(MathF.Abs(Vector2.Distance(p, new Vector2(64, 52)) - 22f) - 7f, p.Y - 60f), w);
                c.FillRoundedRect(new Vector2(28, 56), new Vector2(100, 108), 10, w);
                c.FillCircle(new Vector2(64, 80), 8, new Color(0, 0, 0, 0.55f));
                break;
            case Icon.Cart:
                c.Line(new Vector2(16, 30), new Vector2(32, 30), 10, w);
                Polygon(c, w, new(30, 40), new(110, 40), new(98, 80), new(40, 80));
                c.FillCircle(new Vector2(46, 100), 10, w);
                c.FillCircle(new Vector2(92, 100), 10, w);
                break;
            case Icon.Info:
                c.FillCircle(m, 56, w);
                c.FillCircle(new Vector2(64, 38), 9, Color.Black.WithAlpha(0.8f));
                c.FillRoundedRect(new Vector2(56, 54), new Vector2(72, 98), 4, Color.Black.WithAlpha(0.8f));
                break;
            case Icon.Sound:
                Polygon(c, w, new(18, 48), new(40, 48), new(70, 22), new(70, 106), new(40, 80), new(18, 80));
                // Sound waves are rings clipped to the right of an x limit: this one spans radii
                // 37 to 47, the next 21 to 31.
                c.FillSdf(p => MathF.Max(MathF.Abs(Vector2.Distance(p, new Vector2(64, 64)) - 42f) - 5f, 80f - p.X), w);
                c.FillSdf(p => MathF.Max(MathF.Abs(Vector2.Distance(p, new Vector2(64, 64)) - 26f) - 5f, 78f - p.X), w);
                break;
            case Icon.GoldCoin:
                Coin(c, Color.Hex("#FFD24A"), Color.Hex("#E09A00"), Color.Hex("#FFF1B8"));
                break;
            case Icon.SilverCoin:
                Coin(c, Color.Hex("#E8EDF2"), Color.Hex("#8F9BA8"), Color.White);
                break;
            case Icon.Fuel:
                c.FillSdf(p =>
                {
                    var d = Vector2.Distance(p, new Vector2(64, 78)) - 34f;
                    var tip = Sdf.ConvexPolygon(p, [new(64, 12), new(94, 66), new(34, 66)]);
                    // The smaller distance joins both shapes into one drop. The triangle's lower
                    // corners, 30 either side of centre at y = 66, fall inside the circle, so no
                    // corner sticks out.
                    return MathF.Min(d, tip);
                }, Color.Hex("#4CD964"));
                c.FillCircle(new Vector2(52, 80), 9, Color.White.WithAlpha(0.55f));
                break;
            case Icon.Experience:
                StarShape(c, m, 58f, 28f, Color.Hex("#5AC8FA"));
                StarShape(c, m, 36f, 17f, Color.White.WithAlpha(0.85f));
                break;
            case Icon.Gift:
                c.FillRoundedRect(new Vector2(22, 56), new Vector2(106, 110), 6, Color.Hex("#FF3B30"));
                c.FillRoundedRect(new Vector2(16, 40), new Vector2(112, 60), 6, Color.Hex("#FF5A50"));
                // The ribbon follows the box and lid because it must cross both, from y = 40 to
                // 110.
                c.FillRect(new Vector2(56, 40), new Vector2(72, 110), Color.Hex("#FFB000"));
                c.FillCircle(new Vector2(50, 32), 12, Color.Hex("#FFB000"));
                c.FillCircle(new Vector2(78, 32), 12, Color.Hex("#FFB000"));
                break;
            case Icon.Wheel:
                c.FillCircle(m, 58, w);
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4f;
                    c.Line(m, m + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 52f), 5, Color.Black.WithAlpha(0.6f));
                }
                // Painted last to hide where the eight spokes meet.
                c.FillCircle(m, 12, Color.Hex("#FFB000"));
                break;
            case Icon.Video:
                c.FillRoundedRect(new Vector2(14, 34), new Vector2(86, 94), 10, w);
                Polygon(c, w, new(90, 64), new(116, 40), new(116, 88));
                break;
            case Icon.Hangar:
                Polygon(c, w, new(12, 60), new(64, 20), new(116, 60), new(116, 108), new(12, 108));
                c.FillRoundedRect(new Vector2(36, 66), new Vector2(92, 108), 4, Color.Black.WithAlpha(0.6f));
                break;
        }
    }

    static void Polygon(PixelCanvas c, Color col, params Vector2[] pts) => c.FillPolygon(pts, col);

    static void StarShape(PixelCanvas c, Vector2 centre, float outer, float inner, Color col)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up, and steps by 36. With centre (64, 64) and outer
            // radius 56, point 0 is (64, 8); odd points use the inner radius, making the outline
            // concave.
            var a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = (i & 1) == 0 ? outer : inner;
            pts[i] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        c.FillPolygon(pts, col);
    }

    static void Coin(PixelCanvas c, Color face, Color rim, Color shine)
    {
        var m = new Vector2(S / 2f);
        // The same disc 4 pixels lower shows as a crescent under the coin, giving it thickness;
        // its lowest edge is y = 124, still on the canvas.
        c.FillCircle(m + new Vector2(0, 4), 56, rim);
        c.FillCircle(m, 56, rim);
        c.FillCircle(m, 46, face);
        c.FillSdf(p => MathF.Abs(Vector2.Distance(p, m) - 36f) - 3f, rim.WithAlpha(0.7f));
        StarShape(c, m, 22f, 10f, rim);
        c.FillSdf(p => Vector2.Distance(p, m + new Vector2(-20, -22)) - 10f, shine.WithAlpha(0.7f), 6f);
    }
}
