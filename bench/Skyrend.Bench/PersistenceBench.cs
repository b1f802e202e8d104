/*
 * Times decoding of a large encrypted file and then small saves, each beside simpler work on the
 * same data, and prints medians, high percentiles and ratios. Run makes the folder, calls Decode
 * and Save in turn, and deletes the folder even when one of them throws. Decode times its
 * candidates one after another through Measure, while Save interleaves its six through
 * MeasureInTurns. Both helpers return times in seconds sorted upwards, which Median and Pct depend
 * on.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;
using Utils;
using Vardo.Skyrend;

namespace Skyrend.Bench;

/// <summary>
/// The whole-file decoder against a bare AES-CBC decryption of the same file, and the game's saves (one key, several
/// keys in one atomic write, the rotation of the good copies) against a plain write of as many bytes with fsync. Files go to a fresh folder under the system's temporary folder.
/// </summary>
public static class PersistenceBench
{
    /// <summary>
    /// An odd count, so the median is a true middle: element 10 of 21.
    /// </summary>
    const int DecodeRuns = 21;
    const int SaveRuns = 400;

    [Bench("persistence")]
    public static void Run()
    {
        Log.EchoToConsole = false;
        // The process id keeps two benches running at once out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "skyrend-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            Console.WriteLine($"folder: {dir}");
            Decode(dir);
            Save(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static void Decode(string dir)
    {
        // 10,000,000 bytes of table-like JSON: one full piece.
        var row = "{\"name\":\"APACHE64\",\"lv\":\"CLASS5\",\"money\":500000,\"hp\":110000,\"gunDamage\":3000},";
        var sb = new StringBuilder(AESFile.encryptSize);
        // Whole rows are added while they fit. A row has 78 characters, so 10,000,000 takes
        // 128,205 rows (9,999,990 characters) and the padding below adds the last 10. The text is
        // pure ASCII, so its characters and UTF-8 bytes are equal in number.
        while (sb.Length + row.Length <= AESFile.encryptSize)
        {
            sb.Append(row);
        }
        sb.Append('x', AESFile.encryptSize - sb.Length);
        var text = sb.ToString();
        var path = Path.Combine(dir, "big.json");
        AESFile.AESEncodeTOFile(text, path);

        var settings = CipherSettings.Current;
        // The key and IV come from the same settings the game's cipher uses, because the bare
        // decryption below has to open the file just written. They are prepared outside the timed
        // lambdas, so the bare figures hold only reading and decrypting.
        var key = AES.DeriveKey(settings.Password, Convert.FromBase64String(settings.SaltBase64));
        var iv = Convert.FromBase64String(settings.IvBase64);
        using var aes = Aes.Create();
        aes.Key = key;

        string decoded = "";
        var ours = Measure(DecodeRuns, () => decoded = AESFile.AESDecodeFromFile(path));
        // Compares the result of the last timed run, before any figure is printed, so a wrong
        // decoder cannot produce a timing.
        if (decoded != text)
        {
            throw new InvalidOperationException("the decoder did not give the text back");
        }
        byte[] plain = [];
        var bare = Measure(DecodeRuns, () => plain = aes.DecryptCbc(File.ReadAllBytes(path), iv, PaddingMode.PKCS7));
        // AESDecodeFromFile returns a string, so this variant adds the conversion from bytes to
        // text for a like-for-like comparison.
        var bareText = Measure(DecodeRuns, () => decoded = Encoding.UTF8.GetString(aes.DecryptCbc(File.ReadAllBytes(path), iv, PaddingMode.PKCS7)));
        Console.WriteLine($"decode 10 MB file: AESDecodeFromFile median {Ms(Median(ours))} ms (p90 {Ms(Pct(ours, 0.9))})");
        Console.WriteLine($"  read + AES-CBC bytes: median {Ms(Median(bare))} ms; read + AES-CBC + UTF-8 text: median {Ms(Median(bareText))} ms");
        // Plain time divided by ours, so higher is better for the decoder: 40 ms plain against 50
        // ms ours gives 0.80.
        Console.WriteLine($"  ratio plain/ours: {Median(bare) / Median(ours):0.00} against bytes, {Median(bareText) / Median(ours):0.00} against text (goal >= 0.80)");
        GC.KeepAlive(plain);
    }

    static void Save(string dir)
    {
        Engine.Reset();
        // Set before the SaveDATA component exists, so that the saves go under the bench's folder
        // and disappear with it.
        Platform.PersistentDataPath = Path.Combine(dir, "data-root");
        SaveFileStore.ForgetAll();
        var save = new GameObject("MainCamera").AddComponent<SaveDATA>();
        // Every key gets a value first, so the timed saves work on a full store and the file read
        // below exists.
        FillLikeTheGame(save);
        var file = SaveDATA.DefaultFilePath;

        // Shared by the two saving lambdas so that each save changes its values. The warm-up
        // leaves it at 6: the first timed round writes 6 for the one key, then 7 for each of the
        // three, and leaves it at 8.
        int n = 0;
        // Taken once after the fill; the four raw writers all write this same content.
        var bytes = File.ReadAllBytes(file);
        var plainPath = Path.Combine(dir, "plain.bin");
        // As many copies as the game keeps, named bak1 upwards, so the rotation costs the same
        // number of file steps.
        var rotation = Enumerable.Range(1, SaveFileStore.BackupCount).Select(i => Path.Combine(dir, $"rotated.bin.bak{i}")).ToList();
        var rotatedPath = Path.Combine(dir, "rotated.bin");
        // Taken in turns, one run of each per round, so that the load of a shared machine falls on all of them alike.
        var times = MeasureInTurns(SaveRuns,
            () => save.SaveIntToDefaultFile(SaveKeys.oil, n++ % 100),
            // A compound change: an exchange-sized set of keys in one atomic write.
            () => save.Atomically(() =>
            {
                save.SaveIntToDefaultFile(SaveKeys.goldCoin, n % 1000);
                save.SaveIntToDefaultFile(SaveKeys.silverCoin, n % 777);
                save.SaveIntToDefaultFile(SaveKeys.totleSilver, n++ % 555);
            }),
            // The file replacement alone, with and without turning the old file into the newest good copy.
            () => AtomicFile.WriteAllBytes(rotatedPath, bytes),
            () => AtomicFile.WriteAllBytes(rotatedPath, bytes, rotation),
            () => File.WriteAllBytes(plainPath, bytes),
            () =>
            {
                // A buffer size of 1 turns off FileStream's own buffering, so the bytes go to the
                // system in one write.
                using var fs = new FileStream(plainPath, FileMode.Create, FileAccess.Write, FileShare.None, 1);
                fs.Write(bytes);
                // Waits until the system has pushed the data to the disk, which File.WriteAllBytes
                // does not ask for.
                fs.Flush(flushToDisk: true);
            });
        // The positions follow the order of the lambdas above; moving one there means moving it
        // here too.
        var (ours, several, atomic, rotated, plain, synced) = (times[0], times[1], times[2], times[3], times[4], times[5]);
        Console.WriteLine($"save in a store of {SaveKeys.SaveFile.Count} keys ({bytes.Length} bytes on disk), every save rotating {SaveFileStore.BackupCount} good copies:");
        Console.WriteLine($"  SaveIntToDefaultFile (one key):      median {Us(Median(ours))} us, p99 {Us(Pct(ours, 0.99))} us");
        Console.WriteLine($"  Atomically (three keys, one write):  median {Us(Median(several))} us, p99 {Us(Pct(several, 0.99))} us");
        Console.WriteLine($"  AtomicFile, no rotation:             median {Us(Median(atomic))} us, p99 {Us(Pct(atomic, 0.99))} us");
        Console.WriteLine($"  AtomicFile with rotation:            median {Us(Median(rotated))} us, p99 {Us(Pct(rotated, 0.99))} us");
        Console.WriteLine($"  File.WriteAllBytes:                  median {Us(Median(plain))} us, p99 {Us(Pct(plain, 0.99))} us");
        Console.WriteLine($"  write + fsync (same bytes):          median {Us(Median(synced))} us, p99 {Us(Pct(synced, 0.99))} us");
        Console.WriteLine($"  ratio to write + fsync: one key {Median(ours) / Median(synced):0.00}, three keys {Median(several) / Median(synced):0.00}, " +
            $"rotation alone {Median(rotated) / Median(synced):0.00} (no rotation {Median(atomic) / Median(synced):0.00}) (goal <= 3)");
        Engine.Reset();
    }

    /// <summary>
    /// Writes one value per declared key, chosen by the key's type. Any type other than int, bool,
    /// string or list is saved as a dictionary.
    /// </summary>
    static void FillLikeTheGame(SaveDATA save)
    {
        foreach (var (key, type) in SaveKeys.SaveFile)
        {
            switch (type)
            {
                case SaveFileStore.IntType:
                    save.SaveIntToDefaultFile(key, 123456);
                    break;
                case SaveFileStore.BoolType:
                    save.SaveBoolToDefaultFile(key, false);
                    break;
                case SaveFileStore.StringType:
                    save.SaveStringToDefaultFile(key, "APACHE64");
                    break;
                case SaveFileStore.ListType:
                    save.SaveListToDefaultFile(key, Enumerable.Range(1, 16)
                        .Select(i => new StoreItemInfo { name = $"storeItem{i}", isBuyFlag = i % 2, TextInfo = "Engine +20%" }).ToList());
                    break;
                default:
                    save.SaveDictionaryToDefaultFile(key, HelicopterRoster.Names.ToDictionary(h => h, _ => 1));
                    break;
            }
        }
    }

    /// <summary>
    /// Runs the action three times unmeasured, so that compilation and first-use costs stay out,
    /// then times each run separately.
    /// </summary>
    static double[] Measure(int runs, Action action)
    {
        for (int i = 0; i < 3; i++)
        {
            action();
        }
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        Array.Sort(times);
        return times;
    }

    static double[][] MeasureInTurns(int runs, params Action[] actions)
    {
        foreach (var a in actions)
        {
            for (int i = 0; i < 3; i++)
            {
                a();
            }
        }
        // One row per action and one column per round. Sorting the rows at the end breaks the link
        // between a column and its round.
        var times = actions.Select(_ => new double[runs]).ToArray();
        for (int r = 0; r < runs; r++)
        {
            for (int k = 0; k < actions.Length; k++)
            {
                var t0 = Stopwatch.GetTimestamp();
                actions[k]();
                times[k][r] = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            }
        }
        foreach (var t in times)
        {
            Array.Sort(t);
        }
        return times;
    }

    /// <summary>
    /// Needs a sorted, non-empty array. With an even count it takes the upper of the two middle
    /// values, element 200 of 400.
    /// </summary>
    static double Median(double[] sorted) => sorted[sorted.Length / 2];

    /// <summary>
    /// Nearest rank: for p = 0.9 and 21 times, 18.9 rounds up to 19, which is index 18. The Min
    /// keeps the index inside the array.
    /// </summary>
    static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    static string Ms(double s) => (s * 1e3).ToString("0.00");

    static string Us(double s) => (s * 1e6).ToString("0");
}
