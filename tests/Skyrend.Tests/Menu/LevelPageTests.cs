/*
 * Drives the menu's level page through real button presses and checks its progress bar, its
 * threshold marks and its lifetime totals. Each test writes a save first, because the menu reads
 * it on opening, then presses the level button and waits for the page to settle.
 */
using System.Numerics;
using Vardo.Skyrend;

namespace Skyrend.Tests.Menu;

public sealed class LevelPageTests : MenuFixture
{
    LVPageControll Page => Menu._lvPage!.GetComponent<LVPageControll>()!;

    /// <summary>
    /// Each of the six level steps takes a sixth of the 0 to 100 bar, however wide its range. 3500
    /// is halfway from 1000 to 6000, so 1.5 steps give 25; past 1200000 the bar stays full.
    /// </summary>
    [Theory]
    [InlineData(3500, 25f)]
    [InlineData(0, 0f)]
    [InlineData(1200000, 100f)]
    [InlineData(2000000, 100f)]
    public void Bar_ShowsTheWayAlongTheLevels(int experience, float value)
    {
        SavedRun(jingyan: experience);
        OpenMenu();
        Click("dengjiBTN");
        Run(0.6f);
        Assert.Equal(100f, Page.lvSlider_!.MaxValue);
        Assert.Equal(value, Page.lvSlider_.Value, 3);
    }

    [Fact]
    public void Marks_SpreadOverTheBarBackground_WithTheThresholds()
    {
        SavedRun();
        OpenMenu();
        Click("dengjiBTN");
        Run(0.6f);
        var w = Page.LVSlider_bg!.RectTransform.SizeDelta.X;
        RectTransformPositions(w);
        Assert.Equal(["0", "1000", "6000", "30000", "150000", "450000", "1200000"],
            new[] { Page.lv0TXT, Page.lv1TXT, Page.lv2TXT, Page.lv3TXT, Page.lv4TXT, Page.lv5TXT, Page.lv6TXT }.Select(t => t!.Value));
    }

    void RectTransformPositions(float w)
    {
        var marks = new[] { Page.lv0_img, Page.lv1_img, Page.lv2_img, Page.lv3_img, Page.lv4_img, Page.lv5_img, Page.lv6_img };
        for (var i = 0; i < marks.Length; i++)
        {
            // The first mark stands at x 18 and the seventh at 18 + w, one bar width further on.
            Assert.Equal(new Vector2(18 + (i * w / 6f), 51), marks[i]!.AnchoredPosition);
        }
    }

    [Fact]
    public void Totals_AreRepairedWrittenBack_AndTheShotDownCountIsTaken()
    {
        SavedRun(jingyan: 4200);
        // A negative total is read as an overflow and raised by 2^31: 2147483648 - 5000 =
        // 2147478648.
        Saved.SaveInt(SaveKeys.totleDamage, -5000);
        Saved.SaveInt(SaveKeys.totleGame, 12);
        Saved.SaveInt(SaveKeys.shotdownCount, 30);
        MakeKeptObjects().shotdowmCount = 4;
        OpenMenu();
        Click("dengjiBTN");
        Run(0.6f);
        Assert.Equal("2147478648", TextOf("totleDamageTXT_"));
        Assert.Equal("12", TextOf("totlegameTXT_"));
        Assert.Equal("4200", TextOf("totleEXPTXT_"));
        Assert.Equal("34", TextOf("shotdownTXT_"));
        // The record's 4 joins the saved 30 and is then zeroed, so it cannot be counted twice.
        Assert.Equal(0, Record!.shotdowmCount);
        SaveFileStore.ForgetAll();
        Assert.Equal(2147478648, Saved.LoadInt(SaveKeys.totleDamage));
        Assert.Equal(34, Saved.LoadInt(SaveKeys.shotdownCount));

        Click("closeBnt_");
        Run(0.7f);
        Assert.False(Menu._lvPage!.GameObject.ActiveSelf);
        // Opening again in the same visit shows the numbers worked out the first time.
        Saved.SaveInt(SaveKeys.totleGame, 99);
        Click("dengjiBTN");
        Run(0.6f);
        Assert.Equal("12", TextOf("totlegameTXT_"));
    }
}
