/*
 * Assembles the playable scene around a BoardHarness. Register ties the scene name to Build, which
 * ensures the root manager, creates the harness from a level source and then adds the background,
 * the HUD, the popup layer, the cursor and the camera frame. The harness must come first, because
 * the private builders return nothing: they store the nodes they make in fields of its Ui, Board
 * and Scene, and that is how the running game reaches them. At the end a BoardFrame is told how
 * much of the screen the two bars cover.
 */
using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Content;

/// <summary>
/// The game scene as a player sees it: the board, the painted background, the HUD (limit, score,
/// star bar, goals, pause and booster buttons), the booster overlay and the popup layer.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";
    /// <summary>
    /// In canvas units: the top bar's offset of 8 plus its height of 180 makes 188, and 8 more keep
    /// the board clear of it. The booster overlay uses the same height, so changing this moves both
    /// the overlay's lower edge and the board.
    /// </summary>
    public const float TopBarHeight = 196;
    /// <summary>
    /// The booster bar's offset of 8 plus its height of 112 makes 120, with 4 to spare.
    /// </summary>
    public const float BottomBarHeight = 124;

    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>
    /// No level source is passed, so a scene loaded by name plays the root's last selected level.
    /// The harness that Build returns is dropped here; callers who need it call Build themselves.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(SceneName, w => Build(w));

    /// <summary>Builds the scene; without a level source it plays the level chosen last ("Levels/" + number).</summary>
    public static BoardHarness Build(World world, Func<Level>? levelSource = null)
    {
        var root = PuzzleMatchManager.Ensure(world);
        // The number is read when the source is called, not when it is made. A value of 0 or less
        // becomes level 1, and a level that cannot be loaded ends in an exception carrying the
        // validator's problem text.
        levelSource ??= () => LevelValidator.LoadPlayableLevel(Math.Max(1, root.lastSelectedLevel), out var problem)
                              ?? throw new InvalidDataException(problem);
        var harness = BoardHarness.Create(world, levelSource);
        var scene = harness.Scene;
        scene.firstTimeHelp = scene.GameObject.AddComponent<Kettleburn.Game.Help.FirstTimeHelp>(h => h.scene = scene);
        world.CreateObject("Background", scene.Transform).AddComponent<SceneBackground>();

        // Both layers scale alike: the pause button moves between them and must not jump.
        var hud = UiKit.Layer(world, "GameUICanvas", 0, root.gameConfig);
        hud.Transform.SetParent(scene.Transform, false);
        var popups = UiKit.Layer(world, "Canvas", 10, root.gameConfig);
        popups.Transform.SetParent(scene.Transform, false);
        // The scene is given the popup layer, whose order of 10 lies above the HUD's 0.
        scene.canvas = popups.Transform;

        BuildTopBar(world, hud.Transform, harness.Ui);
        BuildBoosterBar(hud.Transform, harness);
        BuildBoosterOverlay(hud.Transform, scene);
        // Made after the overlay, which spans the full width of the same top strip, so the button
        // comes later among the HUD layer's children.
        UiKit.IconButton(hud.Transform, "SettingsButton", "Ui/Pause", new Vector2(1, 1), new Vector2(-2, -2), 54, scene.OnPauseButtonPressed);

        BuildCursor(world, harness.Board);

        var canvas = hud.GetComponent<Canvas>()!;
        var frame = scene.GameObject.AddComponent<BoardFrame>();
        frame.board = harness.Board;
        // BoardFrame works in screen pixels, so the bar heights are scaled here. The scale is read
        // at each call, not stored, because it can differ after a window change: at a scale of 1.5
        // the result is 294 and 186.
        frame.reserved = () => (TopBarHeight * canvas.ScaleFactor, BottomBarHeight * canvas.ScaleFactor);
        return harness;
    }

    /// <summary>Above the tiles and their layers, below the effects.</summary>
    public const int CursorSortingOrder = 5;

    private static void BuildCursor(World world, GameBoard board)
    {
        var obj = world.CreateObject("BoardCursor", board.Transform);
        var ring = obj.AddComponent<SpriteRenderer>();
        ring.Sprite = BoardTemplates.SpriteOf("Game/Cursor");
        ring.SortingOrder = CursorSortingOrder;
        board.cursor = obj.AddComponent<BoardCursor>(c => c.ring = ring);
        // Starts hidden; board.cursor keeps the reference through which it can be switched on.
        obj.SetActive(false);
    }

    private static void BuildTopBar(World world, Transform hud, GameUi ui)
    {
        var bar = UiKit.Panel(hud, "TopBar", Top, new Vector2(0, -8), new Vector2(524, 180)).Transform;
        ui.limitTitleText = UiKit.Text(bar, "LimitTitle", "Moves", 24, new Vector2(0, 1), new Vector2(20, -18), new Vector2(110, 30));
        ui.limitText = UiKit.Text(bar, "Limit", "0", 54, new Vector2(0, 1), new Vector2(20, -50), new Vector2(110, 64), UiKit.Cream, outline: true);
        ui.timeLimitFontScale = 0.2f;

        var goals = UiKit.Node(bar, "Goals").Place(Top, new Vector2(0, -12), new Vector2(250, 104));
        ui.goalGroup = goals.Transform;
        // Only the template is looked up; no goal element is placed while the bar is built.
        ui.goalTemplate = world.Templates.Get(PopupTemplates.GoalElement);

        // Two displays of a score target are built: a small line under the score, and a large one
        // in the middle that overlaps the Goals node. Neither is hidden here, so GameUi has to
        // decide which of them is seen.
        ui.scoreGoalItem = UiKit.Node(bar, "ScoreGoal").Place(new Vector2(1, 1), new Vector2(-30, -104), new Vector2(130, 24));
        UiKit.Text(ui.scoreGoalItem.Transform, "Label", "Target", 18, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 22), align: TextAlign.Left);
        ui.scoreGoalItemText = UiKit.Text(ui.scoreGoalItem.Transform, "Amount", "0", 20, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(66, 22), UiKit.Ink, TextAlign.Right);
        ui.scoreGoalOnlyItem = UiKit.Node(bar, "ScoreGoalOnly").Place(Top, new Vector2(10, -22), new Vector2(260, 96));
        UiKit.Text(ui.scoreGoalOnlyItem.Transform, "Label", "Reach", 24, Top, Vector2.Zero, new Vector2(260, 30));
        ui.scoreGoalOnlyItemText = UiKit.Text(ui.scoreGoalOnlyItem.Transform, "Amount", "0", 44, Top, new Vector2(0, -32), new Vector2(260, 56), UiKit.Gold, outline: true);

        UiKit.Text(bar, "ScoreTitle", "Score", 24, new Vector2(1, 1), new Vector2(-40, -18), new Vector2(120, 30));
        ui.scoreText = UiKit.Text(bar, "Score", "0", 36, new Vector2(1, 1), new Vector2(-30, -50), new Vector2(130, 48), UiKit.Cream, outline: true);

        var progress = UiKit.Node(bar, "ProgressBar").Place(Bottom, new Vector2(-12, 18), new Vector2(440, 28));
        var pb = progress.AddComponent<ProgressBar>();
        var back = UiKit.Picture(progress.Transform, "Back", "Ui/ProgressBack", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(440, 28));
        back.Type = ImageType.Sliced;
        // Half the bar's height of 28, so the round ends keep their shape while the middle
        // stretches.
        back.SliceBorder = 14;
        pb.progressBarImage = UiKit.Picture(progress.Transform, "Fill", "Ui/ProgressFill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(440, 28));
        pb.progressBarImage.Type = ImageType.Filled;
        pb.progressBarImage.Rect().Pivot = new Vector2(0, 0.5f);
        ProgressStar Star(string name)
        {
            var image = UiKit.Picture(progress.Transform, name, "Ui/StarEmpty", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(42, 42));
            // With the pivot in its middle, a star's x is the distance of its centre from the
            // bar's left end: 220 would be halfway along 440. All three stars are created at 0 and
            // nothing here spreads them.
            image.Rect().Pivot = new Vector2(0.5f);
            image.GameObject.AddComponent<Animator>(a => { a.Controller = Animations.Pop; a.DrivesTransform = true; });
            var star = image.GameObject.AddComponent<ProgressStar>();
            star.image = image;
            star.onSprite = SpriteLibrary.Find("Ui/Star");
            star.offSprite = SpriteLibrary.Find("Ui/StarEmpty");
            return star;
        }
        pb.star1Image = Star("Star1");
        pb.star2Image = Star("Star2");
        pb.star3Image = Star("Star3");
        ui.progressBar = pb;
    }

    private static void BuildBoosterBar(Transform hud, BoardHarness harness)
    {
        var bar = UiKit.Panel(hud, "BoosterBar", Bottom, new Vector2(0, 8), new Vector2(440, 112)).Transform;
        // The harness must already have given the board its booster bar; the buttons are stored in
        // it at the end.
        var boosterBar = harness.Board.boosterBar!;
        // The order is a contract: index i picks the picture, the slot and, by a cast, the
        // BoosterType. Reordering this list or the enum alone would show one booster and use
        // another.
        var sprites = new[] { "Ui/BoosterLollipop", "Ui/BoosterBomb", "Ui/BoosterSwitch", "Ui/BoosterColorBomb" };
        var buttons = new BuyBoosterButton[4];
        for (var i = 0; i < 4; i++)
        {
            // The centres lie at -156, -52, 52 and 156; buttons 86 wide leave gaps of 18 between
            // them.
            var animated = UiKit.IconButton(bar, "Booster" + i, sprites[i], new Vector2(0.5f), new Vector2((i - 1.5f) * 104, 4), 86);
            var button = animated.GameObject.AddComponent<BuyBoosterButton>();
            button.boosterType = (BoosterType)i;
            button.gameScene = harness.Scene;
            animated.onClick += button.OnButtonPressed;
            var amount = UiKit.Picture(animated.Transform, "Amount", "Ui/MapNode", new Vector2(1, 0), new Vector2(6, -6), new Vector2(40, 40));
            button.amountGroup = amount.GameObject;
            button.amountText = UiKit.Text(amount.Transform, "Count", "0", 22, Centre, new Vector2(0, 1), new Vector2(36, 30), UiKit.ButtonText, outline: true);
            // Has the same corner, offset and size as the amount badge, so the two groups are
            // meant to be shown one at a time.
            var more = UiKit.Picture(animated.Transform, "More", "Ui/ButtonGreen", new Vector2(1, 0), new Vector2(6, -6), new Vector2(40, 40));
            UiKit.Text(more.Transform, "Plus", "+", 30, Centre, new Vector2(0, 2), new Vector2(36, 36), UiKit.ButtonText, outline: true);
            button.moreGroup = more.GameObject;
            buttons[i] = button;
        }
        (boosterBar.button1, boosterBar.button2, boosterBar.button3, boosterBar.button4) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        boosterBar.panel = bar.GameObject;
    }

    private static void BuildBoosterOverlay(Transform hud, GameScene scene)
    {
        var overlay = UiKit.Node(hud, "BoosterOverlay");
        // Anchored to both top corners, so a width delta of 0 means exactly the canvas width at
        // every window size, while the height stays fixed.
        overlay.Rect().AnchorMin = new Vector2(0, 1);
        overlay.Rect().AnchorMax = new Vector2(1, 1);
        overlay.Rect().Pivot = new Vector2(0.5f, 1);
        overlay.Rect().SizeDelta = new Vector2(0, TopBarHeight);
        overlay.Rect().AnchoredPosition = Vector2.Zero;
        var dark = overlay.AddComponent<Image>();
        dark.Color = Color.FromHex("#1b0f2b").WithAlpha(0.88f);
        scene.ingameBoosterPanel = overlay.AddComponent<CanvasGroup>();
        var textNode = UiKit.Node(overlay.Transform, "Instruction");
        textNode.Rect().Stretch(16);
        // A group of its own lets the words fade independently of the dark strip behind them.
        scene.ingameBoosterTextGroup = textNode.AddComponent<CanvasGroup>();
        scene.ingameBoosterText = textNode.AddComponent<Label>();
        scene.ingameBoosterText.FontSize = 34;
        scene.ingameBoosterText.Color = UiKit.Cream;
        scene.ingameBoosterText.OutlineColor = UiKit.TextOutline;
        scene.ingameBoosterText.OutlineWidth = 3;
        scene.ingameBoosterText.Wrap = true;
    }
}
