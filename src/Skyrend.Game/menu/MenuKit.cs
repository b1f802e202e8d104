using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>The menu's palette: the game's UI style, plus the few shades the menu adds.</summary>
public static class MenuPalette
{
    public static readonly Color Navy = UiStyle.PanelFill;
    public static readonly Color NavySolid = UiStyle.Navy;
    public static readonly Color NavyDeep = Color.FromBytes(0x07, 0x10, 0x1C, 235);
    public static readonly Color NavyRaised = Color.FromBytes(0x1A, 0x2C, 0x44, 235);
    public static readonly Color Edge = UiStyle.PanelEdge;
    public static readonly Color Text = UiStyle.TextPrimary;
    public static readonly Color TextDim = UiStyle.TextSecondary;
    public static readonly Color Gold = UiStyle.Gold;
    public static readonly Color Silver = UiStyle.Silver;
    public static readonly Color Fuel = UiStyle.Green;
    public static readonly Color Warning = UiStyle.Red;
    public static readonly Color Select = UiStyle.Cyan;
    public static readonly Color Track = Color.FromBytes(0x26, 0x36, 0x4D);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
}

/// <summary>The game's type scale (canvas units).</summary>
public static class TypeScale
{
    public const float Small = UiStyle.SmallText;
    public const float Body = UiStyle.BodyText;
    public const float Title = UiStyle.TitleText;
    public const float Hero = UiStyle.DisplayText;
}

/// <summary>How a button looks.</summary>
public enum MenuButtonStyle
{
    /// <summary>Navy with a light edge.</summary>
    Plain,

    /// <summary>Filled with the accent colour, dark label: the one thing to press.</summary>
    Primary,

    /// <summary>A small round icon button.</summary>
    Round,
}

/// <summary>
/// Builds the menu's widgets. Positions are anchored: <c>anchor</c> is a point of the parent's rectangle (0..1,
/// y up) that is also the widget's pivot, and <c>pos</c> is the offset from it in canvas units, y up; so a widget at
/// (0, 1) with pos (40, −30) sits 40 units from the left and 30 from the top.
/// </summary>
public static class MenuKit
{
    public const float Corner = UiStyle.CornerRadius;

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);

    public static Canvas Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = Node(name, parent, Center, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    /// <summary>A navy panel with rounded corners and a thin light edge.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null, bool edge = true, float radius = Corner)
    {
        var img = Node(name, parent, anchor, pos, size).GameObject.AddComponent<Image>();
        img.Color = color ?? MenuPalette.Navy;
        img.CornerRadius = radius;
        if (edge)
        {
            img.BorderWidth = 2f;
            img.BorderColor = MenuPalette.Edge;
        }
        return img;
    }

    public static Text Label(string name, Transform parent, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleLeft, Color? color = null, bool bold = false)
    {
        var t = Node(name, parent, anchor, pos, box).GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color ?? MenuPalette.Text;
        t.Font = bold ? UiFont.Bold : UiFont.Regular;
        t.ShrinkToFit = true;
        t.MinFontSize = Math.Min(size, TypeScale.Small) * 0.75f;
        return t;
    }

    /// <summary>A text that fills its parent, centred.</summary>
    public static Text Caption(string name, Transform parent, string text, float size, Color? color = null, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Label(name, parent, text, size, Center, Vector2.Zero, Vector2.Zero, align, color, bold);
        t.RectTransform.Stretch();
        return t;
    }

    public static Image Icon(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 pos, Vector2 size, Color? tint = null)
    {
        var img = Node(name, parent, anchor, pos, size).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.Color = tint ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A button named as automation finds it, with an optional label filling it.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size,
        MenuButtonStyle style = MenuButtonStyle.Plain, Color? accent = null, float fontSize = TypeScale.Body)
    {
        var a = accent ?? MenuPalette.Gold;
        var bg = style switch
        {
            MenuButtonStyle.Primary => Panel(name, parent, anchor, pos, size, a, edge: false),
            MenuButtonStyle.Round => Panel(name, parent, anchor, pos, size, MenuPalette.NavyRaised, radius: size.Y / 2f),
            _ => Panel(name, parent, anchor, pos, size, MenuPalette.NavyRaised),
        };
        if (style == MenuButtonStyle.Primary)
        {
            bg.Gradient = GradientDirection.Vertical;
            bg.GradientColor = Color.LerpUnclamped(a, Color.Black, 0.22f);
        }
        var b = bg.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        if (label.Length > 0)
        {
            Caption("label", bg.Transform, label, fontSize, style == MenuButtonStyle.Primary ? MenuPalette.NavySolid : MenuPalette.Text);
        }
        return b;
    }

    /// <summary>A bar: a rounded track with a coloured fill. Display bars take no pointer input.</summary>
    public static Slider Bar(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color fill, bool interactive = false)
    {
        var track = Panel(name, parent, anchor, pos, size, MenuPalette.Track, edge: false, radius: size.Y / 2f);
        track.RaycastTarget = interactive;
        var fillRt = Node("Fill", track.Transform, Left, Vector2.Zero, Vector2.Zero);
        fillRt.AnchorMin = new Vector2(0, 0);
        fillRt.AnchorMax = new Vector2(1, 1);
        fillRt.Pivot = new Vector2(0, 0.5f);
        fillRt.SizeDelta = Vector2.Zero;
        var fillImg = fillRt.GameObject.AddComponent<Image>();
        fillImg.Color = fill;
        fillImg.Gradient = GradientDirection.Vertical;
        fillImg.GradientColor = Color.LerpUnclamped(fill, Color.Black, 0.25f);
        fillImg.CornerRadius = size.Y / 2f;
        fillImg.RaycastTarget = false;
        var s = track.GameObject.AddComponent<Slider>();
        s.FillRect = fillRt;
        s.TargetGraphic = track;
        s.Interactable = interactive;
        if (!interactive)
        {
            // Display only: keep the normal look rather than the disabled tint.
            s.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White, 0f);
        }
        if (interactive)
        {
            var handle = Node("Handle", track.Transform, Center, Vector2.Zero, new Vector2(size.Y * 1.8f, size.Y * 1.8f));
            handle.AnchorMin = new Vector2(0, 0.5f);
            handle.AnchorMax = new Vector2(0, 0.5f);
            var h = handle.GameObject.AddComponent<Image>();
            h.Color = Color.White;
            h.CornerRadius = size.Y * 0.9f;
            h.RaycastTarget = false;
            s.HandleRect = handle;
        }
        return s;
    }

    /// <summary>A full-screen layer that takes every press (nothing behind it can be pressed).</summary>
    public static Image Blocker(string name, Transform parent, Color color)
    {
        var rt = Fill(name, parent);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }
}
