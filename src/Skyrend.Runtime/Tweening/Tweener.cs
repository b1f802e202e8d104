/*
 * Animates one property of an object, or a value behind a getter and setter, with every kind of
 * value carried as a Vector4. Startup reads the current value and fixes start, end and change;
 * Render works out the value for a given time from these, and Write stores it. Read and Write
 * switch on the same property and must agree on which component holds what. Startup overwrites the
 * end value, so PlayAgain puts the given one back before a new run.
 */
using System.Numerics;
using Skyrend.Runtime.UI;

namespace Skyrend.Runtime.Tweening;

public enum RotateMode
{
    /// <summary>Each angle takes the short way round (never more than 180 degrees).</summary>
    Fast,

    /// <summary>Angles move by the full difference, so 3600 degrees is ten full turns.</summary>
    FastBeyond360,
}

/// <summary>
/// Picks how Read and Write treat the Vector4. The end value must sit in the component that Write
/// uses: Y for AnchorPosY, W for GraphicAlpha, X for single numbers such as FillAmount or
/// CustomFloat. A property added here needs a case in both methods, or it falls through to the
/// custom vector delegates.
/// </summary>
internal enum TweenProperty
{
    AnchorPos,
    AnchorPosX,
    AnchorPosY,
    SizeDelta,
    Position,
    PositionX,
    PositionY,
    PositionZ,
    LocalPosition,
    LocalX,
    LocalY,
    LocalZ,
    Scale,
    Rotation,
    LocalRotation,
    GraphicColor,
    GraphicAlpha,
    FillAmount,
    GroupAlpha,
    SliderValue,
    CustomFloat,
    CustomVector,
}

/// <summary>A tween of one property from its value at the start to an end value.</summary>
public sealed class Tweener : Tween
{
    readonly TweenProperty property;
    /// <summary>
    /// The object that is read and written. It can differ from Target, which serves for matching
    /// and for noticing that the owner is gone.
    /// </summary>
    readonly EngineObject subject;
    /// <summary>
    /// The end as the caller gave it, kept because Startup may turn endValue into an absolute,
    /// swapped or unwrapped value.
    /// </summary>
    readonly Vector4 givenEnd;
    Vector4 startValue;
    Vector4 endValue;
    Vector4 change;
    internal bool relative;
    internal bool isFrom;
    internal RotateMode rotateMode;
    internal Func<float>? getFloat;
    internal Action<float>? setFloat;
    internal Func<Vector4>? getVector;
    internal Action<Vector4>? setVector;

    internal Tweener(TweenProperty property, EngineObject subject, Vector4 end, float duration)
    {
        this.property = property;
        this.subject = subject;
        endValue = givenEnd = end;
        // A negative duration becomes zero.
        this.duration = Math.Max(0f, duration);
        Target = subject;
    }

    /// <summary>
    /// Plays a finished (completed or killed) tweener again as the call that made it would make a new one: from the
    /// value the property has at its first step, with the settings given since. An owner that animates the same
    /// thing again and again keeps its tweener this way instead of making one each time. Nothing while it runs.
    /// </summary>
    public Tweener PlayAgain()
    {
        // A tweener inside a sequence is left alone even when finished, because its sequence
        // controls it.
        if (IsActive || inSequence)
        {
            return this;
        }
        // Needed for relative tweens. Moving by 5 from 10 leaves endValue at 15; a second run from
        // 15 would then end at 30 instead of 20.
        endValue = givenEnd;
        started = false;
        killed = false;
        completed = false;
        playing = true;
        position = 0f;
        completedLoops = 0;
        delayLeft = delay;
        // A tweener that was killed but not yet passed over by Step is still listed, and resetting
        // its state is enough to revive it in place.
        if (!registered)
        {
            TweenSystem.Current.Add(this);
        }
        return this;
    }

    /// <summary>The value at the start (read when the tween started).</summary>
    public Vector4 StartValue => startValue;

    public Vector4 EndValue => endValue;

    /// <summary>
    /// A null Target never counts as gone, so tweens made without one are not ended by this test.
    /// </summary>
    internal override bool TargetGone() => Target is not null && Target.IsDestroyed;

    internal override void Startup()
    {
        var current = Read();
        if (isFrom)
        {
            // The given value becomes the start and the current one the end. With 10 current and 4
            // given, it runs from 4 to 10; if relative, from 14 to 10.
            var from = relative ? current + endValue : endValue;
            startValue = from;
            endValue = current;
        }
        else
        {
            startValue = current;
            if (relative)
            {
                endValue = current + endValue;
            }
        }
        // Must come after start and end are settled, since it rewrites the end as start plus the
        // short difference. From 350 to 10 the difference is 20, so the end becomes 370 and the
        // turn passes through 360 instead of going back 340 degrees. FastBeyond360 skips this and
        // keeps the full difference.
        if (rotateMode == RotateMode.Fast && property is TweenProperty.Rotation or TweenProperty.LocalRotation)
        {
            endValue = new Vector4(
                startValue.X + Mathf.DeltaAngle(startValue.X, endValue.X),
                startValue.Y + Mathf.DeltaAngle(startValue.Y, endValue.Y),
                startValue.Z + Mathf.DeltaAngle(startValue.Z, endValue.Z),
                0f);
        }
        change = endValue - startValue;
        if (isFrom)
        {
            // Puts the property at its start value at once; otherwise it would keep showing its
            // old value until the next Render.
            Write(startValue);
        }
    }

    internal override void Render(float time, bool fire)
    {
        // Before Startup there is no start or change to work from, and a destroyed subject must
        // not be written to.
        if (!started || subject.IsDestroyed)
        {
            return;
        }
        // Locate splits the time into a loop number and a place within that loop. The value is
        // computed afresh from the start each time, so errors do not build up and the time may
        // also move backwards.
        var (loop, t) = Locate(time);
        var k = Easing.Evaluate(ease, t);
        var v = startValue + (change * k);
        if (loopType == LoopType.Incremental)
        {
            // Each finished loop shifts the range by one full change. From 0 with a change of 10,
            // halfway through loop 2 gives 5 + 20 = 25.
            v += change * loop;
        }
        Write(v);
    }

    /// <summary>
    /// Single-axis properties read the whole vector, so StartValue also carries the axes that Write
    /// leaves alone. The casts throw if the subject is not of the type the property needs.
    /// </summary>
    Vector4 Read()
    {
        switch (property)
        {
            case TweenProperty.AnchorPos:
            case TweenProperty.AnchorPosX:
            case TweenProperty.AnchorPosY:
                return new Vector4(((RectTransform)subject).AnchoredPosition, 0, 0);
            case TweenProperty.SizeDelta:
                return new Vector4(((RectTransform)subject).SizeDelta, 0, 0);
            case TweenProperty.Position:
            case TweenProperty.PositionX:
            case TweenProperty.PositionY:
            case TweenProperty.PositionZ:
                return new Vector4(TransformOf(subject).Position, 0);
            case TweenProperty.LocalPosition:
            case TweenProperty.LocalX:
            case TweenProperty.LocalY:
            case TweenProperty.LocalZ:
                return new Vector4(TransformOf(subject).LocalPosition, 0);
            case TweenProperty.Scale:
                return new Vector4(TransformOf(subject).LocalScale, 0);
            case TweenProperty.Rotation:
                return new Vector4(TransformOf(subject).EulerAngles, 0);
            case TweenProperty.LocalRotation:
                return new Vector4(TransformOf(subject).LocalEulerAngles, 0);
            case TweenProperty.GraphicColor:
            case TweenProperty.GraphicAlpha:
                // Alpha arrives in W, which is why GraphicAlpha can share this case and writes
                // back only v.W.
                return ((Graphic)subject).Color.ToVector4();
            case TweenProperty.FillAmount:
                return new Vector4(((Image)subject).FillAmount, 0, 0, 0);
            case TweenProperty.GroupAlpha:
                return new Vector4(((CanvasGroup)subject).Alpha, 0, 0, 0);
            case TweenProperty.SliderValue:
                return new Vector4(((Slider)subject).Value, 0, 0, 0);
            case TweenProperty.CustomFloat:
                return new Vector4(getFloat!(), 0, 0, 0);
            default:
                return getVector!();
        }
    }

    /// <summary>
    /// Stores the value in the subject. Single-axis cases change just their own component, so two
    /// tweens can drive X and Y of the same object at once.
    /// </summary>
    void Write(Vector4 v)
    {
        switch (property)
        {
            case TweenProperty.AnchorPos:
                ((RectTransform)subject).AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.AnchorPosX:
                ((RectTransform)subject).AnchoredX = v.X;
                break;
            case TweenProperty.AnchorPosY:
                ((RectTransform)subject).AnchoredY = v.Y;
                break;
            case TweenProperty.SizeDelta:
                ((RectTransform)subject).SizeDelta = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.Position:
                TransformOf(subject).Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.PositionX:
                {
                    var t = TransformOf(subject);
                    // The position is read again at each write, so movement of the other two axes
                    // since the start is kept.
                    var p = t.Position;
                    t.Position = p with { X = v.X };
                    break;
                }
            case TweenProperty.PositionY:
                {
                    var t = TransformOf(subject);
                    var p = t.Position;
                    t.Position = p with { Y = v.Y };
                    break;
                }
            case TweenProperty.PositionZ:
                {
                    var t = TransformOf(subject);
                    var p = t.Position;
                    t.Position = p with { Z = v.Z };
                    break;
                }
            case TweenProperty.LocalPosition:
                TransformOf(subject).LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.LocalX:
                {
                    var t = TransformOf(subject);
                    t.LocalPosition = t.LocalPosition with { X = v.X };
                    break;
                }
            case TweenProperty.LocalY:
                {
                    var t = TransformOf(subject);
                    t.LocalPosition = t.LocalPosition with { Y = v.Y };
                    break;
                }
            case TweenProperty.LocalZ:
                {
                    var t = TransformOf(subject);
                    t.LocalPosition = t.LocalPosition with { Z = v.Z };
                    break;
                }
            case TweenProperty.Scale:
                TransformOf(subject).LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.Rotation:
                // The angles are turned into a quaternion, so values beyond 360, such as the 370
                // Startup can produce, give the same pose as their wrapped form.
                TransformOf(subject).Rotation = Quat.Euler(v.X, v.Y, v.Z);
                break;
            case TweenProperty.LocalRotation:
                TransformOf(subject).LocalRotation = Quat.Euler(v.X, v.Y, v.Z);
                break;
            case TweenProperty.GraphicColor:
                ((Graphic)subject).Color = Color.FromVector4(v);
                break;
            case TweenProperty.GraphicAlpha:
                ((Graphic)subject).Alpha = v.W;
                break;
            case TweenProperty.FillAmount:
                ((Image)subject).FillAmount = v.X;
                break;
            case TweenProperty.GroupAlpha:
                ((CanvasGroup)subject).Alpha = v.X;
                break;
            case TweenProperty.SliderValue:
                ((Slider)subject).Value = v.X;
                break;
            case TweenProperty.CustomFloat:
                setFloat!(v.X);
                break;
            default:
                setVector!(v);
                break;
        }
    }

    /// <summary>
    /// Lets transform properties take a transform, any other component or a game object as subject.
    /// Anything else throws when the property is first read, in Startup, not when the tweener is
    /// made.
    /// </summary>
    static Transform TransformOf(EngineObject o) => o switch
    {
        Transform t => t,
        Component c => c.Transform,
        GameObject g => g.Transform,
        _ => throw new InvalidOperationException("tween subject has no transform"),
    };
}
