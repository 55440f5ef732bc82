/*
 * Gathers world components as draw items and later paints them in pixels. CollectComponent runs
 * during the scene walk and queues what has something to show; once the items are sorted,
 * DrawWorldItem sends each to the drawer for its kind. Positions go through view.ToPixels and
 * lengths through PixelsPerUnit, while WorldPose gives sprites, texts and the head of a trail
 * their interpolated pose, so fixedAlpha must be set before drawing. What isn't handled here
 * passes to CollectMore and DrawMore.
 */
using System.Numerics;
using Raylib_cs;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop.Rendering;

// The world's drawables: sprites, lines, trails, world text, particle emitters and puppets.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// A component that fails its guard also lands in the default case, so CollectMore can be
    /// handed a line with one point or an empty text.
    /// </summary>
    private void CollectComponent(Component c)
    {
        switch (c)
        {
            case SpriteRenderer s when s.ShouldDraw: AddItem(s.SortingOrder, s.Transform.Position.Z, ItemKind.Sprite, s); break;
            case LineRenderer l when l.PositionCount >= 2: AddItem(l.SortingOrder, l.Transform.Position.Z, ItemKind.Line, l); break;
            // One point is enough, because DrawTrail joins the newest point to the object itself.
            case TrailRenderer t when t.PointCount >= 1: AddItem(t.SortingOrder, t.Transform.Position.Z, ItemKind.Trail, t); break;
            case TextRenderer t when t.Text.Length > 0 && t.Color.A > 0: AddItem(t.SortingOrder, t.Transform.Position.Z, ItemKind.Text, t); break;
            default: CollectMore(c); break;
        }
    }

    /// <summary>
    /// The casts rely on CollectComponent having stored the matching type under each kind; a new
    /// kind needs a case in both methods.
    /// </summary>
    private void DrawWorldItem(in DrawItem item, in WorldView view)
    {
        switch (item.Kind)
        {
            case ItemKind.Sprite: DrawSprite((SpriteRenderer)item.Target!, view); break;
            case ItemKind.Line: DrawLine((LineRenderer)item.Target!, view); break;
            case ItemKind.Trail: DrawTrail((TrailRenderer)item.Target!, view); break;
            case ItemKind.Text: DrawWorldText((TextRenderer)item.Target!, view); break;
            default: DrawMore(item, view); break;
        }
    }

    private void DrawSprite(SpriteRenderer s, in WorldView view)
    {
        var (pos, rot, scale) = WorldPose(s.SceneObject);
        // Block materials are tried before the atlas and take their size in world units, not
        // pixels. The theme decides what some ids look like.
        if (Blocks.TryGet(s.SpriteId, theme, out var material))
        {
            blocks.Draw(material, pos, new Vector2(s.Size.X * scale.X, s.Size.Y * scale.Y), rot, s.Color, view);
            return;
        }
        var region = atlas.Get(s.SpriteId);
        var size = new Vector2(s.Size.X * scale.X, s.Size.Y * scale.Y) * view.PixelsPerUnit;
        // A negative scale mirrors the sprite, and together with the flip flag the two cancel out.
        // The size is made positive only after its sign has been read.
        bool flipX = s.FlipX ^ (size.X < 0), flipY = s.FlipY ^ (size.Y < 0);
        size = Vector2.Abs(size);
        if (size.X < 0.5f || size.Y < 0.5f) return;
        var centre = view.ToPixels(pos);
        var tint = ToRaylib(s.Color);
        // DrawNine can't mirror, so a flipped sliced sprite takes the plain path below.
        if (region.Slice > 0 && !flipX && !flipY)
        {
            // Nine-sliced drawings (rods, bars, panels) keep their rounded ends at any size and turn: the frame's
            // units are atlas pixels at up to 96 pixels a world unit, so the border is the slice in them.
            float k = MathF.Min(1f, view.PixelsPerUnit / 96f);
            var (sin, cos) = MathF.SinCos(-rot * MathUtil.Deg2Rad);
            var frame = new Affine(cos * k, -sin * k, sin * k, cos * k, centre.X, centre.Y);
            // Divided by k because the frame multiplies by it again: 200 pixels at 48 pixels a
            // unit give k = 0.5 and w = 400, and a slice of 20 shows as 10 pixels.
            float w = size.X / k, h = size.Y / k;
            // The limits are wide open, as a world sprite has no fill to cut.
            DrawNine(region, frame, -w * 0.5f, -h * 0.5f, w, h, float.MinValue, float.MinValue, float.MaxValue, float.MaxValue, tint);
            return;
        }
        atlas.Draw(region, centre, size, -rot, tint, flipX, flipY);
    }

    private void DrawLine(LineRenderer l, in WorldView view)
    {
        // Painted from the back forward: glow, outline, then the line over both. The outline width
        // is a total, so 0.1 shows as 0.05 on each side.
        if (l.GlowWidth > 0 && l.GlowColor.A > 0) DrawGlow(l, view);
        if (l.OutlineWidth > 0 && l.OutlineColor.A > 0) DrawPolyline(l, view, l.OutlineWidth, ToRaylib(l.OutlineColor));
        DrawPolyline(l, view, 0f, null);
    }

    /// <summary>The line <paramref name="extra"/> world units wider than set, in its own colours or all in <paramref name="color"/>.</summary>
    private static void DrawPolyline(LineRenderer l, in WorldView view, float extra, Color? color)
    {
        int n = l.PositionCount;
        float ppu = view.PixelsPerUnit;
        var prev = view.ToPixels(l.GetWorldPosition(0));
        float w0 = (l.WidthAt(0) + extra) * ppu;
        var c0 = color ?? ToRaylib(l.ColorAt(0));
        Prim.Disc(prev, w0 * 0.5f, c0);
        // A loop has one more segment, and i % n brings its end back to point 0.
        int segments = l.Loop ? n : n - 1;
        for (int i = 1; i <= segments; i++)
        {
            // Measured by point number, not length: of 5 points, number 2 is at 0.5. A loop's
            // closing segment would reach 1.25, so it is held at 1 and keeps the end's width and
            // colour.
            float t = n <= 1 ? 1f : Math.Min(1f, i / (float)(n - 1));
            var p = view.ToPixels(l.GetWorldPosition(i % n));
            float w = (l.WidthAt(t) + extra) * ppu;
            var c = color ?? ToRaylib(l.ColorAt(t));
            Prim.Segment(prev, p, w0, w, c0, c);
            Prim.Disc(p, w * 0.5f, c); // round joints: drawn lines bend smoothly
            prev = p; w0 = w; c0 = c;
        }
    }

    /// <summary>A soft halo along the line: its colour on the line, nothing at <see cref="LineRenderer.GlowWidth"/> / 2 out, round at the ends.</summary>
    private static void DrawGlow(LineRenderer l, in WorldView view)
    {
        int n = l.PositionCount;
        float half = l.GlowWidth * 0.5f * view.PixelsPerUnit;
        var c = ToRaylib(l.GlowColor);
        // The same colour at zero alpha, so the halo fades without shifting towards another hue.
        var clear = c with { A = 0 };
        var prev = view.ToPixels(l.GetWorldPosition(0));
        Prim.SoftDisc(prev, half, c);
        int segments = l.Loop ? n : n - 1;
        for (int i = 1; i <= segments; i++)
        {
            var p = view.ToPixels(l.GetWorldPosition(i % n));
            var d = p - prev;
            float len = d.Length();
            // Repeated points have no direction, and dividing by their length would give no usable
            // side vector.
            if (len > 1e-3f)
            {
                // The segment turned a quarter and scaled to the halo's half width; one quad goes
                // to each side, full colour on the line and clear at the outer edge.
                var side = new Vector2(-d.Y, d.X) / len * half;
                Prim.Quad(prev, p, p + side, prev + side, c, c, clear, clear);
                Prim.Quad(prev, p, p - side, prev - side, c, c, clear, clear);
            }
            if (i == segments || !l.Loop) Prim.SoftDisc(p, half, c);
            prev = p;
        }
    }

    private void DrawTrail(TrailRenderer t, in WorldView view)
    {
        // Each of the n points starts one stretch, so a single point still draws a piece. Point 0
        // is the first drawn and the object's current pose the last.
        int n = t.PointCount;
        float ppu = view.PixelsPerUnit;
        var prev = view.ToPixels(t.GetPoint(0).Position);
        float a0 = t.GetAge01(0);
        float w0 = t.WidthAt(a0) * ppu;
        var c0 = ToRaylib(t.ColorAt(a0));
        for (int i = 1; i <= n; i++)
        {
            // The last stretch runs from the newest point to the object itself.
            Vector2 world = i < n ? t.GetPoint(i).Position : WorldPose(t.SceneObject).Position;
            // The object's end counts as age 0, giving it the width and colour of a fresh trail.
            float age = i < n ? t.GetAge01(i) : 0f;
            var p = view.ToPixels(world);
            float w = t.WidthAt(age) * ppu;
            var c = ToRaylib(t.ColorAt(age));
            Prim.Segment(prev, p, w0, w, c0, c);
            // Discs round the joints between stretches; the end at the object gets none.
            if (i < n) Prim.Disc(p, w * 0.5f, c);
            prev = p; w0 = w; c0 = c;
        }
    }

    private void DrawWorldText(TextRenderer t, in WorldView view)
    {
        var (pos, rot, scale) = WorldPose(t.SceneObject);
        // Letter size follows the vertical scale only, and its sign is dropped, so a mirrored
        // object still has readable text.
        float size = t.FontSize * MathF.Abs(scale.Y) * view.PixelsPerUnit;
        if (size < 2f) return;
        // A frame centred on the object, turning with it (the world turns anticlockwise, the screen's y is down).
        var centre = view.ToPixels(pos);
        var (sin, cos) = MathF.SinCos(-rot * MathUtil.Deg2Rad);
        var frame = new Affine(cos, -sin, sin, cos, centre.X, centre.Y);
        var text = t.Text.AsSpan();
        if (t.MaxWidth > 0f)
        {
            // Too wide for its box: the whole text at a smaller size.
            float widest = 0f;
            foreach (var line in text.EnumerateLines()) widest = MathF.Max(widest, fonts.Measure(line, size, t.Bold));
            float room = t.MaxWidth * MathF.Abs(scale.X) * view.PixelsPerUnit;
            // Relies on width growing in step with size: a widest line of 400 pixels in a room of
            // 300 brings size 40 down to 30. Line height and outline are worked out afterwards,
            // from the reduced size.
            if (widest > room) size *= room / widest;
        }
        float lineHeight = fonts.LineHeight(size);
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        // Centres the block of lines, then the letters within their line height: two lines of size
        // 20 and height 24 start at -24 + 2 = -22.
        float y = -lines * lineHeight * 0.5f + (lineHeight - size) * 0.5f;
        var color = ToRaylib(t.Color);
        // The outline fades with the text: alpha 0.8 on a text at 0.5 gives 0.4.
        var outline = ToRaylib(t.OutlineColor with { A = t.OutlineColor.A * t.Color.A });
        // 7 pixels at size 100, but never under one, so small text keeps its outline.
        float edge = MathF.Max(1f, size * 0.07f);
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float w = fonts.Measure(line, size, t.Bold);
            // Alignment is about the object's position, not the edges of the MaxWidth box: left
            // text starts there, right text ends there.
            float x = t.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -w,
                _ => -w * 0.5f,
            };
            if (outline.A > 0)
                for (int k = 0; k < 8; k++) // the letters drawn round about in the outline's colour, a little lower for a shadow
                {
                    var (s, c) = MathF.SinCos(k * MathF.PI / 4);
                    fonts.DrawLine(line, frame, x + c * edge, y + s * edge + edge * 0.5f, size, t.Bold, outline);
                }
            // Drawn after the eight outline copies so that it covers their middle.
            fonts.DrawLine(line, frame, x, y, size, t.Bold, color);
            // Tested after drawing, so the last line, which has no newline, is still painted.
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += lineHeight;
        }
    }
}
