/*
 * Describes outlines as functions from a point to a signed distance. The basic shapes work the
 * distance out from their own geometry; the combining shapes wrap other shapes and answer by
 * calling their Distance, so Plus, Minus, Within and the rest build a tree that is walked again
 * for each point asked about. Wrapping leaves the wrapped shape unchanged, so one shape can serve
 * in several trees. Moving and turning work by shifting the queried point the opposite way. Bounds
 * is worked out through the same tree.
 */
using System.Numerics;

namespace Rivulet.Desktop.Art;

/// <summary>
/// A shape given by its signed distance (pixels; negative inside). Distances make every edge
/// anti-aliased, outlines exact and shadows soft for free, whatever the size a drawing is baked at.
/// </summary>
public abstract class Shape
{
    /// <summary>
    /// The sign decides what Plus, Minus and Within keep, while Grown relies on the size of the
    /// value, so a new shape needs both to be sensible.
    /// </summary>
    public abstract float Distance(Vector2 p);
    /// <summary>Bounding box (min, max) in pixels.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    public Shape Minus(Shape cut) => new Difference(this, cut);
    public Shape Plus(Shape other) => new Union(this, other);
    public Shape Within(Shape other) => new Intersection(this, other);
    public Shape Rotated(float degrees, Vector2 pivot) => new Rotation(this, degrees, pivot);
    public Shape Moved(Vector2 by) => new Translation(this, by);
    /// <summary>Grows (positive) or shrinks the shape by a distance, rounding its corners.</summary>
    public Shape Grown(float by) => new Offset(this, by);
}

public sealed class Circle(Vector2 centre, float radius) : Shape
{
    public override float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;
    public override (Vector2 Min, Vector2 Max) Bounds => (centre - new Vector2(radius), centre + new Vector2(radius));
}

public sealed class Ellipse(Vector2 centre, Vector2 radii) : Shape
{
    // Scaled-circle distance: exact on the axes, close enough elsewhere for a one-pixel edge.
    public override float Distance(Vector2 p)
    {
        // Dividing by the radii turns the ellipse into a unit circle, and the shorter radius
        // scales the answer back to pixels. Along the long axis this reads low: with radii (44,
        // 14), a point 44 pixels past the tip gives (2 - 1) * 14 = 14. Neither radius may be zero.
        var q = (p - centre) / radii;
        float len = q.Length();
        return (len - 1f) * MathF.Min(radii.X, radii.Y);
    }
    public override (Vector2 Min, Vector2 Max) Bounds => (centre - radii, centre + radii);
}

public sealed class RoundedRect(Vector2 min, Vector2 max, float radius) : Shape
{
    public override float Distance(Vector2 p)
    {
        var c = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // The radius is capped at half the shorter side. A strip 88 by 16 asking for radius 12
        // gets 8, which gives fully round ends.
        float r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        // The first term measures points beyond the straight parts, the second those within them;
        // subtracting r rounds the corners.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
    public override (Vector2 Min, Vector2 Max) Bounds => (min, max);
}

public sealed class Capsule(Vector2 a, Vector2 b, float radius) : Shape
{
    public override float Distance(Vector2 p)
    {
        var pa = p - a; var ba = b - a;
        // Clamping h keeps the nearest point on the segment between a and b. When both ends
        // coincide, the 1e-6 floor makes h zero and the capsule becomes a circle.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }
    public override (Vector2 Min, Vector2 Max) Bounds => (Vector2.Min(a, b) - new Vector2(radius), Vector2.Max(a, b) + new Vector2(radius));
}

/// <summary>A closed polygon (any winding, may be concave).</summary>
public sealed class Polygon : Shape
{
    private readonly Vector2[] v;
    private readonly Vector2 min, max;

    public Polygon(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs at least three points");
        // The array is kept, not copied, while the bounds are taken once here, so the points must
        // not change afterwards.
        v = points;
        min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
        foreach (var q in points) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
    }

    public override float Distance(Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        // j trails i and starts at the last vertex, so the closing edge is covered too.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-6f, e.LengthSquared()), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Each edge crossed by a horizontal ray from p flips the flag, so an odd count means
            // inside, whatever the winding. Pairing >= with < stops a vertex level with p from
            // being counted for both of its edges.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    public override (Vector2 Min, Vector2 Max) Bounds => (min, max);

    /// <summary>A regular star with <paramref name="points"/> tips.</summary>
    public static Polygon Star(Vector2 centre, float outer, float inner, int points = 5, float rotationDegrees = -90f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Tips and notches alternate every 180 / points degrees, 36 for five tips; starting at
            // -90 puts the first tip at the top, as y grows downwards.
            float a = (rotationDegrees + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return new Polygon(pts);
    }

    public static Polygon Regular(Vector2 centre, float radius, int sides, float rotationDegrees = -90f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDegrees + i * 360f / sides) * MathF.PI / 180f;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return new Polygon(pts);
    }
}

internal sealed class Union(Shape a, Shape b) : Shape
{
    public override float Distance(Vector2 p) => MathF.Min(a.Distance(p), b.Distance(p));
    public override (Vector2 Min, Vector2 Max) Bounds => (Vector2.Min(a.Bounds.Min, b.Bounds.Min), Vector2.Max(a.Bounds.Max, b.Bounds.Max));
}

internal sealed class Intersection(Shape a, Shape b) : Shape
{
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
    /// <summary>
    /// Boxes that don't overlap give a Min greater than Max.
    /// </summary>
    public override (Vector2 Min, Vector2 Max) Bounds => (Vector2.Max(a.Bounds.Min, b.Bounds.Min), Vector2.Min(a.Bounds.Max, b.Bounds.Max));
}

internal sealed class Difference(Shape a, Shape cut) : Shape
{
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -cut.Distance(p));
    /// <summary>
    /// Cutting only removes area, so the uncut box still holds the result.
    /// </summary>
    public override (Vector2 Min, Vector2 Max) Bounds => a.Bounds;
}

internal sealed class Offset(Shape a, float by) : Shape
{
    public override float Distance(Vector2 p) => a.Distance(p) - by;
    public override (Vector2 Min, Vector2 Max) Bounds => (a.Bounds.Min - new Vector2(by), a.Bounds.Max + new Vector2(by));
}

internal sealed class Translation(Shape a, Vector2 by) : Shape
{
    public override float Distance(Vector2 p) => a.Distance(p - by);
    public override (Vector2 Min, Vector2 Max) Bounds => (a.Bounds.Min + by, a.Bounds.Max + by);
}

internal sealed class Rotation(Shape a, float degrees, Vector2 pivot) : Shape
{
    /// <summary>
    /// The angle is negated because Distance turns the query point back into the unrotated frame;
    /// Bounds flips the sine's sign to turn corners forward.
    /// </summary>
    private readonly float cos = MathF.Cos(-degrees * MathF.PI / 180f), sin = MathF.Sin(-degrees * MathF.PI / 180f);

    public override float Distance(Vector2 p)
    {
        var d = p - pivot;
        return a.Distance(pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
    }

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            // The rotated box of the original bounds, conservatively.
            var (mn, mx) = a.Bounds;
            var corners = new[] { mn, new Vector2(mx.X, mn.Y), mx, new Vector2(mn.X, mx.Y) };
            var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var d = c - pivot;
                var r = pivot + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
                lo = Vector2.Min(lo, r); hi = Vector2.Max(hi, r);
            }
            return (lo, hi);
        }
    }
}
