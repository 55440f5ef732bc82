using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Flow;

/// <summary>
/// A recorded way to win a level: timed pointer gestures in world coordinates, kept beside the level in
/// content/&lt;Mode&gt;/Solutions/. Times are seconds of play since the level started.
/// </summary>
public sealed class LevelSolution
{
    public List<SolutionStep> Steps { get; set; } = new();
    /// <summary>Seconds of play after which a replay that has not won counts as failed.</summary>
    public float Timeout { get; set; } = 30f;

    public static LevelSolution? Load(GameMode mode, int levelNumber)
        => Resources.Exists(PathOf(mode, levelNumber)) ? Resources.LoadData<LevelSolution>(PathOf(mode, levelNumber)) : null;

    public static string PathOf(GameMode mode, int levelNumber) => $"{mode}/Solutions/Level ({levelNumber})";

    /// <summary>
    /// The same gestures, each <paramref name="seconds"/> later, with as much more time to win: a player a
    /// little slower than the recording, which a solution should still win with.
    /// </summary>
    public LevelSolution Late(float seconds) => new()
    {
        Steps = Steps.Select(s => new SolutionStep { At = s.At + seconds, Tap = s.Tap, Down = s.Down, Move = s.Move, Up = s.Up }).ToList(),
        Timeout = Timeout + seconds,
    };

    /// <summary>The gestures as an input script, timed from the start of play.</summary>
    public InputScript ToScript()
    {
        var events = new List<ScriptEvent>();
        foreach (var s in Steps)
        {
            // Within a step: a tap, then the press, move and release of a drag.
            Add(s.Tap, ScriptAction.Tap);
            Add(s.Down, ScriptAction.Down);
            Add(s.Move, ScriptAction.Move);
            Add(s.Up, ScriptAction.Up);

            void Add(Vector2? at, ScriptAction action)
            {
                if (at is not { } p) return;
                events.Add(new ScriptEvent(events.Count, s.At, -1, action, new ScriptPoint(ScriptSpace.World, p.X, p.Y), default, 0, KeyCode.None));
            }
        }
        return InputScript.FromEvents(events);
    }
}

/// <summary>One gesture step: a tap, or the press, move and release of a drag.</summary>
public sealed class SolutionStep
{
    public float At { get; set; }
    public Vector2? Tap { get; set; }
    public Vector2? Down { get; set; }
    public Vector2? Move { get; set; }
    public Vector2? Up { get; set; }
}

/// <summary>
/// Plays a level's recorded solution into the scene's input once play has started, on game time (a pause
/// holds it), until the level ends or the solution's time is up. The window shows it with --play-solution;
/// the tests replay every level with it.
/// </summary>
public sealed class SolutionReplay : GameComponent
{
    private InputScript? _script;
    private LevelSolution? _solution;
    private double _startedAt = double.NaN;
    private long _frames;

    /// <summary>Won, lost or out of time; null while it plays.</summary>
    public bool? Won { get; private set; }
    public bool IsDone => Won != null;

    private bool _listening;

    protected override void Start()
    {
        // Asked for on the command line: the level it starts in plays its own solution.
        if (Game.Options is { PlaySolution: true, StartLevel: { } level })
        {
            if (LevelSolution.Load(level.Mode, level.Number) is { } solution) Play(solution);
            else Log.Warn($"{level.Mode} level {level.Number} has no recorded solution");
        }
    }

    /// <summary>Replays <paramref name="solution"/> from the next frame of play on.</summary>
    public void Play(LevelSolution solution)
    {
        _solution = solution;
        _script = solution.ToScript();
        _startedAt = double.NaN;
        _frames = 0;
        Won = null;
        if (!_listening && Game.Controller is { } gc)
        {
            gc.LevelEnding += OnEnding;
            _listening = true;
        }
    }

    private void OnEnding(LevelEnd end)
    {
        if (_script == null || Won != null) return;
        Won = end.IsWin;
        Log.Info($"solution: {end} after {Time.Time - _startedAt:0.0} s of play");
    }

    // Input is fed before the frame's physics steps read it.
    protected override void Update()
    {
        if (_script == null || Won != null || Game.Controller is not { IsPlaying: true }) return;
        if (double.IsNaN(_startedAt)) _startedAt = Time.Time;
        double played = Time.Time - _startedAt;
        if (played > _solution!.Timeout)
        {
            Won = false;
            Log.Warn($"solution: not won within {_solution.Timeout:0.#} s");
            return;
        }
        _script.Apply(Scene, _frames++, played);
    }
}
