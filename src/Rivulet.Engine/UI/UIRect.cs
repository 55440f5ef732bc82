using System.Numerics;

namespace Rivulet.Engine.UI;

/// <summary>
/// Where a UI element is: <see cref="ToCanvas"/> maps its local space (origin at its pivot) to canvas
/// units; the element covers <see cref="LocalMin"/> to <see cref="LocalMin"/> + <see cref="Size"/>.
/// </summary>
public readonly record struct UILayout(Matrix3x2 ToCanvas, Vector2 Size, Vector2 Pivot)
{
    public Vector2 LocalMin => -Size * Pivot;

    /// <summary>Local point (relative to the pivot) to canvas units.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => Vector2.Transform(local, ToCanvas);

    public Vector2 CanvasToLocal(Vector2 canvas)
        => Matrix3x2.Invert(ToCanvas, out var inverse) ? Vector2.Transform(canvas, inverse) : new Vector2(float.NaN);

    public bool Contains(Vector2 canvasPoint)
    {
        var p = CanvasToLocal(canvasPoint) - LocalMin;
        return p.X >= 0 && p.Y >= 0 && p.X <= Size.X && p.Y <= Size.Y;
    }

    /// <summary>The four corners in canvas units: bottom left, bottom right, top right, top left.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var min = LocalMin;
        corners[0] = LocalToCanvas(min);
        corners[1] = LocalToCanvas(min + new Vector2(Size.X, 0));
        corners[2] = LocalToCanvas(min + Size);
        corners[3] = LocalToCanvas(min + new Vector2(0, Size.Y));
    }

    /// <summary>Axis-aligned bounds in canvas units (exactly the rect when nothing above is rotated).</summary>
    public (Vector2 Min, Vector2 Size) CanvasBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return (min, max - min);
        }
    }
}

/// <summary>
/// The rectangle of a UI element relative to its parent's. Anchors are fractions of the parent's rect;
/// with both anchors at one point the element has a fixed size (<see cref="SizeDelta"/>) placed at
/// <see cref="AnchoredPosition"/> from that point; with anchors apart it stretches with the parent and
/// <see cref="SizeDelta"/> is how much larger than the anchored area it is. The transform's local
/// rotation and scale turn and scale it about its <see cref="Pivot"/>; its local position is not used.
/// Layout is computed when asked, from the canvas down: trees are shallow and nothing can go stale.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point (as a fraction of the element's own size) it is placed, turned and scaled about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Press feedback of a button on this object; multiplies the transform's scale.</summary>
    public float FeedbackScale { get; internal set; } = 1f;

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>The layout of this element in its canvas.</summary>
    public UILayout Layout => LayoutOf(SceneObject);

    public Vector2 Size => Layout.Size;

    /// <summary>Axis-aligned rect in canvas units.</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect => Layout.CanvasBounds;

    public bool ContainsCanvasPoint(Vector2 canvasPoint) => Layout.Contains(canvasPoint);

    /// <summary>The canvas this element belongs to (the nearest above it, or on its own object).</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The layout this element's anchors refer to: the nearest rect or canvas above it.</summary>
    public UILayout ParentLayout => ParentLayoutOf(SceneObject);

    /// <summary>Places <paramref name="rect"/> inside <paramref name="parent"/>.</summary>
    public static UILayout Place(in UILayout parent, UIRect rect)
    {
        var parentMin = parent.LocalMin;
        var aMin = parentMin + parent.Size * rect.AnchorMin;
        var aMax = parentMin + parent.Size * rect.AnchorMax;
        var size = aMax - aMin + rect.SizeDelta;
        var pivotAt = aMin + (aMax - aMin) * rect.Pivot + rect.AnchoredPosition;
        var t = rect.Transform;
        var s = t.LocalScale;
        float k = rect.FeedbackScale;
        var local = Matrix3x2.CreateScale(s.X * k, s.Y * k)
                  * Matrix3x2.CreateRotation(t.LocalRotation * MathUtil.Deg2Rad)
                  * Matrix3x2.CreateTranslation(pivotAt);
        return new UILayout(local * parent.ToCanvas, size, rect.Pivot);
    }

    /// <summary>Layout of an object: its canvas's root if it holds a canvas, placed by its rect if it has one,
    /// else the layout it sits in (objects without a rect group elements without moving them).</summary>
    public static UILayout LayoutOf(SceneObject o)
    {
        if (o.GetComponent<Canvas>() is { } canvas) return canvas.RootLayout;
        var parent = ParentLayoutOf(o);
        return o.GetComponent<UIRect>() is { } rect ? Place(parent, rect) : parent;
    }

    private static UILayout ParentLayoutOf(SceneObject o)
        => o.Parent is { } p ? LayoutOf(p) : new UILayout(Matrix3x2.Identity, new Vector2(1080, 1920), Vector2.Zero);
}
