using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Skyrend.Runtime;
using Utils;
using Vardo.Skyrend;

namespace Skyrend.Bench;

/// <summary>
/// The whole-file decoder against a bare AES-CBC decryption of the same file, and one save of the game's store
/// against a plain write of as many bytes. Files go to a fresh folder under the system's temporary folder.
/// </summary>
public static class PersistenceBench
{
    const int DecodeRuns = 21;
    const int SaveRuns = 400;

    [Bench("persistence")]
    public static void Run()
    {
        Log.EchoToConsole = false;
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
        while (sb.Length + row.Length <= AESFile.encryptSize)
        {
            sb.Append(row);
        }
        sb.Append('x', AESFile.encryptSize - sb.Length);
        var text = sb.ToString();
        var path = Path.Combine(dir, "big.json");
        AESFile.AESEncodeTOFile(text, path);

        var settings = CipherSettings.Current;
        var key = AES.DeriveKey(settings.Password, Convert.FromBase64String(settings.SaltBase64));
        var iv = Convert.FromBase64String(settings.IvBase64);
        using var aes = Aes.Create();
        aes.Key = key;

        string decoded = "";
        var ours = Measure(DecodeRuns, () => decoded = AESFile.AESDecodeFromFile(path));
        if (decoded != text)
        {
            throw new InvalidOperationException("the decoder did not give the text back");
        }
        byte[] plain = [];
        var bare = Measure(DecodeRuns, () => plain = aes.DecryptCbc(File.ReadAllBytes(path), iv, PaddingMode.PKCS7));
        var bareText = Measure(DecodeRuns, () => decoded = Encoding.UTF8.GetString(aes.DecryptCbc(File.ReadAllBytes(path), iv, PaddingMode.PKCS7)));
        Console.WriteLine($"decode 10 MB file: AESDecodeFromFile median {Ms(Median(ours))} ms (p90 {Ms(Pct(ours, 0.9))})");
        Console.WriteLine($"  read + AES-CBC bytes: median {Ms(Median(bare))} ms; read + AES-CBC + UTF-8 text: median {Ms(Median(bareText))} ms");
        Console.WriteLine($"  ratio plain/ours: {Median(bare) / Median(ours):0.00} against bytes, {Median(bareText) / Median(ours):0.00} against text (goal >= 0.80)");
        GC.KeepAlive(plain);
    }

    static void Save(string dir)
    {
        Engine.Reset();
        Platform.PersistentDataPath = Path.Combine(dir, "data-root");
        SaveFileStore.ForgetAll();
        var save = new GameObject("MainCamera").AddComponent<SaveDATA>();
        FillLikeTheGame(save);
        var file = SaveDATA.DefaultFilePath;

        int n = 0;
        var ours = Measure(SaveRuns, () => save.SaveIntToDefaultFile(SaveKeys.oil, n++ % 100));
        var bytes = File.ReadAllBytes(file);
        var plainPath = Path.Combine(dir, "plain.bin");
        var plain = Measure(SaveRuns, () => File.WriteAllBytes(plainPath, bytes));
        var synced = Measure(SaveRuns, () =>
        {
            using var fs = new FileStream(plainPath, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        });
        Console.WriteLine($"save one int in a store of {SaveKeys.SaveFile.Count} keys ({bytes.Length} bytes on disk):");
        Console.WriteLine($"  SaveIntToDefaultFile: median {Us(Median(ours))} us, p99 {Us(Pct(ours, 0.99))} us");
        Console.WriteLine($"  File.WriteAllBytes:   median {Us(Median(plain))} us, p99 {Us(Pct(plain, 0.99))} us");
        Console.WriteLine($"  write + fsync:        median {Us(Median(synced))} us, p99 {Us(Pct(synced, 0.99))} us");
        Engine.Reset();
    }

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
                    save.SaveDictionaryToDefaultFile(key, GameTables.HelicopterNames.ToDictionary(h => h, _ => 1));
                    break;
            }
        }
    }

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

    static double Median(double[] sorted) => sorted[sorted.Length / 2];

    static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    static string Ms(double s) => (s * 1e3).ToString("0.00");

    static string Us(double s) => (s * 1e6).ToString("0");
}
