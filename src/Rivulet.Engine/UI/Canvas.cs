using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rivulet.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. Layout happens in canvas units: the reference resolution
/// (1080 × 1920, portrait) scaled to the game view by <see cref="ScaleFactor"/>, which blends between
/// matching the width and matching the height. Canvas space has its origin at the bottom left, y up,
/// like the screen. The host draws canvases in <see cref="SortOrder"/> (lowest first) over the world,
/// each tree depth-first: a parent before its children, earlier siblings before later ones.
/// </summary>
public sealed class Canvas : Component
{
    [NonSerialized] internal int serial;
    private int sortOrder;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 keeps the reference width on screen, 1 the reference height; in between blends (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder
    {
        get => sortOrder;
        set { sortOrder = value; if (IsActiveAndEnabled) Registry(Scene).dirty = true; }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var reference = ReferenceResolution;
            if (reference.X <= 0 || reference.Y <= 0) return 1f;
            float w = Math.Max(1, Scene.ScreenWidth), h = Math.Max(1, Scene.ScreenHeight);
            float logW = MathF.Log2(w / reference.X), logH = MathF.Log2(h / reference.Y);
            return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The whole canvas in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size => new Vector2(Math.Max(1, Scene.ScreenWidth), Math.Max(1, Scene.ScreenHeight)) / ScaleFactor;

    /// <summary>Layout of the canvas itself: its full size, origin at the bottom left.</summary>
    public UILayout RootLayout => new(Matrix3x2.Identity, Size, Vector2.Zero);

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    protected override void OnEnable() => Registry(Scene).Add(this);
    protected override void OnDisable() => Registry(Scene).Remove(this);

    // ---- the scene's canvases --------------------------------------------------------------
    private static readonly ConditionalWeakTable<Scene, CanvasRegistry> registries = new();

    internal static CanvasRegistry Registry(Scene scene) => registries.GetValue(scene, static _ => new CanvasRegistry());

    /// <summary>The enabled canvases of <paramref name="scene"/> in drawing order (the last one is on top).</summary>
    public static IReadOnlyList<Canvas> InDrawOrder(Scene scene) => Registry(scene).Sorted();
}

/// <summary>The enabled canvases of one scene, kept in drawing order.</summary>
internal sealed class CanvasRegistry
{
    private readonly List<Canvas> canvases = new();
    private int nextSerial;
    internal bool dirty;

    private static readonly Comparison<Canvas> order = static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.serial.CompareTo(b.serial);

    public void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.serial = nextSerial++;
        canvases.Add(c);
        dirty = true;
    }

    public void Remove(Canvas c) => canvases.Remove(c);

    public List<Canvas> Sorted()
    {
        if (dirty) { canvases.Sort(order); dirty = false; }
        return canvases;
    }
}
