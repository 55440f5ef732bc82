using System.Numerics;
using Rivulet.Engine;
using Rivulet.Game.Flow;
using Rivulet.Game.Modes.Sluvia;
using Rivulet.Game.Water;

namespace Rivulet.LevelProbe;

/// <summary>
/// The probe's own eye on the water, apart from the game's rule: it looks at every drop of the level's
/// sources once a second, and the water is at rest while no drop went farther between two looks than
/// <see cref="StuckWater.SettleSpeed"/> allows. Looking less often than the game does forgives more
/// twitching, so water the game fails to see at rest shows up as a silent result.
/// </summary>
public sealed class RestWatch
{
    public const float LookEvery = 1f;

    private readonly Dictionary<WaterDrop, Vector2> _seen = new();
    private Level? _level;
    private float _sinceLook;

    /// <summary>Seconds the water has been at rest, counted in whole looks.</summary>
    public float RestFor { get; private set; }

    /// <summary>Starts watching afresh: the first look is now.</summary>
    public void Start(Level level)
    {
        _level = level;
        _seen.Clear();
        _sinceLook = 0;
        RestFor = 0;
        Look();
    }

    public void Step(float dt)
    {
        _sinceLook += dt;
        if (_sinceLook < LookEvery) return;
        RestFor = Look() ? RestFor + _sinceLook : 0;
        _sinceLook = 0;
    }

    private bool Look()
    {
        bool still = true;
        float farthest = StuckWater.SettleSpeed * _sinceLook;
        foreach (var source in _level!.Sources)
            foreach (var drop in source.Drops)
            {
                if (!drop.IsActive()) { _seen.Remove(drop); continue; }
                var here = drop.Transform.Position.XY();
                if (!_seen.TryGetValue(drop, out var before) || Vector2.Distance(here, before) >= farthest) still = false;
                _seen[drop] = here;
            }
        return still;
    }
}
