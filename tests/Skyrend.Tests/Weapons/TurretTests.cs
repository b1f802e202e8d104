/*
 * Tests the ground weapons: WeaponLauncher's firing intervals, damage and muzzle order, the
 * WeaponAlarm that warns a tracked player, and AILook, which joins the two by tracking a target
 * and firing at it. The launcher tests leave out AILook and let TriggerHeld pull the trigger, so
 * timing depends on the launcher alone. The alarm tests call WeaponAlarm directly, and the last
 * two tests run a whole turret against a player marker.
 */
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Weapons;
using Vardo.Skyrend.Weapons.AI;
using Vardo.Skyrend.Weapons.Alarm;

namespace Skyrend.Tests.Weapons;

public sealed class TurretTests : WeaponsFixture
{
    /// <summary>
    /// Builds a launcher that fires by itself as long as frames run. templateRate governs only the
    /// wait before the first shot, since each shot then draws a new FireRate.
    /// </summary>
    WeaponLauncher Launcher(string projectile, float templateRate)
    {
        FightController();
        var go = new GameObject("Gunbase");
        var launcher = go.AddComponent<WeaponLauncher>();
        launcher.Missile = Bullet(projectile);
        launcher.FireRate = templateRate;
        launcher.OnActive = true;
        go.AddComponent<TriggerHeld>().Gun = launcher;
        return launcher;
    }

    /// <summary>
    /// Projectile name, damage and the intervals that may be drawn. The intervals must stay in
    /// ascending order, because the test takes the last as the longest and compares the list with
    /// sorted results.
    /// </summary>
    public static TheoryData<string, int, float[]> Projectiles => new()
    {
        { "bullet_normal", 4, [0.04f] },
        { "bullet_pao", 40, [2f, 3f] },
        { "bullet_rocket", 60, [2f, 3f, 4f] },
        { "bullet_missile", 120, [5f, 6f, 7f, 8f, 9f] },
    };

    [Theory]
    [MemberData(nameof(Projectiles))]
    public void Launcher_WaitsTwiceTheIntervalDrawnAtItsPreviousShot_AndHurtsWithTheEnemyRecordsDamage(string projectile, int damage, float[] draws)
    {
        var launcher = Launcher(projectile, 0.5f);
        var shots = new List<(float Time, float Drawn)>();
        // Enough shots to see every interval of the table drawn (and nothing else).
        var seconds = (draws[^1] * 2 * 40) + 1f;
        // Stops early once at least four shots are in and each interval has been drawn. The time
        // limit is only a ceiling: for the missile it is 9 × 2 × 40 + 1 = 721 simulated seconds.
        for (var i = 0; i < seconds / Dt && (shots.Count < 4 || !draws.All(d => shots.Exists(s => s.Drawn == d))); i++)
        {
            var before = SpawnLog.Spawned.Count;
            Engine.Frame(Dt);
            if (SpawnLog.Spawned.Count > before)
            {
                // FireRate is read just after the shot, when it already holds the newly drawn
                // value, so each entry pairs a shot with the interval that governs the next one.
                shots.Add((Time.Elapsed, launcher.FireRate));
            }
        }

        Assert.Equal(draws, shots.Select(s => s.Drawn).Distinct().Order());
        // The first wait is the template's rate taken once, 0.5 s, not doubled like the later
        // ones.
        Assert.InRange(shots[0].Time, 0.5f, 0.5f + (2 * Dt));
        for (var k = 1; k < shots.Count; k++)
        {
            Assert.Contains(shots[k - 1].Drawn, draws);
            // A draw of 3 means the next shot comes 6 seconds later, plus at most one frame and a
            // little rounding.
            Assert.InRange(shots[k].Time - shots[k - 1].Time, (2 * shots[k - 1].Drawn) - 1e-3f, (2 * shots[k - 1].Drawn) + Dt + 1e-3f);
        }
        // Shots of the long runs outlive their lifetime; the ones still flying carry the table's damage.
        foreach (var (_, shot) in SpawnLog.Spawned.Where(s => s.Shot != null))
        {
            var hit = shot.GetComponent<DamageBase>()!;
            Assert.Equal(damage, hit.Damage);
            Assert.Equal(["Player"], hit.TargetTag);
            Assert.Contains("Enemy_zsj", hit.IgnoreTag);
        }
    }

    [Fact]
    public void Launcher_FiresFromItsMuzzlesInTurn()
    {
        var launcher = Launcher("bullet_normal", 0.5f);
        var muzzles = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var m = new GameObject("MissileOuter" + (i + 1));
            m.Transform.SetParent(launcher.Transform, false);
            // The muzzles stand at X = 0, 2 and 4, so a shot's first X tells which one it left
            // from.
            m.Transform.LocalPosition = new Vector3(i * 2f, 0, 1);
            muzzles[i] = m.Transform;
        }
        launcher.MissileOuter = muzzles;
        Run(1.2f);
        Assert.True(SpawnLog.Spawned.Count >= 4);
        var xs = SpawnLog.Spawned.Take(4).Select(s => s.Shot.GetComponent<SpawnLog>()!.FirstPosition.X).ToArray();
        // The fourth shot must be back at the first muzzle, which shows that the turn wraps
        // around.
        Assert.True(xs[0] < 0.5f && xs[1] > 1.5f && xs[1] < 2.5f && xs[2] > 3.5f && xs[3] < 0.5f, string.Join(", ", xs));
    }

    [Fact]
    public void Alarm_CountsEachTrackerAndTellsTheHudWhenTheLastOneLetsGo()
    {
        var alarm = new GameObject("H34").AddComponent<WeaponAlarm>();
        var radar = new List<bool>();
        var rocket = new List<bool>();
        alarm.OnRadarAlarm = radar.Add;
        alarm.OnRocketAlarm = rocket.Add;
        var a = new GameObject("a");
        var b = new GameObject("b");

        alarm.StartFollowPlayer(a);
        // The same tracker may register twice. Each call raises the warning again and adds an
        // entry, so a single cancel for it does not release the player.
        alarm.StartFollowPlayer(a);
        alarm.StartFollowPlayer(b);
        alarm.CancelFollowPlayer(a);
        alarm.CancelFollowPlayer(b);
        Assert.Equal([true, true, true], radar);
        // Three starts less two cancels leave one entry, for a. No false has been reported yet,
        // because a cancel stays quiet while an owner remains.
        Assert.Single(alarm.radarOwners);
        alarm.CancelFollowPlayer(a);
        // b was already gone and the list is empty, yet the cancel reports false once more.
        alarm.CancelFollowPlayer(b);
        Assert.Equal([true, true, true, false, false], radar);

        alarm.StartRocketFollowPlayer(a);
        alarm.CancelRocketFollowPlayer(a);
        Assert.Equal([true, false], rocket);
        Assert.Empty(alarm.rocketOwners);

        // No callbacks are assigned here, so starting and cancelling must work without a listener
        // and still leave the list empty.
        var silent = new GameObject("OH58").AddComponent<WeaponAlarm>();
        silent.StartFollowPlayer(a);
        silent.CancelFollowPlayer(a);
        Assert.Empty(silent.radarOwners);
    }

    // Every turret of a battle may hold the player at once, and missiles home on it by the dozen.
    [Fact]
    public void Alarm_TakesEveryTrackerOfABattleWithoutAllocating()
    {
        var template = GameObject.CreateTemplate("H34");
        template.AddComponent<WeaponAlarm>();
        // The alarm is a clone of a template, so the room for its owners must exist on the copy as
        // well and not only on the component first created.
        var alarm = EngineObject.Instantiate(template).GetComponent<WeaponAlarm>()!;
        var trackers = Enumerable.Range(0, 40).Select(i => new GameObject($"t{i}")).ToList();
        alarm.OnRadarAlarm = static _ => { };
        // The trackers and the callback are created before this reading, so that only the alarm's
        // own work is measured. The counter covers this thread alone, which keeps other threads
        // out of the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in trackers)
        {
            alarm.StartFollowPlayer(t);
            alarm.StartRocketFollowPlayer(t);
        }
        // Zero bytes means that neither list had to grow while taking 40 owners.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, alarm.radarOwners.Count);
    }

    [Fact]
    public void Turret_RaisesTheRadarWarningWhileItTracksThePlayer_AndClearsItWhenDestroyed()
    {
        FightController();
        var player = Marker("Player", new Vector3(0, 0, 300));
        var alarm = player.AddComponent<WeaponAlarm>();
        var radar = new List<bool>();
        alarm.OnRadarAlarm = radar.Add;
        var turret = new GameObject("Gun");
        var look = turret.AddComponent<AILook>();
        look.TargetTag = ["Player"];

        Engine.Run(2, Dt);
        Assert.Equal([true], radar);
        Assert.Equal([turret], alarm.radarOwners);

        Run(3.1f);
        // Within about three seconds the turret lets its target go and takes it again, so the
        // warning drops once and returns.
        Assert.Equal([true, false, true], radar);

        EngineObject.Destroy(turret);
        Engine.Run(1, Dt);
        // Destroying the turret must cancel its tracking; otherwise the player would be warned of
        // an object that no longer exists.
        Assert.Equal([true, false, true, false], radar);
        Assert.Empty(alarm.radarOwners);
    }

    [Fact]
    public void Turret_FiresTheLauncherChosenForItsTargetOnceItFacesIt()
    {
        FightController();
        var player = Marker("Player", new Vector3(200, 0, 0));
        var turret = new GameObject("Gunbase");
        var look = turret.AddComponent<AILook>();
        look.TargetTag = ["Player"];
        var controllerObject = new GameObject("weapons");
        controllerObject.Transform.SetParent(turret.Transform, false);
        var controller = controllerObject.AddComponent<WeaponController>();
        var launchers = new WeaponLauncher[2];
        for (var i = 0; i < 2; i++)
        {
            var l = new GameObject("launcher" + i);
            l.Transform.SetParent(controllerObject.Transform, false);
            launchers[i] = l.AddComponent<WeaponLauncher>();
            launchers[i].Missile = Bullet(i == 0 ? "bullet_normal" : "bullet_pao");
        }
        controller.Weapons = launchers;

        Engine.Run(2, Dt);
        Assert.Same(player, look.target);
        // The target is known, but the player is 90 degrees to the side, so nothing may be fired
        // until the turret has turned.
        Assert.Empty(SpawnLog.Spawned);
        Run(1.5f);
        var forward = turret.Transform.Forward;
        Assert.True(Vector3.Dot(forward, Vector3.UnitX) > 0.9f, "the turret did not turn toward the player");
        Assert.NotEmpty(SpawnLog.Spawned);
        // The turret picks the launcher itself, so the expected projectile is read from its
        // choice, and no shot may come from the other launcher.
        var expected = launchers[look.IndexWeapon].Missile!.Name;
        Assert.All(SpawnLog.Spawned, s => Assert.Equal(expected, s.Shot.Name));
    }
}
