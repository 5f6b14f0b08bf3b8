using System.Runtime.CompilerServices;
using Kiln;

namespace Platform.Ads;

/// <summary>
/// The advertising SDK that the banner, interstitial and rewarded binder of the first network talks to. The
/// app tells it at start-up to raise its ad events on the main thread.
/// </summary>
public sealed class MobileAdsSdk
{
    private static readonly ConditionalWeakTable<Engine, MobileAdsSdk> s_sdks = new();

    private MobileAdsSdk()
    {
    }

    public static MobileAdsSdk For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_sdks.GetValue(engine, static _ => new MobileAdsSdk());
    }

    /// <summary>Whether ad events are raised on the main thread rather than on the SDK's threads.</summary>
    public bool RaiseAdEventsOnMainThread { get; set; }
}

/// <summary>The mediation advertising SDK of the second network; the app tells it of every pause and resume.</summary>
public sealed class MediationAdsSdk
{
    private static readonly ConditionalWeakTable<Engine, MediationAdsSdk> s_sdks = new();
    private readonly List<bool> _pauseNotifications = [];

    private MediationAdsSdk()
    {
    }

    public static MediationAdsSdk For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_sdks.GetValue(engine, static _ => new MediationAdsSdk());
    }

    public bool IsPaused { get; private set; }

    /// <summary>Every paused flag the app reported, oldest first.</summary>
    public IReadOnlyList<bool> PauseNotifications => _pauseNotifications;

    public void OnApplicationPause(bool paused)
    {
        IsPaused = paused;
        _pauseNotifications.Add(paused);
    }
}
