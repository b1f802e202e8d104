using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// Drives the virtual accelerometer from the keyboard and a gamepad, as if the player tilted a phone: the dive and
/// climb actions pitch the nose down/up, the bank actions bank and turn, a bound stick does both in proportion. The
/// reading eases toward what the keys ask and back to level flight (a.y = −0.5, a.x = 0) when they are let go, so
/// a tap gives a gentle nudge and never a jolt. A script that holds a tilt wins; pausing freezes the reading.
/// </summary>
public sealed class DesktopTilt : Component
{
    /// <summary>Steepest dive and climb the keys ask for, degrees of pitch.</summary>
    public float maxPitch = 30f;

    /// <summary>Sideways tilt at full bank, g: the turn is this many degrees per physics step.</summary>
    public float maxBank = 0.75f;

    /// <summary>Seconds to get most of the way to a held key's tilt.</summary>
    public float engageTime = 0.18f;

    /// <summary>Seconds to get most of the way back to level once keys are let go.</summary>
    public float releaseTime = 0.25f;

    /// <summary>The steering whose pitch formula the keys aim at; found on the "JoyControll" object or anywhere.</summary>
    public ZhongliganyingControll? steering;

    /// <summary>Pitch asked for now, degrees (nose down positive), and bank, −1 to 1 (right positive).</summary>
    public float pitchInput;
    public float bankInput;

    float pitch;
    float bank;

    public override void Start()
    {
        if (steering == null)
        {
            var joy = GameObject.FindWithTag(Tags.JoyControll);
            steering = joy != null ? joy.GetComponent<ZhongliganyingControll>() : null;
        }
        Level();
    }

    public override void OnDestroy()
    {
        if (!Input.TiltOverridden)
        {
            Input.Acceleration = LevelReading;
        }
    }

    /// <summary>The accelerometer of a phone held for level flight.</summary>
    public static Vector3 LevelReading => Reading(0f, TiltMath.LevelY);

    public override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        ReadDevices(out pitchInput, out bankInput);
        var targetPitch = pitchInput * maxPitch;
        var targetBank = bankInput;
        pitch = Ease(pitch, targetPitch, pitchInput != 0f ? engageTime : releaseTime, dt);
        bank = Ease(bank, targetBank, bankInput != 0f ? engageTime : releaseTime, dt);
        if (MathF.Abs(pitch) < 0.01f && pitchInput == 0f)
        {
            pitch = 0f;
        }
        if (MathF.Abs(bank) < 0.0005f && bankInput == 0f)
        {
            bank = 0f;
        }
        if (!Input.TiltOverridden)
        {
            Input.Acceleration = Reading(bank * maxBank, AccelerationY(pitch));
        }
    }

    /// <summary>Snaps the reading to level flight (start of a sortie).</summary>
    public void Level()
    {
        pitch = 0f;
        bank = 0f;
        if (!Input.TiltOverridden)
        {
            Input.Acceleration = LevelReading;
        }
    }

    float AccelerationY(float pitchDegrees)
    {
        var s = steering;
        return s != null
            ? TiltMath.AccelerationForPitch(pitchDegrees, s.initPeiPing, s.maxTilt)
            : TiltMath.AccelerationForPitch(pitchDegrees, 40f, 80f);
    }

    static void ReadDevices(out float pitchAxis, out float bankAxis)
    {
        // Dead zone, sensitivity and inversion of a bound stick are the action map's.
        var map = GameInput.Map;
        pitchAxis = Math.Clamp(map[GameInput.Dive].Value - map[GameInput.Climb].Value, -1f, 1f);
        bankAxis = Math.Clamp(map[GameInput.BankRight].Value - map[GameInput.BankLeft].Value, -1f, 1f);
    }

    /// <summary>Frame-rate independent exponential approach.</summary>
    static float Ease(float current, float target, float time, float dt) =>
        time <= 0f ? target : target + ((current - target) * MathF.Exp(-dt / time));

    /// <summary>A reading of one g: the phone's z takes what x and y leave.</summary>
    static Vector3 Reading(float x, float y) => new(x, y, -MathF.Sqrt(MathF.Max(0f, 1f - (x * x) - (y * y))));
}
