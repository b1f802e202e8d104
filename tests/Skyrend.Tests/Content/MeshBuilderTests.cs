/*
 * Tests the mesh builder, the decal helper and the model node tree by their geometry, without
 * drawing anything. Solid builds one shape per name, and AssertOutward and SignedVolume then check
 * its triangles: outward winding, agreeing normals and positive volume. Smaller tests pin exact
 * volumes, paint coordinates, the vertex limit, decal facing and node paths. The shapes made by
 * Solid must share the centre (1, 2, 3), because the theory measures outwardness from that point.
 */
using System.Numerics;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Art;
using Vardo.Skyrend.Content;

namespace Skyrend.Tests.Content;

public class MeshBuilderTests
{
    /// <summary>Signed volume by the divergence theorem: positive when every face winds outward.</summary>
    internal static float SignedVolume(MeshData m)
    {
        var v = 0f;
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // Adds the signed volume of the tetrahedron between this triangle and the origin. For
            // a closed mesh the parts outside the solid cancel, so its position does not matter.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6;
        }
        return v;
    }

    /// <summary>
    /// Fits only shapes whose faces all look away from the given centre. A correct but hollowed
    /// shape could have faces that point back towards it and would fail.
    /// </summary>
    static void AssertOutward(MeshData m, Vector3 centre)
    {
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // The cross product follows the vertex order, so swapping two indices reverses it. Its
            // length is not normalised, since only the sign of the dot products is used; a
            // triangle without area gives 0 and fails.
            var geometric = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(geometric, m.Normals[m.Indices[i]]) > 0, "stored normal disagrees with the winding");
            Assert.True(Vector3.Dot(geometric, ((a + b + c) / 3) - centre) > 0, "face winds inward");
        }
    }

    public static TheoryData<string> Solids => new() { "box", "tube", "cone", "sphere", "loft", "mirroredBox", "rotatedTube" };

    static MeshData Solid(string kind)
    {
        var b = new MeshBuilder(kind);
        var centre = new Vector3(1, 2, 3);
        switch (kind)
        {
            case "box":
                b.Box(centre, new Vector3(2, 3, 4), Rgba.White);
                break;
            case "tube":
                b.Tube(centre - Vector3.UnitZ, centre + Vector3.UnitZ, 0.5f, 0.5f, 8, Rgba.White);
                break;
            case "cone":
                b.Tube(centre - Vector3.UnitY, centre + Vector3.UnitY, 0.8f, 0, 7, Rgba.White);
                break;
            case "sphere":
                b.Sphere(centre, new Vector3(1, 0.5f, 2), 8, 5, Rgba.White);
                break;
            case "loft":
                // The first values run from 2 to 4 around the shared z of 3, the second is the
                // shared y of 2, and the push below supplies x. The zero sizes at both ends close
                // the hull to a point.
                Span<Section> s = [new(2, 2, 0, 0), new(2.5f, 2, 0.5f, 0.6f), new(3.5f, 2, 0.6f, 0.7f), new(4, 2, 0, 0)];
                using (b.Push(new Vector3(1, 0, 0)))
                {
                    b.Loft(s, Profiles.Cabin, Rgba.White);
                }
                break;
            case "mirroredBox":
                using (b.MirrorX())
                {
                    // Placed at x = -1 so that mirroring brings it to the shared centre at +1. A
                    // mirror reverses winding, so the builder has to turn the triangles back for
                    // the outward check to pass.
                    b.Box(centre with { X = -centre.X }, new Vector3(2, 3, 4), Rgba.White);
                }
                break;
            default:
                // Combines a shift with a turn about three axes, so normals that were left
                // unrotated would disagree with the winding.
                using (b.Push(centre, Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 1.1f)))
                {
                    b.Tube(-Vector3.UnitX, Vector3.UnitX, 0.4f, 0.3f, 6, Rgba.White);
                }
                break;
        }
        return b.Build();
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_WindOutward_WithMatchingUnitNormals(string kind)
    {
        var m = Solid(kind);
        Assert.True(m.TriangleCount > 0);
        AssertOutward(m, new Vector3(1, 2, 3));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.True(SignedVolume(m) > 0);
    }

    [Fact]
    public void Box_EnclosesItsExactVolume()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(5, -1, 2), new Vector3(2, 3, 4), Rgba.White);
        // 2 × 3 × 4 = 24. The box lies away from the origin, which also shows that the volume sum
        // ignores position.
        Assert.Equal(24f, SignedVolume(b.Build()), 3);
    }

    [Fact]
    public void Wedge_DropsTheCollapsedFrontFace()
    {
        var b = new MeshBuilder();
        b.Wedge(Vector3.Zero, new Vector3(2, 2, 2), Rgba.White);
        var m = b.Build();
        // Bottom, slope and back are quads; the two sides are triangles; the front has no area.
        Assert.Equal(8, m.TriangleCount);
        // Half of the 2 × 2 × 2 box around it, so 8 / 2 = 4.
        Assert.Equal(4f, SignedVolume(m), 3);
    }

    [Fact]
    public void Paint_SeesModelSpaceFaceCentres()
    {
        var b = new MeshBuilder();
        // The left face is centred at x = -0.5 locally but at 9.5 after the push. Only paint that
        // is given model space coordinates makes every face red; local ones would leave some blue,
        // with R at 0.
        var paint = new Paint((p, _) => p.X > 0 ? new Rgba(255, 0, 0) : new Rgba(0, 0, 255));
        using (b.Push(new Vector3(10, 0, 0)))
        {
            b.Box(Vector3.Zero, Vector3.One, paint);
        }
        Assert.All(b.Build().Colors, c => Assert.Equal(255, c.R));
    }

    [Fact]
    public void Build_RefusesMoreVerticesThanSixteenBitIndices()
    {
        var b = new MeshBuilder();
        // A box needs four vertices on each of six faces to keep flat normals, so 2800 boxes make
        // 67,200, past the 65,536 that 16-bit indices can address. The boxes are accepted and the
        // refusal comes from Build.
        for (var i = 0; i < 2800; i++)
        {
            b.Box(new Vector3(i, 0, 0), Vector3.One, Rgba.White);
        }
        Assert.Throws<InvalidOperationException>(() => b.Build());
    }

    [Fact]
    public void Decals_FaceTheViewerOnBothSides()
    {
        var b = new MeshBuilder();
        // The callback draws the text once per side, with the centre and axes it is handed.
        // Vertices at positive x must then have normals towards +x, and those at negative x
        // towards -x.
        Decals.BothSides(new Vector3(1, 0, 0), (c, r, u) => Decals.Text(b, "AH1", c, r, u, 0.5f, Rgba.White));
        var m = b.Build();
        Assert.True(m.TriangleCount > 0);
        for (var i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(MathF.Sign(m.Positions[i].X), MathF.Sign(m.Normals[i].X));
            Assert.InRange(MathF.Abs(m.Normals[i].X), 0.999f, 1.001f);
        }
    }

    [Fact]
    public void Node_PathsAndMatrices_FollowTheChildChain()
    {
        var root = new ModelNode("root");
        var a = root.Add("a", new Vector3(1, 0, 0), null, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        a.Add("b", new Vector3(0, 0, 2));
        // Find follows a path from the node it is called on and does not search deeper levels, so
        // a grandchild needs its full path.
        Assert.Null(root.Find("b"));
        Assert.Same(a.Children[0], root.Find("a/b"));
        var m = root.MatrixOf("a/b")!.Value;
        // b sits 2 m along a's forward, which a's quarter turn points at +x.
        var p = Vector3.Transform(Vector3.Zero, m);
        // The parent's offset of 1 plus the child's 2, turned onto x, gives 3. Applying the
        // rotation to the parent's own offset as well would move the point off this spot.
        Assert.Equal(3f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
    }
}
