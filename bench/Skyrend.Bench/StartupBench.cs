using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Skyrend.Runtime.Hosting;

namespace Skyrend.Bench;

/// <summary>
/// The game's own executable (beside the bench), started as a player starts it, in a data folder of the bench's own.
/// Windowed: from launch to the splash the window shows as it opens and to the loading scene's first frame, from the
/// bar at 100 % to the menu's first frame, and the whole way to the menu, from the lines the game logs; the first run
/// on a fresh folder, then three on the same one. Then the same run with tiered compilation off and with the
/// framework's ready-to-run code ignored, to show what each costs at start-up. Headless: simulated seconds per wall
/// second, second by second, from the game's --stats lines, with tiered compilation as shipped and off (the sortie
/// bench runs with it off throughout). With SKYREND_STARTUP_VS=DIR (another build's output folder) it only launches
/// this build and that one in turn, windowed, as shipped, to compare them in one run.
/// </summary>
public static partial class StartupBench
{
    static readonly string Game = Path.Combine(AppContext.BaseDirectory, "Skyrend.dll");

    /// <summary>Seconds of headless battle (the fight opened directly: the first helicopter against level-0 enemies,
    /// the demonstration pilot flying).</summary>
    const int Battle = 180;

    [Bench("startup")]
    public static void Run()
    {
        if (Environment.GetEnvironmentVariable("SKYREND_STARTUP_VS") is { Length: > 0 } other)
        {
            Alternated(Path.Combine(other, "Skyrend.dll"));
            return;
        }
        var data = Directory.CreateTempSubdirectory("skyrend-startup-bench-");
        try
        {
            if (WindowedHost.DisplayAvailable)
            {
                Windowed(data.FullName, "fresh data folder", []);
                for (var i = 0; i < 3; i++)
                {
                    Windowed(data.FullName, "as shipped", []);
                }
                Windowed(data.FullName, "tiered compilation off", [("DOTNET_TieredCompilation", "0")]);
                Windowed(data.FullName, "ready-to-run code ignored", [("DOTNET_ReadyToRun", "0")]);
            }
            else
            {
                Console.WriteLine("windowed: skipped (no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            }
            Headless(data.FullName, "as shipped", []);
            Headless(data.FullName, "tiered compilation off", [("DOTNET_TieredCompilation", "0")]);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    static void Alternated(string baseline)
    {
        var mine = Directory.CreateTempSubdirectory("skyrend-startup-bench-");
        var theirs = Directory.CreateTempSubdirectory("skyrend-startup-bench-");
        try
        {
            // The first launch on each folder makes its save and tables; the pairs after it are the ones compared.
            Windowed(mine.FullName, "this build, fresh data folder", []);
            Windowed(theirs.FullName, "baseline, fresh data folder", [], baseline);
            List<Launch> ours = [], baselineRuns = [];
            for (var i = 0; i < 6; i++)
            {
                if (Windowed(mine.FullName, "this build", []) is { } a)
                {
                    ours.Add(a);
                }
                if (Windowed(theirs.FullName, "baseline", [], baseline) is { } b)
                {
                    baselineRuns.Add(b);
                }
            }
            if (ours.Count > 0 && baselineRuns.Count > 0)
            {
                void Compare(string what, Func<Launch, double> of, string unit, double scale)
                {
                    var x = Median(ours.Select(of));
                    var y = Median(baselineRuns.Select(of));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"median {what}: this build {x / scale:0.000} {unit}, baseline {y / scale:0.000} {unit}, this/baseline {x / y:0.00}"));
                }
                Compare("loading scene's first frame after launch", l => l.Loading, "s", 1000);
                Compare("menu's first frame after the bar's 100 %", l => l.MenuAfterBar, "ms", 1);
                Compare("launch to menu", l => l.Menu, "s", 1000);
            }
        }
        finally
        {
            mine.Delete(recursive: true);
            theirs.Delete(recursive: true);
        }
    }

    readonly record struct Launch(double Loading, double MenuAfterBar, double Menu);

    static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }

    static Launch? Windowed(string data, string label, (string, string)[] env, string? game = null)
    {
        var logs = Path.Combine(data, "logs");
        if (Directory.Exists(logs))
        {
            Directory.Delete(logs, recursive: true);
        }
        var launched = DateTime.UtcNow;
        if (Start(["--data-dir", data, "--quit-after", "4"], env, game) != 0)
        {
            Console.WriteLine($"windowed {label}: the game failed");
            return null;
        }
        var lines = Directory.GetFiles(logs, "*.log").SelectMany(File.ReadLines).ToList();
        double? At(string text)
        {
            var line = lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            return line == null ? null : (Stamp(line) - launched).TotalMilliseconds;
        }
        var splash = At("first frame of the splash");
        var loading = At("first frame of LoadScene");
        var full = At("loading bar at 100 % for MainUI");
        var menu = At("first frame of MainUI");
        if (loading == null || full == null || menu == null)
        {
            Console.WriteLine($"windowed {label}: the log lacks the start-up lines");
            return null;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"windowed {label}: first picture (the splash) {(splash is { } sp ? (sp / 1000).ToString("0.00 s", CultureInfo.InvariantCulture) : "none")} after launch (goal <= 0.40), the loading scene's first frame {loading / 1000:0.00} s, bar at 100 % at {full / 1000:0.00} s, menu's first frame {menu - full:0} ms after it (goal <= 100), {menu / 1000:0.00} s launch to menu"));
        return new Launch(loading.Value, menu.Value - full.Value, menu.Value);
    }

    static void Headless(string data, string label, (string, string)[] env)
    {
        var stats = Path.Combine(data, "stats.jsonl");
        var sw = Stopwatch.StartNew();
        if (Start(["--data-dir", data, "--headless", "--scene", "FightScene", "--quit-after", Battle.ToString(CultureInfo.InvariantCulture), "--stats", stats],
                [.. env, ("SKYREND_AUTOPILOT", "1")]) != 0)
        {
            Console.WriteLine($"headless {label}: the game failed");
            return;
        }
        var wall = sw.Elapsed.TotalSeconds;
        var perSecond = File.ReadLines(stats).Select(l => int.Parse(FramesField().Match(l).Groups[1].Value, CultureInfo.InvariantCulture) / 60.0).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless {label}: {Battle} s of battle in {wall:0.0} s wall, process start included ({Battle / wall:0}x); simulated s per wall s, second by second: {string.Join(" ", perSecond.Select(x => x.ToString("0", CultureInfo.InvariantCulture)))}"));
    }

    static int Start(string[] args, (string Name, string Value)[] env, string? game = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(game ?? Game);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        foreach (var (name, value) in env)
        {
            start.Environment[name] = value;
        }
        using var p = Process.Start(start)!;
        // Drained so a chatty run never blocks on a full pipe.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        return p.ExitCode;
    }

    static DateTime Stamp(string line) =>
        DateTime.SpecifyKind(DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture), DateTimeKind.Utc);

    [GeneratedRegex("\"frames\":(\\d+)")]
    private static partial Regex FramesField();
}
