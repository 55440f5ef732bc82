using Rivulet.Engine;

namespace Rivulet.Desktop;

/// <summary>
/// The part of the game loop the window and headless runs share: keep the scene's view size, play the
/// script, step one frame, save settings that changed, and decide when the run is over.
/// </summary>
public sealed class FrameDriver
{
    private readonly ISceneSource source;
    private readonly InputScript? script;
    private readonly StoredSettings settings;
    private readonly long? frameLimit;
    private Scene? lastScene;
    private bool focus = true;

    public FrameDriver(ISceneSource source, InputScript? script, StoredSettings settings, long? frameLimit)
    {
        this.source = source;
        this.script = script;
        this.settings = settings;
        this.frameLimit = frameLimit;
    }

    public long FramesDone { get; private set; }
    public double Elapsed { get; private set; }
    public int ViewWidth { get; private set; } = 1080;
    public int ViewHeight { get; private set; } = 1920;
    public Scene? Scene => source.Current;
    /// <summary>Raised when a different scene becomes current (the host hooks its audio into it).</summary>
    public event Action<Scene>? SceneChanged;

    /// <summary>Whether the run should end: the frame count is reached, the script said quit, or the game asked to.</summary>
    public bool Finished =>
        (frameLimit is { } n && FramesDone >= n)
        || (script?.QuitRequested ?? false)
        || Application.QuitRequested;

    public void SetViewSize(int width, int height)
    {
        ViewWidth = Math.Max(1, width);
        ViewHeight = Math.Max(1, height);
        if (source.Current is { } s) { s.ScreenWidth = ViewWidth; s.ScreenHeight = ViewHeight; }
    }

    /// <summary>Passes a window focus change to the game (its pause and save hooks listen).</summary>
    public void SetFocus(bool hasFocus)
    {
        focus = hasFocus;
        source.Current?.SetApplicationFocus(hasFocus);
    }

    /// <summary>Everything before the scene's frame: loads advance, a new scene gets the view size and focus, the script plays.</summary>
    public Scene? Prepare()
    {
        source.BeforeFrame();
        var scene = source.Current;
        if (scene == null) return null;
        if (scene != lastScene)
        {
            lastScene = scene;
            scene.ScreenWidth = ViewWidth;
            scene.ScreenHeight = ViewHeight;
            if (!focus) scene.SetApplicationFocus(false);
            SceneChanged?.Invoke(scene);
        }
        script?.Apply(scene, FramesDone, Elapsed);
        return scene;
    }

    /// <summary>Steps the prepared scene by <paramref name="realDelta"/> seconds and saves settings that changed.</summary>
    public void Step(Scene? scene, float realDelta)
    {
        scene?.Frame(realDelta);
        if (settings.IsDirty) settings.Save();
        FramesDone++;
        Elapsed += realDelta;
    }

    /// <summary>The end of a run: the game sees a focus loss (it saves), then the settings are written.</summary>
    public void Shutdown()
    {
        if (focus) source.Current?.SetApplicationFocus(false);
        focus = false;
        settings.Save(force: true);
    }
}
