/*
 * Plays the remote side of HTTP tests over a real loopback socket. The constructor starts
 * listening and launches AcceptLoop, which hands every accepted client to its own Serve task.
 * Serve reads one request through ReadRequest, records it, asks the reply function for the raw
 * text and writes that back. Serve tasks can overlap, so the client list and Requests are changed
 * only under their own locks. Dispose cancels the shared token, which ends pending accepts, reads
 * and writes, and then closes the clients still held.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CorvaneLib.Tests;

/// <summary>
/// An HTTP server on 127.0.0.1 that answers every request with a scripted raw reply (or never answers),
/// and records the request heads and bodies it received.
/// </summary>
internal sealed class ScriptedHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 makes the system pick a free port, so servers in parallel tests don't collide;
    /// BaseUrl reads back the port chosen.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = [];
    private readonly Func<string, string?> _reply;

    /// <summary>reply gets the request text and returns the raw reply, or null to hold the connection open without answering.</summary>
    public ScriptedHttpServer(Func<string, string?> reply)
    {
        _reply = reply;
        _listener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>
    /// Serve appends from background tasks under a lock on this list, so reading it while requests
    /// are still running needs the same lock.
    /// </summary>
    public List<string> Requests { get; } = [];

    /// <summary>
    /// Content-Length defaults to the UTF-8 byte count, not the character count: "é" gives 2.
    /// Passing contentLength sends a header that disagrees with the body.
    /// </summary>
    public static string Reply(int status, string reason, string body, string? contentLength = null) =>
        $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {contentLength ?? Encoding.UTF8.GetByteCount(body).ToString(System.Globalization.CultureInfo.InvariantCulture)}\r\nConnection: close\r\n\r\n{body}";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            _clients.ForEach(client => client.Dispose());
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            lock (_clients)
            {
                _clients.Add(client);
            }
            // Not awaited, so a connection held open without an answer doesn't block the next
            // accept.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            lock (Requests)
            {
                Requests.Add(request);
            }
            if (_reply(request) is not { } reply)
            {
                // Returning doesn't close the socket: the client stays in _clients, and the
                // connection stays open until Dispose.
                return;
            }
            await stream.WriteAsync(Encoding.UTF8.GetBytes(reply), _stop.Token);
            await stream.FlushAsync(_stop.Token);
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the server stopped.
        }
    }

    private async Task<string> ReadRequest(NetworkStream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[4096];
        while (true)
        {
            // The whole buffer is decoded again after each read, because a multi-byte character or
            // the blank line may be split between two reads.
            var text = Encoding.UTF8.GetString(received.ToArray());
            var headEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (headEnd >= 0)
            {
                var length = text[..headEnd].Split("\r\n")
                    .Where(line => line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    .Select(line => int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture))
                    .FirstOrDefault();
                // Without a Content-Length header the length is 0 and the head alone completes the
                // request. With a 60-byte head, blank line included, and a length of 5, reading
                // goes on until 65 bytes are in.
                if (received.Count >= Encoding.UTF8.GetByteCount(text[..(headEnd + 4)]) + length)
                {
                    return text;
                }
            }
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
            {
                return text;
            }
            received.AddRange(buffer.AsSpan(0, read).ToArray());
        }
    }
}
