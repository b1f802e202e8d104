using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>Makes a projectile pass through the colliders of the unit that fired it.</summary>
public static class ColliderIgnore
{
    static readonly List<Collider> own = new();
    static readonly List<Collider> other = new();

    /// <summary>Every collider on <paramref name="projectile"/> and below ignores every collider on <paramref name="root"/> and below.</summary>
    public static void IgnoreTree(GameObject projectile, GameObject? root)
    {
        if (root == null || root == projectile)
        {
            return;
        }
        own.Clear();
        other.Clear();
        projectile.GetComponentsInChildren(own, includeInactive: true);
        root.GetComponentsInChildren(other, includeInactive: true);
        foreach (var a in own)
        {
            foreach (var b in other)
            {
                if (a != b)
                {
                    Physics.IgnoreCollision(a, b);
                }
            }
        }
        own.Clear();
        other.Clear();
    }
}
