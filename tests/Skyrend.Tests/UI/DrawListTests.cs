using System.Numerics;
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
}
