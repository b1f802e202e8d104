using Skyrend.Runtime.Audio;
using static Vardo.Skyrend.Synth;

namespace Vardo.Skyrend;

/// <summary>
/// Loops: the helicopter's engine and the two music tracks. Every loop is rendered with room to ring on and then
/// folded back onto its start (<see cref="Synth.WrapLoop"/>), and continuous tones use whole cycles per loop, so
/// the seam cannot be heard.
/// </summary>
internal static class LoopSounds
{
    /// <summary>
    /// The rotor: 13 blade slaps a second over a tail-rotor buzz, a turbine whine and a wind bed, one second long.
    /// Pitch 1 is cruising; the engine controller bends it up to 1.2 and down to standstill.
    /// </summary>
    public static AudioClip Rotor()
    {
        const int loop = Rate;
        const int slaps = 13;
        var b = new float[loop + Rate / 4];
        for (var k = 0; k < slaps; k++)
        {
            var t = k / (float)slaps;
            AddNoise(b, t, 0.15f, 0.7f, 0.004f, 0.025f, FilterMode.BandPass, 520f, 380f, 0.7f, 301 + (uint)k);
            AddTone(b, t, 0.12f, 78f, 58f, Wave.Sine, 0.55f, 0.003f, 0.03f);
        }
        var wrapped = WrapLoop(b, loop);
        // Whole numbers of cycles in one second: 65, 130, 1750 and 3500 Hz join the loop seamlessly.
        var buzz = new float[loop];
        for (var i = 0; i < loop; i++)
        {
            buzz[i] = 0.09f * Osc(Wave.Saw, 65L * i % Rate / (float)Rate, 65f / Rate);
        }
        LowPass(buzz, 600f, cyclic: true);
        Mix(wrapped, buzz, 1f);
        for (var i = 0; i < loop; i++)
        {
            wrapped[i] += 0.04f * Cycle(1750, i) + 0.015f * Cycle(3500, i) + 0.05f * Cycle(130, i);
        }
        AddCyclicNoise(wrapped, 0.12f, 900f, 311);
        HighPass(wrapped, 25f, cyclic: true);
        return LoopClip("rotorLoop", wrapped, 0.75f);
    }

    /// <summary>The menu: calm, 84 beats a minute, eight bars of A minor with pad, bass, plucked arpeggio and shaker.</summary>
    public static AudioClip MenuMusic() => Compose(new Track(
        "menuMusic", 84f,
        [[57, 60, 64, 69], [53, 57, 60, 65], [48, 55, 60, 64], [55, 59, 62, 67],
         [57, 60, 64, 69], [53, 57, 60, 65], [55, 59, 62, 67], [52, 56, 59, 64]],
        Drums: false, BassEighths: false, Seed: 401));

    /// <summary>The battle: steadier drive at 100 beats a minute in D minor, pulsing bass and a light kit.</summary>
    public static AudioClip BattleMusic() => Compose(new Track(
        "battleMusic", 100f,
        [[50, 57, 62, 65], [46, 53, 58, 62], [48, 55, 60, 64], [45, 52, 57, 60],
         [50, 57, 62, 65], [46, 53, 58, 62], [48, 55, 60, 64], [45, 52, 57, 61]],
        Drums: true, BassEighths: true, Seed: 501));

    sealed record Track(string Name, float Bpm, int[][] Chords, bool Drums, bool BassEighths, uint Seed);

    static AudioClip Compose(Track track)
    {
        var beat = 60f / track.Bpm;
        var bar = beat * 4f;
        var loop = (int)MathF.Round(bar * track.Chords.Length * Rate);
        var length = loop + 3 * Rate;
        var padEven = new float[length];
        var padOdd = new float[length];
        var bass = new float[length];
        var arp = new float[length];
        var kit = new float[length];
        // The layers are independent, so they render side by side; the pad (most of the work) in two halves.
        Parallel.Invoke(
            () => Pad(padEven, track, bar, 0),
            () => Pad(padOdd, track, bar, 1),
            () => Bass(bass, track, bar),
            () => Arpeggio(arp, track, beat),
            () => Kit(kit, track, beat));
        Mix(padEven, padOdd, 1f);
        LowPass(padEven, 1400f);
        LowPass(padEven, 2400f);
        LowPass(bass, 900f);
        Echo(arp, beat * 0.75f, 0.35f, 0.35f);
        LowPass(arp, 5000f);
        Mix(kit, padEven, 1f);
        Mix(kit, bass, 1f);
        Mix(kit, arp, 1f);
        var wrapped = WrapLoop(kit, loop);
        HighPass(wrapped, 30f, cyclic: true);
        // About -17 dB RMS: under the effects, so shots and warnings cut through.
        return LoopClip(track.Name, wrapped, 0.75f, rms: 0.14f);
    }

    /// <summary>The chord's three upper notes as detuned saws, soft attack, ringing into the next chord.</summary>
    static void Pad(float[] b, Track track, float bar, int parity)
    {
        for (var c = parity; c < track.Chords.Length; c += 2)
        {
            var chord = track.Chords[c];
            for (var n = 1; n < chord.Length; n++)
            {
                var f = Midi(chord[n]);
                AddTone(b, c * bar, bar + 0.9f, f * 0.997f, f * 0.997f, Wave.Saw, 0.07f, 0.6f, 2.5f);
                AddTone(b, c * bar, bar + 0.9f, f * 1.003f, f * 1.003f, Wave.Saw, 0.07f, 0.7f, 2.5f);
            }
        }
    }

    /// <summary>The chord's root two octaves down: half notes, or pulsing eighths for the battle.</summary>
    static void Bass(float[] b, Track track, float bar)
    {
        var notes = track.BassEighths ? 8 : 2;
        var step = bar / notes;
        for (var c = 0; c < track.Chords.Length; c++)
        {
            var root = Midi(track.Chords[c][0] - 12);
            for (var k = 0; k < notes; k++)
            {
                var len = track.BassEighths ? step * 0.9f : step * 0.95f;
                var amp = track.BassEighths ? (k % 2 == 0 ? 0.32f : 0.22f) : 0.38f;
                var t = c * bar + k * step;
                AddTone(b, t, len, root, root, Wave.Triangle, amp, 0.008f, track.BassEighths ? 0.25f : 0.9f);
                AddTone(b, t, len, root * 2f, root * 2f, Wave.Saw, amp * 0.18f, 0.008f, 0.2f);
            }
        }
    }

    /// <summary>Chord notes an octave up in plucked eighths.</summary>
    static void Arpeggio(float[] b, Track track, float beat)
    {
        ReadOnlySpan<int> pattern = [0, 1, 2, 1, 3, 2, 1, 2];
        for (var c = 0; c < track.Chords.Length; c++)
        {
            for (var k = 0; k < 8; k++)
            {
                var f = Midi(track.Chords[c][pattern[k]] + 12);
                var accent = k % 2 == 0 ? 1f : 0.75f;
                var t = (c * 8 + k) * beat * 0.5f;
                AddTone(b, t, 0.4f, f, f, Wave.Triangle, 0.13f * accent, 0.003f, 0.16f);
                AddTone(b, t, 0.2f, f * 2f, f * 2f, Wave.Sine, 0.03f * accent, 0.002f, 0.06f);
            }
        }
    }

    /// <summary>A shaker on the off-beats; with drums, hats on every eighth, kick on 1 and 3, snare on 2 and 4.</summary>
    static void Kit(float[] b, Track track, float beat)
    {
        for (var c = 0; c < track.Chords.Length; c++)
        {
            for (var k = 0; k < 8; k++)
            {
                var t = (c * 8 + k) * beat * 0.5f;
                var s = track.Seed + (uint)(c * 16 + k);
                if (k % 2 == 1 || track.Drums)
                {
                    AddNoise(b, t, 0.06f, k % 2 == 1 ? 0.05f : 0.03f, 0.002f, 0.018f, FilterMode.HighPass, 7000f, 6000f, 0.7f, s);
                }
                if (!track.Drums)
                {
                    continue;
                }
                if (k % 4 == 0)
                {
                    AddTone(b, t, 0.3f, 120f, 45f, Wave.Sine, 0.45f, 0.001f, 0.09f, glide: 0.08f);
                }
                if (k % 4 == 2)
                {
                    AddNoise(b, t, 0.2f, 0.16f, 0.001f, 0.05f, FilterMode.BandPass, 1800f, 1500f, 0.8f, s + 1000);
                    AddTone(b, t, 0.08f, 210f, 170f, Wave.Sine, 0.12f, 0.001f, 0.03f);
                }
            }
        }
    }

    /// <summary>A sine of a whole number of hertz at sample <paramref name="i"/>, exact at the loop's seam.</summary>
    static float Cycle(int hz, int i) => MathF.Sin(MathF.Tau * ((long)hz * i % Rate) / Rate);

    /// <summary>Adds low-passed noise that is continuous across the loop's seam (the filter is warmed on the loop's end).</summary>
    static void AddCyclicNoise(float[] loop, float amp, float cutoff, uint seed)
    {
        var noise = new NoiseGen(seed);
        var raw = new float[loop.Length];
        for (var i = 0; i < raw.Length; i++)
        {
            raw[i] = noise.Next();
        }
        var svf = new Svf();
        svf.Set(cutoff, 0.7f);
        var warm = Math.Min(raw.Length, Rate / 10);
        for (var i = raw.Length - warm; i < raw.Length; i++)
        {
            svf.Process(raw[i], FilterMode.LowPass);
        }
        for (var i = 0; i < raw.Length; i++)
        {
            loop[i] += amp * svf.Process(raw[i], FilterMode.LowPass);
        }
    }
}
