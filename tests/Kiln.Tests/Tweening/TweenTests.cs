/*
 * Checks the engine's tweens frame by frame: timing, start values, loops, callbacks, killing,
 * counts and refused settings. The constructor runs one frame before each test, and most tests
 * then make their tweens between frames, advance with StepTo or a number of host steps, and
 * compare the written value. Tweens made by ValueTween share the field _value, so a test that runs
 * several at once has to pause them or give the others variables of their own. Record writes
 * callbacks to _journal, whose order the tests compare.
 */
using System.Numerics;
using Kiln.Tweening;

namespace Kiln.Tests.Tweening;

public class TweenTests : IDisposable
{
    // Frames of 1/8 s: every time below is an exact sum of frame steps. A tween made between frames takes
    // its first (zero-length) step in the next frame, so tween time 0 is the second frame here.
    private const double Origin = 0.125;

    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameStep = 0.125, Draw = false });
    private readonly List<string> _journal = [];
    private float _value;

    /// <summary>
    /// This frame runs at time 0, so a tween made in a test body takes its zero-length step at
    /// 0.125, the value of Origin.
    /// </summary>
    public TweenTests() => _host.Step();

    public void Dispose() => _host.Dispose();

    private TweenManager Tweens => _host.Engine.Tweens;

    /// <summary>
    /// Linear easing keeps expected values simple: a tween from 0 to 10 over 1 s stands at 2.5
    /// after 0.25 s. The getter and setter both use _value, so a value the test assigns before the
    /// first step becomes the start value.
    /// </summary>
    private Tweener<float> ValueTween(float end, float duration) =>
        Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>Steps frames until the tweens made at the start have run for <paramref name="seconds"/>.</summary>
    private void StepTo(double seconds)
    {
        // The target is absolute, not relative to the last call: StepTo(0.25) followed by
        // StepTo(1) ends at tween time 1. From the start, StepTo(0.5) runs 5 frames, up to time
        // 0.625. The small tolerance keeps a rounding error from costing an extra frame.
        while (_host.Engine.Time.TimeSinceStartPrecise < Origin + seconds - 1e-9)
        {
            _host.Step();
        }
    }

    private void Record(Tween tween, string name)
    {
        // These assignments replace callbacks set earlier on the tween, so call this before adding
        // others.
        tween.OnStart = () => _journal.Add(name + ".start");
        tween.OnUpdate = () => _journal.Add(name + ".update");
        tween.OnStepComplete = () => _journal.Add(name + ".step");
        tween.OnComplete = () => _journal.Add(name + ".complete");
        tween.OnKill = () => _journal.Add(name + ".kill");
    }

    [Fact]
    public void ADelayedTweenStartsAfterItsDelayAndEndsExactlyOnTime()
    {
        _value = 2;
        var setterCalls = 0;
        var tween = Tweens.To(() => _value, v =>
        {
            setterCalls++;
            _value = v;
        }, 10, 1).SetEase(Ease.Linear).SetDelay(0.5f);

        // One frame before the delay ends, the setter must not have been called even once.
        StepTo(0.375);
        Assert.Equal(0, setterCalls);
        Assert.False(tween.HasStarted);

        StepTo(0.5);
        Assert.True(tween.HasStarted);
        Assert.Equal(2, tween.StartValue);
        // Half a second after the delay the value is 2 + (10 - 2) * 0.5 = 6.
        StepTo(1.0);
        Assert.Equal(6, _value, 4);
        // The tween has run for 0.875 of its 1 s here; the next frame brings it exactly to the
        // end, where it is killed because auto-kill was left on.
        StepTo(1.375);
        Assert.False(tween.IsComplete);
        StepTo(1.5);
        Assert.Equal(10, _value);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void TheStartValueIsReadWhenTheTweenFirstPlaysNotWhenItIsMade()
    {
        _value = 1;
        var tween = ValueTween(5, 1).Paused();
        _host.Step(4);
        _value = 3;
        tween.Play();
        // The first frame after Play has zero length: it reads the start value 3 but does not move
        // it. The 4 frames that follow add 0.5 s, giving 3 + (5 - 3) * 0.5 = 4.
        _host.Step();
        Assert.Equal(3, tween.StartValue);
        _host.Step(4);
        Assert.Equal(4, _value, 4);

        // Completing a tween that never played reads its start value at that moment.
        _value = -2;
        var never = ValueTween(6, 1).Paused();
        _value = 8;
        never.Complete();
        Assert.Equal(8, never.StartValue);
        Assert.Equal(6, _value);
    }

    [Fact]
    public void FromAndRelativeValuesAreResolvedAtTheStart()
    {
        _value = 100;
        var from = ValueTween(10, 1).SetFrom(0);
        // Paused so that its start value is not read yet. Both tweens write _value, and this one
        // has to start from where the other leaves it.
        var relative = Tweens.To(() => _value, v => _value = v, -360, 1).SetEase(Ease.Linear).SetRelative().Paused();
        // One zero-length frame and 4 of 1/8 s make half the duration, so the value is 5 and not
        // something derived from the 100 set above.
        _host.Step(5);
        Assert.Equal(0, from.StartValue);
        Assert.Equal(5, _value, 4);
        from.Kill();

        relative.Play();
        _host.Step();
        Assert.Equal(5, relative.StartValue, 4);
        // A relative end is added to the start value once that is known: 5 - 360 = -355.
        Assert.Equal(-355, relative.EndValue, 4);
    }

    [Fact]
    public void TheStartCallbackRunsBeforeTheStartValueIsRead()
    {
        _value = 0;
        // If the start value were read before the callback ran, it would be 0 and the halfway
        // value 5. With 4 read after the callback, halfway is 4 + (10 - 4) * 0.5 = 7.
        var tween = ValueTween(10, 1).WithOnStart(() => _value = 4);
        StepTo(0.5);
        Assert.Equal(4, tween.StartValue);
        Assert.Equal(7, _value, 4);
    }

    /// <summary>
    /// At 1.25 s a quarter of the second cycle has passed: Restart gives 2.5 and Yoyo, coming back
    /// from 10, gives 7.5. At 2.0 s the tween rests at the end of its last cycle, which is 10 for
    /// Restart and 0 for Yoyo.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.5, 5)]
    [InlineData(LoopType.Restart, 1.25, 2.5)]
    [InlineData(LoopType.Yoyo, 0.5, 5)]
    [InlineData(LoopType.Yoyo, 1.0, 10)]
    [InlineData(LoopType.Yoyo, 1.25, 7.5)]
    [InlineData(LoopType.Yoyo, 2.0, 0)]
    [InlineData(LoopType.Restart, 2.0, 10)]
    public void LoopsRestartOrMirrorEachCycle(LoopType loopType, double time, float expected)
    {
        var tween = ValueTween(10, 1).SetLoops(2, loopType);
        StepTo(time);
        Assert.Equal(expected, _value, 4);
        Assert.Equal(time >= 2, tween.IsKilled);
    }

    [Fact]
    public void EasesShapeTheValueAndYoyoMirrorsTheEaseInTime()
    {
        ValueTween(8, 1).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        // InQuad squares the progress: 8 * 0.5 * 0.5 = 2. On the way back at 1.5 s the same point
        // of the curve is reached from the other side, so the value is 2 again; easing the return
        // trip afresh would give 6.
        StepTo(0.5);
        Assert.Equal(2, _value, 4);
        StepTo(1.5);
        Assert.Equal(2, _value, 4);
    }

    [Fact]
    public void CallbacksRunInOrderWithOneStepPerCycleAndOneKill()
    {
        var tween = ValueTween(1, 0.25f).SetLoops(2);
        Record(tween, "t");
        // The cycles end at 0.25 s and 0.5 s. Running on to 1 s shows that nothing is called after
        // the kill.
        StepTo(1);
        // The frame that crosses into the second cycle shows the end of the first, then the start of the second.
        Assert.Equal(["t.start", "t.update", "t.update", "t.update", "t.step", "t.update", "t.update", "t.update", "t.step", "t.complete",
            "t.kill"], _journal);
    }

    [Theory]
    [InlineData(true, 10f, "t.complete,t.kill")]
    [InlineData(false, 2.5f, "t.kill")]
    public void KillWithCompletionJumpsToTheEndAndWithoutStaysWhereItIs(bool complete, float expectedValue, string expectedTail)
    {
        var tween = ValueTween(10, 1);
        Record(tween, "t");
        StepTo(0.25);
        // Drops the start and the updates so far, so that only the effects of the kill are
        // compared.
        _journal.Clear();

        tween.Kill(complete);
        // The second call must change nothing: the expected tail holds a single kill.
        tween.Kill(complete);

        Assert.Equal(expectedValue, _value, 4);
        // Jumping to the end may also report an update and a step, which this test leaves out of
        // the comparison.
        Assert.Equal(expectedTail.Split(','), _journal.Where(entry => !entry.EndsWith(".update") && !entry.EndsWith(".step")));
        StepTo(1.5);
        Assert.Equal(expectedValue, _value, 4);
    }

    [Fact]
    public void ATweenCanKillOrCompleteItselfFromItsOwnCallbacksAndHearsItsKillOnce()
    {
        var kills = 0;
        var updates = 0;
        // Declared apart from its assignment because the update callback below captures the
        // variable before the tween exists.
        Tweener<float>? tween = null;
        tween = ValueTween(10, 1).WithOnUpdate(() =>
        {
            updates++;
            if (updates == 3)
            {
                // Completing from inside the third update writes the end value and raises a fourth
                // update, in which the condition no longer holds, so the callback does not
                // recurse. The kills nested in the other callbacks find the tween already ending
                // and add no second OnKill.
                tween!.Kill(complete: true);
                tween.Kill();
            }
        });
        tween.OnComplete = () => tween.Kill();
        tween.OnKill = () =>
        {
            kills++;
            tween.Kill(complete: true);
        };

        StepTo(1);

        Assert.Equal(1, kills);
        Assert.Equal(10, _value);
        Assert.Equal(4, updates);
    }

    [Fact]
    public void AKillCallbackCanBeReadAndChainedAndRunsWhenAutoKillEndsTheTween()
    {
        var tween = ValueTween(1, 0.25f).WithOnKill(() => _journal.Add("first"));
        // Setting OnKill replaces the callback, so keeping the first one means reading it and
        // calling it from the new one.
        var previous = tween.OnKill;
        tween.OnKill = () =>
        {
            previous?.Invoke();
            _journal.Add("second");
        };
        StepTo(0.5);
        Assert.Equal(["first", "second"], _journal);
    }

    [Fact]
    public void WithoutAutoKillACompleteTweenStaysAndCanPlayBackwardsOrRestart()
    {
        var tween = ValueTween(10, 1).SetAutoKill(false).WithOnRewind(() => _journal.Add("rewind"));
        StepTo(1);
        Assert.True(tween is { IsComplete: true, IsActive: true, IsPlaying: false });

        tween.PlayBackwards();
        // Turning round costs a zero-length frame as well, so 5 frames move the tween back by 0.5
        // s, from 10 to 5, and 4 more bring it to 0.
        _host.Step(5);
        Assert.Equal(5, _value, 4);
        Assert.False(tween.IsComplete);
        _host.Step(4);
        Assert.Equal(0, _value, 4);
        Assert.Equal(["rewind"], _journal);
        Assert.False(tween.IsPlaying);

        tween.Restart();
        // Restarting gives one zero-length frame and two of 1/8 s: 0.25 s, or 2.5.
        _host.Step(3);
        Assert.Equal(2.5f, _value, 4);
    }

    [Fact]
    public void PausingHoldsTheValueAndPlayGoesOnFromThere()
    {
        var tween = ValueTween(10, 1);
        StepTo(0.25);
        tween.Pause();
        StepTo(2);
        Assert.Equal(2.5f, _value, 4);
        tween.Play();
        // The first frame after Play adds no time, so the long pause does not make the value jump.
        _host.Step();
        Assert.Equal(2.5f, _value, 4);
        _host.Step(2);
        Assert.Equal(5, _value, 4);
    }

    [Fact]
    public void CompletingAnEndlessTweenEndsTheCycleItIsIn()
    {
        var tween = ValueTween(10, 1).SetLoops(-1, LoopType.Yoyo).WithOnComplete(() => _journal.Add("complete"));
        StepTo(1.25);
        Assert.Equal(7.5f, _value, 4);
        // At 1.25 s the second cycle is on its way from 10 back to 0, so completing lands on 0 and
        // not on the end value 10.
        tween.Complete();
        Assert.Equal(0, _value, 4);
        Assert.Equal(["complete"], _journal);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void ThePlayingCountLeavesOutPausedCompleteAndKilledTweens()
    {
        ValueTween(1, 1);
        ValueTween(1, 1).SetDelay(5);
        ValueTween(1, 1).Paused();
        ValueTween(1, 1).SetAutoKill(false).Complete();
        ValueTween(1, 1).Kill();
        var sequence = Tweens.Sequence();
        sequence.Append(ValueTween(1, 1).Paused());

        // Playing are the plain tween, the one waiting out its delay and the sequence. The paused
        // and the completed but kept tween are active without playing; the tween inside the
        // sequence does not count on its own.
        Assert.Equal(3, Tweens.PlayingCount);
        Assert.Equal(5, Tweens.ActiveCount);
        StepTo(1);
        // The plain tween and the sequence have ended after 1 s, which leaves the delayed tween.
        Assert.Equal(1, Tweens.PlayingCount);
    }

    [Fact]
    public void AnEndlessLoopPlaysOnButNeverCountsAmongTheTweensThatEnd()
    {
        ValueTween(1, 1).SetLoops(-1);
        ValueTween(1, 1).SetLoops(3);
        ValueTween(1, 1);

        Assert.Equal((3, 2), (Tweens.PlayingCount, Tweens.PlayingFiniteCount));
        StepTo(2);
        // At 2 s the single cycle is over and the tween with 3 loops is in its last one; that ends
        // at 3 s.
        Assert.Equal((2, 1), (Tweens.PlayingCount, Tweens.PlayingFiniteCount));
        StepTo(10);
        Assert.Equal((1, 0), (Tweens.PlayingCount, Tweens.PlayingFiniteCount));
    }

    [Fact]
    public void KillByTargetTouchesOnlyThatTargetsTweens()
    {
        var a = new object();
        var b = new object();
        float x = 0, y = 0;
        Tweens.To(() => x, v => x = v, 4, 1).SetTarget(a);
        Tweens.To(() => y, v => y = v, 4, 1).SetTarget(b);
        // Lets both tweens start before one of them is killed.
        _host.Step();

        Assert.Equal(1, Tweens.Kill(a, complete: true));
        Assert.Equal(4, x);
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
    }

    [Fact]
    public void ATweenWhoseTargetComponentIsDestroyedStopsWriting()
    {
        var transform = new SceneObject("mover").Transform;
        var tween = transform.TweenLocalPosition(new Vector3(8, 0, 0), 1);
        StepTo(0.5);
        transform.SceneObject.Destroy();
        _host.Step(2);
        Assert.True(tween.IsKilled);
        Assert.Empty(_host.LoggedExceptions);
    }

    [Fact]
    public void UnscaledTweensRunWhileGameTimeIsStopped()
    {
        float scaled = 0, unscaled = 0;
        Tweens.To(() => scaled, v => scaled = v, 1, 1).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1, 1).SetEase(Ease.Linear).SetIgnoreTimeScale();
        _host.Engine.Time.TimeScale = 0;
        // Counts frames: the first has zero length for the unscaled tween and the other 4 give it
        // 0.5 s.
        _host.Step(5);
        Assert.Equal(0, scaled);
        Assert.Equal(0.5f, unscaled, 4);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndKillsOnlyItsOwnTween()
    {
        ValueTween(10, 1).WithOnUpdate(() => throw new InvalidOperationException("boom"));
        float other = 0;
        Tweens.To(() => other, v => other = v, 1, 1).SetEase(Ease.Linear);
        StepTo(0.5);
        // The callback would throw in each of the frames run here; a single log entry shows that
        // its tween was killed at the first throw.
        Assert.Single(_host.LoggedExceptions);
        Assert.Equal(0.5f, other, 4);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void TweensOfIntegersColoursAndRectanglesInterpolateEachPart()
    {
        var count = 0;
        var colour = Color.Black;
        var rect = new RectF(0, 0, 10, 10);
        Tweens.To(() => count, v => count = v, 5, 1).SetEase(Ease.Linear);
        Tweens.To(() => colour, v => colour = v, new Color(1, 0.5f, 0, 0), 1).SetEase(Ease.Linear);
        Tweens.To(() => rect, v => rect = v, new RectF(10, 20, 30, 50), 1).SetEase(Ease.Linear);
        StepTo(0.5);
        // Halfway from 0 to 5 is 2.5, and 3 shows rounding up at the half: truncation, or rounding
        // halves to even, would give 2.
        Assert.Equal(3, count);
        // Black starts with alpha 1, so alpha falls to 0.5 while red and green rise.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), colour);
        Assert.Equal(new RectF(5, 10, 20, 30), rect);
    }

    [Fact]
    public void ATweenMadeDuringComponentUpdatesStartsInTheSameFrame()
    {
        var host = new SceneObject("host").AddComponent<TweenStarter>();
        _host.Step();
        Assert.Equal(_host.Engine.Time.FrameCount, host.StartedInFrame);
        Assert.Equal(host.MadeInFrame, host.StartedInFrame);
    }

    [Fact]
    public void BadSettingsAreRefusedWithClearErrors()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTween(1, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTween(1, 1).SetDelay(float.NaN));
        // Zero cycles are refused, whereas -1 is accepted elsewhere as an endless loop.
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTween(1, 1).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.SetCapacity(-1, 0));
        Tweens.SetCapacity(200, 50);
        Assert.Equal((200, 50), (Tweens.TweenerCapacity, Tweens.SequenceCapacity));
    }

    private sealed class TweenStarter : Component
    {
        public int MadeInFrame;
        /// <summary>
        /// Starts at -1 so that a tween that never starts cannot pass for one started in a real
        /// frame.
        /// </summary>
        public int StartedInFrame = -1;

        /// <summary>
        /// Runs inside a frame, unlike the test bodies, which make their tweens between frames;
        /// that is why this tween can start without waiting for the next one.
        /// </summary>
        public override void OnFirstFrame()
        {
            MadeInFrame = Engine.Time.FrameCount;
            float v = 0;
            Engine.Tweens.To(() => v, x => v = x, 1, 1).WithOnStart(() => StartedInFrame = Engine.Time.FrameCount);
        }
    }
}
