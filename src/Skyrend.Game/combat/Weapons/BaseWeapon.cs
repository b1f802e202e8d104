using Skyrend.Runtime;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// Common ground of everything that fires or hurts: who fired it, which tags it seeks or hurts and which it never
/// hurts. <see cref="Initialize"/> runs on the first frame, after the shooter has filled these fields in.
/// </summary>
public class BaseWeapon : Component
{
    /// <summary>The unit that fired; projectiles ignore its colliders.</summary>
    public GameObject? Owner;

    public string[] TargetTag = [];

    public string[] IgnoreTag = [];

    public override void Start() => Initialize();

    public virtual void Initialize()
    {
    }

    /// <summary>False when <paramref name="obj"/> carries one of the ignored tags.</summary>
    public bool DoDamageCheck(GameObject obj)
    {
        foreach (var t in IgnoreTag)
        {
            if (obj.Tag == t)
            {
                return false;
            }
        }
        return true;
    }
}
