using Rivulet.Engine;

namespace Rivulet.Game.Economy;

/// <summary>Chest keys found in levels.</summary>
public sealed class ChestManager : SceneSingleton<ChestManager>
{
    public int KeysThisLevel;

    public void OnStart() { Started = true; }

    public int GetKeyChest() => Game.Record?.KeyChest ?? 0;

    /// <summary>A key placed in the level was picked up (at most three count per level).</summary>
    public void OnCollectKey() => KeysThisLevel = Math.Min(KeysThisLevel + 1, 3);

    public void OnClearGame() => KeysThisLevel = 0;

    public void OnWinGame() { }
}
