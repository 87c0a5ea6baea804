using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Popups;
using Kettleburn.Game.Scenes;
using Kettleburn.Game.Tests.Board;

namespace Kettleburn.Game.Tests.Play;

public class KeyboardNavigationTests
{
    private static void Key(HeadlessHost host, Key key, double thenSeconds = 0)
    {
        host.Input.Tap(key);
        host.Step();
        if (thenSeconds > 0) host.RunSeconds(thenSeconds);
    }

    private static string? Focused(World world) => world.Ui.FocusVisible ? world.Ui.Selected?.GameObject.Name : null;

    /// <summary>Tabs until the named button has the focus; fails when Tab never reaches it.</summary>
    private static void TabTo(HeadlessHost host, string name)
    {
        for (var i = 0; i < 12 && Focused(host.World) != name; i++) Key(host, Engine.Key.Tab);
        Assert.Equal(name, Focused(host.World));
    }

    /// <summary>Walks the cursor onto a cell with the arrows.</summary>
    private static void CursorTo(HeadlessHost host, GameBoard board, int x, int y)
    {
        if (!board.CursorVisible) Key(host, Engine.Key.Right);
        for (var i = 0; i < 20 && board.CursorX != x; i++) Key(host, board.CursorX < x ? Engine.Key.Right : Engine.Key.Left);
        for (var i = 0; i < 20 && board.CursorY != y; i++) Key(host, board.CursorY < y ? Engine.Key.Down : Engine.Key.Up);
        Assert.True((x, y) == (board.CursorX, board.CursorY), $"cursor {(board.CursorX, board.CursorY)} not {(x, y)}; visible {board.CursorVisible} popup {board.gameScene!.HasOpenPopup} started {board.gameScene.gameStarted} finished {board.gameScene.gameFinished} limit {board.currentLimit} moves {board.MovesPerformed}");
    }

    /// <summary>
    /// A copy of the shipped documents whose first level asks for few points: the test plays the
    /// first possible swap each time, which wins that but not the balanced level.
    /// </summary>
    private static string ResourcesWithAnEasyFirstLevel()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kettleburn-keyboard-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(TextResources.Root, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(TextResources.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var first = Path.Combine(folder, "Levels", "1.json");
        var text = System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(first), "\"(score|score1)\": \\d+", "\"$1\": 600");
        File.WriteAllText(first, text);
        return folder;
    }

    [Fact]
    public void A_level_is_chosen_won_and_left_for_the_list_with_the_keyboard_alone()
    {
        var shipped = TextResources.Root;
        var resources = ResourcesWithAnEasyFirstLevel();
        TextResources.Root = resources;
        try { ChooseWinAndLeaveWithTheKeyboard(); }
        finally
        {
            TextResources.Root = shipped;
            Directory.Delete(resources, recursive: true);
        }
    }

    private static void ChooseWinAndLeaveWithTheKeyboard()
    {
        var host = new HeadlessHost();
        var world = host.World;
        GameSceneBuilder.Register(world);
        LevelMapBuilder.Register(world);
        world.Scenes.Load(LevelMapBuilder.SceneName);
        host.Step();
        host.RunFrames(2);
        Key(host, Engine.Key.Escape, 0.6); // declines the map's own offer of level 1, to choose it from the map

        TabTo(host, "Level1");
        Assert.NotNull(world.Find("Level1")!.Transform.Find(FocusRing.RingName));
        Key(host, Engine.Key.Enter, 0.3);
        TabTo(host, "PlayButton");
        Key(host, Engine.Key.Space);
        Assert.True(host.RunUntil(() => world.FindObjectOfType<GameScene>() is { gameStarted: true }, 10));

        var scene = world.FindObjectOfType<GameScene>()!;
        var board = scene.gameBoard;
        for (var move = 0; move < 25 && scene.Outcome is null; move++)
        {
            Assert.True(host.RunUntil(() => board.IsStill && !scene.HasOpenPopup, 30));
            if (scene.Outcome is not null) break;
            var swap = board.FirstPlayableSwap();
            Assert.NotNull(swap);
            var (ax, ay, bx, by) = swap.Value;
            CursorTo(host, board, ax, ay);
            Key(host, Engine.Key.Space);
            Key(host, bx > ax ? Engine.Key.Right : bx < ax ? Engine.Key.Left : by > ay ? Engine.Key.Down : Engine.Key.Up);
            Assert.Equal(move + 1, board.MovesPerformed);
        }
        Assert.True(scene.Won);
        Assert.True(host.RunUntil(() => scene.TopPopup<WinPopup>() is not null, 30));

        TabTo(host, "MapButton");
        Key(host, Engine.Key.Enter);
        Assert.True(host.RunUntil(() => world.FindObjectOfType<LevelScene>() is not null, 5));
        Assert.Equal(2, world.Preferences.GetInt("next_level"));
    }

    [Fact]
    public void Escape_in_play_pauses_and_resumes_and_leaves_the_goals_popup_alone()
    {
        var text = BoardFixture.Level(["R.G.R.B.", "G.R.B.G.", "B.Y.G.Y."]);
        var host = new HeadlessHost();
        var harness = GameSceneBuilder.Build(host.World, () => BoardHarness.ReadLevel(text, "level"));
        var scene = harness.Scene;
        host.Step();
        Key(host, Engine.Key.Escape, 0.5);
        Assert.NotNull(scene.TopPopup<LevelGoalsPopup>());
        Assert.True(host.RunUntil(() => scene.gameStarted, 5));

        Key(host, Engine.Key.Escape, 0.1);
        Assert.NotNull(scene.TopPopup<InGameSettingsPopup>());
        Key(host, Engine.Key.Escape, 0.1);
        Assert.False(scene.HasOpenPopup);
        Assert.False(host.World.Application.QuitRequested);
    }

    [Fact]
    public void Escape_on_a_screen_asks_before_quitting_and_closes_the_question_again()
    {
        var host = new HeadlessHost();
        var scene = LevelMapBuilder.Build(host.World);
        host.Step();
        host.RunFrames(2);
        Key(host, Engine.Key.Escape, 0.6); // the map's offer of the current level goes first

        Key(host, Engine.Key.Escape, 0.1);
        var question = scene.TopPopup<QuitGamePopup>();
        Assert.NotNull(question);
        Assert.Equal(QuitGamePopup.QuitText, question.text!.Text);
        Key(host, Engine.Key.Escape, 0.3);     // presses its X
        Assert.False(scene.HasOpenPopup);
        Assert.False(host.World.Application.QuitRequested);

        Key(host, Engine.Key.Escape, 0.1);
        TabTo(host, "QuitButton");
        Key(host, Engine.Key.Enter, 0.2);
        Assert.True(host.World.Application.QuitRequested);
    }

    [Theory]
    [InlineData(true, 4)]    // in play: the question says so, and quitting takes the level's life once
    [InlineData(false, 5)]   // won: nothing at stake
    public void Quitting_from_a_level_through_the_question_says_and_costs_a_life_only_when_one_is_at_stake(bool playing, int livesAfter)
    {
        var goal = playing ? """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 1000000}"""
                           : """{"$type": "Kettleburn.Game.Common.ReachScoreGoal", "score": 30}""";
        var text = BoardFixture.Level(["R.G.R.B.", "G.R.B.G.", "B.Y.G.Y."], goals: goal);
        var b = HeadlessBoard.Start(() => BoardHarness.ReadLevel(text, "level"), withHud: true, prefsSetup: p => p.SetInt("num_lives", 5));
        var scene = b.Harness.Scene;
        if (!playing) Assert.True(b.Move(1, 1, 1, 0));
        scene.AskToQuit();
        b.Host.RunFrames(2);
        var question = scene.TopPopup<QuitGamePopup>()!;
        Assert.Equal(playing ? QuitGamePopup.LifeLostText : QuitGamePopup.QuitText, question.text!.Text);
        question.OnQuitButtonPressed();
        Assert.True(b.World.Application.QuitRequested);
        Assert.Equal(livesAfter, b.World.Preferences.GetInt("num_lives"));
    }
}
