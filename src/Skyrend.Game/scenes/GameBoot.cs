using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend.Scenes;

/// <summary>Installs the runtime systems the game uses and registers its scenes. Call once per engine reset.</summary>
public static class GameBoot
{
    public static void Install()
    {
        InstallSystems();
        GameScenes.RegisterAll();
    }

    /// <summary>
    /// The systems and the stored options alone, with nothing drawn or shown: a window's run does this on a worker
    /// while the window opens.
    /// </summary>
    public static void InstallSystems()
    {
        PhysicsWorld.Install();
        UiRuntime.Install();
        GameInput.Install();
        UiNavigation.Install();
        PlayerOptions.Load();
    }
}
