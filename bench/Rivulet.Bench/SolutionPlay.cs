using System.Diagnostics;
using Rivulet.Engine;
using Rivulet.Game;
using Rivulet.Game.Ads;
using Rivulet.Game.Flow;
using Rivulet.Game.Services;

namespace Rivulet.Bench;

/// <summary>
/// A fresh headless game (its own data folder, seed 1, no adverts or services) with one level of one mode
/// built and in play, its recorded solution ready to replay: what a headless replay of the solutions does,
/// frame by frame.
/// </summary>
public sealed class SolutionPlay : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dir;
    public Scene Scene { get; }
    public LevelSolution Solution { get; }
    private GameState Game => GameState.Of(Scene);

    public SolutionPlay(GameMode mode, int number, int seed = 1)
    {
        Log.ToConsole = false;
        Solution = LevelSolution.Load(mode, number) ?? throw new InvalidOperationException($"{mode} level {number} has no solution");
        _dir = Directory.CreateTempSubdirectory("rivulet-bench-play-").FullName;
        var scenes = GameBoot.NewSceneManager(new GameOptions
        {
            TestMode = true, DataDirectory = _dir, Settings = new StoredSettings(Path.Combine(_dir, "settings.json")), Seed = seed,
            Services = new ServiceOptions { FindNotifier = () => null }, Ads = new AdOptions { Off = true }, Links = new LinkOpener(_ => false),
        });
        Scene = scenes.Load(GameBoot.MainSceneName);
        Scene.ScreenWidth = 1080;
        Scene.ScreenHeight = 1920;
        for (int i = 0; i < 5 && Game.Controller is not { Started: true }; i++) Scene.Frame(Frame);
        var gc = Game.Controller ?? throw new InvalidOperationException("the game did not start");
        Game.Record!.RateValue = 5; // no rating prompt over the level
        if (!gc.CreateLevel(mode, number - 1)) throw new InvalidOperationException($"{mode} level {number} cannot be built");
        Game.UI!.Screens.PlayStartLevel();
        Game.Replay!.Play(Solution);
    }

    public bool IsDone => Game.Replay!.IsDone;
    public bool Won => Game.Replay!.Won == true;

    public void Step() => Scene.Frame(Frame);

    /// <summary>Replays the solution to its end; the frames it took.</summary>
    public int PlayOut(Action? afterFrame = null)
    {
        int frames = 0;
        for (; !IsDone && frames < Solution.Timeout / Frame + 10; frames++) { Step(); afterFrame?.Invoke(); }
        return frames;
    }

    /// <summary>The pressure grid's size after the last step, in cells, and the water cells in it.</summary>
    public (int Cells, int Water) GridSize()
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var fluid = Scene.Physics.Fluid;
        var grid = typeof(Rivulet.Engine.Physics.ParticleFluid).GetField("pressure", Private)!.GetValue(fluid)!;
        int Field(string name) => (int)grid.GetType().GetField(name, Private)!.GetValue(grid)!;
        return (Field("lastW") * Field("lastH"), Field("waterCount"));
    }

    private static string Census(Scene scene)
    {
        var w = scene.Physics.world;
        int bodies = w.BodyList.Count, enabled = 0, awake = 0, stat = 0, fixtures = 0;
        foreach (var b in w.BodyList) { if (b.Enabled) enabled++; if (b.Awake) awake++; if (b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) stat++; fixtures += b.FixtureList.Count; }
        return $"bodies {bodies}, enabled {enabled}, awake {awake}, static {stat}, fixtures {fixtures}, contacts {w.ContactManager.ContactCount}, proxies {w.ContactManager.BroadPhase.ProxyCount}";
    }

    public void Dispose()
    {
        Game.Services?.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Every recorded solution of every mode, one after another on this thread, each in a fresh game: the
    /// seconds of play against the wall-clock seconds the frames took (building the games not counted).
    /// </summary>
    public static void ReplayAll(int rounds, bool perLevel = false)
    {
        var solutions = ModeRegistry.Modes
            .SelectMany(m => Enumerable.Range(1, 200).TakeWhile(n => Resources.Exists(LevelSolution.PathOf(m, n))).Select(n => (m, n)))
            .ToList();
        var factors = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            double played = 0, wall = 0;
            int won = 0;
            long gcBefore = GC.CollectionCount(0);
            foreach (var (mode, n) in solutions)
            {
                using var play = new SolutionPlay(mode, n);
                long cells = 0, water = 0, largest = 0;
                Action? census = perLevel && round == rounds - 1 ? () => { var g = play.GridSize(); cells += g.Cells; water += g.Water; largest = Math.Max(largest, g.Cells); } : null;
                long t0 = Stopwatch.GetTimestamp();
                int frames = play.PlayOut(census);
                wall += Stopwatch.GetElapsedTime(t0).TotalSeconds;
                played += frames * Frame;
                if (play.Won) won++;
                if (perLevel && round == rounds - 1)
                    Console.WriteLine($"{mode} {n}: {(play.Won ? "won" : "NOT WON")}, {frames} frames, {play.Scene.Physics.Fluid.Count} drops, {Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000 / Math.Max(1, frames):0} us a frame; pressure grid {cells / Math.Max(1, frames)} cells on average ({water / Math.Max(1, frames)} of them water), {largest} at most; {Census(play.Scene)}");
            }
            factors.Add(played / wall);
            Console.WriteLine($"round {round + 1}: {solutions.Count} solutions, {won} won, {played:0} s of play in {wall:0.00} s: {played / wall:0.0}x real time, {GC.CollectionCount(0) - gcBefore} gen-0 collections");
        }
        factors.Sort();
        Console.WriteLine($"median: {factors[factors.Count / 2]:0.0}x real time");
    }
}
