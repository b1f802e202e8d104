/*
 * Paints three loading backdrops from gradients, noise and simple shapes, with no image files. The
 * sprite list is built once and ties each sprite to its painter method. A painter works from back
 * to front on the canvas it is given: sky, light source, clouds, then sea or ridges, aircraft and
 * finally the vignette. Later layers hide parts of earlier ones, so the order of calls matters.
 * The helpers share only the picture size and the canvas, and y grows downwards throughout.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The loading scene's three background pictures, painted by code when first shown: a dawn patrol over the sea, a
/// desert ridge at dusk and a night flight past an island. 960 x 640 pixels each, drawn stretched over the screen.
/// </summary>
public static class LoadingPictures
{
    /// <summary>
    /// Horizons and suns scale with W and H, but the helicopters, the carrier and the island use
    /// fixed pixel positions, so a new size needs those placed again.
    /// </summary>
    const int W = 960;
    const int H = 640;
    static Sprite[]? sprites;

    /// <summary>
    /// Built on first access and then kept, so every later reader gets the same three sprites.
    /// </summary>
    public static Sprite[] All => sprites ??=
    [
        Sprite.Create("loading-dawn-sea", W, H, PaintDawnSea),
        Sprite.Create("loading-desert-dusk", W, H, PaintDesertDusk),
        Sprite.Create("loading-night-island", W, H, PaintNightIsland),
    ];

    /// <summary>Paints the pictures on workers (a window's run: the loading screen shows one on its first frame).</summary>
    public static void PaintAhead()
    {
        foreach (var s in All)
        {
            s.Texture.PaintAhead();
        }
    }

    static void PaintDawnSea(PixelCanvas c)
    {
        var horizon = H * 0.62f;
        Sky(c, horizon, Color.Hex("#13294B"), Color.Hex("#3E6E9E"), Color.Hex("#F2A65A"), Color.Hex("#FFD9A0"));
        // The sun's centre is 18 px above the horizon and its radius is 30, so its lowest part
        // hangs below the line until the sea is painted over it.
        Glow(c, new Vector2(W * 0.68f, horizon - 18f), 260f, new Color(1f, 0.8f, 0.5f, 0.55f));
        c.FillCircle(new Vector2(W * 0.68f, horizon - 18f), 30f, new Color(1f, 0.95f, 0.82f), 3f);
        Clouds(c, 0f, horizon * 0.8f, 11, new Color(1f, 0.86f, 0.74f, 0.55f), 0.52f);
        Sea(c, horizon, Color.Hex("#F0B070"), Color.Hex("#123052"), W * 0.68f, new Color(1f, 0.85f, 0.6f, 0.5f));
        // A carrier on the horizon, and the patrol.
        c.FillPolygon([new(120, horizon + 2), new(330, horizon + 2), new(345, horizon - 8), new(290, horizon - 10), new(282, horizon - 30), new(262, horizon - 30), new(258, horizon - 10), new(105, horizon - 8)], Color.Hex("#1E2B3A").WithAlpha(0.9f));
        // Distance is suggested by smaller scale and paler, more transparent colour. The noses
        // point right, and a negative pitch lifts them.
        Helicopter(c, new Vector2(300, 190), 1.4f, -6f, Color.Hex("#16202C"));
        Helicopter(c, new Vector2(520, 250), 0.9f, -4f, Color.Hex("#1E2A38").WithAlpha(0.9f));
        Helicopter(c, new Vector2(640, 150), 0.6f, -3f, Color.Hex("#2A3646").WithAlpha(0.85f));
        Vignette(c);
    }

    static void PaintDesertDusk(PixelCanvas c)
    {
        var horizon = H * 0.6f;
        Sky(c, horizon, Color.Hex("#241A3D"), Color.Hex("#6B3F6E"), Color.Hex("#E3745A"), Color.Hex("#FFC27A"));
        Glow(c, new Vector2(W * 0.3f, horizon), 300f, new Color(1f, 0.65f, 0.35f, 0.5f));
        c.FillCircle(new Vector2(W * 0.3f, horizon - 6f), 40f, new Color(1f, 0.82f, 0.55f), 3f);
        Clouds(c, 0f, horizon * 0.7f, 23, new Color(0.98f, 0.6f, 0.5f, 0.35f), 0.6f);
        // Far to near: each ridge has a lower baseline, a darker colour and a lower frequency
        // (broader hills), and fills down to the bottom edge, so reversing the order would bury
        // the far ones.
        Ridge(c, horizon - 40f, 70f, 31, 0.006f, Color.Hex("#7B4A5C"));
        Ridge(c, horizon + 10f, 90f, 37, 0.004f, Color.Hex("#5A3346"));
        Ridge(c, horizon + 80f, 110f, 41, 0.003f, Color.Hex("#3B2031"));
        Ridge(c, horizon + 160f, 60f, 43, 0.002f, Color.Hex("#231320"));
        // Dust haze low over the ground.
        for (var y = (int)horizon; y < H; y++)
        {
            // 0 at the horizon and 1 at the bottom edge, so the haze thins downwards: at y = 512
            // (horizon 384) k is 0.5 and the strength 0.09 n.
            var k = Math.Clamp((y - horizon) / (H - horizon), 0f, 1f);
            for (var x = 0; x < W; x++)
            {
                var n = Noise.Fbm(x / 90f, y / 30f, 77, 3);
                c.Blend(x, y, new Color(0.95f, 0.6f, 0.42f), 0.18f * (1f - k) * n);
            }
        }
        Helicopter(c, new Vector2(560, 200), 1.2f, -8f, Color.Hex("#1C1424"));
        Helicopter(c, new Vector2(720, 260), 0.85f, -6f, Color.Hex("#241A2C"));
        Helicopter(c, new Vector2(430, 300), 0.7f, -5f, Color.Hex("#2C2034"));
        Vignette(c);
    }

    static void PaintNightIsland(PixelCanvas c)
    {
        var horizon = H * 0.64f;
        Sky(c, horizon, Color.Hex("#03070F"), Color.Hex("#0B1A33"), Color.Hex("#1B3358"), Color.Hex("#2E4A70"));
        for (var i = 0; i < 260; i++)
        {
            // The second hash argument separates the star's x, y, brightness and size; sharing one
            // number would tie them together, lining the stars up on a diagonal.
            var x = Noise.Hash(i, 1, 0) * W;
            var y = Noise.Hash(i, 2, 0) * horizon * 0.9f;
            var b = 0.4f + (0.6f * Noise.Hash(i, 3, 0));
            c.FillCircle(new Vector2(x, y), 0.6f + (Noise.Hash(i, 4, 0) * 0.9f), new Color(0.85f, 0.9f, 1f, b), 1f);
        }
        var moon = new Vector2(W * 0.78f, H * 0.2f);
        Glow(c, moon, 220f, new Color(0.6f, 0.75f, 1f, 0.35f));
        c.FillCircle(moon, 34f, Color.Hex("#F4F1E6"), 2f);
        c.FillCircle(moon + new Vector2(-9, -6), 7f, Color.Hex("#DCD8C8"), 2f);
        c.FillCircle(moon + new Vector2(10, 9), 5f, Color.Hex("#DCD8C8"), 2f);
        Clouds(c, horizon * 0.3f, horizon * 0.85f, 53, new Color(0.35f, 0.45f, 0.62f, 0.35f), 0.55f);
        Sea(c, horizon, Color.Hex("#22406A"), Color.Hex("#040A14"), moon.X, new Color(0.8f, 0.88f, 1f, 0.45f));
        // The island with a lit base.
        Ridge(c, horizon + 4f, 60f, 61, 0.01f, Color.Hex("#070C14"), 120f, 560f);
        for (var i = 0; i < 26; i++)
        {
            // Keeps the lamps between x = 170 and 510, inside the island's span of 120 to 560,
            // away from its tapered ends.
            var x = 170f + (Noise.Hash(i, 9, 0) * 340f);
            c.FillCircle(new Vector2(x, horizon - 2f - (Noise.Hash(i, 10, 0) * 14f)), 1.6f, new Color(1f, 0.8f, 0.45f, 0.9f), 1.5f);
        }
        // A helicopter with its searchlight on the water.
        var heli = new Vector2(420, 230);
        // The beam widens from 12 px to 180 px and goes in before the helicopter, whose body then
        // covers its upper end.
        c.FillPolygon([heli + new Vector2(-6, 12), heli + new Vector2(6, 12), new(560, horizon + 120), new(380, horizon + 120)], new Color(0.85f, 0.92f, 1f, 0.12f));
        Helicopter(c, heli, 1.3f, 4f, Color.Hex("#0C1522"));
        c.FillCircle(heli + new Vector2(-30, 14), 2.5f, new Color(1f, 0.2f, 0.15f, 1f), 2f);
        Helicopter(c, new Vector2(640, 300), 0.7f, 3f, Color.Hex("#101B2A"));
        Vignette(c);
    }

    static void Sky(PixelCanvas c, float horizon, Color top, Color mid, Color low, Color atHorizon)
    {
        Span<Color> stops = [top, mid, low, atHorizon];
        for (var y = 0; y < H; y++)
        {
            // Rows below the horizon clamp to the last stop, so the whole canvas gets a base
            // colour for the later layers.
            var col = PixelCanvas.Sample(stops, Math.Clamp(y / horizon, 0f, 1f));
            for (var x = 0; x < W; x++)
            {
                c.Blend(x, y, col);
            }
        }
    }

    static void Glow(PixelCanvas c, Vector2 centre, float radius, Color col)
    {
        // The box is cut to the canvas: the desert glow (centre x 288, radius 300) would start at
        // -12 and starts at 0.
        var x0 = Math.Max(0, (int)(centre.X - radius));
        var x1 = Math.Min(W, (int)(centre.X + radius));
        var y0 = Math.Max(0, (int)(centre.Y - radius));
        var y1 = Math.Min(H, (int)(centre.Y + radius));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), centre) / radius;
                if (d < 1f)
                {
                    // Squared falloff: full at the centre, a quarter at half the radius and zero
                    // at the rim, so no edge shows.
                    var k = (1f - d) * (1f - d);
                    c.Blend(x, y, col, k);
                }
            }
        }
    }

    static void Clouds(PixelCanvas c, float top, float bottom, int seed, Color col, float threshold)
    {
        for (var y = (int)top; y < (int)bottom; y++)
        {
            // Rises from 0 at the top of the layer to 1 at its middle and back, so clouds are not
            // cut off at either limit.
            var band = 1f - MathF.Abs(((y - top) / (bottom - top) * 2f) - 1f);
            for (var x = 0; x < W; x++)
            {
                var n = Noise.Fbm(x / 160f, y / 38f, seed, 4);
                // Noise up to the threshold leaves clear sky; 0.25 above it is full cover. With
                // threshold 0.52, n = 0.62 gives 0.4 before the band.
                var a = Math.Clamp((n - threshold) * 4f, 0f, 1f) * band;
                if (a > 0f)
                {
                    c.Blend(x, y, col, a);
                }
            }
        }
    }

    static void Sea(PixelCanvas c, float horizon, Color near, Color far, float lightX, Color glint)
    {
        for (var y = (int)horizon; y < H; y++)
        {
            // The first row can lie just above the fractional horizon (396 against 396.8); without
            // the clamp the square root below would get a negative number.
            var k = Math.Clamp((y - horizon) / (H - horizon), 0f, 1f);
            // Despite the names, near is the colour at the horizon and far the one at the bottom
            // edge. The root speeds the change: a quarter of the way down is already half blended.
            var col = Color.Lerp(near, far, MathF.Sqrt(k));
            for (var x = 0; x < W; x++)
            {
                c.Blend(x, y, col);
                // Broken streaks of reflected light that widen towards the viewer.
                var spread = 30f + (k * 260f);
                var dx = MathF.Abs(x - lightX) / spread;
                if (dx < 1f)
                {
                    var n = Noise.Value(x / (6f + (k * 30f)), y / 2.2f, 5);
                    // Fades sideways from the light's column, keeps only noise peaks above 0.55,
                    // and dims to 40% at the bottom edge.
                    var a = (1f - dx) * Math.Clamp((n - 0.55f) * 3f, 0f, 1f) * (1f - (k * 0.6f));
                    c.Blend(x, y, glint, a);
                }
            }
        }
    }

    static void Ridge(PixelCanvas c, float baseY, float amplitude, int seed, float freq, Color col, float from = 0f, float to = W)
    {
        for (var x = (int)from; x < (int)to; x++)
        {
            var edge = 1f;
            // A span narrower than the picture is an island: the sine brings its height to zero at
            // both ends and peaks halfway.
            if (to - from < W)
            {
                var t = (x - from) / (to - from);
                edge = MathF.Sin(t * MathF.PI);
            }
            var h = baseY - (amplitude * edge * Noise.Fbm(x * freq, seed * 0.37f, seed, 4) * 1.6f);
            for (var y = Math.Max(0, (int)h); y < H; y++)
            {
                // The top row is covered only in part to smooth the outline: h = 300.25 gives row
                // 300 a cover of 0.75.
                var cov = y == (int)h ? 1f - (h - (int)h) : 1f;
                // An island stops 6 px below its baseline, leaving the water in front visible; a
                // full-width ridge runs to the bottom.
                if (to - from < W && y > baseY + 6f)
                {
                    break;
                }
                c.Blend(x, y, col, cov);
            }
        }
    }

    /// <summary>A side-on gunship: fuselage, canopy, tail boom, fin, stub wings, skids and a blurred rotor disc.</summary>
    static void Helicopter(PixelCanvas c, Vector2 at, float scale, float pitchDegrees, Color col)
    {
        var a = pitchDegrees * MathF.PI / 180f;
        var rot = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // Turns model coordinates (nose towards +x, y down) by the pitch, then scales and moves
        // them. At (300, 190), scale 1.4 and -6°, the nose point (44, 6) lands near (362, 192).
        Vector2 P(float x, float y) => at + (new Vector2((x * rot.X) - (y * rot.Y), (x * rot.Y) + (y * rot.X)) * scale);
        c.FillPolygon([P(-34, -6), P(-10, -14), P(22, -14), P(40, -4), P(44, 6), P(30, 12), P(-26, 12), P(-38, 4)], col);
        c.FillPolygon([P(-30, -4), P(-100, -2), P(-100, 3), P(-30, 8)], col);
        c.FillPolygon([P(-96, -2), P(-108, -22), P(-100, -22), P(-90, 0)], col);
        c.FillPolygon([P(-6, 6), P(16, 6), P(20, 12), P(-10, 12)], col);
        c.Line(P(-24, 22), P(30, 22), 2.6f * scale, col);
        c.Line(P(-14, 12), P(-16, 22), 2f * scale, col);
        c.Line(P(18, 12), P(20, 22), 2f * scale, col);
        c.Line(P(4, -14), P(4, -22), 3f * scale, col);
        var hub = P(4, -22);
        // The box in the last arguments is not turned with the rotor. At 8° the 78-unit blade tip
        // moves 10.9 units vertically, within its 12; beyond about 8.8° it would leave the box.
        c.FillSdf(p =>
        {
            var d = p - hub;
            // Undoes the pitch and scale, so the ellipse can be tested in model units with
            // half-axes 78 and 3.2.
            var local = new Vector2((d.X * rot.X) + (d.Y * rot.Y), (-d.X * rot.Y) + (d.Y * rot.X)) / scale;
            // Negative inside the ellipse, zero on its rim and positive outside; only roughly a
            // distance in pixels.
            return (MathF.Sqrt((local.X * local.X / (78f * 78f)) + (local.Y * local.Y / (3.2f * 3.2f))) - 1f) * 3f * scale;
        }, col.WithAlpha(col.A * 0.55f), 2f, (int)(hub.X - (90 * scale)), (int)(hub.Y - (12 * scale)), (int)(hub.X + (90 * scale)), (int)(hub.Y + (12 * scale)));
        c.FillCircle(P(-104, -10), 9f * scale, col.WithAlpha(col.A * 0.35f), 1.5f);
    }

    static void Vignette(PixelCanvas c) => c.Vignette(0.55f, 1.1f, 0.45f);
}
