using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Scenes;

/// <summary>Builds the "MainUI" scene.</summary>
public static class MainUISceneBuilder
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().clearColor = new Rgba(40, 70, 110);
        cam.Transform.Position = new Vector3(0, 1.5f, -6f);
        cam.Transform.LookAt(Vector3.Zero);

        var model = new GameObject("PlaceholderModel");
        model.AddComponent<MeshRenderer>().mesh = PlaceholderMeshes.Cube(1.6f, new Rgba(255, 176, 0));
        model.AddComponent<Spinner>();

        var marker = new GameObject("RightMarker");
        marker.AddComponent<MeshRenderer>().mesh = PlaceholderMeshes.Cube(0.5f, new Rgba(76, 217, 100));
        marker.Transform.Position = new Vector3(2.5f, 0, 0);

        new GameObject("Label").AddComponent<PlaceholderLabel>().text = "Skyrend";
    }
}
