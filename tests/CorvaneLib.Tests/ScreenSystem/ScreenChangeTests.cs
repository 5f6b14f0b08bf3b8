/*
 * Drives a ScreenManager in a headless scene and checks which screens end up displayed, hidden or
 * on the back stack, and which hooks, errors and view events a change yields. A test adds its
 * screens first, then calls Start, which makes the manager and steps the frame that shows the main
 * screen. A navigation call runs its first hooks before it returns, while the fades need stepped
 * frames, so asserts right after a call see the change half done and those after Settle see it
 * finished. Clearing the journal between steps keeps the hooks of the setup out of a comparison.
 */
using CorvaneLib.ScreenSystem;
using Kiln;

namespace CorvaneLib.Tests.ScreenSystem;

public sealed class ScreenChangeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no scene, manager or journal is
    /// carried from one test to the next, and Dispose ends the host after each.
    /// </summary>
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AScreenChangeRunsItsHooksInOrderAndTheTweensFinishThemOverLaterFrames()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.ScreensCanvas, "details");
        _f.Start(home);
        Assert.False(home.SceneObject.ActiveSelf && details.SceneObject.ActiveSelf);
        _f.Settle();
        _f.Journal.Clear();

        _f.Manager.GoToScreen(details, "p1");
        // These six entries are written before GoToScreen returns, with no frame stepped in
        // between. The old screen is told first, and OnFirstLoad comes before the first
        // OnAppearing. The Skip(6) further down relies on this count.
        Assert.Equal(
        [
            "WillChange home>details", "home.OnDisappearing", "details.OnFirstLoad", "details.OnAppearing(p1)",
            "DidChange home>details", "details.OnTransitionCompleted",
        ], _f.Journal);
        // Input goes off within the call itself, and the new screen starts fully transparent
        // because its fade-in has not had a frame yet.
        Assert.False(_f.Manager.IsUIInputEnabled);
        Assert.Equal(0, details.GetComponent<Kiln.UI.CanvasGroup>()!.Alpha);

        // Home's fade-out (0.1 s) ends first; details' fade-in (0.3 s) starts one frame later and gives input back at its end.
        _f.StepSeconds(0.2);
        Assert.Equal("home.OnDisappeared", _f.Journal[^1]);
        Assert.False(home.SceneObject.ActiveSelf);
        Assert.False(_f.Manager.IsUIInputEnabled);
        _f.Settle();
        Assert.Equal(["home.OnDisappeared", "details.OnAppeared"], _f.Journal.Skip(6));
        Assert.True(_f.Manager.IsUIInputEnabled);
        Assert.Equal(1, details.GetComponent<Kiln.UI.CanvasGroup>()!.Alpha);
        Assert.Equal(["CorvaneLib.Tests.ScreenSystem.HomeScreen", "CorvaneLib.Tests.ScreenSystem.DetailsScreen"], _f.ScreenViews);
    }

    /// <summary>
    /// A back-stack entry keeps the parameter its screen was shown with, and a return hands it to
    /// OnAppearing again: details gets "d" once more, while home, shown by Start without one, gets
    /// none.
    /// </summary>
    [Fact]
    public void GoingBackShowsTheEarlierScreenAgainWithItsFirstParameterAndNoSecondFirstLoad()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.ScreensCanvas, "details");
        var settings = _f.AddScreen<SettingsScreen>(_f.ScreensCanvas, "settings");
        _f.Start(home);
        _f.Settle();
        _f.Manager.GoToScreen(details, "d");
        _f.Settle();
        _f.Manager.GoToScreen(settings);
        _f.Settle();
        // The entries are home and details. The displayed screen is not on the stack itself, so
        // two steps back from settings empty it.
        Assert.Equal(2, _f.Manager.BackstackSize);
        // Cleared after the first showings, so an OnFirstLoad found below could only come from a
        // return.
        _f.Journal.Clear();

        _f.Manager.NavigateBack();
        _f.Settle();
        _f.Manager.NavigateBack();
        _f.Settle();

        Assert.Equal(0, _f.Manager.BackstackSize);
        Assert.Same(home, _f.Manager.displayedScreen);
        Assert.Contains("details.OnAppearing(d, back)", _f.Journal);
        Assert.Contains("home.OnAppearing(none, back)", _f.Journal);
        Assert.DoesNotContain(_f.Journal, line => line.EndsWith("OnFirstLoad", StringComparison.Ordinal));
        Assert.True(home.SceneObject.ActiveInHierarchy);
        Assert.False(details.SceneObject.ActiveSelf || settings.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A popup is laid over the displayed screen instead of replacing it, so home goes on the back
    /// stack but stays active. The popup canvas is off before the popup is shown and off again once
    /// it and the dim layer have faded out.
    /// </summary>
    [Fact]
    public void APopupKeepsTheScreenBelowShownDimsItAndGoingBackFadesTheDimLayerOut()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var popup = _f.AddScreen<PopupOne>(_f.PopupCanvas, "popup");
        _f.Start(home);
        _f.Settle();
        Assert.False(_f.PopupCanvas.ActiveSelf);
        _f.Journal.Clear();

        _f.Manager.ShowPopup(popup, "x");
        Assert.DoesNotContain("home.OnDisappearing", _f.Journal);
        Assert.True(_f.PopupCanvas.ActiveSelf);
        Assert.True(_f.Dim.IsShown);
        _f.Settle();
        Assert.Equal(1, _f.Manager.BackstackSize);
        Assert.True(home.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, _f.Dim.GetComponent<Kiln.UI.CanvasGroup>()!.Alpha, 3);
        _f.Journal.Clear();

        _f.Manager.NavigateBack();
        // The list is exact: home gets no OnAppearing, as it was never hidden, and
        // popup.OnDisappeared is still missing because the fade-out needs frames.
        Assert.Equal(["WillChange popup>home", "popup.OnDisappearing", "DidChange popup>home", "home.OnTransitionCompleted"], _f.Journal);
        _f.Settle();
        Assert.Same(home, _f.Manager.displayedScreen);
        Assert.False(_f.Dim.SceneObject.ActiveSelf);
        Assert.False(_f.PopupCanvas.ActiveSelf);
    }

    /// <summary>
    /// ShowPopup replaces a popup that is already up by first going back to the screen below it, so
    /// the closed popup leaves no entry and the back stack holds just home.
    /// </summary>
    [Fact]
    public void APopupOverAPopupClosesTheFirstAndShowingTheDisplayedPopupAgainReopensIt()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var one = _f.AddScreen<PopupOne>(_f.PopupCanvas, "one");
        var two = _f.AddScreen<PopupTwo>(_f.PopupCanvas, "two");
        _f.Start(home);
        // There is no Settle after Start: a fade that still plays does not make the manager refuse
        // the next change.
        _f.Manager.ShowPopup(one);
        _f.Settle();

        _f.Manager.ShowPopup(two);
        Assert.Same(two, _f.Manager.displayedScreen);
        Assert.Equal([home], _f.Manager.BackstackEntries.Select(e => e.screen));
        _f.Settle();
        Assert.False(one.SceneObject.ActiveSelf);

        // Asking for the displayed popup is not ignored, unlike GoToScreen with the displayed
        // screen: the popup is closed and shown anew.
        _f.Manager.ShowPopup(two);
        _f.Settle();
        Assert.Same(two, _f.Manager.displayedScreen);
        Assert.True(two.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, two.GetComponent<Kiln.UI.CanvasGroup>()!.Alpha);
        // The six views trace the route: home at the start, one, back to home, two, back to home,
        // two again. Each replacement therefore counts a view of home between the popups.
        Assert.Equal(["HomeScreen", "PopupOne", "HomeScreen", "PopupTwo", "HomeScreen", "PopupTwo"],
            _f.ScreenViews.Select(name => name.Split('.')[^1]));
    }

    /// <summary>
    /// The popup is stacked above home, and going back from details restores the popup, home
    /// beneath it and the dim layer together.
    /// </summary>
    [Fact]
    public void GoingToAFullScreenFromAPopupKeepsThePopupToReturnTo()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var popup = _f.AddScreen<PopupOne>(_f.PopupCanvas, "popup");
        var details = _f.AddScreen<DetailsScreen>(_f.OtherCanvas, "details");
        _f.Start(home);
        _f.Manager.ShowPopup(popup);
        _f.Settle();

        _f.Manager.GoToScreen(details);
        _f.Settle();
        // BackstackEntries lists the newest entry first, so the popup, which is next to be
        // returned to, stands before home.
        Assert.Equal([popup, home], _f.Manager.BackstackEntries.Select(e => e.screen));
        Assert.True(_f.Manager.IsScreenVisible<DetailsScreen>());
        Assert.False(_f.Dim.SceneObject.ActiveSelf);

        _f.Journal.Clear();
        _f.Manager.NavigateBack();
        _f.Settle();
        Assert.Same(popup, _f.Manager.displayedScreen);
        // On this return to a popup, details gets no OnDisappearing, whereas going back from it to
        // a full screen does run that hook. Work placed in the hook is not done on this path.
        Assert.DoesNotContain("details.OnDisappearing", _f.Journal);
        Assert.True(_f.Manager.IsScreenVisible<HomeScreen>());
        Assert.True(_f.Dim.IsShown);
    }

    /// <summary>
    /// GateScreen answers true to ScreenIgnoresBackStack, so leaving it adds no entry and the stack
    /// stays at 0.
    /// </summary>
    [Fact]
    public void AScreenThatIgnoresTheBackStackIsNeverReturnedTo()
    {
        var gate = _f.AddScreen<GateScreen>(_f.ScreensCanvas, "gate");
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        _f.Start(gate);
        _f.Manager.GoToScreen(home);
        _f.Settle();
        Assert.Equal(0, _f.Manager.BackstackSize);

        // With nothing to return to, NavigateBack keeps home displayed and asks the engine once to
        // minimize.
        _f.Manager.NavigateBack();
        Assert.Same(home, _f.Manager.displayedScreen);
        Assert.Equal(1, _f.Engine.MinimizeRequestCount);
    }

    /// <summary>
    /// Runs once for each of three points inside a change. The nested call is refused with a logged
    /// error, and the outer change carries on to details as if it had not been made.
    /// </summary>
    [Theory]
    [InlineData("will-change")]
    [InlineData("did-change")]
    [InlineData("appearing")]
    public void ANavigationAskedForFromInsideAChangeIsRefused(string from)
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.ScreensCanvas, "details");
        var settings = _f.AddScreen<SettingsScreen>(_f.ScreensCanvas, "settings");
        _f.Start(home);
        _f.Settle();
        void Nested() => _f.Manager.GoToScreen(settings);
        // The nested call is attached only after home has settled, so the change to details is the
        // first to trigger it.
        switch (from)
        {
            case "will-change":
                _f.Manager.ScreenWillChange += (_, _) => Nested();
                break;
            case "did-change":
                _f.Manager.ScreenDidChange += (_, _) => Nested();
                break;
            // Stands for "appearing". A new InlineData value without a case of its own would land
            // here and repeat this test unnoticed.
            default:
                details.WhenAppearing = Nested;
                break;
        }

        _f.Manager.GoToScreen(details);

        // Checked before a frame is stepped: the outer call has already displayed details and
        // pushed home by the time it returns.
        Assert.Same(details, _f.Manager.displayedScreen);
        Assert.Equal([home], _f.Manager.BackstackEntries.Select(e => e.screen));
        Assert.Contains("Cannot display screen CorvaneLib.Tests.ScreenSystem.SettingsScreen (already transitioning to another screen)", _f.Errors);
        _f.Settle();
        Assert.False(settings.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The manager has ended the change by the time it runs OnTransitionCompleted, so a hook can
    /// start the next navigation there, unlike in OnAppearing. The nested call pushes details on
    /// top of home before the outer GoToScreen returns.
    /// </summary>
    [Fact]
    public void ANavigationFromTheTransitionCompletedHookIsAccepted()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.ScreensCanvas, "details");
        var settings = _f.AddScreen<SettingsScreen>(_f.ScreensCanvas, "settings");
        _f.Start(home);
        details.WhenTransitionCompleted = () => _f.Manager.GoToScreen(settings);

        _f.Manager.GoToScreen(details);
        _f.Settle();

        Assert.Same(settings, _f.Manager.displayedScreen);
        Assert.Equal([details, home], _f.Manager.BackstackEntries.Select(e => e.screen));
        Assert.Empty(_f.Errors);
        Assert.False(details.SceneObject.ActiveSelf);
        Assert.True(_f.Manager.IsUIInputEnabled);
    }

    /// <summary>
    /// NavigateBack may take an entry off only once the change is accepted. Popping it before that
    /// check would lose details here, and the later return would land on home.
    /// </summary>
    [Fact]
    public void ARefusedNavigationBackLeavesTheEntryOnTheBackStack()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.ScreensCanvas, "details");
        var settings = _f.AddScreen<SettingsScreen>(_f.ScreensCanvas, "settings");
        _f.Start(home);
        _f.Manager.GoToScreen(details);
        _f.Settle();
        // Fires while settings appears, when details and home are already stacked. It does not
        // fire again, since settings is shown only once.
        settings.WhenAppearing = () => _f.Manager.NavigateBack();

        _f.Manager.GoToScreen(settings);

        Assert.Contains(_f.Errors, e => e.EndsWith("(already transitioning to another screen)", StringComparison.Ordinal));
        Assert.Equal([details, home], _f.Manager.BackstackEntries.Select(e => e.screen));
        _f.Settle();
        // Outside a change the same call is accepted, and only now does details leave the stack.
        _f.Manager.NavigateBack();
        _f.Settle();
        Assert.Same(details, _f.Manager.displayedScreen);
        Assert.Equal([home], _f.Manager.BackstackEntries.Select(e => e.screen));
    }

    /// <summary>
    /// home already waits under details, so showing it as a popup would give it two places in the
    /// history. The refusal comes before any effect: no view event, no dim layer and no change of
    /// screen.
    /// </summary>
    [Fact]
    public void APopupAlreadyOnTheBackStackIsRefused()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.ScreensCanvas, "details");
        _f.Start(home);
        _f.Manager.GoToScreen(details);
        _f.Settle();
        // ScreenViews is a lazy query over the event queue, so the number is taken now. Holding
        // the query instead would compare the later state with itself.
        var views = _f.ScreenViews.Count();

        _f.Manager.ShowPopup(home);

        Assert.Contains("Cannot display screen CorvaneLib.Tests.ScreenSystem.HomeScreen (already in backstack)", _f.Errors);
        Assert.Same(details, _f.Manager.displayedScreen);
        Assert.Equal(views, _f.ScreenViews.Count());
        Assert.False(_f.Dim.IsShown);
    }

    /// <summary>
    /// Five calls give three errors: GoToScreen returns silently for null and for the screen
    /// already displayed, while a null popup and the two types without a registered screen are
    /// logged.
    /// </summary>
    [Fact]
    public void MissingScreensAreLoggedAndChangeNothing()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        _f.Start(home);
        _f.Settle();
        var views = _f.ScreenViews.Count();

        _f.Manager.ShowPopup(null);
        _f.Manager.GoToScreen(null);
        _f.Manager.GoToScreen(home);
        _f.Manager.GoToScreen<DetailsScreen>();
        _f.Manager.ShowPopup<PopupOne>();

        Assert.Equal(
        [
            "Cannot display screen (none) (no popup given)",
            "Can't find screen of type CorvaneLib.Tests.ScreenSystem.DetailsScreen",
            "Can't find popup of type CorvaneLib.Tests.ScreenSystem.PopupOne",
        ], _f.Errors);
        Assert.Empty(_f.Exceptions);
        Assert.Equal(views, _f.ScreenViews.Count());
        Assert.Same(home, _f.Manager.displayedScreen);
        Assert.True(_f.Manager.IsUIInputEnabled);
    }

    [Fact]
    public void GenericLookupsFindRegisteredScreensByType()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var popup = _f.AddScreen<PopupOne>(_f.PopupCanvas, "popup");
        _f.Start(home);

        _f.Manager.ShowPopup<PopupOne>("param");

        Assert.Same(popup, _f.Manager.GetScreen<PopupOne>());
        // A lookup also matches derived types: home and the popup are both JournalScreens, and
        // home is the one returned. A type with no registered screen gives null.
        Assert.Same(home, _f.Manager.GetScreen<JournalScreen>());
        Assert.Null(_f.Manager.GetScreen<DetailsScreen>());
        Assert.Contains("popup.OnAppearing(param)", _f.Journal);
        Assert.True(_f.Manager.IsScreenVisible<PopupOne>());
        Assert.True(_f.Manager.IsScreenVisible<HomeScreen>());
    }

    /// <summary>
    /// An exception from a hook or an event handler is caught and logged, and the change goes on.
    /// Letting it escape would stop the change halfway, with input still off.
    /// </summary>
    [Fact]
    public void ExceptionsFromHooksAreLoggedAndTheChangeCompletes()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var details = _f.AddScreen<DetailsScreen>(_f.ScreensCanvas, "details");
        _f.Start(home);
        _f.Settle();
        details.ThrowOnAppearing = true;
        // Added once home has settled, so it throws a single time, for the change to details.
        _f.Manager.ScreenDidChange += (_, _) => throw new InvalidOperationException("handler failed");

        _f.Manager.GoToScreen(details);
        _f.Settle();

        // The order follows the change itself: OnAppearing runs before ScreenDidChange is raised.
        Assert.Equal(["appearing failed", "handler failed"], _f.Exceptions.Select(e => e.Message));
        Assert.Same(details, _f.Manager.displayedScreen);
        Assert.Contains("details.OnTransitionCompleted", _f.Journal);
        Assert.Contains("details.OnAppeared", _f.Journal);
        Assert.True(_f.Manager.IsUIInputEnabled);
    }

    /// <summary>A screen shown with a parameter of one type gets it typed; shown without it (or with another type), the showing is a logged caller error.</summary>
    [Fact]
    public void AScreenWithATypedParameterGetsItTypedAndAShowingWithoutItIsAnError()
    {
        var home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        var level = _f.AddScreen<LevelScreen>(_f.ScreensCanvas, "level");
        _f.Start(home);
        _f.Settle();

        // Naming both the screen and the parameter type lets the compiler check the argument.
        _f.Manager.GoToScreen<LevelScreen, LevelScreen.Choice>(new LevelScreen.Choice("pack 2"));
        _f.Settle();
        Assert.Equal(["pack 2"], level.Shown);

        _f.Manager.NavigateBack();
        _f.Settle();
        // This overload accepts a string, so the mismatch shows only at run time, as a logged
        // exception that does not reach the caller. The typed OnAppearing is not run, so Shown
        // keeps its one entry, yet level still becomes the displayed screen.
        _f.Manager.GoToScreen(level, "pack 3");
        _f.Settle();
        Assert.Equal(["pack 2"], level.Shown);
        Assert.Equal("LevelScreen is shown with a LevelScreen.Choice (Parameter 'objParam')", Assert.Single(_f.Exceptions).Message);
        Assert.Same(level, _f.Manager.displayedScreen);
    }
}
