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
/// Each is measured with the battle displays and without them, in turns, and the ratio printed.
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
            Rounds();
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The windowed battle with its displays against the naive way to draw the heavy battle frame
    /// (<see cref="NaiveBaseline"/>), and against the naive way to draw what it drew now, in one run: median and
    /// 99th-percentile frame time, and the ratios of the medians. A process of its own, since
    /// the sortie bench's rounds already open as many windows as GLFW here allows.
    /// </summary>
    [Bench("sortie-naive")]
    public static void AgainstNaive()
    {
        if (BenchData.NoDisplay("sortie-naive"))
        {
            return;
        }
        var data = BenchData.Create("sortie-naive");
        // The terrain's tiles drawn from shared corners and from corners of their own, in turns.
        TerrainSurface.Comparison = Environment.GetEnvironmentVariable("SKYREND_BENCH_AB") == "terrain" ? new() : null;
        try
        {
            WarmCode();
            var game = Windowed(displays: true, frames: 1200);
            // The goal's yardstick: the naive program drawing what the heavy battle drew before (fixed counts). Beside
            // it, the naive program drawing what the game draws now, which says what the game's own look costs.
            var (naive, naiveP99) = NaiveBaseline.Measure(Screen.Width, Screen.Height, NaiveBaseline.HeavyCalls, NaiveBaseline.HeavyTriangles, NaiveBaseline.HeavyParticles);
            var (same, sameP99) = NaiveBaseline.Measure(Screen.Width, Screen.Height, game.Calls, game.Triangles, game.Particles);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"naive baseline ({NaiveBaseline.HeavyCalls} calls, {NaiveBaseline.HeavyTriangles} triangles and {NaiveBaseline.HeavyParticles} particles, one plain lit shader, same window size): median {naive:0.00} ms, p99 {naiveP99:0.00} ms; the game {game.Median / naive:0.00}x of it (goal <= 0.75x), median {game.Median:0.00} ms (goal <= 16.7), p99 {game.P99:0.00} ms (goal <= 25); load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"naive baseline with the game's own {game.Calls} calls, {game.Triangles} triangles and {game.Particles} particles: median {same:0.00} ms, p99 {sameP99:0.00} ms; the game {game.Median / same:0.00}x of it"));
        }
        finally
        {
            TerrainSurface.Comparison = null;
            data.Delete(recursive: true);
        }
    }

    /// <summary>Only the headless sorties, with the displays, a few in a row: the quick figure (and a loop to profile).
    /// SKYREND_BENCH_ROUNDS sets how many.</summary>
    [Bench("sortie-headless")]
    public static void HeadlessOnly()
    {
        var data = BenchData.Create("sortie-headless");
        try
        {
            var rounds = int.TryParse(Environment.GetEnvironmentVariable("SKYREND_BENCH_ROUNDS"), out var n) ? n : 3;
            // Longer phases (SKYREND_BENCH_LENGTH times) so a profile of the process is mostly the battle, not its load.
            length = int.TryParse(Environment.GetEnvironmentVariable("SKYREND_BENCH_LENGTH"), out var l) ? l : 1;
            for (var round = 0; round < rounds; round++)
            {
                _ = Headless(displays: true);
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// What each part of the windowed battle's frame costs: frames in turn draw everything or leave one part out
    /// (the sky, terrain tiles, sea, units, other opaque meshes, transparent meshes, outlines, particles, trails,
    /// image effects, the minimap camera), and each part's share is the median frame without it against the median
    /// of the full frames in between. The last ones turn a saving off instead (far models, the last effect
    /// straight into the window, tiny models, the screen lists built while the world fills, the sea's lean shading): a
    /// negative share is what it saves. At a fixed render scale, so the resolution does not chase the changing frames.
    /// </summary>
    [Bench("sortie-parts")]
    public static void Parts()
    {
        if (BenchData.NoDisplay("sortie-parts"))
        {
            return;
        }
        var data = BenchData.Create("sortie-parts");
        var scale = float.TryParse(Environment.GetEnvironmentVariable("SKYREND_PARTS_SCALE"), CultureInfo.InvariantCulture, out var sc) ? sc : 0.75f;
        try
        {
            WarmCode();
            RenderSettings.DynamicResolution = false;
            RenderSettings.RenderScale = scale;
            measuredDisplays = true;
            SetUpFight(headless: false, Environment.GetEnvironmentVariable("SKYREND_MAP") == null ? null : SortiePartsBench.Map());
            // About 4500 frames whatever the rows: fewer rows, more frames each.
            var probe = new PartProbe(warmup: 120, rounds: Math.Max(20, 4500 / PartProbe.FramesPerRound));
            RenderHooks.AddLayer(probe);
            SceneManager.SceneLoaded += OnLoaded;
            Graphics.TargetFrameRate = 0;
            new WindowedHost().Run(new HostConfig { FirstScene = GameScenes.FightScene, WindowStateFile = BenchData.Uncapped(), Title = "Skyrend parts bench" });
            Graphics.TargetFrameRate = 60;
            SceneManager.SceneLoaded -= OnLoaded;
            FightSceneBuilder.ForcedMap = null;
            probe.Report(scale);
            Engine.Reset();
        }
        finally
        {
            RenderSettings.DynamicResolution = true;
            RenderSettings.RenderScale = 1f;
            RaylibRenderer.Skipped = RaylibRenderer.WorldPart.None;
            RaylibRenderer.SkipRenderer = null;
            data.Delete(recursive: true);
        }
    }

    static int length = 1;

    /// <summary>The heavy battle every sortie bench measures: environment 9 with snow.</summary>
    internal static readonly MapChoice HeavyMap = new(9, 4, 2, "snow1", 4);

    /// <summary>A fresh engine with the game installed, the same seed, a pilot's record and
    /// <paramref name="map"/> (the heavy battle unless told) forced for the next fight.</summary>
    internal static void SetUpFight(bool headless, MapChoice? map = null)
    {
        RenderHooks.Clear();
        Engine.Reset();
        if (headless)
        {
            Engine.IsHeadless = true;
        }
        GameRandom.Seed(5);
        GameBoot.Install();
        MakeRecord();
        FightSceneBuilder.ForcedMap = map ?? HeavyMap;
    }

    /// <summary>The game compiles its code behind the loading bar, before any battle: so does the bench, or its
    /// slowest frames would be the compiler's, met on the first missile hit or wreck.</summary>
    static void WarmCode() => CodeWarmup.Start(typeof(GameBoot).Assembly).GetAwaiter().GetResult();

    enum MeshKind
    {
        Terrain,
        Sea,
        Unit,
        Transparent,
        Other,
    }

    sealed class PartProbe(int warmup, int rounds) : IScreenLayer
    {
        // SKYREND_PARTS=units,outlines keeps only the rows whose names start so (the full frame always), for a
        // closer figure on a few parts in the same time.
        static readonly (string Name, RaylibRenderer.WorldPart Part, MeshKind? Kind)[] Variants = Only(
        [
            ("everything", RaylibRenderer.WorldPart.None, null),
            ("sky", RaylibRenderer.WorldPart.Sky, null),
            ("terrain tiles", RaylibRenderer.WorldPart.None, MeshKind.Terrain),
            ("sea", RaylibRenderer.WorldPart.None, MeshKind.Sea),
            ("units (enemies, player)", RaylibRenderer.WorldPart.None, MeshKind.Unit),
            ("other opaque meshes", RaylibRenderer.WorldPart.None, MeshKind.Other),
            ("transparent meshes", RaylibRenderer.WorldPart.None, MeshKind.Transparent),
            ("outlines", RaylibRenderer.WorldPart.Outlines, null),
            ("particles", RaylibRenderer.WorldPart.Particles, null),
            ("trails", RaylibRenderer.WorldPart.Trails, null),
            ("image effects", RaylibRenderer.WorldPart.Effects, null),
            ("minimap camera", RaylibRenderer.WorldPart.MinimapCamera, null),
            ("far models", RaylibRenderer.WorldPart.FarModels, null),
            ("last effect into window", RaylibRenderer.WorldPart.EffectIntoWindow, null),
            ("tiny models", RaylibRenderer.WorldPart.TinyModels, null),
            ("lists while the world fills", RaylibRenderer.WorldPart.ListsWhenDrawn, null),
            ("sea shaded per pixel", RaylibRenderer.WorldPart.SeaPerPixel, null),
            ("sky per pixel", RaylibRenderer.WorldPart.SkyPerPixel, null),
            ("speed blur in full", RaylibRenderer.WorldPart.None, null),
            ("world into window", RaylibRenderer.WorldPart.ThroughImage, null),
        ]);

        public static int Rows => Variants.Length - 1;

        // SKYREND_PARTS_BLOCK=N: each state holds N frames and the first of them goes unmeasured, since a frame's
        // time also holds the end of the last one's drawing (default 1: the states alternate frame by frame).
        static readonly int Block = int.TryParse(Environment.GetEnvironmentVariable("SKYREND_PARTS_BLOCK"), out var b) && b > 1 ? b : 1;

        public static int FramesPerRound => Block * ((2 * Rows) + 1);

        static (string Name, RaylibRenderer.WorldPart Part, MeshKind? Kind)[] Only((string Name, RaylibRenderer.WorldPart Part, MeshKind? Kind)[] all)
        {
            var picked = Environment.GetEnvironmentVariable("SKYREND_PARTS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return picked == null || picked.Length == 0
                ? all
                : [all[0], .. all.Skip(1).Where(v => picked.Any(p => v.Name.StartsWith(p, StringComparison.OrdinalIgnoreCase)))];
        }

        // Full frames go between the others, so each part is set against full frames of its own moment.
        readonly List<double>[] times = Variants.Select(_ => new List<double>()).ToArray();
        readonly List<double>[] world = Variants.Select(_ => new List<double>()).ToArray();
        readonly Dictionary<MeshRenderer, MeshKind> kinds = new(ReferenceEqualityComparer.Instance);
        readonly Stopwatch clock = new();
        readonly long[] calls = new long[Variants.Length];
        readonly long[] tris = new long[Variants.Length];
        int seen;
        int current;
        MeshKind skippedKind;
        ImageEffect_RadialBlur? blur;
        int blurFrames;
        double blurStrength;

        public int Order => int.MaxValue;

        MeshKind KindOf(MeshRenderer r)
        {
            if (kinds.TryGetValue(r, out var k))
            {
                return k;
            }
            k = r.tint.A < 255 || r.additive ? MeshKind.Transparent
                : r.EffectiveShading == Shading.Water ? MeshKind.Sea
                : IsUnit(r.Transform) ? MeshKind.Unit
                : r.farMesh != null ? MeshKind.Terrain
                : MeshKind.Other;
            kinds[r] = k;
            return k;
        }

        // Ground units and ships stand under their environment's object, beside its terrain: a unit is what has an
        // enemy, the player or a wreck among its parents, not what shares a root with one.
        static bool IsUnit(Transform? t)
        {
            for (; t != null; t = t.Parent)
            {
                var go = t.GameObject;
                if (go.CompareTag(Tags.Player) || Tags.IsEnemy(go.Tag) || go.CompareTag(Tags.PlayerWreck) ||
                    go.CompareTag(Tags.EnemyHelicopterWreck) || go.CompareTag(Tags.VehicleWreck) || go.Name.EndsWith("_wreck", StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }

        public void Draw()
        {
            var i = seen - warmup;
            if (i > 0 && (Block == 1 || i % Block != 0))
            {
                times[current].Add(clock.Elapsed.TotalMilliseconds);
                world[current].Add(RenderStats.WorldPassMilliseconds);
                calls[current] += RenderStats.DrawCalls;
                tris[current] += RenderStats.Triangles;
                var camera = blur == null ? GameObject.FindWithTag(Tags.MainCamera) : null;
                blur ??= camera?.GetComponent<ImageEffect_RadialBlur>();
                if (blur is { Enabled: true, IsActive: true })
                {
                    blurFrames++;
                    blurStrength += blur.SampleStrength;
                }
            }
            if (i % (600 * Block) is var at && ((at == Block && current == 0) || (Rows == 1 && at == 2 * Block)) && Environment.GetEnvironmentVariable("SKYREND_SHOTS") is { } shots)
            {
                // A full frame of the battle to look at, from the picture just drawn; with one row, the next frame
                // without it too, to set the two side by side.
                Directory.CreateDirectory(shots);
                var img = Raylib_cs.Raylib.LoadImageFromScreen();
                var name = current == 0 ? $"battle-{i / (600 * Block)}.png" : $"battle-{i / (600 * Block)}-without-{Variants[current].Name.Replace(' ', '-')}.png";
                Raylib_cs.Raylib.ExportImage(img, Path.Combine(shots, name));
                Raylib_cs.Raylib.UnloadImage(img);
            }
            clock.Restart();
            seen++;
            if (i >= 0)
            {
                // Full, part 1, full, part 2, ..., full: an odd cycle, so work done every other frame (the minimap's
                // camera) falls on full frames and the others alike.
                var step = (i / Block) % ((2 * (Variants.Length - 1)) + 1);
                current = step % 2 == 0 ? 0 : 1 + (step / 2);
                var v = Variants[current];
                RaylibRenderer.Skipped = v.Part;
                ImageEffect_RadialBlur.Lean = v.Name != "speed blur in full";
                skippedKind = v.Kind ?? MeshKind.Terrain;
                RaylibRenderer.SkipRenderer = v.Kind == null ? null : r => KindOf(r) == skippedKind;
            }
            if (i >= rounds * Block * ((2 * (Variants.Length - 1)) + 1))
            {
                RaylibRenderer.Skipped = RaylibRenderer.WorldPart.None;
                RaylibRenderer.SkipRenderer = null;
                ImageEffect_RadialBlur.Lean = true;
                Application.Quit();
            }
        }

        static double Median(List<double> xs)
        {
            var s = xs.ToArray();
            Array.Sort(s);
            return s.Length == 0 ? double.NaN : s[s.Length / 2];
        }

        public void Report(float scale)
        {
            var full = Median(times[0]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"parts at render scale {scale:0.00}, {Screen.Width}x{Screen.Height}: full frame median {full:0.00} ms over {times[0].Count} frames; load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the speed blur ran on {blurFrames} of {times.Sum(t => t.Count)} frames measured (strength {blurStrength / Math.Max(1, blurFrames):0.00} on average)"));
            for (var k = 1; k < Variants.Length; k++)
            {
                var without = Median(times[k]);
                var n = Math.Max(1, times[k].Count);
                var n0 = Math.Max(1, times[0].Count);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {Variants[k].Name,-26} without it {without,6:0.00} ms, its share {(full - without) / full,6:P1} ({full - without:0.00} ms), {(calls[0] / n0) - (calls[k] / n)} calls, {(tris[0] / n0) - (tris[k] / n)} triangles; world pass {Median(world[k]):0.00} against {Median(world[0]):0.00} ms on the main thread"));
            }
        }
    }

    static void Rounds()
    {
        // The battle displays (radar, minimap markers, edge arrows, health bars, cracks, HUD binding, image
        // effects) are measured against the same sortie without them, in this run, in turns (without, with, ...)
        // so the machine's drift falls on both alike. The ratios are of processor time per frame as well as of wall
        // time: on a busy machine the wall clock mostly measures the other processes.
        // One sortie with the displays first, unmeasured: their pictures, caches and code are made once a process.
        _ = Headless(displays: true);
        var off = new Totals();
        var on = new Totals();
        for (var round = 0; round < RoundCount; round++)
        {
            off.Add(Headless(displays: false));
            on.Add(Headless(displays: true));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless fighting with displays / without: processor time {on.Cpu / off.Cpu:0.000}, wall time {on.Wall / off.Wall:0.000}; allocation {on.Bytes / RoundCount:0} vs {off.Bytes / RoundCount:0} B/frame; held still {on.Held / RoundCount:0} vs {off.Held / RoundCount:0} B/frame ({(on.Held - off.Held) / RoundCount:0} B/frame from the displays)"));
        if (BenchData.NoDisplay("windowed"))
        {
            return;
        }
        var winOff = new Totals();
        var winOn = new Totals();
        // Two rounds: GLFW here fails to open a fifth window in one process.
        for (var round = 0; round < 2; round++)
        {
            winOff.Add(Windowed(displays: false).Sample);
            winOn.Add(Windowed(displays: true).Sample);
            // After every round: a window that cannot be opened later still leaves the rounds taken so far.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"windowed fighting with displays / without after {round + 1} round(s): processor time {winOn.Cpu / winOff.Cpu:0.000}, median frame time {winOn.Wall / winOff.Wall:0.000}"));
        }
    }

    const int RoundCount = 3;

    /// <summary>One measured run: processor and wall milliseconds per frame, managed bytes allocated per frame.</summary>
    readonly record struct Sample(double Cpu, double Wall, double Bytes, double Held = 0);

    sealed class Totals
    {
        public double Cpu;
        public double Wall;
        public double Bytes;
        public double Held;

        public void Add(Sample s)
        {
            Held += s.Held;
            Cpu += s.Cpu;
            Wall += s.Wall;
            Bytes += s.Bytes;
        }
    }

    static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    static bool measuredDisplays = true;

    /// <summary>Switches the battle displays off before their first frame (the sortie without them).</summary>
    static void StripDisplays()
    {
        if (measuredDisplays)
        {
            return;
        }
        Disable<Vardo.Skyrend.Radar.RaderController>();
        Disable<Vardo.Skyrend.Radar.EnemyIndicators>();
        Disable<AddHP_Bar>();
        Disable<BreakScreen>();
        Disable<Player_HpBarControll>();
        Disable<ImageEffect_RadialBlur>();
        Disable<SpeedBlur>();
        Disable<ImageEffect_BrokenScreen>();
        foreach (var map in Objects<Vardo.Skyrend.Radar.MiniMapControll>())
        {
            // The minimap camera itself stays: only its markers go.
            map.playerMarker = null;
            map.enemyMarker = null;
        }
        if (UIGameController.runtime != null)
        {
            EngineObject.Destroy(UIGameController.runtime);
        }
    }

    static void Disable<T>()
        where T : Component
    {
        foreach (var c in Objects<T>())
        {
            c.Enabled = false;
        }
    }

    static List<T> Objects<T>()
        where T : Component
    {
        var found = new List<T>();
        foreach (var go in Engine.World.Objects)
        {
            found.AddRange(go.GetComponents<T>());
        }
        return found;
    }

    static Sample Headless(bool displays)
    {
        measuredDisplays = displays;
        Console.WriteLine(displays ? "-- with the battle displays" : "-- without the battle displays");
        SetUpFight(headless: true);
        SceneManager.LoadImmediate(GameScenes.FightScene);
        StripDisplays();
        var pilot = Arm();
        Engine.Run(300, Dt);
        var gc = FightTags.FindController()!;
        var enemies = gc.allEnemys!.Count;
        pilot.holdFire = true;
        Measure("flight", 1800 * length);
        pilot.holdFire = false;
        var fighting = Measure("fighting", 3600 * length);
        // The world held still (time scale 0): what still runs a frame is the HUD, the displays among it, so the
        // difference with and without them is theirs alone, free of the fight's own allocation, which varies.
        Time.TimeScale = 0f;
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Run(600, Dt);
        var held = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        Time.TimeScale = 1f;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless held still: {held:0} B allocated/frame"));
        Console.WriteLine($"enemies: {enemies} at the start, {gc.allEnemys.Count(e => e != null)} left; damage dealt {gc.Hp_Counter}; player {(gc.currentPlayer != null ? "alive" : "down")}");
        FightSceneBuilder.ForcedMap = null;
        Engine.Reset();
        return fighting with { Held = held };
    }

    static Sample Measure(string phase, int frames)
    {
        GC.Collect();
        var cpuStart = ProcessorTime();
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
        if (length > 1)
        {
            // The phase's span on the monotonic clock, for `perf record -k CLOCK_MONOTONIC` and `perf report --time`.
            var end = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phase} span: {end - sw.Elapsed.TotalSeconds:0.000000},{end:0.000000}"));
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var cpu = (ProcessorTime() - cpuStart).TotalMilliseconds / frames;
        var sim = Time.Elapsed - simStart;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless {phase}: {sim / sw.Elapsed.TotalSeconds:0.0} simulated s per wall s ({sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, {cpu:0.000} ms processor time), {bytes / (double)frames:0} B allocated/frame, {GC.CollectionCount(0) - gcs} gen-0 collections over {frames} frames, {Engine.ObjectCount} objects; physics {physics / frames:0.000} ms, update {update / frames:0.000} ms a frame"));
        return new Sample(cpu, sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames);
    }

    /// <summary>The record the menu would leave: the best helicopter against the level-5 enemies, from the shipped
    /// tables (their private copies in the bench's data folder), as the game reads them.</summary>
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

    /// <summary>A windowed round: its sample, and what a frame drew on average.</summary>
    readonly record struct WindowedRound(Sample Sample, double Median, double P99, int Calls, int Triangles, int Particles);

    static WindowedRound Windowed(bool displays, int frames = 600)
    {
        measuredDisplays = displays;
        // SKYREND_MAP flies another map (a wooded one, say) instead of the heavy battle.
        SetUpFight(headless: false, Environment.GetEnvironmentVariable("SKYREND_MAP") == null ? null : SortiePartsBench.Map());
        var probe = new FrameProbe(warmup: 120, frames: frames);
        RenderHooks.AddLayer(probe);
        SceneManager.SceneLoaded += OnLoaded;
        Graphics.TargetFrameRate = 0;
        // Only a frame at full resolution can skip the world image: a loaded machine would lower it away.
        var holdScale = Environment.GetEnvironmentVariable("SKYREND_BENCH_AB") == "direct";
        RenderSettings.DynamicResolution = !holdScale;
        new WindowedHost().Run(new HostConfig { FirstScene = GameScenes.FightScene, WindowStateFile = BenchData.Uncapped(), Title = "Skyrend sortie bench" });
        RenderSettings.DynamicResolution = true;
        Graphics.TargetFrameRate = 60;
        SceneManager.SceneLoaded -= OnLoaded;
        FightSceneBuilder.ForcedMap = null;
        var round = probe.Report(displays ? "with displays" : "without displays");
        Engine.Reset();
        return round;
    }

    static void OnLoaded(string scene)
    {
        if (scene == GameScenes.FightScene)
        {
            StripDisplays();
            Arm();
        }
    }

    sealed class FrameProbe(int warmup, int frames) : IScreenLayer
    {
        readonly double[] ms = new double[frames];
        // Each frame's stages (read one frame late, once they are closed) and what changed in it.
        readonly double[,] stages = new double[frames + 1, FrameStages.Count];
        // The UI list's build while the world fills, each frame.
        readonly double[] listMs = new double[frames];
        readonly int[,] events = new int[frames, 6];
        readonly JitProbe jit = new();
        // SKYREND_BENCH_AB=ui: the HUD's shared buffer taken in turns with the immediate calls; =terrain: the terrain's
        // tiles with shared corners and with corners of their own; =early: the overlay camera after the world and the
        // early hand-over to the rasterizer, in turns with neither; =sea: the sea around the eye and the sea as it was;
        // =window: the screen layers' lists built while the world is filled, in turns with built when they draw;
        // =atlas: the UI's shared page for glyphs and pictures, in turns with a texture for each; =cull: closed meshes
        // culled from behind, in turns with every mesh drawn from both sides; =outline: outlined texts with a ring
        // glyph under each glyph, in turns with eight shifted copies; =uicache: the UI's graphics replaying their quads
        // while nothing they are drawn from changed, in turns with every graphic built anew; =minimap: the minimap's
        // picture shown from the last frame that finished one, in turns with the one drawn this frame; =seashade: the
        // sea's lean program, in turns with every term shaded on every pixel; =sky: the sky dome's panorama looked up
        // per corner, in turns with per pixel; =blur: the lean speed blur in turns with the full one; =skyfx: both;
        // =direct: the world drawn straight into the window when no image is needed, in turns with always through
        // the world image.
        readonly string? ab = Environment.GetEnvironmentVariable("SKYREND_BENCH_AB");

        bool AB => ab is "ui" or "terrain" or "early" or "sea" or "window" or "atlas" or "cull" or "outline" or "uicache" or "minimap" or "seashade" or "sky" or "blur" or "skyfx" or "direct";
        readonly long[] abTriangles = new long[2], abOneSided = new long[2], abCalls = new long[2], abFrames = new long[2], abDirect = new long[2];
        readonly bool[] imageNeeded = new bool[frames];
        readonly Dictionary<MeshRenderer, MeshData> shared = new(ReferenceEqualityComparer.Instance);
        readonly bool[] savingOn = new bool[frames];
        bool savingNext = true;

        void SetSaving(bool on)
        {
            if (ab == "ui")
            {
                Skyrend.Runtime.UI.UiRenderer.ImmediateReplay = !on;
            }
            else if (ab == "terrain")
            {
                foreach (var (r, loose) in TerrainSurface.Comparison!)
                {
                    if (!shared.ContainsKey(r))
                    {
                        shared[r] = r.mesh!;
                    }
                    r.mesh = on ? shared[r] : loose;
                }
            }
            else if (ab == "early")
            {
                Skyrend.Runtime.Rendering.RaylibRenderer.EarlyRaster = on;
            }
            else if (ab == "sea")
            {
                SeaAsItWas.Use(on);
            }
            else if (ab == "window")
            {
                RenderHooks.PrepareEarly = on;
            }
            else if (ab == "atlas")
            {
                Skyrend.Runtime.UI.UiAtlas.Enabled = on;
            }
            else if (ab == "outline")
            {
                Skyrend.Runtime.UI.Text.SingleQuadOutlines = on;
            }
            else if (ab == "cull")
            {
                Skyrend.Runtime.Rendering.RaylibRenderer.Culling = on;
            }
            else if (ab == "uicache")
            {
                Skyrend.Runtime.UI.Graphic.KeepQuads = on;
            }
            else if (ab == "minimap")
            {
                Vardo.Skyrend.Radar.MiniMapView.ShowsFinishedPicture = on;
            }
            else if (ab == "seashade")
            {
                Skyrend.Runtime.Rendering.RaylibRenderer.LeanSea = on;
            }
            if (ab is "sky" or "skyfx")
            {
                Skyrend.Runtime.Rendering.RaylibRenderer.SkyPerVertex = on;
            }
            if (ab is "blur" or "skyfx")
            {
                ImageEffect_RadialBlur.Lean = on;
            }
            if (ab == "direct")
            {
                Skyrend.Runtime.Rendering.RaylibRenderer.DirectToWindow = on;
            }
        }
        int compiledTotal;
        // How often the camera's image effects ran, and how strong the speed blur was.
        ImageEffect_RadialBlur? blur;
        ImageEffect_BrokenScreen? broken;
        int blurFrames, brokenFrames;
        double blurStrength;
        int gc0, gc1, objects;
        float lastScale;
        readonly Stopwatch clock = new();
        TimeSpan cpuStart;
        TimeSpan cpuEnd;
        int seen;
        long calls;
        long triangles;
        long particles;
        double scale;

        public int Order => int.MaxValue;

        public void Draw()
        {
            var i = seen - warmup;
            if (i == -1)
            {
                cpuStart = ProcessorTime();
            }
            if (i >= 0 && i < frames)
            {
                ms[i] = clock.Elapsed.TotalMilliseconds;
                calls += RenderStats.DrawCalls;
                triangles += RenderStats.Triangles;
                particles += RenderStats.Particles;
                scale += RenderStats.RenderScale;
                for (var k = 0; k < FrameStages.Count; k++)
                {
                    // The frame before this one: its stages are closed by now.
                    stages[i, k] = FrameStages.LastMilliseconds((FrameStage)k);
                }
                listMs[i] = Skyrend.Runtime.UI.UiRenderer.PrepareMilliseconds;
                events[i, 0] = GC.CollectionCount(0) - gc0;
                events[i, 1] = GC.CollectionCount(1) - gc1;
                events[i, 2] = Engine.ObjectCount - objects;
                events[i, 3] = RenderStats.RenderScale != lastScale ? 1 : 0;
                events[i, 4] = RenderStats.DrawCalls;
                events[i, 5] = jit.Take();
                compiledTotal += events[i, 5];
                var camera = blur == null ? GameObject.FindWithTag(Tags.MainCamera) : null;
                blur ??= camera?.GetComponent<ImageEffect_RadialBlur>();
                broken ??= camera?.GetComponent<ImageEffect_BrokenScreen>();
                if (blur is { Enabled: true, IsActive: true })
                {
                    blurFrames++;
                    blurStrength += blur.SampleStrength;
                }
                brokenFrames += broken is { Enabled: true, IsActive: true } ? 1 : 0;
            }
            if (i >= 0 && AB)
            {
                // The next frame with the saving or without it, in turns.
                // In blocks of four, so the minimap's every-other-frame redraw falls on both alike.
                savingOn[i] = savingNext;
                if (i < frames)
                {
                    var side = savingNext ? 0 : 1;
                    abTriangles[side] += RenderStats.Triangles;
                    abOneSided[side] += RenderStats.OneSidedTriangles;
                    abCalls[side] += RenderStats.DrawCalls;
                    abFrames[side]++;
                    abDirect[side] += Skyrend.Runtime.Rendering.RaylibRenderer.DrewIntoWindow ? 1 : 0;
                    imageNeeded[i] = Skyrend.Runtime.Rendering.RaylibRenderer.ImageNeeded;
                }
                savingNext = (i + 1) / 4 % 2 == 0;
                SetSaving(savingNext);
            }
            if (i >= -1)
            {
                gc0 = GC.CollectionCount(0);
                gc1 = GC.CollectionCount(1);
                objects = Engine.ObjectCount;
                lastScale = RenderStats.RenderScale;
                _ = jit.Take();
            }
            if (i == frames - 1)
            {
                cpuEnd = ProcessorTime();
            }
            clock.Restart();
            seen++;
            if (i >= frames - 1)
            {
                jit.Dispose();
                Application.Quit();
            }
        }

        public WindowedRound Report(string label)
        {
            var sorted = ms.ToArray();
            Array.Sort(sorted);
            var median = sorted[sorted.Length / 2];
            var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
            var cpu = (cpuEnd - cpuStart).TotalMilliseconds / frames;
            var (c, t, p) = ((int)(calls / frames), (int)(triangles / frames), (int)(particles / frames));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"windowed fighting {Screen.Width}x{Screen.Height} {label}: median {median:0.00} ms, p99 {p99:0.00} ms, {cpu:0.00} ms processor time a frame ({frames} frames, uncapped), {c} draw calls, {t} triangles, {p} particles a frame, render scale {scale / frames:0.00} on average"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  image effects: speed blur on {blurFrames} of {frames} frames (strength {blurStrength / Math.Max(1, blurFrames):0.00} on average), broken screen on {brokenFrames}"));
            StageReport(sorted[sorted.Length / 2]);
            return new WindowedRound(new Sample(cpu, median, 0), median, p99, c, t, p);
        }

        // Stage medians, and the slowest frames: a frame's interval holds the present of the frame before and the
        // rest of its own, so both rows are shown.
        void StageReport(double median)
        {
            string[] names = ["physics", "update", "UI", "draw", "present"];
            var line = new System.Text.StringBuilder("  stage medians:");
            for (var k = 0; k < FrameStages.Count; k++)
            {
                var col = new double[frames - 1];
                for (var f = 1; f < frames; f++)
                {
                    col[f - 1] = stages[f, k];
                }
                Array.Sort(col);
                line.Append(string.Create(CultureInfo.InvariantCulture, $" {names[k]} {col[col.Length / 2]:0.00}"));
            }
            if (AB)
            {
                SetSaving(true);
                // Frame f's stages are in row f + 1; a frame straight after a switch is left out.
                double Med(int parity, Func<int, double> of)
                {
                    var xs = Enumerable.Range(2, frames - 3).Where(f => savingOn[f] == (parity == 0) && savingOn[f - 1] == savingOn[f]).Select(of).ToArray();
                    Array.Sort(xs);
                    return xs[xs.Length / 2];
                }
                var (uiBuf, uiImm) = (Med(0, f => stages[f + 1, 2]), Med(1, f => stages[f + 1, 2]));
                double Own(int f) => stages[f + 1, 0] + stages[f + 1, 1] + stages[f + 1, 2] + stages[f + 1, 3] + stages[f + 1, 4];
                var (msBuf, msImm) = (Med(0, Own), Med(1, Own));
                var (prBuf, prImm) = (Med(0, f => stages[f + 1, 4]), Med(1, f => stages[f + 1, 4]));
                var (wallOn, wallOff) = (Med(0, f => ms[f]), Med(1, f => ms[f]));
                var (drawOn, drawOff) = (Med(0, f => stages[f + 1, 3]), Med(1, f => stages[f + 1, 3]));
                var (listOn, listOff) = (Med(0, f => listMs[f]), Med(1, f => listMs[f]));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {ab} saving on / off, in turns: frame interval {wallOn:0.00} / {wallOff:0.00} ms ({wallOn / wallOff:0.000}), draw stage {drawOn:0.00} / {drawOff:0.00} ms ({drawOn / drawOff:0.000}), the UI list built inside it {listOn:0.000} / {listOff:0.000} ms ({listOn / Math.Max(1e-6, listOff):0.000})"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {ab} saving on / off, in turns: UI stage {uiBuf:0.00} / {uiImm:0.00} ms ({uiBuf / uiImm:0.000}), present {prBuf:0.00} / {prImm:0.00} ms ({prBuf / prImm:0.000}), the frame's stages {msBuf:0.00} / {msImm:0.00} ms ({msBuf / msImm:0.000})"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {ab} saving on / off, in turns: {abCalls[0] / Math.Max(1, abFrames[0])} / {abCalls[1] / Math.Max(1, abFrames[1])} draw calls, {abTriangles[0] / Math.Max(1, abFrames[0])} / {abTriangles[1] / Math.Max(1, abFrames[1])} triangles a frame, " +
                    $"{abOneSided[0] / Math.Max(1, abFrames[0])} / {abOneSided[1] / Math.Max(1, abFrames[1])} of them one-sided (their backs, about half, stop before setup)"));
                if (ab == "direct")
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  direct saving on / off, in turns: {abDirect[0] * 100 / Math.Max(1, abFrames[0])} % / {abDirect[1] * 100 / Math.Max(1, abFrames[1])} % of the frames drawn straight into the window"));
                    // The frames an effect or a lowered resolution sent through the image on both sides left out.
                    double Free(int parity, Func<int, double> of)
                    {
                        var xs = Enumerable.Range(2, frames - 3).Where(f => savingOn[f] == (parity == 0) && savingOn[f - 1] == savingOn[f] && !imageNeeded[f]).Select(of).ToArray();
                        Array.Sort(xs);
                        return xs.Length == 0 ? double.NaN : xs[xs.Length / 2];
                    }
                    var (fOn, fOff) = (Free(0, f => ms[f]), Free(1, f => ms[f]));
                    var (dOn, dOff) = (Free(0, f => stages[f + 1, 3]), Free(1, f => stages[f + 1, 3]));
                    var (uOn, uOff) = (Free(0, f => stages[f + 1, 2]), Free(1, f => stages[f + 1, 2]));
                    var (pOn, pOff) = (Free(0, f => stages[f + 1, 4]), Free(1, f => stages[f + 1, 4]));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  direct on / off, frames needing no image: frame interval {fOn:0.00} / {fOff:0.00} ms ({fOn / fOff:0.000}), draw stage {dOn:0.00} / {dOff:0.00} ({dOn / dOff:0.000}), UI {uOn:0.00} / {uOff:0.00} ({uOn / uOff:0.000}), present {pOn:0.00} / {pOff:0.00} ({pOn / pOff:0.000})"));
                }
            }
            Console.WriteLine(line.Append(string.Create(CultureInfo.InvariantCulture, $"; {compiledTotal} methods compiled while measured")));
            var order = Enumerable.Range(1, frames - 2).OrderByDescending(f => ms[f]).Take(12);
            foreach (var f in order)
            {
                // stages[f + 1] are frame f's own; stages[f] its predecessor's (whose present falls in this interval).
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  slow frame {f}: {ms[f]:0.00} ms ({ms[f] / median:0.0}x); before: present {stages[f, 4]:0.00}, UI {stages[f, 2]:0.00}; own: physics {stages[f + 1, 0]:0.00} update {stages[f + 1, 1]:0.00} UI {stages[f + 1, 2]:0.00} draw {stages[f + 1, 3]:0.00} present {stages[f + 1, 4]:0.00}; gc0 {events[f, 0]} gc1 {events[f, 1]} objects {events[f, 2]:+0;-0;0} scale step {events[f, 3]} calls {events[f, 4]} compiled {events[f, 5]}"));
            }
        }
    }
}
