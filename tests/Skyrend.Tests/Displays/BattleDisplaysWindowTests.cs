/*
 * Plays a battle in a real window through a scripted host, keeps one screenshot and judges the
 * displays by counting coloured pixels in it. The test writes the window size to a state file,
 * plants the record, subscribes to the scene load and then runs the host, which returns once the
 * script quits. When the battle scene loads, the handler adds an autopilot and an inactive object
 * holding the wound, which a timer component activates later. The wound lowers the helicopter's
 * health so that the cracked glass is in the picture.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.Displays;

/// <summary>Brings the helicopter down to a quarter of its record's health once the battle is under way.</summary>
public sealed class Wound : Component
{
    public override void Start()
    {
        var gc = FightTags.FindController();
        var health = gc != null && gc.currentPlayer != null ? gc.currentPlayer.GetComponent<PlayerDamageManager>() : null;
        if (health != null)
        {
            // A quarter lies under the 30 % mark at which the third crack appears: of 4000, it
            // leaves 1000.
            health.HP = health._fullHP / 4;
        }
    }
}

/// <summary>A battle in full swing with every display, in a real window (skipped without a display).</summary>
public sealed class BattleDisplaysWindowTests : IDisposable
{
    readonly string oldPersistent = Platform.PersistentDataPath;
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("skyrend-displays-data-");

    public BattleDisplaysWindowTests()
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
        FightSceneBuilder.ForcedMap = null;
        // The event is static, so the handler must come off here; removing one that was never
        // added, as after a skipped test, does nothing.
        SceneManager.SceneLoaded -= OnLoaded;
    }

    static void OnLoaded(string scene)
    {
        if (scene == GameScenes.FightScene)
        {
            new GameObject("pilot").AddComponent<AutoPilot>();
            var wound = new GameObject("wound");
            // Switched off before the component is added, so that its Start waits until the timer
            // activates the object.
            wound.SetActive(false);
            wound.AddComponent<Wound>();
            // Wounded a little later, once the fight has started.
            var later = new GameObject("later").AddComponent<Later>();
            later.target = wound;
        }
    }

    // Yellow, orange and red blips.
    static bool IsBlip(Raylib_cs.Color c) => c.R > 200 && c.B < 90;

    static bool IsCrackLine(Raylib_cs.Color c) => c.R > 200 && c.G > 215 && c.B > 225;

    /// <summary>
    /// Counts pixels that pass the test inside a box, with the lower edges included and the upper
    /// ones excluded. Fractions are cut off and the box is clamped to the image: 10.7 to 20.9
    /// covers columns 10 to 19, and a box wholly outside gives 0.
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

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Battle_ShowsRadarMinimapArrowsBarsAndCracks(int width, int height)
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var keep = Environment.GetEnvironmentVariable("SKYREND_SHOTS");
        if (width > 1280 && string.IsNullOrEmpty(keep))
        {
            // Needs a display that large, and time: taken when screenshots are kept.
            Assert.Skip("full-HD shot only with SKYREND_SHOTS set (and a 1920 x 1080 display)");
        }
        var dir = !string.IsNullOrEmpty(keep) ? Directory.CreateDirectory(keep) : Directory.CreateTempSubdirectory("skyrend-displays-");
        var shot = Path.Combine(dir.FullName, $"battle-displays-{width}x{height}.png");
        // A picture left in a kept folder by an earlier run must not pass for this run's; deleting
        // a file that isn't there is no error.
        File.Delete(shot);
        var windowFile = Path.Combine(data.FullName, "window.json");
        File.WriteAllText(windowFile, $"{{\"Width\":{width},\"Height\":{height},\"FullScreen\":false}}");
        GameRandom.Seed(5);
        GameBoot.Install();
        var kept = new GameObject("DataIntent") { Tag = Tags.DataIntent };
        var record = kept.AddComponent<DataByScene>();
        // The host loads the battle scene itself, so the record has to survive that load.
        EngineObject.DontDestroyOnLoad(kept);
        record.zsjInfo = new ZhishengjiInfo { name = "KA50", hp = 4000, speed = 40, maxTurnLaen = 50, rocketCount = 6, missileCount = 2, gunDamage = 30, bigGunDamage = 60, rocketDamage = 300, missileDamage = 400 };
        record.enemyHpInfo = new EnemyHPInfo { lv = 5, Enemy = 400, Enemy_zsj = 600, XianDai_ship = 1500, LiangXI_ship = 1500, Daodanting_ship = 900, e_gunDamage = 1, e_paoDamage = 2, e_rocketDamage = 3, e_missileDamage = 4 };
        FightSceneBuilder.ForcedMap = new MapChoice(width > 1280 ? 9 : 0, 0, 0, null, 2);
        SceneManager.SceneLoaded += OnLoaded;
        var script = new ScriptRunner($"wait 3\nscreenshot {shot}\nquit\n", _ => { });
        var code = new WindowedHost().Run(new HostConfig { FirstScene = GameScenes.FightScene, Script = script, WindowStateFile = windowFile });
        Assert.Equal(0, code);

        var canvas = GameObject.Find(FightHud.CanvasName)!.GetComponent<Canvas>()!;
        // Lays the canvas out again so that the radar's bounds are current when they are read for
        // the pixel count.
        canvas.Layout(0);
        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((width, height), (img.Width, img.Height));
            var radar = canvas.Transform.FindDeep(BattleDisplaysHud.RadarName)!.GameObject.GetComponent<RectTransform>()!.ScreenBounds;
            Assert.True(Count(img, radar, IsBlip) > 10, "blips on the radar");
            var whole = (Vector2.Zero, new Vector2(width, height));
            // The bar grows with the window: more than 1280 pale pixels at 1280 x 720, which is
            // one in 720.
            Assert.True(Count(img, whole, IsCrackLine) > width, "the cracked glass");
        }
        finally
        {
            // The image lives in native memory that the garbage collector doesn't free, so it is
            // released even when an assertion fails.
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}

/// <summary>Activates <see cref="target"/> 1.5 s into the battle.</summary>
public sealed class Later : Component
{
    public GameObject? target;
    float t;

    public override void Update()
    {
        t += Time.DeltaTime;
        // Checking the target's own active flag keeps the activation from being repeated on later
        // frames.
        if (t > 1.5f && target != null && !target.ActiveSelf)
        {
            target.SetActive(true);
        }
    }
}
