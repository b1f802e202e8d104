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

    /// <summary>Asks for a trim soon; where one is already running, it trims once more after, so frees made in the
    /// meantime are given back too. Does nothing where there is no glibc.</summary>
    public static void TrimSoon()
    {
        if (unavailable)
        {
            return;
        }
        Interlocked.Increment(ref TrimsRequested);
        // 2: wanted; 1: running with nothing new asked; 0: idle.
        if (Interlocked.Exchange(ref pending, 2) != 0)
        {
            return;
        }
        ThreadPool.UnsafeQueueUserWorkItem(trim, preferLocal: false);
    }

    const int MmapThreshold = -3;

    /// <summary>Large blocks (the GPU driver's copies of meshes and pictures among them) get pages of their own
    /// from the system, given back as they are freed. Left to itself, malloc raises that size to the largest block
    /// freed so far, so after the first battle's copies are freed the next battle's land in its heap, where a trim
    /// gets back only part of them (about 20 MB more held from the second battle on).</summary>
    public static void KeepLargeBlocksMapped() => MapBlocksFrom(MappedFrom);

    const int MappedFrom = 128 * 1024;

    /// <summary>For a bench: blocks of <paramref name="bytes"/> and more get pages of their own.</summary>
    internal static void MapBlocksFrom(int bytes)
    {
        if (unavailable)
        {
            return;
        }
        try
        {
            mallopt(MmapThreshold, bytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Unavailable(e);
        }
    }

    // One work item for every trim: asking for one mid-battle allocates nothing.
    static readonly Trim trim = new();

    sealed class Trim : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try
            {
                do
                {
                    Volatile.Write(ref pending, 1);
                    // What finalizers free (native buffers of objects a collection found dead) goes back too.
                    GC.WaitForPendingFinalizers();
                    malloc_trim(0);
                }
                while (Interlocked.CompareExchange(ref pending, 0, 1) != 1);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Unavailable(e);
                Volatile.Write(ref pending, 0);
            }
        }
    }

    /// <summary>Whether a trim is queued or running, for tests.</summary>
    internal static bool Pending => Volatile.Read(ref pending) != 0;

    // Another C library (musl): nothing to trim.
    static void Unavailable(Exception e)
    {
        if (!unavailable)
        {
            unavailable = true;
            Log.Info($"native heap: no glibc malloc ({e.GetType().Name}); freed native memory stays with the allocator");
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
