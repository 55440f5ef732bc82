namespace Rivulet.Engine.SceneGraph;

/// <summary>
/// The singletons of one scene (managers, panels), reached through their scene. A new scene has none,
/// so every scene — and every test — starts clean.
/// </summary>
public sealed class SceneSingletons
{
    private readonly Dictionary<Type, object> items = new();
    internal int version;

    public T? Get<T>() where T : class => items.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>
    /// Registers <paramref name="self"/> as the one <typeparamref name="T"/> of the scene. A later
    /// duplicate is refused and its scene object destroyed; the caller should then stop its set-up.
    /// </summary>
    public bool Claim<T>(T self) where T : Component => Claim(typeof(T), self);

    /// <summary>Registers <paramref name="self"/> under <paramref name="type"/> (for a shared base that claims for its subclass).</summary>
    public bool Claim(Type type, Component self)
    {
        if (!type.IsInstanceOfType(self)) throw new ArgumentException($"{self.GetType().Name} is not a {type.Name}.");
        if (items.TryGetValue(type, out var existing) && existing != self && !((Component)existing).IsDestroyed)
        {
            Component.Destroy(self.SceneObject);
            return false;
        }
        items[type] = self;
        version++;
        return true;
    }

    /// <summary>Forgets <paramref name="self"/> under <paramref name="type"/> if it is the registered one.</summary>
    public void Release(Type type, object self)
    {
        if (items.TryGetValue(type, out var existing) && existing == self) { items.Remove(type); version++; }
    }

    /// <summary>Forgets <paramref name="self"/> if it is the registered one (from its OnDestroy).</summary>
    public void Release<T>(T self) where T : class => Release(typeof(T), self);

    /// <summary>Registers without the duplicate rule (for "the last created" kinds of instance).</summary>
    public void Set<T>(T self) where T : class { items[typeof(T)] = self; version++; }

    public void Clear() { items.Clear(); version++; }
    public int Count => items.Count;
}
