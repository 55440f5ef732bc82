using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Rivulet.Engine.Content;

/// <summary>
/// Named builders that level files refer to by name. A builder adds components (and child objects) to
/// a fresh object whose activation is held back, so it only sets fields; Awake runs after the file's
/// overrides are bound.
/// </summary>
public sealed class PrefabRegistry
{
    private readonly ConcurrentDictionary<string, Action<SceneObject>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder for <paramref name="name"/>.</summary>
    public void Register(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public bool Unregister(string name) => builders.TryRemove(name, out _);

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public bool TryGet(string name, [NotNullWhen(true)] out Action<SceneObject>? build) => builders.TryGetValue(name, out build);

    /// <summary>The registered names, sorted (a snapshot).</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            var names = builders.Keys.ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }
}

/// <summary>The game's prefab registry: what <see cref="Resources.Load"/> builds level objects from.</summary>
public static class Prefabs
{
    public static PrefabRegistry Default { get; } = new();

    public static void Register(string name, Action<SceneObject> build) => Default.Register(name, build);
    public static bool Unregister(string name) => Default.Unregister(name);
    public static bool IsRegistered(string name) => Default.IsRegistered(name);
}
