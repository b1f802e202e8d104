using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Runtime.Hosting;

/// <summary>
/// A resizable raylib window. F11 or Alt+Enter toggles borderless full screen, F12 saves a screenshot beside the
/// logs, F3 shows frame statistics; Esc never closes the window (the game uses it). Focus changes pause and resume.
/// </summary>
public sealed class WindowedHost : IHost
{
    readonly RaylibRenderer renderer = new();

    /// <summary>True where a window can be opened (raylib's InitWindow crashes without a display).</summary>
    public static bool DisplayAvailable =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public int Run(HostConfig config)
    {
        if (!DisplayAvailable)
        {
            Log.Error("no display: use --headless, or run under xvfb-run -a");
            return 1;
        }
        Engine.IsHeadless = false;
        Application.ResetQuit();
        var state = LoadWindowState(config.WindowStateFile);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling hint: the world is drawn to an offscreen image without it anyway, and on a software
        // rasterizer a multisampled window costs 2 to 4 ms a frame for the HUD and the blit alone.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(state.Width, state.Height, config.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(640, 400);
        Log.Info($"graphics: OpenGL {Rlgl.GetVersion()}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, monitor {Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor())}x{Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor())}");
        renderer.Initialize();
        Audio.Audio.UseDevice();
        RenderHooks.RaiseGraphicsReady();
        if (state.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        Input.Backend = new RaylibInput();
        using var stats = new StatsRecorder(config.StatsFile);
        var showStats = false;
        var focused = true;
        var sw = Stopwatch.StartNew();
        var frameWatch = new Stopwatch();
        var last = sw.Elapsed.TotalSeconds;
        SceneManager.LoadImmediate(config.FirstScene);
        while (!Application.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                break;
            }
            frameWatch.Restart();
            var mark = Stopwatch.GetTimestamp();
            Screen.Width = Raylib.GetScreenWidth();
            Screen.Height = Raylib.GetScreenHeight();
            Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            var nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                Audio.Audio.Paused = !focused;
                Engine.NotifyPause(!focused);
            }
            Input.Poll();
            var wantFull = Screen.TakeFullScreenRequest();
            if (Input.GetKeyDown(Key.F11) || (Input.GetKeyDown(Key.Enter) && (Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt))) ||
                (wantFull.HasValue && wantFull.Value != Screen.FullScreen))
            {
                Raylib.ToggleBorderlessWindowed();
                Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            }
            if (Input.GetKeyDown(Key.F3))
            {
                showStats = !showStats;
            }
            var saveShot = Input.GetKeyDown(Key.F12);
            config.Script?.Tick(headless: false);
            var now = sw.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            last = now;
            mark = FrameStages.Add(FrameStage.UI, mark);
            // A script runs in frame time: fixed steps make windowed and headless runs alike.
            Engine.Frame(config.Script != null ? HeadlessHost.FrameTime : dt);

            mark = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (RenderHooks.DrawWorld != null)
            {
                RenderHooks.DrawWorld();
            }
            else
            {
                renderer.DrawWorld();
            }
            mark = FrameStages.Add(FrameStage.Draw, mark);
            foreach (var layer in RenderHooks.Layers)
            {
                layer.Draw();
            }
            if (showStats)
            {
                Raylib.DrawRectangle(8, 8, 760, 56, new Color(0, 0, 0, 170));
                Raylib.DrawText(stats.Summary, 16, 14, 20, Color.White);
                Raylib.DrawText(stats.StageSummary, 16, 38, 20, Color.White);
            }
            // Batched 2D work reaches the driver here, so the HUD's cost lands in its own stage, not in the swap.
            Rlgl.DrawRenderBatchActive();
            mark = FrameStages.Add(FrameStage.UI, mark);
            if (saveShot)
            {
                SaveScreenshot(Path.Combine(Platform.LogDirectory, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
            }
            if (config.Script?.PendingScreenshot is { } path)
            {
                SaveScreenshot(path);
                config.Script.PendingScreenshot = null;
            }
            Raylib.EndDrawing();
            FrameStages.Add(FrameStage.Present, mark);
            stats.Frame(frameWatch.Elapsed.TotalMilliseconds, SceneManager.ActiveSceneName);
            if (config.QuitAfter is { } q && Time.UnscaledElapsed >= q)
            {
                Application.Quit(config.Script?.Result ?? 0);
            }
        }
        Engine.NotifyQuit();
        SaveWindowState(config.WindowStateFile);
        RenderHooks.RaiseGraphicsClosing();
        renderer.Shutdown();
        Audio.Audio.Reset();
        Raylib.CloseWindow();
        return config.Script?.Result ?? Application.ExitCode;
    }

    /// <summary>Saves what is on screen now; call between BeginDrawing and EndDrawing.</summary>
    public static void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
            }
            // Batched 2D draws (text, rectangles) reach the back buffer only when the batch is flushed.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok)
            {
                Log.Info($"screenshot saved: {path}");
            }
            else
            {
                Log.Warning($"screenshot not saved: {path}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshot not saved: {e.Message}");
        }
    }

    sealed record WindowState(int Width = 1280, int Height = 720, bool FullScreen = false);

    static WindowState LoadWindowState(string? file)
    {
        try
        {
            if (file != null && File.Exists(file))
            {
                var s = JsonSerializer.Deserialize<WindowState>(File.ReadAllText(file));
                if (s != null && s.Width >= 640 && s.Height >= 400 && s.Width <= 16384 && s.Height <= 16384)
                {
                    return s;
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"window size not restored: {e.Message}");
        }
        return new WindowState();
    }

    static void SaveWindowState(string? file)
    {
        if (file == null)
        {
            return;
        }
        try
        {
            var full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            var s = new WindowState(full ? 1280 : Raylib.GetScreenWidth(), full ? 720 : Raylib.GetScreenHeight(), full);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            File.WriteAllText(file, JsonSerializer.Serialize(s));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window size not saved: {e.Message}");
        }
    }
}
