using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// The player's gun, on the helicopter's "WeaponSystem" child. The fire button calls <see cref="GunWeapon.Shoot"/>
/// every frame it is held; each shot fires <see cref="GunWeapon.NumBullet"/> bullets and the gate advances by
/// <see cref="GunWeapon.FireRate"/> per bullet, so two bullets leave every 3 × FireRate (0.15 s for the normal gun,
/// 0.3 s for the heavy gun). Bullets take their damage from the helicopter record.
/// </summary>
public class WeaponManager : GunWeapon, IScreenLayer
{
    public enum Weapons
    {
        gun = 0,
        pao = 1,
        daodan = 2,
    }

    /// <summary>Stored, read by nothing.</summary>
    public Weapons currentWeapon = Weapons.gun;

    /// <summary>The bullet in use: the fight controller's normal or heavy gun bullet.</summary>
    GameObject? gunBullet;

    /// <summary>Stored, read by nothing.</summary>
    public bool isAutoLock;

    AudioManager? m_audio;

    GameController? _gc;

    /// <summary>The helicopter; its colliders are ignored by the bullets.</summary>
    public Transform? root;

    bool isBigGun;

    public Texture? CrosshairTexture;

    public Texture? TargetLockOnTexture;

    public Texture? TargetLockedTexture;

    readonly List<LockMarker> markers = new();

    int labelMetres = -1;

    // The label's characters, rewritten only when the whole metres change.
    readonly char[] label = new char[16];

    int labelLength;

    static readonly string[] PlayerTargets = [Tags.GroundUnit, Tags.EnemyHelicopter, Tags.Destroyer, Tags.LandingShip, Tags.MissileBoat];

    public bool IsBigGun => isBigGun;

    public GameObject? GunBullet => gunBullet;

    public override void Initialize()
    {
        TargetTag = (string[])PlayerTargets.Clone();
        IgnoreTag = [Tags.Player];
        var autoLook = GetComponent<QiangguanAutoLook>();
        if (autoLook != null)
        {
            autoLook.TargetTag = TargetTag;
        }
        root = Transform.Root;
        audioSource = GetComponent<AudioSource>();
        var gcObject = GameObject.FindWithTag(Tags.GameControll);
        if (gcObject != null)
        {
            _gc = gcObject.GetComponent<GameController>();
            m_audio = gcObject.GetComponent<AudioManager>();
        }
        var record = SceneRecord.Find(_gc);
        isBigGun = record != null && record.isBigGun;
        if (isBigGun)
        {
            gunBullet = _gc != null ? _gc.bullet_biggan : null;
            FireRate = 0.1f;
        }
        else
        {
            gunBullet = _gc != null ? _gc.bullet_nomal : null;
            FireRate = 0.05f;
        }
        if (Owner == null)
        {
            Owner = root.GameObject;
        }
        if (audioSource == null)
        {
            audioSource = GameObject.AddComponent<AudioSource>();
            audioSource.playOnAwake = false;
        }
        if (currentCamera == null)
        {
            currentCamera = Camera.Main;
        }
        CrosshairTexture ??= SightTextures.Crosshair;
        TargetLockOnTexture ??= SightTextures.LockOn;
        TargetLockedTexture ??= SightTextures.Locked;
    }

    /// <summary>Drawn after the world, under the UI widgets.</summary>
    public int Order => 900;

    public override void OnEnable() => RenderHooks.AddLayer(this);

    public override void OnDisable() => RenderHooks.RemoveLayer(this);

    /// <summary>The screen pass: crosshair, lock markers and the markers of whatever is after the helicopter.</summary>
    public void Draw()
    {
        if (!OnActive || IsDestroyed)
        {
            return;
        }
        if (currentCamera == null)
        {
            currentCamera = Camera.Main;
        }
        var cam = currentCamera;
        if (cam == null)
        {
            return;
        }
        var scale = Screen.Height / 1080f;
        if (ShowCrosshair)
        {
            var sp = cam.WorldToScreenPoint(AimPoint);
            if (sp.Z > 0)
            {
                crosshairPos += (new Vector2(sp.X, sp.Y) - crosshairPos) / 5f;
            }
            ScreenDraw.TextureCentered(CrosshairTexture, crosshairPos, Rgba.White, scale);
        }
        if (Seeker)
        {
            CollectLockMarkers(markers);
            foreach (var m in markers)
            {
                DrawTargetLockon(cam, m, scale);
            }
        }
        ThreatMarkers.Draw(cam, root, scale);
    }

    /// <summary>A marker centred on a target that lies within 60 degrees of the camera's view; the locked one is
    /// labelled with its distance in whole metres.</summary>
    void DrawTargetLockon(Camera cam, LockMarker m, float scale)
    {
        if (!ShowHUD || m.Target == null)
        {
            return;
        }
        var p = m.Target.Transform.Position;
        if (Vector3.Dot(Vec3.SafeNormalize(p - cam.Transform.Position), cam.Transform.Forward) <= 0.5f)
        {
            return;
        }
        var sp = cam.WorldToScreenPoint(p);
        var at = new Vector2(sp.X, sp.Y);
        if (m.Locked)
        {
            ScreenDraw.TextureCentered(TargetLockedTexture, at, Rgba.White, scale);
            var metres = (int)MathF.Floor(Math.Max(0f, m.Distance));
            if (metres != labelMetres)
            {
                labelMetres = metres;
                labelLength = WriteDistanceLabel(m.Distance, label);
            }
            var size = 26f * scale;
            var x = at.X + (40f * scale);
            var y = at.Y - (size / 2f);
            var text = label.AsSpan(0, labelLength);
            ScreenDraw.Rect(x - (4f * scale), y - (2f * scale), ScreenDraw.MeasureLabel(text, size) + (8f * scale), size + (4f * scale), new Rgba(14, 26, 43, 216));
            ScreenDraw.Label(text, x, y, size, new Rgba(255, 59, 48));
        }
        else
        {
            ScreenDraw.TextureCentered(TargetLockOnTexture, at, Rgba.White, scale);
        }
    }

    /// <summary>Hook of the fire button's lock control; locking is automatic.</summary>
    public void AutoLock()
    {
    }

    protected override void FireShot()
    {
        if (bulletOuter == null)
        {
            return;
        }
        var p = bulletOuter.Position;
        var q = bulletOuter.Rotation;
        if (Muzzle != null)
        {
            var flash = Instantiate(Muzzle, p, q);
            flash.Transform.SetParent(bulletOuter);
            Destroy(flash, MuzzleLifeTime);
        }
        for (var i = 0; i < NumBullet; i++)
        {
            if (gunBullet == null)
            {
                continue;
            }
            Vector3 spread;
            if (isBigGun)
            {
                spread = Vector3.Zero;
            }
            else
            {
                Spread = 3f;
                spread = Shots.SpreadOffset(Spread);
            }
            var bullet = Instantiate(gunBullet, p, q);
            var d = bulletOuter.Forward + spread;
            bullet.Transform.Rotation = Quat.LookRotation(d, bulletOuter.Up);
            var body = bullet.GetComponent<Rigidbody>();
            if (body == null)
            {
                continue;
            }
            var damage = bullet.GetComponent<DamageBase>();
            if (damage != null)
            {
                var zsj = SceneRecord.Find(_gc)?.zsjInfo;
                if (zsj != null && gunBullet.Name == "bullet_normal")
                {
                    damage.Damage = zsj.gunDamage;
                }
                else if (zsj != null && gunBullet.Name == "bullet_bigGun")
                {
                    damage.Damage = zsj.bigGunDamage;
                }
                damage.Owner = Owner;
                damage.TargetTag = TargetTag;
                damage.IgnoreTag = IgnoreTag;
            }
            var mover = bullet.GetComponent<Weapon>();
            if (mover != null)
            {
                mover.Owner = Owner;
                mover.Target = target;
                mover.TargetTag = TargetTag;
                mover.IgnoreTag = IgnoreTag;
            }
            if (root == null)
            {
                return;
            }
            ColliderIgnore.IgnoreTree(bullet, root.GameObject);
            body.AddForce(d * ForceShoot);
            EjectShell(sideways: true);
            nextFireTime += FireRate;
            if (m_audio != null)
            {
                if (isBigGun)
                {
                    m_audio.PlayOnShot_bigGunFireSound();
                }
                else
                {
                    m_audio.PlayOnShot_smallGunFireSound();
                }
            }
        }
    }

    /// <summary>Aim ray, every physics step while active.</summary>
    public override void PhysicsProcessing()
    {
        if (!OnActive)
        {
            return;
        }
        Vector3 origin;
        Vector3 direction;
        if (OnScreenAiming)
        {
            if (currentCamera == null)
            {
                return;
            }
            (origin, direction) = currentCamera.ScreenPointToRay(Input.PointerPosition);
        }
        else
        {
            if (bulletOuter == null)
            {
                return;
            }
            origin = bulletOuter.Position;
            direction = bulletOuter.Forward;
        }
        // Cast only as far as anything under the aim matters: locks reach a few hundred metres, and past this the
        // crosshair at the end of the ray sits within a few pixels of where a far hit would put it. The full-range
        // ray crossed the whole terrain every step and was the single largest cost of a headless battle.
        Aim(origin, direction, gunBullet, Math.Min(MaxAimRange, Math.Max(AimCastRange, Math.Max(DistanceLock, SeekerDistance))));
    }

    /// <summary>How far the aim ray is cast, in metres; a miss still aims at <see cref="GunWeapon.MaxAimRange"/>.</summary>
    public const float AimCastRange = 1500f;
}
