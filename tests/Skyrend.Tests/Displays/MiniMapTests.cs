/*
 * Checks the minimap camera and the markers it creates: the camera hangs 500 above the helicopter
 * and turns with it, and markers stand for the helicopter and for enemy helicopters. Build makes
 * the tagged controller first, then the camera with its marker templates, and the tests run frames
 * before looking at the result. Enemy markers are separate objects that copy their target's pose,
 * so FindAll searches the whole world for them.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Radar;

namespace Skyrend.Tests.Displays;

public sealed class MiniMapTests : DisplaysFixture
{
    /// <summary>A fight controller that holds a helicopter, and the minimap camera with the real marker templates.</summary>
    static (GameController Gc, MiniMapControll Map) Build(GameObject? player)
    {
        var control = new GameObject("GameController") { Tag = Tags.GameControll };
        GameController gc;
        using (Engine.DeferWake())
        {
            gc = control.AddComponent<GameController>();
        }
        // A null player is allowed and leaves the controller without a helicopter, which the last
        // test needs.
        gc.currentPlayer = player != null ? player.Transform : null;
        var cam = new GameObject("MiniMapCamera");
        cam.AddComponent<Camera>();
        var map = cam.AddComponent<MiniMapControll>();
        map.playerMarker = DisplayModels.PlayerMarker();
        map.enemyMarker = DisplayModels.EnemyMarker();
        return (gc, map);
    }

    [Fact]
    public void Camera_HangsOverTheHelicopter_NoseUp()
    {
        var player = Player(new Vector3(100f, 40f, -20f), heading: 35f);
        var (_, map) = Build(player);
        Frames(2);
        // 40 + 500 = 540: the height is added to the helicopter's own, and x and z are copied.
        Assert.Equal(new Vector3(100f, 540f, -20f), map.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, map.Transform.Rotation), -Vector3.UnitY) < 1e-4f, "looks straight down");
        // The top of its picture is the helicopter's nose.
        Assert.True(Vector3.Distance(map.Transform.Up, player.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Markers_ForTheHelicopterAndEachEnemyHelicopter_OnTheMinimapLayerOnly()
    {
        var player = Player();
        var heli = Enemy(Tags.EnemyHelicopter, new Vector3(50f, 30f, 80f));
        // Present only to get no marker: with it in the scene, Assert.Single below fails if ground
        // units are marked too.
        Enemy(Tags.GroundUnit, new Vector3(-50f, 0f, 80f));
        Build(player);
        Frames(2);
        var own = player.Transform.Find("playerMinimapMarker(Clone)") ?? player.Transform.GetChild(0);
        Assert.Equal(DisplayModels.MiniMapLayer, own.GameObject.Layer);
        var follower = Assert.Single(FindAll<Enemy_inMinimapFollow>());
        Assert.Same(heli, follower.target);
        Assert.Equal(DisplayModels.MiniMapLayer, follower.GameObject.Layer);
        // Moved and turned after the marker exists, so the checks below prove that it follows each
        // frame and was not merely created at the right pose.
        heli.Transform.Position = new Vector3(60f, 35f, 90f);
        heli.Transform.Rotation = Quat.Euler(0f, 120f, 0f);
        Frames(1);
        Assert.Equal(heli.Transform.Position, follower.Transform.Position);
        Assert.True(Quat.Angle(heli.Transform.Rotation, follower.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void EnemyMarker_Goes2SecondsAfterItsTarget()
    {
        Build(Player());
        var heli = Enemy(Tags.EnemyHelicopter, new Vector3(50f, 30f, 80f));
        Frames(2);
        var marker = Assert.Single(FindAll<Enemy_inMinimapFollow>()).GameObject;
        EngineObject.Destroy(heli);
        Frames(1);
        // The marker must outlive 96 frames after the destroy, counting the one above, and be gone
        // by 106, which brackets the 2 s delay.
        Engine.Run(95, Dt);
        Assert.False(marker == null, "gone before 2 s");
        Engine.Run(10, Dt);
        Assert.True(marker == null, "still there after 2 s");
    }

    [Fact]
    public void WithoutTheHelicopter_ItHangsOverTheDeadCamera_OrStaysPut()
    {
        var (_, map) = Build(null);
        map.Transform.Position = new Vector3(1f, 2f, 3f);
        Frames(2);
        // With neither a helicopter nor a DeadCamera object the position is left alone. Once the
        // seat appears, one frame is enough to move there: 20 + 500 = 520.
        Assert.Equal(new Vector3(1f, 2f, 3f), map.Transform.Position);
        var seat = new GameObject("seat") { Tag = "DeadCamera" };
        seat.Transform.Position = new Vector3(7f, 20f, 9f);
        Frames(1);
        Assert.Equal(new Vector3(7f, 520f, 9f), map.Transform.Position);
    }

    static List<T> FindAll<T>()
        where T : Component
    {
        var all = new List<T>();
        // Walks a copy of the object list. GetComponent yields one component per object, so an
        // object is counted once at most.
        foreach (var go in Engine.World.Objects.ToList())
        {
            if (go.GetComponent<T>() is { } c)
            {
                all.Add(c);
            }
        }
        return all;
    }
}
