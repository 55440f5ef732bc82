using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Sand;

namespace Rivulet.Game;

/// <summary>
/// Digging: a press carves under the finger, a drag carves a stretched stamp along the way it went
/// (at most one per <see cref="delayTime"/>, and only after <see cref="minDistance"/> of travel),
/// the release carves to where it ended. Soil sprays while the finger moves over sand.
/// </summary>
public sealed class MyD2DDragToDig : SceneSingleton<MyD2DDragToDig>
{
    public int ground_Mask = ~0;
    public int quarryMask;
    public Vector2 stampSize = new(1, 1);
    public float stretch = 1f;
    public float delayTime = 0.25f;
    public float minDistance = 0.1f;
    public float minDistance_2;
    public bool wasMouseDown;
    public Vector2 lastMousePosition;
    public float lastAngle;
    public float delayTime_Cooldown;
    public float effect_Time = 0.1f;
    public float effect_Time_Cooldown;
    public float delay_Stamp = 0.2f;
    public float delay_Stamp_Cooldown;
    public bool isDelay = true;
    /// <summary>Stamps carved so far (the log and tests look at it).</summary>
    public int stamps;

    public void OnStart()
    {
        delayTime_Cooldown = effect_Time_Cooldown = 0;
        wasMouseDown = false;
        minDistance_2 = minDistance * minDistance;
        wasInit = true;
    }

    public void OnCreateLevel() => Restart();
    public void OnClearLevel() => Restart();

    private void Restart()
    {
        delayTime_Cooldown = effect_Time_Cooldown = 0;
        wasMouseDown = false;
        isDelay = true;
        delay_Stamp_Cooldown = delay_Stamp;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        effect_Time_Cooldown -= dt;
        delayTime_Cooldown -= dt;
        if (GameController.instance is not { isOnlyPlay: true }) return;
        if (Scene.PointerOverUI) return;
        if (isDelay)
        {
            if (delay_Stamp_Cooldown > 0) { delay_Stamp_Cooldown -= dt; return; }
            delay_Stamp_Cooldown = 0;
            isDelay = false;
        }
        var input = Scene.Input;
        var p = MouseListener.GetMousePosition_World_Handle().XY();
        if (input.PointerPressed)
        {
            wasMouseDown = true;
            delayTime_Cooldown = delayTime;
            Stamp(p, p);
            lastMousePosition = p;
            return;
        }
        if (!wasMouseDown) return;
        if (input.PointerReleased)
        {
            wasMouseDown = false;
            if (Vector2.DistanceSquared(p, lastMousePosition) < 1e-10f) return;
            Stamp(lastMousePosition, p);
            lastMousePosition = p;
            return;
        }
        if (!input.PointerHeld) return;
        if (Scene.Physics.OverlapPoint(p, quarryMask) == null && effect_Time_Cooldown <= 0)
        {
            EffectManager.instance?.Play_Soil(new Vector3(p, 0));
            effect_Time_Cooldown = effect_Time;
        }
        if (delayTime_Cooldown > 0 || Vector2.DistanceSquared(lastMousePosition, p) < minDistance_2) return;
        delayTime_Cooldown = delayTime;
        Stamp(lastMousePosition, p);
        lastMousePosition = p;
    }

    /// <summary>One stamp covering the segment: as wide as the stamp, as long as the way (never shorter than the stamp).</summary>
    public void Stamp(Vector2 from, Vector2 to)
    {
        var d = to - from;
        if (d.LengthSquared() >= 1e-10f) lastAngle = -MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
        var centre = (from + to) / 2;
        var size = new Vector2(stampSize.X, Math.Max(d.Length() * stretch, stampSize.Y));
        SandRegistry.StampAll(Scene, new SandStamp(centre, size, lastAngle, StampShape.Circle), ground_Mask);
        stamps++;
    }
}
