/*
 * Builds the gold shop page and runs its small live parts, leaving the purchases to
 * MyIAP_GooglePlay. BuildPacks creates the pack buttons, the celebration and the failure dialog,
 * and stores them in that component's fields; the overlays start inactive. BuyGoldPage itself
 * mirrors the main menu's gold label every frame and slides the page away on close. CoinRain sits
 * on the celebration's shower node, makes its coins once and scatters them again at each
 * activation.
 */
using System.Globalization;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;
using static Vardo.Skyrend.MenuKit;
using P = Vardo.Skyrend.MenuPalette;
using T = Vardo.Skyrend.TypeScale;

namespace Vardo.Skyrend;

/// <summary>The buy-gold page: shows the wallet's gold, sells the six gold packs (through <see cref="MyIAP_GooglePlay"/>
/// on the same object) and slides away on its close button.</summary>
public sealed class BuyGoldPage : Component
{
    public Button? close;
    public Text? goldtxt;
    public Text? goldTxtInMainUI;
    /// <summary>
    /// Where ClosePage sends the page: far to the right of its anchor, out of view.
    /// </summary>
    public System.Numerics.Vector2 initPos = new(5000, 0);

    AudioManager? audio;

    public override void Start()
    {
        audio = MenuSound.Find();
        if (close != null)
        {
            close.OnClick.AddListener(ClosePage);
        }
    }

    public override void Update()
    {
        // The main menu's label is the source, not the wallet, so this page is only as current as
        // that label. Comparing first avoids setting an unchanged text every frame.
        if (goldtxt != null && goldTxtInMainUI != null && goldtxt.Value != goldTxtInMainUI.Value)
        {
            goldtxt.Value = goldTxtInMainUI.Value;
        }
    }

    public void ClosePage()
    {
        MenuSound.Play(audio, MenuSfx.BtnClose);
        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            // Only moves the page; it is not deactivated here, so Update keeps the gold text
            // current while the page is out of view.
            Motion.Slide(rt, initPos, 0.5f, Ease.OutCubic, unscaled: false);
        }
    }

    /// <summary>
    /// Lays out the six pack buttons (named as the pack table names them) in two rows of three on the page, the
    /// celebration (dimming panel, coin shower, "WONDERFUL" panel) and the purchase-not-possible dialog, and puts the
    /// purchase component on the page with every widget it drives.
    /// </summary>
    public static MyIAP_GooglePlay BuildPacks(Image page, Text goldTxtInMainUI)
    {
        var p = page.Transform;
        // Added before its widgets exist and filled in step by step below, so its Awake cannot
        // count on these fields unless the caller holds the wake.
        var iap = page.GameObject.AddComponent<MyIAP_GooglePlay>();
        iap.goldTxtInMainUI = goldTxtInMainUI;
        for (var i = 0; i < GoldPacks.All.Count; i++)
        {
            var pack = GoldPacks.All[i];
            // Column is i % 3 and row is i / 3 in whole numbers: pack 4 lands at x = -370 + 370 =
            // 0, y = 35 - 225 = -190. With 340 by 200 buttons the gaps are 30 and 25; a seventh
            // pack would open a third row at y = -415.
            var pos = new Vector2(-370 + (i % 3 * 370), 35 - (i / 3 * 225));
            iap.allBuyBtn.Add(PackButton(pack, p, pos, i));
        }
        Label("packNote", p, "Gold packs are consumable: each purchase adds its gold to the wallet.", T.Small, Bottom, new Vector2(0, 34),
            new Vector2(1100, 40), TextAnchor.MiddleCenter, P.TextDim);

        var dim = Panel("bgPanel_", p, Center, Vector2.Zero, Vector2.Zero, P.Dim, edge: false, radius: 0);
        // Negative margins carry the dimming beyond the page's own edges, over the menu around it.
        dim.RectTransform.Stretch(-4000, -4000, -4000, -4000);
        dim.GameObject.SetActive(false);
        iap.bgPanel_ = dim.GameObject;

        var shower = Node("goldEffect", p, Center, Vector2.Zero, new Vector2(1920, 1280));
        shower.GameObject.AddComponent<CoinRain>();
        shower.GameObject.SetActive(false);
        iap.goldEffect = shower.GameObject;

        var wonderful = Panel("wonderfulPanel", p, Center, new Vector2(0, 10), new Vector2(760, 400), P.NavySolid with { A = 0.97f });
        wonderful.BorderColor = P.Gold;
        wonderful.BorderWidth = 4;
        Label("wonderfulTitle", wonderful.Transform, "WONDERFUL!", T.Hero, Top, new Vector2(0, -80), new Vector2(700, 90), TextAnchor.MiddleCenter, P.Gold, bold: true);
        Icon("coin", wonderful.Transform, MenuArt.GoldCoin, Center, new Vector2(-190, -30), new Vector2(110, 110));
        iap.wonderfulTxt = Label("wonderfulTxt", wonderful.Transform, "0", T.Hero, Center, new Vector2(60, -30), new Vector2(360, 100), bold: true);
        Label("wonderfulLine", wonderful.Transform, "gold added to your wallet", T.Small, Bottom, new Vector2(0, 56), new Vector2(700, 44), TextAnchor.MiddleCenter, P.TextDim);
        wonderful.GameObject.SetActive(false);
        iap.wonderfulPanel = wonderful.GameObject;

        var dialog = Panel("noSucceedDialog", p, Center, new Vector2(0, 10), new Vector2(900, 260), P.NavySolid with { A = 0.97f });
        dialog.BorderColor = P.Warning;
        dialog.BorderWidth = 3;
        Label("noSucceedTitle", dialog.Transform, "PURCHASES ARE NOT POSSIBLE NOW", T.Body, Top, new Vector2(0, -70), new Vector2(840, 60), TextAnchor.MiddleCenter, bold: true);
        Label("noSucceedLine", dialog.Transform, "The store is not available. Please try again later.", T.Small, Bottom, new Vector2(0, 70), new Vector2(840, 50), TextAnchor.MiddleCenter, P.TextDim);
        dialog.GameObject.SetActive(false);
        iap.noSucceedDialog = dialog.GameObject;
        return iap;
    }

    static Button PackButton(GoldPack pack, Transform page, Vector2 pos, int index)
    {
        // The caption is empty because the amount and the price get labels of their own below.
        var b = MenuKit.Button(pack.ButtonName, page, "", Center, pos, new Vector2(340, 200));
        var img = b.GetComponent<Image>()!;
        img.Gradient = GradientDirection.Vertical;
        img.GradientColor = P.NavyDeep;
        img.BorderColor = P.Gold with { A = 0.55f };
        img.BorderWidth = 2;
        // Bigger packs show a bigger pile.
        var coins = Math.Min(index + 1, 4);
        // Centres the row on the button: four coins sit at x = -45, -15, 15 and 45, overlapping,
        // with odd ones 4 lower. The division by 2f matters, as whole-number division would shift
        // an even row by 15.
        for (var c = 0; c < coins; c++)
        {
            Icon("coin" + c.ToString(CultureInfo.InvariantCulture), b.Transform, MenuArt.GoldCoin, Top,
                new Vector2((c - ((coins - 1) / 2f)) * 30, -12 - ((c % 2) * 4)), new Vector2(56, 56));
        }
        Label("amount", b.Transform, pack.Coins.ToString("N0", CultureInfo.InvariantCulture), T.Title, Center, new Vector2(0, 2),
            new Vector2(320, 52), TextAnchor.MiddleCenter, P.Gold, bold: true);
        var price = Panel("priceTag", b.Transform, Bottom, new Vector2(0, 14), new Vector2(200, 48), P.Fuel, edge: false, radius: 24);
        // Lets a press on the price tag reach the button underneath.
        price.RaycastTarget = false;
        Caption("price", price.Transform, pack.Price, T.Body, P.NavySolid);
        return b;
    }
}

/// <summary>The coin rain behind the purchase celebration: coins falling and turning, each from its own height.</summary>
public sealed class CoinRain : Component
{
    const int Count = 28;
    /// <summary>
    /// Speed is in units per second and Spin in degrees per second, its sign giving the direction;
    /// both are drawn once and kept for the coin's life.
    /// </summary>
    readonly List<(Image Coin, float Speed, float Spin)> coins = [];

    public override void Awake()
    {
        for (var i = 0; i < Count; i++)
        {
            var img = Icon("showerCoin", Transform, MenuArt.GoldCoin, Center, Vector2.Zero, new Vector2(64, 64));
            coins.Add((img, GameRandom.Range(380f, 720f), GameRandom.Range(-240f, 240f)));
        }
    }

    public override void OnEnable()
    {
        // Starts each coin above the 1280-high shower, whose top edge is at 640, so they fall into
        // view at different moments.
        foreach (var (coin, _, _) in coins)
        {
            coin.RectTransform.AnchoredPosition = new Vector2(GameRandom.Range(-900f, 900f), GameRandom.Range(700f, 1500f));
        }
    }

    public override void Update()
    {
        var dt = Time.DeltaTime;
        foreach (var (coin, speed, spin) in coins)
        {
            var rt = coin.RectTransform;
            var p = rt.AnchoredPosition;
            p.Y -= speed * dt;
            // At -720 a 64-unit coin is fully below the bottom edge at -640. Adding 1500 instead
            // of setting a height keeps the spacing: -725 becomes 775, above the top again.
            if (p.Y < -720f)
            {
                p.Y += 1500f;
            }
            rt.AnchoredPosition = p;
            coin.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * dt * MathF.PI / 180f);
        }
    }
}
