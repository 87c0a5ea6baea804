/*
 * Builds the coin store, the lives store, the payment sheet and the coin and lives bars of a map.
 * The popups are registered as templates, with the coin pack row first because the coin store
 * keeps that template to create its rows from. The bars are not templates: a scene calls CoinsBar
 * or LivesBar, which build on BarButton, attach the bar component and return it. Components
 * receive references to the labels, images and sprites they update, while prices, balances and
 * lives are filled in by them and not here.
 */
using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Popups;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Content;

/// <summary>The look of the coin and lives stores, the store's payment sheet and the two map bars.</summary>
public static class StoreTemplates
{
    public const string IapRowTemplate = "Ui/IapRow";
    /// <summary>
    /// Together with RowSpacing this leaves a gap of 102 - 96 = 6 between rows.
    /// </summary>
    public const float RowHeight = 96;
    public const float RowSpacing = 102;

    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 Left = new(0, 0.5f);
    private static readonly Vector2 Right = new(1, 0.5f);

    /// <summary>
    /// Makes no check for earlier registration, so the caller has to see that it runs once per
    /// library; PopupTemplates.Register does so with its own check.
    /// </summary>
    public static void Register(TemplateLibrary library)
    {
        // Registered before the coin store, whose builder captures the returned template.
        var row = library.Register(IapRowTemplate, BuildIapRow);
        library.Register(BuyCoinsPopup.TemplateName, o => BuildCoinStore(o, row));
        library.Register(BuyLivesPopup.TemplateName, BuildLivesStore);
        library.Register(StoreConfirmPopup.TemplateName, BuildConfirmSheet);
    }

    /// <summary>
    /// Adds a particle effect on a node of its own, with a burst of 16. Each effect gets a new
    /// settings object, so changing one leaves the others alone.
    /// </summary>
    private static ParticleEffect Sparkle(Transform parent, string name, string sprite = "Fx/Star") =>
        UiKit.Node(parent, name).AddComponent<ParticleEffect>(p => p.Settings = new ParticleEmitterSettings { SpriteName = sprite, Burst = 16 });

    /// <summary>A coin and the balance beside it, in the top left corner of a store.</summary>
    private static Label Balance(Transform panel, Transform? under = null)
    {
        // Goes directly on the panel unless another parent is given. The node's name matters: the
        // coin store finds it again as Coins to attach its particles.
        var coins = UiKit.Node(under ?? panel, "Coins").Place(new Vector2(0, 1), new Vector2(28, -62), new Vector2(170, 44));
        UiKit.Picture(coins.Transform, "CoinIcon", "Ui/Coin", Left, Vector2.Zero, new Vector2(40, 40));
        return UiKit.Text(coins.Transform, "Balance", "0", 28, Left, new Vector2(46, 0), new Vector2(124, 40), UiKit.Ink, TextAlign.Left);
    }

    private static void BuildCoinStore(GameObject o, Template row)
    {
        var panel = PopupTemplates.Frame(o, new Vector2(510, 850), "Coins");
        var popup = o.AddComponent<BuyCoinsPopup>();
        PopupTemplates.CloseButton(panel, popup.OnCloseButtonPressed);
        popup.numCoinsText = Balance(panel);
        // Room for six rows: 6 * 102 = 612, ending 118 + 612 = 730 below the top of the 850 high
        // panel. The lives button begins 744 below it, so a seventh row would run into that
        // button.
        var packs = UiKit.Node(panel, "Packs").Place(Top, new Vector2(0, -118), new Vector2(470, 6 * RowSpacing));
        // The rows are not built here. The popup gets the parent, the row template and the
        // distance between rows, and adds the packs itself.
        popup.rowSpacing = RowSpacing;
        popup.iapItemsParent = packs.Transform;
        popup.iapRowTemplate = row;
        var lives = UiKit.Button(panel, "LivesStoreButton", "", Bottom, new Vector2(0, 30), new Vector2(250, 76), popup.OnLifeStoreButtonPressed, "Ui/ButtonRed");
        UiKit.Picture(lives.Transform, "Heart", "Ui/Heart", Left, new Vector2(26, 2), new Vector2(46, 46));
        UiKit.Text(lives.Transform, "Caption", "Lives", 32, Left, new Vector2(84, 4), new Vector2(140, 50), UiKit.ButtonText, TextAlign.Left, outline: true);
        // Looks for a direct child of the panel, so it works only after Balance has run with no
        // other parent; otherwise Find gives null and building throws.
        popup.coinsParticles = Sparkle(panel.Find("Coins")!, "CoinsParticles");
    }

    /// <summary>
    /// Builds one coin pack row. The root carries the sliced background itself, and the IapRow
    /// component is added before the controls so that they can be stored in it and the buy button
    /// can call it.
    /// </summary>
    private static void BuildIapRow(GameObject o)
    {
        o.AddComponent<RectTransform>();
        o.Place(Top, Vector2.Zero, new Vector2(470, RowHeight));
        var band = o.AddComponent<Image>();
        band.Sprite = SpriteLibrary.Find("Ui/Row");
        band.Type = ImageType.Sliced;
        band.SliceBorder = 40;
        var row = o.AddComponent<IapRow>();
        // Loads one picture per entry of PileSizes, named by index from Ui/Coins0. The list order
        // is the order of the piles, and a new size needs a picture with the next number.
        for (var i = 0; i < StoreArt.PileSizes.Length; i++) row.coinIcons.Add(SpriteLibrary.Find("Ui/Coins" + i));
        // Given no size, since the piles differ. The central pivot set below keeps each one
        // centred 58 from the row's left edge, however large it is.
        row.coinsImage = UiKit.Picture(o.Transform, "CoinsImage", "Ui/Coins0", new Vector2(0, 0.5f), new Vector2(58, 0));
        row.coinsImage.Rect().Pivot = Centre;
        row.numCoinsText = UiKit.Text(o.Transform, "NumCoins", "0", 36, Left, new Vector2(118, 2), new Vector2(160, 48), UiKit.Gold, TextAlign.Left, outline: true);

        // The label is a child of the pill and the pill is stored as an object, so hiding the pill
        // for a pack without a discount hides its text too.
        row.discount = Pill(o.Transform, "Discount", "Ui/ButtonRed", Left, new Vector2(6, 30), new Vector2(76, 32)).GameObject;
        row.discountText = UiKit.Text(row.discount.Transform, "Text", "0%", 22, Centre, new Vector2(0, 2), new Vector2(64, 28), UiKit.ButtonText, outline: true);

        // Both badges take the same place and are active after building, so at most one can be
        // read at a time. The row component holds both in order to hide them.
        row.mostPopular = Badge(o.Transform, "MostPopular", "Most popular", "Ui/ButtonRed");
        row.bestValue = Badge(o.Transform, "BestValue", "Best value", "Ui/Button");

        var buy = UiKit.Button(o.Transform, "BuyPack", "", Right, new Vector2(-14, 0), new Vector2(150, 70), row.OnPurchaseButtonPressed);
        row.purchaseButton = buy;
        row.priceText = UiKit.Text(buy.Transform, "Price", "Buy", 30, Centre, new Vector2(0, 4), new Vector2(130, 50), UiKit.ButtonText, outline: true);
    }

    /// <summary>A ribbon over the row's top edge, between the coins and the price.</summary>
    private static GameObject Badge(Transform row, string name, string text, string sprite)
    {
        // Rises 16 above the row's top edge. As rows are only 6 apart, it covers the lowest 10 of
        // the row above.
        var badge = Pill(row, name, sprite, new Vector2(0.5f, 1), new Vector2(40, 16), new Vector2(160, 34));
        UiKit.Text(badge.Transform, "Text", text, 22, Centre, new Vector2(0, 2), new Vector2(144, 28), UiKit.ButtonText, outline: true);
        return badge.GameObject;
    }

    /// <summary>A small glossy pill: the whole button picture squeezed into it, rounded ends and all.</summary>
    private static Image Pill(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var pill = UiKit.Picture(parent, name, sprite, anchor, position, size);
        pill.Type = ImageType.Sliced;
        // Sliced mode has to be on for this border to count; the margin comes from the button art,
        // so it follows if that picture's ends change.
        pill.SliceBorder = UiArt.ButtonSliceMargin;
        return pill;
    }

    private static void BuildLivesStore(GameObject o)
    {
        var panel = PopupTemplates.Frame(o, new Vector2(480, 600), "Lives");
        var popup = o.AddComponent<BuyLivesPopup>();
        PopupTemplates.CloseButton(panel, popup.OnCloseButtonPressed);
        popup.lifeSprite = SpriteLibrary.Find("Ui/Heart");
        popup.emptyLifeSprite = SpriteLibrary.Find("Ui/HeartEmpty");

        // The balance is a way into the coin store, for a player short of coins for the refill.
        var store = UiKit.Button(panel, "StoreButton", "", new Vector2(0, 1), new Vector2(22, -56), new Vector2(190, 56), popup.OnStoreButtonPressed, "Ui/Button");
        // Replaces the border the button was made with, since this one is only 56 high. It relies
        // on UiKit.Button putting the Image on the button's own object.
        store.GetComponent<Image>()!.SliceBorder = UiArt.ButtonSliceMargin;
        UiKit.Picture(store.Transform, "CoinIcon", "Ui/Coin", Left, new Vector2(10, 2), new Vector2(38, 38));
        popup.numCoinsText = UiKit.Text(store.Transform, "Balance", "0", 26, Left, new Vector2(52, 4), new Vector2(90, 40), UiKit.ButtonText, TextAlign.Left, outline: true);
        UiKit.Text(store.Transform, "Plus", "+", 36, Right, new Vector2(-14, 4), new Vector2(30, 44), UiKit.Gold, outline: true);

        var hearts = UiKit.Node(panel, "Hearts").Place(Top, new Vector2(0, -138), new Vector2(420, 80));
        // Five hearts centred on the row: i - 2 runs from -2 to 2, giving offsets of -160, -80, 0,
        // 80 and 160. At 72 wide they stand 8 apart. They are added in order from the left, so the
        // index in lifeImages is the place of the heart, and each starts empty.
        for (var i = 0; i < 5; i++)
            popup.lifeImages.Add(UiKit.Picture(hearts.Transform, "Life" + i, "Ui/HeartEmpty", new Vector2(0.5f), new Vector2((i - 2) * 80, 0), new Vector2(72, 72)));
        popup.lifeParticles = Sparkle(hearts.Transform, "LifeParticles");

        // Stored as an object apart from the time below it, so the caption can be hidden while
        // that label still shows FullText when no life is missing.
        popup.nextLifeCaption = UiKit.Text(panel, "NextLife", "Next life in", 26, Top, new Vector2(0, -236), new Vector2(380, 34)).GameObject;
        popup.timeToNextLifeText = UiKit.Text(panel, "TimeToNextLife", BuyLivesPopup.FullText, 56, Top, new Vector2(0, -272), new Vector2(380, 70), UiKit.Gold, outline: true);
        PopupTemplates.Body(panel, "Hint", "Refill all your lives at once.", -360, 26, 400, 40);

        var refill = UiKit.Button(panel, "RefillButton", "", Bottom, new Vector2(0, 40), new Vector2(300, 92), popup.OnRefillButtonPressed);
        popup.refillButton = refill;
        // The button's own Image and a grey picture are kept so that the popup can show when a
        // refill cannot be bought; the button and its look are changed separately.
        popup.refillButtonImage = refill.GetComponent<Image>();
        popup.refillButtonDisabledSprite = SpriteLibrary.Find("Ui/ButtonGrey");
        UiKit.Text(refill.Transform, "Caption", "Refill", 34, Left, new Vector2(28, 4), new Vector2(120, 50), UiKit.ButtonText, TextAlign.Left, outline: true);
        UiKit.Picture(refill.Transform, "CoinIcon", "Ui/Coin", Right, new Vector2(-100, 2), new Vector2(44, 44));
        popup.refillCostText = UiKit.Text(refill.Transform, "Cost", "0", 32, Right, new Vector2(-20, 4), new Vector2(76, 50), UiKit.ButtonText, TextAlign.Right, outline: true);
    }

    /// <summary>
    /// Asks the player to confirm a purchase. Product and price start empty and must be set for
    /// each purchase. There is no close button, so the sheet is left only through Cancel or Pay,
    /// and each has its own handler.
    /// </summary>
    private static void BuildConfirmSheet(GameObject o)
    {
        var panel = PopupTemplates.Frame(o, new Vector2(460, 430), "Store");
        var popup = o.AddComponent<StoreConfirmPopup>();
        UiKit.Text(panel, "Question", "Buy", 28, Top, new Vector2(0, -74), new Vector2(400, 36));
        popup.productText = UiKit.Text(panel, "Product", "", 40, Top, new Vector2(0, -112), new Vector2(400, 52), UiKit.Ink);
        popup.priceText = UiKit.Text(panel, "Price", "", 48, Top, new Vector2(0, -168), new Vector2(400, 60), UiKit.Gold, outline: true);
        UiKit.Text(panel, "Note", "A test store: no money is spent.", 20, Top, new Vector2(0, -232), new Vector2(400, 28), UiKit.Ink.WithAlpha(0.7f));
        UiKit.Button(panel, "CancelButton", "Cancel", Bottom, new Vector2(-108, 36), new Vector2(190, 80), popup.OnCancelButtonPressed, "Ui/ButtonRed", 30);
        UiKit.Button(panel, "ConfirmButton", "Pay", Bottom, new Vector2(108, 36), new Vector2(190, 80), popup.OnConfirmButtonPressed);
    }

    /// <summary>The coin balance bar of a map, at <paramref name="position"/> from <paramref name="anchor"/>; pressing it opens the coin store.</summary>
    public static BuyCoinsBar CoinsBar(Transform parent, BaseScene scene, Vector2 anchor, Vector2 position)
    {
        // BarButton returns a button without a handler, because the bar component is added to that
        // same object afterwards. The handler is attached below, once the bar has its scene and
        // label.
        var button = BarButton(parent, "BuyCoinsButton", anchor, position);
        var bar = button.GameObject.AddComponent<BuyCoinsBar>();
        bar.levelScene = scene;
        UiKit.Picture(button.Transform, "CoinIcon", "Ui/Coin", Left, new Vector2(-6, 0), new Vector2(56, 56));
        bar.numCoinsText = UiKit.Text(button.Transform, "Balance", "0", 28, Left, new Vector2(54, 2), new Vector2(100, 40), UiKit.Cream, TextAlign.Left, outline: true);
        Plus(button.Transform);
        button.onClick += bar.OnButtonPressed;
        return bar;
    }

    /// <summary>The lives bar of a map: a heart with the count, the time to the next life, and the way to the lives store.</summary>
    public static BuyLivesBar LivesBar(Transform parent, BaseScene scene, Vector2 anchor, Vector2 position)
    {
        var button = BarButton(parent, "BuyLivesButton", anchor, position);
        var bar = button.GameObject.AddComponent<BuyLivesBar>();
        bar.levelScene = scene;
        bar.enabledLifeSprite = SpriteLibrary.Find("Ui/Heart");
        bar.disabledLifeSprite = SpriteLibrary.Find("Ui/HeartEmpty");
        bar.lifeImage = UiKit.Picture(button.Transform, "Heart", "Ui/Heart", Left, new Vector2(-8, 0), new Vector2(60, 60));
        // A child of the heart, so the count stays on it wherever the heart moves.
        bar.numLivesText = UiKit.Text(bar.lifeImage.Transform, "Count", "0", 28, Centre, new Vector2(0, 2), new Vector2(44, 36), UiKit.ButtonText, outline: true);
        bar.timeToNextLifeText = UiKit.Text(button.Transform, "TimeToNextLife", BuyLivesPopup.FullText, 26, Left, new Vector2(56, 2), new Vector2(96, 40), UiKit.Cream, TextAlign.Left, outline: true);
        // Unlike the coin bar, this one keeps the plus image, with a normal and a grey picture, so
        // that it can show whether pressing it is of use.
        bar.buttonImage = Plus(button.Transform);
        bar.enabledButtonSprite = SpriteLibrary.Find("Ui/Plus");
        bar.disabledButtonSprite = SpriteLibrary.Find("Ui/PlusGrey");
        button.onClick += bar.OnButtonPressed;
        return bar;
    }

    /// <summary>
    /// The shared base of both bars: a sliced track 200 by 52 with the button animation. The Image
    /// and Animator are added before the AnimatedButton, so they are already on the object when it
    /// arrives.
    /// </summary>
    private static AnimatedButton BarButton(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var obj = UiKit.Node(parent, name);
        obj.Place(anchor, position, new Vector2(200, 52));
        var track = obj.AddComponent<Image>();
        track.Sprite = SpriteLibrary.Find("Ui/ProgressBack");
        track.Type = ImageType.Sliced;
        // Half the bar's height of 52, which keeps its ends fully round.
        track.SliceBorder = 26;
        obj.AddComponent<Animator>(a =>
        {
            a.Controller = Animations.Button;
            a.DrivesTransform = true;
        });
        return obj.AddComponent<AnimatedButton>();
    }

    /// <summary>
    /// Sits at the bar's right end and reaches 8 past it. It is a picture and not a button; presses
    /// are handled by the bar as a whole.
    /// </summary>
    private static Image Plus(Transform bar) => UiKit.Picture(bar, "Plus", "Ui/Plus", Right, new Vector2(8, 0), new Vector2(52, 52));
}
