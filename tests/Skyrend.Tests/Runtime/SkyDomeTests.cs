using System.Numerics;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.Runtime;

public class SkyDomeTests
{
    // The per-pixel look-up: panorama column of a direction, with the clouds' drift added.
    static float Column(Vector3 d, float drift) => (MathF.Atan2(d.X, d.Z) / MathF.Tau) + 0.5f + drift;

    static float Wrapped(float a) => a - MathF.Round(a);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    [InlineData(0.93f)]
    public void TurnedDome_ShowsEachCornersSky_WhereThePerPixelLookUpFindsIt(float turn)
    {
        // A corner's texels are baked for its own direction; turned with the drift, the corner must land where the
        // per-pixel dome reads that same column, or the two ways drift apart.
        var dome = RaylibRenderer.BuildDome();
        var eye = new Vector3(10f, 50f, -30f);
        var world = RaylibRenderer.DomeWorld(eye, 3600f, turn);
        for (var i = 0; i < dome.VertexCount; i++)
        {
            var p = dome.Positions[i];
            if (MathF.Abs(p.Y) > 0.999f)
            {
                continue;
            }
            var d = Vector3.Normalize(Vector3.Transform(p, world) - eye);
            Assert.Equal(0f, Wrapped(Column(d, turn) - Column(p, 0f)), 3);
            Assert.Equal(p.Y, d.Y, 4);
        }
    }

    [Fact]
    public void Dome_KeepsACornerForEachSideOfTheSeamAndThePoles()
    {
        // Welded corners would share one place on the panorama: the seam's facets would then read it backwards.
        var dome = RaylibRenderer.BuildDome();
        var seam = Enumerable.Range(0, dome.VertexCount).Where(i => MathF.Abs(dome.Positions[i].X - 1f) < 1e-4f).ToList();
        Assert.Equal(2, seam.Count);
        Assert.Equal(1f, MathF.Abs(dome.UVs[seam[0]].X - dome.UVs[seam[1]].X), 4);
        var layout = GpuMeshWeldCount(dome);
        Assert.Equal(dome.VertexCount, layout);
    }

    static int GpuMeshWeldCount(MeshData dome) => RaylibRenderer.GpuMesh.Prepare(dome).Parts.Sum(p => p.Positions.Length);
}
