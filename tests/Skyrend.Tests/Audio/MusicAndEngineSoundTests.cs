/*
 * Covers the menu music with its volume slider, and the helicopter rotor whose pitch follows an
 * engine value. BuildMenu sets up music, slider and effects manager together so that tests can
 * show the slider moving the music alone. The slider is not listened to: a test changes its value
 * and then calls ControlMusic, which copies it to the source. Results are read both from the
 * component and from the recorded voice, to prove that the change got through.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Vardo.Skyrend;

namespace Skyrend.Tests.Sound;

/// <summary>
/// Stands in for the slider through IVolumeControl; tests write the field and the music manager
/// reads the property.
/// </summary>
public sealed class FakeSlider : Component, IVolumeControl
{
    public float value = 1f;

    public float Value => value;
}

public sealed class MusicAndEngineSoundTests : AudioFixture
{
    (BGMusicManager Music, FakeSlider Slider, AudioManager Effects) BuildMenu()
    {
        BGMusicManager music;
        FakeSlider slider;
        AudioManager effects;
        // The slider has to be attached before the music manager wakes, so waking is put off until
        // the whole menu is in place.
        using (Engine.DeferWake())
        {
            music = BGMusicManager.AddTo(new GameObject("BGMusic"), SoundBank.Shared.MenuMusic, volume: 0.6f);
            slider = new GameObject("musicSlider").AddComponent<FakeSlider>();
            music.bgMusicSlider = slider;
            effects = new GameObject("AudioManager") { Tag = "AudioManager" }.AddComponent<AudioManager>();
        }
        Engine.Frame(1f / 60f);
        return (music, slider, effects);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(1f)]
    public void MusicSlider_SetsTheMusicVolume_AndEffectsKeepTheirs(float value)
    {
        var (music, slider, effects) = BuildMenu();
        var theme = Assert.Single(Recorder.Played);
        Assert.True(theme.Loop);
        Assert.Equal(AudioChannel.Music, theme.Channel);
        // The slider already stands at 1 here, yet the gain is the 0.6 given to AddTo, so waking
        // and one frame do not apply the slider.
        Assert.Equal(0.6f, theme.Gain, 4);

        effects.PlayOnShot_BtnClickAudio();
        var click = Last(Recorder);
        slider.value = value;
        music.ControlMusic();

        Assert.Equal(value, music.sc!.Volume);
        Assert.Equal(value, Recorder.GainOf(theme.Voice)!.Value, 4);
        Assert.Equal(1f, Recorder.GainOf(click.Voice)!.Value, 4);
        effects.PlayOnShot_WarningSound();
        Assert.Equal(1f, Last(Recorder).Gain, 4);
        Assert.True(music.sc.IsPlaying);
    }

    [Fact]
    public void ControlMusic_WithoutSliderOrSource_ChangesNothing()
    {
        var (music, _, _) = BuildMenu();
        music.bgMusicSlider = null;
        music.ControlMusic();
        Assert.Equal(0.6f, music.sc!.Volume);

        // Added directly and not through AddTo, so the object has no source; ControlMusic must
        // leave sc null and not create one.
        var bare = new GameObject("noSource").AddComponent<BGMusicManager>();
        bare.bgMusicSlider = new GameObject("s").AddComponent<FakeSlider>();
        bare.ControlMusic();
        Assert.Null(bare.sc);
    }

    /// <summary>
    /// Values are clamped to the range from 0 to MaxPitch: 2.0 comes down to 1.2, -1 comes up to 0,
    /// and 0.75 and the limit itself pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 1.2f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.2f, 1.2f)]
    public void EngineValue_SetsTheRotorPitch_HeldWithinZeroAndMaxPitch(float engine, float pitch)
    {
        var heli = new GameObject("Player") { Tag = "Player" };
        var controller = HelicopterSoundController.AddTo(heli, SoundBank.Shared.RotorLoop);
        var rotor = Assert.Single(Recorder.Played);
        Assert.True(rotor.Loop);
        Assert.Equal("rotorLoop", rotor.ClipName);

        controller.ProgressAudio(engine);
        Assert.Equal(pitch, controller.HelicopterSound!.Pitch);
        Assert.Equal(pitch, Recorder.PitchOf(rotor.Voice));
        Assert.Equal(1.2f, controller.MaxPitch);
    }

    [Fact]
    public void EngineValue_WithoutAnEngineSource_IsIgnored()
    {
        var controller = new GameObject("heli").AddComponent<HelicopterSoundController>();
        controller.ProgressAudio(1f);
        Assert.Empty(Recorder.Played);
    }
}
