using Skyrend.Runtime;

namespace Skyrend.Tests.Physics;

public sealed class PhysicsRehearsalTests
{
    // A rehearsal whose bodies miss everything compiles none of the contact code it is there for.
    [Fact]
    public void EveryBodyTouchesAndItsContactsEnd()
    {
        var (touched, ended) = PhysicsRehearsal.Run();
        Assert.Equal(4, touched);
        Assert.True(ended > 0);
    }
}
