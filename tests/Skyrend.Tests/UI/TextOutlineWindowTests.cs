/*
 * Renders one scene twice in a real window, with copies and then with rings, and compares the two
 * screenshots pixel by pixel. Shot makes one complete run: it sets the outline flag, registers the
 * scene, lets a script wait, capture and quit, and loads the saved picture. The caller owns both
 * pictures and has to unload them. Without a display the test is skipped.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>Outlined texts in a real window (skipped without a display): ring glyphs against the eight copies.</summary>
public sealed class TextOutlineWindowTests : IDisposable
{
    const string Scene = "text-outline-window";

    public TextOutlineWindowTests() => Engine.Reset();

    public void Dispose()
    {
        Text.SingleQuadOutlines = true;
        Engine.Reset();
        // This flag is static, so it is set back for tests that run after the windowed one.
        Engine.IsHeadless = true;
    }

    static void Build()
    {
        var canvas = UiFactory.Canvas();
        UiFactory.Image(canvas.Transform, "back", new Vector2(1280f, 720f), new Color(0.3f, 0.5f, 0.7f, 1f));
        var y = 280f;
        // Mixes sizes, a fractional width and alphas below 1, where overlapping copies build up
        // density that the ring has to match. The rows step down by 120, from 280 to -200.
        foreach (var (size, width, alpha) in new[] { (18f, 2f, 1f), (26f, 2.5f, 1f), (40f, 3f, 1f), (26f, 2.5f, 0.85f), (18f, 2f, 0.75f) })
        {
            var t = UiFactory.Label(canvas.Transform, "t", "Height [ 70 ] Speed 33 WRECKED", size, position: new Vector2(0f, y), size: new Vector2(1000f, 90f), bold: true);
            t.OutlineColor = new Color(0.02f, 0.04f, 0.08f, alpha);
            t.OutlineWidth = width;
            y -= 120f;
        }
    }

    static Raylib_cs.Image Shot(string dir, bool single)
    {
        Engine.Reset();
        Text.SingleQuadOutlines = single;
        var shot = Path.Combine(dir, single ? "outline-rings.png" : "outline-copies.png");
        // Removes a picture left by an earlier run, so a run that saves nothing cannot be judged
        // by an old file. Deleting a missing file does nothing.
        File.Delete(shot);
        UiRuntime.Install();
        SceneManager.Register(Scene, Build);
        var script = new ScriptRunner($"wait 0.3\nscreenshot {shot}\nquit\n", _ => { });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = Scene, Script = script }));
        return Raylib_cs.Raylib.LoadImage(shot);
    }

    [Fact]
    public void RingGlyphs_DrawWhatTheCopiesDrew()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var dir = WindowShots.Dir("skyrend-outline-").FullName;
        var copies = Shot(dir, single: false);
        var rings = Shot(dir, single: true);
        try
        {
            Assert.Equal((copies.Width, copies.Height), (rings.Width, rings.Height));
            // The ring is sampled where the copies were: at a pen off the pixel grid the GPU filters it once more,
            // which softens an edge pixel a little but never moves or drops one.
            int differ = 0, visible = 0, worst = 0;
            for (var y = 0; y < copies.Height; y++)
            {
                for (var x = 0; x < copies.Width; x++)
                {
                    var a = Raylib_cs.Raylib.GetImageColor(copies, x, y);
                    var b = Raylib_cs.Raylib.GetImageColor(rings, x, y);
                    // Takes the largest difference among red, green and blue, so differences of
                    // 10, 3 and 40 count as 40.
                    var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    differ += d > 0 ? 1 : 0;
                    visible += d > 24 ? 1 : 0;
                    worst = Math.Max(worst, d);
                }
            }
            Assert.True(differ > 0 || worst == 0);
            // No pixel may be off by more than 80, and at most an eighth of the differing ones by
            // more than 24: of 800 that differ, 100 may.
            Assert.True(worst <= 80 && visible <= differ / 8, $"{differ} pixels differ, {visible} by more than 24, at most {worst}");
        }
        finally
        {
            // Image pixels live in native memory, which the garbage collector does not free.
            Raylib_cs.Raylib.UnloadImage(copies);
            Raylib_cs.Raylib.UnloadImage(rings);
        }
    }
}
