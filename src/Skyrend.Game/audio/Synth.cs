using System.Runtime.CompilerServices;
using Skyrend.Runtime.Audio;

namespace Vardo.Skyrend;

/// <summary>Oscillator shapes for <see cref="Synth.AddTone"/>.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>Filter responses for <see cref="Synth.AddNoise"/> and <see cref="Svf"/>.</summary>
internal enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>
/// White noise from a fixed seed (xorshift32). Synthesis must give the same sounds on every run and may run
/// off the main thread, so it keeps its own deterministic generator instead of drawing on the game's random state.
/// </summary>
internal struct NoiseGen(uint seed)
{
    uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>
/// Topology-preserving state-variable filter (stays stable while the cutoff sweeps every sample).
/// Cutoff in Hz; q about 0.5 (soft) to 10 (ringing).
/// </summary>
internal struct Svf
{
    float ic1, ic2, g, k, a1, a2, a3;

    public void Set(float cutoff, float q, int rate = Synth.Rate)
    {
        var fc = Math.Clamp(cutoff, 10f, rate * 0.45f);
        g = MathF.Tan(MathF.PI * fc / rate);
        k = 1f / MathF.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x, FilterMode mode)
    {
        var v3 = x - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            _ => x - k * v1 - v2,
        };
    }
}

/// <summary>
/// Small synthesizer for the sound bank: sample buffers in floats at 44.1 kHz, layered from tones, filtered noise,
/// bells and clicks, then levelled and turned into clips. Times are seconds; frequencies Hz; amplitudes linear.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;
    const float Tau = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * Rate)];

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Rises over <paramref name="attack"/>, then decays with time constant <paramref name="decay"/>.</summary>
    public static float Env(float t, float attack, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }
        if (t < attack)
        {
            return t / attack;
        }
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>One sample of a band-limited oscillator at <paramref name="phase"/> (cycles) stepping <paramref name="dt"/> cycles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Osc(Wave wave, float phase, float dt)
    {
        switch (wave)
        {
            case Wave.Sine:
                return MathF.Sin(Tau * phase);
            case Wave.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Saw:
                return 2f * phase - 1f - PolyBlep(phase, dt);
            default:
                var sq = phase < 0.5f ? 1f : -1f;
                sq += PolyBlep(phase, dt);
                var p2 = phase + 0.5f;
                return sq - PolyBlep(p2 >= 1f ? p2 - 1f : p2, dt);
        }
    }

    // Smooths the jump of a saw or square so high notes do not alias into hiss.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>
    /// Adds a tone gliding exponentially from <paramref name="f0"/> to <paramref name="f1"/> over
    /// <paramref name="glide"/> seconds (the whole length when 0), shaped by attack and decay, ending in a 4 ms fade.
    /// <paramref name="vibrato"/> is a depth in semitones at 5.5 Hz.
    /// </summary>
    public static void AddTone(float[] b, float start, float length, float f0, float f1, Wave wave, float amp,
        float attack = 0.002f, float decay = 10f, float glide = 0f, float vibrato = 0f)
    {
        var i0 = (int)(start * Rate);
        var n = Math.Min((int)(length * Rate), b.Length - i0);
        if (n <= 0 || i0 < 0)
        {
            return;
        }
        var glideN = glide <= 0f ? n : (int)(glide * Rate);
        // Per-sample multipliers: the glide and the decay are both exponential, so no Exp in the loop.
        var fStep = MathF.Pow(f1 / f0, 1f / Math.Max(glideN, 1));
        var attackN = Math.Max(1, (int)(attack * Rate));
        var fall = MathF.Exp(-1f / (decay * Rate));
        var fadeN = (int)(0.004f * Rate);
        var vibStep = Tau * 5.5f / Rate;
        var vibDepth = vibrato / 12f * MathF.Log(2f);
        var attackStep = amp / attackN;
        var fadeStep = 1f / fadeN;
        var fadeFrom = n - fadeN;
        var f = f0;
        var g = 0f;
        var phase = 0f;
        var dest = b.AsSpan(i0, n);
        for (var i = 0; i < dest.Length; i++)
        {
            var fi = vibrato != 0f ? f * MathF.Exp(vibDepth * MathF.Sin(vibStep * i)) : f;
            var dt = fi * (1f / Rate);
            var level = g;
            if (i > fadeFrom)
            {
                level *= (n - i) * fadeStep;
            }
            dest[i] += level * Osc(wave, phase, dt);
            g = i < attackN ? g + attackStep : g * fall;
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            if (i < glideN)
            {
                f *= fStep;
            }
        }
    }

    /// <summary>
    /// Adds a burst of filtered white noise whose cutoff glides exponentially from <paramref name="cut0"/> to
    /// <paramref name="cut1"/> over the burst.
    /// </summary>
    public static void AddNoise(float[] b, float start, float length, float amp, float attack, float decay,
        FilterMode mode, float cut0, float cut1, float q, uint seed)
    {
        var i0 = (int)(start * Rate);
        var n = Math.Min((int)(length * Rate), b.Length - i0);
        if (n <= 0 || i0 < 0)
        {
            return;
        }
        var attackN = Math.Max(1, (int)(attack * Rate));
        var fall = MathF.Exp(-1f / (decay * Rate));
        var e = 1f;
        var noise = new NoiseGen(seed);
        var svf = new Svf();
        var ratio = MathF.Log(cut1 / cut0);
        var fadeN = (int)(0.004f * Rate);
        // Band-pass output is quieter the higher the q; this keeps amp meaning roughly the same.
        var makeup = mode == FilterMode.BandPass ? MathF.Sqrt(q) * 1.5f : 1f;
        for (var i = 0; i < n; i++)
        {
            if ((i & 7) == 0)
            {
                svf.Set(cut0 * MathF.Exp(ratio * i / n), q);
            }
            float g;
            if (i < attackN)
            {
                g = i / (float)attackN;
            }
            else
            {
                g = e;
                e *= fall;
            }
            var left = n - i;
            if (left < fadeN)
            {
                g *= left / (float)fadeN;
            }
            b[i0 + i] += amp * makeup * g * svf.Process(noise.Next(), mode);
        }
    }

    /// <summary>
    /// Adds a struck metal tone (coin, bell, chime): inharmonic partials of a free bar, higher ones dying sooner.
    /// </summary>
    public static void AddBell(float[] b, float start, float freq, float amp, float decay, float brightness = 1f)
    {
        ReadOnlySpan<float> ratios = [1f, 2.756f, 5.404f, 8.933f];
        ReadOnlySpan<float> levels = [1f, 0.55f, 0.35f, 0.2f];
        for (var p = 0; p < ratios.Length; p++)
        {
            var f = freq * ratios[p];
            // Partials above 12 kHz only pierce; a coin or bell reads fine without them.
            if (f > 12000f)
            {
                break;
            }
            var d = decay / (1f + p * 1.6f);
            AddTone(b, start, d * 6f, f, f, Wave.Sine,
                amp * levels[p] * (p == 0 ? 1f : brightness), 0.0008f, d);
        }
    }

    /// <summary>Adds a sharp transient a few milliseconds long, <paramref name="tone"/> Hz at its centre.</summary>
    public static void AddClick(float[] b, float start, float amp, float tone, uint seed)
    {
        AddNoise(b, start, 0.012f, amp, 0.0003f, 0.0025f, FilterMode.BandPass, tone, tone, 1.2f, seed);
        AddTone(b, start, 0.01f, tone * 0.5f, tone * 0.25f, Wave.Sine, amp * 0.6f, 0.0002f, 0.002f);
    }

    /// <summary>Soft saturation for weight (explosions, guns); keeps peaks round instead of clipping them.</summary>
    public static void Saturate(float[] b, float drive)
    {
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = MathF.Tanh(b[i] * drive) * norm;
        }
    }

    /// <summary>
    /// Whole-buffer one-pole low-pass (softens harsh tops). <paramref name="cyclic"/> treats the buffer as a
    /// loop: the filter starts as if the loop's end had just played, so the seam stays smooth.
    /// </summary>
    public static void LowPass(float[] b, float cutoff, bool cyclic = false)
    {
        var a = 1f - MathF.Exp(-Tau * cutoff / Rate);
        var y = 0f;
        if (cyclic)
        {
            for (var i = Math.Max(0, b.Length - Rate / 10); i < b.Length; i++)
            {
                y += a * (b[i] - y);
            }
        }
        for (var i = 0; i < b.Length; i++)
        {
            y += a * (b[i] - y);
            b[i] = y;
        }
    }

    /// <summary>Whole-buffer one-pole high-pass (takes out rumble and DC); <paramref name="cyclic"/> as for <see cref="LowPass"/>.</summary>
    public static void HighPass(float[] b, float cutoff, bool cyclic = false)
    {
        var a = MathF.Exp(-Tau * cutoff / Rate);
        float x1 = 0f, y = 0f;
        if (cyclic)
        {
            // Warm-up over the last half second; the high-pass remembers longer than the low-pass.
            for (var i = Math.Max(0, b.Length - Rate / 2); i < b.Length; i++)
            {
                y = a * (y + b[i] - x1);
                x1 = b[i];
            }
        }
        for (var i = 0; i < b.Length; i++)
        {
            var x = b[i];
            y = a * (y + x - x1);
            x1 = x;
            b[i] = y;
        }
    }

    /// <summary>Feedback echo mixed in (the buffer must leave room for the repeats).</summary>
    public static void Echo(float[] b, float delay, float feedback, float mix)
    {
        var d = (int)(delay * Rate);
        if (d <= 0)
        {
            return;
        }
        var line = new float[d];
        var w = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var echoed = line[w];
            line[w] = b[i] + echoed * feedback;
            b[i] += echoed * mix;
            w = w + 1 == d ? 0 : w + 1;
        }
    }

    /// <summary>Adds <paramref name="src"/> × <paramref name="gain"/> into <paramref name="b"/> from the start.</summary>
    public static void Mix(float[] b, ReadOnlySpan<float> src, float gain)
    {
        var n = Math.Min(b.Length, src.Length);
        for (var i = 0; i < n; i++)
        {
            b[i] += src[i] * gain;
        }
    }

    public static float Peak(ReadOnlySpan<float> b)
    {
        var peak = 0f;
        foreach (var x in b)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        return peak;
    }

    /// <summary>Scales to the given peak, after a short fade-in and fade-out so no clip starts or stops on a step.</summary>
    public static void Normalize(float[] b, float peak)
    {
        var fadeIn = Math.Min(b.Length / 2, (int)(0.0015f * Rate));
        var fadeOut = Math.Min(b.Length / 2, (int)(0.006f * Rate));
        for (var i = 0; i < fadeIn; i++)
        {
            b[i] *= i / (float)fadeIn;
        }
        for (var i = 0; i < fadeOut; i++)
        {
            b[b.Length - 1 - i] *= i / (float)fadeOut;
        }
        var p = Peak(b);
        if (p < 1e-6f)
        {
            return;
        }
        var s = peak / p;
        for (var i = 0; i < b.Length; i++)
        {
            b[i] *= s;
        }
    }

    /// <summary>Cuts trailing near-silence (below -60 dB of the peak) so clips end when they stop sounding.</summary>
    public static float[] Trim(float[] b)
    {
        var limit = Peak(b) * 0.001f;
        var end = b.Length;
        while (end > 1 && MathF.Abs(b[end - 1]) < limit)
        {
            end--;
        }
        end = Math.Min(b.Length, end + (int)(0.005f * Rate));
        return end == b.Length ? b : b[..end];
    }

    public static AudioClip Clip(string name, float[] b, float peak)
    {
        HighPass(b, 20f);
        b = Trim(b);
        Normalize(b, peak);
        return AudioClip.FromFloats(name, b, Rate);
    }

    /// <summary>
    /// For loops: folds everything past <paramref name="loopSamples"/> back onto the start, so tails that ring
    /// over the end sound again at the start and the loop joins without a seam.
    /// </summary>
    public static float[] WrapLoop(float[] b, int loopSamples)
    {
        var loop = new float[loopSamples];
        for (var i = 0; i < b.Length; i++)
        {
            loop[i % loopSamples] += b[i];
        }
        return loop;
    }

    /// <summary>
    /// Levels a loop without the edge fades of <see cref="Normalize"/> (those would cut the seam): to
    /// <paramref name="rms"/> when given, but never above <paramref name="peak"/>.
    /// </summary>
    public static AudioClip LoopClip(string name, float[] loop, float peak, float rms = 0f)
    {
        var p = Peak(loop);
        var s = p < 1e-6f ? 0f : peak / p;
        if (rms > 0f)
        {
            var sum = 0.0;
            foreach (var x in loop)
            {
                sum += x * x;
            }
            var r = (float)Math.Sqrt(sum / loop.Length);
            if (r > 1e-6f)
            {
                s = MathF.Min(s, rms / r);
            }
        }
        for (var i = 0; i < loop.Length; i++)
        {
            loop[i] *= s;
        }
        return AudioClip.FromFloats(name, loop, Rate);
    }
}
