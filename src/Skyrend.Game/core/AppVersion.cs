using System.Globalization;
using System.Reflection;
using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// The installed game's version. The code is the game project's <c>VersionCode</c> property (an integer raised with
/// each release), the name its informational version.
/// </summary>
public static class AppVersion
{
    static readonly Assembly game = typeof(AppVersion).Assembly;

    /// <summary>The release number; 0 (logged) when the build carries none.</summary>
    public static int GetVersionCode()
    {
        var text = game.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "VersionCode")?.Value;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
        {
            return code;
        }
        Log.Warning("this build carries no version code");
        return 0;
    }

    /// <summary>The version as people read it, e.g. "0.1.0".</summary>
    public static string GetVersionName() =>
        game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? game.GetName().Version?.ToString()
        ?? "0";
}
