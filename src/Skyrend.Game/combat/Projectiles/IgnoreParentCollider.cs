using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>On its first frame, makes this object's colliders pass through every collider under its root.</summary>
public sealed class IgnoreParentCollider : Component
{
    public Transform? root_vardo;

    public override void Start()
    {
        root_vardo = Transform.Root;
        if (root_vardo != null && root_vardo != Transform)
        {
            ColliderIgnore.IgnoreTree(GameObject, root_vardo.GameObject);
        }
    }
}
