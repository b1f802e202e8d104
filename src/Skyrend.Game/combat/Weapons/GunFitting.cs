using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Vardo.Skyrend.Weapons.Alarm;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// Puts the gun components on the battle's templates: the player's gun on a helicopter's "WeaponSystem" mount and
/// the movers on the projectile templates. Values here are the gun's tuning, set where a scene would set them.
/// </summary>
public static class GunFitting
{
    /// <summary>Projectiles live on this layer: aim and height rays look through them, and they never knock
    /// each other off course.</summary>
    public const int ProjectileLayer = Physics.IgnoreRaycastLayer;

    /// <summary>Seconds a muzzle flash object stays (its particles are gone well before).</summary>
    public const float MuzzleFlashLife = 0.3f;

    /// <summary>Seconds a spent case object stays.</summary>
    public const float ShellCaseLife = 1.5f;

    /// <summary>
    /// Arms a player helicopter template: <see cref="WeaponManager"/> with lock-on and the automatic barrel aim on
    /// "WeaponSystem" (muzzle "bulletOuter", cases from "ShellOuter"), its audio source with the reload sounds, and
    /// the <see cref="WeaponAlarm"/> on the helicopter. Returns null when the model has no gun mount.
    /// </summary>
    public static WeaponManager? ArmPlayer(GameObject helicopter, GameObject? muzzleFlash, GameObject? shellCase,
        AudioClip? reloading = null, AudioClip? reloaded = null)
    {
        var mount = helicopter.Transform.FindDeep("WeaponSystem");
        if (mount == null)
        {
            return null;
        }
        var system = mount.GameObject;
        var gun = system.GetComponent<WeaponManager>() ?? system.AddComponent<WeaponManager>();
        gun.bulletOuter = mount.Find("bulletOuter");
        var shellOuter = mount.Find("ShellOuter");
        gun.ShellOuter = shellOuter != null ? [shellOuter] : [];
        gun.Muzzle = muzzleFlash;
        gun.MuzzleLifeTime = MuzzleFlashLife;
        gun.Shell = shellCase;
        gun.ShellLifeTime = ShellCaseLife;
        gun.OnActive = true;
        gun.Seeker = true;
        // Barrel spin about its own axis after each shot, degrees per second.
        gun.TorqueSpeedAxis = new Vector3(0, 0, 1440f);
        gun.SoundReloading = reloading;
        gun.SoundReloaded = reloaded;
        var source = system.GetComponent<AudioSource>() ?? system.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var autoLook = system.GetComponent<QiangguanAutoLook>() ?? system.AddComponent<QiangguanAutoLook>();
        autoLook.bulletOuter = gun.bulletOuter;
        if (helicopter.GetComponent<WeaponAlarm>() == null)
        {
            helicopter.AddComponent<WeaponAlarm>();
        }
        return gun;
    }

    /// <summary>
    /// Gives a projectile template its <see cref="MoverBullet"/> by name and puts it on the projectile layer:
    /// tracers fly fast and straight, cannon shells slower, rockets speed up as they burn. Speeds are units per
    /// second. Homing missiles ("bullet_missile") fly under their own mover and only get the layer.
    /// </summary>
    public static void FitProjectile(GameObject template)
    {
        SetLayer(template, ProjectileLayer);
        if (template.Name == "bullet_missile")
        {
            return;
        }
        var mover = template.GetComponent<MoverBullet>() ?? template.AddComponent<MoverBullet>();
        (mover.Speed, mover.SpeedMax, mover.SpeedMult, mover.Lifetime) = template.Name switch
        {
            "bullet_normal" => (420f, 420f, 0f, 2),
            "bullet_bigGun" => (380f, 380f, 0f, 2),
            "bullet_pao" => (240f, 240f, 0f, 4),
            "bullet_rocket" => (110f, 260f, 220f, 6),
            _ => (mover.Speed, mover.SpeedMax, mover.SpeedMult, mover.Lifetime),
        };
    }

    /// <summary>Keeps projectiles from colliding with one another (once per physics world).</summary>
    public static void SeparateProjectiles() => Physics.IgnoreLayerCollision(ProjectileLayer, ProjectileLayer);

    static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }
}
