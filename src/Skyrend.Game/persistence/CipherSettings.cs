using System.Text.Json;
using Skyrend.Runtime;

namespace Utils;

/// <summary>
/// Password, CBC initialisation vector and key-derivation salt shared by the string cipher, the whole-file cipher and
/// the save store. Read once per run from "cipher.json" in the read-only data folder; a missing file means the
/// built-in defaults, and a malformed one is reported (never with its values) and replaced by the defaults. The
/// shipped tables are encoded with whatever this file held at build time, so the two must travel together.
/// </summary>
public sealed class CipherSettings
{
    /// <summary>File name inside the read-only data folder.</summary>
    public const string FileName = "cipher.json";

    const string DefaultPassword = ":xN:75U+Hp+cjjvpLY!_8j%)^@(,f-,p3bTacYJ-@?^ea*8aDhvM8@538V[tgR{xuJjIiNR+anZb";
    const string DefaultIv = "NLY8KjUFFE8i20b7KSMHEw==";
    const string DefaultSalt = "h5avJgr2Yv2H4DImn8/7NQ==";

    static readonly object gate = new();
    static CipherSettings? current;

    readonly byte[] iv;
    readonly byte[] salt;

    CipherSettings(string password, byte[] iv, byte[] salt)
    {
        Password = password;
        this.iv = iv;
        this.salt = salt;
        IvBase64 = Convert.ToBase64String(iv);
        SaltBase64 = Convert.ToBase64String(salt);
    }

    public static CipherSettings Defaults { get; } = Create(DefaultPassword, DefaultIv, DefaultSalt);

    /// <summary>The settings of this run, read on first use.</summary>
    public static CipherSettings Current
    {
        get
        {
            lock (gate)
            {
                return current ??= Load(Path.Combine(Platform.StreamingAssetsPath, FileName));
            }
        }
    }

    /// <summary>Never log or show this.</summary>
    public string Password { get; }

    public string IvBase64 { get; }

    public string SaltBase64 { get; }

    internal ReadOnlySpan<byte> Iv => iv;

    internal ReadOnlySpan<byte> Salt => salt;

    /// <summary>Builds settings from a password and 16-byte IV and salt in standard Base64; throws
    /// <see cref="FormatException"/> naming the bad value (not its content).</summary>
    public static CipherSettings Create(string password, string ivBase64, string saltBase64)
    {
        if (string.IsNullOrEmpty(password))
        {
            throw new FormatException("the password is empty");
        }
        return new CipherSettings(password, Decode16(ivBase64, "iv"), Decode16(saltBase64, "salt"));
    }

    /// <summary>Reads a settings file; defaults when it is missing, defaults and a logged error when it is not valid.</summary>
    public static CipherSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            return Defaults;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("not a JSON object");
            }
            return Create(Text(root, "password"), Text(root, "iv"), Text(root, "salt"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            // The message names the field at most, never a value.
            Log.Error($"cipher settings {FileName} unusable, built-in defaults apply: {e.Message}");
            return Defaults;
        }
    }

    /// <summary>The JSON form of the settings file.</summary>
    public string ToJson() => JsonSerializer.Serialize(
        new Dictionary<string, string> { ["password"] = Password, ["iv"] = IvBase64, ["salt"] = SaltBase64 },
        new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>Makes the next <see cref="Current"/> read the file again, or pins the given settings (tests).</summary>
    internal static void Reset(CipherSettings? pinned = null)
    {
        lock (gate)
        {
            current = pinned;
        }
    }

    static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new FormatException($"\"{name}\" is missing or not a string");

    static byte[] Decode16(string base64, string name)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            throw new FormatException($"\"{name}\" is not standard Base64");
        }
        return bytes.Length == 16 ? bytes : throw new FormatException($"\"{name}\" must hold 16 bytes");
    }
}
