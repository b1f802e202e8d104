/*
 * Follows a mesh from preparation to upload without a window. Prepare builds the GPU-ready form,
 * Stash files it under the mesh, and TakePrepared hands it over once or builds a new one if the
 * mesh has changed since.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.Runtime;

/// <summary>A mesh readied for the GPU ahead of its first draw is used once, and only while it is unedited.</summary>
public sealed class MeshPreparationTests
{
    static MeshData Triangle()
    {
        var m = new MeshData();
        var a = m.AddVertex(Vector3.Zero, -Vector3.UnitZ, Rgba.White);
        var b = m.AddVertex(Vector3.UnitX, -Vector3.UnitZ, Rgba.White);
        var c = m.AddVertex(Vector3.UnitY, -Vector3.UnitZ, Rgba.White);
        m.AddTriangle(a, c, b);
        return m;
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 6)]
    public void TheUpload_TakesThePreparationOnce_AndNeverAStaleOne(bool editedAfter, int verticesUploaded)
    {
        var mesh = Triangle();
        var ahead = RaylibRenderer.GpuMesh.Prepare(mesh);
        RaylibRenderer.Stash(mesh, ahead);
        if (editedAfter)
        {
            var a = mesh.AddVertex(new Vector3(2, 0, 0), -Vector3.UnitZ, Rgba.White);
            var b = mesh.AddVertex(new Vector3(3, 0, 0), -Vector3.UnitZ, Rgba.White);
            var c = mesh.AddVertex(new Vector3(2, 1, 0), -Vector3.UnitZ, Rgba.White);
            mesh.AddTriangle(a, c, b);
            // Announces the edit made after Prepare, so that the stashed copy counts as stale.
            mesh.MarkChanged();
        }
        var taken = RaylibRenderer.TakePrepared(mesh);
        Assert.Equal(!editedAfter, ReferenceEquals(ahead, taken));
        // The edited mesh has 3 + 3 = 6 vertices; a stale preparation would upload only 3.
        Assert.Equal(verticesUploaded, taken.Parts.Sum(p => p.Positions.Length));
        // The stash is empty after the first take, so a second one must build another object.
        Assert.NotSame(ahead, RaylibRenderer.TakePrepared(mesh));
    }
}
