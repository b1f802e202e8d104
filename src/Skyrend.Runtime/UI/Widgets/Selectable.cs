using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>Tints for a widget's looks; they multiply the colours of the widget and everything under it.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.08f)
{
    public static ColorBlock Default { get; } = new(
        Color.White,
        new Color(1.12f, 1.12f, 1.12f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.55f, 0.55f, 0.6f, 0.6f));
}

/// <summary>
/// Base of pressable widgets: tracks hover and press from pointer events and shows the normal, hover, pressed and
/// disabled looks as a tint over the whole widget plus a slight shrink while pressed (touch feedback). Looks fade on
/// unscaled time, so they work while the game is paused.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    bool interactable = true;
    Color tint = Color.White;
    float scale = 1f;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic that stands for the widget (its background); informational for layouts and factories.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Scale while pressed (1 for none).</summary>
    public float PressedScale { get; set; } = 0.95f;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>The tint being shown now (read by the renderer).</summary>
    public Color CurrentTint => tint;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && Enabled && UiTree.GroupsAllowInteraction(GameObject);

    Color TargetTint => !IsInteractable() ? Colors.Disabled : IsPressed ? Colors.Pressed : IsHovered ? Colors.Highlighted : Colors.Normal;

    public override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var target = TargetTint;
        var k = Colors.FadeDuration <= 0f ? 1f : Math.Min(1f, dt / Colors.FadeDuration);
        tint = tint == target ? target : Color.LerpUnclamped(tint, target, k);
        var targetScale = IsPressed && IsInteractable() ? PressedScale : 1f;
        scale = MathF.Abs(scale - targetScale) < 0.001f ? targetScale : scale + ((targetScale - scale) * Math.Min(1f, dt / 0.06f));
        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.FeedbackScale = new Vector2(scale, scale);
        }
    }

    public override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        tint = Colors.Normal;
        scale = 1f;
        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.FeedbackScale = Vector2.One;
        }
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsHovered = false;
        IsPressed = false;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable())
        {
            IsPressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
}

/// <summary>A pressable widget; <see cref="OnClick"/> runs when it is pressed and released while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    UiEvent? onClick;

    /// <summary>Click listeners. A copy of a template keeps the template's listeners, then goes its own way.</summary>
    public UiEvent OnClick
    {
        get
        {
            if (onClick == null || !ReferenceEquals(onClick.Owner, this))
            {
                onClick = new UiEvent(this, onClick);
            }
            return onClick;
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    /// <summary>Clicks from code, as a press and release would (nothing happens when not interactable).</summary>
    public void Click() => OnPointerClick(EventSystem.Current.Pointer);
}

/// <summary>An on/off switch; a click flips <see cref="IsOn"/>, shows or hides <see cref="Checkmark"/> and raises <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    UiEvent<bool>? changed;

    /// <summary>Shown while on (a check mark, a knob, a lit lamp).</summary>
    public GameObject? Checkmark { get; set; }

    /// <summary>Optional knob moved between the left (off) and right (on) of the toggle's rectangle.</summary>
    public RectTransform? Knob { get; set; }

    public UiEvent<bool> OnValueChanged
    {
        get
        {
            if (changed == null || !ReferenceEquals(changed.Owner, this))
            {
                changed = new UiEvent<bool>(this, changed);
            }
            return changed;
        }
    }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                Refresh();
                return;
            }
            isOn = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Refresh();
    }

    public override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    void Refresh()
    {
        if (Checkmark != null && Checkmark.ActiveSelf != isOn)
        {
            Checkmark.SetActive(isOn);
        }
        if (Knob != null)
        {
            var x = isOn ? 1f : 0f;
            Knob.AnchorMin = new Vector2(x, 0.5f);
            Knob.AnchorMax = new Vector2(x, 0.5f);
            Knob.Pivot = new Vector2(x, 0.5f);
        }
    }
}
