using Kettleburn.Engine;
using Kettleburn.Game.Common;

namespace Kettleburn.Game.Tests.Board;

/// <summary>Player gestures on a headless board, frame by frame, for tests that look inside a move.</summary>
internal static class Moves
{
    public static void Press(this HeadlessBoard b, int x, int y)
    {
        b.Host.Input.Press(b.ScreenPointOf(x, y));
        b.Host.Step();
    }

    public static void DragTo(this HeadlessBoard b, int x, int y)
    {
        b.Host.Input.MoveTo(b.ScreenPointOf(x, y));
        b.Host.Step();
    }

    public static void Release(this HeadlessBoard b)
    {
        b.Host.Input.Release();
        b.Host.Step();
    }

    /// <summary>Press, drag and release, leaving whatever the move started running.</summary>
    public static void Swipe(this HeadlessBoard b, int ax, int ay, int bx, int by)
    {
        b.Press(ax, ay);
        b.DragTo(bx, by);
        b.Release();
    }

    /// <summary>Steps until the swap animation has ended (its completion has run).</summary>
    public static void FinishSwap(this HeadlessBoard b) => Assert.True(b.Host.RunUntil(() => !b.Board.currentlySwapping, 2));

    public static void Settle(this HeadlessBoard b) => Assert.True(b.RunUntilStill());

    public static int Played(this HeadlessBoard b, string sound) => b.Host.Backend.PlayedClips.Count(c => c == sound);

    public static string? LastTrigger(this Tile tile) => tile.GetComponent<Animator>()!.LastTrigger;
}
