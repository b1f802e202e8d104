using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The instants the menu's timers keep in the preference store: the decimal text of a 64-bit date value (UTC ticks,
/// the top bit marking local time). The file is the player's to edit, so anything that is not such a value (not a
/// number, or a number outside the range of dates) reads as no instant, the same as "0" or a missing key.
/// </summary>
public static class TimerInstants
{
    /// <summary>The menu's now: the tamper-resistant clock, unless a test or bench sets its own.</summary>
    public static Func<DateTime> Now { get; set; } = () => TamperResistantClock.Instance.Now;

    public static DateTime Read(string key, DateTime defaultValue)
    {
        var text = PreferenceStore.Shared.GetString(key, "0");
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v == 0)
        {
            return defaultValue;
        }
        try
        {
            return DateTime.FromBinary(v);
        }
        catch (ArgumentException)
        {
            Log.Warning("timer " + key + ": stored instant out of range; using the default");
            return defaultValue;
        }
    }

    public static void Write(string key, DateTime instant) =>
        PreferenceStore.Shared.SetString(key, instant.ToBinary().ToString(CultureInfo.InvariantCulture));
}

/// <summary>
/// Refills fuel by 5 for every full hour while it is below 100, counting the time since the menu was last left. Sits
/// on the fuel display's object; the unfinished part of an hour is dropped at every refill.
/// </summary>
public sealed class OilTimerCountDown : Component
{
    public const int OilPerRefill = 5;
    public const int RefillCap = 100;

    public string saveKey = SaveKeys.oilTimer;
    public Text? oilTXT;
    public DateTime TimeWhenQuitLastGame;
    public DateTime thisTimeStartGame_time;
    public TimeSpan timerBetween;
    public double ADD_10_oil_Time = 3600;

    MainUIManager? mUI;

    public override void Start()
    {
        oilTXT ??= GetComponent<Text>();
        mUI = GameObject.FindWithTag(Tags.MainCamera)?.GetComponent<MainUIManager>();
        var now = TimerInstants.Now();
        TimeWhenQuitLastGame = TimerInstants.Read(saveKey, now);
        thisTimeStartGame_time = now;
        timerBetween = thisTimeStartGame_time - TimeWhenQuitLastGame;
        ADDOil();
    }

    public override void Update()
    {
        timerBetween = thisTimeStartGame_time - TimerInstants.Now();
        if (Math.Abs(timerBetween.TotalSeconds) > ADD_10_oil_Time)
        {
            ADDOil();
        }
    }

    /// <summary>Whole hours of <see cref="timerBetween"/> become fuel, up to 100; the hour count restarts now.</summary>
    public void ADDOil()
    {
        var f = mUI != null ? mUI.Oil.Value : WalletRules.ParseDisplay(oilTXT != null ? oilTXT.Value : null) ?? 0;
        if (f < RefillCap)
        {
            var h = (float)Math.Abs(timerBetween.TotalSeconds);
            var add = (long)(h / (float)ADD_10_oil_Time) * OilPerRefill;
            var next = f + add > RefillCap ? RefillCap : (int)(f + add);
            if (next != f)
            {
                if (mUI != null)
                {
                    mUI.Change(mUI.Oil, next - f);
                }
                else
                {
                    Ui.SetText(oilTXT, next.ToString(CultureInfo.InvariantCulture));
                }
            }
        }
        thisTimeStartGame_time = TimerInstants.Now();
    }

    public void WriteTimeWhenQuitMainUI() => TimerInstants.Write(saveKey, TimerInstants.Now());

    public override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            WriteTimeWhenQuitMainUI();
        }
        else
        {
            TimeWhenQuitLastGame = TimerInstants.Read(saveKey, TimerInstants.Now());
        }
    }

    public override void OnApplicationQuit() => WriteTimeWhenQuitMainUI();
}

/// <summary>A countdown kept in the preference store across runs: an end instant, restarted on request.</summary>
public abstract class StoredCountdown : Component
{
    DateTime end;
    bool started;

    protected abstract string Key { get; }

    protected abstract double Period { get; }

    /// <summary>Time left until the end (negative once it has passed).</summary>
    protected TimeSpan Remaining { get; private set; }

    protected DateTime End => end;

    public override void Awake() => EnsureStarted();

    void EnsureStarted()
    {
        if (!started)
        {
            started = true;
            end = TimerInstants.Read(Key, TimerInstants.Now().AddSeconds(Period));
            Remaining = end - TimerInstants.Now();
        }
    }

    /// <summary>Works out the time left; a pending restart moves the end one period from now and stores it.</summary>
    protected bool Tick(ref bool reset)
    {
        EnsureStarted();
        Remaining = end - TimerInstants.Now();
        if (!reset)
        {
            return false;
        }
        reset = false;
        Restart();
        return true;
    }

    /// <summary>Moves the end one period from now and stores it at once.</summary>
    public void Restart()
    {
        EnsureStarted();
        end = TimerInstants.Now().AddSeconds(Period);
        TimerInstants.Write(Key, end);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            TimerInstants.Write(Key, end);
        }
        else
        {
            end = TimerInstants.Read(Key, TimerInstants.Now().AddSeconds(Period));
        }
    }

    public override void OnApplicationQuit() => TimerInstants.Write(Key, end);

    // Leaving the menu for a sortie changes scenes without pausing or quitting: without this write the next visit
    // would find no end and start the hour again, and a pilot who keeps flying would never see the free spin.
    public override void OnDisable()
    {
        if (started)
        {
            TimerInstants.Write(Key, end);
        }
    }
}

/// <summary>The hour until the next free lucky-draw spin, with its text ("0:07:05", or "1 Free Chance" once due).</summary>
public sealed class LuckyDrawTimerCountDown : StoredCountdown
{
    public const string FreeText = "1 Free Chance";

    public int TIME_COUNT = 3600;
    public Text? timerCountDown;
    public bool isTimeReset;
    public string _saveKey = SaveKeys.unbiasedTimer;

    // The text changes once a second: written then into the label's own buffer, so the menu's idle frames make no
    // string; one is made only when the text is read.
    long shownSecond = -1;

    /// <summary>The text shown: the time left, or <see cref="FreeText"/>.</summary>
    public string unbiasedFormatted => shownSecond >= 0 ? Format(TimeSpan.FromSeconds(shownSecond)) : FreeText;

    protected override string Key => _saveKey;

    protected override double Period => TIME_COUNT;

    public DateTime unbiasedTimerEndTimestamp => End;

    public TimeSpan unbiasedRemaining => Remaining;

    public override void Update()
    {
        // The text reads the time left before a pending restart: the frame that uses the free spin still says so.
        Tick(ref isTimeReset);
        var second = Remaining > TimeSpan.Zero ? (long)Remaining.TotalSeconds : -1;
        shownSecond = second;
        if (timerCountDown == null)
        {
            return;
        }
        if (second < 0)
        {
            timerCountDown.SetChars(FreeText);
            return;
        }
        // As Format writes it, without the boxing and the string.
        var t = TimeSpan.FromSeconds(second);
        Span<char> text = stackalloc char[16];
        t.Hours.TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
        text[n++] = ':';
        t.Minutes.TryFormat(text[n..], out var m, "D2", CultureInfo.InvariantCulture);
        n += m;
        text[n++] = ':';
        t.Seconds.TryFormat(text[n..], out m, "D2", CultureInfo.InvariantCulture);
        n += m;
        timerCountDown.SetChars(text[..n]);
    }

    /// <summary>Uses the free spin: the hour restarts on the next frame, and the new end is stored at once, so a
    /// run that ends right after the draw cannot offer the same free spin again.</summary>
    public void UseFreeSpin()
    {
        isTimeReset = true;
        TimerInstants.Write(Key, TimerInstants.Now().AddSeconds(Period));
    }

    /// <summary>"{hours}:{minutes:D2}:{seconds:D2}".</summary>
    public static string Format(TimeSpan t) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
}

/// <summary>A five-minute countdown kept across runs; nothing else reads it yet.</summary>
public sealed class WatchVideo_5_min : StoredCountdown
{
    public int TIME_COUNT = 300;
    public bool watch_5_isTimeReset;
    public string _saveKey = SaveKeys.WatchVideo_Timer;

    protected override string Key => _saveKey;

    protected override double Period => TIME_COUNT;

    public DateTime watch_5_TimerEndTimestamp => End;

    public TimeSpan watch_5_Remaining => Remaining;

    public override void Update() => Tick(ref watch_5_isTimeReset);
}
