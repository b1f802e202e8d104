namespace Vardo.Skyrend;

/// <summary>
/// What the menu's controller and warehouse need from the hangar roster on the same object: the chosen helicopter,
/// its record and the ownership table, and the cue that redraws the cards after a level-up. The roster implements
/// it, so the menu reads the hangar without depending on it.
/// </summary>
public interface IHangarRoster
{
    /// <summary>The chosen helicopter's name.</summary>
    string CurrentName { get; }

    /// <summary>The chosen helicopter's record, if the table has one.</summary>
    ZhishengjiInfo? CurrentRecord { get; }

    /// <summary>Ownership by helicopter name: 1 owned, 0 not.</summary>
    Dictionary<string, int>? OwnershipTable { get; }

    /// <summary>True while a helicopter stands in the showcase.</summary>
    bool HasModel { get; }

    /// <summary>True when the shown helicopter may fly: owned and within the pilot's level.</summary>
    bool CanFlyShown();

    bool IsOwned(string name);

    /// <summary>Shows the chosen helicopter again with its stats.</summary>
    void RefreshShown();

    /// <summary>Asks the cards to refresh their tints while set.</summary>
    bool CardsRefreshing { set; }
}
