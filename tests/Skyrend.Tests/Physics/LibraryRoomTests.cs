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

    // The solver is per thread: on a fresh one, the first overlap after the warm-up must find its buffers made.
    [Fact]
    public void ForThread_LeavesTheFirstOverlapNothingToAllocate()
    {
        long bytes = -1;
        var hit = false;
        var thread = new Thread(() =>
        {
            LibraryRoom.ForThread();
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
    }
}
