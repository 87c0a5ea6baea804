/*
 * Plays a looping HelpScene by giving each actor an image and moving it by key frames. Show builds
 * the images and poses them at time 0; Update then advances the clock and calls Pose, which asks
 * HelpMotion for the values in between. The image and sprite arrays share the index of
 * scene.Actors, so they must be rebuilt together.
 */
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Content;

namespace Kettleburn.Game.Help;

/// <summary>Plays a help scene on a control: one picture per actor, posed every frame from the loop's clock.</summary>
public sealed class HelpPicture : Component
{
    private HelpScene? scene;
    private Image[] images = [];
    private Sprite?[] firstSprites = [];
    private Sprite?[] laterSprites = [];
    private float clock;

    public HelpScene? Scene => scene;

    /// <summary>Builds the pictures of a scene under this control, replacing any earlier scene.</summary>
    public void Show(HelpScene shown)
    {
        foreach (var old in images) World.Destroy(old.GameObject);
        scene = shown;
        clock = 0;
        var count = shown.Actors.Length;
        images = new Image[count];
        firstSprites = new Sprite?[count];
        laterSprites = new Sprite?[count];
        for (var i = 0; i < count; i++)
        {
            var actor = shown.Actors[i];
            var size = new Vector2(shown.CellPixels * actor.Size);
            images[i] = UiKit.Picture(Transform, "Actor" + i, actor.Sprite, new Vector2(0.5f), Vector2.Zero, size);
            firstSprites[i] = images[i].Sprite;
            // Stays null if there is no second picture or it is not found; Pose then keeps the
            // first.
            laterSprites[i] = actor.LaterSprite is { } later ? SpriteLibrary.Find(later) : null;
        }
        Pose(0);
    }

    protected override void Update()
    {
        if (scene is null) return;
        // The remainder carries overshoot into the next loop: at length 3.2, a clock of 3.25
        // becomes 0.05. The length must be above zero, or the result is NaN.
        clock = (clock + World.Time.DeltaTime) % scene.Length;
        Pose(clock);
    }

    private void Pose(float t)
    {
        if (scene is null) return;
        var cell = scene.CellPixels;
        for (var i = 0; i < images.Length; i++)
        {
            var actor = scene.Actors[i];
            var pose = HelpMotion.Pose(actor.Keys, t);
            var image = images[i];
            var rect = image.RectTransform;
            // Keys are in cells: X 1.5 at 72 pixels per cell gives 108.
            rect.AnchoredPosition = new Vector2(pose.X * cell, pose.Y * cell);
            image.Transform.LocalScale = new Vector3(pose.Scale, pose.Scale, 1);
            image.Transform.LocalRotation = pose.Rotation;
            image.Alpha = Math.Clamp(pose.Alpha, 0, 1);
            // Chosen from the time on every frame, so the first picture returns when the loop
            // restarts.
            image.Sprite = t >= actor.ChangeAt && laterSprites[i] is { } later ? later : firstSprites[i];
        }
    }
}
