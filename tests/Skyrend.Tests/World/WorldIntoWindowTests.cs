using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.World;

/// <summary>
/// The screen cameras drawn straight into the window when the frame needs no world image, in a real window (skipped
/// without a display): the same picture as through the image, the right way up, and the image still taken when an
/// effect or a lowered resolution needs it.
/// </summary>
public sealed class WorldIntoWindowTests : IDisposable
{
    // Earlier tests' screen layers (battle markers) would draw over the picture.
    public WorldIntoWindowTests()
    {
        RenderHooks.Clear();
        Engine.Reset();
    }

    public void Dispose()
    {
        Engine.Reset();
        Engine.IsHeadless = true;
        RenderHooks.Clear();
        RenderSettings.Reset();
        RenderSettings.RenderScale = 1f;
        RenderSettings.DynamicResolution = true;
        RaylibRenderer.DirectToWindow = true;
    }

    const string Scene = "WorldIntoWindowTest";
    static readonly Rgba Sky = new(20, 30, 60);

    /// <summary>
    /// A camera at z = -10 looking along +z over: a red square up and right (so a flip or a mirror shows), a cube
    /// turned to show three faces of its own shades (culled from behind, so a turned winding shows its inside), and
    /// a near blue square made before a far yellow one that it hides (only with a depth buffer).
    /// </summary>
    static Camera Build()
    {
        RenderSettings.FogDensity = 0f;
        var cam = ScreenCamera("Main Camera", CameraClearFlags.SolidColor);
        cam.GameObject.Tag = Camera.MainCameraTag;
        TestMeshes.Square("square", new Vector3(3f, 2f, 0f), 0.8f, new Rgba(230, 20, 20));
        var cube = new GameObject("cube");
        cube.Transform.Position = new Vector3(-3f, -2f, 0f);
        cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.45f, 0f);
        var r = cube.AddComponent<MeshRenderer>();
        r.mesh = PlaceholderMeshes.Cube(2f, new Rgba(90, 200, 120));
        r.shading = Shading.Unlit;
        TestMeshes.Square("square", new Vector3(0f, 0f, -2f), 0.8f, new Rgba(30, 60, 230));
        TestMeshes.Square("square", new Vector3(0f, 0f, 2f), 2f, new Rgba(240, 220, 40));
        return cam;
    }

    static Camera ScreenCamera(string name, CameraClearFlags clear)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.clearFlags = clear;
        cam.clearColor = Sky;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>A frame's picture with a white HUD square in the top-left corner, and how it was drawn.</summary>
    sealed record Picture(int Width, int Height, byte[] Rgb, bool Direct)
    {
        public Rgba At(int x, int y)
        {
            var i = ((y * Width) + x) * 3;
            return new Rgba(Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }

        /// <summary>Where a point on the plane z = 0 lands, for the camera above (60° vertical view, 10 away).</summary>
        public (int X, int Y) Project(float x, float y)
        {
            var perUnit = Height / 2f / (10f * MathF.Tan(MathF.PI / 6f));
            return ((int)((Width / 2f) + (x * perUnit)), (int)((Height / 2f) - (y * perUnit)));
        }
    }

    /// <summary>Reads the window after the HUD on the frames asked for; <paramref name="between"/> runs after each.</summary>
    sealed class Reader(int[] frames, Action<int> between) : IScreenLayer
    {
        public readonly List<Picture> Pictures = new();
        int seen;

        public int Order => 0;

        public void Draw()
        {
            ScreenDraw.Rect(4, 4, 24, 24, Rgba.White);
            var k = Array.IndexOf(frames, seen++);
            if (k < 0)
            {
                return;
            }
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            var rgb = new byte[img.Width * img.Height * 3];
            for (var y = 0; y < img.Height; y++)
            {
                for (var x = 0; x < img.Width; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                    var i = ((y * img.Width) + x) * 3;
                    (rgb[i], rgb[i + 1], rgb[i + 2]) = (c.R, c.G, c.B);
                }
            }
            Pictures.Add(new Picture(img.Width, img.Height, rgb, RaylibRenderer.DrewIntoWindow));
            Raylib_cs.Raylib.UnloadImage(img);
            between(k);
            if (Pictures.Count == frames.Length)
            {
                Application.Quit();
            }
        }
    }

    static List<Picture> Run(Action build, int[] frames, Action<int> between)
    {
        Reader? reader = null;
        SceneManager.Register(Scene, () =>
        {
            build();
            reader = new Reader(frames, between);
            RenderHooks.AddLayer(reader);
        });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = Scene }));
        Assert.Equal(frames.Length, reader!.Pictures.Count);
        return reader.Pictures;
    }

    static void Near(Rgba expected, Rgba actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 12 && Math.Abs(expected.G - actual.G) <= 12 && Math.Abs(expected.B - actual.B) <= 12,
            $"{what}: {actual}, expected about {expected}");

    /// <summary>The plain scene, straight into the window and then through the image: pixel for pixel alike, and
    /// right: up and right where it should be, the near square in front, the HUD on top.</summary>
    [Fact]
    public void StraightIntoTheWindow_DrawsThePictureTheImageDoes()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var shots = Run(() => Build(), [3, 5], k => RaylibRenderer.DirectToWindow = k != 0);
        var (direct, image) = (shots[0], shots[1]);
        Assert.True(direct.Direct, "a frame needing no image went through it");
        Assert.False(image.Direct, "switched off, the world still went straight into the window");
        foreach (var p in shots)
        {
            var name = p.Direct ? "straight into the window" : "through the image";
            var (rx, ry) = p.Project(3f, 2f);
            Near(new Rgba(230, 20, 20), p.At(rx, ry), $"{name}, the red square up and right");
            Near(new Rgba(30, 60, 230), p.At(p.Width / 2, p.Height / 2), $"{name}, the near square");
            Near(Rgba.White, p.At(10, 10), $"{name}, the HUD");
            Near(Sky, p.At(p.Width - 10, 40), $"{name}, the clear colour");
        }
        var differing = 0;
        for (var i = 0; i < direct.Rgb.Length; i++)
        {
            differing += Math.Abs(direct.Rgb[i] - image.Rgb[i]) > 2 ? 1 : 0;
        }
        Assert.True(differing == 0, $"{differing} colour values differ between the two pictures");
    }

    public static TheoryData<string> NeedsAnImage => ["an effect on the camera", "an effect on an earlier camera", "a lowered resolution"];

    /// <summary>A frame that needs the world image still draws through it, and shows what it should.</summary>
    [Theory]
    [MemberData(nameof(NeedsAnImage))]
    public void AFrameThatNeedsTheImage_StillDrawsThroughIt(string need)
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var shot = Run(() =>
        {
            var cam = Build();
            switch (need)
            {
                case "an effect on the camera":
                    cam.GameObject.AddComponent<InvertEffect>();
                    break;
                case "an effect on an earlier camera":
                    // Drawn over by the main camera, which keeps the inverted clear colour.
                    var first = ScreenCamera("earlier camera", CameraClearFlags.SolidColor);
                    first.depth = -1f;
                    first.GameObject.AddComponent<InvertEffect>();
                    cam.clearFlags = CameraClearFlags.Depth;
                    break;
                default:
                    RenderSettings.DynamicResolution = false;
                    RenderSettings.RenderScale = 0.5f;
                    break;
            }
        }, [4], _ => { })[0];
        Assert.False(shot.Direct, $"{need}: drawn straight into the window");
        var inverted = need != "a lowered resolution";
        var (rx, ry) = shot.Project(3f, 2f);
        Near(need == "an effect on the camera" ? new Rgba(25, 235, 235) : new Rgba(230, 20, 20), shot.At(rx, ry), $"{need}, the red square up and right");
        Near(inverted ? new Rgba(235, 225, 195) : Sky, shot.At(shot.Width - 10, 40), $"{need}, the clear colour");
        Near(Rgba.White, shot.At(10, 10), $"{need}, the HUD");
    }
}
