/*
 * Runs the game as a separate program with a fixed seed, has a script take a screenshot, and
 * judges the picture by its pixels. Bands at the top and bottom give mean colours for sky and sea,
 * which must differ clearly. The middle of the picture must then hold many colours, and enough
 * pixels unlike either mean to count as land. Without a display the test is skipped.
 */
using Raylib_cs;
using Skyrend.Runtime.Hosting;
using Skyrend.Tests.Runtime;

namespace Skyrend.Tests.World;

public sealed class FightSceneScreenshotTests
{
    /// <summary>The shell drawn by the real game under a display: sky above, sea below, land between.</summary>
    [Fact]
    public void Windowed_FightScene_ShowsSkySeaAndTerrain()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var dir = Directory.CreateTempSubdirectory("skyrend-fight-");
        var shot = Path.Combine(dir.FullName, "fight.png");
        var script = Path.Combine(dir.FullName, "s.txt");
        // The quit command ends the program after the shot, which lets RunGame return.
        File.WriteAllText(script, $"wait 1.5\nscreenshot {shot}\nquit\n");
        var (code, stdout, stderr) = HostTests.RunGame("--scene", "FightScene", "--script", script, "--data-dir", dir.FullName, "--seed", "21");
        Assert.True(code == 0, $"exit {code}: {stdout} {stderr}");
        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.True(img.Width > 0, "screenshot not written");
            (float R, float G, float B) Mean(int y0, int y1)
            {
                float r = 0, g = 0, b = 0;
                var n = 0;
                for (var y = y0; y < y1; y += 4)
                {
                    for (var x = 0; x < img.Width; x += 4)
                    {
                        // Leaves out the middle 40 percent of the width, so whatever is drawn
                        // there does not shift the means.
                        if (x > img.Width * 0.3f && x < img.Width * 0.7f)
                        {
                            continue;
                        }
                        var c = Raylib.GetImageColor(img, x, y);
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        n++;
                    }
                }
                return (r / n, g / n, b / n);
            }
            static float Dist((float R, float G, float B) a, Color c) =>
                MathF.Sqrt(((a.R - c.R) * (a.R - c.R)) + ((a.G - c.G) * (a.G - c.G)) + ((a.B - c.B) * (a.B - c.B)));
            // In a picture 720 high the sky band is rows 36 to 119 and the sea band starts at row
            // 600.
            var sky = Mean(img.Height / 20, img.Height / 6);
            var sea = Mean(img.Height * 5 / 6, img.Height - 4);
            var skyToSea = MathF.Sqrt(((sky.R - sea.R) * (sky.R - sea.R)) + ((sky.G - sea.G) * (sky.G - sea.G)) + ((sky.B - sea.B) * (sky.B - sea.B)));
            Assert.True(skyToSea > 25f, $"sky {sky} and sea {sea} look alike");
            var colours = new HashSet<int>();
            var land = 0;
            var samples = 0;
            for (var y = img.Height * 3 / 10; y < img.Height * 7 / 10; y += 3)
            {
                for (var x = 0; x < img.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    // Keeps the top five bits of each channel, so near-equal shades count as one:
                    // (200, 60, 20) becomes 25, 7 and 2, packed as 25826.
                    colours.Add((c.R >> 3 << 10) | (c.G >> 3 << 5) | (c.B >> 3));
                    samples++;
                    if (Dist(sky, c) > 45f && Dist(sea, c) > 45f)
                    {
                        land++;
                    }
                }
            }
            Assert.True(colours.Count > 150, $"only {colours.Count} colours: the picture is nearly flat");
            // More than one sampled pixel in a hundred must be far from both means.
            Assert.True(land > samples / 100, $"only {land} of {samples} pixels between sky and sea are neither");
        }
        finally
        {
            Raylib.UnloadImage(img);
            // The folder is deleted unless this variable is set; any value keeps it.
            if (Environment.GetEnvironmentVariable("SKYREND_KEEP_SHOTS") == null)
            {
                dir.Delete(true);
            }
        }
    }
}
