using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyrend.Runtime;

namespace Skyrend.Tests.Physics;

public sealed class LibraryRoomTests
{
    // The room is made through the library's internal names: an upgrade that renames one must fail here, not
    // quietly bring the mid-fight growth back. And the records made ahead must serve real contacts.
    [Fact]
    public void ReachesEveryCollection_AndTheWorldStillMakesContacts()
    {
        using var world = new Jitter2.World();
        Assert.Equal(LibraryRoom.WorldCollections, LibraryRoom.ForWorld(world, 64));
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(10f, 1f, 10f));
        floor.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.Position = new JVector(0f, 2f, 0f);
        Assert.True(LibraryRoom.ReachesBodies(box));
        LibraryRoom.ForBody(box, 4, 4);
        LibraryRoom.ForBody(floor, 32, 0);

        for (var i = 0; i < 60; i++)
        {
            world.Step(0.02f, multiThread: false);
        }

        Assert.Single(box.Contacts);
        Assert.InRange(box.Position.Y, 0.9f, 1.1f);
    }

    // A wreck taken apart hands hundreds of tree nodes back at once; the stack they wait on has room for them all.
    [Fact]
    public void TakingEveryShapeOff_AllocatesNothing()
    {
        using var world = new Jitter2.World();
        var shapes = new List<(RigidBody Body, RigidBodyShape Shape)>();
        for (var i = 0; i < 300; i++)
        {
            var body = world.CreateRigidBody();
            var shape = new BoxShape(1f);
            body.AddShape(shape);
            body.Position = new JVector(i * 3f, 0f, 0f);
            shapes.Add((body, shape));
        }
        LibraryRoom.ForWorld(world, 64);
        shapes[0].Body.RemoveShape(shapes[0].Shape, MassInertiaUpdateMode.Preserve); // first-call costs
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < shapes.Count; i++)
        {
            shapes[i].Body.RemoveShape(shapes[i].Shape, MassInertiaUpdateMode.Preserve);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A wreck's pieces pile up: one plank lying on a dozen loose blocks touches them all and makes one island of
    // them. With the room bodies and islands get, the steps that form those contacts grow nothing.
    [Fact]
    public void APlankLandingOnADozenBlocks_AllocatesNothing()
    {
        _ = Pile(); // the library's one-time objects
        var (bytes, contacts) = Pile();
        Assert.True(contacts >= 9, $"the plank touches {contacts} blocks");
        Assert.Equal(0, bytes);
    }

    static (long Bytes, int Contacts) Pile()
    {
        using var world = new Jitter2.World();
        LibraryRoom.ForWorld(world, 64);
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.MotionType = MotionType.Static;
        LibraryRoom.ForBody(floor, 32, 0);
        for (var i = 0; i < 12; i++)
        {
            var block = world.CreateRigidBody();
            block.AddShape(new BoxShape(1f));
            block.Position = new JVector(((i % 4) * 2f) - 3f, 1f, ((i / 4) * 2f) - 2f);
            LibraryRoom.ForBody(block, PhysicsWorld.BodyContacts, PhysicsWorld.BodyContacts);
        }
        var plank = world.CreateRigidBody();
        plank.AddShape(new BoxShape(9f, 0.5f, 7f));
        plank.Position = new JVector(0f, 2.3f, 0f);
        LibraryRoom.ForBody(plank, PhysicsWorld.BodyContacts, PhysicsWorld.BodyContacts);
        for (var i = 0; i < 5; i++)
        {
            world.Step(0.02f, multiThread: false);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            world.Step(0.02f, multiThread: false);
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before, plank.Contacts.Count);
    }

    // The solver and the island search lists are per thread: on a fresh one, the first overlap after the warm-up
    // must find its buffers made, and every search list must be reached.
    [Fact]
    public void ForThread_LeavesTheFirstOverlapNothingToAllocate()
    {
        long bytes = -1;
        var hit = false;
        var reached = 0;
        var thread = new Thread(() =>
        {
            reached = LibraryRoom.ForThread();
            var sphere = new SphereShape(0.5f);
            var box = new BoxShape(2f);
            var orientation = JQuaternion.Identity;
            var offset = new JVector(0.3f, -0.2f, 0.1f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            hit = NarrowPhase.MprEpa(sphere, box, orientation, offset, out _, out _, out _, out _);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        Assert.True(hit);
        Assert.Equal(0, bytes);
        Assert.Equal(LibraryRoom.SearchLists, reached);
    }
}
