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
        var tShaped = tShapedMatchDetector.DetectMatches(this);
        var lShaped = lShapedMatchDetector.DetectMatches(this);
        var horizontal = horizontalMatchDetector.DetectMatches(this);
        var vertical = verticalMatchDetector.DetectMatches(this);
        var square = squareMatchDetector.DetectMatches(this);

        var merged = new List<Match>();
        if (tShaped.Count > 0)
        {
            merged.AddRange(tShaped);
            var claimed = TilesOf(tShaped);
            merged.AddRange(horizontal.Where(m => !Overlaps(m, claimed)));
            merged.AddRange(vertical.Where(m => !Overlaps(m, claimed)));
        }
        else if (lShaped.Count > 0)
        {
            merged.AddRange(lShaped);
            var claimed = TilesOf(lShaped);
            merged.AddRange(horizontal.Where(m => !Overlaps(m, claimed)));
            merged.AddRange(vertical.Where(m => !Overlaps(m, claimed)));
        }
        else if (horizontal.Count > 0)
        {
            merged.AddRange(horizontal);
            var claimed = TilesOf(horizontal);
            merged.AddRange(vertical.Where(m => !Overlaps(m, claimed)));
        }
        else merged.AddRange(vertical);
        merged.AddRange(square);
        return merged;
    }

    private static HashSet<Tile> TilesOf(List<Match> matches) => matches.SelectMany(m => m.tiles).ToHashSet();

    private static bool Overlaps(Match match, HashSet<Tile> claimed) => match.tiles.Any(claimed.Contains);

    /// <summary>
    /// One resolution step: explodes every match, makes at most one special candy, counts the
    /// cascade and starts the gravity run. False when there was nothing to clear.
    /// </summary>
    public bool HandleMatches(bool isPlayerMatch)
    {
        var matches = FindMatches();
        if (matches.Count == 0) return false;

        var specialAvailable = true;
        var didAnySpecialCandyExplode = false;
        removedThisStep.Clear();
        resolving = true;
        try
        {
            foreach (var match in matches)
            {
                var drawn = match.tiles[World.Random.Range(0, match.tiles.Count)];
                var drawnIndex = removedThisStep.Contains(drawn) ? -1 : IndexOfTile(drawn);
                var drawnColor = (drawn as Candy)?.color ?? default;

                if (match.tiles.Any(t => t is StripedCandy or WrappedCandy)) didAnySpecialCandyExplode = true;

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
        possibleSwaps = DetectPossibleSwaps();
        StartTask(ExplodeGeneratedTilesAsync(genTiles));
    }

    public IEnumerator ExplodeGeneratedTilesAsync(List<Tile> genTiles)
    {
        pendingGeneratedExplosions++;
        var taken = genTiles.Select(t => t.TimesTaken).ToList();
        yield return Wait.Seconds(GeneratedTilesExplosionDelay);
        // A move made during the pause may still be dropping them: each goes off around the cell
        // it lands in, so wait for the board to come down. A swap still moving lands first: a tile
        // taken in mid-swap would never finish it, and input would stay shut for good.
        while (gravityAsyncRuns > 0 || currentlySwapping) yield return Wait.NextFrame;
        pendingGeneratedExplosions--;
        // Input stays open during the pause, so a move or a booster may have set some off already,
        // and their pooled objects may even be back on the board as other candies.
        for (var i = 0; i < genTiles.Count; i++)
            if (genTiles[i].TimesTaken == taken[i] && IndexOfTile(genTiles[i]) >= 0) ExplodeTile(genTiles[i], false);
        StartTask(ApplyGravityAsync(GeneratedTilesGravityDelay));
    }
}
