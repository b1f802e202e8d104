using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Utils;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.Menu;

/// <summary>
/// A fresh private storage per test and a real "MainUI" scene driven through the event system: presses go to the
/// widget's screen centre as the automation scripts send them. The loading scene and the battle are stand-ins that
/// do what the menu relies on: the loading scene opens the scene the flag names, the battle does nothing.
/// </summary>
public abstract class MenuFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    readonly string oldPersistent = Platform.PersistentDataPath;
    readonly bool oldEcho = Log.EchoToConsole;
    readonly Action<LogLevel, string> listener;

    protected MenuFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "skyrend-menu-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Platform.PersistentDataPath = Root;
        Log.EchoToConsole = false;
        listener = (_, m) =>
        {
            lock (Logged)
            {
                Logged.Add(m);
            }
        };
        Log.MessageLogged += listener;
        SaveFileStore.ForgetAll();
        Engine.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        GameRandom.Seed(1234);
        MainUIManager.UrlOpener = url =>
        {
            OpenedUrls.Add(url);
            return Task.FromResult(UrlOpens);
        };
        SceneManager.Register(GameScenes.MainUI, MainUISceneBuilder.Build);
        SceneManager.Register(GameScenes.LoadScene, () => new GameObject("loader").AddComponent<FlagLoader>());
        SceneManager.Register(GameScenes.FightScene, () => _ = new GameObject("battle"));
    }

    protected string Root { get; }

    protected List<string> Logged { get; } = [];

    protected List<string> OpenedUrls { get; } = [];

    /// <summary>What the stand-in opener reports: true as if a browser took the address.</summary>
    protected bool UrlOpens { get; set; } = true;

    /// <summary>The save file as the game left it.</summary>
    protected static SaveFileStore Saved => SaveFileStore.For(SaveDATA.DefaultFilePath, AESFile.passWord);

    protected static MainUIManager Menu => GameObject.FindWithTag("MainCamera")!.GetComponent<MainUIManager>()!;

    protected static ZhishengjiInfoManager Roster => GameObject.FindWithTag("MainCamera")!.GetComponent<ZhishengjiInfoManager>()!;

    protected DataByScene? Record { get; private set; }

    protected LoadSceneFlag? Flag { get; private set; }

    /// <summary>A save from an earlier run: the first-run steps are done, and these values are stored.</summary>
    protected static void SavedRun(int gold = 0, int silver = 0, int oil = 0, int jingyan = 0, Dictionary<string, int>? owned = null, string? current = null)
    {
        var s = Saved;
        s.SaveBool(SaveKeys.isFirstLoadGame, false);
        s.SaveBool(SaveKeys.isFirstLoadJIKU, false);
        s.SaveInt(SaveKeys.goldCoin, gold);
        s.SaveInt(SaveKeys.silverCoin, silver);
        s.SaveInt(SaveKeys.oil, oil);
        s.SaveInt(SaveKeys.jingyan, jingyan);
        s.SaveMap(SaveKeys.buyed_zhishengjiInfo, owned ?? HangarRules.NewOwnershipTable());
        if (current != null)
        {
            s.SaveString(SaveKeys.currentZhiShengJi, current);
        }
    }

    /// <summary>The objects the loading scene keeps across scenes: the scene data record and the flag.</summary>
    protected DataByScene MakeKeptObjects()
    {
        var record = new GameObject("DataIntent") { Tag = "DataIntent" };
        Record = record.AddComponent<DataByScene>();
        EngineObject.DontDestroyOnLoad(record);
        var flag = new GameObject("LoadSceneFlag") { Tag = "LoadSceneFlag" };
        Flag = flag.AddComponent<LoadSceneFlag>();
        EngineObject.DontDestroyOnLoad(flag);
        return Record;
    }

    /// <summary>Opens the menu and lets it settle (first frames, the opening moves).</summary>
    protected void OpenMenu(bool withRecord = true)
    {
        if (withRecord && Record == null)
        {
            MakeKeptObjects();
        }
        SceneManager.LoadImmediate(GameScenes.MainUI);
        Run(0.6f);
    }

    protected static void Frame()
    {
        Input.Poll();
        Engine.Frame(Dt);
    }

    protected static void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Presses and releases the visible object of that name, as a script's "click" does.</summary>
    protected static void Click(string name)
    {
        Assert.True(UiQuery.TryGetScreenCenter(name, out var c), $"no visible UI object \"{name}\"");
        Input.SimulatePointer(c, false);
        Frame();
        Input.SimulatePointer(c, true);
        Frame();
        Input.SimulatePointer(c, false);
        Frame();
        Input.ReleaseSimulatedPointer();
        Frame();
    }

    protected static bool IsVisible(string name) => UiQuery.TryGetScreenCenter(name, out _);

    protected static string TextOf(string name)
    {
        Assert.True(UiQuery.TryGetText(name, out var t), $"no text \"{name}\"");
        return t;
    }

    protected static GameObject Find(string name) => UiQuery.FindAny(name) ?? GameObject.Find(name) ?? throw new InvalidOperationException($"no object \"{name}\"");

    public virtual void Dispose()
    {
        Input.ReleaseSimulatedPointer();
        Engine.Reset();
        MainUIManager.UrlOpener = Platform.OpenUrlAsync;
        Log.MessageLogged -= listener;
        Log.EchoToConsole = oldEcho;
        Platform.PersistentDataPath = oldPersistent;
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

    /// <summary>The loading scene's part the menu relies on: open the scene the flag names.</summary>
    sealed class FlagLoader : Component
    {
        public override void Start()
        {
            var flag = GameObject.FindWithTag("LoadSceneFlag")?.GetComponent<LoadSceneFlag>();
            SceneManager.LoadSceneAsync(flag != null && flag.currentScene == LoadSceneFlag.SceneFlag.FightScene ? GameScenes.FightScene : GameScenes.MainUI);
        }
    }
}
