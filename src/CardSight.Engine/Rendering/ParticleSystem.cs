using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A small particle system: particles are emitted at a rate and in bursts from the object's
/// position into a cone about its forward axis, live a lifetime, fall with gravity, and change size
/// and colour over their life, with the scaled frame time. By default they live in the object's
/// space and move with it (content on a moving card keeps its sparks); in world space they stay
/// where they were emitted.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] particles = new Particle[64];
    private Random random = new(1);
    private int count;
    private double playTime;
    private int emittedThisCycle;
    private int nextBurst;
    private bool playing;
    private bool emitting;

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiples of the standard gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = [];

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles stay where they were emitted when the object moves; otherwise they move with it.</summary>
    public bool SimulateInWorldSpace { get; set; }

    /// <summary>Half-angle in degrees of the emission cone about the forward axis (0: a straight jet).</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc that particles start from.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Size multiplier at birth and at death; linear in between.</summary>
    public float SizeOverLifetimeStart { get; set; } = 1f;
    public float SizeOverLifetimeEnd { get; set; } = 1f;

    /// <summary>Colour multiplier at birth and at death; linear in between.</summary>
    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = Color.White;

    public int Seed
    {
        set => random = new Random(value);
    }

    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>Seconds since the current cycle started.</summary>
    public float Time => (float)playTime;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>A particle's position in world space, whichever space it is simulated in.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>
    /// The drawn size in world units. A system simulating in its own space grows and shrinks with its object,
    /// as its positions do: an effect on a content stays the content's size however the content is scaled.
    /// </summary>
    public float SizeOf(in Particle p) =>
        p.Size * MathUtil.Lerp(SizeOverLifetimeStart, SizeOverLifetimeEnd, p.Progress) * (SimulateInWorldSpace ? 1f : MathF.Abs(Transform.LossyScale.X));

    public Color ColorOf(in Particle p) => p.Color * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, p.Progress);

    public void Play()
    {
        if (!playing)
        {
            playTime = -StartDelay;
            emittedThisCycle = 0;
            nextBurst = 0;
        }
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = count > 0 && !clear;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        for (var i = 0; i < n; i++) Spawn();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        playing = false;
        emitting = false;
        count = 0;
    }

    protected override void Update() => Simulate(Engine.Time.DeltaTime);

    /// <summary>Advances the system by a time step (also callable directly to pre-warm).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        // Gravity pulls down in the world; in the object's space that is its own down, turned and scaled.
        if (!SimulateInWorldSpace && GravityModifier != 0) gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocalMatrix);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[count - 1];
                count--;
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!emitting)
        {
            if (count == 0) playing = false;
            return;
        }
        var before = playTime;
        playTime += dt;
        if (playTime < 0) return;
        var from = (float)Math.Max(before, 0);
        var to = (float)Math.Min(playTime, Duration);
        EmitBursts(from, to);
        // The count due comes from the time into the cycle, so rounding never drifts over many frames.
        var due = (int)Math.Floor((to * (double)EmissionRate) + 1e-6);
        Emit(due - emittedThisCycle);
        emittedThisCycle = due;
        // Frame times add up in float steps; a cycle ends within a microsecond of its duration.
        if (playTime >= Duration - 1e-6)
        {
            if (Looping)
            {
                playTime -= Duration;
                nextBurst = 0;
                emittedThisCycle = 0;
                EmitBursts(0, (float)playTime);
                due = (int)Math.Floor((playTime * EmissionRate) + 1e-6);
                Emit(due);
                emittedThisCycle = due;
            }
            else
            {
                emitting = false;
            }
        }
    }

    private void EmitBursts(float from, float to)
    {
        for (; nextBurst < Bursts.Count; nextBurst++)
        {
            var b = Bursts[nextBurst];
            if (b.Time > to) break;
            if (b.Time >= from || (from == 0 && b.Time <= 0)) Emit(b.Count);
        }
    }

    private void Spawn()
    {
        if (count >= MaxParticles) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        var t = Transform;
        var angle = ShapeAngle * MathUtil.Deg2Rad * MathF.Sqrt((float)random.NextDouble());
        var around = (float)(random.NextDouble() * 2 * Math.PI);
        var (sa, ca) = MathF.SinCos(angle);
        var (so, co) = MathF.SinCos(around);
        var localDir = new Vector3(sa * co, sa * so, ca);
        var r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
        var localPos = new Vector3(r * co, r * so, 0);
        particles[count++] = new Particle
        {
            Position = SimulateInWorldSpace ? t.TransformPoint(localPos) : localPos,
            Velocity = SimulateInWorldSpace ? t.TransformDirection(localDir) * StartSpeed : Vector3.TransformNormal(t.TransformDirection(localDir) * StartSpeed, t.WorldToLocalMatrix),
            Lifetime = StartLifetime,
            Size = StartSize,
            Color = StartColor,
        };
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            for (var i = 0; i < count; i++) b = b.Encapsulate(WorldPositionOf(particles[i]));
            return b;
        }
    }
}
