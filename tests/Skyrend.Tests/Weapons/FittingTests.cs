/*
 * Checks how weapons are attached to unit templates: EnemyFitting.ArmTurrets for ground units and
 * ships, GunFitting.ArmPlayer for player helicopters, and WeaponTemplates.Wire for the whole set.
 * Four tests read the fitted template without running a frame; the other two instantiate it and
 * run until SpawnLog has shots. Fitting changes the template in place, so it has to come before
 * Instantiate for the copy to be armed.
 */
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Content;
using Vardo.Skyrend.Weapons;
using Vardo.Skyrend.Weapons.AI;
using Vardo.Skyrend.Weapons.Alarm;

namespace Skyrend.Tests.Weapons;

public sealed class FittingTests : WeaponsFixture
{
    [Theory]
    [InlineData("tank", "Gunbase", "bullet_pao")]
    [InlineData("armouredCar", "Gun", "bullet_normal")]
    [InlineData("rocketTruck", "TurrelRocket", "bullet_rocket")]
    [InlineData("aaGun", "Gun", "bullet_normal")]
    [InlineData("missileTurret", "TurrelRocket", "bullet_missile")]
    public void GroundUnits_GetATurretPerGunWithTheProjectileOfItsKind(string unit, string turret, string projectile)
    {
        var template = Prefabs.GroundUnit(unit);
        // The second argument supplies the projectile for a name the fitting asks for, so the name
        // found on the launcher later shows which kind was chosen. The result is the number of
        // turrets armed.
        Assert.Equal(1, EnemyFitting.ArmTurrets(template, name => Bullet(name)));

        // Passing true also searches inactive objects, and Single fails on none or several, which
        // ties the component count to the one turret reported above.
        var look = template.GetComponentsInChildren<AILook>(true).Single();
        Assert.Equal(turret, look.GameObject.Name);
        Assert.Equal(["Player"], look.TargetTag);
        var launcher = look.GetComponent<WeaponLauncher>()!;
        Assert.Equal(projectile, launcher.Missile!.Name);
        Assert.NotEmpty(launcher.MissileOuter);
        Assert.True(launcher.OnActive, "a launcher that is not active never reloads");
    }

    [Fact]
    public void Ships_ArmEveryGunHouseCloseInGunAndLauncher_WithOneHomingLauncherEach()
    {
        for (var kind = 0; kind < 3; kind++)
        {
            var template = Prefabs.Ship(kind);
            var armed = EnemyFitting.ArmTurrets(template, name => Bullet(name));
            Assert.True(armed >= 2, $"ship {kind}: {armed} turrets");
            var launchers = template.GetComponentsInChildren<WeaponLauncher>(true);
            // Checked for all launchers first, because the next line reads each missile's name.
            Assert.All(launchers, l => Assert.NotNull(l.Missile));
            Assert.Single(launchers, l => l.Missile!.Name == "bullet_missile");
        }
    }

    [Fact]
    public void ArmedTank_TurnsOnThePlayerAndFiresShellsAtIt()
    {
        FightController();
        var template = Prefabs.GroundUnit("tank");
        EnemyFitting.ArmTurrets(template, name => Bullet(name));
        var tank = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // About 426 away, inside the 600 reach of a Gunbase turret, and 45 degrees to the side, so
        // the turret has to turn before its shell can pass the direction check.
        var player = Marker("Player", new Vector3(300, 40, 300));
        var alarm = player.AddComponent<WeaponAlarm>();

        Run(3f);

        // The alarm must list the turret's own object, not the tank that carries it, and list it
        // just once.
        Assert.Equal(tank.GetComponentInChildren<AILook>()!.GameObject, Assert.Single(alarm.radarOwners));
        Assert.NotEmpty(SpawnLog.Spawned);
        var shell = SpawnLog.Spawned[0].Shot;
        Assert.Equal("bullet_pao", shell.Name);
        var toPlayer = Vector3.Normalize(player.Transform.Position - shell.GetComponent<SpawnLog>()!.FirstPosition);
        // 0.85 allows about 32 degrees of error. A shell fired straight ahead without turning
        // would score only about 0.70.
        Assert.True(Vector3.Dot(shell.GetComponent<SpawnLog>()!.FirstForward, toPlayer) > 0.85f, "the shell left away from the player");
        Assert.Equal(40, shell.GetComponent<DamageBase>()!.Damage);
    }

    [Fact]
    public void PlayerHelicopters_CarryTheGunWithLockOnAutoAimAndTheAlarm()
    {
        for (var i = 0; i < 9; i++)
        {
            var heli = Prefabs.PlayerHelicopter(i);
            var gun = GunFitting.ArmPlayer(heli, null, null);
            Assert.NotNull(gun);
            Assert.Equal("bulletOuter", gun.bulletOuter!.GameObject.Name);
            Assert.True(gun.OnActive && gun.Seeker);
            // The auto-aim and the gun must share the same barrel transform; otherwise the aim
            // would turn one object while shots left from another.
            Assert.Same(gun.bulletOuter, gun.GetComponent<QiangguanAutoLook>()!.bulletOuter);
            Assert.NotNull(heli.GetComponent<WeaponAlarm>());
        }
    }

    [Fact]
    public void FittedPlayerGun_FiresFromTheBarrelOfAnInstantiatedHelicopter()
    {
        FightController();
        var template = Prefabs.PlayerHelicopter(0);
        // Fitted before the copy is made, so this also shows that the clone's gun refers to a
        // barrel that moved with it to height 100.
        GunFitting.ArmPlayer(template, null, null);
        var heli = EngineObject.Instantiate(template, new Vector3(0, 100, 0), Quaternion.Identity);
        var gun = heli.GetComponentInChildren<WeaponManager>()!;
        heli.AddComponent<TriggerHeld>().Gun = gun;
        var body = heli.GetComponent<Rigidbody>();
        if (body != null)
        {
            // Held still: the muzzle must be where the shots appeared.
            body.IsKinematic = true;
        }
        Run(0.5f);
        Assert.NotEmpty(SpawnLog.Spawned);
        var from = SpawnLog.Spawned[0].Shot.GetComponent<SpawnLog>()!.FirstPosition;
        // Compares a past shot with the barrel's present position, which only works because the
        // body did not move in between.
        Assert.True(Vector3.Distance(from, gun.bulletOuter!.Position) < 0.5f);
    }

    [Fact]
    public void WiringTheTemplates_ArmsEveryHelicopterUnitShipAndProjectile()
    {
        // Nothing is passed in or returned, so the checks below fetch each template from Prefabs
        // again and pass only if Prefabs hands out the ones that were wired.
        WeaponTemplates.Wire();

        for (var i = 0; i < 9; i++)
        {
            Assert.NotNull(Prefabs.PlayerHelicopter(i).GetComponentInChildren<WeaponManager>(true));
        }
        Assert.NotNull(Prefabs.EnemyHelicopter().GetComponent<SimpleAI>()!.firePos);
        foreach (var name in Prefabs.GroundUnitNames)
        {
            Assert.NotEmpty(Prefabs.GroundUnit(name).GetComponentsInChildren<AILook>(true));
        }
        for (var kind = 0; kind < 3; kind++)
        {
            Assert.NotEmpty(Prefabs.Ship(kind).GetComponentsInChildren<AILook>(true));
        }
        foreach (var name in Prefabs.BulletNames)
        {
            var bullet = Prefabs.Bullet(name);
            Assert.Equal(GunFitting.ProjectileLayer, bullet.Layer);
            // Comparing two booleans checks both directions: bullet_missile must lack a
            // MoverBullet and the other projectiles must have one.
            Assert.Equal(name != "bullet_missile", bullet.GetComponent<MoverBullet>() != null);
        }
    }
}
