using Raylib_cs;

namespace Skyrend.Runtime.Hosting;

/// <summary>
/// Reads keyboard, mouse (the left button as the touch pointer) and every connected gamepad from raylib. Pads are
/// merged (buttons or-ed, the axis pushed furthest wins), so whichever the player picks up works, and a pad
/// plugged in or out mid-game takes over or hands back on the next frame. A press and release that both fall
/// between two frames are spread over two frames, so the event system still sees a press and then a release:
/// keys through raylib's queue of pressed keys, the left button through the X server's raw events where there are any.
/// </summary>
internal sealed class RaylibInput : IInputBackend, IDisposable
{
    const int MaxGamepads = 4;

    static readonly int[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (int)k).ToArray();

    readonly X11ButtonEvents? buttonEvents = X11ButtonEvents.TryOpen();
    readonly bool[] drained = new bool[32];
    // Left-button changes not yet shown, oldest first; one is shown per frame.
    readonly bool[] pending = new bool[32];
    int pendingCount;
    bool buttonDown;

    /// <summary>True when the left button follows the X server's raw events rather than raylib's per-frame state.</summary>
    public bool FollowsRawButtonEvents => buttonEvents != null;

    public void Read(InputFrame f)
    {
        foreach (var k in Keys)
        {
            f.Keys[k] = Raylib.IsKeyDown((KeyboardKey)k);
        }
        // A key tapped and let go since the last frame is down for this one frame only.
        int tapped;
        while ((tapped = Raylib.GetKeyPressed()) != 0)
        {
            if (tapped > 0 && tapped < f.Keys.Length)
            {
                f.Keys[tapped] = true;
            }
        }
        f.PointerPosition = Raylib.GetMousePosition();
        f.PointerDown = buttonEvents == null ? Raylib.IsMouseButtonDown(MouseButton.Left) : ReadButton(f);
        f.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        f.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        f.Wheel = Raylib.GetMouseWheelMove();
        var first = true;
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }
            f.GamepadConnected = true;
            for (var a = 0; a < f.Axes.Length; a++)
            {
                var v = Raylib.GetGamepadAxisMovement(pad, (Raylib_cs.GamepadAxis)a);
                if (first || MathF.Abs(v) > MathF.Abs(f.Axes[a]))
                {
                    f.Axes[a] = v;
                }
            }
            for (var b = 1; b < f.Buttons.Length; b++)
            {
                f.Buttons[b] |= Raylib.IsGamepadButtonDown(pad, (Raylib_cs.GamepadButton)b);
            }
            first = false;
        }
    }

    bool ReadButton(InputFrame f)
    {
        var n = buttonEvents!.Drain(drained);
        for (var i = 0; i < n; i++)
        {
            if (pendingCount < pending.Length)
            {
                pending[pendingCount++] = drained[i];
            }
        }
        while (pendingCount > 0)
        {
            var press = pending[0];
            Array.Copy(pending, 1, pending, 0, --pendingCount);
            if (press == buttonDown)
            {
                continue;
            }
            if (press)
            {
                // Raw events say nothing of where the pointer is: ask, since raylib may not have seen the move yet.
                if (!buttonEvents.TryGetPointer(out var x, out var y))
                {
                    continue;
                }
                var win = Raylib.GetWindowPosition();
                var at = new System.Numerics.Vector2(x - win.X, y - win.Y);
                var inside = at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
                // A press over another window is not ours (its release is skipped as a no-change).
                if (!inside || !(Raylib.IsCursorOnScreen() || Raylib.IsWindowFocused()))
                {
                    continue;
                }
                f.PointerPosition = at;
            }
            buttonDown = press;
            break;
        }
        return buttonDown;
    }

    public void Dispose() => buttonEvents?.Dispose();
}
