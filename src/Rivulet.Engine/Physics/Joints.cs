/*
 * Wraps two physics-engine joints as components that exist in the physics world only while
 * enabled. Each keeps its settings in its own fields, so values set while disabled are applied
 * when OnEnable builds the joint, and several setters also forward to a live joint. Both need a
 * Rigidbody2D on the same object and create its body first if it has none.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Rivulet.Engine.Physics;

/// <summary>Pulls its body's anchor towards a world target with a spring (a finger dragging a body).</summary>
public sealed class TargetJoint2D : Component
{
    private Vector2 target;
    private float maxForce = 1000f, frequency = 5f, dampingRatio = 0.7f;
    [NonSerialized] private FixedMouseJoint? joint;
    [NonSerialized] private Rigidbody2D? rb;

    /// <summary>Point on the body, in its local space, that is pulled.</summary>
    public Vector2 Anchor { get; set; }
    public Vector2 Target
    {
        get => target;
        // Waking the body matters because a sleeping one would not be simulated and so would not
        // follow the new target.
        set { target = value; if (joint != null) { joint.WorldAnchorB = new AVec(value.X, value.Y); rb?.WakeUp(); } }
    }
    public float MaxForce { get => maxForce; set { maxForce = value; if (joint != null) joint.MaxForce = value; } }
    public float Frequency { get => frequency; set { frequency = value; if (joint != null) joint.Frequency = value; } }
    public float DampingRatio { get => dampingRatio; set { dampingRatio = value; if (joint != null) joint.DampingRatio = value; } }

    protected override void OnEnable()
    {
        rb = GetComponent<Rigidbody2D>() ?? throw new InvalidOperationException($"TargetJoint2D on '{Name}' needs a Rigidbody2D.");
        // The joint constructor needs a real body, which may not exist yet when this component is
        // enabled.
        if (rb.body == null) Scene.Physics.CreateBody(rb);
        var body = rb.body!;
        var anchor = body.GetWorldPoint(new AVec(Anchor.X, Anchor.Y));
        // The constructor fixes the grabbed point on the body from this world position, so it must
        // receive the anchor. The target is assigned afterwards; passing it here would grab the
        // body at the target instead.
        joint = new FixedMouseJoint(body, anchor) { MaxForce = maxForce, Frequency = frequency, DampingRatio = dampingRatio };
        joint.WorldAnchorB = new AVec(target.X, target.Y);
        Scene.Physics.world.Add(joint);
    }

    protected override void OnDisable()
    {
        // A joint that has already left the world, for instance along with its body, must not be
        // removed a second time.
        if (joint != null && joint.World != null) Scene.Physics.world.Remove(joint);
        joint = null;
    }
}

/// <summary>Pins its body to the world (or to another body) at an anchor, free to turn, with an optional motor.</summary>
public sealed class HingeJoint2D : Component
{
    [NonSerialized] private RevoluteJoint? joint;
    private bool useMotor;
    private float motorSpeed, maxMotorTorque = 1000f;

    /// <summary>
    /// Read only in OnEnable, as are ConnectedBody and the limit properties; a change takes effect
    /// the next time the joint is built.
    /// </summary>
    public Vector2 Anchor { get; set; }
    public Rigidbody2D? ConnectedBody { get; set; }
    public bool UseMotor { get => useMotor; set { useMotor = value; if (joint != null) joint.MotorEnabled = value; } }
    /// <summary>Degrees per second.</summary>
    public float MotorSpeed { get => motorSpeed; set { motorSpeed = value; if (joint != null) joint.MotorSpeed = value * MathUtil.Deg2Rad; } }
    public float MaxMotorTorque { get => maxMotorTorque; set { maxMotorTorque = value; if (joint != null) joint.MaxMotorTorque = value; } }
    public bool UseLimits { get; set; }
    public float LowerAngle { get; set; }
    public float UpperAngle { get; set; }
    /// <summary>
    /// Measured from the relative pose the two bodies had when the joint was built, so it starts at
    /// 0; it also reads 0 while there is no joint.
    /// </summary>
    public float JointAngle => joint != null ? joint.JointAngle * MathUtil.Rad2Deg : 0f;

    protected override void OnEnable()
    {
        var rb = GetComponent<Rigidbody2D>() ?? throw new InvalidOperationException($"HingeJoint2D on '{Name}' needs a Rigidbody2D.");
        var physics = Scene.Physics;
        if (rb.body == null) physics.CreateBody(rb);
        var other = ConnectedBody;
        if (other != null && other.body == null) physics.CreateBody(other);
        var worldAnchor = rb.body!.GetWorldPoint(new AVec(Anchor.X, Anchor.Y));
        // The connected body, or the ground when there is none, comes first and this body second,
        // so angle and motor speed describe this body's turn relative to the other. The final true
        // marks the anchor as a world point, which the joint converts to each body's local space.
        joint = new RevoluteJoint(other?.body ?? physics.Ground, rb.body, worldAnchor, true)
        {
            MotorEnabled = useMotor,
            MotorSpeed = motorSpeed * MathUtil.Deg2Rad,
            MaxMotorTorque = maxMotorTorque,
            LimitEnabled = UseLimits,
        };
        // Limits are given in degrees relative to the pose at enable, and the joint takes radians:
        // -90 to 90 becomes about -1.571 to 1.571.
        if (UseLimits) joint.SetLimits(LowerAngle * MathUtil.Deg2Rad, UpperAngle * MathUtil.Deg2Rad);
        physics.world.Add(joint);
    }

    protected override void OnDisable()
    {
        if (joint != null && joint.World != null) Scene.Physics.world.Remove(joint);
        joint = null;
    }
}
