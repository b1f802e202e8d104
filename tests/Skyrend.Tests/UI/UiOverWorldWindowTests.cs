/*
 * Runs the windowed host with and without a world camera and checks that the UI on screen belongs
 * to the current frame. In each frame Ramp sets a new grey on a centred picture during Update;
 * Reader, a screen layer, then reads the middle pixel back and stores it beside the grey just set.
 * After eight samples Reader quits the application, Run returns, and the test compares the pairs.
 * Render hooks and engine state are global, so they are cleared before and after.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>The UI over a world camera's picture, in a real window (skipped without a display): its list is built
/// while the world is filled, and still shows the frame it belongs to.</summary>
public sealed class UiOverWorldWindowTests : IDisposable
{
    public UiOverWorldWindowTests()
    {
        RenderHooks.Clear();
        Engine.Reset();
    }

    public void Dispose()
    {
        Engine.Reset();
        // The flag is static and this test opens a window, so headless mode is put back for the
        // tests that follow.
        Engine.IsHeadless = true;
        RenderHooks.Clear();
    }

    /// <summary>Gives the picture a new grey every frame.</summary>
    sealed class Ramp : Component
    {
        public Image? image;
        public int Grey;
        int frame;

        public override void Update()
        {
            // The grey runs from 40 up in steps of 15 and wraps below 240. Neighbouring frames
            // differ by at least 15, so a picture one frame late is far outside the tolerance of
            // 1.
            Grey = 40 + (frame++ * 15 % 200);
            image!.Color = new Color(Grey / 255f, Grey / 255f, Grey / 255f);
        }
    }

    /// <summary>Reads the middle of the window after the UI, with the grey set this frame.</summary>
    sealed class Reader(Ramp ramp) : IScreenLayer
    {
        public readonly List<(int Set, int Shown)> Frames = new();
        int seen;

        public int Order => 2000;

        public void Draw()
        {
            // Queued draws must reach the framebuffer first, or the image read back could lack the
            // newest ones.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            // The first three frames are not sampled.
            if (seen++ >= 3)
            {
                // The picture is grey, so its red channel alone gives the value to compare.
                Frames.Add((ramp.Grey, Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 2).R));
            }
            // The image is native memory that the garbage collector does not free, and one is
            // loaded each frame.
            Raylib_cs.Raylib.UnloadImage(img);
            if (Frames.Count == 8)
            {
                Application.Quit();
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheUi_ShowsThisFramesState_WithAndWithoutAWorld(bool world)
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        UiRuntime.Install();
        Reader? reader = null;
        // The scene is built inside Run, so reader stays null until then.
        SceneManager.Register("UiOverWorld", () =>
        {
            if (world)
            {
                var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
                cam.clearFlags = CameraClearFlags.SolidColor;
                cam.clearColor = new Rgba(200, 0, 0);
                cam.Transform.Position = new Vector3(0, 0, -10);
            }
            var canvas = UiFactory.Canvas();
            var ramp = new GameObject("ramp").AddComponent<Ramp>();
            ramp.image = UiFactory.Image(canvas.Transform, "picture", new Vector2(200, 200), Color.White);
            reader = new Reader(ramp);
            RenderHooks.AddLayer(reader);
        });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = "UiOverWorld" }));
        Assert.Equal(8, reader!.Frames.Count);
        // One step either way allows for rounding between the float colour and the byte on screen.
        Assert.All(reader.Frames, f => Assert.InRange(f.Shown, f.Set - 1, f.Set + 1));
    }
}
