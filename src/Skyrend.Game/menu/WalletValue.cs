using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// One number of the wallet. <see cref="Value"/> is the working value: every operation reads it and every save writes
/// it. <see cref="Shown"/> is what the display shows; a counter animation walks it towards the value over a few
/// frames, so while a counter runs the display may lag, but nothing that reads the wallet ever sees the lag.
/// </summary>
public sealed class WalletValue
{
    Routine? counter;

    public WalletValue(string saveKey, int value)
    {
        SaveKey = saveKey;
        Value = value;
        Shown = value;
    }

    /// <summary>The save-file key the value lives under.</summary>
    public string SaveKey { get; }

    /// <summary>The final value: what the wallet holds, whatever the display shows at the moment.</summary>
    public int Value { get; private set; }

    /// <summary>The number on the display (64-bit: the gold counter runs in 64-bit steps).</summary>
    public long Shown { get; private set; }

    /// <summary>Writes a number into the display widget; set by the menu when it binds its texts.</summary>
    public Action<long>? Display { get; set; }

    /// <summary>True while a counter animation is walking the display.</summary>
    public bool IsCounting => counter != null && !counter.IsDone;

    /// <summary>Sets the value and shows it at once (stops a running counter).</summary>
    public void Set(int value)
    {
        StopCounter();
        Value = value;
        Show(value);
    }

    /// <summary>Sets the value and leaves the display as it is, for a counter or a reveal to catch up later.</summary>
    public void SetBehindDisplay(int value) => Value = value;

    /// <summary>Shows the value as it is now (stops a running counter).</summary>
    public void Reveal()
    {
        StopCounter();
        Show(Value);
    }

    /// <summary>Puts a number on the display only; the value is untouched.</summary>
    public void Show(long number)
    {
        if (number == Shown && Display == null)
        {
            return;
        }
        Shown = number;
        Display?.Invoke(number);
    }

    /// <summary>Makes a counter routine this display's one counter; the one it replaces stops where it is.</summary>
    internal void Attach(Routine routine)
    {
        counter?.Stop();
        counter = routine;
    }

    public void StopCounter()
    {
        counter?.Stop();
        counter = null;
    }

    public override string ToString() => $"{SaveKey}={Value} (shown {Shown})";
}
