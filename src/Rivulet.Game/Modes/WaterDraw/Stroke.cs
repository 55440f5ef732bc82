using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;

namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>What a stroke's collider is built of.</summary>
public enum StrokeCollider
{
    /// <summary>A solid outline as wide as the line: a quad per segment and a disc at every point.</summary>
    Thick,
    /// <summary>A thin line: an edge per segment (the stroke still weighs what its width says).</summary>
    Chain,
}

/// <summary>
/// One drawn line as a body in the level. While it is drawn it is held still and grows a piece at a time
/// (the collider of each new segment is added, nothing is rebuilt); finished, it falls, rolls and floats
/// with the mass, centre and inertia of its shape. Water pushes it as it pushes any loose body. Its
/// drawing is its <see cref="StrokeInk"/>'s business.
/// </summary>
public sealed class Stroke : GameComponent, IPlayerPiece
{
    /// <summary>Slower than this (units/s) and turning slower than <see cref="RestTurn"/> (degrees/s) a stroke rests.</summary>
    public const float RestSpeed = 0.08f, RestTurn = 3f;

    [NonSerialized] public StrokeShape Shape = new(0.3f, 0.3f, 10);
    public StrokeCollider Kind = StrokeCollider.Thick;
    /// <summary>Mass per unit of area (water is about 1.14): the default floats with about half of it under.</summary>
    public float Density = 0.6f;
    /// <summary>Ink grips: a line laid on a gentle slope stays there.</summary>
    public float Friction = 0.7f;
    [NonSerialized] public Rigidbody2D? Body;
    /// <summary>Points the pen went on to after the stroke was cut, in the stroke's space: shown, dropped at release.</summary>
    [NonSerialized] public readonly List<Vector2> PastCut = new(64);

    public bool IsCut { get; private set; }
    public bool IsFinished { get; private set; }
    /// <summary>A finished stroke the level keeps still.</summary>
    public bool IsStatic { get; private set; }
    /// <summary>Held still while another stroke is drawn.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>A point was added to the kept line (its index).</summary>
    public event Action<int>? PointAdded;
    /// <summary>The part past the cut changed (grew or was dropped).</summary>
    public event Action? PastCutChanged;
    /// <summary>The stroke was let go as a body.</summary>
    public event Action? Finished;

    private readonly Vector2[] _quad = new Vector2[4];

    /// <summary>Starts the line at the object's origin, held still on <paramref name="layer"/>.</summary>
    public void Begin(StrokeShape shape, StrokeCollider kind, float density, int layer)
    {
        Shape = shape;
        Kind = kind;
        Density = density;
        SceneObject.Layer = layer;
        Body = SceneObject.AddComponent<Rigidbody2D>(b => { b.BodyType = RigidbodyType2D.Static; b.AngularDrag = 0.2f; });
        Shape.Clear();
        Add(Vector2.Zero);
    }

    /// <summary>Adds a point in the stroke's space and the collider of the new segment (and the disc at its end).</summary>
    public void Add(Vector2 local)
    {
        Shape.Add(local);
        int i = Shape.Count - 1;
        float w = Shape.WidthAt(i);
        if (Kind == StrokeCollider.Thick)
        {
            if (i > 0 && Shape.SegmentQuad(i - 1, _quad))
                SceneObject.AddComponent<PolygonCollider2D>(c => { c.Points = [_quad[0], _quad[1], _quad[2], _quad[3]]; c.Friction = Friction; });
            if (w > 1e-4f) SceneObject.AddComponent<CircleCollider2D>(c => { c.Radius = w * 0.5f; c.Offset = local; c.Friction = Friction; });
        }
        else if (i > 0)
        {
            var from = Shape[i - 1];
            SceneObject.AddComponent<EdgeCollider2D>(c => { c.Points = [from, local]; c.Friction = Friction; });
        }
        PointAdded?.Invoke(i);
    }

    /// <summary>The pen touched something: the kept line and its collider stop here.</summary>
    public void Cut()
    {
        if (IsCut) return;
        IsCut = true;
        PastCut.Clear();
        PastCut.Add(Shape.Last);
    }

    public void AddPastCut(Vector2 local)
    {
        PastCut.Add(local);
        PastCutChanged?.Invoke();
    }

    /// <summary>
    /// Lets the line go as a body of its own weight, on <paramref name="layer"/>, or keeps it still where the level says
    /// (<paramref name="keepStill"/>). False when there is nothing to keep: fewer than three points, or no width.
    /// </summary>
    public bool Finish(bool keepStill, int layer)
    {
        if (PastCut.Count > 0) { PastCut.Clear(); PastCutChanged?.Invoke(); }
        if (!Shape.IsSolid || Body == null) return false;
        IsFinished = true;
        IsStatic = keepStill;
        SceneObject.Layer = layer;
        var (mass, centre, inertia) = Shape.MassProperties(Density);
        Body.SetMassProperties(mass, centre, inertia);
        Body.BodyType = keepStill ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic;
        Body.WakeUp();
        Finished?.Invoke();
        return true;
    }

    /// <summary>Holds a finished stroke still while another is drawn (it could push the pen or the new line about).</summary>
    public void Hold()
    {
        if (!IsFinished || IsStatic || IsHeld || Body == null) return;
        IsHeld = true;
        Body.BodyType = RigidbodyType2D.Static;
    }

    /// <summary>Lets a held stroke fall again, from rest.</summary>
    public void Let()
    {
        if (!IsHeld || Body == null) return;
        IsHeld = false;
        Body.BodyType = RigidbodyType2D.Dynamic;
        Body.Velocity = Vector2.Zero;
        Body.AngularVelocity = 0;
        Body.WakeUp();
    }

    /// <summary>A finished loose stroke still moving: water against it waits for it to come to rest.</summary>
    public bool CanMove => IsFinished && !IsStatic && Body is { BodyType: RigidbodyType2D.Dynamic } b
        && (b.Velocity.LengthSquared() > RestSpeed * RestSpeed || MathF.Abs(b.AngularVelocity) > RestTurn);

    /// <summary>A stroke is not moved by the finger once drawn.</summary>
    public IReadOnlyList<PieceMove> Moves => NoMoves;
    private static readonly PieceMove[] NoMoves = [];
}
