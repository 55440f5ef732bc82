namespace Rivulet.Engine.Sand;

/// <summary>
/// The sand bodies of one scene, so a stamp can reach all of them on given layers. Each scene holds
/// its own (<see cref="Scene.Sand"/>): games side by side never carve each other's sand.
/// </summary>
public sealed class SandRegistry
{
    private readonly List<SandBody> bodies = new();
    // A carve may wake or end bodies; it walks a copy so the list can change under it.
    private readonly List<SandBody> walking = new();

    internal void Add(SandBody b) => bodies.Add(b);
    internal void Remove(SandBody b) => bodies.Remove(b);

    /// <summary>Carves the stamp out of every active sand body on <paramref name="layerMask"/>; answers the cells cleared.</summary>
    public int StampAll(in SandStamp stamp, int layerMask = ~0)
    {
        int cleared = 0;
        walking.Clear();
        walking.AddRange(bodies);
        foreach (var b in walking)
            if (b.IsActiveAndEnabled && (layerMask & (1 << b.SceneObject.Layer)) != 0)
                cleared += b.Carve(stamp);
        walking.Clear();
        return cleared;
    }
}
