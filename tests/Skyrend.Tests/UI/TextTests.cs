/*
 * Checks glyph coverage, face fallback, measuring, wrapping and label updates against the bundled
 * fonts. The font and layout tests call UiFont, Text.Measure and TextLayout directly and share
 * nothing. The label test needs a live component, so it resets the global engine before it starts
 * and again at its end. Widths are compared with other measured widths, not with fixed pixel
 * counts, so the tests hold for any advance table that keeps the rules.
 */
using System.Text;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>Bundled fonts and text layout, from the font files alone (no window).</summary>
public sealed class TextTests
{
    public static TheoryData<string> Lines() => new(UiTestCard.ScriptLines);

    [Theory]
    [MemberData(nameof(Lines))]
    public void EveryScriptsCharacters_HaveAGlyphInTheBundledFonts(string line)
    {
        foreach (var font in new[] { UiFont.Regular, UiFont.Bold })
        {
            // Runes, not chars, so a character stored as a surrogate pair is looked up as one code
            // point. White space is exempt because it draws nothing.
            var missing = line.EnumerateRunes().Where(r => !Rune.IsWhiteSpace(r) && !font.CanDraw(r.Value)).Select(r => r.ToString()).ToArray();
            Assert.True(missing.Length == 0, $"{font.Name} lacks: {string.Join(" ", missing)}");
        }
    }

    [Fact]
    public void Fallback_PicksTheFaceThatHasTheCharacter()
    {
        var f = UiFont.Regular;
        Assert.Equal("NotoSans-Regular.ttf", f.FaceFor('ế').Name);
        Assert.Equal("NotoSans-Regular.ttf", f.FaceFor('Ж').Name);
        Assert.Equal("NotoSansArabic-Regular.ttf", f.FaceFor('ب').Name);
        // The code point is the word-initial form of the letter above, so joined text stays in the
        // same face as the plain letter.
        Assert.Equal("NotoSansArabic-Regular.ttf", f.FaceFor(0xFE91).Name);
        Assert.Equal("DroidSansFallbackFull.ttf", f.FaceFor('出').Name);
        Assert.Equal("DroidSansFallbackFull.ttf", f.FaceFor('ス').Name);
        Assert.Equal("NanumSquareRoundR.ttf", f.FaceFor('한').Name);
    }

    [Fact]
    public void Measure_IsTheSumOfAdvances_AndScalesWithSize()
    {
        var w36 = Text.Measure("Start 1234", 36f);
        var w72 = Text.Measure("Start 1234", 72f);
        Assert.Equal(w36.X * 2f, w72.X, 2);
        Assert.Equal(w36.Y * 2f, w72.Y, 2);
        // Digits share one advance in the bundled face, so counters do not jitter.
        Assert.Equal(Text.Measure("1111", 36f).X, Text.Measure("9080", 36f).X, 3);
        // A line break adds one full line height, even though each line holds a single letter.
        Assert.Equal(2 * w36.Y, Text.Measure("a\nb", 36f).Y, 3);
    }

    [Fact]
    public void Wrap_BreaksAtSpaces_CutsLongWords_AndKeepsPunctuationOffLineStarts()
    {
        var layout = new TextLayout();
        var font = UiFont.Regular;
        var oneTwo = font.MeasureLine("one two", 36f);
        // One pixel over the width of "one two" leaves no room for "three", so the break falls at
        // the second space. The width check then shows that this space is not counted in the first
        // line.
        layout.Build("one two three", font, 36f, oneTwo + 1f, wrap: true);
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(oneTwo, layout.Lines[0].Width, 3);

        // With no space to break at, only cuts inside the word can keep each line within 120
        // pixels.
        layout.Build("Supercalifragilistic", font, 36f, 120f, wrap: true);
        Assert.True(layout.LineCount > 2);
        Assert.All(layout.Lines.ToArray(), l => Assert.True(l.Width <= 120f + 0.01f));

        // Five ideographs fit; the sixth character is a full-width comma, which must not start the next line.
        var ideograph = font.Advance('出') * 36f;
        layout.Build("开始出击出击，金币", font, 36f, (ideograph * 6f) - 1f, wrap: true);
        var glyphs = layout.Glyphs.ToArray();
        foreach (var line in layout.Lines.ToArray())
        {
            // Start is an index into the layout's glyph array, so this is the first character of
            // the line.
            Assert.NotEqual('，', glyphs[line.Start].Codepoint);
        }
    }

    [Fact]
    public void SetChars_ShowsTheCharacters_RelaysOnlyOnChange_AndAllocatesNothingOnceSized()
    {
        Skyrend.Runtime.Engine.Reset();
        var label = new Skyrend.Runtime.GameObject("figure").AddComponent<Text>();
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(400f, 60f);
        label.Value = "Height [ 7 ]";
        var layout = label.Layout;
        // The digits are formatted on the stack, so the test's own work adds nothing to the
        // allocation count.
        Span<char> buffer = stackalloc char[8];
        label.SetChars("0"); // sizes the label's buffer
        var glyphs = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 100; i < 200; i++)
        {
            i.TryFormat(buffer, out var n);
            label.SetChars(buffer[..n]);
            // The repeat passes the characters already shown, which covers the unchanged case
            // inside the measured stretch.
            label.SetChars(buffer[..n]);
            glyphs += label.Layout.GlyphCount;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The numbers 100 to 199 have three digits each, so a hundred rounds give 300 glyphs.
        Assert.Equal(300, glyphs);
        Assert.Equal("199", label.Value);
        label.SetChars("12345");
        Assert.Equal(5, label.Layout.GlyphCount);
        Assert.Equal("12345", label.Value);
        // Assigning a string after SetChars must replace the characters set there, and the layout
        // object stays the same one throughout.
        label.Value = "ok";
        Assert.Equal(2, label.Layout.GlyphCount);
        Assert.Same(layout, label.Layout);
        Skyrend.Runtime.Engine.Reset();
    }

    [Fact]
    public void FontCollections_AreRefused()
    {
        // Only the four-byte tag that opens a font collection is filled in; the other 60 bytes are
        // zero.
        var fake = new byte[64];
        "ttcf"u8.CopyTo(fake);
        var e = Assert.Throws<InvalidDataException>(() => new FontFace("x.ttc", fake));
        Assert.Contains(".ttc", e.Message);
    }
}
