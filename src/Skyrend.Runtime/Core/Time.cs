namespace Skyrend.Runtime;

/// <summary>
/// Frame clocks. Scaled time stops at <see cref="TimeScale"/> 0 (physics, scaled routines and delays freeze);
/// unscaled time always runs. Inside FixedUpdate, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public static class Time
{
    /// <summary>Longest frame the simulation accepts; a longer hitch is slowed down, not skipped through.</summary>
    public const float MaximumDeltaTime = 0.25f;

    static float timeScale = 1f;
    static readonly System.Diagnostics.Stopwatch realtime = System.Diagnostics.Stopwatch.StartNew();

    public static float DeltaTime => InFixedStep ? FixedDeltaTime * (timeScale > 0 ? 1 : 0) : ScaledDelta;

    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = Math.Max(0f, value);
    }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float Elapsed => (float)ElapsedPrecise;

    /// <summary>Unscaled seconds since the engine started.</summary>
    public static float UnscaledElapsed => (float)UnscaledElapsedPrecise;

    /// <summary>Scaled seconds at the start of the current fixed step.</summary>
    public static float FixedElapsed { get; internal set; }

    /// <summary>Wall-clock seconds since the process started (not frame-based).</summary>
    public static float RealtimeSinceStartup => (float)realtime.Elapsed.TotalSeconds;

    public static int FrameCount { get; internal set; }

    internal static double ElapsedPrecise { get; set; }

    internal static double UnscaledElapsedPrecise { get; set; }

    internal static float ScaledDelta { get; set; }

    internal static bool InFixedStep { get; set; }

    internal static void Reset()
    {
        timeScale = 1f;
        FixedDeltaTime = 0.02f;
        UnscaledDeltaTime = 0;
        ScaledDelta = 0;
        ElapsedPrecise = 0;
        UnscaledElapsedPrecise = 0;
        FixedElapsed = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
