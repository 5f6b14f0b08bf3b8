using CorvaneLib.Utils;
using Kiln;
using Platform;

namespace CorvaneLib.Native;

public enum TargetPlatform
{
    Unknown = 0,
    GooglePlay = 1,
    iOS = 2,
    Amazon = 3,
    UWP = 4,
}

public static class PlatformUtils
{
    public static TargetPlatform CurrentPlatform => TargetPlatform.GooglePlay;

    /// <summary>The store link of the app; the review flag makes no difference on this store.</summary>
    public static string GetAppStoreURL(string appId, bool forAppReview = false) =>
        "market://details?id=" + Uri.EscapeDataString(appId);
}

public static class DeviceUtils
{
    private static readonly PerEngine<string> s_uniqueDeviceId = new();
    private static readonly PerEngine<StrongBox<float>> s_normalized = new();

    /// <summary>The device's unique identifier, fetched once.</summary>
    public static string UniqueDeviceId
    {
        get
        {
            var id = s_uniqueDeviceId.Value;
            if (id is null)
            {
                id = AndroidDevice.Current.Identity.UniqueId;
                s_uniqueDeviceId.Value = id;
            }
            return id;
        }
    }

    /// <summary>A number in [0, 1) fixed per device: the first double of a generator seeded with the identifier's stable hash.</summary>
    public static float NormalizedUniqueDeviceId
    {
        get
        {
            var cached = s_normalized.Value;
            if (cached is null)
            {
                cached = new StrongBox<float>((float)new CVRandom(UniqueDeviceId.GetStableHashCode()).NextDouble());
                s_normalized.Value = cached;
            }
            return cached.Value;
        }
    }

    private sealed class StrongBox<T>(T value)
    {
        public T Value { get; } = value;
    }
}

/// <summary>A text per store; this build uses the Google Play one.</summary>
[Serializable]
public sealed class MultiStoreString
{
    public string? googlePlay;
    public string? amazon;
    public string? iOS;
    public string? windowsStore;

    public string? currentPlatformValue => googlePlay;
}

[Serializable]
public sealed class MultiStoreStringWithEditor
{
    public string? editor;
    public string? googlePlay;
    public string? amazon;
    public string? iOS;
    public string? windowsStore;

    public string? currentPlatformValue => googlePlay;
}

[Serializable]
public sealed class MultiOSString
{
    public string? android;
    public string? iOS;
    public string? windowsStore;

    public string? currentPlatformValue => android;
}

/// <summary>Removes scene objects that a build must not have: debug-only objects in release builds, editor-only objects always.</summary>
public sealed class PlatformObjectsManager : Component
{
    public List<SceneObject> removedInReleaseBuild = [];
    public List<SceneObject> removedOutsideOfEditor = [];
    public List<SceneObject> removedInUWP = [];
    public List<SceneObject> removedInAmazonBuild = [];

    /// <summary>Whether this is a debug build; a setting so that scenes and tests can choose.</summary>
    public bool isDebugBuild =
#if DEBUG
        true;
#else
        false;
#endif

    public override void OnCreate()
    {
        if (!isDebugBuild)
        {
            removedInReleaseBuild.ForEach(obj => obj.Destroy());
        }
        removedOutsideOfEditor.ForEach(obj => obj.Destroy());
    }
}

/// <summary>The receiver of native callbacks; it has no behaviour of its own.</summary>
public sealed class NativeCallbacks : Component
{
}
