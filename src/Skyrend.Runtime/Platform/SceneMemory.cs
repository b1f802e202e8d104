namespace Skyrend.Runtime;

/// <summary>
/// Hands back what a scene switch left over: a scene that a player rests in (a menu between battles) asks for it
/// when it is built, and the host does it once that scene's first frame is on screen, so neither the switch nor a
/// battle waits for it. The collector otherwise keeps tens of megabytes of regions ready for a battle's rate of
/// allocation, and malloc the pages the old scene's GPU copies and native buffers were freed from.
/// </summary>
public static class SceneMemory
{
    static bool requested;

    /// <summary>Hand-backs done so far, for tests.</summary>
    internal static int Done;

    /// <summary>Asks for a hand-back after the next frame is shown.</summary>
    public static void GiveBackAfterFirstFrame() => requested = true;

    internal static void Reset() => requested = false;

    /// <summary>Called by a host after a frame is shown: does what was asked for, if anything.</summary>
    internal static void AfterFrameShown()
    {
        if (!requested)
        {
            return;
        }
        requested = false;
        Done++;
        // Aggressive: the free regions go back to the system now, not over the next collections, which a menu that
        // allocates nothing would never bring.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.TrimSoon();
    }
}
