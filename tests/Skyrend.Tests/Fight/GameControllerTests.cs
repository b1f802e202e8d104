/*
 * Runs whole battles under a real GameController and HUD: helicopter and spawn choice, rack
 * weapons, victory and defeat, missile warning, hit flash, pause and the way home. Battle builds
 * the templates and spawn points, then fills the controller while waking is deferred, because the
 * controller picks and places the player as it wakes. The loading scene is replaced by an entry in
 * a list, so a test sees when and how often a load is asked for without leaving the battle.
 * Buttons are pressed through Finger; time passes through the fixture's frames.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;

namespace Skyrend.Tests.Fight;

public sealed class GameControllerTests : FightFixture
{
    readonly List<string> loads = new();

    public GameControllerTests()
    {
        // The base constructor has already reset the engine by now, so the UI and the scene entry
        // are installed into the clean one.
        UiRuntime.Install();
        SceneManager.Register("LoadScene", () => loads.Add("LoadScene"));
    }

    /// <summary>A helicopter template with the rack and its four launch points, a body and health.</summary>
    static Transform Heli(string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.Tag = "Player";
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 6);
        // Without gravity the helicopter stays where it spawned, which the position and missile
        // distance checks depend on.
        go.AddComponent<Rigidbody>().UseGravity = false;
        go.AddComponent<PlayerDamageManager>();
        TemplateRigs.AddWeaponRack(go);
        return go.Transform;
    }

    /// <summary>
    /// Makes a rack weapon's template complete with body and flight script, so a test can see both
    /// stripped from the copies on the rack.
    /// </summary>
    static GameObject Projectile<T>(string name)
        where T : HeavyProjectile, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        go.AddComponent<Rigidbody>();
        go.AddComponent<T>();
        return go;
    }

    /// <summary>A battle with the HUD, nine helicopter models, five spawn points and the rack projectiles.</summary>
    GameController Battle(Action<GameController>? extra = null)
    {
        var spawns = new Transform[5];
        for (var i = 0; i < 5; i++)
        {
            var p = new GameObject("spawn" + i);
            // The points are 100 apart along X, so the player's X alone names the point that was
            // used.
            p.Transform.Position = new Vector3(i * 100, 80, 0);
            spawns[i] = p.Transform;
        }
        // Keeps the roster's order, so an index into the names is also an index into the models.
        var models = HelicopterRoster.Names.Select(Heli).ToArray();
        var rocket = Projectile<RocketControll>("rocket");
        var missile = Projectile<MissileControll>("smallMissile");
        return Controller(gc =>
        {
            FightHud.Build(gc);
            gc.players = models;
            gc.PlayerInstancePosition = spawns;
            gc.template_rocket = rocket;
            gc.template_smallMissile = missile;
            gc.Explosion1 = GameObject.CreateTemplate("Explosion1");
            // Runs last and still before the controller wakes, so a test can add to or replace
            // what was set above.
            extra?.Invoke(gc);
        });
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("Mi8", 0)]
    [InlineData("H34", 0)]
    [InlineData("KA25", 4)]
    [InlineData("APACHE64", 8)]
    public void HelicopterModel_ComesFromTheRecordsName_UnknownNamesGiveTheFirst(string? name, int index)
    {
        // Null is passed on purpose, as one of the names that must fall back to the first model.
        Record(name: name!);
        var gc = Battle();
        // No frame has run: the player must be in place as soon as the controller has woken.
        Assert.Equal(HelicopterRoster.Names[index], gc.currentPlayer!.Name);
        Assert.Equal("Player", gc.currentPlayer.Tag);
    }

    [Fact]
    public void RepeatedSorties_UseEveryOneOfTheFiveSpawnPoints()
    {
        var used = new HashSet<float>();
        // With even odds, sixty draws miss a given point with a chance of 0.8 to the power 60,
        // about 1.5 in a million.
        for (var i = 0; i < 60; i++)
        {
            // Removes the previous battle, so each round has one record and one controller.
            Engine.Reset();
            Record();
            used.Add(Battle().currentPlayer!.Position.X);
        }
        Assert.Equal([0f, 100f, 200f, 300f, 400f], used.Order());
    }

    [Fact]
    public void EnemyHelicopters_AppearAtEveryMarker_FlashingYellowAndRed()
    {
        Record();
        var enemy = GameObject.CreateTemplate("e_zhishengji");
        enemy.Tag = "Enemy_zsj";
        // The markers are left unturned, so the 45 degrees found later must come from the template
        // and not from the marker.
        enemy.Transform.Rotation = Quat.Euler(0, 45, 0);
        for (var i = 0; i < 3; i++)
        {
            new GameObject("marker") { Tag = "E_zsjPosition" }.Transform.Position = new Vector3(i * 50, 120, 300);
        }
        var gc = Battle(g => g.e_zhishengji = enemy);
        Frames(1);

        var spawned = GameObject.FindGameObjectsWithTag("Enemy_zsj");
        // Three and not four: the template has the same tag but must not be found.
        Assert.Equal(3, spawned.Length);
        Assert.All(spawned, e => Assert.Equal(Skyrend.Runtime.Rendering.Highlighter.Mode.Flashing, e.GetComponent<Skyrend.Runtime.Rendering.Highlighter>()!.mode));
        Assert.True(Quat.Angle(spawned[1].Transform.Rotation, Quat.Euler(0, 45, 0)) < 0.01f);
        Assert.Equal(3, gc.allEnemys!.Count);
    }

    [Fact]
    public void RackWeapons_RideOnTheLaunchPoints_NeverFlyingNorExploding()
    {
        Record();
        var gc = Battle();
        Frames(1);
        var pieces = new[] { gc.rocket1!, gc.rocket2!, gc.missile1!, gc.missile2! };
        var points = new[] { gc.rocketPOS1!, gc.rocketPOS2!, gc.missilePOS1!, gc.missilePOS2! };

        // Moves the helicopter to show that the weapons follow as children of their launch points.
        gc.currentPlayer!.Position += new Vector3(10, 5, 0);
        // Three seconds in which a weapon that still had its flight script could fly off or
        // explode.
        Seconds(3f);

        for (var i = 0; i < 4; i++)
        {
            Assert.True(pieces[i] != null);
            Assert.Same(points[i], pieces[i].Transform.Parent);
            Assert.True(Vector3.Distance(points[i].Position, pieces[i].Transform.Position) < 1e-3f);
            Assert.Null(pieces[i].GetComponent<Rigidbody>());
            Assert.Null(pieces[i].GetComponent<HeavyProjectile>());
        }
        Assert.Null(GameObject.Find("Explosion1"));
    }

    [Fact]
    public void NoEnemiesAtAll_ShowsTheMvpPageOnTheFirstFrame_AndTheReturnRecordsMvp()
    {
        var record = Record();
        var flag = Flag();
        // A stale value from an earlier sortie; the return must replace it with this battle's
        // counter, 0.
        record.Hit_EnemyHp_Counter = 99;
        var gc = Battle();
        Frames(1);

        Assert.True(Finger.Visible("mvpPage"));
        Assert.True(Finger.Visible("goBackBtn"));
        Assert.Equal(1, CountPlayed("bigPrize"));

        gc.Hp_Counter = 0;
        Seconds(0.6f);
        Finger.Tap("mvpBackBtn");
        Assert.True(record.isMVP);
        Assert.True(record.isBackToMainUI);
        Assert.Equal(0, record.Hit_EnemyHp_Counter);
        Assert.Equal(LoadSceneFlag.SceneFlag.MainUI, flag.currentScene);
        Assert.False(Finger.Visible("mvpPage"));
        // The tap has closed the page, but the load waits about a second: not yet asked for after
        // 0.9, there after 0.2 more.
        Seconds(0.9f);
        Assert.Empty(loads);
        Seconds(0.2f);
        Assert.Equal(["LoadScene"], loads);
    }

    [Fact]
    public void PlayerDestroyed_RevealsTheBlinkingBackButton_AndTheReturnKeepsMvpOffWhileEnemiesLive()
    {
        var record = Record();
        Flag();
        var gc = Battle();
        // Added after the controller woke but before its first frame, and still counted as a
        // living enemy.
        var tank = Unit("Enemy", new Vector3(0, 0, 500));
        Frames(1);
        Assert.False(Finger.Visible("goBackBtn"));
        gc.Hp_Counter = 345;

        gc.currentPlayer!.GetComponent<DamageManager>()!.ApplyDamage(100000);
        Frames(2);
        Assert.True(gc.currentPlayer == null);
        Assert.True(Finger.Visible("goBackBtn"));
        var image = gc.goBackBtn!.GetComponent<Image>()!;
        Seconds(0.5f);
        // Half a second in, opacity and scale must both lie inside their ranges, which shows the
        // button pulsing and not at rest.
        Assert.InRange(image.Alpha, 0.25f, 0.95f);
        Assert.InRange(gc.goBackBtn.Transform.LocalScale.X, 0.72f, 0.98f);
        Assert.False(Finger.Visible("mvpPage"));

        Finger.Tap("goBackBtn");
        // The tank still lives, so the sortie is no victory, yet the damage dealt is carried to
        // the record.
        Assert.False(record.isMVP);
        Assert.Equal(345, record.Hit_EnemyHp_Counter);
        Assert.True(tank != null);
    }

    [Fact]
    public void LastEnemyDestroyed_AfterThePlayer_StillShowsTheMvpPage_AndRecordsMvp()
    {
        var record = Record();
        Flag();
        var gc = Battle();
        var tank = Unit("Enemy", new Vector3(0, 0, 500));
        Frames(1);
        gc.currentPlayer!.GetComponent<DamageManager>()!.ApplyDamage(100000);
        Frames(2);
        Assert.False(Finger.Visible("mvpPage"));

        tank.ApplyDamage(100000);
        Frames(2);

        Assert.True(Finger.Visible("mvpPage"));
        // Uses the plain back button rather than the one on the page; victory must be recorded
        // either way.
        Finger.Tap("goBackBtn");
        Assert.True(record.isMVP);
    }

    /// <summary>
    /// The limit of 300 is inclusive. A missile behind or straight out to the side gives no
    /// warning, while 150 ahead and 100 aside, about 180 away and 34 degrees off the nose, does.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, true)]
    [InlineData(300.01f, 0f, false)]
    [InlineData(-100f, 0f, false)]
    [InlineData(0f, 200f, false)]
    [InlineData(150f, 100f, true)]
    public void MissileWarning_ForAnEnemyMissileWithin300AheadOnly(float ahead, float side, bool warns)
    {
        Record();
        var gc = Battle();
        Frames(1);
        var heli = gc.currentPlayer!;
        var missile = new GameObject("bullet_missile") { Tag = "e_missile" };
        missile.Transform.Position = heli.Position + (heli.Forward * ahead) + (heli.Right * side);

        // Leaves time for a check to come round, as the warning need not start on the very next
        // frame.
        Seconds(0.3f);

        Assert.Equal(warns, gc.isAlarm);
        Assert.Equal(warns, Finger.Visible("locked"));
        Assert.Equal(warns ? 1 : 0, CountPlayed("locked"));
    }

    [Fact]
    public void MissileWarning_RunsThreeSeconds_WithoutANewCheck_ThenChecksAgain()
    {
        Record();
        var gc = Battle();
        Frames(1);
        var heli = gc.currentPlayer!;
        var missile = new GameObject("bullet_missile") { Tag = "e_missile" };
        missile.Transform.Position = heli.Position + (heli.Forward * 100f);

        Seconds(0.2f);
        Assert.Equal(1, CountPlayed("locked"));
        Seconds(2.7f);
        // 2.9 seconds in, the first warning is still running and has sounded once, although the
        // missile never left. The second sound comes only after the three seconds are over.
        Assert.True(gc.isAlarm);
        Assert.Equal(1, CountPlayed("locked"));
        Seconds(0.4f);

        Assert.Equal(2, CountPlayed("locked"));
    }

    [Fact]
    public void HitFlashAndMissileWarning_PlayAgainOnALaterHitOrMissile_AndEndAtRestEachTime()
    {
        // The battle keeps one tween for each and replays it.
        Record();
        var gc = Battle();
        Frames(1);
        var flash = gc.hitedEffect!;
        var shown = 0;
        var wasShown = false;
        for (var i = 0; i < 300; i++)
        {
            // Hits at frames 0 and 150 are three seconds apart, long enough for the first flash to
            // have finished.
            if (i is 0 or 150)
            {
                gc.isHitedEffectActive = true;
            }
            Frames(1);
            var now = flash.GameObject.ActiveSelf;
            // Counts changes from hidden to shown, so a flash that lasts many frames counts once.
            shown += now && !wasShown ? 1 : 0;
            wasShown = now;
        }
        Assert.Equal(2, shown);
        Assert.False(flash.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, flash.Transform.LocalScale);

        var heli = gc.currentPlayer!;
        var missile = new GameObject("bullet_missile") { Tag = "e_missile" };
        missile.Transform.Position = heli.Position + (heli.Forward * 100f);
        Seconds(3.3f);
        Assert.Equal(2, CountPlayed("locked"));
        Assert.True(Finger.Visible("locked"));
        // Removed during the second warning. That one runs out, and with no missile left the next
        // check must not start a third.
        EngineObject.Destroy(missile);
        Seconds(3.2f);
        Assert.False(gc.isAlarm);
        Assert.False(Finger.Visible("locked"));
    }

    [Fact]
    public void TwoHitsHalfASecondApart_GiveOneFlash_OneSecondAfterTheFirst()
    {
        Record();
        var gc = Battle();
        Frames(1);
        var flash = gc.hitedEffect!;
        var shown = new List<float>();
        var wasShown = false;
        var start = Time.Elapsed;
        gc.isHitedEffectActive = true;
        for (var i = 0; i < 150; i++)
        {
            // Frame 25 is half a second after the first hit, while its flash is still pending. It
            // must neither restart the wait nor queue a flash of its own.
            if (i == 25)
            {
                gc.isHitedEffectActive = true;
            }
            Frames(1);
            var now = flash.GameObject.ActiveSelf;
            if (now && !wasShown)
            {
                shown.Add(Time.Elapsed - start);
            }
            wasShown = now;
        }

        var at = Assert.Single(shown);
        // Measured from the first hit; a wait restarted by the second would put the flash at about
        // 1.5.
        Assert.InRange(at, 1f, 1.1f);
        Assert.False(flash.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, flash.Transform.LocalScale);
    }

    [Fact]
    public void Pause_StopsGameTimeAndTheReturnWait_ResumeCarriesOn()
    {
        var record = Record();
        Flag();
        var gc = Battle();
        Frames(1);
        Finger.Tap("pauseBtn");
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Finger.Visible("pause_zhezao"));
        Assert.True(Finger.Visible("startAgainBtn"));
        var frozen = Time.Elapsed;
        var heliAt = gc.currentPlayer!.Position;
        // If physics ran, this speed would carry the helicopter 60 units in the two seconds below.
        gc.currentPlayer.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 30);
        Seconds(2f);
        Assert.Equal(frozen, Time.Elapsed);
        Assert.Equal(heliAt, gc.currentPlayer.Position);

        // The button has to work while the time scale is 0, so UI input must not depend on game
        // time.
        Finger.Tap("startAgainBtn");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Finger.Visible("pause_zhezao"));
        gc.currentPlayer.GetComponent<DamageManager>()!.ApplyDamage(100000);
        Frames(2);
        Finger.Tap("goBackBtn");
        // Pauses inside the one-second wait before the load. Five seconds then pass without a
        // load, and resuming lets the rest of the wait run out.
        Finger.Tap("pauseBtn");
        Seconds(5f);
        Assert.Empty(loads);
        Finger.Tap("startAgainBtn");
        Seconds(1.1f);

        Assert.Equal(["LoadScene"], loads);
        Assert.True(record.isBackToMainUI);
    }

    [Fact]
    public void SecondPressOfABackButton_QueuesNoSecondLoad()
    {
        Record();
        Flag();
        Battle();
        Seconds(0.6f);
        Finger.Tap("mvpBackBtn");
        // Pressed while the first return is still waiting, so two loads would appear in the list
        // if each press queued one.
        Finger.Tap("goBackBtn");
        Seconds(1.5f);
        Assert.Equal(["LoadScene"], loads);
    }

    [Fact]
    public void LeavingThePausedBattle_GivesTheGameItsClockBack()
    {
        Record();
        var gc = Battle();
        Frames(1);
        gc.PauseGame();
        // The time scale is global and outlives the controller, so unless its removal restores the
        // scale, whatever comes next would stand still.
        EngineObject.Destroy(gc.GameObject);
        Frames(1);
        Assert.Equal(1f, Time.TimeScale);
    }
}
