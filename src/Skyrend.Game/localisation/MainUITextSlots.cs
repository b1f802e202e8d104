using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// Where each translated text of the main menu lives, as object paths under the menu canvas, handed to the menu's
/// <see cref="SetLanguageMainUI"/>. Keys whose widget the menu does not show yet stay unbound.
/// </summary>
public static class MainUITextSlots
{
    /// <summary>Key and path of each widget field of the binder.</summary>
    public static readonly (string Key, string Path)[] Fields =
    [
        ("totleGameTxt", "_lvPage/tile0/label"),
        ("EXPTxt", "_lvPage/tile1/label"),
        ("TotleSilverTxt", "_lvPage/tile2/label"),
        ("MVPTxt", "_lvPage/tile3/label"),
        ("ShotDownTxt", "_lvPage/tile4/label"),
        ("totleDamageTxt", "_lvPage/tile5/label"),
        ("speed", "statsPanel/speedLabel"),
        ("hp", "statsPanel/hpLabel"),
        ("gunDamage", "statsPanel/gunDamageLabel"),
        ("heavyGunDamage", "statsPanel/bigGunDamageLabel"),
        ("rocketDamage", "statsPanel/rocketDamageLabel"),
        ("missileDamage", "statsPanel/missileDamageLabel"),
        ("startTxt", "start/label"),
        ("settingTitle", "settingPanel/title"),
        ("musicTxt", "settingPanel/musicLabel"),
        ("luckyDrawTitle", "dupanPanel/title"),
        ("freeTxt", "dupanPanel/side/beginLuckDrawBtn/freeTxt"),
        ("costTxt", "dupanPanel/side/beginLuckDrawBtn/label"),
        ("storeTxt_left", "storePanel/btn_store_left/label"),
        ("warehouseTxt_right", "storePanel/btn_store_right/label"),
        ("gold_to_oil_exchange", "goldToOilPanel/title"),
        ("gold_to_sliver_exchange", "goldToSilverPanel/title"),
        ("noEnoughGradeWarnning", "noEnoughGradeWarnning/noEnoughGradeWarnningTXT"),
        ("noEnoughOilWarnning", "noEnoughOilWarnning/noEnoughOilWarnningTXT"),
        ("noEnoughSliverWarnning", "noEngoughCoinWarnning/noEngoughCoinWarnningTXT"),
        ("buyZSJ_sliver_and_gold", "buyPage/before_canBuyBY_silverAndGold/hint"),
        ("buyZSJ_only_gold", "buyPage/before_canBuyBY_onlyGold/hint"),
        ("buySucceed", "buyPage/buySucceedInfo/label"),
        ("oilDialog", "noEnoughOilDialog/label"),
        ("selectZSJDialog", "noSelectZSJWarnning/noSelectZSJWarnningTxt"),
        ("Confim", "lvChangeDialog/closeLVChangePage_btn/label"),
        ("victory", "_resultPage/title"),
        ("Confim_resultPage", "_resultPage/close/label"),
    ];

    /// <summary>
    /// Further widgets showing the same text as a key: the side buttons name the panels they open, and the result
    /// page names what it pays as the pilot page counts it.
    /// </summary>
    public static readonly (string Key, string Path)[] SameText =
    [
        ("settingTitle", "seting_btn/label"),
        ("luckyDrawTitle", "dupan_btn/label"),
        ("warehouseTxt_right", "beibao_btn/label"),
        ("storeTxt_left", "store_btn/label"),
        ("EXPTxt", "_resultPage/jingyan_img/label"),
        ("TotleSilverTxt", "_resultPage/silvercoin_img/label"),
    ];

    /// <summary>Adds the binder to the menu canvas with every widget found; call once the whole menu is built.</summary>
    public static SetLanguageMainUI Attach(Canvas canvas)
    {
        var root = canvas.Transform;
        // The binder binds as it wakes: hold its wake until every widget is handed to it.
        using var batch = Engine.DeferWake();
        var b = canvas.GameObject.AddComponent<SetLanguageMainUI>();
        foreach (var (key, path) in Fields)
        {
            var t = root.Find(path)?.GameObject.GetComponent<Text>();
            if (t == null)
            {
                Log.Warning($"menu text \"{path}\" for \"{key}\" is missing; it stays in English");
                continue;
            }
            if (!SetWidget(b, key, t))
            {
                Log.Warning($"menu text key \"{key}\" is not a widget field");
            }
        }
        BindStoreItems(b, root);
        foreach (var (key, path) in SameText)
        {
            if (root.Find(path)?.GameObject.GetComponent<Text>() is { } t)
            {
                b.sameText.Add((t, key));
            }
        }
        return b;
    }

    /// <summary>Number of store items; item N is the object "storeItem" N of the store's list.</summary>
    public const int StoreItems = 27;

    /// <summary>
    /// Each store item's description (its "increasedTxt" text) and buy-button text (the text under its "buy"
    /// button), looked up by the item's name in the store list. Items the menu does not have yet stay unbound.
    /// </summary>
    static void BindStoreItems(SetLanguageMainUI b, Transform root)
    {
        var list = root.Find("storePanel/storeLeft") ?? root;
        for (var n = 1; n <= StoreItems; n++)
        {
            var item = list.FindDeep("storeItem" + n);
            if (item == null)
            {
                continue;
            }
            if (item.FindDeep("increasedTxt")?.GameObject.GetComponent<Text>() is { } info)
            {
                SetWidget(b, "item" + n + "Info", info);
            }
            if (item.FindDeep("buy")?.GameObject.GetComponentInChildren<Text>() is { } buy)
            {
                SetWidget(b, "item" + n + "Buy", buy);
            }
        }
    }

    static bool SetWidget(SetLanguageMainUI b, string key, Text t)
    {
        var f = typeof(SetLanguageMainUI).GetField(key);
        if (f == null || f.FieldType != typeof(Text))
        {
            return false;
        }
        f.SetValue(b, t);
        return true;
    }
}
