using System.Numerics;
using Kettleburn.Core;
using Kettleburn.Engine;
using Kettleburn.Game.Common;
using Kettleburn.Game.UI;

namespace Kettleburn.Game.Content;

/// <summary>Templates of the board's effects; each goes back to its pool by itself.</summary>
public static class EffectTemplates
{
    public const string SpawnParticles = "Effects/SpawnParticles";
    public static string CandyExplosion(CandyColor color) => $"Effects/{color}CandyExplosion";
    public const string HorizontalStripedCandyExplosion = "Effects/HorizontalStripedCandyExplosion";
    public const string VerticalStripedCandyExplosion = "Effects/VerticalStripedCandyExplosion";
    public const string WrappedCandyExplosion = "Effects/WrappedCandyExplosion";
    public const string ColorBombExplosion = "Effects/ColorBombExplosion";
    public const string HoneyExplosion = "Effects/HoneyExplosion";
    public const string IceExplosion = "Effects/IceExplosion";
    public const string SyrupExplosion = "Effects/SyrupExplosion";
    public const string MarshmallowExplosion = "Effects/MarshmallowExplosion";
    public const string ChocolateExplosion = "Effects/ChocolateExplosion";
    public const string CollectableExplosion = "Effects/CollectableExplosion";
    public const string ComplimentText = "Effects/ComplimentText";

    public const int SortingOrder = 10;

    private static readonly AnimatorController ComplimentAnimation = new AnimatorController()
        .Add(AnimationState.Keyframes("Show", false, null, Ease.OutQuad,
            (0f, new Pose(new Vector2(0.3f), -8, Vector2.Zero, 0)), (0.2f, new Pose(new Vector2(1.15f), 3, Vector2.Zero, 1)),
            (0.35f, new Pose(Vector2.One, 0, Vector2.Zero, 1)), (0.9f, new Pose(Vector2.One, 0, Vector2.Zero, 1)),
            (1.15f, new Pose(new Vector2(1.2f), 0, Vector2.Zero, 0))));

    public static Color CandyTint(CandyColor color) => Color.FromHex(color switch
    {
        CandyColor.Blue => "#2f8dff",
        CandyColor.Green => "#3fc83c",
        CandyColor.Orange => "#ff8a1c",
        CandyColor.Purple => "#a647ea",
        CandyColor.Red => "#ee2a3f",
        _ => "#ffd42a",
    });

    public static void Register(TemplateLibrary library)
    {
        // Gold and a little larger: pale stars around a new special candy were lost on the light board.
        library.Register(SpawnParticles, o => Effect(o, 0.8f,
            Burst("Fx/Star", 10, "#ffcf3a", speed: (1f, 2.4f), life: (0.35f, 0.65f), gravity: 0, size: (0.2f, 0.32f))));
        foreach (var color in Enum.GetValues<CandyColor>())
        {
            var tint = CandyTint(color);
            // A pop of the candy's colour where it stood, and a few pieces that stay near their cell:
            // a big match or a combo sets off dozens of these at once, and many small fast specks read as noise.
            library.Register(CandyExplosion(color), o =>
            {
                Flash(o, "Fx/Glow", tint, 0.22f, 0.5f, 1.25f);
                Effect(o, 1f,
                    Burst("Fx/Particle", 6, tint, speed: (1.2f, 2.6f), life: (0.25f, 0.45f), size: (0.22f, 0.34f)),
                    Burst("Fx/Shard", 6, tint, speed: (1.6f, 3.2f), life: (0.35f, 0.6f), size: (0.2f, 0.3f)) with { EndSizeFactor = 0.5f });
            });
        }
        library.Register(HorizontalStripedCandyExplosion, o => Beam(o, 0f));
        library.Register(VerticalStripedCandyExplosion, o => Beam(o, 90f));
        library.Register(WrappedCandyExplosion, o =>
        {
            // Warm gold, not cream: the pale ring all but vanished on the light board.
            Flash(o, "Fx/Ring", Color.FromHex("#ffb43a"), 0.45f, 0.4f, 3.2f);
            Effect(o, 1f, Burst("Fx/Spark", 16, "#ffd06a", speed: (3f, 6f), life: (0.3f, 0.6f), gravity: 0));
        });
        library.Register(ColorBombExplosion, o =>
        {
            Flash(o, "Fx/Glow", Color.White, 0.6f, 0.5f, 4f);
            Effect(o, 1.2f, Burst("Fx/Star", 24, "#ffffff", speed: (2f, 6f), life: (0.5f, 1f), gravity: 0));
        });
        library.Register(HoneyExplosion, o => Effect(o, 1f, Burst("Fx/Particle", 12, "#f0a830", speed: (0.8f, 2.5f), life: (0.4f, 0.8f))));
        library.Register(IceExplosion, o => Effect(o, 1f, Burst("Fx/Shard", 14, "#d8f2ff", speed: (2f, 5f), life: (0.4f, 0.8f), size: (0.15f, 0.3f))));
        library.Register(SyrupExplosion, o => Effect(o, 1f, Burst("Fx/Particle", 12, "#ff7fb8", speed: (0.8f, 2.5f), life: (0.4f, 0.8f))));
        library.Register(MarshmallowExplosion, o => Effect(o, 1f, Burst("Fx/Particle", 14, "#fff6fb", speed: (1f, 3f), life: (0.4f, 0.9f), size: (0.2f, 0.4f))));
        library.Register(ChocolateExplosion, o => Effect(o, 1f, Burst("Fx/Shard", 14, "#7a4826", speed: (2f, 4.5f), life: (0.4f, 0.8f), size: (0.15f, 0.3f))));
        library.Register(CollectableExplosion, o => Effect(o, 1.2f, Burst("Fx/Star", 18, "#ffc928", speed: (1.5f, 4f), life: (0.5f, 1f), gravity: 1f)));
        library.Register(ComplimentText, o =>
        {
            // Shown in the control layer over the board: big outlined letters that pop in and fade.
            o.AddComponent<Kettleburn.Engine.UI.RectTransform>().Place(new Vector2(0.5f), new Vector2(0, 60), new Vector2(420, 120));
            var group = o.AddComponent<Kettleburn.Engine.UI.CanvasGroup>();
            o.AddComponent<Animator>(a =>
            {
                a.Controller = ComplimentAnimation;
                a.DrivesTransform = true;
                a.AlphaTarget = group;
            });
            var label = o.AddComponent<Kettleburn.Engine.UI.Label>();
            label.FontSize = 84;
            label.Color = Color.FromHex("#ffe14d");
            label.OutlineColor = Color.FromHex("#b5256f");
            label.OutlineWidth = 7;
            label.ShadowColor = Color.Black.WithAlpha(0.35f);
            o.AddComponent<ComplimentText>().complimentLabel = label;
            o.AddComponent(new AutoKillPooled { time = 1.2f });
        });
    }

    private static ParticleEmitterSettings Burst(string sprite, int count, string hex, (float, float) speed, (float, float) life,
        float gravity = -4f, (float, float)? size = null) => Burst(sprite, count, Color.FromHex(hex), speed, life, gravity, size);

    private static ParticleEmitterSettings Burst(string sprite, int count, Color tint, (float, float) speed, (float, float) life,
        float gravity = -4f, (float, float)? size = null) => new()
        {
            SpriteName = sprite,
            Burst = count,
            Speed = speed,
            Lifetime = life,
            StartSize = size ?? (0.12f, 0.26f),
            Gravity = new Vector2(0, gravity),
            StartColor = tint,
            EndColor = tint.WithAlpha(0),
            Radius = 0.2f,
        };

    private static void Effect(GameObject obj, float time, params ParticleEmitterSettings[] emitters)
    {
        foreach (var settings in emitters)
            obj.AddComponent(new ParticleEffect { Settings = settings, SortingOrder = SortingOrder });
        if (obj.GetComponent<AutoKillPooled>() is null) obj.AddComponent(new AutoKillPooled { time = time });
    }

    /// <summary>How long a striped candy's beam shows.</summary>
    public const float BeamTime = 0.22f;

    /// <summary>A beam's height at its brightest, in cells.</summary>
    public const float BeamWidth = 0.55f;

    /// <summary>
    /// The line a striped candy clears, shown on each cell it crosses: sparks, and a beam the board shows once
    /// per line (see <see cref="FxPool.Show"/>). It stays narrower than a row and goes quickly, so the award's many
    /// beams never hide the board under a band of light.
    /// </summary>
    private static void Beam(GameObject obj, float rotation)
    {
        obj.Transform.LocalRotation = rotation;
        Animated(obj, "Fx/Beam", Color.FromHex("#fff8d0"), Ease.Linear, BeamKeys());
        Effect(obj, 0.8f, Burst("Fx/Spark", 6, "#fff3a8", speed: (1f, 3f), life: (0.2f, 0.45f), gravity: 0));
    }

    private const int BeamSteps = 8;

    /// <summary>
    /// The beam thins quickly and holds its light until late, then goes: the way a row's worth of beams laid
    /// over each other faded, each of them thinning and fading at once.
    /// </summary>
    private static (float, Pose)[] BeamKeys()
    {
        var keys = new (float, Pose)[BeamSteps + 1];
        for (var i = 0; i <= BeamSteps; i++)
        {
            var t = i / (float)BeamSteps;
            var thinned = Easing.Evaluate(Ease.OutQuad, t);
            var height = BeamWidth + (0.15f * BeamWidth - BeamWidth) * thinned;
            keys[i] = (t * BeamTime, Pose.Identity with { Scale = new Vector2(1, height), Alpha = 1 - t * t });
        }
        return keys;
    }

    /// <summary>A picture that grows and fades out once.</summary>
    private static void Flash(GameObject obj, string sprite, Color tint, float duration, float fromScale, float toScale) =>
        Animated(obj, sprite, tint, Ease.OutQuad, (0f, Pose.Scaled(fromScale)), (duration, Pose.Scaled(toScale) with { Alpha = 0 }));

    /// <summary>A picture played once through its poses.</summary>
    private static void Animated(GameObject obj, string sprite, Color tint, Ease ease, params (float, Pose)[] keys)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = BoardTemplates.SpriteOf(sprite);
        renderer.Color = tint;
        renderer.SortingOrder = SortingOrder;
        var controller = new AnimatorController("Flash");
        controller.Add(AnimationState.Keyframes("Flash", false, null, ease, keys));
        obj.AddComponent<Animator>().Controller = controller;
    }
}
