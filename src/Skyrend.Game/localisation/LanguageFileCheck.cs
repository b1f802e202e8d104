/*
 * Validates a folder of language files and returns the problems as text; an empty list means none
 * were found. Check goes from the known languages to their expected files, passing each file's
 * text to CheckText, then from the files present back to the languages to catch strays. Bad
 * content is collected rather than thrown, but a failure to read the folder or a file still
 * reaches the caller.
 */
using System.Text.Json;

namespace Vardo.Skyrend;

/// <summary>
/// The build's check of the language sources: one file per language, each one JSON object with exactly the keys of
/// <see cref="LanguageInfo"/>, every value a non-empty string. Each problem names the file and the key.
/// </summary>
public static class LanguageFileCheck
{
    public static List<string> Check(string folder)
    {
        var problems = new List<string>();
        foreach (var language in LanguageManager.All)
        {
            if (language == LanguageManager.AllLanguageFileName.UNKNOWN)
            {
                continue;
            }
            var path = Path.Combine(folder, language + ".json");
            if (!File.Exists(path))
            {
                problems.Add($"{path}: missing language file");
                continue;
            }
            problems.AddRange(CheckText(Path.GetFileName(path), File.ReadAllText(path)));
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            // The match is case-sensitive, and UNKNOWN is refused separately because it parses as
            // a member of the enum.
            if (!Enum.TryParse<LanguageManager.AllLanguageFileName>(name, out var l) || l == LanguageManager.AllLanguageFileName.UNKNOWN)
            {
                problems.Add($"{path}: not a language the game knows");
            }
        }
        return problems;
    }

    public static List<string> CheckText(string file, string text)
    {
        var problems = new List<string>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            problems.Add($"{file}: not valid JSON: {e.Message}");
            // Without a parsed document no key can be checked, so this is the file's single
            // problem.
            return problems;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{file}: not a JSON object");
                return problems;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // JsonDocument keeps repeated properties, so both copies arrive here; the second
                // is still checked below and can add another problem.
                if (!seen.Add(p.Name))
                {
                    problems.Add($"{file}: key \"{p.Name}\" appears twice");
                }
                // Numbers, nulls and whitespace-only strings are reported as empty too.
                if (!LanguageManager.Keys.Contains(p.Name))
                {
                    problems.Add($"{file}: extra key \"{p.Name}\"");
                }
                else if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                {
                    problems.Add($"{file}: empty key \"{p.Name}\"");
                }
            }
            // Blank and non-string keys are already in the set, so they are not reported again as
            // missing.
            foreach (var key in LanguageManager.Keys)
            {
                if (!seen.Contains(key))
                {
                    problems.Add($"{file}: missing key \"{key}\"");
                }
            }
        }
        return problems;
    }
}
