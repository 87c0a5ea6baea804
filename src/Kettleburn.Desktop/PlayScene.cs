using System.Numerics;
using Kettleburn.Engine;

namespace Kettleburn.Desktop;

/// <summary>What the window needs to know of the scene it runs: where a cell is, and whether the board is busy.</summary>
public interface IPlayScene
{
    int Width { get; }
    int Height { get; }

    /// <summary>World position of a cell's centre (x from the left, y from the top).</summary>
    Vector2 CellCentre(int x, int y);

    /// <summary>True while a level's scene is open (not the level list).</summary>
    bool InLevel { get; }

    /// <summary>True once the goals have been shown and play has begun.</summary>
    bool IsPlaying { get; }

    /// <summary>True while nothing on the board moves and a move would be taken.</summary>
    bool IsStill { get; }

    /// <summary>True while the board of a level in play still moves (a scripted key waits for it, as a drag does).</summary>
    bool BoardMoving { get; }
}
