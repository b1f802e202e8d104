/*
 * Kills a real child process in the middle of a purchase and checks that later starts leave the
 * pack granted once. Start launches the test assembly again with the data folder and mode in its
 * environment, and WaitFor reads the child's output until the agreed line appears. The children of
 * one test share the folder in dir, so each starts from what the one before it left on disk.
 * SavedGold decodes the save file directly in the parent, and Dispose removes the folder.
 */
using System.Diagnostics;
using Skyrend.Runtime;
using Utils;
using Vardo.Skyrend;

namespace Skyrend.Tests.Monetisation;

public sealed class PurchaseCrashTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "skyrend-purchase-crash-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A purchase killed after the store confirmed it and before the grant was saved, the moment the grant's first
    /// write reached the disk, or after the grant was saved and before the store heard it was complete: the next start
    /// delivers it again, and the wallet ends 1100 up, once.
    /// </summary>
    [Theory]
    [InlineData("confirmed", 120)]
    [InlineData("saving", 1220)]
    [InlineData("completed", 1220)]
    public void PurchaseKilledMidway_IsGrantedExactlyOnceAfterARestart(string moment, int goldWhenKilled)
    {
        using (var child = Start(moment))
        {
            Assert.True(WaitFor(child, PurchaseCrashChild.Stopped, out var said), $"the child never got there: {said}");
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        // Killed at "confirmed", the save still holds 120. At the other two moments 120 + 1100 =
        // 1220 is already written, so the restart must not add the pack again.
        Assert.Equal(goldWhenKilled, SavedGold());
        // The first restart settles whatever the killed child left open; the second shows that
        // nothing is granted after that.
        for (var run = 0; run < 2; run++)
        {
            using var child = Start("start");
            Assert.True(WaitFor(child, PurchaseCrashChild.Done, out var said), $"restart {run}: {said}");
            child.WaitForExit();
            Assert.Equal(1220, SavedGold());
        }
        Assert.DoesNotContain("sandbox-", File.ReadAllText(Path.Combine(dir, SandboxStore.LedgerFileName)));
    }

    int SavedGold()
    {
        var path = Path.Combine(dir, "data", "cache_sav.log");
        Assert.True(AESFile.TryDecodeFromFile(path, AESFile.passWord, out var text, out var error), error);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        return (int)doc[SaveKeys.goldCoin]!["value"]!;
    }

    /// <summary>Reads the child's lines until <paramref name="line"/> (true) or its end or 60 s of silence (false).</summary>
    static bool WaitFor(Process child, string line, out string said)
    {
        var lines = new List<string>();
        // ReadLine blocks while the child is silent, so it runs on a task and the wait on that
        // task sets the limit.
        var reading = Task.Run(() =>
        {
            string? l;
            while ((l = child.StandardOutput.ReadLine()) != null)
            {
                // A byte order mark or spaces around the line must not hide the match.
                if (l.Trim('\uFEFF', ' ') == line)
                {
                    return true;
                }
                lines.Add(l);
            }
            return false;
        });
        var ok = reading.Wait(TimeSpan.FromSeconds(60)) && reading.Result;
        // The child has to be dead before its error stream is read to the end, or that read would
        // wait for as long as it lives.
        if (!ok && !child.HasExited)
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        said = string.Join(" | ", lines) + (ok ? "" : " " + child.StandardError.ReadToEnd());
        return ok;
    }

    Process Start(string mode)
    {
        // Looks for the dotnet host in the environment variable first, then takes the current
        // process if that is dotnet itself, and otherwise relies on the PATH.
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
        // Loading this assembly runs its module initializer, which sees the folder variable, plays
        // the child's part and exits before any tests start.
        psi.ArgumentList.Add(typeof(PurchaseCrashChild).Assembly.Location);
        psi.Environment[PurchaseCrashChild.DirVariable] = dir;
        psi.Environment[PurchaseCrashChild.ModeVariable] = mode;
        return Process.Start(psi)!;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
