using Kiln;

namespace Platform;

/// <summary>
/// The simulated phone behind the Android bridge and the app's plug-in: the system log, toasts,
/// vibration, sharing, the default shared preferences, the device identity and the alert dialogs.
/// There is one device per engine, so that engines running side by side (tests) never share state;
/// code without a current engine reaches a detached device whose effects only reach the system log.
/// </summary>
public sealed class AndroidDevice
{
    private static readonly PerEngine<AndroidDevice> s_devices = new();
    private static readonly AndroidDevice s_detached = new(null);

    private readonly Engine? _engine;
    private NativePreferencesFile? _preferences;
    private DeviceIdentity? _identity;
    private WindowOverlay? _overlay;

    private AndroidDevice(Engine? engine)
    {
        _engine = engine;
        SystemLog = new SystemLog();
        UiThread = new AndroidUiThread(SystemLog);
        Toasts = new ToastOverlay(SystemLog);
        Dialogs = new AlertDialogHost(SystemLog);
        MediaScanner = new MediaScanner(SystemLog);
    }

    /// <summary>The device of the current engine, or the detached device when none is current.</summary>
    public static AndroidDevice Current => Engine.CurrentOrNull is { } engine ? For(engine) : s_detached;

    public static AndroidDevice For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_devices.GetOrCreate(engine, static e => new AndroidDevice(e));
    }

    public SystemLog SystemLog { get; }

    /// <summary>The simulated Android UI thread; see <see cref="AndroidUiThread"/>.</summary>
    public AndroidUiThread UiThread { get; }

    /// <summary>Short toasts shown at the bottom of the window.</summary>
    public ToastOverlay Toasts { get; }

    /// <summary>The alert dialogs drawn over the window.</summary>
    public AlertDialogHost Dialogs { get; }

    public MediaScanner MediaScanner { get; }

    /// <summary>The culture that the device's language and country settings come from.</summary>
    public System.Globalization.CultureInfo Culture { get; set; } = System.Globalization.CultureInfo.CurrentUICulture;

    /// <summary>The display density the plug-in reports (dots per inch); 0 when the display reports none.</summary>
    public int DisplayDensityDpi { get; set; }

    /// <summary>Vibrations asked for, oldest first.</summary>
    public VibrationMotor Vibrator { get; } = new();

    /// <summary>Where shared texts go: the desktop clipboard when one exists, and always this record.</summary>
    public ShareSheet ShareSheet { get; } = new();

    /// <summary>The default shared preferences, a file in the data folder.</summary>
    public NativePreferencesFile Preferences => _preferences ??= new NativePreferencesFile(DataFolderPath("native_prefs.json"), SystemLog, _engine?.Log);

    public DeviceIdentity Identity => _identity ??= new DeviceIdentity(DataFolderPath("device_id.txt"), SystemLog);

    /// <summary>The installed version name: the informational version of the entry assembly.</summary>
    public string? VersionName { get; set; } = AppVersion.FromEntryAssembly();

    /// <summary>Posts work to the UI thread, creating the window overlay that runs it when called on the main thread.</summary>
    public void RunOnUiThread(Action action)
    {
        UiThread.Post(action);
        EnsureOverlay();
    }

    /// <summary>The window overlay, created when first asked for on the main thread; null off it or without an engine.</summary>
    internal WindowOverlay? EnsureOverlay()
    {
        if (_overlay is null && _engine is not null && Environment.CurrentManagedThreadId == _engine.MainThreadId)
        {
            _overlay = WindowOverlay.Create(_engine, this);
        }
        return _overlay;
    }

    /// <summary>The plug-in's device language: the two-letter code of the device culture ("en" for the invariant one).</summary>
    public string GetDeviceLanguageCode() => Culture.Name.Length == 0 ? "en" : Culture.TwoLetterISOLanguageName;

    /// <summary>The plug-in's device country: the region of the device culture in lower case, null when it names none.</summary>
    public string? GetDeviceCountryCode()
    {
        try
        {
            return Culture.Name.Contains('-') ? new System.Globalization.RegionInfo(Culture.Name).TwoLetterISORegionName.ToLowerInvariant() : null;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    public string GetLocalDateShortString() => DateTime.Now.ToString("d", Culture);

    public void Vibrate(long[] timings, int[]? amplitudes, int repeatIndex) => Vibrator.Record(new Vibration(timings, amplitudes, repeatIndex), SystemLog);

    public void Share(string? title, string? text, string? imagePath, string? imageMimeType) =>
        ShareSheet.Share(new SharedContent(title, text, imagePath, imageMimeType), SystemLog);

    private string? DataFolderPath(string fileName) => _engine?.DataFolder.Combine(fileName);
}
