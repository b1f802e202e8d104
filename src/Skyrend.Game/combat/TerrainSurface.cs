using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Art;

namespace Vardo.Skyrend;

/// <summary>The five landscapes, each with its own shapes, colours and plants.</summary>
public enum TerrainStyle
{
    /// <summary>"Terrain_shenlin": green rolling hills under forest.</summary>
    Forest,

    /// <summary>"Terrain_rain": tall wet hills, moss and grey rock.</summary>
    RainHills,

    /// <summary>"Terrain_huoshan": black basalt islands around a smoking volcano.</summary>
    Volcano,

    /// <summary>"Terrain_shamo": sand dunes and flat-topped mesas.</summary>
    Desert,

    /// <summary>"Terrain_snow": snowy ridges and icy peaks.</summary>
    Snow,
}

/// <summary>One island of an environment: centre and radius in world units on the sea plane, peak height.</summary>
public struct IslandSpec(float x, float z, float radius, float height)
{
    public float x = x;
    public float z = z;
    public float radius = radius;
    public float height = height;
}

/// <summary>
/// A landscape that takes its shape from the islands of the environment it is attached to: the map manager calls
/// <see cref="Build"/> once the terrain is the environment's child. Heights are in the terrain's local space (the
/// sea plane is y = 0). Land is drawn in tiles, each its own mesh, so tiles out of view are skipped; a collision
/// mesh of the land and shore (the sea floor is never touched: the sea stops everything first) is kept for the
/// ground collider.
/// </summary>
public sealed class TerrainSurface : Component
{
    public TerrainStyle style;
    public int seed = 1;

    /// <summary>Half the side of the square that holds land, in world units.</summary>
    public float halfExtent = 1280f;

    /// <summary>Grid spacing of the land mesh.</summary>
    public float cellSize = 10f;
    public int cellsPerTile = 32;
    public float seabed = -40f;

    IslandSpec[] islands = [];
    Noise2 noise;
    int volcanoIsland = -1;

    /// <summary>Land and shore triangles for the ground collider (world-aligned, in local space), or null before <see cref="Build"/>.</summary>
    public MeshData? CollisionMesh { get; private set; }

    /// <summary>Crater top of the volcano (local space), when the style has one.</summary>
    public Vector3? CraterPosition { get; private set; }

    public bool IsBuilt { get; private set; }

    public IReadOnlyList<IslandSpec> Islands => islands;

    /// <summary>Shapes the land for these islands, replacing an earlier build.</summary>
    public void Build(IslandSpec[] layout)
    {
        islands = layout;
        noise = new Noise2(seed * 7919 + ((int)style * 104729));
        volcanoIsland = -1;
        if (style == TerrainStyle.Volcano)
        {
            var best = 0f;
            for (var i = 0; i < islands.Length; i++)
            {
                if (islands[i].radius > best)
                {
                    best = islands[i].radius;
                    volcanoIsland = i;
                }
            }
        }
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.Name.StartsWith("tile_", StringComparison.Ordinal) || child.GameObject.Name == "crater")
            {
                DestroyImmediate(child.GameObject);
            }
        }
        BuildTiles();
        var ground = GetComponent<MeshCollider>() ?? GameObject.AddComponent<MeshCollider>();
        ground.Mesh = CollisionMesh;
        IsBuilt = true;
    }

    /// <summary>The ground height at a point (local x, z), the same surface the mesh and collider follow.</summary>
    public float HeightAt(float x, float z)
    {
        var h = seabed + (noise.Fbm(x * 0.004f, z * 0.004f, 2) * 4f);
        for (var i = 0; i < islands.Length; i++)
        {
            h = MathF.Max(h, IslandHeight(i, x, z));
        }
        return h;
    }

    /// <summary>Whether a point is dry land at least <paramref name="margin"/> above the sea.</summary>
    public bool IsLand(float x, float z, float margin = 2f) => HeightAt(x, z) > margin;

    /// <summary>Slope at a point: 1 flat, 0 vertical.</summary>
    public float Flatness(float x, float z)
    {
        const float e = 2f;
        var dx = HeightAt(x + e, z) - HeightAt(x - e, z);
        var dz = HeightAt(x, z + e) - HeightAt(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2 * e, -dz)).Y;
    }

    /// <summary>
    /// A height the ground at (local x, z) never exceeds: <see cref="HeightAt"/> with every noise at its largest,
    /// from each island's distance alone. It lets a caller skip the exact height where it is well clear.
    /// </summary>
    public float CeilingAt(float x, float z)
    {
        // Noise sums reach 1 at most; the margins cover rounding.
        var h = seabed + 4.01f;
        var offshore = MathF.Max(-6f, seabed);
        for (var i = 0; i < islands.Length; i++)
        {
            ref readonly var s = ref islands[i];
            var dx = x - s.x;
            var dz = z - s.z;
            var dist = MathF.Sqrt((dx * dx) + (dz * dz));
            var dMin = dist / (s.radius * MaxWarp);
            if (dMin >= 1f || !(s.height >= 0f) || !(s.radius > 0f))
            {
                h = MathF.Max(h, s.height >= 0f && s.radius > 0f ? offshore : float.PositiveInfinity);
                continue;
            }
            h = MathF.Max(h, MathF.Max(offshore, IslandCeiling(i, s.height, dMin)));
        }
        return h + 0.01f + (MathF.Abs(h) * 1e-4f);
    }

    /// <summary>Most an island's shape can give at a distance of at least <paramref name="dMin"/> of its warped
    /// radius: each term of <see cref="IslandHeight"/> grows with nearness to the centre, so it is taken there.</summary>
    float IslandCeiling(int i, float height, float dMin)
    {
        const float n = 1.001f;
        var t = 1f - (dMin * dMin);
        float h;
        switch (style)
        {
            case TerrainStyle.RainHills:
                h = (t * t * height * 0.55f) + (height * 0.75f * t) + (3f * n);
                break;
            case TerrainStyle.Volcano when i == volcanoIsland:
                h = (MathF.Pow(1f - dMin, 1.35f) * height * 1.6f) + (6f * n * (1f - dMin));
                break;
            case TerrainStyle.Volcano:
                h = (t * t * height * 0.6f) + (14f * t);
                break;
            case TerrainStyle.Desert:
                h = (t * 14f) + (Smooth(0.2f, 0.42f, t) * height * 0.75f) + (4.5f * t) + (2f * n);
                break;
            case TerrainStyle.Snow:
                h = (t * height * 0.45f) + (height * 1.1f * t) + (3f * n);
                break;
            default:
                h = (t * t * height * 0.8f) + (16f * n * MathF.Sqrt(t));
                break;
        }
        return h - (6f * (1f - t));
    }

    /// <summary>The most the coast's noise stretches an island's radius (1 + 0.32 of a noise sum), with a margin.</summary>
    const float MaxWarp = 1.33f;

    float IslandHeight(int i, float x, float z)
    {
        ref readonly var s = ref islands[i];
        var dx = x - s.x;
        var dz = z - s.z;
        var dist = MathF.Sqrt((dx * dx) + (dz * dz));
        if (s.radius > 0f && dist >= s.radius * 1.6f * MaxWarp)
        {
            // Past the shelf whatever the coast's noise: the value below with its blend at its end (1).
            return -6f - ((seabed + 6f) * -1f);
        }
        // A ragged coast: the radius wanders with noise around the shore.
        var warp = 1f + (noise.Fbm((x * 0.006f) + (i * 3.1f), (z * 0.006f) - (i * 1.7f), 3) * 0.32f);
        var d = dist / (s.radius * warp);
        if (d >= 1f)
        {
            return -6f - ((seabed + 6f) * -Smooth(1f, 1.6f, d));
        }
        var t = 1f - (d * d);
        float h;
        switch (style)
        {
            case TerrainStyle.RainHills:
                {
                    var body = t * t * s.height * 0.55f;
                    var ridge = noise.Ridged((x * 0.006f) + 40, (z * 0.006f) - 12, 4);
                    h = body + (ridge * s.height * 0.75f * t) + (noise.Fbm(x * 0.03f, z * 0.03f, 2) * 3f);
                    break;
                }
            case TerrainStyle.Volcano when i == volcanoIsland:
                {
                    var cone = MathF.Pow(1f - d, 1.35f) * s.height * 1.6f;
                    const float crater = 0.1f;
                    if (d < crater)
                    {
                        cone -= (crater - d) / crater * s.height * 0.28f;
                    }
                    h = cone + (noise.Fbm(x * 0.02f, z * 0.02f, 3) * 6f * (1f - d));
                    break;
                }
            case TerrainStyle.Volcano:
                h = (t * t * s.height * 0.6f) + (noise.Ridged(x * 0.012f, z * 0.012f, 3) * 14f * t);
                break;
            case TerrainStyle.Desert:
                {
                    // Mesas: a steep rise to a flat top; dunes ripple the low ground.
                    var rise = Smooth(0.2f, 0.42f, t) * s.height * 0.75f;
                    var dunes = (MathF.Sin((x * 0.045f) + (noise.Fbm(x * 0.01f, z * 0.01f, 2) * 4f)) * 0.5f + 0.5f) * 4.5f * t;
                    h = (t * 14f) + rise + dunes + (noise.Fbm(x * 0.02f, z * 0.02f, 2) * 2f);
                    break;
                }
            case TerrainStyle.Snow:
                {
                    var body = t * s.height * 0.45f;
                    var ridge = noise.Ridged((x * 0.005f) - 7, (z * 0.005f) + 3, 5);
                    h = body + (ridge * ridge * s.height * 1.1f * t) + (noise.Fbm(x * 0.025f, z * 0.025f, 2) * 3f);
                    break;
                }
            default:
                h = (t * t * s.height * 0.8f) + (noise.Fbm((x * 0.011f) + 5, (z * 0.011f) - 3, 4) * 16f * MathF.Sqrt(t));
                break;
        }
        // Sink the rim below the sea so every island ends in a beach, meeting the shelf outside at -6.
        return h - (6f * (1f - t));
    }

    static float Smooth(float a, float b, float v)
    {
        var t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    // ------------------------------------------------------------------ meshes

    void BuildTiles()
    {
        var cells = (int)MathF.Ceiling(halfExtent * 2f / cellSize);
        var tiles = (cells + cellsPerTile - 1) / cellsPerTile;
        var n = cells + 1;
        var heights = new float[n * n];
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                heights[i + (j * n)] = HeightAt(-halfExtent + (i * cellSize), -halfExtent + (j * cellSize));
            }
        }
        var collision = new MeshData { Name = gameObjectName() + "_collision" };
        var palette = Palette(style);
        for (var tj = 0; tj < tiles; tj++)
        {
            for (var ti = 0; ti < tiles; ti++)
            {
                var mesh = new MeshData { Name = $"{gameObjectName()}_tile_{ti}_{tj}" };
                var corners = new Corners(mesh, tj * cellsPerTile, ti * cellsPerTile, cellsPerTile);
                var loose = Comparison != null ? new MeshData { Name = mesh.Name } : null;
                var any = false;
                for (var j = tj * cellsPerTile; j < Math.Min(cells, (tj + 1) * cellsPerTile); j++)
                {
                    for (var i = ti * cellsPerTile; i < Math.Min(cells, (ti + 1) * cellsPerTile); i++)
                    {
                        var h00 = heights[i + (j * n)];
                        var h10 = heights[i + 1 + (j * n)];
                        var h01 = heights[i + ((j + 1) * n)];
                        var h11 = heights[i + 1 + ((j + 1) * n)];
                        if (MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)) < -4f)
                        {
                            continue;
                        }
                        any = true;
                        var x0 = -halfExtent + (i * cellSize);
                        var z0 = -halfExtent + (j * cellSize);
                        var p00 = new Vector3(x0, h00, z0);
                        var p10 = new Vector3(x0 + cellSize, h10, z0);
                        var p01 = new Vector3(x0, h01, z0 + cellSize);
                        var p11 = new Vector3(x0 + cellSize, h11, z0 + cellSize);
                        // Alternate the diagonal so ridges do not all run one way.
                        var flip = ((i + j) & 1) == 0;
                        var seedA = (uint)((i * 7349) + (j * 31) + 1);
                        var seedB = (uint)((i * 7349) + (j * 31) + 2);
                        // Each cell's first triangle takes its colour from the cell's own corner (i, j), the second
                        // from a second vertex at the far corner (i + 1, j + 1): no two triangles share that vertex.
                        var a = flip ? AddGround(loose, collision, p00, p01, p10, palette, seedA) : AddGround(loose, collision, p00, p11, p10, palette, seedA);
                        var b = flip ? AddGround(loose, collision, p10, p01, p11, palette, seedB) : AddGround(loose, collision, p00, p01, p11, palette, seedB);
                        var c00 = corners.Own(i, j, 0, p00, a);
                        var c11 = corners.Own(i + 1, j + 1, 1, p11, b);
                        if (flip)
                        {
                            mesh.AddTriangle(corners.Any(i, j + 1, p01), corners.Any(i + 1, j, p10), c00);
                            mesh.AddTriangle(corners.Any(i + 1, j, p10), corners.Any(i, j + 1, p01), c11);
                        }
                        else
                        {
                            mesh.AddTriangle(corners.Any(i + 1, j + 1, p11), corners.Any(i + 1, j, p10), c00);
                            mesh.AddTriangle(corners.Any(i, j, p00), corners.Any(i, j + 1, p01), c11);
                        }
                    }
                }
                if (!any)
                {
                    continue;
                }
                mesh.GroundTriangles = mesh.TriangleCount;
                ScatterProps(mesh, ti, tj);
                if (loose != null)
                {
                    ScatterProps(loose, ti, tj);
                }
                var tile = new GameObject($"tile_{ti}_{tj}");
                tile.Layer = GameObject.Layer;
                tile.Transform.SetParent(Transform, false);
                var r = tile.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.farMesh = CoarseTile(heights, n, cells, ti, tj, palette);
                r.farDistance = 650f;
                if (loose != null)
                {
                    Comparison![r] = loose;
                }
                r.specular = style == TerrainStyle.Snow ? 0.22f : style == TerrainStyle.RainHills ? 0.12f : 0.05f;
            }
        }
        CollisionMesh = collision;
        if (style == TerrainStyle.Volcano && volcanoIsland >= 0)
        {
            BuildCrater();
        }
    }

    string gameObjectName() => GameObject.Name;

    // Far tiles: every other grid point and no plants (a quarter of the triangles; the difference is lost in distance).
    MeshData CoarseTile(float[] heights, int n, int cells, int ti, int tj, TerrainPalette palette)
    {
        var mesh = new MeshData { Name = $"{gameObjectName()}_far_{ti}_{tj}" };
        var scratch = new MeshData();
        var corners = new Corners(mesh, tj * cellsPerTile, ti * cellsPerTile, cellsPerTile, 2);
        var last = Math.Min(cells, (tj + 1) * cellsPerTile);
        var lastI = Math.Min(cells, (ti + 1) * cellsPerTile);
        for (var j = tj * cellsPerTile; j < last; j += 2)
        {
            for (var i = ti * cellsPerTile; i < lastI; i += 2)
            {
                var j2 = Math.Min(j + 2, cells);
                var i2 = Math.Min(i + 2, cells);
                var h00 = heights[i + (j * n)];
                var h10 = heights[i2 + (j * n)];
                var h01 = heights[i + (j2 * n)];
                var h11 = heights[i2 + (j2 * n)];
                if (MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)) < -4f)
                {
                    continue;
                }
                var x0 = -halfExtent + (i * cellSize);
                var z0 = -halfExtent + (j * cellSize);
                var x1 = -halfExtent + (i2 * cellSize);
                var z1 = -halfExtent + (j2 * cellSize);
                var p00 = new Vector3(x0, h00, z0);
                var p10 = new Vector3(x1, h10, z0);
                var p01 = new Vector3(x0, h01, z1);
                var p11 = new Vector3(x1, h11, z1);
                var a = AddGround(null, scratch, p00, p01, p10, palette, (uint)((i * 7349) + (j * 31) + 1));
                var b = AddGround(null, scratch, p10, p01, p11, palette, (uint)((i * 7349) + (j * 31) + 2));
                var c00 = corners.Own(i, j, 0, p00, a);
                var c11 = corners.Own(i2, j2, 1, p11, b);
                mesh.AddTriangle(corners.Any(i, j2, p01), corners.Any(i2, j, p10), c00);
                mesh.AddTriangle(corners.Any(i2, j, p10), corners.Any(i, j2, p01), c11);
            }
        }
        mesh.GroundTriangles = mesh.TriangleCount;
        return mesh;
    }

    /// <summary>For a bench: each tile's mesh built the old way, one vertex per corner of every triangle.</summary>
    internal static Dictionary<MeshRenderer, MeshData>? Comparison;

    // The triangle's normal, computed as (b − a) × (c − a), points up; the collider relies on it (ray casts hit
    // the side a normal faces). Returns the triangle's colour; a mesh given gets the triangle with corners of its own.
    Rgba AddGround(MeshData? mesh, MeshData collision, Vector3 a, Vector3 b, Vector3 c, TerrainPalette pal, uint seedTri)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.Y < 0)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var mid = (a + b + c) / 3f;
        var col = GroundColor(pal, mid, n.Y, seedTri);
        if (mesh != null)
        {
            var i = mesh.AddVertex(a, n, col);
            mesh.AddVertex(b, n, col);
            mesh.AddVertex(c, n, col);
            mesh.AddTriangle(i, i + 1, i + 2);
        }
        if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) > -3f)
        {
            var k = collision.AddVertex(a, n, col);
            collision.AddVertex(b, n, col);
            collision.AddVertex(c, n, col);
            collision.AddTriangle(k, k + 1, k + 2);
        }
        return col;
    }

    /// <summary>
    /// A tile's grid points, two vertices each, shared by the triangles around them. A triangle is drawn in the
    /// colour of its last corner, so each triangle ends on a vertex only it ends on: a cell's first triangle on
    /// vertex 0 of the cell's own corner, its second on vertex 1 of the opposite corner.
    /// </summary>
    readonly struct Corners(MeshData mesh, int j0, int i0, int span, int step = 1)
    {
        readonly int[] index = CreateIndex(span);

        static int[] CreateIndex(int span)
        {
            var a = new int[(span + 1) * (span + 1) * 2];
            Array.Fill(a, -1);
            return a;
        }

        // A point clamped to the grid's last line is a step short: rounding up keeps it apart from the one before.
        int Slot(int i, int j, int copy) => ((((((j - j0) + step - 1) / step) * (span + 1)) + (((i - i0) + step - 1) / step)) * 2) + copy;

        /// <summary>Vertex <paramref name="copy"/> at the point, coloured for the one triangle that ends on it.</summary>
        public int Own(int i, int j, int copy, Vector3 p, Rgba color)
        {
            ref var v = ref index[Slot(i, j, copy)];
            if (v < 0)
            {
                v = mesh.AddVertex(p, Vector3.UnitY, color);
            }
            else
            {
                mesh.Colors[v] = color;
            }
            return v;
        }

        /// <summary>A vertex at the point for a corner whose colour does not count.</summary>
        public int Any(int i, int j, Vector3 p)
        {
            ref var v = ref index[Slot(i, j, 0)];
            if (v < 0)
            {
                v = mesh.AddVertex(p, Vector3.UnitY, Rgba.White);
            }
            return v;
        }
    }

    Rgba GroundColor(TerrainPalette p, Vector3 at, float flat, uint s)
    {
        var jitter = 1f + ((Noise.Hash01(s * 2654435761u + (uint)seed) - 0.5f) * 0.09f);
        var patch = noise.Value(at.X * 0.015f, at.Z * 0.015f);
        var h = at.Y;
        Rgba c;
        if (h < -1.5f)
        {
            c = Rgba.Lerp(p.Shallows, p.Beach, Mathf.InverseLerp(-6f, -1.5f, h));
        }
        else if (h < 3.5f)
        {
            c = p.Beach;
        }
        else if (h > p.HighLine + (patch * 20f))
        {
            c = flat > 0.72f ? p.High : p.Rock;
        }
        else
        {
            c = Rgba.Lerp(p.Low, p.Mid, Mathf.Clamp01((patch * 1.3f) - 0.15f + (h / (p.HighLine * 2f))));
            if (flat < p.RockSlope)
            {
                c = Rgba.Lerp(c, p.Rock, Mathf.Clamp01((p.RockSlope - flat) * 6f));
            }
        }
        if (style == TerrainStyle.Volcano && volcanoIsland >= 0 && h > islands[volcanoIsland].height * 0.95f)
        {
            c = Rgba.Lerp(c, p.Accent, 0.6f);
        }
        return c.Scale(jitter);
    }

    void ScatterProps(MeshData mesh, int ti, int tj)
    {
        var span = cellsPerTile * cellSize;
        var x0 = -halfExtent + (ti * span);
        var z0 = -halfExtent + (tj * span);
        var tries = style switch
        {
            TerrainStyle.Forest => 150,
            TerrainStyle.RainHills => 90,
            TerrainStyle.Snow => 70,
            TerrainStyle.Desert => 26,
            _ => 30,
        };
        var pal = Palette(style);
        for (var k = 0; k < tries; k++)
        {
            var s = (uint)((ti * 92821) + (tj * 68917) + (k * 131) + (seed * 7));
            var x = x0 + (Noise.Hash01(s) * span);
            var z = z0 + (Noise.Hash01(s + 77) * span);
            var h = HeightAt(x, z);
            if (h < 5f || h > pal.HighLine + 10f || Flatness(x, z) < 0.8f)
            {
                continue;
            }
            // Plants gather in groves.
            if (noise.Value(x * 0.01f, z * 0.01f) < (style == TerrainStyle.Forest ? 0.35f : 0.5f))
            {
                continue;
            }
            var size = 0.75f + (Noise.Hash01(s + 5) * 0.6f);
            var at = new Vector3(x, h - 0.4f, z);
            switch (style)
            {
                case TerrainStyle.Forest when Noise.Hash01(s + 9) < 0.45f:
                    Broadleaf(mesh, at, size, pal, s);
                    break;
                case TerrainStyle.Forest:
                case TerrainStyle.RainHills:
                case TerrainStyle.Snow:
                    Pine(mesh, at, size, pal, s);
                    break;
                case TerrainStyle.Desert:
                    if (Noise.Hash01(s + 9) < 0.5f)
                    {
                        Cactus(mesh, at, size, s);
                    }
                    else
                    {
                        PrefabsMesh.Ball(mesh, at, new Vector3(2.4f, 1.4f, 2f) * size, 2, pal.Rock.Scale(0.9f), 0.4f, s);
                    }
                    break;
                default:
                    PrefabsMesh.Ball(mesh, at, new Vector3(3f, 2f, 2.6f) * size, 2, pal.Rock.Scale(0.8f), 0.45f, s);
                    break;
            }
        }
    }

    static void Pine(MeshData m, Vector3 at, float size, TerrainPalette p, uint s)
    {
        var trunk = new Rgba(92, 66, 44);
        // A tall thin cone whose top lies hidden in the crowns: below them it tapers as a stump would, in half the
        // triangles of a capped stump.
        PrefabsMesh.Cone(m, at, 0.45f * size, 0f, 8.6f * size, 5, trunk);
        var leaf = p.Foliage.Scale(0.9f + (Noise.Hash01(s + 3) * 0.2f));
        PrefabsMesh.Cone(m, at + new Vector3(0, 1.6f * size, 0), 3.2f * size, 0f, 5.5f * size, 6, leaf, 0.25f, s);
        PrefabsMesh.Cone(m, at + new Vector3(0, 4.4f * size, 0), 2.3f * size, 0f, 4.6f * size, 6, p.FoliageTop, 0.25f, s + 1);
    }

    static void Broadleaf(MeshData m, Vector3 at, float size, TerrainPalette p, uint s)
    {
        PrefabsMesh.Cone(m, at, 0.5f * size, 0.35f * size, 3.2f * size, 5, new Rgba(100, 72, 48));
        var leaf = p.Foliage.Scale(1.05f + (Noise.Hash01(s + 3) * 0.2f));
        PrefabsMesh.Ball(m, at + new Vector3(0, 5.2f * size, 0), new Vector3(3.6f, 3.2f, 3.6f) * size, 3, leaf, 0.35f, s);
    }

    static void Cactus(MeshData m, Vector3 at, float size, uint s)
    {
        var g = new Rgba(96, 132, 70);
        PrefabsMesh.Cone(m, at, 0.6f * size, 0.5f * size, 5f * size, 6, g);
        var side = Noise.Hash01(s) < 0.5f ? 1f : -1f;
        PrefabsMesh.Cone(m, at + new Vector3(side * 1.2f * size, 2.2f * size, 0), 0.4f * size, 0.35f * size, 2f * size, 5, g.Scale(0.95f));
    }

    void BuildCrater()
    {
        var s = islands[volcanoIsland];
        var top = HeightAt(s.x, s.z);
        CraterPosition = new Vector3(s.x, top + 2f, s.z);
        var crater = new GameObject("crater");
        crater.Transform.SetParent(Transform, false);
        crater.Transform.LocalPosition = CraterPosition.Value;
        var lava = new MeshData { Name = "lava" };
        var r = s.radius * 0.09f;
        for (var i = 0; i < 12; i++)
        {
            var a0 = MathF.Tau * i / 12;
            var a1 = MathF.Tau * (i + 1) / 12;
            PrefabsMesh.Tri(lava, Vector3.Zero, new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * r, new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * r,
                i % 2 == 0 ? new Rgba(255, 120, 30) : new Rgba(255, 80, 20));
        }
        var mr = crater.AddComponent<MeshRenderer>();
        mr.mesh = lava;
        mr.shading = Shading.Unlit;
        var smoke = crater.AddComponent<ParticleSystem>();
        ConfigureVolcanoPlume(smoke, r);
    }

    /// <summary>A slow ash plume rising from the volcano's crater.</summary>
    static void ConfigureVolcanoPlume(ParticleSystem ps, float craterRadius)
    {
        ps.rateOverTime = 7f;
        ps.startLifetime = new MinMax(9f, 14f);
        ps.startSpeed = new MinMax(8f, 13f);
        ps.shape = ParticleShape.Cone;
        ps.angle = 12f;
        ps.radius = craterRadius * 0.6f;
        ps.startSize = new MinMax(18f, 30f);
        ps.sizeOverLife = [0.6f, 1.8f, 3f];
        ps.colorOverLife = [new Rgba(80, 70, 66, 0), new Rgba(84, 78, 76, 190), new Rgba(120, 116, 114, 120), new Rgba(150, 148, 146, 0)];
        ps.acceleration = new Vector3(2.5f, 0f, 1.2f);
        ps.drag = 0.08f;
        ps.sprite = ParticleSprite.Smoke;
        ps.angularVelocity = new MinMax(-8f, 8f);
        ps.maxParticles = 120;
        ps.Transform.LocalRotation = Quat.Euler(-90, 0, 0);
    }

    // ------------------------------------------------------------------ palettes

    internal readonly record struct TerrainPalette(Rgba Shallows, Rgba Beach, Rgba Low, Rgba Mid, Rgba Rock, Rgba High, Rgba Foliage, Rgba FoliageTop, Rgba Accent, float HighLine, float RockSlope);

    internal static TerrainPalette Palette(TerrainStyle s) => s switch
    {
        TerrainStyle.RainHills => new(new(86, 110, 96), new(168, 160, 128), new(72, 118, 66), new(52, 92, 58), new(104, 108, 104), new(122, 140, 110), new(40, 86, 52), new(48, 98, 58), new(0, 0, 0), 150f, 0.78f),
        TerrainStyle.Volcano => new(new(60, 70, 74), new(72, 66, 62), new(96, 86, 76), new(74, 64, 58), new(58, 52, 50), new(112, 96, 88), new(70, 86, 52), new(80, 96, 58), new(140, 60, 36), 140f, 0.8f),
        TerrainStyle.Desert => new(new(120, 170, 160), new(232, 206, 150), new(220, 184, 126), new(204, 160, 104), new(176, 114, 74), new(218, 180, 128), new(96, 132, 70), new(110, 140, 76), new(0, 0, 0), 300f, 0.7f),
        TerrainStyle.Snow => new(new(110, 130, 140), new(160, 162, 164), new(214, 222, 230), new(236, 242, 248), new(112, 118, 128), new(246, 250, 255), new(52, 84, 72), new(224, 232, 238), new(0, 0, 0), 60f, 0.76f),
        _ => new(new(90, 150, 140), new(222, 204, 150), new(96, 150, 64), new(64, 118, 50), new(122, 118, 102), new(110, 156, 74), new(48, 104, 46), new(60, 122, 52), new(0, 0, 0), 200f, 0.74f),
    };
}
