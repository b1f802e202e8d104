using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The menu's moves, named as the menu describes them. Every move first stops the object's running moves, so a
/// panel pressed open and shut quickly never has two slides fighting. Scaled time unless a move says unscaled.
/// </summary>
public static class Motion
{
    /// <summary>Slides a panel's anchored position.</summary>
    public static Tween Slide(RectTransform panel, Vector2 target, float seconds, Ease ease, bool unscaled, Action? done = null)
    {
        Tweens.Kill(panel);
        var t = panel.DOAnchorPos(target, seconds).SetEase(ease).SetUpdate(unscaled);
        if (done != null)
        {
            t.OnComplete(done);
        }
        return t;
    }

    /// <summary>The menu's wobble: a scale shake of strength 1, vibrato 10, randomness 90, fading out.</summary>
    public static Tween ShakeScale(GameObject go, float seconds, Action? done = null, int loops = 1)
    {
        Tweens.Kill(go.Transform);
        var t = go.Transform.DOShakeScale(seconds, 1f, 10, 90f, true);
        if (loops > 1)
        {
            t.SetLoops(loops, LoopType.Restart);
        }
        if (done != null)
        {
            t.OnComplete(done);
        }
        return t;
    }

    /// <summary>Scales to <paramref name="to"/> and back, linearly, <paramref name="loops"/> times there and back.</summary>
    public static Tween Pulse(GameObject go, float to, float seconds, int loops, Action? done = null)
    {
        Tweens.Kill(go.Transform);
        var t = go.Transform.DOScale(to, seconds).SetEase(Ease.Linear).SetLoops(loops, LoopType.Yoyo);
        if (done != null)
        {
            t.OnComplete(done);
        }
        return t;
    }

    /// <summary>Breathes between its scale and <paramref name="to"/> without end.</summary>
    public static Tween PulseForever(GameObject go, float to, float seconds)
    {
        Tweens.Kill(go.Transform);
        go.Transform.LocalScale = Vector3.One;
        return go.Transform.DOScale(to, seconds).SetLoops(-1, LoopType.Yoyo);
    }

    public static Tween ScaleTo(GameObject go, float to, float seconds, Ease ease, Action? done = null)
    {
        Tweens.Kill(go.Transform);
        var t = go.Transform.DOScale(to, seconds).SetEase(ease);
        if (done != null)
        {
            t.OnComplete(done);
        }
        return t;
    }

    /// <summary>Scales up to <paramref name="up"/> and back to 1: a tap's answer.</summary>
    public static Tween Punch(GameObject go, float up, float upSeconds, float downSeconds)
    {
        Tweens.Kill(go.Transform);
        go.Transform.LocalScale = Vector3.One;
        return Tweens.Sequence()
            .Append(go.Transform.DOScale(up, upSeconds))
            .Append(go.Transform.DOScale(1f, downSeconds))
            .SetTarget(go.Transform);
    }

    /// <summary>Moves a 3D model along its local x.</summary>
    public static Tween MoveLocalX(GameObject go, float x, float seconds, Ease ease)
    {
        Tweens.Kill(go.Transform);
        return go.Transform.DOLocalMoveX(x, seconds).SetEase(ease);
    }

    /// <summary>An icon flies to its place while growing from nothing, with an elastic landing.</summary>
    public static Tween FlyIn(RectTransform icon, Vector2 target, float seconds, Action done)
    {
        Tweens.Kill(icon);
        icon.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        return Tweens.Sequence()
            .Append(icon.DOAnchorPos(target, seconds).SetEase(Ease.OutElastic))
            .Join(icon.DOScale(1f, seconds).SetEase(Ease.OutElastic))
            .SetTarget(icon)
            .OnComplete(done);
    }

    public static void Kill(Component c) => Tweens.Kill(c.GameObject);
}
