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
/// the main-thread dispatcher. Network failures and time-outs never throw: they arrive as status -1 with
/// the error text. Requests have a finite time-out (<see cref="DefaultTimeout"/> unless one is given).
/// </summary>
public static class WebAPIUtils
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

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
        IEnumerable<KeyValuePair<string, string>>? headers, Action<APIRequestResult> onComplete, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(onComplete);
        var request = BuildRequest(method, url + MakeQueryString(queryArgs), body);
        foreach (var (name, value) in headers ?? [])
        {
            if (!request.Headers.TryAddWithoutValidation(name, value))
            {
                request.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        var dispatcher = KilnMainThreadDispatcher.current;
        _ = SendAsync(request, readsBody: method != HTTPMethod.Delete, timeout)
            .ContinueWith(outcome => dispatcher.Enqueue(() => onComplete(outcome.Result)), TaskScheduler.Default);
    }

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

    private static async Task<APIRequestResult> SendAsync(HttpRequestMessage request, bool readsBody, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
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
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or DecoderFallbackException)
        {
            return new APIRequestResult { ErrorMessage = e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message };
        }
        finally
        {
            request.Dispose();
        }
    }
}
