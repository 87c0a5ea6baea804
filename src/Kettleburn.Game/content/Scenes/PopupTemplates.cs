/*
 * Registers the popups used around a level and builds their contents in code. Register first
 * creates the goal element template, then hands it to the builders of popups that list goals, and
 * also calls the store and help registrations. A popup builder starts with Frame, adds its popup
 * component, and then creates controls whose handlers are methods of that component and whose
 * references go into its fields. The builders only lay things out: texts, sprites and alternatives
 * that depend on the game are left to the components. No state is kept here between builds.
 */
using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Content;

/// <summary>The look and layout of every popup around a level, registered by resource name.</summary>
public static class PopupTemplates
{
    public const string GoalElement = "Ui/GoalElement";
    /// <summary>
    /// Scene name that the map button of the end popups and the exit popup's transition lead to.
    /// </summary>
    public const string LevelMapScene = "LevelScene";

    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    public static void Register(TemplateLibrary library)
    {
        // The goals popup stands for the whole set, so a second call leaves before anything is
        // registered twice. StoreTemplates.Register has no such check of its own and relies on
        // this one when called from here.
        if (library.Has(GameScene.GoalsPopup)) return;
        // Has to come first: the lambdas below capture the returned template and pass it to the
        // popups that create goal elements from it.
        var goal = library.Register(GoalElement, BuildGoalElement);
        library.Register(GameScene.GoalsPopup, o => BuildGoalsPopup(o, goal));
        library.Register(GameScene.WinPopupName, o => BuildWinPopup(o, goal));
        library.Register(GameScene.LosePopupName, o => BuildLosePopup(o, goal));
        library.Register(GameScene.ContinuePopupName, BuildContinuePopup);
        library.Register(GameScene.SettingsPopupName, BuildSettingsPopup);
        library.Register(ExitGamePopup.TemplateName, BuildExitPopup);
        library.Register(RegenLevelPopup.TemplateName, BuildRegenPopup);
        library.Register(SpecialCandiesAwardPopup.TemplateName, BuildAwardPopup);
        library.Register(AlertPopup.TemplateName, BuildAlertPopup);
        library.Register(BuyBoostersPopup.TemplateName, BuildBoosterStore);
        StoreTemplates.Register(library);
        library.Register(StartGamePopup.TemplateName, o => BuildStartPopup(o, goal));
        library.Register(AccountPopup.TemplateName, AccountPopupTemplate.Build);
        library.Register(QuitGamePopup.TemplateName, BuildQuitPopup);
        HelpTemplates.Register(library);
    }

    /// <summary>A full-screen popup root with a panel and a title; grows in and shrinks away.</summary>
    internal static Transform Frame(GameObject o, Vector2 size, string title)
    {
        // The root covers the whole screen while the panel has the popup's size. The group is made
        // before the Animator because the Animator's setup takes it as the target for fading.
        o.AddComponent<RectTransform>().Stretch();
        var group = o.AddComponent<CanvasGroup>();
        o.AddComponent<Animator>(a =>
        {
            a.Controller = Animations.Popup;
            a.DrivesTransform = true;
            a.AlphaTarget = group;
        });
        var panel = UiKit.Panel(o.Transform, "Panel", Centre, Vector2.Zero, size).Transform;
        var ribbon = UiKit.Picture(panel, "Ribbon", "Ui/Button", Top, new Vector2(0, 34), new Vector2(size.X * 0.78f, 86));
        ribbon.Type = ImageType.Sliced;
        // Half the ribbon's height of 86, so the top and bottom slices meet in the middle and the
        // ends keep their round shape at any width.
        ribbon.SliceBorder = 43;
        // The path Ribbon/Title under the panel is looked up by the alert and start popups.
        // Renaming either node makes their Find return null, and building those popups then
        // throws.
        UiKit.Text(ribbon.Transform, "Title", title, 44, Centre, new Vector2(0, 3), new Vector2(size.X * 0.7f, 60), UiKit.ButtonText, outline: true);
        return panel;
    }

    /// <summary>
    /// Anchored to the panel's top right corner and raised by 6, so it sticks out a little over the
    /// top edge. The caller decides what closing means, which for some popups is the same handler
    /// as another button.
    /// </summary>
    internal static AnimatedButton CloseButton(Transform panel, Action onClick) =>
        UiKit.IconButton(panel, "CloseButton", "Ui/Close", new Vector2(1, 1), new Vector2(-6, 6), 68, onClick);

    /// <summary>
    /// Puts a wrapping text at y from the panel's top, so y is negative. Wrapping happens within
    /// width, and text needing more than height has to be given a larger one by the caller.
    /// </summary>
    internal static Label Body(Transform panel, string name, string text, float y, float size = 30, float width = 400, float height = 90)
    {
        var label = UiKit.Text(panel, name, text, size, Top, new Vector2(0, y), new Vector2(width, height));
        label.Wrap = true;
        return label;
    }

    /// <summary>
    /// Builds one goal: its picture, the amount left and the marks for its outcome. It is not a
    /// popup and so has no Frame; it gets its own RectTransform before Place sets its position and
    /// size.
    /// </summary>
    private static void BuildGoalElement(GameObject o)
    {
        o.AddComponent<RectTransform>();
        o.Place(Centre, Vector2.Zero, new Vector2(88, 104));
        var element = o.AddComponent<GoalUiElement>();
        element.image = UiKit.Picture(o.Transform, "Image", "Game/RedCandy", Top, new Vector2(0, -4), new Vector2(68, 68));
        element.image.GameObject.AddComponent<Animator>(a => { a.Controller = Animations.Pop; a.DrivesTransform = true; });
        element.amountText = UiKit.Text(o.Transform, "Amount", "0", 30, Bottom, new Vector2(0, 0), new Vector2(88, 34), UiKit.Cream, outline: true);
        element.amountText.GameObject.AddComponent<Animator>(a => { a.Controller = Animations.Pop; a.DrivesTransform = true; });
        element.tickImage = UiKit.Picture(o.Transform, "Tick", "Ui/Tick", Bottom, new Vector2(16, -2), new Vector2(44, 44));
        element.tickImage.GameObject.AddComponent<Animator>(a => { a.Controller = Animations.Pop; a.DrivesTransform = true; });
        // Tick and cross lie at the same spot and both are active after building, so which one is
        // seen is up to the code that holds the element. The cross has no Animator, unlike the
        // tick.
        element.crossImage = UiKit.Picture(o.Transform, "Cross", "Ui/Cross", Bottom, new Vector2(16, -2), new Vector2(40, 40));
    }

    /// <summary>The score panels and the goal row of the goals and start popups.</summary>
    private static (Transform group, GameObject scoreGroup, Label scoreAmount, GameObject scoreOnly, Label scoreOnlyText)
        GoalArea(Transform panel, float y)
    {
        // Two layouts are built over each other: the goal row with a score line under it, and a
        // large score for levels without other goals. With y = -90 the row starts at -90, the
        // score line at -214 and the large score at -100. All are left active; the popup gets
        // references to each so that it can show the one that fits.
        var group = UiKit.Node(panel, "Goals").Place(Top, new Vector2(0, y), new Vector2(420, 110)).Transform;
        var scoreGroup = UiKit.Node(panel, "ScoreGoal").Place(Top, new Vector2(0, y - 124), new Vector2(420, 40));
        UiKit.Text(scoreGroup.Transform, "Label", "Score", 26, new Vector2(0.5f), new Vector2(-70, 0), new Vector2(140, 36));
        var scoreAmount = UiKit.Text(scoreGroup.Transform, "Amount", "0", 30, new Vector2(0.5f), new Vector2(70, 0), new Vector2(160, 36), UiKit.Ink);
        var scoreOnly = UiKit.Node(panel, "ScoreGoalOnly").Place(Top, new Vector2(0, y - 10), new Vector2(420, 120));
        UiKit.Text(scoreOnly.Transform, "Label", "Reach a score of", 28, Top, Vector2.Zero, new Vector2(420, 40));
        var scoreOnlyText = UiKit.Text(scoreOnly.Transform, "Amount", "0", 56, Top, new Vector2(0, -44), new Vector2(420, 70), UiKit.Gold, outline: true);
        return (group, scoreGroup, scoreAmount, scoreOnly, scoreOnlyText);
    }

    /// <summary>
    /// Wires both goal layouts into the popup. Nothing built here can be pressed, so closing it has
    /// to come from code and not from the player.
    /// </summary>
    private static void BuildGoalsPopup(GameObject o, Template goal)
    {
        var panel = Frame(o, new Vector2(480, 320), "Goals");
        var popup = o.AddComponent<LevelGoalsPopup>();
        var area = GoalArea(panel, -90);
        popup.goalTemplate = goal;
        popup.goalGroup = area.group;
        popup.scoreGoalGroup = area.scoreGroup;
        popup.scoreGoalAmountText = area.scoreAmount;
        popup.scoreGoalOnlyItem = area.scoreOnly;
        popup.scoreGoalOnlyItemText = area.scoreOnlyText;
    }

    /// <summary>
    /// The win popup passes the first text and the lose popup the second, so the wording is fixed
    /// when the popup is built and is not worked out from the score.
    /// </summary>
    public const string ScoreReachedText = "Score goal reached!";
    public const string ScoreNotReachedText = "Score goal not reached";

    /// <summary>What the win and lose popups share; <paramref name="scoreOnlyText"/> stands for a level whose only goal is a score.</summary>
    private static void EndGameCommon(GameObject o, EndGamePopup popup, Transform panel, Template goal, float levelY, string scoreOnlyText)
    {
        // Everything down to the goals hangs from levelY, so a popup moves the block with one
        // number. The win popup's -226 puts the score at -302 and the goals at -372; the lose
        // popup's -124 puts them at -200 and -270.
        popup.goalTemplate = goal;
        popup.levelText = UiKit.Text(panel, "Level", "Level", 34, Top, new Vector2(0, levelY), new Vector2(380, 44));
        UiKit.Text(panel, "ScoreTitle", "Score", 26, Top, new Vector2(0, levelY - 44), new Vector2(300, 32));
        popup.scoreText = UiKit.Text(panel, "Score", "0", 48, Top, new Vector2(0, levelY - 76), new Vector2(360, 60), UiKit.Gold, outline: true);
        popup.goalGroup = UiKit.Node(panel, "Goals").Place(Top, new Vector2(0, levelY - 146), new Vector2(420, 110)).Transform;
        popup.scoreOnlyReachedText = UiKit.Text(panel, "ScoreOnly", scoreOnlyText, 30, Top, new Vector2(0, levelY - 160), new Vector2(420, 60)).GameObject;
        // Hidden at first because it covers the same area as the goal row; it has to be switched
        // on for a level whose only goal is a score.
        popup.scoreOnlyReachedText.SetActive(false);
        UiKit.Button(panel, "ReplayButton", "Replay", Bottom, new Vector2(-110, 36), new Vector2(200, 84), popup.OnReplayButtonPressed, "Ui/Button");
        // Created without a handler because the transition is a component of the button's own
        // object, which must exist first. The handler is added once the scene name is set.
        var map = UiKit.Button(panel, "MapButton", "Map", Bottom, new Vector2(110, 36), new Vector2(200, 84), null, "Ui/ButtonGreen");
        var transition = map.GameObject.AddComponent<SceneTransition>();
        transition.scene = LevelMapScene;
        map.onClick += transition.PerformTransition;
        // Both portraits take the same place and stay active here. The popup receives the two
        // objects so that one can be hidden.
        var girl = UiKit.Picture(panel, "Girl", "Ui/AvatarGirl", new Vector2(0, 1), new Vector2(14, -40), new Vector2(76, 76));
        var boy = UiKit.Picture(panel, "Boy", "Ui/AvatarBoy", new Vector2(0, 1), new Vector2(14, -40), new Vector2(76, 76));
        popup.girl = girl.GameObject;
        popup.boy = boy.GameObject;
    }

    private static void BuildWinPopup(GameObject o, Template goal)
    {
        var panel = Frame(o, new Vector2(500, 640), "Level complete");
        var popup = o.AddComponent<WinPopup>();
        // The stars are built full and the popup gets the empty picture for those not earned. The
        // start popup works the other way round, with empty stars and the full picture kept aside.
        popup.disabledStarSprite = SpriteLibrary.Find("Ui/StarEmpty");
        Image Star(string name, float x, float y, float size)
        {
            // Each star gets its own Animator, so the three can pop one at a time.
            var star = UiKit.Picture(panel, name, "Ui/Star", Top, new Vector2(x, y), new Vector2(size));
            star.GameObject.AddComponent<Animator>(a => { a.Controller = Animations.Pop; a.DrivesTransform = true; });
            return star;
        }
        popup.star1 = Star("Star1", -130, -110, 110);
        popup.star2 = Star("Star2", 0, -90, 140);
        popup.star3 = Star("Star3", 130, -110, 110);
        GameObject Sparkle(Image star, string name) => UiKit.Node(star.Transform, name);
        // The particle nodes are children of their star, so they move and scale with its pop
        // animation.
        popup.star1Particles = Sparkle(popup.star1, "Particles");
        popup.star1WhiteParticles = Sparkle(popup.star1, "WhiteParticles");
        popup.star2Particles = Sparkle(popup.star2, "Particles");
        popup.star2WhiteParticles = Sparkle(popup.star2, "WhiteParticles");
        popup.star3Particles = Sparkle(popup.star3, "Particles");
        popup.star3WhiteParticles = Sparkle(popup.star3, "WhiteParticles");
        EndGameCommon(o, popup, panel, goal, -226, ScoreReachedText);
        // The sound manager is looked up each time the popup opens, not when it is built. If the
        // world has none, the popup opens without a sound.
        popup.onOpen += () => SoundManager.Current(o.World)?.PlaySound("Win");
    }

    private static void BuildLosePopup(GameObject o, Template goal)
    {
        var panel = Frame(o, new Vector2(500, 560), "Level failed");
        var popup = o.AddComponent<LosePopup>();
        // Added to the popup's own object and captured by the handler below, so the loop it starts
        // belongs to the popup and can be stopped from there.
        var sound = o.AddComponent<PlaySound>();
        UiKit.Text(panel, "Sorry", "So close! Try again?", 30, Top, new Vector2(0, -70), new Vector2(420, 40));
        // A score-only level is lost exactly when its score was not reached.
        EndGameCommon(o, popup, panel, goal, -124, ScoreNotReachedText);
        // Rain falls while the popup is shown; the popup stops it when it goes.
        popup.onOpen += () =>
        {
            // The first sound plays once, and the rain repeats until it is stopped.
            sound.Play("Lose");
            sound.PlayLooped("Rain");
        };
    }

    /// <summary>
    /// Offers to go on for coins when moves or time have run out. The popup component fills in the
    /// titles, the balance and the cost.
    /// </summary>
    private static void BuildContinuePopup(GameObject o)
    {
        var panel = Frame(o, new Vector2(500, 620), "Continue?");
        var popup = o.AddComponent<NoMovesOrTimePopup>();
        // The close button and the Give up button share one handler, so closing this popup is the
        // same as giving up.
        CloseButton(panel, popup.OnExitButtonPressed);
        popup.title1Text = UiKit.Text(panel, "Title1", "", 40, Top, new Vector2(0, -70), new Vector2(440, 52), UiKit.Ink);
        popup.title2Text = Body(panel, "Title2", "", -130, 28);
        // The moves and time groups share one place, and each is kept as a whole object so that
        // the popup can show the one that matches how the level ended. Only the number of moves
        // has a label the popup can change; the time text is fixed.
        popup.movesGroup = UiKit.Node(panel, "Moves").Place(Top, new Vector2(0, -220), new Vector2(200, 110));
        popup.numExtraMovesText = UiKit.Text(popup.movesGroup.Transform, "Extra", "+5", 80, Centre, Vector2.Zero, new Vector2(200, 100), UiKit.Gold, outline: true);
        popup.timeGroup = UiKit.Node(panel, "Time").Place(Top, new Vector2(0, -220), new Vector2(200, 110));
        UiKit.Text(popup.timeGroup.Transform, "Clock", "+ time", 56, Centre, Vector2.Zero, new Vector2(220, 100), UiKit.Gold, outline: true);
        var coins = UiKit.Node(panel, "Coins").Place(Top, new Vector2(20, -340), new Vector2(200, 56));
        UiKit.Picture(coins.Transform, "CoinIcon", "Ui/Coin", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(50, 50));
        popup.numCoinsText = UiKit.Text(coins.Transform, "Balance", "0", 34, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(200, 50), UiKit.Ink, TextAlign.Left);
        var buy = UiKit.Button(panel, "PlayButton", "", Bottom, new Vector2(0, 120), new Vector2(340, 90), popup.OnPlayButtonPressed);
        UiKit.Text(buy.Transform, "Caption", "Continue", 30, new Vector2(0, 0.5f), new Vector2(22, 4), new Vector2(150, 50), UiKit.ButtonText, TextAlign.Left, outline: true);
        UiKit.Picture(buy.Transform, "CoinIcon", "Ui/Coin", new Vector2(1, 0.5f), new Vector2(-96, 2), new Vector2(44, 44));
        popup.costText = UiKit.Text(buy.Transform, "Cost", "0", 32, new Vector2(1, 0.5f), new Vector2(-16, 4), new Vector2(80, 50), UiKit.ButtonText, TextAlign.Right, outline: true);
        UiKit.Button(panel, "ExitButton", "Give up", Bottom, new Vector2(0, 30), new Vector2(220, 70), popup.OnExitButtonPressed, "Ui/ButtonRed", 28);
        // The effect is attached to the panel, and its settings are given while the component is
        // being added: 16 particles in a burst.
        var particles = UiKit.Node(panel, "CoinParticles");
        popup.coinParticles = particles.AddComponent<ParticleEffect>(p => p.Settings = new ParticleEmitterSettings { SpriteName = "Fx/Star", Burst = 16 });
    }

    private static void BuildSettingsPopup(GameObject o)
    {
        var panel = Frame(o, new Vector2(460, 560), "Paused");
        var popup = o.AddComponent<InGameSettingsPopup>();
        popup.soundButton = Switch(panel, "SoundButton", "Sound", -100, popup.OnSoundButtonPressed);
        popup.musicButton = Switch(panel, "MusicButton", "Music", -200, popup.OnMusicButtonPressed);
        // The parent scene is read when the button is pressed, so it may be set after building.
        // Without a parent scene the press does nothing.
        UiKit.Button(panel, "ResumeButton", "Resume", Bottom, new Vector2(0, 136), new Vector2(280, 84), () => popup.parentScene?.CloseCurrentPopup());
        UiKit.Button(panel, "ExitButton", "Leave level", Bottom, new Vector2(0, 36), new Vector2(280, 76), popup.OnExitButtonPressed, "Ui/ButtonRed", 30);
    }

    /// <summary>
    /// Makes a button whose own background shows an on or off state. The swapper holds the button's
    /// Image with a green and a red picture; the state itself is not set here, so the popup has to
    /// bring the picture in line with the setting.
    /// </summary>
    private static AnimatedButton Switch(Transform panel, string name, string caption, float y, Action onClick)
    {
        var button = UiKit.Button(panel, name, caption, Top, new Vector2(0, y), new Vector2(280, 80), onClick);
        var swapper = button.GameObject.AddComponent<SpriteSwapper>();
        swapper.image = button.GetComponent<Image>();
        swapper.enabledSprite = SpriteLibrary.Find("Ui/ButtonGreen");
        swapper.disabledSprite = SpriteLibrary.Find("Ui/ButtonRed");
        return button;
    }

    private static void BuildExitPopup(GameObject o)
    {
        var panel = Frame(o, new Vector2(460, 500), "Leave level?");
        var popup = o.AddComponent<ExitGamePopup>();
        // Not tied to a button here: the component sits on the popup's own object with its scene
        // set, where the popup's code can get at it.
        var transition = o.AddComponent<SceneTransition>();
        transition.scene = LevelMapScene;
        CloseButton(panel, popup.OnCloseButtonPressed);
        UiKit.Picture(panel, "Heart", "Ui/Heart", Top, new Vector2(0, -70), new Vector2(90, 90));
        // Kept in a field so the popup can replace this wording before it is shown.
        popup.text = Body(panel, "Text", ExitGamePopup.LifeLostText, -170, 30);
        UiKit.Button(panel, "ResumeButton", "Keep playing", Bottom, new Vector2(0, 130), new Vector2(300, 84), popup.OnResumeButtonPressed);
        UiKit.Button(panel, "ExitButton", "Leave", Bottom, new Vector2(0, 36), new Vector2(240, 76), popup.OnExitButtonPressed, "Ui/ButtonRed", 30);
    }

    /// <summary>
    /// The close button shares its handler with Keep playing, so only the Quit button leads to
    /// quitting.
    /// </summary>
    private static void BuildQuitPopup(GameObject o)
    {
        var panel = Frame(o, new Vector2(460, 420), "Quit?");
        var popup = o.AddComponent<QuitGamePopup>();
        CloseButton(panel, popup.OnStayButtonPressed);
        popup.text = Body(panel, "Text", QuitGamePopup.QuitText, -90, 30, 400, 120);
        UiKit.Button(panel, "StayButton", "Keep playing", Bottom, new Vector2(0, 130), new Vector2(300, 84), popup.OnStayButtonPressed);
        UiKit.Button(panel, "QuitButton", "Quit", Bottom, new Vector2(0, 36), new Vector2(240, 76), popup.OnQuitButtonPressed, "Ui/ButtonRed", 30);
    }

    private static void BuildRegenPopup(GameObject o)
    {
        var panel = Frame(o, new Vector2(460, 240), "No moves");
        var popup = o.AddComponent<RegenLevelPopup>();
        // Starts with the first of the popup's texts, so that list must hold at least one entry or
        // building throws. There is no button, so this notice has to be closed by code.
        popup.text = UiKit.Text(panel, "Text", RegenLevelPopup.Texts[0], 32, Centre, new Vector2(0, -10), new Vector2(420, 60));
        popup.text.Alignment = TextAlign.Center;
    }

    private static void BuildAwardPopup(GameObject o)
    {
        var panel = Frame(o, new Vector2(460, 240), "Sweet bonus!");
        // No reference is stored because the text never changes. Like the regeneration notice it
        // has no button and depends on code to close it.
        o.AddComponent<SpecialCandiesAwardPopup>();
        Body(panel, "Text", "Your moves left turn into special candies!", -80, 30, 420, 100);
    }

    /// <summary>
    /// A general message box. It is framed with an empty title, and the frame's own label is then
    /// handed to the popup so that both title and text can be set for each message.
    /// </summary>
    private static void BuildAlertPopup(GameObject o)
    {
        var panel = Frame(o, new Vector2(480, 380), "");
        var popup = o.AddComponent<AlertPopup>();
        popup.titleText = panel.Find("Ribbon/Title")!.GameObject.GetComponent<Label>();
        popup.bodyText = Body(panel, "Text", "", -90, 30, 420, 150);
        // Closing and pressing OK go to different handlers, so the popup can tell a dismissed
        // message from a confirmed one.
        CloseButton(panel, popup.OnCloseButtonPressed);
        UiKit.Button(panel, "OkButton", "OK", Bottom, new Vector2(0, 36), new Vector2(220, 84), popup.OnButtonPressed);
    }

    private static void BuildBoosterStore(GameObject o)
    {
        // The coin balance has its own row under the title ribbon; the rest sits below it.
        var panel = Frame(o, new Vector2(480, 600), "Booster");
        var popup = o.AddComponent<BuyBoostersPopup>();
        CloseButton(panel, popup.OnCloseButtonPressed);
        // The balance row ends 62 + 44 = 106 below the panel's top and this name starts at 112, so
        // neither can move far without the other.
        popup.boosterNameText = UiKit.Text(panel, "Name", "", 38, Top, new Vector2(0, -112), new Vector2(420, 50), UiKit.Ink);
        popup.boosterImage = UiKit.Picture(panel, "Image", "Ui/BoosterBomb", Top, new Vector2(0, -170), new Vector2(110, 110));
        popup.boosterDescriptionText = Body(panel, "Description", "", -300, 26, 420, 80);
        var amount = UiKit.Node(panel, "Amount").Place(Top, new Vector2(0, -390), new Vector2(200, 50));
        UiKit.Text(amount.Transform, "Times", "x", 30, new Vector2(0.5f), new Vector2(-30, 0), new Vector2(40, 44));
        popup.boosterAmountText = UiKit.Text(amount.Transform, "Count", "1", 40, new Vector2(0.5f), new Vector2(20, 0), new Vector2(80, 48), UiKit.Gold, outline: true);
        var coins = UiKit.Node(panel, "Coins").Place(new Vector2(0, 1), new Vector2(28, -62), new Vector2(160, 44));
        UiKit.Picture(coins.Transform, "CoinIcon", "Ui/Coin", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 40));
        popup.numCoinsText = UiKit.Text(coins.Transform, "Balance", "0", 28, new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(110, 40), UiKit.Ink, TextAlign.Left);
        // The caption, coin and cost are separate children of a button with no caption of its own,
        // so the popup can change the cost alone.
        var buy = UiKit.Button(panel, "BuyButton", "", Bottom, new Vector2(0, 40), new Vector2(280, 90), popup.OnBuyButtonPressed);
        UiKit.Text(buy.Transform, "Caption", "Buy", 34, new Vector2(0, 0.5f), new Vector2(30, 4), new Vector2(100, 50), UiKit.ButtonText, TextAlign.Left, outline: true);
        UiKit.Picture(buy.Transform, "CoinIcon", "Ui/Coin", new Vector2(1, 0.5f), new Vector2(-110, 2), new Vector2(44, 44));
        popup.boosterCostText = UiKit.Text(buy.Transform, "Cost", "0", 32, new Vector2(1, 0.5f), new Vector2(-20, 4), new Vector2(90, 50), UiKit.ButtonText, TextAlign.Right, outline: true);
        var particles = UiKit.Node(panel, "CoinParticles");
        popup.coinParticles = particles.AddComponent<ParticleEffect>(p => p.Settings = new ParticleEmitterSettings { SpriteName = "Fx/Star", Burst = 16 });
    }

    private static void BuildStartPopup(GameObject o, Template goal)
    {
        var panel = Frame(o, new Vector2(500, 560), "Level");
        var popup = o.AddComponent<StartGamePopup>();
        // The ribbon's title doubles as the level label, so the word Level given to Frame is only
        // its starting text.
        popup.levelText = panel.Find("Ribbon/Title")!.GameObject.GetComponent<Label>();
        popup.enabledStarSprite = SpriteLibrary.Find("Ui/Star");
        Image Star(string name, float x, float y, float size) => UiKit.Picture(panel, name, "Ui/StarEmpty", Top, new Vector2(x, y), new Vector2(size));
        popup.star1Image = Star("Star1", -110, -90, 90);
        popup.star2Image = Star("Star2", 0, -76, 110);
        popup.star3Image = Star("Star3", 110, -90, 90);
        var area = GoalArea(panel, -190);
        popup.goalTemplate = goal;
        popup.goalGroup = area.group;
        popup.scoreGoalGroup = area.scoreGroup;
        popup.scoreGoalAmountText = area.scoreAmount;
        popup.scoreGoalOnlyItem = area.scoreOnly;
        popup.scoreGoalOnlyItemText = area.scoreOnlyText;
        CloseButton(panel, popup.OnCloseButtonPressed);
        // Kept as an object with two positions, because the two goal layouts leave different room
        // above the button. The popup picks 42 or 60 above the bottom edge; the 40 here applies
        // until it does.
        popup.playButton = UiKit.Button(panel, "PlayButton", "Play", Bottom, new Vector2(0, 40), new Vector2(260, 96), popup.OnPlayButtonPressed, fontSize: 42).GameObject;
        popup.playButtonPositionScore = new Vector2(0, 42);
        popup.playButtonPositionNoScore = new Vector2(0, 60);
        // Names the scene to play and sits on the popup's own object. The Play button calls the
        // popup and not this component, so the popup can decide whether the level may start.
        var transition = o.AddComponent<SceneTransition>();
        transition.scene = GameSceneBuilder.SceneName;
    }
}
