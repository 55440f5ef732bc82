using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Pieces;

/// <summary>A piece a button (or a level binding) can switch; the base does nothing.</summary>
public abstract class Switchable : GameComponent
{
    public virtual void OnButtonPressed() { }
}

/// <summary>Pressed once by the first drop that touches it; it switches its linked piece.</summary>
public sealed class Button : GameComponent
{
    public Switchable? Target;
    public SpriteRenderer? ButtonSprite;
    /// <summary>
    /// Set on the first press and not cleared by this class, so a button works once.
    /// </summary>
    public bool WasActive;
    /// <summary>Also run when pressed: a level may bind other pieces here (a bolt's or a track pin's Jam, for one).</summary>
    public SceneEvent Pressed = new();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // A button with neither a target nor a listener stays unpressed. Drops that are already
        // inactive count too, and the drop is not used up by the press.
        if (WasActive || (Target == null && Pressed.PersistentCallCount + Pressed.ListenerCount == 0) || DropHits.Particle(other, active: false) == null) return;
        // Set before the target and listeners run, so nothing they cause can press the button a
        // second time.
        WasActive = true;
        if (ButtonSprite != null) Press(ButtonSprite);
        Target?.OnButtonPressed();
        Pressed.Invoke();
        Game.Sounds?.Play(Cue.ButtonSwitch);
    }

    /// <summary>Squashes the cap to its pressed height, keeping its foot on the base.</summary>
    private void Press(SpriteRenderer cap)
    {
        const float pressedHeight = 0.21f;
        // Half of the height lost, because a sprite shrinks around its centre. A cap 0.5 high
        // loses 0.29, so its centre sinks by 0.145 and its lower edge stays where it was.
        float sink = (cap.Size.Y - pressedHeight) / 2;
        cap.Size = new Vector2(cap.Size.X, pressedHeight);
        // A cap drawn on the button's own object is not moved, since that would shift the button
        // and its trigger with it.
        if (cap.Transform != Transform) cap.Transform.LocalPosition -= new Vector3(0, sink, 0);
    }
}

/// <summary>A door that slides between its rest and <see cref="Travel"/> away when its button is pressed; a second press turns it round.</summary>
public sealed class Door : Switchable
{
    public Rigidbody2D? Body;
    public Transform? Pos0Transform, Pos1Transform;
    public Vector2 Travel = new(0, 2);
    /// <summary>
    /// True heads for Pos1, false for Pos0. It is turned round on arrival, so the next press sends
    /// the door back.
    /// </summary>
    public bool AutoMoveDir = true;
    /// <summary>
    /// Distance covered by each call of Step, not per second.
    /// </summary>
    public float MoveSpeed = 0.05f;
    public float MoveMinDistance = 0.1f;
    public float RotateSpeed = -100f;
    public float Rotate;
    /// <summary>
    /// World positions read once in Start, so the ends stay put even if the marker transforms move
    /// later.
    /// </summary>
    public Vector2 Pos0, Pos1;
    public bool IsAutoMove;

    protected override void Start()
    {
        Body ??= GetComponent<Rigidbody2D>();
        Pos0 = Pos0Transform?.Position.XY() ?? Transform.Position.XY();
        Pos1 = Pos1Transform?.Position.XY() ?? Pos0 + Travel;
        IsAutoMove = false;
    }

    public override void OnButtonPressed()
    {
        // A press in mid-travel reverses the door. One at rest needs no change here, as Step
        // already set the direction on arrival.
        if (IsAutoMove) AutoMoveDir = !AutoMoveDir;
        IsAutoMove = true;
    }

    protected override void Update()
    {
        if (IsAutoMove) Step(AutoMoveDir, 0);
    }

    /// <summary>
    /// Moves one step towards the chosen end, with speedGain added to MoveSpeed. Update passes 0.
    /// </summary>
    public void Step(bool toPos1, float speedGain)
    {
        var target = toPos1 ? Pos1 : Pos0;
        var p = Body?.Position ?? Transform.Position.XY();
        // Close enough counts as there: the door is put exactly on the end and its automatic
        // travel stops.
        if (Vector2.Distance(p, target) <= MoveMinDistance)
        {
            MoveTo(target);
            IsAutoMove = false;
            AutoMoveDir = !toPos1;
        }
        else MoveTo(MathUtil.MoveTowards(p, target, MoveSpeed + speedGain));
        // The markers turn one way on the way out and the other way on the way back, in step with
        // time rather than distance.
        Rotate += (toPos1 ? 1 : -1) * RotateSpeed * Time.DeltaTime;
        if (Pos0Transform != null) Pos0Transform.LocalRotation = Rotate;
        if (Pos1Transform != null) Pos1Transform.LocalRotation = Rotate;
    }

    private void MoveTo(Vector2 p)
    {
        // With a body, the move goes through physics; without one, the transform is set directly
        // and keeps its depth.
        if (Body != null) Body.MovePosition(p); else Transform.Position = new Vector3(p, Transform.Position.Z);
    }
}

/// <summary>A block patrolling between its start and <see cref="Offset"/>, pausing <see cref="WaitTime"/> at each end.</summary>
public sealed class PatrolBlock : GameComponent
{
    public Transform? Trans, Pos1Transform, Pos2Transform;
    public Vector2 Offset = new(3, 0);
    public Vector2 Pos1, Pos2;
    public float Velocity0 = 2f;
    /// <summary>
    /// Units per second. It is reset to Velocity0 at each end, so a change made to it on the way
    /// lasts only until the block arrives.
    /// </summary>
    public float Velocity;
    public float DelayTime, WaitTime;
    /// <summary>
    /// DelayTimeLeft runs down once before the first move; WaitTimeLeft is refilled from WaitTime
    /// at each end.
    /// </summary>
    public float DelayTimeLeft, WaitTimeLeft;
    public float MinDistance = 0.01f;
    public bool Direct = true;
    public float RotateSpeed = 1f;
    public float Rotate;

    protected override void Start()
    {
        Trans ??= Transform;
        // Read once, so markers attached to the moving block do not drag its ends along with it.
        Pos1 = Pos1Transform?.Position.XY() ?? Trans.Position.XY();
        Pos2 = Pos2Transform?.Position.XY() ?? Pos1 + Offset;
        Velocity = Velocity0;
        DelayTimeLeft = DelayTime;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // A frame spent waiting does not move the block, even when the wait runs out in it.
        if (DelayTimeLeft > 0) { DelayTimeLeft -= dt; return; }
        if (WaitTimeLeft > 0) { WaitTimeLeft -= dt; return; }
        var t = Trans!;
        var target = Direct ? Pos2 : Pos1;
        t.Position = new Vector3(MathUtil.MoveTowards(t.Position.XY(), target, Velocity * dt), t.Position.Z);
        Rotate += (Direct ? 1 : -1) * RotateSpeed * dt;
        if (Pos1Transform != null) Pos1Transform.LocalRotation = Rotate;
        if (Pos2Transform != null) Pos2Transform.LocalRotation = Rotate;
        // Compares squares to spare the square root. The turn is prepared here and the next leg
        // starts after the wait.
        if (Vector2.DistanceSquared(t.Position.XY(), target) <= MinDistance * MinDistance)
        {
            Velocity = Velocity0;
            Direct = !Direct;
            WaitTimeLeft = WaitTime;
        }
    }
}

/// <summary>A turnstile: it turns while the finger holds it.</summary>
public sealed class Turnstile : GameComponent, IPlayerPiece
{
    public Rigidbody2D? RotateBody;
    public float RotateSpeed = 1f;
    public bool IsHeld;
    /// <summary>
    /// The running angle, started from the body's own rotation so that the first touch does not
    /// make it jump.
    /// </summary>
    public float CurrentRotate;

    protected override void Start()
    {
        RotateBody ??= GetComponent<Rigidbody2D>();
        CurrentRotate = RotateBody?.Rotation ?? Transform.Rotation;
    }

    public bool CanMove => true;

    /// <summary>
    /// RotateSpeed is in degrees per second, so a quarter turn at 45 takes a hold of 2 seconds. The
    /// floor of 1 prevents division by zero and limits the hold to 90 seconds.
    /// </summary>
    public IReadOnlyList<PieceMove> Moves =>
        [new PieceMove($"turn {SceneObject.Name} a quarter", () => true, () => PieceMove.Hold(Transform.Position.XY(), 90f / Math.Max(1f, MathF.Abs(RotateSpeed))))];

    public void OnPress()
    {
        // A press counts only while the level is in play, but a release is accepted at any time,
        // so the turnstile cannot stay held when play ends.
        if (Game.Controller is { IsInPlay: true }) IsHeld = true;
    }

    public void OnRelease() => IsHeld = false;

    protected override void Update()
    {
        if (!IsHeld) return;
        CurrentRotate += RotateSpeed * Time.DeltaTime;
        if (RotateBody != null) RotateBody.MoveRotation(CurrentRotate); else Transform.Rotation = CurrentRotate;
    }
}

/// <summary>A block the player drags along a rail between its start and <see cref="Rail"/> away.</summary>
public sealed class RailBlock : GameComponent, IPlayerPiece
{
    public Rigidbody2D? Body;
    public Transform? Art, Pos0Transform, Pos1Transform;
    public Vector2 Rail = new(3, 0);
    /// <summary>Draws the rail, so the player sees where the block can go.</summary>
    public LineRenderer? RailLine;
    /// <summary>
    /// The step per frame is this fraction of the finger's distance, capped at GainMax, so the
    /// block eases in as it nears the finger.
    /// </summary>
    public float Gain = 0.25f, GainMax = 0.4f;
    public float ArtOffsetScaleMax = 0.025f, ArtOffsetScaleSpeed = 22f;
    public float MoveLeftAngle = 45f, MoveRightAngle = 135f;
    public float MoveSpeed;
    public float MoveMinDistance = 0.1f;
    /// <summary>
    /// PosDir is the unit vector from Pos1 towards Pos0 and Dir its opposite. The two ends must
    /// differ, because normalising a zero vector gives NaN.
    /// </summary>
    public Vector2 Pos0, Pos1, PosDir, Dir;
    /// <summary>
    /// IsMoving is set by the first Step of a drag and cleared on release, so a second press during
    /// a drag is ignored.
    /// </summary>
    public bool IsHeld, IsMoving;
    private Vector3 _artScale = Vector3.One;
    private PressPulse _pulse;

    protected override void Start()
    {
        Body ??= GetComponent<Rigidbody2D>();
        if (Art != null) _artScale = Art.LocalScale;
        Pos0 = Pos0Transform?.Position.XY() ?? Transform.Position.XY();
        Pos1 = Pos1Transform?.Position.XY() ?? Pos0 + Rail;
        RailLine?.SetPositions([Pos0, Pos1]);
        PosDir = Vector2.Normalize(Pos0 - Pos1);
        Dir = -PosDir;
        MoveSpeed = 0;
        IsHeld = IsMoving = false;
    }

    public bool CanMove => true;

    // It heads for Pos1 while the finger is within 45° of the rail's direction, for Pos0 otherwise.
    public IReadOnlyList<PieceMove> Moves =>
    [
        new PieceMove($"{SceneObject.Name} back to the start of its rail", () => IsAway(Pos0), () => Slide(Pos0, -1)),
        new PieceMove($"{SceneObject.Name} to the end of its rail", () => IsAway(Pos1), () => Slide(Pos1, 1)),
    ];

    private Vector2 Here => Body?.Position ?? Transform.Position.XY();
    private bool IsAway(Vector2 end) => Vector2.Distance(Here, end) > MoveMinDistance;
    // The finger held past the end: the block slows as it nears the finger.
    private SolutionStep[] Slide(Vector2 end, float side) => RailDrag.Slide(Here, Dir, end, side);
    private RailDrag Drag => new(Pos0, Pos1, PosDir, Gain, GainMax, MoveSpeed, MoveMinDistance, MoveLeftAngle, MoveRightAngle);

    public void OnPress()
    {
        if (IsMoving || Game.Controller is { IsPaused: true }) return;
        IsHeld = true;
        _pulse.Reset(Art, _artScale);
    }

    public void OnRelease()
    {
        IsHeld = false;
        IsMoving = false;
        _pulse.Reset(Art, _artScale);
    }

    protected override void Update()
    {
        if (!IsHeld) return;
        if (Drag.Next(Here, Game.PointerWorld.XY(), Dir) is { } next)
        {
            IsMoving = true;
            if (Body != null) Body.MovePosition(next); else Transform.Position = new Vector3(next, Transform.Position.Z);
        }
        _pulse.Step(Art, _artScale, ArtOffsetScaleMax, ArtOffsetScaleSpeed);
    }
}

/// <summary>
/// One of a pair of portals: a drop (or a mine) entering here comes out of the partner, launched along the
/// partner's left at the same speed whatever speed it came in with. What just arrived is not sent back
/// until it has left the exit portal.
/// </summary>
public sealed class Portal : GameComponent
{
    public Portal? Partner;
    public float LaunchSpeed = 0.5f;
    public float LaunchScale = 1f;
    /// <summary>
    /// Objects that came out here and have not left the trigger yet. They are compared by identity,
    /// and leaving the trigger removes them, after which they may enter again.
    /// </summary>
    [NonSerialized] private readonly HashSet<SceneObject> _justArrived = new(ReferenceEqualityComparer.Instance);

    protected override void OnDestroy() => _justArrived.Clear();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.SceneObject;
        if (DropHits.Particle(other) is { } p)
        {
            if (_justArrived.Contains(o) || Partner == null) return;
            // The trail is stopped and emptied before the jump so that it does not draw a streak
            // between the portals; Receive turns it back on.
            if (p.GetTrailRenderer() is { } trail) { trail.Emitting = false; trail.Clear(); }
            Partner.Receive(o);
        }
        else if (!other.IsTrigger && other.CompareTag(Laser.MineTag) && o.GetComponentInChildren<Mine>()?.MineBody is { } body)
        {
            // The body that gets moved may not be the object that touched the portal, so the check
            // uses the same object that Receive records.
            if (_justArrived.Contains(body) || Partner == null) return;
            body.SetActive(false);
            Partner.Receive(body);
            body.SetActive(true);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other) => _justArrived.Remove(other.SceneObject);

    public void Receive(SceneObject o)
    {
        // Must come before the move: arriving sets off this portal's own enter callback, which
        // would otherwise send the object straight back.
        _justArrived.Add(o);
        o.Transform.Position = Transform.Position with { Z = o.Transform.Position.Z };
        if (o.GetComponent<TrailRenderer>() is { } trail) { trail.Clear(); trail.Emitting = true; }
        if (o.GetComponent<Rigidbody2D>() is { } rb)
        {
            // Clears the old speed first, so the launch depends only on the impulse and the body's
            // mass.
            rb.Velocity = Vector2.Zero;
            rb.AddForce(-Transform.Right * (LaunchScale * LaunchSpeed), ForceMode2D.Impulse);
        }
        Game.Sounds?.Play(Cue.Teleport);
    }
}

/// <summary>Water passing through takes the transformer's colour and kind.</summary>
public sealed class Transformer : GameComponent
{
    public string OutColorId = "2990F5";
    public bool OutIsBlack, OutIsAcid;
    public SpriteRenderer? OutSprite;
    public Color OutColor = Color.White;

    protected override void Start()
    {
        // The id is written without the leading #. If it cannot be read, OutColor keeps its set
        // value and the sprite is left as it is.
        if (!Color.TryParseHex("#" + OutColorId, out var c)) return;
        OutColor = c;
        if (OutSprite != null) OutSprite.Color = c;
    }

    /// <summary>
    /// A drop that already has the right id and is not turning acid or black is left alone, so it
    /// is neither moved nor dyed again.
    /// </summary>
    private bool Changes(WaterDrop p) => p.ColorId != OutColorId || p.IsTurningAcid || p.IsTurningBlack;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (DropHits.Particle(other) is not { } p || !Changes(p)) return;
        // Pushes the drop against the transformer's up direction, on towards the far side, before
        // it is dyed.
        p.Transform.Position -= new Vector3(Transform.Up, 0);
        p.Dye(OutColor, OutColorId, OutIsBlack, OutIsAcid);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        // A second check for drops that still do not match when they leave, for example ones still
        // turning. They are switched off while they are moved and dyed, then on again.
        if (DropHits.Particle(other) is not { } p || !Changes(p)) return;
        p.SceneObject.SetActive(false);
        p.Transform.Position -= new Vector3(Transform.Up * 0.5f, 0);
        p.Dye(OutColor, OutColorId, OutIsBlack, OutIsAcid);
        p.SceneObject.SetActive(true);
    }
}

/// <summary>Ground held still until the player has drawn (WaterDraw), then left to fall.</summary>
public sealed class MovingGround : GameComponent
{
    public Rigidbody2D? Body;

    protected override void Start()
    {
        Body ??= GetComponent<Rigidbody2D>();
        if (Body == null) return;
        Body.Velocity = Vector2.Zero;
        // A kinematic body ignores gravity, which is what holds the ground in the air.
        Body.BodyType = RigidbodyType2D.Kinematic;
    }

    protected override void LateUpdate()
    {
        if (Game.ModeWith<IDrawingGate>() is not { PlayerHasDrawn: true } || Body == null) return;
        Body.BodyType = RigidbodyType2D.Dynamic;
        Enabled = false;
    }
}
