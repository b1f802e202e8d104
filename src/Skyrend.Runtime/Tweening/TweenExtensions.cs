using System.Numerics;
using Skyrend.Runtime.UI;

namespace Skyrend.Runtime.Tweening;

/// <summary>Settings of a tween, chained after it is made: <c>rt.DOAnchorPos(p, 0.5f).SetEase(Ease.OutBounce).SetUpdate(true)</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease)
        where T : Tween
    {
        t.ease = ease;
        return t;
    }

    /// <summary>Loop count (−1: endlessly) and kind. A back-and-forth with 2 loops goes there and back once.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        if (t.inSequence && loops < 0)
        {
            throw new InvalidOperationException("a tween in a sequence needs a finite loop count");
        }
        t.loops = loops == 0 ? 1 : loops;
        t.loopType = type;
        return t;
    }

    /// <summary>Seconds to wait before starting (same clock as the tween).</summary>
    public static T SetDelay<T>(this T t, float seconds)
        where T : Tween
    {
        t.delay = MathF.Max(0f, seconds);
        if (!t.started)
        {
            t.delayLeft = t.delay;
        }
        return t;
    }

    /// <summary>True: run on unscaled (real) time, so it moves while the game's time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled)
        where T : Tween
    {
        t.unscaled = unscaled;
        return t;
    }

    /// <summary>Plays from the given value to the current one instead (the value jumps there at the start).</summary>
    public static Tweener From(this Tweener t)
    {
        t.isFrom = true;
        return t;
    }

    /// <summary>Ties the tween's life to an object (it dies when that is destroyed) and lets Kill find it by that object.</summary>
    public static T SetTarget<T>(this T t, EngineObject target)
        where T : Tween
    {
        t.Target = target;
        return t;
    }

    public static T OnComplete<T>(this T t, Action call)
        where T : Tween
    {
        t.onComplete = call;
        return t;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action call)
        where T : Tween
    {
        t.onStepComplete = call;
        return t;
    }

}

/// <summary>Tweens of UI rectangles, transforms, graphics, canvas groups and sliders.</summary>
public static class TweenShortcuts
{
    public static Tweener DOAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Make(TweenProperty.AnchorPos, rt, new Vector4(end, 0, 0), duration);

    public static Tweener DOAnchorPosX(this RectTransform rt, float end, float duration) =>
        Make(TweenProperty.AnchorPosX, rt, new Vector4(end, 0, 0, 0), duration);

    public static Tweener DOAnchorPosY(this RectTransform rt, float end, float duration) =>
        Make(TweenProperty.AnchorPosY, rt, new Vector4(0, end, 0, 0), duration);

    public static ShakeTweener DOShakeAnchorPos(this RectTransform rt, float duration, float strength = 100f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Register(new ShakeTweener(ShakeProperty.AnchorPos, rt, duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut));

    public static Tweener DOLocalMoveX(this Component c, float end, float duration) =>
        Make(TweenProperty.LocalX, c, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Local scale of the component's object (UI objects included).</summary>
    public static Tweener DOScale(this Component c, Vector3 end, float duration) =>
        Make(TweenProperty.Scale, c, new Vector4(end, 0), duration);

    public static Tweener DOScale(this Component c, float end, float duration) =>
        Make(TweenProperty.Scale, c, new Vector4(end, end, end, 0), duration);

    /// <summary>The tweener <see cref="DOScale(Component, float, float)"/> would make, made finished and not playing:
    /// <see cref="Tweener.PlayAgain"/> plays it.</summary>
    public static Tweener DOScaleReady(this Component c, float end, float duration) =>
        new(TweenProperty.Scale, c, new Vector4(end, end, end, 0), duration) { completed = true, playing = false };

    /// <summary>World rotation to Euler degrees; <see cref="RotateMode.FastBeyond360"/> turns the full difference (many turns).</summary>
    public static Tweener DORotate(this Component c, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var t = Make(TweenProperty.Rotation, c, new Vector4(endEuler, 0), duration);
        t.rotateMode = mode;
        return t;
    }

    /// <summary>The tweener <see cref="DORotate"/> would make, made finished and not playing: <see cref="Tweener.PlayAgain"/>
    /// plays it. It can be made ahead at load, even for a parked copy.</summary>
    public static Tweener DORotateReady(this Component c, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        new(TweenProperty.Rotation, c, new Vector4(endEuler, 0), duration) { rotateMode = mode, completed = true, playing = false };

    public static Tweener DOLocalRotate(this Component c, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var t = Make(TweenProperty.LocalRotation, c, new Vector4(endEuler, 0), duration);
        t.rotateMode = mode;
        return t;
    }

    /// <summary>Shakes the local position about its start and returns there.</summary>
    public static ShakeTweener DOShakePosition(this Component c, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        c.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTweener DOShakePosition(this Component c, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Register(new ShakeTweener(ShakeProperty.LocalPosition, c, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>Shakes the local scale about its start and returns there (a "strength 1, vibrato 10, randomness 90" wobble).</summary>
    public static ShakeTweener DOShakeScale(this Component c, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Register(new ShakeTweener(ShakeProperty.Scale, c, duration, new Vector3(strength), vibrato, randomness, fadeOut));

    /// <summary>Alpha of an image or text.</summary>
    public static Tweener DOFade(this Graphic g, float endAlpha, float duration) =>
        Make(TweenProperty.GraphicAlpha, g, new Vector4(0, 0, 0, endAlpha), duration);

    public static Tweener DOFillAmount(this Image image, float end, float duration) =>
        Make(TweenProperty.FillAmount, image, new Vector4(end, 0, 0, 0), duration);

    public static Tweener DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        Make(TweenProperty.GroupAlpha, group, new Vector4(endAlpha, 0, 0, 0), duration);

    /// <summary>Stops every tween of this component's object (see <see cref="Tweens.Kill"/>).</summary>
    public static int DOKill(this Component c, bool complete = false) => Tweens.Kill(c.GameObject, complete);

    public static int DOKill(this GameObject go, bool complete = false) => Tweens.Kill(go, complete);

    static Tweener Make(TweenProperty p, EngineObject subject, Vector4 end, float duration)
    {
        if (subject is null || subject.IsDestroyed)
        {
            throw new ArgumentNullException(nameof(subject), "cannot tween a missing or destroyed object");
        }
        return Tweens.Register(new Tweener(p, subject, end, duration));
    }
}
