/*
 * Steps a simulated world frame by frame to check how guided missiles, rockets and the chain
 * weapon choose targets, fly and end. The projectile tests call Record and Controller first, then
 * place targets, build a projectile with a helper, advance time with Frames or Seconds and read
 * the projectile's state. Seeking happens inside a frame, so a target has to exist before the
 * frame that should find it. Missiles start at the origin facing +Z, so a positive Z is ahead and
 * a negative Z is behind.
 */
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Weapons;
using Vardo.Skyrend.Weapons.Alarm;

namespace Skyrend.Tests.Fight;

public sealed class MissileTests : FightFixture
{
    /// <summary>
    /// One array is shared as the seek list of the player's missiles and the ignore list of the
    /// enemy missile's damage, so writing to an element would change the set-up of other tests as
    /// well.
    /// </summary>
    static readonly string[] Enemies = ["Enemy", "Enemy_zsj", "XianDai_ship", "LiangXI_ship", "Daodanting_ship"];

    /// <summary>
    /// With body false the object gets neither collider nor rigidbody, which is enough for tests
    /// that read no velocity.
    /// </summary>
    static MissileControll Missile(Vector3 at, bool body = true)
    {
        var go = new GameObject("smallMissile");
        go.Transform.Position = at;
        if (body)
        {
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            go.AddComponent<Rigidbody>().UseGravity = false;
        }
        // Added after the collider and body, so both are already there whenever the missile looks
        // for them.
        var m = go.AddComponent<MissileControll>();
        m.WeaponSeekTag = Enemies;
        m.IgnoreTag = ["Player"];
        return m;
    }

    /// <summary>
    /// Has only a tag and a position. Without a collider it can be found by a seeker but not
    /// struck, so a missile may fly through it and the test goes on.
    /// </summary>
    static GameObject Target(string tag, Vector3 at)
    {
        var go = new GameObject("target") { Tag = tag };
        go.Transform.Position = at;
        return go;
    }

    [Fact]
    public void Drive_StartsAt160UnitsASecond_AndApproaches300()
    {
        Record();
        Controller();
        var m = Missile(Vector3.Zero);
        // Zero noise keeps the course on +Z. The last check allows a dot product down to 0.999,
        // which is about 2.6 degrees off.
        m.Noise = Vector3.Zero;
        var rb = m.GetComponent<Rigidbody>()!;
        Frames(1);
        Assert.Equal(160f, rb.Velocity.Length(), 0.5f);
        Seconds(12f);
        Assert.Equal(300f, rb.Velocity.Length(), 1f);
        Assert.True(Vector3.Dot(Vector3.Normalize(rb.Velocity), Vector3.UnitZ) > 0.999f);
    }

    /// <summary>
    /// The expected target lies about 126 units away, 18 degrees off the nose. The one at 300 loses
    /// on distance, the one at 50 is nearer but behind, and the one at 520 is ahead but out of
    /// reach.
    /// </summary>
    [Fact]
    public void Seek_TakesTheNearestInTheCone_WithinReach_WhateverItsTag()
    {
        Record();
        Controller();
        Target("Enemy_zsj", new Vector3(0, 0, 300));
        var near = Target("Daodanting_ship", new Vector3(40, 0, 120));
        Target("Enemy", new Vector3(0, 0, -50));
        Target("Enemy", new Vector3(0, 0, 520));
        var m = Missile(Vector3.Zero, body: false);

        Frames(1);

        Assert.Same(near, m.Target);
        Assert.True(m.Locked);
    }

    /// <summary>
    /// The rows bracket both limits: reach is strict, so 499.5 is taken and exactly 500 is not, and
    /// 89 and 91 degrees fall on either side of the edge at 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 499.5f, true)]
    [InlineData(0f, 500f, false)]
    [InlineData(89f, 300f, true)]
    [InlineData(91f, 300f, false)]
    public void Seek_ReachesFiveHundredUnits_AcrossTheForwardHalfSpace(float degrees, float distance, bool takes)
    {
        Record();
        Controller();
        var rad = degrees * Mathf.Deg2Rad;
        // Sine goes to X and cosine to Z, so 0 degrees is straight ahead. At 300 units, 89 degrees
        // gives a Z of about +5.2 and 91 degrees about -5.2.
        var target = Target("Enemy", distance * new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad)));
        var m = Missile(Vector3.Zero, body: false);

        Frames(1);

        Assert.Equal(takes ? target : null, m.Target);
    }

    [Fact]
    public void WithNothingAhead_FliesStraight_AndKeepsSeeking()
    {
        Record();
        Controller();
        Target("Enemy", new Vector3(0, 0, -100));
        var m = Missile(Vector3.Zero);
        Seconds(0.5f);
        Assert.Null(m.Target);
        Assert.True(Quat.Angle(m.Transform.Rotation, Quaternion.Identity) < 0.01f);

        // Placed relative to the missile, which has moved by now. It starts about 8.5 degrees off
        // the nose, and that angle would widen if the missile flew straight on, so ending within
        // about 8 degrees (dot above 0.99) takes a real turn.
        var late = Target("Enemy_zsj", m.Transform.Position + new Vector3(30, 0, 200));
        Frames(1);

        Assert.Same(late, m.Target);
        Seconds(0.3f);
        Assert.True(Vector3.Dot(m.Transform.Forward, Vector3.Normalize(late.Transform.Position - m.Transform.Position)) > 0.99f);
    }

    [Fact]
    public void TargetLeavingTheCone_IsDropped_AndTheSearchStartsAgain()
    {
        Record();
        Controller();
        var first = Target("Enemy", new Vector3(0, 0, 100));
        var m = Missile(Vector3.Zero, body: false);
        Frames(1);
        Assert.Same(first, m.Target);

        // Losing the old target and finding a new one take separate frames here: the first frame
        // only clears Target and Locked, and the second target is created after it.
        first.Transform.Position = new Vector3(0, 0, -100);
        Frames(1);
        Assert.Null(m.Target);
        Assert.False(m.Locked);
        var second = Target("Enemy", new Vector3(0, 20, 200));
        Frames(1);

        Assert.Same(second, m.Target);
    }

    /// <summary>
    /// Differs from a target that leaves the cone: Locked stays true after the target is destroyed,
    /// so the new enemy 150 units ahead is not picked up and the heading holds.
    /// </summary>
    [Fact]
    public void TargetDestroyedBySomethingElse_LeavesTheMissileFlyingStraight()
    {
        Record();
        Controller();
        var first = Target("Enemy", new Vector3(0, 0, 100));
        var m = Missile(Vector3.Zero, body: false);
        Frames(1);
        EngineObject.Destroy(first);
        Frames(1);
        var heading = m.Transform.Rotation;
        Target("Enemy", new Vector3(0, 30, 150));

        Seconds(0.5f);

        // Compared with == because a destroyed engine object equals null while the variable still
        // holds a reference, which Assert.Null would reject.
        Assert.True(m.Target == null);
        Assert.True(m.Locked);
        Assert.True(Quat.Angle(m.Transform.Rotation, heading) < 0.01f);
    }

    [Fact]
    public void EndOfLife_BurstsVisibly_WithoutDamage()
    {
        Record();
        Controller(gc => gc.Explosion1 = GameObject.CreateTemplate("Explosion1"));
        var m = Missile(Vector3.Zero, body: false);
        m.LifeTime = 1f;
        var unit = Unit("Enemy", new Vector3(0, 0, -3));
        Seconds(0.9f);
        // The template made above is not returned by Find, so null here means that no burst has
        // been spawned yet.
        Assert.Null(GameObject.Find("Explosion1"));
        Seconds(0.2f);

        Assert.True(m == null);
        Assert.Single(GameObject.FindGameObjectsWithTag("Untagged"), o => o.Name == "Explosion1");
        Assert.Empty(HitsOf(unit));
    }

    /// <summary>
    /// The rocket must take 70, the rocket figure, and not the 140 given for missiles. Its sideways
    /// speed of 25 comes from the helicopter, and the forward speed of 12000 * 0.02 = 240 from its
    /// own push.
    /// </summary>
    [Fact]
    public void Launch_InheritsTheHelicoptersVelocity_TakesItsDamage_AndGrowsATrail()
    {
        Record(missileDamage: 140, rocketDamage: 70);
        var trail = GameObject.CreateTemplate("weiyan");
        Controller(gc => gc.template_weiyan = trail);
        var heli = new GameObject("heli") { Tag = "Player" };
        heli.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 6);
        var heliBody = heli.AddComponent<Rigidbody>();
        heliBody.UseGravity = false;
        heliBody.Velocity = new Vector3(25, 0, 0);
        var go = new GameObject("rocket");
        go.Transform.Position = new Vector3(0, -1.5f, 0);
        var seat = new GameObject("weijiPOS");
        seat.Transform.SetParent(go.Transform, false);
        seat.Transform.LocalPosition = new Vector3(0, 0, -0.7f);
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var rocket = go.AddComponent<RocketControll>();
        rocket.IgnoreTag = ["Player"];
        rocket.WeaponSeekTag = Enemies;

        Frames(1);
        Assert.Equal(70, rocket.Damage);
        Assert.Equal(25f, rb.Velocity.X, 0.01f);
        Assert.Equal(12000f * 0.02f, rb.Velocity.Z, 0.5f);
        Seconds(0.2f);

        var made = GameObject.Find("weiyan")!;
        // Measured after 0.2 s of flight, so the trail has to follow the seat and not stay where
        // it was made.
        Assert.True(Vector3.Distance(made.Transform.Position, seat.Transform.Position) < 1e-3f);
        Assert.Null(GameObject.Find("Explosion1"));
        Assert.True(rocket != null);
    }

    /// <summary>
    /// Hands the Damage component back so that a test can end the missile itself by calling Active.
    /// </summary>
    static MoverMissile EnemyMissile(Vector3 at, bool seeker, out Damage damage)
    {
        var go = new GameObject("bullet_missile") { Tag = "e_missile" };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        go.AddComponent<Rigidbody>().UseGravity = false;
        var m = go.AddComponent<MoverMissile>();
        m.Seeker = seeker;
        m.TargetTag = ["Player"];
        damage = go.AddComponent<Damage>();
        damage.TargetTag = ["Player"];
        damage.IgnoreTag = Enemies;
        damage.Effect = GameObject.CreateTemplate("missileBurst");
        return m;
    }

    /// <summary>
    /// Checks at 19.4 s and 19.6 s bracket the burst. The player stands right ahead, yet Target
    /// stays null because the seeker is off.
    /// </summary>
    [Fact]
    public void EnemyMissileWithoutSeeker_FliesStraight_AndBurstsAtNineteenAndAHalfSeconds()
    {
        Record();
        Controller();
        var m = EnemyMissile(Vector3.Zero, seeker: false, out _);
        m.Noise = Vector3.Zero;
        Target("Player", new Vector3(0, 0, 40));
        Seconds(19.4f);
        Assert.True(m != null);
        Assert.Null(m.Target);
        Assert.True(Quat.Angle(m.Transform.Rotation, Quaternion.Identity) < 0.01f);
        Seconds(0.2f);

        Assert.True(m == null);
        Assert.NotNull(GameObject.Find("missileBurst"));
    }

    [Fact]
    public void EnemyMissileTracking_WarnsThePlayer_UntilItIsGone()
    {
        Record();
        Controller();
        var player = Target("Player", new Vector3(0, 0, 60));
        var alarm = player.AddComponent<WeaponAlarm>();
        var calls = new List<bool>();
        alarm.OnRocketAlarm = calls.Add;
        var m = EnemyMissile(Vector3.Zero, seeker: true, out var damage);

        Frames(1);
        Assert.Same(player, m.Target);
        Assert.Single(alarm.rocketOwners);
        damage.Active();
        Frames(1);

        Assert.Empty(alarm.rocketOwners);
        // The callback must fire once when the missile registers and once when it is gone, with no
        // repeats between.
        Assert.Equal([true, false], calls);
    }

    /// <summary>
    /// No frame is run, so assigning Target must itself withdraw the warning from the old target
    /// and raise it on the new one.
    /// </summary>
    [Fact]
    public void EnemyMissileSwitchingTargets_CancelsTheOldWarning()
    {
        Record();
        Controller();
        var a = Target("Player", new Vector3(0, 0, 60));
        var b = Target("Player", new Vector3(0, 5, 60));
        var alarmA = a.AddComponent<WeaponAlarm>();
        var alarmB = b.AddComponent<WeaponAlarm>();
        var m = EnemyMissile(Vector3.Zero, seeker: false, out _);

        m.Target = a;
        m.Target = b;

        Assert.Empty(alarmA.rocketOwners);
        Assert.Single(alarmB.rocketOwners);
    }

    /// <summary>
    /// A link is made only when the next target is nearer than the last one linked. Distances 90,
    /// 60, 30 give three, 30, 60, 90 stop after the first, and 90, 120, 30 skip the 120 and give
    /// two. The counts rely on targets being visited in the order they were created.
    /// </summary>
    [Theory]
    [InlineData(new[] { 90f, 60f, 30f }, 3)]
    [InlineData(new[] { 30f, 60f, 90f }, 1)]
    [InlineData(new[] { 90f, 120f, 30f }, 2)]
    public void ChainDamage_ChainsOnlyTowardEverNearerTargetsAhead(float[] distances, int chains)
    {
        foreach (var d in distances)
        {
            Target("Enemy", new Vector3(0, 0, d));
        }
        var go = new GameObject("chain");
        var chain = go.AddComponent<ChainDamage>();
        chain.TargetTag = ["Enemy"];
        chain.ChainObject = GameObject.CreateTemplate("spark");

        Frames(1);

        Assert.Equal(chains, chain.ChainsMade);
        Assert.Equal(chains, GameObject.FindGameObjectsWithTag("Untagged").Count(o => o.Name == "spark"));
    }
}
