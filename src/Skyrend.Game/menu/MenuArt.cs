/*
 * Supplies the menu's icons as sprites whose pictures are code, not image files. A public property
 * or method names a sprite, gives its pixel size and a paint callback, and Make either finds that
 * name in the shared cache or creates the sprite. The callback runs later, on first draw or on a
 * worker after PaintAhead, so it should depend only on its captured arguments and fixed colours.
 * Shapes are laid down back to front in pixel coordinates with y growing downward, so reordering
 * the calls inside a painter changes what covers what.
 */
using System.Numerics;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The menu's icons, drawn from simple shapes. Pictures are painted the first time they are drawn, so building the
/// menu headless costs nothing. Each sprite is made once per run and shared.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// Keyed by sprite name alone, and entries are not removed. Fixed icons, level badges and
    /// hangar cards share this one table, so a helicopter or level name must not equal an icon's
    /// name such as "fuel". There is no lock, so calls to Make belong on one thread.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// On a hit the size and painter passed in are ignored and the first caller's sprite comes
    /// back. Anything that alters the picture must therefore alter the name too, as Chevron does
    /// with its direction.
    /// </summary>
    internal static Sprite Make(string name, int w, int h, Action<PixelCanvas> paint)
    {
        if (!cache.TryGetValue(name, out var s))
        {
            s = Sprite.Create(name, w, h, paint);
            cache[name] = s;
        }
        return s;
    }

    /// <summary>
    /// Starts painting, on workers, the pictures the menu shows as it opens (call from the main thread, behind the
    /// loading bar), so its first frame does not paint them itself.
    /// </summary>
    public static void PaintAhead()
    {
        // Reading these properties creates the sprites in the cache; the loop below then starts
        // their painting. An icon left out still works, but is painted when it is first drawn.
        Sprite[] first = [GoldCoin, SilverCoin, Fuel, Plus, Hangar, Store, Warehouse, Wheel, Gear, Chevron(false), Chevron(true), Rocket, Missile, Crown, Power];
        foreach (var s in first)
        {
            s.Texture.PaintAhead();
        }
        // The top level is included, so the loop covers TopLevel + 1 badges, counting the one for
        // level 0.
        for (var level = 0; level <= PilotLevels.TopLevel; level++)
        {
            LevelBadge(level).Texture.PaintAhead();
        }
    }

    /// <summary>
    /// Mixes towards black by k, so 0.35 keeps 65% of each colour channel. The blend would also
    /// pull alpha towards black's, hence the original alpha is put back. Nothing clamps k, so keep
    /// it within 0 to 1.
    /// </summary>
    internal static Color Darker(Color c, float k) => Color.LerpUnclamped(c, Color.Black, k) with { A = c.A };

    internal static Color Lighter(Color c, float k) => Color.LerpUnclamped(c, Color.White, k) with { A = c.A };

    /// <summary>
    /// Returns points * 2 corners, alternating tip and notch, at even angles. Five points give ten
    /// corners 36 degrees apart. The default turn of minus a quarter circle sets the first tip
    /// straight up, because y grows downward.
    /// </summary>
    static Vector2[] Star(Vector2 c, float outer, float inner, int points = 5, float turn = -MathF.PI / 2)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = turn + (i * MathF.PI / points);
            v[i] = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return v;
    }

    /// <summary>
    /// The face colour is not part of the cache key, so two coins of different colours need
    /// different names.
    /// </summary>
    static Sprite Coin(string name, Color face)
    {
        return Make(name, 96, 96, p =>
        {
            var c = new Vector2(48, 48);
            // The dark disc spans y 4 to 92, and the face, 2 smaller and raised by 2, spans 4 to
            // 88. They meet at the top and leave a 4-pixel dark edge below, which reads as
            // thickness. The inner pair repeats the trick.
            p.FillCircle(c, 44, Darker(face, 0.35f));
            p.FillCircle(c + new Vector2(0, -2), 42, face);
            p.FillCircle(c, 31, Darker(face, 0.18f));
            p.FillCircle(c + new Vector2(0, -1), 29, Lighter(face, 0.12f));
            p.FillPolygon(Star(c, 19, 8), Darker(face, 0.25f));
            p.FillCircle(c + new Vector2(-18, -22), 6, new Color(1, 1, 1, 0.55f));
        });
    }

    public static Sprite GoldCoin => Coin("coin_gold", MenuPalette.Gold);

    public static Sprite SilverCoin => Coin("coin_silver", MenuPalette.Silver);

    /// <summary>A fuel can.</summary>
    public static Sprite Fuel => Make("fuel", 96, 96, p =>
    {
        var body = MenuPalette.Fuel;
        // The two vectors are opposite corners, not a position and a size. This darker copy sits 4
        // pixels lower than the body painted over it, so only its bottom edge shows as shade.
        p.FillRoundedRect(new Vector2(18, 22), new Vector2(80, 90), 10, Darker(body, 0.35f));
        p.FillRoundedRect(new Vector2(18, 18), new Vector2(80, 86), 10, body);
        p.FillRoundedRect(new Vector2(30, 6), new Vector2(62, 20), 5, Darker(body, 0.2f));
        p.FillRoundedRect(new Vector2(36, 10), new Vector2(56, 16), 3, Darker(body, 0.55f));
        p.Line(new Vector2(30, 34), new Vector2(68, 74), 7, Darker(body, 0.3f));
        p.Line(new Vector2(68, 34), new Vector2(30, 74), 7, Darker(body, 0.3f));
        p.FillRoundedRect(new Vector2(22, 22), new Vector2(32, 60), 4, new Color(1, 1, 1, 0.35f));
    });

    /// <summary>Experience: a star.</summary>
    public static Sprite Experience => Make("exp", 96, 96, p =>
    {
        var c = new Vector2(48, 50);
        p.FillPolygon(Star(c + new Vector2(0, 3), 44, 19), Darker(MenuPalette.Select, 0.45f));
        p.FillPolygon(Star(c, 44, 19), MenuPalette.Select);
        p.FillPolygon(Star(c, 26, 11), Lighter(MenuPalette.Select, 0.35f));
    });

    /// <summary>
    /// Draws the arch as half a ring and then its two legs. The lift raises the whole shackle, and
    /// any lift above zero also cuts the right leg short so that the lock looks open.
    /// </summary>
    static void Shackle(PixelCanvas p, Vector2 centre, float r, float width, Color c, float lift)
    {
        // The function gives a signed distance, negative inside the shape. Adding 1000 pushes a
        // point far outside, which erases the ring's lower half. The cut comes 2 pixels below the
        // centre, so the arch overlaps the legs and leaves no seam.
        p.FillSdf(q =>
        {
            var d = q - centre - new Vector2(0, -lift);
            var ring = MathF.Abs(d.Length() - r) - (width / 2f);
            return d.Y > 0 ? MathF.Max(ring, -1e3f) + (d.Y > 2 ? 1e3f : 0) : ring;
        }, c);
        p.FillRoundedRect(centre + new Vector2(-r - (width / 2), -lift), centre + new Vector2(-r + (width / 2), 18 - lift * 0.2f), 2, c);
        // With centre y 44 and lift 14, the right leg ends at 44 - 2.8 = 41.2, clear of the lock
        // body that starts at 46, while the left leg reaches 59.2 and stays hooked in. With lift 0
        // both reach 62.
        var rightBottom = lift > 0 ? 0 : 18;
        p.FillRoundedRect(centre + new Vector2(r - (width / 2), -lift), centre + new Vector2(r + (width / 2), rightBottom - lift * 0.2f), 2, c);
    }

    /// <summary>A closed padlock: the level is too low.</summary>
    public static Sprite Lock => Make("lock", 96, 112, p =>
    {
        // The shackle goes first so that the body covers the lower ends of its legs.
        Shackle(p, new Vector2(48, 44), 22, 12, MenuPalette.Silver, 0);
        p.FillRoundedRect(new Vector2(14, 50), new Vector2(82, 108), 12, Darker(MenuPalette.Gold, 0.3f));
        p.FillRoundedRect(new Vector2(14, 46), new Vector2(82, 104), 12, MenuPalette.Gold);
        p.FillCircle(new Vector2(48, 70), 9, Darker(MenuPalette.Gold, 0.6f));
        p.FillRoundedRect(new Vector2(44, 72), new Vector2(52, 92), 3, Darker(MenuPalette.Gold, 0.6f));
    });

    /// <summary>An open padlock: for sale.</summary>
    public static Sprite LockOpen => Make("lock_open", 96, 112, p =>
    {
        Shackle(p, new Vector2(48, 44), 22, 12, MenuPalette.Silver, 14);
        p.FillRoundedRect(new Vector2(14, 50), new Vector2(82, 108), 12, Darker(MenuPalette.Fuel, 0.3f));
        p.FillRoundedRect(new Vector2(14, 46), new Vector2(82, 104), 12, MenuPalette.Fuel);
        p.FillCircle(new Vector2(48, 70), 9, Darker(MenuPalette.Fuel, 0.6f));
        p.FillRoundedRect(new Vector2(44, 72), new Vector2(52, 92), 3, Darker(MenuPalette.Fuel, 0.6f));
    });

    /// <summary>An arrow head pointing left or right.</summary>
    public static Sprite Chevron(bool right) => Make(right ? "chevron_right" : "chevron_left", 64, 112, p =>
    {
        var k = right ? 1 : -1;
        // The two directions mirror each other: right runs from x 16 to a tip at 46, left from 48
        // to a tip at 18.
        var x0 = right ? 16f : 48f;
        p.Line(new Vector2(x0, 14), new Vector2(x0 + (k * 30), 56), 14, Color.White);
        p.Line(new Vector2(x0 + (k * 30), 56), new Vector2(x0, 98), 14, Color.White);
    });

    public static Sprite Plus => Make("plus", 64, 64, p =>
    {
        p.FillRoundedRect(new Vector2(27, 12), new Vector2(37, 52), 4, Color.White);
        p.FillRoundedRect(new Vector2(12, 27), new Vector2(52, 37), 4, Color.White);
    });

    public static Sprite Cross => Make("cross", 64, 64, p =>
    {
        p.Line(new Vector2(18, 18), new Vector2(46, 46), 8, Color.White);
        p.Line(new Vector2(46, 18), new Vector2(18, 46), 8, Color.White);
    });

    /// <summary>
    /// Indexed by pilot level, 0 to 6. LevelBadge clamps to that range with a literal 6, so a
    /// change in the number of colours must be matched there.
    /// </summary>
    static readonly Color[] rankColours =
    [
        Color.FromBytes(0x8A, 0x9B, 0xB0),
        Color.FromBytes(0xB0, 0x7A, 0x4A),
        Color.FromBytes(0xC8, 0xD0, 0xD8),
        MenuPalette.Gold,
        Color.FromBytes(0x4C, 0xD9, 0x64),
        MenuPalette.Select,
        Color.FromBytes(0xFF, 0x6A, 0x3D),
    ];

    /// <summary>The badge of a pilot level: a shield in the level's colour with one chevron per level.</summary>
    public static Sprite LevelBadge(int level) => Make(PilotLevels.Name(level), 128, 128, p =>
    {
        // Levels past 6 reuse the last colour, and the chevron count below stops at six as well.
        var col = rankColours[Math.Clamp(level, 0, 6)];
        Vector2[] shield = [new(64, 6), new(118, 22), new(112, 74), new(64, 122), new(16, 74), new(10, 22)];
        p.FillPolygon(shield, Darker(col, 0.55f));
        Vector2[] inner = [new(64, 16), new(108, 29), new(103, 71), new(64, 110), new(25, 71), new(20, 29)];
        p.FillPolygon(inner, Darker(col, 0.15f));
        Vector2[] shine = [new(64, 16), new(108, 29), new(106, 45), new(64, 34), new(22, 45), new(20, 29)];
        p.FillPolygon(shine, new Color(1, 1, 1, 0.18f));
        // Level 0 has no chevrons to count, so it gets a star and leaves before the rows are
        // drawn.
        if (level == 0)
        {
            p.FillPolygon(Star(new Vector2(64, 62), 22, 9), Lighter(col, 0.5f));
            return;
        }
        var rows = Math.Min(level, 6);
        // Keeps the stack centred on y 57 whatever its height. One row runs from 51 to 63; six
        // rows start at 16 and end at 98.
        var top = 58 - (rows * 7);
        for (var i = 0; i < rows; i++)
        {
            var y = top + (i * 14);
            p.Line(new Vector2(38, y), new Vector2(64, y + 12), 7, Lighter(col, 0.55f));
            p.Line(new Vector2(64, y + 12), new Vector2(90, y), 7, Lighter(col, 0.55f));
        }
    });

    /// <summary>A treasure chest.</summary>
    public static Sprite Chest => Make("chest", 192, 160, p =>
    {
        var wood = Color.FromBytes(0x8B, 0x4A, 0x22);
        var trim = MenuPalette.Gold;
        p.FillRoundedRect(new Vector2(16, 64), new Vector2(176, 152), 10, Darker(wood, 0.25f));
        p.FillRoundedRect(new Vector2(16, 60), new Vector2(176, 148), 10, wood);
        p.FillRoundedRect(new Vector2(12, 20), new Vector2(180, 74), 26, Lighter(wood, 0.1f));
        // This band covers the lid's lower edge at y 74, where it overlaps the body. The straps
        // come after both so that they run across lid and body unbroken.
        p.FillRoundedRect(new Vector2(12, 62), new Vector2(180, 76), 4, trim);
        p.FillRoundedRect(new Vector2(40, 18), new Vector2(54, 150), 4, trim);
        p.FillRoundedRect(new Vector2(138, 18), new Vector2(152, 150), 4, trim);
        p.FillRoundedRect(new Vector2(82, 54), new Vector2(110, 96), 6, Darker(trim, 0.2f));
        p.FillCircle(new Vector2(96, 72), 6, Darker(wood, 0.6f));
        p.FillRoundedRect(new Vector2(20, 26), new Vector2(170, 36), 5, new Color(1, 1, 1, 0.18f));
    });

    /// <summary>Light rays behind the chest.</summary>
    public static Sprite Rays => Make("rays", 256, 256, p =>
    {
        var c = new Vector2(128, 128);
        for (var i = 0; i < 12; i++)
        {
            // Rays start 30 degrees apart and are 0.16 radians wide, about 9 degrees, so
            // neighbours do not overlap and their translucent colour stays even.
            var a0 = i * MathF.Tau / 12f;
            var a1 = a0 + 0.16f;
            Vector2[] ray = [c, c + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 128), c + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 128)];
            p.FillPolygon(ray, new Color(1f, 0.85f, 0.4f, 0.28f));
        }
        p.FillCircle(c, 52, new Color(1f, 0.9f, 0.55f, 0.22f), 40);
    });

    /// <summary>A pointing hand: an arrow with a rounded tail.</summary>
    public static Sprite Pointer => Make("pointer", 96, 96, p =>
    {
        Vector2[] head = [new(8, 48), new(48, 14), new(48, 34), new(86, 34), new(86, 62), new(48, 62), new(48, 82)];
        p.FillPolygon(head, Darker(MenuPalette.Gold, 0.35f));
        // A smaller copy set nearer the top: it leaves 4 pixels of the dark shape above and 6
        // below, giving an outline that is heavier underneath.
        Vector2[] face = [new(12, 46), new(46, 18), new(46, 37), new(83, 37), new(83, 58), new(46, 58), new(46, 76)];
        p.FillPolygon(face, MenuPalette.Gold);
    });

    public static Sprite Rocket => Make("rocket", 96, 96, p =>
    {
        p.FillRoundedRect(new Vector2(14, 40), new Vector2(70, 56), 8, MenuPalette.Silver);
        Vector2[] nose = [new(70, 40), new(88, 48), new(70, 56)];
        p.FillPolygon(nose, MenuPalette.Warning);
        // The two fins mirror each other about the centre line at y 48, so move their corners in
        // pairs.
        Vector2[] fin = [new(14, 40), new(30, 40), new(16, 26)];
        p.FillPolygon(fin, MenuPalette.TextDim);
        Vector2[] fin2 = [new(14, 56), new(30, 56), new(16, 70)];
        p.FillPolygon(fin2, MenuPalette.TextDim);
    });

    public static Sprite Missile => Make("missile", 96, 96, p =>
    {
        p.FillRoundedRect(new Vector2(10, 42), new Vector2(74, 54), 6, Color.FromBytes(0xE8, 0xEC, 0xF0));
        Vector2[] nose = [new(74, 42), new(90, 48), new(74, 54)];
        p.FillPolygon(nose, MenuPalette.Gold);
        Vector2[] fin = [new(10, 42), new(28, 42), new(12, 28)];
        p.FillPolygon(fin, MenuPalette.Select);
        Vector2[] fin2 = [new(10, 54), new(28, 54), new(12, 68)];
        p.FillPolygon(fin2, MenuPalette.Select);
        Vector2[] wing = [new(44, 42), new(56, 42), new(48, 32)];
        p.FillPolygon(wing, MenuPalette.Select);
    });

    /// <summary>Side-button icons.</summary>
    public static Sprite Hangar => Make("icon_hangar", 96, 96, p =>
    {
        Vector2[] roof = [new(8, 44), new(48, 14), new(88, 44), new(88, 86), new(8, 86)];
        p.FillPolygon(roof, Color.White);
        // The doorway is navy paint, not a hole, so it stays navy whatever lies behind the icon.
        p.FillRoundedRect(new Vector2(22, 50), new Vector2(74, 86), 3, MenuPalette.NavySolid);
        p.FillRoundedRect(new Vector2(30, 62), new Vector2(66, 68), 2, Color.White);
        p.FillRoundedRect(new Vector2(46, 56), new Vector2(50, 62), 1, Color.White);
    });

    public static Sprite Store => Make("icon_store", 96, 96, p =>
    {
        p.FillRoundedRect(new Vector2(14, 34), new Vector2(82, 88), 8, Color.White);
        // The bag's handle: a ring of radius 17, 8 pixels thick, with everything below y 34 pushed
        // outside the shape. The remaining arch stands on the bag's top edge.
        p.FillSdf(q => MathF.Abs(Vector2.Distance(q, new Vector2(48, 34)) - 17) - 4 + (q.Y > 34 ? 1e3f : 0), Color.White);
        p.FillCircle(new Vector2(34, 50), 4, MenuPalette.NavySolid);
        p.FillCircle(new Vector2(62, 50), 4, MenuPalette.NavySolid);
    });

    public static Sprite Warehouse => Make("icon_warehouse", 96, 96, p =>
    {
        p.FillRoundedRect(new Vector2(12, 30), new Vector2(84, 86), 6, Color.White);
        p.FillRoundedRect(new Vector2(8, 20), new Vector2(88, 38), 5, Color.White);
        p.FillRoundedRect(new Vector2(38, 44), new Vector2(58, 52), 3, MenuPalette.NavySolid);
    });

    public static Sprite Wheel => Make("icon_wheel", 96, 96, p =>
    {
        var c = new Vector2(48, 50);
        p.FillCircle(c, 38, Color.White);
        p.FillCircle(c, 30, MenuPalette.NavySolid);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            // Spokes are 28 long and stop just short of the rim's inner edge at 30. The hub is
            // painted afterwards to cover the point where they cross.
            p.Line(c, c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 28), 4, Color.White);
        }
        p.FillCircle(c, 8, Color.White);
        Vector2[] tick = [new(40, 4), new(56, 4), new(48, 18)];
        p.FillPolygon(tick, MenuPalette.Warning);
    });

    public static Sprite Gear => Make("icon_gear", 96, 96, p =>
    {
        var c = new Vector2(48, 48);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth begin at radius 26, inside the disc of radius 30 painted next, so they join it
            // without a gap and stand out by about 8 pixels.
            p.Line(c + (d * 26), c + (d * 38), 14, Color.White);
        }
        p.FillCircle(c, 30, Color.White);
        p.FillCircle(c, 13, MenuPalette.NavySolid);
    });

    public static Sprite Power => Make("icon_power", 96, 96, p =>
    {
        var c = new Vector2(48, 52);
        p.FillSdf(q =>
        {
            var d = q - c;
            var ring = MathF.Abs(d.Length() - 30) - 5;
            // Opens the ring above its centre, 14 pixels to each side. The bar drawn below is 10
            // wide, which leaves 9 pixels clear on either side of it.
            var gap = d.Y < 0 && MathF.Abs(d.X) < 14 ? 1e3f : 0f;
            return ring + gap;
        }, Color.White);
        p.Line(new Vector2(48, 12), new Vector2(48, 46), 10, Color.White);
    });

    public static Sprite Crown => Make("icon_pro", 96, 96, p =>
    {
        Vector2[] crown = [new(10, 30), new(30, 50), new(48, 18), new(66, 50), new(86, 30), new(78, 78), new(18, 78)];
        p.FillPolygon(crown, MenuPalette.Gold);
        p.FillRoundedRect(new Vector2(18, 72), new Vector2(78, 84), 3, Darker(MenuPalette.Gold, 0.25f));
    });

    /// <summary>A hangar card's face, named after its helicopter (the card's tint colours it by state).</summary>
    public static Sprite CardFrame(string helicopter) => Make(helicopter, 64, 64, p =>
        p.VerticalGradient(Color.FromBytes(0x8E, 0x9D, 0xB2), Color.FromBytes(0x5A, 0x68, 0x7E)));

    /// <summary>A ring that marks where the pointer pressed.</summary>
    public static Sprite Ring => Make("ring", 128, 128, p =>
    {
        var c = new Vector2(64, 64);
        // Distance from a circle of radius 52, less 5, gives a band from radius 47 to 57, which
        // fits inside the picture's half width of 64.
        p.FillSdf(q => MathF.Abs(Vector2.Distance(q, c) - 52) - 5, Color.White);
    });

    /// <summary>A soft round light.</summary>
    public static Sprite Glow => Make("glow", 128, 128, p => p.FillCircle(new Vector2(64, 64), 20, new Color(1, 1, 1, 0.5f), 80));
}
