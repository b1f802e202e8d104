using System.Text.Json;
using System.Text.Json.Nodes;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;
using Utils;

namespace Vardo.Skyrend;

/// <summary>
/// One encrypted key-value save file. The file is the whole-file cipher of a UTF-8 JSON object mapping each key to
/// <c>{"type": "int"|"bool"|"string"|"list"|"map", "value": ...}</c>. Every save rewrites the whole file atomically,
/// so a crash leaves the old or the new complete file. A file that cannot be decrypted or parsed is kept aside as
/// "&lt;file&gt;.damaged-&lt;UTC timestamp&gt;" and the store goes on empty. Nothing here throws to callers except
/// <see cref="LoadStringStrict"/>. The parsed file is cached per path and re-read when the file changes on disk.
/// Main thread only.
/// </summary>
public sealed class SaveFileStore
{
    /// <summary>The default save file, relative to the private storage root.</summary>
    public const string DefaultFileName = "data/cache_sav.log";

    public const string IntType = "int";
    public const string BoolType = "bool";
    public const string StringType = "string";
    public const string ListType = "list";
    public const string MapType = "map";

    static readonly Dictionary<string, SaveFileStore> open = new(StringComparer.Ordinal);
    static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    // Text goes into the file as UTF-8 as it stands: the default writer escapes every non-ASCII character
    // ("\u00E9"), which triples accented and CJK text. Files written either way parse the same.
    static readonly JsonSerializerOptions writing = new() { Encoder = PlainJsonEncoder.Instance };

    readonly string password;
    JsonObject doc = new();
    (DateTime Time, long Length)? stamp;
    bool loaded;

    SaveFileStore(string path, string password)
    {
        FilePath = path;
        this.password = password;
    }

    public string FilePath { get; }

    /// <summary>The store of the file at <paramref name="path"/> under the cipher settings' password.</summary>
    public static SaveFileStore For(string path) => For(path, CipherSettings.Current.Password);

    /// <summary>The store of the file at <paramref name="path"/> under <paramref name="pw"/>.</summary>
    public static SaveFileStore For(string path, string pw)
    {
        var full = Path.GetFullPath(path);
        if (!open.TryGetValue(full, out var store) || store.password != pw)
        {
            store = new SaveFileStore(full, pw);
            open[full] = store;
        }
        return store;
    }

    /// <summary>Forgets every cached file (tests, or after files were replaced behind the game's back).</summary>
    internal static void ForgetAll() => open.Clear();

    public bool SaveInt(string key, int value) => Save(key, IntType, JsonValue.Create(value));

    public bool SaveBool(string key, bool value) => Save(key, BoolType, JsonValue.Create(value));

    public bool SaveString(string key, string? value) => Save(key, StringType, value == null ? null : JsonValue.Create(value));

    public bool SaveList<T>(string key, List<T>? value) => Save(key, ListType, JsonSerializer.SerializeToNode(value, json));

    public bool SaveMap<TKey, TValue>(string key, Dictionary<TKey, TValue>? value)
        where TKey : notnull => Save(key, MapType, JsonSerializer.SerializeToNode(value, json));

    public int LoadInt(string key, int missing = 0) =>
        Value(key, IntType) is JsonValue v && v.TryGetValue(out int i) ? i : missing;

    public bool LoadBool(string key, bool missing = true) =>
        Value(key, BoolType) is JsonValue v && v.TryGetValue(out bool b) ? b : missing;

    public string LoadString(string key, string missing = "nil") =>
        Value(key, StringType) is JsonValue v && v.TryGetValue(out string? s) ? s : missing;

    /// <summary>The saved text; throws <see cref="KeyNotFoundException"/> when the file or the key is missing.</summary>
    public string LoadStringStrict(string key) =>
        Value(key, StringType) is JsonValue v && v.TryGetValue(out string? s)
            ? s
            : throw new KeyNotFoundException($"no text saved under \"{key}\" in {Path.GetFileName(FilePath)}");

    /// <summary>The saved list, or null when the key is missing or holds something else.</summary>
    public List<T>? LoadList<T>(string key) => Deserialize<List<T>>(key, ListType);

    /// <summary>The saved map, or null (not an empty map) when the key is missing or holds something else.</summary>
    public Dictionary<TKey, TValue>? LoadMap<TKey, TValue>(string key)
        where TKey : notnull => Deserialize<Dictionary<TKey, TValue>>(key, MapType);

    public bool HasKey(string key)
    {
        Refresh();
        return doc.ContainsKey(key);
    }

    /// <summary>The plain JSON of the whole file as it stands in memory.</summary>
    public string ToJson()
    {
        Refresh();
        return doc.ToJsonString(writing);
    }

    T? Deserialize<T>(string key, string type)
        where T : class
    {
        var node = Value(key, type);
        if (node == null)
        {
            return null;
        }
        try
        {
            return node.Deserialize<T>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"save key \"{key}\" does not hold a {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    JsonNode? Value(string key, string type)
    {
        Refresh();
        return doc[key] is JsonObject entry && entry["type"] is JsonValue t && t.TryGetValue(out string? name) && name == type
            ? entry["value"]
            : null;
    }

    /// <summary>Sets the key in memory and writes the file; false when the write failed (logged; the old file stays
    /// intact and the value stays in memory for the next save).</summary>
    bool Save(string key, string type, JsonNode? value)
    {
        Refresh();
        doc[key] = new JsonObject { ["type"] = type, ["value"] = value };
        try
        {
            var bytes = AESFile.Encode(doc.ToJsonString(writing), password);
            AtomicFile.WriteAllBytes(FilePath, bytes);
            stamp = Stamp();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"save of \"{key}\" not written to {Path.GetFileName(FilePath)} ({e.GetType().Name}): {e.Message}");
            return false;
        }
    }

    void Refresh()
    {
        var now = Stamp();
        if (loaded && now == stamp)
        {
            return;
        }
        loaded = true;
        stamp = now;
        doc = now == null ? new JsonObject() : Read();
    }

    (DateTime, long)? Stamp()
    {
        try
        {
            var info = new FileInfo(FilePath);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    JsonObject Read()
    {
        string? problem;
        if (AESFile.TryDecodeFromFile(FilePath, password, out var text, out problem))
        {
            if (text.Length == 0)
            {
                Log.Warning($"{Path.GetFileName(FilePath)} is empty; starting from an empty save");
                return new JsonObject();
            }
            try
            {
                if (JsonNode.Parse(text) is JsonObject parsed)
                {
                    return parsed;
                }
                problem = "the decoded text is not a JSON object";
            }
            catch (JsonException e)
            {
                problem = "the decoded text is not JSON: " + e.Message;
            }
        }
        KeepAside(problem ?? "unreadable");
        return new JsonObject();
    }

    void KeepAside(string problem)
    {
        var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(FilePath, aside);
            Log.Error($"save file {Path.GetFileName(FilePath)} unreadable ({problem}); kept aside as {Path.GetFileName(aside)}, starting from an empty save");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                // A folder that refuses renames may still take a copy; the next save then replaces the original.
                File.Copy(FilePath, aside);
                Log.Error($"save file {Path.GetFileName(FilePath)} unreadable ({problem}); copied aside as {Path.GetFileName(aside)}, starting from an empty save");
            }
            catch (Exception ce) when (ce is IOException or UnauthorizedAccessException)
            {
                Log.Error($"save file {Path.GetFileName(FilePath)} unreadable ({problem}) and could not be kept aside ({e.Message}); starting from an empty save");
            }
        }
        stamp = Stamp();
    }
}
