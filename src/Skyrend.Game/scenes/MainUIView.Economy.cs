/*
 * Builds the menu's economy screens in code: the store and warehouse lists, the lucky-draw wheel,
 * the install gift and the reward-video offer. Each builder creates widgets under the canvas root
 * and stores those that change later in fields of MainUIManager, WareHouseManager, LuckDrawSystem
 * or StoreScrollViewItem. StorePanel and LuckyDrawPanel read ui.goldTxt, so the menu's gold label
 * has to exist before they run. Widgets made later draw over earlier siblings, and several steps
 * here rely on that. Two small components run afterwards: TextMirror copies one label into
 * another, and CoinShower animates the gift's coins.
 */
using System.Globalization;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using static Vardo.Skyrend.MenuKit;
using P = Vardo.Skyrend.MenuPalette;
using T = Vardo.Skyrend.TypeScale;

namespace Vardo.Skyrend.Scenes;

// The economy's screens: the store with its warehouse tab, the lucky-draw wheel, the install gift and the reward
// offer.
public static partial class MainUIView
{
    /// <summary>
    /// Three cards and the two 12-unit gaps between them take 3 × 456 + 2 × 12 = 1392 units. The
    /// store list is 1428 wide less 12 of padding on each side, 1404, so a card can grow by 4 units
    /// at most.
    /// </summary>
    const float StoreItemW = 456;
    const float StoreItemH = 230;

    /// <summary>A clipped, scrolling list whose content stacks its children top-down.</summary>
    static RectTransform ScrollList(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, float spacing)
    {
        // The view is the fixed window and the content is what moves inside it. The content is
        // returned, so a caller that wants to show or hide the whole list takes its parent, as
        // StorePanel does.
        var view = Panel(name, parent, anchor, pos, size, P.NavyDeep, edge: false);
        view.GameObject.AddComponent<RectMask>();
        // Anchored to both top corners with a width of 0, the content takes the view's full width,
        // and the pivot on its top edge makes any height it gains extend downwards.
        var content = Node("Content", view.Transform, Top, Vector2.Zero, new Vector2(0, 0));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.PaddingTop = layout.PaddingBottom = layout.PaddingLeft = layout.PaddingRight = spacing;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view.RectTransform;
        return content;
    }

    /// <summary>
    /// Builds both tabs at once in the same 1428 × 640 rectangle and switches the warehouse list
    /// off at the end, so the items show first. The panel starts at ui.initPos_STORE.
    /// </summary>
    static void StorePanel(Transform root, MainUIManager ui, WareHouseManager warehouse)
    {
        var panel = PanelShell("storePanel", root, "STORE", Center, ui.initPos_STORE, new Vector2(1500, 900));
        ui.storePanel = panel.RectTransform;
        CloseButton("btnCloseStore", panel.Transform, ui);
        var left = MenuKit.Button("btn_store_left", panel.Transform, "ITEMS", TopLeft, new Vector2(36, -110), new Vector2(260, 80), fontSize: T.Small);
        var right = MenuKit.Button("btn_store_right", panel.Transform, "WAREHOUSE", TopLeft, new Vector2(316, -110), new Vector2(260, 80), fontSize: T.Small);
        // Both tab tints are dark blues (see the tab colours): the labels stay white.
        ui.storeLeft_btn = left.GetComponent<Image>();
        ui.wareHouseRight_btn = right.GetComponent<Image>();
        ui.allButtons.Add(left);
        ui.allButtons.Add(right);
        var wallet = Panel("storeGold", panel.Transform, TopRight, new Vector2(-110, -110), new Vector2(300, 80), P.NavyDeep, edge: false, radius: 40);
        Icon("coin", wallet.Transform, MenuArt.GoldCoin, Left, new Vector2(10, 0), new Vector2(60, 60));
        var shownGold = Label("storeGoldTxt", wallet.Transform, "0", T.Body, Left, new Vector2(80, 0), new Vector2(200, 60), bold: true);
        wallet.GameObject.AddComponent<TextMirror>().Bind(ui.goldTxt, shownGold);

        var listL = ScrollList("storeLeft", panel.Transform, Bottom, new Vector2(0, 36), new Vector2(1428, 640), 12);
        var items = new List<GameObject>();
        var wareContent = ScrollList("wareHouseRight", panel.Transform, Bottom, new Vector2(0, 36), new Vector2(1428, 640), 12);
        // A row is made while its first item exists: 7 catalogue items give rows starting at 0, 3
        // and 6, the last with one card, and an empty catalogue gives none. The inner loop's
        // second test keeps a short last row from reading past the end.
        for (var row = 0; row * 3 < StoreCatalog.Items.Count; row++)
        {
            var line = Node("row" + row, listL.Transform, Top, Vector2.Zero, new Vector2(0, StoreItemH));
            for (var col = 0; col < 3 && (row * 3) + col < StoreCatalog.Items.Count; col++)
            {
                var entry = StoreCatalog.Items[(row * 3) + col];
                // Columns start at x 0, 468 and 936. Cards are added in catalogue order, so
                // ui.allStoreItemGB[i] is the card of StoreCatalog.Items[i].
                items.Add(StoreItem(line, entry, new Vector2(col * (StoreItemW + 12), 0), wareContent));
            }
        }
        ui.allStoreItemGB = [.. items];
        ui.storeLeft = listL.Transform.Parent!.GameObject;
        ui.wareHouseRight = wareContent.Transform.Parent!.GameObject;
        // The hint hangs on the view, not on the content, so it neither scrolls nor takes a place
        // in the stacked list, and it hides together with the warehouse tab.
        Label("warehouseHint", wareContent.Transform.Parent!, "Items you buy wait here, ready to fit. One item of each kind flies at a time.",
            T.Small, Bottom, new Vector2(0, 10), new Vector2(1300, 40), TextAnchor.MiddleCenter, P.TextDim).RaycastTarget = false;
        warehouse.wareHouseScrollViewContent = wareContent.Transform;
        // No entries are made here: the manager gets the content to fill and this method as the
        // factory that makes an entry from a parent and an item name.
        warehouse.wareHouseScrollViewContentItem = WarehouseEntry;
        ui.wareHouseRight.SetActive(false);
    }

    static GameObject StoreItem(RectTransform row, StoreEntry entry, Vector2 pos, RectTransform warehouseContent)
    {
        var card = Panel(entry.Name, row.Transform, TopLeft, pos, new Vector2(StoreItemW, StoreItemH), P.NavyRaised);
        card.BorderColor = ItemArt.KindColour(entry.Kind);
        var c = card.Transform;
        var item = card.GameObject.AddComponent<StoreScrollViewItem>();
        item.imageTitle = Icon("ImageTitle", c, ItemArt.Item(entry.Number), TopLeft, new Vector2(16, -16), new Vector2(128, 128));
        Label("TextTitle", c, entry.Title, T.Small, TopLeft, new Vector2(160, -14), new Vector2(280, 44), bold: true);
        item.increasedTxt = Label("increasedTxt", c, entry.Bonus, T.Small * 0.8f, TopLeft, new Vector2(160, -60), new Vector2(280, 84), TextAnchor.UpperLeft, P.Fuel);
        item.increasedTxt.Wrap = true;
        Icon("coin", c, MenuArt.GoldCoin, BottomLeft, new Vector2(20, 22), new Vector2(48, 48));
        item.costTxt = Label("costTxt", c, entry.Price.ToString(CultureInfo.InvariantCulture), T.Body, BottomLeft, new Vector2(76, 18), new Vector2(130, 56), color: P.Gold, bold: true);
        item.buy = MenuKit.Button("buy", c, entry.BuyText, BottomRight, new Vector2(-16, 16), new Vector2(200, 70), MenuButtonStyle.Primary, P.Gold, T.Small);
        // Made after the buy button and as large as the card, the shade draws above both, while
        // presses pass through it because raycasts are off. The SOLD stamp is made later still, so
        // the shade does not darken it.
        var mask = Panel("zhezao", c, Center, Vector2.Zero, new Vector2(StoreItemW, StoreItemH), new Color(0.03f, 0.06f, 0.1f, 0.55f), edge: false);
        mask.RaycastTarget = false;
        item.zhezao = mask.GameObject;
        var sold = Icon("sold", c, ItemArt.Sold, BottomRight, new Vector2(-40, 12), new Vector2(160, 96));
        sold.RectTransform.LocalRotationZ = 10f;
        Label("label", sold.Transform, "SOLD", T.Body, Center, Vector2.Zero, new Vector2(120, 56), TextAnchor.MiddleCenter, P.Warning, bold: true);
        item.sold = sold.GameObject;
        mask.GameObject.SetActive(false);
        sold.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>An empty warehouse entry: picture, title, bonus text, and the fit and remove buttons.</summary>
    static GameObject WarehouseEntry(Transform content, string name)
    {
        // A name for which ItemNumber gives null counts as item 0. When the catalogue has no such
        // item, the raw name becomes the title, so the build does not depend on finding it.
        var n = WareHouseManager.ItemNumber(name) ?? 0;
        var entry = StoreCatalog.Find(n);
        var e = Panel(name, content, Top, Vector2.Zero, new Vector2(0, 120), P.NavyRaised);
        e.BorderColor = ItemArt.KindColour(WareHouseManager.GetGoodsType(n));
        var t = e.Transform;
        Icon("ImageInfo", t, ItemArt.Item(n), Left, new Vector2(14, 0), new Vector2(96, 96));
        Label("title", t, entry?.Title ?? name, T.Small, Left, new Vector2(126, 20), new Vector2(560, 44), bold: true);
        Label("TextInfo", t, "", T.Small * 0.8f, Left, new Vector2(126, -22), new Vector2(760, 40), color: P.Fuel);
        // FIT and REMOVE share one rectangle. While both are active REMOVE, made second, covers
        // FIT, so showing FIT means switching REMOVE off.
        MenuKit.Button("apply_btn", t, "FIT", Right, new Vector2(-20, 0), new Vector2(220, 80), MenuButtonStyle.Primary, P.Select, T.Small);
        MenuKit.Button("unload_btn", t, "REMOVE", Right, new Vector2(-20, 0), new Vector2(220, 80), fontSize: T.Small);
        var mark = Panel("applyed", t, Right, new Vector2(-270, 0), new Vector2(180, 56), P.Fuel, edge: false, radius: 28);
        mark.RaycastTarget = false;
        Caption("label", mark.Transform, "FITTED", T.Small, P.NavySolid);
        return e.GameObject;
    }

    /// <summary>
    /// Builds the wheel and puts its controller and countdown on the panel object itself.
    /// LuckDrawSystem also gets the menu's gold label, which TopBar must have made by now.
    /// </summary>
    static void LuckyDrawPanel(Transform root, MainUIManager ui)
    {
        var panel = PanelShell("dupanPanel", root, "LUCKY DRAW", Center, ui.initPos_DUPAN, new Vector2(1400, 1000));
        ui.dupanPanel = panel.RectTransform;
        var close = CloseButton("btnCloseLuckDraw", panel.Transform, ui);
        var p = panel.Transform;
        var timer = panel.GameObject.AddComponent<LuckyDrawTimerCountDown>();
        var draw = panel.GameObject.AddComponent<LuckDrawSystem>();
        draw.timeCD = timer;
        draw.closeLuckDrawBtn = close;
        draw.goldCoinTxt = ui.goldTxt;

        // Centre shared by the dial, the outer lights and the pointer, so the wheel moves as one
        // when this changes. It lies left of the middle to leave room for the side column at x
        // 420.
        var wheelCentre = new Vector2(-230, -20);
        var lightsOuter = new List<Image?>();
        var lightsInner = new List<Image?>();
        for (var i = 0; i < 24; i++)
        {
            // Sine for x and cosine for y start the ring at the top and go clockwise in steps of
            // 15°: light 0 is at (0, 400) from the wheel's centre, light 6 at (400, 0). Being
            // children of the panel, these lights stay still while the dial turns.
            var a = i * MathF.PI * 2f / 24f;
            lightsOuter.Add(Icon("xingxing1_" + i, p, ItemArt.Light, Center, wheelCentre + (new Vector2(MathF.Sin(a), MathF.Cos(a)) * 400), new Vector2(34, 34)));
        }
        draw.xingxingArr1 = [.. lightsOuter];
        var dial = Node("_dial", p, Center, wheelCentre, new Vector2(720, 720));
        var wheelImg = dial.GameObject.AddComponent<Image>();
        wheelImg.Sprite = ItemArt.Wheel;
        wheelImg.RaycastTarget = false;
        draw._dial = dial;
        for (var i = 0; i < 16; i++)
        {
            // The half step puts the first of the 16 inner lights at 11.25° instead of at the top.
            // They are children of the dial and so turn with it.
            var a = (i + 0.5f) * MathF.PI * 2f / 16f;
            lightsInner.Add(Icon("xingxing2_" + i, dial.Transform, ItemArt.Light, Center, new Vector2(MathF.Sin(a), MathF.Cos(a)) * 338, new Vector2(22, 22)));
        }
        draw.xingxingArr2 = [.. lightsInner];
        // Sector entry k sits where the wheel stops for the result that pays it: n × 45° clockwise from the top.
        for (var n = 1; n <= 8; n++)
        {
            // The loop runs over results n, while k indexes WheelPrizes and the controller's imgs
            // and txts. SectorEntry has to give a different value from 0 to 7 for each n, or one
            // sector would overwrite another's references.
            var k = LuckDrawSystem.SectorEntry(n);
            var a = n * MathF.PI / 4f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var (icon, amount, accent) = WheelPrizes[k];
            var slot = Node("sector" + k, dial.Transform, Center, dir * 220, new Vector2(150, 190));
            // Turns the slot by the angle it was placed at, so its top faces the rim. For n = 2 it
            // sits at (220, 0) turned by −90°; n = 8 comes round to the top, where −360° leaves it
            // upright.
            slot.LocalRotationZ = -n * 45f;
            draw.imgs[k] = Icon("img", slot.Transform, icon, Top, new Vector2(0, 0), new Vector2(92, 92));
            draw.txts[k] = Label("txt", slot.Transform, amount.ToString(CultureInfo.InvariantCulture), T.Body, Bottom, new Vector2(0, 20), new Vector2(150, 64), TextAnchor.MiddleCenter, accent, bold: true);
            draw.txts[k]!.ShadowColor = new Color(0, 0, 0, 0.6f);
        }
        Icon("pointer", p, ItemArt.WheelPointer, Center, wheelCentre + new Vector2(0, 340), new Vector2(72, 84));

        // The side column: the spin button with its price or the free chance, and the countdown.
        var side = Node("side", p, Center, new Vector2(420, -20), new Vector2(440, 700));
        var s = side.Transform;
        Label("oddsTitle", s, "SPIN TO WIN", T.Title, Top, new Vector2(0, -10), new Vector2(440, 70), TextAnchor.MiddleCenter, P.Gold, bold: true);
        Label("oddsHint", s, "Fuel, silver or gold on every spin.\nOne free spin every hour.", T.Small, Top, new Vector2(0, -90), new Vector2(440, 100), TextAnchor.MiddleCenter, P.TextDim).Wrap = true;
        var info = Panel("firstLuckDrawInfo", s, Top, new Vector2(0, -220), new Vector2(400, 70), P.Fuel, edge: false, radius: 35);
        Caption("label", info.Transform, "FREE SPIN READY", T.Small, P.NavySolid);
        draw.firstLuckDrawInfo = info.GameObject;
        var spin = MenuKit.Button("beginLuckDrawBtn", s, "", Center, new Vector2(0, -40), new Vector2(400, 150), MenuButtonStyle.Primary, P.Gold);
        Label("label", spin.Transform, "SPIN", T.Hero, Top, new Vector2(0, -4), new Vector2(380, 90), TextAnchor.MiddleCenter, P.NavySolid, bold: true);
        draw.freeTxt = Label("freeTxt", spin.Transform, "FREE SPIN", T.Small, Bottom, new Vector2(0, 8), new Vector2(380, 44), TextAnchor.MiddleCenter, P.NavySolid, bold: true).GameObject;
        // The price shares its place under SPIN with the free-spin text. The controller holds both
        // as objects, so either can be shown by switching the other off.
        var cost = Node("costTxt", spin.Transform, Bottom, new Vector2(0, 8), new Vector2(380, 44));
        Icon("coin", cost.Transform, MenuArt.GoldCoin, Center, new Vector2(-40, 0), new Vector2(40, 40));
        Label("amount", cost.Transform, LuckDrawSystem.SpinCost.ToString(CultureInfo.InvariantCulture), T.Small, Center, new Vector2(20, 0), new Vector2(80, 44), TextAnchor.MiddleLeft, P.NavySolid, bold: true);
        draw.costTxt = cost.GameObject;
        draw.beginLuckDrawBtn = spin;
        Label("nextFree", s, "NEXT FREE SPIN", T.Small, Bottom, new Vector2(0, 150), new Vector2(440, 40), TextAnchor.MiddleCenter, P.TextDim, bold: true);
        timer.timerCountDown = Label("timerCountDown", s, LuckyDrawTimerCountDown.FreeText, T.Title, Bottom, new Vector2(0, 80), new Vector2(440, 70), TextAnchor.MiddleCenter, bold: true);

        var notice = Panel("noEnoughGoldCoin", p, Center, new Vector2(0, 380), new Vector2(820, 100), P.NavySolid with { A = 0.97f });
        notice.BorderColor = P.Warning;
        notice.BorderWidth = 3;
        notice.RaycastTarget = false;
        Caption("label", notice.Transform, "A SPIN COSTS " + LuckDrawSystem.SpinCost + " GOLD", T.Body, Color.White);
        draw.noEnoughGoldCoin = notice.GameObject;

        // Made after the wheel and the side column so that it covers them, and before the prize
        // dialog so that the dialog and its TAKE button stay above it.
        var backdrop = Blocker("BG_dupanpanel", p, P.Dim);
        draw.BG_dupanpanel = backdrop.GameObject;
        var prize = Panel("congratulationInfo", p, Center, draw.initPos, new Vector2(700, 560), P.NavySolid with { A = 0.98f });
        prize.BorderColor = P.Gold;
        prize.BorderWidth = 3;
        Label("title", prize.Transform, "YOU WIN", T.Title, Top, new Vector2(0, -30), new Vector2(600, 70), TextAnchor.MiddleCenter, P.Gold, bold: true);
        draw.prizeImg = Icon("prizeImg", prize.Transform, MenuArt.GoldCoin, Center, new Vector2(-90, 20), new Vector2(150, 150));
        draw.prizeTxt = Label("prizeTxt", prize.Transform, "0", T.Hero, Center, new Vector2(160, 20), new Vector2(300, 110), TextAnchor.MiddleLeft, bold: true);
        draw.getPrizeBtn = MenuKit.Button("getPrizeBtn", prize.Transform, "TAKE", Bottom, new Vector2(0, 36), new Vector2(320, 100), MenuButtonStyle.Primary, P.Gold);
        draw.congratulationInfo = prize.RectTransform;
        // Far below the panel's edge until a prize is won (the panel clips nothing, so keep it out of sight).
        prize.RectTransform.AnchoredPosition = new Vector2(0, 2600);
        // Keeps the controller's resting place equal to where the dialog was just put, so the two
        // numbers must change together. At 2600, less its half height of 280, the dialog stays
        // 2320 units from the panel's centre, far past the panel's own half height of 500.
        draw.initPos = new Vector2(0, 2600);
        backdrop.GameObject.SetActive(false);
        notice.GameObject.SetActive(false);
    }

    /// <summary>The prizes on the eight sectors, by sector entry (amounts in BALANCE.md).</summary>
    static readonly (Sprite Icon, int Amount, Color Accent)[] WheelPrizes =
    [
        (MenuArt.Fuel, 10, P.Fuel),
        (MenuArt.Fuel, 20, P.Fuel),
        (MenuArt.Fuel, 50, P.Fuel),
        (MenuArt.SilverCoin, 200, P.Silver),
        (MenuArt.SilverCoin, 1000, P.Silver),
        (MenuArt.GoldCoin, 5, P.Gold),
        (MenuArt.GoldCoin, 20, P.Gold),
        (MenuArt.GoldCoin, 100, P.Gold),
    ];

    /// <summary>The prize amounts of the wheel's sectors, by sector entry.</summary>
    public static IReadOnlyList<int> WheelPrizeAmounts => [.. WheelPrizes.Select(w => w.Amount)];

    /// <summary>
    /// Builds the gift dialog hidden, then an input mask and the coin shower that go with it. Those
    /// two are children of root, so hiding the dialog does not hide them.
    /// </summary>
    static void GiftDialog(Transform root, MainUIManager ui)
    {
        var d = Panel("give100GoldWhenInstallFirst", root, Center, Vector2.Zero, new Vector2(760, 620), P.NavySolid with { A = 0.97f });
        d.BorderColor = P.Gold;
        d.BorderWidth = 3;
        Label("title", d.Transform, "WELCOME, PILOT", T.Title, Top, new Vector2(0, -30), new Vector2(700, 70), TextAnchor.MiddleCenter, P.Gold, bold: true);
        Label("hint", d.Transform, "A gift to start your career", T.Small, Top, new Vector2(0, -104), new Vector2(700, 44), TextAnchor.MiddleCenter, P.TextDim);
        Icon("glow", d.Transform, MenuArt.Glow, Center, new Vector2(-100, 10), new Vector2(260, 260));
        Icon("coin", d.Transform, MenuArt.GoldCoin, Center, new Vector2(-100, 10), new Vector2(150, 150));
        ui.rewardCountTxt = Label("rewardCountTxt", d.Transform, "100", T.Hero, Center, new Vector2(110, 10), new Vector2(280, 110), TextAnchor.MiddleLeft, P.Gold, bold: true);
        ui.get100GoldBtn = MenuKit.Button("get100GoldBtn", d.Transform, "COLLECT", Bottom, new Vector2(0, 36), new Vector2(360, 100), MenuButtonStyle.Primary, P.Gold);
        ui.give100GoldWhenInstallFirst = d.GameObject;
        d.GameObject.SetActive(false);

        // While the coins fly, nothing else can be pressed.
        var mask = Blocker("zhezao2", root, Color.Clear);
        ui.zhezao2 = mask.GameObject;
        mask.GameObject.SetActive(false);
        // The coins arrive at this node, (−708, −34) from the top right corner. TopBar sets the
        // 296-wide gold pill at x −28 − 2 × 316 = −660 with the same y, so moving the pills means
        // moving this too. Made after the mask, the coins draw above it.
        var fx = Node("goldEffect", root, TopRight, new Vector2(-M - 680, -M - 6), new Vector2(10, 10));
        fx.GameObject.AddComponent<CoinShower>();
        ui.goldEffect = fx.GameObject;
        fx.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the offer beside the side buttons: those start at x 28 and are 220 wide, so the panel
    /// at 268 clears them by 20. The info group and the NO VIDEO NOW label share one spot, and the
    /// label starts off.
    /// </summary>
    static void RewardVideoOffer(Transform root, MainUIManager ui)
    {
        var panel = Panel("rewardVideoPanel", root, Left, new Vector2(M + 240, -360), new Vector2(300, 120), P.NavySolid with { A = 0.95f }, radius: 60);
        panel.BorderColor = P.Gold;
        var b = MenuKit.Button("watchVideoBtn", panel.Transform, "", Left, new Vector2(10, 0), new Vector2(100, 100), MenuButtonStyle.Primary, P.Gold);
        b.GetComponent<Image>()!.CornerRadius = 50;
        Icon("play", b.Transform, MenuArt.Chevron(true), Center, new Vector2(4, 0), new Vector2(34, 56), P.NavySolid);
        ui.watchVideoBtn = b;
        var info = Node("info", panel.Transform, Left, new Vector2(120, 0), new Vector2(170, 100));
        Label("label", info.Transform, "WATCH", T.Small, Top, new Vector2(0, -6), new Vector2(170, 40), TextAnchor.MiddleLeft, bold: true);
        Icon("coin", info.Transform, MenuArt.GoldCoin, BottomLeft, new Vector2(0, 8), new Vector2(40, 40));
        Label("amount", info.Transform, "+" + MainUIManager.RewardVideoGold, T.Small, BottomLeft, new Vector2(48, 6), new Vector2(110, 44), color: P.Gold, bold: true);
        ui.info = info.GameObject;
        ui.noNetwork = Label("noNetwork", panel.Transform, "NO VIDEO NOW", T.Small, Left, new Vector2(120, 0), new Vector2(170, 60), color: P.Warning, bold: true).GameObject;
        ui.rewardVideoPanel = panel.GameObject;
        // A child of root and not of the panel, so the coin can move across the menu and stay
        // visible while the panel is hidden.
        var coin = Icon("add5coin", root, MenuArt.GoldCoin, Left, new Vector2(M + 260, -360), new Vector2(80, 80));
        Label("amount", coin.Transform, "+" + MainUIManager.RewardVideoGold, T.Body, Right, new Vector2(70, 0), new Vector2(100, 60), color: P.Gold, bold: true);
        ui.add5coin = coin.RectTransform;
        coin.GameObject.SetActive(false);
        ui.noNetwork.SetActive(false);
        panel.GameObject.SetActive(false);
    }
}

/// <summary>Keeps a second label showing what another one says (the store's own view of the wallet's gold).</summary>
public sealed class TextMirror : Component
{
    /// <summary>
    /// Either end may be null, before Bind or when the source given to it is null; LateUpdate then
    /// leaves the target's text alone.
    /// </summary>
    Text? from;
    Text? to;

    public void Bind(Text? source, Text target) => (from, to) = (source, target);

    // After every update, so that a counter's step shows here on the same frame.
    public override void LateUpdate()
    {
        if (from != null && to != null)
        {
            Ui.SetText(to, from.Value);
        }
    }
}

/// <summary>The coins that shower from the gift towards the gold display while the gift counts in.</summary>
public sealed class CoinShower : Component
{
    const int Count = 14;
    /// <summary>
    /// Filled by Awake and reused at each showing. The coins are children of this object, so they
    /// appear and vanish with it.
    /// </summary>
    readonly RectTransform?[] coins = new RectTransform?[Count];
    float t;

    public override void Awake()
    {
        for (var i = 0; i < Count; i++)
        {
            var c = Icon("coin" + i, Transform, MenuArt.GoldCoin, Center, Vector2.Zero, new Vector2(56, 56));
            coins[i] = c.RectTransform;
        }
    }

    /// <summary>
    /// Restarting the clock gives each showing the same opening arrangement, with coin i already
    /// i/14 of the way through its loop.
    /// </summary>
    public override void OnEnable() => t = 0;

    public override void Update()
    {
        // The phase gains 0.9 per second, so a coin's loop lasts about 1.11 seconds. Coin 7 starts
        // at 0.5; at t = 0.6 it reaches 0.54 + 0.5 = 1.04, which wraps to 0.04 and begins a new
        // flight.
        t += Time.DeltaTime;
        for (var i = 0; i < Count; i++)
        {
            var c = coins[i];
            if (c == null)
            {
                continue;
            }
            // Each coin falls from the dialog up into the display on its own one-second loop.
            var phase = ((t * 0.9f) + (i / (float)Count)) % 1f;
            // Starting points lie 560 units below the target, from x −300 for coin 0 to −66 for
            // coin 13. The target, zero, is this object's own centre.
            var from = new Vector2(-300 + (i * 18), -560);
            // Squaring the phase makes a coin start slowly and speed up: half way through its loop
            // it has covered a quarter of the distance.
            c.AnchoredPosition = Vector2.Lerp(from, Vector2.Zero, phase * phase);
            var img = c.GameObject.GetComponent<Image>();
            if (img != null)
            {
                img.Alpha = 1f - (phase * 0.6f);
            }
        }
    }
}
