using System.Numerics;
using Skyrend.Runtime;

namespace Skyrend.Tests.Fight;

/// <summary>Small template trees for battle tests: a helicopter's weapon rack with the four launch points.</summary>
internal static class TemplateRigs
{
    /// <summary>Adds "wuqijia" with rocketPOS1/2 and missilePOS1/2 at the paths the fight controller looks up.</summary>
    public static void AddWeaponRack(GameObject helicopter)
    {
        var rack = Child(helicopter, "wuqijia", new Vector3(0, -0.5f, 0));
        Child(Child(rack, "huojianchao", new Vector3(-1.2f, 0, 0)), "rocketPOS1", Vector3.Zero);
        Child(Child(rack, "huojianchao (1)", new Vector3(1.2f, 0, 0)), "rocketPOS2", Vector3.Zero);
        var rail = Child(rack, "hokupor4", new Vector3(-1.6f, 0, 0.3f));
        Child(rail, "missilePOS1", Vector3.Zero);
        Child(Child(rail, "hokupp6", new Vector3(3.2f, 0, 0)), "missilePOS2", Vector3.Zero);
    }

    public static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var c = GameObject.CreateTemplate(name);
        c.Transform.SetParent(parent.Transform, false);
        c.Transform.LocalPosition = at;
        return c;
    }
}
