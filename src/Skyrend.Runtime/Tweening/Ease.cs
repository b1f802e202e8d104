/*
 * Turns a time fraction into a value fraction without keeping any state. Evaluate picks the curve
 * by enum value, works out most of them inline and hands bounce and elastic to helpers, whose "in"
 * forms are the "out" curve mirrored. Sequence and ShakeTweener pass it the fraction from
 * Tween.Locate, which is already clamped to 0..1; nothing is clamped here. Back and elastic curves
 * leave 0..1 on the way, so code using the result must accept values outside that range.
 */
namespace Skyrend.Runtime.Tweening;

/// <summary>Easing curves: time fraction 0..1 in, value fraction out (0 at the start, 1 at the end).</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    OutElastic,
    InElastic,
}

public static class Easing
{
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return -t * (t - 2f);
            case Ease.InOutQuad:
                // The halves meet at t = 0.5: 2 × 0.25 = 0.5 and -1 + 3 × 0.5 = 0.5.
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = t - 1f;
                    return (u * u * u) + 1f;
                }
            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                    {
                        return 4f * t * t * t;
                    }
                    // u runs from -1 to 0 over the second half, so the curve goes on from 0.5 to
                    // 1; t = 0.75 gives u = -0.5 and 0.9375.
                    var u = (2f * t) - 2f;
                    return (0.5f * u * u * u) + 1f;
                }
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                {
                    var u = t - 1f;
                    return 1f - (u * u * u * u);
                }
            case Ease.InOutQuart:
                {
                    if (t < 0.5f)
                    {
                        return 8f * t * t * t * t;
                    }
                    var u = t - 1f;
                    return 1f - (8f * u * u * u * u);
                }
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InBack:
                // Negative until t is about 0.63 (1.70158 / 2.70158), so the value first backs
                // away from its start.
                return t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot)) + 1f;
                }
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) * 0.5f : (OutBounce((2f * t) - 1f) * 0.5f) + 0.5f;
            case Ease.OutElastic:
                return OutElastic(t);
            case Ease.InElastic:
                return 1f - OutElastic(1f - t);
            // An undefined enum value plays as linear instead of throwing.
            default:
                return t;
        }
    }

    static float OutBounce(float t)
    {
        // N is D squared, so the first arc reaches exactly 1 at t = 1 / D.
        const float N = 7.5625f;
        const float D = 2.75f;
        if (t < 1f / D)
        {
            return N * t * t;
        }
        if (t < 2f / D)
        {
            // Centres the parabola on this arc: it dips to 0.75 in the middle and is back at 1 at
            // both edges, where t is 0.5 / D from the centre.
            t -= 1.5f / D;
            return (N * t * t) + 0.75f;
        }
        if (t < 2.5f / D)
        {
            t -= 2.25f / D;
            return (N * t * t) + 0.9375f;
        }
        t -= 2.625f / D;
        return (N * t * t) + 0.984375f;
    }

    /// <summary>Amplitude 1 and a period of 0.3 of the duration: overshoots, rings down and settles at 1.</summary>
    static float OutElastic(float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        // The formula gives about 1.0005 at t = 1, so the end is returned exactly.
        if (t >= 1f)
        {
            return 1f;
        }
        const float P = 0.3f;
        const float S = P / 4f;
        return (MathF.Pow(2f, -10f * t) * MathF.Sin((t - S) * (2f * MathF.PI) / P)) + 1f;
    }
}
