/*
 * Prints time, allocation and a picture checksum per repaint of each reel helicopter, with Run
 * building a model, painting a warm-up lap and then measuring further laps through Paint into one
 * pixel buffer shared by the models.
 */
using System.Diagnostics;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Art;
using Vardo.Skyrend.Content;

namespace Skyrend.Bench;

/// <summary>The house reward reel's turntable: one repaint of its 800 x 500 picture, as the reel does about five times
/// a second, for each of its helicopters.</summary>
public static class AdsBench
{
    [Bench("reel")]
    public static void Run()
    {
        const int Width = 800, Height = 500, Turns = 24, Rounds = 4;
        var pixels = new uint[Width * Height];
        var canvas = new PixelCanvas(pixels, Width, Height);
        foreach (var name in HouseAdsOverlay.ReelModels)
        {
            var model = Helicopters.Build(name);
            // This unmeasured lap covers the same 24 angles, so first-call costs stay out of the
            // figures below.
            for (var f = 0; f < Turns; f++)
            {
                Paint(canvas, model, f);
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var f = 0; f < Turns * Rounds; f++)
            {
                Paint(canvas, model, f);
            }
            var n = Turns * Rounds;
            var sum = 0UL;
            foreach (var v in pixels)
            {
                // Multiplying before adding makes the sum depend on pixel order; it covers only
                // the last repaint, frame 95.
                sum = (sum * 1_000_003UL) + v;
            }
            Console.WriteLine($"{name}: {sw.Elapsed.TotalMilliseconds / n:0.00} ms/repaint, {(GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)n:0} managed bytes/repaint, picture {sum:x16}");
        }
    }

    static void Paint(PixelCanvas canvas, ModelNode model, int frame)
    {
        canvas.Fill(Color.Clear);
        // Steps of 15 over 24 frames add up to 360, one full turn.
        HelicopterPortrait.Paint(canvas, model, HelicopterPortrait.Yaw + (frame * 15f));
    }
}
