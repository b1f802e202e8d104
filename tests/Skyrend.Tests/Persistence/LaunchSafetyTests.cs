/*
 * Judges the game from outside, by its exit code, its console output and the files it leaves. Runs
 * that end by themselves go through HostTests.RunGame, while StartGame serves the case where one
 * process must stay alive as another starts. Runs are given --quit-after, so one that gets past
 * the expected refusal still ends.
 */
using System.Diagnostics;
using Skyrend.Runtime;
using Skyrend.Tests.Runtime;
using Utils;

namespace Skyrend.Tests.Persistence;

/// <summary>The game executable against a data folder it cannot use, a second copy of itself and a bad save.</summary>
public sealed class LaunchSafetyTests : PersistenceFixture
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows carry placeholders for paths that differ
    /// per test. Fill puts the real paths into both the arguments and the expected message.
    /// </summary>
    [Theory]
    [InlineData("--data-dir {file}", "the data folder {file} is a file")]
    [InlineData("--data-dir {file}/sub", "the data folder {file}/sub cannot be created")]
    [InlineData("--data-dir {root}/d --stats {root}", "--stats file cannot be written")]
    public void UnusableFolderOrFile_EndsWithOneLineAndExitTwo(string args, string reason)
    {
        var file = Path.Combine(Root, "a-file");
        File.WriteAllText(file, "");
        string Fill(string s) => s.Replace("{file}", file).Replace("{root}", Root);
        var (code, _, err) = HostTests.RunGame([.. Fill(args).Split(' '), "--headless", "--quit-after", "0.1"]);
        Assert.Equal(2, code);
        Assert.StartsWith("Skyrend: " + Fill(reason), err.Trim());
        // A single line also rules out a stack trace after the message.
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void SecondCopyOnOneDataFolder_SaysSoInOneLineAndLeavesTheFirstAlone()
    {
        var dir = Path.Combine(Root, "shared");
        using var first = StartGame(dir, "--headless", "--quit-after", "100000");
        try
        {
            // The first copy logs its data folder once it holds the folder's lock.
            string? line;
            // Output that ends early gives null, and the assert below then fails instead of
            // starting the second copy with no lock held.
            while ((line = first.StandardOutput.ReadLine()) != null && !line.Contains("data: ", StringComparison.Ordinal))
            {
            }
            Assert.NotNull(line);
            var (code, _, err) = HostTests.RunGame("--data-dir", dir, "--headless", "--quit-after", "0.1");
            Assert.Equal(Skyrend.Program.AlreadyRunningExit, code);
            Assert.Equal($"Skyrend: the game is already running with the data folder {dir}", err.Trim());
            Assert.False(first.HasExited);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // With the first copy killed, the same folder must open normally: the lock may not outlive
        // its holder.
        Assert.Equal(0, HostTests.RunGame("--data-dir", dir, "--headless", "--quit-after", "0.1").Code);
    }

    [Fact]
    public void SaveWithADuplicateKey_Starts()
    {
        var dir = Path.Combine(Root, "dup");
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        // goldCoin appears twice, so one name is reported as repeated. The file decodes and
        // parses, so it must not be set aside as damaged.
        File.WriteAllBytes(Path.Combine(dir, "data", "cache_sav.log"), AESFile.Encode(
            """{"goldCoin":{"type":"int","value":1},"goldCoin":{"type":"int","value":2},"VersionCode":{"type":"int","value":1}}""",
            AESFile.passWord));
        var (code, output, err) = HostTests.RunGame("--data-dir", dir, "--headless", "--scene", "MainUI", "--quit-after", "1");
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("names 1 keys twice", output + err);
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "data"), "*.damaged-*"));
    }

    static Process StartGame(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Skyrend.Program).Assembly.Location);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        // Drained without waiting, because a full error pipe would block the game. Standard output
        // is left to the caller, who reads it line by line.
        p.StandardError.ReadToEndAsync();
        return p;
    }
}
