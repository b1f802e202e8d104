/*
 * Carries the accessibility switches between the preference store and the static Accessibility
 * fields that hold their live values. Load copies the stored values into those fields, Set changes
 * a field and then writes the store, and Get reads the live value back by key. The level-horizon
 * key is the exception: Set only stores it, and Get asks CameraFollow for it.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;

namespace Vardo.Skyrend;

/// <summary>The accessibility switches, kept in the preference store ("1" on, anything else off).</summary>
public static class PlayerOptions
{
    /// <summary>
    /// These strings name the saved entries, so changing one makes a player's stored choice read as
    /// off.
    /// </summary>
    public const string ReduceShakeKey = "access.reduceShake";
    public const string ReduceFlashesKey = "access.reduceFlashes";
    public const string ShapeMarkersKey = "access.shapeMarkers";
    public const string WarningCaptionsKey = "access.warningCaptions";
    public const string LargeTextKey = "access.largeText";

    /// <summary>
    /// Switches are assigned one at a time, so a read that throws part-way leaves the later ones at
    /// their previous values.
    /// </summary>
    public static void Load(PreferenceStore? prefs = null)
    {
        try
        {
            prefs ??= PreferenceStore.Shared;
            Accessibility.ReduceShake = On(prefs, ReduceShakeKey);
            Accessibility.ReduceFlashes = On(prefs, ReduceFlashesKey);
            Accessibility.ShapeMarkers = On(prefs, ShapeMarkersKey);
            Accessibility.WarningCaptions = On(prefs, WarningCaptionsKey);
            Accessibility.LargeText = On(prefs, LargeTextKey);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("accessibility settings not read, using the defaults: " + e.Message);
        }
    }

    public static void Set(string key, bool on, PreferenceStore? prefs = null)
    {
        switch (key)
        {
            case ReduceShakeKey: Accessibility.ReduceShake = on; break;
            case ReduceFlashesKey: Accessibility.ReduceFlashes = on; break;
            case ShapeMarkersKey: Accessibility.ShapeMarkers = on; break;
            case WarningCaptionsKey: Accessibility.WarningCaptions = on; break;
            case LargeTextKey: Accessibility.LargeText = on; break;
            // Read by the chase camera as each battle starts.
            case CameraFollow.LevelHorizonKey: break;
            // An unknown key leaves here, before the write, so it never reaches the store.
            default: return;
        }
        (prefs ?? PreferenceStore.Shared).SetString(key, on ? "1" : "0");
    }

    public static bool Get(string key) => key switch
    {
        ReduceShakeKey => Accessibility.ReduceShake,
        ReduceFlashesKey => Accessibility.ReduceFlashes,
        ShapeMarkersKey => Accessibility.ShapeMarkers,
        WarningCaptionsKey => Accessibility.WarningCaptions,
        LargeTextKey => Accessibility.LargeText,
        CameraFollow.LevelHorizonKey => CameraFollow.LevelHorizonSetting,
        _ => false,
    };

    /// <summary>
    /// A missing key falls back to "0" and reads as off; the match is exact, so "true" is off too.
    /// </summary>
    static bool On(PreferenceStore prefs, string key) => prefs.GetString(key, "0") == "1";
}
