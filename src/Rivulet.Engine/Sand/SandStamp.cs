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

/// <summary>Every sand body of the scenes, so a stamp can reach all of them on given layers.</summary>
public static class SandRegistry
{
    private static readonly List<SandBody> bodies = new();

    internal static void Add(SandBody b) { lock (bodies) bodies.Add(b); }
    internal static void Remove(SandBody b) { lock (bodies) bodies.Remove(b); }

    /// <summary>Carves the stamp out of every sand body of the scene on <paramref name="layerMask"/>; answers the cells cleared.</summary>
    public static int StampAll(Scene scene, in SandStamp stamp, int layerMask = ~0)
    {
        int cleared = 0;
        SandBody[] snapshot;
        lock (bodies) snapshot = bodies.ToArray();
        foreach (var b in snapshot)
            if (b.Scene == scene && b.IsActiveAndEnabled && (layerMask & (1 << b.SceneObject.Layer)) != 0)
                cleared += b.Carve(stamp);
        return cleared;
    }
}
