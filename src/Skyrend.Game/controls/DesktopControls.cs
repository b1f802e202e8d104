using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The battle's keyboard and gamepad buttons, each working the on-screen control it stands for exactly as a finger
/// would (same handlers, same looks, same sounds): R/F, PageUp/PageDown and the d-pad step the lever; Q/E hold the
/// side buttons; Space or the right trigger hold the fire button; 1/2/3, the wheel and the shoulders pick weapons;
/// Esc or Start pause and resume through the fight controller. While paused only resuming and letting go work, and
/// the on-screen controls dim and let presses through.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>Trigger travel (its axis runs −1 released to 1 pressed on most pads) that counts as pulled.</summary>
    public const float TriggerPulled = 0.3f;

    public TuiganControll? lever;
    public GameObject? leftButton;
    public GameObject? rightButton;
    public GameObject? fireButton;
    public SwitchWeapon? selector;

    /// <summary>The controls' group: dimmed and let through to the pause overlay while paused.</summary>
    public CanvasGroup? controlsGroup;

    /// <summary>Opacity of the controls while the game is paused.</summary>
    public float pausedAlpha = 0.35f;

    bool leftHeld;
    bool rightHeld;
    bool fireHeld;

    public bool IsPaused => Time.TimeScale <= 0f;

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.Start))
        {
            TogglePause();
        }
        var paused = IsPaused;
        if (controlsGroup != null)
        {
            controlsGroup.BlocksRaycasts = !paused;
            controlsGroup.Interactable = !paused;
            controlsGroup.Alpha = paused ? pausedAlpha : 1f;
        }

        leftHeld = Hold(leftButton, leftHeld, !paused && (Input.GetKey(Key.Q) || Input.GetButton(GamepadButton.FaceLeft) || Input.GetButton(GamepadButton.DpadLeft)));
        rightHeld = Hold(rightButton, rightHeld, !paused && (Input.GetKey(Key.E) || Input.GetButton(GamepadButton.FaceRight) || Input.GetButton(GamepadButton.DpadRight)));
        fireHeld = Hold(fireButton, fireHeld, !paused && (Input.GetKey(Key.Space) || Input.GetButton(GamepadButton.RightTrigger) || Input.GetAxis(GamepadAxis.RightTrigger) > TriggerPulled));
        if (paused)
        {
            return;
        }

        if (lever != null)
        {
            if (Input.GetKeyDown(Key.R) || Input.GetKeyDown(Key.PageUp) || Input.GetButtonDown(GamepadButton.DpadUp))
            {
                lever.StepLever(up: true);
            }
            if (Input.GetKeyDown(Key.F) || Input.GetKeyDown(Key.PageDown) || Input.GetButtonDown(GamepadButton.DpadDown))
            {
                lever.StepLever(up: false);
            }
        }

        if (selector != null)
        {
            if (Input.GetKeyDown(Key.One))
            {
                selector.SelectWeapon(SwitchWeapon.WeaponStatue.Missile);
            }
            if (Input.GetKeyDown(Key.Two))
            {
                selector.SelectWeapon(SwitchWeapon.WeaponStatue.Gun);
            }
            if (Input.GetKeyDown(Key.Three))
            {
                selector.SelectWeapon(SwitchWeapon.WeaponStatue.Rocket);
            }
            // Wheel away and the left shoulder go up the column (toward the missile), as the icons are stacked.
            var wheel = Input.WheelDelta;
            if (wheel > 0f || Input.GetButtonDown(GamepadButton.LeftShoulder))
            {
                selector.StepWeapon(-1);
            }
            else if (wheel < 0f || Input.GetButtonDown(GamepadButton.RightShoulder))
            {
                selector.StepWeapon(+1);
            }
        }
    }

    public override void OnDisable()
    {
        leftHeld = Hold(leftButton, leftHeld, false);
        rightHeld = Hold(rightButton, rightHeld, false);
        fireHeld = Hold(fireButton, fireHeld, false);
    }

    /// <summary>Pauses or resumes through the fight controller's own operations.</summary>
    public void TogglePause()
    {
        var controller = GameObject.FindWithTag(BattleLookup.GameControllerTag);
        if (controller == null)
        {
            return;
        }
        controller.SendMessage(IsPaused ? "StartGameAgain" : "PauseGame");
    }

    /// <summary>Presses the control when the key goes down and releases it when the key comes up (or the control hides).</summary>
    static bool Hold(GameObject? control, bool wasHeld, bool wantHeld)
    {
        var usable = control != null && control.ActiveInHierarchy;
        var held = wantHeld && usable;
        if (held == wasHeld)
        {
            return held;
        }
        if (control != null && (usable || !held))
        {
            if (held)
            {
                Press(control);
            }
            else
            {
                Release(control);
            }
        }
        return held;
    }

    static void Press(GameObject control)
    {
        var e = EventSystem.Current.Pointer;
        foreach (var c in control.Components)
        {
            if (c is IPointerDownHandler h && c.Enabled && !c.IsDestroyed)
            {
                h.OnPointerDown(e);
            }
        }
    }

    static void Release(GameObject control)
    {
        var e = EventSystem.Current.Pointer;
        foreach (var c in control.Components)
        {
            if (c is IPointerUpHandler h && c.Enabled && !c.IsDestroyed)
            {
                h.OnPointerUp(e);
            }
        }
    }
}
