using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Skyrend.Runtime;

/// <summary>
/// Copies a template tree. Every component is copied field by field: arrays and lists are copied (their elements
/// too when they are engine objects), references to objects inside the copied tree are pointed at their copies,
/// references to outside objects (other templates, scene objects) are kept, and other values are shared as they are.
/// </summary>
internal static class Templates
{
    public static GameObject Instantiate(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (template == null)
        {
            throw new ArgumentNullException(nameof(template), "template is missing or destroyed");
        }
        GameObject root;
        if (template.Pool is { } pool && pool.TryTake(out var parked))
        {
            root = parked.Root;
            Revive(template, root);
        }
        else
        {
            var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
            root = CloneTree(template, map);
            root.SourceTemplate = template.IsTemplate ? template : template.SourceTemplate ?? template;
            var copy = template.Pool != null ? new PooledCopy(template.Pool, root, map) : null;
            foreach (var (src, dst) in map)
            {
                if (src is Component sc && dst is Component dc && src is not Transform)
                {
                    CopyFields(sc, dc, map, copy);
                }
            }
            root.PoolLink = copy;
        }
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }
        if (position.HasValue)
        {
            root.Transform.Position = position.Value;
        }
        if (rotation.HasValue)
        {
            root.Transform.Rotation = rotation.Value;
        }
        Engine.World.RegisterTree(root);
        return root;
    }

    /// <summary>A copy made ahead for a pool: complete, never registered, parked (reads as destroyed).</summary>
    public static PooledCopy CloneParked(GameObject template)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(template, map);
        root.SourceTemplate = template;
        var copy = new PooledCopy(template.Pool!, root, map);
        foreach (var (src, dst) in map)
        {
            if (src is Component sc && dst is Component dc && src is not Transform)
            {
                CopyFields(sc, dc, map, copy);
            }
        }
        root.PoolLink = copy;
        MarkParked(root);
        foreach (var (_, dst) in map)
        {
            switch (dst)
            {
                case Rigidbody rb:
                    PhysicsWorld.Current.PrepareSpare(rb);
                    break;
                case Rendering.ParticleSystem ps:
                    ps.PrepareBuffer();
                    break;
                case Rendering.TrailRenderer trail:
                    trail.PrepareBuffer();
                    break;
                case IPoolPrepare prepare:
                    prepare.PrepareForPool();
                    break;
            }
        }
        return copy;
    }

    static void MarkParked(GameObject go)
    {
        go.IsTemplate = false;
        go.IsDestroyed = true;
        foreach (var c in go.components)
        {
            c.IsDestroyed = true;
        }
        foreach (var child in go.Transform.children)
        {
            MarkParked(child.GameObject);
        }
    }

    /// <summary>A copy that will not be used again: the physics bodies it kept for its next life go back.</summary>
    public static void Discard(PooledCopy copy)
    {
        foreach (var (_, dst) in copy.Map)
        {
            if (dst is Rigidbody rb)
            {
                PhysicsWorld.DropSpare(rb);
            }
        }
    }

    /// <summary>
    /// Puts a destroyed copy back as the template has it: names, tags, layers, active flags, local poses and every
    /// copied field, then each <see cref="IPoolReset"/>. False (the copy is dropped) when its tree no longer matches
    /// the template's.
    /// </summary>
    public static bool ResetForPark(PooledCopy copy)
    {
        var template = copy.Pool.Template;
        if (!SameShape(template, copy.Root, copy.Map))
        {
            return false;
        }
        ResetNode(template, copy.Map);
        foreach (var (src, dst) in copy.Map)
        {
            if (src is Component sc && dst is Component dc && src is not Transform)
            {
                CopyFieldsInPlace(sc, dc, copy);
            }
        }
        foreach (var (_, dst) in copy.Map)
        {
            if (dst is IPoolReset r)
            {
                r.ResetForPool();
            }
        }
        return true;
    }

    static bool SameShape(GameObject t, GameObject c, Dictionary<EngineObject, EngineObject> map)
    {
        if (!map.TryGetValue(t, out var mapped) || !ReferenceEquals(mapped, c) || t.components.Count != c.components.Count)
        {
            return false;
        }
        for (var i = 0; i < t.components.Count; i++)
        {
            if (!map.TryGetValue(t.components[i], out var mc) || !ReferenceEquals(mc, c.components[i]))
            {
                return false;
            }
        }
        var tc = t.Transform.children;
        var cc = c.Transform.children;
        if (tc.Count != cc.Count)
        {
            return false;
        }
        for (var i = 0; i < tc.Count; i++)
        {
            if (!SameShape(tc[i].GameObject, cc[i].GameObject, map))
            {
                return false;
            }
        }
        return true;
    }

    static void ResetNode(GameObject t, Dictionary<EngineObject, EngineObject> map)
    {
        var c = (GameObject)map[t];
        c.Name = t.Name;
        c.Layer = t.Layer;
        c.SetTagRaw(t.Tag);
        c.SetActiveRaw(t.ActiveSelf);
        c.Kept = false;
        c.Transform.ResetLocal(t.Transform);
        for (var i = 0; i < t.components.Count; i++)
        {
            var tc = t.components[i];
            var cc = c.components[i];
            cc.Name = c.Name;
            cc.SetEnabledSilently(tc.Enabled);
        }
        foreach (var child in t.Transform.children)
        {
            ResetNode(child.GameObject, map);
        }
    }

    /// <summary>A parked copy's next life: live again, with a fresh lifecycle; earlier delayed work lapses.</summary>
    static void Revive(GameObject template, GameObject root)
    {
        root.SourceTemplate = template;
        Wake(root);
    }

    static void Wake(GameObject go)
    {
        go.IsDestroyed = false;
        go.PendingDestroy = false;
        go.Life++;
        go.IsTemplate = true; // until RegisterTree takes it in, as a fresh copy is
        foreach (var c in go.components)
        {
            c.IsDestroyed = false;
            c.PendingDestroy = false;
            c.Life++;
            c.Awoken = false;
            c.Started = false;
            c.EnabledCalled = false;
        }
        foreach (var child in go.Transform.children)
        {
            Wake(child.GameObject);
        }
    }

    static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new GameObject(src.Name, template: true)
        {
            Layer = src.Layer,
        };
        dst.Tag = src.Tag;
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.CopyLocal(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            var copy = (Component)RuntimeHelpersShim.CreateUninitialized(c.GetType());
            dst.AddCloned(copy);
            copy.SetEnabledSilently(c.Enabled);
            map[c] = copy;
        }
        foreach (var child in src.Transform.children)
        {
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }
            var cc = CloneTree(child.GameObject, map);
            dst.Transform.AttachChildRaw(cc.Transform);
        }
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map, PooledCopy? pooled = null)
    {
        var plan = CopyPlan.Of(src.GetType());
        // Value fields (numbers, vectors, colours...) in one compiled copy: no boxing per field.
        plan.CopyValues(src, dst);
        var owned = pooled != null ? pooled.OwnedOf(dst, plan.ReferenceFields.Length) : null;
        for (var i = 0; i < plan.ReferenceFields.Length; i++)
        {
            var f = plan.ReferenceFields[i];
            var v = CloneValue(f.GetValue(src), map);
            f.SetValue(dst, v);
            if (owned != null && v is Array or IList)
            {
                owned[i] = v;
            }
        }
    }

    /// <summary>The template copy again, into a copy's existing arrays and lists where they fit: no allocation.</summary>
    /// <remarks>Only the arrays and lists the copy's own cloning made are refilled: a field may point at someone
    /// else's by now (a shot handed its launcher's target list), and that one must not be written.</remarks>
    static void CopyFieldsInPlace(Component src, Component dst, PooledCopy copy)
    {
        var map = copy.Map;
        var plan = CopyPlan.Of(src.GetType());
        plan.CopyValues(src, dst);
        var owned = copy.OwnedOf(dst, plan.ReferenceFields.Length);
        for (var i = 0; i < plan.ReferenceFields.Length; i++)
        {
            var f = plan.ReferenceFields[i];
            var v = f.GetValue(src);
            switch (v)
            {
                case null:
                    f.SetValue(dst, null);
                    break;
                case EngineObject eo:
                    f.SetValue(dst, map.TryGetValue(eo, out var m) ? m : eo);
                    break;
                case Array arr when owned[i] is Array mine && mine.GetType() == arr.GetType() && mine.Length == arr.Length:
                    CopyArrayInPlace(arr, mine, map);
                    f.SetValue(dst, mine);
                    break;
                case IList list when owned[i] is IList mine && mine.GetType() == list.GetType():
                    mine.Clear();
                    foreach (var item in list)
                    {
                        mine.Add(CloneValue(item, map));
                    }
                    f.SetValue(dst, mine);
                    break;
                default:
                    var fresh = CloneValue(v, map);
                    f.SetValue(dst, fresh);
                    owned[i] = fresh is Array or IList ? fresh : null;
                    break;
            }
        }
    }

    static void CopyArrayInPlace(Array from, Array into, Dictionary<EngineObject, EngineObject> map)
    {
        var element = from.GetType().GetElementType()!;
        if (element.IsValueType || element == typeof(string))
        {
            Array.Copy(from, into, from.Length);
            return;
        }
        for (var i = 0; i < from.Length; i++)
        {
            into.SetValue(CloneValue(from.GetValue(i), map), i);
        }
    }

    /// <summary>How one component type is copied: a compiled copy of its value fields, reflection for the rest.</summary>
    sealed class CopyPlan
    {
        static readonly Dictionary<Type, CopyPlan> plans = new();

        CopyPlan(Type t)
        {
            var values = new List<FieldInfo>();
            var refs = new List<FieldInfo>();
            foreach (var f in ComponentTypeInfo.Of(t).Fields)
            {
                (f.FieldType.IsValueType && !f.IsInitOnly ? values : refs).Add(f);
            }
            ReferenceFields = refs.ToArray();
            var a = System.Linq.Expressions.Expression.Parameter(typeof(Component), "src");
            var b = System.Linq.Expressions.Expression.Parameter(typeof(Component), "dst");
            var ta = System.Linq.Expressions.Expression.Convert(a, t);
            var tb = System.Linq.Expressions.Expression.Convert(b, t);
            var body = new List<System.Linq.Expressions.Expression>();
            foreach (var f in values)
            {
                body.Add(System.Linq.Expressions.Expression.Assign(
                    System.Linq.Expressions.Expression.Field(tb, f), System.Linq.Expressions.Expression.Field(ta, f)));
            }
            body.Add(System.Linq.Expressions.Expression.Empty());
            CopyValues = System.Linq.Expressions.Expression.Lambda<Action<Component, Component>>(
                System.Linq.Expressions.Expression.Block(body), a, b).Compile();
        }

        public Action<Component, Component> CopyValues { get; }

        public FieldInfo[] ReferenceFields { get; }

        public static CopyPlan Of(Type t)
        {
            if (!plans.TryGetValue(t, out var p))
            {
                p = new CopyPlan(t);
                plans[t] = p;
            }
            return p;
        }
    }

    static object? CloneValue(object? v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case string:
                return v;
            case Array arr:
                {
                    var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                    for (var i = 0; i < arr.Length; i++)
                    {
                        copy.SetValue(CloneValue(arr.GetValue(i), map), i);
                    }
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(CloneValue(item, map));
                    }
                    return copy;
                }
            default:
                return v;
        }
    }
}

/// <summary>The instance fields a copy takes over from its template, down to (not including) the engine's base types.</summary>
internal static class FieldCloner
{
    /// <summary>
    /// Not copied, so the copy keeps what its own constructor made: [NotCopied] fields, delegates and events
    /// (their targets belong to the template), and readonly fields holding a class other than an array or list
    /// (owned state such as click events, caches and buffers). Readonly value fields are left alone too.
    /// </summary>
    internal static bool IsCopied(FieldInfo f)
    {
        if (f.IsDefined(typeof(NotCopiedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType))
        {
            return false;
        }
        if (!f.IsInitOnly)
        {
            return true;
        }
        var t = f.FieldType;
        return !t.IsValueType && (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)));
    }

    public static FieldInfo[] FieldsOf(Type t)
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsCopied(f))
                {
                    list.Add(f);
                }
            }
        }
        return list.ToArray();
    }
}

internal static class RuntimeHelpersShim
{
    /// <summary>Constructs a component with its constructor, so field initialisers of non-copied state run.</summary>
    public static object CreateUninitialized(Type t) => Activator.CreateInstance(t, nonPublic: true)!;
}

/// <summary>A component field that a copy made from a template does not take over (it keeps its own initial value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

