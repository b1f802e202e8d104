using System.Numerics;

namespace Skyrend.Runtime.Rendering;

/// <summary>
/// Which triangles of a mesh may be culled from behind: those of closed shells wound outward, whose back faces are
/// always hidden by their front ones. Open pieces (decals, blades, plates) are seen from both sides, so a mesh with
/// only a few of them draws each also reversed and is culled whole; a mostly open mesh (terrain, sea) is not culled.
/// </summary>
internal static class MeshShells
{
    /// <summary>Open triangles may be at most this share of a culled mesh: each is drawn twice.</summary>
    const float MaxOpenShare = 1f / 3f;

    /// <summary>Null when the mesh is to be drawn unculled; else, per triangle, whether it needs a reversed twin.</summary>
    public static bool[]? OpenTriangles(MeshData data)
    {
        var tris = data.TriangleCount;
        var n = data.VertexCount;
        if (tris == 0)
        {
            return null;
        }
        // Corners meet by place alone: flat-shaded faces have corners of their own.
        var place = new int[n];
        var ids = new Dictionary<(int, int, int), int>(n);
        for (var i = 0; i < n; i++)
        {
            var p = data.Positions[i];
            var key = ((int)MathF.Round(p.X * 4096f), (int)MathF.Round(p.Y * 4096f), (int)MathF.Round(p.Z * 4096f));
            if (!ids.TryGetValue(key, out var id))
            {
                id = ids.Count;
                ids[key] = id;
            }
            place[i] = id;
        }
        int Corner(int index)
        {
            var v = data.Indices[index];
            return (uint)v < (uint)n ? place[v] : -1;
        }
        // Per undirected edge: uses one way minus uses the other (0 on a closed surface) and a triangle using it.
        var edges = new Dictionary<long, (int Balance, int First)>(tris * 2);
        var parent = new int[tris];
        var degenerate = new bool[tris];
        for (var t = 0; t < tris; t++)
        {
            parent[t] = t;
        }
        int Find(int t)
        {
            while (parent[t] != t)
            {
                parent[t] = parent[parent[t]];
                t = parent[t];
            }
            return t;
        }
        Span<int> c = stackalloc int[3];
        for (var t = 0; t < tris; t++)
        {
            c[0] = Corner(t * 3);
            c[1] = Corner((t * 3) + 1);
            c[2] = Corner((t * 3) + 2);
            if (c[0] < 0 || c[1] < 0 || c[2] < 0 || c[0] == c[1] || c[1] == c[2] || c[0] == c[2])
            {
                // Covers no pixel from either side.
                degenerate[t] = true;
                continue;
            }
            for (var k = 0; k < 3; k++)
            {
                var u = c[k];
                var v = c[(k + 1) % 3];
                var key = ((long)Math.Min(u, v) << 32) | (uint)Math.Max(u, v);
                var dir = u < v ? 1 : -1;
                if (edges.TryGetValue(key, out var e))
                {
                    edges[key] = (e.Balance + dir, e.First);
                    var (ra, rb) = (Find(t), Find(e.First));
                    if (ra != rb)
                    {
                        parent[ra] = rb;
                    }
                }
                else
                {
                    edges[key] = (dir, t);
                }
            }
        }
        var openShell = new bool[tris];
        foreach (var e in edges.Values)
        {
            if (e.Balance != 0)
            {
                openShell[Find(e.First)] = true;
            }
        }
        // A closed shell wound inward would show its inside: its triangles count as open too.
        var volume = new double[tris];
        var size = new double[tris];
        for (var t = 0; t < tris; t++)
        {
            if (degenerate[t])
            {
                continue;
            }
            // In doubles and from a corner of the shell's own: far from the origin, a thin shell's volume is lost in
            // float rounding and its sign is noise.
            var r = Find(t);
            var o = data.Positions[data.Indices[r * 3]];
            var a = Local(data.Indices[t * 3], o);
            var b = Local(data.Indices[(t * 3) + 1], o);
            var d = Local(data.Indices[(t * 3) + 2], o);
            var term = (a.X * ((b.Y * d.Z) - (b.Z * d.Y))) + (a.Y * ((b.Z * d.X) - (b.X * d.Z))) + (a.Z * ((b.X * d.Y) - (b.Y * d.X)));
            volume[r] += term;
            size[r] += Math.Abs(term);
        }
        (double X, double Y, double Z) Local(int v, Vector3 o)
        {
            var p = data.Positions[v];
            return ((double)p.X - o.X, (double)p.Y - o.Y, (double)p.Z - o.Z);
        }
        var open = new bool[tris];
        var count = 0;
        for (var t = 0; t < tris; t++)
        {
            var r = Find(t);
            if (!degenerate[t] && (openShell[r] || volume[r] < -1e-4 * size[r]) && t >= data.GroundTriangles)
            {
                open[t] = true;
                count++;
            }
        }
        return count > tris * MaxOpenShare ? null : open;
    }
}
