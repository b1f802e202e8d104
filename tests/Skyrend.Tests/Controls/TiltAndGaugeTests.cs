/*
 * Checks tilt steering, the height, speed and pitch gauges, the rotors and the input controller by
 * running the engine and reading back the results. A test places a helicopter through the
 * fixture's helpers, feeds simulated tilt or keys or sets fields directly, then advances time.
 * Steering and input codes are driven with Steps, gauges and rotors with Frames. Where a component
 * under test could overwrite a value the test sets, that component is switched off first.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Controllers;
using Vardo.Skyrend.InputModel;

namespace Skyrend.Tests.Controls;

public sealed class TiltAndGaugeTests : ControlsFixture
{
    /// <summary>
    /// The helicopter has no body, so no physics forces mix with the rotation that the steering
    /// writes.
    /// </summary>
    static (GameObject Heli, ZhongliganyingControll Tilt) Steered(float heading = 0f)
    {
        var heli = Helicopter(new Vector3(0, 100, 0), heading, body: false);
        var tilt = new GameObject("JoyControll") { Tag = "JoyControll" }.AddComponent<ZhongliganyingControll>();
        return (heli, tilt);
    }

    /// <summary>
    /// Maps a 0–360 reading to a signed one, so 359.99 compares as -0.01 and lies close to level.
    /// </summary>
    static float Signed(float degrees) => Mathf.DeltaAngle(0f, degrees);

    [Fact]
    public void TiltHeldForLevelFlight_SettlesLevel_WithoutRollOrTurn()
    {
        var (heli, tilt) = Steered(heading: 35f);
        // An x of 0 asks for no roll, and a y of -0.5 is the tilt whose settled pitch is 0.
        Input.SimulateTilt(new Vector3(0f, -0.5f, -0.85f));
        Steps(400);
        var e = heli.Transform.EulerAngles;
        Assert.Equal(0f, Signed(e.X), 2);
        Assert.Equal(0f, Signed(e.Z), 2);
        // Starts from the heading it was placed with and keeps it.
        Assert.Equal(35f, e.Y, 2);
        Assert.Equal(60f, tilt.maxTurnLaen);
    }

    [Fact]
    public void SortieStart_WithTheDeviceHeldLevel_StaysLevelFromTheFirstStep()
    {
        var (heli, _) = Steered(heading: 200f);
        var pitches = new List<float>();
        for (var i = 0; i < 50; i++)
        {
            Steps(1);
            pitches.Add(Signed(heli.Transform.EulerAngles.X));
        }
        // Checking all fifty steps, not just the last, catches a brief dip at the start that would
        // settle out later.
        Assert.All(pitches, p => Assert.InRange(p, -0.01f, 0.01f));
        Assert.Equal(200f, heli.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void SidewaysTilt_TurnsByItsValueEachStep_AndSettlesAtItsRoll()
    {
        var (heli, tilt) = Steered();
        Input.SimulateTilt(new Vector3(0.2f, -0.5f, -0.8f));
        Steps(1);
        // The baseline is read after one step, so the difference covers exactly the next 100
        // steps: 100 × 0.2 = 20.
        var y0 = tilt.accelerationEuler.Y;
        Steps(100);
        Assert.Equal(20f, tilt.accelerationEuler.Y - y0, 3);
        // The roll is the sideways tilt times the 60° maximum with its sign turned: 0.2 × 60 gives
        // -12.
        Assert.Equal(-12f, Signed(heli.Transform.EulerAngles.Z), 2);
    }

    /// <summary>
    /// The rows lie on two straight lines that meet at -0.5: 160° per unit below it (-0.75 gives
    /// -0.25 × 160 = -40) and 60° per unit above it (0.5 gives 1 × 60 = 60).
    /// </summary>
    [Theory]
    [InlineData(-1f, -80f)]
    [InlineData(-0.75f, -40f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 30f)]
    [InlineData(0.5f, 60f)]
    [InlineData(1f, 90f)]
    public void SteadyTilt_SettlesAtItsPitch(float ay, float pitch)
    {
        Assert.Equal(pitch, TiltMath.SettledPitch(ay, 40f, 80f), 3);
        // The inverse must lead back to the same tilt on both lines, including the point where
        // they meet.
        Assert.Equal(ay, TiltMath.AccelerationForPitch(pitch, 40f, 80f), 4);

        var (_, tilt) = Steered();
        Input.SimulateTilt(new Vector3(0f, ay, 0f));
        Steps(400);
        // The pitch is the sum of these two fields. Comparing the sum avoids reading Euler angles
        // back from a rotation, which is ambiguous in the 90° row.
        Assert.Equal(pitch, tilt.accelerationEuler.X + tilt.currentPeiPing, 2);
    }

    [Fact]
    public void TiltOnADeviceWithoutAccelerometer_LeavesTheRotationAlone()
    {
        var (heli, tilt) = Steered(heading: 10f);
        tilt.isTiltDevice = false;
        var before = heli.Transform.Rotation;
        Input.SimulateTilt(new Vector3(0.7f, 0.3f, 0f));
        Steps(50);
        // Exact equality, so even a tiny write to the rotation would fail.
        Assert.Equal(before, heli.Transform.Rotation);
    }

    [Fact]
    public void Steering_WaitsForTheHelicopter_AndPicksItUpWhenItAppears()
    {
        var tilt = new GameObject("JoyControll") { Tag = "JoyControll" }.AddComponent<ZhongliganyingControll>();
        Input.SimulateTilt(new Vector3(0.5f, -0.5f, 0f));
        Steps(10);
        // The roll stays 0 despite a sideways tilt of 0.5, because there is no helicopter to steer
        // yet.
        Assert.Equal(0f, tilt.accelerationEuler.Z);
        var heli = Helicopter(new Vector3(0, 100, 0), 0f, body: false);
        Steps(10);
        // The settled roll would be -30; ten steps only need to show that it has begun.
        Assert.True(Signed(heli.Transform.EulerAngles.Z) < -1f);
    }

    [Fact]
    public void HeightGauge_MeasuresToTheGround_LookingPastTheHelicoptersOwnSkids()
    {
        Ground();
        Helicopter(new Vector3(0, 120, 0));
        var hud = BattleControlsHud.Build();
        Frames(2);
        var g = hud.Height;
        // A ray stopped by the helicopter's own skids would give a height near 0 instead of 120.
        Assert.Equal(120f, hud.JoyMove.currentHeight, 1);
        Assert.Equal("Height [ 120 ]", g.heightView!.Value);
        Assert.Equal(320f, g.biaochiLength);
        // The scale spans 500 units of height over a length of 320, so 120 lifts the marker by
        // 76.8.
        var expected = g.initYoubiaoPos.Y + (120f / 500f * 320f);
        Assert.Equal(expected, g.heightYoubiao!.RectTransform.AnchoredY, 1);
    }

    [Fact]
    public void HeightGauge_KeepsTheLastHeight_WhenNothingIsBelow()
    {
        var ground = Ground();
        var heli = Helicopter(new Vector3(0, 40, 0));
        // Kinematic, so gravity can't change the height of 40 between frames.
        heli.GetComponent<Rigidbody>()!.IsKinematic = true;
        var hud = BattleControlsHud.Build();
        Frames(2);
        Assert.Equal(40f, hud.JoyMove.currentHeight, 1);
        EngineObject.Destroy(ground);
        Frames(2);
        // Moving up after the ground is gone makes a stale reading distinguishable from a fresh
        // one.
        heli.Transform.Position = new Vector3(0, 70, 0);
        Frames(3);
        Assert.Equal(40f, hud.JoyMove.currentHeight, 1);
        Assert.Equal("Height [ 40 ]", hud.Height.heightView!.Value);
    }

    [Fact]
    public void SpeedGauge_ShowsTheBodysSpeed_OrTheLeversWithoutABody()
    {
        Ground();
        var heli = Helicopter(new Vector3(0, 100, 0));
        var rb = heli.GetComponent<Rigidbody>()!;
        // Without gravity and drag the velocity set below holds, and its magnitude is √(30² + 40²)
        // = 50.
        rb.UseGravity = false;
        rb.Drag = 0f;
        var hud = BattleControlsHud.Build();
        // Keeps the flight controls from acting on the body while its speed is measured.
        hud.JoyMove.Enabled = false;
        Frame();
        rb.Velocity = new Vector3(30f, 0f, 40f);
        Frame();
        var s = hud.Speed;
        Assert.InRange(s.speed, 49.5f, 50f);
        // The label drops the fraction: 49.7 reads 49.
        Assert.Equal("Speed [ " + (int)s.speed + " ]", s.speedView!.Value);
        Assert.Equal(s.initYoubiaoPos.Y + (s.biaochiLength * s.speed / 100f), s.speedYoubiao!.RectTransform.AnchoredY, 2);
    }

    [Fact]
    public void SpeedGauge_WithoutABodyAtTheFirstFrame_ShowsTheLeverSpeedAsAMagnitude()
    {
        Helicopter(new Vector3(0, 100, 0), body: false);
        var hud = BattleControlsHud.Build();
        Frame();
        hud.JoyMove.Enabled = false;
        // Set after the controls are disabled, so they can't replace it. The label shows 12, while
        // the marker uses the unrounded 12.7 and rises by 40.64.
        hud.JoyMove.currentMoveSpeed = -12.7f;
        Frames(2);
        Assert.Equal("Speed [ 12 ]", hud.Speed.speedView!.Value);
        Assert.Equal(hud.Speed.initYoubiaoPos.Y + (320f * 12.7f / 100f), hud.Speed.speedYoubiao!.RectTransform.AnchoredY, 2);
    }

    /// <summary>
    /// The ladder moves ten units against each degree. A pitch of -20 reads as 340 in Euler angles,
    /// so without the sign it would land at -3400 instead of 200.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, -100f)]
    [InlineData(-20f, -20f, 200f)]
    [InlineData(0f, 0f, 0f)]
    public void PitchLadder_SlidesByTheSignedPitch(float pitch, float rotX, float ladderY)
    {
        var heli = Helicopter(new Vector3(0, 100, 0), body: false);
        var hud = BattleControlsHud.Build();
        // Steering would otherwise overwrite the rotation set on the next line.
        hud.Steering.isTiltDevice = false;
        heli.Transform.Rotation = Quat.Euler(pitch, 30f, 0f);
        Frames(2);
        Assert.Equal(1800f, hud.Ladder.biaochiLength);
        Assert.Equal(rotX, hud.Ladder.rotX, 2);
        Assert.Equal(ladderY, hud.Ladder.GetComponent<RectTransform>()!.AnchoredY, 1);
    }

    [Fact]
    public void Rotors_TurnAFixedStepAboutTheirOwnAxesEveryFrame_AndStopWhenPaused()
    {
        var heli = Helicopter(new Vector3(0, 100, 0), body: false);
        var rotors = heli.AddComponent<DingyiRot>();
        var main = heli.Transform.Find("dingyi")!;
        var tail = heli.Transform.Find("weiyi")!;
        var main0 = main.LocalRotation;
        var tail0 = tail.LocalRotation;
        Frame();
        // A frame of another length must add the same 50°, since the step doesn't scale with time.
        Frame(1f / 20f);
        Assert.Same(main, rotors.dingyi);
        // Two frames of any length: 100° about each rotor's own axis.
        Assert.Equal(100f, Quat.Angle(main0, main.LocalRotation), 2);
        // A turn about the rotor's own Z leaves the direction of that axis unchanged, so a wobble
        // would show here. The tail is checked the same way about X.
        var mainAxis = Vector3.Transform(Vector3.UnitZ, main0);
        Assert.Equal(mainAxis, Vector3.Transform(Vector3.UnitZ, main.LocalRotation), new Vec3Comparer(1e-4f));
        Assert.Equal(100f, Quat.Angle(tail0, tail.LocalRotation), 2);
        Assert.Equal(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, tail.LocalRotation), new Vec3Comparer(1e-4f));

        Time.TimeScale = 0f;
        var still = main.LocalRotation;
        Frames(3);
        Assert.Equal(still, main.LocalRotation);
    }

    [Fact]
    public void BattleHelicopter_GetsSpinningRotors_OnceTheFlightControlsFindIt()
    {
        var heli = Helicopter(new Vector3(0, 100, 0), body: false);
        new GameObject("JoyControll") { Tag = "JoyControll" }.AddComponent<JoyMoveControll>();
        var main = heli.Transform.Find("dingyi")!;
        var before = main.LocalRotation;
        Frames(3);
        // Three frames must add one rotor component, not one per frame.
        Assert.Single(heli.GetComponents<DingyiRot>());
        Assert.True(Quat.Angle(before, main.LocalRotation) > 1f);
    }

    [Fact]
    public void InputController_SwitchesTheModelsType_AndHandsOverTheCodesOfEachStep()
    {
        var go = new GameObject("input");
        var model = go.AddComponent<ActionInputModel>();
        var controller = go.AddComponent<InputController>();
        var second = new GameObject("input2").AddComponent<InputController>();
        // The first controller keeps the shared slot when a second one appears.
        Assert.Same(controller, InputController.runtime);
        Assert.Same(model, controller.InputModel);
        Assert.Equal(InputModelType.Keyboard, model.Type);

        controller.ChangeCotroller();
        Assert.True(controller.isMobile);
        Assert.Equal(InputModelType.Mobile, model.Type);
        controller.ChangeControllers(false);
        Assert.Equal(InputModelType.Keyboard, model.Type);

        var seen = new List<int[]>();
        // Copies the codes, so a later change to the collection can't alter what was recorded.
        controller.AcionPressed += codes => seen.Add(codes.ToArray());
        Steps(1);
        Input.SimulateKey(Key.LeftControl, true);
        Steps(1);
        Input.SimulateKey(Key.LeftControl, false);
        model.Press(ActionInputModel.NextWeapon);
        Steps(2);
        // One entry per step: nothing, 12 while Left Control is held, 14 for the pressed
        // NextWeapon, then nothing, because Press lasts a single step.
        Assert.Equal([[], [12], [14], []], seen);

        EngineObject.Destroy(go);
        Frame();
        // Destroying the holder empties the slot; the surviving second controller doesn't move
        // into it.
        Assert.True(InputController.runtime == null);
        Assert.NotNull(second);
    }

    sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
