namespace Skyrend.Runtime.Tweening;

/// <summary>
/// Tweens and calls laid out on one time line: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> runs it alongside the last appended one, <see cref="Insert"/> at a given time. Nested tweens
/// start (read their start values) when the time line reaches them, and their completion calls fire then; their own
/// loops must be finite. The sequence loops, eases (linear by default) and runs on scaled or unscaled time as a
/// whole. It dies when its target, or every target of its tweens, is destroyed.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Entry> entries = new();
    readonly List<(float Time, Action Call)> calls = new();
    float lastJoinStart;
    float lastLocal = -1f;
    int lastLoop = -1;

    internal Sequence()
    {
        ease = Ease.Linear;
    }

    public int Count => entries.Count;

    public Sequence Append(Tween t)
    {
        lastJoinStart = duration;
        return Insert(duration, t);
    }

    public Sequence Join(Tween t) => Insert(lastJoinStart, t);

    public Sequence Insert(float atSeconds, Tween t)
    {
        if (t.inSequence || ReferenceEquals(t, this))
        {
            throw new InvalidOperationException("a tween can belong to one sequence only, once");
        }
        if (t.loops < 0)
        {
            throw new InvalidOperationException("a tween in a sequence needs a finite loop count");
        }
        t.inSequence = true;
        t.playing = true;
        entries.Add(new Entry(t, atSeconds));
        duration = MathF.Max(duration, atSeconds + t.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action call) => InsertCallback(duration, call);

    public Sequence InsertCallback(float atSeconds, Action call)
    {
        calls.Add((atSeconds, call));
        duration = MathF.Max(duration, atSeconds);
        return this;
    }

    internal override bool TargetGone()
    {
        if (Target is not null)
        {
            return Target.IsDestroyed;
        }
        var any = false;
        foreach (var e in entries)
        {
            if (e.Tween.Target is null)
            {
                continue;
            }
            any = true;
            if (!e.Tween.Target.IsDestroyed)
            {
                return false;
            }
        }
        return any;
    }

    internal bool Contains(object target)
    {
        foreach (var e in entries)
        {
            if (Tweens.Matches(e.Tween, target) || (e.Tween is Sequence s && s.Contains(target)))
            {
                return true;
            }
        }
        return false;
    }

    internal override void Startup()
    {
    }

    internal override void ResetState()
    {
        lastLoop = -1;
        lastLocal = -1f;
    }

    internal override void Render(float time, bool fire)
    {
        var (loop, t) = Locate(time);
        var local = Easing.Evaluate(ease, t) * duration;
        if (loop != lastLoop)
        {
            lastLoop = loop;
            lastLocal = -1f;
            for (var i = 0; i < entries.Count; i++)
            {
                entries[i] = entries[i] with { Done = false };
            }
        }
        var forward = local >= lastLocal;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var tw = e.Tween;
            if (tw.killed)
            {
                continue;
            }
            var childTime = local - e.Start - tw.delay;
            if (childTime < 0f)
            {
                if (tw.started)
                {
                    tw.Render(0f, false);
                }
                continue;
            }
            tw.EnsureStarted();
            var total = tw.duration * tw.loops;
            var ct = MathF.Min(childTime, total);
            tw.position = ct;
            tw.Render(ct, false);
            if (fire && forward && !e.Done && childTime >= total - TimeEpsilon)
            {
                entries[i] = e with { Done = true };
                tw.completedLoops = tw.loops;
                Safe(tw.onComplete);
            }
        }
        if (fire && forward)
        {
            foreach (var (at, call) in calls)
            {
                if (at > lastLocal + TimeEpsilon && at <= local + TimeEpsilon)
                {
                    Safe(call);
                }
            }
        }
        lastLocal = local;
    }

    readonly record struct Entry(Tween Tween, float Start, bool Done = false);
}
