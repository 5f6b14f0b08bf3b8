namespace CorvaneLib.Analytics;

/// <summary>Which analytics back-end the app uses.</summary>
public enum AnalyticsNetwork
{
    None = 0,
    Firebase = 1,
    Kiln = 2,
}

/// <summary>One parameter of an event: a name and a text, 32- or 64-bit integer, float, double or boolean.</summary>
public sealed class AnalyticsParameter
{
    public AnalyticsParameter(string name, object value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        Name = name;
        Value = value;
    }

    public string Name { get; }

    public object Value { get; }

    public override string ToString() => Name + "=" + Value;
}

/// <summary>An event with its own copy of the parameters it was given.</summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(string name, IEnumerable<AnalyticsParameter>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Parameters = parameters is null ? [] : [.. parameters];
    }

    public string Name { get; }

    public List<AnalyticsParameter> Parameters { get; }

    public override string ToString() => Parameters.Count == 0 ? Name : Name + "(" + string.Join(", ", Parameters) + ")";
}

/// <summary>An analytics back-end: <see cref="Setup"/> calls back once it can take events.</summary>
public interface IAnalyticsNetwork
{
    void Setup(Action onComplete);

    void LogEvent(AnalyticsEvent e);
}
