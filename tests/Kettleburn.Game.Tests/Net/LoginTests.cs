/*
 * Checks the account popup's login from the typed form to the stored identifier and level, along
 * with its refusals, broken answers, time limit, keyboard handling and links. Most tests script
 * the login path with Server, open and fill the popup with Open, press the button, and then pump
 * frames until the effect shows. Form keeps the game, the popup and the status lines seen so far
 * together. Outcomes are read from the preferences, the alert on screen, the status line and the
 * requests the server received.
 */
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Testing;

namespace Kettleburn.Game.Tests.Net;

public class LoginTests
{
    /// <summary>
    /// The ampersand and the space would break an unescaped form body. The part before them is the
    /// same raw or encoded, so the log test can search for it.
    /// </summary>
    private const string Password = "s3cret&pass word";

    /// <summary>
    /// Builds the server's JSON answer with the status as a number. With two dollar signs, single
    /// braces are plain text and double ones hold values. The uid goes in unescaped, so a caller
    /// wanting control characters must pass JSON escapes.
    /// </summary>
    private static string Answer(LoginStatusCode status, string uid = "", int level = 0) =>
        $$"""{"Status": {{(int)status}}, "Date": "2026-12-23T10:00:00Z", "UID": "{{uid}}", "GameLevel": {{level}}}""";

    /// <summary>
    /// Caption and Ready are read from the live controls at each use, so they are valid only while
    /// the popup exists. Ready needs the button and both fields to accept input, which makes false
    /// mean that at least one is locked.
    /// </summary>
    private sealed class Form(LinkedGame game, AccountPopup popup)
    {
        public LinkedGame Game { get; } = game;
        public AccountPopup Popup { get; } = popup;
        public List<string> Statuses { get; } = new();
        public string Caption => Popup.LoginButton!.GameObject.GetComponentInChildren<Label>()!.Text;
        public bool Ready => Popup.LoginButton!.interactable && Popup.UsernameField!.Interactable && Popup.PasswordField!.Interactable;
    }

    private static Form Open(LinkedGame game, string email = "ann@example.org", string password = Password)
    {
        game.Settle();
        game.Scene.OpenPopup<AccountPopup>(AccountPopup.TemplateName);
        game.Host.RunSeconds(0.6); // grown in
        var popup = AccountPopup.instance!;
        var form = new Form(game, popup);
        // Subscribed before the button is pressed, so the first status of the login is
        // Statuses[0].
        popup.StatusChanged += form.Statuses.Add;
        popup.UsernameField!.Text = email;
        popup.PasswordField!.Text = password;
        return form;
    }

    /// <summary>
    /// Other calls get "true", which lets the ping succeed and leaves the login as the one thing
    /// under test. The path constant has no leading slash, while a received path does.
    /// </summary>
    private static LinkedGame Server(Func<ReceivedRequest, Reply> login) =>
        LinkedGame.With(r => r.Path == "/" + ServerManager.LoginPath ? login(r) : Reply.Ok("true"));

    [Fact]
    public void A_login_posts_the_form_as_typed_and_hands_the_device_the_accounts_identifier_and_level()
    {
        using var game = Server(_ => Reply.Ok(Answer(LoginStatusCode.Success, "acct-U-42", 12)));
        var form = Open(game, email: "Ann@Example.org");
        // Read beforehand, because the login request must still carry the device's old identifier
        // and its success replaces it.
        var oldUid = game.Root.UniqueID;
        form.Popup.OnLoginButtonPressed();
        // No frame has run since the press: the caption and the lock change within the call, which
        // leaves no moment for a second press.
        Assert.Equal((AccountPopup.WaitCaption, false), (form.Caption, form.Ready));
        Assert.Equal("Connecting to " + game.Client.baseURL, form.Statuses[0]);
        Assert.Equal("Calling " + game.Client.baseURL + ServerManager.LoginPath, form.Statuses[1]);
        game.Pump(() => !form.Popup.IsAlive() || form.Popup.GameObject.DestroyPending);

        var post = Assert.Single(game.RequestsTo("/" + ServerManager.LoginPath));
        Assert.Equal(("POST", oldUid), (post.Method, post.Header("UID")));
        // The e-mail keeps its capital letters. Form encoding turns @ into %40, & into %26 and the
        // space into a plus sign.
        Assert.Equal("Email=Ann%40Example.org&Password=s3cret%26pass+word", post.Body);
        Assert.Contains("Success connecting to  " + game.Client.baseURL + ServerManager.LoginPath + "!", form.Statuses);
        Assert.Equal("acct-U-42", game.World.Preferences.GetString("uniqueid"));
        Assert.Equal(12, game.World.Preferences.GetInt("next_level"));
        Assert.Null(AccountPopup.instance);

        // A later call shows that the client has switched to the new identifier in its header, not
        // just in the preferences. Last() is used because the poll may have made the same call
        // earlier.
        game.Client.MakeGameGetCall("HasClaimable", _ => { });
        game.Settle();
        Assert.Equal("acct-U-42", game.RequestsTo("/pz/HasClaimable").Last().Header("UID"));
    }

    /// <summary>
    /// Both refusals open an alert and unlock the form for another try, with the popup still there
    /// and the identifier unchanged.
    /// </summary>
    [Theory]
    [InlineData(LoginStatusCode.Failure, "Could not log in. Check username, password, and connection.")]
    [InlineData(LoginStatusCode.LockedOut, "Could not log in. Please contact support.")]
    public void Wrong_details_or_a_locked_account_say_so_and_leave_the_form_ready(LoginStatusCode status, string text)
    {
        using var game = Server(_ => Reply.Ok(Answer(status)));
        var form = Open(game);
        var uid = game.Root.UniqueID;
        form.Popup.OnLoginButtonPressed();
        game.Pump(() => game.Alert is not null);

        Assert.Equal(("Login Error", text), (game.Alert!.Title, game.Alert.Body));
        Assert.Equal((AccountPopup.LoginCaption, true), (form.Caption, form.Ready));
        Assert.True(form.Popup.IsAlive());
        Assert.Equal(uid, game.World.Preferences.GetString("uniqueid"));
        // Checks both directions: the line must be among the statuses for Failure and must be
        // missing for LockedOut.
        Assert.Equal(status == LoginStatusCode.Failure, form.Statuses.Contains($"Failed connecting to  {game.Client.baseURL}Account/APILogin. Login failure. "));
    }

    [Fact]
    public void An_unverified_account_never_reaches_the_form_which_stays_waiting()
    {
        // The answer carries an identifier and a level, so a client that adopted them despite the
        // status would be caught.
        using var game = Server(_ => Reply.Ok(Answer(LoginStatusCode.RequiresVerification, "acct-X", 30)));
        var form = Open(game);
        form.Popup.OnLoginButtonPressed();
        game.Settle();

        Assert.Equal((AccountPopup.WaitCaption, false), (form.Caption, form.Ready));
        Assert.Null(game.Alert);
        Assert.NotEqual("acct-X", game.Root.UniqueID);
        Assert.Contains("verify", form.Popup.Status);
    }

    /// <summary>
    /// Each row has a name for the failure message, the server's reply and how the error text
    /// begins. In the fourth, the doubled backslashes reach the client as JSON escapes and decode
    /// to a line break, which would end the UID header and start another, so the answer is refused
    /// as unreadable.
    /// </summary>
    public static TheoryData<string, Reply, string> BrokenLogins => new()
    {
        { "status 500", new Reply.Text("<h1>oops</h1>", 500), "HTTP 500 Internal Server Error" },
        { "garbage", Reply.Ok("<html>not json</html>"), "The server's answer could not be read." },
        { "a success without an identifier", Reply.Ok(Answer(LoginStatusCode.Success, "", 4)), "The server's answer could not be read." },
        { "an identifier that would break the header", Reply.Ok(Answer(LoginStatusCode.Success, "a\\r\\nSet-Cookie: x", 4)), "The server's answer could not be read." },
        { "no answer at all", new Reply.Raw([]), "" },
    };

    [Theory]
    [MemberData(nameof(BrokenLogins))]
    public void A_failed_request_marks_the_login_failed_and_shows_why_in_the_status_line(string what, Reply reply, string error)
    {
        using var game = Server(_ => reply);
        var form = Open(game);
        form.Popup.OnLoginButtonPressed();
        game.Settle();

        var prefix = $"Failed connecting to  {game.Client.baseURL}{ServerManager.LoginPath}. ";
        // Compares just the beginning, so the error may go on with details; the case's name and
        // the actual status are shown if it fails.
        Assert.True(form.Popup.Status.StartsWith(prefix + error, StringComparison.Ordinal), $"{what}: {form.Popup.Status}");
        Assert.Equal("Failed", game.World.Preferences.GetString("Login"));
        Assert.Equal(AccountPopup.WaitCaption, form.Caption); // until the player closes it
        Assert.Null(game.Alert);
    }

    [Fact]
    public void A_login_without_an_answer_is_given_up_after_thirty_seconds()
    {
        // The request is never answered, so what ends it is the game's own limit, measured on the
        // engine clock that RunSeconds moves.
        using var game = Server(_ => new Reply.Silence());
        var form = Open(game);
        form.Popup.OnLoginButtonPressed();
        var url = game.Client.baseURL + ServerManager.LoginPath;
        game.Host.RunSeconds(29.5);
        // The count starts at 1 and goes up each second, so the thirtieth line is already showing
        // at 29.5 seconds; 0.6 more pass the limit.
        Assert.Equal($"(30/30) Calling {url}", form.Popup.Status);
        game.Host.RunSeconds(0.6);

        Assert.Equal(["Cancelling connection", $"Failed connecting to  {url}. {HttpRequest.AbortedText}"], form.Statuses[^2..]);
        // Counts the lines from (1/30) to (30/30). The closing bracket in the pattern leaves out
        // the first, uncounted "Calling" line.
        Assert.Equal(30, form.Statuses.Count(s => s.EndsWith(") Calling " + url, StringComparison.Ordinal)));
        Assert.Equal("Failed", game.World.Preferences.GetString("Login"));
    }

    [Fact]
    public void The_password_reaches_no_log_line_and_no_status_whatever_happens()
    {
        // A server error, a refusal and a missing answer take different paths through the client,
        // and each gets a game and a log of its own.
        foreach (var reply in new Reply[] { new Reply.Text("x", 500), Reply.Ok(Answer(LoginStatusCode.Failure)), new Reply.Raw([]) })
        {
            using var game = Server(_ => reply);
            var form = Open(game);
            form.Popup.OnLoginButtonPressed();
            game.Settle();
            Assert.DoesNotContain(game.Log, m => m.ToString().Contains("s3cret"));
            Assert.DoesNotContain(form.Statuses, s => s.Contains("s3cret"));
        }
    }

    [Fact]
    public void An_answer_arriving_after_the_popup_closed_changes_nothing()
    {
        // The delay holds back an answer that would otherwise succeed, so the popup is closed
        // while the login is still under way.
        using var game = Server(_ => new Reply.Text(Answer(LoginStatusCode.Success, "acct-late", 9), Delay: TimeSpan.FromMilliseconds(300)));
        var form = Open(game);
        var uid = game.Root.UniqueID;
        form.Popup.OnLoginButtonPressed();
        form.Popup.OnCloseButtonPressed();
        game.Pump(() => game.RequestsTo("/" + ServerManager.LoginPath).Any());
        game.Host.RunSeconds(2);

        Assert.Equal(uid, game.World.Preferences.GetString("uniqueid"));
        // 0 is what GetInt gives for a key that was never written, so the late level 9 was not
        // stored.
        Assert.Equal(0, game.World.Preferences.GetInt("next_level"));
    }

    [Fact]
    public void The_info_and_help_buttons_open_their_alerts()
    {
        using var game = LinkedGame.AtAddress("");
        var form = Open(game);
        form.Popup.OnInfoButtonPressed();
        game.Host.RunFrames(2);
        Assert.Equal(("About", "Created by Marrowfield.\n"), (game.Alert!.Title, game.Alert.Body));
        game.Alert.Close();
        // Lets the first alert go away, so that the next check reads the help text and not the old
        // one.
        game.Host.RunSeconds(1);
        form.Popup.OnHelpButtonPressed();
        game.Host.RunFrames(2);
        Assert.Equal(("Help", "Do you need help?"), (game.Alert!.Title, game.Alert.Body));
    }

    [Fact]
    public void Tab_moves_from_the_email_to_the_password_and_shift_tab_from_the_top_wraps_to_the_bottom()
    {
        using var game = LinkedGame.AtAddress("");
        var form = Open(game);
        var ui = game.World.Ui;
        // The e-mail field is selected by opening the popup; the test has not touched the
        // selection.
        Assert.Same(form.Popup.UsernameField, ui.Selected);

        // A tap is queued input and takes effect in the next frame, hence the step before looking.
        game.Host.Input.Tap(Key.Tab);
        game.Host.Step();
        Assert.Same(form.Popup.PasswordField, ui.Selected);

        ui.Select(form.Popup.UsernameField);
        // Shift has to stay down through the frame that handles Tab, so it is released after the
        // step.
        game.Host.Input.KeyDown(Key.LeftShift);
        game.Host.Input.Tap(Key.Tab);
        game.Host.Step();
        game.Host.Input.KeyUp(Key.LeftShift);
        var bottom = ui.Selected!;
        Assert.Contains(bottom.Name, new[] { "HelpButton", "InfoButton" });
        // Y grows upwards here, so a smaller value means lower on the screen: the selection went
        // to the bottom of the form, not to the login button.
        Assert.True(bottom.RectTransform.DrawnRect.Y <= form.Popup.LoginButton!.RectTransform.DrawnRect.Y);
    }

    [Fact]
    public void Enter_in_the_password_field_logs_in()
    {
        using var game = Server(_ => Reply.Ok(Answer(LoginStatusCode.Failure)));
        var form = Open(game);
        // The key goes to the selected control, so the password field must be selected first.
        game.World.Ui.Select(form.Popup.PasswordField);
        game.Host.Input.Tap(Key.Enter);
        game.Host.Step();
        // Checked right after one frame, without waiting for the network, as the refusal would end
        // the waiting again.
        Assert.True(form.Popup.IsWaiting);
    }

    /// <summary>
    /// Both http and https addresses open; a file path or a script does not. Open reports whether
    /// it did, and the backend's list confirms that a refused address never got there.
    /// </summary>
    [Theory]
    [InlineData("https://games.example.org/Account/Register", true)]
    [InlineData("http://127.0.0.1:5080/Account/Register", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void A_link_opens_only_web_addresses(string url, bool opened)
    {
        var host = new HeadlessHost();
        var link = host.World.CreateObject("Link").AddComponent<OpenURLButton>();
        link.URL = url;
        host.Step();
        Assert.Equal(opened, link.Open());
        Assert.Equal(opened ? [url] : [], host.Backend.OpenedUrls);
    }

    /// <summary>
    /// The link is built from the address the client was given, so it leads to the server the game
    /// is talking to.
    /// </summary>
    [Fact]
    public void The_register_button_points_at_the_servers_registration_page()
    {
        using var game = Server(_ => Reply.Ok("true"));
        var form = Open(game);
        Assert.Equal(game.Client.baseURL + ServerManager.RegisterPath, form.Popup.registerLink!.URL);
    }
}
