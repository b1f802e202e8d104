using Skyrend.Runtime;

namespace Vardo.Skyrend.Scenes;

/// <summary>Builds the "MainUI" scene.</summary>
public static class MainUISceneBuilder
{
    public static void Build()
    {
        _ = new GameObject("MainUISceneRoot");
    }
}
