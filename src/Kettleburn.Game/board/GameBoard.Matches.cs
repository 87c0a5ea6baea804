using System.Collections;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

public enum ComplimentType { Good = 0, Super = 1, Yummy = 2 }

// Resolving the matches on the board and making the special candy they earn.
public partial class GameBoard
{
    public const float SpecialExplosionGravityDelay = 0.5f;
    public const float GeneratedTilesExplosionDelay = 1.5f;
    public const float GeneratedTilesGravityDelay = 0.3f;

    // Tiles that have left the grid during the current resolution step. A pool hands a returned
    // tile straight out again, so a tile that left and is back in the grid is another candy now.
    private readonly HashSet<Tile> removedThisStep = new();
    private bool resolving;
    private int pendingGeneratedExplosions;

    /// <summary>Every match the five detectors find, merged so that lines inside a T or L count once.</summary>
    public List<Match> FindMatches()
    {
        var merged = new List<Match>();
        FindMatches(merged, MatchStore.Fresh);
        return merged;
    }

    // The search of a resolution step reuses its lists and matches: a cascade runs it every step.
    private readonly MatchStore stepMatches = new();
    private readonly List<Match> stepMerged = new();
    private readonly List<Match> tShapedFound = new(), lShapedFound = new(), horizontalFound = new(),
        verticalFound = new(), squareFound = new();
    private readonly HashSet<Tile> claimedTiles = new();

    /// <summary>Sizes what a resolution step reuses for a board of this many cells.</summary>
    private void PrepareMatchSearch(int cells)
    {
        // A step finds at most a match per three cells, in five searches, none longer than a side.
        var most = cells / 3 + 1;
        stepMatches.Prepare(2 * most, DocumentLimits.MaxBoardSide);
        foreach (var found in (ReadOnlySpan<List<Match>>)[stepMerged, tShapedFound, lShapedFound, horizontalFound, verticalFound, squareFound])
            found.EnsureCapacity(2 * most);
        claimedTiles.EnsureCapacity(cells);
        removedThisStep.EnsureCapacity(cells);
    }

    private void FindMatches(List<Match> merged, MatchStore store)
    {
        var tShaped = Detect(tShapedMatchDetector, tShapedFound, store);
        var lShaped = Detect(lShapedMatchDetector, lShapedFound, store);
        var horizontal = Detect(horizontalMatchDetector, horizontalFound, store);
        var vertical = Detect(verticalMatchDetector, verticalFound, store);
        var square = Detect(squareMatchDetector, squareFound, store);

        if (tShaped.Count > 0)
        {
            merged.AddRange(tShaped);
            Claim(tShaped);
            AddUnclaimed(merged, horizontal);
            AddUnclaimed(merged, vertical);
        }
        else if (lShaped.Count > 0)
        {
            merged.AddRange(lShaped);
            Claim(lShaped);
            AddUnclaimed(merged, horizontal);
            AddUnclaimed(merged, vertical);
        }
        else if (horizontal.Count > 0)
        {
            merged.AddRange(horizontal);
            Claim(horizontal);
            AddUnclaimed(merged, vertical);
        }
        else merged.AddRange(vertical);
        merged.AddRange(square);
        claimedTiles.Clear();
    }

    private List<Match> Detect(MatchDetector detector, List<Match> found, MatchStore store)
    {
        found.Clear();
        detector.DetectMatches(this, found, store);
        return found;
    }

    private void Claim(List<Match> matches)
    {
        claimedTiles.Clear();
        foreach (var match in matches)
            foreach (var tile in match.tiles) claimedTiles.Add(tile);
    }

    private void AddUnclaimed(List<Match> merged, List<Match> matches)
    {
        foreach (var match in matches)
            if (!Overlaps(match, claimedTiles)) merged.Add(match);
    }

    private static bool Overlaps(Match match, HashSet<Tile> claimed)
    {
        foreach (var tile in match.tiles)
            if (claimed.Contains(tile)) return true;
        return false;
    }

    private static bool HoldsStripedOrWrapped(Match match)
    {
        foreach (var tile in match.tiles)
            if (tile is StripedCandy or WrappedCandy) return true;
        return false;
    }

    /// <summary>
    /// One resolution step: explodes every match, makes at most one special candy, counts the
    /// cascade and starts the gravity run. False when there was nothing to clear.
    /// </summary>
    public bool HandleMatches(bool isPlayerMatch)
    {
        // A step started from inside another (never seen so far) must not take back the outer step's matches.
        var nested = resolving;
        var matches = nested ? new List<Match>() : stepMerged;
        if (!nested)
        {
            stepMerged.Clear();
            stepMatches.TakeAllBack();
        }
        FindMatches(matches, nested ? MatchStore.Fresh : stepMatches);
        if (matches.Count == 0) return false;

        var specialAvailable = true;
        var didAnySpecialCandyExplode = false;
        removedThisStep.Clear();
        resolving = true;
        var hold = HoldHud();
        try
        {
            foreach (var match in matches)
            {
                var drawn = match.tiles[World.Random.Range(0, match.tiles.Count)];
                var drawnIndex = removedThisStep.Contains(drawn) ? -1 : IndexOfTile(drawn);
                var drawnColor = (drawn as Candy)?.color ?? default;

                if (HoldsStripedOrWrapped(match)) didAnySpecialCandyExplode = true;

                foreach (var tile in match.tiles)
                {
                    // A tile an earlier match of the step took is gone: a striped or wrapped one
                    // must not go off again (taking the special candy just made with it), and its
                    // pooled object may be back on the board as that very candy.
                    if (removedThisStep.Contains(tile)) continue;
                    ExplodeTile(tile, didAnySpecialCandyExplode);
                }

                if (specialAvailable && match.tiles.Count >= 4)
                {
                    specialAvailable = false;
                    CreateSpecialCandy(match, isPlayerMatch, drawnIndex, drawnColor);
                }
            }
        }
        finally
        {
            resolving = false;
            removedThisStep.Clear();
            hold.Dispose();
        }

        if (isPlayerMatch) consecutiveCascades = 0;
        else
        {
            var cascade = consecutiveCascades++;
            ComplimentType? compliment = cascade switch
            {
                1 => ComplimentType.Good,
                3 => ComplimentType.Super,
                5 => ComplimentType.Yummy,
                _ => null,
            };
            if (compliment is { } type) gameScene?.ShowComplimentText(type);
        }

        StartTask(ApplyGravityAsync(didAnySpecialCandyExplode ? SpecialExplosionGravityDelay : 0f));
        return true;
    }

    private void CreateSpecialCandy(Match match, bool isPlayerMatch, int drawnIndex, CandyColor drawnColor)
    {
        int x, y;
        CandyColor color;
        if (isPlayerMatch)
        {
            if (lastSelectedTile is not null && match.tiles.Contains(lastSelectedTile))
                (x, y, color) = (lastSelectedTileX, lastSelectedTileY, lastSelectedCandyColor);
            else if (lastOtherSelectedTile is not null && match.tiles.Contains(lastOtherSelectedTile))
                (x, y, color) = (lastOtherSelectedTileX, lastOtherSelectedTileY, lastOtherSelectedCandyColor);
            else return;
        }
        else
        {
            if (drawnIndex < 0) return;
            (x, y, color) = (drawnIndex % level.width, drawnIndex / level.width, drawnColor);
        }

        Tile made;
        if (match.tiles.Count == 4)
            made = swapDirection == SwapDirection.Horizontal ? CreateHorizontalStripedTile(x, y, color) : CreateVerticalStripedTile(x, y, color);
        else if (match.type is MatchType.TShaped or MatchType.LShaped) made = CreateWrappedTile(x, y, color);
        else made = CreateColorBomb(x, y);
        gameScene?.firstTimeHelp?.OnSpecialMade(made);
    }

    /// <summary>Explodes generated special candies after a pause, then lets the board settle.</summary>
    public void ExplodeGeneratedTiles(List<Tile> genTiles)
    {
        // Input stays open during the pause: the swaps the player may make are those of the new candies.
        RefreshPossibleSwaps();
        StartTask(ExplodeGeneratedTilesAsync(genTiles));
    }

    public IEnumerator ExplodeGeneratedTilesAsync(List<Tile> made)
    {
        pendingGeneratedExplosions++;
        // Copies of their own, given back once the candies have gone off: the caller may reuse its list.
        var genTiles = ListPool<Tile>.Rent();
        genTiles.AddRange(made);
        var taken = ListPool<int>.Rent();
        foreach (var tile in genTiles) taken.Add(tile.TimesTaken);
        yield return Wait.Seconds(GeneratedTilesExplosionDelay);
        // A move made during the pause may still be dropping them: each goes off around the cell
        // it lands in, so wait for the board to come down. A swap still moving lands first: a tile
        // taken in mid-swap would never finish it, and input would stay shut for good.
        while (gravityAsyncRuns > 0 || currentlySwapping) yield return Wait.NextFrame;
        pendingGeneratedExplosions--;
        // Input stays open during the pause, so a move or a booster may have set some off already,
        // and their pooled objects may even be back on the board as other candies.
        using (HoldHud())
            for (var i = 0; i < genTiles.Count; i++)
                if (genTiles[i].TimesTaken == taken[i] && IndexOfTile(genTiles[i]) >= 0) ExplodeTile(genTiles[i], false);
        ListPool<int>.Return(taken);
        ListPool<Tile>.Return(genTiles);
        StartTask(ApplyGravityAsync(GeneratedTilesGravityDelay));
    }
}
