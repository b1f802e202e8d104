using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;
using Vardo.Skyrend.Radar;

namespace Skyrend.Tests.Displays;

/// <summary>The minimap shows a picture finished in an earlier frame, never the one its camera is drawing now.</summary>
public sealed class MiniMapViewTests : IDisposable
{
    public MiniMapViewTests() => Engine.Reset();

    public void Dispose()
    {
        MiniMapView.ShowsFinishedPicture = true;
        Engine.Reset();
    }

    [Theory]
    // Each frame: d (drawn), - (not drawn) or x (the view hidden), the picture drawn into (d, x) and the one shown
    // (d, -). A and B are the camera's own texture and the spare.
    [InlineData("dAA -A dBA -B dAB -A dBA")]
    [InlineData("dAA -A dBA x xA x dAA -A dBA")]
    public void Shows_the_newest_finished_picture(string frames)
    {
        var canvas = UiFactory.Canvas("hud");
        var frame = UiFactory.Rect(canvas.Transform, "frame", new Vector2(200f, 200f));
        var a = new RenderTexture(8, 8) { Name = "A" };
        var b = new RenderTexture(8, 8) { Name = "B" };
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.targetTexture = a;
        cam.renderInterval = 2;
        var view = cam.GameObject.AddComponent<MiniMapView>();
        view.miniMapCamera = cam;
        view.frame = frame;
        view.spare = b;
        Engine.Frame(1f / 60f);
        var step = 0;
        foreach (var f in frames.Split(' '))
        {
            var into = cam.targetTexture;
            var drew = cam.DrawsThisPass();
            Assert.Equal(f[0] == 'd' || (f[0] == 'x' && drew), drew);
            if (drew)
            {
                Assert.Equal(f[1] == 'A' ? a : b, into);
            }
            if (f[0] != 'x')
            {
                view.Draw();
                Assert.True(ReferenceEquals(f[^1] == 'A' ? a : b, view.Shown), $"frame {step} ({f}) showed {view.Shown?.Name}");
            }
            step++;
        }
    }

    [Fact]
    public void Switched_off_shows_what_the_camera_draws()
    {
        MiniMapView.ShowsFinishedPicture = false;
        var canvas = UiFactory.Canvas("hud");
        var cam = new GameObject("cam").AddComponent<Camera>();
        var a = new RenderTexture(8, 8);
        cam.targetTexture = a;
        var view = cam.GameObject.AddComponent<MiniMapView>();
        view.miniMapCamera = cam;
        view.frame = UiFactory.Rect(canvas.Transform, "frame", new Vector2(200f, 200f));
        view.spare = new RenderTexture(8, 8);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(cam.DrawsThisPass());
            view.Draw();
            Assert.Same(a, view.Shown);
            Assert.Same(a, cam.targetTexture);
        }
    }
}
