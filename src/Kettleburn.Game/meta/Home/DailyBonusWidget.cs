using System.Globalization;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.UI;

/// <summary>One day of the daily bonus: its prize, and a tick once the day has been reached.</summary>
public class DailyBonusWidget : Component
{
    public Func<DailyBonusType, Sprite?> itemSprites = _ => null;
    public Image? itemImage;
    public Image? bgImage;
    public Sprite? activeBgSprite;
    public Sprite? inactiveBgSprite;
    public Image? tickImage;
    public Label? amountText;

    /// <summary>Lit on the day being given now.</summary>
    public GameObject? todayGlow;

    public DailyBonusType Type { get; private set; }
    public bool Active { get; private set; }

    public void SetInfo(DailyBonusType type, int amount, bool active)
    {
        Type = type;
        Active = active;
        if (itemImage is not null) itemImage.Sprite = itemSprites(type);
        if (amountText is not null) amountText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", amount);
        if (bgImage is not null) bgImage.Sprite = active ? activeBgSprite : inactiveBgSprite;
        tickImage?.GameObject.SetActive(active);
    }

    public void SetToday(bool today) => todayGlow?.SetActive(today);
}
