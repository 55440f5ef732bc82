using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Modes.Sluvia;

/// <summary>
/// A tank the player slides along a straight track to catch the water: while its handle is held it moves
/// toward the end the finger points at, faster the farther the finger is along the track.
/// </summary>
public sealed class MovableTank : GameComponent
{
    public Rigidbody2D? Body;
    public Transform? Art;
    public Tank? Tank;
    public Transform? Pos0Transform, Pos1Transform;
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
        var axis = Pos0 - Pos1;
        PosDir = axis.LengthSquared() > 0 ? Vector2.Normalize(axis) : Vector2.UnitX;
        IsHeld = IsMoving = false;
        MoveSpeed = 0;
    }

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
        var body = Body.Position;
        var d = Game.PointerWorld.XY() - body;
        float len = d.Length();
        float a = len > 0 ? MathF.Abs(Vector2.Dot(d / len, PosDir)) : 0f;
        float step = Math.Min(GainMax, len * Gain * a);
        if (len == 0) return;
        float phi = MathUtil.Angle(d, Transform.Right);
        MoveToward(phi > MoveLeftAngle ? Pos0 : Pos1, step);
    }

    private void MoveToward(Vector2 end, float step)
    {
        IsMoving = true;
        var p = Body!.Position;
        var target = Vector2.Distance(p, end) <= MoveMinDistance ? end : MathUtil.MoveTowards(p, end, MoveSpeed + step);
        Body.MovePosition(target);
    }
}
