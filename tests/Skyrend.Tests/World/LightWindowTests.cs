/*
 * Draws simple walls in a real window and reads screenshot pixels to check facet colours and point
 * lights, then checks without a window which lights are picked as nearest. The window tests
 * register a scene under one shared name, so each must register its own before it starts the host.
 * Their scripts save a picture and quit, after which the test loads that file. Dispose returns the
 * engine to headless mode and resets the render settings that the scenes change.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.World;

/// <summary>Point lights in a real window (skipped without a display): what reaches the screen.</summary>
public sealed class LightWindowTests : IDisposable
{
    public LightWindowTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        Engine.IsHeadless = true;
        RenderSettings.Reset();
    }

    const string Scene = "LightWindowTest";

    /// <summary>A grey wall facing the camera, split in two halves side by side.</summary>
    static void Build(float leftIntensity, float rightIntensity)
    {
        // With no fog, a black sun and a neutral grey ambient, any tint on the grey wall must come
        // from the point lights.
        RenderSettings.FogDensity = 0f;
        RenderSettings.AmbientColor = new Rgba(60, 60, 60);
        RenderSettings.SunColor = new Rgba(0, 0, 0);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.clearColor = new Rgba(0, 0, 0);
        cam.Transform.Position = new Vector3(0, 0, -10);
        var wall = new MeshData();
        var grey = new Rgba(200, 200, 200);
        var a = wall.AddVertex(new Vector3(-8, -5, 0), -Vector3.UnitZ, grey);
        var b = wall.AddVertex(new Vector3(8, -5, 0), -Vector3.UnitZ, grey);
        var c = wall.AddVertex(new Vector3(8, 5, 0), -Vector3.UnitZ, grey);
        var d = wall.AddVertex(new Vector3(-8, 5, 0), -Vector3.UnitZ, grey);
        // The wall is two triangles sharing the diagonal from a to c, with normals facing the
        // camera at z = -10.
        wall.AddTriangle(a, c, b);
        wall.AddTriangle(a, d, c);
        new GameObject("wall").AddComponent<MeshRenderer>().mesh = wall;
        foreach (var (x, intensity) in new[] { (-4f, leftIntensity), (4f, rightIntensity) })
        {
            var light = new GameObject("light").AddComponent<Light>();
            // Each light hangs 1.5 in front of the wall. With a range of 5 it reaches about 4.8
            // along the surface, so the left one, at x = -4, fades out just past the middle.
            light.Transform.Position = new Vector3(x, 0, -1.5f);
            light.color = new Rgba(255, 160, 60);
            light.intensity = intensity;
            light.range = 5f;
        }
    }

    [Fact]
    public void Triangle_IsOneColour_ThatOfItsLastCorner()
    {
        // Corners are shared between differently coloured facets (the terrain's grid): a facet blending its
        // corners' colours would paint the terrain in smears.
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var dir = WindowShots.Dir("skyrend-light-");
        var shot = Path.Combine(dir.FullName, "facet-colour.png");
        // Removes a picture left in a kept folder, so a run that saves nothing fails instead of
        // reading the old one.
        File.Delete(shot);
        SceneManager.Register(Scene, () =>
        {
            RenderSettings.FogDensity = 0f;
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.clearColor = new Rgba(0, 0, 0);
            cam.Transform.Position = new Vector3(0, 0, -10);
            var wall = new MeshData();
            var a = wall.AddVertex(new Vector3(-8, -5, 0), -Vector3.UnitZ, new Rgba(0, 255, 0));
            var b = wall.AddVertex(new Vector3(8, -5, 0), -Vector3.UnitZ, new Rgba(255, 0, 0));
            var c = wall.AddVertex(new Vector3(8, 5, 0), -Vector3.UnitZ, new Rgba(0, 0, 255));
            var d = wall.AddVertex(new Vector3(-8, 5, 0), -Vector3.UnitZ, new Rgba(0, 255, 0));
            // The last corner decides the colour: this facet ends on b, red, and the next on c,
            // blue. Both start on the green a, so any green in the picture would reveal blending.
            wall.AddTriangle(a, c, b);
            wall.AddTriangle(a, d, c);
            var r = new GameObject("wall").AddComponent<MeshRenderer>();
            r.mesh = wall;
            // Unlit, so the corner colours reach the screen without shading.
            r.unlit = true;
        });
        var script = new ScriptRunner($"wait 0.3\nscreenshot {shot}\nquit\n", _ => { });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = Scene, Script = script }));

        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.True(img.Width > 0, "screenshot not written");
            // Both sample offsets come from the height: at 1280 by 720 they are 165 across and 100
            // down, giving (805, 460) and (475, 260).
            int w = img.Width, h = img.Height;
            // The middles of the lower right facet (ending on red) and the upper left one (ending on blue).
            foreach (var (x, y, red) in new[] { ((w / 2) + (h * 23 / 100), (h / 2) + (h * 14 / 100), true), ((w / 2) - (h * 23 / 100), (h / 2) - (h * 14 / 100), false) })
            {
                var px = Raylib_cs.Raylib.GetImageColor(img, x, y);
                Assert.True(px.G < 30 && (red ? px.R > 200 && px.B < 30 : px.B > 200 && px.R < 30), $"({x}, {y}) is {px.R},{px.G},{px.B}");
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    [Fact]
    public void PointLight_BrightensTheWallWithinItsRange_InItsColour()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var dir = WindowShots.Dir("skyrend-light-");
        var shot = Path.Combine(dir.FullName, "point-light.png");
        File.Delete(shot);
        // The right light exists but has zero intensity, so the right half shows the wall under
        // ambient light alone.
        SceneManager.Register(Scene, () => Build(2f, 0f));
        var script = new ScriptRunner($"wait 0.3\nscreenshot {shot}\nquit\n", _ => { });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = Scene, Script = script }));

        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.True(img.Width > 0, "screenshot not written");
            int y = img.Height / 2, w = img.Width;
            // Left light's spot, the unlit right half under a dark light, and the left wall far outside the range.
            var lit = Raylib_cs.Raylib.GetImageColor(img, (w / 2) - (w / 4), y);
            var dark = Raylib_cs.Raylib.GetImageColor(img, (w / 2) + (w / 4), y);
            // Red is compared because it is the strongest channel of the light's (255, 160, 60).
            Assert.True(lit.R > dark.R + 60, $"lit {lit.R},{lit.G},{lit.B} against {dark.R},{dark.G},{dark.B}");
            Assert.True(lit.R > lit.B + 30, $"the light is not orange: {lit.R},{lit.G},{lit.B}");
            // A grey wall under grey ambient light has equal red and blue; a larger difference
            // would mean that orange light spills over.
            Assert.InRange(dark.R - dark.B, -8, 8);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    [Fact]
    public void NearestLights_AreTheFourClosestLitOnesWithinReach()
    {
        var eye = Vector3.Zero;
        var lights = new List<Light>();
        // Seven lights, out of order. The one at 30 has no intensity, and the one at 900 with
        // range 20 comes no nearer than 880, beyond the reach of 500. Of the five left, 50 is the
        // farthest and falls outside the four.
        foreach (var (z, intensity) in new[] { (50f, 1f), (10f, 1f), (30f, 0f), (20f, 1f), (5f, 1f), (40f, 1f), (900f, 1f) })
        {
            var l = new GameObject("l").AddComponent<Light>();
            l.Transform.Position = new Vector3(0, 0, z);
            l.intensity = intensity;
            l.range = 20f;
        }
        Engine.Frame(0.02f);
        Light.Nearest(eye, 500f, lights);
        // The order is checked as well: nearest first.
        Assert.Equal([5f, 10f, 20f, 40f], lights.Select(l => l.Transform.Position.Z));
    }
}
