/*
 * Builds a flat test square from two triangles, with a mesh and object of its own per call, so
 * tests can change one without touching another.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.World;

internal static class TestMeshes
{
    /// <summary>An unlit square facing the camera (−z), in the xy plane.</summary>
    public static MeshRenderer Square(string name, Vector3 at, float half, Rgba colour)
    {
        var m = new MeshData();
        // White vertices leave the colour to the tint; the side is twice half.
        var a = m.AddVertex(new Vector3(-half, -half, 0), -Vector3.UnitZ, Rgba.White);
        var b = m.AddVertex(new Vector3(half, -half, 0), -Vector3.UnitZ, Rgba.White);
        var c = m.AddVertex(new Vector3(half, half, 0), -Vector3.UnitZ, Rgba.White);
        var d = m.AddVertex(new Vector3(-half, half, 0), -Vector3.UnitZ, Rgba.White);
        // Both triangles share the diagonal a–c and wind the same way.
        m.AddTriangle(a, c, b);
        m.AddTriangle(a, d, c);
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = m;
        r.shading = Shading.Unlit;
        r.tint = colour;
        return r;
    }
}
