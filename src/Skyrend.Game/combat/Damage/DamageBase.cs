using Skyrend.Runtime;

namespace Vardo.Skyrend.Weapons;

/// <summary>Something that hurts: the effect it leaves when it goes off and the damage it deals.</summary>
public class DamageBase : BaseWeapon
{
    /// <summary>Created where the projectile goes off.</summary>
    public GameObject? Effect;

    public int Damage = 20;
}
