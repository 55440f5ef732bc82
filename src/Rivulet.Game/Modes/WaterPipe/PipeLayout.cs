using Rivulet.Engine.Content;

namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>One placed piece of a pipe layout, as a level file writes it.</summary>
public sealed class PipeCell
{
    /// <summary>The kind of piece, by its type name: "StraightPipe", "CornerPipe", "CrossPipe", "DoubleCornerPipe", "PipeSource", "PipeBath".</summary>
    public string Piece = "";
    /// <summary>The cell, x to the right and y upward from the bottom-left cell (0, 0). A bath names its top-left cell.</summary>
    public int X, Y;
    /// <summary>Starting position in quarter turns counter-clockwise (−1 is one turn clockwise).</summary>
    public int Turn;
    /// <summary>Index into the mode's colour table: a source's water, a bath's wanted water.</summary>
    public int Color;
    /// <summary>A fixed piece never turns.</summary>
    public bool Fixed;
    /// <summary>A clogged pipe: water through it comes out as black ooze.</summary>
    public bool Sludge;
    /// <summary>Pieces with the same group number (above 0) are geared together: a tap turns them all.</summary>
    public int Group;
    /// <summary>A bath's openings: a corner of its 2 × 2 footprint and the outer side, as in "TopLeft Up".</summary>
    public string[] Openings = [];

    public override string ToString() => $"{Piece} at ({X}, {Y})";
}

/// <summary>A checked layout: the grid size and its pieces, each with its kind and (for baths) openings read.</summary>
public sealed class PipeLayout
{
    /// <summary>The largest grid a level may ask for (the camera keeps every cell tappable up to it).</summary>
    public const int MaxSide = 9;

    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<PipeCell> Cells { get; }
    public IReadOnlyList<PipeKind> Kinds { get; }
    public IReadOnlyList<BathOpening[]> Openings { get; }

    private PipeLayout(int width, int height, List<PipeCell> cells, List<PipeKind> kinds, List<BathOpening[]> openings)
    {
        Width = width; Height = height; Cells = cells; Kinds = kinds; Openings = openings;
    }

    /// <summary>Checks a layout and reads it; on a fault, <paramref name="error"/> names the cell and what is wrong with it,
    /// and <paramref name="index"/> the entry (−1 for the layout as a whole, −2 for the grid's size).</summary>
    public static PipeLayout? Read(int width, int height, IReadOnlyList<PipeCell>? cells, out string? error, out int index)
    {
        index = -2;
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
        {
            error = $"the grid is {width} × {height}: each side must be 1 to {MaxSide} cells";
            return null;
        }
        index = -1;
        if (cells == null || cells.Count == 0)
        {
            error = "the layout has no cells";
            return null;
        }
        var taken = new PipeCell?[width, height];
        var kinds = new List<PipeKind>();
        var openings = new List<BathOpening[]>();
        for (index = 0; index < cells.Count; index++)
        {
            var c = cells[index];
            string at = $"cell ({c.X}, {c.Y})";
            if (!Enum.TryParse<PipeKind>(c.Piece, false, out var kind) || !Enum.IsDefined(kind) || int.TryParse(c.Piece, out _))
            {
                error = $"{at}: unknown piece \"{c.Piece}\"; a piece is one of {string.Join(", ", Enum.GetNames<PipeKind>())}";
                return null;
            }
            var footprint = kind == PipeKind.PipeBath
                ? new[] { (c.X, c.Y), (c.X + 1, c.Y), (c.X, c.Y - 1), (c.X + 1, c.Y - 1) }
                : new[] { (c.X, c.Y) };
            foreach (var (x, y) in footprint)
            {
                if (x < 0 || y < 0 || x >= width || y >= height)
                {
                    error = $"{at}: {(kind == PipeKind.PipeBath ? $"the bath's 2 × 2 footprint reaches ({x}, {y}), " : "")}outside the {width} × {height} grid";
                    return null;
                }
                if (taken[x, y] is { } other)
                {
                    error = $"{at}: ({x}, {y}) is already taken by the {other}";
                    return null;
                }
                taken[x, y] = c;
            }
            var open = new List<BathOpening>();
            if (kind == PipeKind.PipeBath)
            {
                if (c.Openings.Length == 0) { error = $"{at}: a bath needs at least one opening, as in \"TopLeft Up\""; return null; }
                foreach (var text in c.Openings)
                {
                    if (BathOpening.Parse(text, out var why) is not { } o) { error = $"{at}: {why}"; return null; }
                    open.Add(o);
                }
            }
            else if (c.Openings.Length > 0)
            {
                error = $"{at}: only a bath has openings; a {kind} opens by its shape and turn";
                return null;
            }
            if (c.Color < 0) { error = $"{at}: colour {c.Color} is not an index of the colour table"; return null; }
            if (c.Group < 0) { error = $"{at}: group {c.Group} must be 0 (none) or above"; return null; }
            kinds.Add(kind);
            openings.Add(open.ToArray());
        }
        // A source must have somewhere to pour: a cell of the grid with a piece in it.
        for (index = 0; index < cells.Count; index++)
        {
            if (kinds[index] != PipeKind.PipeSource) continue;
            var c = cells[index];
            var exit = PipeShapes.SourceExit(c.Turn);
            var (nx, ny) = PipeShapes.Neighbour(c.X, c.Y, exit);
            if (nx < 0 || ny < 0 || nx >= width || ny >= height || taken[nx, ny] == null)
            {
                error = $"cell ({c.X}, {c.Y}): the source pours {exit.ToString().ToLowerInvariant()} into {(nx < 0 || ny < 0 || nx >= width || ny >= height ? "the edge of the grid" : $"the empty cell ({nx}, {ny})")}: it has no exit";
                return null;
            }
        }
        if (!kinds.Contains(PipeKind.PipeSource)) { index = -1; error = "the layout has no PipeSource"; return null; }
        if (!kinds.Contains(PipeKind.PipeBath)) { index = -1; error = "the layout has no PipeBath"; return null; }
        index = -1;
        error = null;
        return new PipeLayout(width, height, cells.ToList(), kinds, openings);
    }

    /// <summary>The same check, as a load error of <paramref name="file"/> naming the level object and the entry.</summary>
    public static ContentError? Check(string file, string objectName, int width, int height, IReadOnlyList<PipeCell>? cells, out PipeLayout? layout)
    {
        layout = Read(width, height, cells, out var error, out int index);
        if (layout != null) return null;
        return new ContentError(file, objectName, index >= 0 ? $"PipeLevel.Cells[{index}]" : index == -2 ? "PipeLevel.Width" : "PipeLevel.Cells", error!);
    }
}
