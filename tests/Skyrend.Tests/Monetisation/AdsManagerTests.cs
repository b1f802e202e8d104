/*
 * Checks advertising from the command line and the loading scene through to banners, interstitials
 * and the missiles a watched video earns. Tests built on AdsFixture call Start first, which puts
 * the manager on a recording wrapper around the house service, then ask the manager for a
 * placement and run frames while it loads. They judge the result by the recorded calls, by what
 * the house service is showing, or by the game state that changed. The start-up tests instead set
 * up the engine themselves and go through the real loading scene, and the option tests only parse
 * arguments.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Services;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;

namespace Skyrend.Tests.Monetisation;

public sealed class AdsManagerTests : AdsFixture
{
    /// <summary>
    /// These are prefixes, since a recorded call carries its placement or position after the name.
    /// </summary>
    static readonly string[] BannerCalls = ["SetBannerPosition", "LoadBanner", "ShowBanner", "HideBanner"];

    /// <summary>Everything a run asks of the manager: both banners, pause interstitials, the reward offer.</summary>
    void AskForEverything()
    {
        // The four-second waits outlast the default one-second load and the half-second banner
        // checks. The last HideBanner leaves no banner behind, while the interstitial is still
        // open when the method returns.
        Manager.ShowMainBanner();
        Run(4f);
        Manager.HideBanner();
        Manager.ShowFightBanner();
        Manager.LoadInterstitial();
        Manager.LoadRewardVideo();
        Run(4f);
        Manager.ShowInterstitial();
        Manager.HideBanner();
        Run(1f);
    }

    [Fact]
    public void ProEdition_NeverAsksForABannerOrAnInterstitial_AndRewardsThroughItsOwnPlacement()
    {
        Start(pro: true);
        // Whatever the manager asks about reads as ready: only the edition's rules keep banners and interstitials away.
        Ads.StateOverride = PlacementState.Ready;
        AskForEverything();
        Assert.DoesNotContain(Ads.Calls, c => BannerCalls.Any(b => c.Call.StartsWith(b, StringComparison.Ordinal)));
        Assert.DoesNotContain(Ads.Calls, c => c.Call.Contains("Interstitial", StringComparison.Ordinal));
        Assert.Null(Ads.House.BannerShown);
        Assert.Null(Ads.House.Showing);
        // The list must match exactly, so in this edition not even HideBanner may reach the
        // service. The video is shown only afterwards because it would add a call.
        Assert.Equal(["Initialize " + Manager.gameID_PRO, "Load rewardedVideoPRO"], Ads.Calls.Select(c => c.Call));
        Assert.True(Manager.IsRewaardVideoInMainReady());
        Manager.ShowRewardedVideo();
        Assert.Equal("rewardedVideoPRO", Ads.House.Showing);
    }

    [Fact]
    public void NormalEdition_ShowsBothBanners_AtTheirCorners_AndTheInterstitial()
    {
        Start(pro: false);
        AskForEverything();
        var calls = Ads.Calls.Select(c => c.Call).ToList();
        Assert.Contains("SetBannerPosition BottomLeft", calls);
        Assert.Contains("ShowBanner Android_MainBanner", calls);
        Assert.Contains("SetBannerPosition TopRight", calls);
        Assert.Contains("ShowBanner Android_FightBanner", calls);
        Assert.Contains("Load Android_Interstitial", calls);
        Assert.Contains("Show Android_Interstitial", calls);
        // Nothing has closed the interstitial, and one second is too short for its close button to
        // appear.
        Assert.Equal("Android_Interstitial", Ads.House.Showing);
        Assert.Null(Ads.House.BannerShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FightBanner_StandsBesideTheBattlesRadarAndMinimap_NotOverThem(bool displays)
    {
        Start(pro: false);
        var radarLeft = 0f;
        if (displays)
        {
            // The two displays as the battle lays them out: side by side from the top-right corner.
            var hud = UiFactory.Canvas("hud");
            foreach (var (name, x) in new[] { (BattleDisplaysHud.MiniMapName, -40f), (BattleDisplaysHud.RadarName, -400f) })
            {
                // Anchor and pivot are both the top-right corner, so x is the distance of the
                // right edge from the screen's side. The radar, 300 wide at -400, has its left
                // edge 700 canvas units in.
                var rt = UiFactory.Image(hud.Transform, name, new Vector2(300f, 300f), Color.White).RectTransform;
                rt.SetAnchor(new Vector2(1f, 1f));
                rt.Pivot = new Vector2(1f, 1f);
                rt.AnchoredPosition = new Vector2(x, -40f);
            }
            // The radar's bounds are read before any frame has run, so the canvas has to be laid
            // out by hand first.
            hud.Layout(0);
            radarLeft = GameObject.Find(BattleDisplaysHud.RadarName)!.GetComponent<RectTransform>()!.ScreenBounds.Min.X;
        }
        Manager.ShowFightBanner();
        Run(2f);
        var banner = GameObject.Find("houseBanner")!.GetComponent<RectTransform>()!;
        Assert.True(banner.GameObject.ActiveInHierarchy);
        var (min, max) = banner.ScreenBounds;
        // At the top either way; with the displays there, its right edge stops short of the radar.
        Assert.True(min.Y < 1f && max.X > Screen.Width / 3f, $"banner {min}..{max}");
        // The banner keeps 10 pixels clear of the radar, or touches the screen edge when there are
        // no displays. One pixel either way allows for rounding.
        var right = displays ? radarLeft - 10f : Screen.Width;
        Assert.InRange(max.X, right - 1f, right + 1f);
    }

    /// <summary>A load that ends on a check is shown by that check or the next; one that ends between two, by the next.</summary>
    [Theory]
    [InlineData(3f, 3f, 3.5f)]
    [InlineData(3.1f, 3.5f, 3.5f)]
    [InlineData(0.2f, 0.5f, 0.5f)]
    public void Banner_ShowsAtTheFirstHalfSecondCheckAfterItLoaded(float load, float earliest, float latest)
    {
        Start(loadDelay: load);
        Run(1f);
        // Taken from the unscaled clock because RecordingAds stamps its calls with the same one.
        var asked = Time.UnscaledElapsed;
        Manager.ShowMainBanner();
        Assert.True(RunUntil(() => Ads.House.BannerShown != null, 6f), "the banner never showed");
        var shownAfter = Ads.Calls.Single(c => c.Call == "ShowBanner Android_MainBanner").Time - asked;
        // The slack of one frame before and two after absorbs checks and loads that fall between
        // frames.
        Assert.InRange(shownAfter, earliest - Dt, latest + (2 * Dt));
        Assert.Equal(BannerPosition.BottomLeft, Ads.House.BannerPosition);
        // Three more seconds would hold about six further checks, so a count of one shows that
        // checking ends once the banner is up.
        Run(3f);
        Assert.Equal(1, Ads.Count("ShowBanner Android_MainBanner"));
    }

    [Fact]
    public void Banner_HiddenBeforeItLoaded_NeverShowsLater()
    {
        // The load ends at about 3 s, two seconds after the hide, so HideBanner has to cancel the
        // pending show as well as remove a visible banner.
        Start(loadDelay: 3f);
        Manager.ShowMainBanner();
        Run(1f);
        Manager.HideBanner();
        Run(5f);
        Assert.Null(Ads.House.BannerShown);
        Assert.Equal(0, Ads.Count("ShowBanner Android_MainBanner"));
    }

    [Theory]
    [InlineData(PlacementState.NotAvailable, "interstitial Not Available")]
    [InlineData(PlacementState.Disabled, "interstitial Disabled")]
    [InlineData(PlacementState.Waiting, "interstitial Waiting")]
    [InlineData(PlacementState.NoFill, "interstitial No Fill")]
    public void Interstitial_ThatIsNotReady_IsLoggedAndNotShown(PlacementState state, string line)
    {
        Start();
        // The manager loads an interstitial by itself at the start, and it is ready by now. Only
        // the override set next makes it count as not ready.
        Run(2f);
        Ads.StateOverride = state;
        Manager.ShowInterstitial();
        Assert.Contains(line, Logged);
        Assert.Equal(0, Ads.Count("Show Android_Interstitial"));
    }

    [Fact]
    public void Interstitial_InAStateTheManagerDoesNotKnow_FailsForTheCallerToCatch()
    {
        Start();
        Ads.StateOverride = (PlacementState)99;
        // The exception leaves ShowInterstitial directly, so a caller that must carry on, such as
        // a pause, has to catch it.
        Assert.Throws<ArgumentOutOfRangeException>(Manager.ShowInterstitial);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Interstitial_ClosedEarlyOrWatched_SetsTheFlagOnlyWhenWatched_AndLoadsTheNextTenSecondsLater(bool watch, bool flagged)
    {
        Start();
        Run(2f);
        Manager.ShowInterstitial();
        Assert.Equal("Android_Interstitial", Ads.House.Showing);
        Run(1f);
        Assert.False(IsVisible(HouseAdsOverlay.CloseButtonName), "the close button shows only after 3 s");
        // Together with the second already run, this either passes the full length or only gets
        // beyond the moment the close button appears, which counts as skipped.
        Run(watch ? HouseAdsService.InterstitialLength : HouseAdsService.CloseButtonDelay);
        var closedAt = Time.UnscaledElapsed;
        Click(HouseAdsOverlay.CloseButtonName);
        Assert.Null(Ads.House.Showing);
        Assert.Equal(flagged, Manager.isCloseinterstitial);
        Assert.Contains(watch ? "插页广告finished" : "插页广告Skipped", Logged);
        Run(9.5f);
        Assert.Equal(1, Ads.Count("Load Android_Interstitial"));
        Run(1f);
        // Skip(1) passes over the load made at the start, and Single fails if closing led to more
        // than one reload. The upper limit below allows four frames, as many as Click runs.
        var reload = Ads.Calls.Where(c => c.Call == "Load Android_Interstitial").Skip(1).Single();
        Assert.InRange(reload.Time - closedAt, 10f - Dt, 10f + (4 * Dt));
    }

    [Fact]
    public void FullScreenPlacement_StopsTheGameClock_AndAPauseMadeMeanwhileOutlastsIt()
    {
        Start();
        Run(2f);
        // The battle's pause asks for the interstitial, then stops the clock itself.
        Manager.ShowInterstitial();
        // The pause arrives while the interstitial is open, so closing it must leave 0 in place
        // and not bring back the earlier speed of 1.
        Time.TimeScale = 0f;
        Run(HouseAdsService.InterstitialLength);
        Click(HouseAdsOverlay.CloseButtonName);
        Assert.Equal(0f, Time.TimeScale);

        Time.TimeScale = 1f;
        // Covers the ten seconds before the next load and the one second it takes, so the second
        // interstitial is ready. This time nobody pauses, and closing must restore 1.
        Run(11f);
        Manager.ShowInterstitial();
        Run(1f);
        Assert.Equal(0f, Time.TimeScale);
        Run(HouseAdsService.InterstitialLength);
        Click(HouseAdsOverlay.CloseButtonName);
        Assert.Equal(1f, Time.TimeScale);
    }
}

/// <summary>
/// Follows a reward video to the missiles in a SwitchWeapon object. The tests in battle set the
/// scene flag to FightScene before they make that object, then count seconds from the moment the
/// reel is closed.
/// </summary>
public sealed class RewardHandOverTests : AdsFixture
{
    SwitchWeapon Weapons()
    {
        var go = new GameObject("weapons") { Tag = "weapons" };
        var s = go.AddComponent<SwitchWeapon>();
        // One frame lets the new component start before a test relies on it.
        Frame();
        return s;
    }

    /// <summary>Plays the reward reel and closes it after <paramref name="watched"/> seconds.</summary>
    void Watch(float watched)
    {
        Manager.LoadRewardVideo();
        // Waits for the manager's own readiness answer, because showing a video that has not
        // loaded only writes a log line.
        Assert.True(RunUntil(Manager.IsRewaardVideoInMainReady, 5f), "the reward video never loaded");
        Manager.ShowRewardedVideo();
        Assert.Equal("Android_Rewarded", Ads.House.Showing);
        Run(watched);
        Click(HouseAdsOverlay.CloseButtonName);
    }

    [Theory]
    [InlineData(HouseAdsService.ReelLength + 0.1f, 2)]
    [InlineData(HouseAdsService.ReelLength - 1f, 0)]
    public void InBattle_AFinishedReelGivesTwoMissilesASecondAfterClosing_ASkippedOneNothing(float watched, int missiles)
    {
        Start();
        Flag.currentScene = LoadSceneFlag.SceneFlag.FightScene;
        var weapons = Weapons();
        Watch(watched);
        // Still short of the one-second delay, even with the frames Click ran after closing; the
        // next 0.3 s go past it.
        Run(0.9f);
        Assert.Equal(0, weapons.weaponCounts[1]);
        Run(0.3f);
        Assert.Equal(missiles, weapons.weaponCounts[1]);
        // The success flag must be down again after the hand-over. The three further seconds
        // confirm that one reel pays out only once.
        Assert.False(weapons.isWatchSucceed);
        Run(3f);
        Assert.Equal(missiles, weapons.weaponCounts[1]);
    }

    [Fact]
    public void RewardNotReady_ShowsNothing_AndIsLogged()
    {
        // Start runs a single frame, so no video can have finished its one-second load.
        Start();
        Manager.ShowRewardedVideo();
        Assert.Null(Ads.House.Showing);
        Assert.Contains("Rewarded video is not ready at the moment! Please try again later!", Logged);
    }

    [Fact]
    public void WeaponPanel_OffersTheVideoOnlyOnceTheManagerHasOneReady()
    {
        // With a 14 s load, no video is ready at 11 s and one is at 16 s, so readiness decides
        // when the panel appears.
        Start(loadDelay: 14f);
        Flag.currentScene = LoadSceneFlag.SceneFlag.FightScene;
        var weapons = Weapons();
        Run(11f);
        Assert.False(weapons.isWatchVideoPanelActive);
        Run(5f);
        Assert.True(weapons.isWatchVideoPanelActive);
    }
}

/// <summary>
/// Runs the real loading scene to see whether it makes an advertising manager. This relies on
/// static state and on a data folder, so the constructor points the game at a temporary directory
/// and Dispose puts the shared settings back for later tests.
/// </summary>
public sealed class AdsStartUpTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("skyrend-ads-start-");
    readonly string oldData = Platform.PersistentDataPath;

    public AdsStartUpTests()
    {
        Engine.Reset();
        Platform.PersistentDataPath = dir.FullName;
        // The flag is static and outlives a test instance, so it is cleared before each test as
        // well as after it.
        loadingScene.IsHaveUsed1 = false;
        Vardo.Skyrend.Scenes.GameBoot.Install();
    }

    [Theory]
    [InlineData(AdsChoice.House, 1)]
    [InlineData(AdsChoice.Off, 0)]
    public void LoadingScene_MakesOneManager_OnlyWhereAServiceIsConfigured(AdsChoice choice, int managers)
    {
        MonetisationSetup.Install(choice, StoreChoice.Off);
        // The manager outlives its scene, so the second pass would leave two of them if the
        // loading scene did not check for an existing one.
        for (var pass = 0; pass < 2; pass++)
        {
            SceneManager.LoadImmediate(Vardo.Skyrend.Scenes.GameScenes.LoadScene);
            // The scene moves on by itself when loading is done; 200 frames is the limit, so a
            // scene that stays cannot hang the test.
            for (var i = 0; i < 200 && SceneManager.ActiveSceneName == Vardo.Skyrend.Scenes.GameScenes.LoadScene; i++)
            {
                Engine.Frame(1f / 60f);
            }
        }
        var found = GameObject.FindGameObjectsWithTag(Tags.AdmobManager);
        Assert.Equal(managers, found.Length);
        Assert.All(found, go => Assert.NotNull(go.GetComponent<AdsManager>()));
    }

    public void Dispose()
    {
        Engine.Reset();
        MonetisationSetup.Install(AdsChoice.Off, StoreChoice.Off);
        // Set after Install, so that this platform default is the value later tests find.
        loadingScene.UsesAdvertising = Platform.IsMobile;
        loadingScene.IsHaveUsed1 = false;
        // The path goes back before the directory is deleted, so it does not keep pointing at a
        // folder that is gone.
        Platform.PersistentDataPath = oldData;
        dir.Delete(true);
    }
}

/// <summary>
/// Checks how the advertising and store choices are parsed from the command line. Parse returns
/// either options with a null error or null with the reason, and both outcomes are covered.
/// </summary>
public sealed class MonetisationOptionsTests
{
    /// <summary>
    /// Without arguments the house advertising is on and the store is off.
    /// </summary>
    [Theory]
    [InlineData(new string[0], AdsChoice.House, StoreChoice.Off)]
    [InlineData(new[] { "--ads", "off", "--store", "sandbox" }, AdsChoice.Off, StoreChoice.Sandbox)]
    [InlineData(new[] { "--ads", "house", "--store", "off" }, AdsChoice.House, StoreChoice.Off)]
    public void CommandLine_ChoosesTheServices(string[] args, AdsChoice ads, StoreChoice store)
    {
        var o = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(ads, o!.Ads);
        Assert.Equal(store, o.Store);
    }

    /// <summary>
    /// An unknown name is quoted back in the reason, while an option at the end of the line gets a
    /// message of its own for the missing value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads", "admob" }, "--ads must be house or off, not \"admob\"")]
    [InlineData(new[] { "--store", "google" }, "--store must be sandbox or off, not \"google\"")]
    [InlineData(new[] { "--store" }, "--store needs a value")]
    public void CommandLine_RejectsOtherServices(string[] args, string reason)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Equal(reason, error);
    }
}
