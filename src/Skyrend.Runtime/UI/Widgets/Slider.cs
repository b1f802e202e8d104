using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>
/// A horizontal value bar from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). During layout the fill
/// rectangle is stretched from the left to the value and the handle placed at it. Pressing or dragging on the slider
/// sets the value where the pointer is (when interactable); setting <see cref="Value"/> from code works always.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, ILayoutController
{
    float min;
    float max = 1f;
    float value;
    UiEvent<float>? changed;

    /// <summary>Stretched from the left edge to the value (anchors 0 to value, horizontally).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Centred on the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public bool WholeNumbers { get; set; }

    public UiEvent<float> OnValueChanged
    {
        get
        {
            if (changed == null || !ReferenceEquals(changed.Owner, this))
            {
                changed = new UiEvent<float>(this, changed);
            }
            return changed;
        }
    }

    public float MinValue
    {
        get => min;
        set
        {
            min = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => max;
        set
        {
            max = value;
            Value = this.value;
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 to 1 between the ends.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => Value = min + ((max - min) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }
        if (v == value)
        {
            return;
        }
        value = v;
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable())
        {
            SetFromPointer(e.Position);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable())
        {
            SetFromPointer(e.Position);
        }
    }

    void SetFromPointer(Vector2 screen)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || rt.Size.X <= 0f)
        {
            return;
        }
        var local = rt.ScreenToLocal(screen);
        NormalizedValue = (local.X - rt.Rect.Min.X) / rt.Size.X;
    }

    public void LayoutChildren(RectTransform self)
    {
        var t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
