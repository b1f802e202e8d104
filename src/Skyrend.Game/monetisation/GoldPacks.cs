namespace Vardo.Skyrend;

/// <summary>One gold pack: its buy button's name, its product identifiers in the two editions, the coins it grants,
/// the line logged on a grant (its numbers are only text) and the sandbox store's price.</summary>
public sealed record GoldPack(string ButtonName, string NormalId, string ProId, int Coins, string SuccessLog, string Price);

/// <summary>The six consumable gold packs, in the order they are registered and matched.</summary>
public static class GoldPacks
{
    /// <summary>The store each identifier is registered with.</summary>
    public const string StoreName = "GooglePlay";

    public static readonly IReadOnlyList<GoldPack> All =
    [
        new("buy500coin", MyIAP_GooglePlay.buy500coinNomal, MyIAP_GooglePlay.buy500coinPro, 500, "购买消耗品：buy100coin 成功！", "$0.99"),
        new("buy1100coin", MyIAP_GooglePlay.buy1100coinNomal, MyIAP_GooglePlay.buy1100coinPro, 1100, "购买消耗品：buy550coin 成功！", "$4.99"),
        new("buy2400coin", MyIAP_GooglePlay.buy2400coinNomal, MyIAP_GooglePlay.buy2400coinPro, 2400, "购买消耗品：buy1200coin 成功！", "$9.99"),
        new("buy5000coin", MyIAP_GooglePlay.buy5000coinNomal, MyIAP_GooglePlay.buy5000coinPro, 5000, "购买消耗品：buy2500coin 成功！", "$19.99"),
        new("buy11000coin", MyIAP_GooglePlay.buy11000coinNomal, MyIAP_GooglePlay.buy11000coinPro, 11000, "购买消耗品：buy6500coin 成功！", "$49.99"),
        new("buy15000coin", MyIAP_GooglePlay.buy15000coinNomal, MyIAP_GooglePlay.buy15000coinPro, 15000, "购买消耗品：buy15000coin 成功！", "$99.99"),
    ];

    /// <summary>The sandbox store's catalogue: both editions' identifiers with a title and a price.</summary>
    public static IReadOnlyDictionary<string, (string Title, string Price)> SandboxCatalogue()
    {
        var c = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        foreach (var p in All)
        {
            var title = p.Coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " gold";
            c[p.NormalId] = (title, p.Price);
            c[p.ProId] = (title, p.Price);
        }
        return c;
    }
}
