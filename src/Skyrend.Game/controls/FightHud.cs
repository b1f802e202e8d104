using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The fight controller's part of the battle HUD on the canvas "FightCanvas" (1920 x 1280 design units): the pause
/// button and the player's health bar at the top left, the "locked" missile warning, the full-screen hit flash, the
/// blinking back button, the MVP page and the resume button; the pause overlay has its own canvas "PauseCanvas",
/// below the flight controls. Objects are named after the controller's fields; the flight and weapon widgets join
/// "FightCanvas".
/// </summary>
public static class FightHud
{
    public const string CanvasName = "FightCanvas";
    public const string PauseCanvasName = "PauseCanvas";

    static Sprite? vignette;

    /// <summary>Builds the HUD and hands its pieces to <paramref name="gc"/> (call before the controller wakes).</summary>
    public static Canvas Build(GameController gc)
    {
        var canvas = UiFactory.Canvas(CanvasName, sortingOrder: 20);
        var root = canvas.Transform;

        var flash = UiFactory.Image(root, "hitedEffect", Vector2.Zero, new Color(1f, 0.16f, 0.1f, 0.85f), sprite: Vignette());
        flash.RectTransform.Stretch();
        flash.RaycastTarget = false;
        flash.GameObject.SetActive(false);
        gc.hitedEffect = flash;

        var pause = UiFactory.IconButton(root, "pauseBtn", UiIcons.Get(Icon.Pause), 96f);
        Corner(pause.GetComponent<RectTransform>()!, new Vector2(0f, 1f), new Vector2(40f, -40f));
        gc.pauseBtn = pause;

        var hpTrack = UiFactory.Panel(root, "healthPanel", new Vector2(520f, 96f));
        Corner(hpTrack.RectTransform, new Vector2(0f, 1f), new Vector2(160f, -40f));
        hpTrack.RaycastTarget = false;
        var hpLabel = UiFactory.Label(hpTrack.Transform, "hpLabel", "HP", UiStyle.SmallText, UiStyle.TextSecondary, TextAnchor.MiddleLeft,
            new Vector2(-214f, 0f), new Vector2(60f, 40f), bold: true);
        hpLabel.RaycastTarget = false;
        BattleDisplaysHud.BuildHealthBar(hpTrack.Transform);

        var locked = UiFactory.Label(root, "locked", "MISSILE LOCK", UiStyle.TitleText, UiStyle.Red, position: new Vector2(0f, 330f), bold: true);
        locked.ShadowColor = UiStyle.TextShadow;
        locked.GameObject.SetActive(false);
        gc.locked = locked;

        var back = UiFactory.Button(root, "goBackBtn", "BACK TO BASE", new Vector2(420f, 110f), ButtonStyle.Primary, new Vector2(0f, -420f));
        back.GameObject.SetActive(false);
        gc.goBackBtn = back;

        var mvp = UiFactory.Panel(root, "mvpPage", new Vector2(900f, 540f), new Vector2(0f, 80f));
        var title = UiFactory.Label(mvp.Transform, "mvpTXT", "MVP", 150f, UiStyle.Gold, position: new Vector2(0f, 120f), size: new Vector2(700f, 190f), bold: true);
        title.ShadowColor = UiStyle.TextShadow;
        title.Alpha = 0.55f;
        UiFactory.Label(mvp.Transform, "mvpInfo", "Every enemy destroyed. Rewards doubled!", UiStyle.BodyText, UiStyle.TextPrimary, position: new Vector2(0f, -20f));
        var mvpBack = UiFactory.Button(mvp.Transform, "mvpBackBtn", "COLLECT REWARDS", new Vector2(460f, 110f), ButtonStyle.Success, new Vector2(0f, -170f));
        mvp.GameObject.SetActive(false);
        gc.mvpPage = mvp.GameObject;
        gc.mvpTXT = title;
        gc.mvpBackBtn = mvpBack;

        // The overlay dims the world under the flight controls, so the controls card it brings up stays bright.
        var pauseCanvas = UiFactory.Canvas(PauseCanvasName, sortingOrder: 5);
        var overlay = UiFactory.Backdrop(pauseCanvas.Transform, "pause_zhezao");
        UiFactory.Label(overlay.Transform, "pauseTitle", "PAUSED", UiStyle.DisplayText, UiStyle.TextPrimary, position: new Vector2(0f, 260f), bold: true);
        overlay.GameObject.SetActive(false);
        gc.pause_zhezao = overlay.GameObject;

        var resume = UiFactory.Button(root, "startAgainBtn", "RESUME", new Vector2(380f, 120f), ButtonStyle.Primary, new Vector2(0f, 60f));
        resume.GameObject.SetActive(false);
        gc.startAgainBtn = resume;

        var leave = UiFactory.Button(root, "returnToBaseBtn", "RETURN TO BASE", new Vector2(380f, 100f), ButtonStyle.Secondary, new Vector2(0f, -90f));
        leave.GameObject.SetActive(false);
        gc.returnToBaseBtn = leave;
        return canvas;
    }

    static void Corner(RectTransform rt, Vector2 anchor, Vector2 offset)
    {
        rt.SetAnchor(anchor);
        rt.AnchoredPosition = offset;
    }

    /// <summary>Clear in the middle, deepening toward the edges: the hit flash tints the rim of the view, never the target.</summary>
    static Sprite Vignette()
    {
        return vignette ??= Sprite.Create("hitVignette", 256, 160, c =>
        {
            for (var y = 0; y < c.Height; y++)
            {
                for (var x = 0; x < c.Width; x++)
                {
                    var u = ((x + 0.5f) / c.Width * 2f) - 1f;
                    var v = ((y + 0.5f) / c.Height * 2f) - 1f;
                    var d = MathF.Sqrt((u * u) + (v * v)) / MathF.Sqrt(2f);
                    var a = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(0.35f, 1f, d));
                    c.Blend(x, y, new Color(1f, 1f, 1f, a * 0.9f));
                }
            }
        });
    }
}
