using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Rivulet.Engine.SceneGraph.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Rivulet.Engine.Physics;

/// <summary>
/// A shape of a body. On an object without a <see cref="Rigidbody2D"/> (on itself or above) the collider
/// gets a static body of its own that follows the object's transform.
/// </summary>
public abstract class Collider2D : Component
{
    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f, bounciness, density = 1f;

    [NonSerialized] internal List<Fixture>? fixtures;
    [NonSerialized] internal Rigidbody2D? attachedRigidbody;
    [NonSerialized] internal AetherBody? ownBody;
    [NonSerialized] internal int id;
    [NonSerialized] internal Vector2 waterForce;
    [NonSerialized] internal int waterStep = -1;

    /// <summary>A trigger reports what enters and leaves it and stops nothing.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Rebuild(); } }
    public Vector2 Offset { get => offset; set { offset = value; Rebuild(); } }
    public float Friction { get => friction; set { friction = value; if (fixtures != null) foreach (var f in fixtures) f.Friction = value; } }
    public float Bounciness { get => bounciness; set { bounciness = value; if (fixtures != null) foreach (var f in fixtures) f.Restitution = value; } }
    public float Density { get => density; set { density = value; Rebuild(); } }
    /// <summary>Triggers weigh nothing: a sensor on a body must not change how it moves.</summary>
    internal float ShapeDensity => isTrigger ? 0f : density;

    /// <summary>
    /// What the water pushed this collider with in the last physics step (newtons): its pressure and the
    /// drops it held off. A dynamic body moves by it; a static one only reports it.
    /// </summary>
    public Vector2 WaterForce => fixtures != null && waterStep == Scene.Physics.Fluid.Steps ? waterForce : Vector2.Zero;

    /// <summary>The body this collider is a shape of, or null when it stands on its own static body.</summary>
    public Rigidbody2D? AttachedRigidbody => attachedRigidbody;
    public Rigidbody2D? Body => attachedRigidbody;
    /// <summary>Whether the collider is in the world (enabled, active and built).</summary>
    public bool IsInWorld => fixtures is { Count: > 0 };

    internal AetherBody? AetherBody => attachedRigidbody?.body ?? ownBody;

    /// <summary>Builds the shapes, given a mapping from this object's local space to the body's local space.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<Shape> into);

    protected override void OnEnable() => Attach();

    protected override void OnDisable()
    {
        // A body going to sleep with its object keeps its shapes; it is disabled and touches nothing.
        if (attachedRigidbody != null && attachedRigidbody.SceneObject == SceneObject && !SceneObject.ActiveInHierarchy) return;
        Detach();
    }

    protected override void OnDestroy() => Detach();

    internal Rigidbody2D? FindRigidbody()
    {
        for (var o = SceneObject; o != null; o = o.Parent)
            if (o.rigidbody is { } rb && rb.IsActiveAndEnabled) return rb;
        return null;
    }

    internal void Attach()
    {
        var rb = FindRigidbody();
        if (fixtures != null && rb == attachedRigidbody && (rb == null || rb.body != null)) return;
        Detach();
        Scene.Physics.AttachCollider(this, rb);
    }

    internal void Reattach() { Detach(); Attach(); }

    /// <summary>Rebuilds the shapes after a change of size, offset or scale.</summary>
    public void Rebuild()
    {
        if (fixtures == null) return;
        Detach();
        if (IsActiveAndEnabled) Attach();
    }

    internal void Detach()
    {
        if (fixtures == null) return;
        Scene.Physics.DetachCollider(this);
    }


    /// <summary>Layer filter changed (layer or collision matrix).</summary>
    internal void Refilter()
    {
        if (fixtures == null) return;
        var layers = Scene.Physics.Layers;
        foreach (var f in fixtures)
        {
            f.CollisionCategories = (Category)(1 << SceneObject.Layer);
            f.CollidesWith = (Category)layers.CollisionMask(SceneObject.Layer);
        }
    }

    /// <summary>Whether the world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (fixtures == null) return false;
        var p = new AVec(point.X, point.Y);
        foreach (var f in fixtures) if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>World-space bounding box (min, max); zero when not in the world.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            if (fixtures is not { Count: > 0 }) return default;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var f in fixtures)
                for (int i = 0; i < f.ProxyCount; i++)
                {
                    f.GetAABB(out var aabb, i);
                    min = Vector2.Min(min, new Vector2(aabb.LowerBound.X, aabb.LowerBound.Y));
                    max = Vector2.Max(max, new Vector2(aabb.UpperBound.X, aabb.UpperBound.Y));
                }
            if (min.X > max.X) // body disabled: no proxies; fall back to the object's position
            {
                var p = Transform.Position.XY();
                return (p, p);
            }
            return (min, max);
        }
    }
}

/// <summary>Maps a point of the collider's object space to the local space of the body it is built on.</summary>
internal readonly struct ShapeFrame
{
    private readonly Transform transform;
    private readonly Vector2 bodyPosition;
    private readonly float bodyRotation;

    public ShapeFrame(Transform transform, Vector2 bodyPosition, float bodyRotation)
    {
        this.transform = transform;
        this.bodyPosition = bodyPosition;
        this.bodyRotation = bodyRotation;
        var s = transform.LossyScale;
        Scale = new Vector2(s.X, s.Y);
    }

    public Vector2 Scale { get; }
    public float UniformScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    public AVec Map(Vector2 local)
    {
        var world = transform.TransformPoint(new Vector3(local, 0)).XY();
        var v = MathUtil.Rotate(world - bodyPosition, -bodyRotation);
        return new AVec(v.X, v.Y);
    }

    public Vertices MapAll(IReadOnlyList<Vector2> points, Vector2 offset)
    {
        var verts = new Vertices(points.Count);
        foreach (var p in points) verts.Add(Map(p + offset));
        // Mirrored objects flip the winding; shapes want counter-clockwise.
        if (Scale.X * Scale.Y < 0) verts.Reverse();
        return verts;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;
    [Content.ContentRange(0.01, 1000)]
    public float Radius { get => radius; set { radius = value; Rebuild(); } }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
        => into.Add(new CircleShape(Math.Max(radius * frame.UniformScale, 0.001f), ShapeDensity) { Position = frame.Map(Offset) });
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    [Content.ContentRange(0.01, 1000)]
    public Vector2 Size { get => size; set { size = value; Rebuild(); } }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        var h = size / 2;
        var corners = new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) };
        into.Add(new PolygonShape(frame.MapAll(corners, Offset), ShapeDensity));
    }
}

/// <summary>A convex or concave polygon; concave outlines are split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)];
    public Vector2[] Points { get => points; set { points = value ?? throw new ArgumentNullException(nameof(value)); Rebuild(); } }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        if (points.Length < 3) return;
        var verts = frame.MapAll(points, Offset);
        if (!verts.IsCounterClockWise()) verts.Reverse();
        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
        {
            into.Add(new PolygonShape(verts, ShapeDensity));
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Earclip))
            if (piece.Count >= 3) into.Add(new PolygonShape(piece, ShapeDensity));
    }
}

/// <summary>A line of segments, open (an edge or a chain) or closed into a loop. Hollow: only its line collides.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, 0), new(0.5f, 0)];
    private bool loop;
    public Vector2[] Points { get => points; set { points = value ?? throw new ArgumentNullException(nameof(value)); Rebuild(); } }
    public bool Loop { get => loop; set { loop = value; Rebuild(); } }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        if (points.Length < 2) return;
        if (points.Length == 2 && !loop)
        {
            into.Add(new EdgeShape(frame.Map(points[0] + Offset), frame.Map(points[1] + Offset)));
            return;
        }
        var verts = new Vertices(points.Length);
        foreach (var p in points) verts.Add(frame.Map(p + Offset));
        into.Add(new ChainShape(verts, loop && points.Length >= 3));
    }
}

/// <summary>A closed chain: the outline of a shape that may be concave (carved sand, terrain).</summary>
public sealed class ChainCollider2D : Collider2D
{
    private Vector2[] points = [];
    private bool loop = true;
    public Vector2[] Points { get => points; set { points = value ?? throw new ArgumentNullException(nameof(value)); Rebuild(); } }
    public bool Loop { get => loop; set { loop = value; Rebuild(); } }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        if (points.Length < 2) return;
        var verts = new Vertices(points.Length);
        foreach (var p in points) verts.Add(frame.Map(p + Offset));
        into.Add(new ChainShape(verts, loop && points.Length >= 3));
    }
}
