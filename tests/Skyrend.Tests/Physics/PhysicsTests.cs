/*
 * Tests the physics layer from the outside: contacts, triggers, ray and overlap queries, forces,
 * fast bodies, sleeping, copying, scene changes and repeatability. A test builds a small scene
 * with Ground, Wall and Ball, attaches ContactLog where it wants to hear events, advances time
 * with Steps, and then compares the recorded tags, poses and PhysicsWorld.Current counters with
 * worked-out numbers. The engine is shared global state, so it is reset before and after each
 * case, and logged errors are gathered in a list that some tests require to be empty. Expected
 * values lean on the 0.02 s step, on ground whose surface lies at y = 0 and on gravity of 9.8.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.Physics;

using Physics = Skyrend.Runtime.Physics;

/// <summary>Records what the physics world tells one object.</summary>
public sealed class ContactLog : Component, ICollisionHandler, ITriggerHandler
{
    /// <summary>
    /// Lists of tags rather than counters, so that comparing with a one-element list proves both
    /// who was met and that the event came exactly once.
    /// </summary>
    public readonly List<string> EnterTags = new();
    public readonly List<string> ExitTags = new();
    public readonly List<string> TriggerEnters = new();
    public readonly List<string> TriggerExits = new();
    /// <summary>
    /// Point, Normal and RelativeVelocity are overwritten by each collision entry, so after several
    /// entries they describe the latest one.
    /// </summary>
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
    /// <summary>
    /// Runs inside the physics callback itself, which lets a test create or destroy objects at that
    /// delicate moment.
    /// </summary>
    public Action<Collision>? OnEnter;

    public void OnCollisionEnter(Collision collision)
    {
        EnterTags.Add(collision.Tag);
        Point = collision.Contact.Point;
        Normal = collision.Contact.Normal;
        RelativeVelocity = collision.RelativeVelocity;
        // Comes after the recording, so the entry is already in the log even when the hook
        // destroys this very object.
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionExit(Collision collision) => ExitTags.Add(collision.Tag);

    public void OnTriggerEnter(Collider other) => TriggerEnters.Add(other.GameObject.Tag);

    public void OnTriggerExit(Collider other) => TriggerExits.Add(other.GameObject.Tag);
}

/// <summary>Pushes its body up with mass × lift every fixed step.</summary>
public sealed class Hover : Component
{
    /// <summary>
    /// Acceleration in metres per second squared; the default equals the strength of gravity, so
    /// the two cancel.
    /// </summary>
    public float Lift = 9.8f;

    public override void FixedUpdate()
    {
        // Needs a Rigidbody on the same object. The mass is read anew in each step, so a later
        // mass change keeps the balance: 1200 × 9.8 gives 11760 upwards against the same weight
        // downwards.
        var rb = GetComponent<Rigidbody>()!;
        rb.AddForce(Vector3.UnitY * (rb.Mass * Lift));
    }
}

/// <summary>A system a callback installs on the spot (as a first sound installs the audio system).</summary>
public sealed class LateSystem : EngineSystem
{
    /// <summary>
    /// Grows by one for each fixed step the engine gives this system, so a value above zero proves
    /// that the late installation took effect.
    /// </summary>
    public int Steps;

    public override void OnFixedStep(float dt) => Steps++;
}

/// <summary>
/// xUnit creates a new instance for each test case, each theory row included, so the constructor
/// and Dispose bracket every case with a clean engine.
/// </summary>
public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// Fifty steps make one second, so Steps(150) stands for three seconds of simulated time.
    /// </summary>
    const float Step = 0.02f;
    /// <summary>
    /// Error-level messages logged during the case; a test that expects quiet callbacks ends by
    /// asserting that this is empty.
    /// </summary>
    readonly List<string> errors = new();

    public PhysicsTests()
    {
        // The reset comes before the subscription, so messages logged while clearing up do not
        // count against this case.
        Engine.Reset();
        Log.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        // The event outlives this instance; without the removal, later cases would go on adding
        // messages to a finished test's list.
        Log.MessageLogged -= OnLog;
        Engine.Reset();
    }

    void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            errors.Add(message);
        }
    }

    /// <summary>
    /// Runs n frames of exactly one step's length, so that a frame and a fixed step coincide and
    /// distances can be computed as speed × 0.02 × n.
    /// </summary>
    static void Steps(int n) => Engine.Run(n, Step);

    /// <summary>
    /// Both kinds give a 40 × 40 surface centred on the origin with its top at y = 0: the box is 1
    /// thick and sits half a unit lower, the mesh has 20 cells of 2 and is shifted by -20 because
    /// its grid starts at a corner. Tests can therefore swap one for the other without changing
    /// heights. No Rigidbody is added, so the ground is static.
    /// </summary>
    static GameObject Ground(string kind, string tag = "Ground")
    {
        var go = new GameObject("ground") { Tag = tag };
        if (kind == "mesh")
        {
            go.AddComponent<MeshCollider>().Mesh = Grid(20, 2f);
            go.Transform.Position = new Vector3(-20f, 0f, -20f);
        }
        else
        {
            go.Transform.Position = new Vector3(0f, -0.5f, 0f);
            go.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        }
        return go;
    }

    /// <summary>A flat square grid at y = 0 from the origin, clockwise seen from above (faces up).</summary>
    static MeshData Grid(int cells, float spacing)
    {
        var mesh = new MeshData();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                mesh.AddVertex(new Vector3(x * spacing, 0f, z * spacing), Vector3.UnitY, Rgba.White);
            }
        }
        // Vertices per row, one more than the cells: 20 cells need 21 vertices, and the vertex one
        // row further in z is 21 indices on.
        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i0 = (z * row) + x;
                // The order of corners decides which side is solid to rays. Here the edges run
                // along +z and then +x, whose cross product points along +y; swapping two indices
                // would turn the face down and let rays from above through.
                mesh.AddTriangle(i0, i0 + row, i0 + 1);
                mesh.AddTriangle(i0 + 1, i0 + row, i0 + row + 1);
            }
        }
        return mesh;
    }

    /// <summary>
    /// Places the object before adding its components, so that the body begins at the given
    /// position. Gravity acts on the result unless the caller turns it off.
    /// </summary>
    static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// The size is the full extent, centred on the position: a size of 4 at z = 5 covers z from 3
    /// to 7. It is a static collider until the caller adds a Rigidbody.
    /// </summary>
    static GameObject Wall(Vector3 position, Vector3 size, string tag = "Wall")
    {
        var go = new GameObject("wall") { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// The ball falls 2.5 before its surface meets the ground, arriving at about 7 units per
    /// second, and then has over two seconds to settle. Passing over the edges between triangles,
    /// or touching with a second collider, must not produce further entries or exits.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void Contact_IsReportedOnceToEachSide_WithTheOthersTag(string groundKind)
    {
        var ground = Ground(groundKind);
        var groundLog = ground.AddComponent<ContactLog>();
        // Two colliders on one body, landing on a grid vertex where several triangles meet.
        var ball = Ball("ball", new Vector3(0f, 3f, 0f), tag: "Player");
        var child = new GameObject("skid");
        child.Transform.SetParent(ball.Transform, false);
        child.Transform.LocalPosition = new Vector3(0.6f, -0.2f, 0f);
        child.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        var childLog = child.AddComponent<ContactLog>();

        Steps(150);

        // The body's object hears it once; a child collider's object hears it too when that collider touched.
        Assert.Equal(["Ground"], ballLog.EnterTags);
        Assert.True(childLog.EnterTags.Count <= 1);
        // The ground hears one entry for the whole body, although the sphere and the child box may
        // both come to rest on it.
        Assert.Equal(["Player"], groundLog.EnterTags);
        Assert.Empty(ballLog.ExitTags.Concat(groundLog.ExitTags));
        Assert.InRange(ballLog.Point.Y, -0.1f, 0.1f);
        Assert.True(ballLog.Normal.Y > 0.9f, $"normal {ballLog.Normal} should point from the ground to the ball");
        Assert.True(ballLog.RelativeVelocity.Y > 3f, $"relative velocity {ballLog.RelativeVelocity}: the ground comes up at the ball");
        // Each side gets the normal as seen from itself, so the ground's points the opposite way
        // to the ball's.
        Assert.True(groundLog.Normal.Y < -0.9f);
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.7f);
        Assert.Empty(errors);
    }

    /// <summary>
    /// The ball starts 0.1 above the surface and settles within the first 30 steps. Thrown up at
    /// 12, it has risen about 4 after 0.4 s and is still climbing, so it cannot fall back and
    /// record a second entry.
    /// </summary>
    [Fact]
    public void Contact_EndsOnceWhenTheBodiesPart()
    {
        Ground("box");
        var ball = Ball("ball", new Vector3(0f, 0.6f, 0f));
        var log = ball.GameObject.AddComponent<ContactLog>();
        Steps(30);
        ball.Velocity = new Vector3(0f, 12f, 0f);
        Steps(20);
        Assert.Equal(["Ground"], log.EnterTags);
        Assert.Equal(["Ground"], log.ExitTags);
    }

    /// <summary>
    /// Checks the bookkeeping of ignored pairs from both ends. Repeating the round shows whether
    /// partner lists handed back by destroyed shots come out empty and can serve the next shots.
    /// </summary>
    [Fact]
    public void IgnorePairs_OfShotsThatComeAndGo_LeaveNothingBehind_WhateverGoesFirst()
    {
        var hull = Wall(new Vector3(0f, 0f, 50f), new Vector3(4f, 4f, 4f)).GetComponent<Collider>()!;
        var turret = Wall(new Vector3(0f, 10f, 50f), new Vector3(1f, 1f, 1f)).GetComponent<Collider>()!;
        // Spare partner lists, as a battle's pools set up.
        PhysicsWorld.Current.Reserve(6, 6);
        for (var round = 0; round < 3; round++)
        {
            // ToList matters: the query creates a ball whenever it is enumerated, so without it
            // each later loop over the shots would build new ones.
            var shots = Enumerable.Range(0, 6).Select(i => Ball("shot", new Vector3(i * 3f, 0f, 0f), 0.2f).GetComponent<Collider>()!).ToList();
            foreach (var shot in shots)
            {
                Physics.IgnoreCollision(shot, hull);
                Physics.IgnoreCollision(shot, turret);
            }
            // More shots than a short partner list holds: each unit's list still names every one, and no other's.
            Assert.Equal(shots, hull.IgnorePartners!);
            Assert.Equal(shots, turret.IgnorePartners!);
            Assert.All(shots, s => Assert.Equal([hull, turret], s.IgnorePartners!));
            EngineObject.Destroy(shots[0].GameObject);
            // Destroy acts at the end of the frame, so a frame must pass before the pairs are
            // examined. Losing one shot must not disturb the pairs of the five that remain.
            Steps(1);
            Assert.All(shots.Skip(1), s => Assert.True(Physics.GetIgnoreCollision(s, hull) && Physics.GetIgnoreCollision(s, turret)));
            // Lifting one pair has to leave the same shot's pair with the other part in force.
            Physics.IgnoreCollision(shots[1], hull, false);
            Assert.False(Physics.GetIgnoreCollision(shots[1], hull));
            Assert.True(Physics.GetIgnoreCollision(shots[1], turret));
            // Kept for the last round because the earlier ones still need the turret. The shots
            // then hold a partner that no longer exists, and their own removal has to cope with
            // that.
            if (round == 2)
            {
                // The unit goes before its shots.
                EngineObject.Destroy(turret.GameObject);
                Steps(1);
            }
            // The first shot is already gone, so the rest are destroyed here; together they must
            // leave the pair table empty in each round.
            foreach (var shot in shots.Skip(1))
            {
                EngineObject.Destroy(shot.GameObject);
            }
            Steps(1);
            Assert.Empty(PhysicsWorld.Current.IgnoredPairs);
        }
    }

    /// <summary>
    /// Twenty shots ignoring six parts make 120 pairs, with 20 partners listed on each part and 6
    /// on each shot. Lists that outgrow their room must be replaced from the reserve rather than by
    /// new memory.
    /// </summary>
    [Fact]
    public void ShotsOfAManyPartUnit_TradeTheirPartnerListsForSpares_WithoutAllocating()
    {
        var parts = Enumerable.Range(0, 6).Select(i => Wall(new Vector3(i * 10f, 0f, 50f), new Vector3(2f, 2f, 2f)).GetComponent<Collider>()!).ToList();
        var shots = Enumerable.Range(0, 20).Select(i => Ball("shot", new Vector3(i * 3f, 0f, 0f), 0.2f).GetComponent<Collider>()!).ToList();
        // Must come before the measurement, because making the spares allocates.
        PhysicsWorld.Current.Reserve(80, 80);
        // Counts only this thread's allocations, so tests running in parallel on other threads do
        // not spoil the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var shot in shots)
        {
            foreach (var part in parts)
            {
                Physics.IgnoreCollision(shot, part);
            }
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Also fixes the order: partners are listed in the order in which they were ignored.
        Assert.All(parts, p => Assert.Equal(shots, p.IgnorePartners!));
        Assert.All(shots, s => Assert.Equal(parts, s.IgnorePartners!));
    }

    /// <summary>
    /// At 20 units per second the bullet covers about 20 in the 50 steps, through a wall whose near
    /// face is at z = 4.5. Ending beyond 15 at nearly full speed shows that the wall neither
    /// stopped nor slowed it.
    /// </summary>
    [Theory]
    [InlineData("pair")]
    [InlineData("layer")]
    public void IgnoredPairs_NeverTouch(string how)
    {
        var wall = Wall(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f));
        var wallLog = wall.AddComponent<ContactLog>();
        var bullet = Ball("bullet", Vector3.Zero, 0.2f);
        bullet.UseGravity = false;
        var log = bullet.GameObject.AddComponent<ContactLog>();
        if (how == "pair")
        {
            Physics.IgnoreCollision(bullet.GetComponent<Collider>()!, wall.GetComponent<Collider>()!);
        }
        else
        {
            bullet.GameObject.Layer = 8;
            wall.Layer = 9;
            Physics.IgnoreLayerCollision(8, 9);
        }
        bullet.Velocity = new Vector3(0f, 0f, 20f);

        Steps(50);

        Assert.Empty(log.EnterTags);
        Assert.Empty(wallLog.EnterTags);
        Assert.True(bullet.Transform.Position.Z > 15f, $"bullet at {bullet.Transform.Position} was stopped");
        Assert.Equal(20f, bullet.Velocity.Z, 0.5f);

        // Allowed again, the next bullet hits.
        if (how == "pair")
        {
            Physics.IgnoreCollision(bullet.GetComponent<Collider>()!, wall.GetComponent<Collider>()!, false);
        }
        else
        {
            Physics.IgnoreLayerCollision(8, 9, false);
        }
        // Moving the transform keeps the velocity, so the bullet flies at the wall again without a
        // new launch. The log is not cleared either: one entry in total means the first pass added
        // none.
        bullet.Transform.Position = Vector3.Zero;
        Steps(50);
        Assert.Equal(["Wall"], log.EnterTags);
    }

    /// <summary>
    /// The zone covers z from 3 to 7. With a radius of 0.5 the ball begins to overlap when its
    /// centre is at 2.5 and is clear at 7.5, well before it ends at 12 after 1.2 s.
    /// </summary>
    [Fact]
    public void Trigger_ReportsEntryAndExit_WithoutPushing()
    {
        var zone = Wall(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 4f), "Zone");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Ball("ball", Vector3.Zero, tag: "Player");
        ball.UseGravity = false;
        ball.Drag = 0f;
        var log = ball.GameObject.AddComponent<ContactLog>();
        ball.Velocity = new Vector3(0f, 0f, 10f);

        Steps(60);

        Assert.Equal(["Zone"], log.TriggerEnters);
        Assert.Equal(["Zone"], log.TriggerExits);
        Assert.Equal(["Player"], zoneLog.TriggerEnters);
        Assert.Equal(["Player"], zoneLog.TriggerExits);
        Assert.Empty(log.EnterTags);
        Assert.Empty(zoneLog.EnterTags);
        // Exact equality is possible because gravity and drag are off, so any push from the zone,
        // however small, would show.
        Assert.Equal(new Vector3(0f, 0f, 10f), ball.Velocity);
        Assert.Equal(12f, ball.Transform.Position.Z, 0.1f);
    }

    /// <summary>
    /// The crate's top is at y = 1, so a ray from y = 10 meets it at 9. A limit of exactly 9 still
    /// hits and 8.99 does not, which makes the maximum distance inclusive.
    /// </summary>
    [Theory]
    // origin y, max distance, expected hit distance (-1: miss)
    [InlineData(10f, 100f, 9f)]
    [InlineData(10f, 9f, 9f)]
    [InlineData(10f, 8.99f, -1f)]
    [InlineData(0.5f, 100f, 0.5f)] // starts inside the box on top: sees the ground below it
    public void Raycast_ReportsTheClosestHitWithinTheDistance(float originY, float maxDistance, float expected)
    {
        Ground("mesh");
        var box = Wall(new Vector3(3f, 0.5f, 3f), Vector3.One, "Crate");
        // A kinematic body stays where it is but still belongs to the hit, so the test can check
        // that the result names it.
        box.AddComponent<Rigidbody>().IsKinematic = true;
        // The direction has length 2 on purpose: distances must come out in world units, not in
        // multiples of the vector given.
        var found = Physics.Raycast(new Vector3(3f, originY, 3f), new Vector3(0f, -2f, 0f), out var hit, maxDistance);
        Assert.Equal(expected >= 0f, found);
        if (!found)
        {
            return;
        }
        // The hit point follows from the distance: from y = 10 with 9 travelled it lies at y = 1.
        Assert.Equal(expected, hit.Distance, 0.001f);
        Assert.Equal(originY - expected, hit.Point.Y, 0.001f);
        Assert.True(hit.Normal.Y > 0.9999f, $"normal {hit.Normal}");
        if (originY > 1f)
        {
            Assert.Equal("Crate", hit.Collider.GameObject.Tag);
            Assert.Same(box.GetComponent<Rigidbody>(), hit.Rigidbody);
            Assert.Same(box.Transform, hit.Transform);
        }
        else
        {
            Assert.Equal("Ground", hit.Collider.GameObject.Tag);
            // The ground has no Rigidbody, and the hit says so with null rather than with a
            // substitute.
            Assert.Null(hit.Rigidbody);
        }
    }

    /// <summary>
    /// One crate standing on the ground is hidden from the ray in turn by its layer and by the
    /// trigger option; whenever it is skipped, the ray must carry on to the ground below.
    /// </summary>
    [Fact]
    public void Raycast_SkipsMaskedLayersTriggersOnRequestAndTheBackOfMeshes()
    {
        Ground("mesh");
        var box = Wall(new Vector3(3f, 0.5f, 3f), Vector3.One, "Crate");
        box.Layer = Physics.IgnoreRaycastLayer;
        var origin = new Vector3(3f, 10f, 3f);
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.Collider.GameObject.Tag);
        box.Layer = 0;
        // A trigger is still reported by default; only the explicit Ignore option leaves it out.
        box.GetComponent<BoxCollider>()!.IsTrigger = true;
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out hit));
        Assert.Equal("Crate", hit.Collider.GameObject.Tag);
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Ground", hit.Collider.GameObject.Tag);
        // Looks up from below: the ground shows its back face and the crate is an ignored trigger,
        // so nothing is left to hit.
        Assert.False(Physics.Raycast(new Vector3(3f, -5f, 3f), Vector3.UnitY, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }

    /// <summary>
    /// Compares Raycast with a plain search through 30 boxes and 1152 triangles, which is slow but
    /// simple enough to serve as the reference.
    /// </summary>
    [Fact]
    public void Raycast_FindsTheNearestOfManyCratesAndABumpyMesh_AsTestingEachAloneDoes()
    {
        // Rays over hills strewn with crates: the tree walk stops at the nearest hit so far, so a crate in front of
        // a hill, a hill in front of a crate and crates beyond the ray's reach must all come out as one by one.
        const int Cells = 24;
        const float Spacing = 3f;
        static float HillAt(float x, float z) => (MathF.Sin(x * 0.21f) * 3f) + (MathF.Cos(z * 0.17f) * 2.5f);
        var mesh = new MeshData();
        for (var z = 0; z <= Cells; z++)
        {
            for (var x = 0; x <= Cells; x++)
            {
                mesh.AddVertex(new Vector3(x * Spacing, HillAt(x * Spacing, z * Spacing), z * Spacing), Vector3.UnitY, Rgba.White);
            }
        }
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C)>();
        for (var z = 0; z < Cells; z++)
        {
            for (var x = 0; x < Cells; x++)
            {
                var i0 = (z * (Cells + 1)) + x;
                // The two triangles of a cell as six indices, wound as in Grid so that the hills
                // face up. Their corners are kept in mesh coordinates, which equal world
                // coordinates because the object stays at the origin.
                int[] corners = [i0, i0 + Cells + 1, i0 + 1, i0 + 1, i0 + Cells + 1, i0 + Cells + 2];
                for (var k = 0; k < 6; k += 3)
                {
                    mesh.AddTriangle(corners[k], corners[k + 1], corners[k + 2]);
                    triangles.Add((mesh.Positions[corners[k]], mesh.Positions[corners[k + 1]], mesh.Positions[corners[k + 2]]));
                }
            }
        }
        new GameObject("hills") { Tag = "Ground" }.AddComponent<MeshCollider>().Mesh = mesh;
        // A fixed seed repeats the same crates and rays on each run, so the ray number in a
        // failure message can be looked up again. Adding or reordering a call to Next changes
        // everything drawn after it.
        var random = new Random(7);
        float Next(float lo, float hi) => lo + ((float)random.NextDouble() * (hi - lo));
        var crates = new List<(GameObject Go, Vector3 Min, Vector3 Max)>();
        for (var i = 0; i < 30; i++)
        {
            var size = new Vector3(Next(0.5f, 4f), Next(0.5f, 6f), Next(0.5f, 4f));
            var at = new Vector3(Next(0f, Cells * Spacing), 0f, Next(0f, Cells * Spacing));
            // Between 1 below and 4 above the hill's height, so some crates are partly buried and
            // others float clear.
            at.Y = HillAt(at.X, at.Z) + Next(-1f, 4f);
            var crate = Wall(at, size, "Crate");
            // The corners suffice for the reference test because Wall does not rotate the crate.
            crates.Add((crate, at - (size / 2f), at + (size / 2f)));
        }
        Steps(1);

        var checkedHits = 0;
        for (var i = 0; i < 400; i++)
        {
            var origin = new Vector3(Next(-5f, (Cells * Spacing) + 5f), Next(6f, 20f), Next(-5f, (Cells * Spacing) + 5f));
            // Unit length is required here: the reference functions return multiples of this
            // vector, which are distances only when its length is 1.
            var direction = Vector3.Normalize(new Vector3(Next(-1f, 1f), Next(-1f, 0.1f), Next(-1f, 1f)));
            var reach = Next(5f, 120f);
            var best = float.PositiveInfinity;
            var secondBest = float.PositiveInfinity;
            GameObject? nearest = null;
            // Keeps the two smallest distances. Offers of 9, 4 and 6 leave best at 4 and
            // secondBest at 6: the 4 pushes the 9 down, and the 6 then replaces it.
            void Offer(float t, GameObject go)
            {
                if (t < best)
                {
                    secondBest = best;
                    best = t;
                    nearest = go;
                }
                else if (t < secondBest)
                {
                    secondBest = t;
                }
            }
            foreach (var (go, min, max) in crates)
            {
                if (RayBox(origin, direction, min, max) is { } t && t <= reach)
                {
                    Offer(t, go);
                }
            }
            var hills = GameObject.Find("hills")!;
            foreach (var (a, b, c) in triangles)
            {
                if (RayFrontFace(origin, direction, a, b, c) is { } t && t <= reach)
                {
                    Offer(t, hills);
                }
            }
            var found = Physics.Raycast(origin, direction, out var hit, reach);
            // Nothing was offered within reach, so the engine must find nothing either.
            if (float.IsPositiveInfinity(best))
            {
                Assert.False(found, $"ray {i}: hit {hit.Collider?.GameObject.Name} at {hit.Distance} where nothing is in reach");
                continue;
            }
            Assert.True(found, $"ray {i}: missed {nearest!.Name} at {best}");
            Assert.Equal(best, hit.Distance, 0.002f);
            // Where two surfaces lie within a hundredth of each other, rounding may pick either,
            // so only the distance is compared. This also covers a ray through an edge shared by
            // two triangles, where both offer the same distance.
            if (secondBest - best > 0.01f)
            {
                Assert.Same(nearest, hit.Collider.GameObject);
            }
            checkedHits++;
        }
        // Guards the test itself: if a change to the scene made most rays miss, the comparisons
        // above would prove little.
        Assert.True(checkedHits > 150, $"only {checkedHits} rays hit something");
    }

    /// <summary>
    /// Cuts the ray with the three pairs of parallel planes that bound the box and intersects the
    /// spans. Returns the entry distance, or null for a miss, for a box behind the ray and for an
    /// origin inside it.
    /// </summary>
    static float? RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max)
    {
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var (oa, da, lo, hi) = (o[axis], d[axis], min[axis], max[axis]);
            // A ray parallel to this pair of planes never crosses them: it either runs between
            // them all the way, and the axis sets no limit, or it misses. Handling it here also
            // avoids dividing by nearly zero.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi)
                {
                    return null;
                }
                continue;
            }
            var t0 = (lo - oa) / da;
            var t1 = (hi - oa) / da;
            // Which plane comes first depends on the sign of the direction, hence the minimum and
            // maximum. Going down from y = 10 to a box from 0 to 1 gives 10 and 9, so the ray
            // enters at 9 and leaves at 10.
            near = MathF.Max(near, MathF.Min(t0, t1));
            far = MathF.Min(far, MathF.Max(t0, t1));
        }
        // If the latest entry comes after the earliest exit, the spans do not overlap and the box
        // is missed. A negative entry means the box is behind or around the origin, matching a
        // query that does not see a box it starts in.
        return near <= far && near >= 0f ? near : null;
    }

    /// <summary>
    /// The Möller–Trumbore test limited to front faces: solves for the distance t and the two edge
    /// weights u and v of the point where the ray meets the triangle's plane.
    /// </summary>
    static float? RayFrontFace(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // Positive only when the ray runs against the face normal. Straight down onto a Grid
        // triangle with edges of 2 it is 4; from below it is -4 and the face is skipped. Zero
        // means a parallel ray, which must be turned away before the divisions.
        if (det <= 1e-12f)
        {
            return null;
        }
        var s = o - a;
        var u = Vector3.Dot(s, p) / det;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) / det;
        var t = Vector3.Dot(e2, q) / det;
        // The point is inside when both weights are non-negative and add up to at most 1. The
        // limits are inclusive, so a ray on a shared edge counts for its triangles instead of
        // slipping between them.
        return u >= 0f && v >= 0f && u + v <= 1f && t >= 0f ? t : null;
    }

    /// <summary>Holds its body at a cruising speed along +x every fixed step, as the game's bullet mover does.</summary>
    sealed class Cruise : Component
    {
        /// <summary>
        /// Replaces the whole velocity, so a push lasts for one step only: the next FixedUpdate
        /// sets the speed back to 40, or 0.8 per step.
        /// </summary>
        public override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = new Vector3(40f, 0f, 0f);
    }

    [Fact]
    public void ShotLaunchedWithAPush_KeepsNoBroadPhaseBoxForItsLaunchSpeed()
    {
        // A shot over a wide triangle ground: its first step is ten times faster than its cruise (the push lands
        // in it). A broad-phase box made for that one step would cover a stretch of ground, a candidate pair
        // with every triangle in it, for as long as the shot flew.
        var ground = new GameObject("ground") { Tag = "Ground" };
        // Sixty cells a side make 7200 triangles over 120 × 120, enough for an oversized box to
        // show up clearly in the pair count.
        ground.AddComponent<MeshCollider>().Mesh = Grid(60, 2f);
        ground.Transform.Position = new Vector3(-60f, 0f, -60f);
        var shot = Ball("shot", new Vector3(-50f, 0.25f, 0f), 0.2f);
        shot.UseGravity = false;
        shot.GameObject.AddComponent<Cruise>();
        Steps(1);
        // Force × step / mass gives 400 of extra speed in a single step. With the cruise of 40 the
        // shot covers 8.8 in that step, against 0.8 in the ones that follow.
        shot.AddForce(new Vector3(400f * shot.Mass / Step, 0f, 0f));
        Steps(20);
        // Read some 19 steps after the push, while the shot is still above the ground; a box kept
        // from the launch step would still be counted here.
        Assert.True(PhysicsWorld.Current.CandidatePairs < 80, $"{PhysicsWorld.Current.CandidatePairs} candidate pairs");
    }

    /// <summary>
    /// The ground is exactly 5 below the centre and so also lies on the rim; with the sphere at the
    /// rim and the one inside, three colliders are expected.
    /// </summary>
    [Fact]
    public void Overlap_IncludesAColliderAtTheRadius_AndExcludesOneBeyond()
    {
        Ground("mesh");
        var at = Ball("at", new Vector3(11f, 5f, 5f), 1f).GameObject; // surface exactly 5 from the centre
        // Its centre is 6.01 away, so its surface lies 0.01 outside the radius.
        var beyond = Ball("beyond", new Vector3(5f, 5f, 11.01f), 1f).GameObject;
        var inside = Ball("inside", new Vector3(5f, 5f, 5f), 0.25f).GameObject;
        foreach (var go in new[] { at, beyond, inside })
        {
            go.GetComponent<Rigidbody>()!.UseGravity = false;
        }
        var centre = new Vector3(5f, 5f, 5f);

        // Sorted by name because the order in which the query returns colliders is not what is
        // being checked.
        var found = Physics.OverlapSphere(centre, 5f).Select(c => c.GameObject.Name).Order().ToArray();
        Assert.Equal(["at", "ground", "inside"], found);

        var buffer = new Collider[2];
        // Three colliders qualify but the buffer holds two: the result is the number written, not
        // the number found.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(centre, 5f, buffer));
        var list = new List<Collider>();
        at.Layer = 3;
        // The mask is a set of bits, one per layer, so 1 << 3 admits layer 3 alone and leaves one
        // of the three.
        Assert.Equal(1, Physics.OverlapSphere(centre, 5f, list, 1 << 3));
        Assert.Equal("at", list[0].GameObject.Name);
        Assert.Empty(Physics.OverlapSphere(centre, 4.99f, 1 << 3));
    }

    /// <summary>
    /// The tight tolerance after 5 seconds requires the force and gravity to enter the same step
    /// and cancel there; a lag of one step would leave a lasting speed of about 0.2.
    /// </summary>
    [Fact]
    public void ContinuousForce_OfMassTimesGravity_HoldsABody()
    {
        // Pins the constant that Hover's default lift has to match; if gravity changed, this would
        // fail first and explain the drift.
        Assert.Equal(new Vector3(0f, -9.8f, 0f), Physics.Gravity);
        var heli = Ball("heli", new Vector3(0f, 50f, 0f));
        heli.Mass = 1200f;
        heli.GameObject.AddComponent<Hover>();
        var falling = Ball("rock", new Vector3(10f, 50f, 0f));

        Steps(250);

        Assert.Equal(50f, heli.Transform.Position.Y, 0.001f);
        Assert.Equal(0f, heli.Velocity.Y, 0.0001f);
        // Five seconds of free fall cover more than 120, far more than the 50 it starts above
        // zero. This rules out that the other body hangs still simply because gravity is off.
        Assert.True(falling.Transform.Position.Y < 0f, "gravity still pulls what does not hover");
    }

    /// <summary>
    /// At 1000 the bullet moves 20 in one step, and at 3000 it moves 60, while the wall is 0.1
    /// thick and the mesh has no thickness at all. Checking overlaps just at the ends of steps
    /// would miss both.
    /// </summary>
    [Theory]
    [InlineData(100f, "box")]
    [InlineData(400f, "box")]
    [InlineData(1000f, "box")]
    [InlineData(3000f, "box")]
    [InlineData(1000f, "mesh")]
    public void FastSmallBullet_DoesNotTunnelThroughAThinTarget(float speed, string target)
    {
        GameObject wall;
        Vector3 start;
        Vector3 velocity;
        if (target == "mesh")
        {
            wall = Ground("mesh");
            start = new Vector3(3f, 20f, 3f);
            velocity = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)) * speed;
        }
        else
        {
            wall = Wall(new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 0.1f));
            start = new Vector3(0f, 0f, 0.3f);
            velocity = new Vector3(0f, 0f, speed);
        }
        var bullet = Ball("bullet_normal", start, 0.05f, "Bullet");
        bullet.Mass = 0.05f;
        var log = bullet.GameObject.AddComponent<ContactLog>();
        var wallLog = wall.AddComponent<ContactLog>();
        bullet.Velocity = velocity;

        Steps(10);

        Assert.Equal([wall.Tag], log.EnterTags);
        Assert.Equal(["Bullet"], wallLog.EnterTags);
        var p = bullet.Transform.Position;
        if (target == "mesh")
        {
            // Allows for the slight sinking-in of a resting contact, while a bullet that had
            // passed through would be far below.
            Assert.True(p.Y > -0.01f, $"bullet at {p} went under the ground");
        }
        else
        {
            Assert.True(p.Z < 10f, $"bullet at {p} went through the wall");
        }
    }

    /// <summary>
    /// At 420 the shot moves 8.4 per step and at 1000 it moves 20, so it can jump over a target 3
    /// thick between two steps. The offsets shift where in the step the crossing falls. A thickness
    /// of 0 selects the mesh ground instead of a wall.
    /// </summary>
    [Theory]
    [InlineData(420f, 3f, 0f)]
    [InlineData(420f, 3f, 4.1f)]
    [InlineData(1000f, 3f, 11.3f)]
    [InlineData(1000f, 0.1f, 0f)]
    [InlineData(420f, 0f, 0f)]
    [InlineData(1000f, 0f, 0f)]
    public void FastTriggerShot_SeesWhatItPasses_AndPushesNothing(float speed, float thickness, float startOffset)
    {
        GameObject target;
        Vector3 start;
        Vector3 velocity;
        if (thickness == 0f)
        {
            target = Ground("mesh");
            start = new Vector3(3f, 20f + startOffset, 3f);
            velocity = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)) * speed;
        }
        else
        {
            target = Wall(new Vector3(0f, 0f, 30f), new Vector3(4f, 4f, thickness));
            // Gives the target a movable body without gravity, so that any push from the shot
            // would show as a velocity.
            target.AddComponent<Rigidbody>().UseGravity = false;
            start = new Vector3(0f, 0f, startOffset);
            velocity = new Vector3(0f, 0f, speed);
        }
        var go = new GameObject("bullet_normal") { Tag = "Bullet" };
        go.Transform.Position = start;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.05f;
        sphere.IsTrigger = true;
        var shot = go.AddComponent<Rigidbody>();
        shot.UseGravity = false;
        var log = go.AddComponent<ContactLog>();
        shot.Velocity = velocity;

        Steps(12);

        Assert.Equal([target.Tag], log.TriggerEnters);
        Assert.Empty(log.EnterTags);
        // The mesh ground has no body and passes at once; a wall's body must have a velocity of
        // exactly zero.
        Assert.True(target.GetComponent<Rigidbody>() is not { } body || body.Velocity == Vector3.Zero, "the shot pushed what it passed");
        Assert.Equal(speed, shot.Velocity.Length(), 0.01f);
    }

    /// <summary>
    /// Changes the world from inside a contact callback in several ways at once: a new system, a
    /// deferred and an immediate destruction, and a new body. The step under way has to finish
    /// delivering its events regardless.
    /// </summary>
    [Fact]
    public void BodiesDestroyedOrCreatedInCallbacks_AreHandledAfterThem()
    {
        Ground("box");
        var crate = Wall(new Vector3(0f, 0.5f, 0f), Vector3.One, "Crate");
        crate.AddComponent<Rigidbody>();
        var bomb = Ball("bomb", new Vector3(0f, 4f, 0f), 0.3f, "Bomb");
        var bombLog = bomb.GameObject.AddComponent<ContactLog>();
        var crateLog = crate.AddComponent<ContactLog>();
        GameObject? debris = null;
        var late = new LateSystem();
        bombLog.OnEnter = c =>
        {
            Engine.AddSystem(late);
            EngineObject.Destroy(c.GameObject); // the crate, at the end of the frame
            EngineObject.DestroyImmediate(bomb.GameObject); // itself, at once
            debris = new GameObject("debris");
            debris.Transform.Position = new Vector3(0f, 2f, 0f);
            debris.AddComponent<SphereCollider>().Radius = 0.2f;
            debris.AddComponent<Rigidbody>().Velocity = new Vector3(0f, 5f, 0f);
        };

        // The hook sets debris as its last object, so this waits for the first contact. The bomb
        // has 2.7 to fall, about 0.75 s, well within the 3 s allowed.
        Assert.True(Engine.RunUntil(() => debris != null, 3f, Step));
        Steps(5);

        Assert.Equal(["Crate"], bombLog.EnterTags);
        Assert.Contains("Bomb", crateLog.EnterTags); // the other side still heard it
        // Engine objects compare equal to null once destroyed, although the C# reference still
        // points to an instance. That is also why the logs can still be read above.
        Assert.True(bomb.GameObject == null);
        Assert.True(crate == null);
        // The crate and the bomb are gone and the ground never had a body, so the debris is the
        // one left.
        Assert.Equal(1, PhysicsWorld.Current.RigidBodyCount);
        // The ray ends at x = 0.5, just where the crate's face was. It stops short of the debris
        // at x = 0, so a hit could only come from a leftover shape.
        Assert.False(Physics.Raycast(new Vector3(5f, 0.5f, 0f), -Vector3.UnitX, out var hit, 4.5f), $"hit {hit.Collider} where the crate was");
        Assert.True(debris!.GetComponent<Rigidbody>()!.IsSimulated);
        Assert.True(late.Steps > 0);
        Assert.Empty(errors);
    }

    /// <summary>
    /// A sleeping body is not moved by the step, so unless removing its support wakes it, the ball
    /// would stay hanging in the air.
    /// </summary>
    [Theory]
    [InlineData("static")]
    [InlineData("body")]
    public void RemovingASupport_WakesWhatSleepsOnIt(string support)
    {
        // A ball asleep on a crate: a static collider, or a body resting on the ground.
        var crate = Wall(new Vector3(0f, 0.5f, 0f), Vector3.One, "Crate");
        if (support == "body")
        {
            Ground("box");
            crate.AddComponent<Rigidbody>().Mass = 50f;
        }
        var ball = Ball("ball", new Vector3(0f, 1.5f, 0f));
        // Waits for real sleep instead of a fixed number of steps; if the ball never slept, the
        // rest of the test would prove nothing.
        Assert.True(Engine.RunUntil(ball.IsSleeping, 10f, Step), "the ball should fall asleep on the crate");
        var rest = ball.Transform.Position.Y;

        if (support == "body")
        {
            crate.GetComponent<Collider>()!.Enabled = false; // the body stays, its shape goes
        }
        else
        {
            EngineObject.Destroy(crate);
        }
        Steps(30);

        // With nothing below, 0.6 s of falling covers about 1.7. On the ground box the ball can
        // drop just 1, from 1.5 to 0.5, so half a unit is a limit that suits both cases.
        Assert.True(ball.Transform.Position.Y < rest - 0.5f, $"ball still at {ball.Transform.Position.Y} (rested at {rest})");
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    [InlineData("deactivate")]
    public void CollidersLeaveTheSimulation_WhenDestroyedDisabledOrDeactivated(string how)
    {
        var crate = Wall(new Vector3(0f, 0.5f, 0f), Vector3.One, "Crate");
        // A function rather than a stored result, since the same ray is cast before, during and
        // after the removal.
        var ray = () => Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f);
        Assert.True(ray());
        switch (how)
        {
            case "destroy":
                EngineObject.Destroy(crate);
                // Destruction waits for the end of a frame, whereas disabling and deactivating
                // must show in the very next query, without a step in between.
                Engine.Frame(Step);
                break;
            case "disable collider":
                crate.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            default:
                crate.SetActive(false);
                break;
        }
        Assert.False(ray());
        Assert.Equal(0, PhysicsWorld.Current.StaticBodyCount);
        if (how != "destroy")
        {
            // Restores both switches whichever one was turned off; setting the other again changes
            // nothing.
            crate.SetActive(true);
            crate.GetComponent<BoxCollider>()!.Enabled = true;
            Assert.True(ray());
        }
    }

    /// <summary>
    /// A collider belongs to the nearest body above it. The test follows one rocket from having its
    /// own body to riding on its parent's, then copies the whole live object.
    /// </summary>
    [Fact]
    public void Copies_GetTheirOwnBodies_AndCollidersWithoutOneJoinTheirParents()
    {
        var template = GameObject.CreateTemplate("rocket");
        template.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 1f);
        var templateBody = template.AddComponent<Rigidbody>();
        templateBody.UseGravity = false;
        // Set on the template, so that the copy can be checked for carrying the velocity over.
        templateBody.Velocity = new Vector3(0f, 0f, 5f);
        var heli = Ball("heli", new Vector3(0f, 10f, 0f), 1f, "Player");
        heli.UseGravity = false;
        var rack = new GameObject("wuqijia");
        rack.Transform.SetParent(heli.Transform, false);
        rack.Transform.LocalPosition = new Vector3(2f, 0f, 0f);

        var rocket = EngineObject.Instantiate(template, rack.Transform.Position, Quaternion.Identity, rack.Transform);
        // The helicopter and the rocket count; the template itself takes no part in the
        // simulation.
        Assert.Equal(2, PhysicsWorld.Current.RigidBodyCount);
        Assert.Equal(new Vector3(0f, 0f, 5f), rocket.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(Vector3.Zero, heli.Velocity);

        // Without its own body the rocket rides on the helicopter's: a ray hits the helicopter's body there.
        EngineObject.Destroy(rocket.GetComponent<Rigidbody>());
        // The body's removal takes effect at the end of this frame, and only then does the
        // rocket's collider join the helicopter.
        Engine.Frame(Step);
        Assert.Equal(1, PhysicsWorld.Current.RigidBodyCount);
        Assert.True(Physics.Raycast(rocket.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        // The hit keeps the collider that was struck, while the body and the transform are those
        // of the helicopter that now carries it.
        Assert.Same(rocket.GetComponent<Collider>(), hit.Collider);
        Assert.Same(heli, hit.Rigidbody);
        Assert.Same(heli.Transform, hit.Transform);

        // A copy of a live object simulates on its own.
        var twin = EngineObject.Instantiate(heli.GameObject, new Vector3(0f, 10f, 30f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        // The copied rocket has no body either, so copying the helicopter with its children adds
        // one body, not two.
        Assert.Equal(2, PhysicsWorld.Current.RigidBodyCount);
        twin.Velocity = new Vector3(1f, 0f, 0f);
        Steps(10);
        // Exact comparisons: the original must not share in any motion of the twin, whose 0.2 s at
        // speed 1 moves it by about 0.2.
        Assert.Equal(Vector3.Zero, heli.Velocity);
        Assert.Equal(new Vector3(0f, 10f, 0f), heli.Transform.Position);
        Assert.True(twin.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void SceneChange_ClearsTheOldScenesBodies_ButKeepsKeptOnes()
    {
        Rigidbody? kept = null;
        // The callbacks build their scene when it is loaded, so nothing exists in the world until
        // LoadImmediate.
        SceneManager.Register("A", () =>
        {
            Ground("mesh");
            Ball("a", new Vector3(0f, 2f, 0f));
            Ball("b", new Vector3(3f, 2f, 0f));
            kept = Ball("kept", new Vector3(0f, 100f, 50f));
            EngineObject.DontDestroyOnLoad(kept.GameObject);
        });
        SceneManager.Register("B", () => Wall(new Vector3(0f, -200f, 0f), new Vector3(10f, 1f, 10f)));
        SceneManager.LoadImmediate("A");
        Steps(5);
        // Three balls have bodies and the mesh ground is the one static collider.
        Assert.Equal((3, 1), (PhysicsWorld.Current.RigidBodyCount, PhysicsWorld.Current.StaticBodyCount));

        SceneManager.LoadImmediate("B");
        Steps(5);

        // The kept ball remains, and the new scene's wall takes the place of the old ground.
        Assert.Equal((1, 1), (PhysicsWorld.Current.RigidBodyCount, PhysicsWorld.Current.StaticBodyCount));
        Assert.True(kept!.IsSimulated);
        // Lower than where it began, so the body was not merely counted but is still falling.
        Assert.True(kept.Transform.Position.Y < 100f);
        // The ray reaches down to y = -40. The new wall lies far below at -200, so a hit would
        // have to be a remnant of the first scene.
        Assert.False(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 50f));
        Assert.Empty(errors);
    }

    /// <summary>
    /// Runs one crowded scene twice in the same process and compares the order of events as well as
    /// the final poses. The number of bodies is tied to the multi-threading threshold, so the test
    /// stays on that path if the threshold is changed.
    /// </summary>
    [Fact]
    public void Simulation_RepeatsExactly_OnWorkerThreads()
    {
        static (string Events, string Poses) Run()
        {
            Engine.Reset();
            // Both runs must draw the same sequence, so the seed is set again each time, before
            // the first ball is placed.
            GameRandom.Seed(11);
            Ground("mesh");
            var zone = Wall(new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 10f), "Zone");
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            var events = new List<string>();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < PhysicsWorld.MultiThreadThreshold + 12; i++)
            {
                var rb = Ball("b" + i, new Vector3(GameRandom.Range(-8f, 8f), GameRandom.Range(1f, 12f), GameRandom.Range(-8f, 8f)), GameRandom.Range(0.2f, 0.6f));
                var log = rb.GameObject.AddComponent<ContactLog>();
                // Events from all bodies go into one shared list, so a change in the order between
                // bodies shows too, not just a change in what each one met.
                log.OnEnter = c => events.Add(rb.Name + ">" + c.GameObject.Name);
                bodies.Add(rb);
            }
            Steps(100);
            // To a tenth of a millimetre: the same code compiled at another tier (the warm-up's, or a later
            // recompile) may sum a vector's parts in another order and move the last digit.
            var poses = string.Join(";", bodies.Select(b => $"{b.Transform.Position.X:F4},{b.Transform.Position.Y:F4},{b.Transform.Position.Z:F4}"));
            return (string.Join(" ", events), poses);
        }

        var first = Run();
        var second = Run();
        // Two empty logs would also be equal; this makes sure that there was something to compare.
        Assert.NotEmpty(first.Events);
        Assert.Equal(first.Events, second.Events);
        Assert.Equal(first.Poses, second.Poses);
    }

    [Fact]
    public void ExplosionForce_PushesAwayWithTheUpwardModifier()
    {
        var near = Ball("near", new Vector3(5f, 0f, 0f));
        // Its nearest surface point is 11.5 away, outside the radius of 10, so it must receive
        // nothing.
        var far = Ball("far", new Vector3(0f, 0f, 12f));
        near.UseGravity = far.UseGravity = false;
        near.Mass = 2f;
        var centre = Vector3.Zero;

        near.AddExplosionForce(100f, centre, 10f, 3f, ForceMode.Impulse);
        far.AddExplosionForce(100f, centre, 10f, 3f, ForceMode.Impulse);

        // Nearest surface point 4.5 from the centre: 55 % of the push, from 3 below the centre.
        var expected = Vector3.Normalize(new Vector3(5f, 3f, 0f)) * (100f * 0.55f / 2f);
        Assert.Equal(expected.X, near.Velocity.X, 0.01f);
        Assert.Equal(expected.Y, near.Velocity.Y, 0.01f);
        Assert.Equal(0f, near.Velocity.Z, 0.001f);
        Assert.Equal(Vector3.Zero, far.Velocity);

        // As a continuous force it shows after the step, scaled by the step.
        var other = Ball("other", new Vector3(-5f, 0f, 0f));
        other.UseGravity = false;
        other.AddExplosionForce(1000f, centre, 10f, 0f);
        Steps(2);
        // 1000 × 0.55 × 0.02 = 11, away from the centre. Two steps are run, so the value also
        // shows that the force was spent in the first one; acting twice it would give 22.
        Assert.Equal(-1000f * 0.55f * Step, other.Velocity.X, 0.01f);
    }

    /// <summary>
    /// Control passes both ways: the step writes the body's pose into the transform, and a pose set
    /// by hand moves the body without touching its velocity.
    /// </summary>
    [Fact]
    public void Transform_FollowsTheBody_AndSettingItTeleports()
    {
        var ball = Ball("ball", new Vector3(0f, 10f, 0f));
        ball.Velocity = new Vector3(3f, 0f, 0f);
        Steps(50);
        var p = ball.Transform.Position;
        Assert.Equal(3f, p.X, 0.1f);
        Assert.True(p.Y < 6f);

        ball.Transform.Position = new Vector3(100f, 20f, 0f);
        Steps(1);
        Assert.Equal(100f + (3f * Step), ball.Transform.Position.X, 0.01f);
        // After a second of falling the ball drops about 0.2 in one step, to 19.8; the fall goes
        // on from the new height.
        Assert.True(ball.Transform.Position.Y > 19.7f);
        Assert.Equal(3f, ball.Velocity.X, 0.01f);
    }

    [Fact]
    public void FrozenRotation_AndKinematicBodies_AreNotTurnedOrMovedByHits()
    {
        var box = Wall(new Vector3(0f, 0f, 0f), Vector3.One, "Box");
        var rb = box.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        // The push acts at a corner, off the centre, and would spin a free box. Its straight part
        // must still arrive in full.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 10f), new Vector3(0.5f, 0.5f, 0f), ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(10f, rb.Velocity.Z, 0.001f);

        var gate = Wall(new Vector3(0f, 0f, 5f), Vector3.One, "Gate").AddComponent<Rigidbody>();
        gate.IsKinematic = true;
        // In 0.6 s at speed 10 the box would reach z = 6. The gate's near face is at 4.5 and the
        // box is half a unit deep, so it has to stop with its centre near 4.
        Steps(30);
        Assert.Equal(new Vector3(0f, 0f, 5f), gate.Transform.Position);
        Assert.True(box.Transform.Position.Z < 4.01f, $"box at {box.Transform.Position} passed the kinematic gate");

        gate.MovePosition(new Vector3(0f, 3f, 5f));
        // MovePosition is a request that the next step carries out, so the new position is checked
        // after one step.
        Steps(1);
        Assert.Equal(new Vector3(0f, 3f, 5f), gate.Transform.Position);
    }

    /// <summary>
    /// Frames come at 60 per second and steps at 50, so five steps serve six frames and one frame
    /// in six has no step. A body drawn at its raw pose stands still in that frame, while a blended
    /// one moves 0.5 in each.
    /// </summary>
    [Fact]
    public void Interpolation_MovesEveryFrameAt60Hz_AndFixedUpdateSeesTheBodysOwnPose()
    {
        var smooth = Ball("smooth", Vector3.Zero);
        smooth.UseGravity = false;
        smooth.Drag = 0f;
        smooth.Interpolate = true;
        smooth.Velocity = new Vector3(30f, 0f, 0f);
        var plain = Ball("plain", new Vector3(0f, 10f, 0f));
        plain.UseGravity = false;
        plain.Drag = 0f;
        plain.Velocity = new Vector3(30f, 0f, 0f);
        // Lets the blending gather its first poses, so the start-up does not count as a stall.
        Engine.Run(10, 1f / 60f);
        var stalls = new[] { 0, 0 };
        var last = new[] { smooth.Transform.Position.X, plain.Transform.Position.X };
        for (var f = 0; f < 120; f++)
        {
            Engine.Frame(1f / 60f);
            var now = new[] { smooth.Transform.Position.X, plain.Transform.Position.X };
            for (var k = 0; k < 2; k++)
            {
                var moved = now[k] - last[k];
                Assert.True(moved >= -1e-4f, "moved backwards");
                // A tenth of the expected 0.5 per frame: low enough to ignore rounding, high
                // enough to catch a frame without movement. Over 120 frames the plain body should
                // stall about 20 times.
                if (moved < 0.05f)
                {
                    stalls[k]++;
                }
                last[k] = now[k];
            }
        }
        Assert.Equal(0, stalls[0]);
        Assert.True(stalls[1] >= 15, $"an unblended body stalls one frame in six at 60 Hz ({stalls[1]})");
        // The body itself is where the step put it, never the blended pose.
        Assert.True(smooth.Position.X >= smooth.Transform.Position.X);
        // The blended pose trails the body by at most one step, which is 30 × 0.02 = 0.6 at this
        // speed.
        Assert.True(smooth.Position.X - smooth.Transform.Position.X <= (30f * Step) + 1e-3f);
    }
}
