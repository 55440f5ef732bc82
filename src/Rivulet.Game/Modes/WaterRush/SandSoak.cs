using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Sand;

namespace Rivulet.Game.Modes.WaterRush;

/// <summary>
/// Sand drinks still water. Once the level's water has come to rest (every drop but a few
/// (<see cref="RestlessShare"/>) slower than <see cref="StuckWater.SettleSpeed"/> for <see cref="StuckWater.SettleTime"/>,
/// no source still pouring),
/// the drops lying on sand soak into it, <see cref="PerSecond"/> a second: each is clean water lost, which
/// every house counts, so water left waiting burns the houses down within seconds. A stroke of the finger
/// stops the soaking until the water has come to rest again.
/// </summary>
public sealed class SandSoak
{
    /// <summary>Drops the sand drinks a second once the water rests.</summary>
    public const float PerSecond = 15f;
    /// <summary>How far below or beside a drop's edge sand wets it (world units).</summary>
    public const float Reach = 0.08f;
    /// <summary>The share of the level's drops (at least <see cref="RestlessAtLeast"/>) that may still trickle or twitch
    /// while the rest of the water counts as at rest: a drip from an edge or drops rocking in a full yard must not
    /// keep the sand from drinking for ever.</summary>
    public const float RestlessShare = 0.1f;
    public const int RestlessAtLeast = 5;

    private readonly List<WaterSpawner> _sources;
    private readonly List<SandBody> _sand;
    private readonly StuckWater _rest;
    private float _owed;
    private int _stampsSeen = -1;
    private readonly Action<WaterDrop> _soak;

    /// <param name="soak">Takes each drop the sand drinks.</param>
    public SandSoak(PhysicsWorld physics, List<WaterSpawner> sources, List<SandBody> sand, Action<WaterDrop> soak)
    {
        _sources = sources;
        _sand = sand;
        _soak = soak;
        _rest = new StuckWater(physics, sources, []) { Restless = Math.Max(RestlessAtLeast, (int)(sources.Sum(s => s.DropCount) * RestlessShare)) };
    }

    /// <summary>The water rests and the sand is drinking it.</summary>
    public bool IsSoaking { get; private set; }
    /// <summary>Drops soaked away so far.</summary>
    public int Soaked { get; private set; }

    /// <summary>
    /// One physics step: <paramref name="stamps"/> is the digger's count of strokes so far (a new one wakes
    /// the water). Each drop the sand drinks goes to the soak callback.
    /// </summary>
    public void Step(float dt, int stamps)
    {
        if (_sand.Count == 0) return;
        if (stamps != _stampsSeen)
        {
            if (_stampsSeen >= 0) { IsSoaking = false; _owed = 0; _rest.Restart(); }
            _stampsSeen = stamps;
        }
        if (!IsSoaking)
        {
            if (!_rest.Step(dt)) return;
            IsSoaking = true;
        }
        _owed += dt * PerSecond;
        foreach (var source in _sources)
            foreach (var drop in source.Drops)
            {
                if (_owed < 1) return;
                if (!drop.IsActive() || !OnSand(drop)) continue;
                _owed -= 1;
                Soaked++;
                _soak(drop);
            }
        _owed = Math.Min(_owed, 1); // no drop on sand left this step: nothing is saved up
    }

    private bool OnSand(WaterDrop drop)
    {
        var at = drop.Transform.Position.XY();
        float r = (drop.GetCircleCollider2D()?.Radius ?? 0.1f) * MathF.Abs(drop.Transform.LossyScale.X) + Reach;
        foreach (var sand in _sand)
        {
            if (!sand.IsActiveAndEnabled) continue;
            foreach (var d in Around)
            {
                var (x, y) = sand.CellAt(at + d * r);
                if (sand.IsSand(x, y)) return true;
            }
        }
        return false;
    }

    private static readonly Vector2[] Around = [new(0, -1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-1, 0), new(1, 0)];
}
