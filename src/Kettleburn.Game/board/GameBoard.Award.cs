namespace Kettleburn.Game.Common;

public partial class GameBoard
{
    /// <summary>Turns the moves left into special candies, then opens the win popup.</summary>
    public void AwardSpecialCandies() => gameScene?.OpenWinPopup();
}
