using Skyrend.Runtime;

namespace Vardo.Skyrend.Scenes;

/// <summary>The game's three scenes and the development scene of the world conventions, each built in code by its own builder.</summary>
public static class GameScenes
{
    public const string LoadScene = "LoadScene";
    public const string MainUI = "MainUI";
    public const string FightScene = "FightScene";

    /// <summary>The names <see cref="RegisterAll"/> registers, known before it runs.</summary>
    public static IReadOnlyList<string> Names { get; } = [LoadScene, MainUI, FightScene, ConventionsSceneBuilder.Name];

    public static void RegisterAll()
    {
        SceneManager.Register(LoadScene, LoadSceneBuilder.Build);
        SceneManager.Register(MainUI, MainUISceneBuilder.Build);
        SceneManager.Register(FightScene, FightSceneBuilder.Build);
        SceneManager.Register(ConventionsSceneBuilder.Name, ConventionsSceneBuilder.Build);
    }
}
