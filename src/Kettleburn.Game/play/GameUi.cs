using Kettleburn.Core;
using Kettleburn.Engine;

namespace Kettleburn.Game.Common
{
    /// <summary>
    /// The HUD of the game scene, kept as plain values the board writes: the limit, the score,
    /// the goals and the star progress. How it is drawn comes with the HUD itself.
    /// </summary>
    public class GameUi : Component
    {
        public LimitType LimitType { get; private set; }
        public string LimitText { get; private set; } = "";
        public string LimitTitle { get; private set; } = "";
        public int Score { get; private set; }
        public List<Goal> Goals { get; } = new();
        public UI.ProgressBar progressBar = new();

        public void SetLimitType(LimitType type)
        {
            LimitType = type;
            LimitTitle = type == LimitType.Moves ? "Moves" : "Time";
        }

        public void SetLimit(int amount) => LimitText = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public void SetLimit(string amount) => LimitText = amount;

        public void SetScore(int score) => Score = score;

        public void SetGoals(List<Goal> goals, bool scaleImages)
        {
            Goals.Clear();
            Goals.AddRange(goals);
        }

        public void InitializeProgressBar(int score1, int score2, int score3) => progressBar.Fill(score1, score2, score3);

        public void SetProgressBar(int score) => progressBar.UpdateProgressBar(score);

        /// <summary>Refreshes the goals from the counters; this is what completes an all-chocolate goal.</summary>
        public void UpdateGoals(GameState state)
        {
            foreach (var goal in Goals)
                if (goal is DestroyAllChocolateGoal chocolate && state.destroyedAllChocolates && !chocolate.completed)
                {
                    chocolate.completed = true;
                    SoundManager.Current(World)?.PlaySound("ReachedGoal");
                }
        }
    }
}

namespace Kettleburn.Game.UI
{
    using Kettleburn.Game.Common;

    /// <summary>The three-star score bar, as values: the thresholds, the filled fraction and the stars reached.</summary>
    public class ProgressBar
    {
        public int star1, star2, star3;
        public bool star1Achieved, star2Achieved, star3Achieved;

        /// <summary>Filled fraction of the bar, 0 to 1, in whole percent steps.</summary>
        public float Fill01 { get; private set; }

        public void Fill(int score1, int score2, int score3)
        {
            Fill01 = 0;
            (star1, star2, star3) = (score1, score2, score3);
            UpdateProgressBar(0);
            star1Achieved = star2Achieved = star3Achieved = false;
        }

        public void UpdateProgressBar(int score)
        {
            Fill01 = GetProgressValue(score) / 100f;
            if (score >= star1 && !star1Achieved) star1Achieved = true;
            if (score >= star2 && !star2Achieved) star2Achieved = true;
            if (score >= star3 && !star3Achieved) star3Achieved = true;
        }

        // A level without a three-star score shows an empty bar rather than failing.
        public int GetProgressValue(int value) => star3 == 0 ? 0 : value * 100 / star3;
    }

    /// <summary>The booster buttons the level offers.</summary>
    public class BoosterBar : Component
    {
        public Dictionary<BoosterType, bool> Offered { get; } = new();

        public void SetData(Level level)
        {
            Offered.Clear();
            foreach (var booster in Enum.GetValues<BoosterType>())
                Offered[booster] = level.availableBoosters.GetValueOrDefault(booster);
        }
    }

    /// <summary>The short praise shown after long cascades.</summary>
    public class ComplimentText : Component
    {
        public ComplimentType Type { get; private set; }

        public void SetComplimentType(ComplimentType type)
        {
            Type = type;
            Kettleburn.Core.SoundManager.Current(World)?.PlaySound("ComplimentText");
        }
    }
}
