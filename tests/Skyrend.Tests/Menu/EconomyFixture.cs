using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;
using Vardo.Skyrend;

namespace Skyrend.Tests.Menu;

/// <summary>
/// The menu with a clock the test moves: the timers' now is a fixed start, plus the game time run so far, plus any
/// jump the test makes (<see cref="Skip"/>), so hours pass in one step and frames still move the seconds.
/// </summary>
public abstract class EconomyFixture : MenuFixture
{
    protected static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    TimeSpan jumped;

    protected EconomyFixture() => TimerInstants.Now = () => Now;

    protected DateTime Now => Start + jumped + TimeSpan.FromSeconds(Time.UnscaledElapsedPrecise);

    protected void Skip(TimeSpan t) => jumped += t;

    /// <summary>Stores a timer instant as the game writes it.</summary>
    protected static void StoreInstant(string key, DateTime at) =>
        PreferenceStore.Shared.SetString(key, at.ToBinary().ToString(CultureInfo.InvariantCulture));

    public override void Dispose()
    {
        TimerInstants.Now = () => TamperResistantClock.Instance.Now;
        base.Dispose();
    }
}
