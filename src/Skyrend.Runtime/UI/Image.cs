using System.Numerics;

namespace Skyrend.Runtime.UI;

public enum FillMethod
{
    /// <summary>Drawn whole.</summary>
    None,

    /// <summary>Drawn from the left (or right, with <see cref="Image.FillFromEnd"/>) up to <see cref="Image.FillAmount"/> of its width.</summary>
    Horizontal,

    /// <summary>Drawn from the bottom (or top) up to <see cref="Image.FillAmount"/> of its height.</summary>
    Vertical,
}

public enum GradientDirection
{
    None,

    /// <summary><see cref="Graphic.Color"/> at the top, <see cref="Image.GradientColor"/> at the bottom.</summary>
    Vertical,

    /// <summary><see cref="Graphic.Color"/> on the left, <see cref="Image.GradientColor"/> on the right.</summary>
    Horizontal,
}

/// <summary>
/// A rectangle: solid, a two-colour gradient, rounded with an optional edge line, textured with a sprite, tinted,
/// and optionally filled part-way (progress bars). Corners, edges and fills combine freely.
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public GradientDirection Gradient { get; set; }

    public Color GradientColor { get; set; } = Color.White;

    /// <summary>Corner radius in canvas units (clamped to half the shorter side).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of the edge line in canvas units, drawn inside the rectangle; 0 for none.</summary>
    public float BorderWidth { get; set; }

    public Color BorderColor { get; set; } = Color.White;

    public FillMethod FillMethod { get; set; }

    /// <summary>0 to 1; used when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fill from the right (horizontal) or the top (vertical) instead.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Keep the sprite's aspect ratio, fitted and centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Keep the sprite's aspect ratio and cover the whole rectangle, cropping the sprite's overflow (backgrounds).</summary>
    public bool Cover { get; set; }

    DrawnFrom drawnFrom;

    internal override bool SameAsKept(in GraphicContext context)
    {
        var rt = RectTransform;
        var now = new DrawnFrom(rt.localToScreen, rt.rectMin, rt.rectSize, rt.screenScale, context.Tint, Color, StateTint, Sprite, Material,
            Gradient, GradientColor, CornerRadius, BorderWidth, BorderColor, FillMethod, fillAmount, FillFromEnd, PreserveAspect, Cover);
        var same = now == drawnFrom;
        drawnFrom = now;
        return same;
    }

    readonly record struct DrawnFrom(Matrix3x2 ToScreen, Vector2 Min, Vector2 Size, float ScreenScale, Color Tint, Color Color, Color StateTint,
        Sprite? Sprite, UiMaterial? Material, GradientDirection Gradient, Color GradientColor, float CornerRadius, float BorderWidth,
        Color BorderColor, FillMethod Fill, float FillAmount, bool FromEnd, bool PreserveAspect, bool Cover);

    public override void Populate(DrawList list, in GraphicContext context)
    {
        var rt = RectTransform;
        var min = rt.rectMin;
        var size = rt.rectSize;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }
        if (PreserveAspect && Sprite != null && Sprite.Height > 0 && Sprite.Width > 0)
        {
            var aspect = Sprite.Width / Sprite.Height;
            var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            min += (size - fit) / 2f;
            size = fit;
        }
        var tint = Color * StateTint * context.Tint;
        if (tint.A <= 0.001f && (BorderWidth <= 0f || BorderColor.A * context.Tint.A <= 0.001f))
        {
            return;
        }

        // The visible part after filling; uv and gradient keep following the whole rectangle.
        var vmin = min;
        var vsize = size;
        if (FillMethod == FillMethod.Horizontal)
        {
            vsize.X = size.X * fillAmount;
            if (FillFromEnd)
            {
                vmin.X = min.X + size.X - vsize.X;
            }
        }
        else if (FillMethod == FillMethod.Vertical)
        {
            vsize.Y = size.Y * fillAmount;
            if (FillFromEnd)
            {
                vmin.Y = min.Y + size.Y - vsize.Y;
            }
        }
        if (vsize.X <= 0.0001f || vsize.Y <= 0.0001f)
        {
            return;
        }

        var m = rt.localToScreen;
        var uv0 = Sprite?.Uv0 ?? Vector2.Zero;
        var uv1 = Sprite?.Uv1 ?? Vector2.One;
        if (Cover && Sprite != null && Sprite.Width > 0 && Sprite.Height > 0)
        {
            var rectAspect = size.X / size.Y;
            var spriteAspect = Sprite.Width / Sprite.Height;
            var centre = (uv0 + uv1) / 2f;
            var half = (uv1 - uv0) / 2f;
            if (rectAspect > spriteAspect)
            {
                half.Y *= spriteAspect / rectAspect;
            }
            else
            {
                half.X *= rectAspect / spriteAspect;
            }
            uv0 = centre - half;
            uv1 = centre + half;
        }
        var top = tint;
        var bottom = Gradient == GradientDirection.None ? tint : GradientColor * StateTint * context.Tint;
        list.SetTexture(Sprite?.Texture);
        list.SetMaterial(Material);

        var radius = MathF.Min(CornerRadius, MathF.Min(vsize.X, vsize.Y) / 2f);
        if (radius <= 0.01f)
        {
            if (tint.A > 0.001f)
            {
                var a = Vert(new Vector2(vmin.X, vmin.Y), m, min, size, uv0, uv1, top, bottom);
                var b = Vert(new Vector2(vmin.X + vsize.X, vmin.Y), m, min, size, uv0, uv1, top, bottom);
                var c = Vert(new Vector2(vmin.X + vsize.X, vmin.Y + vsize.Y), m, min, size, uv0, uv1, top, bottom);
                var d = Vert(new Vector2(vmin.X, vmin.Y + vsize.Y), m, min, size, uv0, uv1, top, bottom);
                list.AddQuad(a, b, c, d);
            }
            if (BorderWidth > 0f)
            {
                Border(list, m, vmin, vsize, 0f, context);
            }
            list.SetMaterial(null);
            return;
        }

        var segments = Segments(radius * rt.screenScale);
        Span<Vector2> outline = stackalloc Vector2[4 * (segments + 1)];
        Outline(outline, vmin, vsize, radius, segments);
        if (tint.A > 0.001f)
        {
            var centre = Vert(vmin + (vsize / 2f), m, min, size, uv0, uv1, top, bottom);
            var prev = Vert(outline[^1], m, min, size, uv0, uv1, top, bottom);
            // Two neighbouring triangles of the fan make one quad (centre, prev, v, next): half the corners, and no
            // empty second triangle for the rasterizer to set up. The outline has four corners of points: even.
            for (var i = 0; i < outline.Length; i += 2)
            {
                var v = Vert(outline[i], m, min, size, uv0, uv1, top, bottom);
                var next = Vert(outline[i + 1], m, min, size, uv0, uv1, top, bottom);
                list.AddQuad(centre, prev, v, next);
                prev = next;
            }
        }
        if (BorderWidth > 0f)
        {
            Border(list, m, vmin, vsize, radius, context);
        }
        list.SetMaterial(null);
    }

    void Border(DrawList list, in Matrix3x2 m, Vector2 min, Vector2 size, float radius, in GraphicContext context)
    {
        var bw = MathF.Min(BorderWidth, MathF.Min(size.X, size.Y) / 2f);
        var colour = (BorderColor * StateTint * context.Tint).Packed;
        var segments = radius > 0f ? Segments(radius * RectTransform.screenScale) : 0;
        var n = 4 * (segments + 1);
        Span<Vector2> outer = stackalloc Vector2[n];
        Span<Vector2> inner = stackalloc Vector2[n];
        Outline(outer, min, size, radius, segments);
        Outline(inner, min + new Vector2(bw), size - new Vector2(2 * bw), MathF.Max(0f, radius - bw), segments);
        list.SetTexture(null);
        list.SetMaterial(null);
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            list.AddQuad(
                new UiVertex(Vector2.Transform(outer[j], m), Vector2.Zero, colour),
                new UiVertex(Vector2.Transform(outer[i], m), Vector2.Zero, colour),
                new UiVertex(Vector2.Transform(inner[i], m), Vector2.Zero, colour),
                new UiVertex(Vector2.Transform(inner[j], m), Vector2.Zero, colour));
        }
    }

    internal override int ExpectedVertices
    {
        get
        {
            if (CornerRadius <= 0.01f)
            {
                return BorderWidth > 0f ? 20 : 16;
            }
            // A fan of quads round the corners, and a ring of them for the border.
            var points = Segments(CornerRadius * RectTransform.screenScale) + 1;
            return (8 * points) + (BorderWidth > 0f ? 16 * points : 0);
        }
    }

    static int Segments(float radiusPixels) => Math.Clamp((int)(radiusPixels / 2.5f), 2, 12);

    /// <summary>Points around a rounded rectangle, counter-clockwise from the lower-right corner's start (y up).</summary>
    static void Outline(Span<Vector2> pts, Vector2 min, Vector2 size, float r, int segments)
    {
        var max = min + size;
        Span<Vector2> centres = [new(max.X - r, min.Y + r), new(max.X - r, max.Y - r), new(min.X + r, max.Y - r), new(min.X + r, min.Y + r)];
        var k = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var start = (-MathF.PI / 2f) + (corner * MathF.PI / 2f);
            for (var s = 0; s <= segments; s++)
            {
                var a = start + (segments == 0 ? 0f : s * (MathF.PI / 2f) / segments);
                pts[k++] = centres[corner] + (r > 0f ? new Vector2(MathF.Cos(a), MathF.Sin(a)) * r : Vector2.Zero);
            }
        }
    }

    UiVertex Vert(Vector2 local, in Matrix3x2 m, Vector2 min, Vector2 size, Vector2 uv0, Vector2 uv1, Color top, Color bottom)
    {
        var c = top;
        if (Gradient == GradientDirection.Vertical)
        {
            c = Color.LerpUnclamped(top, bottom, Math.Clamp((min.Y + size.Y - local.Y) / size.Y, 0f, 1f));
        }
        else if (Gradient == GradientDirection.Horizontal)
        {
            c = Color.LerpUnclamped(top, bottom, Math.Clamp((local.X - min.X) / size.X, 0f, 1f));
        }
        return new UiVertex(Vector2.Transform(local, m), MapUv(local, min, size, uv0, uv1), c.Packed);
    }
}
