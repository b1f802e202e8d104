using Raylib_cs;

namespace Skyrend.Runtime.Hosting;

/// <summary>Reads keyboard, mouse (as the touch pointer) and the first gamepad from raylib.</summary>
internal sealed class RaylibInput : IInputBackend
{
    static readonly int[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (int)k).ToArray();

    public void Read(InputFrame f)
    {
        foreach (var k in Keys)
        {
            f.Keys[k] = Raylib.IsKeyDown((KeyboardKey)k);
        }
        f.PointerPosition = Raylib.GetMousePosition();
        f.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.Wheel = Raylib.GetMouseWheelMove();
        if (Raylib.IsGamepadAvailable(0))
        {
            f.GamepadConnected = true;
            for (var a = 0; a < f.Axes.Length; a++)
            {
                f.Axes[a] = Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a);
            }
            for (var b = 1; b < f.Buttons.Length; b++)
            {
                f.Buttons[b] = Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)b);
            }
        }
    }
}
