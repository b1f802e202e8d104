/*
 * Checks outlines drawn as a single ring glyph against the eight shifted copies they stand for.
 * The bitmap tests compare the bytes from Dilate with Copies, a software model of the blended
 * quads. The label tests count the quads in a draw list and tell outline from fill by colour. They
 * work in rounds: Populate asks for what the atlas lacks and FlushPending rasterises it, and two
 * rounds leave both the glyphs and their rings in place. Atlases and flags are static, so each
 * test starts and ends by resetting them.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>Outlined texts: a ring glyph under each glyph, which must leave what the eight shifted copies left.</summary>
public sealed class TextOutlineTests : IDisposable
{
    const string Scene = "text-outline-test";

    public TextOutlineTests()
    {
        Engine.Reset();
        GlyphAtlas.UnloadAll();
        GlyphAtlas.GpuAvailable = true;
        Text.SingleQuadOutlines = true;
        SceneManager.Register(Scene, static () => { });
        SceneManager.LoadImmediate(Scene);
    }

    public void Dispose()
    {
        Text.SingleQuadOutlines = true;
        GlyphAtlas.GpuAvailable = false;
        GlyphAtlas.UnloadAll();
        Engine.Reset();
    }

    // The copies as the GPU draws them: each shifted quad sampled bilinearly at pixel centres and blended over the
    // others in turn.
    static float[] Copies(byte[] src, int w, int h, float reach, float alpha, int border)
    {
        int dw = w + (2 * border), dh = h + (2 * border);
        var dst = new float[dw * dh];
        // 0.7071 is one over the square root of two, so diagonal copies travel as far as straight
        // ones: a reach of 2.5 moves them about 1.77 on each axis.
        var d = reach * 0.7071f;
        (float X, float Y)[] shifts = [(reach, 0), (-reach, 0), (0, reach), (0, -reach), (d, d), (-d, d), (d, -d), (-d, -d)];
        foreach (var (ox, oy) in shifts)
        {
            for (var y = 0; y < dh; y++)
            {
                for (var x = 0; x < dw; x++)
                {
                    // Works back from an output pixel to the source point that the shifted copy
                    // shows there. With border 1 and a shift of +1, output column 4 samples source
                    // column 2.
                    float sx = x - border - ox, sy = y - border - oy;
                    var c = 0f;
                    // Visits the whole source although at most a 2 by 2 block has any weight.
                    // Points outside the source gather nothing, so the copies fade to clear at
                    // their edges.
                    for (var j = 0; j < h; j++)
                    {
                        for (var i = 0; i < w; i++)
                        {
                            // The tent weight a texel gives a sample point: bilinear filtering.
                            var weight = MathF.Max(0f, 1f - MathF.Abs(sx - i)) * MathF.Max(0f, 1f - MathF.Abs(sy - j));
                            c += weight * src[(j * w) + i] / 255f;
                        }
                    }
                    var a = alpha * c;
                    // Blends over what earlier copies left, so overlaps grow denser than one copy:
                    // at alpha 0.75 two full copies leave 0.75 + 0.75 * 0.25 = 0.9375.
                    dst[(y * dw) + x] = a + (dst[(y * dw) + x] * (1f - a));
                }
            }
        }
        return dst;
    }

    /// <summary>
    /// Turns a drawn picture into coverage bytes, one character a pixel. The width comes from the
    /// first row, so the other rows must be at least as long.
    /// </summary>
    static byte[] Fixture(string[] rows, out int w, out int h)
    {
        h = rows.Length;
        w = rows[0].Length;
        var b = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                b[(y * w) + x] = rows[y][x] switch { '#' => 255, '+' => 160, '-' => 60, _ => 0 };
            }
        }
        return b;
    }

    /// <summary>
    /// Each picture keeps a blank margin of one pixel. The test relies on it when it expects the
    /// ring's top and bottom rows to be empty.
    /// </summary>
    public static TheoryData<string, float, float> Glyphs() => new()
    {
        { ".....|..#..|.....", 1f, 1f },
        { ".....|..#..|.....", 2.5f, 0.85f },
        { "......|.+##-.|......", 1.5f, 1f },
        { "......|.#....|.#+...|.###-.|......", 2f, 0.75f },
        { ".......|..-#-..|..#.#..|..-#-..|.......", 1.25f, 1f },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void ARingGlyph_IsWhatTheEightShiftedCopiesLeave(string rows, float reach, float alpha)
    {
        var src = Fixture(rows.Split('|'), out var w, out var h);
        // The border is the reach rounded up to whole pixels, so 1.25 gives 2.
        var b = GlyphAtlas.RingBorder(reach);
        Assert.Equal((int)MathF.Ceiling(reach), b);
        var ring = new byte[(w + (2 * b)) * (h + (2 * b))];
        GlyphAtlas.Dilate(src, w, h, reach, alpha, ring);
        var expected = Copies(src, w, h, reach, alpha, b);
        for (var i = 0; i < ring.Length; i++)
        {
            // The ring is stored in whole bytes and the model in floats, hence the allowance of
            // one level out of 255.
            Assert.True(Math.Abs(ring[i] - (expected[i] * 255f)) <= 1f, $"pixel {i % (w + (2 * b))},{i / (w + (2 * b))}: {ring[i]}, the copies leave {expected[i] * 255f:0.0}");
        }
        // Nothing reaches the ring's outermost pixels: the quad's edge samples stay clear.
        var dw = w + (2 * b);
        for (var x = 0; x < dw; x++)
        {
            Assert.Equal(0, ring[x]);
            Assert.Equal(0, ring[^(x + 1)]);
        }
    }

    [Fact]
    public void AnOpaqueDot_RingsFullyAtTheFourSidesAndNotBeyondTheReach()
    {
        var src = Fixture([".....", "..#..", "....."], out var w, out var h);
        // A reach of 1 needs a border of 1 on each side, which makes the 5 by 3 source a 7 by 5
        // ring.
        var ring = new byte[(w + 2) * (h + 2)];
        GlyphAtlas.Dilate(src, w, h, 1f, 1f, ring);
        var dw = w + 2;
        // The dot sits at (3, 2) of the ring bitmap.
        Assert.Equal(255, ring[(2 * dw) + 4]);
        Assert.Equal(255, ring[(2 * dw) + 2]);
        Assert.Equal(255, ring[(1 * dw) + 3]);
        Assert.Equal(255, ring[(3 * dw) + 3]);
        // Two pixels from the dot, one past the reach, so no copy lands here.
        Assert.Equal(0, ring[(2 * dw) + 5]);
        Assert.Equal(0, ring[(0 * dw) + 3]);
    }

    static Text Outlined(string content, float width = 2f, Color? outline = null)
    {
        var canvas = UiFactory.Canvas();
        var t = UiFactory.Label(canvas.Transform, "t", content, 24f, size: new Vector2(400f, 60f));
        t.OutlineColor = outline ?? new Color(0f, 0f, 0f, 1f);
        t.OutlineWidth = width;
        // Laid out by hand, because no frame runs before the tests populate the text.
        canvas.Layout(0);
        return t;
    }

    static float Scale(Text t) => t.GetComponentInParent<Canvas>()!.ScaleFactor;

    static DrawList Populate(Text t)
    {
        var list = new DrawList();
        t.Populate(list, new GraphicContext(Color.White, Scale(t)));
        return list;
    }

    /// <summary>
    /// Two quads a glyph are the ring and the fill; nine are the eight copies and the fill. The
    /// last three cases are the conditions under which the text falls back to copies.
    /// </summary>
    public static TheoryData<string, bool, bool, float, int> Cases() => new()
    {
        // case, single quads on, glyphs rasterised (the ring asked for once and flushed), width, quads a glyph
        { "ring", true, true, 2f, 2 },
        { "copies asked for", false, true, 2f, 9 },
        { "ring not rasterised yet", true, false, 2f, 9 },
        { "outline too wide for a ring", true, true, 30f, 9 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnOutlinedText_DrawsItsRingThenItsFill(string name, bool single, bool flushed, float width, int quads)
    {
        Text.SingleQuadOutlines = single;
        var t = Outlined("HUD7", width);
        Populate(t);
        GlyphAtlas.FlushPending();
        if (flushed)
        {
            Populate(t);
            GlyphAtlas.FlushPending();
        }
        else
        {
            // The glyphs are in, the rings only asked for.
            GlyphAtlas.UnloadAll();
            // Asks for the atlas without populating the text, so the flush brings in its up-front
            // characters while no ring has been requested.
            GlyphAtlas.Get(t.EffectiveFont.Faces[0], t.Layout.Size * Scale(t));
            GlyphAtlas.FlushPending();
        }
        var list = Populate(t);
        // Four glyphs of four vertices each: 32 vertices with rings, 144 with copies.
        Assert.True(list.VertexCount == 4 * 4 * quads, $"{name}: {list.VertexCount / 4} quads for 4 glyphs");
        var v = list.Vertices;
        // The outlines of all the glyphs come before the first fill, so no outline covers a
        // neighbour's fill. With nine quads a glyph, the first 32 are outline and the last 4 fill.
        var ringQuads = 4 * (quads - 1);
        for (var q = 0; q < 4 * quads; q++)
        {
            // Fill is recognised by its white colour bits against the black outline; the top byte
            // is masked off so that it plays no part.
            var fill = (v[q * 4].Color & 0x00FFFFFFu) == 0x00FFFFFFu;
            Assert.True(fill == q >= ringQuads, $"{name}: quad {q} is {(fill ? "fill" : "outline")}");
        }
        if (quads == 2)
        {
            // A ring quad holds its glyph's quad with the reach to spare on every side.
            var reach = width * Scale(t);
            // Rings and fills follow the same glyph order, so ring g pairs with quad 4 + g. The
            // 0.01 absorbs float rounding.
            for (var g = 0; g < 4; g++)
            {
                var (rmin, rmax) = Bounds(v.Slice(g * 4, 4));
                var (fmin, fmax) = Bounds(v.Slice((4 + g) * 4, 4));
                Assert.True(rmin.X <= fmin.X - reach + 0.01f && rmax.X >= fmax.X + reach - 0.01f, $"glyph {g}: ring {rmin}-{rmax}, fill {fmin}-{fmax}");
                Assert.True(rmin.Y <= fmin.Y - reach + 0.01f && rmax.Y >= fmax.Y + reach - 0.01f, $"glyph {g}: ring {rmin}-{rmax}, fill {fmin}-{fmax}");
            }
        }
    }

    [Fact]
    public void Headless_AnOutlinedTextTakesABoxForItsRingAndOneForItsFill()
    {
        GlyphAtlas.GpuAvailable = false;
        var list = Populate(Outlined("HUD7"));
        Assert.Equal(4 * 4 * 2, list.VertexCount);
    }

    [Fact]
    public void RingsOfAnotherAlphaOrReach_AreGlyphsOfTheirOwn_AndGoWithTheirSize()
    {
        var a = Outlined("O", 2f, new Color(0f, 0f, 0f, 1f));
        // Differs from the first label in alpha only, and the next one in width only, so each
        // property is shown to need its own ring.
        var b = Outlined("O", 2f, new Color(0f, 0f, 0f, 0.5f));
        var c = Outlined("O", 3f, new Color(0f, 0f, 0f, 1f));
        foreach (var t in new[] { a, b, c })
        {
            Populate(t);
            GlyphAtlas.FlushPending();
            Populate(t);
            GlyphAtlas.FlushPending();
        }
        // Outlines come first, so vertex 0 belongs to the ring and its Uv tells where that ring
        // lies. Labels sharing a ring would give equal values.
        var uvs = new[] { a, b, c }.Select(t => Populate(t).Vertices[0].Uv).ToArray();
        Assert.Equal(3, uvs.Distinct().Count());
        var atlas = GlyphAtlas.Get(a.EffectiveFont.Faces[0], a.Layout.Size * Scale(a))!;
        Assert.Contains(UiAtlas.Shared.Shelves, s => ReferenceEquals(s.Owner, atlas));

        // Thirty frames without a Populate leave the atlas unused for longer than the 10 passed to
        // EvictStale.
        for (var i = 0; i < 30; i++)
        {
            Engine.Frame(1f / 60f);
        }
        GlyphAtlas.EvictStale(10);
        Assert.DoesNotContain(UiAtlas.Shared.Shelves, s => ReferenceEquals(s.Owner, atlas));
        // A new atlas of that size rasterises its rings again rather than drawing from freed rows.
        Populate(a);
        GlyphAtlas.FlushPending();
        // One 'O' with nine quads: a single flush has brought the fill back, but its ring has only
        // been asked for, so the copies are drawn meanwhile.
        Assert.Equal(9 * 4, Populate(a).VertexCount);
    }

    /// <summary>
    /// Starts from inverted extremes so that the first vertex sets both corners, whatever order the
    /// quad's vertices come in.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<UiVertex> quad)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in quad)
        {
            min = Vector2.Min(min, p.Position);
            max = Vector2.Max(max, p.Position);
        }
        return (min, max);
    }
}
