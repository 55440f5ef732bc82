namespace Rivulet.Game.Flow;

/// <summary>
/// A manager or panel of which the scene holds exactly one. It registers itself in its scene at creation
/// (a duplicate destroys its own object) and is started explicitly by whoever owns the start order.
/// Others reach it through <see cref="GameState"/>.
/// </summary>
public abstract class SceneSingleton<T> : GameComponent where T : SceneSingleton<T>
{
    /// <summary>Set at the end of the owner's <c>OnStart</c>.</summary>
    public bool Started;

    protected override void Awake()
    {
        if (Scene.Singletons.Claim(typeof(T), this)) OnRegistered();
    }

    protected override void OnDestroy() => Scene.Singletons.Release(typeof(T), this);

    /// <summary>Runs once the object is the scene's one <typeparamref name="T"/>.</summary>
    protected virtual void OnRegistered() { }
}
