/*
 * Runs GoogleCMP against a simulated consent SDK and checks its state, its change events, the
 * stored TCF values and the number of SDK requests. The usual path is UpdateConsentState, some
 * frames for the SDK to reply, ShowConsentPrompt, and then an answer through the host. Nothing
 * completes without frames, so the Run calls between steps are part of the tests. Running past a
 * time-out is deliberate too: a list of state changes that is still unchanged shows that the late
 * time-out did nothing.
 */
using CorvaneLib.Ads;
using CorvaneLib.Utils;
using Kiln;
using Platform;
using Platform.Consent;

namespace CorvaneLib.Tests.Consent;

public sealed class GoogleCMPTests
{
    /// <summary>
    /// Asked means that the user has answered, not that they agreed: both buttons lead to the same
    /// state and count. The choice itself is found only in the TCF values.
    /// </summary>
    [Theory]
    [InlineData(DialogButton.Positive, true)]
    [InlineData(DialogButton.Negative, false)]
    public void AnAnsweredFormInAConsentRegionEndsAskedAndStoresTheChoiceAsTcfValues(DialogButton button, bool granted)
    {
        using var host = new ConsentHost();

        host.Cmp.UpdateConsentState();
        Assert.Equal(AskedConsentState.NotAsked, host.Cmp.AskedConsentState);
        host.Run(1);
        // The update has completed by now, but a region that requires consent keeps the state at
        // NotAsked, so no change event is raised before the answer.
        Assert.Equal(AskedConsentState.NotAsked, host.Cmp.AskedConsentState);
        Assert.True(host.Cmp.CanChangeConsent);
        Assert.False(host.Sdk.LastParameters!.TagForUnderAgeOfConsent);

        Assert.True(host.Cmp.ShowConsentPrompt(userInitiated: false));
        host.Answer(button);

        Assert.Equal([AskedConsentState.Asked], host.StateChanges);
        Assert.Equal(1, host.AskedConsentCount);
        Assert.True(TCFUtils.IsGDPR());
        Assert.Equal(granted, TCFUtils.CanShowGoogleAds());
        Assert.Equal(granted, TCFUtils.CanShowPersonalizedAds(forAdmob: true));
        Assert.Equal(ConsentState.TCFString, host.Cmp.ConsentState);

        // Consent is obtained: the next prompt is not needed.
        Assert.False(host.Cmp.ShowConsentPrompt(userInitiated: false));
        Assert.Equal(1, host.Sdk.FormsRequested);
    }

    [Fact]
    public void ARelaunchAfterAnAnswerIsAskedAtOnceAndShowsNoForm()
    {
        using var data = new TempFolder();
        // The first host must be disposed before the relaunch opens the same folder. The folder is
        // owned by the test, so disposing a host does not delete it.
        using (var first = new ConsentHost(data: data))
        {
            first.Cmp.UpdateConsentState();
            first.Run(1);
            first.Cmp.ShowConsentPrompt(userInitiated: false);
            first.Answer(DialogButton.Positive);
        }

        using var relaunch = new ConsentHost(data: data);
        Assert.Equal(AskedConsentState.NotAsked, relaunch.Cmp.AskedConsentState);
        relaunch.Cmp.UpdateConsentState();
        // No frame has run since the call, so the state comes from what the first launch stored
        // and not from an SDK reply.
        Assert.Equal(AskedConsentState.Asked, relaunch.Cmp.AskedConsentState);
        Assert.False(relaunch.Cmp.ShowConsentPrompt(userInitiated: false));
        relaunch.Run(GoogleCMP.ConsentInfoUpdateTimeout + 1);

        Assert.Equal([AskedConsentState.Asked], relaunch.StateChanges);
        Assert.Equal(0, relaunch.Sdk.FormsRequested);
        Assert.Equal(1, relaunch.AskedConsentCount);
        Assert.True(TCFUtils.CanShowGoogleAds());
    }

    [Fact]
    public void TheFormIsDrawnInTheWindowAndATapOnItsConsentButtonAnswersIt()
    {
        using var host = new ConsentHost();
        host.Cmp.UpdateConsentState();
        host.Run(1);
        host.Cmp.ShowConsentPrompt(userInitiated: false);
        // The buttons can be hit only once they are drawn, so the test waits for both rectangles
        // and not just for the dialog.
        host.Services.Host.StepUntil(() => host.Device.Dialogs.ButtonRects.Count == 2, 100);

        var rects = host.Device.Dialogs.ButtonRects.ToDictionary(b => b.Kind, b => b.Rect);
        Assert.Equal(
            [(DialogButton.Negative, ConsentSdk.DoNotConsentButton), (DialogButton.Positive, ConsentSdk.ConsentButton)],
            host.Device.Dialogs.Current!.Buttons);
        var consent = rects[DialogButton.Positive];
        host.Services.Host.Input.PointerDown(consent.Center.X, consent.Center.Y);
        host.Services.Host.Input.PointerUp(consent.Center.X, consent.Center.Y);
        // The tap is handled while frames run, so the state is read only after two of them.
        host.Services.Step(2);

        Assert.Equal(AskedConsentState.Asked, host.Cmp.AskedConsentState);
        Assert.True(TCFUtils.CanShowGoogleAds());
        Assert.Null(host.Device.Dialogs.Current);
    }

    [Fact]
    public void TheSdkCallsBackOnTheMainThreadWhateverTheOtherSdksDo()
    {
        using var host = new ConsentHost();
        // This makes the other simulated SDKs finish on worker threads; the consent SDK must not
        // follow them, because listeners of the event rely on the main thread.
        SdkOperations.For(host.Services.Engine).CompleteOnWorkerThread = true;
        var threads = new List<int>();
        host.Cmp.AskedConsentStateChanged += () => threads.Add(Environment.CurrentManagedThreadId);

        host.Cmp.UpdateConsentState();
        host.Run(1);
        host.Cmp.ShowConsentPrompt(userInitiated: false);
        host.Answer(DialogButton.Positive);

        // A single entry also shows that the event was raised just once, for the answer.
        Assert.Equal([host.Services.Engine.MainThreadId], threads);
    }

    [Fact]
    public void OutsideAConsentRegionTheStateIsNotRequiredAndNoFormIsShown()
    {
        using var host = new ConsentHost(sdk => sdk.ConsentRequired = false);

        host.Cmp.UpdateConsentState();
        host.Run(1);

        Assert.Equal([AskedConsentState.NotRequired], host.StateChanges);
        // Outside a consent region the answer is a definite false, whereas after a reset it is
        // null.
        Assert.False(TCFUtils.IsGDPR());
        Assert.False(host.Cmp.CanChangeConsent);
        Assert.False(host.Cmp.ShowConsentPrompt(userInitiated: false));
        host.Run(1);
        Assert.Equal(0, host.Sdk.FormsRequested);
        Assert.Null(host.Device.Dialogs.Current);
    }

    /// <summary>
    /// A misconfiguration ends like a region without consent, so it does not count as a failed ask;
    /// network and internal errors do. Running beyond the time-out shows that it adds no second
    /// change.
    /// </summary>
    [Theory]
    [InlineData(ConsentSdk.ErrorCodeMisconfiguration, AskedConsentState.NotRequired)]
    [InlineData(ConsentSdk.ErrorCodeNetwork, AskedConsentState.AskFailed)]
    [InlineData(ConsentSdk.ErrorCodeInternal, AskedConsentState.AskFailed)]
    public void AFailedUpdateEndsByItsErrorCode(int errorCode, AskedConsentState expected)
    {
        using var host = new ConsentHost(sdk => sdk.UpdateErrorCode = errorCode);

        host.Cmp.UpdateConsentState();
        host.Run(GoogleCMP.ConsentInfoUpdateTimeout + 1);

        Assert.Equal([expected], host.StateChanges);
    }

    /// <summary>
    /// With a time-out of T, the clock stops counting at T - 0.3, stays there through ten paused
    /// seconds, and reaches T + 0.3 after the last run. A time-out on real time would already fail
    /// during the pause.
    /// </summary>
    [Fact]
    public void AnUpdateThatNeverCompletesFailsAfterFiveSecondsOfGameTime()
    {
        using var host = new ConsentHost(sdk => sdk.UpdateNeverCompletes = true);

        host.Cmp.UpdateConsentState();
        host.Run(GoogleCMP.ConsentInfoUpdateTimeout - 0.3);
        Assert.Equal(AskedConsentState.NotAsked, host.Cmp.AskedConsentState);

        // Paused game time holds the time-out back.
        host.Services.Engine.Time.TimeScale = 0;
        host.Run(10);
        Assert.Equal(AskedConsentState.NotAsked, host.Cmp.AskedConsentState);
        host.Services.Engine.Time.TimeScale = 1;
        host.Run(0.6);

        Assert.Equal([AskedConsentState.AskFailed], host.StateChanges);
    }

    /// <summary>
    /// The time-out is still passed after a successful update, and it must then leave the finished
    /// state alone.
    /// </summary>
    [Fact]
    public void ACompletedUpdateIsNotUndoneByItsTimeOut()
    {
        using var host = new ConsentHost(sdk => sdk.ConsentRequired = false);
        host.Cmp.UpdateConsentState();
        host.Run(GoogleCMP.ConsentInfoUpdateTimeout + 2);
        Assert.Equal([AskedConsentState.NotRequired], host.StateChanges);
    }

    [Fact]
    public void AnUpdateThatThrowsIsLoggedAndFailsAtOnce()
    {
        using var host = new ConsentHost(sdk => sdk.ThrowOnUpdate = true);

        // No frame is stepped before the next check, so the exception is caught and both state
        // changes happen inside this call.
        host.Cmp.UpdateConsentState();

        // The state mapping that follows the attempt reads the SDK's unknown status as not asked; the time-out then ends it.
        Assert.Equal([AskedConsentState.AskFailed, AskedConsentState.NotAsked], host.StateChanges);
        Assert.Contains(host.Services.Exceptions, e => e.Message.Contains("could not start the update", StringComparison.Ordinal));
        host.Run(GoogleCMP.ConsentInfoUpdateTimeout + 0.5);
        Assert.Equal(AskedConsentState.AskFailed, host.Cmp.AskedConsentState);
    }

    [Fact]
    public void TheSdkIsAskedOncePerSessionUntilReset()
    {
        using var host = new ConsentHost();
        host.Cmp.UpdateConsentState();
        host.Run(1);
        host.Cmp.ShowConsentPrompt(userInitiated: false);
        host.Answer(DialogButton.Positive);

        // A second update in the same session must not reach the SDK, so the request count stays
        // at 1.
        host.Cmp.UpdateConsentState();
        host.Run(1);
        Assert.Equal(1, host.Sdk.UpdatesRequested);
        Assert.Equal(AskedConsentState.Asked, host.Cmp.AskedConsentState);

        // Reset clears the count and the TCF values and allows a new SDK request, but leaves
        // AskedConsentState as it was. The state catches up only with the next update, so until
        // then it still says Asked.
        host.Cmp.Reset();
        Assert.Equal(0, host.AskedConsentCount);
        Assert.Equal(AskedConsentState.Asked, host.Cmp.AskedConsentState);
        Assert.Null(TCFUtils.IsGDPR());

        // The SDK forgot the answer: asked again, the state maps back to NotAsked.
        host.Cmp.UpdateConsentState();
        host.Run(1);
        Assert.Equal(2, host.Sdk.UpdatesRequested);
        Assert.Equal(AskedConsentState.NotAsked, host.Cmp.AskedConsentState);
    }

    [Fact]
    public void ANewSessionAsksTheSdkAgain()
    {
        using var host = new ConsentHost();
        host.Cmp.UpdateConsentState();
        host.Run(1);
        var firstSession = CVLData.Instance!.CurrentSessionID;

        // A pause longer than the session limit gives the app a new session ID on return, and that
        // lifts the limit of one request per session.
        host.Services.Engine.NotifyPauseChanged(true);
        host.Services.Wait(CVLData.Instance.ResetSessionAfterSeconds + 1);
        host.Services.Engine.NotifyPauseChanged(false);
        Assert.NotEqual(firstSession, CVLData.Instance.CurrentSessionID);
        host.Cmp.UpdateConsentState();
        host.Run(1);

        Assert.Equal(2, host.Sdk.UpdatesRequested);
    }

    /// <summary>
    /// True here means that the prompt was accepted, not that a form is open: no form is requested
    /// until the update completes. The frames stepped by Answer carry out both parts.
    /// </summary>
    [Fact]
    public void APromptAskedBeforeTheUpdateCompletesFollowsTheUpdate()
    {
        using var host = new ConsentHost();

        host.Cmp.UpdateConsentState();
        Assert.True(host.Cmp.ShowConsentPrompt(userInitiated: false));
        Assert.Equal(0, host.Sdk.FormsRequested);
        host.Answer(DialogButton.Negative);

        Assert.Equal(1, host.Sdk.FormsRequested);
        Assert.Equal(AskedConsentState.Asked, host.Cmp.AskedConsentState);
    }

    /// <summary>
    /// An accepted prompt can still end without a form. Callers must therefore wait for the state
    /// and not take the true result as a sign that the user will be asked.
    /// </summary>
    [Fact]
    public void AnAwaitedPromptIsDroppedWhenTheUpdateSaysNoConsentIsRequired()
    {
        using var host = new ConsentHost(sdk => sdk.ConsentRequired = false);

        host.Cmp.UpdateConsentState();
        Assert.True(host.Cmp.ShowConsentPrompt(userInitiated: false));
        host.Run(2);

        Assert.Equal(AskedConsentState.NotRequired, host.Cmp.AskedConsentState);
        Assert.Equal(0, host.AskedConsentCount);
        Assert.Null(host.Device.Dialogs.Current);
    }

    /// <summary>
    /// While a form is open, IsConsentFormLoading refuses further prompts. If the SDK never reports
    /// back, the mark is cleared after ConsentFormCloseTimeout, so prompting is not blocked for
    /// good. The checks lie one second before and half a second after that point.
    /// </summary>
    [Fact]
    public void AFormThatNeverReportsBlocksNewFormsForThirtySeconds()
    {
        using var host = new ConsentHost(sdk => sdk.FormNeverCompletes = true);
        host.Cmp.UpdateConsentState();
        host.Run(1);

        Assert.True(host.Cmp.ShowConsentPrompt(userInitiated: false));
        Assert.True(host.Cmp.IsConsentFormLoading);
        Assert.False(host.Cmp.ShowConsentPrompt(userInitiated: false));
        host.Run(GoogleCMP.ConsentFormCloseTimeout - 1);
        Assert.False(host.Cmp.ShowConsentPrompt(userInitiated: false));
        host.Run(1.5);

        Assert.False(host.Cmp.IsConsentFormLoading);
        // Clearing the mark is not an answer or a failure, so the state stays as it was.
        Assert.Equal(AskedConsentState.NotAsked, host.Cmp.AskedConsentState);
        host.Sdk.FormNeverCompletes = false;
        Assert.True(host.Cmp.ShowConsentPrompt(userInitiated: false));
        // The refused prompts did not reach the SDK; only the first form and this retry are
        // counted.
        Assert.Equal(2, host.Sdk.FormsRequested);
        host.Answer(DialogButton.Positive);
        Assert.Equal(AskedConsentState.Asked, host.Cmp.AskedConsentState);
    }

    /// <summary>
    /// The time-out of a finished form keeps running. Counted from the first prompt, with a
    /// time-out of T, the first guard ends at T and the second at T + 10. The check at T + 5 lies
    /// between them, where clearing the mark without regard to its form would let a third form open
    /// over the second; at T + 11 both have ended.
    /// </summary>
    [Fact]
    public void AnOldFormsGuardDoesNotClearTheMarkOfALaterForm()
    {
        using var host = new ConsentHost(sdk => sdk.FormErrorCode = ConsentSdk.ErrorCodeNetwork);
        host.Cmp.UpdateConsentState();
        host.Run(1);
        host.Cmp.ShowConsentPrompt(userInitiated: false);
        host.Run(10);
        Assert.False(host.Cmp.IsConsentFormLoading);

        host.Sdk.FormErrorCode = null;
        host.Sdk.FormNeverCompletes = true;
        Assert.True(host.Cmp.ShowConsentPrompt(userInitiated: false));
        // The first form's guard ends here; the mark belongs to the second form.
        host.Run(GoogleCMP.ConsentFormCloseTimeout - 5);
        Assert.True(host.Cmp.IsConsentFormLoading);
        host.Run(6);
        Assert.False(host.Cmp.IsConsentFormLoading);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AFailedOrThrowingFormEndsAskFailed(bool throws, bool fails)
    {
        using var host = new ConsentHost(sdk =>
        {
            sdk.ThrowOnForm = throws;
            sdk.FormErrorCode = fails ? ConsentSdk.ErrorCodeNetwork : null;
        });
        host.Cmp.UpdateConsentState();
        host.Run(1);

        // The prompt returns true even when the SDK throws, so the failure shows only in the
        // state.
        Assert.True(host.Cmp.ShowConsentPrompt(userInitiated: false));
        host.Run(1);

        Assert.Equal([AskedConsentState.AskFailed], host.StateChanges);
        Assert.False(host.Cmp.IsConsentFormLoading);
        Assert.Equal(0, host.AskedConsentCount);
        // A thrown exception is reported as non-fatal, while an error code from the SDK is an
        // expected outcome and is not reported.
        Assert.Equal(throws ? 1 : 0, host.Services.NonFatalReports.Count());
    }

    /// <summary>
    /// With the switch on, a prompt is refused even before an update, and the update goes straight
    /// to NotRequired. Both request counts stay at zero, so the SDK is never involved.
    /// </summary>
    [Fact]
    public void TheRemoteSwitchSkipsTheSdk()
    {
        using var host = new ConsentHost();
        CVLData.RemoteConfig = new FixedRemoteConfig((GoogleCMP.RemoteConfigKeyNoCMPPrompt, "true"));

        Assert.False(host.Cmp.ShowConsentPrompt(userInitiated: false));
        host.Cmp.UpdateConsentState();
        host.Run(GoogleCMP.ConsentInfoUpdateTimeout + 1);

        Assert.Equal([AskedConsentState.NotRequired], host.StateChanges);
        Assert.Equal((0, 0), (host.Sdk.UpdatesRequested, host.Sdk.FormsRequested));
    }

    /// <summary>
    /// The state is Asked before and after, yet the event must be raised: the TCF values have
    /// changed, and listeners learn of it in no other way here.
    /// </summary>
    [Fact]
    public void PrivacyOptionsRaiseTheEventWithoutAChangeSoListenersRereadTheTcfValues()
    {
        using var host = new ConsentHost();
        host.Cmp.UpdateConsentState();
        host.Run(1);
        host.Cmp.ShowConsentPrompt(userInitiated: false);
        host.Answer(DialogButton.Negative);
        Assert.False(TCFUtils.CanShowGoogleAds());
        var seenAds = new List<bool>();
        host.Cmp.AskedConsentStateChanged += () => seenAds.Add(TCFUtils.CanShowGoogleAds());
        // An exception in a listener is reported and must not break the handling of the form.
        host.Cmp.AskedConsentStateChanged += () => throw new InvalidOperationException("listener broke");

        Assert.True(host.Cmp.ShowConsentPrompt(userInitiated: true));
        host.Answer(DialogButton.Positive);

        // The listener already sees the new value, so the TCF values are stored before the event
        // is raised. It was added after the first answer, hence the single entry.
        Assert.Equal([true], seenAds);
        Assert.Equal(AskedConsentState.Asked, host.Cmp.AskedConsentState);
        Assert.Contains(host.Services.NonFatalReports, report => report.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void PrivacyOptionsWithoutAConsentRegionChangeNothing()
    {
        using var host = new ConsentHost(sdk => sdk.ConsentRequired = false);
        host.Cmp.UpdateConsentState();
        host.Run(1);
        // Removes the NotRequired change of the update, so that only changes caused by the prompt
        // would be listed.
        host.StateChanges.Clear();

        // A prompt started by the user returns true here, although the automatic one is refused in
        // the same situation; still, no dialog stays open and no event is raised.
        Assert.True(host.Cmp.ShowConsentPrompt(userInitiated: true));
        host.Run(1);

        Assert.Empty(host.StateChanges);
        Assert.Null(host.Device.Dialogs.Current);
    }
}
