using System.Numerics;
using Skyrend.Runtime.UI;
using static Vardo.Skyrend.MenuArt;
using Grade = Vardo.Skyrend.WareHouseManager.GoodsClass;
using Kind = Vardo.Skyrend.WareHouseManager.GoodsType;

namespace Vardo.Skyrend;

/// <summary>
/// Pictures of the store items and of the lucky-draw wheel, drawn from simple shapes: one icon per item kind on a
/// tile of the kind's colour, with the grade as one to four gold bars along the bottom, so a glance tells the kind
/// and the grade apart. Painted on first draw, once per run.
/// </summary>
public static class ItemArt
{
    const int S = 128;

    /// <summary>The tile colour of a kind.</summary>
    public static Color KindColour(Kind kind) => kind switch
    {
        Kind.NomalBullet => Color.FromBytes(0xB0, 0x7A, 0x2A),
        Kind.BigGun => Color.FromBytes(0x9A, 0x4A, 0x22),
        Kind.Engine => Color.FromBytes(0x1F, 0x7A, 0xB8),
        Kind.HP => Color.FromBytes(0x2E, 0x8B, 0x4A),
        Kind.DaoDan => Color.FromBytes(0xB0, 0x30, 0x38),
        Kind.Rocket => Color.FromBytes(0xC0, 0x58, 0x20),
        Kind.AutoLock => Color.FromBytes(0x6A, 0x3C, 0xB0),
        Kind.ADD_4_Rocket => Color.FromBytes(0x8A, 0x5A, 0x20),
        Kind.ADD_6_Missile => Color.FromBytes(0x80, 0x28, 0x40),
        _ => Color.FromBytes(0x40, 0x50, 0x60),
    };

    /// <summary>How many grade bars an item shows: 1 to 4 for the graded kinds, none for the three single items.</summary>
    public static int GradeMarks(Kind kind, Grade grade) =>
        kind <= Kind.Rocket && grade is >= Grade.Class1 and <= Grade.Class4 ? (int)grade : 0;

    /// <summary>The picture of store item <paramref name="number"/>.</summary>
    public static Sprite Item(int number)
    {
        var kind = WareHouseManager.GetGoodsType(number);
        var marks = GradeMarks(kind, WareHouseManager.GetGoodsClass(number));
        return Make("item_" + kind + "_" + marks, S, S, p =>
        {
            var tile = KindColour(kind);
            p.FillRoundedRect(new Vector2(4, 6), new Vector2(S - 4, S - 2), 18, Darker(tile, 0.45f));
            p.FillRoundedRect(new Vector2(4, 4), new Vector2(S - 4, S - 6), 18, tile);
            p.FillRoundedRect(new Vector2(10, 10), new Vector2(S - 10, 40), 12, Lighter(tile, 0.12f) with { A = 0.5f });
            Symbol(p, kind);
            for (var i = 0; i < marks; i++)
            {
                var x = 22 + (i * 22);
                p.FillRoundedRect(new Vector2(x, S - 26), new Vector2(x + 16, S - 14), 3, Darker(MenuPalette.Gold, 0.5f));
                p.FillRoundedRect(new Vector2(x, S - 27), new Vector2(x + 16, S - 16), 3, MenuPalette.Gold);
            }
        });
    }

    static void Symbol(PixelCanvas p, Kind kind)
    {
        var w = Color.White;
        var shade = new Color(0, 0, 0, 0.35f);
        var c = new Vector2(S / 2f, 56);
        switch (kind)
        {
            case Kind.NomalBullet:
                for (var i = -1; i <= 1; i++)
                {
                    Bullet(p, new Vector2(c.X + (i * 26), c.Y), 9, 30, w);
                }
                break;
            case Kind.BigGun:
                Bullet(p, c, 17, 40, w);
                p.FillRect(new Vector2(c.X - 17, c.Y + 18), new Vector2(c.X + 17, c.Y + 24), shade);
                break;
            case Kind.Engine:
                p.FillCircle(c, 34, w);
                p.FillCircle(c, 27, Darker(KindColour(kind), 0.2f));
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.PI / 3f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    p.Line(c + (d * 6), c + (d * 24) + (new Vector2(-d.Y, d.X) * 8), 7, w);
                }
                p.FillCircle(c, 7, w);
                break;
            case Kind.HP:
                p.FillPolygon([new(c.X - 32, c.Y - 34), new(c.X + 32, c.Y - 34), new(c.X + 30, c.Y + 4), new(c.X, c.Y + 38), new(c.X - 30, c.Y + 4)], w);
                p.FillRoundedRect(new Vector2(c.X - 5, c.Y - 20), new Vector2(c.X + 5, c.Y + 16), 2, KindColour(kind));
                p.FillRoundedRect(new Vector2(c.X - 18, c.Y - 7), new Vector2(c.X + 18, c.Y + 3), 2, KindColour(kind));
                break;
            case Kind.DaoDan:
            case Kind.ADD_6_Missile:
                Projectile(p, c, 1.0f, w, fins: true);
                break;
            case Kind.Rocket:
            case Kind.ADD_4_Rocket:
                Projectile(p, c + new Vector2(-12, 0), 0.7f, w, fins: false);
                Projectile(p, c + new Vector2(14, 4), 0.7f, w, fins: false);
                break;
            case Kind.AutoLock:
                p.FillSdf(q => MathF.Abs(Vector2.Distance(q, c) - 28) - 4, w);
                p.FillRect(new Vector2(c.X - 42, c.Y - 3), new Vector2(c.X - 14, c.Y + 3), w);
                p.FillRect(new Vector2(c.X + 14, c.Y - 3), new Vector2(c.X + 42, c.Y + 3), w);
                p.FillRect(new Vector2(c.X - 3, c.Y - 42), new Vector2(c.X + 3, c.Y - 14), w);
                p.FillRect(new Vector2(c.X - 3, c.Y + 14), new Vector2(c.X + 3, c.Y + 42), w);
                p.FillCircle(c, 6, MenuPalette.Warning);
                break;
        }
        if (kind is Kind.ADD_4_Rocket or Kind.ADD_6_Missile)
        {
            // The ammunition items: a gold "+" badge in the corner.
            var b = new Vector2(S - 30, S - 32);
            p.FillCircle(b, 20, MenuPalette.Gold);
            p.FillRoundedRect(new Vector2(b.X - 3, b.Y - 12), new Vector2(b.X + 3, b.Y + 12), 2, MenuPalette.NavySolid);
            p.FillRoundedRect(new Vector2(b.X - 12, b.Y - 3), new Vector2(b.X + 12, b.Y + 3), 2, MenuPalette.NavySolid);
        }
    }

    static void Bullet(PixelCanvas p, Vector2 c, float r, float h, Color col)
    {
        p.FillRoundedRect(new Vector2(c.X - r, c.Y - (h / 2) + r), new Vector2(c.X + r, c.Y + (h / 2)), 2, col);
        p.FillCircle(new Vector2(c.X, c.Y - (h / 2) + r), r, col);
        p.FillRect(new Vector2(c.X - r, c.Y + (h / 2) - 6), new Vector2(c.X + r, c.Y + (h / 2) - 3), new Color(0, 0, 0, 0.3f));
    }

    static void Projectile(PixelCanvas p, Vector2 c, float k, Color col, bool fins)
    {
        var half = 40 * k;
        var r = 8 * k;
        p.FillRoundedRect(new Vector2(c.X - r, c.Y - half + (r * 2)), new Vector2(c.X + r, c.Y + half), 2, col);
        p.FillPolygon([new(c.X - r, c.Y - half + (r * 2)), new(c.X, c.Y - half - (r * 0.5f)), new(c.X + r, c.Y - half + (r * 2))], col);
        var fin = fins ? 16 * k : 10 * k;
        p.FillPolygon([new(c.X - r, c.Y + half - (14 * k)), new(c.X - r - fin, c.Y + half + (2 * k)), new(c.X - r, c.Y + half)], col);
        p.FillPolygon([new(c.X + r, c.Y + half - (14 * k)), new(c.X + r + fin, c.Y + half + (2 * k)), new(c.X + r, c.Y + half)], col);
        p.FillRect(new Vector2(c.X - r, c.Y - half + (r * 3)), new Vector2(c.X + r, c.Y - half + (r * 3.6f)), MenuPalette.Warning);
    }

    /// <summary>The "sold" stamp: a double red frame; the word is a label laid over it.</summary>
    public static Sprite Sold => Make("sold", 160, 96, p =>
    {
        p.FillSdf(q => MathF.Abs(Sdf.RoundedBox(q - new Vector2(80, 48), new Vector2(74, 42), 14)) - 4, MenuPalette.Warning);
        p.FillSdf(q => MathF.Abs(Sdf.RoundedBox(q - new Vector2(80, 48), new Vector2(62, 30), 8)) - 1.5f, MenuPalette.Warning);
    });

    /// <summary>
    /// The prize wheel: eight sectors, alternating navy tones, with a rim and a hub. Sector s (0 at the top, then
    /// clockwise, 45° each) is centred at s × 45° clockwise from the top; the labels sit on top as children of the dial.
    /// </summary>
    public static Sprite Wheel => Make("wheel", 512, 512, p =>
    {
        var c = new Vector2(256, 256);
        Color[] tones = [Color.FromBytes(0x1A, 0x2C, 0x44), Color.FromBytes(0x24, 0x3C, 0x5C)];
        p.FillCircle(c, 254, MenuPalette.Gold);
        p.FillCircle(c, 240, Darker(MenuPalette.Gold, 0.45f));
        // Inside the dial, the sectors of one parity: -1 inside, 1 outside.
        Func<Vector2, float> Sectors(int parity) => q =>
        {
            var d = q - c;
            var len = d.Length();
            if (len > 232)
            {
                return len - 232;
            }
            // Angle clockwise from the top on screen (y down), shifted half a sector so sectors are centred.
            var a = MathF.Atan2(d.X, -d.Y) + (MathF.PI / 8f);
            if (a < 0)
            {
                a += MathF.PI * 2f;
            }
            var sector = (int)(a / (MathF.PI / 4f)) % 8;
            return sector % 2 == parity ? -1f : 1f;
        };
        p.FillSdf(Sectors(0), tones[0]);
        p.FillSdf(Sectors(1), tones[1]);
        for (var i = 0; i < 8; i++)
        {
            var a = (i * MathF.PI / 4f) + (MathF.PI / 8f);
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            p.Line(c + (d * 40), c + (d * 232), 3, MenuPalette.Gold with { A = 0.8f });
        }
        p.FillCircle(c, 44, MenuPalette.Gold);
        p.FillCircle(c, 32, Darker(MenuPalette.Gold, 0.4f));
    });

    /// <summary>The fixed pointer above the wheel: a gold triangle pointing down.</summary>
    public static Sprite WheelPointer => Make("wheel_pointer", 96, 112, p =>
    {
        p.FillPolygon([new(10, 8), new(86, 8), new(48, 104)], Darker(MenuPalette.Gold, 0.4f));
        p.FillPolygon([new(16, 12), new(80, 12), new(48, 94)], MenuPalette.Gold);
    });

    /// <summary>One light of the wheel's rings: a white dot the ring tints.</summary>
    public static Sprite Light => Make("wheel_light", 32, 32, p =>
    {
        p.FillCircle(new Vector2(16, 16), 14, new Color(1, 1, 1, 0.35f), 4);
        p.FillCircle(new Vector2(16, 16), 9, Color.White);
    });
}
