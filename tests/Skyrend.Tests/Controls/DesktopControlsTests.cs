/*
 * Drives the battle controls headless through simulated keys, gamepad, wheel and tilt, and checks
 * what the HUD parts do in response. Most tests call Hud() for a ground, a helicopter and a HUD
 * that has already run a frame, then set an input, let frames pass and read the result. Simulated
 * axes, buttons and held keys last across frames, so tests that check a release send it
 * themselves. Sounds are checked by counting how often a clip was played, which also catches
 * repeats that leave the state unchanged.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using State = Vardo.Skyrend.JoyMoveControll.TuiganState;
using Weapon = Vardo.Skyrend.SwitchWeapon.WeaponStatue;

namespace Skyrend.Tests.Controls;

public sealed class DesktopControlsTests : ControlsFixture
{
    /// <summary>
    /// The sortie count is set between Build and the first frame, so the controls card, which shows
    /// itself at counts 0 and 1, stays hidden during the test. A physics body is added only on
    /// request.
    /// </summary>
    BattleControlsHud.Parts Hud(bool body = false)
    {
        Ground();
        Helicopter(new Vector3(0, 100, 0), body: body);
        var hud = BattleControlsHud.Build();
        hud.Hint.sortiesFlown = 5;
        Frame();
        return hud;
    }

    [Theory]
    [InlineData(Key.R, Key.F)]
    [InlineData(Key.PageUp, Key.PageDown)]
    public void LeverKeys_StepOnePositionWithTheLeverSound(Key up, Key down)
    {
        var hud = Hud();
        TapKey(up);
        Assert.Equal(State.UP, hud.JoyMove.currentTuiganState);
        Assert.Equal(100f, hud.Lever.tuigan!.AnchoredY, 3);
        TapKey(up);
        Assert.Equal(State.UP, hud.JoyMove.currentTuiganState);
        TapKey(down);
        TapKey(down);
        Assert.Equal(State.DOWN, hud.JoyMove.currentTuiganState);
        Assert.Equal(-100f, hud.Lever.tuigan.AnchoredY, 3);
        // All four taps click, including the second up tap that finds the lever already at its
        // end. The handle moves 100 per position, so UP, UP, MIDDLE, DOWN ends at -100.
        Assert.Equal(4, Played("tuiganSound"));
    }

    [Fact]
    public void GamepadDpad_StepsTheLever()
    {
        var hud = Hud();
        Input.SimulateButton(GamepadButton.DpadDown, true);
        // Held for three frames, the button still gives one step and one sound: the lever answers
        // to the press, not to the button being down.
        Frames(3);
        Input.SimulateButton(GamepadButton.DpadDown, false);
        Frame();
        Assert.Equal(State.DOWN, hud.JoyMove.currentTuiganState);
        Assert.Equal(1, Played("tuiganSound"));
    }

    [Theory]
    [InlineData(Key.Q, "left")]
    [InlineData(Key.E, "right")]
    public void SideKeys_HoldTheSideButtons_OnlyWhileTheyShow(Key key, string button)
    {
        var hud = Hud();
        var side = button == "left" ? hud.Left : hud.Right;
        HoldKey(key, true);
        Assert.True(side.isClickDown);
        HoldKey(key, false);
        Assert.False(side.isClickDown);

        // Moving the lever off hover hides the side buttons, and a key pressed while they are
        // hidden must not mark one as held.
        TapKey(Key.R);
        HoldKey(key, true);
        Assert.False(side.GameObject.ActiveSelf);
        Assert.False(side.isClickDown);
        // Back at hover with the key still down: the button is held again.
        TapKey(Key.F);
        Frame();
        Assert.True(side.isClickDown);
        HoldKey(key, false);
        Assert.False(side.isClickDown);
    }

    [Fact]
    public void FireKeys_HoldTheFireButton_AsAFingerWould()
    {
        var hud = Hud();
        var log = hud.FireButton.AddComponent<PressLog>();
        HoldKey(Key.Space, true);
        // Five frames with the key down must log a single press, as one finger resting on the
        // button would.
        Frames(5);
        Assert.Equal(1, log.Downs);
        Assert.True(hud.FireButton.GetComponent<Button>()!.IsPressed);
        HoldKey(Key.Space, false);
        Assert.Equal(1, log.Ups);

        Input.SimulateAxis(GamepadAxis.RightTrigger, 0.8f);
        Frame();
        Assert.True(log.Held);
        // The trigger is let go by sending -1, the far end of its axis, rather than 0.
        Input.SimulateAxis(GamepadAxis.RightTrigger, -1f);
        Frame();
        Assert.False(log.Held);
    }

    [Fact]
    public void WeaponKeys_SelectThroughTheSelectorsTransitions_WithOneSoundEach()
    {
        var s = Hud().Selector;
        var gunY = s.s_weapons[1]!.RectTransform.AnchoredY;
        TapKey(Key.Three);
        Assert.Equal(Weapon.Rocket, s.currentWeaponStatue);
        TapKey(Key.One);
        Assert.Equal(Weapon.Missile, s.currentWeaponStatue);
        // Rocket and then Missile leave the column one step from the Gun it started on, so entry 1
        // ends 50 below its starting height whatever path was taken.
        Assert.Equal(gunY - 50f, s.s_weapons[1]!.RectTransform.AnchoredY, 3);
        Assert.Equal(0f, s.s_weapons[0]!.RectTransform.AnchoredY, 3);
        TapKey(Key.One);
        TapKey(Key.Two);
        Assert.Equal(Weapon.Gun, s.currentWeaponStatue);
        // Four taps but three changes: Rocket, Missile, Gun. The second tap on One finds Missile
        // already selected and stays silent.
        Assert.Equal(3, Played("switchWeaponSound"));
    }

    [Fact]
    public void WheelAndShoulders_StepAlongTheColumn()
    {
        var s = Hud().Selector;
        // The column runs Missile, Gun, Rocket and starts on Gun. Wheel up goes to Missile, two
        // notches down pass Gun to Rocket, the left shoulder goes back to Gun and the right one to
        // Rocket.
        Input.SimulateWheel(1f);
        Frame();
        Assert.Equal(Weapon.Missile, s.currentWeaponStatue);
        Input.SimulateWheel(-1f);
        Frame();
        Input.SimulateWheel(-1f);
        Frame();
        Assert.Equal(Weapon.Rocket, s.currentWeaponStatue);
        Input.SimulateButton(GamepadButton.LeftShoulder, true);
        Frame();
        Input.SimulateButton(GamepadButton.LeftShoulder, false);
        Frame();
        Assert.Equal(Weapon.Gun, s.currentWeaponStatue);
        Input.SimulateButton(GamepadButton.RightShoulder, true);
        Frame();
        Assert.Equal(Weapon.Rocket, s.currentWeaponStatue);
    }

    [Fact]
    public void Escape_PausesAndResumesThroughTheFightController_AndPausedKeysDoNothing()
    {
        var hud = Hud();
        var log = hud.FireButton.AddComponent<PressLog>();
        // Space stays down through the whole pause, so the test sees both the forced release and
        // the new press after resuming.
        HoldKey(Key.Space, true);
        TapKey(Key.Escape);
        Assert.Equal(1, Fight.Pauses);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(log.Held, "pausing lets go of the trigger");

        TapKey(Key.R);
        TapKey(Key.Three);
        // MIDDLE and Gun are the starting values, so these two asserts show that the taps made
        // during the pause changed nothing.
        Assert.Equal(State.MIDDLE, hud.JoyMove.currentTuiganState);
        Assert.Equal(Weapon.Gun, hud.Selector.currentWeaponStatue);

        TapKey(Key.Escape);
        Assert.Equal(1, Fight.Resumes);
        Assert.Equal(1f, Time.TimeScale);
        Frame();
        Assert.True(log.Held, "the key still down fires again after the pause");
        HoldKey(Key.Space, false);
    }

    [Fact]
    public void TiltKeys_EaseTowardTheirPitchAndBank_AndBackToLevelWhenReleased()
    {
        var hud = Hud();
        Assert.Equal(TiltMath.LevelY, Input.Acceleration.Y, 4);
        HoldKey(Key.W, true);
        var rising = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            Frame();
            rising.Add(Input.Acceleration.Y);
        }
        // Pairs each of the 60 samples with the next one. Equal neighbours are allowed because the
        // value stops changing once it has settled.
        Assert.True(rising.Zip(rising.Skip(1)).All(p => p.Second >= p.First), "eases without overshoot");
        // A held W asks for the steepest dive the keys give: 30° nose down.
        Assert.Equal(30f, TiltMath.SettledPitch(Input.Acceleration.Y, 40f, 80f), 0);
        HoldKey(Key.W, false);
        Seconds(2f);
        Assert.Equal(TiltMath.LevelY, Input.Acceleration.Y, 3);

        HoldKey(Key.Right, true);
        Seconds(1f);
        Assert.Equal(hud.Tilt.maxBank, Input.Acceleration.X, 2);
        // Banking turns the acceleration vector without stretching it: what X gains, the other
        // axes give up, and the length stays 1 as gravity's would.
        Assert.Equal(1f, Input.Acceleration.Length(), 3);
        HoldKey(Key.Right, false);
        Seconds(2f);
        Assert.Equal(0f, Input.Acceleration.X, 3);
    }

    [Fact]
    public void TiltKeys_TurnTheHelicopterSmoothly()
    {
        // The turn is made in physics steps, so this test needs a helicopter with a body.
        var hud = Hud(body: true);
        var heli = GameObject.FindWithTag("Player")!;
        HoldKey(Key.D, true);
        var headings = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            Steps(1);
            headings.Add(hud.Steering.accelerationEuler.Y);
        }
        HoldKey(Key.D, false);
        // DeltaAngle gives the signed shortest difference, so a heading that wraps from 359.5 to
        // 0.5 counts as a turn of +1 and not -359.
        var turns = headings.Zip(headings.Skip(1), (a, b) => Mathf.DeltaAngle(a, b)).ToList();
        // The heading never turns back, and no single step turns it by more than the full bank
        // value; 1e-4 absorbs rounding.
        Assert.All(turns, t => Assert.InRange(t, 0f, hud.Tilt.maxBank + 1e-4f));
        // No step turns much more than the one before it: the turn rate builds up smoothly.
        Assert.All(turns.Zip(turns.Skip(1)), p => Assert.InRange(p.Second - p.First, -0.001f, 0.12f));
        Assert.True(Signed(heli.Transform.EulerAngles.Z) < -20f, "banks into the turn");
    }

    [Fact]
    public void ScriptedTilt_OverridesTheKeys()
    {
        Hud();
        Input.SimulateTilt(new Vector3(0.4f, -0.2f, -0.9f));
        HoldKey(Key.W, true);
        Frames(10);
        // The comparison is exact: a scripted tilt is passed on without easing, and the held W
        // adds nothing to it.
        Assert.Equal(new Vector3(0.4f, -0.2f, -0.9f), Input.Acceleration);
    }

    [Fact]
    public void GamepadStick_TiltsInProportion_PastItsDeadZone()
    {
        var hud = Hud();
        // A deflection of 0.1 lies inside the dead zone, so even after a full second there is no
        // bank.
        Input.SimulateAxis(GamepadAxis.LeftX, 0.1f);
        Seconds(1f);
        Assert.Equal(0f, Input.Acceleration.X, 4);
        Input.SimulateAxis(GamepadAxis.LeftX, -1f);
        Input.SimulateAxis(GamepadAxis.LeftY, 1f);
        Seconds(2f);
        // Full deflection gives the same largest bank as a held key, here to the left and
        // therefore negative.
        Assert.Equal(-hud.Tilt.maxBank, Input.Acceleration.X, 2);
        // Stick pulled back climbs.
        Assert.Equal(-30f, TiltMath.SettledPitch(Input.Acceleration.Y, 40f, 80f), 0);
    }

    /// <summary>
    /// Counts 0 and 1 show the card at the start and 2 does not. The pause shows it in all three
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void ControlsCard_ShowsOnTheFirstSortieForAFewSeconds_AndInThePause(int sorties, bool firstShown)
    {
        Helicopter(new Vector3(0, 100, 0), body: false);
        var hud = BattleControlsHud.Build();
        hud.Hint.sortiesFlown = sorties;
        Frame();
        var card = hud.Hint.panel!;
        Assert.Equal(firstShown, card.ActiveSelf);
        // Thirteen seconds outlast the card's showing, so it must be gone here whether or not it
        // appeared at first.
        Seconds(13f);
        Assert.False(card.ActiveSelf);

        TapKey(Key.Escape);
        Assert.True(card.ActiveSelf);
        // In the pause the card comes up fully opaque, also when it has already been shown and
        // gone away in this flight.
        Assert.Equal(1f, hud.Hint.group!.Alpha);
        TapKey(Key.Escape);
        Assert.False(card.ActiveSelf);
    }

    [Fact]
    public void ControlsCard_ReadsTheSortieCountFromTheSave()
    {
        var store = new GameObject("save").AddComponent<SaveDATA>();
        // The count is saved before the HUD exists and is not set on the hint by hand, so the 7
        // read below can only come from the save.
        store.SaveIntToDefaultFile(SaveKeys.totleGame, 7);
        Helicopter(new Vector3(0, 100, 0), body: false);
        var hud = BattleControlsHud.Build();
        Frame();
        Assert.Equal(7, hud.Hint.sortiesFlown);
        Assert.False(hud.Hint.panel!.ActiveSelf);
    }

    [Fact]
    public void ControlsCard_LetsPressesThrough()
    {
        Helicopter(new Vector3(0, 100, 0), body: false);
        var hud = BattleControlsHud.Build();
        hud.Hint.sortiesFlown = 0;
        Frame();
        Assert.True(hud.Hint.panel!.ActiveSelf);
        var hit = EventSystem.Current.RaycastAt(CenterOf("controlsCard"));
        // A hit on nothing or on another control is fine; only a hit inside the card's own
        // hierarchy would mean that it swallows presses.
        Assert.True(hit == null || !hit.Transform.IsChildOf(hud.Hint.Transform));
    }

    [Fact]
    public void HudNumbers_UseFigures_OfOneWidth()
    {
        foreach (var font in new[] { UiFont.Regular, UiFont.Bold })
        {
            var widths = "0123456789".Select(ch => font.Advance(ch)).Distinct().ToList();
            // One distinct advance for all ten digits means a changing number keeps its width and
            // does not shift on the HUD. The widths are compared exactly, without a tolerance.
            Assert.Single(widths);
        }
    }

    /// <summary>
    /// Brings an angle into the range around zero, so 330 becomes -30 and a bank can be compared by
    /// sign.
    /// </summary>
    static float Signed(float degrees) => Mathf.DeltaAngle(0f, degrees);
}
