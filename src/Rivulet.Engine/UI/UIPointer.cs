using System.Numerics;

namespace Rivulet.Engine.UI;

/// <summary>The pointer as a UI element sees it. Positions and deltas are in canvas units.</summary>
public readonly record struct UIPointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, Vector2 ScreenPosition);

/// <summary>Presses and clicks, delivered to the nearest handler at or above the graphic hit.</summary>
public interface IUIPointerHandler
{
    void OnPointerDown(in UIPointerEvent e);
    /// <summary>The press ended: released, or taken over by a drag.</summary>
    void OnPointerUp(in UIPointerEvent e);
    /// <summary>Released over the element it was pressed on, without becoming a drag.</summary>
    void OnPointerClick(in UIPointerEvent e);
}

/// <summary>Drags, delivered to the nearest handler at or above the graphic hit once the pointer has moved past the drag threshold.</summary>
public interface IUIDragHandler
{
    /// <summary>A press landed that may turn into a drag (a scroll view stops gliding here).</summary>
    void OnInitializeDrag(in UIPointerEvent e);
    void OnBeginDrag(in UIPointerEvent e);
    void OnDrag(in UIPointerEvent e);
    void OnEndDrag(in UIPointerEvent e);
}
