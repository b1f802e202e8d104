/*
 * Runs the house ad service in an opened menu and checks the banner's place and the gold paid for
 * a reward reel. OpenMenuWithAds sets up the static Advertising.Service and the ads manager and
 * returns the manager, through which the tests show ads. Dispose clears the service again before
 * the base fixture is torn down.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Services;
using Skyrend.Runtime.UI;
using Skyrend.Tests.Menu;
using Vardo.Skyrend;

namespace Skyrend.Tests.Monetisation;

/// <summary>The house service's banner and reward reel in a real menu.</summary>
public sealed class MenuAdsTests : MenuFixture
{
    /// <summary>
    /// The service and the manager exist before the menu opens, because the menu asks for a reel as
    /// it is created. Loading takes 1 s, so the tests run 2 s before they look for an ad.
    /// </summary>
    AdsManager OpenMenuWithAds()
    {
        Advertising.Service = new HouseAdsService { LoadDelay = () => 1f };
        SavedRun(gold: 120, oil: 30);
        MakeKeptObjects();
        Flag!.currentScene = LoadSceneFlag.SceneFlag.MainUI;
        var kept = new GameObject("AdmobManager") { Tag = Tags.AdmobManager };
        var manager = kept.AddComponent<AdsManager>();
        EngineObject.DontDestroyOnLoad(kept);
        OpenMenu();
        return manager;
    }

    [Fact]
    public void MenuBanner_AtTheBottomLeft_LeavesTheCornerButtonsUnderItUsable()
    {
        var manager = OpenMenuWithAds();
        manager.ShowMainBanner();
        Run(2f);
        Assert.True(IsVisible("houseBanner"));
        Assert.True(UiQuery.TryGetScreenCenter("houseBanner", out var banner));
        Assert.True(UiQuery.TryGetScreenCenter("goProBtn", out var button));
        // Screen Y grows downwards, so a value above half the height is the lower half.
        Assert.True(banner.X < Screen.Width / 2f && banner.Y > Screen.Height / 2f, $"banner at {banner}");
        Assert.True(Vector2.Distance(banner, button) < 200f, "the banner covers the PRO button");
        Click("goProBtn");
        Assert.Single(OpenedUrls);
    }

    /// <summary>
    /// Watching 0.1 s past the reel's length earns 5 gold; closing it 1 s early earns none.
    /// </summary>
    [Theory]
    [InlineData(HouseAdsService.ReelLength + 0.1f, 5)]
    [InlineData(HouseAdsService.ReelLength - 1f, 0)]
    public void InTheMenu_AFinishedReelGivesFiveGoldSavedASecondAfterClosing_ASkippedOneNothing(float watched, int gold)
    {
        var manager = OpenMenuWithAds();
        Run(2f);
        Assert.True(manager.IsRewaardVideoInMainReady(), "the menu asks for a reward video at creation");

        manager.ShowRewardedVideo();
        Run(watched);
        Click(HouseAdsOverlay.CloseButtonName);
        // Brackets the one-second delay: still 120 at 0.8 s, and paid by 1.2 s.
        Run(0.8f);
        Assert.Equal(120, Menu.Gold.Value);
        Run(0.4f);
        Assert.Equal(120 + gold, Menu.Gold.Value);
        SaveFileStore.ForgetAll();
        Assert.Equal(120 + gold, Saved.LoadInt(SaveKeys.goldCoin));
        Assert.False(Menu.isWatchSucceed);
    }

    public override void Dispose()
    {
        Advertising.Service = null;
        base.Dispose();
    }
}
