using System.Runtime.InteropServices;

namespace Skyrend.Runtime.Storage;

/// <summary>
/// Whole-file replacement that survives a crash or power cut at any moment: the bytes go to a temporary file in the
/// same folder, are flushed to the disk, and the temporary file is renamed over the target. Readers see either the old
/// complete file or the new complete one, never a mixture.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Suffix of the temporary file beside the target; a crash before the rename leaves it behind, and the next
    /// write simply reuses it.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>, creating its folder if needed. Throws the I/O
    /// failure (full or read-only disk, missing rights) after removing the temporary file; the target is then unchanged.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var temp = full + TempSuffix;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncDirectory(dir);
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="target"/> with the same all-or-nothing guarantee.</summary>
    public static void Copy(string source, string target) => WriteAllBytes(target, File.ReadAllBytes(source));

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next write reuses the name.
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
    }
}
