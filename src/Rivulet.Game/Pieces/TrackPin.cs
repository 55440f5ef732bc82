using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Pieces;

/// <summary>
/// A pin on a track: while held, it slides from track point to track point toward the side the finger is
/// on (measured against the pin's own right axis), turning to follow each segment.
/// </summary>
public sealed class TrackPin : GameComponent, IPlayerPiece
{
    public Rigidbody2D? Body;
    public Transform? Art;
    public LineRenderer? Line;
    /// <summary>The track in world units (the level sets it); drawn by <see cref="Line"/>.</summary>
    public Vector2[] Track = [];
    public bool IsFlip;
    public float AngleOffset;
    public Vector2[] MovePositions = [];
    public int MoveSpace = 2;
    public float ArtOffsetScaleMax = 0.025f, ArtOffsetScaleSpeed = 22f;
    public float MoveRightAngle = 45f, MoveLeftAngle = 135f;
    public float MoveDistance = 0.15f;
    public float MoveSpeed = 0.05f;
    public float MoveMinDistance = 0.1f;
    public bool IsHeld, IsMoving;
    /// <summary>Locked by <see cref="Jam"/>: the finger moves it no more until <see cref="Unjam"/>.</summary>
    public bool IsJammed;
    public Vector2 LastPointer;
    public int CurrentPos;
    public int SlideSoundDirection;
    public bool SlideSoundPlayed;
    private Vector3 _artScale = Vector3.One;
    private PressPulse _pulse;

    protected override void Start()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        Body ??= GetComponent<Rigidbody2D>();
        MovePositions = (Vector2[])Track.Clone();
        if (Line != null) Line.SetPositions(MovePositions);
        if (Art != null) _artScale = Art.LocalScale;
        IsHeld = IsMoving = IsJammed = false;
    }

    public void OnPress()
    {
        if (IsMoving || IsJammed || Game.Controller is { IsPaused: true }) return;
        IsHeld = true;
        ResetPulse();
        LastPointer = Scene.Input.PointerPosition;
    }

    public void OnRelease()
    {
        IsHeld = false;
        IsMoving = false;
        ResetPulse();
        SlideSoundPlayed = false;
    }

    public bool CanMove => !IsJammed;

    public IReadOnlyList<PieceMove> Moves => Track.Length < 2 ? [] :
    [
        new PieceMove($"{SceneObject.Name} to the start of its track", () => CanMove && CurrentPos != 0, () => SlideTo(0)),
        new PieceMove($"{SceneObject.Name} to the end of its track", () => CanMove && CurrentPos != Track.Length - 1, () => SlideTo(Track.Length - 1)),
    ];

    /// <summary>Hold the pin with the finger beyond the end of the track at point <paramref name="end"/>: the pin follows the finger's side.</summary>
    private SolutionStep[] SlideTo(int end)
    {
        var last = MovePositions[end];
        var before = MovePositions[end == 0 ? 1 : end - 1];
        var beyond = last + Vector2.Normalize(last - before) * 2f;
        return PieceMove.Drag(Body?.Position ?? Transform.Position.XY(), beyond, 1.5f);
    }

    /// <summary>A hook for level data: the pin locks on its track and lets go of the finger.</summary>
    public void Jam()
    {
        IsJammed = true;
        OnRelease();
    }

    public void Unjam() => IsJammed = false;

    protected override void Update()
    {
        if (IsHeld) _pulse.Step(Art, _artScale, ArtOffsetScaleMax, ArtOffsetScaleSpeed);
    }

    private void ResetPulse() => _pulse.Reset(Art, _artScale);

    protected override void FixedUpdate()
    {
        if (!IsHeld || Body == null || MovePositions.Length < 2) return;
        var v = Game.PointerWorld.XY() - Body.Position;
        if (v.LengthSquared() < MoveDistance * MoveDistance) return;
        float angle = MathUtil.Angle(v, Transform.Right);
        if (angle < MoveRightAngle) { if (IsFlip) Forward(); else Backward(); Slide(1); }
        else if (angle > MoveLeftAngle) { if (IsFlip) Backward(); else Forward(); Slide(-1); }
    }

    private void Forward()
    {
        if (CurrentPos + 1 >= MovePositions.Length) return;
        IsMoving = true;
        int target = CurrentPos + 1;
        if (StepTo(target))
        {
            if (target == MovePositions.Length - 1) Place(target);
            CurrentPos += CurrentPos + MoveSpace + 1 < MovePositions.Length ? MoveSpace : 1;
            if (CurrentPos + 1 < MovePositions.Length) StepTo(CurrentPos + 1);
        }
    }

    private void Backward()
    {
        if (CurrentPos - 1 < 0) return;
        IsMoving = true;
        int target = CurrentPos - 1;
        if (StepTo(target))
        {
            if (CurrentPos == 1) Place(0);
            CurrentPos -= CurrentPos > MoveSpace ? MoveSpace : 1;
            if (CurrentPos - 1 >= 0) StepTo(CurrentPos - 1);
        }
    }

    /// <summary>One interpolation and turn toward point <paramref name="target"/>; true once it is reached.</summary>
    private bool StepTo(int target)
    {
        var body = Body!;
        var goal = MovePositions[target];
        var next = Vector2.Lerp(body.Position, goal, Math.Clamp(MoveSpeed * Time.FixedDeltaTime, 0f, 1f));
        body.MovePosition(next);
        body.MoveRotation(TrackAngle(CurrentPos, target));
        return Vector2.Distance(next, goal) <= MoveMinDistance;
    }

    private void Place(int index)
    {
        Body!.MovePosition(MovePositions[index]);
    }

    /// <summary>The same orientation along a segment whichever way the pin goes.</summary>
    public float TrackAngle(int i, int j)
    {
        int earlier = Math.Min(i, j), later = Math.Max(i, j);
        var dir = MovePositions[earlier] - MovePositions[later];
        if (IsFlip) dir = -dir;
        float a = MathF.Atan2(dir.Y, dir.X) * MathUtil.Rad2Deg;
        return IsFlip ? a - AngleOffset : a + AngleOffset;
    }

    private void Slide(int dir)
    {
        if (SlideSoundPlayed && SlideSoundDirection == dir) return;
        SlideSoundPlayed = true;
        SlideSoundDirection = dir;
        Game.Sounds?.Play(Cue.TrackPinSlide);
    }

    public void SetPositions(Vector2[] points)
    {
        Track = points;
        MovePositions = (Vector2[])points.Clone();
        if (points.Length < 2) return;
        CurrentPos = 0;
        Transform.Position = new Vector3(points[0], 0);
        Transform.Rotation = TrackAngle(0, 1);
    }
}
