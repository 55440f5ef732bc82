using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Sand;
using Rivulet.Game;
using Rivulet.Game.Flow;
using Rivulet.Game.Modes.Sluvia;
using Rivulet.Game.Pieces;

namespace Rivulet.LevelProbe;

/// <summary>How fast the probe's player makes the moves.</summary>
public enum Timing
{
    /// <summary>The first move half a second into play, each next one 0.3 s after the last gesture ends.</summary>
    Hasty,
    /// <summary>Each move once the water has been at rest for a second (at most 15 s after the last).</summary>
    Patient,
}

/// <summary>How one play of a level ended.</summary>
public enum Outcome
{
    Won,
    /// <summary>Lost, and the lose card was shown.</summary>
    Lost,
    /// <summary>The water came to rest with nothing left that could reach a tank, and no card came within 5 s.</summary>
    Silent,
    /// <summary>The water came to rest against a piece the player can still move: the level waits for a move.</summary>
    Held,
    /// <summary>A minute after the last move the water was still moving (or still to come), and no card came.</summary>
    Moving,
}

/// <summary>An outcome and the seconds of play it took.</summary>
public readonly record struct PlayResult(Outcome Outcome, float Seconds);

/// <summary>
/// One headless game (no window, its own data directory and seed) that plays one Sluvia level again and
/// again: each play builds the level afresh, makes moves of its pieces, and watches how it ends. Games
/// share nothing, so several run side by side on different threads, with one exception: Aether's chain
/// contacts share a scratch edge between worlds, so games whose level has chains (sand) step one at a time.
/// </summary>
public sealed class ProbeGame : IDisposable
{
    public const float Frame = 1f / 60f;
    public const float HastyStart = 0.5f, HastyGap = 0.3f;
    public const float PatientCalm = 1f, PatientCap = 15f;
    /// <summary>After the water has settled with nothing left to reach a tank, the card must come within this.</summary>
    public const float SilentAfter = 5f;
    /// <summary>How long after the last move the probe waits for anything at all.</summary>
    public const float ResultCap = 60f;
    /// <summary>Everything at once: how long the moves are made over and over, and the gap between two.</summary>
    public const float MashFor = 40f, MashGap = 0.05f;

    private readonly string _dataDir;
    private readonly Scene _scene;
    private readonly int _levelIndex, _seed;
    private LevelEnd? _end;
    private double _endAt;
    private bool _shown;
    private double _playStart;
    private InputScript? _script;
    private double _scriptStart;
    private long _scriptFrames;
    private SluviaLevel _level = null!;
    private List<PieceMove> _moves = new();
    private readonly RestWatch _rest = new();
    /// <summary>Held while a game whose level has chains steps (Aether shares a scratch edge between worlds).</summary>
    internal static readonly object ChainWorlds = new();
    private readonly bool _hasChains;

    public ProbeGame(int levelNumber, int seed)
    {
        _levelIndex = levelNumber - 1;
        _seed = seed;
        _dataDir = Directory.CreateTempSubdirectory("rivulet-probe-").FullName;
        var settings = new StoredSettings(Path.Combine(_dataDir, "settings.json"));
        var scenes = GameBoot.NewSceneManager(new GameOptions { TestMode = true, DataDirectory = _dataDir, Settings = settings, Seed = seed });
        _scene = scenes.Load(GameBoot.MainSceneName);
        _scene.ScreenWidth = 1080;
        _scene.ScreenHeight = 1920;
        for (int i = 0; i < 5 && Game.Controller is not { Started: true }; i++) _scene.Frame(Frame);
        var gc = Game.Controller ?? throw new InvalidOperationException("the game did not start");
        gc.LevelEnding += end => { _end = end; _endAt = PlayTime; };
        gc.LevelEndShown += _ => _shown = true;
        Game.Record!.RateValue = 5; // this player has rated the game: no rating prompt covers the next level
        Begin();
        MoveNames = _moves.Select(m => m.Name).ToArray();
        _hasChains = _level.LevelRoot!.GetComponentInChildren<SandBody>(true) != null || _level.LevelRoot.GetComponentInChildren<ChainCollider2D>(true) != null;
    }

    private GameState Game => GameState.Of(_scene);
    private double PlayTime => _scene.Time.Time - _playStart;

    /// <summary>The moves of the level's pieces, in the order the probe numbers them.</summary>
    public IReadOnlyList<string> MoveNames { get; }
    public string Introduces => _level.Introduces;
    public bool IsOrderPuzzle => _level.IsOrderPuzzle;

    /// <summary>Plays the level making the moves numbered <paramref name="moves"/> in that order (a move that would
    /// change nothing when its turn comes is passed over), then waits for the outcome.</summary>
    public PlayResult Play(IReadOnlyList<int> moves, Timing timing)
    {
        Begin();
        if (timing == Timing.Patient) WaitForCalm(); else Wait(HastyStart);
        foreach (int m in moves)
        {
            if (_end != null) break;
            if (!_moves[m].Changes()) continue;
            Make(_moves[m]);
            if (timing == Timing.Patient) WaitForCalm(); else Wait(HastyGap);
        }
        return AwaitOutcome();
    }

    /// <summary>Everything at once, repeated: every move that changes something, one right after another, over
    /// and over for <see cref="MashFor"/> seconds or until the level ends; then waits for the outcome.</summary>
    public PlayResult Mash()
    {
        Begin();
        Wait(HastyStart);
        while (_end == null && PlayTime < MashFor)
        {
            bool moved = false;
            foreach (var move in _moves)
            {
                if (_end != null) break;
                if (!move.Changes()) continue;
                Make(move);
                Wait(MashGap);
                moved = true;
            }
            if (!moved) Wait(0.5f);
        }
        return AwaitOutcome();
    }

    /// <summary>The level built afresh and in play, the same random numbers every time.</summary>
    private void Begin()
    {
        _scene.Random.Reseed(_seed);
        var gc = Game.Controller!;
        if (!gc.CreateLevel(GameMode.Sluvia, _levelIndex))
            throw new InvalidOperationException($"Sluvia level {_levelIndex + 1} cannot be built: {Game.Catalogue(GameMode.Sluvia)?.LastError}");
        var ui = Game.UI!;
        ui.Screens.PlayStartLevel();
        if (ui.Top != ui.Play) throw new InvalidOperationException($"the {ui.CurrentPanel} panel covers the level");
        _level = Game.Mode<SluviaController>(GameMode.Sluvia)!.Level!;
        _moves = _level.LevelRoot!.GetComponentsInChildren<IPlayerPiece>(true).SelectMany(p => p.Moves).ToList();
        _end = null;
        _shown = false;
        _script = null;
        _playStart = _scene.Time.Time;
        _rest.Start(_level);
    }

    private void Step()
    {
        _rest.Step(Frame);
        if (_script != null)
        {
            _script.Apply(_scene, _scriptFrames++, _scene.Time.Time - _scriptStart);
            if (_script.Finished) _script = null;
        }
        if (!_hasChains) _scene.Frame(Frame);
        else lock (ChainWorlds) _scene.Frame(Frame);
    }

    private void Wait(float seconds)
    {
        double until = PlayTime + seconds;
        while (_end == null && PlayTime < until) Step();
    }

    /// <summary>Plays the move's gesture to its end.</summary>
    private void Make(PieceMove move)
    {
        _script = new LevelSolution { Steps = [.. move.Gesture()] }.ToScript();
        _scriptStart = _scene.Time.Time;
        _scriptFrames = 0;
        while (_script != null && _end == null) Step();
        _script = null;
    }

    /// <summary>Until the water has been at rest for <see cref="PatientCalm"/> since the last move.</summary>
    private void WaitForCalm()
    {
        double until = PlayTime + PatientCap;
        _rest.Start(_level);
        while (_end == null && _rest.RestFor < PatientCalm && PlayTime < until) Step();
    }

    /// <summary>After the last move: the level's end, or the water at rest (held, or with nothing left: silent
    /// unless the card comes within <see cref="SilentAfter"/>), or still moving after <see cref="ResultCap"/>.</summary>
    private PlayResult AwaitOutcome()
    {
        double giveUp = PlayTime + ResultCap;
        double? settledAt = null;
        _rest.Start(_level);
        var stuck = _level.Stuck!;
        while (_end == null)
        {
            if (PlayTime >= giveUp) return new PlayResult(Outcome.Moving, (float)PlayTime);
            Step();
            if (_rest.RestFor < StuckWater.SettleTime) { settledAt = null; continue; }
            if (stuck.WaterHeld()) return new PlayResult(Outcome.Held, (float)PlayTime);
            if (stuck.WaterToCome()) { settledAt = null; continue; }
            settledAt ??= PlayTime;
            if (PlayTime - settledAt >= SilentAfter) return new PlayResult(Outcome.Silent, (float)PlayTime);
        }
        // Decided: the card follows on real time.
        for (double until = PlayTime + 3; !_shown && PlayTime < until;) Step();
        if (!_shown) return new PlayResult(Outcome.Silent, (float)_endAt);
        return new PlayResult(_end.IsWin ? Outcome.Won : Outcome.Lost, (float)_endAt);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
