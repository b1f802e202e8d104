using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Skyrend.Runtime;

/// <summary>
/// Room made at scene load in the physics library's own collections, which it grows a doubling at a time whenever a
/// battle first reaches a new count: each body's contact set and partner list (empty until its first touch, so every
/// pooled shot allocated on its first hit), the world's arbiter pool, pair table, islands, moved-proxy and CCD lists
/// and per-step lists. The library keeps them internal, so they are reached by name; one it no longer has is skipped,
/// costing only the growth.
/// </summary>
internal static class LibraryRoom
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    static bool bodyFieldsMissing;

    /// <summary>Room in one body's contact set and, for a moving body, its list of touching partners.</summary>
    public static void ForBody(RigidBody body, int contacts, int partners)
    {
        if (bodyFieldsMissing)
        {
            return;
        }
        try
        {
            Reserve(body, contacts, partners);
        }
        catch (MissingFieldException)
        {
            bodyFieldsMissing = true;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Reserve(RigidBody body, int contacts, int partners)
    {
        ContactsOf(body).EnsureCapacity(contacts);
        if (partners > 0)
        {
            PartnersOf(body).EnsureCapacity(partners);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> PartnersOf(RigidBody body);

    /// <summary>Whether <see cref="ForBody"/> reaches the library's fields (false after an upgrade renamed them).</summary>
    internal static bool ReachesBodies(RigidBody body)
    {
        ForBody(body, 0, 0);
        return !bodyFieldsMissing;
    }

    /// <summary>Collections <see cref="ForWorld"/> reaches in the library as it is now.</summary>
    internal const int WorldCollections = 19;

    /// <summary>
    /// Room in the world for <paramref name="pairs"/> touching pairs at once: the table of pairs, the pool their
    /// records come from (filled, as each record is a small object), the island pool and the lists each step sorts
    /// contacts and islands into. Only grows; safe to call again. Returns how many of its collections it reached.
    /// </summary>
    public static int ForWorld(JWorld world, int pairs)
    {
        var reached = 0;
        if (Field(world, "arbiterPool") is Stack<Arbiter> pool)
        {
            reached++;
            pool.EnsureCapacity(pairs);
            while (pool.Count < pairs)
            {
                pool.Push(new Arbiter());
            }
        }
        if (Field(world, "arbiters") is { } table && Field(table, "dictionaries") is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            // Keys do not spread evenly over the shards: each gets room for twice its share.
            reached++;
            foreach (var shard in shards)
            {
                shard.EnsureCapacity((2 * pairs / Math.Max(1, shards.Length)) + 16);
            }
        }
        if (Field(world, "islandPool") is Stack<Island> islands)
        {
            // Islands merge when bodies touch: the one kept grows its body set unless it has room already.
            reached++;
            islands.EnsureCapacity(pairs);
            while (islands.Count < pairs)
            {
                var island = (Island)Activator.CreateInstance(typeof(Island), nonPublic: true)!;
                BodiesOf(island).EnsureCapacity(IslandBodies);
                islands.Push(island);
            }
            foreach (var live in world.Islands)
            {
                BodiesOf(live).EnsureCapacity(IslandBodies);
            }
        }
        if (world.DynamicTree is { } tree && GrowBag(Field(tree, "movedProxies"), pairs))
        {
            reached++;
        }
        // Nodes of removed shapes wait on a stack for reuse: a wreck taken apart frees a few hundred at once.
        if (world.DynamicTree is { } nodesOf && Field(nodesOf, "freeNodes") is Stack<int> free && Field(nodesOf, "nodes") is Array nodes)
        {
            reached++;
            free.EnsureCapacity(nodes.Length + (2 * pairs));
        }
        foreach (var name in (ReadOnlySpan<string>)["ccdBodies", "ccdBodySet", "ccdShapes", "ccdQueries", "dispatchArbiters", "retiredArbiters", "ccdContacts", "ccdPairs", "islandRanges", "sortedContacts", "handleToIsland"])
        {
            reached += EnsureCapacity(Field(world, name), pairs) ? 1 : 0;
        }
        // Every island may be put to sleep in one step, the terrain's many static ones included.
        reached += EnsureCapacity(Field(world, "inactivateIslands"), world.Islands.Count + pairs) ? 1 : 0;
        foreach (var name in (ReadOnlySpan<string>)["deferredArbiters", "brokenArbiters"])
        {
            reached += GrowBag(Field(world, name), pairs) ? 1 : 0;
        }
        return reached;
    }

    static readonly BoxShape probeA = new(1f), probeB = new(1f);

    /// <summary>
    /// Makes the narrow phase's per-thread solver on the calling thread: it fills its polytope buffers (about 35 KB)
    /// the first time two bodies overlap there, mid-flight otherwise.
    /// Also makes the lists a pair parting searches its island with (both sides at once), kept per thread and
    /// made on first use; returns how many of those it reached.
    /// </summary>
    public static int ForThread()
    {
        var orientation = JQuaternion.Identity;
        var offset = new JVector(0.1f, 0.2f, 0.05f);
        _ = NarrowPhase.MprEpa(probeA, probeB, orientation, offset, out _, out _, out _, out _);
        var reached = 0;
        var helper = typeof(JWorld).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in (ReadOnlySpan<string>)["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"])
        {
            if (helper?.GetField(name, BindingFlags.Static | BindingFlags.NonPublic) is not { } field)
            {
                continue;
            }
            if (field.GetValue(null) is null && field.FieldType.GetConstructor([typeof(int)]) is { } make)
            {
                field.SetValue(null, make.Invoke([SearchBodies]));
            }
            reached += EnsureCapacity(field.GetValue(null), SearchBodies) ? 1 : 0;
        }
        return reached;
    }

    /// <summary>Island search lists <see cref="ForThread"/> reaches in the library as it is now.</summary>
    internal const int SearchLists = 4;

    /// <summary>Bodies an island is made ready to hold without growing: a wreck's pieces and what they lie
    /// against make one island of a score of bodies.</summary>
    internal const int IslandBodies = 24;

    /// <summary>Bodies an island split's search visits on one side before it grows its lists.</summary>
    const int SearchBodies = 64;


    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<RigidBody> BodiesOf(Island island);

    static object? Field(object owner, string name) => owner.GetType().GetField(name, Instance)?.GetValue(owner);

    static bool EnsureCapacity(object? collection, int count)
    {
        var method = collection?.GetType().GetMethod("EnsureCapacity", Instance, [typeof(int)]);
        method?.Invoke(collection, [count]);
        return method != null;
    }

    /// <summary>The library's bag keeps its items in one array it doubles when full.</summary>
    static bool GrowBag(object? bag, int count)
    {
        var f = bag?.GetType().GetField("array", Instance);
        if (f?.GetValue(bag) is not Array items)
        {
            return false;
        }
        if (items.Length < count)
        {
            var bigger = Array.CreateInstance(items.GetType().GetElementType()!, count);
            Array.Copy(items, bigger, items.Length);
            f.SetValue(bag, bigger);
        }
        return true;
    }
}
