/*
 * Compares two ways of drawing particles inside one windowed run of the fight scene, switching
 * between them on every frame so that drift in machine load falls on both. Run prepares a seeded
 * battle, adds a Probe as a screen layer, and lets OnLoaded arm the pilot once the scene is there.
 * Each Probe.Draw files the frame just ended under the mode chosen by the previous Draw, then
 * picks the mode of the next one. When enough frames are in, the probe quits the application, the
 * host's Run returns and Report prints the medians.
 */
using System.Diagnostics;
using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Bench;

public static class ParticleAb
{
    [Bench("particles-ab")]
    public static void Run()
    {
        var data = BenchData.Create("particles-ab");
        try
        {
            RenderHooks.Clear();
            Engine.Reset();
            GameRandom.Seed(5);
            GameBoot.Install();
            SortieBench.MakeRecord();
            FightSceneBuilder.ForcedMap = new MapChoice(9, 4, 2, "snow1", 4);
            var probe = new Probe(120, 2400);
            RenderHooks.AddLayer(probe);
            SceneManager.SceneLoaded += OnLoaded;
            Graphics.TargetFrameRate = 0;
            new WindowedHost().Run(new HostConfig { FirstScene = GameScenes.FightScene, Title = "ab" });
            SceneManager.SceneLoaded -= OnLoaded;
            probe.Report();
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    static void OnLoaded(string scene)
    {
        if (scene == GameScenes.FightScene)
        {
            SortieBench.Arm();
        }
    }

    sealed class Probe(int warmup, int frames) : IScreenLayer
    {
        /// <summary>
        /// In these three arrays index 0 holds the immediate frames and index 1 the batched ones.
        /// </summary>
        readonly List<double>[] ms = [new(), new()];
        readonly List<double>[] pass = [new(), new()];
        readonly List<double>[] part = [new(), new()];
        readonly List<double> flush = new();
        readonly Stopwatch clock = new();
        int seen;
        int mode;

        public int Order => int.MaxValue;

        public void Draw()
        {
            // Negative during warm-up. With 120 warm-up and 2400 measured frames, values 0 to 2399
            // are recorded, 1200 for each mode.
            var i = seen - warmup;
            if (i >= 0 && i < frames)
            {
                ms[mode].Add(clock.Elapsed.TotalMilliseconds);
                pass[mode].Add(RenderStats.WorldPassMilliseconds);
                part[mode].Add(RaylibRenderer.ParticleTicks * 1000.0 / Stopwatch.Frequency);
            }
            if (i >= 0 && i < frames && mode == 1)
            {
                flush.Add(RaylibRenderer.FlushTicks * 1000.0 / Stopwatch.Frequency);
            }
            // Zeroed on every Draw, so the ticks read next time belong to a single frame.
            RaylibRenderer.ParticleTicks = 0;
            RaylibRenderer.FlushTicks = 0;
            // The next frame in the other mode.
            mode = (seen & 1) == 0 ? 1 : 0;
            // Must change together with mode, or the next frame's times would land in the wrong
            // list.
            RaylibRenderer.ImmediateParticles = mode == 0;
            clock.Restart();
            seen++;
            if (i >= frames - 1)
            {
                Application.Quit();
            }
        }

        static double Median(List<double> l)
        {
            // Sorts a copy and takes the upper middle, element 600 of 1200; an empty list would
            // throw.
            var a = l.ToArray();
            Array.Sort(a);
            return a[a.Length / 2];
        }

        public void Report()
        {
            string Line(int m) => string.Create(CultureInfo.InvariantCulture,
                $"frame median {Median(ms[m]):0.00} ms, world pass {Median(pass[m]):0.00} ms, particle pass median {Median(part[m]):0.000} ms mean {part[m].Average():0.000} ms ({ms[m].Count} frames)");
            Console.WriteLine("immediate: " + Line(0));
            Console.WriteLine("batched:   " + Line(1));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"batched upload+draw median {Median(flush):0.000} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"batched / immediate: frame {Median(ms[1]) / Median(ms[0]):0.000}, world pass {Median(pass[1]) / Median(pass[0]):0.000}, particle pass {Median(part[1]) / Median(part[0]):0.000}; load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        }
    }
}
