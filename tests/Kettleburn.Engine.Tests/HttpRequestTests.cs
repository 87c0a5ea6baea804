/*
 * Checks HttpRequest against a small HTTP server on the loopback address, which answers with a
 * prepared Reply and records what it received. A test configures a request, calls Send and awaits
 * its Completion through Finish, then reads the outcome from the request's properties. An answer
 * with an error status and the lack of a readable answer are two different outcomes, and the tests
 * hold them apart.
 */
using System.Text;
using Kettleburn.Testing;

namespace Kettleburn.Engine.Tests;

public class HttpRequestTests
{
    /// <summary>
    /// Bounds the waits, so a request that hangs fails its test instead of stopping the run.
    /// </summary>
    private static readonly TimeSpan NetworkLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// WaitAsync throws a TimeoutException when the limit passes. Once Completion has ended, IsDone
    /// must be true as well.
    /// </summary>
    private static async Task Finish(HttpRequest request)
    {
        await request.Completion.WaitAsync(NetworkLimit);
        Assert.True(request.IsDone);
    }

    [Theory]
    [InlineData(200, "true", false)]
    [InlineData(404, "no such call", true)]
    [InlineData(500, "<h1>boom</h1>", true)]
    public async Task A_get_hands_over_status_and_body_whatever_the_status(int status, string body, bool httpError)
    {
        using var server = new LoopbackHttpServer(_ => new Reply.Text(body, status));
        using var request = HttpRequest.Get(server.BaseUrl + "pz/ping");
        request.SetRequestHeader("UID", "abc-123");
        request.Send();
        await Finish(request);

        // A 404 or 500 is still an answer: it counts as an HTTP error, not a network error, and
        // its body stays readable.
        Assert.False(request.IsNetworkError);
        Assert.Equal(httpError, request.IsHttpError);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(body, request.Text);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/pz/ping", "abc-123"), (seen.Method, seen.Path, seen.Header("UID")));
    }

    [Fact]
    public async Task A_form_post_sends_its_fields_url_encoded_in_order()
    {
        using var server = new LoopbackHttpServer(_ => Reply.Ok("{}"));
        using var request = HttpRequest.PostForm(server.BaseUrl + "Account/APILogin",
            [new("Email", "ann+1@example.org"), new("Password", "p&q=r #1")]);
        request.Send();
        await Finish(request);

        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        // Only the start is compared, as a charset may follow the media type.
        Assert.StartsWith("application/x-www-form-urlencoded", seen.Header("Content-Type"));
        // Escaping keeps the password in one field: its "&" becomes %26 and its "=" %3D. A space
        // becomes "+", so a real "+" has to be sent as %2B.
        Assert.Equal("Email=ann%2B1%40example.org&Password=p%26q%3Dr+%231", seen.Body);
    }

    /// <summary>
    /// A null reply means that no server is started and the request goes to an address that refuses
    /// connections. The huge body is three times the request's default limit.
    /// </summary>
    public static TheoryData<string, Reply?> NoAnswer => new()
    {
        { "refused", null },
        { "garbage", new Reply.Raw(Encoding.ASCII.GetBytes("\u0001\u0002 not http at all\r\n\r\n")) },
        { "huge body", new Reply.Huge(HttpRequest.DefaultMaxResponseBytes * 3L) },
    };

    [Theory]
    [MemberData(nameof(NoAnswer))]
    public async Task What_is_not_a_readable_answer_is_a_network_error_with_a_text(string what, Reply? reply)
    {
        using var server = reply is null ? null : new LoopbackHttpServer(_ => reply);
        using var request = HttpRequest.Get((server?.BaseUrl ?? LoopbackHttpServer.RefusingUrl()) + "pz/ping");
        request.Send();
        await Finish(request);

        Assert.True(request.IsNetworkError, what);
        Assert.False(string.IsNullOrWhiteSpace(request.Error), what);
        // Nothing partial is left behind: status 0 and empty text, even where a body was too long
        // rather than missing.
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public async Task An_abort_ends_a_request_that_gets_no_answer_at_once()
    {
        using var server = new LoopbackHttpServer(_ => new Reply.Silence());
        using var request = HttpRequest.Get(server.BaseUrl + "pz/ping");
        request.Send();
        // Waits until the server has the request, so that the abort hits one already under way and
        // not one still to be sent.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, NetworkLimit));
        Assert.False(request.IsDone);

        request.Abort("gave up");

        // Checked without awaiting anything: Abort itself sets the outcome before it returns.
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal("gave up", request.Error);
        // The background work ends too, and does not overwrite the outcome.
        await request.Completion.WaitAsync(NetworkLimit);
        Assert.Equal("gave up", request.Error);
    }
}
