namespace Skyrend.Runtime.Audio;

/// <summary>One started voice as the recording backend saw it.</summary>
public sealed record PlayedSound(int Voice, AudioClip Clip, float Gain, float Pitch, bool Loop, AudioChannel Channel, int Sequence)
{
    public string ClipName => Clip.Name;
}

/// <summary>
/// Silent backend for tests: keeps every start in <see cref="Played"/> (oldest first) and exposes the live
/// gain and pitch of voices still running.
/// </summary>
public sealed class RecordingAudioBackend : VirtualAudioBackend
{
    readonly List<PlayedSound> played = [];

    public override string Name => "recording";

    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Clip names in the order they were started.</summary>
    public IEnumerable<string> PlayedNames => played.Select(p => p.ClipName);

    public int StopCount { get; private set; }

    public override int Start(in VoiceStart start)
    {
        var handle = base.Start(start);
        if (handle != 0)
        {
            played.Add(new PlayedSound(handle, start.Clip, start.Gain, start.Pitch, start.Loop, start.Channel, played.Count));
        }
        return handle;
    }

    public override void Stop(int voice)
    {
        if (IsPlaying(voice))
        {
            StopCount++;
        }
        base.Stop(voice);
    }

    /// <summary>Current gain of a live voice; null once it has finished or stopped.</summary>
    public float? GainOf(int voice) => Voices.TryGetValue(voice, out var v) ? v.Gain : null;

    public float? PitchOf(int voice) => Voices.TryGetValue(voice, out var v) ? v.Pitch : null;

    public bool IsPaused(int voice) => Voices.TryGetValue(voice, out var v) && v.Paused;

    public int LiveVoiceCount => Voices.Count;

    /// <summary>Forgets what was played (live voices keep running).</summary>
    public void Clear()
    {
        played.Clear();
        StopCount = 0;
    }
}
