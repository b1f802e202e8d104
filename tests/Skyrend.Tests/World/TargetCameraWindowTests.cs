using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.World;

/// <summary>A camera drawing into a texture at a lower rate, in a real window (skipped without a display).</summary>
public sealed class TargetCameraWindowTests : IDisposable
{
    public TargetCameraWindowTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        Engine.IsHeadless = true;
        RenderHooks.Clear();
        RenderSettings.Reset();
    }

    const string Scene = "TargetCameraWindowTest";

    /// <summary>A square that changes its grey every frame, before cameras that draw it into small textures.</summary>
    static Camera[] Build(int[] intervals, bool overlay, bool effect)
    {
        RenderSettings.FogDensity = 0f;
        var cams = new Camera[intervals.Length];
        for (var k = 0; k < intervals.Length; k++)
        {
            var cam = MapCamera(4f, 32);
            cam.renderInterval = intervals[k];
            cam.screenOverlay = overlay;
            cams[k] = cam;
        }
        if (overlay)
        {
            // The window's own picture of the square, which the overlay cameras draw after.
            var screen = new GameObject("screen camera").AddComponent<Camera>();
            screen.clearFlags = CameraClearFlags.SolidColor;
            screen.clearColor = new Rgba(0, 0, 0);
            screen.Transform.Position = new Vector3(0, 0, -10);
            if (effect)
            {
                screen.GameObject.AddComponent<ThroughAnImage>();
            }
        }
        var square = new MeshData();
        var white = Rgba.White;
        var a = square.AddVertex(new Vector3(-2, -2, 0), -Vector3.UnitZ, white);
        var b = square.AddVertex(new Vector3(2, -2, 0), -Vector3.UnitZ, white);
        var c = square.AddVertex(new Vector3(2, 2, 0), -Vector3.UnitZ, white);
        var d = square.AddVertex(new Vector3(-2, 2, 0), -Vector3.UnitZ, white);
        square.AddTriangle(a, c, b);
        square.AddTriangle(a, d, c);
        var go = new GameObject("square");
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = square;
        r.shading = Shading.Unlit;
        go.AddComponent<GreyRamp>().target = r;
        return cams;
    }

    /// <summary>Copies the picture into an image of its own, then into the window: an effect with a pass before
    /// the one into the window.</summary>
    sealed class ThroughAnImage : ImageEffect
    {
        public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            var copy = RenderTexture.GetTemporary(source.Width, source.Height);
            Graphics.Blit(source, copy);
            Graphics.Blit(copy, destination);
            RenderTexture.ReleaseTemporary(copy);
        }
    }

    sealed class GreyRamp : Component
    {
        public MeshRenderer? target;
        int frame;

        public override void Update()
        {
            var g = (byte)(40 + (frame++ * 15 % 200));
            target!.tint = new Rgba(g, g, g);
        }
    }

    /// <summary>Shows each camera's texture along the screen's top and reads its middle back, once a frame.</summary>
    sealed class Reader(Camera[] cams, int frames) : IScreenLayer
    {
        public readonly List<byte>[] Greys = [.. cams.Select(_ => new List<byte>())];

        /// <summary>The middle of the window, where a screen camera shows the square.</summary>
        public readonly List<byte> Screen = new();
        int seen;

        public int Order => 0;

        public void Draw()
        {
            for (var k = 0; k < cams.Length; k++)
            {
                ScreenDraw.Texture(cams[k].targetTexture, k * 40, 0, 32, 32, Rgba.White);
            }
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            // Skips the first frames, while the scene settles in.
            if (seen++ >= 3 && Greys[0].Count < frames)
            {
                for (var k = 0; k < cams.Length; k++)
                {
                    Greys[k].Add(Raylib_cs.Raylib.GetImageColor(img, (k * 40) + 16, 16).R);
                }
                Screen.Add(Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 2).R);
            }
            Raylib_cs.Raylib.UnloadImage(img);
            if (Greys[0].Count == frames)
            {
                // Their GPU images go while the window's context lives: a later window must not meet them.
                foreach (var cam in cams)
                {
                    cam.targetTexture!.Release();
                }
                Application.Quit();
            }
        }
    }

    /// <summary>A top-down camera drawing into a square image of its own, black and without fog, looking along +z.</summary>
    static Camera MapCamera(float halfHeight, int pixels)
    {
        var cam = new GameObject("map camera").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = halfHeight;
        cam.targetTexture = new RenderTexture(pixels, pixels) { Name = "map" };
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.clearColor = new Rgba(0, 0, 0);
        cam.useFog = false;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>Drawn after the window's own picture (<see cref="Camera.screenOverlay"/>), the textures keep their
    /// rhythm and show the frame they are drawn in, and the window's picture is still whole, with an image effect
    /// of two passes on the screen camera too.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void EveryNthPass_RedrawsTheTexture_AndKeepsThePictureInBetween(bool overlay, bool effect)
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        int[] intervals = [1, 2, 3];
        Reader? reader = null;
        SceneManager.Register(Scene, () =>
        {
            reader = new Reader(Build(intervals, overlay, effect), 12);
            RenderHooks.AddLayer(reader);
        });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = Scene }));

        for (var k = 0; k < intervals.Length; k++)
        {
            var (greys, interval) = (reader!.Greys[k], intervals[k]);
            Assert.Equal(12, greys.Count);
            Assert.All(greys, g => Assert.True(g >= 40, $"the square is missing from the texture: {string.Join(",", greys)}"));
            // Runs of one grey: each as long as the interval, bar the first and last, cut by where the reading started.
            var runs = new List<int> { 1 };
            for (var i = 1; i < greys.Count; i++)
            {
                if (greys[i] == greys[i - 1])
                {
                    runs[^1]++;
                }
                else
                {
                    runs.Add(1);
                }
            }
            Assert.True(runs.Skip(1).SkipLast(1).All(n => n == interval) && runs.Count >= (12 / interval) - 1,
                $"greys {string.Join(",", greys)} for one redraw every {interval} pass(es)");
        }
        if (overlay)
        {
            Assert.Equal(reader!.Greys[0], reader.Screen);
        }
    }

    /// <summary>Reads the middle of the first camera's texture shown at full size, and the frame's culled count.</summary>
    sealed class MarkReader(Camera cam) : IScreenLayer
    {
        public Rgba Middle;
        public int Culled = -1;
        int seen;

        public int Order => 0;

        public void Draw()
        {
            var t = cam.targetTexture!;
            ScreenDraw.Texture(t, 0, 0, t.Width, t.Height, Rgba.White);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            if (seen++ == 3)
            {
                var img = Raylib_cs.Raylib.LoadImageFromScreen();
                var c = Raylib_cs.Raylib.GetImageColor(img, t.Width / 2, t.Height / 2);
                Raylib_cs.Raylib.UnloadImage(img);
                Middle = new Rgba(c.R, c.G, c.B, c.A);
                Culled = RenderStats.Culled;
                t.Release();
                Application.Quit();
            }
        }
    }

    /// <summary>At the minimap's scale (about two units a pixel) a mark the size of a unit's marker is drawn, and a
    /// part under a pixel is left out before it costs a draw call.</summary>
    [Fact]
    public void AViewFromAbove_DrawsTheMarks_AndLeavesOutWhatIsUnderAPixel()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        MarkReader? reader = null;
        SceneManager.Register(Scene, () =>
        {
            RenderSettings.FogDensity = 0f;
            var cam = MapCamera(260f, 256);
            TestMeshes.Square("mark", Vector3.Zero, 9f, new Rgba(255, 59, 48));
            TestMeshes.Square("bolt", new Vector3(60f, 0f, 0f), 0.3f, Rgba.White);
            reader = new MarkReader(cam);
            RenderHooks.AddLayer(reader);
        });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = Scene }));
        Assert.True(reader!.Middle.R > 200 && reader.Middle.G < 120, $"the mark is missing: {reader.Middle}");
        Assert.Equal(1, reader.Culled);
    }
}
