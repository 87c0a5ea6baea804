/*
 * Simulates short-lived sprites on the CPU, from a settings record that fixes their look and
 * motion. Play empties the particle list and emits the burst; Update then adds particles at the
 * set rate and moves, ages and removes those in the list. Emit draws each particle's starting
 * values at random from the ranges in the settings. Colour and size are not stored per frame but
 * derived from a particle's progress when asked for.
 */
using System.Numerics;

namespace Kettleburn.Engine;

/// <summary>How a particle effect looks and moves; pure data, drawn by the backend.</summary>
public sealed record ParticleEmitterSettings
{
    public string SpriteName { get; init; } = "Fx/Particle";
    public int Burst { get; init; } = 12;
    /// <summary>Particles per second after the burst while playing (0: burst only).</summary>
    public float Rate { get; init; }
    public float EmitDuration { get; init; }
    public (float Min, float Max) Lifetime { get; init; } = (0.4f, 0.8f);
    public (float Min, float Max) Speed { get; init; } = (1f, 3f);
    /// <summary>Emission angles in degrees, 0 = right, counter-clockwise.</summary>
    public (float Min, float Max) Angle { get; init; } = (0f, 360f);
    public (float Min, float Max) StartSize { get; init; } = (0.15f, 0.3f);
    public float EndSizeFactor { get; init; } = 0.2f;
    public Vector2 Gravity { get; init; } = new(0, -4f);
    public float Drag { get; init; } = 1f;
    public Color StartColor { get; init; } = Color.White;
    public Color EndColor { get; init; } = Color.White.WithAlpha(0);
    public (float Min, float Max) Spin { get; init; } = (-180f, 180f);
    /// <summary>Spawn area: particles start within this radius of the effect.</summary>
    public float Radius { get; init; }
    public Vector2 Box { get; init; }
}

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float Spin;

    /// <summary>
    /// A lifetime of zero or less counts as finished, which also avoids dividing by zero.
    /// </summary>
    public readonly float Progress => Lifetime <= 0 ? 1 : Age / Lifetime;
}

/// <summary>Simulates a particle effect in world space; tinted by <see cref="Tint"/>.</summary>
public sealed class ParticleEffect : Component, IWorldDrawable
{
    private readonly List<Particle> particles = new();
    private float emitClock;
    private float emitAccumulator;
    private bool emitting;

    private ParticleEmitterSettings settings = new();

    /// <summary>Sizes the particle buffer once, here, so playing a pooled effect never grows it mid-frame.</summary>
    public ParticleEmitterSettings Settings
    {
        get => settings;
        set
        {
            settings = value;
            // Room for the burst plus what the rate can add within the longest lifetime: a burst
            // of 12 with 20 per second living up to 0.5 s gives 12 + 10 = 22.
            particles.EnsureCapacity(value.Burst + (int)MathF.Ceiling(value.Rate * value.Lifetime.Max));
        }
    }
    public Color Tint { get; set; } = Color.White;
    public int SortingOrder { get; set; } = 10;
    public int SortingLayer { get; set; }
    public bool PlayOnEnable { get; set; }

    public IReadOnlyList<Particle> Particles => particles;
    /// <summary>
    /// Stays true after emission ends until the last particle dies, whereas Visible needs at least
    /// one live particle.
    /// </summary>
    public bool IsPlaying => emitting || particles.Count > 0;
    public bool Visible => IsActiveAndEnabled && particles.Count > 0;

    public void Play()
    {
        particles.Clear();
        emitClock = 0;
        emitAccumulator = 0;
        emitting = true;
        for (var i = 0; i < Settings.Burst; i++) Emit();
        // Without a rate the burst is everything, so emission ends here and Update only ages what
        // exists.
        if (Settings.Rate <= 0) emitting = false;
    }

    /// <summary>
    /// Living particles play out their lifetimes; Clear removes them at once.
    /// </summary>
    public void Stop() => emitting = false;

    public void Clear()
    {
        particles.Clear();
        emitting = false;
    }

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(Settings.StartColor, Settings.EndColor, p.Progress).Multiply(Tint);

    /// <summary>
    /// Runs linearly from StartSize to StartSize times EndSizeFactor: a 0.3 start with factor 0.2
    /// is 0.3 * 0.6 = 0.18 at half life.
    /// </summary>
    public float SizeOf(in Particle p) => p.StartSize * (1 + (Settings.EndSizeFactor - 1) * p.Progress);

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Clear();

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (emitting)
        {
            emitClock += dt;
            emitAccumulator += Settings.Rate * dt;
            // The fraction left over carries to the next frame, so low rates still emit: at 0.4
            // per frame the third frame reaches 1.2, emits one and keeps 0.2.
            while (emitAccumulator >= 1) { Emit(); emitAccumulator -= 1; }
            // With an EmitDuration of zero, emission goes on until Stop or Clear.
            if (Settings.EmitDuration > 0 && emitClock >= Settings.EmitDuration) emitting = false;
        }
        // The floor of zero keeps a long frame from reversing the velocity: drag 1 over 2 s gives
        // 0, not -1.
        var damping = MathF.Max(0, 1 - Settings.Drag * dt);
        // Runs backwards so that RemoveAt shifts only particles already handled.
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
            p.Velocity = (p.Velocity + Settings.Gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            // Particle is a struct, so p is a copy and the changes are lost unless stored back.
            particles[i] = p;
        }
    }

    private void Emit()
    {
        var r = World.CosmeticRandom;
        var s = Settings;
        var angle = r.Range(s.Angle.Min, s.Angle.Max) * MathF.PI / 180f;
        var speed = r.Range(s.Speed.Min, s.Speed.Max);
        // Read once at emission: particles already in flight do not follow the object when it
        // moves.
        var origin = Transform.Position.XY();
        var offset = Vector2.Zero;
        if (s.Radius > 0)
        {
            var a = r.Range(0, MathF.PI * 2);
            // The square root spreads particles evenly over the disc's area; without it they would
            // crowd the centre. A draw of 0.25 lands at half the radius, which encloses a quarter
            // of the area.
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s.Radius * MathF.Sqrt(r.Value);
        }
        // Box is a full width and height centred on the effect, added to any Radius offset: a
        // width of 2 shifts by -1 to 1.
        if (s.Box != Vector2.Zero)
            offset += new Vector2(r.Range(-0.5f, 0.5f) * s.Box.X, r.Range(-0.5f, 0.5f) * s.Box.Y);
        particles.Add(new Particle
        {
            Position = origin + offset,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = r.Range(s.Lifetime.Min, s.Lifetime.Max),
            StartSize = r.Range(s.StartSize.Min, s.StartSize.Max),
            Rotation = r.Range(0, 360),
            Spin = r.Range(s.Spin.Min, s.Spin.Max),
        });
    }
}
