namespace Kettleburn.Game.Common;

/// <summary>Fixed timing constants of play, in seconds; not part of any document.</summary>
public static class GameplayConstants
{
    public const float TimeBetweenRandomMatchSuggestions = 1.0f;
    public const float TimeBetweenRewardedCandiesCreation = 0.5f;
    public const float TimeBetweenRewardedCandiesExplosion = 1.0f;
    public const float EndGamePopupDelay = 0.75f;
    public const float TileDropSpeed = 0.3f;
}
