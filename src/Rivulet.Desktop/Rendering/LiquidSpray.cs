using System.Numerics;
using Rivulet.Engine.Rendering;
using EngineColor = Rivulet.Engine.Core.Color;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// Spray, for the eye only: where a fast drop is stopped or turned sharply between two frames (it
/// landed in a pool, hit a wall or a pin), a few small droplets fly off, fall and shrink away. The
/// liquid pass draws them as small blobs of the drop's own colour, so they look like the water they
/// came from. Everything here is read from what the renderer is given; nothing goes back to the
/// physics or the game.
/// </summary>
public sealed class LiquidSpray
{
    public const int Capacity = 384;
    /// <summary>A drop slower than this (world units per second) before the change makes no spray.</summary>
    public const float MinSpeed = 3f;
    /// <summary>How much a drop's velocity must change from one frame to the next to count as a hit.</summary>
    public const float MinChange = 2.5f;
    private const int MaxPerFrame = 24;
    private const float LandingDepth = 0.1f;
    private static readonly Vector2 Gravity = new(0, -9.81f);

    public struct Droplet
    {
        public Vector2 Position, Velocity;
        public float Floor; // a droplet that falls back below where it was thrown from has landed
        public float Age, Life, Radius;
        public EngineColor Color;
        public int Group;

        /// <summary>The radius drawn now: full size for the first half of its life, then shrinking to nothing.</summary>
        public readonly float DrawnRadius => Radius * MathF.Min(1f, 2f * (1f - Age / Life));
    }

    private readonly Droplet[] droplets = new Droplet[Capacity];
    private int count, emittedThisFrame;
    // Each drop's velocity in the last frame, by its place in that frame's list. Places shift by one
    // when a drop comes or goes, so a drop is looked for at its place and either side of it.
    private LiquidParticle?[] owners = new LiquidParticle?[1024], lastOwners = new LiquidParticle?[1024];
    private Vector2[] velocities = new Vector2[1024], lastVelocities = new Vector2[1024];
    private int seen, lastSeen;
    private uint random = 0x9E3779B9u;

    public int Count => count;
    public ref readonly Droplet this[int i] => ref droplets[i];

    /// <summary>Moves the droplets on by <paramref name="dt"/> seconds (0 while the game is paused) and forgets spent ones.</summary>
    public void BeginFrame(float dt)
    {
        (owners, lastOwners) = (lastOwners, owners);
        (velocities, lastVelocities) = (lastVelocities, velocities);
        Array.Clear(owners, 0, lastSeen); // two frames old by now; keep no drop alive through it
        lastSeen = seen;
        seen = 0;
        emittedThisFrame = 0;

        for (int i = count - 1; i >= 0; i--)
        {
            ref var d = ref droplets[i];
            d.Age += dt;
            d.Velocity += Gravity * dt;
            d.Position += d.Velocity * dt;
            if (d.Age >= d.Life || d.Position.Y < d.Floor) d = droplets[--count];
        }
    }

    /// <summary>Notes one drop of this frame, in the order the drops are given; a sharp change of its velocity throws spray.</summary>
    public void Watch(LiquidParticle drop, Vector2 position, Vector2 velocity)
    {
        int i = seen++;
        if (i == owners.Length)
        {
            Array.Resize(ref owners, i * 2);
            Array.Resize(ref velocities, i * 2);
        }
        owners[i] = drop;
        velocities[i] = velocity;
        if (!(Before(i, drop, out var before) || Before(i + 1, drop, out before) || Before(i - 1, drop, out before))) return;
        if (before.LengthSquared() < MinSpeed * MinSpeed) return;
        var change = velocity - before;
        float hit = change.Length();
        if (hit < MinChange) return;
        Throw(position, velocity, change / hit, hit, drop.Radius, drop.Color, drop.GroupId);
    }

    private bool Before(int i, LiquidParticle drop, out Vector2 velocity)
    {
        bool found = i >= 0 && i < lastSeen && ReferenceEquals(lastOwners[i], drop);
        velocity = found ? lastVelocities[i] : default;
        return found;
    }

    /// <summary>Two or three droplets off the surface that stopped the drop: along the change of velocity, fanned out.</summary>
    private void Throw(Vector2 position, Vector2 velocity, Vector2 away, float hit, float radius, EngineColor color, int group)
    {
        int n = hit > 6f ? 4 : hit > 4f ? 3 : 2;
        for (int k = 0; k < n && emittedThisFrame < MaxPerFrame; k++, emittedThisFrame++)
        {
            float angle = (Next() - 0.5f) * 1.8f; // within about ±50° of straight off the surface
            var (sin, cos) = MathF.SinCos(angle);
            var dir = new Vector2(away.X * cos - away.Y * sin, away.X * sin + away.Y * cos);
            float speed = MathF.Min(hit * (0.35f + 0.3f * Next()), 5.5f);
            ref var d = ref droplets[count < Capacity ? count++ : (int)(Next() * (Capacity - 1))];
            d = new Droplet
            {
                Position = position + dir * (2f * radius),
                Floor = position.Y - LandingDepth,
                Velocity = dir * speed + velocity * 0.3f,
                Age = 0f,
                Life = 0.45f + 0.35f * Next(),
                Radius = radius * (0.5f + 0.35f * Next()),
                Color = color,
                Group = group,
            };
        }
    }

    /// <summary>Uniform in [0, 1): a small xorshift, so the spray allocates nothing and repeats from run to run.</summary>
    private float Next()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / (1 << 24));
    }
}
