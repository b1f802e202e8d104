/*
 * Brings the raylib window into line with a set of display options and publishes the outcome
 * through Display. Apply does the whole change in a fixed order: plain window, monitor, windowed
 * size, mode, vsync and frame cap, then the record. Track covers the other direction, copying a
 * size the player dragged the window to back into Display.Current. Both talk to raylib directly,
 * so the window must already be open.
 */
using Raylib_cs;

namespace Skyrend.Runtime.Hosting;

/// <summary>Carries display options out on the raylib window: mode, monitor, size, vsync and the frame cap.</summary>
internal static class DisplayModes
{
    /// <summary>
    /// Kept from small to large, since ResolutionsFor passes the order on.
    /// </summary>
    static readonly (int W, int H)[] Common = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>Goes from what the window shows (<paramref name="from"/>) to <paramref name="to"/>, then records it.</summary>
    public static void Apply(DisplayOptions from, DisplayOptions to)
    {
        // From here on only the sanitised values count, including in the comparison with the old
        // options below.
        to = to.Sanitised();
        // Back to a plain window first: every change starts from there.
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        // At least 1, because Math.Clamp throws when its upper bound is below its lower one. With
        // one monitor, a stored index of 2 becomes 0.
        var monitors = Math.Max(1, Raylib.GetMonitorCount());
        var monitor = Math.Clamp(to.Monitor, 0, monitors - 1);
        if (monitor != Raylib.GetCurrentMonitor())
        {
            Raylib.SetWindowMonitor(monitor);
        }
        if (Raylib.GetScreenWidth() != to.Width || Raylib.GetScreenHeight() != to.Height)
        {
            Raylib.SetWindowSize(to.Width, to.Height);
        }
        // These calls toggle, so they switch a mode on only because the window was made plain
        // above.
        switch (to.Mode)
        {
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                // Zero or less means no chosen fullscreen size: the monitor's own is used.
                var w = to.FullWidth > 0 ? to.FullWidth : Raylib.GetMonitorWidth(monitor);
                var h = to.FullHeight > 0 ? to.FullHeight : Raylib.GetMonitorHeight(monitor);
                Raylib.SetWindowSize(Math.Max(DisplayOptions.MinWidth, w), Math.Max(DisplayOptions.MinHeight, h));
                Raylib.ToggleFullscreen();
                break;
        }
        if (to.VSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        Raylib.SetTargetFPS(to.FrameCap);
        Display.MonitorCount = monitors;
        Display.Resolutions = ResolutionsFor(monitor);
        // Records the clamped monitor and the windowed size, not the fullscreen size set above.
        Display.Apply(to with { Monitor = monitor });
        if (from != to)
        {
            Log.Info($"display: {to.Mode}, window {to.Width}x{to.Height}, monitor {monitor}, vsync {(to.VSync ? "on" : "off")}, cap {(to.FrameCap > 0 ? to.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}, UI {to.UiScale:P0}");
        }
    }

    /// <summary>Keeps the windowed size up to date while the player resizes the window.</summary>
    public static void Track()
    {
        var c = Display.Current;
        // In the other modes the screen size is not the windowed size and must not overwrite it.
        if (c.Mode == WindowMode.Windowed && !Raylib.IsWindowFullscreen() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            if ((w != c.Width || h != c.Height) && w >= DisplayOptions.MinWidth && h >= DisplayOptions.MinHeight)
            {
                Display.Apply(c with { Width = w, Height = h });
            }
        }
        Screen.FullScreen = c.Mode != WindowMode.Windowed;
    }

    static List<(int, int)> ResolutionsFor(int monitor)
    {
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var list = new List<(int, int)>();
        foreach (var (w, h) in Common)
        {
            if (w <= mw && h <= mh)
            {
                list.Add((w, h));
            }
        }
        // Adds the monitor's own size when the table lacks it: 3440x1440 gets the entries up to
        // 2560x1440, then itself.
        if (mw >= DisplayOptions.MinWidth && mh >= DisplayOptions.MinHeight && !list.Contains((mw, mh)))
        {
            list.Add((mw, mh));
        }
        return list.Count > 0 ? list : [(1280, 720)];
    }
}
