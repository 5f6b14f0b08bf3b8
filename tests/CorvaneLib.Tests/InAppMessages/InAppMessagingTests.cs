/*
 * Tests NoxInAppMessaging from the remote configuration value down to the dialog and the opened
 * address. A test puts JSON under RemoteConfigKey, adds the manager to a services host and steps
 * the host once; after that the parsed messages, the active ones and the view count can be
 * checked. A later change to the JSON reaches the manager through Publish. xUnit builds a new
 * instance of the class for each case, so the data folder, host and configuration start fresh
 * every time.
 */
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Platform;
using static CorvaneLib.NoxAppsServer.NoxInAppMessaging;

namespace CorvaneLib.Tests.InAppMessages;

public sealed class InAppMessagingTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ServicesHost _host;
    private readonly ScriptedRemoteConfig _config = new();

    public InAppMessagingTests()
    {
        _host = new ServicesHost(_data.Path);
        _host.AddDispatcher();
        // This is static state that outlives the test, so it is assigned anew for each one; a test
        // that sets it to null leaves nothing behind for the next.
        CVLData.RemoteConfig = _config;
    }

    public void Dispose()
    {
        // The host was opened over the folder's path, so it is closed before the folder is
        // removed.
        _host.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// The JSON must be stored before the manager is added, because the single step that follows is
    /// what the tests rely on to have it parsed.
    /// </summary>
    private NoxInAppMessaging StartManager(string messagesJson)
    {
        _config[RemoteConfigKey] = messagesJson;
        var manager = _host.Add<NoxInAppMessaging>("Messages");
        _host.Step();
        return manager;
    }

    /// <summary>
    /// Stands in for the real dialog and notes the ids passed to it, so a test can tell a message
    /// that was shown from one that was only counted.
    /// </summary>
    private sealed class RecordingDisplay : InAppMessageDisplay
    {
        public List<string> Shown { get; } = [];

        public override void Show(Message message, string languageCode) => Shown.Add(message.Id);
    }

    /// <summary>
    /// Ids come back in the order of GetActiveMessages, which the tests compare with the order of
    /// the members in the JSON.
    /// </summary>
    private static string[] ActiveIds(NoxInAppMessaging manager, string language = "en") =>
        manager.GetActiveMessages(language).Select(m => m.Id).ToArray();

    /// <summary>
    /// Neither message sets a limit, so the defaults apply. Showing "first" raises the manager's
    /// one ViewCount to 1, and that also removes "second" from the active list although it was
    /// never displayed.
    /// </summary>
    [Fact]
    public void OneViewOfAnyMessageCountsAgainstEveryMessage()
    {
        var manager = StartManager("""{"first": {"title": {"en": "A"}}, "second": {"title": {"en": "B"}}}""");
        var display = new RecordingDisplay();
        Assert.Equal(["first", "second"], ActiveIds(manager));

        manager.ShowMessage(manager.GetActiveMessages("en")[0], "en", display);

        Assert.Equal(["first"], display.Shown);
        Assert.Equal(1, manager.ViewCount.Value);
        Assert.Empty(ActiveIds(manager));
    }

    /// <summary>
    /// With a limit of 3 and an interval of 86400 seconds, days 0, 1 and 2 show the message once
    /// each. Days 3 and 4 show nothing because the count kept in the data folder has reached 3.
    /// </summary>
    [Fact]
    public void ViewLimitAndIntervalHoldAcrossRelaunches()
    {
        const string json = """{"daily": {"maxViewCount": 3, "minDisplayInterval": 86400}}""";
        var display = new RecordingDisplay();
        var shown = 0;
        for (var day = 0; day < 5; day++)
        {
            // Each day is a new run of the app over the same data folder.
            using var run = new ServicesHost(_data.Path, startUtc: ServicesHost.Start.AddDays(day));
            run.AddDispatcher();
            // Each run gets its configuration before its manager is added, as in StartManager.
            CVLData.RemoteConfig = _config;
            _config[RemoteConfigKey] = json;
            var manager = run.Add<NoxInAppMessaging>();
            run.Step();
            foreach (var message in manager.GetActiveMessages("en"))
            {
                manager.ShowMessage(message, "en", display);
                shown++;
            }
            // An hour is far less than the 86400 second interval, so on the first three days the
            // interval hides the message here; on the last two the used-up limit does.
            run.Wait(3600);
            Assert.Empty(ActiveIds(manager));
        }
        Assert.Equal(3, shown);
    }

    /// <summary>
    /// The host's clock stands at 2030-03-01 09:00, and both date bounds include that minute: a
    /// start at 09:00 is active and one at 09:01 is not, an end at 09:00 is active and one at 08:59
    /// is not. Empty dates set no bound. Language codes are compared with case, so "FR" does not
    /// match "fr". An apiVersion of 2 hides the message, but the string "2" has the wrong type and
    /// is ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"languages": ["fr"]}""", "fr", true)]
    [InlineData("""{"languages": ["fr"]}""", "en", false)]
    [InlineData("""{"languages": ["fr"]}""", "FR", false)]
    [InlineData("""{"platforms": ["ios"]}""", "en", false)]
    [InlineData("""{"platforms": ["ios", "googlePlay"]}""", "en", true)]
    [InlineData("""{"platforms": ["windows"]}""", "en", true)]
    [InlineData("""{"debugOnly": true}""", "en", false)]
    [InlineData("""{"apiVersion": 2}""", "en", false)]
    [InlineData("""{"apiVersion": "2"}""", "en", true)]
    [InlineData("""{"maxViewCount": 0}""", "en", false)]
    [InlineData("""{"startDateUTC": "2030-03-01 09:00"}""", "en", true)]
    [InlineData("""{"startDateUTC": "2030-03-01 09:01"}""", "en", false)]
    [InlineData("""{"endDateUTC": "2030-03-01 09:00"}""", "en", true)]
    [InlineData("""{"endDateUTC": "2030-03-01 08:59"}""", "en", false)]
    [InlineData("""{"startDateUTC": "", "endDateUTC": ""}""", "en", true)]
    public void Filters(string message, string language, bool active)
    {
        var manager = StartManager("""{"m": """ + message + "}");

        Assert.Equal(active, ActiveIds(manager, language).Length == 1);
    }

    /// <summary>
    /// The start is an hour ahead, so the first wait reaches 10:00 and the second 11:00, where the
    /// message is still active. One more second ends it: the end bound does not stretch over the
    /// whole minute. The limit of 9 plays no part, as nothing is shown.
    /// </summary>
    [Fact]
    public void AFutureMessageBecomesActiveAtItsStartMinuteAndEndsAfterItsEndMinute()
    {
        var manager = StartManager("""{"m": {"startDateUTC": "2030-03-01 10:00", "endDateUTC": "2030-03-01 11:00", "maxViewCount": 9}}""");
        Assert.Empty(ActiveIds(manager));
        _host.Wait(3600);
        Assert.Single(ActiveIds(manager));
        _host.Wait(3600);
        Assert.Single(ActiveIds(manager));
        _host.Wait(1);
        Assert.Empty(ActiveIds(manager));
    }

    /// <summary>
    /// Parsing goes through the members in order and stops at the first broken one: "before" is
    /// kept, "broken" and "after" are lost, and one report is made for the lot. Dates with seconds
    /// or in another order of day, month and year count as broken, as does one wrong element in a
    /// list.
    /// </summary>
    [Theory]
    [InlineData("""{"startDateUTC": "2030-03-01 09:00:00"}""")]
    [InlineData("""{"endDateUTC": "01/03/2030 09:00"}""")]
    [InlineData("""{"actions": [{"type": "share"}]}""")]
    [InlineData("""{"actions": [{"target": "x"}]}""")]
    [InlineData("""{"actions": ["dismiss"]}""")]
    [InlineData("""{"languages": ["fr", 3]}""")]
    [InlineData("""{"title": {"en": 5}}""")]
    [InlineData("""{"image": {"path": "a.png"}}""")]
    [InlineData("""{"image": {"source": "asset"}}""")]
    [InlineData("\"not an object\"")]
    public void ABrokenMessageIsReportedAndHidesTheMessagesAfterIt(string broken)
    {
        var manager = StartManager("""{"before": {}, "broken": """ + broken + """, "after": {}}""");

        Assert.Equal(["before"], manager.Messages.Select(m => m.Id));
        Assert.Single(_host.NonFatalReports);
    }

    /// <summary>
    /// Covers valid JSON of the wrong kind, an array, and text that breaks off in the middle. Both
    /// give one report and an empty list instead of an exception in the test.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"m\": ")]
    public void ARemoteValueThatIsNoObjectLeavesNoMessages(string json)
    {
        var manager = StartManager(json);

        Assert.Empty(manager.Messages);
        Assert.Single(_host.NonFatalReports);
    }

    [Fact]
    public void AConfigurationUpdateReplacesTheMessages()
    {
        var manager = StartManager("""{"old": {}}""");
        Assert.Equal(1, manager.UpdateCount);

        _config[RemoteConfigKey] = """{"new1": {}, "new2": {}}""";
        // No step follows, so the manager must parse the new value during Publish itself. The old
        // message is dropped, not merged with the new ones.
        _config.Publish();

        Assert.Equal(["new1", "new2"], manager.Messages.Select(m => m.Id));
        Assert.Equal(2, manager.UpdateCount);
    }

    /// <summary>
    /// A value of the wrong type falls back to the default: maxViewCount is written as 2.0, not as
    /// an integer, so MaxViewCount stays 1. A stringResId becomes the localization key of the
    /// title, a null text still makes an entry for "fr", a missing target reads as an empty string
    /// and a missing height as 0.
    /// </summary>
    [Fact]
    public void MembersAreReadWithTheirExactTypes()
    {
        var manager = StartManager("""
            {"m": {"apiVersion": 1, "title": {"stringResId": "msg_title", "en": "ignored"}, "body": {"en": "Body", "fr": null},
                   "maxViewCount": 2.0, "minDisplayInterval": 60, "cancelable": false, "languages": ["en", "pt-BR"],
                   "actions": [{"type": "web", "target": "https://example.test", "text": {"en": "Open"}}, {"type": "dismiss"}],
                   "image": {"source": "resources", "path": null, "width": 64}}}
            """);
        var message = Assert.Single(manager.Messages);

        Assert.Equal("msg_title", message.Title!.LocalizationKey);
        Assert.Equal(["en", "fr"], message.Body!.Entries!.Select(e => e.LanguageCode));
        Assert.Equal(1, message.MaxViewCount);
        Assert.Equal(60, message.MinDisplayInterval);
        Assert.False(message.Cancelable);
        Assert.Equal([ActionType.Web, ActionType.Dismiss], message.Actions.Select(a => a.Type));
        Assert.Equal("", message.Actions[1].Target);
        Assert.Equal((ImageSource.Resources, (string?)null, 64, 0), (message.image!.Source, message.image.Path, message.image.Width, message.image.Height));
    }

    [Fact]
    public void WithoutARemoteConfigurationNothingIsParsed()
    {
        // Undoes the constructor's assignment, and must come before the manager is added.
        // UpdateCount then stays 0, which tells "nothing parsed" from "parsed and found empty".
        CVLData.RemoteConfig = null;
        var manager = _host.Add<NoxInAppMessaging>();
        _host.Step();

        Assert.Empty(manager.GetActiveMessages("en"));
        Assert.Equal(0, manager.UpdateCount);
    }

    /// <summary>
    /// The exception from Show must not leave ShowMessage; it ends up as one report. The view is
    /// not counted, so the message can still be shown later.
    /// </summary>
    [Fact]
    public void AFailingDisplayIsReportedAndRecordsNoView()
    {
        var manager = StartManager("""{"m": {}}""");

        manager.ShowMessage(manager.Messages[0], "en", new ThrowingDisplay());

        Assert.Single(_host.NonFatalReports);
        Assert.Equal(0, manager.ViewCount.Value);
    }

    private sealed class ThrowingDisplay : InAppMessageDisplay
    {
        public override void Show(Message message, string languageCode) => throw new InvalidOperationException("no window");
    }

    /// <summary>
    /// Actions map by position: the first is Positive, the second Negative, the third Neutral, and
    /// the fourth is dropped. The language "fr-CA" finds the "fr" texts, and "Later" and "Never",
    /// which have no French text, fall back to English.
    /// </summary>
    [Fact]
    public void TheDialogShowsTheFirstThreeActionsInTheLanguage()
    {
        var manager = StartManager("""
            {"m": {"title": {"en": "News", "fr": "Nouvelles"}, "body": {"en": "Body", "fr": "Texte"},
                   "actions": [{"type": "dismiss", "text": {"en": "OK", "fr": "D'accord"}}, {"type": "dismiss", "text": {"en": "Later"}},
                               {"type": "dismiss", "text": {"en": "Never"}}, {"type": "dismiss", "text": {"en": "Fourth"}}]}}
            """);

        manager.ShowMessage(manager.Messages[0], "fr-CA", new InAppMessageDisplay());
        // The dialog is looked up only after a step, as ShowMessage alone is not expected to have
        // opened it.
        _host.Step();

        var dialog = AndroidDevice.For(_host.Engine).Dialogs.Current!;
        Assert.Equal(("Nouvelles", "Texte"), (dialog.Title, dialog.Message));
        Assert.Equal([(DialogButton.Neutral, "Never"), (DialogButton.Negative, "Later"), (DialogButton.Positive, "D'accord")], dialog.Buttons);
    }

    /// <summary>
    /// Without actions the dialog would have no way to close, so it gets a Positive button with an
    /// empty label. Clicking it closes the dialog and opens no address.
    /// </summary>
    [Fact]
    public void AMessageWithoutActionsClosesWithOneUnlabelledButton()
    {
        var manager = StartManager("""{"m": {"body": {"en": "Hello"}}}""");

        manager.ShowMessage(manager.Messages[0], "en", new InAppMessageDisplay());
        _host.Step();
        var dialogs = AndroidDevice.For(_host.Engine).Dialogs;
        Assert.Equal([(DialogButton.Positive, "")], dialogs.Current!.Buttons);
        Assert.Null(dialogs.Current.Title);

        dialogs.Click(DialogButton.Positive);
        _host.Step();
        Assert.Null(dialogs.Current);
        Assert.Empty(UrlLauncher.For(_host.Engine).Opened);
    }

    [Theory]
    [InlineData("web", "https://example.test/news?a=1", "https://example.test/news?a=1")]
    [InlineData("web", "http://example.test", "http://example.test/")]
    [InlineData("web", "mailto:someone@example.test", null)]
    [InlineData("web", "file:///etc/passwd", null)]
    [InlineData("web", "javascript:alert(1)", null)]
    [InlineData("web", "https://example.test/\" && rm -rf ~", "https://example.test/%22%20&&%20rm%20-rf%20~")]
    [InlineData("web", "", null)]
    [InlineData("appStore", "net.pemberfold.other", "https://store.test/apps/net.pemberfold.other")]
    [InlineData("appStore", "a&b c", "https://store.test/apps/a%26b%20c")]
    [InlineData("appStore", "", null)]
    public void ButtonsOpenOnlyWebAddressesAndStorePages(string type, string target, string? opened)
    {
        var launcher = UrlLauncher.For(_host.Engine);
        launcher.StoreWebPageFormat = "https://store.test/apps/{0}";
        // Quotes in the target are escaped for JSON; otherwise the case with a quote in its
        // address would give a broken message instead of testing the launcher.
        var action = "{\"type\": \"" + type + "\", \"target\": \"" + target.Replace("\"", "\\\"") + "\", \"text\": {\"en\": \"Go\"}}";
        var manager = StartManager("{\"m\": {\"actions\": [" + action + "]}}");

        manager.ShowMessage(manager.Messages[0], "en", new InAppMessageDisplay());
        _host.Step();
        AndroidDevice.For(_host.Engine).Dialogs.Click(DialogButton.Positive);
        _host.Step();

        Assert.Equal(opened is null ? [] : [opened], launcher.Opened);
    }
}
