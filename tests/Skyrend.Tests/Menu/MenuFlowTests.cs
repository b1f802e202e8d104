/*
 * Plays through the main menu as a user would: first and later runs, the wallet, the level bar,
 * starting a sortie, the panels, the pro page and quitting. Most tests write a save, open the
 * menu, press objects by name and then read labels or manager state. Where saving matters they
 * call SaveFileStore.ForgetAll before reading, so that the value comes from disk and not from a
 * cached store. The later classes run the real loading and battle scenes, and check the menu of
 * each edition.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.Menu;

public sealed class MenuFlowTests : MenuFixture
{
    [Fact]
    public void FreshInstall_OpensWithTheStartingWallet_SavesItAtOnce_AndSavesAgainOnLeaving()
    {
        // No save is written beforehand, so the menu takes its first-run path.
        OpenMenu();
        Assert.Equal(StartingWallet.StartSilver.ToString(), TextOf("silverTxt"));
        Assert.Equal(StartingWallet.StartOil.ToString(), TextOf("oilTxt"));
        Assert.Equal("LV0", TextOf("titleLV"));
        Assert.Equal("H34", TextOf("infoName"));
        // The first run's wallet is on disk before the menu is ever left.
        SaveFileStore.ForgetAll();
        Assert.False(Saved.LoadBool(SaveKeys.isFirstLoadGame));
        Assert.False(Saved.LoadBool(SaveKeys.isFirstLoadJIKU));
        Assert.Equal(StartingWallet.StartSilver, Saved.LoadInt(SaveKeys.silverCoin));
        Assert.Equal(StartingWallet.StartOil, Saved.LoadInt(SaveKeys.oil));
        // Only the free starter is owned on a fresh install.
        Assert.All(Saved.LoadMap<string, int>(SaveKeys.buyed_zhishengjiInfo)!, kv => Assert.Equal(kv.Key == "H34" ? 1 : 0, kv.Value));
        // The shown helicopter is not stored yet; the key holds the text "nil" until the menu is
        // left.
        Assert.Equal("nil", Saved.LoadString(SaveKeys.currentZhiShengJi));

        Click("openjiku_btn");
        Run(0.6f);
        // Looking at OH58 and closing its buy panel must not make it the stored helicopter: the
        // save on leaving still names H34.
        Click("OH58");
        Run(0.6f);
        Click("closeBuy");
        Menu.Silver.Set(777);
        SceneManager.LoadSceneAsync(GameScenes.FightScene);
        Run(0.1f);
        SaveFileStore.ForgetAll();
        Assert.Equal(777, Saved.LoadInt(SaveKeys.silverCoin));
        Assert.Equal("H34", Saved.LoadString(SaveKeys.currentZhiShengJi));
        Assert.Equal(AppVersion.GetVersionCode(), Saved.LoadInt(SaveKeys.VersionCode));
    }

    [Fact]
    public void SecondRun_ReadsTheSavedWallet()
    {
        // 1500 experience lies between the thresholds 1000 and 6000, hence LV1 below.
        SavedRun(gold: 12, silver: 3400, oil: 17, jingyan: 1500);
        OpenMenu();
        Assert.Equal("12", TextOf("goldTxt"));
        Assert.Equal("3400", TextOf("silverTxt"));
        Assert.Equal("17", TextOf("oilTxt"));
        Assert.Equal("1500", TextOf("jingyanTxt"));
        Assert.Equal("LV1", TextOf("titleLV"));
    }

    /// <summary>
    /// Only values below -1000 are taken as overflowed and raised by 2^31: 2147483648 - 1001 =
    /// 2147482647. The second row sits on the limit and must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1001, 2147482647)]
    [InlineData(-1000, -1000)]
    public void WalletRead_RepairsAWrappedValue_AndWritesItBack(int stored, int shown)
    {
        SavedRun(silver: stored);
        OpenMenu();
        Assert.Equal(shown, Menu.Silver.Value);
        Assert.Equal(shown.ToString(), TextOf("silverTxt"));
        SaveFileStore.ForgetAll();
        Assert.Equal(shown, Saved.LoadInt(SaveKeys.silverCoin));
    }

    /// <summary>
    /// Pairs just below and exactly on a threshold show that reaching it is enough to gain the
    /// level. At LV6 no threshold is left: the label and the bar's maximum then have separate
    /// values, and the enemy level stays at 5.
    /// </summary>
    [Theory]
    [InlineData(999, "LV0", "1000", 1000f, MainUIManager.LV.CLASS0, 0)]
    [InlineData(1000, "LV1", "6000", 6000f, MainUIManager.LV.CLASS1, 1)]
    [InlineData(1199999, "LV5", "1200000", 1200000f, MainUIManager.LV.CLASS5, 5)]
    [InlineData(1200000, "LV6", "2400000", 4800000f, MainUIManager.LV.CLASS6, 5)]
    public void LevelBar_FollowsTheThresholds(int experience, string title, string next, float barMax, MainUIManager.LV lv, int enemyLevel)
    {
        SavedRun(jingyan: experience);
        OpenMenu();
        Assert.Equal(lv, Menu.currentLV);
        Assert.Equal(title, TextOf("titleLV"));
        Assert.Equal(title, Menu.topLVTxt!.Value);
        Assert.Equal(next, TextOf("dengjiTxt"));
        Assert.Equal(barMax, Menu.dengjislider!.MaxValue);
        // This bar holds the total experience against the next threshold, unlike the level page's
        // bar, which runs from 0 to 100.
        Assert.Equal(experience, Menu.dengjislider.Value);
        Assert.Equal(enemyLevel, Record!.enemyHpInfo!.lv);
    }

    [Fact]
    public void LockMarks_OfTheHelicoptersTheLevelUnlocks_AreHidden()
    {
        // 6000 is exactly the threshold of level 2, at which the first five of the nine lock marks
        // are gone.
        SavedRun(jingyan: 6000);
        OpenMenu();
        var locks = Menu.suo.Select(s => s!.ActiveSelf).ToArray();
        Assert.Equal([false, false, false, false, false, true, true, true, true], locks);
    }

    [Fact]
    public void Start_WithFiveFuel_SpendsItAll_RecordsTheSortie_AndGoesToTheBattle()
    {
        // Five is exactly the price of one sortie, so the start must succeed and leave zero.
        SavedRun(oil: 5);
        OpenMenu();
        // These stand for leftovers of an earlier sortie; starting must clear them, or they would
        // count towards the next result.
        Record!.Hit_EnemyHp_Counter = 900;
        Record.isBackToMainUI = true;
        Record.isMVP = true;
        Record.shotdowmCount = 3;
        Click("start");
        Assert.Equal("0", TextOf("oilTxt"));
        Assert.Equal(LoadSceneFlag.SceneFlag.FightScene, Flag!.currentScene);
        Assert.Equal((0, false, false, 0), (Record.Hit_EnemyHp_Counter, Record.isBackToMainUI, Record.isMVP, Record.shotdowmCount));
        Assert.Equal(MainUIManager.LV.CLASS0, Record.perLV);
        Assert.Equal("H34", Record.zsjInfo!.name);
        SaveFileStore.ForgetAll();
        Assert.Equal(0, Saved.LoadInt(SaveKeys.oil));
        Assert.Equal(1, Saved.LoadInt(SaveKeys.totleGame));
        // A second press while the sortie is on its way takes nothing more.
        Menu.StartButton();
        // Calling the handler directly skips the button. Fuel still at 0 and one game counted show
        // that the second start was ignored.
        Assert.Equal(0, Menu.Oil.Value);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveSceneName == GameScenes.FightScene, 3f));
        SaveFileStore.ForgetAll();
        Assert.Equal(1, Saved.LoadInt(SaveKeys.totleGame));
    }

    [Fact]
    public void Start_WithFourFuel_WarnsAndSpendsNothing()
    {
        // One unit short of the price, the highest amount that must still be refused.
        SavedRun(oil: 4);
        OpenMenu();
        Click("start");
        Assert.True(Menu.noEnoughOilWarnning!.ActiveSelf);
        Assert.True(Menu.noEnoughOilDialog!.ActiveSelf);
        Assert.True(Menu.BG_panel!.ActiveSelf);
        Assert.Equal("4", TextOf("oilTxt"));
        // The warning and its backdrop close by themselves within three seconds, with no press.
        Run(3f);
        Assert.False(Menu.noEnoughOilWarnning.ActiveSelf);
        Assert.False(Menu.BG_panel.ActiveSelf);
        // An untouched flag shows that the refusal came before any scene change was prepared.
        Assert.Equal(LoadSceneFlag.SceneFlag.NULL_, Flag!.currentScene);
        Assert.Equal(GameScenes.MainUI, SceneManager.ActiveSceneName);
        SaveFileStore.ForgetAll();
        Assert.Equal(4, Saved.LoadInt(SaveKeys.oil));
        Assert.Equal(0, Saved.LoadInt(SaveKeys.totleGame));
    }

    [Fact]
    public void Start_WithNoHelicopterOnShow_OpensTheHangarAndWarnsOnce()
    {
        SavedRun(oil: 30);
        OpenMenu();
        Click("openjiku_btn");
        Run(0.6f);
        // Opening OH58 and closing its buy panel takes the helicopter off show without putting
        // another in its place, which is how a player gets to the start button with none chosen.
        Click("OH58");
        Run(0.6f);
        Click("closeBuy");
        Assert.Null(Roster.gb_current);
        Click("closeMyJiku");
        Run(0.6f);
        Assert.False(Menu.IsHangarOpen);

        Click("start");
        Assert.True(Menu.IsHangarOpen);
        Assert.True(Menu.noSelectZSJWarnning!.ActiveSelf);
        Assert.Equal(MainUIManager.NoHelicopterText, Menu.noSelectZSJWarnningTxt!.Value);
        Run(0.2f);
        // The second press comes while the warning is still up. It must neither spend fuel nor
        // keep the warning from going away within the ten seconds that follow.
        Click("start");
        Assert.True(Menu.noSelectZSJWarnning.ActiveSelf);
        Assert.Equal(30, Menu.Oil.Value);
        Run(10f);
        Assert.False(Menu.noSelectZSJWarnning.ActiveSelf);
        Assert.Equal(GameScenes.MainUI, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Start_InAHelicopterNotOwned_IsRefused()
    {
        // The save names OH58 as current, but the default ownership table does not own it. The
        // menu still shows it, so the refusal has to come from the start button.
        SavedRun(oil: 30, jingyan: 0, current: "OH58");
        OpenMenu();
        Assert.Equal("OH58", TextOf("infoName"));
        Click("start");
        Assert.Equal(30, Menu.Oil.Value);
        Assert.Equal(MainUIManager.NotOwnedText, Menu.noSelectZSJWarnningTxt!.Value);
        Assert.True(Menu.IsHangarOpen);
    }

    /// <summary>
    /// Letter case and a trailing space both count. Dispatch returns whether it knew the name, and
    /// only the known name here opens the hangar, so one flag serves both checks.
    /// </summary>
    [Theory]
    [InlineData("openjiku_btn", true)]
    [InlineData("OpenJiku_btn", false)]
    [InlineData("openjiku_btn ", false)]
    [InlineData("START", false)]
    public void Dispatcher_MatchesNamesExactly(string name, bool known)
    {
        SavedRun(oil: 30);
        OpenMenu();
        Assert.Equal(known, Menu.Dispatch(name));
        Run(0.6f);
        Assert.Equal(known, Menu.IsHangarOpen);
    }

    [Fact]
    public void Dispatcher_ButtonWithAnotherCase_DoesNothingWhenPressed()
    {
        SavedRun(oil: 30);
        OpenMenu();
        var b = Find("store_btn");
        // Renaming the live object shows that a press is dispatched by the name the button has at
        // that moment.
        b.Name = "Store_btn";
        Click("Store_btn");
        Run(0.6f);
        // The closed panel is parked far off to the right; x above 4000 means it has not moved in.
        Assert.True(Menu.storePanel!.AnchoredPosition.X > 4000);
        b.Name = "store_btn";
        Click("store_btn");
        Run(0.6f);
        Assert.Equal(Menu.tarPos_STORE, Menu.storePanel.AnchoredPosition);
    }

    [Fact]
    public void StoreTabs_SwitchListsAndTints_WithoutMovingThePanel()
    {
        SavedRun();
        OpenMenu();
        // The warehouse button opens the same sliding panel as the store, only with the other list
        // active.
        Click("beibao_btn");
        Run(0.6f);
        Assert.True(Menu.wareHouseRight!.ActiveSelf);
        Assert.False(Menu.storeLeft!.ActiveSelf);
        Assert.Equal(MainUIManager.ActiveTabColor, Menu.wareHouseRight_btn!.Color);
        Assert.Equal(MainUIManager.InactiveTabColor, Menu.storeLeft_btn!.Color);
        Click("btn_store_left");
        Assert.True(Menu.storeLeft.ActiveSelf);
        Assert.Equal(MainUIManager.ActiveTabColor, Menu.storeLeft_btn.Color);
        // Switching tabs swaps the lists in place; a tab that slid the panel again would move it
        // off this position.
        Assert.Equal(Menu.tarPos_STORE, Menu.storePanel!.AnchoredPosition);
        Click("btnCloseStore");
        Run(0.6f);
        Assert.Equal(Menu.initPos_STORE, Menu.storePanel.AnchoredPosition);
    }

    [Theory]
    [InlineData("seting_btn", "btnCloseSetting")]
    [InlineData("dupan_btn", "btnCloseLuckDraw")]
    [InlineData("addOil", "btnCloseGoldToOil")]
    [InlineData("addSilverCoin", "btnCloseGoldToSilver")]
    [InlineData("openjiku_btn", "closeMyJiku")]
    public void Panels_SlideInAndOut(string open, string close)
    {
        SavedRun(gold: 50);
        OpenMenu();
        // Checked before opening too, since a close button that was visible all along would make
        // the later check worthless.
        Assert.False(IsVisible(close));
        Click(open);
        Run(0.7f);
        Assert.True(IsVisible(close));
        Click(close);
        Run(0.7f);
        Assert.False(IsVisible(close));
    }

    /// <summary>
    /// Only the web address is used as set. An empty setting, a market address and plain text each
    /// fall back to the default page.
    /// </summary>
    [Theory]
    [InlineData("", MainUIManager.DefaultProPage)]
    [InlineData("https://pro.skyrend.example/get?x=1", "https://pro.skyrend.example/get?x=1")]
    [InlineData("market://details?id=com.Tarnwick.GyrfalconPRO", MainUIManager.DefaultProPage)]
    [InlineData("not an address", MainUIManager.DefaultProPage)]
    public void GoPro_OpensTheSetPage_AndWithoutABrowserShowsTheAddress(string setting, string opened)
    {
        Skyrend.Runtime.Storage.PreferenceStore.Shared.SetString(MainUIManager.ProPageKey, setting);
        UrlOpens = false;
        OpenMenu();
        Click("goProBtn");
        Assert.Equal([opened], OpenedUrls);
        Run(0.1f);
        Assert.True(IsVisible("urlNoticePanel"));
        Assert.Equal(opened, TextOf("urlNoticeAddress"));
        // It stands clear of every control, so the address is never hidden behind one.
        var (min, max) = Find("urlNoticePanel").GetComponent<RectTransform>()!.ScreenBounds;
        foreach (var b in Find("MainUICanvas").GetComponentsInChildren<Button>())
        {
            var (bmin, bmax) = b.GetComponent<RectTransform>()!.ScreenBounds;
            // The comparisons are strict, so rectangles that only touch at an edge do not count as
            // overlapping. Inactive buttons are let through by the assertion below.
            var overlaps = bmin.X < max.X && bmax.X > min.X && bmin.Y < max.Y && bmax.Y > min.Y;
            Assert.False(b.GameObject.ActiveInHierarchy && overlaps, $"the notice covers \"{b.GameObject.Name}\"");
        }
        // The extra half second leaves room for the notice to finish closing.
        Run(UrlNotice.ShownSeconds + 0.5f);
        Assert.False(IsVisible("urlNoticePanel"));
    }

    [Fact]
    public void LevelHorizon_IsOffByDefault_AndTheSettingsSwitchKeepsIt()
    {
        OpenMenu();
        Assert.False(CameraFollow.LevelHorizonSetting);
        Click("seting_btn");
        Run(0.7f);
        Click("accessPageBtn");
        // The switch object carries the preference key as its name, so renaming the key also
        // changes what is pressed here.
        Click(CameraFollow.LevelHorizonKey);
        Assert.True(CameraFollow.LevelHorizonSetting);
        // A new store on the same file reads what was written to disk, not what the shared store
        // holds in memory.
        Assert.Equal("1", new Skyrend.Runtime.Storage.PreferenceStore(Skyrend.Runtime.Storage.PreferenceStore.Shared.FilePath).GetString(CameraFollow.LevelHorizonKey));
        Click(CameraFollow.LevelHorizonKey);
        Assert.False(CameraFollow.LevelHorizonSetting);
    }

    [Fact]
    public void ClosingTheHangar_HidesTheMissingHelicopterWarning()
    {
        SavedRun(oil: 30);
        OpenMenu();
        // Both steps are needed to leave no helicopter: the object is hidden and the roster's
        // reference is cleared.
        Roster.gb_current!.SetActive(false);
        Roster.gb_current = null;
        Click("start");
        Assert.True(Menu.noSelectZSJWarnning!.ActiveSelf);
        Run(0.6f);
        Click("closeMyJiku");
        // No waiting time is run after the press, so the warning must be hidden by the closing
        // itself and not by its own timer.
        Assert.False(Menu.noSelectZSJWarnning.ActiveSelf);
    }

    [Fact]
    public void GoPro_OpensTheStorePageAsOneAddress_AndQuitSaves()
    {
        SavedRun(silver: 10);
        OpenMenu();
        Click("goProBtn");
        Assert.Equal([MainUIManager.DefaultProPage], OpenedUrls);
        Run(0.1f);
        Assert.False(IsVisible("urlNoticePanel"));
        // Text that is no address is refused: the call returns false and the opener is not
        // reached, so the list still has its one entry.
        Assert.False(Menu.OpenAppStore("x; rm -rf ~"));
        Assert.Single(OpenedUrls);
        Menu.Silver.Set(4321);
        // Quitting has to write the wallet itself, since no scene change follows that would save
        // it.
        Click("quitGame");
        Assert.True(Application.QuitRequested);
        SaveFileStore.ForgetAll();
        Assert.Equal(4321, Saved.LoadInt(SaveKeys.silverCoin));
    }
}

/// <summary>
/// Follows one whole round: loading scene, menu, battle and back to the result page. It uses the
/// game's own scenes, so the time limits are longer than in the other tests.
/// </summary>
public sealed class MenuRoundTripTests : MenuFixture
{
    [Fact]
    public void FirstPassOfARun_GoesThroughTheLoadingSceneToTheMenu_AndStartReachesTheBattle()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f, Dt));
        Run(0.5f);
        // The loading scene makes the kept objects here, so they are looked up in the scene; the
        // fixture's Record and Flag stay null.
        Assert.NotNull(DataByScene.Find());
        Assert.Equal(StartingWallet.StartOil.ToString(), TextOf("oilTxt"));
        Assert.Equal("H34", DataByScene.Find()!.zsjInfo!.name);
        Click("start");
        Assert.Equal(LoadSceneFlag.SceneFlag.FightScene, LoadSceneFlag.Find()!.currentScene);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveSceneName == GameScenes.FightScene, 20f, Dt));
        SaveFileStore.ForgetAll();
        Assert.Equal(StartingWallet.StartOil - MainUIManager.SortieFuel, Saved.LoadInt(SaveKeys.oil));
        Assert.Equal("H34", Saved.LoadString(SaveKeys.currentZhiShengJi));

        // The battle's way back (its back button's action), then the result page on the menu's first frame.
        Run(1f);
        var battle = GameObject.FindWithTag("GameControll")!.GetComponent<GameController>()!;
        battle.Hp_Counter = 1800;
        battle.GoBackToMainUI();
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f, Dt));
        Run(0.2f);
        var record = DataByScene.Find()!;
        Assert.True(Menu._resultPage!.ActiveSelf);
        // The return mark is used up once the result page opens, while the damage count stays in
        // the record.
        Assert.False(record.isBackToMainUI);
        Assert.Equal(1800, record.Hit_EnemyHp_Counter);
        SaveFileStore.ForgetAll();
        Assert.Equal(1800, Saved.LoadInt(SaveKeys.totleDamage));
        // 50 plus 18, a hundredth of the 1800 damage, is the least experience expected; further
        // awards may raise it.
        Assert.True(Saved.LoadInt(SaveKeys.jingyan) >= 50 + 18);
    }
}

/// <summary>
/// Checks that the record's edition flag decides whether the menu offers the pro page.
/// </summary>
public sealed class MenuEditionTests : MenuFixture
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ProOffer_IsHiddenInThePROEdition(bool pro, bool offered)
    {
        // The flag must be set before the menu opens. OpenMenu then finds this record and does not
        // make a second one.
        MakeKeptObjects().isPro = pro;
        OpenMenu();
        Assert.Equal(offered, IsVisible("goProBtn"));
        // The logged text is compared letter for letter, including the spelling "Nomal".
        Assert.Contains("the version is =======================>" + (pro ? "PRO" : "Nomal"), Logged);
    }
}
