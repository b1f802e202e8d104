/*
 * Exercises AudioSource and the mixer beneath it by reading the voices, gains and pitches that
 * arrive at the recording backend. A source has one main voice, started by Play, and any number of
 * one-shot voices, and most of the tests check which of the two a call affects. Time moves only
 * through Engine.Frame and Engine.Run, so clip lengths and frame steps are chosen together to
 * decide whether a voice has ended. Recorder.Played lists voices in starting order, which is why
 * tests index it by position.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Mixer = Skyrend.Runtime.Audio.Audio;

namespace Skyrend.Tests.Sound;

public sealed class AudioSourceTests : AudioFixture
{
    /// <summary>
    /// The source wakes inside AddComponent while its clip is still null, so nothing starts by
    /// itself and the first recorded voice comes from the test's own call.
    /// </summary>
    AudioSource NewSource(AudioClip? clip = null, bool loop = false)
    {
        var go = new GameObject("speaker");
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    [Fact]
    public void PlayOneShot_OverlapsOnOneSource_AndEachEndsAfterItsClip()
    {
        var s = NewSource();
        var shot = Tone("shot", 0.1f);
        s.PlayOneShot(shot);
        Engine.Frame(0.05f);
        s.PlayOneShot(shot);
        s.PlayOneShot(Tone("other", 0.3f));
        Assert.Equal(3, s.PlayingOneShots);
        Assert.Equal(["shot", "shot", "other"], Recorder.PlayedNames);

        Engine.Frame(0.06f); // first shot done (0.11 s), second still running
        Assert.Equal(2, s.PlayingOneShots);
        // Twenty steps of 0.05 s add a full second, well past the 0.3 s of the longest clip, so
        // both the source and the mixer must have let go of their voices.
        Engine.Run(20, 0.05f);
        Assert.Equal(0, s.PlayingOneShots);
        Assert.Equal(0, Mixer.LiveVoiceCount);
    }

    [Fact]
    public void Play_RestartsTheClip_WhileOneShotsKeepSounding()
    {
        var s = NewSource(Tone("engine", 1f));
        s.PlayOneShot(Tone("click", 1f));
        s.Play();
        // The handle is kept because the second Play starts a new voice; only the old handle can
        // show that the first was stopped and not left running beneath it.
        var first = Last(Recorder).Voice;
        s.Play();
        Assert.False(Mixer.IsPlaying(first));
        Assert.True(s.IsPlaying);
        Assert.Equal(1, s.PlayingOneShots);
        // The click and the restarted engine clip remain, which makes two.
        Assert.Equal(2, Recorder.LiveVoiceCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Loop_KeepsTheClipGoingPastItsLength(bool loop, bool playingAfter)
    {
        var s = NewSource(Tone("rotor", 0.2f), loop);
        s.Play();
        // 30 steps of 0.05 s are 1.5 s, over seven times the clip's 0.2 s.
        Engine.Run(30, 0.05f);
        Assert.Equal(playingAfter, s.IsPlaying);
        Assert.Equal(loop, Recorder.Played.Single().Loop);
    }

    [Fact]
    public void VolumePitchAndMute_ReachVoicesAlreadyPlaying()
    {
        var s = NewSource(Tone("loop"), loop: true);
        s.Play();
        s.PlayOneShot(Tone("shot"), 0.5f);
        var main = Recorder.Played[0].Voice;
        var shot = Recorder.Played[1].Voice;

        s.Volume = 0.4f;
        Assert.Equal(0.4f, Recorder.GainOf(main)!.Value, 4);
        // A one-shot keeps the scale it was started with: 0.5 times the source's new volume of 0.4
        // is 0.2.
        Assert.Equal(0.2f, Recorder.GainOf(shot)!.Value, 4);

        s.Pitch = 1.5f;
        Assert.Equal(1.5f, Recorder.PitchOf(main));
        Assert.Equal(1.5f, Recorder.PitchOf(shot));

        s.Mute = true;
        Assert.Equal(0f, Recorder.GainOf(main));
        Assert.Equal(0f, Recorder.GainOf(shot));
        s.Mute = false;
        // Muting must leave Volume itself alone, so the earlier 0.4 comes back without being set
        // again.
        Assert.Equal(0.4f, Recorder.GainOf(main)!.Value, 4);
    }

    [Fact]
    public void ChannelAndMasterVolumes_ScaleOnlyTheirOwnVoices()
    {
        var music = NewSource(Tone("music"), loop: true);
        // The channel is chosen before Play so that the voice starts on it; the last assertion
        // reads the channel recorded at the start.
        music.channel = AudioChannel.Music;
        music.Volume = 0.8f;
        music.Play();
        var fx = NewSource();
        fx.PlayOneShot(Tone("boom"));
        var m = Recorder.Played[0].Voice;
        var e = Recorder.Played[1].Voice;

        Mixer.MusicVolume = 0.5f;
        // 0.8 from the source times 0.5 from the music channel.
        Assert.Equal(0.4f, Recorder.GainOf(m)!.Value, 4);
        Assert.Equal(1f, Recorder.GainOf(e)!.Value, 4);

        Mixer.EffectsVolume = 0.25f;
        Mixer.MasterVolume = 0.5f;
        // The factors multiply: music is 0.8 × 0.5 × 0.5 = 0.2, and the effect is 1 × 0.25 × 0.5 =
        // 0.125.
        Assert.Equal(0.2f, Recorder.GainOf(m)!.Value, 4);
        Assert.Equal(0.125f, Recorder.GainOf(e)!.Value, 4);

        // A voice started after the changes must get the same product in its starting gain, not
        // only through later updates.
        fx.PlayOneShot(Tone("later"));
        Assert.Equal(0.125f, Last(Recorder).Gain, 4);
        Assert.Equal(AudioChannel.Music, Recorder.Played[0].Channel);
    }

    [Fact]
    public void Stop_DisableAndDestroy_SilenceEveryVoiceOfTheSource()
    {
        var s = NewSource(Tone("a", 2f), loop: true);
        s.Play();
        s.PlayOneShot(Tone("b", 2f));
        s.Stop();
        Assert.Equal(0, Recorder.LiveVoiceCount);

        s.Play();
        s.PlayOneShot(Tone("b", 2f));
        s.Enabled = false;
        Assert.Equal(0, Recorder.LiveVoiceCount);

        // The source is enabled again before Play, since a disabled one would give the Destroy
        // step nothing to silence.
        s.Enabled = true;
        s.Play();
        s.PlayOneShot(Tone("b", 2f));
        EngineObject.Destroy(s.GameObject);
        // The voices are counted after one more frame, so silence is not demanded at the very
        // moment of Destroy.
        Engine.Frame(0.01f);
        Assert.Equal(0, Recorder.LiveVoiceCount);
    }

    [Fact]
    public void PlayOnAwake_StartsTheClipWhenTheSceneWakes_AndAnInactiveSourceStaysSilent()
    {
        // Waking is held back until the block ends, which lets clip and loop be set first. No Play
        // call follows, so the recorded theme can only come from waking.
        using (Engine.DeferWake())
        {
            var go = new GameObject("music");
            var s = go.AddComponent<AudioSource>();
            s.clip = Tone("theme");
            s.loop = true;
        }
        Assert.Equal(["theme"], Recorder.PlayedNames);

        var off = new GameObject("off");
        off.SetActive(false);
        var quiet = off.AddComponent<AudioSource>();
        quiet.clip = Tone("never");
        quiet.Play();
        quiet.PlayOneShot(Tone("never"));
        Assert.Equal(["theme"], Recorder.PlayedNames);
    }

    [Fact]
    public void PauseAndUnPause_HoldTheClipWhereItIs()
    {
        var s = NewSource(Tone("long", 0.3f));
        s.Play();
        s.Pause();
        // These 1.5 s would finish the 0.3 s clip five times over, so a voice that is still live
        // proves its clock stood still. A paused source also keeps reporting IsPlaying as true.
        Engine.Run(30, 0.05f);
        Assert.True(s.IsPlaying);
        Assert.True(Recorder.IsPaused(Recorder.Played[0].Voice));
        s.UnPause();
        Engine.Run(10, 0.05f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void InstantiatedCopy_PlaysOnItsOwnVoices()
    {
        var s = NewSource(Tone("hum", 2f), loop: true);
        s.Play();
        // The copy is made while the original is sounding, so a voice handle carried over into it
        // would let Stop on the copy silence the original.
        var copy = EngineObject.Instantiate(s.GameObject).GetComponent<AudioSource>()!;
        Engine.Frame(0.01f);
        copy.Stop();
        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// The rows fit full gain within minDistance, then minDistance / distance, so 60 gives 30 / 60
    /// = 0.5. At 2000 the sound lies past maxDistance and gets 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(60f, 0.5f)]
    [InlineData(2000f, 0f)]
    public void PlayClipAtPoint_FallsOffWithDistanceFromTheListener(float distance, float gain)
    {
        new GameObject("ears").AddComponent<AudioListener>();
        AudioSource.PlayClipAtPoint(Tone("boom"), new Vector3(0, 0, distance), 1f, minDistance: 30f, maxDistance: 1000f);
        if (gain == 0f)
        {
            // Skipping the voice altogether and starting it at zero gain are both accepted.
            Assert.True(Recorder.Played.Count == 0 || Last(Recorder).Gain == 0f);
        }
        else
        {
            Assert.Equal(gain, Last(Recorder).Gain, 3);
        }
    }

    [Fact]
    public void UseBackend_StopsWhatThePreviousBackendWasPlaying()
    {
        var s = NewSource(Tone("loop"), loop: true);
        s.Play();
        var next = new RecordingAudioBackend();
        Mixer.UseBackend(next);
        Assert.Equal(0, Recorder.LiveVoiceCount);
        // The source still holds a voice from the old backend, and that must not be taken for a
        // playing one on the new backend.
        Assert.False(s.IsPlaying);
        s.PlayOneShot(Tone("after"));
        Assert.Equal(["after"], next.PlayedNames);
    }
}
