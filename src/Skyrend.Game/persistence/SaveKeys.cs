namespace Vardo.Skyrend;

/// <summary>Every key the game keeps in the save file and in the preference store.</summary>
public static class SaveKeys
{
    public const string goldCoin = "goldCoin";
    public const string silverCoin = "silverCoin";
    public const string oil = "oil";
    public const string jingyan = "jingyan";
    public const string totleGame = "totleGame";
    public const string totleSilver = "totleSilver";
    public const string MVP = "MVP";
    public const string shotdownCount = "shotdownCount";
    public const string totleDamage = "totleDamage";
    public const string isFirstLoadGame = "isFirstLoadGame";
    public const string storeItemInfo = "storeItemInfo";
    public const string isFirstLoadJIKU = "isFirstLoadJIKU";
    public const string buyed_zhishengjiInfo = "buyed_zhishengjiInfo";
    public const string currentZhiShengJi = "currentZhiShengJi";
    public const string VersionCode = "VersionCode";

    /// <summary>Store transactions already granted (transaction identifier → coins), so a purchase delivered again is granted once.</summary>
    public const string grantedTransactions = "grantedTransactions";

    /// <summary>Preference-store keys: each holds the decimal text of a 64-bit date value, "0" (or missing) for none.</summary>
    public const string oilTimer = "oilTimer";
    public const string WatchVideo_Timer = "WatchVideo_Timer";
    public const string unbiasedTimer = "unbiasedTimer";

    /// <summary>What a missing preference-store timer key reads as.</summary>
    public const string NoInstant = "0";

    /// <summary>The save file's keys with their type names as the file spells them.</summary>
    public static readonly IReadOnlyList<(string Key, string Type)> SaveFile =
    [
        (goldCoin, SaveFileStore.IntType),
        (silverCoin, SaveFileStore.IntType),
        (oil, SaveFileStore.IntType),
        (jingyan, SaveFileStore.IntType),
        (totleGame, SaveFileStore.IntType),
        (totleSilver, SaveFileStore.IntType),
        (MVP, SaveFileStore.IntType),
        (shotdownCount, SaveFileStore.IntType),
        (totleDamage, SaveFileStore.IntType),
        (isFirstLoadGame, SaveFileStore.BoolType),
        (storeItemInfo, SaveFileStore.ListType),
        (isFirstLoadJIKU, SaveFileStore.BoolType),
        (buyed_zhishengjiInfo, SaveFileStore.MapType),
        (currentZhiShengJi, SaveFileStore.StringType),
        (VersionCode, SaveFileStore.IntType),
        (grantedTransactions, SaveFileStore.MapType),
    ];

    public static readonly IReadOnlyList<string> Preferences = [oilTimer, WatchVideo_Timer, unbiasedTimer];
}
