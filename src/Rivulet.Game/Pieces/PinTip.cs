using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Pieces;

/// <summary>
/// The tip of a pull-out pin. Pins are moved, not simulated, so the tip looks for other pins' bodies
/// ("KeyCollider") itself while its pin moves, and jams the pin when it meets one.
/// </summary>
public sealed class PinTip : GameComponent
{
    public const string PinBodyTag = "KeyCollider";

    public Collider2D? OwnBody;
    public PullPin? Pin;
    public Vector2 Size = new(0.3f, 0.25f);

    [NonSerialized] private readonly Collider2D[] _hits = new Collider2D[8];

    protected override void FixedUpdate()
    {
        if (Pin is not { IsMoving: true, IsJammed: false, WasDraw: false }) return;
        var p = Transform.Position.XY();
        int n = Scene.Physics.OverlapBoxNonAlloc(p, Size, Transform.Rotation, _hits, PhysicsLayers.AllLayers);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i];
            _hits[i] = null!;
            if (c == OwnBody || !c.CompareTag(PinBodyTag) || c.IsTrigger) continue;
            Pin.Jam();
            break;
        }
    }
}
