/*
 * Lays out a clip as a 44-byte header followed by its samples, all little-endian. Write fills a
 * buffer the caller owns; Encode allocates one of the exact size for it, and Save puts that array
 * on disk.
 */
using System.Buffers.Binary;

namespace Skyrend.Runtime.Audio;

/// <summary>RIFF/WAVE encoding of a clip (mono, 16-bit PCM): what the music stream reads, and handy for listening.</summary>
public static class WavFile
{
    const int HeaderBytes = 44;

    public static byte[] Encode(AudioClip clip)
    {
        var bytes = new byte[HeaderBytes + clip.Samples.Length * 2];
        Write(clip, bytes);
        return bytes;
    }

    public static int EncodedSize(AudioClip clip) => HeaderBytes + clip.Samples.Length * 2;

    /// <summary>Writes the file into <paramref name="dest"/>, which must hold <see cref="EncodedSize"/> bytes.</summary>
    public static void Write(AudioClip clip, Span<byte> dest)
    {
        var dataBytes = clip.Samples.Length * 2;
        "RIFF"u8.CopyTo(dest);
        // This size leaves out the first eight bytes, hence 44 - 8 = 36 plus the data: 1000
        // samples give 2000 data bytes, 2036 here and a 2044-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(dest[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(dest[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(dest[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(dest[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(dest[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(dest[24..], clip.SampleRate);
        // Bytes per second: 22050 two-byte mono samples make 44100.
        BinaryPrimitives.WriteInt32LittleEndian(dest[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(dest[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(dest[34..], 16);
        "data"u8.CopyTo(dest[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(dest[40..], dataBytes);
        var pcm = dest[HeaderBytes..];
        // An empty clip leaves just the header; bytes of a longer dest past the last sample stay
        // untouched.
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], clip.Samples[i]);
        }
    }

    public static void Save(AudioClip clip, string path) => File.WriteAllBytes(path, Encode(clip));
}
