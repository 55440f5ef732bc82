namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>The rule state of one piece on the grid: where it is, how it is turned, whether it may turn.</summary>
public sealed class PipeState
{
    public PipeState(int index, PipeCell cell, PipeKind kind, BathOpening[] openings)
    {
        Index = index;
        Cell = cell;
        Kind = kind;
        X = cell.X;
        Y = cell.Y;
        StartTurn = PipeShapes.Wrap(cell.Turn);
        Turn = StartTurn;
        Color = cell.Color;
        IsFixed = cell.Fixed || !PipeShapes.IsPipe(kind);
        IsSludge = cell.Sludge;
        Group = cell.Group;
        Openings = openings;
    }

    /// <summary>Its entry in the layout.</summary>
    public int Index { get; }
    public PipeCell Cell { get; }
    public PipeKind Kind { get; }
    /// <summary>Its cell (a bath's top-left one).</summary>
    public int X { get; }
    public int Y { get; }
    public int StartTurn { get; }
    /// <summary>Quarter turns counter-clockwise, 0..3: the position its openings are in now.</summary>
    public int Turn;
    public int Color { get; }
    /// <summary>Never turns: a fixed pipe, a source or a bath.</summary>
    public bool IsFixed { get; }
    public bool IsSludge { get; }
    public int Group { get; }
    public BathOpening[] Openings { get; }
    /// <summary>Held still: by flowing water, or by the tutorial.</summary>
    public bool IsLocked;
    /// <summary>Its turn is still being shown: no water passes it until it has finished.</summary>
    public bool IsTurning;
    /// <summary>A source that has been opened (each opens once).</summary>
    public bool HasFlowed;
    /// <summary>On the road of some source's water as the pipes lie now (what lights up).</summary>
    public bool IsLit;

    public bool IsPipe => PipeShapes.IsPipe(Kind);
    public bool IsSource => Kind == PipeKind.PipeSource;
    public bool IsBath => Kind == PipeKind.PipeBath;

    public override string ToString() => $"{Kind} at ({X}, {Y})";
}

/// <summary>Where a source's water ends up.</summary>
public enum ChainEnd
{
    /// <summary>In a bath.</summary>
    Bath,
    /// <summary>Out of an open side of the last piece (or of the source itself).</summary>
    OpenEnd,
    /// <summary>At a piece that is still turning: nothing may flow yet.</summary>
    Turning,
}

/// <summary>One piece the water passes, with the sides it comes in and goes out by.</summary>
public readonly record struct ChainStep(PipeState Piece, PipeSide Entry, PipeSide Exit);

/// <summary>The road of one source's water through the pipes as they lie now.</summary>
public sealed class PipeChain
{
    public PipeState Source = null!;
    public readonly List<ChainStep> Steps = new();
    public ChainEnd End;
    /// <summary>The bath it reaches (End is Bath).</summary>
    public PipeState? Bath;
    /// <summary>Where the water leaves the pipes (End is OpenEnd): the cell and the open side.</summary>
    public int EndX, EndY;
    public PipeSide EndSide;
    /// <summary>The water passes a clogged pipe and arrives as black ooze.</summary>
    public bool IsSpoiled;

    /// <summary>The water arrives clean in a bath of its own colour.</summary>
    public bool IsGood => End == ChainEnd.Bath && !IsSpoiled && Bath!.Color == Source.Color;
}

/// <summary>
/// The grid of a pipe level and its rules, with no scene behind it: which pieces link, where a source's water
/// runs, which pieces turn on a tap. Two pieces link across a side when both open there; a source or a bath
/// only accepts a pipe that reaches it, so a source set beside a bath never links to it.
/// </summary>
public sealed class PipeNetwork
{
    private readonly PipeState?[,] _grid;
    private readonly List<PipeState> _pieces = new();
    private readonly List<PipeState> _sources = new();
    private readonly List<PipeState> _baths = new();

    public PipeNetwork(PipeLayout layout)
    {
        Layout = layout;
        Width = layout.Width;
        Height = layout.Height;
        _grid = new PipeState?[Width, Height];
        for (int i = 0; i < layout.Cells.Count; i++)
        {
            var piece = new PipeState(i, layout.Cells[i], layout.Kinds[i], layout.Openings[i]);
            _pieces.Add(piece);
            if (piece.IsBath)
            {
                _baths.Add(piece);
                foreach (BathCorner corner in Enum.GetValues<BathCorner>())
                {
                    var (x, y) = PipeShapes.BathCell(piece.X, piece.Y, corner);
                    _grid[x, y] = piece;
                }
            }
            else
            {
                if (piece.IsSource) _sources.Add(piece);
                _grid[piece.X, piece.Y] = piece;
            }
        }
    }

    public PipeLayout Layout { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<PipeState> Pieces => _pieces;
    public IReadOnlyList<PipeState> Sources => _sources;
    public IReadOnlyList<PipeState> Baths => _baths;

    /// <summary>The piece covering a cell; null outside the grid or for an empty cell.</summary>
    public PipeState? At(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height ? _grid[x, y] : null;

    /// <summary>Whether <paramref name="piece"/> opens at cell (<paramref name="x"/>, <paramref name="y"/>) (one of its cells) on <paramref name="side"/>.</summary>
    public static bool Opens(PipeState piece, int x, int y, PipeSide side)
    {
        if (piece.IsBath)
        {
            foreach (var o in piece.Openings)
                if (o.Side == side && PipeShapes.BathCell(piece.X, piece.Y, o.Corner) == (x, y)) return true;
            return false;
        }
        return PipeShapes.PipeOpens(piece.Kind, piece.Turn, side);
    }

    /// <summary>The piece linked to <paramref name="piece"/> across <paramref name="side"/> of its cell (<paramref name="x"/>, <paramref name="y"/>), or null.</summary>
    public PipeState? Linked(PipeState piece, int x, int y, PipeSide side)
    {
        var (nx, ny) = PipeShapes.Neighbour(x, y, side);
        var other = At(nx, ny);
        if (other == null || other == piece) return null;
        // Only pipes reach out: a link needs a pipe on at least one side.
        if (!piece.IsPipe && !other.IsPipe) return null;
        return Opens(piece, x, y, side) && Opens(other, nx, ny, side.Opposite()) ? other : null;
    }

    /// <summary>Follows a source's water from its spout, piece by piece, to a bath, an open end or a turning piece.</summary>
    public PipeChain Trace(PipeState source, PipeChain? into = null)
    {
        var chain = into ?? new PipeChain();
        chain.Source = source;
        chain.Steps.Clear();
        chain.Bath = null;
        chain.IsSpoiled = false;
        var current = source;
        int x = source.X, y = source.Y;
        var exit = PipeShapes.SourceExit(source.Turn);
        // Every channel joins two sides and links pair up, so the road cannot circle; the bound is a safeguard.
        for (int guard = 0; guard <= 2 * _pieces.Count + 2; guard++)
        {
            var next = Linked(current, x, y, exit);
            if (next == null || next.IsSource) return OpenEnd(chain, x, y, exit);
            (x, y) = PipeShapes.Neighbour(x, y, exit);
            if (next.IsTurning) { chain.End = ChainEnd.Turning; return chain; }
            if (next.IsBath) { chain.End = ChainEnd.Bath; chain.Bath = next; return chain; }
            var entry = exit.Opposite();
            exit = PipeShapes.PipeExit(next.Kind, next.Turn, entry)!.Value;
            chain.Steps.Add(new ChainStep(next, entry, exit));
            chain.IsSpoiled |= next.IsSludge;
            current = next;
        }
        return OpenEnd(chain, x, y, exit);
    }

    private static PipeChain OpenEnd(PipeChain chain, int x, int y, PipeSide side)
    {
        chain.End = ChainEnd.OpenEnd;
        chain.EndX = x;
        chain.EndY = y;
        chain.EndSide = side;
        return chain;
    }

    /// <summary>The pieces a tap on <paramref name="piece"/> turns (its gear group turns with it), or null when the tap is refused:
    /// a fixed, locked or turning piece, or one of its group that is.</summary>
    public List<PipeState>? TurnSet(PipeState piece)
    {
        if (!piece.IsPipe || piece.IsFixed) return null;
        var set = new List<PipeState>();
        if (piece.Group > 0)
        {
            foreach (var p in _pieces)
                if (p.Group == piece.Group && p.IsPipe && !p.IsFixed) set.Add(p);
        }
        else set.Add(piece);
        foreach (var p in set)
            if (p.IsLocked || p.IsTurning) return null;
        return set;
    }

    /// <summary>Turns a tapped piece (and its group) a quarter turn counter-clockwise; the pieces turned, or null when refused.</summary>
    public List<PipeState>? Tap(PipeState piece)
    {
        var set = TurnSet(piece);
        if (set == null) return null;
        foreach (var p in set) p.Turn = (p.Turn + 1) & 3;
        return set;
    }

    /// <summary>Marks every piece on some unopened source's road as lit (what the player sees connected).</summary>
    public void Light(PipeChain scratch)
    {
        foreach (var p in _pieces) p.IsLit = false;
        foreach (var s in _sources)
        {
            Trace(s, scratch);
            foreach (var step in scratch.Steps) step.Piece.IsLit = true;
            if (scratch.Steps.Count > 0 || scratch.End == ChainEnd.Bath) s.IsLit = true;
            if (scratch.End == ChainEnd.Bath) scratch.Bath!.IsLit = true;
        }
    }

    /// <summary>Locks every piece on the chain (the bath too): water is on its way.</summary>
    public static void Lock(PipeChain chain)
    {
        foreach (var step in chain.Steps) step.Piece.IsLocked = true;
        if (chain.Bath != null) chain.Bath.IsLocked = true;
    }

    /// <summary>Puts every piece back as the layout starts it.</summary>
    public void Reset()
    {
        foreach (var p in _pieces)
        {
            p.Turn = p.StartTurn;
            p.IsLocked = p.IsTurning = p.HasFlowed = p.IsLit = false;
        }
    }
}
