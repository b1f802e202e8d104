using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyrend.Runtime;

/// <summary>
/// Compiles the methods of the game, the runtime and the physics library on a worker while a loading screen runs, so the scenes after it do not
/// pay for compiling their code on their first frame. Once per process; methods of open generic types and methods
/// without a body are left to compile when first called.
/// </summary>
public static class CodeWarmup
{
    static int started;

    /// <summary>Milliseconds the last warm-up took, and the methods it compiled (0 while it runs).</summary>
    public static (double Milliseconds, int Methods) Last { get; private set; }

    /// <summary>Starts compiling <paramref name="game"/>'s methods, the runtime's and the physics library's.</summary>
    public static Task Start(Assembly game) => Start([game, typeof(CodeWarmup).Assembly, typeof(Jitter2.World).Assembly]);

    static Task Start(Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref started, 1) == 1)
        {
            return Task.CompletedTask;
        }
        return Task.Run(() =>
        {
            var sw = Stopwatch.StartNew();
            var types = assemblies.SelectMany(Types).Where(t => !t.ContainsGenericParameters).ToArray();
            var count = 0;
            // On half the cores it is done in a fifth of the bar's run (alone it took most of it); the main thread
            // and the rasterizer keep the rest.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
            Parallel.ForEach(types, options, t => Interlocked.Add(ref count, Prepare(t)));
            // Generic collections over structs and enums are compiled apart for each, on first use: those the code keeps
            // in its fields, with their enumerators and helpers, are compiled here too.
            var closed = types.SelectMany(ClosedFieldTypes).Distinct().ToArray();
            Parallel.ForEach(closed, options, t => Interlocked.Add(ref count, Prepare(t)));
            try
            {
                PhysicsRehearsal.Run();
            }
            catch (Exception e)
            {
                // A warm-up that fails leaves the code to compile on first use, as before.
                Log.Warning($"physics rehearsal: {e.Message}");
            }
            Last = (sw.Elapsed.TotalMilliseconds, count);
            Log.Info($"code warm-up: {count} methods compiled in {Last.Milliseconds:0} ms");
        });
    }

    /// <summary>
    /// Compiles the methods of <paramref name="types"/> here and now, on the calling thread; a worker with time to
    /// spare uses it for the code a first frame is about to run.
    /// </summary>
    public static int PrepareNow(IEnumerable<Type> types)
    {
        var count = 0;
        foreach (var t in types)
        {
            if (!t.ContainsGenericParameters)
            {
                count += Prepare(t);
            }
        }
        return count;
    }

    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static Type[] Types(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return Array.FindAll(e.Types, t => t != null)!;
        }
    }

    static IEnumerable<Type> ClosedFieldTypes(Type t)
    {
        foreach (var f in t.GetFields(All))
        {
            var ft = f.FieldType;
            while (ft.HasElementType)
            {
                ft = ft.GetElementType()!;
            }
            if (!ft.IsConstructedGenericType || ft.ContainsGenericParameters || !Array.Exists(ft.GenericTypeArguments, a => a.IsValueType && !a.IsPrimitive))
            {
                continue;
            }
            yield return ft;
            foreach (var nested in ft.GetGenericTypeDefinition().GetNestedTypes(All))
            {
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == ft.GenericTypeArguments.Length)
                {
                    Type? made = null;
                    try
                    {
                        made = nested.MakeGenericType(ft.GenericTypeArguments);
                    }
                    catch (ArgumentException)
                    {
                        // Its own constraints rule these arguments out.
                    }
                    if (made != null)
                    {
                        yield return made;
                    }
                }
            }
        }
    }

    static int Prepare(Type t)
    {
        var count = 0;
        foreach (var m in t.GetMethods(All))
        {
            count += Prepare(m) ? 1 : 0;
        }
        foreach (var c in t.GetConstructors(All))
        {
            count += Prepare(c) ? 1 : 0;
        }
        return count;
    }

    static bool Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0 ||
            (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return false;
        }
        try
        {
            // Shared generic code needs its type's arguments to be compiled.
            var owner = m.DeclaringType;
            if (owner is { IsConstructedGenericType: true })
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle, Array.ConvertAll(owner.GenericTypeArguments, a => a.TypeHandle));
            }
            else
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            // Left to compile on first call.
            return false;
        }
    }
}
