/*
 * Resident memory is sampled from Linux's own accounts, and the samples are then compared. Take
 * reads the per-mapping sizes, adds a line of text on threads, compiled methods, malloc's arenas
 * and, on request, GL objects, and returns both in a Sample; Report prints the text and then the
 * differences between samples. The GL entry points are looked up once and kept in static fields,
 * and other results live in the Sample or in locals. Sizes are in MB of 1,048,576 bytes.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Skyrend.Bench;

/// <summary>
/// SKYREND_MEMORY_DETAIL=1: what each sortie's resident memory is made of, to find what a sortie adds and keeps:
/// resident bytes by mapping (malloc's heaps, other anonymous memory, each library), threads, methods compiled, and
/// in a window the GL objects the driver holds, counted by asking it about each name.
/// </summary>
static unsafe class MemoryDetail
{
    public static readonly bool On = Environment.GetEnvironmentVariable("SKYREND_MEMORY_DETAIL") is "1" or "2";
    /// <summary>
    /// Only "2" turns this on, while On accepts both values. It makes Take trim and collect, which
    /// changes the process that later samples measure.
    /// </summary>
    static readonly bool Probe = Environment.GetEnvironmentVariable("SKYREND_MEMORY_DETAIL") == "2";

    [DllImport("libc")]
    static extern int malloc_trim(nuint pad);

    static double Rss()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64 / 1048576.0;
    }

    public sealed class Sample
    {
        public readonly Dictionary<string, double> Rss = new(StringComparer.Ordinal);
        public string Extra = "";
    }

    /// <summary>
    /// Pass true for window only with a GL context current on the calling thread, because the
    /// counts are asked of the driver.
    /// </summary>
    public static Sample Take(bool window)
    {
        var s = new Sample();
        // Read before anything else, so the text building, GL queries and probe below don't show
        // in this sample's own figures.
        ReadMaps(s.Rss);
        var threads = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Threads:", StringComparison.Ordinal))?.Split('\t')[^1] ?? "?";
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"threads {threads}, methods compiled {System.Runtime.JitInfo.GetCompiledMethodCount()}");
        if (window)
        {
            sb.Append(", GL ").Append(GlCounts());
        }
        sb.Append(", ").Append(Arenas());
        if (Probe)
        {
            var a = Rss();
            var w = System.Diagnostics.Stopwatch.StartNew();
            // The order separates the two gains: a to b is what malloc hands back by itself, b to
            // c what the collection adds. Either difference can be negative if memory grows
            // meanwhile.
            malloc_trim(0);
            var tt = w.Elapsed.TotalMilliseconds;
            var b = Rss();
            w.Restart();
            // Aggressive mode is accepted only for generation 2, blocking and compacting, hence
            // both true arguments.
            GC.Collect(2, GCCollectionMode.Aggressive, true, true);
            var gt = w.Elapsed.TotalMilliseconds;
            var c = Rss();
            w.Restart();
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            var ft = w.Elapsed.TotalMilliseconds;
            sb.Append(CultureInfo.InvariantCulture, $", a trim now gives back {a - b:0.0} MB ({tt:0.0} ms), then an aggressive collection {b - c:0.0} MB ({gt:0.0} ms; a forced one after it {ft:0.0} ms)");
        }
        sb.Append(CultureInfo.InvariantCulture, $"; resident [heap] {s.Rss.GetValueOrDefault("[heap]"):0.0}, anon {s.Rss.GetValueOrDefault("anon"):0.0}, files {s.Rss.Where(kv => kv.Key is not ("[heap]" or "anon")).Sum(kv => kv.Value):0.0}");
        s.Extra = sb.ToString();
        return s;
    }

    static void ReadMaps(Dictionary<string, double> into)
    {
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // A mapping starts with an address range such as "7f10-7f20 r-xp", and the fields
            // after it belong to that mapping. The dash is tested too because field names like
            // "Anonymous:" also begin with a hex digit.
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                // The limit of six keeps a path with spaces whole. A mapping with no path has only
                // five parts and is counted as "anon".
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = parts.Length >= 6 ? Path.GetFileName(parts[5].Trim()) : "anon";
                if (name.Length == 0)
                {
                    name = parts[5].Trim();
                }
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var kb = double.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                // Added rather than assigned, since a library has several mappings: 512 kB and 256
                // kB under one file name become 0.75.
                into[name] = into.GetValueOrDefault(name) + (kb / 1024.0);
            }
        }
    }

    /// <summary>
    /// Needs at least two slots, as Diff(0, 1) indexes both. A null slot is skipped, along with any
    /// comparison that involves it.
    /// </summary>
    public static void Report(string mode, Sample?[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            if (samples[i] is { } s)
            {
                Console.WriteLine($"{mode} detail {i + 1}: {s.Extra}");
            }
        }
        void Diff(int a, int b)
        {
            if (samples[a] is not { } x || samples[b] is not { } y)
            {
                return;
            }
            var keys = x.Rss.Keys.Union(y.Rss.Keys);
            // A mapping present on one side only counts as 0 on the other. Going from 10.0 to 12.5
            // prints "+2.5 (12.5)"; changes under 0.2 MB are dropped and the twelve largest, up or
            // down, are kept.
            var rows = keys.Select(k => (k, d: y.Rss.GetValueOrDefault(k) - x.Rss.GetValueOrDefault(k), v: y.Rss.GetValueOrDefault(k)))
                .Where(r => Math.Abs(r.d) >= 0.2).OrderByDescending(r => Math.Abs(r.d)).Take(12);
            Console.WriteLine($"{mode} resident by mapping, sortie {b + 1} against {a + 1}: " + string.Join(", ",
                rows.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.k} {r.d:+0.0;-0.0} ({r.v:0.0})"))));
        }
        Diff(0, 1);
        Diff(1, samples.Length - 1);
        Diff(0, samples.Length - 1);
    }

    // ---------------------------------------------------------------- GL names

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    static extern IntPtr GetProc(byte* name);

    static IntPtr Proc(string name)
    {
        // The native lookup reads up to a zero byte, so one is appended; the array is pinned only
        // for the call.
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return GetProc(p);
        }
    }

    static delegate* unmanaged<uint, byte> isTexture, isBuffer, isProgram, isFramebuffer, isVertexArray, isShader, isRenderbuffer;

    static string GlCounts()
    {
        // isTexture stands for the whole set: once it is filled, the lookups aren't repeated.
        if (isTexture == null)
        {
            isTexture = (delegate* unmanaged<uint, byte>)Proc("glIsTexture");
            isBuffer = (delegate* unmanaged<uint, byte>)Proc("glIsBuffer");
            isProgram = (delegate* unmanaged<uint, byte>)Proc("glIsProgram");
            isShader = (delegate* unmanaged<uint, byte>)Proc("glIsShader");
            isFramebuffer = (delegate* unmanaged<uint, byte>)Proc("glIsFramebuffer");
            isRenderbuffer = (delegate* unmanaged<uint, byte>)Proc("glIsRenderbuffer");
            isVertexArray = (delegate* unmanaged<uint, byte>)Proc("glIsVertexArray");
        }
        int Count(delegate* unmanaged<uint, byte> f, out uint top)
        {
            var n = 0;
            top = 0;
            // GL has no call to list objects, so names 1 to 199,999 are tried in turn; 0 is never
            // an object's name. Names at or above the limit go uncounted, and top shows how near
            // the highest one comes.
            for (uint id = 1; id < 200000; id++)
            {
                if (f(id) != 0)
                {
                    n++;
                    top = id;
                }
            }
            return n;
        }
        var t = Count(isTexture, out var tt);
        var b = Count(isBuffer, out var bt);
        var v = Count(isVertexArray, out var vt);
        var p = Count(isProgram, out var pt);
        var sh = Count(isShader, out _);
        var f = Count(isFramebuffer, out _);
        var r = Count(isRenderbuffer, out _);
        return $"textures {t} (top {tt}), buffers {b} (top {bt}), vertex arrays {v} (top {vt}), programs {p} (top {pt}), shaders {sh}, framebuffers {f}, renderbuffers {r}";
    }

    // ---------------------------------------------------------------- malloc's arenas

    [DllImport("libc")]
    static extern IntPtr open_memstream(out IntPtr buf, out nuint size);

    [DllImport("libc")]
    static extern int malloc_info(int options, IntPtr stream);

    [DllImport("libc")]
    static extern int fclose(IntPtr stream);

    [DllImport("libc")]
    static extern void free(IntPtr p);

    static string Arenas()
    {
        var f = open_memstream(out var buf, out var size);
        malloc_info(0, f);
        // Closing flushes the stream; only then do buf and size describe the finished text. The
        // buffer is malloc's, so it is copied to a string and then released with free.
        fclose(f);
        var xml = Marshal.PtrToStringAnsi(buf, (int)size);
        free(buf);
        // Each <heap nr="N"> ... <system type="current" size="S"/>; the whole's total too.
        var sb = new StringBuilder();
        var heaps = 0;
        var idx = 0;
        long others = 0, othersFree = 0;
        while ((idx = xml.IndexOf("<heap nr=", idx, StringComparison.Ordinal)) >= 0)
        {
            heaps++;
            var end = xml.IndexOf("</heap>", idx, StringComparison.Ordinal);
            var part = xml[idx..end];
            var cur = Attr(part, "<system type=\"current\" size=\"");
            var rest = Attr(part, "<total type=\"rest\" count=\"");
            var restSize = AttrAfter(part, "<total type=\"rest\" count=\"", "size=\"");
            // The first heap listed is the main arena and gets its own figure; the others are
            // summed, which is why heaps - 1 is printed below.
            if (heaps == 1)
            {
                sb.Append(CultureInfo.InvariantCulture, $"main arena {cur / 1048576.0:0.0} MB (free {restSize / 1048576.0:0.0}), ");
            }
            else
            {
                others += cur;
                othersFree += restSize;
            }
            idx = end;
        }
        sb.Append(CultureInfo.InvariantCulture, $"{heaps - 1} more arenas {others / 1048576.0:0.0} MB (free {othersFree / 1048576.0:0.0}), ");
        // Searching from the last closing heap tag reaches the process-wide totals, where the mmap
        // figure stands.
        var mmap = AttrAfter(xml[xml.LastIndexOf("</heap>", StringComparison.Ordinal)..], "<total type=\"mmap\" count=\"", "size=\"");
        sb.Append(CultureInfo.InvariantCulture, $"mmapped {mmap / 1048576.0:0.0} MB");
        return sb.ToString();
    }

    /// <summary>
    /// The key must end with the value's opening quote, as digits are read from there to the next
    /// quote. A missing key gives 0, the same as a real zero.
    /// </summary>
    static long Attr(string s, string key)
    {
        var i = s.IndexOf(key, StringComparison.Ordinal);
        if (i < 0)
        {
            return 0;
        }
        i += key.Length;
        return long.Parse(s.AsSpan(i, s.IndexOf('"', i) - i), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Steps over attributes in between: for type="rest" count="3" size="4096", Attr with the count
    /// key gives 3, while this gives 4096.
    /// </summary>
    static long AttrAfter(string s, string key, string then)
    {
        var i = s.IndexOf(key, StringComparison.Ordinal);
        if (i < 0)
        {
            return 0;
        }
        return Attr(s[i..], then);
    }
}
