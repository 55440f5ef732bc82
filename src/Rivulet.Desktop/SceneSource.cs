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

    public GameScenes(HostOptions options)
    {
        GameBoot.TestMode = options.TestMode;
        if (options.LevelMode != GameMode.None) GameBoot.StartLevel = (options.LevelMode, options.LevelNumber);
        scenes = GameBoot.Scenes;
        scenes.Load(GameBoot.LoadingSceneName);
    }

    public Scene? Current => scenes.Current;
    public void BeforeFrame() => scenes.Update();
}
