using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Popups;

/// <summary>
/// The login form: e-mail, password, a login button and one status line. A login hands the device the
/// account's identifier and unlocked level; wrong details and a locked account are told in an alert.
/// </summary>
public class AccountPopup : Popup
{
    public const string TemplateName = "Popups/AccountPopup";
    public const string LoginCaption = "Login";
    public const string WaitCaption = "Wait...";

    [ThreadStatic] private static AccountPopup? instanceField;

    /// <summary>The account popup on screen; the login task writes its status here.</summary>
    public static AccountPopup? instance
    {
        get => instanceField.IsAlive() && instanceField!.World == World.CurrentOrNull ? instanceField : null;
        private set => instanceField = value;
    }

    public InputField? UsernameField;
    public InputField? PasswordField;
    public AnimatedButton? LoginButton;
    public Label? StatusField;
    public OpenURLButton? registerLink;

    private TaskHandle? login;
    private bool closing;
    private bool duplicate;

    /// <summary>Every text the status line shows, in order (it may change several times in one frame).</summary>
    public event Action<string>? StatusChanged;

    public string Status => StatusField?.Text ?? "";

    /// <summary>True while a login is waiting for its answer.</summary>
    public bool IsWaiting { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (instance is not null && instance != this) duplicate = true;
        else instance = this;
        SetStatus("");
        onClose += OnClosing;
    }

    protected override void Start()
    {
        base.Start();
        // Closed the usual way so that its darkening panel goes with it.
        if (duplicate)
        {
            Close();
            return;
        }
        if (registerLink is not null) registerLink.URL = ServerManager.instance?.RegistrationURL ?? "";
        World.Ui.Select(UsernameField);
    }

    protected override void OnDestroy()
    {
        if (instanceField == this) instanceField = null;
    }

    private void OnClosing()
    {
        closing = true;
        StopTask(login);
        if (instanceField == this) instanceField = null;
    }

    public void SetStatus(string text)
    {
        if (StatusField is not null) StatusField.Text = text;
        StatusChanged?.Invoke(text);
    }

    public void OnLoginButtonPressed()
    {
        if (IsWaiting || closing) return;
        SetFormEnabled(false);
        var server = ServerManager.instance;
        SetStatus("Connecting to " + (server?.baseURL ?? ""));
        if (server is null) return;
        // Sent as typed: the server decides what a valid e-mail or password is.
        login = StartTask(server.Login(UsernameField?.Text ?? "", PasswordField?.Text ?? "", LoginDone));
    }

    public void LoginDone(string result)
    {
        if (closing) return;
        var answer = LoginResult.Read(result);
        SetFormEnabled(true);
        switch (answer?.Status)
        {
            case LoginStatusCode.Failure:
                OpenAlert("Login Error", "Could not log in. Check username, password, and connection.");
                break;
            case LoginStatusCode.LockedOut:
                OpenAlert("Login Error", "Could not log in. Please contact support.");
                break;
            case LoginStatusCode.Success:
                PuzzleMatchManager.instance?.SetUID(answer.UID);
                World.Preferences.SetInt(PreferenceKeys.NextLevel, answer.GameLevel);
                Close();
                break;
        }
    }

    public void OnCloseButtonPressed() => Close();

    public void OnHelpButtonPressed() => OpenAlert("Help", "Do you need help?");

    public void OnInfoButtonPressed() => OpenAlert("About", "Created by Marrowfield.\n");

    private void OpenAlert(string title, string text) =>
        parentScene?.OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
        {
            p.SetTitle(title);
            p.SetText(text);
        });

    private void SetFormEnabled(bool enabled)
    {
        IsWaiting = !enabled;
        if (LoginButton is not null)
        {
            LoginButton.interactable = enabled;
            LoginButton.Interactable = enabled;
            if (LoginButton.GameObject.GetComponentInChildren<Label>() is { } caption) caption.Text = enabled ? LoginCaption : WaitCaption;
        }
        if (UsernameField is not null) UsernameField.Interactable = enabled;
        if (PasswordField is not null) PasswordField.Interactable = enabled;
    }
}
