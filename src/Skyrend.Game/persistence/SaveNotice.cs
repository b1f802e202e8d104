namespace Vardo.Skyrend;

/// <summary>
/// What the player must hear about the save: an unreadable file, a restored backup, a disk that refuses writes. Each
/// kind is raised once per run; the main menu shows what is pending.
/// </summary>
public static class SaveNotice
{
    public const string Unreadable = "unreadable";
    public const string Restored = "restored";
    public const string Lost = "lost";
    public const string NotWritten = "not-written";
    public const string DamagedWhilePlaying = "damaged-while-playing";

    static readonly object gate = new();
    static readonly HashSet<string> raised = new(StringComparer.Ordinal);
    static readonly List<string> pending = [];

    static volatile bool hasPending;

    /// <summary>True while a notice waits to be shown (cheap enough for every frame).</summary>
    public static bool HasPending => hasPending;

    /// <summary>Every notice raised in this run, in order.</summary>
    public static IReadOnlyList<string> Raised
    {
        get
        {
            lock (gate)
            {
                return [.. all];
            }
        }
    }

    static readonly List<string> all = [];

    /// <summary>Queues <paramref name="text"/> for the player unless a notice of <paramref name="kind"/> was raised in
    /// this run already.</summary>
    public static void Raise(string kind, string text)
    {
        lock (gate)
        {
            if (raised.Add(kind))
            {
                pending.Add(text);
                all.Add(text);
                hasPending = true;
            }
        }
    }

    /// <summary>The notices not shown yet, oldest first; they count as shown once taken.</summary>
    public static List<string> TakePending()
    {
        lock (gate)
        {
            var taken = new List<string>(pending);
            pending.Clear();
            hasPending = false;
            return taken;
        }
    }

    /// <summary>A new run (tests).</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            raised.Clear();
            pending.Clear();
            all.Clear();
            hasPending = false;
        }
    }
}
