using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend.Scenes;

/// <summary>
/// Where keyboard and gamepad navigation drives the UI: everywhere in the menu and the loading screen, and in the
/// battle only while it is paused or over (while flying the same keys steer and fire). "Back" presses the top
/// panel's close button; in a paused battle the pause action itself resumes, so back does nothing there.
/// </summary>
public static class UiNavigation
{
    public static void Install()
    {
        FocusNavigator.Actions = new NavigationActions(GameInput.MenuUp, GameInput.MenuDown, GameInput.MenuLeft,
            GameInput.MenuRight, GameInput.MenuNext, GameInput.MenuConfirm, GameInput.MenuBack);
        FocusNavigator.IsAllowed = Allowed;
        FocusNavigator.BackTarget = BackTarget;
    }

    static bool Allowed()
    {
        if (ControlsPage.Capturing)
        {
            // The next key is the player's new binding, not a move.
            return false;
        }
        if (SceneManager.ActiveSceneName != GameScenes.FightScene)
        {
            return true;
        }
        var gc = FightTags.FindController();
        return gc == null || BattleOver(gc) || gc.IsPaused;
    }

    static bool BattleOver(GameController gc) => gc.currentPlayer == null || !gc.isHaveEnemyAlive || gc.IsReturning;

    static GameObject? BackTarget()
    {
        if (SceneManager.ActiveSceneName == GameScenes.FightScene)
        {
            var gc = FightTags.FindController();
            if (gc == null || !BattleOver(gc))
            {
                return null;
            }
        }
        foreach (var go in FocusNavigator.Current.Candidates(EventSystem.Current))
        {
            if (IsWayBack(go.Name))
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>The menu's close buttons ("btnCloseStore", "closeBuy", "close") and the battle's way back.</summary>
    public static bool IsWayBack(string name) =>
        name.Contains("close", StringComparison.OrdinalIgnoreCase) || name == "back" || name is "goBackBtn" or "mvpBackBtn";
}
