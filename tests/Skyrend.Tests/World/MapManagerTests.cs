/*
 * Tests how MapManager picks an environment, terrain, sea and weather at random and how the
 * weather then follows the player. A test seeds GameRandom, calls Build to make a manager over
 * inactive placeholder pieces, and reads the choice from its fields. Seeding must come first,
 * since the draws are over when Build returns. Tests of a random rule repeat this over many seeds
 * with an engine reset each time, while BuildWith searches the seeds for one wanted terrain and
 * weather.
 */
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;

namespace Skyrend.Tests.World;

/// <summary>A fight controller stand-in that hands out a chosen player transform.</summary>
public sealed class FakeFight : Component, IFightPlayer
{
    /// <summary>
    /// Null until a test sets it, so the map is built with no player. CurrentPlayer reads the field
    /// on each call, which lets a test bring in a helicopter after Build.
    /// </summary>
    public Transform? player;

    public Transform? CurrentPlayer => player;
}


public sealed class MapManagerTests : IDisposable
{
    public MapManagerTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The names matter as well as the count: the weather rule depends on the chosen terrain's
    /// name.
    /// </summary>
    static readonly string[] Terrains = ["Terrain_shenlin", "Terrain_rain", "Terrain_huoshan", "Terrain_shamo", "Terrain_snow"];

    /// <summary>A bare map: named placeholder pieces, inactive, and a map manager built over them for an enemy level.</summary>
    static MapManager Build(int level, string[]? terrainNames = null, bool withRecord = true)
    {
        // Waking is held back until the block ends. The manager is added before its arrays are
        // filled, and waking at once would make it choose from empty ones.
        using (Engine.DeferWake())
        {
            if (withRecord)
            {
                new GameObject("DataByScene") { Tag = "DataIntent" }.AddComponent<DataByScene>().enemyHpInfo = new EnemyHPInfo { lv = level };
            }
            GameObject Piece(string name)
            {
                var g = new GameObject(name);
                // Pieces start inactive, so one found active later was switched on by the manager.
                g.SetActive(false);
                return g;
            }
            var control = new GameObject("GameController") { Tag = "GameControll" };
            control.AddComponent<FakeFight>();
            var map = control.AddComponent<MapManager>();
            map.environments = Enumerable.Range(0, 10).Select(i => (GameObject?)Piece("env" + i)).ToArray();
            map.Terrains = (terrainNames ?? Terrains).Select(n => (GameObject?)Piece(n)).ToArray();
            map.Oceans = Enumerable.Range(0, 4).Select(i => (GameObject?)Piece("sea" + i)).ToArray();
            map.rain = Piece("rain");
            map.snows = [Piece("snow0"), Piece("snow1")];
            return map;
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 6)]
    [InlineData(3, 8)]
    [InlineData(4, 9)]
    [InlineData(5, 9)]
    public void EnvironmentChoice_StaysInsideTheLevelsRange_AndReachesItsTop(int level, int highest)
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 400; seed++)
        {
            Engine.Reset();
            GameRandom.Seed(seed);
            var map = Build(level);
            var env = Array.IndexOf(map.environments, map.current_environment);
            Assert.InRange(env, 0, highest);
            // Integer division gives each environment ten index values: 0 to 9 choose the first,
            // and 57 chooses number 5.
            Assert.Equal(map.random_environment_index / 10, env);
            seen.Add(env);
        }
        // With every choice already inside 0 to highest, highest + 1 distinct values mean that
        // none was missed. For level 2 that is all seven from 0 to 6.
        Assert.Equal(highest + 1, seen.Count);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(-1)]
    public void EnvironmentChoice_OutsideTheTable_IsAlwaysTheFirst(int level)
    {
        // One seed could give 0 by luck; sixty in a row show that levels outside 0 to 5 do not get
        // a spread of values.
        for (var seed = 0; seed < 60; seed++)
        {
            Engine.Reset();
            GameRandom.Seed(seed);
            var map = Build(level);
            Assert.Equal(0, map.random_environment_index);
            Assert.Same(map.environments[0], map.current_environment);
        }
    }

    [Fact]
    public void MapPieces_AreActivated_AndTerrainAndSeaJoinTheEnvironment()
    {
        GameRandom.Seed(5);
        var map = Build(3);
        Assert.True(map.current_environment!.ActiveSelf);
        Assert.True(map.current_Terrain!.ActiveInHierarchy);
        Assert.True(map.current_ocean!.ActiveInHierarchy);
        Assert.Same(map.current_environment.Transform, map.current_Terrain.Transform.Parent);
        Assert.Same(map.current_environment.Transform, map.current_ocean.Transform.Parent);
        // Counts over the whole array, so activating the chosen piece along with a second one
        // fails.
        Assert.Equal(1, map.environments.Count(e => e!.ActiveSelf));
        Assert.Equal(1, map.Terrains.Count(e => e!.ActiveSelf));
    }

    [Fact]
    public void WithoutSceneRecord_TheDefaultLevelIsUsed()
    {
        for (var seed = 0; seed < 60; seed++)
        {
            Engine.Reset();
            GameRandom.Seed(seed);
            // The 5 goes nowhere, as no record is created to carry it. An index up to 39 means
            // environments 0 to 3, the range of levels 0 and 1, whereas level 5 would reach 9.
            var map = Build(5, withRecord: false);
            Assert.InRange(map.random_environment_index, 0, 39);
        }
    }

    /// <summary>Every weather draw of both controls, over enough seeds to see each value.</summary>
    [Fact]
    public void WeatherDraws_FollowTheTerrainsControl()
    {
        var rainDraws = new HashSet<int>();
        var snowDraws = new HashSet<int>();
        for (var seed = 0; seed < 300; seed++)
        {
            Engine.Reset();
            GameRandom.Seed(seed);
            var map = Build(2);
            var k = map.random_snow_index;
            var name = map.current_Terrain!.Name;
            if (name == "Terrain_snow")
            {
                snowDraws.Add(k);
                // The same draw means different things by terrain: 4 brings nothing here but rain
                // on the other terrains, and 5 to 7 occur only here.
                var expected = k switch { 5 => map.snows[0], 6 or 7 => map.snows[1], _ => null };
                Assert.Same(expected, map.currentWeather);
            }
            else
            {
                rainDraws.Add(k);
                var expected = k switch { 4 => map.rain, 3 => map.snows[0], _ => null };
                Assert.Same(expected, map.currentWeather);
            }
        }
        // Equality with the full range shows both that each draw turned up and that none fell
        // outside it. The sets are sorted first because a HashSet promises no order.
        Assert.Equal(Enumerable.Range(0, 5), rainDraws.Order());
        Assert.Equal(Enumerable.Range(0, 8), snowDraws.Order());
    }

    [Fact]
    public void TerrainWithAnotherName_HasNoWeather()
    {
        for (var seed = 0; seed < 40; seed++)
        {
            Engine.Reset();
            GameRandom.Seed(seed);
            // Only the names differ from the usual set, so missing weather must come from the name
            // and not from the terrain's position.
            var map = Build(1, ["a", "b", "c", "d", "e"]);
            Assert.Null(map.currentWeather);
        }
    }

    /// <summary>Finds a seed whose draws give the wanted terrain and weather index.</summary>
    static MapManager BuildWith(string terrain, int snowIndex)
    {
        // Each try resets the engine and drops the map before it, so callers must create their own
        // objects after this returns.
        for (var seed = 0; seed < 2000; seed++)
        {
            Engine.Reset();
            GameRandom.Seed(seed);
            var map = Build(0);
            if (map.current_Terrain!.Name == terrain && map.random_snow_index == snowIndex)
            {
                return map;
            }
        }
        throw new InvalidOperationException("no seed gives that map");
    }

    [Theory]
    [InlineData("Terrain_snow", 5, 10f)]
    [InlineData("Terrain_snow", 6, 20f)]
    [InlineData("Terrain_snow", 7, 20f)]
    [InlineData("Terrain_rain", 4, 20f)]
    [InlineData("Terrain_shamo", 3, 20f)]
    public void Weather_RidesAboveTheHelicopter(string terrain, int draw, float height)
    {
        var map = BuildWith(terrain, draw);
        var heli = new GameObject("heli");
        heli.Transform.Position = new Vector3(100, 50, -30);
        heli.Transform.Rotation = Quat.Euler(0, 40, 10);
        map.GetComponent<FakeFight>()!.player = heli.Transform;
        // The weather is chosen in Build but stays switched off until frames run with a player to
        // follow.
        Assert.False(map.currentWeather!.ActiveSelf);
        Engine.Run(2, 0.02f);
        Assert.True(map.currentWeather.ActiveSelf);
        Assert.Equal(new Vector3(100, 50 + height, -30), map.currentWeather.Transform.Position);
        Assert.True(Quat.Angle(heli.Transform.Rotation, map.currentWeather.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Weather_AfterTheHelicopterIsGone_JumpsOverTheDeadCameraFromTheNextFrame()
    {
        var map = BuildWith("Terrain_snow", 6);
        var heli = new GameObject("heli");
        heli.Transform.Position = new Vector3(0, 80, 0);
        map.GetComponent<FakeFight>()!.player = heli.Transform;
        Engine.Run(1, 0.02f);
        EngineObject.Destroy(heli);
        // One frame passes with neither helicopter nor dead camera, a gap the weather must
        // survive.
        Engine.Run(1, 0.02f);
        var seat = new GameObject("cameraPos") { Tag = "DeadCamera" };
        seat.Transform.Position = new Vector3(300, 2, 40);
        Engine.Run(1, 0.02f);
        // The first frame after the seat appears must not yet move the weather there; the next one
        // does. The target height is 2 + 10 = 12, although this same weather rides 20 above a
        // living helicopter.
        Assert.NotEqual(new Vector3(300, 12, 40), map.currentWeather!.Transform.Position);
        Engine.Run(1, 0.02f);
        Assert.Equal(new Vector3(300, 12, 40), map.currentWeather.Transform.Position);
    }
}
