using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The background picture of the current mode and the background effects.</summary>
public sealed class BackgroundManager : SceneSingleton<BackgroundManager>
{
    public SceneObject? bgEffectsParent;
    /// <summary>The picture shown now; the background object's sprite follows it.</summary>
    public string background_Img = "bg_sluvia";
    /// <summary>One picture per mode, by the mode's value.</summary>
    public string[] background_Sprs = ["bg_sluvia", "bg_waterrush", "bg_waterpipe", "bg_waterdraw", "bg_waterfish"];
    public readonly List<SceneObject> bgEffects = new();

    public void OnStart()
    {
        bgEffects.Clear();
        if (bgEffectsParent != null)
            foreach (var child in bgEffectsParent.Children) { bgEffects.Add(child); child.SetActive(false); }
        wasInit = true;
    }

    public void Setup()
    {
        var mode = GameController.instance?.gameMode ?? GameMode.Sluvia;
        int index = (int)mode;
        if (index < 0 || index >= background_Sprs.Length) index = 0;
        background_Img = background_Sprs[index];
    }
}
