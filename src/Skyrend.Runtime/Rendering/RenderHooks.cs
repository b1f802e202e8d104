namespace Skyrend.Runtime.Rendering;

/// <summary>
/// Something drawn in screen space after the 3D pass (UI canvases, HUD markers, debug overlays), in ascending
/// <see cref="Order"/>. Only the windowed host calls <see cref="Draw"/>, inside raylib's BeginDrawing/EndDrawing;
/// headless runs never do, so implementations may call raylib freely there.
/// </summary>
public interface IScreenLayer
{
    int Order { get; }

    /// <summary>
    /// Once a frame with a world to draw, after the world is handed to the rasterizer and before the picture is
    /// copied into the window, which waits for it: CPU work done here (building a draw list) overlaps the
    /// rasterizer's instead of following it. <see cref="Draw"/> still follows, in every frame.
    /// </summary>
    void Prepare()
    {
    }

    void Draw();
}

/// <summary>A read-only view of the screen layers whose enumerator is a struct (no allocation per frame).</summary>
public readonly struct LayerList(List<IScreenLayer> list) : IReadOnlyList<IScreenLayer>
{
    public int Count => list.Count;

    public IScreenLayer this[int index] => list[index];

    public List<IScreenLayer>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<IScreenLayer> IEnumerable<IScreenLayer>.GetEnumerator() => list.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}

/// <summary>The hooks the windowed host calls each frame; the renderer and the UI register here.</summary>
public static class RenderHooks
{
    static readonly List<IScreenLayer> layers = new();

    /// <summary>Draws the 3D world (cameras, meshes, effects) into the back buffer. Set by the renderer.</summary>
    public static Action? DrawWorld { get; set; }

    /// <summary>Called once after the window and GL context exist, before the first frame.</summary>
    public static event Action? GraphicsReady;

    /// <summary>Called once before the window closes, so GPU resources are freed while the context lives.</summary>
    public static event Action? GraphicsClosing;

    /// <summary>The layers in drawing order; a foreach over it allocates nothing.</summary>
    public static LayerList Layers => new(layers);

    public static void AddLayer(IScreenLayer layer)
    {
        if (layers.Contains(layer))
        {
            return;
        }
        var i = layers.Count;
        while (i > 0 && layers[i - 1].Order > layer.Order)
        {
            i--;
        }
        layers.Insert(i, layer);
    }

    public static void RemoveLayer(IScreenLayer layer) => layers.Remove(layer);

    /// <summary>Off: the layers do all their work when they draw (for comparisons).</summary>
    internal static bool PrepareEarly = true;

    internal static void PrepareLayers()
    {
        if (!PrepareEarly)
        {
            return;
        }
        for (var i = 0; i < layers.Count; i++)
        {
            layers[i].Prepare();
        }
    }

    internal static void RaiseGraphicsReady() => GraphicsReady?.Invoke();

    internal static void RaiseGraphicsClosing() => GraphicsClosing?.Invoke();

    public static void Clear()
    {
        layers.Clear();
        DrawWorld = null;
        GraphicsReady = null;
        GraphicsClosing = null;
    }
}
