using Vardo.Skyrend.Weapons;
using Vardo.Skyrend.Weapons.AI;

namespace Vardo.Skyrend.Content;

/// <summary>
/// Arms the battle's shared templates: the gun on the nine player helicopters, the pilot and gun of the enemy
/// helicopter, the turrets of every ground unit and ship, and the movers of the projectiles. Call it while the
/// battle scene is built, before the environments copy their units from the templates. Safe to call again.
/// </summary>
public static class WeaponTemplates
{
    public static void Wire()
    {
        var muzzle = Prefabs.Effect("Muzzle");
        var shell = Prefabs.Effect("shell");
        var sounds = SoundBank.Shared;
        for (var i = 0; i < HelicopterRoster.Names.Length; i++)
        {
            GunFitting.ArmPlayer(Prefabs.PlayerHelicopter(i), muzzle, shell, sounds.ReloadingSound, sounds.ReloadedSound);
        }
        EnemyFitting.ArmHelicopter(Prefabs.EnemyHelicopter(), Prefabs.EnemyHelicopterBullet(), muzzle);
        foreach (var name in Prefabs.GroundUnitNames)
        {
            EnemyFitting.ArmTurrets(Prefabs.GroundUnit(name), Prefabs.Bullet, muzzle);
        }
        for (var kind = 0; kind < Prefabs.ShipNames.Length; kind++)
        {
            EnemyFitting.ArmTurrets(Prefabs.Ship(kind), Prefabs.Bullet, muzzle);
        }
        foreach (var name in Prefabs.BulletNames)
        {
            GunFitting.FitProjectile(Prefabs.Bullet(name));
        }
        GunFitting.SeparateProjectiles();
    }
}
