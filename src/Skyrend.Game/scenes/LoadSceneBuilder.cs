using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;

namespace Vardo.Skyrend.Scenes;

/// <summary>
/// Builds the "LoadScene" scene: a full-screen picture, the game's title, and at the bottom the progress bar (with a
/// flowing light), its percentage and the smoke riding its end; the controller <see cref="loadingScene"/> with the
/// templates of the long-lived objects; and the start-up provisioning.
/// </summary>
public static class LoadSceneBuilder
{
    /// <summary>Width of the bar's fill, equal to the controller's smoke travel so the smoke sits on the fill's end.</summary>
    public const float BarWidth = 1450f;

    static readonly Vector2 TrackSize = new(BarWidth + 28f, 46f);
    static readonly Vector2 TrackPosition = new(0f, 150f);
    static readonly Color TrackColor = new(0f, 0f, 0f, 0.55f);
    static readonly Color TrackEdge = new(1f, 1f, 1f, 0.22f);
    const float TrackRadius = 23f;
    static readonly Vector2 RuleSize = new(520f, 6f);

    /// <summary>
    /// The window's first picture, up before the shaders and this scene: the deep blue of the pictures' skies fading
    /// to the navy of the bar's shade, the empty bar where the bar will be, and the gold rule under the title.
    /// </summary>
    public static Splash Splash { get; } = new()
    {
        Top = Color.Hex("#13294B"),
        Bottom = UiStyle.Navy,
        Shapes =
        [
            new SplashShape(new Vector2(0.5f, 0f), TrackPosition, TrackSize, TrackRadius, TrackColor, TrackEdge, UiStyle.EdgeWidth),
            // The rule's centre under the 150-unit title, 110 units from the top.
            new SplashShape(new Vector2(0.5f, 1f), new Vector2(0f, -320f), RuleSize, 3f, UiStyle.Gold),
        ],
    };

    /// <summary>
    /// The code this scene's build and first frame run: its own objects and the long-lived ones it makes, the engine's
    /// core and its UI. Compiled on a worker while the window opens, it halves the time from the splash to this
    /// scene's first frame (the whole game's code is compiled later, behind the bar).
    /// </summary>
    public static IEnumerable<Type> FirstFrameCode()
    {
        Type[] game =
        [
            typeof(LoadSceneBuilder), typeof(loadingScene), typeof(StartupProvisioning), typeof(SaveDATA),
            typeof(CopyFileFromStreamingAssetsWhenLoading), typeof(CopyBackUpWhenUpdate), typeof(AdsManager),
            typeof(LanguageManager), typeof(DataByScene), typeof(LoadSceneFlag), typeof(UIFlow), typeof(LoadingSmoke),
            typeof(BackgroundWarmup),
        ];
        var runtime = typeof(Canvas).Assembly.GetTypes().Where(t => t.Namespace is { } ns &&
            (ns == "Skyrend.Runtime" || ns.StartsWith("Skyrend.Runtime.UI", StringComparison.Ordinal)));
        return game.Concat(runtime);
    }

    public static void Build()
    {
        var root = new GameObject("LoadSceneRoot");
        root.AddComponent<BackgroundWarmup>();

        var canvas = UiFactory.Canvas("LoadCanvas");
        var c = canvas.Transform;

        var bg = UiFactory.Image(c, "bg", Vector2.Zero, Color.White);
        bg.RectTransform.Stretch();
        bg.Cover = true;
        bg.RaycastTarget = false;

        var shade = UiFactory.Image(c, "shade", new Vector2(0f, 560f), Color.Clear);
        shade.RectTransform.AnchorMin = new Vector2(0f, 0f);
        shade.RectTransform.AnchorMax = new Vector2(1f, 0f);
        shade.RectTransform.Pivot = new Vector2(0.5f, 0f);
        shade.Gradient = GradientDirection.Vertical;
        shade.GradientColor = UiStyle.Navy.WithAlpha(0.92f);
        shade.RaycastTarget = false;

        var title = UiFactory.Label(c, "title", "SKYREND", 150f, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.SetAnchor(new Vector2(0.5f, 1f));
        title.RectTransform.Pivot = new Vector2(0.5f, 1f);
        title.RectTransform.AnchoredPosition = new Vector2(0f, -110f);
        title.ShadowColor = new Color(0f, 0f, 0f, 0.55f);
        title.ShadowOffset = new Vector2(0f, -6f);
        var rule = UiFactory.Image(title.Transform, "titleRule", RuleSize, UiStyle.Gold);
        rule.RectTransform.SetAnchor(new Vector2(0.5f, 0f));
        rule.RectTransform.AnchoredPosition = new Vector2(0f, -4f);
        rule.CornerRadius = 3f;
        var subtitle = UiFactory.Label(title.Transform, "subtitle", "HELICOPTER STRIKE", UiStyle.BodyText, UiStyle.Silver, TextAnchor.MiddleCenter, bold: true);
        subtitle.RectTransform.SetAnchor(new Vector2(0.5f, 0f));
        subtitle.RectTransform.Pivot = new Vector2(0.5f, 1f);
        subtitle.RectTransform.AnchoredPosition = new Vector2(0f, -26f);

        var bar = UiFactory.Rect(c, "loadingBar", TrackSize, TrackPosition);
        bar.SetAnchor(new Vector2(0.5f, 0f));
        bar.Pivot = new Vector2(0.5f, 0.5f);
        var track = bar.GameObject.AddComponent<Image>();
        track.Color = TrackColor;
        track.CornerRadius = TrackRadius;
        track.BorderWidth = UiStyle.EdgeWidth;
        track.BorderColor = TrackEdge;
        var fill = UiFactory.Image(bar.Transform, "loading", new Vector2(BarWidth, 28f), UiStyle.GoldLight);
        fill.Gradient = GradientDirection.Vertical;
        fill.GradientColor = UiStyle.GoldDark;
        fill.CornerRadius = 14f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        fill.GameObject.AddComponent<UIFlow>().tintCol = new Color(1f, 0.97f, 0.85f, 1f);

        var smoke = UiFactory.Rect(fill.Transform, "smokeEffect", new Vector2(10f, 10f));
        smoke.SetAnchor(new Vector2(0f, 0.5f));
        smoke.Pivot = new Vector2(0.5f, 0.5f);
        smoke.GameObject.AddComponent<LoadingSmoke>();

        var caption = UiFactory.Label(c, "loadingCaption", "LOADING", UiStyle.SmallText, UiStyle.Silver, TextAnchor.MiddleLeft, bold: true);
        caption.RectTransform.SetAnchor(new Vector2(0.5f, 0f));
        caption.RectTransform.Pivot = new Vector2(0f, 0.5f);
        caption.RectTransform.AnchoredPosition = new Vector2(-BarWidth / 2f, 215f);
        var percent = UiFactory.Label(c, "text", "", UiStyle.TitleText, Color.White, TextAnchor.MiddleRight, size: new Vector2(240f, 70f), bold: true);
        percent.RectTransform.SetAnchor(new Vector2(0.5f, 0f));
        percent.RectTransform.Pivot = new Vector2(1f, 0.5f);
        percent.RectTransform.AnchoredPosition = new Vector2(BarWidth / 2f, 218f);
        percent.ShadowColor = UiStyle.TextShadow;

        var controller = new GameObject("loadingScene");
        var ls = controller.AddComponent<loadingScene>();
        ls.sprites = LoadingPictures.All;
        ls.bg = bg;
        ls.loading = fill;
        ls.text = percent;
        ls.smokeEffect = smoke.GameObject;
        ls.smokeEffectPos = BarWidth;
        ls.provisioning = root;
        ls.dataBySceneTemplate = DataBySceneTemplate();
        ls.loadSceneFlagTemplate = FlagTemplate();
        // The manager is made only where this run has an advertising service to talk to.
        ls.adsManagerTemplate = AdsManager.ServiceExists ? AdsManagerTemplate() : null;
        ls.languageManagerTemplate = LanguageTemplate();
    }

    static GameObject AdsManagerTemplate()
    {
        var t = GameObject.CreateTemplate("AdmobManager");
        t.Tag = Tags.AdmobManager;
        t.AddComponent<AdsManager>();
        return t;
    }

    static GameObject DataBySceneTemplate()
    {
        var t = GameObject.CreateTemplate(Tags.DataIntent);
        t.Tag = Tags.DataIntent;
        t.AddComponent<DataByScene>().isPro = Core.LaunchSettings.IsPro;
        return t;
    }

    static GameObject LanguageTemplate()
    {
        var t = GameObject.CreateTemplate(Tags.LanguageManager);
        t.Tag = Tags.LanguageManager;
        t.AddComponent<LanguageManager>();
        return t;
    }

    static GameObject FlagTemplate()
    {
        var t = GameObject.CreateTemplate(Tags.LoadSceneFlag);
        t.Tag = Tags.LoadSceneFlag;
        t.AddComponent<LoadSceneFlag>();
        return t;
    }
}
