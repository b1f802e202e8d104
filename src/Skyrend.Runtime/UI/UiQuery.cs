using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>
/// Finds UI objects by name for scripts and tests. "Visible" means active in the hierarchy, on a canvas, not fully
/// faded out, with its centre on the screen and not clipped away by a scroll list; when several objects share the
/// name, the one that would receive a press at its centre wins, then the first in drawing order.
/// </summary>
public static class UiQuery
{
    /// <summary>Screen-space centre (pixels, y down: what <see cref="Input.SimulatePointer"/> takes) of the visible object with this name.</summary>
    public static bool TryGetScreenCenter(string name, out Vector2 center)
    {
        var rt = FindVisible(name);
        center = rt != null ? rt.ScreenCenter : default;
        return rt != null;
    }

    /// <summary>The string of the text on the named object (its own, or its first text below it, as a button's label).</summary>
    public static bool TryGetText(string name, out string text)
    {
        var go = FindVisible(name)?.GameObject ?? FindAny(name);
        var t = go == null ? null : go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>();
        text = t != null ? t.Value : "";
        return t != null;
    }

    /// <summary>The visible object's rectangle transform, or null.</summary>
    public static RectTransform? FindVisible(string name)
    {
        var system = EventSystem.CurrentOrNull;
        if (system == null)
        {
            return null;
        }
        system.LayoutAll();
        var path = name.Split('/');
        var candidates = new List<RectTransform>();
        foreach (var c in system.Canvases)
        {
            if (c.IsActiveAndEnabled)
            {
                Collect(c.RectTransform, path[^1], 1f, false, default, candidates);
            }
        }
        if (path.Length > 1)
        {
            candidates.RemoveAll(rt => !HasAncestors(rt.Transform, path));
        }
        if (candidates.Count == 0)
        {
            return null;
        }
        foreach (var rt in candidates)
        {
            var hit = system.RaycastAt(rt.ScreenCenter);
            if (hit != null && hit.Transform.IsChildOf(rt.Transform))
            {
                return rt;
            }
        }
        return candidates[0];
    }

    /// <summary>Any active UI object with the name, visible or not.</summary>
    public static GameObject? FindAny(string name)
    {
        var system = EventSystem.CurrentOrNull;
        if (system == null)
        {
            return null;
        }
        var path = name.Split('/');
        foreach (var c in system.Canvases)
        {
            var found = FindActive(c.Transform, path);
            if (found != null)
            {
                return found.GameObject;
            }
        }
        return null;
    }

    static Transform? FindActive(Transform t, string[] path)
    {
        if (t.Name == path[^1] && t.GameObject.ActiveInHierarchy && HasAncestors(t, path))
        {
            return t;
        }
        foreach (var c in t.children)
        {
            var d = FindActive(c, path);
            if (d != null)
            {
                return d;
            }
        }
        return null;
    }

    /// <summary>True when the path's names before the last are ancestors of <paramref name="t"/>, in order.</summary>
    static bool HasAncestors(Transform t, string[] path)
    {
        var j = path.Length - 2;
        for (var p = t.Parent; p != null && j >= 0; p = p.Parent)
        {
            if (p.Name == path[j])
            {
                j--;
            }
        }
        return j < 0;
    }

    static void Collect(RectTransform rt, string name, float alpha, bool clipped, PixelRect clip, List<RectTransform> into)
    {
        var go = rt.GameObject;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha *= group.Alpha;
        }
        if (alpha <= 0.01f)
        {
            return;
        }
        if (go.Name == name && OnScreen(rt, clipped, clip))
        {
            into.Add(rt);
        }
        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.Enabled)
        {
            var (min, max) = rt.ScreenBounds;
            var r = PixelRect.FromBounds(min, max);
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        var children = rt.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf)
            {
                continue;
            }
            var crt = UiTree.RectOf(child);
            if (crt != null)
            {
                Collect(crt, name, alpha, clipped, clip, into);
            }
        }
    }

    static bool OnScreen(RectTransform rt, bool clipped, PixelRect clip)
    {
        var c = rt.ScreenCenter;
        if (c.X < 0 || c.Y < 0 || c.X > Screen.Width || c.Y > Screen.Height)
        {
            return false;
        }
        return !clipped || clip.Contains(c);
    }
}
