namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>A side of a grid cell. Counter-clockwise, so adding one turns a side a quarter turn to the left.</summary>
public enum PipeSide
{
    Right = 0,
    Up = 1,
    Left = 2,
    Down = 3,
}

/// <summary>The kinds of piece a pipe layout names (each is also the piece's type and prefab).</summary>
public enum PipeKind
{
    StraightPipe,
    CornerPipe,
    CrossPipe,
    DoubleCornerPipe,
    PipeSource,
    PipeBath,
}

/// <summary>A corner cell of a bath's 2 × 2 footprint.</summary>
public enum BathCorner
{
    TopLeft = 0,
    BottomLeft = 1,
    BottomRight = 2,
    TopRight = 3,
}

/// <summary>
/// Where every kind of piece opens and how its channels join entry to exit. Pure arithmetic on sides and
/// quarter turns: the pieces in play and the level solver in the tests use the same table.
/// </summary>
public static class PipeShapes
{
    public static PipeSide Opposite(this PipeSide side) => (PipeSide)(((int)side + 2) & 3);

    /// <summary>The grid side that a piece's unturned side <paramref name="side"/> faces after <paramref name="turn"/> quarter turns.</summary>
    public static PipeSide Turned(this PipeSide side, int turn) => (PipeSide)(((int)side + Wrap(turn)) & 3);

    /// <summary>A turn count brought into 0..3, a negative one counting clockwise (−1 is 3).</summary>
    public static int Wrap(int turn) => ((turn % 4) + 4) % 4;

    public static (int X, int Y) Step(this PipeSide side) => side switch
    {
        PipeSide.Right => (1, 0),
        PipeSide.Up => (0, 1),
        PipeSide.Left => (-1, 0),
        _ => (0, -1),
    };

    public static (int X, int Y) Neighbour(int x, int y, PipeSide side)
    {
        var (dx, dy) = side.Step();
        return (x + dx, y + dy);
    }

    /// <summary>Whether a pipe can be turned by the player at all (sources and baths stand still).</summary>
    public static bool IsPipe(PipeKind kind) => kind is PipeKind.StraightPipe or PipeKind.CornerPipe or PipeKind.CrossPipe or PipeKind.DoubleCornerPipe;

    /// <summary>Whether a pipe of <paramref name="kind"/> turned <paramref name="turn"/> times opens on grid side <paramref name="side"/>.</summary>
    public static bool PipeOpens(PipeKind kind, int turn, PipeSide side)
    {
        var own = (PipeSide)(((int)side - Wrap(turn) + 4) & 3); // the unturned side now facing there
        return kind switch
        {
            PipeKind.StraightPipe => own is PipeSide.Left or PipeSide.Right,
            PipeKind.CornerPipe => own is PipeSide.Left or PipeSide.Down,
            PipeKind.CrossPipe or PipeKind.DoubleCornerPipe => true,
            PipeKind.PipeSource => own is PipeSide.Down,
            _ => false,
        };
    }

    /// <summary>The side water leaves a pipe by when it comes in at <paramref name="entry"/>; null where no channel starts.</summary>
    public static PipeSide? PipeExit(PipeKind kind, int turn, PipeSide entry)
    {
        if (!PipeOpens(kind, turn, entry)) return null;
        var own = (PipeSide)(((int)entry - Wrap(turn) + 4) & 3);
        PipeSide exit = kind switch
        {
            PipeKind.StraightPipe or PipeKind.CrossPipe => own.Opposite(),
            PipeKind.CornerPipe => own == PipeSide.Left ? PipeSide.Down : PipeSide.Left,
            // Two bends: left with down, right with up.
            PipeKind.DoubleCornerPipe => own switch
            {
                PipeSide.Left => PipeSide.Down,
                PipeSide.Down => PipeSide.Left,
                PipeSide.Right => PipeSide.Up,
                _ => PipeSide.Right,
            },
            _ => own,
        };
        return exit.Turned(turn);
    }

    /// <summary>The side a source's water leaves by.</summary>
    public static PipeSide SourceExit(int turn) => PipeSide.Down.Turned(turn);

    /// <summary>How many distinct positions a pipe has (a straight pipe looks the same after a half turn).</summary>
    public static int DistinctTurns(PipeKind kind) => kind switch
    {
        PipeKind.StraightPipe => 2,
        PipeKind.CrossPipe => 1,
        PipeKind.DoubleCornerPipe => 2,
        PipeKind.CornerPipe => 4,
        _ => 1,
    };

    /// <summary>The grid cell of a bath's footprint corner, the bath's own cell being the top-left one.</summary>
    public static (int X, int Y) BathCell(int x, int y, BathCorner corner) => corner switch
    {
        BathCorner.TopLeft => (x, y),
        BathCorner.BottomLeft => (x, y - 1),
        BathCorner.BottomRight => (x + 1, y - 1),
        _ => (x + 1, y),
    };

    /// <summary>Whether a bath's corner has an outer side <paramref name="side"/> (the bottom-left corner has left and down).</summary>
    public static bool IsOuterSide(BathCorner corner, PipeSide side) => corner switch
    {
        BathCorner.TopLeft => side is PipeSide.Left or PipeSide.Up,
        BathCorner.BottomLeft => side is PipeSide.Left or PipeSide.Down,
        BathCorner.BottomRight => side is PipeSide.Right or PipeSide.Down,
        _ => side is PipeSide.Right or PipeSide.Up,
    };
}

/// <summary>One opening of a bath: a corner of its footprint and the outer side there.</summary>
public readonly record struct BathOpening(BathCorner Corner, PipeSide Side)
{
    /// <summary>Reads "TopLeft Up" (corner, then side); null with <paramref name="error"/> set when it is not one.</summary>
    public static BathOpening? Parse(string text, out string? error)
    {
        error = null;
        var parts = (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !Enum.TryParse<BathCorner>(parts[0], false, out var corner) || !Enum.IsDefined(corner)
            || !Enum.TryParse<PipeSide>(parts[1], false, out var side) || !Enum.IsDefined(side))
        {
            error = $"opening \"{text}\" is not a corner (TopLeft, BottomLeft, BottomRight, TopRight) and a side (Right, Up, Left, Down), as in \"TopLeft Up\"";
            return null;
        }
        if (!PipeShapes.IsOuterSide(corner, side))
        {
            error = $"opening \"{text}\": the {corner} corner of a bath has no outer side {side}";
            return null;
        }
        return new BathOpening(corner, side);
    }

    public override string ToString() => $"{Corner} {Side}";
}
