/*
 * Builds the Linux package with its own script, unpacks it into a temporary prefix and starts the
 * game from there. RunProcess serves both the build and the game, returning the exit code with the
 * combined output so that a failure can be shown in full. RepoRoot finds the script's folder from
 * the test binaries. Everything the test itself unpacks or saves goes under work, which Dispose
 * deletes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Skyrend.Tests.Packaging;

/// <summary>The Linux package as a player installs it: unpacked into a prefix and started through bin/skyrend.</summary>
public sealed class PackageTests : IDisposable
{
    readonly string work = Path.Combine(Path.GetTempPath(), "skyrend-pkg-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void LinuxPackage_InstallsAndRuns_WithDesktopEntryIconAndNoBuildTools()
    {
        // The test is skipped on other systems and processors, where this package cannot be built.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            Assert.Skip("the Linux package is built on linux-x64");
        }
        var root = RepoRoot();
        var dist = Path.Combine(work, "dist");
        // Sends the script's result into the temporary folder, so the single archive expected
        // below can only come from this run.
        var (code, output) = RunProcess("bash", [Path.Combine(root, "packaging", "package.sh"), "linux-x64"], root,
            ("SKYREND_DIST", dist));
        Assert.True(code == 0, $"package.sh failed ({code}):\n{output}");

        var archive = Assert.Single(Directory.GetFiles(dist, "skyrend-*-linux-x64.tar.gz"));
        var prefix = Path.Combine(work, "prefix");
        Directory.CreateDirectory(prefix);
        using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
        {
            TarFile.ExtractToDirectory(gz, prefix, overwriteFiles: false);
        }
        // The archive must unpack into one top folder, not scatter its files over the prefix.
        var top = Assert.Single(Directory.GetDirectories(prefix));

        var desktop = File.ReadAllText(Path.Combine(top, "share", "applications", "io.github.skyrend.Skyrend.desktop"));
        Assert.Contains("Exec=skyrend", desktop);
        Assert.Contains("Icon=io.github.skyrend.Skyrend", desktop);
        Assert.Contains("<id>io.github.skyrend.Skyrend</id>",
            File.ReadAllText(Path.Combine(top, "share", "metainfo", "io.github.skyrend.Skyrend.metainfo.xml")));
        var icon = File.ReadAllBytes(Path.Combine(top, "share", "icons", "hicolor", "256x256", "apps", "io.github.skyrend.Skyrend.png"));
        // A PNG starts with byte 0x89, names its first chunk at offset 12 and stores the width at
        // offset 16 as a big-endian number. Reading these shows a real image 256 pixels wide,
        // matching the 256x256 folder it lies in.
        Assert.Equal(0x89, icon[0]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(icon, 12, 4));
        Assert.Equal(256, BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(16)));

        // Only file names are compared, wherever in the package they lie: no table baker, debug
        // symbols or crash dump helper may ship.
        var files = Directory.GetFiles(top, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(files, f => f!.Contains("TableBaker", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(files, f => f!.EndsWith(".pdb", StringComparison.Ordinal) || f == "createdump");

        // The folder does not exist before the start, so the save found in it afterwards shows
        // that the game ran far enough to save and followed --data-dir.
        var data = Path.Combine(work, "data");
        (code, output) = RunProcess(Path.Combine(top, "bin", "skyrend"),
            ["--headless", "--quit-after", "2", "--data-dir", data], work);
        Assert.True(code == 0, $"the installed game failed ({code}):\n{output}");
        Assert.True(File.Exists(Path.Combine(data, "data", "cache_sav.log")), "the installed game saved nothing");
    }

    static (int Code, string Output) RunProcess(string file, string[] args, string cwd,
        params (string Key, string Value)[] env)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (k, v) in env)
        {
            psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both streams are drained at the same time. Reading one after the other could hang: a
        // child that fills the error pipe stops and never closes its output.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(8)))
        {
            p.Kill(entireProcessTree: true);
            // No real exit code exists here, so -1 stands for the timeout and fails the callers'
            // check for 0.
            return (-1, "timed out\n" + stdout);
        }
        return (p.ExitCode, stdout + stderr.Result);
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds Skyrend.sln. Above the drive's root the
    /// parent is null, which ends the loop and fails the assertion.
    /// </summary>
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Skyrend.sln")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return dir!.FullName;
    }
}
