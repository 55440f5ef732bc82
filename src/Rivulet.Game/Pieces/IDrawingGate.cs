namespace Rivulet.Game.Pieces;

/// <summary>
/// What a mode that plays by drawing tells its pieces: whether the player has drawn yet. Sources and held
/// ground wait for it (<see cref="DrawSpawner"/>, <see cref="MovingGround"/>); they find it with
/// <see cref="GameState.ModeWith{T}"/>.
/// </summary>
public interface IDrawingGate
{
    /// <summary>Set when the first stroke of the level is finished.</summary>
    bool PlayerHasDrawn { get; }
}
