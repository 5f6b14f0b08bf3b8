using System.Globalization;
using System.Text.Json;
using CorvaneLib.IO;
using CorvaneLib.Utils;
using Kiln;

namespace Tarnwick.Tournaments;

/// <summary>
/// The league server's HTTP layer: five requests below a base address, each carrying the player's user id and
/// token in the headers "x-auth-userid" and "x-auth-token". The address, the id, the token and the time-out are
/// settings of the running game; without an address every request fails at once (on the next frame). The
/// outcome always reaches onComplete on the main thread, at the latest when the time-out has passed. The
/// token is sent and never written anywhere else.
///
/// A setting that cannot be used safely is refused when it is set, with an error in the log: an address that is
/// not an absolute http or https address, and a user id or token holding a control character (a CR LF would
/// add a header line of its own). While a setting is refused no request is sent: each fails at once, naming it.
/// </summary>
public static class TournamentAPI
{
    public const string HeaderUserId = "x-auth-userid";
    public const string HeaderToken = "x-auth-token";
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(15);

    private static readonly PerEngine<Settings> s_settings = new();
    private static readonly CVLogger s_logger = CVLogger.Create(nameof(TournamentAPI), null);

    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>
    /// The server's address, ending in "/" (one is added when missing); empty: no league server. An address that
    /// is not an absolute http or https address is refused (logged; the address stays empty).
    /// </summary>
    public static string BaseServerApiURL
    {
        get => Current.BaseAddress;
        set
        {
            var address = value?.Trim() ?? "";
            var refusal = address.Length == 0 ? null : AddressRefusal(address);
            Current.AddressRefusal = Refuse("address", refusal);
            Current.BaseAddress = address.Length == 0 || refusal is not null ? "" : address.EndsWith('/') ? address : address + "/";
        }
    }

    /// <summary>The player's id on the server; one holding a control character is refused (logged; it stays empty).</summary>
    public static string AuthUserID
    {
        get => Current.UserId;
        set
        {
            var refusal = WebAPIUtils.HasControlCharacter(value) ? "it holds a control character" : null;
            Current.UserIdRefusal = Refuse("user id", refusal);
            Current.UserId = refusal is null ? value ?? "" : "";
        }
    }

    /// <summary>The player's token: sent with every request, never logged or shown; one holding a control character is refused.</summary>
    public static string AuthToken
    {
        get => Current.Token;
        set
        {
            var refusal = WebAPIUtils.HasControlCharacter(value) ? "it holds a control character" : null;
            Current.TokenRefusal = Refuse("token", refusal);
            Current.Token = refusal is null ? value ?? "" : "";
        }
    }

    /// <summary>How long a request may take before it counts as failed.</summary>
    public static TimeSpan RequestTimeout
    {
        get => Current.Timeout;
        set => Current.Timeout = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), "A time-out must be positive");
    }

    public static bool HasServer => BaseServerApiURL.Length > 0;

    /// <summary>Requests sent whose outcome has not reached the main thread yet.</summary>
    public static int RequestsInFlight => Current.InFlight;

    private static Settings Current => s_settings.GetOrCreate(Engine.Current, static _ => new Settings());

    /// <summary>GET "me/", with "?league=1" when the league's data is wanted too.</summary>
    public static void GetMyData(bool includeLeagueData, Action<APIRequestResult> onComplete) =>
        Send(HTTPMethod.Get, includeLeagueData ? "me/?league=1" : "me/", null, onComplete);

    public static void RegisterLeague(Action<APIRequestResult> onComplete) => Send(HTTPMethod.Post, "me/register-league/", null, onComplete);

    /// <summary>POST "me/post-score/" with the body {"score": N}.</summary>
    public static void PostScore(int score, Action<APIRequestResult> onComplete) =>
        Send(HTTPMethod.Post, "me/post-score/", "{\"score\": " + score.ToString(CultureInfo.InvariantCulture) + "}", onComplete);

    public static void ClaimPrize(Action<APIRequestResult> onComplete) => Send(HTTPMethod.Post, "me/claim-prize/", null, onComplete);

    public static void GetNextTournamentInfo(Action<APIRequestResult> onComplete) => Send(HTTPMethod.Get, "tournaments/status/", null, onComplete);

    /// <summary>A reply record from a successful reply's text; throws <see cref="JsonException"/> for text that does not map.</summary>
    public static T? Read<T>(APIRequestResult result) where T : class
    {
        ArgumentNullException.ThrowIfNull(result);
        return JsonSerializer.Deserialize<T>(result.Response ?? "", s_json);
    }

    private static void Send(HTTPMethod method, string path, string? body, Action<APIRequestResult> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var settings = Current;
        settings.InFlight++;
        void Complete(APIRequestResult result)
        {
            settings.InFlight--;
            onComplete(result);
        }
        if ((settings.AddressRefusal ?? settings.UserIdRefusal ?? settings.TokenRefusal) is { } refused)
        {
            Fail(Complete, refused);
            return;
        }
        if (settings.BaseAddress.Length == 0)
        {
            Fail(Complete, "No league server address is set");
            return;
        }
        var headers = new[]
        {
            new KeyValuePair<string, string>(HeaderUserId, settings.UserId),
            new KeyValuePair<string, string>(HeaderToken, settings.Token),
        };
        try
        {
            WebAPIUtils.MakeRequest(method, settings.BaseAddress + path, body, null, headers, Complete, settings.Timeout);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            // An address that is no usable address: the request fails like one that found no server.
            Fail(Complete, "The league server address is not usable: " + e.Message);
        }
    }

    /// <summary>Why an address cannot be used, or none.</summary>
    private static string? AddressRefusal(string address)
    {
        if (WebAPIUtils.HasControlCharacter(address))
        {
            return "it holds a control character";
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return "it is not an absolute address";
        }
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps ? null : $"only http and https addresses are used, not {uri.Scheme}";
    }

    /// <summary>Logs a refused setting (never its value) and gives the text its requests fail with; none when not refused.</summary>
    private static string? Refuse(string setting, string? reason)
    {
        if (reason is null)
        {
            return null;
        }
        var text = $"The league server {setting} setting is refused: {reason}; no league request is sent";
        s_logger.LogError(text);
        return text;
    }

    private static void Fail(Action<APIRequestResult> onComplete, string error)
    {
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        KilnMainThreadDispatcher.current.Enqueue(() => onComplete(new APIRequestResult { ErrorMessage = error }));
    }

    private sealed class Settings
    {
        public string BaseAddress = "";
        public string UserId = "";
        public string Token = "";
        public string? AddressRefusal;
        public string? UserIdRefusal;
        public string? TokenRefusal;
        public TimeSpan Timeout = DefaultRequestTimeout;
        public int InFlight;
    }
}
