using System.Text;
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Tests.Services;

namespace CorvaneLib.Tests.NoxAppsServer;

/// <summary>How the local server answers one endpoint.</summary>
public enum ServerAnswer
{
    Ok,
    NotFound,
    ServerError,
    MalformedJson,
    WrongTypes,
    JsonNull,
    Never,
    Slow,
}

/// <summary>
/// The maker's server on 127.0.0.1: each endpoint ("remote-settings/id/", "privacy/user-status",
/// "support-codes/id/") answers with its scripted body and kind of answer. Records the request lines.
/// </summary>
internal sealed class NoxTestServer : IDisposable
{
    private readonly ScriptedHttpServer _server;
    private readonly Dictionary<string, (ServerAnswer Answer, string Body)> _endpoints = new(StringComparer.Ordinal);

    public NoxTestServer() => _server = new ScriptedHttpServer(Answer);

    public string BaseUrl => _server.BaseUrl;

    /// <summary>How long a slow answer waits (wall time) before it is sent.</summary>
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>The request targets ("/api/...?..."), oldest first.</summary>
    public IReadOnlyList<string> Targets
    {
        get
        {
            lock (_server.Requests)
            {
                return _server.Requests.Select(request => request.Split(' ')[1]).ToList();
            }
        }
    }

    public void Script(string endpoint, ServerAnswer answer, string body = "")
    {
        lock (_endpoints)
        {
            _endpoints[endpoint] = (answer, body);
        }
    }

    public void Dispose() => _server.Dispose();

    private string? Answer(string request)
    {
        var target = request.Split(' ')[1];
        (ServerAnswer Answer, string Body) script;
        lock (_endpoints)
        {
            var endpoint = _endpoints.Keys.FirstOrDefault(key => target.StartsWith("/api/" + key, StringComparison.Ordinal));
            if (endpoint is null)
            {
                return Reply(404, "Not Found", "no such endpoint");
            }
            script = _endpoints[endpoint];
        }
        switch (script.Answer)
        {
            case ServerAnswer.Ok:
                return Reply(200, "OK", script.Body);
            case ServerAnswer.NotFound:
                return Reply(404, "Not Found", "{\"error\":\"not found\"}");
            case ServerAnswer.ServerError:
                return Reply(500, "Internal Server Error", "<html>oops</html>");
            case ServerAnswer.MalformedJson:
                return Reply(200, "OK", "{\"settings\": [{\"k\": \"a\", \"v\": \"1\"}, {\"k\": ");
            case ServerAnswer.WrongTypes:
                return Reply(200, "OK", "{\"settings\": [{\"k\": \"a\", \"v\": 5}], \"gdpr\": \"yes\", \"status\": \"ok\"}");
            case ServerAnswer.JsonNull:
                return Reply(200, "OK", "null");
            case ServerAnswer.Never:
                return null;
            case ServerAnswer.Slow:
                Thread.Sleep(SlowDelay);
                return Reply(200, "OK", script.Body);
            default:
                throw new ArgumentOutOfRangeException(nameof(request));
        }
    }

    private static string Reply(int status, string reason, string body) =>
        $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";
}

/// <summary>One run of the app services talking to a local server; time passes in one frame as long as it is asked to.</summary>
internal sealed class NoxHost : IDisposable
{
    /// <summary>
    /// Long enough that an answering server never times out on a busy machine; a server that answers late or never
    /// is given a short timeout (<see cref="TimeoutFor"/>) so those tests end soon.
    /// </summary>
    public const double AnsweringServerTimeoutSeconds = 30;

    public NoxHost(string dataFolder, string? serverUrl, DateTime? startUtc = null, double requestTimeoutSeconds = AnsweringServerTimeoutSeconds)
    {
        Services = new ServicesHost(dataFolder, startUtc: startUtc);
        Services.Engine.Time.MaximumDeltaTime = 100_000;
        Services.AddDispatcher();
        NoxServerApi.ServerBaseAddress = serverUrl ?? "";
        NoxServerApi.RequestTimeout = TimeSpan.FromSeconds(requestTimeoutSeconds);
        Services.Step();
    }

    public ServicesHost Services { get; }

    /// <summary>The request timeout for a server scripted with this answer: short for one that answers late or never.</summary>
    public static double TimeoutFor(ServerAnswer answer) => answer is ServerAnswer.Never or ServerAnswer.Slow ? 1.5 : AnsweringServerTimeoutSeconds;

    /// <summary>Steps frames until every sent request has reached its end on the main thread.</summary>
    public void Settle()
    {
        // Beyond the longest request timeout, so a request always ends before the wait gives up.
        var deadline = DateTime.UtcNow.AddSeconds(2 * AnsweringServerTimeoutSeconds);
        do
        {
            Thread.Sleep(5);
            Services.Step();
        }
        while (NoxServerApi.RequestsInFlight > 0 && DateTime.UtcNow < deadline);
        Assert.Equal(0, NoxServerApi.RequestsInFlight);
    }

    /// <summary>Moves calendar and engine time on, then runs one frame.</summary>
    public void Wait(TimeSpan time)
    {
        Services.Wait(time.TotalSeconds);
        Services.Step();
    }

    public void Dispose() => Services.Dispose();
}
