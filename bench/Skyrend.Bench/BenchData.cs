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
}
