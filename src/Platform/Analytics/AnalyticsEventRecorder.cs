using System.Text;
using System.Text.Json;
using Kiln;

namespace Platform.Analytics;

/// <summary>One parameter of an SDK event: a text, a 64-bit integer or a double.</summary>
public sealed class Parameter
{
    public Parameter(string name, string value)
        : this(name, (object)value)
    {
    }

    public Parameter(string name, long value)
        : this(name, (object)value)
    {
    }

    public Parameter(string name, double value)
        : this(name, (object)value)
    {
    }

    private Parameter(string name, object value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        Name = name;
        Value = value;
    }

    public string Name { get; }

    /// <summary>The value as the SDK received it: string, int (one-parameter calls only), long or double.</summary>
    public object Value { get; }

    internal static Parameter OfInt(string name, int value) => new(name, (object)value);
}

/// <summary>An event as the SDK received it.</summary>
public sealed record RecordedEvent(string Name, IReadOnlyList<Parameter> Parameters);

/// <summary>
/// The analytics SDK's event calls. Every event is kept in memory (<see cref="Logged"/>); when
/// <see cref="JsonLinesFileName"/> is set, each is also appended to that file in the data folder as one JSON
/// object per line: {"name": ..., "params": {...}}.
/// </summary>
public sealed class AnalyticsEventRecorder
{
    private readonly Engine _engine;
    private readonly List<RecordedEvent> _logged = [];

    internal AnalyticsEventRecorder(Engine engine) => _engine = engine;

    /// <summary>A file in the data folder that receives every event as a JSON line; none keeps events in memory only.</summary>
    public string? JsonLinesFileName { get; set; }

    public IReadOnlyList<RecordedEvent> Logged
    {
        get
        {
            lock (_logged)
            {
                return _logged.ToArray();
            }
        }
    }

    public void LogEvent(string name) => Record(name, []);

    public void LogEvent(string name, string parameterName, string parameterValue) => Record(name, [new Parameter(parameterName, parameterValue)]);

    public void LogEvent(string name, string parameterName, int parameterValue) => Record(name, [Parameter.OfInt(parameterName, parameterValue)]);

    public void LogEvent(string name, string parameterName, long parameterValue) => Record(name, [new Parameter(parameterName, parameterValue)]);

    public void LogEvent(string name, string parameterName, double parameterValue) => Record(name, [new Parameter(parameterName, parameterValue)]);

    public void LogEvent(string name, params Parameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Record(name, parameters.ToArray());
    }

    private void Record(string name, Parameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var recorded = new RecordedEvent(name, parameters);
        lock (_logged)
        {
            _logged.Add(recorded);
            if (JsonLinesFileName is { Length: > 0 } fileName)
            {
                var folder = _engine.DataFolder.EnsureExists();
                File.AppendAllText(Path.Combine(folder, fileName), ToJsonLine(recorded) + "\n", Encoding.UTF8);
            }
        }
    }

    private static string ToJsonLine(RecordedEvent recorded)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", recorded.Name);
            writer.WriteStartObject("params");
            foreach (var parameter in recorded.Parameters)
            {
                switch (parameter.Value)
                {
                    case string text:
                        writer.WriteString(parameter.Name, text);
                        break;
                    case int whole:
                        writer.WriteNumber(parameter.Name, whole);
                        break;
                    case long whole:
                        writer.WriteNumber(parameter.Name, whole);
                        break;
                    case double number when double.IsFinite(number):
                        writer.WriteNumber(parameter.Name, number);
                        break;
                    default:
                        writer.WriteString(parameter.Name, Convert.ToString(parameter.Value, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
