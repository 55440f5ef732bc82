/*
 * Takes a scene's canvases in draw order and walks each one's object tree, deriving every object's
 * layout from its parent's and an Affine frame from that layout. DrawCanvases sets viewHeight
 * before the walk, since DrawUI and PushClip both read it. DrawImage picks a radial pie, nine
 * pieces or a single piece; the last two are cut to the fill by DrawClippedPart, and all end as
 * textured geometry from Prim. A clipping scroll view pushes a scissor rect on the shared clips
 * stack, and DrawUI pops it once the children are drawn.
 */
using System.Collections.Immutable;
using System.Numerics;
using Raylib_cs;
using Rivulet.Desktop.Art;
using Rivulet.Engine;
using Rivulet.Engine.UI;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop.Rendering;

// The UI canvases, drawn over the world: each canvas's tree depth-first, parents before children,
// images stretched or nine-sliced over their rects, rich text with the inline coin icon, scroll views
// clipping their content.
public sealed partial class SceneRenderer
{
    /// <summary>The text sprite sheet: &lt;sprite=N&gt; draws entry N (0 is the coin).</summary>
    public static readonly ImmutableArray<string> TextSprites = ["coin", "star", "heart", "key", "gem", "icon_video", "chest", "gift"];

    private readonly RichTextLayout textLayout;
    /// <summary>
    /// Entries are in screen pixels and already intersected with the ones below, so the top entry
    /// alone is the clip in force.
    /// </summary>
    private readonly (int X, int Y, int W, int H)[] clips = new (int, int, int, int)[16];
    private int clipDepth;
    private int viewHeight;

    private void DrawCanvases(Scene scene)
    {
        viewHeight = scene.ScreenHeight;
        var canvases = Canvas.InDrawOrder(scene);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            // Every canvas starts with an empty stack, so its first scroll view is not intersected
            // with a clip from another canvas.
            clipDepth = 0;
            DrawUI(canvas.SceneObject, canvas.RootLayout, canvas.ScaleFactor, root: true);
            if (clipDepth > 0) Raylib.EndScissorMode();
            clipDepth = 0;
        }
    }

    /// <summary>
    /// The layout is passed down by recursion: a root takes the canvas's own, an object with a
    /// UIRect is placed inside its parent's, and one without a UIRect hands the parent's layout on
    /// unchanged. An inactive object ends the walk for its whole subtree.
    /// </summary>
    private void DrawUI(SceneObject o, in UILayout parentLayout, float k, bool root = false)
    {
        if (!o.ActiveInHierarchy) return;
        UILayout layout;
        if (root) layout = parentLayout;
        else if (o.GetComponent<Canvas>() is { Enabled: true }) return; // a nested canvas draws in its own turn
        else layout = o.GetComponent<UIRect>() is { } rect ? UIRect.Place(parentLayout, rect) : parentLayout;

        var frame = Affine.ForLayout(layout, k, viewHeight);
        var comps = o.Components;
        bool clipped = false;
        // Component order matters: a scroll view's clip applies to components listed after it and
        // to the children, while an image listed before it is drawn outside that clip.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case UIImage img: DrawImage(img, layout, frame); break;
                case UIText text: DrawText(text, layout, frame); break;
                case UIScrollView { Clip: true }: clipped = PushClip(layout, k); break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawUI(children[i], layout, k);
        // Pop only if the push succeeded; with a full stack PushClip returns false, and popping
        // then would remove an ancestor's clip.
        if (clipped) PopClip();
    }

    // ---- images ------------------------------------------------------------------------------
    private void DrawImage(UIImage img, in UILayout layout, in Affine frame)
    {
        var color = ToRaylib(img.DrawColor);
        if (color.A == 0) return;
        var size = layout.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var region = img.SpriteId.Length == 0 ? atlas.Get("white") : atlas.Get(img.SpriteId);
        float x = 0, y = 0, w = size.X, h = size.Y;
        // Shrinks the longer side and centres the result: a square sprite in a 200 by 100 rect
        // gets w = 100 and x = 50.
        if (img.PreserveAspect)
        {
            float aspect = region.Source.Width / region.Source.Height;
            if (w / h > aspect) { float nw = h * aspect; x = (w - nw) * 0.5f; w = nw; }
            else { float nh = w / aspect; y = (h - nh) * 0.5f; h = nh; }
        }
        if (img.FillMethod == FillMethod.Radial) { DrawRadial(region, frame, x, y, w, h, img.FillAmount, img.FillReversed, color); return; }

        // The part shown by a linear fill, in the image's own frame (y runs down, fills run up).
        float f = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (f <= 0f) return;
        float cx0 = x, cy0 = y, cx1 = x + w, cy1 = y + h;
        // Only the visible window moves; x, y, w and h stay whole, so the picture is revealed
        // rather than squeezed. With w = 200 and f = 0.25, the window is the left 50 units, or the
        // right 50 when reversed. A vertical fill keeps the bottom part, or the top when reversed.
        if (img.FillMethod == FillMethod.Horizontal) { if (img.FillReversed) cx0 = cx1 - w * f; else cx1 = cx0 + w * f; }
        else if (img.FillMethod == FillMethod.Vertical) { if (img.FillReversed) cy1 = cy0 + h * f; else cy0 = cy1 - h * f; }

        if (region.Slice > 0 || img.Sliced) DrawNine(region, frame, x, y, w, h, cx0, cy0, cx1, cy1, color);
        else DrawClippedPart(region.Source, frame, x, y, w, h, 0, 0, 1, 1, cx0, cy0, cx1, cy1, color);
    }

    /// <summary>Nine-slice in canvas units (one atlas pixel = one canvas unit), the border shrinking for small rects.</summary>
    private void DrawNine(in SpriteRegion r, in Affine frame, float x, float y, float w, float h, float cx0, float cy0, float cx1, float cy1, Color color)
    {
        var src = r.Source;
        float s = r.Slice;
        // Capped at half the shorter side so opposite borders never overlap. For s = 20 in a 100
        // by 30 rect, b is 15 and the middle row has no height, so DrawClippedPart skips it. The
        // texture borders su and sv still span all of s, so the corner art is scaled down, not
        // cropped.
        float b = MathF.Min(s, MathF.Min(w, h) * 0.5f);
        float su = s / src.Width, sv = s / src.Height;
        Span<float> xs = [x, x + b, x + w - b, x + w];
        Span<float> ys = [y, y + b, y + h - b, y + h];
        Span<float> us = [0, su, 1 - su, 1];
        Span<float> vs = [0, sv, 1 - sv, 1];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                DrawClippedPart(src, frame, xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j], us[i], vs[j], us[i + 1], vs[j + 1], cx0, cy0, cx1, cy1, color);
    }

    /// <summary>A piece of a drawing (u, v in 0..1 of its region) on a local rect, cut to the clip rect.</summary>
    private void DrawClippedPart(Rectangle src, in Affine frame, float x, float y, float w, float h, float u0, float v0, float u1, float v1,
        float cx0, float cy0, float cx1, float cy1, Color color)
    {
        if (w <= 0 || h <= 0) return;
        float x0 = MathF.Max(x, cx0), y0 = MathF.Max(y, cy0), x1 = MathF.Min(x + w, cx1), y1 = MathF.Min(y + h, cy1);
        if (x1 <= x0 || y1 <= y0) return;
        // Cuts the texture range in the same proportion as the rect: losing the left quarter of a
        // piece with u from 0 to 1 gives ua = 0.25 and ub = 1.
        float ua = u0 + (u1 - u0) * (x0 - x) / w, ub = u0 + (u1 - u0) * (x1 - x) / w;
        float va = v0 + (v1 - v0) * (y0 - y) / h, vb = v0 + (v1 - v0) * (y1 - y) / h;
        var part = new Rectangle(src.X + src.Width * ua, src.Y + src.Height * va, src.Width * (ub - ua), src.Height * (vb - va));
        Prim.TexRect(atlas.Texture, part, frame, x0, y0, x1 - x0, y1 - y0, color);
    }

    /// <summary>A pie from 12 o'clock, clockwise (anticlockwise when reversed), covering <paramref name="amount"/> of a turn.</summary>
    private void DrawRadial(in SpriteRegion r, in Affine frame, float x, float y, float w, float h, float amount, bool reversed, Color color)
    {
        if (amount <= 0f) return;
        const int segments = 48;
        // The step count grows with the amount, 12 for a quarter turn, and the angles divide the
        // amount itself, so the last edge lands exactly on it.
        int n = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        var src = r.Source;
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        Vector2 Uv(float u, float v) => new((src.X + src.Width * u) / tw, (src.Y + src.Height * v) / th);
        var centre = frame.Apply(x + w * 0.5f, y + h * 0.5f);
        var cuv = Uv(0.5f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            float a0 = amount * MathF.Tau * i / n, a1 = amount * MathF.Tau * (i + 1) / n;
            var (p0u, p0v) = OnSquare(reversed ? -a0 : a0);
            var (p1u, p1v) = OnSquare(reversed ? -a1 : a1);
            Prim.TexTriangle(atlas.Texture, centre, cuv,
                frame.Apply(x + w * p0u, y + h * p0v), Uv(p0u, p0v),
                frame.Apply(x + w * p1u, y + h * p1v), Uv(p1u, p1v), color);
        }
    }

    // The point where a ray from the centre at angle a (clockwise from the top) leaves the unit square, in 0..1.
    private static (float U, float V) OnSquare(float a)
    {
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        // Dividing by the larger component puts the point on an edge: 45 degrees gives (1, 0), the
        // top right corner. Sine and cosine are never both zero, so m is not either.
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return (0.5f + dx / m * 0.5f, 0.5f + dy / m * 0.5f);
    }

    // ---- text --------------------------------------------------------------------------------
    private void DrawText(UIText text, in UILayout layout, in Affine frame)
    {
        if (text.Text.Length == 0) return;
        var draw = text.DrawColor;
        if (draw.A <= 0) return;
        textLayout.Draw(text, layout.Size, frame);
    }

    // ---- clipping ----------------------------------------------------------------------------
    private bool PushClip(in UILayout layout, float k)
    {
        if (clipDepth == clips.Length) return false;
        var (min, size) = layout.CanvasBounds;
        // Layout y runs up and scissor y runs down, so the rect's top edge is flipped: with
        // viewHeight 1080, k = 2, min.Y = 100 and size.Y = 200, y is 480.
        int x = (int)MathF.Floor(min.X * k), y = (int)MathF.Floor(viewHeight - (min.Y + size.Y) * k);
        int w = (int)MathF.Ceiling(size.X * k), h = (int)MathF.Ceiling(size.Y * k);
        if (clipDepth > 0)
        {
            var o = clips[clipDepth - 1];
            // The far edges must be taken before x and y are overwritten below. Rects that do not
            // meet end with zero size, which hides the content.
            int x1 = Math.Min(x + w, o.X + o.W), y1 = Math.Min(y + h, o.Y + o.H);
            x = Math.Max(x, o.X); y = Math.Max(y, o.Y);
            w = Math.Max(0, x1 - x); h = Math.Max(0, y1 - y);
        }
        clips[clipDepth++] = (x, y, w, h);
        Raylib.BeginScissorMode(x, y, w, h);
        return true;
    }

    private void PopClip()
    {
        clipDepth--;
        if (clipDepth > 0)
        {
            var o = clips[clipDepth - 1];
            // Raylib keeps a single scissor rect, not a stack, so the enclosing one has to be set
            // again.
            Raylib.BeginScissorMode(o.X, o.Y, o.W, o.H);
        }
        else Raylib.EndScissorMode();
    }
}
