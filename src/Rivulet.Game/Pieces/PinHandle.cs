using Rivulet.Engine;

namespace Rivulet.Game.Pieces;

/// <summary>The touch handle of a pin: press, drag and release go to the pin through these events.</summary>
public sealed class PinHandle : GameComponent
{
    public SceneEvent Pressed = new();
    public SceneEvent Dragged = new();
    public SceneEvent Released = new();

    public void OnPress() => Pressed.Invoke();
    public void OnDrag() => Dragged.Invoke();
    public void OnRelease() => Released.Invoke();
}
