/*
 * Drives the game's widgets and dialogs in a running engine and checks what a player would see:
 * texts, visibility, colours, scales and hint balances. The cool-down tests need only a bare
 * headless host, while the others build a SceneFixture and step it to the main screen in their
 * constructor, so each test begins there with a fixture of its own. A test then acts through a
 * manager, a dialog method or simulated mouse input, lets frames pass with Step, StepSeconds or
 * Settle, and asserts. The stepping matters because tweens, popups and videos advance only with
 * the frames. Managers are reached through static Instance properties.
 */
using Brimvale.Data;
using Brimvale.Game;
using Brimvale.UI;
using Brimvale.UI.Dialogs;
using Kiln;
using Kiln.UI;

namespace Brimvale.Tests.UI;

/// <summary>
/// Builds its own small object instead of the game's scene, so the timer is tested with nothing but
/// an Image beside it. Drawing is off because only component state is read.
/// </summary>
public sealed class HintTimerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { Draw = false });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ACoolDownEmptiesAndFadesItsImageThenHidesItAndStops()
    {
        var target = UiObject.Create("cooldown");
        var image = target.AddComponent<Image>();
        var timer = target.AddComponent<HintTimer>();
        // The timer starts out disabled and a frame passes, so the assertions below also prove
        // that StartTimer sets a disabled timer going.
        timer.Enabled = false;
        _host.Step();

        timer.StartTimer(10);
        Assert.True(timer.IsRunning);
        // Fill and alpha both follow the share of time left: after 4 of 10 seconds that is 1 -
        // 4/10 = 0.6, compared to two decimals because frame times do not add up exactly.
        _host.StepSeconds(4);
        Assert.Equal(0.6f, image.FillAmount, 2);
        Assert.Equal(0.6f, image.Color.A, 2);

        // Brings the total to 10.1 seconds, a little past the end, so that frame rounding cannot
        // leave the timer just short of finishing.
        _host.StepSeconds(6.1);
        Assert.False(timer.IsRunning);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void ACoolDownOfNoLengthIsOverAtOnce()
    {
        var target = UiObject.Create("cooldown");
        target.AddComponent<Image>();
        var timer = target.AddComponent<HintTimer>();
        // Zero is the edge case for a fraction of time left over length. One frame must be enough
        // to end the timer, and the host must have logged no exception on the way.
        timer.StartTimer(0);
        _host.Step();
        Assert.False(timer.IsRunning);
        Assert.Empty(_host.LoggedExceptions);
    }
}

/// <summary>
/// The collection name is shared with the other scene tests here, and xUnit does not run classes of
/// one collection in parallel. That keeps tests which go through the static manager instances from
/// overlapping.
/// </summary>
[Collection(GameScreenCollection.Name)]
public sealed class GameWidgetsAndDialogsTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public GameWidgetsAndDialogsTests() => _f.StartToMainScreen();

    public void Dispose() => _f.Dispose();

    private CanvasOverlay Overlay => _f.Scene.Ui.Overlay;

    [Fact]
    public void TheTitleShowsOneLineWithoutASubtitleAndTwoWithOne()
    {
        Overlay.SetTitle("Easy", null);
        Assert.True(Overlay._titleText!.SceneObject.ActiveSelf);
        Assert.False(Overlay._subtitleText!.SceneObject.ActiveSelf);
        Assert.Equal("Easy", Overlay._titleText.Text);

        // With a subtitle the title moves to a second text object and the single-line one is
        // hidden, so the two title texts must be checked separately.
        Overlay.SetTitle("Daily puzzle", "December 20");
        Assert.False(Overlay._titleText.SceneObject.ActiveSelf);
        Assert.Equal(("Daily puzzle", "December 20"), (Overlay._titleWithSubtitleText!.Text, Overlay._subtitleText.Text));
    }

    [Fact]
    public void TheBackButtonFollowsTheBackStackAndTheHintCountTheBalance()
    {
        // The main screen is the bottom of the back stack, so there is nothing to go back to until
        // GoToScreen adds the game screen.
        Assert.False(Overlay.buttonBack!.Interactable);
        _f.Manager.GoToScreen(_f.Scene.Ui.Game, new ScreenGame.Params { LevelSku = "level_1" });
        _f.Game.Step();
        Assert.True(Overlay.buttonBack.Interactable);

        AppPurchaseManager.Instance!.CreditHints(4);
        // Compared with the manager's own balance, not with 4, because hints may already be held.
        // No frame passes after CreditHints, so the label has to be updated within that call.
        Assert.Equal(AppPurchaseManager.Instance.HintsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), Overlay.textHintCount!.Text);
    }

    [Fact]
    public void WhileTheBoardRaycasterIsDisabledATapOnTheTopBarFindsNoUi()
    {
        _f.Manager.GoToScreen(_f.Scene.Ui.Game, new ScreenGame.Params { LevelSku = "level_1" });
        _f.Settle();
        // Window coordinates count from the top left, so (20, 20) lies in the top bar and not on
        // the board.
        _f.Game.Host.WindowInput.MoveMouse(20, 20);
        _f.Game.Step();
        Assert.True(CorvaneLib.Utils.ScreenUtils.IsPointerOverUIObject());

        // A count above zero disables the raycaster. The pointer stays where it was, so the
        // changed answer can come only from the count.
        _f.Scene.Ui.Board.Raycaster.disableCount = 1;
        _f.Game.Step();
        Assert.False(CorvaneLib.Utils.ScreenUtils.IsPointerOverUIObject());
        _f.Scene.Ui.Board.Raycaster.disableCount = 0;
    }

    /// <summary>
    /// Builds a step in the middle of a pack, 2 of 5, leaving the reward and the best times as the
    /// only things a test varies.
    /// </summary>
    private static AppProgressManager.ProgressChange Change(int rewardedHints, params int[] bestTimes) => new()
    {
        NewStep = 2,
        TotalLevelSteps = 5,
        RewardedHints = rewardedHints,
        NewProgress = new AppProgressEntry { BestTimes = [.. bestTimes] },
    };

    [Fact]
    public void APackGameOverWithoutRewardOffersTheNextPuzzleAndHighlightsOnlyTheFirstEqualBestTime()
    {
        var dialog = _f.Manager.GetScreen<DialogGameOver>()!;
        // 30.7 seconds must be cut to 30, not rounded to 31, both for the elapsed text and for the
        // match with the best times. The value 30 then occurs twice in the list, and only the
        // first occurrence may be highlighted, giving true, false, false.
        _f.Manager.ShowPopup(dialog, new DialogGameOver.Parameters(TimeSpan.FromSeconds(30.7), Change(0, 30, 30, 45), false));
        _f.Settle();

        Assert.True(dialog.buttonNewGame!.SceneObject.ActiveSelf);
        Assert.False(dialog.buttonCollectReward!.SceneObject.ActiveSelf);
        Assert.Contains("<b>30</b>", dialog.textElapsedTime!.Text, StringComparison.Ordinal);
        var labels = dialog.BestTimeLabels;
        Assert.Equal(3, labels.Count);
        Assert.Equal([true, false, false], labels.Select(l => l.Color == dialog.colorBestTimeHighlighted));
        // One row each, top down, inside the panel.
        var panel = dialog.panelBestTimes!.GetWorldBounds();
        var rows = labels.Select(l => ((RectTransform)l.Transform).GetWorldBounds()).ToList();
        Assert.All(rows, row => Assert.True(row.Y >= panel.Y - 0.5f && row.YMax <= panel.YMax + 0.5f, $"the best time's row {row} lies outside the panel {panel}"));
        // World Y grows upwards: Y is a row's lower edge and YMax its upper one. Each row's lower
        // edge must therefore be no lower than the next row's upper edge, with half a unit allowed
        // for layout rounding.
        Assert.True(rows[0].Y >= rows[1].YMax - 0.5f && rows[1].Y >= rows[2].YMax - 0.5f, "the best times stand one under the other");
    }

    [Fact]
    public void APackGameOverWithARewardLeadsToTheRewardsDialogWithItsCount()
    {
        var dialog = _f.Manager.GetScreen<DialogGameOver>()!;
        _f.Manager.ShowPopup(dialog, new DialogGameOver.Parameters(TimeSpan.FromSeconds(50), Change(2, 50), false));
        _f.Settle();
        Assert.True(dialog.buttonCollectReward!.SceneObject.ActiveSelf);

        // Calls the dialog's method directly instead of clicking; with 2 rewarded hints it must
        // take the rewards branch and not start a new game.
        dialog.ShowRewardsOrNewGame();
        _f.Settle();
        var rewards = _f.Manager.GetScreen<DialogRewards>()!;
        Assert.Same(rewards, _f.Displayed);
        Assert.Equal("+ 2", rewards.textHintCount!.Text);
        Assert.False(rewards.buttonMultiplyReward!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DecliningTheMultiplyOfferCountsASkipOnceAndClosesTheOffer()
    {
        var rewards = _f.Manager.GetScreen<DialogRewards>()!;
        // Read first because the counter may not start at zero; the later checks are relative to
        // it.
        var skips = AppProgressManager.Instance!.TotalRewardsMultiplierSkips.Value;
        _f.Manager.ShowPopup(rewards, new DialogRewards.Parameters(2, CanMultiplyReward: true));
        _f.Settle();
        Assert.True(rewards.IsOfferOpen);
        Assert.True(rewards.buttonMultiplyReward!.SceneObject.ActiveSelf);

        // Asking for a new game while the offer is open is what counts as declining it. Once it is
        // closed, the video request below must leave the counter at skips + 1.
        rewards.RequestNewGame();
        _f.Settle();
        Assert.False(rewards.IsOfferOpen);
        Assert.Equal(skips + 1, AppProgressManager.Instance.TotalRewardsMultiplierSkips.Value);
        rewards.RequestRewardVideo();
        Assert.Equal(skips + 1, AppProgressManager.Instance.TotalRewardsMultiplierSkips.Value);
    }

    [Fact]
    public void TheDailyGameOverShowsItsRewardAndClosesByItsButton()
    {
        var dialog = _f.Manager.GetScreen<DialogGameOverDailyPuzzle>()!;
        // IsFirstSolve is false on purpose: one rewarded hint is enough to show the reward panel.
        var result = new DailyPuzzlesManager.RegisterResult { IsFirstSolve = false, RewardedHints = 1 };
        _f.Manager.ShowPopup(dialog, new DialogGameOverDailyPuzzle.Parameters(TimeSpan.FromSeconds(70), result));
        _f.Settle();
        Assert.True(dialog.rewardDetailsContainer!.SceneObject.ActiveSelf);
        Assert.False(dialog.noRewardContainer!.SceneObject.ActiveSelf);
        // This dialog writes the count without a space, unlike the rewards dialog's "+ 2".
        Assert.Equal("+1", dialog.textHintsAwarded!.Text);

        dialog.buttonClose!.OnClick.Invoke();
        _f.Settle();
        Assert.NotSame(dialog, _f.Displayed);
    }
}

/// <summary>The feedback the game's buttons give, each kind on one of the scene's own controls.</summary>
[Collection(GameScreenCollection.Name)]
public sealed class ButtonFeedbackTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public ButtonFeedbackTests() => _f.StartToMainScreen();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Puts the mouse on the middle of a control. World Y runs up and window Y runs down, hence the
    /// flip: in a window 800 high, a centre at Y 760 becomes 40 from the top.
    /// </summary>
    private void PointerAt(Selectable control)
    {
        var centre = ((RectTransform)control.Transform).GetWorldBounds().Center;
        _f.Game.Host.WindowInput.MoveMouse(centre.X, _f.Game.Host.Window.Height - centre.Y);
    }

    private (Color Tint, float Scale) Look(Button button) => (button.TargetGraphic!.RendererColor, button.Transform.LocalScale.X);

    [Fact]
    public void AButtonOfTheGameDarkensWhilePressedAndFadesWhenItCannotBeUsed()
    {
        var button = _f.Screens.Main.SceneObject.GetComponentsInChildren<Button>().First(b => SceneFixture.CaptionOf(b) == "League");
        Assert.NotNull(button.SceneObject.GetComponent<AppTweenButton>());
        Assert.Equal(Color.White, Look(button).Tint);

        PointerAt(button);
        // Lets the pointer's new position be seen in one frame before the button goes down in the
        // next.
        _f.Game.Step();
        _f.Game.Host.WindowInput.PressButton(0);
        _f.Game.Host.StepSeconds(0.3);
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 1), Look(button).Tint);

        // Released away from it: nothing opens, the tint comes back.
        _f.Game.Host.WindowInput.MoveMouse(5, _f.Game.Host.Window.Height - 5);
        _f.Game.Host.WindowInput.ReleaseButton(0);
        _f.Game.Host.StepSeconds(0.3);
        Assert.Equal(Color.White, Look(button).Tint);

        button.Interactable = false;
        _f.Game.Host.StepSeconds(0.3);
        // Disabled uses the same darkening as pressed, 0.78, and differs only in its alpha of 0.5.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), Look(button).Tint);
    }

    [Fact]
    public void ATopBarButtonGrowsWhilePressedAndAQuickClickLeavesItGrowingAgainAtTheNextPress()
    {
        var settings = _f.Scene.Ui.Overlay.buttonSettings!;
        void Press(double seconds)
        {
            PointerAt(settings);
            _f.Game.Step();
            _f.Game.Host.WindowInput.PressButton(0);
            _f.Game.Host.StepSeconds(seconds);
        }
        // The pointer is still on the button, so the release is a click and opens the settings.
        // They have to be closed again before the next Press, or the popup would be in its way.
        void ReleaseAndCloseTheSettings()
        {
            _f.Game.Host.WindowInput.ReleaseButton(0);
            _f.Game.Host.StepSeconds(0.3);
            Assert.Equal(1, Look(settings).Scale, 3);
            _f.WaitFor(_f.Screens.Settings);
            _f.GoBack();
            _f.Settle();
        }

        Press(0.3);
        Assert.Equal(1.2f, Look(settings).Scale, 3);
        ReleaseAndCloseTheSettings();

        // Released within the growth, the scale goes back to 1 and the next press grows it again.
        Press(0.05);
        // After 0.05 seconds the growth is only under way; the range shuts out both the resting
        // scale 1 and the full 1.2.
        Assert.InRange(Look(settings).Scale, 1.001f, 1.199f);
        ReleaseAndCloseTheSettings();
        Press(0.3);
        Assert.Equal(1.2f, Look(settings).Scale, 3);
        ReleaseAndCloseTheSettings();
    }

    [Fact]
    public void ThePackGameOversRewardButtonCyclesItsColourWhileShownAndTheRewardsDialogTurnsItsRays()
    {
        var dialog = _f.Manager.GetScreen<DialogGameOver>()!;
        // The last step of the pack, 5 of 5, with a reward, so that the collect button is shown.
        var change = new AppProgressManager.ProgressChange
        {
            NewStep = 5,
            TotalLevelSteps = 5,
            RewardedHints = 2,
            NewProgress = new AppProgressEntry { BestTimes = [40] },
        };
        _f.Manager.ShowPopup(dialog, new DialogGameOver.Parameters(TimeSpan.FromSeconds(40), change, false));
        _f.Settle();
        var reward = dialog.buttonCollectReward!.SceneObject.GetComponent<ButtonReward>()!;
        var colours = new HashSet<Color>();
        // Ten samples spread evenly over one cycle. The set drops repeats, and asking for five
        // distinct colours leaves room for a cycle that passes through the same colour twice.
        for (var i = 0; i < 10; i++)
        {
            colours.Add(reward.background!.Color);
            _f.Game.Host.StepSeconds(ButtonReward.ColorCycleSeconds / 10);
        }
        Assert.True(colours.Count >= 5, $"the reward button shows {colours.Count} colours over one cycle");
        Assert.All(reward.Tweens, tween => Assert.True(tween.IsPlaying));

        dialog.ShowRewardsOrNewGame();
        _f.Settle();
        // Leaving the dialog must stop the tweens, not just hide the button they colour.
        Assert.All(reward.Tweens, tween => Assert.False(tween.IsPlaying));
        var rewards = _f.Manager.GetScreen<DialogRewards>()!;
        var rays = rewards.SceneObject.GetComponentsInChildren<AutoRotateTransform>().Single();
        var angle = rays.Transform.LocalAngle;
        _f.Game.Host.StepSeconds(1);
        Assert.NotEqual(angle, rays.Transform.LocalAngle);

        rewards.RequestNewGame();
        _f.Settle();
        // Read again because the rays went on turning since the first reading. From here a whole
        // second must leave the angle unchanged, as the dialog is closed.
        angle = rays.Transform.LocalAngle;
        _f.Game.Host.StepSeconds(1);
        Assert.Equal(angle, rays.Transform.LocalAngle);
    }
}

[Collection(GameScreenCollection.Name)]
public sealed class RewardedMultiplierTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public RewardedMultiplierTests() => _f.StartToMainScreen();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AWatchedVideoMultipliesTheRewardOnceAndAClosedOfferCreditsNothingMore()
    {
        var ads = AppAdsManager.Instance!;
        // An ad has to be ready before the offer is made, and that takes some frames.
        _f.Game.StepUntilDone(() => ads.CanShowRewardedVideoAd(AppAdsManager.PlacementIdRewardedVideo, forDisplayNow: true));
        var rewards = _f.Manager.GetScreen<DialogRewards>()!;
        var balance = AppPurchaseManager.Instance!;
        var before = balance.HintsLeft;
        var watched = ads.TotalRewardedWatched_Multiply.Value;
        _f.Manager.ShowPopup(rewards, new DialogRewards.Parameters(2, CanMultiplyReward: true));
        _f.Settle();

        rewards.RequestRewardVideo();
        var screens = Platform.Ads.AdInventory.For(_f.Game.Engine).Screens;
        _f.Game.StepUntilDone(() => screens.FullScreen is not null);
        // Plays the video for its full configured length and half a second more, so that closing
        // it counts as watched.
        _f.Game.Host.StepSeconds(Platform.Ads.AdInventory.For(_f.Game.Engine).Settings.RewardedVideoSeconds + 0.5);
        screens.Close();
        _f.Game.StepUntilDone(() => rewards.ReceivedReward);

        var multiplier = ads.multiplyRewardSettings.MultiplyBy;
        // The dialog credits only what the multiplier adds, while its label shows the whole
        // reward. With a multiplier of 3, 2 * (3 - 1) = 4 hints are credited and the label reads
        // "+ 6".
        Assert.Equal(before + 2 * (multiplier - 1), balance.HintsLeft);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "+ {0}", 2 * multiplier), rewards.textHintCount!.Text);
        Assert.Equal(watched + 1, ads.TotalRewardedWatched_Multiply.Value);
        Assert.False(rewards.IsOfferOpen);

        // The offer is closed: the button does nothing and nothing more is credited.
        rewards.RequestRewardVideo();
        // Gives a video that was wrongly requested time to appear before the screen is checked for
        // none.
        _f.Game.Host.StepSeconds(2);
        Assert.Null(screens.FullScreen);
        Assert.Equal(before + 2 * (multiplier - 1), balance.HintsLeft);
    }
}
