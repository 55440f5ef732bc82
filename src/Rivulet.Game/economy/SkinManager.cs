using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The skin catalogue and the free-skin progress.</summary>
public sealed class SkinManager : SceneSingleton<SkinManager>
{
    public void OnStart() { wasInit = true; }

    public SkinData? GetSaveData() => GetGameData.SkinData;

    /// <summary>Free-skin progress added by a first win of a level.</summary>
    public float GetFreeSkin_AddPercent() => 0.25f;

    public void SetFreeSkinIndex() { }
}
