namespace Skyrend.Runtime.Audio;

/// <summary>
/// Voices without a device: each one runs on its own clock (unscaled time × pitch) so a one-shot ends after
/// its clip's length and <see cref="IsPlaying"/> behaves as it would with sound.
/// </summary>
public abstract class VirtualAudioBackend : IAudioBackend
{
    protected sealed class Voice
    {
        public VoiceStart Start;
        public float Gain;
        public float Pitch;
        public bool Paused;

        /// <summary>Seconds into the clip (wraps for loops).</summary>
        public float Position;
    }

    const int VoiceRoom = 128;
    readonly Dictionary<int, Voice> voices = new(VoiceRoom);
    readonly List<int> finished = new(VoiceRoom);

    // Finished voices for the next sounds: a battle starts sounds all the time and should allocate nothing for them.
    readonly Stack<Voice> spare = new(VoiceRoom);
    int nextHandle;

    protected VirtualAudioBackend()
    {
        for (var i = 0; i < VoiceRoom; i++)
        {
            spare.Push(new Voice());
        }
    }

    public abstract string Name { get; }

    /// <summary>Voices that have not finished, by handle.</summary>
    protected IReadOnlyDictionary<int, Voice> Voices => voices;

    public virtual int Start(in VoiceStart start)
    {
        if (start.Clip == null || start.Clip.Samples.Length == 0)
        {
            return 0;
        }
        var handle = ++nextHandle;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Start = start;
        v.Gain = start.Gain;
        v.Pitch = start.Pitch;
        v.Paused = false;
        v.Position = 0f;
        voices[handle] = v;
        return handle;
    }

    public virtual void Stop(int voice) => Drop(voice);

    void Drop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            v.Start = default;
            spare.Push(v);
        }
    }

    public virtual void SetGain(int voice, float gain)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Gain = gain;
        }
    }

    public virtual void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Pitch = pitch;
        }
    }

    public virtual void SetPaused(int voice, bool paused)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Paused = paused;
        }
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public virtual void Update(float unscaledDeltaTime)
    {
        foreach (var (handle, v) in voices)
        {
            if (v.Paused)
            {
                continue;
            }
            var length = v.Start.Clip.Length;
            v.Position += unscaledDeltaTime * MathF.Max(v.Pitch, 0f);
            if (v.Start.Loop)
            {
                v.Position %= length;
            }
            else if (v.Position >= length)
            {
                finished.Add(handle);
            }
        }
        foreach (var handle in finished)
        {
            Drop(handle);
        }
        finished.Clear();
    }

    public virtual void Release(AudioClip clip)
    {
        foreach (var (handle, v) in voices)
        {
            if (v.Start.Clip == clip)
            {
                finished.Add(handle);
            }
        }
        foreach (var handle in finished)
        {
            Drop(handle);
        }
        finished.Clear();
    }

    public virtual void Dispose() => voices.Clear();
}

/// <summary>Silence that keeps time: used headless and whenever no audio device is ready.</summary>
public sealed class NullAudioBackend : VirtualAudioBackend
{
    public override string Name => "null";
}
