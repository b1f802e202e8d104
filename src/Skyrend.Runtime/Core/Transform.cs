using System.Numerics;

namespace Skyrend.Runtime;

public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale in a parent chain. The world is left-handed: +x right, +y up, +z forward.
/// Heading (Euler y) 0 faces +z and 90 faces +x; positive Euler x pitches the nose down; Euler angles apply z, x, y.
/// World values are computed from the chain on demand.
/// </summary>
public class Transform : Component
{
    internal readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    internal Transform? ParentInternal { get; private set; }

    /// <summary>Bumped whenever this transform or any ancestor changes; renderers use it to cache matrices.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => ParentInternal;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.ParentInternal != null)
            {
                t = t.ParentInternal;
            }
            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>Room for <paramref name="count"/> children, so a point that short-lived effects are parented to
    /// does not grow its list mid-game.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    /// <summary>Scale, then rotation, then translation (System.Numerics row-vector layout).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // Kept until this transform or an ancestor changes (its version moves): a battle asks for the same
            // matrices many times a frame, and each used to walk the whole chain.
            if (worldVersion != Version)
            {
                worldMatrix = ParentInternal == null ? LocalMatrix : LocalMatrix * ParentInternal.LocalToWorldMatrix;
                worldVersion = Version;
            }
            return worldMatrix;
        }
    }

    Matrix4x4 worldMatrix;
    int worldVersion = -1;
    Quaternion worldRotation;
    int rotationVersion = -1;

    /// <summary>Drops the kept world values of this transform and those below it, after a change that did not move
    /// the version (the raw copies and attachments of instantiation).</summary>
    void Forget()
    {
        worldVersion = -1;
        rotationVersion = -1;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Forget();
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => ParentInternal == null ? localPosition : ParentInternal.TransformPoint(localPosition);
        set => LocalPosition = ParentInternal == null ? value : ParentInternal.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (ParentInternal == null)
            {
                return localRotation;
            }
            if (rotationVersion != Version)
            {
                worldRotation = ParentInternal.Rotation * localRotation;
                rotationVersion = Version;
            }
            return worldRotation;
        }
        set => LocalRotation = ParentInternal == null ? value : Quaternion.Inverse(ParentInternal.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>Product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale => ParentInternal == null ? localScale : ParentInternal.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Rotates by Euler degrees, about local axes (Self) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Quat.Euler(eulerDegrees);
        if (space == Space.Self)
        {
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quat.AngleAxis(degrees, axis);
        if (space == Space.Self)
        {
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Quat.LookRotation(dir, up);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == ParentInternal && (parent is not null || ParentInternal is null))
        {
            return;
        }
        for (var p = parent; p != null; p = p.ParentInternal)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
            }
        }
        var wasActive = GameObject.ActiveInHierarchy;
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        ParentInternal?.children.Remove(this);
        ParentInternal = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Touch();
        if (!GameObject.IsTemplate)
        {
            Engine.World.OnReparented(GameObject, wasActive);
        }
    }

    /// <summary>Finds a descendant by a path of child names, such as "huojianchao (1)/rocketPOS2".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Walked in place: a shot looks up its parts every launch, and splitting the path allocated each time.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.Length == 0)
            {
                continue;
            }
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (part.SequenceEqual(c.GameObject.Name) && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name)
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

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.ParentInternal)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Copies local values without callbacks (template instantiation).</summary>
    internal void CopyLocal(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        Forget();
    }

    /// <summary>Takes the template's local values again (a pooled copy's next life); cached matrices go stale.</summary>
    internal void ResetLocal(Transform from)
    {
        CopyLocal(from);
        Touch();
    }

    internal void AttachChildRaw(Transform child)
    {
        child.ParentInternal = this;
        children.Add(child);
        child.Forget();
    }

    internal void DetachFromParentRaw()
    {
        ParentInternal?.children.Remove(this);
        ParentInternal = null;
        Forget();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    void Touch()
    {
        Version++;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Touch();
        }
    }
}
