/*
 * Checks the runtime's life cycle, timing, routines, messages, templates, scene loads, rotations
 * and fixed-step smoothing by building small objects and stepping Engine.Frame or Engine.Run by
 * hand. The test classes call Engine.Reset before and after each test, because objects, time and
 * scenes are engine-wide state. Recorder is the common probe: its callbacks append to one static
 * list, which the tests compare with the expected order or search for a single entry. Small
 * private components cover the cases that need their own fields, overloads or callbacks.
 */
using System.Collections;
using System.Numerics;
using Skyrend.Runtime;

namespace Skyrend.Tests.Runtime;

public sealed class Recorder : Component
{
    /// <summary>
    /// Shared by the recorders of a test and not emptied by Engine.Reset, so the CoreTests
    /// constructor clears it. Entries from several objects stay in true call order.
    /// </summary>
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Read when a callback runs, so a label set after AddComponent is missing from entries logged
    /// before that point.
    /// </summary>
    public string label = "";
    public int damageTaken;
    public Recorder? partner;
    public int[] numbers = [1, 2, 3];

    public override void Awake() => Calls.Add($"{label}:Awake");

    public override void OnEnable() => Calls.Add($"{label}:OnEnable");

    public override void Start() => Calls.Add($"{label}:Start");

    public override void FixedUpdate() => Calls.Add($"{label}:FixedUpdate");

    public override void Update() => Calls.Add($"{label}:Update");

    public override void LateUpdate() => Calls.Add($"{label}:LateUpdate");

    public override void OnDisable() => Calls.Add($"{label}:OnDisable");

    public override void OnDestroy() => Calls.Add($"{label}:OnDestroy");

    public void ApplyDamage(int amount) => damageTaken += amount;

    public void Ping() => Calls.Add($"{label}:Ping");
}

public sealed class CoreTests : IDisposable
{
    public CoreTests()
    {
        Engine.Reset();
        Recorder.Calls.Clear();
    }

    public void Dispose() => Engine.Reset();

    [Fact]
    public void Lifecycle_RunsInDocumentedOrder()
    {
        var go = new GameObject("a");
        // Awake and OnEnable wait until this scope ends, by which time the label is set. Otherwise
        // they would log before the assignment and lack the "a".
        using (Engine.DeferWake())
        {
            go.AddComponent<Recorder>().label = "a";
        }
        Assert.Equal(["a:Awake", "a:OnEnable"], Recorder.Calls);
        Recorder.Calls.Clear();
        // 0.02 seconds is exactly one fixed step, so FixedUpdate appears once, between Start and
        // Update.
        Engine.Frame(0.02f);
        Assert.Equal(["a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], Recorder.Calls);
        Recorder.Calls.Clear();
        EngineObject.Destroy(go);
        // A frame of zero length adds no time for a fixed step, so FixedUpdate is absent. Update
        // and LateUpdate still run, because the destroy is carried out only at the end of the
        // frame.
        Engine.Frame(0.0f);
        Assert.Equal(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], Recorder.Calls);
    }

    [Fact]
    public void ComponentsWaitingToStart_CostNoAllocationPerFrame()
    {
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Recorder>();
        // Two ways to keep Start pending: an inactive object here, and a disabled component on an
        // active object below.
        hidden.SetActive(false);
        var disabled = new GameObject("off").AddComponent<Recorder>();
        disabled.Enabled = false;
        // Warm-up frames take the one-time allocations, so the measured 100 frames show only the
        // steady cost.
        Engine.Run(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Run(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the component really was still waiting during the measurement. Its label is
        // empty, so the entry is just ":Start".
        disabled.Enabled = true;
        Engine.Run(1);
        Assert.Contains(":Start", string.Join(",", Recorder.Calls));
    }

    /// <summary>
    /// Each path part is matched against direct children only, so "hand" from body gives null
    /// although arm has one. "han" gives null because a prefix isn't enough, and a path with no
    /// parts left returns the starting transform.
    /// </summary>
    [Theory]
    [InlineData("arm/hand", "hand")]
    [InlineData("/arm//hand/", "hand")]
    [InlineData("arm", "arm")]
    [InlineData("", "body")]
    [InlineData("arm/han", null)]
    [InlineData("hand", null)]
    [InlineData("arm/hand/finger", null)]
    public void TransformFind_WalksThePathByExactNames_SkippingEmptyParts(string path, string? expected)
    {
        var body = new GameObject("body");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(body.Transform);
        new GameObject("hand").Transform.SetParent(arm.Transform);
        new GameObject("handle").Transform.SetParent(arm.Transform);
        Assert.Equal(expected, body.Transform.Find(path)?.GameObject.Name);
    }

    [Fact]
    public void Start_SeesObjectsCreatedInTheSameFrame()
    {
        // Finder is added before its target exists. Start waits for the next frame, so the search
        // finds an object created after it.
        var first = new GameObject("first").AddComponent<Finder>();
        var target = new GameObject("target") { Tag = "Player" };
        Engine.Frame(1 / 60f);
        Assert.True(first.found == target);
    }

    sealed class Finder : Component
    {
        public GameObject? found;

        public override void Start() => found = GameObject.FindWithTag("Player");
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame_AndReadsAsGoneEverywhere()
    {
        var enemies = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            enemies.Add(new GameObject($"e{i}") { Tag = "Enemy" });
        }
        var killer = new GameObject("k").AddComponent<KillAll>();
        Engine.Frame(1 / 60f);
        // Each of the three enemies was counted after its own Destroy call, so the call only marks
        // the object and leaves it readable for the rest of Update.
        Assert.Equal(3, killer.seenAlive);
        // The list still holds the references; the engine's own equality makes a destroyed object
        // compare equal to null. The conversion to bool below agrees with it.
        Assert.All(enemies, e => Assert.True(e == null));
        Assert.False(enemies[0]);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
    }

    sealed class KillAll : Component
    {
        public int seenAlive;

        public override void Update()
        {
            foreach (var e in GameObject.FindGameObjectsWithTag("Enemy"))
            {
                Destroy(e);
                // Still alive until the end of the frame.
                if (e != null)
                {
                    seenAlive++;
                }
            }
        }
    }

    [Fact]
    public void DelayedDestroy_AndInvoke_FollowScaledTime()
    {
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        r.label = "x";
        EngineObject.Destroy(go, 0.5f);
        r.Invoke(nameof(Recorder.Ping), 0.25f);
        // With time stopped, 120 frames cover two real seconds, well past both delays, yet neither
        // the ping nor the destroy may happen.
        Time.TimeScale = 0;
        Engine.Run(120, 1 / 60f);
        Assert.True(go != null);
        Assert.DoesNotContain("x:Ping", Recorder.Calls);
        Time.TimeScale = 1;
        // 20 frames are about 0.33 seconds: past the 0.25 of the ping, short of the 0.5 of the
        // destroy. The next 20 bring the total to about 0.67.
        Engine.Run(20, 1 / 60f);
        Assert.Contains("x:Ping", Recorder.Calls);
        Assert.True(go != null);
        Engine.Run(20, 1 / 60f);
        Assert.True(go == null);
    }

    [Fact]
    public void Routines_ScaledWaitsFreezeAtTimeScaleZero_UnscaledRun()
    {
        var host = new GameObject("h").AddComponent<Recorder>();
        var log = new List<string>();
        host.StartRoutine(Wait(new WaitForSeconds(1f), "scaled", log));
        host.StartRoutine(Wait(new WaitForSecondsRealtime(1f), "unscaled", log));
        Time.TimeScale = 0f;
        // 70 frames are about 1.17 seconds, enough for the one-second real-time wait. The scaled
        // wait gains nothing here and needs its full second from the second run.
        Engine.Run(70, 1 / 60f);
        Assert.Equal(["unscaled"], log);
        Time.TimeScale = 1f;
        Engine.Run(70, 1 / 60f);
        Assert.Equal(["unscaled", "scaled"], log);
    }

    /// <summary>
    /// The tag is logged only once the wait is over, so a missing tag means the routine was stopped
    /// or is still waiting.
    /// </summary>
    static IEnumerator Wait(object wait, string tag, List<string> log)
    {
        yield return wait;
        log.Add(tag);
    }

    [Fact]
    public void Routines_StopWhenOwnerDestroyedOrDeactivated_AndNest()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var log = new List<string>();
        a.StartRoutine(Outer(log));
        b.StartRoutine(Wait(new WaitForSeconds(0.1f), "b", log));
        var c = new GameObject("c").AddComponent<Recorder>();
        c.StartRoutine(Wait(WaitForEndOfFrame.Instance, "c", log));
        // This destroys the Recorder component that owns the routine, while b below loses its
        // routine by having its object deactivated. Only c keeps an active owner, so only "c" is
        // logged.
        EngineObject.Destroy(a);
        b.GameObject.SetActive(false);
        Engine.Run(30);
        Assert.Equal(["c"], log);

        var d = new GameObject("d").AddComponent<Recorder>();
        d.StartRoutine(Outer(log));
        Engine.Run(30);
        Assert.Equal(["c", "inner", "outer"], log);
    }

    static IEnumerator Outer(List<string> log)
    {
        // Yielding another enumerator runs it to its end before this one resumes, which is why
        // "inner" comes before "outer".
        yield return Wait(new WaitForSeconds(0.1f), "inner", log);
        log.Add("outer");
    }

    [Fact]
    public void SendMessage_ReachesEveryReceiver_AndToleratesNone()
    {
        var go = new GameObject("ship");
        var r1 = go.AddComponent<Recorder>();
        var r2 = go.AddComponent<Recorder>();
        go.SendMessage("ApplyDamage", 7);
        // Neither an unknown method nor an object without a receiver may throw; the damage totals
        // below stay at 7.
        go.SendMessage("NoSuchMethod", 7);
        new GameObject("rock").SendMessage("ApplyDamage", 3);
        Assert.Equal(7, r1.damageTaken);
        Assert.Equal(7, r2.damageTaken);
        var rock = new GameObject("rock");
        // Both objects exist and ApplyDamage has been sent before, so the one-time costs are
        // already paid and 2000 sends must allocate nothing. The total becomes 7 + 1000 = 1007.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            go.SendMessage("ApplyDamage", 1);
            rock.SendMessage("ApplyDamage", 1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1007, r1.damageTaken);
    }

    // The first message to a type makes its call; a scene makes them at load, so its first hit costs nothing.
    [Fact]
    public void PrepareMessage_LeavesTheFirstMessageToEachTypeNothingToAllocate()
    {
        var go = new GameObject("ship");
        var shield = go.AddComponent<ShieldReceiver>();
        var hull = go.AddComponent<HullReceiver>();
        // HullReceiver counts as a type of its own although it inherits Absorb, so at least two
        // calls are prepared.
        Assert.True(GameObject.PrepareMessage<int>("Absorb") >= 2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        go.SendMessage("Absorb", 5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((5, 5), (shield.Absorbed, hull.Absorbed));
    }

    class ShieldReceiver : Component
    {
        public int Absorbed;

        public void Absorb(int amount) => Absorbed += amount;
    }

    sealed class HullReceiver : ShieldReceiver
    {
    }

    /// <summary>
    /// An exact match wins even when it's private in the base class, so 3 reaches Hurt(int) rather
    /// than the float overload. 4L has no exact match and is converted to float. Heal takes no
    /// argument, so Heal with 1 logs nothing, leaving five entries from six sends per round.
    /// </summary>
    [Fact]
    public void SendMessage_PicksTheOverloadByArgument_ThroughBaseClasses_ConvertingOnlyWithoutAnExactOne()
    {
        var go = new GameObject("unit");
        var hurt = go.AddComponent<DerivedHurt>();
        // Each pair twice: the second goes through the cache.
        for (var round = 0; round < 2; round++)
        {
            go.SendMessage("Hurt", 3);
            go.SendMessage("Hurt", 2.5f);
            go.SendMessage("Hurt", 4L);
            go.SendMessage("Hurt");
            go.SendMessage("Heal", 1);
            go.SendMessage("Repair", 2);
        }
        Assert.Equal(["base int 3", "float 2.5", "float 4", "none", "repair 2", "base int 3", "float 2.5", "float 4", "none", "repair 2"], hurt.Log);
    }

    class BaseHurt : Component
    {
        public readonly List<string> Log = [];

        /// <summary>
        /// Private, so DerivedHurt couldn't call it in C#; the message lookup has to search base
        /// classes for non-public methods to find it.
        /// </summary>
        void Hurt(int amount) => Log.Add($"base int {amount}");

        void Repair(int amount) => Log.Add($"repair {amount}");
    }

    sealed class DerivedHurt : BaseHurt
    {
        /// <summary>
        /// The invariant culture keeps the text at "2.5" on machines that write a decimal comma.
        /// </summary>
        public void Hurt(float amount) => Log.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"float {amount}"));

        public void Hurt() => Log.Add("none");

        public void Heal() => Log.Add("heal");
    }

    [Fact]
    public void MisspeltMethodNames_WarnOncePerNameAndType_WhileMessagesWithoutAReceiverStayQuiet()
    {
        var warnings = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }
        Log.MessageLogged += Listen;
        // The log event outlives the test, so the handler must be removed even when an assertion
        // throws.
        try
        {
            var go = new GameObject("ship");
            var r = go.AddComponent<Recorder>();
            var other = go.AddComponent<DamageReceiver>();
            for (var i = 0; i < 3; i++)
            {
                r.Invoke("Pnig", 0.1f);
                other.Invoke("Pnig", 0.1f);
                go.SendMessage("ApplyDamgae", 5);
                go.SendMessage("Pnig");
                // Recorder has methods with these names and arguments, so the names are known and
                // a rock without a receiver is normal, not a spelling mistake.
                new GameObject("rock").SendMessage("ApplyDamage", 5);
                new GameObject("rock").SendMessage("Ping");
            }
            // About 0.33 seconds, past the 0.1 delay of the Invoke calls, so a misspelt call has
            // had time to come due.
            Engine.Run(20, 1 / 60f);

            // Twelve misspelt calls give four warnings: Invoke warns once for each of the two
            // component types, and SendMessage once for each of the two misspelt names.
            Assert.Equal(4, warnings.Count);
            Assert.Single(warnings, w => w.Contains("Recorder has no method Pnig()", StringComparison.Ordinal));
            Assert.Single(warnings, w => w.Contains("DamageReceiver has no method Pnig()", StringComparison.Ordinal));
            Assert.Single(warnings, w => w.Contains("ApplyDamgae(Int32)", StringComparison.Ordinal));
            // The Invoke warnings also contain "Pnig()", so the prefix is needed to single out the
            // one from SendMessage.
            Assert.Single(warnings, w => w.Contains("Pnig()", StringComparison.Ordinal) && w.StartsWith("SendMessage", StringComparison.Ordinal));
            Assert.Equal(0, r.damageTaken);
            Assert.DoesNotContain(Recorder.Calls, c => c.EndsWith(":Ping", StringComparison.Ordinal));
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }
    }

    sealed class DamageReceiver : Component
    {
    }

    [Fact]
    public void Template_InstancesAreIndependent_KeepName_AndRemapInnerReferences()
    {
        var t = GameObject.CreateTemplate("bullet_normal");
        var tr = t.AddComponent<Recorder>();
        // The child must be a template too, or its Recorder would wake and break the empty-log
        // check below.
        var child = new GameObject("tip", template: true);
        child.Transform.SetParent(t.Transform, false);
        var cr = child.AddComponent<Recorder>();
        tr.partner = cr;
        tr.label = "tpl";
        Assert.Empty(Recorder.Calls);

        var a = EngineObject.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity);
        var b = EngineObject.Instantiate(t);
        var ar = a.GetComponent<Recorder>()!;
        // Changing one copy's array must not reach the template or the other copy, so instances
        // need their own arrays rather than a shared reference.
        ar.numbers[0] = 99;
        ar.label = "changed";
        Assert.Equal("bullet_normal", a.Name);
        Assert.True(a.SourceTemplate == t);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // The template's partner points at the template's own tip. In the copy it must point at
        // the copied tip, found here by path.
        Assert.True(ar.partner == a.Transform.Find("tip")!.GetComponent<Recorder>());
        Assert.Equal(1, b.GetComponent<Recorder>()!.numbers[0]);
        Assert.Equal(1, tr.numbers[0]);
        // The entry carries the template's label, so fields are copied before Awake runs on the
        // instance.
        Assert.Contains("tpl:Awake", Recorder.Calls);
    }

    [Fact]
    public void KeptObjects_SurviveLoads_OthersAreUnloadedWithCallbacks()
    {
        SceneManager.Register("One", () => new GameObject("temp").AddComponent<Recorder>().label = "temp");
        SceneManager.Register("Two", () => new GameObject("two"));
        SceneManager.LoadImmediate("One");
        var kept = new GameObject("record") { Tag = "DataIntent" };
        // Made while scene One is active, so without this call it would be unloaded along with
        // "temp" when Two loads.
        EngineObject.DontDestroyOnLoad(kept);
        var op = SceneManager.LoadSceneAsync("Two");
        Engine.Run(3);
        Assert.True(op.IsDone);
        Assert.Equal("Two", SceneManager.ActiveSceneName);
        Assert.True(GameObject.FindWithTag("DataIntent") == kept);
        Assert.Null(GameObject.Find("temp"));
        Assert.Contains("temp:OnDestroy", Recorder.Calls);
    }

    [Fact]
    public void AsyncLoad_HoldsAtNinetyPercentUntilActivationAllowed()
    {
        SceneManager.Register("Next", () => new GameObject("next"));
        var op = SceneManager.LoadSceneAsync("Next");
        // Set before a frame runs, so the load can't activate first. Even after 30 frames the
        // scene's builder hasn't run and "next" can't be found; a single frame is enough once
        // activation is allowed.
        op.AllowSceneActivation = false;
        Engine.Run(30);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("next"));
        op.AllowSceneActivation = true;
        Engine.Run(1);
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("next"));
    }

    /// <summary>
    /// Heading is a turn about Y in degrees, with 0 facing +Z and 90 facing +X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    public void Heading_FacesTheConventionalDirection(float heading, float x, float y, float z)
    {
        var t = new GameObject("h").Transform;
        t.EulerAngles = new Vector3(0, heading, 0);
        AssertNear(new Vector3(x, y, z), t.Forward);
    }

    [Fact]
    public void Conventions_PitchDownRightHandAndEulerRoundTrip()
    {
        var t = new GameObject("p").Transform;
        t.EulerAngles = new Vector3(30, 0, 0);
        // A positive pitch looks down: 30 degrees gives a forward Y of -sin 30 = -0.5, and the
        // limit leaves room for rounding.
        Assert.True(t.Forward.Y < -0.49f);
        t.EulerAngles = Vector3.Zero;
        AssertNear(Vector3.UnitX, t.Right);
        var e = new Vector3(20, 135, 10);
        t.EulerAngles = e;
        AssertNear(e, t.EulerAngles, 0.01f);
        // z first, then x, then y
        var q = Quat.Euler(e);
        // A quaternion product applies its right-hand factor first, so the Z turn stands last.
        var composed = Quat.AngleAxis(e.Y, Vector3.UnitY) * Quat.AngleAxis(e.X, Vector3.UnitX) * Quat.AngleAxis(e.Z, Vector3.UnitZ);
        Assert.True(Quat.Angle(q, composed) < 0.01f);
        var look = Quat.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        // Looking along +X is a heading of 90. RotateTowards below may cover only 10 of those 90
        // degrees.
        Assert.Equal(90f, Quat.ToEuler(look).Y, 2);
        Assert.Equal(10f, Quat.Angle(Quaternion.Identity, Quat.RotateTowards(Quaternion.Identity, look, 10f)), 2);
    }

    [Fact]
    public void Hierarchy_WorldValuesAndPathFind()
    {
        var root = new GameObject("huojianchao (1)");
        var child = new GameObject("rocketPOS2");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        root.Transform.Position = new Vector3(10, 0, 0);
        root.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The heading of 90 turns the child's local offset of 2 along Z into 2 along X, and the
        // root adds 10, giving 12.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        Assert.True(GameObject.Find("huojianchao (1)/rocketPOS2") == child);
        // Without the false argument the world pose is kept, so position and facing stay the same
        // after the child leaves its parent.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
    }

    [Fact]
    public void Random_IsRepeatableAndIntegerRangeExcludesMax()
    {
        GameRandom.Seed(42);
        var a = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray();
        GameRandom.Seed(42);
        var b = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, 0, 2));
        // Shows the largest allowed value is reachable. The seed is fixed, so this can't fail by
        // chance from run to run.
        Assert.Contains(2, a);
    }

    /// <summary>
    /// Compares by distance between the vectors, not per component. The default tolerance suits
    /// unit-sized values; the Euler round trip passes a wider one because it's in degrees.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

public sealed class TemplateOwnershipTests : IDisposable
{
    public TemplateOwnershipTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Holds state that copying treats in different ways: list contents are carried over into a new
    /// list, while the dictionary starts empty and event handlers stay behind with the template.
    /// </summary>
    sealed class Clicky : Component
    {
        public readonly List<string> heard = new();
        public readonly Dictionary<string, int> cache = new();
        public event Action? Clicked;
        /// <summary>
        /// The attribute keeps the template's object out of the copy, so the two never share it.
        /// </summary>
        [NotCopied]
        public object? scratch = new();

        public void Raise() => Clicked?.Invoke();
    }

    [Fact]
    public void Copy_OwnsItsEventsCachesAndScratch_ButTakesTheTemplateList()
    {
        var t = GameObject.CreateTemplate("btn");
        var tc = t.AddComponent<Clicky>();
        var templateHeard = 0;
        // A handler carried over to the copy would raise this count when the copy is clicked.
        tc.Clicked += () => templateHeard++;
        tc.heard.Add("from template");
        tc.cache["k"] = 1;
        var copy = EngineObject.Instantiate(t).GetComponent<Clicky>()!;
        copy.Raise();
        Assert.Equal(0, templateHeard);
        Assert.Equal(["from template"], copy.heard);
        Assert.NotSame(tc.heard, copy.heard);
        Assert.Empty(copy.cache);
        Assert.NotSame(tc.scratch, copy.scratch);
    }

    sealed class Tuned : Component
    {
        public float speed = 1f;
        public System.Numerics.Vector3 offset;
        float hidden = 2f;

        public int Level { get; set; }

        public float Hidden => hidden;

        public void SetHidden(float v) => hidden = v;
    }

    [Fact]
    public void Copy_TakesValueFields_PublicPrivateAndAutoProperties()
    {
        var t = GameObject.CreateTemplate("tuned");
        var c = t.AddComponent<Tuned>();
        // Each value differs from its initializer or default, so a copy that merely ran the
        // constructor would fail. The private field and the storage behind Level have to be copied
        // as well as the public fields.
        c.speed = 7.5f;
        c.offset = new System.Numerics.Vector3(1, 2, 3);
        c.Level = 4;
        c.SetHidden(9f);
        var copy = EngineObject.Instantiate(t).GetComponent<Tuned>()!;
        Assert.Equal(7.5f, copy.speed);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.offset);
        Assert.Equal(4, copy.Level);
        Assert.Equal(9f, copy.Hidden);
        // Writing to the copy must leave the template at 7.5.
        copy.speed = 1f;
        Assert.Equal(7.5f, c.speed);
    }
}

public sealed class FixedStepSmoothingTests : IDisposable
{
    public FixedStepSmoothingTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    sealed class FixedMover : Component
    {
        public int steps;

        public override void FixedUpdate()
        {
            // Moves 30 units a second, which is 0.6 per 0.02-second step. It adds to the position
            // it reads, so it must see the last stepped pose; starting from a blended one would
            // lose distance at each step.
            Transform.Position += new System.Numerics.Vector3(30f * Time.DeltaTime, 0, 0);
            steps++;
        }
    }

    [Fact]
    public void AnObjectMovedInFixedUpdate_GlidesEveryFrame_AndStepsFromItsSteppedPose()
    {
        var go = new GameObject("cam");
        var mover = go.AddComponent<FixedMover>();
        go.AddComponent<FixedStepSmoothing>();
        // Lets motion and smoothing get going before the first position is compared.
        Engine.Run(5, 1f / 60f);
        var last = go.Transform.Position.X;
        for (var f = 0; f < 120; f++)
        {
            Engine.Frame(1f / 60f);
            var x = go.Transform.Position.X;
            // A frame of 1/60 second is shorter than a step, so some frames contain no step and an
            // unsmoothed object would stand still in them. Even motion would be about 0.5 per
            // frame, and the limit only rules out stalls.
            Assert.True(x - last > 0.05f, $"frame {f} stalled ({x - last})");
            last = x;
        }
        // Blended one step behind at most; never drifting from what the steps add up to.
        var stepped = mover.steps * 30f * 0.02f;
        // The object starts at X = 0, so steps times 0.6 is where it should be. The shown position
        // may trail by up to one step, 0.6, and the extra 0.001 on both sides covers rounding.
        Assert.InRange(stepped - go.Transform.Position.X, -1e-3f, (30f * 0.02f) + 1e-3f);
    }
}
