using System.Reflection;
using System.Text.Json;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;

namespace Vardo.Skyrend;

/// <summary>
/// Picks the language once, when the long-lived "languageManager" object is created, and keeps its parsed texts.
/// No texts (<see cref="currentLanguageInfo"/> null) means the scenes keep their built-in English. The choice is,
/// in order: the command line's <c>--language</c>, the player's pick in the settings (preference "language"), the
/// device language.
/// </summary>
public sealed class LanguageManager : Component
{
    /// <summary>Each name is also the language file's resource name under "Languages/".</summary>
    public enum AllLanguageFileName
    {
        UNKNOWN = 0,
        Language_Arabic = 1,
        Language_ChineseSimplified = 2,
        Language_ChineseTraditional = 3,
        Language_French = 4,
        Language_German = 5,
        Language_Indonesian = 6,
        Language_Italian = 7,
        Language_Japanese = 8,
        Language_Korean = 9,
        Language_Polish = 10,
        Language_Portuguese = 11,
        Language_Russian = 12,
        Language_Spanish = 13,
        Language_Turkish = 14,
        Language_Ukrainian = 15,
        Language_Vietnamese = 16,
    }

    /// <summary>Preference-store key of the player's choice (a language code, "en" for the built-in texts).</summary>
    public const string PreferenceKey = "language";

    public string per_fileName = "Languages/";
    public AllLanguageFileName currentLanguage = AllLanguageFileName.UNKNOWN;
    public LanguageInfo? currentLanguageInfo;

    static readonly string[] keys = typeof(LanguageInfo).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();
    static readonly FieldInfo[] fields = typeof(LanguageInfo).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>The file keys, in field order.</summary>
    public static IReadOnlyList<string> Keys => keys;

    /// <summary>The language asked for on the command line (a code as <see cref="FromCode"/> reads it), or null.</summary>
    public static AllLanguageFileName? CommandLineLanguage { get; set; }

    /// <summary>Reads a language file's text by resource name; null when there is none. Tests swap it.</summary>
    public static Func<string, string?> ResourceReader { get; set; } = ReadEmbedded;

    /// <summary>Every language the game offers, the built-in one first, in the order the settings cycle through them.</summary>
    public static IReadOnlyList<AllLanguageFileName> All { get; } = Enum.GetValues<AllLanguageFileName>();

    public override void Awake() => PsrseJson();

    public LanguageInfo? GetCurrentLanguageInfo() => currentLanguageInfo;

    /// <summary>Chooses the language and loads its texts; none for the built-in language or any failure.</summary>
    public void PsrseJson()
    {
        currentLanguage = CurrentLanguage();
        currentLanguageInfo = Load(per_fileName, currentLanguage);
    }

    /// <summary>The player's pick from the settings: kept in the preference store, in force from the next scene load.</summary>
    public void Choose(AllLanguageFileName language)
    {
        PreferenceStore.Shared.SetString(PreferenceKey, Code(language));
        CommandLineLanguage = null;
        currentLanguage = language;
        currentLanguageInfo = Load(per_fileName, language);
    }

    /// <summary>The command line's choice, else the saved pick, else the device language.</summary>
    public static AllLanguageFileName CurrentLanguage()
    {
        if (CommandLineLanguage is { } forced)
        {
            return forced;
        }
        var saved = PreferenceStore.Shared.GetString(PreferenceKey, "");
        if (saved.Length > 0 && FromCode(saved) is { } picked)
        {
            return picked;
        }
        return FromLocale(Platform.SystemLocale);
    }

    /// <summary>
    /// Maps a device locale ("fr_FR.UTF-8", "zh-Hant-TW", "pt-BR") to a language. Chinese needs its script, or a
    /// region that implies one; Chinese without either, English and every language without a file give UNKNOWN.
    /// </summary>
    public static AllLanguageFileName FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return AllLanguageFileName.UNKNOWN;
        }
        var tag = locale.Trim();
        var cut = tag.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            tag = tag[..cut];
        }
        var parts = tag.Split('_', '-');
        var lang = parts[0].ToLowerInvariant();
        if (lang == "zh")
        {
            for (var i = 1; i < parts.Length; i++)
            {
                switch (parts[i].ToUpperInvariant())
                {
                    case "HANS" or "CN" or "SG":
                        return AllLanguageFileName.Language_ChineseSimplified;
                    case "HANT" or "TW" or "HK" or "MO":
                        return AllLanguageFileName.Language_ChineseTraditional;
                }
            }
            return AllLanguageFileName.UNKNOWN;
        }
        return lang switch
        {
            "ar" => AllLanguageFileName.Language_Arabic,
            "fr" => AllLanguageFileName.Language_French,
            "de" => AllLanguageFileName.Language_German,
            "id" or "in" => AllLanguageFileName.Language_Indonesian,
            "it" => AllLanguageFileName.Language_Italian,
            "ja" => AllLanguageFileName.Language_Japanese,
            "ko" => AllLanguageFileName.Language_Korean,
            "pl" => AllLanguageFileName.Language_Polish,
            "pt" => AllLanguageFileName.Language_Portuguese,
            "ru" => AllLanguageFileName.Language_Russian,
            "es" => AllLanguageFileName.Language_Spanish,
            "tr" => AllLanguageFileName.Language_Turkish,
            "uk" => AllLanguageFileName.Language_Ukrainian,
            "vi" => AllLanguageFileName.Language_Vietnamese,
            _ => AllLanguageFileName.UNKNOWN,
        };
    }

    /// <summary>A code from the command line or the preference store: "en" for the built-in texts, else a locale.</summary>
    public static AllLanguageFileName? FromCode(string code)
    {
        var c = code.Trim();
        if (c.Equals("en", StringComparison.OrdinalIgnoreCase) || c.StartsWith("en-", StringComparison.OrdinalIgnoreCase) ||
            c.StartsWith("en_", StringComparison.OrdinalIgnoreCase))
        {
            return AllLanguageFileName.UNKNOWN;
        }
        var l = FromLocale(c);
        return l == AllLanguageFileName.UNKNOWN ? null : l;
    }

    /// <summary>The code that <see cref="FromCode"/> reads back to the language.</summary>
    public static string Code(AllLanguageFileName language) => language switch
    {
        AllLanguageFileName.Language_Arabic => "ar",
        AllLanguageFileName.Language_ChineseSimplified => "zh-Hans",
        AllLanguageFileName.Language_ChineseTraditional => "zh-Hant",
        AllLanguageFileName.Language_French => "fr",
        AllLanguageFileName.Language_German => "de",
        AllLanguageFileName.Language_Indonesian => "id",
        AllLanguageFileName.Language_Italian => "it",
        AllLanguageFileName.Language_Japanese => "ja",
        AllLanguageFileName.Language_Korean => "ko",
        AllLanguageFileName.Language_Polish => "pl",
        AllLanguageFileName.Language_Portuguese => "pt",
        AllLanguageFileName.Language_Russian => "ru",
        AllLanguageFileName.Language_Spanish => "es",
        AllLanguageFileName.Language_Turkish => "tr",
        AllLanguageFileName.Language_Ukrainian => "uk",
        AllLanguageFileName.Language_Vietnamese => "vi",
        _ => "en",
    };

    /// <summary>
    /// Loads and maps one language file. A missing or unreadable file gives none (the built-in texts stay); a key
    /// the file lacks, or leaves empty, stays null so its widget keeps the built-in text, and is logged once here.
    /// </summary>
    public static LanguageInfo? Load(string folder, AllLanguageFileName language)
    {
        if (language == AllLanguageFileName.UNKNOWN)
        {
            return null;
        }
        var resource = folder + language;
        string? text;
        try
        {
            text = ResourceReader(resource);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"language file {resource} could not be read; the built-in texts stay: {e.Message}");
            return null;
        }
        if (text == null)
        {
            Log.Warning($"language file {resource} is missing; the built-in texts stay");
            return null;
        }
        Dictionary<string, JsonElement>? map;
        try
        {
            map = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text);
        }
        catch (JsonException e)
        {
            Log.Warning($"language file {resource} is not valid JSON; the built-in texts stay: {e.Message}");
            return null;
        }
        if (map == null)
        {
            Log.Warning($"language file {resource} holds no object; the built-in texts stay");
            return null;
        }
        var info = new LanguageInfo();
        List<string>? missing = null;
        foreach (var f in fields)
        {
            if (map.TryGetValue(f.Name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s)
            {
                f.SetValue(info, s);
            }
            else
            {
                (missing ??= []).Add(f.Name);
            }
        }
        lock (reported)
        {
            // Once per file and key for the whole run, however often the file is read again.
            missing?.RemoveAll(k => !reported.Add(resource + "/" + k));
        }
        if (missing is { Count: > 0 })
        {
            Log.Warning($"language file {resource} lacks {string.Join(", ", missing.Select(k => "\"" + k + "\""))}; those widgets keep their built-in texts");
        }
        return info;
    }

    /// <summary>The language's own name from its file ("English" for the built-in texts), for the settings' choice.</summary>
    public static string OwnName(AllLanguageFileName language)
    {
        if (language == AllLanguageFileName.UNKNOWN)
        {
            return "English";
        }
        if (!ownNames.TryGetValue(language, out var n))
        {
            n = Load("Languages/", language)?.name ?? language.ToString();
            ownNames[language] = n;
        }
        return n;
    }

    static readonly Dictionary<AllLanguageFileName, string> ownNames = new();
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    static string? ReadEmbedded(string resource)
    {
        using var s = typeof(LanguageManager).Assembly.GetManifestResourceStream(resource);
        if (s == null)
        {
            return null;
        }
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
