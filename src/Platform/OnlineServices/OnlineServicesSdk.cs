using Kiln;

namespace Platform.OnlineServices;

/// <summary>Options of the online services' initialisation.</summary>
public sealed class InitializationOptions
{
    public string? EnvironmentName { get; private set; }

    public InitializationOptions SetEnvironmentName(string environmentName)
    {
        ArgumentException.ThrowIfNullOrEmpty(environmentName);
        EnvironmentName = environmentName;
        return this;
    }
}

/// <summary>
/// The engine vendor's online services, of which the app uses only the initialisation. Tests script its
/// latency and failure; the options of every initialisation are kept.
/// </summary>
public sealed class OnlineServicesSdk
{
    private static readonly PerEngine<OnlineServicesSdk> s_sdks = new();

    private readonly Engine _engine;
    private readonly List<InitializationOptions> _initializations = [];

    private OnlineServicesSdk(Engine engine) => _engine = engine;

    public static OnlineServicesSdk For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_sdks.GetOrCreate(engine, static e => new OnlineServicesSdk(e));
    }

    /// <summary>Seconds of engine clock time an initialisation takes.</summary>
    public double LatencySeconds { get; set; }

    /// <summary>When set, initialisations fail with a services error.</summary>
    public bool FailInitialization { get; set; }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<InitializationOptions> Initializations => _initializations;

    public Task InitializeAsync(InitializationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _initializations.Add(options);
        var fail = FailInitialization;
        return SdkOperations.For(_engine).Schedule(LatencySeconds, () =>
        {
            if (fail)
            {
                throw new ServicesInitializationException("The online services could not be reached");
            }
            IsInitialized = true;
        });
    }
}

public sealed class ServicesInitializationException : Exception
{
    public ServicesInitializationException(string message)
        : base(message)
    {
    }
}
