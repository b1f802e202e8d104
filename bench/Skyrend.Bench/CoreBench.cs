/*
 * Measures the engine's frame cost with many small components and a steady stream of messages. Run
 * registers and loads a scene of objects carrying Mover, Spin and Health, warms it up, then times
 * frames that each begin by damaging the tagged objects. The engine's state is static, so Run
 * resets it before and after.
 */
using System.Diagnostics;
using System.Numerics;
using Skyrend.Runtime;

namespace Skyrend.Bench;

/// <summary>2,000 objects with three components each, stepped headless.</summary>
public static class CoreBench
{
    sealed class Mover : Component
    {
        public Vector3 velocity = new(1, 0, 0.5f);

        public override void Update() => Transform.LocalPosition += velocity * Time.DeltaTime;
    }

    sealed class Spin : Component
    {
        public override void FixedUpdate() => Transform.Rotate(new Vector3(0, 30 * Time.DeltaTime, 0));
    }

    sealed class Health : Component
    {
        public int hp = 100;

        /// <summary>
        /// Reached by name through SendMessage in Run, so renaming it means changing that string
        /// too.
        /// </summary>
        public void ApplyDamage(int amount) => hp -= amount;

        public override void LateUpdate()
        {
            // Losing 1 a frame from 100, hp reaches 49 on the 51st hit and is refilled, so the
            // messages can continue indefinitely.
            if (hp < 50)
            {
                hp = 100;
            }
        }
    }

    [Bench("core")]
    public static void Run()
    {
        Engine.Reset();
        SceneManager.Register("Bench", () =>
        {
            for (var i = 0; i < 2000; i++)
            {
                // Every tenth object is an "Enemy": 200 of the 2000 receive messages.
                var go = new GameObject($"o{i}") { Tag = i % 10 == 0 ? "Enemy" : "Untagged" };
                go.AddComponent<Mover>();
                go.AddComponent<Spin>();
                go.AddComponent<Health>();
            }
        });
        SceneManager.LoadImmediate("Bench");
        Engine.Run(600);
        // Looked up once before measuring, so the search and its array stay out of the figures.
        var targets = GameObject.FindGameObjectsWithTag("Enemy");
        const int Frames = 600;
        var sw = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Frames; f++)
        {
            for (var i = 0; i < targets.Length; i++)
            {
                targets[i].SendMessage("ApplyDamage", 1);
            }
            Engine.Frame(1f / 60f);
        }
        // Read before the report lines, whose string formatting allocates too.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        Console.WriteLine($"objects 2000 x 3 components, {Frames} frames, {targets.Length} messages/frame");
        Console.WriteLine($"mean {sw.Elapsed.TotalMilliseconds * 1000 / Frames:0.0} us/frame, {bytes / (double)Frames:0.0} managed bytes/frame");
        Engine.Reset();
    }
}
