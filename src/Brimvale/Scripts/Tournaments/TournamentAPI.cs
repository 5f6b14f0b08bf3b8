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
/// </summary>
public static class TournamentAPI
{
    public const string HeaderUserId = "x-auth-userid";
    public const string HeaderToken = "x-auth-token";
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(15);

    private static readonly PerEngine<Settings> s_settings = new();

    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>The server's address, ending in "/" (one is added when missing); empty: no league server.</summary>
    public static string BaseServerApiURL
    {
        get => Current.BaseAddress;
        set
        {
            var address = value?.Trim() ?? "";
            Current.BaseAddress = address.Length == 0 || address.EndsWith('/') ? address : address + "/";
        }
    }

    public static string AuthUserID
    {
        get => Current.UserId;
        set => Current.UserId = value ?? "";
    }

    /// <summary>The player's token: sent with every request, never logged or shown.</summary>
    public static string AuthToken
    {
        get => Current.Token;
        set => Current.Token = value ?? "";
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
        public TimeSpan Timeout = DefaultRequestTimeout;
        public int InFlight;
    }
}
