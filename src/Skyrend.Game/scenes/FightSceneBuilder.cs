using Skyrend.Runtime;

namespace Vardo.Skyrend.Scenes;

/// <summary>Builds the "FightScene" scene.</summary>
public static class FightSceneBuilder
{
    public static void Build()
    {
        _ = new GameObject("FightSceneRoot");
    }
}
