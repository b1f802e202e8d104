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

    static MeshData[]? seaPieces;

    /// <summary>Side of the sea's fine cells, and the step the surface follows the eye by, so its vertices keep to the
    /// same world points and the swells stay put.</summary>
    public const float SeaCell = 16f;

    /// <summary>Cells along each side of a fine piece.</summary>
    const int SeaPieceCells = 8;

    /// <summary>Fine pieces along each side of the swelling middle.</summary>
    const int SeaPiecesAcross = 6;

    /// <summary>Half the side of the fine middle, around the eye: the swells lie flat before its edge.</summary>
    public const float SeaFineHalf = SeaCell * SeaPieceCells * SeaPiecesAcross / 2f;

    /// <summary>Distance from the eye where the swells start to flatten, and where they lie flat: inside the fine
    /// middle wherever in its step the eye is, with room for a frame's lag.</summary>
    public const float SwellFadeStart = 200f;

    public const float SwellFadeEnd = 350f;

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
    public static WaterStyle OceanStyle(int index)
    {
        var w = index switch
        {
            1 => new WaterStyle { deepColor = new(10, 34, 74), shallowColor = new(30, 76, 120), waveHeight = 1.6f, waveLength = 110f, waveDirection = 60f, glint = 0.9f, chop = 0.6f },
            2 => new WaterStyle { deepColor = new(40, 58, 66), shallowColor = new(84, 104, 108), waveHeight = 2.0f, waveLength = 130f, waveDirection = 200f, glint = 0.55f, chop = 0.75f },
            3 => new WaterStyle { deepColor = new(12, 66, 62), shallowColor = new(40, 130, 110), waveHeight = 1.1f, waveLength = 95f, waveDirection = 300f, glint = 0.8f, chop = 0.5f },
            _ => new WaterStyle { deepColor = new(10, 84, 120), shallowColor = new(40, 170, 180), waveHeight = 0.9f, waveLength = 85f, waveDirection = 20f, glint = 1f, chop = 0.45f },
        };
        w.swellFadeStart = SwellFadeStart;
        w.swellFadeEnd = SwellFadeEnd;
        return w;
    }

    /// <summary>A sea object tagged "Ocean" with its moving surface.</summary>
    public static GameObject Ocean(int index)
    {
        var go = new GameObject(OceanNames[index]) { Tag = Tags.Ocean };
        var surface = new GameObject("surface") { Layer = WaterLayer };
        surface.Transform.SetParent(go.Transform, false);
        surface.AddComponent<SeaFollow>().step = SeaCell;
        var style = OceanStyle(index);
        var pieces = SeaPieces();
        for (var i = 0; i < pieces.Length; i++)
        {
            // In pieces, so the view leaves out what is behind the camera; never lost in the fog, since the far
            // water carries the fog's colour to the horizon.
            var piece = new GameObject("surface " + i) { Layer = WaterLayer };
            piece.Transform.SetParent(surface.Transform, false);
            var r = piece.AddComponent<MeshRenderer>();
            r.mesh = pieces[i];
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
    /// The sea surface around the eye (it follows the camera): a middle of fine square pieces, where the swells rise,
    /// ringed by eight flat pieces reaching <see cref="SeaHalfExtent"/> out, past the fog, whose inner edges are the
    /// middle's own edge vertices, so the two meet without a crack.
    /// </summary>
    public static MeshData[] SeaPieces()
    {
        if (seaPieces != null)
        {
            return seaPieces;
        }
        var pieces = new List<MeshData>();
        const int n = SeaPieceCells + 1;
        for (var pj = 0; pj < SeaPiecesAcross; pj++)
        {
            for (var pi = 0; pi < SeaPiecesAcross; pi++)
            {
                var m = new MeshData { Name = "sea" };
                for (var j = 0; j < n; j++)
                {
                    for (var i = 0; i < n; i++)
                    {
                        m.AddVertex(new Vector3(-SeaFineHalf + (((pi * SeaPieceCells) + i) * SeaCell), 0f, -SeaFineHalf + (((pj * SeaPieceCells) + j) * SeaCell)), Vector3.UnitY, Rgba.White);
                    }
                }
                for (var j = 0; j < SeaPieceCells; j++)
                {
                    for (var i = 0; i < SeaPieceCells; i++)
                    {
                        var a = i + (j * n);
                        m.AddTriangle(a, a + n, a + 1);
                        m.AddTriangle(a + 1, a + n, a + n + 1);
                    }
                }
                m.MarkChanged();
                pieces.Add(m);
            }
        }
        // The flat ring, a side at a time, each side in two halves: fans from the middle's edge out to the far corners.
        const int edge = SeaPieceCells * SeaPiecesAcross;
        const float far = SeaHalfExtent;
        for (var side = 0; side < 4; side++)
        {
            for (var halfSide = 0; halfSide < 2; halfSide++)
            {
                var m = new MeshData { Name = "sea" };
                var first = halfSide * edge / 2;
                for (var i = 0; i <= edge / 2; i++)
                {
                    m.AddVertex(Turn(side, -SeaFineHalf + ((first + i) * SeaCell), SeaFineHalf), Vector3.UnitY, Rgba.White);
                }
                var outA = m.AddVertex(Turn(side, halfSide == 0 ? -far : 0f, far), Vector3.UnitY, Rgba.White);
                var outB = m.AddVertex(Turn(side, halfSide == 0 ? 0f : far, far), Vector3.UnitY, Rgba.White);
                const int mid = edge / 4;
                for (var i = 0; i < edge / 2; i++)
                {
                    AddUpward(m, i, i + 1, i < mid ? outA : outB);
                }
                AddUpward(m, mid, outB, outA);
                m.MarkChanged();
                pieces.Add(m);
            }
        }
        seaPieces = pieces.ToArray();
        return seaPieces;
    }

    // (x, z) on the +z side, turned a quarter at a time about the middle.
    static Vector3 Turn(int side, float x, float z) => side switch
    {
        1 => new Vector3(z, 0f, -x),
        2 => new Vector3(-x, 0f, -z),
        3 => new Vector3(-z, 0f, x),
        _ => new Vector3(x, 0f, z),
    };

    // Wound as the fine cells are, whatever the side.
    static void AddUpward(MeshData m, int a, int b, int c)
    {
        var p = m.Positions;
        var up = Vector3.Cross(p[b] - p[a], p[c] - p[a]).Y > 0f;
        m.AddTriangle(a, up ? b : c, up ? c : b);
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
