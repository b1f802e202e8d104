/*
 * Plays scripted sessions of the menu in a real window and inspects the screenshots they save.
 * Each test seeds the save or scene its screens need, registers the scene and passes a script to
 * Run, which returns the host's exit code. AssertDrawn then loads each picture back and judges it
 * by its colours. The constructor and Dispose surround each test, because the engine, the open
 * save stores and the data path are static state that would otherwise carry over into the next
 * test.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.UI;
using Utils;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.Menu;

/// <summary>
/// Draws the menu's screens in a real window (skipped without a display) and checks that each reached the screen.
/// Set SKYREND_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class MenuWindowTests : IDisposable
{
    /// <summary>
    /// Captured in a field initializer, which runs before the constructor body replaces the path,
    /// so Dispose can put the earlier value back.
    /// </summary>
    readonly string oldPersistent = Platform.PersistentDataPath;
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("skyrend-menu-win-");

    public MenuWindowTests()
    {
        Engine.Reset();
        // Forgets stores opened by an earlier test, so the seeding below and the menu both work on
        // the save in this test's own folder.
        SaveFileStore.ForgetAll();
        Platform.PersistentDataPath = data.FullName;
    }

    public void Dispose()
    {
        // Unload the scene with its callbacks first, so its renderers leave the lists a next window draws from.
        SceneManager.Register("MenuWindowEmpty", static () => { });
        SceneManager.LoadImmediate("MenuWindowEmpty");
        foreach (var tag in new[] { "DataIntent", "LoadSceneFlag" })
        {
            EngineObject.DestroyImmediate(GameObject.FindWithTag(tag));
        }
        Engine.Reset();
        // Set after the reset, so the tests that follow a window run start headless again.
        Engine.IsHeadless = true;
        Input.ReleaseSimulatedPointer();
        Platform.PersistentDataPath = oldPersistent;
        SaveFileStore.ForgetAll();
        // A folder that can't be removed, for example because a file in it is still open, must not
        // fail a test that has already passed.
        try
        {
            data.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }

    static DirectoryInfo ShotDir() => WindowShots.Dir("skyrend-menu-shots-");

    /// <summary>
    /// Opens the window on the given scene and lets the script drive it until its quit step. The
    /// runner's log lines are discarded, so the exit code is the sign the tests have of a failed
    /// step; they expect 0.
    /// </summary>
    static int Run(string scene, string script)
    {
        UiRuntime.Install();
        var runner = new ScriptRunner(script, _ => { });
        return new WindowedHost().Run(new HostConfig { FirstScene = scene, Script = runner });
    }

    /// <summary>
    /// Samples every third pixel in both directions, about one in nine, and applies two tests:
    /// enough distinct colours to rule out a blank frame, and enough gold samples to show that the
    /// menu's accents were drawn. Pass dimmed for a screen where the gold can't be expected to
    /// reach the brightness limits; the colour count still applies.
    /// </summary>
    static void AssertDrawn(string path, bool dimmed = false)
    {
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            // Raylib returns an empty image when it can't load a file, so a missing screenshot is
            // reported here by name rather than as a blank one.
            Assert.True(img.Width > 0, $"{Path.GetFileName(path)} not written");
            var colours = new HashSet<uint>();
            var gold = 0;
            for (var y = 0; y < img.Height; y += 3)
            {
                for (var x = 0; x < img.Width; x += 3)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                    // Keeps the top five bits of each channel, so near-identical shades count once
                    // and slight noise can't pass for content. For example, (255, 200, 40) becomes
                    // 31, 25 and 5, packed as 31744 + 800 + 5 = 32549.
                    colours.Add((uint)((c.R >> 3 << 10) | (c.G >> 3 << 5) | (c.B >> 3)));
                    if (c.R > 200 && c.G > 120 && c.G < 200 && c.B < 60)
                    {
                        gold++;
                    }
                }
            }
            Assert.True(colours.Count > 100, $"{Path.GetFileName(path)} looks blank ({colours.Count} colours)");
            Assert.True(dimmed || gold > 30, $"{Path.GetFileName(path)} shows no gold accents");
        }
        finally
        {
            // The image lives in native memory that the garbage collector doesn't manage, so it is
            // released even when an assertion throws.
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    [Fact]
    public void FreshInstall_Hangar_AndPurchaseDialog_Draw()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var dir = ShotDir();
        string[] shots = ["menu-fresh.png", "menu-hangar.png", "menu-purchase.png"];
        var p = shots.Select(s => Path.Combine(dir.FullName, s)).ToArray();
        SceneManager.Register(GameScenes.MainUI, MainUISceneBuilder.Build);
        var code = Run(GameScenes.MainUI, $"""
            wait 1
            screenshot {p[0]}
            click openjiku_btn
            wait 0.8
            screenshot {p[1]}
            click OH58
            wait 0.8
            screenshot {p[2]}
            quit
            """);
        Assert.Equal(0, code);
        foreach (var s in p)
        {
            AssertDrawn(s);
        }
    }

    [Fact]
    public void ResultPage_LevelUp_LevelPage_AndSettings_Draw()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        // 960 experience is just under the 1000 mark, so this sortie's reward is sure to raise the
        // level and bring up the level-up dialog that the third picture needs.
        var save = SaveFileStore.For(SaveDATA.DefaultFilePath, AESFile.passWord);
        save.SaveBool(SaveKeys.isFirstLoadGame, false);
        save.SaveInt(SaveKeys.jingyan, 960);
        save.SaveInt(SaveKeys.silverCoin, 840);
        save.SaveInt(SaveKeys.oil, 25);
        save.SaveInt(SaveKeys.goldCoin, 300);
        save.SaveInt(SaveKeys.totleGame, 4);
        var dir = ShotDir();
        string[] shots = ["menu-result-chest.png", "menu-result.png", "menu-levelup.png", "menu-levelpage.png", "menu-settings.png"];
        var p = shots.Select(s => Path.Combine(dir.FullName, s)).ToArray();
        const string scene = "MenuAfterSortie";
        // The record and the flag object must exist before the menu is built, so this scene makes
        // them first; isBackToMainUI is what makes the menu open on the result page.
        SceneManager.Register(scene, () =>
        {
            var record = new GameObject("DataIntent") { Tag = "DataIntent" }.AddComponent<DataByScene>();
            record.isBackToMainUI = true;
            record.isMVP = true;
            record.Hit_EnemyHp_Counter = 2600;
            record.shotdowmCount = 3;
            record.perLV = MainUIManager.LV.CLASS0;
            new GameObject("LoadSceneFlag") { Tag = "LoadSceneFlag" }.AddComponent<LoadSceneFlag>();
            MainUISceneBuilder.Build();
        });
        GameRandom.Seed(5);
        // The first picture catches the result page during its show. The 6.5 second wait matters,
        // because the close button stays hidden until the show has ended.
        var code = Run(scene, $"""
            wait 1.2
            screenshot {p[0]}
            wait 6.5
            screenshot {p[1]}
            click close
            wait 2.3
            screenshot {p[2]}
            click closeLVChangePage_btn
            wait 1
            click dengjiBTN
            wait 0.9
            screenshot {p[3]}
            click closeBnt_
            wait 0.8
            click seting_btn
            wait 0.9
            screenshot {p[4]}
            quit
            """);
        Assert.Equal(0, code);
        foreach (var s in p)
        {
            AssertDrawn(s);
        }
    }

    [Fact]
    public void Warnings_AndAPurchase_Draw()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var save = SaveFileStore.For(SaveDATA.DefaultFilePath, AESFile.passWord);
        save.SaveBool(SaveKeys.isFirstLoadGame, false);
        save.SaveInt(SaveKeys.oil, 4);
        save.SaveInt(SaveKeys.silverCoin, 1500);
        save.SaveInt(SaveKeys.goldCoin, 20);
        var dir = ShotDir();
        string[] shots = ["menu-no-fuel.png", "menu-no-gold.png", "menu-bought.png"];
        // Runs parallel to shots: the gold test is waived for the no-fuel picture and kept for the
        // other two.
        bool[] dimmed = [true, false, false];
        var p = shots.Select(s => Path.Combine(dir.FullName, s)).ToArray();
        SceneManager.Register(GameScenes.MainUI, MainUISceneBuilder.Build);
        var code = Run(GameScenes.MainUI, $"""
            wait 1
            click start
            wait 0.8
            screenshot {p[0]}
            wait 3
            click leftBtn
            wait 0.8
            click buyZSJByGold
            wait 0.5
            screenshot {p[1]}
            wait 2.2
            click buyZSJBySliver
            wait 0.6
            screenshot {p[2]}
            quit
            """);
        Assert.Equal(0, code);
        for (var i = 0; i < p.Length; i++)
        {
            AssertDrawn(p[i], dimmed[i]);
        }
    }
}
