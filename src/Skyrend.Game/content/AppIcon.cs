using System.Numerics;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Content;

/// <summary>
/// The application icon, drawn from distance fields: a silver helicopter with a gold rotor on the menu's navy
/// panel. The same picture is the window's icon and the package's icon.
/// </summary>
public static class AppIcon
{
    public const int Size = 256;

    static readonly Vector3 NavyTop = Rgb(0x1C, 0x3A, 0x5E);
    static readonly Vector3 NavyBottom = Rgb(0x0E, 0x1A, 0x2B);
    static readonly Vector3 Edge = Rgb(0x6E, 0x8C, 0xAE);
    static readonly Vector3 Silver = Rgb(0xC8, 0xD0, 0xD8);
    static readonly Vector3 Gold = Rgb(0xFF, 0xB0, 0x00);
    static readonly Vector3 Glass = Rgb(0x00, 0xB4, 0xFF);

    /// <summary>RGBA pixels, rows top to bottom, <paramref name="size"/> square.</summary>
    public static byte[] Pixels(int size = Size)
    {
        var px = new byte[size * size * 4];
        var k = Size / (float)size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Sample at the pixel centre in the 256-unit drawing space; one unit of field is one pixel of blur.
                var p = new Vector2((x + 0.5f) * k, (y + 0.5f) * k);
                var (c, a) = Shade(p, k);
                var i = (y * size + x) * 4;
                px[i] = ToByte(c.X);
                px[i + 1] = ToByte(c.Y);
                px[i + 2] = ToByte(c.Z);
                px[i + 3] = ToByte(a);
            }
        }
        return px;
    }

    public static byte[] Png(int size = Size) => PngEncoder.Encode(Pixels(size), size, size);

    static (Vector3 Colour, float Alpha) Shade(Vector2 p, float aa)
    {
        var panel = RoundedBox(p - new Vector2(128, 128), new Vector2(116, 116), 36);
        var alpha = Cover(panel, aa);
        var c = Vector3.Lerp(NavyTop, NavyBottom, p.Y / Size);
        c = Vector3.Lerp(c, Edge, Cover(MathF.Abs(panel + 2.5f) - 1.5f, aa) * 0.8f);

        var body = Ellipse(p - new Vector2(132, 146), new Vector2(54, 30));
        var boom = MathF.Min(Capsule(p, new(86, 140), new(38, 124), 8), Capsule(p, new(40, 126), new(32, 98), 7));
        var mast = Capsule(p, new(132, 116), new(132, 100), 6);
        var skids = MathF.Min(Capsule(p, new(92, 196), new(184, 196), 5),
            MathF.Min(Capsule(p, new(112, 172), new(108, 196), 4), Capsule(p, new(158, 172), new(164, 196), 4)));
        var hull = MathF.Min(MathF.Min(body, boom), MathF.Min(mast, skids));
        // A dark outline keeps the silhouette readable at 32 px.
        c = Vector3.Lerp(c, NavyBottom * 0.6f, Cover(hull - 4, aa));
        c = Vector3.Lerp(c, Silver * (1.05f - (p.Y - 110) / 400), Cover(hull, aa));
        var canopy = MathF.Max(Ellipse(p - new Vector2(160, 138), new Vector2(26, 20)), -(p.X - 146));
        c = Vector3.Lerp(c, Glass, Cover(canopy, aa) * 0.9f);

        var rotor = MathF.Min(Capsule(p, new(52, 96), new(224, 96), 5), Capsule(p, new(32, 90), new(32, 130), 4));
        c = Vector3.Lerp(c, NavyBottom * 0.6f, Cover(rotor - 3, aa));
        c = Vector3.Lerp(c, Gold, Cover(rotor, aa));
        return (c, alpha);
    }

    // Distance fields, negative inside.
    static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    static float Ellipse(Vector2 p, Vector2 r)
    {
        // First-order distance: exact enough for a soft edge of a pixel.
        var q = p / r;
        var len = q.Length();
        var grad = (p / (r * r)).Length();
        return grad > 0 ? (len - 1) * len / grad : -MathF.Min(r.X, r.Y);
    }

    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    static float Cover(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);

    static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
