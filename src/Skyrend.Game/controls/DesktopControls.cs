using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The battle's keyboard and gamepad actions, each working the on-screen control it stands for exactly as a finger
/// would (same handlers, same looks, same sounds): the throttle actions step the lever, the slide actions hold the
/// side buttons, fire holds the fire button, the weapon actions and the wheel pick weapons, and pause pauses and
/// resumes through the fight controller (bindings in <see cref="GameInput"/>). While paused only resuming and
/// letting go work, and the on-screen controls dim and let presses through.
/// </summary>
public sealed class DesktopControls : Component
{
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
        var map = GameInput.Map;
        if (map[GameInput.Pause].WasPressed)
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

        leftHeld = Hold(leftButton, leftHeld, !paused && map[GameInput.SlideLeft].IsPressed);
        rightHeld = Hold(rightButton, rightHeld, !paused && map[GameInput.SlideRight].IsPressed);
        fireHeld = Hold(fireButton, fireHeld, !paused && map[GameInput.Fire].IsPressed);
        if (paused)
        {
            return;
        }

        if (lever != null)
        {
            if (map[GameInput.ThrottleUp].WasPressed)
            {
                lever.StepLever(up: true);
            }
            if (map[GameInput.ThrottleDown].WasPressed)
            {
                lever.StepLever(up: false);
            }
        }

        if (selector != null)
        {
            if (map[GameInput.Weapon1].WasPressed)
            {
                selector.SelectWeapon(SwitchWeapon.WeaponStatue.Missile);
            }
            if (map[GameInput.Weapon2].WasPressed)
            {
                selector.SelectWeapon(SwitchWeapon.WeaponStatue.Gun);
            }
            if (map[GameInput.Weapon3].WasPressed)
            {
                selector.SelectWeapon(SwitchWeapon.WeaponStatue.Rocket);
            }
            // Wheel away and the left shoulder go up the column (toward the missile), as the icons are stacked.
            var wheel = Input.WheelDelta;
            if (wheel > 0f || map[GameInput.WeaponPrevious].WasPressed)
            {
                selector.StepWeapon(-1);
            }
            else if (wheel < 0f || map[GameInput.WeaponNext].WasPressed)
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
        var controller = GameObject.FindWithTag(Tags.GameControll);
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
