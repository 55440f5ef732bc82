using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Rivulet.Engine.Physics;

/// <summary>
/// A rigid body. Colliders on this object and on its children (without a body of their own) are its shapes.
/// The physics step writes its pose back to the object's transform; moving the transform moves the body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float drag, angularDrag = 0.05f, gravityScale = 1f, mass = 1f, maxSpeed;
    private bool freezeRotation, isBullet, useAutoMass, allowSleep = true;
    private Vector2 pendingVelocity;
    private float pendingAngular;
    private bool hasMassProperties;
    private Vector2 massCentre;
    private float massInertia;

    [NonSerialized] internal AetherBody? body;
    [NonSerialized] internal int listIndex = -1;
    [NonSerialized] internal int fluidIndex = -1;
    [NonSerialized] internal bool hasMoveTarget;
    [NonSerialized] internal Vector2 moveTarget;
    [NonSerialized] internal bool hasRotationTarget;
    [NonSerialized] internal float rotationTarget;
    [NonSerialized] internal Vector2 previousPosition, currentPosition;
    [NonSerialized] internal float previousRotation, currentRotation;
    [NonSerialized] internal readonly List<Collider2D> attached = new(1);
    [NonSerialized] private Vector2 waterForce;
    [NonSerialized] private int waterStep = -1;

    [ThreadStatic] private static List<Collider2D>? scratch; // scenes run on one thread each
    private PhysicsWorld World => Scene.Physics;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (body != null) { body.BodyType = ToAether(value); ApplyMass(); }
        }
    }

    public bool IsKinematic { get => bodyType == RigidbodyType2D.Kinematic; set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }

    public Vector2 Velocity
    {
        get => body != null ? V(body.LinearVelocity) : pendingVelocity;
        set { pendingVelocity = value; if (body != null) body.LinearVelocity = A(value); }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => body != null ? body.AngularVelocity * MathUtil.Rad2Deg : pendingAngular;
        set { pendingAngular = value; if (body != null) body.AngularVelocity = value * MathUtil.Deg2Rad; }
    }

    /// <summary>Linear damping.</summary>
    public float Drag { get => drag; set { drag = value; if (body != null) body.LinearDamping = value; } }
    public float AngularDrag { get => angularDrag; set { angularDrag = value; if (body != null) body.AngularDamping = value; } }

    public float GravityScale
    {
        get => gravityScale;
        set { gravityScale = value; if (body != null) body.IgnoreGravity = value != 1f; }
    }

    /// <summary>Mass in kilograms; with <see cref="UseAutoMass"/> the shapes' densities decide it instead.</summary>
    public float Mass
    {
        get => body is { } b && bodyType == RigidbodyType2D.Dynamic ? b.Mass : mass;
        set { mass = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "mass must be > 0"); ApplyMass(); }
    }

    public bool UseAutoMass { get => useAutoMass; set { useAutoMass = value; ApplyMass(); } }

    /// <summary>
    /// Gives the body a mass, a centre of mass (in its local space) and a rotational inertia about that centre
    /// of its own, in place of what its shapes would give: a body whose shapes overlap or have no area
    /// (a drawn line) knows its mass better than they do. Kept through changes of body type.
    /// </summary>
    public void SetMassProperties(float mass, Vector2 localCentre, float inertia)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(mass);
        this.mass = mass;
        massCentre = localCentre;
        massInertia = Math.Max(inertia, 1e-6f);
        hasMassProperties = true;
        ApplyMass();
    }

    /// <summary>The centre of mass in the body's local space.</summary>
    public Vector2 LocalCenterOfMass => body != null ? V(body.LocalCenter) : hasMassProperties ? massCentre : Vector2.Zero;

    /// <summary>Rotational inertia about the centre of mass.</summary>
    public float Inertia => body is { } b ? b.Inertia - b.Mass * b.LocalCenter.LengthSquared() : massInertia;

    public bool FreezeRotation { get => freezeRotation; set { freezeRotation = value; if (body != null) body.FixedRotation = value; } }

    /// <summary>Continuous collision for this body only (the world runs without it).</summary>
    public bool IsBullet { get => isBullet; set { isBullet = value; if (body != null) body.IsBullet = value; } }

    /// <summary>Speed limit applied after every step; 0 = none. Keeps fast particles from tunnelling through thin walls.</summary>
    public float MaxSpeed { get => maxSpeed; set { maxSpeed = Math.Max(0, value); } }

    /// <summary>Whether the body may fall asleep once it rests (sleeping bodies cost almost nothing).</summary>
    public bool AllowSleep { get => allowSleep; set { allowSleep = value; if (body != null) body.SleepingAllowed = value; } }

    public bool IsAwake => body?.Awake ?? false;
    public bool Simulated => body is { Enabled: true };

    public Vector2 Position
    {
        get => body != null ? V(body.Position) : Transform.Position.XY();
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>Degrees.</summary>
    public float Rotation
    {
        get => body != null ? body.Rotation * MathUtil.Rad2Deg : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public IReadOnlyList<Collider2D> AttachedColliders => attached;

    /// <summary>Everything the water pushed this body with in the last physics step (newtons), as it moved by it.</summary>
    public Vector2 WaterForce => body != null && waterStep == World.Fluid.Steps ? waterForce : Vector2.Zero;

    internal void AddWaterForce(Vector2 force, int step)
    {
        if (waterStep != step) { waterStep = step; waterForce = Vector2.Zero; }
        waterForce += force;
    }

    /// <summary>Pose between the last two physics states, for smooth drawing (alpha from <see cref="GameTime.FixedAlpha"/>).</summary>
    public (Vector2 Position, float Rotation) Interpolated(float alpha)
        => (Vector2.Lerp(previousPosition, currentPosition, alpha), previousRotation + MathUtil.WrapAngle(currentRotation - previousRotation) * alpha);

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null) return;
        if (mode == ForceMode2D.Force) body.ApplyForce(A(force)); else body.ApplyLinearImpulse(A(force));
    }

    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null) return;
        if (mode == ForceMode2D.Force) body.ApplyForce(A(force), A(point)); else body.ApplyLinearImpulse(A(force), A(point));
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null) return;
        if (mode == ForceMode2D.Force) body.ApplyTorque(torque); else body.ApplyAngularImpulse(torque);
    }

    /// <summary>Kinematic move: the body travels to <paramref name="position"/> during the next step, pushing what it meets.</summary>
    public void MovePosition(Vector2 position) { moveTarget = position; hasMoveTarget = true; if (body != null) body.Awake = true; }
    public void MoveRotation(float degrees) { rotationTarget = degrees; hasRotationTarget = true; if (body != null) body.Awake = true; }

    public void WakeUp() { if (body != null) body.Awake = true; }
    public void Sleep() { if (body != null) body.Awake = false; }

    protected override void OnEnable()
    {
        if (body == null) World.CreateBody(this);
        else { SyncFromTransform(); body.Enabled = true; }
        World.AddMoving(this);
        // Colliders below that were waiting on their own static bodies now belong here.
        var cols = scratch ??= new List<Collider2D>();
        cols.Clear();
        SceneObject.GetComponentsInChildren(cols);
        foreach (var c in cols) if (c.IsActiveAndEnabled && c.AttachedRigidbody != this && c.FindRigidbody() == this) c.Reattach();
        cols.Clear();
    }

    protected override void OnDisable()
    {
        if (body != null) body.Enabled = false;
        World.RemoveMoving(this);
    }

    protected override void OnDestroy()
    {
        foreach (var c in attached.ToArray()) c.Detach();
        World.Fluid.Remove(this);
        World.DestroyBody(this);
    }

    internal void InitBody(AetherBody b)
    {
        body = b;
        b.Tag = this;
        b.LinearDamping = drag;
        b.AngularDamping = angularDrag;
        b.FixedRotation = freezeRotation;
        b.IsBullet = isBullet;
        b.SleepingAllowed = allowSleep;
        b.IgnoreGravity = gravityScale != 1f;
        b.LinearVelocity = A(pendingVelocity);
        b.AngularVelocity = pendingAngular * MathUtil.Deg2Rad;
        currentPosition = previousPosition = V(b.Position);
        currentRotation = previousRotation = b.Rotation * MathUtil.Rad2Deg;
    }

    internal void ApplyMass()
    {
        if (body == null || bodyType != RigidbodyType2D.Dynamic || useAutoMass) return;
        if (body.FixtureList.Count == 0) return;
        body.Mass = mass; // keeps the shapes' mass distribution, scaled to the set mass
        if (!hasMassProperties) return;
        body.LocalCenter = A(massCentre);
        if (!freezeRotation) body.Inertia = massInertia + mass * massCentre.LengthSquared(); // Aether's inertia is about the body's origin
    }

    /// <summary>Teleports the body to the transform's pose (no interpolation smear).</summary>
    internal void SyncFromTransform()
    {
        if (body == null) return;
        var p = Transform.Position.XY();
        float r = Transform.Rotation;
        body.SetTransform(A(p), r * MathUtil.Deg2Rad);
        body.Awake = true;
        PhysicsWorld.WakeTouching(body);
        previousPosition = currentPosition = p;
        previousRotation = currentRotation = r;
    }

    internal static AetherBodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    internal static AVec A(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 V(AVec v) => new(v.X, v.Y);
}
