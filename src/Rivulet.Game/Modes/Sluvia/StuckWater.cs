using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Modes.Sluvia;

/// <summary>
/// Whether a level's water is stuck for good: every drop in play has gone slower than
/// <see cref="SettleSpeed"/> for <see cref="SettleTime"/>, no source has water still to give, and no drop
/// rests against a piece the player can still move (water held behind a pin waits for the player). Then
/// nothing more reaches a tank, and the level is lost. The level feeds it every physics step; it knows
/// nothing of how the loss is shown.
/// </summary>
public sealed class StuckWater
{
    /// <summary>Slower than this (world units per second), a drop is at rest: a settled pool jitters at a few hundredths.</summary>
    public const float SettleSpeed = 0.25f;
    /// <summary>How long every drop must have been at rest.</summary>
    public const float SettleTime = 2f;
    /// <summary>A drop whose edge is this close to a piece rests against it.</summary>
    public const float Reach = 0.1f;
    /// <summary>While the water stays at rest, sources and pieces are looked at again this often (seconds).</summary>
    private const float RecheckEvery = 0.5f;

    private readonly PhysicsWorld _physics;
    private readonly List<WaterSpawner> _sources;
    private readonly Dictionary<Collider2D, IPlayerPiece> _pieceOf = new(ReferenceEqualityComparer.Instance);
    private readonly Collider2D[] _hits = new Collider2D[8];
    private float _nextCheck;

    /// <param name="pieces">The level's pieces: water against any of their solid colliders is held while the piece can move.</param>
    public StuckWater(PhysicsWorld physics, List<WaterSpawner> sources, IEnumerable<IPlayerPiece> pieces)
    {
        _physics = physics;
        _sources = sources;
        foreach (var piece in pieces)
            if (piece is Component c)
                foreach (var collider in c.SceneObject.GetComponentsInChildren<Collider2D>(true))
                    if (!collider.IsTrigger) _pieceOf[collider] = piece;
    }

    /// <summary>Seconds for which every drop in play has been at rest.</summary>
    public float CalmFor { get; private set; }

    /// <summary>One physics step of <paramref name="dt"/> seconds; true once the water is stuck. A level with no
    /// sources of its own (a test bench fed by hand) is never stuck.</summary>
    public bool Step(float dt)
    {
        CalmFor = FastestDrop() < SettleSpeed ? CalmFor + dt : 0;
        if (_sources.Count == 0 || CalmFor < SettleTime) { _nextCheck = SettleTime; return false; }
        if (CalmFor < _nextCheck) return false;
        _nextCheck = CalmFor + RecheckEvery;
        return !WaterToCome() && !WaterHeld();
    }

    /// <summary>The speed of the fastest drop in play (0 without any).</summary>
    public float FastestDrop()
    {
        float fastest2 = 0;
        foreach (var source in _sources)
            foreach (var drop in source.Drops)
                if (drop.IsActive() && drop.GetRigidbody2D() is { } body)
                    fastest2 = MathF.Max(fastest2, body.Velocity.LengthSquared());
        return MathF.Sqrt(fastest2);
    }

    /// <summary>Whether a source is pouring or will pour again.</summary>
    public bool WaterToCome()
    {
        foreach (var source in _sources) if (source.HasWaterToGive) return true;
        return false;
    }

    /// <summary>Whether a drop in play rests against a piece the player can still move.</summary>
    public bool WaterHeld()
    {
        if (_pieceOf.Count == 0) return false;
        foreach (var source in _sources)
            foreach (var drop in source.Drops)
            {
                if (!drop.IsActive() || drop.GetCircleCollider2D() is not { } circle) continue;
                float radius = circle.Radius * MathF.Abs(drop.Transform.LossyScale.X) + Reach;
                int n = _physics.OverlapCircleNonAlloc(drop.Transform.Position.XY(), radius, _hits, 1 << GameLayers.Ground);
                bool held = false;
                for (int i = 0; i < n; i++)
                {
                    if (_pieceOf.TryGetValue(_hits[i], out var piece) && piece.CanMove) held = true;
                    _hits[i] = null!;
                }
                if (held) return true;
            }
        return false;
    }
}
