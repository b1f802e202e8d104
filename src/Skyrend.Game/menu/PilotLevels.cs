namespace Vardo.Skyrend;

/// <summary>
/// The pilot level table: experience thresholds, what each level shows on the level bar, how many helicopters it
/// unlocks, which enemy row it fights and the gold it pays on reaching it. Levels are 0 to 6.
/// </summary>
public static class PilotLevels
{
    public const int TopLevel = 6;

    /// <summary>At the top level the bar leads to this number (twice the last threshold)...</summary>
    public const int TopLevelShownTarget = 2400000;

    /// <summary>...and the bar's maximum is twice that again.</summary>
    public const int TopLevelBarMaximum = 4800000;

    static readonly int[] thresholds = [0, 1000, 6000, 30000, 150000, 450000, 1200000];
    static readonly int[] unlocked = [2, 4, 5, 7, 8, 9, 9];

    /// <summary>Experience needed for each level, level 0 first.</summary>
    public static ReadOnlySpan<int> Thresholds => thresholds;

    /// <summary>The level of an experience total (a negative total counts as none).</summary>
    public static int LevelOf(long experience)
    {
        var level = 0;
        for (var i = 1; i < thresholds.Length; i++)
        {
            if (experience >= thresholds[i])
            {
                level = i;
            }
        }
        return level;
    }

    public static int Threshold(int level) => thresholds[Math.Clamp(level, 0, TopLevel)];

    /// <summary>The number the level bar leads to: the next threshold, or 2400000 at the top.</summary>
    public static int NextShown(int level) => level >= TopLevel ? TopLevelShownTarget : thresholds[Math.Max(level, 0) + 1];

    /// <summary>The level bar's maximum: the number shown, except at the top level (4800000).</summary>
    public static int BarMaximum(int level) => level >= TopLevel ? TopLevelBarMaximum : NextShown(level);

    /// <summary>How many helicopters of the roster, in roster order, the level unlocks.</summary>
    public static int UnlockedHelicopters(int level) => unlocked[Math.Clamp(level, 0, TopLevel)];

    /// <summary>The enemy table row for a level: the top level fights level-5 enemies.</summary>
    public static int EnemyLevel(int level) => Math.Clamp(level, 0, TopLevel - 1);

    /// <summary>Gold paid on reaching a level.</summary>
    public static int LevelUpGold(int level) => 20 * Math.Clamp(level, 0, TopLevel);

    /// <summary>What badges and titles call a level: "LV0" … "LV6".</summary>
    public static string Name(int level) => LevelNames[Math.Clamp(level, 0, TopLevel)];

    static readonly string[] LevelNames = ["LV0", "LV1", "LV2", "LV3", "LV4", "LV5", "LV6"];

    /// <summary>The level number of a level enumerator: the digit after "CLASS" in its name.</summary>
    public static int IndexOf(MainUIManager.LV lv) => LevelFromName(lv.ToString()) ?? 0;

    public static MainUIManager.LV ToLV(int level) => (MainUIManager.LV)Threshold(level);

    /// <summary>The integer after the first five characters ("CLASS3" → 3), or null when there is none.</summary>
    public static int? LevelFromName(string? name) =>
        name != null && name.Length > 5 && int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>
    /// The level page's bar, 0 to 100: one sixth per level step, moving linearly from one mark to the next as the
    /// experience goes from one threshold to the next; full at the top level.
    /// </summary>
    public static float PageBarValue(int level, long experience)
    {
        const float a = 100f / 6f;
        if (level >= TopLevel)
        {
            return 6 * a;
        }
        level = Math.Max(level, 0);
        var from = thresholds[level];
        var span = thresholds[level + 1] - from;
        return (level * a) + (a * (experience - from) / span);
    }

    /// <summary>Anchored x of the level page's mark <paramref name="i"/> on a bar background <paramref name="width"/> wide.</summary>
    public static float PageMarkX(int i, float width) => 18 + (i * (width / 6f));
}
