using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln;

namespace Platform.Notifications;

/// <summary>
/// The device's local-notification service: channels, scheduled notifications and the permission to post, kept
/// in <see cref="FileName"/> in the data folder so that they outlive a run as the system's own would. A run
/// started with <c>--open-notification=ID</c> (or <c>--open-notification ID</c>) counts as opened by tapping
/// that scheduled notification: its intent data is what <see cref="LastOpenedIntentData"/> reports. The
/// permission is asked with a prompt in the window. A damaged file is reported to the system log and read as
/// empty; the next change replaces it. A write that fails (a full disk) is reported once and never reaches the
/// caller: the state lives in memory and the next change writes it whole. Main thread only.
/// </summary>
public sealed class NotificationScheduler
{
    public const string FileName = "scheduled_notifications.json";
    public const string OpenArgument = "--open-notification";
    public const string PromptTitle = "Allow notifications?";
    public const string PromptMessage = "This app would like to send you notifications.";
    public const string AllowText = "Allow";
    public const string DenyText = "Don't allow";
    private const string Tag = "NotificationManager";

    private static readonly PerEngine<NotificationScheduler> s_schedulers = new();

    private readonly string _filePath;
    private readonly AndroidDevice _device;
    private readonly DeviceFileWriter _writer;
    /// <summary>
    /// Null until the first use of Current; reached through that property so that a change is never
    /// saved over a file that was not read.
    /// </summary>
    private State? _state;
    /// <summary>
    /// The latest request that opened a prompt. It stays set after the answer, so its Status has to
    /// be checked and not just its presence.
    /// </summary>
    private NotificationPermissionRequest? _pendingRequest;

    private NotificationScheduler(string filePath, AndroidDevice device, EngineLog engineLog)
    {
        _filePath = filePath;
        _device = device;
        _writer = new DeviceFileWriter(filePath, Tag, device.SystemLog, engineLog);
    }

    public static NotificationScheduler For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_schedulers.GetOrCreate(engine, static e =>
        {
            var scheduler = new NotificationScheduler(e.DataFolder.Combine(FileName), AndroidDevice.For(e), e.Log);
            scheduler.ReadLaunchArguments(Environment.GetCommandLineArgs().Skip(1).ToArray());
            return scheduler;
        });
    }

    /// <summary>The intent data of the notification that opened this run, or null.</summary>
    public string? LastOpenedIntentData { get; private set; }

    /// <summary>
    /// False both after a denial and when no answer was ever kept.
    /// </summary>
    public bool PermissionGranted => Current.Permission == NotificationPermissionStatus.Granted;

    /// <summary>
    /// Gives a copy, so a caller can register channels while going through the list; later changes
    /// do not show in it.
    /// </summary>
    public IReadOnlyList<NotificationChannelInfo> Channels => Current.Channels.Values.ToArray();

    /// <summary>The scheduled notifications, shown or not, in the order they were scheduled.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => Current.Scheduled.ToArray();

    /// <summary>
    /// Reads launch arguments (the process's own are read when the scheduler is made); a named notification that
    /// is no longer scheduled opens nothing.
    /// </summary>
    public void ReadLaunchArguments(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i < args.Count; i++)
        {
            // Stays null for unrelated arguments and for a bare option at the end of the list;
            // both are passed over without a log entry.
            string? value = null;
            if (args[i].StartsWith(OpenArgument + "=", StringComparison.Ordinal))
            {
                // Cuts off the option and its equals sign: "--open-notification=12" leaves "12".
                value = args[i][(OpenArgument.Length + 1)..];
            }
            else if (args[i] == OpenArgument && i + 1 < args.Count)
            {
                // Steps over the value as well, so the loop does not examine it as an argument of
                // its own.
                value = args[++i];
            }
            if (value is null)
            {
                continue;
            }
            // NumberStyles.None accepts digits only, so "-3", "+3" and " 3" fail to parse just
            // like an empty value, and end in the warning below.
            var opened = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                ? Current.Scheduled.Find(notification => notification.Id == id)
                : null;
            if (opened is null)
            {
                Log(LogPriority.Warn, "no scheduled notification " + value + " to open");
                continue;
            }
            // When several arguments name scheduled notifications, the last one wins. The
            // notification stays in the list, and the data may be null if it was scheduled without
            // any.
            LastOpenedIntentData = opened.Notification.IntentData;
            Log(LogPriority.Info, "opened from notification " + id);
        }
    }

    /// <summary>Creates or updates a channel.</summary>
    public void RegisterChannel(NotificationChannelInfo channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (string.IsNullOrEmpty(channel.Id))
        {
            throw new ArgumentException("A notification channel needs an id", nameof(channel));
        }
        // An existing channel with the same id is replaced as a whole, not merged. Scheduled
        // notifications refer to channels by id, so they stay valid.
        Current.Channels[channel.Id] = channel;
        Save();
    }

    /// <summary>Schedules a notification and returns its id; its channel must be registered.</summary>
    public int Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var state = Current;
        // Ids are compared ordinally, so "News" does not match a channel registered as "news". The
        // check comes before the id is taken, so a refused call uses up no number.
        if (!state.Channels.ContainsKey(notification.ChannelId))
        {
            throw new InvalidOperationException("No notification channel '" + notification.ChannelId + "' is registered");
        }
        // The first notification of a new state gets 1 and leaves NextId at 2. The counter is
        // saved together with the list, so numbering goes on in the next run.
        var id = state.NextId++;
        state.Scheduled.Add(new ScheduledNotification(id, notification));
        Save();
        Log(LogPriority.Info, $"scheduled {id} at {notification.FireTime.ToString("s", CultureInfo.InvariantCulture)}: {notification.Title}");
        return id;
    }

    /// <summary>Cancels every scheduled notification and removes those already shown.</summary>
    public void CancelAll()
    {
        // Channels, the permission and NextId are kept, so an id handed out before the cancel is
        // not given to a later notification: after ids 1 and 2, the next one is 3.
        Current.Scheduled.Clear();
        Save();
    }

    /// <summary>
    /// Asks for the permission to post. Granted at once when it already is; otherwise the prompt is shown (a
    /// request while a prompt is open returns that prompt's request) and the answer is kept for later runs.
    /// </summary>
    public NotificationPermissionRequest RequestPermission()
    {
        // Only a kept grant skips the prompt; after a kept denial the user is asked again.
        if (PermissionGranted)
        {
            return new NotificationPermissionRequest(NotificationPermissionStatus.Granted);
        }
        // Prevents a second dialog on top of an open one; both callers then watch the same object.
        // Once it is answered, a new call makes a new request.
        if (_pendingRequest is { Status: NotificationPermissionStatus.Pending } pending)
        {
            return pending;
        }
        var request = new NotificationPermissionRequest(NotificationPermissionStatus.Pending);
        _pendingRequest = request;
        // The two buttons and the dismissal share one request, and Answer lets the first of them
        // decide.
        var dialog = new AlertDialog
        {
            Title = PromptTitle,
            Message = PromptMessage,
            OnDismiss = () => Answer(request, NotificationPermissionStatus.Dismissed),
        };
        dialog.SetButton(DialogButton.Positive, AllowText, () => Answer(request, NotificationPermissionStatus.Granted));
        dialog.SetButton(DialogButton.Negative, DenyText, () => Answer(request, NotificationPermissionStatus.Denied));
        // The caller gets the request without waiting for the user and has to watch its Status,
        // since no event reports the answer.
        _device.RunOnUiThread(() => _device.Dialogs.Show(dialog));
        return request;
    }

    private void Answer(NotificationPermissionRequest request, NotificationPermissionStatus answer)
    {
        // Only the first answer counts, so a dismissal reported after a button press cannot
        // overwrite Granted or Denied.
        if (request.Status != NotificationPermissionStatus.Pending)
        {
            return;
        }
        request.Status = answer;
        // A dismissal settles this request only: the answer kept from earlier, if any, stays in
        // the state and in the file.
        if (answer is NotificationPermissionStatus.Granted or NotificationPermissionStatus.Denied)
        {
            Current.Permission = answer;
            Save();
        }
        Log(LogPriority.Info, "permission request: " + answer);
    }

    private void Log(LogPriority priority, string text) => _device.SystemLog.Write(priority, Tag, text);

    /// <summary>
    /// Loads once and then returns the same object, so changes made through it are what Save
    /// writes.
    /// </summary>
    private State Current => _state ??= Load();

    /// <summary>
    /// Gives the state read from the file, or a fresh one when the file is missing or cannot be
    /// read. It must not use Current, which is still unset while this runs.
    /// </summary>
    private State Load()
    {
        var state = new State();
        if (!File.Exists(_filePath))
        {
            return state;
        }
        try
        {
            // Valid JSON of another kind, such as an array, is turned into the same exception as
            // broken JSON and so handled below.
            var root = JsonNode.Parse(File.ReadAllText(_filePath)) as JsonObject ?? throw new JsonException("the file does not hold a JSON object");
            state.NextId = root["nextId"]?.GetValue<int>() ?? 1;
            // A missing or unknown text counts as no answer yet.
            state.Permission = root["permission"]?.GetValue<string>() switch
            {
                "granted" => NotificationPermissionStatus.Granted,
                "denied" => NotificationPermissionStatus.Denied,
                _ => null,
            };
            foreach (var node in root["channels"]?.AsArray() ?? [])
            {
                // The null-forgiving mark does not check anything at run time: a null entry throws
                // here and the catch below treats the file as damaged.
                var channel = ReadChannel(node!.AsObject());
                state.Channels[channel.Id] = channel;
            }
            foreach (var node in root["scheduled"]?.AsArray() ?? [])
            {
                state.Scheduled.Add(ReadScheduled(node!.AsObject()));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException
                                      or FormatException or NullReferenceException or ArgumentException)
        {
            // The exception types cover the ways a file that parses can still be wrong: a value of
            // the wrong kind, a required field that is missing, or a date that cannot be read.
            Log(LogPriority.Error, $"{_filePath} is damaged ({e.Message}); reading it as empty");
            // One bad entry discards the channels, notifications and permission already read, so
            // no half-filled state is used. Numbering then starts at 1 again.
            state = new State();
        }
        return state;
    }

    private void Save()
    {
        var state = Current;
        var root = new JsonObject
        {
            ["nextId"] = state.NextId,
            ["permission"] = state.Permission switch
            {
                NotificationPermissionStatus.Granted => "granted",
                NotificationPermissionStatus.Denied => "denied",
                _ => null,
            },
            ["channels"] = new JsonArray(state.Channels.Values.Select(WriteChannel).ToArray<JsonNode?>()),
            ["scheduled"] = new JsonArray(state.Scheduled.Select(WriteScheduled).ToArray<JsonNode?>()),
        };
        _writer.Write(System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
    }

    /// <summary>
    /// The key names must stay the same as in ReadChannel. Unset texts are written as JSON null,
    /// which reads back as null.
    /// </summary>
    private static JsonObject WriteChannel(NotificationChannelInfo channel) => new()
    {
        ["id"] = channel.Id,
        ["name"] = channel.Name,
        ["description"] = channel.Description,
        ["importance"] = channel.Importance,
        ["canBypassDnd"] = channel.CanBypassDnd,
        ["canShowBadge"] = channel.CanShowBadge,
        ["enableLights"] = channel.EnableLights,
        ["enableVibration"] = channel.EnableVibration,
        ["lockScreenVisibility"] = channel.LockScreenVisibility,
        ["group"] = channel.Group,
        ["vibrationPattern"] = channel.VibrationPattern is { } pattern ? new JsonArray(pattern.Select(step => (JsonNode?)step).ToArray()) : null,
    };

    /// <summary>
    /// Only the id is required; without it the read throws and the whole file counts as damaged.
    /// The fallbacks 3 and 1 repeat the defaults of NotificationChannelInfo, so a change there has
    /// to be made here too.
    /// </summary>
    private static NotificationChannelInfo ReadChannel(JsonObject node) => new()
    {
        Id = node["id"]!.GetValue<string>(),
        Name = node["name"]?.GetValue<string>(),
        Description = node["description"]?.GetValue<string>(),
        Importance = node["importance"]?.GetValue<int>() ?? 3,
        CanBypassDnd = node["canBypassDnd"]?.GetValue<bool>() ?? false,
        CanShowBadge = node["canShowBadge"]?.GetValue<bool>() ?? false,
        EnableLights = node["enableLights"]?.GetValue<bool>() ?? false,
        EnableVibration = node["enableVibration"]?.GetValue<bool>() ?? false,
        LockScreenVisibility = node["lockScreenVisibility"]?.GetValue<int>() ?? 1,
        Group = node["group"]?.GetValue<string>(),
        VibrationPattern = node["vibrationPattern"]?.AsArray().Select(step => step!.GetValue<long>()).ToArray(),
    };

    /// <summary>
    /// The "o" format keeps the fire time to the tick along with its kind (local, UTC or
    /// unspecified), and ReadScheduled restores both with RoundtripKind. A shorter format would
    /// lose them.
    /// </summary>
    private static JsonObject WriteScheduled(ScheduledNotification scheduled)
    {
        var notification = scheduled.Notification;
        return new JsonObject
        {
            ["id"] = scheduled.Id,
            ["channelId"] = notification.ChannelId,
            ["title"] = notification.Title,
            ["text"] = notification.Text,
            ["fireTime"] = notification.FireTime.ToString("o", CultureInfo.InvariantCulture),
            ["color"] = notification.Color,
            ["smallIcon"] = notification.SmallIcon,
            ["largeIcon"] = notification.LargeIcon,
            ["intentData"] = notification.IntentData,
        };
    }

    /// <summary>
    /// Id, channel id and fire time are required and throw when missing; the other fields become
    /// null. The channel is not checked against the registered ones, unlike in Schedule.
    /// </summary>
    private static ScheduledNotification ReadScheduled(JsonObject node) => new(
        node["id"]!.GetValue<int>(),
        new LocalNotification
        {
            ChannelId = node["channelId"]!.GetValue<string>(),
            Title = node["title"]?.GetValue<string>(),
            Text = node["text"]?.GetValue<string>(),
            FireTime = DateTime.Parse(node["fireTime"]!.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
            Color = node["color"]?.GetValue<string>(),
            SmallIcon = node["smallIcon"]?.GetValue<string>(),
            LargeIcon = node["largeIcon"]?.GetValue<string>(),
            IntentData = node["intentData"]?.GetValue<string>(),
        });

    /// <summary>
    /// The content of the file in memory. A new instance, with its initial values, is the state of
    /// a first run.
    /// </summary>
    private sealed class State
    {
        /// <summary>
        /// The id the next scheduled notification will get, not the last one given.
        /// </summary>
        public int NextId = 1;
        /// <summary>The last answer kept; null until one was given.</summary>
        public NotificationPermissionStatus? Permission;
        /// <summary>
        /// Keyed by the channel's own Id, which is why the file stores the channels as a plain
        /// array and Load rebuilds the keys.
        /// </summary>
        public readonly Dictionary<string, NotificationChannelInfo> Channels = new(StringComparer.Ordinal);
        public readonly List<ScheduledNotification> Scheduled = [];
    }
}
