/*
 * Builds the controls HUD at several window sizes and measures what it would draw, without opening
 * a window. One test samples the opacity of the draw list over the middle of the screen; the other
 * compares the screen rectangles of the named controls. The sampling goes through AlphaAt, which
 * finds the quads over a point with InTriangle and stacks their alphas. The screen size is set
 * before the HUD is built, so that its layout is made for that size.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;

namespace Skyrend.Tests.Controls;

/// <summary>What the controls HUD draws, measured from its draw list headless.</summary>
public sealed class HudLookTests : ControlsFixture
{
    /// <summary>How opaque the HUD is at a screen point: every quad over it composited by its alpha (and its texture's).</summary>
    static float AlphaAt(DrawList list, Vector2 p)
    {
        // The share of the background still showing through. Each quad multiplies it by 1 - alpha,
        // so two half-opaque quads leave 0.25 and the result is 0.75.
        var clear = 1f;
        var verts = list.Vertices;
        foreach (var batch in list.Batches)
        {
            if (batch.Clipped && !batch.Clip.Contains(p))
            {
                continue;
            }
            // Four vertices in a row form one quad, and the bound on i + 3 keeps a batch from
            // reading into the next one.
            for (var i = batch.Start; i + 3 < batch.Start + batch.Count; i += 4)
            {
                var a = verts[i];
                var b = verts[i + 1];
                var c = verts[i + 2];
                var d = verts[i + 3];
                // The quad is split along its a-c diagonal. The second test runs only if the first
                // misses, so uv belongs to the triangle that was hit.
                if (!InTriangle(p, a, b, c, out var uv) && !InTriangle(p, a, c, d, out uv))
                {
                    continue;
                }
                // Alpha is the top byte of the packed colour. The four corners are averaged rather
                // than interpolated at p: four corners of 51 give 0.2.
                var alpha = (((a.Color >> 24) & 0xFF) + ((b.Color >> 24) & 0xFF) + ((c.Color >> 24) & 0xFF) + ((d.Color >> 24) & 0xFF)) / (4f * 255f);
                if (batch.Texture is { } tex && !ReferenceEquals(tex, UiTexture.White))
                {
                    // Takes the nearest texel. The clamp is needed because a uv of exactly 1 would
                    // give an index one past the last pixel.
                    var x = Math.Clamp((int)(uv.X * tex.Width), 0, tex.Width - 1);
                    var y = Math.Clamp((int)(uv.Y * tex.Height), 0, tex.Height - 1);
                    alpha *= tex.GetPixel(x, y).A;
                }
                clear *= 1f - alpha;
            }
        }
        return 1f - clear;
    }

    /// <summary>
    /// Solves for the weights of the three corners and blends their uv with them. With a (0,0), b
    /// (10,0), c (0,10) and p (2,3), den is 100, v is 0.2, w is 0.3 and u is 0.5. Edges count as
    /// inside, and because den keeps its sign, either winding order works.
    /// </summary>
    static bool InTriangle(Vector2 p, UiVertex a, UiVertex b, UiVertex c, out Vector2 uv)
    {
        var v0 = b.Position - a.Position;
        var v1 = c.Position - a.Position;
        var v2 = p - a.Position;
        var den = (v0.X * v1.Y) - (v1.X * v0.Y);
        uv = default;
        // A triangle without area covers no point, and dividing by its den would give useless
        // weights.
        if (MathF.Abs(den) < 1e-6f)
        {
            return false;
        }
        var v = ((v2.X * v1.Y) - (v1.X * v2.Y)) / den;
        var w = ((v0.X * v2.Y) - (v2.X * v0.Y)) / den;
        var u = 1f - v - w;
        if (u < 0f || v < 0f || w < 0f)
        {
            return false;
        }
        uv = (a.Uv * u) + (b.Uv * v) + (c.Uv * w);
        return true;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void CentreOfTheScreen_StaysClear_ForTheTarget(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        Helicopter(new Vector3(0, 100, 0), body: false);
        var hud = BattleControlsHud.Build();
        hud.Hint.sortiesFlown = 5;
        Frames(3);
        var list = EventSystem.Current.BuildDrawList();
        // The sampler sees the HUD where it is drawn: the fire button's reticle dot and the ladder's level rung.
        Assert.True(AlphaAt(list, CenterOf("fire")) > 0.5f);
        var rung = UiQuery.FindVisible("rung0R")!.ScreenCenter;
        Assert.True(AlphaAt(list, rung) > 0.5f);

        // The middle half of the width and 40 % of the height, where targets are aimed at.
        var covered = 0;
        var samples = 0;
        for (var y = height * 0.3f; y <= height * 0.7f; y += 3f)
        {
            for (var x = width * 0.25f; x <= width * 0.75f; x += 3f)
            {
                samples++;
                // Faint parts up to 0.3 opacity do not count, since a target can still be seen
                // through them.
                if (AlphaAt(list, new Vector2(x, y)) > 0.3f)
                {
                    covered++;
                }
            }
        }
        // At 1280x720 the grid has 214 by 97 points, about 20,700, of which some 620 may be
        // covered.
        Assert.True(covered < samples * 0.03f, $"{covered} of {samples} samples covered");
    }

    [Fact]
    public void Controls_StayInsideTheWindow_AndApart()
    {
        foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (2560, 1080) })
        {
            Screen.Width = w;
            Screen.Height = h;
            // All sizes run inside one test, so the previous round's HUD must go before the next
            // is built, or the lookups by name could find old controls.
            Engine.Reset();
            Helicopter(new Vector3(0, 100, 0), body: false);
            BattleControlsHud.Build().Hint.sortiesFlown = 5;
            Frame();
            string[] names = ["tuiganPanel", "left", "right", "fire", "weapons", "heightGauge", "speedGauge", "jiaoduWindow"];
            var boxes = names.Select(n => (n, UiQuery.FindVisible(n)!.ScreenBounds)).ToList();
            foreach (var (n, (min, max)) in boxes)
            {
                Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= w && max.Y <= h, $"{n} leaves a {w}x{h} window: {min} {max}");
            }
            for (var i = 0; i < boxes.Count; i++)
            {
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    var (a, (amin, amax)) = boxes[i];
                    var (b, (bmin, bmax)) = boxes[j];
                    // The comparisons are strict, so boxes that merely share an edge, such as 0 to
                    // 100 and 100 to 200, do not overlap.
                    var overlap = amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y;
                    Assert.False(overlap, $"{a} overlaps {b} in {w}x{h}");
                }
            }
        }
    }
}
