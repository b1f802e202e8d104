using System.Diagnostics;
using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Bench;

/// <summary>
/// What each part of the windowed sortie (environment 9, the demonstration pilot fighting) costs: the frames are
/// taken in blocks that cycle through the states below (the minimap camera on every frame, the canvases built but not
/// drawn, the terrain gone or drawn coarse), so the machine's drift falls on
/// every state alike. The resolution is held at the game's usual scale so the steering does not answer the switches.
/// Prints each state's median, its ratio to the game as it is, and the main thread's share of the world pass and of
/// the screen layers. SKYREND_SHOTS=DIR saves a screenshot; SKYREND_MAP=9,4,2,snow1,4 picks the map.
/// </summary>
public static class SortiePartsBench
{
    [Bench("sortie-screen")]
    public static void Run()
    {
        if (BenchData.NoDisplay("sortie-screen"))
        {
            return;
        }
        var data = BenchData.Create("sortie-screen");
        try
        {
            SortieBench.SetUpFight(headless: false, Map());
            var probe = new PartsProbe();
            RenderHooks.AddLayer(probe);
            RenderHooks.DrawWorld = probe.DrawWorld;
            SceneManager.SceneLoaded += OnLoaded;
            Graphics.TargetFrameRate = 0;
            RenderSettings.DynamicResolution = false;
            RenderSettings.RenderScale = 0.77f;
            new WindowedHost().Run(new HostConfig { FirstScene = GameScenes.FightScene, WindowStateFile = BenchData.Uncapped(), Title = "Skyrend parts bench" });
            RenderSettings.DynamicResolution = true;
            RenderSettings.RenderScale = 1f;
            Graphics.TargetFrameRate = 60;
            SceneManager.SceneLoaded -= OnLoaded;
            FightSceneBuilder.ForcedMap = null;
            probe.Report();
            Engine.Reset();
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // SKYREND_MAP=environment,terrain,sea,weather,sky picks another map (a sea map for screenshots, say).
    static string MapName => (Environment.GetEnvironmentVariable("SKYREND_MAP") ?? "9,4,2,snow1,4").Replace(',', '_');

    internal static MapChoice Map()
    {
        var p = (Environment.GetEnvironmentVariable("SKYREND_MAP") ?? "9,4,2,snow1,4").Split(',');
        return new MapChoice(int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture),
            int.Parse(p[2], CultureInfo.InvariantCulture), p[3].Length == 0 || p[3] == "none" ? null : p[3], int.Parse(p[4], CultureInfo.InvariantCulture));
    }

    static void OnLoaded(string scene)
    {
        if (scene == GameScenes.FightScene)
        {
            SortieBench.Arm();
        }
    }

    static readonly string[] States = ["as shipped", "minimap camera every frame", "UI list built, not drawn", "no terrain", "terrain coarse beyond 400", "terrain all coarse", "UI, a texture each", "outlines in copies", "copies, UI not drawn"];

    sealed class PartsProbe : IScreenLayer
    {
        const int Warmup = 150;
        const int Block = 12;
        const int Skip = 3;
        const int Blocks = 180;
        readonly List<double>[] ms = [.. States.Select(_ => new List<double>())];
        readonly Stopwatch clock = new();
        readonly List<IScreenLayer> hidden = new();
        readonly List<MeshRenderer> off = new();
        int seen;
        int state;
        int pending;

        // The layers cannot change while the host walks them: a switch takes effect before the next world pass.
        public void DrawWorld()
        {
            if (pending != state)
            {
                Apply(pending);
            }
            Minimap();
            var t0 = Stopwatch.GetTimestamp();
            RaylibRenderer.Current!.DrawWorld();
            worldEnd = Stopwatch.GetTimestamp();
            worldMs = Stopwatch.GetElapsedTime(t0, worldEnd).TotalMilliseconds;
        }

        readonly List<double> buildMs = new();
        int uiVertices;
        int uiBatches;
        int unsharedBatches;
        int copiesVertices;
        long worldEnd;
        double worldMs;
        readonly long[] calls = new long[States.Length];
        readonly long[] triangles = new long[States.Length];
        readonly List<double>[] worldCpu = [.. States.Select(_ => new List<double>())];
        readonly List<double>[] layersCpu = [.. States.Select(_ => new List<double>())];

        public int Order => int.MaxValue;

        public void Draw()
        {
            var i = seen - Warmup;
            if (i == 0 && Environment.GetEnvironmentVariable("SKYREND_SHOTS") is { } shots)
            {
                // The battle as measured, all parts on, for comparing the look before and after a change.
                WindowedHost.SaveScreenshot(Path.Combine(shots, $"sortie_{MapName}.png"));
            }
            if (state is 2 or 8 && Skyrend.Runtime.UI.EventSystem.CurrentOrNull is { } ui)
            {
                // The canvases' list is still built, so this state's saving is the drawing alone.
                var b0 = Stopwatch.GetTimestamp();
                var list = ui.BuildDrawList();
                if (state == 2)
                {
                    buildMs.Add(Stopwatch.GetElapsedTime(b0).TotalMilliseconds);
                    uiVertices = list.VertexCount;
                    uiBatches = list.BatchCount;
                }
                else
                {
                    copiesVertices = list.VertexCount;
                }
            }
            if (state == 6 && Skyrend.Runtime.UI.EventSystem.CurrentOrNull is { } drawn)
            {
                unsharedBatches = drawn.LastDrawList.BatchCount;
            }
            if (i >= 0 && i % Block >= Skip)
            {
                ms[state].Add(clock.Elapsed.TotalMilliseconds);
                worldCpu[state].Add(worldMs);
                layersCpu[state].Add(Stopwatch.GetElapsedTime(worldEnd).TotalMilliseconds);
                calls[state] += RenderStats.DrawCalls;
                triangles[state] += RenderStats.Triangles;
            }
            clock.Restart();
            seen++;
            if (i >= 0 && (i + 1) % Block == 0)
            {
                pending = ((i + 1) / Block) % States.Length;
            }
            if (i >= Blocks * Block)
            {
                pending = 0;
                Application.Quit();
            }
        }

        void Apply(int next)
        {
            state = next;
            // The UI's pictures and glyphs with a texture each instead of the shared page.
            Skyrend.Runtime.UI.UiAtlas.Enabled = next != 6;
            // Outlined texts as eight shifted copies of each glyph instead of a ring glyph under it.
            Skyrend.Runtime.UI.Text.SingleQuadOutlines = next is not (7 or 8);
            foreach (var l in hidden)
            {
                RenderHooks.AddLayer(l);
            }
            hidden.Clear();
            if (next is 2 or 8)
            {
                foreach (var l in RenderHooks.Layers)
                {
                    if (l is Skyrend.Runtime.UI.UiRenderer)
                    {
                        hidden.Add(l);
                    }
                }
                foreach (var l in hidden)
                {
                    RenderHooks.RemoveLayer(l);
                }
            }
            foreach (var r in off)
            {
                r.Enabled = true;
            }
            off.Clear();
            foreach (var (r, far) in coarse)
            {
                r.farDistance = far;
            }
            coarse.Clear();
            foreach (var r in MeshRenderer.All.ToArray())
            {
                if (r.Transform.Parent?.GameObject.GetComponent<TerrainSurface>() == null || !r.Enabled)
                {
                    continue;
                }
                if (next == 3)
                {
                    off.Add(r);
                }
                else if (next is 4 or 5 && r.farMesh != null)
                {
                    coarse.Add((r, r.farDistance));
                    r.farDistance = next == 4 ? 400f : 0.01f;
                }
            }
            foreach (var r in off)
            {
                r.Enabled = false;
            }
        }

        readonly List<(MeshRenderer, float)> coarse = new();

        // The minimap camera at half rate: on every other frame in that state.
        void Minimap()
        {
            if (mini == null)
            {
                mini = Camera.Registered.Find(c => c.targetTexture != null);
                interval = mini?.renderInterval ?? 1;
            }
            if (mini != null)
            {
                mini.renderInterval = state == 1 ? 1 : interval;
            }
        }

        int interval;
        Camera? mini;

        public void Report()
        {
            static double Median(List<double> l)
            {
                var a = l.ToArray();
                Array.Sort(a);
                return a.Length == 0 ? 0 : a[a.Length / 2];
            }
            var medians = ms.Select(Median).ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"UI draw list: built in {Median(buildMs):0.00} ms (layout included), {uiVertices} vertices, {uiBatches} batches ({unsharedBatches} with a texture each)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"outlines: the HUD list is {uiVertices} vertices with ring glyphs, {copiesVertices} with copies ({uiVertices / (double)Math.Max(1, copiesVertices):0.000}x); the HUD's drawing costs {medians[0] - medians[2]:0.00} ms with ring glyphs, {medians[7] - medians[8]:0.00} ms with copies"));
            for (var s = 0; s < States.Length; s++)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{States[s],-28} median {medians[s]:0.00} ms ({ms[s].Count} frames), {medians[s] / medians[0]:0.000}x of as shipped, saves {medians[0] - medians[s]:0.00} ms; world pass {Median(worldCpu[s]):0.00} ms, screen layers {Median(layersCpu[s]):0.00} ms on the main thread; {calls[s] / Math.Max(1, ms[s].Count)} calls, {triangles[s] / Math.Max(1, ms[s].Count)} triangles"));
            }
        }
    }
}
