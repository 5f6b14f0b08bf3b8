/*
 * Tests the tween helpers on a headless engine whose clock moves only when a test steps it. Tests
 * build a tween on a Box, hand it to a helper, step some frames and compare the box with the value
 * expected at that moment. The keyed manager and the unique runner are tested on what replacing or
 * killing a tween leaves behind. The state machine, the button and the routine runner are tested
 * on reaching their end values, animated or at once.
 */
using System.Numerics;
using CorvaneLib.Utils;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace CorvaneLib.Tests.Tweening;

public sealed class TweenHelperTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so tweens and frame time don't
    /// carry over between tests.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A class, so the getter and setter lambdas and the test all see the same field.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    private Tweener<float> To(Box box, float end, float seconds = 1) => Tweens.To(() => box.Value, v => box.Value = v, end, seconds);

    [Fact]
    public void OneTweenPerKeyKeysCompareByValueAndFinishedTweensLeaveByThemselves()
    {
        var tweens = new ActiveTweensManager();
        var box = new Box();
        tweens.Play(1, To(box, 10, 0.5f));
        // The key is passed anew here, so the lookup finds the tween only if keys compare by
        // value.
        Assert.NotNull(tweens[1]);
        var duplicate = To(box, 5);
        Assert.Throws<ArgumentException>(() => tweens.Play(1, duplicate));
        // The manager refused this tween, so the test ends it itself; left running, it would pull
        // the same box towards 5.
        duplicate.Kill();

        _host.StepSeconds(0.6);
        Assert.Equal(10, box.Value);
        Assert.Null(tweens[1]);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void ReplacingATweenWithoutCompletionStartsTheNewOneWhereTheOldOneStopped()
    {
        var tweens = new ActiveTweensManager();
        var box = new Box();
        tweens.Play("move", To(box, 10));
        // Stops partway through the one-second tween. The wide range below only rules out a value
        // near either end.
        _host.Step(31);
        var halfway = box.Value;
        Assert.InRange(halfway, 1, 9);

        var replacement = To(box, 0);
        tweens.PlayAndKillExisting("move", replacement, completeKilledTween: false);
        // Completing the old tween would have moved the box to 10.
        Assert.Equal(halfway, box.Value);
        Assert.Same(replacement, tweens["move"]);
        // One frame towards 0 must not rise above the halfway value, as a restart from 10 would.
        _host.Step();
        Assert.InRange(box.Value, 0, halfway);
    }

    [Fact]
    public void AKillCallbackThatPlaysASuccessorUnderTheKeyKeepsItThere()
    {
        var tweens = new ActiveTweensManager();
        var box = new Box();
        Tween? successor = null;
        // The tween's own kill callback (set before it is played) replaces it under the same key.
        var first = To(box, 10).WithOnKill(() =>
        {
            successor = To(box, 20);
            tweens.PlayAndKillExisting(7, successor, completeKilledTween: false);
        });
        tweens.Play(7, first);

        // The callback runs inside this call and plays the successor under key 7. Removing the key
        // after the callback would take out the successor instead of the killed tween.
        tweens.Kill(7, complete: false);

        Assert.NotNull(successor);
        Assert.Same(successor, tweens[7]);
        // Longer than the successor's one second, so it finishes and gives up the key.
        _host.StepSeconds(1.1);
        Assert.Equal(20, box.Value);
        Assert.Null(tweens[7]);
    }

    [Fact]
    public void KillAllWithCompletionRunsEveryCompletionAndEmptiesTheTable()
    {
        var tweens = new ActiveTweensManager();
        var boxes = new[] { new Box(), new Box(), new Box() };
        var completed = 0;
        for (var i = 0; i < boxes.Length; i++)
        {
            tweens.Play(i, To(boxes[i], i + 1).WithOnComplete(() => completed++));
        }

        tweens.KillAll(complete: true);

        Assert.Equal(3, completed);
        // No frame was stepped, so the end values come from completion alone.
        Assert.Equal([1f, 2f, 3f], boxes.Select(b => b.Value));
        Assert.Equal(0, tweens.Count);
        // The engine must have let go of the tweens too, not only the manager's table.
        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// An expected end of -1 means the box stays where the first tween stopped, a value known only
    /// while the test runs.
    /// </summary>
    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, -1)]
    public void TheUniqueRunnerCompletesOrStopsTheTweenItReplaces(bool complete, float expectedFirstEnd)
    {
        var runner = new UniqueTweenRunner(complete);
        var box = new Box();
        var other = new Box();
        runner.Play(To(box, 10));
        _host.Step(10);
        var stoppedAt = box.Value;

        runner.Play(To(other, 5));
        Assert.Equal(expectedFirstEnd < 0 ? stoppedAt : expectedFirstEnd, box.Value);
        runner.KillCurrentTween();
        Assert.Null(runner.CurrentTween);
        // No frame ran since the second tween was played, so its box holds 5 if the kill completed
        // it and its initial 0 if not.
        Assert.Equal(complete ? 5 : 0, other.Value);
        runner.Play(null);
        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void TheStateMachineTweensBetweenStatesAndJumpsWhenNotAnimated()
    {
        var box = new Box();
        // Look.Hidden is left out of the dictionary on purpose, for the undefined state below.
        var machine = new SwayStateMachine<Look, float>(Look.Normal, () => box.Value, v => box.Value = v, 0.5f,
            new Dictionary<Look, float> { [Look.Normal] = 0, [Look.Pressed] = 1 });
        Assert.Null(machine.CurrentTween);

        machine.GoToState(Look.Pressed, animated: true);
        _host.Step(6);
        Assert.InRange(box.Value, 0.01f, 0.99f);
        // Asking again for the state being animated to must leave a tween in place.
        machine.GoToState(Look.Pressed, animated: true);
        Assert.NotNull(machine.CurrentTween);
        // The state is already Pressed, yet a call without animation must still end the transition
        // and set 1 at once.
        machine.GoToState(Look.Pressed, animated: false);
        Assert.Equal(1, box.Value);

        machine.GoToState(Look.Hidden, animated: true);
        Assert.Contains("State Hidden not defined in dictionary", _host.Log.Entries.Select(e => e.Message));
        Assert.Equal(Look.Pressed, machine.CurrentState);
        // Pressed has a value here, so the exception comes from string being a type that can't be
        // tweened, not from a missing state.
        Assert.Throws<NotSupportedException>(() => new SwayStateMachine<Look, string>(Look.Normal, () => "", _ => { }, 1,
            new Dictionary<Look, string> { [Look.Pressed] = "x" }).GoToState(Look.Pressed, true));
    }

    [Fact]
    public void ASwayButtonPressesAnimatesAndGoesDisabledWithoutClicks()
    {
        var canvas = UiObject.Create("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var events = new SceneObject("events");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        var buttonObject = canvas.AddUiChild("button");
        // The pointer position 400, 300 used below has to fall within this square for the button
        // to be pressed.
        buttonObject.RectTransform().SizeDelta = new Vector2(100, 100);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<ScaleButton>();
        var clicks = 0;
        button.onClick += () => clicks++;
        _host.Step();
        Assert.Equal(1, button.Scale);

        _host.Input.PointerDown(400, 300);
        _host.Step();
        Assert.Equal(ScaleButton.State.Pressed, button.CurrentState);
        // Longer than the button's 0.2 second transition, so the scale has settled; it is compared
        // to three decimals.
        _host.StepSeconds(0.3);
        Assert.Equal(0.9f, button.Scale, 3);

        // Disabled while the pointer is still down, so the release that follows must not count as
        // a click.
        button.interactable = false;
        Assert.Equal(ScaleButton.State.Disabled, button.CurrentState);
        _host.Input.PointerUp(400, 300);
        _host.Step();
        Assert.Equal(0, clicks);
        _host.StepSeconds(0.3);
        Assert.Equal(0.5f, button.Scale, 3);

        button.interactable = true;
        // Switching the object off and on must bring the scale from 0.5 to 1 without a frame being
        // stepped.
        buttonObject.SetActive(false);
        buttonObject.SetActive(true);
        Assert.Equal(1, button.Scale);
        _host.Input.PointerDown(400, 300);
        _host.Step();
        _host.Input.PointerUp(400, 300);
        _host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void RoutineTweensRunFrameByFrameAndEndAtOnceOnAnInactiveHost()
    {
        var host = new SceneObject("host").AddComponent<Probe>();
        var values = new List<float>();
        var runner = new RoutineTweenRunner<FloatRoutineTween>(host);
        runner.StartTween(new FloatRoutineTween(0.05f, 0, 10, values.Add));
        _host.Step(5);
        Assert.Equal(10, values[^1]);
        Assert.Equal(10, values[^2]);
        // Pairs each value with the next one. Equal neighbours are allowed because the end value
        // 10 arrives more than once.
        Assert.All(values.Zip(values.Skip(1)), pair => Assert.True(pair.First <= pair.Second));

        values.Clear();
        runner.StartTween(new FloatRoutineTween(1, 0, 10, values.Add));
        _host.Step(3);
        var stoppedAt = values[^1];
        // Starting a tween replaces the running one and delivers a value within the call. From 100
        // to 200 in one second, 100.1 to 103 means 0.001 to 0.03 seconds of progress.
        runner.StartTween(new FloatRoutineTween(1, 100, 200, values.Add));
        // Its first value is one frame's time in.
        Assert.InRange(values[^1], 100.1f, 103);
        Assert.InRange(stoppedAt, 0.1f, 9);

        host.SceneObject.SetActive(false);
        values.Clear();
        runner.StartTween(new FloatRoutineTween(1, 0, 10, values.Add));
        // An inactive host can't run frames, so the end value arrives once and straight away.
        Assert.Equal([10f], values);
        Assert.False(runner.IsRunning);
    }

    [Theory]
    [InlineData(ColorRoutineTween.TweenMode.RGB, 0.5f, 0.5f, 1)]
    [InlineData(ColorRoutineTween.TweenMode.Alpha, 0, 0, 0.5f)]
    [InlineData(ColorRoutineTween.TweenMode.All, 0.5f, 0.5f, 0.5f)]
    public void ColourRoutineTweensInterpolateTheChannelsOfTheirMode(ColorRoutineTween.TweenMode mode, float r, float b, float a)
    {
        Color? seen = null;
        // Halfway, RGB gives 0.5 for the colours and keeps the start's alpha of 1, while Alpha
        // keeps the colours at 0 and gives alpha 0.5.
        new ColorRoutineTween(1, new Color(0, 0, 0, 1), new Color(1, 1, 1, 0), mode, c => seen = c).TweenValue(0.5f);
        // Red and green run between the same ends, so r serves for both.
        Assert.Equal(new Color(r, r, b, a), seen);
    }

    public enum Look
    {
        Normal,
        Pressed,
        Hidden,
    }

    private sealed class Probe : Component;

    /// <summary>
    /// The three state values differ, so the scale alone shows which state the button has settled
    /// in.
    /// </summary>
    private sealed class ScaleButton : SwayButtonBase<float>
    {
        public float Scale = 1;

        protected override float TransitionDuration => 0.2f;

        protected override Func<float> Getter => () => Scale;

        protected override Action<float> Setter => v => Scale = v;

        protected override float NormalStateValue => 1;

        protected override float PressedStateValue => 0.9f;

        protected override float DisabledStateValue => 0.5f;
    }
}
