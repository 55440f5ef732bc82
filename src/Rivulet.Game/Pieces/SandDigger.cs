using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Sand;

namespace Rivulet.Game.Pieces;

/// <summary>
/// Digging: a press carves under the finger, a drag carves a stretched stamp along the way it went
/// (at most one per <see cref="DelayTime"/>, and only after <see cref="MinDistance"/> of travel),
/// the release carves to where it ended. Soil sprays while the finger moves over sand.
/// </summary>
public sealed class SandDigger : SceneSingleton<SandDigger>
{
    public int GroundMask = ~0;
    public int QuarryMask;
    public Vector2 StampSize = new(1, 1);
    /// <summary>The stamp's shape. The levels are tuned for the stretched ellipse; a capsule joins a stroke's
    /// stamps into a channel of even width (ellipses pinch where two meet) but reaches its radius past each end.</summary>
    public StampShape Shape = StampShape.Circle;
    public float Stretch = 1f;
    public float DelayTime = 0.25f;
    public float MinDistance = 0.1f;
    public float MinDistance2;
    public bool WasHeld;
    public Vector2 LastPointerition;
    public float LastAngle;
    public float DelayTimeLeft;
    public float EffectTime = 0.1f;
    public float EffectTimeLeft;
    public float DelayStamp = 0.2f;
    public float DelayStampLeft;
    public bool IsDelay = true;
    /// <summary>Stamps carved so far (the log and tests look at it).</summary>
    public int Stamps;

    public void OnStart()
    {
        DelayTimeLeft = EffectTimeLeft = 0;
        WasHeld = false;
        MinDistance2 = MinDistance * MinDistance;
        Started = true;
    }

    public void OnCreateLevel() => Restart();
    public void OnClearLevel() => Restart();

    private void Restart()
    {
        DelayTimeLeft = EffectTimeLeft = 0;
        WasHeld = false;
        IsDelay = true;
        DelayStampLeft = DelayStamp;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        EffectTimeLeft -= dt;
        DelayTimeLeft -= dt;
        if (Game.Controller is not { IsInPlay: true }) return;
        if (Scene.PointerOverUI) return;
        if (IsDelay)
        {
            if (DelayStampLeft > 0) { DelayStampLeft -= dt; return; }
            DelayStampLeft = 0;
            IsDelay = false;
        }
        var input = Scene.Input;
        var p = Game.PointerWorld.XY();
        if (input.PointerPressed)
        {
            WasHeld = true;
            DelayTimeLeft = DelayTime;
            Stamp(p, p);
            LastPointerition = p;
            return;
        }
        if (!WasHeld) return;
        if (input.PointerReleased)
        {
            WasHeld = false;
            if (Vector2.DistanceSquared(p, LastPointerition) < 1e-10f) return;
            Stamp(LastPointerition, p);
            LastPointerition = p;
            return;
        }
        if (!input.PointerHeld) return;
        if (Scene.Physics.OverlapPoint(p, QuarryMask) == null && EffectTimeLeft <= 0)
        {
            Game.Effects?.PlaySoil(new Vector3(p, 0));
            EffectTimeLeft = EffectTime;
        }
        if (DelayTimeLeft > 0 || Vector2.DistanceSquared(LastPointerition, p) < MinDistance2) return;
        DelayTimeLeft = DelayTime;
        Stamp(LastPointerition, p);
        LastPointerition = p;
    }

    /// <summary>One stamp covering the segment: as wide as the stamp, as long as the way (never shorter than the stamp).</summary>
    public void Stamp(Vector2 from, Vector2 to)
    {
        var d = to - from;
        if (d.LengthSquared() >= 1e-10f) LastAngle = -MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
        var centre = (from + to) / 2;
        var size = new Vector2(StampSize.X, Math.Max(d.Length() * Stretch, StampSize.Y));
        Scene.Sand.StampAll(new SandStamp(centre, size, LastAngle, Shape), GroundMask);
        Stamps++;
    }
}
