using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>Something the HUD binds to a helicopter while it flies: handed the helicopter when it is made, and when it goes.</summary>
public interface IPlayerGhost
{
    void SetPlayer(GameObject player);

    void DeletePlayer(GameObject player);
}

/// <summary>
/// Where the battle finds the HUD binding to hand its helicopter to: the last one made. The binding is one of the
/// battle's controls; the battle knows only this interface.
/// </summary>
public static class PlayerGhosts
{
    public static IPlayerGhost? Current { get; set; }
}
