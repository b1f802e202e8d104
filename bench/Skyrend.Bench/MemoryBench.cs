using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Bench;

/// <summary>
/// Ten sorties in one process, each a fight on the fullest environment flown by the demonstration pilot and then
/// the main menu, as a player going back and forth: resident memory (after a full collection) after each sortie,
/// and the tenth against the first. Headless, then windowed under Xvfb (GPU copies of meshes and textures count
/// there). The goal: the tenth within 10 MB of the first. Beside it, live managed objects and native memory in use
/// each sortie, to show which side holds any growth. SKYREND_MEMORY_HELD=1 reads after an aggressive collection
/// instead: the collector's spare regions given back, what the process holds rather than what the collector keeps
/// ready (its own tuning moved that by up to 30 MB from one sortie to the next).
/// </summary>
public static class MemoryBench
{
    const int Sorties = 10;
    const float Dt = 1f / 60f;

    static readonly GCCollectionMode Reading =
        Environment.GetEnvironmentVariable("SKYREND_MEMORY_HELD") == "1" ? GCCollectionMode.Aggressive : GCCollectionMode.Forced;

    [Bench("memory")]
    public static void Run()
    {
        var data = BenchData.Create("memory");
        Log.EchoToConsole = false;
        try
        {
            if (Environment.GetEnvironmentVariable("SKYREND_MEMORY_ONLY") != "windowed")
            {
                Headless();
            }
            if (WindowedHost.DisplayAvailable)
            {
                Windowed();
            }
            else
            {
                Console.WriteLine("windowed: skipped (no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            }
        }
        finally
        {
            FightSceneBuilder.ForcedMap = null;
            Environment.SetEnvironmentVariable(FightSceneBuilder.AutoPilotVariable, null);
            Engine.Reset();
            data.Delete(recursive: true);
        }
    }

    static void Headless()
    {
        Engine.Reset();
        Engine.IsHeadless = true;
        // As the hosts do.
        NativeHeap.KeepLargeBlocksMapped();
        Screen.Width = 1280;
        Screen.Height = 720;
        GameRandom.Seed(3);
        GameBoot.Install();
        Environment.SetEnvironmentVariable(FightSceneBuilder.AutoPilotVariable, "1");
        var samples = new Samples(false);
        // A player reaches the first fight from the menu, as every later one.
        SceneManager.LoadImmediate(GameScenes.MainUI);
        Engine.Run(60, Dt);
        for (var i = 0; i < Sorties; i++)
        {
            FightSceneBuilder.ForcedMap = new MapChoice(9, 4, 2, "snow1", 4 + (i % 3));
            SceneManager.LoadImmediate(GameScenes.FightScene);
            Engine.Run(1200, Dt);
            SceneManager.LoadImmediate(GameScenes.MainUI);
            // As a host does once the menu's first frame is out.
            Engine.Run(1, Dt);
            SceneMemory.AfterFrameShown();
            Engine.Run(59, Dt);
            samples.Take(i);
        }
        Report("headless", samples);
    }

    static void Windowed()
    {
        RenderHooks.Clear();
        Engine.Reset();
        GameRandom.Seed(3);
        GameBoot.Install();
        Environment.SetEnvironmentVariable(FightSceneBuilder.AutoPilotVariable, "1");
        var director = new SortieDirector();
        RenderHooks.AddLayer(director);
        FightSceneBuilder.ForcedMap = new MapChoice(9, 4, 2, "snow1", 4);
        Graphics.TargetFrameRate = 0;
        new WindowedHost().Run(new HostConfig { FirstScene = GameScenes.MainUI, Title = "Skyrend memory bench" });
        Graphics.TargetFrameRate = 60;
        Report("windowed", director.Samples);
        var menu = director.MenuMs.Order().ToArray();
        if (SortieDirector.MmapAb)
        {
            double Median(IEnumerable<double> v)
            {
                var a = v.Order().ToArray();
                return a[a.Length / 2];
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"windowed A/B: the menu's first frame with blocks from 128 KB on pages of their own: median {Median(director.MenuMs.Where((_, i) => i % 2 == 0)):0} ms; from 32 MB (where malloc takes its threshold after a large free): median {Median(director.MenuMs.Where((_, i) => i % 2 == 1)):0} ms; each sortie {Join(director.MenuMs, "0")}"));
        }
        var next = director.NextMs.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"windowed: the menu's first frame after the fight's last (the fight torn down, the menu built and drawn): median {menu[menu.Length / 2]:0} ms, worst {menu[^1]:0} ms over {menu.Length} (goal <= 100 ms); its second frame after the first (the memory handed back): median {next[next.Length / 2]:0} ms, worst {next[^1]:0} ms"));
    }

    /// <summary>Opens on the menu, as the game does, and starts the first sortie from it after 120 frames. Plays each
    /// sortie for 600 drawn frames, then 400 in the menu (long enough for unused GPU copies to be given back),
    /// measures, and starts the next sortie; quits after the tenth. Started straight on a fight, the first sortie
    /// lacked what the driver keeps for good once the menu has led into a fight (about 24 MB under llvmpipe).</summary>
    sealed class SortieDirector : IScreenLayer
    {
        /// <summary>SKYREND_BENCH_AB=mmap: even sorties with large blocks mapped from 128 KB, odd ones from 32 MB.</summary>
        public static readonly bool MmapAb = Environment.GetEnvironmentVariable("SKYREND_BENCH_AB") == "mmap";

        public readonly Samples Samples = new(true);

        /// <summary>From the fight's last drawn frame to the menu's first, each sortie.</summary>
        public readonly double[] MenuMs = new double[Sorties];

        /// <summary>From the menu's first frame to its second, each sortie.</summary>
        public readonly double[] NextMs = new double[Sorties];
        readonly Stopwatch toMenu = new();
        readonly Stopwatch toNext = new();
        int frame;
        int sortie;
        bool started;

        public int Order => int.MaxValue;

        public void Draw()
        {
            frame++;
            if (!started)
            {
                if (frame == 120)
                {
                    started = true;
                    frame = 0;
                    Threshold();
                    SceneManager.LoadScene(GameScenes.FightScene);
                }
                return;
            }
            if (toMenu.IsRunning)
            {
                if (SceneManager.ActiveSceneName == GameScenes.MainUI)
                {
                    MenuMs[sortie] = toMenu.Elapsed.TotalMilliseconds;
                    toMenu.Reset();
                    toNext.Restart();
                    return;
                }
                else
                {
                    // The switch waits for the end of a frame or two: timed from the fight's last drawn frame.
                    toMenu.Restart();
                }
            }
            if (toNext.IsRunning)
            {
                NextMs[sortie] = toNext.Elapsed.TotalMilliseconds;
                toNext.Reset();
            }
            if (frame == 600)
            {
                toMenu.Restart();
                SceneManager.LoadScene(GameScenes.MainUI);
            }
            else if (frame == 1000)
            {
                Samples.Take(sortie++);
                frame = 0;
                if (sortie == Sorties)
                {
                    Application.Quit();
                    return;
                }
                FightSceneBuilder.ForcedMap = new MapChoice(9, 4, 2, "snow1", 4 + (sortie % 3));
                Threshold();
                SceneManager.LoadScene(GameScenes.FightScene);
            }
        }

        void Threshold()
        {
            if (MmapAb)
            {
                NativeHeap.MapBlocksFrom(sortie % 2 == 0 ? 128 * 1024 : 32 * 1024 * 1024);
            }
        }
    }

    /// <summary>Each sortie's figures, taken in the menu after a full collection: resident memory, the managed heap's
    /// committed memory and its live objects, and the native memory malloc hands out (the GPU driver's included
    /// under llvmpipe), to tell which side holds what the resident figure gains.</summary>
    sealed class Samples(bool window)
    {
        public readonly MemoryDetail.Sample?[] Detail = new MemoryDetail.Sample?[Sorties];
        public readonly double[] Rss = new double[Sorties];
        public readonly double[] Committed = new double[Sorties];
        public readonly double[] Live = new double[Sorties];
        public readonly double[] NativeInUse = new double[Sorties];
        public readonly double[] NativeFree = new double[Sorties];

        public void Take(int i)
        {
            Rss[i] = ResidentMegabytes();
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            Committed[i] = info.TotalCommittedBytes / (1024.0 * 1024.0);
            Live[i] = (info.HeapSizeBytes - info.FragmentedBytes) / (1024.0 * 1024.0);
            (NativeInUse[i], NativeFree[i]) = Malloc();
            if (MemoryDetail.On)
            {
                Detail[i] = MemoryDetail.Take(window);
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2 MallInfo();

    /// <summary>Native bytes in use and bytes freed but kept by glibc's malloc (all arenas); NaN elsewhere.</summary>
    static (double InUse, double Free) Malloc()
    {
        try
        {
            var m = MallInfo();
            return ((m.Uordblks + m.Hblkhd) / (1024.0 * 1024.0), m.Fordblks / (1024.0 * 1024.0));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (double.NaN, double.NaN);
        }
    }

    static double ResidentMegabytes()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, Reading, blocking: true, compacting: true);
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }

    static string Join(double[] values, string format) =>
        string.Join(", ", values.Select(v => v.ToString(format, CultureInfo.InvariantCulture)));

    static void Report(string mode, Samples s)
    {
        var rss = s.Rss;
        var growth = rss[^1] - rss[0];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode}: resident memory{(Reading == GCCollectionMode.Aggressive ? " (after an aggressive collection)" : "")} after each of {rss.Length} sorties {Join(rss, "0")} MB; the tenth {growth:+0.0;-0.0;+0.0} MB against the first ({(growth <= 0 ? "no growth" : growth <= 10 ? "within 10 MB" : "beyond 10 MB")}); of it the managed heap's committed memory {Join(s.Committed, "0")} MB; load {LoadAverage()}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode}: live managed objects {Join(s.Live, "0.0")} MB (the tenth {s.Live[^1] - s.Live[0]:+0.0;-0.0;+0.0} against the first); native memory in use {Join(s.NativeInUse, "0")} MB (the tenth {s.NativeInUse[^1] - s.NativeInUse[0]:+0.0;-0.0;+0.0}), freed but kept by malloc {Join(s.NativeFree, "0")} MB"));
        if (MemoryDetail.On)
        {
            MemoryDetail.Report(mode, s.Detail);
        }
    }

    static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
