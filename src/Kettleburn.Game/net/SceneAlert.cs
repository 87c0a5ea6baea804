using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Popups;

namespace Kettleburn.Game.Common;

/// <summary>The alert popup on whatever scene is showing, for the server link, which belongs to no scene.</summary>
public static class SceneAlert
{
    /// <summary>The scene on screen, if any.</summary>
    public static BaseScene? CurrentScene(World world) =>
        world.FindObjectsOfType<BaseScene>().FirstOrDefault(s => s.IsActiveAndEnabled && !s.GameObject.DestroyPending);

    /// <summary>Opens the alert over a darkened background; false when no scene is there to show it.</summary>
    public static bool Open(World world, string title, string text)
    {
        if (CurrentScene(world) is not { } scene) return false;
        scene.OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
        {
            p.SetTitle(title);
            p.SetText(text);
        });
        return true;
    }

    public static bool IsAlertOpen(World world) =>
        world.FindObjectsOfType<AlertPopup>().Any(p => !p.GameObject.DestroyPending);
}
