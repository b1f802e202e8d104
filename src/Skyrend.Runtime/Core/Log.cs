using System.Text;

namespace Skyrend.Runtime;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The platform log: console plus a rotating file. Thread-safe; writes are flushed per line so a crash
/// keeps everything logged before it.
/// </summary>
public static class Log
{
    const long MaxFileBytes = 4 * 1024 * 1024;
    const int KeepFiles = 6;

    static readonly object gate = new();
    static StreamWriter? file;
    static string? directory;
    static long written;
    static readonly Dictionary<string, (int Count, string Summary, int Reported)> repeats = new(StringComparer.Ordinal);

    /// <summary>Raised for every line (tests and the on-screen console listen here).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static bool EchoToConsole { get; set; } = true;

    public static string? CurrentFile { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Logs that <paramref name="what"/> threw. The first time a fault (the same place, exception type and throwing
    /// frame) is seen it is logged with its stack trace; repeats are only counted, with a line when the count reaches
    /// 10, 100, 1000 ... and a last count when the log closes, so a fault in every frame cannot roll the log away.
    /// </summary>
    public static void Failure(string what, Exception e)
    {
        var key = $"{what}|{e.GetType().FullName}|{e.TargetSite?.DeclaringType?.FullName}.{e.TargetSite?.Name}";
        int n;
        lock (gate)
        {
            repeats.TryGetValue(key, out var seen);
            n = seen.Count + 1;
            repeats[key] = (n, $"{what} failed: {e.GetType().Name}: {e.Message}", seen.Reported);
        }
        if (n == 1)
        {
            Error($"{what} failed: {e}");
        }
        else if (IsPowerOfTen(n - 1))
        {
            lock (gate)
            {
                repeats[key] = (n, repeats[key].Summary, n);
            }
            Error($"{what} failed: {e.GetType().Name}: {e.Message} ... repeated {n - 1} times");
        }
    }

    static bool IsPowerOfTen(int n)
    {
        if (n < 10)
        {
            return false;
        }
        while (n % 10 == 0)
        {
            n /= 10;
        }
        return n == 1;
    }

    /// <summary>Writes the last count of every fault that repeated since its last count line.</summary>
    public static void FlushRepeats()
    {
        List<string> lines = [];
        lock (gate)
        {
            foreach (var (key, r) in repeats)
            {
                if (r.Count > 1 && r.Count != r.Reported)
                {
                    lines.Add($"{r.Summary} ... repeated {r.Count - 1} times");
                }
            }
            repeats.Clear();
        }
        foreach (var line in lines)
        {
            Error(line);
        }
    }

    /// <summary>Opens a new log file in <paramref name="dir"/> and writes the header lines.</summary>
    public static void OpenFile(string dir, IEnumerable<string> header)
    {
        lock (gate)
        {
            directory = dir;
            StartNewFile();
        }
        foreach (var h in header)
        {
            Info(h);
        }
    }

    public static void Close()
    {
        FlushRepeats();
        lock (gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk refuses the last flush: what was written stays, and the game still ends cleanly.
                Console.Error.WriteLine($"log file not closed cleanly: {e.Message}");
            }
            file = null;
            CurrentFile = null;
        }
    }

    // The line is composed here, under the gate, so logging a hit in battle makes no string.
    static char[] lineBuffer = new char[256];

    static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            var line = Compose(level, message);
            if (EchoToConsole)
            {
                (level == LogLevel.Info ? Console.Out : Console.Error).Write(line);
            }
            if (file != null)
            {
                try
                {
                    file.Write(line);
                    written += Encoding.UTF8.GetByteCount(line);
                    if (written > MaxFileBytes)
                    {
                        StartNewFile();
                    }
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it.
                }
            }
        }
        MessageLogged?.Invoke(level, message);
    }

    /// <summary>"yyyy-MM-dd HH:mm:ss.fff [TAG] message" and a line break, in the reused buffer.</summary>
    static ReadOnlySpan<char> Compose(LogLevel level, string message)
    {
        var tag = Tag(level);
        var newline = Environment.NewLine;
        var needed = 23 + 3 + tag.Length + 1 + message.Length + newline.Length;
        if (lineBuffer.Length < needed)
        {
            lineBuffer = new char[Math.Max(needed, lineBuffer.Length * 2)];
        }
        var span = lineBuffer.AsSpan();
        DateTime.UtcNow.TryFormat(span, out var n, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        span[n++] = ' ';
        span[n++] = '[';
        tag.CopyTo(span[n..]);
        n += tag.Length;
        span[n++] = ']';
        span[n++] = ' ';
        message.CopyTo(span[n..]);
        n += message.Length;
        newline.CopyTo(span[n..]);
        n += newline.Length;
        return span[..n];
    }

    static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

    static void StartNewFile()
    {
        file?.Dispose();
        file = null;
        if (directory == null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, $"skyrend-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.log");
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            CurrentFile = path;
            written = 0;
            var old = Directory.GetFiles(directory, "skyrend-*.log").OrderDescending().Skip(KeepFiles);
            foreach (var stale in old)
            {
                File.Delete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file unavailable: {e.Message}");
            file = null;
        }
    }
}
