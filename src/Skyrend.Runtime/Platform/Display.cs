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
    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, Converters = { new JsonStringEnumConverter() } };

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

    static (string File, Task<DisplayOptions> Reading)? ahead;

    /// <summary>
    /// Starts reading the stored options on a worker; the next <see cref="Load"/> of the same file takes the result.
    /// The first read loads and prepares the JSON code, which delayed the window by a twentieth of a second.
    /// </summary>
    public static void LoadAhead(string file) => ahead = (file, Task.Run(() => Read(file)));

    /// <summary>The stored options, or the defaults when the file is missing, unreadable or not ours.</summary>
    public static DisplayOptions Load(string? file)
    {
        if (ahead is { } a && a.File == file)
        {
            ahead = null;
            return a.Reading.Result;
        }
        return Read(file);
    }

    static DisplayOptions Read(string? file)
    {
        if (file == null || !File.Exists(file))
        {
            return new DisplayOptions();
        }
        try
        {
            var bytes = File.ReadAllBytes(file);
            var read = JsonSerializer.Deserialize<DisplayOptions>(bytes, Json);
            if (read != null)
            {
                // Earlier versions kept only the size and a full-screen flag (borderless).
                using var doc = JsonDocument.Parse(bytes);
                if (!doc.RootElement.TryGetProperty(nameof(DisplayOptions.Mode), out _)
                    && doc.RootElement.TryGetProperty("FullScreen", out var full) && full.ValueKind == JsonValueKind.True)
                {
                    read = read with { Mode = WindowMode.Borderless };
                }
                return read.Sanitised();
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"window settings not restored ({e.GetType().Name}): {e.Message}");
        }
        return new DisplayOptions();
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
            AtomicFile.WriteAllBytes(file, JsonSerializer.SerializeToUtf8Bytes(options.Sanitised(), Json));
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
