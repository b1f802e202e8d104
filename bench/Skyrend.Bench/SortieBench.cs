using System.Diagnostics;
using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Bench;

/// <summary>
/// A sortie on the fullest environment (9) with every enemy of it active: the APACHE64 against the level-5 enemies,
/// flown by the demonstration pilot, its health raised so it lasts the run. Headless: simulated seconds per wall
/// second and managed bytes allocated per frame, first in flight with the gun silent (the enemies still fire), then
/// fighting. Windowed under Xvfb (1280 × 720, uncapped): median and 99th-percentile frame time while fighting.
/// </summary>
public static class SortieBench
{
    const float Dt = 1f / 60f;

    [Bench("sortie")]
    public static void Run()
    {
        // Never the player's own save: the tables' private copies are made in a folder of the bench's own.
        var data = BenchData.Create("sortie");
        try
        {
            Headless();
            if (!WindowedHost.DisplayAvailable)
            {
                Console.WriteLine("windowed: skipped (no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
                return;
            }
            Windowed();
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    static void Headless()
    {
        Engine.Reset();
        Engine.IsHeadless = true;
        GameRandom.Seed(5);
        GameBoot.Install();
        MakeRecord();
        FightSceneBuilder.ForcedMap = new MapChoice(9, 4, 2, "snow1", 4);
        SceneManager.LoadImmediate(GameScenes.FightScene);
        var pilot = Arm();
        Engine.Run(300, Dt);
        var gc = FightTags.FindController()!;
        var enemies = gc.allEnemys!.Count;
        pilot.holdFire = true;
        Measure("flight", 1800);
        pilot.holdFire = false;
        Measure("fighting", 3600);
        Console.WriteLine($"enemies: {enemies} at the start, {gc.allEnemys.Count(e => e != null)} left; damage dealt {gc.Hp_Counter}; player {(gc.currentPlayer != null ? "alive" : "down")}");
        FightSceneBuilder.ForcedMap = null;
        Engine.Reset();
    }

    static void Measure(string phase, int frames)
    {
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcs = GC.CollectionCount(0);
        var simStart = Time.Elapsed;
        var sw = Stopwatch.StartNew();
        FrameStages.EndFrame();
        double physics = 0, update = 0;
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(Dt);
            FrameStages.EndFrame();
            physics += FrameStages.LastMilliseconds(FrameStage.Physics);
            update += FrameStages.LastMilliseconds(FrameStage.Update);
        }
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var sim = Time.Elapsed - simStart;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless {phase}: {sim / sw.Elapsed.TotalSeconds:0.0} simulated s per wall s ({sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame), {bytes / (double)frames:0} B allocated/frame, {GC.CollectionCount(0) - gcs} gen-0 collections over {frames} frames, {Engine.ObjectCount} objects; physics {physics / frames:0.000} ms, update {update / frames:0.000} ms a frame"));
    }

    /// <summary>The record the menu would leave: the best helicopter against the level-5 enemies, from the shipped
    /// tables beside the bench, as the game reads them.</summary>
    internal static void MakeRecord()
    {
        var kept = new GameObject("DataIntent") { Tag = Tags.DataIntent };
        var record = kept.AddComponent<DataByScene>();
        EngineObject.DontDestroyOnLoad(kept);
        record.zsjInfo = GameTables.LoadZhishengjiList().Find(h => h.name == "APACHE64")!.Clone();
        record.enemyHpInfo = GameTables.LoadEnemyHpList().Find(e => e.lv == 5)!.Clone();
    }

    /// <summary>The pilot takes the helicopter; its health is raised so the measurement is not cut short.</summary>
    internal static AutoPilot Arm()
    {
        var gc = FightTags.FindController()!;
        var health = gc.currentPlayer!.GetComponent<DamageManager>()!;
        health.HP = health._fullHP = 100_000_000;
        return new GameObject("pilot").AddComponent<AutoPilot>();
    }

    static void Windowed()
    {
        RenderHooks.Clear();
        Engine.Reset();
        GameRandom.Seed(5);
        GameBoot.Install();
        MakeRecord();
        FightSceneBuilder.ForcedMap = new MapChoice(9, 4, 2, "snow1", 4);
        var probe = new FrameProbe(warmup: 120, frames: 1200);
        RenderHooks.AddLayer(probe);
        SceneManager.SceneLoaded += OnLoaded;
        Graphics.TargetFrameRate = 0;
        new WindowedHost().Run(new HostConfig { FirstScene = GameScenes.FightScene, Title = "Skyrend sortie bench" });
        Graphics.TargetFrameRate = 60;
        SceneManager.SceneLoaded -= OnLoaded;
        FightSceneBuilder.ForcedMap = null;
        probe.Report();
        Engine.Reset();
    }

    static void OnLoaded(string scene)
    {
        if (scene == GameScenes.FightScene)
        {
            Arm();
        }
    }

    sealed class FrameProbe(int warmup, int frames) : IScreenLayer
    {
        readonly double[] ms = new double[frames];
        readonly Stopwatch clock = new();
        int seen;

        public int Order => int.MaxValue;

        long calls;
        long triangles;
        long particles;

        public void Draw()
        {
            var i = seen - warmup;
            if (i >= 0 && i < frames)
            {
                ms[i] = clock.Elapsed.TotalMilliseconds;
                calls += RenderStats.DrawCalls;
                triangles += RenderStats.Triangles;
                particles += RenderStats.Particles;
            }
            clock.Restart();
            seen++;
            if (i >= frames - 1)
            {
                Application.Quit();
            }
        }

        public void Report()
        {
            var sorted = ms.ToArray();
            Array.Sort(sorted);
            var median = sorted[sorted.Length / 2];
            var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
            var (c, t, p) = ((int)(calls / frames), (int)(triangles / frames), (int)(particles / frames));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"windowed fighting {Screen.Width}x{Screen.Height}: median {median:0.00} ms, p99 {p99:0.00} ms ({frames} frames, uncapped), {c} draw calls, {t} triangles, {p} particles a frame, render scale {RenderStats.RenderScale:0.00}"));
            var (naive, naiveP99) = NaiveBaseline.Measure(Screen.Width, Screen.Height, c, t, p);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"naive baseline (same calls, triangles and particles, one plain lit shader, same window size): median {naive:0.00} ms, p99 {naiveP99:0.00} ms; the game {median / naive:0.00}x of it (goal <= 0.75x), load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        }
    }
}
