/*
 * Accepts loopback connections in a background loop and serves each on its own task: read one
 * request, record it, ask the handler for a Reply, write that reply. The constructor starts the
 * loop, so a test can use BaseUrl at once and look at Requests afterwards. The accept loop, the
 * serving tasks and Dispose share the stop token, which ends pending reads, writes and delays, and
 * the list of open clients, which is used under its own lock.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kettleburn.Testing;

/// <summary>A request as the loopback server read it.</summary>
public sealed record ReceivedRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public string Target => Query.Length == 0 ? Path : Path + "?" + Query;
    /// <summary>
    /// Finds a header whatever the case of the name, because ReadRequest stores its keys in lower
    /// case.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;
}

/// <summary>What the loopback server does with a request.</summary>
public abstract record Reply
{
    public sealed record Text(string Body, int Status = 200, TimeSpan Delay = default) : Reply;

    /// <summary>Bytes written as they are, HTTP or not.</summary>
    public sealed record Raw(byte[] Bytes) : Reply;

    /// <summary>A 200 whose body is this many bytes, streamed without a length.</summary>
    public sealed record Huge(long Bytes) : Reply;

    /// <summary>The connection stays open and nothing is ever written.</summary>
    public sealed record Silence : Reply;

    public static Reply Ok(string body) => new Text(body);
}

/// <summary>
/// A tiny HTTP/1.1 server on a loopback port, for tests that need a server to misbehave exactly as
/// they say: slow, silent, garbage, huge. One request per connection.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener;
    /// <summary>
    /// Called from the serving tasks, possibly for several connections at once, so a handler that
    /// keeps state must guard it.
    /// </summary>
    private readonly Func<ReceivedRequest, Reply> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<ReceivedRequest> received = new();
    /// <summary>
    /// Clients stay here until Dispose, even after their reply is finished; lock the list around
    /// every use.
    /// </summary>
    private readonly List<TcpClient> open = new();

    public LoopbackHttpServer(Func<ReceivedRequest, Reply> handler)
    {
        this.handler = handler;
        // Port 0 lets the system pick a free port, which Port can report only once the listener
        // has started.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The base address, ending with "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>
    /// A snapshot, in the order requests were fully read. A request is queued before its handler
    /// runs, so it appears even if the handler throws or the reply is Silence.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Requests => received.ToArray();

    /// <summary>A loopback address on which nothing listens (connections are refused).</summary>
    public static string RefusingUrl()
    {
        // Binds briefly to learn a free port number, then releases it so that connecting there is
        // refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // the loop normally ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            lock (open) open.Add(client);
            // Not awaited, so a slow or silent reply does not hold up the next connection.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request is null) return;
            received.Enqueue(request);
            await Write(stream, handler(request));
        }
        catch (Exception) { /* the client went away: nothing to tell */ }
    }

    private async Task Write(NetworkStream stream, Reply reply)
    {
        switch (reply)
        {
            case Reply.Silence:
                // Ends only by cancellation; the exception goes to the catch in Serve, and the
                // socket stays open until Dispose closes it.
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            case Reply.Raw raw:
                await stream.WriteAsync(raw.Bytes, stop.Token);
                break;
            case Reply.Huge huge:
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"), stop.Token);
                var chunk = new byte[64 * 1024];
                Array.Fill(chunk, (byte)'7');
                // Sends whole 65,536-byte chunks, so the total rounds up: 100,000 requested bytes
                // go out as 131,072.
                for (long sent = 0; sent < huge.Bytes; sent += chunk.Length) await stream.WriteAsync(chunk, stop.Token);
                break;
            case Reply.Text text:
                if (text.Delay > TimeSpan.Zero) await Task.Delay(text.Delay, stop.Token);
                var body = Encoding.UTF8.GetBytes(text.Body);
                // The length counts encoded bytes, not characters: "é" is one character but two
                // bytes in UTF-8.
                var head = $"HTTP/1.1 {text.Status} {Reason(text.Status)}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(body, stop.Token);
                break;
        }
        await stream.FlushAsync(stop.Token);
        // Signals the end of the stream, which is the only end mark a Huge body has, while leaving
        // the receiving side open.
        stream.Socket.Shutdown(SocketShutdown.Send);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    private async Task<ReceivedRequest?> ReadRequest(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[4096];
        int headerEnd;
        while ((headerEnd = HeaderEnd(bytes)) < 0)
        {
            var n = await stream.ReadAsync(buffer, stop.Token);
            // The client closed before the blank line, so there is no request to record or answer.
            if (n == 0) return null;
            bytes.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        var head = Encoding.ASCII.GetString(bytes.GetRange(0, headerEnd).ToArray());
        var lines = head.Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        var length = headers.TryGetValue("content-length", out var l) ? int.Parse(l) : 0;
        // The reads that found the header end may already have brought in part of the body; the 4
        // skips the blank line's bytes.
        var body = bytes.Skip(headerEnd + 4).ToList();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(buffer, stop.Token);
            // An early close leaves a body shorter than Content-Length, and the request is still
            // returned.
            if (n == 0) break;
            body.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        var target = first[1];
        // "/a?x=1" becomes path "/a" and query "x=1", without the question mark.
        var q = target.IndexOf('?');
        return new ReceivedRequest(first[0], q < 0 ? target : target[..q], q < 0 ? "" : target[(q + 1)..], headers,
            Encoding.UTF8.GetString(body.ToArray()));
    }

    /// <summary>
    /// Returns the index where the first CR LF CR LF begins, or -1 if it has not arrived yet. For
    /// "GET / HTTP/1.1" followed by those four bytes it returns 14, and the body starts at 18.
    /// </summary>
    private static int HeaderEnd(List<byte> bytes)
    {
        for (var i = 3; i < bytes.Count; i++)
            if (bytes[i - 3] == '\r' && bytes[i - 2] == '\n' && bytes[i - 1] == '\r' && bytes[i] == '\n') return i - 3;
        return -1;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        // Disposing the clients closes connections still held open, such as those answered with
        // Silence.
        lock (open) foreach (var c in open) c.Dispose();
    }
}
