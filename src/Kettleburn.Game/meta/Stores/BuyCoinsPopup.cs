using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Popups;

/// <summary>The coin store: the balance, one row per coin pack, and the way to the lives store.</summary>
public class BuyCoinsPopup : Popup
{
    public const string TemplateName = "Popups/BuyCoinsPopup";

    public Transform? iapItemsParent;
    public Template? iapRowTemplate;
    public Label? numCoinsText;
    public ParticleEffect? coinsParticles;

    /// <summary>Distance between the tops of two rows, the first at the top of <see cref="iapItemsParent"/>.</summary>
    public float rowSpacing = 100;

    /// <summary>The popup this store was opened from and reopens when it closes, if any.</summary>
    public string? returnPopup;

    private CoinsSystem? coins;

    public List<IapRow> Rows { get; } = new();

    protected override void Awake()
    {
        base.Awake();
        var root = PuzzleMatchManager.instance;
        ShowBalance(World.Preferences.GetInt(PreferenceKeys.NumCoins));
        coins = root?.coinsSystem;
        coins?.Subscribe(OnCoinsChanged);
        if (root is null || iapRowTemplate is null || iapItemsParent is null) return;
        for (var i = 0; i < root.gameConfig.iapItems.Count; i++)
        {
            var row = World.Instantiate(iapRowTemplate, iapItemsParent).GetComponent<IapRow>()!;
            row.buyCoinsPopup = this;
            row.GameObject.Rect().AnchoredPosition = new System.Numerics.Vector2(0, -i * rowSpacing);
            row.Fill(root.gameConfig.iapItems[i], i);
            Rows.Add(row);
        }
    }

    protected override void OnDestroy() => coins?.Unsubscribe(OnCoinsChanged);

    /// <summary>Reopens <paramref name="popupName"/> through <paramref name="reopen"/> when this store closes.</summary>
    public void ReturnTo(string popupName, Action reopen)
    {
        returnPopup = popupName;
        onClose += reopen;
    }

    public void OnCoinsChanged(int numCoins)
    {
        ShowBalance(numCoins);
        coinsParticles?.Play();
        SoundManager.Current(World)?.PlaySound("CoinsPopButton");
    }

    public void OnBuyButtonPressed(int numCoins) => coins?.BuyCoins(numCoins);

    public void OnLifeStoreButtonPressed()
    {
        if (parentScene is not { } scene)
        {
            Log.Warning("Cannot find base scene.");
            return;
        }
        // Opened from the lives store, closing already brings that store back: a second one would stack on it.
        var livesReturn = returnPopup == BuyLivesPopup.TemplateName;
        scene.CloseCurrentPopup();
        if (!livesReturn) scene.OpenPopup<BuyLivesPopup>(BuyLivesPopup.TemplateName);
    }

    public void OnCloseButtonPressed() => Close();

    private void ShowBalance(int numCoins)
    {
        if (numCoinsText is not null) numCoinsText.Text = Locale.Thousands(numCoins);
    }
}
