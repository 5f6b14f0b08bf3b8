using System.Globalization;
using CorvaneLib.Ads;
using CorvaneLib.Native;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tests.Ads;

/// <summary>
/// The ads manager on a headless engine with the app data and the dispatcher, a scripted binder per network
/// from the registry's factory and, when asked, a consent provider and a remote configuration. The manager
/// is created by <see cref="Start"/>, after the test has authored it.
/// </summary>
internal sealed class AdsHost : IDisposable
{
    public const string Interstitial = "INTERSTITIAL_BEFORE_NEW_GAME";
    public const string Rewarded = "REWARDED_FREE_HINT";
    public const string Banner = "BANNER_MAIN";

    private readonly ServicesHost _services;

    public AdsHost(string dataFolder, string? assetsFolder = null)
    {
        _services = new ServicesHost(dataFolder, assetsFolder: assetsFolder);
        Engine.Time.MaximumDeltaTime = float.MaxValue;
        _services.AddDispatcher();
        Data = _services.Add<CVLData>("Data");
        CVLData.AdNetworkBinderFactory = Factory;
    }

    public Engine Engine => _services.Engine;

    public CVLData Data { get; }

    public ScriptedBinderFactory Factory { get; } = new();

    public TestAdsManager Ads { get; } = new();

    public IEnumerable<string> NonFatalReports => _services.NonFatalReports;

    public IEnumerable<string> FakeExceptions => _services.Exceptions.OfType<CrashReporter.FakeException>().Select(e => e.Message);

    public ScriptedBinder Binder(AdNetwork network) => Factory.Binders.Single(b => b.Network == network);

    public TestCmp UseCmp(AskedConsentState state = AskedConsentState.NotAsked)
    {
        var cmp = new TestCmp();
        cmp.SetAsked(state);
        CVLData.CMP = cmp;
        return cmp;
    }

    public TableRemoteConfig UseRemoteConfig(params (string Key, string Value)[] values)
    {
        var rc = new TableRemoteConfig();
        foreach (var (key, value) in values)
        {
            rc.Values[key] = value;
        }
        CVLData.RemoteConfig = rc;
        return rc;
    }

    /// <summary>The game's two full-screen placements on one network, paced by the global settings.</summary>
    public TestAdsManager WithFullscreenPlacements(AdNetwork network = AdNetwork.Admob)
    {
        Ads.AdPlacements =
        [
            Placement(Interstitial, AdType.Interstitial, network, "int-1"),
            Placement(Rewarded, AdType.Rewarded, network, "rew-1"),
        ];
        return Ads;
    }

    public static AdsManager.AdPlacement Placement(string id, AdType type, AdNetwork network, string unitId) => new()
    {
        Id = id,
        AdType = type,
        Platforms = [new() { Platform = TargetPlatform.GooglePlay, DefaultAdUnit = new(network, unitId) }],
    };

    public TestAdsManager Start()
    {
        new SceneObject("Ads").AddComponent(Ads);
        return Ads;
    }

    public void Step(int frames = 1) => _services.Step(frames);

    /// <summary>Moves game time on by the seconds in one frame, then runs one more so posted work drains.</summary>
    public void Pass(double seconds)
    {
        _services.Wait(seconds);
        _services.Step(2);
    }

    public float Now => Engine.Time.TimeSinceStart;

    public void Dispose() => _services.Dispose();
}

internal sealed class TestAdsManager : AdsManager<InterstitialSettings>
{
    public Func<AdPlacement, bool> ShowCondition { get; set; } = _ => true;

    public Func<InterstitialSettings, bool> PreloadCondition { get; set; } = _ => true;

    public InterstitialSettings Global => GlobalInterstitialSettings;

    protected override bool RunPreloadInterstitialCustomConditions(AdPlacement placement, InterstitialSettings settings) =>
        PreloadCondition(settings);

    protected override bool RunShowInterstitialCustomConditions(AdPlacement placement, InterstitialSettings settings) =>
        ShowCondition(placement);
}

/// <summary>A consent provider whose asked state the test moves.</summary>
internal sealed class TestCmp : CMP
{
    public bool Certified { get; set; } = true;

    public override bool IsCertified => Certified;

    public override bool CanChangeConsent => true;

    public override ConsentState ConsentState => ConsentState.Unknown;

    public void SetAsked(AskedConsentState state) => AskedConsentState = state;

    public override void UpdateConsentState()
    {
    }

    public override bool ShowConsentPrompt(bool userInitiated) => false;

    public override void Reset()
    {
    }
}

/// <summary>A remote configuration of texts; numbers are read from the texts as the real back-ends do.</summary>
internal sealed class TableRemoteConfig : IRemoteConfig
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public event Action? ConfigUpdated;

    public void Update() => ConfigUpdated?.Invoke();

    public string? GetString(string key, string? defaultValue) => Values.GetValueOrDefault(key, defaultValue!);

    public long GetLong(string key, long defaultValue) =>
        Values.TryGetValue(key, out var text) && long.TryParse(text, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public double GetDouble(string key, double defaultValue) =>
        Values.TryGetValue(key, out var text) && double.TryParse(text, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public bool GetBoolean(string key, bool defaultValue) =>
        Values.TryGetValue(key, out var text) && bool.TryParse(text, out var value) ? value : defaultValue;

    public void FetchAndUpdate(TimeSpan? forceInterval = null)
    {
    }
}
