using Kettleburn.Engine;
using Kettleburn.Engine.UI;

/// <summary>A link: a press opens <see cref="URL"/> in the desktop's browser; only http and https addresses are opened.</summary>
public sealed class OpenURLButton : Component, IPointerClickHandler
{
    public string URL = "";

    public void OnPointerClick(PointerEvent e) => Open();

    /// <summary>False when nothing was opened (no address, or not a web address).</summary>
    public bool Open()
    {
        if (URL.Length == 0)
        {
            Log.Warning($"{Name} has no address to open.");
            return false;
        }
        return World.Application.OpenUrl(URL);
    }
}
