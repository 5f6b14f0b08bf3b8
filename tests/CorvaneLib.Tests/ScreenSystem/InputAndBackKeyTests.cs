/*
 * Drives a screen manager on a headless host and checks two linked things: the tokens that switch
 * UI input off, and what the Escape key does. The constructor puts two screens on separate
 * canvases, and a test then calls Start, which creates the manager and runs the first frame.
 * Screen changes hold an input token too, so the tests call Settle where they need input back and
 * skip it where they want to catch a change halfway. The last two tests read the back stack
 * itself: which screens count as visible and how it is logged.
 */
using CorvaneLib.ScreenSystem;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.Tests.ScreenSystem;

public sealed class InputAndBackKeyTests : IDisposable
{
    private readonly ScreenFixture _f = new();
    private HomeScreen _home = null!;
    private DetailsScreen _details = null!;

    /// <summary>
    /// xUnit builds a new instance for each test, so no token or back stack entry carries over. The
    /// manager stays null until a test calls Start.
    /// </summary>
    public InputAndBackKeyTests()
    {
        _home = _f.AddScreen<HomeScreen>(_f.ScreensCanvas, "home");
        _details = _f.AddScreen<DetailsScreen>(_f.OtherCanvas, "details");
    }

    public void Dispose() => _f.Dispose();

    private GraphicRaycaster[] Raycasters => [_f.ScreensCanvas.GetComponent<GraphicRaycaster>()!, _f.OtherCanvas.GetComponent<GraphicRaycaster>()!];

    [Fact]
    public void TokensSwitchEveryScreenRaycasterAndInputReturnsOnlyWhenNoneIsHeld()
    {
        _f.Start(_home);
        _f.Settle();
        Assert.All(Raycasters, r => Assert.True(r.Enabled));

        var first = _f.Manager.PushDisabledUIInput();
        var second = _f.Manager.PushDisabledUIInput();
        Assert.All(Raycasters, r => Assert.False(r.Enabled));
        _f.Manager.PopDisabledUIInput(first);
        // Releasing the same token twice, or releasing null, must not count against the second
        // token. If it did, input would already be back at the next assert.
        _f.Manager.PopDisabledUIInput(first);
        _f.Manager.PopDisabledUIInput(null);
        Assert.False(_f.Manager.IsUIInputEnabled);
        _f.Manager.PopDisabledUIInput(second);
        Assert.True(_f.Manager.IsUIInputEnabled);
        Assert.All(Raycasters, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void ATimedTokenReleasesItselfAndAForcedRestoreMakesItsLaterReleaseHarmless()
    {
        _f.Start(_home);
        _f.Settle();

        var timed = _f.Manager.PushDisabledUIInput(0.5f);
        _f.StepSeconds(0.4);
        Assert.False(_f.Manager.IsUIInputEnabled);
        // 0.4 s plus 0.2 s passes the token's 0.5 s, so it runs out without a call to
        // PopDisabledUIInput.
        _f.StepSeconds(0.2);
        Assert.True(_f.Manager.IsUIInputEnabled);
        Assert.False(timed.WarnOnError);

        _f.Manager.PushDisabledUIInput(0.5f);
        _f.Manager.ForceRestoreUIInput();
        Assert.True(_f.Manager.IsUIInputEnabled);
        var held = _f.Manager.PushDisabledUIInput();
        // The 0.5 s of the token dropped by the forced restore end within these 0.7 s. Its late
        // release must leave the newer token alone, so input stays off.
        _f.StepSeconds(0.7);
        Assert.False(_f.Manager.IsUIInputEnabled);
        _f.Manager.PopDisabledUIInput(held);
        Assert.True(_f.Manager.IsUIInputEnabled);
    }

    [Fact]
    public void EscapeGoesBackAndWithAnEmptyBackStackMinimisesWithoutQuitting()
    {
        _f.Start(_home);
        _f.Manager.GoToScreen(_details);
        _f.Settle();

        _f.Host.Input.TapKey(Key.Escape);
        _f.Step();
        Assert.Same(_home, _f.Manager.displayedScreen);
        // Without settling, the token of the running change would make the manager ignore the next
        // Escape.
        _f.Settle();

        _f.Host.Input.TapKey(Key.Escape);
        _f.Step();
        Assert.Same(_home, _f.Manager.displayedScreen);
        Assert.Equal(1, _f.Engine.MinimizeRequestCount);
        // The host's frame driver carries the request out: the window is minimised, the app goes on.
        Assert.Equal(1, _f.Host.Window.MinimizeCount);
        Assert.True(_f.Host.Window.IsMinimized);
        Assert.False(_f.Engine.IsQuitRequested);
        Assert.True(_home.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void EscapeIsIgnoredWhileATokenIsHeldOrWhenTheSettingIsOff()
    {
        _f.Start(_home);
        _f.Manager.GoToScreen(_details);
        // One frame is too short for the change to end, so its token is still held when Escape is
        // tapped.
        _f.Step();
        Assert.False(_f.Manager.IsUIInputEnabled);

        _f.Host.Input.TapKey(Key.Escape);
        _f.Step();
        Assert.Same(_details, _f.Manager.displayedScreen);

        _f.Settle();
        // Input is back after Settle, so only this setting can explain why the second Escape is
        // ignored.
        _f.Manager.escapeKeyNavigatesBack = false;
        _f.Host.Input.TapKey(Key.Escape);
        _f.Step();
        Assert.Same(_details, _f.Manager.displayedScreen);
        Assert.Equal(0, _f.Engine.MinimizeRequestCount);
    }

    [Fact]
    public void VisibilityWalksTheBackStackDownThroughPopupsToTheFirstFullScreen()
    {
        var settings = _f.AddScreen<SettingsScreen>(_f.ScreensCanvas, "settings");
        var popup = _f.AddScreen<PopupOne>(_f.PopupCanvas, "popup");
        _f.Start(_home);
        _f.Manager.GoToScreen(_details);
        Assert.True(_f.Manager.IsScreenVisible<HomeScreen>());
        Assert.True(_f.Manager.IsScreenVisible<DetailsScreen>());

        // The stack is now details over home. The walk stops at details, the first full screen, so
        // details still counts as visible and home does not.
        _f.Manager.GoToScreen(settings);
        Assert.False(_f.Manager.IsScreenVisible<HomeScreen>());
        Assert.True(_f.Manager.IsScreenVisible<DetailsScreen>());

        _f.Manager.ShowPopup(popup);
        Assert.True(_f.Manager.IsScreenVisible<PopupOne>());
        Assert.True(_f.Manager.IsScreenVisible<SettingsScreen>());
        Assert.False(_f.Manager.IsScreenVisible<DetailsScreen>());
        Assert.False(_f.Manager.IsScreenVisible<HomeScreen>());
    }

    [Fact]
    public void TheBackStackPrintsTopFirst()
    {
        _f.Start(_home);
        _f.Manager.GoToScreen(_details);
        _f.Manager.PrintBackstack();
        // The whole message must match. Only home is listed, as the displayed screen is not itself
        // an entry.
        Assert.Contains("Screen backstack (size: 1):\nCorvaneLib.Tests.ScreenSystem.HomeScreen\n",
            _f.Host.Log.Entries.Select(e => e.Message));
    }
}
