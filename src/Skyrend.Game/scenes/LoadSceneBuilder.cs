using Skyrend.Runtime;

namespace Vardo.Skyrend.Scenes;

/// <summary>Builds the "Load" scene.</summary>
public static class LoadSceneBuilder
{
    public static void Build()
    {
        _ = new GameObject("LoadSceneRoot");
    }
}
