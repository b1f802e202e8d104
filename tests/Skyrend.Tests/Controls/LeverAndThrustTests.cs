/*
 * Checks the flight lever, the side buttons and the forces they put on the helicopter, together
 * with the height ceiling. Lever tests drag the handle or set the state directly and then let a
 * frame pass. Force tests advance fixed physics steps of 0.02 s and compare velocities with the
 * mass and drag in FlightTuning. The height the controller works with is a field of its own, which
 * several tests write by hand, so the ceiling can be tried without flying up to it.
 */
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using State = Vardo.Skyrend.JoyMoveControll.TuiganState;

namespace Skyrend.Tests.Controls;

public sealed class LeverAndThrustTests : ControlsFixture
{
    /// <summary>
    /// The drag must go past ten pixels, so 10 leaves the lever alone and 11 moves it. At either
    /// end, pulling further changes nothing, but the click still sounds.
    /// </summary>
    [Theory]
    [InlineData(State.MIDDLE, 10f, State.MIDDLE, 0f)]
    [InlineData(State.MIDDLE, 11f, State.UP, 100f)]
    [InlineData(State.MIDDLE, -10f, State.MIDDLE, 0f)]
    [InlineData(State.MIDDLE, -11f, State.DOWN, -100f)]
    [InlineData(State.UP, 60f, State.UP, 0f)]
    [InlineData(State.UP, -11f, State.MIDDLE, -100f)]
    [InlineData(State.DOWN, 11f, State.MIDDLE, 100f)]
    [InlineData(State.DOWN, -60f, State.DOWN, 0f)]
    public void LeverDrag_MovesOnePositionPastTenPixels_AndAlwaysClicks(State from, float upPixels, State to, float handleMove)
    {
        Helicopter(new Vector3(0, 50, 0));
        var hud = BattleControlsHud.Build();
        Frame();
        hud.JoyMove.currentTuiganState = from;
        // Read after the state is set, so the table's last column is a move from here and not a
        // position: UP to MIDDLE is -100.
        var y0 = hud.Lever.tuigan!.AnchoredY;

        DragUp("tuigan", upPixels);

        Assert.Equal(to, hud.JoyMove.currentTuiganState);
        Assert.Equal(y0 + handleMove, hud.Lever.tuigan.AnchoredY, 3);
        Assert.Equal(1, Played("tuiganSound"));
        Assert.False(hud.Lever.isClickTuigan);
    }

    [Fact]
    public void LeverFromReverseToForward_TakesTwoDrags()
    {
        Helicopter(new Vector3(0, 50, 0));
        var hud = BattleControlsHud.Build();
        Frame();
        DragUp("tuigan", -30f);
        Assert.Equal(State.DOWN, hud.JoyMove.currentTuiganState);

        // A drag of 200 pixels is far beyond the threshold but still moves one position, so a
        // second drag is needed to get from MIDDLE to UP.
        DragUp("tuigan", 200f);
        Assert.Equal(State.MIDDLE, hud.JoyMove.currentTuiganState);
        DragUp("tuigan", 200f);
        Assert.Equal(State.UP, hud.JoyMove.currentTuiganState);
        Assert.Equal(100f, hud.Lever.tuigan!.AnchoredY, 3);
    }

    /// <summary>
    /// One frame is 1/60 s, so the speed changes by 5/60, about 0.083. At MIDDLE it runs toward 0
    /// without crossing it: 0.2 becomes 0.117, while 0.05 stops at 0. The limits are 30 forward and
    /// -20 in reverse, so -20.5 is pulled back to -20.
    /// </summary>
    [Theory]
    [InlineData(State.MIDDLE, 0.05f, 0f)]
    [InlineData(State.MIDDLE, 0.2f, 0.2f - (5f / 60f))]
    [InlineData(State.MIDDLE, -0.2f, -0.2f + (5f / 60f))]
    [InlineData(State.UP, 10f, 10f + (5f / 60f))]
    [InlineData(State.UP, 30f, 30f)]
    [InlineData(State.DOWN, -5f, -5f - (5f / 60f))]
    [InlineData(State.DOWN, -20.5f, -20f)]
    public void NotionalSpeed_RampsByFivePerSecondWithinItsLimits(State state, float before, float after)
    {
        Helicopter(new Vector3(0, 50, 0));
        var joy = new GameObject("JoyControll") { Tag = "JoyControll" }.AddComponent<JoyMoveControll>();
        // Lets the controller start up before the state and the speed are written, so its own
        // setup cannot replace them.
        Frame();
        joy.currentTuiganState = state;
        joy.currentMoveSpeed = before;
        Frame();
        Assert.Equal(after, joy.currentMoveSpeed, 4);
    }

    [Fact]
    public void SideButtons_ShowOnlyAtHover()
    {
        Helicopter(new Vector3(0, 50, 0));
        var hud = BattleControlsHud.Build();
        Frame();
        Assert.True(hud.Left.GameObject.ActiveSelf && hud.Right.GameObject.ActiveSelf);
        // MIDDLE comes between the two other states, so the test sees the buttons hide, return and
        // hide again.
        foreach (var (state, shown) in new[] { (State.UP, false), (State.MIDDLE, true), (State.DOWN, false) })
        {
            hud.JoyMove.currentTuiganState = state;
            Frame();
            Assert.Equal(shown, hud.Left.GameObject.ActiveSelf);
            Assert.Equal(shown, hud.Right.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(State.UP, 3000f)]
    [InlineData(State.MIDDLE, 0f)]
    [InlineData(State.DOWN, -2000f)]
    public void Thrust_FollowsTheRecordAndTheLever_AlongTheNose(State state, float newtons)
    {
        Ground();
        var heli = Helicopter(new Vector3(0, 100, 0), heading: 90f);
        var joy = new GameObject("JoyControll") { Tag = "JoyControll" }.AddComponent<JoyMoveControll>();
        Steps(1);
        Assert.Equal(3000f, joy.forwardForce);
        Assert.Equal(newtons, joy.ThrustFor(state), 3);

        joy.currentTuiganState = state;
        // Set to the helicopter's actual height, so lift balances gravity and the motion under
        // test stays horizontal.
        joy.currentHeight = 100f;
        var rb = heli.GetComponent<Rigidbody>()!;
        Steps(50);
        // Heading 90 faces +x. Lift holds the height, drag caps the speed at thrust / (mass × drag).
        var v = rb.Velocity;
        // Rounding to three decimals turns a tiny drift at hover into 0, whose sign matches that
        // of zero thrust.
        Assert.Equal(MathF.Sign(newtons), MathF.Sign(MathF.Round(v.X, 3)));
        Assert.InRange(MathF.Abs(v.Y), 0f, 0.05f);
        Assert.InRange(MathF.Abs(v.Z), 0f, 0.01f);
        if (newtons != 0f)
        {
            // Each step adds F/m·dt and divides by (1 + drag·dt); a force shows one step after it is applied.
            var top = MathF.Abs(newtons) / (FlightTuning.Mass * FlightTuning.Drag);
            // Repeating that step n times gives top × (1 - r^n) with r = 1 / (1 + drag × 0.02).
            // Because of the one-step delay, 50 steps count as 49.
            var expected = top * (1f - MathF.Pow(1f / (1f + (FlightTuning.Drag * 0.02f)), 49f));
            Assert.Equal(expected, MathF.Abs(v.X), 0.3f);
        }
    }

    [Fact]
    public void Hover_HoldsTheHeight_WithLiftOfMassTimesGravity()
    {
        Ground();
        var heli = Helicopter(new Vector3(0, 80, 0));
        var joy = new GameObject("JoyControll") { Tag = "JoyControll" }.AddComponent<JoyMoveControll>();
        joy.currentHeight = 80f;
        // 150 steps are three seconds, long enough for a small error in the lift to carry the
        // height out of the 5 cm band.
        Steps(150);
        Assert.Equal(FlightTuning.Mass * 9.8f, joy.upForce, 2);
        Assert.InRange(heli.Transform.Position.Y, 79.95f, 80.05f);
    }

    [Theory]
    [InlineData("left", -2000f)]
    [InlineData("right", 2000f)]
    public void SideButton_PushesAlongTheHelicoptersRightAxis_WhileHeld(string button, float force)
    {
        Ground();
        var heli = Helicopter(new Vector3(0, 80, 0), heading: 90f);
        var hud = BattleControlsHud.Build();
        hud.JoyMove.currentHeight = 80f;
        var side = button == "left" ? hud.Left : hud.Right;
        Frame();

        var c = CenterOf(button);
        Input.SimulatePointer(c, false);
        Frame();
        Input.SimulatePointer(c, true);
        // The pointer stays down for all the steps, because the button pushes only while it is
        // held.
        Steps(30);
        Assert.True(side.isClickDown);
        Assert.Equal(force, side.currentSpeed, 3);
        // Heading 90: the right axis is −z.
        Assert.Equal(-MathF.Sign(force), MathF.Sign(heli.GetComponent<Rigidbody>()!.Velocity.Z));

        Input.SimulatePointer(c, false);
        // A single step after the release is enough to bring the push back to zero; it does not
        // fade out.
        Steps(1);
        Assert.False(side.isClickDown);
        Assert.Equal(0f, side.currentSpeed);
    }

    [Fact]
    public void SideButton_HeldWhenTheLeverLeavesHover_DoesNotPushOnItsOwnLater()
    {
        Helicopter(new Vector3(0, 80, 0));
        var hud = BattleControlsHud.Build();
        Frame();
        var c = CenterOf("left");
        Input.SimulatePointer(c, true);
        Frame();
        Assert.True(hud.Left.isClickDown);

        hud.JoyMove.currentTuiganState = State.UP;
        Frame();
        // The finger lifts while the button is hidden. A press still remembered from before would
        // start pushing by itself once the lever returns to hover.
        Input.SimulatePointer(c, false);
        Frame();
        hud.JoyMove.currentTuiganState = State.MIDDLE;
        Steps(3);
        Assert.False(hud.Left.isClickDown);
        Assert.Equal(0f, hud.Left.currentSpeed);
    }

    [Fact]
    public void HeightCeiling_AtTheLimitLifts_JustAboveItWarnsOnceAndCutsLift()
    {
        Ground();
        var heli = Helicopter(new Vector3(0, 300, 0));
        var rb = heli.GetComponent<Rigidbody>()!;
        var hud = BattleControlsHud.Build();
        // Switched off so that the heights written below stay as the test sets them.
        hud.Height.Enabled = false;
        Frame();

        // The limit itself still has lift: at exactly 500 the vertical speed stays near zero, and
        // 500.1 is already too high.
        hud.JoyMove.currentHeight = 500f;
        Steps(20);
        Assert.False(hud.JoyMove.isHeightLimitTXTActive);
        Assert.InRange(rb.Velocity.Y, -0.05f, 0.05f);

        hud.JoyMove.currentHeight = 500.1f;
        Steps(2);
        Assert.True(hud.JoyMove.isHeightLimitTXTActive);
        Assert.True(hud.JoyMove.heightLimitTXT!.GameObject.ActiveSelf);
        Assert.Equal(1, Played("warningSound"));
        // One push of 100 × thrust for a step, then no lift: falling.
        var afterPush = rb.Velocity.Y;
        Assert.True(afterPush < -10f, $"vy {afterPush}");
        Steps(40);
        // 42 steps are 0.84 s, still within the first warning, so there must be no second sound
        // yet.
        Assert.Equal(1, Played("warningSound"));
        // With lift only drag would act on the sink rate; without it gravity keeps pulling.
        var withLift = afterPush * MathF.Pow(1f / (1f + (0.02f * FlightTuning.Drag)), 40f);
        // The difference of 3 separates a sink rate that drag alone would slow down from one that
        // gravity keeps feeding.
        Assert.True(rb.Velocity.Y < withLift - 3f, $"vy {rb.Velocity.Y}, with lift it would be {withLift}");

        // Six fades of 0.3 s end the warning; above the ceiling it starts again with one more sound.
        Steps(60);
        // By now 102 steps, or 2.04 s, have passed since the ceiling was crossed. That is beyond
        // the 1.8 s of the first warning but short of the 3.6 s at which a third sound could come.
        Assert.Equal(2, Played("warningSound"));
    }

    [Fact]
    public void HeightCeiling_SinkingBackUnderIt_RestoresLiftAtOnce()
    {
        Ground();
        var heli = Helicopter(new Vector3(0, 300, 0));
        var rb = heli.GetComponent<Rigidbody>()!;
        var joy = new GameObject("JoyControll") { Tag = "JoyControll" }.AddComponent<JoyMoveControll>();
        joy.currentHeight = 501f;
        Steps(5);
        Assert.True(joy.isHeightLimitTXTActive);
        // Only the controller's height value changes here; the body itself started at 300 and is
        // already sinking from the push.
        joy.currentHeight = 499f;
        var v = rb.Velocity.Y;
        Steps(10);
        // Lift balances gravity again: only drag changes the sink rate.
        Assert.True(rb.Velocity.Y > v, $"{rb.Velocity.Y} vs {v}");
        // 15 steps are 0.3 s, so most of the 1.8 s warning is still to run even though lift is
        // already back.
        Assert.True(joy.isHeightLimitTXTActive, "the warning finishes its fades");
    }
}
