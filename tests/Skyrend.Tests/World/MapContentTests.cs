/*
 * Checks that the pieces a map is made of agree with one another: terrain heights, island layouts,
 * unit and ship positions, sea meshes, and the tags and part names of the prefab templates. The
 * terrain and environment tests go through Assemble, which joins one environment, one terrain and
 * a sea, then measure the result with HeightAt or read the tile meshes. Other tests build prefabs
 * directly or load the whole fight scene. The engine and the log event are static, so the
 * constructor and Dispose reset them around each test, and the loops over terrain styles reset the
 * engine again before each style.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Content;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.World;

public sealed class MapContentTests : IDisposable
{
    /// <summary>
    /// Filled by OnLog while a test runs. xUnit makes a new instance for each test, so the list
    /// starts empty and holds only the errors of that test.
    /// </summary>
    readonly List<string> errors = new();

    public MapContentTests()
    {
        Engine.Reset();
        // The event is static and would keep this instance alive and collecting, so Dispose must
        // remove the same handler.
        Log.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        // A static setting outlives the test instance, so it is cleared here to keep a forced map
        // from deciding what a later test loads.
        FightSceneBuilder.ForcedMap = null;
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
    /// Returns a map ready to be measured. The environment is the root; terrain and sea become its
    /// children, so a search from the environment or the surface finds the finished pieces.
    /// </summary>
    static (GameObject Env, TerrainSurface Terrain) Assemble(int environment, int terrain)
    {
        var env = PrefabsEnvironments.Build(environment);
        var t = PrefabsWorld.Terrain(terrain);
        var sea = PrefabsWorld.Ocean(0);
        env.SetActive(true);
        t.Transform.SetParent(env.Transform, false);
        sea.Transform.SetParent(env.Transform, false);
        var surface = t.GetComponent<TerrainSurface>()!;
        var layout = env.GetComponent<EnvironmentLayout>()!;
        // Order matters: Build shapes the ground from the island layout, and only then does
        // SettleOn have heights to place the layout's units on. Swapped, the units would be
        // settled on ground that has not been built.
        surface.Build(layout.islands);
        layout.SettleOn(surface);
        return (env, surface);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Terrain_ColliderFollowsTheSurface_AndIsGround(int style)
    {
        var (env, surface) = Assemble(5, style);
        // Two short frames run first, so the rays meet the colliders as a running scene has them.
        Engine.Run(2, 0.02f);
        var island = env.GetComponent<EnvironmentLayout>()!.islands[0];
        var checkedPoints = 0;
        // Twelve points on a ring at 35% of the island's radius. The step of 0.52 radians is about
        // 30 degrees, so the last angle, 11 * 0.52 = 5.72, nearly closes the circle.
        for (var k = 0; k < 12; k++)
        {
            var a = k * 0.52f;
            var x = island.x + (MathF.Sin(a) * island.radius * 0.35f);
            var z = island.z + (MathF.Cos(a) * island.radius * 0.35f);
            var h = surface.HeightAt(x, z);
            // Points at or near the water line are left out; the count checked after the loop
            // keeps the test from passing with too few points measured.
            if (h < 1f)
            {
                continue;
            }
            checkedPoints++;
            // The ray starts at height 500 and is 1000 long, so it reaches down to -500 and finds
            // ground at any height between.
            Assert.True(global::Skyrend.Runtime.Physics.Raycast(new Vector3(x, 500, z), -Vector3.UnitY, out var hit, 1000f), $"no ground under ({x}, {z})");
            Assert.Equal("Ground", hit.Collider.GameObject.Tag);
            // The mesh is flat between grid points 10 units apart: allow what a slope can differ over that.
            Assert.True(MathF.Abs(hit.Point.Y - h) < 6f, $"ground at {hit.Point.Y}, surface {h}");
        }
        Assert.True(checkedPoints >= 6, "the main island is mostly under water");
        Assert.True(surface.HeightAt(1900f, 1900f) < -10f, "open sea is not deep");
        Assert.NotEmpty(surface.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void FiveTerrains_AreDifferentLandscapes()
    {
        // One layout serves all five styles, so a difference between profiles can come only from
        // the style.
        var layout = PrefabsEnvironments.Islands(9);
        var profiles = new List<float[]>();
        for (var style = 0; style < 5; style++)
        {
            Engine.Reset();
            var t = PrefabsWorld.Terrain(style).GetComponent<TerrainSurface>()!;
            t.Build(layout);
            // Forty heights along a line through the first island's centre, 9 units apart, from
            // 180 units below its x to 171 above. ToArray takes the samples at once, before the
            // next pass resets the engine.
            profiles.Add(Enumerable.Range(0, 40).Select(i => t.HeightAt(layout[0].x + ((i - 20) * 9f), layout[0].z)).ToArray());
        }
        for (var a = 0; a < 5; a++)
        {
            for (var b = a + 1; b < 5; b++)
            {
                // Mean absolute height difference at matching points, for each of the ten pairs.
                // Two profiles that cross still count as different, since the signs cannot cancel.
                var diff = profiles[a].Zip(profiles[b], (p, q) => MathF.Abs(p - q)).Average();
                Assert.True(diff > 3f, $"terrains {a} and {b} differ by only {diff}");
            }
        }
    }

    [Fact]
    public void Terrain_CeilingIsNeverBelowTheGround_AndHugsTheOpenSea()
    {
        var layout = PrefabsEnvironments.Islands(9);
        // The fixed seed makes a failure repeatable. The sequence runs on through the styles, so
        // each style is probed at other points than the one before.
        var random = new Random(3);
        for (var style = 0; style < 5; style++)
        {
            Engine.Reset();
            var t = PrefabsWorld.Terrain(style).GetComponent<TerrainSurface>()!;
            t.Build(layout);
            for (var i = 0; i < 6000; i++)
            {
                // Half anywhere, half on and around an island, where the hills are.
                var island = layout[i % layout.Length];
                // The factor runs from -1.2 to 1.2 on even passes, so some points fall beyond the
                // terrain's half extent, where the rule must hold too. On odd passes it runs from
                // -1.3 to 1.3 island radii, which takes in the shore and the water around it.
                var (x, z) = i % 2 == 0
                    ? ((float)((random.NextDouble() * 2.4) - 1.2) * t.halfExtent, (float)((random.NextDouble() * 2.4) - 1.2) * t.halfExtent)
                    : (island.x + ((float)((random.NextDouble() * 2.6) - 1.3) * island.radius), island.z + ((float)((random.NextDouble() * 2.6) - 1.3) * island.radius));
                var ground = t.HeightAt(x, z);
                var ceiling = t.CeilingAt(x, z);
                // Equality is allowed: the ceiling is an upper bound on the ground, so a caller
                // that finds a point above the ceiling may conclude it is above the ground without
                // asking for the exact height.
                Assert.True(ceiling >= ground, $"style {style} at ({x}, {z}): ceiling {ceiling} under the ground {ground}");
            }
            // Far out at sea the ceiling stays under the water: the warning's checks there skip the exact height.
            Assert.True(t.CeilingAt(t.halfExtent, t.halfExtent) < 0f, $"style {style}: ceiling {t.CeilingAt(t.halfExtent, t.halfExtent)} at sea");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void Environment_UnitsStandOnDryLand_ShipsFloatInOpenWater_MarkersClearTheHills(int index)
    {
        // The remainder pairs the environments with different terrains: 0 with 0, 3 with 3 and 9
        // with 4.
        var (env, surface) = Assemble(index, index % 5);
        foreach (var unit in env.Transform.Find("units")!.Children.Concat(env.Transform.Find("e_weapons")!.Children))
        {
            var p = unit.Position;
            Assert.Equal("Enemy", unit.GameObject.Tag);
            Assert.True(surface.HeightAt(p.X, p.Z) > 3f, $"{unit.GameObject.Name} at {p} is not on land");
            // Compared to two decimals, so a unit may neither sink into the slope nor hover over
            // it. This holds because SettleOn used the same surface that is asked here.
            Assert.Equal(surface.HeightAt(p.X, p.Z), p.Y, 2);
        }
        foreach (var ship in env.Transform.Find("ships")!.Children)
        {
            var p = ship.Position;
            // The ship's own height must be 0, the water level, so a bed below -6 leaves more than
            // 6 units of water at its centre.
            Assert.True(surface.HeightAt(p.X, p.Z) < -6f, $"{ship.GameObject.Name} at {p} is aground");
            Assert.Equal(0f, p.Y, 3);
        }
        foreach (var spawn in PrefabsEnvironments.SpawnPoints())
        {
            // The spawn height must exceed the ground beneath it by more than 30, so a spawn at
            // height 75 needs ground below 45. Every spawn point is tried against this
            // environment's hills.
            Assert.True(surface.HeightAt(spawn.X, spawn.Z) < spawn.Y - 30f, $"spawn point {spawn} is in a hill");
        }
        foreach (var marker in env.Transform.Find("helicopters")!.Children)
        {
            var p = marker.Position;
            Assert.Equal("E_zsjPosition", marker.GameObject.Tag);
            Assert.True(p.Y >= surface.HeightAt(p.X, p.Z) + 59f);
        }
    }

    [Fact]
    public void Environments_GrowFromLightToFull_AndEachHasItsWeaponsGroup()
    {
        for (var i = 0; i < PrefabsEnvironments.Count; i++)
        {
            var env = PrefabsEnvironments.Build(i);
            Assert.Equal("Environment", env.Tag);
            Assert.NotNull(env.Transform.Find("e_weapons"));
            Assert.NotEmpty(env.Transform.Find("helicopters")!.Children);
        }
        // Adds up the four kinds of unit, so an environment with fewer tanks but more ships can
        // still count as heavier.
        int Total(int i)
        {
            var c = PrefabsEnvironments.Counts(i);
            return c.Vehicles + c.Turrets + c.Ships + c.Helicopters;
        }
        // Range takes a start and a count, so this is the smallest total among environments 4 to
        // 9. Each of environments 0 to 3 may equal it but not exceed it; the order within either
        // group is left free.
        var lightest = Enumerable.Range(4, 6).Min(Total);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(Total(i) <= lightest, $"environment {i} is heavier than a later one"));
        // Environment 9 must reach the largest total of the ten; another may tie with it.
        Assert.Equal(Enumerable.Range(0, 10).Max(Total), Total(9));
    }

    [Fact]
    public void Templates_CarryTheNamedPartsAndTags()
    {
        var names = HelicopterRoster.Names;
        // The sequence is compared in order, so moving a name fails as surely as renaming one.
        Assert.Equal(["H34", "OH58", "Z11W", "SH2F", "KA25", "AH_1W", "MI28", "KA50", "APACHE64"], names);
        foreach (var heli in Prefabs.PlayerHelicopters())
        {
            Assert.Equal("Player", heli.Tag);
            // Each path is followed from the helicopter's root, so both the spelling and the
            // nesting of the parts are fixed. Moving a rocket position out of its pod breaks the
            // path even if its name is kept.
            foreach (var path in new[] { "wuqijia", "wuqijia/huojianchao/rocketPOS1", "wuqijia/huojianchao (1)/rocketPOS2", "wuqijia/hokupor4/missilePOS1", "wuqijia/hokupor4/hokupp6/missilePOS2", "WeaponSystem", "camerafollowPos" })
            {
                Assert.True(heli.Transform.Find(path) != null, $"{heli.Name} lacks {path}");
            }
            // These two are looked up by name alone, without a path, so their place in the
            // hierarchy is not fixed here.
            Assert.NotNull(heli.Transform.FindDeep("dingyi"));
            Assert.NotNull(heli.Transform.FindDeep("weiyi"));
            Assert.Equal(Prefabs.HelicopterMass, heli.GetComponent<Rigidbody>()!.Mass);
        }
        Assert.Equal("Enemy_zsj", Prefabs.EnemyHelicopter().Tag);
        Assert.Equal(["XianDai_ship", "LiangXI_ship", "Daodanting_ship"], Enumerable.Range(0, 3).Select(k => Prefabs.Ship(k).Tag));
        foreach (var unit in Prefabs.GroundUnitNames)
        {
            Assert.Equal("Enemy", Prefabs.GroundUnit(unit).Tag);
        }
        // Part names from all ground units are pooled into one set. Each of the three turret names
        // must therefore occur on some unit, not on every unit, and other names do no harm.
        var turretParts = Prefabs.GroundUnitNames.SelectMany(u => Prefabs.GroundUnit(u).GetComponentsInChildren<Transform>(true)).Select(t => t.GameObject.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "TurrelRocket", "Gun", "Gunbase" }, turretParts);
        var wreck = Prefabs.PlayerWreck("KA50");
        Assert.Equal("DeadZhiShengJi", wreck.Tag);
        Assert.NotNull(wreck.Transform.Find("Model")!.GameObject.GetComponent<Rigidbody>());
        Assert.NotNull(wreck.Transform.Find("Model")!.GameObject.GetComponent<BoxCollider>());
        // The camera position must sit under Model, the part that carries the rigidbody, so that
        // it moves with the falling wreck.
        Assert.NotNull(wreck.Transform.Find("Model/cameraPos"));
        Assert.Equal("DeadEnemy_zsj", Prefabs.EnemyHelicopterWreck().Tag);
        Assert.Equal("DeadCar", Prefabs.VehicleWreck("tank").Tag);
        Assert.Equal("Untagged", Prefabs.ShipWreck(0).Tag);
        foreach (var b in Prefabs.BulletNames)
        {
            // The name asked for must come back as the object's own name, so a built bullet can be
            // matched to its entry in BulletNames.
            Assert.Equal(b, Prefabs.Bullet(b).Name);
        }
        Assert.NotNull(Prefabs.Rocket().Transform.Find("weijiPOS"));
        Assert.NotNull(Prefabs.Missile().Transform.Find("weijiPOS"));
    }

    [Fact]
    public void FightScene_AssemblesOneMap_WithTheHelicopterUnderTheChaseCamera()
    {
        GameBoot.Install();
        // Seeded before the load, so that random choices made while the scene is assembled are the
        // same in each run.
        GameRandom.Seed(12);
        SceneManager.LoadImmediate(GameScenes.FightScene);
        // 120 frames of 1/60 second give the scene two seconds to assemble and the camera time to
        // reach its seat.
        Engine.Run(120, 1f / 60f);
        Assert.Single(GameObject.FindGameObjectsWithTag("Environment"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Ground"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Ocean"));
        var heli = GameObject.FindWithTag("Player")!;
        var cam = GameObject.FindWithTag("MainCamera")!;
        var seat = heli.Transform.Find("camerafollowPos")!;
        Assert.True(Vector3.Distance(seat.Position, cam.Transform.Position) < 3f);
        Assert.InRange(heli.Transform.Position.Y, 60f, 80f);
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.NotNull(RenderSettings.Skybox);
        // Checked last, so it covers errors logged during the load as well as during the two
        // seconds of play.
        Assert.Empty(errors);
    }

    [Fact]
    public void SeaPieces_CoverTheSea_AndMeetOnSharedVertices()
    {
        var pieces = PrefabsWorld.SeaPieces();
        // Counts how many triangles use each edge, across all pieces together, so borders between
        // pieces are checked just like edges inside one.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var area = 0f;
        foreach (var m in pieces)
        {
            for (var t = 0; t < m.TriangleCount; t++)
            {
                var (a, b, c) = (m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[(t * 3) + 1]], m.Positions[m.Indices[(t * 3) + 2]]);
                // The y part of the cross product is twice the triangle's area seen from above,
                // and positive only when it is wound to face up. Corners (0,0,0), (0,0,1), (1,0,0)
                // give 1, an area of 0.5.
                var up = Vector3.Cross(b - a, c - a).Y;
                Assert.True(up > 0f, $"triangle {a} {b} {c} faces down or is empty");
                area += up / 2f;
                foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                {
                    // Neighbours walk a shared edge in opposite directions, so the end with the
                    // smaller x, or the smaller z on a tie, is put first to give both the same
                    // key. The match is exact: corners that differ by a rounding error count as
                    // two edges.
                    var key = p.X < q.X || (p.X == q.X && p.Z < q.Z) ? (p, q) : (q, p);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
            }
        }
        var far = pieces.Max(m => m.Positions.Max(p => MathF.Abs(p.X)));
        Assert.True(far >= PrefabsWorld.SeaHalfExtent, $"the sea ends {far} out");
        // A square reaching far in each direction has area (2 * far) squared. Since each triangle
        // adds a positive area, a hole makes the sum too small and an overlap too large; the
        // tolerance only absorbs float rounding.
        Assert.Equal(4f * far * far, area, far * far * 1e-5f);
        // Every edge inside the sea is shared by exactly two triangles, so every vertex on a border between a fine
        // piece and a flat one is a corner of both: an edge left alone anywhere but the far rim is a crack.
        foreach (var ((p, q), count) in edges)
        {
            // Both ends must lie on the same outer side. A diagonal that merely touches the rim
            // with one end is an inner edge and needs two triangles.
            var rim = (MathF.Abs(p.X) == far && p.X == q.X) || (MathF.Abs(p.Z) == far && p.Z == q.Z);
            Assert.True(count == (rim ? 1 : 2), $"edge {p} - {q} is in {count} triangles");
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(7.9f, -7.9f)]
    [InlineData(8.1f, 8.1f)]
    [InlineData(-1234.5f, 2071.3f)]
    [InlineData(3999.9f, -0.1f)]
    public void SeaSurface_FollowsTheEye_OnItsCells_AndLiesFlatWhereItIsCoarse(float x, float z)
    {
        var ocean = PrefabsWorld.Ocean(2);
        var surface = ocean.Transform.Find("surface")!;
        var eye = new Vector3(x, 75f, z);
        // Called directly instead of running frames, so the position depends on this eye alone.
        surface.GetComponent<SeaFollow>()!.Follow(eye);
        var style = surface.GetComponentInChildren<MeshRenderer>()!.water!;
        var at = surface.Position;
        Assert.Equal(0f, at.Y);
        // On the cell lattice, so the swells keep to the same vertices as the surface steps along.
        Assert.Equal(0f, at.X % PrefabsWorld.SeaCell);
        Assert.Equal(0f, at.Z % PrefabsWorld.SeaCell);
        var fine = 0;
        foreach (var r in surface.GetComponentsInChildren<MeshRenderer>())
        {
            var positions = r.mesh!.Positions;
            // A piece counts as flat once any vertex lies beyond the fine square; a fine piece
            // stays wholly within it, border included.
            var flat = positions.Any(p => MathF.Abs(p.X) > PrefabsWorld.SeaFineHalf || MathF.Abs(p.Z) > PrefabsWorld.SeaFineHalf);
            fine += flat ? 0 : 1;
            foreach (var p in positions.Where(p => flat))
            {
                // Flat pieces hold straight edges only: no swell may lift any of their corners, with a frame's lag
                // of the camera (a few units) to spare.
                var d = Vector2.Distance(new Vector2(at.X + p.X, at.Z + p.Z), new Vector2(x, z));
                // Taking 10 off the distance asks for the swell nearer the eye than the corner
                // really is. A corner 500 away must already be still at 490.
                Assert.Equal(0f, style.SwellLeft(d - 10f));
            }
        }
        Assert.Equal(36, fine);
        // Near the eye the swells are whole.
        Assert.Equal(1f, style.SwellLeft(PrefabsWorld.SwellFadeStart));
    }

    // The ground is seen from above only and every plant, rock and cactus is a closed shell wound outward, so whole
    // tiles, near and far, are culled from below without any triangle drawn twice.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TerrainTiles_AreDrawnWithTheirUndersidesCulled(int style)
    {
        var (_, surface) = Assemble(9, style);
        var tiles = surface.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("tile_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(tiles);
        // Some tile must hold triangles beyond its ground, or the closed-shell check would never
        // meet a plant or rock.
        Assert.Contains(tiles, r => r.mesh!.TriangleCount > r.mesh.GroundTriangles);
        // Near and far meshes are both checked; a tile may have an empty mesh, which has nothing
        // to test.
        foreach (var mesh in tiles.Select(r => r.mesh!).Concat(tiles.Select(r => r.farMesh!)).Where(m => m.TriangleCount > 0))
        {
            // Gives a flag for each triangle. The result must exist, and no flag may be set, for
            // the mesh to be drawn with undersides culled.
            var open = MeshShells.OpenTriangles(mesh);
            Assert.NotNull(open);
            Assert.DoesNotContain(true, open);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TerrainTiles_ShareCorners_YetEveryTriangleEndsOnAVertexOfItsOwnColour(int style)
    {
        // Triangles are drawn in the colour of their last corner: each must end on a vertex no other triangle ends
        // on, coloured as the triangle was when every corner was its own.
        TerrainSurface.Comparison = new();
        // The static table must be in place before Assemble, because its entries are made while
        // the tiles are built. The finally block clears it even after a failed assertion, so later
        // builds do not go on recording.
        try
        {
            var (_, surface) = Assemble(9, style);
            var tiles = surface.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("tile_", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(tiles);
            var (shared, apart) = (tiles.Sum(r => r.mesh!.VertexCount), tiles.Sum(r => TerrainSurface.Comparison[r].VertexCount));
            // Sharing must save more than a fifth: against 1000 separate vertices, 800 is still
            // too many.
            Assert.True(shared < apart * 0.8f, $"{shared} vertices against {apart}");
            foreach (var r in tiles)
            {
                var mesh = r.mesh!;
                var loose = TerrainSurface.Comparison[r];
                Assert.Equal(loose.TriangleCount, mesh.TriangleCount);
                foreach (var m in new[] { mesh, r.farMesh! })
                {
                    var last = new HashSet<int>();
                    for (var t = 0; t < m.TriangleCount; t++)
                    {
                        // Add returns false for an index already in the set, which means two
                        // triangles would take their colour from one vertex. The set is new for
                        // each mesh, as indices mean nothing across meshes.
                        Assert.True(last.Add(m.Indices[(3 * t) + 2]), $"{m.Name}: triangle {t} ends on a vertex another ends on");
                    }
                }
                for (var t = 0; t < mesh.TriangleCount; t++)
                {
                    // The loose mesh is read at the triangle's first corner and the shared one at
                    // its last, the corner that decides the drawn colour. Triangle t must be the
                    // same triangle in both, so sharing may not reorder them.
                    Assert.Equal(loose.Colors[loose.Indices[3 * t]], mesh.Colors[mesh.Indices[(3 * t) + 2]]);
                    // Sharing may rotate a triangle's corners to end on a free vertex, so (a, b,
                    // c) may come back as (b, c, a). Sorting both by x and z compares the
                    // positions regardless of the starting corner.
                    var corners = Enumerable.Range(0, 3).Select(k => mesh.Positions[mesh.Indices[(3 * t) + k]]).OrderBy(p => (p.X, p.Z)).ToArray();
                    var before = Enumerable.Range(0, 3).Select(k => loose.Positions[loose.Indices[(3 * t) + k]]).OrderBy(p => (p.X, p.Z)).ToArray();
                    Assert.Equal(before, corners);
                }
            }
        }
        finally
        {
            TerrainSurface.Comparison = null;
        }
    }
}
