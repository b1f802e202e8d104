using Skyrend.Runtime;

namespace Vardo.Skyrend.InputModel;

public enum InputModelType
{
    Mobile = 0,
    Keyboard = 1,
}

/// <summary>
/// The flight kit's input model, at its least: it takes its type and, once per physics step, returns the action
/// codes pressed in that step. In keyboard mode it reads <see cref="keyCodes"/>; in either mode on-screen controls
/// may <see cref="Press"/> a code for the next step. Codes 12, 13 and 14 launch, select the previous and select the
/// next weapon of a kit helicopter's weapon controller.
/// </summary>
public class ActionInputModel : Component
{
    public const int LaunchWeapon = 12;
    public const int PreviousWeapon = 13;
    public const int NextWeapon = 14;

    public InputModelType Type = InputModelType.Mobile;

    /// <summary>Keys read in keyboard mode, each with the code it presses while held.</summary>
    public (Key Key, int Code)[] keyCodes =
    [
        (Key.LeftControl, LaunchWeapon),
        (Key.Z, PreviousWeapon),
        (Key.X, NextWeapon),
    ];

    readonly List<int> pressed = new();
    readonly List<int> queued = new();

    public virtual void SetType(InputModelType type) => Type = type;

    /// <summary>Presses a code once, in the next physics step.</summary>
    public void Press(int code) => queued.Add(code);

    /// <summary>The codes pressed in this physics step. The list is reused: read it before the next step.</summary>
    public virtual List<int> GetActions()
    {
        pressed.Clear();
        pressed.AddRange(queued);
        queued.Clear();
        if (Type == InputModelType.Keyboard)
        {
            foreach (var (key, code) in keyCodes)
            {
                if (Input.GetKey(key))
                {
                    pressed.Add(code);
                }
            }
        }
        return pressed;
    }
}
