using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Core;

/// <summary>Asks before the game closes from the keyboard; from the middle of a level it says what that costs.</summary>
public class QuitGamePopup : Popup
{
    public const string TemplateName = "Popups/QuitGamePopup";
    public const string QuitText = "Do you want to quit the game?";
    public const string LifeLostText = "Do you want to quit the game? You will lose a life.";

    public Label? text;

    protected override void Start()
    {
        base.Start();
        if (text is not null) text.Text = parentScene is { QuitCostsLife: true } ? LifeLostText : QuitText;
    }

    /// <summary>The same way out as the window's close button: a level in play pays its life as the game closes.</summary>
    public void OnQuitButtonPressed() => World.Application.Quit();

    public void OnStayButtonPressed() => Close();
}
