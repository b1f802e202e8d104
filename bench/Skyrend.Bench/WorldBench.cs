/*
 * Measures the cost of the battle scene and takes staged pictures of it, by running the real game
 * under fixed maps and seeds. The headless part steps the engine directly, while the windowed
 * parts hand control to WindowedHost.Run and get it back once a screen layer calls
 * Application.Quit. That layer is a FrameProbe, which records timings for a later Report, or a
 * Director, which places the camera and saves a picture. Setup goes through static state
 * (ForcedMap, RenderHooks, RenderSettings, Graphics.TargetFrameRate), so the order is reset,
 * install the game, force the map, seed, add layers, run, and then put the settings back for the
 * next benchmark.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Content;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Bench;

/// <summary>
/// The battle world: the "FightScene" shell on the fullest environment with heavy snow, windowed (needs a display;
/// run under xvfb-run at 1280 × 720): median and 99th-percentile frame time uncapped, draw calls per frame;
/// headless: managed bytes allocated per frame. "world-look" saves the review screenshots instead.
/// </summary>
public static class WorldBench
{
    /// <summary>
    /// The headless figures come first because they need no display; without one, the run ends
    /// after them.
    /// </summary>
    [Bench("world")]
    public static void Run()
    {
        Headless();
        if (BenchData.NoDisplay("windowed"))
        {
            return;
        }
        Windowed();
    }

    static void Headless()
    {
        Engine.Reset();
        Engine.IsHeadless = true;
        GameBoot.Install();
        // Map and seed must be set before the scene loads, because the load is what uses them.
        // Windowed repeats the same map and seed, so its figures describe the same battle.
        FightSceneBuilder.ForcedMap = new MapChoice(9, 4, 2, "snow1", 4);
        GameRandom.Seed(7);
        SceneManager.LoadImmediate(GameScenes.FightScene);
        // Two simulated seconds of warm-up, so that scene start-up and first-use costs stay out of
        // the measured frames.
        Engine.Run(120, 1f / 60f);
        const int frames = 600;
        // The counter covers this thread alone; allocations made by worker threads don't show in
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        Engine.Run(frames, 1f / 60f);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: {sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, {bytes / (double)frames:0.0} B allocated/frame over {frames} frames, {Engine.ObjectCount} objects, {GameObject.FindWithTag(Tags.Environment)?.Name} with {GameObject.FindWithTag(Tags.Ground)?.Name}"));
        // Runs while the battle scene is still loaded, since it finds the environment by tag and
        // adds its boxes to it. The forced map and the engine are cleared only afterwards.
        PhysicsLoad();
        FightSceneBuilder.ForcedMap = null;
        Engine.Reset();
    }

    // 200 falling and tumbling boxes over the battle map, against the same map without them, one physics step a frame.
    static void PhysicsLoad()
    {
        // Steps the engine by exactly one fixed step per frame, so the average is also the cost
        // per physics step. 300 frames cover 6 simulated seconds at a 0.02 s step.
        static double MsPerFrame(int frames)
        {
            var sw = Stopwatch.StartNew();
            Engine.Run(frames, Time.FixedDeltaTime);
            return sw.Elapsed.TotalMilliseconds / frames;
        }
        // Must be taken before the boxes exist: the printed cost is the loaded average minus this
        // one, which cancels what the scene costs by itself.
        var baseline = MsPerFrame(300);
        var island = GameObject.FindWithTag(Tags.Environment)!.GetComponent<EnvironmentLayout>()!.islands[0];
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("crate");
            // Spreads the boxes over a 300 by 300 square around the first island, 40 to 160 up, so
            // they land at different times and places rather than as one pile.
            go.Transform.Position = new Vector3(island.x + GameRandom.Range(-150f, 150f), GameRandom.Range(40f, 160f), island.z + GameRandom.Range(-150f, 150f));
            go.Transform.Rotation = Quat.Euler(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), 0f);
            go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 3f);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 50f;
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        }
        // Ten unmeasured steps absorb the cost of bringing 200 new bodies into the simulation,
        // which would otherwise raise the loaded average.
        Engine.Run(10, Time.FixedDeltaTime);
        var loaded = MsPerFrame(300);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless physics: 200 bodies on the battle map cost {loaded - baseline:0.000} ms per 0.02 s step ({loaded:0.000} ms/frame with them, {baseline:0.000} without)"));
    }

    static void Windowed()
    {
        // Layers left by an earlier run would draw in this one too, and an old probe or director
        // could quit it early.
        RenderHooks.Clear();
        Engine.Reset();
        GameBoot.Install();
        FightSceneBuilder.ForcedMap = new MapChoice(9, 4, 2, "snow1", 4);
        GameRandom.Seed(7);
        var probe = new FrameProbe(warmup: 60, frames: 900);
        // The probe has to be registered before Run, since it is what ends the run: it quits on
        // its 960th Draw, after 60 warm-up and 900 recorded frames.
        RenderHooks.AddLayer(probe);
        // Zero lifts the frame cap; with the usual 60 restored below, the times would show the cap
        // instead of the work.
        Graphics.TargetFrameRate = 0;
        var host = new WindowedHost();
        host.Run(new HostConfig { FirstScene = GameScenes.FightScene, Title = "Skyrend bench" });
        Graphics.TargetFrameRate = 60;
        FightSceneBuilder.ForcedMap = null;
        // Report reads Screen and RenderStats at the moment of the call, so it comes before the
        // engine is reset.
        probe.Report();
        Engine.Reset();
    }

    /// <summary>
    /// The screen ripple's cost: the same battle windowed with the pointer held on open sky (the ripple pass drawn
    /// every frame) against the pointer left alone (the pass skipped).
    /// </summary>
    [Bench("ripple")]
    public static void Ripple()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Console.WriteLine("ripple needs a display (xvfb-run)");
            return;
        }
        // Both passes rebuild the game from scratch with the same map and seed, so the pointer is
        // the one intended difference and the two reports can be subtracted.
        foreach (var held in new[] { false, true })
        {
            RenderHooks.Clear();
            Engine.Reset();
            GameBoot.Install();
            FightSceneBuilder.ForcedMap = new MapChoice(9, 4, 2, null, 4);
            GameRandom.Seed(7);
            // With dynamic resolution on, the renderer could lower its scale to pay for the ripple
            // and hide the cost being measured.
            RenderSettings.DynamicResolution = false;
            var probe = new FrameProbe(warmup: 60, frames: 600);
            RenderHooks.AddLayer(probe);
            if (held)
            {
                RenderHooks.AddLayer(new HoldPointer(new Vector2(640f, 150f)));
            }
            Graphics.TargetFrameRate = 0;
            new WindowedHost().Run(new HostConfig { FirstScene = GameScenes.FightScene, Title = "Skyrend bench" });
            Graphics.TargetFrameRate = 60;
            // The simulated press lives in Input, not in the layer, so it would outlast the run if
            // it weren't released here.
            Input.ReleaseSimulatedPointer();
            Console.Write(held ? "pointer held (ripple drawn): " : "pointer free (no ripple):    ");
            probe.Report();
        }
        RenderSettings.DynamicResolution = true;
        FightSceneBuilder.ForcedMap = null;
        Engine.Reset();
    }

    /// <summary>
    /// Repeats the press on each Draw, so the pointer stays down for the whole run instead of for a
    /// single frame.
    /// </summary>
    sealed class HoldPointer(Vector2 at) : IScreenLayer
    {
        public int Order => int.MinValue;

        public void Draw() => Input.SimulatePointer(at, true);
    }

    /// <summary>
    /// Renders the staged views one after another, each in a fresh game, and saves each as a PNG
    /// named after its entry. SKYREND_SHOTS chooses the folder, with a folder under the system's
    /// temporary path as the default.
    /// </summary>
    [Bench("world-look")]
    public static void Look()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Console.WriteLine("world-look needs a display (xvfb-run)");
            return;
        }
        var dir = Environment.GetEnvironmentVariable("SKYREND_SHOTS") ?? Path.Combine(Path.GetTempPath(), "skyrend-world");
        Directory.CreateDirectory(dir);
        // Terrain, sea, weather, sky for each terrain; then ships and an explosion on the fullest map.
        var shots = new List<(string Name, MapChoice Map, Action<Director> Stage)>
        {
            ("terrain_shenlin", new MapChoice(5, 0, 0, null, 0), d => d.ChaseView()),
            ("terrain_rain", new MapChoice(6, 1, 2, "rain", 5), d => d.ChaseView()),
            ("terrain_huoshan", new MapChoice(7, 2, 1, null, 2), d => d.OverlookIsland()),
            ("terrain_shamo", new MapChoice(8, 3, 3, null, 7), d => d.ChaseView()),
            ("terrain_snow", new MapChoice(9, 4, 2, "snow1", 8), d => d.ChaseView()),
            ("ship_destroyer", new MapChoice(9, 0, 0, null, 6), d => d.ShipView(0)),
            ("ship_landing", new MapChoice(9, 0, 1, null, 11), d => d.ShipView(1)),
            ("ship_missileboat", new MapChoice(9, 0, 3, null, 1), d => d.ShipView(2)),
            ("explosion", new MapChoice(4, 0, 0, null, 0), d => d.Explosion()),
            ("night", new MapChoice(3, 1, 1, null, 9), d => d.ChaseView()),
            ("enemy_outline", new MapChoice(2, 0, 0, null, 0), d => d.EnemyView()),
            ("sea_150m", new MapChoice(9, 0, 0, null, 0), d => d.SeaFrom(150f)),
            ("sky_sun", new MapChoice(8, 3, 3, null, 7), d => d.SunView(0.35f)),
            ("sky_sun_clouds", new MapChoice(5, 0, 0, null, 4), d => d.SunView(0.35f)),
            ("sky_zenith", new MapChoice(5, 0, 0, null, 5), d => d.SunView(1.4f)),
            ("sky_night", new MapChoice(3, 1, 1, null, 9), d => d.SunView(0.9f)),
            ("speed_blur", new MapChoice(9, 4, 2, null, 4), d => d.Blurred(1f)),
            ("broken_screen", new MapChoice(9, 4, 2, null, 4), d => d.Broken(2)),
            ("broken_blurred", new MapChoice(9, 4, 2, null, 4), d =>
            {
                d.Blurred(1f);
                d.Broken(2);
            }),
        };
        // One shot per process run works best on Xvfb (set SKYREND_SHOT); without it every shot runs in turn.
        var only = Environment.GetEnvironmentVariable("SKYREND_SHOT");
        // The name must match exactly, including case; a name that isn't in the list skips every
        // entry.
        foreach (var (name, map, stage) in shots)
        {
            if (only != null && only != name)
            {
                continue;
            }
            RenderHooks.Clear();
            Engine.Reset();
            GameBoot.Install();
            FightSceneBuilder.ForcedMap = map;
            GameRandom.Seed(4);
            // Full resolution for review pictures, however busy the machine is.
            RenderSettings.DynamicResolution = false;
            // A new Director per shot, because its frame count and camera action belong to one
            // run. Run returns when the Director has saved its picture and quit.
            var director = new Director(Path.Combine(dir, name + ".png"), stage);
            RenderHooks.AddLayer(director);
            new WindowedHost().Run(new HostConfig { FirstScene = GameScenes.FightScene, Title = "Skyrend look" });
            FightSceneBuilder.ForcedMap = null;
        }
        RenderSettings.DynamicResolution = true;
        Engine.Reset();
        Console.WriteLine($"screenshots in {dir}");
    }

    /// <summary>Times frames from one screen-layer pass to the next and counts draw calls, then quits.</summary>
    sealed class FrameProbe(int warmup, int frames) : IScreenLayer
    {
        readonly double[] ms = new double[frames];
        readonly int[] calls = new int[frames];
        readonly double[] pass = new double[frames];
        readonly Stopwatch clock = new();
        readonly Stopwatch total = new();
        TimeSpan cpuStart;
        long allocStart;
        long allocated;
        TimeSpan cpu;
        double wall;
        int seen;

        public int Order => int.MaxValue;

        public void Draw()
        {
            // Negative during warm-up: with a warm-up of 60 the first Draw gives -60, and the 61st
            // gives 0 and starts the totals.
            var i = seen - warmup;
            if (i == 0)
            {
                cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                total.Restart();
            }
            // The upper bound keeps a Draw that arrives after the last recorded frame from writing
            // past the arrays.
            if (i >= 0 && i < frames)
            {
                // The clock was restarted at the end of the previous Draw, so this is the time
                // from one pass to the next, including whatever the rest of the frame did.
                ms[i] = clock.Elapsed.TotalMilliseconds;
                calls[i] = RenderStats.DrawCalls;
                pass[i] = RenderStats.WorldPassMilliseconds;
            }
            clock.Restart();
            seen++;
            // Totals are taken before quitting, so that shutting down doesn't count towards
            // processor time or allocations.
            if (i >= frames - 1)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
                cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
                wall = total.Elapsed.TotalMilliseconds;
                Application.Quit();
            }
        }

        /// <summary>
        /// Call it only after the run has ended. Frame times, draw calls and pass times come from
        /// the recorded frames, whereas render scale, triangles and particles are the values
        /// standing at the time of the call.
        /// </summary>
        public void Report()
        {
            // Sorts a copy, leaving the recorded times in frame order.
            var sorted = ms.ToArray();
            Array.Sort(sorted);
            var median = sorted[sorted.Length / 2];
            // Nearest rank, turned into a zero-based index: for 900 frames, 99% is rank 891, so
            // index 890, with nine entries after it. The Min keeps the index inside the array.
            var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"windowed {Screen.Width}x{Screen.Height}: median {median:0.00} ms, p99 {p99:0.00} ms, {calls.Average():0} draw calls/frame, render scale {RenderStats.RenderScale:0.00}, world pass issued in {pass.Order().ElementAt(frames / 2):0.00} ms (main thread), {RenderStats.Triangles} triangles, {RenderStats.Particles} particles ({frames} frames, uncapped); {allocated / (double)frames:0.0} B allocated/frame on the main thread; CPU {cpu.TotalMilliseconds / frames:0.0} ms/frame over all threads, {Environment.ProcessorCount} cores, load {LoadAverage()}"));
        }
    }

    /// <summary>
    /// The first field is the one-minute load average, printed so that a result from a busy machine
    /// can be recognised. Systems without this file, and failed reads, give "?".
    /// </summary>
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

    /// <summary>Places the camera for a review shot, waits for the scene to settle, saves the picture and quits.</summary>
    public sealed class Director(string path, Action<Director> stage) : IScreenLayer
    {
        int frame;

        public int Order => int.MaxValue;

        /// <summary>
        /// The Draw on which the picture is taken, compared for equality: a stage that changes it
        /// must choose a frame not yet passed.
        /// </summary>
        public int SettleFrames { get; set; } = 150;

        /// <summary>
        /// Optional work for each Draw, set by stages whose subject moves or whose timing matters.
        /// It runs after the stage and before the settle check, so it starts on the staging Draw
        /// itself and can still bring the picture forward to the current one.
        /// </summary>
        Action? everyFrame;

        public void Draw()
        {
            frame++;
            // Stages find the camera, ships and player by tag, so staging waits until the scene is
            // up and one frame has passed.
            if (frame == 2)
            {
                stage(this);
            }
            everyFrame?.Invoke();
            if (frame == SettleFrames)
            {
                WindowedHost.SaveScreenshot(path);
                Application.Quit();
            }
        }

        /// <summary>
        /// Deliberately empty: the camera stays with CameraFollow, and the shot shows the game's
        /// own view once it has settled.
        /// </summary>
        public void ChaseView()
        {
        }

        /// <summary>
        /// Requires an object tagged as the main camera; without one the stage fails with a null
        /// reference.
        /// </summary>
        static Transform Cam() => GameObject.FindWithTag(Tags.MainCamera)!.Transform;

        /// <summary>
        /// Stages that place the camera call this first, otherwise CameraFollow would go on moving
        /// it during the settle frames.
        /// </summary>
        static void StopChase()
        {
            var follow = Cam().GameObject.GetComponent<CameraFollow>();
            if (follow != null)
            {
                follow.Enabled = false;
            }
        }

        /// <summary>Open sea from the given height, looking ahead and down as a climbing pilot does.</summary>
        public void SeaFrom(float height)
        {
            StopChase();
            var cam = Cam();
            var sea = GameObject.FindWithTag(Tags.Ocean);
            var level = sea != null ? sea.Transform.Position.Y : 0f;
            cam.Position = new Vector3(1400f, level + height, -1400f);
            // The target lies at sea level, 260 ahead, so the tilt grows with height: from 150 the
            // view drops about 30 degrees. Without an ocean object, sea level is taken as 0.
            cam.LookAt(cam.Position + new Vector3(0f, -height, 260f));
        }

        /// <summary>Toward the sun's heading, tilted up by <paramref name="pitch"/> radians from the sun itself
        /// (far past it: the sky above).</summary>
        public void SunView(float pitch)
        {
            StopChase();
            var cam = Cam();
            // The skybox holds the direction in which the light travels, so it is negated. Without
            // a skybox the sun counts as straight overhead.
            var toSun = -(RenderSettings.Skybox?.sunDirection ?? -Vector3.UnitY);
            // The small push along x gives Normalize something to work with when the sun is
            // overhead and its horizontal part is zero; the heading is then +x.
            var flat = Vector3.Normalize(new Vector3(toSun.X, 0f, toSun.Z) + new Vector3(1e-4f, 0f, 0f));
            // A pitch of 0.35 aims at the sun's own elevation and larger values look above it:
            // with the sun at 0.6, a pitch of 1.4 gives 1.65, which is cut to 1.55. That limit
            // stays just short of vertical (about 1.571), where LookAt would have no clear up
            // direction. The Clamp guards Asin against rounding just beyond 1.
            var up = MathF.Min(1.55f, MathF.Asin(Math.Clamp(Vector3.Normalize(toSun).Y, -1f, 1f)) + pitch - 0.35f);
            cam.Position += new Vector3(0f, 60f, 0f);
            cam.LookAt(cam.Position + (flat * MathF.Cos(up)) + new Vector3(0f, MathF.Sin(up), 0f));
        }

        /// <summary>The chase view with the speed blur held at <paramref name="strength"/>.</summary>
        public void Blurred(float strength)
        {
            var cam = Cam().GameObject;
            var speed = cam.GetComponent<SpeedBlur>();
            if (speed != null)
            {
                // SpeedBlur is switched off so that it can't replace the fixed strength set below
                // during the settle frames.
                speed.Enabled = false;
            }
            var blur = cam.GetComponent<ImageEffect_RadialBlur>();
            if (blur != null)
            {
                blur.SampleStrength = strength;
                blur.FadeIn(strength);
            }
        }

        /// <summary>The chase view through the broken screen's cracks of <paramref name="level"/> (0 to 2).</summary>
        public void Broken(int level)
        {
            var broken = Cam().GameObject.GetComponent<ImageEffect_BrokenScreen>();
            if (broken != null)
            {
                // The crack map is set before the effect is enabled, so its first drawn frame
                // already has the requested cracks.
                broken.BumpMap = CrackArt.Normals(level);
                broken.Enabled = true;
            }
        }

        public void OverlookIsland()
        {
            StopChase();
            var terrain = GameObject.FindWithTag(Tags.Ground)!.GetComponent<TerrainSurface>()!;
            // Terrain without a crater is viewed around the world origin instead.
            var crater = terrain.CraterPosition ?? Vector3.Zero;
            var cam = Cam();
            // About 670 away horizontally and 40 above the crater, aimed 60 below it, which tilts
            // the view down by roughly 8.5 degrees.
            cam.Position = crater + new Vector3(-420, 40, -520);
            cam.LookAt(crater + new Vector3(0, -60, 0));
        }

        /// <summary>
        /// Takes a kind from 0 to 2, an index into the tags below. If no ship has the tag, the
        /// camera stays where the chase left it and the picture is still taken.
        /// </summary>
        public void ShipView(int kind)
        {
            StopChase();
            var tags = new[] { "XianDai_ship", "LiangXI_ship", "Daodanting_ship" };
            var ship = GameObject.FindWithTag(tags[kind]);
            if (ship == null)
            {
                return;
            }
            var t = ship.Transform;
            var len = kind == 1 ? 200f : kind == 0 ? 150f : 60f;
            var cam = Cam();
            // All offsets scale with len, so ships of different size fill the picture alike. For
            // kind 0, with 150, the camera stands 82.5 behind, 90 to the right and 33 above,
            // looking at a point 4.5 above the ship's position.
            cam.Position = t.Position - (t.Forward * len * 0.55f) + (t.Right * len * 0.6f) + new Vector3(0, len * 0.22f, 0);
            cam.LookAt(t.Position + new Vector3(0, len * 0.03f, 0));
        }

        public void EnemyView()
        {
            StopChase();
            var cam = Cam();
            // The helicopter moves, so it is looked up and framed again on each Draw. While none
            // exists, the camera keeps its last position.
            everyFrame = () =>
            {
                var enemy = GameObject.FindWithTag(Tags.EnemyHelicopter);
                if (enemy != null)
                {
                    var t = enemy.Transform;
                    cam.Position = t.Position - (t.Forward * 30f) + (t.Right * 18f) + new Vector3(0, 6, 0);
                    cam.LookAt(t.Position);
                }
            };
        }

        public void Explosion()
        {
            StopChase();
            var player = GameObject.FindWithTag(Tags.Player)!.Transform;
            var at = player.Position + (player.Forward * 60f) + new Vector3(0, -67f, 0);
            // Fixes the blast point just above height 0, however high the player is flying.
            at.Y = 0.5f;
            var cam = Cam();
            cam.Position = at + new Vector3(-40, 22, -60);
            cam.LookAt(at + new Vector3(0, 10, 0));
            // Suspends the ordinary frame count; the action below decides when to take the
            // picture.
            SettleFrames = int.MaxValue;
            var n = 0;
            // Negative means the blast hasn't started, which keeps the time check below from
            // firing early.
            var t0 = -1f;
            everyFrame = () =>
            {
                n++;
                // The count starts on the staging Draw, which is frame 2, so the effects appear on
                // frame 31.
                if (n == 30)
                {
                    t0 = Time.Elapsed;
                    EngineObject.Instantiate(Prefabs.Effect("Explosion1"), at + new Vector3(0, 8, 0), Quaternion.Identity);
                    EngineObject.Instantiate(Prefabs.Effect("waterHit"), at + new Vector3(14, 0, 6), Quaternion.Identity);
                    EngineObject.Instantiate(Prefabs.Effect("bigExplosion"), at + new Vector3(-24, 14, 24), Quaternion.Identity);
                }
                // Shoot a quarter second into the blast, whatever the frame rate.
                if (t0 >= 0 && Time.Elapsed - t0 >= 0.25f)
                {
                    // The settle check follows in the same Draw, so the picture is saved at once.
                    // At 60 frames a second that is about 15 frames after the effects appear.
                    SettleFrames = frame;
                }
            };
        }
    }
}
