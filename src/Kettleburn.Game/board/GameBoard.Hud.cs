namespace Kettleburn.Game.Common;

// What the board shows on the HUD: the score and the goals left.
public partial class GameBoard
{
    // A combo sets off dozens of tiles in one call; while it runs the HUD is told once, at its end,
    // instead of writing a new score and goal text for every tile.
    private int hudHolds;
    private bool scoreChanged, goalsChanged;

    /// <summary>Adds to the score and shows the new total.</summary>
    public void UpdateScore(int score)
    {
        gameState.score += score;
        if (hudHolds > 0) scoreChanged = true;
        else ShowScore();
    }

    private void ShowScore()
    {
        gameUi?.SetScore(gameState.score);
        gameUi?.SetProgressBar(gameState.score);
    }

    /// <summary>Shows what the goals still need.</summary>
    private void ShowGoals()
    {
        if (hudHolds > 0) goalsChanged = true;
        else gameUi?.UpdateGoals(gameState);
    }

    /// <summary>Holds the HUD until the returned scope ends; holds nest.</summary>
    private HudHold HoldHud()
    {
        hudHolds++;
        return new HudHold(this);
    }

    private void ReleaseHud()
    {
        if (--hudHolds > 0) return;
        if (scoreChanged) ShowScore();
        if (goalsChanged) gameUi?.UpdateGoals(gameState);
        scoreChanged = goalsChanged = false;
    }

    private readonly struct HudHold(GameBoard board) : IDisposable
    {
        public void Dispose() => board.ReleaseHud();
    }
}
