using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Sand;
using Rivulet.Game;
using Rivulet.Game.Flow;
using Rivulet.Game.Modes.Sluvia;
using Rivulet.Game.Modes.WaterRush;

namespace Rivulet.LevelProbe;

/// <summary>How one dig of a WaterRush level ended, and why it was lost.</summary>
public readonly record struct DigResult(Outcome Outcome, float Seconds, LossReason Loss = LossReason.None, string Note = "");

/// <summary>
/// One headless game (no window, its own data directory and seed) that plays one WaterRush level again and
/// again: each play builds the level afresh, plays timed strokes of the finger, and watches how it ends.
/// Sand is made of chains, and Aether's chain contacts share a scratch edge between worlds, so every
/// dig game steps one at a time with every other (and with the Sluvia games whose level has chains).
/// </summary>
public sealed class DigGame : IDisposable
{
    public const float Frame = ProbeGame.Frame;
    /// <summary>After the water has settled with no house decided, the card must come within this.</summary>
    public const float SilentAfter = ProbeGame.SilentAfter;
    /// <summary>How long after the last stroke the probe waits for anything at all.</summary>
    public const float ResultCap = 40f;

    private readonly string _dataDir;
    private readonly Scene _scene;
    private readonly int _levelIndex, _seed;
    private readonly RestWatch _rest = new();
    private LevelEnd? _end;
    private double _endAt, _playStart;
    private bool _shown;
    private WaterRushLevel _level = null!;

    public DigGame(int levelNumber, int seed)
    {
        _levelIndex = levelNumber - 1;
        _seed = seed;
        _dataDir = Directory.CreateTempSubdirectory("rivulet-dig-").FullName;
        var settings = new StoredSettings(Path.Combine(_dataDir, "settings.json"));
        var scenes = GameBoot.NewSceneManager(new GameOptions { TestMode = true, DataDirectory = _dataDir, Settings = settings, Seed = seed });
        _scene = scenes.Load(GameBoot.MainSceneName);
        _scene.ScreenWidth = 1080;
        _scene.ScreenHeight = 1920;
        for (int i = 0; i < 5 && Game.Controller is not { Started: true }; i++) StepFrame();
        var gc = Game.Controller ?? throw new InvalidOperationException("the game did not start");
        gc.LevelEnding += end => { _end = end; _endAt = PlayTime; };
        gc.LevelEndShown += _ => _shown = true;
        Game.Record!.RateValue = 5; // this player has rated the game: no rating prompt covers the next level
        Begin();
        Sand = SandBounds();
        Introduces = _level.Introduces;
    }

    private GameState Game => GameState.Of(_scene);
    private double PlayTime => _scene.Time.Time - _playStart;

    /// <summary>The box around the level's sand (world units): where a random dig is made.</summary>
    public (Vector2 Min, Vector2 Max) Sand { get; }
    public string Introduces { get; }

    /// <summary>Plays the level with <paramref name="strokes"/> (null: no touch at all) and waits for how it ends.</summary>
    public DigResult Play(LevelSolution? strokes)
    {
        Begin();
        var script = strokes?.ToScript();
        long frames = 0;
        double lastStep = strokes is { Steps.Count: > 0 } ? strokes.Steps.Max(s => s.At) : 0;
        double? settledAt = null;
        while (_end == null)
        {
            if (script != null)
            {
                script.Apply(_scene, frames++, PlayTime);
                if (script.Finished) { script = null; _rest.Start(_level); }
            }
            StepFrame();
            _rest.Step(Frame);
            if (script != null || PlayTime < lastStep) continue;
            if (PlayTime >= lastStep + ResultCap) return new DigResult(Outcome.Moving, (float)PlayTime, Note: Restless());
            if (_rest.RestFor < StuckWater.SettleTime || _level.Sources.Any(s => s.HasWaterToGive)) { settledAt = null; continue; }
            settledAt ??= PlayTime;
            if (PlayTime - settledAt >= SilentAfter) return new DigResult(Outcome.Silent, (float)PlayTime);
        }
        // Decided: the card follows on real time.
        for (double until = PlayTime + 3; !_shown && PlayTime < until;) StepFrame();
        if (!_shown) return new DigResult(Outcome.Silent, (float)_endAt);
        return new DigResult(_end.IsWin ? Outcome.Won : Outcome.Lost, (float)_endAt, _end.Loss);
    }

    /// <summary>The level built afresh and in play, the same random numbers every time.</summary>
    private void Begin()
    {
        _scene.Random.Reseed(_seed);
        var gc = Game.Controller!;
        if (!gc.CreateLevel(GameMode.WaterRush, _levelIndex))
            throw new InvalidOperationException($"WaterRush level {_levelIndex + 1} cannot be built: {Game.Catalogue(GameMode.WaterRush)?.LastError}");
        var ui = Game.UI!;
        ui.Screens.PlayStartLevel();
        if (ui.Top != ui.Play) throw new InvalidOperationException($"the {ui.CurrentPanel} panel covers the level");
        _level = (WaterRushLevel)Game.Mode(GameMode.WaterRush)!.CurrentLevel!;
        _end = null;
        _shown = false;
        _playStart = _scene.Time.Time;
        _rest.Start(_level);
    }

    private void StepFrame()
    {
        lock (ProbeGame.ChainWorlds) _scene.Frame(Frame);
    }

    /// <summary>Where the drops that keep the water from resting are.</summary>
    private string Restless()
    {
        var moving = new List<Vector2>();
        int active = 0;
        foreach (var source in _level.Sources)
            foreach (var drop in source.Drops)
            {
                if (!drop.IsActive()) continue;
                active++;
                if (drop.GetRigidbody2D() is { } body && body.Velocity.Length() > StuckWater.SettleSpeed) moving.Add(body.Position);
            }
        if (moving.Count == 0) return $"{active} drops in play, none fast just now";
        var mean = moving.Aggregate(Vector2.Zero, (a, b) => a + b) / moving.Count;
        return System.FormattableString.Invariant($"{moving.Count} of {active} drops moving, around ({mean.X:0.0}, {mean.Y:0.0})");
    }

    private (Vector2, Vector2) SandBounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var sand in _level.LevelRoot!.GetComponentsInChildren<SandBody>(true))
        {
            var at = sand.Transform.Position.XY();
            min = Vector2.Min(min, at - sand.Size / 2);
            max = Vector2.Max(max, at + sand.Size / 2);
        }
        if (min.X > max.X) throw new InvalidOperationException($"WaterRush level {_levelIndex + 1} has no sand to dig");
        return (min, max);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
