/*
 * Writes to a widget only when its text or active flag would change, so a caller can repeat the
 * same call every frame.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>Small null-safe widget helpers for the menu (a missing widget is simply skipped).</summary>
public static class Ui
{
    public static void SetText(Text? text, string value)
    {
        if (text != null && text.Value != value)
        {
            text.Value = value;
        }
    }

    public static void Show(GameObject? go, bool visible)
    {
        if (go != null && go.ActiveSelf != visible)
        {
            go.SetActive(visible);
        }
    }

    public static void Show(Component? c, bool visible)
    {
        // Switches the whole object the component sits on, so other components there go with it.
        if (c != null)
        {
            Show(c.GameObject, visible);
        }
    }

    public static bool IsShown(Component? c) => c != null && c.GameObject.ActiveSelf;
}
