/*
 * Checks that quads replayed from an earlier draw match those built from nothing after a change.
 * Each case builds a small HUD, runs a frame and draws twice, then applies one named change. It
 * draws once more with keeping on and once with it off, and the last two results must be equal.
 * Drawn turns a draw list into plain arrays so that the results can be compared by value.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>Graphics replay their last quads while nothing they are drawn from changed; any change draws anew.</summary>
public sealed class KeptQuadsTests : IDisposable
{
    public KeptQuadsTests()
    {
        Engine.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    public void Dispose()
    {
        // The test switches this static flag off halfway and leaves it off, so it has to be put
        // back here for the next case.
        Graphic.KeepQuads = true;
        Engine.Reset();
    }

    sealed record Hud(Text Label, Image Panel, Image Bar, CanvasGroup Group);

    static readonly Sprite Other = new(new UiTexture("other", 8, 8, c => c.Fill(Color.Red)));

    static Hud Build()
    {
        var canvas = UiFactory.Canvas("hud");
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var panel = UiFactory.Image(canvas.Transform, "panel", new Vector2(400f, 200f), new Color(0f, 0f, 0f, 0.5f), new Vector2(100f, 50f));
        panel.CornerRadius = 20f;
        var label = UiFactory.Label(panel.Transform, "height", "120", 48f, size: new Vector2(300f, 80f));
        label.OutlineColor = Color.Black;
        var bar = UiFactory.Bar(canvas.Transform, "hp", new Vector2(300f, 30f), Color.Green, new Vector2(-300f, -200f), 0.8f);
        return new Hud(label, panel, bar, group);
    }

    /// <summary>
    /// Each name needs a matching case in Change, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "text", "text colour", "outline", "image colour", "position", "scale", "size", "sprite", "fill", "hidden object",
        "disabled graphic", "group alpha", "alignment",
    };

    static void Change(Hud h, string change)
    {
        switch (change)
        {
            // Goes from three characters to four, so the number of glyphs changes as well as their
            // shapes.
            case "text": h.Label.SetChars("1250"); break;
            case "text colour": h.Label.Color = Color.Yellow; break;
            case "outline": h.Label.OutlineColor = Color.Red; break;
            case "image colour": h.Panel.Color = new Color(0.2f, 0f, 0f, 0.5f); break;
            case "position": h.Panel.RectTransform.AnchoredPosition += new Vector2(30f, 0f); break;
            case "scale": h.Panel.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f); break;
            case "size": h.Bar.RectTransform.SizeDelta += new Vector2(0f, 10f); break;
            case "sprite": h.Panel.Sprite = Other; break;
            case "fill": h.Bar.FillAmount = 0.4f; break;
            case "hidden object": h.Label.GameObject.SetActive(false); break;
            case "disabled graphic": h.Bar.Enabled = false; break;
            // The group sits on the canvas object, above all three graphics, so this change
            // reaches them from an ancestor and touches none of their own properties.
            case "group alpha": h.Group.Alpha = 0.5f; break;
            case "alignment": h.Label.Alignment = TextAnchor.MiddleLeft; break;
            default: throw new ArgumentException(change);
        }
    }

    static (UiVertex[] Vertices, (UiTexture? Texture, int Count)[] Batches) Drawn()
    {
        var list = EventSystem.Current.BuildDrawList();
        var batches = new List<(UiTexture?, int)>();
        foreach (var b in list.Batches)
        {
            batches.Add((b.Texture, b.Count));
        }
        // Copied to arrays so that a later build cannot alter what was captured.
        return (list.Vertices.ToArray(), batches.ToArray());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_what_a_fresh_build_draws(string change)
    {
        var hud = Build();
        Engine.Frame(1f / 60f);
        var before = Drawn();
        Assert.Equal(before.Vertices, Drawn().Vertices);

        Change(hud, change);
        // Must be drawn while keeping is still on, since this is the result under test. The draw
        // after the flag goes off is the reference.
        var kept = Drawn();
        Graphic.KeepQuads = false;
        var fresh = Drawn();

        // Without this check a change that had no effect would pass, because kept and fresh would
        // both equal the old picture. Batches count too, as a new texture can leave the vertices
        // as they were.
        Assert.False(before.Vertices.SequenceEqual(kept.Vertices) && before.Batches.SequenceEqual(kept.Batches), "the change drew nothing new");
        Assert.Equal(fresh.Vertices, kept.Vertices);
        Assert.Equal(fresh.Batches, kept.Batches);
    }
}
