using Skyrend.Runtime;

namespace Vardo.Skyrend.PhysicsModel;

/// <summary>Something driven by a list of action codes (the turret weapon controller derives from it).</summary>
public class ActionModel : Component
{
    public virtual void ApplyPhysicActions(List<int> actions)
    {
    }
}
