/*
 * Checks the HUD radar, which turns enemies into blips on a panel, and the separate RadarSystem,
 * which keeps a dictionary of registered items. For the HUD radar, allEnemy and allEnemyInRader
 * run in parallel: the blip at an index belongs to the enemy at that index. Tests place the
 * helicopter and enemies, take the radar from Hud and run frames, since collecting, placing and
 * dropping blips happen as frames pass.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Radar;

namespace Skyrend.Tests.Displays;

public sealed class RadarTests : DisplaysFixture
{
    /// <summary>
    /// The position is relative to the blip's anchor, with the radar's centre at zero, up as
    /// straight ahead and right as the helicopter's right.
    /// </summary>
    static Vector2 BlipOf(RaderController radar, int index) => radar.allEnemyInRader[index]!.GetComponent<RectTransform>()!.AnchoredPosition;

    /// <summary>Range 1000 on the 300-unit panel: bearing from the heading, distance as a share of the rim.</summary>
    [Theory]
    [InlineData(0f, 0f, 500f, 0f, 75f)]
    [InlineData(0f, 1000f, 0f, 150f, 0f)]
    [InlineData(0f, -1000f, 0f, -150f, 0f)]
    [InlineData(0f, 0f, -500f, 0f, -75f)]
    [InlineData(90f, 1000f, 0f, 0f, 150f)]
    [InlineData(90f, 0f, 500f, -75f, 0f)]
    public void Blip_SitsByBearingFromTheHeadingAndByDistance(float heading, float x, float z, float bx, float by)
    {
        Player(new Vector3(10f, 50f, 20f), heading);
        // Offset from a helicopter that is not at the origin, so a blip worked out from world
        // coordinates alone would miss.
        Enemy(Tags.GroundUnit, new Vector3(10f + x, 50f, 20f + z));
        var radar = Hud().Radar;
        Frames(2);
        Assert.Equal(300f, radar.raderSize);
        var blip = BlipOf(radar, 0);
        Assert.Equal(bx, blip.X, 0.01f);
        Assert.Equal(by, blip.Y, 0.01f);
        Assert.True(radar.allEnemyInRader[0]!.ActiveSelf);
    }

    [Fact]
    public void Blip_BeyondTheRange_StaysWhereItWas()
    {
        Player();
        var enemy = Enemy(Tags.GroundUnit, new Vector3(1000f, 0f, 0f));
        var radar = Hud().Radar;
        Frames(2);
        var placed = BlipOf(radar, 0);
        // A distance of exactly 1000 still counts as in range and lands on the rim.
        Assert.Equal(150f, placed.X, 0.01f);
        Assert.Equal(0f, placed.Y, 0.01f);
        // A new direction as well as a new distance: had the blip been updated, it would have
        // jumped from the right edge to the top.
        enemy.Transform.Position = new Vector3(0f, 0f, 1000.1f);
        Frames(1);
        Assert.Equal(placed, BlipOf(radar, 0));
    }

    [Fact]
    public void Blip_OfAnEnemyNeverInRange_IsNotShown()
    {
        Player();
        Enemy(Tags.EnemyHelicopter, new Vector3(0f, 0f, 1500f));
        var radar = Hud().Radar;
        Frames(2);
        Assert.False(radar.allEnemyInRader[0]!.ActiveSelf);
    }

    /// <summary>Collected tag by tag (ground units, the three ships, helicopters), each with its own blip.</summary>
    [Fact]
    public void Enemies_AreCollectedInTagOrder_WithTheBlipOfTheirKind()
    {
        Player();
        // Created in a different order from the expected list, so the result can only come from
        // the order of the tags.
        var heli = Enemy(Tags.EnemyHelicopter, new Vector3(0f, 0f, 100f));
        var boat = Enemy(Tags.MissileBoat, new Vector3(0f, 0f, 200f));
        var tank = Enemy(Tags.GroundUnit, new Vector3(0f, 0f, 300f));
        var destroyer = Enemy(Tags.Destroyer, new Vector3(0f, 0f, 400f));
        var radar = Hud().Radar;
        Frames(2);
        Assert.Equal([tank, destroyer, boat, heli], radar.allEnemy);
        string[] blips = ["enemyBlip", "enemyBlip_ship", "enemyBlip_ship", "enemyBlip_zsj"];
        Assert.Equal(blips, radar.allEnemyInRader.Select(b => b!.Name));
        var sprites = radar.allEnemyInRader.Select(b => b!.GetComponent<Image>()!.Sprite).Distinct().Count();
        // Four blips but three pictures, because the destroyer and the missile boat share the
        // ship's.
        Assert.Equal(3, sprites);
    }

    [Fact]
    public void DestroyedEnemy_LosesItsBlipOnTheNextFrame()
    {
        Player();
        var a = Enemy(Tags.GroundUnit, new Vector3(0f, 0f, 100f));
        var b = Enemy(Tags.GroundUnit, new Vector3(0f, 0f, 200f));
        var radar = Hud().Radar;
        Frames(2);
        var blipOfA = radar.allEnemyInRader[0]!;
        EngineObject.Destroy(a);
        // The enemy goes at the end of this frame; its blip with the next.
        Frames(1);
        Assert.True(a == null);
        Assert.False(blipOfA == null);
        Frames(1);
        Assert.True(blipOfA == null);
        Assert.Equal([b], radar.allEnemy);
        Assert.Single(radar.allEnemyInRader);
        // The second enemy has moved up to index 0 in both lists, and its blip sits at 200 / 1000
        // * 150 = 30.
        Assert.Equal(30f, BlipOf(radar, 0).Y, 0.01f);
    }

    [Fact]
    public void Range_Becomes1000_OnceTheTurretGroupIsEmpty()
    {
        Player();
        var environment = new GameObject("Environment3") { Tag = "Environment" };
        var group = new GameObject("e_weapons");
        group.Transform.SetParent(environment.Transform, false);
        var turret = new GameObject("turret");
        turret.Transform.SetParent(group.Transform, false);
        var radar = Hud().Radar;
        // Any value other than 1000 would do; it shows that the range is kept while the group
        // still has a turret and replaced once it is empty.
        radar.maxDistance = 600f;
        Frames(2);
        Assert.Equal(600f, radar.maxDistance);
        EngineObject.Destroy(turret);
        Frames(2);
        Assert.Equal(1000f, radar.maxDistance);
    }

    [Fact]
    public void RadarItem_JoinsTheRunningScreenRadar_WhichDropsItOnceDestroyed()
    {
        // Started a frame before any RadarSystem exists. It stays alive through the test yet never
        // appears in Targets, so an item must come after the radar to be registered.
        var loose = new GameObject("before the radar").AddComponent<RadarItem>();
        Frames(1);
        var radar = new GameObject("RadarSystem").AddComponent<RadarSystem>();
        var item = new GameObject("turret").AddComponent<RadarItem>();
        item.TargetType = RadarTargetType.Turrel;
        Frames(1);
        Assert.Same(radar, RadarSystem.Instance);
        Assert.Equal([item.GameObject], radar.Targets.Keys);
        Assert.False(radar.Targets.ContainsKey(loose.GameObject));
        EngineObject.Destroy(item.GameObject);
        Frames(2);
        Assert.Empty(radar.Targets);
    }

    [Fact]
    public void WithoutTheHelicopter_NothingMoves_UntilItAppears()
    {
        Enemy(Tags.GroundUnit, new Vector3(0f, 0f, 500f));
        var radar = Hud().Radar;
        Frames(2);
        // The enemy is collected and has its blip without a helicopter, but the blip stays hidden.
        // The first frame with a helicopter places it at 500 / 1000 * 150 = 75.
        Assert.False(radar.allEnemyInRader[0]!.ActiveSelf);
        Player();
        Frames(1);
        Assert.Equal(75f, BlipOf(radar, 0).Y, 0.01f);
    }
}
