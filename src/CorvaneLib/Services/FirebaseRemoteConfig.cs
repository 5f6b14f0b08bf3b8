using Kiln;
using Platform.Analytics;

namespace CorvaneLib.Utils;

/// <summary>
/// Remote configuration read from and refreshed by the analytics SDK. Until the SDK is available, and for
/// keys the SDK knows neither remotely nor among its in-app defaults, every getter gives its default. A value
/// that the SDK cannot convert to the getter's type is reported as non-fatal and gives the default.
/// </summary>
public sealed class FirebaseRemoteConfig : IRemoteConfig
{
    private readonly Engine _engine;

    public FirebaseRemoteConfig()
    {
        _engine = Engine.Current;
        FirebaseHelper.SetupIfNeeded();
    }

    public event Action? ConfigUpdated;

    private RemoteConfigService RCInstance => AnalyticsSdk.For(_engine).RemoteConfig;

    public string? GetString(string key, string? defaultValue) => Read(key, defaultValue, static value => value.StringValue);

    public long GetLong(string key, long defaultValue) => Read(key, defaultValue, static value => value.LongValue);

    public double GetDouble(string key, double defaultValue) => Read(key, defaultValue, static value => value.DoubleValue);

    public bool GetBoolean(string key, bool defaultValue) => Read(key, defaultValue, static value => value.BooleanValue);

    /// <summary>Once the SDK is available: settings (with an interval), fetch, activate, then ConfigUpdated on the main thread.</summary>
    public void FetchAndUpdate(TimeSpan? forceInterval = null)
    {
        var dispatcher = KilnMainThreadDispatcher.current;
        FirebaseHelper.RunOnceAvailable(() => _ = FetchAndActivateAsync(forceInterval, dispatcher));
    }

    private T Read<T>(string key, T defaultValue, Func<ConfigValue, T> convert)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!FirebaseHelper.IsAvailable)
        {
            return defaultValue;
        }
        var value = RCInstance.GetValue(key);
        if (value.Source == ValueSource.StaticValue)
        {
            return defaultValue;
        }
        try
        {
            return convert(value);
        }
        catch (FormatException e)
        {
            CrashReporter.ReportAsNonFatal(new FormatException($"Remote value {key}: {e.Message}", e));
            return defaultValue;
        }
    }

    /// <summary>The SDK's steps run wherever the SDK completes them; only the event goes back to the main thread.</summary>
    private async Task FetchAndActivateAsync(TimeSpan? forceInterval, KilnMainThreadDispatcher dispatcher)
    {
        var rc = RCInstance;
        if (forceInterval is { } interval)
        {
            var milliseconds = (ulong)Math.Max(0, Math.Floor(interval.TotalMilliseconds));
            await Completion(rc.SetConfigSettingsAsync(new ConfigSettings { MinimumFetchIntervalInMilliseconds = milliseconds }), "settings").ConfigureAwait(false);
        }
        // A failed fetch still activates what the SDK already holds.
        await Completion(forceInterval is { } expiration ? rc.FetchAsync(expiration) : rc.FetchAsync(), "fetch").ConfigureAwait(false);
        var activation = rc.ActivateAsync();
        await Completion(activation, "activation").ConfigureAwait(false);
        dispatcher.Enqueue(() =>
        {
            if (activation.IsCompletedSuccessfully)
            {
                ConfigUpdated?.Invoke();
            }
        });
    }

    /// <summary>Waits for a step and reports its failure as non-fatal; never throws.</summary>
    private static async Task Completion(Task step, string name)
    {
        try
        {
            await step.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(new RemoteConfigException("Remote configuration " + name + " failed: " + e.Message, e));
        }
    }
}
