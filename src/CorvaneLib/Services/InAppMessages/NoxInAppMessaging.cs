using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace CorvaneLib.NoxAppsServer;

/// <summary>
/// Short announcements delivered by the remote configuration key "inapp_messages". The manager parses them at
/// its first frame and on every configuration update, filters those that may show now and records each display.
/// One view counter and one last-view date serve every message on purpose: a message shown once counts against
/// every message's view limit and display interval.
/// </summary>
public sealed class NoxInAppMessaging : AwakeSingleton<NoxInAppMessaging>
{
    public const int CurrentApiVersion = 1;
    public const string RemoteConfigKey = "inapp_messages";
    public const string PrefsIdentifier = "noxiamsg";

    private List<Message> _messages = [];
    private int _updateCount;
    private TavikPrefs? _prefs;
    private IRemoteConfig? _subscribedConfig;

    public enum ActionType
    {
        Dismiss = 0,
        AppStore = 1,
        Web = 2,
    }

    public enum ImageSource
    {
        Asset = 0,
        Resources = 1,
    }

    public enum Platform
    {
        GooglePlay = 0,
        Amazon = 1,
        IOS = 2,
    }

    /// <summary>Messages shown over the app's life, whichever they were.</summary>
    public DataEntry<int> ViewCount => Prefs.Entry("view_count", 0);

    /// <summary>Unix seconds (UTC) of the last display of any message; 0 before the first.</summary>
    public DataEntry<long> LastViewDate => Prefs.Entry("last_view_date", 0L);

    /// <summary>The parsed messages in the order of the remote object's members.</summary>
    public IReadOnlyList<Message> Messages => _messages;

    /// <summary>Parses run so far; 0 means never parsed.</summary>
    public int UpdateCount => _updateCount;

    private TavikPrefs Prefs => _prefs ??= new TavikPrefs(PrefsIdentifier, new TavikPrefs.Settings
    {
        Autosave = TavikPrefs.AutosaveMode.Disabled,
        IgnoreExceptions = true,
        DiscardFileOnInvalidData = true,
    });

    public override void OnFirstFrame()
    {
        if (CVLData.RemoteConfig is not { } config)
        {
            return;
        }
        _subscribedConfig = config;
        config.ConfigUpdated += UpdateFromRemoteConfig;
        if (_updateCount == 0)
        {
            UpdateFromRemoteConfig();
        }
    }

    public override void OnTeardown()
    {
        if (_subscribedConfig is { } config)
        {
            config.ConfigUpdated -= UpdateFromRemoteConfig;
            _subscribedConfig = null;
        }
        base.OnTeardown();
    }

    /// <summary>Rebuilds the message list from the remote value; a broken message ends the parse, keeping those before it.</summary>
    public void UpdateFromRemoteConfig()
    {
        if (CVLData.RemoteConfig is not { } config)
        {
            return;
        }
        _updateCount++;
        var messages = new List<Message>();
        _messages = messages;
        CrashReporter.TryOrReport(() =>
        {
            var text = config.GetString(RemoteConfigKey, null);
            if (!string.IsNullOrEmpty(text))
            {
                InAppMessageParser.ParseInto(text, messages);
            }
        });
    }

    /// <summary>The messages that may show now for the language, in list order (parsing first when none ran yet).</summary>
    public List<Message> GetActiveMessages(string languageCode)
    {
        if (_updateCount == 0)
        {
            UpdateFromRemoteConfig();
        }
        var now = NowUnixSeconds();
        var viewCount = ViewCount.Value;
        var lastViewDate = LastViewDate.Value;
        return _messages.Where(message => message.IsActive(languageCode, now, viewCount, lastViewDate)).ToList();
    }

    /// <summary>Shows the message and records the view; a failing display is reported and nothing is recorded.</summary>
    public void ShowMessage(Message message, string languageCode, InAppMessageDisplay display)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(display);
        CrashReporter.TryOrReport(() =>
        {
            display.Show(message, languageCode);
            ViewCount.Value++;
            LastViewDate.Value = NowUnixSeconds();
            Prefs.Save();
        });
    }

    private static long NowUnixSeconds() => new DateTimeOffset(WallClock.UtcNow).ToUnixTimeSeconds();

    /// <summary>One announcement as the remote configuration gives it.</summary>
    public sealed class Message
    {
        public required string Id;
        public int ApiVersion = 1;
        public bool DebugOnly;
        public LocalizableString? Title;
        public LocalizableString? Body;
        public long StartDateUTC;
        public long EndDateUTC;
        public List<string>? Languages;
        public int MaxViewCount = 1;
        public int MinDisplayInterval;
        public List<Action> Actions = [Action.DefaultDismiss()];
        public bool Cancelable = true;
        public List<Platform>? Platforms;
        public Image? image;

        /// <summary>Whether the message may show now, given the shared view counter and last view date.</summary>
        public bool IsActive(string languageCode, long now, int viewCount, long lastViewDate) =>
            ApiVersion <= CurrentApiVersion && !DebugOnly
            && (Languages is null || Languages.Contains(languageCode, StringComparer.Ordinal))
            && viewCount < MaxViewCount
            && now - lastViewDate >= MinDisplayInterval
            && (Platforms is null || Platforms.Contains(Platform.GooglePlay))
            && (StartDateUTC <= 0 || now >= StartDateUTC)
            && (EndDateUTC <= 0 || now <= EndDateUTC);

        /// <summary>A button of the message.</summary>
        public sealed class Action
        {
            public ActionType Type;
            public string Target = "";
            public LocalizableString Text = new(localizationKey: null);

            public static Action DefaultDismiss() => new() { Type = ActionType.Dismiss };
        }

        /// <summary>An image the message carries; this display does not show it.</summary>
        public sealed class Image
        {
            public ImageSource Source;
            public string? Path;
            public int Width;
            public int Height;
        }
    }
}
