namespace Skyrend.Runtime.Rendering;

/// <summary>What the windowed renderer does for <see cref="Graphics"/>; absent headless.</summary>
internal interface IGraphicsBackend
{
    void Blit(Texture? source, RenderTexture? destination, Material? material, int pass);

    void ReleaseTexture(Texture texture);

    void SetTargetFrameRate(int fps);
}

/// <summary>Drawing requests outside the scene graph: image copies through shaders, and the frame-rate cap.</summary>
public static class Graphics
{
    static int targetFrameRate = 60;

    internal static IGraphicsBackend? Backend { get; set; }

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen, or whatever
    /// the current image effect writes to) through a pass of <paramref name="material"/>, or copies it unchanged
    /// without one. Meant for <see cref="ImageEffect.OnRenderImage"/>; does nothing headless.
    /// </summary>
    public static void Blit(Texture? source, RenderTexture? destination, Material? material = null, int pass = 0) =>
        Backend?.Blit(source, destination, material, pass);

    /// <summary>
    /// Does the slow, CPU half of a mesh's upload now, on any thread (a worker behind a loading bar), so the frame
    /// that first draws it only copies the result. Does nothing headless; a mesh edited afterwards is readied afresh.
    /// </summary>
    public static void PrepareAhead(MeshData mesh) => RaylibRenderer.PrepareAhead(mesh);

    /// <summary>Whether full-screen image effects can run: only with a window's renderer, never headless.</summary>
    public static bool SupportsImageEffects => Backend != null;

    /// <summary>Frames per second the windowed host waits for (0: as fast as it can). 60 unless changed.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = Math.Max(0, value);
            Backend?.SetTargetFrameRate(targetFrameRate);
        }
    }
}

/// <summary>Counts of the last drawn frame, for the statistics overlay and benchmarks.</summary>
public static class RenderStats
{
    public static int DrawCalls { get; internal set; }

    public static int Triangles { get; internal set; }

    /// <summary>Of <see cref="Triangles"/>, those drawn with one side culled: about half of them, their backs, never reach setup.</summary>
    public static int OneSidedTriangles { get; internal set; }

    public static int Particles { get; internal set; }

    /// <summary>Mesh renderers skipped because they were outside the view or lost in the fog.</summary>
    public static int Culled { get; internal set; }

    /// <summary>Share of the window's resolution the world was drawn at (see <see cref="RenderSettings.DynamicResolution"/>).</summary>
    public static float RenderScale { get; internal set; } = 1f;

    /// <summary>Main-thread milliseconds of the world pass, including waits for the GPU to finish the picture.</summary>
    public static double WorldPassMilliseconds { get; internal set; }
}
