using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// The scene flag (object tagged "LoadSceneFlag", made once per run, never destroyed): which scene the next pass
/// through the loading scene opens. <see cref="sceneName"/> follows <see cref="currentScene"/> every frame.
/// </summary>
public sealed class LoadSceneFlag : Component
{
    public enum SceneFlag
    {
        MainUI = 0,
        FightScene = 1,

        /// <summary>Nothing requested yet: the first pass of a run, which opens the main menu.</summary>
        NULL_ = 2,
    }

    public SceneFlag currentScene = SceneFlag.NULL_;

    public string sceneName = "MainUI";

    public override void Awake() => DontDestroyOnLoad(GameObject);

    public override void Update() => sceneName = SceneNameOf(currentScene);

    public static string SceneNameOf(SceneFlag flag) => flag == SceneFlag.FightScene ? "FightScene" : "MainUI";

    /// <summary>The flag of this run (the component on the object tagged "LoadSceneFlag"), or null before the loading scene made it.</summary>
    public static LoadSceneFlag? Find()
    {
        var go = GameObject.FindWithTag(Tags.LoadSceneFlag);
        return go == null ? null : go.GetComponent<LoadSceneFlag>();
    }
}

/// <summary>The request for a scene change that the main menu (sortie start) and the battle (return) make.</summary>
public static class SceneChange
{
    /// <summary>Seconds between setting the flag and opening the loading scene, so the flag's name is up to date.</summary>
    public const float Delay = 1f;

    /// <summary>
    /// Sets the scene flag to <paramref name="target"/>, waits 1 s (scaled time, on <paramref name="owner"/>'s
    /// routine) and opens "LoadScene" as the only scene. Without a flag (it was never made) the loading scene still
    /// opens, and goes to the main menu.
    /// </summary>
    public static Routine Request(Component owner, LoadSceneFlag.SceneFlag target)
    {
        var flag = LoadSceneFlag.Find();
        if (flag != null)
        {
            flag.currentScene = target;
        }
        else
        {
            Log.Warning($"scene flag missing; the loading scene opens the main menu instead of {target}");
        }
        return owner.StartRoutine(WaitThenLoad());
    }

    static System.Collections.IEnumerator WaitThenLoad()
    {
        yield return new WaitForSeconds(Delay);
        SceneManager.LoadSceneAsync("LoadScene");
    }
}
