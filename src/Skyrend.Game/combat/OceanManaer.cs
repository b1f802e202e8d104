using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// Keeps the sea from touching ground units: whenever the sea is enabled, its collider ignores the collider of every
/// object tagged "Enemy" (they rest on the terrain, not on the water).
/// </summary>
public sealed class OceanManaer : Component
{
    readonly List<Collider> unitColliders = new();

    public override void OnEnable()
    {
        var sea = GetComponent<Collider>();
        if (sea == null)
        {
            return;
        }
        foreach (var unit in GameObject.FindGameObjectsWithTag(Tags.GroundUnit))
        {
            unitColliders.Clear();
            unit.GetComponents(unitColliders);
            foreach (var c in unitColliders)
            {
                Physics.IgnoreCollision(sea, c);
            }
        }
    }
}
