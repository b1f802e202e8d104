/*
 * Checks the shared page at three levels: the UiAtlas alone (placing, uploading, refusing and
 * releasing pictures), the glyph atlases that draw into it, and the renderer's finished list. The
 * last test builds one scene with the page off and then on, and compares every quad by position,
 * colour and the texels it reads. Pictures made by the Picture helper have colours that follow
 * from their coordinates, so a misplaced read gives a wrong value. The page switch, the GPU flag
 * and the glyph atlases are static, so the constructor and Dispose clear or restore them round
 * each test.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>The shared UI page: where pictures go in it, what they read there, and when they leave it.</summary>
public sealed class UiAtlasTests : IDisposable
{
    public UiAtlasTests()
    {
        Engine.Reset();
        // Glyph atlases outlive a test, so any made earlier must go before this one looks at
        // textures.
        GlyphAtlas.UnloadAll();
    }

    public void Dispose()
    {
        // Restored here and not at the end of a test, so that a failed assertion cannot leave the
        // switches changed for the next one.
        GlyphAtlas.GpuAvailable = false;
        UiAtlas.Enabled = true;
        GlyphAtlas.UnloadAll();
        Engine.Reset();
    }

    // Every pixel different, so a picture read at the wrong place shows.
    static UiTexture Picture(string name, int w, int h) => new(name, w, h, c =>
    {
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Red follows x, green follows y, and blue follows the length of the name. The
                // casts keep the low eight bits, so x = 300 gives a red of 44.
                c.Blend(x, y, Color.FromBytes((byte)x, (byte)y, (byte)(name.Length * 17), 255));
            }
        }
    });

    [Fact]
    public void Pictures_TakePlacesThatDoNotOverlap_WithTheirEdgeRepeatedInThePadding()
    {
        var page = new UiAtlas();
        (int W, int H)[] sizes = [(160, 160), (220, 80), (220, 80), (40, 32), (64, 64), (48, 48), (56, 56), (300, 300), (4, 4), (1, 1), (320, 20), (17, 90)];
        var slots = new List<(UiAtlas.Slot Slot, UiTexture Picture)>();
        for (var i = 0; i < sizes.Length; i++)
        {
            var t = Picture($"p{i}", sizes[i].W, sizes[i].H);
            // Each of these sizes must be accepted. The list also holds the picture, so it cannot
            // be collected and lose its place during the test.
            slots.Add((page.Place(t)!, t));
        }
        for (var i = 0; i < slots.Count; i++)
        {
            var (a, t) = slots[i];
            // Left and Span already take in the padding at the sides, while Y and H are the
            // picture alone, so Pad is added only above and below.
            Assert.True(a.Left >= 0 && a.Left + a.Span <= UiAtlas.Width && a.Y - UiAtlas.Pad >= 0 && a.Y + a.H + UiAtlas.Pad <= page.Height, $"picture {i} lies outside the page");
            for (var k = 0; k < i; k++)
            {
                var b = slots[k].Slot;
                // Two rectangles are apart when one ends at or before the start of the other along
                // at least one axis; touching is allowed.
                var apart = a.Left + a.Span <= b.Left || b.Left + b.Span <= a.Left ||
                    a.Y + a.H + UiAtlas.Pad <= b.Y - UiAtlas.Pad || b.Y + b.H + UiAtlas.Pad <= a.Y - UiAtlas.Pad;
                Assert.True(apart, $"pictures {k} and {i} overlap with their padding");
            }
            // Inside: the picture itself; in the padding: its nearest edge pixel, which is what clamping reads.
            for (var y = -UiAtlas.Pad; y < a.H + UiAtlas.Pad; y++)
            {
                for (var x = -UiAtlas.Pad; x < a.W + UiAtlas.Pad; x++)
                {
                    // Clamping maps a padding position to the nearest edge: x = -1 reads column 0,
                    // and y = H reads row H - 1.
                    var want = t.Pixels[(Math.Clamp(y, 0, a.H - 1) * a.W) + Math.Clamp(x, 0, a.W - 1)];
                    Assert.True(want == page.PixelAt(a.X + x, a.Y + y), $"picture {i} reads wrong at ({x}, {y})");
                }
            }
        }
        // The page's white spot stayed white.
        var spot = page.Texture.SolidTexel!.Value * new Vector2(UiAtlas.Width, page.Height);
        Assert.Equal(0xFFFFFFFFu, page.PixelAt((int)spot.X, (int)spot.Y));
    }

    /// <summary>
    /// The numbers are pairs of a first row and an end row, the end not included: 10, 20, 1500,
    /// 1510 means rows 10 to 19 and 1500 to 1509.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20 })]
    [InlineData(new[] { 10, 20, 1500, 1510 })]
    [InlineData(new[] { 0, 2048 })]
    [InlineData(new[] { 63, 65, 70, 200, 2000, 2001 })]
    public void AnUpload_SendsTheChangedRows_AndNotTheRowsBetween(int[] bands)
    {
        var page = new UiAtlas(2048);
        // Whatever a new page has waiting is dropped, so only the bands marked below are counted.
        page.ClearDirty();
        for (var i = 0; i < bands.Length; i += 2)
        {
            page.MarkDirty(bands[i], bands[i + 1]);
        }
        // One flag per row, so a row sent twice counts once. The limit further down is the bands'
        // own rows plus 128 for each band: two bands of ten rows may send at most 276 of the 2048.
        var sent = new bool[page.Height];
        // Each call hands out one range and removes it, until none is left; bottom is the row
        // after the last.
        while (page.TakeDirty(out var top, out var bottom))
        {
            Array.Fill(sent, true, top, bottom - top);
        }
        for (var i = 0; i < bands.Length; i += 2)
        {
            Assert.All(sent[bands[i]..bands[i + 1]], Assert.True);
        }
        // Some slack round each band, but not the page.
        Assert.True(sent.Count(x => x) <= (bands.Length / 2 * 128) + bands.Where((_, i) => i % 2 == 1).Select((b, i) => b - bands[i * 2]).Sum());
        // A drained page stays drained, so an unchanged page causes no further upload.
        Assert.False(page.TakeDirty(out _, out _));
    }

    [Theory]
    [InlineData("repeat")]
    [InlineData("mipmaps")]
    [InlineData("wide")]
    [InlineData("tall")]
    [InlineData("repainted")]
    public void SomePictures_KeepATextureOfTheirOwn(string kind)
    {
        var page = new UiAtlas();
        // Each case breaks one condition only; the wide and tall pictures are one pixel over the
        // limit in a single direction.
        var t = kind switch
        {
            "repeat" => new UiTexture("r", 16, 16) { Repeat = true },
            "mipmaps" => new UiTexture("m", 16, 16) { Mipmaps = true },
            "wide" => new UiTexture("w", UiAtlas.MaxPicture + 1, 8),
            "tall" => new UiTexture("t", 8, UiAtlas.MaxPicture + 1),
            _ => new UiTexture("p", 16, 16),
        };
        if (kind == "repainted")
        {
            // Repainted now and then, it is copied in again; repainted every frame, it leaves.
            Assert.NotNull(page.Place(t));
            // The first placing and two repaints are accepted, and the third repaint in a row is
            // refused.
            for (var frame = 0; frame < 2; frame++)
            {
                t.MarkChanged();
                Assert.NotNull(page.Place(t));
            }
            t.MarkChanged();
            Assert.Null(page.Place(t));
            // The picture was alone on the page, so its shelf must go when it leaves.
            Assert.Empty(page.Shelves);
        }
        // For the repainted picture this asks again without a new change: once refused, it stays
        // refused.
        Assert.Null(page.Place(t));
    }

    // Made here so that no local of the test keeps the picture alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (int Left, int Y) PlaceDropped(UiAtlas page, int w, int h)
    {
        // Only plain numbers are returned. The method must not be inlined, because the picture
        // could then live on in the caller's frame through the collection.
        var s = page.Place(Picture("dropped", w, h))!;
        return (s.Left, s.Y);
    }

    [Fact]
    public void ADroppedPicture_GivesItsPlaceBack_AndTheGrownPageShrinks()
    {
        // The page starts 256 rows high, too low for one picture of 300, so the ones placed below
        // force it to grow.
        var page = new UiAtlas(256);
        var kept = Picture("kept", 64, 64);
        var keptSlot = page.Place(kept)!;
        var first = PlaceDropped(page, 64, 64);
        // Pictures enough to make the page grow, none held.
        for (var i = 0; i < 6; i++)
        {
            PlaceDropped(page, 300, 300);
        }
        Assert.True(page.Height > 256);
        // The second collection takes objects whose finalizers ran after the first. Without a full
        // collection the dropped pictures could still count as in use.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Seven are the first dropped picture and the six large ones; the kept one is not among
        // them.
        Assert.Equal(7, page.ReleaseDropped());
        // The page returns to the height it was made with.
        Assert.Equal(256, page.Height);
        Assert.True(keptSlot.Live);
        // The kept picture still reads right after the page shrank, and a new one takes the freed place.
        Assert.Equal(kept.Pixels[(5 * 64) + 7], page.PixelAt(keptSlot.X + 7, keptSlot.Y + 5));
        var next = page.Place(Picture("next", 64, 64))!;
        // The new picture has the same size as the first dropped one, so it fits the freed place
        // exactly.
        Assert.Equal(first, (next.Left, next.Y));
        Assert.Equal(Picture("next", 64, 64).Pixels[0], page.PixelAt(next.X, next.Y));
    }

    [Fact]
    public void GlyphsOfEveryFaceAndSize_ShareOnePage_UnlessTheAtlasIsOff()
    {
        GlyphAtlas.GpuAvailable = true;
        var a = GlyphAtlas.Get(UiFont.Regular.Faces[0], 16f)!;
        var b = GlyphAtlas.Get(UiFont.Bold.Faces[0], 30f)!;
        GlyphAtlas.FlushPending();
        Assert.Same(a.Texture, b.Texture);
        // What each glyph's quad reads (its bitmap and a clear pixel round it) touches no other glyph's.
        var rects = new List<AtlasGlyph>();
        // The range is printable ASCII without the space: 94 characters, so 188 glyphs from the
        // two atlases.
        for (var c = '!'; c <= '~'; c++)
        {
            Assert.True(a.TryGet(c, out var ga));
            Assert.True(b.TryGet(c, out var gb));
            rects.Add(ga);
            rects.Add(gb);
        }
        for (var i = 0; i < rects.Count; i++)
        {
            var p = rects[i];
            Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.W <= a.Texture.Width && p.Y + p.H <= a.Texture.Height);
            // Each glyph is checked against those before it, so pairs across the two faces and
            // sizes are covered as well as pairs within one.
            for (var k = 0; k < i; k++)
            {
                var o = rects[k];
                var apart = p.X + p.W <= o.X || o.X + o.W <= p.X || p.Y + p.H <= o.Y || o.Y + o.H <= p.Y;
                Assert.True(apart, $"glyphs {k} and {i} overlap in the page");
            }
        }
        // The switch takes effect at the next Get: the same face and size now comes back with
        // another texture.
        UiAtlas.Enabled = false;
        var own = GlyphAtlas.Get(UiFont.Regular.Faces[0], 16f)!;
        Assert.NotSame(a.Texture, own.Texture);
    }

    /// <summary>Everything a quad of the list reads: corners, colours, and the texels under it.</summary>
    readonly record struct Drawn(UiVertex[] Vertices, UiTexture?[] Textures, int Batches);

    /// <summary>
    /// Turns the renderer's batches into one texture per vertex, so two lists that are batched
    /// differently can be compared by index. The vertices are copied out, so the first result does
    /// not depend on what the second build does to the list.
    /// </summary>
    static Drawn Build()
    {
        var list = UiRenderer.BuildSettled(EventSystem.Current);
        var textures = new UiTexture?[list.VertexCount];
        foreach (var b in list.Batches)
        {
            // A batch's Start and Count are in vertices, not quads.
            Array.Fill(textures, b.Texture, b.Start, b.Count);
        }
        return new Drawn(list.Vertices.ToArray(), textures, list.BatchCount);
    }

    /// <summary>
    /// Reads one texel as the comparison needs it: white where there is no texture, the nearest
    /// edge outside the bounds, and from the page's own store when the texture belongs to an atlas.
    /// </summary>
    static uint Texel(UiTexture? t, int x, int y)
    {
        if (t == null)
        {
            return 0xFFFFFFFFu;
        }
        x = Math.Clamp(x, 0, t.Width - 1);
        y = Math.Clamp(y, 0, t.Height - 1);
        return t.Atlas != null ? t.Atlas.PixelAt(x, y) : t.Pixels[(y * t.Width) + x];
    }

    [Fact]
    public void DrawingFromThePage_GivesTheSameQuads_ReadingTheSamePixels_InFewerBatches()
    {
        GlyphAtlas.GpuAvailable = true;
        var canvas = UiFactory.Canvas();
        var root = canvas.Transform;
        // Pictures and labels alternate in the scene, so separate textures force a new batch again
        // and again while a shared page lets neighbours join.
        var icon = Picture("icon", 40, 32);
        var strip = Picture("strip", 120, 24);
        UiFactory.Image(root, "icon", new Vector2(80, 64), Color.White, new Vector2(-400, 200), new Sprite(icon));
        UiFactory.Label(root, "label", "Speed [ 68 ]", 20f, position: new Vector2(-200, 200));
        // The sprite shows 60 columns of the strip starting at column 30, which tests an offset
        // inside the picture on top of its place in the page.
        UiFactory.Image(root, "part", new Vector2(60, 24), Color.Hex("#80FF8040"), new Vector2(0, 200), new Sprite(strip, 30, 0, 60, 24));
        var cover = UiFactory.Image(root, "cover", new Vector2(200, 50), Color.White, new Vector2(200, 200), new Sprite(icon));
        cover.Cover = true;
        var round = UiFactory.Panel(root, "round", new Vector2(160, 90), new Vector2(-300, 0));
        round.Sprite = new Sprite(strip);
        UiFactory.Label(round.Transform, "bold", "FIGHT 1 2 3", 28f, bold: true);
        // A repeating picture keeps its own texture, so the list built with the page on still
        // mixes page and non-page quads.
        UiFactory.Image(root, "tiled", new Vector2(64, 64), Color.White, new Vector2(0, 0), new Sprite(new UiTexture("tiled", 8, 8) { Repeat = true }));
        UiFactory.Image(root, "big", new Vector2(64, 64), Color.White, new Vector2(100, 0), new Sprite(Picture("big", 400, 30)));
        var shaded = UiFactory.Image(root, "shaded", new Vector2(64, 64), Color.White, new Vector2(200, 0), new Sprite(icon));
        shaded.Material = new UiMaterial("test", "void main() {}");
        UiFactory.Image(root, "again", new Vector2(40, 32), Color.White, new Vector2(300, 0), new Sprite(icon));
        UiFactory.Label(root, "small", "MSL 8  RKT 16", 14f, position: new Vector2(0, -200));

        // The scene is not touched between the two builds; the switch is the only difference.
        UiAtlas.Enabled = false;
        var own = Build();
        UiAtlas.Enabled = true;
        var shared = Build();

        // Quads are paired by index below, so both lists must hold the same number in the same
        // order.
        Assert.Equal(own.Vertices.Length, shared.Vertices.Length);
        Assert.True(shared.Batches * 2 < own.Batches, $"{shared.Batches} batches from the page against {own.Batches}");
        for (var q = 0; q < own.Vertices.Length; q += 4)
        {
            // The first corner's texture stands for all four, since a quad lies in one batch.
            var ta = own.Textures[q];
            var tb = shared.Textures[q];
            // A solid quad has no texture of its own. Its size of zero turns all its texel
            // positions into (0, 0), so the corner check below then demands that its four corners
            // read one and the same point in the page.
            var sizeA = ta == null ? Vector2.Zero : new Vector2(ta.Width, ta.Height);
            var sizeB = tb == null ? Vector2.Zero : new Vector2(tb.Width, tb.Height);
            // The page holds the same texels moved by whole pixels: find by how much from the first corner.
            var shift = (shared.Vertices[q].Uv * sizeB) - (own.Vertices[q].Uv * sizeA);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var k = q; k < q + 4; k++)
            {
                var a = own.Vertices[k];
                var b = shared.Vertices[k];
                Assert.True(a.Position == b.Position && a.Color == b.Color, $"quad {q / 4} moved or changed colour");
                var texelA = a.Uv * sizeA;
                var texelB = b.Uv * sizeB;
                // The shift found at the first corner must fit the other three; a picture scaled
                // in the page would miss at the far corners.
                Assert.True(Vector2.Distance(texelA + shift, texelB) < 1e-3f, $"quad {q / 4} ({ta?.Name}) is stretched in the page");
                min = Vector2.Min(min, texelA);
                max = Vector2.Max(max, texelA);
            }
            // A fractional shift would blend neighbouring texels when drawn. Solid quads are
            // exempt, as their shift is only the position of the white spot.
            Assert.True(ta == null || MathF.Abs(shift.X - MathF.Round(shift.X)) < 1e-3f && MathF.Abs(shift.Y - MathF.Round(shift.Y)) < 1e-3f,
                $"quad {q / 4} ({ta?.Name}) lands between texels");
            var dx = (int)MathF.Round(shift.X);
            var dy = (int)MathF.Round(shift.Y);
            // The second condition gives at least one pass when the range is empty. For a solid
            // quad min and max are both 0, so y < 0 fails but y == 0 holds once.
            for (var y = (int)MathF.Floor(min.Y); y < (int)MathF.Ceiling(max.Y) || y == (int)MathF.Floor(min.Y); y++)
            {
                for (var x = (int)MathF.Floor(min.X); x < (int)MathF.Ceiling(max.X) || x == (int)MathF.Floor(min.X); x++)
                {
                    var want = Texel(ta, x, y);
                    // A solid quad is read at its own UV in the page, a textured one at its old
                    // texel plus the shift, and a quad with no texture in the shared list counts
                    // as white.
                    var got = tb == null ? 0xFFFFFFFFu : Texel(tb, ta == null ? (int)(shared.Vertices[q].Uv.X * sizeB.X) : x + dx, ta == null ? (int)(shared.Vertices[q].Uv.Y * sizeB.Y) : y + dy);
                    Assert.True(want == got, $"quad {q / 4} ({ta?.Name}) reads {got:X8} at ({x}, {y}), not {want:X8}");
                }
            }
        }
    }
}
