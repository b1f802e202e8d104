using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyrend.Runtime;

/// <summary>
/// One simulated body: a rigid body with its compound colliders, or the static body of one collider.
/// Owned by its <see cref="PhysicsWorld"/>; <see cref="Removed"/> once the body has left the simulation.
/// </summary>
internal sealed class BodyState(PhysicsWorld world, RigidBody body, Rigidbody? rigidbody, Collider? staticCollider, Transform transform)
{
    public readonly PhysicsWorld World = world;
    public readonly RigidBody Body = body;
    public readonly Rigidbody? Rigidbody = rigidbody;
    public readonly Collider? StaticCollider = staticCollider;
    public readonly Transform Transform = transform;
    public readonly List<Collider> Colliders = new(2);

    /// <summary>Position in the world's list of rigid or static bodies (swap-removal).</summary>
    public int Index;

    /// <summary>The transform's version when the body and transform last agreed; a change means a teleport.</summary>
    public int SyncedVersion;

    public Vector3 LastPosition;
    public Quaternion LastRotation;

    /// <summary>The body's pose before the last step, blended with the current one for drawing.</summary>
    public Vector3 PrevPosition;
    public Quaternion PrevRotation = Quaternion.Identity;

    /// <summary>The transform shows a blended pose, not the body's own; it is put back before the next step.</summary>
    public bool Interpolated;
    public bool Removed;
    public bool MassQueued;

    /// <summary>Half the smallest extent of the solid colliders, in metres; 0 turns the fast-body sweep off.</summary>
    public float SweepRadius;

    /// <summary>The body is made only of triggers: the sweep stops it inside what it would pass.</summary>
    public bool SweepsTrigger;

    /// <summary>Set when the sweep slowed the body for one step; the removed part goes back after the step.</summary>
    public bool Swept;
    public Vector3 RemovedVelocity;

    /// <summary>The fastest the body left a step since its broad-phase boxes were last made to its speed.</summary>
    public float PeakSpeed;

    public bool IsAwakeDynamic => !Removed && Body.MotionType == MotionType.Dynamic && Body.IsActive;

    /// <summary>Back in the simulation for the next life of a pooled object: every per-life value as new.</summary>
    public void Revive()
    {
        Colliders.Clear();
        Index = -1;
        SyncedVersion = 0;
        LastPosition = PrevPosition = default;
        LastRotation = PrevRotation = Quaternion.Identity;
        Interpolated = Removed = MassQueued = Swept = false;
        SweepRadius = 0f;
        RemovedVelocity = default;
        PeakSpeed = 0f;
    }
}

internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Wakes a sleeping dynamic or kinematic body; cheap when it is awake already.</summary>
    public static void Wake(this RigidBody b)
    {
        if (!b.IsActive && b.MotionType != MotionType.Static)
        {
            b.SetActivationState(true);
        }
    }

    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
