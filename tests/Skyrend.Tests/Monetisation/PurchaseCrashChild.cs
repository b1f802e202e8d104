using Skyrend.Runtime;
using Skyrend.Runtime.Services;
using Utils;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.Monetisation;

/// <summary>
/// The child process of the purchase crash tests: a headless menu on the sandbox store in a given data folder. It
/// either buys the 1100 pack and stops dead at a chosen moment (printing <see cref="Stopped"/>, to be killed there), or
/// just starts, lets the store deliver what it still holds, and exits.
/// </summary>
public static class PurchaseCrashChild
{
    /// <summary>Environment variables: the data folder and the mode ("confirmed", "saving", "completed" or "start").</summary>
    public const string DirVariable = "SKYREND_TEST_PURCHASE_DIR";
    public const string ModeVariable = "SKYREND_TEST_PURCHASE_MODE";
    public const string Stopped = "stopped";
    public const string Done = "done";

    public static int Run(string dataDir, string mode)
    {
        Log.EchoToConsole = false;
        Platform.PersistentDataPath = dataDir;
        Engine.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        GameRandom.Seed(1);
        SceneManager.Register(GameScenes.MainUI, MainUISceneBuilder.Build);
        var save = SaveFileStore.For(SaveDATA.DefaultFilePath, AESFile.passWord);
        if (!save.HasKey(SaveKeys.goldCoin))
        {
            save.SaveBool(SaveKeys.isFirstLoadGame, false);
            save.SaveBool(SaveKeys.isFirstLoadJIKU, false);
            save.SaveInt(SaveKeys.goldCoin, 120);
        }
        var store = new SandboxStore(GoldPacks.SandboxCatalogue());
        Purchasing.Service = store;
        void StopDead(string tx)
        {
            Console.WriteLine(Stopped);
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        }
        if (mode == "confirmed")
        {
            store.AfterConfirmed = StopDead;
        }
        else if (mode == "saving")
        {
            store.AfterConfirmed = _ => SaveFileStore.AfterWrite = _ => StopDead("");
        }
        else if (mode == "completed")
        {
            store.AfterCompleted = StopDead;
        }
        var record = new GameObject("DataIntent") { Tag = Tags.DataIntent };
        record.AddComponent<DataByScene>();
        EngineObject.DontDestroyOnLoad(record);
        var flag = new GameObject("LoadSceneFlag") { Tag = Tags.LoadSceneFlag };
        flag.AddComponent<LoadSceneFlag>();
        EngineObject.DontDestroyOnLoad(flag);
        SceneManager.LoadImmediate(GameScenes.MainUI);
        Frames(60);
        if (mode != "start")
        {
            var iap = GameObject.Find("_buyGoldPage")!.GetComponent<MyIAP_GooglePlay>()!;
            iap.BuyGoldCoinByDollar(iap.buy1100coin);
            store.Buy();
        }
        Frames(60);
        Console.WriteLine(Done);
        Console.Out.Flush();
        return 0;
    }

    static void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Input.Poll();
            Engine.Frame(1f / 60f);
        }
    }
}

/// <summary>Runs <see cref="PurchaseCrashChild"/> when the test assembly is started with its variables set.</summary>
internal static class PurchaseCrashChildEntry
{
#pragma warning disable CA2255 // Deliberate: the only way in ahead of the framework-generated entry point.
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        var dir = Environment.GetEnvironmentVariable(PurchaseCrashChild.DirVariable);
        if (!string.IsNullOrEmpty(dir))
        {
            Environment.Exit(PurchaseCrashChild.Run(dir, Environment.GetEnvironmentVariable(PurchaseCrashChild.ModeVariable) ?? "start"));
        }
    }
}
