using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyrend.Runtime;

/// <summary>
/// Broad and narrow phase filter: layer matrix, ignored pairs and triggers (which record the overlap and never
/// make a contact). Runs on the solver's worker threads: it only reads state that changes between steps.
/// </summary>
internal sealed class PhysicsFilter(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
{
    readonly TriangleEdgeCollisionFilter edges = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }
        if (ReferenceEquals(a.RigidBody, b.RigidBody))
        {
            return false;
        }
        var owners = owner.ShapeOwners;
        if (!owners.TryGetValue(a.ShapeId, out var ca) || !owners.TryGetValue(b.ShapeId, out var cb))
        {
            return true;
        }
        return owner.CanCollide(ca, cb);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var owners = owner.ShapeOwners;
        if (owners.TryGetValue(shapeA.ShapeId, out var ca) && owners.TryGetValue(shapeB.ShapeId, out var cb))
        {
            if (!owner.CanCollide(ca, cb))
            {
                return false;
            }
            if (ca.TriggerFlag || cb.TriggerFlag)
            {
                if (penetration >= 0f)
                {
                    owner.RecordOverlap(ca, cb);
                }
                return false;
            }
        }
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
