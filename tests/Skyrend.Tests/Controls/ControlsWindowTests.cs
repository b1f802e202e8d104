/*
 * Opens the battle scene in a real window, plays a scripted input sequence and then checks both
 * the state the game objects were left in and the pixels of a screenshot. The forced map and the
 * scene registration have to come before Run, because the host opens the scene by its name and
 * BuildPreview then builds the battle with its HUD. After Run returns, the test finds the objects
 * by tag and name and uses their screen rectangles to pick the areas of the image to count. The
 * constructor and Dispose bracket this with an engine reset and a temporary data folder.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.Controls;

/// <summary>The controls HUD over the battle map in a real window (skipped without a display).</summary>
public sealed class ControlsWindowTests : IDisposable
{
    const string SceneName = "ControlsPreview";

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path as it was before
    /// the constructor replaces it.
    /// </summary>
    readonly string oldPersistent = Platform.PersistentDataPath;
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("skyrend-controls-data-");

    public ControlsWindowTests()
    {
        Engine.Reset();
        Platform.PersistentDataPath = data.FullName;
    }

    public void Dispose()
    {
        Platform.PersistentDataPath = oldPersistent;
        data.Delete(true);
        Engine.Reset();
        Engine.IsHeadless = true;
        Input.ReleaseSimulatedPointer();
        // This is static, so a map left forced here would carry over into later tests.
        FightSceneBuilder.ForcedMap = null;
    }

    static void BuildPreview()
    {
        var data = new GameObject("DataByScene") { Tag = "DataIntent" };
        data.AddComponent<DataByScene>().zsjInfo = new ZhishengjiInfo { name = "H34", speed = 38, maxTurnLaen = 50, rocketCount = 6, missileCount = 2 };
        // The battle scene builds the controls HUD itself.
        FightSceneBuilder.Build();
    }

    /// <summary>
    /// The upper bound on green keeps yellow out and the lower one keeps red out: (255, 180, 40)
    /// passes, (255, 255, 0) and (255, 60, 40) do not.
    /// </summary>
    static bool IsGold(Raylib_cs.Color c) => c.R > 200 && c.G > 130 && c.G < 210 && c.B < 90;

    static bool IsCyan(Raylib_cs.Color c) => c.B > 200 && c.G > 130 && c.R < 90;

    /// <summary>
    /// The box is cut to the image and its far edges are excluded, so a box wholly outside the
    /// image counts 0.
    /// </summary>
    static int Count(Raylib_cs.Image img, (Vector2 Min, Vector2 Max) box, Func<Raylib_cs.Color, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)box.Min.Y); y < Math.Min(img.Height, (int)box.Max.Y); y++)
        {
            for (var x = Math.Max(0, (int)box.Min.X); x < Math.Min(img.Width, (int)box.Max.X); x++)
            {
                if (test(Raylib_cs.Raylib.GetImageColor(img, x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    [Fact]
    public void Hud_DrawsOverTheBattle_AndTheLeverKeyMovesTheHandle()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var dir = WindowShots.Dir("skyrend-controls-");
        var shot = Path.Combine(dir.FullName, "controls-hud.png");
        // Removes a picture left by an earlier run, which could otherwise pass for this run's
        // output.
        File.Delete(shot);
        UiRuntime.Install();
        FightSceneBuilder.ForcedMap = new MapChoice(0, 0, 0, null, 0);
        SceneManager.Register(SceneName, BuildPreview);
        // The R press and the weapons drag produce the two states asserted after the run; the
        // second wait lets the HUD settle before the picture is taken.
        var script = new ScriptRunner($"wait 1\npress R 0.2\ndrag weapons 0 -40\ntilt 0.3 -0.45 -0.85\nwait 1\nscreenshot {shot}\nquit\n", _ => { });
        var code = new WindowedHost().Run(new HostConfig { FirstScene = SceneName, Script = script });
        Assert.Equal(0, code);

        var joy = GameObject.FindWithTag("JoyControll")!.GetComponent<JoyMoveControll>()!;
        Assert.Equal(JoyMoveControll.TuiganState.UP, joy.currentTuiganState);
        var selector = GameObject.FindWithTag("weapons")!.GetComponent<SwitchWeapon>()!;
        Assert.Equal(SwitchWeapon.WeaponStatue.Rocket, selector.currentWeaponStatue);

        var canvas = GameObject.Find(BattleControlsHud.CanvasName)!.GetComponent<Canvas>()!;
        canvas.Layout(0);
        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            // LoadImage does not throw for a missing file but returns an empty image, so the width
            // tells whether the script wrote one.
            Assert.True(img.Width > 0, "screenshot not written");
            var fire = canvas.Transform.FindDeep("fire")!.GameObject.GetComponent<RectTransform>()!.ScreenBounds;
            Assert.True(Count(img, fire, IsGold) > 100, "the fire button's gold ring");
            var handle = canvas.Transform.FindDeep("tuigan")!.GameObject.GetComponent<RectTransform>()!.ScreenBounds;
            Assert.True(Count(img, handle, IsCyan) > 40, "the lever handle's edge at its forward position");
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free, hence the
            // finally.
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
