/*
 * Converts between rotations, Euler degrees and directions, and supplies clamping, blending,
 * wrapping and damping for floats and vectors. Angles are taken and returned in degrees and turned
 * into radians only around the trigonometric calls. Quat leans on Mathf for the unit factors and
 * clamping and on Vec3 for normalising, while Vec3 runs Mathf's spring once per axis. Nothing is
 * stored between calls: the damping methods keep their state in a velocity the caller passes by
 * reference and must hand back on the next call.
 */
using System.Numerics;

namespace Skyrend.Runtime;

/// <summary>Quaternion helpers in the game's left-handed, degrees-based conventions.</summary>
public static class Quat
{
    /// <summary>Rotation that applies z (roll), then x (pitch), then y (heading), in degrees.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler degrees in [0, 360) of a rotation, the inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // The matrix terms below hold only for a unit quaternion.
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var m12 = 2 * ((y * z) - (x * w));
        // This is the sine of the pitch; rounding can push it slightly past 1, where Asin would
        // give NaN.
        var sx = Math.Clamp(-m12, -1f, 1f);
        float ex, ey, ez;
        // The limit is reached at about 89.7 degrees of pitch, beyond which both arguments of the
        // heading and roll Atan2 calls shrink toward zero.
        if (MathF.Abs(sx) < 0.99999f)
        {
            ex = MathF.Asin(sx);
            ey = MathF.Atan2(2 * ((x * z) + (y * w)), 1 - (2 * ((x * x) + (y * y))));
            ez = MathF.Atan2(2 * ((x * y) + (z * w)), 1 - (2 * ((x * x) + (z * z))));
        }
        else
        {
            // Looking straight up or down: heading and roll share an axis, keep it all in heading.
            ex = MathF.PI / 2 * MathF.Sign(sx);
            ey = MathF.Atan2(-2 * ((x * z) - (y * w)), 1 - (2 * ((y * y) + (z * z))));
            ez = 0;
        }
        return new Vector3(Wrap360(ex * Mathf.Rad2Deg), Wrap360(ey * Mathf.Rad2Deg), Wrap360(ez * Mathf.Rad2Deg));
    }

    /// <summary>
    /// The axis need not be unit length; one too short to normalise is replaced by +Y.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vec3.SafeNormalize(axis, Vector3.UnitY), degrees * Mathf.Deg2Rad);

    /// <summary>Rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vec3.SafeNormalize(forward, Vector3.UnitZ);
        var r = Vector3.Cross(up, f);
        // A zero up vector also lands here, since its cross product is zero.
        if (r.LengthSquared() < 1e-10f)
        {
            // Forward parallel to up: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        // Forward and right are already perpendicular unit vectors, so this up needs no
        // normalising.
        var u = Vector3.Cross(f, r);
        // The axes go in as rows because System.Numerics multiplies row vectors, which makes +Z
        // map to f.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Mathf.Clamp01(t)));

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped; the cap at 1
        // keeps Acos from returning NaN.
        var d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // Angles under roughly 0.16 degrees are reported as exactly 0, which RotateTowards relies
        // on for its arrival test.
        return d > 0.999999f ? 0f : 2f * MathF.Acos(d) * Mathf.Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
        {
            return to;
        }
        // The step becomes a fraction of the arc: 30 degrees allowed out of 90 gives t = 1/3, and
        // the cap at 1 prevents overshoot.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    static float Wrap360(float deg)
    {
        var r = deg % 360f;
        if (r < 0)
        {
            r += 360f;
        }
        // Adding 360 to a tiny negative such as -0.000001 rounds to 360 itself, so values this
        // close to a full turn become 0 to keep the range half-open.
        return r >= 359.9999f ? 0f : r;
    }
}

/// <summary>Float helpers with the game engine's usual meanings.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    public static float Clamp01(float v) => Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Also works for a descending range: a = 10, b = 0, v = 2.5 gives -7.5 / -10 = 0.75. Equal
    /// ends return 0 instead of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    /// <summary>Shortest signed difference of two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 10 to 350 the raw 340 becomes -20; from 350 to 10 the raw -340 wraps to 20.
        var d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// Floor rounds downward, so negatives wrap up: -30 with length 360 gives 330. The clamp
    /// absorbs rounding that would leave the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - (MathF.Floor(t / length) * length), 0f, length);

    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        // With length 3, t = 4 lies past the peak and gives 3 - |4 - 3| = 2.
        return length - MathF.Abs(t - length);
    }

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The curve 3t² - 2t³ is flat at both ends; t = 0.25 becomes 0.15625.
        t = (-2f * t * t * t) + (3f * t * t);
        return (to * t) + (from * (1f - t));
    }

    /// <summary>Critically damped spring toward <paramref name="target"/>; <paramref name="velocity"/> carries state between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // A positive floor keeps omega finite and stops an infinite maxSpeed from being multiplied
        // by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var original = target;
        var maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        // The spring aims at a point no further than maxChange from current, which is how maxSpeed
        // takes effect; original keeps the real goal for the overshoot test.
        target = current - change;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        // True once the output has passed the goal: moving from 0 to 10, an output of 10.2 is
        // pulled back to 10.
        if ((original - current > 0f) == (output > original))
        {
            output = original;
            velocity = (output - original) / deltaTime;
        }
        return output;
    }
}

/// <summary>Vector helpers that never produce NaN for zero vectors.</summary>
public static class Vec3
{
    /// <summary>
    /// Without a fallback argument, a vector too short to normalise gives the zero vector.
    /// </summary>
    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback = default)
    {
        var l = v.Length();
        return l > 1e-8f ? v / l : fallback;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        var n2 = normal.LengthSquared();
        // Dividing by the squared length allows a normal of other than unit length: (1, 2, 3)
        // against (0, 2, 0) gives (1, 0, 3). A near-zero normal defines no plane, so v is returned
        // unchanged.
        return n2 < 1e-15f ? v : v - (normal * (Vector3.Dot(v, normal) / n2));
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var l = v.Length();
        // The l > 0 test matters only for a negative max, where a zero vector would otherwise
        // cause a division by zero.
        return l > max && l > 0 ? v * (max / l) : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        var l = d.Length();
        // Landing exactly on target within the last step avoids jitter around it; a negative
        // maxDelta moves away from it.
        return l <= maxDelta || l == 0f ? target : current + (d / l * maxDelta);
    }

    /// <summary>Unsigned angle in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }
        // Rounding can take the cosine of parallel vectors just past 1, hence the clamp before
        // Acos.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// Each axis is damped on its own with no speed limit, so one axis can reach its goal and stop
    /// while the others still move.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var r = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}
