/*
 * Starts a child process that saves in an endless loop, kills it after a random delay, and checks
 * that the save file and its backups still decode as complete documents. The rounds share one data
 * folder, so each child carries on from what the killed one left and the counter can be compared
 * from round to round. StartChild runs the test assembly itself as a program, and WaitUntilReady
 * holds the kill back until the child has repaired the interrupted round and announced itself.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Skyrend.Runtime;
using Utils;
using Vardo.Skyrend;

namespace Skyrend.Tests.Persistence;

public sealed class CrashSafetyTests : PersistenceFixture
{
    const int Kills = 25;

    [Fact]
    public void SaveKilledAtRandomMoments_AlwaysLeavesACompleteFile()
    {
        GameRandom.Seed(20261223);
        var dataDir = Path.Combine(Root, "child");
        var savePath = Path.Combine(dataDir, "data", "cache_sav.log");
        int lastCounter = 0;
        for (int i = 0; i < Kills; i++)
        {
            using (var child = StartChild(dataDir))
            {
                WaitUntilReady(child, i);
                Thread.Sleep(GameRandom.Range(1, 40));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            Assert.True(AESFile.TryDecodeFromFile(savePath, AESFile.passWord, out var text, out var error), $"kill {i}: {error}");
            var doc = Assert.IsType<JsonObject>(JsonNode.Parse(text));
            foreach (var (key, type) in SaveKeys.SaveFile)
            {
                Assert.Equal(type, (string?)doc[key]?["type"]);
            }
            int counter = (int?)doc["counter"]?["value"] ?? 0;
            int mirror = (int?)doc["mirror"]?["value"] ?? 0;
            // The child saves counter before mirror: a kill between the two leaves 8 and 7, a kill
            // after both leaves 8 and 8. Another difference means a save was lost or reordered.
            Assert.InRange(counter - mirror, 0, 1);
            Assert.True(counter >= lastCounter, $"kill {i}: counter went back from {lastCounter} to {counter}");
            // The good copies beside it are whole files too, each one save older than the one before it.
            var newer = counter;
            // The walk goes from the newest copy to the oldest. Equal counters are allowed,
            // because saving mirror also makes a copy without raising the counter.
            foreach (var backup in SaveFileStore.For(savePath).Backups.Where(File.Exists))
            {
                Assert.True(AESFile.TryDecodeFromFile(backup, AESFile.passWord, out var copy, out var copyError), $"kill {i}, {Path.GetFileName(backup)}: {copyError}");
                int older = (int?)JsonNode.Parse(copy)!["counter"]?["value"] ?? 0;
                Assert.True(older <= newer, $"kill {i}: {Path.GetFileName(backup)} holds {older}, newer than {newer}");
                newer = older;
            }
            lastCounter = counter;
        }
        Assert.True(lastCounter > Kills, "the child hardly saved anything");
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(savePath)!, "*.damaged-*"));
    }

    /// <summary>Waits for the child's "ready" line; a child that dies or stays silent for 30 s fails the test with what it said.</summary>
    static void WaitUntilReady(Process child, int round)
    {
        var said = new List<string>();
        // ReadLine blocks with no time limit of its own, so it runs in a task and the wait on that
        // task carries the limit.
        var reading = Task.Run(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (line.Trim('\uFEFF', ' ') == SaveLoopChild.Ready)
                {
                    return true;
                }
                said.Add(line);
            }
            return false;
        });
        if (reading.Wait(TimeSpan.FromSeconds(30)) && reading.Result)
        {
            return;
        }
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        Assert.Fail($"round {round}: the child never got ready; it said: {string.Join(" | ", said)} {child.StandardError.ReadToEnd()}");
    }

    static Process StartChild(string dataDir)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
        {
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        }
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The module initialiser in this assembly sees the variable set below and enters the save
        // loop before the test framework's entry point runs.
        psi.ArgumentList.Add(typeof(SaveLoopChild).Assembly.Location);
        psi.Environment[SaveLoopChild.DirVariable] = dataDir;
        return Process.Start(psi)!;
    }
}
