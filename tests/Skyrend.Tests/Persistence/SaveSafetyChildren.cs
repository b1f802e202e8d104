/*
 * Holds the scenarios that need a process of their own because they fill a disk or raise
 * exceptions that nothing catches. Each takes a folder, puts its storage or log below it, provokes
 * the fault and answers through the console and the exit code. DiskFull gathers its findings in a
 * list that Report turns into the result, so one run shows each failed check. The two crash
 * scenarios leave their evidence in the log folder, where the calling test looks for it.
 */
using System.Runtime.CompilerServices;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;
using Vardo.Skyrend;

namespace Skyrend.Tests.Persistence;

/// <summary>The child programs of the save-safety tests. Each prints what went wrong and exits non-zero, or says "ok".</summary>
public static class SaveSafetyChildren
{
    public const string Ok = "child: ok";

    /// <summary>Runs in a folder on a tiny disk of its own: fills it, then saves and writes the log.</summary>
    public static int DiskFull(string dir)
    {
        Log.EchoToConsole = false;
        Platform.PersistentDataPath = dir;
        Log.OpenFile(Path.Combine(dir, "logs"), ["disk-full child"]);
        var store = SaveFileStore.For(SaveDATA.DefaultFilePath);
        var problems = new List<string>();
        // Done before the ballast, to have a known file and known values to compare with once the
        // disk is full.
        if (!store.SaveInt(SaveKeys.goldCoin, 1234) || !store.SaveInt(SaveKeys.oil, 30))
        {
            problems.Add("the first saves failed on a disk with room");
        }
        var before = File.ReadAllBytes(store.FilePath);
        Fill(Path.Combine(dir, "ballast"));

        if (store.SaveString("big", new string('x', 64 * 1024)))
        {
            problems.Add("a save on a full disk reported success");
        }
        if (!before.AsSpan().SequenceEqual(File.ReadAllBytes(store.FilePath)))
        {
            problems.Add("the save file changed");
        }
        var left = Directory.GetFiles(Path.GetDirectoryName(store.FilePath)!, "*" + AtomicFile.TempSuffix);
        if (left.Length > 0)
        {
            problems.Add($"temporary files left: {string.Join(", ", left)}");
        }
        if (!SaveNotice.Raised.Any(n => n.Contains("not being saved", StringComparison.Ordinal)))
        {
            problems.Add("the player was not told");
        }
        // Once per run: a second refused save adds no second notice.
        store.SaveString("big", new string('y', 64 * 1024));
        if (SaveNotice.Raised.Count != 1)
        {
            problems.Add($"notices: {string.Join(" | ", SaveNotice.Raised)}");
        }
        // Neither big text reached the disk, yet the store must return the later one: a refused
        // save keeps the new value in memory.
        if (store.LoadString("big") != new string('y', 64 * 1024) || store.LoadInt(SaveKeys.goldCoin) != 1234)
        {
            problems.Add("the values in memory were lost");
        }
        // Pushes 60,000 characters at the log on the full disk. An exception from logging would
        // keep the run from reaching Report.
        for (int i = 0; i < 200; i++)
        {
            Log.Info(new string('l', 300));
        }
        Log.Close();
        return Report(problems);
    }

    static void Fill(string path)
    {
        var chunk = new byte[4096];
        try
        {
            // A buffer size of 1 turns off FileStream's own buffering, so the failure comes from
            // Write itself and no data waits to be flushed on closing.
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            while (true)
            {
                fs.Write(chunk);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public static int CrashOnThread(string dir)
    {
        OpenLog(dir);
        CrashHandlers.Install();
        var t = new Thread(() => throw new InvalidOperationException("a fault nobody caught")) { Name = "worker" };
        t.Start();
        t.Join();
        // Keeps the main thread from returning 0 while the crash is still being handled. Getting
        // past this line is itself the failure, since the test expects the exit code of
        // CrashHandlers.
        Thread.Sleep(10_000);
        Console.WriteLine("the process outlived an unhandled exception");
        return 0;
    }

    public static int UnobservedTask(string dir)
    {
        OpenLog(dir);
        CrashHandlers.Install();
        FaultATaskAndForgetIt();
        // The runtime reports an unobserved task exception only when the forgotten task is
        // finalised, so collection is forced before the log is closed.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Console.WriteLine(Ok);
        Log.Close();
        return 0;
    }

    /// <summary>
    /// Inlined into the caller, the local t could keep the task reachable during the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void FaultATaskAndForgetIt()
    {
        // Waiting on the handle lets the task finish without observing its exception; t.Wait()
        // would observe it, and nothing would be reported.
        var t = Task.Run(() => throw new InvalidOperationException("a task nobody awaited"));
        ((IAsyncResult)t).AsyncWaitHandle.WaitOne();
    }

    static void OpenLog(string dir)
    {
        Log.EchoToConsole = false;
        Platform.LogDirectory = Path.Combine(dir, "logs");
        Log.OpenFile(Platform.LogDirectory, ["crash child"]);
    }

    static int Report(List<string> problems)
    {
        if (problems.Count == 0)
        {
            Console.WriteLine(Ok);
            return 0;
        }
        Console.WriteLine(string.Join("\n", problems));
        return 1;
    }
}
