namespace Kettleburn.Game.Common;

// Buying more moves or time after the limit ran out.
public partial class GameBoard
{
    /// <summary>Sets (not adds) the extra moves or seconds; a timed level starts a fresh countdown.</summary>
    public void Continue()
    {
        if (level.limitType == LimitType.Moves)
        {
            currentLimit = gameConfig.numExtraMoves;
            UpdateLimitText();
        }
        else
        {
            currentLimit = gameConfig.numExtraTime;
            UpdateLimitText();
            countdownTask = StartTask(StartCountdown());
        }
        // The end stopped the hint; a still board gets it back (a settling one will on its own).
        if (IsStill && suggestedMatchTask is null) suggestedMatchTask = StartTask(HighlightRandomMatchAsync());
    }
}
