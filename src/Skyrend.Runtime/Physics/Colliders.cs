using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Runtime;

/// <summary>
/// A collision shape on an object. It joins the nearest enabled <see cref="Rigidbody"/> on its object or an
/// ancestor (several colliders make one compound body); without one it is a static collider that follows its
/// transform when scene code moves it. Sizes are in the object's local units and scale with its transform;
/// changes of size apply at once, but moving a collider relative to its body only takes effect when it is
/// re-enabled. Disabling the collider or deactivating its object takes it out of the simulation.
/// </summary>
public abstract class Collider : Component, IPoolReset
{
    static int nextId;

    bool isTrigger;
    int id;
    internal BodyState? Owner;
    internal List<RigidBodyShape> Shapes = new();
    // Lent by the physics world while the collider ignores another (never the original's list in a copy).
    [NotCopied]
    internal List<Collider>? IgnorePartners;
    internal bool Wanted;
    internal bool Queued;
    internal bool GeometryDirty;
    internal int QueryStamp;
    internal int IgnoreCount;

    /// <summary>Shapes taken off a pooled object's body, with the placement they were built for: its next life
    /// attaches them again instead of building new ones when nothing about them changed.</summary>
    [NotCopied]
    internal List<RigidBodyShape>? SpareShapes;

    [NotCopied]
    internal ShapeKey SpareKey;

    /// <summary>What the current shapes were built for (set on attach).</summary>
    [NotCopied]
    internal ShapeKey BuiltKey;

    /// <summary>Keeps the spare shapes: that is the point of parking.</summary>
    void IPoolReset.ResetForPool()
    {
    }

    /// <summary>The collider's own geometry, for telling whether spare shapes still fit; null: never reuse.</summary>
    internal virtual (Vector4 A, Vector4 B)? Geometry => null;

    /// <summary>A trigger reports overlaps (<see cref="ITriggerHandler"/>) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (value != isTrigger)
            {
                isTrigger = value;
                Changed();
            }
        }
    }

    /// <summary>The body this collider belongs to, or null for a static collider (or one not simulated).</summary>
    public Rigidbody? AttachedRigidbody => Owner is { Removed: false } o ? o.Rigidbody : null;

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsSimulated => Owner is { Removed: false } && Wanted;

    /// <summary>Stable per instance; keys the ignore pairs. Assigned on the main thread.</summary>
    internal int Id => id != 0 ? id : (id = Interlocked.Increment(ref nextId));

    /// <summary>Read by the collision filters on worker threads: plain fields only.</summary>
    internal bool TriggerFlag => isTrigger;

    internal int LayerBit => 1 << (GameObject.Layer & 31);

    /// <summary>Solid shapes give the body its inertia; a triangle mesh has no volume and gives none.</summary>
    internal virtual bool HasVolume => true;

    public sealed override void Awake()
    {
        // A copy of a live object arrives with the original's runtime state: start clean.
        Owner = null;
        // The copy's own list (cloning copies lists): emptied, not replaced, so a pooled copy allocates nothing.
        Shapes.Clear();
        IgnorePartners?.Clear();
        Wanted = false;
        Queued = false;
        GeometryDirty = false;
        QueryStamp = 0;
        IgnoreCount = 0;
        id = 0;
    }

    public sealed override void OnEnable()
    {
        _ = Id;
        PhysicsWorld.Current.Register(this);
    }

    public sealed override void OnDisable() => PhysicsWorld.Alive?.Unregister(this);

    public sealed override void OnDestroy() => PhysicsWorld.Alive?.ForgetIgnores(this);

    /// <summary>Builds the shapes for a collider placed at <paramref name="offset"/>/<paramref name="rotation"/> in its body's frame.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>The smallest full extent in world units; the sweep of fast bodies uses half of it as their radius.</summary>
    internal abstract float SmallestSize(Vector3 scale);

    protected void Changed()
    {
        if (Wanted)
        {
            PhysicsWorld.Alive?.MarkGeometryDirty(this);
        }
    }

    protected static RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        var still = position.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
        return still ? shape : new TransformedShape(shape, position.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }

    protected static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>A box of <see cref="Size"/> (full extents) centred at <see cref="Center"/>, both in local units.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    Vector3 center;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Changed();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Changed();
        }
    }

    internal override (Vector4 A, Vector4 B)? Geometry => (new Vector4(size, 0f), new Vector4(center, TriggerFlag ? 1f : 0f));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = size * scale;
        var box = new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
        into.Add(Place(box, offset + Vector3.Transform(center * scale, rotation), rotation));
    }

    internal override float SmallestSize(Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        return MathF.Min(s.X, MathF.Min(s.Y, s.Z));
    }
}

/// <summary>A sphere of <see cref="Radius"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;
    Vector3 center;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Changed();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Changed();
        }
    }

    internal override (Vector4 A, Vector4 B)? Geometry => (new Vector4(radius, 0f, 0f, 0f), new Vector4(center, TriggerFlag ? 1f : 0f));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var shape = new SphereShape(Positive(radius * MaxAbs(scale)));
        into.Add(Place(shape, offset + Vector3.Transform(center * scale, rotation), rotation));
    }

    internal override float SmallestSize(Vector3 scale) => 2f * MathF.Abs(radius * MaxAbs(scale));

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>
/// A capsule of <see cref="Height"/> (end to end, caps included) and <see cref="Radius"/> along the local axis
/// <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;
    Vector3 center;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Changed();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            Changed();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            direction = Math.Clamp(value, 0, 2);
            Changed();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Changed();
        }
    }

    internal override (Vector4 A, Vector4 B)? Geometry => (new Vector4(radius, height, direction, 0f), new Vector4(center, TriggerFlag ? 1f : 0f));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        var position = offset + Vector3.Transform(center * scale, rotation);
        var cylinder = h - (2f * r);
        if (cylinder < 1e-4f)
        {
            into.Add(Place(new SphereShape(Positive(r)), position, rotation));
            return;
        }
        // The library's capsule lies along its local y.
        var axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        into.Add(Place(new CapsuleShape(Positive(r), cylinder), position, rotation * axis));
    }

    internal override float SmallestSize(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        return MathF.Min(2f * r, h);
    }

    (float Radius, float Height) Scaled(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var (along, across) = direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z)),
            2 => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        return (MathF.Abs(radius) * across, MathF.Abs(height) * along);
    }
}

/// <summary>
/// A triangle mesh, for terrain and other static ground. Triangles face the side from which their corners run
/// clockwise (as <see cref="MeshData"/> winds them); ray casts from behind pass through. Meant for static
/// colliders and kinematic bodies: on a dynamic body it collides but adds no inertia.
/// </summary>
public sealed class MeshCollider : Collider
{
    MeshData? mesh;
    Vector3[]? vertices;
    int[]? indices;

    /// <summary>The mesh whose positions and indices form the collider; changing the mesh later needs <see cref="Rebuild"/>.</summary>
    public MeshData? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            vertices = null;
            indices = null;
            Changed();
        }
    }

    internal override bool HasVolume => false;

    /// <summary>Rebuilds the shapes after the mesh was edited in place.</summary>
    public void Rebuild() => Changed();

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        ReadOnlySpan<Vector3> source;
        ReadOnlySpan<int> tris;
        if (mesh != null)
        {
            source = CollectionsMarshal.AsSpan(mesh.Positions);
            tris = CollectionsMarshal.AsSpan(mesh.Indices);
        }
        else if (vertices != null && indices != null)
        {
            source = vertices;
            tris = indices;
        }
        else
        {
            return;
        }
        if (tris.Length < 3)
        {
            return;
        }
        var count = tris.Length - (tris.Length % 3);
        foreach (var i in tris[..count])
        {
            if ((uint)i >= (uint)source.Length)
            {
                Log.Error($"MeshCollider on {Name}: index {i} is outside its {source.Length} vertices; no collision shape");
                return;
            }
        }
        var placed = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            placed[i] = (offset + Vector3.Transform(source[i] * scale, rotation)).ToJ();
        }
        var triangleMesh = new TriangleMesh(placed, tris[..count], ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(triangleMesh));
    }

    internal override float SmallestSize(Vector3 scale) => float.PositiveInfinity;
}

/// <summary>Where a collider's shapes were built for: placement in the body, scale and the collider's own geometry.</summary>
internal readonly record struct ShapeKey(Vector3 Offset, Quaternion Rotation, Vector3 Scale, Vector4 A, Vector4 B)
{
    /// <summary>The same shapes would be built: equal up to the rounding of positions worked out from transforms, which
    /// differ in the last bits from one life of a pooled copy to the next.</summary>
    public bool Matches(in ShapeKey o) =>
        A == o.A && B == o.B && Vector3.DistanceSquared(Offset, o.Offset) < 1e-8f && Vector3.DistanceSquared(Scale, o.Scale) < 1e-8f &&
        MathF.Abs(Quaternion.Dot(Rotation, o.Rotation)) > 1f - 1e-6f;
}
