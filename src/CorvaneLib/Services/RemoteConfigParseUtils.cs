using CorvaneLib.Native;

namespace CorvaneLib.Utils;

/// <summary>Parsing of the store-platform names used inside remote JSON values.</summary>
public static class RemoteConfigParseUtils
{
    /// <summary>"googlePlay", "amazon", "ios" and "uwp" exactly as written; anything else is Unknown.</summary>
    public static TargetPlatform ParseTargetPlatform(string? platformId) => platformId switch
    {
        "googlePlay" => TargetPlatform.GooglePlay,
        "amazon" => TargetPlatform.Amazon,
        "ios" => TargetPlatform.iOS,
        "uwp" => TargetPlatform.UWP,
        _ => TargetPlatform.Unknown,
    };
}
