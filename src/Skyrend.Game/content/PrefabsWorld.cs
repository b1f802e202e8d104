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
    /// ringed by four flat pieces of coarser squares reaching at least <see cref="SeaHalfExtent"/> out, past the fog;
    /// each coarser square's inner edge holds the finer one's edge vertices, so they meet without a crack.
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
        // The flat ring: squares of cells doubling outward, in four side pieces. Square cells, not long fans
        // to the far corners: a software rasterizer walks every tile under a triangle's bounding box.
        var inner = SeaFineHalf;
        var spacing = SeaCell;
        var sides = new[] { new MeshData { Name = "sea" }, new MeshData { Name = "sea" }, new MeshData { Name = "sea" }, new MeshData { Name = "sea" } };
        var seen = new Dictionary<Vector3, int>[] { new(), new(), new(), new() };
        while (inner < SeaHalfExtent)
        {
            var cell = inner / 2f;
            for (var b = 0; b < 8; b++)
            {
                for (var a = 0; a < 8; a++)
                {
                    if (a is >= 2 and < 6 && b is >= 2 and < 6)
                    {
                        continue;
                    }
                    var (x0, z0) = (-2f * inner + (a * cell), -2f * inner + (b * cell));
                    var (cx, cz) = (x0 + (cell / 2f), z0 + (cell / 2f));
                    var side = MathF.Abs(cz) >= MathF.Abs(cx) ? (cz > 0f ? 0 : 2) : (cx > 0f ? 1 : 3);
                    RingCell(sides[side], seen[side], x0, z0, cell, inner, spacing);
                }
            }
            spacing = cell;
            inner *= 2f;
        }
        foreach (var m in sides)
        {
            m.MarkChanged();
            pieces.Add(m);
        }
        seaPieces = pieces.ToArray();
        return seaPieces;
    }

    // A square cell of the flat ring; the side it shares with the finer square inside carries that square's vertices.
    static void RingCell(MeshData m, Dictionary<Vector3, int> seen, float x0, float z0, float cell, float inner, float spacing)
    {
        int V(float x, float z)
        {
            var p = new Vector3(x, 0f, z);
            if (!seen.TryGetValue(p, out var i))
            {
                seen[p] = i = m.AddVertex(p, Vector3.UnitY, Rgba.White);
            }
            return i;
        }
        var (x1, z1) = (x0 + cell, z0 + cell);
        // Corners in turn around the cell; the one side that lies on the inner square, if any, starts at corner 0.
        Vector2[] c = [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];
        var start = -1;
        for (var k = 0; k < 4; k++)
        {
            var (p, q) = (c[k], c[(k + 1) % 4]);
            var mid = (p + q) / 2f;
            if (MathF.Max(MathF.Abs(mid.X), MathF.Abs(mid.Y)) == inner && MathF.Abs(p.X) <= inner && MathF.Abs(p.Y) <= inner && MathF.Abs(q.X) <= inner && MathF.Abs(q.Y) <= inner)
            {
                start = k;
            }
        }
        if (start < 0)
        {
            AddUpward(m, V(x0, z0), V(x1, z0), V(x1, z1));
            AddUpward(m, V(x0, z0), V(x1, z1), V(x0, z1));
            return;
        }
        var (from, to) = (c[start], c[(start + 1) % 4]);
        var (farB, farA) = (c[(start + 2) % 4], c[(start + 3) % 4]);
        var steps = (int)MathF.Round(cell / spacing);
        var half = steps / 2;
        // Whole steps along an axis, so the points fall exactly on the inner square's own.
        var along = (to - from) / cell;
        for (var i = 0; i < steps; i++)
        {
            var p = from + (along * (i * spacing));
            var q = from + (along * ((i + 1) * spacing));
            var apex = i < half ? farA : farB;
            AddUpward(m, V(p.X, p.Y), V(q.X, q.Y), V(apex.X, apex.Y));
        }
        var middle = from + (along * (half * spacing));
        AddUpward(m, V(middle.X, middle.Y), V(farB.X, farB.Y), V(farA.X, farA.Y));
    }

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
