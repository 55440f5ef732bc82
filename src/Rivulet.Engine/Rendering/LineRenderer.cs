using System.Numerics;

namespace Rivulet.Engine.Rendering;

/// <summary>
/// A polyline the host draws with a width and colour running from the first point to the last.
/// Points live in a buffer that only grows, so redrawing a line every frame allocates nothing.
/// </summary>
public sealed class LineRenderer : Component, IColorTarget
{
    private Vector2[] positions = new Vector2[4];
    private int count;

    /// <summary>true: points are world positions; false: local to the object (they move with it).</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>A hard band under the line, this much wider than it (world units): the groove of a track.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>A soft halo under the line, this wide in all (world units), fading out to its edges: a beam's glow.</summary>
    public float GlowWidth { get; set; }
    public Color GlowColor { get; set; } = Color.White;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>Sets both ends at once (what fading the line means).</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    public int PositionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureCapacity(value);
            for (int i = count; i < value; i++) positions[i] = default;
            count = value;
        }
    }

    /// <summary>The points as set (world or local, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, count);

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        EnsureCapacity(points.Length);
        points.CopyTo(positions);
        count = points.Length;
    }

    public void SetPosition(int index, Vector2 point)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside 0..{count - 1}");
        positions[index] = point;
    }

    public Vector2 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside 0..{count - 1}");
        return positions[index];
    }

    /// <summary>Appends a point (drawing a line stroke by stroke).</summary>
    public void AddPosition(Vector2 point)
    {
        EnsureCapacity(count + 1);
        positions[count++] = point;
    }

    /// <summary>Point <paramref name="index"/> in world space, whatever the line's space.</summary>
    public Vector2 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(new Vector3(p, 0)).XY();
    }

    /// <summary>Width at <paramref name="t"/> along the line (0 = first point, 1 = last).</summary>
    public float WidthAt(float t) => MathUtil.Lerp(StartWidth, EndWidth, t);
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    private void EnsureCapacity(int n)
    {
        if (n <= positions.Length) return;
        Array.Resize(ref positions, Math.Max(n, positions.Length * 2));
    }
}
