/*
 * Tests the player's gun, WeaponManager: rate of fire, reload, scatter, target lock, lock markers
 * and auto-aim, plus the distance label written by GunWeapon. The firing tests get a helicopter
 * from ArmedPlayer, whose TriggerHeld component keeps the trigger pulled while Run advances time,
 * and then read the logged shots through SpawnLog and ShotTimes. The lock tests need no trigger;
 * they place tagged markers and watch LockedTarget. Record flags choose the gun and its auto-aim
 * and are set before the helicopter is built.
 */
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Weapons;

namespace Skyrend.Tests.Weapons;

public sealed class GunTests : WeaponsFixture
{
    (GameObject Heli, WeaponManager Gun, TriggerHeld Trigger) ArmedPlayer(bool bigGun)
    {
        Record.isBigGun = bigGun;
        FightController();
        var (heli, gun) = PlayerHeli(new Vector3(0, 100, 0));
        gun.OnActive = true;
        var trigger = heli.AddComponent<TriggerHeld>();
        trigger.Gun = gun;
        return (heli, gun, trigger);
    }

    [Theory]
    [InlineData(false, 0.15f, 12)]
    [InlineData(true, 0.3f, 26)]
    public void HeldTrigger_FiresTwoBulletsPerShotAtThreeTimesTheRate_ThenReloadsAfterTenShots(bool bigGun, float gap, int damage)
    {
        var (_, gun, _) = ArmedPlayer(bigGun);

        // Ends inside the reload. With the normal gun ten shots span nine gaps, 1.35 s, and the
        // reload takes 1 s more, so at 2.1 s exactly ten shots are out; the heavy gun runs 3.6 s
        // against 2.7 + 1.
        Run((10 * gap) + 0.6f);

        var times = ShotTimes();
        Assert.True(times.Count >= 10, $"only {times.Count} shots");
        // Ten shots of two bullets each. ShotTimes has one entry per shot although SpawnLog holds
        // both bullets, and the small margin absorbs rounding in the times.
        Assert.Equal(20, SpawnLog.Spawned.Count(s => s.Time <= times[9] + 1e-5f));
        for (var i = 1; i < 10; i++)
        {
            var d = times[i] - times[i - 1];
            // A shot can only leave on a frame, so a gap may run up to one Dt long but never
            // short.
            Assert.InRange(d, gap - 1e-4f, gap + Dt + 1e-4f);
        }
        Assert.Equal(10, times.Count);
        Assert.True(gun.Reloading);
        Assert.Equal(0, gun.Ammo);
        foreach (var (_, shot) in SpawnLog.Spawned)
        {
            var hit = shot.GetComponent<DamageBase>()!;
            Assert.Equal(damage, hit.Damage);
            Assert.Equal(gun.Transform.Root.GameObject, hit.Owner);
            Assert.Contains("Player", hit.IgnoreTag);
        }

        Run(1.1f);
        var after = ShotTimes();
        Assert.True(after.Count > 10, "no shot after the reload");
        // Time from the tenth shot to the eleventh: the one-second reload, then at most one more
        // gap and two frames.
        Assert.InRange(after[10] - times[9], 1f, 1f + gap + (2 * Dt));
        Assert.False(gun.Reloading);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bullets_ScatterAtMostThreeHundredthsPerAxisWithTheNormalGun_AndFlyTrueWithTheHeavyGun(bool bigGun)
    {
        var (_, gun, _) = ArmedPlayer(bigGun);
        Run(1.4f);

        var forward = gun.bulletOuter!.Forward;
        var maxOff = 0f;
        foreach (var (_, shot) in SpawnLog.Spawned)
        {
            var dir = shot.GetComponent<SpawnLog>()!.FirstForward;
            // Dividing by the forward part scales the direction to one unit of forward travel, so
            // the remainder is the sideways offset per unit. A direction along (0.03, 0, 1) with
            // the barrel on Z gives 0.03 on X.
            var d = (dir / Vector3.Dot(dir, forward)) - forward;
            maxOff = MathF.Max(maxOff, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
        }
        if (bigGun)
        {
            Assert.True(maxOff < 1e-4f, $"heavy gun scattered by {maxOff}");
        }
        else
        {
            // The lower bound matters as well: it fails if the normal gun does not scatter at all.
            Assert.InRange(maxOff, 0.005f, 0.0301f);
        }
    }

    [Fact]
    public void InactiveGun_StopsForGoodAfterItsTenShots_AndAnEndlessGunNeverPauses()
    {
        var (_, gun, _) = ArmedPlayer(false);
        gun.OnActive = false;
        // Four seconds would hold a full magazine, the reload and more shots, so a count of ten
        // shows that the inactive gun never reloaded.
        Run(4f);
        Assert.Equal(10, ShotTimes().Count);

        // Cleared so that the times below belong to the endless gun only; otherwise the long
        // silence before it would count as a pause.
        SpawnLog.Spawned.Clear();
        gun.OnActive = true;
        gun.InfinityAmmo = true;
        Run(3f);
        var times = ShotTimes();
        // Three seconds at 0.15 make 20 shots; two fewer are accepted because gaps stretch to
        // whole frames.
        Assert.True(times.Count >= 18, $"{times.Count} shots in 3 s");
        for (var i = 1; i < times.Count; i++)
        {
            Assert.True(times[i] - times[i - 1] < 0.15f + Dt + 1e-4f, "the endless gun paused");
        }
    }

    [Fact]
    public void Bullets_IgnoreTheHelicopterThatFiredThem()
    {
        var (heli, gun, _) = ArmedPlayer(false);
        // The hull is added after the gun is armed, so the pair can only be ignored if the
        // shooter's colliders are looked up later than that, at the latest when the shot is made.
        var hull = heli.AddComponent<BoxCollider>();
        hull.Size = new Vector3(3, 3, 6);
        Run(0.2f);
        var shot = SpawnLog.Spawned[0].Shot;
        Assert.True(Skyrend.Runtime.Physics.GetIgnoreCollision(shot.GetComponent<Collider>()!, hull));
    }

    /// <summary>
    /// Brackets both limits: the range between 199 and 201 and the half-angle of the cone between
    /// 36 and 37 degrees. The rows for the angle stay at 150, so that range cannot be what refuses
    /// them.
    /// </summary>
    [Theory]
    [InlineData(199f, 0f, true)]
    [InlineData(201f, 0f, false)]
    [InlineData(150f, 37f, false)]
    [InlineData(150f, 36f, true)]
    public void LockOn_TakesAnEnemyInsideTwoHundredUnitsAndTheCone_TwoSecondsAfterTheLastUnlock(float distance, float degrees, bool locks)
    {
        FightController();
        var (_, gun) = PlayerHeli(Vector3.Zero);
        gun.OnActive = true;
        gun.Seeker = true;
        // Range counts from the muzzle, not from the helicopter's centre: the enemy at 199 is 201
        // from the centre and must still be locked.
        var muzzle = new Vector3(0, 0, 2);
        var rad = degrees * Mathf.Deg2Rad;
        var enemy = Marker("Enemy_zsj", muzzle + (distance * new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad))));

        Run(1.9f);
        Assert.Null(gun.LockedTarget);
        Run(0.2f);
        if (locks)
        {
            Assert.Same(enemy, gun.LockedTarget);
        }
        else
        {
            Assert.Null(gun.LockedTarget);
        }
    }

    [Fact]
    public void Lock_IsDroppedWhenTheTargetLeavesTheCone_AndRetakenOnlyTwoSecondsLater()
    {
        FightController();
        var (heli, gun) = PlayerHeli(Vector3.Zero);
        gun.OnActive = true;
        gun.Seeker = true;
        var enemy = Marker("Enemy", new Vector3(0, 0, 100));
        Run(2.1f);
        Assert.Same(enemy, gun.LockedTarget);

        heli.Transform.Rotation = Quat.Euler(0, 90, 0);
        Run(0.05f);
        Assert.Null(gun.LockedTarget);
        heli.Transform.Rotation = Quaternion.Identity;
        // The target is back in the cone, but only 1.85 seconds have passed since the turn, so
        // there must be no lock yet; 0.3 seconds later the wait is over.
        Run(1.8f);
        Assert.Null(gun.LockedTarget);
        Run(0.3f);
        Assert.Same(enemy, gun.LockedTarget);
    }

    [Fact]
    public void Markers_ShowTheLockedTargetAndEveryCandidateInTheCone_TheLaterTagWinningTheLock()
    {
        FightController();
        var (_, gun) = PlayerHeli(Vector3.Zero);
        gun.OnActive = true;
        gun.Seeker = true;
        var near = Marker("Enemy", new Vector3(0, 0, 80));
        var far = Marker("XianDai_ship", new Vector3(10, 0, 150));
        Marker("Enemy", new Vector3(0, 0, 260));
        Marker("Enemy_zsj", new Vector3(0, 0, -50));
        Run(2.1f);

        var markers = new List<LockMarker>();
        gun.CollectLockMarkers(markers);
        // The far ship is listed twice, as the lock and as a candidate, and the near enemy once.
        // The enemy at 260 is out of range and the one at -50 is behind, so neither appears. The
        // ship holds the lock although the other is closer.
        Assert.Equal(3, markers.Count);
        Assert.Contains(markers, m => m.Locked && m.Target == far);
        Assert.Contains(markers, m => !m.Locked && m.Target == near);
        Assert.Contains(markers, m => !m.Locked && m.Target == far);
    }

    /// <summary>
    /// The auto-aim reaches farther than the lock, 300 against 200, and its cone is wider: 40
    /// degrees is inside, where the lock already refuses 37. The last row would be in reach, so
    /// only the missing fitting keeps that barrel still.
    /// </summary>
    [Theory]
    [InlineData(true, 250f, 40f, true)]
    [InlineData(true, 299f, 0f, true)]
    [InlineData(true, 301f, 0f, false)]
    [InlineData(true, 150f, 47f, false)]
    [InlineData(false, 150f, 20f, false)]
    public void AutoAim_WhenFitted_TurnsTheBarrelOntoAnEnemyWithinThreeHundredAndTheCone(bool fitted, float distance, float degrees, bool turns)
    {
        Record.isAutoLock = fitted;
        FightController();
        var template = Vardo.Skyrend.Content.Prefabs.PlayerHelicopter(0);
        GunFitting.ArmPlayer(template, null, null);
        var heli = EngineObject.Instantiate(template, new Vector3(0, 100, 0), Quaternion.Identity);
        heli.GetComponent<Rigidbody>()!.IsKinematic = true;
        var gun = heli.GetComponentInChildren<WeaponManager>()!;
        var mount = gun.Transform.Position;
        var rad = degrees * Mathf.Deg2Rad;
        var enemy = Marker("Enemy_zsj", mount + (distance * new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad))));

        Run(2f);

        var barrel = gun.bulletOuter!;
        var toEnemy = Vector3.Normalize(enemy.Transform.Position - barrel.Position);
        if (turns)
        {
            // 0.995 accepts about 5.7 degrees of error, while 0.9999 in the other branch allows
            // less than one degree of movement.
            Assert.True(Vector3.Dot(barrel.Forward, toEnemy) > 0.995f, $"the barrel points {barrel.Forward}");
        }
        else
        {
            Assert.True(Vector3.Dot(barrel.Forward, heli.Transform.Forward) > 0.9999f, $"the barrel swung to {barrel.Forward}");
        }
    }

    [Theory]
    [InlineData(152.7f, "152m.")]
    [InlineData(0.6f, "0m.")]
    [InlineData(199.99f, "199m.")]
    [InlineData(-3f, "0m.")]
    public void DistanceLabel_ShowsWholeMetresRoundedDown(float metres, string label)
    {
        var into = new char[16];
        // The label goes into the caller's buffer and the return value is its length, so only that
        // many characters are read: 5 for "152m.". A negative distance is shown as zero.
        Assert.Equal(label, new string(into, 0, GunWeapon.WriteDistanceLabel(metres, into)));
    }
}
