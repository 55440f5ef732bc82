using Rivulet.Engine;

namespace Rivulet.Game.Flow;

/// <summary>A component of the game: reaches the running game through its own scene.</summary>
public abstract class GameComponent : Component
{
    /// <summary>The game this component's scene runs.</summary>
    protected GameState Game => GameState.Of(Scene);
}
