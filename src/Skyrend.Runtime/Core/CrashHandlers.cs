using System.Globalization;

namespace Skyrend.Runtime;

/// <summary>
/// The last line of defence: an exception that nothing caught, on any thread, is written to the log and to a crash
/// file beside it, and the process ends with exit code <see cref="ExitCode"/> and a one-line message instead of the
/// runtime's abort with a stack trace. A faulted task whose exception nobody looked at is recorded the same way and
/// marked observed, so it never takes the game down later.
/// </summary>
public static class CrashHandlers
{
    public const int ExitCode = 70;

    static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1)
        {
            return;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var ex = e.ExceptionObject as Exception ?? new InvalidOperationException($"non-exception thrown: {e.ExceptionObject}");
            Fatal($"unhandled exception on thread \"{Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)}\"", ex);
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Record("unobserved task exception", e.Exception);
            e.SetObserved();
        };
    }

    /// <summary>Records <paramref name="e"/> and ends the process cleanly.</summary>
    public static void Fatal(string what, Exception e)
    {
        var file = Record(what, e);
        Console.Error.WriteLine($"Skyrend: {what}: {e.GetType().Name}: {e.Message}" + (file != null ? $" (details in {file})" : ""));
        Log.Close();
        Environment.Exit(ExitCode);
    }

    /// <summary>Writes <paramref name="e"/> to the log and to "crash-&lt;UTC time&gt;.txt" beside it; the crash file's
    /// path, or null when the disk refused it.</summary>
    public static string? Record(string what, Exception e)
    {
        var echo = Log.EchoToConsole;
        // The console gets one line from the caller; the stack trace goes to the files.
        Log.EchoToConsole = false;
        try
        {
            Log.Error($"{what}: {e}");
        }
        finally
        {
            Log.EchoToConsole = echo;
        }
        try
        {
            var dir = Log.CurrentFile != null ? Path.GetDirectoryName(Log.CurrentFile)! : Platform.LogDirectory;
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{Environment.ProcessId}.txt");
            File.WriteAllText(path, $"{DateTime.UtcNow:O} {what}\n{e}\n");
            return path;
        }
        catch (Exception fe) when (fe is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
