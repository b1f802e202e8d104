/*
 * Starts the game process: reads the options, answers the runs that only print help or write the
 * icon, then prepares and locks the data folder and hands a config to a host. Control passes from
 * Main to Run to RunLocked, while Prepare builds the config, either before the host starts or in a
 * callback given to the windowed host. The folder must exist before it is locked, and the lock is
 * held until the run ends.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Storage;
using Vardo.Skyrend;
using Vardo.Skyrend.Content;
using Vardo.Skyrend.Core;
using Vardo.Skyrend.Scenes;

namespace Skyrend;

/// <summary>
/// Exit codes set here: 0 for help or a written icon, 1 when the icon cannot be written, 2 for bad
/// options, an unusable folder or stats file, or an unknown scene, and AlreadyRunningExit when
/// another copy holds the folder. An exception during the run gives CrashHandlers.ExitCode;
/// otherwise the host's code is returned.
/// </summary>
public static class Program
{
    /// <summary>Exit code of a second copy of the game started on a data folder that is in use.</summary>
    public const int AlreadyRunningExit = 3;

    public static int Main(string[] args)
    {
        // Comes first so that the handlers are in place before any later step can fail.
        CrashHandlers.Install();
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Skyrend: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // Handled before Run, so packaging creates no data folder and needs no lock.
        if (options.WriteIcon != null)
        {
            return WriteIcon(options.WriteIcon);
        }
        return Run(options);
    }

    /// <summary>
    /// Overwrites an existing file. A missing parent folder raises an IOException and so ends in
    /// code 1.
    /// </summary>
    static int WriteIcon(string path)
    {
        try
        {
            File.WriteAllBytes(path, AppIcon.Png());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Skyrend: cannot write the icon to {path}: {e.Message}");
            return 1;
        }
    }

    internal static int Run(LaunchOptions options)
    {
        var dataDir = options.DataDir ?? Platform.DefaultDataDir();
        if (!PrepareFolder(dataDir, out var problem))
        {
            Console.Error.WriteLine($"Skyrend: {problem}");
            return 2;
        }
        // Tried now so that a bad path stops the run before a window opens, not when the first
        // statistics are written.
        if (options.Stats != null && !CanWrite(options.Stats, out problem))
        {
            Console.Error.WriteLine($"Skyrend: --stats file cannot be written: {problem}");
            return 2;
        }
        if (!options.Headless)
        {
            // Read on a worker while the folder is locked and the display asked: the window cannot open without it.
            Display.LoadAhead(WindowStateFile(dataDir));
        }
        // The using declaration holds the lock until Run returns, which is after RunLocked has
        // closed the log. On null, heldElsewhere tells another running copy from a folder that
        // cannot be locked.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var heldElsewhere, out var lockError);
        if (folderLock == null)
        {
            var line = heldElsewhere
                ? $"the game is already running with the data folder {dataDir}"
                : $"the data folder {dataDir} cannot be locked ({lockError})";
            Console.Error.WriteLine($"Skyrend: {line}");
            if (!options.Headless)
            {
                WindowedHost.ShowMessage("Skyrend", "Skyrend: " + line);
            }
            return heldElsewhere ? AlreadyRunningExit : 2;
        }
        return RunLocked(options, dataDir);
    }

    /// <summary>Creates the data folder; false with a one-line reason when it is a file or cannot be made.</summary>
    internal static bool PrepareFolder(string dir, out string? problem)
    {
        problem = null;
        // Tested separately to give a plainer reason than the exception from CreateDirectory
        // would.
        if (File.Exists(dir))
        {
            problem = $"the data folder {dir} is a file";
            return false;
        }
        try
        {
            // Makes missing parents too and does nothing when the folder exists, so first and
            // later runs take the same path.
            Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data folder {dir} cannot be created: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Tests by really opening the file: missing folders are created, and the file is left behind
    /// empty, losing any earlier contents.
    /// </summary>
    static bool CanWrite(string file, out string? problem)
    {
        problem = null;
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            // The wide sharing mode lets the test pass while another program has the file open, as
            // long as that program allows writing.
            using (new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{file}: {e.Message}";
            return false;
        }
    }

    static int RunLocked(LaunchOptions options, string dataDir)
    {
        // Both paths must be set before Prepare, which opens the log in LogDirectory and writes
        // the data path into its first lines.
        Platform.PersistentDataPath = dataDir;
        // Gets the option as given, not the resolved folder, so null tells it that no folder was
        // chosen.
        Platform.LogDirectory = Platform.DefaultLogDir(options.DataDir);
        var windowState = WindowStateFile(dataDir);
        var scene = options.Scene ?? GameScenes.LoadScene;
        try
        {
            int code;
            // An unknown scene name takes this branch even for a windowed run, so Prepare can
            // print the known names and the run ends with code 2 before a window opens. In the
            // other branch a null config becomes an exception, because the name has already been
            // found in GameScenes.Names.
            if (options.Headless || !GameScenes.Names.Contains(scene))
            {
                if (Prepare(options, scene, windowState) is not { } config)
                {
                    return 2;
                }
                IHost host = options.Headless ? new HeadlessHost() : new WindowedHost();
                code = host.Run(config);
            }
            else
            {
                // Opening the window takes longer than all the rest of the set-up, which runs beside it.
                code = new WindowedHost().Run(windowState, HostConfig.DefaultTitle, () =>
                    Prepare(options, scene, windowState) ?? throw new InvalidOperationException($"scene {scene} not registered"));
            }
            Log.Info($"exit {code}");
            return code;
        }
        catch (Exception e)
        {
            // Record may give no file name, and the printed line then leaves out the details part.
            var file = CrashHandlers.Record("fatal", e);
            Console.Error.WriteLine($"Skyrend: fatal: {e.GetType().Name}: {e.Message}" + (file != null ? $" (details in {file})" : ""));
            return CrashHandlers.ExitCode;
        }
        finally
        {
            // Runs on every way out of the try, including the early return, and while the folder
            // is still locked.
            Log.Close();
        }
    }

    /// <summary>
    /// Run loads this file ahead and RunLocked passes it to the host; both take the path from here
    /// so that they name the same file.
    /// </summary>
    static string WindowStateFile(string dataDir) => Path.Combine(dataDir, "window.json");

    /// <summary>
    /// Opens the log and makes the run's config: the scenes registered, the icon and the loading pictures painted
    /// ahead. Null, with the reason printed, when the first scene is unknown. Touches no graphics.
    /// </summary>
    static HostConfig? Prepare(LaunchOptions options, string scene, string windowState)
    {
        // Stays null in a headless run. It is not awaited here; the host receives the task itself.
        Task<byte[]>? icon = null;
        if (!options.Headless)
        {
            // Painted on workers while the game boots, first of all: a picture takes longer to paint than the window
            // takes to open.
            icon = Task.Run(() => AppIcon.Png(64));
            if (scene == GameScenes.LoadScene)
            {
                LoadingPictures.PaintAhead();
            }
        }
        Log.OpenFile(Platform.LogDirectory,
        [
            $"Skyrend {Application.Version} ({(options.Pro ? "pro" : "normal")} edition)",
            $"os: {Platform.OperatingSystem}, .NET {Environment.Version}, {Environment.ProcessorCount} cores",
            $"data: {Platform.PersistentDataPath}",
            $"advertising: {options.Ads.ToString().ToLowerInvariant()}, store: {options.Store.ToString().ToLowerInvariant()} (offline; nothing leaves this machine)",
            options.Headless ? "graphics: none (headless)" : "graphics: window (details follow once it opens)",
        ]);
        // Nothing waits for this task, so the set-up goes on at once and an exception inside it
        // does not reach RunLocked.
        if (scene == GameScenes.LoadScene && !options.Headless)
        {
            // The window is still opening: its first scene's code is compiled ahead of its first frame.
            _ = Task.Run(() =>
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                var methods = CodeWarmup.PrepareNow(LoadSceneBuilder.FirstFrameCode());
                Log.Info($"loading screen's code compiled ahead: {methods} methods in {watch.Elapsed.TotalMilliseconds:0} ms");
            });
        }
        // The pattern matches any given number, 0 included; without the option the random source
        // is left alone.
        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }
        LaunchSettings.IsPro = options.Pro;
        Vardo.Skyrend.LanguageManager.CommandLineLanguage = options.Language;
        Engine.Reset();
        GameScenes.RegisterAll();
        // Has to follow RegisterAll, which fills the list being asked.
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Skyrend: unknown scene \"{scene}\" (known: {string.Join(", ", SceneManager.RegisteredScenes)})");
            return null;
        }
        // A script is loaded while this is built, so a failure there is handled by RunLocked's
        // catch.
        var config = new HostConfig
        {
            FirstScene = scene,
            QuitAfter = options.QuitAfter,
            Script = options.Script != null ? ScriptRunner.FromFile(options.Script) : null,
            StatsFile = options.Stats,
            WindowStateFile = windowState,
            IconPng = icon,
            Splash = scene == GameScenes.LoadScene ? LoadSceneBuilder.Splash : null,
            Boot = () =>
            {
                // Runs when the host calls Boot, not while the config is made. The advertising and
                // store choices go in before the game's systems are installed.
                MonetisationSetup.Install(options.Ads, options.Store);
                GameBoot.InstallSystems();
            },
        };
        return config;
    }
}
