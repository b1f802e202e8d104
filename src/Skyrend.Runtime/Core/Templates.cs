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
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(template, map);
        root.SourceTemplate = template.IsTemplate ? template : template.SourceTemplate ?? template;
        foreach (var (src, dst) in map)
        {
            if (src is Component sc && dst is Component dc && src is not Transform)
            {
                CopyFields(sc, dc, map);
            }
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

    static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        var plan = CopyPlan.Of(src.GetType());
        // Value fields (numbers, vectors, colours...) in one compiled copy: no boxing per field.
        plan.CopyValues(src, dst);
        foreach (var f in plan.ReferenceFields)
        {
            f.SetValue(dst, CloneValue(f.GetValue(src), map));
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
    static bool Copied(FieldInfo f)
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
                if (Copied(f))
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
