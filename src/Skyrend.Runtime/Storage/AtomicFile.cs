using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Skyrend.Runtime.Storage;

/// <summary>
/// Whole-file replacement that survives a crash or power cut at any moment: the bytes go to a temporary file in the
/// same folder, are flushed to the disk, and the temporary file is renamed over the target. Readers see either the old
/// complete file or the new complete one, never a mixture.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Ending of every temporary file: "&lt;target&gt;.&lt;random&gt;.tmp" beside the target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>, creating its folder if needed. Throws the I/O
    /// failure (full or read-only disk, missing rights) after removing the temporary file; the target is then unchanged.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, []);

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, and before the new file takes the name the old one
    /// joins the rotation: <paramref name="rotation"/>[0] becomes the old file, [1] the former [0] and so on, the last
    /// one dropping out. Every step is a rename or a link, so each backup is always a complete file; the target itself
    /// never goes missing. With an empty rotation, or no old file, it is a plain replacement.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, IReadOnlyList<string> rotation)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var temp = NewTempName(full);
        var created = false;
        try
        {
            // CreateNew is O_CREAT|O_EXCL: a file or a link planted at the name is refused, never followed.
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                created = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (rotation.Count > 0 && File.Exists(full))
            {
                Rotate(full, rotation);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // Only what this write created is removed: a planted name is not ours to delete.
            if (created)
            {
                TryDelete(temp);
            }
            throw;
        }
        SyncDirectory(dir);
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="target"/> with the same all-or-nothing guarantee.</summary>
    public static void Copy(string source, string target) => WriteAllBytes(target, File.ReadAllBytes(source));

    /// <summary>Removes temporary files that an earlier run left behind when it was killed mid-write. Only call it
    /// while no other writer can be working on <paramref name="path"/> (the data folder is locked for the run).</summary>
    public static void RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
        {
            return;
        }
        try
        {
            foreach (var stale in Directory.EnumerateFiles(dir, Path.GetFileName(full) + ".*" + TempSuffix))
            {
                TryDelete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only cost space.
        }
    }

    /// <summary>Tests name the temporary file to plant things at it; the game never sets this.</summary>
    internal static Func<string, string>? TempNameForTests;

    // A fresh, unguessable name per write: two writers never share one, and nobody can plant a link there ahead of time.
    static string NewTempName(string full) =>
        TempNameForTests?.Invoke(full) ?? $"{full}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))}{TempSuffix}";

    static void Rotate(string full, IReadOnlyList<string> rotation)
    {
        for (int i = rotation.Count - 1; i > 0; i--)
        {
            if (File.Exists(rotation[i - 1]))
            {
                File.Move(rotation[i - 1], rotation[i], overwrite: true);
            }
        }
        TryDelete(rotation[0]);
        if (!TryHardLink(full, rotation[0]))
        {
            // No links on this file system: a copy, itself written atomically.
            WriteAllBytes(rotation[0], File.ReadAllBytes(full));
        }
    }

    static bool TryHardLink(string existing, string link)
    {
        try
        {
            return OperatingSystem.IsWindows()
                ? NativeMethods.CreateHardLinkW(link, existing, IntPtr.Zero)
                : NativeMethods.link(existing, link) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: a leftover is removed on the next start.
        }
    }

    /// <summary>
    /// On Unix a rename is durable only once its folder is synced; without it a power cut can bring back the old name.
    /// Best effort: some file systems refuse to sync a folder, and the data itself is already on disk.
    /// </summary>
    static void SyncDirectory(string? dir)
    {
        if (string.IsNullOrEmpty(dir) || OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            int fd = NativeMethods.open(dir, 0 /* O_RDONLY */);
            if (fd >= 0)
            {
                NativeMethods.fsync(fd);
                NativeMethods.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: stay with what the file system gives.
        }
    }

    static partial class NativeMethods
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        internal static partial int fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        internal static partial int close(int fd);

        [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int link(string existing, string link);

        [LibraryImport("kernel32", EntryPoint = "CreateHardLinkW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        internal static partial bool CreateHardLinkW(string link, string existing, IntPtr security);
    }
}
