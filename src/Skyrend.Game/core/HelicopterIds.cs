namespace Vardo.Skyrend;

// The hangar's enumeration by name, but the tables, the models, the battle and the saves all key by it, so it lives
// with the core and every list of names is read from it.

public sealed partial class ZhishengjiInfoManager
{
    /// <summary>The nine helicopters in roster order; the value names are the keys everywhere (ownership, records,
    /// models, cards, the saved selection).</summary>
    public enum ZhishengjiArr
    {
        H34 = 0,
        OH58 = 1,
        Z11W = 2,
        SH2F = 3,
        KA25 = 4,
        AH_1W = 5,
        MI28 = 6,
        KA50 = 7,
        APACHE64 = 8,
    }
}

/// <summary>The nine helicopter names in roster order, as the enumeration spells them.</summary>
public static class HelicopterRoster
{
    public static readonly string[] Names = Enum.GetNames<ZhishengjiInfoManager.ZhishengjiArr>();

    /// <summary>The roster index of a name, or -1 for an unknown or empty one.</summary>
    public static int IndexOf(string? name) => name == null ? -1 : Array.IndexOf(Names, name);
}
