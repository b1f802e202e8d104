using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// Tilt steering: the accelerometer sets the helicopter's pitch and roll (smoothed) and turns its heading, in every
/// physics step. Holding the device at a.y = −0.5, a.x = 0 flies level; tilting sideways banks and turns by a.x
/// degrees per step. On the desktop the virtual accelerometer (driven by <see cref="DesktopTilt"/>) stands in.
/// </summary>
public sealed class ZhongliganyingControll : Component
{
    public GameObject? myplayer;

    /// <summary>Smoothed Euler angles in degrees: x pitch, y heading, z roll.</summary>
    public Vector3 accelerationEuler;

    /// <summary>Pitch range, degrees per g.</summary>
    public float maxTilt = 80f;

    /// <summary>Roll range, degrees per g; the helicopter record's value replaces it at the first frame.</summary>
    public float maxTurnLaen = 60f;

    /// <summary>Smoothing rate, per second.</summary>
    public float sensitivity1 = 5f;
    public float sensitivity2 = 1f;
    public float initAccelerationY = 0.5f;

    /// <summary>Base pitch trim, degrees.</summary>
    public float initPeiPing = 40f;
    public float currentPeiPing;

    /// <summary>Whether an accelerometer steers: phones, and the desktop with its virtual one.</summary>
    public bool isTiltDevice = true;

    bool headingTaken;

    public override void Start()
    {
        currentPeiPing = initPeiPing;
        FindPlayer();
        var record = BattleLookup.Record();
        if (record != null)
        {
            maxTurnLaen = record.maxTurnLaen;
        }
    }

    void FindPlayer()
    {
        if (myplayer == null)
        {
            myplayer = BattleLookup.Player();
            headingTaken = false;
        }
        if (myplayer != null && !headingTaken)
        {
            // Start from the heading the helicopter was placed with, not from due north, and from the pitch the
            // current reading settles at: otherwise the trim alone tips the nose 40° down for the first second.
            accelerationEuler.Y = myplayer.Transform.EulerAngles.Y;
            var ay = Input.Acceleration.Y;
            if (!float.IsNaN(ay))
            {
                accelerationEuler.X = ay * maxTilt;
                currentPeiPing = TiltMath.TrimTarget(ay, initPeiPing, maxTilt);
            }
            headingTaken = true;
            // This component owns the rotation: knocks must not leave the body spinning against it.
            var body = myplayer.GetComponent<Rigidbody>();
            if (body != null && isTiltDevice)
            {
                body.FreezeRotation = true;
                body.AngularVelocity = System.Numerics.Vector3.Zero;
            }
        }
    }

    public override void FixedUpdate()
    {
        FindPlayer();
        if (myplayer == null || !isTiltDevice)
        {
            return;
        }
        var a = Input.Acceleration;
        var t = Mathf.Clamp01(Time.FixedDeltaTime * sensitivity1);

        accelerationEuler.X = Mathf.Lerp(accelerationEuler.X, a.Y * maxTilt, t);
        accelerationEuler.Z = Mathf.Lerp(accelerationEuler.Z, -a.X * maxTurnLaen, t);
        // Wrapped so a long sortie keeps full precision; the rotation is the same.
        accelerationEuler.Y = Mathf.Repeat(accelerationEuler.Y + a.X, 360f);

        if (!float.IsNaN(a.Y))
        {
            currentPeiPing = Mathf.Lerp(currentPeiPing, TiltMath.TrimTarget(a.Y, initPeiPing, maxTilt), t);
        }
        myplayer.Transform.Rotation = Quat.Euler(accelerationEuler.X + currentPeiPing, accelerationEuler.Y, accelerationEuler.Z);
    }
}

/// <summary>
/// The pitch that tilt steering settles at for a steady accelerometer reading, and its inverse (for drivers that
/// want a pitch angle). Positive pitch is nose down. The settled pitch is piecewise linear in a.y: one slope below
/// a.y = −0.5 (nose up), another above it.
/// </summary>
public static class TiltMath
{
    /// <summary>The a.y of level flight.</summary>
    public const float LevelY = -0.5f;

    /// <summary>Trim target for an accelerometer y, degrees.</summary>
    public static float TrimTarget(float ay, float initPeiPing, float maxTilt)
    {
        var k = (initPeiPing - (90f - maxTilt)) / -1.5f;
        if (ay <= -0.5f)
        {
            return initPeiPing + (2f * initPeiPing * (ay + 0.5f));
        }
        return ay <= 0f ? initPeiPing + (k * (0.5f - MathF.Abs(ay))) : initPeiPing + (k * (MathF.Abs(ay) + 0.5f));
    }

    /// <summary>Pitch the steering settles at for a steady a.y (degrees, nose down positive).</summary>
    public static float SettledPitch(float ay, float initPeiPing, float maxTilt) => (ay * maxTilt) + TrimTarget(ay, initPeiPing, maxTilt);

    /// <summary>The a.y whose settled pitch is <paramref name="pitch"/> degrees.</summary>
    public static float AccelerationForPitch(float pitch, float initPeiPing, float maxTilt)
    {
        var k = (initPeiPing - (90f - maxTilt)) / -1.5f;
        var atLevelY = SettledPitch(LevelY, initPeiPing, maxTilt);
        if (pitch >= atLevelY)
        {
            // a.y > −0.5: pitch = a.y (maxTilt + k) + initPeiPing + k / 2.
            var slope = maxTilt + k;
            return MathF.Abs(slope) < 1e-4f ? LevelY : (pitch - initPeiPing - (0.5f * k)) / slope;
        }
        // a.y ≤ −0.5: pitch = a.y (maxTilt + 2 initPeiPing) + 2 initPeiPing.
        var lowSlope = maxTilt + (2f * initPeiPing);
        return MathF.Abs(lowSlope) < 1e-4f ? LevelY : (pitch - (2f * initPeiPing)) / lowSlope;
    }
}
