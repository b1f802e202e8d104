using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.UI;
using Utils;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.Menu;

/// <summary>
/// Every text on the menu's screens and the battle HUD, measured against the pixels actually drawn behind it in a
/// real window (skipped without a display): the contrast between the text's colour and its surroundings.
/// </summary>
public sealed class ContrastWindowTests : IDisposable
{
    /// <summary>Large, bold UI text needs at least this contrast ratio (the accessibility rule's large-text level).</summary>
    const double MinimumContrast = 3.0;

    readonly string oldPersistent = Platform.PersistentDataPath;
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("skyrend-contrast-");

    public ContrastWindowTests()
    {
        Engine.Reset();
        SaveFileStore.ForgetAll();
        Platform.PersistentDataPath = data.FullName;
    }

    public void Dispose()
    {
        SceneManager.Register("ContrastEmpty", static () => { });
        SceneManager.LoadImmediate("ContrastEmpty");
        foreach (var tag in new[] { "DataIntent", "LoadSceneFlag" })
        {
            EngineObject.DestroyImmediate(GameObject.FindWithTag(tag));
        }
        Engine.Reset();
        Engine.IsHeadless = true;
        Input.ReleaseSimulatedPointer();
        FightSceneBuilder.ForcedMap = null;
        Platform.PersistentDataPath = oldPersistent;
        SaveFileStore.ForgetAll();
        try
        {
            data.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }

    static double Luminance(double r, double g, double b)
    {
        static double Lin(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return (0.2126 * Lin(r)) + (0.7152 * Lin(g)) + (0.0722 * Lin(b));
    }

    static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>
    /// The contrast of a text against what touches its glyphs: the median of the pixels within two pixels of a pixel
    /// of the text's own colour (an outline counts, as it should). A box of nothing but that colour (white on white)
    /// has nothing round its glyphs and counts as no contrast.
    /// </summary>
    static double ContrastOf(Raylib_cs.Image img, Text t)
    {
        var (min, max) = t.RectTransform.ScreenBounds;
        var c = t.Color;
        var lt = Luminance(c.R, c.G, c.B);
        // An outline is drawn round every glyph whatever lies behind: it is what the text stands out from.
        if (t.OutlineColor.A >= 0.7f)
        {
            var o = t.OutlineColor;
            return Ratio(lt, Luminance(o.R, o.G, o.B));
        }
        int x0 = Math.Max(0, (int)min.X), y0 = Math.Max(0, (int)min.Y);
        int x1 = Math.Min(img.Width, (int)max.X), y1 = Math.Min(img.Height, (int)max.Y);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            return 1.0;
        }
        var lum = new double[w, h];
        var glyph = new bool[w, h];
        var glyphs = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = Raylib_cs.Raylib.GetImageColor(img, x0 + x, y0 + y);
                lum[x, y] = Luminance(p.R / 255.0, p.G / 255.0, p.B / 255.0);
                // A translucent text lets a little of what lies under it through.
                glyph[x, y] = Ratio(lum[x, y], lt) <= 1.15 + ((1.0 - c.A) * 4.0);
                glyphs += glyph[x, y] ? 1 : 0;
            }
        }
        var ring = new List<double>();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (glyph[x, y])
                {
                    continue;
                }
                var near = false;
                for (var dy = -2; dy <= 2 && !near; dy++)
                {
                    for (var dx = -2; dx <= 2 && !near; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        near = nx >= 0 && ny >= 0 && nx < w && ny < h && glyph[nx, ny];
                    }
                }
                if (near)
                {
                    ring.Add(lum[x, y]);
                }
            }
        }
        // Nothing of the text's colour: it is not drawn here (masked or covered), so there is nothing to read.
        if (glyphs == 0)
        {
            return double.PositiveInfinity;
        }
        // Nothing but the text's colour (white on white): it does not stand out at all.
        if (ring.Count < 8)
        {
            return 1.0;
        }
        ring.Sort();
        return Ratio(ring[ring.Count / 2], lt);
    }

    static bool OnScreen(Text t)
    {
        var (min, max) = t.RectTransform.ScreenBounds;
        var inside = min.X >= 0 && min.Y >= 0 && max.X <= Screen.Width && max.Y <= Screen.Height && max.X - min.X > 4 && max.Y - min.Y > 4;
        // A text scrolled out of its list's view is clipped away: there is nothing of it to read.
        var view = t.GetComponentInParent<ScrollRect>()?.Viewport;
        if (inside && view != null)
        {
            var (vmin, vmax) = view.ScreenBounds;
            inside = min.X >= vmin.X && min.Y >= vmin.Y && max.X <= vmax.X && max.Y <= vmax.Y;
        }
        return inside;
    }

    /// <summary>Runs the scene with the script, then measures every shown text under the named objects.</summary>
    static List<string> LowContrast(string scene, string steps, params string[] roots)
    {
        var shot = Path.Combine(Directory.CreateTempSubdirectory("skyrend-contrast-shot-").FullName, "shot.png");
        UiRuntime.Install();
        var runner = new ScriptRunner($"{steps}\nscreenshot {shot}\nquit\n", _ => { });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = scene, Script = runner }));
        foreach (var root in roots)
        {
            GameObject.Find(root)?.GetComponentInParent<Canvas>()?.Layout(0);
        }
        var failures = new List<string>();
        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.True(img.Width > 0, "screenshot not written");
            foreach (var root in roots)
            {
                var go = GameObject.Find(root);
                Assert.True(go != null, $"no \"{root}\"");
                foreach (var t in go.GetComponentsInChildren<Text>())
                {
                    if (!t.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(t.Value) || t.Color.A < 0.5f || !OnScreen(t))
                    {
                        continue;
                    }
                    var ratio = ContrastOf(img, t);
                    if (ratio < MinimumContrast)
                    {
                        failures.Add($"{t.GameObject.Name} \"{t.Value}\" {ratio:0.00}");
                    }
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
        return failures;
    }

    public static TheoryData<string, string> MenuScreens => new()
    {
        { "wait 1.2", "MainUICanvas" },
        { "wait 1\nclick openjiku_btn\nwait 0.9", "myjiku" },
        { "wait 1\nclick store_btn\nwait 0.9", "storePanel" },
        { "wait 1\nclick store_btn\nwait 0.9\nclick btn_store_right\nwait 0.5", "storePanel" },
        { "wait 1\nclick seting_btn\nwait 0.9", "settingPanel" },
    };

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void MenuTexts_StandOutFromWhatIsDrawnBehindThem(string steps, string root)
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        SceneManager.Register(GameScenes.MainUI, MainUISceneBuilder.Build);
        var failures = LowContrast(GameScenes.MainUI, steps, root);
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    [Fact]
    public void HudTexts_StandOutOverTheBattle()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        FightSceneBuilder.ForcedMap = new MapChoice(0, 0, 0, null, 0);
        SceneManager.Register("ContrastBattle", () =>
        {
            var kept = new GameObject("DataIntent") { Tag = "DataIntent" };
            kept.AddComponent<DataByScene>().zsjInfo = new ZhishengjiInfo { name = "H34", hp = 800, speed = 38, maxTurnLaen = 50, rocketCount = 6, missileCount = 2 };
            FightSceneBuilder.Build();
        });
        var failures = LowContrast("ContrastBattle", "wait 1.5", BattleControlsHud.CanvasName, FightHud.CanvasName);
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }
}
