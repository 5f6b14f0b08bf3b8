using CorvaneLib.Analytics;
using CorvaneLib.Native;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Kiln;
using Platform;
using Platform.Review;

namespace CorvaneLib.Tests.Rating;

/// <summary>
/// An app with the rating helper on a headless engine: game time follows the manual clock without a cap on
/// the frame delta, so waiting days takes one frame; the store page opens as a web page so openings are seen.
/// </summary>
internal sealed class RatingHost : IDisposable
{
    public const string AppId = "net.pemberfold.brimvale";

    private readonly ServicesHost _services;

    public RatingHost(string dataFolder, Action<RatingHost>? beforeHelper = null, Func<RateDialogHelper>? makeHelper = null)
    {
        _services = new ServicesHost(dataFolder);
        Engine.Time.MaximumDeltaTime = float.MaxValue;
        UrlLauncher.For(Engine).StoreWebPageFormat = "https://store.test/app/{0}";
        App = new BaseApp { appIdentifier = new MultiStoreString { googlePlay = AppId } };
        new SceneObject("App").AddComponent(App);
        beforeHelper?.Invoke(this);
        Helper = makeHelper?.Invoke() ?? new RateDialogHelper();
        new SceneObject("Rating").AddComponent(Helper);
    }

    public BaseApp App { get; }

    public RateDialogHelper Helper { get; }

    public RateDialogHelper.Settings Settings => Helper.androidSettings;

    public Engine Engine => _services.Engine;

    public InAppReviewStore Store => InAppReviewStore.For(Engine);

    public AlertDialogHost Dialogs => AndroidDevice.For(Engine).Dialogs;

    public IReadOnlyList<string> StorePagesOpened => UrlLauncher.For(Engine).Opened;

    public IEnumerable<string> NonFatalReports => _services.NonFatalReports;

    /// <summary>Names of the analytics events logged so far (no network is set, so they wait in the queue).</summary>
    public IEnumerable<string> Events => AnalyticsManager.QueuedEvents.Select(e => e.Name);

    public CVLData Data => CVLData.Instance!;

    public HeadlessHost Headless => _services.Host;

    public void Step(int frames = 1) => _services.Step(frames);

    /// <summary>Moves calendar and game time on by the seconds, then runs a frame.</summary>
    public void Pass(double seconds)
    {
        _services.Wait(seconds);
        _services.Step();
    }

    public void Dispose() => _services.Dispose();
}

/// <summary>A prompt whose answer the test gives.</summary>
internal sealed class ScriptedPrompt(bool shows = true, bool opensStorePage = true) : IRatePrompt
{
    private Action<IRatePrompt.Response>? _respond;

    public int Shows { get; private set; }

    public bool OpenAppStorePageOnPositiveResponse => opensStorePage;

    public bool Show(Action<IRatePrompt.Response> onPromptResponse)
    {
        Shows++;
        _respond = onPromptResponse;
        return shows;
    }

    public void Answer(IRatePrompt.Response response) => _respond!(response);
}

/// <summary>A remote configuration whose values the test sets; <see cref="Update"/> raises the update event.</summary>
internal sealed class ScriptedRemoteConfig : IRemoteConfig
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public event Action? ConfigUpdated;

    public void Update() => ConfigUpdated?.Invoke();

    public string? GetString(string key, string? defaultValue) => Values.GetValueOrDefault(key, defaultValue!);

    public long GetLong(string key, long defaultValue) => defaultValue;

    public double GetDouble(string key, double defaultValue) => defaultValue;

    public bool GetBoolean(string key, bool defaultValue) => defaultValue;

    public void FetchAndUpdate(TimeSpan? forceInterval = null)
    {
    }
}
