using System.Diagnostics;

namespace Skyrend.Runtime.Hosting;

/// <summary>
/// Steps the same scenes with a fixed 1/60 s frame and no window, audio device or GPU. Nothing is drawn and
/// raylib is never touched.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Safety net for runs with neither a script nor --quit-after: stop after this much game time.</summary>
    public float MaxSeconds { get; init; } = float.PositiveInfinity;

    public int Run(HostConfig config)
    {
        Engine.IsHeadless = true;
        NativeHeap.KeepLargeBlocksMapped();
        Screen.Width = 1280;
        Screen.Height = 720;
        Application.ResetQuit();
        config.Boot?.Invoke();
        using var stats = config.StatsFile != null ? new StatsRecorder(config.StatsFile) : null;
        SceneManager.LoadImmediate(config.FirstScene);
        var sw = new Stopwatch();
        while (!Application.QuitRequested)
        {
            sw.Restart();
            Input.Poll();
            config.Script?.Tick(headless: true);
            if (Application.QuitRequested)
            {
                break;
            }
            Engine.Frame(FrameTime);
            if (stats != null)
            {
                stats.Frame(sw.Elapsed.TotalMilliseconds, SceneManager.ActiveSceneName);
            }
            else
            {
                FrameStages.EndFrame();
            }
            SceneMemory.AfterFrameShown();
            var t = Time.UnscaledElapsed;
            if (config.QuitAfter is { } q && t >= q || t >= MaxSeconds)
            {
                Application.Quit(config.Script?.Result ?? 0);
            }
        }
        Engine.NotifyQuit();
        return config.Script?.Result ?? Application.ExitCode;
    }
}
