/*
 * Moves a bolt between pos0 and pos1 in small steps, by drag or by a glide of its own. During a
 * drag, OnMouseDragCallback calls StepToward for each large enough pointer movement. A tap,
 * recognised in OnMouseUpCallBack, sets isAutoMove, and Update then calls StepToward each frame
 * until the end is reached. Holding the bolt suspends a glide, because Update pulses the art
 * instead. Once OnJam has set isJam, presses and drags are refused until Start runs.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game;

/// <summary>
/// A bolt between two ends: dragged along its own up axis (up goes to <see cref="pos0"/>), or tapped,
/// after which it glides to the other end by itself; a tap during a glide turns it round.
/// </summary>
public sealed class KeyLock : Component
{
    public Transform? gfx_Trans;
    public Collider2D? keyControll_Collider, key_Collider;
    public Transform? pos0_Trans, pos1_Trans;
    /// <summary>Without end markers: the bolt rests at <see cref="pos0"/> and travels this far down its own axis.</summary>
    public float travel = 2f;
    public float clickTime = 0.25f;
    public float gfx_OffsetScaleMax = 0.025f, gfx_OffsetScaleSpeed = 22f;
    /// <summary>
    /// Limits measured from the up axis: below 45 degrees moves to pos0, above 135 to pos1, and
    /// sideways movement in between does nothing.
    /// </summary>
    public float move_UpAngle = 45f, move_DownAngle = 135f;
    public float move_Distance = 0.15f;
    public float move_Speed = 0.05f;
    public float move_MinDistance = 0.1f;
    public string clip_KeyLock = "button_switch";

    public float move_Distance2;
    public Vector3 pos0, pos1;
    public bool isMouseDown;
    public Vector2 lastMousePos;
    public float clickTime_Cooldown;
    public Vector2 firstMousePos;
    public bool isAutoMove;
    /// <summary>
    /// Direction of the next or current glide; true heads for pos1, so the first tap leaves pos0.
    /// </summary>
    public bool autoMove_Dir = true;
    public bool isMoving, isJam, wasMove;
    /// <summary>
    /// Holds the slide sound to one play per press; the release clears it.
    /// </summary>
    public bool clip_KeyLock_WasPlay;
    public Vector3 gfx_Scale = Vector3.One;
    public float gfx_Rotate;
    private PressPulse pulse;

    protected override void Start()
    {
        if (gfx_Trans != null) { gfx_Scale = gfx_Trans.LocalScale; gfx_Rotate = gfx_Trans.LocalRotation; }
        move_Distance2 = move_Distance * move_Distance;
        pos0 = pos0_Trans?.Position ?? Transform.Position;
        pos1 = pos1_Trans?.Position ?? pos0 - new Vector3(Transform.Up * travel, 0);
        isMouseDown = isAutoMove = isMoving = isJam = wasMove = false;
    }

    public void OnJam() => isJam = true;

    public void OnMouseDownCallback()
    {
        if (isJam || GameController.instance is { isPause: true }) return;
        isMouseDown = true;
        clickTime_Cooldown = clickTime;
        ResetPulse();
        lastMousePos = Scene.Input.PointerPosition;
        // World position of the press, kept for the tap test. lastMousePos cannot serve, since
        // each drag call overwrites it.
        firstMousePos = MouseListener.GetMousePosition_World_Handle().XY();
        wasMove = false;
    }

    public void OnMouseDragCallback()
    {
        if (!isMouseDown || isJam) return;
        var screen = Scene.Input.PointerPosition;
        // Movement since the previous drag call, not since the press. A call that moved less than
        // move_Distance takes no step but still renews the reference point.
        var d = screen - lastMousePos;
        if (d.LengthSquared() >= move_Distance2)
        {
            float angle = MathUtil.Angle(d, Transform.Up);
            bool stepped = false;
            if (angle < move_UpAngle) { StepToward(false); stepped = true; }
            else if (angle > move_DownAngle) { StepToward(true); stepped = true; }
            if (stepped) { PlaySlide(); wasMove = true; }
        }
        lastMousePos = screen;
    }

    public void OnMouseUpCallBack()
    {
        if (!isMouseDown) return;
        isMouseDown = false;
        isMoving = false;
        var finger = MouseListener.GetMousePosition_World_Handle().XY();
        // A tap needs a release within clickTime and less than about 0.32 world units (0.1
        // squared) from the press. A longer hold or a drag leaves any glide to continue as it was.
        if (clickTime_Cooldown > 0 && Vector2.DistanceSquared(finger, firstMousePos) < 0.1f)
        {
            // Flips only during a glide. From standstill the direction left by the last arrival is
            // already right.
            if (isAutoMove) autoMove_Dir = !autoMove_Dir;
            isAutoMove = true;
            PlaySlide();
        }
        ResetPulse();
        clip_KeyLock_WasPlay = false;
    }

    /// <summary>One step of <see cref="move_Speed"/> toward an end (true: <see cref="pos1"/>); arriving turns the next glide round.</summary>
    private void StepToward(bool toPos1)
    {
        isMoving = true;
        var end = toPos1 ? pos1 : pos0;
        var p = Transform.Position;
        // Steps while more than move_MinDistance away; the next call snaps to the end. With travel
        // 2 and steps of 0.05, that is roughly 38 steps and a snap.
        if (Vector2.Distance(p.XY(), end.XY()) > move_MinDistance)
            Transform.Position = new Vector3(MathUtil.MoveTowards(p.XY(), end.XY(), move_Speed), p.Z);
        else
        {
            Transform.Position = end;
            if (isAutoMove) isMoving = false;
            isAutoMove = false;
            // Set on arrival by drag as well as by glide, so a tap after a drag to pos1 returns to
            // pos0.
            autoMove_Dir = !toPos1;
        }
    }

    protected override void Update()
    {
        // Runs down on every frame, held or not; a press refills it.
        clickTime_Cooldown -= Time.DeltaTime;
        if (isMouseDown) Pulse();
        else if (isAutoMove) StepToward(autoMove_Dir);
    }

    private void PlaySlide()
    {
        if (clip_KeyLock_WasPlay) return;
        clip_KeyLock_WasPlay = true;
        AudioManager.PlayHandle(clip_KeyLock, AudioType.SFX2D, GameRandom.Shared.Range(0.75f, 1f));
    }

    private void Pulse() => pulse.Step(gfx_Trans, gfx_Scale, gfx_OffsetScaleMax, gfx_OffsetScaleSpeed);
    private void ResetPulse() => pulse.Reset(gfx_Trans, gfx_Scale);
}
