using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend.Content;

/// <summary>
/// The ten battle environments: island layouts with ground units, turrets (in the "e_weapons" group), ships and the
/// "E_zsjPosition" markers for enemy helicopters. Environments 0 to 3 are the light ones that low levels see; the
/// count of units grows to environment 9, the fullest. Every environment is tagged "Environment" and built inactive.
/// </summary>
public static class PrefabsEnvironments
{
    public const int Count = 10;

    /// <summary>Unit counts per environment: islands, vehicles, turrets, destroyers, landing ships, missile boats, helicopters.</summary>
    static readonly int[,] Plan =
    {
        { 3, 2, 1, 0, 0, 1, 1 },
        { 3, 2, 1, 1, 0, 0, 2 },
        { 4, 3, 1, 0, 1, 1, 1 },
        { 3, 3, 2, 1, 0, 1, 2 },
        { 4, 3, 2, 1, 1, 1, 2 },
        { 5, 4, 2, 1, 1, 1, 3 },
        { 4, 4, 3, 2, 1, 1, 3 },
        { 5, 5, 3, 1, 1, 2, 3 },
        { 5, 5, 3, 2, 1, 2, 4 },
        { 6, 6, 4, 2, 2, 2, 4 },
    };

    /// <summary>Ground units by how many an environment holds; the turrets take the last two kinds.</summary>
    static readonly string[] Vehicles = ["tank", "armouredCar", "rocketTruck"];
    static readonly string[] Turrets = ["aaGun", "missileTurret"];

    /// <summary>Islands keep clear of this radius around each spawn point, so the player never starts in a hill.</summary>
    public const float SpawnRadius = 1150f;

    public static (int Islands, int Vehicles, int Turrets, int Ships, int Helicopters) Counts(int index)
    {
        var i = Math.Clamp(index, 0, Count - 1);
        return (Plan[i, 0], Plan[i, 1], Plan[i, 2], Plan[i, 3] + Plan[i, 4] + Plan[i, 5], Plan[i, 6]);
    }

    /// <summary>The island layout of an environment (deterministic).</summary>
    public static IslandSpec[] Islands(int index)
    {
        var n = Plan[Math.Clamp(index, 0, Count - 1), 0];
        var list = new List<IslandSpec>();
        var s = (uint)(index * 7919) + 13;
        var guard = 0;
        while (list.Count < n && guard++ < 500)
        {
            s += 101;
            var main = list.Count == 0;
            var a = R(s, 0) * MathF.Tau;
            var d = main ? R(s, 1) * 250f : 320f + (R(s, 1) * 560f);
            var radius = main ? 300f + (R(s, 2) * 80f) : 150f + (R(s, 2) * 140f);
            var height = main ? 90f + (R(s, 3) * 40f) : 45f + (R(s, 3) * 55f);
            var x = MathF.Sin(a) * d;
            var z = MathF.Cos(a) * d;
            var ok = x * x + z * z + radius < 1080f * 1080f;
            foreach (var o in list)
            {
                var dx = o.x - x;
                var dz = o.z - z;
                ok &= MathF.Sqrt((dx * dx) + (dz * dz)) > (o.radius + radius) * 0.95f;
            }
            if (ok)
            {
                list.Add(new IslandSpec(x, z, radius, height));
            }
        }
        return list.ToArray();
    }

    /// <summary>Builds environment <paramref name="index"/> as an inactive scene object named "Environment" + index.</summary>
    public static GameObject Build(int index)
    {
        var root = new GameObject(Tags.Environment + index) { Tag = Tags.Environment };
        root.SetActive(false);
        var layout = root.AddComponent<EnvironmentLayout>();
        layout.islands = Islands(index);
        var weapons = Group(root, "e_weapons");
        var units = Group(root, "units");
        var ships = Group(root, "ships");
        var markers = Group(root, "helicopters");
        var i = Math.Clamp(index, 0, Count - 1);
        var s = (uint)(index * 104729) + 7;

        for (var k = 0; k < Plan[i, 1]; k++)
        {
            var at = OnIsland(layout.islands, s + (uint)(k * 31), k);
            Place(Prefabs.GroundUnit(Vehicles[(k + index) % Vehicles.Length]), units, at, R(s, k + 40) * 360f, Placement.Ground);
        }
        for (var k = 0; k < Plan[i, 2]; k++)
        {
            var at = OnIsland(layout.islands, s + (uint)(k * 57) + 999, k + 2);
            Place(Prefabs.GroundUnit(Turrets[(k + index) % Turrets.Length]), weapons, at, R(s, k + 60) * 360f, Placement.Ground);
        }
        var shipIndex = 0;
        for (var kind = 0; kind < 3; kind++)
        {
            for (var k = 0; k < Plan[i, 3 + kind]; k++)
            {
                var a = R(s, 80 + shipIndex) * MathF.Tau;
                var d = 380f + (R(s, 90 + shipIndex) * 520f);
                var at = new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
                // Ships steam across the map, roughly tangent to the centre.
                var heading = (a * Mathf.Rad2Deg) + 90f + (R(s, 100 + shipIndex) * 40f) - 20f;
                Place(Prefabs.Ship(kind), ships, at, heading, Placement.Sea);
                shipIndex++;
            }
        }
        for (var k = 0; k < Plan[i, 6]; k++)
        {
            var a = (MathF.Tau * k / Plan[i, 6]) + (R(s, 120 + k) * 0.8f);
            var d = 350f + (R(s, 130 + k) * 350f);
            var marker = new GameObject(Tags.EnemyHelicopterSpawn) { Tag = Tags.EnemyHelicopterSpawn };
            marker.Transform.SetParent(markers.Transform, false);
            marker.Transform.LocalPosition = new Vector3(MathF.Sin(a) * d, 110f + (R(s, 140 + k) * 60f), MathF.Cos(a) * d);
            var p = marker.AddComponent<MapPlacement>();
            p.placement = Placement.Air;
            p.offset = 60f;
        }
        return root;
    }

    /// <summary>The five player spawn points: on a ring around the map at 70 units, each facing the centre.</summary>
    public static Vector3[] SpawnPoints()
    {
        var pts = new Vector3[5];
        for (var k = 0; k < 5; k++)
        {
            var a = (MathF.Tau * k / 5) + 0.3f;
            pts[k] = new Vector3(MathF.Sin(a) * SpawnRadius, 70f, MathF.Cos(a) * SpawnRadius);
        }
        return pts;
    }

    static Vector3 OnIsland(IslandSpec[] islands, uint s, int k)
    {
        if (islands.Length == 0)
        {
            return Vector3.Zero;
        }
        var isl = islands[k % islands.Length];
        var a = R(s, 1) * MathF.Tau;
        var d = isl.radius * (0.22f + (R(s, 2) * 0.3f));
        return new Vector3(isl.x + (MathF.Sin(a) * d), 0, isl.z + (MathF.Cos(a) * d));
    }

    static void Place(GameObject template, GameObject group, Vector3 at, float heading, Placement placement)
    {
        var go = EngineObject.Instantiate(template, group.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Quat.Euler(0, heading, 0);
        var p = go.GetComponent<MapPlacement>() ?? go.AddComponent<MapPlacement>();
        p.placement = placement;
    }

    static GameObject Group(GameObject root, string name)
    {
        var g = new GameObject(name);
        g.Transform.SetParent(root.Transform, false);
        return g;
    }

    static float R(uint s, int k) => Noise.Hash01((s * 2654435761u) + ((uint)k * 40503u));
}
