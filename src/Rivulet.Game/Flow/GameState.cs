using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Flow;

/// <summary>How a game is started: by the window, the headless runner or a test.</summary>
public sealed class GameOptions
{
    /// <summary>A test player: many coins, no analytics.</summary>
    public bool TestMode { get; init; }
    /// <summary>A level to go straight into after start-up (mode and level number from 1), e.g. from --level.</summary>
    public (GameMode Mode, int Number)? StartLevel { get; init; }
    /// <summary>Where the player record lives.</summary>
    public string DataDirectory { get; init; } = Application.PersistentDataPath;
    /// <summary>The stored settings (settings.json).</summary>
    public StoredSettings Settings { get; init; } = Application.Settings;
    /// <summary>A panel to open over home at start (--panel), to look at it without playing to it.</summary>
    public string? ShowPanel { get; init; }
    /// <summary>The start level plays its recorded solution (--play-solution).</summary>
    public bool PlaySolution { get; init; }
    /// <summary>Seed of the game's randomness; none for a different game each run.</summary>
    public int? Seed { get; init; }
    /// <summary>How the outside services run (command-line addresses, time-outs, the notifier).</summary>
    public ServiceOptions Services { get; init; } = new();
    /// <summary>Where the daily gift and missions read the date (the device's clock; tests drive their own).</summary>
    public IClock Clock { get; init; } = DeviceClock.Instance;
    /// <summary>The ad-free switch and the desktop ad network's fill and load time (--ad-free, --ad-fill, --ad-delay).</summary>
    public AdOptions Ads { get; init; } = new();
    /// <summary>Opens outside links, checked (tests hand in one that records instead of opening).</summary>
    public LinkOpener Links { get; init; } = LinkOpener.Shared;
    /// <summary>Where levels, catalogues and templates are read from (the game's content folder; a test may give its own).</summary>
    public ContentLibrary? Content { get; init; }
}

/// <summary>
/// The running game as its scene owns it: the options it was started with and its managers. Managers
/// register in the scene (a destroyed one is gone at once) and are read from it here, so everything
/// reaches the game through its own scene and two games can run side by side, as the tests do.
/// </summary>
public sealed class GameState
{
    private readonly Scene _scene;
    private readonly ModeController?[] _controllers = new ModeController?[ModeRegistry.All.Count];
    private readonly LevelCatalogue?[] _catalogues = new LevelCatalogue?[ModeRegistry.All.Count];

    private GameState(Scene scene, GameOptions options)
    {
        _scene = scene;
        Options = options;
    }

    /// <summary>Gives <paramref name="scene"/> its game (done once, by the scene's builder).</summary>
    public static GameState Attach(Scene scene, GameOptions options)
    {
        var state = new GameState(scene, options);
        scene.Singletons.Set(state);
        return state;
    }

    /// <summary>The game of <paramref name="scene"/>; a scene built without one gets default options.</summary>
    public static GameState Of(Scene scene) => scene.Singletons.Get<GameState>() ?? Attach(scene, new GameOptions());

    public GameOptions Options { get; }
    public Scene Scene => _scene;
    public GameRandom Random => _scene.Random;
    public StoredSettings Settings => Options.Settings;
    /// <summary>The content this game reads.</summary>
    public ContentLibrary Content => Options.Content ?? Resources.Library;

    private T? Get<T>() where T : class => _scene.Singletons.Get<T>();

    public AppLifecycle? App => Get<AppLifecycle>();
    public GameController? Controller => Get<GameController>();
    public RecordStore? Records => Get<RecordStore>();
    /// <summary>The player record, once loaded.</summary>
    public PlayerRecord? Record => Records?.Record;
    public CoinWallet? Coins => Get<CoinWallet>();
    public SkinManager? Skins => Get<SkinManager>();
    public ChestManager? Chests => Get<ChestManager>();
    public DailyMissionManager? Missions => Get<DailyMissionManager>();
    public DailyGiftManager? Gifts => Get<DailyGiftManager>();
    /// <summary>The steady time the daily gift and missions go by.</summary>
    public GameClock? DayClock => Get<GameClock>();
    public AudioManager? Audio => Get<AudioManager>();
    public SoundCues? Sounds => Get<SoundCues>();
    public EffectManager? Effects => Get<EffectManager>();
    public WinFireworks? Fireworks => Get<WinFireworks>();
    public CameraManager? Cameras => Get<CameraManager>();
    public CameraZoom? Zoom => Get<CameraZoom>();
    public CameraShake? Shake => Get<CameraShake>();
    public PointerTracker? Pointer => Get<PointerTracker>();
    public Vibration? Vibration => Get<Vibration>();
    public PinInputRouter? Pins => Get<PinInputRouter>();
    public DropRegistry? Drops => Get<DropRegistry>();
    public SandDigger? Digger => Get<SandDigger>();
    public BackgroundManager? Background => Get<BackgroundManager>();
    public LightManager? Lights => Get<LightManager>();
    public UIManager? UI => Get<UIManager>();
    public Analytics? Analytics => Get<Analytics>();
    public RemoteSettings? RemoteSettings => Get<RemoteSettings>();
    public ServiceStarter? Services => Get<ServiceStarter>();
    public Connectivity? Connectivity => Get<Connectivity>();
    public InternetTime? Time => Get<InternetTime>();
    public Reminders? Reminders => Get<Reminders>();
    /// <summary>The game's clock: internet time once the time source has answered, the device clock otherwise.</summary>
    public IGameClock Clock => (IGameClock?)Time ?? (_deviceClock ??= new DeviceClock(Options.Services.Time));
    private DeviceClock? _deviceClock;
    public AdsManager? Ads => Get<AdsManager>();
    public HouseAds? HouseAds => Get<HouseAds>();
    public SolutionReplay? Replay => _scene.Singletons.Get<SolutionReplay>();

    /// <summary>Whether the player has high detail on (drops blend, the finger leaves a trail).</summary>
    public bool HighDetail => Record?.HighDetail ?? false;

    /// <summary>The finger in level coordinates.</summary>
    public Vector3 PointerWorld => Pointer?.WorldPosition() ?? Vector3.Zero;

    /// <summary>The mode's progress record (null for None or before the record is loaded).</summary>
    public ModeProgress? Progress(GameMode mode) => Record?.ForMode(mode);

    // ---- modes -----------------------------------------------------------------------------
    public ModeController? Mode(GameMode mode) => (uint)mode < (uint)_controllers.Length ? _controllers[(int)mode] : null;
    public LevelCatalogue? Catalogue(GameMode mode) => (uint)mode < (uint)_catalogues.Length ? _catalogues[(int)mode] : null;
    /// <summary>The controller of a mode as its own kind (null when that mode runs another).</summary>
    public T? Mode<T>(GameMode mode) where T : ModeController => Mode(mode) as T;

    /// <summary>The definition of a mode (null for None).</summary>
    public ModeDefinition? Definition(GameMode mode) => ModeRegistry.Of(mode);

    /// <summary>The mode in play's controller when it provides <typeparamref name="T"/>, else the first mode's that does:
    /// how a piece finds what a mode offers it (<see cref="IDrawingGate"/>) without naming the mode.</summary>
    public T? ModeWith<T>() where T : class
    {
        if (Controller is { } gc && Mode(gc.CurrentMode) is T playing) return playing;
        foreach (var c in _controllers) if (c is T t) return t;
        return null;
    }

    internal void AddMode(LevelCatalogue catalogue, ModeController controller)
    {
        _catalogues[(int)catalogue.Mode] = catalogue;
        _controllers[(int)controller.Mode] = controller;
    }
}
