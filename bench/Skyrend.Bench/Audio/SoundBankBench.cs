/*
 * Measures what building the sound bank costs and how much audio it yields, printing the results
 * to the console. One method runs the stages in order: a first build, five repeats, a timing of
 * each recipe, then size totals and an optional export. The bank from the first build supplies the
 * totals and the exported clips; the repeats are discarded.
 */
using System.Diagnostics;
using Skyrend.Runtime.Audio;
using Vardo.Skyrend;

namespace Skyrend.Bench.Audio;

public static class SoundBankBench
{
    /// <summary>
    /// Start-up cost of synthesizing every clip: a cold first build (JIT included), then warm builds.
    /// With an argument directory in SKYREND_WAV_DIR, also writes each clip there as a WAV for listening.
    /// </summary>
    [Bench("soundbank")]
    static void Build()
    {
        var cold = Stopwatch.StartNew();
        // Keep this ahead of the other SoundBank calls here, or they would warm the code up.
        var bank = SoundBank.Build();
        Console.WriteLine($"cold build: {cold.Elapsed.TotalMilliseconds:0.0} ms, {bank.Clips.Count} clips");
        var runs = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            var w = Stopwatch.StartNew();
            SoundBank.Build();
            runs.Add(w.Elapsed.TotalMilliseconds);
        }
        // Sorted ascending, the five runs have their best at index 0 and their median at index 2.
        runs.Sort();
        Console.WriteLine($"warm build: median {runs[2]:0.0} ms, best {runs[0]:0.0} ms");
        // The list is read twice below, so ToList keeps both reads on one set of timings.
        var each = SoundBank.TimeEachRecipe().ToList();
        Console.WriteLine($"one recipe at a time: {each.Sum(x => x.Milliseconds):0.0} ms in total (music renders its layers in parallel)");
        foreach (var (name, ms) in each.OrderByDescending(x => x.Milliseconds).Take(6))
        {
            Console.WriteLine($"  {name,-24} {ms,6:0.0} ms");
        }
        var seconds = bank.Clips.Values.Sum(c => c.Length);
        // Counts two bytes per sample; the long factor keeps the product from overflowing an int.
        var bytes = bank.Clips.Values.Sum(c => c.Samples.Length * 2L);
        Console.WriteLine($"audio: {seconds:0.0} s in total, {bytes / 1024.0 / 1024.0:0.0} MiB of PCM");
        var dir = Environment.GetEnvironmentVariable("SKYREND_WAV_DIR");
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
            foreach (var clip in bank.Clips.Values)
            {
                WavFile.Save(clip, Path.Combine(dir, clip.Name + ".wav"));
            }
            Console.WriteLine($"wrote {bank.Clips.Count} WAV files to {dir}");
        }
    }
}
