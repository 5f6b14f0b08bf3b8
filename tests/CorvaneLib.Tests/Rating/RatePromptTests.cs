/*
 * Checks the prompts that ship with the helper: the store's in-app review, the native dialog and
 * the two-step prompt. Store reviews are asynchronous: a flow is requested first, takes some
 * frames to load, and can then be launched, so these tests step the host between the calls. The
 * native dialog is answered through the simulated device, and the two-step prompt through scripted
 * ones. Several tests go through the helper as well, to see which counters and events an answer
 * leaves behind.
 */
using CorvaneLib.Utils;
using Platform;
using Platform.Review;
using Response = CorvaneLib.Utils.IRatePrompt.Response;

namespace CorvaneLib.Tests.Rating;

public sealed class RatePromptTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void AStoreReviewWithoutALoadedFlowIsNotCountedAsShownAndLoadsOneForNextTime()
    {
        using var host = NewHost();
        var completions = 0;

        // With no flow loaded the prompt returns false, so no display is counted, but the attempt
        // itself requests a flow for a later try.
        Assert.False(host.Helper.TryShowPromptNow("builtin_puzzle_solved", new RatePrompts.StoreBuiltin(null), false, false, () => completions++));

        Assert.Equal(1, completions);
        Assert.Equal((0, 0L), (host.Helper.LifetimeDisplaysCount.Value, host.Helper.LastDisplayTime.Value));
        Assert.Empty(host.Events);
        Assert.Equal(1, host.Store.FlowRequests);

        // Gives the pending request the frames it needs to finish; the same call then succeeds.
        host.Step(host.Store.OperationFrames);
        Assert.True(host.Helper.TryShowPromptNow("builtin_puzzle_solved", new RatePrompts.StoreBuiltin(null), false, false, () => completions++));
        Assert.Equal(1, host.Helper.LifetimeDisplaysCount.Value);
        Assert.Equal(["rate_dialog_displayed"], host.Events);

        // The failed attempt already made completions 1, so 2 marks the end of the second one.
        host.Headless.StepUntil(() => completions == 2);
        // The caller is told while the card is still on screen, not when it closes.
        Assert.True(host.Store.CardVisible);
        Assert.NotNull(ReviewCardObject(host));
        Assert.Equal(["rate_dialog_displayed", "inapp_review_displayed"], host.Events);
        // The store does not reveal what the user did, so a finished review counts as neither
        // positive nor negative.
        Assert.Equal((0, 0), (host.Helper.PositiveClicksCount.Value, host.Helper.NegativeClicksCount.Value));
        Assert.Empty(host.StorePagesOpened);

        host.Headless.StepSeconds(InAppReviewStore.CardSeconds);
        Assert.False(host.Store.CardVisible);
        Assert.Null(ReviewCardObject(host));
        Assert.Equal(1, host.Store.CardsShown);
    }

    /// <summary>
    /// The rows are a failed request, a failed launch, a store that declines to show its card, and
    /// a success. The decline reports no error, so its event is logged although no card appears.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.NetworkError, ReviewErrorCode.None, false, false, false)]
    [InlineData(ReviewErrorCode.None, ReviewErrorCode.InternalError, false, true, false)]
    [InlineData(ReviewErrorCode.None, ReviewErrorCode.None, true, true, false)]
    [InlineData(ReviewErrorCode.None, ReviewErrorCode.None, false, true, true)]
    public void StoreErrorsOnlySkipTheEventAndTheCallerIsAlwaysTold(ReviewErrorCode requestError, ReviewErrorCode launchError, bool declines,
        bool expectLaunched, bool expectCard)
    {
        using var host = NewHost();
        host.Store.RequestError = requestError;
        host.Store.LaunchError = launchError;
        host.Store.DeclineToShow = declines;
        var completed = false;

        Assert.True(host.Helper.PreloadGooglePlayInAppReview());
        host.Step(host.Store.OperationFrames);
        var launched = host.Helper.TryShowGooglePlayPromptNow(() => completed = true);
        // Would not end if an error path forgot the callback, so each row also proves that the
        // caller is told.
        host.Headless.StepUntil(() => completed);

        Assert.Equal(expectLaunched, launched);
        Assert.Equal(expectLaunched && launchError == ReviewErrorCode.None, host.Events.Contains("inapp_review_displayed"));
        Assert.Equal(expectCard, host.Store.CardVisible);
        // After a failed request there is no flow to launch, and the attempt requests another,
        // which makes 2.
        Assert.Equal(expectLaunched ? 1 : 2, host.Store.FlowRequests);
    }

    [Fact]
    public void APreloadStartsOnlyWhenNoFlowIsLoadingOrLoadedAndAPromptWouldBeAllowed()
    {
        using var host = NewHost();
        Assert.True(host.Helper.PreloadGooglePlayInAppReview());
        // Refused because the first request is still loading; the call after the step is refused
        // because its flow is ready.
        Assert.False(host.Helper.PreloadGooglePlayInAppReview());
        host.Step(host.Store.OperationFrames);
        Assert.False(host.Helper.PreloadGooglePlayInAppReview());
        Assert.Equal(1, host.Store.FlowRequests);
    }

    [Fact]
    public void DeactivatingTheHelperMidLaunchStillTellsTheCallerAndAllowsANewPreload()
    {
        using var host = NewHost();
        host.Helper.PreloadGooglePlayInAppReview();
        host.Step(host.Store.OperationFrames);
        var completions = 0;
        Assert.True(host.Helper.TryShowGooglePlayPromptNow(() => completions++));

        // No frame runs between this and the next check, so deactivation itself has to complete
        // the caller.
        host.Helper.SceneObject.SetActive(false);
        Assert.Equal(1, completions);
        // Lets the launch's remaining time pass while the helper is inactive. The later checks
        // show that it neither completes the caller twice nor logs the event.
        host.Step(host.Store.OperationFrames);
        host.Helper.SceneObject.SetActive(true);

        // Accepted because the interrupted launch left no flow behind, neither loading nor loaded,
        // that would block a new request.
        Assert.True(host.Helper.PreloadGooglePlayInAppReview());
        Assert.Equal(1, completions);
        Assert.DoesNotContain("inapp_review_displayed", host.Events);
    }

    [Fact]
    public void NoPreloadStartsWhileThePromptsAreStopped()
    {
        using var host = NewHost();
        // One negative answer stops the prompts, and a preload follows the same conditions, so the
        // store is not contacted.
        host.Helper.NegativeClicksCount.Value = 1;

        Assert.False(host.Helper.PreloadGooglePlayInAppReview());
        Assert.Equal(0, host.Store.FlowRequests);
    }

    [Fact]
    public void WithoutTheStoreNoReviewIsLoadedOrShown()
    {
        // The store is removed before the helper is created, which the shared NewHost has no way
        // to do.
        using var host = new RatingHost(_data.Path, h => h.Store.StoreInstalled = false);
        // Leaves room for a display, so the refusal below cannot come from the session limit.
        host.Settings.maxSessionDisplays = 1;
        host.Step();
        var completions = 0;

        Assert.False(host.Helper.PreloadGooglePlayInAppReview());
        Assert.False(host.Helper.TryShowPromptNow("", new RatePrompts.StoreBuiltin(null), false, false, () => completions++));

        Assert.Equal(1, completions);
        Assert.Equal(0, host.Store.FlowRequests);
        Assert.Equal(0, host.Helper.LifetimeDisplaysCount.Value);
    }

    /// <summary>
    /// A missing or empty positive label becomes "OK", so the dialog can be answered. The other two
    /// buttons are left out without a label. The expected order is neutral, negative, positive.
    /// </summary>
    [Theory]
    [InlineData("Rate", "Later", "Never", new[] { "Neutral Later", "Negative Never", "Positive Rate" })]
    [InlineData(null, "", null, new[] { "Positive OK" })]
    [InlineData("", null, "No", new[] { "Negative No", "Positive OK" })]
    public void TheNativePromptHasAPositiveButtonAndTheOthersWhenTheyHaveLabels(string? positive, string? neutral, string? negative, string[] expected)
    {
        using var host = NewHost();

        new RatePrompts.SimpleNative("Rate us", "Enjoying it?", positive, neutral, negative).Show(_ => { });
        // The dialog is looked up after a frame has run, not right after Show.
        host.Step();

        var dialog = host.Dialogs.Current!;
        Assert.Equal(("Rate us", "Enjoying it?"), (dialog.Title, dialog.Message));
        Assert.Equal(expected, dialog.Buttons.Select(button => button.Kind + " " + button.Text));
    }

    /// <summary>
    /// A null button stands for cancelling the dialog, which has to arrive as Unknown.
    /// </summary>
    [Theory]
    [InlineData(DialogButton.Positive, Response.Positive)]
    [InlineData(DialogButton.Neutral, Response.Neutral)]
    [InlineData(DialogButton.Negative, Response.Negative)]
    [InlineData(null, Response.Unknown)]
    public void TheNativePromptPassesOnItsFirstAnswerOnly(DialogButton? pressed, Response expected)
    {
        using var host = NewHost();
        var answers = new List<Response>();
        new RatePrompts.SimpleNative("t", "m", "Rate", "Later", "Never").Show(answers.Add);
        host.Step();

        if (pressed is { } button)
        {
            host.Dialogs.Click(button);
        }
        else
        {
            host.Dialogs.Cancel();
        }
        // The extra frames give a dismissal that follows a click time to arrive; it must not add
        // Unknown as a second answer.
        host.Step(5);

        Assert.Equal([expected], answers);
    }

    [Fact]
    public void ClosingTheNativePromptAnswersUnknownOneFrameAfterTheDismissalArrives()
    {
        using var host = NewHost();
        var completions = 0;
        host.Helper.TryShowPromptNow("", new RatePrompts.SimpleNative("t", "m", "Rate", "Later", null), false, false, () => completions++);
        host.Step();

        host.Dialogs.Cancel();
        host.Step();
        // The first frame after the cancel delivers no answer yet; the second one does, and it
        // raises no counter.
        Assert.Equal(0, completions);
        host.Step();
        Assert.Equal(1, completions);
        Assert.Equal((0, 0, 0), (host.Helper.PositiveClicksCount.Value, host.Helper.NeutralClicksCount.Value, host.Helper.NegativeClicksCount.Value));
    }

    /// <summary>
    /// A first answer other than Positive ends the prompt as Negative, even if it was Neutral or
    /// Unknown. After a positive first answer, the second prompt's answer becomes the final one.
    /// </summary>
    [Theory]
    [InlineData(Response.Positive, Response.Neutral, Response.Neutral, true)]
    [InlineData(Response.Positive, Response.Positive, Response.Positive, true)]
    [InlineData(Response.Neutral, null, Response.Negative, false)]
    [InlineData(Response.Unknown, null, Response.Negative, false)]
    public void ATwoStepPromptAsksTheSecondOnlyAfterAPositiveFirstAnswer(Response first, Response? second, Response expectedFinal, bool expectSecondShown)
    {
        var firstPrompt = new ScriptedPrompt();
        var secondPrompt = new ScriptedPrompt(opensStorePage: false);
        var prompt = new RatePrompts.Segmented(firstPrompt, secondPrompt);
        var raised = new List<string>();
        prompt.FirstPromptResponseReceived += r => raised.Add("first " + r);
        prompt.SecondPromptResponseReceived += r => raised.Add("second " + r);
        var answers = new List<Response>();

        Assert.True(prompt.Show(answers.Add));
        firstPrompt.Answer(first);
        if (second is { } answer)
        {
            secondPrompt.Answer(answer);
        }

        Assert.Equal([expectedFinal], answers);
        Assert.Equal(expectSecondShown ? 1 : 0, secondPrompt.Shows);
        Assert.Equal(second is null ? ["first " + first] : ["first " + first, "second " + second], raised);
        // The first prompt would open the store page and the second would not, so the value cannot
        // come from the first.
        Assert.False(prompt.OpenAppStorePageOnPositiveResponse);
    }

    [Fact]
    public void ARefusedFirstStepStopsEveryLaterPrompt()
    {
        using var host = NewHost();
        var first = new ScriptedPrompt();
        host.Helper.TryShowPromptNow("", new RatePrompts.Segmented(first, new ScriptedPrompt()), false, false, null);

        // Neutral at the first step reaches the helper as a negative answer. That stops later
        // prompts although four of the session's five displays remain.
        first.Answer(Response.Neutral);

        Assert.Equal((0, 1), (host.Helper.NeutralClicksCount.Value, host.Helper.NegativeClicksCount.Value));
        Assert.False(host.Helper.CanShowNow(isAppLaunch: false));
        Assert.False(host.Helper.TryShowPromptNow("", new ScriptedPrompt(), false, false, null));
    }

    /// <summary>
    /// Null when either the overlay or the card is missing, so it serves both the shown and the
    /// closed check.
    /// </summary>
    private static Kiln.SceneObject? ReviewCardObject(RatingHost host) =>
        host.Engine.Scene.FindRoot("AndroidWindowOverlay")?.FindChild("InAppReviewCard");

    /// <summary>
    /// Raises the session limit from its default of 0, which would refuse prompts and preloads,
    /// then runs a frame so that the helper is initialised before the test starts.
    /// </summary>
    private RatingHost NewHost()
    {
        var host = new RatingHost(_data.Path);
        host.Settings.maxSessionDisplays = 5;
        host.Step();
        return host;
    }
}
