/*
 * Turns play requests into raylib sounds and hands out integer handles for them. Start uploads a
 * clip on its first use, then gives a looping voice its own music stream and any other voice one
 * of the clip's slots, and records it in the voices table. Later calls look the handle up there,
 * so a finished, stopped or replaced voice is simply not found and the call does nothing. Update
 * must run regularly: it refills the streams and removes voices that have ended. Native memory
 * belongs to the per-clip data and is freed only after the voices using it are silenced, in
 * Release or Dispose.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skyrend.Runtime.Audio;

/// <summary>
/// Sound through raylib's device. One-shots and plain plays use a <see cref="Sound"/> per clip plus aliases
/// (voices sharing its samples), so the same clip overlaps itself; looping voices are music streams read from
/// a WAV copy of the clip in native memory, refilled in <see cref="Update"/>.
/// Only create it through <see cref="TryCreate"/>: on a sound that failed to load, LoadSoundAlias crashes the process.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Most voices one clip may sound at once; a further play takes over the oldest.</summary>
    public const int MaxVoicesPerClip = 10;

    // raylib ignores a pitch of 0 (the voice would keep its old pitch), so a near-still voice is muted instead.
    const float MinPitch = 0.01f;

    /// <summary>
    /// Slots, SlotVoice and SlotStarted are parallel lists: index i in each describes the same
    /// slot, so they must grow and clear together. Slot 0 is Sound itself; higher slots are aliases
    /// that share its samples.
    /// </summary>
    sealed class ClipData
    {
        public required AudioClip Clip;
        public Sound Sound;
        public readonly List<Sound> Slots = [];
        /// <summary>
        /// Handle of the voice holding the slot, or 0 when it is free. A voice may touch its slot
        /// only while its own handle stands here.
        /// </summary>
        public readonly List<int> SlotVoice = [];
        public readonly List<long> SlotStarted = [];
        /// <summary>
        /// Stays null until the clip is first looped. Streams read from it while they play, so it
        /// must outlive them.
        /// </summary>
        public byte* Wav;
        public int WavBytes;
        public int Streams;
    }

    /// <summary>
    /// A voice has either a Slot (0 or more) or, with IsStream set, a Music of its own; Slot stays
    /// -1 for a stream.
    /// </summary>
    sealed class Voice
    {
        public required ClipData Data;
        public required int Handle;
        public int Slot = -1;
        public bool Loop;
        public Music Music;
        public bool IsStream;
        public bool Paused;
        /// <summary>
        /// The gain last asked for, kept unclamped and unmuted so that Apply can work out the
        /// device values again after a pitch change.
        /// </summary>
        public float Gain;
        public float Pitch;
    }

    readonly Dictionary<AudioClip, ClipData> clips = [];
    readonly Dictionary<int, Voice> voices = [];
    /// <summary>
    /// Scratch list shared by Update and Release: handles are gathered while voices is enumerated
    /// and removed afterwards. Each leaves it empty for the next.
    /// </summary>
    readonly List<int> ended = [];
    int nextHandle;
    long startCounter;
    bool disposed;

    RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>Opens the default audio device; null when none is ready (no sound card, CI, no server).</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        try
        {
            // A device that is already open is used as it is; the second check below tells whether
            // opening one worked.
            if (!IsAudioDeviceReady())
            {
                // Without a sound card the drivers print a screen of messages: keep them off the console (the game
                // says "no device" in one line of its own).
                AlsaQuiet.Install();
                SetTraceLogLevel(TraceLogLevel.Error);
                try
                {
                    InitAudioDevice();
                }
                finally
                {
                    // Runs even if opening throws, so later warnings are logged again. It sets
                    // Warning outright rather than restoring an earlier level.
                    SetTraceLogLevel(TraceLogLevel.Warning);
                }
            }
            if (!IsAudioDeviceReady())
            {
                return null;
            }
            return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"audio library unavailable: {e.Message}");
            return null;
        }
    }

    public int Start(in VoiceStart start)
    {
        if (disposed || start.Clip == null || start.Clip.Samples.Length == 0)
        {
            return 0;
        }
        var data = Upload(start.Clip);
        if (data == null)
        {
            return 0;
        }
        // Incremented before use, so the first handle is 1 and 0 stays free to mean "no voice". A
        // start that fails below still uses up its number.
        var handle = ++nextHandle;
        var voice = new Voice { Data = data, Handle = handle, Gain = start.Gain, Pitch = start.Pitch, Loop = start.Loop };
        if (start.Loop)
        {
            if (!OpenStream(data, voice, loop: true))
            {
                return 0;
            }
        }
        else
        {
            voice.Slot = TakeSlot(data, handle);
            if (voice.Slot < 0)
            {
                return 0;
            }
        }
        voices[handle] = voice;
        // Comes before playing, because a reused slot still carries the gain and pitch of its
        // previous voice and would begin with them.
        Apply(voice);
        if (voice.IsStream)
        {
            PlayMusicStream(voice.Music);
        }
        else
        {
            PlaySound(data.Slots[voice.Slot]);
        }
        return handle;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            Silence(v);
        }
    }

    public void SetGain(int voice, float gain)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Gain = gain;
            Apply(v);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Pitch = pitch;
            Apply(v);
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        // Asking for the state the voice is already in does nothing, so the device gets one pause
        // or resume per change.
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused)
        {
            return;
        }
        v.Paused = paused;
        if (v.IsStream)
        {
            if (paused)
            {
                PauseMusicStream(v.Music);
            }
            else
            {
                ResumeMusicStream(v.Music);
            }
        }
        else if (paused)
        {
            PauseSound(v.Data.Slots[v.Slot]);
        }
        else
        {
            ResumeSound(v.Data.Slots[v.Slot]);
        }
    }

    /// <summary>
    /// Answers from the table, not the device: a sound that has run out still counts as playing
    /// until Update or TakeSlot removes it.
    /// </summary>
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void Update(float unscaledDeltaTime)
    {
        foreach (var (handle, v) in voices)
        {
            // raylib reports a paused sound as not playing, so without this skip a paused voice
            // would be taken for a finished one and dropped.
            if (v.Paused)
            {
                continue;
            }
            if (v.IsStream)
            {
                UpdateMusicStream(v.Music);
                if (!v.Loop && !IsMusicStreamPlaying(v.Music))
                {
                    ended.Add(handle);
                }
            }
            else if (v.Data.SlotVoice[v.Slot] != handle || !IsSoundPlaying(v.Data.Slots[v.Slot]))
            {
                ended.Add(handle);
            }
        }
        foreach (var handle in ended)
        {
            if (voices.Remove(handle, out var v))
            {
                // Also marks the slot free, so the next play of the clip can take it without
                // loading an alias.
                Silence(v);
            }
        }
        ended.Clear();
    }

    public void Release(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var data))
        {
            return;
        }
        foreach (var (handle, v) in voices)
        {
            if (v.Data == data)
            {
                ended.Add(handle);
            }
        }
        foreach (var handle in ended)
        {
            Stop(handle);
        }
        ended.Clear();
        // Only after the clip's voices have stopped: this frees the samples and the WAV memory
        // they play from.
        Unload(data);
        clips.Remove(clip);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        // Voices go first, then clip data, then the device, since each step relies on what the
        // next one frees.
        foreach (var v in voices.Values)
        {
            Silence(v);
        }
        voices.Clear();
        foreach (var data in clips.Values)
        {
            Unload(data);
        }
        clips.Clear();
        disposed = true;
        CloseAudioDevice();
    }

    ClipData? Upload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var data))
        {
            return data;
        }
        var frames = clip.Samples.Length;
        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1 };
        // Two bytes per 16-bit mono sample: 44100 samples take 88200 bytes. It comes from raylib's
        // allocator because UnloadWave frees it with the same one.
        wave.Data = MemAlloc((uint)(frames * 2));
        clip.Samples.AsSpan().CopyTo(new Span<short>(wave.Data, frames));
        var sound = LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now, so the wave can go at once.
        UnloadWave(wave);
        // A sound that fails here never enters clips, so TakeSlot cannot make an alias of it; the
        // next play tries the upload again.
        if (!IsSoundValid(sound) || sound.FrameCount == 0)
        {
            Log.Warning($"sound \"{clip.Name}\" could not be loaded");
            UnloadSound(sound);
            return null;
        }
        data = new ClipData { Clip = clip, Sound = sound };
        data.Slots.Add(sound);
        data.SlotVoice.Add(0);
        data.SlotStarted.Add(0);
        clips[clip] = data;
        return data;
    }

    /// <summary>A free voice of the clip, a new alias while under the cap, else the one started longest ago.</summary>
    int TakeSlot(ClipData data, int handle)
    {
        var slot = -1;
        for (var i = 0; i < data.Slots.Count; i++)
        {
            var owner = data.SlotVoice[i];
            if (owner == 0)
            {
                slot = i;
                break;
            }
            var known = voices.TryGetValue(owner, out var v);
            // A slot whose sound has run out is reused before Update notices. A paused voice also
            // reads as not playing, but it is still wanted and keeps its slot here.
            if (!IsSoundPlaying(data.Slots[i]) && !(known && v!.Paused))
            {
                voices.Remove(owner);
                slot = i;
                break;
            }
        }
        if (slot < 0 && data.Slots.Count < MaxVoicesPerClip)
        {
            var alias = LoadSoundAlias(data.Sound);
            if (IsSoundValid(alias))
            {
                data.Slots.Add(alias);
                data.SlotVoice.Add(0);
                data.SlotStarted.Add(0);
                slot = data.Slots.Count - 1;
            }
        }
        // Reached at the cap or when an alias fails to load. The lowest start stamp loses, paused
        // or not: with stamps 11, 2 and 3, slot 1 is taken. Its old voice leaves the table, so
        // that handle stops working.
        if (slot < 0)
        {
            slot = 0;
            for (var i = 1; i < data.Slots.Count; i++)
            {
                if (data.SlotStarted[i] < data.SlotStarted[slot])
                {
                    slot = i;
                }
            }
            var previous = data.SlotVoice[slot];
            StopSound(data.Slots[slot]);
            voices.Remove(previous);
        }
        data.SlotVoice[slot] = handle;
        data.SlotStarted[slot] = ++startCounter;
        return slot;
    }

    bool OpenStream(ClipData data, Voice voice, bool loop)
    {
        // Encoded once per clip and shared by its later streams. It is kept even if opening the
        // stream fails, until the clip is unloaded.
        if (data.Wav == null)
        {
            data.WavBytes = WavFile.EncodedSize(data.Clip);
            data.Wav = (byte*)NativeMemory.Alloc((nuint)data.WavBytes);
            WavFile.Write(data.Clip, new Span<byte>(data.Wav, data.WavBytes));
        }
        // The stream decodes straight from this memory for as long as it lives, hence the native copy.
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = LoadMusicStreamFromMemory(type, data.Wav, data.WavBytes);
        if (music.FrameCount == 0 || music.CtxData == null)
        {
            Log.Warning($"sound \"{data.Clip.Name}\" could not be streamed");
            return false;
        }
        music.Looping = loop;
        voice.Music = music;
        voice.IsStream = true;
        data.Streams++;
        return true;
    }

    void Apply(Voice v)
    {
        // A pitch of 0 gives gain 0 and pitch 0.01. The voice's own Gain is untouched, so raising
        // the pitch again brings the sound back at its volume.
        var still = v.Pitch < MinPitch;
        var gain = still ? 0f : Math.Clamp(v.Gain, 0f, 1f);
        var pitch = MathF.Max(v.Pitch, MinPitch);
        if (v.IsStream)
        {
            SetMusicVolume(v.Music, gain);
            SetMusicPitch(v.Music, pitch);
        }
        else
        {
            var s = v.Data.Slots[v.Slot];
            SetSoundVolume(s, gain);
            SetSoundPitch(s, pitch);
        }
    }

    static void Silence(Voice v)
    {
        if (v.IsStream)
        {
            StopMusicStream(v.Music);
            UnloadMusicStream(v.Music);
            v.Data.Streams--;
            // With this cleared and Slot at -1, silencing the voice again does nothing instead of
            // unloading the stream twice.
            v.IsStream = false;
        }
        else if (v.Slot >= 0 && v.Data.SlotVoice[v.Slot] == v.Handle)
        {
            // A slot taken over by a newer play belongs to that voice now.
            StopSound(v.Data.Slots[v.Slot]);
            v.Data.SlotVoice[v.Slot] = 0;
        }
    }

    static void Unload(ClipData data)
    {
        // Aliases go before the sound whose samples they share. The loop ends at 1 because slot 0
        // is that sound, unloaded just after.
        for (var i = data.Slots.Count - 1; i >= 1; i--)
        {
            UnloadSoundAlias(data.Slots[i]);
        }
        UnloadSound(data.Sound);
        data.Slots.Clear();
        if (data.Wav != null)
        {
            NativeMemory.Free(data.Wav);
            data.Wav = null;
        }
    }
}

/// <summary>Routes alsa-lib's error printing to nowhere (Linux only; a missing libasound is no matter).</summary>
internal static unsafe class AlsaQuiet
{
    static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }
        // Set before the library is looked up, so a failed attempt is not repeated.
        installed = true;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var lib) ||
            !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            return;
        }
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    // alsa-lib's handler is variadic; the fixed arguments are all it passes in registers that matter here.
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int err, nint format)
    {
    }
}
