using System.Diagnostics;

namespace Skyrend.Tests.Persistence;

/// <summary>
/// Runs the test assembly as a separate program in one of the modes below: a process that can be killed, fill its
/// own small disk or crash, without taking the test runner with it.
/// </summary>
public static class TestChild
{
    public const string ModeVariable = "SKYREND_TEST_CHILD";
    public const string DirVariable = "SKYREND_TEST_CHILD_DIR";

    static readonly Dictionary<string, Func<string, int>> modes = new(StringComparer.Ordinal)
    {
        ["disk-full"] = SaveSafetyChildren.DiskFull,
        ["crash-thread"] = SaveSafetyChildren.CrashOnThread,
        ["crash-task"] = SaveSafetyChildren.UnobservedTask,
        ["compound-gold-to-fuel"] = dir => Menu.CompoundChangeChild.Run(dir, "gold to fuel"),
        ["compound-gold-to-silver"] = dir => Menu.CompoundChangeChild.Run(dir, "gold to silver"),
        ["compound-purchase"] = dir => Menu.CompoundChangeChild.Run(dir, "helicopter purchase"),
        ["compound-payout"] = dir => Menu.CompoundChangeChild.Run(dir, "sortie payout"),
        ["compound-store-purchase"] = dir => Menu.CompoundChangeChild.Run(dir, "store purchase"),
        ["compound-spin"] = dir => Menu.CompoundChangeChild.Run(dir, "lucky-draw spin"),
        ["large-blocks"] = _ => Runtime.SceneMemoryTests.LargeBlockChild(),
    };

    internal static int RunMode(string mode, string dir) =>
        modes.TryGetValue(mode, out var run) ? run(dir) : 64;

    /// <summary>Starts the child; <paramref name="prefix"/> is a command that wraps it (it gets the child's command
    /// line as its last arguments).</summary>
    public static (int Code, string Stdout, string Stderr) Run(string mode, string dir, params string[] prefix)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
        {
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        }
        var psi = new ProcessStartInfo(prefix.Length > 0 ? prefix[0] : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in prefix.Skip(1))
        {
            psi.ArgumentList.Add(a);
        }
        if (prefix.Length > 0)
        {
            psi.ArgumentList.Add(host);
        }
        psi.ArgumentList.Add(typeof(TestChild).Assembly.Location);
        psi.Environment[ModeVariable] = mode;
        psi.Environment[DirVariable] = dir;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"child \"{mode}\" did not end");
        }
        p.WaitForExit();
        return (p.ExitCode, so.Result, se.Result);
    }
}

/// <summary>Module initialisation runs before the test framework's entry point: with the mode variable set, the
/// assembly is the child and never reaches the framework.</summary>
internal static class TestChildEntry
{
#pragma warning disable CA2255 // Deliberate: the only way in ahead of the framework-generated entry point.
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        var mode = Environment.GetEnvironmentVariable(TestChild.ModeVariable);
        var dir = Environment.GetEnvironmentVariable(TestChild.DirVariable);
        if (!string.IsNullOrEmpty(mode) && !string.IsNullOrEmpty(dir))
        {
            Environment.Exit(TestChild.RunMode(mode, dir));
        }
    }
}
