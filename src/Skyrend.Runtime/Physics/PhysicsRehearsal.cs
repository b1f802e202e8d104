using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Skyrend.Runtime;

/// <summary>
/// A few bodies in a private world meet what a battle meets for the first time mid-fight: contacts begin and end,
/// on terrain triangles and between boxes, spheres and capsules, swept and speculative, bodies fall asleep, rays and
/// box queries. The library's code for them is generic over its own structs, which no warm-up can prepare ahead,
/// so it is compiled here instead of on the frame of the first missile hit.
/// </summary>
internal static class PhysicsRehearsal
{
    /// <summary>Runs the rehearsal; returns how many of its bodies touched something, and how many contacts ended.</summary>
    public static (int Touched, int Ended) Run()
    {
        using var world = new JWorld { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        JVector[] corners = [new(-20, 0, -20), new(20, 0, -20), new(-20, 0, 20), new(20, 0, 20)];
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(corners, [0, 2, 1, 1, 2, 3], ignoreDegenerated: true)),
            MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var touched = new HashSet<RigidBody>();
        var ended = 0;
        Action<Arbiter> begin = a =>
        {
            touched.Add(a.Body1);
            touched.Add(a.Body2);
            touched.Remove(ground);
        };
        Action<Arbiter> end = _ => ended++;
        RigidBodyShape[] shapes =
        [
            new BoxShape(1f, 1f, 1f),
            new SphereShape(0.5f),
            new CapsuleShape(0.3f, 1f),
            new TransformedShape(new BoxShape(0.5f), new JVector(0.2f, 0f, 0f), JMatrix.Identity),
        ];
        var bodies = new List<RigidBody>();
        for (var i = 0; i < shapes.Length; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(shapes[i]);
            b.Position = new JVector(i * 0.6f, 1f + i, 0f);
            b.Velocity = new JVector(0f, i % 2 == 0 ? -30f : -2f, 0f);
            b.EnableCcd = i % 2 == 0;
            b.DeactivationTime = TimeSpan.FromSeconds(0.1);
            b.BeginCollide += begin;
            b.EndCollide += end;
            bodies.Add(b);
        }
        for (var step = 0; step < 40; step++)
        {
            world.Step(0.02f, multiThread: false);
        }
        var found = new List<IDynamicTreeProxy>();
        world.DynamicTree.Query(found, new JBoundingBox(new JVector(-5f), new JVector(5f)));
        var probe = SupportPrimitives.CreatePoint();
        var sphere = SupportPrimitives.CreateSphere(0.5f);
        foreach (var p in found)
        {
            if (p is RigidBodyShape s)
            {
                _ = s.Distance(in probe, JQuaternion.Identity, new JVector(0f, 2f, 0f), out _, out _, out _, out _);
                _ = s.Distance(in sphere, JQuaternion.Identity, new JVector(0f, 2f, 0f), out _, out _, out _, out _);
            }
        }
        _ = world.DynamicTree.RayCast(new JVector(0f, 10f, 0f), new JVector(0f, -1f, 0f), null, null, out _, out _, out _);
        // Apart again: contacts end, arbiters go, sleepers wake.
        foreach (var b in bodies)
        {
            b.SetActivationState(true);
            b.Position += new JVector(0f, 5f, 0f);
            b.Velocity = new JVector(0f, 1f, 0f);
        }
        for (var step = 0; step < 4; step++)
        {
            world.Step(0.02f, multiThread: false);
        }
        foreach (var b in bodies)
        {
            world.Remove(b);
        }
        world.Step(0.02f, multiThread: false);
        return (touched.Count, ended);
    }
}
