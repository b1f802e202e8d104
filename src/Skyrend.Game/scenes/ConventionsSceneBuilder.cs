using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Scenes;

/// <summary>
/// A development scene that shows the world conventions at a glance: the camera faces +z, a turning block stands
/// at the origin and a green marker at +x, which must appear on the right of the screen.
/// </summary>
public static class ConventionsSceneBuilder
{
    public const string Name = "Conventions";

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>().clearColor = new Rgba(40, 70, 110);
        cam.Transform.Position = new Vector3(0, 1.5f, -6f);
        cam.Transform.LookAt(Vector3.Zero);

        var model = new GameObject("PlaceholderModel");
        model.AddComponent<MeshRenderer>().mesh = PlaceholderMeshes.Cube(1.6f, new Rgba(255, 176, 0));
        model.AddComponent<Spinner>();

        var marker = new GameObject("RightMarker");
        marker.AddComponent<MeshRenderer>().mesh = PlaceholderMeshes.Cube(0.5f, new Rgba(76, 217, 100));
        marker.Transform.Position = new Vector3(2.5f, 0, 0);

        new GameObject("Label").AddComponent<PlaceholderLabel>().text = "+x is on the right";
    }
}

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 45f;

    public override void Update() => Transform.Rotate(new Vector3(0, degreesPerSecond * Time.DeltaTime, 0), Space.World);
}

/// <summary>The scene's caption, centred near the top of the screen, in the built-in font (no canvas needed).</summary>
public sealed class PlaceholderLabel : Component, IScreenLayer
{
    public string text = "";

    public int Order => 100;

    public override void OnEnable() => RenderHooks.AddLayer(this);

    public override void OnDisable() => RenderHooks.RemoveLayer(this);

    public void Draw()
    {
        var size = Math.Max(24, Screen.Height / 12);
        ScreenText.Draw(text, (Screen.Width / 2) - (text.Length * size / 4), Screen.Height / 12, size, Rgba.White);
    }
}

public static class PlaceholderMeshes
{
    /// <summary>A flat-shaded cube whose faces are shaded a little differently so its turning reads.</summary>
    public static MeshData Cube(float size, Rgba color)
    {
        var m = new MeshData { Name = "cube" };
        var h = size / 2;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var shade = 1f;
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var b = m.VertexCount;
            var col = color.Scale(shade);
            shade -= 0.08f;
            m.AddVertex(c - (u * h) - (v * h), n, col);
            m.AddVertex(c + (u * h) - (v * h), n, col);
            m.AddVertex(c + (u * h) + (v * h), n, col);
            m.AddVertex(c - (u * h) + (v * h), n, col);
            m.AddTriangle(b, b + 1, b + 2);
            m.AddTriangle(b, b + 2, b + 3);
        }
        return m;
    }
}
