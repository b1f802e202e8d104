using System.Reflection;

namespace Skyrend.Runtime;

/// <summary>Process-level facts and requests: version, quitting.</summary>
public static class Application
{
    /// <summary>Set by <see cref="Quit"/>; hosts leave their loop at the end of the frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static int ExitCode { get; private set; }

    /// <summary>The game's informational version, from the entry assembly.</summary>
    public static string Version =>
        (Assembly.GetEntryAssembly() ?? typeof(Application).Assembly)
            .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    public static void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    internal static void ResetQuit()
    {
        QuitRequested = false;
        ExitCode = 0;
    }
}
