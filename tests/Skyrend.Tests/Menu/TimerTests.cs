/*
 * Checks the menu's clock-driven behaviour: hourly fuel refills, the free-spin countdown and the
 * five-minute video timer. A test usually puts a save and any stored instants in place before
 * OpenMenu, because the menu works out elapsed time from them when it opens. After that, Skip
 * moves the wall clock and Frame lets the menu react to it, so a Skip shows no effect until a
 * frame has run. Instants are read back through TimerInstants under their SaveKeys.
 */
using Skyrend.Runtime.Storage;
using Vardo.Skyrend;

namespace Skyrend.Tests.Menu;

public sealed class TimerTests : EconomyFixture
{
    /// <summary>
    /// Whole hours count and the rest is dropped: 2 h 59 min gives 2 × 5, so 80 becomes 90, while
    /// 3599 s gives nothing. The cap cuts 98 + 5 to 100, but fuel already above it stays, as 130
    /// does.
    /// </summary>
    [Theory]
    [InlineData(80, 2 * 3600 + 59 * 60, 90)]
    [InlineData(98, 3600, 100)]
    [InlineData(95, 3599, 95)]
    [InlineData(0, 20 * 3600, 100)]
    [InlineData(100, 5 * 3600, 100)]
    [InlineData(130, 5 * 3600, 130)]
    // A stored instant later than now (the clock was set back) counts its distance as elapsed time.
    [InlineData(80, -(2 * 3600) - 60, 90)]
    public void FuelRefill_OnEntering_FivePerFullHourUpToAHundred(int oil, int secondsSinceLeft, int expected)
    {
        SavedRun(oil: oil);
        StoreInstant(SaveKeys.oilTimer, Start.AddSeconds(-secondsSinceLeft));
        OpenMenu();
        Assert.Equal(expected, Menu.Oil.Value);
        Assert.Equal(expected.ToString(), TextOf("oilTxt"));
    }

    [Fact]
    public void FuelRefill_WhileInTheMenu_CountsWholeHoursFromTheLastRefill()
    {
        SavedRun(oil: 100);
        StoreInstant(SaveKeys.oilTimer, Start);
        OpenMenu();
        // At 100 nothing is added, but the hour still restarts when it is full.
        Skip(TimeSpan.FromMinutes(61));
        Frame();
        Assert.Equal(100, Menu.Oil.Value);
        Menu.Change(Menu.Oil, -10);
        // This makes 119 minutes since Start but 58 since the restart, so a timer still measuring
        // from Start would already show 95 below.
        Skip(TimeSpan.FromMinutes(58));
        Frame();
        Assert.Equal(90, Menu.Oil.Value);
        Skip(TimeSpan.FromMinutes(2));
        Frame();
        Assert.Equal(95, Menu.Oil.Value);
    }

    [Fact]
    public void LeavingForASortie_StoresWhenTheMenuWasLeft()
    {
        SavedRun(oil: 50, owned: new() { ["H34"] = 1 }, current: "H34");
        OpenMenu();
        Skip(TimeSpan.FromMinutes(7));
        Click("start");
        var stored = TimerInstants.Read(SaveKeys.oilTimer, DateTime.MinValue);
        // The DateTime.MinValue fallback lies far outside this range, so an instant that was not
        // stored fails here.
        Assert.InRange((Now - stored).TotalSeconds, 0, 0.2);
        Assert.Equal(Start.AddMinutes(7).Date, stored.Date);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    [InlineData("9223372036854775807")]
    [InlineData("3155378976000000000")]
    [InlineData("0")]
    public void StoredInstantsThePlayerBroke_ReadAsNoInstant(string stored)
    {
        SavedRun(oil: 40);
        // Breaking each preference at once covers the fuel and free-spin instants together: fuel
        // must stay at 40 and the countdown must start a fresh hour.
        foreach (var key in SaveKeys.Preferences)
        {
            PreferenceStore.Shared.SetString(key, stored);
        }
        OpenMenu();
        Assert.Equal(40, Menu.Oil.Value);
        Assert.Equal("0:59:59", TextOf("timerCountDown"));
    }

    [Fact]
    public void FreeSpinCountdown_FirstRunStartsAtOneHour_AndReadsHoursMinutesSeconds()
    {
        SavedRun();
        OpenMenu();
        Assert.Equal("0:59:59", TextOf("timerCountDown"));
        // 60:00 less 52:54 leaves 7:06, and the moment already spent in the menu brings the
        // display down to 0:07:05.
        Skip(TimeSpan.FromMinutes(52) + TimeSpan.FromSeconds(54));
        Frame();
        Assert.Equal("0:07:05", TextOf("timerCountDown"));
        Skip(TimeSpan.FromMinutes(8));
        Frame();
        Assert.Equal(LuckyDrawTimerCountDown.FreeText, TextOf("timerCountDown"));
    }

    [Fact]
    public void FreeSpinCountdown_GoesOnAcrossASortie_InsteadOfStartingTheHourAgain()
    {
        SavedRun();
        OpenMenu();
        Skip(TimeSpan.FromMinutes(30));
        Frame();
        Assert.Equal("0:29:59", TextOf("timerCountDown"));
        Skyrend.Runtime.SceneManager.LoadImmediate(Vardo.Skyrend.Scenes.GameScenes.FightScene);
        Skip(TimeSpan.FromMinutes(10));
        OpenMenu();
        // 30 + 10 minutes leave just under 20. The last digit is left open because changing scenes
        // takes a little time too.
        Assert.StartsWith("0:19:5", TextOf("timerCountDown"), StringComparison.Ordinal);
    }

    [Fact]
    public void FiveMinuteCountdown_KeepsItsEndAcrossVisits()
    {
        SavedRun();
        OpenMenu();
        var timer = new Skyrend.Runtime.GameObject("timer").AddComponent<WatchVideo_5_min>();
        Frame();
        Assert.InRange(timer.watch_5_Remaining.TotalSeconds, 299, 300);
        timer.OnApplicationQuit();
        Assert.Equal(timer.watch_5_TimerEndTimestamp, TimerInstants.Read(SaveKeys.WatchVideo_Timer, DateTime.MinValue));
        // Setting the flag starts a new period. The old end would be about 200 s away after this
        // skip, so nearly 300 s proves that a new end was stored.
        timer.watch_5_isTimeReset = true;
        Skip(TimeSpan.FromSeconds(100));
        Frame();
        var end = TimerInstants.Read(SaveKeys.WatchVideo_Timer, DateTime.MinValue);
        Assert.InRange((end - Now).TotalSeconds, 299.9, 300);
    }
}
