using System.Numerics;

namespace Rivulet.Engine.UI;

public enum ScrollAxis { Horizontal, Vertical }

public enum ScrollSnap
{
    None,
    /// <summary>Rests on whole viewport-sized pages.</summary>
    Pages,
    /// <summary>Rests with one of the content's children centred.</summary>
    Children,
}

/// <summary>
/// Lets the player drag <see cref="Content"/> (a child rect, usually larger than this one) along one
/// axis. It glides on after a flick, stretches past its ends and springs back, and can come to rest on
/// pages or on a child's centre. This element is the viewport: the pointer cannot hit content outside
/// it, and the host clips the content to it. Runs on real time, like all UI motion.
/// </summary>
public sealed class UIScrollView : Component, IUIDragHandler
{
    [NonSerialized] private bool dragging, snapping;
    [NonSerialized] private float dragStart, dragAccum, lastPosition, velocity, snapTarget;
    [NonSerialized] private int targetPage, lastPage = -1;

    public UIRect? Content { get; set; }
    public ScrollAxis Axis { get; set; } = ScrollAxis.Vertical;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public bool Elastic { get; set; } = true;
    /// <summary>Seconds (roughly) to spring back from past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public ScrollSnap Snap { get; set; } = ScrollSnap.None;
    /// <summary>How quickly it settles on a page (per second; larger is snappier).</summary>
    public float SnapSpeed { get; set; } = 14f;
    /// <summary>Release speed (canvas units per second) above which a short swipe still turns the page.</summary>
    public float SwipeSpeed { get; set; } = 500f;
    /// <summary>Keeps hits (and drawing) inside this rect.</summary>
    public bool Clip { get; set; } = true;

    /// <summary>Raised with the new page when <see cref="CurrentPage"/> changes.</summary>
    public SceneEvent<int> onPageChanged = new();

    public bool IsDragging => dragging;
    /// <summary>Content speed along the axis in canvas units per second.</summary>
    public float Velocity => velocity;

    public int PageCount
    {
        get
        {
            if (!Measure(out var m)) return 0;
            if (Snap == ScrollSnap.Children) return ChildCount();
            return Math.Max(1, (int)MathF.Ceiling(m.ContentSize / m.ViewSize - 0.001f));
        }
    }

    /// <summary>The page it is on or settling towards (the nearest page when not snapping).</summary>
    public int CurrentPage => snapping ? targetPage : NearestPage();

    /// <summary>Moves to page <paramref name="index"/> (clamped), gliding there or at once.</summary>
    public void SnapTo(int index, bool animate = true)
    {
        int count = PageCount;
        if (count == 0) return;
        index = Math.Clamp(index, 0, count - 1);
        if (!Measure(out var m)) return;
        float target = PageTarget(index, m);
        dragging = false;
        velocity = 0;
        if (animate) { snapping = true; targetPage = index; snapTarget = target; }
        else { snapping = false; MoveTo(target, m); }
        CheckPage();
    }

    protected override void Awake()
    {
        if (GetComponent<UIRect>() == null) SceneObject.AddComponent<UIRect>();
    }

    // ---- dragging --------------------------------------------------------------------------
    void IUIDragHandler.OnInitializeDrag(in UIPointerEvent e) { velocity = 0; }

    void IUIDragHandler.OnBeginDrag(in UIPointerEvent e)
    {
        if (!Measure(out var m)) return;
        dragging = true;
        snapping = false;
        velocity = 0;
        dragStart = lastPosition = m.Position;
        dragAccum = Along(e.Position - e.PressPosition); // the threshold's worth of movement counts too
        MoveTo(Rubber(dragStart + dragAccum, m), m);
    }

    void IUIDragHandler.OnDrag(in UIPointerEvent e)
    {
        if (!dragging || !Measure(out var m)) return;
        dragAccum += Along(e.Delta);
        MoveTo(Rubber(dragStart + dragAccum, m), m);
    }

    void IUIDragHandler.OnEndDrag(in UIPointerEvent e)
    {
        if (!dragging) return;
        dragging = false;
        if (Snap != ScrollSnap.None && Measure(out var m)) BeginSnap(m);
    }

    // ---- motion ----------------------------------------------------------------------------
    protected override void Update()
    {
        float dt = Scene.Time.UnscaledDeltaTime;
        if (dt <= 0 || !Measure(out var m)) return;

        if (dragging)
        {
            float v = (m.Position - lastPosition) / dt;
            velocity += (v - velocity) * MathF.Min(1f, dt * 10f);
            lastPosition = m.Position;
            CheckPage();
            return;
        }

        if (snapping)
        {
            float next = m.Position + (snapTarget - m.Position) * (1f - MathF.Exp(-SnapSpeed * dt));
            if (MathF.Abs(snapTarget - next) < 0.5f) { next = snapTarget; snapping = false; }
            MoveTo(next, m);
        }
        else
        {
            float over = Overshoot(m.Position, m);
            if (over != 0)
            {
                velocity = 0;
                float next = Elastic && Elasticity > 0
                    ? m.Position - over * (1f - MathF.Exp(-dt / (Elasticity * 0.5f)))
                    : m.Position - over;
                if (MathF.Abs(Overshoot(next, m)) < 0.5f) next = Math.Clamp(next, m.Low, m.High);
                MoveTo(next, m);
            }
            else if (Inertia && MathF.Abs(velocity) > 1f)
            {
                velocity *= MathF.Pow(DecelerationRate, dt);
                float next = m.Position + velocity * dt;
                if (!Elastic) next = Math.Clamp(next, m.Low, m.High);
                MoveTo(next, m);
            }
            else velocity = 0;
        }
        CheckPage();
    }

    private void BeginSnap(in Metrics m)
    {
        int count = PageCount;
        if (count == 0) return;
        int nearest = NearestPage(m);
        int pick = nearest;
        if (MathF.Abs(velocity) > SwipeSpeed)
        {
            // A flick goes to the nearest page ahead in its direction.
            float best = float.MaxValue;
            for (int i = 0; i < count; i++)
            {
                float d = PageTarget(i, m) - m.Position;
                if (d * velocity > 0 && MathF.Abs(d) < best) { best = MathF.Abs(d); pick = i; }
            }
        }
        velocity = 0;
        snapping = true;
        targetPage = pick;
        snapTarget = PageTarget(pick, m);
    }

    private void CheckPage()
    {
        if (Snap == ScrollSnap.None) return;
        int page = CurrentPage;
        if (page == lastPage) return;
        bool first = lastPage < 0;
        lastPage = page;
        if (!first) onPageChanged.Invoke(page);
    }

    // ---- geometry --------------------------------------------------------------------------
    // One number describes the content's place along the axis: the canvas coordinate of its low edge
    // (left, or bottom). Low..High is where it may rest.
    private readonly record struct Metrics(float Position, float ContentSize, float ViewMin, float ViewMax, float Low, float High, float UnitsPerParentUnit)
    {
        public float ViewSize => MathF.Max(1e-3f, ViewMax - ViewMin);
    }

    private bool Measure(out Metrics m)
    {
        m = default;
        if (Content == null || Content.IsDestroyed) return false;
        int a = Axis == ScrollAxis.Horizontal ? 0 : 1;
        var view = UIRect.LayoutOf(SceneObject).CanvasBounds;
        var contentLayout = Content.Layout;
        var content = contentLayout.CanvasBounds;
        float vMin = Get(view.Min, a), vMax = vMin + Get(view.Size, a);
        float cMin = Get(content.Min, a), cSize = Get(content.Size, a);
        float low, high;
        if (Snap == ScrollSnap.Children && ChildCount() > 0)
        {
            // The ends are the first and last child centred.
            low = float.MaxValue; high = float.MinValue;
            float centre = (vMin + vMax) / 2f;
            foreach (var child in Content.SceneObject.Children)
            {
                if (!child.ActiveSelf || child.GetComponent<UIRect>() is not { } r) continue;
                var b = r.Layout.CanvasBounds;
                float at = cMin + centre - (Get(b.Min, a) + Get(b.Size, a) / 2f);
                low = MathF.Min(low, at); high = MathF.Max(high, at);
            }
        }
        else if (cSize <= vMax - vMin)
        {
            // Content shorter than the view rests at the start: the left, or the top.
            low = high = a == 0 ? vMin : vMax - cSize;
        }
        else { low = vMax - cSize; high = vMin; }
        var axis = a == 0 ? Vector2.UnitX : Vector2.UnitY;
        var perUnit = Vector2.TransformNormal(axis, Content.ParentLayout.ToCanvas);
        float k = Get(perUnit, a);
        if (MathF.Abs(k) < 1e-6f) return false;
        m = new Metrics(cMin, cSize, vMin, vMax, low, high, k);
        return true;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private float Along(Vector2 v) => Axis == ScrollAxis.Horizontal ? v.X : v.Y;

    private int ChildCount()
    {
        int n = 0;
        if (Content != null)
            foreach (var c in Content.SceneObject.Children) if (c.ActiveSelf && c.GetComponent<UIRect>() != null) n++;
        return n;
    }

    private float Overshoot(float position, in Metrics m)
        => position < m.Low ? position - m.Low : position > m.High ? position - m.High : 0f;

    /// <summary>Past an end the content follows the finger less and less.</summary>
    private float Rubber(float raw, in Metrics m)
    {
        float over = Overshoot(raw, m);
        if (over == 0) return raw;
        float inside = raw - over;
        if (!Elastic) return inside;
        float v = m.ViewSize;
        float stretch = (1f - 1f / (MathF.Abs(over) * 0.55f / v + 1f)) * v;
        return inside + MathF.Sign(over) * stretch;
    }

    private void MoveTo(float position, in Metrics m)
    {
        float delta = (position - m.Position) / m.UnitsPerParentUnit;
        if (delta == 0 || Content == null) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = Axis == ScrollAxis.Horizontal ? p with { X = p.X + delta } : p with { Y = p.Y + delta };
    }

    private float PageTarget(int index, in Metrics m)
    {
        if (Snap == ScrollSnap.Children)
        {
            int n = 0;
            foreach (var child in Content!.SceneObject.Children)
            {
                if (!child.ActiveSelf || child.GetComponent<UIRect>() is not { } r) continue;
                if (n++ == index) return ChildTarget(r, m);
            }
            return m.Position;
        }
        // Pages run left to right, or top to bottom.
        float target = Axis == ScrollAxis.Horizontal ? m.ViewMin - index * m.ViewSize : m.ViewMax - m.ContentSize + index * m.ViewSize;
        return Math.Clamp(target, m.Low, m.High);
    }

    /// <summary>Where the content rests with <paramref name="child"/> centred in the view.</summary>
    private float ChildTarget(UIRect child, in Metrics m)
    {
        int a = Axis == ScrollAxis.Horizontal ? 0 : 1;
        var b = child.Layout.CanvasBounds;
        return m.Position + (m.ViewMin + m.ViewMax) / 2f - (Get(b.Min, a) + Get(b.Size, a) / 2f);
    }

    private int NearestPage() => Measure(out var m) ? NearestPage(m) : 0;

    private int NearestPage(in Metrics m)
    {
        int best = 0, i = 0;
        float bestDistance = float.MaxValue;
        if (Snap == ScrollSnap.Children)
        {
            foreach (var child in Content!.SceneObject.Children)
            {
                if (!child.ActiveSelf || child.GetComponent<UIRect>() is not { } r) continue;
                float d = MathF.Abs(ChildTarget(r, m) - m.Position);
                if (d < bestDistance) { bestDistance = d; best = i; }
                i++;
            }
            return best;
        }
        int count = Math.Max(1, (int)MathF.Ceiling(m.ContentSize / m.ViewSize - 0.001f));
        for (; i < count; i++)
        {
            float d = MathF.Abs(PageTarget(i, m) - m.Position);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }
}
