/*
 * Exercises the headless and windowed hosts, the script runner, the command line and the stats
 * recorder. Some tests run a host inside the test process, with scenes registered on the spot;
 * others start the game as a child process through RunGame and judge its exit code and output.
 * Tests that open a window skip themselves when no display is available. The in-process tests
 * share static state (Engine, SceneManager, Input, Automation.Ui), so the constructor and Dispose
 * reset it around a test.
 */
using System.Diagnostics;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;

namespace Skyrend.Tests.Runtime;

public sealed class HostTests : IDisposable
{
    public HostTests() => Engine.Reset();

    public void Dispose()
    {
        Automation.Ui = null;
        Engine.Reset();
    }

    /// <summary>
    /// Knows one clickable object, "start", and one text, "text". The out values are filled in even
    /// for other names, so a caller has to go by the returned bool: "click nothing" fails although
    /// a centre was handed back.
    /// </summary>
    sealed class FakeUi : IUiAutomation
    {
        public bool TryGetScreenCenter(string name, out Vector2 center)
        {
            center = new Vector2(300, 200);
            return name == "start";
        }

        public bool TryGetText(string name, out string text)
        {
            text = "37%";
            return name == "text";
        }
    }

    /// <summary>
    /// Records what the scripted pointer did. The fields are static because the scene builder
    /// creates the component and the test never holds the instance; a test that reads them must
    /// clear them first.
    /// </summary>
    sealed class PointerWatcher : Component
    {
        public static Vector2? PressedAt;
        public static bool Released;

        public override void Update()
        {
            if (Input.GetPointerDown())
            {
                PressedAt = Input.PointerPosition;
            }
            if (Input.GetPointerUp())
            {
                Released = true;
            }
        }
    }

    /// <summary>
    /// Runs a script in a fresh engine and returns the exit code with the lines the runner wrote.
    /// Reset comes first so that the fake UI and the scene are installed into clean state. Nothing
    /// is reset afterwards, so callers can still inspect Input.
    /// </summary>
    static (int Code, List<string> Output) RunScript(string script)
    {
        Engine.Reset();
        Automation.Ui = new FakeUi();
        SceneManager.Register("Test", () => new GameObject("w").AddComponent<PointerWatcher>());
        var output = new List<string>();
        var code = new HeadlessHost { MaxSeconds = 60 }.Run(new HostConfig { FirstScene = "Test", Script = new ScriptRunner(script, output.Add) });
        return (code, output);
    }

    [Fact]
    public void Script_PassingStepsEndWithOk()
    {
        PointerWatcher.PressedAt = null;
        PointerWatcher.Released = false;
        // The click is resolved through FakeUi to (300, 200), which PointerWatcher then sees as
        // Input.PointerPosition. The screenshot step has no picture to take without a window, so
        // it is reported as skipped and the script still ends with ok.
        var (code, output) = RunScript("""
            # comments and blank lines are skipped

            wait 0.5
            expect-scene Test
            click start
            expect-text text 37%
            press Space 0.2
            tilt 0.2 -0.5
            screenshot /tmp/never.png
            """);
        Assert.Equal(0, code);
        Assert.Equal("script: ok", output[^1]);
        Assert.Equal(new Vector2(300, 200), PointerWatcher.PressedAt);
        Assert.True(PointerWatcher.Released);
        Assert.Contains(output, l => l.Contains("skipped (headless)"));
        Assert.Equal(0.2f, Input.Acceleration.X);
    }

    [Theory]
    [InlineData("wait 0.1\nexpect-scene Other", "script: step 2 failed: expected scene \"Other\", found \"Test\"")]
    [InlineData("click nothing", "script: step 1 failed: no visible UI object \"nothing\"")]
    [InlineData("expect-text text 38%", "script: step 1 failed: \"text\" shows \"37%\", expected \"38%\"")]
    [InlineData("wait-until-scene Other 0.5", "script: step 1 failed: scene \"Other\" not reached (now \"Test\")")]
    [InlineData("fly away", "script: step 1 failed: unknown step \"fly\"")]
    [InlineData("press NoSuchKey", "script: step 1 failed: unknown key \"NoSuchKey\"")]
    [InlineData("wait NaN", "script: step 1 failed: bad step \"wait NaN\": \"NaN\" is not a finite number")]
    [InlineData("wait-until-scene Other NaN", "script: step 1 failed: bad step \"wait-until-scene Other NaN\": \"NaN\" is not a finite number")]
    [InlineData("wait Infinity", "script: step 1 failed: bad step \"wait Infinity\": \"Infinity\" is not a finite number")]
    [InlineData("tilt NaN NaN", "script: step 1 failed: bad step \"tilt NaN NaN\": \"NaN\" is not a finite number")]
    [InlineData("press W NaN", "script: step 1 failed: bad step \"press W NaN\": \"NaN\" is not a finite number")]
    public void Script_FailingStepExitsOneWithReason(string script, string expected)
    {
        // The verdict is the last line written, and its step number starts at 1: in "wait
        // 0.1\nexpect-scene Other" the second step is named. "NaN" and "Infinity" parse as floats
        // in .NET, so a successful parse is not enough to accept a number.
        var (code, output) = RunScript(script);
        Assert.Equal(1, code);
        Assert.Equal(expected, output[^1]);
    }

    [Fact]
    public void QuitAfter_StopsAtGameTime()
    {
        SceneManager.Register("Empty", () => { });
        var code = new HeadlessHost().Run(new HostConfig { FirstScene = "Empty", QuitAfter = 2f });
        Assert.Equal(0, code);
        // The limit is measured in game time, not wall time. The run ends on a frame boundary, so
        // 0.05 s is allowed for overshooting 2.
        Assert.InRange(Time.UnscaledElapsed, 2f, 2.05f);
    }

    [Theory]
    [InlineData(new[] { "--edition", "gold" }, "--edition must be normal or pro, not \"gold\"")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs an integer, not \"x\"")]
    [InlineData(new[] { "--quit-after" }, "--quit-after needs a value")]
    [InlineData(new[] { "--fly" }, "unknown option \"--fly\" (see --help)")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a path, not an empty text")]
    [InlineData(new[] { "--stats", " " }, "--stats needs a path, not an empty text")]
    public void CommandLine_RejectsBadOptionsWithOneLine(string[] args, string reason)
    {
        // A rejected command line gives null and exactly one reason. A path made of a single blank
        // is refused with the same words as an empty one.
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void CommandLine_AcceptsEveryOption()
    {
        var o = LaunchOptions.Parse(["--data-dir", "/tmp/x", "--edition", "pro", "--seed", "7", "--headless", "--scene", "MainUI", "--quit-after", "1.5", "--stats", "s.json"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Pro && o.Headless);
        Assert.Equal(7, o.Seed);
        Assert.Equal(1.5f, o.QuitAfter);
        Assert.Equal("MainUI", o.Scene);
    }

    /// <summary>
    /// Climbs from the test binaries' directory until a parent holds Skyrend.sln, and joins the
    /// relative path to it. Whether the wanted file exists is not checked; the exception means that
    /// no solution directory was found.
    /// </summary>
    static string RepoFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Skyrend.sln")))
            {
                return Path.Combine(d.FullName, relative);
            }
        }
        throw new FileNotFoundException(relative);
    }

    [Fact]
    public void ShippedSampleScript_PlaysAFirstSortieHeadless()
    {
        var data = Directory.CreateTempSubdirectory("skyrend-sample-");
        try
        {
            // A fixed seed makes the sortie repeatable for the script, and the temporary data
            // directory gives it a fresh profile. Both output streams become the failure message,
            // since the child's text is the only clue to a failed step.
            var (code, output, err) = RunGame("--headless", "--ads", "off", "--seed", "3", "--data-dir", data.FullName, "--script", RepoFile("scripts/first-sortie.txt"));
            Assert.True(code == 0, output + err);
            Assert.Contains("script: ok", output);
        }
        finally
        {
            data.Delete(true);
        }
    }

    [Fact]
    public void Windowed_WithoutASoundDevice_SaysSoInOneLine()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var data = Directory.CreateTempSubdirectory("skyrend-quiet-");
        try
        {
            var (code, output, err) = RunGame("--data-dir", data.FullName, "--scene", "LoadScene", "--quit-after", "0.5");
            Assert.Equal(0, code);
            var all = output + err;
            // On a machine with a sound device there is no silence to report, so the test ends
            // here and passes on the exit code alone. Otherwise the native libraries' own chatter
            // must be absent and the game's line must appear exactly once.
            if (all.Contains("audio: device ready", StringComparison.Ordinal))
            {
                return;
            }
            Assert.DoesNotContain("ALSA lib", all);
            Assert.DoesNotContain("AUDIO:", all);
            Assert.Single(all.Split('\n'), l => l.Contains("audio: no sound device", StringComparison.Ordinal));
        }
        finally
        {
            data.Delete(true);
        }
    }

    [Fact]
    public void Executable_BadOptionExitsTwo()
    {
        var (code, _, err) = RunGame("--edition", "nope");
        // Exit code 2 marks a bad command line, apart from the 1 that a failed script step gives.
        Assert.Equal(2, code);
        Assert.Contains("--edition must be normal or pro", err);
    }

    /// <summary>Windowed smoke test: the placeholder scene draws, and a model at +x lands on the right half.</summary>
    [Fact]
    public void Windowed_ScreenshotIsNotBlank_AndPlusXIsOnTheRight()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var dir = Directory.CreateTempSubdirectory("skyrend-win-");
        var shot = Path.Combine(dir.FullName, "shot.png");
        var script = Path.Combine(dir.FullName, "s.txt");
        // The short wait lets some frames be drawn before the capture, and quit ends the child so
        // that RunGame does not run into its timeout.
        File.WriteAllText(script, $"wait 0.3\nscreenshot {shot}\nquit\n");
        var (code, stdout, _) = RunGame("--scene", "Conventions", "--script", script, "--data-dir", dir.FullName);
        Assert.Equal(0, code);
        Assert.Contains("script: ok", stdout);
        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.True(img.Width > 0, "screenshot not written");
            var colours = new HashSet<uint>();
            int greenLeft = 0, greenRight = 0;
            // Samples a grid of every fourth pixel in both directions, one pixel in sixteen, which
            // is enough to count flat colours and find the marker.
            for (var y = 0; y < img.Height; y += 4)
            {
                for (var x = 0; x < img.Width; x += 4)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                    colours.Add((uint)((c.R << 16) | (c.G << 8) | c.B));
                    // Green must stand out from both other channels. (60, 160, 90) counts, as 160
                    // is above 120 and 130; a pale (200, 230, 190) does not, as 230 is below 260.
                    if (c.G > c.R + 60 && c.G > c.B + 40)
                    {
                        if (x < img.Width / 2)
                        {
                            greenLeft++;
                        }
                        else
                        {
                            greenRight++;
                        }
                    }
                }
            }
            Assert.True(colours.Count >= 3, "screenshot is blank or one flat colour");
            // More than 20 samples on the right stand for roughly 320 pixels, so a few stray ones
            // cannot pass. A single green sample on the left fails the test, which catches a
            // mirrored x axis.
            Assert.True(greenRight > 20 && greenLeft == 0, $"+x marker: {greenLeft} px left, {greenRight} px right");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free. Setting
            // SKYREND_KEEP_SHOTS keeps the directory for looking at the picture.
            Raylib_cs.Raylib.UnloadImage(img);
            if (Environment.GetEnvironmentVariable("SKYREND_KEEP_SHOTS") == null)
            {
                dir.Delete(true);
            }
        }
    }

    [Fact]
    public void ADisplayThatRefuses_EndsWithOneLine_NotACrash()
    {
        // raylib goes on into the GL setup when GLFW cannot open the display, and the process died of it.
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _))
        {
            Assert.Skip("needs Linux with libX11");
        }
        var data = Directory.CreateTempSubdirectory("skyrend-nodisplay-");
        try
        {
            // DISPLAY names a server that is not expected to exist, and WAYLAND_DISPLAY is removed
            // so that the child cannot inherit a working Wayland session instead.
            var (code, so, se) = RunGameWith(new() { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = null }, "--ads", "off", "--data-dir", data.FullName);
            Assert.Equal(1, code);
            Assert.Contains("the display :987 cannot be opened", so + se, StringComparison.Ordinal);
        }
        finally
        {
            data.Delete(true);
        }
    }

    public enum HostKind
    {
        Headless,
        Windowed,
        // The window opens while the config is still being made on a worker.
        WindowedPreparedBeside,
    }

    [Theory]
    [InlineData(HostKind.Headless)]
    [InlineData(HostKind.Windowed)]
    [InlineData(HostKind.WindowedPreparedBeside)]
    public void Boot_IsDoneBeforeTheFirstSceneIsBuilt(HostKind kind)
    {
        // A window runs the boot on a worker while it opens; the scene must still find everything booted.
        if (kind != HostKind.Headless && !WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var booted = false;
        bool? seen = null;
        SceneManager.Register("BootOrder", () => seen = Volatile.Read(ref booted));
        // The sleep widens the gap: a host that built the scene without waiting for Boot would
        // read false. Volatile is used because Boot and the scene builder may run on different
        // threads.
        void Boot()
        {
            Thread.Sleep(300);
            Volatile.Write(ref booted, true);
        }
        var config = new HostConfig { FirstScene = "BootOrder", QuitAfter = 0.05f, Boot = Boot };
        var caller = Environment.CurrentManagedThreadId;
        int? preparedOn = null;
        try
        {
            var code = kind switch
            {
                HostKind.Headless => new HeadlessHost().Run(config),
                HostKind.Windowed => new WindowedHost().Run(config),
                _ => new WindowedHost().Run(null, HostConfig.DefaultTitle, () =>
                {
                    // Slower than the window's opening, so the host has to wait for it.
                    Thread.Sleep(300);
                    preparedOn = Environment.CurrentManagedThreadId;
                    return config;
                }),
            };
            Assert.Equal(0, code);
        }
        finally
        {
            // The flag is static and outlives the run, so it is put back for tests that run later
            // in this process.
            Engine.IsHeadless = true;
        }
        // seen stays null if the scene was never built, and Assert.True fails on null as well as
        // on false.
        Assert.True(seen);
        if (kind == HostKind.WindowedPreparedBeside)
        {
            Assert.NotNull(preparedOn);
            // A different thread id shows that the config was made on a worker while the calling
            // thread opened the window.
            Assert.NotEqual(caller, preparedOn);
        }
    }

    [Fact]
    public void PreparedBeside_AFailingSetUpIsThrownHere_AndItsWindowCloses()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var state = Path.Combine(Path.GetTempPath(), $"skyrend-window-{Guid.NewGuid():N}.json");
        // Deliberately broken JSON, so that restoring the window state has something to warn
        // about.
        File.WriteAllText(state, "{ not json");
        var lines = new List<string>();
        void Listen(LogLevel level, string message)
        {
            // Messages can arrive from the set-up worker as well as from the calling thread, so
            // the list is guarded here and where it is read.
            lock (lines)
            {
                lines.Add(message);
            }
        }
        Log.MessageLogged += Listen;
        try
        {
            // The exception is raised on the worker but must reach the caller with its own type
            // and message, not wrapped in an AggregateException, and the window must be closed by
            // then.
            var e = Assert.Throws<InvalidDataException>(() => new WindowedHost().Run(state, HostConfig.DefaultTitle,
                () => throw new InvalidDataException("tables unreadable")));
            Assert.Equal("tables unreadable", e.Message);
            Assert.False(Raylib_cs.Raylib.IsWindowReady());
            // The next window opens, and the unreadable window state is said once the set-up (its log) is done.
            SceneManager.Register("AfterFailure", () => { });
            var code = new WindowedHost().Run(state, HostConfig.DefaultTitle, () =>
            {
                Log.Info("set up");
                return new HostConfig { FirstScene = "AfterFailure", QuitAfter = 0.05f };
            });
            Assert.Equal(0, code);
            lock (lines)
            {
                var setUp = lines.IndexOf("set up");
                // FindIndex takes the first warning from both runs. If the failed run had already
                // logged it, its index would come before "set up" and the check below would fail;
                // a missing warning gives -1 and fails too.
                var warned = lines.FindIndex(l => l.StartsWith("window settings not restored", StringComparison.Ordinal));
                Assert.True(setUp >= 0 && warned > setUp, string.Join(" | ", lines));
            }
        }
        finally
        {
            Log.MessageLogged -= Listen;
            Engine.IsHeadless = true;
            File.Delete(state);
        }
    }

    [Fact]
    public unsafe void ADisplayAskedOnce_StaysOpenAcrossWindowsClosingAndOpening()
    {
        // An X server that loses its last client resets, and a connection opened meanwhile is refused: GLFW then
        // fails, raylib goes on into the GL setup, and the next window test died of it now and then.
        var x11 = IntPtr.Zero;
        // x11 starts at zero because this chain can stop before TryLoad assigns it.
        if (!WindowedHost.DisplayAvailable || !OperatingSystem.IsLinux() ||
            !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out x11))
        {
            Assert.Skip("needs an X display (run under xvfb-run -a)");
        }
        // This has to come before the loop: having asked once is what should keep the server from
        // losing its last client each time the loop closes a connection.
        Assert.False(X11Display.Refuses());
        var open = (delegate* unmanaged<IntPtr, IntPtr>)System.Runtime.InteropServices.NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)System.Runtime.InteropServices.NativeLibrary.GetExport(x11, "XCloseDisplay");
        var refused = 0;
        // A window's close and the next one's open, as quickly as they can follow each other.
        for (var i = 0; i < 300; i++)
        {
            // A null name makes XOpenDisplay use the DISPLAY variable. Zero means the connection
            // was refused, and there is then nothing to close.
            var d = open(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                refused++;
                continue;
            }
            close(d);
        }
        Assert.Equal(0, refused);
    }

    internal static (int Code, string Stdout, string Stderr) RunGame(params string[] args) => RunGameWith([], args);

    /// <summary>Runs the game with some environment variables set, or removed where the value is null.</summary>
    internal static (int Code, string Stdout, string Stderr) RunGameWith(Dictionary<string, string?> env, params string[] args)
    {
        var dll = typeof(Skyrend.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in env)
        {
            if (v == null)
            {
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }
        // The dll must be the first argument, since dotnet takes what follows it as the program's
        // own. ArgumentList does the quoting, so paths with spaces and empty texts arrive intact.
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs. Waiting for the exit first could hang,
        // because a child that fills a pipe nobody reads stops in its write.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Kills the child's own children too, so that no game is left running after the
            // timeout.
            p.Kill(true);
            throw new TimeoutException("game did not exit");
        }
        return (p.ExitCode, so.Result, se.Result);
    }

    [Fact]
    public void StatsLine_CountsEveryFrameOfItsSecond_BeyondTheFramesKeptForThePercentile()
    {
        // A headless second holds thousands of frames; the line once said 4096 however many there were.
        var file = Path.Combine(Path.GetTempPath(), $"skyrend-stats-{Guid.NewGuid():N}.jsonl");
        try
        {
            using (var stats = new StatsRecorder(file))
            {
                var clock = Stopwatch.StartNew();
                var frames = 0;
                // Feeds frames until the recorder writes its first line, with ten seconds as the
                // limit. The sleep after frame 5000 carries the clock past one second, so a
                // following frame closes the second. The counter goes up right after Frame, so it
                // includes the frame that caused the line.
                while (File.ReadAllText(file).Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
                {
                    stats.Frame(0.01, "Test");
                    frames++;
                    if (frames == 5000)
                    {
                        Thread.Sleep(1100);
                    }
                }
                var line = File.ReadAllLines(file)[0];
                // A slow machine could finish the second before 5,000 frames, and the count would
                // then prove little, so that case fails with its own message.
                Assert.True(frames > 5000, $"the line came before the 5,000th frame: {line}");
                Assert.Contains($"\"frames\":{frames},", line, StringComparison.Ordinal);
                // The overlay's lines are made from the same second when read.
                Assert.StartsWith($"{frames} fps  mean 0.01 ms", stats.Summary, StringComparison.Ordinal);
                Assert.EndsWith("  Test", stats.Summary, StringComparison.Ordinal);
                Assert.StartsWith("physics ", stats.StageSummary, StringComparison.Ordinal);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }
}
