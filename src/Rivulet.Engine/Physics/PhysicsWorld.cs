/*
 * Keeps a scene's bodies, colliders and fluid in step with one Aether world. Attaching a collider
 * builds its fixtures on its rigidbody's body, or on a static body of its own, and tags them with
 * the collider so that contact callbacks can find it. Each step sets forces and velocities on the
 * listed bodies, runs the fluid and the solver, then copies the resulting poses back to the
 * transforms. The callbacks only count and queue contacts, and Dispatch empties that queue once
 * the poses are written. Code that moves a transform reports it through OnTransformMoved, which
 * pushes the change the other way, into the bodies.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Rivulet.Engine.Physics;

/// <summary>
/// The scene's 2D physics over Aether. Contacts begun or ended during a step (or by removing shapes)
/// are queued and handed to components after the step, so handlers may freely change the world.
/// Continuous collision is off for the world (see <see cref="Rigidbody2D.IsBullet"/> for the exceptions).
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Scene scene;
    internal readonly World world;
    /// <summary>
    /// Each entry's listIndex is its position here, and −1 means not listed. Step reads the body of
    /// every entry without a null check, so a body has to leave this list before it is destroyed.
    /// </summary>
    private readonly List<Rigidbody2D> moving = new();
    private readonly List<ContactEvent> events = new(256);
    /// <summary>
    /// Number of child contacts now touching, per pair of collider ids. A pair that drops to zero
    /// is removed, so a missing key means no touch.
    /// </summary>
    private readonly Dictionary<long, int> multiChildPairs = new();
    private readonly List<Shape> shapeBuffer = new(4);
    private readonly HashSet<Collider2D> colliders = new(ReferenceEqualityComparer.Instance);
    private int layersVersion;
    /// <summary>
    /// Grows with every attach, so a collider attached again gets a new id, and with it new keys in
    /// multiChildPairs.
    /// </summary>
    private int nextColliderId = 1;
    private bool dispatching;
    private AetherBody? ground;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        // This Aether setting is static, so it holds for every Aether world in the process and not
        // for this one alone.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        world = new World(new AVec(0, -9.81f));
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.PreSolve = OnPreSolve;
        InitQueries();
    }

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Drops that behave as a liquid; stepped before the solid solver.</summary>
    public ParticleFluid Fluid { get; } = new();

    public Vector2 Gravity
    {
        get => new(world.Gravity.X, world.Gravity.Y);
        set => world.Gravity = new AVec(value.X, value.Y);
    }

    /// <summary>Whether queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int BodyCount => world.BodyList.Count;
    public int ContactCount => world.ContactCount;

    /// <summary>A static body at the origin, for joints pinned to the world.</summary>
    internal AetherBody Ground => ground ??= world.CreateBody(AVec.Zero, 0, BodyType.Static);

    // ---- bodies ----------------------------------------------------------------------------
    internal void CreateBody(Rigidbody2D rb)
    {
        var p = rb.Transform.Position;
        var b = world.CreateBody(new AVec(p.X, p.Y), rb.Transform.Rotation * MathUtil.Deg2Rad, Rigidbody2D.ToAether(rb.BodyType));
        rb.InitBody(b);
        SceneObject.AddColliderCount(rb.SceneObject, 1);
    }

    internal void DestroyBody(Rigidbody2D rb)
    {
        if (rb.body == null) return;
        // Must come before the body is cleared, because Step dereferences the body of everything
        // in the moving list.
        RemoveMoving(rb);
        world.Remove(rb.body);
        rb.body = null;
        SceneObject.AddColliderCount(rb.SceneObject, -1);
    }

    internal void AddMoving(Rigidbody2D rb)
    {
        // A second entry would apply gravity and shift the previous pose twice in a step.
        if (rb.listIndex >= 0) return;
        rb.listIndex = moving.Count;
        moving.Add(rb);
    }

    internal void RemoveMoving(Rigidbody2D rb)
    {
        int i = rb.listIndex;
        if (i < 0) return;
        // Swap-remove: the last entry fills the gap, so nothing else shifts. Removing A from [A,
        // B, C] leaves [C, B] with C's index now 0. When rb is itself the last entry it briefly
        // gets its own index back, which is why −1 is written at the end.
        var last = moving[^1];
        moving[i] = last;
        last.listIndex = i;
        moving.RemoveAt(moving.Count - 1);
        rb.listIndex = -1;
    }

    // ---- colliders -------------------------------------------------------------------------
    internal void AttachCollider(Collider2D col, Rigidbody2D? rb)
    {
        AetherBody body;
        var t = col.Transform;
        if (rb != null)
        {
            // A collider may be attached before its rigidbody has a body; the body is then made
            // here, since the fixtures need one to sit on.
            if (rb.body == null) CreateBody(rb);
            body = rb.body!;
        }
        else
        {
            var p = t.Position;
            body = world.CreateBody(new AVec(p.X, p.Y), t.Rotation * MathUtil.Deg2Rad, BodyType.Static);
            body.Tag = col;
            col.ownBody = body;
        }
        // The shapes are built against the body's pose, not the collider's own, because a collider
        // on a child object may sit away from the body it belongs to.
        var frame = new ShapeFrame(t, new Vector2(body.Position.X, body.Position.Y), body.Rotation * MathUtil.Rad2Deg);
        shapeBuffer.Clear();
        col.BuildShapes(frame, shapeBuffer);
        var list = new List<Fixture>(shapeBuffer.Count);
        int layer = col.SceneObject.Layer;
        foreach (var shape in shapeBuffer)
        {
            var f = body.CreateFixture(shape);
            f.Tag = col;
            f.Friction = col.Friction;
            f.Restitution = col.Bounciness;
            // One bit per layer: layer 3 gives category 8. The shift only tells layers 0 to 31
            // apart, as an int shift wraps at 32.
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)Layers.CollisionMask(layer);
            list.Add(f);
        }
        col.fixtures = list;
        col.attachedRigidbody = rb;
        col.id = nextColliderId++;
        colliders.Add(col);
        if (rb != null) { rb.attached.Add(col); rb.ApplyMass(); }
        SceneObject.AddColliderCount(col.SceneObject, 1);
    }

    /// <summary>
    /// Undoes AttachCollider and needs a collider whose fixtures are set. A body of its own goes as
    /// a whole; a shared body loses only this collider's fixtures and keeps the others.
    /// </summary>
    internal void DetachCollider(Collider2D col)
    {
        var list = col.fixtures!;
        var body = col.AetherBody;
        if (col.ownBody != null)
        {
            world.Remove(col.ownBody); // ends its contacts
            col.ownBody = null;
        }
        else if (body != null)
        {
            foreach (var f in list) body.Remove(f);
        }
        col.fixtures = null;
        // Cleared only after the fixtures are gone: removing them ends contacts, and OnEndContact
        // asks Listens, which still needs the rigidbody to see its object's flags.
        if (col.attachedRigidbody is { } rb) { rb.attached.Remove(col); rb.ApplyMass(); }
        col.attachedRigidbody = null;
        colliders.Remove(col);
        SceneObject.AddColliderCount(col.SceneObject, -1);
    }

    /// <summary>A transform was set from code: bodies in the subtree follow it.</summary>
    internal void OnTransformMoved(SceneObject o) => FollowTransform(o, false);

    /// <summary>
    /// Walks the subtree with underMovedBody telling whether a body above has already been moved.
    /// If so, shapes attached to it ride along and need no work. If only a child of the body moved,
    /// its shape now sits elsewhere on a body that stayed put and has to be rebuilt. Colliders with
    /// their own static body are placed directly in either case.
    /// </summary>
    private void FollowTransform(SceneObject o, bool underMovedBody)
    {
        if (o.collidersInSubtree == 0) return;
        if (o.rigidbody is { body: not null } rb) { rb.SyncFromTransform(); underMovedBody = true; }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider2D col || col.fixtures == null) continue;
            if (col.ownBody is { } own)
            {
                var p = o.Transform.Position;
                own.SetTransform(new AVec(p.X, p.Y), o.Transform.Rotation * MathUtil.Deg2Rad);
                WakeTouching(own);
            }
            else if (!underMovedBody) col.Rebuild(); // a shape moved on its body: rebuild it in place
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) FollowTransform(children[i], underMovedBody);
    }

    /// <summary>Bodies resting on a moved shape fall asleep-blind otherwise: a moved wall must let them go.</summary>
    internal static void WakeTouching(AetherBody body)
    {
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
            if (edge.Other is { } other) other.Awake = true;
    }

    // ---- stepping --------------------------------------------------------------------------
    internal void Step(float dt)
    {
        // Layer masks are copied into the fixtures, so a change to the layers reaches them only
        // here, once per version and before the solver runs.
        if (Layers.version != layersVersion)
        {
            layersVersion = Layers.version;
            foreach (var c in colliders) c.Refilter();
        }

        var g = world.Gravity;
        for (int i = 0; i < moving.Count; i++)
        {
            var rb = moving[i];
            var b = rb.body!;
            // Multiplying by mass makes the acceleration from this force independent of weight.
            // Sleeping bodies are left out because applying a force would wake them every step.
            if (rb.GravityScale != 1f && b.BodyType == BodyType.Dynamic && b.Awake)
                b.ApplyForce(g * (b.Mass * rb.GravityScale));
            if (rb.hasMoveTarget)
            {
                var target = new AVec(rb.moveTarget.X, rb.moveTarget.Y);
                // The velocity that covers the remaining distance in exactly one step: 0.5 units
                // at a dt of 0.02 gives 25 units/s. The solver can still stop the body short at a
                // contact. dt must not be zero.
                b.LinearVelocity = (target - b.Position) * (1f / dt);
            }
            if (rb.hasRotationTarget)
                b.AngularVelocity = MathUtil.WrapAngle(rb.rotationTarget - b.Rotation * MathUtil.Rad2Deg) * MathUtil.Deg2Rad / dt;
        }

        Fluid.Step(dt, world);
        world.Step(dt);
        Fluid.Guard(); // no drop through a thin wall: before the poses are written back

        for (int i = 0; i < moving.Count; i++)
        {
            var rb = moving[i];
            var b = rb.body!;
            // Done for sleeping bodies too, so after a step at rest the previous and current poses
            // are equal.
            rb.previousPosition = rb.currentPosition;
            rb.previousRotation = rb.currentRotation;
            if (rb.hasMoveTarget || rb.hasRotationTarget)
            {
                // Nothing slows a kinematic body, so without this it would coast on past its
                // target in the next step. A dynamic body keeps the velocity. The targets
                // themselves last one step.
                if (rb.hasMoveTarget && b.BodyType == BodyType.Kinematic) b.LinearVelocity = AVec.Zero;
                if (rb.hasRotationTarget && b.BodyType == BodyType.Kinematic) b.AngularVelocity = 0;
                rb.hasMoveTarget = rb.hasRotationTarget = false;
            }
            if (!b.Awake || b.BodyType == BodyType.Static) continue;
            if (rb.MaxSpeed > 0)
            {
                var v = b.LinearVelocity;
                float s2 = v.LengthSquared(), max = rb.MaxSpeed;
                // Scales the length and keeps the direction: (6, 8) with a maximum of 5 is halved
                // to (3, 4). The solver has already run, so the cap shapes the next step's motion,
                // not this one's. A maximum of zero or less means no cap.
                if (s2 > max * max) b.LinearVelocity = v * (max / MathF.Sqrt(s2));
            }
            var pos = b.Position;
            var np = new Vector2(pos.X, pos.Y);
            float rot = b.Rotation * MathUtil.Rad2Deg;
            rb.currentPosition = np;
            rb.currentRotation = rot;
            rb.Transform.SetWorldPose(np, rot);
        }

        Dispatch();
    }

    // ---- contact events --------------------------------------------------------------------
    private struct ContactEvent
    {
        /// <summary>
        /// Normal points from A to B and RelativeVelocity is B's velocity minus A's. Both stay
        /// zero, as does Point, for triggers and for contacts that end.
        /// </summary>
        public Collider2D A, B;
        public bool Begin, Trigger;
        public Vector2 Point, Normal, RelativeVelocity;
    }

    // Triggers are ordinary shapes whose contacts are switched off before every solve: Aether's own
    // sensors test overlap with a routine that allocates on every contact update.
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (((Collider2D)contact.FixtureA.Tag).IsTrigger || ((Collider2D)contact.FixtureB.Tag).IsTrigger)
            contact.Enabled = false;
    }

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA; var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        // Counting comes before the Listens test so that begins and ends stay balanced even when
        // nobody listens. A chain touched on three edges counts 1, 2, 3, and only the first goes
        // on to raise an event.
        if ((fa.Shape.ChildCount > 1 || fb.Shape.ChildCount > 1) && Count(a, b, +1) != 1) return true;
        if (!Listens(a) && !Listens(b)) return true; // most water-on-water contacts: nobody to tell
        var e = new ContactEvent { A = a, B = b, Begin = true, Trigger = a.IsTrigger || b.IsTrigger };
        if (!e.Trigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            e.Normal = new Vector2(normal.X, normal.Y);
            e.Point = contact.Manifold.PointCount > 0 ? new Vector2(points[0].X, points[0].Y) : default;
            var rv = fb.Body.LinearVelocity - fa.Body.LinearVelocity;
            e.RelativeVelocity = new Vector2(rv.X, rv.Y);
        }
        events.Add(e);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        var fa = contact.FixtureA; var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return;
        // The mirror of the begin: counts 2, 1, 0 as edges part, and only the last one raises the
        // exit.
        if ((fa.Shape.ChildCount > 1 || fb.Shape.ChildCount > 1) && Count(a, b, -1) != 0) return;
        if (!Listens(a) && !Listens(b)) return;
        events.Add(new ContactEvent { A = a, B = b, Begin = false, Trigger = a.IsTrigger || b.IsTrigger });
    }

    /// <summary>
    /// Checks the collider's own object and its rigidbody's object, the same two that SendTrigger
    /// and SendCollision deliver to.
    /// </summary>
    private static bool Listens(Collider2D c)
    {
        const ComponentFlags contact = ComponentFlags.Trigger | ComponentFlags.Collision;
        var flags = c.SceneObject.flags;
        if (c.attachedRigidbody is { } rb) flags |= rb.SceneObject.flags;
        return (flags & contact) != 0;
    }

    /// <summary>Chains touch through several child edges at once; only the first and the last count.</summary>
    private int Count(Collider2D a, Collider2D b, int delta)
    {
        // The smaller id goes in the upper half, so either order gives one key: ids 2 and 5 make 2
        // · 2^32 + 5 = 8589934597 both ways.
        long key = a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;
        multiChildPairs.TryGetValue(key, out int n);
        n = Math.Max(0, n + delta);
        if (n == 0) multiChildPairs.Remove(key); else multiChildPairs[key] = n;
        return n;
    }

    /// <summary>Hands queued contact events to components. Events raised by handlers are delivered in the same pass.</summary>
    internal void Dispatch()
    {
        // A handler that leads back here returns at once, and the outer loop delivers whatever it
        // queued.
        if (dispatching || events.Count == 0) return;
        dispatching = true;
        try
        {
            // Indexed with Count read afresh each turn, since handlers may add events while the
            // loop runs; a foreach would throw on that.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Trigger)
                {
                    SendTrigger(e.A, e.B, e.Begin);
                    SendTrigger(e.B, e.A, e.Begin);
                }
                else
                {
                    // Each side is told the story from its own view: the normal points towards the
                    // receiver, and the velocity is its own minus the other's. If A rests and B
                    // falls at (0, −3), B gets (0, −3) and A gets (0, 3).
                    SendCollision(e.A, new Collision2D(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity), e.Begin);
                    SendCollision(e.B, new Collision2D(e.A, e.B, e.Point, e.Normal, e.RelativeVelocity), e.Begin);
                }
            }
        }
        finally
        {
            // Runs even if delivery throws, so old events are not sent again and later calls are
            // not shut out by the flag.
            events.Clear();
            dispatching = false;
        }
    }

    private void SendTrigger(Collider2D self, Collider2D other, bool begin)
    {
        var o = self.SceneObject;
        TriggerTo(o, other, begin);
        // The rigidbody's object hears of it as well, unless it is the collider's own object,
        // which would otherwise be told twice.
        if (self.attachedRigidbody is { } rb && rb.SceneObject != o) TriggerTo(rb.SceneObject, other, begin);
    }

    private void TriggerTo(SceneObject o, Collider2D other, bool begin)
    {
        // Tested at delivery, not when queued, because an earlier handler in the same pass may
        // have deactivated or destroyed the object.
        if ((o.flags & ComponentFlags.Trigger) == 0 || !o.activeInHierarchy || o.destroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try { if (begin) c.OnTriggerEnter2D(other); else c.OnTriggerExit2D(other); }
            catch (Exception ex) { scene.ReportError(ex, c, begin ? "OnTriggerEnter2D" : "OnTriggerExit2D"); }
        }
    }

    private void SendCollision(Collider2D self, in Collision2D info, bool begin)
    {
        var o = self.SceneObject;
        CollisionTo(o, info, begin);
        if (self.attachedRigidbody is { } rb && rb.SceneObject != o) CollisionTo(rb.SceneObject, info, begin);
    }

    private void CollisionTo(SceneObject o, in Collision2D info, bool begin)
    {
        if ((o.flags & ComponentFlags.Collision) == 0 || !o.activeInHierarchy || o.destroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            // Caught per component, so one failing handler is reported and the remaining
            // components still get the event.
            try { if (begin) c.OnCollisionEnter2D(info); else c.OnCollisionExit2D(info); }
            catch (Exception ex) { scene.ReportError(ex, c, begin ? "OnCollisionEnter2D" : "OnCollisionExit2D"); }
        }
    }
}
