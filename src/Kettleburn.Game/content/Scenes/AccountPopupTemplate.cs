/*
 * Builds the account popup's controls under a given object and connects them to an AccountPopup
 * component on that same object. Build makes the frame first, since its panel is the parent of the
 * controls, then the component, whose methods serve as callbacks and whose fields receive the
 * controls. The form is laid out downwards from the panel's top edge, the links upwards from its
 * bottom edge.
 */
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Content;

/// <summary>The look of the login form: two fields, the login button, a status line and the links around them.</summary>
internal static class AccountPopupTemplate
{
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Color FieldBack = Color.FromHex("#fffdf8");
    private static readonly Color FieldEdge = Color.FromHex("#b79ac9");
    private static readonly Color Hint = Color.FromHex("#a896b3");

    public static void Build(GameObject o)
    {
        var panel = PopupTemplates.Frame(o, new Vector2(480, 760), "Account");
        var popup = o.AddComponent<AccountPopup>();
        var close = PopupTemplates.CloseButton(panel, popup.OnCloseButtonPressed);

        // A field takes 106 units down from its y (38 to the edge, 68 for the edge itself), so the
        // e-mail ends at -202, 18 above the password's caption at -220.
        popup.UsernameField = Field(panel, "UsernameField", "E-mail", "you@example.org", -96, InputContentType.Email);
        popup.PasswordField = Field(panel, "PasswordField", "Password", "", -220, InputContentType.Password);
        // The submitted text is ignored; submitting the password runs the same handler as the
        // login button.
        popup.PasswordField.Submitted += _ => popup.OnLoginButtonPressed();
        popup.LoginButton = UiKit.Button(panel, "LoginButton", AccountPopup.LoginCaption, Top, new Vector2(0, -352), new Vector2(260, 84), popup.OnLoginButtonPressed);

        // Two lines: the longest texts carry the whole login address.
        popup.StatusField = UiKit.Text(panel, "Status", "", 22, Top, new Vector2(0, -448), new Vector2(420, 72));
        popup.StatusField.Wrap = true;

        UiKit.Text(panel, "NoAccount", "No account yet?", 24, Bottom, new Vector2(0, 186), new Vector2(400, 34));
        // Made without a click action, because the link component sits on the button's own object
        // and can only be added once the button exists.
        var register = UiKit.Button(panel, "RegisterButton", "Create an account", Bottom, new Vector2(0, 110), new Vector2(320, 72), null, "Ui/Button", 28);
        popup.registerLink = register.GameObject.AddComponent<OpenURLButton>();
        register.onClick += () => popup.registerLink.Open();

        UiKit.IconButton(panel, "HelpButton", "Home/Help", Bottom, new Vector2(-160, 26), 76, popup.OnHelpButtonPressed);
        UiKit.IconButton(panel, "InfoButton", "Home/Info", Bottom, new Vector2(160, 26), 76, popup.OnInfoButtonPressed);
        // The form runs top to bottom; the corner's close button would make Shift+Tab from the e-mail leave it.
        o.AddComponent<TabNavigation>().skipped.Add(close);
    }

    private static InputField Field(Transform panel, string name, string caption, string hint, float y, InputContentType type)
    {
        UiKit.Text(panel, name + "Label", caption, 26, Top, new Vector2(0, y), new Vector2(400, 34), align: TextAlign.Left);
        // The edge is 4 units wider and taller than the field and starts 2 higher, which leaves a
        // rim of 2 all round.
        var edge = UiKit.Node(panel, name + "Edge").Place(Top, new Vector2(0, y - 38), new Vector2(404, 68));
        edge.AddComponent<Image>().Color = FieldEdge;
        var obj = UiKit.Node(panel, name).Place(Top, new Vector2(0, y - 40), new Vector2(400, 64));
        obj.AddComponent<Image>().Color = FieldBack;
        var field = obj.AddComponent<InputField>(f =>
        {
            f.ContentType = type;
            f.FontSize = 28;
            f.CharacterLimit = 256;
        });
        // An empty hint, as the password has, makes no placeholder node at all.
        if (hint.Length > 0)
        {
            var placeholder = UiKit.Text(obj.Transform, "Placeholder", hint, 26, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(376, 40), Hint, TextAlign.Left);
            field.Placeholder = placeholder;
        }
        return field;
    }
}
