/*
 * Drives the UI without a window: a test builds widgets with UiFactory, feeds simulated pointer or
 * wheel input, and reads back positions, events or draw data. Screen, Input and Engine are static
 * state shared between tests, so the constructor resets the engine and sets the size, and Dispose
 * undoes both. Input takes effect when Frame polls it and steps the engine; Press, Release and
 * Click wrap that sequence, and CenterOf turns an object's name into the pixel to aim at. Tests
 * that need geometry alone call LayoutAll instead of running a frame. Screen pixels have y
 * pointing down, canvas units have y pointing up, and one unit is half a pixel at the default
 * size.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>Layout, hit-testing, event dispatch and widgets, headless, on a 960 x 640 screen (half the design size).</summary>
public sealed class UiTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one. At 960 x 640
    /// the canvas scale is 0.5, which the expected pixel values below rely on.
    /// </summary>
    public UiTests()
    {
        Engine.Reset();
        Screen.Width = 960;
        Screen.Height = 640;
    }

    /// <summary>
    /// The simulated pointer and the screen size are static and would otherwise carry over into the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        Input.ReleaseSimulatedPointer();
        Engine.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    /// <summary>
    /// Advances one step of 1/60 s. Polling comes first so that the engine step sees the input
    /// simulated just before it.
    /// </summary>
    static void Frame()
    {
        Input.Poll();
        Engine.Frame(1f / 60f);
    }

    /// <summary>
    /// Leaves the pointer held down after the frame, so that a caller can drag or release
    /// elsewhere.
    /// </summary>
    static void Press(Vector2 p)
    {
        Input.SimulatePointer(p, true);
        Frame();
    }

    static void Release(Vector2 p)
    {
        Input.SimulatePointer(p, false);
        Frame();
    }

    /// <summary>
    /// Takes three frames: hover with the pointer up, press, release. The hover frame makes the
    /// press a fresh up-to-down change even if an earlier step left the pointer down.
    /// </summary>
    static void Click(Vector2 p)
    {
        Input.SimulatePointer(p, false);
        Frame();
        Press(p);
        Release(p);
    }

    /// <summary>
    /// Fails the test, naming the object, when it is hidden, inactive or clipped, so a click is not
    /// sent to a meaningless point.
    /// </summary>
    static Vector2 CenterOf(string name)
    {
        Assert.True(UiQuery.TryGetScreenCenter(name, out var c), $"{name} not visible");
        return c;
    }

    /// <summary>
    /// The scale is the smaller of w / 1920 and h / 1280, and the canvas grows along the other
    /// axis. For 1280 x 720 that is min(0.667, 0.5625) = 0.5625, so the canvas measures 1280 /
    /// 0.5625 = 2275.56 by 1280 units. The square window is bound by its width instead: 1000 / 1920
    /// = 0.5208.
    /// </summary>
    [Theory]
    [InlineData(960, 640, 0.5f, 1920f, 1280f)]
    [InlineData(1280, 720, 0.5625f, 2275.5557f, 1280f)]
    [InlineData(1000, 1000, 0.5208333f, 1920f, 1920f)]
    public void Canvas_Expand_KeepsTheDesignAreaInsideTheWindow(int w, int h, float scale, float cw, float ch)
    {
        Screen.Width = w;
        Screen.Height = h;
        var canvas = UiFactory.Canvas();
        EventSystem.Current.LayoutAll();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.Size.X, 2);
        Assert.Equal(ch, canvas.Size.Y, 2);
        // The middle of the canvas must land on the middle of the window, whichever axis grew.
        Assert.Equal(new Vector2(w / 2f, h / 2f), canvas.CanvasToScreen(canvas.Size / 2f));
    }

    /// <summary>
    /// At scale 0.5625 the design area is 1920 * 0.5625 = 1080 pixels wide, which leaves 200 of the
    /// 1280 to share: a bar of 100 on either side. The canvas keeps the design size rather than
    /// growing.
    /// </summary>
    [Fact]
    public void Canvas_Letterbox_CentresTheDesignArea()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var canvas = UiFactory.Canvas();
        canvas.ScaleMode = CanvasScaleMode.Letterbox;
        var corner = UiFactory.Rect(canvas.Transform, "corner", new Vector2(100, 100));
        // The expected left edge of exactly 100 shows that SetAnchor moves the pivot along with
        // the anchor; a centred pivot would put half of the square's 56.25 pixels into the bar.
        corner.SetAnchor(Vector2.Zero);
        EventSystem.Current.LayoutAll();
        Assert.Equal(Canvas.DesignSize, canvas.Size);
        var (min, max) = corner.ScreenBounds;
        Assert.Equal(100f, min.X, 3);
        Assert.Equal(720f, max.Y, 3);
        Assert.Equal(100f + 56.25f, max.X, 3);
    }

    /// <summary>
    /// Centre = anchor point + position + (0.5 - pivot) * size in canvas units, then halved, with y
    /// flipped. Second row: the anchor is the top left corner, so x = 0 + 10 + 50 = 60 units, or 30
    /// pixels, and the centre lies 10 + 25 = 35 units below the top, or 17.5 pixels.
    /// </summary>
    [Theory]
    // anchor, pivot, anchored position, size -> screen centre on 960 x 640
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 275f, 0f, 100f, 100f, 617.5f, 320f)]
    [InlineData(0f, 1f, 0f, 1f, 10f, -10f, 100f, 50f, 30f, 17.5f)]
    [InlineData(1f, 0f, 1f, 0f, -20f, 40f, 200f, 80f, 900f, 600f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 100f, 505f, 295f)]
    public void Rect_PlacesItsCentreByAnchorPivotAndPosition(float ax, float ay, float px, float py, float x, float y, float w, float h, float sx, float sy)
    {
        var canvas = UiFactory.Canvas();
        var rt = UiFactory.Rect(canvas.Transform, "r", new Vector2(w, h), new Vector2(x, y));
        // Equal minimum and maximum anchors make a point anchor, so the rect keeps the size it was
        // given instead of stretching.
        rt.AnchorMin = rt.AnchorMax = new Vector2(ax, ay);
        rt.Pivot = new Vector2(px, py);
        EventSystem.Current.LayoutAll();
        Assert.Equal(sx, rt.ScreenCenter.X, 3);
        Assert.Equal(sy, rt.ScreenCenter.Y, 3);
    }

    [Fact]
    public void Rect_StretchedChildFollowsItsParent_AndScaleAndRotationReachTheHitTest()
    {
        var canvas = UiFactory.Canvas();
        var panel = UiFactory.Rect(canvas.Transform, "panel", new Vector2(400, 200), new Vector2(-200, 100));
        var inner = UiFactory.Fill(panel.Transform, "inner", 20f);
        EventSystem.Current.LayoutAll();
        // An inset of 20 on all sides takes 40 off both dimensions: 400 x 200 becomes 360 x 160,
        // still centred on the panel.
        Assert.Equal(new Vector2(360, 160), inner.Size);
        Assert.Equal(panel.ScreenCenter, inner.ScreenCenter);

        // 400 x 200 at the centre: (480, 320) +- (100, 50) px. A point near the right end hits until the rect turns 90 degrees.
        var r = UiFactory.Rect(canvas.Transform, "spin", new Vector2(400, 200));
        EventSystem.Current.LayoutAll();
        var nearRightEnd = new Vector2(570, 320);
        Assert.True(r.ContainsScreenPoint(nearRightEnd));
        // A quarter turn swaps the half extents to 50 across and 100 down. The point 90 pixels to
        // the right now misses, and one 90 pixels above the centre hits.
        r.LocalRotationZ = 90f;
        EventSystem.Current.LayoutAll();
        Assert.False(r.ContainsScreenPoint(nearRightEnd));
        Assert.True(r.ContainsScreenPoint(new Vector2(480, 230)));
        // Half scale leaves 25 across and 50 down, so the point 90 pixels above is outside again.
        r.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        EventSystem.Current.LayoutAll();
        Assert.False(r.ContainsScreenPoint(new Vector2(480, 230)));
    }

    /// <summary>
    /// The selection is read inside the listener as well as afterwards, which pins the order: a
    /// button is already selected when its click handler runs.
    /// </summary>
    [Fact]
    public void Click_ByName_ReachesThatButton_AndSelectsIt()
    {
        var canvas = UiFactory.Canvas();
        var clicks = new List<string>();
        string? selectedWhenClicked = null;
        foreach (var (name, x) in new[] { ("start", -300f), ("openjiku_btn", 300f) })
        {
            var b = UiFactory.Button(canvas.Transform, name, name, new Vector2(300, 120), position: new Vector2(x, 0));
            b.OnClick.AddListener(() =>
            {
                clicks.Add(name);
                selectedWhenClicked = EventSystem.Current.CurrentSelectedGameObject?.Name;
            });
        }
        Frame();
        Click(CenterOf("openjiku_btn"));
        Assert.Equal(["openjiku_btn"], clicks);
        Assert.Equal("openjiku_btn", selectedWhenClicked);
        Click(CenterOf("start"));
        Assert.Equal(["openjiku_btn", "start"], clicks);
        Assert.Equal("start", EventSystem.Current.CurrentSelectedGameObject!.Name);
    }

    /// <summary>
    /// A press on one button and a release on another clicks neither.
    /// </summary>
    [Fact]
    public void Click_NeedsPressAndReleaseOnTheSameInteractableButton()
    {
        var canvas = UiFactory.Canvas();
        var a = UiFactory.Button(canvas.Transform, "a", "A", new Vector2(300, 120), position: new Vector2(-300, 0));
        var b = UiFactory.Button(canvas.Transform, "b", "B", new Vector2(300, 120), position: new Vector2(300, 0));
        var count = 0;
        a.OnClick.AddListener(() => count++);
        b.OnClick.AddListener(() => count++);
        Frame();
        Press(CenterOf("a"));
        Release(CenterOf("b"));
        Assert.Equal(0, count);
        b.Interactable = false;
        Click(CenterOf("b"));
        Assert.Equal(0, count);
        // The selection stays with "a", where the first press landed: neither the release over "b"
        // nor the click on it while disabled moved it.
        Assert.Equal("a", EventSystem.Current.CurrentSelectedGameObject!.Name);
        b.Interactable = true;
        Click(CenterOf("b"));
        Assert.Equal(1, count);
    }

    /// <summary>
    /// Records the callbacks it receives in order, so a test can check the sequence as well as the
    /// set.
    /// </summary>
    sealed class FireButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();
        public Vector2 PressedAt;

        public void OnPointerDown(PointerEventData e)
        {
            Events.Add("down");
            PressedAt = e.Position;
        }

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    [Fact]
    public void PointerHandlers_OnAnyComponent_GetPressExitAndRelease()
    {
        var canvas = UiFactory.Canvas();
        var img = UiFactory.Image(canvas.Transform, "Fire", new Vector2(200, 200), Color.White);
        var label = UiFactory.Label(img.Transform, "label", "FIRE");
        // With this on, the label lies over the image and takes the hit itself. It has no pointer
        // handler, so the event has to climb to FireButton on the parent.
        label.RaycastTarget = true;
        var fire = img.GameObject.AddComponent<FireButton>();
        Frame();
        var c = CenterOf("Fire");
        Input.SimulatePointer(c, false);
        Frame();
        // Pressing the child label reaches the handler on its parent.
        Press(c);
        Assert.Equal(["down"], fire.Events);
        Assert.Equal(c, fire.PressedAt);
        // The image reaches 50 pixels either side of its centre, so 300 pixels away is well
        // outside. The pointer is still held, which gives an exit without an up.
        Input.SimulatePointer(c + new Vector2(300, 0), true);
        Frame();
        Assert.Equal(["down", "exit"], fire.Events);
        // The release happens outside the image, yet the object that took the press still gets its
        // up event.
        Release(c + new Vector2(300, 0));
        Assert.Equal(["down", "exit", "up"], fire.Events);
    }

    /// <summary>
    /// Among overlapping siblings the one created later lies on top. The two buttons share a
    /// centre, so a single point tests both.
    /// </summary>
    [Fact]
    public void Hit_TopmostWins_GroupsCanLetThePointerThrough_HigherCanvasFirst()
    {
        var low = UiFactory.Canvas("low");
        var back = UiFactory.Button(low.Transform, "back", "back", new Vector2(400, 400));
        var front = UiFactory.Button(low.Transform, "front", "front", new Vector2(200, 200));
        EventSystem.Current.LayoutAll();
        var centre = back.GetComponent<RectTransform>()!.ScreenCenter;
        Assert.Equal("front", EventSystem.Current.RaycastAt(centre)!.Name);
        // The group switches off hits on "front", and the ray falls through to "back". No new
        // layout is needed, as no geometry changed.
        front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Equal("back", EventSystem.Current.RaycastAt(centre)!.Name);
        var high = UiFactory.Canvas("high", sortingOrder: 10);
        UiFactory.Panel(high.Transform, "dialog", new Vector2(100, 100));
        EventSystem.Current.LayoutAll();
        Assert.Equal("dialog", EventSystem.Current.RaycastAt(centre)!.Name);
    }

    /// <summary>
    /// Builds a list 600 units high with rows of 100 and no gaps, so ten items give 1000 units of
    /// content. One frame has run on return, so items can be queried at once.
    /// </summary>
    static ScrollRect ListOf(int items, out List<int> clicked)
    {
        var canvas = UiFactory.Canvas();
        var list = UiFactory.ScrollList(canvas.Transform, "storeLeft", new Vector2(600, 600), spacing: 0);
        // A lambda cannot capture an out parameter, so the listeners fill this local and the
        // caller receives the same list.
        var got = new List<int>();
        for (var i = 0; i < items; i++)
        {
            // A for loop's variable is shared by the lambdas made in it. Without this copy, a
            // click would report the final value of i instead of the item's own index.
            var n = i;
            var b = UiFactory.Button(list.Content!.Transform, $"storeItem{i}", $"Item {i}", new Vector2(0, 100));
            b.OnClick.AddListener(() => got.Add(n));
        }
        clicked = got;
        Frame();
        return list;
    }

    [Fact]
    public void ScrollList_StacksItems_ClipsThoseOutside_AndScrollsByWheel()
    {
        var list = ListOf(10, out _);
        Assert.Equal(1000f, list.Content!.Size.Y);
        // Content of 1000 less the visible 600 leaves 400 to scroll.
        Assert.Equal(400f, list.MaxOffset);
        Assert.True(UiQuery.TryGetScreenCenter("storeItem0", out _));
        Assert.False(UiQuery.TryGetScreenCenter("storeItem8", out _));
        Input.SimulatePointer(CenterOf("storeItem2"), false);
        // Two notches move the list by 160, so a notch is worth 80 units, and a negative wheel
        // value scrolls towards the end. The second turn of 100 notches would far overshoot and
        // must stop at 400.
        Input.SimulateWheel(-2f);
        Frame();
        Assert.Equal(160f, list.ScrollOffset);
        Input.SimulateWheel(-100f);
        Frame();
        Assert.Equal(400f, list.ScrollOffset);
        Frame();
        Assert.True(UiQuery.TryGetScreenCenter("storeItem9", out _));
        Assert.False(UiQuery.TryGetScreenCenter("storeItem0", out _));
    }

    /// <summary>
    /// A press that turns into a drag must move the list and not count as a click on the item it
    /// began on.
    /// </summary>
    [Fact]
    public void ScrollList_DragFromAnItemScrolls_WithoutClickingIt()
    {
        var list = ListOf(10, out var clicked);
        var from = CenterOf("storeItem3");
        Input.SimulatePointer(from, false);
        Frame();
        Press(from);
        // Ten moves of 10 pixels in separate frames make a gradual drag; upward on screen means y
        // goes down.
        for (var i = 1; i <= 10; i++)
        {
            Input.SimulatePointer(from - new Vector2(0, i * 10), true);
            Frame();
        }
        Release(from - new Vector2(0, 100));
        Assert.Empty(clicked);
        // 100 screen pixels up at scale 0.5 is 200 canvas units; the flick then coasts a little.
        Assert.InRange(list.ScrollOffset, 180f, 280f);
        // 120 frames are two seconds, time for the coasting to fade before the next click.
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
        Assert.InRange(list.ScrollOffset, 0f, list.MaxOffset);
        // Item 5 spans 500 to 600 units, which lies inside the 600-unit view at any offset from 0
        // to 400, so the click does not depend on where the list stopped. It also shows that the
        // drag left later clicks working.
        Click(CenterOf("storeItem5"));
        Assert.Equal([5], clicked);
    }

    [Fact]
    public void Slider_PressSetsTheValueUnderThePointer_AndTheFillFollows()
    {
        var canvas = UiFactory.Canvas();
        var s = UiFactory.Slider(canvas.Transform, "musicSlider", new Vector2(800, 60), 0f, 100f, 0f);
        var changes = new List<float>();
        s.OnValueChanged.AddListener(changes.Add);
        Frame();
        var rt = s.GetComponent<RectTransform>()!;
        var (min, max) = rt.ScreenBounds;
        // Three quarters of the way across the whole rect must give 75 on the 0 to 100 range.
        Click(new Vector2(min.X + ((max.X - min.X) * 0.75f), (min.Y + max.Y) / 2f));
        Assert.Equal(75f, s.Value, 2);
        Assert.Equal(0.75f, s.FillRect!.AnchorMax.X, 3);
        // Single fails on zero or several entries, so a full click may report just one change: the
        // release at the same point adds none.
        Assert.Equal(75f, changes.Single(), 2);
        // A value set from code is clamped to the slider's range.
        s.Value = 500f;
        Assert.Equal(100f, s.Value);
    }

    /// <summary>
    /// The toggle starts on, so one click must turn it off, hide the mark and report the new value
    /// once.
    /// </summary>
    [Fact]
    public void Toggle_ClickFlipsItAndItsMark()
    {
        var canvas = UiFactory.Canvas();
        var t = UiFactory.Toggle(canvas.Transform, "soundToggle", "Sound", true);
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        Frame();
        Click(CenterOf("soundToggle"));
        Assert.False(t.IsOn);
        Assert.False(t.Checkmark!.ActiveSelf);
        Assert.Equal([false], seen);
    }

    [Fact]
    public void Query_FindsTheVisibleOneOfSameNamedObjects_AndReadsTexts()
    {
        var canvas = UiFactory.Canvas();
        // With a half width of 400, the panel's right edge sits at -4600, far left of the canvas
        // edge at -960. It is active but off screen, and its "close" comes first in the tree, so a
        // lookup that took the first match would read "Close".
        var hidden = UiFactory.Panel(canvas.Transform, "settingPanel", new Vector2(800, 600), new Vector2(-5000, 0));
        UiFactory.Button(hidden.Transform, "close", "Close", new Vector2(200, 80));
        var shown = UiFactory.Panel(canvas.Transform, "storePanel", new Vector2(800, 600));
        UiFactory.Button(shown.Transform, "close", "Done", new Vector2(200, 80), position: new Vector2(0, -200));
        UiFactory.Label(shown.Transform, "goldCoinTxt", "1250");
        var inactive = UiFactory.Button(canvas.Transform, "goProBtn", "PRO", new Vector2(200, 80));
        inactive.GameObject.SetActive(false);
        Frame();
        // The name belongs to the button, and the text is read from the label beneath it;
        // "goldCoinTxt" is a label itself.
        Assert.True(UiQuery.TryGetText("close", out var label));
        Assert.Equal("Done", label);
        Assert.True(UiQuery.TryGetText("goldCoinTxt", out var gold));
        Assert.Equal("1250", gold);
        Assert.False(UiQuery.TryGetScreenCenter("goProBtn", out _));
        Assert.False(UiQuery.TryGetScreenCenter("settingPanel", out _));
    }

    /// <summary>
    /// The names must appear in order from ancestor to descendant, but levels may be left out:
    /// "storeLeft/buy" skips the item and gets the first visible match, "BUY 5". A null text marks
    /// a path that must find nothing, because an object is inactive, a name is missing or the order
    /// is reversed.
    /// </summary>
    [Theory]
    [InlineData("storeItem5/buy", "BUY 5")]
    [InlineData("storeItem6/buy", "BUY 6")]
    [InlineData("storeLeft/storeItem6/buy", "BUY 6")]
    [InlineData("storeLeft/buy", "BUY 5")]
    [InlineData("storeItem5/price/label", "50")]
    [InlineData("storeItem7/buy", null)]
    [InlineData("storeItem5/sold", null)]
    [InlineData("buy/storeItem5", null)]
    [InlineData("wareHouseRight/storeItem5/buy", null)]
    public void Query_PathOfNames_ReachesTheObjectUnderTheNamedAncestors(string path, string? text)
    {
        var canvas = UiFactory.Canvas();
        var list = UiFactory.Panel(canvas.Transform, "storeLeft", new Vector2(1200, 600));
        for (var i = 5; i <= 7; i++)
        {
            var item = UiFactory.Panel(list.Transform, "storeItem" + i, new Vector2(300, 300), new Vector2((i - 6) * 320, 0));
            UiFactory.Button(item.Transform, "buy", "BUY " + i, new Vector2(200, 80), position: new Vector2(0, -80));
            var price = UiFactory.Panel(item.Transform, "price", new Vector2(200, 60), new Vector2(0, 60));
            UiFactory.Label(price.Transform, "label", (i * 10).ToString());
            // Item 7 exists but is inactive, so its path must fail although the names match.
            item.GameObject.SetActive(i != 7);
        }
        Frame();
        // The centre and text queries must agree on whether the path resolves.
        Assert.Equal(text != null, UiQuery.TryGetScreenCenter(path, out var c));
        Assert.Equal(text != null, UiQuery.TryGetText(path, out var shown));
        if (text != null)
        {
            Assert.Equal(text, shown);
            Assert.Equal(UiQuery.FindVisible(path)!.ScreenCenter, c);
        }
    }

    /// <summary>
    /// A copy starts with the listeners its template had when it was instantiated. Adding one to
    /// the copy must not reach the template, which the second half checks by invoking the
    /// template's event.
    /// </summary>
    [Fact]
    public void ButtonCopiedFromATemplate_KeepsItsListeners_ButGetsItsOwnList()
    {
        var template = GameObject.CreateTemplate("storeItem");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        var tb = template.AddComponent<Button>();
        var log = new List<string>();
        tb.OnClick.AddListener(() => log.Add("template"));
        var copy = EngineObject.Instantiate(template).GetComponent<Button>()!;
        copy.OnClick.AddListener(() => log.Add("copy"));
        copy.Click();
        Assert.Equal(["template", "copy"], log);
        log.Clear();
        tb.OnClick.Invoke();
        Assert.Equal(["template"], log);
    }

    [Fact]
    public void Image_FillAmountCutsTheDrawnWidth_GradientRunsTopToBottom()
    {
        var canvas = UiFactory.Canvas();
        var bar = UiFactory.Image(canvas.Transform, "loading", new Vector2(1000, 40), Color.White);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.3f;
        bar.Gradient = GradientDirection.Vertical;
        bar.Color = Color.Red;
        bar.GradientColor = Color.Blue;
        // No layout or frame has run before this, so BuildDrawList has to lay out the canvas
        // itself.
        var list = EventSystem.Current.BuildDrawList();
        var verts = list.Vertices.ToArray();
        Assert.Equal(4, verts.Length);
        var xs = verts.Select(v => v.Position.X).ToArray();
        // The full bar is 1000 units, or 500 pixels, so a fill of 0.3 draws 150.
        Assert.Equal(0.3f * 500f, xs.Max() - xs.Min(), 2);
        // Screen y grows downward, so the smallest y is the top edge, which takes Color; the
        // bottom takes GradientColor.
        var top = verts.OrderBy(v => v.Position.Y).First();
        var bottom = verts.OrderBy(v => v.Position.Y).Last();
        Assert.Equal(Color.Red.Packed, top.Color);
        Assert.Equal(Color.Blue.Packed, bottom.Color);
        // An empty fill must emit no vertices at all, not a quad of zero width.
        bar.FillAmount = 0f;
        Assert.Equal(0, EventSystem.Current.BuildDrawList().VertexCount);
    }

    [Fact]
    public void DrawList_OfASteadyScreen_BuildsWithoutAllocating()
    {
        var canvas = UiFactory.Canvas();
        var panel = UiFactory.Panel(canvas.Transform, "panel", new Vector2(1200, 900));
        for (var i = 0; i < 10; i++)
        {
            UiFactory.Button(panel.Transform, $"b{i}", $"Button {i}", new Vector2(300, 80), position: new Vector2(0, 300 - (i * 60)));
        }
        // The first two builds let buffers and caches grow to size, so the measured one sees a
        // steady state.
        EventSystem.Current.BuildDrawList();
        EventSystem.Current.BuildDrawList();
        // The counter covers the current thread, so tests running in parallel do not disturb it;
        // work handed to other threads would go unseen.
        var before = GC.GetAllocatedBytesForCurrentThread();
        EventSystem.Current.BuildDrawList();
        EventSystem.Current.OnEarlyUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Painting ahead must give the same pixels as painting on first read. The expected two calls
    /// are one per texture, so the second PaintAhead may not paint again.
    /// </summary>
    [Fact]
    public void PaintedAhead_GivesThePixelsOfAPaintOnRead_PaintingOnce()
    {
        var calls = 0;
        void Paint(PixelCanvas c)
        {
            // An atomic count stays right even if a painter runs on another thread.
            Interlocked.Increment(ref calls);
            c.Fill(Color.Hex("#13294B"));
            c.FillCircle(new Vector2(20f, 12f), 9f, Color.Hex("#FFB000"));
        }
        var onRead = new UiTexture("on-read", 40, 24, Paint);
        var ahead = new UiTexture("ahead", 40, 24, Paint);
        ahead.PaintAhead();
        ahead.PaintAhead();
        // Painting ahead does not mark the texture as painted; reading Pixels does.
        Assert.False(ahead.IsPainted);
        Assert.Equal(onRead.Pixels, ahead.Pixels);
        Assert.True(ahead.IsPainted);
        Assert.Equal(2, calls);
    }
}
