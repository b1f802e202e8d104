using System.Diagnostics;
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

    /// <summary>
    /// A small window that shows <paramref name="message"/> until it is closed or a key or button is pressed: the
    /// windowed game's message box for the one thing it says before it exits. Nothing happens without a display.
    /// </summary>
    public static void ShowMessage(string title, string message)
    {
        if (!DisplayAvailable || X11Display.Refuses())
        {
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(720, 160, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        const int size = 20;
        var lines = Wrap(message, 66);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 30, 40, 255));
            for (int i = 0; i < lines.Count; i++)
            {
                Raylib.DrawText(lines[i], 24, 24 + (i * (size + 6)), size, new Raylib_cs.Color(240, 240, 240, 255));
            }
            Raylib.DrawText("Press any key to close", 24, 160 - 34, 16, new Raylib_cs.Color(160, 170, 185, 255));
            Raylib.EndDrawing();
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                break;
            }
        }
        Raylib.CloseWindow();
    }

    static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = line.Length == 0 ? word : line + " " + word;
            }
        }
        lines.Add(line);
        return lines;
    }

    Task? booting;
    Task? fontsReading;
    Task<Audio.RaylibAudioBackend?>? audioOpening;
    DisplayOptions state = new();

    public int Run(HostConfig config)
    {
        if (!DisplayAvailable)
        {
            Log.Error("no display: use --headless, or run under xvfb-run -a");
            return 1;
        }
        NativeHeap.KeepLargeBlocksMapped();
        if (X11Display.Refuses())
        {
            Log.Error($"the display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be opened: use --headless, or run under xvfb-run -a");
            return 1;
        }
        X11Display.SkipComposeTable();
        state = Display.Load(config.WindowStateFile);
        // Started only now: the window's own opening runs in raylib alone, while its first calls into raylib would
        // wait on the runtime's loader for the boot's types.
        Boot(config);
        ReadFonts();
        OpenAudio();
        Open(config.Title);
        return RunOpen(config);
    }

    /// <summary>
    /// As <see cref="Run(HostConfig)"/>, but the window opens at once, on this thread, while <paramref name="prepare"/>
    /// makes the config on a worker: opening the window takes longer than all the rest of the set-up (the log, the
    /// scenes' registration, the pictures painted ahead). <paramref name="prepare"/> must not touch the graphics
    /// library; what it throws is thrown here. Where no window can open it runs first, here, and the run ends as that
    /// of <see cref="Run(HostConfig)"/> does.
    /// </summary>
    public int Run(string? windowStateFile, string title, Func<HostConfig> prepare)
    {
        if (!DisplayAvailable || X11Display.Refuses())
        {
            return Run(prepare());
        }
        // Before the worker starts: the C environment's writes have no lock against other threads' reads.
        X11Display.SkipComposeTable();
        // Read before the worker starts too: beside it, the first read's code took half as long again. The log may not
        // be open yet, so what it would say waits.
        state = Display.Load(windowStateFile, out var stateProblem);
        var prepared = new TaskCompletionSource<HostConfig>();
        // A thread of its own: the first pooled task would start the thread pool on this thread, which took longer
        // than the read.
        var setup = new Thread(() =>
        {
            try
            {
                ReadFonts();
                var config = prepare();
                // After the log opens: the device's opening may have a line to write.
                OpenAudio();
                Boot(config);
                prepared.SetResult(config);
            }
            catch (Exception e)
            {
                prepared.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "set-up",
        };
        setup.Start();
        Open(title);
        HostConfig config;
        try
        {
            config = prepared.Task.GetAwaiter().GetResult();
        }
        catch
        {
            // The next window of this process (a test's) could not open over it.
            Raylib.CloseWindow();
            throw;
        }
        if (stateProblem != null)
        {
            Log.Warning(stateProblem);
        }
        return RunOpen(config);
    }

    // The boot runs on a worker while the window opens: nothing of it draws, and the host waits for it after the
    // splash, before anything touches the engine.
    void Boot(HostConfig config)
    {
        Engine.IsHeadless = false;
        Application.ResetQuit();
        booting = Task.Run(() =>
        {
            config.Boot?.Invoke();
            // Read by the first scene's activation otherwise, on the main thread, just before its first frame.
            Messages.ReadNewAssemblies();
        });
    }

    // The first scene's texts would read the font files (6 MB with the fallbacks) on the main thread. They need no
    // engine, so they are read from the start of the set-up.
    void ReadFonts() => fontsReading = Task.Run(() =>
    {
        try
        {
            _ = UI.UiFont.Regular;
            _ = UI.UiFont.Bold;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Left to the first text, which reports it where it always did.
        }
    });

    // The sound device opens beside the window (raylib's audio shares nothing with its window): on the main thread it
    // took as long as the renderer's set-up, between the splash and the first frame.
    void OpenAudio() => audioOpening = Task.Run(Audio.RaylibAudioBackend.TryCreate);

    void Open(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling hint: the world is drawn to an offscreen image without it anyway, and on a software
        // rasterizer a multisampled window costs 2 to 4 ms a frame for the HUD and the blit alone.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (state.VSync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(state.Width, state.Height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    int RunOpen(HostConfig config)
    {
        // raylib saves its own copy of every F12 screenshot, numbered from 0, in the folder the window opened in.
        var rayShotDir = Directory.GetCurrentDirectory();
        var rayShots = 0;
        SetIcon(config.IconPng?.GetAwaiter().GetResult());
        Raylib.SetWindowMinSize(640, 400);
        Log.Info($"graphics: OpenGL {Rlgl.GetVersion()}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, monitor {Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor())}x{Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor())}");
        if (config.Splash is { } splash)
        {
            // Before the shaders compile and the scene is built: both take longer than the window took to open.
            Raylib.BeginDrawing();
            splash.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"first frame of the splash: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after launch"));
        }
        booting!.GetAwaiter().GetResult();
        fontsReading!.GetAwaiter().GetResult();
        renderer.Initialize();
        Audio.Audio.UseDevice(audioOpening!.GetAwaiter().GetResult());
        RenderHooks.RaiseGraphicsReady();
        DisplayModes.Apply(state with { Mode = WindowMode.Windowed, Monitor = 0 }, state);
        using var input = new RaylibInput();
        Input.Backend = input;
        using var stats = new StatsRecorder(config.StatsFile);
        var showStats = false;
        var focused = true;
        var sw = Stopwatch.StartNew();
        var frameWatch = new Stopwatch();
        var last = sw.Elapsed.TotalSeconds;
        SceneManager.LoadImmediate(config.FirstScene);
        var shownScene = "";
        var preparing = true;
        var lastPresented = 0.0;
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
            DisplayModes.Track();
            var nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                Audio.Audio.Paused = !focused;
                Engine.NotifyPause(!focused);
            }
            Input.Poll();
            var wantFull = Screen.TakeFullScreenRequest();
            var current = Display.Current;
            if (Input.GetKeyDown(Key.F11) || (Input.GetKeyDown(Key.Enter) && (Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt))) ||
                (wantFull.HasValue && wantFull.Value != Screen.FullScreen))
            {
                var full = current.Mode == WindowMode.Windowed;
                DisplayModes.Apply(current, current with { Mode = full ? WindowMode.Borderless : WindowMode.Windowed });
            }
            else if (Display.TakeRequest() is { } wanted)
            {
                DisplayModes.Apply(current, wanted);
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
            var drawing = AllocationTally.Begin();
            if (RenderHooks.DrawWorld != null)
            {
                RenderHooks.DrawWorld();
            }
            else
            {
                renderer.DrawWorld();
            }
            AllocationTally.End(typeof(RaylibRenderer), "DrawWorld", drawing);
            mark = FrameStages.Add(FrameStage.Draw, mark);
            foreach (var layer in RenderHooks.Layers)
            {
                var layered = AllocationTally.Begin();
                layer.Draw();
                AllocationTally.End(layer.GetType(), "Draw", layered);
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
            var rayShot = Raylib.IsKeyPressed(KeyboardKey.F12);
            var beforeEnd = DateTime.UtcNow.AddSeconds(-1);
            Raylib.EndDrawing();
            FrameStages.Add(FrameStage.Present, mark);
            if (rayShot)
            {
                RemoveRaylibShot(Path.Combine(rayShotDir, $"screenshot{rayShots++:000}.png"), beforeEnd);
            }
            stats.Frame(frameWatch.Elapsed.TotalMilliseconds, SceneManager.ActiveSceneName);
            // Start-up and scene switches are judged by these lines (the start-up bench reads them from the log).
            var presented = sw.Elapsed.TotalMilliseconds;
            if (SceneManager.ActiveSceneName != shownScene)
            {
                var launch = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"first frame of {SceneManager.ActiveSceneName}: {launch:0} ms after launch, {presented - lastPresented:0} ms after the last frame of {(shownScene.Length > 0 ? shownScene : "nothing")} (update {FrameStages.LastMilliseconds(FrameStage.Update):0}, UI {FrameStages.LastMilliseconds(FrameStage.UI):0}, draw {FrameStages.LastMilliseconds(FrameStage.Draw):0}, present {FrameStages.LastMilliseconds(FrameStage.Present):0} ms)"));
                shownScene = SceneManager.ActiveSceneName;
            }
            lastPresented = presented;
            SceneMemory.AfterFrameShown();
            // The first scene is on screen: its later frames pay for the world's shaders, a piece each.
            preparing = preparing && renderer.CompilePrograms(one: true);
            if (config.QuitAfter is { } q && Time.UnscaledElapsed >= q)
            {
                Application.Quit(config.Script?.Result ?? 0);
            }
        }
        Engine.NotifyQuit();
        Input.Backend = null;
        Display.Save(config.WindowStateFile, Display.Current);
        RenderHooks.RaiseGraphicsClosing();
        renderer.Shutdown();
        Audio.Audio.Reset();
        Raylib.CloseWindow();
        return config.Script?.Result ?? Application.ExitCode;
    }

    // Ours already sits beside the logs: raylib's copy would only litter whatever folder the game was started from.
    static void RemoveRaylibShot(string path, DateTime notBefore)
    {
        try
        {
            if (File.Exists(path) && File.GetLastWriteTimeUtc(path) >= notBefore)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"raylib's screenshot copy left: {e.Message}");
        }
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

    static void SetIcon(byte[]? png)
    {
        if (png == null)
        {
            return;
        }
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width > 0)
        {
            Raylib.SetWindowIcon(image);
        }
        Raylib.UnloadImage(image);
    }
}
