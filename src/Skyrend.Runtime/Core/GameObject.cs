using System.Numerics;

namespace Skyrend.Runtime;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and components.
/// Objects made with <c>new</c> join the active scene at once (their components wake immediately);
/// templates made with <see cref="CreateTemplate"/> belong to no scene and get no callbacks until instantiated.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    string tag = "Untagged";
    bool activeSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, template: false)
    {
    }

    internal GameObject(string name, bool template)
    {
        Name = name;
        IsTemplate = template;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (!template)
        {
            Engine.World.Register(this);
        }
    }

    /// <summary>Creates a template: a tree that lives outside every scene and serves only to be instantiated.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    public Transform Transform { get; }

    /// <summary>True for templates and their children.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>The template this object was instantiated from (its name is the template's name).</summary>
    public GameObject? SourceTemplate { get; internal set; }

    /// <summary>Kept across scene loads (set on the root by DontDestroyOnLoad).</summary>
    public bool Kept { get; internal set; }

    /// <summary>The scene the root object was created in.</summary>
    public string SceneName { get; internal set; } = "";

    internal long Sequence { get; set; }

    /// <summary>On a pooled template: its parked copies.</summary>
    internal TemplatePool? Pool { get; set; }

    /// <summary>On the root of a copy of a pooled template: how it goes back to the pool.</summary>
    internal PooledCopy? PoolLink { get; set; }

    internal void SetTagRaw(string value) => tag = value;

    public int Layer { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= "Untagged";
            if (value == tag)
            {
                return;
            }
            var old = tag;
            tag = value;
            if (!IsTemplate && !IsDestroyed)
            {
                Engine.World.Retag(this, old);
            }
        }
    }

    public bool CompareTag(string t) => tag == t;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsTemplate)
            {
                return false;
            }
            for (var t = Transform; t != null; t = t.ParentInternal)
            {
                if (!t.GameObject.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (value == activeSelf)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive && !IsTemplate)
        {
            Engine.World.OnActiveChanged(this, isActive);
        }
    }

    internal void SetActiveRaw(bool v) => activeSelf = v;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name));
        AddExisting(c);
        return c;
    }

    void AddExisting(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed {Name}");
        }
        c.Attach(this);
        components.Add(c);
        if (!IsTemplate)
        {
            Engine.World.OnComponentAdded(c);
        }
    }

    /// <summary>Used by instantiation: attaches a copied component without waking it.</summary>
    internal void AddCloned(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.GameObject.activeSelf)
            {
                continue;
            }
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.ParentInternal)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Calls <paramref name="method"/>() on every component that has it. No receiver is required.</summary>
    public void SendMessage(string method)
    {
        var delivered = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (Messages.Get(c.GetType(), method) is { } call)
            {
                call(c);
                delivered = true;
            }
        }
        if (!delivered && !Messages.IsKnownName(method, 0))
        {
            Messages.WarnOnce(null, method, $"SendMessage: no component has a method {method}(); the message to {Name} went nowhere");
        }
    }

    /// <summary>Makes the calls of <paramref name="method"/>(<typeparamref name="T"/>) for every component type that has
    /// it, so the first message of a kind to each type allocates nothing (scene load). Returns how many types have it.</summary>
    public static int PrepareMessage<T>(string method) => Messages.Prepare<T>(method);

    /// <summary>Calls <paramref name="method"/>(arg) on every component that has it. No receiver is required; no allocation per call.</summary>
    public void SendMessage<T>(string method, T arg)
    {
        var delivered = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (Messages.Get<T>(c.GetType(), method) is { } call)
            {
                call(c, arg);
                delivered = true;
            }
        }
        if (!delivered && !Messages.IsKnownName(method, 1))
        {
            Messages.WarnOnce(typeof(T), method, $"SendMessage: no component has a method {method}({typeof(T).Name}); the message to {Name} went nowhere");
        }
    }

    /// <summary>SendMessage on this object and every active descendant.</summary>
    public void BroadcastMessage<T>(string method, T arg)
    {
        SendMessage(method, arg);
        for (var i = 0; i < Transform.children.Count; i++)
        {
            var child = Transform.children[i].GameObject;
            if (child.activeSelf)
            {
                child.BroadcastMessage(method, arg);
            }
        }
    }

    /// <summary>The first active object with the tag, in creation order, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.World.FindWithTag(tag);

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.World.FindAllWithTag(tag);

    /// <summary>Fills <paramref name="results"/> (cleared first) with every active object with the tag, in creation
    /// order, without allocating: for look-ups made every frame.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => Engine.World.FindAllWithTag(tag, results);

    /// <summary>The first active object with the name, or a path "root/child/grandchild".</summary>
    public static GameObject? Find(string nameOrPath) => Engine.World.Find(nameOrPath);

    /// <summary>Creates an object in the active scene at a position.</summary>
    public static GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
        }
        go.Transform.Position = position;
        return go;
    }
}
