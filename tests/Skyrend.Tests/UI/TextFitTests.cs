using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>The fitting rule every text follows, in any language: shrink, then wrap where there is room, and never draw outside.</summary>
public sealed class TextFitTests : IDisposable
{
    public TextFitTests()
    {
        Engine.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    public void Dispose()
    {
        Accessibility.LargeText = false;
        Engine.Reset();
    }

    static Text Label(string text, Vector2 box, float size = 48f, bool wrap = false)
    {
        var canvas = UiFactory.Canvas("fit");
        var t = UiFactory.Label(canvas.Transform, "label", text, size, size: box);
        t.Wrap = wrap;
        t.MinFontSize = 20f;
        Engine.Frame(1f / 60f);
        return t;
    }

    /// <summary>Every vertex the text would draw lies inside its rectangle on the screen.</summary>
    static void AssertDrawnInside(Text t)
    {
        var list = new DrawList();
        t.Populate(list, new GraphicContext(Color.White, 1f));
        var (min, size) = t.RectTransform.Rect;
        var m = t.RectTransform.LocalToScreen;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(min + size, m);
        var lo = Vector2.Min(a, b) - new Vector2(1f);
        var hi = Vector2.Max(a, b) + new Vector2(1f);
        Assert.True(list.VertexCount > 0);
        foreach (var v in list.Vertices)
        {
            Assert.True(v.Position.X >= lo.X && v.Position.X <= hi.X && v.Position.Y >= lo.Y && v.Position.Y <= hi.Y,
                $"\"{t.Value}\" draws at {v.Position}, outside {lo}..{hi}");
        }
    }

    public static TheoryData<string, float, float, bool, float, int> Cases() => new()
    {
        // text, box width, box height, wrap allowed by the widget, expected size (0: any below 48), lines
        { "START", 400f, 80f, false, 48f, 1 },
        { "EINSTELLUNGEN", 240f, 80f, false, 0f, 1 },
        { "PIN BEFORE THE LONG NAME OF A GERMAN SETTING", 300f, 200f, false, 0f, 2 },
        { "Sieh ein Video und erhalte 2 Lenkraketen", 300f, 200f, true, 0f, 2 },
        { "出擊次數出擊次數出擊次數出擊次數", 260f, 130f, false, 0f, 2 },
        { "شاهد فيديو واحصل على صاروخين موجهين", 260f, 130f, false, 0f, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TooLongText_ShrinksThenWraps_AndStaysInside(string text, float w, float h, bool wrap, float size, int lines)
    {
        var t = Label(text, new Vector2(w, h), wrap: wrap);
        Assert.False(t.Overflows);
        Assert.True(t.Layout.Width <= w + 0.01f && t.Layout.Height <= h + 0.01f);
        if (size > 0f)
        {
            Assert.Equal(size, t.UsedFontSize, 2);
        }
        else
        {
            Assert.True(t.UsedFontSize < 48f && t.UsedFontSize >= 20f);
        }
        Assert.True(t.Layout.LineCount >= lines, $"{t.Layout.LineCount} lines");
        AssertDrawnInside(t);
    }

    [Fact]
    public void TextThatCannotFit_IsCutAtTheEdge_AtTheMinimumSize()
    {
        // One line of room and a long word: shrinking to the minimum is not enough and there is no room to wrap.
        var t = Label("Supercalifragilisticexpialidocious", new Vector2(160f, 40f));
        Assert.True(t.Overflows);
        Assert.Equal(20f, t.UsedFontSize, 2);
        AssertDrawnInside(t);
    }

    [Theory]
    [InlineData(false, 400f, 36f)]
    [InlineData(true, 400f, 43.2f)]
    // Too tight for the bigger size: the set size, never smaller or cut.
    [InlineData(true, 0f, 36f)]
    public void LargerText_GrowsOnlyWhereItFits(bool large, float room, float expected)
    {
        Accessibility.LargeText = large;
        var width = room > 0f ? room : Text.Measure("HANGAR", 36f).X + 1f;
        var t = Label("HANGAR", new Vector2(width, 80f), 36f);
        Assert.Equal(expected, t.UsedFontSize, 2);
        Assert.False(t.Overflows);
    }
}
