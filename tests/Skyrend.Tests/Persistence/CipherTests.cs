/*
 * Checks the cipher at two levels: AES on texts and byte arrays, which throws on bad input, and
 * AESFile on whole files, which logs a "Message:" line and returns what it could decode. Large
 * files are encrypted in pieces of 10,000,000 bytes, so several tests place their data around that
 * boundary. The key, IV and salt come from CipherSettings, which are held in memory until Reset.
 * The platform's key derivation and the openssl tool serve as independent references.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Skyrend.Runtime;
using Utils;

namespace Skyrend.Tests.Persistence;

public sealed class CipherTests : PersistenceFixture
{
    /// <summary>
    /// Plain UTF-8 bytes in one piece of an encrypted file, before padding.
    /// </summary>
    const int Piece = 10_000_000;

    [Fact]
    public void DeriveKey_MatchesThePlatformsExtendedPbkdf1()
    {
        var settings = CipherSettings.Defaults;
        var salt = Convert.FromBase64String(settings.SaltBase64);
#pragma warning disable SYSLIB0041, CS0618
        // Takes 32 bytes for a 256-bit key. One SHA-1 digest gives only 20, so the comparison also
        // covers the platform's way of extending PBKDF1 beyond a digest. The class is obsolete,
        // hence the silenced warnings.
        using var reference = new PasswordDeriveBytes(settings.Password, salt, "SHA1", 100);
        var expected = reference.GetBytes(32);
#pragma warning restore SYSLIB0041, CS0618
        Assert.Equal(expected, AES.DeriveKey(settings.Password, salt));
    }

    /// <summary>
    /// The lengths fall below, on and just above the 16-byte block (1, 16 and 17 bytes), where
    /// padding differs; the last text has characters of two to four bytes.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("exactly sixteen!")]
    [InlineData("seventeen bytes!!")]
    [InlineData("直升机 Вертолёт 🚁 hélicoptère")]
    public void Text_RoundTrips(string text)
    {
        var encrypted = AES.AESEncrypt(text, "some password");
        Assert.NotEqual(text, encrypted);
        Assert.Equal(text, AES.AESDecrypt(encrypted, "some password"));
        Assert.Equal(Encoding.UTF8.GetBytes(text), AES.AESDecrypt(AES.AESEncrypt(Encoding.UTF8.GetBytes(text), "k"), "k"));
    }

    [Fact]
    public void EmptyInputOrKey_FailsWithItsMessage()
    {
        // The messages say in Chinese that the plain text, the cipher text or the key must not be
        // empty. Throws accepts no derived type, so even the null key must give a plain
        // ArgumentException.
        Assert.Equal("明文不得为空", Assert.Throws<ArgumentException>(() => AES.AESEncrypt(Array.Empty<byte>(), "k")).Message);
        Assert.Equal("明文不得为空", Assert.Throws<ArgumentException>(() => AES.AESEncrypt(string.Empty, "k")).Message);
        Assert.Equal("密文不得为空", Assert.Throws<ArgumentException>(() => AES.AESDecrypt(Array.Empty<byte>(), "k")).Message);
        Assert.Equal("密钥不得为空", Assert.Throws<ArgumentException>(() => AES.AESEncrypt([1], "")).Message);
        Assert.Equal("密钥不得为空", Assert.Throws<ArgumentException>(() => AES.AESDecrypt(new byte[16], null)).Message);
    }

    [Fact]
    public void WrongPasswordOrDamage_IsACryptographicFailure()
    {
        var cipher = AES.AESEncrypt(Encoding.UTF8.GetBytes("the wallet"), "right");
        Assert.ThrowsAny<CryptographicException>(() => AES.AESDecrypt(cipher, "wrong"));
        // One byte short, the data is no longer a whole number of 16-byte blocks.
        Assert.ThrowsAny<CryptographicException>(() => AES.AESDecrypt(cipher[..^1], "right"));
        // Text input is base64, so this one fails while being read, before any decryption, and
        // with a different exception.
        Assert.Throws<FormatException>(() => AES.AESDecrypt("not base64 at all!", "right"));
    }

    /// <summary>
    /// 10,000,000 divides evenly by 16, so padding adds a whole block and a full piece takes
    /// 10,000,016 bytes. One byte more starts a second piece of 16, and in the last case the 5 left
    /// over are padded to 16 as well.
    /// </summary>
    [Theory]
    [InlineData(Piece, 10_000_016)]
    [InlineData(Piece + 1, 10_000_016 + 16)]
    [InlineData(2 * Piece + 5, 2 * 10_000_016 + 16)]
    public void FileOfLargeText_IsCutIntoPiecesAndComesBack(int bytes, long fileLength)
    {
        var text = new string('x', bytes);
        var path = Path.Combine(Root, "big.bin");
        AESFile.AESEncodeTOFile(text, path);
        Assert.Equal(fileLength, new FileInfo(path).Length);
        Assert.Equal(text, AESFile.AESDecodeFromFile(path));
        Assert.DoesNotContain(Messages, m => m.StartsWith("Message:", StringComparison.Ordinal));
    }

    [Fact]
    public void FileWithACharacterAcrossAPieceBoundary_ComesBackWhole()
    {
        // "直" is three UTF-8 bytes; placed at byte 9,999,999 it straddles the first piece boundary.
        var text = new string('a', Piece - 1) + "直升机" + new string('b', 100);
        var path = Path.Combine(Root, "cut.bin");
        AESFile.AESEncodeTOFile(text, path);
        // One byte of the character ends the first piece and two begin the second, so the pieces
        // must be joined as bytes before they are read as UTF-8.
        Assert.Equal(text, AESFile.AESDecodeFromFile(path));
    }

    [Fact]
    public void EmptyText_WritesAnEmptyFileAndLogs_EmptyFileDecodesQuietly()
    {
        var path = Path.Combine(Root, "empty.bin");
        // Gives the file something to lose: the empty text cannot be encrypted, yet the old
        // content must still be gone.
        File.WriteAllText(path, "old content");
        AESFile.AESEncodeTOFile(string.Empty, path);
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.Contains("Message:明文不得为空", Messages);
        // Drops the message from writing, so that only the reading is judged below.
        Logged.Clear();
        Assert.Equal(string.Empty, AESFile.AESDecodeFromFile(path));
        // Only the cipher's own lines: a worker thread left from another test may log meanwhile.
        Assert.DoesNotContain(Messages, m => m.StartsWith("Message:", StringComparison.Ordinal));
    }

    [Fact]
    public void DamagedOrMissingFile_LogsAndReturnsWhatDecoded()
    {
        var onePiece = Path.Combine(Root, "one.bin");
        File.WriteAllBytes(onePiece, RandomNumberGenerator.GetBytes(64));
        Assert.Equal(string.Empty, AESFile.AESDecodeFromFile(onePiece));
        Assert.Contains(Messages, m => m.StartsWith("Message:", StringComparison.Ordinal));

        // Second piece damaged: the first piece's text survives.
        var twoPieces = Path.Combine(Root, "two.bin");
        var text = new string('q', Piece) + "tail";
        AESFile.AESEncodeTOFile(text, twoPieces);
        var bytes = File.ReadAllBytes(twoPieces);
        // The last byte belongs to the second piece, a single 16-byte block holding "tail".
        bytes[^1] ^= 0x5A;
        File.WriteAllBytes(twoPieces, bytes);
        Assert.Equal(new string('q', Piece), AESFile.AESDecodeFromFile(twoPieces));

        Logged.Clear();
        // A missing file is reported like a damaged one, with one message and an empty text
        // instead of an exception.
        Assert.Equal(string.Empty, AESFile.AESDecodeFromFile(Path.Combine(Root, "nothing.bin")));
        Assert.Single(Messages, m => m.StartsWith("Message:", StringComparison.Ordinal));
    }

    [Fact]
    public void SettingsFile_IsReadOnceAndABadOneFallsBackWithoutShowingSecrets()
    {
        var custom = CipherSettings.Create("another password of ours", Convert.ToBase64String(new byte[16]), Convert.ToBase64String(Enumerable.Range(1, 16).Select(i => (byte)i).ToArray()));
        File.WriteAllText(Path.Combine(Streaming, CipherSettings.FileName), custom.ToJson());
        CipherSettings.Reset();
        Assert.Equal("another password of ours", AESFile.passWord);
        // With the file deleted the password stays the same, which shows it comes from memory
        // until the next Reset.
        File.Delete(Path.Combine(Streaming, CipherSettings.FileName));
        Assert.Equal("another password of ours", AESFile.passWord);

        // The IV here is not valid. One bad field rejects the whole file, so the password falls
        // back to the default too, and the log may name the field but show neither password.
        File.WriteAllText(Path.Combine(Streaming, CipherSettings.FileName), "{\"password\":\"p4ssw0rd-secret\",\"iv\":\"short\",\"salt\":\"AAAAAAAAAAAAAAAAAAAAAA==\"}");
        CipherSettings.Reset();
        Assert.Equal(CipherSettings.Defaults.Password, AESFile.passWord);
        Assert.Contains(Messages, m => m.Contains("\"iv\"", StringComparison.Ordinal));
        Assert.DoesNotContain(Messages, m => m.Contains("p4ssw0rd-secret", StringComparison.Ordinal) || m.Contains(CipherSettings.Defaults.Password, StringComparison.Ordinal));
    }

    [Fact]
    public void EncodedFile_InteroperatesWithOpenssl()
    {
        Assert.SkipUnless(OpensslInstalled(), "openssl is not installed: interoperability with openssl enc not checked");
        var settings = CipherSettings.Current;
        // openssl gets the finished key and IV in hex, so its own derivation plays no part and
        // only cipher, mode and padding are compared. The text fits in one piece, so openssl can
        // read the file as one stream.
        var key = Convert.ToHexString(AES.DeriveKey(settings.Password, Convert.FromBase64String(settings.SaltBase64)));
        var iv = Convert.ToHexString(Convert.FromBase64String(settings.IvBase64));
        var text = "[{\"name\":\"H34\",\"lv\":\"CLASS0\"}] 直升机";
        var ours = Path.Combine(Root, "ours.bin");
        AESFile.AESEncodeTOFile(text, ours);
        Assert.Equal(text, Encoding.UTF8.GetString(Openssl($"enc -d -aes-256-cbc -K {key} -iv {iv} -in {ours}")));

        var plain = Path.Combine(Root, "plain.txt");
        // Written without a byte order mark, which would otherwise be encrypted and come back as
        // part of the text.
        File.WriteAllText(plain, text, new UTF8Encoding(false));
        var theirs = Path.Combine(Root, "theirs.bin");
        File.WriteAllBytes(theirs, Openssl($"enc -aes-256-cbc -K {key} -iv {iv} -in {plain}"));
        Assert.Equal(text, AESFile.AESDecodeFromFile(theirs));
    }

    static bool OpensslInstalled() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, OperatingSystem.IsWindows() ? "openssl.exe" : "openssl")));

    /// <summary>
    /// Arguments are cut at spaces, so no path passed in may contain one.
    /// </summary>
    static byte[] Openssl(string arguments)
    {
        var psi = new ProcessStartInfo("openssl")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments.Split(' '))
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        using var output = new MemoryStream();
        // Copies the raw stream, since cipher bytes would not survive being read as text.
        p.StandardOutput.BaseStream.CopyTo(output);
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Names only the subcommand, because the full arguments hold the key and IV.
        Assert.True(p.ExitCode == 0, $"openssl {arguments.Split(' ')[0]} failed: {errors}");
        return output.ToArray();
    }
}
