using Rivulet.Engine;

namespace Rivulet.Game.Presentation;

/// <summary>The scene's lights: one per child of its object, in child order.</summary>
public sealed class LightManager : SceneSingleton<LightManager>
{
    public readonly List<SceneObject> Lights = new();

    public void OnStart()
    {
        Lights.Clear();
        foreach (var child in SceneObject.Children) Lights.Add(child);
        Started = true;
    }
}
