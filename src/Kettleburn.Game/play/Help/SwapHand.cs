using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;
using Kettleburn.Game.Scenes;

namespace Kettleburn.Game.Help;

/// <summary>
/// The first level's hand: it drags a candy onto the neighbour a possible swap names, soon after play starts
/// and again whenever the player has been idle a few seconds, until three moves have been made.
/// </summary>
public sealed class SwapHand : Component
{
    public const int MovesToLearn = 3;
    public const float FirstDelay = 0.6f;
    public const float IdleDelay = 4f;
    public const float AppearTime = 0.3f;
    public const float DragTime = 0.8f;
    public const float LeaveTime = 0.3f;
    public const float RestTime = 0.6f;
    public const float Cycle = AppearTime + DragTime + LeaveTime + RestTime;
    public const int SortingOrder = 100;
    public const float GhostAlpha = 0.55f;

    // The fingertip is the top centre of the picture; the hand hangs below and right of it.
    private static readonly Vector3 FingertipOffset = new(0.15f, -0.5f, 0);
    public const float Scale = 1.4f;

    public GameScene scene = null!;

    private GameObject? hand;
    private SpriteRenderer? renderer;
    private SpriteRenderer? ghost;
    private int movesAtStart = -1;
    private int movesSeen;
    private float idle;
    private float phase = -1;
    private bool shownOnce;
    private Vector3 from, to;

    /// <summary>Whether the hand is on screen now (tests look).</summary>
    public bool Showing => renderer is { Alpha: > 0 } && hand is { ActiveSelf: true };

    /// <summary>True once three moves have been made and the hand is gone for good.</summary>
    public bool Done { get; private set; }

    public (Vector3 From, Vector3 To) Path => (from, to);

    protected override void Start()
    {
        hand = World.CreateObject("SwapHand", scene.gameBoard.Transform);
        renderer = hand.AddComponent<SpriteRenderer>();
        renderer.Sprite = BoardTemplates.SpriteOf("Help/Hand");
        renderer.SortingOrder = SortingOrder;
        hand.Transform.LocalScale = new Vector3(Scale, Scale, 1);
        // A faint copy of the candy being dragged travels under the finger.
        var copy = World.CreateObject("DraggedCandy", hand.Transform);
        ghost = copy.AddComponent<SpriteRenderer>();
        ghost.SortingOrder = SortingOrder - 1;
        copy.Transform.LocalPosition = new Vector3(-FingertipOffset.X / Scale, -FingertipOffset.Y / Scale, 0);
        copy.Transform.LocalScale = new Vector3(1 / Scale, 1 / Scale, 1);
        hand.SetActive(false);
    }

    protected override void Update()
    {
        if (Done || renderer is null || hand is null) return;
        var board = scene.gameBoard;
        if (movesAtStart < 0) movesAtStart = movesSeen = board.MovesPerformed;
        if (board.MovesPerformed - movesAtStart >= MovesToLearn)
        {
            Done = true;
            World.Destroy(hand);
            return;
        }
        if (board.MovesPerformed != movesSeen || World.Input.PointerHeld || !CanShow())
        {
            movesSeen = board.MovesPerformed;
            Rest();
            return;
        }
        idle += World.Time.DeltaTime;
        if (phase < 0)
        {
            if (idle < (shownOnce ? IdleDelay : FirstDelay) || !PickSwap(board)) return;
            phase = 0;
            shownOnce = true;
            hand.SetActive(true);
        }
        phase = (phase + World.Time.DeltaTime) % Cycle;
        Pose(phase);
    }

    private bool CanShow() =>
        scene.gameStarted && !scene.gameFinished && !scene.HasOpenPopup && !scene.boosterMode && scene.gameBoard.IsStill;

    private void Rest()
    {
        idle = 0;
        phase = -1;
        hand?.SetActive(false);
    }

    private bool PickSwap(GameBoard board)
    {
        if (board.FirstPlayableSwap() is not { } swap) return false;
        var width = board.level.width;
        from = board.tilePositions[swap.ax + swap.ay * width] + FingertipOffset;
        to = board.tilePositions[swap.bx + swap.by * width] + FingertipOffset;
        if (ghost is not null) ghost.Sprite = board.GetTile(swap.ax, swap.ay)?.Renderer?.Sprite;
        return true;
    }

    private void Pose(float t)
    {
        float alpha, along;
        if (t < AppearTime) (alpha, along) = (t / AppearTime, 0);
        else if (t < AppearTime + DragTime) (alpha, along) = (1, Ease((t - AppearTime) / DragTime));
        else if (t < AppearTime + DragTime + LeaveTime) (alpha, along) = (1 - (t - AppearTime - DragTime) / LeaveTime, 1);
        else (alpha, along) = (0, 1);
        hand!.Transform.Position = Vector3.Lerp(from, to, along);
        renderer!.Alpha = alpha;
        if (ghost is not null) ghost.Alpha = alpha * GhostAlpha;
    }

    private static float Ease(float x) => x * x * (3 - 2 * x);
}
