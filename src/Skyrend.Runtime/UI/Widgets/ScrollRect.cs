using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>
/// A vertical scroll list: <see cref="Content"/> (anchored to the top of <see cref="Viewport"/>) moves up and down
/// under the wheel and under drags, with inertia after a flick and a soft pull-back past either end. The viewport
/// clips its children (it carries a <see cref="RectMask"/>). Runs on unscaled time. The scroll offset is
/// <see cref="ScrollOffset"/>: 0 shows the top of the content.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    float velocity;
    bool dragging;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the flick speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Seconds to settle back inside the ends after overscrolling.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public float Velocity => velocity;

    /// <summary>How far the content is scrolled down from its top, canvas units.</summary>
    public float ScrollOffset
    {
        get => Content?.AnchoredPosition.Y ?? 0f;
        set
        {
            if (Content != null)
            {
                Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, value);
            }
        }
    }

    /// <summary>The largest offset that still shows content (content height minus viewport height, at least 0).</summary>
    public float MaxOffset
    {
        get
        {
            if (Content == null)
            {
                return 0f;
            }
            var view = (Viewport ?? GetComponent<RectTransform>())?.Size.Y ?? 0f;
            return MathF.Max(0f, Content.Size.Y - view);
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset <= 0f ? 1f : 1f - Math.Clamp(ScrollOffset / MaxOffset, 0f, 1f);
        set => ScrollOffset = (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = 0f;

    public void OnBeginDrag(PointerEventData e) => dragging = true;

    public void OnDrag(PointerEventData e)
    {
        if (Content == null)
        {
            return;
        }
        var dy = e.CanvasDelta.Y;
        var offset = ScrollOffset;
        var over = Overshoot(offset);
        if (over != 0f)
        {
            // Past an end the content follows the finger less and less.
            dy *= 1f / (1f + (MathF.Abs(over) / 120f));
        }
        ScrollOffset = offset + dy;
        var dt = Math.Max(1e-4f, Time.UnscaledDeltaTime);
        velocity = Mathf.Lerp(velocity, dy / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        velocity = 0f;
        ScrollOffset = Math.Clamp(ScrollOffset - (e.ScrollDelta * ScrollSensitivity), 0f, MaxOffset);
    }

    public override void LateUpdate()
    {
        if (Content == null || dragging)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        var offset = ScrollOffset;
        var over = Overshoot(offset);
        if (over != 0f)
        {
            velocity = 0f;
            var k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, Elasticity));
            var next = offset - (over * k);
            if (MathF.Abs(Overshoot(next)) < 0.5f)
            {
                next = Math.Clamp(next, 0f, MaxOffset);
            }
            ScrollOffset = next;
            return;
        }
        if (Inertia && MathF.Abs(velocity) > 1f)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            ScrollOffset = offset + (velocity * dt);
        }
        else
        {
            velocity = 0f;
        }
    }

    float Overshoot(float offset) => offset < 0f ? offset : offset > MaxOffset ? offset - MaxOffset : 0f;
}

/// <summary>
/// Stacks the active children from the top (vertical) or the left (horizontal) with padding and spacing, during
/// layout. Optionally stretches children across and resizes its own rectangle to fit them (scroll list content).
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public float Spacing { get; set; }

    /// <summary>Children fill the group across the stacking direction.</summary>
    public bool StretchChildren { get; set; } = true;

    /// <summary>The group's own size along the stacking direction becomes the children's total.</summary>
    public bool FitContent { get; set; } = true;

    protected abstract bool Vertical { get; }

    public void LayoutChildren(RectTransform self)
    {
        var children = self.Transform.children;
        var along = Vertical ? PaddingTop : PaddingLeft;
        var any = false;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf || go.IsDestroyed)
            {
                continue;
            }
            var rt = UiTree.RectOf(go);
            if (rt == null)
            {
                continue;
            }
            if (any)
            {
                along += Spacing;
            }
            any = true;
            if (Vertical)
            {
                var h = rt.SizeDelta.Y;
                if (StretchChildren)
                {
                    rt.AnchorMin = new Vector2(0f, 1f);
                    rt.AnchorMax = new Vector2(1f, 1f);
                    rt.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
                    rt.Pivot = new Vector2(0.5f, 1f);
                    rt.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2f, -along);
                }
                else
                {
                    rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
                    rt.Pivot = new Vector2(0.5f, 1f);
                    rt.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2f, -along);
                }
                along += h * rt.Transform.LocalScale.Y;
            }
            else
            {
                var w = rt.SizeDelta.X;
                if (StretchChildren)
                {
                    rt.AnchorMin = new Vector2(0f, 0f);
                    rt.AnchorMax = new Vector2(0f, 1f);
                    rt.SizeDelta = new Vector2(w, -(PaddingTop + PaddingBottom));
                    rt.Pivot = new Vector2(0f, 0.5f);
                    rt.AnchoredPosition = new Vector2(along, (PaddingBottom - PaddingTop) / 2f);
                }
                else
                {
                    rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
                    rt.Pivot = new Vector2(0f, 0.5f);
                    rt.AnchoredPosition = new Vector2(along, (PaddingBottom - PaddingTop) / 2f);
                }
                along += w * rt.Transform.LocalScale.X;
            }
        }
        along += Vertical ? PaddingBottom : PaddingRight;
        if (!FitContent)
        {
            return;
        }
        if (Vertical && self.AnchorMin.Y == self.AnchorMax.Y && MathF.Abs(self.SizeDelta.Y - along) > 0.001f)
        {
            self.SizeDelta = new Vector2(self.SizeDelta.X, along);
            self.Relayout();
        }
        else if (!Vertical && self.AnchorMin.X == self.AnchorMax.X && MathF.Abs(self.SizeDelta.X - along) > 0.001f)
        {
            self.SizeDelta = new Vector2(along, self.SizeDelta.Y);
            self.Relayout();
        }
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => false;
}
