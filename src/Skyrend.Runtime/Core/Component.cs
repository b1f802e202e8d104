using System.Collections;
using System.Numerics;

namespace Skyrend.Runtime;

/// <summary>Components of types with a lower order update earlier in each phase; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, as the engine calls it:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component joins an active object (for an instantiated template: after the
/// whole copied tree exists); then <see cref="OnEnable"/>.</item>
/// <item><see cref="Start"/> once, at the next frame's commit point, before its first FixedUpdate and Update, after every
/// object created in the same frame has woken, so objects made together can find each other.</item>
/// <item>Each frame, in this order: <see cref="FixedUpdate"/> for each fixed 0.02 s step owed by scaled time (physics
/// steps follow each), <see cref="Update"/>, routines and delayed calls, <see cref="LateUpdate"/>, end-of-frame
/// routines, then committed destruction, then scene activation; drawing comes after the frame.</item>
/// <item><see cref="OnDisable"/> when disabled or its object deactivated; <see cref="OnDestroy"/> when destroyed (after
/// OnDisable). Routines and delayed calls die with the component; routines also stop when the object is deactivated.</item>
/// <item><see cref="OnApplicationPause"/> on focus loss and gain, <see cref="OnApplicationQuit"/> before exit.</item>
/// </list>
/// Only overridden per-frame methods are called, so empty components cost nothing per frame.
/// </summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;
    bool enabled = true;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component not attached");

    public Transform Transform => GameObject.Transform;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string t) => GameObject.CompareTag(t);

    /// <summary>Whether the per-frame callbacks run. Disabling fires OnDisable; it does not stop routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value == enabled)
            {
                return;
            }
            enabled = value;
            if (gameObject != null && !gameObject.IsTemplate && !IsDestroyed)
            {
                Engine.World.OnEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject != null && gameObject.ActiveInHierarchy && !IsDestroyed;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>OnEnable has run and OnDisable has not since.</summary>
    internal bool EnabledCalled { get; set; }

    internal long Sequence { get; set; }

    internal ComponentTypeInfo TypeInfo => ComponentTypeInfo.Of(GetType());

    internal void Attach(GameObject go)
    {
        gameObject = go;
        Name = go.Name;
    }

    internal void SetEnabledSilently(bool v) => enabled = v;

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    public virtual void OnApplicationPause(bool paused)
    {
    }

    public virtual void OnApplicationQuit()
    {
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public void SendMessage<T>(string method, T arg) => GameObject.SendMessage(method, arg);

    /// <summary>Starts a routine; it runs up to its first yield at once, then resumes as its yields say.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.World.Routines.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after a scaled delay.</summary>
    public void Invoke(string methodName, float delay) => Engine.World.Invokes.Add(this, methodName, delay, -1f);

    public void CancelInvoke() => Engine.World.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.World.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Engine.World.Invokes.IsInvoking(this, methodName);

    public bool IsInvoking() => Engine.World.Invokes.IsInvoking(this, null);

    protected static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation) =>
        Instantiate(template, position, rotation);
}

/// <summary>Per-type facts looked up once: which per-frame callbacks a component type overrides.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly Dictionary<Type, ComponentTypeInfo> cache = new();

    ComponentTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        Order = (UpdateOrderAttribute?)Attribute.GetCustomAttribute(t, typeof(UpdateOrderAttribute)) is { } a ? a.Order : 0;
        Fields = FieldCloner.FieldsOf(t);
        UnresetState = Pools.FindUnresetState(t);
    }

    /// <summary>A field a template copy leaves as the last life had it (null: the type pools safely).</summary>
    public System.Reflection.FieldInfo? UnresetState { get; }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasLateUpdate { get; }

    public int Order { get; }

    public System.Reflection.FieldInfo[] Fields { get; }

    public static ComponentTypeInfo Of(Type t)
    {
        if (!cache.TryGetValue(t, out var info))
        {
            info = new ComponentTypeInfo(t);
            cache[t] = info;
        }
        return info;
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
