using Skyrend.Runtime;
using Vardo.Skyrend;

namespace Skyrend.Tests.Persistence;

/// <summary>
/// The child process of the crash-safety test: saves in a tight loop until it is killed. Each round saves "counter"
/// and then "mirror", so any complete state of the file has counter − mirror of 0 or 1.
/// </summary>
public static class SaveLoopChild
{
    /// <summary>Environment variable naming the child's private storage folder.</summary>
    public const string DirVariable = "SKYREND_TEST_SAVE_LOOP_DIR";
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
                        store.SaveMap(key, HelicopterRoster.Names.ToDictionary(n => n, _ => 0));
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

/// <summary>
/// Turns the test assembly, started as a program with <see cref="SaveLoopChild.DirVariable"/> set, into the saving
/// child. Module initialisation runs before any entry point, so the test framework's own stays untouched; in the test
/// runner the variable is unset and nothing happens.
/// </summary>
internal static class SaveLoopChildEntry
{
#pragma warning disable CA2255 // Deliberate: the only way in ahead of the framework-generated entry point.
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        var dir = Environment.GetEnvironmentVariable(SaveLoopChild.DirVariable);
        if (!string.IsNullOrEmpty(dir))
        {
            Environment.Exit(SaveLoopChild.Run(dir));
        }
    }
}
