/*
 * Runs the notification manager against a headless app host and checks what ends up in the
 * scheduler, the analytics queue, the error reports and the dialogs. A test launches a run, adds a
 * manager to it and steps frames so that the manager can do its work; Launch has by then already
 * read the launch arguments. Runs of one test share a temporary folder, so disposing one run and
 * launching another plays an app restart over the same saved files. The remote configuration, the
 * app data and the event queue are reached through static members, so a test works with one live
 * run at a time.
 */
using CorvaneLib.Analytics;
using CorvaneLib.Notifications;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Kiln;
using Platform;
using Platform.Notifications;

namespace CorvaneLib.Tests.Notifications;

public sealed class LocalNotificationManagerTests : IDisposable
{
    /// <summary>
    /// Outlives the single runs of a test: what one run saves here is what the next one loads.
    /// </summary>
    private readonly TempFolder _data = new();
    /// <summary>
    /// Holds the hosts that Launch made, so a failing test still cleans up. A run the test has
    /// disposed itself stays listed and is disposed a second time at the end, which the host has to
    /// tolerate.
    /// </summary>
    private readonly List<ServicesHost> _runs = [];
    private readonly ScriptedRemoteConfig _config = new();

    public void Dispose()
    {
        // Hosts go first, so that no run is still using the folder when it is removed.
        _runs.ForEach(run => run.Dispose());
        _data.Dispose();
    }

    /// <summary>A run of the app over the shared data folder, with app data and a remote configuration.</summary>
    private ServicesHost Launch(DateTime? startUtc = null, params string[] args)
    {
        var run = new ServicesHost(_data.Path, startUtc: startUtc);
        _runs.Add(run);
        run.AddDispatcher();
        run.Add<CVLData>("App");
        CVLData.RemoteConfig = _config;
        // Read before a manager exists, so a click passed on the command line is already known
        // when the manager starts.
        NotificationScheduler.For(run.Engine).ReadLaunchArguments(args);
        return run;
    }

    /// <summary>
    /// Takes no run: the scene object is created by name only, so call this after the Launch it
    /// belongs to and before launching another.
    /// </summary>
    private static LocalNotificationManager AddManager(bool askPermission = false, int maxRequests = 1, params Notification[] notifications)
    {
        var obj = new SceneObject("Notifications");
        // The object stays inactive while the component is added and filled in, so the manager
        // first wakes up with its channels, sets and permission settings in place.
        obj.SetActive(false);
        var manager = obj.AddComponent<LocalNotificationManager>();
        manager.androidNotificationChannels = [new AndroidNotificationChannel { Id = "main", Name = "Reminders" }];
        manager.notificationSets = [new NotificationSet { notifications = notifications }];
        manager.requestNotificationPermissionOnLaunch = askPermission;
        manager.maxNotificationPermissionRequests = maxRequests;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Each entry in days becomes one display: Reminder("back", 1, 3) is due one day and three days
    /// after scheduling.
    /// </summary>
    private static Notification Reminder(string id, params double[] days) => new()
    {
        ID = id,
        Title = LocalizableString.InvariantString("Title " + id),
        Message = LocalizableString.InvariantString("Text " + id),
        Android = new Notification.AndroidSettings { ChannelID = "main" },
        Scheduling = new Notification.SchedulingSettings { Times = days.Select(d => (KilnTimeSpan)TimeSpan.FromDays(d)).ToArray() },
    };

    private static NotificationScheduler Scheduler(ServicesHost run) => NotificationScheduler.For(run.Engine);

    /// <summary>
    /// Takes the notification ID from the click data, not the integer the scheduler gives a
    /// display. The result has one entry per display in scheduler order, so a notification with two
    /// times is listed twice.
    /// </summary>
    private static string[] ScheduledIds(ServicesHost run) =>
        Scheduler(run).Scheduled.Select(s => (string)JsonObjectReader.ParseObject(s.Notification.IntentData!)["id"]!).ToArray();

    private static string[] Events(ServicesHost run) => AnalyticsManager.QueuedEvents.Select(e => e.ToString()).ToArray();

    [Fact]
    public void EveryResumeMovesTheFireTimesToCountFromNow()
    {
        var run = Launch();
        AddManager(notifications: Reminder("back", 1, 3));
        run.Step();
        var launch = ServicesHost.Start.ToLocalTime();
        // Fire times are in local time while the host's start is converted from its own clock,
        // hence ToLocalTime above.
        Assert.Equal([launch.AddDays(1), launch.AddDays(3)], Scheduler(run).Scheduled.Select(s => s.Notification.FireTime));

        // 7200 seconds are two hours. Waiting alone is not the trigger: the pause and resume that
        // follow make the manager reschedule, so the one-day display moves from launch + 24 h to
        // launch + 26 h. Two entries remain, so the old ones are replaced and not added to.
        run.Wait(7200);
        run.Engine.NotifyPauseChanged(true);
        run.Engine.NotifyPauseChanged(false);

        Assert.Equal([launch.AddHours(2).AddDays(1), launch.AddHours(2).AddDays(3)], Scheduler(run).Scheduled.Select(s => s.Notification.FireTime));
        var shown = Scheduler(run).Scheduled[0].Notification;
        Assert.Equal(("main", "Title back", "Text back", "#FFFFFF"), (shown.ChannelId, shown.Title, shown.Text, shown.Color));
    }

    [Fact]
    public void EachDisplayCarriesItsOwnClickData()
    {
        var ab = Reminder("ab", 1, 2);
        ab.IsABTest = true;
        var run = Launch();
        AddManager(notifications: ab);
        run.Step();

        var data = Scheduler(run).Scheduled.Select(s => JsonObjectReader.ParseObject(s.Notification.IntentData!)).ToArray();

        Assert.All(data, d => Assert.Equal(["id", "udid", "isab"], d.Keys));
        Assert.All(data, d => Assert.Equal(("ab", 10, true), ((string)d["id"]!, ((string)d["udid"]!).Length, (bool)d["isab"]!)));
        // Both displays share the notification ID, so the udid is what tells a click on one from a
        // click on the other.
        Assert.NotEqual(data[0]["udid"], data[1]["udid"]);
    }

    [Fact]
    public void ANotificationThatCannotBeScheduledIsReportedAndTheOthersAreStillScheduled()
    {
        var noChannel = Reminder("no_channel", 1);
        noChannel.Android!.ChannelID = "";
        var unknownChannel = Reminder("unknown_channel", 1);
        unknownChannel.Android!.ChannelID = "ghost";
        var disabled = Reminder("disabled", 1);
        disabled.Enabled = false;
        var run = Launch();
        var manager = AddManager(notifications: [noChannel, Reminder("first", 1), unknownChannel, disabled, Reminder("last", 2)]);
        run.Step();

        Assert.Equal(["first", "last"], ScheduledIds(run));
        // Three of the five are left out but two reports are expected: the blank and the unknown
        // channel are failures, while a disabled notification is skipped silently.
        Assert.Equal(2, run.NonFatalReports.Count());
        Assert.Contains(run.NonFatalReports, report => report.Contains("Channel ID not specified (no_channel)"));

        // The re-entry guard was released: the next rescheduling runs.
        manager.AddNotifications([Reminder("added", 1)]);
        Assert.Equal(["first", "last", "added"], ScheduledIds(run));
    }

    [Fact]
    public void AConfigurationUpdateReschedulesTheMergedSet()
    {
        var run = Launch();
        AddManager(notifications: Reminder("daily", 1));
        run.Step();

        // Entries are keyed by notification ID. The first switches off the existing "daily", the
        // second defines a new notification, and "7.00:00:00" is a time span of seven days.
        _config[NotificationMerger.RemoteConfigKey] = """
            {"daily": {"replaceExisting": true, "enabled": false},
             "comeback": {"title": {"en": "Miss you"}, "scheduling": {"times": ["7.00:00:00"]}, "android": {"channelID": "main"}}}
            """;
        _config.Publish();

        // No frame is stepped after Publish, so merging and rescheduling must finish inside the
        // update event.
        Assert.Equal(["comeback"], ScheduledIds(run));
        Assert.Equal(ServicesHost.Start.ToLocalTime().AddDays(7), Scheduler(run).Scheduled[0].Notification.FireTime);
    }

    /// <summary>
    /// The last row is a value outside the named ones; it falls back to 3, the same as Default.
    /// </summary>
    [Theory]
    [InlineData(Importance.None, 0)]
    [InlineData(Importance.Low, 2)]
    [InlineData(Importance.Default, 3)]
    [InlineData(Importance.High, 4)]
    [InlineData((Importance)9, 3)]
    public void ChannelsAreRegisteredWithAndroidImportance(Importance importance, int android)
    {
        var channel = new AndroidNotificationChannel { Id = "c", Importance = importance, LockScreenVisibility = LockScreenVisibility.Secret };

        var info = channel.AsKilnObject;

        // -1 is Android's value for secret visibility. The badge flag is not set above, so true is
        // the channel's default.
        Assert.Equal((android, -1, true), (info.Importance, info.LockScreenVisibility, info.CanShowBadge));
    }

    [Fact]
    public void ChannelsAndScheduledNotificationsOutliveTheRunAndADamagedFileReadsAsEmpty()
    {
        var run = Launch();
        AddManager(notifications: Reminder("daily", 1));
        run.Step();
        run.Dispose();

        // No manager is added to this run, so the channel and the display can only come from the
        // saved file.
        var next = Launch();
        Assert.Equal(["main"], Scheduler(next).Channels.Select(c => c.Id));
        Assert.Equal(["daily"], ScheduledIds(next));
        next.Dispose();

        // The closing brace of the outer object is missing, so the file does not parse.
        File.WriteAllText(Path.Combine(_data.Path, NotificationScheduler.FileName), "{\"scheduled\": [{\"id\": \"x\"}]");
        var damaged = Launch();
        Assert.Empty(Scheduler(damaged).Scheduled);
        Assert.Contains(AndroidDevice.For(damaged.Engine).SystemLog.Lines, line => line.Text.Contains("is damaged"));
    }

    /// <summary>Schedules one display of a notification in one run and returns the id the scheduler gave it.</summary>
    private int ScheduleOneDisplay(Notification notification)
    {
        var run = Launch();
        AddManager(notifications: notification);
        run.Step();
        // Single throws unless there is exactly one display, so pass a notification with one time.
        var id = Scheduler(run).Scheduled.Single().Id;
        run.Dispose();
        return id;
    }

    /// <summary>
    /// Also covers both spellings of the argument, with an equals sign and as two separate
    /// arguments.
    /// </summary>
    [Fact]
    public void AClickIsLoggedOncePerDisplayEvenOverSeveralResumesAndRelaunches()
    {
        var id = ScheduleOneDisplay(Reminder("daily", 1));

        var opened = Launch(null, "--open-notification=" + id);
        AddManager(notifications: Reminder("daily", 1));
        opened.Step();
        opened.Engine.NotifyPauseChanged(true);
        opened.Engine.NotifyPauseChanged(false);
        Assert.Equal(["notification_click(id=daily)"], Events(opened));
        // Read after the resume, because rescheduling has replaced the display that was opened.
        // The relaunch below therefore clicks a different display, which earns an event of its
        // own.
        var nextId = Scheduler(opened).Scheduled.Single().Id;
        opened.Dispose();

        var again = Launch(null, "--open-notification", nextId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AddManager(notifications: Reminder("daily", 1));
        again.Step();
        Assert.Equal(["notification_click(id=daily)"], Events(again));
    }

    [Fact]
    public void AnABTestNotificationLogsBothClickEvents()
    {
        var ab = Reminder("ab", 1);
        ab.IsABTest = true;
        var id = ScheduleOneDisplay(ab);

        var opened = Launch(null, "--open-notification=" + id);
        AddManager(notifications: ab);
        opened.Step();

        // Order matters here: the plain click event comes before the A/B one.
        Assert.Equal(["notification_click(id=ab)", "AB_notification_click(id=ab)"], Events(opened));
    }

    /// <summary>
    /// The last row has an ID of the wrong type: the number 5 is treated like a missing ID.
    /// </summary>
    [Theory]
    [InlineData("""{"udid": "abcdefghij"}""", "ID missing")]
    [InlineData("""{"id": "daily"}""", "UDID missing")]
    [InlineData("""[1]""", "not an object")]
    [InlineData("""{"id": 5, "udid": "abcdefghij"}""", "ID missing")]
    public void BadClickDataIsReportedAndLogsNothing(string intentData, string reported)
    {
        var id = ScheduleOneDisplay(Reminder("daily", 1));
        var file = Path.Combine(_data.Path, NotificationScheduler.FileName);
        var root = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        // The click data is JSON kept as text inside the JSON file, so it is assigned as a string
        // and not as a node. The run that wrote the file is already disposed and cannot overwrite
        // the edit.
        root["scheduled"]![0]!["intentData"] = intentData;
        File.WriteAllText(file, root.ToJsonString());

        var opened = Launch(null, "--open-notification=" + id);
        AddManager(notifications: Reminder("daily", 1));
        opened.Step();

        Assert.Contains(reported, Assert.Single(opened.NonFatalReports));
        Assert.Empty(Events(opened));
        // Bad click data must not stop the normal scheduling of the same run.
        Assert.Equal(["daily"], ScheduledIds(opened));
    }

    [Fact]
    public void AnArgumentNamingNoScheduledNotificationOpensNothing()
    {
        var run = Launch(null, "--open-notification=77");
        AddManager(notifications: Reminder("daily", 1));
        run.Step();

        Assert.Null(Scheduler(run).LastOpenedIntentData);
        Assert.Empty(Events(run));
    }

    private static AlertDialogHost Dialogs(ServicesHost run) => AndroidDevice.For(run.Engine).Dialogs;

    /// <summary>Launches, lets the manager ask on its first frame and answers the prompt when one is shown.</summary>
    private ServicesHost LaunchAndAnswer(DialogButton? answer, int maxRequests = 1)
    {
        var run = Launch();
        AddManager(askPermission: true, maxRequests: maxRequests);
        // Gives the prompt time to open; the two frames after the answer let the waiting request
        // pick it up.
        run.Step(2);
        if (answer is { } button)
        {
            Assert.Equal(NotificationScheduler.PromptTitle, Dialogs(run).Current!.Title);
            Dialogs(run).Click(button);
        }
        else
        {
            // A null answer closes the prompt without choosing a button.
            Dialogs(run).Cancel();
        }
        run.Step(2);
        return run;
    }

    [Theory]
    [InlineData(DialogButton.Positive, "notif_allowed_s1")]
    [InlineData(DialogButton.Negative, "notif_denied_s1")]
    [InlineData(null, null)]
    public void WithTheDefaultSettingsThePermissionIsAskedOnceOverTheAppsLife(DialogButton? answer, string? logged)
    {
        var first = LaunchAndAnswer(answer);
        Assert.Equal(logged is null ? [] : [logged], Events(first));
        // A dismissed prompt logs no event but still uses up a request.
        Assert.Equal(1, CVLData.Instance!.NotificationPermissionRequestsCount.Value);
        first.Dispose();

        // The saved count of 1 has reached the default limit of 1, so this run must not ask,
        // whatever the first answer was.
        var second = Launch();
        AddManager(askPermission: true);
        second.Step(3);
        Assert.Null(Dialogs(second).Current);
        Assert.Empty(Events(second));
    }

    [Fact]
    public void AnAnswerThatCannotBeWrittenClosesThePromptIsKeptForTheRunAndWrittenWithTheNextChange()
    {
        // The file is written through a temporary file of that name: a directory there makes every write fail.
        var blocked = Path.Combine(_data.Path, "." + NotificationScheduler.FileName + "." + Environment.ProcessId + ".tmp");
        Directory.CreateDirectory(blocked);

        var run = LaunchAndAnswer(DialogButton.Positive);

        Assert.Null(Dialogs(run).Current);
        Assert.True(Scheduler(run).PermissionGranted);
        // Together with the next check this means exactly one exception in all: one write failed,
        // and nothing else went wrong.
        Assert.Single(run.Exceptions, e => e.Message.Contains("could not be written", StringComparison.Ordinal));
        Assert.All(run.Exceptions, e => Assert.Contains("could not be written", e.Message, StringComparison.Ordinal));
        Directory.Delete(blocked);
        // Any change saves the whole state, so cancelling also writes the permission that was held
        // in memory until now.
        Scheduler(run).CancelAll();
        Assert.Contains("\"permission\": \"granted\"", File.ReadAllText(Path.Combine(_data.Path, NotificationScheduler.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void LaterRequestsCarryTheirNumberAndAGrantedPermissionIsNotAskedAgain()
    {
        LaunchAndAnswer(DialogButton.Negative, maxRequests: 3).Dispose();
        var second = LaunchAndAnswer(DialogButton.Positive, maxRequests: 3);
        Assert.Equal(["notif_allowed_s2"], Events(second));
        Assert.True(Scheduler(second).PermissionGranted);
        second.Dispose();

        // Two of three requests are used, so the limit would still allow a prompt; the stored
        // grant is what prevents it.
        var third = Launch();
        AddManager(askPermission: true, maxRequests: 3);
        third.Step(3);
        Assert.Null(Dialogs(third).Current);
        Assert.Equal(2, CVLData.Instance!.NotificationPermissionRequestsCount.Value);
    }

    [Fact]
    public void APermissionRequestCannotBeAskedTwiceAtOnce()
    {
        var run = Launch();
        var manager = AddManager(askPermission: true, maxRequests: 5);
        run.Step(2);
        Assert.True(manager.IsRequestingPermission);

        // A request is already waiting, so both calls are dropped and not queued. With a limit of
        // 5, only the flag can stop them, and the extra frames after the click would let a queued
        // prompt show up.
        manager.RequestNotificationPermission();
        manager.RequestNotificationPermission();
        run.Step(2);
        Dialogs(run).Click(DialogButton.Negative);
        run.Step(3);

        Assert.Null(Dialogs(run).Current);
        Assert.False(manager.IsRequestingPermission);
        Assert.Equal(["notif_denied_s1"], Events(run));
        Assert.Equal(1, CVLData.Instance!.NotificationPermissionRequestsCount.Value);
    }

    [Fact]
    public void AStoppedRequestReleasesItsFlagAndTheOpenPromptIsReused()
    {
        var run = Launch();
        var manager = AddManager(askPermission: true, maxRequests: 5);
        run.Step(2);

        manager.SceneObject.SetActive(false);
        // Checked without stepping a frame: deactivating the object clears the flag at once,
        // though the dialog stays open.
        Assert.False(manager.IsRequestingPermission);
        manager.SceneObject.SetActive(true);
        manager.RequestNotificationPermission();
        run.Step(2);
        Dialogs(run).Click(DialogButton.Positive);
        run.Step(3);

        Assert.Null(Dialogs(run).Current);
        // The number is still 1, so the abandoned request was not counted, and one click settled
        // the reused prompt.
        Assert.Equal(["notif_allowed_s1"], Events(run));
    }
}
