/*
 * Checks how the HUD is tied to a helicopter and released from it, and how the weapon switch and
 * the player's health bar follow it. Most tests build the HUD, make a helicopter with chosen
 * parts, pass it to the binding and then read the panels, the alarm's events or the log. The
 * health bar test uses no binding: it builds the bar on a panel of its own and lets frames carry
 * the health over. Missing parts are reported as log messages, which the base class collects.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Weapons.AI;
using Vardo.Skyrend.Weapons.Alarm;

namespace Skyrend.Tests.Displays;

public sealed class HudBindingTests : DisplaysFixture
{
    static GameObject Helicopter(bool alarm = true, bool weapons = false, int hp = 800)
    {
        var go = Player();
        var health = go.AddComponent<PlayerDamageManager>();
        health.HP = hp;
        if (alarm)
        {
            go.AddComponent<WeaponAlarm>();
        }
        if (weapons)
        {
            var rack = new GameObject("rack");
            rack.Transform.SetParent(go.Transform, false);
            for (var i = 0; i < 3; i++)
            {
                var launcher = new GameObject("launcher" + i);
                launcher.Transform.SetParent(rack.Transform, false);
                launcher.AddComponent<WeaponLauncher>();
            }
            // Added after its three launchers are in place beneath the rack, so they are there to
            // be gathered whenever the controller starts up.
            rack.AddComponent<WeaponController>();
        }
        return go;
    }

    [Fact]
    public void SetPlayer_ShowsTheHud_HidesTheRocketAlarm_AndHandsTheHelicopterOn()
    {
        var parts = Hud();
        var hud = parts.Binding;
        // Both panels start in the opposite state, so the changes checked below can only come from
        // SetPlayer.
        hud.PlayerUI!.SetActive(false);
        parts.RocketAlarm.SetActive(true);
        var heli = Helicopter();
        hud.SetPlayer(heli);
        Assert.True(hud.PlayerUI.ActiveSelf);
        Assert.False(parts.RocketAlarm.ActiveSelf);
        Assert.Same(heli, hud.GyroscopeView!.player);
        Assert.Same(heli.GetComponent<WeaponAlarm>(), hud.WeaponAlarm);
        // This helicopter carries no weapons, so one warning about the controller is expected,
        // while its health component must cause none. The count compares whole messages, double
        // space included.
        Assert.Equal(1, CountLogged("UIGameController:  WeaponController not found"));
        Assert.Equal(0, CountLogged("UIGameController:  PlayerDamageManager not found"));

        var alarm = heli.GetComponent<WeaponAlarm>()!;
        var missile = new GameObject("missile");
        // The alarm's event must now drive the panel: a missile in pursuit shows it, and
        // cancelling that same missile hides it again.
        alarm.StartRocketFollowPlayer(missile);
        Assert.True(parts.RocketAlarm.ActiveSelf);
        alarm.CancelRocketFollowPlayer(missile);
        Assert.False(parts.RocketAlarm.ActiveSelf);
    }

    [Fact]
    public void HelicopterWithoutAlarm_OneWarning_RocketAlarmUntouched_NoGyroscopeHandOver()
    {
        var parts = Hud();
        parts.RocketAlarm.SetActive(true);
        parts.Binding.SetPlayer(Helicopter(alarm: false));
        Assert.Equal(1, CountLogged("UIGameController: WeaponAlarm not found"));
        // Searching for the bare word also catches a second warning in other words, which the
        // exact count above would miss.
        Assert.Single(Logged, l => l.Message.Contains("WeaponAlarm", StringComparison.Ordinal));
        Assert.True(parts.RocketAlarm.ActiveSelf);
        // A missing alarm also ends the hand-over early: the gyroscope doesn't get the helicopter.
        Assert.Null(parts.Binding.GyroscopeView!.player);
    }

    [Fact]
    public void DeletePlayer_UndoesTheBinding_EvenOnceTheHelicopterIsGone()
    {
        var parts = Hud();
        var hud = parts.Binding;
        var heli = Helicopter();
        hud.SetPlayer(heli);
        // Fetched while the helicopter still exists, so that its events can be examined after the
        // destruction.
        var alarm = heli.GetComponent<WeaponAlarm>()!;
        EngineObject.Destroy(heli);
        Frames(1);
        hud.DeletePlayer(heli);
        Assert.False(hud.PlayerUI!.ActiveSelf);
        Assert.Null(hud.GyroscopeView!.player);
        // An event delegate becomes null when its last handler is removed, so null means that the
        // binding has unsubscribed.
        Assert.Null(alarm.OnRocketAlarm);
        Assert.Null(alarm.OnRadarAlarm);
        Assert.Null(heli.GetComponent<PlayerDamageManager>()?.OnHPChanged);
    }

    [Fact]
    public void SwitchUpWeapon_StepsToTheNextLauncher_AndWrapsPastTheLast()
    {
        var parts = Hud();
        var heli = Helicopter(weapons: true);
        // The controller needs a frame to start up before the binding looks for it and the
        // switching begins.
        Frames(1);
        parts.Binding.SetPlayer(heli);
        var controller = heli.GetComponentInChildren<WeaponController>()!;
        var told = new List<int>();
        controller.OnChangeCurrentWeapon += told.Add;
        for (var i = 0; i < 3; i++)
        {
            parts.Binding.SwitchUpWeapon();
        }
        // Starting from launcher 0, three steps announce 1, 2 and, past the last, 0 again.
        Assert.Equal([1, 2, 0], told);
        Assert.True(controller.Weapons[0].GameObject.ActiveSelf);
        Assert.False(controller.Weapons[2].GameObject.ActiveSelf);
        // An index below the range wraps the other way: -1 of three launchers selects 2.
        controller.SwitchWeaponTo(-1);
        Assert.Equal(2, controller.CurrentWeapon);
    }

    [Fact]
    public void HpBar_ShowsMaximumAndCurrent_AndZeroWithoutFillOnceTheHelicopterIsGone()
    {
        var heli = Helicopter(hp: 800);
        var canvas = UiFactory.Canvas("c");
        var panel = UiFactory.Panel(canvas.Transform, "healthPanel", new Vector2(520f, 96f));
        var bar = BattleDisplaysHud.BuildHealthBar(panel.Transform);
        Frames(2);
        Assert.Equal(800f, bar.player_hpBar!.MaxValue);
        Assert.Equal("800", bar.player_maxHpTXT!.Value);
        Assert.Equal("800", bar.player_currentHpTXT!.Value);
        // 800 less 150 leaves 650, still above the red mark; the 450 taken later leave 200, a
        // quarter of the maximum.
        heli.GetComponent<PlayerDamageManager>()!.ApplyDamage(150);
        Frames(1);
        Assert.Equal(650f, bar.player_hpBar.Value);
        Assert.Equal("650", bar.player_currentHpTXT.Value);
        Assert.True(bar.FillValue!.GameObject.ActiveSelf);
        // Below 30 % the whole fill turns red, the foot of its gradient too.
        heli.GetComponent<PlayerDamageManager>()!.ApplyDamage(450);
        Frames(1);
        var fill = bar.player_hpBar.FillRect!.GetComponent<Image>()!;
        Assert.Equal((UiStyle.Red, UiStyle.Red * HpFillColour.Shade), (fill.Color, fill.GradientColor));
        EngineObject.Destroy(heli);
        Frames(2);
        Assert.Equal(0f, bar.player_hpBar.Value);
        Assert.Equal("0", bar.player_currentHpTXT.Value);
        // The fill object is hidden as well, because the bar must show no trace of colour at zero.
        Assert.False(bar.FillValue.GameObject.ActiveSelf);
    }
}
