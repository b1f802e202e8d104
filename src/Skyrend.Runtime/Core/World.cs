/*
 * Keeps the live objects, an index of them by tag, and the lists that drive Update, FixedUpdate
 * and LateUpdate. A component entering the world is awoken and enabled at once, or at the end of
 * the open batch; Awake also queues it, and CommitAdditions later lists it and runs its Start.
 * Destruction is normally queued by ScheduleDestroy and applied by CommitDestruction, which runs
 * the callbacks, marks the objects, and only then purges the lists and parks pooled copies. Until
 * that purge the lists can hold destroyed entries, so code walking them tests IsDestroyed. Flags
 * on each component (Awoken, EnabledCalled, Started) keep its callbacks paired and unrepeated.
 */
namespace Skyrend.Runtime;

/// <summary>
/// The live objects and the per-frame lists. Additions are merged, and destruction applied, at one commit point
/// each; nothing changes the lists while a phase iterates them.
/// </summary>
internal sealed class World
{
    /// <summary>
    /// In registration order. Destroyed objects stay here until the purge in CommitDestruction.
    /// </summary>
    readonly List<GameObject> objects = new();
    /// <summary>
    /// Each list is sorted by Sequence. Unlike the other lists, a destroyed object leaves its tag
    /// list immediately, in DestroyTree.
    /// </summary>
    readonly Dictionary<string, List<GameObject>> tags = new();
    readonly List<Component> updaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> lateUpdaters = new();
    /// <summary>
    /// Components already awoken but not yet merged into the per-frame lists.
    /// </summary>
    readonly List<Component> pendingLists = new();
    /// <summary>
    /// Components awaiting Start. Not readonly, because CommitAdditions swaps it with startScratch.
    /// </summary>
    List<Component> startQueue = new();
    List<Component> startScratch = new();
    readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// Due is in scaled seconds, so a time scale of 0 holds these back. Life is the object's life
    /// when asked, which lets a request from before a pooled copy's reuse be recognised and
    /// dropped.
    /// </summary>
    readonly List<(EngineObject Obj, double Due, int Life)> delayedDestroys = new();
    readonly List<PooledCopy> pendingPark = new();
    readonly List<GameObject> treeScratch = new();
    /// <summary>
    /// Components waiting for the outermost EndBatch. A duplicate entry does no harm, since the
    /// Awoken and EnabledCalled flags stop a second call.
    /// </summary>
    readonly List<Component> wakeBatch = new();
    /// <summary>
    /// One counter numbers objects and components alike, so a lower number means registered
    /// earlier.
    /// </summary>
    long sequence;
    int batchDepth;
    bool anyDestroyed;

    // Rounds of a commit within one frame: work queued by the last round waits for the next frame.
    const int CommitRounds = 16;
    /// <summary>
    /// These two let each warning appear once per World, not once per frame.
    /// </summary>
    bool additionsCapLogged;
    bool destructionCapLogged;

    public readonly RoutineRunner Routines = new();
    public readonly InvokeRunner Invokes = new();

    public int ObjectCount => objects.Count;

    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Room in the list of <paramref name="tag"/> for this many more objects, made now if the tag has none yet,
    /// so a pooled copy's first life (a late first wreck of its kind) grows nothing.</summary>
    public void ReserveTag(string tag, int more)
    {
        if (!tags.TryGetValue(tag, out var list))
        {
            list = new List<GameObject>(more);
            tags[tag] = list;
        }
        list.EnsureCapacity(list.Count + more);
    }

    /// <summary>Room in the per-frame lists for this many more objects and components going live at once.</summary>
    public void Reserve(int moreObjects, int moreComponents)
    {
        updaters.EnsureCapacity(updaters.Count + moreComponents);
        fixedUpdaters.EnsureCapacity(fixedUpdaters.Count + moreComponents);
        lateUpdaters.EnsureCapacity(lateUpdaters.Count + moreComponents);
        startQueue.EnsureCapacity(moreComponents);
        startScratch.EnsureCapacity(moreComponents);
        destroyQueue.EnsureCapacity(destroyQueue.Count + moreObjects);
        delayedDestroys.EnsureCapacity(delayedDestroys.Count + moreObjects);
        pendingPark.EnsureCapacity(pendingPark.Count + moreObjects);
        // The destruction commit works on a copy of its queue.
        if (!Spare<EngineObject>.Lists.TryPeek(out var copy))
        {
            // Left on top of the stack, where the next Snapshot of the destroy queue will pop it.
            Spare<EngineObject>.Lists.Push(copy = new List<EngineObject>());
        }
        copy.EnsureCapacity(moreObjects);
    }

    public void Register(GameObject go)
    {
        // Must be set before AddTag, which sorts by it.
        go.Sequence = ++sequence;
        go.SceneName = SceneManager.ActiveSceneName;
        objects.Add(go);
        AddTag(go);
    }

    /// <summary>Brings an instantiated tree to life: registration first, then Awake/OnEnable for every component.</summary>
    public void RegisterTree(GameObject root)
    {
        // Shared scratch, so it has to be emptied before any callback can run and call
        // RegisterTree again.
        var all = treeScratch;
        all.Clear();
        Collect(root, all);
        foreach (var go in all)
        {
            go.IsTemplate = false;
            Register(go);
            foreach (var c in go.components)
            {
                c.Sequence = ++sequence;
            }
        }
        BeginBatch();
        foreach (var go in all)
        {
            // Components of inactive objects are not awoken here; Propagate does it through
            // DoEnable when their object first becomes active.
            if (!go.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var c in go.components)
            {
                if (c is not Transform)
                {
                    wakeBatch.Add(c);
                }
            }
        }
        // Cleared before EndBatch, because an Awake run there may instantiate another tree and
        // refill this list.
        all.Clear();
        EndBatch();
    }

    public void BeginBatch() => batchDepth++;

    /// <summary>
    /// Only the outermost call wakes anything. With two nested batches the depth goes 2, 1, 0, and
    /// the components of both wake at 0.
    /// </summary>
    public void EndBatch()
    {
        if (--batchDepth > 0)
        {
            return;
        }
        // Brings an unmatched call's -1 back to 0, so that the next batch still counts correctly.
        batchDepth = 0;
        // Awake every component of the batch first, then enable them, so Awake sees the whole batch.
        // Awake may instantiate and so start a batch of its own: each batch works on a list of its own, reused.
        var batch = batchLists.Count > 0 ? batchLists.Pop() : new List<Component>();
        // Taken out of the shared list before any callback, since an Awake that opens a batch adds
        // to wakeBatch again.
        batch.AddRange(wakeBatch);
        wakeBatch.Clear();
        foreach (var c in batch)
        {
            // Tested per component, because an earlier Awake may have destroyed or hidden this
            // one. A hidden one stays unawoken until it is activated.
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                var tally = AllocationTally.Begin();
                DoAwake(c);
                AllocationTally.End(c.GetType(), "Awake", tally);
            }
        }
        foreach (var c in batch)
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                var tally = AllocationTally.Begin();
                // Also awakes a component that was hidden during the first pass and shown again
                // since, as DoEnable calls DoAwake when needed.
                DoEnable(c);
                AllocationTally.End(c.GetType(), "OnEnable", tally);
            }
        }
        batch.Clear();
        batchLists.Push(batch);
    }

    readonly Stack<List<Component>> batchLists = new();

    /// <summary>
    /// A component added to an inactive object only gets its number here; activation wakes it
    /// later. Inside a batch it waits for EndBatch, otherwise Awake and OnEnable run before this
    /// returns.
    /// </summary>
    public void OnComponentAdded(Component c)
    {
        c.Sequence = ++sequence;
        if (c is Transform || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (batchDepth > 0)
        {
            wakeBatch.Add(c);
            return;
        }
        DoAwake(c);
        DoEnable(c);
    }

    /// <summary>
    /// Runs Awake once, even for a disabled component; only OnEnable and Start depend on Enabled.
    /// The flag and both queues are set before the callback, so a re-entrant call does nothing and
    /// a throwing Awake still leaves the component queued.
    /// </summary>
    void DoAwake(Component c)
    {
        if (c.Awoken)
        {
            return;
        }
        c.Awoken = true;
        pendingLists.Add(c);
        startQueue.Add(c);
        Safe(c, static x => x.Awake(), "Awake");
    }

    void DoEnable(Component c)
    {
        if (!c.Awoken)
        {
            DoAwake(c);
        }
        // Tested after Awake, which may itself have disabled, hidden or destroyed the component.
        // EnabledCalled keeps OnEnable from running twice without an OnDisable between.
        if (!c.Enabled || c.EnabledCalled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        c.EnabledCalled = true;
        Safe(c, static x => x.OnEnable(), "OnEnable");
    }

    void DoDisable(Component c)
    {
        // OnDisable runs only as the partner of an earlier OnEnable, so callers may call this
        // freely for components that were never enabled.
        if (!c.EnabledCalled)
        {
            return;
        }
        c.EnabledCalled = false;
        Safe(c, static x => x.OnDisable(), "OnDisable");
    }

    public void OnEnabledChanged(Component c)
    {
        if (c is Transform)
        {
            return;
        }
        // Enabling a component on an inactive object matches neither branch: OnEnable waits until
        // Propagate reaches it on activation.
        if (c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            if (batchDepth > 0 && !c.Awoken)
            {
                wakeBatch.Add(c);
                return;
            }
            DoEnable(c);
        }
        else if (!c.Enabled)
        {
            DoDisable(c);
        }
    }

    public void OnActiveChanged(GameObject go, bool nowActive)
    {
        if (!nowActive)
        {
            // Stopped before the OnDisable callbacks that Propagate runs.
            Routines.StopAllUnder(go);
        }
        Propagate(go, nowActive);
    }

    /// <summary>
    /// Walks parent before children, on snapshots, since callbacks may add or remove components and
    /// children. DoEnable tests the hierarchy again, so if a callback hides the tree midway the
    /// rest is not enabled.
    /// </summary>
    void Propagate(GameObject go, bool nowActive)
    {
        var comps = Snapshot(go.components);
        foreach (var c in comps)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            if (nowActive)
            {
                if (batchDepth > 0 && !c.Awoken)
                {
                    wakeBatch.Add(c);
                }
                else
                {
                    DoEnable(c);
                }
            }
            else
            {
                DoDisable(c);
            }
        }
        Release(comps);
        var kids = Snapshot(go.Transform.children);
        foreach (var child in kids)
        {
            // A child switched off itself is inactive whatever its ancestors do, so nothing below
            // it changes and its subtree is skipped.
            if (child.GameObject.ActiveSelf)
            {
                Propagate(child.GameObject, nowActive);
            }
        }
        Release(kids);
    }

    /// <summary>
    /// Transform.SetParent reads wasActive before the move and calls this after it. Callbacks run
    /// only if the new parent chain changed the outcome, such as moving an active object under a
    /// hidden one.
    /// </summary>
    public void OnReparented(GameObject go, bool wasActive)
    {
        var isActive = go.ActiveInHierarchy;
        if (isActive != wasActive)
        {
            OnActiveChanged(go, isActive);
        }
    }

    /// <summary>
    /// Expects go.Tag to hold the new tag already, because AddTag reads it from there.
    /// </summary>
    public void Retag(GameObject go, string oldTag)
    {
        if (tags.TryGetValue(oldTag, out var list))
        {
            RemoveTagged(list, go);
        }
        AddTag(go);
    }

    /// <summary>
    /// What <see cref="List{T}.Remove"/> took out, found without its call to the objects' own equality per entry
    /// (a tag of a few hundred shots made that the largest part of returning one): a destroyed object equals any
    /// destroyed one, so the first destroyed entry goes; a live one equals only itself.
    /// </summary>
    static void RemoveTagged(List<GameObject> list, GameObject go)
    {
        var destroyed = go.IsDestroyed;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (destroyed ? e is not null && e.IsDestroyed : ReferenceEquals(e, go))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    void AddTag(GameObject go)
    {
        if (!tags.TryGetValue(go.Tag, out var list))
        {
            list = new List<GameObject>();
            tags[go.Tag] = list;
        }
        // Keep creation order so "find all" is stable.
        var i = list.Count;
        // Searches from the end, so a newly registered object, with the highest number, is
        // appended without a step. A retagged one moves back: number 5 into 3, 7, 9 goes from
        // index 3 to 1, giving 3, 5, 7, 9.
        while (i > 0 && list[i - 1].Sequence > go.Sequence)
        {
            i--;
        }
        list.Insert(i, go);
    }

    /// <summary>
    /// Returns the active object registered earliest, as the list is in Sequence order, or null.
    /// </summary>
    public GameObject? FindWithTag(string tag)
    {
        if (tags.TryGetValue(tag, out var list))
        {
            foreach (var go in list)
            {
                if (!go.IsDestroyed && go.ActiveInHierarchy)
                {
                    return go;
                }
            }
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        if (!tags.TryGetValue(tag, out var list))
        {
            return [];
        }
        var result = new List<GameObject>(list.Count);
        foreach (var go in list)
        {
            if (!go.IsDestroyed && go.ActiveInHierarchy)
            {
                result.Add(go);
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// Fills the caller's list instead of allocating an array. Earlier contents are cleared even
    /// when the tag is unknown.
    /// </summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (!tags.TryGetValue(tag, out var list))
        {
            return;
        }
        foreach (var go in list)
        {
            if (!go.IsDestroyed && go.ActiveInHierarchy)
            {
                results.Add(go);
            }
        }
    }

    /// <summary>
    /// For "a/b/c", looks for an object named "a" at any depth, not just a root, then hands "b/c"
    /// to Transform.Find. If the path fails under one "a", the search goes on to the next object of
    /// that name.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var go in objects)
        {
            if (go.IsDestroyed || go.Name != first || !go.ActiveInHierarchy)
            {
                continue;
            }
            if (slash < 0)
            {
                return go;
            }
            var t = go.Transform.Find(nameOrPath[(slash + 1)..]);
            // Transform.Find skips destroyed children but not inactive ones, so activity is tested
            // here.
            if (t != null && t.GameObject.ActiveInHierarchy)
            {
                return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Merges components woken since the last commit into the per-frame lists and runs due Starts.</summary>
    public void CommitAdditions()
    {
        var round = 0;
        // A Start may create objects, whose Awake fills both queues again; another round lists and
        // starts them in the same frame.
        for (; round < CommitRounds && (pendingLists.Count > 0 || startQueue.Count > 0); round++)
        {
            if (pendingLists.Count > 0)
            {
                foreach (var c in pendingLists)
                {
                    if (c.IsDestroyed)
                    {
                        // Woken and destroyed before its first commit (a scene unloaded meanwhile): listed now, it
                        // would stay in the lists, and keep its battle alive, until the next destruction.
                        continue;
                    }
                    var info = c.TypeInfo;
                    // Disabled components are listed too and skipped by Run, so toggling Enabled
                    // never has to touch these lists.
                    if (info.HasUpdate)
                    {
                        Insert(updaters, c);
                    }
                    if (info.HasFixedUpdate)
                    {
                        Insert(fixedUpdaters, c);
                    }
                    if (info.HasLateUpdate)
                    {
                        Insert(lateUpdaters, c);
                    }
                }
                pendingLists.Clear();
            }
            // Swap buffers rather than copy: components still waiting (hidden or disabled) go back to the queue
            // every frame, and that must not cost an allocation each time.
            var any = false;
            (startQueue, startScratch) = (startScratch, startQueue);
            startQueue.Clear();
            // Components woken by a Start land in the new startQueue, so the list being iterated
            // here does not change.
            foreach (var c in startScratch)
            {
                if (c.IsDestroyed || c.Started)
                {
                    continue;
                }
                if (!c.IsActiveAndEnabled)
                {
                    startQueue.Add(c);
                    continue;
                }
                // Set before the call, so a Start that throws is not retried and the component
                // still gets its updates.
                c.Started = true;
                any = true;
                var tally = AllocationTally.Begin();
                Safe(c, static x => x.Start(), "Start");
                AllocationTally.End(c.GetType(), "Start", tally);
            }
            startScratch.Clear();
            // What remains is waiting to be shown or enabled. Without this exit, one hidden
            // component would keep the queue non-empty and use up all the rounds every frame.
            if (!any)
            {
                break;
            }
        }
        // Reaching the cap is reported only if runnable work is left; hidden or disabled
        // components in the queue do not count.
        if (round == CommitRounds && !additionsCapLogged && (pendingLists.Count > 0 || ReadyStarts() > 0))
        {
            additionsCapLogged = true;
            Log.Warning($"World: objects kept making objects for {CommitRounds} rounds in one frame; {pendingLists.Count} components to list and {ReadyStarts()} Starts wait for the next frame");
        }
    }

    /// <summary>
    /// Uses the same conditions as the Start loop, so it counts what the next round would run.
    /// </summary>
    int ReadyStarts()
    {
        var n = 0;
        foreach (var c in startQueue)
        {
            if (!c.IsDestroyed && !c.Started && c.IsActiveAndEnabled)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Keeps the list sorted by Order, with equal orders in arrival sequence. Adding order 0 to
    /// -10, 0, 0, 5 steps back from index 4 to 3, behind the existing zeros.
    /// </summary>
    static void Insert(List<Component> list, Component c)
    {
        var order = c.TypeInfo.Order;
        var i = list.Count;
        while (i > 0 && list[i - 1].TypeInfo.Order > order)
        {
            i--;
        }
        list.Insert(i, c);
    }

    public void RunFixedUpdate() => Run(fixedUpdaters, 1);

    public void RunUpdate() => Run(updaters, 0);

    public void RunLateUpdate() => Run(lateUpdaters, 2);

    /// <summary>
    /// The value of which selects the callback: 0 Update, 1 FixedUpdate, anything else LateUpdate.
    /// An exception is logged and ends only that component's call, so the rest of the list still
    /// runs.
    /// </summary>
    static void Run(List<Component> list, int which)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            // Checked just before each call, because a component earlier in the list may have
            // hidden, disabled or destroyed this one. Started holds back updates until Start has
            // been called.
            if (!c.Started || c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var tally = AllocationTally.Begin();
            try
            {
                switch (which)
                {
                    case 0:
                        c.Update();
                        break;
                    case 1:
                        c.FixedUpdate();
                        break;
                    default:
                        c.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Failure($"{c.GetType().Name} on {c.Name}", e);
            }
            AllocationTally.End(c.GetType(), which == 0 ? "Update" : which == 1 ? "FixedUpdate" : "LateUpdate", tally);
        }
    }

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // Several delayed requests for one object may coexist; the first to fall due destroys
            // it and CommitDestruction drops the others.
            delayedDestroys.Add((obj, Time.ElapsedPrecise + delay, obj.Life));
            return;
        }
        // The flag keeps an object from being queued twice.
        if (!obj.PendingDestroy)
        {
            obj.PendingDestroy = true;
            destroyQueue.Add(obj);
        }
    }

    /// <summary>Applies every destruction due this frame, with OnDisable and OnDestroy.</summary>
    public void CommitDestruction()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Time.ElapsedPrecise;
            // Runs backwards so that RemoveAt does not shift entries still to be visited. Requests
            // due in the same commit are therefore queued last-asked first.
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due, life) = delayedDestroys[i];
                if (obj.Life != life || obj.IsDestroyed)
                {
                    // Asked in an earlier life of a pooled copy, or already gone with its scene: an entry kept
                    // until it falls due would hold a whole torn-down battle through the object's references.
                    delayedDestroys.RemoveAt(i);
                }
                else if (now >= due - 1e-9)
                {
                    // The 1e-9 slack above accepts a due time missed only by rounding: due
                    // 2.0000000001 counts as reached at 2.0, instead of waiting another frame.
                    ScheduleDestroy(obj, 0f);
                    delayedDestroys.RemoveAt(i);
                }
            }
        }
        for (var round = 0; round < CommitRounds && destroyQueue.Count > 0; round++)
        {
            // Copied and cleared first, since OnDestroy may schedule more objects; those form the
            // next round.
            var batch = Snapshot(destroyQueue);
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                DestroyNow(o);
            }
            Release(batch);
        }
        if (destroyQueue.Count > 0 && !destructionCapLogged)
        {
            destructionCapLogged = true;
            Log.Warning($"World: destroyed objects kept destroying others for {CommitRounds} rounds in one frame; {destroyQueue.Count} wait for the next frame");
        }
        // One purge serves all rounds, and also any DestroyNow made outside a commit since the
        // last one.
        if (anyDestroyed)
        {
            anyDestroyed = false;
            objects.RemoveAll(static o => o.IsDestroyed);
            updaters.RemoveAll(static c => c.IsDestroyed);
            fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
            lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        }
        // Parked only once the lists are purged, so a copy handed out again is never listed twice.
        if (pendingPark.Count > 0)
        {
            for (var i = 0; i < pendingPark.Count; i++)
            {
                var copy = pendingPark[i];
                // A copy is parked only if its template still uses the same pool and the reset
                // succeeds. If the pool was replaced, the reset is not even tried and the copy is
                // discarded.
                if (copy.Pool.Template.Pool == copy.Pool && Templates.ResetForPark(copy))
                {
                    copy.Pool.Park(copy);
                }
                else
                {
                    Templates.Discard(copy);
                }
            }
            pendingPark.Clear();
        }
    }

    /// <summary>
    /// Runs the callbacks and marks the object immediately, but leaves removal from the per-frame
    /// lists, and parking, to the next CommitDestruction.
    /// </summary>
    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case Transform t:
                // A Transform cannot go alone: destroying it destroys its whole object and
                // everything below.
                DestroyNow(t.GameObject);
                return;
            case Component c:
                // Template components were not brought to life by RegisterTree, so they are
                // removed without callbacks or a purge.
                if (c.GameObject.IsTemplate)
                {
                    c.GameObject.components.Remove(c);
                    c.IsDestroyed = true;
                    return;
                }
                DoDisable(c);
                if (c.Awoken)
                {
                    Safe(c, static x => x.OnDestroy(), "OnDestroy");
                }
                // Marked after the callbacks, so OnDisable and OnDestroy still see a component
                // that is not destroyed.
                c.IsDestroyed = true;
                c.GameObject.components.Remove(c);
                anyDestroyed = true;
                return;
            case GameObject go:
                DestroyTree(go);
                // Detached only after the callbacks, which can still reach the parent. Children
                // stay attached to the destroyed root, so a pooled copy keeps its tree.
                go.Transform.DetachFromParentRaw();
                anyDestroyed = true;
                if (go.PoolLink != null)
                {
                    pendingPark.Add(go.PoolLink);
                }
                return;
        }
    }

    /// <summary>
    /// A parent's callbacks run before its children's, but the marks are set from the leaves up, so
    /// a parent is marked destroyed after its children. A child already destroyed by a callback is
    /// passed over.
    /// </summary>
    void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        if (!go.IsTemplate)
        {
            var comps = Snapshot(go.components);
            foreach (var c in comps)
            {
                if (c is Transform || c.IsDestroyed)
                {
                    continue;
                }
                DoDisable(c);
                if (c.Awoken)
                {
                    Safe(c, static x => x.OnDestroy(), "OnDestroy");
                }
            }
            Release(comps);
        }
        var kids = Snapshot(go.Transform.children);
        foreach (var child in kids)
        {
            DestroyTree(child.GameObject);
        }
        Release(kids);
        // Iterates the real list, as nothing here calls back. It also marks the Transform and any
        // component added during OnDestroy.
        foreach (var c in go.components)
        {
            c.IsDestroyed = true;
        }
        // Must precede RemoveTagged, which chooses how to match by this flag.
        go.IsDestroyed = true;
        if (tags.TryGetValue(go.Tag, out var list))
        {
            RemoveTagged(list, go);
        }
        if (!go.IsTemplate)
        {
            Engine.NotifyDestroyed(go);
        }
    }

    /// <summary>Destroys every root not kept across loads (scene activation).</summary>
    public void UnloadSceneObjects()
    {
        var all = Snapshot(objects);
        foreach (var go in all)
        {
            // Children go with their root, and a kept root spares everything below it.
            if (!go.IsDestroyed && go.Transform.ParentInternal == null && !go.Kept)
            {
                DestroyNow(go);
            }
        }
        Release(all);
        // Purges at once instead of at the next frame's commit; other destructions already due are
        // applied too.
        CommitDestruction();
    }

    /// <summary>
    /// Includes disabled and hidden components, provided they have been awoken. The action is not
    /// wrapped by Safe, so its exceptions reach the caller.
    /// </summary>
    public void ForEachAwakeComponent(Action<Component> action)
    {
        var all = Snapshot(objects);
        foreach (var go in all)
        {
            if (go.IsDestroyed)
            {
                continue;
            }
            var comps = Snapshot(go.components);
            foreach (var c in comps)
            {
                if (c.Awoken && !c.IsDestroyed && c is not Transform)
                {
                    action(c);
                }
            }
            Release(comps);
        }
        Release(all);
    }

    /// <summary>A copy of a list to iterate while callbacks change the original; hand it back with
    /// <see cref="Release{T}"/>. Copies are reused, so walking and destroying trees allocates nothing.</summary>
    static List<T> Snapshot<T>(List<T> list)
    {
        // Each nested walk pops a list of its own, so the stack grows to the deepest nesting met
        // and is then reused.
        var copy = Spare<T>.Lists.Count > 0 ? Spare<T>.Lists.Pop() : new List<T>();
        copy.AddRange(list);
        return copy;
    }

    static void Release<T>(List<T> copy)
    {
        // Clearing keeps a spare list from holding dead objects in memory. Hand a copy back once
        // and do not use it afterwards, or two walks could share one list.
        copy.Clear();
        Spare<T>.Lists.Push(copy);
    }

    /// <summary>
    /// One static stack per element type, shared by every World and not locked, so use must stay on
    /// one thread.
    /// </summary>
    static class Spare<T>
    {
        public static readonly Stack<List<T>> Lists = new();
    }

    /// <summary>
    /// Adds a parent before its children, hidden ones included, so RegisterTree numbers and wakes
    /// parents first.
    /// </summary>
    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.children)
        {
            Collect(c.GameObject, into);
        }
    }

    /// <summary>
    /// Logs an exception from a component's callback instead of passing it on, so one failing
    /// component does not stop a batch, commit or tree walk halfway. The callers' lambdas are
    /// static and capture nothing, so a call allocates no closure.
    /// </summary>
    static void Safe(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Failure($"{c.GetType().Name}.{what} on {c.Name}", e);
        }
    }
}
