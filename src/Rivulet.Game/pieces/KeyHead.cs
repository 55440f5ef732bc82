using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game;

/// <summary>
/// The tip of a pull-out pin. Pins are moved, not simulated, so the tip looks for other pins' bodies
/// ("KeyCollider") itself while its pin moves, and jams the pin when it meets one.
/// </summary>
public sealed class KeyHead : Component
{
    public const string keyColliderTag = "KeyCollider";

    public Collider2D? myKeyCollider;
    public KeyDraw? keyDraw;
    public Vector2 size = new(0.3f, 0.25f);

    [NonSerialized] private readonly Collider2D[] hits = new Collider2D[8];

    protected override void FixedUpdate()
    {
        if (keyDraw is not { isMoving: true, isJam: false, wasDraw: false }) return;
        var p = Transform.Position.XY();
        int n = Scene.Physics.OverlapBoxNonAlloc(p, size, Transform.Rotation, hits, PhysicsLayers.AllLayers);
        for (int i = 0; i < n; i++)
        {
            var c = hits[i];
            hits[i] = null!;
            if (c == myKeyCollider || !c.CompareTag(keyColliderTag) || c.IsTrigger) continue;
            keyDraw.OnJam();
            break;
        }
    }
}
