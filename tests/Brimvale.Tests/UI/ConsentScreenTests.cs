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
        Assert.False(f.Screens.InputModule.Enabled);

        f.Game.Step(2);
        Assert.Same(f.Screens.Main, f.Displayed);
        Assert.True(f.Screens.InputModule.Enabled);
        Assert.False(f.Screens.Consent.loadingIndicator!.SceneObject.ActiveSelf);
        Assert.Equal(0, f.Manager.BackstackSize);
    }

    [Fact]
    public void ConsentAskedInAnEarlierRunShowsNoPrompt()
    {
        var consent = new FakeConsent(AskedConsentState.Asked);
        using var f = new SceneFixture(beforeFirstFrame: _ => CVLData.CMP = consent);
        f.Game.Step(3);

        Assert.Same(f.Screens.Main, f.Displayed);
        Assert.Equal(1, consent.Updates);
        Assert.Empty(consent.Prompts);
    }

    [Fact]
    public void APromptAnsweredLateIsNotWaitedForBeyondFourSeconds()
    {
        var consent = new FakeConsent();
        using var f = new SceneFixture(beforeFirstFrame: _ => CVLData.CMP = consent);
        f.Game.Step();
        Assert.Equal([false], consent.Prompts);

        f.Game.Host.StepSeconds(3.8);
        Assert.Same(f.Screens.Consent, f.Displayed);
        Assert.False(f.Screens.InputModule.Enabled);

        f.Game.Host.StepSeconds(0.5);
        Assert.Same(f.Screens.Main, f.Displayed);
        Assert.True(f.Screens.InputModule.Enabled);

        var views = f.Events.Count(e => e == "sm_screen_view");
        f.Game.Host.StepSeconds(6);
        consent.Answer(AskedConsentState.Asked);
        f.Game.Step(3);
        Assert.Same(f.Screens.Main, f.Displayed);
        Assert.Equal(views, f.Events.Count(e => e == "sm_screen_view"));
        Assert.Empty(f.Game.Exceptions);
    }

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
        var damaged = File.ReadAllText(path)[..40];
        File.WriteAllText(path, damaged);

        using var again = new SceneFixture(dataFolder: data.Path);
        again.Game.Host.StepUntil(() => again.Dialogs.Current is not null, maxFrames: 900);

        Assert.Equal(Platform.Consent.ConsentSdk.FormTitle, again.Dialogs.Current!.Title);
        Assert.Contains(again.Game.Exceptions, e => e.Message.Contains("native_prefs.json is damaged", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllText(path + Platform.NativePreferencesFile.DamagedFileSuffix));
    }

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
        Assert.Null(f.Dialogs.Current);

        consent.Answer(AskedConsentState.Asked);
        f.Game.Step(3);
        Assert.Equal("Allow notifications?", f.Dialogs.Current?.Title);
    }
}
