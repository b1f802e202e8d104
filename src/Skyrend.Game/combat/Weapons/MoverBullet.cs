using Skyrend.Runtime;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// Drives a bullet: each physics step its velocity is set to forward × <see cref="Speed"/> (units per second),
/// which grows by <see cref="SpeedMult"/> per second up to <see cref="SpeedMax"/>. With
/// <see cref="Weapon.RigidbodyProjectile"/> the body flies on its own and the bullet only turns to face its motion.
/// The bullet removes itself after <see cref="Lifetime"/> seconds.
/// </summary>
public class MoverBullet : Weapon
{
    public int Lifetime = 3;

    public float Speed = 400f;

    public float SpeedMax = 400f;

    public float SpeedMult;

    Rigidbody? body;

    public override void Initialize()
    {
        Destroy(GameObject, Lifetime);
        body = GetComponent<Rigidbody>();
    }

    public override void PhysicsProcessing()
    {
        if (body == null)
        {
            return;
        }
        if (!RigidbodyProjectile)
        {
            body.Velocity = Transform.Forward * Speed;
        }
        else
        {
            var v = body.Velocity;
            if (v != System.Numerics.Vector3.Zero)
            {
                Transform.Rotation = Quat.LookRotation(v, Transform.Up);
            }
        }
        if (Speed < SpeedMax)
        {
            Speed += SpeedMult * Time.DeltaTime;
        }
    }
}
