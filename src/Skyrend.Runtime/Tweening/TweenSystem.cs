/*
 * Keeps the list of running tweens, advances it each frame, and offers the static calls that
 * start, find and kill them. A starting call builds a tween and passes it through Register, which
 * loads its delay and hands it to the live TweenSystem, created on first need. Step advances the
 * entries and drops those that are done. Killing goes through the tween's own Kill and leaves the
 * lists alone, so a dead entry stays until Step passes over it, and lookups must skip inactive
 * ones.
 */
using System.Numerics;
using Skyrend.Runtime.UI;

namespace Skyrend.Runtime.Tweening;

/// <summary>
/// Steps every running tween once a frame, after all LateUpdates: scaled tweens by the frame's scaled time, unscaled
/// ones by real frame time. Tweens made during a step (in a completion call, say) start stepping next frame.
/// Stepping allocates nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    static TweenSystem? current;

    readonly List<Tween> active = new(64);
    /// <summary>
    /// Holds tweens registered while Step is running, so that the active list keeps its length
    /// while Step compacts it.
    /// </summary>
    readonly List<Tween> added = new(16);
    bool shutdown;
    bool stepping;

    public static TweenSystem Current
    {
        get
        {
            // An instance that has shut down counts as none. A system the engine already holds is
            // preferred over adding a second one, which would split the tweens between two lists.
            if (current == null || current.shutdown)
            {
                current = Engine.GetSystem<TweenSystem>() ?? Engine.AddSystem(new TweenSystem());
            }
            return current;
        }
    }

    /// <summary>
    /// Lets queries and kills run without creating a system: with none alive they report 0 or
    /// false.
    /// </summary>
    internal static TweenSystem? CurrentOrNull => current == null || current.shutdown ? null : current;

    /// <summary>Tweens running or waiting (not those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in active)
            {
                // Finished tweens can linger until the next Step, and sequence members can still
                // be listed, so the list's own count would be too high.
                n += t.IsActive && !t.inSequence ? 1 : 0;
            }
            foreach (var t in added)
            {
                n += t.IsActive && !t.inSequence ? 1 : 0;
            }
            return n;
        }
    }

    internal void Add(Tween t)
    {
        // The flag keeps a tween from being listed twice, which would step it twice a frame.
        if (t.registered)
        {
            return;
        }
        t.registered = true;
        if (stepping)
        {
            added.Add(t);
        }
        else
        {
            active.Add(t);
        }
    }

    public override void OnLateUpdate()
    {
        Step(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    internal void Step(float scaledDt, float unscaledDt)
    {
        stepping = true;
        var n = active.Count;
        var keep = 0;
        for (var i = 0; i < n; i++)
        {
            var t = active[i];
            // A tween that has joined a sequence is not stepped here and drops out of the list,
            // because the sequence drives it. Stepping it here too would advance it twice.
            var alive = !t.inSequence && t.Step(t.unscaled ? unscaledDt : scaledDt);
            if (alive)
            {
                // Survivors slide down over the gaps in order. With four entries and the second
                // one done, keep ends at 3, entries 0, 2 and 3 sit at 0 to 2, and RemoveRange(3,
                // 1) cuts the tail. Since keep never passes i, no unread entry is overwritten.
                active[keep++] = t;
            }
            else
            {
                // Clearing the flag is what lets PlayAgain list this tween again later.
                t.registered = false;
            }
        }
        active.RemoveRange(keep, n - keep);
        stepping = false;
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    internal int Kill(object target, bool complete)
    {
        var count = 0;
        count += KillIn(active, target, complete);
        count += KillIn(added, target, complete);
        return count;
    }

    static int KillIn(List<Tween> list, object target, bool complete)
    {
        var count = 0;
        // An index loop that rereads Count copes with a Kill that leads to new tweens being added
        // to this same list, where foreach would throw.
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // A sequence matches if it contains the target, and is then killed whole and counted
            // once, however many of its members match.
            if (t.IsActive && !t.inSequence && (Tweens.Matches(t, target) || (t is Sequence s && s.Contains(target))))
            {
                t.Kill(complete);
                count++;
            }
        }
        return count;
    }

    internal int KillAll(bool complete)
    {
        var count = 0;
        // Iterates over a copy, so a tween started as a result of a Kill cannot break the
        // enumeration.
        foreach (var t in active.ToArray())
        {
            if (t.IsActive && !t.inSequence)
            {
                t.Kill(complete);
                count++;
            }
        }
        foreach (var t in added.ToArray())
        {
            if (t.IsActive && !t.inSequence)
            {
                t.Kill(complete);
                count++;
            }
        }
        return count;
    }

    internal bool IsTweening(object target)
    {
        foreach (var t in active)
        {
            if (t.IsActive && !t.inSequence && (Tweens.Matches(t, target) || (t is Sequence s && s.Contains(target))))
            {
                return true;
            }
        }
        foreach (var t in added)
        {
            if (t.IsActive && !t.inSequence && Tweens.Matches(t, target))
            {
                return true;
            }
        }
        return false;
    }

    public override void OnShutdown()
    {
        // Set first, so that Current and CurrentOrNull stop handing out this instance. The lists
        // are then emptied without calling Kill on the tweens.
        shutdown = true;
        active.Clear();
        added.Clear();
        // Only clears the static field if it still points here, so a newer system is not lost.
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }
}

/// <summary>Starting points of the tween API: generic value tweens, sequences, delayed calls and killing.</summary>
public static class Tweens
{
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Tweens any float through a getter and a setter.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration, EngineObject? target = null)
    {
        // The constructor sets Target to the subject, but the initializer runs after it and puts
        // back the caller's target, even when null. A tween without a target therefore animates
        // through Detached yet is matched only by its id.
        var t = new Tweener(TweenProperty.CustomFloat, target ?? Detached, new Vector4(end, 0, 0, 0), duration)
        {
            getFloat = getter,
            setFloat = setter,
            Target = target,
        };
        return Register(t);
    }

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, EngineObject? target = null) =>
        Vector(() => new Vector4(getter(), 0, 0), v => setter(new Vector2(v.X, v.Y)), new Vector4(end, 0, 0), duration, target);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, EngineObject? target = null) =>
        Vector(() => new Vector4(getter(), 0), v => setter(new Vector3(v.X, v.Y, v.Z)), new Vector4(end, 0), duration, target);

    /// <summary>
    /// Channels are not clamped on the way back, so an easing that passes 1 can hand the setter
    /// values outside 0 to 1.
    /// </summary>
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration, EngineObject? target = null) =>
        Vector(() => getter().ToVector4(), v => setter(Color.FromVector4(v)), end.ToVector4(), duration, target);

    /// <summary>Calls <paramref name="callback"/> after a delay (scaled unless <paramref name="unscaled"/>); kill it like any tween.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var s = new Sequence();
        // The interval comes first, so the callback sits at its end. The sequence is complete,
        // with its time mode set, before it is registered.
        s.AppendInterval(delay).AppendCallback(callback);
        s.unscaled = unscaled;
        return Register(s);
    }

    /// <summary>Stops every tween of a target: the component it animates or was given, any component of a given object, or an id. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenSystem.CurrentOrNull?.Kill(targetOrId, complete) ?? 0;

    public static int KillAll(bool complete = false) => TweenSystem.CurrentOrNull?.KillAll(complete) ?? 0;

    public static bool IsTweening(object targetOrId) => TweenSystem.CurrentOrNull?.IsTweening(targetOrId) ?? false;

    public static int ActiveCount => TweenSystem.CurrentOrNull?.ActiveCount ?? 0;

    internal static bool Matches(Tween t, object target)
    {
        // Ids compare by Equals, so two equal strings match even when they are different
        // instances.
        if (t.Id != null && t.Id.Equals(target))
        {
            return true;
        }
        var tt = t.Target;
        if (tt is null)
        {
            return false;
        }
        if (ReferenceEquals(tt, target))
        {
            return true;
        }
        // The match widens one way only: a game object finds tweens on its components, but a
        // component does not find tweens on its game object or on sibling components.
        return target is GameObject go && tt is Component c && ReferenceEquals(c.GameObject, go);
    }

    internal static T Register<T>(T t)
        where T : Tween
    {
        t.delayLeft = t.delay;
        TweenSystem.Current.Add(t);
        return t;
    }

    static Tweener Vector(Func<Vector4> get, Action<Vector4> set, Vector4 end, float duration, EngineObject? target)
    {
        var t = new Tweener(TweenProperty.CustomVector, target ?? Detached, end, duration)
        {
            getVector = get,
            setVector = set,
            Target = target,
        };
        return Register(t);
    }

    /// <summary>Subject of generic tweens without a target: never destroyed.</summary>
    static readonly EngineObject Detached = GameObject.CreateTemplate("tween");
}
