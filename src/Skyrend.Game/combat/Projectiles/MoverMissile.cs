using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend.Weapons.Alarm;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// The enemy turrets' homing missile (tagged "e_missile"). Every physics step it is driven along its nose at
/// <see cref="Speed"/> × step with a little jitter, gaining speed up to <see cref="SpeedMax"/>; every frame it turns
/// toward its target and, when <see cref="Seeker"/>, looks for one ahead. Tracking a target switches on that target's
/// incoming-missile warning. Half a second before its 20 s life ends its <see cref="Damage"/> component goes off.
/// </summary>
public class MoverMissile : Weapon
{
    public float Damping = 3f;
    public float Speed = 5000f;
    public float SpeedMax = 13000f;
    public float SpeedMult = 300f;
    public Vector3 Noise = new(20f, 20f, 20f);

    /// <summary>Cosine of the seeking cone (0.5: 60° either side of the nose).</summary>
    public float TargetLockDirection = 0.5f;

    public int DistanceLock = 70;

    /// <summary>Kept for the templates; has no effect.</summary>
    public int DurationLock = 40;

    public bool Seeker;
    public float LifeTime = 20f;

    // Shared by every missile: the search runs on the main thread, one missile at a time.
    bool locked;
    float timeCount;
    Rigidbody? mRigidbody;
    GameObject? target;

    public override GameObject? Target
    {
        get => target;
        set
        {
            var old = target;
            target = value;
            if (value != null)
            {
                if (old != null && old != value)
                {
                    // Switching straight to another target would otherwise leave the old one warned for good.
                    CancelWarning(old);
                }
                if (old != value)
                {
                    var alarm = value.GetComponent<WeaponAlarm>();
                    if (alarm != null)
                    {
                        alarm.StartRocketFollowPlayer(GameObject);
                    }
                }
            }
            else if (old != null)
            {
                CancelWarning(old);
            }
        }
    }

    void CancelWarning(GameObject old)
    {
        var alarm = old.GetComponent<WeaponAlarm>();
        if (alarm != null)
        {
            alarm.CancelRocketFollowPlayer(GameObject);
        }
    }

    public override void Initialize()
    {
        timeCount = Time.Elapsed;
        LifeTime = 20f;
        Destroy(GameObject, LifeTime);
        mRigidbody = GetComponent<Rigidbody>();
    }

    public override void PhysicsProcessing()
    {
        if (mRigidbody == null)
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        mRigidbody.Velocity = (Transform.Forward * (Speed * dt)) + Jitter(Noise);
        if (Speed < SpeedMax)
        {
            Speed += SpeedMult * dt;
        }
    }

    /// <summary>Independent uniform values in ±<paramref name="noise"/> per axis.</summary>
    internal static Vector3 Jitter(Vector3 noise) =>
        new(GameRandom.Range(-noise.X, noise.X), GameRandom.Range(-noise.Y, noise.Y), GameRandom.Range(-noise.Z, noise.Z));

    public override void Processing()
    {
        if (Time.Elapsed >= timeCount + LifeTime - 0.5f)
        {
            var damage = GetComponent<Damage>();
            if (damage != null)
            {
                damage.Active();
            }
        }
        if (Target != null)
        {
            var to = Target.Transform.Position - Transform.Position;
            Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(to), Time.DeltaTime * Damping);
            if (Vector3.Dot(Vec3.SafeNormalize(to), Transform.Forward) < TargetLockDirection)
            {
                Target = null;
            }
        }
        if (Seeker)
        {
            Seek();
            if (Target == null)
            {
                locked = false;
            }
        }
    }

    void Seek()
    {
        if (locked || Target != null)
        {
            return;
        }
        var found = TargetSeek.Nearest(Transform.Position, Transform.Forward, TargetTag, TargetLockDirection, DistanceLock);
        if (found != null)
        {
            Target = found;
            locked = true;
        }
    }

    public override void OnDestroy()
    {
        if (target != null)
        {
            CancelWarning(target);
        }
    }
}
