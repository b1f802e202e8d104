using System.Runtime.InteropServices;

namespace Skyrend.Runtime;

/// <summary>
/// Gives the system back the native memory glibc's malloc keeps after frees. Under a software GPU driver every
/// mesh and texture lives in malloc'd memory; once a scene's copies are freed, the allocator would otherwise hold
/// tens of megabytes of it for good. The trim runs on a worker so no frame waits for it.
/// </summary>
public static partial class NativeHeap
{
    // mallopt's parameter for the size from which a block gets pages of its own.
    const int MmapThresholdOption = -3;

    /// <summary>Fixed: malloc would otherwise raise it to the largest block freed so far (up to 32 MB). Not lower:
    /// the driver frees and makes blocks of up to a few megabytes every frame, and pages of their own for those cost
    /// a seventh of the battle's frame.</summary>
    internal const int MmapThreshold = 4 * 1024 * 1024;

    static int pending;
    static bool unavailable = !OperatingSystem.IsLinux();
    static bool configured;

    /// <summary>Trims asked for so far (where there is glibc), for tests.</summary>
    internal static int TrimsRequested;

    /// <summary>
    /// Call before the window opens. Every block from 4 MB (large meshes, textures and render targets under a
    /// software driver) gets pages of its own, handed back the moment it is freed. Left to itself, malloc raises
    /// that size to the largest block freed so far, and a scene's large copies then land among small long-lived
    /// blocks whose pages it can never give back; how much stays differed by tens of megabytes from one sortie to
    /// the next.
    /// </summary>
    public static void Configure()
    {
        if (unavailable || configured)
        {
            return;
        }
        configured = true;
        try
        {
            mallopt(MmapThresholdOption, MmapThreshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Unavailable(e);
        }
    }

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
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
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
        }, null);
    }

    // Another C library (musl): nothing to tune or trim.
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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
