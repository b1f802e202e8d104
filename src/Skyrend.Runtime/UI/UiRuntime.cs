using System.Numerics;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Tweening;

namespace Skyrend.Runtime.UI;

/// <summary>Starts the UI and tween systems and hands the script runner its UI locator. Call after each engine reset (both also start on first use).</summary>
public static class UiRuntime
{
    public static void Install()
    {
        _ = EventSystem.Current;
        _ = TweenSystem.Current;
    }

    /// <summary>
    /// For the scene being built: from its first drawn frame, every text on its canvases, hidden ones included, is laid
    /// out and its characters rasterised, again after a change of window size or text scale; the glyph atlases they
    /// use are kept until the next scene. A label first shown late in the scene then costs its frame nothing.
    /// </summary>
    public static void PrepareTextsAhead() => UiRenderer.PrepareTextsAhead();

    internal static void InstallAutomation()
    {
        if (Automation.Ui is not UiAutomation)
        {
            Automation.Ui = new UiAutomation();
        }
    }

    sealed class UiAutomation : IUiAutomation
    {
        public bool TryGetScreenCenter(string name, out Vector2 center) => UiQuery.TryGetScreenCenter(name, out center);

        public bool TryGetText(string name, out string text) => UiQuery.TryGetText(name, out text);
    }
}
