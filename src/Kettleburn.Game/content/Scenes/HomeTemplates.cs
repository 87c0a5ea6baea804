/*
 * Builds the home scene and its three popups, and holds the set-up shared by menu scenes and the
 * lookup of prize pictures. Register files the popup builders in a template library; BuildScene
 * runs SceneSetup.Prepare, gets the scene component and its control layer from MenuScene, and
 * fills that layer with buttons that call HomeScene's methods. Each popup builder frames the
 * object it is given, adds the popup component and stores in it the controls the popup works with.
 * The settings popup takes both its height and its rows from ExtraSwitches, so the two grow
 * together.
 */
using System.Globalization;
using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Content;

/// <summary>The home screen and its popups: the daily bonus, the settings and the reset's confirmation.</summary>
public static class HomeTemplates
{
    /// <summary>
    /// Further switches of the settings popup, one row each, in this order. A new setting is one more
    /// entry here: its control name, caption, preference key, default and what to do once saved.
    /// </summary>
    public static readonly SettingSwitch[] ExtraSwitches =
    [
        new("HighContrastSwitch", "High-contrast candies", CandyContrast.PreferenceKey, 0, CandyContrast.Set),
        // Acts once as it is saved: every help shows again, and the switch is off the next time.
        new("HelpAgainSwitch", "Show all help again", PreferenceKeys.HelpAgain, 0, (world, on) =>
        {
            if (on) Kettleburn.Game.Help.FirstTimeHelp.ShowAllAgain(world.Preferences);
            // Deleted whether the switch was on or off, so the next read falls back to the default
            // of 0. This holds only while the callback runs after the value has been saved.
            world.Preferences.DeleteKey(PreferenceKeys.HelpAgain);
        }),
    ];

    /// <summary>
    /// The step from one row to the next; a row's controls are 56 high, which leaves 6 between
    /// rows. The panel's height uses the same number, so both change together.
    /// </summary>
    public const float SwitchRowHeight = 62;

    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    public static void Register(TemplateLibrary library)
    {
        // One name stands for all three, which are registered together. Registering the daily
        // bonus elsewhere first would leave the other two out.
        if (library.Has(DailyBonusPopup.TemplateName)) return;
        library.Register(DailyBonusPopup.TemplateName, BuildDailyBonusPopup);
        library.Register(SettingsPopup.TemplateName, BuildSettingsPopup);
        library.Register(ResetProgressPopup.TemplateName, BuildResetProgressPopup);
    }

    public static void RegisterScene(World world) => world.Scenes.Register(HomeScene.SceneName, w => BuildScene(w));

    public static HomeScene BuildScene(World world)
    {
        SceneSetup.Prepare(world);
        var (scene, ui) = SceneSetup.MenuScene<HomeScene>(world, HomeScene.SceneName, "HomeCanvas");

        var logo = UiKit.Picture(ui, "Logo", "Home/Logo", Top, new Vector2(0, -110), new Vector2(440, 190));
        UiKit.Text(logo.Transform, "Name", "Kettleburn", 72, Centre, new Vector2(0, 8), new Vector2(380, 96), UiKit.Cream, outline: true);
        UiKit.Text(ui, "Tagline", "Sweet puzzles in the valley", 30, Top, new Vector2(0, -306), new Vector2(460, 40), UiKit.Ink);

        var girl = UiKit.Picture(ui, "Avatar", "Ui/AvatarGirl", Centre, new Vector2(0, 20), new Vector2(170, 170));
        girl.GameObject.AddComponent<Animator>(a => { a.Controller = Bobbing; a.DrivesTransform = true; });
        scene.avatarImage = girl;
        scene.girlAvatarSprite = SpriteLibrary.Find("Ui/AvatarGirl");
        scene.boyAvatarSprite = SpriteLibrary.Find("Ui/AvatarBoy");
        // Created without a click action, since the transition is a component on this button's own
        // object; its handler is attached once it exists.
        var play = UiKit.Button(ui, "HomePlayButton", "Play", Centre, new Vector2(0, -150), new Vector2(320, 116), null, "Ui/ButtonGreen", 56);
        var transition = play.GameObject.AddComponent<SceneTransition>();
        transition.scene = PopupTemplates.LevelMapScene;
        play.onClick += transition.PerformTransition;

        // The stores sit at the top corners, the switches in a row at the foot.
        var coins = UiKit.IconButton(ui, "HomeCoinsButton", "Ui/Coin", new Vector2(1, 1), new Vector2(-18, -18), 84, scene.OnStoreButtonPressed);
        Badge(coins.Transform, "+");
        var lives = UiKit.IconButton(ui, "HomeLivesButton", "Ui/Heart", new Vector2(0, 1), new Vector2(18, -18), 84, scene.OnLifeButtonPressed);
        Badge(lives.Transform, "+");

        var row = UiKit.Node(ui, "Buttons").Place(Bottom, new Vector2(0, 96), new Vector2(480, 100)).Transform;
        // The anchors 0.125, 0.375, 0.625 and 0.875 are the middles of four equal quarters of the
        // row. With the pivot centred, the buttons stand at 60, 180, 300 and 420 of 480, with 28
        // between them.
        UiKit.IconButton(row, "SettingsButton", "Ui/Gear", new Vector2(0.125f, 0.5f), Vector2.Zero, 92, scene.OnSettingsButtonPressed).Rect().Pivot = Centre;
        scene.soundButton = Switch(row, "SoundButton", "Home/SoundOn", "Home/SoundOff", 0.375f, scene.OnSoundButtonPressed);
        scene.musicButton = Switch(row, "MusicButton", "Home/MusicOn", "Home/MusicOff", 0.625f, scene.OnMusicButtonPressed);
        var account = UiKit.IconButton(row, "AccountButton", "Home/Account", new Vector2(0.875f, 0.5f), Vector2.Zero, 92, scene.OnAccountButtonPressed);
        account.Rect().Pivot = Centre;
        scene.accountButton = account.GameObject;
        scene.VersionText = UiKit.Text(ui, "VersionText", "", 20, Bottom, new Vector2(0, 20), new Vector2(300, 28), UiKit.Ink);
        return scene;
    }

    /// <summary>A gentle up-and-down, for pictures that should feel alive.</summary>
    public static readonly AnimatorController Bobbing = new AnimatorController("Bob")
        .Add(AnimationState.Keyframes("Bob", true, null, Ease.InOutSine,
            (0f, Pose.Identity), (1.2f, Pose.Identity with { Scale = new Vector2(1.04f, 0.98f) }), (2.4f, Pose.Identity)));

    private static void Badge(Transform button, string text)
    {
        var badge = UiKit.Picture(button, "Plus", "Ui/Play", new Vector2(1, 0), new Vector2(6, -6), new Vector2(38, 38));
        badge.Sprite = SpriteLibrary.Find("Ui/Plus") ?? badge.Sprite;
        // The text is needed only when there is no plus picture: then the badge keeps its first
        // picture and the sign is written over it.
        if (SpriteLibrary.Has("Ui/Plus")) return;
        UiKit.Text(badge.Transform, "Sign", text, 30, Centre, new Vector2(0, 2), new Vector2(36, 36), UiKit.Cream, outline: true);
    }

    private static AnimatedButton Switch(Transform row, string name, string on, string off, float x, Action onClick)
    {
        var button = UiKit.IconButton(row, name, on, new Vector2(x, 0.5f), Vector2.Zero, 92, onClick);
        button.Rect().Pivot = Centre;
        // The button starts with the on picture whatever the player's setting is; the swapper
        // holds both pictures so that the scene can show the real state.
        var swapper = button.GameObject.AddComponent<SpriteSwapper>();
        swapper.image = button.GetComponent<Image>();
        swapper.enabledSprite = SpriteLibrary.Find(on);
        swapper.disabledSprite = SpriteLibrary.Find(off);
        return button;
    }

    private static void BuildDailyBonusPopup(GameObject o)
    {
        var panel = PopupTemplates.Frame(o, new Vector2(510, 660), "Daily bonus");
        var popup = o.AddComponent<DailyBonusPopup>();
        PopupTemplates.Body(panel, "Text", "Come back every day for a sweeter prize!", -78, 28, 440, 70).Alignment = TextAlign.Center;
        var grid = UiKit.Node(panel, "Days").Place(Top, new Vector2(0, -160), new Vector2(470, 320)).Transform;
        for (var i = 0; i < 7; i++)
        {
            // Four days above, three below, each row centred.
            var (rowIndex, col, inRow) = i < 4 ? (0, i, 4) : (1, i - 4, 3);
            // Measured from the row's middle: the upper row gets -171, -57, 57 and 171, the lower
            // -114, 0 and 114. Tiles are 106 wide, so 8 stay free between neighbours.
            var x = (col - (inRow - 1) / 2f) * 114;
            var y = -rowIndex * 160;
            // Added in day order, so index 0 is day 1.
            popup.items.Add(DayWidget(grid, i, new Vector2(x, y)));
        }
        UiKit.Button(panel, "CollectButton", "Collect", Bottom, new Vector2(0, 40), new Vector2(280, 96), popup.OnButtonPressed, "Ui/ButtonGreen", 42);
    }

    private static DailyBonusWidget DayWidget(Transform grid, int day, Vector2 at)
    {
        var tile = UiKit.Node(grid, "Day" + (day + 1).ToString(CultureInfo.InvariantCulture)).Place(Top, at, new Vector2(106, 138));
        var widget = tile.AddComponent<DailyBonusWidget>();
        // Made before the background and larger than it (170 square against 106 by 138), so it can
        // show around the tile's edges.
        var glow = UiKit.Picture(tile.Transform, "Glow", "Home/Glow", Centre, Vector2.Zero, new Vector2(170, 170));
        widget.todayGlow = glow.GameObject;
        glow.GameObject.AddComponent<Animator>(a => { a.Controller = Pulse; a.DrivesTransform = true; });
        widget.bgImage = UiKit.Picture(tile.Transform, "Background", "Home/DayInactive", Centre, Vector2.Zero, new Vector2(106, 138));
        widget.activeBgSprite = SpriteLibrary.Find("Home/DayActive");
        widget.inactiveBgSprite = SpriteLibrary.Find("Home/DayInactive");
        UiKit.Text(tile.Transform, "Label", "Day " + (day + 1).ToString(CultureInfo.InvariantCulture), 22, Top, new Vector2(0, -8), new Vector2(96, 28), UiKit.Ink);
        widget.itemImage = UiKit.Picture(tile.Transform, "Item", "Ui/Coin", Centre, new Vector2(0, 2), new Vector2(62, 62));
        // The lookup itself is handed over, not a picture, so the widget can ask for the sprite of
        // whichever prize type it is given.
        widget.itemSprites = PrizePictures.Of;
        widget.amountText = UiKit.Text(tile.Transform, "Amount", "x0", 26, Bottom, new Vector2(0, 10), new Vector2(96, 32), UiKit.Cream, outline: true);
        widget.tickImage = UiKit.Picture(tile.Transform, "Tick", "Ui/Tick", new Vector2(1, 0), new Vector2(10, -8), new Vector2(44, 44));
        return widget;
    }

    /// <summary>A slow swell for the glow behind today's prize.</summary>
    public static readonly AnimatorController Pulse = new AnimatorController("Pulse")
        .Add(AnimationState.Keyframes("Pulse", true, null, Ease.InOutSine,
            (0f, Pose.Scaled(0.9f)), (0.8f, Pose.Scaled(1.08f)), (1.6f, Pose.Scaled(0.9f))));

    // One more row per setting; with its ribbon, which stands 77 above the panel, it must still fit 960 high.
    public static Vector2 SettingsPanelSize => new(520, 488 + (2 + ExtraSwitches.Length) * SwitchRowHeight);

    private const float SwitchCaptionSize = 26;
    private const float SwitchWidth = 108;
    private const float KnobSize = 50;

    private static void BuildSettingsPopup(GameObject o)
    {
        // With two extra switches the panel is 488 + 4 * 62 = 736 high, or 813 with its ribbon.
        // Four extras give 937, still within 960; a fifth would give 999.
        var panel = PopupTemplates.Frame(o, SettingsPanelSize, "Settings");
        var popup = o.AddComponent<SettingsPopup>();
        PopupTemplates.CloseButton(panel, popup.OnCloseButtonPressed);

        UiKit.Text(panel, "AvatarLabel", "Your avatar", 30, Top, new Vector2(0, -66), new Vector2(400, 38));
        var group = UiKit.Node(panel, "Avatars").Place(Top, new Vector2(0, -108), new Vector2(300, 134));
        popup.avatarToggleGroup = group.AddComponent<ToggleGroup>();
        // The girl is added first, so she is index 0 in the list and the boy index 1.
        popup.avatarToggles.Add(AvatarToggle(group.Transform, popup.avatarToggleGroup, "GirlAvatarToggle", "Ui/AvatarGirl", -76));
        popup.avatarToggles.Add(AvatarToggle(group.Transform, popup.avatarToggleGroup, "BoyAvatarToggle", "Ui/AvatarBoy", 76));

        // Runs down the panel: each later row lowers y inside the call and uses the lowered value.
        // Sound is at -258, music at -320 and the two extras at -382 and -444.
        var y = -258f;
        popup.soundSlider = SwitchRow(panel, "SoundSlider", "Sound", y);
        popup.musicSlider = SwitchRow(panel, "MusicSlider", "Music", y -= SwitchRowHeight);
        // Each slider is stored beside its setting, so the popup can tell which preference it
        // belongs to.
        foreach (var setting in ExtraSwitches)
            popup.switches.Add((setting, SwitchRow(panel, setting.Name, setting.Caption, y -= SwitchRowHeight)));

        // Help and about flank the reset, one row for the three, so the popup stays short.
        var footer = y - SwitchRowHeight - 8;
        var help = UiKit.IconButton(panel, "HelpButton", "Home/Help", Top, new Vector2(-186, footer), 76, popup.OnHelpButtonPressed);
        // With the pivot at the top, footer is the icon's upper edge rather than its middle.
        help.Rect().Pivot = Top;
        var info = UiKit.IconButton(panel, "InfoButton", "Home/Info", Top, new Vector2(186, footer), 76, popup.OnInfoButtonPressed);
        info.Rect().Pivot = Top;
        var reset = UiKit.Button(panel, "ResetProgressButton", "Reset progress", Top, new Vector2(0, footer), new Vector2(264, 76),
            popup.OnResetProgressButtonPressed, "Ui/ButtonRed", 30);
        popup.resetProgressButton = reset;
        popup.resetProgressImage = reset.GetComponent<Image>();
        // Falls back to the ordinary button picture when no grey one is found.
        popup.resetProgressDisabledSprite = SpriteLibrary.Find("Ui/ButtonGrey") ?? SpriteLibrary.Find("Ui/Button");
        UiKit.Button(panel, "SaveButton", "Save", Bottom, new Vector2(0, 34), new Vector2(280, 90), popup.OnSaveButtonPressed, "Ui/ButtonGreen", 42);
    }

    private static Toggle AvatarToggle(Transform group, ToggleGroup toggleGroup, string name, string sprite, float x)
    {
        var portrait = UiKit.Picture(group, name, sprite, Centre, new Vector2(x, 0), new Vector2(116, 116));
        // The toggle sits on the portrait's own object, so the picture has to receive the taps.
        portrait.RaycastTarget = true;
        var ring = UiKit.Picture(portrait.Transform, "Chosen", "Home/Ring", Centre, Vector2.Zero, new Vector2(134, 134));
        // A child of the ring, which is the toggle's checkmark, so the tick belongs to the chosen
        // mark and not to the portrait.
        UiKit.Picture(ring.Transform, "Tick", "Ui/Tick", new Vector2(1, 0), new Vector2(0, 0), new Vector2(44, 44));
        var toggle = portrait.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = ring;
        toggle.Group = toggleGroup;
        return toggle;
    }

    /// <summary>
    /// A caption and an on/off slider; a tap on the slider flips it. Every row is built here alike, so
    /// captions share one size (the longest still fits its box) and the switches line up on the right.
    /// </summary>
    private static Slider SwitchRow(Transform panel, string name, string caption, float y)
    {
        // Half the panel less a margin of 34: 260 - 34 = 226. The caption then gets 452 - 108 - 14
        // = 330 and runs from -226 to 104; the switch runs from 118 to 226, leaving the gap of 14.
        var inner = SettingsPanelSize.X / 2 - 34;
        var captionWidth = 2 * inner - SwitchWidth - 14;
        UiKit.Text(panel, name + "Label", caption, SwitchCaptionSize, Top, new Vector2(-inner + captionWidth / 2, y), new Vector2(captionWidth, 56),
            UiKit.Ink, TextAlign.Left);
        var obj = UiKit.Node(panel, name).Place(Top, new Vector2(inner - SwitchWidth / 2, y), new Vector2(SwitchWidth, 56));
        var flip = obj.AddComponent<OnOffSlider>();
        var track = UiKit.Picture(obj.Transform, "Track", "Ui/ProgressBack", Centre, Vector2.Zero, new Vector2(SwitchWidth, KnobSize));
        track.Type = ImageType.Sliced;
        // Half the knob size, which is also the track's height, so the ends form full half
        // circles.
        track.SliceBorder = KnobSize / 2;
        track.RaycastTarget = true;
        // Starts with no width at the track's left end and is given to the slider as its FillRect.
        // The picture inside stretches to this node, so it follows any size the slider sets.
        var fillArea = UiKit.Node(obj.Transform, "Fill").Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, KnobSize));
        fillArea.Rect().AnchorMax = new Vector2(0, 0.5f);
        var fill = UiKit.Picture(fillArea.Transform, "Image", "Ui/ProgressFill", Centre, Vector2.Zero);
        fill.Rect().Stretch();
        fill.Type = ImageType.Sliced;
        fill.SliceBorder = KnobSize / 2;
        // The knob runs between the track's round ends, so on and off take the same room in the row.
        var travel = UiKit.Node(obj.Transform, "Travel").Place(Centre, Vector2.Zero, new Vector2(SwitchWidth - KnobSize, KnobSize));
        var handle = UiKit.Picture(travel.Transform, "Handle", "Home/Knob", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(KnobSize + 4, KnobSize + 4));
        // Puts the knob's middle, not its edge, on the ends of the travel. That node is 58 wide,
        // so the middle moves between -29 and 29, and the 54-wide knob reaches 2 beyond the track
        // on either side.
        handle.Rect().Pivot = Centre;
        var slider = obj.AddComponent<Slider>(s =>
        {
            s.MinValue = 0;
            s.MaxValue = 1;
            // With a range of 0 to 1, whole numbers leave only off and on.
            s.WholeNumbers = true;
            s.FillRect = fillArea.Rect();
            s.HandleRect = handle.Rect();
        });
        // The flipper was added before the slider existed, so the two are joined only now.
        flip.slider = slider;
        return slider;
    }

    private static void BuildResetProgressPopup(GameObject o)
    {
        var panel = PopupTemplates.Frame(o, new Vector2(470, 440), "Reset progress?");
        var popup = o.AddComponent<ResetProgressPopup>();
        // Closing counts as cancelling; only the red button leads to the deletion.
        PopupTemplates.CloseButton(panel, popup.OnCancelButtonPressed);
        PopupTemplates.Body(panel, "Text", "Every level, star, coin and booster you have will be deleted. This cannot be undone.", -84, 28, 410, 140)
            .Alignment = TextAlign.Center;
        UiKit.Button(panel, "ResetCancelButton", "Keep playing", Bottom, new Vector2(0, 130), new Vector2(300, 84), popup.OnCancelButtonPressed, "Ui/ButtonGreen", 32);
        UiKit.Button(panel, "ResetConfirmButton", "Delete all", Bottom, new Vector2(0, 36), new Vector2(240, 76), popup.OnConfirmButtonPressed, "Ui/ButtonRed", 30);
    }
}

/// <summary>What every menu scene needs before it is built: the root, the templates and the sound.</summary>
public static class SceneSetup
{
    public static PuzzleMatchManager Prepare(World world)
    {
        // Safe order for the steps below: the templates are registered before the sound objects
        // are instantiated by name.
        var root = PuzzleMatchManager.Ensure(world);
        BoardHarness.RegisterTemplates(world.Templates);
        HomeTemplates.Register(world.Templates);
        // Created only when the world has none, so entering one menu scene after another does not
        // stack up players; the music below follows the same rule.
        if (SoundManager.Current(world) is null) world.Instantiate(SoundTemplates.SoundManagerName);
        if (BackgroundMusic.Current(world) is null) world.Instantiate(SoundTemplates.BackgroundMusicName);
        return root;
    }

    /// <summary>
    /// A menu scene's object with its component, the camera at rest, the backdrop, a control layer for the
    /// screen and the popup layer above it; gives the scene and its control layer.
    /// </summary>
    public static (T Scene, Transform Layer) MenuScene<T>(World world, string sceneName, string layerName) where T : BaseScene, new()
    {
        var config = PuzzleMatchManager.Ensure(world).gameConfig;
        var sceneObject = world.CreateObject(sceneName);
        var scene = sceneObject.AddComponent<T>();
        // The camera belongs to the world and outlasts a scene. BoardFrame moves and zooms it
        // during play, so a menu must put it back; size 5 gives a view 10 units high.
        world.Camera.Position = Vector2.Zero;
        world.Camera.OrthographicSize = 5;
        world.CreateObject("Background", sceneObject.Transform).AddComponent<SceneBackground>();
        var layer = UiKit.Layer(world, layerName, 0, config);
        layer.Transform.SetParent(sceneObject.Transform, false);
        var popups = UiKit.Layer(world, "Canvas", 10, config);
        popups.Transform.SetParent(sceneObject.Transform, false);
        // Popups get the layer of order 10, above the controls at 0, while the caller receives
        // only the control layer.
        scene.canvas = popups.Transform;
        return (scene, layer.Transform);
    }
}

/// <summary>The picture of each prize kind (coins come in heaps that grow with the kind).</summary>
public static class PrizePictures
{
    /// <summary>
    /// Gives null when the library finds no sprite under the chosen name.
    /// </summary>
    public static Sprite? Of(DailyBonusType type) => SpriteLibrary.Find(NameOf(type));

    /// <summary>
    /// The arms are tried in order. A coin kind with value 3 gives "Ui/Coins3" if that picture
    /// exists, otherwise the second arm gives the single coin. Both arms need the coin kinds to be
    /// the lowest enum values, as anything up to Coins6 counts as coins. The last arm also takes
    /// every value not named above it, so a new prize kind shows the colour bomb until it gets its
    /// own arm.
    /// </summary>
    public static string NameOf(DailyBonusType type) => type switch
    {
        <= DailyBonusType.Coins6 when SpriteLibrary.Has("Ui/Coins" + ((int)type).ToString(CultureInfo.InvariantCulture)) =>
            "Ui/Coins" + ((int)type).ToString(CultureInfo.InvariantCulture),
        <= DailyBonusType.Coins6 => "Ui/Coin",
        DailyBonusType.Lives => "Ui/Heart",
        DailyBonusType.Lollipop => "Ui/BoosterLollipop",
        DailyBonusType.Bomb => "Ui/BoosterBomb",
        DailyBonusType.Switch => "Ui/BoosterSwitch",
        _ => "Ui/BoosterColorBomb",
    };
}
