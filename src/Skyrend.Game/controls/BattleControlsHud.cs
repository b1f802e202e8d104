/*
 * Assembles the battle's on-screen controls and connects them to the components that fly and
 * fight. Build first creates the joystick object, then picks or creates a canvas, adds one
 * stretched container and fills it through the private Build methods, each of which returns the
 * component or object that drives its widget. It then moves the container under the pause overlay,
 * puts the controls card on a separate canvas, and hands the widgets to the desktop input
 * component. The joystick object must come first, because the speed gauge finds it by tag. This
 * class only lays out and wires; the components it attaches do the work afterwards.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// Builds the battle's flight and weapon controls: the "JoyControll" object with the flight components and the
/// desktop mapping, and a HUD canvas (design size 1920 x 1280, edges following the window) with the throttle lever,
/// the side buttons "left" and "right", the fire button, the weapon selector, the height and speed gauges, the
/// pitch ladder, the height warning, the reward-video offer and the controls card. Objects are named after the
/// fields that hold them, so scripts press, drag and swipe them by name.
/// </summary>
public static class BattleControlsHud
{
    public const string CanvasName = "ControlsHUD";
    public const string RootName = "controlsRoot";
    /// <summary>
    /// The object's name and its tag are the same constant, so a lookup by either finds it; the
    /// weapon selector follows the same pattern.
    /// </summary>
    public const string JoyName = Tags.JoyControll;
    public const string FireName = "fire";
    public const string SelectorName = Tags.Weapons;
    /// <summary>
    /// Applies only when Build makes its own canvas. A canvas passed in through hudRoot keeps the
    /// order it has.
    /// </summary>
    public const int SortingOrder = 10;
    public const string CardCanvasName = "ControlsCardCanvas";
    public const int CardSortingOrder = 30;

    /// <summary>Canvas units between the icons of the weapon column (the selector's <see cref="SwitchWeapon.updown"/>).</summary>
    const float IconSpacing = 50f;

    /// <summary>
    /// References to everything Build made, so callers needn't search by name. Canvas may be the
    /// battle's own canvas rather than one made here, while Group covers just the widgets in the
    /// container: neither the card nor the joystick object is under it.
    /// </summary>
    public sealed class Parts
    {
        public required Canvas Canvas { get; init; }
        public required CanvasGroup Group { get; init; }
        public required GameObject Joy { get; init; }
        public required JoyMoveControll JoyMove { get; init; }
        public required ZhongliganyingControll Steering { get; init; }
        public required TuiganControll Lever { get; init; }
        public required JoyBtnClick Left { get; init; }
        public required JoyBtnClick Right { get; init; }
        public required GameObject FireButton { get; init; }
        public required SwitchWeapon Selector { get; init; }
        public required HeightContr Height { get; init; }
        public required SpeedContr Speed { get; init; }
        public required JiaoDuXianContr Ladder { get; init; }
        public required ControlsHint Hint { get; init; }
        public required DesktopTilt Tilt { get; init; }
        public required DesktopControls Desktop { get; init; }
    }

    /// <summary>
    /// Builds the controls. With <paramref name="hudRoot"/> (the battle canvas) the widgets join it below its pause
    /// overlay; without, they get a canvas of their own. The controls card always has its own canvas on top.
    /// </summary>
    public static Parts Build(Transform? hudRoot = null)
    {
        // Created before any widget: the lever is given this object and BuildSpeedGauge looks it
        // up by tag.
        var joy = new GameObject(JoyName) { Tag = Tags.JoyControll };
        var joyMove = joy.AddComponent<JoyMoveControll>();
        var steering = joy.AddComponent<ZhongliganyingControll>();

        Canvas canvas;
        Transform parent;
        if (hudRoot != null)
        {
            parent = hudRoot;
            // The canvas may sit on hudRoot itself or on an ancestor. Without one the widgets
            // could not be drawn, so Build throws instead of going on.
            canvas = hudRoot.GameObject.GetComponentInParent<Canvas>() ?? throw new ArgumentException("the HUD root is not on a canvas", nameof(hudRoot));
        }
        else
        {
            var canvasGo = new GameObject(CanvasName);
            canvas = canvasGo.AddComponent<Canvas>();
            canvas.SortingOrder = SortingOrder;
            parent = canvasGo.Transform;
        }
        // Remembers how many children the parent had before the container is added.
        // KeepUnderOverlay uses it to tell existing children from new ones; on a new canvas it is
        // 0 and nothing is moved.
        var firstOwn = parent.ChildCount;
        var container = HudKit.Rect(parent, RootName, HudKit.Centre, Vector2.Zero, Vector2.Zero);
        // The container is made with zero size and then stretched over its parent, so that widgets
        // anchored to corners and edges follow the window.
        container.Stretch();
        // One group on the container lets DesktopControls treat all the widgets as a unit.
        var group = container.GameObject.AddComponent<CanvasGroup>();
        var root = container.Transform;

        var lever = BuildLever(root);
        var left = BuildSideButton(root, JoyBtnClick.LeftName, new Vector2(360f, 120f), flip: true, ControlsHint.FirstKey(GameInput.SlideLeft));
        var right = BuildSideButton(root, JoyBtnClick.RightName, new Vector2(510f, 120f), flip: false, ControlsHint.FirstKey(GameInput.SlideRight));
        // Relies on BuildSideButton putting the Button and the JoyBtnClick on the same object.
        joyMove.leftBtn = left.GetComponent<Button>();
        joyMove.rightBtn = right.GetComponent<Button>();
        lever.joy = joy;

        var fire = BuildFireButton(root);
        var selector = BuildSelector(root);
        var height = BuildHeightGauge(root);
        var speed = BuildSpeedGauge(root);
        var ladder = BuildLadder(root);
        // The warning starts inactive, so JoyMoveControll is handed the reference here and has no
        // need to search for it.
        joyMove.heightLimitTXT = BuildHeightWarning(root);
        joy.AddComponent<WarningCaptions>().caption = WarningCaptions.BuildCaption(root);
        // Runs once the container is filled. Every widget is a descendant of the container, so
        // moving that one child moves them all.
        KeepUnderOverlay(parent, firstOwn);
        var hint = BuildHint(CardCanvas());
        fire.AddComponent<Fire>();

        var tilt = joy.AddComponent<DesktopTilt>();
        tilt.steering = steering;
        var desktop = joy.AddComponent<DesktopControls>();
        // Desktop input acts on the same lever, buttons and selector that the pointer uses, so
        // each of these references must be set for its keys to have a target.
        desktop.lever = lever;
        desktop.leftButton = left.GameObject;
        desktop.rightButton = right.GameObject;
        desktop.fireButton = fire;
        desktop.selector = selector;
        desktop.controlsGroup = group;

        return new Parts
        {
            Canvas = canvas,
            Group = group,
            Joy = joy,
            JoyMove = joyMove,
            Steering = steering,
            Lever = lever,
            Left = left,
            Right = right,
            FireButton = fire,
            Selector = selector,
            Height = height,
            Speed = speed,
            Ladder = ladder,
            Hint = hint,
            Tilt = tilt,
            Desktop = desktop,
        };
    }

    /// <summary>The controls card's own canvas, drawn over every battle canvas (the pause overlay included).</summary>
    static Transform CardCanvas()
    {
        var go = new GameObject(CardCanvasName);
        go.AddComponent<Canvas>().SortingOrder = CardSortingOrder;
        return go.Transform;
    }

    /// <summary>Moves the widgets built from <paramref name="firstOwn"/> on before the battle's pause overlay, so it covers them.</summary>
    static void KeepUnderOverlay(Transform root, int firstOwn)
    {
        // Looks only among the children that were there before. If no overlay is found, the order
        // is left alone and the new widgets stay last, drawn over their siblings.
        var overlay = -1;
        for (var i = 0; i < firstOwn; i++)
        {
            if (root.GetChild(i).Name == "pause_zhezao")
            {
                overlay = i;
                break;
            }
        }
        if (overlay < 0)
        {
            return;
        }
        // Collects the new children first, because changing sibling indices while walking the
        // parent would skip or repeat some.
        var own = new List<Transform>();
        for (var i = firstOwn; i < root.ChildCount; i++)
        {
            own.Add(root.GetChild(i));
        }
        for (var k = 0; k < own.Count; k++)
        {
            // Each insertion pushes the overlay one place on, hence overlay + k, which also keeps
            // the widgets in their order. With children A, overlay, B and a new C, C goes to index
            // 1 and the result is A, C, overlay, B.
            own[k].GameObject.GetComponent<RectTransform>()!.SetSiblingIndex(overlay + k);
        }
    }

    /// <summary>Bottom left: a slot with three detents (forward, hover, reverse) and the handle at hover.</summary>
    static TuiganControll BuildLever(Transform root)
    {
        // The panel takes no pointer hits; the handle created below does, so a drag has to start
        // on the handle.
        var panel = HudKit.Panel(root, "tuiganPanel", HudKit.BottomLeft, new Vector2(160f, 300f), new Vector2(240f, 380f), 16f, hits: false);
        var p = panel.Transform;
        const float slotX = -50f;
        HudKit.Image(p, "tuiganSlot", HudKit.Centre, new Vector2(slotX, 0f), new Vector2(8f, 240f), HudStyle.LineDim).CornerRadius = 4f;
        string[] names = ["FWD", "HOVER", "REV"];
        for (var i = 0; i < 3; i++)
        {
            // Rows run downward from y = 100 in steps of HandleStep. The handle starts at y = 0,
            // so it lines up with HOVER only while HandleStep is 100; the slot length and this
            // starting height have to change with it.
            var y = 100f - (i * TuiganControll.HandleStep);
            HudKit.Image(p, "tuiganDetent" + i, HudKit.Centre, new Vector2(slotX, y), new Vector2(60f, HudStyle.LineWidth), HudStyle.Line);
            HudKit.Label(p, "tuiganLabel" + i, names[i], HudKit.Centre, new Vector2(70f, y), new Vector2(96f, 30f), HudStyle.Small, HudStyle.TextDim, TextAnchor.MiddleLeft)
                .ShrinkToFit = true;
        }
        HudKit.Label(p, "tuiganKeys", $"{ControlsHint.FirstKey(GameInput.ThrottleUp)} / {ControlsHint.FirstKey(GameInput.ThrottleDown)}", HudKit.Centre, new Vector2(0f, -164f), new Vector2(200f, 30f), HudStyle.Small, HudStyle.TextDim);

        var handle = HudKit.Image(p, "tuigan", HudKit.Centre, new Vector2(slotX, 0f), new Vector2(120f, 60f), HudStyle.Fill, hits: true);
        handle.CornerRadius = 14f;
        handle.BorderWidth = HudStyle.LineWidth + 1f;
        handle.BorderColor = HudStyle.Accent;
        HudKit.Icon(handle.Transform, "tuiganGrip", HudStyle.GripIcon, Vector2.Zero, new Vector2(80f, 32f), HudStyle.Line);
        // The component goes on the handle, the part that is dragged, and not on the panel.
        return handle.GameObject.AddComponent<TuiganControll>();
    }

    static JoyBtnClick BuildSideButton(Transform root, string name, Vector2 position, bool flip, string key)
    {
        // Offsets are measured from the bottom left corner. At 124 wide and 150 apart, the two
        // buttons leave a gap of 26 between them.
        var img = HudKit.Panel(root, name, HudKit.BottomLeft, position, new Vector2(124f, 124f), 24f);
        var chevron = HudKit.Icon(img.Transform, name + "Arrow", HudStyle.ChevronIcon, Vector2.Zero, new Vector2(72f, 72f), HudStyle.Line);
        if (flip)
        {
            // Mirrors just the arrow. Flipping the button itself would also mirror the key label
            // added below.
            chevron.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }
        HudKit.Label(img.Transform, name + "Key", key, HudKit.Centre, new Vector2(40f, -42f), new Vector2(40f, 30f), HudStyle.Small, HudStyle.TextDim);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // JoyBtnClick isn't told its side here. The object name, LeftName or RightName, is what
        // marks the button, so don't rename it.
        return img.GameObject.AddComponent<JoyBtnClick>();
    }

    /// <summary>Bottom right: a round button with a reticle.</summary>
    static GameObject BuildFireButton(Transform root)
    {
        // A corner radius of 115 is half the 230 size, which makes the panel a circle; change both
        // together. The negative x counts inward from the right edge.
        var img = HudKit.Panel(root, FireName, HudKit.BottomRight, new Vector2(-170f, 190f), new Vector2(230f, 230f), 115f);
        img.BorderColor = HudStyle.Ammo.WithAlpha(0.9f);
        img.BorderWidth = 3f;
        HudKit.Icon(img.Transform, "fireReticle", HudStyle.ReticleIcon, Vector2.Zero, new Vector2(140f, 140f), HudStyle.Line);
        HudKit.Label(img.Transform, "fireKey", ControlsHint.FirstKey(GameInput.Fire), HudKit.Centre, new Vector2(0f, -88f), new Vector2(120f, 30f), HudStyle.Small, HudStyle.TextDim);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // Returns the object without its Fire component, which Build adds after the other widgets
        // exist.
        return img.GameObject;
    }

    /// <summary>Left of the fire button: the icon column behind a swipe pad, the selected count, the ammunition strip and the reward offer.</summary>
    static SwitchWeapon BuildSelector(Transform root)
    {
        var pad = HudKit.Panel(root, SelectorName, HudKit.BottomRight, new Vector2(-420f, 200f), new Vector2(190f, 250f), 16f);
        pad.GameObject.Tag = Tags.Weapons;
        var p = pad.Transform;
        var selector = pad.GameObject.AddComponent<SwitchWeapon>();
        // The selector must use the same spacing as the icon layout below, or a switch would not
        // bring the next icon to rest between the brackets.
        selector.updown = IconSpacing;

        // The slot the selected icon sits in: two brackets.
        HudKit.Image(p, "weaponSlotTop", HudKit.Centre, new Vector2(-20f, 34f), new Vector2(150f, HudStyle.LineWidth), HudStyle.Accent.WithAlpha(0.7f));
        // The brackets at 34 and -34 leave 68 units, enough for a selected icon of 36 * 1.5 = 54,
        // and their width of 150 equals its 100 * 1.5.
        HudKit.Image(p, "weaponSlotBottom", HudKit.Centre, new Vector2(-20f, -34f), new Vector2(150f, HudStyle.LineWidth), HudStyle.Accent.WithAlpha(0.7f));

        // Sprites, names and s_weapons share one index, which has to agree with the WeaponStatue
        // values, since the loop compares it with Gun.
        Sprite[] sprites = [HudStyle.MissileIcon, HudStyle.GunIcon, HudStyle.RocketIcon];
        string[] names = ["missileIcon", "gunIcon", "rocketIcon"];
        for (var i = 0; i < 3; i++)
        {
            var selected = i == (int)SwitchWeapon.WeaponStatue.Gun;
            // Heights are 50, 0 and -50, so the middle icon starts in the slot. That icon is the
            // gun, and it must also be the one coloured and enlarged as selected.
            var icon = HudKit.Icon(p, names[i], sprites[i], new Vector2(-20f, IconSpacing * (1 - i)), new Vector2(100f, 36f),
                selected ? selector.selectedColor : selector.unSelectedColor);
            icon.Transform.LocalScale = Vector3.One * (selected ? 1.5f : 1f);
            selector.s_weapons[i] = icon;
        }

        var count = HudKit.Label(p, "w_CountTXT", "", HudKit.Centre, new Vector2(68f, 0f), new Vector2(60f, 50f), HudStyle.Large, HudStyle.Ammo, TextAnchor.MiddleLeft, bold: true);
        // Starts hidden, in keeping with the gun as first choice; the strip below holds stock only
        // for missiles and rockets.
        count.GameObject.SetActive(false);
        selector.w_CountTXT = count;

        // Always-visible stock of both kinds under the pad.
        var strip = HudKit.Rect(p, "ammoStrip", HudKit.BottomCentre, new Vector2(0f, -28f), new Vector2(240f, 34f));
        HudKit.Label(strip.Transform, "missileAmmoCaption", "MSL", HudKit.Centre, new Vector2(-82f, 0f), new Vector2(64f, 30f), HudStyle.Small, HudStyle.TextDim, TextAnchor.MiddleRight);
        // Entries 0 and 2 match the missile and rocket indices. Entry 1, the gun, gets no label
        // here, so code that walks iconCounts has to allow for that.
        selector.iconCounts[0] = HudKit.Label(strip.Transform, "missileAmmo", "0", HudKit.Centre, new Vector2(-22f, 0f), new Vector2(48f, 30f), HudStyle.Small, HudStyle.Ammo, TextAnchor.MiddleLeft, bold: true);
        HudKit.Label(strip.Transform, "rocketAmmoCaption", "RKT", HudKit.Centre, new Vector2(38f, 0f), new Vector2(64f, 30f), HudStyle.Small, HudStyle.TextDim, TextAnchor.MiddleRight);
        selector.iconCounts[2] = HudKit.Label(strip.Transform, "rocketAmmo", "0", HudKit.Centre, new Vector2(98f, 0f), new Vector2(48f, 30f), HudStyle.Small, HudStyle.Ammo, TextAnchor.MiddleLeft, bold: true);
        HudKit.Label(p, "weaponKeys", $"{ControlsHint.FirstKey(GameInput.Weapon1)} {ControlsHint.FirstKey(GameInput.Weapon2)} {ControlsHint.FirstKey(GameInput.Weapon3)}  wheel", HudKit.Centre, new Vector2(0f, 150f), new Vector2(220f, 30f), HudStyle.Small, HudStyle.TextDim);

        // A child of the pad, placed above it: its lower edge at 250 - 85 = 165 just meets the top
        // of the key hint. It accepts hits, so clicks on the offer don't fall through to what lies
        // behind.
        var offer = HudKit.Image(p, "watchVideoPanel", HudKit.Centre, new Vector2(-60f, 250f), new Vector2(380f, 170f), HudStyle.PanelFill, hits: true);
        offer.CornerRadius = 12f;
        offer.BorderWidth = HudStyle.LineWidth;
        offer.BorderColor = HudStyle.LineDim;
        selector.watchVideoPanel = offer.GameObject;
        selector.info = HudKit.Label(offer.Transform, "info", SwitchWeapon.OfferText, HudKit.Centre, new Vector2(0f, 34f), new Vector2(350f, 80f), HudStyle.Small, HudStyle.Text);
        selector.info.Wrap = true;
        var watch = HudKit.Image(offer.Transform, "watchBtn", HudKit.Centre, new Vector2(0f, -42f), new Vector2(200f, 56f), HudStyle.Accent.WithAlpha(0.85f), hits: true);
        watch.CornerRadius = 12f;
        // Fixed text. Nothing here grants the missiles, so a change in the reward needs a change
        // to this label as well.
        HudKit.Label(watch.Transform, "watchBtnLabel", "+2 MSL", HudKit.Centre, Vector2.Zero, new Vector2(190f, 50f), HudStyle.Body, Color.White, bold: true);
        selector.watchBtn = watch.GameObject.AddComponent<Button>();
        selector.watchBtn.TargetGraphic = watch;
        // Hidden only after its text and button are wired, so SwitchWeapon can show it complete.
        offer.GameObject.SetActive(false);
        return selector;
    }

    /// <summary>A gauge: a thin scale with ticks, a cursor at its low end and the reading above it.</summary>
    static (Image Scale, Image Cursor, Text View) BuildGauge(Transform root, string prefix, Vector2 anchor, float x, bool cursorOnRight)
    {
        const float length = 320f;
        var group = HudKit.Rect(root, prefix + "Gauge", anchor, new Vector2(x, 50f), new Vector2(120f, length + 80f));
        var g = group.Transform;
        var scale = HudKit.Image(g, prefix + "Biaochi", HudKit.Centre, Vector2.Zero, new Vector2(HudStyle.LineWidth, length), HudStyle.Line);
        for (var i = 0; i <= 10; i++)
        {
            var major = i % 5 == 0;
            var w = major ? 26f : 14f;
            var side = cursorOnRight ? -1f : 1f;
            // Ticks stand on the side away from the cursor. Offsetting each by half its width
            // makes one end touch the scale whatever its length. Heights go from -160 to 160 in
            // steps of 32, with long ticks at -160, 0 and 160.
            HudKit.Image(g, prefix + "Tick" + i, HudKit.Centre, new Vector2(side * w / 2f, (-length / 2f) + (i * length / 10f)),
                new Vector2(w, HudStyle.LineWidth), major ? HudStyle.Line : HudStyle.LineDim);
        }
        var cursor = HudKit.Icon(g, prefix + "Youbiao", HudStyle.CursorIcon, new Vector2(cursorOnRight ? 22f : -22f, -length / 2f), new Vector2(28f, 22f), HudStyle.Accent);
        if (!cursorOnRight)
        {
            // The cursor icon is drawn for the right side of a scale, so on the left it is
            // mirrored to keep pointing at it.
            cursor.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }
        // The reading starts at the scale and runs toward the middle of the screen.
        var inward = cursorOnRight ? 1f : -1f;
        // The inward shift matters because the gauges stand 70 units from the window's edge: a
        // 300-wide label running outward would leave the screen.
        var view = HudKit.Label(g, prefix + "View", "", HudKit.Centre, new Vector2(inward * 140f, (length / 2f) + 32f), new Vector2(300f, 40f), HudStyle.Body,
            HudStyle.Text, cursorOnRight ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
        return (scale, cursor, view);
    }

    static HeightContr BuildHeightGauge(Transform root)
    {
        var (scale, cursor, view) = BuildGauge(root, "height", HudKit.Left, 70f, cursorOnRight: true);
        // The controller sits on the scale image, while the cursor is a sibling under the same
        // group, so both use the same local coordinates.
        var c = scale.GameObject.AddComponent<HeightContr>();
        c.heightBiaochi = scale;
        c.heightYoubiao = cursor;
        c.heightView = view;
        view.Value = "Height [ 0 ]";
        return c;
    }

    static SpeedContr BuildSpeedGauge(Transform root)
    {
        var (scale, cursor, view) = BuildGauge(root, "speed", HudKit.Right, -70f, cursorOnRight: false);
        var c = scale.GameObject.AddComponent<SpeedContr>();
        c.speedBiaochi = scale;
        c.speedYoubiao = cursor;
        c.speedView = view;
        // Works because Build creates and tags the joystick object before it builds any widget.
        c.joy = GameObject.FindWithTag(Tags.JoyControll);
        view.Value = "Speed [ 0 ]";
        return c;
    }

    /// <summary>
    /// The pitch ladder in a window around the screen centre: a 1800-unit strip (10 units a degree) with a rung
    /// every 10°, each two short lines leaving the middle clear for the target, labelled with the climb angle.
    /// </summary>
    static JiaoDuXianContr BuildLadder(Transform root)
    {
        var window = HudKit.Rect(root, "jiaoduWindow", HudKit.Centre, new Vector2(0f, 40f), new Vector2(640f, 400f));
        // Clips the long strip to the window. At 10 units a degree, the height of 400 shows 20
        // degrees either side of the current pitch.
        window.GameObject.AddComponent<RectMask>();
        var w = window.Transform;
        // Fixed references at the window's edges: where the current pitch reads.
        HudKit.Image(w, "jiaoduRefLeft", HudKit.Centre, new Vector2(-300f, 0f), new Vector2(40f, HudStyle.LineWidth + 1f), HudStyle.Accent);
        // The references belong to the window, not to the strip, so they stay put while the rungs
        // scroll past.
        HudKit.Image(w, "jiaoduRefRight", HudKit.Centre, new Vector2(300f, 0f), new Vector2(40f, HudStyle.LineWidth + 1f), HudStyle.Accent);

        // The image is transparent: it serves as the moving carrier of the rungs and gives the
        // controller an Image to hold. Its 1800 units cover -90 to 90 degrees.
        var ladder = HudKit.Image(w, "JiaoduBiaochi", HudKit.Centre, Vector2.Zero, new Vector2(520f, 1800f), Color.Clear);
        var l = ladder.Transform;
        for (var dive = -90; dive <= 90; dive += 10)
        {
            // Dive rungs lie above the centre and climb rungs below, so the strip has to move up
            // as the nose rises. The rung for a climb of 20 has dive = -20 and y = -200; a shift
            // of +200 brings it to the references.
            var y = dive * 10f;
            var level = dive == 0;
            var colour = level ? HudStyle.Line : HudStyle.LineDim;
            var length = level ? 150f : 90f;
            // Half the width of the clear gap in the middle. It is narrower on the horizon, whose
            // lines run from 90 to 240, against 130 to 220 for the others.
            var inner = level ? 90f : 130f;
            if (dive > 0)
            {
                // Dive rungs are dashed, as on an aircraft's ladder.
                for (var s = 0; s < 3; s++)
                {
                    // Three dashes of 18 at a pitch of 30, with inner edges at 138, 168 and 198,
                    // so the row ends at 216, close to the 220 of a solid rung.
                    var dx = inner + 8f + (s * 30f);
                    HudKit.Image(l, $"rung{dive}L{s}", HudKit.Centre, new Vector2(-dx - 9f, y), new Vector2(18f, HudStyle.LineWidth), colour);
                    HudKit.Image(l, $"rung{dive}R{s}", HudKit.Centre, new Vector2(dx + 9f, y), new Vector2(18f, HudStyle.LineWidth), colour);
                }
            }
            else
            {
                HudKit.Image(l, $"rung{dive}L", HudKit.Centre, new Vector2(-inner - (length / 2f), y), new Vector2(length, HudStyle.LineWidth), colour);
                HudKit.Image(l, $"rung{dive}R", HudKit.Centre, new Vector2(inner + (length / 2f), y), new Vector2(length, HudStyle.LineWidth), colour);
            }
            if (!level)
            {
                // The label shows climb as positive, the opposite sign to the object name:
                // "rung-20Label" reads 20. The invariant culture keeps the minus sign the same on
                // every system.
                var label = (-dive).ToString(System.Globalization.CultureInfo.InvariantCulture);
                HudKit.Label(l, $"rung{dive}Label", label, HudKit.Centre, new Vector2(-inner - 130f, y), new Vector2(56f, 26f), HudStyle.Small, HudStyle.TextDim, TextAnchor.MiddleRight);
            }
        }
        var c = ladder.GameObject.AddComponent<JiaoDuXianContr>();
        c.JiaoduBiaochi = ladder;
        return c;
    }

    static Text BuildHeightWarning(Transform root)
    {
        var t = HudKit.Label(root, "heightLimitTXT", "ALTITUDE LIMIT - DESCEND", HudKit.TopCentre, new Vector2(0f, -190f), new Vector2(900f, 64f),
            HudStyle.Title, HudStyle.Warning, bold: true);
        // Hidden until the altitude limit calls for it; the caller passes the returned Text to
        // JoyMoveControll.
        t.GameObject.SetActive(false);
        return t;
    }

    static ControlsHint BuildHint(Transform root)
    {
        var holder = HudKit.Rect(root, "controlsHint", HudKit.BottomCentre, new Vector2(0f, 190f), new Vector2(880f, 300f));
        // The component lives on the holder and the visible card is a child. Hiding the card
        // through hint.panel thus leaves the component's own object active.
        var hint = holder.GameObject.AddComponent<ControlsHint>();
        var card = HudKit.Image(holder.Transform, "controlsCard", HudKit.Centre, Vector2.Zero, new Vector2(880f, 300f), HudStyle.PanelFill);
        card.CornerRadius = 12f;
        card.BorderWidth = HudStyle.LineWidth;
        card.BorderColor = HudStyle.LineDim;
        var group = card.GameObject.AddComponent<CanvasGroup>();
        // The card lies on the topmost canvas, so without this it would swallow presses meant for
        // the controls underneath.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var c = card.Transform;
        HudKit.Label(c, "controlsTitleFly", "FLY", HudKit.Centre, new Vector2(-240f, 116f), new Vector2(400f, 36f), HudStyle.Body, HudStyle.Accent, TextAnchor.MiddleLeft, bold: true);
        HudKit.Label(c, "controlsTitleFight", "FIGHT", HudKit.Centre, new Vector2(200f, 116f), new Vector2(400f, 36f), HudStyle.Body, HudStyle.Accent, TextAnchor.MiddleLeft, bold: true);
        // Each column is 440 wide, so starting at -440 and 0 the two fill the card's 880 units
        // side by side.
        Rows(c, "fly", ControlsHint.FlyRows, -440f);
        Rows(c, "fight", ControlsHint.FightRows, 0f);
        HudKit.Label(c, "controlsGamepad", ControlsHint.GamepadRow, HudKit.Centre, new Vector2(0f, -124f), new Vector2(840f, 30f), HudStyle.Small, HudStyle.TextDim)
            .ShrinkToFit = true;
        hint.panel = card.GameObject;
        hint.group = group;
        return hint;
    }

    static void Rows(Transform card, string prefix, (string Keys, string Action)[] rows, float x)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows descend by 44 from y = 70. The fourth, at -62, ends at -80 and clears the
            // gamepad line, whose top is -109; a fifth would run into it.
            var y = 70f - (i * 44f);
            // Within a column the keys take x + 5 to x + 175 and the action x + 180 to x + 440.
            // Both shrink to fit, so long texts don't run into each other.
            var keys = HudKit.Label(card, $"{prefix}Keys{i}", rows[i].Keys, HudKit.Centre, new Vector2(x + 90f, y), new Vector2(170f, 36f), HudStyle.Small, HudStyle.Ammo, TextAnchor.MiddleLeft, bold: true);
            keys.ShrinkToFit = true;
            var action = HudKit.Label(card, $"{prefix}Action{i}", rows[i].Action, HudKit.Centre, new Vector2(x + 310f, y), new Vector2(260f, 36f), HudStyle.Small, HudStyle.Text, TextAnchor.MiddleLeft);
            action.ShrinkToFit = true;
        }
    }
}
