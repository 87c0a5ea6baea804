using System.Numerics;
using Kettleburn.Engine;

namespace Kettleburn.Game.Content;

/// <summary>The animation controllers shared by the game's controls.</summary>
public static class Animations
{
    /// <summary>A quick squash and spring back when pressed.</summary>
    public static readonly AnimatorController Button = new AnimatorController()
        .Add(AnimationState.Keyframes("Pressed", false, "Idle", Ease.OutQuad,
            (0f, Pose.Identity), (0.08f, Pose.Scaled(0.88f)), (0.2f, Pose.Scaled(1.04f)), (0.28f, Pose.Identity)), "Pressed");

    /// <summary>Popups grow in with a little overshoot and shrink away when closed.</summary>
    public static readonly AnimatorController Popup = new AnimatorController("Open")
        .Add(AnimationState.Keyframes("Open", false, "Idle", Ease.OutQuad,
            (0f, new Pose(new Vector2(0.6f), 0, Vector2.Zero, 0)), (0.18f, new Pose(new Vector2(1.06f), 0, Vector2.Zero, 1)),
            (0.3f, Pose.Identity)))
        .Add(AnimationState.Still("Idle", Pose.Identity))
        .Add(AnimationState.Keyframes("Close", false, null, Ease.InQuad,
            (0f, Pose.Identity), (0.1f, Pose.Scaled(1.05f)), (0.3f, new Pose(new Vector2(0.5f), 0, Vector2.Zero, 0))), "Close");

    /// <summary>A pop for stars and ticks that appear.</summary>
    public static readonly AnimatorController Pop = new AnimatorController()
        .Add(AnimationState.Keyframes("Pop", false, "Idle", Ease.OutQuad,
            (0f, Pose.Scaled(0.2f)), (0.18f, Pose.Scaled(1.3f)), (0.35f, Pose.Identity)), "Pop", "GoalAchieved");
}
