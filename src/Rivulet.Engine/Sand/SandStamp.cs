using System.Numerics;

namespace Rivulet.Engine.Sand;

public enum StampShape { Circle, Box }

/// <summary>The shape a carve takes out: a circle or box (scaled, turned) at a world position.</summary>
public readonly record struct SandStamp(Vector2 Center, Vector2 Size, float Angle = 0f, StampShape Shape = StampShape.Circle)
{
    public float BoundingRadius => (Size / 2).Length();

    public bool Contains(Vector2 p)
    {
        var local = MathUtil.Rotate(p - Center, -Angle);
        var half = Size / 2;
        if (Shape == StampShape.Box) return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
        if (half.X <= 0 || half.Y <= 0) return false;
        float nx = local.X / half.X, ny = local.Y / half.Y;
        return nx * nx + ny * ny <= 1f;
    }
}
