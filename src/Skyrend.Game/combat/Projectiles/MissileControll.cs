using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend.Weapons;

namespace Vardo.Skyrend;

/// <summary>
/// The player's homing missile. Every physics step it is driven along its nose at <see cref="Speed"/> × step (160
/// units per second at launch, toward 300) with a little jitter; every frame it picks the nearest sought unit inside
/// its cone within <see cref="DistanceLock"/>, and turns toward it. A target that leaves the cone is dropped and the
/// search starts again; one destroyed by something else leaves the missile flying straight. At the end of its life it
/// bursts visibly, without damage.
/// </summary>
public sealed class MissileControll : HeavyProjectile
{
    public GameObject? Target;
    public float Damping = 3f;
    public float Speed = 8000f;
    public float SpeedMax = 15000f;
    public float SpeedMult = 800f;
    public Vector3 Noise = new(10f, 10f, 10f);

    /// <summary>Cosine of the seeking cone (0: the forward half-space).</summary>
    public float TargetLockDirection;

    public int DistanceLock = 500;
    public bool Seeker = true;

    // Shared by every missile: the search runs on the main thread, one missile at a time.
    bool locked;
    float timeCount;
    bool burst;

    public MissileControll() => force = 8000f;

    /// <summary>True once a target has been chosen (stays set if that target is destroyed).</summary>
    public bool Locked => locked;

    protected override int RecordDamage(ZhishengjiInfo record) => record.missileDamage;

    protected override (string Helicopter, string Unit, string Ground, string Ocean) Messages =>
        ("导弹碰到了敌方直升机", "导弹碰到了Enemy或ship", "导弹碰到了Ground", "导弹碰到了Ocean");

    protected override Vector3 BlastCentre(Collision collision) => Transform.Position;

    protected override void OnLaunched() => timeCount = Time.Elapsed;

    public override void FixedUpdate()
    {
        if (mRigidbody == null)
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        mRigidbody.Velocity = (Transform.Forward * (Speed * dt)) + Weapons.MoverMissile.Jitter(Noise);
        if (Speed < SpeedMax)
        {
            Speed += SpeedMult * dt;
        }
    }

    public override void Update()
    {
        base.Update();
        if (!burst && !Exploded && Time.Elapsed >= timeCount + LifeTime)
        {
            burst = true;
            var template = g_controller != null ? g_controller.Explosion1 : null;
            if (template != null)
            {
                Instantiate(template, Transform.Position, Transform.Rotation);
            }
            Destroy(GameObject);
        }
        if (Seeker)
        {
            Seek();
        }
        if (Target != null)
        {
            var to = Target.Transform.Position - Transform.Position;
            Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(to), Time.DeltaTime * Damping);
            if (Vector3.Dot(Vec3.SafeNormalize(to), Transform.Forward) < TargetLockDirection)
            {
                Target = null;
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
        var found = TargetSeek.Nearest(Transform.Position, Transform.Forward, WeaponSeekTag, TargetLockDirection, DistanceLock);
        if (found != null)
        {
            Target = found;
            locked = true;
        }
    }
}
