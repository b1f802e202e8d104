/*
 * Fires weapons through the HUD's fire button with the real fight controller behind it, and checks
 * launch points, remaining counts, hidden pylons, sounds and the pause. The constructor swaps the
 * fixture's controller for a real one and hands it templates for the helicopter, the rocket and
 * the missile before anything wakes. The tests then select a weapon, press with a simulated
 * pointer or key, and read the Fire component's last launched object and the selector's counts.
 * Simulated time matters throughout, because a launch blocks further ones for about a second.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Skyrend.Tests.Fight;
using Vardo.Skyrend;
using Vardo.Skyrend.Weapons;
using Weapon = Vardo.Skyrend.SwitchWeapon.WeaponStatue;

namespace Skyrend.Tests.Controls;

/// <summary>The fire button against the real fight controller, its HUD, rack and launch points.</summary>
public sealed class FireTests : ControlsFixture
{
    readonly GameController gc;
    readonly BattleControlsHud.Parts hud;

    public FireTests()
    {
        // Destroyed immediately, not at the end of a frame, so the fixture's controller is gone
        // before the real one is created.
        EngineObject.DestroyImmediate(GameControll);
        UiRuntime.Install();
        // A fixed seed makes the random choices come out the same on every run.
        GameRandom.Seed(3);
        var spawn = new GameObject("spawn");
        spawn.Transform.Position = new Vector3(0, 80, 0);
        spawn.Transform.Rotation = Quat.Euler(0, 90, 0);
        var model = Model();
        var rocket = Projectile<RocketControll>("rocket");
        var missile = Projectile<MissileControll>("smallMissile");

        var go = new GameObject("GameController") { Tag = "GameControll" };
        // Waking is held back until the block ends, so the controller finds its players, spawn
        // points, templates and HUD already assigned when it starts.
        using (Engine.DeferWake())
        {
            go.AddComponent<AudioManager>();
            gc = go.AddComponent<GameController>();
            var canvas = FightHud.Build(gc);
            gc.players = [model];
            // Five entries share one transform, so whichever of them is picked, the helicopter
            // starts at height 80 with heading 90.
            gc.PlayerInstancePosition = [spawn.Transform, spawn.Transform, spawn.Transform, spawn.Transform, spawn.Transform];
            gc.template_rocket = rocket;
            gc.template_smallMissile = missile;
            hud = BattleControlsHud.Build(canvas.Transform);
        }
        hud.Hint.sortiesFlown = 9;
        Frame();
    }

    /// <summary>
    /// Builds the helicopter template with the parts the tests rely on: the WeaponSystem child that
    /// carries the gun and is looked up by that name, and the rack whose pylons are hidden as shots
    /// leave.
    /// </summary>
    static Transform Model()
    {
        var go = GameObject.CreateTemplate("H34");
        go.Tag = "Player";
        go.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 6);
        FlightTuning.Apply(go.AddComponent<Rigidbody>());
        TemplateRigs.Child(go, "WeaponSystem", new Vector3(0, -0.8f, 2f)).AddComponent<WeaponManager>();
        TemplateRigs.AddWeaponRack(go);
        return go.Transform;
    }

    static GameObject Projectile<T>(string name)
        where T : HeavyProjectile, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        // With gravity on, the shot would fall away from its launch point before the test reads
        // its position.
        go.AddComponent<Rigidbody>().UseGravity = false;
        // No push: the shot stays where it was launched, for the test to see.
        go.AddComponent<T>().force = 0f;
        return go;
    }

    Fire FireButton => hud.FireButton.GetComponent<Fire>()!;

    /// <summary>
    /// Moves the pointer over the button and lets a frame pass before pressing, so the press lands
    /// on a control already under the pointer. The release gets a frame of its own before the
    /// simulated pointer is given up. At 60 frames a second, the default hold lasts about three
    /// frames.
    /// </summary>
    void PressFire(float holdSeconds = 0.05f)
    {
        var c = CenterOf("fire");
        Input.SimulatePointer(c, false);
        Frame();
        Input.SimulatePointer(c, true);
        Seconds(holdSeconds);
        Input.SimulatePointer(c, false);
        Frame();
        Input.ReleaseSimulatedPointer();
    }

    [Fact]
    public void Rockets_LeaveFromAlternatePylons_HidingThemAsTheyRunOut_ThenOnlyWarn()
    {
        hud.Selector.SelectWeapon(Weapon.Rocket);
        Frame();
        Assert.Equal(2, hud.Selector.weaponCounts[0]);
        // Both pylon positions are read before the first shot, to compare with where the shots
        // appear.
        var pos1 = gc.rocketPOS1!.Position;
        var pos2 = gc.rocketPOS2!.Position;

        PressFire();
        var first = FireButton.lastLaunched!;
        // A rocket starts 1.5 below its pylon. The tolerance of 0.3 covers movement between
        // reading the pylon and reading the shot.
        Assert.Equal(pos1 - new Vector3(0, 1.5f, 0), first.Transform.Position, new Near(0.3f));
        Assert.False(gc.rocket1!.ActiveSelf);
        Assert.True(gc.rocket2!.ActiveSelf);
        Assert.Equal("1", hud.Selector.w_CountTXT!.Value);

        // Waits out the one-second gap between launches, since an earlier press would be dropped.
        Seconds(1.1f);
        PressFire();
        var second = FireButton.lastLaunched!;
        Assert.NotSame(first, second);
        Assert.Equal(pos2 - new Vector3(0, 1.5f, 0), second.Transform.Position, new Near(0.3f));
        Assert.False(gc.rocket2.ActiveSelf);
        Assert.Equal(0, hud.Selector.weaponCounts[0]);
        Assert.Equal(2, Recorder.PlayedNames.Count(n => n == "rocketFireSound"));

        Seconds(1.1f);
        var warnings = Played("warningSound");
        PressFire(holdSeconds: 0.1f);
        Assert.Same(second, FireButton.lastLaunched);
        // With nothing left, the warning sounds again on each frame of the hold: 0.1 s is about
        // six frames, and the range allows for the frames at its edges.
        Assert.InRange(Played("warningSound") - warnings, 5, 8);
        Assert.Equal(0, hud.Selector.weaponCounts[0]);
    }

    [Fact]
    public void Missiles_AtMostOneASecond_PressesInBetweenAreDropped()
    {
        hud.Selector.SelectWeapon(Weapon.Missile);
        var first = Time.Elapsed;
        PressFire();
        // Presses half a second and nine tenths of a second after the first are dropped; one at 1.1 s launches.
        foreach (var after in new[] { 0.5f, 0.9f })
        {
            // PressFire itself uses up time, so each wait is reckoned from the first press and not
            // from the previous one. If 0.08 s have gone by, the first wait is 0.42 s.
            Seconds(first + after - Time.Elapsed);
            PressFire();
            // One of two missiles is left after the first launch, and a dropped press must not use
            // it up.
            Assert.Equal(1, hud.Selector.weaponCounts[1]);
        }
        Seconds(first + 1.1f - Time.Elapsed);
        PressFire();
        // The launch at 1.1 s succeeds although a press was dropped at 0.9 s, so a dropped press
        // does not restart the one-second gap.
        Assert.Equal(0, hud.Selector.weaponCounts[1]);
        Assert.Equal(2, Played("missileFireSound"));
        Assert.False(gc.missile1!.ActiveSelf);
        Assert.False(gc.missile2!.ActiveSelf);
    }

    [Fact]
    public void Projectiles_SeekTheEnemyTags_IgnoreThePlayer_AndFlyTheHelicoptersWay()
    {
        hud.Selector.SelectWeapon(Weapon.Missile);
        PressFire();
        var shot = FireButton.lastLaunched!;
        var m = shot.GetComponent<MissileControll>()!;
        // The lists are compared in order, so reordering the tags fails here as much as a missing
        // one does.
        Assert.Equal(["Enemy", "Enemy_zsj", "XianDai_ship", "LiangXI_ship", "Daodanting_ship"], m.WeaponSeekTag);
        Assert.Equal(["Player"], m.IgnoreTag);
        Assert.NotNull(shot.GetComponent<IgnoreParentCollider>());
        Assert.True(Quat.Angle(gc.currentPlayer!.Rotation, shot.Transform.Rotation) < 25f);
    }

    [Fact]
    public void GunMode_FiresTheGunWhileHeld_AndLaunchesNothing()
    {
        var gun = gc.currentPlayer!.Find("WeaponSystem")!.GameObject.GetComponent<WeaponManager>()!;
        Assert.False(hud.Selector.w_CountTXT!.GameObject.ActiveSelf);
        var c = CenterOf("fire");
        Input.SimulatePointer(c, false);
        Frame();
        Input.SimulatePointer(c, true);
        Frames(6);
        Assert.Same(gun, FireButton.weaponManager);
        Assert.True(gun.Ammo < gun.AmmoMax, "the gun fired");
        Input.SimulatePointer(c, false);
        // Five frames let the gun come to rest before the ammunition is read as the baseline.
        Frames(5);
        var left = gun.Ammo;
        Frames(5);
        // Ammunition may refill while the gun is idle, so only a drop would mean it is still
        // firing.
        Assert.True(gun.Ammo >= left, "and stopped when let go");
        Assert.Null(FireButton.lastLaunched);
        Assert.Equal(2, hud.Selector.weaponCounts[0]);
        Assert.Equal(2, hud.Selector.weaponCounts[1]);
    }

    [Fact]
    public void SpaceKey_FiresTheSelectedWeapon()
    {
        TapKey(Key.Three);
        HoldKey(Key.Space, true);
        Frames(3);
        HoldKey(Key.Space, false);
        // Count 0 belongs to the rockets. Space is down for three frames, yet just one of the two
        // leaves.
        Assert.Equal(1, hud.Selector.weaponCounts[0]);
        Assert.NotNull(FireButton.lastLaunched);
    }

    [Fact]
    public void Pause_CoversTheControls_WithTheCardOnTop()
    {
        Assert.True(hud.Hint.GetComponentInParent<Canvas>()!.SortingOrder > gc.pause_zhezao!.GetComponentInParent<Canvas>()!.SortingOrder);
        // Shows that the button does take presses before the pause, without which the check during
        // the pause would prove nothing.
        Assert.True(EventSystem.Current.RaycastAt(CenterOf("fire"))!.Transform.IsChildOf(hud.FireButton.Transform));

        TapKey(Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(gc.pause_zhezao.ActiveSelf);
        Assert.True(hud.Hint.panel!.ActiveSelf);
        var hit = EventSystem.Current.RaycastAt(hud.FireButton.GetComponent<RectTransform>()!.ScreenCenter);
        Assert.True(hit == null || !hit.Transform.IsChildOf(hud.FireButton.Transform), "paused, the fire button takes no press");
        // The controls are dimmed during the pause and must be back at full alpha after it.
        Assert.True(hud.Group.Alpha < 0.5f);
        Assert.True(UiQuery.TryGetScreenCenter("startAgainBtn", out _));

        TapKey(Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gc.pause_zhezao.ActiveSelf);
        Assert.False(hud.Hint.panel.ActiveSelf);
        Assert.Equal(1f, hud.Group.Alpha);
    }

    /// <summary>
    /// Lets Assert.Equal accept two points that lie within a given distance of each other.
    /// </summary>
    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equal values must share a hash code, and closeness cannot be split into buckets, so all
        /// points get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
