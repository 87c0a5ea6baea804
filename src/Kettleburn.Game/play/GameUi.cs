/*
 * Drives the in-level display: limit, score, goals, star bar, praise text and booster buttons.
 * GameUi is the entry point: its setters keep a plain copy of the limit and score and pass values
 * on to whichever controls exist. SetGoals rebuilds the goal elements, and UpdateGoals later hands
 * the GameState to those still alive, which tick themselves off. ProgressBar needs Fill before
 * UpdateProgressBar, because fill, stars and markers depend on the three thresholds stored there.
 * BoosterBar.SetData and ComplimentText.SetComplimentType work on their own, fed directly with a
 * level or a type.
 */
using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;

namespace Kettleburn.Game.Common
{
    /// <summary>
    /// The HUD of the game scene: limit, score, the star bar and the goals. The board writes into it
    /// while it plays. Its controls are optional so the board also runs without a window's HUD.
    /// </summary>
    public class GameUi : Component
    {
        /// <summary>
        /// Multiplied by timeLimitFontScale before use: 200 * 0.2 gives a label size of 40.
        /// </summary>
        public const int TimeLimitFontSize = 200;

        public Transform? goalGroup;
        public Label? limitTitleText;
        public Label? limitText;
        public Label? scoreText;
        public UI.ProgressBar? progressBar;
        public Template? goalTemplate;
        public GameObject? scoreGoalItem;
        public Label? scoreGoalItemText;
        public GameObject? scoreGoalOnlyItem;
        public Label? scoreGoalOnlyItemText;

        /// <summary>What the labels show, also without labels (tools and tests read these).</summary>
        public string LimitTitle { get; private set; } = "";
        public string LimitText { get; private set; } = "";
        public int Score { get; private set; }

        /// <summary>The canvas-unit font size the limit label uses on timed levels, scaled from the
        /// designer's 200 to the HUD's size.</summary>
        public float timeLimitFontScale = 0.2f;

        /// <summary>
        /// Sets the title for either type, but touches the font size only for timed levels; a moves
        /// level keeps the size the label already has.
        /// </summary>
        public void SetLimitType(LimitType type)
        {
            LimitTitle = type == LimitType.Moves ? "Moves" : "Time";
            if (limitTitleText is not null) limitTitleText.Text = LimitTitle;
            if (type == LimitType.Time && limitText is not null) limitText.FontSize = TimeLimitFontSize * timeLimitFontScale;
        }

        /// <summary>
        /// Invariant culture keeps the digits and sign the same whatever the player's regional
        /// settings.
        /// </summary>
        public void SetLimit(int amount) => SetLimit(amount.ToString(CultureInfo.InvariantCulture));

        /// <summary>
        /// Takes ready-made text, so a caller can pass a formatted clock as well as a plain count.
        /// </summary>
        public void SetLimit(string amount)
        {
            LimitText = amount;
            if (limitText is not null) limitText.Text = amount;
        }

        public void SetScore(int score)
        {
            Score = score;
            if (scoreText is not null) scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Replaces the goals on display. The list is kept by reference, so a goal marked completed
        /// here is also completed for the caller.
        /// </summary>
        public void SetGoals(List<Goal> goals, bool scaleImages)
        {
            gameGoals = goals;
            // The children are copied to an array first, so destroying them cannot disturb the
            // collection being walked.
            if (goalGroup is not null)
                foreach (var child in goalGroup.Children.ToArray()) World.Destroy(child.GameObject);
            // With more than two elements and scaleImages set, each one shrinks to 80% in x and y;
            // one or two keep their scale.
            var elements = UI.GoalPanels.Show(goals, goalTemplate, goalGroup, scoreGoalItem, scoreGoalItemText, scoreGoalOnlyItem, scoreGoalOnlyItemText);
            if (scaleImages && elements.Count > 2)
                foreach (var e in elements) e.Transform.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1);
        }

        public void InitializeProgressBar(int score1, int score2, int score3) => progressBar?.Fill(score1, score2, score3);

        public void SetProgressBar(int score) => progressBar?.UpdateProgressBar(score);

        /// <summary>The goal elements now shown, in order.</summary>
        public List<UI.GoalUiElement> GoalElements =>
            goalGroup?.Children.Where(c => !c.GameObject.DestroyPending && !c.GameObject.IsDestroyed)
                .Select(c => c.GameObject.GetComponent<UI.GoalUiElement>()).OfType<UI.GoalUiElement>().ToList() ?? [];

        /// <summary>
        /// Passes the state to the goal elements. The missing-HUD branch handles only the chocolate
        /// goal, because that goal carries a completed flag which an element would otherwise set.
        /// </summary>
        public void UpdateGoals(GameState state)
        {
            // Every explosion asks: a walk by index makes no garbage.
            var shown = goalGroup?.Children;
            // A null group ends the loop at once. Children waiting for destruction may still be
            // listed after SetGoals, so they are skipped lest an old element play its sound again.
            for (var i = 0; shown is not null && i < shown.Count; i++)
                if (shown[i].GameObject is { DestroyPending: false, IsDestroyed: false } obj && obj.GetComponent<UI.GoalUiElement>() is { } element)
                    element.UpdateGoal(state);
            // Without a HUD the chocolate goal still has to be completed by someone.
            if (goalGroup is null && state.destroyedAllChocolates)
                foreach (var goal in gameGoals.OfType<DestroyAllChocolateGoal>().Where(g => !g.completed))
                {
                    // The flag is set on the goal itself, and the Where filter above reads it, so
                    // the sound plays once per goal however often this runs.
                    goal.completed = true;
                    SoundManager.Current(World)?.PlaySound("ReachedGoal");
                }
        }

        /// <summary>The goals of the level, kept for the case without goal elements.</summary>
        public List<Goal> gameGoals = new();
    }
}

namespace Kettleburn.Game.UI
{
    using System.Numerics;
    using Kettleburn.Game.Common;

    /// <summary>One goal on the HUD: its picture, what is left to collect, and a tick once done.</summary>
    public class GoalUiElement : Component
    {
        /// <summary>
        /// Distance between neighbouring centres. LayOut puts two elements at -46 and 46, and three
        /// at -92, 0 and 92.
        /// </summary>
        public const float Spacing = 92f;

        public Image? image;
        public Label? amountText;
        public Image? tickImage;
        public Image? crossImage;
        public bool isCompleted;
        public Goal? currentGoal;
        public int targetAmount;
        public int currentAmount;

        /// <summary>
        /// Both marks start hidden; SetCompletedTick later turns one of them on.
        /// </summary>
        protected override void Awake()
        {
            tickImage?.GameObject.SetActive(false);
            crossImage?.GameObject.SetActive(false);
        }

        /// <summary>Puts elements side by side, centred in their group.</summary>
        public static void LayOut(List<GoalUiElement> elements)
        {
            for (var i = 0; i < elements.Count; i++)
                if (elements[i].GameObject.GetComponent<RectTransform>() is { } rt)
                    rt.AnchoredPosition = new Vector2((i - (elements.Count - 1) / 2f) * Spacing, 0);
        }

        /// <summary>
        /// Binds a goal to this element: picks picture, label text and target by goal type. The
        /// chocolate goal has no count, so it shows "All" and leaves targetAmount as it was; an
        /// unknown type changes neither picture nor text.
        /// </summary>
        public void Fill(Goal goal)
        {
            currentGoal = goal;
            var (picture, amount, target) = goal switch
            {
                CollectCandyGoal g => ("Game/" + g.candyType + "Candy", g.amount.ToString(CultureInfo.InvariantCulture), g.amount),
                CollectElementGoal g => ("Game/" + g.elementType, g.amount.ToString(CultureInfo.InvariantCulture), g.amount),
                CollectSpecialBlockGoal g => ("Game/" + g.specialBlockType, g.amount.ToString(CultureInfo.InvariantCulture), g.amount),
                CollectCollectableGoal g => ("Game/" + g.collectableType, g.amount.ToString(CultureInfo.InvariantCulture), g.amount),
                DestroyAllChocolateGoal => ("Game/Chocolate", "All", targetAmount),
                _ => ((string?)null, (string?)null, targetAmount),
            };
            // The name must go through CandyContrast before the lookup, as the contrast setting
            // decides which sprite is wanted. If none is found, the image keeps its current one.
            if (picture is not null) picture = Content.CandyContrast.SpriteName(picture, Content.CandyContrast.IsOn(World));
            if (picture is not null && image is not null && Content.SpriteLibrary.Find(picture) is { } sprite) image.Sprite = sprite;
            if (amount is not null && amountText is not null) amountText.Text = amount;
            targetAmount = target;
        }

        /// <summary>
        /// Brings the element up to date with the state's running total. Safe to repeat: an
        /// unchanged total or a finished goal returns early, so label, tick and sound react only to
        /// progress.
        /// </summary>
        public void UpdateGoal(GameState state)
        {
            // Chocolate is all or nothing, so it is decided by the state's flag and the goal's own
            // completed flag, and never reaches the counting below.
            if (currentGoal is DestroyAllChocolateGoal chocolate)
            {
                if (state.destroyedAllChocolates && !chocolate.completed)
                {
                    chocolate.completed = true;
                    SetCompletedTick(true);
                    SoundManager.Current(World)?.PlaySound("ReachedGoal");
                }
                return;
            }
            // Equality marks a finished goal, which works because the amount is capped at the
            // target further down.
            if (currentAmount == targetAmount) return;
            var count = currentGoal?.Collected(state) ?? 0;
            if (count == currentAmount) return;
            currentAmount = count;
            // One move can overshoot: with a target of 10 and a count going from 8 to 11, the
            // amount is capped at 10, so the label reads 0 rather than -1.
            if (currentAmount >= targetAmount)
            {
                currentAmount = targetAmount;
                SetCompletedTick(true);
                SoundManager.Current(World)?.PlaySound("ReachedGoal");
            }
            if (amountText is not null)
            {
                amountText.Text = (targetAmount - currentAmount).ToString(CultureInfo.InvariantCulture);
                // SetCompletedTick has already hidden the label if the goal was just reached, so
                // this animation runs only for partial progress.
                if (amountText.GameObject.ActiveSelf) amountText.GameObject.GetComponent<Animator>()?.SetTrigger("GoalAchieved");
            }
        }

        /// <summary>
        /// The amount gives way to a mark in both cases: the tick, with its animations, for true
        /// and the cross for false.
        /// </summary>
        public void SetCompletedTick(bool completed)
        {
            isCompleted = completed;
            amountText?.GameObject.SetActive(false);
            if (completed)
            {
                tickImage?.GameObject.SetActive(true);
                image?.GameObject.GetComponent<Animator>()?.SetTrigger("GoalAchieved");
                tickImage?.GameObject.GetComponent<Animator>()?.SetTrigger("GoalAchieved");
            }
            else crossImage?.GameObject.SetActive(true);
        }
    }

    /// <summary>The score bar with its three stars.</summary>
    public class ProgressBar : Component
    {
        public Image? progressBarImage;
        public ProgressStar? star1Image, star2Image, star3Image;
        public int star1, star2, star3;
        public GameObject? girlAvatar, boyAvatar;
        public Animator? girlAnimator, boyAnimator, avatarAnimator;
        public bool star1Achieved, star2Achieved, star3Achieved;

        /// <summary>Filled fraction of the bar, 0 to 1, in whole percent steps.</summary>
        public float Fill01 => progressBarImage?.FillAmount ?? fill;

        /// <summary>
        /// Stands in for the image's fill amount, so Fill01 still answers when the bar has no
        /// image.
        /// </summary>
        private float fill;

        /// <summary>
        /// Keeps one avatar by the stored choice, 0 for the girl and anything else for the boy, and
        /// points avatarAnimator at it. Until this has run, Reach may find no animator and skips
        /// the cheer.
        /// </summary>
        protected override void Start()
        {
            if (World.Preferences.GetInt(PreferenceKeys.AvatarSelected) == 0)
            {
                boyAvatar?.SetActive(false);
                avatarAnimator = girlAnimator;
            }
            else
            {
                girlAvatar?.SetActive(false);
                avatarAnimator = boyAnimator;
            }
        }

        /// <summary>
        /// Starts a level's bar from empty. The thresholds must be stored before the markers are
        /// placed, since a marker's position is its threshold as a share of star3.
        /// </summary>
        public void Fill(int score1, int score2, int score3)
        {
            SetFill(0);
            (star1, star2, star3) = (score1, score2, score3);
            // Setting up earns nothing: a star the opening score reaches pops, and sounds, once that score is shown.
            PlaceMarkers();
            star1Achieved = star2Achieved = star3Achieved = false;
            foreach (var star in new[] { star1Image, star2Image, star3Image }) star?.ShowOff();
        }

        /// <summary>
        /// Expects the total score, not the points just gained. The markers are placed again
        /// because the bar's width is read afresh each time and may have changed since Fill.
        /// </summary>
        public void UpdateProgressBar(int score)
        {
            SetFill(GetProgressValue(score) / 100f);
            Reach(score, star1, ref star1Achieved, star1Image);
            Reach(score, star2, ref star2Achieved, star2Image);
            Reach(score, star3, ref star3Achieved, star3Image);
            PlaceMarkers();
        }

        private void PlaceMarkers()
        {
            PlaceMarker(star1Image, star1);
            PlaceMarker(star2Image, star2);
            PlaceMarker(star3Image, star3);
        }

        // A level without a three-star score shows an empty bar rather than dividing by zero.
        public int GetProgressValue(int value) => star3 == 0 ? 0 : value * 100 / star3;

        /// <summary>
        /// Fires once per star: the achieved flag, passed by reference, stays set until Fill clears
        /// it. A jump past two thresholds sets off both stars in the same update.
        /// </summary>
        private void Reach(int score, int threshold, ref bool achieved, ProgressStar? star)
        {
            if (score < threshold || achieved) return;
            achieved = true;
            star?.Activate();
            avatarAnimator?.SetTrigger("Happy");
            SoundManager.Current(World)?.PlaySound("StarProgressBar");
        }

        private void SetFill(float value)
        {
            fill = value;
            if (progressBarImage is not null) progressBarImage.FillAmount = value;
        }

        /// <summary>
        /// Offsets the marker from the bar's anchored position by the threshold's whole percent of
        /// the width. With thresholds 1000 and 3000 on a bar 400 wide, 33% gives 132. Without a
        /// marker or a bar image nothing moves.
        /// </summary>
        private void PlaceMarker(ProgressStar? star, int threshold)
        {
            if (star?.GameObject.GetComponent<RectTransform>() is not { } marker) return;
            if (progressBarImage?.GameObject.GetComponent<RectTransform>() is not { } bar) return;
            var width = bar.Rect.Width;
            marker.AnchoredPosition = bar.AnchoredPosition + new Vector2(width * GetProgressValue(threshold) / 100f, 0);
        }
    }

    /// <summary>A star of the score bar: off until its score is reached, then it pops on.</summary>
    public class ProgressStar : Component
    {
        public Image? image;
        public Sprite? onSprite, offSprite;
        public Animator? animator;

        /// <summary>
        /// The animator is taken from this object, replacing any assigned earlier.
        /// </summary>
        protected override void Awake()
        {
            animator = GameObject.GetComponent<Animator>();
            ShowOff();
        }

        public void ShowOff()
        {
            if (image is not null && offSprite is not null) image.Sprite = offSprite;
        }

        /// <summary>
        /// Swaps the sprite and plays the pop. Repeated calls would pop again; ProgressBar.Reach is
        /// what limits it to one.
        /// </summary>
        public void Activate()
        {
            if (image is not null && onSprite is not null) image.Sprite = onSprite;
            animator?.SetTrigger("Pop");
        }
    }

    /// <summary>The praise shown after long cascades, in big outlined letters.</summary>
    public class ComplimentText : Component
    {
        /// <summary>
        /// Needs an entry for every type passed to SetComplimentType: with a label present, a
        /// missing one throws KeyNotFoundException.
        /// </summary>
        public static readonly IReadOnlyDictionary<ComplimentType, string> Words = new Dictionary<ComplimentType, string>
        {
            [ComplimentType.Good] = "Good!",
            [ComplimentType.Super] = "Super!",
            [ComplimentType.Yummy] = "Yummy!",
        };

        public Label? complimentLabel;
        public ComplimentType Type { get; private set; }

        public void SetComplimentType(ComplimentType type)
        {
            Type = type;
            if (complimentLabel is not null) complimentLabel.Text = Words[type];
            GameObject.GetComponent<Animator>()?.Play("Show");
            SoundManager.Current(World)?.PlaySound("ComplimentText");
        }
    }

    /// <summary>The four booster buttons; only those the level offers are shown.</summary>
    public class BoosterBar : Component
    {
        public BuyBoosterButton? button1, button2, button3, button4;

        /// <summary>The bar the buttons sit on; a level that offers no booster shows no empty bar.</summary>
        public GameObject? panel;

        public Dictionary<BoosterType, bool> Offered { get; } = new();

        /// <summary>
        /// The order matters: SetData uses a BoosterType's numeric value as the index here, so
        /// button1 belongs to value 0. A new type needs a matching slot, or the indexing throws.
        /// </summary>
        public IEnumerable<BuyBoosterButton?> Buttons => [button1, button2, button3, button4];

        public void SetData(Level level)
        {
            Offered.Clear();
            var buttons = Buttons.ToArray();
            foreach (var booster in Enum.GetValues<BoosterType>())
            {
                // A booster the level does not list counts as not offered.
                var offered = level.availableBoosters.GetValueOrDefault(booster);
                // Recorded before the null check, so Offered and the panel are right even where a
                // button is missing.
                Offered[booster] = offered;
                var button = buttons[(int)booster];
                if (button is null) continue;
                if (offered)
                {
                    button.GameObject.SetActive(true);
                    button.UpdateAmount(World.Preferences.GetInt(BuyBoosterButton.CountKey(booster)));
                }
                else button.GameObject.SetActive(false);
            }
            // Has to follow the loop, because the layout picks buttons by the active state set
            // there.
            LayOutShown(buttons);
            panel?.SetActive(Offered.ContainsValue(true));
        }

        /// <summary>Spreads the shown buttons evenly across the bar.</summary>
        private static void LayOutShown(BuyBoosterButton?[] buttons)
        {
            var shown = buttons.Where(b => b is not null && b.GameObject.ActiveSelf).Select(b => b!.GameObject.GetComponent<Engine.UI.RectTransform>()).OfType<Engine.UI.RectTransform>().ToList();
            for (var i = 0; i < shown.Count; i++)
                shown[i].AnchoredPosition = new Vector2((i - (shown.Count - 1) / 2f) * Spacing, shown[i].AnchoredPosition.Y);
        }

        /// <summary>
        /// Distance between button centres. Four shown buttons sit at x -156, -52, 52 and 156;
        /// hidden ones leave no gap, and each keeps its own y.
        /// </summary>
        public const float Spacing = 104f;
    }
}
