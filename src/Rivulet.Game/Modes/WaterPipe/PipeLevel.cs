using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>A cell the tutorial asks the player to turn, and the position that finishes the step.</summary>
public sealed class PipeTutorialStep
{
    public int X, Y;
    /// <summary>The turn (0..3) the pipe must reach for the lesson to move on; −1: any turn of it will do.</summary>
    public int Turn = -1;
}

/// <summary>
/// A built WaterPipe level: lays its pieces on the grid (borrowed from the pool), answers taps (a pipe turns,
/// a source opens), runs the water piece by piece along the road a source's water takes, and decides the
/// level: every tank full wins it; a tank that fails, or water spilling from an open end, loses it.
/// </summary>
public sealed class PipeLevel : Level
{
    public int Width = 3, Height = 3;
    public List<PipeCell> Cells = new();
    /// <summary>Distance between neighbouring cell centres, and the gap term of the board's size (world units).</summary>
    public float CellSize = 1.5f, CellSpace = 0.025f;
    /// <summary>World position of the grid's centre.</summary>
    public Vector2 Offset;
    /// <summary>Room around the grid on the board (world units).</summary>
    public float BoardMargin = 0.45f;
    /// <summary>A source whose road does not end in a bath stays shut instead of spilling (for the first level).</summary>
    public bool SourceWaitsForRoad;
    public bool IsTutorial;
    public List<PipeTutorialStep> TutorialSteps = new();
    /// <summary>Seconds the valve takes to open, the water takes per pipe, and the bath takes before it pours.</summary>
    public float ValveDelay = 0.3f, StepDelay = 0.22f, BathDelay = 0.1f;
    /// <summary>Seconds water spills from an open end before the level is lost.</summary>
    public float SpillTime = 1.2f;

    [NonSerialized] public PipeNetwork? Network;
    [NonSerialized] public PipeTutorial? Tutorial;
    [NonSerialized] public readonly List<PipePiece> Pieces = new();
    [NonSerialized] public readonly List<Tank> Tanks = new();
    [NonSerialized] private PipePiece?[,]? _grid;
    [NonSerialized] private readonly PipeChain _scratch = new();
    [NonSerialized] private Vector2 _anchor;
    /// <summary>Roads whose water is still running (each source's, once opened).</summary>
    [NonSerialized] public int RunningFlows;
    /// <summary>Set once water has spilled: the level is lost as soon as it has been seen.</summary>
    [NonSerialized] public bool HasSpilled;

    private PipeController? Controller => Game.Mode<PipeController>(GameMode.WaterPipe);

    public override ContentError? Check(string file, SceneObject root)
    {
        // A level may introduce a kind of pipe piece; the pieces come from the pool, so its cells name them.
        bool introducesPiece = Introduces.Length > 0 && Cells.Any(c => c.Piece == Introduces);
        if ((introducesPiece ? CheckSources(file, root) : base.Check(file, root)) is { } error) return error;
        if (PipeLayout.Check(file, SceneObject.Name, Width, Height, Cells, out var layout) is { } bad) return bad;
        int colours = PipeController.DefaultColors.Length;
        for (int i = 0; i < Cells.Count; i++)
            if (Cells[i].Color >= colours)
                return new ContentError(file, SceneObject.Name, $"PipeLevel.Cells[{i}]", $"cell ({Cells[i].X}, {Cells[i].Y}): colour {Cells[i].Color} is beyond the colour table (0..{colours - 1})");
        var net = new PipeNetwork(layout!);
        for (int i = 0; i < TutorialSteps.Count; i++)
        {
            var s = TutorialSteps[i];
            if (net.At(s.X, s.Y) is not { IsPipe: true, IsFixed: false })
                return new ContentError(file, SceneObject.Name, $"PipeLevel.TutorialSteps[{i}]", $"cell ({s.X}, {s.Y}) holds no pipe the player can turn");
            if (s.Turn is < -1 or > 3)
                return new ContentError(file, SceneObject.Name, $"PipeLevel.TutorialSteps[{i}]", $"cell ({s.X}, {s.Y}): turn {s.Turn} must be 0 to 3, or −1 for any");
        }
        return null;
    }

    public override void OnCreate()
    {
        SceneObject.SetActive(true);
        Sources.Clear();
        SetUp();
        var half = new Vector2(Width, Height) * (CellSize + CellSpace) * 0.5f + new Vector2(BoardMargin);
        var extent = WorldRect.Around(Transform.Position.XY() + Offset, half).Grown(0.2f);
        // The frame fits the board; drops that spill off it are out of play beyond what it shows.
        FitCamera(LevelFrame.Fit(extent, CameraZoom.ReferenceAspect, MinCameraSize), extent.Centre);
    }

    public Vector2 CellCentre(float x, float y) => _anchor + new Vector2(x, y) * CellSize;

    protected override void SetUp()
    {
        var controller = Controller;
        var layout = PipeLayout.Read(Width, Height, Cells, out var error, out _) ?? throw new InvalidOperationException(error);
        Network = new PipeNetwork(layout);
        var centre = Transform.Position.XY() + Offset;
        _anchor = centre - new Vector2(Width - 1, Height - 1) * CellSize * 0.5f;
        _grid = new PipePiece?[Width, Height];
        Pieces.Clear();
        RunningFlows = 0;
        HasSpilled = false;
        BuildBoard(centre);

        var pool = controller?.Pool;
        foreach (var state in Network.Pieces)
        {
            if (pool == null) break;
            var piece = pool.Get(state.Kind);
            var at = CellCentre(state.X, state.Y);
            piece.Setup(this, state, new Vector3(at, 0), CellSize);
            Pieces.Add(piece);
            if (piece is PipeBath { Spout: { } bathSpout }) Sources.Add(bathSpout);
            if (state.IsBath)
                foreach (BathCorner corner in Enum.GetValues<BathCorner>())
                {
                    var (x, y) = PipeShapes.BathCell(state.X, state.Y, corner);
                    _grid[x, y] = piece;
                }
            else _grid[state.X, state.Y] = piece;
        }

        // The tanks: one of them, drawn at random, wears the player's skin.
        Tanks.Clear();
        var baths = Pieces.OfType<PipeBath>().ToList();
        int chosen = baths.Count > 0 ? Game.Random.Range(0, baths.Count) : -1;
        for (int i = 0; i < baths.Count; i++)
        {
            if (baths[i].Tank is not { } tank) continue;
            tank.ColorId = controller?.ColorString(baths[i].State!.Color) ?? "000000";
            tank.OnCreate(null, i == chosen);
            tank.Settled += OnTankSettled;
            Tanks.Add(tank);
        }

        Relight();
        if (IsTutorial && TutorialSteps.Count > 0)
        {
            Tutorial = new PipeTutorial(this, TutorialSteps);
            Tutorial.Begin();
        }
        else IsTutorial = false;
    }

    private void BuildBoard(Vector2 centre)
    {
        var board = Scene.CreateObject("Board", SceneObject);
        board.Transform.Position = new Vector3(centre, 0);
        var size = new Vector2(Width, Height) * (CellSize + CellSpace) + new Vector2(BoardMargin * 2);
        board.AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_board"; r.Size = size; r.SortingOrder = 1; });
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
            {
                var slot = Scene.CreateObject("Slot", board);
                slot.Transform.Position = new Vector3(CellCentre(x, y), 0);
                slot.AddComponent<SpriteRenderer>(r => { r.SpriteId = "pipe_slot"; r.Size = new Vector2(CellSize - 0.06f); r.SortingOrder = 2; });
            }
    }

    public override void OnClear()
    {
        base.OnClear();
        foreach (var t in Tanks) t.Settled -= OnTankSettled;
        Tanks.Clear();
        Pieces.Clear();
        Tutorial = null;
        Network = null;
        _grid = null;
    }

    /// <summary>The piece covering a cell, or null outside the grid or for an empty cell.</summary>
    public PipePiece? PieceAt(int x, int y) => _grid != null && x >= 0 && y >= 0 && x < Width && y < Height ? _grid[x, y] : null;

    public Color ColorOf(int index) => Controller?.ColorOf(index) ?? Color.Black;

    /// <summary>A tap on a piece: a pipe turns a quarter turn (with its gear group); a source opens.</summary>
    public void OnTap(PipePiece piece)
    {
        if (Network == null || piece.State is not { } state || Game.Controller is not { IsInPlay: true }) return;
        if (state.IsSource) { OpenSource(piece); return; }
        if (!state.IsPipe) return;
        var turned = Network.Tap(state);
        if (turned == null)
        {
            // Locked, fixed or still turning: no sound, a small wobble.
            if (!state.IsTurning) piece.Wobble();
            return;
        }
        Game.Sounds?.Play(Presentation.Cue.PipeRotate);
        foreach (var p in turned) Pieces[p.Index].BeginTurn();
        Relight();
    }

    /// <summary>A piece has finished turning: the lights follow, and the tutorial hears of it.</summary>
    public void OnTurnDone(PipePiece piece, bool byPlayer)
    {
        Relight();
        if (byPlayer && piece.State is { } s) Tutorial?.OnTurned(s);
    }

    /// <summary>Lights every piece on some source's road as the pipes lie now.</summary>
    public void Relight()
    {
        if (Network == null) return;
        Network.Light(_scratch);
        foreach (var p in Pieces) p.Refresh();
    }

    private void OpenSource(PipePiece piece)
    {
        var state = piece.State!;
        if (state.HasFlowed || Network == null) return;
        var chain = Network.Trace(state, new PipeChain());
        if (chain.End == ChainEnd.Turning || (SourceWaitsForRoad && chain.End != ChainEnd.Bath))
        {
            piece.Wobble();
            return;
        }
        state.HasFlowed = true;
        PipeNetwork.Lock(chain);
        Game.Sounds?.Play(Presentation.Cue.PipeFlow);
        (piece as PipeSource)?.Open();
        Tutorial?.OnSourceOpened();
        RunningFlows++;
        StartRoutine(Flow(chain));
    }

    /// <summary>The water of one opened source, piece by piece: the valve, each pipe, then the bath or the open end.</summary>
    private IEnumerator Flow(PipeChain chain)
    {
        var controller = Controller;
        var color = ColorOf(chain.Source.Color);
        var ooze = new Color(0.17f, 0.13f, 0.2f);
        bool spoiled = false;
        var source = Pieces[chain.Source.Index];
        source.RunWater(PipeShapes.SourceExit(chain.Source.Turn), null, ValveDelay, color);
        yield return new WaitForSeconds(ValveDelay);
        foreach (var step in chain.Steps)
        {
            spoiled |= step.Piece.IsSludge;
            Pieces[step.Piece.Index].RunWater(step.Entry, step.Exit, StepDelay, spoiled ? ooze : color);
            Game.Sounds?.Play(Presentation.Cue.WaterDrop); // a gurgle a pipe: the water is heard running on
            yield return new WaitForSeconds(StepDelay);
        }
        RunningFlows--;
        if (chain.End == ChainEnd.Bath && Pieces[chain.Bath!.Index] is PipeBath bath)
        {
            var (lx, ly) = chain.Steps.Count > 0 ? (chain.Steps[^1].Piece.X, chain.Steps[^1].Piece.Y) : (chain.Source.X, chain.Source.Y);
            var lastExit = chain.Steps.Count > 0 ? chain.Steps[^1].Exit : PipeShapes.SourceExit(chain.Source.Turn);
            var (bx, by) = PipeShapes.Neighbour(lx, ly, lastExit);
            bath.RunIn(bx, by, lastExit.Opposite(), BathDelay * 2f, spoiled ? ooze : color);
            yield return new WaitForSeconds(BathDelay);
            bath.Pour(controller?.ColorString(chain.Source.Color) ?? "000000", color, spoiled, controller?.PourDrops ?? 40);
            yield break;
        }
        // Nowhere to go: the water runs out of the open end, and the level is lost once it has been seen.
        Spill(chain, spoiled ? ooze : color, spoiled);
        yield return new WaitForSeconds(SpillTime);
        if (Game.Mode<PipeController>(GameMode.WaterPipe) is { CurrentLevel: var level } mode && level == this)
            mode.Lose(LossReason.SpilledWater);
    }

    private void Spill(PipeChain chain, Color color, bool black)
    {
        HasSpilled = true;
        var o = Scene.CreateObject("Spill", SceneObject);
        var edge = CellCentre(chain.EndX, chain.EndY) + new Vector2(chain.EndSide.Step().X, chain.EndSide.Step().Y) * (CellSize * 0.5f);
        o.Transform.Position = new Vector3(edge, 0);
        // The spout pours along its local down: turn it to face out of the open side.
        o.Transform.Rotation = (int)chain.EndSide * 90f + 90f;
        var spout = o.AddComponent<PipeSpout>(s => { s.Speed = 3f; s.DelayBetweenParticles = 0.03f; s.Size = 0.4f; s.LiquidOrder = 15; });
        Sources.Add(spout);
        var controller = Controller;
        StartRoutine(PourNextFrame(spout, controller?.ColorString(chain.Source.Color) ?? "000000", color, black));
        Game.Sounds?.Play(Presentation.Cue.WaterMove);
    }

    private static IEnumerator PourNextFrame(PipeSpout spout, string id, Color color, bool black)
    {
        yield return null; // the spout has woken
        spout.Pour(id, color, black, 30);
    }

    private void OnTankSettled(Tank _)
    {
        var gc = Game.Controller;
        var mode = Controller;
        if (gc == null || mode == null || gc.IsEnding || !gc.IsPlaying || mode.CurrentLevel != this) return;
        bool allFull = Tanks.Count > 0;
        foreach (var t in Tanks)
        {
            if (t.HasFailed)
            {
                mode.Lose(t.Rules.Failure == TankFailure.Spoiled ? LossReason.SpoiledWater : LossReason.WrongWater);
                return;
            }
            allFull &= t.IsFull;
        }
        if (allFull) mode.Win();
    }

    /// <summary>Holds every pipe still.</summary>
    public void LockAll() => LockAllBut(-1, -1);

    /// <summary>Every piece of the layout but the one in cell (<paramref name="x"/>, <paramref name="y"/>) is held still.</summary>
    public void LockAllBut(int x, int y)
    {
        if (Network == null) return;
        foreach (var p in Network.Pieces)
            if (p.IsPipe) p.IsLocked = !(p.X == x && p.Y == y);
    }
}
