using System.Text;
using Skyrend.Runtime.Storage;
using Utils;

namespace Vardo.Skyrend;

/// <summary>
/// Turns the plain table sources into the shipped encrypted files of the read-only data folder, with the cipher
/// settings file beside them. Run by the build; a table that misses a helicopter or a level stops it.
/// </summary>
public static class TableBaker
{
    /// <summary>
    /// Checks and encodes "zsjInfo_mi.json" and "enemyHP_mi.json" of <paramref name="sourceDir"/> into
    /// <paramref name="streamingAssetsDir"/>/JSON/, and writes the settings used to <paramref name="streamingAssetsDir"/>/cipher.json.
    /// The settings come from <paramref name="sourceDir"/>/cipher.json when there is one, else the built-in defaults.
    /// Throws <see cref="InvalidDataException"/> listing every problem of the sources.
    /// </summary>
    public static void Bake(string sourceDir, string streamingAssetsDir)
    {
        var settingsSource = Path.Combine(sourceDir, CipherSettings.FileName);
        var settings = File.Exists(settingsSource) ? CipherSettings.Load(settingsSource) : CipherSettings.Defaults;
        var helicopters = File.ReadAllText(Path.Combine(sourceDir, Path.GetFileName(GameTables.zsjInfoFileName)), Encoding.UTF8);
        var enemies = File.ReadAllText(Path.Combine(sourceDir, Path.GetFileName(GameTables.enemyHPFileName)), Encoding.UTF8);
        var problems = GameTables.CheckZhishengjiTable(GameTables.ParseZhishengjiList(helicopters))
            .Select(p => $"{GameTables.zsjInfoFileName}: {p}")
            .Concat(GameTables.CheckEnemyTable(GameTables.ParseEnemyHpList(enemies)).Select(p => $"{GameTables.enemyHPFileName}: {p}"))
            .ToList();
        if (problems.Count > 0)
        {
            throw new InvalidDataException(string.Join(Environment.NewLine, problems));
        }
        Write(streamingAssetsDir, GameTables.zsjInfoFileName, AESFile.Encode(helicopters, settings.Password, settings));
        Write(streamingAssetsDir, GameTables.enemyHPFileName, AESFile.Encode(enemies, settings.Password, settings));
        Write(streamingAssetsDir, CipherSettings.FileName, Encoding.UTF8.GetBytes(settings.ToJson()));
    }

    static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        // Leave an identical file alone so that incremental builds see nothing new.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }
        AtomicFile.WriteAllBytes(path, bytes);
    }
}
