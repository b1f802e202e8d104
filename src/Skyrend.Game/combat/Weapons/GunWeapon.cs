using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// The machinery that the player's gun and the enemy launchers share: the fire-rate gate and the ammunition count,
/// timed reloads, the aim ray, the lock on the nearest target inside a forward cone, the barrel spin and the screen
/// markers. Times are scaled game seconds (<see cref="Time.Elapsed"/>); distances are world units from the aim
/// origin (<see cref="AimOrigin"/>).
/// </summary>
public abstract class GunWeapon : Weapon
{
    /// <summary>Muzzle: shots leave from it; also the origin of aim, lock distances and the lock cone.</summary>
    public Transform? bulletOuter;

    /// <summary>Random deviation of each projectile, in hundredths of the forward vector, per axis.</summary>
    public float Spread = 3f;

    /// <summary>Force applied to each projectile along its direction.</summary>
    public float ForceShoot = 20000f;

    /// <summary>Projectiles per shot.</summary>
    public int NumBullet = 2;

    /// <summary>Seconds the gate adds per projectile (and per shot): see <see cref="Shoot"/>.</summary>
    public float FireRate = 0.05f;

    /// <summary>Time base of the fire-rate gate.</summary>
    protected float nextFireTime;

    public GameObject? Muzzle;

    public float MuzzleLifeTime = 1f;

    public GameObject? Shell;

    public float ShellLifeTime = 4f;

    public Transform[] ShellOuter = [];

    public int ShellOutForce = 300;

    protected int currentOuter;

    public float DistanceLock = 200f;

    /// <summary>Seconds after the last unlock before a new lock may be taken.</summary>
    public float TimeToLock = 2f;

    /// <summary>Cosine of the lock cone's half-angle (0.8: about 36.9 degrees).</summary>
    public float AimDirection = 0.8f;

    public bool Seeker;

    /// <summary>Starting nearest-so-far distance of the lock search.</summary>
    public float SeekerDistance = 200f;

    /// <summary>The locked target, or null.</summary>
    protected GameObject? target;

    public Camera? currentCamera;

    public bool ShowHUD = true;

    public bool ShowCrosshair = true;

    public int MaxAimRange = 10000;

    /// <summary>World point under the aim.</summary>
    public Vector3 AimPoint;

    /// <summary>Object under the aim, or null.</summary>
    public GameObject? AimObject;

    /// <summary>Aim through the pointer instead of along the muzzle.</summary>
    public bool OnScreenAiming;

    /// <summary>Aiming, lock-on, reloading and markers run only while true; shooting works regardless.</summary>
    public bool OnActive;

    /// <summary>Time of the last unlock.</summary>
    protected float timetolockcount;

    /// <summary>Current barrel spin, degrees per second per axis.</summary>
    protected Vector3 torqueTemp;

    public bool Reloading;

    /// <summary>Remaining part of the reload, 1 down to 0.</summary>
    public float ReloadingProcess;

    public float ReloadTime = 1f;

    protected float reloadTimeTemp;

    /// <summary>Barrel spin given by each shot, degrees per second per axis.</summary>
    public Vector3 TorqueSpeedAxis;

    public int Ammo = 10;

    public int AmmoMax = 10;

    public bool InfinityAmmo;

    protected AudioSource? audioSource;

    public AudioClip? SoundReloading;

    public AudioClip? SoundReloaded;

    /// <summary>Smoothed screen position of the crosshair (pixels, y down).</summary>
    protected Vector2 crosshairPos;

    /// <summary>Reused by the per-frame tag look-ups.</summary>
    readonly List<GameObject> found = new();

    /// <summary>The locked target, for HUDs and tests.</summary>
    public GameObject? LockedTarget => target;

    /// <summary>Where aim, lock distances and the lock cone are measured from; null stops aiming and locking.</summary>
    protected virtual Transform? AimOrigin => bulletOuter;

    /// <summary>The part that spins after each shot.</summary>
    protected virtual Transform? SpinTransform => bulletOuter;

    /// <summary>Fires once if there is ammunition and the gate is open; the gate then stays shut for <see cref="FireRate"/>
    /// plus whatever the shot itself adds to <see cref="nextFireTime"/>.</summary>
    public void Shoot()
    {
        if (InfinityAmmo)
        {
            Ammo = 1;
        }
        else if (Ammo <= 0)
        {
            return;
        }
        var now = Time.Elapsed;
        if (!(now > nextFireTime + FireRate))
        {
            return;
        }
        nextFireTime = now;
        torqueTemp = TorqueSpeedAxis;
        Ammo -= 1;
        FireShot();
    }

    /// <summary>The shot itself, after the gate let it through and the count went down.</summary>
    protected abstract void FireShot();

    public override void Processing()
    {
        if (!OnActive)
        {
            return;
        }
        SpinBarrel(Time.DeltaTime);
        if (Seeker)
        {
            SearchLock();
        }
        KeepLock();
        Reload();
    }

    void SpinBarrel(float dt)
    {
        var spin = SpinTransform;
        if (spin == null)
        {
            return;
        }
        if (torqueTemp != Vector3.Zero)
        {
            spin.Rotate(torqueTemp * dt);
        }
        torqueTemp = Vector3.Lerp(torqueTemp, Vector3.Zero, Mathf.Clamp01(dt));
    }

    /// <summary>Nearest target of each tag in the cone; a later tag may replace the lock an earlier tag took.</summary>
    void SearchLock()
    {
        var origin = AimOrigin;
        if (origin == null)
        {
            return;
        }
        var now = Time.Elapsed;
        var p = origin.Position;
        var fwd = origin.Forward;
        var canLock = timetolockcount + TimeToLock < now;
        foreach (var tag in TargetTag)
        {
            var nearest = SeekerDistance;
            if (AimObject != null && AimObject.CompareTag(tag))
            {
                var r = Vector3.Distance(p, AimObject.Transform.Position);
                if (nearest > r && DistanceLock > r && canLock)
                {
                    target = AimObject;
                }
                continue;
            }
            GameObject.FindGameObjectsWithTag(tag, found);
            foreach (var obj in found)
            {
                var to = obj.Transform.Position - p;
                if (Vector3.Dot(Vec3.SafeNormalize(to), fwd) < AimDirection)
                {
                    continue;
                }
                var r = to.Length();
                if (nearest > r && DistanceLock > r && canLock)
                {
                    target = obj;
                    nearest = r;
                }
            }
        }
    }

    void KeepLock()
    {
        var origin = AimOrigin;
        if (target == null || origin == null)
        {
            return;
        }
        var to = target.Transform.Position - origin.Position;
        if (to.Length() > DistanceLock || Vector3.Dot(Vec3.SafeNormalize(to), origin.Forward) <= AimDirection)
        {
            Unlock();
        }
    }

    protected void Unlock()
    {
        target = null;
        timetolockcount = Time.Elapsed;
    }

    void Reload()
    {
        var now = Time.Elapsed;
        if (Reloading)
        {
            ReloadingProcess = (reloadTimeTemp + ReloadTime - now) / ReloadTime;
            if (now >= reloadTimeTemp + ReloadTime)
            {
                Reloading = false;
                Ammo = AmmoMax;
                PlayOnSource(SoundReloaded);
            }
        }
        else if (Ammo <= 0)
        {
            Unlock();
            Reloading = true;
            reloadTimeTemp = now;
            PlayOnSource(SoundReloading);
        }
    }

    /// <summary>Throws a spent case from the current shell port: out of the side for the player's gun
    /// (<paramref name="sideways"/>), forward along the port for enemy launchers.</summary>
    protected void EjectShell(bool sideways)
    {
        if (Shell == null)
        {
            return;
        }
        var from = ShellOuter.Length > 0 && ShellOuter[currentOuter % ShellOuter.Length] != null
            ? ShellOuter[currentOuter % ShellOuter.Length]
            : Transform;
        var shell = Instantiate(Shell, from.Position, Shots.RandomRotation());
        Destroy(shell, ShellLifeTime);
        var body = shell.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.AddForce((sideways ? from.Right : from.Forward) * ShellOutForce);
        }
    }

    void PlayOnSource(AudioClip? clip)
    {
        if (clip != null && audioSource != null)
        {
            audioSource.PlayOneShot(clip);
        }
    }

    /// <summary>
    /// Casts the aim ray up to <see cref="MaxAimRange"/>. A hit on something tagged like <paramref name="bullet"/>
    /// (our own bullets) or without a bullet template changes nothing; a miss aims at the end of the ray.
    /// </summary>
    protected void Aim(Vector3 origin, Vector3 direction, GameObject? bullet) => Aim(origin, direction, bullet, MaxAimRange);

    /// <summary>The aim ray cast only <paramref name="castRange"/> far; a miss still aims at <see cref="MaxAimRange"/>.</summary>
    protected void Aim(Vector3 origin, Vector3 direction, GameObject? bullet, float castRange)
    {
        if (Physics.Raycast(origin, direction, out var hit, castRange))
        {
            if (bullet == null || hit.Collider.GameObject.Tag == bullet.Tag)
            {
                return;
            }
            AimPoint = hit.Point;
            AimObject = hit.Transform.GameObject;
        }
        else
        {
            AimObject = null;
            AimPoint = origin + (Vec3.SafeNormalize(direction, Vector3.UnitZ) * MaxAimRange);
        }
    }

    /// <summary>Collects the markers the screen pass draws this frame: the locked target and every candidate inside
    /// the cone and range. Nothing while inactive, without <see cref="Seeker"/> or without an aim origin.</summary>
    public void CollectLockMarkers(List<LockMarker> markers)
    {
        markers.Clear();
        var origin = AimOrigin;
        if (!OnActive || !Seeker || origin == null)
        {
            return;
        }
        var p = origin.Position;
        var fwd = origin.Forward;
        if (target != null)
        {
            markers.Add(new LockMarker(target, true, Vector3.Distance(p, target.Transform.Position)));
        }
        foreach (var tag in TargetTag)
        {
            GameObject.FindGameObjectsWithTag(tag, found);
            foreach (var obj in found)
            {
                var to = obj.Transform.Position - p;
                var r = to.Length();
                if (Vector3.Dot(Vec3.SafeNormalize(to), fwd) >= AimDirection && r < DistanceLock)
                {
                    markers.Add(new LockMarker(obj, false, r));
                }
            }
        }
    }

    /// <summary>Writes the locked marker's label (whole metres, rounded down, then "m.") into
    /// <paramref name="into"/> (16 characters suffice) and returns its length.</summary>
    public static int WriteDistanceLabel(float metres, Span<char> into)
    {
        var whole = (int)MathF.Floor(Math.Max(0f, metres));
        whole.TryFormat(into, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        into[n++] = 'm';
        into[n++] = '.';
        return n;
    }
}

/// <summary>A target marker of the screen pass: the locked one, or a candidate inside the lock cone.</summary>
public readonly record struct LockMarker(GameObject Target, bool Locked, float Distance);
