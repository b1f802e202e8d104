/*
 * Checks that texts still hidden are made ready before they show. Both tests load an empty scene,
 * build a hidden panel, call PrepareTextsAhead, run a frame and then call PrepareIfDue, which
 * carries out the preparation. One test then looks at the label's size, its glyphs and how long
 * its atlas lives. The other measures what the first draw of the panel allocates.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>Texts laid out ahead for a scene: hidden labels get their rectangle, layout and glyphs before they show,
/// and the atlases they need outlive long stretches unseen, until the scene goes.</summary>
public sealed class TextPrepareTests : IDisposable
{
    const string Scene = "text-prepare-test";

    public TextPrepareTests()
    {
        Engine.Reset();
        Screen.Width = 960;
        Screen.Height = 640;
        GlyphAtlas.UnloadAll();
        GlyphAtlas.GpuAvailable = true;
        SceneManager.Register(Scene, static () => { });
    }

    public void Dispose()
    {
        GlyphAtlas.GpuAvailable = false;
        GlyphAtlas.UnloadAll();
        Engine.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    [Fact]
    public void AHiddenBanner_IsLaidOutAndRasterisedAhead_AndItsAtlasKeptUntilTheSceneChanges()
    {
        SceneManager.LoadImmediate(Scene);
        var canvas = UiFactory.Canvas();
        var panel = UiFactory.Rect(canvas.Transform, "panel", new Vector2(800f, 300f), Vector2.Zero);
        // Switched off before the label is added, so the banner is never active and can only get
        // its layout from the preparation.
        panel.GameObject.SetActive(false);
        // Title-sized: an atlas this large rasterises only the characters asked for.
        var banner = UiFactory.Label(panel.Transform, "banner", "WRECKED", 120f, size: new Vector2(700f, 160f));
        UiRuntime.PrepareTextsAhead();
        Engine.Frame(1f / 60f);

        UiRenderer.PrepareIfDue(EventSystem.Current);
        // Preparing only asks for the glyphs; this flush rasterises them, and the lookups below
        // would fail without it.
        GlyphAtlas.FlushPending();

        Assert.Equal(new Vector2(700f, 160f), banner.RectTransform.Size);
        var atlas = AtlasOf(banner);
        foreach (var c in "WRECKED")
        {
            Assert.True(atlas.TryGet(c, out _), $"'{c}' not rasterised ahead");
        }
        // The banner stays undrawn for 30 frames, past the 10 given to EvictStale, so only the
        // scene's hold can keep its atlas.
        for (var i = 0; i < 30; i++)
        {
            Engine.Frame(1f / 60f);
        }
        GlyphAtlas.EvictStale(10);
        // Had the atlas been evicted, Get would have returned a new object.
        Assert.Same(atlas, AtlasOf(banner));

        // A new scene lets the atlas go stale like any other.
        SceneManager.LoadImmediate(Scene);
        UiRenderer.PrepareIfDue(EventSystem.Current);
        // Counted before the frames pass, so the eviction shows as a drop. Nothing asks for texts
        // to be prepared in this second scene.
        var count = GlyphAtlas.Count;
        for (var i = 0; i < 30; i++)
        {
            Engine.Frame(1f / 60f);
        }
        GlyphAtlas.EvictStale(10);
        Assert.True(GlyphAtlas.Count < count);
    }

    [Fact]
    public void AHiddenPanelShownMidScene_DrawsWithoutAllocating()
    {
        SceneManager.LoadImmediate(Scene);
        var canvas = UiFactory.Canvas();
        // Both panels come from the same recipe, so swapping one for the other needs no more room
        // in the draw list.
        Image Panel(string name)
        {
            var panel = UiFactory.Image(canvas.Transform, name, new Vector2(600f, 200f), new Color(0f, 0f, 0f, 0.5f), Vector2.Zero);
            panel.CornerRadius = 12f;
            var label = UiFactory.Label(panel.Transform, "score", "SCORE 123456", 48f, size: new Vector2(500f, 80f));
            label.OutlineColor = Color.Black;
            return panel;
        }
        // The one on show first lets the frame's own list grow to the size both need.
        var shown = Panel("shown");
        var hidden = Panel("hidden");
        hidden.GameObject.SetActive(false);
        UiRuntime.PrepareTextsAhead();
        Engine.Frame(1f / 60f);
        UiRenderer.PrepareIfDue(EventSystem.Current);
        UiRenderer.BuildSettled(EventSystem.Current);
        UiRenderer.BuildSettled(EventSystem.Current);

        shown.GameObject.SetActive(false);
        hidden.GameObject.SetActive(true);
        Engine.Frame(1f / 60f);
        // The counter covers this thread only, and just the build lies between the two readings.
        // The frame that follows the swap and the array copy below stay outside.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var list = EventSystem.Current.BuildDrawList();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a zero that only means nothing was drawn.
        Assert.NotEmpty(list.Vertices.ToArray());
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// An atlas is found by face and pixel size, so the layout size is multiplied by the canvas
    /// scale to reach the one the label uses. The first canvas must be the label's own.
    /// </summary>
    static GlyphAtlas AtlasOf(Text t) =>
        GlyphAtlas.Get(t.EffectiveFont.FaceFor('W'), t.Layout.Size * EventSystem.Current.Canvases[0].ScaleFactor)!;
}
