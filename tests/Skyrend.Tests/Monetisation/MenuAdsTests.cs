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
        Assert.True(banner.X < Screen.Width / 2f && banner.Y > Screen.Height / 2f, $"banner at {banner}");
        Assert.True(Vector2.Distance(banner, button) < 200f, "the banner covers the PRO button");
        Click("goProBtn");
        Assert.Single(OpenedUrls);
    }

    public override void Dispose()
    {
        Advertising.Service = null;
        base.Dispose();
    }
}
