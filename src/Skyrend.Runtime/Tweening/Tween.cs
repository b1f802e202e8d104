namespace Skyrend.Runtime.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go there and back alternately (the way back plays the ease in reverse).</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended, by the same change.</summary>
    Incremental,
}

/// <summary>
/// A value animated over time by the tween system, stepped once a frame after LateUpdate. A tween starts on its
/// first step after its delay and reads its start value then (so tweens appended to a sequence start from where the
/// previous one left the value). Time is scaled (frozen at time scale 0) unless <see cref="TweenSettings.SetUpdate{T}"/> says
/// unscaled. A tween with a target dies silently (no completion call) when the target is destroyed; all tweens of an
/// object stop with <see cref="Tweens.Kill(object, bool)"/>. Deterministic: it depends only on the frame times.
/// </summary>
public abstract class Tween
{
    internal const float TimeEpsilon = 1e-5f;

    internal float duration;
    internal float delay;
    internal float delayLeft;
    internal float position;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal bool unscaled;
    internal bool started;
    internal bool playing = true;
    internal bool killed;
    internal bool completed;
    internal bool inSequence;
    internal bool registered;
    internal int completedLoops;
    internal Action? onComplete;
    internal Action? onStepComplete;
    internal Action? onKill;
    internal Action? onUpdate;
    internal Action? onStart;

    /// <summary>The object whose destruction ends the tween (the animated component, or one set with <see cref="SetTarget"/>).</summary>
    public EngineObject? Target { get; internal set; }

    public object? Id { get; internal set; }

    public float Duration => duration;

    public float Delay => delay;

    public int Loops => loops;

    public LoopType LoopType => loopType;

    public Ease EaseType => ease;

    public bool IsUnscaled => unscaled;

    /// <summary>Not killed and not finished.</summary>
    public bool IsActive => !killed && !completed;

    public bool IsPlaying => IsActive && playing;

    public bool IsComplete => completed;

    /// <summary>Seconds played since the start (after the delay), across loops.</summary>
    public float Elapsed => position;

    public int CompletedLoops => completedLoops;

    /// <summary>Seconds of one loop plus the delay times the loop count (infinite loops: one loop).</summary>
    internal float FullDuration => delay + (duration * (loops < 0 ? 1 : loops));

    /// <summary>Stops the tween where it is (or at its end with <paramref name="complete"/>: end value and completion call).</summary>
    public void Kill(bool complete = false)
    {
        if (killed)
        {
            return;
        }
        if (complete && !completed)
        {
            Complete();
        }
        killed = true;
        playing = false;
        Safe(onKill);
    }

    /// <summary>Jumps to the end (the last loop's end value) and calls the completion.</summary>
    public void Complete()
    {
        if (killed || completed)
        {
            return;
        }
        if (loops < 0)
        {
            // An endless tween completes at the end of its current loop.
            loops = completedLoops + 1;
        }
        EnsureStarted();
        position = duration * loops;
        Render(position, fire: false);
        completedLoops = loops;
        completed = true;
        playing = false;
        Safe(onComplete);
    }

    public void Pause() => playing = false;

    public void Play()
    {
        if (IsActive)
        {
            playing = true;
        }
    }

    /// <summary>Back to the start value and playing again from the beginning (the delay included).</summary>
    public void Restart()
    {
        if (killed)
        {
            return;
        }
        if (started)
        {
            Render(0f, fire: false);
        }
        ResetState();
        position = 0f;
        delayLeft = delay;
        completedLoops = 0;
        completed = false;
        playing = true;
        if (!registered && !inSequence)
        {
            TweenSystem.Current.Add(this);
        }
    }

    internal void EnsureStarted()
    {
        if (!started)
        {
            started = true;
            Startup();
            Safe(onStart);
        }
    }

    /// <summary>Forgets per-run bookkeeping (restart).</summary>
    internal virtual void ResetState()
    {
    }

    /// <summary>Captures start values (first step after the delay).</summary>
    internal abstract void Startup();

    /// <summary>Applies the state at a time since the start (after the delay), across loops.</summary>
    internal abstract void Render(float time, bool fire);

    /// <summary>Whether the target (or every target of a sequence) is gone.</summary>
    internal abstract bool TargetGone();

    /// <summary>Advances by one frame's seconds; false once the tween is finished or dead.</summary>
    internal bool Step(float dt)
    {
        if (killed || completed)
        {
            return false;
        }
        if (TargetGone())
        {
            killed = true;
            playing = false;
            return false;
        }
        if (!playing)
        {
            return true;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return true;
            }
            dt = -delayLeft;
            delayLeft = 0f;
        }
        EnsureStarted();
        if (killed)
        {
            return false;
        }
        position += dt;
        return Advance();
    }

    /// <summary>Renders the current position, raising loop and completion calls; false once finished.</summary>
    bool Advance()
    {
        if (duration <= 0f)
        {
            completedLoops = loops < 0 ? 1 : loops;
            Render(0f, fire: true);
            Finish();
            return false;
        }
        // Frame times rarely add up exactly: within 10 microseconds of a loop's end counts as there.
        var loopIndex = (int)MathF.Floor((position + TimeEpsilon) / duration);
        if (loops >= 0 && loopIndex >= loops)
        {
            position = duration * loops;
            Render(position, fire: true);
            while (completedLoops < loops)
            {
                completedLoops++;
                Safe(onStepComplete);
            }
            Safe(onUpdate);
            Finish();
            return false;
        }
        Render(position, fire: true);
        while (completedLoops < loopIndex)
        {
            completedLoops++;
            Safe(onStepComplete);
        }
        Safe(onUpdate);
        return !killed;
    }

    void Finish()
    {
        completed = true;
        playing = false;
        Safe(onComplete);
    }

    /// <summary>The loop number and the eased fraction within it, for a time since the start; yoyo loops run backwards.</summary>
    internal (int Loop, float Fraction) Locate(float time)
    {
        if (duration <= 0f)
        {
            return (0, 1f);
        }
        var loopIndex = (int)MathF.Floor(time / duration);
        var local = time - (loopIndex * duration);
        if (loops >= 0 && loopIndex >= loops)
        {
            loopIndex = loops - 1;
            local = duration;
        }
        var t = Math.Clamp(local / duration, 0f, 1f);
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1)
        {
            t = 1f - t;
        }
        return (loopIndex, t);
    }

    internal static void Safe(Action? a)
    {
        if (a == null)
        {
            return;
        }
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Error($"tween callback failed: {e}");
        }
    }
}
