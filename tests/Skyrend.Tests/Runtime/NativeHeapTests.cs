using Skyrend.Runtime;

namespace Skyrend.Tests.Runtime;

public sealed class NativeHeapTests
{
    // The renderer asks for a trim whenever it frees copies, mid-battle too: asking must not allocate.
    [Fact]
    public void TrimSoon_AllocatesNothingOnceWarm()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        NativeHeap.TrimSoon();
        WaitIdle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        NativeHeap.TrimSoon();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        WaitIdle();
        Assert.Equal(0, bytes);
    }

    static void WaitIdle()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (NativeHeap.Pending && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
        }
        Assert.False(NativeHeap.Pending);
    }
}
