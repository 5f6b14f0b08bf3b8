/*
 * Checks the time helpers, which are a timer, Unix timestamps, month texts, MonthDay and
 * KilnTimeSpan, and also a state machine with registered transitions. The timer tests share
 * MakeTimer, which starts a host and records the elapsed time at each change event; frames are
 * then stepped by hand, so no test waits for real time. The other tests need no host.
 */
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tests;

public sealed class TimeTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do with a using on
    /// the tuple's first item.
    /// </summary>
    private static (TestHost Host, KilnTimer Timer, List<float> Changes) MakeTimer()
    {
        var host = new TestHost();
        var timer = new SceneObject("timer").AddComponent<KilnTimer>();
        var changes = new List<float>();
        timer.TimeChanged += () => changes.Add(timer.ElapsedTime);
        return (host, timer, changes);
    }

    /// <summary>
    /// Whole seconds are cut towards zero: 0.9 to 1.1 goes from 0 to 1 and raises, while -0.5 and
    /// 0.5 both count as 0. Rounding down would give -1 and 0 and raise.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1.1f, 1)]
    [InlineData(1.1f, 1.9f, 0)]
    [InlineData(2.5f, 0.2f, 1)]
    [InlineData(-0.5f, 0.5f, 0)]
    public void ElapsedTimeRaisesOnlyWhenTheWholeSecondsChange(float from, float to, int raised)
    {
        var (host, timer, changes) = MakeTimer();
        using var _ = host;
        timer.ElapsedTime = from;
        // Setting the start value can raise an event of its own, for example 0 to 2.5, which must
        // not be counted.
        changes.Clear();

        timer.ElapsedTime = to;

        Assert.Equal(raised, changes.Count);
    }

    /// <summary>
    /// From 0.5 the whole second is 0 before and after the reset. From 3.2 it drops by three, but
    /// in a single event.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(3.2f, 1)]
    public void ResetRaisesOnlyWhenWholeSecondsHadPassed(float elapsed, int raised)
    {
        var (host, timer, changes) = MakeTimer();
        using var _ = host;
        timer.ElapsedTime = elapsed;
        changes.Clear();

        timer.Reset();

        Assert.Equal((0f, raised), (timer.ElapsedTime, changes.Count));
    }

    [Fact]
    public void ARunningTimerCountsScaledTimeOncePerSecond()
    {
        var (host, timer, changes) = MakeTimer();
        using var _ = host;
        host.Host.FrameStep = 0.25;
        host.Step();

        timer.ResetAndStart();
        // Twelve frames of 0.25 s make the 3 s expected below, with events at 1, 2 and 3. The
        // frames after Stop add nothing, nor do those after Resume, as the time scale is 0.
        host.Step(12);
        timer.Stop();
        host.Step(4);
        host.Engine.Time.TimeScale = 0;
        timer.Resume();
        host.Step(4);

        Assert.Equal(3f, timer.ElapsedTime, 3);
        Assert.Equal(3, changes.Count);
        Assert.Equal(TimeSpan.FromSeconds(3), timer.ElapsedTimeSpan);
        timer.Add(TimeSpan.FromSeconds(1.5));
        Assert.Equal(TimeSpan.FromMilliseconds(4500), timer.ElapsedTimeSpan);
    }

    /// <summary>
    /// Half a second before the epoch gives -1, not 0, so the result is rounded down and not cut
    /// towards zero.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00.999Z", 0)]
    [InlineData("1969-12-31T23:59:59.5Z", -1)]
    [InlineData("2001-09-09T01:46:40Z", 1000000000)]
    public void UnixTimestampsRoundDown(string utc, double expected)
    {
        var date = DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(expected, date.ToUnixTimestamp());
        // The same moment as local time must give the same number, so the conversion has to
        // respect the kind of the date.
        Assert.Equal(expected, date.ToLocalTime().ToUnixTimestamp());
    }

    [Fact]
    public void MonthTextsFollowTheCulture()
    {
        var date = new DateTime(2024, 3, 5);
        Assert.Equal("mars", date.GetLocalizedLongMonthNameOrDefault(new System.Globalization.CultureInfo("fr-FR")));
        // The invariant pattern may write the day as 05; the Replace accepts it with or without
        // the zero.
        Assert.Equal("March 5", date.GetLocalizedMonthDayStringOrDefault(System.Globalization.CultureInfo.InvariantCulture)?.Replace("05", "5"));
    }

    [Fact]
    public void MonthDaysIgnoreTheYearAndOrderThroughTheYear()
    {
        // 29 February is accepted because there is no year to rule it out, whereas 30 February
        // below exists in no year and throws.
        var leapDay = new MonthDay(2, 29);

        Assert.Equal("29/2", leapDay.ToString());
        Assert.Equal(new MonthDay(new DateTime(1999, 12, 31, 23, 0, 0)), new MonthDay(12, 31));
        Assert.True(new MonthDay(1, 1) < leapDay && leapDay < new MonthDay(12, 31));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MonthDay(2, 30));
    }

    [Fact]
    public void TimeSpansKeepTheirTicks()
    {
        // Both assignments use implicit conversions, one in each direction, and must keep the tick
        // count.
        KilnTimeSpan span = TimeSpan.FromMinutes(90);
        TimeSpan back = span;

        Assert.Equal(TimeSpan.FromMinutes(90).Ticks, span.ticks);
        Assert.Equal(TimeSpan.FromMinutes(90), back);
        Assert.Equal("01:30:00", span.ToString());
    }

    private enum State
    {
        A,
        B,
        C,
    }

    [Fact]
    public void TransitionsMustMatchExactlyOnceAndTheStateChangesFirst()
    {
        var machine = new TransitionStateMachine<State>(State.A);
        var ran = new List<string>();
        machine.AddTransition(null, State.B, () => ran.Add("any to B"));
        machine.AddTransition(State.A, State.B, () => ran.Add("A to B"));
        machine.AddTransition(State.B, State.C, () => ran.Add("B to C"));

        // Both the open transition and the one from A match, so neither action runs. The state has
        // already moved to B by the time of the exception.
        var ambiguous = Assert.Throws<InvalidOperationException>(() => machine.GoToState(State.B));
        Assert.Equal("Found more than 1 valid transition from A to B", ambiguous.Message);
        Assert.Equal((State.B, State.A), (machine.CurrentState, machine.PreviousState));

        machine.GoToState(State.C);
        // From C only the open transition leads to B, so there is one match and its action runs.
        machine.GoToState(State.B);
        Assert.Equal(["B to C", "any to B"], ran);
        // No transition leads to A, which throws, but again after the state has changed.
        Assert.Throws<ArgumentOutOfRangeException>(() => machine.GoToState(State.A));
        Assert.Equal((State.A, State.B), (machine.CurrentState, machine.PreviousState));
    }

    [Fact]
    public void AnOpenTransitionMatchesEveryChangeIncludingToItself()
    {
        var machine = new TransitionStateMachine<State>(State.C);
        var count = 0;
        machine.AddTransition(null, null, () => count++);

        // Going from C to C still counts as a change and runs the action.
        machine.GoToState(State.C);
        machine.GoToState(State.A);

        Assert.Equal(2, count);
        Assert.Equal(State.C, machine.PreviousState);
    }
}
