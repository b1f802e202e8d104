/*
 * Tests the storage pieces beneath the save file: preferences, a clock that follows elapsed time,
 * and the replacement of whole files. Preferences are written by one store and read by a new one
 * on the same path, so the values must have reached the disk.
 */
using Skyrend.Runtime.Storage;
using Vardo.Skyrend;

namespace Skyrend.Tests.Persistence;

public sealed class StoragePrimitiveTests : PersistenceFixture
{
    [Fact]
    public void Preferences_PersistAcrossRunsAndMissingTimersReadAsZero()
    {
        var prefs = PreferenceStore.Shared;
        Assert.All(SaveKeys.Preferences, k => Assert.Equal("0", prefs.GetString(k, SaveKeys.NoInstant)));
        var instant = new DateTime(2026, 12, 23, 4, 0, 0, DateTimeKind.Local).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);
        prefs.SetString(SaveKeys.oilTimer, instant);
        prefs.SetString(SaveKeys.unbiasedTimer, "0");

        var nextRun = new PreferenceStore(Path.Combine(Persistent, PreferenceStore.DefaultFileName));
        Assert.Equal(instant, nextRun.GetString(SaveKeys.oilTimer, "0"));
        Assert.True(nextRun.HasKey(SaveKeys.unbiasedTimer));
        Assert.Equal("0", nextRun.GetString(SaveKeys.WatchVideo_Timer, "0"));
        Assert.Empty(Directory.GetFiles(Persistent, "*" + AtomicFile.TempSuffix));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("invalid UTF-8")]
    public void DamagedPreferences_AreKeptAsideAndReadAsEmpty(string damage)
    {
        var path = Path.Combine(Persistent, PreferenceStore.DefaultFileName);
        // The second case is complete JSON around bad bytes: 0xC3 needs a continuation byte, which
        // 0x28 is not, and 0xFF does not occur in UTF-8.
        byte[] bytes = damage == "cut short"
            ? System.Text.Encoding.UTF8.GetBytes("{\"oilTimer\": \"-8584")
            : [.. "{\"oilTimer\": \""u8, 0xC3, 0x28, 0xFF, .. "\"}"u8];
        File.WriteAllBytes(path, bytes);
        var prefs = new PreferenceStore(path);
        Assert.Equal("0", prefs.GetString(SaveKeys.oilTimer, "0"));
        Assert.Single(Directory.GetFiles(Persistent, PreferenceStore.DefaultFileName + ".damaged-*"));
        prefs.SetString(SaveKeys.oilTimer, "5");
        Assert.Equal("5", new PreferenceStore(path).GetString(SaveKeys.oilTimer));
    }

    [Fact]
    public void Clock_IgnoresChangesOfTheWallClockDuringARun()
    {
        var wall = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
        var elapsed = TimeSpan.Zero;
        var clock = new TamperResistantClock(() => wall, () => elapsed);
        // The lambdas capture both variables, so these assignments move the clock's sources after
        // it was built. Only the elapsed 90 minutes count: 12:00 becomes 13:30 on the same day,
        // despite the three-day jump.
        wall = wall.AddDays(3);
        elapsed = TimeSpan.FromMinutes(90);
        Assert.Equal(new DateTime(2026, 12, 23, 13, 30, 0, DateTimeKind.Utc), clock.UtcNow);
        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);
        Assert.Same(TamperResistantClock.Instance, TamperResistantClock.Instance);
    }

    [Fact]
    public void AtomicWrite_ReplacesWholeFilesAndCreatesFolders()
    {
        var path = Path.Combine(Root, "new", "folder", "file.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        // The second write is shorter, so leftovers of the first would show; the folder listing
        // also proves that no temporary file remains.
        AtomicFile.WriteAllBytes(path, [9]);
        Assert.Equal([9], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }
}
