using System.Runtime.InteropServices;

namespace Skyrend.Runtime.Hosting;

/// <summary>
/// Whether the X display named by DISPLAY takes a connection. raylib's InitWindow does not stop when GLFW cannot
/// open the display: it goes on into the GL setup and crashes the process, so the host asks first.
/// The first connection that opens is kept for the life of the process: an X server that loses its last client
/// resets itself (Xvfb, a bare Xorg) and refuses connections meanwhile, so a window opened just after the asking
/// connection or the last window closed found no display, and the process died in raylib's GL setup.
/// </summary>
internal static unsafe partial class X11Display
{
    static IntPtr kept;

    /// <summary>True only when this is an X11 session whose display refuses us; false where it opens or cannot be asked.</summary>
    public static bool Refuses()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return false;
        }
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return true;
            }
            if (kept == IntPtr.Zero)
            {
                kept = display;
            }
            else
            {
                // The kept connection still holds the server: closing this one leaves it a client.
                close(display);
            }
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Points Xlib's compose table at an empty file for this process, unless the player chose one: the window's
    /// opening parsed the locale's table (half a megabyte, a third of the opening) for dead-key sequences, and the
    /// game reads keys, never typed text. Call before other threads start: the C environment has no lock.
    /// </summary>
    public static void SkipComposeTable()
    {
        if (OperatingSystem.IsLinux() && !composeSkipped && Environment.GetEnvironmentVariable("XCOMPOSEFILE") == null)
        {
            composeSkipped = true;
            _ = SetEnv("XCOMPOSEFILE", "/dev/null", 0);
        }
    }

    static bool composeSkipped;

    // The runtime keeps its own copy of the environment: Xlib reads the C library's.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
