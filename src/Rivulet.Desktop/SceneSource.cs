using Rivulet.Engine;
using Rivulet.Game;

namespace Rivulet.Desktop;

/// <summary>Where the frames come from: the demo's one scene, or the game's scene manager.</summary>
public interface ISceneSource
{
    /// <summary>The scene to step and draw this frame (null while nothing is loaded).</summary>
    Scene? Current { get; }
    /// <summary>Called once per frame before the scene is stepped (background loads advance here).</summary>
    void BeforeFrame();
}

public sealed class SingleScene(Scene scene) : ISceneSource
{
    public Scene? Current => scene;
    public void BeforeFrame() { }
}

/// <summary>The game: the loading scene first, then whatever the game's scene manager activates.</summary>
public sealed class GameScenes : ISceneSource
{
    private readonly SceneManager scenes;

    public GameScenes(HostOptions options, StoredSettings settings, string dataDirectory)
    {
        scenes = GameBoot.NewSceneManager(new GameOptions
        {
            TestMode = options.TestMode,
            StartLevel = options.LevelMode != GameMode.None ? (options.LevelMode, options.LevelNumber) : null,
            DataDirectory = dataDirectory,
            Settings = settings,
            Seed = options.Seed,
            PlaySolution = options.PlaySolution,
            ShowPanel = options.Panel,
            Ads = new Rivulet.Game.Ads.AdOptions
            {
                Off = options.AdFree ? true : null,
                FillPercent = options.AdFill,
                LoadSeconds = options.AdDelayMillis / 1000f,
            },
            Services = new Rivulet.Game.Services.ServiceOptions
            {
                RemoteSettingsAddress = options.RemoteSettings,
                OpenedFromNotification = options.FromNotification,
            },
        });
        scenes.Load(GameBoot.LoadingSceneName);
    }

    public Scene? Current => scenes.Current;
    public void BeforeFrame() => scenes.Update();
}
