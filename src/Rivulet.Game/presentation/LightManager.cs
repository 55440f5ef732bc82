using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The scene's lights: one per child of its object, in child order.</summary>
public sealed class LightManager : SceneSingleton<LightManager>
{
    public readonly List<SceneObject> lights = new();

    public void OnStart()
    {
        lights.Clear();
        foreach (var child in SceneObject.Children) lights.Add(child);
        wasInit = true;
    }
}
