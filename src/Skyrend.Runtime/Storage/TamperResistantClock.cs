using System.Diagnostics;

namespace Skyrend.Runtime.Storage;

/// <summary>
/// A clock that setting the device's date during a run cannot move: its now is the wall clock read once, when the
/// clock was created, plus the monotonic time elapsed since. One instance per run, created on first use. Across runs
/// it is only as good as the wall clock at start-up.
/// </summary>
public sealed class TamperResistantClock
{
    static TamperResistantClock? instance;

    readonly DateTime startUtc;
    readonly Func<TimeSpan> elapsed;

    /// <summary>Reads <paramref name="wallClockUtc"/> once, now; from then on only <paramref name="elapsed"/> moves the clock.</summary>
    internal TamperResistantClock(Func<DateTime> wallClockUtc, Func<TimeSpan> elapsed)
    {
        startUtc = DateTime.SpecifyKind(wallClockUtc(), DateTimeKind.Utc);
        this.elapsed = elapsed;
    }

    public static TamperResistantClock Instance => instance ??= CreateSystemClock();

    /// <summary>The current instant in UTC.</summary>
    public DateTime UtcNow => startUtc + elapsed();

    /// <summary>The current instant as local time (kind Local).</summary>
    public DateTime Now => UtcNow.ToLocalTime();

    static TamperResistantClock CreateSystemClock()
    {
        var t0 = Stopwatch.GetTimestamp();
        return new TamperResistantClock(() => DateTime.UtcNow, () => Stopwatch.GetElapsedTime(t0));
    }
}
