using Rivulet.Engine;

namespace Rivulet.Game.Presentation;

/// <summary>The background picture of the current mode and the background effects.</summary>
public sealed class BackgroundManager : SceneSingleton<BackgroundManager>
{
    public SceneObject? BgEffectsParent;
    /// <summary>The picture shown now; the background object's sprite follows it.</summary>
    public string BackgroundImg = "bg_sluvia";
    /// <summary>One picture per mode, by the mode's value.</summary>
    public string[] BackgroundSprites = ["bg_sluvia", "bg_waterrush", "bg_waterpipe", "bg_waterdraw", "bg_waterfish"];
    public readonly List<SceneObject> BgEffects = new();

    public void OnStart()
    {
        BgEffects.Clear();
        if (BgEffectsParent != null)
            foreach (var child in BgEffectsParent.Children) { BgEffects.Add(child); child.SetActive(false); }
        Started = true;
    }

    public void Setup()
    {
        var mode = Game.Controller?.CurrentMode ?? GameMode.Sluvia;
        int index = (int)mode;
        if (index < 0 || index >= BackgroundSprites.Length) index = 0;
        BackgroundImg = BackgroundSprites[index];
    }
}
