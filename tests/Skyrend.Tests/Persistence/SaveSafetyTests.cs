/*
 * Puts the save file into bad states and checks what the store then returns, what it writes and
 * what the player is told. A typical test writes the file, raw or through the store, disturbs it,
 * and calls Fresh to read it back as the next run would. ValueIn and Damaged look at the files
 * without going through the store. The full disk and the uncaught exceptions need separate
 * processes, so those tests start a SaveSafetyChildren scenario through TestChild and judge its
 * exit code and output.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;
using Utils;
using Vardo.Skyrend;

namespace Skyrend.Tests.Persistence;

/// <summary>The ways a save used to be lost or crash the game, each with the input that found it.</summary>
public sealed class SaveSafetyTests : PersistenceFixture
{
    /// <summary>
    /// Has no outer braces, so that tests can add more entries before closing the object.
    /// </summary>
    const string Wallet = """
        "goldCoin":{"type":"int","value":1234},"silverCoin":{"type":"int","value":500},"oil":{"type":"int","value":30},
        "isFirstLoadGame":{"type":"bool","value":false},"isFirstLoadJIKU":{"type":"bool","value":false},
        "totleGame":{"type":"int","value":17}
        """;

    /// <summary>
    /// Stands for a restart of the game. Without ForgetAll, For could hand back the store already
    /// in memory and hide what is really on disk.
    /// </summary>
    SaveFileStore Fresh()
    {
        SaveFileStore.ForgetAll();
        return SaveFileStore.For(SavePath);
    }

    /// <summary>
    /// Goes round the store so that duplicate keys and wrongly typed entries reach the disk as
    /// written. The encoding is sound, so only the JSON inside is unusual.
    /// </summary>
    void WriteRaw(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllBytes(SavePath, AESFile.Encode(json, AESFile.passWord));
    }

    /// <summary>
    /// The folder must exist, since GetFiles throws otherwise. The pattern matches copies of the
    /// save itself, not of its backups.
    /// </summary>
    string[] Damaged() => Directory.GetFiles(Path.GetDirectoryName(SavePath)!, "cache_sav.log.damaged-*");

    [Fact]
    public void LockedSave_IsNotDamage_TheFileStaysAndTheRunDoesNotSave()
    {
        if (!File.Exists("/usr/bin/flock"))
        {
            Assert.Skip("no flock(1) here");
        }
        WriteRaw("{" + Wallet + "}");
        var before = File.ReadAllBytes(SavePath);
        var psi = new ProcessStartInfo("/usr/bin/flock") { RedirectStandardOutput = true, UseShellExecute = false };
        // One process holds the lock (no fork), so it is gone once that process is.
        foreach (var a in (string[])["--no-fork", "-x", SavePath, "sh", "-c", "echo locked; exec sleep 60"])
        {
            psi.ArgumentList.Add(a);
        }
        using (var holder = Process.Start(psi)!)
        {
            try
            {
                // flock starts the shell only once it has the lock, so this line proves the file
                // is locked before the store tries to read it.
                Assert.Equal("locked", holder.StandardOutput.ReadLine());
                var store = Fresh();
                Assert.False(store.Writable);
                // The store never saw the values on disk, so a write now would replace a good save
                // holding 1234 with one that holds little more than this key.
                Assert.False(store.SaveInt(SaveKeys.goldCoin, 1));
                Assert.Empty(Damaged());
                Assert.Contains(SaveNotice.Raised, n => n.Contains("could not be read", StringComparison.Ordinal));

                // The start-up version check counts the run as an update, never as a first install.
                var record = new GameObject("DataByScene") { Tag = "DataIntent" }.AddComponent<DataByScene>();
                StartupProvisioning.AddTo(new GameObject("loader"));
                Engine.Run(3);
                Assert.False(record.isFirstInstall);
                Assert.True(record.isUpdateVersion);
            }
            finally
            {
                // The lock must be gone before the file is read again below, also when an assert
                // above has failed.
                holder.Kill(entireProcessTree: true);
                holder.WaitForExit();
            }
        }
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // The next run, with the lock gone, has the whole save.
        Assert.Equal((1234, 17), (Fresh().LoadInt(SaveKeys.goldCoin), SaveFileStore.For(SavePath).LoadInt(SaveKeys.totleGame)));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("cut short")]
    [InlineData("emptied")]
    public void SaveDamagedWhileRunning_KeepsEveryLoadedKey(string damage)
    {
        WriteRaw("{" + Wallet + "}");
        var store = Fresh();
        Assert.Equal(1234, store.LoadInt(SaveKeys.goldCoin));
        var good = File.ReadAllBytes(SavePath);
        // The first two cases can no longer be decoded. The emptied one decodes to a valid object
        // without keys, which is why the last assert expects no damaged copy for it.
        File.WriteAllBytes(SavePath, damage switch
        {
            "garbage" => "not a cipher text, longer than the file was"u8.ToArray(),
            "cut short" => good[..^16],
            _ => AESFile.Encode("{}", AESFile.passWord),
        });

        // Changes oil only, yet the file must afterwards hold all the keys loaded earlier, so the
        // store has to write from memory and not build on the damaged file.
        store.SaveInt(SaveKeys.oil, 25);

        var next = Fresh();
        Assert.Equal((1234, 25, 17), (next.LoadInt(SaveKeys.goldCoin), next.LoadInt(SaveKeys.oil), next.LoadInt(SaveKeys.totleGame)));
        Assert.False(next.LoadBool(SaveKeys.isFirstLoadGame));
        Assert.False(next.LoadBool(SaveKeys.isFirstLoadJIKU));
        Assert.Equal(damage == "emptied" ? 0 : 1, Damaged().Length);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("\"one\"")]
    [InlineData("[1]")]
    [InlineData("{\"a\":1}")]
    [InlineData("1.5")]
    [InlineData("true")]
    public void BadEntry_TakesItsDefaultAndTheOthersStay(string bad)
    {
        // Three dollar signs make three braces mark an insertion, so the single and double braces
        // of the JSON stay literal. The bad value goes in twice, as a map entry and as a list
        // item.
        WriteRaw("{" + Wallet + $$$"""
            ,"buyed_zhishengjiInfo":{"type":"map","value":{"H34":1,"OH58":{{{bad}}},"KA25":1}},
            "storeItemInfo":{"type":"list","value":[{"name":"storeItem1","isBuyFlag":1},{{{bad}}},{"name":"storeItem3"}]}}
            """);
        var store = Fresh();
        var owned = store.LoadMap<string, int>(SaveKeys.buyed_zhishengjiInfo)!;
        // The bad map entry reads as 0 and its neighbours keep their 1. For the list, only the two
        // good items and the absence of null are required, not an exact count.
        Assert.Equal((1, 0, 1), (owned["H34"], owned["OH58"], owned["KA25"]));
        var items = store.LoadList<StoreItemInfo>(SaveKeys.storeItemInfo)!;
        Assert.Contains(items, i => i.name == "storeItem1" && i.isBuyFlag == 1);
        Assert.Contains(items, i => i.name == "storeItem3");
        Assert.DoesNotContain(items, i => i == null);
        Assert.Empty(Damaged());
    }

    [Fact]
    public void DuplicateKey_TheLastOneCounts()
    {
        WriteRaw("""{"goldCoin":{"type":"int","value":5},"oil":{"type":"int","value":7},"goldCoin":{"type":"int","value":900}}""");
        var store = Fresh();
        Assert.Equal((900, 7), (store.LoadInt(SaveKeys.goldCoin), store.LoadInt(SaveKeys.oil)));
        Assert.Empty(Damaged());
        // Saving another key rewrites the file, and the rewrite must carry the 900 the store
        // settled on and not bring back the 5.
        Assert.True(store.SaveInt(SaveKeys.oil, 8));
        Assert.Equal(900, Fresh().LoadInt(SaveKeys.goldCoin));
    }

    [Fact]
    public void EverySave_RotatesTheLastThreeGoodCopies()
    {
        var store = Fresh();
        for (int i = 1; i <= 6; i++)
        {
            store.SaveInt(SaveKeys.goldCoin, i);
        }
        // After saves 1 to 6 the file holds 6 and the copies hold 5, 4 and 3, newest first. Values
        // 1 and 2 have been rotated out, so the folder holds exactly four files.
        Assert.Equal([5, 4, 3], store.Backups.Select(ValueIn));
        Assert.Equal(6, ValueIn(SavePath));
        Assert.Equal(["cache_sav.log", "cache_sav.log.bak1", "cache_sav.log.bak2", "cache_sav.log.bak3"],
            Directory.GetFiles(Path.GetDirectoryName(SavePath)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The first number counts damaged files starting with the save itself: 1 hits only the save,
    /// so the newest copy gives 5, while 4 hits the save and the three copies and leaves the
    /// default of 0.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 4)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    public void DamagedSave_StartsFromTheNewestGoodCopy(int damagedFiles, int expectedGold)
    {
        var store = Fresh();
        for (int i = 1; i <= 6; i++)
        {
            store.SaveInt(SaveKeys.goldCoin, i);
        }
        var files = new[] { SavePath }.Concat(store.Backups).Take(damagedFiles).ToList();
        foreach (var f in files)
        {
            var bytes = File.ReadAllBytes(f);
            // XOR with a non-zero value is sure to change the byte, and the file keeps its length.
            bytes[^1] ^= 0x5A;
            File.WriteAllBytes(f, bytes);
        }

        var next = Fresh();
        Assert.Equal(expectedGold, next.LoadInt(SaveKeys.goldCoin));
        Assert.Single(Damaged());
        var notice = Assert.Single(SaveNotice.Raised);
        if (expectedGold > 0)
        {
            // The number of damaged files is also the number of the copy used: with the save and
            // backup 1 damaged, backup 2 is the first good one.
            Assert.Contains($"(backup {damagedFiles} of 3)", notice);
            // The restored copy is the save again, whole.
            Assert.Equal(expectedGold, ValueIn(SavePath));
        }
        else
        {
            Assert.Contains("no good copy", notice);
        }
    }

    [Fact]
    public void SeveralKeys_ReachTheDiskInOneWrite_AndAFailedChangeWritesNothing()
    {
        var store = Fresh();
        store.SaveInt(SaveKeys.goldCoin, 100);
        int writes = 0;
        SaveFileStore.AfterWrite = _ => writes++;
        try
        {
            // Three values change, one of them in a nested call. The nested call must join the
            // outer one and not write by itself, so the count ends at 1.
            Assert.True(store.Atomically(() =>
            {
                store.SaveInt(SaveKeys.goldCoin, 90);
                store.SaveInt(SaveKeys.oil, 100);
                store.Atomically(() => store.SaveInt(SaveKeys.totleSilver, 3));
            }));
            Assert.Equal(1, writes);
            // The exception must reach the caller. The gold set to 0 before it is undone in memory
            // as well, so the store still answers 90 below.
            Assert.Throws<InvalidOperationException>(() => store.Atomically(() =>
            {
                store.SaveInt(SaveKeys.goldCoin, 0);
                throw new InvalidOperationException("half way");
            }));
            Assert.Equal(1, writes);
        }
        finally
        {
            // The hook is static and would otherwise stay in place for tests that run later.
            SaveFileStore.AfterWrite = null;
        }
        Assert.Equal(90, store.LoadInt(SaveKeys.goldCoin));
        var next = Fresh();
        Assert.Equal((90, 100, 3), (next.LoadInt(SaveKeys.goldCoin), next.LoadInt(SaveKeys.oil), next.LoadInt(SaveKeys.totleSilver)));
    }

    [Fact]
    public void FullDisk_RefusesTheSaveKeepsTheFileAndTellsThePlayerOnce()
    {
        if (!File.Exists("/usr/bin/unshare") || !OperatingSystem.IsLinux())
        {
            Assert.Skip("no unshare(1) for a small disk of our own");
        }
        var dir = Path.Combine(Root, "small-disk");
        Directory.CreateDirectory(dir);
        // unshare gives the child its own user and mount namespaces, so it can mount without being
        // root and the mount vanishes with it. The shell takes the trailing dir as $0, mounts 256
        // KiB there, and exec then replaces it with the command in the remaining arguments.
        var (code, output, error) = TestChild.Run("disk-full", dir,
            "/usr/bin/unshare", "-rm", "sh", "-c", "mount -t tmpfs -o size=256k tmpfs \"$0\" && exec \"$@\"", dir);
        // A refused mount says something about the machine and not about the save, so the test is
        // skipped; other non-zero exits fail below.
        if (code != 0 && error.Contains("mount", StringComparison.Ordinal))
        {
            Assert.Skip($"no tmpfs mount here: {error}");
        }
        Assert.True(code == 0, $"exit {code}: {output} {error}");
        Assert.Contains(SaveSafetyChildren.Ok, output);
    }

    /// <summary>
    /// An exception on a thread ends the process with the handler's exit code, while a forgotten
    /// task's exception is only recorded and the child exits with 0.
    /// </summary>
    [Theory]
    [InlineData("crash-thread", CrashHandlers.ExitCode, "a fault nobody caught")]
    [InlineData("crash-task", 0, "a task nobody awaited")]
    public void UncaughtException_GoesToTheLogAndACrashFile_NotToTheConsole(string mode, int exitCode, string message)
    {
        var dir = Path.Combine(Root, mode);
        Directory.CreateDirectory(dir);
        var (code, output, error) = TestChild.Run(mode, dir);
        Assert.True(code == exitCode, $"exit {code}: {output} {error}");
        // "   at " begins a stack trace line in .NET. It must be missing from the console and
        // present in the crash file.
        Assert.DoesNotContain("   at ", error + output);
        var crash = Assert.Single(Directory.GetFiles(Path.Combine(dir, "logs"), "crash-*.txt"));
        var text = File.ReadAllText(crash);
        Assert.Contains(message, text);
        Assert.Contains("   at ", text);
        var log = Assert.Single(Directory.GetFiles(Path.Combine(dir, "logs"), "skyrend-*.log"));
        Assert.Contains(message, File.ReadAllText(log));
        if (exitCode != 0)
        {
            // Only a fatal fault has to be named on the error stream.
            Assert.Contains(message, error);
        }
    }

    /// <summary>
    /// Decodes the file directly, so neither cached values nor the store's recovery can colour the
    /// answer. A file without goldCoin makes it throw.
    /// </summary>
    static int ValueIn(string path)
    {
        Assert.True(AESFile.TryDecodeFromFile(path, AESFile.passWord, out var text, out var error), error);
        return (int)JsonNode.Parse(text)![SaveKeys.goldCoin]!["value"]!;
    }
}
