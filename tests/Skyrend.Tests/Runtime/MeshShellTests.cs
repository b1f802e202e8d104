/*
 * Checks which triangles the renderer may cull from behind and what it adds for those it may not.
 * Build makes a mesh from a kind's name, Invert and AsGround alter it where a case asks, and
 * MeshShells.OpenTriangles then answers with null or with a flag per triangle. The second test
 * goes a step further, through GpuMesh.Prepare, and reads the index order of the twins appended
 * there. Each case builds its own mesh, so altering one in place affects no other.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Art;

namespace Skyrend.Tests.Runtime;

/// <summary>Only closed, outward shells are culled from behind; open pieces keep both sides through reversed twins.</summary>
public sealed class MeshShellTests
{
    static readonly Rgba Red = new(200, 40, 40);
    /// <summary>
    /// Differs from Red in the blue channel, 200 against 40, which is how the twin test tells the
    /// decal's triangles from the box's.
    /// </summary>
    static readonly Rgba Blue = new(40, 40, 200);

    static MeshData Build(string kind)
    {
        var b = new MeshBuilder(kind);
        switch (kind)
        {
            case "box":
                b.Box(Vector3.Zero, Vector3.One, Red);
                break;
            case "sphere":
                b.Sphere(Vector3.Zero, Vector3.One, 8, 5, Red);
                break;
            case "two boxes sharing an edge":
                b.Box(Vector3.Zero, Vector3.One, Red);
                // Centred on (1, 1, 0), it touches the first box only along the line x = y = 0.5,
                // so four faces meet at that edge instead of two.
                b.Box(new Vector3(1, 1, 0), Vector3.One, Blue);
                break;
            case "box with a decal":
                b.Box(Vector3.Zero, Vector3.One, Red);
                // Floats 0.02 in front of the box's face at z = 0.5, so none of its edges joins
                // the box.
                b.Decal(new Vector3(0, 0, 0.52f), new Vector3(0.2f, 0, 0), new Vector3(0, 0.2f, 0), Blue);
                break;
            case "mirrored box":
                using (b.MirrorX())
                {
                    b.Box(Vector3.Zero, Vector3.One, Red);
                }
                break;
            case "open tube":
                b.Tube(Vector3.Zero, Vector3.UnitZ * 3, 0.5f, 0.5f, 6, Red, caps: false);
                break;
            case "plate":
                b.Decal(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Red);
                break;
            case "rock":
                PrefabsMesh.Ball(b.Mesh, new Vector3(3.3f, 1.7f, -9.1f), new Vector3(3f, 2f, 2.6f), 2, Red, 0.45f, 11);
                break;
            case "crown":
                PrefabsMesh.Cone(b.Mesh, new Vector3(123.37f, 11.9f, -407.3f), 3.2f, 0f, 5.5f, 6, Red, 0.25f, 5);
                break;
            case "trunk":
                PrefabsMesh.Cone(b.Mesh, new Vector3(-688.28033f, 44.151222f, -385.96033f), 0.46f, 0.36f, 2.25f, 5, Red);
                break;
            case "sheet":
            case "sheet and a plate":
                // Wide enough that its inner quads, each edge shared, outnumber the rim's.
                for (var x = 0; x < 12; x++)
                {
                    for (var z = 0; z < 12; z++)
                    {
                        b.Quad(new Vector3(x, 0, z), new Vector3(x, 0, z + 1), new Vector3(x + 1, 0, z + 1), new Vector3(x + 1, 0, z), Red);
                    }
                }
                // The plate goes in last, behind the sheet's 288 triangles, because AsGround marks
                // triangles from the start of the list.
                if (kind == "sheet and a plate")
                {
                    b.Decal(new Vector3(5, 3, 5), Vector3.UnitX, Vector3.UnitY, Blue);
                }
                break;
            case "fan":
                Span<Vector3> ring = stackalloc Vector3[12];
                for (var i = 0; i < ring.Length; i++)
                {
                    // The negative angle runs the ring from +X towards -Z, counter-clockwise seen
                    // from above, so the fan faces up like the sheet.
                    var a = -MathF.Tau * i / ring.Length;
                    ring[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                }
                b.Polygon(ring, Red);
                break;
        }
        return b.Build();
    }

    // The same mesh with its first 12 x 12 quads as ground, whose underside is never seen.
    static MeshData AsGround(MeshData m)
    {
        var ground = new MeshData();
        for (var i = 0; i < m.VertexCount; i++)
        {
            ground.AddVertex(m.Positions[i], m.Normals[i], m.Colors[i]);
        }
        ground.Indices.AddRange(m.Indices);
        // For the sheet with a plate, 288 of 290 triangles become ground and the plate's two stay
        // outside. The minimum keeps the count within a smaller mesh.
        ground.GroundTriangles = Math.Min(ground.TriangleCount, 12 * 12 * 2);
        return ground;
    }

    static void Invert(MeshData m)
    {
        // Swapping the first two corners reverses the winding and leaves the third in place: (0,
        // 1, 2) becomes (1, 0, 2).
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            (m.Indices[i], m.Indices[i + 1]) = (m.Indices[i + 1], m.Indices[i]);
        }
        m.MarkChanged();
    }

    /// <summary>
    /// twins is the number of triangles expected to be flagged open; -1 stands for a null answer,
    /// where the mesh as a whole is not culled.
    /// </summary>
    [Theory]
    [InlineData("box", false, false, 0)]
    [InlineData("sphere", false, false, 0)]
    [InlineData("two boxes sharing an edge", false, false, 0)]
    [InlineData("mirrored box", false, false, 0)]
    [InlineData("box with a decal", false, false, 2)]
    [InlineData("rock", false, false, 0)]
    [InlineData("crown", false, false, 0)]
    [InlineData("trunk", false, false, 0)]
    [InlineData("box", true, false, -1)]
    [InlineData("open tube", false, false, -1)]
    [InlineData("plate", false, false, -1)]
    [InlineData("fan", false, false, -1)]
    [InlineData("sheet", false, false, -1)]
    [InlineData("sheet", false, true, 0)]
    [InlineData("sheet and a plate", false, false, -1)]
    [InlineData("sheet and a plate", false, true, 2)]
    public void OnlyClosedOutwardShells_AreCulled(string kind, bool inverted, bool ground, int twins)
    {
        var m = Build(kind);
        if (inverted)
        {
            Invert(m);
        }
        if (ground)
        {
            m = AsGround(m);
        }
        var open = MeshShells.OpenTriangles(m);
        Assert.Equal(twins < 0, open == null);
        if (open != null)
        {
            Assert.Equal(twins, open.Count(o => o));
        }
    }

    [Fact]
    public void TheDecalsTwins_FaceTheOtherWay_WithTheirColourCorner_Last()
    {
        var m = Build("box with a decal");
        var p = RaylibRenderer.GpuMesh.Prepare(m);
        Assert.True(p.Culled);
        var part = Assert.Single(p.Parts);
        Assert.Equal(m.TriangleCount, part.Singles);
        Assert.Equal(m.TriangleCount + 2, part.Indices.Length / 3);
        var decal = Enumerable.Range(0, part.Singles).Where(t => part.Colors[part.Indices[(t * 3) + 2]].B == Blue.B).ToArray();
        Assert.Equal(2, decal.Length);
        for (var k = 0; k < 2; k++)
        {
            // Twins start right after the single triangles and keep the decal's order, so twin k
            // belongs to decal triangle k.
            var twin = part.Singles + k;
            var (a, b, c) = (part.Indices[decal[k] * 3], part.Indices[(decal[k] * 3) + 1], part.Indices[(decal[k] * 3) + 2]);
            Assert.Equal([b, a, c], part.Indices.AsSpan(twin * 3, 3).ToArray());
        }
    }
}
