using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Pieces;

/// <summary>
/// A bolt between two ends: dragged along its own up axis (up goes to <see cref="Pos0"/>), or tapped,
/// after which it glides to the other end by itself; a tap during a glide turns it round.
/// </summary>
public sealed class SlidingBolt : GameComponent, IPlayerPiece
{
    public Transform? Art;
    public Collider2D? HandleCollider, BodyCollider;
    public Transform? Pos0Transform, Pos1Transform;
    /// <summary>Draws the slot the bolt slides in, from rest to its far end (world space: it stays put).</summary>
    public Rivulet.Engine.Rendering.LineRenderer? SlotLine;
    /// <summary>Without end markers: the bolt rests at <see cref="Pos0"/> and travels this far down its own axis.</summary>
    public float Travel = 2f;
    public float ClickTime = 0.25f;
    public float ArtOffsetScaleMax = 0.025f, ArtOffsetScaleSpeed = 22f;
    public float MoveUpAngle = 45f, MoveDownAngle = 135f;
    public float MoveDistance = 0.15f;
    public float MoveSpeed = 0.05f;
    public float MoveMinDistance = 0.1f;

    public float MoveDistance2;
    public Vector3 Pos0, Pos1;
    public bool IsHeld;
    public Vector2 LastPointer;
    public float ClickTimeLeft;
    public Vector2 FirstPointer;
    public bool IsAutoMove;
    public bool AutoMoveDir = true;
    public bool IsMoving, WasMove;
    /// <summary>Locked by <see cref="Jam"/>: the finger moves it no more until <see cref="Unjam"/>.</summary>
    public bool IsJammed;
    public bool SlideSoundPlayed;
    public Vector3 ArtScale = Vector3.One;
    public float ArtRotate;
    private PressPulse _pulse;

    protected override void Start()
    {
        if (Art != null) { ArtScale = Art.LocalScale; ArtRotate = Art.LocalRotation; }
        MoveDistance2 = MoveDistance * MoveDistance;
        Pos0 = Pos0Transform?.Position ?? Transform.Position;
        Pos1 = Pos1Transform?.Position ?? Pos0 - new Vector3(Transform.Up * Travel, 0);
        SlotLine?.SetPositions([Pos0.XY(), Pos1.XY()]);
        IsHeld = IsAutoMove = IsMoving = IsJammed = WasMove = false;
    }

    public bool CanMove => !IsJammed;

    /// <summary>Whether it rests at or glides to <see cref="Pos1"/>: an arrival points <see cref="AutoMoveDir"/> back.</summary>
    private bool GoesToPos1 => IsAutoMove ? AutoMoveDir : !AutoMoveDir;

    // A tap sends it to the other end; either move is a tap, made when the bolt is not going there already.
    public IReadOnlyList<PieceMove> Moves =>
    [
        new PieceMove($"{SceneObject.Name} to its far end", () => CanMove && !GoesToPos1, () => PieceMove.Tap(Transform.Position.XY())),
        new PieceMove($"{SceneObject.Name} back to rest", () => CanMove && GoesToPos1, () => PieceMove.Tap(Transform.Position.XY())),
    ];

    /// <summary>A hook for level data: the bolt locks where it is (a glide in progress stops).</summary>
    public void Jam()
    {
        IsJammed = true;
        IsHeld = IsAutoMove = IsMoving = false;
    }

    public void Unjam() => IsJammed = false;

    public void OnPress()
    {
        if (IsJammed || Game.Controller is { IsPaused: true }) return;
        IsHeld = true;
        ClickTimeLeft = ClickTime;
        ResetPulse();
        LastPointer = Scene.Input.PointerPosition;
        FirstPointer = Game.PointerWorld.XY();
        WasMove = false;
    }

    public void OnDrag()
    {
        if (!IsHeld || IsJammed) return;
        var screen = Scene.Input.PointerPosition;
        var d = screen - LastPointer;
        if (d.LengthSquared() >= MoveDistance2)
        {
            float angle = MathUtil.Angle(d, Transform.Up);
            bool stepped = false;
            if (angle < MoveUpAngle) { StepToward(false); stepped = true; }
            else if (angle > MoveDownAngle) { StepToward(true); stepped = true; }
            if (stepped) { PlaySlide(); WasMove = true; }
        }
        LastPointer = screen;
    }

    public void OnRelease()
    {
        if (!IsHeld) return;
        IsHeld = false;
        IsMoving = false;
        var finger = Game.PointerWorld.XY();
        if (ClickTimeLeft > 0 && Vector2.DistanceSquared(finger, FirstPointer) < 0.1f)
        {
            if (IsAutoMove) AutoMoveDir = !AutoMoveDir;
            IsAutoMove = true;
            PlaySlide();
        }
        ResetPulse();
        SlideSoundPlayed = false;
    }

    /// <summary>One step of <see cref="MoveSpeed"/> toward an end (true: <see cref="Pos1"/>); arriving turns the next glide round.</summary>
    private void StepToward(bool toPos1)
    {
        IsMoving = true;
        var end = toPos1 ? Pos1 : Pos0;
        var p = Transform.Position;
        if (Vector2.Distance(p.XY(), end.XY()) > MoveMinDistance)
            Transform.Position = new Vector3(MathUtil.MoveTowards(p.XY(), end.XY(), MoveSpeed), p.Z);
        else
        {
            Transform.Position = end;
            if (IsAutoMove) IsMoving = false;
            IsAutoMove = false;
            AutoMoveDir = !toPos1;
        }
    }

    protected override void Update()
    {
        ClickTimeLeft -= Time.DeltaTime;
        if (IsHeld) Pulse();
        else if (IsAutoMove) StepToward(AutoMoveDir);
    }

    private void PlaySlide()
    {
        if (SlideSoundPlayed) return;
        SlideSoundPlayed = true;
        Game.Sounds?.Play(Cue.BoltSlide);
    }

    private void Pulse() => _pulse.Step(Art, ArtScale, ArtOffsetScaleMax, ArtOffsetScaleSpeed);
    private void ResetPulse() => _pulse.Reset(Art, ArtScale);
}
