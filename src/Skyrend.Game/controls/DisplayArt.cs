using System.Numerics;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// Pictures of the battle displays, drawn by code in white (tinted where they are used) with a dark rim so they
/// read over sky, sea and snow alike.
/// </summary>
public static class DisplayArt
{
    static readonly Color Rim = new(0.02f, 0.04f, 0.08f, 0.75f);

    static Sprite? face;
    static Sprite? square;
    static Sprite? hull;
    static Sprite? dart;
    static Sprite? self;
    static Sprite? arrow;
    static Sprite? trackingArrow;

    /// <summary>The radar's face: a translucent disc, range rings at half and full range, cross lines and a nose tick.</summary>
    public static Sprite RadarFace => face ??= Sprite.Create("radarFace", 300, 300, c =>
    {
        c.Fill(Color.Clear);
        var o = new Vector2(150f, 150f);
        c.FillCircle(o, 148f, UiStyle.Navy.WithAlpha(0.62f), 1.5f);
        Ring(c, o, 146f, 2f, new Color(0.86f, 0.94f, 1f, 0.8f));
        Ring(c, o, 75f, 1.2f, new Color(0.86f, 0.94f, 1f, 0.35f));
        c.Line(new Vector2(150f, 10f), new Vector2(150f, 290f), 1.2f, new Color(0.86f, 0.94f, 1f, 0.22f));
        c.Line(new Vector2(10f, 150f), new Vector2(290f, 150f), 1.2f, new Color(0.86f, 0.94f, 1f, 0.22f));
        c.FillPolygon([new Vector2(150f, 2f), new Vector2(160f, 18f), new Vector2(140f, 18f)], new Color(0.86f, 0.94f, 1f, 0.85f));
    });

    /// <summary>A ground unit: a square.</summary>
    public static Sprite SquareBlip => square ??= Sprite.Create("blipSquare", 48, 48, c =>
    {
        c.Fill(Color.Clear);
        c.FillRoundedRect(new Vector2(6f, 6f), new Vector2(42f, 42f), 3f, Rim);
        c.FillRoundedRect(new Vector2(10f, 10f), new Vector2(38f, 38f), 2f, Color.White);
    });

    /// <summary>A ship: a long pointed hull.</summary>
    public static Sprite HullBlip => hull ??= Sprite.Create("blipHull", 64, 64, c =>
    {
        c.Fill(Color.Clear);
        Vector2[] outer = [new(32f, 2f), new(46f, 18f), new(46f, 58f), new(18f, 58f), new(18f, 18f)];
        Vector2[] inner = [new(32f, 8f), new(42f, 20f), new(42f, 54f), new(22f, 54f), new(22f, 20f)];
        c.FillPolygon(outer, Rim);
        c.FillPolygon(inner, Color.White);
    });

    /// <summary>A helicopter: a dart with a rotor bar across it.</summary>
    public static Sprite DartBlip => dart ??= Sprite.Create("blipDart", 56, 56, c =>
    {
        c.Fill(Color.Clear);
        c.FillPolygon([new Vector2(28f, 2f), new Vector2(46f, 52f), new Vector2(10f, 52f)], Rim);
        c.FillPolygon([new Vector2(28f, 9f), new Vector2(41f, 48f), new Vector2(15f, 48f)], Color.White);
        c.Line(new Vector2(6f, 30f), new Vector2(50f, 30f), 7f, Rim);
        c.Line(new Vector2(8f, 30f), new Vector2(48f, 30f), 3.5f, Color.White);
    });

    /// <summary>Our helicopter in the radar's middle: a broad chevron, nose up.</summary>
    public static Sprite SelfChevron => self ??= Sprite.Create("radarSelf", 48, 48, c =>
    {
        c.Fill(Color.Clear);
        c.FillPolygon([new Vector2(24f, 3f), new Vector2(44f, 44f), new Vector2(24f, 34f), new Vector2(4f, 44f)], Color.White);
    });

    /// <summary>The edge indicator: a solid arrowhead pointing up with a dark rim.</summary>
    public static Sprite EdgeArrow => arrow ??= Sprite.Create("edgeArrow", 64, 64, c =>
    {
        c.Fill(Color.Clear);
        c.FillPolygon([new Vector2(32f, 2f), new Vector2(62f, 58f), new Vector2(32f, 44f), new Vector2(2f, 58f)], Rim);
        c.FillPolygon([new Vector2(32f, 9f), new Vector2(54f, 52f), new Vector2(32f, 40f), new Vector2(10f, 52f)], Color.White);
    });

    /// <summary>The edge indicator of an enemy whose turret tracks us: a double arrowhead, pointing up.</summary>
    public static Sprite TrackingArrow => trackingArrow ??= Sprite.Create("edgeArrowTracking", 64, 64, c =>
    {
        c.Fill(Color.Clear);
        Chevron(c, 0f, Rim, 0f);
        Chevron(c, 22f, Rim, 0f);
        Chevron(c, 0f, Color.White, 5f);
        Chevron(c, 22f, Color.White, 5f);
    });

    // A broad chevron 40 high, pointing up, its tip at y = top; inset draws it thinner inside its rim.
    static void Chevron(PixelCanvas c, float top, Color colour, float inset) =>
        c.FillPolygon([new Vector2(32f, top + 2f + inset), new Vector2(62f - inset, top + 38f - (inset * 0.6f)), new Vector2(32f, top + 24f + inset),
            new Vector2(2f + inset, top + 38f - (inset * 0.6f))], colour);

    static void Ring(PixelCanvas c, Vector2 centre, float radius, float width, Color colour) =>
        c.FillSdf(p => MathF.Abs(Vector2.Distance(p, centre) - radius) - (width / 2f), colour, 1.2f);
}
