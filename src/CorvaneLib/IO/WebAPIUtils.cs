using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using CorvaneLib.Utils;

namespace CorvaneLib.IO;

public enum HTTPMethod
{
    Get = 0,
    Post = 1,
    Put = 2,
    Delete = 3,
}

/// <summary>The outcome of one request: the HTTP status (-1 when none was received), the body or the error text.</summary>
public sealed class APIRequestResult
{
    public int HTTPStatusCode { get; init; } = -1;

    /// <summary>The reply body on success.</summary>
    public string? Response { get; init; }

    /// <summary>The reply body of an HTTP error status, or the client's error text when no status came.</summary>
    public string? ErrorMessage { get; init; }

    public bool IsSuccessful => HTTPStatusCode is >= 200 and <= 299;

    public bool IsConnectionError => HTTPStatusCode < 0;

    public override string ToString() => $"HTTP {HTTPStatusCode}: {(IsSuccessful ? Response : ErrorMessage)}";
}

/// <summary>
/// The one door to HTTP. A request returns at once; its result is delivered on the main thread through
/// the main-thread dispatcher. Network failures, time-outs and any exception of the client never throw:
/// they arrive as status -1 with the error text, so every request ends with a result. Requests have a finite
/// time-out (<see cref="DefaultTimeout"/> unless one is given). Only http and https addresses are requested,
/// and a header whose name is no HTTP token or whose value holds a control character (a CR LF would add a
/// header line of its own) is refused: such a request is not sent and ends with an error result.
/// </summary>
public static class WebAPIUtils
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private static readonly CVLogger s_logger = CVLogger.Create(nameof(WebAPIUtils), null);

    private static readonly HttpClient s_client = new(new SocketsHttpHandler { ConnectTimeout = DefaultTimeout })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>"?k=v&amp;..." in the dictionary's order, keys and values escaped; "" for none or an empty dictionary.</summary>
    public static string MakeQueryString(IEnumerable<KeyValuePair<string, object?>>? queryArgs)
    {
        if (queryArgs is null)
        {
            return "";
        }
        var query = new StringBuilder();
        foreach (var (key, value) in queryArgs)
        {
            query.Append(query.Length == 0 ? '?' : '&');
            query.Append(EscapeUrl(key)).Append('=').Append(EscapeUrl(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""));
        }
        return query.ToString();
    }

    /// <summary>The UTF-8 bytes of the text: unreserved characters kept, space as '+', the rest as lower-case %xx.</summary>
    public static string EscapeUrl(string text)
    {
        var escaped = new StringBuilder(text.Length);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b is (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z') or (>= (byte)'0' and <= (byte)'9') or
                (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~')
            {
                escaped.Append((char)b);
            }
            else if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else
            {
                escaped.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            }
        }
        return escaped.ToString();
    }

    public static void MakeRequest(HTTPMethod method, string url, string? body, IEnumerable<KeyValuePair<string, object?>>? queryArgs,
        IEnumerable<KeyValuePair<string, string>>? headers, Action<APIRequestResult> onComplete) =>
        MakeRequest(method, url, body, queryArgs, headers, onComplete, DefaultTimeout);

    /// <summary>Starts the request (main thread) and returns; onComplete receives the result on the main thread.</summary>
    public static void MakeRequest(HTTPMethod method, string url, string? body, IEnumerable<KeyValuePair<string, object?>>? queryArgs,
        IEnumerable<KeyValuePair<string, string>>? headers, Action<APIRequestResult> onComplete, TimeSpan timeout) =>
        MakeRequest(s_client, method, url, body, queryArgs, headers, onComplete, timeout);

    /// <summary>The same through the given client (tests give one whose handler fails).</summary>
    internal static void MakeRequest(HttpMessageInvoker client, HTTPMethod method, string url, string? body,
        IEnumerable<KeyValuePair<string, object?>>? queryArgs, IEnumerable<KeyValuePair<string, string>>? headers,
        Action<APIRequestResult> onComplete, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(onComplete);
        if (method is < HTTPMethod.Get or > HTTPMethod.Delete)
        {
            throw new UnhandledEnumValueException(method);
        }
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        var dispatcher = KilnMainThreadDispatcher.current;
        var target = url + MakeQueryString(queryArgs);
        var headerList = headers?.ToList() ?? [];
        if (RefusalOf(target, headerList) is { } refusal)
        {
            s_logger.LogError("Request not sent: " + refusal);
            dispatcher.Enqueue(() => onComplete(new APIRequestResult { ErrorMessage = refusal }));
            return;
        }
        Task<APIRequestResult> sending;
        try
        {
            var request = BuildRequest(method, target, body);
            foreach (var (name, value) in headerList)
            {
                if (!request.Headers.TryAddWithoutValidation(name, value))
                {
                    request.Content?.Headers.TryAddWithoutValidation(name, value);
                }
            }
            sending = SendAsync(client, request, readsBody: method != HTTPMethod.Delete, timeout);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            sending = Task.FromResult(Failure(e));
        }
        _ = sending.ContinueWith(outcome =>
        {
            var result = outcome.IsCompletedSuccessfully ? outcome.Result : Failure(outcome.Exception?.GetBaseException());
            dispatcher.Enqueue(() => onComplete(result));
        }, TaskScheduler.Default);
    }

    /// <summary>Why a request must not be sent, or none: an address that is not http or https, or an unsafe header.</summary>
    private static string? RefusalOf(string target, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        if (!Uri.TryCreate(target, UriKind.Absolute, out var uri))
        {
            return "not an absolute http or https address";
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            return $"only http and https addresses are requested, not {uri.Scheme}";
        }
        foreach (var (name, value) in headers)
        {
            if (!IsToken(name))
            {
                return "a header name is not an HTTP token";
            }
            if (HasControlCharacter(value))
            {
                // The value itself is never repeated: it may be a secret.
                return $"the value of the header {name} holds a control character";
            }
        }
        return null;
    }

    /// <summary>Whether the text holds a control character (CR, LF, NUL, tab, DEL and the C1 range).</summary>
    public static bool HasControlCharacter(string? text) => text is not null && text.Any(char.IsControl);

    private static bool IsToken(string? name) =>
        !string.IsNullOrEmpty(name) && name.All(c => char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c, StringComparison.Ordinal));

    private static APIRequestResult Failure(Exception? e) => new()
    {
        ErrorMessage = e is null ? "The request failed"
            : e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message,
    };

    private static HttpRequestMessage BuildRequest(HTTPMethod method, string target, string? body) => method switch
    {
        HTTPMethod.Get => new HttpRequestMessage(HttpMethod.Get, target),
        HTTPMethod.Post => new HttpRequestMessage(HttpMethod.Post, target)
        {
            Content = new StringContent(body ?? "", new UTF8Encoding(false), new MediaTypeHeaderValue("application/json")),
        },
        HTTPMethod.Put => new HttpRequestMessage(HttpMethod.Put, target) { Content = new ByteArrayContent(new UTF8Encoding(false).GetBytes(body ?? "")) },
        HTTPMethod.Delete => new HttpRequestMessage(HttpMethod.Delete, target),
        _ => throw new UnhandledEnumValueException(method),
    };

    private static async Task<APIRequestResult> SendAsync(HttpMessageInvoker client, HttpRequestMessage request, bool readsBody, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = client is HttpClient http
                ? await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false)
                : await client.SendAsync(request, cancel.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var text = readsBody ? await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false) : null;
            return response.IsSuccessStatusCode
                ? new APIRequestResult { HTTPStatusCode = status, Response = text }
                : new APIRequestResult { HTTPStatusCode = status, ErrorMessage = text };
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new APIRequestResult { ErrorMessage = $"Request timeout after {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s" };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the client throws (no connection, an unsupported scheme, a failing handler), the request ends with a result.
            return Failure(e);
        }
        finally
        {
            request.Dispose();
        }
    }
}
