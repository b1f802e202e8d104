/*
 * Builds the main menu's canvas in one pass: Build calls a helper for each group of widgets, and
 * each helper stores what it made in MainUIManager, ZhishengjiInfoManager, WareHouseManager or a
 * component on the page itself. Those components drive the menu afterwards, while the helpers here
 * set names, places, first texts and first visibility. The order of the calls matters beyond
 * drawing, because some helpers read references that earlier ones set: TopBar provides ui.goldTxt
 * and SettingsPanel provides ui.settingPanel. Pages and dialogs are built in advance and then
 * deactivated or parked away from the centre. Touch effects get a canvas of their own above the
 * menu.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;
using Vardo.Skyrend.Content;
using static Vardo.Skyrend.MenuKit;
using P = Vardo.Skyrend.MenuPalette;
using T = Vardo.Skyrend.TypeScale;

namespace Vardo.Skyrend.Scenes;

/// <summary>
/// Lays out the main menu at the 1920 x 1280 design size and hands every widget to the components that drive it,
/// under the field names they use. Corner groups are anchored to the canvas corners (they follow the window's
/// edges); the showcase around the helicopter is anchored to the centre. Draw order, bottom to top: the menu, the
/// sliding panels, the dimming panel, dialogs, toasts.
/// </summary>
public static partial class MainUIView
{
    /// <summary>Outer margin of every corner group.</summary>
    const float M = 28f;

    // The house banner is 112 high at the bottom-left corner.
    const float BannerClearance = 128f;

    /// <summary>
    /// The three controllers must already exist, since the helpers write into their fields and read
    /// positions such as ui.initPos_STORE from them; the music may be null. TopBar has to come
    /// before StorePanel, LuckyDrawPanel and BuyGoldPage, which read ui.goldTxt.
    /// </summary>
    public static Canvas Build(MainUIManager ui, ZhishengjiInfoManager roster, WareHouseManager warehouse, BGMusicManager? music)
    {
        var canvas = Canvas("MainUICanvas", 0);
        var root = canvas.Transform;
        TopBar(root, ui);
        SideButtons(root, ui);
        Showcase(root, roster);
        Stats(root, roster, warehouse);
        BottomBar(root, ui);
        RewardVideoOffer(root, ui);

        // The cards are kept because the level warning they show cannot be made yet: it belongs
        // above the dimming panel, which is built after the hangar.
        var cards = HangarPanel(root, ui, roster);
        SettingsPanel(root, ui, music);
        StorePanel(root, ui, warehouse);
        LuckyDrawPanel(root, ui);
        BuyGoldPage(root, ui);
        LevelPage(root, ui);

        // This call splits the menu in two layers: what is built before it lies under the dimming,
        // and what is built after it stays bright. A new dialog belongs below this line, a new
        // sliding panel above it.
        ui.BG_panel = Blocker("BG_panel", root, P.Dim).GameObject;
        BuyDialog(root, roster);
        ExchangePanels(root, ui);
        FuelWarning(root, ui);
        var gradeWarning = Toast("noEnoughGradeWarnning", root, "YOUR PILOT LEVEL IS TOO LOW FOR THIS HELICOPTER", out _);
        // One warning object is shared by the whole set of cards, so showing it from one card or
        // hiding it from another acts on the same toast.
        foreach (var card in cards)
        {
            card.noEnoughGradeWarnning = gradeWarning;
        }
        LevelUpDialog(root, ui);
        ResultPage(root, ui);
        NoHelicopterWarning(root, ui);
        GiftDialog(root, ui);
        // Built without a message; the roster gets both the object and its label, so the wording
        // can be set when the toast is shown.
        var coin = Toast("noEngoughCoinWarnning", root, "", out var coinText);
        roster.noEngoughCoinWarnning = coin;
        roster.noEngoughCoinWarnningTXT = coinText;
        SaveNoticeBanner(root);
        // Needs the panel that SettingsPanel stored above; run earlier, the reference would be
        // null and this would throw.
        SettingsPages.Build(root, ui.settingPanel!.Transform);
        TouchLayer();
        // Attached last, when the widgets built in this canvas are in place. The touch canvas is
        // separate and is not passed on.
        MainUITextSlots.Attach(canvas);
        return canvas;
    }

    // ---- The menu itself.

    static void TopBar(Transform root, MainUIManager ui)
    {
        // The panel starts at x 92 and the 124-wide badge at 28, so the badge reaches 60 units
        // into the panel and draws over it, being made later. The labels inside the panel start at
        // 80 to clear it.
        var panel = Panel("levelPanel", root, TopLeft, new Vector2(M + 64, -34), new Vector2(520, 100));
        var badge = Node("dengjiBTN", root, TopLeft, new Vector2(M, -22), new Vector2(124, 124)).GameObject;
        var badgeImg = badge.AddComponent<Image>();
        badgeImg.Sprite = MenuArt.LevelBadge(0);
        badgeImg.PreserveAspect = true;
        ui.dengjiBTN = badge.AddComponent<Button>();
        // The array's length comes from MainUIManager; slot i receives the badge of level i, so
        // the level number can index it directly.
        for (var i = 0; i < ui.dengjiSprites.Length; i++)
        {
            ui.dengjiSprites[i] = MenuArt.LevelBadge(i);
        }
        var p = panel.Transform;
        ui.titleLV = Label("titleLV", p, "LV0", T.Title, TopLeft, new Vector2(80, -6), new Vector2(150, 56), bold: true);
        Label("pilotLabel", p, "PILOT", T.Small, TopLeft, new Vector2(196, -16), new Vector2(120, 40), color: P.TextDim, bold: true);
        ui.jingyanTxt = Label("jingyanTxt", p, StartingWallet.StartExperience.ToString(), T.Small, TopRight, new Vector2(-150, -16), new Vector2(150, 40), TextAnchor.MiddleRight, bold: true);
        Label("slash", p, "/", T.Small, TopRight, new Vector2(-128, -16), new Vector2(22, 40), TextAnchor.MiddleCenter, P.TextDim);
        ui.dengjiTxt = Label("dengjiTxt", p, "1000", T.Small, TopRight, new Vector2(-20, -16), new Vector2(108, 40), TextAnchor.MiddleLeft, P.TextDim);
        ui.dengjislider = Bar("dengjislider", p, TopLeft, new Vector2(80, -66), new Vector2(420, 16), P.Select);

        var pills = new[]
        {
            ("gold", MenuArt.GoldCoin, "addGoldCoin", P.Gold, StartingWallet.StartGold),
            ("silver", MenuArt.SilverCoin, "addSilverCoin", P.Silver, StartingWallet.StartSilver),
            ("oil", MenuArt.Fuel, "addOil", P.Fuel, StartingWallet.StartOil),
        };
        for (var i = 0; i < pills.Length; i++)
        {
            var (key, icon, add, accent, start) = pills[i];
            // Counts leftwards from the corner: gold is at −28 − 2 × 316 = −660, silver at −344
            // and oil at −28. The step of 316 is the pill's 296 plus a gap of 20.
            var x = -M - ((2 - i) * 316);
            var pill = Panel(key + "Pill", root, TopRight, new Vector2(x, -M - 6), new Vector2(296, 80), radius: 40);
            Icon(key + "Icon", pill.Transform, icon, Left, new Vector2(8, 0), new Vector2(64, 64));
            var txt = Label(key + "Txt", pill.Transform, start.ToString(), T.Body, Left, new Vector2(84, 0), new Vector2(140, 56), bold: true);
            var plus = MenuKit.Button(add, pill.Transform, "", Right, new Vector2(-10, 0), new Vector2(60, 60), MenuButtonStyle.Primary, accent);
            plus.GetComponent<Image>()!.CornerRadius = 30;
            Icon("plus", plus.Transform, MenuArt.Plus, Center, Vector2.Zero, new Vector2(34, 34), P.NavySolid);
            ui.allButtons.Add(plus);
            // Routes the one label made above to the field of its currency. The gold text also
            // gets a tag, by which it can be found without a reference, and the oil text carries
            // its refill countdown. A fourth pill needs its own case, or it would replace
            // ui.oilTxt.
            switch (key)
            {
                case "gold":
                    ui.goldTxt = txt;
                    txt.GameObject.Tag = Tags.GoldCoinTxt;
                    break;
                case "silver":
                    ui.silverTxt = txt;
                    break;
                default:
                    ui.oilTxt = txt;
                    txt.GameObject.AddComponent<OilTimerCountDown>();
                    break;
            }
        }
    }

    /// <summary>
    /// Builds the left column. No click handler is attached here: ui.allButtons and the object's
    /// name are what identify each button, so a renamed entry has to be renamed wherever that name
    /// is used.
    /// </summary>
    static void SideButtons(Transform root, MainUIManager ui)
    {
        var entries = new[]
        {
            ("openjiku_btn", "HANGAR", MenuArt.Hangar),
            ("store_btn", "STORE", MenuArt.Store),
            ("beibao_btn", "WAREHOUSE", MenuArt.Warehouse),
            ("dupan_btn", "LUCKY DRAW", MenuArt.Wheel),
            ("seting_btn", "SETTINGS", MenuArt.Gear),
        };
        for (var i = 0; i < entries.Length; i++)
        {
            var (name, label, icon) = entries[i];
            // From y 300 the buttons go down by 134, their height of 118 plus a gap of 16, so the
            // fifth is at 300 − 4 × 134 = −236.
            var b = MenuKit.Button(name, root, "", Left, new Vector2(M, 300 - (i * 134)), new Vector2(220, 118));
            Icon("icon", b.Transform, icon, Top, new Vector2(0, -10), new Vector2(48, 48));
            // Room for two lines: a long translation wraps rather than shrinking out of sight.
            Label("label", b.Transform, label, T.Small, Bottom, new Vector2(0, 2), new Vector2(210, 58), TextAnchor.MiddleCenter, bold: true);
            ui.allButtons.Add(b);
        }
    }

    static void Showcase(Transform root, ZhishengjiInfoManager roster)
    {
        roster.infoName = Label("infoName", root, "H34", T.Hero, Center, new Vector2(0, 430), new Vector2(760, 96), TextAnchor.MiddleCenter, bold: true);
        roster.infoName.ShadowColor = new Color(0, 0, 0, 0.5f);

        // The veil over the model also holds both locks and the level badge as children, so
        // switching this one object off clears them together. Raycasts are off so that it does not
        // swallow presses.
        var cover = Panel("zhezao", root, Center, new Vector2(0, 40), new Vector2(820, 480), new Color(0.03f, 0.06f, 0.1f, 0.5f), radius: 24);
        cover.RaycastTarget = false;
        roster.zhezao = cover.GameObject;
        roster.suo = Icon("suo", cover.Transform, MenuArt.Lock, Center, Vector2.Zero, new Vector2(120, 140)).GameObject;
        // The open lock lies exactly on the closed one. The roster holds each as its own object,
        // so they can be switched separately.
        roster.suo_kai = Icon("suo_kai", cover.Transform, MenuArt.LockOpen, Center, Vector2.Zero, new Vector2(120, 140)).GameObject;
        var need = Icon("needLV", cover.Transform, MenuArt.LevelBadge(0), TopRight, new Vector2(-18, -18), new Vector2(96, 96));
        Label("needLabel", need.Transform, "LEVEL", T.Small * 0.75f, Bottom, new Vector2(0, -30), new Vector2(120, 28), TextAnchor.MiddleCenter, P.TextDim, bold: true);
        // Kept as an image rather than an object, so that the badge can be changed to the level a
        // helicopter needs.
        roster.needLV = need;

        // Shown when an unbought dialog took the model away: says what to do, and the arrows pulse beside it.
        var hint = Panel("emptyShowcaseHint", root, Center, new Vector2(0, 40), new Vector2(760, 200), P.NavyDeep, radius: 24);
        // The hint sits on the same centre as the veil, (0, 40), so the two would overlap if shown
        // together; it starts hidden.
        hint.RaycastTarget = false;
        Label("title", hint.Transform, ZhishengjiInfoManager.EmptyShowcaseTitle, T.Body, Top, new Vector2(0, -26), new Vector2(720, 60), TextAnchor.MiddleCenter, bold: true);
        Label("help", hint.Transform, ZhishengjiInfoManager.EmptyShowcaseHelp, T.Small, Bottom, new Vector2(0, 34), new Vector2(720, 80), TextAnchor.MiddleCenter, P.TextDim, bold: true);
        hint.GameObject.SetActive(false);
        roster.emptyShowcaseHint = hint.GameObject;

        // At 470 from the centre and 100 wide, each arrow's inner edge is at 420, which clears the
        // veil's half width of 410 by 10 units. Widening the veil means moving the arrows.
        roster.leftBtn = RoundedButton("leftBtn", root, "", Center, new Vector2(-470, 40), new Vector2(100, 160), radius: 20);
        Icon("chevron", roster.leftBtn.Transform, MenuArt.Chevron(false), Center, Vector2.Zero, new Vector2(44, 80));
        roster.rightBtn = RoundedButton("rightBtn", root, "", Center, new Vector2(470, 40), new Vector2(100, 160), radius: 20);
        Icon("chevron", roster.rightBtn.Transform, MenuArt.Chevron(true), Center, Vector2.Zero, new Vector2(44, 80));

        roster.buyZSJBySliver = PriceButton("buyZSJBySliver", root, Center, new Vector2(-160, -320), MenuArt.SilverCoin, P.Silver, out var silver);
        roster.costSliverTxt = silver;
        // PriceButton calls each of its labels "price", so the two are renamed after the roster
        // fields that hold them. The spelling has to stay the same in both places.
        silver.GameObject.Name = "costSliverTxt";
        roster.buyZSJByGold = PriceButton("buyZSJByGold", root, Center, new Vector2(160, -320), MenuArt.GoldCoin, P.Gold, out var gold);
        roster.costGoldTxt = gold;
        gold.GameObject.Name = "costGoldTxt";
    }

    /// <summary>
    /// Changes the corners after the button is made, through the Image on the button's own object;
    /// the call relies on MenuKit.Button having put one there.
    /// </summary>
    static Button RoundedButton(string name, Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, float radius)
    {
        var b = MenuKit.Button(name, parent, label, anchor, pos, size);
        b.GetComponent<Image>()!.CornerRadius = radius;
        return b;
    }

    /// <summary>A buy button: a coin and a price, edged in the coin's colour.</summary>
    static Button PriceButton(string name, Transform parent, Vector2 anchor, Vector2 pos, Sprite coin, Color accent, out Text price)
    {
        // Uses the default button style and carries the accent on the border alone, unlike
        // DialogPriceButton, which passes the accent to the primary style. The price label goes
        // back through the out parameter for the caller to store and rename.
        var b = MenuKit.Button(name, parent, "", anchor, pos, new Vector2(280, 96));
        var img = b.GetComponent<Image>()!;
        img.BorderColor = accent;
        img.BorderWidth = 3;
        Label("buy", b.Transform, "BUY", T.Small, Left, new Vector2(22, 0), new Vector2(70, 50), color: P.TextDim, bold: true);
        Icon("coin", b.Transform, coin, Left, new Vector2(92, 0), new Vector2(52, 52));
        price = Label("price", b.Transform, "0", T.Body, Left, new Vector2(152, 0), new Vector2(118, 56), bold: true);
        return b;
    }

    /// <summary>
    /// Builds the specification rows and the ammunition strip, and splits their widgets between two
    /// owners: the roster gets the bars and base values, the warehouse gets the bonus labels. Slots
    /// 0 to 5 are the rows, 6 the rockets and 7 the missiles.
    /// </summary>
    static void Stats(Transform root, ZhishengjiInfoManager roster, WareHouseManager warehouse)
    {
        var panel = Panel("statsPanel", root, Right, new Vector2(-M, 30), new Vector2(460, 760));
        var p = panel.Transform;
        Label("specs", p, "SPECIFICATIONS", T.Small, TopLeft, new Vector2(28, -20), new Vector2(400, 44), color: P.TextDim, bold: true);
        var rows = new (string Label, string Key, int Slot, Color Accent)[]
        {
            ("SPEED", "speed", 0, P.Select),
            ("ARMOUR", "hp", 1, P.Fuel),
            ("GUN", "gunDamage", 2, P.Gold),
            ("HEAVY GUN", "bigGunDamage", 3, P.Gold),
            ("ROCKETS", "rocketDamage", 4, P.Warning),
            ("MISSILES", "missileDamage", 5, P.Warning),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (label, key, slot, accent) = rows[i];
            // Each row takes 96 units: the sixth is at −78 − 5 × 96 = −558 with its bar at −604.
            // The ammunition strip fills the bottom 112 of the panel's 760 units, so a seventh row
            // would run into it.
            var y = -78 - (i * 96);
            Label(key + "Label", p, label, T.Small, TopLeft, new Vector2(28, y), new Vector2(220, 40), bold: true);
            var text = Label(key + "Text", p, "0", T.Small, TopRight, new Vector2(-112, y), new Vector2(130, 40), TextAnchor.MiddleRight, bold: true);
            var bonus = Label("add_txt" + slot, p, "+0", T.Small, TopRight, new Vector2(-24, y), new Vector2(84, 40), TextAnchor.MiddleLeft, P.Fuel, bold: true);
            var bar = Bar(key + "Slider", p, TopLeft, new Vector2(28, y - 46), new Vector2(404, 14), accent);
            // The label and its object are stored under the same slot, so one index serves both to
            // write a bonus and to show it. The number comes from the row's tuple, not from the
            // loop, so rows can be reordered without shifting the slots.
            warehouse.add_txts[slot] = bonus;
            warehouse.add_imgs[slot] = bonus.GameObject;
            bonus.GameObject.SetActive(false);
            // Hands the bar and the value to the roster as a pair. The last case catches any other
            // key, so a new row without its own case would take over the missile fields.
            switch (key)
            {
                case "speed":
                    (roster.speedSlider, roster.speedText) = (bar, text);
                    break;
                case "hp":
                    (roster.hpSlider, roster.hpText) = (bar, text);
                    break;
                case "gunDamage":
                    (roster.gunDamageSlider, roster.gunDamageText) = (bar, text);
                    break;
                case "bigGunDamage":
                    (roster.bigGunDamageSlider, roster.bigGunDamageText) = (bar, text);
                    break;
                case "rocketDamage":
                    (roster.rocketDamageSlider, roster.rocketDamageText) = (bar, text);
                    break;
                default:
                    (roster.missileDamageSlider, roster.missileDamageText) = (bar, text);
                    break;
            }
        }
        var counts = Panel("ammo", p, Bottom, new Vector2(0, 20), new Vector2(420, 92), P.NavyDeep, edge: false);
        var c = counts.Transform;
        Icon("rocketIcon", c, MenuArt.Rocket, Left, new Vector2(14, 0), new Vector2(56, 56));
        roster.rocketCount = Label("rocketCount", c, "0", T.Body, Left, new Vector2(74, 0), new Vector2(70, 56), bold: true);
        // Unlike the six rows, which start at "+0", the two ammunition bonuses are built with "+8"
        // already in place and then hidden.
        var r8 = Label("add_txt6", c, "+8", T.Small, Left, new Vector2(138, 0), new Vector2(60, 56), color: P.Fuel, bold: true);
        Icon("missileIcon", c, MenuArt.Missile, Left, new Vector2(214, 0), new Vector2(56, 56));
        roster.missileCount = Label("missileCount", c, "0", T.Body, Left, new Vector2(274, 0), new Vector2(70, 56), bold: true);
        var m8 = Label("add_txt7", c, "+8", T.Small, Left, new Vector2(338, 0), new Vector2(60, 56), color: P.Fuel, bold: true);
        warehouse.add_txts[6] = r8;
        warehouse.add_imgs[6] = r8.GameObject;
        warehouse.add_txts[7] = m8;
        warehouse.add_imgs[7] = m8.GameObject;
        r8.GameObject.SetActive(false);
        m8.GameObject.SetActive(false);
    }

    static void BottomBar(Transform root, MainUIManager ui)
    {
        var start = MenuKit.Button("start", root, "", BottomRight, new Vector2(-M, M), new Vector2(460, 150), MenuButtonStyle.Primary, P.Gold);
        Label("label", start.Transform, "START", T.Hero, Left, new Vector2(36, 6), new Vector2(250, 100), TextAnchor.MiddleLeft, P.NavySolid, bold: true);
        var cost = Panel("fuelCost", start.Transform, Right, new Vector2(-26, 0), new Vector2(128, 64), new Color(0.03f, 0.06f, 0.1f, 0.35f), edge: false, radius: 32);
        Icon("fuel", cost.Transform, MenuArt.Fuel, Left, new Vector2(6, 0), new Vector2(48, 48));
        // Prints the same constant that the fuel warning names, so the price on the button and the
        // message agree when SortieFuel changes.
        Label("amount", cost.Transform, "-" + MainUIManager.SortieFuel, T.Small, Left, new Vector2(58, 0), new Vector2(64, 50), bold: true);
        ui.allButtons.Add(start);

        // Raised clear of the advertising banner's bottom-left strip, so both stay readable and tappable.
        var pro = Panel("downloadProPanel", root, BottomLeft, new Vector2(M, BannerClearance), new Vector2(300, 100), radius: 50);
        ui.downloadProPanel = pro.GameObject;
        var goPro = MenuKit.Button("goProBtn", pro.Transform, "", Center, Vector2.Zero, new Vector2(300, 100));
        goPro.GetComponent<Image>()!.CornerRadius = 50;
        goPro.GetComponent<Image>()!.BorderColor = P.Gold;
        Icon("crown", goPro.Transform, MenuArt.Crown, Left, new Vector2(22, 0), new Vector2(56, 56));
        Label("label", goPro.Transform, "GET PRO", T.Small, Left, new Vector2(92, 0), new Vector2(190, 60), color: P.Gold, bold: true);
        ui.allButtons.Add(goPro);

        // Bottom centre: the one strip of the menu that no button, banner or offer ever uses.
        var holder = Node("urlNotice", root, Bottom, new Vector2(0, M), new Vector2(760, 130));
        // The component sits on the holder, and the visible box is a child. Hiding the box
        // therefore leaves the component's own object active, ready to show the notice again.
        var notice = holder.GameObject.AddComponent<UrlNotice>();
        var box = Panel("urlNoticePanel", holder.Transform, Center, Vector2.Zero, new Vector2(760, 130), P.NavySolid, radius: 18);
        box.RaycastTarget = false;
        notice.panel = box.GameObject;
        notice.title = Label("urlNoticeTitle", box.Transform, UrlNotice.CannotOpenText, T.Small, Top, new Vector2(0, -14), new Vector2(720, 44), TextAnchor.MiddleCenter, P.TextDim, bold: true);
        notice.address = Label("urlNoticeAddress", box.Transform, MainUIManager.DefaultProPage, T.Body, Bottom, new Vector2(0, 16), new Vector2(720, 56), TextAnchor.MiddleCenter, P.Gold, bold: true);
        notice.address.ShrinkToFit = true;
        box.GameObject.SetActive(false);
        ui.urlNotice = notice;

        // Shares the height of the GET PRO panel and stands right of it: that one ends at 28 + 300
        // = 328, this one starts at 348.
        var quit = MenuKit.Button("quitGame", root, "", BottomLeft, new Vector2(M + 320, BannerClearance), new Vector2(100, 100), MenuButtonStyle.Round);
        Icon("power", quit.Transform, MenuArt.Power, Center, Vector2.Zero, new Vector2(52, 52));
        ui.allButtons.Add(quit);
    }

    // ---- Sliding panels.

    static Button CloseButton(string name, Transform panel, MainUIManager? ui)
    {
        var b = MenuKit.Button(name, panel, "", TopRight, new Vector2(-18, -18), new Vector2(72, 72), MenuButtonStyle.Round);
        Icon("cross", b.Transform, MenuArt.Cross, Center, Vector2.Zero, new Vector2(36, 36));
        // With a null ui the button stays out of the shared list, and the caller has to keep the
        // returned button itself, as BuyGoldPage, LevelPage and BuyDialog do.
        ui?.allButtons.Add(b);
        return b;
    }

    /// <summary>
    /// Frame shared by the sliding panels. The hidden argument is where the panel is first placed;
    /// a panel whose controller has a start position passes that same value, so the two cannot
    /// differ.
    /// </summary>
    static Image PanelShell(string name, Transform root, string title, Vector2 anchor, Vector2 hidden, Vector2 size)
    {
        var panel = Panel(name, root, anchor, hidden, size, P.NavySolid with { A = 0.94f });
        // The width leaves room for the close button: in a 1500-wide panel the title runs from 36
        // to 1376, and the 72-wide button with its margin of 18 starts at 1410.
        Label("title", panel.Transform, title, T.Title, TopLeft, new Vector2(36, -22), new Vector2(size.X - 160, 64), bold: true);
        return panel;
    }

    /// <summary>
    /// Builds one card for each helicopter and returns them in roster order, so that Build can
    /// complete them later. Parked at x −1000 with a width of 440, the panel lies wholly beyond the
    /// left edge.
    /// </summary>
    static List<ZhishengjiItemClick> HangarPanel(Transform root, MainUIManager ui, ZhishengjiInfoManager roster)
    {
        var panel = PanelShell("myjiku", root, "HANGAR", Left, new Vector2(-1000, 0), new Vector2(440, 900));
        ui.myjiku = panel.RectTransform;
        CloseButton("closeMyJiku", panel.Transform, ui);
        ui.topLVTxt = Label("topLVTxt", panel.Transform, "LV0", T.Small, TopLeft, new Vector2(262, -36), new Vector2(80, 40), color: P.Select, bold: true);
        var cards = new List<ZhishengjiItemClick>();
        // Sized here from the same count as the loop, so ui.suo[i] always belongs to card i.
        // HelicopterRoster.Names must hold at least that many names, or the loop fails.
        ui.suo = new GameObject?[HangarRules.Count];
        for (var i = 0; i < HangarRules.Count; i++)
        {
            var name = HelicopterRoster.Names[i];
            var col = i % 2;
            var row = i / 2;
            // Fills two columns row by row: i = 5 gives column 1, row 2, at (226, −412). The fifth
            // row ends at 100 + 4 × 156 + 140 = 864 of the panel's 900 units, so ten cards are the
            // most that fit.
            var card = Node(name, panel.Transform, TopLeft, new Vector2(20 + (col * 206), -100 - (row * 156)), new Vector2(194, 140));
            var img = card.GameObject.AddComponent<Image>();
            img.Sprite = MenuArt.CardFrame(name);
            img.CornerRadius = 10;
            // Asked for at 360 × 200, twice the 180 × 100 it is shown at and in the same
            // proportion, so it fills its frame without empty bands.
            var portrait = Icon("portrait", card.Transform, HelicopterPortrait.Create(name, 360, 200), Center, new Vector2(0, 2), new Vector2(180, 100));
            portrait.PreserveAspect = true;
            // Outlined: the card's tint runs from white (owned) to dark red and navy.
            Label("lvtxt", card.Transform, "", T.Small * 0.75f, TopLeft, new Vector2(10, -6), new Vector2(70, 30), bold: true).OutlineColor = new Color(0, 0, 0, 0.75f);
            Label("name", card.Transform, name, T.Small * 0.75f, BottomLeft, new Vector2(10, 6), new Vector2(170, 30), bold: true).OutlineColor = new Color(0, 0, 0, 0.75f);
            var lockImg = Icon("suo", card.Transform, MenuArt.Lock, TopRight, new Vector2(-8, -8), new Vector2(34, 40));
            Icon("suo_kai", card.Transform, MenuArt.LockOpen, TopRight, new Vector2(-8, -8), new Vector2(34, 40));
            ui.suo[i] = lockImg.GameObject;
            cards.Add(card.GameObject.AddComponent<ZhishengjiItemClick>());
        }
        return cards;
    }

    /// <summary>
    /// Builds the widgets first and adds the component that works them at the end. The close button
    /// is needed twice: it joins the menu's buttons and is also handed to the language choice.
    /// </summary>
    static void SettingsPanel(Transform root, MainUIManager ui, BGMusicManager? music)
    {
        var panel = PanelShell("settingPanel", root, "SETTINGS", Center, ui.initPos_SETTING, new Vector2(1000, 800));
        ui.settingPanel = panel.RectTransform;
        var closeSettings = CloseButton("btnCloseSetting", panel.Transform, ui);
        var p = panel.Transform;
        Label("musicLabel", p, "MUSIC", T.Body, TopLeft, new Vector2(56, -140), new Vector2(300, 60), bold: true);
        // The interactive flag is what makes this a control; the bars in TopBar, Stats and
        // LevelPage leave it out and just display a value.
        var musicSlider = Bar("bgMusicSlider", p, TopLeft, new Vector2(380, -160), new Vector2(560, 20), P.Select, interactive: true);
        Label("effectsLabel", p, "EFFECTS", T.Body, TopLeft, new Vector2(56, -240), new Vector2(300, 60), bold: true);
        var effectsSlider = Bar("effectsSlider", p, TopLeft, new Vector2(380, -260), new Vector2(560, 20), P.Select, interactive: true);
        Label("fullLabel", p, "FULL SCREEN", T.Body, TopLeft, new Vector2(56, -340), new Vector2(300, 60), bold: true);
        var toggleBg = Panel("fullScreenToggle", p, TopLeft, new Vector2(380, -344), new Vector2(120, 56), P.Track, edge: false, radius: 28);
        var toggle = toggleBg.GameObject.AddComponent<Toggle>();
        var knob = Node("knob", toggleBg.Transform, Left, Vector2.Zero, new Vector2(56, 56));
        var knobImg = knob.GameObject.AddComponent<Image>();
        knobImg.Color = Color.White;
        knobImg.CornerRadius = 28;
        knobImg.RaycastTarget = false;
        toggle.Knob = knob;
        var on = Panel("on", toggleBg.Transform, Center, Vector2.Zero, new Vector2(120, 56), P.Select, edge: false, radius: 28);
        on.RaycastTarget = false;
        // The lit background is made after the knob and would cover it. Moving it to the first
        // place among the children puts it back underneath.
        on.RectTransform.SetSiblingIndex(0);
        toggle.Checkmark = on.GameObject;
        // The lit state follows the window as it is now, because the game may already be in full
        // screen when the menu is built.
        on.GameObject.SetActive(Screen.FullScreen);
        LanguageChoice.Build(p, -440, closeSettings);
        var help = Label("controlsHelp", p,
            "Mouse, keyboard (arrows, Tab, Enter, Esc) or gamepad.   F11 or Alt+Enter: full screen.   F12: screenshot.   F3: frame statistics.",
            T.Small, TopLeft, new Vector2(56, -640), new Vector2(890, 120), TextAnchor.UpperLeft, P.TextDim);
        help.Wrap = true;
        // The full name tells the component apart from the method of the same name that is running
        // here.
        var settings = panel.GameObject.AddComponent<global::Vardo.Skyrend.SettingsPanel>();
        settings.musicSlider = musicSlider;
        settings.effectsSlider = effectsSlider;
        settings.fullScreenToggle = toggle;
        settings.bgMusic = music;
    }

    /// <summary>
    /// Parked 5000 units to the right of the centre, out of view, but left active. Its close button
    /// belongs to the page and not to the menu's shared list.
    /// </summary>
    static void BuyGoldPage(Transform root, MainUIManager ui)
    {
        var panel = PanelShell("_buyGoldPage", root, "GOLD", Center, new Vector2(5000, 0), new Vector2(1200, 760));
        ui._buyGoldPage = panel.RectTransform;
        var page = panel.GameObject.AddComponent<global::Vardo.Skyrend.BuyGoldPage>();
        page.close = CloseButton("close", panel.Transform, null);
        var row = Panel("balance", panel.Transform, Top, new Vector2(0, -140), new Vector2(420, 96), P.NavyDeep, edge: false, radius: 48);
        Icon("coin", row.Transform, MenuArt.GoldCoin, Left, new Vector2(14, 0), new Vector2(68, 68));
        page.goldtxt = Label("goldtxt", row.Transform, "0", T.Title, Left, new Vector2(100, 0), new Vector2(300, 70), bold: true);
        // The page holds the menu's gold label beside its own, so that both can show the new
        // balance.
        page.goldTxtInMainUI = ui.goldTxt;
        // In an expression the bare name BuyGoldPage would mean this method, hence the full name
        // for the class. The gold label must not be null, so TopBar has to have run.
        global::Vardo.Skyrend.BuyGoldPage.BuildPacks(panel, ui.goldTxt!);
    }

    /// <summary>
    /// Builds the level page parked 5000 units to the left and also inactive, so showing it takes
    /// two steps: activating the panel and moving it in.
    /// </summary>
    static void LevelPage(Transform root, MainUIManager ui)
    {
        var panel = PanelShell("_lvPage", root, "PILOT LEVEL", Center, new Vector2(-5000, 0), new Vector2(1520, 940));
        ui._lvPage = panel.RectTransform;
        var page = panel.GameObject.AddComponent<LVPageControll>();
        page.closeBnt_ = CloseButton("closeBnt_", panel.Transform, null);
        var bg = Panel("LVSlider_bg", panel.Transform, Top, new Vector2(-9, -260), new Vector2(1200, 28), P.Track, edge: false, radius: 14);
        page.LVSlider_bg = bg;
        var bar = Bar("lvSlider_", bg.Transform, Center, Vector2.Zero, new Vector2(1200, 28), P.Select);
        // The bar has the same size as the track behind it. Clearing its own background leaves
        // LVSlider_bg as the visible track, which the page can also use for placing the marks.
        bar.GetComponent<Image>()!.Color = Color.Clear;
        page.lvSlider_ = bar;
        for (var i = 0; i < 7; i++)
        {
            var mark = Node("lv" + i + "_img", bg.Transform, BottomLeft, Vector2.Zero, new Vector2(84, 84));
            // Centres the mark on its own position, so that placing it at a point of the track
            // puts the middle of the badge there. The marks are made at the track's corner, and
            // SetMark passes them to the page.
            mark.Pivot = new Vector2(0.5f, 0.5f);
            var img = mark.GameObject.AddComponent<Image>();
            img.Sprite = MenuArt.LevelBadge(i);
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            Label("name", mark.Transform, PilotLevels.Name(i), T.Small, Bottom, new Vector2(0, -58), new Vector2(120, 40), TextAnchor.MiddleCenter, bold: true);
            var threshold = Label("lv" + i + "TXT", mark.Transform, "0", T.Small, Bottom, new Vector2(0, -96), new Vector2(160, 40), TextAnchor.MiddleCenter, P.TextDim);
            page.SetMark(i, mark, threshold);
        }
        var totals = new (string Name, string Label)[]
        {
            ("totlegameTXT_", "SORTIES"), ("totleEXPTXT_", "EXPERIENCE"), ("totleSilverTXT_", "SILVER EARNED"),
            ("totleMVPTXT_", "WON OUTRIGHT"), ("shotdownTXT_", "SHOT DOWN"), ("totleDamageTXT_", "DAMAGE DEALT"),
        };
        for (var i = 0; i < totals.Length; i++)
        {
            var col = i % 3;
            var row = i / 3;
            // Lays six tiles in three columns and two rows: x is −470, 0 or 470 and y is −480 or
            // −670. The steps of 470 and 190 are the tile's 440 × 170 with gaps of 30 and 20.
            var tile = Panel("tile" + i, panel.Transform, Top, new Vector2(-470 + (col * 470), -480 - (row * 190)), new Vector2(440, 170), P.NavyRaised, edge: false);
            Label("label", tile.Transform, totals[i].Label, T.Small, TopLeft, new Vector2(24, -18), new Vector2(400, 40), color: P.TextDim, bold: true);
            var value = Label(totals[i].Name, tile.Transform, "0", T.Title, BottomLeft, new Vector2(24, 20), new Vector2(400, 70), bold: true);
            // The total is identified by its index, not by its label, so the order of the array
            // above must match the order LVPageControll expects.
            page.SetTotal(i, value);
        }
        panel.GameObject.SetActive(false);
    }

    // ---- Dialogs and toasts (above the dimming panel).

    // Above everything but the touch layer: what happened to the save must not hide behind a dialog.
    static void SaveNoticeBanner(Transform root)
    {
        // The whole banner is one button, and it is handed over below as its own close button, so
        // a press anywhere on it counts.
        var b = Button("saveNotice", root, "", Bottom, new Vector2(-40, 40), new Vector2(1000, 120));
        // The cast throws if the button's graphic is not an Image. The colours are then changed
        // from those of a button to those of a warning.
        var bg = (Image)b.TargetGraphic!;
        bg.Color = P.NavySolid with { A = 0.97f };
        bg.BorderColor = P.Warning;
        bg.BorderWidth = 3;
        var text = Caption("saveNoticeTXT", b.Transform, "", T.Small, Color.White, bold: false);
        text.GameObject.Name = "saveNoticeTXT";
        // The banner's driver sits on an object of its own that stays active while the banner is hidden.
        var banner = Node("saveNoticeHost", root, Top, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<SaveNoticeBanner>();
        // The component refers to the banner without living on it; otherwise switching the banner
        // off would also stop the code that has to bring it back.
        banner.panel = b.GameObject;
        banner.noticeTxt = text;
        banner.closeBtn = b;
        b.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds a message hidden and returns the object to switch, with its label through the out
    /// parameter for callers whose wording changes. Raycasts are off, so a toast over the menu does
    /// not block what lies beneath it.
    /// </summary>
    static GameObject Toast(string name, Transform root, string text, out Text label)
    {
        var t = Panel(name, root, Center, new Vector2(0, 160), new Vector2(1040, 120), P.NavySolid with { A = 0.96f });
        t.BorderColor = P.Warning;
        t.BorderWidth = 3;
        t.RaycastTarget = false;
        label = Caption("text", t.Transform, text, T.Body, Color.White);
        // Gives each toast's label a name of its own: "noEnoughOilWarnning" becomes
        // "noEnoughOilWarnningTXT".
        label.GameObject.Name = name + "TXT";
        t.GameObject.SetActive(false);
        return t.GameObject;
    }

    /// <summary>
    /// Builds the helicopter purchase dialog with its two payment groups and the success strip, and
    /// hands the parts to the roster, which decides what to show.
    /// </summary>
    static void BuyDialog(Transform root, ZhishengjiInfoManager roster)
    {
        var d = Panel("buyPage", root, Center, Vector2.Zero, new Vector2(1000, 720), P.NavySolid with { A = 0.97f });
        roster.buyPage = d.GameObject;
        roster.closeBuy = CloseButton("closeBuy", d.Transform, null);
        var pic = Node("buyZhishengjiImage", d.Transform, Top, new Vector2(0, -40), new Vector2(600, 300)).GameObject.AddComponent<Image>();
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        roster.buyZhishengjiImage = pic;
        for (var i = 0; i < HangarRules.Count; i++)
        {
            // Portraits are made for the whole roster up front at the size of the picture, 600 ×
            // 300, so choosing a helicopter just swaps a sprite. The index is the helicopter's
            // place in HelicopterRoster.Names, the same as for the hangar cards.
            roster.buyZhishengjiSprites[i] = HelicopterPortrait.Create(HelicopterRoster.Names[i], 600, 300);
        }
        roster.buyZhishengjiName = Label("buyZhishengjiName", d.Transform, "", T.Title, Top, new Vector2(0, -344), new Vector2(800, 64), TextAnchor.MiddleCenter, bold: true);

        var both = Node("before_canBuyBY_silverAndGold", d.Transform, Bottom, new Vector2(0, 48), new Vector2(900, 200));
        Label("hint", both.Transform, "CHOOSE HOW TO PAY", T.Small, Top, Vector2.Zero, new Vector2(900, 44), TextAnchor.MiddleCenter, P.TextDim, bold: true);
        var bySilver = DialogPriceButton("btnBuyzhishengjiBySliver", both.Transform, new Vector2(-200, 0), MenuArt.SilverCoin, P.Silver, out var silverTxt);
        var byGold = DialogPriceButton("btnBuyzhishengjiByGold", both.Transform, new Vector2(200, 0), MenuArt.GoldCoin, P.Gold, out var goldTxt);
        roster.needSilverMoneyTXT = silverTxt;
        roster.needGoldMoneyTXT = goldTxt;
        silverTxt.GameObject.Name = "needSilverMoneyTXT";
        goldTxt.GameObject.Name = "needGoldMoneyTXT";
        roster.before_canBuyBY_silverAndGold = both.GameObject;

        // Occupies the same rectangle as the group with two prices, as an alternative to it. It is
        // switched off below, so the dialog's first state offers both ways to pay.
        var only = Node("before_canBuyBY_onlyGold", d.Transform, Bottom, new Vector2(0, 48), new Vector2(900, 200));
        Label("hint", only.Transform, "ABOVE YOUR LEVEL: GOLD ONLY", T.Small, Top, Vector2.Zero, new Vector2(900, 44), TextAnchor.MiddleCenter, P.Gold, bold: true);
        var byGoldOnly = DialogPriceButton("btnBuyzhishengjiByGoldOnly", only.Transform, new Vector2(0, 0), MenuArt.GoldCoin, P.Gold, out var onlyTxt);
        roster.OnlyGoldMoneyTXT = onlyTxt;
        onlyTxt.GameObject.Name = "OnlyGoldMoneyTXT";
        roster.before_canBuyBY_onlyGold = only.GameObject;
        // The order is silver, gold, then gold only; code that picks a button by index depends on
        // it.
        roster.allBuyButton = [bySilver, byGold, byGoldOnly];

        var ok = Panel("buySucceedInfo", d.Transform, Top, new Vector2(0, 30), new Vector2(620, 96), P.Fuel, edge: false, radius: 48);
        ok.RaycastTarget = false;
        Label("label", ok.Transform, "PURCHASED", T.Body, Left, new Vector2(40, 0), new Vector2(260, 60), TextAnchor.MiddleLeft, P.NavySolid, bold: true);
        var okName = Label("buysucceedZhishengjiName", ok.Transform, "", T.Body, Right, new Vector2(-40, 0), new Vector2(260, 60), TextAnchor.MiddleRight, P.NavySolid, bold: true);
        roster.buySucceedInfo = ok.GameObject;
        roster.buysucceedZhishengjiName = okName;
        // These two are switched off individually as well as with the dialog, because activating a
        // parent also reveals children that were left active.
        ok.GameObject.SetActive(false);
        only.GameObject.SetActive(false);
        d.GameObject.SetActive(false);
    }

    /// <summary>
    /// The dialog's larger price button, filled with the coin's colour and therefore lettered in
    /// navy. As in PriceButton, the caller receives the label and gives it its final name.
    /// </summary>
    static Button DialogPriceButton(string name, Transform parent, Vector2 pos, Sprite coin, Color accent, out Text price)
    {
        var b = MenuKit.Button(name, parent, "", Bottom, pos, new Vector2(360, 110), MenuButtonStyle.Primary, accent);
        Icon("coin", b.Transform, coin, Left, new Vector2(30, 0), new Vector2(64, 64));
        price = Label("price", b.Transform, "0", T.Title, Left, new Vector2(110, 0), new Vector2(230, 70), TextAnchor.MiddleLeft, P.NavySolid, bold: true);
        return b;
    }

    /// <summary>
    /// Makes two panels from one layout, differing in product, names and rate. The rate texts are
    /// built from the exchange constants, so they follow when OilPerGold or SilverPerGold changes.
    /// </summary>
    static void ExchangePanels(Transform root, MainUIManager ui)
    {
        (ui.goldToOilPanel, ui.goldToOilTxt, ui.toOilTxt) = Exchange(root, ui, "goldToOilPanel", "GOLD FOR FUEL", MenuArt.Fuel,
            "btnCloseGoldToOil", "addGoldToOil", "exchange_GoldToOil", "goldToOilTxt", "toOilTxt", "1 gold buys " + MainUIManager.OilPerGold + " fuel");
        (ui.goldToSilverPanel, ui.goldToSilverTxt, ui.toSilverTxt) = Exchange(root, ui, "goldToSilverPanel", "GOLD FOR SILVER", MenuArt.SilverCoin,
            "btnCloseGoldToSilver", "addGoldToSilver", "exchange_GoldToSilver", "goldToSilverTxt", "toSilverTxt", "1 gold buys " + MainUIManager.SilverPerGold + " silver");
    }

    static (RectTransform, Text, Text) Exchange(Transform root, MainUIManager ui, string name, string title, Sprite product,
        string close, string add, string exchange, string goldName, string productName, string rate)
    {
        // Both exchange panels start from the same position, so they lie on top of each other
        // while closed.
        var panel = PanelShell(name, root, title, Center, ui.initPos_GoldToXXX, new Vector2(900, 620));
        CloseButton(close, panel.Transform, ui);
        var p = panel.Transform;
        Label("rate", p, rate, T.Small, TopLeft, new Vector2(36, -92), new Vector2(600, 40), color: P.TextDim);
        // The two amount boxes mirror each other at ±210. Being 340 wide, they leave 80 units
        // between them, where the 30-wide arrow has 25 free on each side.
        var from = Panel("from", p, Center, new Vector2(-210, 40), new Vector2(340, 120), P.NavyDeep, edge: false, radius: 60);
        Icon("coin", from.Transform, MenuArt.GoldCoin, Left, new Vector2(16, 0), new Vector2(80, 80));
        var gold = Label(goldName, from.Transform, "0", T.Title, Left, new Vector2(112, 0), new Vector2(200, 70), bold: true);
        Icon("arrow", p, MenuArt.Chevron(true), Center, new Vector2(0, 40), new Vector2(30, 56));
        var to = Panel("to", p, Center, new Vector2(210, 40), new Vector2(340, 120), P.NavyDeep, edge: false, radius: 60);
        Icon("product", to.Transform, product, Left, new Vector2(16, 0), new Vector2(80, 80));
        var got = Label(productName, to.Transform, "0", T.Title, Left, new Vector2(112, 0), new Vector2(200, 70), bold: true);
        var plus = MenuKit.Button(add, p, "+10 GOLD", Bottom, new Vector2(-200, 48), new Vector2(340, 100), fontSize: T.Body);
        var go = MenuKit.Button(exchange, p, "EXCHANGE", Bottom, new Vector2(200, 48), new Vector2(340, 100), MenuButtonStyle.Primary, P.Gold, T.Body);
        ui.allButtons.Add(plus);
        ui.allButtons.Add(go);
        // The order panel, gold given, product received must match the fields in the caller's
        // assignment; the two labels have the same type, so the compiler would not notice a swap.
        return (panel.RectTransform, gold, got);
    }

    /// <summary>
    /// Prepares two hints for a lack of fuel: a toast with the reason and a small dialog with a
    /// hand near the fuel display.
    /// </summary>
    static void FuelWarning(Transform root, MainUIManager ui)
    {
        ui.noEnoughOilWarnning = Toast("noEnoughOilWarnning", root, "NOT ENOUGH FUEL: A SORTIE NEEDS " + MainUIManager.SortieFuel, out _);
        // Hangs below the oil pill at the same corner: the pill starts 34 units down and is 80
        // high, ending at 114, and the dialog starts at 150. If the pills move, this has to
        // follow.
        var dialog = Panel("noEnoughOilDialog", root, TopRight, new Vector2(-M - 40, -150), new Vector2(360, 110), P.NavySolid with { A = 0.96f });
        dialog.BorderColor = P.Fuel;
        dialog.BorderWidth = 3;
        dialog.RaycastTarget = false;
        var hand = Icon("pointOut_shou", dialog.Transform, MenuArt.Pointer, TopRight, new Vector2(40, 78), new Vector2(84, 84));
        // A quarter turn clockwise. The hand is a child of the dialog, so it keeps its place and
        // is hidden with it.
        hand.Transform.LocalRotation = Quat.Euler(0, 0, -90);
        Label("label", dialog.Transform, "GET MORE FUEL HERE", T.Small, Left, new Vector2(28, 0), new Vector2(300, 60), bold: true);
        ui.pointOut_shou = hand.GameObject;
        ui.noEnoughOilDialog = dialog.GameObject;
        dialog.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the warning with a reference to its text as well as its object, so the wording can
    /// change. It is anchored to the left edge and therefore moves with the side buttons and the
    /// hangar panel when the window's width changes.
    /// </summary>
    static void NoHelicopterWarning(Transform root, MainUIManager ui)
    {
        var t = Panel("noSelectZSJWarnning", root, Left, new Vector2(740, 330), new Vector2(640, 120), P.NavySolid with { A = 0.96f });
        t.BorderColor = P.Warning;
        t.BorderWidth = 3;
        t.RaycastTarget = false;
        ui.noSelectZSJWarnningTxt = Label("noSelectZSJWarnningTxt", t.Transform, MainUIManager.NoHelicopterText, T.Body, Left, new Vector2(40, 0), new Vector2(570, 80), bold: true);
        // At −96 and 84 wide, the hand stands outside the warning's left edge with a gap of 12.
        var hand = Icon("pointOut_shou2", t.Transform, MenuArt.Pointer, Left, new Vector2(-96, 0), new Vector2(84, 84));
        ui.pointOut_shou2 = hand.GameObject;
        ui.noSelectZSJWarnning = t.GameObject;
        t.GameObject.SetActive(false);
    }

    /// <summary>
    /// The badge, the level name and the reward amount are stored separately, so the dialog can be
    /// filled for the level reached before it is shown. The texts built here are those of level 1.
    /// </summary>
    static void LevelUpDialog(Transform root, MainUIManager ui)
    {
        var d = Panel("lvChangeDialog", root, Center, Vector2.Zero, new Vector2(760, 640), P.NavySolid with { A = 0.97f });
        d.BorderColor = P.Gold;
        ui.lvChangeDialog = d.GameObject;
        Label("title", d.Transform, "LEVEL UP!", T.Hero, Top, new Vector2(0, -30), new Vector2(700, 96), TextAnchor.MiddleCenter, P.Gold, bold: true);
        var badge = Icon("lv_img_", d.Transform, MenuArt.LevelBadge(1), Top, new Vector2(0, -140), new Vector2(180, 180));
        ui.lv_img_ = badge;
        ui.lv_txt_ = Label("lv_txt_", d.Transform, "LV1", T.Title, Top, new Vector2(0, -330), new Vector2(400, 64), TextAnchor.MiddleCenter, bold: true);
        var gift = Panel("gift", d.Transform, Top, new Vector2(0, -410), new Vector2(320, 90), P.NavyDeep, edge: false, radius: 45);
        Icon("coin", gift.Transform, MenuArt.GoldCoin, Left, new Vector2(14, 0), new Vector2(64, 64));
        ui.lv_addgoldTXT_ = Label("lv_addgoldTXT_", gift.Transform, "+20", T.Title, Left, new Vector2(96, 0), new Vector2(200, 70), color: P.Gold, bold: true);
        ui.closeLVChangePage_btn = MenuKit.Button("closeLVChangePage_btn", d.Transform, "COLLECT", Bottom, new Vector2(0, 36), new Vector2(360, 100), MenuButtonStyle.Primary, P.Gold);
        d.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the report both inactive and 2000 units away from its centre place, so it has to be
    /// activated and moved to be seen. The component lives on the page object itself.
    /// </summary>
    static void ResultPage(Transform root, MainUIManager ui)
    {
        var d = Panel("_resultPage", root, Center, new Vector2(0, 2000), new Vector2(1100, 900), P.NavySolid with { A = 0.97f });
        var page = d.GameObject.AddComponent<global::Vardo.Skyrend.ResultPage>();
        var p = d.Transform;
        Label("title", p, "MISSION REPORT", T.Small, Top, new Vector2(0, -24), new Vector2(900, 44), TextAnchor.MiddleCenter, P.TextDim, bold: true);
        page.outcomeTxt = Label("outcomeTxt", p, "", T.Title, Top, new Vector2(0, -66), new Vector2(900, 64), TextAnchor.MiddleCenter, P.Gold, bold: true);
        page.sortieStatsTxt = Label("sortieStatsTxt", p, "", T.Small, Bottom, new Vector2(0, 168), new Vector2(1000, 44), TextAnchor.MiddleCenter, bold: true);
        var glow = Icon("glow2", p, MenuArt.Glow, Center, new Vector2(0, 60), new Vector2(620, 620));
        // Made between the glow and the chest, so the rays turn above the one and behind the
        // other.
        var rays = Icon("glow1", p, MenuArt.Rays, Center, new Vector2(0, 60), new Vector2(640, 640));
        // One full turn in 12 seconds is 30° per second, repeated without end. FastBeyond360
        // matters because 0° and 360° are the same orientation, and the shortest way between them
        // would be no movement; the linear ease hides the join between turns.
        rays.Transform.DOLocalRotate(new Vector3(0, 0, 360), 12f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        page.glow1 = rays.GameObject;
        page.glow2 = glow.GameObject;
        page.baoxiang = Icon("baoxiang", p, MenuArt.Chest, Center, new Vector2(0, 60), new Vector2(300, 250));
        var burst = Node("caidai", p, Center, new Vector2(0, 60), new Vector2(10, 10));
        burst.GameObject.AddComponent<RibbonBurst>();
        page.caidai = burst.GameObject;
        var mvp = Panel("MVP", p, TopRight, new Vector2(-36, -30), new Vector2(180, 70), P.Gold, edge: false, radius: 35);
        Caption("label", mvp.Transform, "MVP", T.Body, P.NavySolid);
        page.MVP = mvp;
        // Both reward icons start on the chest's own spot, (0, 60). Their captions are children
        // and travel with them, while the amounts are children of the page and stay at x −135 and
        // 135.
        page.jingyan_img = Icon("jingyan_img", p, MenuArt.Experience, Center, new Vector2(0, 60), new Vector2(150, 150));
        Label("label", page.jingyan_img.Transform, "EXPERIENCE", T.Small, Center, new Vector2(0, -200), new Vector2(300, 40), TextAnchor.MiddleCenter, P.TextDim, bold: true);
        page.getJingyanTxt = Label("getJingyanTxt", p, "", T.Title, Center, new Vector2(-135, -90), new Vector2(300, 70), TextAnchor.MiddleCenter, P.Select, bold: true);
        page.silvercoin_img = Icon("silvercoin_img", p, MenuArt.SilverCoin, Center, new Vector2(0, 60), new Vector2(150, 150));
        Label("label", page.silvercoin_img.Transform, "SILVER", T.Small, Center, new Vector2(0, -200), new Vector2(300, 40), TextAnchor.MiddleCenter, P.TextDim, bold: true);
        page.getSilverCoinTxt = Label("getSilverCoinTxt", p, "", T.Title, Center, new Vector2(135, -90), new Vector2(300, 70), TextAnchor.MiddleCenter, P.Silver, bold: true);
        page.close = MenuKit.Button("close", p, "CONTINUE", Bottom, new Vector2(0, 40), new Vector2(380, 110), MenuButtonStyle.Primary, P.Gold);
        // Built as the show begins, so opening the page wakes only what it shows.
        foreach (var hidden in new GameObject[] { mvp.GameObject, page.jingyan_img.GameObject, page.silvercoin_img.GameObject, burst.GameObject, page.close.GameObject })
        {
            // Done once the page holds its references. Activating the page will not bring these
            // back; each has to be switched on by itself.
            hidden.SetActive(false);
        }
        ui._resultPage = d.GameObject;
        d.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the layer for press effects on its own canvas at order 100, against the menu's 0, so
    /// ripples draw above dialogs too.
    /// </summary>
    static void TouchLayer()
    {
        var canvas = Canvas("TouchCanvas", 100);
        var layer = Fill("touchLayer", canvas.Transform);
        var fx = layer.GameObject.AddComponent<ClickEffectByTouch>();
        fx.c = canvas;
        // A pattern to copy from rather than an object of the scene: it is given its layer, size,
        // ring and ripple behaviour once, and the effect component keeps the reference.
        var template = GameObject.CreateTemplate("mouseClickeffect");
        template.Layer = Layers.UI;
        var rt = template.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(120, 120);
        var img = template.AddComponent<Image>();
        img.Sprite = MenuArt.Ring;
        img.Color = P.Select with { A = 0.8f };
        // A ripple appears right under the pointer, so it must not take the presses meant for the
        // button below.
        img.RaycastTarget = false;
        template.AddComponent<ClickRipple>();
        fx.mouseClickeffect = template;
        // The effect spawns under the parent of the component's object.
        var holder = Fill("touchEffects", canvas.Transform);
        // Moving the layer under a full-size holder makes that holder the parent in which ripples
        // appear, instead of the canvas itself. Passing false keeps the layer's local layout, so
        // it still fills the screen.
        layer.Transform.SetParent(holder.Transform, false);
    }
}
