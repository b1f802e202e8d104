using Skyrend.Runtime;
using Vardo.Skyrend.Weapons;

namespace Vardo.Skyrend.Weapons.AI;

/// <summary>
/// Puts the enemy AI on the battle's templates: the pilot and gun of the enemy helicopter, and a look-at controller
/// with its launchers on every turret of a ground unit or ship. The values set here are the enemies' tuning.
/// </summary>
public static class EnemyFitting
{
    static readonly string[] TurretNames = ["TurrelRocket", "Gun", "Gunbase", "HeadPart"];

    /// <summary>Units whose launchers fire unguided rockets; every other launcher fires homing missiles.</summary>
    static readonly string[] RocketUnits = ["rocketTruck"];

    /// <summary>Speed in units per second that the pilot's shot (a 10000 N push for one physics step) gives the
    /// enemy helicopter's bullet, on top of the helicopter's own velocity: the tracers' speed.</summary>
    public const float HelicopterBulletSpeed = 420f;

    /// <summary>Arms the enemy helicopter template: <see cref="SimpleAI"/> firing <paramref name="bullet"/> from
    /// "firePos" with <paramref name="muzzleFlash"/>. The bullet flies on the push the pilot gives it (its scatter
    /// and the helicopter's own velocity included), so its mover only turns it along its flight.</summary>
    public static SimpleAI ArmHelicopter(GameObject helicopter, GameObject? bullet, GameObject? muzzleFlash)
    {
        var ai = helicopter.GetComponent<SimpleAI>() ?? helicopter.AddComponent<SimpleAI>();
        if (bullet != null)
        {
            GunFitting.FitProjectile(bullet);
            bullet.GetComponent<MoverBullet>()!.RigidbodyProjectile = true;
            if (bullet.GetComponent<Rigidbody>() is { } body)
            {
                body.Mass = SimpleAI.ShotForce * Time.FixedDeltaTime / HelicopterBulletSpeed;
            }
        }
        ai.bullet = bullet;
        ai.qiangkouEffect = muzzleFlash;
        var muzzle = helicopter.Transform.FindDeep("firePos");
        ai.firePos = muzzle != null ? muzzle.GameObject : null;
        return ai;
    }

    /// <summary>
    /// Arms every turret of a unit template ("TurrelRocket", "Gun", "Gunbase", "HeadPart", each aimed as a whole)
    /// against the player: machine guns fire "bullet_normal", tank and naval guns "bullet_pao", the first launcher
    /// of a unit "bullet_missile" and the rocket truck's and a ship's further launchers "bullet_rocket", from their
    /// "MissileOuter1".. muzzles in turn. <paramref name="projectile"/> gives the template for a projectile name. Returns the turrets armed.
    /// </summary>
    public static int ArmTurrets(GameObject unit, Func<string, GameObject?> projectile, GameObject? muzzleFlash = null)
    {
        var turrets = new List<Transform>();
        Collect(unit.Transform, turrets);
        var launchers = 0;
        foreach (var turret in turrets)
        {
            var muzzles = Muzzles(turret);
            var rockets = Array.IndexOf(RocketUnits, unit.Name) >= 0;
            if (turret.GameObject.Name == "TurrelRocket")
            {
                // One homing launcher per unit; a ship's further launchers fire rockets.
                rockets |= launchers++ > 0;
            }
            var name = ProjectileFor(turret.GameObject.Name, rockets);
            var go = turret.GameObject;
            var look = go.GetComponent<AILook>() ?? go.AddComponent<AILook>();
            look.TargetTag = [Tags.Player];
            var controller = go.GetComponent<WeaponController>() ?? go.AddComponent<WeaponController>();
            controller.TargetTag = [Tags.Player];
            var launcher = go.GetComponent<WeaponLauncher>() ?? go.AddComponent<WeaponLauncher>();
            launcher.Missile = projectile(name);
            launcher.MissileOuter = muzzles;
            launcher.Muzzle = name is "bullet_normal" or "bullet_pao" ? muzzleFlash : null;
            launcher.MuzzleLifeTime = GunFitting.MuzzleFlashLife;
            launcher.OnActive = true;
            launcher.MaxAimRange = 1500;
            controller.Weapons = [launcher];
            Tune(launcher, name, muzzles.Length);
        }
        return turrets.Count;
    }

    /// <summary>Burst sizes and reloads per weapon kind; intervals between shots come from the shot table. Measured
    /// with a scripted gun-and-rocket pilot: machine guns fire bursts of 8 (0.6 s) and pause 2.5 s; cannons fire 6
    /// shells, then reload 4 s; rocket launchers empty their tubes, then reload 8 s; a missile launcher fires one
    /// missile every 30 s, which finds the player with its own seeker, so one launched from afar can be outflown.</summary>
    static void Tune(WeaponLauncher launcher, string projectile, int muzzles)
    {
        switch (projectile)
        {
            case "bullet_normal":
                launcher.Ammo = launcher.AmmoMax = 8;
                launcher.ReloadTime = 2.5f;
                break;
            case "bullet_pao":
                launcher.Ammo = launcher.AmmoMax = 6;
                launcher.ReloadTime = 4f;
                break;
            case "bullet_rocket":
                launcher.Ammo = launcher.AmmoMax = Math.Max(1, muzzles);
                launcher.ReloadTime = 8f;
                break;
            default:
                launcher.Ammo = launcher.AmmoMax = 1;
                launcher.ReloadTime = 30f;
                break;
        }
    }

    static string ProjectileFor(string turretName, bool rockets) => turretName switch
    {
        "Gun" => "bullet_normal",
        "Gunbase" or "HeadPart" => "bullet_pao",
        _ => rockets ? "bullet_rocket" : "bullet_missile",
    };

    static void Collect(Transform t, List<Transform> turrets)
    {
        foreach (var child in t.Children)
        {
            if (Array.IndexOf(TurretNames, child.GameObject.Name) >= 0)
            {
                turrets.Add(child);
                continue;
            }
            Collect(child, turrets);
        }
    }

    /// <summary>"MissileOuter1", "MissileOuter2" … under the turret, in firing order.</summary>
    static Transform[] Muzzles(Transform turret)
    {
        var list = new List<Transform>();
        for (var i = 1; ; i++)
        {
            var m = turret.FindDeep("MissileOuter" + i);
            if (m == null)
            {
                break;
            }
            list.Add(m);
        }
        return list.ToArray();
    }
}
