/*
 * Turns the command-line arguments into one options object that the start-up code reads. Parse
 * walks the arguments once, left to right, and an option that takes a value pulls the next
 * argument through a local function that also moves the loop index. Bad options and values are
 * raised as FormatException and caught in the same pass, so the caller gets null and a reason.
 * When an option is repeated, the later value replaces the earlier one.
 */
using System.Globalization;
using Vardo.Skyrend;

namespace Skyrend;

/// <summary>The command line of the game executable.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option or accepted word has to be added in
    /// both places. The indentation of the closing quotes is cut from each line, so no line may
    /// start further left than they do.
    /// </summary>
    public const string Usage = """
        usage: Skyrend [options]
          --data-dir DIR        private storage (saves, copied tables, logs); default: the platform's user data folder
          --edition normal|pro  which edition to run (default normal)
          --seed N              seed the random source for a repeatable run
          --headless            no window, audio or GPU; fixed 1/60 s frames
          --scene NAME          open a scene directly (LoadScene, MainUI, FightScene)
          --quit-after SECONDS  quit after this much game time
          --script FILE         play an automation script (see README)
          --stats FILE          write frame statistics as JSON lines, once a second
          --write-icon FILE     write the application icon as a PNG and exit (packaging)
          --language CODE       texts in this language (en, ar, de, es, fr, id, it, ja, ko, pl, pt, ru, tr, uk, vi,
                                zh-Hans, zh-Hant); default: the saved choice, else the system language
          --ads house|off       advertising: our own offline promotions (default house) or none
          --store sandbox|off   gold purchases: the offline sandbox store, or none (default off)
          --help                show this text
        """;

    /// <summary>
    /// Absolute once set; null lets Program.Run take the platform's default folder.
    /// </summary>
    public string? DataDir { get; private set; }

    public bool Pro { get; private set; }

    /// <summary>
    /// 0 and negative numbers are valid seeds, so test for null to see whether one was given.
    /// </summary>
    public int? Seed { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Not checked while parsing; Program.Prepare compares it with the registered scenes.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>
    /// Finite and not negative when set. 0 is accepted and differs from null, which means the
    /// option was not given.
    /// </summary>
    public float? QuitAfter { get; private set; }

    public string? Script { get; private set; }

    public string? Stats { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Where to write the application icon (packaging), instead of running the game.</summary>
    public string? WriteIcon { get; private set; }
    public Vardo.Skyrend.LanguageManager.AllLanguageFileName? Language { get; private set; }

    public AdsChoice Ads { get; private set; } = AdsChoice.House;

    public StoreChoice Store { get; private set; } = StoreChoice.Off;

    /// <summary>Parses the arguments; on a bad option or value returns null with a one-line reason.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the option and moves i onto it, so the loop's own step
            // lands on the next option. For "--seed 5" at i = 0 it returns "5" and leaves i at 1,
            // and the loop goes on at 2. Call it once per option, since a second call would use up
            // another argument.
            string Value()
            {
                // Two leading hyphens mark the next option, so "--scene --headless" is a missing
                // value. One hyphen passes, which lets "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{a} needs a value");
                }
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--help":
                    case "-h":
                        // Parsing goes on after this, so a bad option later in the line still
                        // gives an error instead of the help text.
                        o.Help = true;
                        break;
                    case "--headless":
                        o.Headless = true;
                        break;
                    case "--data-dir":
                        o.DataDir = FullPath(a, Value());
                        break;
                    case "--edition":
                        var e = Value();
                        // Words are matched exactly, so "Pro" with a capital is refused.
                        o.Pro = e switch
                        {
                            "normal" => false,
                            "pro" => true,
                            _ => throw new FormatException($"--edition must be normal or pro, not \"{e}\""),
                        };
                        break;
                    case "--seed":
                        var s = Value();
                        // The invariant culture makes a command line read the same on every
                        // system. A number outside the int range, such as 3000000000, fails to
                        // parse and is reported like any other bad text.
                        o.Seed = int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                            ? seed
                            : throw new FormatException($"--seed needs an integer, not \"{s}\"");
                        break;
                    case "--scene":
                        o.Scene = Value();
                        break;
                    case "--quit-after":
                        var q = Value();
                        // float.TryParse also accepts texts for infinity and NaN; the two further
                        // tests refuse them along with negative times.
                        o.QuitAfter = float.TryParse(q, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) && secs >= 0 && float.IsFinite(secs)
                            ? secs
                            : throw new FormatException($"--quit-after needs a number of seconds, not \"{q}\"");
                        break;
                    case "--script":
                        o.Script = Value();
                        // Checked here so that a wrong name ends the run before the data folder is
                        // created or locked. A directory also counts as not found.
                        if (!File.Exists(o.Script))
                        {
                            throw new FormatException($"script file not found: {o.Script}");
                        }
                        break;
                    case "--language":
                        var l = Value();
                        o.Language = Vardo.Skyrend.LanguageManager.FromCode(l)
                            ?? throw new FormatException($"--language has no texts for \"{l}\" (see --help)");
                        break;
                    case "--stats":
                        o.Stats = FullPath(a, Value());
                        break;
                    case "--write-icon":
                        o.WriteIcon = Value();
                        break;
                    case "--ads":
                        var ads = Value();
                        o.Ads = ads switch
                        {
                            "house" => AdsChoice.House,
                            "off" => AdsChoice.Off,
                            _ => throw new FormatException($"--ads must be house or off, not \"{ads}\""),
                        };
                        break;
                    case "--store":
                        var store = Value();
                        o.Store = store switch
                        {
                            "sandbox" => StoreChoice.Sandbox,
                            "off" => StoreChoice.Off,
                            _ => throw new FormatException($"--store must be sandbox or off, not \"{store}\""),
                        };
                        break;
                    default:
                        throw new FormatException($"unknown option \"{a}\" (see --help)");
                }
            }
            catch (FormatException ex)
            {
                // The first problem ends parsing, and the partly filled options are dropped.
                error = ex.Message;
                return null;
            }
        }
        return o;
    }

    // An empty or malformed path is a bad value like any other, not a crash.
    static string FullPath(string option, string value)
    {
        // Tested first because a text of only spaces is a legal file name on Unix, where
        // GetFullPath would accept it.
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new FormatException($"{option} needs a path, not an empty text");
        }
        try
        {
            // Relative paths are resolved against the current directory now, so a later change of
            // that directory does not move them.
            return Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Turned into FormatException because that is the only type Parse catches.
            throw new FormatException($"{option}: \"{value}\" is not a usable path ({e.Message})");
        }
    }
}
