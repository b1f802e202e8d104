using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>
/// A label in the bundled fonts. <see cref="FontSize"/> is the em size in canvas units. Layout (line breaks,
/// alignment, measuring) uses the font files' own metrics, so it is identical headless and windowed; it is redone
/// only when the text, size, font or width changes.
/// </summary>
public sealed class Text : Graphic
{
    string text = "";
    LayoutCache? cache;

    // Characters set through SetChars live in the label's own buffer (charCount >= 0) until Value is read.
    char[]? chars;
    int charCount = -1;

    // Changes with what is shown; keys the layout.
    int version;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown. Null reads as empty.</summary>
    public string Value
    {
        get
        {
            if (charCount >= 0)
            {
                text = new string(chars!, 0, charCount);
                charCount = -1;
            }
            return text;
        }
        set
        {
            value ??= "";
            if (charCount >= 0 || !ReferenceEquals(value, text))
            {
                version++;
            }
            text = value;
            charCount = -1;
        }
    }

    /// <summary>Shows <paramref name="value"/> without making a string: for figures that change every few frames
    /// (the HUD's), formatted into a span by the caller. Equal characters change nothing.</summary>
    public void SetChars(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Content))
        {
            return;
        }
        if (chars == null || chars.Length < value.Length)
        {
            chars = new char[Math.Max(16, value.Length)];
        }
        value.CopyTo(chars);
        charCount = value.Length;
        version++;
    }

    ReadOnlySpan<char> Content => charCount >= 0 ? chars.AsSpan(0, charCount) : text;

    public UiFont? Font { get; set; }

    public float FontSize { get; set; } = 36f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines to fit the rectangle's width; otherwise only newlines break.</summary>
    public bool Wrap { get; set; }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Fit the text to the rectangle (on by default, see <see cref="Fit"/>); off, it is only cut at the edges.</summary>
    public bool ShrinkToFit { get; set; } = true;

    public float MinFontSize { get; set; } = 16f;

    /// <summary>A soft drop shadow under the glyphs (alpha 0 for none), offset in canvas units (y up).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>A ring of this colour drawn round every glyph (clear: none), so text reads over any picture.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>The outline's width in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    public UiFont EffectiveFont => Font ?? UiFont.Regular;

    /// <summary>Width of the text on one line (newlines still break), canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var l = Scratch;
            l.Build(Content, EffectiveFont, FontSize, float.PositiveInfinity, false, LineSpacing);
            return l.Width;
        }
    }

    /// <summary>Height of the text as wrapped in the current rectangle width, canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            var l = Scratch;
            l.Build(Content, EffectiveFont, FontSize, RectTransform.Size.X, Wrap, LineSpacing);
            return l.Height;
        }
    }

    /// <summary>The layout as last drawn or hit-tested (rebuilt if anything changed).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return Cache.Layout;
        }
    }

    /// <summary>The size actually used after shrinking to fit.</summary>
    public float UsedFontSize
    {
        get
        {
            EnsureLayout();
            return Cache.Layout.Size;
        }
    }

    /// <summary>Measures a text at a size (width of the widest line, height of all lines), optionally wrapped at a width.</summary>
    public static Vector2 Measure(string text, float fontSize, UiFont? font = null, float maxWidth = float.PositiveInfinity, float lineSpacing = 1f)
    {
        var l = new TextLayout();
        l.Build(text, font ?? UiFont.Regular, fontSize, maxWidth, !float.IsPositiveInfinity(maxWidth), lineSpacing);
        return new Vector2(l.Width, l.Height);
    }

    LayoutCache Cache
    {
        get
        {
            // A copied template shares the cache object; give the copy its own.
            if (cache == null || !ReferenceEquals(cache.Owner, this))
            {
                cache = new LayoutCache(this);
            }
            return cache;
        }
    }

    TextLayout Scratch => Cache.Scratch;

    void EnsureLayout()
    {
        var c = Cache;
        var font = EffectiveFont;
        var width = RectTransform.Size.X;
        var height = RectTransform.Size.Y;
        if (c.Version == version && ReferenceEquals(c.Font, font) && c.Size == FontSize && c.Width == width &&
            c.Height == height && c.Wrap == Wrap && c.Spacing == LineSpacing && c.Shrink == ShrinkToFit && c.MinSize == MinFontSize &&
            c.Scale == Accessibility.TextScale)
        {
            return;
        }
        c.Version = version;
        c.Font = font;
        c.Size = FontSize;
        c.Width = width;
        c.Height = height;
        c.Wrap = Wrap;
        c.Spacing = LineSpacing;
        c.Shrink = ShrinkToFit;
        c.MinSize = MinFontSize;
        c.Scale = Accessibility.TextScale;
        c.Fits++;
        Fit(c, font, width, height);
    }

    /// <summary>
    /// The fitting rule, the same for every language: a text too big for its rectangle shrinks (down to
    /// <see cref="MinFontSize"/>); a single-line text still too wide then wraps, if the rectangle has room for more
    /// than one line, at the largest size that fits; whatever still does not fit is cut at the rectangle's edge
    /// (<see cref="Overflows"/>). A rectangle of zero width or height is a point label and is never fitted or cut.
    /// </summary>
    void Fit(LayoutCache c, UiFont font, float width, float height)
    {
        c.Overflows = false;
        // Larger text only where the bigger size fits whole; elsewhere the usual rule from the set size, so a
        // tight widget never ends up smaller or cut because of it. Point labels have no room to judge by.
        if (c.Scale > 1f && width > 0f && height > 0f)
        {
            c.Layout.Build(Content, font, FontSize * c.Scale, width, Wrap, LineSpacing);
            if (Fits(c.Layout, width, height))
            {
                return;
            }
        }
        var size = FontSize;
        c.Layout.Build(Content, font, size, width, Wrap, LineSpacing);
        c.Overflows = false;
        if (width <= 0f || height <= 0f)
        {
            return;
        }
        if (!ShrinkToFit)
        {
            c.Overflows = !Fits(c.Layout, width, height);
            return;
        }
        while (size > MinFontSize && !Fits(c.Layout, width, height))
        {
            size = MathF.Max(MinFontSize, size * 0.92f);
            c.Layout.Build(Content, font, size, width, Wrap, LineSpacing);
        }
        if (!Fits(c.Layout, width, height) && !Wrap && height >= 2f * font.LineHeightEm * MinFontSize * LineSpacing)
        {
            size = FontSize;
            c.Layout.Build(Content, font, size, width, true, LineSpacing);
            while (size > MinFontSize && !Fits(c.Layout, width, height))
            {
                size = MathF.Max(MinFontSize, size * 0.92f);
                c.Layout.Build(Content, font, size, width, true, LineSpacing);
            }
        }
        c.Overflows = !Fits(c.Layout, width, height);
        if (c.Overflows)
        {
            ReportCut(width, height);
        }
    }

    static readonly HashSet<string> reportedCuts = new(StringComparer.Ordinal);

    // A cut text is a layout fault (a widget too small for its words): say so once, naming widget and text.
    void ReportCut(float width, float height)
    {
        var shown = Content.ToString();
        var key = GameObject.Name + "\n" + shown;
        lock (reportedCuts)
        {
            if (reportedCuts.Count > 256 || !reportedCuts.Add(key))
            {
                return;
            }
        }
        Log.Warning($"text \"{shown.Replace("\n", " ")}\" does not fit the {width:0} x {height:0} widget \"{GameObject.Name}\" even at {MinFontSize:0.#}; the part outside is not drawn");
    }

    static bool Fits(TextLayout l, float width, float height) => l.Width <= width + 0.01f && l.Height <= height + 0.01f;

    /// <summary>True when the text, even fitted, is bigger than its rectangle: the part outside is not drawn.</summary>
    public bool Overflows
    {
        get
        {
            EnsureLayout();
            return Cache.Overflows;
        }
    }

    /// <summary>Lower-left of the text block's first line box and each line's x offset follow the alignment.</summary>
    internal Vector2 BlockTopLeft(TextLayout l, int line, out float baseline)
    {
        var rt = RectTransform;
        var min = rt.rectMin;
        var size = rt.rectSize;
        var col = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => min.Y + size.Y,
            1 => min.Y + (size.Y / 2f) + (l.Height / 2f),
            _ => min.Y + l.Height,
        };
        var lw = l.Lines[line].Width;
        var x = col switch
        {
            0 => min.X,
            1 => min.X + ((size.X - lw) / 2f),
            _ => min.X + size.X - lw,
        };
        var lineTop = top - (line * l.LineHeight);
        baseline = lineTop - l.Ascent;
        return new Vector2(x, lineTop);
    }

    DrawnFrom drawnFrom;

    internal override bool SameAsKept(in GraphicContext context)
    {
        EnsureLayout();
        var rt = RectTransform;
        var page = GlyphAtlas.GpuAvailable && UiAtlas.Enabled ? UiAtlas.Shared.Texture : null;
        var now = new DrawnFrom(rt.localToScreen, rt.rectMin, rt.rectSize, context.Tint, context.CanvasScale, Color, StateTint, Material,
            ShadowColor, ShadowOffset, OutlineColor, OutlineWidth, Alignment, SingleQuadOutlines, Cache.Fits, GlyphAtlas.GpuAvailable, GlyphAtlas.Generation,
            page, page?.Height ?? 0);
        var same = now == drawnFrom;
        drawnFrom = now;
        return same;
    }

    // The glyphs' places come from the atlases: any rasterising, eviction or a grown page may move them.
    readonly record struct DrawnFrom(Matrix3x2 ToScreen, Vector2 Min, Vector2 Size, Color Tint, float CanvasScale, Color Color, Color StateTint,
        UiMaterial? Material, Color Shadow, Vector2 ShadowOffset, Color Outline, float OutlineWidth, TextAnchor Alignment, bool SingleQuad,
        int Fits, bool Gpu, int Glyphs, UiTexture? Page, int PageHeight);

    public override void Populate(DrawList list, in GraphicContext context)
    {
        if (Content.Length == 0)
        {
            return;
        }
        EnsureLayout();
        var l = Cache.Layout;
        var tint = Color * StateTint * context.Tint;
        if (l.GlyphCount == 0 || tint.A <= 0.001f)
        {
            return;
        }
        list.SetMaterial(Material);
        if (ShadowColor.A > 0f)
        {
            Emit(list, l, (ShadowColor * new Color(1, 1, 1, tint.A)).Packed, ShadowOffset, context.CanvasScale);
        }
        if (OutlineColor.A > 0f)
        {
            var ringColour = new Color(OutlineColor.R, OutlineColor.G, OutlineColor.B, tint.A).Packed;
            Emit(list, l, (OutlineColor * new Color(1, 1, 1, tint.A)).Packed, Vector2.Zero, context.CanvasScale, ring: true, ringColour);
        }
        Emit(list, l, tint.Packed, Vector2.Zero, context.CanvasScale);
        list.SetMaterial(null);
    }

    internal override int ExpectedVertices
    {
        get
        {
            if (Content.Length == 0)
            {
                return 16;
            }
            EnsureLayout();
            // Fill, ring and shadow: a quad each a glyph, with a little room for a longer number.
            var layers = 1 + (OutlineColor.A > 0f ? 1 : 0) + (ShadowColor.A > 0f ? 1 : 0);
            return 4 * layers * (Cache.Layout.GlyphCount + 2);
        }
    }

    /// <summary>Lays the text out and queues its characters in the atlases it will draw from (kept from eviction), so
    /// its first showing, however late, builds and rasterises nothing.</summary>
    internal void Prepare(float canvasScale)
    {
        if (Content.Length == 0)
        {
            return;
        }
        EnsureLayout();
        var l = Cache.Layout;
        var font = EffectiveFont;
        var emPixels = l.Size * MathF.Max(0.05f, canvasScale);
        var lastFace = -1;
        GlyphAtlas? atlas = null;
        for (var i = 0; i < l.GlyphCount; i++)
        {
            ref readonly var g = ref l.Glyphs[i];
            if (g.Codepoint == ' ' || g.Codepoint < 32)
            {
                continue;
            }
            if (g.Face != lastFace)
            {
                lastFace = g.Face;
                atlas = GlyphAtlas.Get(font.Faces[g.Face], emPixels);
                if (atlas == null)
                {
                    return;
                }
                atlas.Kept = true;
            }
            atlas!.TryGet(g.Codepoint, out _);
            if (OutlineColor.A > 0f && SingleQuadOutlines)
            {
                atlas.TryGetRing(g.Codepoint, RingReach(atlas, l), RingAlpha, out _);
            }
        }
    }

    /// <summary>An outline as one quad a glyph (a ring glyph from the atlas) rather than eight shifted copies.</summary>
    public static bool SingleQuadOutlines { get; set; } = true;

    // The ring glyph bakes the outline colour's own alpha, so the copies' overlap comes out as it did.
    int RingAlpha => Math.Clamp((int)MathF.Round(OutlineColor.A * 255f), 0, 255);

    int RingReach(GlyphAtlas atlas, TextLayout l) => (int)MathF.Round(OutlineWidth * atlas.EmPixels / l.Size * GlyphAtlas.ReachSteps);

    /// <summary>Rasterises at the canvas's scale, not the animated one, so pulsing texts keep one atlas.</summary>
    void Emit(DrawList list, TextLayout l, uint colour, Vector2 offset, float canvasScale, bool ring = false, uint ringColour = 0)
    {
        Span<Vector2> shifts = stackalloc Vector2[8];
        GlyphAtlas.RingOffsets(OutlineWidth, shifts);
        Span<Vector2> none = stackalloc Vector2[1];
        var copies = ring ? shifts : none;
        var single = ring && SingleQuadOutlines;
        var reach = 0;
        var alpha = RingAlpha;
        var rt = RectTransform;
        var m = rt.localToScreen;
        var font = EffectiveFont;
        var emPixels = l.Size * MathF.Max(0.05f, canvasScale);
        var currentLine = -1;
        var lastFace = -1;
        GlyphAtlas? lastAtlas = null;
        var origin = Vector2.Zero;
        var baseline = 0f;
        // Only a text that could not be fitted is cut: whole glyphs and lines outside the rectangle are left out.
        var clip = Cache.Overflows;
        var clipMin = rt.rectMin - new Vector2(0.5f) + offset;
        var clipMax = rt.rectMin + rt.rectSize + new Vector2(0.5f) + offset;
        var lineOutside = false;
        for (var i = 0; i < l.GlyphCount; i++)
        {
            ref readonly var g = ref l.Glyphs[i];
            if (g.Codepoint == ' ' || g.Codepoint < 32)
            {
                continue;
            }
            if (g.Line != currentLine)
            {
                currentLine = g.Line;
                origin = BlockTopLeft(l, currentLine, out baseline) + offset;
                baseline += offset.Y;
                lineOutside = clip && (origin.Y > clipMax.Y || origin.Y - l.LineHeight < clipMin.Y);
            }
            if (clip && (lineOutside || origin.X + g.X < clipMin.X || origin.X + g.X + g.Advance > clipMax.X))
            {
                continue;
            }
            if (g.Face != lastFace)
            {
                lastFace = g.Face;
                lastAtlas = GlyphAtlas.Get(font.Faces[g.Face], emPixels);
                if (single && lastAtlas != null)
                {
                    reach = RingReach(lastAtlas, l);
                }
            }
            var atlas = lastAtlas;
            if (atlas == null)
            {
                // Headless: a box per character keeps the draw list's shape (and its cost) honest.
                list.SetTexture(null);
                var x0 = origin.X + g.X;
                var y1 = baseline + (font.AscentEm * l.Size);
                var y0 = baseline + (font.DescentEm * l.Size);
                if (single)
                {
                    Box(list, m, x0 - OutlineWidth, y0 - OutlineWidth, x0 + g.Advance + OutlineWidth, y1 + OutlineWidth, colour);
                }
                else
                {
                    foreach (var s in copies)
                    {
                        Box(list, m, x0 + s.X, y0 + s.Y, x0 + g.Advance + s.X, y1 + s.Y, colour);
                    }
                }
                continue;
            }
            if (!atlas.TryGet(g.Codepoint, out var ag))
            {
                continue;
            }
            var k = l.Size / atlas.EmPixels;
            var pen = new Vector2(origin.X + g.X, baseline);
            list.SetTexture(atlas.Texture);
            if (single && atlas.TryGetRing(g.Codepoint, reach, alpha, out var rg))
            {
                // The ring's alpha is baked: the quad carries the tint's alone.
                GlyphQuad(list, m, atlas, rg, pen, k, ringColour);
                continue;
            }
            foreach (var s in copies)
            {
                GlyphQuad(list, m, atlas, ag, pen + s, k, colour);
            }
        }
    }

    static void Box(DrawList list, Matrix3x2 m, float x0, float y0, float x1, float y1, uint colour) =>
        list.AddQuad(
            new UiVertex(Vector2.Transform(new Vector2(x0, y0), m), Vector2.Zero, colour),
            new UiVertex(Vector2.Transform(new Vector2(x1, y0), m), Vector2.Zero, colour),
            new UiVertex(Vector2.Transform(new Vector2(x1, y1), m), Vector2.Zero, colour),
            new UiVertex(Vector2.Transform(new Vector2(x0, y1), m), Vector2.Zero, colour));

    static void GlyphQuad(DrawList list, Matrix3x2 m, GlyphAtlas atlas, in AtlasGlyph ag, Vector2 pen, float k, uint colour)
    {
        var left = pen.X + (ag.OffsetX * k);
        var topY = pen.Y + (ag.OffsetY * k);
        var right = left + (ag.W * k);
        var bottomY = topY - (ag.H * k);
        var tw = (float)atlas.Texture.Width;
        var th = (float)atlas.Texture.Height;
        var u0 = ag.X / tw;
        var v0 = ag.Y / th;
        var u1 = (ag.X + ag.W) / tw;
        var v1 = (ag.Y + ag.H) / th;
        list.AddQuad(
            new UiVertex(Vector2.Transform(new Vector2(left, bottomY), m), new Vector2(u0, v1), colour),
            new UiVertex(Vector2.Transform(new Vector2(right, bottomY), m), new Vector2(u1, v1), colour),
            new UiVertex(Vector2.Transform(new Vector2(right, topY), m), new Vector2(u1, v0), colour),
            new UiVertex(Vector2.Transform(new Vector2(left, topY), m), new Vector2(u0, v0), colour));
    }

    sealed class LayoutCache(Text owner)
    {
        public readonly Text Owner = owner;
        public readonly TextLayout Layout = new();
        public readonly TextLayout Scratch = new();
        public int Version = -1;
        public UiFont? Font;
        public float Size = float.NaN;
        public float Width = float.NaN;
        public float Height = float.NaN;
        public bool Wrap;
        public float Spacing;
        public bool Shrink;
        public float MinSize;
        public float Scale = 1f;
        public bool Overflows;

        // Counts the fittings, so a kept drawing knows its layout is the one in force.
        public int Fits;
    }
}
