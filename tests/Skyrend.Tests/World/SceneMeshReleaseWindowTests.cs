/*
 * Runs real windows and asks RaylibRenderer which meshes have a GPU copy at chosen frames. One
 * test moves from one scene to another and expects the old scene's mesh and camera image to go,
 * while a kept object's mesh is there again. The other stays in one scene and separates a mesh
 * that is merely out of view from one whose renderer was destroyed. Watch callbacks store the
 * answers in captured locals while the window lives, and the assertions read them after Run has
 * returned.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.World;

/// <summary>GPU copies of a scene's meshes and camera images leave with the scene, and their memory goes back to the system, in a real window (skipped without a display).</summary>
public sealed class SceneMeshReleaseWindowTests : IDisposable
{
    public SceneMeshReleaseWindowTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        // Tests that follow in this process start without a window again.
        Engine.IsHeadless = true;
        RenderSettings.Reset();
    }

    /// <summary>
    /// Builds a single triangle, half of a square, with normals towards a camera at negative z.
    /// Each call gives a new instance, so the renderer's copies can be told apart by mesh.
    /// </summary>
    static MeshData Quad()
    {
        var m = new MeshData();
        var grey = new Rgba(200, 200, 200);
        var a = m.AddVertex(new Vector3(-1, -1, 0), -Vector3.UnitZ, grey);
        var b = m.AddVertex(new Vector3(1, -1, 0), -Vector3.UnitZ, grey);
        var c = m.AddVertex(new Vector3(1, 1, 0), -Vector3.UnitZ, grey);
        m.AddTriangle(a, c, b);
        return m;
    }

    /// <summary>
    /// Gives a scene its main camera, five units in front of the mesh, so that the mesh is in view
    /// from the first frame.
    /// </summary>
    static void Shown(MeshData mesh)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        new GameObject("quad").AddComponent<MeshRenderer>().mesh = mesh;
    }

    /// <summary>
    /// Calls back with the number of its own updates, starting at 1. The count belongs to the
    /// instance, so the watch in a second scene starts over.
    /// </summary>
    sealed class Watch : Component
    {
        public Action<int>? onFrame;
        int frames;

        public override void Update() => onFrame?.Invoke(++frames);
    }

    [Fact]
    public void TheOldScenesMeshes_LeaveTheGpuWhenTheNextSceneDraws_KeptOnesComeBack()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var first = Quad();
        var second = Quad();
        var kept = Quad();
        var target = new RenderTexture(64, 64);
        // Each flag starts at the opposite of what is asserted, so a callback that never ran fails
        // the test. The equal trim counts do the same on Linux.
        bool firstCachedBefore = false, firstCachedAfter = true, secondCachedAfter = false, keptCachedAfter = false;
        bool targetBefore = false, targetAfter = true;
        int trimsBefore = 0, trimsAfter = 0;
        SceneManager.Register("MeshReleaseA", () =>
        {
            Shown(first);
            var stays = new GameObject("kept");
            stays.AddComponent<MeshRenderer>().mesh = kept;
            // This object outlives the scene change, so its mesh must have a copy in the second
            // scene too.
            GameObject.DontDestroyOnLoad(stays);
            var side = new GameObject("side camera").AddComponent<Camera>();
            side.Transform.Position = new Vector3(0, 0, -5);
            // The camera belongs to the first scene only; its image should lose its native side
            // when that scene leaves, though the test still holds the object.
            side.targetTexture = target;
            new GameObject("watch").AddComponent<Watch>().onFrame = n =>
            {
                if (n == 5)
                {
                    // By the fifth update the scene has been drawn. All three values are read
                    // before LoadScene, so they describe the first scene alone.
                    firstCachedBefore = RaylibRenderer.Current!.HasGpuCopy(first);
                    targetBefore = target.Native != null;
                    trimsBefore = NativeHeap.TrimsRequested;
                    SceneManager.LoadScene("MeshReleaseB");
                }
            };
        });
        SceneManager.Register("MeshReleaseB", () =>
        {
            Shown(second);
            new GameObject("watch").AddComponent<Watch>().onFrame = n =>
            {
                if (n == 5)
                {
                    // Five updates into the second scene its own mesh has been drawn and the old
                    // scene's copies should be gone.
                    var r = RaylibRenderer.Current!;
                    firstCachedAfter = r.HasGpuCopy(first);
                    secondCachedAfter = r.HasGpuCopy(second);
                    keptCachedAfter = r.HasGpuCopy(kept);
                    targetAfter = target.Native != null;
                    trimsAfter = NativeHeap.TrimsRequested;
                }
            };
        });
        // The wait must be long enough for five updates in both scenes, since nothing else ends
        // this run.
        var script = new ScriptRunner("wait 1.5\nquit\n", _ => { });
        Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = "MeshReleaseA", Script = script }));

        Assert.True(firstCachedBefore, "the first scene's mesh was never uploaded");
        Assert.False(firstCachedAfter, "the first scene's mesh stayed on the GPU after its scene left");
        Assert.True(secondCachedAfter);
        Assert.True(keptCachedAfter, "a kept object's mesh did not come back");
        Assert.True(targetBefore, "the first scene's camera never drew into its image");
        Assert.False(targetAfter, "the first scene's camera image stayed on the GPU after its scene left");
        // The trim count has to grow only on Linux; elsewhere it is not checked.
        if (OperatingSystem.IsLinux())
        {
            Assert.True(trimsAfter > trimsBefore, "the freed copies' native memory was not handed back to the system");
        }
    }

    [Fact]
    public void AMeshOutOfViewIsUploadedWithItsScene_AndKeptWhileItsRendererLives_OneWhoseRendererWentIsReleased()
    {
        if (!WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        // Three fates: wandering leaves the view but keeps its renderer, dropped loses its
        // renderer, and unseen is behind the camera from the start.
        var wandering = Quad();
        var dropped = Quad();
        var unseen = Quad();
        bool uploaded = false, unseenUploaded = false, wanderingAfter = false, droppedAfter = true;
        SceneManager.Register("MeshKeep", () =>
        {
            // Needed for its camera; the mesh shown here is not examined.
            Shown(Quad());
            var goes = new GameObject("goes");
            goes.AddComponent<MeshRenderer>().mesh = dropped;
            var away = new GameObject("wandering");
            away.AddComponent<MeshRenderer>().mesh = wandering;
            var behind = new GameObject("behind");
            behind.Transform.Position = new Vector3(0, 0, -50);
            behind.AddComponent<MeshRenderer>().mesh = unseen;
            new GameObject("watch").AddComponent<Watch>().onFrame = n =>
            {
                if (n == 5)
                {
                    var r = RaylibRenderer.Current!;
                    uploaded = r.HasGpuCopy(wandering) && r.HasGpuCopy(dropped);
                    unseenUploaded = r.HasGpuCopy(unseen);
                    // Behind the camera: culled, so never drawn again while it lives.
                    away.Transform.Position = new Vector3(0, 0, -50);
                    GameObject.Destroy(goes);
                }
                else if (n == 80)
                {
                    // 75 updates after the change. At one pass a frame, 20 unused passes plus up
                    // to 10 until the next search need only about 30.
                    var r = RaylibRenderer.Current!;
                    wanderingAfter = r.HasGpuCopy(wandering);
                    droppedAfter = r.HasGpuCopy(dropped);
                    // There is no script in this run, so the callback has to end it.
                    Application.Quit();
                }
            };
        });
        // A short scene: copies unused for 20 passes go, looked for every 10.
        RaylibRenderer.UnusedFrames = 20;
        RaylibRenderer.ReleaseEvery = 10;
        try
        {
            Assert.Equal(0, new WindowedHost().Run(new HostConfig { FirstScene = "MeshKeep" }));
        }
        finally
        {
            // These settings are static and outlive the window, so they are set back even when the
            // run fails.
            RaylibRenderer.UnusedFrames = 300;
            RaylibRenderer.ReleaseEvery = 120;
        }

        Assert.True(uploaded, "the meshes were never uploaded");
        Assert.True(unseenUploaded, "a mesh out of view was not uploaded with its scene");
        Assert.True(wanderingAfter, "a live renderer's mesh was dropped while it was out of view");
        Assert.False(droppedAfter, "a mesh whose renderer was destroyed stayed on the GPU");
    }
}
