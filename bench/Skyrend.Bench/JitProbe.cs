using System.Diagnostics.Tracing;

namespace Skyrend.Bench;

/// <summary>Counts the methods the runtime compiles while it listens: a slow frame that compiled code is the
/// compiler's, not the game's.</summary>
sealed class JitProbe : EventListener
{
    const EventKeywords Jit = (EventKeywords)0x10;
    int compiled;

    /// <summary>Methods compiled since the last call.</summary>
    public int Take() => Interlocked.Exchange(ref compiled, 0);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, Jit);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != null && e.EventName.StartsWith("MethodLoad", StringComparison.Ordinal))
        {
            Interlocked.Increment(ref compiled);
        }
    }
}
