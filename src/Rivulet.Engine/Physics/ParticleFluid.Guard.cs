using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Rivulet.Engine.Physics;

/// <summary>
/// The guard against drops passing through thin solids. The solid solver runs without continuous
/// collision, and the fluid moves drops by position: either can carry a drop's centre across a thin
/// wall in one step, and the solid solver then pushes it out on the far side. After the solid step,
/// each drop's path over the step is tested against the solids the fluid gathered; one whose centre
/// went into or through a solid is put back on the side it came from, a drop radius off the surface
/// along its own path, and loses its speed into the surface. The pressure grid, which samples solids
/// at a cell's corners and face middles only, is told which of its faces a thin solid closes.
/// </summary>
public sealed partial class ParticleFluid
{
    /// <summary>Shapes thinner than this many pressure cells are looked for between two cells' centres.</summary>
    private const float ThinCells = 2;

    // Per gathered shape: its body's pose when the solids were gathered (pins and pieces move in the
    // solid step, and a drop's path is taken relative to what it might have crossed), and how thin it is.
    private Vector2[] shapeAt = new Vector2[16];
    private float[] shapeCos = new float[16], shapeSin = new float[16], shapeWidth = new float[16];
    private bool[] shapeMoves = new bool[16];
    private float thinWidth;

    // Per drop, found on the workers and applied after: where the drop goes back to, and the surface it met.
    private bool[] guardHit = new bool[64];
    private Vector2[] guardTo = new Vector2[64], guardNormal = new Vector2[64], guardSolidVelocity = new Vector2[64];
    private Action<int>? guardBody;
    private PressureGrid.SolidCrossing? betweenTest;

    /// <summary>Drops the guard put back in the last step.</summary>
    public int GuardedCount { get; private set; }

    /// <summary>After the solids are gathered: their bodies' poses and widths, and the grid's test for thin ones.</summary>
    private void RememberShapes(float gridCell)
    {
        int shapes = 0;
        for (int i = 0; i < segmentCount; i++) shapes = Math.Max(shapes, segments[i].Shape + 1);
        if (shapeAt.Length < shapes)
        {
            int size = Math.Max(shapes, shapeAt.Length * 2);
            shapeAt = new Vector2[size]; shapeCos = new float[size]; shapeSin = new float[size]; shapeWidth = new float[size];
            shapeMoves = new bool[size];
        }
        int last = -1;
        bool anyThin = false;
        thinWidth = gridCell * ThinCells;
        for (int i = 0; i < segmentCount; i++)
        {
            int s = segments[i].Shape;
            if (s == last) continue;
            last = s;
            var f = shapeFixtures[s];
            var b = f.Body;
            shapeAt[s] = new Vector2(b.Position.X, b.Position.Y);
            shapeCos[s] = MathF.Cos(b.Rotation); shapeSin[s] = MathF.Sin(b.Rotation);
            shapeMoves[s] = b.BodyType != BodyType.Static;
            shapeWidth[s] = f.Shape switch
            {
                PolygonShape poly => Width(poly),
                CircleShape c => 2 * c.Radius,
                _ => 0, // an edge or a chain: a line with no inside, which the grid's samples never find
            };
            anyThin |= shapeWidth[s] < thinWidth;
        }
        // Only where there is a thin solid does the grid look between its cells' centres.
        betweenTest ??= SolidBetween;
        pressure.Between = anyThin ? betweenTest : null;
        if (guardHit.Length < n)
        {
            int size = bodies.Length;
            guardHit = new bool[size]; guardTo = new Vector2[size]; guardNormal = new Vector2[size]; guardSolidVelocity = new Vector2[size];
        }
    }

    /// <summary>A convex polygon's least width: over its edges, how far its farthest corner lies behind the edge.</summary>
    private static float Width(PolygonShape poly)
    {
        var v = poly.Vertices; var normals = poly.Normals;
        float least = float.MaxValue;
        for (int k = 0; k < v.Count; k++)
        {
            float most = 0;
            for (int j = 0; j < v.Count; j++)
            {
                var behind = v[k] - v[j];
                most = MathF.Max(most, normals[k].X * behind.X + normals[k].Y * behind.Y);
            }
            least = MathF.Min(least, most);
        }
        return least + 2 * poly.Radius;
    }

    /// <summary>
    /// After the solid step: every drop whose centre went into or through a solid this step is put back
    /// on the side it came from. Before the poses are written back.
    /// </summary>
    internal void Guard()
    {
        GuardedCount = 0;
        if (n == 0 || segmentCount == 0) return;
        guardBody ??= GuardOf;
        Run(guardBody);
        for (int i = 0; i < n; i++)
        {
            if (!guardHit[i]) continue;
            var b = dropBody[i];
            var to = new AVec(guardTo[i].X, guardTo[i].Y);
            b.SetTransformIgnoreContacts(ref to, b.Rotation);
            // The speed into the surface goes (against the solid's own); along it, the drop keeps its way.
            var v = new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y);
            float into = Vector2.Dot(v - guardSolidVelocity[i], guardNormal[i]);
            if (into < 0) v -= guardNormal[i] * into;
            b.LinearVelocity = new AVec(v.X, v.Y);
            GuardedCount++;
        }
    }

    private void GuardOf(int i)
    {
        guardHit[i] = false;
        var b = dropBody[i];
        if (!b.Enabled) return;
        var from = start[i];
        var to = new Vector2(b.Position.X, b.Position.Y);
        // A drop that did not move can still be crossed by a moving solid; it need not test the still ones.
        bool still = from == to;
        float radius = dropRadius[i];
        float best = float.MaxValue;
        int c0 = CellIndex(from), c1 = CellIndex(to);
        PathIn(i, c0, from, to, radius, still, ref best);
        if (c1 != c0) PathIn(i, c1, from, to, radius, still, ref best);
    }

    /// <summary>Tests drop i's path against the shapes listed in one cell, keeping the earliest crossing.</summary>
    private void PathIn(int i, int cellIndex, Vector2 from, Vector2 to, float radius, bool still, ref float best)
    {
        int polygon = -1;
        for (int e = solidCellStart[cellIndex], last = solidCellStart[cellIndex + 1]; e < last; e++)
        {
            ref var sg = ref segments[solidCell[e]];
            if ((sg.Category & dropMask[i]) == 0 || (sg.Mask & dropCategory[i]) == 0) continue;
            int s = sg.Shape;
            if (still && !shapeMoves[s]) continue;
            if (sg.Normal != Vector2.Zero)
            {
                if (s == polygon) continue; // a polygon is tested whole, once
                polygon = s;
            }
            // The path as seen from the shape's body: where the drop ended, taken back to the body's pose
            // at the start of the step.
            var end = shapeMoves[s] ? ToStartPose(s, to) : to;
            float t;
            Vector2 normal;
            if (sg.Normal != Vector2.Zero)
            {
                if (!PolygonCrossing(s, from, end, out t, out normal)) continue;
            }
            else if (sg.A == sg.B)
            {
                if (!CircleCrossing(sg.A, sg.Radius, from, end, out t, out normal)) continue;
            }
            else if (!LineCrossing(sg.A, sg.B, from, end, out t, out normal)) continue;
            if (t >= best) continue;
            best = t;
            // Back along the path to where the centre is a drop radius off the surface (or to where it began).
            var d = end - from;
            float approach = -Vector2.Dot(d, normal);
            float back = approach > 1e-9f ? radius / approach : t;
            var at = from + d * MathF.Max(0, t - back);
            var solidVelocity = Vector2.Zero;
            if (shapeMoves[s])
            {
                at = ToEndPose(s, at);
                normal = RotateToEnd(s, normal);
                var body = shapeFixtures[s].Body;
                var moving = body.GetLinearVelocityFromWorldPoint(new AVec(at.X, at.Y));
                solidVelocity = new Vector2(moving.X, moving.Y);
            }
            guardHit[i] = true;
            guardTo[i] = at;
            guardNormal[i] = normal;
            guardSolidVelocity[i] = solidVelocity;
        }
    }

    private Vector2 ToLocal(int s, Vector2 p)
    {
        var d = p - shapeAt[s];
        return new Vector2(shapeCos[s] * d.X + shapeSin[s] * d.Y, -shapeSin[s] * d.X + shapeCos[s] * d.Y);
    }

    private Vector2 FromLocal(int s, Vector2 l) => shapeAt[s] + new Vector2(shapeCos[s] * l.X - shapeSin[s] * l.Y, shapeSin[s] * l.X + shapeCos[s] * l.Y);

    /// <summary>A point where the body is now, carried to where the same point of the body was when the step began.</summary>
    private Vector2 ToStartPose(int s, Vector2 p)
    {
        var b = shapeFixtures[s].Body;
        float cos = MathF.Cos(b.Rotation), sin = MathF.Sin(b.Rotation);
        var d = p - new Vector2(b.Position.X, b.Position.Y);
        return FromLocal(s, new Vector2(cos * d.X + sin * d.Y, -sin * d.X + cos * d.Y));
    }

    private Vector2 ToEndPose(int s, Vector2 p)
    {
        var b = shapeFixtures[s].Body;
        float cos = MathF.Cos(b.Rotation), sin = MathF.Sin(b.Rotation);
        var l = ToLocal(s, p);
        return new Vector2(b.Position.X + cos * l.X - sin * l.Y, b.Position.Y + sin * l.X + cos * l.Y);
    }

    private Vector2 RotateToEnd(int s, Vector2 v)
    {
        float turn = shapeFixtures[s].Body.Rotation - MathF.Atan2(shapeSin[s], shapeCos[s]);
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        return new Vector2(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);
    }

    /// <summary>
    /// Whether the path from a point outside polygon s goes into it: where it enters (0–1 along the path)
    /// and the outward normal of the side it enters by (clipped against each side in turn).
    /// </summary>
    private bool PolygonCrossing(int s, Vector2 from, Vector2 to, out float t, out Vector2 normal)
    {
        t = 0; normal = Vector2.Zero;
        var poly = (PolygonShape)shapeFixtures[s].Shape;
        var v = poly.Vertices; var normals = poly.Normals;
        Vector2 a = ToLocal(s, from), d = ToLocal(s, to) - a;
        // From outside, the path enters at the latest of its entries through the sides' lines, if that
        // comes before the earliest of its exits; from inside, nothing enters later than where it began.
        float enter = 0, leave = 1;
        int side = -1;
        for (int k = 0; k < v.Count; k++)
        {
            var nk = new Vector2(normals[k].X, normals[k].Y);
            float outside = Vector2.Dot(nk, a - new Vector2(v[k].X, v[k].Y)), along = Vector2.Dot(nk, d);
            if (along == 0)
            {
                if (outside > 0) return false;
                continue;
            }
            float at = -outside / along;
            if (along < 0) { if (at > enter) { enter = at; side = k; } }
            else if (at < leave) leave = at;
            if (enter > leave) return false;
        }
        if (side < 0) return false;
        t = enter;
        var n0 = normals[side];
        normal = new Vector2(shapeCos[s] * n0.X - shapeSin[s] * n0.Y, shapeSin[s] * n0.X + shapeCos[s] * n0.Y);
        return true;
    }

    /// <summary>Whether the path from outside a circle goes into it, where, and the normal there.</summary>
    private static bool CircleCrossing(Vector2 centre, float r, Vector2 from, Vector2 to, out float t, out Vector2 normal)
    {
        t = 0; normal = Vector2.Zero;
        var m = from - centre;
        float c = m.LengthSquared() - r * r;
        if (c <= 0 || r <= 0) return false; // began inside: the solid solver's to settle
        var d = to - from;
        float a = d.LengthSquared(), b = Vector2.Dot(m, d);
        if (b >= 0 || a < 1e-12f) return false;
        float disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        if (t > 1) return false;
        normal = Vector2.Normalize(m + d * t);
        return true;
    }

    /// <summary>Whether the path crosses a line of no thickness (an edge, a chain's link), and the normal on the side it came from.</summary>
    private static bool LineCrossing(Vector2 a, Vector2 b, Vector2 from, Vector2 to, out float t, out Vector2 normal)
    {
        t = 0; normal = Vector2.Zero;
        var ab = b - a;
        float s0 = Cross(ab, from - a), s1 = Cross(ab, to - a);
        if (s0 == 0 || s0 > 0 == s1 > 0 && s1 != 0) return false;
        t = s0 / (s0 - s1);
        var p = from + (to - from) * t;
        float along = Vector2.Dot(p - a, ab) / ab.LengthSquared();
        if (along < 0 || along > 1) return false;
        var perpendicular = Vector2.Normalize(new Vector2(-ab.Y, ab.X));
        normal = s0 > 0 ? perpendicular : -perpendicular;
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// For the pressure grid: whether the line between two cells' centres passes through a thin solid
    /// (in on one side, out on the other), and that solid's velocity where it does.
    /// </summary>
    private bool SolidBetween(Vector2 p, Vector2 q, out Vector2 velocity, out int loose)
    {
        velocity = Vector2.Zero;
        loose = -1;
        int c = CellIndex((p + q) * 0.5f), polygon = -1;
        uint category = dropCategory[0], mask = dropMask[0];
        for (int e = solidCellStart[c], end = solidCellStart[c + 1]; e < end; e++)
        {
            ref var sg = ref segments[solidCell[e]];
            int s = sg.Shape;
            if (shapeWidth[s] >= thinWidth) continue;
            if ((sg.Category & mask) == 0 || (sg.Mask & category) == 0) continue;
            bool through;
            if (sg.Normal != Vector2.Zero)
            {
                if (s == polygon) continue;
                polygon = s;
                // Through, not merely into: a cell whose centre is inside is the corner samples' to judge.
                through = PolygonCrossing(s, p, q, out _, out _) && PolygonCrossing(s, q, p, out _, out _);
            }
            else if (sg.A == sg.B) through = CircleCrossing(sg.A, sg.Radius, p, q, out _, out _) && CircleCrossing(sg.A, sg.Radius, q, p, out _, out _);
            else through = LineCrossing(sg.A, sg.B, p, q, out _, out _);
            if (!through) continue;
            velocity = SolidVelocity(s, (p + q) * 0.5f, out loose);
            return true;
        }
        return false;
    }
}
