/*
 * Builds the level list scene in code. Register ties Build to the scene name; Build makes sure the
 * shared managers exist, creates the scene object and its layers, then adds a fixed header and a
 * scrolling grid. LevelButton fills one cell of that grid from the highest unlocked level and the
 * stars in the player's preferences. Both are read once, while the scene is built, so the buttons
 * show progress as it stood then.
 */
using System.Globalization;
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Content;

/// <summary>Lays out the level list: a header with coins and lives, and a scrolling grid of level buttons.</summary>
public static class LevelListBuilder
{
    /// <summary>
    /// LevelMapBuilder uses this same constant, so code that opens the scene by name does not
    /// depend on which layout is behind it.
    /// </summary>
    public const string SceneName = PopupTemplates.LevelMapScene;
    public const int Columns = 4;
    /// <summary>
    /// Build passes this to ScrollToCurrent as well as sizing the rows with it, so the scroll
    /// offset follows a change here.
    /// </summary>
    public const float RowHeight = 150;

    public static void Register(World world) => world.Scenes.Register(SceneName, w => Build(w));

    public static LevelListScene Build(World world)
    {
        var root = PuzzleMatchManager.Ensure(world);
        BoardHarness.RegisterTemplates(world.Templates);
        // Created only when the world has none, so building the scene again does not add a second
        // sound manager or music player.
        if (Kettleburn.Core.SoundManager.Current(world) is null) world.Instantiate(SoundTemplates.SoundManagerName);
        if (Kettleburn.Core.BackgroundMusic.Current(world) is null) world.Instantiate(SoundTemplates.BackgroundMusicName);

        var sceneObject = world.CreateObject("LevelScene");
        var scene = sceneObject.AddComponent<LevelListScene>();
        world.Camera.Position = Vector2.Zero;
        world.Camera.OrthographicSize = 5;
        world.CreateObject("Background", sceneObject.Transform).AddComponent<SceneBackground>();

        var layer = UiKit.Layer(world, "LevelListCanvas", 0, root.gameConfig);
        layer.Transform.SetParent(sceneObject.Transform, false);
        var popups = UiKit.Layer(world, "Canvas", 10, root.gameConfig);
        popups.Transform.SetParent(sceneObject.Transform, false);
        scene.canvas = popups.Transform;

        var top = new Vector2(0.5f, 1);
        var header = UiKit.Panel(layer.Transform, "Header", top, new Vector2(0, -8), new Vector2(524, 150)).Transform;
        UiKit.Text(header, "Title", "Kettleburn Valley", 40, top, new Vector2(0, -14), new Vector2(480, 50), UiKit.Ink);
        var prefs = world.Preferences;
        // The lives and coins bars keep inside the panel's frame, on its cream.
        StoreTemplates.LivesBar(header, scene, new Vector2(0, 0), new Vector2(40, 24));
        StoreTemplates.CoinsBar(header, scene, new Vector2(1, 0), new Vector2(-36, 24));

        var viewport = UiKit.Node(layer.Transform, "Levels");
        viewport.Rect().AnchorMin = Vector2.Zero;
        viewport.Rect().AnchorMax = Vector2.One;
        viewport.Rect().Pivot = new Vector2(0.5f, 0);
        // The viewport is 180 shorter than its parent and raised by 10, so its top edge ends 170
        // below the parent's top and leaves that strip to the header.
        viewport.Rect().SizeDelta = new Vector2(0, -180);
        viewport.Rect().AnchoredPosition = new Vector2(0, 10);
        var catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.Clear; // catches drags between the buttons
        var scroll = viewport.AddComponent<ScrollView>();
        scene.scrollView = scroll;
        var content = UiKit.Node(viewport.Transform, "Content");
        content.Rect().AnchorMin = new Vector2(0, 1);
        content.Rect().AnchorMax = new Vector2(1, 1);
        content.Rect().Pivot = new Vector2(0.5f, 1);
        scroll.Content = content.Rect();

        var count = LevelListScene.CountShippedLevels();
        var unlocked = LevelListScene.HighestUnlocked(prefs);
        // Division rounded up: 10 levels give (10 + 3) / 4 = 3 rows, and no levels give 0.
        var rows = (count + Columns - 1) / Columns;
        // Rows start 80 down and their stars hang below the row's band: room for the last row's stars.
        content.Rect().SizeDelta = new Vector2(0, rows * RowHeight + 100);
        for (var i = 0; i < count; i++)
            LevelButton(content.Transform, scene, i + 1, i / Columns, i % Columns, unlocked, prefs);
        // Min keeps the target on an existing row when unlocked is past the last level: with 10
        // levels and 11 unlocked, (10 - 1) / 4 is row 2.
        scene.ScrollToCurrent((Math.Min(unlocked, count) - 1) / Columns, RowHeight);
        return scene;
    }

    /// <summary>
    /// Level counts from 1, row and column from 0, so level 6 stands in row 1, column 1. The
    /// highest unlocked level shows the play picture without a number, lower ones show their
    /// number, and higher ones are tinted, padlocked and not interactable.
    /// </summary>
    private static void LevelButton(Transform content, LevelListScene scene, int level, int row, int column, int unlocked, Preferences prefs)
    {
        // Centres the columns on the content: -186, -62, 62 and 186. Dividing by 2f matters,
        // because whole-number division would shift the grid sideways.
        var x = (column - (Columns - 1) / 2f) * 124;
        var y = -(row * RowHeight + 80);
        var locked = level > unlocked;
        var button = UiKit.IconButton(content, "Level" + level, level == unlocked ? "Ui/Play" : "Ui/MapNode", new Vector2(0.5f, 1), new Vector2(x, y), 96,
            () => scene.OnLevelButtonPressed(level));
        button.interactable = !locked;
        if (locked)
        {
            button.GetComponent<Image>()!.Color = new Color(0.6f, 0.55f, 0.7f);
            UiKit.Picture(button.Transform, "Lock", "Ui/Lock", new Vector2(0.5f), new Vector2(0, 2), new Vector2(52, 52));
        }
        else if (level != unlocked)
            UiKit.Text(button.Transform, "Number", level.ToString(CultureInfo.InvariantCulture), 38, new Vector2(0.5f), new Vector2(0, 2),
                new Vector2(80, 50), UiKit.ButtonText, outline: true);
        var stars = prefs.GetInt("level_stars_" + level.ToString(CultureInfo.InvariantCulture));
        // A stored 2 fills the stars at s = 0 and 1; the middle star hangs 6 lower than its
        // neighbours.
        for (var s = 0; s < 3; s++)
            UiKit.Picture(button.Transform, "Star" + s, s < stars ? "Ui/Star" : "Ui/StarEmpty", new Vector2(0.5f, 0),
                new Vector2((s - 1) * 30, -30 + (s == 1 ? -6 : 0)), new Vector2(30, 30));
    }
}
