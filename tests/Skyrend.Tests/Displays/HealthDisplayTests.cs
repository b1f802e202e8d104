/*
 * Checks the two health displays: the bars floating over enemies and the cracks on the
 * helicopter's glass. The bar tests build a camera and an enemy, add the component that hands out
 * bars, run two frames and then look the bar up among the enemy's children. The crack tests go
 * through a shared rig that plants a record, an optional helicopter, the HUD and a camera effect,
 * and runs one frame before handing over. Health is changed after that frame, so a test sees how
 * the displays react to a change.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;

namespace Skyrend.Tests.Displays;

public sealed class HealthDisplayTests : DisplaysFixture
{
    static GameObject MainCamera(Vector3 at)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = at;
        return cam;
    }

    /// <summary>
    /// Called after the enemy is created, and followed by frames, since the bars appear while
    /// frames run and not on this call. The bar model is assigned before the first of them.
    /// </summary>
    static AddHP_Bar Bars()
    {
        var add = new GameObject("AddHP_Bar").AddComponent<AddHP_Bar>();
        add.hp_bar = DisplayModels.HealthBar();
        return add;
    }

    static HP_BarControll BarOf(GameObject enemy) => enemy.GetComponentInChildren<HP_BarControll>()!;

    [Theory]
    [InlineData(Tags.GroundUnit)]
    [InlineData(Tags.EnemyHelicopter)]
    [InlineData(Tags.Destroyer)]
    [InlineData(Tags.LandingShip)]
    [InlineData(Tags.MissileBoat)]
    public void EveryEnemy_GetsABarAboveIt_ScaledForItsKind(string tag)
    {
        MainCamera(new Vector3(0f, 20f, -100f));
        var enemy = Enemy(tag, new Vector3(30f, 2f, 40f));
        // The unit is turned so that the position check below, which adds the offset in world
        // axes, also holds for a unit that isn't facing straight ahead.
        enemy.Transform.Rotation = Quat.Euler(0f, 70f, 0f);
        Bars();
        Frames(2);
        var bar = BarOf(enemy);
        var (scale, offset) = AddHP_Bar.Placement(tag);
        Assert.Same(enemy.Transform, bar.Transform.Parent);
        Assert.Equal(scale, bar.Transform.LocalScale);
        Assert.True(Vector3.Distance(enemy.Transform.Position + offset, bar.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Bar_FacesTheCamera_AndShowsTheShareOfHealthLeft()
    {
        var cam = MainCamera(new Vector3(0f, 50f, -200f));
        var enemy = Enemy(Tags.EnemyHelicopter, new Vector3(20f, 10f, 30f), hp: 300);
        Bars();
        Frames(2);
        var bar = BarOf(enemy);
        Assert.Equal(300f, bar.parent_MaxHp);
        var toCamera = Vector3.Normalize(cam.Transform.Position - bar.Transform.Position);
        // A dot product above 0.999 allows the two unit vectors to differ by about 2.5 degrees.
        Assert.True(Vector3.Dot(bar.Transform.Forward, toCamera) > 0.999f, "the bar faces the camera");
        // Half of 300 is lost, so the fill is scaled to 150 / 300 = 0.5 along X.
        enemy.GetComponent<DamageManager>()!.ApplyDamage(150);
        Frames(1);
        Assert.Equal(0.5f, bar.currenthp_!.LocalScale.X, 0.0001f);
        // Health below zero must give an empty bar; an unclamped share would be negative and
        // mirror the fill.
        enemy.GetComponent<DamageManager>()!.HP = -4;
        Frames(1);
        Assert.Equal(0f, bar.currenthp_.LocalScale.X);
    }

    [Fact]
    public void Bar_IsDrawnOnlyWithinItsRangeOfTheCamera()
    {
        var cam = MainCamera(new Vector3(0f, 0f, 0f));
        var enemy = Enemy(Tags.GroundUnit, new Vector3(0f, 0f, 650f));
        Bars();
        Frames(2);
        var renderers = BarOf(enemy).GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal(2, renderers.Length);
        Assert.All(renderers, r => Assert.True(r.Enabled));
        // Stepping back takes the camera from about 650 to about 750 units away, which hides the
        // bar, so the limit lies between the two. Stepping forward to about 550 shows it again,
        // which proves that the renderers are switched and not destroyed.
        cam.Transform.Position = new Vector3(0f, 0f, -100f);
        Frames(1);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        cam.Transform.Position = new Vector3(0f, 0f, 100f);
        Frames(1);
        Assert.All(renderers, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void Bar_GoesWithItsUnit()
    {
        MainCamera(new Vector3(0f, 50f, -200f));
        var enemy = Enemy(Tags.GroundUnit, new Vector3(20f, 10f, 30f), hp: 100);
        Bars();
        Frames(2);
        var bar = BarOf(enemy).GameObject;
        enemy.GetComponent<DamageManager>()!.ApplyDamage(100);
        Frames(1);
        // The variable still holds a reference, so this relies on the engine's own equality, under
        // which a destroyed object equals null. Assert.Null would look at the bare reference.
        Assert.True(bar == null);
    }

    [Fact]
    public void Bar_WithoutCameraOrParent_StaysStill()
    {
        var enemy = Enemy(Tags.GroundUnit, new Vector3(20f, 10f, 30f));
        Bars();
        Frames(2);
        var bar = BarOf(enemy);
        var before = bar.Transform.Rotation;
        // With no main camera the bar skips its whole update, not just the turning: 10 of 100
        // would scale the fill to 0.1, yet it stays at 1.
        enemy.GetComponent<DamageManager>()!.HP = 10;
        Frames(2);
        Assert.Equal(before, bar.Transform.Rotation);
        Assert.Equal(1f, bar.currenthp_!.LocalScale.X);
    }

    [Fact]
    public void Bar_IsLeftOutOfTheMinimap()
    {
        var bar = DisplayModels.HealthBar();
        Assert.All(bar.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(DisplayModels.HealthBarLayer, r.GameObject.Layer));
    }

    /// <summary>With 1000 in the record: 700 no crack, 699 the first, 499 the second, 299 the third.</summary>
    [Theory]
    [InlineData(1000, 0)]
    [InlineData(700, 0)]
    [InlineData(699, 1)]
    [InlineData(500, 1)]
    [InlineData(499, 2)]
    [InlineData(300, 2)]
    [InlineData(299, 3)]
    public void Cracks_FollowTheRecordsHealth(int hp, int cracks)
    {
        var (screen, player) = CrackRig(recordHp: 1000);
        // The shares are taken of the record's 1000 and not of the helicopter's starting health.
        // Each mark is strict: 700 is exactly 70 % and shows nothing, 699 shows the first crack.
        player.HP = hp;
        Frames(2);
        Assert.Equal(cracks, Shown(screen));
        Assert.Equal(cracks > 0, screen.brokenScreen!.Enabled);
        if (cracks > 0)
        {
            // The normal maps are numbered from zero, so one crack uses map 0 and three use map 2.
            Assert.Same(CrackArt.Normals(cracks - 1), screen.brokenScreen.BumpMap);
        }
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, BreakScreen.FaintAlpha)]
    public void Cracks_AreFaintAndDoNotBendTheView_WithReducedFlashes(bool reduced, float alpha)
    {
        Accessibility.ReduceFlashes = reduced;
        var (screen, player) = CrackRig(recordHp: 1000);
        player.HP = 100;
        Frames(2);
        Assert.Equal(3, Shown(screen));
        Assert.All([screen.shuiping1!, screen.shuiping2!, screen.shuiping3!], s => Assert.Equal(alpha, s.Alpha));
        // Reduced flashes leave the three crack images visible but faint, and keep the effect that
        // distorts the view switched off.
        Assert.Equal(!reduced, screen.brokenScreen!.Enabled);
    }

    [Fact]
    public void Cracks_StayForTheRestOfTheSortie()
    {
        var (screen, player) = CrackRig(recordHp: 1000);
        player.HP = 200;
        // One frame at 200 is enough to show all three cracks; the return to full health must not
        // take them away.
        Frames(1);
        player.HP = 1000;
        Frames(2);
        Assert.Equal(3, Shown(screen));
    }

    [Fact]
    public void Cracks_NeedAHelicopterOnTheFirstFrame()
    {
        var (screen, player) = CrackRig(recordHp: 1000, withPlayer: false);
        Assert.Null(player);
        Frames(2);
        // The cracks look for the helicopter on their first frame, which the rig has already run,
        // so one that arrives later is ignored even at 10 health.
        Player().AddComponent<PlayerDamageManager>().HP = 10;
        Frames(2);
        Assert.Equal(0, Shown(screen));
    }

    (BreakScreen Screen, PlayerDamageManager Player) CrackRig(int recordHp, bool withPlayer = true)
    {
        // Image effects supported, so the broken-screen effect stays on once switched on.
        Graphics.Backend = new RecordingGraphics();
        var data = new GameObject("DataIntent") { Tag = Tags.DataIntent };
        data.AddComponent<DataByScene>().zsjInfo = new ZhishengjiInfo { name = "H34", hp = recordHp };
        PlayerDamageManager? health = null;
        if (withPlayer)
        {
            health = Player().AddComponent<PlayerDamageManager>();
        }
        var screen = Hud().Cracks;
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        var effect = cam.AddComponent<ImageEffect_BrokenScreen>();
        // Starts switched off, so that a test finding it enabled knows the cracks did it.
        effect.Enabled = false;
        screen.brokenScreen = effect;
        // Lets the cracks find the record and the helicopter before the caller changes any health.
        Frames(1);
        return (screen, health!);
    }

    /// <summary>
    /// Counts by each image's own active flag, so a hidden parent doesn't change the result.
    /// </summary>
    static int Shown(BreakScreen s) => new[] { s.shuiping1, s.shuiping2, s.shuiping3 }.Count(i => i!.GameObject.ActiveSelf);
}
