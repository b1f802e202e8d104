using Skyrend.Runtime;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// A weapon or projectile with a target. Subclasses put their per-step work in <see cref="PhysicsProcessing"/>
/// (every fixed 0.02 s step) and their per-frame work in <see cref="Processing"/>.
/// </summary>
public class Weapon : BaseWeapon
{
    public WeaponType WeaponType;

    /// <summary>The projectile keeps its own physical motion instead of being driven at a set speed.</summary>
    public bool RigidbodyProjectile;

    GameObject? target;

    public virtual GameObject? Target
    {
        get => target;
        set => target = value;
    }

    public override void FixedUpdate() => PhysicsProcessing();

    public override void Update() => Processing();

    public virtual void PhysicsProcessing()
    {
    }

    public virtual void Processing()
    {
    }
}
