/*
 * Checks the battle templates once they are wired: tracer colours, wreck tags, projectile parts,
 * gunfire and the effects of a death. Each test calls FightTemplates.Wire before asking Prefabs
 * for anything, then either inspects the template itself or instantiates it and runs frames. The
 * gun test needs WeaponTemplates.Wire as well, and a bullet template given to the controller.
 */
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Content;
using Vardo.Skyrend.Weapons;

namespace Skyrend.Tests.Fight;

public sealed class FightTemplateTests : FightFixture
{
    /// <summary>Pulls the trigger of a gun every frame.</summary>
    sealed class Trigger : Component
    {
        /// <summary>
        /// Must be assigned before the next frame, as Update uses it without a null check.
        /// </summary>
        public WeaponManager? Gun;

        public override void Update() => Gun!.Shoot();
    }

    [Theory]
    [InlineData("bullet_normal", false)]
    [InlineData("bullet_normal", true)]
    [InlineData("bullet_bigGun", false)]
    public void GunTracers_GlowInTheShootersColour_AndTheirStreakIsNoPartOfTheCollider(string name, bool firedAtPlayer)
    {
        FightTemplates.Wire();
        var template = Prefabs.Bullet(name);
        var shot = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Set before the shot's first frame. The tracer's side follows from the target tags, not
        // from the bullet's name.
        shot.GetComponent<DamageBase>()!.TargetTag = firedAtPlayer ? ["Player"] : ["Enemy", "Enemy_zsj"];
        Frames(1);
        var tracer = shot.GetComponent<Tracer>()!;
        // Fire at the player takes the enemy colour first; the heavy and normal colours are told
        // apart only for the player's own shots.
        var expected = firedAtPlayer ? Tracer.EnemyColour : name == "bullet_bigGun" ? Tracer.PlayerHeavyColour : Tracer.PlayerColour;
        Assert.Equal(firedAtPlayer, tracer.IsEnemyFire);
        Assert.Equal(expected, tracer.body!.tint);
        Assert.Equal(expected, tracer.streak!.tint);
        // The streak trails metres behind; the collider stays the slug's size.
        Assert.True(shot.GetComponent<CapsuleCollider>()!.Height < 2f);
    }

    [Fact]
    public void EveryUnit_CarriesHealth_AndTheWreckWhoseTagPicksItsDeath()
    {
        FightTemplates.Wire();
        for (var i = 0; i < 9; i++)
        {
            var pdm = Prefabs.PlayerHelicopter(i).GetComponent<PlayerDamageManager>()!;
            Assert.Equal("DeadZhiShengJi", pdm.Effect!.Tag);
        }
        Assert.Equal("DeadEnemy_zsj", Prefabs.EnemyHelicopter().GetComponent<DamageManager>()!.Effect!.Tag);
        foreach (var name in Prefabs.GroundUnitNames)
        {
            Assert.Equal("DeadCar", Prefabs.GroundUnit(name).GetComponent<DamageManager>()!.Effect!.Tag);
        }
        for (var k = 0; k < 3; k++)
        {
            var wreck = Prefabs.Ship(k).GetComponent<DamageManager>()!.Effect!;
            // A ship's wreck must stay clear of these three tags, since a wreck with another tag
            // is the kind that booms and tips over.
            Assert.DoesNotContain(wreck.Tag, new[] { "DeadCar", "DeadZhiShengJi", "DeadEnemy_zsj" });
        }
        Assert.NotNull(Prefabs.Rocket().GetComponent<RocketControll>());
        Assert.NotNull(Prefabs.Missile().GetComponent<MissileControll>());
        var enemyMissile = Prefabs.Bullet("bullet_missile");
        // The missile warning goes by this tag, so a renamed tag would silence it.
        Assert.Equal("e_missile", enemyMissile.Tag);
        Assert.NotNull(enemyMissile.GetComponent<MoverMissile>());
        Assert.True(enemyMissile.GetComponent<Damage>()!.Explosive);
        Assert.All(Prefabs.BulletNames, n => Assert.NotNull(Prefabs.Bullet(n).GetComponent<Damage>()!.waterHit));
        // Muzzle flashes and blasts light up what is near, then fade.
        Assert.All(new[] { "Muzzle", "Explosion1" }, e => Assert.NotNull(Prefabs.Effect(e).GetComponentInChildren<Skyrend.Runtime.Rendering.Light>()!.GetComponent<FlashLight>()));
    }

    [Fact]
    public void PlayersGun_HitsAnEnemyHelicopterCloseAhead_AndCountsTheDamage()
    {
        Record();
        var gc = Controller();
        FightTemplates.Wire();
        WeaponTemplates.Wire();
        gc.bullet_nomal = Prefabs.Bullet("bullet_normal");
        var player = EngineObject.Instantiate(Prefabs.PlayerHelicopter(0), new Vector3(0, 100, -3), Quaternion.Identity);
        player.GetComponent<Rigidbody>()!.UseGravity = false;
        gc.currentPlayer = player.Transform;
        var enemy = EngineObject.Instantiate(Prefabs.EnemyHelicopter(), new Vector3(0, 100, 60), Quaternion.Identity);
        // With its AI and both gravities off, the enemy stays straight ahead of the gun, 63 units
        // from the player.
        enemy.GetComponent<Vardo.Skyrend.Weapons.AI.SimpleAI>()!.Enabled = false;
        enemy.GetComponent<Rigidbody>()!.UseGravity = false;
        var health = enemy.GetComponent<DamageManager>()!;
        // Lets the enemy take its 220 HP from the record before the shooting starts; the later
        // sums rely on that figure.
        Frames(2);
        player.AddComponent<Trigger>().Gun = player.GetComponentInChildren<WeaponManager>();

        Frames(30);

        Assert.True(health.HP < 220, "no bullet hit");
        // Holds while the enemy survives the 0.6 seconds of fire. The counter takes a bullet's
        // full damage, so a killing shot beyond the health left would make the two sides differ.
        Assert.Equal(220 - health.HP, gc.Hp_Counter);
    }

    [Theory]
    [InlineData("enemy helicopter")]
    [InlineData("ground unit")]
    [InlineData("ship")]
    [InlineData("player")]
    public void WiredUnit_Destroyed_BangsOnce_AndThrowsScraps(string unit)
    {
        Record();
        Controller();
        FightTemplates.Wire();
        var template = unit switch
        {
            "enemy helicopter" => Prefabs.EnemyHelicopter(),
            "ground unit" => Prefabs.GroundUnit(Prefabs.GroundUnitNames[0]),
            "ship" => Prefabs.Ship(0),
            _ => Prefabs.PlayerHelicopter(0),
        };
        var go = EngineObject.Instantiate(template, new Vector3(0, 50, 0), Quaternion.Identity);
        // Not each template need have a body. Where there is one, it is made kinematic so the unit
        // does not fall before it is hit.
        if (go.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }
        Frames(2);

        // Far more than any unit's health, while half the range leaves room for arithmetic on it
        // without overflow.
        go.GetComponent<DamageManager>()!.ApplyDamage(int.MaxValue / 2);
        Frames(3);

        // One bang: the death routine's ("deadBoom" in this fixture) for a ship, the wreck's own for the rest.
        Assert.Equal(1, CountPlayed("deadBoom") + CountPlayed("deadBoomSound"));
        // The scraps carry no tag of their own, so they are picked out by name. Exactly eight also
        // rules out a second burst.
        Assert.Equal(8, GameObject.FindGameObjectsWithTag("Untagged").Count(o => o.Name == "fragment"));
    }
}
