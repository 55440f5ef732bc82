using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Desktop.Art;

/// <summary>How a shape is coloured: one colour or a gradient, evaluated per pixel.</summary>
public abstract class Brush
{
    public abstract Color At(Vector2 p);
    public static implicit operator Brush(Color c) => new SolidBrush(c);
}

public sealed class SolidBrush(Color color) : Brush
{
    public override Color At(Vector2 p) => color;
}

/// <summary>From <paramref name="c0"/> at <paramref name="p0"/> to <paramref name="c1"/> at <paramref name="p1"/>.</summary>
public sealed class LinearGradient(Vector2 p0, Color c0, Vector2 p1, Color c1) : Brush
{
    private readonly Vector2 axis = (p1 - p0) / MathF.Max(1e-6f, (p1 - p0).LengthSquared());
    public override Color At(Vector2 p) => Color.Lerp(c0, c1, Vector2.Dot(p - p0, axis));

    /// <summary>Top to bottom over the pixel rows <paramref name="top"/>..<paramref name="bottom"/>.</summary>
    public static LinearGradient Vertical(float top, Color cTop, float bottom, Color cBottom) => new(new Vector2(0, top), cTop, new Vector2(0, bottom), cBottom);
}

/// <summary>Top to bottom through several colours: <paramref name="stops"/> are (place 0..1 between the rows, colour), in order.</summary>
public sealed class MultiGradient(float top, float bottom, params (float At, Color Color)[] stops) : Brush
{
    public override Color At(Vector2 p)
    {
        float t = Math.Clamp((p.Y - top) / MathF.Max(1e-6f, bottom - top), 0f, 1f);
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].At) return Color.Lerp(stops[i - 1].Color, stops[i].Color, (t - stops[i - 1].At) / MathF.Max(1e-6f, stops[i].At - stops[i - 1].At));
        return stops[^1].Color;
    }
}

public sealed class RadialGradient(Vector2 centre, float radius, Color inner, Color outer) : Brush
{
    public override Color At(Vector2 p) => Color.Lerp(inner, outer, Vector2.Distance(p, centre) / MathF.Max(1e-6f, radius));
}

/// <summary>
/// A small software canvas (premultiplied RGBA floats, y down) on which the art is drawn with
/// anti-aliased distance shapes, then turned into texture pixels. Pure C#, so drawings bake on
/// worker threads and tests can look at them without a window.
/// </summary>
public sealed class Painter
{
    private readonly float[] px;

    public Painter(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "a drawing needs at least one pixel");
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(Width * 0.5f, Height * 0.5f);

    /// <summary>Paints the shape; <paramref name="softness"/> widens the edge (1 = crisp anti-aliasing).</summary>
    public void Fill(Shape shape, Brush brush, float softness = 1f)
    {
        softness = MathF.Max(0.5f, softness);
        Cover(shape.Bounds, softness, p =>
        {
            float d = shape.Distance(p);
            return Math.Clamp(0.5f - d / softness, 0f, 1f);
        }, brush);
    }

    /// <summary>An outline of <paramref name="width"/> pixels centred on the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Brush brush)
    {
        float half = width * 0.5f;
        Cover(shape.Bounds, half + 1f, p =>
        {
            float d = MathF.Abs(shape.Distance(p)) - half;
            return Math.Clamp(0.5f - d, 0f, 1f);
        }, brush);
    }

    /// <summary>An outline lying just inside the shape's edge (keeps the silhouette exact).</summary>
    public void InnerStroke(Shape shape, float width, Brush brush) => Stroke(shape.Grown(-width * 0.5f), width, brush);

    /// <summary>A blurred copy of the shape under it: drop shadows and glows.</summary>
    public void Shadow(Shape shape, Vector2 offset, float blur, Color color)
    {
        var moved = shape.Moved(offset);
        blur = MathF.Max(1f, blur);
        Cover(moved.Bounds, blur, p =>
        {
            float d = moved.Distance(p);
            float t = Math.Clamp(0.5f - d / (2f * blur), 0f, 1f);
            return t * t * (3f - 2f * t);
        }, color);
    }

    /// <summary>Paints the shape with its coverage multiplied by what lies under it: highlights that stay inside a body.</summary>
    public void FillInside(Shape shape, Brush brush, float softness = 1f)
    {
        softness = MathF.Max(0.5f, softness);
        var bounds = shape.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.Min.X - softness)), y0 = Math.Max(0, (int)MathF.Floor(bounds.Min.Y - softness));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.Max.X + softness)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.Max.Y + softness));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cov = Math.Clamp(0.5f - shape.Distance(p) / softness, 0f, 1f);
                if (cov <= 0f) continue;
                int i = (y * Width + x) * 4;
                float under = px[i + 3];
                if (under <= 0f) continue;
                var c = brush.At(p);
                float a = c.A * cov;
                // Source-atop: colour changes, the body's alpha stays.
                px[i] = c.R * a * under + px[i] * (1 - a);
                px[i + 1] = c.G * a * under + px[i + 1] * (1 - a);
                px[i + 2] = c.B * a * under + px[i + 2] * (1 - a);
            }
    }

    private void Cover((Vector2 Min, Vector2 Max) bounds, float margin, Func<Vector2, float> coverage, Brush brush)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.Min.X - margin - 1)), y0 = Math.Max(0, (int)MathF.Floor(bounds.Min.Y - margin - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.Max.X + margin + 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.Max.Y + margin + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cov = coverage(p);
                if (cov <= 0f) continue;
                var c = brush.At(p);
                float a = c.A * cov;
                int i = (y * Width + x) * 4;
                px[i] = c.R * a + px[i] * (1 - a);
                px[i + 1] = c.G * a + px[i + 1] * (1 - a);
                px[i + 2] = c.B * a + px[i + 2] * (1 - a);
                px[i + 3] = a + px[i + 3] * (1 - a);
            }
    }

    /// <summary>Premultiplied colour at a pixel (for tests and tools).</summary>
    public Color PixelPremultiplied(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// Straight-alpha RGBA bytes for a texture. Fully transparent pixels take the colour of a painted
    /// neighbour, so bilinear filtering never pulls a dark fringe into the edges.
    /// </summary>
    public void WriteRgba(Span<byte> into, int stride, int offsetX, int offsetY)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                float a = px[i + 3];
                float r, g, b;
                if (a > 1e-4f) { r = px[i] / a; g = px[i + 1] / a; b = px[i + 2] / a; }
                else (r, g, b) = NeighbourColour(x, y);
                int o = (offsetY + y) * stride + (offsetX + x) * 4;
                into[o] = ToByte(r);
                into[o + 1] = ToByte(g);
                into[o + 2] = ToByte(b);
                into[o + 3] = ToByte(a);
            }
    }

    private (float, float, float) NeighbourColour(int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height) continue;
                int i = (ny * Width + nx) * 4;
                float a = px[i + 3];
                if (a > 1e-4f) return (px[i] / a, px[i + 1] / a, px[i + 2] / a);
            }
        return (1f, 1f, 1f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
