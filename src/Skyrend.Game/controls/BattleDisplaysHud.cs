using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;
using Vardo.Skyrend.Radar;

namespace Vardo.Skyrend;

/// <summary>
/// Builds the battle's position and health displays on the battle canvas (1920 x 1280 design units): the radar and
/// the minimap side by side at the top right, the edge-indicator area with its arrow template, the player's hit-point
/// slider, the incoming-missile warning, the HUD binding <see cref="UIGameController"/> and the three crack overlays.
/// Blips and markers are told apart by shape as well as colour: ground units are squares, ships long hulls and
/// helicopters darts.
/// </summary>
public static class BattleDisplaysHud
{
    public const string RadarName = "raderBackground";
    public const string MiniMapName = "miniMapView";
    public const string IndicatorAreaName = "Indicate_bg";
    public const float RadarSize = 300f;
    public const float MiniMapSize = 330f;
    public const string CrackCanvasName = "CrackCanvas";

    /// <summary>Blip tints: ground units, ships, helicopters.</summary>
    public static readonly Color GroundColour = new(1f, 0.84f, 0.04f, 1f);
    public static readonly Color ShipColour = new(1f, 0.58f, 0f, 1f);
    public static readonly Color HelicopterColour = UiStyle.Red;

    /// <summary>
    /// Size of the blips, arrows and minimap markers: larger with shaped markers switched on, so their shapes read at
    /// a glance and not only their colours.
    /// </summary>
    public static float MarkerScale => Accessibility.ShapeMarkers ? 1.4f : 1f;

    public sealed class Parts
    {
        public required RaderController Radar { get; init; }
        public required RectTransform MiniMapFrame { get; init; }
        public required GameObject IndicatorArea { get; init; }
        public required GameObject IndicatorTemplate { get; init; }
        public required UIGameController Binding { get; init; }
        public required GameObject RocketAlarm { get; init; }
        public required BreakScreen Cracks { get; init; }
    }

    /// <summary>
    /// Builds the displays under <paramref name="root"/> (the battle canvas), below the pages built there before;
    /// <paramref name="playerUI"/> is what the binding shows while a helicopter flies.
    /// </summary>
    public static Parts Build(Transform root, GameObject playerUI)
    {
        // The cracks lie over the world, under every control and the pause overlay.
        var cracks = BuildCracks(UiFactory.Canvas(CrackCanvasName, sortingOrder: 4).Transform);
        var firstOwn = root.ChildCount;
        var area = HudKit.Rect(root, IndicatorAreaName, HudKit.Centre, new Vector2(0f, 20f), Vector2.Zero);
        area.Stretch(230f, 200f, 230f, 240f);
        area.GameObject.Tag = EnemyIndicate.AreaTag;

        var radar = BuildRadar(root);
        var frame = BuildMiniMapFrame(root);
        var arrow = IndicatorTemplate();

        // Between the altitude warning above and the missile-lock warning below.
        // On a dark plate with a red edge: bare red letters vanish against a bright sky and the cracks.
        var alarm = HudKit.Image(root, "RocketAlarm", HudKit.TopCentre, new Vector2(0f, -252f), new Vector2(400f, 52f), HudStyle.PanelFill);
        alarm.CornerRadius = 12f;
        alarm.BorderWidth = 2f;
        alarm.BorderColor = HudStyle.Warning;
        var alarmText = HudKit.Label(alarm.Transform, "rocketAlarmText", "INCOMING MISSILE", HudKit.Centre, Vector2.Zero, new Vector2(380f, 44f),
            HudStyle.Body, HudStyle.Warning, bold: true);
        alarmText.GameObject.AddComponent<Blink>();
        alarm.GameObject.SetActive(false);

        // Under the battle's own pages (MVP, back button, pause), which were built first.
        var own = new List<Transform>();
        for (var i = firstOwn; i < root.ChildCount; i++)
        {
            own.Add(root.GetChild(i));
        }
        for (var k = 0; k < own.Count; k++)
        {
            own[k].GameObject.GetComponent<RectTransform>()!.SetSiblingIndex(1 + k);
        }

        var binder = new GameObject("UIGameController");
        var binding = binder.AddComponent<UIGameController>();
        binding.PlayerUI = playerUI;
        binding.RocketAlarm = alarm.GameObject;
        binding.GyroscopeView = binder.AddComponent<GyroscopeViewController>();

        return new Parts
        {
            Radar = radar,
            MiniMapFrame = frame,
            IndicatorArea = area.GameObject,
            IndicatorTemplate = arrow,
            Binding = binding,
            RocketAlarm = alarm.GameObject,
            Cracks = cracks,
        };
    }

    /// <summary>The hit-point slider inside the health panel: the bar, then "current / maximum" in fixed-width digits.</summary>
    public static Player_HpBarControll BuildHealthBar(Transform panel)
    {
        var rt = HudKit.Rect(panel, "player_hpBar", HudKit.Centre, new Vector2(-70f, 0f), new Vector2(220f, 30f));
        var track = HudKit.Image(rt.Transform, "Background", HudKit.Centre, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.45f));
        track.RectTransform.Stretch();
        track.CornerRadius = 15f;
        track.BorderWidth = UiStyle.EdgeWidth;
        track.BorderColor = UiStyle.PanelEdge;
        var fillArea = HudKit.Rect(rt.Transform, "Fill Area", HudKit.Centre, Vector2.Zero, Vector2.Zero);
        fillArea.Stretch(3f, 3f, 3f, 3f);
        var fill = HudKit.Image(fillArea.Transform, "Fill", HudKit.Centre, Vector2.Zero, Vector2.Zero, UiStyle.Green);
        fill.RectTransform.AnchorMin = new Vector2(0f, 0f);
        fill.RectTransform.AnchorMax = new Vector2(1f, 1f);
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.CornerRadius = 12f;
        fill.Gradient = GradientDirection.Vertical;
        fill.GradientColor = UiStyle.Green * HpFillColour.Shade;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.SetValueWithoutNotify(1f);
        var current = HudKit.Label(panel, "player_currentHpTXT", "0", HudKit.Centre, new Vector2(100f, 0f), new Vector2(96f, 40f),
            HudStyle.Small, HudStyle.Text, TextAnchor.MiddleRight, bold: true);
        HudKit.Label(panel, "hpSlash", "/", HudKit.Centre, new Vector2(160f, 0f), new Vector2(20f, 40f), HudStyle.Small, HudStyle.TextDim);
        var max = HudKit.Label(panel, "player_maxHpTXT", "0", HudKit.Centre, new Vector2(214f, 0f), new Vector2(90f, 40f),
            HudStyle.Small, HudStyle.TextDim, TextAnchor.MiddleLeft);
        var bar = rt.GameObject.AddComponent<Player_HpBarControll>();
        bar.player_hpBar = slider;
        bar.player_currentHpTXT = current;
        bar.player_maxHpTXT = max;
        rt.GameObject.AddComponent<HpFillColour>().fill = fill;
        return bar;
    }

    static RaderController BuildRadar(Transform root)
    {
        var panel = HudKit.Image(root, RadarName, new Vector2(1f, 1f), new Vector2(-400f, -40f), new Vector2(RadarSize, RadarSize), Color.White);
        panel.RectTransform.Pivot = new Vector2(1f, 1f);
        panel.Sprite = DisplayArt.RadarFace;
        var radar = panel.GameObject.AddComponent<RaderController>();
        radar.raderBackground = panel.GameObject;
        radar.enemyBlip = BlipTemplate("enemyBlip", DisplayArt.SquareBlip, GroundColour, 22f);
        radar.enemyBlip_ship = BlipTemplate("enemyBlip_ship", DisplayArt.HullBlip, ShipColour, 30f);
        radar.enemyBlip_zsj = BlipTemplate("enemyBlip_zsj", DisplayArt.DartBlip, HelicopterColour, 26f);
        // The helicopter in the middle, nose up.
        HudKit.Icon(panel.Transform, "raderSelf", DisplayArt.SelfChevron, Vector2.Zero, new Vector2(30f, 30f), HudStyle.Accent);
        HudKit.Label(panel.Transform, "raderCaption", "RADAR", new Vector2(0.5f, 0f), new Vector2(0f, -22f), new Vector2(200f, 30f), HudStyle.Small, HudStyle.TextDim);
        return radar;
    }

    static GameObject BlipTemplate(string name, Sprite sprite, Color colour, float size)
    {
        var go = GameObject.CreateTemplate(name);
        go.Layer = Layers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size, size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = colour;
        img.RaycastTarget = false;
        return go;
    }

    static RectTransform BuildMiniMapFrame(Transform root)
    {
        var frame = HudKit.Image(root, MiniMapName, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(MiniMapSize, MiniMapSize), Color.Clear);
        frame.RectTransform.Pivot = new Vector2(1f, 1f);
        frame.CornerRadius = 6f;
        frame.BorderWidth = UiStyle.EdgeWidth;
        frame.BorderColor = HudStyle.LineDim;
        // Inside the frame: below it sits the speed reading.
        HudKit.Label(frame.Transform, "miniMapCaption", "MAP", new Vector2(0f, 1f), new Vector2(46f, -22f), new Vector2(80f, 30f), HudStyle.Small, HudStyle.TextDim);
        return frame.RectTransform;
    }

    static GameObject IndicatorTemplate()
    {
        var go = GameObject.CreateTemplate("indicate");
        go.Layer = Layers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(52f, 52f);
        var img = go.AddComponent<Image>();
        img.Sprite = DisplayArt.EdgeArrow;
        img.Color = EnemyIndicate.Calm;
        img.RaycastTarget = false;
        return go;
    }

    static BreakScreen BuildCracks(Transform root)
    {
        var holder = HudKit.Rect(root, "BreakScreen", HudKit.Centre, Vector2.Zero, Vector2.Zero);
        holder.Stretch();
        var cracks = holder.GameObject.AddComponent<BreakScreen>();
        Image Overlay(string name, int level)
        {
            var img = HudKit.Image(holder.Transform, name, HudKit.Centre, Vector2.Zero, Vector2.Zero, Color.White);
            img.RectTransform.Stretch();
            img.Sprite = CrackArt.Overlay(level);
            img.Cover = true;
            img.GameObject.SetActive(false);
            return img;
        }
        cracks.shuiping1 = Overlay("shuiping1", 0);
        cracks.shuiping2 = Overlay("shuiping2", 1);
        cracks.shuiping3 = Overlay("shuiping3", 2);
        return cracks;
    }
}

/// <summary>The hit-point fill turns red below 30 % of the slider's range.</summary>
public sealed class HpFillColour : Component
{
    public Image? fill;
    Slider? slider;

    /// <summary>The fill's lower edge, darker than its top.</summary>
    public static readonly Color Shade = new(0.72f, 0.72f, 0.72f, 1f);

    public override void Update()
    {
        slider ??= GetComponent<Slider>();
        if (fill != null && slider != null)
        {
            // Both ends of the gradient change: a red top over a green foot read as neither.
            var colour = slider.NormalizedValue > 0.3f ? UiStyle.Green : UiStyle.Red;
            fill.Color = colour;
            fill.GradientColor = colour * Shade;
        }
    }
}

/// <summary>Blinks its text while active (unscaled time, so it keeps blinking in a paused battle); steady with reduced flashes.</summary>
public sealed class Blink : Component
{
    Text? text;

    public override void Update()
    {
        text ??= GetComponent<Text>();
        if (text != null)
        {
            // Never fainter than 0.4: it is a warning to be read, not only noticed.
            text.Alpha = Accessibility.ReduceFlashes ? 1f : 0.7f + (0.3f * MathF.Cos(Time.UnscaledElapsed * 9f));
        }
    }
}
