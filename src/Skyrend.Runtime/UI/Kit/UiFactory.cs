using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>
/// Builds the common widgets in the house style (<see cref="UiStyle"/>). Every call creates ordinary scene objects
/// under <c>parent</c>, named as given (scripts and dispatchers find them by that name), anchored at the parent's
/// centre at <c>position</c> unless said otherwise, and returns the widget's main component. Positions and sizes are
/// canvas units (1920 x 1280 design size), y up.
/// </summary>
public static class UiFactory
{
    /// <summary>A screen canvas (expand scaling) with its own root rectangle.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name)
        {
            Layer = Layers.UI,
        };
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty rectangle (a group to move or fade together).</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name)
        {
            Layer = Layers.UI,
        };
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle filling its parent (inset by a margin).</summary>
    public static RectTransform Fill(Transform parent, string name, float margin = 0f)
    {
        var rt = Rect(parent, name, Vector2.Zero);
        rt.Stretch(margin, margin, margin, margin);
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 size, Color color, Vector2 position = default, Sprite? sprite = null)
    {
        var rt = Rect(parent, name, size, position);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>The house panel: translucent navy, rounded corners, a thin light edge.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var img = Image(parent, name, size, UiStyle.PanelFill, position);
        img.CornerRadius = UiStyle.CornerRadius;
        img.BorderWidth = UiStyle.EdgeWidth;
        img.BorderColor = UiStyle.PanelEdge;
        return img;
    }

    /// <summary>A full-screen dimming layer that also swallows presses behind a dialog.</summary>
    public static Image Backdrop(Transform parent, string name)
    {
        var img = Image(parent, name, Vector2.Zero, UiStyle.Backdrop);
        img.RectTransform.Stretch(-4000, -4000, -4000, -4000);
        return img;
    }

    /// <summary>A label sized to its text (plus a little room) unless a size is given.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize = UiStyle.BodyText, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2 position = default, Vector2? size = null, bool bold = false)
    {
        var font = bold ? UiFont.Bold : UiFont.Regular;
        var measured = UI.Text.Measure(text, fontSize, font);
        var rt = Rect(parent, name, size ?? new Vector2(MathF.Ceiling(measured.X) + 8f, MathF.Ceiling(measured.Y) + 4f), position);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Font = font;
        t.Color = color ?? UiStyle.TextPrimary;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A rounded button with a centred label (child "Text"), styled by <paramref name="style"/>.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, ButtonStyle style = ButtonStyle.Primary,
        Vector2 position = default, float fontSize = UiStyle.BodyText)
    {
        var bg = ButtonBackground(parent, name, size, position, style);
        var text = Label(bg.Transform, "Text", label, fontSize, LabelColor(style), TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch(12, 4, 12, 4);
        text.ShrinkToFit = true;
        text.MinFontSize = UiStyle.SmallText * 0.75f;
        var b = bg.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        return b;
    }

    /// <summary>A square button showing an icon (child "Icon"); Plain style draws the icon alone.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, float size = 96f, ButtonStyle style = ButtonStyle.Secondary,
        Vector2 position = default, Color? iconColor = null)
    {
        var bg = ButtonBackground(parent, name, new Vector2(size), position, style);
        var inset = style == ButtonStyle.Plain ? 0f : size * 0.22f;
        var img = Image(bg.Transform, "Icon", Vector2.Zero, iconColor ?? LabelColor(style), sprite: icon);
        img.RectTransform.Stretch(inset, inset, inset, inset);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var b = bg.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        return b;
    }

    /// <summary>A progress bar: a dark rounded track (the returned image's parent, named <paramref name="name"/>) and a coloured fill child "Fill" filled horizontally.</summary>
    public static Image Bar(Transform parent, string name, Vector2 size, Color fill, Vector2 position = default, float value = 1f)
    {
        var track = Image(parent, name, size, new Color(0f, 0f, 0f, 0.45f), position);
        track.CornerRadius = size.Y / 2f;
        track.BorderWidth = UiStyle.EdgeWidth;
        track.BorderColor = UiStyle.PanelEdge;
        var f = Image(track.Transform, "Fill", Vector2.Zero, fill);
        f.RectTransform.Stretch(3, 3, 3, 3);
        f.CornerRadius = (size.Y / 2f) - 3f;
        f.Gradient = GradientDirection.Vertical;
        f.GradientColor = fill * new Color(0.72f, 0.72f, 0.72f, 1f);
        f.FillMethod = FillMethod.Horizontal;
        f.FillAmount = value;
        f.RaycastTarget = false;
        return f;
    }

    /// <summary>A slider with a track, a gold fill and a round handle; drag or press to set the value.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, float min = 0f, float max = 1f, float value = 0f, Vector2 position = default)
    {
        var root = Rect(parent, name, size, position);
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var track = Image(root.Transform, "Background", Vector2.Zero, new Color(0f, 0f, 0f, 0.45f));
        track.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        track.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        track.RectTransform.SizeDelta = new Vector2(0f, size.Y * 0.36f);
        track.CornerRadius = size.Y * 0.18f;
        track.BorderWidth = UiStyle.EdgeWidth;
        track.BorderColor = UiStyle.PanelEdge;
        track.RaycastTarget = false;
        var fill = Image(root.Transform, "Fill", Vector2.Zero, UiStyle.Gold);
        fill.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        fill.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        fill.RectTransform.SizeDelta = new Vector2(0f, size.Y * 0.36f);
        fill.CornerRadius = size.Y * 0.18f;
        fill.Gradient = GradientDirection.Vertical;
        fill.GradientColor = UiStyle.GoldDark;
        fill.RaycastTarget = false;
        var handle = Image(root.Transform, "Handle", new Vector2(size.Y, size.Y), Color.White);
        handle.RectTransform.AnchorMin = handle.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        handle.CornerRadius = size.Y / 2f;
        handle.BorderWidth = 3f;
        handle.BorderColor = UiStyle.GoldDark;
        handle.RaycastTarget = false;
        var s = root.GameObject.AddComponent<Slider>();
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.TargetGraphic = handle;
        s.PressedScale = 1f;
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        // The fill runs from the track's left to the value: stretch it by anchors.
        fill.RectTransform.SizeDelta = new Vector2(0f, size.Y * 0.36f);
        return s;
    }

    /// <summary>A switch: a pill track with a knob that slides right and turns green when on, and a label to its left.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn, Vector2 position = default, float width = 420f)
    {
        var root = Rect(parent, name, new Vector2(width, 72f), position);
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var text = Label(root.Transform, "Text", label, UiStyle.BodyText, UiStyle.TextPrimary, TextAnchor.MiddleLeft);
        text.RectTransform.AnchorMin = new Vector2(0f, 0f);
        text.RectTransform.AnchorMax = new Vector2(1f, 1f);
        text.RectTransform.SizeDelta = new Vector2(-140f, 0f);
        text.RectTransform.AnchoredPosition = new Vector2(-70f, 0f);
        var track = Image(root.Transform, "Track", new Vector2(116f, 60f), new Color(0f, 0f, 0f, 0.5f));
        track.RectTransform.SetAnchor(new Vector2(1f, 0.5f));
        track.CornerRadius = 30f;
        track.BorderWidth = UiStyle.EdgeWidth;
        track.BorderColor = UiStyle.PanelEdge;
        track.RaycastTarget = false;
        var on = Image(track.Transform, "On", Vector2.Zero, UiStyle.Green);
        on.RectTransform.Stretch();
        on.CornerRadius = 30f;
        on.RaycastTarget = false;
        var knobArea = Fill(track.Transform, "KnobArea", 6f);
        var knob = Image(knobArea.Transform, "Knob", new Vector2(48f, 48f), Color.White);
        knob.CornerRadius = 24f;
        knob.RaycastTarget = false;
        var t = root.GameObject.AddComponent<Toggle>();
        t.Checkmark = on.GameObject;
        t.Knob = knob.RectTransform;
        t.TargetGraphic = track;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A vertical scroll list: a clipped viewport (the returned component's object) whose "Content" child stacks its children top-down.</summary>
    public static ScrollRect ScrollList(Transform parent, string name, Vector2 size, Vector2 position = default, float spacing = UiStyle.Gap)
    {
        var bg = Image(parent, name, size, new Color(0f, 0f, 0f, 0.2f), position);
        bg.CornerRadius = UiStyle.CornerRadius;
        bg.GameObject.AddComponent<RectMask>();
        var content = Rect(bg.Transform, "Content", new Vector2(0f, 0f));
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.PaddingTop = layout.PaddingBottom = layout.PaddingLeft = layout.PaddingRight = spacing;
        var s = bg.GameObject.AddComponent<ScrollRect>();
        s.Content = content;
        s.Viewport = bg.RectTransform;
        return s;
    }

    /// <summary>A title strip for a panel: bold text at the top centre.</summary>
    public static Text Title(Transform panel, string name, string text, float fontSize = UiStyle.TitleText)
    {
        var t = Label(panel, name, text, fontSize, UiStyle.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        t.RectTransform.AnchorMin = new Vector2(0f, 1f);
        t.RectTransform.AnchorMax = new Vector2(1f, 1f);
        t.RectTransform.Pivot = new Vector2(0.5f, 1f);
        t.RectTransform.SizeDelta = new Vector2(-48f, fontSize * 1.6f);
        t.RectTransform.AnchoredPosition = new Vector2(0f, -UiStyle.Gap);
        t.ShadowColor = UiStyle.TextShadow;
        return t;
    }

    static Image ButtonBackground(Transform parent, string name, Vector2 size, Vector2 position, ButtonStyle style)
    {
        var bg = Image(parent, name, size, Color.White, position);
        bg.CornerRadius = MathF.Min(UiStyle.CornerRadius * 1.5f, size.Y / 2f);
        bg.Gradient = GradientDirection.Vertical;
        switch (style)
        {
            case ButtonStyle.Primary:
                bg.Color = UiStyle.GoldLight;
                bg.GradientColor = UiStyle.GoldDark;
                bg.BorderWidth = UiStyle.EdgeWidth;
                bg.BorderColor = new Color(1f, 0.95f, 0.8f, 0.55f);
                break;
            case ButtonStyle.Secondary:
                bg.Color = Color.Hex("#24405F");
                bg.GradientColor = Color.Hex("#15283F");
                bg.BorderWidth = UiStyle.EdgeWidth;
                bg.BorderColor = new Color(1f, 1f, 1f, 0.28f);
                break;
            case ButtonStyle.Danger:
                bg.Color = Color.Hex("#FF5A4F");
                bg.GradientColor = Color.Hex("#C9241B");
                bg.BorderWidth = UiStyle.EdgeWidth;
                bg.BorderColor = new Color(1f, 0.85f, 0.85f, 0.45f);
                break;
            case ButtonStyle.Success:
                bg.Color = Color.Hex("#62E27A");
                bg.GradientColor = Color.Hex("#2FA846");
                bg.BorderWidth = UiStyle.EdgeWidth;
                bg.BorderColor = new Color(0.85f, 1f, 0.85f, 0.45f);
                break;
            default:
                bg.Color = Color.Clear;
                bg.Gradient = GradientDirection.None;
                break;
        }
        return bg;
    }

    static Color LabelColor(ButtonStyle style) => style == ButtonStyle.Primary ? UiStyle.TextOnGold : UiStyle.TextPrimary;
}
