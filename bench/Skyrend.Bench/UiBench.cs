/*
 * Measures the per-frame cost of a busy canvas in two ways. Build fills the canvas and starts
 * endless tweens, and Run then plays 300 untimed frames so that later figures leave out first-use
 * work. The first timed loop calls layout, tweens, hit-testing and draw-list building directly,
 * one after another, to price each alone. The second drives whole engine frames through Step,
 * which also feeds the pointer. All of it shares the engine's global state, so Run resets the
 * engine before and after.
 */
using System.Diagnostics;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Skyrend.Bench;

/// <summary>A menu-sized canvas: 300 widgets (panels, buttons with labels, icons, bars, texts, a scroll list) and 50 running tweens.</summary>
public static class UiBench
{
    /// <summary>
    /// Prints averages over 2000 frames rather than medians, so a single slow frame, such as one
    /// with a collection, raises the figure slightly.
    /// </summary>
    [Bench("ui")]
    public static void Run()
    {
        Engine.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        GameRandom.Seed(1);
        var widgets = Build(out var movers);
        Console.WriteLine($"widgets {widgets}, tweens {Tweens.ActiveCount}");
        var system = EventSystem.Current;
        var tweens = TweenSystem.Current;
        var probes = new Vector2[] { new(100, 100), new(640, 360), new(1200, 650), new(300, 500), new(900, 200) };

        // These 300 frames are 5 simulated seconds, in which Step visits each of the five probe
        // points twice.
        for (var i = 0; i < 300; i++)
        {
            Step(i, probes);
            system.BuildDrawList();
        }

        const int Frames = 2000;
        double layout = 0, tween = 0, hit = 0, draw = 0;
        var sw = new Stopwatch();
        long bytes = 0;
        for (var f = 0; f < Frames; f++)
        {
            // The counter covers this thread only, and is read outside the four stopwatch sections
            // so that its own cost stays out of their times.
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            system.LayoutAll();
            layout += sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            tweens.Step(1f / 60f, 1f / 60f);
            tween += sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            foreach (var p in probes)
            {
                // The offset shifts each probe by 0 to 6 across and 0 to 4 down, repeating every
                // 35 frames, so the same exact point is not tested each time.
                _ = system.RaycastAt(p + new Vector2(f % 7, f % 5));
            }
            hit += sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            // Layout was already timed above in this frame; letting it run here again would charge
            // it to the draw list too.
            system.BuildDrawList(layout: false);
            draw += sw.Elapsed.TotalMicroseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var list = system.LastDrawList;
        Console.WriteLine($"draw list: {list.QuadCount} quads in {list.BatchCount} batches (headless: glyphs as boxes)");
        Console.WriteLine($"layout {layout / Frames:0.0} us/frame, tweens (50) {tween / Frames:0.0} us/frame, hit-test {hit / Frames / probes.Length:0.00} us/probe, draw list {draw / Frames:0.0} us/frame");
        Console.WriteLine($"managed bytes/frame (layout + tweens + hit-test + draw list): {bytes / (double)Frames:0.0}");

        // The whole engine frame with pointer events, tweens and per-widget looks.
        var whole = Stopwatch.StartNew();
        // Read after the stopwatch is created, so that allocation is not counted against the
        // frames.
        var wb = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Frames; f++)
        {
            Step(f, probes);
            system.BuildDrawList();
        }
        var wholeBytes = GC.GetAllocatedBytesForCurrentThread() - wb;
        Console.WriteLine($"engine frame + draw list: {whole.Elapsed.TotalMicroseconds / Frames:0.0} us/frame, {wholeBytes / (double)Frames:0.0} managed bytes/frame");
        _ = movers;
        Engine.Reset();
    }

    /// <summary>
    /// Holds the pointer on one probe for 30 frames and presses it in a single frame of those. At f
    /// = 70, 70 / 30 = 2 picks the third probe and 70 % 30 = 10 presses. Input is polled before the
    /// frame so the frame sees the new pointer.
    /// </summary>
    static void Step(int f, Vector2[] probes)
    {
        Input.SimulatePointer(probes[f / 30 % probes.Length], f % 30 == 10);
        Input.Poll();
        Engine.Frame(1f / 60f);
    }

    static int Build(out List<RectTransform> movers)
    {
        movers = new List<RectTransform>();
        var canvas = UiFactory.Canvas("BenchCanvas");
        // A tally kept by hand, so a change to the widgets must change it too: 1 + 20 + 8 + 112 +
        // 48 + 1 + 110 + 1 = 301.
        var count = 0;
        var top = UiFactory.Panel(canvas.Transform, "topBar", new Vector2(1800, 120), new Vector2(0, 560));
        count++;
        Icon[] wallet = [Icon.GoldCoin, Icon.SilverCoin, Icon.Fuel, Icon.Experience];
        for (var i = 0; i < 4; i++)
        {
            UiFactory.Image(top.Transform, $"walletIcon{i}", new Vector2(64, 64), Color.White, new Vector2(-800 + (i * 380), 0), UiIcons.Get(wallet[i]));
            UiFactory.Label(top.Transform, $"walletTxt{i}", "123456", UiStyle.BodyText, Color.White, TextAnchor.MiddleLeft, new Vector2(-650 + (i * 380), 0), new Vector2(200, 60));
            UiFactory.IconButton(top.Transform, $"add{i}", UiIcons.Get(Icon.Plus), 64, ButtonStyle.Success, new Vector2(-520 + (i * 380), 0));
            count += 4 + 1;
        }
        for (var p = 0; p < 4; p++)
        {
            var panel = UiFactory.Panel(canvas.Transform, $"panel{p}", new Vector2(420, 820), new Vector2(-690 + (p * 460), -80));
            UiFactory.Title(panel.Transform, $"title{p}", $"Panel {p}");
            count += 2;
            for (var b = 0; b < 14; b++)
            {
                var btn = UiFactory.Button(panel.Transform, $"btn{p}_{b}", $"Button {b}", new Vector2(360, 44), b % 3 == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary, new Vector2(0, 320 - (b * 50)), UiStyle.SmallText);
                count += 2;
                // Stops at 25 buttons: the 14 of the first panel and 11 of the second. With 24
                // bars and the spinner that makes the 50 tweens named in the output.
                if (movers.Count < 25)
                {
                    movers.Add(btn.GetComponent<RectTransform>()!);
                }
            }
            for (var k = 0; k < 6; k++)
            {
                var bar = UiFactory.Bar(panel.Transform, $"bar{p}_{k}", new Vector2(170, 20), UiStyle.Green, new Vector2(k % 2 == 0 ? -95 : 95, -380 + ((k / 2) * 0)), 0.3f + (k * 0.1f));
                // Loops without end, as the other tweens do, so the number running stays the same
                // from warm-up to the last frame.
                bar.DOFillAmount(1f, 2f).SetLoops(-1, LoopType.Yoyo);
                count += 2;
            }
        }
        var list = UiFactory.ScrollList(canvas.Transform, "storeLeft", new Vector2(400, 600), new Vector2(800, -100), 8);
        count++;
        for (var i = 0; i < 55; i++)
        {
            var row = UiFactory.Panel(list.Content!.Transform, $"storeItem{i}", new Vector2(0, 80));
            UiFactory.Label(row.Transform, "TextTitle", $"Item {i} +10%", UiStyle.SmallText);
            count += 2;
        }
        foreach (var m in movers)
        {
            m.DOAnchorPosX(m.AnchoredX + 20f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }
        var spinner = UiFactory.Image(canvas.Transform, "_dial", new Vector2(200, 200), Color.White, new Vector2(0, 0), UiIcons.Get(Icon.Wheel));
        // Ten full turns in 60 s, which is one degree per frame at 60 frames a second.
        spinner.DORotate(new Vector3(0, 0, -3600), 60f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        count++;
        return count;
    }
}
