using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The warehouse, on the menu's "MainCamera" object: which bought store items are equipped, the bonus they show next
/// to the hangar's stats, and their effect on the chosen helicopter when a sortie starts. Items are named
/// "storeItem" followed by a number that gives their kind and grade.
/// </summary>
public sealed class WareHouseManager : Component
{
    public enum GoodsType
    {
        NomalBullet = 0,
        BigGun = 1,
        Engine = 2,
        HP = 3,
        DaoDan = 4,
        Rocket = 5,
        AutoLock = 6,
        ADD_4_Rocket = 7,
        ADD_6_Missile = 8,
        NULL = 9,
    }

    public enum GoodsClass
    {
        Class1 = 1,
        Class2 = 2,
        Class3 = 3,
        Class4 = 4,
        NULL = 5,
    }

    public const string perName = "storeItem";

    /// <summary>Extra rockets or missiles of the two ammunition items.</summary>
    public const int ExtraAmmo = 8;

    /// <summary>The equipped items' (kind, grade) pairs; rebuilt from the store records when the menu opens.</summary>
    public List<(GoodsType Type, GoodsClass Class)> usedGoodsList = [];

    /// <summary>The eight bonus marks and texts beside the hangar's stats.</summary>
    public GameObject?[] add_imgs = new GameObject?[8];
    public Text?[] add_txts = new Text?[8];

    MainUIManager? mUI;
    IHangarRoster? roster;

    /// <summary>The warehouse list's content, where bought items get their entries.</summary>
    public Transform? wareHouseScrollViewContent;

    /// <summary>Makes an empty warehouse entry of that name under the list's content, with the children
    /// "ImageInfo", "TextInfo", "apply_btn", "unload_btn" and "applyed" (the view lays it out).</summary>
    public Func<Transform, string, GameObject>? wareHouseScrollViewContentItem;

    public override void Start()
    {
        mUI = GetComponent<MainUIManager>();
        roster = GetComponent<IHangarRoster>();
        usedGoodsList ??= [];
        var records = mUI != null ? mUI.storeItemList : null;
        if (records == null)
        {
            return;
        }
        foreach (var r in records)
        {
            if (r.isBuyFlag != 1 || r.name == null)
            {
                continue;
            }
            var entry = CreateEntry(r.name, StoreImage(r.name), StoreBonus(r.name) ?? r.TextInfo ?? "");
            if (r.isApplyed != 1 || ItemNumber(r.name) is not { } n)
            {
                continue;
            }
            entry?.ShowEquipped(true);
            var pair = PairOf(n);
            if (!usedGoodsList.Contains(pair))
            {
                usedGoodsList.Add(pair);
            }
            SetADD_ImgActiveOrNot(pair, true);
        }
    }

    /// <summary>Adds the entry of a store item just bought (not equipped).</summary>
    public void AddEntry(string name, Image? picture, string text) => CreateEntry(name, picture, text);

    WareHouseItem? CreateEntry(string name, Image? picture, string text)
    {
        if (wareHouseScrollViewContent == null || wareHouseScrollViewContentItem == null)
        {
            return null;
        }
        var entry = wareHouseScrollViewContentItem(wareHouseScrollViewContent, name);
        entry.Name = name;
        var img = entry.Transform.Find("ImageInfo")?.GameObject.GetComponent<Image>();
        if (img != null && picture != null)
        {
            // The picture only: the entry's row keeps its own size for it.
            img.Sprite = picture.Sprite;
        }
        Ui.SetText(entry.Transform.Find("TextInfo")?.GameObject.GetComponent<Text>(), text);
        var item = entry.GetComponent<WareHouseItem>() ?? entry.AddComponent<WareHouseItem>();
        item.apply = entry.Transform.Find("apply_btn")?.GameObject.GetComponent<Button>();
        item.unload = entry.Transform.Find("unload_btn")?.GameObject.GetComponent<Button>();
        item.applyed = entry.Transform.Find("applyed")?.GameObject;
        item.ShowEquipped(false);
        return item;
    }

    GameObject? StoreObject(string name)
    {
        if (mUI == null)
        {
            return null;
        }
        foreach (var go in mUI.allStoreItemGB)
        {
            if (go != null && go.Name == name)
            {
                return go;
            }
        }
        return null;
    }

    Image? StoreImage(string name) => StoreObject(name)?.Transform.Find("ImageTitle")?.GameObject.GetComponent<Image>();

    // The warehouse shows what an item does, as the store item's bonus text reads (the same text a purchase shows).
    string? StoreBonus(string name)
    {
        var t = StoreObject(name)?.GetComponent<StoreScrollViewItem>()?.increasedTxt;
        return t != null ? t.Value : null;
    }

    /// <summary>The entry of that name in the warehouse list, or null.</summary>
    public WareHouseItem? Entry(string name) =>
        wareHouseScrollViewContent?.Find(name)?.GameObject.GetComponent<WareHouseItem>();

    /// <summary>
    /// Equips a bought item. A stat item first takes off the other item of its kind (one per kind); the three
    /// single items (auto-aim, rocket pod, missile rack) go along with anything. False when the name is no item.
    /// </summary>
    public bool Equip(string name)
    {
        if (ItemNumber(name) is not { } n)
        {
            return false;
        }
        var pair = PairOf(n);
        if (n <= 24)
        {
            var other = usedGoodsList.FindIndex(p => p.Type == pair.Type);
            if (other >= 0)
            {
                var sibling = perName + (((int)pair.Type * 4) + (int)usedGoodsList[other].Class).ToString(CultureInfo.InvariantCulture);
                Entry(sibling)?.ShowEquipped(false);
                SetApplied(sibling, false);
                usedGoodsList.RemoveAt(other);
            }
            SetADD_ImgActiveOrNot(pair, false);
        }
        if (!usedGoodsList.Contains(pair))
        {
            usedGoodsList.Add(pair);
        }
        SetADD_ImgActiveOrNot(pair, true);
        SetApplied(name, true);
        // Both records (the item and the one of its kind it took off) go to the disk together, at once.
        mUI?.SaveStoreRecords();
        return true;
    }

    /// <summary>The equipped-list pair of item n: kind and grade, or for the three single items (25 to 27) their kind
    /// with no grade.</summary>
    public static (GoodsType Type, GoodsClass Class) PairOf(int n) => n > 24
        ? (n switch
        {
            25 => GoodsType.AutoLock,
            26 => GoodsType.ADD_4_Rocket,
            27 => GoodsType.ADD_6_Missile,
            _ => GoodsType.NULL,
        }, GoodsClass.NULL)
        : (GetGoodsType(n), GetGoodsClass(n));

    /// <summary>Takes an item off. False when the name is no item.</summary>
    public bool Unequip(string name)
    {
        if (ItemNumber(name) is not { } n)
        {
            return false;
        }
        var kind = GetGoodsType(n);
        var i = usedGoodsList.FindIndex(p => p.Type == kind);
        if (i >= 0)
        {
            usedGoodsList.RemoveAt(i);
        }
        SetADD_ImgActiveOrNot((kind, GoodsClass.Class1), false);
        SetApplied(name, false);
        mUI?.SaveStoreRecords();
        return true;
    }

    // The record changed is the first bought one of that name whose flag is the other way; saved with the list.
    void SetApplied(string name, bool applied)
    {
        var list = mUI != null ? mUI.storeItemList : null;
        var r = list?.Find(x => x.isBuyFlag == 1 && x.name == name && x.isApplyed == (applied ? 0 : 1));
        if (r != null)
        {
            r.isApplyed = applied ? 1 : 0;
        }
    }

    /// <summary>The number after "storeItem" in an item's name, or null.</summary>
    public static int? ItemNumber(string? name) =>
        name != null && name.StartsWith(perName, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(perName.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    public static GoodsType GetGoodsType(int goodsNum) => goodsNum switch
    {
        >= 1 and <= 4 => GoodsType.NomalBullet,
        >= 5 and <= 8 => GoodsType.BigGun,
        >= 9 and <= 12 => GoodsType.Engine,
        >= 13 and <= 16 => GoodsType.HP,
        >= 17 and <= 20 => GoodsType.DaoDan,
        >= 21 and <= 24 => GoodsType.Rocket,
        25 => GoodsType.AutoLock,
        26 => GoodsType.ADD_4_Rocket,
        27 => GoodsType.ADD_6_Missile,
        _ => GoodsType.NULL,
    };

    public static GoodsClass GetGoodsClass(int goodsNum) => (goodsNum % 4) switch
    {
        1 => GoodsClass.Class1,
        2 => GoodsClass.Class2,
        3 => GoodsClass.Class3,
        0 => GoodsClass.Class4,
        _ => GoodsClass.NULL,
    };

    /// <summary>The bonus fraction a grade shows (0 outside Class1 to Class4).</summary>
    public static float GetAddValue(GoodsClass grade) => grade switch
    {
        GoodsClass.Class1 => 0.2f,
        GoodsClass.Class2 => 0.5f,
        GoodsClass.Class3 => 0.7f,
        GoodsClass.Class4 => 1.0f,
        _ => 0f,
    };

    /// <summary>The multiplier a grade applies at sortie start (1 outside Class1 to Class4).</summary>
    public static float GetMultiplier(GoodsClass grade) => grade switch
    {
        GoodsClass.Class1 => 1.2f,
        GoodsClass.Class2 => 1.5f,
        GoodsClass.Class3 => 1.7f,
        GoodsClass.Class4 => 2.0f,
        _ => 1f,
    };

    /// <summary>The bonus slot of an item and the text it shows for a helicopter record; slot −1 for none.</summary>
    public static (int Slot, string Text) BonusFor(GoodsType type, GoodsClass grade, ZhishengjiInfo info)
    {
        var f = GetAddValue(grade);
        string Plus(int stat) => "+" + ((int)(f * stat)).ToString(CultureInfo.InvariantCulture);
        return type switch
        {
            GoodsType.NomalBullet => (2, Plus(info.gunDamage)),
            GoodsType.BigGun => (3, Plus(info.bigGunDamage)),
            GoodsType.Engine => (0, Plus(info.speed)),
            GoodsType.HP => (1, Plus(info.hp)),
            GoodsType.DaoDan => (5, Plus(info.missileDamage)),
            GoodsType.Rocket => (4, Plus(info.rocketDamage)),
            GoodsType.ADD_4_Rocket => (6, "+8"),
            GoodsType.ADD_6_Missile => (7, "+8"),
            _ => (-1, ""),
        };
    }

    public void SetSlotText(int slot, string text)
    {
        if (slot >= 0 && slot < add_txts.Length)
        {
            Ui.SetText(add_txts[slot], text);
        }
    }

    /// <summary>Shows or hides an item's bonus slot with its text for the helicopter on show.</summary>
    public void SetADD_ImgActiveOrNot((GoodsType Type, GoodsClass Class) pair, bool isActive)
    {
        if (pair.Type == GoodsType.AutoLock)
        {
            var record = mUI != null ? mUI.dataByScene : null;
            if (record != null)
            {
                record.isAutoLock = false;
            }
            return;
        }
        var info = roster != null ? roster.CurrentRecord : null;
        var (slot, text) = info != null ? BonusFor(pair.Type, pair.Class, info) : pair.Type switch
        {
            GoodsType.ADD_4_Rocket => (6, "+8"),
            GoodsType.ADD_6_Missile => (7, "+8"),
            GoodsType.NULL => (-1, ""),
            _ => ((int)SlotOf(pair.Type), "+0"),
        };
        if (slot < 0 || slot >= add_imgs.Length)
        {
            return;
        }
        Ui.Show(add_imgs[slot], isActive);
        Ui.Show(add_txts[slot], isActive);
        SetSlotText(slot, text);
    }

    static int SlotOf(GoodsType t) => t switch
    {
        GoodsType.Engine => 0,
        GoodsType.HP => 1,
        GoodsType.NomalBullet => 2,
        GoodsType.BigGun => 3,
        GoodsType.Rocket => 4,
        GoodsType.DaoDan => 5,
        _ => -1,
    };

    /// <summary>Applies the equipped items to the helicopter record the battle will fly (in place), and sets the two
    /// battle features from the equipped items alone.</summary>
    public void ReSetZSJ_info()
    {
        var record = mUI != null ? mUI.dataByScene : GameObject.FindWithTag(Tags.DataIntent)?.GetComponent<DataByScene>();
        var info = record != null ? record.zsjInfo : null;
        if (record == null || info == null)
        {
            return;
        }
        // Only what is fitted now counts: a heavy gun or auto-aim taken off since the last sortie stays off.
        record.isBigGun = false;
        record.isAutoLock = false;
        var current = roster != null ? roster.CurrentRecord : null;
        foreach (var (type, grade) in usedGoodsList)
        {
            var m = GetMultiplier(grade);
            switch (type)
            {
                case GoodsType.NomalBullet:
                    info.gunDamage = (int)(m * info.gunDamage);
                    break;
                case GoodsType.BigGun:
                    info.bigGunDamage = (int)(m * info.bigGunDamage);
                    record.isBigGun = true;
                    break;
                case GoodsType.Engine:
                    info.speed = (int)(m * info.speed);
                    break;
                case GoodsType.HP:
                    info.hp = (int)(m * info.hp);
                    break;
                case GoodsType.DaoDan:
                    info.missileDamage = (int)(m * info.missileDamage);
                    break;
                case GoodsType.Rocket:
                    info.rocketDamage = (int)(m * info.rocketDamage);
                    break;
                case GoodsType.AutoLock:
                    record.isAutoLock = true;
                    break;
                case GoodsType.ADD_4_Rocket:
                    info.rocketCount = (current ?? info).rocketCount + ExtraAmmo;
                    break;
                case GoodsType.ADD_6_Missile:
                    info.missileCount = (current ?? info).missileCount + ExtraAmmo;
                    break;
            }
        }
    }
}
