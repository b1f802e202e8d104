using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyrend.Runtime;

/// <summary>
/// Puts its object under physics. The colliders on the object and its descendants (up to another rigid body)
/// form one compound body. After every physics step the body writes its object's world position and rotation;
/// scene code that sets the transform in between teleports the body there (its velocity is kept).
/// Units: metres, kilograms, seconds, radians per second for angular velocity.
/// Disabling the component (or destroying it) takes the body out of the simulation; its colliders then join an
/// ancestor's body or stay behind as static colliders. Settings may be changed at any time, also on templates.
/// </summary>
public sealed class Rigidbody : Component, IPoolReset
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    float friction = 0.6f;
    bool useGravity = true;
    bool isKinematic;
    RigidbodyConstraints constraints;
    CollisionDetectionMode collisionDetectionMode;

    // What the body will start with (or had when it left the simulation).
    Vector3 velocity;
    Vector3 angularVelocity;
    Vector3 pendingForce;
    Vector3 pendingTorque;

    internal BodyState? State;

    /// <summary>A pooled object's body between lives: shapeless and static in the world, taken up again by its
    /// next life instead of a new one.</summary>
    [NotCopied]
    internal BodyState? SpareState;
    internal bool Wanted;
    internal bool Queued;
    bool moveQueued;
    bool rotateQueued;
    bool kinematicMove;
    bool kinematicRotate;
    Vector3 moveTarget;
    Quaternion rotateTarget = Quaternion.Identity;

    /// <summary>Kilograms; the colliders' shapes only distribute it (inertia).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) ? MathF.Max(value, 1e-6f) : mass;
            if (Live != null)
            {
                State!.World.RequestMass(State);
            }
        }
    }

    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag × step).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = float.IsFinite(value) ? MathF.Max(0f, value) : drag;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : angularDrag;
            ApplyDamping();
        }
    }

    /// <summary>How strongly the body resists sliding along what it touches (0 slides freely; default 0.6).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = float.IsFinite(value) ? MathF.Max(0f, value) : friction;
            if (Live is { } b)
            {
                b.Friction = friction;
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Live is { } b)
            {
                b.AffectedByGravity = value;
                b.Wake();
            }
        }
    }

    /// <summary>A kinematic body ignores forces and gravity, moves only as told (<see cref="MovePosition"/>,
    /// its transform or its velocity) and pushes dynamic bodies. Contacts with static colliders are not reported.</summary>
    /// <summary>Drawn between its last two physics poses, so it moves smoothly at any frame rate (one step behind).</summary>
    public bool Interpolate { get; set; }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (value == isKinematic)
            {
                return;
            }
            isKinematic = value;
            if (Live is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                b.Wake();
            }
        }
    }

    /// <summary>Frozen world axes: the body neither moves along nor turns about them under physics.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Live is { } b)
            {
                b.AllowedMotion = ToAxes(value);
            }
        }
    }

    /// <summary>Freezes all three rotation axes (collisions and torques no longer turn the body).</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set => collisionDetectionMode = value;
    }

    /// <summary>World velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => Live is { } b ? b.Velocity.ToN() : velocity;
        set
        {
            if (!value.IsFinite())
            {
                Log.Warning($"Rigidbody on {Name}: ignored a non-finite velocity");
                return;
            }
            velocity = value;
            if (Live is { } b)
            {
                b.Velocity = value.ToJ();
                b.Wake();
            }
        }
    }

    /// <summary>World angular velocity in radians per second (axis × rate).</summary>
    public Vector3 AngularVelocity
    {
        get => Live is { } b ? b.AngularVelocity.ToN() : angularVelocity;
        set
        {
            if (!value.IsFinite())
            {
                Log.Warning($"Rigidbody on {Name}: ignored a non-finite angular velocity");
                return;
            }
            angularVelocity = value;
            if (Live is { } b)
            {
                b.AngularVelocity = value.ToJ();
                b.Wake();
            }
        }
    }

    /// <summary>The body's world position (the transform's, when scene code moved it since the last step).</summary>
    public Vector3 Position
    {
        get => Live is { } b && State!.SyncedVersion == Transform.Version ? b.Position.ToN() : Transform.Position;
        set
        {
            Transform.Position = value;
            Teleported();
        }
    }

    public Quaternion Rotation
    {
        get => Live is { } b && State!.SyncedVersion == Transform.Version ? b.Orientation.ToN() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Teleported();
        }
    }

    /// <summary>The body turns about its origin, so this is <see cref="Position"/>.</summary>
    public Vector3 WorldCenterOfMass => Position;

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsSimulated => Live != null;

    RigidBody? Live => State is { Removed: false } s ? s.Body : null;

    public bool IsSleeping() => Live is { } b && !b.IsActive;

    public void Sleep() => Live?.SetActivationState(false);

    /// <summary>
    /// Adds a force in world space. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over
    /// the next step and, as gravity does, show in the velocity after it; apply them every physics step for a
    /// lasting push. Impulses and velocity changes act at once. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(force))
        {
            return;
        }
        if (Live is not { } b)
        {
            switch (mode)
            {
                case ForceMode.Force:
                    pendingForce += force;
                    break;
                case ForceMode.Acceleration:
                    pendingForce += force * mass;
                    break;
                case ForceMode.Impulse:
                    velocity += force / mass;
                    break;
                default:
                    velocity += force;
                    break;
            }
            return;
        }
        if (b.MotionType != MotionType.Dynamic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                b.AddForce(force.ToJ());
                break;
            case ForceMode.Acceleration:
                b.AddForce((force * mass).ToJ());
                break;
            case ForceMode.Impulse:
                b.ApplyImpulse(force.ToJ());
                break;
            default:
                b.ApplyImpulse((force * mass).ToJ());
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(force) || !Valid(position))
        {
            return;
        }
        if (Live is not { } b)
        {
            AddForce(force, mode);
            return;
        }
        if (b.MotionType != MotionType.Dynamic)
        {
            return;
        }
        var p = position.ToJ();
        switch (mode)
        {
            case ForceMode.Force:
                b.AddForce(force.ToJ(), p);
                break;
            case ForceMode.Acceleration:
                b.AddForce((force * mass).ToJ(), p);
                break;
            case ForceMode.Impulse:
                b.ApplyImpulse(force.ToJ(), p);
                break;
            default:
                b.ApplyImpulse((force * mass).ToJ(), p);
                break;
        }
    }

    /// <summary>Adds a torque in world space (N·m for Force, rad/s² for Acceleration, N·m·s for Impulse, rad/s for VelocityChange).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Valid(torque))
        {
            return;
        }
        if (Live is not { } b)
        {
            if (mode == ForceMode.Force)
            {
                pendingTorque += torque;
            }
            else if (mode == ForceMode.VelocityChange)
            {
                angularVelocity += torque;
            }
            else if (mode == ForceMode.Acceleration)
            {
                angularVelocity += torque * Time.FixedDeltaTime;
            }
            return;
        }
        if (b.MotionType != MotionType.Dynamic)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                b.Torque += torque.ToJ();
                b.Wake();
                break;
            case ForceMode.Acceleration:
                b.AngularVelocity += (torque * Time.FixedDeltaTime).ToJ();
                break;
            case ForceMode.Impulse:
                var inverse = b.Data.InverseInertiaWorld;
                b.AngularVelocity += JVector.Transform(torque.ToJ(), inverse);
                break;
            default:
                b.AngularVelocity += torque.ToJ();
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>. The strength falls off
    /// linearly from full at the centre to zero at <paramref name="explosionRadius"/>, measured to the nearest
    /// point of the body's colliders; bodies farther away are untouched (a radius of 0 means no fall-off and no
    /// limit). The push points from the centre lowered by <paramref name="upwardsModifier"/> towards the body,
    /// so a positive modifier throws things upwards.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Live is not { } b || b.MotionType != MotionType.Dynamic || !float.IsFinite(explosionForce) || !Valid(explosionPosition)
            || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier))
        {
            return;
        }
        var centre = b.Position.ToN();
        var distance = State!.World.DistanceToBody(State, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius)
        {
            return;
        }
        var falloff = explosionRadius > 0f ? 1f - (distance / explosionRadius) : 1f;
        var from = explosionPosition - (Vector3.UnitY * upwardsModifier);
        var direction = Vec3.SafeNormalize(centre - from, Vector3.UnitY);
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>
    /// Moves the body to a position during the next step. A kinematic body travels there (pushing what is in the
    /// way); a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Valid(position))
        {
            return;
        }
        if (Live == null)
        {
            Transform.Position = position;
            return;
        }
        moveTarget = position;
        moveQueued = true;
    }

    public override void Awake()
    {
        // A copy of a live object arrives with the original's runtime state: start clean.
        State = null;
        Wanted = false;
        Queued = false;
        moveQueued = rotateQueued = kinematicMove = kinematicRotate = false;
    }

    public override void OnEnable() => PhysicsWorld.Current.Register(this);

    /// <summary>Keeps <see cref="SpareState"/>: that is the point of parking.</summary>
    void IPoolReset.ResetForPool()
    {
    }

    public override void OnDisable() => PhysicsWorld.Alive?.Unregister(this);

    /// <summary>Copies every setting into a freshly created body.</summary>
    internal void Configure(RigidBody b, float dt)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToAxes(constraints);
        b.Damping = (Damping(drag, dt), Damping(angularDrag, dt));
        b.Friction = friction;
        b.Velocity = velocity.ToJ();
        b.AngularVelocity = angularVelocity.ToJ();
    }

    /// <summary>Forces that arrived before the body existed.</summary>
    internal void ApplyPending(RigidBody b)
    {
        if (b.MotionType == MotionType.Dynamic)
        {
            if (pendingForce != Vector3.Zero)
            {
                b.AddForce(pendingForce.ToJ());
            }
            if (pendingTorque != Vector3.Zero)
            {
                b.Torque += pendingTorque.ToJ();
            }
        }
        pendingForce = pendingTorque = Vector3.Zero;
    }

    /// <summary>Keeps the motion of a body that leaves the simulation, for when it comes back.</summary>
    internal void Capture(RigidBody b)
    {
        velocity = b.Velocity.ToN();
        angularVelocity = b.AngularVelocity.ToN();
        moveQueued = rotateQueued = kinematicMove = kinematicRotate = false;
    }

    internal void ApplyDamping(float dt)
    {
        if (Live is { } b)
        {
            b.Damping = (Damping(drag, dt), Damping(angularDrag, dt));
        }
    }

    /// <summary>Before a step: queued moves become velocities (kinematic) or placements (dynamic).</summary>
    internal void BeginMoves(RigidBody b, float dt)
    {
        var kinematic = b.MotionType == MotionType.Kinematic;
        if (moveQueued)
        {
            moveQueued = false;
            if (kinematic)
            {
                b.Velocity = ((moveTarget - b.Position.ToN()) / dt).ToJ();
                kinematicMove = true;
            }
            else
            {
                b.Position = moveTarget.ToJ();
            }
        }
        if (rotateQueued)
        {
            rotateQueued = false;
            if (kinematic)
            {
                var delta = rotateTarget * Quaternion.Conjugate(b.Orientation.ToN());
                if (delta.W < 0f)
                {
                    delta = Quaternion.Negate(delta);
                }
                var sin = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
                var angle = 2f * MathF.Atan2(sin, delta.W);
                var axis = sin > 1e-9f ? new Vector3(delta.X, delta.Y, delta.Z) / sin : Vector3.Zero;
                b.AngularVelocity = (axis * (angle / dt)).ToJ();
                kinematicRotate = true;
            }
            else
            {
                b.Orientation = rotateTarget.ToJ();
            }
        }
    }

    /// <summary>After a step: kinematic moves end exactly on target and at rest.</summary>
    internal void EndMoves(RigidBody b)
    {
        if (kinematicMove)
        {
            kinematicMove = false;
            b.Position = moveTarget.ToJ();
            b.Velocity = JVector.Zero;
        }
        if (kinematicRotate)
        {
            kinematicRotate = false;
            b.Orientation = rotateTarget.ToJ();
            b.AngularVelocity = JVector.Zero;
        }
    }

    internal bool WantsSpeculativeContacts => collisionDetectionMode != CollisionDetectionMode.Discrete;

    void Teleported()
    {
        if (Live is { } b)
        {
            b.Position = Transform.Position.ToJ();
            b.Orientation = Transform.Rotation.ToJ();
            State!.SyncedVersion = Transform.Version;
            // A teleport is a cut: nothing to blend from.
            State.PrevPosition = Transform.Position;
            State.PrevRotation = Transform.Rotation;
            State.Interpolated = false;
        }
    }

    void ApplyDamping() => ApplyDamping(State is { Removed: false } s ? s.World.StepSeconds : Time.FixedDeltaTime);

    bool Valid(Vector3 v)
    {
        if (v.IsFinite())
        {
            return true;
        }
        Log.Warning($"Rigidbody on {Name}: ignored a non-finite vector");
        return false;
    }

    /// <summary>Per-second drag to the library's per-step factor: v ← v / (1 + c·dt) = v × (1 − d).</summary>
    internal static float Damping(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + (perSecond * dt)), 0f, 1f);

    static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }
}
