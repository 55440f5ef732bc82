using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The touch handle of a pin: press, drag and release go to the pin through these events.</summary>
public sealed class KeyControllerHandle : Component
{
    public SceneEvent onMouseDown = new();
    public SceneEvent onMouseDrag = new();
    public SceneEvent onMouseUp = new();

    public void OnMouseDown_Handle() => onMouseDown.Invoke();
    public void OnMouseDrag_Handle() => onMouseDrag.Invoke();
    public void OnMouseUp_Handle() => onMouseUp.Invoke();
}
