/*
 * Exercises FileUtils inside the temporary folders of the fixture: path building, plain file
 * operations, file lists, restoring the save from a backup, and copies that run over engine
 * frames. The plain operations are called directly and judged by the disk and the captured log.
 * The copy routines need a live component as host, so those tests add one to a GameObject, start
 * the routine on it and step frames until it is done.
 */
using Skyrend.Runtime;
using Utils;
using Vardo.Skyrend;

namespace Skyrend.Tests.Persistence;

public sealed class FileUtilsTests : PersistenceFixture
{
    [Fact]
    public void BasePathsAndBackups_AreNormalisedUnderThePrivateStoragesParents()
    {
        Assert.Equal(Persistent + "/", FileUtils.GetPersistentPath());
        Assert.Equal(Streaming + "/", FileUtils.GetStreamingPath());
        // Persistent is Root/home/user/share/Skyrend, so the three steps up give share, user and
        // home. The expected paths hang off these folders and so stay inside Root, which is
        // deleted after the test.
        var share = Path.GetDirectoryName(Persistent)!;
        var user = Path.GetDirectoryName(share)!;
        var home = Path.GetDirectoryName(user)!;
        Assert.Equal(Path.Combine(user, "com.system.backup", "data", ".bup1.dat"), FileUtils.GetBackup1());
        Assert.Equal(Path.Combine(home, "backups", "data", ".bup2.dat"), FileUtils.GetBackup2());
        Assert.Equal(Path.Combine(share, ".com.system.back", "qvel_bup1.dat"), FileUtils.GetBackup3());
        Assert.Equal(Path.Combine(home, "backups", "data", ".five.dat"), FileUtils.GetMDWU1Path());
        Assert.Equal(Path.Combine(home, "system", "wumd", ".wumd.dat"), FileUtils.GetMDWU2Path());
        // GetFullPath evens out separators and dot segments, so this checks the location and not
        // how the path is spelled.
        Assert.Equal(Path.Combine(Persistent, "data", "cache_sav.log"), Path.GetFullPath(FileUtils.GetSaveFilePath()));
    }

    [Fact]
    public void PlainOperations_BehaveAndReportMissingFiles()
    {
        var file = Path.Combine(Root, "a", "b", "c.txt");
        // The answer has three values: null when nothing is there, true for a file, false for a
        // folder. The last assert of this test uses null again to prove the deletion.
        Assert.Null(FileUtils.IsFileOrDirectory(file));
        FileUtils.WriteStringToFile(file, "hélicoptère");
        Assert.True(FileUtils.IsFileOrDirectory(file));
        Assert.False(FileUtils.IsFileOrDirectory(Path.GetDirectoryName(file)!));
        Assert.Equal("hélicoptère", FileUtils.ReadStringFromFile(file));
        // The expected hash comes from the bytes on disk, so it holds whatever encoding the write
        // used. The result must be lower-case hex.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(file))), FileUtils.GetMD5HashFromFile(file));

        var copy = Path.Combine(Root, "x", "copy.txt");
        FileUtils.CopyFile(file, copy);
        Assert.Equal("hélicoptère", File.ReadAllText(copy));
        FileUtils.CreateFile(copy);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", FileUtils.GetMD5HashFromFile(copy));

        var missing = Path.Combine(Root, "missing.txt");
        FileUtils.CopyFile(missing, copy);
        Assert.Null(FileUtils.ReadStringFromFile(missing));
        Assert.Null(FileUtils.GetMD5HashFromFile(missing));
        // The list is compared whole and in order, so the successful calls above must log nothing
        // and each of the three calls on the missing file must log exactly one message. The failed
        // copy must also leave its existing target in place, as the next line checks.
        Assert.Equal(["拷贝的源文件不存在或找不到", "要读取的文件不存在", "要获取md5的目标文件不存在"], Messages);
        Assert.True(File.Exists(copy));

        FileUtils.DeleteFile(copy);
        FileUtils.DeleteDirectory(Path.Combine(Root, "a"));
        Assert.Null(FileUtils.IsFileOrDirectory(file));
    }

    [Fact]
    public void FilesList_ListsSubfoldersFirstWithoutMetaFiles()
    {
        var src = Path.Combine(Root, "src");
        foreach (var f in new[] { "z.txt", "a.json", "a.json.meta", "JSON/zsjInfo_mi.json", "JSON/deep/x.bin" })
        {
            FileUtils.WriteStringToFile(Path.Combine(src, f), f);
        }
        var list = Path.Combine(Root, "list.txt");
        FileUtils.CreateFilesList(src, list);
        // Five files went in and the .meta one is dropped. Each folder lists its subfolders before
        // its own files, so JSON/deep comes before the file in JSON, and the two root files come
        // last in name order. Entries start with a slash and are relative to src.
        Assert.Equal(["/JSON/deep/x.bin", "/JSON/zsjInfo_mi.json", "/a.json", "/z.txt"], File.ReadAllLines(list));
        Assert.Equal(4, Messages.Count(m => m.StartsWith("文件的信息：", StringComparison.Ordinal)));

        var target = Path.Combine(Root, "tree");
        FileUtils.CopyAllFiles(src, target);
        // Each source file holds its own relative path as text, so reading it back proves that the
        // right file landed in the right place.
        Assert.Equal("JSON/deep/x.bin", File.ReadAllText(Path.Combine(target, "JSON", "deep", "x.bin")));
    }

    /// <summary>
    /// Each row says which files exist and whose hash is on record; expected names the content the
    /// save must hold afterwards. Without a record the second backup wins over the first, and with
    /// no backup the save stays. With a record, the content matching the hash wins, and if nothing
    /// matches the save is left as it was.
    /// </summary>
    [Theory]
    [InlineData("no record, both backups", "backup2")]
    [InlineData("no record, first backup only", "backup1")]
    [InlineData("no record, no backup", "save")]
    [InlineData("record matches the save", "save")]
    [InlineData("record matches backup1", "backup1")]
    [InlineData("record matches backup2 only", "backup2")]
    [InlineData("record matches nothing", "save")]
    public void Restore_PicksTheBackupTheRecordsVouchFor(string situation, string expected)
    {
        var contents = new Dictionary<string, string> { ["save"] = "current save", ["backup1"] = "first backup", ["backup2"] = "second backup" };
        File.WriteAllText(EnsureDir(SavePath), contents["save"]);
        if (situation != "no record, no backup")
        {
            File.WriteAllText(EnsureDir(FileUtils.GetBackup1()), contents["backup1"]);
        }
        // Only two situations lack the second backup. The rows with a record have the save and
        // both backups present, so there the hash alone decides.
        if (situation is not ("no record, first backup only" or "no record, no backup"))
        {
            File.WriteAllText(EnsureDir(FileUtils.GetBackup2()), contents["backup2"]);
        }
        string? vouched = situation switch
        {
            "record matches the save" => "save",
            "record matches backup1" => "backup1",
            "record matches backup2 only" => "backup2",
            "record matches nothing" => "nothing",
            _ => null,
        };
        if (vouched != null)
        {
            // "nothing" is not a key of contents, so the hash is taken of "other", which matches
            // none of the three files. File.WriteAllText writes UTF-8 without a byte order mark,
            // so hashing the UTF-8 bytes of a text equals hashing the file that holds it.
            var hash = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(contents.GetValueOrDefault(vouched, "other"))));
            // The second record stands in when the first is missing.
            File.WriteAllText(EnsureDir(vouched == "backup2" ? FileUtils.GetMDWU2Path() : FileUtils.GetMDWU1Path()), hash);
        }

        FileUtils.GameDataReStore();

        Assert.Equal(contents[expected], File.ReadAllText(SavePath));
    }

    [Fact]
    public void CopyOutOfTheReadOnlyFolder_CreatesFoldersAndWaitsForTheRead()
    {
        File.WriteAllText(EnsureDir(Path.Combine(Streaming, "JSON", "zsjInfo_mi.json")), "table bytes");
        var target = Path.Combine(Persistent, "JSON", "zsjInfo_mi.json");
        var host = new GameObject("copier").AddComponent<FileUtils>();

        var routine = host.StartRoutine(FileUtils.CopyOneFileFromStreamingAsstes("JSON/zsjInfo_mi.json", string.Empty));

        // Checked before any frame is stepped: starting the routine has already made the folder,
        // while the file appears only after the read has finished and later frames have run.
        Assert.True(Directory.Exists(Path.GetDirectoryName(target)));
        Assert.False(File.Exists(target));
        Assert.True(RunFramesUntil(() => routine.IsDone));
        Assert.Equal("table bytes", File.ReadAllText(target));
    }

    [Fact]
    public void FailedOrAbandonedCopy_LeavesTheExistingTargetUntouched()
    {
        var target = Path.Combine(Persistent, "JSON", "enemyHP_mi.json");
        File.WriteAllText(EnsureDir(target), "earlier copy");
        var host = new GameObject("copier").AddComponent<FileUtils>();

        // Nothing exists under Streaming for this name yet, so the read fails. The routine must
        // still come to an end, log an error naming the file and leave the target alone.
        var failed = host.StartRoutine(FileUtils.CopyOneFileFromStreamingAsstes("JSON/enemyHP_mi.json", string.Empty));
        Assert.True(RunFramesUntil(() => failed.IsDone));
        Assert.Equal("earlier copy", File.ReadAllText(target));
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Message.Contains("enemyHP_mi.json", StringComparison.Ordinal));

        // Destroyed while its read runs: the routine never resumes to write.
        File.WriteAllText(EnsureDir(Path.Combine(Streaming, "JSON", "enemyHP_mi.json")), "new copy");
        host.StartRoutine(FileUtils.CopyOneFileFromStreamingAsstes("JSON/enemyHP_mi.json", string.Empty));
        EngineObject.DestroyImmediate(host.GameObject);
        // The engine runs on after the host is gone, so that a routine that was still alive would
        // get frames in which to write.
        Engine.Run(10);
        Assert.Equal("earlier copy", File.ReadAllText(target));
    }

    [Fact]
    public void CopyAllFromAList_CopiesTheListFirstAndEveryFileNamedInIt()
    {
        // The list lies in the root of the read-only folder, while the names in it are looked up
        // and written below the "pack/" prefix. missing.txt has no source, so it must produce an
        // error and still let the routine finish.
        File.WriteAllText(EnsureDir(Path.Combine(Streaming, "files.txt")), "a.txt\nsub/b.txt\nmissing.txt\n");
        File.WriteAllText(EnsureDir(Path.Combine(Streaming, "pack", "a.txt")), "A");
        File.WriteAllText(EnsureDir(Path.Combine(Streaming, "pack", "sub", "b.txt")), "B");
        var host = new GameObject("copier").AddComponent<FileUtils>();

        var routine = host.StartRoutine(FileUtils.CopyAllFilesFromStreamingAsstes("files.txt", "pack/"));
        Assert.True(RunFramesUntil(() => routine.IsDone));

        Assert.True(File.Exists(Path.Combine(Persistent, "files.txt")));
        Assert.Equal("A", File.ReadAllText(Path.Combine(Persistent, "pack", "a.txt")));
        Assert.Equal("B", File.ReadAllText(Path.Combine(Persistent, "pack", "sub", "b.txt")));
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Message.Contains("missing.txt", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the path it was given, so a call can sit inside File.WriteAllText, which does not
    /// create missing folders.
    /// </summary>
    static string EnsureDir(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        return file;
    }
}
