/*
 * Drives the hangar and its showcase from outside, clicking the menu's controls as a player would
 * and then reading the roster, the labels and the save. A test that needs a particular save writes
 * it with SavedRun before OpenMenu, because the menu takes its state from the save as it opens.
 * Time moves only through Run and Frame, so a check on a dialog, a slide or a timed warning needs
 * enough simulated seconds before it. Expected positions rest on the roster order, where H34 is 0,
 * OH58 is 1, Z11W is 2 and KA25 is 4.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Skyrend.Tests.Menu;
using Vardo.Skyrend;
using Id = Vardo.Skyrend.ZhishengjiInfoManager.ZhishengjiArr;

namespace Skyrend.Tests.Hangar;

public sealed class HangarFlowTests : MenuFixture
{
    /// <summary>
    /// Must equal the silver price the roster charges: the purchase tests use it as an exact
    /// boundary, so a price change has to be repeated here.
    /// </summary>
    const int Oh58Silver = 1200;
    const int Oh58Gold = 60;

    /// <summary>
    /// Cards are found by helicopter name, so the scene object has to be called exactly that, as in
    /// "AH_1W".
    /// </summary>
    static ZhishengjiItemClick Card(string name) => Find(name).GetComponent<ZhishengjiItemClick>()!;

    /// <summary>
    /// Leaves the chosen card's outcome on screen, either the purchase dialog or the level warning.
    /// The second wait matters because the dialog comes up some frames after the click rather than
    /// during it.
    /// </summary>
    void OpenHangarAndPick(string card)
    {
        Click("openjiku_btn");
        Run(0.6f);
        Click(card);
        Run(0.6f);
    }

    /// <summary>
    /// With no save prepared, the H34 is already flyable, so cover, both lock signs and both price
    /// buttons have to be hidden together.
    /// </summary>
    [Fact]
    public void FirstRun_ShowsTheFreeH34AsThePilotsOwn_WithNothingToBuy()
    {
        OpenMenu();
        Assert.Equal(Id.H34, Roster.currentZhishengji);
        Assert.False(Roster.zhezao!.ActiveSelf);
        Assert.False(Roster.suo_kai!.ActiveSelf);
        Assert.False(Roster.suo!.ActiveSelf);
        Assert.False(Roster.buyZSJBySliver!.GameObject.ActiveSelf);
        Assert.False(Roster.buyZSJByGold!.GameObject.ActiveSelf);
        Assert.True(Roster.CanFlyShown());
    }

    [Fact]
    public void SavedChoice_IsShownAndStandsInFront()
    {
        // KA25 needs 6000 experience to be within the pilot's level; the saved name must bring up
        // slot 4 and leave slot 0 parked at WaitingX.
        SavedRun(current: "KA25", jingyan: 6000);
        OpenMenu();
        Assert.Equal(Id.KA25, Roster.currentZhishengji);
        Assert.Equal(4, Roster.index_plane);
        Assert.Equal(0f, Roster.allZhishengji[4]!.Transform.LocalPosition.X);
        Assert.Equal(ZhishengjiInfoManager.WaitingX, Roster.allZhishengji[0]!.Transform.LocalPosition.X);
        Assert.Equal("KA25", Record!.zsjInfo!.name);
        Assert.Equal("KA25", TextOf("infoName"));
    }

    /// <summary>
    /// One point of experience separates the rows: at 5999 the lock shows and the silver button is
    /// hidden, at 6000 the two swap.
    /// </summary>
    [Theory]
    [InlineData(5999, true, false)]
    [InlineData(6000, false, true)]
    public void KA25_LocksUntilLevelTwo(int experience, bool locked, bool forSale)
    {
        SavedRun(current: "KA25", jingyan: experience);
        OpenMenu();
        Assert.Equal(locked, Roster.suo!.ActiveSelf);
        Assert.Equal(forSale, Roster.suo_kai!.ActiveSelf);
        Assert.Equal(forSale, Roster.buyZSJBySliver!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// 1200 silver buys and leaves 1200 - 1200 = 0, while 1199 is refused and stays 1199. The 7
    /// gold is there to show that a silver purchase leaves the other purse alone.
    /// </summary>
    [Theory]
    [InlineData(Oh58Silver, true, 0)]
    [InlineData(Oh58Silver - 1, false, Oh58Silver - 1)]
    public void BuyWithSilver_AtExactlyThePriceOrOneShort(int silver, bool bought, int left)
    {
        SavedRun(silver: silver, gold: 7, current: "OH58");
        OpenMenu();
        Click("buyZSJBySliver");
        Assert.Equal(bought ? PurchaseResult.Bought : PurchaseResult.TooFewCoins, Roster.LastPurchase);
        Assert.Equal(left, Menu.Silver.Value);
        Assert.Equal(left.ToString(), TextOf("silverTxt"));
        Assert.Equal(!bought, Roster.noEngoughCoinWarnning!.ActiveSelf);
        if (!bought)
        {
            Assert.Equal(ZhishengjiInfoManager.NoSilverText, Roster.noEngoughCoinWarnningTXT!.Value);
            // The warning takes itself down without a click, so it is checked once straight after
            // the refusal and again after 2.7 seconds.
            Run(2.7f);
            Assert.False(Roster.noEngoughCoinWarnning.ActiveSelf);
        }
        // Dropping the store's held state first makes the loads below test what was really saved,
        // not the live counters checked above.
        SaveFileStore.ForgetAll();
        Assert.Equal(bought ? 1 : 0, Saved.LoadMap<string, int>(SaveKeys.buyed_zhishengjiInfo)!["OH58"]);
        Assert.Equal(left, Saved.LoadInt(SaveKeys.silverCoin));
        Assert.Equal(7, Saved.LoadInt(SaveKeys.goldCoin));
        // A refused purchase must leave the cover and the price button up so that the pilot can
        // try again; a successful one clears both.
        Assert.Equal(!bought, Roster.zhezao!.ActiveSelf);
        Assert.Equal(!bought, Roster.buyZSJBySliver!.GameObject.ActiveSelf);
    }

    [Fact]
    public void BuyWithGold_SavesTheGoldAndLeavesTheSilver()
    {
        // 5 silver could not pay the 1200 price, so ownership here can only come from the gold,
        // which falls from 100 to 40.
        SavedRun(silver: 5, gold: 100, current: "OH58");
        OpenMenu();
        Click("buyZSJByGold");
        SaveFileStore.ForgetAll();
        Assert.Equal(100 - Oh58Gold, Saved.LoadInt(SaveKeys.goldCoin));
        Assert.Equal(5, Saved.LoadInt(SaveKeys.silverCoin));
        Assert.True(Roster.IsOwned("OH58"));
    }

    [Fact]
    public void PurchaseLock_IgnoresASecondAttemptWithinTwoSeconds()
    {
        SavedRun(silver: 100, current: "OH58");
        OpenMenu();
        // The first attempt fails for want of silver, and that alone starts the lock: refusals
        // block the buttons as well as purchases do.
        Roster.BuyBySliver();
        Assert.Equal(PurchaseResult.TooFewCoins, Roster.LastPurchase);
        Assert.False(Roster.allBuyButton[0]!.Interactable);
        Run(1f);
        // With 5000 silver the price is no longer an obstacle, so only the lock can explain the
        // second refusal.
        Menu.Silver.Set(5000);
        Roster.BuyBySliver();
        Assert.Equal(PurchaseResult.Locked, Roster.LastPurchase);
        Assert.Equal(5000, Menu.Silver.Value);
        // Brings the total to 2.15 seconds since the first attempt. The buttons are back by then,
        // which also shows that the ignored attempt at one second did not restart the lock.
        Run(1.15f);
        Assert.True(Roster.allBuyButton[0]!.Interactable);
        Roster.BuyBySliver();
        Assert.Equal(PurchaseResult.Bought, Roster.LastPurchase);
        Assert.Equal(5000 - Oh58Silver, Menu.Silver.Value);
    }

    [Fact]
    public void BoughtHelicopter_IsNeverPaidForTwice()
    {
        SavedRun(silver: 5000, current: "OH58");
        OpenMenu();
        Roster.BuyBySliver();
        // Waits out the two-second purchase lock; without this the second call would answer Locked
        // and prove nothing about ownership. The balance must stay at 5000 - 1200 = 3800.
        Run(2.2f);
        Roster.BuyBySliver();
        Assert.Equal(PurchaseResult.AlreadyOwned, Roster.LastPurchase);
        Assert.Equal(5000 - Oh58Silver, Menu.Silver.Value);
    }

    [Fact]
    public void CardChoice_MakesTheHelicopterTheShownOne_SoTheDialogChargesItsOwnPrice()
    {
        // 6000 experience puts KA25 within the level, so the dialog offers it for silver, and
        // 20000 covers the 18000 price with 2000 left.
        SavedRun(silver: 20000, jingyan: 6000);
        OpenMenu();
        OpenHangarAndPick("KA25");
        // The enum, the info row, the record and the model must all have moved to KA25 before the
        // dialog is used, or the charge could fall on the helicopter shown earlier.
        Assert.Equal(Id.KA25, Roster.currentZhishengji);
        Assert.Equal("KA25", Roster.currentInfo!.name);
        Assert.Equal("KA25", Record!.zsjInfo!.name);
        Assert.Same(Roster.allZhishengji[4], Roster.gb_current);
        Assert.Equal(0f, Roster.gb_current!.Transform.LocalPosition.X, 3);
        Assert.Equal(ZhishengjiInfoManager.WaitingX, Roster.allZhishengji[0]!.Transform.LocalPosition.X, 3);
        Assert.True(Roster.buyPage!.ActiveSelf);
        Assert.Equal("KA25", TextOf("buyZhishengjiName"));
        Assert.Equal("18000", TextOf("needSilverMoneyTXT"));
        Click("btnBuyzhishengjiBySliver");
        Assert.Equal(20000 - 18000, Menu.Silver.Value);
        Assert.True(Roster.IsOwned("KA25"));
        Assert.True(Roster.buySucceedInfo!.ActiveSelf);
        // Outlasts the one-second shake that follows a purchase, so that the close button is
        // pressed on a settled dialog.
        Run(1.2f);
        Click("closeBuy");
        // Closing after a purchase keeps the model on show, unlike closing an unbought dialog,
        // which leaves gb_current null.
        Assert.Same(Roster.allZhishengji[4], Roster.gb_current);
        Assert.True(Roster.CanFlyShown());
    }

    [Fact]
    public void Dialog_OffersGoldOnly_AboveThePilotsLevel()
    {
        SavedRun(gold: 500);
        OpenMenu();
        Roster.SetZhezao("Z11W");
        // The flag only requests the dialog; the frames run next bring it up. Setting it here goes
        // round the card, so the dialog's own choice between gold only and silver with gold is
        // what gets tested.
        Roster.isCreateBuyPage = true;
        Run(0.6f);
        Assert.True(Roster.before_canBuyBY_onlyGold!.ActiveSelf);
        Assert.False(Roster.before_canBuyBY_silverAndGold!.ActiveSelf);
        Assert.Equal("150", TextOf("OnlyGoldMoneyTXT"));
        Click("btnBuyzhishengjiByGoldOnly");
        Assert.Equal(500 - 150, Menu.Gold.Value);
        Assert.True(Roster.IsOwned("Z11W"));
    }

    [Fact]
    public void CardTints_FollowStateAndSelection()
    {
        // Builds one card of each kind: H34 owned, OH58 within the level but unbought, and AH_1W
        // still out of reach at 1000 experience.
        SavedRun(jingyan: 1000, owned: new Dictionary<string, int>(HangarRules.NewOwnershipTable()) { ["H34"] = 1 });
        OpenMenu();
        Click("openjiku_btn");
        Run(0.6f);
        var h34 = Card("H34").GetComponent<Image>()!;
        var oh58 = Card("OH58").GetComponent<Image>()!;
        var ah1w = Card("AH_1W").GetComponent<Image>()!;
        // The H34 card's palette serves as the yardstick for the other cards too, so the test
        // relies on the cards sharing the same colours.
        var c = Card("H34");
        Assert.Equal(c.nomalColor, h34.Color);
        Assert.Equal(c.unBuyColor, oh58.Color);
        Assert.Equal(c.dengjiNotEnoughColor, ah1w.Color);
        Assert.True(Card("OH58").suo_kai!.GameObject.ActiveSelf);
        Assert.False(Card("H34").suo_kai!.GameObject.ActiveSelf);

        Click("H34");
        Assert.Equal(c.selectedColor, h34.Color);
        // Checks the request flag as well as the page, since a dialog that was asked for but not
        // yet shown would slip past a check of the page alone.
        Assert.False(Roster.isCreateBuyPage || Roster.buyPage!.ActiveSelf);
        Click("OH58");
        Assert.Equal(c.nomalColor, h34.Color);
        Assert.Equal(c.selectedColor, oh58.Color);
        Run(0.6f);
        Assert.True(Roster.buyPage!.ActiveSelf);
        Click("closeBuy");
        // Picking the card that is already selected must keep its tint and bring the dialog up
        // again, not switch the selection off.
        Click("OH58");
        Assert.Equal(c.selectedColor, oh58.Color);
        Run(0.6f);
        Click("closeBuy");

        // A card two or more levels above the pilot warns instead, once at a time.
        Click("AH_1W");
        Assert.True(Card("AH_1W").noEnoughGradeWarnning!.ActiveSelf);
        Assert.True(Menu.BG_panel!.ActiveSelf);
        // A refused card does not become the selected one: it keeps its locked tint, where OH58
        // above changed to selectedColor.
        Assert.Equal(c.dengjiNotEnoughColor, ah1w.Color);
        Run(2.7f);
        Assert.False(Card("AH_1W").noEnoughGradeWarnning!.ActiveSelf);
        Assert.False(Menu.BG_panel.ActiveSelf);
    }

    [Fact]
    public void EarlyPurchase_OneLevelAbove_SellsForGoldOnly_AndFliesOnceTheLevelIsReached()
    {
        // The two later checks for 50 have separate causes: gold falls from 200 to 200 - 150 = 50,
        // while oil stays at its starting 50 because the refused start costs nothing.
        SavedRun(gold: 200, oil: 50, jingyan: 0);
        OpenMenu();
        OpenHangarAndPick("Z11W");
        Assert.True(Roster.buyPage!.ActiveSelf);
        Assert.True(Roster.before_canBuyBY_onlyGold!.ActiveSelf);
        Assert.False(Roster.before_canBuyBY_silverAndGold!.ActiveSelf);
        Assert.Equal("150", TextOf("OnlyGoldMoneyTXT"));
        Click("btnBuyzhishengjiByGoldOnly");
        Assert.Equal(50, Menu.Gold.Value);
        Assert.True(Roster.IsOwned("Z11W"));
        // The dialog shakes for a second after a purchase.
        Run(1.1f);
        Click("closeBuy");
        Assert.Equal(Id.Z11W, Roster.currentZhishengji);
        // Owning is not enough to fly: at no experience the pilot is still one level short of
        // Z11W, so pressing start gives the level text instead.
        Assert.False(Roster.CanFlyShown());
        Click("closeMyJiku");
        Run(0.6f);
        Click("start");
        Assert.Equal(MainUIManager.ReachLevelText(1), TextOf("noSelectZSJWarnningTxt"));
        Assert.Equal(50, Menu.Oil.Value);
    }

    [Fact]
    public void EarlyPurchase_TwoLevelsAbove_StaysLockedWithTheLevelWarning()
    {
        // 2000 gold rules out poverty as the reason for the refusal; KA25 is two levels above a
        // beginner.
        SavedRun(gold: 2000, jingyan: 0);
        OpenMenu();
        OpenHangarAndPick("KA25");
        Assert.True(Card("KA25").noEnoughGradeWarnning!.ActiveSelf);
        Assert.False(Roster.buyPage!.ActiveSelf);
        Assert.False(Roster.IsOwned("KA25"));
        // Early purchase covers a gap of exactly one level: from 0 to 1 is allowed, from 0 to 2 is
        // too far, and from 1 to 1 is no longer early.
        Assert.True(HangarRules.CanBuyEarly(0, Roster.GetZhishengjiInfoFromList("Z11W")));
        Assert.False(HangarRules.CanBuyEarly(0, Roster.GetZhishengjiInfoFromList("KA25")));
        Assert.False(HangarRules.CanBuyEarly(1, Roster.GetZhishengjiInfoFromList("Z11W")));
    }

    /// <summary>
    /// The label is the required level plus one: level 0 reads "LV1" and level 2 reads "LV3". The
    /// card's isClick follows whether the pilot has reached that level.
    /// </summary>
    [Fact]
    public void CardLevelText_CountsFromOne_AndTheFirstIsOpenAtNoExperience()
    {
        OpenMenu();
        Assert.Equal("LV1", Card("OH58").lvtxt!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(0, Card("OH58").RequiredLevel());
        Assert.True(Card("OH58").isClick);
        Assert.Equal("LV3", Card("KA25").lvtxt!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(2, Card("KA25").RequiredLevel());
        Assert.False(Card("KA25").isClick);
    }

    /// <summary>The starter's card, showcase, dialog and sortie agree that it is owned.</summary>
    void AssertStarterOwnedEverywhere()
    {
        Assert.True(Roster.IsOwned("H34"));
        SaveFileStore.ForgetAll();
        Assert.Equal(1, Saved.LoadMap<string, int>(SaveKeys.buyed_zhishengjiInfo)!["H34"]);
        // OH58 staying at 0 shows that the grant touches the starter alone and does not open the
        // neighbouring entry as well.
        Assert.Equal(0, Saved.LoadMap<string, int>(SaveKeys.buyed_zhishengjiInfo)!["OH58"]);
        Click("openjiku_btn");
        Run(0.6f);
        Assert.Equal(Card("H34").nomalColor, Card("H34").GetComponent<Image>()!.Color);
        Assert.False(Card("H34").suo_kai!.GameObject.ActiveSelf);
        Click("H34");
        Run(0.6f);
        Assert.False(Roster.buyPage!.ActiveSelf);
        Assert.False(Roster.zhezao!.ActiveSelf);
        Assert.NotNull(Roster.gb_current);
        Assert.True(Roster.CanFlyShown());
    }

    [Fact]
    public void Starter_IsRecordedAsOwned_OnAFreshSave()
    {
        OpenMenu();
        AssertStarterOwnedEverywhere();
    }

    [Fact]
    public void Starter_IsBroughtUpToDate_OnAnOldSaveThatHadItAtZero()
    {
        // The fresh table holds 0 for H34 too, so opening the menu has to raise that entry to 1
        // and save it.
        SavedRun(owned: HangarRules.NewOwnershipTable());
        OpenMenu();
        AssertStarterOwnedEverywhere();
    }

    [Fact]
    public void Arrows_StepThroughTheModels_AndStopAtTheEnds()
    {
        OpenMenu();
        Assert.True(IsVisible("leftBtn"));
        Assert.False(IsVisible("rightBtn"));
        // The left arrow raises the index and the right one lowers it, which is why only the left
        // is visible at slot 0.
        Click("leftBtn");
        Run(0.6f);
        Assert.Equal(1, Roster.index_plane);
        Assert.Equal("OH58", TextOf("infoName"));
        Assert.Equal(0f, Roster.allZhishengji[1]!.Transform.LocalPosition.X, 3);
        Assert.Equal(ZhishengjiInfoManager.WaitingX, Roster.allZhishengji[0]!.Transform.LocalPosition.X, 3);
        Assert.Equal("OH58", Record!.zsjInfo!.name);
        // From index 1, seven of the nine calls reach slot 8 and the last two must do nothing. The
        // handler is called directly because the left button is hidden at the end.
        for (var i = 0; i < 9; i++)
        {
            Roster.LeftBtnClick();
        }
        Run(0.6f);
        Assert.Equal(8, Roster.index_plane);
        Assert.False(IsVisible("leftBtn"));
        Assert.True(IsVisible("rightBtn"));
    }

    [Fact]
    public void Arrows_KeepWorking_AfterAnUnboughtDialogHidTheModel()
    {
        OpenMenu();
        OpenHangarAndPick("OH58");
        Click("closeBuy");
        // Kept before the checks because gb_current is null from here on, and this same object
        // must come back later.
        var hidden = Roster.allZhishengji[1]!;
        Assert.Null(Roster.gb_current);
        Assert.False(hidden.ActiveSelf);
        // The choice falls back to H34 although no model is on show, so currentInfo is not a sign
        // that the showcase is filled.
        Assert.Equal(Id.H34, Roster.currentZhishengji);
        Assert.Equal("H34", Roster.currentInfo!.name);
        Assert.False(IsVisible("buyZSJBySliver"));
        Assert.Equal("", Roster.infoName!.Value);
        Click("closeMyJiku");
        Run(0.6f);

        Click("leftBtn");
        Run(0.6f);
        // The arrows step from the place of the closed OH58, not from the fallback H34: 1 + 1
        // gives slot 2.
        Assert.Same(Roster.allZhishengji[2], Roster.gb_current);
        Assert.True(Roster.gb_current!.ActiveSelf);
        Assert.Equal(0f, Roster.gb_current.Transform.LocalPosition.X, 3);
        // Stepping on must switch the hidden model back on and park it, or the right arrow would
        // return to an invisible helicopter.
        Assert.True(hidden.ActiveSelf);
        Assert.Equal(ZhishengjiInfoManager.WaitingX, hidden.Transform.LocalPosition.X, 3);
        Click("rightBtn");
        Run(0.6f);
        Assert.Same(hidden, Roster.gb_current);
        Assert.Equal("OH58", TextOf("infoName"));
    }

    /// <summary>
    /// The empty showcase still stands at slot 1, so right leads to 0 and left to 2, while the H34
    /// card goes straight to its own slot 0.
    /// </summary>
    [Theory]
    [InlineData("H34", 0)]
    [InlineData("rightBtn", 0)]
    [InlineData("leftBtn", 2)]
    public void EmptyShowcase_SaysWhatToDo_AndAnOwnedCardOrArrowBringsAModelBack(string control, int shownAfter)
    {
        OpenMenu();
        OpenHangarAndPick("OH58");
        Click("closeBuy");
        Assert.Null(Roster.gb_current);
        Assert.True(IsVisible("emptyShowcaseHint"));
        Assert.Equal(ZhishengjiInfoManager.EmptyShowcaseHelp, Find("emptyShowcaseHint").Transform.Find("help")!.GameObject.GetComponent<Text>()!.Value);
        // The hint's controls work: the hangar's cards while it is open, both arrows once it is shut.
        if (control != "H34")
        {
            Click("closeMyJiku");
            Run(0.6f);
        }
        Click(control);
        Run(0.6f);
        Assert.Same(Roster.allZhishengji[shownAfter], Roster.gb_current);
        Assert.False(IsVisible("emptyShowcaseHint"));
        // This has force only in the H34 case, where an owned card must not open the dialog; for
        // the arrows it holds whatever the page does.
        Assert.False(Roster.buyPage!.ActiveSelf && control == "H34");
    }

    [Fact]
    public void StatBars_CountToTheNewValueInTheirSteps()
    {
        OpenMenu();
        var shown = new List<int>();
        // The count starts from the number in the label, so writing "40" there sets the starting
        // point. 47 - 40 over five steps gives whole steps of 1 up to 45, then a jump to 47.
        Roster.speedText!.Value = "40";
        Roster.currentInfo!.speed = 47;
        Roster.isClick = true;
        for (var i = 0; i < 40; i++)
        {
            Frame();
            var v = int.Parse(Roster.speedText.Value);
            // Notes a value only when it changes, since one step may stay up for several frames.
            if (shown.Count == 0 || shown[^1] != v)
            {
                shown.Add(v);
            }
        }
        Assert.Equal([41, 42, 43, 44, 45, 47], shown);
        Assert.Equal(47f, Roster.speedSlider!.Value);
    }

    [Fact]
    public void BonusTexts_ComeFromTheEquippedItems()
    {
        OpenMenu();
        var wh = Menu.GetComponent<WareHouseManager>()!;
        wh.usedGoodsList.Add((WareHouseManager.GoodsType.Engine, WareHouseManager.GoodsClass.Class1));
        wh.usedGoodsList.Add((WareHouseManager.GoodsType.ADD_4_Rocket, WareHouseManager.GoodsClass.NULL));
        // Fixes the speed handed to SetADDTxt, so the expected texts do not hang on the shown
        // helicopter's own figure. The goods go straight into the list, so the texts need this
        // explicit refresh.
        Roster.currentInfo!.speed = 47;
        Roster.SetADDTxt(Roster.currentInfo);
        Assert.Equal("+9", wh.add_txts[0]!.Value);
        Assert.Equal("+8", wh.add_txts[6]!.Value);
    }

    [Fact]
    public void ModelOnShow_TurnsThirtyDegreesASecond()
    {
        OpenMenu();
        var model = Roster.gb_current!;
        var before = model.Transform.LocalEulerAngles.Y;
        Run(1f);
        // DeltaAngle takes the short way round, so a turn from 350 to 20 degrees counts as 30
        // rather than -330. The margin of one degree allows for time passing in whole frames.
        var turned = Mathf.DeltaAngle(before, model.Transform.LocalEulerAngles.Y);
        Assert.InRange(turned, 29f, 31f);
    }
}
