using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Content;

/// <summary>The map pieces the battle scene holds: five terrains, four seas and the weather effects.</summary>
public static class PrefabsWorld
{
    public static readonly string[] TerrainNames = ["Terrain_shenlin", "Terrain_rain", "Terrain_huoshan", "Terrain_shamo", "Terrain_snow"];

    public static readonly string[] OceanNames = ["Ocean_tropic", "Ocean_deep", "Ocean_grey", "Ocean_emerald"];

    /// <summary>Half the side of the sea square: far beyond the fog, so its edge is never seen.</summary>
    public const float SeaHalfExtent = 5000f;

    /// <summary>Layer of the sea surface, so a camera (the minimap) can leave the moving water out.</summary>
    public const int WaterLayer = 4;

    static MeshData[]? seaTiles;

    /// <summary>Pieces along each side of the sea grid.</summary>
    const int SeaTilesAcross = 6;

    /// <summary>A terrain object (inactive, shapeless until the map manager builds it on an environment).</summary>
    public static GameObject Terrain(int index)
    {
        var go = new GameObject(TerrainNames[index]) { Tag = Tags.Ground };
        var t = go.AddComponent<TerrainSurface>();
        t.style = (TerrainStyle)index;
        t.seed = 11 + (index * 17);
        return go;
    }

    /// <summary>The look of each sea: tropical turquoise, deep navy, grey northern water, emerald green.</summary>
    public static WaterStyle OceanStyle(int index) => index switch
    {
        1 => new WaterStyle { deepColor = new(10, 34, 74), shallowColor = new(30, 76, 120), waveHeight = 1.6f, waveLength = 110f, waveDirection = 60f, glint = 0.9f, chop = 0.6f },
        2 => new WaterStyle { deepColor = new(40, 58, 66), shallowColor = new(84, 104, 108), waveHeight = 2.0f, waveLength = 130f, waveDirection = 200f, glint = 0.55f, chop = 0.75f },
        3 => new WaterStyle { deepColor = new(12, 66, 62), shallowColor = new(40, 130, 110), waveHeight = 1.1f, waveLength = 95f, waveDirection = 300f, glint = 0.8f, chop = 0.5f },
        _ => new WaterStyle { deepColor = new(10, 84, 120), shallowColor = new(40, 170, 180), waveHeight = 0.9f, waveLength = 85f, waveDirection = 20f, glint = 1f, chop = 0.45f },
    };

    /// <summary>A sea object tagged "Ocean" with its moving surface.</summary>
    public static GameObject Ocean(int index)
    {
        var go = new GameObject(OceanNames[index]) { Tag = Tags.Ocean };
        var surface = new GameObject("surface") { Layer = WaterLayer };
        surface.Transform.SetParent(go.Transform, false);
        var style = OceanStyle(index);
        var tiles = SeaTiles();
        for (var i = 0; i < tiles.Length; i++)
        {
            // In pieces, so the view leaves out what is behind the camera; never lost in the fog, since the far
            // water carries the fog's colour to the horizon.
            var tile = new GameObject("surface " + i) { Layer = WaterLayer };
            tile.Transform.SetParent(surface.Transform, false);
            var r = tile.AddComponent<MeshRenderer>();
            r.mesh = tiles[i];
            r.shading = Shading.Water;
            r.water = style;
            r.keepInFog = true;
        }
        // A thick slab whose top is the sea plane: wrecks, bullets and divers stop on it.
        var slab = go.AddComponent<BoxCollider>();
        slab.Size = new Vector3(SeaHalfExtent * 2f, 40f, SeaHalfExtent * 2f);
        slab.Center = new Vector3(0f, -20f, 0f);
        go.AddComponent<OceanManaer>();
        return go;
    }

    /// <summary>
    /// The sea surface: a grid whose cells grow from about 12 units under the middle to a few hundred at the edge, so
    /// swells stay smooth close by while the sea still reaches past the fog. Cut into square pieces of whole cells
    /// whose edges share their vertices, so the swells meet without seams.
    /// </summary>
    public static MeshData[] SeaTiles()
    {
        if (seaTiles != null)
        {
            return seaTiles;
        }
        const int half = 48;
        var coords = new float[(half * 2) + 1];
        for (var i = -half; i <= half; i++)
        {
            var t = i / (float)half;
            coords[i + half] = SeaHalfExtent * t * (0.22f + (0.78f * t * t * t * t));
        }
        const int cells = half * 2 / SeaTilesAcross;
        var tiles = new MeshData[SeaTilesAcross * SeaTilesAcross];
        for (var tj = 0; tj < SeaTilesAcross; tj++)
        {
            for (var ti = 0; ti < SeaTilesAcross; ti++)
            {
                var m = new MeshData { Name = "sea" };
                for (var j = 0; j <= cells; j++)
                {
                    for (var i = 0; i <= cells; i++)
                    {
                        m.AddVertex(new Vector3(coords[(ti * cells) + i], 0f, coords[(tj * cells) + j]), Vector3.UnitY, Rgba.White);
                    }
                }
                const int n = cells + 1;
                for (var j = 0; j < cells; j++)
                {
                    for (var i = 0; i < cells; i++)
                    {
                        var a = i + (j * n);
                        m.AddTriangle(a, a + n, a + 1);
                        m.AddTriangle(a + 1, a + n, a + n + 1);
                    }
                }
                m.MarkChanged();
                tiles[ti + (tj * SeaTilesAcross)] = m;
            }
        }
        seaTiles = tiles;
        return tiles;
    }

    /// <summary>The weather objects, inactive until the map manager picks one: rain, light snow, heavy snow.</summary>
    public static (GameObject Rain, GameObject LightSnow, GameObject HeavySnow) Weather()
    {
        var rain = EngineObject.Instantiate(PrefabsEffects.Rain("rain"));
        var light = EngineObject.Instantiate(PrefabsEffects.Snow("snow_light", heavy: false));
        var heavy = EngineObject.Instantiate(PrefabsEffects.Snow("snow_heavy", heavy: true));
        rain.SetActive(false);
        light.SetActive(false);
        heavy.SetActive(false);
        return (rain, light, heavy);
    }
}
