using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Desktop;

/// <summary>The window's view of whatever level is being played now (scenes come and go).</summary>
internal sealed class PlaySceneView(World world) : IPlayScene
{
    private GameScene? Scene => world.FindObjectOfType<GameScene>();
    private GameBoard? Board => Scene?.gameBoard;

    public int Width => Board?.level?.width ?? 0;
    public int Height => Board?.level?.height ?? 0;

    public bool IsPlaying => Scene is { gameStarted: true };

    public bool InLevel => Scene is not null;

    public bool IsStill => Scene is { gameStarted: true, HasOpenPopup: false } scene
                           && scene.gameBoard.IsStill && !scene.gameBoard.CurrentlyAwarding;

    public Vector2 CellCentre(int x, int y) => Board!.tilePositions[x + y * Board.level.width].XY();
}
