/*
 * Checks what happens when the player's heavy projectiles and an enemy missile go off: who is hurt
 * and by how much, what the damage counter gains, and which effects follow. Record and Controller
 * set up the weapon damage and the fight controller before anything is launched. Some tests call
 * Blast directly for exact distances; others let a projectile fly into a box or unit and wait
 * until it is destroyed. HitsOf gives the damage values a target received, in contrast to
 * Hp_Counter, which counts only health really taken.
 */
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Content;

namespace Skyrend.Tests.Fight;

public sealed class BlastTests : FightFixture
{
    /// <summary>
    /// The tags Launch gives each projectile to seek. A unit under another tag takes no blast
    /// damage.
    /// </summary>
    static readonly string[] Enemies = ["Enemy", "Enemy_zsj", "XianDai_ship", "LiangXI_ship", "Daodanting_ship"];

    /// <summary>
    /// Adds the projectile and then sets its tags, all before a frame runs. The body and collider
    /// are left to the caller, as tests that call Blast themselves need neither.
    /// </summary>
    static T Launch<T>(Vector3 at)
        where T : HeavyProjectile, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = at;
        var p = go.AddComponent<T>();
        p.WeaponSeekTag = Enemies;
        p.IgnoreTag = ["Player"];
        return p;
    }

    /// <summary>
    /// Damage is 100 * (1 - distance / 30) with the fraction cut off: 10 gives 66.67, so 66, and
    /// 29.5 gives 1.67, so 1. At 29.9 the unit is still hit, for 0, while past 30 there is no hit
    /// at all. Distance runs to the unit's centre: at 30.01 its collider of radius 2 reaches well
    /// inside the blast, yet nothing is recorded.
    /// </summary>
    [Theory]
    [InlineData(15f, new[] { 50 })]
    [InlineData(0f, new[] { 100 })]
    [InlineData(29.9f, new[] { 0 })]
    [InlineData(10f, new[] { 66 })]
    [InlineData(29.5f, new[] { 1 })]
    [InlineData(30.01f, new int[0])]
    public void MissileBlast_FallsOffLinearly_AndTruncates(float distance, int[] expected)
    {
        Record(missileDamage: 100);
        var gc = Controller();
        var enemy = Unit("Enemy_zsj", new Vector3(distance, 0, 0), radius: 2f);
        var missile = Launch<MissileControll>(Vector3.Zero);
        // The missile has its damage from the record after this frame, and the blast below depends
        // on it.
        Frames(1);
        Assert.Equal(100, missile.Damage);

        missile.Blast(missile.Transform.Position);

        Assert.Equal(expected, HitsOf(enemy));
        Assert.Equal(expected.Sum(), gc.Hp_Counter);
    }

    [Fact]
    public void Blast_AddsAtMostTheHealthLeft_ToTheDamageCounter()
    {
        Record(missileDamage: 100);
        var gc = Controller();
        var enemy = Unit("Enemy", new Vector3(15, 0, 0));
        var missile = Launch<MissileControll>(Vector3.Zero);
        Frames(1);
        // Lowered below the coming hit of 50. The unit still receives the full 50, but the counter
        // gains only the 20 that was left and the health stops at 0.
        enemy.HP = 20;

        missile.Blast(Vector3.Zero);

        Assert.Equal([50], HitsOf(enemy));
        Assert.Equal(20, gc.Hp_Counter);
        Assert.Equal(0, enemy.HP);
    }

    [Fact]
    public void Blast_SkipsIgnoredAndUnsoughtTags_AndBodiesWithoutHealth()
    {
        Record(missileDamage: 100);
        var gc = Controller();
        var player = Unit("Player", new Vector3(5, 0, 0));
        var rock = Unit("Untagged", new Vector3(-5, 0, 0));
        // Has a sought tag and a log but no health, so it shows that the tag alone is not enough
        // to be hit.
        var bare = Box("Enemy", new Vector3(0, 5, 0), Vector3.One);
        bare.AddComponent<HitLog>();
        var missile = Launch<MissileControll>(Vector3.Zero);
        Frames(1);

        missile.Blast(Vector3.Zero);

        Assert.Empty(HitsOf(player));
        Assert.Empty(HitsOf(rock));
        Assert.Empty(HitsOf(bare));
        Assert.Equal(0, gc.Hp_Counter);
    }

    [Fact]
    public void Blast_HurtsAUnitOnce_HoweverManyOfItsCollidersAreInReach()
    {
        Record(missileDamage: 100);
        Controller();
        var enemy = Unit("XianDai_ship", new Vector3(10, 0, 0), hp: 1000);
        var bow = new GameObject("bow");
        bow.Transform.SetParent(enemy.Transform, false);
        // The bow's centre is about 10.8 from the blast, so both colliders are within 30 and a hit
        // per collider would leave two entries.
        bow.Transform.LocalPosition = new Vector3(0, 0, 4);
        bow.AddComponent<BoxCollider>().Size = Vector3.One;
        enemy.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        var missile = Launch<MissileControll>(Vector3.Zero);
        Frames(1);

        missile.Blast(Vector3.Zero);

        Assert.Single(HitsOf(enemy));
    }

    [Fact]
    public void RocketOnTheGround_BlastsFromTheImpactPoint()
    {
        Record(rocketDamage: 100);
        var gc = Controller();
        // A wide ground whose origin lies far from the impact: only the impact point can reach the tank.
        Box("Ground", new Vector3(300, -1, 0), new Vector3(800, 2, 800));
        // The ground's top is at height 0 and the rocket falls from straight above the origin, so
        // the tank's centre is about 12 from the impact. The range checked below leaves room for
        // where exactly the rocket touches.
        var tank = Unit("Enemy", new Vector3(12, 0.5f, 0), radius: 1f);
        var rocket = Launch<RocketControll>(new Vector3(0, 4, 0));
        // Turns the nose from +z to straight down, so the rocket's thrust drives it into the
        // ground.
        rocket.Transform.Rotation = Quat.Euler(90, 0, 0);
        var rb = rocket.GameObject.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rocket.GameObject.AddComponent<SphereCollider>().Radius = 0.2f;
        rocket.force = 600f;

        Assert.True(Engine.RunUntil(() => rocket == null, 2f, Step));

        var hit = Assert.Single(HitsOf(tank));
        Assert.InRange(hit, 45, 65);
        Assert.Equal(hit, gc.Hp_Counter);
    }

    [Fact]
    public void RocketThatStrikesAUnit_GivesItTheFullDamage()
    {
        Record(rocketDamage: 80);
        var gc = Controller();
        // Health of 500 is well above the damage, so the counter is not capped and must show the
        // whole 80.
        var tank = Unit("Enemy", new Vector3(0, 0, 20), hp: 500, radius: 2f);
        var rocket = Launch<RocketControll>(Vector3.Zero);
        rocket.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        rocket.GameObject.AddComponent<SphereCollider>().Radius = 0.2f;
        rocket.force = 1000f;

        Assert.True(Engine.RunUntil(() => rocket == null, 2f, Step));

        // Exactly one entry: the unit that was struck does not also take a second, weaker hit from
        // the blast.
        Assert.Equal([80], HitsOf(tank));
        Assert.Equal(80, gc.Hp_Counter);
    }

    [Fact]
    public void MissileTouchingAnUnlistedTag_NeitherExplodesNorStops()
    {
        Record();
        Controller(gc => gc.Explosion1 = GameObject.CreateTemplate("Explosion1"));
        // Stands in the flight path at the same spot as the box in the next test, where a listed
        // tag does set the missile off.
        Box("Untagged", new Vector3(0, 0, 8), new Vector3(4, 4, 0.5f));
        var missile = Launch<MissileControll>(Vector3.Zero);
        missile.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        missile.GameObject.AddComponent<SphereCollider>().Radius = 0.2f;

        Seconds(0.5f);

        Assert.True(missile != null);
        Assert.False(missile.Exploded);
        // The template of that name exists already, so Find must pass over templates, and a result
        // here would mean a spawned copy.
        Assert.Null(GameObject.Find("Explosion1"));
    }

    [Theory]
    [InlineData("Ground")]
    [InlineData("Ocean")]
    [InlineData("Enemy_zsj")]
    public void MissileExplodesOnce_OnEnemiesGroundAndSea_LeavingAnExplosionThatRemovesItself(string tag)
    {
        Record();
        Controller(gc => gc.Explosion1 = GameObject.CreateTemplate("Explosion1"));
        Box(tag, new Vector3(0, 0, 8), new Vector3(4, 4, 0.5f));
        var missile = Launch<MissileControll>(Vector3.Zero);
        missile.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        missile.GameObject.AddComponent<SphereCollider>().Radius = 0.2f;

        Assert.True(Engine.RunUntil(() => missile == null, 1f, Step));

        var fx = GameObject.Find("Explosion1");
        Assert.NotNull(fx);
        Assert.NotNull(fx.GetComponent<AutoDestroy>());
        // The splash sound belongs to the sea alone; the other tags must not play it.
        Assert.Equal(tag == "Ocean" ? 1 : 0, CountPlayed("luoShui"));
        // Longer than the explosion's life, after which AutoDestroy has removed it.
        Seconds(3.1f);
        Assert.Null(GameObject.Find("Explosion1"));
    }

    [Theory]
    [InlineData("rocket")]
    [InlineData("enemy missile")]
    public void Explosion_Bangs_PushesWhatIsNear_ThrowsFragments_AndFlashesALightThatFades(string source)
    {
        // Comes before the prefabs are fetched below.
        FightTemplates.Wire();
        Record();
        var gc = Controller(gc => gc.Explosion1 = Vardo.Skyrend.Content.Prefabs.Effect("Explosion1"));
        var near = new GameObject("crate");
        // Level with the blast at z = 8 and 6 to its side, so the push shows up as speed along +x.
        // The second crate, at 60, must stay still.
        near.Transform.Position = new Vector3(6, 0, 8);
        near.AddComponent<SphereCollider>().Radius = 1f;
        var body = near.AddComponent<Rigidbody>();
        body.Mass = 100f;
        body.UseGravity = false;
        var far = new GameObject("far crate");
        far.Transform.Position = new Vector3(60, 0, 8);
        far.AddComponent<SphereCollider>().Radius = 1f;
        var farBody = far.AddComponent<Rigidbody>();
        farBody.UseGravity = false;
        if (source == "rocket")
        {
            Box("Ground", new Vector3(0, 0, 8), new Vector3(4, 4, 0.5f));
            var rocket = Launch<RocketControll>(Vector3.Zero);
            // No thrust: the test sets the speed itself, and 8 units at 60 per second take about
            // 0.13 s, well within the 1 s limit.
            rocket.force = 0f;
            rocket.GameObject.AddComponent<SphereCollider>().Radius = 0.2f;
            rocket.GameObject.AddComponent<Rigidbody>().UseGravity = false;
            rocket.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 60);
        }
        else
        {
            var missile = Vardo.Skyrend.Content.Prefabs.Bullet("bullet_missile");
            // Placed right at z = 8 with no flight needed, so the crates have the same distances
            // for both sources.
            var shot = EngineObject.Instantiate(missile, new Vector3(0, 0, 8), Quaternion.Identity);
            shot.GetComponent<Vardo.Skyrend.Weapons.Damage>()!.Active();
        }

        Assert.True(Engine.RunUntil(() => GameObject.Find("Explosion1") != null, 1f, Step), "no explosion");
        var light = GameObject.Find("Explosion1")!.GetComponentInChildren<Skyrend.Runtime.Rendering.Light>()!;
        // Read as soon as the explosion appears, because the light fades and is down to 0 by the
        // end of the test.
        Assert.True(light.intensity > 1f);
        // Gives the push time to reach the crate's velocity before it is read.
        Frames(3);

        Assert.Equal(1, CountPlayed("explosionSmall"));
        Assert.True(body.Velocity.X > 1f, $"the crate beside the blast moved at {body.Velocity}");
        Assert.Equal(Vector3.Zero, farBody.Velocity);
        Assert.Equal(6, GameObject.FindGameObjectsWithTag("Untagged").Count(o => o.Name == "fragment"));
        Seconds(0.8f);
        Assert.Equal(0f, light.intensity);
    }
}
