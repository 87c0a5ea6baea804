using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Common;
using Kettleburn.Game.Content;

namespace Kettleburn.Game.UI;

/// <summary>The player's avatar on the map, bobbing gently above the current level.</summary>
public class LevelAvatar : Component
{
    /// <summary>Canvas units the bob moves per second at its fastest.</summary>
    public const float BobSpeed = 12f;

    public Sprite? girlAvatarSprite;
    public Sprite? boyAvatarSprite;
    public Image? avatarImage;
    public bool floating;
    public float runningTime;

    protected override void Start()
    {
        if (avatarImage is not null)
            avatarImage.Sprite = World.Preferences.GetInt(PreferenceKeys.AvatarSelected) == 0 ? girlAvatarSprite : boyAvatarSprite;
    }

    public void StartFloatingAnimation() => floating = true;

    protected override void Update()
    {
        if (!floating) return;
        var dt = World.Time.DeltaTime;
        // Scaled by the frame's time, so the bob is the same size at any frame rate.
        var rect = this.Rect();
        rect.AnchoredPosition += new System.Numerics.Vector2(0, BobSpeed * dt * MathF.Sin(runningTime + dt));
        runningTime += dt * 2;
    }
}
