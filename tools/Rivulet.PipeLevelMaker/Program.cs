/*
 * Generates WaterPipe levels and writes a level file and a solution file for each plan that
 * succeeds. For every plan in LevelPlans.All, Maker.Make tries seeded layouts from TryLayout until
 * one passes the solver and ShowsIdea; Writer then turns the cells and the win into JSON. The
 * order of the cell list ties these steps together: the solution's taps and sources are indices
 * into it, so it must not be reordered between solving and writing.
 */
using System.Globalization;
using System.Text;
using Rivulet.Game.Modes.WaterPipe;

// Lays out WaterPipe levels from a short description each: baths and sources placed at random, a road dug
// from every source to its bath (crossing earlier roads through crosses or double bends where asked), the rest
// filled with pipes, everything turned at random. A candidate is kept only when the solver finds a win, the
// start position does not win, and the win takes enough taps; then its level and solution files are written.
// The level files are the game's content from then on: edit them by hand freely, the tests judge them.

var outDir = args.Length > 0 ? args[0] : "content/WaterPipe";
// The second argument picks one level by number; without it, or with 0, every plan is made. Text
// that is not a number throws.
int only = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
foreach (var plan in LevelPlans.All)
{
    if (only != 0 && plan.Number != only) continue;
    var made = Maker.Make(plan);
    // A plan without a result writes nothing, so its existing files stay as they are, and the loop
    // goes on to the next one.
    if (made == null) { Console.Error.WriteLine($"level {plan.Number}: no candidate passed"); continue; }
    var (cells, solution, tries) = made.Value;
    // Overwrites a level of the same number, including edits made by hand. The Levels and
    // Solutions directories must already exist, because WriteAllText does not create them.
    File.WriteAllText(Path.Combine(outDir, "Levels", $"Level ({plan.Number}).json"), Writer.Level(plan, cells));
    File.WriteAllText(Path.Combine(outDir, "Solutions", $"Level ({plan.Number}).json"), Writer.Solution(plan, cells, solution));
    Console.WriteLine($"level {plan.Number}: {plan.W}x{plan.H}, {cells.Count} pieces, {solution.TapCount} taps, {solution.Sources.Count} sources (seed try {tries})");
}

/// <summary>
/// Colors is the number of baths and of sources with a road of their own. Crosses, DoubleBends,
/// Sludge and Gears must be met in full or the layout is dropped, while Fixed, Decoys and
/// BathOpenings are upper limits. MinRoad counts the cells between source and bath.
/// </summary>
sealed record LevelPlan(int Number, int W, int H, int Colors, string Idea, int MinTaps = 4, int Crosses = 0, int DoubleBends = 0,
    int Fixed = 0, int Sludge = 0, int Gears = 0, int Decoys = 0, bool FillCrosses = false, int MinRoad = 3, int BathOpenings = 1, string Introduces = "");

static class LevelPlans
{
    /// <summary>
    /// Number also feeds the random seed, so renumbering a plan gives it another layout. Idea is
    /// written as a one-line comment in the level file and must hold no line break.
    /// </summary>
    public static readonly LevelPlan[] All =
    [
        new(2, 3, 3, 1, "Two bends and the tap: the smallest grid.", MinTaps: 2, MinRoad: 2),
        new(3, 4, 4, 1, "A longer road with a spare bend to ignore.", MinTaps: 4),
        new(4, 4, 4, 1, "Brass pipes never turn: build the road around them.", MinTaps: 4, Fixed: 2),
        new(5, 4, 5, 2, "Two colours, two baths: each tap must find its own bath.", MinTaps: 5),
        new(6, 5, 5, 1, "Crosses in the way: water keeps its direction through them.", MinTaps: 5, FillCrosses: true, MinRoad: 5, Introduces: "CrossPipe"),
        new(7, 5, 5, 2, "Two roads must cross in one cross pipe.", MinTaps: 5, Crosses: 1),
        new(8, 5, 5, 1, "A clogged pipe turns water to ooze: route around the hazard stripes.", MinTaps: 5, Sludge: 2, MinRoad: 4),
        new(9, 5, 6, 2, "A second tap of the same colour leads nowhere: open the right one.", MinTaps: 6, Decoys: 1),
        new(10, 6, 6, 1, "Geared pipes: turning one turns its partner too.", MinTaps: 6, Gears: 1, MinRoad: 6),
        new(11, 6, 6, 2, "Crossing roads between brass pipes.", MinTaps: 7, Crosses: 1, Fixed: 2),
        new(12, 6, 6, 3, "Three colours, three baths.", MinTaps: 7),
        new(13, 6, 7, 2, "Cross and ooze: the short way is clogged.", MinTaps: 7, Crosses: 1, Sludge: 2),
        new(14, 7, 7, 2, "Two gear pairs tie the roads together.", MinTaps: 8, Gears: 2),
        new(15, 7, 7, 3, "Three long roads across a big grid.", MinTaps: 9, MinRoad: 5),
        new(16, 7, 7, 2, "Double bends carry both roads at once.", MinTaps: 8, DoubleBends: 1, FillCrosses: true, Introduces: "DoubleCornerPipe"),
        new(17, 7, 7, 3, "Three colours, a cross and clogged pipes.", MinTaps: 9, Crosses: 1, Sludge: 2),
        new(18, 7, 7, 2, "Gears, brass and a false tap.", MinTaps: 9, Gears: 1, Fixed: 2, Decoys: 1),
        new(19, 7, 7, 3, "Baths with two mouths, crossing roads, ooze.", MinTaps: 10, Crosses: 1, Sludge: 2, BathOpenings: 2),
        new(20, 7, 7, 3, "Everything at once: gears, crosses, brass and ooze.", MinTaps: 10, Crosses: 1, Gears: 1, Fixed: 1, Sludge: 1),
        new(21, 7, 7, 3, "The finale: two crossings and a double bend.", MinTaps: 11, Crosses: 2, DoubleBends: 1, Sludge: 1, Decoys: 1),
    ];
}

static class Maker
{
    /// <summary>
    /// The shuffles start from this order, so changing it changes the levels that a given seed
    /// produces.
    /// </summary>
    static readonly PipeSide[] Sides = [PipeSide.Right, PipeSide.Up, PipeSide.Left, PipeSide.Down];

    /// <summary>
    /// Returns the cells, the win and the attempt that gave them, or null when none of the 20000
    /// attempts passes.
    /// </summary>
    public static (List<PipeCell>, PipeSolution, int)? Make(LevelPlan plan)
    {
        for (int attempt = 0; attempt < 20000; attempt++)
        {
            // A seed for every attempt makes a run repeatable: plan 2 starts at 15838 and goes up
            // by one. One more or one fewer draw in TryLayout shifts what follows it and so gives
            // other levels.
            var rng = new Random(plan.Number * 7919 + attempt);
            var cells = TryLayout(plan, rng);
            if (cells == null) continue;
            var layout = PipeLayout.Read(plan.W, plan.H, cells, out _, out _);
            if (layout == null) continue;
            var solver = new PipeSolver(layout);
            if (solver.StartWins()) continue;
            var solution = solver.Solve();
            // The dug road is not assumed to be the win: the solver may find a shorter one through
            // the fillers, and that one has to reach MinTaps.
            if (solution == null || solution.TapCount < plan.MinTaps) continue;
            if (!ShowsIdea(plan, layout, solution)) continue;
            return (cells, solution, attempt);
        }
        return null;
    }

    // The win must use what the level is about: a crossing carrying two roads, a gear group turned.
    static bool ShowsIdea(LevelPlan plan, PipeLayout layout, PipeSolution solution)
    {
        // Sets the pieces as the solution leaves them, then follows the water from each opened
        // source.
        var net = new PipeNetwork(layout);
        // Four quarter turns bring a piece back, so the mask keeps the turn in 0 to 3: start turn
        // 3 and two taps give 5, which becomes 1.
        foreach (var p in net.Pieces) p.Turn = (p.StartTurn + solution.Taps[p.Index]) & 3;
        // Gear partners turn with the tapped member.
        foreach (var p in net.Pieces)
            if (p.Group > 0)
            {
                // A tap on any member turns the whole group, so the members' taps are added up and
                // replace the turn set above: partners tapped once and twice both turn three
                // times.
                int taps = net.Pieces.Where(q => q.Group == p.Group).Sum(q => solution.Taps[q.Index]);
                p.Turn = (p.StartTurn + taps) & 3;
            }
        // Counts how often water passes each piece, over all opened sources; 2 on a cross means
        // that both of its ways are used.
        var uses = new Dictionary<PipeState, int>();
        foreach (var i in solution.Sources)
        {
            var chain = net.Trace(net.Pieces[i]);
            if (!chain.IsGood) return false;
            foreach (var step in chain.Steps) uses[step.Piece] = uses.GetValueOrDefault(step.Piece) + 1;
        }
        int crossings = uses.Count(u => u.Key.Kind == PipeKind.CrossPipe && u.Value > 1);
        int doubles = uses.Count(u => u.Key.Kind == PipeKind.DoubleCornerPipe && u.Value > 1);
        if (crossings < plan.Crosses || doubles < plan.DoubleBends) return false;
        // A gear pair left untouched by the win would be decoration, so at least one grouped piece
        // must be tapped.
        if (plan.Gears > 0 && !net.Pieces.Any(p => p.Group > 0 && solution.Taps[p.Index] > 0)) return false;
        return true;
    }

    // What the road of one source uses in a cell: the two sides.
    sealed class Grid(int w, int h)
    {
        /// <summary>
        /// Holds baths and sources while roads are dug; road pieces are entered after that, once it
        /// is known which roads share a cell.
        /// </summary>
        public readonly PipeCell?[,] Piece = new PipeCell?[w, h];
        public readonly List<(PipeSide A, PipeSide B)>[,] Roads = Init(w, h);
        /// <summary>
        /// Taken with no entry in Roads means a bath or source, which blocks a road. Taken with one
        /// entry means an earlier road, which may still be crossed.
        /// </summary>
        public readonly bool[,] Taken = new bool[w, h];
        static List<(PipeSide, PipeSide)>[,] Init(int w, int h)
        {
            // A new array holds nulls, so every cell needs its own list before roads are added.
            var g = new List<(PipeSide, PipeSide)>[w, h];
            for (int x = 0; x < w; x++) for (int y = 0; y < h; y++) g[x, y] = new();
            return g;
        }
        public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < w && y < h;
    }

    /// <summary>
    /// Builds one candidate, or returns null as soon as a demand of the plan cannot be met. The
    /// order matters: roads need the baths' mouths, decoys and fillers take what the roads leave,
    /// and brass, ooze and gears are chosen among pieces already laid.
    /// </summary>
    static List<PipeCell>? TryLayout(LevelPlan plan, Random rng)
    {
        var g = new Grid(plan.W, plan.H);
        var cells = new List<PipeCell>();
        int baths = plan.Colors;
        var bathCells = new List<(PipeCell Bath, List<(int X, int Y, PipeSide Side)> Mouths)>();
        for (int b = 0; b < baths; b++)
        {
            PipeCell? placed = null;
            for (int t = 0; t < 60 && placed == null; t++)
            {
                // A bath covers columns x and x+1 and rows y and y-1, and Next leaves out its
                // upper bound, so these ranges keep all four cells on the grid.
                int x = rng.Next(0, plan.W - 1), y = rng.Next(1, plan.H);
                if (g.Taken[x, y] || g.Taken[x + 1, y] || g.Taken[x, y - 1] || g.Taken[x + 1, y - 1]) continue;
                var mouths = new List<(BathCorner, PipeSide)>();
                foreach (BathCorner corner in Enum.GetValues<BathCorner>())
                    foreach (var side in Sides)
                    {
                        if (!PipeShapes.IsOuterSide(corner, side)) continue;
                        var (cx, cy) = PipeShapes.BathCell(x, y, corner);
                        var (nx, ny) = PipeShapes.Neighbour(cx, cy, side);
                        // A mouth is possible where the cell in front of it is on the grid, free,
                        // and not part of this same bath.
                        if (g.Inside(nx, ny) && !g.Taken[nx, ny] && !InBath(nx, ny, x, y)) mouths.Add((corner, side));
                    }
                if (mouths.Count == 0) continue;
                // Shuffling and then taking picks random mouths; a bath in a tight spot may get
                // fewer than the plan allows.
                var chosen = mouths.OrderBy(_ => rng.Next()).Take(Math.Min(plan.BathOpenings, mouths.Count)).ToList();
                // The bath's index serves as its colour, and the source routed to it gets the same
                // one.
                placed = new PipeCell { Piece = "PipeBath", X = x, Y = y, Color = b, Openings = chosen.Select(m => $"{m.Item1} {m.Item2}").ToArray() };
                foreach (BathCorner corner in Enum.GetValues<BathCorner>())
                {
                    var (cx, cy) = PipeShapes.BathCell(x, y, corner);
                    g.Taken[cx, cy] = true;
                    g.Piece[cx, cy] = placed;
                }
                // Kept from the road's point of view: the cell outside the bath, and the side of
                // that cell through which the road must leave.
                var list = chosen.Select(m =>
                {
                    var (cx, cy) = PipeShapes.BathCell(x, y, m.Item1);
                    var (nx, ny) = PipeShapes.Neighbour(cx, cy, m.Item2);
                    return (nx, ny, m.Item2.Opposite());
                }).ToList();
                bathCells.Add((placed, list));
            }
            if (placed == null) return null;
            cells.Add(placed);
        }

        // Sources, then each road, in turn.
        int crossesLeft = plan.Crosses, doubleLeft = plan.DoubleBends;
        var roads = new List<List<(int X, int Y)>>();
        for (int b = 0; b < baths; b++)
        {
            bool routed = false;
            for (int t = 0; t < 40 && !routed; t++)
            {
                int sx = rng.Next(plan.W), sy = rng.Next(plan.H);
                if (g.Taken[sx, sy]) continue;
                int turn = rng.Next(4);
                var exit = PipeShapes.SourceExit(turn);
                var (fx, fy) = PipeShapes.Neighbour(sx, sy, exit);
                // A cell of an earlier road is taken but has no Piece yet, so a source may pour
                // straight into one; Route then decides whether a crossing is allowed there.
                if (!g.Inside(fx, fy) || g.Taken[fx, fy] && g.Piece[fx, fy] != null) continue;
                var mouth = bathCells[b].Mouths[rng.Next(bathCells[b].Mouths.Count)];
                // Reserved before the search and given back if no road is found, so a failed try
                // leaves the grid unchanged.
                g.Taken[sx, sy] = true;
                var path = Route(g, plan, rng, (fx, fy), exit.Opposite(), mouth, ref crossesLeft, ref doubleLeft, (sx, sy));
                if (path == null) { g.Taken[sx, sy] = false; continue; }
                var source = new PipeCell { Piece = "PipeSource", X = sx, Y = sy, Turn = turn, Color = b };
                g.Piece[sx, sy] = source;
                cells.Add(source);
                roads.Add(path);
                routed = true;
            }
            if (!routed) return null;
        }
        // The allowance must be used up exactly: a plan with one cross is dropped when its roads
        // never met.
        if (crossesLeft > 0 || doubleLeft > 0) return null;

        // Decoy sources: the same colour as some bath, set where their water has nowhere good to go.
        for (int d = 0; d < plan.Decoys; d++)
        {
            bool done = false;
            for (int t = 0; t < 60 && !done; t++)
            {
                int sx = rng.Next(plan.W), sy = rng.Next(plan.H);
                if (g.Taken[sx, sy]) continue;
                int turn = rng.Next(4);
                var (fx, fy) = PipeShapes.Neighbour(sx, sy, PipeShapes.SourceExit(turn));
                // Road cells still have a null Piece here, so a decoy may face the side of a road;
                // just sources and baths are ruled out.
                if (!g.Inside(fx, fy) || g.Piece[fx, fy] is { Piece: "PipeSource" or "PipeBath" }) continue;
                g.Taken[sx, sy] = true;
                var source = new PipeCell { Piece = "PipeSource", X = sx, Y = sy, Turn = turn, Color = rng.Next(plan.Colors) };
                g.Piece[sx, sy] = source;
                cells.Add(source);
                done = true;
            }
        }

        // The pieces of the roads.
        var roadPieces = new List<PipeCell>();
        // Pieces are added column by column, and this order sets their indices for the solver and
        // the solution file.
        for (int x = 0; x < plan.W; x++)
            for (int y = 0; y < plan.H; y++)
            {
                var uses = g.Roads[x, y];
                if (uses.Count == 0) continue;
                // The piece comes back already turned to carry its roads, which the brass step
                // below relies on.
                var piece = PieceFor(uses, rng);
                if (piece == null) return null;
                piece.X = x; piece.Y = y;
                g.Piece[x, y] = piece;
                g.Taken[x, y] = true;
                cells.Add(piece);
                roadPieces.Add(piece);
            }
        // Filling: the other cells get pipes (some left empty on bigger grids for air).
        var fillers = new List<PipeCell>();
        for (int x = 0; x < plan.W; x++)
            for (int y = 0; y < plan.H; y++)
            {
                if (g.Taken[x, y]) continue;
                // Grids of 36 cells or more leave about 8% of the free cells empty; a 5 by 6 grid
                // has 30 and is filled completely.
                if (plan.W * plan.H >= 36 && rng.NextDouble() < 0.08) continue;
                double r = rng.NextDouble();
                // 45% bends and 35% straights; the last 20% is split evenly between crosses and
                // double bends when the plan has them, and otherwise goes to bends, making 65%.
                string kind = r < 0.45 ? "CornerPipe" : r < 0.8 ? "StraightPipe" : plan.FillCrosses || plan.DoubleBends > 0 ? (r < 0.9 ? "CrossPipe" : "DoubleCornerPipe") : "CornerPipe";
                var piece = new PipeCell { Piece = kind, X = x, Y = y, Turn = rng.Next(4) };
                g.Taken[x, y] = true;
                cells.Add(piece);
                fillers.Add(piece);
            }
        // A source must pour into a piece (a cell left empty would make it a dead tap).
        foreach (var s in cells.Where(c => c.Piece == "PipeSource").ToList())
        {
            var (fx, fy) = PipeShapes.Neighbour(s.X, s.Y, PipeShapes.SourceExit(s.Turn));
            if (!g.Inside(fx, fy) || !g.Taken[fx, fy]) return null;
        }

        // Brass: some road pieces fixed in their right position (a hint that also blocks turning).
        foreach (var p in roadPieces.Where(p => p.Piece is "StraightPipe" or "CornerPipe").OrderBy(_ => rng.Next()).Take(plan.Fixed)) p.Fixed = true;
        // Scramble what may turn.
        foreach (var p in roadPieces.Where(p => !p.Fixed)) p.Turn = rng.Next(4);
        // Ooze: clogged fillers next to the roads, where they tempt.
        var nearRoad = fillers.Where(f => f.Piece is "StraightPipe" or "CornerPipe" && Sides.Any(s => { var (nx, ny) = PipeShapes.Neighbour(f.X, f.Y, s); return g.Inside(nx, ny) && g.Roads[nx, ny].Count > 0; })).OrderBy(_ => rng.Next()).ToList();
        // Ooze goes on fillers alone, so the dug roads stay unclogged; too few fillers beside a
        // road drops the layout.
        if (nearRoad.Count < plan.Sludge) return null;
        foreach (var f in nearRoad.Take(plan.Sludge)) f.Sludge = true;
        // Gears: a road piece paired with another turnable piece.
        var turnable = cells.Where(c => c.Piece is "StraightPipe" or "CornerPipe" && !c.Fixed && !c.Sludge).OrderBy(_ => rng.Next()).ToList();
        int group = 1;
        for (int k = 0; k < plan.Gears; k++)
        {
            // Group 0 means unpaired. One partner must lie on a road, the other may be any
            // unpaired piece. Tying their turns together can spoil the dug road, which the solver
            // finds out in Make.
            var a = turnable.FirstOrDefault(c => c.Group == 0 && roadPieces.Contains(c));
            var b = turnable.FirstOrDefault(c => c.Group == 0 && c != a);
            if (a == null || b == null) return null;
            a.Group = b.Group = group++;
        }
        return cells;
    }

    /// <summary>
    /// For a bath at (2, 3) these are the cells (2, 3), (3, 3), (2, 2) and (3, 2).
    /// </summary>
    static bool InBath(int x, int y, int bx, int by) => (x == bx || x == bx + 1) && (y == by || y == by - 1);

    /// <summary>
    /// Finds the piece and turn that join the given sides, for one road or two in a cell; null when
    /// no piece fits.
    /// </summary>
    static PipeCell? PieceFor(List<(PipeSide A, PipeSide B)> uses, Random rng)
    {
        if (uses.Count == 1)
        {
            var (a, b) = uses[0];
            // Opposite sides make a straight pipe: turn 1 for up and down, turn 0 for left and
            // right.
            if (a == b.Opposite()) return new PipeCell { Piece = "StraightPipe", Turn = a is PipeSide.Up or PipeSide.Down ? 1 : 0 };
            // The corner's turn that opens on a and b.
            for (int t = 0; t < 4; t++)
                if (PipeShapes.PipeOpens(PipeKind.CornerPipe, t, a) && PipeShapes.PipeOpens(PipeKind.CornerPipe, t, b)) return new PipeCell { Piece = "CornerPipe", Turn = t };
            return null;
        }
        if (uses.Count == 2)
        {
            // Two straight roads make a cross and two bends a double bend; a straight with a bend
            // has no piece, and Fits keeps such a pair from being laid.
            bool straight0 = uses[0].A == uses[0].B.Opposite(), straight1 = uses[1].A == uses[1].B.Opposite();
            if (straight0 && straight1) return new PipeCell { Piece = "CrossPipe" };
            if (!straight0 && !straight1)
                for (int t = 0; t < 2; t++)
                {
                    // A double bend fits when water entering at each road's A side comes out at
                    // that road's own B side.
                    var e = PipeShapes.PipeExit(PipeKind.DoubleCornerPipe, t, uses[0].A);
                    var f = PipeShapes.PipeExit(PipeKind.DoubleCornerPipe, t, uses[1].A);
                    if (e == uses[0].B && f == uses[1].B) return new PipeCell { Piece = "DoubleCornerPipe", Turn = t };
                }
        }
        return null;
    }

    // A random road from the first cell (entered at `entry`) to the cell in front of the bath's mouth, leaving it through the mouth side.
    static List<(int X, int Y)>? Route(Grid g, LevelPlan plan, Random rng, (int X, int Y) first, PipeSide entry, (int X, int Y, PipeSide Side) mouth,
        ref int crossesLeft, ref int doubleLeft, (int X, int Y) source)
    {
        var path = new List<(int X, int Y, PipeSide In, PipeSide Out)>();
        // The cells of the road being tried, so that it cannot run through itself.
        var visiting = new HashSet<(int, int)>();
        // Counts calls of Dfs for this road. Once it is spent every further call fails, the search
        // unwinds, and the caller tries another source position.
        int budget = 4000;
        // Worked on as copies because a local function cannot capture ref parameters; it also
        // leaves the caller's counts untouched when no road is found.
        int cl = crossesLeft, dl = doubleLeft;
        int maxLen = plan.W * plan.H;
        bool Dfs(int x, int y, PipeSide inSide)
        {
            if (--budget < 0) return false;
            if (!g.Inside(x, y) || visiting.Contains((x, y)) || (x, y) == source) return false;
            var here = g.Roads[x, y];
            bool occupied = g.Taken[x, y] && here.Count == 0;
            if (occupied || here.Count > 1) return false;
            visiting.Add((x, y));
            // Shuffled anew in each cell, which is what makes the road wander; going back through
            // the side it came in by is left out.
            var outs = Sides.Where(s => s != inSide).OrderBy(_ => rng.Next()).ToList();
            // At the mouth's cell: the road must leave toward the bath once it is long enough.
            if ((x, y) == (mouth.X, mouth.Y))
            {
                // The count includes this cell: with MinRoad 3 a road arriving after one earlier
                // cell is refused. The dry call just asks, and the next one charges the crossing.
                if (path.Count + 1 >= plan.MinRoad && mouth.Side != inSide && Fits(here, inSide, mouth.Side, ref cl, ref dl, dry: true))
                {
                    Fits(here, inSide, mouth.Side, ref cl, ref dl, dry: false);
                    path.Add((x, y, inSide, mouth.Side));
                    return true;
                }
                // Reaching the mouth too early is a dead end, since roads do not pass through this
                // cell to come back later; it is released for another approach.
                visiting.Remove((x, y));
                return false;
            }
            if (path.Count > maxLen) { visiting.Remove((x, y)); return false; }
            foreach (var o in outs)
            {
                // Kept so that a direction that leads nowhere can give back the crossing it was
                // charged for.
                int c0 = cl, d0 = dl;
                if (!Fits(here, inSide, o, ref cl, ref dl, dry: true)) continue;
                var (nx, ny) = PipeShapes.Neighbour(x, y, o);
                if (!g.Inside(nx, ny)) continue;
                Fits(here, inSide, o, ref cl, ref dl, dry: false);
                path.Add((x, y, inSide, o));
                if (Dfs(nx, ny, o.Opposite())) return true;
                // Undoes the step in full, path and allowance, before the next side is tried.
                path.RemoveAt(path.Count - 1);
                cl = c0; dl = d0;
            }
            visiting.Remove((x, y));
            return false;
        }
        if (!Dfs(first.X, first.Y, entry)) return null;
        // The grid is changed after the whole road is found, so a failed search has nothing to
        // clean up.
        foreach (var (x, y, i, o) in path) { g.Roads[x, y].Add((i, o)); g.Taken[x, y] = true; }
        crossesLeft = cl; doubleLeft = dl;
        return path.Select(p => (p.X, p.Y)).ToList();
    }

    // Whether a road may use sides a and b of a cell already holding `here` (a crossing counts against the allowance).
    static bool Fits(List<(PipeSide A, PipeSide B)> here, PipeSide a, PipeSide b, ref int crosses, ref int doubles, bool dry)
    {
        if (here.Count == 0) return true;
        // One entry is enough to look at, because Dfs turns away cells that already hold two
        // roads.
        var (c, d) = here[0];
        // Two roads cannot share a side of a cell.
        if (a == c || a == d || b == c || b == d) return false;
        bool straight = a == b.Opposite(), other = c == d.Opposite();
        // With left and right in use, a new road going up and down fits while a cross remains; the
        // count drops on the real call, not on the dry one.
        if (straight && other && crosses > 0) { if (!dry) crosses--; return true; }
        if (!straight && !other && doubles > 0) { if (!dry) doubles--; return true; }
        return false;
    }
}

static class Writer
{
    /// <summary>
    /// Distance between neighbouring cell centres in the tap positions that Step writes.
    /// </summary>
    const float CellSize = 1.5f;

    /// <summary>
    /// Builds the JSON by hand, with the idea as a comment line, so whatever reads it must accept
    /// comments. Texts are inserted without escaping, so Introduces must hold no quotes or
    /// backslashes.
    /// </summary>
    public static string Level(LevelPlan plan, List<PipeCell> cells)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  // ").Append(plan.Idea).Append('\n');
        sb.Append("  \"objects\": [\n    { \"name\": \"Map\", \"prefab\": \"PipeLevel\", \"fields\": { \"PipeLevel\": {\n");
        sb.Append(Inv($"      \"Width\": {plan.W}, \"Height\": {plan.H},"));
        if (plan.Introduces.Length > 0) sb.Append($" \"Introduces\": \"{plan.Introduces}\",");
        sb.Append('\n');
        sb.Append("      \"Cells\": [\n");
        // Sorts a copy for reading: sources, baths, then the rest by falling Y and rising X. The
        // list itself keeps the order that the solution's indices refer to.
        var ordered = cells.OrderBy(c => c.Piece switch { "PipeSource" => 0, "PipeBath" => 1, _ => 2 }).ThenByDescending(c => c.Y).ThenBy(c => c.X).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            sb.Append(Inv($"        {{ \"Piece\": \"{c.Piece}\", \"X\": {c.X}, \"Y\": {c.Y}"));
            // Turn, Fixed, Sludge and Group are written when they differ from 0 or false, which
            // keeps plain pieces short; sources and baths carry their colour even when it is 0.
            if (c.Turn != 0) sb.Append(Inv($", \"Turn\": {c.Turn}"));
            if (c.Piece is "PipeSource" or "PipeBath") sb.Append(Inv($", \"Color\": {c.Color}"));
            if (c.Fixed) sb.Append(", \"Fixed\": true");
            if (c.Sludge) sb.Append(", \"Sludge\": true");
            if (c.Group != 0) sb.Append(Inv($", \"Group\": {c.Group}"));
            if (c.Openings.Length > 0) sb.Append(", \"Openings\": [").Append(string.Join(", ", c.Openings.Select(o => $"\"{o}\""))).Append(']');
            sb.Append(" }").Append(i < ordered.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("      ]\n    } } }\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Writes the win as timed taps: first the pipes, then the sources, so that no water runs
    /// before the road is complete. With two pipe taps and one source the taps come at 0.6, 0.92
    /// and 1.44 s, and the timeout is 14 s.
    /// </summary>
    public static string Solution(LevelPlan plan, List<PipeCell> cells, PipeSolution solution)
    {
        var steps = new List<string>();
        float at = 0.6f;
        // A piece that needs several quarter turns gets as many taps, 0.32 s apart.
        for (int i = 0; i < cells.Count; i++)
            for (int k = 0; k < solution.Taps[i]; k++)
            {
                steps.Add(Step(at, plan, cells[i]));
                at += 0.32f;
            }
        at += 0.2f;
        foreach (var s in solution.Sources)
        {
            steps.Add(Step(at, plan, cells[s]));
            at += 0.5f;
        }
        return "{\n  \"Steps\": [\n" + string.Join(",\n", steps) + "\n  ],\n" + Inv($"  \"Timeout\": {MathF.Ceiling(at + 12)}\n}}\n");
    }

    static string Step(float at, LevelPlan plan, PipeCell c)
    {
        // Puts the middle of the grid at the origin: in a grid 4 wide, column 0 lies at -2.25 and
        // column 3 at 2.25.
        float x = (c.X - (plan.W - 1) * 0.5f) * CellSize, y = (c.Y - (plan.H - 1) * 0.5f) * CellSize;
        return Inv($"    {{ \"At\": {at:0.##}, \"Tap\": [{x:0.###}, {y:0.###}] }}");
    }

    /// <summary>
    /// A culture with a decimal comma would split one coordinate into two JSON numbers.
    /// </summary>
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
