namespace Skyrend.Runtime.Audio;

/// <summary>Mono 16-bit PCM in memory. Clips are made by code; the audio backend uploads them on first play.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend handle, owned by the audio backend.</summary>
    internal object? Native { get; set; }

    /// <summary>Converts floats in -1..1 to PCM, clamping anything outside.</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> data, int sampleRate = 44100)
    {
        var s = new short[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            s[i] = (short)Math.Clamp((int)MathF.Round(data[i] * 32767f), -32768, 32767);
        }
        return new AudioClip(name, s, sampleRate);
    }
}
