/*
 * Builds one fixed screen from UiFactory calls so that a windowed run can draw it and inspect the
 * picture. Build makes a canvas with a gradient behind two panels: the left holds widgets at
 * hand-set positions, the right a scroll list filled from ScriptLines. UiWindowTests registers
 * Build as a scene, then finds the canvas by the name "TestCanvas" and the script rows by labels
 * named "line", so those strings must change in both places together. Widget positions are canvas
 * units from the panel's centre, with y pointing up.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>A screen with every widget of the kit and a line in each script the game ships texts in.</summary>
public static class UiTestCard
{
    /// <summary>
    /// UiWindowTests registers Build under this key and passes the same key as the first scene, so
    /// the two uses cannot drift apart.
    /// </summary>
    public const string SceneName = "UiTestCard";

    /// <summary>One line per script and accented alphabet: Latin (with Vietnamese, Turkish, Polish), Arabic (near the top, where
    /// the list shows it whole), Cyrillic, CJK, Hangul.</summary>
    public static readonly string[] ScriptLines =
    [
        "English: Start sortie — 1234567890 %",
        "العربية: ابدأ المهمة",
        "Tiếng Việt: Bắt đầu xuất kích, nhiên liệu",
        "Türkçe: Görevi başlat, ğüşıöç İ",
        "Polski: Zażółć gęślą jaźń",
        "Français, Deutsch: Démarrer · Größe · Ähre",
        "Español, Português: Misión · Ação · Pão",
        "Русский: Начать вылет",
        "Українська: Почати політ, ї є ґ",
        "简体中文：开始出击，金币不足",
        "繁體中文：開始出擊，燃料補給",
        "日本語：出撃開始！スコア",
        "한국어: 출격 시작, 연료 부족",
    ];

    /// <summary>
    /// Runs as a scene's build callback and returns nothing; what it makes is reached afterwards by
    /// object name.
    /// </summary>
    public static void Build()
    {
        var canvas = UiFactory.Canvas("TestCanvas");
        var root = canvas.Transform;
        var bg = UiFactory.Image(root, "bg", Vector2.Zero, Color.Hex("#24466E"));
        bg.RectTransform.Stretch();
        bg.Gradient = GradientDirection.Vertical;
        bg.GradientColor = Color.Hex("#0A1320");

        // Widgets
        var left = UiFactory.Panel(root, "widgets", new Vector2(820, 1160), new Vector2(-500, 0));
        UiFactory.Title(left.Transform, "widgetsTitle", "Widgets");
        UiFactory.Button(left.Transform, "primaryBtn", "Start", new Vector2(340, 100), ButtonStyle.Primary, new Vector2(-190, 400));
        UiFactory.Button(left.Transform, "secondaryBtn", "Hangar", new Vector2(340, 100), ButtonStyle.Secondary, new Vector2(190, 400));
        UiFactory.Button(left.Transform, "successBtn", "Collect", new Vector2(340, 100), ButtonStyle.Success, new Vector2(-190, 270));
        UiFactory.Button(left.Transform, "dangerBtn", "Quit", new Vector2(340, 100), ButtonStyle.Danger, new Vector2(190, 270));
        var disabled = UiFactory.Button(left.Transform, "disabledBtn", "Locked", new Vector2(340, 100), ButtonStyle.Primary, new Vector2(-190, 140));
        disabled.Interactable = false;
        var pressed = UiFactory.Button(left.Transform, "pressedBtn", "Pressed", new Vector2(340, 100), ButtonStyle.Secondary, new Vector2(190, 140));
        // The with expression copies the colour set and swaps its normal colour, so this button
        // looks pressed at rest, with no pointer on it, while the other buttons keep their own
        // colours.
        pressed.Colors = pressed.Colors with { Normal = pressed.Colors.Pressed };

        Icon[] icons = [Icon.Close, Icon.Back, Icon.Plus, Icon.Gear, Icon.Play, Icon.Cart, Icon.Lock];
        // Seven icons 106 units apart run from x = -318 to -318 + 6 * 106 = 318, which centres the
        // row; an eighth would push it off centre.
        for (var i = 0; i < icons.Length; i++)
        {
            UiFactory.IconButton(left.Transform, $"icon{icons[i]}", UiIcons.Get(icons[i]), 88, ButtonStyle.Secondary, new Vector2(-318 + (i * 106), 10));
        }
        Icon[] coloured = [Icon.GoldCoin, Icon.SilverCoin, Icon.Fuel, Icon.Experience, Icon.Gift, Icon.Star, Icon.Wheel];
        for (var i = 0; i < coloured.Length; i++)
        {
            // Star and Wheel are tinted gold and silver; the other pictures get white. The step of
            // 106 lines them up under the icon buttons above.
            var img = UiFactory.Image(left.Transform, $"img{coloured[i]}", new Vector2(76, 76), coloured[i] == Icon.Star ? UiStyle.Gold : coloured[i] == Icon.Wheel ? UiStyle.Silver : Color.White, new Vector2(-318 + (i * 106), -100), UiIcons.Get(coloured[i]));
            img.PreserveAspect = true;
        }
        UiFactory.Label(left.Transform, "fuelLabel", "Fuel 65%", UiStyle.SmallText, UiStyle.TextSecondary, TextAnchor.MiddleLeft, new Vector2(-200, -190), new Vector2(300, 40));
        // The 0.65 here and the "Fuel 65%" text above are separate literals and must be changed
        // together.
        UiFactory.Bar(left.Transform, "fuelBar", new Vector2(700, 40), UiStyle.Green, new Vector2(0, -235), 0.65f);
        UiFactory.Label(left.Transform, "volumeLabel", "Music volume", UiStyle.SmallText, UiStyle.TextSecondary, TextAnchor.MiddleLeft, new Vector2(-200, -300), new Vector2(300, 40));
        UiFactory.Slider(left.Transform, "musicSlider", new Vector2(700, 56), 0, 1, 0.4f, new Vector2(0, -350));
        // One toggle starts on and the next one off, so a single picture shows both states.
        UiFactory.Toggle(left.Transform, "soundToggle", "Sound effects", true, new Vector2(0, -440), 700);
        UiFactory.Toggle(left.Transform, "tiltToggle", "Tilt steering", false, new Vector2(0, -520), 700);

        // Scripts
        var right = UiFactory.Panel(root, "scripts", new Vector2(980, 1160), new Vector2(440, 0));
        UiFactory.Title(right.Transform, "scriptsTitle", "Every script");
        // Thirteen rows of 70, one of 130 and thirteen gaps of 8 make 1144 units, more than the
        // list's height of 1000, so the last rows start out cut off or hidden.
        var list = UiFactory.ScrollList(right.Transform, "scriptList", new Vector2(920, 1000), new Vector2(0, -60), 8);
        foreach (var line in ScriptLines)
        {
            // The width of 0 is left for the list to fill in; a row sets just its height.
            var row = UiFactory.Panel(list.Content!.Transform, "row", new Vector2(0, 70));
            row.Color = UiStyle.PanelFillLight;
            // UiWindowTests counts the labels with this name against ScriptLines.Length, measures
            // them in BodyText and looks for near-white pixels, so the name, style and light
            // colour all matter to it.
            var t = UiFactory.Label(row.Transform, "line", line, UiStyle.BodyText, UiStyle.TextPrimary, TextAnchor.MiddleLeft);
            t.RectTransform.Stretch(20, 0, 20, 0);
        }
        // This label is named "wrapped", not "line", which keeps it out of that count.
        var wrapped = UiFactory.Panel(list.Content!.Transform, "wrapRow", new Vector2(0, 130));
        wrapped.Color = UiStyle.PanelFillLight;
        var w = UiFactory.Label(wrapped.Transform, "wrapped", "A long line wraps at the panel's edge and 长文本也会在面板边缘换行。", UiStyle.SmallText, UiStyle.Gold, TextAnchor.UpperLeft);
        w.RectTransform.Stretch(20, 10, 20, 10);
        w.Wrap = true;
    }
}
