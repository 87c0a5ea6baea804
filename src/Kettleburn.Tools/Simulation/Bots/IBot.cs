namespace Kettleburn.Tools.Simulation.Bots;

/// <summary>A player model: looks at the still board and names the swap to make. Bots never touch a booster.</summary>
internal interface IBot
{
    /// <summary>The move to play, or null when nothing playable is left (a new deal is coming).</summary>
    BotMove? Choose(ICollection<BotMove> refused);
}
