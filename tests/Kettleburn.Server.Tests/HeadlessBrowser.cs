/*
 * Starts a Chromium process, finds its DevTools address in the error output and drives one page
 * over a WebSocket. StartOrSkipAsync is the way in: it launches the process and lets ConnectAsync
 * open the socket, start the read loop and attach to a new page. The page methods go through
 * SendAsync, which numbers a message, parks a waiter in pending and waits until ReadLoopAsync
 * completes it with the answer of the same id. DisposeAsync ends the loop, kills the process and
 * deletes the temporary profile, so callers must dispose the browser.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kettleburn.Server.Tests;

/// <summary>Debian's chromium, headless, driven over the DevTools protocol: one page, typed into and clicked
/// like a player would.</summary>
public sealed class HeadlessBrowser : IAsyncDisposable
{
    /// <summary>
    /// Applies separately to the wait for the address, to each answer and to each WaitForAsync, so
    /// a longer scenario may take several times this.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly Process process;
    private readonly string profile;
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Waiters by message id. SendAsync adds them on the caller's thread and ReadLoopAsync removes
    /// them on its own, hence the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JsonNode>> pending = new();
    private readonly CancellationTokenSource closing = new();
    private int nextId;
    /// <summary>
    /// Stays empty until ConnectAsync has attached to the page. Messages sent before that must pass
    /// session: false.
    /// </summary>
    private string sessionId = "";
    /// <summary>
    /// Starts as a completed task so that DisposeAsync can await it even when the connection was
    /// never made.
    /// </summary>
    private Task reading = Task.CompletedTask;

    private HeadlessBrowser(Process process, string profile)
    {
        this.process = process;
        this.profile = profile;
    }

    public static string? FindChromium() =>
        new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/bin/google-chrome" }.FirstOrDefault(File.Exists);

    /// <summary>Skips the test when there is no browser, except in CI, which installs one.</summary>
    public static async Task<HeadlessBrowser> StartOrSkipAsync()
    {
        var path = FindChromium();
        Skip.If(path is null && Environment.GetEnvironmentVariable("CI") != "true", "chromium is not installed");
        // With CI set to "true" the skip above does not apply, so a missing browser fails the test
        // here.
        if (path is null) throw new InvalidOperationException("chromium is not installed");

        var profile = Directory.CreateTempSubdirectory("kettleburn-chromium").FullName;
        var start = new ProcessStartInfo(path) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", "--remote-debugging-port=0", "--user-data-dir=" + profile })
            start.ArgumentList.Add(arg);
        // The sandbox cannot start as root; everyone else keeps it.
        if (Environment.UserName == "root") start.ArgumentList.Add("--no-sandbox");
        start.ArgumentList.Add("about:blank");

        // Continuations run asynchronously so that the code awaiting the address does not resume
        // inside the output callback that sets it.
        var endpoint = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = start };
        // Data is null once the stream ends. The index is then null too, the "is >= 0" pattern
        // fails and the line is passed over, as is a line without the marker.
        process.ErrorDataReceived += (_, e) =>
        {
            const string marker = "DevTools listening on ";
            if (e.Data?.IndexOf(marker, StringComparison.Ordinal) is >= 0 and var at) endpoint.TrySetResult(e.Data[(at + marker.Length)..].Trim());
        };
        // The output is read and dropped, because a redirected pipe that nobody empties can fill
        // up and block the browser.
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();

        var browser = new HeadlessBrowser(process, profile);
        // The browser object now owns the process and the profile, so a timeout or a failed
        // connection must dispose it before the exception goes on.
        try
        {
            await browser.ConnectAsync(await endpoint.Task.WaitAsync(Patience));
        }
        catch
        {
            await browser.DisposeAsync();
            throw;
        }
        return browser;
    }

    private async Task ConnectAsync(string browserEndpoint)
    {
        await socket.ConnectAsync(new Uri(browserEndpoint), closing.Token);
        // The loop has to run before the first SendAsync, or nobody would read the answer and the
        // call would time out.
        reading = Task.Run(ReadLoopAsync);
        var target = await SendAsync("Target.createTarget", new JsonObject { ["url"] = "about:blank" }, session: false);
        // With flatten, page messages travel over this same socket and are told apart by a
        // sessionId beside their id.
        var attached = await SendAsync("Target.attachToTarget",
            new JsonObject { ["targetId"] = target["targetId"]!.GetValue<string>(), ["flatten"] = true }, session: false);
        sessionId = attached["sessionId"]!.GetValue<string>();
    }

    public async Task NavigateAsync(string url)
    {
        await SendAsync("Page.navigate", new JsonObject { ["url"] = url });
        // Page.navigate answers before the page has loaded, so the address and ready state are
        // polled. The comparison is exact: a url the browser rewrites, such as a bare host that
        // gains a trailing slash, would never match and would time out.
        await WaitForAsync($"location.href === {JsonSerializer.Serialize(url)} && document.readyState === 'complete'");
    }

    public async Task<JsonNode?> EvaluateAsync(string expression)
    {
        var answer = await SendAsync("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true });
        // An exception in the page's script comes back as a normal answer, so it is turned into an
        // InvalidOperationException here. WaitForAsync relies on that type to retry.
        if (answer["exceptionDetails"] is { } failure) throw new InvalidOperationException($"{expression}: {failure.ToJsonString()}");
        return answer["result"]?["value"];
    }

    /// <summary>Puts the caret in the field and types the text, so the page sees a user's edit.</summary>
    public async Task TypeAsync(string selector, string text)
    {
        // Serializing the selector yields a quoted and escaped script string. If nothing matches,
        // focus() is called on null and EvaluateAsync throws.
        await EvaluateAsync($"document.querySelector({JsonSerializer.Serialize(selector)}).focus()");
        await SendAsync("Input.insertText", new JsonObject { ["text"] = text });
    }

    public async Task ClickAsync(string selector)
    {
        // Computes the middle of the element in viewport coordinates: x = 10 with a width of 100
        // gives 60. Nothing scrolls, so the element must already be in view.
        var box = await EvaluateAsync(
            $"(() => {{ const r = document.querySelector({JsonSerializer.Serialize(selector)}).getBoundingClientRect(); return [r.x + r.width / 2, r.y + r.height / 2]; }})()");
        var (x, y) = (box![0]!.GetValue<double>(), box[1]!.GetValue<double>());
        foreach (var type in new[] { "mousePressed", "mouseReleased" })
            await SendAsync("Input.dispatchMouseEvent",
                new JsonObject { ["type"] = type, ["x"] = x, ["y"] = y, ["button"] = "left", ["clickCount"] = 1 });
    }

    public async Task ClearCookiesAsync() => await SendAsync("Network.clearBrowserCookies", new JsonObject());

    /// <summary>Waits until the expression holds, as pages load at their own pace.</summary>
    public async Task WaitForAsync(string condition)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                // The double negation turns any script value into a boolean, so GetValue<bool>
                // also works for conditions that yield an object or null.
                if (await EvaluateAsync($"!!({condition})") is { } value && value.GetValue<bool>()) return;
            }
            catch (InvalidOperationException) when (clock.Elapsed < Patience)
            {
                // The page went away under the evaluation: a navigation in progress.
            }
            // Checked after the evaluation, so a condition is tried at least once. An evaluation
            // that throws after the limit is not caught above and surfaces as its own error.
            if (clock.Elapsed > Patience) throw new TimeoutException($"the page never got to: {condition}");
            await Task.Delay(25);
        }
    }

    private async Task<JsonNode> SendAsync(string method, JsonObject parameters, bool session = true)
    {
        var id = Interlocked.Increment(ref nextId);
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters };
        if (session) message["sessionId"] = sessionId;
        var answer = new TaskCompletionSource<JsonNode>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before sending, since the answer may arrive before SendAsync on the socket
        // returns, and the loop drops answers that have no waiter.
        pending[id] = answer;
        await socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, closing.Token);
        var reply = await answer.Task.WaitAsync(Patience);
        if (reply["error"] is { } error) throw new InvalidOperationException($"{method}: {error.ToJsonString()}");
        // Callers get just the result part, or an empty object when the answer has none, so they
        // can index it without a null check.
        return reply["result"] ?? new JsonObject();
    }

    private async Task ReadLoopAsync()
    {
        var buffer = new byte[64 * 1024];
        var text = new MemoryStream();
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var part = await socket.ReceiveAsync(buffer, closing.Token);
                if (part.MessageType == WebSocketMessageType.Close) break;
                // A message may arrive in several pieces, larger ones surely beyond the 64 KB
                // buffer, so pieces are collected and parsed once EndOfMessage is set.
                text.Write(buffer, 0, part.Count);
                if (!part.EndOfMessage) continue;
                var node = JsonNode.Parse(text.ToArray());
                text.SetLength(0);
                // Events carry no id; only answers are waited for.
                if (node?["id"]?.GetValue<int>() is { } id && pending.TryRemove(id, out var waiter)) waiter.TrySetResult(node);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
        }
        // Once the loop has ended no answer can come, so callers still waiting fail at once
        // instead of sitting out the full Patience.
        foreach (var waiter in pending.Values) waiter.TrySetException(new InvalidOperationException("the browser went away"));
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: cancelling ends the pending receive, the loop is awaited before its
        // socket is disposed, and the process must be gone before its profile directory can be
        // deleted reliably.
        await closing.CancelAsync();
        try
        {
            await reading;
        }
        catch (OperationCanceledException)
        {
        }
        socket.Dispose();
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
        // A file still in use can make the deletion fail. That leaves a temporary directory behind
        // but does not fail the test.
        try
        {
            Directory.Delete(profile, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
