/*
 * Plays the launch of the game up to the main screen, with the consent provider replaced before
 * the first frame, because the consent screen comes up in that frame. Tests advance the engine by
 * frames or seconds, let the fake provider answer at a chosen moment, and check which screen is
 * displayed and whether input is on. The waiting rule runs through them: a settled consent or an
 * answer leads on within a few frames, and a missing answer holds the game for about four seconds.
 * The notification test then shows that this time limit doesn't count as an answer.
 */
using CorvaneLib.Ads;
using CorvaneLib.Utils;

namespace Brimvale.Tests.UI;

public sealed class ConsentScreenTests
{
    [Fact]
    public void WithoutAProviderTheMainScreenFollowsAFrameAfterTheConsentScreen()
    {
        using var f = new SceneFixture(beforeFirstFrame: _ => CVLData.CMP = null);
        f.Game.Step();
        Assert.Same(f.Screens.Consent, f.Displayed);
        // Input stays off while the consent screen passes, so a key pressed during launch can't
        // act on it.
        Assert.False(f.Screens.InputModule.Enabled);

        f.Game.Step(2);
        Assert.Same(f.Screens.Main, f.Displayed);
        Assert.True(f.Screens.InputModule.Enabled);
        Assert.False(f.Screens.Consent.loadingIndicator!.SceneObject.ActiveSelf);
        // An empty back stack means that going back from the main screen can't return to the
        // consent screen.
        Assert.Equal(0, f.Manager.BackstackSize);
    }

    [Fact]
    public void ConsentAskedInAnEarlierRunShowsNoPrompt()
    {
        var consent = new FakeConsent(AskedConsentState.Asked);
        using var f = new SceneFixture(beforeFirstFrame: _ => CVLData.CMP = consent);
        f.Game.Step(3);

        Assert.Same(f.Screens.Main, f.Displayed);
        // The provider's state is still updated once, even though the earlier answer makes a
        // prompt needless.
        Assert.Equal(1, consent.Updates);
        Assert.Empty(consent.Prompts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALaunchThatPassesStraightThroughShowsTheMainScreenWholeAtOnceAndAnAnsweredPromptKeepsTheFades(bool asked)
    {
        var consent = new FakeConsent(asked ? AskedConsentState.Asked : AskedConsentState.NotAsked);
        using var f = new SceneFixture(beforeFirstFrame: _ => CVLData.CMP = consent);
        var main = f.Screens.Main;
        var consentScreen = f.Screens.Consent;
        float Alpha(CorvaneLib.ScreenSystem.GUIScreen screen) => screen.GetComponent<Kiln.UI.CanvasGroup>()!.Alpha;
        f.Game.Step();
        if (!asked)
        {
            // Keeps the prompt on screen for a second, so that there is something to fade from
            // when the answer comes.
            f.Game.Host.StepSeconds(1);
            consent.Answer(AskedConsentState.Asked);
        }
        f.Game.Step();
        Assert.Same(main, f.Displayed);
        if (asked)
        {
            // Nothing was on screen to fade from: the main screen is whole in the frame it is shown, the consent
            // screen gone, and input comes back after the one frame every showing waits.
            Assert.Equal(1, Alpha(main));
            Assert.False(consentScreen.SceneObject.ActiveSelf);
            f.Game.Step();
            Assert.True(f.Manager.IsUIInputEnabled);
            Assert.False(main.isAppearing);
        }
        else
        {
            // The consent screen was seen: the change fades the one out and the other in, input off meanwhile.
            f.Game.Step(2);
            // The main screen is already the displayed one here, but it is still partly
            // transparent. Half a second later the fade is over and input is back.
            Assert.InRange(Alpha(main), 0, 0.99f);
            Assert.True(consentScreen.SceneObject.ActiveSelf);
            Assert.False(f.Manager.IsUIInputEnabled);
            f.Game.Host.StepSeconds(0.5);
            Assert.Equal(1, Alpha(main));
            Assert.True(f.Manager.IsUIInputEnabled);
        }
    }

    [Fact]
    public void APromptAnsweredLateIsNotWaitedForBeyondFourSeconds()
    {
        var consent = new FakeConsent();
        using var f = new SceneFixture(beforeFirstFrame: _ => CVLData.CMP = consent);
        f.Game.Step();
        Assert.Equal([false], consent.Prompts);

        // 3.8 seconds lie just under the limit and the next 0.5 bring the total to 4.3, so the two
        // checks enclose the four seconds from both sides.
        f.Game.Host.StepSeconds(3.8);
        Assert.Same(f.Screens.Consent, f.Displayed);
        Assert.False(f.Screens.InputModule.Enabled);

        f.Game.Host.StepSeconds(0.5);
        Assert.Same(f.Screens.Main, f.Displayed);
        Assert.True(f.Screens.InputModule.Enabled);

        // Taken before the late answer and compared after it. The displayed screen alone couldn't
        // tell whether the main screen had been shown a second time; another screen view event
        // would.
        var views = f.Events.Count(e => e == "sm_screen_view");
        f.Game.Host.StepSeconds(6);
        consent.Answer(AskedConsentState.Asked);
        f.Game.Step(3);
        Assert.Same(f.Screens.Main, f.Displayed);
        Assert.Equal(views, f.Events.Count(e => e == "sm_screen_view"));
        Assert.Empty(f.Game.Exceptions);
    }

    /// <summary>
    /// Two runs share one data folder. The first writes the preferences and is disposed before the
    /// file is cut, so the damage is what the second run finds at its start.
    /// </summary>
    [Fact]
    public void WhenTheDevicePreferencesAreDamagedThePrivacyQuestionIsAskedAgainWithAReport()
    {
        using var data = new TempFolder();
        var path = data.Combine("native_prefs.json");
        using (var first = new SceneFixture(dataFolder: data.Path))
        {
            first.StartToMainScreen();
            Assert.True(File.Exists(path));
        }
        // Keeping the first 40 characters leaves a JSON text that breaks off in the middle. The
        // same text is later expected, unchanged, in the copy with the damaged-file suffix.
        var damaged = File.ReadAllText(path)[..40];
        File.WriteAllText(path, damaged);

        using var again = new SceneFixture(dataFolder: data.Path);
        // No fake provider is set in this run, so the question appears as the platform's own
        // dialog. The frame limit ends the wait if it doesn't come.
        again.Game.Host.StepUntil(() => again.Dialogs.Current is not null, maxFrames: 900);

        Assert.Equal(Platform.Consent.ConsentSdk.FormTitle, again.Dialogs.Current!.Title);
        Assert.Contains(again.Game.Exceptions, e => e.Message.Contains("native_prefs.json is damaged", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllText(path + Platform.NativePreferencesFile.DamagedFileSuffix));
    }

    /// <summary>
    /// A failed prompt leads on just as an answered one does. The answer comes after one second,
    /// far from the four-second limit, so the change of screen can only be due to it.
    /// </summary>
    [Theory]
    [InlineData(AskedConsentState.Asked)]
    [InlineData(AskedConsentState.AskFailed)]
    public void TheAnswerToThePromptLeadsOnAtOnce(AskedConsentState answer)
    {
        var consent = new FakeConsent();
        using var f = new SceneFixture(beforeFirstFrame: _ => CVLData.CMP = consent);
        f.Game.Step();
        f.Game.Host.StepSeconds(1);
        Assert.Same(f.Screens.Consent, f.Displayed);

        consent.Answer(answer);
        f.Game.Step(2);
        Assert.Same(f.Screens.Main, f.Displayed);
        Assert.Equal(0, f.Manager.BackstackSize);
    }
}

public sealed class NotificationPermissionTests
{
    [Fact]
    public void ThePermissionIsAskedOnlyOnceConsentIsSettled()
    {
        var consent = new FakeConsent();
        using var f = new SceneFixture(beforeFirstFrame: _ => CVLData.CMP = consent);
        f.Game.Step();
        f.Game.Host.StepSeconds(4.5);
        Assert.Same(f.Screens.Main, f.Displayed);
        f.Game.Step(3);
        // The main screen is reached by the time limit while the prompt is still open, and the
        // permission must wait. Only the answer below brings up its dialog, within three frames.
        Assert.Null(f.Dialogs.Current);

        consent.Answer(AskedConsentState.Asked);
        f.Game.Step(3);
        Assert.Equal("Allow notifications?", f.Dialogs.Current?.Title);
    }
}
