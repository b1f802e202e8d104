using System.Diagnostics;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.Runtime;

/// <summary>
/// Real X events against the windowed host (skipped without a display or xdotool): a 1 ms click and a key tap both
/// begin and end between two frames, and must still arrive as a press and a release.
/// </summary>
public sealed class QuickTapWindowTests : IDisposable
{
    const string SceneName = "QuickTapTest";

    public QuickTapWindowTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        Engine.IsHeadless = true;
    }

    sealed class Driver : Component
    {
        public static string XdotoolArgs = "";
        public static int Clicks, PointerDowns, PointerUps, KeyDowns, KeyUps, FramesKeyHeld;
        public static bool Finished;
        public Button? Target;
        Process? tool;
        int frame, framesAfterTool;

        public override void Update()
        {
            frame++;
            if (Input.GetPointerDown())
            {
                PointerDowns++;
            }
            if (Input.GetPointerUp())
            {
                PointerUps++;
            }
            if (Input.GetKeyDown(Key.K))
            {
                KeyDowns++;
            }
            if (Input.GetKeyUp(Key.K))
            {
                KeyUps++;
            }
            if (Input.GetKey(Key.K))
            {
                FramesKeyHeld++;
            }
            // Let the window settle before sending anything to it.
            if (frame == 20)
            {
                var (min, max) = Target!.GetComponent<RectTransform>()!.ScreenBounds;
                var win = Raylib_cs.Raylib.GetWindowPosition();
                var at = win + ((min + max) / 2);
                // Hover first and wait, as a hand would; then the quick ones.
                tool = Process.Start(new ProcessStartInfo("xdotool",
                    $"mousemove --sync {(int)at.X} {(int)at.Y} sleep 0.4 {XdotoolArgs}")
                { UseShellExecute = false });
            }
            if (tool is { HasExited: true } && ++framesAfterTool > 20)
            {
                Finished = true;
                Application.Quit();
            }
            // A hard stop in frames, so a stuck tool never hangs the suite.
            if (frame > 3000)
            {
                Application.Quit();
            }
        }
    }

    static void Build()
    {
        var canvas = UiFactory.Canvas("TapCanvas");
        var button = UiFactory.Button(canvas.Transform, "tapTarget", "TAP", new Vector2(400, 240));
        button.OnClick.AddListener(() => Driver.Clicks++);
        new GameObject("driver").AddComponent<Driver>().Target = button;
    }

    static bool XdotoolPresent() =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) == true;

    [Fact]
    public void OneFrameClickAndKeyTap_ArriveAsPressAndRelease()
    {
        if (!WindowedHost.DisplayAvailable || !OperatingSystem.IsLinux() || !XdotoolPresent())
        {
            Assert.Skip("needs an X display and xdotool (run under xvfb-run -a)");
        }
        Driver.Clicks = Driver.PointerDowns = Driver.PointerUps = Driver.KeyDowns = Driver.KeyUps = Driver.FramesKeyHeld = 0;
        Driver.Finished = false;
        // xdotool's click holds the button about 1 ms and its key tap as briefly: both fit between two frames.
        Driver.XdotoolArgs = "click 1 sleep 0.4 key --delay 0 k sleep 0.4 click 1";
        UiRuntime.Install();
        SceneManager.Register(SceneName, Build);
        var code = new WindowedHost().Run(new HostConfig { FirstScene = SceneName });

        Assert.Equal(0, code);
        Assert.True(Driver.Finished, "xdotool did not finish");
        Assert.Equal(2, Driver.Clicks);
        Assert.Equal(2, Driver.PointerDowns);
        Assert.Equal(2, Driver.PointerUps);
        Assert.Equal(1, Driver.KeyDowns);
        Assert.Equal(1, Driver.KeyUps);
        Assert.Equal(1, Driver.FramesKeyHeld);
    }
}
