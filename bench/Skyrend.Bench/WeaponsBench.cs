/*
 * Times full engine frames of a staged battle and reports their spread, allocations and speed
 * against real time. Run calls Measure once per phase; Measure has Build create a fresh world,
 * lets it settle, then times each frame. The phases differ only in where the player stands,
 * whether its trigger is held and whether the guns have projectiles to fire. World and engine
 * state are global, so phases must run one after another, each starting and ending with a reset.
 */
using System.Diagnostics;
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Weapons;
using Vardo.Skyrend.Weapons.AI;

namespace Skyrend.Bench;

/// <summary>Holds the player's trigger every frame, as the fire button does.</summary>
internal sealed class BenchTrigger : Component
{
    /// <summary>
    /// Set by Build right after the component is added; while it is null, Update does nothing.
    /// </summary>
    public WeaponManager? Gun;

    public override void Update() => Gun?.Shoot();
}

/// <summary>
/// The gun and the enemy AI of a full sortie, headless: the player's gun with lock-on, 8 enemy helicopters and 40
/// turrets with their launchers, over a ground slab. "searching" keeps the player out of every enemy's reach (the
/// per-frame cost of looking: height rays, tag searches, lock search); "fighting" brings it into reach of all of
/// them with the trigger held, so shots are created every frame.
/// </summary>
internal static class WeaponsBench
{
    const float Frame = 1f / 60f;
    const int Helicopters = 8;
    const int Turrets = 40;

    /// <summary>
    /// Comparing "fighting" with "aiming" gives the cost of the shots, since both use the same
    /// positions and trigger and differ only in the projectiles.
    /// </summary>
    [Bench("weapons")]
    public static void Run()
    {
        Console.WriteLine($"player gun, {Helicopters} enemy helicopters, {Turrets} turrets, frame {Frame:F4} s");
        Measure("searching", fighting: false, frames: 600);
        Measure("fighting", fighting: true, frames: 600);
        Measure("aiming", fighting: true, frames: 600, shots: false);
    }

    /// <param name="shots">False: every gun aims and pulls the trigger with nothing to fire, which isolates the
    /// cost of creating shots (the engine's instantiation) from the weapons' own bookkeeping.</param>
    static void Measure(string phase, bool fighting, int frames, bool shots = true)
    {
        var player = Build(fighting, shots);
        // Two simulated seconds run untimed, so start-up work and the first target searches stay
        // out of the figures.
        Engine.Run(120, Frame);
        var times = new double[frames];
        // Counts allocations on all threads, and is read after the times array exists so that the
        // array is not included.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Engine.Frame(Frame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        // Sorting puts the percentiles at fixed places: of 600 frames, index 300 is the median and
        // index 594 the p99, with five slower frames above it. The order no longer matters to the
        // sum used below.
        Array.Sort(times);
        // Must be read before the reset below, while the player and its alarm still exist. It is
        // the count at the end of the phase, not an average.
        var tracked = player.GetComponent<Vardo.Skyrend.Weapons.Alarm.WeaponAlarm>()!.radarOwners.Count;
        Console.WriteLine($"{phase,-10} median {times[frames / 2]:F3} ms/frame  p99 {times[(int)(frames * 0.99)]:F3} ms  "
            + $"{(double)bytes / frames:F0} B/frame  objects {Engine.ObjectCount}  turrets tracking {tracked}  "
            + $"{frames * Frame / (times.Sum() / 1000):F0}x real time");
        Engine.Reset();
    }

    /// <summary>
    /// Builds the same world for the same arguments, since the random seed is fixed. The returned
    /// player is what Measure reads the alarm from.
    /// </summary>
    static GameObject Build(bool fighting, bool shots)
    {
        Engine.Reset();
        GameRandom.Seed(3);
        PhysicsWorld.Install();
        var ground = new GameObject("ground") { Tag = Tags.Ground };
        // Half of the slab's height of 10 puts its top at y = 0, where the turrets stand. It
        // reaches 3000 each way, so the far player position at z = -2500 is still above ground.
        ground.Transform.Position = new Vector3(0, -5, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(6000, 10, 6000);
        var record = new GameObject("DataIntent") { Tag = Tags.DataIntent }.AddComponent<DataByScene>();
        record.zsjInfo = new ZhishengjiInfo { name = "H34", speed = 38, maxTurnLaen = 50, gunDamage = 12, bigGunDamage = 26, hp = 800 };
        record.enemyHpInfo = new EnemyHPInfo { e_gunDamage = 4, e_paoDamage = 40, e_rocketDamage = 60, e_missileDamage = 120 };
        // Without shots both templates are null, and every gun below is handed that null in place
        // of a projectile.
        var bullet = shots ? Bullet("bullet_normal") : null;
        var shell = shots ? Bullet("bullet_pao") : null;
        var control = new GameObject("GameController") { Tag = Tags.GameControll };
        control.AddComponent<AudioManager>();
        var gc = control.AddComponent<GameController>();
        gc.bullet_nomal = bullet;
        gc.bullet_biggan = bullet;

        var player = new GameObject("H34") { Tag = Tags.Player };
        // In the fight the helicopters start about 250 away and the turrets about 359. In the
        // other position the nearest enemy is over 2100 away.
        player.Transform.Position = fighting ? new Vector3(0, 80, 0) : new Vector3(0, 80, -2500);
        player.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 10);
        // Kinematic, so gravity and impacts do not move the player and the distances chosen above
        // hold on its side.
        player.AddComponent<Rigidbody>().IsKinematic = true;
        player.AddComponent<Vardo.Skyrend.Weapons.Alarm.WeaponAlarm>();
        var mount = new GameObject("WeaponSystem");
        mount.Transform.SetParent(player.Transform, false);
        var barrel = new GameObject("bulletOuter");
        barrel.Transform.SetParent(mount.Transform, false);
        // The player's box ends 5 ahead of its centre, so a muzzle at 6 starts a shot of radius
        // 0.3 outside it.
        barrel.Transform.LocalPosition = new Vector3(0, 0, 6);
        var gun = mount.AddComponent<WeaponManager>();
        gun.bulletOuter = barrel.Transform;
        gun.OnActive = true;
        gun.Seeker = true;
        if (fighting)
        {
            player.AddComponent<BenchTrigger>().Gun = gun;
        }
        gc.currentPlayer = player.Transform;

        for (var i = 0; i < Helicopters; i++)
        {
            // Spaces the helicopters evenly on a circle, 45 degrees apart: i = 2 gives a quarter
            // turn and the position (250, 90, 0).
            var a = MathF.Tau * i / Helicopters;
            var heli = new GameObject("e_zhishengji") { Tag = Tags.EnemyHelicopter };
            heli.Transform.Position = new Vector3(MathF.Sin(a) * 250f, 90f, MathF.Cos(a) * 250f);
            heli.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 12);
            var body = heli.AddComponent<Rigidbody>();
            body.Mass = 100f;
            body.Drag = 0.6f;
            var ai = heli.AddComponent<SimpleAI>();
            ai.bullet = bullet;
        }
        for (var i = 0; i < Turrets; i++)
        {
            // The same circle with 40 places, 9 degrees apart and 350 out.
            var a = MathF.Tau * i / Turrets;
            var unit = new GameObject("unit") { Tag = Tags.GroundUnit };
            unit.Transform.Position = new Vector3(MathF.Sin(a) * 350f, 0, MathF.Cos(a) * 350f);
            unit.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 7);
            var turret = new GameObject(i % 2 == 0 ? "Gun" : "Gunbase");
            turret.Transform.SetParent(unit.Transform, false);
            turret.AddComponent<AILook>().TargetTag = [Tags.Player];
            var controller = turret.AddComponent<WeaponController>();
            var launcher = turret.AddComponent<WeaponLauncher>();
            // Even turrets fire the bullet and odd ones the shell, 20 of each.
            launcher.Missile = i % 2 == 0 ? bullet : shell;
            launcher.OnActive = true;
            controller.Weapons = [launcher];
        }
        return player;
    }

    /// <summary>
    /// Makes the template that shots are created from. Gravity is off, so a shot does not drop in
    /// flight, and FitProjectile runs last, when the collider, body and Damage are in place.
    /// </summary>
    static GameObject Bullet(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.Layer = GunFitting.ProjectileLayer;
        t.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = t.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 0.2f;
        t.AddComponent<Damage>();
        GunFitting.FitProjectile(t);
        return t;
    }
}
