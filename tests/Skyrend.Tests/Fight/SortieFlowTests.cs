/*
 * Plays sorties from end to end by stepping frames of 1/60 s with simulated taps and keys, then
 * checks the scene, the visible widgets, the sortie record and the save. A test enters the battle
 * through the menu with MenuToBattle or by key presses, or skips the menu with BattleFromRecord.
 * AutoPilot or Steer then flies the helicopter until the sortie ends. The constructor changes
 * process-wide state such as the storage path, engine, input and random seed, and Dispose undoes
 * it, so these tests must not run beside others that use the same engine.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Utils;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;
using SoundOut = Skyrend.Runtime.Audio.Audio;

namespace Skyrend.Tests.Fight;

/// <summary>Flies the player's helicopter at a set velocity (the dive and crash scripts), ignoring the controls.</summary>
public sealed class Steer : Component
{
    /// <summary>
    /// World-space velocity in units per second. Tests change it while flying, and the next physics
    /// step picks it up.
    /// </summary>
    public Vector3 Velocity;

    /// <summary>
    /// Writes the velocity again on each physics step, so neither the controls nor a collision can
    /// bend the course for long. It does nothing once the player is gone, so a test may leave it
    /// running after the crash.
    /// </summary>
    public override void FixedUpdate()
    {
        var gc = FightTags.FindController();
        if (gc == null || gc.currentPlayer == null)
        {
            return;
        }
        var rb = gc.currentPlayer.GetComponent<Rigidbody>()!;
        rb.Velocity = Velocity;
        rb.AngularVelocity = Vector3.Zero;
    }
}

/// <summary>
/// Whole sorties in the real game: the real scenes (loading, menu, battle), the real templates and the real event
/// system, headless, on a fresh private storage, with the map fixed to environment 0 (level 0) so the battle repeats.
/// </summary>
public sealed class SortieFlowTests : IDisposable
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so each one gets
    /// its own folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "skyrend-sortie-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the echo flag hold the
    /// values from before the test changed them.
    /// </summary>
    readonly string oldPersistent = Platform.PersistentDataPath;
    readonly bool oldEcho = Log.EchoToConsole;
    readonly List<string> errors = new();
    /// <summary>
    /// Kept in a field because Dispose has to unsubscribe the very same delegate.
    /// </summary>
    readonly Action<LogLevel, string> listener;

    public SortieFlowTests()
    {
        Directory.CreateDirectory(root);
        Platform.PersistentDataPath = root;
        Log.EchoToConsole = false;
        listener = (level, m) =>
        {
            if (level == LogLevel.Error)
            {
                // Locked because a message may be logged from another thread.
                lock (errors)
                {
                    errors.Add(m);
                }
            }
        };
        Log.MessageLogged += listener;
        // Comes after the path change, so no store held in memory from an earlier test answers for
        // the new folder.
        SaveFileStore.ForgetAll();
        Engine.Reset();
        SoundOut.Reset();
        loadingScene.IsHaveUsed1 = false;
        Screen.Width = 1280;
        Screen.Height = 720;
        // Together with the forced map, the fixed seed makes the random choices repeat from run to
        // run.
        GameRandom.Seed(2024);
        FightSceneBuilder.ForcedMap = new MapChoice(0, 0, 0, null, 0);
        GameBoot.Install();
    }

    public void Dispose()
    {
        Input.ReleaseSimulatedPointer();
        FightSceneBuilder.ForcedMap = null;
        Engine.Reset();
        loadingScene.IsHaveUsed1 = false;
        Log.MessageLogged -= listener;
        Log.EchoToConsole = oldEcho;
        // Restored before ForgetAll, so a store opened afterwards uses the old path again.
        Platform.PersistentDataPath = oldPersistent;
        SaveFileStore.ForgetAll();
        // A file still in use can block the delete. That is ignored because the folder name is
        // unique and a leftover cannot reach another test.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Counts frames and does not read the game clock, so it also advances while the battle is
    /// paused. Part frames round up: 0.51 s is 30.6 frames, so 31 are run.
    /// </summary>
    static void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            Finger.Frame(Dt);
        }
    }

    /// <summary>
    /// Stops at the first frame where the condition holds. The closing call to done lets a
    /// condition that turns true on the very last frame still count.
    /// </summary>
    static bool RunUntil(Func<bool> done, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Dt);
        for (var i = 0; i < frames && !done(); i++)
        {
            Finger.Frame(Dt);
        }
        return done();
    }

    /// <summary>
    /// Looked up again at each use. It is null outside a battle, so tests keep it in a local once
    /// the scene is open.
    /// </summary>
    static GameController Battle => FightTags.FindController()!;

    static SaveFileStore Saved => SaveFileStore.For(SaveDATA.DefaultFilePath, AESFile.passWord);

    /// <summary>A fresh install up to the menu, then "start" pressed: the battle is open.</summary>
    void MenuToBattle()
    {
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f), "the menu never opened");
        // Gives the menu a second to settle before the tap on its start button.
        Run(1f);
        Finger.Tap("start", Dt);
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.FightScene, 20f), "the battle never opened");
        Run(0.2f);
    }

    /// <summary>The battle opened straight from a record with the level-0 enemies (as the menu leaves it).</summary>
    static DataByScene BattleFromRecord()
    {
        // Both tagged objects have to be marked to survive loading before the battle scene is
        // opened, or the load would remove the record it is meant to read.
        var kept = new GameObject("DataIntent") { Tag = Tags.DataIntent };
        var record = kept.AddComponent<DataByScene>();
        EngineObject.DontDestroyOnLoad(kept);
        var flag = new GameObject("LoadSceneFlag") { Tag = Tags.LoadSceneFlag };
        flag.AddComponent<LoadSceneFlag>().currentScene = LoadSceneFlag.SceneFlag.FightScene;
        EngineObject.DontDestroyOnLoad(flag);
        // Takes row 0 of the helicopter table, and the next line row 0 of the enemy table, so the
        // sortie does not depend on any saved choice.
        record.zsjInfo = GameTables.ParseZhishengjiList(AESFile.AESDecodeFromFile(FileUtils.GetStreamingPath() + GameTables.zsjInfoFileName))[0];
        record.enemyHpInfo = GameTables.ParseEnemyHpList(AESFile.AESDecodeFromFile(FileUtils.GetStreamingPath() + GameTables.enemyHPFileName))[0];
        SceneManager.LoadImmediate(GameScenes.FightScene);
        Run(0.2f);
        return record;
    }

    [Fact]
    public void ScriptedPilot_WinsALevelZeroSortie_AndTheResultPagePaysDouble()
    {
        MenuToBattle();
        var record = DataByScene.Find()!;
        Assert.Equal(0, record.enemyHpInfo!.lv);
        var gc = Battle;
        // Destroyed enemies stay in the list as entries that equal null, so this remains the total
        // for the sortie while counting the non-null ones gives those left.
        var enemies = gc.allEnemys!.Count;
        Assert.True(enemies >= 4, $"only {enemies} enemies");
        var heli = gc.currentPlayer!;
        new GameObject("pilot").AddComponent<AutoPilot>();

        // Allows up to 240 simulated seconds, which is 14400 frames. The message is built after
        // the wait, so it reports the enemies left at the end.
        Assert.True(RunUntil(() => Finger.Visible("mvpPage"), 240f), $"{gc.allEnemys.Count(e => e != null)} of {enemies} enemies left");

        Assert.True(heli != null, "the pilot was shot down");
        Assert.All(gc.allEnemys, e => Assert.True(e == null));
        Assert.Equal(1, record.shotdowmCount);
        var dealt = gc.Hp_Counter;
        Assert.True(dealt > 1000, $"damage counted {dealt}");
        Run(0.6f);
        Finger.Tap("mvpBackBtn", Dt);
        Assert.True(record.isMVP);
        Assert.Equal(dealt, record.Hit_EnemyHp_Counter);
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f), "no way back to the menu");

        Assert.True(RunUntil(() => UiQuery.TryGetText("getSilverCoinTxt", out var t) && t.Length > 0, 20f), "the result page paid nothing");
        Assert.True(UiQuery.TryGetText("getJingyanTxt", out var xp));
        Assert.EndsWith(" x2", xp);
        Assert.True(UiQuery.TryGetText("getSilverCoinTxt", out var silver));
        Assert.EndsWith(" x2", silver);
        Assert.True(UiQuery.TryGetText("outcomeTxt", out var outcome));
        Assert.Equal(ResultPage.VictoryText, outcome);
        Assert.True(UiQuery.TryGetText("sortieStatsTxt", out var stats));
        Assert.Equal(ResultPage.StatsLine(enemies, dealt), stats);
        // Skips the first character and stops at the first space, so a text such as "+73 x2" gives
        // 73, the amount before doubling.
        var n = int.Parse(xp[1..xp.IndexOf(' ')]);
        // The reward is 50 to 99 plus one for each full 100 damage. With 1234 damage the division
        // gives 12, so the range is 62 to 111.
        Assert.InRange(n, 50 + (dealt / 100), 99 + (dealt / 100));
        // Drops the stores in memory so the values below are read back from disk. The saved
        // experience must be the doubled amount, 2 * n.
        SaveFileStore.ForgetAll();
        Assert.Equal(1, Saved.LoadInt(SaveKeys.MVP));
        Assert.Equal(2 * n, Saved.LoadInt(SaveKeys.jingyan));
        Assert.Equal(dealt, Saved.LoadInt(SaveKeys.totleDamage));
        Assert.Empty(errors);
    }

    /// <summary>
    /// Holds the key for a few frames and releases it for a few more, so two calls in a row with
    /// the same key count as two presses.
    /// </summary>
    static void Key1(Key k)
    {
        Input.SimulateKey(k, true);
        Run(0.05f);
        Input.SimulateKey(k, false);
        Run(0.05f);
    }

    /// <summary>Tab (and Esc to close what covers it) until the named widget has the focus, then Enter.</summary>
    static void KeysPress(string name)
    {
        var focus = FocusNavigator.Current;
        for (var i = 0; i < 60 && focus.Focused?.Name != name; i++)
        {
            // Tab only helps when the widget can be reached. Otherwise Escape is sent to close
            // whatever covers it. The loop gives up after 60 presses, and the assertion then
            // reports where the focus stood.
            var reachable = focus.Candidates(EventSystem.Current).Any(c => c.Name == name);
            Key1(reachable ? Key.Tab : Key.Escape);
        }
        Assert.True(focus.Focused?.Name == name, $"the keys never reached \"{name}\" (focus on {focus.Focused?.Name ?? "nothing"}; reachable: {string.Join(", ", focus.Candidates(EventSystem.Current).Select(c => c.Name))}; visible {Finger.Visible(name)}, allowed {FocusNavigator.IsAllowed?.Invoke()}, actions {FocusNavigator.Actions != null}, tab {ActionMap.Current.Find("menuNext") != null}, scene {SceneManager.ActiveSceneName}, t {Time.Elapsed})");
        Assert.True(focus.RingVisible);
        Key1(Key.Enter);
    }

    [Fact]
    public void KeysOnly_FromTheFirstRunThroughASortieToTheResultPage()
    {
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f), "the menu never opened");
        Run(1f);
        // The first run opens on the install gift: taken with the keys too, then its coins shower for 6 s.
        KeysPress("get100GoldBtn");
        Run(6.5f);
        // Arrows go to the nearest widget that way, and stay put where there is none.
        var nav = FocusNavigator.Current;
        nav.Focus(nav.Candidates(EventSystem.Current).First(c => c.Name == "addOil"));
        Key1(Key.Down);
        Assert.Equal("start", nav.Focused?.Name);
        Key1(Key.Down);
        Assert.Equal("start", nav.Focused?.Name);
        Key1(Key.Left);
        Assert.Equal("quitGame", nav.Focused?.Name);
        KeysPress("start");
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.FightScene, 20f), "the battle never opened");
        Run(0.5f);

        // While flying the keys steer: Enter and Tab do not drive the HUD, W dives and R opens the throttle.
        var gc = Battle;
        Key1(Key.Tab);
        Assert.Null(FocusNavigator.Current.Focused);
        Key1(Key.R);
        // Held down through the wait, unlike Key1, because the dive needs W pressed until the
        // helicopter is destroyed.
        Input.SimulateKey(Key.W, true);
        Assert.True(RunUntil(() => gc.currentPlayer == null, 90f), "the dive never reached the ground or the sea");
        Input.SimulateKey(Key.W, false);
        // Lets the wreck view bring up its button first. KeysPress sends Escape while a widget
        // cannot be reached, and during a battle Escape can open the pause.
        Run(1.5f);
        KeysPress("goBackBtn");
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f), "no way back to the menu");
        Assert.True(RunUntil(() => UiQuery.TryGetText("getJingyanTxt", out var t) && t.Length > 0, 20f), "the result page paid nothing");
        Run(1f);
        // Back closes the result page; the hangar's start button is reachable again.
        Key1(Key.Escape);
        Run(0.5f);
        Assert.Contains(FocusNavigator.Current.Candidates(EventSystem.Current), c => c.Name == "start");
    }

    [Fact]
    public void DiveIntoTheSea_DestroysThePlayer_TheWreckTakesTheCamera_AndTheReturnRecordsTheDamage()
    {
        // Captions must be on, or the later check that the caption has gone would pass without
        // testing anything.
        Accessibility.WarningCaptions = true;
        var record = BattleFromRecord();
        var gc = Battle;
        var pilot = new GameObject("pilot").AddComponent<AutoPilot>();
        Assert.True(RunUntil(() => gc.Hp_Counter > 0, 60f), "the pilot dealt no damage");
        // The autopilot has to go before Steer is added, or both would drive the same helicopter.
        EngineObject.Destroy(pilot.GameObject);
        // Back out to the spawn ring, which is open sea, then straight down.
        var steer = new GameObject("steer").AddComponent<Steer>();
        var heli = gc.currentPlayer!;
        // Points level and away from the map's centre, with height left out. At the exact centre
        // there is no direction, so +Z is used instead.
        var outward = Vec3.SafeNormalize(new Vector3(heli.Position.X, 0, heli.Position.Z), Vector3.UnitZ);
        steer.Velocity = outward * 70f;
        var map = gc.GetComponent<MapManager>()!.current_Terrain!.GetComponent<TerrainSurface>()!;
        // Ends when the bottom is more than 15 below zero and the helicopter is over 1000 units
        // out, so the fall meets water and not a shore. It also ends if the helicopter is lost on
        // the way.
        Assert.True(RunUntil(() => heli == null || (map.HeightAt(heli.Position.X, heli.Position.Z) < -15f && new Vector2(heli.Position.X, heli.Position.Z).Length() > 1000f), 60f));
        steer.Velocity = new Vector3(0, -45f, 0);
        // Read before the crash and used as a lower bound, since shots already in the air may
        // still add damage after it.
        var dealt = gc.Hp_Counter;

        Assert.True(RunUntil(() => gc.currentPlayer == null, 10f), "the helicopter survived the sea");
        // The dive sounded the pull-up alarm; once the helicopter is gone its caption leaves the wreck view clear.
        Run(0.2f);
        Assert.False(Finger.Visible("warningCaption"));

        var wreck = GameObject.FindWithTag("DeadZhiShengJi");
        Assert.NotNull(wreck);
        Assert.NotNull(wreck.GetComponent<DeadCameraFollow>());
        Run(1.5f);
        Assert.True(UiQuery.TryGetText("deathTXT", out var death) && Finger.Visible("deathTXT"));
        Assert.Equal(PilotAlerts.CrashedText, death);
        // The gauges show no live values over the wreck: taken away with the controls, or stopped at a dash.
        Assert.True(!UiQuery.TryGetText("heightView", out var height) || height == DeathBanner.HeightDash, height);
        Assert.True(!UiQuery.TryGetText("speedView", out var speed) || speed == DeathBanner.SpeedDash, speed);
        Assert.True(Finger.Visible("goBackBtn"));
        Assert.False(Finger.Visible("mvpPage"));
        Assert.NotNull(Skyrend.Runtime.Rendering.RenderSettings.Skybox);
        Finger.Tap("goBackBtn", Dt);
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f));
        // The menu shows its own backdrop, not the battle's sky.
        Assert.Null(Skyrend.Runtime.Rendering.RenderSettings.Skybox);
        Assert.Equal(new Skyrend.Runtime.Rendering.Rgba(14, 26, 43), Skyrend.Runtime.Rendering.RenderSettings.FogColor);
        Assert.False(record.isMVP);
        Assert.True(record.Hit_EnemyHp_Counter >= dealt && dealt > 0, $"recorded {record.Hit_EnemyHp_Counter}, dealt {dealt}");
        Assert.True(RunUntil(() => UiQuery.TryGetText("getJingyanTxt", out var t) && t.Length > 0, 20f));
        Assert.True(UiQuery.TryGetText("getJingyanTxt", out var xp));
        Assert.DoesNotContain("x2", xp);
        Assert.True(UiQuery.TryGetText("outcomeTxt", out var outcome));
        Assert.Equal(ResultPage.DefeatText, outcome);
        Assert.True(UiQuery.TryGetText("sortieStatsTxt", out var stats));
        Assert.Equal(ResultPage.StatsLine(record.enemiesDestroyed, record.Hit_EnemyHp_Counter), stats);
    }

    [Fact]
    public void Pause_StopsTheBattlesClock_AndTheReturnWait()
    {
        BattleFromRecord();
        var gc = Battle;
        Run(1f);
        Finger.Tap("pauseBtn", Dt);
        Assert.Equal(0f, Time.TimeScale);
        var clock = Time.Elapsed;
        var heliAt = gc.currentPlayer!.Position;
        var enemyAt = gc.allEnemys!.First(e => e != null && e.CompareTag("Enemy_zsj"))!.Transform.Position;
        // Three seconds of frames pass while the clock and both positions must stay exactly equal,
        // with no tolerance for a small drift.
        Run(3f);
        Assert.Equal(clock, Time.Elapsed);
        Assert.Equal(heliAt, gc.currentPlayer.Position);
        Assert.Equal(enemyAt, gc.allEnemys!.First(e => e != null && e.CompareTag("Enemy_zsj"))!.Transform.Position);
        Finger.Tap("startAgainBtn", Dt);
        Assert.Equal(1f, Time.TimeScale);

        // Far more damage than the helicopter can take, and no contact with ground or sea, so the
        // banner must say shot down and not crashed.
        gc.currentPlayer.GetComponent<DamageManager>()!.ApplyDamage(100000);
        Run(0.5f);
        Assert.True(UiQuery.TryGetText("deathTXT", out var death) && Finger.Visible("deathTXT"));
        Assert.Equal(PilotAlerts.ShotDownText, death);
        // The tap starts a delayed return to the menu, and Escape pauses before that delay has run
        // out. Four seconds later the battle is still open, so the delay has to count paused time
        // as none and finish only after resuming.
        Finger.Tap("goBackBtn", Dt);
        Input.SimulateKey(Key.Escape, true);
        Run(0.1f);
        Input.SimulateKey(Key.Escape, false);
        Run(0.1f);
        Assert.Equal(0f, Time.TimeScale);
        Run(4f);
        Assert.Equal(GameScenes.FightScene, SceneManager.ActiveSceneName);
        Finger.Tap("startAgainBtn", Dt);
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void PauseOverlay_ReturnToBase_LeavesTheSortieAsTheBackButtonDoes()
    {
        var record = BattleFromRecord();
        var gc = Battle;
        Run(0.5f);
        Assert.False(Finger.Visible("returnToBaseBtn"));
        // Set by hand to an unlikely total, so finding 321 in the record shows that leaving
        // through the pause overlay copies the counter too.
        gc.Hp_Counter = 321;
        Finger.Tap("pauseBtn", Dt);
        Finger.Tap("returnToBaseBtn", Dt);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f), "no way back to the menu");
        Assert.True(record.isBackToMainUI);
        Assert.False(record.isMVP);
        Assert.Equal(321, record.Hit_EnemyHp_Counter);
    }

    /// <summary>Over open sea, diving at 10 m/s from where the hull meets the water in the given seconds.</summary>
    [Theory]
    [InlineData(2.4f, true)]
    [InlineData(2.6f, false)]
    public void PullUp_ShowsWhenTheSeaIsLessThanTwoAndAHalfSecondsAway_AndClearsWithThePath(float seconds, bool warned)
    {
        var sounds = new Skyrend.Runtime.Audio.RecordingAudioBackend();
        // Swapped in before the battle opens so the alarm sound is recorded.
        SoundOut.UseBackend(sounds);
        Accessibility.WarningCaptions = true;
        BattleFromRecord();
        var gc = Battle;
        var terrain = gc.GetComponent<MapManager>()!.current_Terrain!.GetComponent<TerrainSurface>()!;
        var sea = FindSpot(terrain, land: false);
        var alert = GameObject.Find("TerrainWarning")!.GetComponent<TerrainWarning>()!;
        var steer = new GameObject("steer").AddComponent<Steer>();
        steer.Velocity = new Vector3(0f, -10f, 0f);
        var rb = gc.currentPlayer!.GetComponent<Rigidbody>()!;
        // Height above the clearance divided by the sink rate gives the time left: 24 units at 10
        // a second is 2.4 s and warns, 26 units is 2.6 s and does not. The one frame run before
        // the check uses up under 0.02 s, too little to cross 2.5.
        rb.Position = new Vector3(sea.X, alert.clearance + (10f * seconds), sea.Z);
        // Set directly as well, because Steer writes the velocity only on a physics step and the
        // warning may look at it before then.
        rb.Velocity = steer.Velocity;
        Run(Dt);
        Assert.Equal(warned, alert.IsWarning);
        Assert.Equal(warned, Finger.Visible("pullUpTXT"));
        if (warned)
        {
            Assert.Contains("pullUpSound", sounds.PlayedNames);
            Assert.True(UiQuery.TryGetText("warningCaption", out var caption));
            Assert.Contains("PULL UP", caption);
            // Level flight no longer leads into the sea, so the warning must clear within three
            // frames although the height is nearly the same.
            steer.Velocity = new Vector3(0f, 0f, 20f);
            Run(3 * Dt);
            Assert.False(alert.IsWarning);
            Assert.False(Finger.Visible("pullUpTXT"));
            // Diving again brings it back, pulsing as the first time.
            steer.Velocity = rb.Velocity = new Vector3(0f, -10f, 0f);
            rb.Position = new Vector3(sea.X, alert.clearance + (10f * seconds), sea.Z);
            Run(Dt);
            Assert.True(alert.IsWarning);
            Run(0.2f);
            Assert.True(Finger.Visible("pullUpTXT"));
            // An alpha strictly between hidden and full shows that the pulse is running again and
            // the label was not simply switched on.
            Assert.InRange(alert.label!.Alpha, 0.6f, 0.95f);
        }
    }

    [Theory]
    [InlineData("Ground")]
    [InlineData("Ocean")]
    [InlineData("Enemy")]
    public void CrashInto_GroundSeaOrAGroundUnit_DestroysThePlayer(string what)
    {
        BattleFromRecord();
        var gc = Battle;
        var heli = gc.currentPlayer!;
        var terrain = gc.GetComponent<MapManager>()!.current_Terrain!.GetComponent<TerrainSurface>()!;
        // The sea goal lies 5 under the surface straight below the helicopter, and the unit goal
        // 1.5 above the unit's position, so the path runs into the target and not just up to it.
        var goal = what switch
        {
            "Ground" => FindSpot(terrain, land: true),
            "Ocean" => heli.Position with { Y = -5f },
            _ => gc.allEnemys!.First(e => e != null && e.CompareTag("Enemy"))!.Transform.Position + new Vector3(0, 1.5f, 0),
        };
        // Travel high to above the goal (low for a unit, so it is met side-on), then straight at it.
        var steer = new GameObject("steer").AddComponent<Steer>();
        var cruise = goal + new Vector3(0, what == "Enemy" ? 3f : 60f, 0);
        // Long legs are flown at 180 or at the current height if that is greater, to pass over
        // hills on the way.
        var above = Math.Max(heli.Position.Y, 180f);
        // The callback steers anew before each frame and returns true only once the helicopter is
        // gone, so the wait succeeds on a crash alone.
        Assert.True(RunUntil(() =>
        {
            if (heli == null)
            {
                return true;
            }
            var p = heli.Position;
            var flat = new Vector2(cruise.X - p.X, cruise.Z - p.Z);
            if (flat.Length() > 40f)
            {
                // Beyond 140 units the aim is the travel height, and from 140 down to 40 it is the
                // cruise height. The flat distance is over 40 here, so the doubled aim is always
                // longer than 80 and the speed is held at 80.
                var aim = new Vector3(flat.X, (flat.Length() > 140f ? above : cruise.Y) - p.Y, flat.Y);
                steer.Velocity = Vec3.ClampMagnitude(aim * 2f, 80f);
                return false;
            }
            // Within 40 units the helicopter goes straight for the goal at half the speed, and
            // keeps doing so until it hits something.
            steer.Velocity = Vec3.SafeNormalize(goal - p) * 40f;
            return false;
        }, 90f), "the helicopter never got there");

        var wreck = GameObject.FindWithTag("DeadZhiShengJi");
        Assert.NotNull(wreck);
        Run(0.5f);
        Assert.True(Finger.Visible("goBackBtn"));
        Assert.True(UiQuery.TryGetText("deathTXT", out var death));
        Assert.Equal(PilotAlerts.CrashedText, death);
    }

    static Vector3 FindSpot(TerrainSurface terrain, bool land)
    {
        // Searches rings 20 units apart, 15 degrees between samples, from the centre outwards, so
        // the spot returned is on the nearest ring that has one. Ring 0 tests the centre point
        // again for each angle.
        for (var r = 0f; r < 1000f; r += 20f)
        {
            for (var a = 0f; a < 360f; a += 15f)
            {
                var x = MathF.Sin(a * Mathf.Deg2Rad) * r;
                var z = MathF.Cos(a * Mathf.Deg2Rad) * r;
                var h = terrain.HeightAt(x, z);
                // Land must be higher than 25 with land 15 units to either side in X, which rules
                // out a narrow strip. Sea needs a bottom below -20, and the Y returned is then
                // that of the bottom, so callers after the water surface use only X and Z.
                if (land ? h > 25f && terrain.IsLand(x + 15, z) && terrain.IsLand(x - 15, z) : h < -20f)
                {
                    return new Vector3(x, h, z);
                }
            }
        }
        // Stops the test with a clear reason when no ring inside 1000 units fits, since any
        // made-up point would give a misleading result.
        throw new InvalidOperationException("no spot");
    }
}
