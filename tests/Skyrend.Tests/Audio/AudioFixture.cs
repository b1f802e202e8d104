using Skyrend.Runtime;
using Skyrend.Runtime.Audio;

namespace Skyrend.Tests.Sound;

/// <summary>A fresh engine with a recording backend for each test; silence and full volumes afterwards.</summary>
public abstract class AudioFixture : IDisposable
{
    protected AudioFixture()
    {
        Engine.Reset();
        Skyrend.Runtime.Audio.Audio.Reset();
        Recorder = new RecordingAudioBackend();
        Skyrend.Runtime.Audio.Audio.UseBackend(Recorder);
    }

    protected RecordingAudioBackend Recorder { get; }

    public void Dispose()
    {
        Engine.Reset();
        Skyrend.Runtime.Audio.Audio.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>A clip of <paramref name="seconds"/> of a quiet tone.</summary>
    protected static AudioClip Tone(string name, float seconds = 0.5f)
    {
        var n = (int)(seconds * 44100);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            data[i] = 0.3f * MathF.Sin(i * 0.06f);
        }
        return AudioClip.FromFloats(name, data);
    }

    protected static PlayedSound Last(RecordingAudioBackend r) => r.Played[^1];
}
