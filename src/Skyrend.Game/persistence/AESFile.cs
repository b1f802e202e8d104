using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;

namespace Utils;

/// <summary>
/// Whole-file cipher under the settings' password. A file is the UTF-8 text cut into 10,000,000-byte slices, each
/// encrypted on its own (same key and IV) and the cipher texts joined: no header, no length field. Every piece but the
/// last is therefore exactly 10,000,016 bytes.
/// </summary>
public static class AESFile
{
    /// <summary>Bytes of plain text per piece (a whole number of AES blocks).</summary>
    public static readonly int encryptSize = 10000000;

    /// <summary>Bytes of one full encrypted piece: a plain piece plus one block of padding.</summary>
    public static readonly int decryptSize = 10000016;

    /// <summary>The whole-file password: the same setting as the save store's. Never log or show it.</summary>
    public static string passWord => CipherSettings.Current.Password;

    /// <summary>
    /// Encrypts the text into the file, replacing it atomically. An empty text cannot be encrypted: that is logged as
    /// "Message:" and the reason, and the file is written empty. A failed write is logged the same way and leaves the
    /// old file as it was.
    /// </summary>
    public static void AESEncodeTOFile(string? autoSaveJson, string FilePath)
    {
        byte[] data;
        try
        {
            data = Encode(autoSaveJson ?? string.Empty, passWord);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            Log.Error("Message:" + e.Message);
            data = [];
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Message:" + e.Message);
        }
    }

    /// <summary>
    /// The decoded text of the file. An empty file gives the empty text. Any failure (missing or unreadable file, a
    /// piece that does not decrypt) is logged as "Message:" and the reason, and the text of the pieces decoded before
    /// it is returned.
    /// </summary>
    public static string AESDecodeFromFile(string FilePath)
    {
        TryDecodeFromFile(FilePath, passWord, out var text, out var error);
        if (error != null)
        {
            Log.Error("Message:" + error);
        }
        return text;
    }

    /// <summary>The file format for <paramref name="text"/>; throws <see cref="ArgumentException"/> for an empty text
    /// or password.</summary>
    internal static byte[] Encode(string text, string password) => Encode(text, password, CipherSettings.Current);

    internal static byte[] Encode(string text, string password, CipherSettings settings)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        if (plain.Length == 0)
        {
            throw new ArgumentException(AES.EmptyPlainMessage);
        }
        if (string.IsNullOrEmpty(password))
        {
            throw new ArgumentException(AES.EmptyKeyMessage);
        }
        int pieces = (plain.Length - 1) / encryptSize + 1;
        int last = plain.Length - (pieces - 1) * encryptSize;
        var output = new byte[(pieces - 1) * decryptSize + AES.PaddedLength(last)];
        using var aes = AES.CreateCipher(password, settings);
        int written = 0;
        for (int i = 0; i < pieces; i++)
        {
            var slice = plain.AsSpan(i * encryptSize, i == pieces - 1 ? last : encryptSize);
            written += aes.EncryptCbc(slice, settings.Iv, output.AsSpan(written), PaddingMode.PKCS7);
        }
        return output;
    }

    /// <summary>
    /// Decodes the file. True with the whole text on success (an empty file included); false with the text of the
    /// pieces decoded before the failure and the failure's message.
    /// </summary>
    internal static bool TryDecodeFromFile(string path, string password, out string text, out string? error) =>
        TryDecodeFromFile(path, password, CipherSettings.Current, out text, out error);

    internal static bool TryDecodeFromFile(string path, string password, CipherSettings settings, out string text, out string? error)
    {
        text = string.Empty;
        byte[]? cipher = null;
        int length = 0;
        try
        {
            using (var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                long size = RandomAccess.GetLength(handle);
                if (size == 0)
                {
                    error = null;
                    return true;
                }
                if (size > Array.MaxLength)
                {
                    throw new IOException($"the file is too large to decode ({size} bytes)");
                }
                length = (int)size;
                cipher = ArrayPool<byte>.Shared.Rent(length);
                int got = 0;
                while (got < length)
                {
                    int n = RandomAccess.Read(handle, cipher.AsSpan(got, length - got), got);
                    if (n == 0)
                    {
                        throw new IOException("the file ended early");
                    }
                    got += n;
                }
            }
            return TryDecode(cipher.AsSpan(0, length), password, settings, out text, out error);
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
        finally
        {
            if (cipher != null)
            {
                ArrayPool<byte>.Shared.Return(cipher);
            }
        }
    }

    /// <summary>
    /// Decrypts every piece into one buffer and turns the bytes into text once, so a character that a piece boundary
    /// cuts comes back whole.
    /// </summary>
    internal static bool TryDecode(ReadOnlySpan<byte> file, string password, CipherSettings settings, out string text, out string? error)
    {
        text = string.Empty;
        error = null;
        if (file.IsEmpty)
        {
            return true;
        }
        var plain = ArrayPool<byte>.Shared.Rent(file.Length);
        int written = 0;
        try
        {
            if (string.IsNullOrEmpty(password))
            {
                throw new ArgumentException(AES.EmptyKeyMessage);
            }
            using var aes = AES.CreateCipher(password, settings);
            int count = (file.Length - 1) / decryptSize;
            for (int i = 0; i <= count; i++)
            {
                int start = i * decryptSize;
                int len = i == count ? file.Length - start : decryptSize;
                written += aes.DecryptCbc(file.Slice(start, len), settings.Iv, plain.AsSpan(written), PaddingMode.PKCS7);
            }
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        finally
        {
            text = Encoding.UTF8.GetString(plain, 0, written);
            ArrayPool<byte>.Shared.Return(plain);
        }
        return error == null;
    }
}
