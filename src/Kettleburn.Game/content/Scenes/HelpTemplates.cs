/*
 * Builds the help popup and registers it as a template under the popup's own name; the title,
 * picture and text are left empty and handed to HelpPopup to fill.
 */
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Help;

namespace Kettleburn.Game.Content;

/// <summary>The look of the first-time help popup.</summary>
public static class HelpTemplates
{
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    public static void Register(TemplateLibrary library)
    {
        // The check lets Register be called repeatedly on one library.
        if (!library.Has(HelpPopup.TemplateName)) library.Register(HelpPopup.TemplateName, Build);
    }

    private static void Build(GameObject o)
    {
        var panel = PopupTemplates.Frame(o, new Vector2(480, 560), "");
        var popup = o.AddComponent<HelpPopup>();
        // Frame creates this label, so the path must match the node names it uses; a renamed
        // ribbon would fail here.
        popup.titleText = panel.Find("Ribbon/Title")!.GameObject.GetComponent<Label>();
        var stage = UiKit.Node(panel, "Picture").Place(Top, new Vector2(0, -74), new Vector2(420, 230));
        popup.picture = stage.AddComponent<HelpPicture>();
        popup.bodyText = PopupTemplates.Body(panel, "Text", "", -316, 28, 420, 110);
        UiKit.Button(panel, HelpPopup.GotItButtonName, "Got it", Bottom, new Vector2(0, 36), new Vector2(240, 84), popup.OnGotItButtonPressed);
    }
}
