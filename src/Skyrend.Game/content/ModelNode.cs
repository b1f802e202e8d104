using System.Numerics;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Art;

namespace Vardo.Skyrend.Content;

/// <summary>
/// One part of a model: a named transform with an optional mesh and children, mirroring the scene objects the game
/// creates from it (a node becomes a game object of the same name, tag and local transform). Parts that move or
/// serve as launch points are separate nodes; everything rigid sits in one mesh to keep draw calls low.
/// </summary>
public sealed class ModelNode
{
    public ModelNode(string name, MeshData? mesh = null)
    {
        Name = name;
        Mesh = mesh;
    }

    public string Name { get; set; }

    /// <summary>Scene tag the object should carry, or null for untagged.</summary>
    public string? Tag { get; set; }

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public MeshData? Mesh { get; set; }

    /// <summary>The coarse version of <see cref="Mesh"/> drawn while the part is small on screen, or null.</summary>
    public MeshData? FarMesh { get; set; }

    /// <summary>A still coarser version drawn while the part is only a few pixels across (<see cref="ModelObjects.TinyPixels"/>), or null.</summary>
    public MeshData? TinyMesh { get; set; }

    /// <summary>
    /// Builds a model twice, the second time coarse (<see cref="MeshBuilder.IsCoarse"/>), and gives each part the
    /// coarse mesh as its far mesh where that saves a good share of the triangles. Both builds make the same tree.
    /// Each part also gets a tiny mesh gathered from the coarsest of them (<see cref="MeshClusters"/>) where that
    /// saves enough.
    /// </summary>
    public static ModelNode WithFarMeshes(Func<ModelNode> build)
    {
        var near = build();
        ModelNode far;
        using (MeshBuilder.Coarse())
        {
            far = build();
        }
        Pair(near, far);
        return near;
    }

    /// <summary>
    /// Moves the meshes of the parts at <paramref name="paths"/> into the mesh of the direct child
    /// <paramref name="into"/>, placed as they were, so parts that never move apart draw in one call. The parts stay
    /// as empty nodes, so the launch points and seats under them keep their places. Returns this node.
    /// </summary>
    public ModelNode JoinRigid(string into, params string[] paths)
    {
        var target = Find(into);
        if (target?.Mesh == null)
        {
            return this;
        }
        var joined = CopyMesh(target.Mesh);
        joined.Name = target.Mesh.Name + " joined";
        Matrix4x4.Invert(MatrixOf(into)!.Value, out var toTarget);
        foreach (var path in paths)
        {
            var part = Find(path);
            if (part?.Mesh == null || ReferenceEquals(part, target))
            {
                continue;
            }
            var m = MatrixOf(path)!.Value * toTarget;
            var first = joined.VertexCount;
            var mesh = part.Mesh;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                var n = i < mesh.Normals.Count ? Vector3.TransformNormal(mesh.Normals[i], m) : Vector3.UnitY;
                joined.AddVertex(Vector3.Transform(mesh.Positions[i], m), n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY,
                    i < mesh.Colors.Count ? mesh.Colors[i] : Rgba.White, i < mesh.UVs.Count ? mesh.UVs[i] : default);
            }
            foreach (var index in mesh.Indices)
            {
                joined.Indices.Add(first + index);
            }
            part.Mesh = null;
            part.FarMesh = null;
            part.TinyMesh = null;
        }
        joined.MarkChanged();
        target.Mesh = joined;
        target.FarMesh = null;
        target.TinyMesh = null;
        return this;
    }


    static void Pair(ModelNode near, ModelNode far)
    {
        if (near.Name != far.Name || near.Children.Count != far.Children.Count)
        {
            return;
        }
        if (near.Mesh != null && far.Mesh != null && !ReferenceEquals(near.Mesh, far.Mesh) &&
            far.Mesh.TriangleCount <= near.Mesh.TriangleCount * 3 / 4)
        {
            near.FarMesh = far.Mesh;
        }
        if (near.Mesh != null)
        {
            var coarsest = near.FarMesh ?? near.Mesh;
            // Cells of about a pixel and a quarter while the part is at the size it turns tiny.
            var cell = coarsest.BoundingSphere.Radius * 2f / ModelObjects.TinyPixels;
            near.TinyMesh = MeshClusters.Simplify(coarsest, cell);
        }
        for (var i = 0; i < near.Children.Count; i++)
        {
            Pair(near.Children[i], far.Children[i]);
        }
    }

    public List<ModelNode> Children { get; } = new();

    /// <summary>Scale, then rotation, then translation (System.Numerics row-vector layout).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Adds a child and returns it.</summary>
    public ModelNode Add(ModelNode child)
    {
        Children.Add(child);
        return child;
    }

    /// <summary>Adds an empty or meshed child at a local position and returns it.</summary>
    public ModelNode Add(string name, Vector3 localPosition, MeshData? mesh = null, Quaternion? rotation = null)
    {
        var child = new ModelNode(name, mesh) { LocalPosition = localPosition, LocalRotation = rotation ?? Quaternion.Identity };
        Children.Add(child);
        return child;
    }

    /// <summary>A descendant by a path of direct-child names separated by '/', as scene lookups use.</summary>
    public ModelNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            ModelNode? next = null;
            foreach (var c in node.Children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public ModelNode? FindDeep(string name)
    {
        foreach (var c in Children)
        {
            if (c.Name == name)
            {
                return c;
            }
            var d = c.FindDeep(name);
            if (d != null)
            {
                return d;
            }
        }
        return null;
    }

    /// <summary>Every node below and including this one with its transform relative to this node.</summary>
    public IEnumerable<(ModelNode Node, Matrix4x4 Matrix)> Walk()
    {
        var stack = new Stack<(ModelNode, Matrix4x4)>();
        stack.Push((this, Matrix4x4.Identity));
        while (stack.Count > 0)
        {
            var (node, m) = stack.Pop();
            yield return (node, m);
            for (var i = node.Children.Count - 1; i >= 0; i--)
            {
                var c = node.Children[i];
                stack.Push((c, c.LocalMatrix * m));
            }
        }
    }

    /// <summary>Transform of a descendant (by path) relative to this node, or null if there is none.</summary>
    public Matrix4x4? MatrixOf(string path)
    {
        var node = this;
        var m = Matrix4x4.Identity;
        var chain = new List<ModelNode>();
        foreach (var part in path.Split('/'))
        {
            var next = node.Children.Find(c => c.Name == part);
            if (next == null)
            {
                return null;
            }
            chain.Add(next);
            node = next;
        }
        // Row-vector layout: the deepest transform applies first.
        foreach (var c in chain)
        {
            m = c.LocalMatrix * m;
        }
        return m;
    }

    /// <summary>Axis-aligned bounds of all meshes in this node's space (zero when there are none).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (node, m) in Walk())
        {
            if (node.Mesh == null)
            {
                continue;
            }
            foreach (var p in node.Mesh.Positions)
            {
                var q = Vector3.Transform(p, m);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    public int TriangleCount => Walk().Sum(w => w.Node.Mesh?.TriangleCount ?? 0);

    /// <summary>A deep copy; meshes are copied too when <paramref name="copyMeshes"/> is set.</summary>
    public ModelNode Clone(bool copyMeshes = false)
    {
        var n = new ModelNode(Name, copyMeshes && Mesh != null ? CopyMesh(Mesh) : Mesh)
        {
            FarMesh = copyMeshes ? null : FarMesh,
            TinyMesh = copyMeshes ? null : TinyMesh,
            Tag = Tag,
            LocalPosition = LocalPosition,
            LocalRotation = LocalRotation,
            LocalScale = LocalScale,
        };
        foreach (var c in Children)
        {
            n.Children.Add(c.Clone(copyMeshes));
        }
        return n;
    }

    /// <summary>Scales the model in place about its origin: node positions and mesh geometry (shared meshes once).</summary>
    public ModelNode BakeScale(float k)
    {
        var done = new HashSet<MeshData>();
        foreach (var (node, _) in Walk())
        {
            if (node != this)
            {
                node.LocalPosition *= k;
            }
            if (node.Mesh != null && done.Add(node.Mesh))
            {
                for (var i = 0; i < node.Mesh.Positions.Count; i++)
                {
                    node.Mesh.Positions[i] *= k;
                }
                node.Mesh.MarkChanged();
            }
        }
        return this;
    }

    public static MeshData CopyMesh(MeshData m)
    {
        var copy = new MeshData { Name = m.Name };
        copy.Positions.AddRange(m.Positions);
        copy.Normals.AddRange(m.Normals);
        copy.Colors.AddRange(m.Colors);
        copy.UVs.AddRange(m.UVs);
        copy.Indices.AddRange(m.Indices);
        copy.MarkChanged();
        return copy;
    }

    public override string ToString() => Name;
}
