using System.Numerics;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Art;

namespace Vardo.Skyrend.Content;

/// <summary>
/// Burnt-out versions of the units, created where a unit dies. Every wreck keeps its parts rigid (nothing spins or
/// aims) and drops the unit's launch and muzzle points. A helicopter wreck is a "Model" node holding the whole body
/// (the part that tumbles and lands) with the broken-off tail bent aside; the player's one adds the camera seat
/// "Model/cameraPos" behind and above, looking at the body.
/// </summary>
public static class Wrecks
{
    /// <summary>The wreck of a roster helicopter, tagged "DeadZhiShengJi".</summary>
    public static ModelNode PlayerHelicopter(string? name) => Helicopter(Helicopters.Build(name), Tags.PlayerWreck, withCamera: true);

    /// <summary>The wreck of the enemy helicopter, tagged "DeadEnemy_zsj".</summary>
    public static ModelNode EnemyHelicopter() => Helicopter(Enemies.Helicopter(), Tags.EnemyHelicopterWreck, withCamera: false);

    /// <summary>A helicopter wreck built from its intact model.</summary>
    public static ModelNode Helicopter(ModelNode heli, string tag, bool withCamera)
    {
        var seed = heli.Name.Length * 7;
        var body = new MeshBuilder(heli.Name + "_wreck");
        var tailJoint = heli.Find(PartNames.Tail)?.LocalPosition ?? Vector3.Zero;
        var tail = new MeshBuilder(heli.Name + "_wreckTail");
        tail.Push(-tailJoint);
        foreach (var (node, m) in heli.Walk())
        {
            if (node.Mesh == null)
            {
                continue;
            }
            var mesh = node.Mesh;
            var target = body;
            if (node.Name == PartNames.MainRotor || node.Name == PartNames.TailRotor)
            {
                var lower = IsLowerRotor(node);
                var main = node.Name == PartNames.MainRotor || lower;
                var axis = main ? Vector3.UnitY : Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, node.LocalMatrix));
                target = main ? body : tail;
                target.Append(Stub(mesh, node.LocalMatrix, axis, main ? 0.9f : 0.25f));
                continue;
            }
            if (node.Name == PartNames.Tail)
            {
                target = tail;
            }
            using (target.Push(m))
            {
                target.Append(mesh);
            }
        }
        var root = new ModelNode(heli.Name + "_wreck") { Tag = tag };
        var model = root.Add(PartNames.WreckModel, Vector3.Zero, Char(body.Build(), seed), Rot.Euler(4, 0, -6));
        model.Add(PartNames.Tail, tailJoint, Char(tail.Build(), seed + 1), Rot.Euler(14, 28, 10));
        if (withCamera)
        {
            var seat = new Vector3(0, 6, -18);
            model.Add(PartNames.WreckCamera, seat, null, Rot.Look(-seat));
        }
        return root;
    }

    static bool IsLowerRotor(ModelNode node) =>
        node.Name == PartNames.TailRotor && MathF.Abs(Vector3.Transform(Vector3.UnitX, node.LocalRotation).Y) > 0.9f;

    /// <summary>
    /// Rotor blades snapped to stubs: points further than <paramref name="keep"/> from the axis are pulled in to a
    /// short length and bent along the axis downward. The result is in the parent's space.
    /// </summary>
    static MeshData Stub(MeshData rotor, Matrix4x4 toParent, Vector3 axis, float keep)
    {
        var copy = ModelNode.CopyMesh(rotor);
        var centre = Vector3.Transform(Vector3.Zero, toParent);
        for (var i = 0; i < copy.Positions.Count; i++)
        {
            var p = Vector3.Transform(copy.Positions[i], toParent) - centre;
            var along = Vector3.Dot(p, axis);
            var radial = p - (axis * along);
            var r = radial.Length();
            if (r > keep)
            {
                var nr = keep + ((r - keep) * 0.22f);
                radial *= nr / r;
                along -= (nr - keep) * 0.35f;
            }
            copy.Positions[i] = centre + radial + (axis * along);
            copy.Normals[i] = Vector3.Normalize(Vector3.TransformNormal(copy.Normals[i], toParent));
        }
        return copy;
    }

    /// <summary>The wreck of a ground vehicle, tagged "DeadCar": burnt, turret knocked askew, gun drooping.</summary>
    public static ModelNode Vehicle(ModelNode vehicle)
    {
        var root = Strip(vehicle.Clone(copyMeshes: true), vehicle.Name.Length * 13);
        root.Name = vehicle.Name + "_wreck";
        root.Tag = Tags.VehicleWreck;
        foreach (var c in root.Children)
        {
            if (c.Name is PartNames.TurretGun or PartNames.TurretGunBase or PartNames.TurretRocket or PartNames.TurretHead)
            {
                c.LocalPosition += new Vector3(0.15f, 0.12f, -0.2f);
                c.LocalRotation = Rot.Euler(-6, 38, 9) * c.LocalRotation;
                var barrel = c.Find(PartNames.TurretBarrel);
                if (barrel != null)
                {
                    barrel.LocalRotation = Rot.Euler(14, 0, 0);
                }
            }
        }
        return root;
    }

    /// <summary>The wreck of a ship: burnt, settled lower and listing (untagged: it rolls over as it sinks).</summary>
    public static ModelNode Ship(ModelNode ship)
    {
        var root = Strip(ship.Clone(copyMeshes: true), ship.Name.Length * 17);
        root.Name = ship.Name + "_wreck";
        root.Tag = null;
        var hull = new ModelNode(PartNames.Body) { LocalPosition = new Vector3(0, -2.5f, 0), LocalRotation = Rot.Euler(-3, 0, 8) };
        hull.Children.AddRange(root.Children);
        root.Children.Clear();
        root.Children.Add(hull);
        return root;
    }

    /// <summary>Chars every mesh and removes points (nodes without meshes) and the turning radar's name.</summary>
    static ModelNode Strip(ModelNode node, int seed)
    {
        if (node.Mesh != null)
        {
            node.Mesh = Char(node.Mesh, seed);
        }
        if (node.Name == PartNames.Radar)
        {
            node.Name = "radarWreck";
            node.LocalRotation = Rot.Euler(25, 40, 0);
        }
        node.Children.RemoveAll(c => !HasMesh(c));
        foreach (var c in node.Children)
        {
            Strip(c, seed + 1);
        }
        return node;
    }

    static bool HasMesh(ModelNode n) => n.Mesh != null || n.Children.Exists(HasMesh);

    /// <summary>Soot over a mesh's colours, one colour per face (the first triangle a vertex belongs to decides).</summary>
    public static MeshData Char(MeshData mesh, int seed)
    {
        var paint = Camo.Charred(new Paint((_, _) => Rgba.White), seed);
        var done = new bool[mesh.VertexCount];
        for (var t = 0; t + 2 < mesh.Indices.Count; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var centre = (mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3;
            foreach (var v in new[] { a, b, c })
            {
                if (done[v])
                {
                    continue;
                }
                done[v] = true;
                var soot = paint.At(centre, mesh.Normals[v]);
                var old = mesh.Colors[v];
                mesh.Colors[v] = new Rgba((byte)(old.R * soot.R / 255), (byte)(old.G * soot.G / 255), (byte)(old.B * soot.B / 255), old.A);
            }
        }
        mesh.MarkChanged();
        return mesh;
    }
}
