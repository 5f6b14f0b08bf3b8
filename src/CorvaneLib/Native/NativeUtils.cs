using System.Globalization;
using Platform;

namespace CorvaneLib.Native;

/// <summary>
/// The library's calls into Android and the app's plug-in, here the simulated device of the current
/// engine. Nothing is caught: a failure of the device reaches the caller.
/// </summary>
public static class NativeUtils
{
    public const string NativeLogTag = "Kiln-NativeLog";

    private static AndroidDevice Device => AndroidDevice.Current;

    /// <summary>One info-priority line of the system log under the tag "Kiln-NativeLog".</summary>
    public static void NativeLog(string text) => Device.SystemLog.Write(LogPriority.Info, NativeLogTag, text);

    /// <summary>A short toast, shown through the UI thread; always true.</summary>
    public static bool NativeToast(string text)
    {
        var device = Device;
        device.RunOnUiThread(() => device.Toasts.Show(text));
        return true;
    }

    /// <summary>The installed version name, read anew on every call.</summary>
    public static string? AppVersionName => Device.VersionName;

    public static void Android_CallOnUIThread(Action runnable) => Device.RunOnUiThread(runnable);

    public static NativePreferencesFile androidDefaultSharedPrefs => Device.Preferences;

    public static string? DeviceLanguageCode => Device.GetDeviceLanguageCode();

    /// <summary>The device country upper-cased (invariant culture); null stays null.</summary>
    public static string? DeviceCountryCode => Device.GetDeviceCountryCode()?.ToUpper(CultureInfo.InvariantCulture);

    public static string? LocalDateShortString => Device.GetLocalDateShortString();

    /// <summary>The plug-in's display density in dots per inch (0 when the display reports none).</summary>
    internal static int DisplayMetricsDensityDpi => Device.DisplayDensityDpi;

    /// <summary>Nothing to relax on the desktop; kept for the callers of the bridge.</summary>
    public static void Android_DisableFileUriExposedException() =>
        Device.SystemLog.Write(LogPriority.Debug, "Utils", "disableFileUriExposedException");

    /// <summary>Shares a text, with an image when a path is given.</summary>
    public static void Share(string? title, string? text, string? imagePath = null, string? imageMimeType = null)
    {
        if (string.IsNullOrEmpty(imagePath))
        {
            Device.Share(title, text, null, null);
        }
        else
        {
            Device.Share(title, text, imagePath, imageMimeType);
        }
    }

    /// <summary>The plug-in's dialog class; nothing calls a method of it. Fails when the plug-in is missing.</summary>
    public static PluginClass androidDialogUtils => AndroidPlugin.For(Kiln.Engine.Current).FindClass(AndroidPlugin.DialogUtilsClass);

    public static void Vibrate(long milliseconds) => Device.Vibrate([milliseconds], null, -1);

    /// <summary>A vibration pattern; repeatIndex -1 plays it once.</summary>
    public static void Vibrate(long[] timings, int[]? amplitudes, int repeatIndex)
    {
        ArgumentNullException.ThrowIfNull(timings);
        Device.Vibrate(timings, amplitudes, repeatIndex);
    }
}

/// <summary>The default shared preferences of the device.</summary>
public sealed class NativePreferences
{
    public static readonly NativePreferences Default = new();

    private NativePreferences()
    {
    }

    public string? GetString(string key) => NativeUtils.androidDefaultSharedPrefs.GetString(key, null);

    public int GetInt(string key, int defaultValue) => NativeUtils.androidDefaultSharedPrefs.GetInt(key, defaultValue);
}

public static class AndroidIOUtils
{
    /// <summary>Tells the media scanner about a file so it shows up over USB; nothing when the file does not exist.</summary>
    public static void RefreshFileMTP(string path)
    {
        if (File.Exists(path))
        {
            AndroidDevice.Current.MediaScanner.ScanFile(path);
        }
    }
}
