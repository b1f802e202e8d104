using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>How the draw list groups quads into batches (each batch one draw on the GPU).</summary>
public sealed class DrawListTests
{
    static readonly Vector2 Texel = new(0.25f, 0.75f);

    /// <summary>
    /// Quads in order, "p" plain, "t" from a texture with a white spot, "s" from one without, "c" plain but clipped;
    /// the batches expected, and whether every plain quad in a textured batch samples the white spot.
    /// </summary>
    [Theory]
    [InlineData("ptpt", 1)]
    [InlineData("tpp", 1)]
    [InlineData("ppt", 1)]
    [InlineData("psp", 3)]
    [InlineData("ctp", 2)]
    [InlineData("tsp", 3)]
    public void PlainQuads_JoinANeighbouringTextureWithAWhiteSpot(string quads, int batches)
    {
        var spotted = new UiTexture("spotted", 8, 8) { SolidTexel = Texel };
        var plainTexture = new UiTexture("plain", 8, 8);
        var list = new DrawList();
        foreach (var q in quads)
        {
            if (q == 'c')
            {
                list.PushClip(new PixelRect(0, 0, 4, 4));
            }
            list.SetTexture(q switch { 't' => spotted, 's' => plainTexture, _ => null });
            var uv = q is 't' or 's' ? new Vector2(0.5f) : Vector2.Zero;
            list.AddQuad(new UiVertex(Vector2.Zero, uv, 0xFFFFFFFF), new UiVertex(Vector2.UnitX, uv, 0xFFFFFFFF),
                new UiVertex(Vector2.One, uv, 0xFFFFFFFF), new UiVertex(Vector2.UnitY, uv, 0xFFFFFFFF));
            if (q == 'c')
            {
                list.PopClip();
            }
        }
        Assert.Equal(batches, list.BatchCount);
        var verts = list.Vertices;
        var quad = 0;
        foreach (var b in list.Batches)
        {
            for (var i = b.Start; i < b.Start + b.Count; i += 4, quad++)
            {
                var plain = quads[quad] is 'p' or 'c';
                var expected = !plain ? new Vector2(0.5f) : ReferenceEquals(b.Texture, spotted) ? Texel : Vector2.Zero;
                Assert.True(verts[i].Uv == expected && verts[i + 3].Uv == expected, $"quad {quad} ('{quads[quad]}') samples {verts[i].Uv}, not {expected}");
            }
        }
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    /// <summary>A rounded picture's fill: every triangle faces one way, none is empty but where the outline repeats a
    /// point (a side all corner), and together they cover exactly the outline its border traces.</summary>
    [Theory]
    [InlineData(200, 100, 4)]
    [InlineData(200, 100, 20)]
    [InlineData(120, 120, 60)]
    [InlineData(300, 40, 20)]
    public void ARoundedFill_CoversItsOutline_WithoutGapsOrEmptyTriangles(float w, float h, float radius)
    {
        Engine.Reset();
        try
        {
            var canvas = UiFactory.Canvas();
            var img = UiFactory.Image(canvas.Transform, "round", new Vector2(w, h), Color.White);
            img.CornerRadius = radius;
            img.BorderWidth = 2f;
            img.BorderColor = Color.Hex("#FF0000");
            var list = EventSystem.Current.BuildDrawList();
            var v = list.Vertices;
            var red = Color.Hex("#FF0000").Packed;
            float fill = 0f, fillAbs = 0f, outline = 0f;
            int triangles = 0, empty = 0, repeated = 0;
            for (var q = 0; q < v.Length; q += 4)
            {
                if (v[q].Color == red)
                {
                    // A border quad's outer edge runs along the outline.
                    outline += (v[q].Position.X * v[q + 1].Position.Y) - (v[q + 1].Position.X * v[q].Position.Y);
                    repeated += Vector2.Distance(v[q].Position, v[q + 1].Position) < 1e-3f ? 1 : 0;
                    continue;
                }
                foreach (var (a, b, c) in new[] { (v[q], v[q + 1], v[q + 2]), (v[q], v[q + 2], v[q + 3]) })
                {
                    var area = Cross(a.Position, b.Position, c.Position);
                    empty += MathF.Abs(area) < 1e-3f ? 1 : 0;
                    fill += area;
                    fillAbs += MathF.Abs(area);
                    triangles++;
                }
            }
            Assert.True(triangles > 8, "no fan drawn");
            Assert.True(empty <= repeated, $"{empty} empty triangles in the fill, the outline repeats {repeated} points");
            Assert.Equal(fillAbs, MathF.Abs(fill), 2f);
            Assert.Equal(MathF.Abs(outline), fillAbs, 2f);
        }
        finally
        {
            Engine.Reset();
        }
    }
}
