using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Chest keys found in levels.</summary>
public sealed class ChestManager : SceneSingleton<ChestManager>
{
    public int keysThisLevel;

    public void OnStart() { wasInit = true; }

    public int GetKeyChest() => GetGameData.KeyChest;

    /// <summary>A key placed in the level was picked up (at most three count per level).</summary>
    public void OnCollect_Key() => keysThisLevel = Math.Min(keysThisLevel + 1, 3);

    public void OnClearGame() => keysThisLevel = 0;

    public void OnWinGame() { }
}
