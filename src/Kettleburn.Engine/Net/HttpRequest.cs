using System.Net.Http.Headers;
using System.Text;

namespace Kettleburn.Engine;

/// <summary>
/// One HTTP request, sent on a background thread and polled from the main thread once a frame
/// (<see cref="IsDone"/>), so that game code never blocks and never runs off the main thread.
/// Finished requests are either a network error (no answer at all, <see cref="IsNetworkError"/>)
/// or an answer with a status and a body, whatever the status.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    /// <summary>An answer larger than this is not read to the end but counted as a failure.</summary>
    public const int DefaultMaxResponseBytes = 1 << 20;

    public const string AbortedText = "Request aborted";

    // One client for the game: connections are pooled, no cookies are kept and redirects are not
    // followed, so a request only ever reaches the address it was made for.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Time-outs are the caller's, measured on the engine clock (Abort).
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly HttpRequestMessage message;
    private readonly CancellationTokenSource cancel = new();
    private Task<Outcome>? sending;
    private Outcome? outcome;

    private HttpRequest(HttpMethod method, string url, HttpContent? content)
    {
        Url = url;
        message = new HttpRequestMessage(method, url) { Content = content };
    }

    /// <summary>A GET of an absolute http or https address.</summary>
    public static HttpRequest Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>A POST of the fields as a standard URL-encoded form, in the order given.</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new(HttpMethod.Post, url, new FormUrlEncodedContent(fields));

    public string Url { get; }
    public string Method => message.Method.Method;
    public int MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>True once the request has been sent.</summary>
    public bool IsSent => sending is not null;

    /// <summary>Finished: answered, failed or aborted. Polled from the main thread.</summary>
    public bool IsDone
    {
        get
        {
            if (outcome is not null) return true;
            if (sending is not { IsCompleted: true }) return false;
            outcome = sending.IsCompletedSuccessfully ? sending.Result : Outcome.Failed("The request failed.");
            return true;
        }
    }

    /// <summary>No answer came: refused, unreachable, cut off, unreadable, too large, or aborted.</summary>
    public bool IsNetworkError => IsDone && outcome!.Status == 0;

    /// <summary>An answer came with a status of 400 or more.</summary>
    public bool IsHttpError => IsDone && outcome!.Status >= 400;

    /// <summary>What went wrong, or null: the network error's text, or the status line of an HTTP error.</summary>
    public string? Error => !IsDone ? null : outcome!.Error;

    /// <summary>The answer's status, 0 while not done or when there was no answer.</summary>
    public int StatusCode => IsDone ? outcome!.Status : 0;

    /// <summary>The answer's body as text (UTF-8 unless the answer names its character set); empty without an answer.</summary>
    public string Text => IsDone ? outcome!.Body : "";

    /// <summary>Completes when the background work is over; for hosts and tests that wait on the network.</summary>
    public Task Completion => sending ?? Task.CompletedTask;

    public void SetRequestHeader(string name, string value)
    {
        if (IsSent) throw new InvalidOperationException("Headers are set before the request is sent.");
        // Values are sent as they are (no validation of the header grammar): the caller's text is the header.
        message.Headers.TryAddWithoutValidation(name, value);
    }

    public void Send()
    {
        if (IsSent) throw new InvalidOperationException("A request is sent once.");
        var limit = MaxResponseBytes;
        sending = Task.Run(() => SendAsync(message, limit, cancel.Token));
    }

    /// <summary>Stops waiting: the request is done at once, as a network error with the given text.</summary>
    public void Abort(string reason = AbortedText)
    {
        if (outcome is not null) return;
        outcome = Outcome.Failed(reason);
        cancel.Cancel();
    }

    public void Dispose()
    {
        if (outcome is null) Abort();
        // The background task owns the message while it runs; it is released when the task ends.
        if (sending is null) message.Dispose();
        else sending.ContinueWith(_ => { message.Dispose(); cancel.Dispose(); }, TaskScheduler.Default);
    }

    private static async Task<Outcome> SendAsync(HttpRequestMessage message, int limit, CancellationToken token)
    {
        try
        {
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var body = await ReadBodyAsync(response.Content, limit, token).ConfigureAwait(false);
            if (body is null) return Outcome.Failed($"The answer is larger than {limit} bytes.");
            var status = (int)response.StatusCode;
            return new Outcome(status, status >= 400 ? StatusLine(response) : null, body);
        }
        catch (OperationCanceledException)
        {
            return Outcome.Failed(AbortedText);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or DecoderFallbackException)
        {
            return Outcome.Failed(ErrorText(e));
        }
    }

    private static string StatusLine(HttpResponseMessage response) =>
        $"HTTP {(int)response.StatusCode} {response.ReasonPhrase ?? response.StatusCode.ToString()}".TrimEnd();

    private static string ErrorText(Exception e)
    {
        // The innermost message says what happened ("Connection refused"), the outer one only that a request failed.
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!string.IsNullOrWhiteSpace(inner.Message)) text = inner.Message;
        return text;
    }

    /// <summary>The body as text, or null when it is longer than the limit (it is then not read further).</summary>
    private static async Task<string?> ReadBodyAsync(HttpContent content, int limit, CancellationToken token)
    {
        if (content.Headers.ContentLength > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
        return EncodingOf(content.Headers.ContentType).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static Encoding EncodingOf(MediaTypeHeaderValue? type)
    {
        if (type?.CharSet is { Length: > 0 } name)
        {
            try { return Encoding.GetEncoding(name.Trim('"')); }
            catch (ArgumentException) { /* an unknown character set is read as UTF-8 */ }
        }
        return Encoding.UTF8;
    }

    private sealed record Outcome(int Status, string? Error, string Body)
    {
        public static Outcome Failed(string error) => new(0, error, "");
    }
}
