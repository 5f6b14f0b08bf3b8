/*
 * Turns the JSON text of the remote announcements into Message objects for NoxInAppMessaging.
 * ParseInto walks the outer object, ParseMessage fills one Message for each member, and
 * ParseAction, ParseImage and the small typed readers handle the nested values. No state is kept
 * between calls: results go only into the caller's list. Optional members fall back to a default,
 * while FormatException leaves through ParseInto and ends the run.
 */
using System.Globalization;
using CorvaneLib.Utils;
using static CorvaneLib.NoxAppsServer.NoxInAppMessaging;
using MessagePlatform = CorvaneLib.NoxAppsServer.NoxInAppMessaging.Platform;

namespace CorvaneLib.NoxAppsServer;

/// <summary>
/// Reads the remote "inapp_messages" object. Members are read with exact JSON types: a member of another type
/// counts as absent. What cannot be read as a message (an unknown action type, a date in another form, a
/// language that is no text) throws <see cref="FormatException"/>; the messages read before it stay appended.
/// </summary>
internal static class InAppMessageParser
{
    public const string DateFormat = "yyyy-MM-dd HH:mm";
    private const string LocalizationKeyMember = "stringResId";

    /// <summary>
    /// Appends without clearing. UpdateFromRemoteConfig passes a new list that it has already
    /// published as its message list, so each added message is visible there even when a later one
    /// throws.
    /// </summary>
    public static void ParseInto(string json, List<Message> messages)
    {
        foreach (var (id, value) in JsonObjectReader.ParseObject(json))
        {
            if (value is not IDictionary<string, object?> data)
            {
                throw new FormatException($"In-app message '{id}' is not a JSON object");
            }
            messages.Add(ParseMessage(id, data));
        }
    }

    private static Message ParseMessage(string id, IDictionary<string, object?> data)
    {
        var message = new Message { Id = id };
        // An absent number must leave the field's initial value alone. For maxViewCount, writing 0
        // instead of keeping 1 would make IsActive false for good, since no view count is below 0.
        if (Int32Of(data, "apiVersion") is { } apiVersion)
        {
            message.ApiVersion = apiVersion;
        }
        message.DebugOnly = data.GetTypedValueOrDefault("debugOnly", false);
        message.Title = LocalizableOf(data, "title");
        message.Body = LocalizableOf(data, "body");
        message.StartDateUTC = DateOf(data, "startDateUTC");
        message.EndDateUTC = DateOf(data, "endDateUTC");
        // Null and empty differ in IsActive: an absent member leaves null, which admits every
        // language, while an empty array gives an empty list that matches none.
        if (data.TryGetTypedValue("languages", out List<object?>? languages))
        {
            // ToList runs the lazy Select here, so a bad element, JSON null included, throws
            // during the parse and not when the list is first read.
            message.Languages = languages!.Select(language =>
                language as string ?? throw new FormatException($"A language of in-app message '{id}' is not a text")).ToList();
        }
        if (Int32Of(data, "maxViewCount") is { } maxViewCount)
        {
            message.MaxViewCount = maxViewCount;
        }
        if (Int32Of(data, "minDisplayInterval") is { } minDisplayInterval)
        {
            message.MinDisplayInterval = minDisplayInterval;
        }
        // With no entries the initial list stays, so the message keeps its single default dismiss
        // button.
        if (data.TryGetTypedValue("actions", out List<object?>? actions) && actions!.Count > 0)
        {
            message.Actions = actions.Select(action => ParseAction(id, action)).ToList();
        }
        message.Cancelable = data.GetTypedValueOrDefault("cancelable", true);
        if (data.TryGetTypedValue("platforms", out List<object?>? platforms))
        {
            // PlatformOf gives null for an unknown name and OfType drops it, so "amazon" beside an
            // unknown name yields only Amazon.
            var known = platforms!.OfType<string>().Select(PlatformOf).OfType<MessagePlatform>().ToList();
            // Null means no platform restriction in IsActive, so a list without one known name
            // acts like an absent member.
            message.Platforms = known.Count > 0 ? known : null;
        }
        if (data.TryGetTypedValue("image", out IDictionary<string, object?>? image))
        {
            message.image = ParseImage(id, image!);
        }
        return message;
    }

    private static Message.Action ParseAction(string id, object? value)
    {
        if (value is not IDictionary<string, object?> data)
        {
            throw new FormatException($"An action of in-app message '{id}' is not a JSON object");
        }
        // A missing or non-text type becomes null and lands in the throwing arm, which makes this
        // member mandatory.
        var type = data.GetTypedValueOrDefault<string, string?>("type", null) switch
        {
            "dismiss" => ActionType.Dismiss,
            "appStore" => ActionType.AppStore,
            "web" => ActionType.Web,
            var other => throw new FormatException($"Unknown action type '{other}' in in-app message '{id}'"),
        };
        return new Message.Action
        {
            Type = type,
            Target = data.GetTypedValueOrDefault("target", ""),
            Text = LocalizableOf(data, "text") ?? new LocalizableString(localizationKey: null),
        };
    }

    private static Message.Image ParseImage(string id, IDictionary<string, object?> data)
    {
        var source = data.GetTypedValueOrDefault<string, string?>("source", null) switch
        {
            "asset" => ImageSource.Asset,
            "resources" => ImageSource.Resources,
            var other => throw new FormatException($"Unknown image source '{other}' in in-app message '{id}'"),
        };
        // TryGetValue tells an absent path, which throws, from an explicit JSON null, which is
        // accepted and stored as null.
        if (!data.TryGetValue("path", out var path) || path is not (null or string))
        {
            throw new FormatException($"The image of in-app message '{id}' has no path");
        }
        return new Message.Image
        {
            Source = source,
            Path = (string?)path,
            Width = Int32Of(data, "width") ?? 0,
            Height = Int32Of(data, "height") ?? 0,
        };
    }

    /// <summary>
    /// Matching is case-sensitive, and an unknown name is skipped by the caller instead of ending
    /// the parse.
    /// </summary>
    private static MessagePlatform? PlatformOf(string name) => name switch
    {
        "googlePlay" => MessagePlatform.GooglePlay,
        "amazon" => MessagePlatform.Amazon,
        "ios" => MessagePlatform.IOS,
        _ => null,
    };

    /// <summary>A JSON whole number that fits 32 bits; anything else counts as absent.</summary>
    private static int? Int32Of(IDictionary<string, object?> data, string member) =>
        data.TryGetTypedValue(member, out long value) && value is >= int.MinValue and <= int.MaxValue ? (int)value : null;

    /// <summary>"yyyy-MM-dd HH:mm" taken as UTC, in Unix seconds; an empty or absent text gives 0.</summary>
    private static long DateOf(IDictionary<string, object?> data, string member)
    {
        // IsActive reads 0 as no limit on that side of the display period.
        if (!data.TryGetTypedValue(member, out string? text) || string.IsNullOrEmpty(text))
        {
            return 0;
        }
        // AssumeUniversal alone would return local time; AdjustToUniversal keeps it UTC, which the
        // zero offset below requires on machines in other time zones.
        if (!DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
        {
            throw new FormatException($"Date '{text}' of member {member} is not in the form {DateFormat}");
        }
        // For example, "1970-01-02 00:00" gives 86400.
        return new DateTimeOffset(date, TimeSpan.Zero).ToUnixTimeSeconds();
    }

    /// <summary>A key when "stringResId" is a non-empty text; otherwise one entry per member, each a text or null.</summary>
    private static LocalizableString? LocalizableOf(IDictionary<string, object?> data, string member)
    {
        if (!data.TryGetTypedValue(member, out IDictionary<string, object?>? obj))
        {
            return null;
        }
        // A usable key wins and the other members are not even checked.
        if (obj!.TryGetTypedValue(LocalizationKeyMember, out string? key) && !string.IsNullOrEmpty(key))
        {
            return new LocalizableString(key);
        }
        var entries = new List<LocalizableString.Entry>();
        // Without a usable key, "stringResId" is treated like any other member: null becomes an
        // entry, a number throws.
        foreach (var (code, text) in obj!)
        {
            if (text is not (null or string))
            {
                throw new FormatException($"Text '{code}' of member {member} is neither a text nor null");
            }
            entries.Add(new LocalizableString.Entry(code, (string?)text));
        }
        return new LocalizableString { Entries = entries.ToArray() };
    }
}
