using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>Game classes keep static singletons: every game test runs in this one collection, one at a time.</summary>
[CollectionDefinition(nameof(GameCollection), DisableParallelization = true)]
public sealed class GameCollection { }

/// <summary>
/// The whole main scene, headless, on a temporary data directory and a fixed seed. Steps virtual time,
/// plays pointer gestures in world coordinates and replays level solutions.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    public string DataDir { get; }
    public SceneManager Scenes { get; }
    public Scene Scene { get; private set; } = null!;
    private readonly bool ownsDir;

    public GameHarness(string? dataDir = null, bool testMode = false, Action<string>? beforeStart = null, bool start = true)
    {
        ownsDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("rivulet-game-").FullName;
        Log.ToConsole = false;
        Application.Configure(DataDir);
        GameRandom.Shared.Reseed(1);
        GameBoot.TestMode = testMode;
        GameBoot.StartLevel = null;
        FirebaseManager.events.Clear();
        Scenes = GameBoot.NewSceneManager();
        GameBoot.Scenes = Scenes;
        beforeStart?.Invoke(DataDir);
        if (start) StartMain();
    }

    public void StartMain()
    {
        Scene = Scenes.Load(GameBoot.MainSceneName);
        Scene.ScreenWidth = 1080;
        Scene.ScreenHeight = 1920;
        Scene.ThrowOnCallbackErrors = true;
        for (int i = 0; i < 5 && GameController.instance is not { wasInit: true }; i++) Step();
        Assert.True(GameController.instance?.wasInit, "the game controller did not start");
    }

    public GameController Controller => GameController.instance!;
    public GameData Data => GameDataManager.instance!.data!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(Frame);
    }

    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Builds a registered prefab at <paramref name="at"/> (fields set by <paramref name="set"/> before it wakes).</summary>
    public T Piece<T>(string prefab, Vector2 at, float rotation = 0, Action<T>? set = null) where T : Component
    {
        var root = Scene.CreateObjectForBuild(prefab);
        Assert.True(Rivulet.Engine.Content.Prefabs.Default.TryGet(prefab, out var build), $"no prefab {prefab}");
        build(root);
        root.Transform.Position = new Vector3(at, 0);
        root.Transform.Rotation = rotation;
        var piece = root.GetComponentInChildren<T>(true)!;
        set?.Invoke(piece);
        Scene.FinishBuilding(root);
        Step();
        return piece;
    }

    /// <summary>A cleared level in play, camera settled; with <paramref name="gravity"/> off, drops stay where they are put.</summary>
    public GameHarness Playing(bool gravity = true)
    {
        Controller.ClearLevel();
        Controller.gameMode = GameMode.Sluvia;
        Controller.isPlaying = true;
        Run(1f);
        if (!gravity) Scene.Physics.Gravity = Vector2.Zero;
        return this;
    }

    public Vector2 ToScreen(Vector2 world) => Scene.MainCamera!.WorldToScreenPoint(new Vector3(world, 0)).XY();

    public void Tap(Vector2 world)
    {
        Scene.Input.PressPointer(ToScreen(world));
        Step();
        Scene.Input.ReleasePointer(ToScreen(world));
        Step();
    }

    /// <summary>Creates and starts a level, replays its solution and says whether it was won.</summary>
    public bool ReplaySolution(GameMode mode, int levelNumber)
    {
        var solution = LevelSolution.Load(mode, levelNumber);
        Assert.NotNull(solution);
        Assert.True(Controller.CreateLevel(mode, levelNumber - 1), $"{mode} level {levelNumber} was not built");
        UIManager.instance!.lastEndGame = null;
        Controller.StartPlay();
        var player = new SolutionPlayer(solution);
        int frames = (int)(solution.timeout / Frame);
        for (int i = 0; i < frames && !Controller.isEnding && UIManager.instance.lastEndGame == null; i++)
        {
            player.Feed(Scene);
            Step();
        }
        Run(2f); // the end sequence opens the end panel on real time
        return UIManager.instance.lastEndGame?.isWinGame == true;
    }

    public void Dispose()
    {
        Scene?.SetApplicationFocus(true);
        if (ownsDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
