using System.Runtime.InteropServices;

namespace Skyrend.Runtime.Hosting;

/// <summary>
/// The left mouse button's presses and releases, one by one, from the X server's raw input events. raylib keeps only
/// the button's state at each frame, so a press and release that both land between two frames (a touchpad tap, a
/// quick finger, xdotool's 1 ms click) never show up there; raw events arrive on our own X connection in order.
/// Null where there is no X11 display, no libXi or no XInput 2 (Wayland, Windows, macOS): the host then keeps raylib's
/// state.
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    const int GenericEvent = 35;
    const int RawButtonPress = 15;
    const int RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    const int LeftButton = 1;

    readonly IntPtr display;
    readonly nuint root;
    readonly int opcode;
    readonly byte* ev = (byte*)NativeMemory.AllocZeroed(192);
    readonly delegate* unmanaged<IntPtr, int> xPending;
    readonly delegate* unmanaged<IntPtr, byte*, int> xNextEvent;
    readonly delegate* unmanaged<IntPtr, byte*, int> xGetEventData;
    readonly delegate* unmanaged<IntPtr, byte*, void> xFreeEventData;
    readonly delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> xQueryPointer;
    readonly delegate* unmanaged<IntPtr, int> xCloseDisplay;
    bool disposed;

    X11ButtonEvents(IntPtr x11, IntPtr display, nuint root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
        xPending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        xNextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        xGetEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        xFreeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        xQueryPointer = (delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)NativeLibrary.GetExport(x11, "XQueryPointer");
        xCloseDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Opens a second connection to the display and asks for raw button events, or returns null.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            return null;
        }
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var defaultRoot = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged<IntPtr, nuint, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            int op, firstEvent, firstError;
            var name = "XInputExtension\0"u8;
            int found;
            fixed (byte* n = name)
            {
                found = queryExtension(display, n, &op, &firstEvent, &firstError);
            }
            int major = 2, minor = 2;
            if (found == 0 || queryVersion(display, &major, &minor) != 0 || major < 2)
            {
                close(display);
                return null;
            }
            // Raw events go to the root window whichever window the pointer is over; the host filters by position.
            var mask = stackalloc byte[4];
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var eventMask = stackalloc byte[16];
            *(int*)eventMask = AllMasterDevices;
            *(int*)(eventMask + 4) = 4;
            *(byte**)(eventMask + 8) = mask;
            var root = defaultRoot(display);
            if (selectEvents(display, root, eventMask, 1) != 0)
            {
                close(display);
                return null;
            }
            flush(display);
            return new X11ButtonEvents(x11, display, root, op);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads every event waiting and appends the left button's changes, oldest first (true = pressed), to
    /// <paramref name="changes"/>; returns how many it appended. Never blocks.
    /// </summary>
    public int Drain(Span<bool> changes)
    {
        var n = 0;
        while (!disposed && xPending(display) > 0)
        {
            xNextEvent(display, ev);
            // XGenericEventCookie: type at 0, extension at 32, data at 48; XIRawEvent's detail at 56.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode || xGetEventData(display, ev) == 0)
            {
                continue;
            }
            var evtype = *(int*)(ev + 36);
            var data = *(byte**)(ev + 48);
            var detail = data != null ? *(int*)(data + 56) : 0;
            xFreeEventData(display, ev);
            if (detail == LeftButton && (evtype == RawButtonPress || evtype == RawButtonRelease) && n < changes.Length)
            {
                changes[n++] = evtype == RawButtonPress;
            }
        }
        return n;
    }

    /// <summary>The pointer's position on the screen now, in root-window pixels.</summary>
    public bool TryGetPointer(out int x, out int y)
    {
        nuint rootReturn, child;
        int rx = 0, ry = 0, wx, wy;
        uint buttons;
        var ok = !disposed && xQueryPointer(display, root, &rootReturn, &child, &rx, &ry, &wx, &wy, &buttons) != 0;
        x = rx;
        y = ry;
        return ok;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        xCloseDisplay(display);
        NativeMemory.Free(ev);
    }
}
