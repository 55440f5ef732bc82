using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Physics;
using Rivulet.Engine.Sand;

namespace Rivulet.Game.Tests;

/// <summary>
/// The whole main scene, headless, on a temporary data directory and a fixed seed. Steps virtual time,
/// plays pointer gestures in world coordinates and replays level solutions. Every harness is a game of
/// its own, so tests run side by side.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    public string DataDir { get; }
    public bool TestMode { get; }
    public SceneManager Scenes { get; }
    public Scene Scene { get; private set; } = null!;
    public StoredSettings Settings { get; }
    private readonly bool _ownsDir;

    /// <summary>
    /// A data folder holding a returning player: a first run on it is shaped by <paramref name="setup"/>
    /// (progress, coins, settings) and saved, ready for a second launch.
    /// </summary>
    public static string SavedPlayer(string prefix, Action<GameHarness> setup, IClock? clock = null)
    {
        var dir = Directory.CreateTempSubdirectory(prefix).FullName;
        using var first = new GameHarness(dir, clock: clock);
        setup(first);
        first.Game.Records!.Save();
        return dir;
    }

    /// <param name="beforeStart">Runs on the data directory before the game reads it (to plant files).</param>
    /// <param name="startLevel">A level to go straight into, as --level asks.</param>
    /// <param name="services">How the outside services run; by default reminders show in the game, never on this desktop.</param>
    /// <param name="settings">Sets stored settings before the game reads them (service addresses, switches).</param>
    /// <param name="clock">The clock the daily gift and missions read (the device's when none is given).</param>
    /// <param name="showPanel">A panel to open with sample content, as --panel asks.</param>
    /// <param name="ads">How adverts run; by default the game is ad-free, so tests of other things never meet an advert.</param>
    /// <param name="links">Opens outside links; by default one that opens nothing.</param>
    /// <param name="seed">The seed of the game's randomness.</param>
    /// <param name="content">The content the game reads (the shipped content by default).</param>
    public GameHarness(string? dataDir = null, bool testMode = false, Action<string>? beforeStart = null, bool start = true,
        (GameMode Mode, int Number)? startLevel = null, ServiceOptions? services = null, Action<StoredSettings>? settings = null,
        IClock? clock = null, string? showPanel = null, AdOptions? ads = null, LinkOpener? links = null, int seed = 1,
        Rivulet.Engine.Content.ContentLibrary? content = null)
    {
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("rivulet-game-").FullName;
        TestMode = testMode;
        Log.ToConsole = false;
        beforeStart?.Invoke(DataDir);
        Settings = new StoredSettings(Path.Combine(DataDir, "settings.json"));
        settings?.Invoke(Settings);
        Scenes = GameBoot.NewSceneManager(new GameOptions
        {
            TestMode = testMode, StartLevel = startLevel, DataDirectory = DataDir, Settings = Settings, Seed = seed,
            Services = services ?? new ServiceOptions { FindNotifier = () => null },
            Clock = clock ?? DeviceClock.Instance, ShowPanel = showPanel,
            Ads = ads ?? new AdOptions { Off = true }, Links = links ?? new LinkOpener(_ => false), Content = content,
        });
        if (start) StartMain();
    }

    /// <summary>Builds the main scene, as a launch of the game does.</summary>
    public void StartMain()
    {
        Scene = Scenes.Load(GameBoot.MainSceneName);
        Scene.ScreenWidth = 1080;
        Scene.ScreenHeight = 1920;
        Scene.ThrowOnCallbackErrors = true;
        for (int i = 0; i < 5 && Game.Controller is not { Started: true }; i++) Step();
        Assert.True(Game.Controller?.Started, "the game controller did not start");
    }

    /// <summary>
    /// Launches the game on <paramref name="dir"/> as the window does: the loading screen first, the main
    /// scene when it is built, failing callbacks logged rather than thrown. Returns the game once the
    /// home screen or a level is up, or null when it never came (the player would be stuck on the loading screen).
    /// </summary>
    public static GameHarness? LaunchFromLoading(string dir, IClock? clock = null, Action<string>? beforeStart = null, float seconds = 20,
        ServiceOptions? services = null)
    {
        var h = new GameHarness(dir, start: false, clock: clock, beforeStart: beforeStart, services: services);
        var loading = h.Scenes.Load(GameBoot.LoadingSceneName);
        loading.ScreenWidth = 1080;
        loading.ScreenHeight = 1920;
        for (int i = 0; i < seconds / Frame; i++)
        {
            h.Scenes.Update();
            var scene = h.Scenes.Current!;
            scene.Frame(Frame);
            if (scene.Name != GameBoot.MainSceneName) continue;
            h.Scene = scene;
            if (h.Game is { Controller.Started: true, UI: { } ui } && (ui.Home.IsShown || h.Controller.IsPlaying)) return h;
        }
        h.Dispose();
        return null;
    }

    /// <summary>Home's play button starts a level.</summary>
    public bool ReachesPlay()
    {
        GoHome();
        Click("Play Button");
        Run(0.5f);
        return Controller.IsPlaying;
    }

    public GameState Game => GameState.Of(Scene);
    public GameController Controller => Game.Controller!;
    public PlayerRecord Data => Game.Record!;
    public SluviaController Sluvia => Game.Mode<SluviaController>(GameMode.Sluvia)!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (!_sharesChainScratch) Scene.Frame(Frame);
            else lock (ChainWorlds) Scene.Frame(Frame);
        }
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

    /// <summary>A box of ground (what water rests on) centred at <paramref name="at"/>.</summary>
    public SceneObject Wall(Vector2 at, Vector2 size, SceneObject? parent = null, float rotation = 0)
    {
        var o = Scene.CreateObject("wall", parent);
        o.Layer = GameLayers.Ground;
        o.Transform.Position = new Vector3(at, 0);
        o.Transform.Rotation = rotation;
        o.AddComponent<Rivulet.Engine.Physics.BoxCollider2D>(b => b.Size = size);
        return o;
    }

    /// <summary>A cleared level in play, camera settled; with <paramref name="gravity"/> off, drops stay where they are put.</summary>
    public GameHarness Playing(bool gravity = true)
    {
        Controller.ClearLevel();
        Controller.CurrentMode = GameMode.Sluvia;
        Controller.IsPlaying = true;
        Run(1f);
        if (!gravity) Scene.Physics.Gravity = Vector2.Zero;
        return this;
    }

    public Vector2 ToScreen(Vector2 world) => Scene.MainCamera!.WorldToScreenPoint(new Vector3(world, 0)).XY();

    /// <summary>Clicks the active button named <paramref name="name"/> the way a player would.</summary>
    public bool Click(string name) => Scene.Singletons.Get<Rivulet.Engine.UI.EventSystem>()!.Click(name);

    public void Tap(Vector2 world)
    {
        Scene.Input.PressPointer(ToScreen(world));
        Step();
        Scene.Input.ReleasePointer(ToScreen(world));
        Step();
    }

    /// <summary>
    /// Plays level <paramref name="levelNumber"/> of <paramref name="mode"/> the way a player reaches it:
    /// back to home through the panels' own buttons, into the mode's level grid, the level's button;
    /// then replays its recorded solution and says whether it was won.
    /// </summary>
    /// <param name="late">Seconds every step of the solution is played later than recorded.</param>
    public bool ReplaySolution(GameMode mode, int levelNumber, float late = 0)
    {
        var solution = LevelSolution.Load(mode, levelNumber);
        Assert.NotNull(solution);
        if (late != 0) solution = solution.Late(late);
        GoHome();
        var ui = Game.UI!;
        Assert.True(Click(mode == GameMode.Sluvia ? "Levels Button" : "Mode " + mode), $"no way into the {mode} levels from home");
        Run(0.3f);
        Assert.True(ui.LevelSelect.IsShown, ui.Notice);
        int chapter = (levelNumber - 1) / LevelSelectPanel.PerChapter;
        while (ui.LevelSelect.Chapter < chapter) { Assert.True(Click("Next Chapter")); Step(); }
        while (ui.LevelSelect.Chapter > chapter) { Assert.True(Click("Previous Chapter")); Step(); }
        Run(0.8f); // the buttons appear one after another
        Assert.True(Click($"Level Slot {(levelNumber - 1) % LevelSelectPanel.PerChapter + 1}"), $"{mode} level {levelNumber} has no button to press");
        Assert.True(Controller.IsPlaying, $"{mode} level {levelNumber} did not start: {ui.Notice}");
        Assert.Equal(levelNumber - 1, Controller.CurrentMode == mode ? Game.Progress(mode)!.LevelIndex : -1);
        ui.LastLevelEnd = null;
        var replay = Game.Replay!;
        replay.Play(solution);
        _sharesChainScratch = Game.Mode(mode)?.CurrentLevel?.LevelRoot is { } root
            && (root.GetComponentInChildren<SandBody>(true) != null || root.GetComponentInChildren<ChainCollider2D>(true) != null);
        try
        {
            for (int i = 0; !replay.IsDone && i < solution.Timeout / Frame + 10; i++) Step();
            Run(2f); // the end sequence opens the end panel on real time
        }
        finally { _sharesChainScratch = false; }
        return ui.LastLevelEnd?.IsWin == true;
    }

    // Aether's chain contacts share one scratch edge between worlds: games whose level has chains (sand)
    // step one at a time, so replays in games side by side do not corrupt each other.
    private static readonly object ChainWorlds = new();
    private bool _sharesChainScratch;

    /// <summary>Back to home through whatever is on screen, pressing the buttons a player would.</summary>
    public void GoHome()
    {
        var ui = Game.UI!;
        for (int i = 0; i < 12 && !(ui.Home.IsShown && ui.Top == ui.Home); i++)
        {
            Run(0.3f); // let panels finish coming and going
            if (ui.Rate.IsShown) Click("Later Button");
            else if (ui.NewSkin.IsShown) Click(ui.NewSkin.Taken ? "Continue Button" : "No Thanks Button");
            else if (ui.Noti.IsShown || ui.Coming.IsShown || ui.RandomLevel.IsShown || ui.RewardSkin.IsShown) Click("OK Button");
            else if (ui.CoinShop.IsShown) Click("Coins Close Button");
            else if (ui.Chest.IsShown) { if (!Click("Chests Close Button")) Click("No Thanks Button"); }
            else if (ui.DailyGift.IsShown) Click("Gift Close Button");
            else if (ui.DailyMissions.IsShown) Click("Missions Close Button");
            else if (ui.SkinShop.IsShown) Click("Shop Back Button");
            else if (ui.End.IsShown || ui.Pause.IsShown) Click("Home Button");
            else if (ui.Play.IsShown) Click("Pause Button");
            else if (ui.LevelSelect.IsShown) Click("Back Button");
        }
        Run(0.3f);
        Assert.True(ui.Home.IsShown, $"home not reached; on top: {ui.CurrentPanel}");
    }

    public void Dispose()
    {
        Scene?.SetApplicationFocus(true);
        if (Scene != null) GameState.Of(Scene).Services?.Shutdown();
        if (_ownsDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
