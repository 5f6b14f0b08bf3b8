/*
 * Checks changes that begin while the tweens of an earlier one still run, and also skipped fades,
 * slides, clicks on the dim layer and Dismiss. The interrupting tests start a change, step a few
 * frames to land inside its tweens and then navigate again. Settle afterwards runs out what is
 * left, so the final asserts catch an old tween that hides or reveals the wrong screen late. The
 * step counts matter: with too many, the tween under test is already over.
 */
using System.Numerics;
using CorvaneLib.ScreenSystem;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.Tests.ScreenSystem;

public sealed class TransitionTests : IDisposable
{
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the opacity that the fades move between 0 and 1. The screen must already have a
    /// CanvasGroup, or this throws.
    /// </summary>
    private float Alpha(GUIScreen screen) => screen.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void AScreenShownAgainWhileItDisappearsEndsVisibleAndKeepsInputOffUntilItHasAppeared()
    {
        // Home is alone on its canvas, so the end of its disappearing switches that canvas off.
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.OtherCanvas, "details");
        _f.Start(home);
        _f.Settle();
        _f.Manager.GoToScreen(details);
        // Two frames start home's 0.1 s fade-out without ending it, and the next assert guards
        // that precondition.
        _f.Step(2);
        Assert.True(home.isDisappearing);
        _f.Journal.Clear();

        _f.Manager.NavigateBack();

        // Both interrupted halves are closed before home comes back: details gets the OnAppeared
        // it is still owed, and home gets OnDisappeared ahead of OnAppearing. Hooks thus stay
        // paired even when a tween is cut short.
        Assert.Equal(["WillChange details>home", "details.OnDisappearing", "details.OnAppeared", "home.OnDisappeared", "home.OnAppearing(none, back)"],
            _f.Journal.Take(5));
        Assert.False(_f.Manager.IsUIInputEnabled);
        // Input stays off for every frame until home's fade-in has ended.
        var framesWithInput = 0;
        while (home.isAppearing)
        {
            _f.Step();
            // Looks at isAppearing again after the step, because the frame that ends the fade may
            // rightly give input back.
            framesWithInput += _f.Manager.IsUIInputEnabled && home.isAppearing ? 1 : 0;
        }
        Assert.Equal(0, framesWithInput);
        _f.Settle();
        Assert.True(home.SceneObject.ActiveInHierarchy);
        // If the end of the interrupted fade-out still ran, it would switch this canvas off with
        // home on it.
        Assert.True(_f.ScreensCanvas.ActiveSelf);
        Assert.Equal(1, Alpha(home));
        Assert.False(details.SceneObject.ActiveSelf);
        Assert.False(_f.OtherCanvas.ActiveSelf);
        // The early call replaces the one at the end of the fade-out, so the hook must not come
        // twice.
        Assert.Single(_f.Journal, "home.OnDisappeared");
        Assert.True(_f.Manager.IsUIInputEnabled);
    }

    /// <summary>
    /// The mirror case: details is cut off during its 0.3 s fade-in, so its OnAppeared is called
    /// early, straight after OnDisappearing, and input stays off until its fade-out has ended.
    /// </summary>
    [Fact]
    public void AScreenHiddenWhileItAppearsReachesItsAppearedHookAndInputWaitsForTheDisappearing()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.ScreensCanvas, "details");
        _f.Start(home);
        _f.Settle();
        _f.Manager.GoToScreen(details);
        _f.Step(3);
        Assert.True(details.isAppearing);
        _f.Journal.Clear();

        _f.Manager.NavigateBack();

        Assert.Equal(["WillChange details>home", "details.OnDisappearing", "details.OnAppeared"], _f.Journal.Take(3));
        Assert.False(_f.Manager.IsUIInputEnabled);
        while (details.isDisappearing)
        {
            Assert.False(_f.Manager.IsUIInputEnabled);
            _f.Step();
        }
        _f.Settle();
        Assert.False(details.SceneObject.ActiveSelf);
        Assert.True(home.SceneObject.ActiveInHierarchy);
        Assert.True(_f.Manager.IsUIInputEnabled);
    }

    [Fact]
    public void AScreenHiddenInTheFrameItWasShownNeverPlaysItsAppearTweenAndLeavesNoneBehind()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.ScreensCanvas, "details");
        // Set before Start, since home's first transition completes within the one frame that
        // Start steps. That hides home in the frame it was shown.
        home.WhenTransitionCompleted = () => _f.Manager.GoToScreen(details);

        _f.Start(home);

        Assert.Equal("home.OnAppeared", _f.Journal.SkipWhile(line => line != "home.OnDisappearing").Skip(1).First());
        _f.Settle();
        Assert.False(home.SceneObject.ActiveSelf);
        Assert.Equal(0, Alpha(home));
        Assert.Same(details, _f.Manager.displayedScreen);
        // An appear tween left over for home would raise its alpha from 0 again after it was
        // hidden.
        Assert.Equal(0, _f.Engine.Tweens.ActiveCount);
        Assert.True(_f.Manager.IsUIInputEnabled);
    }

    [Fact]
    public void AShowingThatSkipsItsFadeInIsWholeFromItsFirstFrameAndTheNextShowingFadesAgain()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.OtherCanvas, "details");
        _f.Start(home);
        _f.Settle();

        // Holds for one showing only. It makes the screen opaque at once but does not shorten the
        // change: the screen still counts as appearing, with input off.
        details.SkipNextFadeIn();
        _f.Manager.GoToScreen(details);
        Assert.Equal(1, Alpha(details));
        Assert.True(details.isAppearing);
        Assert.False(_f.Manager.IsUIInputEnabled);
        // No appear tween: the showing ends after the frame every screen waits, and the rest is home's fade-out.
        _f.Step(2);
        Assert.False(details.isAppearing);
        Assert.Contains("details.OnAppeared", _f.Journal);
        Assert.Equal(1, Alpha(details));
        _f.Settle();
        Assert.True(_f.Manager.IsUIInputEnabled);

        _f.Manager.NavigateBack();
        _f.Settle();
        _f.Manager.GoToScreen(details);
        _f.Step(2);
        // The bound below 1 proves that a fade is running again; a skipped one would read 1 here.
        Assert.InRange(Alpha(details), 0, 0.99f);
        Assert.True(details.isAppearing);
        _f.Settle();
        Assert.Equal(1, Alpha(details));
    }

    [Fact]
    public void ASlideScreenComesInFromTheRightByItsWidthAndLeavesToTheLeft()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        // Built by hand because AddScreen stretches a screen over its canvas. Equal anchors fix
        // the width at 400, which is the distance of the slide.
        var slideObject = _f.ScreensCanvas.AddUiChild("slide");
        var rect = slideObject.RectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(400, 300);
        var slide = slideObject.AddComponent<SlideScreen>();
        _f.Start(home);
        _f.Settle();

        _f.Manager.GoToScreen(slide);
        _f.Step(2);
        // The slide enters from x = 400 towards 0, so x is still positive early on. Leaving ends
        // at -400, where the hidden screen stays.
        Assert.InRange(rect.AnchoredPosition.X, 1, 400);
        _f.Settle();
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        _f.Manager.NavigateBack();
        _f.Settle();
        Assert.Equal(new Vector2(-400, 0), rect.AnchoredPosition);
        Assert.False(slideObject.ActiveSelf);
    }

    [Fact]
    public void ClicksOnTheDimLayerCloseThePopupOnlyWhileItIsShown()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var popupObject = _f.PopupCanvas.AddUiChild("popup");
        var rect = popupObject.RectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        // At 200 by 100 around the centre of the 800 by 600 screen, the popup takes a click at
        // (400, 300), while one at (50, 50) meets only the dim layer.
        rect.SizeDelta = new Vector2(200, 100);
        popupObject.AddComponent<Image>();
        var popup = popupObject.AddComponent<PopupOne>();
        popup.Journal = _f.Journal;
        _f.Start(home);
        _f.Manager.ShowPopup(popup);
        _f.Settle();

        _f.Click(400, 300);
        Assert.Same(popup, _f.Manager.displayedScreen);

        _f.Click(50, 50);
        Assert.Same(home, _f.Manager.displayedScreen);
        // IsShown turns false as soon as the popup is closed, while the object stays active until
        // its fade-out ends.
        Assert.False(_f.Dim.IsShown);
        Assert.True(_f.Dim.SceneObject.ActiveSelf);

        // While the layer fades out a click on it does nothing (input is back once the popup has gone).
        _f.Host.StepUntil(() => _f.Manager.IsUIInputEnabled);
        Assert.True(_f.Dim.SceneObject.ActiveSelf);
        var views = _f.ScreenViews.Count();
        _f.Click(50, 50);
        Assert.Equal(views, _f.ScreenViews.Count());
        // A click let through would navigate back from home with an empty back stack, which raises
        // this count.
        Assert.Equal(0, _f.Engine.MinimizeRequestCount);
    }

    [Fact]
    public void TheDimLayerShownWhileItFadesOutFadesBackInFromWhereItWas()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var popup = _f.AddScreen<PopupOne>(_f.PopupCanvas, "popup");
        _f.Start(home);
        _f.Manager.ShowPopup(popup);
        _f.Settle();
        var group = _f.Dim.GetComponent<CanvasGroup>()!;
        _f.Manager.NavigateBack();
        _f.StepSeconds(0.1);
        var halfway = group.Alpha;
        Assert.InRange(halfway, 0.05f, 0.95f);

        _f.Manager.ShowPopup(popup);
        _f.Step();
        // The fade resumes from the current alpha. One restarted from 0 would fall below halfway
        // in this frame and show as a flicker.
        Assert.InRange(group.Alpha, halfway, 1);
        _f.Settle();
        Assert.Equal(1, group.Alpha, 3);
        Assert.True(_f.Dim.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DismissClosesTheDisplayedPopupOnceAndIsRefusedForAScreenBelowIt()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.ScreensCanvas, "details");
        var popup = _f.AddScreen<PopupOne>(_f.PopupCanvas, "popup");
        _f.Start(home);
        _f.Manager.GoToScreen(details);
        _f.Settle();
        _f.Manager.ShowPopup(popup);
        _f.Settle();

        // home is hidden under details, so its Dismiss does nothing and logs nothing.
        home.Dismiss();
        Assert.Empty(_f.Errors);
        popup.Dismiss();
        // The popup is already closing, so the second call is ignored. Had it navigated again,
        // home would be displayed and the back stack would hold 0 entries instead of 1.
        popup.Dismiss();
        Assert.Same(details, _f.Manager.displayedScreen);
        Assert.Equal(1, _f.Manager.BackstackSize);

        // The screen below a popup was never hidden, so it may still be dismissed, but it is not the displayed one.
        _f.Settle();
        _f.Manager.ShowPopup(popup);
        details.Dismiss();
        Assert.Equal(["Can't dismiss popup as it is not the currently displayed screen"], _f.Errors);
        Assert.Same(popup, _f.Manager.displayedScreen);
    }
}
