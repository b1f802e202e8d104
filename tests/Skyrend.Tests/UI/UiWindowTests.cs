using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>Draws the UI test card in a real window (skipped without a display) and checks what reached the screen.</summary>
public sealed class UiWindowTests : IDisposable
{
    public UiWindowTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        Engine.IsHeadless = true;
        Input.ReleaseSimulatedPointer();
    }

    [Fact]
    public void TestCard_DrawsEveryScriptsGlyphs_WithArabicJoined()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var dir = WindowShots.Dir("skyrend-ui-");
        var shot = Path.Combine(dir.FullName, "ui-test-card.png");
        File.Delete(shot);
        UiRuntime.Install();
        SceneManager.Register(UiTestCard.SceneName, UiTestCard.Build);
        var lines = new List<(string Text, Vector2 Min, Vector2 Max)>();
        var script = new ScriptRunner($"wait 0.4\nscreenshot {shot}\nquit\n", _ => { });
        var code = new WindowedHost().Run(new HostConfig { FirstScene = UiTestCard.SceneName, Script = script });
        Assert.Equal(0, code);

        // The objects outlive the window: lay them out again for its size and find each script line on screen.
        var canvas = GameObject.Find("TestCanvas")!.GetComponent<Canvas>()!;
        canvas.Layout(0);
        foreach (var t in canvas.GameObject.GetComponentsInChildren<Text>().Where(t => t.GameObject.Name == "line"))
        {
            var (min, max) = t.RectTransform.ScreenBounds;
            lines.Add((t.Value, min, max));
        }
        Assert.Equal(UiTestCard.ScriptLines.Length, lines.Count);

        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.True(img.Width > 0, "screenshot not written");
            foreach (var (text, min, max) in lines)
            {
                if (max.Y > img.Height || min.Y < 0)
                {
                    continue;
                }
                // Count near-white pixels over the text's width: every glyph drawn leaves some.
                var width = Text.Measure(text, UiStyle.BodyText).X;
                var bright = 0;
                var x0 = (int)min.X;
                var x1 = Math.Min(img.Width - 1, (int)(min.X + (width * img.Height / 1280f)));
                for (var y = (int)min.Y; y < (int)max.Y; y++)
                {
                    for (var x = x0; x < x1; x++)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                        if (c.R > 200 && c.G > 200 && c.B > 200)
                        {
                            bright++;
                        }
                    }
                }
                Assert.True(bright > 40, $"line \"{text}\" left {bright} bright pixels");
                if (text.Any(c => c is >= '\u0600' and <= '\u06FF'))
                {
                    // Joined Arabic runs its letters together along the baseline: its ink breaks into far fewer
                    // pieces across the line than it has letters (17 here; drawn unjoined, nearly every letter
                    // stands apart).
                    var letters = text.Count(c => c is >= '\u0620' and <= '\u064A');
                    var pieces = InkPieces(img, x0, x1, (int)min.Y, (int)max.Y);
                    Assert.True(pieces <= letters * 2 / 3, $"the Arabic line breaks into {pieces} pieces for {letters} letters: drawn unjoined");
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    /// <summary>Runs of neighbouring pixel columns in [x0, x1) that hold near-white ink between rows y0 and y1.</summary>
    static int InkPieces(Raylib_cs.Image img, int x0, int x1, int y0, int y1)
    {
        var pieces = 0;
        var inInk = false;
        for (var x = x0; x < x1; x++)
        {
            var ink = false;
            for (var y = Math.Max(0, y0); y < Math.Min(img.Height, y1) && !ink; y++)
            {
                var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                ink = c.R > 150 && c.G > 150 && c.B > 150;
            }
            pieces += ink && !inInk ? 1 : 0;
            inInk = ink;
        }
        return pieces;
    }
}
