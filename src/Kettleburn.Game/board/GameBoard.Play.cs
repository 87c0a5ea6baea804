using System.Collections;
using System.Globalization;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

// Starting and ending play, the time countdown, the limit display and the idle hint.
public partial class GameBoard
{
    public void StartGame()
    {
        if (level.limitType == LimitType.Time) countdownTask = StartTask(StartCountdown());
        levelStartTime = World.Time.TimeF;
        suggestedMatchTask = StartTask(HighlightRandomMatchAsync());
    }

    /// <summary>The time limit: one second off at once and after every further second; at 0 the end check.</summary>
    public IEnumerator StartCountdown()
    {
        while (currentLimit >= 1)
        {
            currentLimit--;
            UpdateLimitText();
            yield return Wait.Seconds(1f);
        }
        gameScene?.CheckEndGame();
    }

    public void EndGame()
    {
        countdownTask?.Stop();
        countdownTask = null;
        levelTotalTime = World.Time.TimeF - levelStartTime;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Level {0} solved in {1} seconds", level.id, levelTotalTime));
    }

    /// <summary>Shows the limit: moves as a number, time as minutes and seconds.</summary>
    public void UpdateLimitText()
    {
        if (gameUi is null) return;
        if (level.limitType == LimitType.Moves) gameUi.SetLimit(currentLimit);
        else
        {
            var time = TimeSpan.FromSeconds(currentLimit);
            gameUi.SetLimit(string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", time.Minutes, time.Seconds));
        }
    }

    /// <summary>The idle hint: a second after the board comes to rest, one working move is shown.</summary>
    public IEnumerator HighlightRandomMatchAsync()
    {
        yield return Wait.Seconds(GameplayConstants.TimeBetweenRandomMatchSuggestions);
        HighlightRandomMatch();
    }

    /// <summary>Shows one hint. The hint search and the no-move regeneration are still to come.</summary>
    public void HighlightRandomMatch()
    {
        if (currentlyAwarding) return;
        ClearSuggestedMatch();
    }

    /// <summary>Stops the hint animation on the highlighted tiles and forgets them.</summary>
    public void ClearSuggestedMatch()
    {
        foreach (var tile in suggestedMatch) tile.Trigger("Reset");
        suggestedMatch.Clear();
    }
}
