/*
 * Tests the lucky wheel from its odds table to the money that reaches the save file. A random
 * number from 0 to 99 picks a result from 1 to 8, the result picks a sector entry, and the entry
 * gives the prize's kind and amount. The wallet is paid and saved when the draw is made, while the
 * labels catch up once the player takes the prize, so the tests compare stored, held and shown
 * values separately.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;
using Prize = Vardo.Skyrend.LuckDrawSystem.PRIZE;

namespace Skyrend.Tests.Menu;

public sealed class LuckyDrawTests : EconomyFixture
{
    static LuckDrawSystem Wheel => Find("dupanPanel").GetComponent<LuckDrawSystem>()!;

    void OpenWheel(int gold, bool free)
    {
        SavedRun(gold: gold, oil: 20, silver: 100);
        // An instant one second in the past makes the spin free; one 30 minutes ahead makes it a
        // paid one.
        StoreInstant(SaveKeys.unbiasedTimer, free ? Start.AddSeconds(-1) : Start.AddMinutes(30));
        // Fuel was last left just now: no refill muddles the prize.
        StoreInstant(SaveKeys.oilTimer, Start);
        OpenMenu();
        Click("dupan_btn");
        Run(0.6f);
    }

    static (int Gold, int Oil, int Silver) Wallet => (Menu.Gold.Value, Menu.Oil.Value, Menu.Silver.Value);

    /// <summary>
    /// Works out the wallet a draw should leave, using the game's own sector table and amounts, so
    /// tests need not know which result the random numbers give. The last arm stands for silver.
    /// </summary>
    static (int Gold, int Oil, int Silver) WithPrize((int Gold, int Oil, int Silver) w, int n)
    {
        var entry = LuckDrawSystem.SectorEntry(n);
        var p = MainUIView.WheelPrizeAmounts[entry];
        return LuckDrawSystem.KindOf(entry) switch
        {
            Prize.GOLD => (w.Gold + p, w.Oil, w.Silver),
            Prize.OIL => (w.Gold, w.Oil + p, w.Silver),
            _ => (w.Gold, w.Oil, w.Silver + p),
        };
    }

    /// <summary>
    /// Rows sit on both ends of each range, so a boundary moved by one fails. The ranges hold 30,
    /// 30, 18, 9, 3, 5, 4 and 1 numbers, 100 in all. The entry is n - 2, except that result 1 wraps
    /// round to entry 7.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, Prize.OIL)]
    [InlineData(29, 2, 0, Prize.OIL)]
    [InlineData(30, 5, 3, Prize.SILVER)]
    [InlineData(59, 5, 3, Prize.SILVER)]
    [InlineData(60, 7, 5, Prize.GOLD)]
    [InlineData(77, 7, 5, Prize.GOLD)]
    [InlineData(78, 3, 1, Prize.OIL)]
    [InlineData(86, 3, 1, Prize.OIL)]
    [InlineData(87, 8, 6, Prize.GOLD)]
    [InlineData(89, 8, 6, Prize.GOLD)]
    [InlineData(90, 4, 2, Prize.OIL)]
    [InlineData(94, 4, 2, Prize.OIL)]
    [InlineData(95, 6, 4, Prize.SILVER)]
    [InlineData(98, 6, 4, Prize.SILVER)]
    [InlineData(99, 1, 7, Prize.GOLD)]
    public void OddsTable_DrawResultSectorAndKind(int r, int n, int entry, Prize kind)
    {
        Assert.Equal(n, LuckDrawSystem.ResultFor(r));
        Assert.Equal(entry, LuckDrawSystem.SectorEntry(n));
        Assert.Equal(kind, LuckDrawSystem.KindOf(entry));
        Assert.Equal(n is 1 or 4 or 6, LuckDrawSystem.IsBigPrize(n));
    }

    [Fact]
    public void SeededDraws_FollowTheOdds()
    {
        GameRandom.Seed(77);
        const int Draws = 100_000;
        // Nine slots let the result index the array directly; slot 0 must stay empty.
        var counts = new int[9];
        for (var i = 0; i < Draws; i++)
        {
            counts[LuckDrawSystem.luckDrawRandom()]++;
        }
        var chance = new[] { 0, 0.01, 0.30, 0.09, 0.05, 0.30, 0.04, 0.18, 0.03 };
        for (var n = 1; n <= 8; n++)
        {
            // Within four standard deviations of the binomial count.
            var mean = Draws * chance[n];
            var sd = Math.Sqrt(Draws * chance[n] * (1 - chance[n]));
            // For result 1 the mean is 1000 and the deviation about 31.5, so 875 to 1125 draws
            // pass. The fixed seed keeps the outcome the same on every run.
            Assert.InRange(counts[n], mean - (4 * sd), mean + (4 * sd));
        }
        Assert.Equal(0, counts[0]);
    }

    [Fact]
    public void WheelArt_StopsEachResultUnderThePointer_OnTheSectorThatShowsItsPrize()
    {
        OpenWheel(gold: 0, free: false);
        var wheel = Wheel;
        var pointer = Find("pointer").GetComponent<RectTransform>()!;
        for (var n = 1; n <= 8; n++)
        {
            wheel._dial!.LocalRotationZ = wheel.EndAngle(n);
            // No frame passes between turning the dial and reading the labels, so the layout is
            // run by hand.
            EventSystem.Current.LayoutAll();
            // The label whose centre lies nearest the pointer counts as the sector the wheel
            // stopped on.
            var top = Enumerable.Range(0, 8).OrderBy(k => Vector2.Distance(wheel.txts[k]!.RectTransform.ScreenCenter, pointer.ScreenCenter)).First();
            Assert.Equal(LuckDrawSystem.SectorEntry(n), top);
            Assert.Equal(MainUIView.WheelPrizeAmounts[top].ToString(), wheel.txts[top]!.Value);
        }
    }

    [Fact]
    public void PaidSpin_WithTenGold_LeavesNothingButThePrize_AndTheTakeShowsItArriving()
    {
        OpenWheel(gold: 10, free: false);
        var before = Wallet;
        Click("beginLuckDrawBtn");
        var n = Wheel.LastResult;
        Assert.InRange(n, 1, 8);
        // The label shows only the charge at this point, even if the prize is gold and the wallet
        // already holds it.
        Assert.Equal("0", TextOf("goldTxt"));
        var expected = WithPrize((before.Gold - 10, before.Oil, before.Silver), n);
        // Paid and saved at the draw, before the wheel has stopped.
        Assert.Equal(expected, Wallet);
        // Dropping the cached stores forces the next read to come from disk, which proves the draw
        // was saved.
        SaveFileStore.ForgetAll();
        Assert.Equal(expected, (Saved.LoadInt(SaveKeys.goldCoin), Saved.LoadInt(SaveKeys.oil), Saved.LoadInt(SaveKeys.silverCoin)));

        Run(3.8f);
        var entry = LuckDrawSystem.SectorEntry(n);
        Assert.Equal(MainUIView.WheelPrizeAmounts[entry].ToString(), TextOf("prizeTxt"));
        Assert.Equal(LuckDrawSystem.KindOf(entry), Wheel.currentPrize);
        Click("getPrizeBtn");
        Run(1f);
        Assert.Equal(expected, Wallet);
        // The shown numbers must have caught up with the wallet, while the wallet itself has not
        // changed since the draw.
        Assert.Equal(expected, ((int)Menu.Gold.Shown, (int)Menu.Oil.Shown, (int)Menu.Silver.Shown));
        Assert.True(Wheel.isPause);
    }

    [Fact]
    public void PaidSpin_WithNineGold_ShowsTheNotice_ChargesNothing_AndUnlocksAfterIt()
    {
        OpenWheel(gold: 9, free: false);
        Click("beginLuckDrawBtn");
        Assert.True(IsVisible("noEnoughGoldCoin"));
        Assert.Equal(0, Wheel.LastResult);
        Assert.Equal(9, Menu.Gold.Value);
        // A second press while the notice is up must not start a draw either; LastResult stays 0,
        // its value before any draw.
        Click("beginLuckDrawBtn");
        Assert.Equal(0, Wheel.LastResult);
        Run(2.6f);
        Assert.False(IsVisible("noEnoughGoldCoin"));
        Assert.True(Wheel.isPause);
        Assert.True(Wheel.beginLuckDrawBtn!.Interactable);
    }

    [Fact]
    public void FreeSpin_IsUsedWhenTheHourIsOver_TheNextCostsTen_AndPressesDuringASpinDoNothing()
    {
        OpenWheel(gold: 30, free: true);
        Assert.Equal(LuckyDrawTimerCountDown.FreeText, TextOf("timerCountDown"));
        Assert.True(IsVisible("freeTxt"));
        var before = Wallet;
        Click("beginLuckDrawBtn");
        var first = Wheel.LastResult;
        Assert.Equal(WithPrize(before, first), Wallet);
        Run(0.5f);
        // Using the free spin starts a new one-hour wait, and just over half a second later it
        // reads 0:59:59.
        Assert.Equal("0:59:59", TextOf("timerCountDown"));
        Assert.True(IsVisible("costTxt"));
        var afterFirst = Wallet;
        Click("beginLuckDrawBtn");
        // The button is locked; a call that gets past it (a second listener) is ignored as well.
        Wheel.beginLuckDraw_Click();
        Assert.Equal(first, Wheel.LastResult);
        // The wallet is compared as well as the result, because a second draw could land on the
        // same number by chance.
        Assert.Equal(afterFirst, Wallet);
        Run(3.5f);
        Click("getPrizeBtn");
        Run(0.5f);
        Click("beginLuckDrawBtn");
        Assert.Equal(WithPrize((afterFirst.Gold - 10, afterFirst.Oil, afterFirst.Silver), Wheel.LastResult), Wallet);
    }

    /// <summary>
    /// The prize panel is up by about 3.8 seconds, so 1 second leaves during the spin and 4 seconds
    /// leaves with the panel open.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void LeavingTheMenuAfterTheDraw_KeepsThePrize_PaidOnce(float secondsBeforeLeaving)
    {
        OpenWheel(gold: 20, free: false);
        var before = Wallet;
        Click("beginLuckDrawBtn");
        var expected = WithPrize((before.Gold - 10, before.Oil, before.Silver), Wheel.LastResult);
        // Mid-spin, or with the prize panel open and "take" never pressed.
        Run(secondsBeforeLeaving);
        SceneManager.LoadImmediate(GameScenes.FightScene);
        Run(0.1f);
        SaveFileStore.ForgetAll();
        Assert.Equal(expected, (Saved.LoadInt(SaveKeys.goldCoin), Saved.LoadInt(SaveKeys.oil), Saved.LoadInt(SaveKeys.silverCoin)));
        // Opening the menu again would reveal a prize that is paid a second time on return.
        OpenMenu();
        Run(1f);
        Assert.Equal(expected, Wallet);
    }

    [Fact]
    public void Payouts_AddTheirAmount_AndTheGoldPayoutTakesANegatedPrize()
    {
        SavedRun(gold: 50, oil: 10, silver: 100);
        StoreInstant(SaveKeys.oilTimer, Start);
        OpenMenu();
        Menu.PrizeToOil(20);
        Menu.PrizeToSilverCoin(300);
        // The gold payout subtracts its argument, so -7 raises 50 to 57. The oil and silver
        // payouts take plain positive amounts.
        Menu.PrizeToGoldCoin(-7);
        Run(1f);
        Assert.Equal((57, 30, 400), Wallet);
        Assert.Equal(("57", "30", "400"), (TextOf("goldTxt"), TextOf("oilTxt"), TextOf("silverTxt")));
        SaveFileStore.ForgetAll();
        // The silver total grows by the 300 won and leaves out the 100 already in the wallet.
        Assert.Equal((57, 30, 400, 300), (Saved.LoadInt(SaveKeys.goldCoin), Saved.LoadInt(SaveKeys.oil), Saved.LoadInt(SaveKeys.silverCoin), Saved.LoadInt(SaveKeys.totleSilver)));
    }
}
