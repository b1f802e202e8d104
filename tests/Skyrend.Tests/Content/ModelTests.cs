/*
 * Holds the built models to what other code needs of them: well-formed meshes, named parts, tags,
 * and rotors, muzzles and seats that face the right way. Each theory runs once per model name,
 * taken from the catalogue, the helicopter roster or inline rows. Small helpers turn a part's path
 * into a position, an axis or a bounding box in the root's space through MatrixOf. The checks take
 * +Z as forward and +Y as up.
 */
using System.Numerics;
using Vardo.Skyrend;
using Vardo.Skyrend.Art;
using Vardo.Skyrend.Content;

namespace Skyrend.Tests.Content;

public class ModelTests
{
    public static TheoryData<string> AllModels()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in ModelCatalog.All)
        {
            data.Add(name);
        }
        return data;
    }

    public static TheoryData<string> RosterNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in HelicopterRoster.Names)
        {
            data.Add(name);
        }
        return data;
    }

    /// <summary>
    /// Takes the part's own origin through its matrix into the root's space. The path must exist,
    /// or reading the null matrix throws.
    /// </summary>
    static Vector3 Position(ModelNode root, string path) => Vector3.Transform(Vector3.Zero, root.MatrixOf(path)!.Value);

    /// <summary>
    /// TransformNormal leaves out the translation and Normalize takes out the scale, so each
    /// component of the result is the cosine to that axis and can be held against limits such as
    /// 0.99.
    /// </summary>
    static Vector3 Axis(ModelNode root, string path, Vector3 local) => Vector3.Normalize(Vector3.TransformNormal(local, root.MatrixOf(path)!.Value));

    /// <summary>
    /// Transforms each vertex rather than the corners of a local box, so the result stays tight for
    /// turned parts. The limits start inside out, so the first vertex sets both.
    /// </summary>
    static (Vector3 Min, Vector3 Max) MeshBounds(ModelNode root, params string[] paths)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var path in paths)
        {
            var node = root.Find(path)!;
            var m = root.MatrixOf(path)!.Value;
            foreach (var p in node.Mesh!.Positions)
            {
                var q = Vector3.Transform(p, m);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        return (min, max);
    }

    [Theory]
    [MemberData(nameof(AllModels))]
    public void EveryModel_HasDrawableMeshes(string name)
    {
        var model = ModelCatalog.Build(name)!;
        Assert.Equal(Quaternion.Identity, model.LocalRotation);
        var meshes = 0;
        foreach (var (node, _) in model.Walk())
        {
            var m = node.Mesh;
            if (m == null)
            {
                continue;
            }
            meshes++;
            Assert.InRange(m.VertexCount, 3, MeshBuilder.MaxVertices);
            Assert.Equal(m.VertexCount, m.Normals.Count);
            Assert.Equal(m.VertexCount, m.Colors.Count);
            Assert.Equal(m.VertexCount, m.UVs.Count);
            Assert.Equal(0, m.Indices.Count % 3);
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
            Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
            // The cross product of two edges must point to the same side as the first corner's
            // normal: (0,0,0), (0,0,1), (1,0,0) gives (0,1,0), which suits an upward normal. A
            // triangle without area gives zero and fails too.
            for (var t = 0; t < m.Indices.Count; t += 3)
            {
                var a = m.Positions[m.Indices[t]];
                var g = Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a);
                Assert.True(Vector3.Dot(g, m.Normals[m.Indices[t]]) > 0, $"{node.Name}: triangle {t / 3} winds against its normal");
            }
            // Catches what the loop can't: a part whose winding and normals both point inwards
            // agrees with itself, but its signed volume is negative.
            Assert.True(MeshBuilderTests.SignedVolume(m) > 0, $"{node.Name} is inside out");
        }
        Assert.True(meshes > 0);
    }

    [Theory]
    [MemberData(nameof(RosterNames))]
    public void Helicopter_CarriesEveryPartTheBattleLooksUp(string name)
    {
        var heli = Helicopters.Build(name);
        Assert.Equal(name, heli.Name);
        Assert.Equal(Tags.Player, heli.Tag);
        // The spelled-out paths pin the node names themselves, so renaming one of those nodes
        // fails here, while the entries from PartNames follow their constants.
        foreach (var path in new[]
        {
            PartNames.MainRotor, PartNames.TailRotor, PartNames.WeaponSystem, PartNames.WeaponSystem + "/" + PartNames.GunBarrel,
            PartNames.CameraFollow, PartNames.Exhaust(1), PartNames.WeaponRack,
            "wuqijia/huojianchao/rocketPOS1", "wuqijia/huojianchao (1)/rocketPOS2", "wuqijia/hokupor4/missilePOS1", "wuqijia/hokupor4/hokupp6/missilePOS2",
        })
        {
            Assert.NotNull(heli.Find(path));
        }
        Assert.True(heli.TriangleCount < 3000, $"{heli.TriangleCount} triangles");
    }

    [Theory]
    [MemberData(nameof(RosterNames))]
    public void Helicopter_FacesForwardAndHangsItsWeaponsInPairs(string name)
    {
        var heli = Helicopters.Build(name);
        // Only body and tail are measured, so rotors and weapons can't stretch the length or raise
        // the top that the camera seat is compared with.
        var (min, max) = MeshBounds(heli, PartNames.Body, PartNames.Tail);
        Assert.InRange(max.Z - min.Z, 10f, 17.5f);
        // Nose ahead of the mast, tail boom behind and longer.
        Assert.True(max.Z > 2 && -min.Z > max.Z, $"fuselage runs {min.Z}..{max.Z}");
        Assert.True(Position(heli, PartNames.WeaponSystem).Z > 0);
        Assert.True(Axis(heli, PartNames.WeaponSystem + "/" + PartNames.GunBarrel, Vector3.UnitZ).Z > 0.99f);
        var camera = Position(heli, PartNames.CameraFollow);
        Assert.True(camera.Z < min.Z && camera.Y > max.Y);

        foreach (var (left, right) in new[]
        {
            ("wuqijia/huojianchao/rocketPOS1", "wuqijia/huojianchao (1)/rocketPOS2"),
            ("wuqijia/hokupor4/missilePOS1", "wuqijia/hokupor4/hokupp6/missilePOS2"),
        })
        {
            var l = Position(heli, left);
            var r = Position(heli, right);
            Assert.True(l.X < -0.5f && r.X > 0.5f, $"{left} at {l}, {right} at {r}");
            // Mirroring the left point across the centre plane must land on the right one to three
            // decimals: (-1.2, 0.5, 1) pairs with (1.2, 0.5, 1).
            Assert.Equal(0, Vector3.Distance(l with { X = -l.X }, r), 3);
            Assert.True(Axis(heli, left, Vector3.UnitZ).Z > 0.999f);
            Assert.True(Axis(heli, right, Vector3.UnitZ).Z > 0.999f);
        }
    }

    [Theory]
    [MemberData(nameof(RosterNames))]
    public void Helicopter_RotorsSpinAboutTheAxesTheSpinUses(string name)
    {
        var heli = Helicopters.Build(name);
        // The main rotor turns about its own z, the tail rotor about its own x.
        Assert.True(Axis(heli, PartNames.MainRotor, Vector3.UnitZ).Y > 0.999f);
        var tail = Axis(heli, PartNames.TailRotor, Vector3.UnitX);
        // These two carry both rotors on the mast, so the node under the tail rotor's name is
        // their lower main rotor and needs other checks.
        var coaxial = name is "KA25" or "KA50";
        if (coaxial)
        {
            // The lower rotor turns the other way: its axis points down, below the upper one.
            Assert.True(tail.Y < -0.999f);
            Assert.True(Position(heli, PartNames.TailRotor).Y < Position(heli, PartNames.MainRotor).Y - 0.5f);
        }
        else
        {
            Assert.True(MathF.Abs(tail.X) > 0.999f);
            Assert.True(Position(heli, PartNames.TailRotor).Z < -5);
        }
    }

    /// <summary>
    /// Null, empty and unknown names must give a model instead of null or an exception. The h34 row
    /// passes whether case is ignored or the name counts as unknown.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("h34")]
    [InlineData("UH60")]
    public void Helicopter_UnknownNameGivesTheFirstModel(string? name) => Assert.Equal("H34", Helicopters.Build(name).Name);

    [Theory]
    [InlineData("e_zhishengji", Tags.EnemyHelicopter)]
    [InlineData("tank", Tags.GroundUnit)]
    [InlineData("armouredCar", Tags.GroundUnit)]
    [InlineData("rocketTruck", Tags.GroundUnit)]
    [InlineData("aaGun", Tags.GroundUnit)]
    [InlineData("missileTurret", Tags.GroundUnit)]
    [InlineData("destroyer", Tags.Destroyer)]
    [InlineData("landingShip", Tags.LandingShip)]
    [InlineData("missileBoat", Tags.MissileBoat)]
    [InlineData("bullet_missile", Tags.EnemyMissile)]
    public void Enemy_CarriesTheTagThatSetsItsHealth(string name, string tag) => Assert.Equal(tag, ModelCatalog.Build(name)!.Tag);

    [Theory]
    [InlineData("tank", 1)]
    [InlineData("armouredCar", 1)]
    [InlineData("rocketTruck", 1)]
    [InlineData("aaGun", 1)]
    [InlineData("missileTurret", 1)]
    [InlineData("destroyer", 8)]
    [InlineData("landingShip", 4)]
    [InlineData("missileBoat", 4)]
    public void Turrets_AimTheirMuzzlesAlongTheirOwnForward(string name, int turrets)
    {
        var model = ModelCatalog.Build(name)!;
        string[] reach = [PartNames.TurretGun, PartNames.TurretGunBase, PartNames.TurretRocket, PartNames.TurretHead];
        // Only direct children are counted, and the matrix product below relies on that: it stops
        // at the turret, so it reaches the model's space only for a turret hung straight from the
        // root.
        var found = model.Children.Where(c => reach.Contains(c.Name)).ToList();
        Assert.Equal(turrets, found.Count);
        foreach (var turret in found)
        {
            // The turret's own rotation sets forward, so a mount that faces aft passes as long as
            // its muzzle does too.
            var forward = Vector3.Transform(Vector3.UnitZ, turret.LocalRotation);
            var barrel = turret.Find(PartNames.TurretBarrel);
            Assert.NotNull(barrel);
            var muzzle = barrel!.Find(PartNames.Muzzle(1));
            Assert.NotNull(muzzle);
            // System.Numerics applies the leftmost matrix first: muzzle to barrel, barrel to
            // turret, turret to model. The 0.9 below is a cosine and allows about 25 degrees of
            // raised barrel.
            var m = muzzle!.LocalMatrix * barrel.LocalMatrix * turret.LocalMatrix;
            Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m)), forward) > 0.9f);
            // The muzzle sits out in front of the turret's pivot.
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.Zero, m) - turret.LocalPosition, forward) > 1f);
        }
    }

    [Theory]
    [InlineData("destroyer")]
    [InlineData("landingShip")]
    [InlineData("missileBoat")]
    public void Ship_HasItsPointedBowForward(string name)
    {
        var hull = ModelCatalog.Build(name)!.Find(PartNames.Body)!.Mesh!;
        var (min, max) = hull.Bounds();
        // Largest distance from the centre line among vertices whose z passes the test, or 0 when
        // none does, as Max would throw on an empty sequence. With a half width of 5, the foremost
        // unit must stay under 1.5 and the rearmost must exceed 2.5.
        float Width(Func<float, bool> where) =>
            hull.Positions.Where(p => where(p.Z)).Select(p => MathF.Abs(p.X)).DefaultIfEmpty(0).Max();
        Assert.True(Width(z => z > max.Z - 1) < 0.3f * Width(_ => true));
        Assert.True(Width(z => z < min.Z + 1) > 0.5f * Width(_ => true), "the stern is a broad transom");
        Assert.True(min.Y < 0 && max.Y > 0, "the hull crosses the waterline");
    }

    [Fact]
    public void EnemyHelicopter_FiresFromItsNose()
    {
        var heli = Enemies.Helicopter();
        Assert.NotNull(heli.Find(PartNames.MainRotor));
        Assert.NotNull(heli.Find(PartNames.TailRotor));
        var muzzle = heli.Find(PartNames.EnemyGunMuzzle)!;
        Assert.True(muzzle.LocalPosition.Z > heli.Find(PartNames.Body)!.Mesh!.Bounds().Max.Z - 0.5f);
        Assert.Equal(Quaternion.Identity, muzzle.LocalRotation);
    }

    [Theory]
    [InlineData("rocket")]
    [InlineData("smallMissile")]
    [InlineData("bullet_missile")]
    [InlineData("bullet_rocket")]
    public void Projectile_HasItsTrailSeatAtTheTail(string name)
    {
        var p = ModelCatalog.Build(name)!;
        Assert.Equal(name, p.Name);
        var trail = p.Find(PartNames.Trail)!;
        var (min, _) = p.Bounds();
        // With the tail end at z = -1.2, the trail must sit at -1.1 or further back.
        Assert.True(trail.LocalPosition.Z < 0 && trail.LocalPosition.Z <= min.Z + 0.1f);
    }

    [Theory]
    [MemberData(nameof(RosterNames))]
    public void PlayerWreck_GivesTheCameraASeatLookingAtIt(string name)
    {
        var wreck = Wrecks.PlayerHelicopter(name);
        Assert.Equal(Tags.PlayerWreck, wreck.Tag);
        var seat = wreck.Find(PartNames.WreckModel + "/" + PartNames.WreckCamera)!;
        // The seat must look towards its parent's origin, which lies along the negated local
        // position; 0.99 allows about 8 degrees off. A seat right at the origin has no direction,
        // gives NaN and fails.
        var look = Vector3.Transform(Vector3.UnitZ, seat.LocalRotation);
        Assert.True(Vector3.Dot(look, Vector3.Normalize(-seat.LocalPosition)) > 0.99f);
        // Nothing on a wreck spins or launches.
        foreach (var (node, _) in wreck.Walk())
        {
            Assert.DoesNotContain(node.Name, new[] { PartNames.MainRotor, PartNames.TailRotor, PartNames.RocketPos1, PartNames.MissilePos2, PartNames.WeaponSystem });
        }
    }

    [Theory]
    [InlineData("tank", Tags.VehicleWreck)]
    [InlineData("rocketTruck", Tags.VehicleWreck)]
    [InlineData("e_zhishengji", Tags.EnemyHelicopterWreck)]
    [InlineData("destroyer", null)]
    public void Wreck_IsDarkerThanTheUnit(string name, string? tag)
    {
        var unit = ModelCatalog.Build(name)!;
        var wreck = ModelCatalog.Build(name + "_wreck")!;
        Assert.Equal(tag, wreck.Tag);
        // Averages red + green + blue over all vertices, so the vertex counts of unit and wreck
        // need not match. A unit at 300 needs a wreck below 210.
        static double Brightness(ModelNode n) =>
            n.Walk().Where(w => w.Node.Mesh != null).SelectMany(w => w.Node.Mesh!.Colors).Average(c => c.R + c.G + c.B);
        Assert.True(Brightness(wreck) < 0.7f * Brightness(unit));
        Assert.DoesNotContain(wreck.Walk(), w => w.Node.Name.StartsWith("MissileOuter"));
    }
}
