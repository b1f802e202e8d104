/*
 * Opens a real window on a scene with two still particle systems, 17000 specks behind the camera
 * and one large red square at the origin, and checks that the square reaches the screen. A script
 * waits, takes a screenshot and quits; only then is the picture loaded and its centre pixel read.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.World;

/// <summary>Particles in a real window (skipped without a display): what reaches the screen.</summary>
public sealed class ParticleWindowTests : IDisposable
{
    // Earlier tests' screen layers (battle markers) would draw over the picture.
    public ParticleWindowTests()
    {
        RenderHooks.Clear();
        Engine.Reset();
    }

    public void Dispose()
    {
        Engine.Reset();
        // The windowed run is over, so tests that follow in this process start headless again.
        Engine.IsHeadless = true;
        RenderSettings.Reset();
    }

    const string Scene = "ParticleWindowTest";

    /// <summary>
    /// Emits the whole count in one burst. With no rate, no speed and a lifetime of 1000, the
    /// particles neither move nor expire during the run.
    /// </summary>
    static ParticleSystem Still(string name, Vector3 at, int count, float size, Rgba color)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.maxParticles = count;
        ps.rateOverTime = 0f;
        ps.startSpeed = 0f;
        ps.startLifetime = 1000f;
        ps.startSize = size;
        ps.startRotation = 0f;
        ps.startColor = color;
        ps.radius = 0.01f;
        ps.sprite = ParticleSprite.Square;
        ps.fog = false;
        ps.Emit(count);
        return ps;
    }

    [Fact]
    public void APassOfMoreParticlesThanOneBufferHolds_DrawsTheLastOnes()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var dir = WindowShots.Dir("skyrend-particles-");
        var shot = Path.Combine(dir.FullName, "particle-overflow.png");
        // A picture left by an earlier run could otherwise pass the check.
        File.Delete(shot);
        SceneManager.Register(Scene, () =>
        {
            RenderSettings.FogDensity = 0f;
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.clearColor = new Rgba(0, 0, 0);
            cam.Transform.Position = new Vector3(0, 0, -10);
            // Far first: a crowd behind the camera fills the buffer, so the near square lands in a later part.
            Still("crowd", new Vector3(0, 0, -60), 17000, 0.01f, Rgba.White);
            Still("square", Vector3.Zero, 1, 6f, new Rgba(230, 20, 20));
        });
        var script = new ScriptRunner($"wait 0.2\nscreenshot {shot}\nquit\n", _ => { });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = Scene, Script = script }));

        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            // Raylib gives an empty image, width 0, when it can't load the file.
            Assert.True(img.Width > 0, "screenshot not written");
            var c = Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 2);
            // The black background fails on red, and a white speck fails on green and blue.
            Assert.True(c.R > 150 && c.G < 80 && c.B < 80, $"centre {c.R},{c.G},{c.B}: the square was not drawn");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
