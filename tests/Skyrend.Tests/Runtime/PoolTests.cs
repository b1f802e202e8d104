/*
 * Checks that a pooled copy of a template starts a later life as if newly made, and that reuse
 * costs no new body and no managed memory. The pool tests share one path: build a template, call
 * Pools.Prepare to park copies, Instantiate to take one, Destroy it, then run the engine a step so
 * that it is parked again or dropped. Pools.Parked and Pools.Misses show which of the two
 * happened. The engine's state and the probe's counters are static, so they are reset around each
 * test. A last test covers number conversion in SendMessage.
 */
using System.Collections;
using System.Numerics;
using Skyrend.Runtime;

namespace Skyrend.Tests.Runtime;

/// <summary>A shot-like component that records its lifecycle and keeps state a later life must not see.</summary>
public sealed class PoolProbe : Component
{
    /// <summary>
    /// Static, so the counts run on across lives and copies; an instance field would be reset along
    /// with the copy.
    /// </summary>
    public static int Awakes;
    public static int Starts;
    public static int Pings;
    public static int RoutineSteps;

    /// <summary>
    /// None of these three starts at its type's default, so a reset that merely cleared them would
    /// fail as surely as one that kept the old life's values.
    /// </summary>
    public int Hits = 1;
    public List<int> Log = new() { 7 };
    public int[] Slots = [1, 2];
    public GameObject? Target;
    /// <summary>
    /// Points inside the copy's own tree, so it must lead to the copy's child and not to the
    /// template's.
    /// </summary>
    public Transform? Muzzle;

    public override void Awake() => Awakes++;

    public override void Start() => Starts++;

    public void Ping() => Pings++;

    public IEnumerator Tick()
    {
        while (true)
        {
            RoutineSteps++;
            yield return null;
        }
    }
}

/// <summary>Keeps a cache the template copy does not reset.</summary>
public sealed class CachedProbe : Component
{
    /// <summary>
    /// With this field on a component, Pools.Prepare is expected to refuse the template.
    /// </summary>
    [NotCopied]
    public List<int>? Cache;
}

public sealed class PoolTests : IDisposable
{
    const float Dt = 0.02f;

    public PoolTests()
    {
        Engine.Reset();
        PoolProbe.Awakes = PoolProbe.Starts = PoolProbe.Pings = PoolProbe.RoutineSteps = 0;
    }

    public void Dispose()
    {
        Engine.Reset();
        GC.SuppressFinalize(this);
    }

    static GameObject ShotTemplate()
    {
        var t = GameObject.CreateTemplate("shot");
        t.Tag = "shot";
        var muzzle = GameObject.CreateTemplate("muzzle");
        muzzle.Transform.SetParent(t.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
        var probe = t.AddComponent<PoolProbe>();
        probe.Muzzle = muzzle.Transform;
        t.AddComponent<SphereCollider>().Radius = 0.2f;
        // Without gravity a copy left alone stays put, which the exact position checks rely on.
        t.AddComponent<Rigidbody>().UseGravity = false;
        return t;
    }

    [Fact]
    public void PooledCopy_NextLife_IsTheTemplateAgain_AndItsOldDelayedWorkLapses()
    {
        var template = ShotTemplate();
        Assert.True(Pools.Prepare(template, 1));
        Assert.Equal(1, Pools.Parked(template));
        var outsider = new GameObject("outsider");

        var first = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Engine.Run(2, Dt);
        var probe = first.GetComponent<PoolProbe>()!;
        probe.Hits = 9;
        probe.Log.Add(3);
        probe.Slots[0] = 42;
        probe.Target = outsider;
        probe.Muzzle!.LocalPosition = new Vector3(4, 4, 4);
        first.Tag = "spent";
        first.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 300);
        // Three pieces of work are set to outlast this life: a destroy due in 10 s, a call due in
        // 5 s and an endless routine.
        EngineObject.Destroy(first, 10f);
        probe.Invoke(nameof(PoolProbe.Ping), 5f);
        probe.StartRoutine(probe.Tick());
        Engine.Run(2, Dt);
        EngineObject.Destroy(first);
        Engine.Run(1, Dt);
        // The variable still refers to the object, as Assert.Same shows below; == null here means
        // that its life has ended.
        Assert.True(first == null);
        Assert.Equal(1, Pools.Parked(template));
        var stepsBefore = PoolProbe.RoutineSteps;

        var second = EngineObject.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.Equal(0, Pools.Misses(template));
        var again = second.GetComponent<PoolProbe>()!;
        Assert.Same(probe, again);
        Assert.Equal(1, again.Hits);
        Assert.Equal([7], again.Log);
        Assert.Equal([1, 2], again.Slots);
        Assert.Null(again.Target);
        Assert.Same(second.Transform.GetChild(0), again.Muzzle);
        Assert.Equal(new Vector3(0, 0, 1), again.Muzzle!.LocalPosition);
        Assert.Equal("shot", second.Tag);
        Assert.Same(second, GameObject.FindWithTag("shot"));
        // Once under each tag it held, not twice: its last life left both lists.
        Assert.Equal([second], GameObject.FindGameObjectsWithTag("shot"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("spent"));
        Assert.Equal(new Vector3(-5, 0, 0), second.Transform.Position);

        Engine.Run(1, Dt);
        // One for each life, so parking a copy ahead of time in Prepare did not wake it.
        Assert.Equal(2, PoolProbe.Awakes);
        Assert.Equal(2, PoolProbe.Starts);
        Assert.Equal(Vector3.Zero, second.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(new Vector3(-5, 0, 0), second.Transform.Position);

        // The first life's destruction at 10 s, call at 5 s and routine belong to that life only.
        Engine.Run((int)(12f / Dt), Dt);
        // 12 s is 600 steps, past both deadlines, and the same object that compared equal to null
        // above counts as alive again.
        Assert.True(second != null);
        Assert.Equal(0, PoolProbe.Pings);
        Assert.Equal(stepsBefore, PoolProbe.RoutineSteps);
        Assert.Equal(new Vector3(-5, 0, 0), second.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CopyInItsNextLives_TakesUpItsParkedBody_InsteadOfANewOne(bool fast)
    {
        var template = ShotTemplate();
        if (fast)
        {
            // A bullet: a capsule stepped with continuous collision.
            EngineObject.DestroyImmediate(template.GetComponent<SphereCollider>()!);
            // Swapped in before Prepare, so the parked copy is made with the capsule from the
            // start.
            var capsule = template.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.1f;
            capsule.Height = 2f;
            template.GetComponent<Rigidbody>()!.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        }
        var bodies = PhysicsWorld.Current.LibraryBodyCount;
        Pools.Prepare(template, 1);
        // Made with the pool, so even the first life allocates no body.
        Assert.Equal(bodies + 1, PhysicsWorld.Current.LibraryBodyCount);
        object? firstShape = null;
        for (var life = 0; life < 4; life++)
        {
            // Each life turned another way: the shapes still fit, however the rounding of the turn falls.
            var turn = Quaternion.CreateFromYawPitchRoll(life * 0.7f, 0.3f, life * 0.2f);
            var copy = EngineObject.Instantiate(template, new Vector3(life, 0, 0), turn);
            copy.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 400);
            Engine.Run(3, Dt);
            // Its collision shape too, and only that one on the body.
            var shape = Assert.Single(copy.GetComponent<Collider>()!.Shapes);
            // Set in the first life only; the other three must find the same shape object.
            firstShape ??= shape;
            Assert.Same(firstShape, shape);
            Assert.Single(copy.GetComponent<Rigidbody>()!.State!.Body.Shapes);
            EngineObject.Destroy(copy);
            Engine.Run(1, Dt);
            Assert.Equal(bodies + 1, PhysicsWorld.Current.LibraryBodyCount);
        }
        Assert.Equal(0, Pools.Misses(template));
    }

    [Fact]
    public void CopyWhoseTreeChanged_IsDropped_AndTheNextCopyIsNew()
    {
        var template = ShotTemplate();
        var bodies = PhysicsWorld.Current.LibraryBodyCount;
        Pools.Prepare(template, 1);
        var first = EngineObject.Instantiate(template);
        Engine.Run(1, Dt);
        // Taking the muzzle out leaves the copy without the child its template has, so it no
        // longer matches and must not be parked.
        first.Transform.GetChild(0).SetParent(null);
        EngineObject.Destroy(first);
        Engine.Run(1, Dt);
        Assert.Equal(0, Pools.Parked(template));
        // Its body goes too: a parked-for-reuse body left behind would keep the copy and its scene alive.
        Assert.Equal(bodies, PhysicsWorld.Current.LibraryBodyCount);

        var second = EngineObject.Instantiate(template);
        Assert.NotSame(first, second);
        // Counts only this second copy, made because the pool was empty; the first was the parked
        // one.
        Assert.Equal(1, Pools.Misses(template));
        Assert.Equal(1, second.Transform.ChildCount);
    }

    [Fact]
    public void TemplateWithStateACopyCannotReset_StaysUnpooled()
    {
        var template = GameObject.CreateTemplate("cached");
        template.AddComponent<CachedProbe>();
        // Asking for four parks none, and Instantiate still works by making a new object each
        // time.
        Assert.False(Pools.Prepare(template, 4));
        Assert.Equal(0, Pools.Parked(template));
        var a = EngineObject.Instantiate(template);
        EngineObject.Destroy(a);
        Engine.Run(1, Dt);
        Assert.NotSame(a, EngineObject.Instantiate(template));
    }

    /// <summary>
    /// Root and part get tags of their own for each name, so the wreck's two tags are new to the
    /// engine when its pool is prepared.
    /// </summary>
    static GameObject WreckTemplate(string tag)
    {
        var t = GameObject.CreateTemplate(tag);
        t.Tag = tag;
        var part = GameObject.CreateTemplate("part");
        part.Tag = tag + "-part";
        part.Transform.SetParent(t.Transform, false);
        return t;
    }

    [Fact]
    public void FirstLifeOfAPreparedTemplate_WithTagsNoObjectHadYet_AllocatesNothing()
    {
        var warm = WreckTemplate("warm");
        Pools.Prepare(warm, 3);
        var wreck = WreckTemplate("wreck");
        Pools.Prepare(wreck, 3);
        // Takes the same path with other tags first, so one-time costs such as compiling the
        // methods fall outside the measurement.
        for (var i = 0; i < 3; i++)
        {
            EngineObject.Instantiate(warm, Vector3.Zero, Quaternion.Identity);
            Engine.Run(1, Dt);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        EngineObject.Instantiate(wreck, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Looked up only after the measurement, it shows the copy's child was really entered under
        // its tag.
        Assert.Single(GameObject.FindGameObjectsWithTag("wreck-part"));
    }

    [Fact]
    public void NumberSentToAMethodOfAnotherNumberType_ConvertsAsChangeTypeWould_WithoutAllocating()
    {
        var go = new GameObject("receiver");
        var r = go.AddComponent<NumberReceiver>();
        go.SendMessage("TakeFloat", 7);
        go.SendMessage("TakeInt", 2.5f);
        go.SendMessage("TakeInt", 3.5f);
        Assert.Equal([7f], r.Floats);
        Assert.Equal([2, 4], r.Ints); // rounded half to even, as Convert does
        // The list holds one number and takes 32 more; room for 64 keeps its own growth out of the
        // count.
        r.Floats.Capacity = 64;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 32; i++)
        {
            go.SendMessage("TakeFloat", i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public sealed class NumberReceiver : Component
{
    public readonly List<float> Floats = new();
    public readonly List<int> Ints = new();

    /// <summary>
    /// Reached by name from the strings given to SendMessage, so a rename here must be made there
    /// too.
    /// </summary>
    public void TakeFloat(float v) => Floats.Add(v);

    public void TakeInt(int v) => Ints.Add(v);
}
