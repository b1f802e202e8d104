using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skyrend.Runtime;

/// <summary>Device facts and the two storage roots the game sees.</summary>
public static class Platform
{
    static string? dataDir;

    /// <summary>Private, writable storage for saves and copied tables. Set by the host at start-up.</summary>
    public static string PersistentDataPath
    {
        get => dataDir ??= DefaultDataDir();
        set => dataDir = value;
    }

    /// <summary>Read-only data shipped beside the executable.</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Where log files and screenshots go.</summary>
    public static string LogDirectory { get; set; } = DefaultLogDir(null);

    /// <summary>The desktop stands in for a phone: tilt steering and touch-style controls apply.</summary>
    public static bool IsMobile => false;

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The user's language as an English name ("English", "Chinese", ...), from the environment.</summary>
    public static string SystemLanguage { get; set; } = DetectLanguage();

    /// <summary>
    /// The user's locale as the system names it ("fr_FR.UTF-8", "zh-Hant-TW"): on Linux the first set of LC_ALL,
    /// LC_MESSAGES and LANG (the order the C library reads them in), elsewhere the user interface culture.
    /// </summary>
    public static string SystemLocale { get; set; } = DetectLocale();

    public static string DefaultDataDir()
    {
        if (OperatingSystem_IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Skyrend");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            return Path.Combine(home, "Library", "Application Support", "Skyrend");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "Skyrend");
    }

    /// <summary>Logs live under the data dir when one was given on the command line, else in the XDG state dir.</summary>
    public static string DefaultLogDir(string? explicitDataDir)
    {
        if (explicitDataDir != null)
        {
            return Path.Combine(explicitDataDir, "logs");
        }
        if (OperatingSystem_IsWindows())
        {
            return Path.Combine(DefaultDataDir(), "logs");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "state") : xdg, "Skyrend", "logs");
    }

    /// <summary>Opens an address with the desktop's opener. The address is one argument, never shell text.</summary>
    public static bool OpenUrl(string url)
    {
        try
        {
            var psi = OperatingSystem_IsWindows()
                ? new ProcessStartInfo("explorer.exe")
                : new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open");
            psi.UseShellExecute = false;
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Log.Warning($"could not open address: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Opens an address with the desktop's opener and reports, without blocking, whether it worked: false when the
    /// opener cannot start or ends with a failure (no browser, an address it cannot open); true once it ends well or is
    /// still running after a few seconds (a browser took over).
    /// </summary>
    public static Task<bool> OpenUrlAsync(string url)
    {
        Process? p;
        try
        {
            var psi = OperatingSystem_IsWindows()
                ? new ProcessStartInfo("explorer.exe")
                : new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open");
            psi.UseShellExecute = false;
            psi.RedirectStandardError = true;
            psi.RedirectStandardOutput = true;
            psi.ArgumentList.Add(url);
            p = Process.Start(psi);
        }
        catch (Exception e)
        {
            Log.Warning($"could not open address: {e.Message}");
            return Task.FromResult(false);
        }
        if (p == null)
        {
            return Task.FromResult(false);
        }
        return Task.Run(async () =>
        {
            using (p)
            {
                // The opener's complaints go to the log, not the console.
                var errors = p.StandardError.ReadToEndAsync();
                _ = p.StandardOutput.ReadToEndAsync();
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(8));
                try
                {
                    await p.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return true;
                }
                // explorer.exe reports 1 even when it opened the address.
                var ok = p.ExitCode == 0 || OperatingSystem_IsWindows();
                if (!ok)
                {
                    Log.Warning($"could not open address (opener exit {p.ExitCode}): {(await errors.ConfigureAwait(false)).Trim()}");
                }
                return ok;
            }
        });
    }

    static bool OperatingSystem_IsWindows() => RuntimeInformation.IsOSPlatform(OSPlatform.Windows);

    static string DetectLocale() => System.OperatingSystem.IsLinux() || System.OperatingSystem.IsFreeBSD()
        ? LocaleFromEnvironment(Environment.GetEnvironmentVariable)
        : System.Globalization.CultureInfo.CurrentUICulture.Name;

    /// <summary>The first of LC_ALL, LC_MESSAGES and LANG that is set and not empty; "" when none is.</summary>
    internal static string LocaleFromEnvironment(Func<string, string?> getenv)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = getenv(name);
            if (!string.IsNullOrEmpty(v))
            {
                return v;
            }
        }
        return "";
    }

    static string DetectLanguage()
    {
        var lang = Environment.GetEnvironmentVariable("LC_ALL");
        if (string.IsNullOrEmpty(lang))
        {
            lang = Environment.GetEnvironmentVariable("LANG");
        }
        var code = string.IsNullOrEmpty(lang) ? System.Globalization.CultureInfo.CurrentUICulture.Name : lang;
        code = code.Split('.', '_', '-')[0].ToLowerInvariant();
        return code switch
        {
            "zh" => "Chinese",
            "ja" => "Japanese",
            "ko" => "Korean",
            "ru" => "Russian",
            "de" => "German",
            "fr" => "French",
            "es" => "Spanish",
            "pt" => "Portuguese",
            "it" => "Italian",
            "tr" => "Turkish",
            "pl" => "Polish",
            "vi" => "Vietnamese",
            "ar" => "Arabic",
            "id" => "Indonesian",
            "th" => "Thai",
            _ => "English",
        };
    }
}
