using Kettleburn.Game.Common;

namespace Kettleburn.Tools.Simulation;

/// <summary>A goal that some lost games left open: in how many, and how far they got on average.</summary>
internal sealed record ShortGoal(string goal, int losses, double meanShare);

/// <summary>The figures a designer balances a level by, for one bot.</summary>
internal sealed class LevelSummary
{
    public LevelSummary(LevelRuns runs)
    {
        Runs = runs;
        var results = runs.results;
        Wins = results.Where(r => r.won).ToList();
        Losses = results.Where(r => !r.won).ToList();
        WinInterval = Statistics.Wilson(Wins.Count, results.Count);
        var used = Wins.Select(r => r.limitUsed).Order().ToList();
        LimitUsedMedian = used.Count == 0 ? null : Statistics.Percentile(used, 50);
        LimitUsedP90 = used.Count == 0 ? null : Statistics.Percentile(used, 90);
        ShortGoals = Enumerable.Range(0, results.Count == 0 ? 0 : results[0].goals.Count).Select(ShortGoalAt).OfType<ShortGoal>().ToList();
    }

    public LevelRuns Runs { get; }
    public Level Level => Runs.level.level;
    public string Name => Runs.level.source.Name;
    public string Bot => Runs.bot.Name;
    public int Games => Runs.results.Count;
    public IReadOnlyList<BotResult> Wins { get; }
    public IReadOnlyList<BotResult> Losses { get; }
    public double WinRate => Games == 0 ? 0 : Wins.Count / (double)Games;
    public (double low, double high) WinInterval { get; }
    public double? LimitUsedMedian { get; }
    public double? LimitUsedP90 { get; }
    public IReadOnlyList<ShortGoal> ShortGoals { get; }

    public int WinsWithStars(int stars) => Wins.Count(r => r.stars == stars);

    /// <summary>
    /// Star scores read off the won games: one star for any win (the lowest won score), two near
    /// the median win, three near the best fifth; null without wins.
    /// </summary>
    public (int score1, int score2, int score3)? SuggestedStars()
    {
        if (Wins.Count == 0) return null;
        var scores = Wins.Select(r => r.score).Order().ToList();
        int one = RoundDown(scores[0]), two = Round(Statistics.Percentile(scores, 50)), three = Round(Statistics.Percentile(scores, 80));
        two = Math.Max(two, one + 10);
        three = Math.Max(three, two + 10);
        return (one, two, three);
    }

    private static int RoundDown(int score) => Math.Max(10, score / 10 * 10);
    private static int Round(int score) => (int)Math.Round(score / 10.0, MidpointRounding.AwayFromZero) * 10;

    private ShortGoal? ShortGoalAt(int index)
    {
        var open = Losses.Select(r => r.goals[index]).Where(g => !g.Complete).ToList();
        if (open.Count == 0) return null;
        var share = open.Average(g => g.target <= 0 ? 1 : Math.Clamp(g.reached / (double)g.target, 0, 1));
        return new ShortGoal(open[0].goal, open.Count, share);
    }
}
