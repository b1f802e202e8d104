using System.Numerics;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The battle HUD's look: thin light lines and translucent fills that leave the target visible, one accent per
/// meaning (cyan for what the player works, gold for ammunition, red for warnings), and procedural icons.
/// </summary>
public static class HudStyle
{
    public static readonly Color Line = new(0.86f, 0.94f, 1f, 0.85f);
    public static readonly Color LineDim = new(0.86f, 0.94f, 1f, 0.45f);
    public static readonly Color Fill = UiStyle.Navy.WithAlpha(0.38f);
    public static readonly Color PanelFill = UiStyle.PanelFill;
    public static readonly Color Accent = UiStyle.Cyan;
    public static readonly Color Ammo = UiStyle.Gold;
    public static readonly Color Warning = UiStyle.Red;
    public static readonly Color Text = new(1f, 1f, 1f, 0.92f);
    public static readonly Color TextDim = UiStyle.TextSecondary;

    public const float LineWidth = UiStyle.EdgeWidth;
    public const float Small = UiStyle.SmallText;
    public const float Body = UiStyle.BodyText;
    public const float Large = UiStyle.TitleText;
    public const float Title = UiStyle.TitleText;

    static Sprite? missile;
    static Sprite? gun;
    static Sprite? rocket;
    static Sprite? chevron;
    static Sprite? reticle;
    static Sprite? cursor;
    static Sprite? grip;

    /// <summary>A homing missile seen from the side, nose right: long body, four fins, seeker cap.</summary>
    public static Sprite MissileIcon => missile ??= Icon("hud-missile", 220, 80, c =>
    {
        var w = Color.White;
        c.FillRoundedRect(new Vector2(36, 32), new Vector2(188, 48), 8, w);
        c.FillPolygon([new Vector2(186, 32), new Vector2(214, 40), new Vector2(186, 48)], w);
        c.FillPolygon([new Vector2(40, 32), new Vector2(16, 12), new Vector2(30, 12), new Vector2(66, 32)], w);
        c.FillPolygon([new Vector2(40, 48), new Vector2(16, 68), new Vector2(30, 68), new Vector2(66, 48)], w);
        c.FillPolygon([new Vector2(120, 32), new Vector2(110, 22), new Vector2(128, 22), new Vector2(140, 32)], w);
        c.FillPolygon([new Vector2(120, 48), new Vector2(110, 58), new Vector2(128, 58), new Vector2(140, 48)], w);
    });

    /// <summary>Three rounds in a row.</summary>
    public static Sprite GunIcon => gun ??= Icon("hud-gun", 220, 80, c =>
    {
        var w = Color.White;
        for (var i = 0; i < 3; i++)
        {
            var x = 34 + (i * 60);
            c.FillRoundedRect(new Vector2(x, 28), new Vector2(x + 30, 52), 3, w);
            c.FillPolygon([new Vector2(x + 30, 28), new Vector2(x + 46, 40), new Vector2(x + 30, 52)], w);
        }
    });

    /// <summary>An unguided rocket: short thick body, blunt nose, ring tail.</summary>
    public static Sprite RocketIcon => rocket ??= Icon("hud-rocket", 220, 80, c =>
    {
        var w = Color.White;
        c.FillRoundedRect(new Vector2(54, 28), new Vector2(168, 52), 6, w);
        c.FillPolygon([new Vector2(166, 28), new Vector2(196, 40), new Vector2(166, 52)], w);
        c.FillPolygon([new Vector2(58, 28), new Vector2(30, 16), new Vector2(30, 64), new Vector2(58, 52)], w);
        c.FillRect(new Vector2(26, 14), new Vector2(34, 66), w);
    });

    /// <summary>A right-pointing chevron drawn with lines (flip it for left).</summary>
    public static Sprite ChevronIcon => chevron ??= Icon("hud-chevron", 96, 96, c =>
    {
        c.Line(new Vector2(34, 18), new Vector2(64, 48), 9, Color.White);
        c.Line(new Vector2(64, 48), new Vector2(34, 78), 9, Color.White);
    });

    /// <summary>A ring with four ticks and a dot: the fire button's face.</summary>
    public static Sprite ReticleIcon => reticle ??= Icon("hud-reticle", 160, 160, c =>
    {
        var w = Color.White;
        var centre = new Vector2(80, 80);
        c.FillSdf(p => MathF.Abs(Vector2.Distance(p, centre) - 46f) - 3.5f, w, 1.2f);
        c.Line(new Vector2(80, 8), new Vector2(80, 40), 6, w);
        c.Line(new Vector2(80, 120), new Vector2(80, 152), 6, w);
        c.Line(new Vector2(8, 80), new Vector2(40, 80), 6, w);
        c.Line(new Vector2(120, 80), new Vector2(152, 80), 6, w);
        c.FillCircle(centre, 7, w);
    });

    /// <summary>A small triangle pointing left, for gauge cursors (flip it for the other side).</summary>
    public static Sprite CursorIcon => cursor ??= Icon("hud-cursor", 40, 32, c =>
        c.FillPolygon([new Vector2(4, 16), new Vector2(36, 3), new Vector2(36, 29)], Color.White));

    /// <summary>Three grip ridges for the lever handle.</summary>
    public static Sprite GripIcon => grip ??= Icon("hud-grip", 120, 48, c =>
    {
        for (var i = 0; i < 3; i++)
        {
            var y = 10 + (i * 14);
            c.Line(new Vector2(14, y), new Vector2(106, y), 4, Color.White);
        }
    });

    static Sprite Icon(string name, int w, int h, Action<PixelCanvas> paint)
    {
        var tex = new UiTexture(name, w, h, c =>
        {
            c.Fill(Color.Clear);
            paint(c);
        });
        return new Sprite(tex);
    }
}
