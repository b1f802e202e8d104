using System.Collections;
using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

public sealed partial class MainUIManager
{
    /// <summary>Fuel a sortie costs.</summary>
    public const int SortieFuel = 5;

    /// <summary>The store's purchase records (created on the first run, one per store item).</summary>
    public List<StoreItemInfo>? storeItemList;

    /// <summary>The store's item objects, in store order.</summary>
    public GameObject[] allStoreItemGB = [];

    /// <summary>Running number of the gold counter.</summary>
    public long _resultGoldCoin;

    /// <summary>Running number of the fuel-or-silver counter.</summary>
    public int _resultOilCoin;

    /// <summary>Running number of the gift counter.</summary>
    public int _goldCoin_;

    /// <summary>Steps of the gift counter.</summary>
    public int _speed_ = 100;

    public IEnumerable<WalletValue> Wallet => [Gold, Silver, Oil, Jingyan];

    /// <summary>The wallet starts from the numbers the scene put in the displays, and the displays follow it.</summary>
    void BindWallet()
    {
        Gold = Bind(SaveKeys.goldCoin, goldTxt);
        Silver = Bind(SaveKeys.silverCoin, silverTxt);
        Oil = Bind(SaveKeys.oil, oilTxt);
        Jingyan = Bind(SaveKeys.jingyan, jingyanTxt);
    }

    static WalletValue Bind(string key, Text? display)
    {
        var value = new WalletValue(key, WalletRules.ParseDisplay(display != null ? display.Value : null) ?? 0);
        if (display != null)
        {
            value.Display = n => display.Value = n.ToString(CultureInfo.InvariantCulture);
        }
        return value;
    }

    /// <summary>
    /// Loads the wallet and the store records. The first run keeps the scene's numbers and saves them at once (so a
    /// run that ends without leaving the menu does not lose them); later runs read the saved values through the wrap
    /// repair and write the repaired values back.
    /// </summary>
    public void LoadAllDATA()
    {
        if (_saveData == null)
        {
            Log.Warning("main menu: no save store; the wallet is not loaded");
            return;
        }
        var save = _saveData;
        if (save.LoadBoolFromDefaultFile(SaveKeys.isFirstLoadGame))
        {
            if (!HoldsAWallet(save))
            {
                save.Atomically(() =>
                {
                    save.SaveBoolToDefaultFile(SaveKeys.isFirstLoadGame, false);
                    InitStoreItemList();
                    foreach (var w in Wallet)
                    {
                        save.SaveIntToDefaultFile(w.SaveKey, w.Value);
                    }
                });
                return;
            }
            // A flag that reads as a first run over a save that holds a wallet is a damaged flag, not a new player.
            Log.Warning("main menu: the first-run flag is unreadable but the save holds a wallet; it is kept");
            save.SaveBoolToDefaultFile(SaveKeys.isFirstLoadGame, false);
        }
        save.Atomically(() =>
        {
            foreach (var w in (WalletValue[])[Jingyan, Oil, Silver, Gold])
            {
                var v = WalletRules.WrapRepair(save.LoadIntFromDefaultFile(w.SaveKey));
                w.Set(v);
                save.SaveIntToDefaultFile(w.SaveKey, v);
            }
            storeItemList = save.LoadListFromDefaultFile<StoreItemInfo>(SaveKeys.storeItemInfo);
            AddMissingStoreRecords();
        });
    }

    static bool HoldsAWallet(SaveDATA save) =>
        save.HasKeyInDefaultFile(SaveKeys.goldCoin) || save.HasKeyInDefaultFile(SaveKeys.silverCoin)
        || save.HasKeyInDefaultFile(SaveKeys.oil) || save.HasKeyInDefaultFile(SaveKeys.jingyan);

    /// <summary>One record per store item, in store order, nothing bought; saved at once.</summary>
    public void InitStoreItemList()
    {
        storeItemList = new List<StoreItemInfo>(allStoreItemGB.Length);
        foreach (var item in allStoreItemGB)
        {
            if (item == null)
            {
                continue;
            }
            storeItemList.Add(NewStoreRecord(item));
        }
        _saveData?.SaveListToDefaultFile(SaveKeys.storeItemInfo, storeItemList);
    }

    static StoreItemInfo NewStoreRecord(GameObject item)
    {
        var title = item.Transform.Find("TextTitle")?.GameObject.GetComponent<Text>();
        return new StoreItemInfo { name = item.Name, isBuyFlag = 0, isApplyed = 0, TextInfo = title != null ? title.Value : "" };
    }

    // Store items added to the scene after the list was made get a record of their own, not bought.
    void AddMissingStoreRecords()
    {
        if (allStoreItemGB.Length == 0)
        {
            return;
        }
        storeItemList ??= [];
        var added = false;
        foreach (var item in allStoreItemGB)
        {
            if (item != null && !storeItemList.Exists(r => r.name == item.Name))
            {
                storeItemList.Add(NewStoreRecord(item));
                added = true;
            }
        }
        if (added)
        {
            _saveData?.SaveListToDefaultFile(SaveKeys.storeItemInfo, storeItemList);
        }
    }

    /// <summary>
    /// Writes the wallet (its final values, whatever a counter shows), the ownership table, the store records, the
    /// current helicopter and the version code.
    /// </summary>
    public void SaveAllDATA()
    {
        if (_saveData == null)
        {
            return;
        }
        _saveData.Atomically(SaveEverything);
    }

    void SaveEverything()
    {
        if (_saveData == null)
        {
            return;
        }
        foreach (var w in (WalletValue[])[Jingyan, Oil, Silver, Gold])
        {
            _saveData.SaveIntToDefaultFile(w.SaveKey, w.Value);
        }
        if (roster != null && roster.OwnershipTable != null)
        {
            _saveData.SaveDictionaryToDefaultFile(SaveKeys.buyed_zhishengjiInfo, roster.OwnershipTable);
        }
        if (storeItemList != null)
        {
            _saveData.SaveListToDefaultFile(SaveKeys.storeItemInfo, storeItemList);
        }
        if (roster != null)
        {
            _saveData.SaveStringToDefaultFile(SaveKeys.currentZhiShengJi, roster.CurrentName);
        }
        _saveData.SaveIntToDefaultFile(SaveKeys.VersionCode, AppVersion.GetVersionCode());
    }

    /// <summary>Runs a change of several save keys (an exchange, a payout, a purchase) as one atomic write: a crash
    /// keeps all of it or none. False when the write failed; the values stay in memory.</summary>
    public bool SaveAtomically(Action change)
    {
        if (_saveData == null)
        {
            change();
            return true;
        }
        return _saveData.Atomically(change);
    }

    /// <summary>Adds <paramref name="change"/> to a wallet value and saves it at once; the display follows by itself.</summary>
    public int Change(WalletValue w, long change)
    {
        var v = WalletRules.SaturatingAdd(w.Value, change);
        w.Set(v);
        _saveData?.SaveIntToDefaultFile(w.SaveKey, v);
        return v;
    }

    /// <summary>Adds to a career total in the save (read through the wrap repair) and returns the new total.</summary>
    public int AddToTotal(string key, long change)
    {
        if (_saveData == null)
        {
            return 0;
        }
        var v = WalletRules.SaturatingAdd(WalletRules.WrapRepair(_saveData.LoadIntFromDefaultFile(key)), change);
        _saveData.SaveIntToDefaultFile(key, v);
        return v;
    }

    /// <summary>Changes a wallet value and saves it, leaving the display for a counter to walk there.</summary>
    int ChangeBehindDisplay(WalletValue w, long change)
    {
        var v = WalletRules.SaturatingAdd(w.Value, change);
        w.SetBehindDisplay(v);
        _saveData?.SaveIntToDefaultFile(w.SaveKey, v);
        return v;
    }

    void StopCounters()
    {
        foreach (var w in Wallet)
        {
            w.StopCounter();
        }
    }

    // ---- Counter animations. Each returns at once; the display walks there over a few frames. A new counter on a
    // display replaces the one running on it. Callers pass the value before the change, so the display always ends
    // on the wallet's final value.

    /// <summary>Counts the gold display from <paramref name="currentGoldCoin"/> down by <paramref name="exchangeCoin"/>
    /// (up when negative): five steps 0.1 s apart when the change divides by five, else at once.</summary>
    public void _ChangeGoldCoin(long currentGoldCoin, long exchangeCoin) =>
        Gold.Attach(StartRoutine(ChangeGoldCoin(currentGoldCoin, exchangeCoin)));

    IEnumerator ChangeGoldCoin(long current, long change)
    {
        if (change % 5 == 0)
        {
            var d = change / 5;
            _resultGoldCoin = current;
            for (var i = 0; i < 5; i++)
            {
                _resultGoldCoin -= d;
                Gold.Show(_resultGoldCoin);
                yield return new WaitForSeconds(0.1f);
            }
        }
        Gold.Show(current - change);
    }

    /// <summary>Counts the fuel (flag 0) or silver (flag 1) display from <paramref name="currentOilCoin"/> up by
    /// <paramref name="exchange"/> in five steps 0.1 s apart, then shows the exact total. Other flags do nothing.</summary>
    public void _ChangeOilOrSilverCoin(int currentOilCoin, int exchange, int flag)
    {
        var target = flag switch
        {
            0 => Oil,
            1 => Silver,
            _ => null,
        };
        if (target != null)
        {
            target.Attach(StartRoutine(ChangeOilOrSilverCoin(target, currentOilCoin, exchange)));
        }
    }

    IEnumerator ChangeOilOrSilverCoin(WalletValue target, int current, int change)
    {
        var d = change / 5;
        _resultOilCoin = current;
        for (var i = 0; i < 5; i++)
        {
            _resultOilCoin += d;
            target.Show(_resultOilCoin);
            yield return new WaitForSeconds(0.1f);
        }
        target.Show((long)current + change);
    }

    /// <summary>Counts the gold display up by <paramref name="exchangeCoin"/> in <see cref="_speed_"/> steps over 5 s,
    /// ending on the exact total even when the gift does not divide by the steps.</summary>
    public void _GetRewardGoldCoin(int currentGoldCoin, int exchangeCoin) =>
        Gold.Attach(StartRoutine(GetRewardGoldCoin(currentGoldCoin, exchangeCoin)));

    IEnumerator GetRewardGoldCoin(int current, int change)
    {
        var steps = Math.Max(_speed_, 1);
        var d = change / steps;
        _goldCoin_ = current;
        for (var i = 0; i < steps; i++)
        {
            _goldCoin_ += d;
            Gold.Show(_goldCoin_);
            yield return new WaitForSeconds(5f / steps);
        }
        Gold.Show((long)current + change);
    }

    // ---- Payouts called by the lucky draw. Each pays at once (saved) and lets the display count up to it.

    public void PrizeToOil(int _oil)
    {
        PayPrize(LuckDrawSystem.PRIZE.OIL, _oil);
        RevealPrize(LuckDrawSystem.PRIZE.OIL);
    }

    public void PrizeToSilverCoin(int _silverCoin)
    {
        PayPrize(LuckDrawSystem.PRIZE.SILVER, _silverCoin);
        RevealPrize(LuckDrawSystem.PRIZE.SILVER);
    }

    /// <summary>Takes <paramref name="_goldCoin"/> from the gold (the lucky draw passes a negated prize to give).</summary>
    public void PrizeToGoldCoin(int _goldCoin)
    {
        PayPrize(LuckDrawSystem.PRIZE.GOLD, -(long)_goldCoin);
        RevealPrize(LuckDrawSystem.PRIZE.GOLD);
    }

    /// <summary>
    /// One spin of the lucky draw, as one change of the save: the charge (0 for the free spin) and the prize drawn
    /// are written together, before the wheel turns. The displays stay as they were (the gold less the charge) until
    /// the prize is taken (<see cref="RevealPrize"/>); leaving the menu in between loses nothing.
    /// </summary>
    public bool LuckyDrawSpin(int cost, LuckDrawSystem.PRIZE kind, int amount) =>
        SaveAtomically(() =>
        {
            if (cost != 0)
            {
                Change(Gold, -(long)cost);
            }
            PayPrizeBehindDisplay(kind, amount);
        });

    void PayPrize(LuckDrawSystem.PRIZE kind, long amount) => SaveAtomically(() => PayPrizeBehindDisplay(kind, amount));

    void PayPrizeBehindDisplay(LuckDrawSystem.PRIZE kind, long amount)
    {
        switch (kind)
        {
            case LuckDrawSystem.PRIZE.OIL:
                ChangeBehindDisplay(Oil, amount);
                break;
            case LuckDrawSystem.PRIZE.SILVER:
                ChangeBehindDisplay(Silver, amount);
                AddToTotal(SaveKeys.totleSilver, amount);
                break;
            case LuckDrawSystem.PRIZE.GOLD:
                ChangeBehindDisplay(Gold, amount);
                break;
        }
    }

    /// <summary>Plays the prize's sound and counts its display from what it shows to what the wallet holds.</summary>
    public void RevealPrize(LuckDrawSystem.PRIZE kind)
    {
        switch (kind)
        {
            case LuckDrawSystem.PRIZE.OIL:
                Sound(MenuSfx.BtnClose);
                _ChangeOilOrSilverCoin((int)Oil.Shown, (int)(Oil.Value - Oil.Shown), 0);
                break;
            case LuckDrawSystem.PRIZE.SILVER:
                Sound(MenuSfx.GetSliverCoin);
                _ChangeOilOrSilverCoin((int)Silver.Shown, (int)(Silver.Value - Silver.Shown), 1);
                break;
            case LuckDrawSystem.PRIZE.GOLD:
                Sound(MenuSfx.GetSliverCoin);
                _ChangeGoldCoin(Gold.Shown, Gold.Shown - Gold.Value);
                break;
        }
    }
}
