using System.Runtime.InteropServices;

namespace Skyrend.Runtime;

/// <summary>
/// Gives the system back the native memory glibc's malloc keeps after frees. Under a software GPU driver every
/// mesh and texture lives in malloc'd memory; once a scene's copies are freed, the allocator would otherwise hold
/// tens of megabytes of it for good. The trim runs on a worker so no frame waits for it.
/// </summary>
public static partial class NativeHeap
{
    static int pending;
    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Trims asked for so far (where there is glibc), for tests.</summary>
    internal static int TrimsRequested;

    /// <summary>Asks for a trim soon; does nothing while one is waiting, or where there is no glibc.</summary>
    public static void TrimSoon()
    {
        if (unavailable)
        {
            return;
        }
        Interlocked.Increment(ref TrimsRequested);
        if (Interlocked.Exchange(ref pending, 1) == 1)
        {
            return;
        }
        ThreadPool.UnsafeQueueUserWorkItem(trim, preferLocal: false);
    }

    // One work item for every trim: asking for one mid-battle allocates nothing.
    static readonly Trim trim = new();

    sealed class Trim : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try
            {
                malloc_trim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Unavailable(e);
            }
            finally
            {
                Volatile.Write(ref pending, 0);
            }
        }
    }

    /// <summary>Whether a trim is queued or running, for tests.</summary>
    internal static bool Pending => Volatile.Read(ref pending) == 1;

    // Another C library (musl): nothing to trim.
    static void Unavailable(Exception e)
    {
        if (!unavailable)
        {
            unavailable = true;
            Log.Info($"native heap: no glibc malloc ({e.GetType().Name}); freed native memory stays with the allocator");
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
