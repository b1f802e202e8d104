/*
 * Loads the real battle scene without a window, from a fixed random seed, a planted helicopter and
 * enemy record and a forced map, and follows its displays through a helicopter's life. The record
 * and the map must be in place before the scene loads, because the load happens at once in the
 * constructor. The test then lets three frames pass, checks the HUD, the enemies and the radar,
 * brings the helicopter down and checks that the HUD has let go of it.
 */
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Radar;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.Displays;

/// <summary>The displays in the real battle scene, headless, on the fullest map.</summary>
public sealed class BattleDisplaysSortieTests : DisplaysFixture
{
    public BattleDisplaysSortieTests()
    {
        GameRandom.Seed(5);
        GameBoot.Install();
        var kept = new GameObject("DataIntent") { Tag = Tags.DataIntent };
        var record = kept.AddComponent<DataByScene>();
        record.zsjInfo = new ZhishengjiInfo { name = "KA50", hp = 1200, speed = 40, maxTurnLaen = 50, rocketCount = 6, missileCount = 2, gunDamage = 10, bigGunDamage = 20, rocketDamage = 100, missileDamage = 200 };
        record.enemyHpInfo = new EnemyHPInfo { lv = 5, Enemy = 200, Enemy_zsj = 300, XianDai_ship = 900, LiangXI_ship = 900, Daodanting_ship = 500 };
        FightSceneBuilder.ForcedMap = new MapChoice(9, 4, 2, null, 4);
        SceneManager.LoadImmediate(GameScenes.FightScene);
    }

    public override void Dispose()
    {
        // The forced map is static and would otherwise still steer a battle scene built by a later
        // test.
        FightSceneBuilder.ForcedMap = null;
        base.Dispose();
    }

    [Fact]
    public void EverySortie_BindsTheHud_AndGivesEveryEnemyItsDisplays_UntilTheHelicopterFalls()
    {
        Frames(3);
        var gc = FightTags.FindController()!;
        var hud = UIGameController.runtime!;
        Assert.Same(gc.currentPlayer!.GameObject, hud.GyroscopeView!.player);
        Assert.True(hud.PlayerUI!.ActiveInHierarchy);
        var enemies = gc.allEnemys!.Where(e => e != null).Select(e => e!).ToList();
        Assert.True(enemies.Count >= 20, $"only {enemies.Count} enemies on the fullest map");
        Assert.All(enemies, e =>
        {
            Assert.NotNull(e.GetComponentInChildren<HP_BarControll>());
            Assert.NotNull(e.GetComponent<EnemyIndicate>()?.indicate);
        });
        var radar = GameObject.Find(BattleDisplaysHud.RadarName)!.GetComponent<RaderController>()!;
        Assert.Equal(enemies.Count, radar.allEnemy.Count);

        var health = gc.currentPlayer.GetComponent<PlayerDamageManager>()!;
        // Damage equal to the health left brings it to exactly zero, and the frames after it let
        // the fall reach the HUD.
        health.ApplyDamage(health.HP);
        Frames(3);
        Assert.Null(hud.GyroscopeView.player);
        Assert.False(hud.PlayerUI.ActiveInHierarchy);
        Assert.Null(health.OnHPChanged);
    }
}
