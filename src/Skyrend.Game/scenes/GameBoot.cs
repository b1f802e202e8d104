using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend.Scenes;

/// <summary>Installs the runtime systems the game uses and registers its scenes. Call once per engine reset.</summary>
public static class GameBoot
{
    public static void Install()
    {
        PhysicsWorld.Install();
        UiRuntime.Install();
        GameInput.Install();
        UiNavigation.Install();
        PlayerOptions.Load();
        GameScenes.RegisterAll();
    }
}
