/*
 * Small value types that carry physics results to gameplay code. A collision is described from one
 * side, so the world builds two mirrored records per contact; a ray hit with no collider, such as
 * the default value, counts as a miss.
 */
using System.Numerics;

namespace Rivulet.Engine.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>A collision as seen from one side: <see cref="Collider"/> is the other one.</summary>
public readonly struct Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 point, Vector2 normal, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider2D Collider { get; }
    /// <summary>This side's own collider.</summary>
    public Collider2D OtherCollider { get; }
    /// <summary>
    /// Looked up through the collider on each read, so a record kept for later can give a different
    /// answer.
    /// </summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Vector2 Point { get; }
    /// <summary>Points from the other collider towards this side.</summary>
    public Vector2 Normal { get; }
    /// <summary>
    /// This side's velocity minus the other's, in world units per second; zero on exit events.
    /// </summary>
    public Vector2 RelativeVelocity { get; }
}

public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }
    public float Fraction { get; }
    public bool Hit => Collider != null;
    /// <summary>
    /// Same test as Hit, so a result can stand directly in an if.
    /// </summary>
    public static implicit operator bool(RaycastHit2D h) => h.Collider != null;
}
