/*
 * Checks when FPSManager switches the engine's target frame rate between 30 when idle and 60 when
 * active. Activity reaches it through a counter, timed holds, player input, optional checks for
 * playing tweens and a held pointer, and companion components that move the counter. Each test
 * gets a fresh UI fixture, drives time and input through its host, and reads the rate back from
 * the engine.
 */
using System.Numerics;
using CorvaneLib.KilnComponents;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace CorvaneLib.Tests.KilnComponents;

public sealed class FPSManagerTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private int Rate => _ui.Engine.Time.TargetFrameRate;

    /// <summary>
    /// The object stays inactive while the component is added and its switches are set, so the
    /// manager first becomes active with the checks the test asked for.
    /// </summary>
    private FPSManager Manager(bool tweens = false, bool pointer = false)
    {
        var managerObject = new SceneObject("fps");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<FPSManager>();
        manager.autoCheckTweens = tweens;
        manager.autoCheckMouseButton0 = pointer;
        managerObject.SetActive(true);
        return manager;
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(1, 60)]
    [InlineData(7, 60)]
    public void WithoutTheAutomaticChecksOnlyTheCounterDecides(int counter, int expectedRate)
    {
        var manager = Manager();
        Assert.Equal(30, Rate);
        manager.ActiveObjectsCounter = counter;
        Assert.Equal(expectedRate, Rate);
        // A held pointer and a tween that plays for five seconds would each count as activity if
        // their checks were on. With both off, the rate stays where the counter put it.
        _ui.Host.Input.PointerDown(10, 10);
        Tweens.To(() => 0f, _ => { }, 1, 5);
        _ui.Step(3);
        Assert.Equal(expectedRate, Rate);
    }

    [Fact]
    public void TheRateIsWrittenOnlyWhenTheIdleStateChanges()
    {
        var manager = Manager();
        var writes = new List<int>();
        _ui.Engine.Time.TargetFrameRateChanged += writes.Add;
        // Setting 45 by hand makes even a repeated write of 30 show up as a change, and the clear
        // drops the entry for 45 itself. Of the counter values 0, 2, 1, 0 only the steps from 0 to
        // 2 and from 1 to 0 cross the idle border, hence 60 and 30.
        _ui.Engine.Time.TargetFrameRate = 45;
        writes.Clear();
        manager.ActiveObjectsCounter = 0;
        manager.ActiveObjectsCounter = 2;
        manager.ActiveObjectsCounter = 1;
        manager.ActiveObjectsCounter = 0;
        Assert.Equal([60, 30], writes);
    }

    [Fact]
    public void TimedActivityKeepsTheActiveRateUntilAFrameAfterTheLastOneEnds()
    {
        var manager = Manager();
        manager.AddActiveObjectForTime(0.2f);
        Assert.Equal(60, Rate);
        _ui.Host.StepSeconds(0.1);
        // The holds overlap: the first ends at 0.2 s, the second at 0.3 s. At 0.25 s only the
        // second keeps the rate up. At 0.3 s the rate is still 60, as the end is noticed a frame
        // later.
        manager.AddActiveObjectForTime(0.2f);
        _ui.Host.StepSeconds(0.15);
        Assert.Equal(60, Rate);
        _ui.Host.StepSeconds(0.05);
        Assert.Equal(60, Rate);
        _ui.Host.StepUntil(() => manager.ActiveObjectsCounter == 0, maxFrames: 10);
        Assert.Equal(30, Rate);
    }

    [Theory]
    [InlineData("type")]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("wheel")]
    public void AnActionOfThePlayerKeepsTheActiveRateForItsSecondsOnlyWhenInputCounts(string action)
    {
        void Act()
        {
            var input = _ui.Host.Input;
            switch (action)
            {
                case "type":
                    input.Type("q");
                    break;
                case "key":
                    input.TapKey(Key.Backspace);
                    break;
                case "click":
                    // Down and up both come before the next step, so this is a finished click and
                    // not a held pointer.
                    input.PointerDown(10, 10);
                    input.PointerUp(10, 10);
                    break;
                default:
                    input.Scroll(1);
                    break;
            }
        }

        var manager = Manager();
        _ui.Step();
        Act();
        _ui.Step(2);
        // With the hold time left at its default, input does not raise the rate.
        Assert.Equal(30, Rate);

        manager.activeAfterInputSeconds = 0.5f;
        Act();
        _ui.Step();
        Assert.Equal(60, Rate);
        _ui.Host.StepSeconds(0.3);
        // A second action half-way holds the rate for its own seconds.
        Act();
        // Counted from the first action, its own hold would lapse at about 0.5 s. The second, at
        // about 0.3 s, extends it to about 0.8 s, so the rate is still 60 at 0.7 s and back to 30
        // at 0.9 s.
        _ui.Host.StepSeconds(0.4);
        Assert.Equal(60, Rate);
        _ui.Host.StepSeconds(0.2);
        Assert.Equal(30, Rate);
        Assert.True(manager.IsIdle);
    }

    [Fact]
    public void AnActionInAFrameWhoseTweenChangeTookTheFrameStillCountsInTheNext()
    {
        var manager = Manager(tweens: true);
        manager.activeAfterInputSeconds = 1;
        _ui.Step();
        var tween = Tweens.To(() => 0f, _ => { }, 1, 0.05f);
        // The letter arrives in the same frame in which the tween starts, and the tween lasts only
        // 0.05 s, so after 0.1 s only the one-second input hold can explain a rate of 60.
        _ui.Host.Input.Type("a");
        _ui.Step();
        Assert.Equal(60, Rate);
        _ui.Host.StepSeconds(0.1);
        Assert.False(tween.IsPlaying);
        // The tween ended, but the letter typed with it still holds the rate.
        Assert.Equal(60, Rate);
        _ui.Host.StepSeconds(1);
        Assert.Equal(30, Rate);
    }

    [Fact]
    public void AnUnmatchedDecrementIsReportedAndPinsTheActiveRate()
    {
        var manager = Manager();
        // The counter is 0 here. Going below it does not throw at the caller: the error is logged
        // and the counter takes the pinned value, which counts as active.
        manager.ActiveObjectsCounter--;
        Assert.Equal(FPSManager.PinnedCounter, manager.ActiveObjectsCounter);
        Assert.Equal(60, Rate);
        Assert.Contains(_ui.Host.LoggedExceptions, e => e.Message == "FPSManager: Tried to set active object counter below 0");
    }

    [Fact]
    public void ATweenAndAPressInTheSameFrameRaiseTheRateAFrameApartAndItFallsWhenBothEnd()
    {
        var manager = Manager(tweens: true, pointer: true);
        _ui.Step();
        // Both begin before the same step, but the manager acts on one change per frame and looks
        // at the tweens first. The press is therefore still unhandled when the tween is killed.
        var tween = Tweens.To(() => 0f, _ => { }, 1, 0.5f);
        _ui.Host.Input.PointerDown(10, 10);
        _ui.Step();
        Assert.Equal(60, Rate);
        Assert.Equal(1, _ui.Engine.Tweens.PlayingCount);
        tween.Kill();
        _ui.Step();
        // The tween check changed again and took that frame; the held pointer is seen in the next one.
        Assert.Equal(30, Rate);
        _ui.Step();
        Assert.Equal(60, Rate);
        _ui.Host.Input.PointerUp(10, 10);
        _ui.Step();
        Assert.Equal(30, Rate);
        Assert.True(manager.IsIdle);
    }

    [Theory]
    [InlineData(SelectionTransition.ColorTint, true)]
    [InlineData(SelectionTransition.None, false)]
    public void AColourTintButtonKeepsTheRateUpWhileItFades(SelectionTransition transition, bool raises)
    {
        var manager = Manager();
        var box = UiFixture.Box(_ui.CanvasObject, "button", new Vector2(100, 100), new Vector2(100, 50));
        box.AddComponent<Image>();
        var button = box.AddComponent<Button>();
        button.Transition = transition;
        button.Colors = button.Colors with { FadeDuration = 0.2f };
        box.AddComponent<IdleButtonStateTracker>();

        // The point lies inside the button, 50 across and 20 down from (100, 100), so the press
        // starts its colour fade. With no transition there is nothing to fade and the rate stays
        // at 30.
        _ui.Host.Input.PointerDown(150, 120);
        _ui.Step();
        Assert.Equal(raises ? 60 : 30, Rate);
        _ui.Host.Input.PointerUp(150, 120);
        _ui.Host.StepSeconds(0.25);
        // 0.25 s after the release is longer than one 0.2 s fade, yet the rate is still held. By
        // 0.45 s it has dropped, and the counter is back at 0, so each raise was matched by a
        // decrement.
        Assert.Equal(raises ? 60 : 30, Rate);
        _ui.Host.StepSeconds(0.2);
        Assert.Equal(30, Rate);
        Assert.Equal(0, manager.ActiveObjectsCounter);
    }

    [Fact]
    public void ObjectsThatPreventIdlingHoldTheRateWhileActiveOrScrolling()
    {
        Manager();
        var keepAwake = new SceneObject("awake");
        keepAwake.AddComponent<PreventIdleWhileActive>();
        Assert.Equal(60, Rate);
        keepAwake.SetActive(false);
        Assert.Equal(30, Rate);

        var view = UiFixture.Box(_ui.CanvasObject, "view", new Vector2(0, 0), new Vector2(200, 200));
        var scroll = view.AddComponent<ScrollView>();
        view.AddComponent<PreventIdleWhileScrolling>();
        _ui.Step();
        scroll.Velocity = new Vector2(0, 50);
        var companion = view.GetComponent<PreventIdleWhileScrolling>()!;
        // Calling the frame hook directly makes the companion read the velocity just set, with no
        // engine frame in between that could change it.
        companion.OnFrame();
        Assert.Equal(60, Rate);
        scroll.Velocity = Vector2.Zero;
        companion.OnFrame();
        Assert.Equal(30, Rate);
    }
}
