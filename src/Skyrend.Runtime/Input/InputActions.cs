using System.Globalization;
using System.Text;

namespace Skyrend.Runtime;

public enum BindingKind
{
    Key,
    Mouse,
    Button,
    Axis,
}

/// <summary>
/// One device control bound to an action: a key, a mouse button (1 right, 2 middle; the left button is the touch
/// pointer and never bound), a gamepad button, or one half of a gamepad axis (<see cref="Direction"/> +1 or −1).
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code, int Direction = 1)
{
    public static InputBinding OfKey(Key k) => new(BindingKind.Key, (int)k);

    public static InputBinding OfMouse(int button) => new(BindingKind.Mouse, button);

    public static InputBinding OfButton(GamepadButton b) => new(BindingKind.Button, (int)b);

    public static InputBinding OfAxis(GamepadAxis a, int direction) => new(BindingKind.Axis, (int)a, direction < 0 ? -1 : 1);

    /// <summary>The stored form: "key:Space", "mouse:1", "pad:FaceDown", "axis:-LeftY".</summary>
    public override string ToString() => Kind switch
    {
        BindingKind.Key => "key:" + (Key)Code,
        BindingKind.Mouse => "mouse:" + Code.ToString(CultureInfo.InvariantCulture),
        BindingKind.Button => "pad:" + (GamepadButton)Code,
        _ => "axis:" + (Direction < 0 ? "-" : "+") + (GamepadAxis)Code,
    };

    /// <summary>What the player reads on a control hint ("Space", "Pad A", "Stick L ←").</summary>
    public string Label => Kind switch
    {
        BindingKind.Key => KeyLabel((Key)Code),
        BindingKind.Mouse => Code == 1 ? "Right mouse" : Code == 2 ? "Middle mouse" : "Mouse " + Code.ToString(CultureInfo.InvariantCulture),
        BindingKind.Button => ButtonLabel((GamepadButton)Code),
        _ => AxisLabel((GamepadAxis)Code, Direction),
    };

    public static bool TryParse(string text, out InputBinding binding)
    {
        binding = default;
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0)
        {
            return false;
        }
        var kind = text[..colon].Trim();
        var value = text[(colon + 1)..].Trim();
        switch (kind)
        {
            case "key" when Enum.TryParse<Key>(value, out var k) && Enum.IsDefined(k) && k != Key.None:
                binding = OfKey(k);
                return true;
            case "mouse" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) && m is >= 1 and < InputFrame.MouseButtonCount:
                binding = OfMouse(m);
                return true;
            case "pad" when Enum.TryParse<GamepadButton>(value, out var b) && Enum.IsDefined(b):
                binding = OfButton(b);
                return true;
            case "axis" when value.Length > 1 && value[0] is '+' or '-'
                && Enum.TryParse<GamepadAxis>(value[1..], out var a) && Enum.IsDefined(a):
                binding = OfAxis(a, value[0] == '-' ? -1 : 1);
                return true;
            default:
                return false;
        }
    }

    static string KeyLabel(Key k) => k switch
    {
        Key.Space => "Space",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Backspace => "Backspace",
        >= Key.Zero and <= Key.Nine => ((int)k - (int)Key.Zero).ToString(CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    static string ButtonLabel(GamepadButton b) => b switch
    {
        GamepadButton.FaceDown => "Pad A",
        GamepadButton.FaceRight => "Pad B",
        GamepadButton.FaceLeft => "Pad X",
        GamepadButton.FaceUp => "Pad Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        _ => "Pad " + b,
    };

    static string AxisLabel(GamepadAxis a, int direction) => a switch
    {
        GamepadAxis.LeftX => direction < 0 ? "Stick L left" : "Stick L right",
        GamepadAxis.LeftY => direction < 0 ? "Stick L up" : "Stick L down",
        GamepadAxis.RightX => direction < 0 ? "Stick R left" : "Stick R right",
        GamepadAxis.RightY => direction < 0 ? "Stick R up" : "Stick R down",
        GamepadAxis.LeftTrigger => "LT",
        _ => "RT",
    };
}

/// <summary>How one gamepad axis is read: travel inside the dead zone is 0, the rest scaled to 0–1 and multiplied.</summary>
public sealed class AxisSettings
{
    public const float DefaultDeadZone = 0.15f;

    public float DeadZone { get; set; } = DefaultDeadZone;

    public float Sensitivity { get; set; } = 1f;

    public bool Invert { get; set; }

    /// <summary>The axis value after dead zone, sensitivity and inversion, −1 to 1.</summary>
    public float Apply(float raw)
    {
        if (!float.IsFinite(raw))
        {
            return 0f;
        }
        var m = MathF.Abs(raw);
        var dz = Math.Clamp(DeadZone, 0f, 0.95f);
        if (m <= dz)
        {
            return 0f;
        }
        var v = MathF.Sign(raw) * Math.Min(1f, (m - dz) / (1f - dz) * Sensitivity);
        return Invert ? -v : v;
    }

    public void Reset()
    {
        DeadZone = DefaultDeadZone;
        Sensitivity = 1f;
        Invert = false;
    }
}

/// <summary>A named thing the player does, bound to any number of device controls.</summary>
public sealed class InputAction
{
    /// <summary>Value from which a bound axis counts as pressed.</summary>
    public const float PressThreshold = 0.5f;

    readonly ActionMap map;
    readonly InputBinding[] defaults;

    internal InputAction(ActionMap map, string name, string group, string label, InputBinding[] defaults)
    {
        this.map = map;
        Name = name;
        Group = group;
        Label = label;
        this.defaults = defaults;
        Bindings = [.. defaults];
    }

    public string Name { get; }

    /// <summary>Actions of one group must not share a control ("battle", "menu"); "global" clashes with every group.</summary>
    public string Group { get; }

    public string Label { get; }

    public List<InputBinding> Bindings { get; }

    public IReadOnlyList<InputBinding> Defaults => defaults;

    /// <summary>How far the action is held, 0 to 1 (keys and buttons read 1).</summary>
    public float Value
    {
        get
        {
            var v = 0f;
            foreach (var b in Bindings)
            {
                v = MathF.Max(v, map.Read(b, previous: false));
            }
            return v;
        }
    }

    public bool IsPressed => Value >= PressThreshold;

    /// <summary>True in the frame one of its controls went down while none was held the frame before.</summary>
    public bool WasPressed
    {
        get
        {
            var now = false;
            foreach (var b in Bindings)
            {
                if (map.Read(b, previous: true) >= PressThreshold)
                {
                    return false;
                }
                now |= map.Read(b, previous: false) >= PressThreshold || (b.Kind == BindingKind.Key && Input.GetKeyDown((Key)b.Code));
            }
            return now;
        }
    }

    /// <summary>The first bound control's label, or "—" when nothing is bound.</summary>
    public string FirstLabel => Bindings.Count > 0 ? Bindings[0].Label : "—";

    /// <summary>Every label joined, for control hints ("W / Up / Stick L up").</summary>
    public string LabelText(string separator = " / ")
    {
        var sb = new StringBuilder();
        for (var i = 0; i < Bindings.Count; i++)
        {
            var label = Bindings[i].Label;
            // A trigger bound as a button and as an axis reads once.
            if (Bindings.Take(i).Any(b => b.Label == label))
            {
                continue;
            }
            if (sb.Length > 0)
            {
                sb.Append(separator);
            }
            sb.Append(label);
        }
        return sb.Length > 0 ? sb.ToString() : "—";
    }

    public void ResetToDefaults()
    {
        Bindings.Clear();
        Bindings.AddRange(defaults);
    }
}

/// <summary>
/// The game's actions and their bindings. Controls ask actions, never raw keys, so rebinding and gamepads work
/// everywhere at once. Reading allocates nothing; the stored form is plain text kept by the caller.
/// </summary>
public sealed class ActionMap
{
    readonly List<InputAction> actions = [];
    readonly Dictionary<string, InputAction> byName = new(StringComparer.Ordinal);
    readonly AxisSettings[] axes = [new(), new(), new(), new(), new(), new()];

    /// <summary>The map in force; the game fills it at start.</summary>
    public static ActionMap Current { get; set; } = new();

    public IReadOnlyList<InputAction> Actions => actions;

    public AxisSettings Axis(GamepadAxis a) => axes[(int)a];

    public InputAction Define(string name, string group, string label, params InputBinding[] defaults)
    {
        if (byName.ContainsKey(name))
        {
            throw new InvalidOperationException($"input action \"{name}\" is defined twice");
        }
        var a = new InputAction(this, name, group, label, defaults);
        actions.Add(a);
        byName.Add(name, a);
        return a;
    }

    public InputAction? Find(string name) => byName.GetValueOrDefault(name);

    public InputAction this[string name] =>
        byName.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"no input action \"{name}\"");

    /// <summary>Actions other than <paramref name="except"/> that would also answer <paramref name="binding"/>.</summary>
    public List<InputAction> Conflicts(InputBinding binding, InputAction except)
    {
        var found = new List<InputAction>();
        foreach (var a in actions)
        {
            if (a != except && SameContext(a.Group, except.Group) && a.Bindings.Contains(binding))
            {
                found.Add(a);
            }
        }
        return found;
    }

    static bool SameContext(string a, string b) => a == b || a == "global" || b == "global";

    public void ResetToDefaults()
    {
        foreach (var a in actions)
        {
            a.ResetToDefaults();
        }
        foreach (var x in axes)
        {
            x.Reset();
        }
    }

    /// <summary>The reading of one bound control, 0 to 1 (this frame or the one before).</summary>
    internal float Read(InputBinding b, bool previous)
    {
        switch (b.Kind)
        {
            case BindingKind.Key:
                return (previous ? Input.GetKeyPrevious((Key)b.Code) : Input.GetKey((Key)b.Code)) ? 1f : 0f;
            case BindingKind.Mouse:
                return (previous ? Input.GetMouseButtonPrevious(b.Code) : Input.GetMouseButton(b.Code)) ? 1f : 0f;
            case BindingKind.Button:
                return (previous ? Input.GetButtonPrevious((GamepadButton)b.Code) : Input.GetButton((GamepadButton)b.Code)) ? 1f : 0f;
            default:
                var axis = (GamepadAxis)b.Code;
                // Triggers rest at −1 on most pads (0 with none connected), so only their far half reads.
                var raw = previous ? Input.GetAxisPrevious(axis) : Input.GetAxis(axis);
                return MathF.Max(0f, axes[b.Code].Apply(raw) * b.Direction);
        }
    }

    /// <summary>
    /// The control the player is pressing for a "press a key or button" capture: a key, mouse button or gamepad
    /// button that went down this frame, or an axis pushed past half way. Esc is left to cancel the capture.
    /// </summary>
    public static bool TryCapture(out InputBinding binding)
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k != Key.None && k != Key.Escape && Input.GetKeyDown(k))
            {
                binding = InputBinding.OfKey(k);
                return true;
            }
        }
        for (var m = 1; m < InputFrame.MouseButtonCount; m++)
        {
            if (Input.GetMouseButton(m) && !Input.GetMouseButtonPrevious(m))
            {
                binding = InputBinding.OfMouse(m);
                return true;
            }
        }
        foreach (var b in Enum.GetValues<GamepadButton>())
        {
            if (Input.GetButtonDown(b))
            {
                binding = InputBinding.OfButton(b);
                return true;
            }
        }
        foreach (var a in Enum.GetValues<GamepadAxis>())
        {
            var v = Input.GetAxis(a);
            var p = Input.GetAxisPrevious(a);
            if (a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
            {
                if (v > 0.3f && p <= 0.3f)
                {
                    binding = InputBinding.OfAxis(a, 1);
                    return true;
                }
            }
            else if (MathF.Abs(v) > 0.5f && MathF.Abs(p) <= 0.5f)
            {
                binding = InputBinding.OfAxis(a, v < 0 ? -1 : 1);
                return true;
            }
        }
        binding = default;
        return false;
    }

    /// <summary>
    /// The stored form: one line per action ("fire=key:Space,pad:RightTrigger") and per axis
    /// ("axis.LeftY=0.15,1,1" for dead zone, sensitivity, invert).
    /// </summary>
    public string Save()
    {
        var sb = new StringBuilder();
        foreach (var a in actions)
        {
            sb.Append(a.Name).Append('=');
            for (var i = 0; i < a.Bindings.Count; i++)
            {
                if (i > 0)
                {
                    sb.Append(',');
                }
                sb.Append(a.Bindings[i].ToString());
            }
            sb.Append('\n');
        }
        foreach (var ax in Enum.GetValues<GamepadAxis>())
        {
            var s = axes[(int)ax];
            sb.Append("axis.").Append(ax).Append('=')
                .Append(s.DeadZone.ToString("R", CultureInfo.InvariantCulture)).Append(',')
                .Append(s.Sensitivity.ToString("R", CultureInfo.InvariantCulture)).Append(',')
                .Append(s.Invert ? '1' : '0').Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads the stored form over the defaults. A line for an unknown action or axis, or a binding that does not
    /// parse, is skipped with one warning; the rest still applies. Returns the number of lines skipped.
    /// </summary>
    public int Load(string? text)
    {
        ResetToDefaults();
        if (string.IsNullOrWhiteSpace(text))
        {
            return 0;
        }
        var skipped = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            var ok = eq > 0 && (line.StartsWith("axis.", StringComparison.Ordinal)
                ? LoadAxis(line[5..eq], line[(eq + 1)..])
                : LoadAction(line[..eq], line[(eq + 1)..]));
            if (!ok)
            {
                skipped++;
                Log.Warning($"controls: ignored the stored binding line \"{line}\"");
            }
        }
        return skipped;
    }

    bool LoadAction(string name, string list)
    {
        if (!byName.TryGetValue(name, out var a))
        {
            return false;
        }
        var parsed = new List<InputBinding>();
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!InputBinding.TryParse(part, out var b))
            {
                return false;
            }
            if (!parsed.Contains(b))
            {
                parsed.Add(b);
            }
        }
        a.Bindings.Clear();
        a.Bindings.AddRange(parsed);
        return true;
    }

    bool LoadAxis(string name, string values)
    {
        var v = values.Split(',', StringSplitOptions.TrimEntries);
        if (!Enum.TryParse<GamepadAxis>(name, out var ax) || !Enum.IsDefined(ax) || v.Length != 3
            || !float.TryParse(v[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var dz) || !float.IsFinite(dz)
            || !float.TryParse(v[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var sens) || !float.IsFinite(sens)
            || v[2] is not ("0" or "1"))
        {
            return false;
        }
        var s = axes[(int)ax];
        s.DeadZone = Math.Clamp(dz, 0f, 0.95f);
        s.Sensitivity = Math.Clamp(sens, 0.1f, 5f);
        s.Invert = v[2] == "1";
        return true;
    }
}
