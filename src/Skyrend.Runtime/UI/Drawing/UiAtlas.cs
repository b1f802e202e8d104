using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyrend.Runtime.UI;

/// <summary>
/// One texture page shared by the glyphs of every face and size and by small still pictures, so a screen of texts,
/// icons and frames draws as a few batches instead of one per texture switch. The page is cut into full-width shelves:
/// a glyph atlas owns whole shelves, pictures share shelves of similar height. A picture is copied in on first use with
/// its edge repeated into the padding (so bilinear filtering reads what clamping would); it is held weakly and its
/// place goes back when it is dropped. Pixels live in native memory; the page grows downwards and shrinks again once
/// its lower half is empty. Used only while a window exists.
/// </summary>
internal sealed unsafe class UiAtlas
{
    public const int Width = 1024;

    /// <summary>Padding around every picture, filled with its edge.</summary>
    public const int Pad = 2;

    /// <summary>Pictures larger than this on a side keep a texture of their own.</summary>
    public const int MaxPicture = 320;

    /// <summary>A picture repainted more often than this leaves the page for a texture of its own.</summary>
    const int MaxRepaints = 2;

    const int SolidSize = 4;
    // The white patch's rows; shelves start below them.
    const int Top = SolidSize + (2 * Pad);
    const int MaxHeight = 4096;

    readonly int minHeight;
    readonly List<Shelf> shelves = new();
    uint* pixels;
    int height;
    // Bands of BlockRows rows changed since the last upload, one bit each: a glyph here and a picture far below
    // send their own rows, not everything between.
    ulong dirty;
    const int BlockRows = MaxHeight / 64;

    public UiAtlas(int initialHeight = 256)
    {
        minHeight = Math.Max(64, initialHeight);
        height = minHeight;
        pixels = (uint*)NativeMemory.AllocZeroed((nuint)(Width * height), sizeof(uint));
        PaintSolid();
        Texture = NewTexture();
    }

    /// <summary>The page of the glyphs and pictures of the windowed UI; tall from the start, so a screen's first frame
    /// does not grow it (and build its list again) picture by picture. Rows nothing was put in cost no upload.</summary>
    public static UiAtlas Shared { get; } = new(2048);

    /// <summary>Off: each glyph size gets a page of its own and pictures keep their textures (for comparisons).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The page the draw list puts pictures into, if any: none headless (nothing is painted there).</summary>
    public static UiAtlas? Active => Enabled && GlyphAtlas.GpuAvailable ? Shared : null;

    public UiTexture Texture { get; private set; }

    public int Height => height;

    public IReadOnlyList<Shelf> Shelves => shelves;

    internal uint* Pixels => pixels;

    public uint PixelAt(int x, int y) => pixels[(y * Width) + x];

    /// <summary>A full-width band of rows, owned by one glyph atlas or shared by pictures.</summary>
    public sealed class Shelf(int y, int h, object? owner)
    {
        public int Y { get; } = y;

        public int H { get; } = h;

        /// <summary>The glyph atlas owning the shelf; null for a shelf of pictures.</summary>
        public object? Owner { get; } = owner;

        /// <summary>Pictures on the shelf, left to right.</summary>
        public readonly List<Slot> Slots = new();
    }

    /// <summary>Where a picture lies in the page: its pixels start at (X, Y); the padding is outside.</summary>
    public sealed class Slot(UiAtlas page, Shelf shelf, int x, UiTexture picture)
    {
        public UiAtlas Page { get; } = page;

        public Shelf Shelf { get; } = shelf;

        /// <summary>Left edge of the padded area.</summary>
        public int Left { get; } = x;

        public int X => Left + Pad;

        public int Y => Shelf.Y + Pad;

        public int W { get; } = picture.Width;

        public int H { get; } = picture.Height;

        public int Span => W + (2 * Pad);

        public readonly WeakReference<UiTexture> Picture = new(picture);

        public int Version = picture.Version;
        public int Repaints;
        public bool Live = true;
    }

    /// <summary>True when a picture may live in a shared page (small, still, clamped, not mipmapped, not a page).</summary>
    public static bool Fits(UiTexture t) =>
        !t.External && !t.Repeat && !t.Mipmaps && !t.KeepOwnTexture && t.NativePixels == IntPtr.Zero && t.SolidTexel == null &&
        t.Width <= MaxPicture && t.Height <= MaxPicture;

    /// <summary>The picture's place in this page, copied in now if it was not there (null: it keeps its own texture).</summary>
    public Slot? Place(UiTexture t)
    {
        if (t.AtlasSlot is { Live: true } s && ReferenceEquals(s.Page, this))
        {
            if (s.Version != t.Version)
            {
                if (++s.Repaints > MaxRepaints)
                {
                    // Repainted all the time: a texture of its own uploads only itself.
                    Free(s);
                    t.KeepOwnTexture = true;
                    return null;
                }
                s.Version = t.Version;
                Copy(s, t);
            }
            return s;
        }
        if (!Fits(t))
        {
            return null;
        }
        var slot = Allocate(t);
        if (slot != null)
        {
            t.AtlasSlot = slot;
            Copy(slot, t);
        }
        return slot;
    }

    /// <summary>Texture coordinates in the page for a picture's own (0..1 across the picture).</summary>
    public static void Remap(Slot s, out Vector2 scale, out Vector2 offset)
    {
        var w = (float)Width;
        var h = (float)s.Page.height;
        scale = new Vector2(s.W / w, s.H / h);
        offset = new Vector2(s.X / w, s.Y / h);
    }

    Slot? Allocate(UiTexture t)
    {
        var span = t.Width + (2 * Pad);
        var need = t.Height + (2 * Pad);
        foreach (var shelf in shelves)
        {
            // Shelves of a similar height only, so a small icon does not take a tall row's width.
            if (shelf.Owner == null && shelf.H >= need && shelf.H <= need + (need / 2) + 8 && Gap(shelf, span) is var x and >= 0)
            {
                return Insert(shelf, x, t);
            }
        }
        var fresh = AddShelf((need + 7) & ~7, null);
        return fresh == null ? null : Insert(fresh, 0, t);
    }

    Slot Insert(Shelf shelf, int x, UiTexture t)
    {
        var slot = new Slot(this, shelf, x, t);
        var at = 0;
        while (at < shelf.Slots.Count && shelf.Slots[at].Left < x)
        {
            at++;
        }
        shelf.Slots.Insert(at, slot);
        return slot;
    }

    // The first free stretch of the shelf at least span wide, or -1.
    static int Gap(Shelf shelf, int span)
    {
        var x = 0;
        foreach (var s in shelf.Slots)
        {
            if (s.Left - x >= span)
            {
                return x;
            }
            x = s.Left + s.Span;
        }
        return Width - x >= span ? x : -1;
    }

    /// <summary>A new shelf h rows high in the first gap that takes it, growing the page if none does; null when full.</summary>
    public Shelf? AddShelf(int h, object? owner)
    {
        var y = Top;
        var at = 0;
        for (; at < shelves.Count; at++)
        {
            if (shelves[at].Y - y >= h)
            {
                break;
            }
            y = shelves[at].Y + shelves[at].H;
        }
        while (y + h > height)
        {
            if (height >= MaxHeight)
            {
                return null;
            }
            Resize(height * 2);
        }
        var shelf = new Shelf(y, h, owner);
        shelves.Insert(at, shelf);
        return shelf;
    }

    void Copy(Slot s, UiTexture t)
    {
        var src = t.Pixels;
        var w = s.W;
        var h = s.H;
        for (var row = -Pad; row < h + Pad; row++)
        {
            var from = Math.Clamp(row, 0, h - 1) * w;
            var dst = pixels + ((s.Y + row) * Width) + s.X;
            new ReadOnlySpan<uint>(src, from, w).CopyTo(new Span<uint>(dst, w));
            for (var p = 1; p <= Pad; p++)
            {
                dst[-p] = src[from];
                dst[w - 1 + p] = src[from + w - 1];
            }
        }
        MarkDirty(s.Y - Pad, s.Y + h + Pad);
    }

    void Free(Slot s)
    {
        s.Live = false;
        s.Shelf.Slots.Remove(s);
        Clear(s.Left, s.Shelf.Y, s.Span, s.Shelf.H);
        if (s.Shelf.Slots.Count == 0)
        {
            shelves.Remove(s.Shelf);
        }
    }

    /// <summary>Gives back the shelves of a glyph atlas (emptied, so glyphs placed there later start on clear pixels).</summary>
    public void FreeShelves(object owner)
    {
        for (var i = shelves.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(shelves[i].Owner, owner))
            {
                Clear(0, shelves[i].Y, Width, shelves[i].H);
                shelves.RemoveAt(i);
            }
        }
    }

    void Clear(int x, int y, int w, int h)
    {
        for (var row = y; row < y + h; row++)
        {
            new Span<uint>(pixels + (row * Width) + x, w).Clear();
        }
        MarkDirty(y, y + h);
    }

    /// <summary>Rows [top, bottom) changed: the next upload sends them.</summary>
    public void MarkDirty(int top, int bottom)
    {
        top = Math.Max(0, top);
        bottom = Math.Min(height, bottom);
        for (var b = top / BlockRows; b * BlockRows < bottom; b++)
        {
            dirty |= 1UL << b;
        }
        Texture.MarkChanged();
    }

    /// <summary>Rows down to the last shelf's end: all a new texture needs.</summary>
    public int UsedRows => shelves.Count == 0 ? Top : shelves[^1].Y + shelves[^1].H;

    /// <summary>The next run of changed rows for a partial upload, cleared as it is taken; false when none is left.</summary>
    public bool TakeDirty(out int top, out int bottom)
    {
        top = bottom = 0;
        if (dirty == 0)
        {
            return false;
        }
        var first = BitOperations.TrailingZeroCount(dirty);
        var last = first;
        while (last < 63 && (dirty & (1UL << (last + 1))) != 0)
        {
            last++;
        }
        for (var b = first; b <= last; b++)
        {
            dirty &= ~(1UL << b);
        }
        top = first * BlockRows;
        bottom = Math.Min(height, (last + 1) * BlockRows);
        return true;
    }

    public void ClearDirty() => dirty = 0;

    /// <summary>Frees the places of pictures nothing holds any more, and the lower half of the page once it is empty.</summary>
    public int ReleaseDropped()
    {
        var released = 0;
        for (var i = shelves.Count - 1; i >= 0; i--)
        {
            var shelf = shelves[i];
            for (var k = shelf.Slots.Count - 1; k >= 0; k--)
            {
                if (!shelf.Slots[k].Picture.TryGetTarget(out _))
                {
                    Free(shelf.Slots[k]);
                    released++;
                }
            }
        }
        var used = shelves.Count == 0 ? Top : shelves[^1].Y + shelves[^1].H;
        var h = height;
        while (h > minHeight && used <= h / 2)
        {
            h /= 2;
        }
        if (h != height)
        {
            Resize(h);
        }
        return released;
    }

    void Resize(int h)
    {
        var next = (uint*)NativeMemory.AllocZeroed((nuint)(Width * h), sizeof(uint));
        var rows = Math.Min(h, height);
        Buffer.MemoryCopy(pixels, next, (long)Width * h * sizeof(uint), (long)Width * rows * sizeof(uint));
        ReleaseTexture();
        NativeMemory.Free(pixels);
        pixels = next;
        height = h;
        dirty = 0;
        Texture = NewTexture();
    }

    void ReleaseTexture()
    {
        UiRenderer.Forget(Texture);
        Texture.NativePixels = IntPtr.Zero;
    }

    /// <summary>Empties the page (graphics closing); pictures go back in on their next use.</summary>
    public void Reset()
    {
        foreach (var shelf in shelves)
        {
            foreach (var s in shelf.Slots)
            {
                s.Live = false;
            }
        }
        shelves.Clear();
        ReleaseTexture();
        NativeMemory.Free(pixels);
        height = minHeight;
        pixels = (uint*)NativeMemory.AllocZeroed((nuint)(Width * height), sizeof(uint));
        PaintSolid();
        dirty = 0;
        Texture = NewTexture();
    }

    /// <summary>Frees the page for good (a page of its own for one glyph size).</summary>
    public void Dispose()
    {
        Reset();
        ReleaseTexture();
        NativeMemory.Free(pixels);
        pixels = null;
    }

    void PaintSolid()
    {
        // Opaque white: plain shapes drawn between texts and pictures sample it and stay in their batch.
        for (var row = 0; row < SolidSize; row++)
        {
            new Span<uint>(pixels + ((Pad + row) * Width) + Pad, SolidSize).Fill(0xFFFFFFFFu);
        }
    }

    UiTexture NewTexture() => new("ui-atlas", Width, height)
    {
        NativePixels = (IntPtr)pixels,
        // The middle of the white patch: bilinear filtering there reads white alone.
        SolidTexel = new Vector2((Pad + (SolidSize / 2f)) / Width, (Pad + (SolidSize / 2f)) / height),
        Atlas = this,
    };
}
