using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Game.Common;

/// <summary>
/// Tells the player once, on the first screen that is free for it, that progress cannot be saved this
/// run; the log has said it already. A level waits until its goals have given way to play.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string Title = "Progress not saved";

    protected override void Update()
    {
        var problem = World.Preferences.Problem;
        if (problem is null) { Enabled = false; return; }
        var scene = World.FindObjectsOfType<BaseScene>().FirstOrDefault(Ready);
        if (scene is null) return;
        scene.OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
        {
            p.SetTitle(Title);
            p.SetText(problem);
        });
        Enabled = false;
    }

    private static bool Ready(BaseScene scene) =>
        scene.Enabled && !scene.GameObject.DestroyPending && scene.canvas is not null && !scene.HasOpenPopup
        && (scene is not GameScene level || level.gameStarted || level.LoadProblem is not null);
}
