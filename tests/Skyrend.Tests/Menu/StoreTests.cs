/*
 * Covers the item store from purchase to sortie: the numbering of items, buying, fitting in the
 * warehouse, and the effect of fitted items on the helicopter's figures. WithItems writes a save
 * and has to run before OpenMenu, which reads it; the tests then click through the two store tabs
 * or, for sortie starts, set the fitted list directly through StartWith. Results are checked on
 * the menu's live objects, on screen, and in the save after SaveFileStore.ForgetAll, which forces
 * a read from disk.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Grade = Vardo.Skyrend.WareHouseManager.GoodsClass;
using Kind = Vardo.Skyrend.WareHouseManager.GoodsType;

namespace Skyrend.Tests.Menu;

public sealed class StoreTests : MenuFixture
{
    /// <summary>
    /// Looked up again at each use, so it follows the scene that is open now and fails if no menu
    /// has been built.
    /// </summary>
    static WareHouseManager Warehouse => GameObject.FindWithTag("MainCamera")!.GetComponent<WareHouseManager>()!;

    /// <summary>A save where these store items are bought (and, listed in <paramref name="fitted"/>, equipped).</summary>
    static void WithItems(int gold, int[] bought, int[]? fitted = null)
    {
        // SavedRun goes first and lays down the base save; the item list is then written over it,
        // with a record for each catalogue entry, bought or not.
        SavedRun(gold: gold, oil: 50);
        var records = StoreCatalog.Items.Select(e => new StoreItemInfo
        {
            name = e.Name,
            isBuyFlag = bought.Contains(e.Number) ? 1 : 0,
            isApplyed = fitted != null && fitted.Contains(e.Number) ? 1 : 0,
            TextInfo = e.Title,
        }).ToList();
        Saved.SaveList(SaveKeys.storeItemInfo, records);
    }

    /// <summary>Scrolls the store list so that the item's row is at its top.</summary>
    static void ShowInStore(int number)
    {
        // Items stand three to a row and rows are 242 units high. Item 12 gives (12 - 1) / 3 = 3
        // by integer division, so an offset of 726, capped at the end of the list. Inertia is
        // switched off so the list stays where it is put, and one frame passes for the new offset
        // to take effect.
        var scroll = Find("storeLeft").GetComponent<ScrollRect>()!;
        scroll.Inertia = false;
        scroll.ScrollOffset = MathF.Min(((number - 1) / 3) * 242f, scroll.MaxOffset);
        Frame();
    }

    static void OpenStoreTab(string tab)
    {
        Click("store_btn");
        Run(0.6f);
        // The store opens on its left tab, so that one needs no click.
        if (tab != "btn_store_left")
        {
            Click(tab);
        }
        Run(0.1f);
    }

    /// <summary>
    /// Single also fails the test when the records hold the item twice or not at all.
    /// </summary>
    static StoreItemInfo Item(int number) => Menu.storeItemList!.Single(r => r.name == "storeItem" + number);

    /// <summary>
    /// Numbers 1 to 24 are six kinds of four grades each: for 10, (10 - 1) / 4 = 2 picks the third
    /// kind, Engine, and 10 % 4 = 2 gives Class2. The grades outside that range follow the same
    /// remainder, with 0 standing for Class4, so 0 and 28 give Class4 without a kind. In C# -3 % 4
    /// is -3, which matches no grade.
    /// </summary>
    [Theory]
    [InlineData(1, Kind.NomalBullet, Grade.Class1)]
    [InlineData(2, Kind.NomalBullet, Grade.Class2)]
    [InlineData(3, Kind.NomalBullet, Grade.Class3)]
    [InlineData(4, Kind.NomalBullet, Grade.Class4)]
    [InlineData(5, Kind.BigGun, Grade.Class1)]
    [InlineData(6, Kind.BigGun, Grade.Class2)]
    [InlineData(7, Kind.BigGun, Grade.Class3)]
    [InlineData(8, Kind.BigGun, Grade.Class4)]
    [InlineData(9, Kind.Engine, Grade.Class1)]
    [InlineData(10, Kind.Engine, Grade.Class2)]
    [InlineData(11, Kind.Engine, Grade.Class3)]
    [InlineData(12, Kind.Engine, Grade.Class4)]
    [InlineData(13, Kind.HP, Grade.Class1)]
    [InlineData(14, Kind.HP, Grade.Class2)]
    [InlineData(15, Kind.HP, Grade.Class3)]
    [InlineData(16, Kind.HP, Grade.Class4)]
    [InlineData(17, Kind.DaoDan, Grade.Class1)]
    [InlineData(18, Kind.DaoDan, Grade.Class2)]
    [InlineData(19, Kind.DaoDan, Grade.Class3)]
    [InlineData(20, Kind.DaoDan, Grade.Class4)]
    [InlineData(21, Kind.Rocket, Grade.Class1)]
    [InlineData(22, Kind.Rocket, Grade.Class2)]
    [InlineData(23, Kind.Rocket, Grade.Class3)]
    [InlineData(24, Kind.Rocket, Grade.Class4)]
    [InlineData(25, Kind.AutoLock, Grade.Class1)]
    [InlineData(26, Kind.ADD_4_Rocket, Grade.Class2)]
    [InlineData(27, Kind.ADD_6_Missile, Grade.Class3)]
    [InlineData(0, Kind.NULL, Grade.Class4)]
    [InlineData(28, Kind.NULL, Grade.Class4)]
    [InlineData(-3, Kind.NULL, Grade.NULL)]
    public void ItemNumber_GivesKindAndGrade_AndTheStoreSellsEachNumberOnce(int number, Kind kind, Grade grade)
    {
        Assert.Equal(kind, WareHouseManager.GetGoodsType(number));
        Assert.Equal(grade, WareHouseManager.GetGoodsClass(number));
        var sold = StoreCatalog.Items.Where(e => e.Number == number).ToList();
        Assert.Equal(number is >= 1 and <= 27 ? 1 : 0, sold.Count);
        // The comparison relies on the enum's order: kinds up to Rocket come in four grades, while
        // the later ones are single items without grade marks.
        if (kind <= Kind.Rocket && number >= 1)
        {
            // The store's pictures show the grade as that many marks.
            Assert.Equal((int)grade, ItemArt.GradeMarks(kind, grade));
        }
    }

    /// <summary>
    /// The multiplier is one plus the fraction, and an item without a grade changes nothing. The
    /// floats are compared exactly, so a different way of computing them could fail here by a
    /// rounding step.
    /// </summary>
    [Theory]
    [InlineData(Grade.Class1, 0.2f, 1.2f)]
    [InlineData(Grade.Class2, 0.5f, 1.5f)]
    [InlineData(Grade.Class3, 0.7f, 1.7f)]
    [InlineData(Grade.Class4, 1.0f, 2.0f)]
    [InlineData(Grade.NULL, 0f, 1f)]
    public void Grade_FractionAndMultiplier(Grade grade, float fraction, float multiplier)
    {
        Assert.Equal(fraction, WareHouseManager.GetAddValue(grade));
        Assert.Equal(multiplier, WareHouseManager.GetMultiplier(grade));
    }

    /// <summary>
    /// The limit case of the price check: gold equal to the price must be enough, and the wallet
    /// must end at 0.
    /// </summary>
    [Fact]
    public void Buying_WithExactlyThePrice_LeavesNothing_StampsSold_SavesAndFillsTheWarehouse()
    {
        WithItems(gold: 60, bought: []);
        OpenMenu();
        OpenStoreTab("btn_store_left");
        Assert.Equal("60", TextOf("storeItem1/costTxt"));
        Click("storeItem1/buy");
        Run(0.8f);
        Assert.Equal(0, Menu.Gold.Value);
        Assert.Equal("0", TextOf("goldTxt"));
        Assert.True(IsVisible("storeItem1/sold"));
        Assert.False(IsVisible("storeItem1/buy"));
        SaveFileStore.ForgetAll();
        Assert.Equal(0, Saved.LoadInt(SaveKeys.goldCoin));
        var saved = Saved.LoadList<StoreItemInfo>(SaveKeys.storeItemInfo)!.Single(r => r.name == "storeItem1");
        // Buying doesn't fit the item: the bought flag is 1 and the fitted flag still 0, so the
        // warehouse offers it for fitting.
        Assert.Equal((1, 0, "Gun damage +20%"), (saved.isBuyFlag, saved.isApplyed, saved.TextInfo));
        Click("btn_store_right");
        Assert.True(IsVisible("storeItem1/apply_btn"));
        Assert.False(IsVisible("storeItem1/applyed"));
        Assert.Equal("Gun damage +20%", TextOf("storeItem1/TextInfo"));
    }

    [Fact]
    public void Buying_OneGoldShort_BlinksTheToast_LocksTheButton_AndChangesNothing()
    {
        WithItems(gold: 59, bought: []);
        OpenMenu();
        OpenStoreTab("btn_store_left");
        Click("storeItem1/buy");
        Assert.Equal(StoreScrollViewItem.NoEnoughCoin, TextOf("storeItem1/toast"));
        var buy = Find("storeItem1").GetComponent<StoreScrollViewItem>()!.buy!;
        Assert.False(buy.Interactable);
        Assert.Equal(59, Menu.Gold.Value);
        Assert.Equal(0, Item(1).isBuyFlag);
        // Six 0.3 s blinks and half a second more, then the button works again.
        Run(1.5f);
        // The lock lasts 6 * 0.3 + 0.5 = 2.3 seconds: still on after 1.5, off after 2.5.
        Assert.False(buy.Interactable);
        Run(1.0f);
        Assert.True(buy.Interactable);
        Assert.False(IsVisible("storeItem1/toast"));
        SaveFileStore.ForgetAll();
        Assert.Equal(59, Saved.LoadInt(SaveKeys.goldCoin));
    }

    [Fact]
    public void Buying_AnItemTheRecordsDoNotKnow_IsRefusedWithoutCharge()
    {
        WithItems(gold: 500, bought: []);
        // Read before the menu opens, to have the full count. The item is then removed from the
        // menu's list in memory, and the last check shows that the refused purchase didn't write
        // that shortened list to disk.
        var records = Saved.LoadList<StoreItemInfo>(SaveKeys.storeItemInfo)!;
        OpenMenu();
        // A save whose list lost an item (an edited or older file): the store still shows it.
        Menu.storeItemList!.RemoveAll(r => r.name == "storeItem2");
        OpenStoreTab("btn_store_left");
        Click("storeItem2/buy");
        Run(0.6f);
        Assert.Equal(500, Menu.Gold.Value);
        Assert.True(IsVisible("storeItem2/buy"));
        Assert.Null(Warehouse.Entry("storeItem2"));
        Assert.Contains(Logged, m => m.Contains("no purchase record for storeItem2"));
        SaveFileStore.ForgetAll();
        Assert.Equal(500, Saved.LoadInt(SaveKeys.goldCoin));
        Assert.Equal(records.Count, Saved.LoadList<StoreItemInfo>(SaveKeys.storeItemInfo)!.Count);
    }

    [Fact]
    public void Equipping_ReplacesTheItemOfTheSameKind_AndShowsItsBonusBesideTheStats()
    {
        WithItems(gold: 0, bought: [5, 7, 25, 26, 27]);
        OpenMenu();
        OpenStoreTab("btn_store_right");
        // Fits items 5, 26, 27 and then 7. Item 7 shares its kind with 5, so 5 is taken off and 7
        // joins at the end, which gives the order expected below; the other kinds stay untouched.
        Click("storeItem5/apply_btn");
        Click("storeItem26/apply_btn");
        Click("storeItem27/apply_btn");
        Click("storeItem7/apply_btn");
        Assert.True(IsVisible("storeItem5/apply_btn"));
        Assert.False(IsVisible("storeItem5/applyed"));
        Assert.True(IsVisible("storeItem7/applyed"));
        Assert.Equal((0, 1), (Item(5).isApplyed, Item(7).isApplyed));
        Assert.Equal([(Kind.ADD_4_Rocket, Grade.NULL), (Kind.ADD_6_Missile, Grade.NULL), (Kind.BigGun, Grade.Class3)], Warehouse.usedGoodsList);
        // The bonus is worked out from the base figure on show and truncated: a heavy gun of 26
        // would give 0.7 * 26 = 18.2, shown as +18.
        var heavy = int.Parse(Roster.bigGunDamageText!.Value);
        Assert.Equal("+" + (int)(0.7f * heavy), Warehouse.add_txts[3]!.Value);
        Assert.True(Warehouse.add_imgs[3]!.ActiveSelf);
        // Both ammunition items add 8, whatever the numbers in their names suggest.
        Assert.Equal(("+8", "+8"), (Warehouse.add_txts[6]!.Value, Warehouse.add_txts[7]!.Value));
        Assert.True(Warehouse.add_imgs[6]!.ActiveSelf && Warehouse.add_imgs[7]!.ActiveSelf);

        Click("storeItem26/unload_btn");
        Assert.False(Warehouse.add_imgs[6]!.ActiveSelf);
        Assert.Equal(0, Item(26).isApplyed);
        Assert.DoesNotContain(Warehouse.usedGoodsList, p => p.Type == Kind.ADD_4_Rocket);
    }

    [Fact]
    public void Warehouse_IsRebuiltFromTheRecords_OnTheNextVisit()
    {
        WithItems(gold: 0, bought: [3, 12, 26], fitted: [12, 26]);
        OpenMenu();
        Assert.Equal([(Kind.Engine, Grade.Class4), (Kind.ADD_4_Rocket, Grade.NULL)], Warehouse.usedGoodsList);
        // Class4 has a fraction of 1.0, so the bonus shown equals the whole base speed.
        Assert.Equal("+" + int.Parse(Roster.speedText!.Value), Warehouse.add_txts[0]!.Value);
        OpenStoreTab("btn_store_right");
        Assert.True(IsVisible("storeItem12/applyed"));
        Assert.True(IsVisible("storeItem3/apply_btn"));
        // The warehouse has no row at all for an item that wasn't bought, not even a hidden one.
        Assert.Null(UiQuery.FindAny("storeItem5/apply_btn"));
        Click("btn_store_left");
        // Item 12 is in the fourth row, so the list is scrolled to it before its visibility is
        // checked.
        ShowInStore(12);
        Assert.True(IsVisible("storeItem12/sold"));
        Assert.False(IsVisible("storeItem12/buy"));
    }

    /// <summary>
    /// Fixed figures that let the expected results be worked out by hand. Each call makes a new
    /// object, because a sortie start changes the row it is given.
    /// </summary>
    static ZhishengjiInfo Row(int speed = 35) => new()
    {
        name = "H34",
        lv = "CLASS0",
        speed = speed,
        hp = 800,
        gunDamage = 12,
        bigGunDamage = 26,
        rocketDamage = 150,
        missileDamage = 300,
        rocketCount = 6,
        missileCount = 2,
    };

    /// <summary>
    /// Imitates a sortie start with these items fitted. The row and the list must both be in place
    /// before ReSetZSJ_info, which applies the list to the record's row and sets the record's
    /// battle flags; the menu has to be open already.
    /// </summary>
    DataByScene StartWith(params (Kind, Grade)[] fitted)
    {
        var record = Record!;
        record.zsjInfo = Row();
        Warehouse.usedGoodsList = [.. fitted];
        Warehouse.ReSetZSJ_info();
        return record;
    }

    /// <summary>
    /// From a base of 35: 35 * 1.5 = 52.5 is cut to 52, 35 * 1.2 gives 42 and 35 * 2 gives 70. An
    /// item of another kind leaves the speed alone.
    /// </summary>
    [Theory]
    [InlineData(Kind.Engine, Grade.Class4, 70)]
    [InlineData(Kind.Engine, Grade.Class2, 52)]
    [InlineData(Kind.Engine, Grade.Class1, 42)]
    [InlineData(Kind.HP, Grade.Class3, 35)]
    public void SortieStart_RaisesTheSpeed_Truncated(Kind kind, Grade grade, int speed)
    {
        WithItems(gold: 0, bought: []);
        OpenMenu();
        Assert.Equal(speed, StartWith((kind, grade)).zsjInfo!.speed);
    }

    [Fact]
    public void SortieStart_RaisesEachStatOfItsKind_AndAddsEightRocketsAndMissiles()
    {
        WithItems(gold: 0, bought: []);
        OpenMenu();
        // Matches the 6 rockets in Row, so the expected 6 + 8 = 14 holds whichever of the two is
        // taken as the base.
        Roster.currentInfo!.rocketCount = 6;
        var info = StartWith((Kind.NomalBullet, Grade.Class1), (Kind.BigGun, Grade.Class2), (Kind.HP, Grade.Class4),
            (Kind.DaoDan, Grade.Class3), (Kind.Rocket, Grade.Class1), (Kind.ADD_4_Rocket, Grade.NULL), (Kind.ADD_6_Missile, Grade.NULL)).zsjInfo!;
        // In order: 12 * 1.2 = 14.4, cut to 14; 26 * 1.5 = 39; 800 * 2 = 1600; 300 * 1.7 = 510;
        // 150 * 1.2 = 180.
        Assert.Equal((14, 39, 1600, 510, 180), (info.gunDamage, info.bigGunDamage, info.hp, info.missileDamage, info.rocketDamage));
        Assert.Equal((14, 2 + 8), (info.rocketCount, info.missileCount));
    }

    [Fact]
    public void BattleFeatures_FollowOnlyWhatIsFittedAtEachSortieStart()
    {
        WithItems(gold: 0, bought: [5, 25]);
        OpenMenu();
        // The same record serves both starts, so a flag that is set but never cleared would still
        // be true after the second, empty one.
        var record = StartWith((Kind.BigGun, Grade.Class1), (Kind.AutoLock, Grade.NULL));
        Assert.True(record.isBigGun);
        Assert.True(record.isAutoLock);
        // Both taken off: the next sortie flies without them (the heavy gun used to stay on for the whole run).
        StartWith();
        Assert.False(record.isBigGun);
        Assert.False(record.isAutoLock);
    }

    [Fact]
    public void AutoAim_EquippingOrRemovingClearsTheFlag_TheSortieStartSetsItAgain()
    {
        WithItems(gold: 0, bought: [25]);
        OpenMenu();
        // Set by hand so that the clearing done by fitting the item can be seen.
        Record!.isAutoLock = true;
        OpenStoreTab("btn_store_right");
        Click("storeItem25/apply_btn");
        Assert.False(Record.isAutoLock);
        Record.zsjInfo = Row();
        Warehouse.ReSetZSJ_info();
        Assert.True(Record.isAutoLock);
        Click("storeItem25/unload_btn");
        Assert.False(Record.isAutoLock);
        // Run once more with the item gone: the flag has to come from the fitted list, not from
        // the previous start.
        Warehouse.ReSetZSJ_info();
        Assert.False(Record.isAutoLock);
    }
}
