using System.Security.Cryptography;
using System.Text;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;

namespace Utils;

/// <summary>
/// The game's file handling: the two base paths, plain file operations, MD5 records and the backup locations of the
/// save file with their restore procedure. Everything here is static; it is a component because the copies out of the
/// read-only data folder (FileUtils.Copy.cs) are routines that wait across frames.
/// </summary>
public sealed partial class FileUtils
{
    public const string _AndroidEmulatedPath1 = "/storage/emulated/0/";
    public const string _bu1 = "com.system.backup/data/.bup1.dat";
    public const string _bu2 = "backups/data/.bup2.dat";
    public const string _bu3 = ".com.system.back/qvel_bup1.dat";
    public const string _mdwu1 = "backups/data/.five.dat";
    public const string _mdwu2 = "system/wumd/.wumd.dat";

    public const string CopySourceMissingMessage = "拷贝的源文件不存在或找不到";
    public const string ReadMissingMessage = "要读取的文件不存在";
    public const string Md5MissingMessage = "要获取md5的目标文件不存在";
    public const string Md5FailPrefix = "GetMD5HashFromFile() fail,error:";
    public const string FileInfoPrefix = "文件的信息：";

    /// <summary>The private storage root with a trailing "/".</summary>
    public static string GetPersistentPath() => WithSlash(Platform.PersistentDataPath);

    /// <summary>The read-only data folder beside the executable, with a trailing "/".</summary>
    public static string GetStreamingPath() => WithSlash(Platform.StreamingAssetsPath);

    // On the desktop the shared storage of a phone does not exist: backups sit a few folders above the private storage.
    public static string GetBackup1() => Above(2, _bu1);

    public static string GetBackup2() => Above(3, _bu2);

    public static string GetBackup3() => Above(1, _bu3);

    public static string GetMDWU1Path() => Above(3, _mdwu1);

    public static string GetMDWU2Path() => Above(3, _mdwu2);

    /// <summary>The save file that the backups and MD5 records stand for.</summary>
    public static string GetSaveFilePath() => GetPersistentPath() + Vardo.Skyrend.SaveFileStore.DefaultFileName;

    public static void CreateDirectory(string path)
    {
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    public static void DeleteDirectory(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }

    /// <summary>True for a file, false for a folder, null for neither.</summary>
    public static bool? IsFileOrDirectory(string path) =>
        File.Exists(path) ? true : Directory.Exists(path) ? false : null;

    /// <summary>Creates the file empty (replacing any file of that name), with its folder if needed.</summary>
    public static void CreateFile(string filePath) => AtomicFile.WriteAllBytes(filePath, []);

    /// <summary>Copies over the target, all or nothing; a missing source is logged and nothing happens.</summary>
    public static void CopyFile(string sourceName, string targetName)
    {
        if (!File.Exists(sourceName))
        {
            Log.Warning(CopySourceMissingMessage);
            return;
        }
        AtomicFile.Copy(sourceName, targetName);
    }

    public static void DeleteFile(string fileName)
    {
        if (File.Exists(fileName))
        {
            File.Delete(fileName);
        }
    }

    /// <summary>Replaces the file with the UTF-8 text (no byte-order mark), creating its folder if needed.</summary>
    public static void WriteStringToFile(string targetFile, string text) =>
        AtomicFile.WriteAllBytes(targetFile, Encoding.UTF8.GetBytes(text));

    /// <summary>The whole text of the file, or null (logged) when it does not exist.</summary>
    public static string? ReadStringFromFile(string targetFile)
    {
        if (!File.Exists(targetFile))
        {
            Log.Warning(ReadMissingMessage);
            return null;
        }
        return File.ReadAllText(targetFile, Encoding.UTF8);
    }

    /// <summary>Copies a folder tree, overwriting files; a failure is logged with its stack trace and ends the copy.</summary>
    public static void CopyAllFiles(string sourcePath, string targetPath)
    {
        try
        {
            CopyTree(sourcePath, targetPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error(e.ToString());
        }
    }

    /// <summary>
    /// Writes the list of every file under <paramref name="sourcePath"/>, subfolders before files in each folder, one
    /// line each: the path without the leading <paramref name="sourcePath"/>, with "/" separators. ".meta" files are
    /// left out.
    /// </summary>
    public static void CreateFilesList(string sourcePath, string filelistPath)
    {
        CreateFile(filelistPath);
        var lines = new StringBuilder();
        ListFiles(sourcePath, sourcePath.Length, lines);
        WriteStringToFile(filelistPath, lines.ToString());
    }

    /// <summary>MD5 of the file as 32 lowercase hexadecimal digits, or null (logged) when it does not exist.</summary>
    public static string? GetMD5HashFromFile(string fileName)
    {
        if (!File.Exists(fileName))
        {
            Log.Warning(Md5MissingMessage);
            return null;
        }
        try
        {
            using var fs = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Convert.ToHexStringLower(MD5.HashData(fs));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(Md5FailPrefix + e.Message, e);
        }
    }

    /// <summary>Writes a backup: the save file copied byte for byte.</summary>
    public static void GameDataSaveAgain(string sourcePath, string targetPath) => CopyFile(sourcePath, targetPath);

    /// <summary>
    /// Restores the save file from a backup whose MD5 matches the recorded one (first record, else the second). With no
    /// record, the second backup wins over the first. An intact save file, or no usable backup, changes nothing.
    /// Failures are logged, never thrown: the game must still start.
    /// </summary>
    public static void GameDataReStore()
    {
        try
        {
            var target = GetSaveFilePath();
            var h = File.Exists(GetMDWU1Path()) ? ReadStringFromFile(GetMDWU1Path())
                : File.Exists(GetMDWU2Path()) ? ReadStringFromFile(GetMDWU2Path())
                : null;
            if (h == null)
            {
                if (File.Exists(GetBackup2()))
                {
                    CopyFile(GetBackup2(), target);
                }
                else if (File.Exists(GetBackup1()))
                {
                    CopyFile(GetBackup1(), target);
                }
                return;
            }
            if (File.Exists(target) && GetMD5HashFromFile(target) == h)
            {
                return;
            }
            if (File.Exists(GetBackup1()) && GetMD5HashFromFile(GetBackup1()) == h)
            {
                CopyFile(GetBackup1(), target);
            }
            else if (File.Exists(GetBackup2()) && GetMD5HashFromFile(GetBackup2()) == h)
            {
                CopyFile(GetBackup2(), target);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save restore failed: {e.Message}");
        }
    }

    static string WithSlash(string path) => path.EndsWith('/') || path.EndsWith('\\') ? path : path + "/";

    static string Above(int levels, string relative)
    {
        var up = string.Concat(Enumerable.Repeat("../", levels));
        return Path.GetFullPath(GetPersistentPath() + up + relative);
    }

    static void CopyTree(string source, string target)
    {
        Directory.CreateDirectory(target);
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var dest = Path.Combine(target, Path.GetFileName(entry));
            if (Directory.Exists(entry))
            {
                CopyTree(entry, dest);
            }
            else
            {
                File.Copy(entry, dest, overwrite: true);
            }
        }
    }

    static void ListFiles(string dir, int prefix, StringBuilder lines)
    {
        foreach (var sub in Directory.GetDirectories(dir).Order(StringComparer.Ordinal))
        {
            ListFiles(sub, prefix, lines);
        }
        foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
        {
            if (file.EndsWith(".meta", StringComparison.Ordinal))
            {
                continue;
            }
            Log.Info(FileInfoPrefix + file);
            lines.Append(file[prefix..].Replace('\\', '/')).Append('\n');
        }
    }
}
