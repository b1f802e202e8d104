using System.Numerics;

namespace Skyrend.Runtime;

/// <summary>
/// Scene queries and global physics settings. Layers are a GameObject's <see cref="GameObject.Layer"/> (0–31);
/// a layer mask has bit n set for layer n. Queries see the world as of the last step plus any body created
/// since, and may be called from any main-thread code, callbacks included.
/// </summary>
public static class Physics
{
    /// <summary>The layer that ray casts skip by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = -1;

    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>World gravity in m/s²; (0, −9.8, 0) unless changed.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>Whether queries report trigger colliders when they do not say (true by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsWorld.Current.QueriesHitTriggers;
        set => PhysicsWorld.Current.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The closest collider along a ray within <paramref name="maxDistance"/> (inclusive). Colliders that contain
    /// the origin are skipped, so a ray from inside a helicopter sees past its hull. Triangle meshes are hit from
    /// their front side only. The direction need not be unit length.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Every collider with a point within <paramref name="radius"/> of <paramref name="position"/> (one touching
    /// the sphere exactly counts), each once, in the order the broad phase finds them. Allocates the array:
    /// the list and buffer forms do not.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        PhysicsWorld.Current.OverlapSphere(position, radius, list, null, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, QueryTriggerInteraction)"/>, appending to <paramref name="results"/>; returns the number added.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.OverlapSphere(position, radius, results, null, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> from the start, up to its length; returns the number written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.OverlapSphere(position, radius, null, results, layerMask, queryTriggerInteraction);

    /// <summary>Makes two colliders pass through each other (or touch again). Kept until either is destroyed.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (collider1 == null || collider2 == null)
        {
            return;
        }
        PhysicsWorld.Current.SetIgnore(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        collider1 != null && collider2 != null && PhysicsWorld.Current.IsIgnored(collider1, collider2);

    /// <summary>Makes every collider of one layer pass through those of another (both ways).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsWorld.Current.SetLayerCollision(layer1, layer2, !ignore);

}
