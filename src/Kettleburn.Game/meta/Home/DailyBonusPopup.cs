using Kettleburn.Core;
using Kettleburn.Game.Common;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Popups;

/// <summary>Today's prize of the seven-day cycle, with the days before it ticked.</summary>
public class DailyBonusPopup : Popup
{
    public const string TemplateName = "Popups/DailyBonusPopup";

    public List<DailyBonusWidget> items = new();
    public DailyBonusType currentType;
    public int currentAmount;

    private bool collected;

    public bool Collected => collected;

    public void SetInfo(int day)
    {
        var prizes = DailyBonus.Items;
        for (var i = 0; i < items.Count && i < prizes.Count; i++)
        {
            items[i].SetInfo(prizes[i].type, prizes[i].amount, i <= day);
            items[i].SetToday(i == day);
        }
        if (day < 0 || day >= prizes.Count) return;
        currentType = prizes[day].type;
        currentAmount = prizes[day].amount;
    }

    protected override void Start()
    {
        base.Start();
        World.Application.Quitting += Collect;
    }

    protected override void OnDestroy() => World.Application.Quitting -= Collect;

    public void OnButtonPressed()
    {
        Collect();
        SoundManager.Current(World)?.PlaySound("CoinsPopButton");
        Close();
    }

    /// <summary>
    /// The day moves on when the popup shows, so a prize shown and not yet collected is given anyway
    /// when the game closes: otherwise that day's prize would be lost for good.
    /// </summary>
    private void Collect()
    {
        if (collected) return;
        collected = true;
        Prize.Grant(World, currentType, currentAmount);
    }
}
