using System.Text.Json;
using CorvaneLib.IO;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.NoxAppsServer;

/// <summary>
/// Requests to the maker's app-services server: JSON replies to GET requests on paths below "api/" of the
/// server's base address, which is a setting (empty means that the app runs without the server and sends
/// nothing). A reply of status 200 to 299 is mapped onto a new reply record by field name; any other outcome
/// is silent; a reply that cannot be mapped, and a failure of the success callback, is reported as non-fatal.
/// </summary>
public static class NoxServerApi
{
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(15);

    private static readonly PerEngine<Settings> s_settings = new();
    private static readonly CVLogger s_logger = CVLogger.Create("NoxServerApi", null);

    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>The server's address before "api/" (for example "https://host/"); empty for no server.</summary>
    public static string ServerBaseAddress
    {
        get => CurrentSettings.BaseAddress;
        set => CurrentSettings.BaseAddress = value?.Trim() ?? "";
    }

    /// <summary>How long a request may take before it counts as failed.</summary>
    public static TimeSpan RequestTimeout
    {
        get => CurrentSettings.Timeout;
        set => CurrentSettings.Timeout = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>The base address followed by "api/"; null when no server is set.</summary>
    public static string? BaseServerApiURL
    {
        get
        {
            var address = ServerBaseAddress;
            if (address.Length == 0)
            {
                return null;
            }
            return (address.EndsWith('/') ? address : address + "/") + "api/";
        }
    }

    public static bool HasServer => BaseServerApiURL is not null;

    /// <summary>Requests sent whose outcome has not reached the main thread yet.</summary>
    public static int RequestsInFlight => CurrentSettings.InFlight;

    internal static JsonSerializerOptions JsonOptions => s_json;

    private static Settings CurrentSettings
    {
        get
        {
            var settings = s_settings.Value;
            if (settings is null)
            {
                settings = new Settings();
                s_settings.Value = settings;
            }
            return settings;
        }
    }

    /// <summary>
    /// Sends a GET request for subUrl with the query made from queryArgs (in their order); onSuccess gets the
    /// mapped reply, or null for a reply of JSON null. Returns whether a request was sent.
    /// </summary>
    public static bool MakeRequest<T>(string subUrl, IEnumerable<KeyValuePair<string, object?>>? queryArgs, Action<T?> onSuccess) where T : class
    {
        ArgumentNullException.ThrowIfNull(subUrl);
        ArgumentNullException.ThrowIfNull(onSuccess);
        if (BaseServerApiURL is not { } baseUrl)
        {
            s_logger.Log("No server address set; not requesting " + subUrl);
            return false;
        }
        var settings = CurrentSettings;
        try
        {
            WebAPIUtils.MakeRequest(HTTPMethod.Get, baseUrl + subUrl, null, queryArgs, null, result =>
            {
                settings.InFlight--;
                if (!result.IsSuccessful)
                {
                    s_logger.LogWarning("Request " + subUrl + " failed: " + result);
                    return;
                }
                CrashReporter.TryOrReport(() => onSuccess(JsonSerializer.Deserialize<T>(result.Response ?? "", s_json)));
            }, RequestTimeout);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            // A server address that is no address: reported, and the caller goes on as after a failed request.
            CrashReporter.ReportAsNonFatal(e);
            return false;
        }
        settings.InFlight++;
        return true;
    }

    /// <summary>
    /// One path segment made from outside text (an app id, a typed code): escaped so that it can never
    /// reach another path or a query; null for a text that would still name "", "." or "..".
    /// </summary>
    public static string? EscapePathSegment(string? text)
    {
        if (string.IsNullOrEmpty(text) || text is "." or "..")
        {
            return null;
        }
        return Uri.EscapeDataString(text);
    }

    private sealed class Settings
    {
        public string BaseAddress = "";
        public TimeSpan Timeout = DefaultRequestTimeout;
        public int InFlight;
    }
}
