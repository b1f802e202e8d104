using System.Diagnostics;

namespace Skyrend.Runtime;

/// <summary>The parts of a frame whose time <see cref="FrameStages"/> keeps.</summary>
public enum FrameStage
{
    /// <summary>Fixed steps: FixedUpdate and the physics step after each.</summary>
    Physics,

    /// <summary>Update, routines, delayed calls, LateUpdate, tweens, audio, destruction and scene changes.</summary>
    Update,

    /// <summary>Input, pointer events and UI layout, and drawing the screen layers (HUD, menus, overlays).</summary>
    UI,

    /// <summary>Issuing the world pass: cameras, meshes, particles, sky, water, image effects and the blit.</summary>
    Draw,

    /// <summary>Handing the finished picture to the window: the swap, where the rasterizer catches up, and the wait
    /// for the frame-rate cap.</summary>
    Present,
}

/// <summary>
/// Where the last frame's time went, stage by stage (main thread, milliseconds). The engine times physics, update
/// and UI; the windowed host adds draw and present. Read by <c>--stats</c> and the F3 overlay.
/// </summary>
public static class FrameStages
{
    public const int Count = 5;

    static readonly long[] current = new long[Count];
    static readonly double[] last = new double[Count];

    /// <summary>Milliseconds spent in <paramref name="stage"/> during the last completed frame.</summary>
    public static double LastMilliseconds(FrameStage stage) => last[(int)stage];

    /// <summary>Adds the time since <paramref name="startTimestamp"/> (from <see cref="Stopwatch.GetTimestamp"/>) to a
    /// stage and returns the current timestamp, so consecutive stages chain without a second clock read.</summary>
    public static long Add(FrameStage stage, long startTimestamp)
    {
        var now = Stopwatch.GetTimestamp();
        current[(int)stage] += now - startTimestamp;
        return now;
    }

    /// <summary>Closes the frame: its stage times become <see cref="LastMilliseconds"/>, the next frame starts at 0.</summary>
    public static void EndFrame()
    {
        for (var i = 0; i < Count; i++)
        {
            last[i] = current[i] * 1000.0 / Stopwatch.Frequency;
            current[i] = 0;
        }
    }

    internal static void Reset()
    {
        Array.Clear(current);
        Array.Clear(last);
    }
}
