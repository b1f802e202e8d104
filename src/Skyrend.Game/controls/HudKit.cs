using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>Small builders for HUD objects: every object is named, anchored at one point of its parent, and sized.</summary>
internal static class HudKit
{
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);

    /// <summary>An empty rectangle anchored at <paramref name="anchor"/> of its parent, pivot in its centre.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = Centre;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool hits = false)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = hits;
        return img;
    }

    /// <summary>A translucent rounded panel with a thin light edge.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius = 12f, bool hits = true)
    {
        var img = Image(parent, name, anchor, position, size, HudStyle.Fill, hits);
        img.CornerRadius = radius;
        img.BorderWidth = HudStyle.LineWidth;
        img.BorderColor = HudStyle.LineDim;
        return img;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 position, Vector2 size, Color tint)
    {
        var img = Image(parent, name, Centre, position, size, tint);
        img.Sprite = sprite;
        img.PreserveAspect = true;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        t.Font = bold ? UiFont.Bold : UiFont.Regular;
        // An outline rather than a drop shadow: HUD texts sit over bright sky and glittering sea alike.
        t.OutlineColor = new Color(0.02f, 0.04f, 0.08f, 0.85f);
        t.OutlineWidth = 2.5f;
        return t;
    }

    /// <summary>A thin line between two points of the parent's centre frame (canvas units).</summary>
    public static Image Line(Transform parent, string name, Vector2 from, Vector2 to, Color color, float width = HudStyle.LineWidth)
    {
        var d = to - from;
        var length = d.Length();
        var img = Image(parent, name, Centre, (from + to) / 2f, new Vector2(length, width), color);
        img.RectTransform.LocalRotationZ = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        return img;
    }
}
