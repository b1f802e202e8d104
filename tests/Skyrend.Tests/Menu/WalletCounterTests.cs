/*
 * Checks how the menu's wallet counters run towards a new amount. Each WalletValue has a Value,
 * which is final at once, and a Shown number, which catches up in steps while IsCounting is true.
 * Purchases, exchanges and saves must work from Value, even in the middle of a count. The counter
 * tests save the final amount, set the display back to the old one with Show, start the count and
 * then run frames to follow it.
 */
using Vardo.Skyrend;

namespace Skyrend.Tests.Menu;

public sealed class WalletCounterTests : MenuFixture
{
    /// <summary>
    /// Collects the distinct numbers displayed, in order. It reads Shown before the first frame
    /// because the call that starts a count has already taken the first step, and frames that
    /// change nothing add no entry.
    /// </summary>
    static List<long> Watch(WalletValue w, float seconds)
    {
        var seen = new List<long> { w.Shown };
        var frames = (int)MathF.Ceiling(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            Frame();
            if (seen[^1] != w.Shown)
            {
                seen.Add(w.Shown);
            }
        }
        return seen;
    }

    /// <summary>
    /// The change is a cost and is subtracted, so -25 counts upwards. 20 goes in steps of 20 / 5 =
    /// 4, while 12 lands on 88 in a single jump.
    /// </summary>
    [Theory]
    [InlineData(100, 20, new long[] { 96, 92, 88, 84, 80 })]
    [InlineData(100, 12, new long[] { 88 })]
    [InlineData(100, -25, new long[] { 105, 110, 115, 120, 125 })]
    public void GoldCounter_StepsInFifthsOrJumps(long current, long change, long[] shown)
    {
        SavedRun(gold: (int)(current - change));
        OpenMenu();
        Menu.Gold.Show(current);
        Menu._ChangeGoldCoin(current, change);
        var seen = Watch(Menu.Gold, 1f);
        Assert.Equal(shown, seen);
        Assert.Equal((current - change).ToString(), TextOf("goldTxt"));
    }

    [Fact]
    public void GoldCounter_TakesATenthOfASecondPerStep()
    {
        SavedRun(gold: 80);
        OpenMenu();
        Menu._ChangeGoldCoin(100, 20);
        Assert.Equal(96, Menu.Gold.Shown);
        Run(0.05f);
        Assert.Equal(96, Menu.Gold.Shown);
        Run(0.07f);
        Assert.Equal(92, Menu.Gold.Shown);
    }

    /// <summary>
    /// Here the change is added. Integer division makes 7 / 5 = 1, so five steps reach 5 and a last
    /// one corrects to 7; 1000 / 5 = 200 needs no correction. Flag 0 selects fuel and 1 silver.
    /// </summary>
    [Theory]
    [InlineData(0, 7, new long[] { 1, 2, 3, 4, 5, 7 })]
    [InlineData(1, 1000, new long[] { 201, 401, 601, 801, 1001 })]
    public void FuelOrSilverCounter_FiveStepsThenTheExactTotal(int flag, int change, long[] shown)
    {
        SavedRun(oil: change, silver: 1 + change);
        OpenMenu();
        var w = flag == 0 ? Menu.Oil : Menu.Silver;
        var current = flag == 0 ? 0 : 1;
        w.Show(current);
        Menu._ChangeOilOrSilverCoin(current, change, flag);
        Assert.Equal(shown, Watch(w, 1f));
    }

    /// <summary>
    /// A step is a hundredth of the gift, rounded down. 250 therefore climbs by 2 and would end at
    /// 200 without the final jump to the whole gift. Half of the five seconds is about 50 steps,
    /// with two either way allowed.
    /// </summary>
    [Theory]
    [InlineData(300, 3)]
    [InlineData(250, 2)]
    public void GiftCounter_RunsFiveSeconds_AndEndsOnTheWholeGift(int gift, int step)
    {
        SavedRun(gold: gift);
        OpenMenu();
        Menu.Gold.Show(0);
        Menu._GetRewardGoldCoin(0, gift);
        Assert.Equal(step, Menu.Gold.Shown);
        Run(2.5f);
        Assert.InRange(Menu.Gold.Shown, 48 * step, 52 * step);
        Run(2.7f);
        Assert.Equal(gift, Menu.Gold.Shown);
    }

    [Fact]
    public void WalletRule_OperationsAndSavesDuringACounter_UseTheFinalValue()
    {
        SavedRun(gold: 100, oil: 3, silver: 0, current: "OH58");
        OpenMenu();
        Menu.Dispatch("addOil");
        Run(0.6f);
        Menu.AddGoldToOilTxt();
        Menu.AddGoldToOilTxt();
        // Each press chooses 10 gold, and each gold buys 10 fuel, so this exchange takes 20 gold
        // and adds the 200 fuel expected below.
        Assert.Equal(20, Menu.ChosenGoldToOil);
        Menu.Exchange_GoldToOil();
        Run(0.15f);
        Assert.True(Menu.Gold.IsCounting);
        Assert.NotEqual(80, Menu.Gold.Shown);
        Assert.Equal(80, Menu.Gold.Value);

        // A purchase in the middle of the count pays from the final 80, not the number on the display.
        Roster.BuyByGold();
        Assert.Equal(PurchaseResult.Bought, Roster.LastPurchase);
        Assert.Equal(20, Menu.Gold.Value);
        // An exchange-like payout, then a save, still mid-count on fuel.
        Menu.PrizeToOil(7);
        Assert.True(Menu.Oil.IsCounting);
        Menu.SaveAllDATA();
        SaveFileStore.ForgetAll();
        Assert.Equal(20, Saved.LoadInt(SaveKeys.goldCoin));
        Assert.Equal(3 + 200 + 7, Saved.LoadInt(SaveKeys.oil));

        Run(1f);
        Assert.Equal("20", TextOf("goldTxt"));
        Assert.Equal("210", TextOf("oilTxt"));
        Assert.False(Menu.Gold.IsCounting || Menu.Oil.IsCounting);
    }

    [Fact]
    public void ExchangeSteps_NeverChooseMoreGoldThanTheWalletHolds()
    {
        SavedRun(gold: 25, silver: 0);
        OpenMenu();
        Menu.AddGoldToOilTxt();
        Menu.AddGoldToOilTxt();
        Menu.AddGoldToOilTxt();
        // The third press would need 30 of the 25 gold, so the choice stays at 20.
        Assert.Equal(20, Menu.ChosenGoldToOil);
        Assert.Equal("200", Menu.toOilTxt!.Value);
        Menu.Exchange_GoldToOil();
        Run(1f);
        Assert.Equal(5, Menu.Gold.Value);
        Assert.Equal(200, Menu.Oil.Value);
        Assert.Equal(0, Menu.ChosenGoldToOil);

        Menu.Gold.Set(10);
        Menu.AddGoldToSilverTxt();
        Menu.Exchange_GoldToSilver();
        Run(1f);
        Assert.Equal(1000, Menu.Silver.Value);
        SaveFileStore.ForgetAll();
        // No save is requested in this test, so the exchange itself has to lead to the stored
        // silver: 10 gold at 100 each.
        Assert.Equal(1000, Saved.LoadInt(SaveKeys.totleSilver));
    }
}
