using Skyrend.Runtime;

namespace Vardo.Skyrend;

public sealed partial class MainUIManager
{
    public enum StorePurchase
    {
        Bought,
        NotEnoughGold,
        NoRecord,
    }

    /// <summary>
    /// Sells a store item for gold: marks its record bought with the bonus text, and saves the records and the gold
    /// together, in this one place. An item with no record is refused before anything is charged, so gold is never
    /// taken for an item the save would not remember.
    /// </summary>
    public StorePurchase BuyStoreItem(string name, int price, string bonusText)
    {
        var g = Gold.Value;
        if ((long)g - price < 0)
        {
            return StorePurchase.NotEnoughGold;
        }
        var record = storeItemList?.Find(r => r.name == name);
        if (record == null)
        {
            Log.Error("store: no purchase record for " + name + "; nothing charged");
            return StorePurchase.NoRecord;
        }
        // The record and the gold reach the disk in one write: never an item without its price paid, or the reverse.
        SaveAtomically(() =>
        {
            record.isBuyFlag = 1;
            record.TextInfo = bonusText;
            _saveData?.SaveListToDefaultFile(SaveKeys.storeItemInfo, storeItemList!);
            ChangeBehindDisplay(Gold, -(long)price);
        });
        isPlayBuySucceedSound = true;
        _ChangeGoldCoin(g, price);
        return StorePurchase.Bought;
    }

    /// <summary>Saves the store records now (the fitted items), as one write.</summary>
    public void SaveStoreRecords()
    {
        if (storeItemList != null)
        {
            SaveAtomically(() => _saveData?.SaveListToDefaultFile(SaveKeys.storeItemInfo, storeItemList));
        }
    }
}
