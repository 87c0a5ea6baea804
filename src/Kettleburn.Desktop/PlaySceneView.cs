using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Desktop;

/// <summary>The window's view of whatever level is being played now (scenes come and go).</summary>
internal sealed class PlaySceneView : IPlayScene
{
    private readonly World world;
    private GameScene? scene;
    private bool lookedUp;

    public PlaySceneView(World world)
    {
        this.world = world;
        world.Scenes.SceneLoaded += _ => lookedUp = false;
    }

    // Asked every frame; the scene is looked for once per scene load, not by walking the whole tree each time.
    private GameScene? Scene
    {
        get
        {
            if (!lookedUp || (scene is not null && !scene.IsAlive()))
            {
                scene = world.FindObjectOfType<GameScene>();
                lookedUp = true;
            }
            return scene;
        }
    }
    private GameBoard? Board => Scene?.gameBoard;

    public int Width => Board?.level?.width ?? 0;
    public int Height => Board?.level?.height ?? 0;

    public bool IsPlaying => Scene is { gameStarted: true };

    public bool InLevel => Scene is not null;

    public bool IsStill => Scene is { gameStarted: true, HasOpenPopup: false } scene
                           && scene.gameBoard.IsStill && !scene.gameBoard.CurrentlyAwarding;

    public bool BoardMoving => Scene is { gameStarted: true, gameFinished: false } scene
                               && (!scene.gameBoard.IsStill || scene.gameBoard.CurrentlyAwarding);

    public Vector2 CellCentre(int x, int y) => Board!.tilePositions[x + y * Board.level.width].XY();
}
