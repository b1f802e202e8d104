/*
 * Drives GlyphAtlas from the font files, with the GPU flag on but no window, and checks which
 * glyphs it holds around each FlushPending. A TryGet that misses serves as the request, and the
 * next flush rasterises what was asked for. The atlases and the flag are static, so they are reset
 * before and after each test.
 */
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>Glyph atlases from the font files alone: what a new one rasterises up front, and what when first shown.</summary>
public sealed class GlyphAtlasTests : IDisposable
{
    public GlyphAtlasTests()
    {
        GlyphAtlas.UnloadAll();
        GlyphAtlas.GpuAvailable = true;
    }

    public void Dispose()
    {
        GlyphAtlas.GpuAvailable = false;
        GlyphAtlas.UnloadAll();
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(150f, false)]
    public void ANewAtlas_TakesTheAsciiOnlyWhenSmall_AndAnyCharacterTheFrameItIsShown(float emPixels, bool asciiUpFront)
    {
        var atlas = GlyphAtlas.Get(UiFont.Bold.Faces[0], emPixels)!;
        GlyphAtlas.FlushPending();
        // At 20 pixels the first flush has already brought 'S' in. At 150 it has not, and this
        // failed lookup is what the next flush answers.
        Assert.Equal(asciiUpFront, atlas.TryGet('S', out _));
        // What the renderer does when a text shows a character its atlas lacks: rasterise, then build again.
        GlyphAtlas.FlushPending();
        Assert.True(atlas.TryGet('S', out var glyph));
        Assert.True(glyph.W > 2 && glyph.H > 2);
    }

    [Fact]
    public void GrowingAnAtlas_KeepsTheGlyphsAlreadyInIt()
    {
        var atlas = GlyphAtlas.Get(UiFont.Bold.Faces[0], 180f)!;
        atlas.TryGet('S', out _);
        GlyphAtlas.FlushPending();
        Assert.True(atlas.TryGet('S', out var s));
        var before = atlas.Texture;
        var ink = Ink(atlas, s);
        // The 94 characters from '!' to '~' at 180 pixels need more room than the texture has,
        // which forces the growth.
        for (var c = '!'; c <= '~'; c++)
        {
            atlas.TryGet(c, out _);
        }
        GlyphAtlas.FlushPending();
        Assert.NotSame(before, atlas.Texture);
        Assert.True(atlas.Texture.Height > before.Height);
        Assert.True(ink > 0);
        // The glyph is not looked up again, so equal ink shows that its old rectangle still holds
        // its pixels.
        Assert.Equal(ink, Ink(atlas, s));
    }

    static long Ink(GlyphAtlas atlas, AtlasGlyph g)
    {
        long sum = 0;
        for (var y = (int)g.Y; y < (int)(g.Y + g.H); y++)
        {
            for (var x = (int)g.X; x < (int)(g.X + g.W); x++)
            {
                sum += atlas.PixelAt(x, y) >> 24;
            }
        }
        return sum;
    }
}
