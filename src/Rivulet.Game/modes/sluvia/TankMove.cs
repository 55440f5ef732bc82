using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Sluvia;

/// <summary>
/// A tank the player slides along a straight track to catch the water: while its handle is held it moves
/// toward the end the finger points at, faster the farther the finger is along the track.
/// </summary>
public sealed class TankMove : Component
{
    public Rigidbody2D? rigi;
    public Transform? gfx_Trans;
    public Tank? tank;
    public Transform? pos0_Trans, pos1_Trans;
    /// <summary>Without end markers: the track runs this far to each side of the start, along the tank's right.</summary>
    public float halfTrack = 3f;
    public Vector2 pos0, pos1, pos_Dir;
    public float gain = 0.5f, gain_Max = 0.4f;
    public float move_Speed;
    public float move_MinDistance = 0.1f;
    public float move_LeftAngle = 45f, move_RightAngle = 135f;
    public bool isMouseDown, isMoving;
    private Vector3 gfx_Scale = Vector3.One;

    protected override void Start()
    {
        rigi ??= GetComponent<Rigidbody2D>();
        tank ??= GetComponent<Tank>();
        if (gfx_Trans != null) gfx_Scale = gfx_Trans.LocalScale;
        var start = Transform.Position.XY();
        pos0 = pos0_Trans?.Position.XY() ?? start - Transform.Right * halfTrack;
        pos1 = pos1_Trans?.Position.XY() ?? start + Transform.Right * halfTrack;
        var axis = pos0 - pos1;
        pos_Dir = axis.LengthSquared() > 0 ? Vector2.Normalize(axis) : Vector2.UnitX;
        isMouseDown = isMoving = false;
        move_Speed = 0;
    }

    public void OnMouseDown_Callback()
    {
        if (GameController.instance is { isPause: true }) return;
        isMouseDown = true;
        if (gfx_Trans != null) gfx_Trans.LocalScale = gfx_Scale;
    }

    public void OnMouseUp_Callback()
    {
        if (!isMouseDown) return;
        isMouseDown = false;
        isMoving = false;
        if (gfx_Trans != null) gfx_Trans.LocalScale = gfx_Scale;
    }

    protected override void Update()
    {
        if (!isMouseDown || rigi == null) return;
        var body = rigi.Position;
        var d = MouseListener.GetMousePosition_World_Handle().XY() - body;
        float len = d.Length();
        float a = len > 0 ? MathF.Abs(Vector2.Dot(d / len, pos_Dir)) : 0f;
        float step = Math.Min(gain_Max, len * gain * a);
        if (len == 0) return;
        float phi = MathUtil.Angle(d, Transform.Right);
        MoveToward(phi > move_LeftAngle ? pos0 : pos1, step);
    }

    private void MoveToward(Vector2 end, float step)
    {
        isMoving = true;
        var p = rigi!.Position;
        var target = Vector2.Distance(p, end) <= move_MinDistance ? end : MathUtil.MoveTowards(p, end, move_Speed + step);
        rigi.MovePosition(target);
    }
}
