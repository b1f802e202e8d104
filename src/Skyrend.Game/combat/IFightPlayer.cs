using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// What the map, the cameras and the weather need from the fight controller on the object tagged "GameControll":
/// the player's helicopter while it lives (null, or a destroyed transform, once it is gone).
/// </summary>
public interface IFightPlayer
{
    Transform? CurrentPlayer { get; }
}

/// <summary>Lookups shared by the battle's map and camera components.</summary>
public static class FightLookup
{
    /// <summary>The fight controller's player source on the "GameControll" object, if any.</summary>
    public static IFightPlayer? FindController()
    {
        var go = GameObject.FindWithTag(Tags.GameControll);
        return go == null ? null : go.GetComponent<IFightPlayer>();
    }

    /// <summary>The player's helicopter through a controller, or null while there is none.</summary>
    public static Transform? PlayerOf(IFightPlayer? controller)
    {
        if (controller is Component c && c == null)
        {
            return null;
        }
        var t = controller?.CurrentPlayer;
        return t == null ? null : t;
    }
}
