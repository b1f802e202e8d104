using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle, in canvas units (the 1920 x 1280 design size),
/// with +x right and +y up as anchored positions are written. Anchors are fractions of the parent's rectangle
/// (0, 0 = bottom left); the pivot is a fraction of this rectangle; <see cref="AnchoredPosition"/> is the pivot's
/// offset from the anchor point. Local scale and rotation come from the object's <see cref="Transform"/>
/// (<c>LocalScale</c> x and y, and the rotation about z, counter-clockwise on screen); its local position is not used.
/// Layout is recomputed by the canvas before hit-testing and drawing, so values set in Update show in the same frame.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f, 100f);

    // Results of the last layout pass (value types only: a copied template recomputes them).
    internal Matrix3x2 localToScreen = Matrix3x2.Identity;
    internal Matrix3x2 screenToLocal = Matrix3x2.Identity;
    internal Vector2 rectMin;
    internal Vector2 rectSize;
    internal int layoutFrame = -1;
    internal float screenScale = 1f;
    internal Vector2 parentMin;
    internal Vector2 parentSize;
    internal Matrix3x2 parentToScreen = Matrix3x2.Identity;
    internal float parentScreenScale = 1f;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>Size minus the anchors' span; with both anchors at one point it is the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>Extra scale applied by widgets for touch feedback (a pressed button shrinks a little); multiplies the transform's scale.</summary>
    public Vector2 FeedbackScale { get; set; } = Vector2.One;

    /// <summary>Width and height from the last layout pass (canvas units, before scale).</summary>
    public Vector2 Size => rectSize;

    /// <summary>The rectangle relative to the pivot, from the last layout pass: x, y of the lower-left corner and the size.</summary>
    public (Vector2 Min, Vector2 Size) Rect => (rectMin, rectSize);

    /// <summary>Local (pivot-relative, y up) to screen pixels (y down), from the last layout pass.</summary>
    public Matrix3x2 LocalToScreen => localToScreen;

    /// <summary>Canvas units to screen pixels along this object's axes (the canvas scale times the scales above it).</summary>
    public float ScreenScale => screenScale;

    /// <summary>Rotation about z in degrees, counter-clockwise on screen.</summary>
    public float LocalRotationZ
    {
        get => RotationZ(Transform.LocalRotation);
        set => Transform.LocalRotation = Quat.Euler(0f, 0f, value);
    }

    public float AnchoredX
    {
        get => anchoredPosition.X;
        set => anchoredPosition.X = value;
    }

    public float AnchoredY
    {
        get => anchoredPosition.Y;
        set => anchoredPosition.Y = value;
    }

    /// <summary>Sets the size whatever the anchors are (adjusts <see cref="SizeDelta"/> by the parent's last size).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect;
        var span = parent != null ? (anchorMax - anchorMin) * parent.rectSize : Vector2.Zero;
        sizeDelta = size - span;
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>Anchors both corners at one point of the parent and puts the pivot there too.</summary>
    public void SetAnchor(Vector2 anchorAndPivot)
    {
        anchorMin = anchorAndPivot;
        anchorMax = anchorAndPivot;
        pivot = anchorAndPivot;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Screen-space centre (pixels, y down) of the rectangle from the last layout pass.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(rectMin + (rectSize / 2f), localToScreen);

    /// <summary>The four corners on screen (pixels): lower-left, lower-right, upper-right, upper-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var m = localToScreen;
        corners[0] = Vector2.Transform(rectMin, m);
        corners[1] = Vector2.Transform(rectMin + new Vector2(rectSize.X, 0), m);
        corners[2] = Vector2.Transform(rectMin + rectSize, m);
        corners[3] = Vector2.Transform(rectMin + new Vector2(0, rectSize.Y), m);
    }

    /// <summary>Axis-aligned screen bounds (pixels) of the rectangle.</summary>
    public (Vector2 Min, Vector2 Max) ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return (min, max);
        }
    }

    /// <summary>True when a screen point (pixels, y down) lies inside the rectangle as last laid out.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var p = Vector2.Transform(screen, screenToLocal);
        return p.X >= rectMin.X && p.Y >= rectMin.Y && p.X <= rectMin.X + rectSize.X && p.Y <= rectMin.Y + rectSize.Y;
    }

    /// <summary>A screen point (pixels, y down) in this rectangle's local space (pivot-relative, canvas units, y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => Vector2.Transform(screen, screenToLocal);

    public void SetSiblingIndex(int index)
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            return;
        }
        var list = parent.children;
        list.Remove(Transform);
        list.Insert(Math.Clamp(index, 0, list.Count), Transform);
    }

    internal RectTransform? ParentRect
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                var r = p.GameObject.GetComponent<RectTransform>();
                if (r != null)
                {
                    return r;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// Computes this rectangle inside a parent rectangle (given by its lower-left corner and size in the parent's
    /// local space) and the parent's local-to-screen matrix.
    /// </summary>
    internal void ComputeLayout(Vector2 parentMin, Vector2 parentSize, in Matrix3x2 parentToScreen, float parentScreenScale, int frame)
    {
        var aMin = parentMin + (anchorMin * parentSize);
        var aMax = parentMin + (anchorMax * parentSize);
        var size = aMax - aMin + sizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        rectSize = size;
        rectMin = -pivot * size;

        var t = Transform;
        var s = t.LocalScale;
        var sx = s.X * FeedbackScale.X;
        var sy = s.Y * FeedbackScale.Y;
        var q = t.LocalRotation;
        var local = Matrix3x2.CreateScale(sx, sy);
        if (q.Z != 0f)
        {
            local *= Matrix3x2.CreateRotation(RotationZ(q) * (MathF.PI / 180f));
        }
        local.M31 = pivotPos.X;
        local.M32 = pivotPos.Y;
        localToScreen = local * parentToScreen;
        if (!Matrix3x2.Invert(localToScreen, out screenToLocal))
        {
            screenToLocal = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
        }
        screenScale = parentScreenScale * MathF.Sqrt(MathF.Abs(sx * sy));
        layoutFrame = frame;
    }

    /// <summary>Recomputes this rectangle from the parent values of the current layout pass (after a layout controller resized it).</summary>
    internal void Relayout() => ComputeLayout(parentMin, parentSize, parentToScreen, parentScreenScale, layoutFrame);

    internal static float RotationZ(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
}
