using System.Globalization;
using System.Text.Json;
using Kiln;

namespace Platform.Analytics;

/// <summary>Where a remote-configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor among the in-app defaults: the SDK's empty value.</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>Settings of the remote configuration; zero means the SDK's own default.</summary>
public sealed class ConfigSettings
{
    public ulong MinimumFetchIntervalInMilliseconds { get; init; }

    public ulong FetchTimeoutInMilliseconds { get; init; }
}

/// <summary>
/// The simulated remote configuration of the analytics SDK. In-app defaults come from the app
/// (<see cref="SetDefaults"/>); the "server" is an optional JSON object in the data folder
/// (<see cref="ServerFileName"/>) whose members are the remote values. A fetch reads that file unless the last
/// successful fetch is more recent than the minimum fetch interval; activation makes the fetched values
/// current. Latency and failures are scripted by tests. Every call is written to <see cref="Calls"/>.
/// </summary>
public sealed class RemoteConfigService
{
    /// <summary>The interval the SDK applies when the app set none: 12 hours.</summary>
    public static readonly TimeSpan DefaultMinimumFetchInterval = TimeSpan.FromHours(12);

    private readonly Engine _engine;
    private readonly object _lock = new();
    private readonly List<string> _calls = [];
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private double? _lastFetchSeconds;

    internal RemoteConfigService(Engine engine) => _engine = engine;

    /// <summary>Name of the JSON file in the data folder that stands for the server's values.</summary>
    public string ServerFileName { get; set; } = "remote_config.json";

    /// <summary>Seconds of engine clock time each settings, fetch and activate call takes.</summary>
    public double LatencySeconds { get; set; }

    /// <summary>When set, a fetch fails as if the network were down.</summary>
    public bool FailFetches { get; set; }

    /// <summary>When set, an activation fails.</summary>
    public bool FailActivations { get; set; }

    public ConfigSettings Settings { get; private set; } = new();

    /// <summary>The calls made so far, as "settings 1800000", "fetch", "fetch 00:30:00" or "activate".</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_lock)
            {
                return _calls.ToArray();
            }
        }
    }

    /// <summary>The in-app defaults; values are kept in their invariant text form.</summary>
    public void SetDefaults(IEnumerable<KeyValuePair<string, object?>> defaults)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            table[key] = TextOf(value);
        }
        lock (_lock)
        {
            _defaults = table;
        }
    }

    public Task SetConfigSettingsAsync(ConfigSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Record("settings " + settings.MinimumFetchIntervalInMilliseconds.ToString(CultureInfo.InvariantCulture));
        return SdkOperations.For(_engine).Schedule(LatencySeconds, () => Settings = settings);
    }

    /// <summary>Fetches with the minimum fetch interval of the settings (12 hours when they set none).</summary>
    public Task FetchAsync()
    {
        Record("fetch");
        var interval = Settings.MinimumFetchIntervalInMilliseconds == 0
            ? DefaultMinimumFetchInterval
            : TimeSpan.FromMilliseconds(Settings.MinimumFetchIntervalInMilliseconds);
        return StartFetch(interval);
    }

    /// <summary>Fetches unless the last successful fetch is more recent than <paramref name="cacheExpiration"/>.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Record("fetch " + cacheExpiration.ToString("c", CultureInfo.InvariantCulture));
        return StartFetch(cacheExpiration);
    }

    /// <summary>Makes the fetched values current; true when a fetch brought values since the last activation.</summary>
    public Task<bool> ActivateAsync()
    {
        Record("activate");
        var fail = FailActivations;
        return SdkOperations.For(_engine).Schedule(LatencySeconds, () =>
        {
            if (fail)
            {
                throw new RemoteConfigException("Activation failed");
            }
            lock (_lock)
            {
                if (_fetched is null)
                {
                    return false;
                }
                _active = _fetched;
                _fetched = null;
                return true;
            }
        });
    }

    public ConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_active.TryGetValue(key, out var remote))
            {
                return new ConfigValue(remote, ValueSource.RemoteValue);
            }
            if (_defaults.TryGetValue(key, out var fallback))
            {
                return new ConfigValue(fallback, ValueSource.DefaultValue);
            }
        }
        return new ConfigValue("", ValueSource.StaticValue);
    }

    private Task StartFetch(TimeSpan interval)
    {
        var fail = FailFetches;
        var serverFile = _engine.DataFolder.Combine(ServerFileName);
        return SdkOperations.For(_engine).Schedule(LatencySeconds, () =>
        {
            if (fail)
            {
                throw new RemoteConfigException("The fetch failed: no network");
            }
            var now = _engine.Time.Clock.Seconds;
            lock (_lock)
            {
                if (_lastFetchSeconds is { } last && now - last < interval.TotalSeconds)
                {
                    return;
                }
            }
            var values = ReadServerValues(serverFile);
            lock (_lock)
            {
                _fetched = values;
                _lastFetchSeconds = now;
            }
        });
    }

    /// <summary>The server's values; no file means a server without values, a damaged file a failed fetch.</summary>
    private static Dictionary<string, string> ReadServerValues(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return values;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new RemoteConfigException("The server's reply is not a JSON object");
            }
            foreach (var member in document.RootElement.EnumerateObject())
            {
                values[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.Null => "",
                    _ => member.Value.GetRawText(),
                };
            }
        }
        catch (JsonException e)
        {
            throw new RemoteConfigException("The server's reply is not valid JSON: " + e.Message, e);
        }
        return values;
    }

    private static string TextOf(object? value) => value switch
    {
        null => "",
        bool flag => flag ? "true" : "false",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private void Record(string call)
    {
        lock (_lock)
        {
            _calls.Add(call);
        }
    }
}

/// <summary>One remote-configuration value with the SDK's own conversions.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    /// <summary>The text as a whole number; a fraction is cut to its whole part.</summary>
    public long LongValue => long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)
        ? whole
        : double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && Math.Abs(number) < 9.2e18
            ? (long)number
            : throw new FormatException($"'{StringValue}' is not a number");

    public double DoubleValue => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
        ? number
        : throw new FormatException($"'{StringValue}' is not a number");

    /// <summary>"true", "1", "yes", "on" and "false", "0", "no", "off", "", in any letter case.</summary>
    public bool BooleanValue => StringValue.ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" or "" => false,
        _ => throw new FormatException($"'{StringValue}' is not a boolean"),
    };
}

public sealed class RemoteConfigException : Exception
{
    public RemoteConfigException(string message)
        : base(message)
    {
    }

    public RemoteConfigException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
