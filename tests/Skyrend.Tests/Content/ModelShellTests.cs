using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Content;

namespace Skyrend.Tests.Content;

/// <summary>
/// The units and the hangar's helicopters are closed outward shells with few open pieces (markings, discs), so the
/// renderer culls their backs: a builder change that leaves a hull open would double their cost unseen.
/// </summary>
public sealed class ModelShellTests
{
    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string>();
        foreach (var name in HelicopterRoster.Names)
        {
            data.Add("player " + name);
            data.Add("hangar " + name);
        }
        data.Add("enemy helicopter");
        foreach (var name in Prefabs.GroundUnitNames)
        {
            data.Add("unit " + name);
        }
        return data;
    }

    /// <summary>Parts allowed to stay two-sided: mostly markings on a small plate.</summary>
    static readonly Dictionary<string, string[]> openParts = new()
    {
        ["unit rocketTruck"] = [PartNames.TurretBarrel],
    };

    static IEnumerable<(string Part, MeshData Mesh)> Meshes(string model)
    {
        var (kind, name) = (model[..model.IndexOf(' ')], model[(model.IndexOf(' ') + 1)..]);
        if (kind == "hangar")
        {
            foreach (var (node, _) in HangarStage.BuildModel(name).Walk())
            {
                if (node.Mesh != null)
                {
                    yield return (node.Name, node.Mesh);
                }
            }
            yield break;
        }
        var go = kind switch
        {
            "player" => Prefabs.PlayerHelicopter(Array.IndexOf(HelicopterRoster.Names, name)),
            "enemy" => Prefabs.EnemyHelicopter(),
            _ => Prefabs.GroundUnit(name),
        };
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            // The tiny far copies are gathered points, open by nature, and only a few pixels across.
            foreach (var m in new[] { r.mesh, r.farMesh })
            {
                if (m != null && m.TriangleCount > 0 && !m.Name.EndsWith(" tiny", StringComparison.Ordinal))
                {
                    yield return (r.GameObject.Name, m);
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_part_is_closed_enough_to_cull(string model)
    {
        var allowed = openParts.GetValueOrDefault(model, []);
        var parts = Meshes(model).ToList();
        Assert.NotEmpty(parts);
        var open = parts.Where(p => !allowed.Contains(p.Part) && MeshShells.OpenTriangles(p.Mesh) == null).Select(p => $"{p.Part} ({p.Mesh.Name})");
        Assert.Empty(open);
    }
}
