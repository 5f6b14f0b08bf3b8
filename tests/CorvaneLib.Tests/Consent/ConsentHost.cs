using CorvaneLib.Ads;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Kiln;
using Platform;
using Platform.Consent;

namespace CorvaneLib.Tests.Consent;

/// <summary>An app started with the Google consent provider over the simulated consent SDK, frames of a tenth of a second.</summary>
internal sealed class ConsentHost : IDisposable
{
    private readonly TempFolder? _ownData;

    /// <summary>A launch over the given data folder (a relaunch when an earlier host used it), or a fresh one.</summary>
    public ConsentHost(Action<ConsentSdk>? script = null, TempFolder? data = null)
    {
        _ownData = data is null ? new TempFolder() : null;
        Services = new ServicesHost((data ?? _ownData!).Path);
        Services.Host.FrameStep = 0.1;
        script?.Invoke(Sdk);
        new SceneObject("App").AddComponent(new BaseApp { CMPProviderAndroid = CMPProvider.Google });
        Cmp = Assert.IsType<GoogleCMP>(CVLData.CMP);
        Cmp.AskedConsentStateChanged += () => StateChanges.Add(Cmp.AskedConsentState);
        Services.Step();
    }

    public ServicesHost Services { get; }

    public GoogleCMP Cmp { get; }

    public ConsentSdk Sdk => ConsentSdk.For(Services.Engine);

    public AndroidDevice Device => AndroidDevice.For(Services.Engine);

    /// <summary>The asked-consent state after every change event, in order.</summary>
    public List<AskedConsentState> StateChanges { get; } = [];

    public int AskedConsentCount => CVLData.Instance!.AskedConsentCount.Value;

    /// <summary>Runs frames for that many seconds of clock (and game) time.</summary>
    public void Run(double seconds) => Services.Host.StepSeconds(seconds);

    /// <summary>Runs until the consent form is on screen and answers it with one of its buttons.</summary>
    public void Answer(DialogButton button)
    {
        Services.Host.StepUntil(() => Device.Dialogs.Current?.Title == ConsentSdk.FormTitle, 100);
        Device.Dialogs.Click(button);
        Services.Step();
    }

    public void Dispose()
    {
        Services.Dispose();
        _ownData?.Dispose();
    }
}

/// <summary>A remote configuration of fixed values.</summary>
internal sealed class FixedRemoteConfig(params (string Key, string Value)[] values) : IRemoteConfig
{
    private readonly Dictionary<string, string> _values = values.ToDictionary(pair => pair.Key, pair => pair.Value);

    public event Action? ConfigUpdated;

    public string? GetString(string key, string? defaultValue) => _values.GetValueOrDefault(key, defaultValue!);

    public long GetLong(string key, long defaultValue) => _values.TryGetValue(key, out var text) && long.TryParse(text, out var n) ? n : defaultValue;

    public double GetDouble(string key, double defaultValue) => defaultValue;

    public bool GetBoolean(string key, bool defaultValue) => _values.TryGetValue(key, out var text) ? text == "true" : defaultValue;

    public void FetchAndUpdate(TimeSpan? forceInterval = null) => ConfigUpdated?.Invoke();
}
