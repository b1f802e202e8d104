using System.Numerics;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Art;

/// <summary>
/// A much coarser copy of a mesh for parts only a few pixels across: the vertices in each cell of a grid become one
/// (their average), the triangles left with three distinct corners stay, each keeping its own face's colour.
/// </summary>
public static class MeshClusters
{
    /// <summary>
    /// The mesh with its vertices gathered into cells of <paramref name="cell"/> world units, or null when it saves
    /// too little or would lose the shape: a thin part can fold away whole, and an axis that spans two cells or more
    /// must keep 80 % of its extent.
    /// </summary>
    public static MeshData? Simplify(MeshData source, float cell, float mostKept = 0.6f)
    {
        if (source.TriangleCount == 0 || cell <= 0f)
        {
            return null;
        }
        var (min, max) = source.Bounds();
        var ids = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        var clusterOf = new int[source.VertexCount];
        for (var i = 0; i < source.VertexCount; i++)
        {
            var q = (source.Positions[i] - min) / cell;
            var key = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y), (int)MathF.Floor(q.Z));
            if (!ids.TryGetValue(key, out var id))
            {
                id = sums.Count;
                ids[key] = id;
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            sums[id] += source.Positions[i];
            counts[id]++;
            clusterOf[i] = id;
        }
        var result = new MeshData { Name = source.Name + " tiny" };
        var kept = new HashSet<(int, int, int)>();
        for (var t = 0; t < source.TriangleCount; t++)
        {
            var a = source.Indices[t * 3];
            var b = source.Indices[(t * 3) + 1];
            var c = source.Indices[(t * 3) + 2];
            int ca = clusterOf[a], cb = clusterOf[b], cc = clusterOf[c];
            if (ca == cb || cb == cc || ca == cc || !kept.Add(Sorted(ca, cb, cc)))
            {
                continue;
            }
            var pa = sums[ca] / counts[ca];
            var pb = sums[cb] / counts[cb];
            var pc = sums[cc] / counts[cc];
            var n = Vector3.Cross(pb - pa, pc - pa);
            if (n.LengthSquared() < 1e-12f)
            {
                continue;
            }
            n = Vector3.Normalize(n);
            // Keep the side the face had: the outline's shell grows along these.
            var was = NormalAt(source, a) + NormalAt(source, b) + NormalAt(source, c);
            if (Vector3.Dot(n, was) < 0f)
            {
                n = -n;
            }
            var color = a < source.Colors.Count ? source.Colors[a] : Rgba.White;
            var i0 = result.AddVertex(pa, n, color);
            var i1 = result.AddVertex(pb, n, color);
            var i2 = result.AddVertex(pc, n, color);
            result.AddTriangle(i0, i1, i2);
        }
        if (result.TriangleCount == 0 || result.TriangleCount > source.TriangleCount * mostKept)
        {
            return null;
        }
        var (rmin, rmax) = result.Bounds();
        var extent = max - min;
        var kept3 = rmax - rmin;
        for (var axis = 0; axis < 3; axis++)
        {
            if (extent[axis] >= 2f * cell && kept3[axis] < extent[axis] * 0.8f)
            {
                return null;
            }
        }
        return result;
    }

    static Vector3 NormalAt(MeshData m, int i) => i < m.Normals.Count ? m.Normals[i] : Vector3.Zero;

    static (int, int, int) Sorted(int a, int b, int c)
    {
        if (a > b)
        {
            (a, b) = (b, a);
        }
        if (b > c)
        {
            (b, c) = (c, b);
        }
        if (a > b)
        {
            (a, b) = (b, a);
        }
        return (a, b, c);
    }
}
