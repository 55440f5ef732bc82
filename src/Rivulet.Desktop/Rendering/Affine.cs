using System.Numerics;
using Rivulet.Engine.UI;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// A 2D affine map into view pixels (x' = A·x + B·y + Tx, y' = C·x + D·y + Ty). UI elements are
/// drawn in their own frame — origin at the rect's top-left corner, x right, y down, canvas units —
/// and this map carries them to the screen, rotation and scale included.
/// </summary>
public readonly record struct Affine(float A, float B, float C, float D, float Tx, float Ty)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public Vector2 Apply(Vector2 p) => new(A * p.X + B * p.Y + Tx, C * p.X + D * p.Y + Ty);
    public Vector2 Apply(float x, float y) => new(A * x + B * y + Tx, C * x + D * y + Ty);

    /// <summary>How many pixels one local unit spans (for choosing line widths and glyph sizes).</summary>
    public float Scale => MathF.Sqrt(MathF.Abs(A * D - B * C));

    /// <summary>The frame of <paramref name="layout"/> in a view <paramref name="viewHeight"/> pixels tall, at <paramref name="k"/> pixels per canvas unit.</summary>
    public static Affine ForLayout(in UILayout layout, float k, int viewHeight)
    {
        var m = layout.ToCanvas;
        var min = layout.LocalMin;
        float top = min.Y + layout.Size.Y;
        return new Affine(
            k * m.M11, -k * m.M21,
            -k * m.M12, k * m.M22,
            k * (min.X * m.M11 + top * m.M21 + m.M31),
            viewHeight - k * (min.X * m.M12 + top * m.M22 + m.M32));
    }
}
