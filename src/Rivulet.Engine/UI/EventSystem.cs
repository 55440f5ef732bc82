using System.Numerics;

namespace Rivulet.Engine.UI;

/// <summary>
/// Takes the pointer before the world does (it is the scene's <see cref="Scene.UIInput"/> while
/// enabled). Each frame it finds the topmost graphic under the pointer that catches rays — canvases
/// with a higher sort order on top, within a canvas later siblings over earlier ones and children over
/// parents; inactive objects, disabled graphics and canvas groups that let rays through are skipped —
/// and delivers presses, clicks and drags to the controls at or above it. A press that moves more than
/// <see cref="DragThreshold"/> becomes a drag (a scroll) and no longer clicks.
/// </summary>
public sealed class EventSystem : Component, IFrameInputHandler
{
    [NonSerialized] private IUIPointerHandler? pressHandler;
    [NonSerialized] private IUIDragHandler? dragHandler;
    [NonSerialized] private Canvas? pressCanvas;
    [NonSerialized] private bool pressActive, pressOnUI, dragging;
    [NonSerialized] private Vector2 pressScreen, lastScreen;

    /// <summary>Canvas units the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>The answer of the last frame: the pointer is over UI, or pressing something on it.</summary>
    public bool IsPointerOverUI { get; private set; }

    protected override void OnEnable()
    {
        Scene.UIInput = this;
        Scene.Singletons.Set(this);
    }

    protected override void OnDisable()
    {
        if (Scene.UIInput == this) Scene.UIInput = null;
        Scene.Singletons.Release(this);
        CancelPress();
    }

    // ---- hits ------------------------------------------------------------------------------
    /// <summary>The topmost graphic catching rays at <paramref name="screen"/> (pixels), or null.</summary>
    public UIGraphic? Raycast(Vector2 screen) => Raycast(screen, out _);

    public UIGraphic? Raycast(Vector2 screen, out Canvas? canvas)
    {
        var canvases = Canvas.Registry(Scene).Sorted();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || (c.SceneObject.Parent is { } above && !CanvasGroup.BlocksRaycastsAt(above))) continue;
            var hit = HitIn(c.SceneObject, c.RootLayout, c.ScreenToCanvas(screen), true);
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    private static UIGraphic? HitIn(SceneObject o, in UILayout parent, Vector2 p, bool root)
    {
        if (!root && o.GetComponent<Canvas>() is { Enabled: true }) return null; // a nested canvas is hit on its own
        if (o.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return null;
        var rect = root ? null : o.GetComponent<UIRect>();
        var layout = rect != null ? UIRect.Place(parent, rect) : parent;
        bool inside = rect != null && layout.Contains(p);

        if (!(o.GetComponent<UIScrollView>() is { Enabled: true, Clip: true } && !inside))
        {
            var children = o.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i];
                if (!child.ActiveInHierarchy) continue;
                if (HitIn(child, layout, p, false) is { } hit) return hit;
            }
        }
        if (o.GetComponent<UIGraphic>() is { RaycastTarget: true } g && g.IsActiveAndEnabled && (root ? layout.Contains(p) : inside)) return g;
        return null;
    }

    private static T? FindUp<T>(SceneObject from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
        }
        return null;
    }

    // ---- frame -----------------------------------------------------------------------------
    public bool ProcessInput(Scene scene)
    {
        var input = scene.Input;
        var screen = input.PointerPosition;
        var hit = Raycast(screen, out var hitCanvas);

        if (pressHandler is Component ph && !ph.IsActiveAndEnabled) pressHandler = null;
        if (dragHandler is Component dh && !dh.IsActiveAndEnabled) { dragHandler = null; dragging = false; }

        if (input.PointerPressed)
        {
            CancelPress();
            pressActive = true;
            pressOnUI = hit != null;
            pressScreen = lastScreen = screen;
            pressCanvas = hitCanvas;
            if (hit != null)
            {
                pressHandler = FindUp<IUIPointerHandler>(hit.SceneObject);
                dragHandler = FindUp<IUIDragHandler>(hit.SceneObject);
                var e = Event(screen, Vector2.Zero);
                Send(pressHandler, e, 0);
                Send(dragHandler, e, 0);
            }
        }

        if (pressActive && (input.PointerHeld || input.PointerReleased))
        {
            if (!dragging && dragHandler != null && Vector2.Distance(ToCanvas(screen), ToCanvas(pressScreen)) > DragThreshold)
            {
                dragging = true;
                var e = Event(screen, Vector2.Zero);
                if (pressHandler != null && !ReferenceEquals(pressHandler, dragHandler))
                {
                    Send(pressHandler, e, 1); // a press that became a scroll never clicks
                    pressHandler = null;
                }
                Send(dragHandler, e, 1);
            }
            else if (dragging && screen != lastScreen)
                Send(dragHandler, Event(screen, ToCanvas(screen) - ToCanvas(lastScreen)), 2);
            lastScreen = screen;
        }

        if (pressActive && input.PointerReleased)
        {
            var e = Event(screen, Vector2.Zero);
            if (dragging) Send(dragHandler, e, 3);
            if (pressHandler != null)
            {
                var handler = pressHandler;
                Send(handler, e, 1);
                if (hit != null && ReferenceEquals(FindUp<IUIPointerHandler>(hit.SceneObject), handler)) Send(handler, e, 2);
            }
            pressActive = dragging = false;
            pressHandler = null;
            dragHandler = null;
        }

        IsPointerOverUI = hit != null || (pressActive && pressOnUI);
        return IsPointerOverUI;
    }

    private void CancelPress()
    {
        if (pressHandler != null) Send(pressHandler, Event(lastScreen, Vector2.Zero), 1);
        if (dragging && dragHandler != null) Send(dragHandler, Event(lastScreen, Vector2.Zero), 3);
        pressHandler = null;
        dragHandler = null;
        pressActive = dragging = false;
    }

    private Vector2 ToCanvas(Vector2 screen) => pressCanvas is { IsDestroyed: false } c ? c.ScreenToCanvas(screen) : screen;

    private UIPointerEvent Event(Vector2 screen, Vector2 delta) => new(ToCanvas(screen), delta, ToCanvas(pressScreen), screen);

    /// <summary>kind: 0 down, 1 up, 2 click.</summary>
    private void Send(IUIPointerHandler? h, in UIPointerEvent e, int kind)
    {
        if (h == null) return;
        try
        {
            if (kind == 0) h.OnPointerDown(e); else if (kind == 1) h.OnPointerUp(e); else h.OnPointerClick(e);
        }
        catch (Exception ex) { Scene.ReportError(ex, h as Component, "UI pointer"); }
    }

    /// <summary>kind: 0 press, 1 begin, 2 drag, 3 end.</summary>
    private void Send(IUIDragHandler? h, in UIPointerEvent e, int kind)
    {
        if (h == null) return;
        try
        {
            switch (kind)
            {
                case 0: h.OnInitializeDrag(e); break;
                case 1: h.OnBeginDrag(e); break;
                case 2: h.OnDrag(e); break;
                default: h.OnEndDrag(e); break;
            }
        }
        catch (Exception ex) { Scene.ReportError(ex, h as Component, "UI drag"); }
    }

    // ---- from code -------------------------------------------------------------------------
    /// <summary>
    /// Clicks a control the way a player would, without the pointer: false (and nothing happens) when
    /// it is inactive, not interactable, or under a canvas group that lets the pointer through.
    /// </summary>
    public bool Click(UISelectable control)
    {
        if (control.IsDestroyed || !control.IsActiveAndEnabled || !CanvasGroup.BlocksRaycastsAt(control.SceneObject)) return false;
        try { return control.TryActivate(); }
        catch (Exception ex) { Scene.ReportError(ex, control, "UI click"); return false; }
    }

    /// <summary>Clicks the active control on the object named <paramref name="objectName"/>.</summary>
    public bool Click(string objectName)
    {
        var control = FindSelectable<UISelectable>(objectName);
        if (control == null) { Log.Warn($"EventSystem: no active control named '{objectName}' to click"); return false; }
        return Click(control);
    }

    /// <summary>The button on the active object named <paramref name="objectName"/>, or null.</summary>
    public UIButton? FindButton(string objectName) => FindSelectable<UIButton>(objectName);

    public T? FindSelectable<T>(string objectName) where T : UISelectable
    {
        foreach (var root in Scene.Roots)
            if (FindActive<T>(root, objectName) is { } found) return found;
        return null;
    }

    private static T? FindActive<T>(SceneObject o, string name) where T : UISelectable
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name && o.GetComponent<T>() is { } c) return c;
        foreach (var child in o.Children)
            if (FindActive<T>(child, name) is { } found) return found;
        return null;
    }
}
