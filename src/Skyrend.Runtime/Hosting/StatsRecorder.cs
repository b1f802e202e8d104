using System.Text;

namespace Skyrend.Runtime.Hosting;

/// <summary>
/// Once a second of wall time, one JSON line: frames, mean and 99th-percentile frame time (ms), the mean time of
/// each frame stage (physics, update, UI, draw, present: ms), managed bytes allocated in that second, GC counts by
/// generation and the scene. The same figures feed the F3 overlay.
/// </summary>
public sealed class StatsRecorder : IDisposable
{
    StreamWriter? writer;
    readonly double[] frameMs = new double[4096];
    readonly double[] stageSums = new double[FrameStages.Count];
    int stageFrames;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    int count;
    long lastAllocated = GC.GetTotalAllocatedBytes(false);
    double windowStart;

    public StatsRecorder(string? file)
    {
        if (file != null)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(file));
                if (dir != null)
                {
                    Directory.CreateDirectory(dir);
                }
                writer = new StreamWriter(file, append: false, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"stats file unavailable: {e.Message}");
            }
        }
    }

    // The last second's figures. Its summaries are formatted when first read (by the overlay), and its line only for
    // a file: a second with neither builds no strings.
    int lastFrames;
    double lastMean, lastP99, lastPhysics, lastUpdate, lastUi, lastDraw, lastPresent;
    long lastBytes;
    int gc0, gc1, gc2;
    string lastScene = "";
    string summary = "";
    string stageSummary = "";
    bool summaryDue;
    bool stageSummaryDue;

    /// <summary>The last second's summary, for the on-screen overlay.</summary>
    public string Summary
    {
        get
        {
            if (summaryDue)
            {
                summaryDue = false;
                summary = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{lastFrames} fps  mean {lastMean:0.00} ms  p99 {lastP99:0.00} ms  alloc {lastBytes / 1024.0:0.0} KiB/s  gc {gc0}/{gc1}/{gc2}  {lastScene}");
            }
            return summary;
        }
    }

    /// <summary>The last second's stage means, for the overlay's second line.</summary>
    public string StageSummary
    {
        get
        {
            if (stageSummaryDue)
            {
                stageSummaryDue = false;
                stageSummary = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"physics {lastPhysics:0.00}  update {lastUpdate:0.00}  UI {lastUi:0.00}  draw {lastDraw:0.00}  present {lastPresent:0.00} ms");
            }
            return stageSummary;
        }
    }

    /// <summary>Closes the frame's stage times (<see cref="FrameStages.EndFrame"/>) and records the frame.</summary>
    public void Frame(double ms, string scene)
    {
        FrameStages.EndFrame();
        for (var i = 0; i < FrameStages.Count; i++)
        {
            stageSums[i] += FrameStages.LastMilliseconds((FrameStage)i);
        }
        stageFrames++;
        if (count < frameMs.Length)
        {
            frameMs[count++] = ms;
        }
        var now = clock.Elapsed.TotalSeconds;
        if (now - windowStart >= 1.0)
        {
            Flush(scene);
            windowStart = now;
        }
    }

    void Flush(string scene)
    {
        if (count == 0)
        {
            return;
        }
        var slice = frameMs.AsSpan(0, count);
        double sum = 0;
        foreach (var v in slice)
        {
            sum += v;
        }
        slice.Sort();
        var p99 = slice[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)];
        var alloc = GC.GetTotalAllocatedBytes(false);
        var bytes = alloc - lastAllocated;
        lastAllocated = alloc;
        var mean = sum / count;
        // Every frame counts, though a fast headless second keeps only the first few thousand for the percentile.
        var frames = stageFrames;
        var n = Math.Max(1, stageFrames);
        var physics = stageSums[(int)FrameStage.Physics] / n;
        var update = stageSums[(int)FrameStage.Update] / n;
        var ui = stageSums[(int)FrameStage.UI] / n;
        var draw = stageSums[(int)FrameStage.Draw] / n;
        var present = stageSums[(int)FrameStage.Present] / n;
        Array.Clear(stageSums);
        stageFrames = 0;
        (lastFrames, lastMean, lastP99, lastBytes, lastScene) = (frames, mean, p99, bytes, scene);
        (lastPhysics, lastUpdate, lastUi, lastDraw, lastPresent) = (physics, update, ui, draw, present);
        (gc0, gc1, gc2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        summaryDue = stageSummaryDue = true;
        if (writer != null)
        {
            var line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{{\"frames\":{frames},\"meanMs\":{mean:0.###},\"p99Ms\":{p99:0.###},\"physicsMs\":{physics:0.###},\"updateMs\":{update:0.###},\"uiMs\":{ui:0.###},\"drawMs\":{draw:0.###},\"presentMs\":{present:0.###},\"allocatedBytes\":{bytes},\"gc0\":{gc0},\"gc1\":{gc1},\"gc2\":{gc2},\"scene\":\"{scene}\"}}");
            Guard(line);
        }
        count = 0;
    }

    public void Dispose()
    {
        Guard(null);
        writer = null;
    }

    // A disk that fills up mid-run ends the statistics, not the game. Writes the line, or with none closes the file.
    void Guard(string? line)
    {
        try
        {
            if (line != null)
            {
                writer?.WriteLine(line);
            }
            else
            {
                writer?.Dispose();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"stats file no longer written: {e.Message}");
            try
            {
                writer?.Dispose();
            }
            catch (Exception de) when (de is IOException or UnauthorizedAccessException)
            {
                // Already reported above.
            }
            writer = null;
        }
    }
}
