/*
 * Exercises WebAPIUtils from the building of query strings to the delivery of a request's result.
 * Most tests create a headless host and a scripted local server, send one request through Run,
 * then compare the result with the raw requests the server recorded. Run steps the host's frames
 * itself until the completion callback fires, so a test reads as one blocking call. Failures
 * inside the HTTP client are produced by ThrowingHandler instead of a server. Run gives each
 * request the same query, which is why the expected request lines contain ?q=a+b.
 */
using CorvaneLib.IO;
using CorvaneLib.Utils;

namespace CorvaneLib.Tests;

public sealed class WebRequestTests
{
    /// <summary>
    /// Pins the exact escaping: a space becomes +, other reserved or non-ASCII characters become
    /// their UTF-8 bytes in lowercase hex, and ~ stays as it is. So "é/?" turns into %c3%a9 for the
    /// letter, then %2f and %3f. Uppercase hex would fail the comparison.
    /// </summary>
    [Theory]
    [InlineData("fr", "a b", "?lang=fr&ct=a+b")]
    [InlineData("é/?", "x&y=z~", "?lang=%c3%a9%2f%3f&ct=x%26y%3dz~")]
    public void QueryStringsEscapeByHandInDictionaryOrder(string lang, string ct, string expected)
    {
        // An OrderedDictionary enumerates in insertion order, so the expected text can rely on
        // lang coming before ct.
        var args = new OrderedDictionary<string, object?> { ["lang"] = lang, ["ct"] = ct };
        Assert.Equal(expected, WebAPIUtils.MakeQueryString(args));
    }

    [Fact]
    public void EmptyQueryArgumentsGiveNoQueryString()
    {
        // Null and empty arguments both give an empty string, without a lone question mark.
        Assert.Equal("", WebAPIUtils.MakeQueryString(null));
        Assert.Equal("", WebAPIUtils.MakeQueryString(new Dictionary<string, object?>()));
        // A null value keeps its key with nothing after the equals sign, and a bool appears in
        // .NET's capitalised form, True.
        Assert.Equal("?n=1.5&b=True&none=", WebAPIUtils.MakeQueryString(new OrderedDictionary<string, object?> { ["n"] = 1.5, ["b"] = true, ["none"] = null }));
    }

    /// <summary>Runs one request against the server and steps frames until its result arrives on the main thread.</summary>
    private static (APIRequestResult Result, int Thread) Run(TestHost host, HTTPMethod method, string url, string? body = null,
        IEnumerable<KeyValuePair<string, string>>? headers = null, double timeoutSeconds = 10, HttpMessageInvoker? client = null)
    {
        APIRequestResult? result = null;
        var thread = -1;
        void Complete(APIRequestResult r)
        {
            result = r;
            thread = Environment.CurrentManagedThreadId;
        }
        // The space makes the query's escaping visible in the request line the server records.
        var query = new OrderedDictionary<string, object?> { ["q"] = "a b" };
        if (client is null)
        {
            WebAPIUtils.MakeRequest(method, url, body, query, headers, Complete, TimeSpan.FromSeconds(timeoutSeconds));
        }
        else
        {
            WebAPIUtils.MakeRequest(client, method, url, body, query, headers, Complete, TimeSpan.FromSeconds(timeoutSeconds));
        }
        // The callback must not run inside MakeRequest, even for a request that is refused at
        // once: no frame has been stepped yet, so a result here would mean it skipped the main
        // thread's queue.
        Assert.Null(result);
        // The wait outlasts the request's own timeout by 20 seconds (20.3 for a timeout of 0.3),
        // so the request can report its timeout first. If no result arrives, the loop still ends
        // and the null check below fails the test.
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds + 20);
        while (result is null && DateTime.UtcNow < deadline)
        {
            // The pause leaves time for the network work between frames; the step then lets the
            // engine run what was handed to its main thread.
            Thread.Sleep(5);
            host.Step();
        }
        Assert.NotNull(result);
        return (result!, thread);
    }

    [Fact]
    public void ASuccessfulGetArrivesOnTheMainThreadWithTheBody()
    {
        using var host = new TestHost();
        using var server = new ScriptedHttpServer(_ => ScriptedHttpServer.Reply(200, "OK", "{\"ok\":true}"));

        var (result, thread) = Run(host, HTTPMethod.Get, server.BaseUrl + "api/x", headers: [new("x-auth-userid", "u1")]);

        // Success puts the body in Response and leaves ErrorMessage null; the error tests below
        // expect the reverse.
        Assert.Equal((200, "{\"ok\":true}", (string?)null), (result.HTTPStatusCode, result.Response, result.ErrorMessage));
        Assert.True(result.IsSuccessful);
        Assert.Equal(host.Engine.MainThreadId, thread);
        var request = Assert.Single(server.Requests);
        Assert.StartsWith("GET /api/x?q=a+b HTTP/1.1", request, StringComparison.Ordinal);
        Assert.Contains("x-auth-userid: u1", request, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(404, "Not Found", "no such league")]
    [InlineData(500, "Internal Server Error", "boom")]
    public void AnHttpErrorKeepsItsStatusAndBody(int status, string reason, string body)
    {
        using var host = new TestHost();
        using var server = new ScriptedHttpServer(_ => ScriptedHttpServer.Reply(status, reason, body));

        var (result, _) = Run(host, HTTPMethod.Get, server.BaseUrl);

        // For an error status the reply's body moves to ErrorMessage and Response is null. It is
        // not a connection error, because the server did answer.
        Assert.Equal((status, (string?)null, body), (result.HTTPStatusCode, result.Response, result.ErrorMessage));
        Assert.False(result.IsSuccessful);
        Assert.False(result.IsConnectionError);
    }

    [Fact]
    public void APostSendsJsonAndAnEmptyReplyIsASuccess()
    {
        using var host = new TestHost();
        // Written out by hand as a reply with neither a body nor a Content-Length.
        using var server = new ScriptedHttpServer(_ => "HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n");

        var (result, _) = Run(host, HTTPMethod.Post, server.BaseUrl + "scores", "{\"score\":12}");

        Assert.True(result.IsSuccessful);
        // The missing body is reported as an empty string, not as null.
        Assert.Equal("", result.Response);
        var request = Assert.Single(server.Requests);
        Assert.Contains("Content-Type: application/json", request, StringComparison.OrdinalIgnoreCase);
        Assert.EndsWith("{\"score\":12}", request, StringComparison.Ordinal);
    }

    [Fact]
    public void ADeleteReadsNoBody()
    {
        using var host = new TestHost();
        using var server = new ScriptedHttpServer(_ => ScriptedHttpServer.Reply(404, "Not Found", "gone"));

        var (result, _) = Run(host, HTTPMethod.Delete, server.BaseUrl + "item");

        // The server does send "gone", but a DELETE reports only the status; a GET with the same
        // reply would carry the text in ErrorMessage.
        Assert.Equal((404, (string?)null, (string?)null), (result.HTTPStatusCode, result.Response, result.ErrorMessage));
    }

    [Fact]
    public void AMalformedReplyIsAConnectionErrorWithText()
    {
        using var host = new TestHost();
        // The reply promises 100 bytes and delivers 5, so reading the body fails after status 200
        // has already arrived.
        using var server = new ScriptedHttpServer(_ => ScriptedHttpServer.Reply(200, "OK", "short", contentLength: "100"));

        var (result, _) = Run(host, HTTPMethod.Get, server.BaseUrl);

        Assert.True(result.IsConnectionError);
        // The received 200 is dropped: a connection error has the status -1.
        Assert.Equal(-1, result.HTTPStatusCode);
        Assert.False(string.IsNullOrEmpty(result.ErrorMessage));
        Assert.Null(result.Response);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        using var host = new TestHost();
        using var server = new ScriptedHttpServer(_ => null);

        var (result, _) = Run(host, HTTPMethod.Get, server.BaseUrl, timeoutSeconds: 0.3);

        Assert.True(result.IsConnectionError);
        Assert.Contains("timeout", result.ErrorMessage, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void NoServerIsAConnectionError()
    {
        using var host = new TestHost();
        int port;
        // Borrows a port from a server that is disposed before the request, so the address is well
        // formed but its listener is gone.
        using (var probe = new ScriptedHttpServer(_ => null))
        {
            port = new Uri(probe.BaseUrl).Port;
        }

        var (result, _) = Run(host, HTTPMethod.Get, $"http://127.0.0.1:{port}/");

        Assert.True(result.IsConnectionError);
        Assert.NotNull(result.ErrorMessage);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:{0}/")]
    [InlineData("file:///etc/")]
    [InlineData("gopher://127.0.0.1:{0}/")]
    [InlineData("ws://127.0.0.1:{0}/")]
    [InlineData("mailto:league@example.net")]
    [InlineData("not an address")]
    [InlineData("/me/")]
    [InlineData("")]
    public void AnAddressThatIsNotHttpOrHttpsEndsWithAnErrorResultAndNothingIsSent(string address)
    {
        using var host = new TestHost();
        using var server = new ScriptedHttpServer(_ => ScriptedHttpServer.Reply(200, "OK", "{}"));
        // The live server's port goes into the addresses that have a {0}, so a request sent
        // despite its scheme would reach the recorder. Addresses without {0} pass through
        // unchanged.
        var url = string.Format(System.Globalization.CultureInfo.InvariantCulture, address, new Uri(server.BaseUrl).Port);

        var (result, thread) = Run(host, HTTPMethod.Get, url);

        Assert.True(result.IsConnectionError);
        Assert.False(string.IsNullOrEmpty(result.ErrorMessage));
        Assert.Equal(host.Engine.MainThreadId, thread);
        Assert.Empty(server.Requests);
    }

    private sealed class ThrowingHandler(Exception failure, bool beforeTheTask) : HttpMessageHandler
    {
        /// <summary>
        /// Covers both ways a client can fail: throwing before it returns a task, and returning a
        /// task that has already faulted.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            beforeTheTask ? throw failure : Task.FromException<HttpResponseMessage>(failure);
    }

    public static TheoryData<Exception, bool> ClientFailures() => new()
    {
        { new NotSupportedException("The 'ftp' scheme is not supported."), false },
        { new ArgumentException("bad header"), true },
        { new OperationCanceledException("cancelled by the client itself"), false },
        { new FormatException("a reply the client cannot parse"), true },
        { new InvalidCastException("a fault of the client"), false },
    };

    [Theory]
    [MemberData(nameof(ClientFailures))]
    public void AnyExceptionInsideTheClientEndsTheRequestWithAnErrorResult(Exception failure, bool beforeTheTask)
    {
        using var host = new TestHost();
        using var client = new HttpClient(new ThrowingHandler(failure, beforeTheTask));

        // The handler replaces the network transport, so nothing contacts this address.
        var (result, thread) = Run(host, HTTPMethod.Post, "http://127.0.0.1:9/me/post-score/", "{}", client: client);

        Assert.True(result.IsConnectionError);
        Assert.Contains(failure.Message, result.ErrorMessage, StringComparison.Ordinal);
        Assert.Equal(host.Engine.MainThreadId, thread);
    }

    /// <summary>
    /// Values that reached a league server as header lines of their own (CR LF) or raw (a bare LF), and other
    /// control characters: the request is refused, nothing reaches the server that records every raw request,
    /// and the result never repeats the value (a token is a secret).
    /// </summary>
    [Theory]
    [InlineData("x-auth-token", "t1\r\nX-Injected: yes")]
    [InlineData("x-auth-userid", "u1\r\nX-Injected-Id: yes")]
    [InlineData("x-auth-token", "t1\nX-Injected-Lf: yes")]
    [InlineData("x-auth-token", "t1\rX-Injected-Cr: yes")]
    [InlineData("x-auth-token", "t1\0")]
    [InlineData("x-auth-token", "t1\tt2")]
    [InlineData("x-auth-token", "t1\u007f")]
    [InlineData("x-auth-token\r\nX-Injected", "t1")]
    [InlineData("x-auth token", "t1")]
    [InlineData("", "t1")]
    public void AHeaderWithAControlCharacterOrAnUnsafeNameIsRefusedAndNothingIsSent(string name, string value)
    {
        using var host = new TestHost();
        using var server = new ScriptedHttpServer(_ => ScriptedHttpServer.Reply(200, "OK", "{}"));

        // A valid header comes first, so the test also shows that one bad header stops the whole
        // request instead of just being left out.
        var (result, _) = Run(host, HTTPMethod.Get, server.BaseUrl + "me/", headers: [new("x-auth-userid", "u1"), new(name, value)]);

        Assert.True(result.IsConnectionError);
        Assert.DoesNotContain("Injected", result.ErrorMessage, StringComparison.Ordinal);
        Assert.Empty(server.Requests);
        Assert.Contains(host.Errors, e => e.Contains("Request not sent", StringComparison.Ordinal));

        // Same host and server, now with an acceptable value: spaces inside it are allowed and a
        // refusal does not affect later requests. The single recorded request below must be this
        // one.
        var (accepted, _) = Run(host, HTTPMethod.Get, server.BaseUrl + "me/", headers: [new("x-auth-userid", "u1"), new("x-auth-token", "t1 with spaces")]);
        Assert.True(accepted.IsSuccessful);
        var request = Assert.Single(server.Requests);
        Assert.Equal(["GET /me/?q=a+b HTTP/1.1", "x-auth-userid: u1", "x-auth-token: t1 with spaces"],
            request.Split("\r\n").Where(line => line.StartsWith("GET", StringComparison.Ordinal) || line.StartsWith("x-", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnUnknownMethodThrowsBeforeSending()
    {
        using var host = new TestHost();
        // An undefined method throws straight from the call, unlike a bad address or header, which
        // ends in an error result through the callback.
        Assert.Throws<UnhandledEnumValueException>(() =>
            WebAPIUtils.MakeRequest((HTTPMethod)7, "http://127.0.0.1:9/", null, null, null, _ => { }));
    }
}
