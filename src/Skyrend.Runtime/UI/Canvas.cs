using System.Numerics;

namespace Skyrend.Runtime.UI;

public enum CanvasScaleMode
{
    /// <summary>
    /// The design rectangle always fits the window and the canvas grows along the window's longer side: on a wider
    /// window the canvas is wider than 1920 units, on a taller one taller than 1280. Anchored edges follow the window
    /// edges, so nothing is cut off and there are no bars. The default.
    /// </summary>
    Expand,

    /// <summary>The canvas is exactly the design size, centred and scaled to fit; the rest of the window shows what is behind.</summary>
    Letterbox,
}

/// <summary>
/// Root of a UI tree drawn over the 3D view. The canvas rectangle is the design size (1920 x 1280 units) scaled to
/// the window by <see cref="ScaleMode"/>; canvases draw in ascending <see cref="SortingOrder"/> (ties: creation order),
/// their children in hierarchy order (later siblings on top).
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DesignSize = new(1920f, 1280f);

    /// <summary>The player's UI scale (0.75 to 1.5): every canvas draws this much larger than it would fit.</summary>
    public static float UiScale { get; set; } = 1f;

    internal long order;

    public Vector2 ReferenceResolution { get; set; } = DesignSize;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, from the last layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units, from the last layout pass.</summary>
    public Vector2 Size { get; private set; } = DesignSize;

    /// <summary>Screen position (pixels) of the canvas's lower-left corner.</summary>
    public Vector2 ScreenOrigin { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public override void Awake()
    {
        _ = RectTransform;
        EventSystem.Current.Register(this);
    }

    public override void OnDestroy() => EventSystem.CurrentOrNull?.Unregister(this);

    /// <summary>Canvas position (units, y up from the lower-left corner) to screen pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(ScreenOrigin.X + (canvas.X * ScaleFactor), ScreenOrigin.Y - (canvas.Y * ScaleFactor));

    /// <summary>Screen pixels (y down) to canvas units (y up from the lower-left corner).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - ScreenOrigin.X) / ScaleFactor, (ScreenOrigin.Y - screen.Y) / ScaleFactor);

    /// <summary>Recomputes the scale for the window and lays out the whole tree.</summary>
    internal void Layout(int frame)
    {
        var w = Math.Max(1, Screen.Width);
        var h = Math.Max(1, Screen.Height);
        var refSize = ReferenceResolution;
        var scale = MathF.Min(w / refSize.X, h / refSize.Y) * Math.Clamp(UiScale, 0.75f, 1.5f);
        if (ScaleMode == CanvasScaleMode.Expand)
        {
            Size = new Vector2(w / scale, h / scale);
            ScreenOrigin = new Vector2(0f, h);
        }
        else
        {
            Size = refSize;
            ScreenOrigin = new Vector2((w - (refSize.X * scale)) / 2f, h - ((h - (refSize.Y * scale)) / 2f));
        }
        ScaleFactor = scale;

        var rt = RectTransform;
        var toScreen = new Matrix3x2(scale, 0f, 0f, -scale, ScreenOrigin.X, ScreenOrigin.Y);
        var pivotPos = Size * rt.Pivot;
        rt.localToScreen = Matrix3x2.CreateTranslation(pivotPos) * toScreen;
        Matrix3x2.Invert(rt.localToScreen, out rt.screenToLocal);
        rt.rectSize = Size;
        rt.rectMin = -rt.Pivot * Size;
        rt.screenScale = scale;
        rt.layoutFrame = frame;
        UiTree.LayoutChildren(rt, frame);
    }
}

/// <summary>Fades, and can make non-interactive, a whole subtree: its alpha multiplies every graphic under it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False: buttons and other widgets below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: the pointer passes through the subtree to whatever lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and the hit-testing of its children to its own rectangle (axis-aligned on screen).</summary>
public sealed class RectMask : Component
{
}
