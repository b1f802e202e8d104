using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>How a piece of an environment meets the world once the terrain is shaped.</summary>
public enum Placement
{
    /// <summary>Stands on dry, fairly flat ground (vehicles, turrets, buildings).</summary>
    Ground,

    /// <summary>Floats in open water at the sea plane (ships).</summary>
    Sea,

    /// <summary>Hangs at its height above whatever is below (helicopter markers): never inside a hill.</summary>
    Air,
}

/// <summary>Marks an object of an environment to be settled on the terrain by <see cref="EnvironmentLayout.SettleOn"/>.</summary>
public sealed class MapPlacement : Component
{
    public Placement placement = Placement.Ground;

    /// <summary>Height above the ground or sea (Air: the least clearance over the ground).</summary>
    public float offset;
}

/// <summary>
/// An environment's islands and the settling of its units on the chosen terrain: ground pieces move to the nearest
/// flat dry spot (within 150 units) and stand on it, ships move out to open water (within 600), markers keep clear of hills.
/// </summary>
public sealed class EnvironmentLayout : Component
{
    public IslandSpec[] islands = [];

    readonly List<MapPlacement> pieces = new();

    public void SettleOn(TerrainSurface terrain)
    {
        pieces.Clear();
        GameObject.GetComponentsInChildren(pieces, includeInactive: true);
        foreach (var p in pieces)
        {
            var t = p.Transform;
            var local = terrain.Transform.InverseTransformPoint(t.Position);
            switch (p.placement)
            {
                case Placement.Ground:
                    {
                        var spot = FindSpot(terrain, local.X, local.Z, dry: true);
                        t.Position = terrain.Transform.TransformPoint(new Vector3(spot.X, terrain.HeightAt(spot.X, spot.Y) + p.offset, spot.Y));
                        break;
                    }
                case Placement.Sea:
                    {
                        var spot = FindSpot(terrain, local.X, local.Z, dry: false);
                        t.Position = terrain.Transform.TransformPoint(new Vector3(spot.X, p.offset, spot.Y));
                        break;
                    }
                default:
                    {
                        var clear = terrain.HeightAt(local.X, local.Z) + p.offset;
                        if (local.Y < clear)
                        {
                            t.Position = terrain.Transform.TransformPoint(new Vector3(local.X, clear, local.Z));
                        }
                        break;
                    }
            }
        }
    }

    // Rings outward from the wanted spot until one fits: dry and flat for land pieces, deep enough for ships.
    static Vector2 FindSpot(TerrainSurface terrain, float x, float z, bool dry)
    {
        // Land pieces look close by; a ship may have to steam out further to find open water.
        var reach = dry ? 150f : 600f;
        for (var r = 0f; r <= reach; r += 6f)
        {
            var steps = r == 0f ? 1 : Math.Max(8, (int)(r / 4f));
            for (var k = 0; k < steps; k++)
            {
                var a = MathF.Tau * k / steps;
                var px = x + (MathF.Sin(a) * r);
                var pz = z + (MathF.Cos(a) * r);
                if (dry ? Fits(terrain, px, pz) : terrain.HeightAt(px, pz) < -9f && terrain.HeightAt(px + 25f, pz) < -6f && terrain.HeightAt(px - 25f, pz) < -6f)
                {
                    return new Vector2(px, pz);
                }
            }
        }
        return new Vector2(x, z);
    }

    static bool Fits(TerrainSurface terrain, float x, float z) => terrain.HeightAt(x, z) > 4f && terrain.Flatness(x, z) > 0.9f;
}
