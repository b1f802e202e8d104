/*
 * Runs a real window for ten frames to check that GPU copies follow the lifetime of their
 * textures. The scene shows two pictures; a Watch component counts frames, destroys one picture at
 * frame 5, and at frame 10 collects garbage, calls UiRenderer.ReleaseDropped and quits. Results go
 * into captured locals and are asserted after the host returns. The check depends on no strong
 * reference to the dropped texture surviving, so take care when adding locals or captures.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

/// <summary>A UI picture its owner dropped gives its GPU copy back; one still held keeps it (skipped without a display).</summary>
public sealed class UiTextureReleaseWindowTests : IDisposable
{
    public UiTextureReleaseWindowTests() => Engine.Reset();

    /// <summary>
    /// Running a window changes static engine state, so headless mode is put back for the tests
    /// that follow.
    /// </summary>
    public void Dispose()
    {
        Engine.Reset();
        Engine.IsHeadless = true;
    }

    /// <summary>
    /// Calls onFrame with a frame number that starts at 1, since the counter is raised before the
    /// call.
    /// </summary>
    sealed class Watch : Component
    {
        public Action<int>? onFrame;
        int frames;

        public override void Update() => onFrame?.Invoke(++frames);
    }

    static Image Picture(Transform parent, UiTexture texture) =>
        UiFactory.Image(parent, "picture", new Vector2(200, 200), Color.White, sprite: new Sprite(texture));

    // Made here so that no local of the test keeps the picture alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (GameObject Shown, WeakReference<UiTexture> Texture) Dropped(Transform parent)
    {
        var texture = new UiTexture("dropped", 32, 32, c => c.Fill(Color.White));
        // Hands the texture out just through a weak reference; the strong path runs through the
        // shown object, which the caller must let go.
        return (Picture(parent, texture).GameObject, new WeakReference<UiTexture>(texture));
    }

    [Fact]
    public void APictureNothingHolds_LeavesTheGpu_AHeldOneStays()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        UiRuntime.Install();
        var kept = new UiTexture("kept", 32, 32, c => c.Fill(Color.White));
        WeakReference<UiTexture>? dropped = null;
        // The starting values are the failing ones, so a run that ends before frame 5 or 10 cannot
        // pass.
        bool droppedUploaded = false, keptUploaded = false, keptAfter = false, droppedAlive = true;
        var released = 0;
        SceneManager.Register("UiTextureRelease", () =>
        {
            var canvas = UiFactory.Canvas();
            Picture(canvas.Transform, kept);
            (GameObject? shown, dropped) = Dropped(canvas.Transform);
            new GameObject("watch").AddComponent<Watch>().onFrame = n =>
            {
                if (n == 5)
                {
                    droppedUploaded = dropped.TryGetTarget(out var d) && UiRenderer.IsResident(d);
                    keptUploaded = UiRenderer.IsResident(kept);
                    GameObject.Destroy(shown!);
                    // The lambda captures this variable, so leaving it set would keep the object,
                    // and through it the texture, reachable.
                    shown = null;
                }
                else if (n == 10)
                {
                    // The first collection finds dead objects, the wait lets their finalizers run,
                    // and the second frees what those were holding.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    droppedAlive = dropped.TryGetTarget(out _);
                    released = UiRenderer.ReleaseDropped();
                    // Using the kept texture here also keeps it captured, and so alive, through
                    // the collections.
                    keptAfter = UiRenderer.IsResident(kept);
                    Application.Quit();
                }
            };
        });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = "UiTextureRelease" }));

        Assert.True(droppedUploaded && keptUploaded, "the pictures were never uploaded");
        Assert.False(droppedAlive, "something still holds the dropped picture");
        Assert.Equal(1, released);
        Assert.True(keptAfter, "a picture still held lost its GPU copy");
    }
}
