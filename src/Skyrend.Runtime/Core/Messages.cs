using System.Reflection;

namespace Skyrend.Runtime;

/// <summary>
/// Method-by-name dispatch, resolved once per (type, name, argument type) into a typed delegate, so sending a
/// message costs a dictionary look-up and a call, with no allocation.
/// </summary>
internal static class Messages
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static readonly Dictionary<Type, Dictionary<string, Action<Component>?>> noArg = new();

    public static Action<Component>? Get(Type type, string method)
    {
        if (noArg.TryGetValue(type, out var known) && known.TryGetValue(method, out var d))
        {
            return d;
        }
        if (!MayDeclare(type, method, 0))
        {
            return null;
        }
        var mi = FindMethod(type, method, null);
        d = mi == null ? null : (Action<Component>)typeof(Invoker0<>).MakeGenericType(type)
            .GetMethod(nameof(Invoker0<Component>.Create))!.Invoke(null, [mi])!;
        For(noArg, type)[method] = d;
        return d;
    }

    // Two levels rather than a tuple key: a (Type, string) key allocated on every look-up here.
    static Dictionary<string, TV> For<TV>(Dictionary<Type, Dictionary<string, TV>> map, Type type)
    {
        if (!map.TryGetValue(type, out var byName))
        {
            byName = new Dictionary<string, TV>(StringComparer.Ordinal);
            map[type] = byName;
        }
        return byName;
    }

    public static Action<Component, T>? Get<T>(Type type, string method) => Cache<T>.Get(type, method);

    /// <summary>
    /// Resolves <paramref name="method"/>(<typeparamref name="T"/>) now for every component type whose line declares
    /// a method of that name: the first message to each type makes its call through reflection (kilobytes), which
    /// a scene does at load rather than on its first hit. Returns how many types got a call.
    /// </summary>
    public static int Prepare<T>(string method)
    {
        ReadNewAssemblies();
        var ready = 0;
        foreach (var type in indexed.ToArray()) // a copy: resolving may read an assembly loaded meanwhile
        {
            if (!type.IsAbstract && !type.ContainsGenericParameters && MayDeclare(type, method, 1) && Cache<T>.Get(type, method) != null)
            {
                ready++;
            }
        }
        return ready;
    }

    static readonly HashSet<(Type?, string)> warned = new();
    static readonly HashSet<(string, int)> knownNames = new();

    // Each read type's own method names by argument count: a name none of a type's classes declares is a miss told
    // without reflection (which makes arrays of methods) and without a cache entry for the type.
    static readonly HashSet<(Type, string, int)> declared = new();
    static readonly HashSet<Type> indexed = new();
    static readonly HashSet<Assembly> scanned = new();
    static volatile bool namesStale = true;

    // Framework assemblies load all through a run (the later compiler tiers load some on their own thread): only
    // one that can hold components makes the names stale, or a battle frame would look at every assembly again.
    static Messages() => AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
    {
        if (CanHoldComponents(e.LoadedAssembly))
        {
            namesStale = true;
        }
    };

    /// <summary>Logs <paramref name="message"/> the first time a name is missed for <paramref name="type"/>, so a
    /// misspelt name shows in the log without flooding it.</summary>
    public static void WarnOnce(Type? type, string method, string message)
    {
        if (warned.Add((type, method)))
        {
            Log.Warning(message);
        }
    }

    /// <summary>
    /// True when some component type declares a method of this name taking <paramref name="arity"/> arguments. A
    /// message that no component on its object receives is normal (no receiver is required); one whose name no
    /// component anywhere has is a typo.
    /// </summary>
    public static bool IsKnownName(string method, int arity)
    {
        ReadNewAssemblies();
        return knownNames.Contains((method, arity));
    }

    public static void ReadNewAssemblies()
    {
        // Only assemblies loaded since the last look are read, and only those that can hold components: an
        // assembly the framework loads mid-battle once made this re-read every type of the process (megabytes).
        while (namesStale)
        {
            namesStale = false;
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (scanned.Add(a) && CanHoldComponents(a))
                {
                    AddNames(a);
                }
            }
        }
    }

    static bool CanHoldComponents(Assembly a)
    {
        var runtime = typeof(Component).Assembly;
        if (a == runtime)
        {
            return true;
        }
        if (a.IsDynamic)
        {
            return false;
        }
        var name = runtime.GetName().Name;
        return Array.Exists(a.GetReferencedAssemblies(), r => r.Name == name);
    }

    static void AddNames(Assembly a)
    {
        Type[] types;
        try
        {
            types = a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, t => t != null)!;
        }
        foreach (var t in types)
        {
            if (!typeof(Component).IsAssignableFrom(t))
            {
                continue;
            }
            for (var x = t; x != null && indexed.Add(x); x = x.BaseType)
            {
                foreach (var m in x.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    var arity = m.GetParameters().Length;
                    declared.Add((x, m.Name, arity));
                    if (x == t)
                    {
                        knownNames.Add((m.Name, arity));
                    }
                }
            }
        }
    }

    /// <summary>False when no class of <paramref name="type"/>'s line declares a method of this name and argument
    /// count (a certain miss); true when one does, or when the line was not read.</summary>
    static bool MayDeclare(Type type, string method, int arity)
    {
        ReadNewAssemblies();
        for (var t = type; t != null; t = t.BaseType)
        {
            if (!indexed.Contains(t))
            {
                return true;
            }
            if (declared.Contains((t, method, arity)))
            {
                return true;
            }
        }
        return false;
    }

    internal static MethodInfo? FindMethod(Type type, string name, Type? arg)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ReturnType != typeof(void) && m.ReturnType != typeof(System.Collections.IEnumerator) || m.IsGenericMethod)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (arg == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == arg)
                {
                    return m;
                }
            }
        }
        return null;
    }

    static class Cache<T>
    {
        static readonly Dictionary<Type, Dictionary<string, Action<Component, T>?>> map = new();

        public static Action<Component, T>? Get(Type type, string method)
        {
            if (map.TryGetValue(type, out var known) && known.TryGetValue(method, out var d))
            {
                return d;
            }
            if (!MayDeclare(type, method, 1))
            {
                return null;
            }
            d = null;
            var mi = FindMethod(type, method, typeof(T));
            if (mi != null)
            {
                d = (Action<Component, T>)typeof(Invoker1<,>).MakeGenericType(type, typeof(T))
                    .GetMethod(nameof(Invoker1<Component, T>.Create))!.Invoke(null, [mi])!;
            }
            else if (FindAnyOneArg(type, method) is { } loose)
            {
                // Different parameter type (int sent to a float method, say): converted as Convert.ChangeType
                // would, through a compiled call where System.Convert has the pair, else by boxing.
                var pt = loose.GetParameters()[0].ParameterType;
                d = ConvertingCall(loose, pt) ??
                    ((c, a) => loose.Invoke(c, [Convert.ChangeType(a, pt, System.Globalization.CultureInfo.InvariantCulture)]));
            }
            For(map, type)[method] = d;
            return d;
        }

        /// <summary>c.method(Convert.ToX(a)) compiled once; null when System.Convert has no such overload.</summary>
        static Action<Component, T>? ConvertingCall(MethodInfo method, Type parameter)
        {
            if (!typeof(T).IsPrimitive)
            {
                return null; // text and the like convert by culture: keep ChangeType's invariant one
            }
            var convert = typeof(Convert).GetMethod("To" + parameter.Name, BindingFlags.Public | BindingFlags.Static, [typeof(T)]);
            if (convert == null || convert.ReturnType != parameter || method.DeclaringType == null)
            {
                return null;
            }
            var c = System.Linq.Expressions.Expression.Parameter(typeof(Component), "c");
            var a = System.Linq.Expressions.Expression.Parameter(typeof(T), "a");
            var call = System.Linq.Expressions.Expression.Call(
                System.Linq.Expressions.Expression.Convert(c, method.DeclaringType), method, System.Linq.Expressions.Expression.Call(convert, a));
            return System.Linq.Expressions.Expression.Lambda<Action<Component, T>>(call, c, a).Compile();
        }

        static MethodInfo? FindAnyOneArg(Type type, string name)
        {
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == name && m.GetParameters().Length == 1 && typeof(IConvertible).IsAssignableFrom(m.GetParameters()[0].ParameterType) && typeof(IConvertible).IsAssignableFrom(typeof(T)))
                    {
                        return m;
                    }
                }
            }
            return null;
        }
    }

    static class Invoker0<TC>
        where TC : Component
    {
        public static Action<Component> Create(MethodInfo mi)
        {
            if (mi.ReturnType == typeof(System.Collections.IEnumerator))
            {
                // A routine called by name starts as a routine, the way delayed calls of routines behave in the engine.
                var f = (Func<TC, System.Collections.IEnumerator>)mi.CreateDelegate(typeof(Func<TC, System.Collections.IEnumerator>));
                return c => c.StartRoutine(f((TC)c));
            }
            var d = (Action<TC>)mi.CreateDelegate(typeof(Action<TC>));
            return c => d((TC)c);
        }
    }

    static class Invoker1<TC, TA>
        where TC : Component
    {
        public static Action<Component, TA> Create(MethodInfo mi)
        {
            if (mi.ReturnType == typeof(System.Collections.IEnumerator))
            {
                var f = (Func<TC, TA, System.Collections.IEnumerator>)mi.CreateDelegate(typeof(Func<TC, TA, System.Collections.IEnumerator>));
                return (c, a) => c.StartRoutine(f((TC)c, a));
            }
            var d = (Action<TC, TA>)mi.CreateDelegate(typeof(Action<TC, TA>));
            return (c, a) => d((TC)c, a);
        }
    }
}
