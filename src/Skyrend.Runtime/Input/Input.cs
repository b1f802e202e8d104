using System.Numerics;

namespace Skyrend.Runtime;

/// <summary>One frame's reading of the devices, filled by an input backend.</summary>
public sealed class InputFrame
{
    /// <summary>Mouse buttons read besides the pointer: 0 left (also the pointer), 1 right, 2 middle.</summary>
    public const int MouseButtonCount = 3;

    public readonly bool[] Keys = new bool[512];
    public readonly bool[] MouseButtons = new bool[MouseButtonCount];
    public readonly float[] Axes = new float[6];
    public readonly bool[] Buttons = new bool[18];
    public Vector2 PointerPosition;
    public bool PointerDown;
    public float Wheel;
    public bool GamepadConnected;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Axes);
        Array.Clear(Buttons);
        Array.Clear(MouseButtons);
        PointerDown = false;
        Wheel = 0;
        GamepadConnected = false;
    }
}

/// <summary>A device reader (the windowed host's reads raylib; headless runs have none).</summary>
public interface IInputBackend
{
    void Read(InputFrame frame);
}

/// <summary>Screen size in pixels, as the host sees it (headless: a fixed virtual size).</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    public static bool FullScreen { get; set; }

    /// <summary>A full-screen switch asked for by the game, carried out by the windowed host before the next frame.</summary>
    public static bool? RequestedFullScreen { get; private set; }

    public static bool FullScreenChangePending => RequestedFullScreen.HasValue;

    /// <summary>Asks the host for borderless full screen (true) or a window (false); headless runs just record it.</summary>
    public static void RequestFullScreen(bool on)
    {
        RequestedFullScreen = on == FullScreen ? null : on;
        if (Engine.IsHeadless)
        {
            FullScreen = on;
            RequestedFullScreen = null;
        }
    }

    /// <summary>Takes the pending request (the host calls this once a frame).</summary>
    public static bool? TakeFullScreenRequest()
    {
        var r = RequestedFullScreen;
        RequestedFullScreen = null;
        return r;
    }
}

/// <summary>
/// Polled input. The mouse is the touch pointer. Scripts and tests inject keys, pointer, wheel and tilt through
/// the Simulate methods; injected state merges with the real devices (a simulated pointer overrides the mouse).
/// </summary>
public static class Input
{
    static readonly InputFrame real = new();
    static readonly bool[] keys = new bool[512];
    static readonly bool[] prevKeys = new bool[512];
    static readonly bool[] simKeys = new bool[512];
    static readonly bool[] buttons = new bool[18];
    static readonly bool[] prevButtons = new bool[18];
    static readonly bool[] simButtons = new bool[18];
    static readonly float[] axes = new float[6];
    static readonly float[] prevAxes = new float[6];
    static readonly float[] simAxes = new float[6];
    static readonly bool[] mouse = new bool[InputFrame.MouseButtonCount];
    static readonly bool[] prevMouse = new bool[InputFrame.MouseButtonCount];
    static readonly bool[] simMouse = new bool[InputFrame.MouseButtonCount];
    static bool pointerDown;
    static bool prevPointerDown;
    static bool simPointerActive;
    static bool simPointerDown;
    static Vector2 simPointer;
    static float simWheel;
    static Vector2 prevPointer;

    public static IInputBackend? Backend { get; set; }

    public static Vector2 PointerPosition { get; private set; }

    public static Vector2 PointerDelta { get; private set; }

    public static float WheelDelta { get; private set; }

    public static bool GamepadConnected { get; private set; }

    /// <summary>
    /// The virtual accelerometer, in g. Nothing on the desktop measures it: the game's controls drive it from keys,
    /// mouse and gamepad, and scripts set it with <see cref="SimulateTilt"/>.
    /// </summary>
    public static Vector3 Acceleration { get; set; } = new(0f, -0.5f, -0.85f);

    /// <summary>Set while a script holds a tilt; the game's own tilt driver leaves it alone then.</summary>
    public static bool TiltOverridden { get; private set; }

    public static bool GetKey(Key k) => keys[(int)k];

    public static bool GetKeyDown(Key k) => keys[(int)k] && !prevKeys[(int)k];

    public static bool GetKeyUp(Key k) => !keys[(int)k] && prevKeys[(int)k];

    /// <summary>Whether the key was held in the frame before this one.</summary>
    public static bool GetKeyPrevious(Key k) => prevKeys[(int)k];

    public static bool GetButtonPrevious(GamepadButton b) => prevButtons[(int)b];

    public static float GetAxisPrevious(GamepadAxis a) => prevAxes[(int)a];

    /// <summary>A mouse button besides the pointer (1 right, 2 middle); 0 reads the pointer itself.</summary>
    public static bool GetMouseButton(int button) =>
        button == 0 ? pointerDown : button > 0 && button < mouse.Length && mouse[button];

    public static bool GetMouseButtonPrevious(int button) =>
        button == 0 ? prevPointerDown : button > 0 && button < prevMouse.Length && prevMouse[button];

    public static bool AnyKey
    {
        get
        {
            foreach (var k in keys)
            {
                if (k)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public static bool GetPointer() => pointerDown;

    public static bool GetPointerDown() => pointerDown && !prevPointerDown;

    public static bool GetPointerUp() => !pointerDown && prevPointerDown;

    public static float GetAxis(GamepadAxis a) => axes[(int)a];

    public static bool GetButton(GamepadButton b) => buttons[(int)b];

    public static bool GetButtonDown(GamepadButton b) => buttons[(int)b] && !prevButtons[(int)b];

    public static void SimulateKey(Key k, bool down) => simKeys[(int)k] = down;

    public static void SimulateButton(GamepadButton b, bool down) => simButtons[(int)b] = down;

    public static void SimulateAxis(GamepadAxis a, float value) => simAxes[(int)a] = value;

    /// <summary>Moves the injected pointer and presses or releases it; it overrides the mouse until <see cref="ReleaseSimulatedPointer"/>.</summary>
    public static void SimulatePointer(Vector2 screenPosition, bool down)
    {
        simPointerActive = true;
        simPointer = screenPosition;
        simPointerDown = down;
    }

    public static void ReleaseSimulatedPointer() => simPointerActive = false;

    public static void SimulateWheel(float delta) => simWheel += delta;

    public static void SimulateTilt(Vector3? g)
    {
        if (g is { } v && !(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)))
        {
            // A tilt that is not a number would reach the physics step: keep the last good one.
            return;
        }
        TiltOverridden = g.HasValue;
        if (g.HasValue)
        {
            Acceleration = g.Value;
        }
    }

    /// <summary>Called by the host once per frame before the engine steps.</summary>
    public static void Poll()
    {
        Array.Copy(keys, prevKeys, keys.Length);
        Array.Copy(buttons, prevButtons, buttons.Length);
        Array.Copy(axes, prevAxes, axes.Length);
        Array.Copy(mouse, prevMouse, mouse.Length);
        prevPointerDown = pointerDown;
        real.Clear();
        real.PointerPosition = PointerPosition;
        Backend?.Read(real);
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = real.Keys[i] || simKeys[i];
        }
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i] = real.Buttons[i] || simButtons[i];
        }
        for (var i = 0; i < axes.Length; i++)
        {
            axes[i] = MathF.Abs(simAxes[i]) > MathF.Abs(real.Axes[i]) ? simAxes[i] : real.Axes[i];
        }
        for (var i = 1; i < mouse.Length; i++)
        {
            mouse[i] = real.MouseButtons[i] || simMouse[i];
        }
        GamepadConnected = real.GamepadConnected;
        var pos = simPointerActive ? simPointer : real.PointerPosition;
        pointerDown = simPointerActive ? simPointerDown : real.PointerDown;
        PointerDelta = pos - prevPointer;
        prevPointer = pos;
        PointerPosition = pos;
        WheelDelta = real.Wheel + simWheel;
        simWheel = 0;
    }

    internal static void Reset()
    {
        Array.Clear(keys);
        Array.Clear(prevKeys);
        Array.Clear(simKeys);
        Array.Clear(buttons);
        Array.Clear(prevButtons);
        Array.Clear(simButtons);
        Array.Clear(axes);
        Array.Clear(prevAxes);
        Array.Clear(simAxes);
        Array.Clear(mouse);
        Array.Clear(prevMouse);
        Array.Clear(simMouse);
        pointerDown = prevPointerDown = simPointerActive = simPointerDown = false;
        PointerPosition = prevPointer = simPointer = Vector2.Zero;
        PointerDelta = Vector2.Zero;
        WheelDelta = simWheel = 0;
        Acceleration = new Vector3(0f, -0.5f, -0.85f);
        TiltOverridden = false;
        Backend = null;
        ActionMap.Current = new ActionMap();
    }
}
