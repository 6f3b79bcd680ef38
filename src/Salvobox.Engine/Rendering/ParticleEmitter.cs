using System.Numerics;
using Salvobox.Engine.Scene;

namespace Salvobox.Engine.Rendering;

/// <summary>
/// A burst of small particles thrown out from the object's position, falling and fading, kept inside its
/// walls if it has any. The particles live in a fixed array, so a burst allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private readonly Particle[] particles;
    private uint seed;

    public ParticleEmitter(int count, float lifetime, float speed, float size, uint seed = 1)
    {
        particles = new Particle[count];
        Lifetime = lifetime;
        Speed = speed;
        Size = size;
        this.seed = seed == 0 ? 1u : seed;
    }

    /// <summary>The particle material's colour.</summary>
    public Color Color { get; set; } = Color.White;

    public float Lifetime { get; }

    public float Speed { get; }

    public float Size { get; }

    public float Gravity { get; init; } = 9f;

    /// <summary>Walls the particles bounce off, in x and z; null lets them fly anywhere.</summary>
    public ParticleWalls? Walls { get; init; }

    /// <summary>Drawn in their own colour whatever the light, so a burst reads on a dark board.</summary>
    public bool Unlit { get; init; }

    /// <summary>Drawn as sparks, streaks along their flight; otherwise as small tumbling flakes.</summary>
    public bool Streaks { get; init; }

    public bool IsPlaying { get; private set; }

    public ReadOnlySpan<Particle> Particles => particles;

    /// <summary>Throws out a new burst from the current position.</summary>
    public void Play()
    {
        var origin = Owner.Position;
        // Each place gets its own burst: the same seed alone would throw every splash the same way.
        seed ^= (uint)(origin.X * 73856093f) ^ (uint)(origin.Z * 19349663f) ^ (uint)(origin.Y * 83492791f);
        seed = seed == 0 ? 1u : seed;
        for (int i = 0; i < particles.Length; i++)
        {
            float angle = Next() * MathF.Tau;
            float up = 0.4f + Next() * 0.9f;
            float speed = Speed * (0.5f + Next() * 0.7f);
            var dir = new Vector3(MathF.Cos(angle), up, MathF.Sin(angle));
            particles[i] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Normalize(dir) * speed,
                Age = 0f,
                Life = Lifetime * (0.6f + Next() * 0.4f),
                Size = Size * (0.6f + Next() * 0.8f),
            };
        }

        IsPlaying = true;
    }

    public override void OnFrame()
    {
        if (!IsPlaying)
        {
            return;
        }

        float dt = Clock.DeltaTime;
        bool alive = false;
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Age += dt;
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            if (p.Position.Y < 0.02f)
            {
                p.Position.Y = 0.02f;
                p.Velocity *= new Vector3(0.6f, -0.3f, 0.6f);
            }

            if (Walls is { } walls)
            {
                walls.Keep(ref p.Position, ref p.Velocity);
            }

            alive |= p.Age < p.Life;
        }

        IsPlaying = alive;
    }

    private float Next()
    {
        // xorshift: cheap, and the same burst every run.
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;

        /// <summary>1 when new, 0 when gone.</summary>
        public readonly float Remaining => Life <= 0f ? 0f : Math.Clamp(1f - Age / Life, 0f, 1f);
    }
}

/// <summary>Side walls for particles: a particle that reaches one is put back on it and bounces off softly.</summary>
public readonly record struct ParticleWalls(float MinX, float MaxX, float MinZ, float MaxZ)
{
    public void Keep(ref Vector3 position, ref Vector3 velocity)
    {
        if (position.X < MinX || position.X > MaxX)
        {
            position.X = Math.Clamp(position.X, MinX, MaxX);
            velocity.X *= -0.4f;
        }

        if (position.Z < MinZ || position.Z > MaxZ)
        {
            position.Z = Math.Clamp(position.Z, MinZ, MaxZ);
            velocity.Z *= -0.4f;
        }
    }
}
