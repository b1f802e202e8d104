using System.Reflection;
using System.Text.Json;
using Skyrend.Runtime;
using Utils;

namespace Vardo.Skyrend;

/// <summary>
/// The two data tables: decoding, parsing and the row lookups. A table is a JSON array of objects whose keys are the
/// record's field names (case matters). Parsing never throws: text that is not an array gives an empty list, an
/// element that is not an object is skipped, and a missing key or a value of the wrong type leaves that field at its
/// default (0, or null for texts); each problem is logged once per row.
/// </summary>
public static class GameTables
{
    public const string zsjInfoFileName = "JSON/zsjInfo_mi.json";
    public const string enemyHPFileName = "JSON/enemyHP_mi.json";

    /// <summary>The enemy levels the enemy table needs, one row each.</summary>
    public const int MaxEnemyLevel = 5;

    /// <summary>Decodes and parses the helicopter table from the private storage copy (see <see cref="Load{T}"/>).</summary>
    public static List<ZhishengjiInfo> LoadZhishengjiList() => Load(zsjInfoFileName, ParseZhishengjiList);

    /// <summary>Decodes and parses the enemy table from the private storage copy (see <see cref="Load{T}"/>).</summary>
    public static List<EnemyHPInfo> LoadEnemyHpList() => Load(enemyHPFileName, ParseEnemyHpList);

    /// <summary>
    /// Rows of the private storage copy of a table. When that copy gives no rows (missing, truncated, under another
    /// password, not an array) the shipped copy in the read-only data folder is read instead, so the menu still has
    /// its data; the start-up copy replaces the bad file on the next run.
    /// </summary>
    public static List<T> Load<T>(string fileName, Func<string?, List<T>> parse)
    {
        var rows = parse(AESFile.AESDecodeFromFile(FileUtils.GetPersistentPath() + fileName));
        var shipped = FileUtils.GetStreamingPath() + fileName;
        if (rows.Count == 0 && File.Exists(shipped))
        {
            Log.Warning($"{fileName}: the private copy gave no rows; reading the shipped copy");
            rows = parse(AESFile.AESDecodeFromFile(shipped));
        }
        return rows;
    }

    public static List<ZhishengjiInfo> ParseZhishengjiList(string? text) => Parse<ZhishengjiInfo>(text, zsjInfoFileName);

    public static List<EnemyHPInfo> ParseEnemyHpList(string? text) => Parse<EnemyHPInfo>(text, enemyHPFileName);

    /// <summary>The first row named exactly <paramref name="name"/> (ordinal), or null.</summary>
    public static ZhishengjiInfo? GetZhishengjiInfoFromList(List<ZhishengjiInfo>? list, string? name)
    {
        if (list == null || list.Count == 0)
        {
            return null;
        }
        foreach (var row in list)
        {
            if (row != null && string.Equals(row.name, name, StringComparison.Ordinal))
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>The enemy row level for a pilot level: the top pilot level, 6, fights level-5 enemies.</summary>
    public static int EnemyLevelFor(int pilotLevel) => Math.Clamp(pilotLevel, 0, MaxEnemyLevel);

    /// <summary>The first row of level <paramref name="lv"/>, or null.</summary>
    public static EnemyHPInfo? GetEnemyHpInfo(List<EnemyHPInfo>? list, int lv)
    {
        if (list == null)
        {
            return null;
        }
        foreach (var row in list)
        {
            if (row != null && row.lv == lv)
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>The level number of a helicopter's <c>lv</c> text ("CLASS3" → 3): the integer from the sixth
    /// character on; null when there is none.</summary>
    public static int? RequiredLevel(string? lv) =>
        lv != null && lv.Length > 5 && int.TryParse(lv.AsSpan(5), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>Problems that make a helicopter table unfit to ship: a name without a row, a row without a level.</summary>
    public static List<string> CheckZhishengjiTable(List<ZhishengjiInfo> rows)
    {
        var problems = new List<string>();
        foreach (var name in HelicopterRoster.Names)
        {
            var row = GetZhishengjiInfoFromList(rows, name);
            if (row == null)
            {
                problems.Add($"no row for {name}");
            }
            else if (RequiredLevel(row.lv) is not (>= 0 and <= 6))
            {
                problems.Add($"{name}: lv \"{row.lv}\" is not CLASS0 to CLASS6");
            }
        }
        return problems;
    }

    /// <summary>Problems that make an enemy table unfit to ship: a level 0 to 5 without a row.</summary>
    public static List<string> CheckEnemyTable(List<EnemyHPInfo> rows)
    {
        var problems = new List<string>();
        for (int lv = 0; lv <= MaxEnemyLevel; lv++)
        {
            if (GetEnemyHpInfo(rows, lv) == null)
            {
                problems.Add($"no row for level {lv}");
            }
        }
        return problems;
    }

    static List<T> Parse<T>(string? text, string table)
        where T : new()
    {
        var rows = new List<T>();
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning($"{table}: no table text");
            return rows;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"{table}: not JSON: {e.Message}");
            return rows;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{table}: the table is not a JSON array");
                return rows;
            }
            int index = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"{table}: row {index} is not an object, skipped");
                }
                else
                {
                    rows.Add(ReadRow<T>(element, table, index));
                }
                index++;
            }
        }
        return rows;
    }

    static T ReadRow<T>(JsonElement element, string table, int index)
        where T : new()
    {
        var row = new T();
        List<string>? bad = null;
        foreach (var field in Fields<T>.All)
        {
            if (!element.TryGetProperty(field.Name, out var value))
            {
                continue;
            }
            if (field.FieldType == typeof(int) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i))
            {
                field.SetValue(row, i);
            }
            else if (field.FieldType == typeof(string) && value.ValueKind is JsonValueKind.String or JsonValueKind.Null)
            {
                field.SetValue(row, value.GetString());
            }
            else
            {
                (bad ??= []).Add(field.Name);
            }
        }
        if (bad != null)
        {
            Log.Warning($"{table}: row {index} has values of the wrong type, left at their defaults: {string.Join(", ", bad)}");
        }
        return row;
    }

    static class Fields<T>
    {
        public static readonly FieldInfo[] All = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(string)).ToArray();
    }
}
