using System.Collections;
using System.Globalization;
using Kettleburn.Engine;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Common;

/// <summary>
/// The game's only HTTP client: the calls of the game and account APIs and the login, each a task
/// that polls its request once a frame and hands the answer to its caller on the main thread. It
/// also shows every logged exception in an alert, so that failures are seen.
/// </summary>
public sealed class ServerManager : Component
{
    public const string TemplateName = "ServerManager";
    public const string LoginPath = "Account/APILogin";
    public const string RegisterPath = "Account/Register";

    /// <summary>A GET without an answer after this long on the engine clock counts as a network error.</summary>
    public const float GetTimeoutSeconds = 15f;

    /// <summary>The login waits at most this many one-second steps.</summary>
    public const int LoginWaitSteps = 30;

    [ThreadStatic] private static ServerManager? instanceField;

    public static ServerManager? instance
    {
        // A client left over from another game on this thread (tests) does not count.
        get => instanceField.IsAlive() && instanceField!.World == World.CurrentOrNull ? instanceField : null;
        private set => instanceField = value;
    }

    /// <summary>The address this client was made with, before it was checked (empty: none).</summary>
    public string configuredURL = "";

    /// <summary>The server base URL, ending with "/"; empty when there is no usable server and the game plays offline.</summary>
    public string baseURL = "";

    private bool initialised;
    private int getsUnderWay;
    private readonly List<HttpRequest> underWay = new();
    private long exceptionAlertFrame = -1;
    private bool showingException;

    /// <summary>True while any GET is under way (a count, so one call ending does not hide another still waiting).</summary>
    public bool IsConnecting => getsUnderWay > 0;

    /// <summary>False when no server is set up or its address was refused: nothing is ever sent.</summary>
    public bool IsOnline => baseURL.Length > 0;

    /// <summary>Every request sent and not yet finished, for a host that waits on the network rather than the clock.</summary>
    public IReadOnlyList<HttpRequest> RequestsUnderWay => underWay;

    /// <summary>The client for the build's default address (none unless the build was given one).</summary>
    public static Template CreateTemplate() => CreateTemplate(ServerAddress.BuildDefault);

    /// <summary>The client and the claims checker on one object, with the address to use.</summary>
    public static Template CreateTemplate(string configuredAddress) => new(TemplateName, o =>
    {
        o.AddComponent<ServerManager>(s => s.configuredURL = configuredAddress);
        o.AddComponent<ClaimablesChecker>();
    });

    /// <summary>Makes the client unless one exists, from the registered template (or one for the build's default address).</summary>
    public static ServerManager Ensure(World world)
    {
        if (instance is { } existing) return existing;
        var template = world.Templates.Find(TemplateName) ?? world.Templates.Register(CreateTemplate());
        return world.Instantiate(template).GetComponent<ServerManager>()!;
    }

    protected override void Awake() => Initialise();

    /// <summary>Becomes the one server client, or removes itself when there is one already.</summary>
    public bool Initialise()
    {
        if (initialised) return instance == this;
        initialised = true;
        World.MarkSurvivesSceneChange(GameObject);
        if (instance is not null && instance != this)
        {
            World.Destroy(GameObject);
            return false;
        }
        instance = this;
        World.Log.MessageLogged += OnMessageLogged;
        baseURL = ChooseBaseUrl(configuredURL);
        return true;
    }

    protected override void OnDestroy()
    {
        if (instanceField != this) return;
        World.Log.MessageLogged -= OnMessageLogged;
        instanceField = null;
    }

    private static string ChooseBaseUrl(string configured)
    {
        if (string.IsNullOrWhiteSpace(configured))
        {
            Log.Info($"No game server is set up (--server URL or {ServerAddress.EnvironmentVariable}): playing offline.");
            return "";
        }
        if (ServerAddress.TryAccept(configured, out var url, out var problem)) return url;
        Log.Error($"Game server \"{configured}\" refused: {problem}. Nothing is sent to it; playing offline.");
        return "";
    }

    public void MakeGameGetCall(string ActionCall, Action<string> completeAction) => MakeGameGetCall(ActionCall, "", completeAction);

    public void MakeGameGetCall(string ActionCall, string parameters, Action<string> completeAction) =>
        StartTask(MakeGetRequest("pz/" + ActionCall, parameters, completeAction));

    public void MakeAccountGetCall(string ActionCall, Action<string> completeAction) => MakeAccountGetCall(ActionCall, "", completeAction);

    public void MakeAccountGetCall(string ActionCall, string parameters, Action<string> completeAction) =>
        StartTask(MakeGetRequest("account/" + ActionCall, parameters, completeAction));

    /// <summary>
    /// One GET: <paramref name="URL"/> is relative to <see cref="baseURL"/>, <paramref name="Parameters"/> a query the
    /// caller has formed and encoded (see <see cref="ServerAnswer.Query"/>). The callback gets the body whatever the
    /// status; without an answer (refused, cut off, or none within <see cref="GetTimeoutSeconds"/>) it is not called.
    /// </summary>
    public IEnumerator MakeGetRequest(string URL, string? Parameters, Action<string> callbackMethod)
    {
        if (!IsOnline) yield break;
        var path = baseURL + URL;
        using var request = HttpRequest.Get(string.IsNullOrEmpty(Parameters) ? path : path + "?" + Parameters);
        getsUnderWay++;
        underWay.Add(request);
        try
        {
            request.SetRequestHeader("UID", CurrentUid());
            Log.Info(path);
            request.Send();
            var deadline = World.Time.Time + GetTimeoutSeconds;
            while (!request.IsDone)
            {
                if (EngineClock.Reached(World.Time.Time, deadline))
                    request.Abort(string.Format(CultureInfo.InvariantCulture, "No answer within {0} seconds", GetTimeoutSeconds));
                else yield return Wait.NextFrame;
            }
            if (request.IsNetworkError)
            {
                Log.Error(path + ": Error: " + request.Error);
                yield break;
            }
        }
        finally
        {
            getsUnderWay--;
            underWay.Remove(request);
        }
        callbackMethod(request.Text);
    }

    /// <summary>
    /// The login task, run by the account popup (it ends when the popup closes). Progress goes to the popup's
    /// status line; only Success, Failure and LockedOut answers reach <paramref name="completeAction"/>.
    /// Neither the password nor the form is ever logged.
    /// </summary>
    public IEnumerator Login(string username, string password, Action<string> completeAction)
    {
        var url = baseURL + LoginPath;
        if (!IsOnline)
        {
            LoginFailed(url, "No game server is set up.");
            yield break;
        }
        using var request = HttpRequest.PostForm(url, [new("Email", username), new("Password", password)]);
        request.SetRequestHeader("UID", CurrentUid());
        ShowLoginStatus("Calling " + url);
        Log.Info(url);
        request.Send();
        // A login whose popup closed stops waiting without a word; its request is let go here.
        underWay.RemoveAll(r => r.IsDone);
        underWay.Add(request);
        var waited = 0;
        try
        {
            while (!request.IsDone)
            {
                waited++;
                ShowLoginStatus(string.Format(CultureInfo.InvariantCulture, "({0}/{1}) Calling ", waited, LoginWaitSteps) + url);
                yield return Wait.Seconds(1);
                if (waited >= LoginWaitSteps && !request.IsDone)
                {
                    ShowLoginStatus("Cancelling connection");
                    request.Abort();
                }
            }
        }
        finally
        {
            underWay.Remove(request);
        }
        if (request.IsNetworkError || request.IsHttpError)
        {
            LoginFailed(url, request.Error ?? "");
            yield break;
        }
        var result = LoginResult.Read(request.Text);
        if (result is null || (result.Status == LoginStatusCode.Success && !IsUsableUid(result.UID)))
        {
            // Not a login answer (an error page, garbage): a failure of the request, not of the account.
            LoginFailed(url, "The server's answer could not be read.");
            yield break;
        }
        switch (result.Status)
        {
            case LoginStatusCode.Success:
                ShowLoginStatus("Success connecting to  " + url + "!");
                completeAction(request.Text);
                break;
            case LoginStatusCode.Failure:
                ShowLoginStatus("Failed connecting to  " + url + ". Login failure. ");
                completeAction(request.Text);
                break;
            case LoginStatusCode.LockedOut:
                completeAction(request.Text);
                break;
            case LoginStatusCode.RequiresVerification:
                // The form stays waiting; the line at least says why.
                ShowLoginStatus("Please verify your e-mail address first: follow the link the server sent you.");
                break;
        }
    }

    private void LoginFailed(string url, string error)
    {
        World.Preferences.SetString(PreferenceKeys.Login, "Failed");
        ShowLoginStatus("Failed connecting to  " + url + ". " + error);
        World.Preferences.Save();
    }

    private static void ShowLoginStatus(string text) => AccountPopup.instance?.SetStatus(text);

    /// <summary>The registration page of the server, or empty when offline.</summary>
    public string RegistrationURL => IsOnline ? baseURL + RegisterPath : "";

    /// <summary>An identifier the game can carry in a header: not empty, not too long, no control characters.</summary>
    private static bool IsUsableUid(string uid) => uid.Length is > 0 and <= 128 && !uid.Any(char.IsControl);

    private static string CurrentUid() => PuzzleMatchManager.instance?.UniqueID ?? "";

    private void OnMessageLogged(LogMessage message)
    {
        if (message.Level != LogLevel.Exception) return;
        var e = message.Exception;
        var condition = e is null ? message.Text
            : message.Text == e.Message ? $"{e.GetType().Name}: {e.Message}"
            : $"{message.Text}: {e.GetType().Name}: {e.Message}";
        LogCallback(condition, e?.StackTrace ?? "", message.Level);
    }

    /// <summary>Shows an exception in an alert when a scene is there and no alert is open (or just asked for).</summary>
    public void LogCallback(string condition, string stackTrace, LogLevel type)
    {
        if (type != LogLevel.Exception || showingException) return;
        // An alert asked for this frame or the last is still loading: it counts as open.
        if (exceptionAlertFrame >= 0 && World.Time.FrameCount - exceptionAlertFrame <= 1) return;
        if (SceneAlert.IsAlertOpen(World)) return;
        showingException = true;
        try
        {
            if (SceneAlert.Open(World, "Exception! ", "Message:\n " + condition + "\n\n" + stackTrace))
                exceptionAlertFrame = World.Time.FrameCount;
        }
        finally
        {
            showingException = false;
        }
    }
}
