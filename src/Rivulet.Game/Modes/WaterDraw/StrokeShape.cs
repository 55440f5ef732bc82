using System.Numerics;

namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>
/// The shape of one drawn line, in the stroke's own space: its points a sampling step apart, its length,
/// its width tapering from <see cref="StartWidth"/> to <see cref="EndWidth"/> over <see cref="TaperLength"/>
/// of line (so a piece keeps its width as the line grows past it), and the convex pieces a thick outline
/// is built of: a quad per segment and a disc at every point. It also gives the mass, centre and
/// inertia of the line as a rod: each segment's midpoint weighted by its length. Plain data, no physics.
/// </summary>
public sealed class StrokeShape
{
    private Vector2[] _points;
    private float[] _along; // length of line up to each point

    public StrokeShape(float startWidth, float endWidth, float taperLength, int capacity = 128)
    {
        StartWidth = startWidth;
        EndWidth = endWidth;
        TaperLength = Math.Max(taperLength, 1e-3f);
        _points = new Vector2[Math.Max(capacity, 4)];
        _along = new float[_points.Length];
    }

    public float StartWidth { get; }
    public float EndWidth { get; }
    /// <summary>How much line the width takes to run from its start to its end value.</summary>
    public float TaperLength { get; }

    public int Count { get; private set; }
    /// <summary>Length of the line, point to point.</summary>
    public float Length => Count == 0 ? 0 : _along[Count - 1];
    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, Count);
    public Vector2 this[int i] => _points[i];
    public Vector2 Last => _points[Count - 1];

    /// <summary>Width of the line at point <paramref name="i"/>.</summary>
    public float WidthAt(int i) => WidthAtLength(_along[i]);

    public float WidthAtLength(float s) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(s / TaperLength, 0f, 1f);

    /// <summary>Whether the line has an outline at all: two segments, and some width.</summary>
    public bool IsSolid => Count >= 3 && Math.Max(StartWidth, EndWidth) > 1e-4f;

    public void Clear() => Count = 0;

    public void Add(Vector2 p)
    {
        if (Count == _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
            Array.Resize(ref _along, _points.Length);
        }
        _along[Count] = Count == 0 ? 0 : _along[Count - 1] + Vector2.Distance(_points[Count - 1], p);
        _points[Count++] = p;
    }

    /// <summary>Drops every point from <paramref name="count"/> on.</summary>
    public void Truncate(int count) => Count = Math.Clamp(count, 0, Count);

    /// <summary>Moves every point by <paramref name="by"/> (when the stroke's origin moves to its centre of mass).</summary>
    public void Shift(Vector2 by)
    {
        for (int i = 0; i < Count; i++) _points[i] += by;
    }

    /// <summary>The four corners of segment <paramref name="i"/> (from point i to i + 1), counter-clockwise, into <paramref name="corners"/>:
    /// a trapezoid as wide as the line at each end. False for a segment of no length.</summary>
    public bool SegmentQuad(int i, Span<Vector2> corners)
    {
        var a = _points[i];
        var b = _points[i + 1];
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return false;
        var n = new Vector2(-d.Y, d.X) / len;
        float ha = WidthAt(i) * 0.5f, hb = WidthAt(i + 1) * 0.5f;
        corners[0] = a - n * ha;
        corners[1] = b - n * hb;
        corners[2] = b + n * hb;
        corners[3] = a + n * ha;
        return true;
    }

    /// <summary>
    /// Mass, centre and inertia about the centre of the line as a rod of <paramref name="density"/> per unit of
    /// area: its mass is its area (each segment's length times its mean width), spread along it as the
    /// segments' midpoints weighted by their lengths; a segment adds its own L²/12 to the inertia.
    /// </summary>
    public (float Mass, Vector2 Centre, float Inertia) MassProperties(float density)
    {
        float area = 0, length = 0;
        var moment = Vector2.Zero;
        for (int i = 0; i + 1 < Count; i++)
        {
            float l = _along[i + 1] - _along[i];
            area += l * (WidthAt(i) + WidthAt(i + 1)) * 0.5f;
            moment += (_points[i] + _points[i + 1]) * 0.5f * l;
            length += l;
        }
        if (length <= 0) return (0, Count > 0 ? _points[0] : Vector2.Zero, 0);
        var centre = moment / length;
        float mass = density * area, perLength = mass / length, inertia = 0;
        for (int i = 0; i + 1 < Count; i++)
        {
            float l = _along[i + 1] - _along[i];
            var mid = (_points[i] + _points[i + 1]) * 0.5f;
            inertia += perLength * l * (Vector2.DistanceSquared(mid, centre) + l * l / 12f);
        }
        return (mass, centre, inertia);
    }
}
