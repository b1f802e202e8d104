/*
 * Measures the cost of a physics step for bodies that fall, settle or hover over a hilly terrain,
 * and the cost of rays and sphere overlaps against the same scene. Build resets the engine and
 * makes the scene from a fixed seed, Measure times single frames on it, and Queries times bulk
 * calls after the bodies have had time to land. Each phase builds its own scene and resets the
 * engine when done, so phases do not inherit bodies from each other. The static body list is
 * refilled by Build and read by Measure to count sleepers.
 */
using System.Diagnostics;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Bench;

/// <summary>Hovers its body with mass × 9.8 up plus a slow drift, as the helicopters' flight code does.</summary>
internal sealed class BenchHover : Component
{
    /// <summary>
    /// An acceleration, since it is multiplied by the mass before it is applied as a force.
    /// </summary>
    public Vector3 Drift;

    public override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        // Scaling by mass makes the motion the same for light and heavy bodies: a mass of 1000
        // gets 9800 upwards, which cancels a gravity of 9.8.
        rb.AddForce((Vector3.UnitY * (rb.Mass * 9.8f)) + (Drift * rb.Mass));
    }
}

internal static class PhysicsBench
{
    const float Step = 0.02f;
    const int Bodies = 200;
    static readonly List<Rigidbody> bodies = new();

    /// <summary>200 bodies dropped on a 129 × 129 terrain mesh, stepped headless one fixed step per frame.</summary>
    [Bench("physics")]
    public static void Run()
    {
        Console.WriteLine($"{Bodies} bodies on a 128 x 128-cell terrain (32768 triangles), step {Step} s, {Environment.ProcessorCount} cores");
        Build(hover: false); // compile the hot paths first
        Engine.Run(60, Step);
        Measure("falling and landing", hover: false, warmup: 0, frames: 150);
        // The warm-up of 150 steps covers 3 simulated seconds of falling, so the timed part starts
        // after the landing phase measured above.
        Measure("settling, most asleep", hover: false, warmup: 150, frames: 300);
        Measure("hovering, all awake", hover: true, warmup: 50, frames: 300);
        Queries();
    }

    /// <summary>Height rays straight down onto the terrain and blast-sized sphere overlaps, into a reused buffer.</summary>
    static void Queries()
    {
        Build(hover: false);
        Engine.Run(200, Step);
        // Larger than the 201 colliders in the scene (200 bodies and the terrain), so an overlap
        // cannot run out of room.
        var buffer = new Collider[256];
        Physics.OverlapSphereNonAlloc(Vector3.Zero, 60f, buffer); // grow the candidate list once
        const int Rays = 20000;
        const int Overlaps = 2000;
        var hits = 0;
        var found = 0;
        // Counts allocations of the whole process, on every thread, not only the one making the
        // queries.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < Rays; i++)
        {
            // A grid of 200 by 100 rays, x from -110 to 108.9 and z from -65 to 63.7, inside the
            // terrain's 128 units each way. The start height of 80 clears the hills, which stay
            // below 8, and the highest drop of 30.
            var origin = new Vector3(((i % 200) - 100) * 1.1f, 80f, ((i / 200) - 50) * 1.3f);
            if (Physics.Raycast(origin, -Vector3.UnitY, out _, 1000f))
            {
                hits++;
            }
        }
        var rayMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < Overlaps; i++)
        {
            // Centres form a 40 by 50 grid over about 60 units each way, the area where the bodies
            // were dropped.
            found += Physics.OverlapSphereNonAlloc(new Vector3(((i % 40) - 20) * 3f, 5f, ((i / 40) - 25) * 2.4f), 30f, buffer);
        }
        var overlapMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine($"{"queries",-24} ray down {rayMs * 1000 / Rays:F2} us ({hits}/{Rays} hit)  overlap r=30 {overlapMs * 1000 / Overlaps:F1} us "
            + $"({(double)found / Overlaps:F1} colliders each)  {bytes} B in all");
        Engine.Reset();
    }

    static void Measure(string phase, bool hover, int warmup, int frames)
    {
        Build(hover);
        Engine.Run(warmup, Step);
        var times = new double[frames];
        // Read after the times array is made, so the bytes counted are those of the frames alone.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var gcBefore = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Engine.Frame(Step);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        var gcs = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        var world = PhysicsWorld.Current;
        var asleep = 0;
        // Counted once after the last frame, so it tells the final state and not an average.
        foreach (var rb in bodies)
        {
            if (rb.IsSleeping())
            {
                asleep++;
            }
        }
        // The p99 index is cut down to a whole number: 150 frames give 148. At least one frame is
        // needed.
        Console.WriteLine($"{phase,-24} median {times[frames / 2]:F3} ms/step  p99 {times[(int)(frames * 0.99)]:F3} ms  max {times[^1]:F3} ms  "
            + $"{(double)bytes / frames:F0} B/step  gen0 GCs {gcs}  bodies {world.RigidBodyCount} (asleep {asleep})");
        Engine.Reset();
    }

    static void Build(bool hover)
    {
        Engine.Reset();
        // The same seed gives each build with the same hover value the same bodies. Hovering draws
        // two more values per body for the drift, so the two kinds of scene need not match after
        // the first body.
        GameRandom.Seed(7);
        PhysicsWorld.Install();
        var terrain = new GameObject("Terrain_bench") { Tag = "Ground" };
        // Centres the mesh on the origin: 128 cells of 2 units make 256.
        terrain.Transform.Position = new Vector3(-128f, 0f, -128f);
        terrain.AddComponent<MeshCollider>().Mesh = Heightmap(128, 2f);
        bodies.Clear();
        for (var i = 0; i < Bodies; i++)
        {
            var go = new GameObject("body" + i);
            go.Transform.Position = new Vector3(GameRandom.Range(-60f, 60f), hover ? GameRandom.Range(20f, 60f) : GameRandom.Range(8f, 30f), GameRandom.Range(-60f, 60f));
            // With w at 1 the quaternion cannot have zero length, and a vector part no longer than
            // 1 keeps the tilt within 90 degrees.
            go.Transform.Rotation = Quaternion.Normalize(new Quaternion(GameRandom.InsideUnitSphere, 1f));
            // Shapes go round by index: 67 spheres, 67 boxes and 66 capsules.
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<SphereCollider>().Radius = GameRandom.Range(0.3f, 1.2f);
                    break;
                case 1:
                    go.AddComponent<BoxCollider>().Size = new Vector3(GameRandom.Range(0.5f, 2.5f), GameRandom.Range(0.5f, 2f), GameRandom.Range(0.5f, 3f));
                    break;
                default:
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = GameRandom.Range(0.3f, 0.8f);
                    // The smallest height, 2, exceeds the widest diameter, 1.6, so a capsule never
                    // shrinks to a sphere.
                    capsule.Height = GameRandom.Range(2f, 4f);
                    break;
            }
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = GameRandom.Range(1f, 1500f);
            if (hover)
            {
                go.AddComponent<BenchHover>().Drift = new Vector3(GameRandom.Range(-1f, 1f), 0f, GameRandom.Range(-1f, 1f));
            }
            bodies.Add(rb);
        }
    }

    /// <summary>Rolling hills, clockwise seen from above (faces up).</summary>
    static MeshData Heightmap(int cells, float spacing)
    {
        var mesh = new MeshData();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var h = (6f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f)) + (2f * MathF.Sin((x + z) * 0.23f));
                mesh.AddVertex(new Vector3(x * spacing, h, z * spacing), Vector3.UnitY, Rgba.White);
            }
        }
        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // Vertices were added row by row, so with 129 in a row the corner at x = 1, z = 2
                // is 259.
                var i0 = (z * row) + x;
                mesh.AddTriangle(i0, i0 + row, i0 + 1);
                mesh.AddTriangle(i0 + 1, i0 + row, i0 + row + 1);
            }
        }
        return mesh;
    }
}
