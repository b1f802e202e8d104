/*
 * Plays a shake as a path of offsets around a rest value. Startup reads the rest value and draws
 * the random path once; Render then only finds the segment for the current time and writes rest
 * plus the interpolated offset, so it can be called for any time in any order. Restart does not
 * clear the started flag, so a restarted shake replays the same path around the same rest value.
 * Loops replay it too, since Render ignores the loop number.
 */
using System.Numerics;
using Skyrend.Runtime.UI;

namespace Skyrend.Runtime.Tweening;

internal enum ShakeProperty
{
    LocalPosition,
    Scale,
    AnchorPos,
    LocalRotation,
}

/// <summary>
/// Shakes a property around its value at the start and returns it there exactly: the value visits
/// <c>vibrato × duration</c> points (at least 2; the last is the rest value) in directions that turn about 180
/// degrees each time, give or take <c>randomness</c> degrees, at a strength that fades towards 0 when fading out.
/// Random directions come from <see cref="GameRandom"/>, so a seeded run repeats.
/// </summary>
public sealed class ShakeTweener : Tween
{
    readonly ShakeProperty property;
    readonly EngineObject subject;
    readonly Vector3 strength;
    readonly int vibrato;
    readonly float randomness;
    readonly bool fadeOut;
    Vector3 rest;
    /// <summary>
    /// Offsets from the rest value, not absolute values; ends holds the time fraction at which each
    /// is reached. Both are empty until Startup and always have equal length.
    /// </summary>
    Vector3[] points = [];
    float[] ends = [];

    internal ShakeTweener(ShakeProperty property, EngineObject subject, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        this.property = property;
        this.subject = subject;
        this.duration = Math.Max(0f, duration);
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        // Replaces the base class's OutQuad, which would distort the segment timing set up in
        // Startup.
        ease = Ease.Linear;
        Target = subject;
    }

    /// <summary>The value the shake returns to.</summary>
    public Vector3 RestValue => rest;

    internal override bool TargetGone() => Target is not null && Target.IsDestroyed;

    internal override void Startup()
    {
        rest = Read();
        // The product is cut to a whole number: vibrato 10 over 0.55 seconds gives 5 points. The
        // minimum of 2 also keeps the n - 1 divisor below from being zero.
        var n = Math.Max(2, (int)(vibrato * duration));
        points = new Vector3[n];
        ends = new float[n];
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            // When fading out, later segments last longer: with 5 points the shares 0.2 to 1 add
            // up to 3, so the ends become about 0.07, 0.2, 0.4, 0.67 and 1.
            var share = fadeOut ? (i + 1f) / n : 1f / n;
            total += share;
            ends[i] = total;
        }
        for (var i = 0; i < n; i++)
        {
            ends[i] /= total;
        }
        var angle = GameRandom.Range(0f, 360f);
        var tilt = GameRandom.Range(0f, 360f);
        for (var i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                angle = angle - 180f + GameRandom.Range(-randomness, randomness);
                tilt = tilt - 180f + GameRandom.Range(-randomness, randomness);
            }
            // With 5 points the strengths are 1, 0.75, 0.5 and 0.25; the fifth point is the rest
            // value.
            var k = fadeOut ? 1f - (i / (float)(n - 1)) : 1f;
            var a = angle * Mathf.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), MathF.Sin(tilt * Mathf.Deg2Rad));
            points[i] = dir * strength * k;
        }
        points[n - 1] = Vector3.Zero;
    }

    internal override void Render(float time, bool fire)
    {
        // The subject is checked apart from TargetGone because SetTarget can tie the tween's life
        // to another object.
        if (!started || subject.IsDestroyed)
        {
            return;
        }
        var (_, t) = Locate(time);
        t = Easing.Evaluate(ease, t);
        var prevEnd = 0f;
        var prev = Vector3.Zero;
        for (var i = 0; i < points.Length; i++)
        {
            // The last segment also takes any t above 1, which an overshooting ease can produce;
            // the clamp below then holds it at the rest value.
            if (t <= ends[i] || i == points.Length - 1)
            {
                var span = ends[i] - prevEnd;
                var f = span <= 0f ? 1f : Math.Clamp((t - prevEnd) / span, 0f, 1f);
                // This curve is flat at both ends, so the value slows into each point and turns
                // without a jerk, whatever ease the whole shake has.
                f = Easing.Evaluate(Ease.InOutSine, f);
                Write(rest + Vector3.Lerp(prev, points[i], f));
                return;
            }
            prevEnd = ends[i];
            prev = points[i];
        }
    }

    Vector3 Read() => property switch
    {
        ShakeProperty.LocalPosition => TransformOf().LocalPosition,
        ShakeProperty.Scale => TransformOf().LocalScale,
        ShakeProperty.AnchorPos => new Vector3(((RectTransform)subject).AnchoredPosition, 0f),
        _ => TransformOf().LocalEulerAngles,
    };

    void Write(Vector3 v)
    {
        switch (property)
        {
            case ShakeProperty.LocalPosition:
                TransformOf().LocalPosition = v;
                break;
            case ShakeProperty.Scale:
                TransformOf().LocalScale = v;
                break;
            case ShakeProperty.AnchorPos:
                ((RectTransform)subject).AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            default:
                // The offset was added to Euler degrees, so the sum is turned into a rotation only
                // here.
                TransformOf().LocalRotation = Quat.Euler(v);
                break;
        }
    }

    Transform TransformOf() => subject switch
    {
        Transform t => t,
        Component c => c.Transform,
        GameObject g => g.Transform,
        _ => throw new InvalidOperationException("shake subject has no transform"),
    };
}
