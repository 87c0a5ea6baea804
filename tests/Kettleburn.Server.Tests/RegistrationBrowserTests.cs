/*
 * Drives the registration pages with a headless browser against a listening server, so that form
 * validation, cookies and the mailed link are exercised together. xUnit makes a new instance of
 * the class for each test, so each one works on its own folder, store and port, which
 * InitializeAsync sets up before the test body runs. The tests fill in the form, wait for an
 * element or text that marks the outcome, and then read the store directly to see what the server
 * kept.
 */
using System.Text.RegularExpressions;
using Kettleburn.Server.Hosting;
using Kettleburn.Server.Storage;
using Microsoft.AspNetCore.Builder;

namespace Kettleburn.Server.Tests;

/// <summary>The registration pages in a real browser against the server on a loopback port.</summary>
public sealed class RegistrationBrowserTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-browser-test").FullName;
    private SqlGameStore store = null!;
    private WebApplication app = null!;
    private string baseUrl = "";

    public async Task InitializeAsync()
    {
        store = StoreFactory.Create(folder, null);
        await store.MigrateAsync();
        app = ServerApp.Build(new ServerSettings { PasswordIterations = TestServer.TestIterations }, store);
        // Port 0 lets the system pick a free port. The real number is in app.Urls only after
        // StartAsync, which is why baseUrl is read last.
        app.Urls.Add("http://127.0.0.1:0");
        await app.StartAsync();
        baseUrl = app.Urls.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        // The server goes first because it still uses the store, and the folder goes last because
        // the store keeps its database there.
        await app.DisposeAsync();
        await store.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Returns once the button is clicked, without waiting for an answer, so a caller that expects
    /// a new page has to wait for it.
    /// </summary>
    private static async Task FillAsync(HeadlessBrowser browser, string email, string password, string confirm)
    {
        await browser.TypeAsync("#Email", email);
        await browser.TypeAsync("#Password", password);
        await browser.TypeAsync("#ConfirmPassword", confirm);
        await browser.ClickAsync("#Submit");
    }

    [SkippableFact]
    public async Task A_player_registers_follows_the_link_from_the_outbox_and_can_then_log_in()
    {
        await using var browser = await HeadlessBrowser.StartOrSkipAsync();
        await browser.NavigateAsync(baseUrl + "/Account/Register");

        await FillAsync(browser, "Browser.Player@example.org", "a long passphrase", "a long passphrase");
        await browser.WaitForAsync("document.querySelector('#done')");

        var message = Assert.Single(await store.ListOutboxAsync());
        var link = Regex.Match(message.Body, @"http://\S+").Value;
        Assert.StartsWith(baseUrl + "/Account/Verify?token=", link);
        await browser.NavigateAsync(link);
        await browser.WaitForAsync("document.querySelector('#verified')");

        using var http = new HttpClient();
        // The address was typed as Browser.Player and logs in here in lower case, so this also
        // covers case folding.
        var login = await http.PostAsync(baseUrl + "/Account/APILogin",
            new FormUrlEncodedContent([new("Email", "browser.player@example.org"), new("Password", "a long passphrase")]));
        Assert.Contains("\"Status\":0", await login.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task The_browser_holds_back_a_short_password_and_the_server_refuses_a_mismatch()
    {
        await using var browser = await HeadlessBrowser.StartOrSkipAsync();
        await browser.NavigateAsync(baseUrl + "/Account/Register");

        await FillAsync(browser, "short@example.org", "tiny", "tiny");
        // Browsers raise tooShort only for text entered as user input, not for a value set by
        // script, so the check depends on TypeAsync typing.
        Assert.True((await browser.EvaluateAsync("document.querySelector('#Password').validity.tooShort"))!.GetValue<bool>());
        Assert.Null(await browser.EvaluateAsync("document.querySelector('#done')"));

        await browser.NavigateAsync(baseUrl + "/Account/Register");
        await FillAsync(browser, "short@example.org", "a long passphrase", "another passphrase");
        await browser.WaitForAsync("document.querySelector('#error')");

        Assert.Contains("differ", (await browser.EvaluateAsync("document.querySelector('#error').textContent"))!.GetValue<string>());
        Assert.Equal("short@example.org", (await browser.EvaluateAsync("document.querySelector('#Email').value"))!.GetValue<string>());
        Assert.Empty(await store.ListAccountsAsync());
    }

    [SkippableFact]
    public async Task A_form_whose_cookie_is_gone_is_refused()
    {
        await using var browser = await HeadlessBrowser.StartOrSkipAsync();
        await browser.NavigateAsync(baseUrl + "/Account/Register");
        // The page is already loaded, so its form still holds the token while the matching cookie
        // is gone.
        await browser.ClearCookiesAsync();

        await FillAsync(browser, "late@example.org", "a long passphrase", "a long passphrase");
        // The body can be null while the next page loads, hence the guard before its text is read.
        await browser.WaitForAsync("document.body && document.body.textContent.includes('expired')");

        Assert.Empty(await store.ListAccountsAsync());
    }
}
