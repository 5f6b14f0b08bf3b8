using System.Globalization;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Notifications;

/// <summary>
/// A local notification as authored or sent by the remote configuration: texts, channel and icons, and the
/// offsets from the moment of scheduling at which it fires (one display per offset). Its JSON form is what the
/// remote configuration sends and what <see cref="ToJson"/> writes.
/// </summary>
[Serializable]
public sealed class Notification
{
    /// <summary>The time-span form of the offsets: days, a point, then hours, minutes and seconds.</summary>
    public const string TimeFormat = @"d\.hh\:mm\:ss";
    private const string TimeFromNowName = "timeFromNow";

    public string ID = "";
    public bool Enabled = true;
    public bool IsABTest;
    public AndroidSettings? Android = new();
    public SchedulingSettings? Scheduling = new();
    public LocalizableString Title = new(localizationKey: null);
    public LocalizableString Message = new(localizationKey: null);

    public enum ScheduleType
    {
        TimeFromNow = 0,
    }

    public bool HasID => !string.IsNullOrEmpty(ID);

    /// <summary>A new enabled notification updated from the JSON form.</summary>
    public static Notification FromJson(IDictionary<string, object?> data)
    {
        var notification = new Notification();
        notification.UpdateFromJSON(data);
        return notification;
    }

    /// <summary>A deep copy made through the JSON text.</summary>
    public Notification Clone() => FromJson(JsonObjectReader.ParseObject(JsonObjectWriter.Write(ToJson())));

    public Dictionary<string, object?> ToJson()
    {
        var android = Android ?? new AndroidSettings();
        return new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = ID,
            ["enabled"] = Enabled,
            ["ABTest"] = IsABTest,
            ["title"] = Title.ToJSON(),
            ["message"] = Message.ToJSON(),
            ["scheduling"] = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["type"] = TimeFromNowName,
                ["times"] = (Scheduling?.Times ?? []).Select(time => (object?)time.AsTimeSpan.ToString(TimeFormat, CultureInfo.InvariantCulture)).ToList(),
            },
            ["android"] = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["channelID"] = NullWhenEmpty(android.ChannelID),
                ["smallIconResID"] = NullWhenEmpty(android.SmallIconResourceID),
                ["largeIconResID"] = NullWhenEmpty(android.LargeIconResourceID),
                ["color"] = android.Color.ToHexString(withSharpSymbol: true),
            },
        };
    }

    /// <summary>
    /// Changes the members present in the JSON form (of the right type). A schedule type other than
    /// "timeFromNow" or an offset that is not in <see cref="TimeFormat"/> ends the update with an error.
    /// </summary>
    public void UpdateFromJSON(IDictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.TryGetTypedValue("id", out string? id))
        {
            ID = id!;
        }
        if (data.TryGetTypedValue("enabled", out bool enabled))
        {
            Enabled = enabled;
        }
        if (data.TryGetTypedValue("ABTest", out bool isABTest))
        {
            IsABTest = isABTest;
        }
        if (data.TryGetTypedValue("title", out IDictionary<string, object?>? title))
        {
            Title = LocalizableString.FromJSON(title!);
        }
        if (data.TryGetTypedValue("message", out IDictionary<string, object?>? message))
        {
            Message = LocalizableString.FromJSON(message!);
        }
        Scheduling ??= new SchedulingSettings();
        Android ??= new AndroidSettings();
        if (data.TryGetTypedValue("scheduling", out IDictionary<string, object?>? scheduling))
        {
            Scheduling.UpdateFromJSON(scheduling!);
        }
        if (data.TryGetTypedValue("android", out IDictionary<string, object?>? android))
        {
            Android.UpdateFromJSON(android!);
        }
    }

    public override string ToString() => ID;

    private static string? NullWhenEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;

    [Serializable]
    public sealed class AndroidSettings
    {
        public string ChannelID = "";
        public Color Color = Color.White;
        public string SmallIconResourceID = "";
        public string LargeIconResourceID = "";

        internal void UpdateFromJSON(IDictionary<string, object?> data)
        {
            if (data.TryGetTypedValue("channelID", out string? channel))
            {
                ChannelID = channel!;
            }
            if (data.TryGetTypedValue("smallIconResID", out string? small))
            {
                SmallIconResourceID = small!;
            }
            if (data.TryGetTypedValue("largeIconResID", out string? large))
            {
                LargeIconResourceID = large!;
            }
            if (data.TryGetTypedValue("color", out string? hex) && ColorUtils.TryParseHex(hex, out var color))
            {
                Color = color;
            }
        }
    }

    [Serializable]
    public sealed class SchedulingSettings
    {
        public ScheduleType Type = ScheduleType.TimeFromNow;
        public KilnTimeSpan[]? Times = [];

        internal void UpdateFromJSON(IDictionary<string, object?> data)
        {
            if (data.TryGetValue("type", out var type))
            {
                Type = type as string == TimeFromNowName ? ScheduleType.TimeFromNow : throw new FormatException("Unhandled schedule type: " + type);
            }
            if (data.TryGetTypedValue("times", out List<object?>? times))
            {
                Times = times!.Select(ParseTime).ToArray();
            }
            else
            {
                Times ??= [];
            }
        }

        private static KilnTimeSpan ParseTime(object? time) =>
            time is string text
                ? TimeSpan.ParseExact(text, TimeFormat, CultureInfo.InvariantCulture)
                : throw new FormatException("A notification time is not a text: " + time);
    }
}

/// <summary>An authored set of notifications.</summary>
[Serializable]
public sealed class NotificationSet
{
    public Notification[] notifications = [];

    /// <summary>A JSON array of the notifications' JSON forms.</summary>
    public string SerializeJson() => JsonObjectWriter.Write(notifications.Select(notification => notification.ToJson()).ToList());

    /// <summary>Replaces the notifications from such an array; a member that is no object is an error.</summary>
    public void DeserializeFromJson(string json)
    {
        if (JsonObjectReader.Parse(json) is not List<object?> items)
        {
            throw new FormatException("A notification set is not a JSON array");
        }
        notifications = items.Select(item => item is IDictionary<string, object?> data
            ? Notification.FromJson(data)
            : throw new FormatException("A notification of the set is not a JSON object")).ToArray();
    }
}
