using System.Security.Cryptography;
using System.Text;

namespace Utils;

/// <summary>
/// AES-256-CBC with PKCS #7 padding under a password, on byte arrays and texts in one piece. The key is derived from
/// the password and the settings' salt (SHA-1 PBKDF1 of 100 iterations, extended to 32 bytes); the IV is the settings'
/// IV. Failures reach the caller: empty input, empty password, a wrong password or a damaged cipher text.
/// </summary>
public static class AES
{
    public const string EmptyPlainMessage = "明文不得为空";
    public const string EmptyCipherMessage = "密文不得为空";
    public const string EmptyKeyMessage = "密钥不得为空";

    const int BlockSize = 16;

    static readonly object keyGate = new();
    static (string Password, byte[] Salt, byte[] Key)? lastKey;

    public static byte[] AESEncrypt(byte[]? EncryptByte, string? EncryptKey)
    {
        Check(EncryptByte, EncryptKey, EmptyPlainMessage);
        using var aes = CreateCipher(EncryptKey!, CipherSettings.Current);
        return aes.EncryptCbc(EncryptByte, CipherSettings.Current.Iv, PaddingMode.PKCS7);
    }

    public static byte[] AESDecrypt(byte[]? DecryptByte, string? DecryptKey)
    {
        Check(DecryptByte, DecryptKey, EmptyCipherMessage);
        using var aes = CreateCipher(DecryptKey!, CipherSettings.Current);
        return aes.DecryptCbc(DecryptByte, CipherSettings.Current.Iv, PaddingMode.PKCS7);
    }

    /// <summary>Standard Base64 of the encryption of the text's UTF-8 bytes.</summary>
    public static string AESEncrypt(string? EncryptString, string? EncryptKey) =>
        Convert.ToBase64String(AESEncrypt(EncryptString == null ? null : Encoding.UTF8.GetBytes(EncryptString), EncryptKey));

    /// <summary>Undoes <see cref="AESEncrypt(string?, string?)"/>; a text that is not Base64 fails with
    /// <see cref="FormatException"/>.</summary>
    public static string AESDecrypt(string? DecryptString, string? DecryptKey) =>
        Encoding.UTF8.GetString(AESDecrypt(DecryptString == null ? null : Convert.FromBase64String(DecryptString), DecryptKey));

    /// <summary>
    /// The 32-byte key: T1 = SHA-1(UTF-8(password) ‖ salt), Tk = SHA-1(Tk−1) up to T99; bytes 0–19 are SHA-1(T99) and
    /// bytes 20–31 the first 12 bytes of SHA-1("1" ‖ T99).
    /// </summary>
    public static byte[] DeriveKey(string password, ReadOnlySpan<byte> salt)
    {
        var pw = Encoding.UTF8.GetBytes(password);
        var first = new byte[pw.Length + salt.Length];
        pw.CopyTo(first, 0);
        salt.CopyTo(first.AsSpan(pw.Length));
        Span<byte> t = stackalloc byte[20];
        SHA1.HashData(first, t);
        for (int k = 2; k <= 99; k++)
        {
            SHA1.HashData(t, t);
        }
        var key = new byte[32];
        Span<byte> h = stackalloc byte[20];
        SHA1.HashData(t, h);
        h.CopyTo(key);
        Span<byte> prefixed = stackalloc byte[21];
        prefixed[0] = (byte)'1';
        t.CopyTo(prefixed[1..]);
        SHA1.HashData(prefixed, h);
        h[..12].CopyTo(key.AsSpan(20));
        return key;
    }

    /// <summary>A cipher keyed for <paramref name="password"/>; the caller disposes it, which clears the key.</summary>
    internal static Aes CreateCipher(string password, CipherSettings settings)
    {
        var aes = Aes.Create();
        aes.Key = KeyFor(password, settings);
        return aes;
    }

    /// <summary>Cipher-text length of <paramref name="plainLength"/> bytes: padding always adds 1 to 16 bytes.</summary>
    internal static int PaddedLength(int plainLength) => (plainLength / BlockSize + 1) * BlockSize;

    static void Check(byte[]? data, string? password, string emptyMessage)
    {
        if (data == null || data.Length == 0)
        {
            throw new ArgumentException(emptyMessage);
        }
        if (string.IsNullOrEmpty(password))
        {
            throw new ArgumentException(EmptyKeyMessage);
        }
    }

    // Derivation costs 101 hashes; the game keys everything with one password, so the last key is kept.
    static byte[] KeyFor(string password, CipherSettings settings)
    {
        lock (keyGate)
        {
            if (lastKey is { } k && k.Password == password && settings.Salt.SequenceEqual(k.Salt))
            {
                return k.Key;
            }
            var key = DeriveKey(password, settings.Salt);
            lastKey = (password, settings.Salt.ToArray(), key);
            return key;
        }
    }
}
