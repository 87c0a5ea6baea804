using Kettleburn.Core;
using Kettleburn.Engine.UI;

namespace Kettleburn.Game.Help;

/// <summary>Explains one thing the first time it comes: a title, a line or two, a moving picture and "Got it".</summary>
public sealed class HelpPopup : Popup
{
    public const string TemplateName = "Popups/HelpPopup";
    public const string GotItButtonName = "GotItButton";

    public Label? titleText;
    public Label? bodyText;
    public HelpPicture? picture;

    public HelpTopic? Topic { get; private set; }

    public void Show(HelpTopic topic)
    {
        Topic = topic;
        if (titleText is not null) titleText.Text = topic.Title;
        if (bodyText is not null) bodyText.Text = topic.Text;
        picture?.Show(topic.Picture);
    }

    public void OnGotItButtonPressed()
    {
        if (!IsClosing) Close();
    }
}
