/*
 * Level pieces that react to water, the pointer or passing time. A button calls OnButton_Active on
 * its linked Obstance_ActiveObj, and the door's override only sets flags that its Update then acts
 * on. In the moving pieces Start fills in missing references and fixes the end points, so it must
 * run before Update or a pointer callback uses them. The door, turnstile and rail block move
 * through a Rigidbody2D if they have one, otherwise through the transform. Portals hand over in
 * pairs: the entry calls TeleportObject on its partner, which remembers what it received.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game;

/// <summary>A piece a button (or a level binding) can switch; the base does nothing.</summary>
public abstract class Obstance_ActiveObj : Component
{
    public virtual void OnButton_Active() { }
    public virtual void OnSwitch_Active() { }
    public virtual void OnSwitch_Deactive() { }
}

/// <summary>Pressed once by the first drop that touches it; it switches its linked piece.</summary>
public sealed class Obstance_Button : Component
{
    public Obstance_ActiveObj? active_Obj;
    public SpriteRenderer? button_Spr;
    public bool wasActive;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // A button with no linked piece returns before wasActive is set, so it can still be
        // pressed once a piece is linked.
        if (wasActive || active_Obj == null || Water.Particle(other, active: false) == null) return;
        wasActive = true;
        if (button_Spr != null) Press(button_Spr);
        active_Obj.OnButton_Active();
        GameController.instance?.PlayClip_ButtonSwitch();
    }

    /// <summary>Squashes the cap to its pressed height, keeping its foot on the base.</summary>
    private void Press(SpriteRenderer cap)
    {
        const float pressedHeight = 0.21f;
        // Shrinking about the centre lifts the foot by half the lost height, so the cap must sink
        // by that much. A cap 0.61 high loses 0.4 and sinks 0.2: its foot stays 0.305 below the
        // old centre.
        float sink = (cap.Size.Y - pressedHeight) / 2;
        cap.Size = new Vector2(cap.Size.X, pressedHeight);
        // When the sprite sits on the button's own node, moving it would move the whole button, so
        // only its size changes.
        if (cap.Transform != Transform) cap.Transform.LocalPosition -= new Vector3(0, sink, 0);
    }
}

/// <summary>A door that slides between its rest and <see cref="travel"/> away when its button is pressed; a second press turns it round.</summary>
public sealed class Obstance_Door : Obstance_ActiveObj
{
    public Rigidbody2D? rigi;
    public Transform? pos0_Trans, pos1_Trans;
    /// <summary>
    /// Used only when pos1_Trans is not set.
    /// </summary>
    public Vector2 travel = new(0, 2);
    public bool autoMove_Dir = true;
    /// <summary>
    /// Distance covered by one Step call, before speedGain is added; rotate_Speed, in contrast, is
    /// per second.
    /// </summary>
    public float move_Speed = 0.05f;
    public float move_MinDistance = 0.1f;
    public float rotate_Speed = -100f;
    public float rotate;
    public Vector2 pos0, pos1;
    public bool isAutoMove;

    protected override void Start()
    {
        rigi ??= GetComponent<Rigidbody2D>();
        // Both ends are copied once in world space, so markers that move later, for instance as
        // children of the door, do not shift the targets.
        pos0 = pos0_Trans?.Position.XY() ?? Transform.Position.XY();
        pos1 = pos1_Trans?.Position.XY() ?? pos0 + travel;
        isAutoMove = false;
    }

    public override void OnButton_Active()
    {
        // A press at rest starts the slide in the stored direction; only a press during a slide
        // reverses it. Step has already turned the direction at the last arrival, so flipping it
        // here for a resting door would send it to the end it is at.
        if (isAutoMove) autoMove_Dir = !autoMove_Dir;
        isAutoMove = true;
    }

    protected override void Update()
    {
        if (isAutoMove) Step(autoMove_Dir, 0);
    }

    /// <summary>
    /// Moves one step towards the chosen end and snaps onto it within move_MinDistance. With the
    /// default speed and no gain, a door 0.2 away takes two steps of 0.05, then lands exactly on
    /// the target.
    /// </summary>
    public void Step(bool toPos1, float speedGain)
    {
        var target = toPos1 ? pos1 : pos0;
        var p = rigi?.Position ?? Transform.Position.XY();
        if (Vector2.Distance(p, target) <= move_MinDistance)
        {
            MoveTo(target);
            isAutoMove = false;
            // Leaves the direction pointing at the other end, ready for the next press: after
            // reaching pos1 it is false, so that press leads to pos0.
            autoMove_Dir = !toPos1;
        }
        else MoveTo(MathUtil.MoveTowards(p, target, move_Speed + speedGain));
        // The angle grows one way and unwinds the other, and both markers get the same value.
        rotate += (toPos1 ? 1 : -1) * rotate_Speed * Time.DeltaTime;
        if (pos0_Trans != null) pos0_Trans.LocalRotation = rotate;
        if (pos1_Trans != null) pos1_Trans.LocalRotation = rotate;
    }

    private void MoveTo(Vector2 p)
    {
        if (rigi != null) rigi.MovePosition(p); else Transform.Position = new Vector3(p, Transform.Position.Z);
    }
}

/// <summary>A block patrolling between its start and <see cref="offset"/>, pausing <see cref="waitTime"/> at each end.</summary>
public sealed class Obstance_AutoMove : Component
{
    public Transform? trans, pos1_Trans, pos2_Trans;
    public Vector2 offset = new(3, 0);
    public Vector2 pos1, pos2;
    public float velocity_0 = 2f;
    public float velocity;
    /// <summary>
    /// delayTime holds the block back once, after Start; waitTime applies at each arrival.
    /// </summary>
    public float delayTime, waitTime;
    public float delayTime_Cooldown, waitTime_Cooldown;
    public float minDistance = 0.01f;
    public bool direct = true;
    public float rotate_Speed = 1f;
    public float rotate;

    protected override void Start()
    {
        trans ??= Transform;
        pos1 = pos1_Trans?.Position.XY() ?? trans.Position.XY();
        pos2 = pos2_Trans?.Position.XY() ?? pos1 + offset;
        velocity = velocity_0;
        delayTime_Cooldown = delayTime;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // The frame that uses up a cooldown still returns, so movement resumes on the following
        // frame.
        if (delayTime_Cooldown > 0) { delayTime_Cooldown -= dt; return; }
        if (waitTime_Cooldown > 0) { waitTime_Cooldown -= dt; return; }
        var t = trans!;
        var target = direct ? pos2 : pos1;
        // Speed is per second here: the default 3 units at 2 units per second take about 1.5 s. Z
        // is kept, as the path is only two-dimensional.
        t.Position = new Vector3(MathUtil.MoveTowards(t.Position.XY(), target, velocity * dt), t.Position.Z);
        rotate += (direct ? 1 : -1) * rotate_Speed * dt;
        if (pos1_Trans != null) pos1_Trans.LocalRotation = rotate;
        if (pos2_Trans != null) pos2_Trans.LocalRotation = rotate;
        // Compares squared lengths, which spares a square root; minDistance must be squared too.
        if (Vector2.DistanceSquared(t.Position.XY(), target) <= minDistance * minDistance)
        {
            // A velocity changed from outside lasts only until the next arrival, where the
            // starting value returns.
            velocity = velocity_0;
            direct = !direct;
            waitTime_Cooldown = waitTime;
        }
    }
}

/// <summary>A turnstile: it turns while the finger holds it.</summary>
public sealed class Obstance_Rotate : Component
{
    public Rigidbody2D? rotate_Rigi;
    public float rotate_Speed = 1f;
    public bool isMouseDown;
    public float currentRotate;

    protected override void Start()
    {
        rotate_Rigi ??= GetComponent<Rigidbody2D>();
        // Starts from the present angle, so the first turn continues from there instead of jumping
        // to zero.
        currentRotate = rotate_Rigi?.Rotation ?? Transform.Rotation;
    }

    public void OnMouseDown_Callback()
    {
        // Without a controller, or outside play, the press is ignored. The release callback has no
        // such condition, so a hold can end in any state.
        if (GameController.instance is { isOnlyPlay: true }) isMouseDown = true;
    }

    public void OnMouseUp_Callback() => isMouseDown = false;

    protected override void Update()
    {
        if (!isMouseDown) return;
        currentRotate += rotate_Speed * Time.DeltaTime;
        if (rotate_Rigi != null) rotate_Rigi.MoveRotation(currentRotate); else Transform.Rotation = currentRotate;
    }
}

/// <summary>A block the player drags along a rail between its start and <see cref="rail"/> away.</summary>
public sealed class ObstanceMove : Component
{
    public Rigidbody2D? rigi;
    public Transform? gfx_Trans, pos0_Trans, pos1_Trans;
    public Vector2 rail = new(3, 0);
    /// <summary>Draws the rail, so the player sees where the block can go.</summary>
    public LineRenderer? rail_Line;
    public float gain = 0.25f, gain_Max = 0.4f;
    public float gfx_OffsetScaleMax = 0.025f, gfx_OffsetScaleSpeed = 22f;
    public float move_LeftAngle = 45f, move_RightAngle = 135f;
    public float move_Speed;
    public float move_MinDistance = 0.1f;
    public Vector2 pos0, pos1, pos_Dir, dir;
    public bool isMouseDown, isMoving, isJam;
    private Vector3 gfx_Scale = Vector3.One;
    private PressPulse pulse;

    protected override void Start()
    {
        rigi ??= GetComponent<Rigidbody2D>();
        // Taken before any press animation, so it is the resting scale that the pulse is given on
        // each reset and step.
        if (gfx_Trans != null) gfx_Scale = gfx_Trans.LocalScale;
        pos0 = pos0_Trans?.Position.XY() ?? Transform.Position.XY();
        pos1 = pos1_Trans?.Position.XY() ?? pos0 + rail;
        rail_Line?.SetPositions([pos0, pos1]);
        // Unit vector from pos1 towards pos0; dir is its opposite. The ends must differ, because
        // normalising a zero vector gives NaN.
        pos_Dir = Vector2.Normalize(pos0 - pos1);
        dir = -pos_Dir;
        move_Speed = 0;
        isMouseDown = isMoving = isJam = false;
    }

    public void OnMouseDown_Callback()
    {
        // Only a controller that reports a pause blocks the grab; having no controller does not.
        if (isMoving || isJam || GameController.instance is { isPause: true }) return;
        isMouseDown = true;
        pulse.Reset(gfx_Trans, gfx_Scale);
    }

    public void OnMouseUp_Callback()
    {
        isMouseDown = false;
        isMoving = false;
        pulse.Reset(gfx_Trans, gfx_Scale);
    }

    protected override void Update()
    {
        if (!isMouseDown) return;
        var body = rigi?.Position ?? Transform.Position.XY();
        var v = MouseListener.GetMousePosition_World_Handle().XY() - body;
        float len = v.Length();
        // With the finger exactly on the block there is no direction to follow, and the division
        // below would be by zero.
        if (len > 0)
        {
            // Absolute cosine between the pull and the rail: 1 along it, 0 across it, so a
            // sideways pull hardly moves the block.
            float a = MathF.Abs(Vector2.Dot(v / len, pos_Dir));
            // Step length grows with the finger's distance up to gain_Max. One unit along the rail
            // gives 0.25, three units give 0.75 capped to 0.4, and one unit at 60 degrees to the
            // rail gives 0.125.
            float g = Math.Min(gain_Max, len * gain * a);
            float phi = MathUtil.Angle(v, dir);
            if (phi > move_LeftAngle) Step(pos0, g);
            else if (phi < move_RightAngle) Step(pos1, g);
        }
        pulse.Step(gfx_Trans, gfx_Scale, gfx_OffsetScaleMax, gfx_OffsetScaleSpeed);
    }

    /// <summary>
    /// Heads for one end of the rail by move_Speed plus g, landing exactly on it once within
    /// move_MinDistance. Start sets move_Speed to 0, so g alone drives the block unless another
    /// value is assigned.
    /// </summary>
    private void Step(Vector2 target, float g)
    {
        isMoving = true;
        var p = rigi?.Position ?? Transform.Position.XY();
        var next = Vector2.Distance(p, target) <= move_MinDistance ? target : MathUtil.MoveTowards(p, target, move_Speed + g);
        if (rigi != null) rigi.MovePosition(next); else Transform.Position = new Vector3(next, Transform.Position.Z);
    }
}

/// <summary>
/// One of a pair of portals: a drop (or a mine) entering here comes out of the partner, launched along the
/// partner's left at the same speed whatever speed it came in with. What just arrived is not sent back
/// until it has left the exit portal.
/// </summary>
public sealed class Obstance_Teleport : Component
{
    public Obstance_Teleport? second_Teleport;
    public float min_Vel = 0.5f;
    public float ration_Vel_Force = 1f;
    /// <summary>
    /// Objects that arrived here and have not yet left. They are compared by reference, so two
    /// distinct objects never count as one.
    /// </summary>
    [NonSerialized] private readonly HashSet<SceneObject> objectIDs = new(ReferenceEqualityComparer.Instance);

    protected override void OnDestroy() => objectIDs.Clear();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.SceneObject;
        if (Water.Particle(other) is { } p)
        {
            if (objectIDs.Contains(o) || second_Teleport == null) return;
            // The trail stops before the jump and TeleportObject restarts it after, so no streak
            // is drawn between the portals.
            if (p.GetTrailRenderer() is { } trail) { trail.Emitting = false; trail.Clear(); }
            second_Teleport.TeleportObject(o);
        }
        else if (!other.IsTrigger && other.CompareTag(Obstance_Laser.bomb_Tag) && o.GetComponentInChildren<Obstance_Mine>()?.mine is { } body)
        {
            if (objectIDs.Contains(body) || second_Teleport == null) return;
            body.SetActive(false);
            second_Teleport.TeleportObject(body);
            body.SetActive(true);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other) => objectIDs.Remove(other.SceneObject);

    /// <summary>
    /// Called on the exit portal by its partner; position and launch direction are therefore those
    /// of this portal.
    /// </summary>
    public void TeleportObject(SceneObject o)
    {
        // Recorded before the move, so the enter event that the arrival causes here finds the
        // object listed and does not send it back.
        objectIDs.Add(o);
        o.Transform.Position = Transform.Position with { Z = o.Transform.Position.Z };
        if (o.GetComponent<TrailRenderer>() is { } trail) { trail.Clear(); trail.Emitting = true; }
        if (o.GetComponent<Rigidbody2D>() is { } rb)
        {
            // Clearing the old velocity first makes the launch independent of the entry speed. The
            // default impulse is 1 × 0.5, which gives a body of mass 1 a speed of 0.5.
            rb.Velocity = Vector2.Zero;
            rb.AddForce(-Transform.Right * (ration_Vel_Force * min_Vel), ForceMode2D.Impulse);
        }
        GameController.instance?.PlayClip_Water_Teleport();
    }
}

/// <summary>Shifts whatever enters by the offset to <see cref="endPos"/>, keeping its velocity.</summary>
public sealed class Teleport : Component
{
    public Transform? endPos;
    public Vector2 shift;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The offset is added to the position, so the place relative to the portal is kept: what
        // enters 0.2 left of this centre comes out 0.2 left of endPos.
        var offset = endPos != null ? endPos.Position.XY() - Transform.Position.XY() : shift;
        // Moves the body's owner when there is one, so a collider on a child node does not part
        // from its body.
        var o = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        o.Transform.Position += new Vector3(offset, 0);
    }
}

/// <summary>Water passing through takes the transformer's colour and kind.</summary>
public sealed class Obstance_Transformer : Component
{
    public string out_ColorID = "2990F5";
    public bool out_IsBlackWater, out_IsAxit;
    public SpriteRenderer? out_SR;
    public Color out_Color = Color.White;

    protected override void Start()
    {
        // An unreadable colour leaves out_Color and the sprite as they were; out_ColorID is stored
        // without the leading hash.
        if (!Color.TryParseHex("#" + out_ColorID, out var c)) return;
        out_Color = c;
        if (out_SR != null) out_SR.Color = c;
    }

    /// <summary>
    /// False only for a drop that already has this colour id and neither transforming flag set;
    /// such drops pass untouched.
    /// </summary>
    private bool Changes(MetaballParticleClass p) => p.water_ColorId != out_ColorID || p.isTransformingToAxit || p.isTransformingToBlackWater;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Water.Particle(other) is not { } p || !Changes(p)) return;
        p.Transform.Position -= new Vector3(Transform.Up, 0);
        p.Transformer(out_Color, out_ColorID, out_IsBlackWater, out_IsAxit);
    }

    /// <summary>
    /// Second chance for a drop that still needs changing as it leaves. It is inactive while it is
    /// shifted half a unit against Up and converted, then switched on again.
    /// </summary>
    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (Water.Particle(other) is not { } p || !Changes(p)) return;
        p.SceneObject.SetActive(false);
        p.Transform.Position -= new Vector3(Transform.Up * 0.5f, 0);
        p.Transformer(out_Color, out_ColorID, out_IsBlackWater, out_IsAxit);
        p.SceneObject.SetActive(true);
    }
}

/// <summary>Ground held still until the player has drawn (WaterDraw), then left to fall.</summary>
public sealed class Obstance_DynamicGround : Component
{
    public Rigidbody2D? rigi;

    protected override void Start()
    {
        rigi ??= GetComponent<Rigidbody2D>();
        if (rigi == null) return;
        rigi.Velocity = Vector2.Zero;
        // A kinematic body ignores gravity and forces, so the ground hangs in place until
        // LateUpdate makes it dynamic.
        rigi.BodyType = RigidbodyType2D.Kinematic;
    }

    protected override void LateUpdate()
    {
        if (!MyWater2D_Spawner_Draw.playerHasDrawn || rigi == null) return;
        rigi.BodyType = RigidbodyType2D.Dynamic;
        // The release happens once; disabling the component ends the per-frame check.
        Enabled = false;
    }
}
