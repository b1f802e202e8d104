using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Weapons.AI;

/// <summary>
/// An enemy turret weapon: the player's gun machinery aimed at the player, firing <see cref="Missile"/> from its
/// muzzles in turn. Each shot takes its damage from the enemy record by the projectile's template name and sets
/// the interval to the next shot from the same table: since the gate adds <see cref="GunWeapon.FireRate"/> to a
/// time base that the shot itself advanced by the same value, consecutive shots are 2 × the value drawn at the
/// earlier shot apart (0.08 s for machine guns, 4 or 6 s for cannons, 4 to 8 s for rockets, 10 to 18 s for missiles).
/// </summary>
public class WeaponLauncher : GunWeapon
{
    /// <summary>The part that spins after each shot.</summary>
    public Transform? TorqueObject;

    /// <summary>Muzzles used in turn; empty: the launcher itself.</summary>
    public Transform[] MissileOuter = [];

    /// <summary>The projectile; its template name selects damage and interval.</summary>
    public GameObject? Missile;

    public AudioClip[] SoundGun = [];

    public GameController? _gameControll;

    public AudioManager? _audio;

    /// <summary>The helicopter or unit the launcher belongs to.</summary>
    public Transform? root;

    static readonly string[] EnemyTags = [Tags.GroundUnit, Tags.EnemyHelicopter, Tags.Destroyer, Tags.LandingShip, Tags.MissileBoat];

    public WeaponLauncher()
    {
        FireRate = 0.1f;
        Spread = 1f;
        ForceShoot = 8000f;
        NumBullet = 1;
        ShowCrosshair = false;
        MuzzleLifeTime = 10f;
    }

    protected override Transform? AimOrigin => bulletOuter != null ? bulletOuter : Transform;

    protected override Transform? SpinTransform => TorqueObject;

    public override void Initialize()
    {
        TargetTag = [Tags.Player];
        IgnoreTag = EnemyTags;
        _gameControll = SceneRecord.FightController();
        if (_gameControll != null)
        {
            _audio = _gameControll.m_audio != null ? _gameControll.m_audio : _gameControll.GetComponent<AudioManager>();
        }
        SceneRecord.Find(_gameControll);
        root = Transform.Root;
        audioSource = GetComponent<AudioSource>();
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
        ReserveFlashes();
    }

    // Flashes stay parented to their muzzle for their whole life: room for as many as can be alive at once.
    void ReserveFlashes()
    {
        if (Muzzle == null)
        {
            return;
        }
        var muzzles = Math.Max(1, MissileOuter.Length);
        var alive = (int)MathF.Ceiling(MuzzleLifeTime / ShortestSpacing(Missile != null ? Missile.Name : "", FireRate) / muzzles) + 1;
        if (MissileOuter.Length == 0)
        {
            Transform.EnsureChildCapacity(Transform.ChildCount + alive);
            return;
        }
        foreach (var m in MissileOuter)
        {
            m?.EnsureChildCapacity(m.ChildCount + alive);
        }
    }

    /// <summary>The least time between two shots of the projectile (twice its smallest interval, see
    /// <see cref="ApplyShotTable"/>).</summary>
    internal static float ShortestSpacing(string name, float fireRate) => 2f * name switch
    {
        "bullet_normal" => 0.04f,
        "bullet_pao" => 2f,
        "bullet_rocket" => 2f,
        "bullet_missile" => 5f,
        _ => Math.Max(fireRate, 0.01f),
    };

    public override void PhysicsProcessing()
    {
        if (!OnActive)
        {
            return;
        }
        var origin = AimOrigin!;
        var from = origin.Position;
        var forward = origin.Forward;
        // The ray only matters when it could meet a target: without one ahead within range it can hit nothing
        // but ground and other units, which the lock ignores, so skip the cast and aim at the end of the ray.
        // With one, the ray needs to reach just past it.
        var reach = NearestTargetAhead(from, forward);
        if (reach < 0f)
        {
            AimObject = null;
            AimPoint = from + (Vec3.SafeNormalize(forward, Vector3.UnitZ) * MaxAimRange);
            return;
        }
        Aim(from, forward, Missile, MathF.Min(MaxAimRange, reach + TargetReachMargin));
    }

    /// <summary>How far past a target's centre the aim ray reaches, so it meets the target's far side.</summary>
    const float TargetReachMargin = 60f;

    /// <summary>Distance to the nearest object tagged as a target in front of the muzzle and within
    /// <see cref="GunWeapon.MaxAimRange"/> (plus the margin), or -1 when there is none.</summary>
    float NearestTargetAhead(Vector3 from, Vector3 forward)
    {
        var best = -1f;
        var limit = MaxAimRange + TargetReachMargin;
        foreach (var tag in TargetTag)
        {
            GameObject.FindGameObjectsWithTag(tag, targets);
            foreach (var t in targets)
            {
                var to = t.Transform.Position - from;
                var r = to.Length();
                if (r <= limit && Vector3.Dot(to, forward) > -TargetReachMargin && (best < 0f || r < best))
                {
                    best = r;
                }
            }
        }
        return best;
    }

    /// <summary>Reused by the per-step target look-up.</summary>
    readonly List<GameObject> targets = new();

    protected override void FireShot()
    {
        var muzzle = Transform;
        if (MissileOuter.Length > 0)
        {
            currentOuter %= MissileOuter.Length;
            if (MissileOuter[currentOuter] != null)
            {
                muzzle = MissileOuter[currentOuter];
            }
            currentOuter = (currentOuter + 1) % MissileOuter.Length;
        }
        if (Muzzle != null)
        {
            var flash = Instantiate(Muzzle, muzzle.Position, muzzle.Rotation);
            flash.Transform.SetParent(muzzle);
            Destroy(flash, MuzzleLifeTime);
        }
        var name = Missile != null ? Missile.Name : "";
        for (var i = 0; i < NumBullet; i++)
        {
            if (Missile == null)
            {
                break;
            }
            var shot = Instantiate(Missile, muzzle.Position, muzzle.Rotation);
            var damage = shot.GetComponent<DamageBase>();
            ApplyShotTable(name, damage);
            if (damage != null)
            {
                damage.Owner = Owner;
                damage.TargetTag = TargetTag;
                damage.IgnoreTag = IgnoreTag;
            }
            var mover = shot.GetComponent<Weapon>();
            if (mover != null)
            {
                mover.Owner = Owner;
                mover.Target = target;
                mover.TargetTag = TargetTag;
                mover.IgnoreTag = IgnoreTag;
            }
            var d = Transform.Forward + Shots.SpreadOffset(Spread);
            shot.Transform.Rotation = Quat.LookRotation(d, Transform.Up);
            var body = shot.GetComponent<Rigidbody>();
            if (RigidbodyProjectile && body != null)
            {
                var ownerBody = Owner != null ? Owner.GetComponent<Rigidbody>() : null;
                if (ownerBody != null)
                {
                    body.Velocity = ownerBody.Velocity;
                }
                body.AddForce(d * ForceShoot);
            }
            if (root != null)
            {
                ColliderIgnore.IgnoreTree(shot, root.GameObject);
            }
        }
        EjectShell(sideways: false);
        PlaySound(name);
        nextFireTime += FireRate;
    }

    /// <summary>Damage, next interval and spread by the projectile's template name, from the enemy record.</summary>
    void ApplyShotTable(string name, DamageBase? damage)
    {
        var enemy = SceneRecord.Find(_gameControll)?.enemyHpInfo;
        switch (name)
        {
            case "bullet_normal":
                SetDamage(damage, enemy?.e_gunDamage);
                FireRate = 0.04f;
                Spread = 2f;
                break;
            case "bullet_pao":
                SetDamage(damage, enemy?.e_paoDamage);
                FireRate = GameRandom.Range(2, 4);
                break;
            case "bullet_rocket":
                SetDamage(damage, enemy?.e_rocketDamage);
                FireRate = GameRandom.Range(2, 5);
                break;
            case "bullet_missile":
                SetDamage(damage, enemy?.e_missileDamage);
                FireRate = GameRandom.Range(5, 10);
                break;
        }
    }

    static void SetDamage(DamageBase? damage, int? value)
    {
        if (damage != null && value.HasValue)
        {
            damage.Damage = value.Value;
        }
    }

    void PlaySound(string name)
    {
        if (name == "bullet_normal")
        {
            if (_audio == null)
            {
                if (_gameControll == null)
                {
                    _gameControll = SceneRecord.FightController();
                }
                if (_gameControll != null)
                {
                    _audio = _gameControll.m_audio != null ? _gameControll.m_audio : _gameControll.GetComponent<AudioManager>();
                }
            }
            if (_audio != null)
            {
                _audio.PlayOnShot_littleGunFireSound();
            }
        }
        else if (SoundGun.Length > 0 && audioSource != null)
        {
            var clip = SoundGun[GameRandom.Range(0, SoundGun.Length)];
            if (clip != null)
            {
                audioSource.PlayOneShot(clip);
            }
        }
    }
}
