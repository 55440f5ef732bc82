/*
 * Queues and draws the scene's particles, puppets, sand and liquid. CollectMore turns each
 * component that has something to show into a draw item with its sorting order and depth, and
 * DrawMore later sends the item to the method for its kind. A puppet attachment passes through
 * shared scratch arrays: Outline writes its points to shape, DrawPuppet maps them to pixels in
 * shapePx, and the fill reads them there. One attachment must therefore be finished before the
 * next one starts.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop.Rendering;

// Particle emitters, skeletal puppets, sand and standing water.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// The built-in shapes need at most 32 points; the 96 limits free polygons.
    /// </summary>
    private readonly Vector2[] shape = new Vector2[96];
    private readonly Vector2[] shapePx = new Vector2[96];
    /// <summary>
    /// Indices into shapePx of the corners that ear clipping has not cut off yet, in outline order.
    /// </summary>
    private readonly int[] earIndex = new int[96];

    private void CollectMore(Component c)
    {
        switch (c)
        {
            case ParticleEmitter e when e.ParticleCount > 0: AddItem(e.SortingOrder, e.Transform.Position.Z, ItemKind.Particles, e); break;
            case SkeletalPuppet p when p.Visible && p.Rig != null && p.SlotPoses.Length > 0: AddItem(p.SortingOrder, p.Transform.Position.Z, ItemKind.Puppet, p); break;
            case Rivulet.Engine.Sand.SandBody sand when sand.Width > 0: AddItem(sand.SortingOrder, sand.Transform.Position.Z, ItemKind.Sand, sand); break;
            case LiquidFill fill when fill.Depth > 0 && fill.Color.A > 0: AddItem(fill.SortingOrder, fill.Transform.Position.Z, ItemKind.Fill, fill); break;
        }
    }

    /// <summary>
    /// The casts rely on CollectMore pairing each kind with its component type; a new kind needs a
    /// case in both methods.
    /// </summary>
    private void DrawMore(in DrawItem item, in WorldView view)
    {
        switch (item.Kind)
        {
            case ItemKind.Particles: DrawParticles((ParticleEmitter)item.Target!, view); break;
            case ItemKind.Puppet: DrawPuppet((SkeletalPuppet)item.Target!, view); break;
            case ItemKind.Sand: DrawSand((Rivulet.Engine.Sand.SandBody)item.Target!, view); break;
            case ItemKind.Fill: DrawFill((LiquidFill)item.Target!, view); break;
        }
    }

    private void DrawParticles(ParticleEmitter e, in WorldView view)
    {
        var region = atlas.Get(e.SpriteId);
        var particles = e.Particles;
        // Local particles grow with their emitter, judged by its X scale alone; the absolute value
        // keeps a mirrored emitter from giving negative sizes.
        float scale = e.SimulationSpace == SimulationSpace.Local ? MathF.Abs(e.Transform.LossyScale.X) : 1f;
        // Size is the width, and the height follows the sprite: a 20 by 10 region gives 0.5.
        float aspect = region.Source.Height / region.Source.Width;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float size = p.Size * scale * view.PixelsPerUnit;
            if (size < 0.5f || p.Color.A <= 0) continue;
            atlas.Draw(region, view.ToPixels(e.ToWorld(p)), new Vector2(size, size * aspect), -p.Rotation, ToRaylib(p.Color));
        }
    }

    // ---- puppets -----------------------------------------------------------------------------
    private void DrawPuppet(SkeletalPuppet puppet, in WorldView view)
    {
        var poses = puppet.SlotPoses;
        for (int i = 0; i < poses.Length; i++)
        {
            var pose = poses[i];
            var a = pose.Attachment;
            if (a == null || pose.Color.A <= 0) continue;
            int n = Outline(a);
            if (n < 3) continue;
            var m = puppet.GetAttachmentMatrix(i);
            for (int k = 0; k < n; k++) shapePx[k] = view.ToPixels(Vector2.Transform(shape[k], m));
            var fill = ToRaylib(pose.Color);
            if (a.OutlineWidth > 0)
            {
                // The outline: the edge drawn twice as wide under the fill, so its outer half shows.
                float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
                // The square root of the determinant is the matrix's average scale: a stretch of 2
                // by 8 gives 4. The line thus has one width all round, even on an unevenly scaled
                // part.
                float w = 2f * a.OutlineWidth * scale * view.PixelsPerUnit;
                var oc = a.OutlineColor;
                // Multiplied by the slot's alpha so that outline and fill fade together.
                var outline = ToRaylib(oc with { A = oc.A * pose.Color.A });
                for (int k = 0; k < n; k++)
                {
                    var p0 = shapePx[k];
                    var p1 = shapePx[(k + 1) % n];
                    Prim.Segment(p0, p1, w, w, outline, outline);
                    // Covers the wedge left open between two segments that meet at an angle.
                    Prim.Disc(p0, w * 0.5f, outline);
                }
            }
            // Only a free polygon can be concave; the other shapes are convex and can go straight
            // to a fan.
            if (a.Shape == PuppetShape.Polygon) FillPolygon(n, fill);
            else Prim.Fan(shapePx.AsSpan(0, n), fill);
        }
    }

    /// <summary>The attachment's outline in its own frame, into <see cref="shape"/>; returns the point count.</summary>
    private int Outline(PuppetAttachment a)
    {
        switch (a.Shape)
        {
            case PuppetShape.Circle:
                return Ellipse(new Vector2(a.Radius), 28);
            case PuppetShape.Ellipse:
                return Ellipse(a.Size * 0.5f, 32);
            case PuppetShape.RoundedBox:
                // The radius is capped at half the shorter side, or the corner centres would cross
                // over: a 4 by 2 box with radius 3 gets 1.
                return RoundedBox(a.Size * 0.5f, MathF.Min(a.CornerRadius, MathF.Min(a.Size.X, a.Size.Y) * 0.5f));
            case PuppetShape.Capsule:
            {
                var half = a.Size * 0.5f;
                // With the radius at half the shorter side, the short ends become half circles.
                return RoundedBox(half, MathF.Min(half.X, half.Y));
            }
            default:
            {
                // Points beyond the scratch array's length are dropped.
                int n = Math.Min(a.Points.Count, shape.Length);
                for (int i = 0; i < n; i++) shape[i] = a.Points[i];
                return n;
            }
        }
    }

    /// <summary>
    /// The first point is not repeated at the end; DrawPuppet closes the loop by wrapping its
    /// index.
    /// </summary>
    private int Ellipse(Vector2 radii, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * i / segments);
            shape[i] = new Vector2(c * radii.X, s * radii.Y);
        }
        return segments;
    }

    /// <summary>
    /// Walks the four corners in order of angle, a quarter circle of 7 points each, 28 in all. The
    /// straight sides arise from joining the last point of one corner to the first of the next.
    /// Where two centres coincide, as in a capsule, those points do too, and Prim.Segment skips the
    /// zero-length side.
    /// </summary>
    private int RoundedBox(Vector2 half, float r)
    {
        const int perCorner = 7;
        int n = 0;
        Span<Vector2> centres = [new(half.X - r, half.Y - r), new(-half.X + r, half.Y - r), new(-half.X + r, -half.Y + r), new(half.X - r, -half.Y + r)];
        for (int corner = 0; corner < 4; corner++)
            for (int i = 0; i < perCorner; i++)
            {
                // Corner 1 with i = 3 gives 1.5 quarter turns, 135 degrees, the middle of the
                // second corner.
                float angle = (corner + i / (float)(perCorner - 1)) * MathF.PI * 0.5f;
                var (s, c) = MathF.SinCos(angle);
                shape[n++] = centres[corner] + new Vector2(c, s) * r;
            }
        return n;
    }

    /// <summary>Fills any simple polygon in <see cref="shapePx"/> by ear clipping (fins and tails are often concave).</summary>
    private void FillPolygon(int n, Color color)
    {
        if (n == 3 || IsConvex(n)) { Prim.Fan(shapePx.AsSpan(0, n), color); return; }
        // Winding of the outline in pixels decides which corners are ears.
        float area = 0;
        // The shoelace sum, twice the signed area; only its sign is used.
        for (int i = 0, j = n - 1; i < n; j = i, i++) area += shapePx[j].X * shapePx[i].Y - shapePx[i].X * shapePx[j].Y;
        float sign = MathF.Sign(area);
        int count = n;
        for (int i = 0; i < n; i++) earIndex[i] = i;
        int guard = 0;
        Span<Vector2> tri = stackalloc Vector2[3];
        // Each pass cuts one ear or leaves the loop.
        while (count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < count; i++)
            {
                int ia = earIndex[(i + count - 1) % count], ib = earIndex[i], ic = earIndex[(i + 1) % count];
                var a = shapePx[ia]; var b = shapePx[ib]; var c = shapePx[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                // Multiplying by the winding's sign makes the test work for both directions.
                // Straight corners are refused too, and an outline of zero area has no ears at
                // all, so it goes to the closing fan.
                if (cross * sign <= 0) continue; // a reflex corner is no ear
                bool empty = true;
                // If another remaining corner lies in the triangle, cutting it off would paint
                // area outside the polygon.
                for (int k = 0; k < count && empty; k++)
                {
                    int ik = earIndex[k];
                    if (ik == ia || ik == ib || ik == ic) continue;
                    if (InTriangle(shapePx[ik], a, b, c)) empty = false;
                }
                if (!empty) continue;
                tri[0] = a; tri[1] = b; tri[2] = c;
                Prim.Fan(tri, color);
                // Closes the gap over corner ib, making its neighbours adjacent; the search then
                // restarts because their angles have changed.
                for (int k = i; k < count - 1; k++) earIndex[k] = earIndex[k + 1];
                count--;
                clipped = true;
                break;
            }
            if (!clipped) break; // not simple: draw what is left as a fan
        }
        // Normally three corners are left here, the final triangle.
        if (count >= 3)
        {
            Span<Vector2> rest = stackalloc Vector2[count];
            for (int i = 0; i < count; i++) rest[i] = shapePx[earIndex[i]];
            Prim.Fan(rest, color);
        }
    }

    /// <summary>
    /// Convex when all turns go the same way. Nearly straight turns and repeated points have a
    /// cross product close to zero and are passed over, so they do not decide the direction.
    /// </summary>
    private bool IsConvex(int n)
    {
        float sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = shapePx[i]; var b = shapePx[(i + 1) % n]; var c = shapePx[(i + 2) % n];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (MathF.Abs(cross) < 1e-6f) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }

    /// <summary>
    /// Tests which side of each edge p lies on. Mixed signs mean outside, whichever way the
    /// triangle winds; a zero counts for neither sign, so a point on an edge is inside and blocks
    /// the ear.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
