using System.Numerics;

namespace Skyrend.Runtime;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over one step (mass-dependent). Re-apply it every step.</summary>
    Force,

    /// <summary>A continuous acceleration in m/s², applied over one step (ignores mass).</summary>
    Acceleration,

    /// <summary>An instant impulse in N·s (mass-dependent); the velocity changes at once.</summary>
    Impulse,

    /// <summary>An instant velocity change in m/s (ignores mass).</summary>
    VelocityChange,
}

/// <summary>Frozen world axes of a rigid body (bit values as the usual engine convention).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Every dynamic body that moves further than half its smallest size in one step is swept along its path first,
/// whatever the mode, so fast bullets stop at thin targets. The continuous modes also turn on the solver's
/// speculative contacts while the body is slower than that (small bodies on terrain).
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>Whether a query reports trigger colliders; UseGlobal follows <see cref="Physics.QueriesHitTriggers"/>.</summary>
public enum QueryTriggerInteraction
{
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>The closest hit of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Unit surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray origin to the hit, in world units.</summary>
    public float Distance;

    public Collider Collider;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The body's transform when the collider belongs to one, else the collider's own.</summary>
    public readonly Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;
}

/// <summary>One contact point of a collision, seen from the receiving side.</summary>
public struct ContactPoint
{
    /// <summary>World position of the contact.</summary>
    public Vector3 Point;

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal;

    public Collider ThisCollider;

    public Collider OtherCollider;
}

/// <summary>
/// What a collision callback receives, always about the other side. The physics world reuses one instance for
/// every callback: read what you need during the call and keep copies, not the object.
/// </summary>
public sealed class Collision
{
    ContactPoint contact;

    internal Collision()
    {
        Collider = null!;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other body's object (the one with its rigid body), or the other collider's object when it has none.</summary>
    public GameObject GameObject => Rigidbody is { } rb ? rb.GameObject : Collider.GameObject;

    /// <summary>The tag of <see cref="GameObject"/>: the other body's tag, whichever of its colliders touched.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>The other side's rigid body, or null when it is a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other body's transform, or the other collider's when it has no body.</summary>
    public Transform Transform => Rigidbody is { } rb ? rb.Transform : Collider.Transform;

    /// <summary>The other side's velocity minus this side's, in m/s, just before the contact was resolved.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => 1;

    /// <summary>The first contact point of the touch.</summary>
    public ContactPoint Contact => contact;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Forgets the last pair once the callbacks are done, so the reused instance keeps no object alive (a
    /// torn-down battle's last touch would otherwise stay reachable through it).</summary>
    internal void Clear()
    {
        Collider = null!;
        Rigidbody = null;
        contact = default;
    }

    internal void Set(Collider self, Collider other, Rigidbody? otherBody, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        contact = new ContactPoint
        {
            Point = point,
            Normal = normal,
            ThisCollider = self,
            OtherCollider = other,
        };
    }
}

/// <summary>
/// Implemented by components that want to hear when their object's colliders start (and stop) touching another
/// body. Called on the main thread after the physics step, once per pair of bodies however many shapes touch;
/// both sides hear it, on the collider's object and, when different, on its rigid body's object. Bodies may be
/// created and destroyed freely inside (changes apply after the callbacks).
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);

    void OnCollisionExit(Collision collision)
    {
    }
}

/// <summary>
/// Implemented by components that want to hear about trigger colliders, once per pair of colliders. Triggers
/// report overlaps with bodies that are awake; a body that falls asleep inside stays inside until it moves out.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other)
    {
    }
}

/// <summary>Every physics step while a trigger pair overlaps (after the step of the entry).</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
