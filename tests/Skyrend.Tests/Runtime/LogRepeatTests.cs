/*
 * Checks the log's file format, its cost per line and its handling of a fault that repeats every
 * frame. The second test listens to Log.MessageLogged and reads what was collected; the first
 * takes the listener off and reads the log file. Log is static, so the constructor silences the
 * console and Dispose restores the earlier setting, which the echo field captures before the
 * constructor body runs.
 */
using Skyrend.Runtime;

namespace Skyrend.Tests.Runtime;

public sealed class LogRepeatTests : IDisposable
{
    readonly List<string> logged = [];
    readonly bool echo = Log.EchoToConsole;

    public LogRepeatTests()
    {
        Engine.Reset();
        Log.EchoToConsole = false;
        Log.MessageLogged += Listen;
    }

    void Listen(LogLevel level, string message)
    {
        lock (logged)
        {
            logged.Add(message);
        }
    }

    public void Dispose()
    {
        Log.MessageLogged -= Listen;
        Log.EchoToConsole = echo;
        Engine.Reset();
    }

    sealed class Broken : Component
    {
        public override void Update() => throw new InvalidOperationException("broken every frame");
    }

    [Fact]
    public void Lines_AreStampedAndTagged_LongOnesWhole_AndALineMakesNoString()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyrend-log-" + Guid.NewGuid().ToString("N"));
        // The listener's list would allocate as it grows and spoil the byte count below.
        Log.MessageLogged -= Listen;
        try
        {
            Log.OpenFile(dir, ["header"]);
            var longer = new string('x', 700);
            Log.Info("hit");
            Log.Warning(longer);
            Log.Error("gone");
            // "hit" has been logged once already, so first-use costs fall outside the measured
            // hundred lines.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                Log.Info("hit");
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var file = Log.CurrentFile!;
            Log.Close();
            var lines = File.ReadAllLines(file);
            // One header, three single lines and the hundred from the loop make 104.
            Assert.Equal(104, lines.Length);
            string[] expected = ["[INFO] header", "[INFO] hit", $"[WARN] {longer}", "[ERROR] gone", "[INFO] hit"];
            for (var i = 0; i < expected.Length; i++)
            {
                Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} ", lines[i]);
                // The stamp is 23 characters and a space follows, so the text starts at index 24.
                Assert.Equal(expected[i], lines[i][24..]);
            }
            Assert.Equal(0, bytes);
        }
        finally
        {
            Log.Close();
            Log.MessageLogged += Listen;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void FaultInEveryFrame_IsLoggedWithItsStackOnceThenCounted()
    {
        new GameObject("broken").AddComponent<Broken>();
        new GameObject("also broken").AddComponent<Broken>();
        for (int i = 0; i < 600; i++)
        {
            Engine.Frame(1f / 60f);
        }
        // Writes out the count still pending. Of 600 faults the first is logged in full, leaving
        // 599 repeats; 10 and 100 were announced on the way, which makes four lines per object.
        Log.FlushRepeats();

        List<string> mine;
        lock (logged)
        {
            mine = logged.Where(m => m.Contains("broken every frame", StringComparison.Ordinal)).ToList();
        }
        // One stack trace per faulty object, then counts at 10 and 100 repeats and the last count.
        foreach (var name in (string[])["Broken on broken ", "Broken on also broken "])
        {
            var lines = mine.Where(m => m.StartsWith(name, StringComparison.Ordinal)).ToList();
            Assert.Single(lines, m => m.Contains("   at ", StringComparison.Ordinal));
            Assert.Equal(
                ["... repeated 10 times", "... repeated 100 times", "... repeated 599 times"],
                lines.Where(m => m.Contains("repeated", StringComparison.Ordinal)).Select(m => m[m.IndexOf("...", StringComparison.Ordinal)..]));
            Assert.Equal(4, lines.Count);
        }
    }
}
