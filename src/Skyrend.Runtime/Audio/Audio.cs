namespace Skyrend.Runtime.Audio;

/// <summary>
/// The game's one mixer: picks the backend, owns the master, effects and music volumes, and keeps every live
/// voice's own volume so a volume change reaches sounds already playing. Main thread only.
/// The host picks the device with <see cref="UseDevice"/>; until then (and headless) sound goes to a
/// <see cref="NullAudioBackend"/>. Tests swap in a <see cref="RecordingAudioBackend"/> with <see cref="UseBackend"/>.
/// </summary>
public static class Audio
{
    readonly struct Entry(float volume, AudioChannel channel, object? owner)
    {
        public readonly float Volume = volume;
        public readonly AudioChannel Channel = channel;
        public readonly object? Owner = owner;
    }

    // Room for a heavy battle's voices at once: a sound started past the last high mark grew them mid-fight.
    const int VoiceRoom = 128;
    static readonly Dictionary<int, Entry> live = new(VoiceRoom);
    static readonly List<int> gone = new(VoiceRoom);
    static IAudioBackend backend = new NullAudioBackend();
    static float master = 1f;
    static float effects = 1f;
    static float music = 1f;
    static bool paused;

    public static IAudioBackend Backend => backend;

    /// <summary>True when sound really reaches a device.</summary>
    public static bool HasDevice => backend is RaylibAudioBackend;

    /// <summary>0..1, applied to everything.</summary>
    public static float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(value, 0f, 1f);
            Reapply();
        }
    }

    /// <summary>0..1, applied to sources on <see cref="AudioChannel.Effects"/>.</summary>
    public static float EffectsVolume
    {
        get => effects;
        set
        {
            effects = Math.Clamp(value, 0f, 1f);
            Reapply();
        }
    }

    /// <summary>0..1, applied to sources on <see cref="AudioChannel.Music"/>.</summary>
    public static float MusicVolume
    {
        get => music;
        set
        {
            music = Math.Clamp(value, 0f, 1f);
            Reapply();
        }
    }

    /// <summary>Holds every voice where it is (the app went to the background); false resumes them.</summary>
    public static bool Paused
    {
        get => paused;
        set
        {
            if (paused == value)
            {
                return;
            }
            paused = value;
            foreach (var voice in live.Keys)
            {
                backend.SetPaused(voice, value);
            }
        }
    }

    public static int LiveVoiceCount => live.Count;

    /// <summary>
    /// Opens the sound device through raylib, falling back to silence when there is none; never throws.
    /// Returns true when a device is in use.
    /// </summary>
    public static bool UseDevice() => HasDevice || UseDevice(RaylibAudioBackend.TryCreate());

    /// <summary>As <see cref="UseDevice()"/> with a device opened ahead, on a worker (null: none could be opened).</summary>
    public static bool UseDevice(RaylibAudioBackend? device)
    {
        if (device == null)
        {
            Log.Warning("audio: no sound device, the game runs silent");
            UseBackend(new NullAudioBackend());
            return false;
        }
        Log.Info("audio: device ready");
        UseBackend(device);
        return true;
    }

    /// <summary>Switches backend: every live voice stops and the old backend is disposed. Volumes are kept.</summary>
    public static void UseBackend(IAudioBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        StopAll();
        if (!ReferenceEquals(next, backend))
        {
            var old = backend;
            backend = next;
            old.Dispose();
        }
    }

    /// <summary>Back to silence at full volumes (between tests).</summary>
    public static void Reset()
    {
        UseBackend(new NullAudioBackend());
        master = effects = music = 1f;
        paused = false;
    }

    /// <summary>Fire and forget, for sounds with no source (a click on a screen that has none).</summary>
    public static void PlayOneShot(AudioClip? clip, float volume = 1f, AudioChannel channel = AudioChannel.Effects) =>
        Start(clip, volume, 1f, false, channel);

    /// <summary>
    /// Starts a voice at <paramref name="volume"/> (before the channel and master volumes); 0 when silent.
    /// <paramref name="owner"/> is whoever answers for the voice (an <see cref="AudioSource"/>).
    /// </summary>
    public static int Start(AudioClip? clip, float volume, float pitch, bool loop, AudioChannel channel, object? owner = null)
    {
        if (clip == null || clip.Samples.Length == 0)
        {
            return 0;
        }
        volume = Math.Clamp(volume, 0f, 1f);
        var voice = backend.Start(new VoiceStart(clip, Gain(volume, channel), pitch, loop, channel));
        if (voice != 0)
        {
            live[voice] = new Entry(volume, channel, owner);
            if (paused)
            {
                backend.SetPaused(voice, true);
            }
        }
        return voice;
    }

    public static void SetVolume(int voice, float volume)
    {
        if (live.TryGetValue(voice, out var e))
        {
            volume = Math.Clamp(volume, 0f, 1f);
            live[voice] = new Entry(volume, e.Channel, e.Owner);
            backend.SetGain(voice, Gain(volume, e.Channel));
        }
    }

    public static void SetPitch(int voice, float pitch)
    {
        if (live.ContainsKey(voice))
        {
            backend.SetPitch(voice, pitch);
        }
    }

    public static void SetPaused(int voice, bool pause)
    {
        if (live.ContainsKey(voice))
        {
            backend.SetPaused(voice, pause || paused);
        }
    }

    /// <summary>Who started a live voice (null when unknown or finished).</summary>
    public static object? OwnerOf(int voice) => live.TryGetValue(voice, out var e) ? e.Owner : null;

    public static bool IsPlaying(int voice) => voice != 0 && live.ContainsKey(voice) && backend.IsPlaying(voice);

    public static void Stop(int voice)
    {
        if (live.Remove(voice))
        {
            backend.Stop(voice);
        }
    }

    public static void StopAll()
    {
        foreach (var voice in live.Keys)
        {
            backend.Stop(voice);
        }
        live.Clear();
    }

    /// <summary>Once per frame, unscaled seconds: lets the backend refill streams and forgets finished voices.</summary>
    public static void Update(float unscaledDeltaTime)
    {
        backend.Update(paused ? 0f : unscaledDeltaTime);
        foreach (var voice in live.Keys)
        {
            if (!backend.IsPlaying(voice))
            {
                gone.Add(voice);
            }
        }
        foreach (var voice in gone)
        {
            live.Remove(voice);
        }
        gone.Clear();
    }

    /// <summary>The gain a voice of this volume and channel gets now.</summary>
    public static float Gain(float volume, AudioChannel channel) =>
        volume * master * (channel == AudioChannel.Music ? music : effects);

    static void Reapply()
    {
        foreach (var (voice, e) in live)
        {
            backend.SetGain(voice, Gain(e.Volume, e.Channel));
        }
    }
}
