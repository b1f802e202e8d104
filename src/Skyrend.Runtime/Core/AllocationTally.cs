namespace Skyrend.Runtime;

/// <summary>
/// Managed bytes allocated inside each component callback, routine, delayed call, physics callback and engine system
/// hook, by type and callback, while <see cref="On"/> (benches): a frame that allocates says where. Bytes are
/// inclusive (a physics step counts the callbacks it runs). Off, each call costs a flag test. Main thread only.
/// </summary>
internal static class AllocationTally
{
    // Sized for every callback a battle has, so counting does not add its own growth to what it counts.
    static readonly Dictionary<(Type Type, string Callback), (long Bytes, int Calls)> totals = new(512);

    public static bool On { get; set; }

    public static long Begin() => On ? GC.GetAllocatedBytesForCurrentThread() : 0;

    public static void End(Type type, string callback, long start)
    {
        if (!On || start == 0)
        {
            return; // begun while off
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        if (bytes <= 0)
        {
            return;
        }
        var (b, n) = totals.GetValueOrDefault((type, callback));
        totals[(type, callback)] = (b + bytes, n + 1);
    }

    /// <summary>The <paramref name="count"/> callbacks that allocated most since the last <see cref="Clear"/>, with
    /// how many of their calls allocated.</summary>
    public static List<(string Where, long Bytes, int Calls)> Top(int count) =>
        totals.OrderByDescending(kv => kv.Value.Bytes).Take(count)
            .Select(kv => ($"{kv.Key.Type.Name}.{kv.Key.Callback}", kv.Value.Bytes, kv.Value.Calls)).ToList();

    public static void Clear() => totals.Clear();
}
