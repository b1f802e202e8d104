using System.Text;
using System.Text.Json;

namespace Skyrend.Runtime.Storage;

/// <summary>
/// The platform's small preference store: strings by key in one plain JSON object file under the private storage,
/// apart from any save file. Every change is written at once and atomically, so a value set is on disk when the call
/// returns. A missing or unreadable file reads as empty; an unreadable one is kept aside as
/// "&lt;file&gt;.damaged-&lt;UTC timestamp&gt;" before it would be overwritten. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>File name of the shared store, relative to <see cref="Platform.PersistentDataPath"/>.</summary>
    public const string DefaultFileName = "preferences.json";

    static PreferenceStore? shared;

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The store of the current private storage root (made again if a host or test moves that root).</summary>
    public static PreferenceStore Shared
    {
        get
        {
            var path = Path.GetFullPath(Path.Combine(Platform.PersistentDataPath, DefaultFileName));
            if (shared == null || shared.FilePath != path)
            {
                shared = new PreferenceStore(path);
            }
            return shared;
        }
    }

    public string FilePath { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores the value and writes the file. A failed write is logged; the value stays in memory and the old
    /// file stays intact.</summary>
    public void SetString(string key, string value)
    {
        values[key] = value;
        Save();
    }

    /// <summary>Writes the whole store; false (and a logged warning) when the disk refused it.</summary>
    public bool Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(values));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences not saved ({e.GetType().Name}): {e.Message}");
            return false;
        }
    }

    void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            if (bytes.Length == 0)
            {
                return;
            }
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the preference file is not a JSON object");
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Anything but a string is not ours: skip it rather than lose the rest.
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    values[p.Name] = p.Value.GetString()!;
                }
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            // Invalid UTF-8 inside a string surfaces only when the string is read: that file is damaged too.
            values.Clear();
            var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
            Log.Error($"preference file unreadable, kept aside as {Path.GetFileName(aside)}: {e.Message}");
            try
            {
                File.Move(FilePath, aside);
            }
            catch (Exception me) when (me is IOException or UnauthorizedAccessException)
            {
                Log.Error($"could not keep the preference file aside: {me.Message}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preference file not readable: {e.Message}");
        }
    }
}
