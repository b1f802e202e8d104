/*
 * Drives two kinds of deferred component work: enumerator-based routines and methods called by
 * name after a delay. A started routine runs at once to its first yield, which records what it
 * waits for; later passes, one per frame phase, resume it when that wait is over. Both runners put
 * new work in a second list that is merged at the start of the next pass, and they cancel by flag,
 * removing flagged entries only when a pass ends. Work is tied to the owner's life number as well
 * as its reference, so a reused pooled component does not inherit calls or routines from its
 * earlier life.
 */
using System.Collections;

namespace Skyrend.Runtime;

/// <summary>Anything a routine can wait on: it resumes once <see cref="KeepWaiting"/> reads false (checked once a frame).</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits scaled seconds (frozen at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>
    /// Counted from the moment of the yield, not from construction, so one instance can be yielded
    /// repeatedly.
    /// </summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits unscaled seconds (runs at time scale 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after LateUpdate of this frame, before destruction is committed.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>
    /// Can be shared because the runner looks only at the type of the yielded object, which holds
    /// no state.
    /// </summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A running routine owned by a component. Yield it from another routine to wait for it.</summary>
public sealed class Routine : IYieldInstruction
{
    /// <summary>
    /// Enumerators in progress, innermost on top; an outer one moves on only after those above it
    /// have ended and been popped.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        OwnerLife = owner.Life;
        stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The owner's life when started: a pooled owner's next life does not resume it.</summary>
    internal int OwnerLife { get; }

    /// <summary>
    /// Becomes true whether the body ended, threw, was stopped or lost its owner, so a routine
    /// waiting on this one is released in each case.
    /// </summary>
    public bool IsDone { get; private set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    /// <summary>
    /// Set by Step at each suspension and decides which of the next three properties counts; the
    /// others may hold values from an earlier yield.
    /// </summary>
    internal WaitKind Kind { get; set; }

    /// <summary>
    /// Absolute time on the scaled or unscaled clock, according to Kind.
    /// </summary>
    internal double Deadline { get; set; }

    internal int YieldFrame { get; set; }

    internal IYieldInstruction? Waiting { get; set; }

    public void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;
}

internal enum WaitKind
{
    NextFrame,
    Scaled,
    Unscaled,
    EndOfFrame,
    FixedStep,
    Instruction,
}

/// <summary>Runs routines at the points of the frame that their yields name.</summary>
internal sealed class RoutineRunner
{
    readonly List<Routine> active = new();
    readonly List<Routine> added = new();

    public int Count => active.Count + added.Count;

    /// <summary>
    /// Returns a finished routine, not null, when the owner cannot run one, so a caller may still
    /// yield the result.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || owner.PendingDestroy || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {owner.GetType().Name} on {owner.Name} is inactive or destroyed");
            r.Finish();
            return r;
        }
        // Runs the body up to its first yield before the caller gets the handle; a body that ends
        // here is never listed.
        Step(r);
        if (!r.IsDone)
        {
            added.Add(r);
        }
        return r;
    }

    /// <summary>
    /// Only sets flags and leaves both lists intact, so a routine body may call it while Run is
    /// looping over them.
    /// </summary>
    public void StopAll(Component owner)
    {
        foreach (var r in active)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
        foreach (var r in added)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Stops the routines of every component on the object's subtree (deactivation).</summary>
    public void StopAllUnder(GameObject go)
    {
        foreach (var list in new[] { active, added })
        {
            foreach (var r in list)
            {
                if (!r.IsDone && r.Owner.GameObject.Transform.IsChildOf(go.Transform))
                {
                    r.Stop();
                }
            }
        }
    }

    /// <summary>Resumes every routine whose wait of the given phase is over.</summary>
    public void Run(WaitKind phase)
    {
        // Merging happens only here: a routine started by a body during the loop goes to added and
        // waits for a later pass, so active does not grow under the index.
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
        for (var i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.IsDone || !Ready(r, phase))
            {
                continue;
            }
            var tally = AllocationTally.Begin();
            Step(r);
            AllocationTally.End(r.Owner.GetType(), "routine", tally);
        }
        active.RemoveAll(static r => r.IsDone);
    }

    public void Clear()
    {
        active.Clear();
        added.Clear();
    }

    /// <summary>
    /// Also ends a routine whose owner is destroyed or in another life, whatever phase is being
    /// run.
    /// </summary>
    static bool Ready(Routine r, WaitKind phase)
    {
        if (r.Owner.IsDestroyed || r.Owner.Life != r.OwnerLife)
        {
            r.Finish();
            return false;
        }
        // A null yield in frame 10 is not ready in a pass of frame 10 (10 > 10 is false) but is in
        // frame 11. The 1e-9 keeps rounding in the time sums from delaying a timed wait by a
        // frame.
        return r.Kind switch
        {
            WaitKind.NextFrame => phase == WaitKind.NextFrame && Time.FrameCount > r.YieldFrame,
            WaitKind.Scaled => phase == WaitKind.NextFrame && Time.ElapsedPrecise >= r.Deadline - 1e-9,
            WaitKind.Unscaled => phase == WaitKind.NextFrame && Time.UnscaledElapsedPrecise >= r.Deadline - 1e-9,
            WaitKind.EndOfFrame => phase == WaitKind.EndOfFrame,
            WaitKind.FixedStep => phase == WaitKind.FixedStep,
            WaitKind.Instruction => phase == WaitKind.NextFrame && !(r.Waiting?.KeepWaiting ?? false),
            _ => false,
        };
    }

    static void Step(Routine r)
    {
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole routine, including the outer enumerators still on
                // the stack; they do not get to see it.
                Log.Failure($"routine of {r.Owner.GetType().Name} on {r.Owner.Name}", e);
                r.Finish();
                return;
            }
            if (!moved)
            {
                // The outer enumerator continues at once, with no frame lost between the end of a
                // nested one and the next statement of its parent.
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    r.YieldFrame = Time.FrameCount;
                    return;
                case WaitForSeconds w:
                    r.Kind = WaitKind.Scaled;
                    r.Deadline = Time.ElapsedPrecise + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Kind = WaitKind.Unscaled;
                    r.Deadline = Time.UnscaledElapsedPrecise + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Kind = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.Kind = WaitKind.FixedStep;
                    return;
                // Tested before IYieldInstruction, so an object that is both is run as a nested
                // body. Its first part runs in this same step.
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case IYieldInstruction y:
                    if (!y.KeepWaiting)
                    {
                        // Already satisfied: still give up the frame, as a yield always does.
                        r.Kind = WaitKind.NextFrame;
                        r.YieldFrame = Time.FrameCount;
                        return;
                    }
                    r.Kind = WaitKind.Instruction;
                    r.Waiting = y;
                    return;
                // Other values, a number for example, wait one frame just as null does.
                default:
                    r.Kind = WaitKind.NextFrame;
                    r.YieldFrame = Time.FrameCount;
                    return;
            }
        }
        r.Finish();
    }
}

/// <summary>Delayed calls of a component's method by name, on scaled time.</summary>
internal sealed class InvokeRunner
{
    /// <summary>
    /// A struct, so reading it from a list gives a copy; each change must be written back to its
    /// index to take effect.
    /// </summary>
    struct Pending
    {
        public Component Owner;
        public string Method;
        public Action<Component>? Call;
        public double Due;
        public float Rate;
        public bool Cancelled;
        public int Life;
    }

    readonly List<Pending> items = new();
    readonly List<Pending> added = new();

    /// <summary>
    /// The method is looked up now, so an unknown name warns and queues nothing. A negative delay
    /// counts as 0, and a rate of 0 or less means a single call.
    /// </summary>
    public void Add(Component owner, string method, float delay, float rate)
    {
        var call = Messages.Get(owner.GetType(), method);
        if (call == null)
        {
            Messages.WarnOnce(owner.GetType(), method, $"Invoke: {owner.GetType().Name} has no method {method}()");
            return;
        }
        added.Add(new Pending { Owner = owner, Method = method, Call = call, Due = Time.ElapsedPrecise + Math.Max(0, delay), Rate = rate, Life = owner.Life });
    }

    public void Cancel(Component owner, string? method)
    {
        Mark(items, owner, method);
        Mark(added, owner, method);
    }

    /// <summary>
    /// A single call still counts as pending while its own method runs, because it is flagged only
    /// afterwards.
    /// </summary>
    public bool IsInvoking(Component owner, string? method)
    {
        foreach (var list in new[] { items, added })
        {
            foreach (var p in list)
            {
                if (!p.Cancelled && ReferenceEquals(p.Owner, owner) && p.Life == owner.Life && (method == null || p.Method == method))
                {
                    return true;
                }
            }
        }
        return false;
    }

    public void Run()
    {
        if (added.Count > 0)
        {
            items.AddRange(added);
            added.Clear();
        }
        // Read once, so every entry in the pass is judged against the same time.
        var now = Time.ElapsedPrecise;
        for (var i = 0; i < items.Count; i++)
        {
            var p = items[i];
            if (p.Cancelled || p.Owner.IsDestroyed || p.Owner.Life != p.Life)
            {
                p.Cancelled = true;
                items[i] = p;
                continue;
            }
            if (now < p.Due - 1e-9)
            {
                continue;
            }
            // Unity skips calls on disabled components' objects that are inactive; keep the same rule.
            if (p.Owner.GameObject.ActiveInHierarchy)
            {
                var tally = AllocationTally.Begin();
                try
                {
                    p.Call!(p.Owner);
                }
                catch (Exception e)
                {
                    Log.Failure($"{p.Owner.GetType().Name}.{p.Method}", e);
                }
                AllocationTally.End(p.Owner.GetType(), "invoke", tally);
            }
            // Read again because the method may have cancelled this entry through Cancel, which
            // changes the list and not the local copy.
            p = items[i];
            if (p.Rate > 0 && !p.Cancelled)
            {
                // Advances from the due time, not from now, so repeats do not drift. Due 1.0 with
                // rate 0.5, run at 1.7, makes one call and becomes due at 1.5; the next pass makes
                // the late call. A repeat also advances when its object was inactive or its method
                // threw.
                p.Due += p.Rate;
            }
            else
            {
                p.Cancelled = true;
            }
            items[i] = p;
        }
        items.RemoveAll(static p => p.Cancelled);
    }

    public void Clear()
    {
        items.Clear();
        added.Clear();
    }

    static void Mark(List<Pending> list, Component owner, string? method)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (ReferenceEquals(p.Owner, owner) && (method == null || p.Method == method))
            {
                p.Cancelled = true;
                list[i] = p;
            }
        }
    }
}
