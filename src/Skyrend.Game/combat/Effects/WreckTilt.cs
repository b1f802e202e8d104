using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;

namespace Vardo.Skyrend;

/// <summary>
/// Tips a sinking wreck over in its first two seconds. The wreck is a pooled copy: its tween is kept from life to
/// life and played again, so a kill makes no tween object.
/// </summary>
public sealed class WreckTilt : Component, IPoolReset, IPoolPrepare
{
    public static readonly Vector3 Tilt = new(-10f, 30f, -30f);

    public const float Seconds = 2f;

    [NotCopied]
    Tweener? tween;

    public void Play()
    {
        if (tween != null && ReferenceEquals(tween.Target, Transform))
        {
            tween.PlayAgain();
            return;
        }
        tween = Transform.DORotate(Tilt, Seconds);
    }

    /// <summary>Each copy made at load has its tween already, so even its first kill makes none.</summary>
    void IPoolPrepare.PrepareForPool() => tween = Transform.DORotateReady(Tilt, Seconds);

    /// <summary>Keeps the tween: that is the point of parking.</summary>
    void IPoolReset.ResetForPool()
    {
    }
}
