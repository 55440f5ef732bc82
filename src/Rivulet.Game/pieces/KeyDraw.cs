/*
 * Slides a pin out of the level after a swipe or tap, using routines for each movement. Start
 * fixes the world points: pos0 at rest, pos1 where the pin counts as pulled, and pos2 beyond it. A
 * press is recorded by OnMouseDown_Handle, and OnMouseUp_Handle then starts Pull or Shake. Pull
 * watches isJam, which OnJam sets from outside, and hands over to MoveBack when it is raised. The
 * flags isMoving, isJam and wasDraw keep the pointer handlers from interfering with a slide.
 */
using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game;

/// <summary>
/// A pull-out pin: a swipe along its pull direction (its own down) or a quick tap slides it out and sends it
/// off screen. If its tip meets another pin on the way it jams, shakes and slides back to rest.
/// </summary>
public sealed class KeyDraw : Component
{
    public Transform? gfx_Trans;
    public Collider2D? keyControll_Collider;
    public Collider2D? key_Collider;
    public Transform? pos0_Trans, pos1_Trans;
    /// <summary>Length of the bar in world units; the prefab lays its parts out from it.</summary>
    public float length = 3f;
    public KeyHead? head;
    /// <summary>Without a pulled-out marker: how far the pin travels before it flies off.</summary>
    public float pullDistance;
    public float gfx_OffsetScaleMax = 0.025f;
    public float gfx_OffsetScaleSpeed = 22f;
    public float draw_Angle = 45f;
    public float draw_Distance = 0.15f;
    public float clickTime = 0.25f;

    public Vector3 gfx_Scale = Vector3.One;
    public float gfx_Rotate;
    public Vector2 draw_Direct;
    /// <summary>
    /// Square of draw_Distance, so the swipe length can be tested without a square root.
    /// </summary>
    public float draw_Distance2;
    public Vector3 pos0, pos1, pos2;
    public bool isMouseDown;
    public float clickTime_Cooldown;
    public Vector3 lastMousePos;
    public bool wasDraw, isMoving, isJam;

    [NonSerialized] private Routine? doShake, doMove, doMoveBack;
    private PressPulse pulse;

    /// <summary>
    /// Derives the layout from length before Start computes the end points. A length of 3 gives art
    /// 3.7 long, a body of 3, a handle of 4.3, the head 1.95 below centre and a pull distance of
    /// 3.8. A positive pullDistance or an end marker is respected.
    /// </summary>
    protected override void Awake()
    {
        if (gfx_Trans?.SceneObject.GetComponent<Rivulet.Engine.Rendering.SpriteRenderer>() is { } art) art.Size = new Vector2(length + 0.7f, 0.5f);
        if (key_Collider is BoxCollider2D body) body.Size = new Vector2(0.36f, length);
        if (keyControll_Collider is BoxCollider2D handle) { handle.Size = new Vector2(1.1f, length + 1.3f); handle.Offset = new Vector2(0, -0.35f); }
        if (head != null) head.Transform.LocalPosition = new Vector3(0, -(length / 2 + 0.45f), 0);
        if (pos1_Trans == null && pullDistance <= 0) pullDistance = length + 0.8f;
    }

    protected override void Start()
    {
        if (gfx_Trans != null) { gfx_Scale = gfx_Trans.LocalScale; gfx_Rotate = gfx_Trans.LocalRotation; }
        draw_Direct = -Transform.Up;
        draw_Distance2 = draw_Distance * draw_Distance;
        pos0 = pos0_Trans?.Position ?? Transform.Position;
        pos1 = pos1_Trans?.Position ?? pos0 + new Vector3(draw_Direct * pullDistance, 0);
        pos2 = pos1 + new Vector3(draw_Direct * 10f, 0);
        isMouseDown = wasDraw = isMoving = isJam = false;
        clickTime_Cooldown = clickTime;
    }

    public void OnJam() => isJam = true;

    public void OnMouseDown_Handle()
    {
        if (wasDraw || isMoving || isJam || GameController.instance is { isPause: true }) return;
        isMouseDown = true;
        clickTime_Cooldown = clickTime;
        ResetPulse();
        // Stays at the press point until the next press, so the release measures the whole swipe
        // rather than its last movement.
        lastMousePos = new Vector3(Scene.Input.PointerPosition, 0);
    }

    public void OnMouseUp_Handle()
    {
        if (!isMouseDown || wasDraw || isMoving || isJam) return;
        isMouseDown = false;
        ResetPulse();
        // Ends a shake left from an earlier release, so two routines do not drive the pin
        // together.
        StopAll();
        // A swipe of at least draw_Distance is judged by direction alone: within 45 degrees of
        // draw_Direct it pulls, otherwise the pin shakes, however quick it was. Shorter movement
        // counts as a tap and pulls if released within clickTime.
        var d = Scene.Input.PointerPosition - new Vector2(lastMousePos.X, lastMousePos.Y);
        bool pull;
        if (d.LengthSquared() >= draw_Distance2)
        {
            // Screen and world share their axes (no camera rotation), so the pull direction compares directly.
            pull = MathUtil.Angle(d, draw_Direct) < draw_Angle;
        }
        else pull = clickTime_Cooldown >= 0;
        if (pull) doMove = StartRoutine(Pull());
        else doShake = StartRoutine(Shake());
    }

    protected override void Update()
    {
        if (!isMouseDown) return;
        clickTime_Cooldown -= Time.DeltaTime;
        pulse.Step(gfx_Trans, gfx_Scale, gfx_OffsetScaleMax, gfx_OffsetScaleSpeed);
    }

    private void ResetPulse() => pulse.Reset(gfx_Trans, gfx_Scale);

    private void StopAll()
    {
        StopRoutine(doShake); StopRoutine(doMove); StopRoutine(doMoveBack);
        doShake = doMove = doMoveBack = null;
    }

    private IEnumerator Pull()
    {
        isMoving = true;
        // Share of the remaining distance kept per step. It falls from 0.9 to 0.82, so the pin
        // speeds up relative to the gap: 3.8 units away becomes 3.42 after the first step.
        float r = 0.9f;
        var target = new Vector2(pos1.X, pos1.Y);
        // Shrinking by a ratio does not land exactly on the target, so the slide ends within 0.4
        // units (0.16 squared).
        while (Vector2.DistanceSquared(Transform.Position.XY(), target) > 0.16f)
        {
            var p = target + (Transform.Position.XY() - target) * r;
            Transform.Position = new Vector3(p, 0);
            r = Math.Max(r - Time.FixedDeltaTime, 0.82f);
            // The shake is still running when the return starts 0.1 seconds later. isMoving stays
            // true throughout, so presses are refused until MoveBack ends.
            if (isJam)
            {
                yield return null;
                doShake = StartRoutine(Shake());
                yield return new WaitForSeconds(0.1f);
                doMoveBack = StartRoutine(MoveBack());
                yield break;
            }
            yield return Wait.FixedStep;
        }
        // From here the pin can no longer jam, as KeyHead ignores drawn pins, and with both
        // colliders off it neither blocks nor takes a touch.
        wasDraw = true;
        if (key_Collider != null) key_Collider.Enabled = false;
        if (keyControll_Collider != null) keyControll_Collider.Enabled = false;
        float flown = 0;
        var exit = new Vector2(pos2.X, pos2.Y);
        // Flies for two seconds of fixed time at 0.25 units per step; if it reaches pos2 sooner it
        // waits there, then the object is switched off.
        while (flown < 2f)
        {
            Transform.Position = new Vector3(MathUtil.MoveTowards(Transform.Position.XY(), exit, 0.25f), 0);
            flown += Time.FixedDeltaTime;
            yield return Wait.FixedStep;
        }
        isMoving = false;
        SceneObject.SetActive(false);
    }

    private IEnumerator MoveBack()
    {
        var rest = new Vector2(pos0.X, pos0.Y);
        while (Vector2.DistanceSquared(Transform.Position.XY(), rest) > 0.04f)
        {
            Transform.Position = new Vector3(MathUtil.MoveTowards(Transform.Position.XY(), rest, 0.05f), pos0.Z);
            yield return Wait.FixedStep;
        }
        // Snaps over the last 0.2 units so that repeated jams do not shift the rest position.
        // Clearing the flags afterwards lets the pin be pressed again.
        Transform.Position = pos0;
        isMoving = false;
        isJam = false;
    }

    private IEnumerator Shake()
    {
        if (gfx_Trans == null) yield break;
        float offset = 0;
        // Two full sine waves of 1.5 degrees either way, in about 20 fixed steps; the original
        // rotation is restored at the end.
        for (float a = 0; a < 4 * MathF.PI; a += MathF.PI / 5)
        {
            gfx_Trans.LocalRotation = offset;
            offset = 1.5f * MathF.Sin(a);
            yield return Wait.FixedStep;
        }
        gfx_Trans.LocalRotation = gfx_Rotate;
    }
}
