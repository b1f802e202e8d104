using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>The action names (in <see cref="ActionMap.Current"/>) that drive keyboard and gamepad navigation.</summary>
public sealed record NavigationActions(string Up, string Down, string Left, string Right, string Next, string Confirm, string Back);

/// <summary>
/// Drives the UI without a mouse: the navigation actions move a visible focus between the widgets a finger could
/// press now (interactable, shown, and not covered by a dialog: a widget counts only when a tap at its centre
/// would reach it), confirm presses the focused widget as a tap would, and back presses what the game names as the
/// way back. Arrows move to the nearest widget in that direction, Tab in reading order; on a focused slider left and
/// right change its value. The focus ring shows from the first navigation until the mouse moves. Runs inside the
/// event system's step, after layout; finding candidates happens only on a navigation press.
/// </summary>
public sealed class FocusNavigator
{
    readonly List<GameObject> candidates = new();
    readonly Stack<Transform> walk = new();
    GameObject? focused;
    Vector2 lastPointer = new(float.NaN);

    /// <summary>The navigator of the current event system.</summary>
    public static FocusNavigator Current => EventSystem.Current.Focus;

    /// <summary>Names of the navigation actions; null leaves navigation off.</summary>
    public static NavigationActions? Actions { get; set; }

    /// <summary>Whether navigation drives the UI now (the game turns it off while flying, where the keys steer).</summary>
    public static Func<bool>? IsAllowed { get; set; }

    /// <summary>The widget that "back" presses now (the top panel's close button), or null for none.</summary>
    public static Func<GameObject?>? BackTarget { get; set; }

    /// <summary>Colour of the focus ring.</summary>
    public static Color RingColor { get; set; } = new(0f, 0.706f, 1f, 1f);

    /// <summary>Navigation off until the game configures it again (engine reset).</summary>
    internal static void ResetConfiguration()
    {
        Actions = null;
        IsAllowed = null;
        BackTarget = null;
    }

    public GameObject? Focused => focused is not null && !focused.IsDestroyed ? focused : null;

    /// <summary>Shown after a navigation press, hidden again when the mouse moves.</summary>
    public bool RingVisible { get; private set; }

    public void Clear()
    {
        focused = null;
        RingVisible = false;
    }

    /// <summary>Moves the focus to <paramref name="go"/> and shows the ring (menus use it to start on a default).</summary>
    public void Focus(GameObject? go)
    {
        focused = go;
        RingVisible = go != null;
    }

    internal void Step(EventSystem events)
    {
        var pointer = Input.PointerPosition;
        if (!float.IsNaN(lastPointer.X) && Vector2.DistanceSquared(pointer, lastPointer) > 4f)
        {
            RingVisible = false;
        }
        lastPointer = pointer;
        var names = Actions;
        if (names == null || (IsAllowed != null && !IsAllowed()))
        {
            return;
        }
        var map = ActionMap.Current;
        // A destroyed object compares equal to null, so test the reference itself.
        if (focused is not null && !IsReachable(events, focused))
        {
            focused = null;
        }
        if (Pressed(map, names.Back))
        {
            var back = BackTarget?.Invoke();
            if (back != null && back.ActiveInHierarchy)
            {
                events.PressAndRelease(back);
                focused = null;
            }
            return;
        }
        if (Pressed(map, names.Confirm) && focused != null && RingVisible)
        {
            events.PressAndRelease(focused);
            return;
        }
        Vector2? dir = Pressed(map, names.Up) ? new Vector2(0, -1)
            : Pressed(map, names.Down) ? new Vector2(0, 1)
            : Pressed(map, names.Left) ? new Vector2(-1, 0)
            : Pressed(map, names.Right) ? new Vector2(1, 0)
            : null;
        var next = Pressed(map, names.Next);
        var confirm = Pressed(map, names.Confirm);
        if (dir == null && !next && !confirm)
        {
            return;
        }
        if (dir is { } d && d.Y == 0 && RingVisible && focused?.GetComponent<Slider>() is { } slider && slider.IsInteractable())
        {
            var step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / 20f;
            slider.Value = Math.Clamp(slider.Value + (d.X * step), slider.MinValue, slider.MaxValue);
            return;
        }
        Collect(events);
        if (candidates.Count == 0)
        {
            return;
        }
        if (focused == null || !RingVisible)
        {
            // The first press only shows where the focus is.
            focused ??= ReadingOrderFirst();
            RingVisible = true;
            return;
        }
        focused = dir is { } v ? Nearest(focused, v) ?? focused : NextInReadingOrder(focused);
    }

    static bool Pressed(ActionMap map, string name) => map.Find(name)?.WasPressed == true;

    /// <summary>Every widget a tap could press now, in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<GameObject> Candidates(EventSystem events)
    {
        Collect(events);
        return candidates;
    }

    void Collect(EventSystem events)
    {
        candidates.Clear();
        foreach (var c in events.Canvases)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            walk.Clear();
            walk.Push(c.Transform);
            while (walk.Count > 0)
            {
                var t = walk.Pop();
                var go = t.GameObject;
                if (!go.ActiveSelf || go.IsDestroyed)
                {
                    continue;
                }
                if (IsWidget(go) && IsReachable(events, go))
                {
                    candidates.Add(go);
                }
                for (var i = t.children.Count - 1; i >= 0; i--)
                {
                    walk.Push(t.children[i]);
                }
            }
        }
        candidates.Sort(static (a, b) => ReadingOrder(Centre(a), Centre(b)));
    }

    static int ReadingOrder(Vector2 a, Vector2 b)
    {
        // Rows within 24 px count as one line.
        if (MathF.Abs(a.Y - b.Y) > 24f)
        {
            return a.Y.CompareTo(b.Y);
        }
        return a.X.CompareTo(b.X);
    }

    static bool IsWidget(GameObject go)
    {
        foreach (var comp in go.components)
        {
            if (!comp.Enabled || comp.IsDestroyed)
            {
                continue;
            }
            if (comp is Selectable s)
            {
                return s.IsInteractable();
            }
            if (comp is IPointerClickHandler)
            {
                return UiTree.GroupsAllowInteraction(go);
            }
        }
        return false;
    }

    /// <summary>Shown, and a tap at its centre reaches it (so a dialog's dimming panel hides what is behind).</summary>
    static bool IsReachable(EventSystem events, GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return false;
        }
        var rt = UiTree.RectOf(go);
        if (rt == null)
        {
            return false;
        }
        // Panels put away by moving them off the screen or shrinking them to nothing do not count.
        var (min, max) = rt.ScreenBounds;
        var centre = rt.ScreenCenter;
        if (max.X - min.X < 4f || max.Y - min.Y < 4f || centre.X < 0f || centre.Y < 0f
            || centre.X > Screen.Width || centre.Y > Screen.Height || !Drawn(go))
        {
            return false;
        }
        var hit = events.RaycastAt(centre);
        return hit != null && hit.Transform.IsChildOf(go.Transform);
    }

    /// <summary>No canvas group on the way up has faded it out.</summary>
    static bool Drawn(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Alpha: <= 0.01f })
            {
                return false;
            }
        }
        return true;
    }

    static Vector2 Centre(GameObject go) => UiTree.RectOf(go)?.ScreenCenter ?? Vector2.Zero;

    GameObject? ReadingOrderFirst() => candidates.Count > 0 ? candidates[0] : null;

    GameObject? NextInReadingOrder(GameObject from)
    {
        var i = candidates.IndexOf(from);
        return candidates[(i + 1) % candidates.Count];
    }

    /// <summary>The closest candidate in the direction, preferring ones in line with the focus.</summary>
    GameObject? Nearest(GameObject from, Vector2 dir)
    {
        var origin = Centre(from);
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from)
            {
                continue;
            }
            var delta = Centre(c) - origin;
            var along = Vector2.Dot(delta, dir);
            if (along <= 1f)
            {
                continue;
            }
            var across = MathF.Abs((delta.X * dir.Y) - (delta.Y * dir.X));
            if (across > along * 2f)
            {
                // Off to the side more than ahead: not in that direction at all.
                continue;
            }
            var score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Adds the focus ring to the frame's quads (after every canvas, so it is on top).</summary>
    internal void Draw(DrawList list)
    {
        var go = Focused;
        if (!RingVisible || go == null || !go.ActiveInHierarchy)
        {
            return;
        }
        var rt = UiTree.RectOf(go);
        if (rt == null)
        {
            return;
        }
        var (min, max) = rt.ScreenBounds;
        var pad = 4f;
        var w = MathF.Max(2f, 3f * rt.ScreenScale * 1.5f);
        min -= new Vector2(pad);
        max += new Vector2(pad);
        var colour = RingColor.Packed;
        list.SetTexture(null);
        list.SetMaterial(null);
        Bar(list, min, new Vector2(max.X, min.Y + w), colour);
        Bar(list, new Vector2(min.X, max.Y - w), max, colour);
        Bar(list, new Vector2(min.X, min.Y + w), new Vector2(min.X + w, max.Y - w), colour);
        Bar(list, new Vector2(max.X - w, min.Y + w), new Vector2(max.X, max.Y - w), colour);
    }

    static void Bar(DrawList list, Vector2 a, Vector2 b, uint colour) =>
        list.AddQuad(new UiVertex(a, Vector2.Zero, colour), new UiVertex(new Vector2(b.X, a.Y), Vector2.Zero, colour),
            new UiVertex(b, Vector2.Zero, colour), new UiVertex(new Vector2(a.X, b.Y), Vector2.Zero, colour));
}
