using System.Numerics;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Runtime.UI;

/// <summary>
/// The UI's engine system: it keeps the canvases, lays them out, and turns the pointer into events. Each frame, after
/// input is polled (before fixed steps and Update), it hit-tests the pointer against every canvas (highest sorting
/// order first, later siblings first) and sends, to the hit object or the nearest ancestor that handles each:
/// enter/exit on hover changes, press, drag (begin/drag/end, once the pointer has moved
/// <see cref="DragThreshold"/> pixels; a drag taken by another object cancels the press's click), release, click
/// (release on the pressed object) and scroll. Handlers are components implementing the pointer interfaces;
/// every enabled handler component on the receiving object is called. Works headless, so scripts click by name.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    static EventSystem? current;

    readonly List<Canvas> canvases = new();
    readonly PointerEventData data = new();
    readonly DrawList drawList = new();
    long canvasOrder;
    bool sorted;
    bool shutdown;
    int layoutFrame = -1;
    GameObject? hovered;

    /// <summary>The system, created and added to the engine on first use (also after an engine reset).</summary>
    public static EventSystem Current
    {
        get
        {
            if (current == null || current.shutdown)
            {
                current = Engine.GetSystem<EventSystem>() ?? Engine.AddSystem(new EventSystem());
                UiRenderer.Register();
                UiRuntime.InstallAutomation();
            }
            return current;
        }
    }

    internal static EventSystem? CurrentOrNull => current == null || current.shutdown ? null : current;

    /// <summary>Keyboard and gamepad focus over the same widgets.</summary>
    public FocusNavigator Focus { get; } = new();

    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected object: the last pressed widget (button, toggle, slider), until another is pressed or it is destroyed.</summary>
    public GameObject? CurrentSelectedGameObject { get; private set; }

    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    /// <summary>The pointer's data as the last frame's events saw it.</summary>
    public PointerEventData Pointer => data;

    /// <summary>The draw list of the last windowed frame (or of the last <see cref="BuildDrawList"/>).</summary>
    public DrawList LastDrawList => drawList;

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            c.order = ++canvasOrder;
            canvases.Add(c);
            sorted = false;
        }
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    public override void OnShutdown()
    {
        shutdown = true;
        canvases.Clear();
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    void SortCanvases()
    {
        canvases.RemoveAll(static c => c.IsDestroyed);
        if (!sorted || NeedsSort())
        {
            canvases.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.order.CompareTo(b.order));
            sorted = true;
        }
    }

    bool NeedsSort()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            if (canvases[i - 1].SortingOrder > canvases[i].SortingOrder)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Lays out every active canvas for the current window size (done before hit-testing and drawing).</summary>
    public void LayoutAll()
    {
        SortCanvases();
        layoutFrame++;
        foreach (var c in canvases)
        {
            if (c.IsActiveAndEnabled)
            {
                c.Layout(layoutFrame);
            }
        }
    }

    /// <summary>Lays out every canvas, inactive ones too, and prepares all their texts (see <see cref="Text.Prepare"/>).</summary>
    internal void PrepareTexts()
    {
        LayoutAll();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled)
            {
                c.Layout(layoutFrame);
            }
            UiTree.Prepare(c, layoutFrame);
        }
    }

    /// <summary>Builds the frame's quads for all canvases into <see cref="LastDrawList"/>, laying them out first unless told not to.</summary>
    public DrawList BuildDrawList(bool layout = true)
    {
        if (layout)
        {
            LayoutAll();
        }
        drawList.Clear();
        drawList.Atlas = UiAtlas.Active;
        var screen = new PixelRect(0, 0, Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        foreach (var c in canvases)
        {
            if (c.IsActiveAndEnabled)
            {
                UiTree.Draw(c, drawList, screen);
            }
        }
        drawList.PushClip(screen);
        Focus.Draw(drawList);
        drawList.PopClip();
        return drawList;
    }

    /// <summary>The topmost object hit at a screen point (pixels, y down), using the last layout.</summary>
    public GameObject? RaycastAt(Vector2 screen)
    {
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            var hit = UiTree.Raycast(c.RectTransform, screen);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    public override void OnEarlyUpdate()
    {
        if (canvases.Count == 0 && data.PointerPress == null && data.PointerDrag == null)
        {
            return;
        }
        StepPointer();
        Focus.Step(this);
    }

    /// <summary>A tap on the object from the keyboard or a gamepad: press, release and click, as a finger's would be.</summary>
    public void PressAndRelease(GameObject go)
    {
        var selectable = go.GetComponentInParent<Selectable>();
        if (selectable != null && selectable.IsInteractable())
        {
            CurrentSelectedGameObject = selectable.GameObject;
        }
        var down = FindHandler<IPointerDownHandler>(go);
        if (down != null)
        {
            Execute<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
            Execute<IPointerUpHandler>(down, static (h, e) => h.OnPointerUp(e));
        }
        var click = FindHandler<IPointerClickHandler>(go);
        if (click != null)
        {
            Execute<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
        }
    }

    void StepPointer()
    {
        LayoutAll();
        var pos = Input.PointerPosition;
        data.Reset();
        data.Delta = pos - data.Position;
        data.Position = pos;
        data.ScrollDelta = Input.WheelDelta;
        var over = RaycastAt(pos);
        data.CanvasDelta = ToCanvasDelta(over ?? data.PointerDrag, data.Delta);
        UpdateHover(over);

        if (Input.GetPointerDown())
        {
            Press(over);
        }
        if (Input.GetPointer() || Input.GetPointerUp())
        {
            ProcessDrag();
        }
        if (Input.GetPointerUp())
        {
            Release(over);
        }
        if (data.ScrollDelta != 0f && over != null)
        {
            var target = FindHandler<IScrollHandler>(over);
            if (target != null)
            {
                Execute<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
            }
        }
    }

    void Press(GameObject? over)
    {
        data.PressPosition = data.Position;
        data.RawPointerPress = over;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        if (over == null)
        {
            return;
        }
        var selectable = over.GetComponentInParent<Selectable>();
        if (selectable != null && selectable.IsInteractable())
        {
            CurrentSelectedGameObject = selectable.GameObject;
        }
        var downTarget = FindHandler<IPointerDownHandler>(over);
        if (downTarget != null)
        {
            Execute<IPointerDownHandler>(downTarget, static (h, e) => h.OnPointerDown(e));
        }
        data.PointerPress = downTarget ?? FindHandler<IPointerClickHandler>(over);
        var drag = FindHandler<IDragHandler>(over);
        data.PointerDrag = drag;
        if (drag != null)
        {
            Execute<IInitializePotentialDragHandler>(drag, static (h, e) => h.OnInitializePotentialDrag(e));
        }
    }

    void ProcessDrag()
    {
        var drag = data.PointerDrag;
        if (drag == null)
        {
            data.PointerDrag = null;
            return;
        }
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
            var press = data.PointerPress;
            if (press != null && press != drag)
            {
                // Another object took the gesture over: the pressed one is released without a click.
                Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            Execute<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
        }
    }

    void Release(GameObject? over)
    {
        var press = data.PointerPress;
        if (press != null)
        {
            Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            var clickTarget = over != null ? FindHandler<IPointerClickHandler>(over) : null;
            if (data.EligibleForClick && clickTarget != null && clickTarget == press)
            {
                var now = Time.UnscaledElapsed;
                data.ClickCount = now - data.ClickTime < 0.3f ? data.ClickCount + 1 : 1;
                data.ClickTime = now;
                Execute<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
            }
        }
        var drag = data.PointerDrag;
        if (data.Dragging && drag != null)
        {
            Execute<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        }
        data.PointerPress = null;
        data.PointerDrag = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    void UpdateHover(GameObject? over)
    {
        var old = hovered;
        if (old == over && (old == null || !old.IsDestroyed))
        {
            return;
        }
        hovered = over;
        data.PointerEnter = over;
        var common = CommonAncestor(old, over);
        // Exit from the old object up to (not including) the common ancestor, then enter down the new chain.
        for (var t = old != null && !old.IsDestroyed ? old.Transform : null; t != null && t != common; t = t.Parent)
        {
            Execute<IPointerExitHandler>(t.GameObject, static (h, e) => h.OnPointerExit(e));
        }
        for (var t = over?.Transform; t != null && t != common; t = t.Parent)
        {
            Execute<IPointerEnterHandler>(t.GameObject, static (h, e) => h.OnPointerEnter(e));
        }
    }

    static Transform? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a == null || b == null)
        {
            return null;
        }
        for (var t = a.Transform; t != null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t;
            }
        }
        return null;
    }

    static Vector2 ToCanvasDelta(GameObject? over, Vector2 screenDelta)
    {
        var scale = 1f;
        if (over != null)
        {
            var rt = UiTree.RectOf(over);
            if (rt != null && rt.screenScale > 0f)
            {
                scale = rt.screenScale;
            }
        }
        return new Vector2(screenDelta.X / scale, -screenDelta.Y / scale);
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject go)
        where T : class, IEventSystemHandler
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].Enabled && !comps[i].IsDestroyed)
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }

    void Execute<T>(GameObject go, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        if (go == null)
        {
            return;
        }
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T h && c.Enabled && !c.IsDestroyed && go.ActiveInHierarchy)
            {
                try
                {
                    call(h, data);
                }
                catch (Exception e)
                {
                    Log.Error($"{typeof(T).Name} on {go.Name} failed: {e}");
                }
            }
        }
    }
}
