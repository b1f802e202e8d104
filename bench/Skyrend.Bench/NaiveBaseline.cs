using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Skyrend.Bench;

/// <summary>
/// The naive way to draw a battle frame: a bare raylib window of the same size that issues the same number of draw
/// calls, triangles and particles as the game did, every mesh through one plain lit shader straight to the window and
/// every particle as its own billboard. The game's frame time as a ratio to this, measured in the same run, says how
/// much less it draws than the obvious program, whatever the machine's load.
/// </summary>
public static class NaiveBaseline
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 normal;
        void main() {
            normal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            float lit = 0.35 + 0.65 * max(dot(normal, normalize(vec3(0.4, 0.8, 0.3))), 0.0);
            finalColor = vec4(colDiffuse.rgb * lit, 1.0);
        }
        """;

    // What the heaviest battle frame issued before the game learned to draw less: the fixed yardstick the game's
    // frame is held against, whatever it draws now.
    public const int HeavyCalls = 147;
    public const int HeavyTriangles = 56_000;
    public const int HeavyParticles = 3_700;

    /// <summary>The baseline alone, for the heavy battle frame's load.</summary>
    [Bench("naive")]
    public static void Run()
    {
        if (BenchData.NoDisplay("naive"))
        {
            return;
        }
        var (median, p99) = Measure(1280, 720, HeavyCalls, HeavyTriangles, HeavyParticles);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"naive 1280x720, {HeavyCalls} calls, {HeavyTriangles} triangles, {HeavyParticles} particles: median {median:0.00} ms, p99 {p99:0.00} ms"));
    }

    /// <summary>Median and 99th-percentile frame time (ms) over <paramref name="frames"/> uncapped frames.</summary>
    public static (double Median, double P99) Measure(int width, int height, int calls, int triangles, int particles, int frames = 600)
    {
        calls = Math.Max(1, calls);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "Skyrend naive baseline");
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Each call a subdivided plate of its share of the triangles, laid out as ground and hills before the camera.
        var perCall = Math.Max(2, triangles / calls);
        var side = Math.Max(1, (int)MathF.Sqrt(perCall / 2f));
        var mesh = Raylib.GenMeshPlane(60f, 60f, side, Math.Max(1, perCall / (2 * side)));
        var model = Raylib.LoadModelFromMesh(mesh);
        unsafe
        {
            model.Materials[0].Shader = shader;
        }
        var dot = Raylib.GenImageColor(8, 8, Color.White);
        var spark = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        var rng = new Random(9);
        var places = new (Vector3 At, float Tilt, Color Tint)[calls];
        for (var i = 0; i < calls; i++)
        {
            // Tiled ground that fills the lower part of the view, as the battle's terrain and sea do.
            var cols = (int)Math.Ceiling(Math.Sqrt(calls));
            places[i] = (new Vector3(((i % cols) - (cols / 2f)) * 60f, rng.NextSingle() * 4f, ((i / cols) * 60f) - 60f), rng.NextSingle() * 8f,
                new Color((byte)rng.Next(80, 220), (byte)rng.Next(80, 220), (byte)rng.Next(80, 220), (byte)255));
        }
        var sparks = new Vector3[particles];
        for (var i = 0; i < particles; i++)
        {
            sparks[i] = new Vector3(rng.NextSingle() * 200f - 100f, rng.NextSingle() * 60f, rng.NextSingle() * 200f + 20f);
        }
        var camera = new Camera3D(new Vector3(0, 45, -110), new Vector3(0, 0, 120), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var ms = new double[frames];
        var clock = Stopwatch.StartNew();
        for (var f = -60; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 160, 210, 255));
            Raylib.BeginMode3D(camera);
            foreach (var (at, tilt, tint) in places)
            {
                Raylib.DrawModelEx(model, at, Vector3.UnitX, tilt, Vector3.One, tint);
            }
            foreach (var p in sparks)
            {
                Raylib.DrawBillboard(camera, spark, p, 0.6f, Color.White);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f == 0 && Environment.GetEnvironmentVariable("SKYREND_SHOTS") is { } shots)
            {
                Raylib.TakeScreenshot(Path.Combine(shots, "naive_baseline.png"));
            }
            if (f >= 0)
            {
                ms[f] = clock.Elapsed.TotalMilliseconds;
            }
            clock.Restart();
        }
        Raylib.UnloadTexture(spark);
        Raylib.UnloadModel(model);
        Raylib.CloseWindow();
        Array.Sort(ms);
        return (ms[ms.Length / 2], ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(ms.Length * 0.99) - 1)]);
    }
}
