/*
 * Checks the on-screen arrow that EnemyIndicate keeps for an enemy: when it shows, how large it
 * is, where it sits, which way it turns and what colour it takes. Each test places a helicopter
 * and an enemy with the fixture's helpers, attaches the component through Indicated, then advances
 * frames and reads the arrow from indicate. The arrow exists only once frames have run, so it is
 * read after Frames. One test also puts the radar, the minimap and the arrows in a single scene,
 * because they share the marker size setting.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Radar;
using Vardo.Skyrend.Weapons.Alarm;

namespace Skyrend.Tests.Displays;

public sealed class IndicatorTests : DisplaysFixture
{
    /// <summary>
    /// Builds a HUD for its arrow template and hands that to the component before the next frame
    /// runs. The enemy must already exist, since the component is attached to it.
    /// </summary>
    EnemyIndicate Indicated(GameObject enemy)
    {
        var parts = Hud();
        var indicate = enemy.AddComponent<EnemyIndicate>();
        indicate.indicateTemplate = parts.IndicatorTemplate;
        return indicate;
    }

    static RectTransform Arrow(EnemyIndicate e) => e.indicate!.GetComponent<RectTransform>()!;

    /// <summary>
    /// The rows fit a scale of 2 - distance / 500: 250 gives 1.5, 0.5 gives 1.999 and 500 gives 1.
    /// At exactly 500 the arrow still shows; at 600 it is hidden and its scale is not checked.
    /// </summary>
    [Theory]
    [InlineData(250f, true, 1.5f)]
    [InlineData(0.5f, true, 1.999f)]
    [InlineData(500f, true, 1f)]
    [InlineData(600f, false, 0f)]
    public void Arrow_ShowsWithinRange_GrowingAsTheEnemyCloses(float distance, bool shown, float scale)
    {
        Player();
        var e = Indicated(Enemy(Tags.GroundUnit, new Vector3(distance, 0f, 0f)));
        Frames(2);
        Assert.Equal(shown, e.indicate!.ActiveSelf);
        if (shown)
        {
            // The scale multiplies the arrow's own initial scale on each axis, so a template that
            // is not 1 by 1 keeps its proportions.
            Assert.Equal(scale * e.initScale.X, e.indicate.Transform.LocalScale.X, 0.01f);
            Assert.Equal(scale * e.initScale.Y, e.indicate.Transform.LocalScale.Y, 0.01f);
        }
    }

    [Fact]
    public void Arrow_CoversHalfTheWayEachFrame()
    {
        Player();
        var e = Indicated(Enemy(Tags.GroundUnit, new Vector3(0f, 200f, 50f)));
        Frames(1);
        var area = e.indicate_bg_size;
        Assert.True(area.X > 0f && area.Y > 0f, "the area's size was read");
        // The enemy has no sideways offset and lies above and ahead, so the arrow heads for the
        // middle of the top edge, half the area's height from its centre.
        var target = new Vector2(0f, area.Y / 2f);
        var start = Arrow(e).AnchoredPosition;
        Frames(1);
        Assert.Equal(start + ((target - start) * 0.5f), Arrow(e).AnchoredPosition);
        Frames(1);
        // Half of what remains is covered again: 0.5 + 0.5 * 0.5 = 0.75 of the first distance. A
        // fixed step per frame would have arrived by now.
        Assert.Equal(start + ((target - start) * 0.75f), Arrow(e).AnchoredPosition);
    }

    /// <summary>
    /// Heading 0: the arrow sits on the side of the screen toward the enemy (0° top, 90° right) and points at it
    /// (turn counter-clockwise positive: right is a clockwise quarter, left counter-clockwise, below a half turn).
    /// An enemy dead ahead gives no direction: a clockwise quarter.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 100f, -90f, 90f)]
    [InlineData(-300f, 0f, 100f, 90f, -90f)]
    [InlineData(0f, 300f, 100f, 0f, 0f)]
    [InlineData(0f, -300f, 100f, -180f, 180f)]
    [InlineData(0f, 0f, 300f, -90f, 90f)]
    [InlineData(300f, 300f, -100f, -45f, 45f)]
    public void Arrow_SitsAndPointsTowardTheEnemy(float x, float y, float z, float turn, float position)
    {
        Player();
        var e = Indicated(Enemy(Tags.EnemyHelicopter, new Vector3(x, y, z)));
        Frames(2);
        Assert.Equal(position, e.angleRaderDegress, 0.5f);
        var z0 = Arrow(e).LocalRotationZ;
        // Compared as an angle difference, because -180 and 180 are the same turn and a plain
        // comparison would fail on the row for an enemy below.
        Assert.Equal(0f, Mathf.DeltaAngle(turn, z0), 0.5f);
        var p = Arrow(e).AnchoredPosition;
        var dir = EnemyIndicate.EllipsePoint(position, e.indicate_bg_size);
        // After two frames the arrow is still easing toward its place, so its exact point is not
        // tested. A positive dot product only requires it to be within 90° of the wanted
        // direction.
        Assert.True(Vector2.Dot(p, dir) > 0f, $"arrow at {p} is not on the side of {dir}");
    }

    [Fact]
    public void Arrow_FollowsTheHelicoptersHeading()
    {
        Player(default, heading: 90f);
        var e = Indicated(Enemy(Tags.GroundUnit, new Vector3(0f, 0f, 300f)));
        Frames(2);
        // Facing +x, an enemy at +z lies on the left.
        Assert.Equal(-90f, e.angleRaderDegress, 0.5f);
    }

    [Fact]
    public void Arrow_TurnsRed_WhileATurretOfTheEnemyTracksTheHelicopter()
    {
        var player = Player();
        var alarm = player.AddComponent<WeaponAlarm>();
        var enemy = Enemy(Tags.GroundUnit, new Vector3(200f, 0f, 0f));
        var turret = new GameObject("Gun");
        // The alarm is told of the turret while the arrow belongs to the enemy, so the parent link
        // is what lets the arrow connect the two.
        turret.Transform.SetParent(enemy.Transform, false);
        var e = Indicated(enemy);
        Frames(2);
        var image = e.indicate!.GetComponent<Image>()!;
        // Kept before tracking starts, so the end of the test can require this very sprite to come
        // back.
        var calm = image.Sprite;
        Assert.Equal(EnemyIndicate.Calm, image.Color);
        alarm.StartFollowPlayer(turret);
        Frames(1);
        Assert.Equal(EnemyIndicate.Tracking, image.Color);
        // Told apart by shape too, not by colour alone.
        Assert.NotSame(calm, image.Sprite);
        alarm.CancelFollowPlayer(turret);
        Frames(1);
        Assert.Equal(EnemyIndicate.Calm, image.Color);
        Assert.Same(calm, image.Sprite);
    }

    /// <summary>With shaped markers the blips, the arrows and the minimap markers are drawn larger.</summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.4f)]
    public void ShapedMarkers_MakeBlipsArrowsAndMapMarkersLarger(bool shaped, float size)
    {
        Accessibility.ShapeMarkers = shaped;
        var player = Player();
        var heli = Enemy(Tags.EnemyHelicopter, new Vector3(0f, 0f, 250f));
        var parts = Hud();
        var e = heli.AddComponent<EnemyIndicate>();
        e.indicateTemplate = parts.IndicatorTemplate;
        var control = new GameObject("GameController") { Tag = Tags.GameControll };
        using (Engine.DeferWake())
        {
            // Set inside the DeferWake scope, so the controller already has its player when the
            // scope closes.
            control.AddComponent<GameController>().currentPlayer = player.Transform;
        }
        var map = new GameObject("MiniMapCamera").AddComponent<MiniMapControll>();
        map.playerMarker = DisplayModels.PlayerMarker();
        map.enemyMarker = DisplayModels.EnemyMarker();
        Frames(2);
        Assert.Equal(size, parts.Radar.allEnemyInRader[0]!.Transform.LocalScale.X, 0.001f);
        // An enemy at 250 has a distance scale of 1.5, and the marker size multiplies it: 1.5 *
        // 1.4 = 2.1 times the initial scale with shaped markers.
        Assert.Equal(1.5f * size * e.initScale.X, e.indicate!.Transform.LocalScale.X, 0.01f);
        // The helicopter's own marker is its first child, which holds here because nothing else
        // was parented to it.
        var own = player.Transform.GetChild(0);
        Assert.Equal(size, own.LocalScale.X, 0.001f);
        var follower = Engine.World.Objects.Select(o => o.GetComponent<Enemy_inMinimapFollow>()).Single(f => f != null)!;
        Assert.Equal(size, follower.Transform.LocalScale.X, 0.001f);
    }

    [Fact]
    public void Arrow_GoesWithItsEnemy()
    {
        Player();
        var enemy = Enemy(Tags.GroundUnit, new Vector3(200f, 0f, 0f));
        var e = Indicated(enemy);
        Frames(2);
        var arrow = e.indicate!;
        EngineObject.Destroy(enemy);
        Frames(2);
        // Uses == rather than Assert.Null: a destroyed engine object compares equal to null
        // although the variable still holds a reference.
        Assert.True(arrow == null);
    }
}
