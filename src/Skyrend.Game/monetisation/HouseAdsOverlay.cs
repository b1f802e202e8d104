/*
 * Builds three pieces of user interface once, all hidden, and then only toggles and updates them
 * from the service's state. The service creates the overlay and calls in to place or show the
 * banner and to open or close the full-screen pieces. In the other direction, each frame ticks the
 * service, and the close buttons call its Close, which in turn calls CloseFullScreen. What is
 * showing, and for how long, lives in the service; the overlay keeps its widgets, the banner's
 * last position and the second and turntable frame last drawn, so that text and pictures are
 * redone only when they change.
 */
using System.Globalization;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Services;
using Skyrend.Runtime.UI;
using Vardo.Skyrend.Art;
using Vardo.Skyrend.Content;

namespace Vardo.Skyrend;

/// <summary>
/// What the house advertising service draws: a small banner promoting the PRO edition at a window corner, the
/// interstitial card and the reward reel, on a canvas above every scene's that survives scene changes. It also
/// drives the service's clock: loads finish from its frame. The close buttons of the card and the reel are both
/// named "adCloseBtn" (only one is ever visible).
/// </summary>
public sealed class HouseAdsOverlay : Component
{
    public const int SortingOrder = 900;
    public const string CloseButtonName = "adCloseBtn";

    /// <summary>The helicopters the reel turns, a third of the reel each.</summary>
    public static readonly string[] ReelModels = ["APACHE64", "KA50", "MI28"];

    /// <summary>Turntable frames per turn and seconds per turn.</summary>
    const int TurnFrames = 24;
    /// <summary>
    /// With a 15 s reel and three models each model has 5 s, so it makes exactly one full turn;
    /// changing this, the reel's length or the number of models breaks that match.
    /// </summary>
    const float TurnSeconds = 5f;

    static readonly Vector2 BannerSize = new(640f, 112f);

    /// <summary>
    /// Null until Create assigns it, after the component has been added; hence the null-conditional
    /// calls.
    /// </summary>
    HouseAdsService? service;
    RectTransform? banner;
    /// <summary>
    /// The position last asked for. Only TopRight makes the banner move aside for the battle
    /// displays.
    /// </summary>
    BannerPosition placedAt;

    // Battle displays that share the top-right corner with the banner: it stands to their left.
    static readonly string[] TopRightDisplays = [BattleDisplaysHud.RadarName, BattleDisplaysHud.MiniMapName];
    /// <summary>
    /// In screen pixels, not canvas units: it is subtracted from screen bounds before the division
    /// by the canvas scale.
    /// </summary>
    const float DisplayGap = 10f;
    GameObject? card;
    GameObject? reel;
    Button? cardClose;
    Button? reelClose;
    Text? cardCountdown;
    Image? cardBar;
    Text? reelCountdown;
    Text? reelCaption;
    Image? reelBar;
    Image? reelPicture;
    /// <summary>
    /// Size of the painted texture, not of the widget. Its ratio of 1.6 equals that of the 1280 by
    /// 800 picture frame, so the reel fills the frame without distortion or margins.
    /// </summary>
    const int ReelWidth = 800;
    const int ReelHeight = 500;
    /// <summary>
    /// Filled one model at a time by PaintReel and dropped when the full-screen placement closes.
    /// </summary>
    ModelNode?[]? reelModels;
    UiTexture? reelTexture;
    /// <summary>
    /// The countdown second last written, shared by card and reel because only one is open at a
    /// time. The seconds left are never negative, so -1 forces the first write.
    /// </summary>
    int shownSecond = -1;
    /// <summary>
    /// The turntable key last painted, 0 to 71 for three models of 24 frames; -1 forces the first
    /// paint.
    /// </summary>
    int shownFrame = -1;

    public static HouseAdsOverlay Create(HouseAdsService service)
    {
        var canvas = UiFactory.Canvas("HouseAds", SortingOrder);
        DontDestroyOnLoad(canvas.GameObject);
        var o = canvas.GameObject.AddComponent<HouseAdsOverlay>();
        o.service = service;
        o.Build(canvas.Transform);
        return o;
    }

    void Build(Transform root)
    {
        BuildBanner(root);
        BuildCard(root);
        BuildReel(root);
    }

    void BuildBanner(Transform root)
    {
        var b = UiFactory.Image(root, "houseBanner", BannerSize, UiStyle.Navy.WithAlpha(0.94f));
        b.Gradient = GradientDirection.Horizontal;
        b.GradientColor = Color.Hex("#1B2E47").WithAlpha(0.94f);
        b.BorderWidth = UiStyle.EdgeWidth;
        b.BorderColor = UiStyle.Gold.WithAlpha(0.7f);
        b.CornerRadius = 10f;
        // It sits over the menu's corner buttons: taps go through to them rather than into a promotion that leads nowhere.
        b.RaycastTarget = false;
        banner = b.RectTransform;
        var badge = UiFactory.Image(b.Transform, "badge", new Vector2(112f, 76f), UiStyle.Gold);
        badge.RectTransform.SetAnchor(new Vector2(0f, 0.5f));
        badge.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // The badge covers 20 to 132 units from the left edge, which is why both text lines start
        // at 150.
        badge.RectTransform.AnchoredPosition = new Vector2(20f, 0f);
        badge.CornerRadius = 10f;
        badge.RaycastTarget = false;
        UiFactory.Label(badge.Transform, "badgeText", "PRO", UiStyle.TitleText, UiStyle.TextOnGold, TextAnchor.MiddleCenter, bold: true);
        var title = UiFactory.Label(b.Transform, "bannerTitle", "SKYREND PRO", UiStyle.BodyText, Color.White, TextAnchor.MiddleLeft,
            new Vector2(150f, 20f), new Vector2(420f, 44f), bold: true);
        title.RectTransform.SetAnchor(new Vector2(0f, 0.5f));
        title.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var line = UiFactory.Label(b.Transform, "bannerLine", "Same sky. No advertisements.", UiStyle.SmallText, UiStyle.Silver, TextAnchor.MiddleLeft,
            new Vector2(150f, -22f), new Vector2(420f, 36f));
        line.RectTransform.SetAnchor(new Vector2(0f, 0.5f));
        line.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var tag = UiFactory.Label(b.Transform, "adTag", "AD", 22f, UiStyle.TextSecondary, TextAnchor.MiddleCenter, new Vector2(-26f, -20f), new Vector2(40f, 26f), bold: true);
        tag.RectTransform.SetAnchor(new Vector2(1f, 1f));
        b.GameObject.SetActive(false);
    }

    void BuildCard(Transform root)
    {
        var shade = UiFactory.Backdrop(root, "houseInterstitial");
        shade.Color = new Color(0.01f, 0.02f, 0.05f, 0.82f);
        card = shade.GameObject;
        var panel = UiFactory.Panel(shade.Transform, "card", new Vector2(1240f, 820f));
        panel.Color = UiStyle.Navy.WithAlpha(0.97f);
        panel.BorderColor = UiStyle.Gold.WithAlpha(0.6f);
        var picture = UiFactory.Image(panel.Transform, "cardPicture", new Vector2(760f, 470f), Color.White, new Vector2(0f, 70f),
            HelicopterPortrait.Create("APACHE64", 760, 470));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var title = UiFactory.Label(panel.Transform, "cardTitle", "SKYREND PRO", UiStyle.DisplayText, UiStyle.Gold, TextAnchor.MiddleCenter,
            new Vector2(0f, 330f), bold: true);
        title.ShadowColor = UiStyle.TextShadow;
        UiFactory.Label(panel.Transform, "cardLine", "Every helicopter, every sky, and no advertisements.", UiStyle.BodyText, Color.White,
            TextAnchor.MiddleCenter, new Vector2(0f, -215f));
        cardBar = UiFactory.Bar(panel.Transform, "cardProgress", new Vector2(980f, 22f), UiStyle.Gold, new Vector2(0f, -300f), 0f);
        cardCountdown = UiFactory.Label(panel.Transform, "cardCountdown", "", UiStyle.SmallText, UiStyle.TextSecondary, TextAnchor.MiddleCenter,
            new Vector2(0f, -350f), new Vector2(900f, 40f));
        // Left active here; OpenFullScreen hides it at each opening and Refresh brings it back
        // after the delay. The reel's button has no such delay.
        cardClose = CloseButton(panel.Transform, new Vector2(-50f, -50f));
        card.SetActive(false);
    }

    void BuildReel(Transform root)
    {
        var black = UiFactory.Image(root, "houseReel", Vector2.Zero, new Color(0.015f, 0.03f, 0.06f, 1f));
        black.RectTransform.Stretch();
        black.Gradient = GradientDirection.Vertical;
        black.GradientColor = Color.Hex("#0E1A2B");
        reel = black.GameObject;
        var frame = black.Transform;
        reelPicture = UiFactory.Image(frame, "reelPicture", new Vector2(1280f, 800f), Color.White, new Vector2(0f, 40f));
        reelPicture.PreserveAspect = true;
        reelPicture.RaycastTarget = false;
        reelCaption = UiFactory.Label(frame, "reelCaption", "", UiStyle.DisplayText, Color.White, TextAnchor.MiddleCenter,
            new Vector2(0f, -430f), new Vector2(1400f, 90f), bold: true);
        reelCaption.ShadowColor = UiStyle.TextShadow;
        var brand = UiFactory.Label(frame, "reelBrand", "SKYREND  ·  THE HANGAR", UiStyle.BodyText, UiStyle.Gold, TextAnchor.MiddleLeft,
            new Vector2(60f, -60f), new Vector2(900f, 50f), bold: true);
        brand.RectTransform.SetAnchor(new Vector2(0f, 1f));
        brand.RectTransform.Pivot = new Vector2(0f, 0.5f);
        reelCountdown = UiFactory.Label(frame, "reelCountdown", "", UiStyle.BodyText, Color.White, TextAnchor.MiddleRight,
            new Vector2(-180f, -60f), new Vector2(700f, 50f), bold: true);
        reelCountdown.RectTransform.SetAnchor(new Vector2(1f, 1f));
        // Pivoting on the right edge makes the text box end 180 units from the screen's edge,
        // which leaves the corner to the close button.
        reelCountdown.RectTransform.Pivot = new Vector2(1f, 0.5f);
        reelBar = UiFactory.Bar(frame, "reelProgress", new Vector2(1600f, 14f), UiStyle.Gold, new Vector2(0f, 46f), 0f);
        // The bar's parent is what gets anchored, to the bottom edge, so the offset of 46 counts
        // upwards from there.
        reelBar.Transform.Parent!.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f));
        reelClose = CloseButton(frame, new Vector2(-70f, -60f));
        reel.SetActive(false);
    }

    /// <summary>
    /// A click only asks the service to close. The service decides whether that is allowed and
    /// whether the result is finished or skipped, and hides the panel through CloseFullScreen. The
    /// offset is negative on both axes to move inwards from the corner.
    /// </summary>
    Button CloseButton(Transform parent, Vector2 fromTopRight)
    {
        var b = UiFactory.IconButton(parent, CloseButtonName, UiIcons.Get(Icon.Close), 84f, ButtonStyle.Secondary);
        var rt = b.GetComponent<RectTransform>()!;
        rt.SetAnchor(new Vector2(1f, 1f));
        rt.AnchoredPosition = fromTopRight;
        b.OnClick.AddListener(() => service?.Close());
        return b;
    }

    public void PlaceBanner(BannerPosition position)
    {
        if (banner == null)
        {
            return;
        }
        // The same vector serves as anchor and pivot, so the banner lies flush in its corner at
        // offset zero: (1, 1) puts its top-right corner on the canvas's. BottomCenter falls to the
        // last arm.
        var corner = position switch
        {
            BannerPosition.TopLeft => new Vector2(0f, 1f),
            BannerPosition.TopCenter => new Vector2(0.5f, 1f),
            BannerPosition.TopRight => new Vector2(1f, 1f),
            BannerPosition.BottomLeft => new Vector2(0f, 0f),
            BannerPosition.BottomRight => new Vector2(1f, 0f),
            _ => new Vector2(0.5f, 0f),
        };
        banner.SetAnchor(corner);
        banner.Pivot = corner;
        banner.AnchoredPosition = Vector2.Zero;
        placedAt = position;
        KeepClearOfTheDisplays();
    }

    // The battle's top-right corner holds the radar and the minimap: the banner stands beside them, not over them.
    void KeepClearOfTheDisplays()
    {
        if (banner == null || placedAt != BannerPosition.TopRight)
        {
            return;
        }
        // Starts at the window's right edge, so with no display active the offset comes out as
        // zero. Example: in a 1920-pixel window with the leftmost display starting at 1600, this
        // becomes 1590 and the banner must move 330 pixels.
        var left = (float)Screen.Width;
        foreach (var name in TopRightDisplays)
        {
            var display = GameObject.Find(name)?.GetComponent<RectTransform>();
            if (display != null && display.GameObject.ActiveInHierarchy)
            {
                left = MathF.Min(left, display.ScreenBounds.Min.X - DisplayGap);
            }
        }
        // Converts pixels to canvas units: 330 pixels at a scale of 0.5 are 660 units. The floor
        // of 0.01 prevents a division by zero.
        var scale = MathF.Max(GetComponent<Canvas>()?.ScaleFactor ?? 1f, 0.01f);
        banner.AnchoredPosition = new Vector2(-MathF.Max(Screen.Width - left, 0f) / scale, 0f);
    }

    public void ShowBanner(BannerPosition position)
    {
        PlaceBanner(position);
        banner?.GameObject.SetActive(true);
    }

    public void HideBanner() => banner?.GameObject.SetActive(false);

    /// <summary>
    /// The service must set Showing, its kind and its start time before this call, because Refresh
    /// reads them at once. That immediate refresh replaces the previous placement's bar and text
    /// before they can be seen again.
    /// </summary>
    public void OpenFullScreen(HouseAdKind kind)
    {
        shownSecond = -1;
        shownFrame = -1;
        card?.SetActive(kind == HouseAdKind.Interstitial);
        reel?.SetActive(kind == HouseAdKind.Rewarded);
        // An earlier card may have left its button visible, so it is hidden at each opening.
        cardClose?.GameObject.SetActive(false);
        Refresh();
    }

    public void CloseFullScreen()
    {
        card?.SetActive(false);
        reel?.SetActive(false);
        // The models are only needed while a reel runs; the one picture is kept for the next reel.
        reelModels = null;
    }

    /// <summary>One picture for the whole reel, repainted in place for each turntable frame.</summary>
    void PaintReel(int model, float yaw)
    {
        if (reelPicture == null)
        {
            return;
        }
        reelModels ??= new ModelNode?[ReelModels.Length];
        // Each model is built when its third of the reel begins, which spreads the cost instead of
        // taking it all at opening.
        var node = reelModels[model] ??= Helicopters.Build(ReelModels[model]);
        if (reelTexture == null)
        {
            reelTexture = new UiTexture("houseReel", ReelWidth, ReelHeight);
            reelPicture.Sprite = new Sprite(reelTexture);
        }
        var canvas = new PixelCanvas(reelTexture.Pixels, ReelWidth, ReelHeight);
        // The pixels still hold the previous angle, which would show around the new one without
        // this.
        canvas.Fill(Color.Clear);
        HelicopterPortrait.Paint(canvas, node, yaw);
        reelTexture.MarkChanged();
    }

    /// <summary>
    /// The tick comes first, so the drawing follows the service's state of this frame. The service
    /// counts unscaled time, so bars and countdowns advance although it holds the game's time scale
    /// at zero.
    /// </summary>
    public override void Update()
    {
        service?.Tick();
        if (banner != null && banner.GameObject.ActiveSelf)
        {
            KeepClearOfTheDisplays();
        }
        Refresh();
    }

    void Refresh()
    {
        if (service?.Showing == null)
        {
            return;
        }
        var t = service.ShowingFor;
        var length = service.ShowingLength;
        // Rounding up makes zero appear only when the full length has passed, the same point from
        // which Close reports finished: 5.2 s into the 6 s card it still reads 1.
        var left = (int)MathF.Ceiling(MathF.Max(0f, length - t));
        // Time keeps running past the length until the player closes the placement, hence the
        // clamp.
        var fill = Math.Clamp(t / length, 0f, 1f);
        if (service.ShowingKind == HouseAdKind.Interstitial)
        {
            if (cardBar != null)
            {
                cardBar.FillAmount = fill;
            }
            // Close refuses an interstitial before this same delay, so the button appears just
            // when it starts to work. Between 3 and 6 s it closes the card as skipped.
            var closable = t >= HouseAdsService.CloseButtonDelay;
            if (cardClose != null && cardClose.GameObject.ActiveSelf != closable)
            {
                cardClose.GameObject.SetActive(closable);
            }
            if (left != shownSecond && cardCountdown != null)
            {
                shownSecond = left;
                cardCountdown.Value = left > 0 ? $"Advertisement · {left.ToString(CultureInfo.InvariantCulture)} s" : "Advertisement · thanks for watching";
            }
            return;
        }
        if (reelBar != null)
        {
            reelBar.FillAmount = fill;
        }
        if (left != shownSecond && reelCountdown != null)
        {
            shownSecond = left;
            reelCountdown.Value = left > 0 ? $"Reward in {left.ToString(CultureInfo.InvariantCulture)} s" : "Reward earned: close to collect";
        }
        // The turntable: each model a third of the reel, turning one frame of the 24 at a time.
        var model = Math.Min((int)(t / (length / ReelModels.Length)), ReelModels.Length - 1);
        // Example at 7 s: the model index is 1, 7 / 5 * 24 gives 33, and modulo 24 that is frame
        // 9. Past the reel's end the last model simply keeps turning.
        var frame = (int)(t / TurnSeconds * TurnFrames) % TurnFrames;
        // Combines model and frame so that a change of either repaints; model 1 at frame 9 gives
        // 33.
        var key = (model * TurnFrames) + frame;
        if (key != shownFrame && reelPicture != null)
        {
            shownFrame = key;
            // One frame is 15 degrees, added to the portrait's own yaw, so frame 9 stands 135
            // degrees further round.
            PaintReel(model, HelicopterPortrait.Yaw + (frame * 360f / TurnFrames));
            if (reelCaption != null)
            {
                reelCaption.Value = ReelModels[model];
            }
        }
    }
}
