namespace Skyrend.Runtime.Audio;

/// <summary>Which volume control a voice follows (besides the master volume).</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>What a voice starts with. <see cref="Gain"/> is final: source volume × channel × master.</summary>
public readonly record struct VoiceStart(AudioClip Clip, float Gain, float Pitch, bool Loop, AudioChannel Channel);

/// <summary>
/// The sound device behind <see cref="Audio"/>. Called on the main thread only. Voice handles are positive;
/// 0 means "could not play" and every call accepts it (and any finished or unknown handle) as a no-op.
/// No call may throw because the device is missing or a clip is odd: sound is never worth a crash.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for the log ("raylib", "null", "recording").</summary>
    string Name { get; }

    int Start(in VoiceStart start);

    void Stop(int voice);

    void SetGain(int voice, float gain);

    /// <summary>1 = as recorded; 2 = an octave up and twice as fast. 0 stands the voice still (silent).</summary>
    void SetPitch(int voice, float pitch);

    void SetPaused(int voice, bool paused);

    /// <summary>True from start until a one-shot reaches its end or the voice is stopped (paused counts as playing).</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame with unscaled seconds: streams refill, finished voices are noticed.</summary>
    void Update(float unscaledDeltaTime);

    /// <summary>Frees whatever the backend uploaded for <paramref name="clip"/>; its voices stop.</summary>
    void Release(AudioClip clip);
}
