/*
 * Loads the saved volumes into the sliders and the audio system in Awake, then applies each slider
 * movement at once. Writing to the preference store is put off: the slider listeners only set a
 * flag, and Update saves when the pointer is released, or OnDisable if the panel closes first. The
 * full-screen switch is not stored here; it follows the Screen state in both directions.
 */
using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Skyrend.Runtime.Storage;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The settings panel: music and effects volumes (kept in the preference store), full screen, and the controls help.
/// The music slider drives <see cref="BGMusicManager"/>; the effects slider the mixer's effects volume.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string MusicKey = "musicVolume";
    public const string EffectsKey = "effectsVolume";

    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Toggle? fullScreenToggle;
    public BGMusicManager? bgMusic;

    /// <summary>
    /// True from a slider change until Save has written both volumes.
    /// </summary>
    bool dirty;

    public override void Awake()
    {
        var prefs = PreferenceStore.Shared;
        var music = Read(prefs, MusicKey, 0.6f);
        var effects = Read(prefs, EffectsKey, 1f);
        if (musicSlider != null)
        {
            // The value is set before the listener is added and without notifying, so loading does
            // not mark the settings as changed.
            musicSlider.SetValueWithoutNotify(music);
            musicSlider.OnValueChanged.AddListener(_ => { ApplyMusic(); dirty = true; });
        }
        if (effectsSlider != null)
        {
            effectsSlider.SetValueWithoutNotify(effects);
            effectsSlider.OnValueChanged.AddListener(v => { Audio.EffectsVolume = v; dirty = true; });
        }
        Audio.EffectsVolume = effects;
        if (bgMusic != null && musicSlider != null)
        {
            // The music manager must have its volume source before ApplyMusic below asks it to
            // update.
            bgMusic.bgMusicSlider = new SliderVolume(musicSlider);
        }
        ApplyMusic();
        if (fullScreenToggle != null)
        {
            fullScreenToggle.SetIsOnWithoutNotify(Screen.FullScreen);
            fullScreenToggle.OnValueChanged.AddListener(on =>
            {
                if (on != Screen.FullScreen)
                {
                    Screen.RequestFullScreen(on);
                }
            });
        }
    }

    /// <summary>
    /// A missing or unreadable entry gives the fallback, and numbers outside the range are clamped:
    /// "1.7" loads as 1.
    /// </summary>
    static float Read(PreferenceStore prefs, string key, float fallback) =>
        float.TryParse(prefs.GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? Math.Clamp(v, 0f, 1f) : fallback;

    void ApplyMusic()
    {
        if (bgMusic != null)
        {
            bgMusic.ControlMusic();
        }
    }

    public override void Update()
    {
        // Follows full-screen changes made elsewhere, but waits while one is pending; otherwise
        // the switch would jump back before the change arrives.
        if (fullScreenToggle != null && fullScreenToggle.IsOn != Screen.FullScreen && !Screen.FullScreenChangePending)
        {
            fullScreenToggle.SetIsOnWithoutNotify(Screen.FullScreen);
        }
        if (dirty && !Input.GetPointer())
        {
            Save();
        }
    }

    public override void OnDisable()
    {
        if (dirty)
        {
            Save();
        }
    }

    void Save()
    {
        dirty = false;
        var prefs = PreferenceStore.Shared;
        if (musicSlider != null)
        {
            // Keeps at most three decimals, and the invariant culture writes a point that Read can
            // parse under any system language.
            prefs.SetString(MusicKey, musicSlider.Value.ToString("0.###", CultureInfo.InvariantCulture));
        }
        if (effectsSlider != null)
        {
            prefs.SetString(EffectsKey, effectsSlider.Value.ToString("0.###", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A slider read as a volume.</summary>
    sealed class SliderVolume(Slider slider) : IVolumeControl
    {
        public float Value => slider.Value;
    }
}
