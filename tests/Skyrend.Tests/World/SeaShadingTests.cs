/*
 * Checks the sea's precomputed shading values against the full formulas, on the CPU and without a
 * window. Fog and GlintFrom return limits past which a term is too faint to change an 8-bit
 * colour. RippleSlopes makes a byte map of slopes, Ripple samples it, and FoldRipples bakes two
 * scaled layers of it into one tiling map.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.World;

public sealed class SeaShadingTests
{
    /// <summary>
    /// Half of one 8-bit colour step, about 0.00196; a smaller contribution rounds away.
    /// </summary>
    const float HalfStep = 0.5f / 255f;

    [Theory]
    [InlineData(0.00075f)]
    [InlineData(0.00125f)]
    [InlineData(0.008f)]
    public void Fog_MatchesTheSquaredExponential_AndStopsOnlyWhereTheWaterIsLost(float density)
    {
        // The first value is a factor for a power of two, the second a squared distance. At
        // density 0.008 the glint sinks to half a step at about 129,900, some 360 units away.
        var (fall, gone) = SeaShading.Fog(density);
        foreach (var d in new[] { 10f, 0.5f / density, 1.5f / density })
        {
            Assert.Equal(MathF.Exp(-MathF.Pow(d * density, 2f)), MathF.Pow(2f, fall * d * d), 4);
        }
        // Beyond the cut even a bright glint (8 over the fog's colour) leaves under half a step; well inside it more.
        Assert.True(8f * MathF.Exp(-gone * density * density) <= HalfStep * 1.0001f);
        Assert.True(8f * MathF.Exp(-0.8f * gone * density * density) > HalfStep);
    }

    [Fact]
    public void Fog_WithoutDensity_NeverCuts()
    {
        Assert.Equal((0f, float.MaxValue), SeaShading.Fog(0f));
    }

    [Theory]
    [InlineData(1f, 255, 255, 255)]
    [InlineData(0.55f, 255, 200, 150)]
    [InlineData(0.9f, 90, 70, 60)]
    [InlineData(0.001f, 255, 255, 255)]
    public void GlintFrom_IsWhereBothLobesFallUnderHalfAStep(float glint, byte r, byte g, byte b)
    {
        var from = SeaShading.GlintFrom(glint, new Rgba(r, g, b));
        // The strongest channel decides, since it is the last to fade: 0.9 with 90, 70, 60 gives
        // about 0.318.
        var bright = glint * Math.Max(r, Math.Max(g, b)) / 255f;
        float Glint(float s) => bright * ((3f * MathF.Pow(s, 220f)) + (0.12f * MathF.Pow(s, 28f)));
        // No crossing exists below 1 here, so even the peak must be invisible.
        if (from >= 1f)
        {
            Assert.True(Glint(1f) <= HalfStep);
            return;
        }
        Assert.True(Glint(from) <= HalfStep);
        // Guards against a limit set far too low, which would compute glints nobody sees.
        Assert.True(Glint(MathF.Min(1f, from + 0.03f)) > HalfStep * 0.5f);
    }

    [Fact]
    public void GlintFrom_WithoutGlint_IsNeverReached()
    {
        // The highest value tried above is 1, so a limit of 2 is out of reach.
        Assert.Equal(2f, SeaShading.GlintFrom(0f, new Rgba(255, 255, 255)));
        Assert.Equal(2f, SeaShading.GlintFrom(1f, new Rgba(0, 0, 0)));
    }

    [Fact]
    public void FoldedRipples_HoldBothLayers_AndTileWithoutASeam()
    {
        var slopes = SeaShading.RippleSlopes();
        var folded = SeaShading.FoldRipples(slopes, out var range);
        const int n = SeaShading.FoldSize;
        // Wraps the texel, so −1 reads the last one, then maps bytes 0 to 255 onto −range to
        // range.
        Vector2 At(int x, int y)
        {
            var i = 2 * (((x + n) % n) + (((y + n) % n) * n));
            return new Vector2(((folded[i] / 127.5f) - 1f) * range, ((folded[i + 1] / 127.5f) - 1f) * range);
        }
        // The sea looks the folded map up at half the large layer's scale: a texel is the large layer at twice its
        // place plus 0.7 of the small one at five times.
        foreach (var (x, y) in new[] { (0, 0), (17, 600), (511, 3), (1023, 1023), (300, 777) })
        {
            var (u, v) = ((x + 0.5f) / n, (y + 0.5f) / n);
            var want = SeaShading.Ripple(slopes, 2f * u, 2f * v) + (0.7f * SeaShading.Ripple(slopes, 5f * u, 5f * v));
            // One byte step is range / 127.5, so rounding both axes costs at most about 0.0055 of
            // the range.
            Assert.True(Vector2.Distance(want, At(x, y)) < range / 100f, $"{x},{y}: {want} against {At(x, y)}");
        }
        // Across the wrap the map steps no more than between neighbours inside it.
        var inside = 0f;
        var wrap = 0f;
        for (var k = 0; k < n; k++)
        {
            inside = MathF.Max(inside, Vector2.Distance(At(n / 2, k), At((n / 2) - 1, k)));
            inside = MathF.Max(inside, Vector2.Distance(At(k, n / 2), At(k, (n / 2) - 1)));
            wrap = MathF.Max(wrap, Vector2.Distance(At(0, k), At(n - 1, k)));
            wrap = MathF.Max(wrap, Vector2.Distance(At(k, 0), At(k, n - 1)));
        }
        Assert.True(wrap <= inside * 1.5f, $"wrap {wrap} against {inside}");
    }

    [Fact]
    public void Ripple_ReadsTheMapAtTexelCentres_AndWraps()
    {
        var slopes = SeaShading.RippleSlopes();
        const int n = SeaShading.RippleSize;
        foreach (var (x, y) in new[] { (0, 0), (5, 200), (255, 255) })
        {
            var i = 2 * (x + (y * n));
            var want = new Vector2((slopes[i] / 255f * 2f) - 1f, (slopes[i + 1] / 255f * 2f) - 1f);
            // At its centre a texel must come back exactly, with no share of its neighbours.
            Assert.Equal(want, SeaShading.Ripple(slopes, (x + 0.5f) / n, (y + 0.5f) / n));
            // Whole-number shifts change only float rounding, hence four decimals.
            Assert.Equal(want.X, SeaShading.Ripple(slopes, ((x + 0.5f) / n) + 3f, ((y + 0.5f) / n) - 2f).X, 4);
        }
    }
}
