using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Chest keys found in levels.</summary>
public sealed class ChestManager : SceneSingleton<ChestManager>
{
    public int keysThisLevel;

    public void OnStart() { wasInit = true; }

    public int GetKeyChest() => GetGameData.KeyChest;

    /// <summary>A key placed in the level was picked up.</summary>
    public void OnCollect_Key() => keysThisLevel++;

    public void OnClearGame() => keysThisLevel = 0;

    public void OnWinGame() { }
}
