/*
 * Play adds a burst of child images and records each one's velocity and age in a shared list.
 * Update moves, turns and fades them each frame, destroying those past their lifetime. Bursts can
 * overlap, as Play leaves earlier entries running.
 */
using System.Numerics;
using Kettleburn.Engine;
using Kettleburn.Engine.UI;
using Kettleburn.Game.Content;

namespace Kettleburn.Game.UI;

/// <summary>
/// A burst of small pictures flying out of a control and fading, drawn with the controls (the engine's
/// particle effects draw in the world, under every control layer).
/// </summary>
public class UiParticles : Component
{
    public string spriteName = "Fx/Star";
    public int count = 14;
    public float lifetime = 0.9f;
    public (float Min, float Max) speed = (90, 220);
    /// <summary>
    /// Over a 0.9 s life this takes 234 off the upward speed, so even a start at 220 ends falling.
    /// </summary>
    public float gravity = -260;
    public float size = 26;
    /// <summary>
    /// Needs at least one entry, since Play picks by remainder: with two, particle 2 takes colour
    /// 0.
    /// </summary>
    public Color[] colours = [Color.White];

    private readonly List<(Image image, Vector2 velocity, float age)> live = new();

    public bool IsPlaying => live.Count > 0;

    public void Play()
    {
        var random = World.CosmeticRandom;
        for (var i = 0; i < count; i++)
        {
            var obj = UiKit.Node(Transform, "Particle");
            obj.Rect().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size));
            var image = obj.AddComponent<Image>();
            image.Sprite = SpriteLibrary.Find(spriteName);
            image.RaycastTarget = false;
            image.Color = colours[i % colours.Length];
            // 90 degrees is straight up, so each particle starts upwards.
            var angle = random.Range(20f, 160f) * MathF.PI / 180;
            live.Add((image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * random.Range(speed.Min, speed.Max), 0));
        }
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        // Backwards, so RemoveAt shifts only entries already handled.
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var (image, velocity, age) = live[i];
            age += dt;
            if (age >= lifetime || !image.IsAlive())
            {
                image.GameObject.Destroy();
                live.RemoveAt(i);
                continue;
            }
            velocity += new Vector2(0, gravity * dt);
            var rect = image.Rect();
            rect.AnchoredPosition += velocity * dt;
            image.Alpha = 1 - age / lifetime;
            image.Transform.LocalRotation += 200 * dt;
            // The tuple was copied out, so the new velocity and age must be written back.
            live[i] = (image, velocity, age);
        }
    }
}
