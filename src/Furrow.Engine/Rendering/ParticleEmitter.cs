using System.Numerics;

namespace Furrow.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// Simple billboard particles: emitted at a rate from the object's position into a cone around its
/// forward axis, moved by speed and gravity, faded from start to end colour and size over their
/// lifetime. Simulated in game time; drawn by the renderer as camera-facing quads.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public float EmissionRate = 20f;
    public float Lifetime = 1.5f;
    public float Speed = 2f;
    /// <summary>Half-angle of the emission cone in degrees around the object's forward axis.</summary>
    public float SpreadAngle = 15f;
    /// <summary>Particles start anywhere on a disc of this radius across the forward axis (0: at the object's position).</summary>
    public float ShapeRadius;
    public float StartSize = 0.3f;
    public float EndSize = 0.6f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    public Vector3 Gravity = new(0, -1f, 0);
    public int MaxParticles = 256;
    public bool PlayOnAwake = true;
    public bool Loop = true;
    /// <summary>Seconds of emission when not looping.</summary>
    public float Duration = 1f;
    public Texture? Texture;
    public int Seed = 1;

    [NonSerialized] internal int registrySlot = -1;
    [NonSerialized] Particle[] particles = Array.Empty<Particle>();
    [NonSerialized] int count;
    [NonSerialized] float emitDebt;
    [NonSerialized] float playTime;
    [NonSerialized] bool playing;
    [NonSerialized] Random? random;

    public bool IsPlaying => playing;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable() => RenderWorld.ForHost().Emitters.SetPresent(this, true, ref registrySlot);

    protected override void OnDisable() => RenderWorld.Current?.Emitters.SetPresent(this, false, ref registrySlot);

    public void Play()
    {
        playing = true;
        playTime = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitDebt = 0;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once (as many as fit).</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        random ??= new Random(Seed);
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float spread = MathF.Tan(Mathx.Clamp(SpreadAngle, 0f, 89f) * Mathx.Deg2Rad);
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            float angle = (float)random.NextDouble() * MathF.Tau;
            float radius = MathF.Sqrt((float)random.NextDouble()) * spread;
            var local = Vector3.Normalize(new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 1f));
            var start = origin;
            if (ShapeRadius > 0f)
            {
                float at = (float)random.NextDouble() * MathF.Tau;
                float r = MathF.Sqrt((float)random.NextDouble()) * ShapeRadius;
                start += Vector3.Transform(new Vector3(MathF.Cos(at) * r, MathF.Sin(at) * r, 0f), rotation);
            }
            particles[count++] = new Particle
            {
                Position = start,
                Velocity = Vector3.Transform(local, rotation) * Speed,
                Age = 0,
                Lifetime = MathF.Max(0.01f, Lifetime),
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
        }
        if (!playing) return;
        playTime += dt;
        if (!Loop && playTime > Duration)
        {
            playing = false;
            return;
        }
        emitDebt += EmissionRate * dt;
        int n = (int)emitDebt;
        if (n > 0)
        {
            emitDebt -= n;
            Emit(n);
        }
    }

    void EnsureCapacity()
    {
        int max = Math.Max(1, MaxParticles);
        if (particles.Length == max) return;
        var next = new Particle[max];
        count = Math.Min(count, max);
        Array.Copy(particles, next, count);
        particles = next;
    }
}
