using System.Collections;
using System.Globalization;
using Kettleburn.Core;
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
            var due = World.Time.Time + 1;
            var heldBefore = ClockHeldSeconds;
            yield return Wait.Seconds(1f);
            // Time under a help does not count: the second ends later by as long as it was held.
            while (true)
            {
                while (clockHeldSince is not null) yield return Wait.NextFrame;
                var left = due + (ClockHeldSeconds - heldBefore) - World.Time.Time;
                if (left <= EngineClock.Epsilon) break;
                yield return Wait.Seconds((float)left);
            }
        }
        // The last second still takes moves: a swap still moving is played out first.
        while (currentlySwapping) yield return Wait.NextFrame;
        // Time is up only now, a second after 00:00 showed; a cascade ending in that second must not end the level.
        countdownTask = null;
        // As with a cascade still running, what the swap set off, or candies a colour-bomb combo
        // made that are still to go off, start the run that decides.
        if (pendingGeneratedExplosions == 0) gameScene?.CheckEndGame();
    }

    private double clockHeld;
    private double? clockHeldSince;

    /// <summary>Seconds the level's clock has been held so far, the hold going on now included.</summary>
    public double ClockHeldSeconds => clockHeld + (clockHeldSince is { } since ? World.Time.Time - since : 0);

    /// <summary>Stops the time limit from counting (while a help is open) and lets it go on.</summary>
    public void HoldClock(bool hold)
    {
        if (hold && clockHeldSince is null) clockHeldSince = World.Time.Time;
        else if (!hold && clockHeldSince is { } since)
        {
            clockHeld += World.Time.Time - since;
            clockHeldSince = null;
        }
    }

    public void EndGame()
    {
        countdownTask?.Stop();
        countdownTask = null;
        // No hint behind the end popups, nor a board dealt again after its level is decided.
        StopHintTask();
        ClearSuggestedMatch();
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
        // A swap in the air has traded the grid already: a hint read from it would show the match
        // about to go, or find no move and deal the board again. The run the swap starts ends this
        // task; a swap that bounces back leaves the board as it was, and the hint shows once it has.
        while (currentlySwapping) yield return Wait.NextFrame;
        HighlightRandomMatch();
    }

    /// <summary>
    /// Shows one working move, a colour bomb beside a candy when no swap works, or, when the player
    /// has no move at all, tells them so and regenerates the board.
    /// </summary>
    public void HighlightRandomMatch()
    {
        if (currentlyAwarding) return;
        ClearSuggestedMatch();

        using var lease = ListPool<Swap>.Lease(out var candidates);
        foreach (var swap in possibleSwaps)
            if (!OnIce(swap.tileA) && !OnIce(swap.tileB) && swap.tileA is not SpecialBlock && swap.tileB is not SpecialBlock)
                candidates.Add(swap);

        if (candidates.Count > 0)
        {
            var (tileA, tileB) = candidates[World.Random.Range(0, candidates.Count)];
            int a = IndexOfTile(tileA), b = IndexOfTile(tileB);
            // A swap found before the latest change may name a tile that has left the grid since.
            if (a < 0 || b < 0) return;
            int width = level.width;
            int ax = a % width, ay = a / width, bx = b % width, by = b / width;
            SetTile(tileA, bx, by);
            SetTile(tileB, ax, ay);
            if (HasMatch(bx, by)) AddTilesToHighlight(tileA, bx, by, suggestedMatch);
            else if (HasMatch(ax, ay)) AddTilesToHighlight(tileB, ax, ay, suggestedMatch);
            foreach (var tile in suggestedMatch) tile.Trigger("SuggestedMatch");
            SetTile(tileA, ax, ay);
            SetTile(tileB, bx, by);
            return;
        }

        for (var x = 0; x < level.width; x++)
            for (var y = 0; y < level.height; y++)
            {
                if (GetTile(x, y) is not ColorBomb bomb || ElementAt(x + y * level.width) != ElementType.None) continue;
                var candy = PlayablePartner(x - 1, y) ?? PlayablePartner(x + 1, y) ?? PlayablePartner(x, y - 1) ?? PlayablePartner(x, y + 1);
                if (candy is null) continue;
                suggestedMatch.Add(bomb);
                suggestedMatch.Add(candy);
                bomb.Trigger("SuggestedMatch");
                candy.Trigger("SuggestedMatch");
                return;
            }

        gameScene?.OpenPopup<Popup>(RegenLevelPopupName);
        StartTask(RegenerateLevel());
    }

    public const string RegenLevelPopupName = "Popups/RegenLevelPopup";
    public const float RegenerationDelay = 2.0f;

    private bool OnIce(Tile tile)
    {
        var index = IndexOfTile(tile);
        return index >= 0 && ElementAt(index) == ElementType.Ice;
    }

    // A candy under ice cannot be dragged onto, so it is no partner a colour bomb can be swapped with.
    private Candy? PlayablePartner(int x, int y) =>
        GetTile(x, y) is Candy candy && ElementAt(x + y * level.width) != ElementType.Ice ? candy : null;

    /// <summary>The tiles of the match <paramref name="tile"/> makes standing at (x, y), itself first.</summary>
    public List<Tile> GetTilesToHighlight(Tile tile, int x, int y)
    {
        var result = new List<Tile>();
        AddTilesToHighlight(tile, x, y, result);
        return result;
    }

    private void AddTilesToHighlight(Tile tile, int x, int y, List<Tile> result)
    {
        result.Add(tile);
        if (tile is not Candy candy) return;
        var c = candy.color;
        if (HasHorizontalMatch(x, y))
        {
            for (var cx = x - 1; SameColor(cx, y, c); cx--) result.Add(GetTile(cx, y)!);
            for (var cx = x + 1; SameColor(cx, y, c); cx++) result.Add(GetTile(cx, y)!);
        }
        else if (HasVerticalMatch(x, y))
        {
            for (var cy = y - 1; SameColor(x, cy, c); cy--) result.Add(GetTile(x, cy)!);
            for (var cy = y + 1; SameColor(x, cy, c); cy++) result.Add(GetTile(x, cy)!);
        }
        else if (HasSquareMatch(x, y))
        {
            var ny = SameColor(x, y + 1, c) ? y + 1 : SameColor(x, y - 1, c) ? y - 1 : y;
            var nx = SameColor(x + 1, y, c) ? x + 1 : SameColor(x - 1, y, c) ? x - 1 : x;
            foreach (var (px, py) in (ReadOnlySpan<(int, int)>)[(x, ny), (nx, y), (nx, ny)])
                if (GetTile(px, py) is { } partner) result.Add(partner);
        }
    }

    /// <summary>
    /// Two seconds after the no-move popup, every plain candy is replaced in place by a new random
    /// one; special candies, colour bombs, blockers and fruit stay. Matches the new candies make are resolved.
    /// </summary>
    public IEnumerator RegenerateLevel()
    {
        var judged = level;
        yield return Wait.Seconds(RegenerationDelay);
        if (!StillToBeDealt(judged)) yield break;
        for (var x = 0; x < level.width; x++)
            for (var y = 0; y < level.height; y++)
            {
                var old = GetTile(x, y);
                if (!IsNormalCandy(old)) continue;
                var fresh = CreateTile(x, y, false);
                fresh.Transform.Position = old!.Transform.Position;
                ReturnToPool(old);
                SetTile(fresh, x, y);
            }
        RefreshPossibleSwaps();
        suggestedMatchTask = StartTask(HighlightRandomMatchAsync());
        HandleMatches(false);
    }

    /// <summary>
    /// Whether the board found without a move two seconds ago is still the one to deal again. Not
    /// when the level has been set up again (a new board), or decided (a continue brings the hint,
    /// and so this, back); not while candies a colour-bomb combo made are going off (the settle
    /// that follows looks again); not when a hint has started since (that settle, a continue),
    /// which judges the board as it is now.
    /// </summary>
    private bool StillToBeDealt(Level judged) =>
        ReferenceEquals(level, judged) && gameScene?.gameFinished != true && IsStill && suggestedMatchTask is not { IsRunning: true };

    /// <summary>Stops the hint animation on the highlighted tiles and forgets them.</summary>
    public void ClearSuggestedMatch()
    {
        foreach (var tile in suggestedMatch) tile.Trigger("Reset");
        suggestedMatch.Clear();
    }
}
