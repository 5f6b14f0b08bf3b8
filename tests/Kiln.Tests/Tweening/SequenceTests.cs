/*
 * Checks sequences, which place tweens, callbacks and pauses on one timeline and drive them
 * together. Most tests build children over three shared float slots, hand them to a sequence, step
 * the host to a given time and compare the slots and the journal of callbacks. The constructor
 * runs one frame first, so a sequence made in a test takes its zero-length first step in the
 * second frame, at Origin. Children have to be added before the sequence starts.
 */
using Kiln.Tweening;

namespace Kiln.Tests.Tweening;

public class SequenceTests : IDisposable
{
    // As in the tween tests: 1/8 s frames, and tween time 0 is the frame after the one the tweens were made in.
    private const double Origin = 0.125;

    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameStep = 0.125, Draw = false });
    private readonly List<string> _journal = [];
    /// <summary>
    /// No child starts from or ends at -1, so a slot that still holds it has not been written by a
    /// tween.
    /// </summary>
    private readonly float[] _values = [-1, -1, -1];

    public SequenceTests() => _host.Step();

    public void Dispose() => _host.Dispose();

    private TweenManager Tweens => _host.Engine.Tweens;

    /// <summary>A paused linear tween of one slot of <see cref="_values"/>.</summary>
    private Tweener<float> Slot(int index, float from, float to, float duration) =>
        Tweens.To(() => _values[index], v => _values[index] = v, to, duration).SetFrom(from).SetEase(Ease.Linear).Paused();

    /// <summary>
    /// Time moves forward only: a target already reached takes no step. The small slack keeps a
    /// rounding error from adding a frame.
    /// </summary>
    private void StepTo(double seconds)
    {
        while (_host.Engine.Time.TimeSinceStartPrecise < Origin + seconds - 1e-9)
        {
            _host.Step();
        }
    }

    [Fact]
    public void AppendInsertAndJoinPlaceTweensAndCallbacksOnOneTimeline()
    {
        // Slot 0 runs from 0 to 1 and slot 1 from 0.5 to 1.5. Join uses the start of the tween
        // added just before, so slot 2 runs from 0.5 to 1. The appended callback lands at the end,
        // 1.5, while the inserted one leaves the length alone.
        var sequence = Tweens.Sequence()
            .Append(Slot(0, 0, 10, 1))
            .Insert(0.5f, Slot(1, 0, 10, 1))
            .Join(Slot(2, 0, 4, 0.5f))
            .AppendCallback(() => _journal.Add("end callback"))
            .InsertCallback(0.25f, () => _journal.Add("quarter callback"));
        Assert.Equal(1.5f, sequence.Duration);

        StepTo(0.25);
        Assert.Equal([2.5f, -1, -1], _values);
        Assert.Equal(["quarter callback"], _journal);

        StepTo(0.75);
        // At 0.75 slots 1 and 2 are both 0.25 s in: a quarter of 10 is 2.5, and half of 4 is 2.
        Assert.Equal([7.5f, 2.5f, 2], _values);

        StepTo(1.5);
        Assert.Equal([10, 10, 4], _values);
        Assert.Equal(["quarter callback", "end callback"], _journal);
        Assert.True(sequence.IsKilled);
    }

    [Fact]
    public void TheSequenceEaseWarpsTheWholeTimelineIncludingNestedSequences()
    {
        // The inner sequence fills outer time 1 to 2. The ease bends the outer clock, which then
        // drives the inner one; with a linear outer sequence, slot 0 would stand at 5 at time 1.5.
        var inner = Tweens.Sequence().Append(Slot(0, 0, 10, 1)).Paused();
        Tweens.Sequence().AppendInterval(1).Append(inner).SetEase(Ease.InQuad);

        // Outer time 1.5 of 2 is eased to 0.5625 x 2 = 1.125: 0.125 into the inner sequence.
        StepTo(1.5);
        Assert.Equal(1.25f, _values[0], 4);
        StepTo(2);
        Assert.Equal(10, _values[0]);
    }

    [Fact]
    public void AChildReadsItsStartValueWhenTheSequenceReachesIt()
    {
        // No SetFrom here, so the start value must come from the getter, and not before the
        // sequence reaches the tween at 1. The slot is changed from -1 to 6 in between; halfway
        // from 6 to 10 is 8.
        var late = Tweens.To(() => _values[1], v => _values[1] = v, 10, 1).SetEase(Ease.Linear).Paused();
        Tweens.Sequence().AppendInterval(1).Append(late);
        StepTo(0.5);
        _values[1] = 6;
        StepTo(1);
        Assert.Equal(6, late.StartValue);
        StepTo(1.5);
        Assert.Equal(8, _values[1], 4);
    }

    [Fact]
    public void RestartLoopsReturnChildrenToTheirStartAndRunCallbacksEachCycle()
    {
        Tweens.Sequence()
            .Append(Slot(0, 0, 10, 0.5f))
            .Append(Slot(1, 0, 10, 0.5f))
            .AppendCallback(() => _journal.Add("cycle end"))
            .SetLoops(2);

        StepTo(0.75);
        Assert.Equal([10, 5, -1], _values);
        StepTo(1.25);
        // A quarter second into the second cycle slot 0 is at 5 again, and slot 1 is back at its
        // start, 0, though its own turn has not come. Without that reset it would still show 10
        // from the first cycle.
        Assert.Equal([5, 0, -1], _values);
        StepTo(2);
        Assert.Equal([10, 10, -1], _values);
        Assert.Equal(["cycle end", "cycle end"], _journal);
    }

    [Fact]
    public void AYoyoSequencePlaysItsChildrenBackwardsOnTheWayBack()
    {
        Tweens.Sequence().Append(Slot(0, 0, 10, 0.5f)).Append(Slot(1, 0, 10, 0.5f)).SetLoops(2, LoopType.Yoyo);
        // Time 1.25 is 0.25 into the way back, which is position 0.75 on the timeline: slot 1 is
        // half done and slot 0 still at its end. Time 1.75 mirrors to 0.25.
        StepTo(1.25);
        Assert.Equal([10, 5, -1], _values);
        StepTo(1.75);
        Assert.Equal([5, 0, -1], _values);
    }

    [Fact]
    public void CompletingASequenceThatNeverPlayedFinishesEveryChildOnceAndKillingItKillsEachOnce()
    {
        // Auto-kill is off so that the completed sequence remains and its kill can be watched
        // separately.
        var sequence = Tweens.Sequence().SetAutoKill(false).Paused();
        for (var i = 0; i < 2; i++)
        {
            // Declared inside the loop, so the callbacks of each child capture their own name.
            var name = "child" + i;
            var child = Slot(i, 0, i + 1, 1).WithOnComplete(() => _journal.Add(name + ".complete"))
                .WithOnKill(() => _journal.Add(name + ".kill"));
            sequence.Append(child);
        }
        sequence.OnComplete = () => _journal.Add("sequence.complete");
        sequence.OnKill = () => _journal.Add("sequence.kill");

        // The second call finds the sequence complete and runs no callback again. Children finish
        // before the sequence reports its own completion.
        sequence.Complete();
        sequence.Complete();
        Assert.Equal([1, 2, -1], _values);
        Assert.Equal(["child0.complete", "child1.complete", "sequence.complete"], _journal);

        _journal.Clear();
        sequence.Kill();
        // Asking for completion on a killed sequence does nothing, so no further entry appears.
        sequence.Kill(complete: true);
        Assert.Equal(["child0.kill", "child1.kill", "sequence.kill"], _journal);
    }

    [Fact]
    public void AChildCallbackCanKillTheWholeSequenceMidStep()
    {
        // Declared first because the child's callback needs the sequence, which is built from that
        // child. The callback runs at 0.25, the moment the second child would begin; slot 1 stays
        // at -1, so the rest of that step is dropped.
        Sequence? sequence = null;
        var first = Slot(0, 0, 1, 0.25f).WithOnComplete(() => sequence!.Kill());
        sequence = Tweens.Sequence().Append(first).Append(Slot(1, 0, 1, 0.25f)).WithOnKill(() => _journal.Add("killed"));
        StepTo(1);
        Assert.Equal([1, -1, -1], _values);
        Assert.Equal(["killed"], _journal);
        Assert.Empty(_host.LoggedExceptions);
    }

    [Fact]
    public void SequencesRefuseChangesOnceStartedAndChildrenRefuseTheirOwnControl()
    {
        // A child belongs to one sequence, which alone drives it: playing it, killing it or adding
        // it elsewhere is refused.
        var child = Slot(0, 0, 1, 1);
        var sequence = Tweens.Sequence().Append(child);
        Assert.Throws<InvalidOperationException>(() => child.Kill());
        Assert.Throws<InvalidOperationException>(() => child.Play());
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(child));
        // An endless child has no length, so nothing could be placed after it. This is a bad
        // argument, not a bad state, hence the other exception type; Assert.Throws demands the
        // exact type.
        Assert.Throws<ArgumentException>(() => sequence.Append(Slot(1, 0, 1, 1).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));

        var started = Tweens.To(() => 0f, _ => { }, 1, 1);
        // This step starts both the free tween and the sequence. From here the tween can no longer
        // be adopted, and the sequence accepts no more parts.
        _host.Step();
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(started));
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Sequence().Insert(-1, Slot(2, 0, 1, 1)));
    }
}
