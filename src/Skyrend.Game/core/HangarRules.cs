namespace Vardo.Skyrend;

/// <summary>What the hangar shows over a helicopter: too high a level, for sale, or owned.</summary>
public enum ShownState
{
    LevelLocked,
    ForSale,
    Owned,
}

/// <summary>The roster's rules that need no scene: ownership, selection restore, the shown state and the stat bars.</summary>
public static class HangarRules
{
    public const int Count = 9;

    /// <summary>A fresh ownership table: every helicopter name, none owned.</summary>
    public static Dictionary<string, int> NewOwnershipTable()
    {
        var table = new Dictionary<string, int>(Count, StringComparer.Ordinal);
        foreach (var name in HelicopterRoster.Names)
        {
            table[name] = 0;
        }
        return table;
    }

    /// <summary>Adds the names a loaded table lacks, as not owned. Returns true when it added any.</summary>
    public static bool Complete(Dictionary<string, int> table)
    {
        var added = false;
        foreach (var name in HelicopterRoster.Names)
        {
            if (!table.ContainsKey(name))
            {
                table[name] = 0;
                added = true;
            }
        }
        return added;
    }

    /// <summary>
    /// Records every helicopter with no price in either coin (the starter) as owned, so the cards, the showcase, the
    /// purchase dialog and the sortie launch all read one answer from the table. Returns true when it changed any.
    /// </summary>
    public static bool GrantFree(Dictionary<string, int> table, IEnumerable<ZhishengjiInfo?> records)
    {
        var changed = false;
        foreach (var r in records)
        {
            if (r?.name != null && IsFree(r) && table.ContainsKey(r.name) && table[r.name] != 1)
            {
                table[r.name] = 1;
                changed = true;
            }
        }
        return changed;
    }

    public static bool IsFree(ZhishengjiInfo record) => record.money <= 0 && record.goldmoney <= 0;

    /// <summary>The identifier of an exact helicopter name, or null ("nil", numbers and other texts are none).</summary>
    public static ZhishengjiInfoManager.ZhishengjiArr? Parse(string? name)
    {
        if (name == null)
        {
            return null;
        }
        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(HelicopterRoster.Names[i], name, StringComparison.Ordinal))
            {
                return (ZhishengjiInfoManager.ZhishengjiArr)i;
            }
        }
        return null;
    }

    public static string NameOf(ZhishengjiInfoManager.ZhishengjiArr id) =>
        HelicopterRoster.Names[Math.Clamp((int)id, 0, Count - 1)];

    public static bool IsOwned(IReadOnlyDictionary<string, int>? table, string name) =>
        table != null && table.TryGetValue(name, out var v) && v == 1;

    /// <summary>The pilot level a record needs (0 when its text holds none).</summary>
    public static int RequiredLevel(ZhishengjiInfo? record) => GameTables.RequiredLevel(record?.lv) ?? 0;

    /// <summary>How many levels above the pilot a helicopter may be bought early, for gold only.</summary>
    public const int EarlyPurchaseLevels = 1;

    /// <summary>True when the helicopter's level is exactly one above the pilot's: its card opens the gold-only offer.
    /// It can be bought then, and flown once the pilot reaches its level.</summary>
    public static bool CanBuyEarly(int pilotLevel, ZhishengjiInfo? record) =>
        record != null && RequiredLevel(record) > pilotLevel && RequiredLevel(record) <= pilotLevel + EarlyPurchaseLevels;

    public static ShownState StateOf(int pilotLevel, ZhishengjiInfo? record, IReadOnlyDictionary<string, int>? owned)
    {
        if (pilotLevel < RequiredLevel(record))
        {
            return ShownState.LevelLocked;
        }
        // A helicopter with no price in either coin has nothing to sell: it shows as the pilot's own, without
        // "BUY 0" buttons or an open padlock.
        var free = record != null && record.money <= 0 && record.goldmoney <= 0;
        return record?.name != null && (free || IsOwned(owned, record.name)) ? ShownState.Owned : ShownState.ForSale;
    }

    /// <summary>
    /// Whether a sortie may be flown in this helicopter: it is owned, or it is free (no price in either coin) and the
    /// pilot's level allows it.
    /// </summary>
    public static bool CanFly(int pilotLevel, ZhishengjiInfo? record, IReadOnlyDictionary<string, int>? owned) =>
        record != null && StateOf(pilotLevel, record, owned) switch
        {
            ShownState.Owned => true,
            ShownState.ForSale => record.money <= 0 && record.goldmoney <= 0,
            _ => false,
        };

    /// <summary>
    /// The numbers a stat bar shows on its way from <paramref name="from"/> to <paramref name="to"/> in
    /// <paramref name="steps"/> steps: steps of (to − from) / steps, rounded toward zero, then exactly the target.
    /// </summary>
    public static int[] BarSteps(int from, int to, int steps)
    {
        var delta = (int)(((long)to - from) / Math.Max(steps, 1));
        var shown = new int[steps + 1];
        long v = from;
        for (var i = 0; i < steps; i++)
        {
            v += delta;
            shown[i] = (int)v;
        }
        shown[steps] = to;
        return shown;
    }
}
