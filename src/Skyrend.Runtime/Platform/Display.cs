using System.Text.Json;
using System.Text.Json.Serialization;
using Skyrend.Runtime.Storage;

namespace Skyrend.Runtime;

public enum WindowMode
{
    Windowed,
    Borderless,
    Fullscreen,
}

/// <summary>
/// How the game is shown: the window mode, the windowed size (kept while full screen, so leaving full screen
/// gives the player's window back), the exclusive full-screen resolution (0 = the monitor's own), vsync, the frame
/// cap (0 = none), the monitor and the UI scale. Kept in "window.json" in the private storage.
/// </summary>
public sealed record DisplayOptions
{
    public const int MinWidth = 640;
    public const int MinHeight = 400;
    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;

    /// <summary>The frame caps offered (0 = unlimited).</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public WindowMode Mode { get; init; } = WindowMode.Windowed;

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public int FullWidth { get; init; }

    public int FullHeight { get; init; }

    public bool VSync { get; init; } = true;

    public int FrameCap { get; init; } = 60;

    public int Monitor { get; init; }

    public float UiScale { get; init; } = 1f;

    /// <summary>The same options with every value brought into range (a hand-edited file can hold anything).</summary>
    public DisplayOptions Sanitised()
    {
        static bool Size(int w, int h) => w >= MinWidth && h >= MinHeight && w <= 16384 && h <= 16384;
        var windowed = Size(Width, Height);
        var full = FullWidth == 0 && FullHeight == 0 || Size(FullWidth, FullHeight);
        return this with
        {
            Mode = Enum.IsDefined(Mode) ? Mode : WindowMode.Windowed,
            Width = windowed ? Width : 1280,
            Height = windowed ? Height : 720,
            FullWidth = full ? FullWidth : 0,
            FullHeight = full ? FullHeight : 0,
            FrameCap = Array.IndexOf(FrameCaps, FrameCap) >= 0 ? FrameCap : 60,
            Monitor = Math.Clamp(Monitor, 0, 15),
            UiScale = float.IsFinite(UiScale) ? Math.Clamp(UiScale, MinUiScale, MaxUiScale) : 1f,
        };
    }
}

/// <summary>
/// The display options in force and the player's requests. The windowed host applies a request before the next
/// frame and reports what the desktop offers; headless runs take requests at once.
/// </summary>
public static class Display
{
    static DisplayJson Json => DisplayJson.Default;

    public static DisplayOptions Current { get; private set; } = new();

    public static DisplayOptions? Pending { get; private set; }

    /// <summary>Monitors the desktop has (1 headless).</summary>
    public static int MonitorCount { get; set; } = 1;

    /// <summary>Resolutions offered for exclusive full screen (largest last), filled by the host.</summary>
    public static IReadOnlyList<(int Width, int Height)> Resolutions { get; set; } = [(1280, 720), (1920, 1080)];

    public static void Request(DisplayOptions options)
    {
        options = options.Sanitised();
        if (Engine.IsHeadless)
        {
            Apply(options);
            return;
        }
        Pending = options;
    }

    /// <summary>Takes the pending request (the host calls this once a frame).</summary>
    public static DisplayOptions? TakeRequest()
    {
        var p = Pending;
        Pending = null;
        return p;
    }

    /// <summary>Records what the host now shows (and the canvas scale that goes with it).</summary>
    public static void Apply(DisplayOptions options)
    {
        Current = options;
        UI.Canvas.UiScale = options.UiScale;
        Screen.FullScreen = options.Mode != WindowMode.Windowed;
    }

    static (string File, Task<(DisplayOptions Options, string? Problem)> Reading)? ahead;

    /// <summary>
    /// Starts reading the stored options on a worker; the next <see cref="Load(string?)"/> of the same file takes the result.
    /// The first read loads and prepares the JSON code, which delayed the window by a twentieth of a second. On a
    /// thread of its own: the first pooled task would start the thread pool on the caller's thread first.
    /// </summary>
    public static void LoadAhead(string file) =>
        ahead = (file, Task.Factory.StartNew(() => (Read(file, out var problem), problem), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    /// <summary>The stored options, or the defaults when the file is missing, unreadable or not ours.</summary>
    public static DisplayOptions Load(string? file)
    {
        var options = Load(file, out var problem);
        if (problem != null)
        {
            Log.Warning(problem);
        }
        return options;
    }

    /// <summary>As <see cref="Load(string?)"/>, with the line it would log handed back instead, for a caller that reads
    /// the file before the log is open.</summary>
    public static DisplayOptions Load(string? file, out string? problem)
    {
        if (ahead is { } a && a.File == file)
        {
            ahead = null;
            (var options, problem) = a.Reading.Result;
            return options;
        }
        return Read(file, out problem);
    }

    static DisplayOptions Read(string? file, out string? problem)
    {
        problem = null;
        if (file == null || !File.Exists(file))
        {
            return new DisplayOptions();
        }
        try
        {
            var read = Parse(File.ReadAllBytes(file));
            return read.Sanitised();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException)
        {
            problem = $"window settings not restored ({e.GetType().Name}): {e.Message}";
        }
        return new DisplayOptions();
    }

    // Read by hand: the serializer's first use cost a twentieth of a second before the window could open.
    static DisplayOptions Parse(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("not an object");
        }
        var o = new DisplayOptions();
        bool? mode = null;
        var oldFullScreen = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case nameof(DisplayOptions.Mode):
                    o = o with { Mode = reader.TokenType == JsonTokenType.String ? Enum.Parse<WindowMode>(reader.GetString()!, ignoreCase: true) : (WindowMode)reader.GetInt32() };
                    mode = true;
                    break;
                case nameof(DisplayOptions.Width):
                    o = o with { Width = reader.GetInt32() };
                    break;
                case nameof(DisplayOptions.Height):
                    o = o with { Height = reader.GetInt32() };
                    break;
                case nameof(DisplayOptions.FullWidth):
                    o = o with { FullWidth = reader.GetInt32() };
                    break;
                case nameof(DisplayOptions.FullHeight):
                    o = o with { FullHeight = reader.GetInt32() };
                    break;
                case nameof(DisplayOptions.VSync):
                    o = o with { VSync = reader.GetBoolean() };
                    break;
                case nameof(DisplayOptions.FrameCap):
                    o = o with { FrameCap = reader.GetInt32() };
                    break;
                case nameof(DisplayOptions.Monitor):
                    o = o with { Monitor = reader.GetInt32() };
                    break;
                case nameof(DisplayOptions.UiScale):
                    o = o with { UiScale = reader.GetSingle() };
                    break;
                case "FullScreen":
                    // Earlier versions kept only the size and a full-screen flag (borderless).
                    oldFullScreen = reader.TokenType == JsonTokenType.True;
                    reader.Skip();
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw new JsonException("not one whole object");
        }
        return mode == null && oldFullScreen ? o with { Mode = WindowMode.Borderless } : o;
    }

    /// <summary>Writes the options atomically (the old file stays whole if the write fails); false when it failed.</summary>
    public static bool Save(string? file, DisplayOptions options)
    {
        if (file == null)
        {
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(file, JsonSerializer.SerializeToUtf8Bytes(options.Sanitised(), Json.DisplayOptions));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window settings not saved: {e.Message}");
            return false;
        }
    }

    internal static void Reset()
    {
        Current = new DisplayOptions();
        Pending = null;
        MonitorCount = 1;
        UI.Canvas.UiScale = 1f;
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(DisplayOptions))]
internal sealed partial class DisplayJson : JsonSerializerContext
{
}
