using System.Collections;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>
/// A bath: a 2 × 2 basin whose openings take in pipes at the corners its layout names, with a tank inside
/// that wants water of the bath's colour. Water arriving through the pipes runs to the spout and pours, as
/// real drops, into the tank; the tank counts them.
/// </summary>
public sealed class PipeBath : PipePiece
{
    public Tank? Tank;
    public PipeSpout? Spout;
    /// <summary>The wanted colour's symbol on the basin, in that colour.</summary>
    public SpriteRenderer? Mark;
    /// <summary>The short pipe ends drawn at each possible opening, by corner (0..3) × 4 + side (0..3).</summary>
    public SpriteRenderer?[] Stubs = new SpriteRenderer?[16];
    /// <summary>Where the spout is, in the bath's own space (its origin is the centre of the top-left cell).</summary>
    public Vector2 SpoutAt = new(1.35f, 0.05f);

    public override PipeKind Kind => PipeKind.PipeBath;

    protected override void OnSetup()
    {
        foreach (var s in Stubs) if (s != null) s.SceneObject.SetActive(false);
        if (State == null) return;
        if (Mark != null && Level != null)
        {
            Mark.SpriteId = PipeMarks.Of(State.Color);
            Mark.Color = Level.ColorOf(State.Color);
        }
        ClearWater();
        foreach (var o in State.Openings)
            if (Stubs[(int)o.Corner * 4 + (int)o.Side] is { } stub) stub.SceneObject.SetActive(true);
        Spout?.Restore();
    }

    public override void Refresh()
    {
        if (Body != null && State != null) Body.SpriteId = State.IsLit ? "pipe_bath_lit" : "pipe_bath";
    }

    /// <summary>Shows water running in at an opening and on to the spout, over <paramref name="seconds"/>.</summary>
    public void RunIn(int cellX, int cellY, PipeSide side, float seconds, Color color)
    {
        if (State == null || FlowA == null) return;
        var cell = new Vector2(cellX - State.X, cellY - State.Y) * 1.5f;
        var edge = cell + Edge(side, 0.75f);
        // In along the basin's rim: a little inside the mouth, up to the top rim, along it to the spout.
        var inside = edge - Edge(side, 0.3f);
        var top = new Vector2(inside.X, 0.5f);
        var spout = SpoutAt + new Vector2(0, 0.3f);
        var along = new Vector2(spout.X, 0.5f);
        RunPath(FlowA, [edge, inside, top, along, spout], seconds, color);
    }

    private void RunPath(LineRenderer line, Vector2[] path, float seconds, Color color)
    {
        _path = path;
        _pathSeconds = seconds;
        _pathElapsed = 0;
        line.Color = color;
        line.StartWidth = line.EndWidth = WaterWidth * 1.5f;
        line.OutlineColor = Color.Lerp(color, Color.Black, 0.35f);
        line.OutlineWidth = 0.05f;
        line.PositionCount = 0;
    }

    private Vector2[] _path = [];
    private float _pathSeconds, _pathElapsed;

    protected override void Update()
    {
        base.Update();
        if (_path.Length < 2 || FlowA == null || _pathElapsed > _pathSeconds + 0.5f) return;
        _pathElapsed += Time.DeltaTime;
        float total = 0;
        for (int i = 1; i < _path.Length; i++) total += Vector2.Distance(_path[i - 1], _path[i]);
        float want = total * Math.Clamp(_pathSeconds <= 0 ? 1 : _pathElapsed / _pathSeconds, 0, 1), run = 0;
        FlowA.PositionCount = 0;
        FlowA.AddPosition(_path[0]);
        for (int i = 1; i < _path.Length; i++)
        {
            float seg = Vector2.Distance(_path[i - 1], _path[i]);
            if (run + seg >= want) { FlowA.AddPosition(Vector2.Lerp(_path[i - 1], _path[i], seg > 0 ? Math.Max(0.02f, (want - run) / seg) : 1)); return; }
            run += seg;
            FlowA.AddPosition(_path[i]);
        }
    }

    /// <summary>Pours a batch of water (or black ooze) of the given colour from the spout into the tank.</summary>
    public void Pour(string colorId, Color fill, bool black, int drops) => Spout?.Pour(colorId, fill, black, drops);

    /// <summary>Empties the water line when the bath is set up again.</summary>
    public void ClearWater()
    {
        _path = [];
        if (FlowA != null) FlowA.PositionCount = 0;
    }
}

/// <summary>
/// A spout that pours one batch of drops when asked (a bath's, or an open pipe end spilling). It borrows its
/// drops only when it pours, so a spout waiting in the pool holds none.
/// </summary>
public sealed class PipeSpout : WaterSpawner
{
    /// <summary>Where its water is drawn among the pieces: a bath's in front of the basin and behind the tank's glass,
    /// spilled water over the pipes.</summary>
    public int LiquidOrder = 5;

    protected override IEnumerator StartSpawner()
    {
        Blending = Game.HighDetail;
        yield break;
    }

    public void Pour(string colorId, Color fill, bool black, int drops)
    {
        StopSpawning();
        DropCount = Math.Max(1, drops);
        ColorId = colorId;
        FillColor = fill;
        IsBlack = black;
        Loop = false;
        SpawnedDrops = 0;
        if (Game.Drops == null) return;
        SetupParticles();
        SetLiquidStyle(FillColor, StrokeColor, AlphaCutOff, AlphaStroke);
        if (GetComponent<LiquidStyle>() is { } style) style.SortingOrder = LiquidOrder;
        foreach (var p in Drops) p.Active = false;
        Spawn();
    }
}
