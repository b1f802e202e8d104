/*
 * Exercises the action map that ties named actions to keys, buttons and stick axes: rebinding,
 * conflicts, dead zones, storage and capture. The tests work mainly on the map that GameInput
 * uses, simulate input, and step a frame where the new state has to be polled first. The restart
 * test goes the whole way, from a saved binding through a preferences file and a fresh map to the
 * fire button and the key hints.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;

namespace Skyrend.Tests.Controls;

public sealed class ActionMapTests : ControlsFixture
{
    [Fact]
    public void ReboundFire_IsSavedAndUsedAfterARestart()
    {
        var prefsFile = Path.Combine(Platform.PersistentDataPath, "preferences.json");
        GameInput.Install(new PreferenceStore(prefsFile));
        var fire = GameInput.Get(GameInput.Fire);
        fire.Bindings.Clear();
        fire.Bindings.Add(InputBinding.OfKey(Key.K));
        GameInput.Map.Axis(GamepadAxis.LeftY).Invert = true;
        Assert.True(GameInput.Save(new PreferenceStore(prefsFile)));

        // A new run: a fresh map with the defaults, then the stored bindings over them.
        ActionMap.Current = new ActionMap();
        // A second store on the same file acts out the restart: only what Save wrote can bring K
        // back, as the new map starts without it.
        GameInput.Install(new PreferenceStore(prefsFile));
        Ground();
        Helicopter(new Vector3(0, 100, 0));
        var hud = BattleControlsHud.Build();
        hud.Hint.sortiesFlown = 5;
        Frame();
        var log = hud.FireButton.AddComponent<PressLog>();

        HoldKey(Key.Space, true);
        Frames(3);
        // The stored binding must replace the default, not join it, so Space must no longer reach
        // the button.
        Assert.Equal(0, log.Downs);
        HoldKey(Key.Space, false);
        HoldKey(Key.K, true);
        Assert.True(log.Held);
        HoldKey(Key.K, false);
        Assert.False(log.Held);
        Assert.True(GameInput.Map.Axis(GamepadAxis.LeftY).Invert);
        Assert.Equal("K", GameInput.Get(GameInput.Fire).LabelText());
        // The hints show the bindings in force.
        Assert.True(UiQuery.TryGetText("fireKey", out var key));
        Assert.Equal("K", key);
        Assert.StartsWith("K", ControlsHint.FightRows[0].Keys);
    }

    [Fact]
    public void Conflicts_AreFoundWithinAGroup_NotAcrossTheMenuAndTheBattle()
    {
        var map = GameInput.Map;
        var fire = map[GameInput.Fire];
        // W belongs to dive by default, so giving it to fire would clash within the battle's
        // group.
        Assert.Equal([GameInput.Dive], map.Conflicts(InputBinding.OfKey(Key.W), fire).Select(a => a.Name));
        // Up dives in the battle and moves the focus in the menu: both may keep it.
        Assert.Empty(map.Conflicts(InputBinding.OfKey(Key.Up), map[GameInput.MenuUp]));
        Assert.Empty(map.Conflicts(InputBinding.OfKey(Key.K), fire));
    }

    [Theory]
    [InlineData(0.10f, 0.15f, false, 0f)]       // inside the dead zone
    [InlineData(0.575f, 0.15f, false, 0.5f)]    // half of the travel beyond it
    [InlineData(1f, 0.15f, false, 1f)]
    [InlineData(-1f, 0.15f, false, -1f)]
    [InlineData(0.575f, 0.15f, true, -0.5f)]    // inverted
    [InlineData(0.30f, 0.5f, false, 0f)]        // a wider dead zone swallows it
    [InlineData(float.NaN, 0.15f, false, 0f)]
    public void AxisSettings_ApplyDeadZoneAndInversion(float raw, float deadZone, bool invert, float expected)
    {
        var s = new AxisSettings { DeadZone = deadZone, Invert = invert };
        // What lies beyond the dead zone is stretched to the full range: (0.575 - 0.15) / (1 -
        // 0.15) = 0.5. A NaN reading must come out as 0.
        Assert.Equal(expected, s.Apply(raw), 3);
    }

    [Fact]
    public void InvertedStick_ClimbsWhereItDove()
    {
        var map = GameInput.Map;
        Input.SimulateAxis(GamepadAxis.LeftY, -0.8f);
        Frame();
        Assert.True(map[GameInput.Dive].IsPressed);
        // No frame is stepped after this: the pressed state has to follow the setting at once.
        map.Axis(GamepadAxis.LeftY).Invert = true;
        Assert.False(map[GameInput.Dive].IsPressed);
        Assert.True(map[GameInput.Climb].IsPressed);
    }

    [Fact]
    public void StoredBindings_SkipBadLines_AndKeepTheRest()
    {
        var map = GameInput.Map;
        var skipped = map.Load("fire=key:K\nclimb=key:Nope\nnoSuchAction=key:J\naxis.LeftX=0.3,2,1\naxis.LeftY=x,1,0\n");
        // The three are the unknown key, the unknown action and the axis whose dead zone isn't a
        // number. The skipped climb line must leave that action's defaults in place.
        Assert.Equal(3, skipped);
        Assert.Equal([InputBinding.OfKey(Key.K)], map[GameInput.Fire].Bindings);
        Assert.Equal(map[GameInput.Climb].Defaults, map[GameInput.Climb].Bindings);
        Assert.Equal(0.3f, map.Axis(GamepadAxis.LeftX).DeadZone, 3);
        Assert.True(map.Axis(GamepadAxis.LeftX).Invert);
        Assert.Equal(AxisSettings.DefaultDeadZone, map.Axis(GamepadAxis.LeftY).DeadZone);

        // The stored form reads back as it was written.
        var again = new ActionMap();
        // Load skips actions it doesn't know, so the second map needs the same ones defined before
        // it can read the text back.
        foreach (var a in map.Actions)
        {
            again.Define(a.Name, a.Group, a.Label, [.. a.Defaults]);
        }
        Assert.Equal(0, again.Load(map.Save()));
        Assert.Equal(map.Save(), again.Save());
    }

    [Fact]
    public void Capture_TakesTheNextPressedControl_ButLeavesEscToCancel()
    {
        Frame();
        Assert.False(ActionMap.TryCapture(out _));
        Input.SimulateKey(Key.Escape, true);
        Frame();
        Assert.False(ActionMap.TryCapture(out _));
        Input.SimulateKey(Key.Escape, false);
        Input.SimulateButton(GamepadButton.FaceUp, true);
        Frame();
        Assert.True(ActionMap.TryCapture(out var b));
        Assert.Equal(InputBinding.OfButton(GamepadButton.FaceUp), b);
        // Let go before the stick moves, so that only one control is active when the next capture
        // looks.
        Input.SimulateButton(GamepadButton.FaceUp, false);
        Input.SimulateAxis(GamepadAxis.RightX, -0.9f);
        Frame();
        Assert.True(ActionMap.TryCapture(out b));
        Assert.Equal("axis:-RightX", b.ToString());
    }
}
