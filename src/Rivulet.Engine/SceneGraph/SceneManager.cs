using System.Collections;

namespace Rivulet.Engine.SceneGraph;

/// <summary>A scene being built in the background. Like a held-back load: progress stops at 0.9 until
/// <see cref="AllowActivation"/> is set, then the new scene replaces the current one.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(Scene scene, IEnumerator build) { Scene = scene; Build = build; }

    internal IEnumerator Build { get; }
    internal bool built;

    public Scene Scene { get; }
    /// <summary>0..0.9 while building, 0.9 when built and waiting, 1 once active.</summary>
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public string? Error { get; internal set; }
}

/// <summary>
/// Scenes by name, each built by code (a builder that may yield to spread the work over frames; a float it
/// yields is taken as its progress 0..1). The host steps <see cref="Current"/> and calls <see cref="Update"/>
/// once per frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Func<Scene, IEnumerator>> builders = new(StringComparer.Ordinal);
    private SceneLoad? loading;

    public Scene? Current { get; private set; }
    public event Action<Scene>? SceneActivated;

    public void Register(string name, Func<Scene, IEnumerator> build) => builders[name] = build;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Builds and activates a scene at once (tests, tools, the first scene).</summary>
    public Scene Load(string name)
    {
        var op = LoadAsync(name);
        while (!op.IsDone) Update();
        return op.Scene;
    }

    public SceneLoad LoadAsync(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named '{name}'.");
        var scene = new Scene(name) { ScreenWidth = Current?.ScreenWidth ?? 1080, ScreenHeight = Current?.ScreenHeight ?? 1920 };
        loading = new SceneLoad(scene, build(scene));
        return loading;
    }

    /// <summary>Advances a background load by one step, and activates it when it is built and allowed.</summary>
    public void Update()
    {
        var op = loading;
        if (op == null) return;
        if (!op.built)
        {
            bool more;
            try { more = op.Build.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"SceneManager: building '{op.Scene.Name}' failed: {e}");
                op.Error = e.Message;
                more = false;
            }
            if (more && op.Build.Current is float p) op.Progress = Math.Clamp(p, 0f, 1f) * 0.9f;
            if (!more) { op.built = true; op.Progress = 0.9f; }
            return;
        }
        if (!op.AllowActivation) return;
        Current = op.Scene;
        op.Progress = 1f;
        op.IsDone = true;
        loading = null;
        SceneActivated?.Invoke(op.Scene);
    }
}
