using System.Collections;
using System.Globalization;
using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Scenes;

/// <summary>
/// The level map: a winding path of level buttons over a scrolling landscape, the avatar above the
/// current level (walking there after a win that unlocked it), and the offer of the current level
/// on arrival. The spin wheel and the rewarded video sit on it too.
/// </summary>
public class LevelScene : BaseScene
{
    public const float WalkDelay = 0.5f;
    public const float WalkTime = 0.8f;

    /// <summary>How far above its button the avatar stands, in canvas units.</summary>
    public const float AvatarLift = 96;

    public ScrollView? scrollRect;
    public GameObject? scrollView;
    public Template? avatarTemplate;
    public GameObject? rewardedAdButton;

    public LevelAvatar? Avatar { get; private set; }

    /// <summary>True while the avatar walks to a newly unlocked level.</summary>
    public bool Walking { get; private set; }

    /// <summary>The levels shipped, 1 up to the first number without a document.</summary>
    public static int CountShippedLevels()
    {
        var n = 0;
        while (FileUtils.FileExists(LevelName(n + 1))) n++;
        return n;
    }

    public static int HighestUnlocked(Preferences prefs) => Math.Max(1, prefs.GetInt(PreferenceKeys.NextLevel));

    public static string LevelName(int level) => "Levels/" + level.ToString(CultureInfo.InvariantCulture);

    public IEnumerable<LevelButton> Buttons => scrollView?.GetComponentsInChildren<LevelButton>() ?? [];

    protected override void Start()
    {
        if (scrollRect is not null) scrollRect.Enabled = false;
        var next = HighestUnlocked(World.Preferences);
        var target = Buttons.FirstOrDefault(b => b.numLevel == next) ?? Buttons.LastOrDefault();
        if (target is not null) ScrollTo(target);
        if (avatarTemplate is not null && scrollView is not null && target is not null)
        {
            Avatar = World.Instantiate(avatarTemplate, scrollView.Transform).GetComponent<LevelAvatar>();
            var root = PuzzleMatchManager.instance;
            var won = root is { unlockedNextLevel: true } ? Buttons.FirstOrDefault(b => b.numLevel == root.lastSelectedLevel) : null;
            if (won is not null && won != target)
            {
                StartTask(Walk(AvatarPlace(won), AvatarPlace(target), next));
                return;
            }
            PlaceAvatar(AvatarPlace(target));
        }
        ArriveAt(next);
    }

    /// <summary>Centres the button in the view, as far as the map reaches.</summary>
    public void ScrollTo(LevelButton button)
    {
        if (scrollRect?.Content is not { } content) return;
        var fromTop = content.Rect.YMax - button.Rect().Rect.Center.Y;
        scrollRect.Offset = fromTop - scrollRect.Viewport.Rect.Height / 2;
    }

    public static Vector2 AvatarPlace(LevelButton button) => button.Rect().AnchoredPosition + new Vector2(0, AvatarLift);

    private void PlaceAvatar(Vector2 at)
    {
        if (Avatar is null) return;
        Avatar.Rect().AnchoredPosition = at;
        Avatar.StartFloatingAnimation();
    }

    private IEnumerator Walk(Vector2 from, Vector2 to, int next)
    {
        Walking = true;
        var avatar = Avatar!.Rect();
        avatar.AnchoredPosition = from;
        yield return Wait.Seconds(WalkDelay);
        for (var t = 0f; t < WalkTime; t += World.Time.DeltaTime)
        {
            var u = Easing.Evaluate(Ease.InOutQuad, Math.Clamp(t / WalkTime, 0, 1));
            // A little hop on the way, so it reads as a walk rather than a slide.
            var hop = MathF.Sin(u * MathF.PI) * 40;
            avatar.AnchoredPosition = Vector2.Lerp(from, to, u) + new Vector2(0, hop);
            yield return Wait.NextFrame;
        }
        Walking = false;
        PlaceAvatar(to);
        // The offer waits for the walk, so the player sees the avatar arrive before the popup covers the map.
        ArriveAt(next);
    }

    private void ArriveAt(int next)
    {
        if (scrollRect is not null) scrollRect.Enabled = true;
        OfferLevel(next);
    }

    /// <summary>Opens the start popup of the current level, or the lives store without lives; nothing once every level is played.</summary>
    public void OfferLevel(int next)
    {
        if (!FileUtils.FileExists(LevelName(next))) return;
        if (World.Preferences.GetInt(PreferenceKeys.NumLives) >= 1)
            OpenPopup<StartGamePopup>(StartGamePopup.TemplateName, p => p.LoadLevelData(next));
        else
            OpenPopup<BuyLivesPopup>(BuyLivesPopup.TemplateName);
    }

    public void OnLevelButtonPressed(int level)
    {
        // The map offers the new level itself once the avatar arrives; a press before would open two popups.
        if (Walking || level > HighestUnlocked(World.Preferences)) return;
        // A level is only started with a life to lose; without one the lives store is offered.
        if (World.Preferences.GetInt(PreferenceKeys.NumLives) < 1)
        {
            OpenPopup<BuyLivesPopup>(BuyLivesPopup.TemplateName);
            return;
        }
        if (!FileUtils.FileExists(LevelName(level)))
        {
            OpenPopup<AlertPopup>(AlertPopup.TemplateName, p =>
            {
                p.SetTitle("Oops");
                p.SetText("This level does not exist.");
            });
            return;
        }
        OpenPopup<StartGamePopup>(StartGamePopup.TemplateName, p => p.LoadLevelData(level));
    }

    public void OnSpinWheelButtonPressed()
    {
        var config = PuzzleMatchManager.instance?.gameConfig ?? new GameConfiguration();
        OpenPopup<SpinWheelPopup>(SpinWheelPopup.TemplateName, p => p.SetInfo(config.spinWheelItems, config.spinWheelCost));
    }
}
