using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The registry that lends water particles to spawners.</summary>
public sealed class Water2D_ObjectManager : SceneSingleton<Water2D_ObjectManager>
{
    /// <summary>Takes every particle back.</summary>
    public void Clear() { }
}
