using System.Globalization;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Popups;

/// <summary>
/// The prize wheel: the first spin of each calendar day is free, each further one that day costs
/// more than the last. A spin draws a segment, turns the wheel onto it and gives its prize once.
/// </summary>
public class SpinWheelPopup : Popup
{
    public const string TemplateName = "Popups/SpinWheelPopup";

    /// <summary>The wheel's trigger for each segment, in segment order.</summary>
    public static readonly string[] SegmentTriggers = ["BlueDark", "Green", "Yellow", "Orange", "Pink", "Red", "Purple", "BlueLight"];

    public Animator? wheelAnimator;
    public Image? coinImage;
    public Label? costText;
    public SpinWheelWidget? blueDarkItem, greenItem, yellowItem, orangeItem, pinkItem, redItem, purpleItem, blueLightItem;
    public string dateLastSpinKey = PreferenceKeys.DateLastSpin;
    public string numSpinsKey = PreferenceKeys.NumSpins;
    public List<SpinWheelItem> spinWheelItems = new();
    public bool isSpinning;
    public int selectedItem;
    public bool isFreeSpin;
    public int spinCost;

    /// <summary>"Free spin!" or "Spin" on the button.</summary>
    public Label? spinButtonText;

    private int baseCost;
    private bool prizeGiven;

    public SpinWheelWidget?[] Segments => [blueDarkItem, greenItem, yellowItem, orangeItem, pinkItem, redItem, purpleItem, blueLightItem];

    public bool PrizeGiven => prizeGiven;

    public void SetInfo(List<SpinWheelItem> items, int cost)
    {
        spinWheelItems = items;
        baseCost = cost;
        var segments = Segments;
        for (var i = 0; i < segments.Length && i < items.Count; i++) segments[i]?.SetInfo(items[i].type, items[i].amount);
        if (costText is not null) costText.Text = cost.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        base.Start();
        World.Application.Quitting += GiveUnfinishedPrize;
        if (CalendarDay.DaysSince(World, dateLastSpinKey) is < 1) SetSpinCost();
        else SetFreeSpin();
    }

    protected override void OnDestroy()
    {
        World.Application.Quitting -= GiveUnfinishedPrize;
        GiveUnfinishedPrize();
    }

    public void SetFreeSpin()
    {
        isFreeSpin = true;
        coinImage?.GameObject.SetActive(false);
        costText?.GameObject.SetActive(false);
        if (spinButtonText is not null) (spinButtonText.Text, spinButtonText.Alignment) = ("Free spin!", TextAlign.Center);
        World.Preferences.SetInt(numSpinsKey, 0);
    }

    public void SetSpinCost()
    {
        isFreeSpin = false;
        // A count below 1 can only come from an edited store; it must not make a spin cheaper than the first paid one.
        var n = Math.Max(1, World.Preferences.GetInt(numSpinsKey));
        var increment = PuzzleMatchManager.instance?.gameConfig.spinWheelCostIncrement ?? 0;
        spinCost = baseCost + increment * (n - 1);
        coinImage?.GameObject.SetActive(true);
        costText?.GameObject.SetActive(true);
        if (costText is not null) costText.Text = spinCost.ToString(CultureInfo.InvariantCulture);
        if (spinButtonText is not null) (spinButtonText.Text, spinButtonText.Alignment) = ("Spin", TextAlign.Left);
    }

    public void OnSpinButtonPressed()
    {
        if (isSpinning || spinWheelItems.Count == 0) return;
        var prefs = World.Preferences;
        if (!isFreeSpin)
        {
            if (prefs.GetInt(PreferenceKeys.NumCoins) < spinCost)
            {
                var scene = parentScene;
                Close();
                scene?.OpenPopup<BuyCoinsPopup>(BuyCoinsPopup.TemplateName);
                return;
            }
            PuzzleMatchManager.instance?.coinsSystem.SpendCoins(spinCost);
        }
        isSpinning = true;
        selectedItem = World.Random.Range(0, Math.Min(SegmentTriggers.Length, spinWheelItems.Count));
        wheelAnimator?.SetTrigger(SegmentTriggers[selectedItem]);
        prefs.SetInt(numSpinsKey, prefs.GetInt(numSpinsKey) + 1);
        CalendarDay.StoreToday(World, dateLastSpinKey);
        SoundManager.Current(World)?.PlaySound("Button");
    }

    public void OnSpinWheelAnimationFinished()
    {
        if (prizeGiven || !isSpinning) return;
        var scene = parentScene;
        Close();
        GivePrize();
        var prize = spinWheelItems[selectedItem];
        scene?.OpenPopup<SpinWheelPrizePopup>(SpinWheelPrizePopup.TemplateName, p => p.Show(prize.type, prize.amount));
    }

    /// <summary>Ignored while the wheel turns: the prize is on its way.</summary>
    public void OnCloseButtonPressed()
    {
        if (!isSpinning) Close();
    }

    private void GivePrize()
    {
        if (prizeGiven) return;
        prizeGiven = true;
        var prize = spinWheelItems[selectedItem];
        Prize.Grant(World, prize.type, prize.amount);
    }

    /// <summary>A spin paid for is never lost: leaving or closing the game mid-turn still gives its prize.</summary>
    private void GiveUnfinishedPrize()
    {
        if (isSpinning) GivePrize();
    }
}

/// <summary>Shows the prize the wheel gave.</summary>
public class SpinWheelPrizePopup : Popup
{
    public const string TemplateName = "Popups/SpinWheelPrizePopup";

    public Func<DailyBonusType, Sprite?> sprites = _ => null;
    public Image? image;
    public Label? text;

    public void Show(DailyBonusType type, int amount)
    {
        if (image is not null) image.Sprite = sprites(type);
        if (text is not null) text.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnButtonPressed() => Close();
}
