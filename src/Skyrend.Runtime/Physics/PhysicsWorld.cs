using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Skyrend.Runtime;

/// <summary>
/// The physics simulation, stepped once per fixed step of the engine (after every component's FixedUpdate).
/// Each step: pending bodies are created or removed, teleports and queued moves are applied, fast bodies are
/// swept, the world steps, bodies write their transforms, then collision and trigger callbacks run. Bodies
/// created or removed inside callbacks join or leave once the callbacks are over. The solver runs in its
/// deterministic mode, on worker threads once there are enough bodies.
/// Installed on first use; a host may call <see cref="Install"/> at start-up (before any other engine system
/// runs) to fix its place in the system order. Bodies marked <see cref="Rigidbody.Interpolate"/> are drawn between
/// their last two step poses; the others as of the last step.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Gravity along world down, m/s². Hover forces of mass × 9.8 balance it exactly.</summary>
    public const float DefaultGravity = 9.8f;

    /// <summary>Rigid bodies from which the step uses worker threads. A battle's hundred-odd shots and units step
    /// faster on one thread: worker threads cost more in hand-offs than they save, and on a software renderer they
    /// compete with the rasterizer's own threads for the same cores.</summary>
    public const int MultiThreadThreshold = 256;

    /// <summary>How deep a swept body is let into the surface it is about to hit, so the contact forms next step.</summary>
    const float SweepPenetration = 0.02f;

    const float DefaultFriction = 0.6f;

    static PhysicsWorld? current;
    static readonly Comparison<PhysicsEvent> ByKey = static (a, b) =>
        a.Key != b.Key ? a.Key.CompareTo(b.Key) : ((int)a.Kind).CompareTo((int)b.Kind);

    readonly JWorld world;
    readonly PhysicsFilter filter;
    readonly List<BodyState> rigid = new();
    readonly List<BodyState> statics = new();
    readonly List<Rigidbody> bodyQueue = new();
    readonly List<Collider> colliderQueue = new();
    readonly List<BodyState> massQueue = new();
    readonly List<Collider> scratchColliders = new();
    readonly List<(ulong, ulong)> staleKeys = new();
    readonly Dictionary<(ulong, ulong), (ulong, ulong)> liveArbiters = new();
    readonly Dictionary<(ulong, ulong), int> pairCounts = new();
    readonly Dictionary<(ulong, ulong), int> entersThisStep = new();
    readonly List<PhysicsEvent> events = new();
    readonly List<PhysicsEvent> triggerEvents = new();
    readonly object overlapGate = new();
    readonly List<Component> receivers = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly Collision collision = new();
    readonly Action<Arbiter> onBegin;
    readonly Action<Arbiter> onEnd;
    int[] rayStack = new int[128];
    float[] rayEnter = new float[128];
    Dictionary<long, TriggerPair> overlaps = new();
    Dictionary<long, TriggerPair> previousOverlaps = new();
    bool stepping;
    bool dispatching;
    bool flushing;
    bool purgeNeeded;
    bool disposed;
    float dampingStep;
    int queryStamp;
    int queryMask;
    bool queryTriggers;
    float rayMax;
    Vector3 rayOrigin;
    Vector3 rayDirection;
    float triangleBest;
    Vector3 triangleNormal;
    Collider? triangleCollider;
    BodyState? sweepSelf;

    PhysicsWorld()
    {
        world = new JWorld
        {
            Gravity = new JVector(0f, -DefaultGravity, 0f),
            SolveMode = SolveMode.Deterministic,
        };
        filter = new PhysicsFilter(this);
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        Array.Fill(LayerCollisionMasks, -1);
        dampingStep = Time.FixedDeltaTime;
        onBegin = OnBeginCollide;
        onEnd = OnEndCollide;
    }

    /// <summary>Room for this many more bodies and colliders in the step's lists, sets and event buffers.</summary>
    internal void Reserve(int moreBodies, int moreColliders)
    {
        rigid.EnsureCapacity(rigid.Count + moreBodies);
        events.EnsureCapacity(moreBodies * 2);
        triggerEvents.EnsureCapacity(moreBodies * 2);
        staleKeys.EnsureCapacity(moreBodies);
        liveArbiters.EnsureCapacity(liveArbiters.Count + moreBodies);
        pairCounts.EnsureCapacity(pairCounts.Count + moreBodies);
        entersThisStep.EnsureCapacity(moreBodies);
        overlaps.EnsureCapacity(overlaps.Count + moreBodies);
        previousOverlaps.EnsureCapacity(previousOverlaps.Count + moreBodies);
        IgnoredPairs.EnsureCapacity(IgnoredPairs.Count + (moreColliders * 2));
        // Every shot ignores its shooter for its life: a partner list each, lent from here.
        while (sparePartners.Count < moreColliders)
        {
            sparePartners.Push(new List<Collider>(4));
        }
        // A shot from a unit of many parts ignores them all: some middle lists for those.
        while (spareMiddle.Count < moreColliders / 4)
        {
            spareMiddle.Push(new List<Collider>(MiddleCapacity));
        }
        // A shooter ignores all its live shots at once: a few long lists for them.
        while (spareWide.Count < WideLists)
        {
            spareWide.Push(new List<Collider>(WideCapacity));
        }
        candidates.EnsureCapacity(256);
        receivers.EnsureCapacity(32);
        _ = LibraryRoom.ForWorld(world, rigid.Count + moreBodies);
        _ = LibraryRoom.ForThread();
    }

    // A moving body touches a few things at once, a wreck's piece lying among the others a dozen or more; a static
    // one (the terrain) whatever lands on it.
    internal const int BodyContacts = 16;
    const int StaticContacts = 32;

    /// <summary>The running physics world, created and added to the engine on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            if (current is { disposed: false } live)
            {
                return live;
            }
            var found = Engine.GetSystem<PhysicsWorld>();
            current = found is { disposed: false } ? found : Engine.AddSystem(new PhysicsWorld());
            return current;
        }
    }

    /// <summary>Makes sure the physics world exists; returns it.</summary>
    public static PhysicsWorld Install() => Current;

    internal static PhysicsWorld? Alive => current is { disposed: false } live ? live : null;

    /// <summary>Shape id to collider; read by the filters on worker threads, written only between steps.</summary>
    internal Dictionary<ulong, Collider> ShapeOwners { get; } = new();

    /// <summary>Bit j of entry i: layers i and j collide.</summary>
    internal int[] LayerCollisionMasks { get; } = new int[32];

    /// <summary>Pairs of collider ids that never touch (smaller id in the high half).</summary>
    internal HashSet<long> IgnoredPairs { get; } = new();

    public Vector3 Gravity
    {
        get => world.Gravity.ToN();
        set
        {
            if (value.IsFinite())
            {
                world.Gravity = value.ToJ();
            }
        }
    }

    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Rigid bodies in the simulation (dynamic and kinematic).</summary>
    public int RigidBodyCount => rigid.Count;

    /// <summary>Static collider bodies in the simulation.</summary>
    public int StaticBodyCount => statics.Count;

    /// <summary>Pairs of shapes whose broad-phase boxes overlap (each a candidate the step looks at).</summary>
    internal int CandidatePairs => world.DynamicTree.HashSetInfo.Count;

    /// <summary>Bodies the physics library holds, parked ones of pooled copies included.</summary>
    internal int LibraryBodyCount => world.RigidBodies.Count;

    /// <summary>The step the damping factors are tuned for, in seconds.</summary>
    internal float StepSeconds => dampingStep;

    public override void OnFixedStep(float dt)
    {
        if (disposed || dt <= 0f)
        {
            return;
        }
        Flush();
        PreStep(dt);
        stepping = true;
        try
        {
            world.Step(dt, multiThread: rigid.Count >= MultiThreadThreshold);
        }
        finally
        {
            stepping = false;
        }
        PostStep();
        CollectTriggerEvents();
        Dispatch();
        Flush();
    }

    /// <summary>
    /// Puts back the body's own pose where the last frame showed a blended one, so FixedUpdate, the step and its
    /// callbacks see where bodies really are.
    /// </summary>
    public override void OnFixedStepBegin()
    {
        for (var i = 0; i < rigid.Count; i++)
        {
            var s = rigid[i];
            if (!s.Interpolated)
            {
                continue;
            }
            s.Interpolated = false;
            var t = s.Transform;
            if (t.Version != s.SyncedVersion)
            {
                continue; // scene code moved it since: that is a teleport, handled by the step
            }
            t.SetPositionAndRotation(s.Body.Position.ToN(), s.Body.Orientation.ToN());
            s.SyncedVersion = t.Version;
        }
    }

    /// <summary>
    /// Steps run at 50 Hz while frames come at the display's rate: moving bodies are drawn between their last two
    /// poses (one step behind), so motion is smooth instead of stalling one frame in six at 60 Hz.
    /// </summary>
    public override void OnAfterFixedSteps(float alpha)
    {
        for (var i = 0; i < rigid.Count; i++)
        {
            var s = rigid[i];
            var rb = s.Rigidbody!;
            var t = s.Transform;
            if (s.Removed || !rb.Interpolate || t.Version != s.SyncedVersion || s.Body.MotionType == MotionType.Static)
            {
                continue;
            }
            var cur = s.Body.Position.ToN();
            var curQ = s.Body.Orientation.ToN();
            if (cur == s.PrevPosition && curQ == s.PrevRotation)
            {
                continue;
            }
            var p = Vector3.Lerp(s.PrevPosition, cur, alpha);
            var q = Quaternion.Slerp(s.PrevRotation, curQ, alpha);
            t.SetPositionAndRotation(p, q);
            s.SyncedVersion = t.Version;
            s.Interpolated = true;
        }
    }

    public override void OnObjectDestroyed(GameObject go)
    {
        // Normally OnDisable has already taken the components out; this catches any that never heard it.
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Rigidbody rb when rb.Wanted:
                    Unregister(rb);
                    break;
                case Collider c when c.Wanted:
                    Unregister(c);
                    break;
            }
        }
    }

    public override void OnShutdown()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var s in rigid)
        {
            s.Removed = true;
        }
        foreach (var s in statics)
        {
            s.Removed = true;
        }
        rigid.Clear();
        statics.Clear();
        ShapeOwners.Clear();
        world.Dispose();
        if (current == this)
        {
            current = null;
        }
    }

    internal void Register(Rigidbody rb)
    {
        if (disposed)
        {
            return;
        }
        rb.Wanted = true;
        Queue(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        rb.Wanted = false;
        Queue(rb);
    }

    internal void Register(Collider c)
    {
        if (disposed)
        {
            return;
        }
        c.Wanted = true;
        if (RigidbodyAboutToJoin(c))
        {
            // Its body is enabled in the same wake-up, just later in the list: wait for it rather than build a
            // static body now and tear it down a moment later (every shot did that).
            if (!c.Queued)
            {
                c.Queued = true;
                colliderQueue.Add(c);
            }
            return;
        }
        Queue(c);
    }

    static bool RigidbodyAboutToJoin(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && !rb.Wanted && !rb.EnabledCalled && rb.IsActiveAndEnabled)
                {
                    return true;
                }
            }
        }
        return false;
    }

    internal void Unregister(Collider c)
    {
        c.Wanted = false;
        Queue(c);
    }

    internal void MarkGeometryDirty(Collider c)
    {
        c.GeometryDirty = true;
        Queue(c);
    }

    /// <summary>Recomputes a body's inertia now, or at the end of the flush in progress.</summary>
    internal void RequestMass(BodyState s)
    {
        if (flushing || stepping)
        {
            QueueMass(s);
            return;
        }
        RecomputeMass(s);
    }

    /// <summary>Applies every pending creation, removal and shape change. Not while stepping or in callbacks.</summary>
    // Rounds of reconciling within one flush: what the last round queued waits for the next one.
    const int FlushRounds = 8;
    bool flushCapLogged;

    internal void Flush()
    {
        if (flushing || stepping || dispatching || disposed)
        {
            return;
        }
        flushing = true;
        try
        {
            for (var round = 0; round < FlushRounds && (bodyQueue.Count > 0 || colliderQueue.Count > 0); round++)
            {
                for (var i = 0; i < bodyQueue.Count; i++)
                {
                    var rb = bodyQueue[i];
                    rb.Queued = false;
                    Reconcile(rb);
                }
                bodyQueue.Clear();
                for (var i = 0; i < colliderQueue.Count; i++)
                {
                    var c = colliderQueue[i];
                    c.Queued = false;
                    Reconcile(c);
                }
                colliderQueue.Clear();
            }
            if ((bodyQueue.Count > 0 || colliderQueue.Count > 0) && !flushCapLogged)
            {
                flushCapLogged = true;
                Log.Warning($"Physics: bodies and colliders kept changing one another for {FlushRounds} rounds; {bodyQueue.Count} bodies and {colliderQueue.Count} colliders wait for the next step");
            }
            for (var i = 0; i < massQueue.Count; i++)
            {
                massQueue[i].MassQueued = false;
                RecomputeMass(massQueue[i]);
            }
            massQueue.Clear();
            if (purgeNeeded)
            {
                PurgeStaleContacts();
            }
        }
        finally
        {
            flushing = false;
        }
    }

    internal void ForgetIgnores(Collider c)
    {
        if (c.IgnorePartners == null)
        {
            return;
        }
        foreach (var other in c.IgnorePartners)
        {
            IgnoredPairs.Remove(PairKey(c.Id, other.Id));
            DropPartner(other, c);
        }
        c.IgnoreCount = 0;
        ReturnPartners(c);
    }

    // Partner lists go round: a collider that ignores nothing more gives its list back, and the next shot's takes a
    // list already grown to a unit's size, instead of each pooled copy growing its own in its first life.
    readonly Stack<List<Collider>> sparePartners = new();

    readonly Stack<List<Collider>> spareMiddle = new();
    readonly Stack<List<Collider>> spareWide = new();
    const int MiddleCapacity = 16;
    const int WideLists = 96;
    const int WideCapacity = 64;

    List<Collider> PartnersOf(Collider c) => c.IgnorePartners ??= sparePartners.TryPop(out var list) ? list : new List<Collider>();

    // A full list trades itself for a longer spare instead of growing.
    void AddPartner(Collider owner, Collider partner)
    {
        var list = PartnersOf(owner);
        if (list.Count == list.Capacity && list.Capacity < WideCapacity &&
            ((list.Capacity < MiddleCapacity && spareMiddle.TryPop(out var longer)) || spareWide.TryPop(out longer)))
        {
            longer.AddRange(list);
            list.Clear();
            SparesFor(list).Push(list);
            owner.IgnorePartners = list = longer;
        }
        list.Add(partner);
    }

    Stack<List<Collider>> SparesFor(List<Collider> list) =>
        list.Capacity >= WideCapacity ? spareWide : list.Capacity >= MiddleCapacity ? spareMiddle : sparePartners;

    void DropPartner(Collider owner, Collider partner)
    {
        owner.IgnoreCount--;
        owner.IgnorePartners?.Remove(partner);
        if (owner.IgnoreCount <= 0)
        {
            owner.IgnoreCount = 0;
            ReturnPartners(owner);
        }
    }

    void ReturnPartners(Collider c)
    {
        if (c.IgnorePartners is { } list)
        {
            list.Clear();
            SparesFor(list).Push(list);
            c.IgnorePartners = null;
        }
    }

    internal void SetIgnore(Collider a, Collider b, bool ignore)
    {
        if (ReferenceEquals(a, b))
        {
            return;
        }
        var key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            if (IgnoredPairs.Add(key))
            {
                a.IgnoreCount++;
                b.IgnoreCount++;
                AddPartner(a, b);
                AddPartner(b, a);
                Wake(a);
                Wake(b);
            }
        }
        else if (IgnoredPairs.Remove(key))
        {
            DropPartner(a, b);
            DropPartner(b, a);
            Wake(a);
            Wake(b);
        }
    }

    internal bool IsIgnored(Collider a, Collider b) => a.IgnoreCount > 0 && b.IgnoreCount > 0 && IgnoredPairs.Contains(PairKey(a.Id, b.Id));

    /// <summary>Layer matrix and ignore pairs; safe on worker threads.</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        var la = a.GameObject.Layer & 31;
        var lb = b.GameObject.Layer & 31;
        if ((LayerCollisionMasks[la] & (1 << lb)) == 0)
        {
            return false;
        }
        return !IsIgnored(a, b);
    }

    internal void SetLayerCollision(int a, int b, bool collide)
    {
        a &= 31;
        b &= 31;
        if (collide)
        {
            LayerCollisionMasks[a] |= 1 << b;
            LayerCollisionMasks[b] |= 1 << a;
        }
        else
        {
            LayerCollisionMasks[a] &= ~(1 << b);
            LayerCollisionMasks[b] &= ~(1 << a);
        }
        foreach (var s in rigid)
        {
            s.Body.Wake();
        }
    }

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static void Wake(Collider c)
    {
        if (c.Owner is { Removed: false, Rigidbody: not null } s)
        {
            s.Body.Wake();
        }
    }

    void Queue(Rigidbody rb)
    {
        if (!rb.Queued)
        {
            rb.Queued = true;
            bodyQueue.Add(rb);
        }
        Flush();
    }

    void Queue(Collider c)
    {
        if (!c.Queued)
        {
            c.Queued = true;
            colliderQueue.Add(c);
        }
        Flush();
    }

    void QueueMass(BodyState s)
    {
        if (!s.MassQueued && s.Rigidbody != null)
        {
            s.MassQueued = true;
            massQueue.Add(s);
        }
    }

    void Reconcile(Rigidbody rb)
    {
        var alive = rb.Wanted && !rb.IsDestroyed;
        var state = rb.State is { Removed: false } s && s.World == this ? s : null;
        if (!alive)
        {
            if (state != null)
            {
                RemoveRigid(state);
            }
            rb.State = null;
            return;
        }
        if (state == null)
        {
            CreateRigid(rb);
        }
    }

    void CreateRigid(Rigidbody rb)
    {
        var t = rb.Transform;
        RigidBody body;
        BodyState s;
        if (rb.SpareState is { Removed: true } spare && spare.World == this && ReferenceEquals(spare.Rigidbody, rb))
        {
            // A pooled object's next life takes up the body its last life parked.
            s = spare;
            s.Revive();
            body = s.Body;
            body.MotionType = MotionType.Dynamic;
            body.Force = JVector.Zero;
            body.Torque = JVector.Zero;
            body.EnableCcd = false;
            body.SetActivationState(true); // a fresh sleep timer, as a new body has
        }
        else
        {
            body = world.CreateRigidBody();
            LibraryRoom.ForBody(body, BodyContacts, BodyContacts);
            s = new BodyState(this, body, rb, null, t);
            body.BeginCollide += onBegin;
            body.EndCollide += onEnd;
        }
        rb.SpareState = null;
        body.Tag = s;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.Friction = DefaultFriction;
        rb.Configure(body, dampingStep);
        s.SyncedVersion = t.Version;
        s.LastPosition = s.PrevPosition = t.Position;
        s.LastRotation = s.PrevRotation = t.Rotation;
        s.Index = rigid.Count;
        rigid.Add(s);
        rb.State = s;
        rb.ApplyPending(body);
        QueueMass(s);
        // Colliders below join this body unless a nearer body claims them.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.Wanted)
            {
                Queue(c);
            }
        }
        scratchColliders.Clear();
    }

    void RemoveRigid(BodyState s)
    {
        var rb = s.Rigidbody!;
        rb.Capture(s.Body);
        // A pooled object keeps its body and shapes for its next life; anything else gives them back.
        var park = rb.GameObject.Transform.Root.GameObject.PoolLink != null;
        foreach (var c in s.Colliders)
        {
            if (park && c.Shapes.Count > 0)
            {
                RemoveShapes(s.Body, c.Shapes);
                KeepSpareShapes(c);
            }
            ForgetShapes(c);
            c.Owner = null;
            Queue(c);
        }
        s.Colliders.Clear();
        if (park)
        {
            s.Body.Velocity = JVector.Zero;
            s.Body.AngularVelocity = JVector.Zero;
            s.Body.MotionType = MotionType.Static;
            rb.SpareState = s;
        }
        else
        {
            world.Remove(s.Body);
        }
        s.Removed = true;
        SwapRemove(rigid, s);
        purgeNeeded = true;
    }

    /// <summary>Makes ahead, at pool fill, the parked body and collision shapes a copy's first life would make, so
    /// handing out a copy the pool has never used allocates nothing either.</summary>
    internal void PrepareSpare(Rigidbody rb)
    {
        if (disposed || rb.SpareState != null)
        {
            return;
        }
        var body = world.CreateRigidBody();
        LibraryRoom.ForBody(body, BodyContacts, BodyContacts);
        var s = new BodyState(this, body, rb, null, rb.Transform);
        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
        body.MotionType = MotionType.Static;
        s.Removed = true;
        rb.SpareState = s;
        var inverse = Quaternion.Conjugate(rb.Transform.Rotation);
        scratchColliders.Clear();
        CollidersBelow(rb.Transform, scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.Geometry is not { } g || NearestBody(c) != rb)
            {
                continue;
            }
            var offset = Vector3.Transform(c.Transform.Position - rb.Transform.Position, inverse);
            var rotation = Quaternion.Normalize(inverse * c.Transform.Rotation);
            var scale = c.Transform.LossyScale;
            c.SpareShapes ??= new List<RigidBodyShape>(1);
            c.SpareShapes.Clear();
            try
            {
                c.BuildShapes(c.SpareShapes, offset, rotation, scale);
                c.SpareKey = new ShapeKey(offset, rotation, scale, g.A, g.B);
                c.Shapes.EnsureCapacity(c.SpareShapes.Count); // the first life moves them there
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                c.SpareShapes.Clear(); // its first life reports it
            }
        }
        scratchColliders.Clear();
    }

    // Through the component lists: a parked copy's components read as destroyed to the usual look-ups.
    static void CollidersBelow(Transform t, List<Collider> into)
    {
        foreach (var k in t.GameObject.components)
        {
            if (k is Collider c)
            {
                into.Add(c);
            }
        }
        foreach (var child in t.children)
        {
            CollidersBelow(child, into);
        }
    }

    static Rigidbody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.ParentInternal)
        {
            foreach (var k in t.GameObject.components)
            {
                if (k is Rigidbody rb)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>Gives back the body a pooled copy parked when the copy is dropped instead of parked: left in the
    /// world, it would keep the copy, and through its fields the scene it last flew in, alive for good.</summary>
    internal static void DropSpare(Rigidbody rb)
    {
        // A world already shut down took its bodies with it.
        if (rb.SpareState is { Removed: true, World.disposed: false } s && ReferenceEquals(s.Rigidbody, rb))
        {
            s.World.world.Remove(s.Body);
        }
        rb.SpareState = null;
    }

    void Reconcile(Collider c)
    {
        var wanted = c.Wanted && !c.IsDestroyed;
        var target = wanted ? FindRigidOwner(c) : null;
        var currentOwner = c.Owner is { Removed: false } o && o.World == this ? o : null;
        var wantStatic = wanted && target == null;
        if (wantStatic && currentOwner != null && currentOwner.StaticCollider == c)
        {
            target = currentOwner;
        }
        var needsStatic = wantStatic && target == null;
        if (!needsStatic && currentOwner == target && !c.GeometryDirty)
        {
            c.Owner = target;
            return;
        }
        if (currentOwner != null)
        {
            Detach(c, currentOwner, dropStatic: currentOwner.StaticCollider == c && currentOwner != target);
        }
        c.Owner = null;
        if (needsStatic)
        {
            target = CreateStatic(c);
        }
        if (target != null)
        {
            Attach(c, target);
        }
        c.GeometryDirty = false;
    }

    BodyState? FindRigidOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && rb.Wanted && rb.State is { Removed: false } s && s.World == this)
                {
                    return s;
                }
            }
        }
        return null;
    }

    BodyState CreateStatic(Collider c)
    {
        var t = c.Transform;
        var body = world.CreateRigidBody();
        LibraryRoom.ForBody(body, StaticContacts, 0);
        var s = new BodyState(this, body, null, c, t);
        body.Tag = s;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.MotionType = MotionType.Static;
        body.Friction = DefaultFriction;
        s.SyncedVersion = t.Version;
        s.Index = statics.Count;
        statics.Add(s);
        return s;
    }

    void Attach(Collider c, BodyState s)
    {
        var offset = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (s.StaticCollider != c)
        {
            var bodyRotation = s.Transform.Rotation;
            var inverse = Quaternion.Conjugate(bodyRotation);
            offset = Vector3.Transform(c.Transform.Position - s.Transform.Position, inverse);
            rotation = Quaternion.Normalize(inverse * c.Transform.Rotation);
        }
        c.Shapes.Clear();
        try
        {
            var scale = c.Transform.LossyScale;
            var geometry = c.Geometry;
            var key = geometry is { } g ? new ShapeKey(offset, rotation, scale, g.A, g.B) : default;
            if (geometry != null && c.SpareShapes is { Count: > 0 } spare && c.SpareKey.Matches(key))
            {
                c.Shapes.AddRange(spare);
            }
            else
            {
                c.BuildShapes(c.Shapes, offset, rotation, scale);
            }
            c.SpareShapes?.Clear();
            c.BuiltKey = key;
            if (c.Shapes.Count > 0)
            {
                AddShapes(s.Body, c.Shapes);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Error($"{c.GetType().Name} on {c.Name}: no collision shape ({e.Message})");
            c.Shapes.Clear();
        }
        foreach (var shape in c.Shapes)
        {
            ShapeOwners[shape.ShapeId] = c;
        }
        s.Colliders.Add(c);
        c.Owner = s;
        QueueMass(s);
        s.Body.Wake();
    }

    void Detach(Collider c, BodyState s, bool dropStatic)
    {
        if (dropStatic)
        {
            // A pooled copy's collider can stand alone for a moment before its body claims it: its shapes go
            // over to the body instead of being built again.
            KeepSpareShapes(c);
            ForgetShapes(c);
            world.Remove(s.Body);
            s.Removed = true;
            SwapRemove(statics, s);
        }
        else
        {
            if (c.Shapes.Count > 0)
            {
                RemoveShapes(s.Body, c.Shapes);
                KeepSpareShapes(c);
            }
            ForgetShapes(c);
            QueueMass(s);
            s.Body.Wake();
        }
        s.Colliders.Remove(c);
        purgeNeeded = true;
    }

    /// <summary>Keeps shapes just taken off a body for the collider's next attach (only colliders of pooled
    /// objects: anything else is about to be dropped).</summary>
    static void KeepSpareShapes(Collider c)
    {
        if (c.Geometry == null || c.GameObject.Transform.Root.GameObject.PoolLink == null)
        {
            return;
        }
        c.SpareShapes ??= new List<RigidBodyShape>(c.Shapes.Count);
        c.SpareShapes.Clear();
        c.SpareShapes.AddRange(c.Shapes);
        c.SpareKey = c.BuiltKey;
    }

    // One at a time: the library's list overloads take an IEnumerable, and walking a list through it boxes the
    // enumerator on every attach and detach.
    static void AddShapes(RigidBody body, List<RigidBodyShape> shapes)
    {
        if (shapes.Count > 1 && shapes[0] is TriangleShape)
        {
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve); // a whole mesh: once, at scene load
            return;
        }
        for (var i = 0; i < shapes.Count; i++)
        {
            body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    static void RemoveShapes(RigidBody body, List<RigidBodyShape> shapes)
    {
        if (shapes.Count > 1 && shapes[0] is TriangleShape)
        {
            body.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
            return;
        }
        for (var i = 0; i < shapes.Count; i++)
        {
            body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    void ForgetShapes(Collider c)
    {
        foreach (var shape in c.Shapes)
        {
            ShapeOwners.Remove(shape.ShapeId);
        }
        c.Shapes.Clear();
    }

    static void SwapRemove(List<BodyState> list, BodyState s)
    {
        var i = s.Index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], s))
        {
            return;
        }
        var last = list.Count - 1;
        list[i] = list[last];
        list[i].Index = i;
        list.RemoveAt(last);
        s.Index = -1;
    }

    /// <summary>Sums the solid shapes' inertia (unit density) and scales it to the body's mass.</summary>
    void RecomputeMass(BodyState s)
    {
        if (s.Removed || s.Rigidbody is not { } rb)
        {
            return;
        }
        var inertia = JSymmetricMatrix.Zero;
        var total = 0f;
        var smallest = float.PositiveInfinity;
        var smallestTrigger = float.PositiveInfinity;
        foreach (var c in s.Colliders)
        {
            if (c.TriggerFlag)
            {
                smallestTrigger = MathF.Min(smallestTrigger, c.SmallestSize(c.Transform.LossyScale));
                continue;
            }
            smallest = MathF.Min(smallest, c.SmallestSize(c.Transform.LossyScale));
            if (!c.HasVolume)
            {
                continue;
            }
            foreach (var shape in c.Shapes)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                total += shapeMass;
            }
        }
        // A body made only of triggers (a shot that hurts without pushing) is swept by its trigger, so a fast one
        // still stops inside what it would pass for the step its overlap is seen.
        s.SweepsTrigger = float.IsPositiveInfinity(smallest) && !float.IsPositiveInfinity(smallestTrigger);
        var sweepSize = s.SweepsTrigger ? smallestTrigger : smallest;
        s.SweepRadius = float.IsPositiveInfinity(sweepSize) ? 0f : sweepSize * 0.5f;
        var mass = rb.Mass;
        // Without solid shapes: a half-metre ball's inertia.
        var scaled = total > 1e-9f ? JSymmetricMatrix.Multiply(inertia, mass / total) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        s.Body.SetMassInertia(in scaled, mass, false);
    }

    void PreStep(float dt)
    {
        var retune = MathF.Abs(dt - dampingStep) > 1e-7f;
        dampingStep = dt;
        for (var i = 0; i < rigid.Count; i++)
        {
            var s = rigid[i];
            var body = s.Body;
            var t = s.Transform;
            var rb = s.Rigidbody!;
            if (retune)
            {
                rb.ApplyDamping(dt);
            }
            if (t.Version != s.SyncedVersion)
            {
                // Scene code moved the object: teleport, keep the velocity. Each write moves the body's shapes in
                // the broad phase, so only what changed is written (a projectile turned to face its flight has
                // only its rotation to give); with nothing changed, one write still wakes the body as before.
                var position = t.Position;
                var rotation = t.Rotation;
                var moved = body.Position.ToN() != position;
                var turned = body.Orientation.ToN() != rotation;
                if (moved || !turned)
                {
                    body.Position = position.ToJ();
                }
                if (turned)
                {
                    body.Orientation = rotation.ToJ();
                }
                s.SyncedVersion = t.Version;
            }
            s.PrevPosition = body.Position.ToN();
            s.PrevRotation = body.Orientation.ToN();
            rb.BeginMoves(body, dt);
            if (body.MotionType == MotionType.Dynamic && body.IsActive)
            {
                Sweep(s, rb, dt);
            }
        }
        for (var i = 0; i < statics.Count; i++)
        {
            var s = statics[i];
            var t = s.Transform;
            if (t.Version != s.SyncedVersion)
            {
                s.Body.Position = t.Position.ToJ();
                s.Body.Orientation = t.Rotation.ToJ();
                s.SyncedVersion = t.Version;
            }
        }
    }

    /// <summary>
    /// A body that would move more than its own radius this step is cast along its path; if it would pass into
    /// a surface, it is slowed for this one step so it ends just inside it, and the contact forms on the next.
    /// </summary>
    void Sweep(BodyState s, Rigidbody rb, float dt)
    {
        var body = s.Body;
        var r = s.SweepRadius;
        // Forces given before the last step (a launch push, gravity) land during this one: sweep the motion the
        // step will really make, or a freshly pushed projectile jumps past what is in front of it.
        var pending = body.Data.DeltaVelocity.ToN() * world.SubstepCount;
        var v = body.Velocity.ToN() + pending;
        var speed = v.Length();
        Refit(s, speed);
        var travel = speed * dt;
        var fast = r > 0f && travel > r;
        var speculative = rb.WantsSpeculativeContacts && !fast;
        if (body.EnableCcd != speculative)
        {
            body.EnableCcd = speculative;
        }
        if (!fast)
        {
            return;
        }
        var dir = v / speed;
        sweepSelf = s;
        var hitSomething = CastRay(body.Position.ToN(), dir, travel + r, out _, out var normal, out var lambda);
        sweepSelf = null;
        if (!hitSomething)
        {
            return;
        }
        var facing = MathF.Abs(Vector3.Dot(dir, normal));
        if (facing < 1e-4f || lambda * facing <= r)
        {
            return; // grazing, or already touching: the solver handles it
        }
        // A solid body ends just touching and its contact forms next step; a trigger ends with its centre half its
        // radius past the surface, overlapping even a paper-thin target, to be seen there.
        var allowed = s.SweepsTrigger ? lambda + (r * 0.5f / facing) : lambda - ((r - SweepPenetration) / facing);
        if (allowed >= travel)
        {
            return;
        }
        var slowed = v * (MathF.Max(0f, allowed) / travel);
        s.RemovedVelocity = v - slowed;
        s.Swept = true;
        body.Velocity = (slowed - pending).ToJ();
    }

    /// <summary>
    /// The broad phase widens a body's box along its velocity and keeps the box until the body leaves it. A shot
    /// leaves its first step far faster than it flies on (the launch push lands in that step, then its mover sets
    /// its cruising speed): its box, sized for that one step, spanned a kilometre of terrain for the shot's whole
    /// life, with a candidate pair for every triangle under it. Once such a body has slowed to a quarter, its boxes
    /// are made again to the speed it has.
    /// </summary>
    void Refit(BodyState s, float speed)
    {
        if (!(s.PeakSpeed > (4f * speed) + RefitSpeed))
        {
            return;
        }
        s.PeakSpeed = speed;
        var tree = world.DynamicTree;
        foreach (var shape in s.Body.Shapes)
        {
            tree.Update(shape);
        }
    }

    /// <summary>A slowing below this many m/s leaves the boxes alone: they are small enough already.</summary>
    const float RefitSpeed = 40f;

    void PostStep()
    {
        for (var i = 0; i < rigid.Count; i++)
        {
            var s = rigid[i];
            var body = s.Body;
            s.PeakSpeed = MathF.Max(s.PeakSpeed, body.Velocity.ToN().Length());
            if (s.Swept)
            {
                s.Swept = false;
                body.Velocity += s.RemovedVelocity.ToJ();
            }
            s.Rigidbody!.EndMoves(body);
            var p = body.Position.ToN();
            var q = body.Orientation.ToN();
            if (p != s.LastPosition || q != s.LastRotation)
            {
                s.LastPosition = p;
                s.LastRotation = q;
                s.Transform.SetPositionAndRotation(p, q);
            }
            s.SyncedVersion = s.Transform.Version;
        }
    }
}

