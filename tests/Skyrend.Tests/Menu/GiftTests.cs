/*
 * Checks the gold that the menu gives away: the install or update gift and the reward for a
 * watched video. Saved values and kept objects are prepared before OpenMenu, since the menu acts
 * on them as it opens, and Run then moves the time. The tests tell apart the saved balance,
 * Menu.Gold.Value and the number on screen, which catches up later. SaveFileStore.ForgetAll comes
 * before a read of the save so that the value has to come from the file.
 */
using Skyrend.Runtime;
using Vardo.Skyrend;

namespace Skyrend.Tests.Menu;

public sealed class GiftTests : MenuFixture
{
    [Theory]
    [InlineData(true, false, 300)]
    [InlineData(false, true, 100)]
    public void InstallOrUpdateGift_IsSavedAsItShows_AndTheTakeCountsTheDisplayUp(bool install, bool update, int gift)
    {
        SavedRun(gold: 7);
        var record = MakeKeptObjects();
        record.isFirstInstall = install;
        record.isUpdateVersion = update;
        OpenMenu();
        Assert.Equal(gift.ToString(), TextOf("rewardCountTxt"));
        // Opening the menu uses up both flags, which is why the gift must already be saved at this
        // point.
        Assert.False(record.isFirstInstall || record.isUpdateVersion);
        // Quitting with the dialog open must not lose it: the next run does not offer it again.
        SaveFileStore.ForgetAll();
        // For an install the file already holds 307 while the label still shows 7.
        Assert.Equal(7 + gift, Saved.LoadInt(SaveKeys.goldCoin));
        Assert.Equal("7", TextOf("goldTxt"));
        Click("get100GoldBtn");
        Assert.False(IsVisible("give100GoldWhenInstallFirst"));
        Assert.Equal(7 + gift, Menu.Gold.Value);
        SaveFileStore.ForgetAll();
        Assert.Equal(7 + gift, Saved.LoadInt(SaveKeys.goldCoin));
        // A hundred steps over five seconds; the coin shower and the input mask stay for six.
        Assert.InRange(Menu.Gold.Shown, 7 + (gift / 100), 7 + (gift / 10));
        // After 2.4 of the five seconds about 48 of the 100 steps are done: for 300 gold that is 7
        // + 144 = 151, inside the allowed 142 to 172.
        Run(2.4f);
        Assert.InRange(Menu.Gold.Shown, 7 + (gift * 0.45), 7 + (gift * 0.55));
        Assert.True(Menu.goldEffect!.ActiveSelf && Menu.zhezao2!.ActiveSelf);
        // Now 5.2 seconds in: the count has finished, but the shower and mask end only after the
        // further second below.
        Run(2.8f);
        Assert.Equal((7 + gift).ToString(), TextOf("goldTxt"));
        Run(1f);
        Assert.False(Menu.goldEffect.ActiveSelf || Menu.zhezao2.ActiveSelf);
    }

    [Fact]
    public void NoGift_OnAnOrdinaryVisit()
    {
        SavedRun(gold: 7);
        OpenMenu();
        Assert.False(IsVisible("give100GoldWhenInstallFirst"));
    }

    [Fact]
    public void RewardOffer_WithoutAnAdvertisingManager_ShowsAtTenSeconds_HidesFiveSecondsAfterAPress_OncePerVisit()
    {
        SavedRun(gold: 7);
        OpenMenu();
        Run(9f);
        Assert.False(IsVisible("watchVideoBtn"));
        Run(1f);
        Assert.True(IsVisible("watchVideoBtn"));
        Assert.True(IsVisible("info"));
        Click("watchVideoBtn");
        Run(4.5f);
        Assert.True(IsVisible("watchVideoBtn"));
        Run(0.6f);
        Assert.False(IsVisible("watchVideoBtn"));
        // Longer than the first ten-second wait, so an offer that restarted its timer would be
        // caught.
        Run(15f);
        Assert.False(IsVisible("watchVideoBtn"));
        Assert.Equal(7, Menu.Gold.Value);
    }

    [Fact]
    public void RewardOffer_WithAManagerWhoseVideoIsNotReady_StaysHidden()
    {
        SavedRun(gold: 7);
        // The manager must exist, tagged and kept across scene loads, before the menu opens,
        // because the menu picks it up then.
        var ads = new GameObject("AdmobManager") { Tag = Tags.AdmobManager };
        ads.AddComponent<AdsManager>();
        EngineObject.DontDestroyOnLoad(ads);
        OpenMenu();
        // Well past the ten seconds at which the offer appears when there is no manager.
        Run(16f);
        Assert.False(IsVisible("watchVideoBtn"));
        Assert.Same(ads.GetComponent<AdsManager>(), Menu._admob);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WatchedVideo_PaysFiveGoldAtOnce_ShownTwoSecondsLater_AndHidesTheOffer(bool leaveWhileTheCoinFlies)
    {
        SavedRun(gold: 7);
        OpenMenu();
        Run(10.2f);
        // Raising this flag signals a finished video; the next frame clears it, so the reward is
        // paid once.
        Menu.isWatchSucceed = true;
        Frame();
        Assert.False(Menu.isWatchSucceed);
        Assert.False(IsVisible("watchVideoBtn"));
        Assert.True(IsVisible("add5coin"));
        SaveFileStore.ForgetAll();
        Assert.Equal(12, Saved.LoadInt(SaveKeys.goldCoin));
        if (leaveWhileTheCoinFlies)
        {
            // Leaving during the animation must neither lose the five gold nor pay them twice.
            SceneManager.LoadImmediate(Vardo.Skyrend.Scenes.GameScenes.FightScene);
            Run(0.1f);
            SaveFileStore.ForgetAll();
            Assert.Equal(12, Saved.LoadInt(SaveKeys.goldCoin));
            return;
        }
        // At 1.8 seconds the label still lags behind the saved 12; it changes by 2.1.
        Run(1.8f);
        Assert.Equal("7", TextOf("goldTxt"));
        Run(0.3f);
        Assert.Equal("12", TextOf("goldTxt"));
        Assert.Equal(12, Menu.Gold.Value);
        Assert.False(IsVisible("add5coin"));
    }
}
