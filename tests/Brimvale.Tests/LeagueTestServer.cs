using CorvaneLib.Tests;

namespace Brimvale.Tests;

/// <summary>How the local league server answers one request.</summary>
public enum LeagueAnswer
{
    Ok,
    NotFound,
    ServerError,
    MalformedJson,
    WrongTypes,
    JsonNull,
    Slow,
    Never,
}

/// <summary>One request the server received.</summary>
internal sealed record LeagueRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// The league server on 127.0.0.1, speaking its five endpoints ("me/", "me/register-league/", "me/post-score/",
/// "me/claim-prize/", "tournaments/status/"). Each endpoint answers from a queue of scripted answers (the last
/// one repeats); an answer may be held until the test releases it, so replies can arrive in an order the test
/// chooses. Unknown paths get 404. Records every request.
/// </summary>
internal sealed class LeagueTestServer : IDisposable
{
    public static readonly string[] Endpoints = ["me/", "me/register-league/", "me/post-score/", "me/claim-prize/", "tournaments/status/"];

    private readonly ScriptedHttpServer _server;
    private readonly Dictionary<string, Queue<Scripted>> _scripts = new(StringComparer.Ordinal);
    private readonly List<LeagueRequest> _requests = [];

    public LeagueTestServer() => _server = new ScriptedHttpServer(Answer);

    public string BaseUrl => _server.BaseUrl;

    /// <summary>How long (wall time) a slow answer waits before it is sent.</summary>
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(2);

    public IReadOnlyList<LeagueRequest> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToList();
            }
        }
    }

    /// <summary>Answers for the endpoint, in order; the last one repeats.</summary>
    public void Script(string endpoint, LeagueAnswer answer, string body = "")
    {
        lock (_scripts)
        {
            _scripts[endpoint] = new Queue<Scripted>([new Scripted(answer, body, null)]);
        }
    }

    /// <summary>Adds an answer to the endpoint's queue that waits until the returned gate is set.</summary>
    public ManualResetEventSlim Hold(string endpoint, LeagueAnswer answer, string body = "")
    {
        var gate = new ManualResetEventSlim(false);
        Enqueue(endpoint, new Scripted(answer, body, gate));
        return gate;
    }

    public void Then(string endpoint, LeagueAnswer answer, string body = "") => Enqueue(endpoint, new Scripted(answer, body, null));

    public void Dispose() => _server.Dispose();

    private void Enqueue(string endpoint, Scripted scripted)
    {
        lock (_scripts)
        {
            if (!_scripts.TryGetValue(endpoint, out var queue))
            {
                queue = new Queue<Scripted>();
                _scripts[endpoint] = queue;
            }
            queue.Enqueue(scripted);
        }
    }

    private string? Answer(string raw)
    {
        var request = Parse(raw);
        lock (_requests)
        {
            _requests.Add(request);
        }
        var path = request.Target.Split('?')[0].TrimStart('/');
        Scripted scripted;
        lock (_scripts)
        {
            if (!_scripts.TryGetValue(path, out var queue) || queue.Count == 0)
            {
                return ScriptedHttpServer.Reply(404, "Not Found", "no such endpoint");
            }
            scripted = queue.Count > 1 ? queue.Dequeue() : queue.Peek();
        }
        if (scripted.Gate is { } gate && !gate.Wait(TimeSpan.FromMinutes(1)))
        {
            return null;
        }
        switch (scripted.Answer)
        {
            case LeagueAnswer.Ok:
                return ScriptedHttpServer.Reply(200, "OK", scripted.Body);
            case LeagueAnswer.NotFound:
                return ScriptedHttpServer.Reply(404, "Not Found", "{\"error\": \"not found\"}");
            case LeagueAnswer.ServerError:
                return ScriptedHttpServer.Reply(500, "Internal Server Error", "<html>oops</html>");
            case LeagueAnswer.MalformedJson:
                return ScriptedHttpServer.Reply(200, "OK", "{\"player\": {\"username\": ");
            case LeagueAnswer.WrongTypes:
                return ScriptedHttpServer.Reply(200, "OK", "{\"player\": {\"bestRanking\": \"first\"}, \"id\": \"seven\", \"prize\": 5}");
            case LeagueAnswer.JsonNull:
                return ScriptedHttpServer.Reply(200, "OK", "null");
            case LeagueAnswer.Slow:
                Thread.Sleep(SlowDelay);
                return ScriptedHttpServer.Reply(200, "OK", scripted.Body);
            case LeagueAnswer.Never:
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(raw), scripted.Answer, "Unknown answer");
        }
    }

    private static LeagueRequest Parse(string raw)
    {
        var headEnd = raw.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var head = headEnd < 0 ? raw : raw[..headEnd];
        var lines = head.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var headers = lines.Skip(1)
            .Select(line => line.Split(':', 2))
            .Where(parts => parts.Length == 2)
            .GroupBy(parts => parts[0].Trim().ToLowerInvariant())
            .ToDictionary(group => group.Key, group => group.First()[1].Trim(), StringComparer.Ordinal);
        return new LeagueRequest(requestLine[0], requestLine[1], headers, headEnd < 0 ? "" : raw[(headEnd + 4)..]);
    }

    private sealed record Scripted(LeagueAnswer Answer, string Body, ManualResetEventSlim? Gate);
}
