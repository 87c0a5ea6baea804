using System.Collections;
using Kettleburn.Core;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common;

// The end-of-level award: the moves left become special candies, then every special candy goes off.
public partial class GameBoard
{
    public const string SpecialCandiesAwardPopupName = "Popups/SpecialCandiesAwardPopup";
    public const float AwardPopupDelay = 1.0f;
    public const float AwardConversionDelay = 1.5f;

    /// <summary>Turns the moves left into special candies, sets off every special candy, then opens the win popup.</summary>
    public void AwardSpecialCandies() => StartTask(AwardSpecialCandiesAsync());

    public IEnumerator AwardSpecialCandiesAsync()
    {
        currentlyAwarding = true;
        yield return Wait.Seconds(AwardPopupDelay);
        gameScene?.OpenPopup<Popup>(SpecialCandiesAwardPopupName);
        yield return Wait.Seconds(AwardConversionDelay);

        // Moves for which no plain candy is left are not converted: the award goes on to the explosions.
        while (currentLimit > 0 && tiles.Exists(IsNormalCandy))
        {
            int index;
            do index = World.Random.Range(0, tiles.Count);
            while (!IsNormalCandy(tiles[index]));

            var candy = tiles[index]!;
            tiles[index] = null;
            ReturnToPool(candy);
            int x = index % level.width, y = index / level.width;
            var color = GetRandomCandyColor();
            if (level.awardedSpecialCandyType == AwardedSpecialCandyType.Wrapped) CreateWrappedTile(x, y, color);
            else if (World.Random.Range(0, 2) == 0) CreateVerticalStripedTile(x, y, color);
            else CreateHorizontalStripedTile(x, y, color);

            PlaySound("BoosterAward");
            currentLimit--;
            UpdateLimitText();
            yield return Wait.Seconds(GameplayConstants.TimeBetweenRewardedCandiesCreation);
        }

        // Refills bring plain candies or fruit only and no match is resolved meanwhile, so each
        // round leaves one special candy fewer.
        while (tiles.Find(IsSpecialCandy) is { } special)
        {
            ExplodeTile(special, false);
            ApplyGravity();
            yield return Wait.Seconds(GameplayConstants.TimeBetweenRewardedCandiesExplosion);
            // A candy still falling has not reached its cell yet; it goes off once it has.
            while (gravityAsyncRuns > 0) yield return Wait.NextFrame;
        }

        // Its cascade runs locked the input and, while awarding, none unlocked it. The board is still
        // now; the award itself keeps play off until the level is set up again, and a replay must
        // not start locked.
        inputLocked = false;
        gameScene?.OpenWinPopup();
    }
}
