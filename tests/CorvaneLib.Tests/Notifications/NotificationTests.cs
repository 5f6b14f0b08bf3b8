/*
 * Checks how notifications are read from JSON, written back and merged with a remote configuration
 * value. The first tests drive the model directly, comparing written text and confirming what
 * survives a partial or failed update. The merger tests feed it authored notifications and a
 * scripted config value, then read the combined set from AllNotifications. That set is cached, so
 * a test that changes the config afterwards must call NotifyRemoteConfigChanged before it can see
 * the effect. Tests that expect error reports first create a TestHost, which collects them.
 */
using CorvaneLib.Notifications;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tests.Notifications;

public sealed class NotificationTests
{
    [Fact]
    public void TheJsonFormRoundTrips()
    {
        var notification = new Notification
        {
            ID = "daily",
            IsABTest = true,
            Title = new LocalizableString(new Dictionary<string, string?> { ["en"] = "Come back", ["fr"] = "Reviens" }),
            Message = new LocalizableString("reminder_text"),
            Android = new Notification.AndroidSettings { ChannelID = "main", Color = ColorUtils.ParseHex("#3366CC"), SmallIconResourceID = "icon_small" },
            Scheduling = new Notification.SchedulingSettings { Times = [TimeSpan.FromDays(1), new TimeSpan(3, 4, 5, 6)] },
        };

        var json = JsonObjectWriter.Write(notification.ToJson());
        var copy = notification.Clone();

        // The four-part constructor takes days, hours, minutes and seconds, so (3, 4, 5, 6)
        // becomes 3.04:05:06. A whole day keeps its zero time part.
        Assert.Contains("\"times\":[\"1.00:00:00\",\"3.04:05:06\"]", json);
        // The large icon was not set above; its member is still written, as null, instead of being
        // left out.
        Assert.Contains("\"largeIconResID\":null", json);
        Assert.Contains("\"color\":\"#3366CC\"", json);
        // Comparing the two texts covers every serialized member without needing equality on the
        // type.
        Assert.Equal(json, JsonObjectWriter.Write(copy.ToJson()));
        Assert.NotSame(notification.Scheduling, copy.Scheduling);
        Assert.Equal("reminder_text", copy.Message.LocalizationKey);
    }

    [Fact]
    public void AnUpdateChangesOnlyTheMembersPresent()
    {
        var notification = Notification.FromJson(JsonObjectReader.ParseObject("""
            {"id": "n", "title": {"en": "T"}, "scheduling": {"times": ["0.01:00:00"]}, "android": {"channelID": "main", "color": "80FF0000"}}
            """));
        Assert.True(notification.Enabled);
        // The leading byte is alpha: 0x80 is 128, and 128 / 255 is about 0.502, which equals 0.5
        // at two decimals.
        Assert.Equal(0.5f, notification.Android!.Color.A, 2);

        // Mixes one good change with values that cannot be used: a string for a Boolean and an
        // unreadable colour. The colour must keep its earlier alpha, and channelID, absent here,
        // must stay "main" although its parent object is present.
        notification.UpdateFromJSON(JsonObjectReader.ParseObject("""{"enabled": false, "ABTest": "yes", "android": {"color": "nonsense", "smallIconResID": "s"}}"""));

        Assert.False(notification.Enabled);
        Assert.False(notification.IsABTest);
        Assert.Equal("T", notification.Title.GetLocalizedString("en"));
        Assert.Equal([TimeSpan.FromHours(1)], notification.Scheduling!.Times!.Select(t => t.AsTimeSpan));
        Assert.Equal(("main", "s", 128f / 255), (notification.Android.ChannelID, notification.Android.SmallIconResourceID, notification.Android.Color.A));
    }

    /// <summary>
    /// A null message means that an exception is required but its text is not compared. "1.00:00"
    /// has days, hours and minutes but no seconds, and 86400 is a number where text is expected.
    /// </summary>
    [Theory]
    [InlineData("""{"scheduling": {"type": "weekly"}}""", "Unhandled schedule type: weekly")]
    [InlineData("""{"scheduling": {"times": ["1 day"]}}""", null)]
    [InlineData("""{"scheduling": {"times": ["1.00:00"]}}""", null)]
    [InlineData("""{"scheduling": {"times": [86400]}}""", null)]
    public void ABadScheduleEndsTheUpdateWithAnError(string json, string? message)
    {
        var notification = new Notification { ID = "n", Scheduling = new Notification.SchedulingSettings { Times = [TimeSpan.FromDays(2)] } };

        var error = Assert.ThrowsAny<Exception>(() => notification.UpdateFromJSON(JsonObjectReader.ParseObject(json)));

        if (message is not null)
        {
            Assert.Equal(message, error.Message);
        }
        // The list set before the call must survive, so the new times may only be assigned once
        // they have all been parsed.
        Assert.Equal([TimeSpan.FromDays(2)], notification.Scheduling!.Times!.Select(t => t.AsTimeSpan));
    }

    [Fact]
    public void ASetSerializesItsNotificationsAsAnArray()
    {
        var set = new NotificationSet { notifications = [new Notification { ID = "a" }, new Notification { ID = "b", Enabled = false }] };
        var other = new NotificationSet();

        other.DeserializeFromJson(set.SerializeJson());

        Assert.Equal(["a", "b"], other.notifications.Select(n => n.ID));
        Assert.False(other.notifications[1].Enabled);
        // The root must be an array; an object keyed by ID, the shape the remote value uses, is
        // refused.
        Assert.ThrowsAny<Exception>(() => other.DeserializeFromJson("""{"a": {}}"""));
    }

    private static NotificationMerger Merger(string? remote, params Notification[] authored)
    {
        var config = new ScriptedRemoteConfig { [NotificationMerger.RemoteConfigKey] = remote };
        return new NotificationMerger(config, authored);
    }

    private static Notification Authored(string id, string title = "authored") =>
        new() { ID = id, Title = LocalizableString.InvariantString(title) };

    /// <summary>
    /// Without replaceExisting, a remote member whose ID is already authored is reported and
    /// ignored. With it, the authored one changes in place, but an unknown ID then adds nothing and
    /// causes no report. In the fifth row three of the four members are reported and "last" is
    /// still added, so one bad member does not stop the loop. A root that is an array or cannot be
    /// parsed costs one report for the whole value.
    /// </summary>
    [Theory]
    [InlineData("""{"daily": {"enabled": false}}""", "daily,weekly", "daily:True,weekly:True", 1)]
    [InlineData("""{"daily": {"replaceExisting": true, "enabled": false}}""", "daily,weekly", "daily:False,weekly:True", 0)]
    [InlineData("""{"extra": {"title": {"en": "New"}}}""", "daily,weekly,extra", "daily:True,weekly:True,extra:True", 0)]
    [InlineData("""{"extra": {"replaceExisting": true}}""", "daily,weekly", "daily:True,weekly:True", 0)]
    [InlineData("""{"bad": 5, "": {}, "extra": {"scheduling": {"type": "x"}}, "last": {}}""", "daily,weekly,last", "daily:True,weekly:True,last:True", 3)]
    [InlineData("""[{"id": "extra"}]""", "daily,weekly", "daily:True,weekly:True", 1)]
    [InlineData("{", "daily,weekly", "daily:True,weekly:True", 1)]
    [InlineData("", "daily,weekly", "daily:True,weekly:True", 0)]
    public void RemoteMembersAddOrReplaceAndBadOnesAreReportedAndSkipped(string remote, string ids, string enabled, int reports)
    {
        using var host = new TestHost();
        var merger = Merger(remote, Authored("daily"), Authored("weekly"));

        var all = merger.AllNotifications;

        // Order matters too: authored notifications come first and remote additions follow.
        Assert.Equal(ids.Split(','), all.Select(n => n.ID));
        Assert.Equal(enabled.Split(','), all.Select(n => n.ID + ":" + n.Enabled));
        Assert.Equal(reports, host.Exceptions.OfType<CrashReporter.NonFatalException>().Count());
    }

    [Fact]
    public void AReplacementChangesTheAuthoredNotificationForLaterRebuilds()
    {
        using var host = new TestHost();
        var config = new ScriptedRemoteConfig { [NotificationMerger.RemoteConfigKey] = """{"daily": {"replaceExisting": true, "title": {"en": "Remote"}}}""" };
        var merger = new NotificationMerger(config, [Authored("daily"), Authored("weekly")]);
        Assert.Equal("Remote", merger.AllNotifications.First().Title.GetLocalizedString("en"));

        // Taking the remote value away does not bring the authored title back, because the
        // replacement was written into the authored notification that the rebuild starts from.
        config[NotificationMerger.RemoteConfigKey] = null;
        merger.NotifyRemoteConfigChanged();

        Assert.Equal("Remote", merger.AllNotifications.First().Title.GetLocalizedString("en"));
    }

    [Fact]
    public void ALaterAuthoredNotificationTakesTheEarlierOnesPlace()
    {
        var merger = new NotificationMerger(null, [Authored("a", "first"), Authored("b"), Authored("a", "second")]);

        // The second "a" overwrites the first but keeps its position ahead of "b"; appending it
        // would give b, a.
        Assert.Equal(["a:second", "b:authored"], merger.AllNotifications.Select(n => n.ID + ":" + n.Title.GetLocalizedString("en")));
    }

    [Fact]
    public void AuthoredNotificationsNeedAnIdAndAreAddedAllOrNothing()
    {
        var merger = new NotificationMerger(null, [Authored("a")]);

        // The valid "b" precedes the one without an ID, so its absence below shows that the whole
        // batch is checked before anything is added.
        var error = Assert.Throws<ArgumentException>(() => merger.AddInitialNotifications([Authored("b"), new Notification()]));

        Assert.Equal("A notification has no ID", error.Message);
        Assert.Equal(["a"], merger.AllNotifications.Select(n => n.ID));
    }

    [Fact]
    public void TheSetIsRebuiltOnlyWhenMarkedDirty()
    {
        var config = new ScriptedRemoteConfig { [NotificationMerger.RemoteConfigKey] = """{"x": {}}""" };
        var merger = new NotificationMerger(config, []);
        Assert.Single(merger.AllNotifications);

        config[NotificationMerger.RemoteConfigKey] = """{"x": {}, "y": {}}""";
        // The config already holds two members, but reading the set again does not look at it
        // until the merger is notified.
        Assert.Single(merger.AllNotifications);
        merger.NotifyRemoteConfigChanged();
        Assert.Equal(2, merger.AllNotifications.Count);
    }
}
