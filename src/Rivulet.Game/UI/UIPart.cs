namespace Rivulet.Game.UI;

/// <summary>One part of the interface's work, held by the <see cref="UIManager"/>: it reaches the panels through it.</summary>
public abstract class UIPart
{
    protected UIPart(UIManager ui) => UI = ui;

    protected UIManager UI { get; }
    protected GameState Game => GameState.Of(UI.Scene);
    protected GameController Gc => Game.Controller!;
}
