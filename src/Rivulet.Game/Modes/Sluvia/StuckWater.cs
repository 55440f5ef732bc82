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
    /// <summary>Slower than this (world units per second), a drop is at rest.</summary>
    public const float SettleSpeed = 0.25f;
    /// <summary>How long every drop must have been at rest.</summary>
    public const float SettleTime = 2f;
    /// <summary>A drop's speed is how far it went between two looks this far apart (seconds): drops of a settled
    /// pool twitch for a step now and then, and that is not moving.</summary>
    public const float LookEvery = 0.5f;
    /// <summary>A drop whose edge is this close to a piece rests against it.</summary>
    public const float Reach = 0.1f;

    private readonly PhysicsWorld _physics;
    private readonly List<WaterSpawner> _sources;
    private readonly Dictionary<Collider2D, IPlayerPiece> _pieceOf = new(ReferenceEqualityComparer.Instance);
    private readonly Collider2D[] _hits = new Collider2D[8];
    // Where each source's drops were at the last look; NaN for a drop that was out of play.
    private readonly List<Vector2[]> _seen = new();
    private float _sinceLook, _calmFor;

    /// <summary>How many drops may still be moving while the water counts as at rest (a drip or a drop twitching
    /// on an edge); none unless the level says so.</summary>
    public int Restless { get; init; }

    /// <param name="pieces">The level's pieces: water against any of their solid colliders is held while the piece can move.</param>
    /// <summary>Forgets what it saw: every drop counts as moving until the next look, and the rest starts from nothing.</summary>
    public void Restart()
    {
        _sinceLook = _calmFor = 0;
        foreach (var seen in _seen) Array.Fill(seen, new Vector2(float.NaN));
    }

    public StuckWater(PhysicsWorld physics, List<WaterSpawner> sources, IEnumerable<IPlayerPiece> pieces)
    {
        _physics = physics;
        _sources = sources;
        foreach (var piece in pieces)
            if (piece is Component c)
                foreach (var collider in c.SceneObject.GetComponentsInChildren<Collider2D>(true))
                    if (!collider.IsTrigger) _pieceOf[collider] = piece;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds; true once the water is stuck. A level with no
    /// sources of its own (a test bench fed by hand) is never stuck.</summary>
    public bool Step(float dt)
    {
        _sinceLook += dt;
        if (_sinceLook < LookEvery) return false;
        // Rest counts only while nothing holds the water: water that waited on a pin starts its count
        // afresh once the pin is gone, however long it waited.
        bool calm = Look(_sinceLook) && !WaterToCome() && !WaterHeld();
        _calmFor = calm ? _calmFor + _sinceLook : 0;
        _sinceLook = 0;
        return _sources.Count > 0 && _calmFor >= SettleTime;
    }

    /// <summary>Whether every drop in play went slower than <see cref="SettleSpeed"/> since the last look,
    /// <paramref name="interval"/> seconds ago (a drop that came into play since has not).</summary>
    private bool Look(float interval)
    {
        float farthest = SettleSpeed * interval;
        bool calm = true;
        int moving = 0;
        for (int i = 0; i < _sources.Count; i++)
        {
            var drops = _sources[i].Drops;
            if (i == _seen.Count) _seen.Add([]);
            if (_seen[i].Length != drops.Length) { _seen[i] = new Vector2[drops.Length]; Array.Fill(_seen[i], new Vector2(float.NaN)); calm = false; }
            var seen = _seen[i];
            for (int j = 0; j < drops.Length; j++)
            {
                if (!drops[j].IsActive()) { seen[j] = new Vector2(float.NaN); continue; }
                var here = drops[j].Transform.Position.XY();
                if (float.IsNaN(seen[j].X) || Vector2.DistanceSquared(here, seen[j]) >= farthest * farthest) calm &= ++moving <= Restless;
                seen[j] = here;
            }
        }
        return calm;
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
