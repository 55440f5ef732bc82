using System.Numerics;

namespace Rivulet.Engine.Rendering;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,
    /// <summary>Particles move with the emitter; positions are in its local frame.</summary>
    Local,
}

/// <summary>A number of particles fired at a moment of the emitter's cycle.</summary>
public struct ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

/// <summary>One live particle as the host draws it.</summary>
public struct Particle
{
    /// <summary>World position, or local to the emitter in <see cref="SimulationSpace.Local"/>.</summary>
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Degrees.</summary>
    public float Rotation;
    public float AngularSpeed;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Current diameter in world units.</summary>
    public float Size;
    public Color StartColor;
    public Color Color;

    public readonly float Age01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A small particle system for splashes, sparkles and confetti. Particles live in a pool of
/// <see cref="MaxParticles"/> made once; when it is full new particles are simply not born, so an
/// effect can never grow without bound or allocate mid-level. Simulated in Update with the scene's
/// game time (or real time, for effects over a paused game).
/// </summary>
public sealed class ParticleEmitter : Component
{
    [NonSerialized] private Particle[]? pool;
    [NonSerialized] private int live;
    [NonSerialized] private GameRandom? random;
    [NonSerialized] private bool playing;
    [NonSerialized] private float cycleTime;
    [NonSerialized] private float emitDebt;
    private int maxParticles = 100;

    // ---- emission --------------------------------------------------------------------------
    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = [];
    /// <summary>Length of one cycle in seconds; bursts are timed within it.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Repeats the cycle; otherwise emission stops after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing when enabled (a spawned effect plays by itself).</summary>
    public bool PlayOnAwake { get; set; } = true;

    // ---- each particle ---------------------------------------------------------------------
    public FloatRange Lifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(2f);
    /// <summary>Degrees from the emitter's right (90 = up), turned with the emitter.</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full width of the cone of directions in degrees (360 = every way).</summary>
    public float Spread { get; set; } = 30f;
    /// <summary>Particles are born anywhere within this distance of the emitter.</summary>
    public float SpawnRadius { get; set; }
    public FloatRange StartSize { get; set; } = new(0.2f);
    /// <summary>Size multiplier at birth and at death, linear in between.</summary>
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 1f;
    /// <summary>Each particle picks one of these at random.</summary>
    public Color[] StartColors { get; set; } = [Color.White];
    /// <summary>Alpha multiplier at death (1 = no fade).</summary>
    public float EndAlpha { get; set; } = 1f;
    public FloatRange StartRotation { get; set; } = new(0f);
    public FloatRange AngularSpeed { get; set; } = new(0f);
    /// <summary>World units per second squared, in world space.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Damping { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;
    public bool UseUnscaledTime { get; set; }

    // ---- drawing ---------------------------------------------------------------------------
    public string SpriteId { get; set; } = "circle";
    public int SortingOrder { get; set; }
    /// <summary>0 takes a seed from the game's shared random source.</summary>
    public int Seed { get; set; }

    /// <summary>Size of the pool; changing it kills the live particles.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value == maxParticles) return;
            maxParticles = value;
            if (pool != null) { pool = new Particle[value]; live = 0; }
        }
    }

    public bool IsPlaying => playing;
    /// <summary>Playing, or particles still flying after a stop.</summary>
    public bool IsAlive => playing || live > 0;
    public int ParticleCount => live;

    /// <summary>The live particles, for the host to draw.</summary>
    public ReadOnlySpan<Particle> Particles => pool == null ? default : pool.AsSpan(0, live);

    /// <summary>Where a particle is in the world, whatever the simulation space.</summary>
    public Vector2 ToWorld(in Particle p)
        => SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(new Vector3(p.Position, 0)).XY();

    public void Play()
    {
        EnsurePool();
        playing = true;
        cycleTime = 0;
        emitDebt = 0;
        FireBursts(-1f, 0f); // bursts at time 0 fire at once
    }

    /// <summary>Stops emitting; particles in flight live out their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => live = 0;

    /// <summary>Fires <paramref name="count"/> particles now, playing or not (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count && live < pool!.Length; i++) Spawn();
    }

    protected override void Awake() => EnsurePool();

    protected override void OnEnable()
    {
        if (PlayOnAwake && !playing) Play();
    }

    protected override void Update()
    {
        float dt = UseUnscaledTime ? Scene.Time.UnscaledDeltaTime : Scene.Time.DeltaTime;
        if (dt <= 0) return;
        Simulate(dt);
        if (playing) AdvanceEmission(dt);
    }

    private void Simulate(float dt)
    {
        var ps = pool!;
        var gravity = Gravity;
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector2.Zero)
            gravity = Transform.InverseTransformDirection(gravity); // gravity still pulls down the screen
        float keep = Damping > 0 ? MathF.Max(0f, 1f - Damping * dt) : 1f;
        float sizeStart = SizeOverLifeStart, sizeEnd = SizeOverLifeEnd, endAlpha = EndAlpha;
        for (int i = 0; i < live;)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--live]; // order does not matter to the host; keep the pool packed
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularSpeed * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (sizeStart + (sizeEnd - sizeStart) * t);
            p.Color = p.StartColor.WithAlpha(p.StartColor.A * (1f + (endAlpha - 1f) * t));
            i++;
        }
    }

    private void AdvanceEmission(float dt)
    {
        emitDebt += RateOverTime * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        for (int i = 0; i < n && live < pool!.Length; i++) Spawn();
        if (live == pool!.Length) emitDebt = 0; // a full pool does not save up a flood for later

        float from = cycleTime;
        cycleTime += dt;
        if (cycleTime >= Duration)
        {
            FireBursts(from, Duration);
            if (!Looping) { playing = false; return; }
            cycleTime = Duration > 0 ? cycleTime % Duration : 0;
            FireBursts(-1f, cycleTime);
        }
        else FireBursts(from, cycleTime);
    }

    /// <summary>Fires the bursts timed in (from, to].</summary>
    private void FireBursts(float from, float to)
    {
        var bursts = Bursts;
        for (int i = 0; i < bursts.Length; i++)
            if (bursts[i].Time > from && bursts[i].Time <= to) Emit(bursts[i].Count);
    }

    private void Spawn()
    {
        var rnd = random!;
        float angle = Direction + (Spread > 0 ? rnd.Range(-Spread / 2f, Spread / 2f) : 0f);
        var dir = MathUtil.Rotate(Vector2.UnitX, angle);
        var offset = SpawnRadius > 0 ? MathUtil.Rotate(Vector2.UnitX, rnd.Range(0f, 360f)) * (SpawnRadius * MathF.Sqrt(rnd.Value)) : Vector2.Zero;
        Vector2 position, velocity;
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Transform.Position.XY() + Transform.TransformDirection(offset);
            velocity = Transform.TransformDirection(dir) * StartSpeed.Pick(rnd);
        }
        else
        {
            position = offset;
            velocity = dir * StartSpeed.Pick(rnd);
        }
        var colors = StartColors;
        var color = colors.Length == 0 ? Color.White : colors[colors.Length == 1 ? 0 : rnd.Range(0, colors.Length)];
        float size = StartSize.Pick(rnd);
        pool![live++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Rotation = StartRotation.Pick(rnd),
            AngularSpeed = AngularSpeed.Pick(rnd),
            Age = 0,
            Lifetime = MathF.Max(1e-3f, Lifetime.Pick(rnd)),
            StartSize = size,
            Size = size * SizeOverLifeStart,
            StartColor = color,
            Color = color,
        };
    }

    private void EnsurePool()
    {
        pool ??= new Particle[maxParticles];
        random ??= new GameRandom(Seed != 0 ? Seed : Scene.Random.Range(1, int.MaxValue));
    }
}
