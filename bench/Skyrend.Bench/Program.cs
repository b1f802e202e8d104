/*
 * Finds the methods marked with BenchAttribute by reflection and runs the named ones, or all of
 * them when no name is given, one after another in one process.
 */
using System.Reflection;

namespace Skyrend.Bench;

/// <summary>Marks a static, parameterless benchmark method; run it with `dotnet run -c Release --project bench/Skyrend.Bench -- NAME`.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (Method: m, Attr: m.GetCustomAttribute<BenchAttribute>()))
            .Where(x => x.Attr != null)
            .OrderBy(x => x.Attr!.Name, StringComparer.Ordinal)
            .ToList();
        // Names must match exactly. Benches run in ordinal name order, whatever the order of the
        // arguments, and an unknown name is ignored if another one matches.
        var wanted = args.Length == 0 ? benches : benches.Where(b => args.Contains(b.Attr!.Name)).ToList();
        if (wanted.Count == 0)
        {
            Console.Error.WriteLine("benches: " + string.Join(", ", benches.Select(b => b.Attr!.Name)));
            return 2;
        }
        foreach (var b in wanted)
        {
            Console.WriteLine($"== {b.Attr!.Name}");
            // An exception from a bench ends the loop, so later ones do not run.
            b.Method.Invoke(null, null);
        }
        return 0;
    }
}
