namespace Skyrend.Runtime;

/// <summary>A scene load in progress. <see cref="Progress"/> stops at 0.9 until <see cref="AllowSceneActivation"/> is set.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal AsyncOperation(string scene) => SceneName = scene;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool KeepWaiting => !IsDone;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes are built by code: a registered builder creates a scene's objects. Loading replaces the current scene
/// ("as the only scene"): at activation every object not kept across loads is destroyed, with its callbacks, and the
/// builder runs; its objects wake together once it returns.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action> builders = new();
    static readonly Queue<AsyncOperation> queue = new();
    static AsyncOperation? current;

    public static string ActiveSceneName { get; private set; } = "";

    public static event Action<string>? SceneLoaded;

    public static IEnumerable<string> RegisteredScenes => builders.Keys;

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    public static void Register(string name, Action build) => builders[name] = build;

    /// <summary>Switches at the end of this frame.</summary>
    public static AsyncOperation LoadScene(string name) => LoadSceneAsync(name);

    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"scene \"{name}\" is not registered");
            op.Complete();
            return op;
        }
        queue.Enqueue(op);
        return op;
    }

    internal static void Reset()
    {
        queue.Clear();
        current = null;
        ActiveSceneName = "";
        SceneLoaded = null;
    }

    /// <summary>End of frame: advance the load in progress and activate it when allowed.</summary>
    internal static void ProcessPending()
    {
        if (current == null)
        {
            if (queue.Count == 0)
            {
                return;
            }
            current = queue.Dequeue();
            // Building in code takes no time; the loaded-but-held state is reached at once.
            current.Progress = 0.9f;
            return;
        }
        if (!current.AllowSceneActivation)
        {
            return;
        }
        var op = current;
        current = null;
        Activate(op);
    }

    /// <summary>How many scenes have been activated this run: a change tells a cache its scene has gone.</summary>
    internal static int Activations { get; private set; }

    static void Activate(AsyncOperation op)
    {
        Activations++;
        Engine.NotifySceneUnloading(ActiveSceneName);
        Engine.World.UnloadSceneObjects();
        ActiveSceneName = op.SceneName;
        using (Engine.DeferWake())
        {
            try
            {
                builders[op.SceneName]();
            }
            catch (Exception e)
            {
                Log.Error($"building scene \"{op.SceneName}\" failed: {e}");
            }
        }
        op.Complete();
        // The names of message receivers are read now, while a scene switch may take time, not on a battle's frame.
        Messages.ReadNewAssemblies();
        SceneLoaded?.Invoke(op.SceneName);
    }

    /// <summary>Builds a scene immediately (tests and the first scene of a run).</summary>
    public static void LoadImmediate(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"scene \"{name}\" is not registered");
        }
        Activate(new AsyncOperation(name));
    }
}
