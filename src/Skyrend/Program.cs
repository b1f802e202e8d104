using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Vardo.Skyrend;
using Vardo.Skyrend.Core;
using Vardo.Skyrend.Scenes;

namespace Skyrend;

public static class Program
{
    public static int Main(string[] args)
    {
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
        return Run(options);
    }

    internal static int Run(LaunchOptions options)
    {
        Platform.PersistentDataPath = options.DataDir ?? Platform.DefaultDataDir();
        Platform.LogDirectory = Platform.DefaultLogDir(options.DataDir);
        Log.OpenFile(Platform.LogDirectory,
        [
            $"Skyrend {Application.Version} ({(options.Pro ? "pro" : "normal")} edition)",
            $"os: {Platform.OperatingSystem}, .NET {Environment.Version}, {Environment.ProcessorCount} cores",
            $"data: {Platform.PersistentDataPath}",
            $"advertising: {options.Ads.ToString().ToLowerInvariant()}, store: {options.Store.ToString().ToLowerInvariant()} (offline; nothing leaves this machine)",
            options.Headless ? "graphics: none (headless)" : "graphics: window (details follow once it opens)",
        ]);
        try
        {
            if (options.Seed is { } seed)
            {
                GameRandom.Seed(seed);
            }
            LaunchSettings.IsPro = options.Pro;
            MonetisationSetup.Install(options.Ads, options.Store);
            Engine.Reset();
            GameBoot.Install();
            var scene = options.Scene ?? GameScenes.LoadScene;
            if (!SceneManager.IsRegistered(scene))
            {
                Console.Error.WriteLine($"Skyrend: unknown scene \"{scene}\" (known: {string.Join(", ", SceneManager.RegisteredScenes)})");
                return 2;
            }
            var config = new HostConfig
            {
                FirstScene = scene,
                QuitAfter = options.QuitAfter,
                Script = options.Script != null ? ScriptRunner.FromFile(options.Script) : null,
                StatsFile = options.Stats,
                WindowStateFile = Path.Combine(Platform.PersistentDataPath, "window.json"),
            };
            IHost host = options.Headless ? new HeadlessHost() : new WindowedHost();
            var code = host.Run(config);
            Log.Info($"exit {code}");
            return code;
        }
        catch (Exception e)
        {
            Log.Error($"fatal: {e}");
            return 70;
        }
        finally
        {
            Log.Close();
        }
    }
}
