/*
 * Tests what happens within one engine frame: the order of its phases, failing systems and the
 * clock, along with the seeded random source and per-frame input. The phase tests have systems, a
 * renderer and components write into one shared journal, whose order is then compared. The input
 * tests queue events on the host's input and step, because the state changes only when a frame
 * takes the events in.
 */
using System.Collections;

namespace Kiln.Tests;

public class FrameTests : IDisposable
{
    private readonly List<string> _journal = [];
    private readonly HeadlessHost _host;

    public FrameTests() => _host = new HeadlessHost();

    public void Dispose() => _host.Dispose();

    private sealed class JournalSystem(List<string> journal, string name) : IFrameSystem
    {
        public void RunFrame(Engine engine) => journal.Add(name);
    }

    /// <summary>
    /// Writes a single entry per frame, from BeginFrame, so the journal shows when drawing starts
    /// and not what is drawn.
    /// </summary>
    private sealed class JournalRenderer(List<string> journal) : IRenderer
    {
        public System.Numerics.Vector2 MeasureText(string text, Font font, float size) => default;

        public void BeginFrame(int width, int height, Color background) => journal.Add("draw");

        public void DrawMesh(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
        {
        }

        public void DrawRectangle(RectF rect, Color color)
        {
        }

        public void DrawRoundedRectangle(RectF rect, float radius, Color color)
        {
        }

        public void DrawText(string text, Font font, System.Numerics.Vector2 position, float size, Color color)
        {
        }

        public void SetClipRect(RectF? rect)
        {
        }

        public void EndFrame()
        {
        }
    }

    private sealed class Actor : Component
    {
        public List<string> Journal = [];
        /// <summary>
        /// Turned off for the doomed actor, so the entry about input can come only from the live
        /// one.
        /// </summary>
        public bool WatchesInput = true;

        public override void OnFrame()
        {
            if (WatchesInput && Engine.Input.GetKeyDown(Key.Enter))
            {
                Journal.Add("update sees input");
            }
        }

        /// <summary>
        /// Called by name through Invoke, so it has no direct caller.
        /// </summary>
        public void Delayed() => Journal.Add("delayed call");

        public override void OnTeardown() => Journal.Add("destroy");
    }

    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        var engine = _host.Engine;
        engine.Renderer = new JournalRenderer(_journal);
        // Layout is registered before the phases that run ahead of it, which shows that the phase
        // and not the order of registration decides.
        engine.AddFrameSystem(FramePhase.Layout, new JournalSystem(_journal, "layout"));
        engine.AddFrameSystem(FramePhase.Tweens, new JournalSystem(_journal, "tweens"));
        engine.AddFrameSystem(FramePhase.UiDispatch, new JournalSystem(_journal, "ui dispatch"));
        IEnumerator Routine()
        {
            // Holds the entry back until the routines phase; without a yield it could be written
            // as soon as the routine starts.
            yield return null;
            _journal.Add("routine");
        }
        // Asking for a destruction stops what the doomed actor scheduled at once.
        var doomed = new SceneObject().AddComponent(new Actor { Journal = _journal, WatchesInput = false });
        doomed.StartRoutine(Routine());
        // A delay of 0 is due in the very next frame, not at once.
        doomed.Invoke(nameof(Actor.Delayed), 0);
        // Only asks for the destruction; the teardown itself runs inside the frame, after the
        // tweens and before layout.
        doomed.SceneObject.Destroy();
        var actor = new SceneObject().AddComponent(new Actor { Journal = _journal });
        actor.StartRoutine(Routine());
        actor.Invoke(nameof(Actor.Delayed), 0);
        _host.Input.TapKey(Key.Enter);

        _host.Step();

        // Routine and delayed call appear once, from the live actor, as the doomed one's were
        // cancelled. Its teardown gives the destroy entry.
        Assert.Equal(["ui dispatch", "update sees input", "routine", "delayed call", "tweens", "destroy", "layout", "draw"], _journal);
    }

    [Fact]
    public void AFailingSystemIsLoggedAndTheLaterPhasesStillRun()
    {
        // Dispatch runs before layout, so the layout entry proves that the frame went on after the
        // exception.
        _host.Engine.AddFrameSystem(FramePhase.UiDispatch, new FailingSystem());
        _host.Engine.AddFrameSystem(FramePhase.Layout, new JournalSystem(_journal, "layout"));
        _host.Step();
        Assert.Equal(["layout"], _journal);
        Assert.Single(_host.LoggedExceptions);
    }

    private sealed class FailingSystem : IFrameSystem
    {
        public void RunFrame(Engine engine) => throw new InvalidOperationException("system failed");
    }

    [Fact]
    public void TimeAdvancesByTheClockScaledClampedAndCounted()
    {
        var time = _host.Engine.Time;
        _host.Step();
        // The first frame has no earlier one to measure from, so its delta is 0.
        Assert.Equal((1, 0f), (time.FrameCount, time.DeltaTime));

        time.TimeScale = 2;
        // 0.05 s at a scale of 2 gives a scaled delta of 0.1, while the unscaled one stays 0.05.
        _host.Clock.Advance(0.05);
        _host.Engine.RunFrame();
        Assert.Equal(0.05f, time.UnscaledDeltaTime, 5);
        Assert.Equal(0.1f, time.DeltaTime, 5);
        Assert.Equal(0.1f, time.TimeSinceStart, 5);

        // A scale of 0 stops scaled time: the delta is 0 and the time since start stays 0.1, yet
        // frames are still counted. The 10 s jump shows that even the unscaled delta is capped at
        // the maximum.
        time.TimeScale = 0;
        _host.Clock.Advance(10);
        _host.Engine.RunFrame();
        Assert.Equal(time.MaximumDeltaTime, time.UnscaledDeltaTime, 5);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.1f, time.TimeSinceStart, 5);
        Assert.Equal(3, time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1);
    }

    [Fact]
    public void TheTickCountFollowsTheInjectedClock()
    {
        // Taken as a difference, so the clock's starting value does not matter. No frame runs in
        // between: the tick count reads the clock directly, in milliseconds.
        var before = _host.Engine.Time.TickCount;
        _host.Clock.Advance(1.5);
        Assert.Equal(1500, _host.Engine.Time.TickCount - before);
    }
}

/// <summary>
/// Checks the bounds of the random ranges and that a seed fixes the sequence.
/// </summary>
public class SharedRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    public void IntegerRangesExcludeTheMaximumAndReachEveryOtherValue(int min, int max)
    {
        // The fixed seed makes the draws repeat from run to run, so the test cannot fail by
        // chance.
        var random = new SharedRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(min, max);
            // InRange includes both ends, so the excluded maximum is written as max - 1.
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }
        // As no value lies outside the range, a count of max - min means that each was reached: 10
        // for -5 to 5.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void EmptyRangesGiveTheMinimumAndFloatRangesIncludeBothEnds()
    {
        var random = new SharedRandom(1);
        Assert.Equal(5, random.Range(5, 5));
        // A maximum below the minimum is treated as an empty range and does not throw.
        Assert.Equal(5, random.Range(5, 2));
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(random.Range(2f, 3f), 2f, 3f);
        }
        Assert.Equal(4f, random.Range(4f, 4f));
    }

    [Fact]
    public void ASeedFixesTheSequence()
    {
        var a = new SharedRandom(7);
        var b = new SharedRandom(8);
        // ToArray draws the eight numbers now. A lazy query would draw them only at the
        // comparison, after the reseeding.
        var first = Enumerable.Range(0, 8).Select(_ => a.Range(0, 1000)).ToArray();
        a.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => a.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 8).Select(_ => b.Range(0, 1000)));
    }
}

/// <summary>
/// Checks how queued pointer, key and text events become the state of a single frame.
/// </summary>
public class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private InputState State => _host.Engine.Input;

    [Fact]
    public void APressAndReleaseInOneFrameBothCountAndHeldStateCarriesOver()
    {
        // Press and release both arrive before the step, so a state that looked only at the final
        // button position would miss the click.
        _host.Input.PointerDown(10, 20);
        _host.Input.ReleaseButton();
        _host.Step();
        Assert.True(State.GetMouseButtonDown(0));
        Assert.True(State.GetMouseButtonUp(0));
        Assert.False(State.GetMouseButton(0));

        _host.Input.PointerDown(30, 40);
        _host.Step();
        _host.Input.MovePointer(35, 40);
        _host.Step();
        Assert.True(State.GetMouseButton(0));
        Assert.False(State.GetMouseButtonDown(0));
        // The delta is the movement since the previous frame, from (30, 40) to (35, 40).
        Assert.Equal(new System.Numerics.Vector2(5, 0), State.PointerDelta);
        Assert.Equal(TouchPhase.Moved, State.GetTouch(0).Phase);

        _host.Input.ReleaseButton();
        _host.Step();
        // An ended touch is still reported for one frame, so that its end can be seen, and is gone
        // in the next.
        Assert.Equal(TouchPhase.Ended, State.GetTouch(0).Phase);
        _host.Step();
        Assert.Equal(0, State.TouchCount);
    }

    [Fact]
    public void TypedTextAndKeysBelongToOneFrameAndEscapeIsTheBackKey()
    {
        _host.Input.Type("é");
        _host.Input.Type("a");
        _host.Input.PressKey(Key.Escape);
        _host.Step();
        // Text typed in several pieces before a frame is joined in order.
        Assert.Equal("éa", State.InputString);
        Assert.True(State.GetKeyDown(Key.Escape));
        Assert.False(State.BackKeyReleased);

        _host.Input.ReleaseKey(Key.Escape);
        _host.Step();
        Assert.Equal("", State.InputString);
        // The back key reacts to the release of Escape, not the press, which is why it was still
        // false a frame earlier.
        Assert.True(State.BackKeyReleased);
        Assert.False(State.GetKey(Key.Escape));
    }
}
