/*
 * Checks how window settings are written, read back and applied. The file tests write JSON into a
 * directory unique to the test, then compare the DisplayOptions from Display.Load with the
 * expected ones by value. The last test goes through Display.Request and a canvas layout instead.
 * Engine state is static, so it is reset before and after a test.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.Runtime;

public sealed class DisplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "skyrend-display-" + Guid.NewGuid().ToString("N"));

    public DisplayTests()
    {
        Engine.Reset();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        Engine.Reset();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void WindowFile_RoundTrips_AndIsReplacedWhole()
    {
        var file = Path.Combine(dir, "window.json");
        var wanted = new DisplayOptions { Mode = WindowMode.Fullscreen, Width = 1600, Height = 900, FullWidth = 1920, FullHeight = 1080, VSync = false, FrameCap = 120, UiScale = 1.25f };
        Assert.True(Display.Save(file, wanted));
        Assert.Equal(wanted, Display.Load(file));
        // Nothing of the write is left beside it.
        Assert.Equal(["window.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void ReadAhead_IsTakenOnce_ByTheSameFileOnly()
    {
        var a = Path.Combine(dir, "a.json");
        var b = Path.Combine(dir, "b.json");
        Display.Save(a, new DisplayOptions { Width = 1600, Height = 900 });
        Display.Save(b, new DisplayOptions { Width = 1024, Height = 768 });
        Display.LoadAhead(a);
        // Asking for b while a's read-ahead is pending must give b's own 1024, not the values held
        // for a.
        Assert.Equal(1024, Display.Load(b).Width);
        Assert.Equal(1600, Display.Load(a).Width);
        // Once taken, a later load reads the file as it is now.
        Display.Save(a, new DisplayOptions { Width = 800, Height = 600 });
        Assert.Equal(800, Display.Load(a).Width);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"Width\": \"wide\"}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u00ff\u00fe")]
    [InlineData("{\"Mode\": \"Sideways\", \"Width\": 1600, \"Height\": 900}")]
    [InlineData("{\"Width\": 1600.5, \"Height\": 900}")]
    [InlineData("{\"Width\": {\"Value\": 1600}, \"Height\": 900}")]
    [InlineData("{\"Width\": 1600, \"Height\": 900} {}")]
    [InlineData("{\"Width\": 1600, \"Height\": 900")]
    public void UnreadableWindowFile_GivesTheDefaultWindow(string content)
    {
        // One bad entry gives up the whole file: "Sideways" beside a usable 1600 by 900 still has
        // to equal a plain new DisplayOptions.
        var file = Path.Combine(dir, "window.json");
        File.WriteAllText(file, content);
        Assert.Equal(new DisplayOptions(), Display.Load(file));
    }

    [Fact]
    public void UnknownEntries_AreSkipped()
    {
        var file = Path.Combine(dir, "window.json");
        File.WriteAllText(file, "{\"Later\": {\"Nested\": [1, {\"Width\": 5}]}, \"Width\": 1600, \"Mode\": \"borderless\", \"Height\": 900, \"Note\": null}");
        Assert.Equal(new DisplayOptions { Mode = WindowMode.Borderless, Width = 1600, Height = 900 }, Display.Load(file));
    }

    [Fact]
    public void AnEarlierWindowFile_KeepsItsSizeAndFullScreen()
    {
        var file = Path.Combine(dir, "window.json");
        File.WriteAllText(file, "{\"Width\":1440,\"Height\":810,\"FullScreen\":true}");
        // The older FullScreen flag maps to Borderless, not to WindowMode.Fullscreen.
        Assert.Equal(new DisplayOptions { Mode = WindowMode.Borderless, Width = 1440, Height = 810 }, Display.Load(file));
    }

    [Fact]
    public void HandEditedValues_AreBroughtIntoRange()
    {
        var file = Path.Combine(dir, "window.json");
        // Out-of-range entries come back as the defaults, except UiScale: 9 is held at MaxUiScale.
        // A mode given as a number counts as out of range too.
        File.WriteAllText(file, "{\"Mode\": 7, \"Width\": 20, \"Height\": 99999, \"FrameCap\": 45, \"UiScale\": 9, \"FullWidth\": 100, \"FullHeight\": 100}");
        var o = Display.Load(file);
        Assert.Equal(new DisplayOptions { UiScale = DisplayOptions.MaxUiScale }, o);
    }

    [Theory]
    [InlineData(1f, 1280, 720, 0.5625f)]
    [InlineData(1.5f, 1280, 720, 0.84375f)]
    [InlineData(0.75f, 1920, 1080, 0.6328125f)]
    public void UiScale_ScalesEveryCanvas(float uiScale, int w, int h, float expected)
    {
        // At scale 1 a 720 high screen gives 720 / 0.5625 = 1280 canvas units, and 1080 gives 1080
        // / 0.84375 = 1280 as well. The user's scale multiplies that factor: 0.84375 * 0.75 =
        // 0.6328125. The screen size has to be set before LayoutAll, which brings the canvas up to
        // date.
        Screen.Width = w;
        Screen.Height = h;
        var go = new GameObject("canvas");
        var canvas = go.AddComponent<Canvas>();
        Display.Request(Display.Current with { UiScale = uiScale });
        EventSystem.Current.LayoutAll();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, canvas.Size.X, 2);
    }
}
