using System.Runtime.CompilerServices;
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
    private static readonly ConditionalWeakTable<Engine, AndroidDevice> s_devices = new();
    private static readonly AndroidDevice s_detached = new(null);

    private readonly Engine? _engine;
    private NativePreferencesFile? _preferences;
    private DeviceIdentity? _identity;

    private AndroidDevice(Engine? engine)
    {
        _engine = engine;
        SystemLog = new SystemLog();
    }

    /// <summary>The device of the current engine, or the detached device when none is current.</summary>
    public static AndroidDevice Current => Engine.CurrentOrNull is { } engine ? For(engine) : s_detached;

    public static AndroidDevice For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_devices.GetValue(engine, static e => new AndroidDevice(e));
    }

    public SystemLog SystemLog { get; }

    /// <summary>The culture that the device's language and country settings come from.</summary>
    public System.Globalization.CultureInfo Culture { get; set; } = System.Globalization.CultureInfo.CurrentUICulture;

    /// <summary>The display density the plug-in reports (dots per inch); 0 when the display reports none.</summary>
    public int DisplayDensityDpi { get; set; }

    /// <summary>Vibrations asked for, oldest first.</summary>
    public VibrationMotor Vibrator { get; } = new();

    /// <summary>Where shared texts go: the desktop clipboard when one exists, and always this record.</summary>
    public ShareSheet ShareSheet { get; } = new();

    /// <summary>The default shared preferences, a file in the data folder.</summary>
    public NativePreferencesFile Preferences => _preferences ??= new NativePreferencesFile(DataFolderPath("native_prefs.json"), SystemLog);

    public DeviceIdentity Identity => _identity ??= new DeviceIdentity(DataFolderPath("device_id.txt"));

    /// <summary>The installed version name: the informational version of the entry assembly.</summary>
    public string? VersionName { get; set; } = AppVersion.FromEntryAssembly();

    private string? DataFolderPath(string fileName) => _engine?.DataFolder.Combine(fileName);
}
