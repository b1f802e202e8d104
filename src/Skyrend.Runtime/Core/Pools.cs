using System.Reflection;

namespace Skyrend.Runtime;

/// <summary>
/// A component type whose copies keep state the template copy does not reset (buffers, caches, owned objects):
/// it puts that state back as a fresh copy would have it, so a pooled copy of its template can be reused.
/// </summary>
public interface IPoolReset
{
    /// <summary>Called when a destroyed copy is parked, after its fields were copied again from the template.</summary>
    void ResetForPool();
}

/// <summary>A component type that makes, in a copy made ahead for a pool, what its first life would otherwise make.</summary>
public interface IPoolPrepare
{
    /// <summary>Called once on each copy made ahead, parked (it reads as destroyed).</summary>
    void PrepareForPool();
}

/// <summary>
/// Keeps destroyed copies of short-lived templates (shots, shells, flashes, hit effects) for reuse, so firing and
/// hitting allocate nothing once a battle runs. <see cref="Prepare"/> at scene load marks a template pooled and fills
/// its pool; from then on <see cref="EngineObject.Instantiate(GameObject)"/> hands out a parked copy when one is
/// there, and <see cref="EngineObject.Destroy"/> of a copy's root parks it at the end-of-frame commit instead of
/// dropping it. A reused copy is indistinguishable from a fresh one: every field is copied again from the template,
/// the lifecycle (Awake, OnEnable, Start ... OnDisable, OnDestroy) runs again, and delayed destructions, routines and
/// delayed calls of its earlier life are void. While parked, it reads as destroyed through every kept reference.
/// A copy whose tree changed during its life (a child moved out, a component added or removed) is not parked.
/// </summary>
public static class Pools
{
    static readonly List<TemplatePool> all = new();

    /// <summary>Marks <paramref name="template"/> pooled and fills its pool up to <paramref name="count"/> parked
    /// copies. Safe to call again (it only tops the pool up). Returns false, with a warning once, when one of the
    /// template's component types keeps state a copy cannot reset (it then stays unpooled).</summary>
    public static bool Prepare(GameObject template, int count)
    {
        if (template == null || !template.IsTemplate)
        {
            return false;
        }
        if (template.Pool == null)
        {
            var reason = Unpoolable(template);
            if (reason != null)
            {
                Log.Warning($"pool: {template.Name} stays unpooled: {reason}");
                return false;
            }
            template.Pool = new TemplatePool(template);
            all.Add(template.Pool);
        }
        template.Pool.Fill(count);
        ReserveTags(template, count);
        ReserveForParked();
        return true;
    }

    static void ReserveTags(GameObject node, int count)
    {
        Engine.World.ReserveTag(node.Tag, count);
        foreach (var child in node.Transform.children)
        {
            ReserveTags(child.GameObject, count);
        }
    }

    /// <summary>
    /// Sizes the per-frame lists of the world and the physics for every parked copy alive at once, so the lists
    /// reach their battle size at load: grown one doubling at a time, they allocated through a short sortie's first
    /// minutes.
    /// </summary>
    static void ReserveForParked()
    {
        int objects = 0, components = 0, bodies = 0, colliders = 0;
        foreach (var pool in all)
        {
            objects += pool.Count * pool.ObjectsPerCopy;
            components += pool.Count * pool.ComponentsPerCopy;
            bodies += pool.Count * pool.BodiesPerCopy;
            colliders += pool.Count * pool.CollidersPerCopy;
        }
        Engine.World.Reserve(objects, components);
        if (bodies + colliders > 0)
        {
            PhysicsWorld.Current.Reserve(bodies, colliders);
        }
    }

    /// <summary>Copies parked for <paramref name="template"/> now (0 when it is not pooled).</summary>
    public static int Parked(GameObject template) => template?.Pool?.Count ?? 0;

    /// <summary>Copies made because the pool was empty (each an allocation a bigger pool would have saved).</summary>
    public static int Misses(GameObject template) => template?.Pool?.Misses ?? 0;

    /// <summary>Templates with copies parked now (the renderer uploads their meshes with the scene's first frame).</summary>
    internal static void ForEachStocked(Action<GameObject> visit)
    {
        foreach (var p in all)
        {
            if (p.Count > 0)
            {
                visit(p.Template);
            }
        }
    }

    /// <summary>Every pooled template with its parked copies and misses so far (benches: a pool that runs dry allocates).</summary>
    internal static IEnumerable<(string Template, int Parked, int Misses)> Census() =>
        all.Select(p => (p.Template.Name, p.Count, p.Misses));

    /// <summary>Drops every parked copy and unmarks every pooled template (engine reset, tests).</summary>
    public static void Clear()
    {
        foreach (var p in all)
        {
            p.Template.Pool = null;
            p.Drop();
        }
        all.Clear();
    }

    /// <summary>Drops the parked copies but keeps the templates pooled (scene unload: memory goes back).</summary>
    public static void Trim()
    {
        foreach (var p in all)
        {
            p.Drop();
        }
    }

    static string? Unpoolable(GameObject template)
    {
        foreach (var c in template.components)
        {
            if (c is Transform || c is IPoolReset)
            {
                continue;
            }
            var field = ComponentTypeInfo.Of(c.GetType()).UnresetState;
            if (field != null)
            {
                return $"{c.GetType().Name}.{field.Name} is not reset by the template copy";
            }
        }
        foreach (var child in template.Transform.children)
        {
            var reason = Unpoolable(child.GameObject);
            if (reason != null)
            {
                return reason;
            }
        }
        return null;
    }

    /// <summary>The first field of a component type that a template copy leaves as the last life had it, or null.</summary>
    internal static FieldInfo? FindUnresetState(Type t)
    {
        for (var x = t; x != null && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType && f.IsInitOnly)
                {
                    continue; // fixed at construction
                }
                if (!FieldCloner.IsCopied(f))
                {
                    return f;
                }
            }
        }
        return null;
    }
}

/// <summary>The parked copies of one template.</summary>
internal sealed class TemplatePool(GameObject template)
{
    // First in, first out: every copy made at load gets its physics body and particle buffer within the first
    // round of the pool, early in the battle; handed out last-parked-first, the untouched ones would keep making
    // them, a few at a time, for as long as the battle runs.
    readonly Queue<PooledCopy> parked = new();

    public GameObject Template { get; } = template;

    public int Count => parked.Count;

    public int Misses { get; private set; }

    /// <summary>What one copy adds to the world's lists once live (counted on the first copy).</summary>
    public int ObjectsPerCopy { get; private set; }

    public int ComponentsPerCopy { get; private set; }

    public int BodiesPerCopy { get; private set; }

    public int CollidersPerCopy { get; private set; }

    public void Fill(int count)
    {
        while (parked.Count < count)
        {
            var copy = Templates.CloneParked(Template);
            if (ObjectsPerCopy == 0)
            {
                Tally(copy);
            }
            parked.Enqueue(copy);
        }
    }

    void Tally(PooledCopy copy)
    {
        foreach (var (_, made) in copy.Map)
        {
            switch (made)
            {
                case GameObject:
                    ObjectsPerCopy++;
                    break;
                case Transform:
                    break;
                case Component c:
                    ComponentsPerCopy++;
                    BodiesPerCopy += c is Rigidbody ? 1 : 0;
                    CollidersPerCopy += c is Collider ? 1 : 0;
                    break;
            }
        }
    }

    public bool TryTake(out PooledCopy copy)
    {
        if (parked.TryDequeue(out copy!))
        {
            return true;
        }
        Misses++;
        return false;
    }

    public void Park(PooledCopy copy) => parked.Enqueue(copy);

    public void Drop()
    {
        foreach (var copy in parked)
        {
            Templates.Discard(copy);
        }
        parked.Clear();
    }
}

/// <summary>A copy of a pooled template: its root and the template-to-copy map its fields are reset through.</summary>
internal sealed class PooledCopy(TemplatePool pool, GameObject root, Dictionary<EngineObject, EngineObject> map)
{
    public TemplatePool Pool { get; } = pool;

    public GameObject Root { get; } = root;

    public Dictionary<EngineObject, EngineObject> Map { get; } = map;

    /// <summary>Per component, the arrays and lists its cloning made (by reference field), refilled in place.</summary>
    readonly Dictionary<Component, object?[]> owned = new(ReferenceEqualityComparer.Instance);

    public object?[] OwnedOf(Component c, int fields)
    {
        if (!owned.TryGetValue(c, out var slots) || slots.Length != fields)
        {
            slots = new object?[fields];
            owned[c] = slots;
        }
        return slots;
    }
}
