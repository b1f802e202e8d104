/*
 * Checks what the menu pays when it opens after a sortie, and how the result page and level-up
 * dialog then reveal it. ReturnFromSortie fills the kept record, predicts the rewards and opens
 * the menu. The tests compare the save on disk, which is credited at once, with the texts on
 * screen, which catch up later. SaveFileStore.ForgetAll comes before such reads so that the values
 * come from the file and not from an open store.
 */
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.Menu;

public sealed class ResultPageTests : MenuFixture
{
    const int Seed = 77;

    /// <summary>Opens the menu as a finished sortie returns to it, with the draws the page will make known in advance.</summary>
    SortieRewards ReturnFromSortie(int damage, bool mvp, MainUIManager.LV startLevel, int shotDown = 0)
    {
        var record = MakeKeptObjects();
        record.Hit_EnemyHp_Counter = damage;
        record.isMVP = mvp;
        record.isBackToMainUI = true;
        record.perLV = startLevel;
        record.shotdowmCount = shotDown;
        // Seeding twice makes the prediction hold: the first seed feeds the draw made here, and
        // the second rewinds the sequence so the page draws the same numbers. A random draw added
        // earlier in the menu's opening would break the match.
        GameRandom.Seed(Seed);
        var expected = SortieRewards.Draw(damage, mvp);
        GameRandom.Seed(Seed);
        OpenMenu();
        return expected;
    }

    ResultPage Page => Menu._resultPage!.GetComponent<ResultPage>()!;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1250, true)]
    [InlineData(99, false)]
    public void Rewards_ArePaidAndSavedWhenThePageOpens(int damage, bool mvp)
    {
        SavedRun(silver: 100, jingyan: 200);
        var expected = ReturnFromSortie(damage, mvp, MainUIManager.LV.CLASS0, shotDown: 2);
        Assert.Equal(expected, Page.Rewards);
        var k = mvp ? 2 : 1;
        // Damage adds one experience and two silver per full hundred, by integer division. So 99
        // adds nothing, while 1250 counts as 12 and gives 62 to 111 experience and 24 to 123
        // silver before doubling.
        Assert.InRange(expected.ExperienceBase, 50 + (damage / 100), 99 + (damage / 100));
        Assert.InRange(expected.SilverBase, 2 * (damage / 100), 99 + (2 * (damage / 100)));
        SaveFileStore.ForgetAll();
        Assert.Equal(200 + (k * expected.ExperienceBase), Saved.LoadInt(SaveKeys.jingyan));
        Assert.Equal(100 + (k * expected.SilverBase), Saved.LoadInt(SaveKeys.silverCoin));
        Assert.Equal(k * expected.SilverBase, Saved.LoadInt(SaveKeys.totleSilver));
        Assert.Equal(mvp ? 1 : 0, Saved.LoadInt(SaveKeys.MVP));
        Assert.Equal(damage, Saved.LoadInt(SaveKeys.totleDamage));
        Assert.Equal(2, Saved.LoadInt(SaveKeys.shotdownCount));
        // The flag is cleared once the page has paid, which keeps a later visit to the menu from
        // paying again.
        Assert.False(Record!.isBackToMainUI);
        Assert.Equal(mvp, Page.MVP!.GameObject.ActiveSelf);
        // The show reveals what was paid.
        Assert.Equal("200", TextOf("jingyanTxt"));
        Assert.False(Page.close!.GameObject.ActiveSelf);
        Assert.True(Engine.RunUntil(() => Page.IsPaidOut, 12f));
        Run(0.1f);
        Assert.Equal(mvp ? $"+{expected.ExperienceBase} x2" : $"+{expected.ExperienceBase}", TextOf("getJingyanTxt"));
        Assert.Equal(expected.SilverText, TextOf("getSilverCoinTxt"));
        Assert.Equal((200 + (k * expected.ExperienceBase)).ToString(), TextOf("jingyanTxt"));
        Assert.Equal((100 + (k * expected.SilverBase)).ToString(), TextOf("silverTxt"));
        Click("close");
        Assert.False(Menu._resultPage!.ActiveSelf);
        Assert.False(Menu.BG_panel!.ActiveSelf);
        // At most 200 + 2 * 111 = 422 experience is reached here, below the 1000 mark, so no
        // level-up dialog may follow.
        Run(1.5f);
        Assert.False(Menu.lvChangeDialog!.ActiveSelf);
    }

    [Fact]
    public void LeavingBeforeTheShowEnds_LosesNothing_AndComingBackPaysNothingMore()
    {
        SavedRun(silver: 100, jingyan: 200);
        var expected = ReturnFromSortie(3000, false, MainUIManager.LV.CLASS0);
        // Leaves while the show is still running; the payment must not depend on its end.
        Run(0.3f);
        SceneManager.LoadSceneAsync(GameScenes.FightScene);
        Run(0.1f);
        SaveFileStore.ForgetAll();
        Assert.Equal(200 + expected.Experience, Saved.LoadInt(SaveKeys.jingyan));
        Assert.Equal(100 + expected.Silver, Saved.LoadInt(SaveKeys.silverCoin));
        SceneManager.LoadImmediate(GameScenes.MainUI);
        Run(1f);
        Assert.False(Menu._resultPage!.ActiveSelf);
        Assert.Equal(200 + expected.Experience, Menu.Jingyan.Value);
        SaveFileStore.ForgetAll();
        // A second payment would have counted the damage again and left 6000.
        Assert.Equal(3000, Saved.LoadInt(SaveKeys.totleDamage));
    }

    /// <summary>
    /// The reward without damage is 50 to 99 experience, so 960 ends between 1010 and 1059 and 5960
    /// between 6010 and 6059. The second row skips a level and gets 40, the new level's gift, not
    /// 20 + 40.
    /// </summary>
    [Theory]
    [InlineData(960, MainUIManager.LV.CLASS0, 1, 20)]
    [InlineData(5960, MainUIManager.LV.CLASS0, 2, 40)]
    public void LevelUpGift_IsTheNewLevelsAndIsPaidOnce(int experience, MainUIManager.LV startLevel, int newLevel, int gift)
    {
        SavedRun(gold: 10, jingyan: experience);
        ReturnFromSortie(0, false, startLevel);
        SaveFileStore.ForgetAll();
        Assert.Equal(10 + gift, Saved.LoadInt(SaveKeys.goldCoin));
        Assert.True(Engine.RunUntil(() => Page.IsPaidOut, 12f));
        Run(0.1f);
        Click("close");
        Run(1.2f);
        Assert.True(Menu.lvChangeDialog!.ActiveSelf);
        Assert.Equal($"LV{newLevel}", TextOf("lv_txt_"));
        Assert.Equal("+" + gift, TextOf("lv_addgoldTXT_"));
        Assert.Equal($"LV{newLevel}", TextOf("titleLV"));
        // The gift is already saved, but the wallet text keeps the old amount until the dialog is
        // closed.
        Assert.Equal("10", TextOf("goldTxt"));
        Run(1.1f);
        Click("closeLVChangePage_btn");
        Run(0.8f);
        Assert.Equal((10 + gift).ToString(), TextOf("goldTxt"));
        // Repeats the closing and the level check by hand: neither may pay the gift again or
        // reopen the dialog.
        Menu.closeLVChangePage();
        Menu.ChangeLV();
        Run(2f);
        Assert.Equal(10 + gift, Menu.Gold.Value);
        Assert.False(Menu.lvChangeDialog.ActiveSelf);
        SaveFileStore.ForgetAll();
        Assert.Equal(10 + gift, Saved.LoadInt(SaveKeys.goldCoin));
    }
}
