using Raylib_cs;

namespace Skyrend.Runtime.Hosting;

/// <summary>
/// Reads keyboard, mouse (the left button as the touch pointer) and every connected gamepad from raylib. Pads are
/// merged (buttons or-ed, the axis pushed furthest wins), so whichever the player picks up works, and a pad
/// plugged in or out mid-game takes over or hands back on the next frame.
/// </summary>
internal sealed class RaylibInput : IInputBackend
{
    const int MaxGamepads = 4;

    static readonly int[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (int)k).ToArray();

    public void Read(InputFrame f)
    {
        foreach (var k in Keys)
        {
            f.Keys[k] = Raylib.IsKeyDown((KeyboardKey)k);
        }
        f.PointerPosition = Raylib.GetMousePosition();
        f.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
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
}
