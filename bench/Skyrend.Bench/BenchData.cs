using Skyrend.Runtime;
using Vardo.Skyrend;

namespace Skyrend.Bench;

/// <summary>
/// A data folder of the bench's own (never the player's save) that already holds the tables' private copies, as the
/// loading scene leaves them: benches that open the fight or the menu directly then read the shipped tables without
/// logging a missing copy.
/// </summary>
static class BenchData
{
    public static DirectoryInfo Create(string bench)
    {
        var data = Directory.CreateTempSubdirectory($"skyrend-{bench}-bench-");
        Platform.PersistentDataPath = data.FullName;
        foreach (var table in new[] { GameTables.zsjInfoFileName, GameTables.enemyHPFileName })
        {
            var to = Path.Combine(data.FullName, table);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(Platform.StreamingAssetsPath, table), to);
        }
        return data;
    }

    /// <summary>Whether there is no display for a windowed bench, saying so for <paramref name="what"/>.</summary>
    public static bool NoDisplay(string what)
    {
        if (Skyrend.Runtime.Hosting.WindowedHost.DisplayAvailable)
        {
            return false;
        }
        Console.WriteLine($"{what}: skipped (no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
        return true;
    }

    /// <summary>A window-state file without the frame cap (the player's default caps at 60), for the windowed benches
    /// that time frames: capped, every frame under 1/60 s would read as 16.7 ms.</summary>
    public static string Uncapped()
    {
        // In the data folder Create made.
        var file = Path.Combine(Platform.PersistentDataPath, "window.json");
        Display.Save(file, new DisplayOptions { FrameCap = 0, VSync = false });
        return file;
    }
}
