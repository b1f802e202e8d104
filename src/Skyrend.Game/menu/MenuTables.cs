using Utils;

namespace Vardo.Skyrend;

/// <summary>
/// The menu's reads of the two data tables. The private copy is the one to read; while it is not there yet (the
/// start-up copy still running, or a menu opened without the loading scene) the shipped copy serves, quietly.
/// </summary>
public static class MenuTables
{
    public static List<T> Load<T>(string fileName, Func<string?, List<T>> parse)
    {
        var shipped = FileUtils.GetStreamingPath() + fileName;
        if (!File.Exists(FileUtils.GetPersistentPath() + fileName) && File.Exists(shipped))
        {
            return parse(AESFile.AESDecodeFromFile(shipped));
        }
        return GameTables.Load(fileName, parse);
    }
}
