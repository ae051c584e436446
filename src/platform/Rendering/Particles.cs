using System.Numerics;

namespace ShellSiege.Platform;

/// <summary>How a particle effect emits and how its particles change over their life.</summary>
public sealed class ParticleSettings
{
    /// <summary>Size of the fixed particle pool; emission stops while it is full.</summary>
    public int MaxParticles { get; set; } = 64;
    /// <summary>Particles emitted at once when the effect plays.</summary>
    public int Burst { get; set; } = 16;
    /// <summary>Particles per second while playing (0 for a pure burst).</summary>
    public float Rate { get; set; }
    /// <summary>Seconds of continuous emission; 0 emits until stopped.</summary>
    public float Duration { get; set; }
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;
    /// <summary>Main direction in degrees (0 right, 90 up) and the full width of the cone around it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    /// <summary>Particles start anywhere within this radius of the effect's position.</summary>
    public float EmitRadius { get; set; }
    public float LifeMin { get; set; } = 0.3f;
    public float LifeMax { get; set; } = 0.6f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    public Color32 StartColor { get; set; } = Color32.White;
    public Color32 EndColor { get; set; } = Color32.White.WithAlpha(0f);
    /// <summary>Downward acceleration in units/s² (negative floats up, like smoke).</summary>
    public float Gravity { get; set; }
}

/// <summary>One live particle, in world units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;

    public readonly float Progress => Life <= 0f ? 1f : Math.Clamp(Age / Life, 0f, 1f);
}

/// <summary>
/// Sparks, puffs and damage smoke: a burst and/or continuous emitter over a fixed particle array (no
/// allocation once warm). Particles live in world space, advance on game time, and are cleared when the
/// object is deactivated; <see cref="PlayOnEnable"/> starts the effect at the first animation step after it
/// joins the game or is activated again.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private Particle[] particles = [];
    private int alive;
    private float emitted;
    private float playTime;
    private bool pendingPlay;

    public ParticleSettings Settings { get; set; } = new();

    /// <summary>The art of one particle, scaled to its size (its largest side); null draws a soft round dot.</summary>
    public VectorDrawing? Sprite { get; set; }

    /// <summary>Additive drawing for glowing sparks.</summary>
    public bool Additive { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>True while emitting; live particles finish their life after a stop.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => IsEmitting || alive > 0;

    internal bool NeedsStep => pendingPlay || IsEmitting || alive > 0;

    public int AliveCount => alive;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    public void Play()
    {
        pendingPlay = false;
        if (particles.Length != Settings.MaxParticles) particles = new Particle[Math.Max(Settings.MaxParticles, 1)];
        IsEmitting = true;
        playTime = 0f;
        emitted = 0f;
        var engine = Owner.Engine;
        if (engine == null) return;
        for (int i = 0; i < Settings.Burst; i++) Emit(engine.Random);
        if (Settings.Rate <= 0f) IsEmitting = false;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        pendingPlay = false;
        IsEmitting = false;
        if (clear) alive = 0;
    }

    internal void Step(float dt, GameRandom random)
    {
        if (pendingPlay) Play();
        var s = Settings;
        if (IsEmitting)
        {
            playTime += dt;
            emitted += s.Rate * dt;
            while (emitted >= 1f)
            {
                emitted -= 1f;
                Emit(random);
            }
            if (s.Duration > 0f && playTime >= s.Duration) IsEmitting = false;
        }
        var fall = new Vector2(0f, -s.Gravity * dt);
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Emit(GameRandom random)
    {
        if (alive >= particles.Length) return;
        var s = Settings;
        float angle = (s.Direction + random.Range(-0.5f, 0.5f) * s.Spread) * (MathF.PI / 180f);
        float speed = random.Range(s.SpeedMin, s.SpeedMax);
        var origin = Owner.Transform.Position;
        var offset = Vector2.Zero;
        if (s.EmitRadius > 0f)
        {
            float a = random.Range(0f, MathF.Tau), r = s.EmitRadius * MathF.Sqrt(random.Value);
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        particles[alive++] = new Particle
        {
            Position = new Vector2(origin.X, origin.Y) + offset,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0f,
            Life = random.Range(s.LifeMin, s.LifeMax),
        };
    }

    public float SizeAt(float progress) => Settings.StartSize + (Settings.EndSize - Settings.StartSize) * progress;

    public Color32 ColourAt(float progress) => Color32.Lerp(Settings.StartColor, Settings.EndColor, progress) * Color;

    protected internal override void OnAttach()
    {
        base.OnAttach();
        ParticleStepper.Of(Engine).Add(this);
        // Started at the frame's animation step, so settings made after adding the component count.
        pendingPlay = PlayOnEnable && Owner.ActiveInHierarchy;
    }

    protected internal override void OnDetach()
    {
        if (Owner.Engine is { } engine) ParticleStepper.Of(engine).Remove(this);
        base.OnDetach();
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (Owner.Engine == null) return;
        if (active) pendingPlay = PlayOnEnable;
        else Stop(clear: true);
    }
}

/// <summary>Advances every particle effect on game time, with the animation step of the frame.</summary>
internal sealed class ParticleStepper : IFrameSystem
{
    private readonly List<ParticleEffect> effects = [];

    public static ParticleStepper Of(Engine engine)
    {
        var s = engine.GetSystem<ParticleStepper>();
        if (s != null) return s;
        s = new ParticleStepper();
        engine.AddSystem(FrameStage.Animation, s);
        return s;
    }

    public void Add(ParticleEffect e) => effects.Add(e);

    public void Remove(ParticleEffect e) => effects.Remove(e);

    public void Step(Engine engine)
    {
        float dt = engine.Clock.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.Owner.ActiveInHierarchy && e.NeedsStep) e.Step(dt, engine.Random);
        }
    }
}
