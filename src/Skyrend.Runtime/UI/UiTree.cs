/*
 * Recursive walks over a canvas's rectangle tree that place objects, draw them, prepare texts
 * ahead and find what lies under a point. LayoutChildren goes first: it passes each parent's
 * computed rectangle and screen mapping down to the children, and the results stay on the
 * RectTransforms, where drawing and hit-testing read them. DrawNode paints an object before its
 * children in list order, and Raycast searches in the reverse order, so the object painted last is
 * hit first. A child without a RectTransform ends the downward walk there, along with everything
 * below it.
 */
using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>A component that places its object's children (layout groups, scroll lists, sliders) during layout, after its own rectangle is known.</summary>
public interface ILayoutController
{
    /// <summary>
    /// Called before the children's rectangles are computed in the same pass, so any read from them
    /// here are not yet up to date. An exception is logged and the walk goes on with the next
    /// component.
    /// </summary>
    void LayoutChildren(RectTransform self);
}

/// <summary>Walks canvas trees for layout, drawing and hit-testing, in hierarchy order. Only active objects with a <see cref="RectTransform"/> take part.</summary>
internal static class UiTree
{
    static readonly Color Opaque = Color.White;

    /// <summary>
    /// The parent's own rectangle must already be computed, because the children are derived from
    /// it. Controllers run first, then each active child is computed before the recursion enters
    /// it, so data flows strictly from the top down.
    /// </summary>
    public static void LayoutChildren(RectTransform parent, int frame)
    {
        var comps = parent.GameObject.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutController lc && comps[i] is Component c && c.Enabled && !c.IsDestroyed)
            {
                try
                {
                    lc.LayoutChildren(parent);
                }
                catch (Exception e)
                {
                    Log.Error($"layout of {parent.Name} failed: {e}");
                }
            }
        }
        var children = parent.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf || go.IsDestroyed)
            {
                continue;
            }
            var rt = RectOf(go);
            if (rt == null)
            {
                continue;
            }
            // The parent's values are stored on the child as well as passed to ComputeLayout, so
            // the child keeps the inputs of its latest layout.
            rt.parentMin = parent.rectMin;
            rt.parentSize = parent.rectSize;
            rt.parentToScreen = parent.localToScreen;
            rt.parentScreenScale = parent.screenScale;
            rt.ComputeLayout(parent.rectMin, parent.rectSize, parent.localToScreen, parent.screenScale, frame);
            LayoutChildren(rt, frame);
        }
    }

    /// <summary>
    /// Returns null when there is none, which callers take as a reason to skip the object and its
    /// subtree. The search starts at index 1, so the component at index 0 is not considered.
    /// </summary>
    public static RectTransform? RectOf(GameObject go)
    {
        var comps = go.components;
        for (var i = 1; i < comps.Count; i++)
        {
            if (comps[i] is RectTransform rt && !rt.IsDestroyed)
            {
                return rt;
            }
        }
        return null;
    }

    public static void Draw(Canvas canvas, DrawList list, PixelRect screen)
    {
        var rt = canvas.RectTransform;
        list.PushClip(screen);
        DrawNode(rt, Opaque, list, canvas.ScaleFactor);
        list.PopClip();
    }

    /// <summary>
    /// The first loop gathers tint and mask from all components before anything is painted, so a
    /// group or selectable listed after a graphic still affects it.
    /// </summary>
    static void DrawNode(RectTransform rt, Color inherited, DrawList list, float canvasScale)
    {
        var comps = rt.GameObject.components;
        var tint = inherited;
        var mask = false;
        for (var i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }
            if (c is CanvasGroup g)
            {
                // Alphas multiply down the tree: a group at 0.5 inside another at 0.5 draws at
                // 0.25.
                tint = tint with { A = tint.A * g.Alpha };
            }
            else if (c is Selectable s)
            {
                tint *= s.CurrentTint;
            }
            else if (c is RectMask)
            {
                mask = true;
            }
        }
        // Children can only inherit this tint, so the whole subtree is skipped. Two nested groups
        // at 0.04 give 0.0016 and end here. Returning before the clip is pushed keeps push and pop
        // paired.
        if (tint.A <= 0.002f)
        {
            return;
        }
        var ctx = new GraphicContext(tint, canvasScale);
        // Every graphic of the object fills the same rectangle: one test for all of them.
        var tested = false;
        for (var i = 1; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed)
            {
                if (!tested)
                {
                    tested = true;
                    var (min, max) = rt.ScreenBounds;
                    if (list.IsCulled(min, max))
                    {
                        // Skips just this object's graphics; the children are still visited, since
                        // they may reach outside this rectangle.
                        break;
                    }
                }
                try
                {
                    gr.Draw(list, ctx);
                }
                catch (Exception e)
                {
                    Log.Error($"drawing {gr.GetType().Name} on {rt.Name} failed: {e}");
                }
            }
        }
        // Pushed after the object's own graphics, so the mask clips its descendants and not
        // itself.
        if (mask)
        {
            var (min, max) = rt.ScreenBounds;
            list.PushClip(PixelRect.FromBounds(min, max));
        }
        var children = rt.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf || go.IsDestroyed)
            {
                continue;
            }
            var crt = RectOf(go);
            if (crt != null)
            {
                DrawNode(crt, tint, list, canvasScale);
            }
        }
        if (mask)
        {
            list.PopClip();
        }
    }

    /// <summary>Prepares every text under the canvas, hidden ones too; hidden rectangles are laid out for it from
    /// their parents, as they would be once shown (layout controllers aside).</summary>
    public static void Prepare(Canvas canvas, int frame) => PrepareNode(canvas.RectTransform, canvas.ScaleFactor, laidOut: true, frame);

    /// <summary>
    /// Unlike drawing, this ignores Enabled and enters inactive objects, so a text that is switched
    /// off is prepared too.
    /// </summary>
    static void PrepareNode(RectTransform rt, float canvasScale, bool laidOut, int frame)
    {
        var comps = rt.GameObject.components;
        for (var i = 1; i < comps.Count; i++)
        {
            if (comps[i] is Text t && !t.IsDestroyed)
            {
                t.Prepare(canvasScale);
            }
            if (comps[i] is Graphic g && !g.IsDestroyed)
            {
                g.KeepRoom();
            }
        }
        var children = rt.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (go.IsDestroyed)
            {
                continue;
            }
            var crt = RectOf(go);
            if (crt == null)
            {
                continue;
            }
            // False carries down the recursion: an active label inside an inactive panel also
            // counts as not laid out, because the layout pass stopped at the panel. Its rectangle
            // is then computed here, after its parent's.
            var shown = laidOut && go.ActiveSelf;
            if (!shown)
            {
                crt.parentMin = rt.rectMin;
                crt.parentSize = rt.rectSize;
                crt.parentToScreen = rt.localToScreen;
                crt.parentScreenScale = rt.screenScale;
                crt.ComputeLayout(rt.rectMin, rt.rectSize, rt.localToScreen, rt.screenScale, frame);
            }
            PrepareNode(crt, canvasScale, shown, frame);
        }
    }

    /// <summary>The topmost object whose raycast-target graphic contains the point, or null.</summary>
    public static GameObject? Raycast(RectTransform rt, Vector2 p)
    {
        var comps = rt.GameObject.components;
        for (var i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }
            if (c is CanvasGroup g && (!g.BlocksRaycasts || g.Alpha <= 0f))
            {
                // Gives up the whole subtree, so a graphic behind this object can still be hit by
                // the caller's search.
                return null;
            }
            if (c is RectMask && !rt.ContainsScreenPoint(p))
            {
                return null;
            }
        }
        var children = rt.Transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf || go.IsDestroyed)
            {
                continue;
            }
            var crt = RectOf(go);
            if (crt == null)
            {
                continue;
            }
            var hit = Raycast(crt, p);
            if (hit != null)
            {
                return hit;
            }
        }
        for (var i = 1; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.RaycastTarget && gr.Enabled && !gr.IsDestroyed && gr.HitTest(p))
            {
                return rt.GameObject;
            }
        }
        return null;
    }

    /// <summary>Whether every canvas group above (and on) the object lets widgets react.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        // Starts at the object itself, and one enabled group that is not interactable is enough to
        // refuse; a group nearer the object cannot override it. Raycast does not check this, so
        // such an object can still be hit.
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable)
            {
                return false;
            }
        }
        return true;
    }
}
