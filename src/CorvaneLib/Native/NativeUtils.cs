using Platform;

namespace CorvaneLib.Native;

/// <summary>The library's calls into Android and the app's plug-in, here the simulated device.</summary>
public static class NativeUtils
{
    public const string NativeLogTag = "Kiln-NativeLog";

    /// <summary>One info-priority line of the system log under the tag "Kiln-NativeLog".</summary>
    public static void NativeLog(string text) => AndroidDevice.Current.SystemLog.Write(LogPriority.Info, NativeLogTag, text);
}
