using System.Numerics;

namespace Rivulet.Game.Pieces;

/// <summary>
/// A piece the player moves: a pin, a bolt, a tank on a rail, a turnstile. Water resting against one that
/// can still move is not stuck (the level waits for the player); the level probe plays its moves.
/// </summary>
public interface IPlayerPiece
{
    /// <summary>Whether the finger can still move it: a pulled pin is gone, a jammed bolt is locked.</summary>
    bool CanMove { get; }

    /// <summary>What a player can do with it.</summary>
    IReadOnlyList<PieceMove> Moves { get; }
}

/// <summary>
/// One thing a player can do with a piece. <see cref="Changes"/> says whether making it now would change
/// anything (a bolt already at that end: no); <see cref="Gesture"/> makes it, as solution steps timed from
/// the move's start, for the piece where it is now.
/// </summary>
public sealed record PieceMove(string Name, Func<bool> Changes, Func<SolutionStep[]> Gesture)
{
    /// <summary>A quick tap at <paramref name="at"/>.</summary>
    public static SolutionStep[] Tap(Vector2 at) => [new SolutionStep { At = 0, Tap = at }];

    /// <summary>Press at <paramref name="from"/>, move the finger to <paramref name="to"/> and hold it there for <paramref name="hold"/> seconds.</summary>
    public static SolutionStep[] Drag(Vector2 from, Vector2 to, float hold) =>
    [
        new SolutionStep { At = 0, Down = from },
        new SolutionStep { At = 0.1f, Move = to },
        new SolutionStep { At = 0.1f + hold, Up = to },
    ];

    /// <summary>Press at <paramref name="at"/> and let go after <paramref name="hold"/> seconds.</summary>
    public static SolutionStep[] Hold(Vector2 at, float hold) =>
    [
        new SolutionStep { At = 0, Down = at },
        new SolutionStep { At = hold, Up = at },
    ];

    public override string ToString() => Name;
}
