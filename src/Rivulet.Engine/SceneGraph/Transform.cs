using System.Numerics;

namespace Rivulet.Engine.SceneGraph;

/// <summary>
/// Position, rotation (degrees about z) and scale of a scene object relative to its parent.
/// World values are derived on demand: hierarchies in levels are shallow, so this stays cheap
/// and there is no cache to go stale.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; SceneObject.OnTransformChanged(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; SceneObject.OnTransformChanged(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; SceneObject.OnTransformChanged(); }
    }

    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(localPosition) : localPosition;
        set { localPosition = Parent is { } p ? p.InverseTransformPoint(value) : value; SceneObject.OnTransformChanged(); }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent is { } p ? p.Rotation + localRotation : localRotation;
        set { localRotation = Parent is { } p ? value - p.Rotation : value; SceneObject.OnTransformChanged(); }
    }

    /// <summary>Product of the scales up the hierarchy.</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * localScale : localScale;

    public Vector2 Right => MathUtil.Rotate(Vector2.UnitX, Rotation);
    public Vector2 Up => MathUtil.Rotate(Vector2.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = new Vector2(local.X * localScale.X, local.Y * localScale.Y);
        var r = MathUtil.Rotate(scaled, localRotation);
        var inParent = new Vector3(localPosition.X + r.X, localPosition.Y + r.Y, localPosition.Z + local.Z * localScale.Z);
        return Parent is { } p ? p.TransformPoint(inParent) : inParent;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is { } p ? p.InverseTransformPoint(world) : world;
        var d = MathUtil.Rotate(new Vector2(inParent.X - localPosition.X, inParent.Y - localPosition.Y), -localRotation);
        return new Vector3(
            localScale.X == 0 ? 0 : d.X / localScale.X,
            localScale.Y == 0 ? 0 : d.Y / localScale.Y,
            localScale.Z == 0 ? 0 : (inParent.Z - localPosition.Z) / localScale.Z);
    }

    public Vector2 TransformDirection(Vector2 local) => MathUtil.Rotate(local, Rotation);
    public Vector2 InverseTransformDirection(Vector2 world) => MathUtil.Rotate(world, -Rotation);

    /// <summary>Written by the physics step: moves the object without telling its own body back.</summary>
    internal void SetWorldPose(Vector2 position, float rotation)
    {
        var z = Position.Z;
        if (Parent is { } p)
        {
            localPosition = p.InverseTransformPoint(new Vector3(position, z));
            localRotation = rotation - p.Rotation;
        }
        else
        {
            localPosition = new Vector3(position, localPosition.Z);
            localRotation = rotation;
        }
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }

    public void Translate(Vector3 delta) => Position += delta;
}
