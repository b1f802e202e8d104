/*
 * Checks easing curves, tweens and sequences by stepping the engine a fixed number of frames and
 * comparing the animated values with ones worked out by hand. A typical test makes an object,
 * starts a tween through one of its DO methods, runs some frames and reads the object back. The
 * engine, its clock, the active tweens and the random seed are global, so the constructor resets
 * and seeds them before each test and Dispose resets them after. Frame counts and durations belong
 * together: changing one means working out the expected values again.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Skyrend.Tests.UI;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Fifty frames make one second, so 25 frames cover a tween of 0.5 s.
    /// </summary>
    const float Dt = 0.02f;

    public TweenTests()
    {
        Engine.Reset();
        // A fixed seed gives the shake tests the same movement on each run, so their thresholds
        // cannot pass or fail by chance.
        GameRandom.Seed(7);
    }

    public void Dispose() => Engine.Reset();

    static RectTransform NewRect(string name = "rt") => new GameObject(name).AddComponent<RectTransform>();

    /// <summary>
    /// The InOut curves are checked on both sides of the middle: InOutQuad gives 2 * 0.25² = 0.125
    /// at 0.25 and 1 - 0.125 = 0.875 at 0.75. OutBounce touches 1 where its arcs meet, at 1/2.75
    /// and 2/2.75; between them, at 0.5, it is 7.5625 * (0.5 - 1.5/2.75)² + 0.75 = 0.765625.
    /// OutElastic first crosses 1 at a quarter of its 0.3 period, which is 0.075.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 2f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    public void Ease_KeyPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Ease_EveryCurveStartsAtZeroAndEndsAtOne()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
    }

    [Fact]
    public void OutElastic_OvershootsThenSettles()
    {
        // Both ends are left out of the samples, so the peak must come from the curve's swing.
        // Near 0.15 the swing adds about 2^-1.5 = 0.35 to 1, well over the limit.
        var max = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(Ease.OutElastic, i / 100f)).Max();
        Assert.True(max > 1.2f, $"peak {max}");
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 0.95f), 2);
    }

    [Fact]
    public void AnchorPos_MovesFromStartToEndOverItsDuration()
    {
        var rt = NewRect();
        rt.AnchoredPosition = new Vector2(-1000, 0);
        // A counter, not a flag, so that a second completion would show.
        var completed = 0;
        rt.DOAnchorPos(new Vector2(275, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Engine.Run(12, Dt);
        // Twelve frames are 0.24 s of 0.5 s, or 48 % of the 1275 units, which puts X at -388.
        Assert.Equal(-1000 + (1275 * 0.24f / 0.5f), rt.AnchoredPosition.X, 2);
        Engine.Run(13, Dt);
        // Compared without a tolerance: the last step must land on the end value itself, not on a
        // sum of frame steps.
        Assert.Equal(new Vector2(275, 0), rt.AnchoredPosition);
        Assert.Equal(1, completed);
        // Further frames must neither complete the tween again nor leave it in the active list.
        Engine.Run(10, Dt);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Restart ends each pass at 100. Yoyo ends at 0 after an even number of passes and at 100
    /// after an odd one. Incremental starts each pass where the last one ended, so three passes
    /// reach 300.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 100f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 100f)]
    [InlineData(LoopType.Incremental, 3, 300f)]
    public void Loops_CountAndEndValue(LoopType type, int loops, float endX)
    {
        var rt = NewRect();
        var steps = 0;
        var done = 0;
        rt.DOAnchorPosX(100f, 0.2f).SetLoops(loops, type).SetEase(Ease.Linear)
            .OnStepComplete(() => steps++).OnComplete(() => done++);
        // Five frames of 0.04 s are exactly one pass of 0.2 s.
        Engine.Run(5 * loops, 0.04f);
        Assert.Equal(loops, steps);
        Assert.Equal(1, done);
        Assert.Equal(endX, rt.AnchoredX, 3);
    }

    [Fact]
    public void Yoyo_ComesBackThroughTheSameValues()
    {
        var rt = NewRect();
        rt.DOAnchorPosX(100f, 1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.OutQuad);
        Engine.Run(25, Dt);
        var there = rt.AnchoredX;
        // The first reading is at 0.5 s and the second at 1.5 s, half-way back. OutQuad gives 75
        // at both only if the return plays the curve backwards; easing afresh from 100 to 0 would
        // give 25.
        Engine.Run(50, Dt);
        Assert.Equal(there, rt.AnchoredX, 2);
    }

    [Fact]
    public void EndlessYoyo_RunsUntilKilled()
    {
        var img = new GameObject("btn").AddComponent<Image>();
        var t = img.DOFade(0.8f, 1f).SetLoops(-1, LoopType.Yoyo);
        // Ten seconds are ten passes, so a loop count of -1 is seen to have no end.
        Engine.Run(500, Dt);
        Assert.True(t.IsActive);
        Assert.InRange(img.Alpha, 0.8f, 1f);
        // The tween was started on the Image but is killed through its game object. The result is
        // the number of tweens stopped.
        Assert.Equal(1, Tweens.Kill(img.GameObject));
        Assert.False(t.IsActive);
        var a = img.Alpha;
        Engine.Run(10, Dt);
        Assert.Equal(a, img.Alpha);
    }

    [Fact]
    public void ScaledTween_FreezesAtTimeScaleZero_UnscaledOneRuns()
    {
        var scaled = NewRect("scaled");
        var unscaled = NewRect("unscaled");
        scaled.DOAnchorPosY(100f, 0.5f).SetEase(Ease.Linear);
        unscaled.DOAnchorPosY(100f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        // Both tweens already exist when time stops, so the scale must be read at each step and
        // not only at creation.
        Time.TimeScale = 0f;
        Engine.Run(10, Dt);
        Assert.Equal(0f, scaled.AnchoredY);
        // Ten frames are 0.2 s of 0.5 s, hence 40 of 100 units.
        Assert.Equal(40f, unscaled.AnchoredY, 3);
        Time.TimeScale = 1f;
        // The frozen tween still has its whole 0.5 s to run, and 30 frames give it 0.6 s.
        Engine.Run(30, Dt);
        Assert.Equal(100f, scaled.AnchoredY, 3);
    }

    [Fact]
    public void ScaleShake_WobblesThenReturnsExactlyToRest()
    {
        var img = new GameObject("warning").AddComponent<Image>();
        img.Transform.LocalScale = new Vector3(1.5f);
        var done = false;
        img.DOShakeScale(0.5f, 1f, 10, 90f, true).OnComplete(() => done = true);
        var maxDev = 0f;
        // Stepped frame by frame to catch the largest deviation on the way; 25 frames are the full
        // 0.5 s.
        for (var i = 0; i < 25; i++)
        {
            Engine.Frame(Dt);
            maxDev = MathF.Max(maxDev, (img.Transform.LocalScale - new Vector3(1.5f)).Length());
        }
        Assert.True(done);
        Assert.True(maxDev > 0.3f, $"barely moved: {maxDev}");
        // The rest scale is 1.5, so a shake that returned to 1 or kept a small remainder would
        // fail this exact comparison.
        Assert.Equal(new Vector3(1.5f), img.Transform.LocalScale);
    }

    [Fact]
    public void Shake_IsRepeatableWithTheSameSeed()
    {
        float Sample()
        {
            // Each sample starts from a reset engine and its own seed, so nothing the first one
            // drew from the random source reaches the second.
            Engine.Reset();
            GameRandom.Seed(99);
            var rt = NewRect();
            rt.DOShakeAnchorPos(1f, 50f);
            Engine.Run(13, Dt);
            return rt.AnchoredX;
        }
        Assert.Equal(Sample(), Sample());
    }

    [Fact]
    public void Sequence_AppendRunsInTurn_JoinRunsAlongside()
    {
        var icon = NewRect("jingyan_img");
        icon.Transform.LocalScale = Vector3.Zero;
        var other = NewRect("b");
        var log = new List<string>();
        // The timeline is: move and scale together from 0 to 1 s, the callback at 1 s, the second
        // move from 1 to 2 s, and the other rect from 2 to 2.5 s.
        Tweens.Sequence()
            .Append(icon.DOAnchorPos(new Vector2(-135, 40), 1f).SetEase(Ease.Linear))
            .Join(icon.DOScale(1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("half"))
            .Append(icon.DOAnchorPosX(0f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("second")))
            .Append(other.DOAnchorPosY(10f, 0.5f))
            .OnComplete(() => log.Add("all"));
        Engine.Run(25, Dt);
        // At 0.5 s both joined tweens are half-way: -135 / 2 = -67.5, and a scale of 0.5.
        Assert.Equal(-67.5f, icon.AnchoredX, 2);
        Assert.Equal(0.5f, icon.Transform.LocalScale.X, 2);
        Engine.Run(25, Dt);
        Assert.Equal(["half"], log);
        Engine.Run(25, Dt);
        // The second move started from where the first ended.
        Assert.Equal(-67.5f, icon.AnchoredX, 2);
        // This passes the end at 2.5 s. The inner tween's own completion must come before the
        // sequence's.
        Engine.Run(60, Dt);
        Assert.Equal(["half", "second", "all"], log);
        Assert.Equal(10f, other.AnchoredY, 3);
    }

    [Fact]
    public void Rotate_BeyondFullTurns_TurnsTheWholeWay()
    {
        var dial = NewRect("_dial");
        dial.LocalRotationZ = 45f;
        // The target is an absolute angle of -3690 degrees, reached from 45, so the dial turns by
        // -3735 in all.
        dial.DORotate(new Vector3(0, 0, -3600f - 90f), 3f, RotateMode.FastBeyond360).SetEase(Ease.OutQuad);
        var total = 0f;
        var last = dial.LocalRotationZ;
        // 160 frames are 3.2 s, a little more than the 3 s turn.
        for (var i = 0; i < 160; i++)
        {
            Engine.Frame(Dt);
            var now = dial.LocalRotationZ;
            // DeltaAngle gives the shorter way round, so the sum is right only while a frame turns
            // less than 180 degrees. The fastest frame, at the start of OutQuad, turns about 2 *
            // 3735 / 3 * 0.02 = 50.
            total += Mathf.DeltaAngle(last, now);
            last = now;
        }
        Assert.Equal(-3600f - 90f - 45f, total, 1);
        // -3690 plus eleven full turns is 270.
        Assert.Equal(270f, Quat.ToEuler(dial.Transform.LocalRotation).Z, 2);
    }

    [Fact]
    public void Tween_DiesWithItsTarget_WithoutCompleting()
    {
        var rt = NewRect();
        var completed = false;
        var t = rt.DOAnchorPosX(100f, 1f).OnComplete(() => completed = true);
        Engine.Run(5, Dt);
        EngineObject.Destroy(rt.GameObject);
        // Sixty frames go past the tween's one second, so a completion that was still pending
        // would have fired by now.
        Engine.Run(60, Dt);
        Assert.False(t.IsActive);
        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_ByObject_StopsEveryTweenOfItsComponents_AndOnlyThose()
    {
        var a = new GameObject("a");
        var rt = a.AddComponent<RectTransform>();
        var img = a.AddComponent<Image>();
        var b = NewRect("b");
        rt.DOAnchorPosX(100f, 1f);
        img.DOFade(0f, 1f);
        a.Transform.DOScale(2f, 1f);
        b.DOAnchorPosX(100f, 1f);
        // The three are the rect's move, the image's fade and the transform's scale, all on
        // components of one object.
        Assert.Equal(3, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        Engine.Run(60, Dt);
        // No frame ran before the kill, so X never left its start.
        Assert.Equal(0f, rt.AnchoredX);
        Assert.Equal(100f, b.AnchoredX, 3);
    }

    [Fact]
    public void Kill_WithComplete_JumpsToTheEnd()
    {
        var rt = NewRect();
        var done = 0;
        rt.DOAnchorPosX(100f, 1f).OnComplete(() => done++);
        Engine.Run(3, Dt);
        // Killed through the component this time. With complete set, the value jumps to the end
        // and the completion is called at once, without another frame.
        Tweens.Kill(rt, complete: true);
        Assert.Equal(100f, rt.AnchoredX);
        Assert.Equal(1, done);
    }

    /// <summary>A kept tweener played again after it was killed half-way or ran to its end moves exactly as a new one
    /// made at that moment does (from the value then, through the same ease, to the same end), calling its completion
    /// again; played while still running, it carries on undisturbed.</summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(30, false)]
    public void PlayAgain_AfterKillOrEnd_MovesAsANewTweenWould(int framesFirst, bool kill)
    {
        var kept = NewRect("kept");
        var fresh = NewRect("fresh");
        var done = 0;
        var t = kept.DOScale(2f, 0.5f).SetEase(Ease.InQuad).OnComplete(() => done++);
        // Ten frames stop at 0.2 s of 0.5 s, while thirty run past the end.
        Engine.Run(framesFirst, Dt);
        if (kill)
        {
            kept.DOKill();
        }
        Assert.False(t.IsActive);
        // Both rects get a new start value after the first run, so a replay that kept its old
        // start would differ from the fresh tween at once.
        kept.Transform.LocalScale = fresh.Transform.LocalScale = new Vector3(0.5f);
        Assert.Same(t, t.PlayAgain());
        // Made before another frame runs, so both tweens take their first step together.
        fresh.DOScale(2f, 0.5f).SetEase(Ease.InQuad);
        for (var i = 0; i < 30; i++)
        {
            Engine.Run(1, Dt);
            Assert.Equal(fresh.Transform.LocalScale, kept.Transform.LocalScale);
            // Six frames in, a restart would put the kept tween behind the fresh one, and the next
            // comparison would fail.
            if (i == 5)
            {
                t.PlayAgain(); // running: no effect
            }
        }
        Assert.Equal(new Vector3(2f), kept.Transform.LocalScale);
        // The killed first run never completed, so only the replay counts; the run that reached
        // its end adds one more.
        Assert.Equal(kill ? 1 : 2, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void DelayedCall_WaitsOnItsClock()
    {
        var fired = 0;
        Tweens.DelayedCall(0.5f, () => fired++, unscaled: true);
        Time.TimeScale = 0f;
        // 24 frames are 0.48 s and 26 are 0.52 s. Checking on either side of 0.5 s keeps rounding
        // of the summed time out of the result.
        Engine.Run(24, Dt);
        Assert.Equal(0, fired);
        Engine.Run(2, Dt);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void ToastBlink_FadeRestartingSixTimes_EndsOpaqueAfterAboutTwoSeconds()
    {
        var toast = new GameObject("toast").AddComponent<Text>();
        toast.Color = new Color(1, 0, 0, 0);
        var ended = 0f;
        // Six passes of 0.3 s make 1.8 s. The comparison allows for completion falling on a whole
        // frame.
        toast.DOFade(1f, 0.3f).SetLoops(6, LoopType.Restart).OnComplete(() => ended = Time.Elapsed);
        Engine.Run(120, Dt);
        Assert.Equal(1.8f, ended, 1);
        Assert.Equal(new Color(1, 0, 0, 1), toast.Color);
    }

    [Fact]
    public void SteadyState_StepsWithoutAllocating()
    {
        var rects = Enumerable.Range(0, 50).Select(i => NewRect($"r{i}")).ToArray();
        foreach (var r in rects)
        {
            // Endless loops, so no tween finishes and leaves the list while allocations are
            // counted.
            r.DOAnchorPosX(100f, 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutCubic);
            r.DOScale(1.2f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        // These frames come before the count starts, so that one-time work of the first steps is
        // not measured.
        Engine.Run(5, Dt);
        var system = TweenSystem.Current;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // The tween system is stepped directly, which leaves the rest of the engine's frame
            // out of the measurement.
            system.Step(Dt, Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
