/*
 * Checks that a model tree becomes engine objects with its parts in place, and that its coarser
 * meshes keep their shape and are picked at the right size on screen. Most tests build a ModelNode
 * tree by name, pass it to ModelObjects.Create and inspect the transforms or MeshRenderer
 * components that come out. The last two use small hand-made meshes instead, so their limits can
 * be worked out on paper.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Art;
using Vardo.Skyrend.Content;

namespace Skyrend.Tests.Content;

public sealed class ModelObjectsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the shared engine is reset before and
    /// after each one and objects can't carry over into the next.
    /// </summary>
    public ModelObjectsTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void Helicopter_BecomesAnInstantiableTree_WithLaunchPointsWhereTheModelPutsThem()
    {
        var model = Helicopters.Build("APACHE64");
        var template = ModelObjects.Create(model);
        Assert.Equal(Tags.Player, template.Tag);

        var heli = EngineObject.Instantiate(template, new Vector3(100, 50, 0), Quaternion.Identity);
        foreach (var path in new[] { PartNames.RocketPos2Path, PartNames.MissilePos2Path })
        {
            var point = heli.Transform.Find(PartNames.WeaponRack + "/" + path);
            Assert.NotNull(point);
            // The spawn position can simply be added because the instance has no rotation; for a
            // turned one the model-space point would have to be rotated first.
            var expected = Vector3.Transform(Vector3.Zero, model.MatrixOf(PartNames.WeaponRack + "/" + path)!.Value) + new Vector3(100, 50, 0);
            Assert.True(Vector3.Distance(expected, point!.Position) < 1e-3f);
        }
        var meshes = model.Walk().Count(w => w.Node.Mesh != null);
        Assert.Equal(meshes, heli.GetComponentsInChildren<MeshRenderer>().Length);
    }

    [Fact]
    public void PlayerHelicopter_JoinsItsRigidParts_KeepingTheirPlaceColoursAndPoints()
    {
        var model = Helicopters.Build("APACHE64");
        var rigid = new[] { PartNames.Body, PartNames.Tail, PartNames.WeaponRack, PartNames.WeaponRack + "/" + PartNames.RocketPodLeft };
        // Vertices, colours and launch points are recorded first because JoinRigid changes this
        // model in place and leaves nothing to compare with afterwards.
        var before = rigid.SelectMany(p => Placed(model, p)).ToList();
        var colours = rigid.SelectMany(p => model.Find(p)!.Mesh!.Colors).ToHashSet();
        var points = new[] { PartNames.WeaponRack + "/" + PartNames.RocketPos1Path, PartNames.WeaponRack + "/" + PartNames.MissilePos2Path };
        var pointsBefore = points.Select(p => model.MatrixOf(p)!.Value.Translation).ToArray();
        var rotorMesh = model.Find(PartNames.MainRotor)!.Mesh;

        model.JoinRigid(PartNames.Body, rigid);

        var body = model.Find(PartNames.Body)!.Mesh!;
        var after = Placed(model, PartNames.Body);
        Assert.Equal(before.Count, after.Count);
        // Order is free, so each old vertex only needs some joined vertex within a thousandth of a
        // unit (1e-6 is the square). The equal counts above rule out extra vertices.
        Assert.All(before, p => Assert.Contains(after, q => Vector3.DistanceSquared(p, q) < 1e-6f));
        Assert.Equal(colours, body.Colors.ToHashSet());
        // The first path is the body that takes in the others, so it is skipped. The other nodes
        // must stay, without a mesh, since launch points beneath them are still found by path.
        Assert.All(rigid.Skip(1), p => Assert.Null(model.Find(p)!.Mesh));
        Assert.Equal(pointsBefore, points.Select(p => model.MatrixOf(p)!.Value.Translation));
        // Moving parts keep their own mesh and node, so they still turn on their own.
        Assert.Same(rotorMesh, model.Find(PartNames.MainRotor)!.Mesh);

        static List<Vector3> Placed(ModelNode model, string path)
        {
            var m = model.MatrixOf(path)!.Value;
            return model.Find(path)!.Mesh!.Positions.Select(p => Vector3.Transform(p, m)).ToList();
        }
    }

    public static TheoryData<string> FarUnits => new() { "e_zhishengji", "tank", "missileTurret", "destroyer", "missileBoat", "destroyer_wreck" };

    [Theory]
    [MemberData(nameof(FarUnits))]
    public void FarModel_KeepsEveryPartsExtent_ForFarFewerTriangles(string name)
    {
        var model = ModelNode.WithFarMeshes(() => ModelCatalog.Build(name)!);
        int near = 0, far = 0;
        foreach (var (node, _) in model.Walk())
        {
            if (node.Mesh == null)
            {
                continue;
            }
            // A part with no far mesh counts with its near one in both sums, so it passes the box
            // check and still weighs on the total below.
            var coarse = node.FarMesh ?? node.Mesh;
            near += node.Mesh.TriangleCount;
            far += coarse.TriangleCount;
            // The silhouette's reach: the coarse part spans the same box, give or take a tenth of its size.
            var (a0, a1) = node.Mesh.Bounds();
            var (b0, b1) = coarse.Bounds();
            var size = (a1 - a0).Length();
            Assert.True(Vector3.Distance(a0, b0) <= size * 0.1f && Vector3.Distance(a1, b1) <= size * 0.1f,
                $"{name}/{node.Name}: {a0}..{a1} against {b0}..{b1}");
        }
        // The limit holds for the whole model, not for each part: 1000 near triangles allow at
        // most 700 far ones, however they are spread.
        Assert.True(far <= near * 0.7f, $"{name}: {far} of {near} triangles far away");
        var template = ModelObjects.Create(model);
        Assert.Contains(template.GetComponentsInChildren<MeshRenderer>(), r => r.farMesh != null && r.farPixels > 0f);
    }

    [Theory]
    [MemberData(nameof(FarUnits))]
    public void TinyModel_KeepsEachPartsReachAndColours(string name)
    {
        var model = ModelNode.WithFarMeshes(() => ModelCatalog.Build(name)!);
        var tinyParts = 0;
        foreach (var (node, _) in model.Walk())
        {
            if (node.TinyMesh is not { } tiny)
            {
                continue;
            }
            tinyParts++;
            // The tiny mesh is measured against the far mesh where there is one, so the limits are
            // relative to the next finer level: 100 triangles there allow 60 here.
            var source = node.FarMesh ?? node.Mesh!;
            Assert.True(tiny.TriangleCount <= source.TriangleCount * 0.6f, $"{name}/{node.Name}: {tiny.TriangleCount} of {source.TriangleCount}");
            var (a0, a1) = source.Bounds();
            var (b0, b1) = tiny.Bounds();
            var size = (a1 - a0).Length();
            Assert.True(Vector3.Distance(a0, b0) <= size * 0.15f && Vector3.Distance(a1, b1) <= size * 0.15f,
                $"{name}/{node.Name}: {a0}..{a1} against {b0}..{b1}");
            // Each face keeps a colour of its own part: no blends, no colour from elsewhere.
            var colours = source.Colors.ToHashSet();
            Assert.All(tiny.Colors, c => Assert.Contains(c, colours));
        }
        // Parts without a tiny mesh are skipped above, so without this count a model with none at
        // all would pass unchecked.
        Assert.True(tinyParts > 0, $"{name}: no part has a tiny mesh");
        var template = ModelObjects.Create(model);
        Assert.Contains(template.GetComponentsInChildren<MeshRenderer>(), r => r.tinyMesh != null && r.tinyPixels > 0f);
    }

    [Fact]
    public void TinyMesh_IsLeftOut_WhereAThinPartWouldFoldAway()
    {
        var grey = new Rgba(90, 90, 90);
        // A 4 m bar a tenth of a metre thick: every face has two corners in one cell, so nothing would be left.
        var bar = new MeshBuilder("bar");
        bar.Box(Vector3.Zero, new Vector3(0.1f, 0.1f, 4f), grey);
        Assert.Null(MeshClusters.Simplify(bar.Build(), 0.5f));
        // As thin but wide: its faces span cells both ways, so it stays a plate of the same reach.
        var plate = new MeshBuilder("plate");
        plate.Box(Vector3.Zero, new Vector3(3f, 0.1f, 4f), grey);
        var tiny = MeshClusters.Simplify(plate.Build(), 0.5f);
        Assert.NotNull(tiny);
        var (min, max) = tiny!.Bounds();
        // The limits are four fifths of the plate's 3 by 4 units, which leaves room for corners
        // drawn inwards by the 0.5 cells.
        Assert.True(max.X - min.X > 2.4f && max.Z - min.Z > 3.2f, $"{min}..{max}");
    }

    [Fact]
    public void FarMesh_IsChosenBySizeOnScreen_TinyBelowThat_AndFarAlwaysFromAbove()
    {
        // The three points lie on one line, as only the bounding sphere matters here: centre at
        // the origin, radius 1. The other two meshes stay empty and are told apart by reference.
        var mesh = new MeshData();
        mesh.AddVertex(new Vector3(-1, 0, 0), Vector3.UnitY, Rgba.White);
        mesh.AddVertex(new Vector3(1, 0, 0), Vector3.UnitY, Rgba.White);
        mesh.AddVertex(Vector3.Zero, Vector3.UnitY, Rgba.White);
        mesh.AddTriangle(0, 2, 1);
        var coarse = new MeshData();
        var r = new GameObject("unit").AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.farMesh = coarse;
        r.farPixels = 36f;
        // 60 degrees of view on 720 lines: about 624 pixels a radian, so a radius of 1 spans 36 pixels at 17.3.
        var perRadian = 720f / (2f * MathF.Tan(MathF.PI / 6f));
        var (center, radius) = mesh.BoundingSphere;
        Assert.Equal(1f, radius, 3);
        var tiny = new MeshData();
        r.tinyMesh = tiny;
        r.tinyPixels = 12f;
        // 12 pixels at 52.
        foreach (var (distance, orthographic, expected) in new[]
                 {
                     (5f, false, mesh), (16.5f, false, mesh), (18f, false, coarse), (50f, false, coarse), (54f, false, tiny),
                     (400f, false, tiny), (5f, true, coarse), (400f, true, coarse),
                 })
        {
            var eye = center + new Vector3(0, 0, -distance);
            var chosen = RaylibRenderer.ChooseMesh(r, eye, perRadian, orthographic);
            Assert.True(ReferenceEquals(chosen, expected), $"at {distance} (orthographic {orthographic})");
        }
    }
}
