/*
 * Checks that audio calls keep working when there is nothing to play them on. One test calls the
 * null backend directly with odd handles and values, another runs a source and the mixer on top of
 * it, and the last asks for a real device and accepts either outcome. The constructor and Dispose
 * reset engine and mixer, so the null backend is in place at the start.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Mixer = Skyrend.Runtime.Audio.Audio;

namespace Skyrend.Tests.Sound;

/// <summary>
/// Does not derive from AudioFixture, because that would install the recording backend in place of
/// the null one.
/// </summary>
public sealed class SilentAudioTests : IDisposable
{
    public SilentAudioTests()
    {
        Engine.Reset();
        Mixer.Reset();
    }

    public void Dispose()
    {
        Engine.Reset();
        Mixer.Reset();
    }

    [Fact]
    public void NullBackend_AcceptsAnythingWithoutThrowing()
    {
        using var b = new NullAudioBackend();
        var empty = new AudioClip("empty", []);
        var clip = AudioClip.FromFloats("x", [0.1f, -0.1f, 0.2f]);
        // A clip with no samples gets handle 0, the value that stands for no voice.
        Assert.Equal(0, b.Start(new VoiceStart(empty, 1, 1, false, AudioChannel.Effects)));
        var v = b.Start(new VoiceStart(clip, 2f, -1f, true, AudioChannel.Music));
        // Covers the no-voice handle, a negative one, one that was not handed out here, and the
        // one just started. Stop is called twice in the loop to show that repeating it is
        // harmless.
        foreach (var handle in new[] { 0, -5, 12345, v })
        {
            b.SetGain(handle, float.NaN);
            b.SetPitch(handle, 0f);
            b.SetPaused(handle, true);
            b.SetPaused(handle, false);
            b.Stop(handle);
            b.Stop(handle);
            _ = b.IsPlaying(handle);
        }
        b.Update(-1f);
        b.Update(float.PositiveInfinity);
        b.Release(clip);
        b.Release(empty);
        b.Dispose();
        b.Dispose();
    }

    [Fact]
    public void SourcesAndMixer_StaySilentAndSafeWithNoDevice()
    {
        Assert.IsType<NullAudioBackend>(Mixer.Backend);
        var go = new GameObject("speaker");
        var s = go.AddComponent<AudioSource>();
        s.Play(); // no clip
        s.PlayOneShot(null);
        s.clip = AudioClip.FromFloats("tone", new float[4410]);
        s.loop = true;
        s.Play();
        s.Pitch = -3f;
        s.Volume = 7f;
        // Out-of-range values are clamped when set: pitch -3 becomes 0 and volume 7 becomes 1.
        Assert.Equal(0f, s.Pitch);
        Assert.Equal(1f, s.Volume);
        Mixer.PlayOneShot(null);
        Mixer.Paused = true;
        Engine.Run(5);
        Mixer.Paused = false;
        Mixer.MasterVolume = -1f;
        Assert.Equal(0f, Mixer.MasterVolume);
        EngineObject.Destroy(go);
        Engine.Run(2);
        // The object is already destroyed, but code may still hold the component, so late calls
        // must not throw.
        s.Stop();
        s.PlayOneShot(s.clip);
    }

    [Fact]
    public void UseDevice_FallsBackToSilenceWhenNoDeviceIsReady()
    {
        // The result depends on the machine running the test, so the assertions compare the
        // mixer's state with the returned value and do not expect a particular one.
        var real = Mixer.UseDevice();
        Assert.Equal(real, Mixer.HasDevice);
        Assert.Equal(real ? "raylib" : "null", Mixer.Backend.Name);
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        var clip = AudioClip.FromFloats("blip", new float[2205]);
        s.PlayOneShot(clip);
        s.PlayOneShot(clip);
        s.clip = clip;
        s.loop = true;
        s.Play();
        Engine.Run(3);
        s.Stop();
        Mixer.Reset();
    }
}
