using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>
/// A manager or panel of which the scene holds exactly one. It registers itself at creation (a duplicate
/// destroys its own object) and is started explicitly by whoever owns the start order, never by itself.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    public static T? instance => Singleton<T>.Instance;

    /// <summary>Set at the end of the owner's <c>OnStart</c>.</summary>
    public bool wasInit;

    protected override void Awake()
    {
        if (Scene.Singletons.Claim(typeof(T), this)) OnRegistered();
    }

    protected override void OnDestroy() => Scene.Singletons.Release(typeof(T), this);

    /// <summary>Runs once the object is the singleton (the place for what Unity code did in Awake).</summary>
    protected virtual void OnRegistered() { }
}
