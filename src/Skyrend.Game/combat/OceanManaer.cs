using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// Keeps the sea from touching ground units: whenever the sea is enabled, its collider ignores the collider of every
/// object tagged "Enemy" (they rest on the terrain, not on the water).
/// </summary>
public sealed partial class OceanManaer : Component
{
    public override void OnEnable() => IgnoreGroundUnits();

    partial void IgnoreGroundUnits();
}
