namespace Skyrend.Runtime;

/// <summary>
/// The player's accessibility switches. The engine honours the ones it draws (outline flashes steady under
/// <see cref="ReduceFlashes"/>, text larger under <see cref="LargeText"/>); the game reads the rest where it shakes
/// the camera, flashes the screen and plays warnings. <see cref="ShapeMarkers"/> is kept and shown in the settings,
/// but no marker reads it.
/// </summary>
public static class Accessibility
{
    /// <summary>No camera shake.</summary>
    public static bool ReduceShake { get; set; }

    /// <summary>No full-screen or outline flashing: hit flashes dimmed, outlines steady, cracks faint.</summary>
    public static bool ReduceFlashes { get; set; }

    /// <summary>Threat and enemy markers told apart by shape as well as colour.</summary>
    public static bool ShapeMarkers { get; set; }

    /// <summary>A caption on screen for every warning sound.</summary>
    public static bool WarningCaptions { get; set; }

    /// <summary>Larger text throughout (texts shrink back only where they would not fit).</summary>
    public static bool LargeText { get; set; }

    /// <summary>The text size factor that <see cref="LargeText"/> asks for.</summary>
    public static float TextScale => LargeText ? 1.2f : 1f;

    internal static void Reset()
    {
        ReduceShake = ReduceFlashes = ShapeMarkers = WarningCaptions = LargeText = false;
    }
}
