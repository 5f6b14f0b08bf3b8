/*
 * Hands analytics events to the platform SDK from callbacks given to
 * FirebaseHelper.RunOnceAvailable. Setup passes its completion callback the same way, which is how
 * AnalyticsManager learns that it may replay its queue. For an event, DoLogEvent chooses the SDK
 * call by the number of parameters; the one-parameter and array paths accept the same six value
 * types and share one exception for the rest.
 */
using CorvaneLib.Utils;
using Kiln;
using Platform.Analytics;

namespace CorvaneLib.Analytics;

/// <summary>
/// Sends events to the analytics SDK once it is available. One parameter uses the SDK's one-parameter call
/// of its type; two or more go as an SDK parameter array with integers widened to 64 bits and floats to
/// doubles; booleans always go as the text "true" or "false".
/// </summary>
public sealed class FirebaseAnalyticsNetwork : IAnalyticsNetwork
{
    public void Setup(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        FirebaseHelper.RunOnceAvailable(onComplete);
    }

    public void LogEvent(AnalyticsEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        // The lambda holds the event itself, so its parameter list is read when the callback runs,
        // and a change made before then is sent.
        FirebaseHelper.RunOnceAvailable(() => DoLogEvent(evt));
    }

    private static void DoLogEvent(AnalyticsEvent evt)
    {
        var sdk = AnalyticsSdk.For(Engine.Current).Events;
        switch (evt.Parameters)
        {
            case []:
                sdk.LogEvent(evt.Name);
                break;
            case [var single]:
                LogWithOneParameter(sdk, evt.Name, single);
                break;
            default:
                // ToArray converts the whole list before the SDK is called, so one unsupported
                // value throws and nothing is sent.
                sdk.LogEvent(evt.Name, evt.Parameters.Select(ToSdkParameter).ToArray());
                break;
        }
    }

    private static void LogWithOneParameter(AnalyticsEventRecorder sdk, string name, AnalyticsParameter parameter)
    {
        // A boxed value matches only its exact type, so int needs a case besides long; a decimal
        // matches none and throws.
        switch (parameter.Value)
        {
            case string text:
                sdk.LogEvent(name, parameter.Name, text);
                break;
            case int whole:
                sdk.LogEvent(name, parameter.Name, whole);
                break;
            case long whole:
                sdk.LogEvent(name, parameter.Name, whole);
                break;
            case double number:
                sdk.LogEvent(name, parameter.Name, number);
                break;
            case float number:
                sdk.LogEvent(name, parameter.Name, (double)number);
                break;
            case bool flag:
                sdk.LogEvent(name, parameter.Name, flag ? "true" : "false");
                break;
            default:
                throw UnhandledType(parameter);
        }
    }

    /// <summary>
    /// Keep these types in step with LogWithOneParameter, or a value's acceptance would depend on
    /// the parameter count.
    /// </summary>
    private static Parameter ToSdkParameter(AnalyticsParameter parameter) => parameter.Value switch
    {
        string text => new Parameter(parameter.Name, text),
        int whole => new Parameter(parameter.Name, (long)whole),
        long whole => new Parameter(parameter.Name, whole),
        float number => new Parameter(parameter.Name, (double)number),
        double number => new Parameter(parameter.Name, number),
        bool flag => new Parameter(parameter.Name, flag ? "true" : "false"),
        _ => throw UnhandledType(parameter),
    };

    private static Exception UnhandledType(AnalyticsParameter parameter) =>
        new InvalidOperationException("Unhandled param value type: " + parameter.Value.GetType().Name);
}
