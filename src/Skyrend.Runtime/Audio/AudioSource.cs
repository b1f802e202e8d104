using System.Numerics;

namespace Skyrend.Runtime.Audio;

/// <summary>
/// Plays clips from a scene object. <see cref="Play"/> runs the source's own <see cref="clip"/> (restarting it;
/// looping when <see cref="loop"/> is set when it starts); <see cref="PlayOneShot"/> adds an independent voice
/// that overlaps everything else the source plays. Volume, pitch and mute apply at once to every voice of the
/// source. Disabling or destroying the source stops its voices; enabling it with <see cref="playOnAwake"/> starts
/// the clip. A source on an inactive object stays silent.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    float pitch = 1f;
    bool mute;

    // Live voices. A copy made by instantiation starts with the original's, and drops them in Awake.
    int voice;
    List<(int Voice, float Scale)> oneShots = [];
    const int OneShotRoom = 16;

    // Play() came before the source woke (while its scene was being built): OnEnable starts the clip.
    bool playPending;

    public AudioClip? clip;

    /// <summary>Read when the clip starts; changing it later affects the next <see cref="Play"/>.</summary>
    public bool loop;

    /// <summary>Start <see cref="clip"/> when the source wakes or is enabled again.</summary>
    public bool playOnAwake = true;

    /// <summary>Which volume control the source follows: effects or music.</summary>
    public AudioChannel channel = AudioChannel.Effects;

    /// <summary>0..1, before the channel and master volumes.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback rate and pitch together, 0..3 (1 = as recorded; 0 stands still, silently).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0f, 3f);
            Audio.SetPitch(voice, pitch);
            foreach (var (v, _) in oneShots)
            {
                Audio.SetPitch(v, pitch);
            }
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }


    /// <summary>The clip started by <see cref="Play"/> is sounding or about to (paused counts; one-shots do not).</summary>
    public bool IsPlaying => playPending || Audio.IsPlaying(voice);

    public bool IsPaused { get; private set; }

    /// <summary>One-shots of this source still sounding.</summary>
    public int PlayingOneShots
    {
        get
        {
            Prune();
            return oneShots.Count;
        }
    }

    float EffectiveVolume => mute ? 0f : volume;

    public override void Awake()
    {
        if (!ReferenceEquals(Audio.OwnerOf(voice), this))
        {
            voice = 0;
        }
        // The copy's list is its own (instantiation clones lists): dropped in place, and given room for a burst of
        // sounds at once, so playing allocates nothing.
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(Audio.OwnerOf(oneShots[i].Voice), this))
            {
                oneShots.RemoveAt(i);
            }
        }
        oneShots.EnsureCapacity(OneShotRoom);
        AudioSystem.Install();
    }

    public override void OnEnable()
    {
        if (playPending || (playOnAwake && clip != null && !IsPlaying))
        {
            playPending = false;
            Play();
        }
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => Stop();

    /// <summary>Starts <see cref="clip"/> from the beginning, replacing the previous play of it.</summary>
    public void Play()
    {
        if (!Awoken)
        {
            playPending = true;
            return;
        }
        Audio.Stop(voice);
        voice = 0;
        IsPaused = false;
        if (!CanSound() || clip == null)
        {
            return;
        }
        voice = Audio.Start(clip, EffectiveVolume, pitch, loop, channel, this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source is playing, at Volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !CanSound())
        {
            return;
        }
        Prune();
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        var v = Audio.Start(clip, EffectiveVolume * scale, pitch, false, channel, this);
        if (v != 0)
        {
            oneShots.Add((v, scale));
        }
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        playPending = false;
        Audio.Stop(voice);
        voice = 0;
        IsPaused = false;
        foreach (var (v, _) in oneShots)
        {
            Audio.Stop(v);
        }
        oneShots.Clear();
    }

    public void Pause()
    {
        if (Audio.IsPlaying(voice))
        {
            IsPaused = true;
            Audio.SetPaused(voice, true);
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            Audio.SetPaused(voice, false);
        }
    }

    /// <summary>
    /// Fire-and-forget at a point in the world: full volume within <paramref name="minDistance"/> of the listener,
    /// falling off as minDistance / distance and fading to nothing at <paramref name="maxDistance"/>.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f,
        float minDistance = 30f, float maxDistance = 1000f)
    {
        Audio.PlayOneShot(clip, volume * Attenuation(position, minDistance, maxDistance));
    }

    /// <summary>Gain factor 0..1 for a sound at <paramref name="position"/> (1 with no listener).</summary>
    public static float Attenuation(Vector3 position, float minDistance, float maxDistance)
    {
        AudioSystem.Install();
        if (!AudioListener.TryGetPosition(out var ear))
        {
            return 1f;
        }
        var d = Vector3.Distance(ear, position);
        if (d >= maxDistance)
        {
            return 0f;
        }
        var near = d <= minDistance ? 1f : minDistance / d;
        var edge = Math.Clamp((maxDistance - d) / (maxDistance * 0.2f), 0f, 1f);
        return near * edge;
    }

    bool CanSound() => IsActiveAndEnabled;

    void ApplyVolume()
    {
        Audio.SetVolume(voice, EffectiveVolume);
        foreach (var (v, scale) in oneShots)
        {
            Audio.SetVolume(v, EffectiveVolume * scale);
        }
    }

    void Prune() => oneShots.RemoveAll(static s => !Audio.IsPlaying(s.Voice));
}
