/*
 * Pins down the pilot level rules as tables of numbers: which experience gives which level, what
 * each level unlocks and pays, and where the level page draws its bar and marks. The methods under
 * test are static and computed from their arguments, so no menu or save is opened.
 */
using Vardo.Skyrend;

namespace Skyrend.Tests.Menu;

public sealed class PilotLevelTests
{
    /// <summary>
    /// Thresholds are inclusive: 999 is still level 0 and 1000 is level 1. Negative experience
    /// counts as level 0, and the last level has no upper end. NextShown and BarMaximum differ at
    /// level 6, with 2400000 against 4800000.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1000, 1000, 2, 0, 0)]
    [InlineData(999, 0, 1000, 1000, 2, 0, 0)]
    [InlineData(1000, 1, 6000, 6000, 4, 1, 20)]
    [InlineData(5999, 1, 6000, 6000, 4, 1, 20)]
    [InlineData(6000, 2, 30000, 30000, 5, 2, 40)]
    [InlineData(149999, 3, 150000, 150000, 7, 3, 60)]
    [InlineData(450000, 5, 1200000, 1200000, 9, 5, 100)]
    [InlineData(1199999, 5, 1200000, 1200000, 9, 5, 100)]
    [InlineData(1200000, 6, 2400000, 4800000, 9, 5, 120)]
    [InlineData(int.MaxValue, 6, 2400000, 4800000, 9, 5, 120)]
    [InlineData(-5, 0, 1000, 1000, 2, 0, 0)]
    public void LevelTable_FollowsTheThresholds(int experience, int level, int shown, int barMax, int unlocked, int enemy, int gift)
    {
        var lv = PilotLevels.LevelOf(experience);
        Assert.Equal(level, lv);
        Assert.Equal(shown, PilotLevels.NextShown(lv));
        Assert.Equal(barMax, PilotLevels.BarMaximum(lv));
        Assert.Equal(unlocked, PilotLevels.UnlockedHelicopters(lv));
        Assert.Equal(enemy, PilotLevels.EnemyLevel(lv));
        Assert.Equal(gift, PilotLevels.LevelUpGold(lv));
        Assert.Equal($"LV{level}", PilotLevels.Name(lv));
    }

    /// <summary>
    /// The enumerator's integer value is the threshold itself, so renumbering the enum would change
    /// the levels.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1000)]
    [InlineData(2, 6000)]
    [InlineData(3, 30000)]
    [InlineData(4, 150000)]
    [InlineData(5, 450000)]
    [InlineData(6, 1200000)]
    public void LevelEnumerators_CarryTheirThresholdAndTheirNumberInTheName(int level, int threshold)
    {
        var lv = Enum.Parse<MainUIManager.LV>($"CLASS{level}");
        Assert.Equal(threshold, (int)lv);
        Assert.Equal(threshold, PilotLevels.Threshold(level));
        Assert.Equal(lv, PilotLevels.ToLV(level));
        Assert.Equal(level, PilotLevels.IndexOf(lv));
    }

    /// <summary>
    /// Six equal sections of 100/6 fill the bar. Level 1 with 3500 is halfway from 1000 to 6000, so
    /// 1.5 sections give 25; level 6 stays at 100.
    /// </summary>
    [Theory]
    [InlineData(1, 3500, 25f)]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 500, 100f / 12f)]
    [InlineData(2, 6000, 200f / 6f)]
    [InlineData(5, 1199999, 99.99998f)]
    [InlineData(6, 1200000, 100f)]
    [InlineData(6, 9000000, 100f)]
    public void LevelPageBar_MovesLinearlyBetweenMarks(int level, int experience, float expected) =>
        Assert.Equal(expected, PilotLevels.PageBarValue(level, experience), 3);

    [Fact]
    public void LevelPageMarks_AreSpreadOverTheBarBackground()
    {
        // Seven marks enclose six sections: 600 / 6 = 100 apart, starting at 18.
        var xs = Enumerable.Range(0, 7).Select(i => PilotLevels.PageMarkX(i, 600f));
        Assert.Equal([18f, 118f, 218f, 318f, 418f, 518f, 618f], xs);
    }
}
