using Skyrend.Runtime;
using Utils;
using Vardo.Skyrend;

namespace Skyrend.Tests.Persistence;

/// <summary>
/// A fresh private storage and read-only data folder per test, a fresh engine and cipher settings, and the log lines
/// written during the test. Everything is put back afterwards.
/// </summary>
public abstract class PersistenceFixture : IDisposable
{
    readonly string oldPersistent = Platform.PersistentDataPath;
    readonly string oldStreaming = Platform.StreamingAssetsPath;
    readonly bool oldEcho = Log.EchoToConsole;
    readonly Action<LogLevel, string> listener;

    protected PersistenceFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "skyrend-tests", Guid.NewGuid().ToString("N"));
        Persistent = Path.Combine(Root, "home", "user", "share", "Skyrend");
        Streaming = Path.Combine(Root, "bin", "StreamingAssets");
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Streaming);
        Platform.PersistentDataPath = Persistent;
        Platform.StreamingAssetsPath = Streaming;
        Log.EchoToConsole = false;
        listener = (level, message) =>
        {
            lock (Logged)
            {
                Logged.Add((level, message));
            }
        };
        Log.MessageLogged += listener;
        CipherSettings.Reset();
        SaveFileStore.ForgetAll();
        Engine.Reset();
    }

    protected string Root { get; }

    protected string Persistent { get; }

    protected string Streaming { get; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = new();

    protected string SavePath => Path.Combine(Persistent, "data", "cache_sav.log");

    protected IEnumerable<string> Messages
    {
        get
        {
            lock (Logged)
            {
                return Logged.Select(l => l.Message).ToList();
            }
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. File reads run on other threads, so frames are spaced by
    /// a millisecond of real time; a minute of real time without success fails the wait.
    /// </summary>
    protected static bool RunFramesUntil(Func<bool> condition)
    {
        var give = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!condition())
        {
            if (DateTime.UtcNow > give)
            {
                return false;
            }
            Engine.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The repository's copy of a file, found by walking up from the test binaries to the solution.</summary>
    protected static string RepoPath(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Skyrend.sln")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, relative);
    }

    public virtual void Dispose()
    {
        Engine.Reset();
        Log.MessageLogged -= listener;
        Log.EchoToConsole = oldEcho;
        Platform.PersistentDataPath = oldPersistent;
        Platform.StreamingAssetsPath = oldStreaming;
        CipherSettings.Reset();
        SaveFileStore.ForgetAll();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
