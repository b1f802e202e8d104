/*
 * Covers the life of a unit's health: where it starts, how hits and healing change it, what its
 * wreck does, and how bullets, fuses and crashes deliver the damage. Tests that need a battle
 * create the data record, then the controller, then the units, and step frames so that start-up
 * and physics run before the asserts. Results are read from the unit's HP, from the HitLog beside
 * it and from the names of the sounds played. A wreck is a template handed to a unit as its
 * Effect, and the wreck's tag decides whether it booms, tips over, counts as a kill or takes the
 * camera.
 */
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Weapons;

namespace Skyrend.Tests.Fight;

public sealed class DamageTests : FightFixture
{
    /// <summary>
    /// Serves as the target list of the player's bullets and as the ignore list of enemy ones, so
    /// both sides of a fight use the same five tags.
    /// </summary>
    static readonly string[] Enemies = ["Enemy", "Enemy_zsj", "XianDai_ship", "LiangXI_ship", "Daodanting_ship"];

    /// <summary>
    /// 77 matches none of the record's rows, so the source of the health is plain: "Enemy" goes
    /// from 77 to 210, while "Untagged" has no row and stays at 77.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 210)]
    [InlineData("Enemy_zsj", 220)]
    [InlineData("XianDai_ship", 230)]
    [InlineData("LiangXI_ship", 240)]
    [InlineData("Daodanting_ship", 250)]
    [InlineData("Untagged", 77)]
    public void StartingHealth_ComesFromTheEnemyRecordByTag_OtherTagsKeepTheTemplates(string tag, int expected)
    {
        Record();
        Controller();
        var unit = Unit(tag, Vector3.Zero, hp: 77);
        Frames(1);
        Assert.Equal(expected, unit.HP);
        Assert.Equal(1f, unit.GetHPPercentValue());
    }

    [Fact]
    public void PlayerHealth_ComesFromTheHelicopterRecord()
    {
        Record(playerHp: 640);
        Controller();
        var go = new GameObject("heli") { Tag = "Player" };
        var pdm = go.AddComponent<PlayerDamageManager>();
        // Read before any frame has run: the player's health must already be there once the
        // component is added. The full health is checked a frame later.
        Assert.Equal(640, pdm.HP);
        Frames(1);
        Assert.Equal(640, pdm._fullHP);
        pdm.ApplyDamage(160);
        // 640 - 160 leaves 480, and 480 / 640 is 0.75.
        Assert.Equal(0.75f, pdm.GetHPPercentValue());
    }

    [Fact]
    public void LethalHit_ClampsToZero_ReportsIt_AndRemovesTheUnit()
    {
        Record();
        Controller();
        var unit = Unit("Untagged", Vector3.Zero, hp: 20);
        var reported = new List<float>();
        // Subscribed before the first frame, yet the list must end up holding a single value, so
        // taking the starting health must not raise the callback.
        unit.OnHPChanged = reported.Add;
        Frames(1);

        // Sent by name rather than called directly, so the message route is covered too. 20 - 30
        // would be -10, but the report must say 0.
        unit.GameObject.SendMessage("ApplyDamage", 30);
        Frames(1);

        Assert.Equal([0f], reported);
        // The local still holds a reference; comparing equal to null is how a destroyed engine
        // object shows itself.
        Assert.True(unit == null);
    }

    /// <summary>
    /// 100 - 40 is 60, and -25 brings it to 85. A further -500 would reach 585 and is capped at the
    /// full 100.
    /// </summary>
    [Fact]
    public void NegativeDamage_HealsUpToFullHealth()
    {
        Record();
        Controller();
        var unit = Unit("Untagged", Vector3.Zero, hp: 100);
        Frames(1);
        unit.ApplyDamage(40);
        unit.ApplyDamage(-25);
        Assert.Equal(85, unit.HP);
        unit.ApplyDamage(-500);
        Assert.Equal(100, unit.HP);
    }

    [Fact]
    public void HitBeforeTheUnitsFirstFrame_UsesItsStartingHealth()
    {
        Record();
        Controller();
        // Runs before the unit exists, so the record and controller have started and the unit has
        // not.
        Frames(1);
        var unit = Unit("Enemy", Vector3.Zero, hp: 5);
        // The template's 5 HP would not survive this hit. The expected 200 is the record's 210
        // less 10, so the starting health must be in place before the damage is taken off.
        unit.ApplyDamage(10);
        Assert.Equal(200, unit.HP);
    }

    [Fact]
    public void HitSound_PlaysOneOfTheClipsOnEveryHit()
    {
        Record();
        Controller();
        var unit = Unit("Untagged", Vector3.Zero, hp: 100);
        // With a single clip the choice cannot vary, so two hits within one frame must give
        // exactly two plays of it.
        unit.HitSound = [Clip("hitA")];
        Frames(1);
        unit.ApplyDamage(1);
        unit.ApplyDamage(1);
        Frames(1);
        Assert.Equal(2, CountPlayed("hitA"));
    }

    [Fact]
    public void EnemyHelicopterWreck_CountsOneShotDown()
    {
        var record = Record();
        Controller();
        var wreck = GameObject.CreateTemplate("wreck");
        wreck.Tag = "DeadEnemy_zsj";
        var a = Unit("Enemy_zsj", Vector3.Zero, effect: wreck);
        var b = Unit("Enemy_zsj", new Vector3(50, 0, 0), effect: wreck);
        Frames(1);

        a.ApplyDamage(100000);
        // This unit is already dead but not yet removed. The second hit must not add to the count,
        // which stays at 1 until the other helicopter falls.
        a.ApplyDamage(5);
        Frames(1);
        Assert.Equal(1, record.shotdowmCount);
        b.ApplyDamage(100000);
        Frames(1);

        Assert.Equal(2, record.shotdowmCount);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("DeadEnemy_zsj").Length);
        Assert.Equal(0, CountPlayed("deadBoom"));
    }

    /// <summary>A plain wreck, and a pooled one carrying its kept tilt: the second kill reuses the first wreck, which
    /// tips over again from upright.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OtherWreck_PlaysTheBoom_AndTipsOverInTwoSeconds_WithoutACount(bool pooledWithTilt)
    {
        var record = Record();
        Controller();
        var wreck = GameObject.CreateTemplate("shipWreck");
        if (pooledWithTilt)
        {
            wreck.AddComponent<WreckTilt>();
            Assert.True(Pools.Prepare(wreck, 1));
        }
        // The pooled case needs a second kill, because only then is a returned wreck taken out
        // again.
        var kills = pooledWithTilt ? 2 : 1;
        for (var kill = 1; kill <= kills; kill++)
        {
            var ship = Unit("XianDai_ship", Vector3.Zero, effect: wreck);
            Frames(1);

            ship.ApplyDamage(100000);
            Frames(1);
            var obj = GameObject.Find("shipWreck")!;
            // Played sounds add up over the whole test, so the second round expects 2.
            Assert.Equal(kill, CountPlayed("deadBoom"));
            Assert.True(Quat.Angle(obj.Transform.Rotation, Quaternion.Identity) < 5f);
            Seconds(1f);
            // After one second the wreck must still be more than 5 degrees short of its final
            // pose, which rules out a jump straight to the end.
            Assert.True(Quat.Angle(obj.Transform.Rotation, Quat.Euler(-10, 30, -30)) > 5f);
            Seconds(1.1f);

            Assert.True(Quat.Angle(obj.Transform.Rotation, Quat.Euler(-10, 30, -30)) < 0.5f);
            Assert.Equal(0, record.shotdowmCount);
            // Clears the scene for the next round; in the pooled case this also makes the one
            // prepared wreck available again.
            EngineObject.Destroy(obj);
            Frames(1);
        }
        if (pooledWithTilt)
        {
            // One copy was prepared and two were asked for in turn, so zero misses means the same
            // wreck served both kills.
            Assert.Equal(0, Pools.Misses(wreck));
        }
    }

    [Fact]
    public void FirstTiltOfEachWreckMadeAtLoad_MakesNoTween()
    {
        var wreck = GameObject.CreateTemplate("shipWreck");
        wreck.AddComponent<WreckTilt>();
        Assert.True(Pools.Prepare(wreck, 2));
        // Played outside the measured stretch, so that one-time costs of the first call do not
        // count against the second wreck.
        EngineObject.Instantiate(wreck).GetComponent<WreckTilt>()!.Play();
        Frames(1);
        var second = EngineObject.Instantiate(wreck).GetComponent<WreckTilt>()!;
        // Counts the bytes allocated by this thread alone, so work on other threads cannot disturb
        // the exact zero expected below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        second.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Seconds(2.1f);
        // Shows that the call without allocations really did start the turn, which must still end
        // at the tilted pose.
        Assert.True(Quat.Angle(second.Transform.Rotation, Quat.Euler(-10, 30, -30)) < 0.5f);
    }

    [Theory]
    [InlineData("DeadCar", false)]
    [InlineData("DeadZhiShengJi", true)]
    public void VehicleAndPlayerWrecks_NeitherBoomNorTurn_ThePlayersTakesTheCamera(string tag, bool takesCamera)
    {
        Record();
        Controller();
        var wreck = GameObject.CreateTemplate("wreck");
        wreck.Tag = tag;
        var unit = Unit("Enemy", Vector3.Zero, effect: wreck);
        Frames(1);

        unit.ApplyDamage(100000);
        // Outlasts the two-second tip-over of other wrecks, so a turn started by mistake would
        // show in the angle below.
        Seconds(2.2f);

        var obj = GameObject.FindWithTag(tag)!;
        Assert.Equal(0, CountPlayed("deadBoom"));
        Assert.True(Quat.Angle(obj.Transform.Rotation, Quaternion.Identity) < 0.01f);
        Assert.Equal(takesCamera, obj.GetComponent<DeadCameraFollow>() != null);
    }

    [Fact]
    public void UnitWithoutEffect_IsSimplyRemoved()
    {
        Record();
        Controller();
        var unit = Unit("Enemy", Vector3.Zero);
        Frames(1);
        // Taken after the first frame, when start-up is over. A net change of exactly one means
        // that the death left no wreck or helper object behind.
        var before = Engine.ObjectCount;
        unit.ApplyDamage(100000);
        Frames(1);
        Assert.Equal(before - 1, Engine.ObjectCount);
    }

    /// <summary>
    /// Builds a bullet that flies straight, since gravity is off. Its damage, targets and ignored
    /// tags are filled in after the component is added but before any frame runs.
    /// </summary>
    static Damage Bullet(string tag, int damage, string[] targets, string[] ignore, Vector3 at, Vector3 velocity)
    {
        var go = new GameObject("bullet") { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = velocity;
        var d = go.AddComponent<Damage>();
        d.Damage = damage;
        d.TargetTag = targets;
        d.IgnoreTag = ignore;
        return d;
    }

    [Fact]
    public void PlayersBullet_AddsItsFullDamage_EvenBeyondTheHealthLeft()
    {
        Record();
        var gc = Controller();
        var enemy = Unit("Enemy_zsj", new Vector3(0, 0, 10));
        // Fetched while the enemy lives; the list stays readable after the enemy has been removed.
        var hits = HitsOf(enemy);
        Frames(1);
        // Set after the first frame, because that frame gives the unit its 220 from the record and
        // would overwrite an earlier value.
        enemy.HP = 10;
        var bullet = Bullet("bullet", 50, Enemies, ["Player"], Vector3.Zero, new Vector3(0, 0, 100));

        Assert.True(Engine.RunUntil(() => bullet == null, 1f, Step));

        Assert.Equal([50], hits);
        Assert.True(enemy == null);
        // The counter takes the bullet's full 50 although only 10 HP were left.
        Assert.Equal(50, gc.Hp_Counter);
        Assert.False(gc.isHitedEffectActive);
    }

    [Fact]
    public void EnemyBullet_OnThePlayer_RaisesTheHitFlash_ButPassesOtherEnemies()
    {
        Record();
        var gc = Controller();
        var other = Unit("XianDai_ship", new Vector3(0, 0, -8));
        var player = Unit("Player", new Vector3(0, 0, 12), hp: 100);
        Frames(1);
        // Flies the other way at the same speed. When its twin reaches the player about 11 units
        // out, this one has passed the ship, which spans -7 to -9, and must still exist.
        var stray = Bullet("bullet", 7, ["Player"], Enemies, Vector3.Zero, new Vector3(0, 0, -60));
        var bullet = Bullet("bullet", 7, ["Player"], Enemies, Vector3.Zero, new Vector3(0, 0, 60));

        Assert.True(Engine.RunUntil(() => bullet == null, 1f, Step));

        Assert.True(stray != null);
        Assert.Empty(HitsOf(other));
        Assert.Equal([7], HitsOf(player));
        Assert.True(gc.isHitedEffectActive);
        Assert.Equal(0, gc.Hp_Counter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BulletTouchingTheSea_SplashesTwoUnitsAbove_AndIsGone(bool trigger)
    {
        Record();
        Controller();
        Box("Ocean", new Vector3(0, -1, 0), new Vector3(50, 2, 50));
        var splash = GameObject.CreateTemplate("waterHit");
        var bullet = Bullet("bullet", 7, ["Player"], Enemies, new Vector3(0, 3, 0), new Vector3(0, -40, 0));
        bullet.GetComponent<Collider>()!.IsTrigger = trigger;
        bullet.waterHit = splash;
        var at = bullet.Transform.Position;
        // The bullet is gone by the time the splash exists, so its position is noted before each
        // frame and the last note is kept.
        for (var i = 0; i < 60 && bullet != null; i++)
        {
            at = bullet.Transform.Position;
            Frames(1);
        }

        var made = GameObject.Find("waterHit")!;
        // At 40 units per second the bullet falls 0.8 in a frame, so the noted height can be that
        // far from the point of contact; hence the tolerance.
        Assert.Equal(at.Y + 2f, made.Transform.Position.Y, 0.8f);
        Seconds(2.1f);
        Assert.Null(GameObject.Find("waterHit"));
    }

    [Fact]
    public void FuseOnly_GoesOffAtItsTime_WithTheEffect_AndBurstsWithoutFallOff()
    {
        Record();
        Controller();
        var owner = Box("Enemy", new Vector3(0, 0, -30), Vector3.One);
        var near = Unit("Player", new Vector3(0, 0, 2));
        var far = Unit("Player", new Vector3(0, 0, 12));
        // A second collider on the same unit: the burst still hurts it once.
        far.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 6);
        var friend = Unit("Enemy", new Vector3(0, 0, -3));
        var fx = GameObject.CreateTemplate("flash");
        // The shell gets no collider, so its timer is what ends it. Units at 2 and 12 both lie
        // within the radius of 14 and must take the same 33; the one at -3 is in reach too but
        // carries an ignored tag.
        var go = new GameObject("shell") { Tag = "bullet" };
        var d = go.AddComponent<Damage>();
        d.Owner = owner;
        d.HitedActive = false;
        d.TimeActive = 1f;
        d.Explosive = true;
        d.ExplosionRadius = 14f;
        d.Damage = 33;
        d.IgnoreTag = Enemies;
        d.Effect = fx;

        // 45 frames bring the shell to 0.9 seconds, still whole; ten more take it past its
        // one-second fuse.
        Seconds(0.9f);
        Assert.True(d != null);
        Seconds(0.2f);

        Assert.True(d == null);
        Assert.Equal([33], HitsOf(near));
        Assert.Equal([33], HitsOf(far));
        Assert.Empty(HitsOf(friend));
        Assert.NotNull(GameObject.Find("flash"));
        Seconds(3f);
        Assert.Null(GameObject.Find("flash"));
    }

    [Theory]
    [InlineData("Ground", true)]
    [InlineData("Ocean", true)]
    [InlineData("Enemy", true)]
    [InlineData("Untagged", false)]
    public void PlayerCrash_IntoGroundSeaOrAGroundUnit_DestroysTheHelicopter(string tag, bool destroyed)
    {
        Record(playerHp: 900);
        Controller();
        // The slab's top lies at height 0, so the helicopter drops onto it from 3 under gravity.
        // The tag is the one thing that differs between the cases.
        Box(tag, new Vector3(0, -1, 0), new Vector3(40, 2, 40));
        var heli = new GameObject("heli") { Tag = "Player" };
        heli.Transform.Position = new Vector3(0, 3, 0);
        heli.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        heli.AddComponent<Rigidbody>();
        var pdm = heli.AddComponent<PlayerDamageManager>();

        Seconds(1.5f);

        Assert.Equal(destroyed, pdm == null);
    }
}
