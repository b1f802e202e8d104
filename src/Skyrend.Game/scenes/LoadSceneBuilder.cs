using Skyrend.Runtime;

namespace Vardo.Skyrend.Scenes;

/// <summary>Builds the "LoadScene" scene.</summary>
public static class LoadSceneBuilder
{
    public static void Build()
    {
        var root = new GameObject("LoadSceneRoot");
        StartupProvisioning.AddTo(root);
    }
}
