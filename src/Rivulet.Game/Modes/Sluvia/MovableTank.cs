using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Modes.Sluvia;

/// <summary>
/// A tank the player slides along a straight track to catch the water: while its handle is held it moves
/// toward the end the finger points at, faster the farther the finger is along the track.
/// </summary>
public sealed class MovableTank : GameComponent, IPlayerPiece
{
    public Rigidbody2D? Body;
    public Transform? Art;
    public Tank? Tank;
    public Transform? Pos0Transform, Pos1Transform;
    /// <summary>Draws the track from end to end (in world space, so it stays put while the tank slides), at its own offset from the tank.</summary>
    public Rivulet.Engine.Rendering.LineRenderer? TrackLine;
    /// <summary>Without end markers: the track runs this far to each side of the start, along the tank's right.</summary>
    public float HalfTrack = 3f;
    public Vector2 Pos0, Pos1, PosDir;
    public float Gain = 0.5f, GainMax = 0.4f;
    public float MoveSpeed;
    public float MoveMinDistance = 0.1f;
    public float MoveLeftAngle = 45f, MoveRightAngle = 135f;
    public bool IsHeld, IsMoving;
    private Vector3 _artScale = Vector3.One;

    protected override void Start()
    {
        Body ??= GetComponent<Rigidbody2D>();
        Tank ??= GetComponent<Tank>();
        if (Art != null) _artScale = Art.LocalScale;
        var start = Transform.Position.XY();
        Pos0 = Pos0Transform?.Position.XY() ?? start - Transform.Right * HalfTrack;
        Pos1 = Pos1Transform?.Position.XY() ?? start + Transform.Right * HalfTrack;
        if (TrackLine != null)
        {
            var below = TrackLine.Transform.Position.XY() - start;
            TrackLine.SetPositions([Pos0 + below, Pos1 + below]);
        }
        var axis = Pos0 - Pos1;
        PosDir = axis.LengthSquared() > 0 ? Vector2.Normalize(axis) : Vector2.UnitX;
        IsHeld = IsMoving = false;
        MoveSpeed = 0;
    }

    public bool CanMove => true;

    // It heads for Pos1 while the finger is on its right, for Pos0 otherwise.
    public IReadOnlyList<PieceMove> Moves =>
    [
        new PieceMove($"{SceneObject.Name} to {EndName(Pos0Transform, "its first end")}", () => IsAway(Pos0), () => Slide(Pos0, -1)),
        new PieceMove($"{SceneObject.Name} to {EndName(Pos1Transform, "its second end")}", () => IsAway(Pos1), () => Slide(Pos1, 1)),
    ];

    private static string EndName(Transform? marker, string otherwise) => marker?.SceneObject.Name ?? otherwise;
    private Vector2 Here => Body?.Position ?? Transform.Position.XY();
    private bool IsAway(Vector2 end) => Vector2.Distance(Here, end) > MoveMinDistance;
    // The finger held past the end: the tank stops where the finger is.
    private SolutionStep[] Slide(Vector2 end, float side) => RailDrag.Slide(Here, Transform.Right, end, side);
    private RailDrag Drag => new(Pos0, Pos1, PosDir, Gain, GainMax, MoveSpeed, MoveMinDistance, MoveLeftAngle, MoveRightAngle);

    public void OnPress()
    {
        if (Game.Controller is { IsPaused: true }) return;
        IsHeld = true;
        if (Art != null) Art.LocalScale = _artScale;
    }

    public void OnRelease()
    {
        if (!IsHeld) return;
        IsHeld = false;
        IsMoving = false;
        if (Art != null) Art.LocalScale = _artScale;
    }

    protected override void Update()
    {
        if (!IsHeld || Body == null) return;
        if (Drag.Next(Body.Position, Game.PointerWorld.XY(), Transform.Right) is not { } next) return;
        IsMoving = true;
        Body.MovePosition(next);
    }
}
