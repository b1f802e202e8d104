/*
 * Checks the wallet arithmetic and the sortie reward draw by calling them directly, without a menu
 * or a scene. The draws share the global GameRandom, so each of those tests seeds it first and
 * gets the same sequence on every run.
 */
using Skyrend.Runtime;
using Vardo.Skyrend;

namespace Skyrend.Tests.Menu;

public sealed class WalletRulesTests
{
    /// <summary>
    /// -1001 is the first value repaired: flipping its top bit adds 2^31 and gives 2147482647.
    /// -1000 and above stay as stored.
    /// </summary>
    [Theory]
    [InlineData(-1001, 2147482647)]
    [InlineData(-1000, -1000)]
    [InlineData(-5000, 2147478648)]
    [InlineData(int.MinValue, 0)]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void WrapRepair_FlipsTheTopBitBelowMinusOneThousand(int stored, int repaired) =>
        Assert.Equal(repaired, WalletRules.WrapRepair(stored));

    [Theory]
    [InlineData(int.MaxValue - 5, 10L, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10L, int.MinValue)]
    [InlineData(100, -30L, 70)]
    public void SaturatingAdd_StopsAtTheEndsOfTheRange(int value, long change, int expected) =>
        Assert.Equal(expected, WalletRules.SaturatingAdd(value, change));

    /// <summary>
    /// The limits apply to the base amounts, before the MVP doubling. 1250 damage raises both
    /// experience limits by 12 and both silver limits by 24; 99 or -400 raises nothing.
    /// </summary>
    [Theory]
    [InlineData(0, false, 50, 99, 0, 99)]
    [InlineData(99, false, 50, 99, 0, 99)]
    [InlineData(1250, true, 62, 111, 24, 123)]
    [InlineData(-400, false, 50, 99, 0, 99)]
    public void SortieRewards_StayInTheirRanges(int damage, bool mvp, int expMin, int expMax, int silverMin, int silverMax)
    {
        GameRandom.Seed(1234);
        var seenLow = false;
        var seenHigh = false;
        // With 50 possible experience values, 2000 draws make missing either end practically
        // impossible, and the fixed seed keeps the outcome the same.
        for (var i = 0; i < 2000; i++)
        {
            var r = SortieRewards.Draw(damage, mvp);
            Assert.InRange(r.ExperienceBase, expMin, expMax);
            Assert.InRange(r.SilverBase, silverMin, silverMax);
            Assert.Equal(mvp ? 2 * r.ExperienceBase : r.ExperienceBase, r.Experience);
            Assert.Equal(mvp ? 2 * r.SilverBase : r.SilverBase, r.Silver);
            Assert.Equal(mvp ? $"+{r.ExperienceBase} x2" : $"+{r.ExperienceBase}", r.ExperienceText);
            seenLow |= r.ExperienceBase == expMin;
            seenHigh |= r.ExperienceBase == expMax;
        }
        Assert.True(seenLow && seenHigh, "both ends of the experience range are drawn");
    }

    [Fact]
    public void SortieRewards_RepeatUnderTheSameSeed()
    {
        GameRandom.Seed(7);
        var a = SortieRewards.Draw(3000, true);
        GameRandom.Seed(7);
        Assert.Equal(a, SortieRewards.Draw(3000, true));
    }
}
