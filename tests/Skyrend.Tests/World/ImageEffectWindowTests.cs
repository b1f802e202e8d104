/*
 * Shows a plain coloured scene through a colour-inverting image effect in a real window, and reads
 * the middle pixel of a screenshot to prove that the effect's output is what reaches the screen.
 * The scene is registered under a name, and the host starts it and runs the script that takes the
 * shot and quits.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.World;

/// <summary>A camera's image effects in a real window (skipped without a display): their result is what is shown.</summary>
public sealed class ImageEffectWindowTests : IDisposable
{
    // Earlier tests' screen layers (battle markers) would draw over the picture.
    public ImageEffectWindowTests()
    {
        RenderHooks.Clear();
        Engine.Reset();
    }

    public void Dispose()
    {
        Engine.Reset();
        // The window run shares static state with the other tests, so headless mode is set again
        // for them.
        Engine.IsHeadless = true;
        RenderSettings.Reset();
    }

    const string Scene = "ImageEffectWindowTest";


    [Fact]
    public void LastEffect_IsWhatTheWindowShows()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var dir = WindowShots.Dir("skyrend-effect-");
        var shot = Path.Combine(dir.FullName, "inverted.png");
        // The folder may be a kept one with an earlier picture, which must not pass for this
        // run's.
        File.Delete(shot);
        SceneManager.Register(Scene, () =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.clearColor = new Rgba(200, 60, 20);
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.GameObject.AddComponent<InvertEffect>();
        });
        var script = new ScriptRunner($"wait 0.3\nscreenshot {shot}\nquit\n", _ => { });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = Scene, Script = script }));

        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.True(img.Width > 0, "screenshot not written");
            var c = Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 2);
            // Inverting (200, 60, 20) gives (55, 195, 235); each range allows 10 either way.
            Assert.InRange(c.R, 45, 65);
            Assert.InRange(c.G, 185, 205);
            Assert.InRange(c.B, 225, 245);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
