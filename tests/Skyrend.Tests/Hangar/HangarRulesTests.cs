/*
 * Pins down the hangar's rules as plain calls, without opening a menu: reading names, ownership,
 * sale state, permission to fly and the counting of stat bars.
 */
using Vardo.Skyrend;
using Id = Vardo.Skyrend.ZhishengjiInfoManager.ZhishengjiArr;

namespace Skyrend.Tests.Hangar;

public sealed class HangarRulesTests
{
    /// <summary>
    /// The default prices are above zero, so a row counts as free only when a test passes 0 for
    /// both.
    /// </summary>
    static ZhishengjiInfo Row(string name, string lv, int money = 500, int gold = 20) =>
        new() { name = name, lv = lv, money = money, goldmoney = gold };

    /// <summary>
    /// Case matters, and "4" must fail even though .NET's enum parsing would accept a number as a
    /// value.
    /// </summary>
    [Theory]
    [InlineData("KA25", Id.KA25)]
    [InlineData("APACHE64", Id.APACHE64)]
    [InlineData("H34", Id.H34)]
    [InlineData("nil", null)]
    [InlineData("ka25", null)]
    [InlineData("4", null)]
    [InlineData("", null)]
    public void Parse_TakesOnlyExactNames(string text, Id? expected) => Assert.Equal(expected, HangarRules.Parse(text));

    [Fact]
    public void NewOwnershipTable_HoldsTheNineNamesNoneOwned()
    {
        var table = HangarRules.NewOwnershipTable();
        Assert.Equal(HelicopterRoster.Names, table.Keys);
        Assert.All(table.Values, v => Assert.Equal(0, v));
    }

    /// <summary>
    /// Level is tested before ownership, so the last row stays LevelLocked although the helicopter
    /// is owned.
    /// </summary>
    [Theory]
    [InlineData(5999, "CLASS2", 0, ShownState.LevelLocked)]
    [InlineData(6000, "CLASS2", 0, ShownState.ForSale)]
    [InlineData(6000, "CLASS2", 1, ShownState.Owned)]
    [InlineData(0, "CLASS0", 0, ShownState.ForSale)]
    [InlineData(0, "CLASS1", 1, ShownState.LevelLocked)]
    public void ShownState_FollowsLevelThenOwnership(int experience, string lv, int owned, ShownState expected)
    {
        var table = HangarRules.NewOwnershipTable();
        table["KA25"] = owned;
        Assert.Equal(expected, HangarRules.StateOf(PilotLevels.LevelOf(experience), Row("KA25", lv), table));
    }

    [Fact]
    public void CanFly_OnlyOwnedOrFreeHelicoptersWithinTheLevel()
    {
        var table = HangarRules.NewOwnershipTable();
        // A free H34 flies with its entry still at 0, whereas the free Z11W fails on level alone.
        Assert.True(HangarRules.CanFly(0, Row("H34", "CLASS0", 0, 0), table));
        Assert.False(HangarRules.CanFly(0, Row("OH58", "CLASS0"), table));
        Assert.False(HangarRules.CanFly(0, Row("Z11W", "CLASS1", 0, 0), table));
        table["OH58"] = 1;
        Assert.True(HangarRules.CanFly(0, Row("OH58", "CLASS0"), table));
        Assert.False(HangarRules.CanFly(0, null, table));
    }

    /// <summary>
    /// The step is the difference divided by the count, cut toward zero: 7 / 5 gives 1, and -5 / 10
    /// gives 0, hence ten repeats of 100. The target is then added as one extra entry.
    /// </summary>
    [Theory]
    [InlineData(40, 47, 5, new[] { 41, 42, 43, 44, 45, 47 })]
    [InlineData(100, 95, 10, new[] { 100, 100, 100, 100, 100, 100, 100, 100, 100, 100, 95 })]
    [InlineData(47, 40, 5, new[] { 46, 45, 44, 43, 42, 40 })]
    public void BarSteps_RoundTowardZeroThenLandOnTheTarget(int from, int to, int steps, int[] expected) =>
        Assert.Equal(expected, HangarRules.BarSteps(from, to, steps));
}
