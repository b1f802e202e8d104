using System.Diagnostics.Tracing;
using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Bench;

/// <summary>
/// Where a battle's managed bytes go: the runtime's allocation samples (one about every 100 KB) by type, over a long
/// headless sortie on the fullest environment, in flight and then fighting, and after the first quarter of each the
/// callbacks (component, routine, physics, engine system) inside which bytes went. A steady battle should show none.
/// </summary>
public static class AllocBench
{
    [Bench("alloc")]
    public static void Run()
    {
        var data = BenchData.Create("alloc");
        SortieBench.SetUpFight(headless: true);
        SceneManager.LoadImmediate(GameScenes.FightScene);
        var pilot = SortieBench.Arm();
        Engine.Run(300, 1f / 60f);
        // A short sortie (SKYREND_BENCH_FRAMES a phase) shows what lists and pools still grow in its first minutes.
        var frames = FramesSetting(12000);
        pilot.holdFire = true;
        Sample("flight", frames);
        pilot.holdFire = false;
        Sample("fighting", frames);
        FightSceneBuilder.ForcedMap = null;
        Engine.Reset();
        data.Delete(recursive: true);
    }

    /// <summary>
    /// The same battle in a window (run under xvfb-run -a), fighting: managed bytes of the main thread per whole frame
    /// (update, UI and drawing) after a warm-up, by quarter, and where from inside the callbacks; what the callbacks
    /// do not account for was spent by the renderer, the UI or the host.
    /// </summary>
    [Bench("alloc-window")]
    public static void Windowed()
    {
        if (BenchData.NoDisplay("alloc-window"))
        {
            return;
        }
        var data = BenchData.Create("alloc-window");
        SortieBench.SetUpFight(headless: false);
        var probe = new WindowProbe(warmup: 600, frames: FramesSetting(2400));
        RenderHooks.AddLayer(probe);
        SceneManager.SceneLoaded += Armed;
        Graphics.TargetFrameRate = 0;
        new WindowedHost().Run(new HostConfig { FirstScene = GameScenes.FightScene, Title = "Skyrend allocation bench" });
        Graphics.TargetFrameRate = 60;
        SceneManager.SceneLoaded -= Armed;
        RenderHooks.RemoveLayer(probe);
        AllocationTally.On = false;
        FightSceneBuilder.ForcedMap = null;
        probe.Report("windowed fighting");
        Where("the windowed frames' callbacks");
        Engine.Reset();
        data.Delete(recursive: true);

        static void Armed(string scene)
        {
            if (scene == GameScenes.FightScene)
            {
                SortieBench.Arm();
            }
        }
    }

    /// <summary>
    /// The main menu in a window (run under xvfb-run -a), idle with its model turning: managed bytes of the main thread
    /// per whole frame after a warm-up past the menu's one-off moments, by quarter, and where from.
    /// </summary>
    [Bench("alloc-menu")]
    public static void Menu()
    {
        if (BenchData.NoDisplay("alloc-menu"))
        {
            return;
        }
        var data = BenchData.Create("alloc-menu");
        Engine.Reset();
        GameScenes.RegisterAll();
        var probe = new WindowProbe(warmup: 720, frames: FramesSetting(1200));
        RenderHooks.AddLayer(probe);
        new WindowedHost().Run(new HostConfig { FirstScene = GameScenes.MainUI, Title = "Skyrend allocation bench" });
        RenderHooks.RemoveLayer(probe);
        AllocationTally.On = false;
        probe.Report("windowed menu");
        Where("the windowed menu frames' callbacks");
        Engine.Reset();
        data.Delete(recursive: true);
    }

    /// <summary>Drawn last each frame: counts the main thread's bytes from one frame's end to the next.</summary>
    /// <summary>Frames measured: SKYREND_BENCH_FRAMES, else <paramref name="otherwise"/>.</summary>
    static int FramesSetting(int otherwise) =>
        int.TryParse(Environment.GetEnvironmentVariable("SKYREND_BENCH_FRAMES"), out var f) && f >= 4 ? f : otherwise;

    sealed class WindowProbe(int warmup, int frames) : IScreenLayer
    {
        public readonly long[] Slices = new long[4];
        int seen;

        public void Report(string what)
        {
            var perSlice = string.Join(", ", Slices.Select(b => (b / (double)(frames / 4)).ToString("0", CultureInfo.InvariantCulture)));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{what}: {Slices.Sum() / (double)frames:0} B/frame over {frames} frames after {warmup} (by quarter: {perSlice})"));
        }
        long mark;

        public int Order => int.MaxValue;

        public void Draw()
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            var i = seen - warmup;
            if (i == 0)
            {
                AllocationTally.Clear();
                AllocationTally.On = true;
            }
            if (i > 0 && i <= frames)
            {
                Slices[Math.Min(3, (i - 1) * 4 / frames)] += now - mark;
            }
            if (i >= frames)
            {
                Application.Quit();
            }
            seen++;
            mark = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    static void Sample(string phase, int frames)
    {
        using var listener = new AllocationListener();
        AllocationTally.Clear();
        AllocationTally.On = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // In slices, so one-off growth (lists reaching their battle size) is told from a steady cost.
        const int Slices = 4;
        var slices = new long[Slices];
        for (var i = 0; i < Slices; i++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            Engine.Run(frames / Slices, 1f / 60f);
            slices[i] = GC.GetAllocatedBytesForCurrentThread() - start;
            if (i == 0)
            {
                Where("the first quarter");
            }
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var perSlice = string.Join(", ", slices.Select(b => (b / (double)(frames / Slices)).ToString("0", CultureInfo.InvariantCulture)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phase}: {bytes / (double)frames:0} B/frame over {frames} frames (by quarter: {perSlice}); samples by type:"));
        foreach (var (type, n) in listener.Counts.OrderByDescending(kv => kv.Value).Take(25))
        {
            Console.WriteLine($"  {n,5}  {type}");
        }
        Where("the last three quarters");
        AllocationTally.On = false;
        var dry = Pools.Census().Where(p => p.Misses > 0).Select(p => $"{p.Template} {p.Misses}");
        Console.WriteLine("  pools that ran dry (copies made) so far: " + string.Join(", ", dry.DefaultIfEmpty("none")));
    }

    /// <summary>Prints the callbacks that allocated since the last call, and starts counting again.</summary>
    static void Where(string span)
    {
        var top = AllocationTally.Top(10);
        Console.WriteLine($"  where from in {span} (bytes inside each callback, nested ones in each; calls that allocated):{(top.Count == 0 ? " nowhere" : "")}");
        foreach (var (where, b, calls) in top)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {b,9} B {calls,6}x  {where}"));
        }
        AllocationTally.Clear();
    }

    sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, int> Counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.Payload == null)
            {
                return;
            }
            var i = e.PayloadNames!.IndexOf("TypeName");
            var type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            lock (Counts)
            {
                Counts[type] = Counts.GetValueOrDefault(type) + 1;
            }
        }
    }
}
