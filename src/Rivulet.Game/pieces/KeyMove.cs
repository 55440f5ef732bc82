/*
 * Slides a rigidbody along a line of points while the finger holds it. The press callback opens
 * the drag, and FixedUpdate compares the finger's direction with the body's right axis to choose
 * Forward or Backward. Both move and turn the body through StepTo and change currentPos once the
 * point is reached. SetPositions and SetKeyPosition instead put the transform directly on the
 * track and set currentPos, which Start leaves as it is.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game;

/// <summary>
/// A pin on a track: while held, it slides from track point to track point toward the side the finger is
/// on (measured against the pin's own right axis), turning to follow each segment.
/// </summary>
public sealed class KeyMove : Component
{
    public Rigidbody2D? rigi;
    public Transform? gfx_Trans;
    public LineRenderer? line;
    /// <summary>The track in world units (the level sets it); drawn by <see cref="line"/>.</summary>
    public Vector2[] track = [];
    /// <summary>
    /// Reverses which way the pin faces along the track; FixedUpdate and TrackAngle must both
    /// honour it to stay in agreement.
    /// </summary>
    public bool isFlip;
    public float angle_Offset;
    public Vector2[] movePositions = [];
    /// <summary>
    /// How many points currentPos advances on an arrival, when the track has room for it.
    /// </summary>
    public int move_space = 2;
    public float gfx_OffsetScaleMax = 0.025f, gfx_OffsetScaleSpeed = 22f;
    public float move_RightAngle = 45f, move_LeftAngle = 135f;
    public float move_Distance = 0.15f;
    public float move_Speed = 0.05f;
    public float move_MinDistance = 0.1f;
    public bool isMouseDown, isMoving, isJam;
    public Vector2 lastMousePos;
    public int currentPos;
    public string clip_KeyMove = "pipe_rotate";
    /// <summary>
    /// Side of the last slide sound, 1 for right and -1 for left, so a change of side is heard
    /// within one press.
    /// </summary>
    public int clip_KeyMove_Dir;
    public bool clip_KeyMove_WasPlay;
    private Vector3 gfx_Scale = Vector3.One;
    private PressPulse pulse;

    protected override void Start()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        rigi ??= GetComponent<Rigidbody2D>();
        // A working copy, so later edits to the elements of track do not move the points under the
        // pin.
        movePositions = (Vector2[])track.Clone();
        if (line != null) line.SetPositions(movePositions);
        if (gfx_Trans != null) gfx_Scale = gfx_Trans.LocalScale;
        isMouseDown = isMoving = isJam = false;
    }

    public void OnMouseDown_Callback()
    {
        if (isMoving || isJam || GameController.instance is { isPause: true }) return;
        isMouseDown = true;
        ResetPulse();
        lastMousePos = Scene.Input.PointerPosition;
    }

    public void OnMouseUp_Callback()
    {
        isMouseDown = false;
        // Letting go stops the pin where it is, even between points; currentPos keeps the last
        // index for the next drag.
        isMoving = false;
        ResetPulse();
        clip_KeyMove_WasPlay = false;
    }

    protected override void Update()
    {
        if (isMouseDown) pulse.Step(gfx_Trans, gfx_Scale, gfx_OffsetScaleMax, gfx_OffsetScaleSpeed);
    }

    private void ResetPulse() => pulse.Reset(gfx_Trans, gfx_Scale);

    protected override void FixedUpdate()
    {
        if (!isMouseDown || rigi == null || movePositions.Length < 2) return;
        var v = MouseListener.GetMousePosition_World_Handle().XY() - rigi.Position;
        // Ignores a finger within 0.15 units of the body, where the direction is too slight to
        // choose a side.
        if (v.LengthSquared() < move_Distance * move_Distance) return;
        float angle = MathUtil.Angle(v, Transform.Right);
        // Unflipped, the right axis points to lower indices (see TrackAngle, with no offset), so a
        // finger on the right means Backward; flipped, it means Forward. Angles from 45 to 135
        // degrees move nothing.
        if (angle < move_RightAngle) { if (isFlip) Forward(); else Backward(); Slide(1); }
        else if (angle > move_LeftAngle) { if (isFlip) Backward(); else Forward(); Slide(-1); }
    }

    private void Forward()
    {
        if (currentPos + 1 >= movePositions.Length) return;
        isMoving = true;
        int target = currentPos + 1;
        if (StepTo(target))
        {
            if (target == movePositions.Length - 1) Place(target);
            // Jumps by move_space only if a point remains after the landing one, otherwise by 1.
            // With 10 points, 3 becomes 5 and 7 becomes 8; from 8 the pin is placed on the last
            // point and the index becomes 9.
            currentPos += currentPos + move_space + 1 < movePositions.Length ? move_space : 1;
            // Aims the body at the new segment within the same physics step.
            if (currentPos + 1 < movePositions.Length) StepTo(currentPos + 1);
        }
    }

    private void Backward()
    {
        if (currentPos - 1 < 0) return;
        isMoving = true;
        int target = currentPos - 1;
        if (StepTo(target))
        {
            if (currentPos == 1) Place(0);
            // Jumps only from above move_space, so the index cannot go below 0: with a space of 2,
            // 5 becomes 3, but 2 becomes 1 and 1 becomes 0.
            currentPos -= currentPos > move_space ? move_space : 1;
            if (currentPos - 1 >= 0) StepTo(currentPos - 1);
        }
    }

    /// <summary>One interpolation and turn toward point <paramref name="target"/>; true once it is reached.</summary>
    private bool StepTo(int target)
    {
        var body = rigi!;
        var goal = movePositions[target];
        // move_Speed acts as a rate: times the step it is the share of the remaining gap to cover.
        // The clamp to 1 prevents overshooting.
        var next = Vector2.Lerp(body.Position, goal, Math.Clamp(move_Speed * Time.FixedDeltaTime, 0f, 1f));
        body.MovePosition(next);
        body.MoveRotation(TrackAngle(currentPos, target));
        // Tests the requested position rather than the body's current one.
        return Vector2.Distance(next, goal) <= move_MinDistance;
    }

    private void Place(int index)
    {
        rigi!.MovePosition(movePositions[index]);
    }

    /// <summary>The same orientation along a segment whichever way the pin goes.</summary>
    public float TrackAngle(int i, int j)
    {
        // Sorting the indices gives the same angle for both directions of travel. For points (0,0)
        // and (2,0) the direction is (-2,0), so 180 degrees, or 0 when flipped, before
        // angle_Offset is applied.
        int earlier = Math.Min(i, j), later = Math.Max(i, j);
        var dir = movePositions[earlier] - movePositions[later];
        if (isFlip) dir = -dir;
        float a = MathF.Atan2(dir.Y, dir.X) * MathUtil.Rad2Deg;
        return isFlip ? a - angle_Offset : a + angle_Offset;
    }

    private void Slide(int dir)
    {
        // Stays silent while sliding on toward the same side; a new press or a change of side
        // plays again.
        if (clip_KeyMove_WasPlay && clip_KeyMove_Dir == dir) return;
        clip_KeyMove_WasPlay = true;
        clip_KeyMove_Dir = dir;
        AudioManager.PlayHandle(clip_KeyMove, AudioType.SFX2D, GameRandom.Shared.Range(0.75f, 1f));
    }

    /// <summary>Authoring: put the pin on the track point nearest to it, facing along the track.</summary>
    public void SetKeyPosition()
    {
        movePositions = (Vector2[])track.Clone();
        if (movePositions.Length == 0) return;
        var here = Transform.Position.XY();
        int best = 0;
        // The strict comparison keeps the lower index when two points are equally near.
        for (int i = 1; i < movePositions.Length; i++)
            if (Vector2.DistanceSquared(movePositions[i], here) < Vector2.DistanceSquared(movePositions[best], here)) best = i;
        currentPos = best;
        Transform.Position = new Vector3(movePositions[best], 0);
        // The last point has no next segment, so it takes the angle of the one before it. A single
        // point leaves the rotation unchanged.
        if (movePositions.Length >= 2)
            Transform.Rotation = best + 1 < movePositions.Length ? TrackAngle(best, best + 1) : TrackAngle(best - 1, best);
    }

    public void SetPositions(Vector2[] points)
    {
        track = points;
        movePositions = (Vector2[])points.Clone();
        // With fewer than two points the track is stored, but the pin's position, rotation and
        // index stay as they were.
        if (points.Length < 2) return;
        currentPos = 0;
        Transform.Position = new Vector3(points[0], 0);
        Transform.Rotation = TrackAngle(0, 1);
    }
}
