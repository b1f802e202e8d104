using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyrend.Runtime;

/// <summary>Ray casts and sphere overlaps; main thread, between steps or in callbacks.</summary>
public sealed partial class PhysicsWorld
{
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (disposed)
        {
            return false;
        }
        Flush();
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !origin.IsFinite() || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }
        var d = direction / length;
        queryMask = layerMask;
        queryTriggers = Resolve(triggers);
        if (!CastRay(origin, d, maxDistance, out var collider, out var normal, out var distance))
        {
            return false;
        }
        hit = new RaycastHit
        {
            Point = origin + (d * distance),
            Normal = normal,
            Distance = distance,
            Collider = collider!,
        };
        return true;
    }

    /// <summary>
    /// The closest accepted hit along a unit ray. Triangles are tested here rather than by the library, whose
    /// test misses rays through shared edges and corners (a ray straight down onto a grid vertex). The tree is
    /// walked here too, in the library's order with its box test, so a triangle hit cuts off what lies beyond
    /// it: the library only knew of its own hits and walked the rest of the ray through the terrain.
    /// </summary>
    bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out Collider? collider, out Vector3 normal, out float distance)
    {
        rayOrigin = origin;
        rayDirection = direction;
        rayMax = maxDistance;
        triangleBest = float.PositiveInfinity;
        triangleCollider = null;
        // The library's bound is exclusive; widen it a hair so a hit at exactly maxDistance counts.
        var bound = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : (maxDistance * (1f + 1e-6f)) + 1e-6f;
        var found = QueryRay(origin.ToJ(), direction.ToJ(), bound, out var proxy, out var n, out var lambda);
        collider = null;
        normal = default;
        distance = 0f;
        if (found && proxy is RigidBodyShape shape && ShapeOwners.TryGetValue(shape.ShapeId, out var c))
        {
            collider = c;
            normal = Vec3.SafeNormalize(n.ToN());
            distance = lambda;
        }
        if (triangleCollider != null && (collider == null || triangleBest < distance))
        {
            collider = triangleCollider;
            normal = triangleNormal;
            distance = triangleBest;
        }
        triangleCollider = null;
        return collider != null;
    }

    /// <summary>
    /// The library's ray query over its own tree, nearer child first, with one change: a node is dropped once it
    /// starts past the best hit so far, triangle hits included. A hit the library would keep is kept here.
    /// </summary>
    bool QueryRay(JVector origin, JVector direction, float bound, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = default;
        lambda = bound;
        var tree = world.DynamicTree;
        var nodes = tree.Nodes;
        var root = tree.Root;
        if (root < 0 || root >= nodes.Length)
        {
            return false;
        }
        var hit = false;
        var top = 0;
        PushRay(ref top, root, float.NegativeInfinity);
        while (top > 0)
        {
            top--;
            var index = rayStack[top];
            if (rayEnter[top] > MathF.Min(lambda, triangleBest))
            {
                continue;
            }
            ref readonly var node = ref nodes[index];
            if (node.IsLeaf)
            {
                if (node.Proxy is not IRayCastable castable || !RayCandidate(node.Proxy))
                {
                    continue;
                }
                if (castable.RayCast(origin, direction, out var n, out var l) && l < lambda && l <= rayMax && n.LengthSquared() > 0f)
                {
                    // A zero normal: the origin is inside.
                    proxy = node.Proxy;
                    normal = n;
                    lambda = l;
                    hit = true;
                }
                continue;
            }
            var cut = MathF.Min(lambda, triangleBest);
            var left = RayEnters(in nodes[node.Left].ExpandedBox, in origin, in direction, out var leftEnter) && !(leftEnter > cut);
            var right = RayEnters(in nodes[node.Right].ExpandedBox, in origin, in direction, out var rightEnter) && !(rightEnter > cut);
            if (left && right)
            {
                if (leftEnter < rightEnter)
                {
                    PushRay(ref top, node.Right, rightEnter);
                    PushRay(ref top, node.Left, leftEnter);
                }
                else
                {
                    PushRay(ref top, node.Left, leftEnter);
                    PushRay(ref top, node.Right, rightEnter);
                }
            }
            else if (left)
            {
                PushRay(ref top, node.Left, leftEnter);
            }
            else if (right)
            {
                PushRay(ref top, node.Right, rightEnter);
            }
        }
        return hit;
    }

    /// <summary>The library's ray-box test, step for step (the same divisions, so the same entry distances),
    /// written out here so it is inlined: called through the library it was a tenth of a battle's frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool RayEnters(in TreeBox box, in JVector origin, in JVector direction, out float enter)
    {
        enter = 0f;
        var exit = float.MaxValue;
        return Slab(origin.X, direction.X, box.Min.X, box.Max.X, ref enter, ref exit)
            && Slab(origin.Y, direction.Y, box.Min.Y, box.Max.Y, ref enter, ref exit)
            && Slab(origin.Z, direction.Z, box.Min.Z, box.Max.Z, ref enter, ref exit);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Slab(float start, float dir, float min, float max, ref float enter, ref float exit)
    {
        const float Epsilon = 1e-12f;
        if (dir * dir < Epsilon * Epsilon)
        {
            return start >= min && start <= max;
        }
        var t0 = (min - start) / dir;
        var t1 = (max - start) / dir;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        if (t0 > exit || t1 < enter)
        {
            return false;
        }
        if (t0 > enter)
        {
            enter = t0;
        }
        if (t1 < exit)
        {
            exit = t1;
        }
        return true;
    }

    void PushRay(ref int top, int node, float enter)
    {
        if (top == rayStack.Length)
        {
            Array.Resize(ref rayStack, rayStack.Length * 2);
            Array.Resize(ref rayEnter, rayEnter.Length * 2);
        }
        rayStack[top] = node;
        rayEnter[top] = enter;
        top++;
    }

    bool RayCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !ShapeOwners.TryGetValue(s.ShapeId, out var c))
        {
            return false;
        }
        if (sweepSelf != null)
        {
            if (ReferenceEquals(s.RigidBody, sweepSelf.Body) || c.TriggerFlag || !c.Wanted || !CanTouch(sweepSelf, c))
            {
                return false;
            }
        }
        else if (!Accepts(c))
        {
            return false;
        }
        if (s is TriangleShape triangle)
        {
            TestTriangle(triangle, c);
            return false;
        }
        return true;
    }

    /// <summary>Ray against the front face of one triangle, edges and corners included.</summary>
    void TestTriangle(TriangleShape triangle, Collider c)
    {
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToN();
        var e1 = jb.ToN() - a;
        var e2 = jc.ToN() - a;
        var d = rayDirection;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (det <= 1e-12f)
        {
            return; // seen from behind, or edge-on
        }
        const float Slack = 1e-5f;
        var inv = 1f / det;
        var s = rayOrigin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < -Slack || u > 1f + Slack)
        {
            return;
        }
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < -Slack || u + v > 1f + Slack)
        {
            return;
        }
        var t = Vector3.Dot(e2, q) * inv;
        if (t < 0f || t > rayMax || t >= triangleBest)
        {
            return;
        }
        triangleBest = t;
        triangleCollider = c;
        triangleNormal = Vec3.SafeNormalize(Vector3.Cross(e1, e2));
    }

    /// <summary>Every collider within <paramref name="radius"/> of <paramref name="centre"/>, one entry per collider, in tree order.</summary>
    internal int OverlapSphere(Vector3 centre, float radius, List<Collider>? list, Collider[]? array, int layerMask, QueryTriggerInteraction triggers)
    {
        if (disposed || !centre.IsFinite() || !float.IsFinite(radius) || radius < 0f)
        {
            return 0;
        }
        Flush();
        queryMask = layerMask;
        queryTriggers = Resolve(triggers);
        var tolerance = 1e-4f * MathF.Max(1f, radius);
        var reach = radius + tolerance;
        var box = new JBoundingBox((centre - new Vector3(reach)).ToJ(), (centre + new Vector3(reach)).ToJ());
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var stamp = ++queryStamp;
        var probe = SupportPrimitives.CreatePoint();
        var orientation = JQuaternion.Identity;
        var position = centre.ToJ();
        var count = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape s || !ShapeOwners.TryGetValue(s.ShapeId, out var c) || c.QueryStamp == stamp || !Accepts(c))
            {
                continue;
            }
            var apart = s.Distance(in probe, in orientation, in position, out _, out _, out _, out var distance);
            if (apart && distance > reach)
            {
                continue;
            }
            c.QueryStamp = stamp;
            if (array != null)
            {
                if (count >= array.Length)
                {
                    break;
                }
                array[count] = c;
            }
            else
            {
                list?.Add(c);
            }
            count++;
        }
        candidates.Clear();
        return count;
    }

    /// <summary>Distance from a point to the nearest of a body's colliders (0 inside; to its origin if it has none).</summary>
    internal float DistanceToBody(BodyState s, Vector3 point)
    {
        var probe = SupportPrimitives.CreatePoint();
        var orientation = JQuaternion.Identity;
        var position = point.ToJ();
        var best = float.PositiveInfinity;
        foreach (var c in s.Colliders)
        {
            foreach (var shape in c.Shapes)
            {
                if (!shape.Distance(in probe, in orientation, in position, out _, out _, out _, out var distance))
                {
                    return 0f;
                }
                best = MathF.Min(best, distance);
            }
        }
        return float.IsPositiveInfinity(best) ? Vector3.Distance(point, s.Body.Position.ToN()) : best;
    }

    bool Resolve(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    bool Accepts(Collider c) => c.Wanted && (queryMask & c.LayerBit) != 0 && (queryTriggers || !c.TriggerFlag);

    /// <summary>Whether any solid collider of a body may touch <paramref name="other"/>.</summary>
    bool CanTouch(BodyState self, Collider other)
    {
        foreach (var own in self.Colliders)
        {
            if ((!own.TriggerFlag || self.SweepsTrigger) && CanCollide(own, other))
            {
                return true;
            }
        }
        return false;
    }
}
