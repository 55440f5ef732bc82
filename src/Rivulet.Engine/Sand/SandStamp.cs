using System.Numerics;

namespace Rivulet.Engine.Sand;

/// <summary>A carve's shape: an ellipse filling its size, a box, or a capsule — everything within half the
/// width of a straight middle as long as the size's length, so its round ends reach past both ends of it:
/// what a finger dragged along that segment leaves.</summary>
public enum StampShape { Circle, Box, Capsule }

/// <summary>The shape a carve takes out: a circle, box or capsule (scaled, turned) at a world position.</summary>
public readonly record struct SandStamp(Vector2 Center, Vector2 Size, float Angle = 0f, StampShape Shape = StampShape.Circle)
{
    public float BoundingRadius => Shape == StampShape.Capsule ? Size.Y / 2 + Size.X / 2 : (Size / 2).Length();

    public bool Contains(Vector2 p)
    {
        var local = MathUtil.Rotate(p - Center, -Angle);
        var half = Size / 2;
        if (Shape == StampShape.Box) return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
        if (half.X <= 0 || half.Y <= 0) return false;
        if (Shape == StampShape.Capsule)
        {
            // Within the width's radius of the straight middle along the stamp's length.
            float r = half.X, reach = half.Y;
            float along = MathF.Max(0, MathF.Abs(local.Y) - reach);
            return local.X * local.X + along * along <= r * r;
        }
        float nx = local.X / half.X, ny = local.Y / half.Y;
        return nx * nx + ny * ny <= 1f;
    }
}
