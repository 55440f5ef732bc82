using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>
/// A pipe piece in the scene: shows its <see cref="PipeState"/> (the rules live in <see cref="PipeNetwork"/>),
/// turns with a short tween when tapped, lights up while it is on a source's road, and shows the water
/// running through it, entry to exit. Pieces are borrowed from the <see cref="PipePool"/> for one level.
/// </summary>
public abstract class PipePiece : GameComponent
{
    /// <summary>The drawing that turns; the water lines stay level with the grid.</summary>
    public Transform? Graphic;
    public SpriteRenderer? Body;
    /// <summary>The water inside: one line per channel (a cross or a double bend may carry two roads).</summary>
    public LineRenderer? FlowA, FlowB;
    /// <summary>The cog shown on geared pipes, in its group's colour; it spins as the pipe turns.</summary>
    public SpriteRenderer? Gear;
    /// <summary>How long one quarter turn takes (seconds).</summary>
    public float TurnTime = 0.25f;
    /// <summary>The idle pulse of a pipe that may still turn: how much it swells (a fraction) and how often (seconds);
    /// a wave runs across the board, one cell after another.</summary>
    public float PulseAmount = 0.025f, PulsePeriod = 3.2f;
    /// <summary>Width of the water inside the pipe, in cell sizes.</summary>
    public float WaterWidth = 0.15f;

    [NonSerialized] public PipeLevel? Level;
    [NonSerialized] public PipeState? State;
    [NonSerialized] public bool InUse;
    /// <summary>The angle shown now (degrees); it grows by 90 a turn and never wraps.</summary>
    public float ShownAngle;
    /// <summary>Seconds left of the turn being shown.</summary>
    public float TurnLeft;
    /// <summary>The drawing's look as it is: lit, fixed, clogged.</summary>
    public string ShownSprite = "";

    private float _turnFrom, _turnTo, _wobble;
    private bool _playerTurn;
    private readonly FlowLine _a = new(), _b = new();

    private static readonly Color[] GearColors = [new(0.62f, 0.45f, 1f), new(0.2f, 0.8f, 0.75f), new(1f, 0.55f, 0.2f)];

    public abstract PipeKind Kind { get; }
    /// <summary>The sprite of this shape (a style suffix is added for lit, fixed and clogged pieces).</summary>
    protected virtual string Shape => "";

    /// <summary>Made ready for a level: placed, shown, its water emptied, spinning into its starting position.</summary>
    public void Setup(PipeLevel level, PipeState state, Vector3 position, float cellSize)
    {
        Level = level;
        State = state;
        InUse = true;
        Transform.Position = position;
        Transform.LocalScale = new Vector3(cellSize / 1.5f, cellSize / 1.5f, 1);
        SceneObject.SetActive(true);
        ShownAngle = 0;
        TurnLeft = 0;
        _wobble = 0;
        if (Graphic != null) { Graphic.LocalRotation = 0; Graphic.LocalScale = Vector3.One; }
        _a.Clear(FlowA);
        _b.Clear(FlowB);
        if (Gear != null)
        {
            Gear.SceneObject.SetActive(state.Group > 0);
            Gear.Color = GearColors[(state.Group - 1 + GearColors.Length * 8) % GearColors.Length];
        }
        OnSetup();
        Refresh();
        // Pieces spin into the position the level starts them in, as every turn looks.
        int start = state.Cell.Turn;
        if (start != 0 && state.IsPipe) BeginTurn(start * 90f);
    }

    protected virtual void OnSetup() { }

    /// <summary>Back to the pool: hidden, free, forgetting the level.</summary>
    public void Release()
    {
        InUse = false;
        Level = null;
        State = null;
        TurnLeft = 0;
        SceneObject.SetActive(false);
    }

    /// <summary>Starts showing a quarter turn (the rules have already turned it).</summary>
    public void BeginTurn() => BeginTurn(ShownAngle + 90f, player: true);

    private void BeginTurn(float to, bool player = false)
    {
        _playerTurn = player;
        if (State != null) State.IsTurning = true;
        _turnFrom = TurnLeft > 0 ? _turnTo : ShownAngle;
        _turnTo = to;
        TurnLeft = TurnTime;
    }

    /// <summary>A tap that was refused: a short wobble says so.</summary>
    public void Wobble() => _wobble = 0.3f;

    protected override void OnPointerDown()
    {
        if (Level != null && InUse) Level.OnTap(this);
    }

    /// <summary>Shows the look that matches the state (lit or not).</summary>
    public virtual void Refresh()
    {
        if (Body == null || State == null || Shape.Length == 0) return;
        var style = State.IsSludge ? "_sludge" : State.Cell.Fixed ? "_fixed" : "";
        var id = Shape + style + (State.IsLit ? "_lit" : "");
        if (id != ShownSprite) { Body.SpriteId = id; ShownSprite = id; }
    }

    /// <summary>Water runs in at <paramref name="entry"/> and out at <paramref name="exit"/> (grid sides) over <paramref name="seconds"/>.</summary>
    public void RunWater(PipeSide entry, PipeSide? exit, float seconds, Color color)
    {
        var line = _a.IsUsed || FlowA == null ? _b : _a;
        var renderer = line == _a ? FlowA : FlowB;
        if (renderer == null) return;
        float half = 0.75f;
        line.Start(renderer, FlowPath(entry, exit, half), seconds, color, WaterWidth * 1.5f);
    }

    /// <summary>Water runs along <paramref name="path"/> (the piece's own unscaled space) over <paramref name="seconds"/>.</summary>
    protected void RunPath(Vector2[] path, float seconds, Color color)
    {
        if (FlowA != null) _a.Start(FlowA, path, seconds, color, WaterWidth * 1.5f);
    }

    /// <summary>The road the water takes across this piece, in its own unscaled space (a cell is 1.5 across).</summary>
    protected virtual Vector2[] FlowPath(PipeSide entry, PipeSide? exit, float half)
    {
        var a = Edge(entry, half);
        if (exit is not { } e) return [a, Vector2.Zero];
        var b = Edge(e, half);
        if (e == entry.Opposite()) return [a, b];
        // A bend: a quarter circle about the cell corner the two sides share.
        var corner = a + b;
        var points = new Vector2[9];
        float a0 = MathF.Atan2(a.Y - corner.Y, a.X - corner.X), a1 = MathF.Atan2(b.Y - corner.Y, b.X - corner.X);
        float d = a1 - a0;
        if (d > MathF.PI) d -= MathF.Tau;
        if (d < -MathF.PI) d += MathF.Tau;
        for (int i = 0; i < points.Length; i++)
        {
            float t = a0 + d * i / (points.Length - 1);
            points[i] = corner + new Vector2(MathF.Cos(t), MathF.Sin(t)) * half;
        }
        return points;
    }

    protected static Vector2 Edge(PipeSide side, float half)
    {
        var (x, y) = side.Step();
        return new Vector2(x, y) * half;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (TurnLeft > 0)
        {
            TurnLeft -= dt;
            float t = Math.Clamp(1f - TurnLeft / TurnTime, 0f, 1f);
            // Eases out with a small overshoot, so the turn lands with a click.
            float s = t < 1f ? 1f + 2.2f * MathF.Pow(t - 1f, 3) + 1.2f * MathF.Pow(t - 1f, 2) : 1f;
            ShownAngle = MathUtil.Lerp(_turnFrom, _turnTo, s);
            if (TurnLeft <= 0)
            {
                ShownAngle = _turnTo;
                TurnLeft = 0;
                if (State != null) State.IsTurning = false;
                Level?.OnTurnDone(this, _playerTurn);
            }
        }
        float wobble = 0;
        if (_wobble > 0)
        {
            _wobble = MathF.Max(0, _wobble - dt);
            wobble = MathF.Sin(_wobble * 60f) * 9f * (_wobble / 0.3f);
        }
        if (Graphic != null)
        {
            Graphic.LocalRotation = ShownAngle + wobble;
            float swell = 1 + IdlePulse();
            Graphic.LocalScale = new Vector3(swell, swell, 1);
        }
        if (Gear != null) Gear.Transform.LocalRotation = -ShownAngle * 1.5f;
        _a.Step(FlowA, dt);
        _b.Step(FlowB, dt);
    }

    // A short swell once a period, later for cells further up and right, on pipes the player can still turn.
    private float IdlePulse()
    {
        if (State is not { IsPipe: true, IsFixed: false, IsLocked: false, IsTurning: false } s || PulsePeriod <= 0) return 0;
        float t = (float)((Time.Time + (s.X + s.Y) * 0.12) % PulsePeriod);
        return t < 0.4f ? PulseAmount * MathF.Sin(t / 0.4f * MathF.PI) : 0;
    }

    /// <summary>Whether water has run through this piece (any channel).</summary>
    public bool HasWater => _a.IsUsed || _b.IsUsed;
    /// <summary>The water of one channel growing from the entry to the exit.</summary>
    private sealed class FlowLine
    {
        private Vector2[] _path = [];
        private float _length, _seconds, _elapsed;
        public bool IsUsed;
        public float Progress => _seconds <= 0 ? 1f : Math.Clamp(_elapsed / _seconds, 0f, 1f);

        public void Clear(LineRenderer? r)
        {
            IsUsed = false;
            _elapsed = _seconds = 0;
            if (r != null) r.PositionCount = 0;
        }

        public void Start(LineRenderer r, Vector2[] path, float seconds, Color color, float width)
        {
            IsUsed = true;
            _path = path;
            _seconds = seconds;
            _elapsed = 0;
            _length = 0;
            for (int i = 1; i < path.Length; i++) _length += Vector2.Distance(path[i - 1], path[i]);
            r.Color = color;
            r.StartWidth = r.EndWidth = width;
            r.OutlineColor = Color.Lerp(color, Color.Black, 0.35f);
            r.OutlineWidth = 0.035f;
            r.PositionCount = 0;
            Step(r, 0);
        }

        public void Step(LineRenderer? r, float dt)
        {
            if (!IsUsed || r == null || _elapsed > _seconds + 1f) return;
            _elapsed += dt;
            float want = _length * Progress, run = 0;
            r.PositionCount = 0;
            r.AddPosition(_path[0]);
            for (int i = 1; i < _path.Length; i++)
            {
                float seg = Vector2.Distance(_path[i - 1], _path[i]);
                if (run + seg >= want)
                {
                    float f = seg > 0 ? (want - run) / seg : 1f;
                    r.AddPosition(Vector2.Lerp(_path[i - 1], _path[i], Math.Max(f, 0.02f)));
                    return;
                }
                run += seg;
                r.AddPosition(_path[i]);
            }
        }
    }
}

/// <summary>The symbol each colour of the table wears on sources and baths.</summary>
public static class PipeMarks
{
    public static string Of(int colorIndex) => "pipe_mark_" + ((colorIndex % 4 + 4) % 4).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A straight pipe: open left and right before it is turned.</summary>
public sealed class StraightPipe : PipePiece
{
    public override PipeKind Kind => PipeKind.StraightPipe;
    protected override string Shape => "pipe_straight";
}

/// <summary>One bend, open left and down before it is turned.</summary>
public sealed class CornerPipe : PipePiece
{
    public override PipeKind Kind => PipeKind.CornerPipe;
    protected override string Shape => "pipe_bend";
}

/// <summary>Two straight channels crossing: water keeps its direction, and two roads may share it.</summary>
public sealed class CrossPipe : PipePiece
{
    public override PipeKind Kind => PipeKind.CrossPipe;
    protected override string Shape => "pipe_cross";
}

/// <summary>Two bends in one cell: left with down, right with up, before it is turned.</summary>
public sealed class DoubleCornerPipe : PipePiece
{
    public override PipeKind Kind => PipeKind.DoubleCornerPipe;
    protected override string Shape => "pipe_double";
}

/// <summary>A water source: a tank of coloured water with a valve, pouring down before it is turned. Tapped, it opens once.</summary>
public sealed class PipeSource : PipePiece
{
    public SpriteRenderer? Water, Valve;
    /// <summary>The colour's symbol on the water: colour is never the only sign.</summary>
    public SpriteRenderer? Mark;
    /// <summary>The valve wheel's spin when it opens (seconds).</summary>
    public float ValveTime = 0.3f;
    public float ValveLeft;
    public bool IsOpen;

    public override PipeKind Kind => PipeKind.PipeSource;

    protected override void OnSetup()
    {
        IsOpen = false;
        ValveLeft = 0;
        if (Valve != null) Valve.Transform.LocalRotation = 0;
        if (Water != null && Level != null && State != null) Water.Color = Level.ColorOf(State.Color);
        if (Mark != null && State != null) Mark.SpriteId = PipeMarks.Of(State.Color);
        if (Graphic != null && State != null) Graphic.LocalRotation = State.Turn * 90f;
        ShownAngle = State != null ? State.Turn * 90f : 0;
    }

    public override void Refresh()
    {
        if (Body != null && State != null) Body.SpriteId = State.IsLit ? "pipe_source_lit" : "pipe_source";
    }

    /// <summary>The valve turns open.</summary>
    public void Open()
    {
        IsOpen = true;
        ValveLeft = ValveTime;
    }

    protected override Vector2[] FlowPath(PipeSide entry, PipeSide? exit, float half) => [Vector2.Zero, Edge(entry, half)];

    protected override void Update()
    {
        base.Update();
        if (ValveLeft > 0 && Valve != null)
        {
            ValveLeft = MathF.Max(0, ValveLeft - Time.DeltaTime);
            Valve.Transform.LocalRotation = -180f * (1f - ValveLeft / ValveTime);
        }
    }
}
