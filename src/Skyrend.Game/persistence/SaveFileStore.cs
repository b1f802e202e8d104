using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;
using Utils;

namespace Vardo.Skyrend;

/// <summary>
/// One encrypted key-value save file. The file is the whole-file cipher of a UTF-8 JSON object mapping each key to
/// <c>{"type": "int"|"bool"|"string"|"list"|"map", "value": ...}</c>. Every save rewrites the whole file atomically,
/// so a crash leaves the old or the new complete file, and the file it replaces joins the last
/// <see cref="BackupCount"/> good copies beside it ("&lt;file&gt;.bak1" newest). Several keys changed in
/// <see cref="Atomically"/> reach the disk in one write.
/// <para>A file whose content does not decrypt or parse is damaged: it is kept aside as
/// "&lt;file&gt;.damaged-&lt;UTC timestamp&gt;" and the newest good copy takes its place. A file that cannot be read at
/// all (locked, no rights, an I/O error) is not damage: it is retried briefly, then left untouched, and the store runs
/// without saving. Once loaded, the store's keys are never dropped: a file damaged behind the game's back is kept aside
/// and the loaded save written back.</para>
/// Nothing here throws to callers except <see cref="LoadStringStrict"/>. Main thread only.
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

    /// <summary>How many good copies are kept beside the file.</summary>
    public const int BackupCount = 3;

    const int ReadAttempts = 5;
    const int ReadRetryMilliseconds = 40;

    static readonly Dictionary<string, SaveFileStore> open = new(StringComparer.Ordinal);
    static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    // Text goes into the file as UTF-8 as it stands: the default writer escapes every non-ASCII character
    // ("\u00E9"), which triples accented and CJK text. Files written either way parse the same.
    static readonly JsonSerializerOptions writing = new() { Encoder = PlainJsonEncoder.Instance };

    /// <summary>Called after every file write of every store (crash tests stop the process here).</summary>
    internal static Action<SaveFileStore>? AfterWrite;

    readonly string password;
    JsonObject doc = new();
    (DateTime Time, long Length)? stamp;
    bool loaded;

    // True while the file on disk is one this store read intact or wrote itself: only such a file becomes a backup.
    bool diskIsGood;
    string? noSaveReason;
    int batchDepth;
    readonly List<string> batchKeys = [];

    enum ReadResult
    {
        Ok,
        Missing,
        Unreadable,
        Damaged,
    }

    SaveFileStore(string path, string password)
    {
        FilePath = path;
        this.password = password;
        Backups = [.. Enumerable.Range(1, BackupCount).Select(i => $"{path}.bak{i}")];
    }

    public string FilePath { get; }

    /// <summary>The good copies, newest first.</summary>
    public IReadOnlyList<string> Backups { get; }

    /// <summary>False for a run in which the file could not be read: nothing is written over it.</summary>
    public bool Writable
    {
        get
        {
            Refresh();
            return noSaveReason == null;
        }
    }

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
    internal static void ForgetAll()
    {
        open.Clear();
        SaveNotice.Reset();
    }

    public bool SaveInt(string key, int value) => Save(key, IntType, JsonValue.Create(value));

    public bool SaveBool(string key, bool value) => Save(key, BoolType, JsonValue.Create(value));

    public bool SaveString(string key, string? value) => Save(key, StringType, value == null ? null : JsonValue.Create(value));

    public bool SaveList<T>(string key, List<T>? value) => Save(key, ListType, JsonSerializer.SerializeToNode(value, json));

    public bool SaveMap<TKey, TValue>(string key, Dictionary<TKey, TValue>? value)
        where TKey : notnull => Save(key, MapType, JsonSerializer.SerializeToNode(value, json));

    /// <summary>
    /// Runs <paramref name="change"/> and writes every key it saved in one atomic file write: a crash leaves all of the
    /// change or none of it. A change that throws is undone in memory and nothing is written. Nested calls join the
    /// outermost one. False when the write failed (logged; the values stay in memory).
    /// </summary>
    public bool Atomically(Action change)
    {
        Refresh();
        if (batchDepth > 0)
        {
            change();
            return true;
        }
        var before = (JsonObject)doc.DeepClone();
        batchKeys.Clear();
        batchDepth++;
        try
        {
            change();
        }
        catch
        {
            doc = before;
            batchKeys.Clear();
            throw;
        }
        finally
        {
            batchDepth--;
        }
        if (batchKeys.Count == 0)
        {
            return true;
        }
        var what = string.Join(", ", batchKeys.Distinct().Select(k => $"\"{k}\""));
        batchKeys.Clear();
        return Write(what);
    }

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

    /// <summary>Reads and writes a list of <typeparamref name="T"/> once, touching no file, so the serializer has
    /// prepared its code for them (safe on a worker): its first use took a thirtieth of a second from the menu's first
    /// frame.</summary>
    internal static void PrepareList<T>()
        where T : new()
    {
        _ = TryEntry(JsonNode.Parse("{}"), out T? _);
        _ = JsonSerializer.SerializeToNode(new List<T> { new() }, json)?.ToJsonString(writing);
    }

    /// <summary>The saved list, or null when the key is missing or holds something else. Entries are read one by one:
    /// a null or unreadable entry is left out and the others stay.</summary>
    public List<T>? LoadList<T>(string key)
    {
        if (Value(key, ListType) is not JsonArray items)
        {
            return Deserialize<List<T>>(key, ListType);
        }
        var list = new List<T>(items.Count);
        int bad = 0;
        foreach (var item in items)
        {
            if (TryEntry(item, out T? value) && value != null)
            {
                list.Add(value);
            }
            else
            {
                bad++;
            }
        }
        if (bad > 0)
        {
            Log.Warning($"save key \"{key}\": {bad} unreadable list entries left out");
        }
        return list;
    }

    /// <summary>The saved map, or null (not an empty map) when the key is missing or holds something else. Entries are
    /// read one by one: an entry of the wrong kind takes the value type's default and the others stay.</summary>
    public Dictionary<TKey, TValue>? LoadMap<TKey, TValue>(string key)
        where TKey : notnull
    {
        if (typeof(TKey) != typeof(string) || Value(key, MapType) is not JsonObject entries)
        {
            return Deserialize<Dictionary<TKey, TValue>>(key, MapType);
        }
        var map = new Dictionary<TKey, TValue>(entries.Count);
        int bad = 0;
        foreach (var (name, node) in entries)
        {
            if (!TryEntry(node, out TValue? value) || value == null)
            {
                bad++;
                value = default;
            }
            map[(TKey)(object)name] = value!;
        }
        if (bad > 0)
        {
            Log.Warning($"save key \"{key}\": {bad} unreadable map entries read as their default");
        }
        return map;
    }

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

    static bool TryEntry<T>(JsonNode? node, out T? value)
    {
        value = default;
        if (node == null)
        {
            return false;
        }
        try
        {
            value = node.Deserialize<T>(json);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            return false;
        }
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

    /// <summary>Sets the key in memory and writes the file (inside <see cref="Atomically"/>, at its end); false when
    /// the write failed (logged; the old file stays intact and the value stays in memory for the next save).</summary>
    bool Save(string key, string type, JsonNode? value)
    {
        Refresh();
        doc[key] = new JsonObject { ["type"] = type, ["value"] = value };
        if (batchDepth > 0)
        {
            batchKeys.Add(key);
            return true;
        }
        return Write($"\"{key}\"");
    }

    bool Write(string what)
    {
        if (noSaveReason != null)
        {
            return false;
        }
        try
        {
            var bytes = AESFile.Encode(doc.ToJsonString(writing), password);
            var rotate = diskIsGood && Stamp() == stamp;
            AtomicFile.WriteAllBytes(FilePath, bytes, rotate ? Backups : []);
            stamp = Stamp();
            diskIsGood = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"save of {what} not written to {Path.GetFileName(FilePath)} ({e.GetType().Name}): {e.Message}");
            SaveNotice.Raise(SaveNotice.NotWritten, $"Progress is not being saved: the disk refused the save ({e.Message}). Free some space or check the data folder.");
            return false;
        }
        AfterWrite?.Invoke(this);
        return true;
    }

    void Refresh()
    {
        var now = Stamp();
        if (loaded && now == stamp)
        {
            return;
        }
        if (!loaded)
        {
            loaded = true;
            Load(now);
        }
        else
        {
            Reload(now);
        }
    }

    void Load((DateTime, long)? now)
    {
        AtomicFile.RemoveLeftovers(FilePath);
        stamp = now;
        diskIsGood = false;
        switch (TryRead(FilePath, out var parsed, out var problem))
        {
            case ReadResult.Ok:
                doc = parsed!;
                diskIsGood = true;
                break;
            case ReadResult.Missing:
                doc = new JsonObject();
                if (Backups.Any(File.Exists))
                {
                    Log.Error($"save file {Path.GetFileName(FilePath)} is missing beside its backups");
                    RestoreFromBackup("missing");
                }
                break;
            case ReadResult.Unreadable:
                doc = new JsonObject();
                noSaveReason = problem;
                Log.Error($"save file {Path.GetFileName(FilePath)} cannot be read ({problem}); it is left untouched and this run does not save");
                SaveNotice.Raise(SaveNotice.Unreadable, $"The save could not be read ({problem}). This run does not save; your progress on disk is untouched.");
                break;
            default:
                var aside = KeepAside(problem!);
                doc = new JsonObject();
                if (!RestoreFromBackup("damaged"))
                {
                    Log.Error($"save file {Path.GetFileName(FilePath)} unreadable ({problem}); {aside}, starting from an empty save");
                    SaveNotice.Raise(SaveNotice.Lost, "The save was damaged and no good copy was left: a new game starts. The damaged file was kept.");
                }
                break;
        }
    }

    /// <summary>The file changed behind the game's back. A sound file is taken, keeping every key the store had; a
    /// damaged one is kept aside and the loaded save written back; an unreadable one leaves the loaded save in charge.</summary>
    void Reload((DateTime, long)? now)
    {
        stamp = now;
        diskIsGood = false;
        if (now == null)
        {
            Log.Warning($"save file {Path.GetFileName(FilePath)} vanished while the game ran; the next save writes it again");
            return;
        }
        switch (TryRead(FilePath, out var parsed, out var problem))
        {
            case ReadResult.Ok:
                foreach (var (key, value) in doc)
                {
                    if (!parsed!.ContainsKey(key))
                    {
                        parsed[key] = value?.DeepClone();
                    }
                }
                doc = parsed!;
                diskIsGood = true;
                break;
            case ReadResult.Damaged:
                var aside = KeepAside(problem!);
                Log.Error($"save file {Path.GetFileName(FilePath)} was damaged while the game ran ({problem}); {aside}, the loaded save is written back");
                SaveNotice.Raise(SaveNotice.DamagedWhilePlaying, "The save file was damaged while you played; your progress of this run was written back.");
                Write("the loaded save");
                break;
            default:
                Log.Warning($"save file {Path.GetFileName(FilePath)} changed but cannot be read ({problem}); the loaded save stays in charge");
                break;
        }
    }

    /// <summary>Puts the newest good copy in the file's place; true when one was found.</summary>
    bool RestoreFromBackup(string why)
    {
        for (int i = 0; i < Backups.Count; i++)
        {
            var path = Backups[i];
            var result = TryRead(path, out var parsed, out var problem);
            if (result == ReadResult.Missing)
            {
                continue;
            }
            if (result != ReadResult.Ok)
            {
                Log.Warning($"backup {Path.GetFileName(path)} is not usable ({problem})");
                continue;
            }
            doc = parsed!;
            var saved = File.GetLastWriteTime(path);
            Log.Error($"save file {Path.GetFileName(FilePath)} {why}; restored the good copy {Path.GetFileName(path)} of {saved:yyyy-MM-dd HH:mm:ss}");
            SaveNotice.Raise(SaveNotice.Restored, string.Create(CultureInfo.InvariantCulture,
                $"The save was {why}. Restored the copy saved on {saved:yyyy-MM-dd} at {saved:HH:mm} (backup {i + 1} of {Backups.Count})."));
            try
            {
                AtomicFile.Copy(path, FilePath);
                stamp = Stamp();
                diskIsGood = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Played from memory; the next save tries the disk again.
                Log.Error($"restored copy not written back to {Path.GetFileName(FilePath)}: {e.Message}");
                stamp = Stamp();
            }
            return true;
        }
        return false;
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

    /// <summary>Reads, decrypts and parses one file. A read that fails is retried a few times before it counts as
    /// unreadable; only content that fails to decrypt or parse is damage.</summary>
    ReadResult TryRead(string path, out JsonObject? parsed, out string? problem)
    {
        parsed = null;
        problem = null;
        byte[]? bytes = null;
        for (int attempt = 1; bytes == null; attempt++)
        {
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return ReadResult.Missing;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt >= ReadAttempts)
                {
                    problem = e.Message;
                    return ReadResult.Unreadable;
                }
                Thread.Sleep(ReadRetryMilliseconds * attempt);
            }
        }
        if (bytes.Length == 0)
        {
            Log.Warning($"{Path.GetFileName(path)} is empty; starting from an empty save");
            parsed = new JsonObject();
            return ReadResult.Ok;
        }
        if (!AESFile.TryDecode(bytes, password, CipherSettings.Current, out var text, out problem))
        {
            return ReadResult.Damaged;
        }
        try
        {
            using var parsedDoc = JsonDocument.Parse(text);
            if (parsedDoc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the decoded text is not a JSON object";
                return ReadResult.Damaged;
            }
            int duplicates = 0;
            parsed = (JsonObject)ToNode(parsedDoc.RootElement, ref duplicates)!;
            if (duplicates > 0)
            {
                Log.Warning($"{Path.GetFileName(path)} names {duplicates} keys twice; the last of each is used");
            }
            return ReadResult.Ok;
        }
        catch (JsonException e)
        {
            problem = "the decoded text is not JSON: " + e.Message;
            return ReadResult.Damaged;
        }
    }

    // Built by hand rather than by JsonNode.Parse, whose objects throw on a key named twice.
    static JsonNode? ToNode(JsonElement e, ref int duplicates)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var p in e.EnumerateObject())
                {
                    if (obj.ContainsKey(p.Name))
                    {
                        duplicates++;
                    }
                    obj[p.Name] = ToNode(p.Value, ref duplicates);
                }
                return obj;
            case JsonValueKind.Array:
                var arr = new JsonArray();
                foreach (var item in e.EnumerateArray())
                {
                    arr.Add(ToNode(item, ref duplicates));
                }
                return arr;
            case JsonValueKind.Null:
            case JsonValueKind.Undefined:
                return null;
            default:
                return JsonValue.Create(e.Clone());
        }
    }

    string KeepAside(string problem)
    {
        var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(FilePath, aside);
            Log.Error($"save file {Path.GetFileName(FilePath)} unreadable ({problem}); kept aside as {Path.GetFileName(aside)}");
            return $"kept aside as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                // A folder that refuses renames may still take a copy; the next save then replaces the original.
                File.Copy(FilePath, aside);
                Log.Error($"save file {Path.GetFileName(FilePath)} unreadable ({problem}); copied aside as {Path.GetFileName(aside)}");
                return $"copied aside as {Path.GetFileName(aside)}";
            }
            catch (Exception ce) when (ce is IOException or UnauthorizedAccessException)
            {
                Log.Error($"save file {Path.GetFileName(FilePath)} unreadable ({problem}) and could not be kept aside ({e.Message})");
                return "not kept aside";
            }
        }
        finally
        {
            stamp = Stamp();
        }
    }
}
