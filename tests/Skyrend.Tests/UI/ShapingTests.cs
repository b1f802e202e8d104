using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>Arabic joined by the shaper and put in screen order by the bidirectional rules, from the font files alone.</summary>
public sealed class ShapingTests
{
    static readonly FontFace Arabic = UiFont.Regular.FaceFor('س');

    /// <summary>The glyphs of the first line, left to right on the screen, as the code points they are drawn by.</summary>
    static int[] Screen(string text, float maxWidth = float.PositiveInfinity)
    {
        var l = new TextLayout();
        l.Build(text, UiFont.Regular, 36f, maxWidth, !float.IsPositiveInfinity(maxWidth));
        Assert.Equal(0, l.MissingGlyphs);
        var line = l.Lines[0];
        var g = l.Glyphs.Slice(line.Start, line.Count).ToArray();
        for (var i = 1; i < g.Length; i++)
        {
            Assert.True(g[i].X >= g[i - 1].X, "glyphs are not in screen order");
        }
        return g.Where(x => x.Codepoint != ' ').Select(x => x.Codepoint).ToArray();
    }

    [Fact]
    public void ArabicWord_IsJoined_WithTheLamAlefLigature_RightToLeft()
    {
        // "salam": seen initial, lam-alef final ligature, meem isolated (the font's isolated forms are the plain
        // letters); the word's first letter is on the right.
        var l = new TextLayout();
        l.Build("سلام", UiFont.Regular, 36f, float.PositiveInfinity, false);
        var ids = l.Glyphs.ToArray().Select(g => g.GlyphId).ToArray();
        Assert.Equal(new[] { Arabic.GlyphIndex(0x0645), Arabic.GlyphIndex(0xFEFC), Arabic.GlyphIndex(0xFEB3) }, ids);
        Assert.Equal(new[] { 0x0645, 0xFEFC, 0xFEB3 }, Screen("سلام"));
    }

    [Fact]
    public void NumberInsideArabic_ReadsLeftToRight_AndLatinKeepsItsOrder()
    {
        // "fuel 25": the number stays "2" then "5" on screen, to the left of the word that precedes it in reading order.
        Assert.Equal(new int[] { '2', '5', 0x062F, 0xFEEE, 0xFED7, 0x0648 }, Screen("وقود 25"));
        Assert.Equal(new int[] { 'H', '3', '4' }, Screen("مروحية H34")[..3]);
        // After an Arabic word the digits are Arabic numbers, so sign and percent read right to left around them
        // (as browsers show it): "%20+" on screen, the digits still in order.
        Assert.Equal(new int[] { '%', '2', '0', '+' }, Screen("الدرع +20%")[..4]);
        // Within Latin text the same sign and percent join the number.
        Assert.Equal(new int[] { 'A', '+', '2', '0', '%' }, Screen("A +20%"));
    }

    [Fact]
    public void ArabicInsideLatin_IsReversed_OnlyWithinItsOwnRun()
    {
        var s = Screen("Go سلام now");
        Assert.Equal(new int[] { 'G', 'o' }, s[..2]);
        Assert.Equal(new[] { 0x0645, 0xFEFC, 0xFEB3 }, s[2..5]);
        Assert.Equal(new int[] { 'n', 'o', 'w' }, s[5..]);
    }

    [Fact]
    public void BracketsInRightToLeftText_AreMirrored()
    {
        // Reading order: word, "(", "5", ")". On screen the closing side faces the word.
        var s = Screen("وقود (5)");
        Assert.Equal(new int[] { '(', '5', ')' }, s[..3]);
    }

    [Fact]
    public void WrappedArabic_FirstWordStaysOnTheFirstLine()
    {
        var l = new TextLayout();
        var one = new TextLayout();
        one.Build("الوقود", UiFont.Regular, 36f, float.PositiveInfinity, false);
        l.Build("الوقود غير كاف", UiFont.Regular, 36f, one.Width + 4f, true);
        Assert.True(l.LineCount >= 2);
        Assert.Equal(one.Width, l.Lines[0].Width, 2);
    }
}
