using Skyrend.Runtime;

namespace Vardo.Skyrend.PhysicsModel;

/// <summary>Names a set of physical settings on an object; carries no behaviour.</summary>
public class PhysicSettings : Component
{
    public string Id = "";
}
