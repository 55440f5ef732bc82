/*
 * Tests the water pipe mode from its bare rules up to whole levels played by taps. PipeText turns
 * a compact text into cells, which go either through PipeLayout.Read into a PipeNetwork, or into a
 * JSON level file that the game's own catalogue loads. The rule tests trace water through small
 * networks with no scene, and the level tests solve the shipped levels or tap them in a
 * GameHarness and wait for the LevelEnding event. Cells count from 0 with y growing upward, and a
 * bath's cell is the top left of its 2 × 2 footprint, so a bath at (1, 1) also covers (2, 1), (1,
 * 0) and (2, 0). A turn is a quarter circle anticlockwise, and a pipe must finish turning before
 * water can pass it.
 */
using System.Numerics;
using System.Text.Json;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Game.Modes.WaterPipe;

namespace Rivulet.Game.Tests;

/// <summary>Pipe layouts written compactly for tests: "PipeSource 0 2 t1 c1; StraightPipe 1 2; PipeBath 1 1 c0 [TopRight Up]".
/// After the kind and the cell: tN turn, cN colour, gN gear group, fixed, sludge, and a bath's openings in brackets.</summary>
internal static class PipeText
{
    /// <summary>
    /// The kind and both coordinates must come first, and a missing or malformed one throws. The
    /// words after them may stand in any order, and a word that matches no case is passed over, so
    /// a misspelt flag leaves its field at the default.
    /// </summary>
    public static List<PipeCell> Cells(string text)
    {
        var cells = new List<PipeCell>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string openings = "";
            var body = entry;
            // Openings contain spaces, so they are cut out before the rest is split on spaces:
            // "PipeBath 1 1 c0 [TopRight Up]" gives the openings "TopRight Up" and the body
            // "PipeBath 1 1 c0 ". IndexOf gives -1 when there is no bracket, and the pattern then
            // fails.
            if (entry.IndexOf('[') is int b and >= 0) { openings = entry[(b + 1)..entry.IndexOf(']')]; body = entry[..b]; }
            var w = body.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var c = new PipeCell { Piece = w[0], X = int.Parse(w[1]), Y = int.Parse(w[2]) };
            foreach (var f in w.Skip(3))
            {
                if (f == "fixed") c.Fixed = true;
                else if (f == "sludge") c.Sludge = true;
                else if (f[0] == 't') c.Turn = int.Parse(f[1..]);
                else if (f[0] == 'c') c.Color = int.Parse(f[1..]);
                else if (f[0] == 'g') c.Group = int.Parse(f[1..]);
            }
            // A comma parts one opening from the next, so "[TopLeft Up, TopRight Up]" gives two.
            // Without brackets the cell keeps its default Openings.
            if (openings.Length > 0) c.Openings = openings.Split(',', StringSplitOptions.TrimEntries);
            cells.Add(c);
        }
        return cells;
    }

    /// <summary>
    /// For layouts that are meant to be valid: a refused one fails the test with the reader's own
    /// error text.
    /// </summary>
    public static PipeNetwork Network(int w, int h, string text)
    {
        var layout = PipeLayout.Read(w, h, Cells(text), out var error, out _);
        Assert.True(layout != null, error);
        return new PipeNetwork(layout!);
    }

    /// <summary>A level file holding the layout, as the game's levels are written.</summary>
    public static string LevelJson(int w, int h, string text, string extra = "")
        => JsonSerializer.Serialize(new
        {
            objects = new object[]
            {
                new
                {
                    // The extra text is a JSON object whose entries join the level's fields beside
                    // Width, Height and Cells. It must not repeat one of those three names,
                    // because ToDictionary throws on a duplicate key.
                    name = "Map", prefab = "PipeLevel",
                    fields = new { PipeLevel = new Dictionary<string, object>
                    {
                        ["Width"] = w, ["Height"] = h,
                        ["Cells"] = Cells(text).Select(c => new { c.Piece, c.X, c.Y, c.Turn, c.Color, c.Fixed, c.Sludge, c.Group, c.Openings }).ToArray(),
                    }.Concat(extra.Length > 0 ? JsonSerializer.Deserialize<Dictionary<string, object>>(extra)! : new()).ToDictionary() },
                },
            },
        });

    /// <summary>The layout of a shipped level, read from its file.</summary>
    public static (int W, int H, List<PipeCell> Cells, bool WaitsForRoad) Shipped(int number)
    {
        // The number is the one in the file name and starts at 1, whereas CreateLevel and Build
        // take an index that starts at 0.
        var path = Path.Combine(AppContext.BaseDirectory, "content", "WaterPipe", "Levels", $"Level ({number}).json");
        // System.Text.Json rejects comments and trailing commas by default, so both are allowed
        // here for level files that hold them.
        using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The pipe level has to be the first object in the file; a missing property on this path
        // throws.
        var f = doc.RootElement.GetProperty("objects")[0].GetProperty("fields").GetProperty("PipeLevel");
        var cells = new List<PipeCell>();
        foreach (var e in f.GetProperty("Cells").EnumerateArray())
        {
            var c = new PipeCell { Piece = e.GetProperty("Piece").GetString()! };
            // Properties left out of the file keep the PipeCell defaults, and names outside this
            // list are ignored, so a new cell field must be added here before these tests can see
            // it.
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "X": c.X = p.Value.GetInt32(); break;
                    case "Y": c.Y = p.Value.GetInt32(); break;
                    case "Turn": c.Turn = p.Value.GetInt32(); break;
                    case "Color": c.Color = p.Value.GetInt32(); break;
                    case "Fixed": c.Fixed = p.Value.GetBoolean(); break;
                    case "Sludge": c.Sludge = p.Value.GetBoolean(); break;
                    case "Group": c.Group = p.Value.GetInt32(); break;
                    case "Openings": c.Openings = p.Value.EnumerateArray().Select(o => o.GetString()!).ToArray(); break;
                }
            cells.Add(c);
        }
        // The flag is optional: a level without it has a source that can be opened at once.
        bool waits = f.TryGetProperty("SourceWaitsForRoad", out var wv) && wv.GetBoolean();
        return (f.GetProperty("Width").GetInt32(), f.GetProperty("Height").GetInt32(), cells, waits);
    }

    /// <summary>
    /// Callers use the count as the highest level number and go from 1 up to it, so the numbering
    /// must have no gaps.
    /// </summary>
    public static int ShippedCount()
        => Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "WaterPipe", "Levels"), "Level (*).json").Length;
}

public class PipeRuleTests
{
    /// <summary>
    /// Each turn moves the openings a quarter anticlockwise: a corner at 0 opens left and down, and
    /// one turn takes left to down and down to right. Turns wrap at four in both directions, so 4
    /// acts as 0 and -1 acts as 3.
    /// </summary>
    [Theory]
    [InlineData("StraightPipe", 0, "Right Left")]
    [InlineData("StraightPipe", 1, "Up Down")]
    [InlineData("StraightPipe", 4, "Right Left")]
    [InlineData("CornerPipe", 0, "Left Down")]
    [InlineData("CornerPipe", 2, "Right Up")]
    [InlineData("CornerPipe", -1, "Up Left")]
    [InlineData("CornerPipe", 1, "Right Down")]
    [InlineData("CrossPipe", 1, "Right Up Left Down")]
    [InlineData("DoubleCornerPipe", 3, "Right Up Left Down")]
    [InlineData("PipeSource", 1, "Right")]
    public void A_piece_opens_on_the_sides_its_shape_and_turn_give(string kind, int turn, string sides)
    {
        var k = Enum.Parse<PipeKind>(kind);
        // Asks about the four sides one by one and compares sets, so the order in which a row
        // lists its sides does not matter.
        var open = Enum.GetValues<PipeSide>().Where(s => PipeShapes.PipeOpens(k, turn, s)).ToHashSet();
        Assert.Equal(sides.Split(' ').Select(Enum.Parse<PipeSide>).ToHashSet(), open);
    }

    /// <summary>
    /// A cross joins opposite sides, so its two channels pass without mixing. A double corner at 0
    /// joins left with down and up with right; one turn makes these down with right and left with
    /// up.
    /// </summary>
    [Theory]
    [InlineData("CrossPipe", 0, PipeSide.Left, PipeSide.Right)]
    [InlineData("CrossPipe", 0, PipeSide.Up, PipeSide.Down)]
    [InlineData("DoubleCornerPipe", 0, PipeSide.Left, PipeSide.Down)]
    [InlineData("DoubleCornerPipe", 0, PipeSide.Up, PipeSide.Right)]
    [InlineData("DoubleCornerPipe", 1, PipeSide.Left, PipeSide.Up)]
    [InlineData("CornerPipe", 1, PipeSide.Right, PipeSide.Down)]
    public void Water_leaves_by_the_other_end_of_the_channel_it_entered(string kind, int turn, PipeSide entry, PipeSide exit)
        => Assert.Equal(exit, PipeShapes.PipeExit(Enum.Parse<PipeKind>(kind), turn, entry));

    // Small grids and where each source's water ends: "bath N", "open X Y Side", "turning"; then how many pieces are lit.
    public static TheoryData<string, int, int, string, string, int> Flows => new()
    {
        { "a straight road and a bend into a bath", 3, 3, "PipeSource 0 2 t1 c0; StraightPipe 1 2; CornerPipe 2 2; PipeBath 1 1 c0 [TopRight Up]; StraightPipe 0 1", "bath 0", 3 },
        { "an open end at the edge of the grid", 3, 3, "PipeSource 0 2 t1 c0; StraightPipe 1 2; StraightPipe 2 2; PipeBath 1 1 c0 [TopRight Up]; StraightPipe 0 1", "open 2 2 Right", 2 },
        { "a pipe that does not meet the next", 3, 3, "PipeSource 0 2 t1 c0; StraightPipe 1 2 t1; CornerPipe 2 2; PipeBath 1 1 c0 [TopRight Up]; StraightPipe 0 1", "open 0 2 Right", 0 },
        { "a closed loop beside the source takes no water", 4, 4,
            "PipeSource 0 2 c0; CornerPipe 0 1 t1; CornerPipe 1 1 t0; CornerPipe 0 0 t2; CornerPipe 1 0 t3; PipeBath 2 3 c0 [TopLeft Up]; StraightPipe 1 2", "open 0 2 Down", 0 },
        { "two roads through one cross", 6, 6,
            "PipeSource 0 2 t1 c0; StraightPipe 1 2; CrossPipe 2 2; StraightPipe 3 2; PipeBath 4 3 c0 [BottomLeft Left];" +
            "PipeSource 2 5 c1; StraightPipe 2 4 t1; StraightPipe 2 3 t1; PipeBath 2 1 c1 [TopLeft Up]", "bath 0 | bath 1", 7 },
        { "two sources into one bath", 4, 4, "PipeSource 1 3 c0; PipeSource 2 3 c0; StraightPipe 1 2 t1; StraightPipe 2 2 t1; PipeBath 1 1 c0 [TopLeft Up, TopRight Up]", "bath 0 | bath 0", 3 },
        { "a source set beside a bath never links to it", 3, 3, "PipeSource 0 1 t1 c0; PipeBath 1 1 c0 [TopLeft Left]; StraightPipe 0 0", "open 0 1 Right", 0 },
        { "a bath takes only the mouths it has", 3, 3, "PipeSource 0 2 t1 c0; CornerPipe 1 2; PipeBath 1 1 c0 [TopRight Up]; StraightPipe 0 1", "open 1 2 Down", 1 },
    };

    /// <summary>
    /// In the first row the source at (0, 2) has turn 1 and pours right through (1, 2) to the
    /// corner at (2, 2). That corner opens left and down, so the water drops into (2, 1), the top
    /// right cell of the bath at (1, 1). Straight pipe, corner and bath make the 3 lit pieces. An
    /// open end is named by the last piece the water reached and the side it leaves by, so a break
    /// right after the source gives the source's own cell.
    /// </summary>
    [Theory]
    [MemberData(nameof(Flows))]
    public void Water_follows_the_linked_pieces_from_a_source_to_where_it_ends(string why, int w, int h, string layout, string ends, int lit)
    {
        var net = PipeText.Network(w, h, layout);
        var expected = ends.Split('|', StringSplitOptions.TrimEntries);
        // The ends are listed in the order of the sources, one for each, parted by "|".
        Assert.Equal(expected.Length, net.Sources.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var chain = net.Trace(net.Sources[i]);
            var got = chain.End switch
            {
                ChainEnd.Bath => $"bath {net.Baths.ToList().IndexOf(chain.Bath!)}",
                ChainEnd.OpenEnd => $"open {chain.EndX} {chain.EndY} {chain.EndSide}",
                _ => "turning",
            };
            Assert.True(expected[i] == got, $"{why}: source {i} ends '{got}', not '{expected[i]}'");
        }
        // The chain handed in is new and empty, yet the roads of both sources light up in the rows
        // that have two, so Light finds the roads by itself.
        net.Light(new PipeChain());
        // Sources are left out of the count, and a piece shared by two roads counts once: the
        // cross row has 1 cross, 4 straight pipes and 2 baths, which makes 7.
        Assert.True(lit == net.Pieces.Count(p => p.IsLit && !p.IsSource), $"{why}: {net.Pieces.Count(p => p.IsLit && !p.IsSource)} pieces lit");
    }

    [Fact]
    public void A_turning_piece_holds_the_water_back_and_a_clogged_one_spoils_it()
    {
        var net = PipeText.Network(3, 3, "PipeSource 0 2 t1 c0; StraightPipe 1 2 sludge; CornerPipe 2 2; PipeBath 1 1 c0 [TopRight Up]; StraightPipe 0 1");
        var chain = net.Trace(net.Sources[0]);
        Assert.Equal(ChainEnd.Bath, chain.End);
        // Sludge does not stop the water: the chain still ends at the bath, so code that asks
        // whether a road is right must look at IsGood and not just at End.
        Assert.True(chain.IsSpoiled);
        Assert.False(chain.IsGood);
        net.At(2, 2)!.IsTurning = true;
        Assert.Equal(ChainEnd.Turning, net.Trace(net.Sources[0]).End);
    }

    [Fact]
    public void Geared_pipes_turn_together_and_a_locked_one_holds_its_gear_still()
    {
        var net = PipeText.Network(4, 4, "PipeSource 0 3 c0; CornerPipe 0 2 g1; StraightPipe 3 3 g1 t1; CornerPipe 1 3; PipeBath 1 1 c0 [TopLeft Up]; StraightPipe 0 0 fixed");
        // The two pipes of group 1 lie in opposite parts of the grid and have different kinds, so
        // the gear works by group number and not by touch. Tap returns the pieces it turned, here
        // taking the corner from 0 to 1 and the straight pipe from 1 to 2.
        var turned = net.Tap(net.At(0, 2)!);
        Assert.Equal(2, turned!.Count);
        Assert.Equal((1, 2), (net.At(0, 2)!.Turn, net.At(3, 3)!.Turn));
        Assert.Null(net.Tap(net.At(0, 0)!)); // fixed
        Assert.Null(net.Tap(net.Sources[0])); // sources never turn
        net.At(3, 3)!.IsLocked = true;
        Assert.Null(net.Tap(net.At(0, 2)!));
        // The refusal comes before anything moves: with its partner locked, the tapped pipe still
        // has the turn 1 from the first tap.
        Assert.Equal(1, net.At(0, 2)!.Turn);
    }

    /// <summary>
    /// Columns are width, height, layout, the field blamed and part of the message. The index in
    /// the field counts entries from 0. When two pieces overlap, the later one is blamed, and the
    /// message names the earlier.
    /// </summary>
    public static TheoryData<int, int, string, string, string> BadLayouts => new()
    {
        { 3, 3, "PipeSource 0 2 t1 c0; CurvePipe 1 2; PipeBath 1 1 c0 [TopRight Up]", "PipeLevel.Cells[1]", "cell (1, 2): unknown piece \"CurvePipe\"" },
        { 3, 3, "PipeSource 0 2 t1 c0; StraightPipe 3 2; PipeBath 1 1 c0 [TopRight Up]", "PipeLevel.Cells[1]", "cell (3, 2): outside the 3 × 3 grid" },
        { 3, 3, "PipeSource 0 2 t1 c0; StraightPipe 1 2; PipeBath 2 1 c0 [TopLeft Up]", "PipeLevel.Cells[2]", "cell (2, 1): the bath's 2 × 2 footprint reaches (3, 1), outside the 3 × 3 grid" },
        { 3, 3, "PipeSource 0 2 t1 c0; StraightPipe 1 1; PipeBath 1 1 c0 [TopRight Up]", "PipeLevel.Cells[2]", "cell (1, 1): (1, 1) is already taken by the StraightPipe at (1, 1)" },
        { 3, 3, "PipeSource 0 2 t3 c0; StraightPipe 1 2; PipeBath 1 1 c0 [TopRight Up]", "PipeLevel.Cells[0]", "cell (0, 2): the source pours left into the edge of the grid: it has no exit" },
        { 3, 3, "PipeSource 0 2 c0; StraightPipe 1 2; PipeBath 1 1 c0 [TopRight Up]", "PipeLevel.Cells[0]", "cell (0, 2): the source pours down into the empty cell (0, 1): it has no exit" },
        { 3, 3, "PipeSource 0 2 t1 c0; StraightPipe 1 2; PipeBath 1 1 c0 [TopLeft Right]", "PipeLevel.Cells[2]", "cell (1, 1): opening \"TopLeft Right\": the TopLeft corner of a bath has no outer side Right" },
        { 0, 3, "PipeSource 0 2 t1 c0", "PipeLevel.Width", "the grid is 0 × 3" },
        { 3, 3, "PipeSource 0 2 t1 c9; StraightPipe 1 2; PipeBath 1 1 c0 [TopRight Up]", "PipeLevel.Cells[0]", "cell (0, 2): colour 9 is beyond the colour table" },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_bad_layout_is_refused_naming_the_file_and_the_cell_and_nothing_of_it_stays(int w, int h, string layout, string field, string message)
    {
        using var harness = new GameHarness();
        var dir = Directory.CreateTempSubdirectory("rivulet-pipe-bad-").FullName;
        // The catalogue looks for this folder and file name below its library root, and index 0
        // reads "Level (1).json".
        Directory.CreateDirectory(Path.Combine(dir, "WaterPipe", "Levels"));
        File.WriteAllText(Path.Combine(dir, "WaterPipe", "Levels", "Level (1).json"), PipeText.LevelJson(w, h, layout));
        var levels = harness.Game.Catalogue(GameMode.WaterPipe)!;
        levels.Library = new ContentLibrary(dir, Prefabs.Default);
        levels.TotalLevel = 1;
        var parent = harness.Scene.CreateObject("parent");
        Assert.Null(levels.Build(0, parent));
        var error = levels.LastError!;
        // The error gives the path relative to the library root, with forward slashes, and "Map"
        // is the object name that LevelJson writes.
        Assert.Equal(("WaterPipe/Levels/Level (1).json", "Map", field), (error.File, error.Object, error.Field));
        Assert.Contains(message, error.Message);
        // The refused build must leave nothing under the parent it was given.
        Assert.Empty(parent.Children);
        Directory.Delete(dir, true);
    }
}

public class PipeLevelTests
{
    [Fact]
    public void Every_level_is_solvable_its_start_does_not_win_and_a_wrong_tap_can_lose_it()
    {
        int count = PipeText.ShippedCount();
        Assert.True(count >= 21, $"{count} WaterPipe levels");
        var sizes = new List<(int, int)>();
        int threeColours = 0, crosses = 0, manyBaths = 0, hazards = 0;
        for (int n = 1; n <= count; n++)
        {
            var (w, h, cells, waits) = PipeText.Shipped(n);
            var layout = PipeLayout.Read(w, h, cells, out var error, out _);
            Assert.True(layout != null, $"level {n}: {error}");
            // The solver works on the layout alone, with no scene or time, so the whole set can be
            // checked without playing it.
            var solver = new PipeSolver(layout!);
            Assert.False(solver.StartWins(), $"level {n} is won as it starts");
            var solution = solver.Solve();
            Assert.True(solution != null, $"level {n} cannot be solved");
            Assert.True(solution!.TapCount > 0, $"level {n} needs no turn");
            // Losable: some source, opened as the level starts, spills, spoils or pours into the wrong bath.
            var net = new PipeNetwork(layout!);
            // Levels whose source waits for its road are exempt, because a tap on that source does
            // nothing while the road is broken.
            if (!waits) Assert.True(net.Sources.Any(s => !net.Trace(s).IsGood), $"level {n}: no tap at the start can lose it");
            // Level 1 is left out of the size checks below, so its grid is not held to the range
            // of 3 to 7.
            if (n > 1) sizes.Add((w, h));
            if (cells.Select(c => c.Color).Distinct().Count() >= 3) threeColours++;
            if (cells.Any(c => c.Piece is "CrossPipe" or "DoubleCornerPipe")) crosses++;
            if (cells.Count(c => c.Piece == "PipeBath") >= 2) manyBaths++;
            if (cells.Any(c => c.Sludge || c.Group > 0 || c.Fixed)) hazards++;
        }
        Assert.Contains((3, 3), sizes);
        Assert.Contains((7, 7), sizes);
        Assert.All(sizes, s => Assert.True(s.Item1 is >= 3 and <= 7 && s.Item2 is >= 3 and <= 7));
        // These are demands on the set as a whole: one level with three colours, one with a
        // crossing piece, one with two baths and one with a hazard are enough.
        Assert.True(threeColours > 0 && crosses > 0 && manyBaths > 0 && hazards > 0);
    }

    [Fact]
    public void In_every_level_opening_a_wrong_source_at_the_start_loses_and_says_why()
    {
        using var h = new GameHarness();
        // One harness plays the levels in turn, so this also covers clearing a lost level and
        // building the next in its place.
        for (int n = 1; n <= PipeText.ShippedCount(); n++)
        {
            h.Controller.ClearLevel();
            Assert.True(h.Controller.CreateLevel(GameMode.WaterPipe, n - 1));
            h.Controller.StartPlay();
            h.Run(0.5f);
            var level = Pipes(h).Level!;
            var net = level.Network!;
            // Traces the sources as the level starts and takes the first one that would spill,
            // spoil or reach a wrong bath.
            var wrong = net.Sources.FirstOrDefault(src => !net.Trace(src).IsGood);
            Assert.True(wrong != null, $"level {n}: every source is right as it starts");
            TapCell(h, level, wrong!.X, wrong.Y);
            if (level.SourceWaitsForRoad)
            {
                Assert.False(wrong.HasFlowed, $"level {n}: the first level's source should wait for its road");
                // The shut source brings no ending, so there is nothing to play out and the loop
                // moves on.
                continue;
            }
            var end = PlayOut(h, 15f);
            // A null end, meaning that no result came within 15 s, fails the pattern as well and
            // is reported as "nothing".
            Assert.True(end is { IsWin: false } && end.Loss != LossReason.None, $"level {n}: opening the source at ({wrong.X}, {wrong.Y}) gave {end?.ToString() ?? "nothing"}");
            h.Run(2f);
        }
    }

    /// <summary>
    /// Writes the layout as the sole level of a temporary library, points the catalogue at it and
    /// starts it the way the game does. The library must be swapped before CreateLevel, which reads
    /// from it. Clearing first gives the previous level's pieces back to the pool, and the rebuild
    /// test relies on that.
    /// </summary>
    private static PipeLevel Play(GameHarness h, int w, int hgt, string layout, string extra = "")
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-pipe-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "WaterPipe", "Levels"));
        File.WriteAllText(Path.Combine(dir, "WaterPipe", "Levels", "Level (1).json"), PipeText.LevelJson(w, hgt, layout, extra));
        var levels = h.Game.Catalogue(GameMode.WaterPipe)!;
        levels.Library = new ContentLibrary(dir, Prefabs.Default);
        levels.TotalLevel = 1;
        h.Controller.ClearLevel();
        Assert.True(h.Controller.CreateLevel(GameMode.WaterPipe, 0), levels.LastError?.ToString());
        h.Controller.StartPlay();
        h.Run(0.5f); // pieces spin into place
        return Pipes(h).Level!;
    }

    private static PipeController Pipes(GameHarness h) => h.Game.Mode<PipeController>(GameMode.WaterPipe)!;

    private static void TapCell(GameHarness h, PipeLevel level, int x, int y) => h.Tap(level.CellCentre(x, y));

    /// <summary>
    /// Steps up to seconds × 60 frames and returns the first ending raised, or null if none comes.
    /// An ending raised before the call is missed, so call it straight after the deciding tap. The
    /// handler is removed again because a harness may play several levels.
    /// </summary>
    private static LevelEnd? PlayOut(GameHarness h, float seconds)
    {
        LevelEnd? end = null;
        void On(LevelEnd e) => end ??= e;
        h.Controller.LevelEnding += On;
        for (int i = 0; i < seconds * 60 && end == null; i++) h.Step();
        h.Controller.LevelEnding -= On;
        return end;
    }

    /// <summary>
    /// One tap from solved: the pipe at (1, 2) has turn 1 and stands upright, while the road needs
    /// it level, as it lies at turn 0 or 2. The pipes at (0, 1) and (0, 0) are off the road.
    /// </summary>
    private const string Road = "PipeSource 0 2 t1 c0; StraightPipe 1 2 t1; CornerPipe 2 2; PipeBath 1 1 c0 [TopRight Up]; StraightPipe 0 1; CornerPipe 0 0";

    [Fact]
    public void A_tap_turns_a_pipe_with_a_click_and_a_tween_and_taps_during_the_turn_are_ignored()
    {
        using var h = new GameHarness();
        var level = Play(h, 3, 3, Road);
        var piece = level.PieceAt(1, 2)!;
        var sounds = h.Game.Sounds!;
        int clicks = sounds.Asked.Count(c => c == Cue.PipeRotate);
        float from = piece.ShownAngle;
        TapCell(h, level, 1, 2);
        Assert.True(piece.State!.IsTurning);
        Assert.InRange(piece.ShownAngle, from + 1, from + 89);   // on its way
        TapCell(h, level, 1, 2);                                   // still turning: ignored
        h.Run(0.4f);
        // The shown angle grows by 90 for a quarter turn, and the exact match holds because the
        // tween has ended by now.
        Assert.Equal(from + 90, piece.ShownAngle);
        Assert.Equal(2, piece.State.Turn);
        Assert.Equal(clicks + 1, sounds.Asked.Count(c => c == Cue.PipeRotate));
        // Now on the road: the pipes that carry the water light up, the bath too.
        Assert.True(piece.State.IsLit && level.PieceAt(2, 2)!.State!.IsLit && level.PieceAt(2, 1)!.State!.IsLit);
        Assert.EndsWith("_lit", piece.ShownSprite);
        // Three more taps take the turn from 2 to 3, 0 and 1. The state wraps at four while the
        // shown angle keeps growing, so the picture does not spin backwards. Each wait lets the
        // turn end; otherwise the next tap would be ignored.
        for (int i = 0; i < 3; i++) { TapCell(h, level, 1, 2); h.Run(0.3f); }
        Assert.Equal(from + 360, piece.ShownAngle);               // four taps: the same links, a full turn shown
        Assert.Equal(1, piece.State.Turn);
    }

    [Fact]
    public void The_water_runs_piece_by_piece_then_pours_real_drops_into_the_tank_and_fills_it_to_a_win()
    {
        using var h = new GameHarness();
        var level = Play(h, 3, 3, Road);
        TapCell(h, level, 1, 2);
        // The turn must end before the valve is tapped, since a trace that meets a turning pipe
        // does not reach the bath.
        h.Run(0.4f);
        TapCell(h, level, 0, 2);
        var first = level.PieceAt(1, 2)!;
        var second = level.PieceAt(2, 2)!;
        // The whole road locks as the valve opens, before the water arrives, so it cannot be
        // broken ahead of the flow.
        Assert.True(first.State!.IsLocked && second.State!.IsLocked);
        TapCell(h, level, 2, 2);                    // the road is locked
        Assert.False(second.State.IsTurning);
        TapCell(h, level, 0, 1);                    // a pipe off the road still turns, and the water does not mind
        Assert.True(level.PieceAt(0, 1)!.State!.IsTurning);
        h.Run(0.15f);                               // the valve opens: no pipe has water yet
        Assert.False(first.HasWater);
        // The checks follow the water on its way: by the Run calls alone, about 0.35 s after the
        // tap it is in the first pipe, by 0.6 s in the second, and by 1.2 s drops leave the spout.
        // Changing the valve or flow speed means changing these waits.
        h.Run(0.2f);
        Assert.True(first.HasWater);
        Assert.False(second.HasWater);
        h.Run(0.25f);
        Assert.True(second.HasWater);
        // The cast holds because (1, 1) is the bath's own cell, and the bath is also what PieceAt
        // finds at (2, 1).
        var bath = (PipeBath)level.PieceAt(1, 1)!;
        h.Run(0.6f);
        Assert.True(bath.Spout!.SpawnedDrops > 0);
        var end = PlayOut(h, 10f);
        Assert.True(end is { IsWin: true, Mode: GameMode.WaterPipe }, end?.ToString());
        Assert.True(bath.Tank!.IsFull);
    }

    // A wrong move, and what the end card says.
    public static TheoryData<string, int, int, string, LossReason, string> Losses => new()
    {
        { "water spills from an open end", 3, 3, Road, LossReason.SpilledWater, "ran out of an open pipe" },
        { "the wrong colour reaches the tank", 3, 3, "PipeSource 0 2 t1 c1; StraightPipe 1 2; CornerPipe 2 2; PipeBath 1 1 c0 [TopRight Up]; StraightPipe 0 1; CornerPipe 0 0", LossReason.WrongWater, "wrong colour" },
        { "a clogged pipe spoils the water", 3, 3, "PipeSource 0 2 t1 c0; StraightPipe 1 2 sludge; CornerPipe 2 2; PipeBath 1 1 c0 [TopRight Up]; StraightPipe 0 1; CornerPipe 0 0", LossReason.SpoiledWater, "spoiled" },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_wrong_arrangement_loses_and_says_why(string why, int w, int hgt, string layout, LossReason reason, string card)
    {
        using var h = new GameHarness();
        var level = Play(h, w, hgt, layout);
        // Opens the source without touching a pipe. With Road the upright pipe at (1, 2) does not
        // meet the source, so the water spills at the source's own mouth.
        TapCell(h, level, 0, 2);
        var end = PlayOut(h, 12f);
        Assert.True(end is { IsWin: false } && end.Loss == reason, $"{why}: {end}");
        if (reason == LossReason.SpilledWater) Assert.True(level.HasSpilled);
        h.Run(2.5f); // the end card opens on real time
        Assert.True(h.Game.UI!.End.IsShown, why);
        Assert.Contains(card, h.Game.UI.End.LoseReason.Text);
    }

    [Fact]
    public void A_source_that_waits_for_its_road_stays_shut_until_the_road_is_whole()
    {
        // Road starts broken at (1, 2), so the first tap on the source is refused. One tap on that
        // pipe mends the road, but it does not count as whole until the pipe has come to rest.
        using var h = new GameHarness();
        var level = Play(h, 3, 3, Road, """{"SourceWaitsForRoad": true}""");
        var source = level.PieceAt(0, 2)!;
        TapCell(h, level, 0, 2);
        Assert.False(source.State!.HasFlowed);
        TapCell(h, level, 1, 2);
        TapCell(h, level, 0, 2);                    // the pipe is still turning
        Assert.False(source.State.HasFlowed);
        h.Run(0.3f);
        TapCell(h, level, 0, 2);
        Assert.True(source.State.HasFlowed);
    }

    [Fact]
    public void The_tutorial_frees_one_pipe_at_a_time_and_the_last_stays_free()
    {
        using var h = new GameHarness();
        // The steps name no turn, so one turn of the named pipe completes a step, wherever the
        // pipe then points. Pipes outside the current step are held still, including the one whose
        // step comes next and the one whose step is done.
        var level = Play(h, 4, 4, "PipeSource 0 3 c0; CornerPipe 1 2; StraightPipe 3 0; StraightPipe 0 2; CornerPipe 0 0; PipeBath 1 1 c0 [TopLeft Up]; StraightPipe 3 3; CornerPipe 2 3",
            """{"IsTutorial": true, "SourceWaitsForRoad": true, "TutorialSteps": [{"X": 1, "Y": 2}, {"X": 3, "Y": 0}]}""");
        Assert.NotNull(level.Tutorial!.HandAt);
        Assert.Equal("Tap the pipe to turn it", level.Tutorial.Hint);
        Assert.False(Turns(h, level, 3, 0));
        Assert.False(Turns(h, level, 0, 2));
        Assert.True(Turns(h, level, 1, 2));
        Assert.Equal(1, level.Tutorial.CurrentStep);
        Assert.False(Turns(h, level, 1, 2));
        Assert.True(Turns(h, level, 3, 0));
        Assert.True(Turns(h, level, 3, 0));                   // the last step's pipe stays free
        Assert.False(Turns(h, level, 3, 3));
        Assert.True(level.Tutorial.IsDone);
        // The hand is drawn at an offset of (0.35, -0.45) from the cell it points to. Taking that
        // off gives the centre of (0, 3), the source, once the steps are done.
        Assert.Equal(level.CellCentre(0, 3), level.Tutorial.HandAt!.Value - new Vector2(0.35f, -0.45f));
        Assert.Equal("Now tap the valve!", level.Tutorial.Hint);
    }

    [Fact]
    public void A_tutorial_step_that_names_a_turn_waits_until_its_pipe_is_there()
    {
        using var h = new GameHarness();
        // The corner at (2, 2) already has its named turn 0 when its step begins, but the step is
        // not skipped. It takes four taps, through 1, 2 and 3 and back to 0, to complete it.
        var level = Play(h, 3, 3, Road, """{"IsTutorial": true, "SourceWaitsForRoad": true, "TutorialSteps": [{"X": 1, "Y": 2, "Turn": 0}, {"X": 2, "Y": 2, "Turn": 0}]}""");
        Assert.False(Turns(h, level, 2, 2));
        Assert.True(Turns(h, level, 1, 2));                   // to 2: a straight pipe at 2 lies as at 0
        // Named turns are compared by how the piece lies and not by number: a straight pipe at 2
        // has the same openings as at 0, whereas a corner has to come back to 0 itself.
        Assert.Equal(1, level.Tutorial!.CurrentStep);
        Assert.True(Turns(h, level, 2, 2));                   // to 1: not the named turn, the step stays
        Assert.Equal(1, level.Tutorial.CurrentStep);
        Assert.True(Turns(h, level, 2, 2));
        Assert.True(Turns(h, level, 2, 2));
        Assert.True(Turns(h, level, 2, 2));                   // back to 0
        // With named turns the last pipe is held once the steps are done, unlike in the tutorial
        // above, where a last step without a turn leaves its pipe free.
        Assert.True(level.Tutorial.IsDone);
        // The hand now shows the valve: a stray tap cannot break the road it says to open.
        Assert.False(Turns(h, level, 2, 2));
        Assert.False(Turns(h, level, 1, 2));
        TapCell(h, level, 0, 2);
        Assert.True(PlayOut(h, 10f) is { IsWin: true });
    }

    /// <summary>
    /// Tells whether one tap turned the pipe. The wait lets the turn finish, so calls can follow
    /// one another without the next tap being ignored as too early.
    /// </summary>
    private static bool Turns(GameHarness h, PipeLevel level, int x, int y)
    {
        int before = level.PieceAt(x, y)!.State!.Turn;
        TapCell(h, level, x, y);
        h.Run(0.3f);
        return level.PieceAt(x, y)!.State!.Turn != before;
    }

    [Fact]
    public void Rebuilding_a_level_reuses_the_same_pieces_with_nothing_left_from_before()
    {
        using var h = new GameHarness();
        var level = Play(h, 3, 3, Road);
        // Leaves as much behind as it can before the rebuild: a turned pipe, a locked road and
        // water on its way.
        TapCell(h, level, 1, 2);
        h.Run(0.4f);
        TapCell(h, level, 0, 2);
        h.Run(0.5f);
        var pool = Pipes(h).Pool!;
        var before = level.Pieces.ToList();
        int made = pool.Made;
        var again = Play(h, 3, 3, Road);
        Assert.Equal(made, pool.Made);
        // The pool may hand the pieces out in another order, so both lists are sorted by hash code
        // before they are compared. Together with the unchanged Made count, this shows that the
        // same objects came back and no new ones were created.
        Assert.Equal(before.OrderBy(p => p.GetHashCode()), again.Pieces.OrderBy(p => p.GetHashCode()));
        Assert.All(again.Pieces, p => Assert.False(p.State!.IsLocked || p.HasWater));
        // The tap had taken this pipe to 2; the rebuilt level has it at 1 again, as the layout
        // says.
        Assert.Equal(1, again.PieceAt(1, 2)!.State!.Turn);
        h.Controller.ClearLevel();
        // Clearing must return the pieces of the level to the pool; one still in use here would be
        // lost to the next level.
        Assert.Equal(0, pool.InUseCount());
    }
}
