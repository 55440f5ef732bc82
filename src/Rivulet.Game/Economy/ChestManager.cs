using Rivulet.Engine;

namespace Rivulet.Game.Economy;

/// <summary>Chest keys found in levels.</summary>
public sealed class ChestManager : SceneSingleton<ChestManager>
{
    public int KeysThisLevel;

    public void OnStart() { Started = true; }

    public int GetKeys() => Game.Record?.KeyChest ?? 0;

    /// <summary>A key placed in the level was picked up (at most three count per level).</summary>
    public void CollectKey() => KeysThisLevel = Math.Min(KeysThisLevel + 1, 3);

    public void OnClearLevel() => KeysThisLevel = 0;

    public void OnWinLevel() { }
}
