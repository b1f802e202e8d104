using System.Globalization;

namespace Vardo.Skyrend;

/// <summary>One store item as the store shows it: its number (which decides kind and grade), its texts and its price in
/// gold.</summary>
public sealed record StoreEntry(int Number, string Title, string Bonus, string BuyText, int Price)
{
    /// <summary>The item's object name in the store and the warehouse, "storeItem" followed by its number.</summary>
    public string Name => WareHouseManager.perName + Number.ToString(CultureInfo.InvariantCulture);

    public WareHouseManager.GoodsType Kind => WareHouseManager.GetGoodsType(Number);

    public WareHouseManager.GoodsClass Grade => WareHouseManager.GetGoodsClass(Number);
}

/// <summary>
/// Everything the store sells, in store order: one row per item number 1 to 27. Titles, bonus texts and buy texts live
/// only here so that a translation can replace them in one place. Prices are explained in BALANCE.md.
/// </summary>
public static class StoreCatalog
{
    public static readonly IReadOnlyList<StoreEntry> Items =
    [
        new(1, "GUN ROUNDS I", "Gun damage +20%", "BUY", 60),
        new(2, "GUN ROUNDS II", "Gun damage +50%", "BUY", 150),
        new(3, "GUN ROUNDS III", "Gun damage +70%", "BUY", 300),
        new(4, "GUN ROUNDS IV", "Gun damage +100%", "BUY", 600),
        new(5, "HEAVY GUN I", "Heavy gun fitted, its damage +20%", "BUY", 80),
        new(6, "HEAVY GUN II", "Heavy gun fitted, its damage +50%", "BUY", 200),
        new(7, "HEAVY GUN III", "Heavy gun fitted, its damage +70%", "BUY", 400),
        new(8, "HEAVY GUN IV", "Heavy gun fitted, its damage +100%", "BUY", 800),
        new(9, "ENGINE I", "Speed +20%", "BUY", 70),
        new(10, "ENGINE II", "Speed +50%", "BUY", 180),
        new(11, "ENGINE III", "Speed +70%", "BUY", 350),
        new(12, "ENGINE IV", "Speed +100%", "BUY", 700),
        new(13, "ARMOUR I", "Armour +20%", "BUY", 70),
        new(14, "ARMOUR II", "Armour +50%", "BUY", 180),
        new(15, "ARMOUR III", "Armour +70%", "BUY", 350),
        new(16, "ARMOUR IV", "Armour +100%", "BUY", 700),
        new(17, "MISSILE WARHEAD I", "Missile damage +20%", "BUY", 90),
        new(18, "MISSILE WARHEAD II", "Missile damage +50%", "BUY", 220),
        new(19, "MISSILE WARHEAD III", "Missile damage +70%", "BUY", 450),
        new(20, "MISSILE WARHEAD IV", "Missile damage +100%", "BUY", 900),
        new(21, "ROCKET WARHEAD I", "Rocket damage +20%", "BUY", 80),
        new(22, "ROCKET WARHEAD II", "Rocket damage +50%", "BUY", 200),
        new(23, "ROCKET WARHEAD III", "Rocket damage +70%", "BUY", 400),
        new(24, "ROCKET WARHEAD IV", "Rocket damage +100%", "BUY", 800),
        new(25, "GUN AUTO-AIM", "The gun aims itself at the nearest enemy", "BUY", 500),
        new(26, "ROCKET POD", "8 more rockets", "BUY", 120),
        new(27, "MISSILE RACK", "8 more missiles", "BUY", 160),
    ];

    /// <summary>The row of an item number, or null.</summary>
    public static StoreEntry? Find(int number)
    {
        foreach (var e in Items)
        {
            if (e.Number == number)
            {
                return e;
            }
        }
        return null;
    }
}
