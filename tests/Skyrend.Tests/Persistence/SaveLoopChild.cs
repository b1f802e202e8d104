using Skyrend.Runtime;
using Vardo.Skyrend;

namespace Skyrend.Tests.Persistence;

/// <summary>
/// The child process of the crash-safety test: saves in a tight loop until it is killed. Each round saves "counter"
/// and then "mirror", so any complete state of the file has counter − mirror of 0 or 1.
/// </summary>
public static class SaveLoopChild
{
    public const string Command = "save-loop";
    public const string Ready = "ready";

    public static int Run(string dataDir)
    {
        Log.EchoToConsole = false;
        Platform.PersistentDataPath = dataDir;
        var store = SaveFileStore.For(SaveDATA.DefaultFilePath);
        if (!store.HasKey(SaveKeys.goldCoin))
        {
            foreach (var (key, type) in SaveKeys.SaveFile)
            {
                switch (type)
                {
                    case SaveFileStore.IntType:
                        store.SaveInt(key, 1000);
                        break;
                    case SaveFileStore.BoolType:
                        store.SaveBool(key, false);
                        break;
                    case SaveFileStore.StringType:
                        store.SaveString(key, "KA25");
                        break;
                    case SaveFileStore.ListType:
                        store.SaveList(key, Enumerable.Range(1, 12).Select(i => new StoreItemInfo { name = $"storeItem{i}", TextInfo = new string('t', 40) }).ToList());
                        break;
                    default:
                        store.SaveMap(key, GameTables.HelicopterNames.ToDictionary(n => n, _ => 0));
                        break;
                }
            }
            // Ballast so that a write takes long enough for kills to land inside it.
            store.SaveString("ballast", new string('b', 256 * 1024));
        }
        // A kill between the two saves of a round leaves mirror one behind: finish that round first.
        var counter = store.LoadInt("counter");
        store.SaveInt("mirror", counter);
        Console.WriteLine(Ready);
        Console.Out.Flush();
        while (true)
        {
            counter++;
            store.SaveInt("counter", counter);
            store.SaveInt("mirror", counter);
        }
    }
}

/// <summary>Entry point of the test assembly when run as a program (the test runner never calls it).</summary>
public static class TestAssemblyProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveLoopChild.Command)
        {
            return SaveLoopChild.Run(args[1]);
        }
        Console.Error.WriteLine("this assembly holds the game's tests; run them with dotnet test");
        return 2;
    }
}
